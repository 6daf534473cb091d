/*
 * Checks the procedural meshes scene: vertex counts of the generated shapes, outward winding, and
 * editing by keys and drags. Load puts the scene into a fixture the test made and returns the
 * driver through which the tests reach the pieces. Input is given to the fixture and frames are
 * stepped after it, so that the driver can act on it before anything is asserted. Shown and
 * RingRadius then read the geometry back, from the mesh filter and from the clay generator
 * respectively.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class ProceduralMeshesSceneTests
{
    private static ProceduralMeshesDriver Load(HeadlessFixture f)
    {
        f.Runtime.Scenes.LoadSceneNow("procedural-meshes");
        f.Step(2);
        return EngineObject.FindObjectOfType<ProceduralMeshesDriver>()!;
    }

    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Mesh Shown(Component c) => c.GetComponent<MeshFilter>()!.SharedMesh!;

    private static float RingRadius(CylinderMeshGeneratorMono clay, int ring)
    {
        // The ring is judged by its one reference vertex. That vertex's distance from the local Y
        // axis is the radius, so x 3 and z 4 give 5 whatever the height.
        var v = clay.Vertices![clay.ReferenceEdgeVertexIndices![ring]];
        return new Vector2(v.X, v.Z).Length();
    }

    [Fact]
    public void The_gallery_and_the_pieces_are_built_without_complaint()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        // The count comes from the generator's own method, so the expected sizes follow the
        // driver's span. For the same n the first arc has eight vertices more than the second.
        int n = GenerateArcModel.GetCountForAngles(0f, d.Span, d.Arc!.AngleDegreesPerPoint);
        Assert.Equal(8 * (n + 1) + 8, Shown(d.Arc).VertexCount);
        Assert.Equal(8 * n + 8, Shown(d.Arc2!).VertexCount);
        Assert.Equal(2 * (d.RingPoints + 1), Shown(d.Ring!).VertexCount);
        Assert.Equal(Shown(d.Ring!).VertexCount, d.RingInside!.SharedMesh!.VertexCount);
        Assert.Equal("CustomMesh", Shown(d.Wedge!).Name);
        Assert.Equal(8, Shown(d.Floor!).VertexCount);
        Assert.Equal(16, Shown(d.Typed!).VertexCount);
        Assert.Same(Shown(d.Arc), d.Arc.MeshCollider!.SharedMesh);
        Assert.Equal("CylinderGenerated", Shown(d.Clay!).Name);
        Assert.Equal(0f, d.Score);
        Assert.True(d.Distance > 1f);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);

        // The lathe holds the piece with its rings' axis along world X, as the ring queries expect.
        Assert.True(Vector3.Distance(Vector3.UnitX, d.Clay!.Transform.TransformDirection(Vector3.UnitY)) < 1e-4f);
        // The pieces face outward.
        foreach (var mesh in new[] { Shown(d.Typed!), Shown(d.Dent!) })
        {
            var v = mesh.VertexSpan;
            var tris = mesh.TriangleSpan(0);
            var centre = mesh.Bounds.Center;
            for (int t = 0; t < tris.Length; t += 3)
            {
                // A face passes when its normal points the same way as the line from the bounds
                // centre to the triangle's centroid. The test needs a shape whose centre lies
                // behind its faces.
                var face = Mesh.FaceNormal(v[tris[t]], v[tris[t + 1]], v[tris[t + 2]]);
                Assert.True(Vector3.Dot(face, (v[tris[t]] + v[tris[t + 1]] + v[tris[t + 2]]) / 3f - centre) > 0f);
            }
        }
        // The inside of the ring is the outside turned over.
        var outside = Shown(d.Ring!).GetTriangles(0);
        var inside = d.RingInside.SharedMesh!.GetTriangles(0);
        // Swapping the last two indices reverses the winding: a triangle 0, 1, 2 outside is 0, 2,
        // 1 inside, so it faces the other way.
        Assert.Equal(new[] { outside[0], outside[2], outside[1] }, inside[..3]);
    }

    [Fact]
    public void Plus_and_minus_change_the_spans_and_the_ring_within_their_limits()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        float span = d.Span;
        int points = d.RingPoints;
        var wedge = Shown(d.Wedge!);
        var inside = d.RingInside!.SharedMesh!;
        f.Press(KeyCode.Equals);
        f.Step(2);
        Assert.Equal(span + ProceduralMeshesDriver.SpanStep, d.Span);
        Assert.Equal(points + ProceduralMeshesDriver.RingStep, d.RingPoints);
        Assert.NotSame(wedge, Shown(d.Wedge!));
        // A rebuild makes new meshes, and the replaced ones must be destroyed or they would pile
        // up with each key press.
        Assert.False(wedge.IsAlive);
        Assert.False(inside.IsAlive);
        Assert.Equal(2 * (d.RingPoints + 1), Shown(d.Ring!).VertexCount);
        Assert.Contains("270", d.GalleryStatus!.Text);

        for (int i = 0; i < 20; i++)
        {
            f.Press(KeyCode.KeypadMinus);
            f.Step(2);
        }
        Assert.Equal(ProceduralMeshesDriver.MinSpan, d.Span);
        Assert.Equal(ProceduralMeshesDriver.MinRingPoints, d.RingPoints);
        Assert.Equal(8 * 5 + 8, Shown(d.Arc2!).VertexCount); // 30 degrees by 6: five points per ring
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Dragging_along_the_clay_pulls_its_rings_in_and_C_lays_the_target_then_flat()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var clay = d.Clay!;
        var axis = ProceduralMeshesScene.ClayCentre;
        // The drag takes 30 frames and 35 are stepped, so it is over before PullingClay is read.
        // It runs from x -2 to -1 about the clay's centre, and the ring under the middle, -1.5, is
        // the one measured.
        f.Drag(Screen(axis + new Vector3(-2f, 0f, 0f)), Screen(axis + new Vector3(-1f, 0f, 0f)), 30);
        f.Step(35);
        Assert.False(d.PullingClay);
        int under = clay.GetRoundedRingIndexFromX(axis.X - 1.5f);
        Assert.True(RingRadius(clay, under) < ProceduralMeshesScene.ClayRadius - 0.1f);
        Assert.Equal(ProceduralMeshesScene.ClayRadius, RingRadius(clay, clay.GeneratedRingSteps - 2), 4); // the far end untouched
        // The generator's vertex array and the mesh on show must agree, so an edit that never
        // reaches the mesh fails here.
        Assert.Equal(clay.Vertices![clay.ReferenceEdgeVertexIndices![under]], Shown(clay).VertexSpan[clay.ReferenceEdgeVertexIndices[under]]);
        Assert.True(d.Score > 0f);
        Assert.Contains("score", d.ClayStatus!.Text);

        // The first C lays the target shape, for a score near 100; the second lays the flat
        // cylinder, for 0 and the full radius again.
        f.Press(KeyCode.C);
        f.Step(2);
        Assert.Equal(100f, d.Score, 1);
        Assert.Equal(0f, d.Distance, 3);
        f.Press(KeyCode.C);
        f.Step(2);
        Assert.Equal(0f, d.Score, 1);
        Assert.Equal(ProceduralMeshesScene.ClayRadius, RingRadius(clay, under), 4);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Up_and_Down_change_the_wobble_depth_and_the_pattern_drifts()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        float depth = d.Noise!.Depth;
        var before = d.Noise.Mesh!.Vertices;
        f.Hold(KeyCode.UpArrow);
        f.Step(30);
        f.Release(KeyCode.UpArrow);
        f.Step(1);
        // The key was held for 30 frames, which at 60 frames a second is half a second of
        // DepthSpeed.
        Assert.Equal(depth + ProceduralMeshesDriver.DepthSpeed * 0.5f, d.Noise.Depth, 2);
        Assert.NotEqual(before, d.Noise.Mesh.Vertices);
        Assert.Contains("wobble depth", d.NoiseStatus!.Text);
        f.Hold(KeyCode.DownArrow);
        f.Step(200);
        f.Release(KeyCode.DownArrow);
        f.Step(1);
        Assert.Equal(0f, d.Noise.Depth);
    }

    [Fact]
    public void The_dragged_ball_dents_the_sphere_and_R_restores_it()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var dent = d.Dent!;
        var original = dent.OriginalMesh!;
        var undented = Shown(dent); // the private copy, not dented yet
        var top = ProceduralMeshesScene.DentCentre + new Vector3(0f, ProceduralMeshesScene.DentRadius, -0.3f);
        f.Drag(Screen(ProceduralMeshesDriver.BallHome), Screen(top), 20);
        f.Step(25);
        Assert.True(Vector3.Distance(d.Ball!.Position, ProceduralMeshesDriver.BallHome) > 1f);
        var dented = Shown(dent);
        Assert.Same(undented, dented);
        Assert.NotSame(original, dented);
        float least = float.MaxValue;
        // Vertices are in local space around the sphere's centre, so their length is the radius. A
        // dent shows as a shorter one, here by more than 0.2.
        foreach (var v in dented.VertexSpan) least = MathF.Min(least, v.Length());
        Assert.True(least < ProceduralMeshesScene.DentRadius - 0.2f, "deepest point " + least);
        foreach (var v in original.VertexSpan) Assert.Equal(ProceduralMeshesScene.DentRadius, v.Length(), 3);

        f.Press(KeyCode.R);
        f.Step(2);
        // Restoring hands the original mesh back to the filter and destroys the dented copy, which
        // is why the original had to stay undented.
        Assert.Same(original, Shown(dent));
        Assert.False(dented.IsAlive);
    }
}
