using System.Globalization;
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class WaypointTests
{
    // A waypoint named name at x, with children at the given offsets; tagged and with a trigger box of its own.
    private static WaypointPositionController Waypoint(string name, float x, params Vector3[] children)
    {
        var o = new SceneObject(name) { Tag = WaypointUserController.WaypointTag };
        o.Transform.Position = new Vector3(x, 0f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        foreach (var c in children)
        {
            var child = new SceneObject(name + " spot");
            child.Transform.SetParent(o.Transform, false);
            child.Transform.LocalPosition = c;
        }
        var w = o.AddComponent<WaypointPositionController>();
        w.EditorReset();
        return w;
    }

    [Theory]
    [InlineData("Waypoint (12)", 12)]
    [InlineData("A1_b2", 12)]
    [InlineData("Point_3 (2)", 32)]
    [InlineData("007", 7)]
    [InlineData("Waypoint", 5)] // no digit: the index set in the editor stays
    [InlineData("W 1234567890123", 5)] // too large for an index: it stays too
    public void The_index_is_every_digit_of_the_name_read_as_one_number(string name, int expected)
    {
        using var f = new HeadlessFixture();
        WaypointPositionController w = null!;
        f.BuildScene(_ =>
        {
            w = Waypoint(name, 0f);
            w.WaypointIndex = 5;
        });
        f.Step();
        Assert.Equal(expected, w.WaypointIndex);
        Assert.Equal(expected == 5 ? 1 : 0, f.Errors.Length);
    }

    [Fact]
    public void A_name_without_digits_logs_the_examples_built_from_it()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ => Waypoint("Waypoint", 0f));
        f.Step();
        Assert.Equal(new[] { "Waypoint object Waypoint name must contain number! Example: \"Waypoint (1)\", \"Waypoint1\", \"name_1\", \"1Waypoint\". " },
            f.Errors);
    }

    [Fact]
    public void Positions_are_the_children_in_order_and_the_route_holds_the_active_waypoints_in_hierarchy_order()
    {
        using var f = new HeadlessFixture();
        WaypointController route = null!;
        WaypointPositionController a = null!, b = null!, c = null!;
        f.BuildScene(_ =>
        {
            var root = new SceneObject("Route");
            route = root.AddComponent<WaypointController>();
            a = Waypoint("Waypoint (1)", 2f, new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, -1f));
            b = Waypoint("Waypoint (2)", 4f);
            c = Waypoint("Waypoint (3)", 6f);
            foreach (var w in new[] { a, b, c }) w.Transform.SetParent(root.Transform, true);
            b.SceneObject.SetActive(false);
        });
        f.Step();
        Assert.Equal(new[] { new Vector3(2f, 0f, 1f), new Vector3(2f, 0f, -1f) }, a.Waypoints);
        Assert.Equal(new[] { a, c }, route.WaypointList);
        b.SceneObject.SetActive(true);
        var before = route.WaypointList;
        route.GetWaypoints();
        Assert.Equal(new[] { a, b, c }, route.WaypointList);
        Assert.NotSame(before, route.WaypointList);
    }

    // A user at the origin aiming at a waypoint with the given spots.
    private static WaypointUserController User(HeadlessFixture f, params Vector3[] spots)
    {
        WaypointUserController user = null!;
        f.BuildScene(_ =>
        {
            var aim = Waypoint("Waypoint (1)", 10f, spots);
            user = new SceneObject("Runner").AddComponent<WaypointUserController>();
            user._nextWaypoint = aim;
            user._waypointList.Add(aim);
        });
        f.Step();
        return user;
    }

    [Fact]
    public void The_nearest_spot_is_the_first_of_equally_near_ones_and_the_plain_coordinate_is_the_first_spot()
    {
        using var f = new HeadlessFixture();
        // Spots at x 10: (10, 0, 3), (10, 0, -3) equally near, (10, 0, 5) farther.
        var user = User(f, new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, 3f), new Vector3(0f, 0f, -3f));
        Assert.Equal(new Vector3(10f, 0f, 3f), user.NextNearesWaypointCordinate);
        Assert.Equal(new Vector3(10f, 0f, 5f), user.NextWaypointCordinate);
        user.Transform.Position = new Vector3(10f, 0f, -2f);
        Assert.Equal(new Vector3(10f, 0f, -3f), user.NextNearesWaypointCordinate);
    }

    [Fact]
    public void A_waypoint_without_spots_gives_its_own_position()
    {
        using var f = new HeadlessFixture();
        var user = User(f);
        Assert.Equal(new Vector3(10f, 0f, 0f), user.NextWaypointCordinate);
        Assert.Equal(new Vector3(10f, 0f, 0f), user.NextNearesWaypointCordinate);
        Assert.Empty(f.Errors);
    }

    // A route of count waypoints numbered 1..count at x = 3, 6, 9 ...; the user aims at the one numbered aimed,
    // then touches a tagged collider (here: the untagged one does nothing) and aims at the route's entry.
    [Theory]
    [InlineData(5, 1, true, 1)] // waypoint 1 leads to entry 1, numbered 2
    [InlineData(5, 4, true, 4)]
    [InlineData(5, 5, true, 0)] // number 5 of 5 has no entry 5: back to entry 0
    [InlineData(3, 9, true, 0)]
    [InlineData(5, -2, true, 0)] // a negative number (set by hand) has no entry either
    [InlineData(5, 2, false, -1)] // an untagged collider does not count
    public void Touching_a_waypoint_aims_at_the_entry_of_the_number_of_the_one_aimed_at(int count, int aimed, bool tagged, int expectedEntry)
    {
        using var f = new HeadlessFixture { FrameDelta = 0.02f };
        WaypointUserController user = null!;
        var route = new List<WaypointPositionController>();
        SceneObject wall = null!;
        f.BuildScene(_ =>
        {
            for (int i = 1; i <= count; i++) route.Add(Waypoint("Waypoint (" + i.ToString(CultureInfo.InvariantCulture) + ")", 3f * i));
            // Whatever the user touches need not be the aimed waypoint.
            wall = new SceneObject("Wall") { Tag = tagged ? WaypointUserController.WaypointTag : "Untagged" };
            wall.Transform.Position = new Vector3(0f, 0f, 20f);
            wall.AddComponent<BoxCollider>().IsTrigger = true;
            var runner = new SceneObject("Runner");
            runner.Transform.Position = new Vector3(0f, 0f, 17f);
            runner.AddComponent<SphereCollider>().Radius = 0.3f;
            var body = runner.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            user = runner.AddComponent<WaypointUserController>();
            user._waypointList.AddRange(route);
        });
        f.Step(2);
        var aim = Waypoint("Waypoint (" + Math.Abs(aimed).ToString(CultureInfo.InvariantCulture) + ")", -30f);
        f.Step();
        aim.WaypointIndex = aimed;
        user._nextWaypoint = aim;
        user.GetComponent<Rigidbody>()!.MovePosition(new Vector3(0f, 0f, 20f));
        f.Step(3);
        Assert.Same(expectedEntry < 0 ? aim : route[expectedEntry], user._nextWaypoint);
        Assert.Same(expectedEntry < 0 ? null : aim, user._lastWaypoint);
        Assert.Empty(f.Errors);
    }
}
