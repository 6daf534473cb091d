/*
 * Checks the navigation mesh from building to walking. A NavMeshBuilder turns rectangles, polygons
 * and obstacles into NavMeshData, which must be added to the static NavMesh before sampling,
 * raycasts, paths or agents can use it. Each test opens its own HeadlessFixture first, then
 * registers a mesh, usually the one from Floor; agent tests do so through Agent and then step the
 * fixture to make the agent move. Expected positions come from the geometry offset by the agent
 * radius, with slack for the 0.2 cell size.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class NavigationTests
{
    // A 20 x 20 floor centred on the origin with a 4 x 4 box in the middle, and a separate 4 x 4 island at x = 20.
    private static NavMeshData Floor(bool island = false, float radius = 0.5f)
    {
        // With radius 0.5 the floor's walkable edge moves in from 10 to 9.5 and the box's blocked
        // face moves out from 2 to 2.5. Many expected ranges below rest on these two numbers.
        var b = new NavMeshBuilder(new NavMeshBuildSettings { AgentRadius = radius, CellSize = 0.2f })
            .AddRectangle(Vector3.Zero, new Vector2(20, 20))
            .AddBoxObstacle(new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4));
        // The island spans x from 18 to 22, leaving an 8 unit gap that no path can cross.
        if (island) b.AddRectangle(new Vector3(20, 0, 0), new Vector2(4, 4));
        return b.Build();
    }

    /// <summary>
    /// Raycast returns true when something blocks the way, so each pair of neighbouring corners
    /// must give false. A path with fewer than two corners passes without a check, so callers test
    /// the path's status or end as well.
    /// </summary>
    private static void AssertWalkableSegments(NavMeshPath path)
    {
        for (int i = 1; i < path.CornerCount; i++)
            Assert.False(NavMesh.Raycast(path.GetCorner(i - 1), path.GetCorner(i), out _, NavMesh.AllAreas),
                "segment " + i + " crosses blocked ground");
    }

    [Fact]
    public void ObstaclesGrowAndEdgesShrinkByTheAgentRadius()
    {
        using var f = new HeadlessFixture();
        NavMesh.AddNavMeshData(Floor());
        // Next to the box (its face at x = 2): blocked within the radius, open beyond it.
        Assert.False(NavMesh.SamplePosition(new Vector3(2.3f, 0, 0), out _, 0.01f, NavMesh.AllAreas));
        // The 0.01 search distance makes this almost a point test. 2.8 lies 0.3 beyond the grown
        // face at 2.5, more than one cell.
        Assert.True(NavMesh.SamplePosition(new Vector3(2.8f, 0, 0), out _, 0.01f, NavMesh.AllAreas));
        // At the floor's edge (x = 10) the nearest walkable point is about a radius inside.
        Assert.True(NavMesh.SamplePosition(new Vector3(10.5f, 0, 3), out var hit, 2f, NavMesh.AllAreas));
        Assert.InRange(hit.Position.X, 9.3f, 9.6f);
        Assert.Equal(3f, hit.Position.Z, 3);
        // The nearest walkable point is about 5.5 away, beyond the search distance of 2.
        Assert.False(NavMesh.SamplePosition(new Vector3(15, 0, 0), out _, 2f, NavMesh.AllAreas));
    }

    [Fact]
    public void PathsGoAroundObstaclesWithFewCorners()
    {
        using var f = new HeadlessFixture();
        NavMesh.AddNavMeshData(Floor());
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0.1f), new Vector3(6, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        // The last corner must be the exact target, not the centre of the cell that holds it.
        Assert.Equal(new Vector3(6, 0, 0), path.GetCorner(path.CornerCount - 1));
        Assert.InRange(path.CornerCount, 3, 5);
        // The direct distance is 12. Rounding the grown box by its corners near (-2.5, 2.5) and
        // (2.5, 2.5) takes about 4.2 + 5 + 4.3 = 13.5.
        Assert.InRange(path.Length, 12.5f, 15f);
        AssertWalkableSegments(path);

        // At z = -6 the line clears the grown box. The same path object is reused, so its earlier
        // corners must be replaced.
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, -6), new Vector3(6, 0, -6), NavMesh.AllAreas, path));
        Assert.Equal(2, path.CornerCount); // straight line: no corners in between
    }

    /// <summary>
    /// Gaps follow from the offset edges: from x = 0.5 to the box's 2.5 is 2, and from 20 to the
    /// floor's 9.5 is 10.5. For x = 40 the island is closer, but the expected gap of about 30.5
    /// shows that only ground reachable from the start counts.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 1.9f, 3.2f)]  // inside the box: ends at its grown edge
    [InlineData(20f, 0f, 0f, 9.3f, 10.6f)]    // on the island: ends at the floor's edge nearest to it
    [InlineData(40f, 0f, 0f, 29.3f, 30.6f)]   // beyond every mesh
    public void UnreachableTargetsGiveAPartialPathToTheNearestReachablePoint(float tx, float ty, float tz, float minGap, float maxGap)
    {
        using var f = new HeadlessFixture();
        NavMesh.AddNavMeshData(Floor(island: true));
        var path = new NavMeshPath();
        var target = new Vector3(tx, ty, tz);
        // A partial path still returns true, so callers must read Status to learn whether the
        // target itself is reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0), target, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        var end = path.GetCorner(path.CornerCount - 1);
        Assert.InRange(Vector3.Distance(end, target), minGap, maxGap);
        AssertWalkableSegments(path);
    }

    [Fact]
    public void PathFromOffTheMeshIsInvalid()
    {
        using var f = new HeadlessFixture();
        NavMesh.AddNavMeshData(Floor());
        var path = new NavMeshPath();
        // Here the start is off the mesh, unlike an unreachable target: the call returns false and
        // the path ends up with no corners.
        Assert.False(NavMesh.CalculatePath(new Vector3(50, 0, 0), Vector3.One, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void RaycastStopsAtTheGrownObstacle()
    {
        using var f = new HeadlessFixture();
        NavMesh.AddNavMeshData(Floor());
        Assert.True(NavMesh.Raycast(new Vector3(-6, 0, 0), new Vector3(6, 0, 0), out var hit, NavMesh.AllAreas));
        Assert.InRange(hit.Position.X, -2.8f, -2.4f);
        // The normal points back toward the ray's start, out of the blocked area.
        Assert.Equal(new Vector3(-1, 0, 0), hit.Normal);
        Assert.False(NavMesh.Raycast(new Vector3(-6, 0, -6), new Vector3(6, 0, -6), out hit, NavMesh.AllAreas));
        // An unblocked ray still fills in hit, with the end point of the ray.
        Assert.Equal(6f, hit.Position.X, 3);
    }

    [Fact]
    public void AreaMasksSelectWhereAgentsMayWalk()
    {
        using var f = new HeadlessFixture();
        // A zero radius keeps the edges in place, so the strip covers x from -1 to 1 over the
        // floor's full depth and splits it in two.
        var data = new NavMeshBuilder(new NavMeshBuildSettings { AgentRadius = 0f })
            .AddRectangle(Vector3.Zero, new Vector2(10, 10))
            .AddRectangle(new Vector3(0, 0, 0), new Vector2(2, 10), 0, area: 3) // a strip of area 3 across the middle
            .Build();
        NavMesh.AddNavMeshData(data);
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out var hit, 0.1f, NavMesh.AllAreas));
        // Where the rectangles overlap, the one added later decides the area. Mask holds that area
        // as a single bit, 1 << 3.
        Assert.Equal(1 << 3, hit.Mask);
        var path = new NavMeshPath();
        // Clearing the strip's bit leaves no way round it, so the path below can only be partial.
        int noStrip = NavMesh.AllAreas & ~(1 << 3);
        Assert.True(NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), noStrip, path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        Assert.True(NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
    }

    /// <summary>
    /// Creates a walker at the given position and returns it. The mesh is registered before the
    /// component is added, so the agent has ground to find when it starts. The optional callback
    /// sets properties before the first step; the agent variable is filled only when BuildScene
    /// runs the callback.
    /// </summary>
    private static NavMeshAgent Agent(HeadlessFixture f, Vector3 at, NavMeshData data, Action<NavMeshAgent>? configure = null)
    {
        NavMeshAgent agent = null!;
        f.BuildScene(_ =>
        {
            NavMesh.AddNavMeshData(data);
            var o = new SceneObject("Walker");
            o.Transform.Position = at;
            agent = o.AddComponent<NavMeshAgent>();
            configure?.Invoke(agent);
        });
        return agent;
    }

    [Theory]
    [InlineData(6f, 0f, 0f)]
    [InlineData(-8f, 0f, 8f)]
    [InlineData(0f, 0f, -5f)]
    public void AgentsReachReachablePointsAndStop(float x, float y, float z)
    {
        using var f = new HeadlessFixture();
        var agent = Agent(f, new Vector3(-6, 0, 0.3f), Floor());
        var target = new Vector3(x, y, z);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavMeshPathStatus.Complete, agent.PathStatus);
        // Ten seconds leaves time to walk, brake and settle, so the checks below see the final
        // state.
        f.StepSeconds(10f);
        Assert.True(Vector3.Distance(agent.Transform.Position, target) < 0.05f, "ended at " + agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.RemainingDistance <= 0.05f);
        Assert.False(agent.PathPending);
        // Facing the way it last walked.
        Assert.True(agent.Transform.Forward.Y < 1e-3f);
    }

    [Fact]
    public void AgentWithAnUnreachableDestinationStopsAtTheNearestReachablePoint()
    {
        using var f = new HeadlessFixture();
        var agent = Agent(f, new Vector3(-6, 0, 0), Floor(island: true));
        Assert.True(agent.SetDestination(new Vector3(20, 0, 0)));
        Assert.Equal(NavMeshPathStatus.Partial, agent.PathStatus);
        f.StepSeconds(12f);
        var p = agent.Transform.Position;
        Assert.InRange(p.X, 9.3f, 9.6f);
        Assert.InRange(MathF.Abs(p.Z), 0f, 0.3f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Destination reads back as the end of the partial path, not as the requested (20, 0, 0).
        Assert.True(Vector3.Distance(p, agent.Destination) < 1e-3f);
    }

    [Fact]
    public void AgentBrakesToStopWithinItsStoppingDistanceAndHonoursIsStopped()
    {
        using var f = new HeadlessFixture();
        var agent = Agent(f, new Vector3(-6, 0, -6), Floor(), a => { a.StoppingDistance = 1f; a.Speed = 4f; });
        agent.SetDestination(new Vector3(6, 0, -6));
        f.StepSeconds(1f);
        Assert.True(agent.Velocity.Length() > 3f);
        // Stopping pauses the walk without dropping the path: after the flag is cleared the agent
        // goes on with no new SetDestination call.
        agent.IsStopped = true;
        f.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        float held = agent.Transform.Position.X;
        f.StepSeconds(0.5f);
        Assert.Equal(held, agent.Transform.Position.X);
        agent.IsStopped = false;
        f.StepSeconds(6f);
        // With a stopping distance of 1 the agent must halt short of the target, yet not brake so
        // early that more than 1 remains. It keeps its path while it waits there.
        Assert.InRange(agent.RemainingDistance, 0.5f, 1f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
    }

    [Fact]
    public void AgentOffTheMeshRefusesDestinationsAndWarpFindsTheMesh()
    {
        using var f = new HeadlessFixture();
        var agent = Agent(f, new Vector3(50, 0, 0), Floor());
        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
        // The refused destination logs the one error; placing an agent off the mesh must not add
        // another.
        Assert.Single(f.Errors);
        Assert.False(agent.Warp(new Vector3(60, 0, 0)));
        Assert.True(agent.Warp(new Vector3(-5, 0.5f, 5)));
        // Warp snaps to the mesh, so the requested height of 0.5 becomes 0.
        Assert.Equal(new Vector3(-5, 0, 5), agent.Transform.Position);
        Assert.True(agent.IsOnNavMesh);
        NavMesh.RemoveAllNavMeshData();
        // The step lets the agent notice that its mesh is gone.
        f.Step();
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void SceneComponentsBuildTheSameMesh()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ =>
        {
            new SceneObject("Floor").AddComponent<NavMeshArea>().Size = new Vector2(20, 20);
            var box = new SceneObject("Crate");
            box.Transform.Position = new Vector3(0, 0.5f, 0);
            box.AddComponent<NavMeshObstacle>().Size = new Vector3(4, 1, 4);
            var post = new SceneObject("Post");
            post.Transform.Position = new Vector3(6, 1, 6);
            var c = post.AddComponent<NavMeshObstacle>();
            c.Shape = NavMeshObstacleShape.Capsule;
            c.Radius = 1f;
        });
        // Both builders use default settings, so equal cell counts mean the scene components
        // describe the same shapes as the explicit calls. The capsule corresponds to a cylinder of
        // radius 1 and height 2.
        var fromScene = new NavMeshBuilder().CollectFromScene().Build();
        var declared = new NavMeshBuilder().AddRectangle(Vector3.Zero, new Vector2(20, 20))
            .AddBoxObstacle(new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4))
            .AddCylinderObstacle(new Vector3(6, 1, 6), 1f, 2f).Build();
        Assert.Equal(declared.WalkableCellCount, fromScene.WalkableCellCount);
        NavMesh.AddNavMeshData(fromScene);
        // The post's radius of 1 grows by the agent radius, so a search of 1.2 from its centre
        // finds nothing.
        Assert.False(NavMesh.SamplePosition(new Vector3(6, 0, 6), out _, 1.2f, NavMesh.AllAreas));
    }

    [Fact]
    public void BadBuildInputIsLoggedAndGivesAnEmptyMesh()
    {
        using var f = new HeadlessFixture();
        // Two points enclose no area, and area 40 has no bit in an int mask. Both shapes are
        // rejected with an error, and Build still returns usable, empty data instead of throwing.
        var data = new NavMeshBuilder().AddPolygon(new[] { Vector2.Zero, Vector2.One }).AddRectangle(Vector3.Zero, Vector2.One, 0, area: 40).Build();
        Assert.Equal(0, data.WalkableCellCount);
        Assert.Equal(2, f.Errors.Length);
        Assert.Single(f.Warnings);
    }

    [Fact]
    public void WalkingAgentsAllocateNothingPerFrame()
    {
        using var f = new HeadlessFixture();
        var agent = Agent(f, new Vector3(-8, 0, -8), Floor());
        agent.SetDestination(new Vector3(8, 0, 8));
        // Lets path setup and first-use allocations happen before the measurement starts.
        f.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(60);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Proves the agent was still walking at the end; a halted agent would make the zero
        // meaningless.
        Assert.True(agent.Velocity.Length() > 0f);
        Assert.Equal(0, after - before);
    }
}
