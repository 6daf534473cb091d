/*
 * Checks components that set an object's scale or position: squash and stretch, a one-shot scale
 * tween, a raycast line and beam, set and kept scales, a projected screen point and a spreading
 * rectangle. Each test opens a Fixture, builds its objects and then steps frames, calls the
 * component directly, or both. Several components are added to an inactive object and configured
 * before it is switched on, so that activation finds their settings. Frames last 0.25 s, which is
 * exact in binary, so many results are compared without tolerance; others go through V, which
 * rounds them to text.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Testing;

namespace Effects.Tests;

public class ScaleComponentTests
{
    private const float Dt = 0.25f;

    private static HeadlessFixture Fixture()
    {
        var f = new HeadlessFixture { FrameDelta = Dt };
        f.BuildScene(_ => { });
        f.Step();
        return f;
    }

    /// <summary>
    /// Three decimals hide float noise, and the invariant culture keeps the decimal point whatever
    /// the machine's locale, so the text can be compared with literals.
    /// </summary>
    private static string V(Vector3 v) =>
        "(" + string.Join(", ", new[] { v.X, v.Y, v.Z }.Select(c => c.ToString("0.###", CultureInfo.InvariantCulture))) + ")";

    // ---------------------------------------------------------------- squash and stretch

    private static readonly Vector3 Squash = new(1.4f, 0.6f, 1.4f);
    private static readonly Vector3 Stretch = new(0.8f, 1.3f, 0.8f);

    /// <summary>
    /// Builds an object that rises 2 units and comes back once per period. A period of 0 is
    /// allowed, for the error test.
    /// </summary>
    private static SquashStretch Bouncer(string name, float phase, float period = 1f)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var c = o.AddComponent<SquashStretch>();
        c.ScaleTransform = o.Transform;
        // Squash at a quarter, stretch at three quarters, rest in between; up and down once.
        c.ScaleCurveOnMovement = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 1f), new Keyframe(0.75f, -1f), new Keyframe(1f, 0f));
        c.PositionCurveOnMovement = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        c.EndLocalPosition = new Vector3(0f, 2f, 0f);
        c.SquashScale_1 = Squash;
        c.StretchScale_m1 = Stretch;
        c.SingleScalingTime = period;
        // Both ends of the random range are equal, so the offset drawn is exactly phase.
        c.RandomTOffsetRange = new Vector2(phase, phase);
        o.SetActive(true);
        return c;
    }

    /// <summary>
    /// Known shapes are shortened to N, Sq or St, matched with a tolerance; any other scale is
    /// written out, so a failed journal shows the numbers. The height follows the @.
    /// </summary>
    private static string Pose(SquashStretch c)
    {
        var s = c.Transform.LocalScale;
        string shape = Mathx.Approximately(s, Vector3.One) ? "N" : Mathx.Approximately(s, Squash) ? "Sq" : Mathx.Approximately(s, Stretch) ? "St" : V(s);
        return shape + "@" + c.Transform.LocalPosition.Y.ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Each frame is a quarter of the one-second period, so A shows squash at height 1, rest at the
    /// top, stretch at height 1 and rest at 0. B is half a period ahead and shows at each frame
    /// what A shows two frames later.
    /// </summary>
    [Fact]
    public void SquashStretchSquashesStretchesAndRestsOncePerPeriodWithNeighboursHalfAPeriodApart()
    {
        using var f = Fixture();
        // The clock has already run, so an offset of -start cancels it: the curves stand at 0 now
        // and at 0.25 after the next step.
        float start = Time.TimeSinceStart;
        var a = Bouncer("A", -start); // in phase with this test's clock
        var b = Bouncer("B", 0.5f - start);
        Assert.Equal(-start, a.RandomTOffset);
        var journal = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            f.Step();
            journal.Add(Pose(a) + " " + Pose(b));
        }
        Assert.Equal(new[]
        {
            "Sq@1 St@1",
            "N@2 N@0",
            "St@1 Sq@1",
            "N@0 N@2",
            "Sq@1 St@1",
            "N@2 N@0",
            "St@1 Sq@1",
            "N@0 N@2",
        }, journal);

        a.Stop();
        // Squashed by hand after the stop, so the second Stop has to bring back the plain scale on
        // a component that has already stopped. One still running would show Sq@1 after the step.
        a.Transform.LocalScale = Squash;
        a.Stop();
        f.Step();
        Assert.Equal("N@0", Pose(a));
        Assert.False(a.UseSquashStretch);
    }

    /// <summary>
    /// The scale is changed after activation, so finding 3 again shows that no frame writes to the
    /// object. The whole run, four frames long, logs one error and not one per frame.
    /// </summary>
    [Fact]
    public void SquashStretchWithAZeroPeriodLogsAnErrorAndLeavesTheObjectAlone()
    {
        using var f = Fixture();
        var c = Bouncer("Flat", 0f, period: 0f);
        c.Transform.LocalScale = new Vector3(3f);
        f.Step(4);
        Assert.Equal(new Vector3(3f), c.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, c.Transform.LocalPosition);
        Assert.Single(f.Errors);
    }

    // ---------------------------------------------------------------- one-shot scale tween

    [Theory]
    // current scale 2, StartScale 1, EndScale 1.5, linear curve over 1 s:
    // use current, use the change as offset, reverse, scale after half the tween, scale at the end
    [InlineData(true, true, false, 2.25f, 2.5f)]
    [InlineData(false, false, false, 1.25f, 1.5f)]
    [InlineData(true, false, false, 1.75f, 1.5f)]
    [InlineData(false, true, false, 1.25f, 1.5f)] // the change applied to StartScale itself
    [InlineData(true, true, true, 2.25f, 2f)]
    [InlineData(false, false, true, 1.25f, 1f)]
    public void AScaleTweenRunsBetweenItsConfiguredEnds(bool useCurrent, bool useOffset, bool reverse, float half, float end)
    {
        // The start is the current scale 2 or StartScale 1. The end is EndScale 1.5 or, with the
        // offset, the start plus 1.5 - 1 = 0.5. Current with offset thus runs from 2 to 2.5;
        // reversed, it runs from 2.5 to 2 and passes the same halfway value 2.25. Current without
        // offset shrinks from 2 to 1.5.
        using var f = Fixture();
        var o = new SceneObject("Pop");
        o.Transform.LocalScale = new Vector3(2f);
        var c = o.AddComponent<CustomScaleTween>();
        // TransformToTween is not assigned in this test, so after the reset the tween has to act
        // on the component's own object.
        c.EditorReset();
        c.Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        c.Duration = 1f;
        c.UseTransformScaleAsStartScale = useCurrent;
        c.UseEndStartDeltaAsOffset = useOffset;
        c.StartScale = new Vector3(1f);
        c.EndScale = new Vector3(1.5f);
        c.ShouldReverse = reverse;
        c.Tween();
        f.Step(2);
        Assert.Equal(new Vector3(half), o.Transform.LocalScale);
        f.Step(2);
        Assert.Equal(new Vector3(end), o.Transform.LocalScale);
        f.Step(3);
        Assert.Equal(new Vector3(end), o.Transform.LocalScale);
    }

    /// <summary>
    /// At half time the curve stands at 1.5, which gives 1 + 1 x 1.5 = 2.5, past the end scale. The
    /// stop keeps that value instead of jumping to either end. With duration 0 the end scale is set
    /// inside Tween, so it is read without a step.
    /// </summary>
    [Fact]
    public void AScaleTweenOvershootsWithItsCurveEndsAtOnceWithoutDurationAndStopsWhereItIs()
    {
        using var f = Fixture();
        var o = new SceneObject("Pop");
        var c = o.AddComponent<CustomScaleTween>();
        c.TransformToTween = o.Transform;
        c.StartScale = new Vector3(1f);
        c.EndScale = new Vector3(2f);
        c.Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));
        c.Duration = 1f;
        c.Tween();
        f.Step(2);
        Assert.Equal(new Vector3(2.5f), o.Transform.LocalScale);
        c.StopTween();
        f.Step(4);
        Assert.Equal(new Vector3(2.5f), o.Transform.LocalScale);

        c.Duration = 0f;
        c.Tween();
        Assert.Equal(new Vector3(2f), o.Transform.LocalScale);
        Assert.Empty(f.Errors);
    }

    // ---------------------------------------------------------------- raycast line and beam

    [Theory]
    // obstacle (none, solid or trigger), trigger mode, line end, beam length (z scale)
    [InlineData("none", QueryTriggerInteraction.Ignore, 20f, 20f)] // no hit: the full distance, no offset or scale
    [InlineData("solid", QueryTriggerInteraction.Ignore, 5f, 9.5f)]
    [InlineData("trigger", QueryTriggerInteraction.Ignore, 20f, 20f)]
    [InlineData("trigger", QueryTriggerInteraction.Collide, 5f, 9.5f)]
    public void TheLaserAndTheBeamEndAtWhatTheyHitOrAtTheirFullDistance(string obstacle, QueryTriggerInteraction mode, float lineEnd, float beam)
    {
        // A hit at 4.5 gives a line end of 4.5 + 0.5 = 5 and a beam of 4.5 x 2 + 0.5 = 9.5. A
        // trigger counts as a hit only in Collide mode.
        using var f = Fixture();
        if (obstacle != "none")
        {
            var wall = Primitives.CreatePrimitive(PrimitiveType.Cube);
            wall.Transform.Position = new Vector3(0f, 1f, 5f); // its near face 4.5 ahead
            wall.GetComponent<Collider>()!.IsTrigger = obstacle == "trigger";
        }
        var turret = new SceneObject("Turret");
        turret.Transform.Position = new Vector3(0f, 1f, 0f);
        turret.SetActive(false);
        var lr = turret.AddComponent<LineRenderer>();
        // In local space the line starts at zero although the turret stands at height 1. It begins
        // with five points, so the component has to cut the count to two.
        lr.UseWorldSpace = false;
        lr.PositionCount = 5;
        var laser = turret.AddComponent<LineRendererRaycastWorld>();
        laser.EditorReset();
        laser.MaxCastDistance = 20f;
        laser.CastDistanceLengthOffset = 0.5f;
        laser.TriggerQueryMode = mode;
        var beamObject = new SceneObject("Beam");
        beamObject.Transform.SetParent(turret.Transform, false);
        // Uneven x and y show that only z is changed.
        beamObject.Transform.LocalScale = new Vector3(0.2f, 0.3f, 1f);
        var scaler = turret.AddComponent<ScaleObjectRaycastWorld>();
        scaler.EditorReset();
        scaler.ScaleTransform = beamObject.Transform;
        scaler.MaxCastDistance = 20f;
        scaler.CastDistanceLengthScale = 2f;
        scaler.CastDistanceLengthOffset = 0.5f;
        scaler.TriggerQueryMode = mode;
        turret.SetActive(true);
        f.Step(2);

        Assert.Same(lr, laser.LR);
        Assert.Equal(2, lr.PositionCount);
        Assert.Equal(Vector3.Zero, lr.GetPosition(0));
        Assert.Equal(new Vector3(0f, 0f, lineEnd), lr.GetPosition(1));
        Assert.Equal(new Vector3(0.2f, 0.3f, beam), beamObject.Transform.LocalScale);
    }

    // ---------------------------------------------------------------- set and keep scales

    [Fact]
    public void KeepLossyScaleCancelsItsParentsScaleOnlyWhenItChanges()
    {
        // The local scale becomes one over the parent's on each axis: 1 / 2 = 0.5 at first, then
        // 1/4, 1/1 and 1/0.5 for the uneven parent.
        using var f = Fixture();
        var parent = new SceneObject("Parent");
        parent.Transform.LocalScale = new Vector3(2f);
        var child = new SceneObject("Label");
        child.Transform.SetParent(parent.Transform, false);
        var keep = child.AddComponent<KeepLossyScale>();
        keep.EditorReset();
        Assert.Same(child.Transform, keep.Transform);
        f.Step();
        Assert.Equal(new Vector3(0.5f), child.Transform.LocalScale);
        Assert.Equal(Vector3.One, child.Transform.LossyScale);

        child.Transform.LocalScale = new Vector3(7f); // nothing more happens while the parent keeps its scale
        f.Step(2);
        Assert.Equal(new Vector3(7f), child.Transform.LocalScale);

        parent.Transform.LocalScale = new Vector3(4f, 1f, 0.5f);
        f.Step();
        Assert.Equal(new Vector3(0.25f, 1f, 2f), child.Transform.LocalScale);

        // A parent flattened on one axis leaves that axis as it was, and writes no NaN.
        parent.Transform.LocalScale = new Vector3(0f, 2f, 2f);
        f.Step();
        // X keeps the 0.25 from the step before, as there is no reciprocal of 0; Y and Z become 1
        // / 2.
        Assert.Equal(new Vector3(0.25f, 0.5f, 0.5f), child.Transform.LocalScale);
    }

    /// <summary>
    /// Both forms write the scale during the call, so no frame is stepped.
    /// </summary>
    [Fact]
    public void SetTransformScaleSetsTheConfiguredOrTheGivenScale()
    {
        using var f = Fixture();
        var o = new SceneObject("Box");
        var c = o.AddComponent<SetTransformScale>();
        c.EditorReset();
        c.CustomScale = new Vector3(1f, 2f, 3f);
        c.SetScale();
        Assert.Equal(new Vector3(1f, 2f, 3f), o.Transform.LocalScale);
        c.SetScale(new Vector3(0.5f));
        Assert.Equal(new Vector3(0.5f), o.Transform.LocalScale);
    }

    /// <summary>
    /// The scale becomes 2 x 10 / 20 = 1 or 2 x 30 / 20 = 3. Three frames run, so a factor applied
    /// on each of them would show: the first row would end at 2 x 0.5 x 0.5 x 0.5 = 0.25.
    /// </summary>
    [Theory]
    // orthographic size, reference size, resulting scale of (2, 2, 2)
    [InlineData(10f, 20f, 1f)]
    [InlineData(30f, 20f, 3f)]
    [InlineData(10f, 0f, 2f)] // no reference size: left as it is, with an error
    public void ScaleByOrthoSizeScalesOnceByTheCamerasSizeOverTheReference(float ortho, float reference, float expected)
    {
        using var f = Fixture();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = ortho;
        // The scaling component is given no camera directly; in this scene the CameraManager holds
        // it.
        camera.SceneObject.AddComponent<CameraManager>().Camera = camera;
        var o = new SceneObject("Backdrop");
        o.Transform.LocalScale = new Vector3(2f);
        var c = o.AddComponent<ScaleTransformByCameraOrthoSize>();
        c.TransformToScale = o.Transform;
        c.ReferenceOrthoSizeForDefaultScale = reference;
        f.Step(3);
        Assert.Equal(new Vector3(expected), o.Transform.LocalScale);
        Assert.Equal(reference == 0f ? 1 : 0, f.Errors.Length);
    }

    // ---------------------------------------------------------------- screen point on a world plane

    [Theory]
    // root z, screen point, expected target (null: the target stays where it was)
    [InlineData(10f, 270f, 480f, "(0, 0, 10)")]
    [InlineData(10f, 540f, 480f, "(3.248, 0, 10)")] // the right edge: tan 30 degrees x 540/960 x 10
    [InlineData(-10f, 270f, 480f, null)] // the plane lies behind the camera
    public void AScreenPointIsCastOntoTheVerticalPlaneThroughTheRootOrTheTargetStays(float rootZ, float x, float y, string? expected)
    {
        // The expected numbers fit a screen of 540 x 960, whose centre (270, 480) looks straight
        // ahead and so lands at x 0. The right edge gives 0.57735 x 0.5625 x 10 = 3.248.
        using var f = Fixture();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.SceneObject.AddComponent<CameraManager>().Camera = camera;
        var root = new SceneObject("Root");
        // The root's x of 3 must not show in the result: only its depth places the plane.
        root.Transform.Position = new Vector3(3f, 0f, rootZ);
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(9f, 9f, 9f);
        // The argument true gives the object a RectTransform, without which the cast below would
        // fail.
        var source = new SceneObject("Icon", true);
        source.Transform.Position = new Vector3(x, y, 0f);
        var c = new SceneObject("Projector").AddComponent<ScreenPointToWorldPlanePositionController>();
        c.RootTransform = root.Transform;
        c.TargetTransform = target.Transform;
        c.SourceRectTransform = (RectTransform)source.Transform;
        f.Step();
        Assert.Equal(expected ?? "(9, 9, 9)", V(target.Transform.Position));
    }

    // ---------------------------------------------------------------- spreading rectangle

    private sealed class Spread
    {
        public RectangleSpreadingController Controller = null!;
        public Transform Tile = null!;
        public Transform Pile = null!;
        public RectangleSpreadingTopChunk Chunk = null!;
        public int Reached;
    }

    /// <summary>A rectangle of limits (2, 2) around (x, 0.5, z) with its tile, pile and the rim of its +x side.</summary>
    private static Spread MakeSpread(float x, float z)
    {
        // The limits are not set here, so the component's own apply; the first checks of the
        // growth test confirm them as 2 each way.
        var s = new Spread();
        var o = new SceneObject("Spill");
        o.Transform.Position = new Vector3(x, 0.5f, z);
        o.SetActive(false);
        s.Controller = o.AddComponent<RectangleSpreadingController>();
        s.Tile = new SceneObject("Tile").Transform;
        s.Pile = new SceneObject("Pile").Transform;
        s.Controller.CenterTransformToScalePosition = s.Tile;
        s.Controller.SideRootScaleYTransform = s.Pile;

        var main = new SceneObject("Side +x").Transform;
        // The heights 0.8 and 0.9 differ from the controller's 0.5, so a rim pulled to the
        // controller's height would show.
        main.Position = new Vector3(0f, 0.8f, 0f); // right +x, forward +z
        var corner = new SceneObject("Corner").Transform;
        corner.Position = new Vector3(0f, 0.9f, 0f);
        s.Chunk = new SceneObject("Chunk").AddComponent<RectangleSpreadingTopChunk>();
        s.Chunk.MainTransform = main;
        s.Chunk.InnerTransform = Strip("Inner", main);
        s.Chunk.CenterTransform = Strip("Center", main);
        s.Chunk.OuterTransform = Strip("Outer", main);
        s.Chunk.CornerTransform = corner;
        s.Controller.TopChunkList.Add(s.Chunk);
        s.Controller.OnLimitsReached.AddListener(() => s.Reached++);
        o.SetActive(true);
        return s;
    }

    private static Transform Strip(string name, Transform parent)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent, false);
        t.LocalScale = new Vector3(0.2f, 0.1f, 1f);
        return t;
    }

    /// <summary>
    /// A formula that forgets the object's position would still pass at the origin, so two more
    /// centres are used, one with a negative x.
    /// </summary>
    public static IEnumerable<object[]> Centres() => new[]
    {
        new object[] { 0f, 0f },
        new object[] { 10f, 0f },
        new object[] { -7f, 12f },
    };

    /// <summary>
    /// Each call builds on the rectangle reached before, so their order matters. A point covers
    /// half a unit around itself: the edges first lie at -0.5 and 0.5 from the centre, then the
    /// point at 1 moves the far ones to 1.5, giving size 2 and a middle shifted by 0.5. The two
    /// distant points push the edges to -2 and 2, hence size 4.
    /// </summary>
    [Theory]
    [MemberData(nameof(Centres))]
    public void ASpreadingRectangleGrowsAroundItsOwnCentreAndReportsFullCoverage(float x, float z)
    {
        using var f = Fixture();
        var s = MakeSpread(x, z);
        var c = s.Controller;
        var centre = new Vector3(x, 0.5f, z);
        Assert.Equal(16f, c.FinalSurface);
        Assert.Equal(new Vector2(x - 2f, x + 2f), c.SizeLimitsRuntimeX);
        Assert.Equal(new Vector2(z - 2f, z + 2f), c.SizeLimitsRuntimeZ);

        // The direction form first widens to one point's area around the centre.
        c.UpdateSpreadingDirection(Vector3.Zero, 1f);
        Assert.Equal(V(new Vector3(1f, 1f, 1f)), V(s.Tile.LocalScale));
        Assert.Equal(V(centre), V(s.Tile.Position));

        // One point a unit to the right and forward: the rectangle reaches it, and only that far.
        c.UpdateSpreading(centre + new Vector3(1f, 0f, 1f));
        Assert.Equal(V(new Vector3(2f, 1f, 2f)), V(s.Tile.LocalScale));
        Assert.Equal(V(centre + new Vector3(0.5f, 0f, 0.5f)), V(s.Tile.Position));
        // The pile sinks with the share covered: 4 of 16 leaves 0.75, and full coverage ends at
        // MinScale.
        Assert.Equal(1f - 4f / 16f, s.Pile.LocalScale.Y, 5);
        Assert.Equal(0, s.Reached);

        // Points past every limit: the rectangle stops at them and covers the whole area.
        c.UpdateSpreading(centre + new Vector3(-5f, 0f, -5f));
        c.UpdateSpreading(centre + new Vector3(5f, 0f, 5f));
        Assert.Equal(V(new Vector3(4f, 1f, 4f)), V(s.Tile.LocalScale));
        Assert.Equal(V(centre), V(s.Tile.Position));
        Assert.Equal(c.MinScale, s.Pile.LocalScale.Y);
        Assert.Equal(1, s.Reached);
        c.UpdateSpreading(centre);
        Assert.Equal(2, s.Reached); // raised at every update from then on

        // The +x rim: at the edge less half a unit, its strips along z, its corner at (+x, +z), heights kept.
        Assert.Equal(V(new Vector3(x + 1.5f, 0.8f, z)), V(s.Chunk.MainTransform!.Position));
        // The side is 4 long: the inner strip ends up 0.6 shorter and the other two 0.2 shorter,
        // while their x and y stay as set in Strip.
        Assert.Equal(V(new Vector3(0.2f, 0.1f, 3.4f)), V(s.Chunk.InnerTransform!.LocalScale));
        Assert.Equal(V(new Vector3(0.2f, 0.1f, 3.8f)), V(s.Chunk.CenterTransform!.LocalScale));
        Assert.Equal(V(new Vector3(0.2f, 0.1f, 3.8f)), V(s.Chunk.OuterTransform!.LocalScale));
        Assert.Equal(V(new Vector3(x + 2f, 0.9f, z + 2f)), V(s.Chunk.CornerTransform!.Position));
    }

    /// <summary>
    /// The step is direction times speed times frame time, with the drag's y taken as z: 2 x 0.5 x
    /// 0.25 = 0.25 and 4 x 0.5 x 0.25 = 0.5. The first call also lays down the 1 x 1 start area, so
    /// the tile measures 1.25 by 1.5.
    /// </summary>
    [Fact]
    public void TheDirectionFormMovesTheReachedRectangleByTheDragTimesSpeedAndFrameTime()
    {
        using var f = Fixture();
        var s = MakeSpread(10f, 0f);
        f.Step(); // the frame time seen below is 0.25 s
        s.Controller.UpdateSpreadingDirection(new Vector3(2f, 4f, 0f), 0.5f); // a step of (0.25, 0, 0.5)
        Assert.Equal(V(new Vector3(1.25f, 1f, 1.5f)), V(s.Tile.LocalScale));
        Assert.True(s.Controller.MinReachedSizeLeftBottom.X < s.Controller.MaxReachedSizeRightTop.X);
    }

    /// <summary>
    /// Limits of 2 and 0 give a final surface of 0, by which the covered share cannot be divided.
    /// The pile keeps its 0.7, and one error is logged.
    /// </summary>
    [Fact]
    public void ARectangleWithoutAreaLeavesItsPileAlone()
    {
        using var f = Fixture();
        var o = new SceneObject("Line");
        o.SetActive(false);
        var c = o.AddComponent<RectangleSpreadingController>();
        c.SizeLimits = new Vector2(2f, 0f);
        var pile = new SceneObject("Pile").Transform;
        pile.LocalScale = new Vector3(1f, 0.7f, 1f);
        c.SideRootScaleYTransform = pile;
        o.SetActive(true);
        c.UpdateSpreading(new Vector3(1f, 0f, 0f));
        Assert.Equal(0.7f, pile.LocalScale.Y);
        Assert.Single(f.Errors);
    }
}
