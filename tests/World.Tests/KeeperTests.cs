/*
 * Checks components that hold an object's position or rotation, clamp it, or copy it from another
 * transform, a rigidbody or a screen point. A test builds a small scene in BuildScene and sets the
 * component's fields there, then steps frames; many then disturb the transform and step again to
 * see what the component writes back. Results are read after a step, when the Update calls of that
 * frame are over, and Shover and Spinner use this to compete with a keeper from Update. Child
 * supplies an offset parent that tells local from world space. Rotations and screen points are
 * compared with a tolerance, positions mostly exactly.
 */
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class KeeperTests
{
    /// <summary>
    /// The tolerance bounds the length of the difference, not each axis, and a distance equal to it
    /// already fails. Used for projected points, where rounding makes an exact comparison too
    /// strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);

    /// <summary>
    /// Approximate, because rotations built from Euler angles and multiplied together carry
    /// rounding errors.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(Mathx.Approximately(expected, actual), "expected " + expected + ", got " + actual);

    // A parent away from the origin, so local and world positions differ.
    private static SceneObject Child(string name, Vector3 parentPosition, Vector3 localPosition)
    {
        var parent = new SceneObject(name + " Parent");
        parent.Transform.Position = parentPosition;
        var o = new SceneObject(name);
        // Passing false keeps the local values instead of the world pose. The parent is neither
        // turned nor scaled, so the world position is the plain sum: parent (10, 0, 0) and local
        // (-9, 2, 0) give (1, 2, 0).
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>
    /// The field is set to (9, 9, 9) before the component starts, yet both the field and the object
    /// show (1, 2, 3) after the first frame: the start position is cached over whatever was
    /// entered. The later move to x = -4 is then undone within one step.
    /// </summary>
    [Fact]
    public void KeepLocalPosition_replaces_the_editor_value_and_undoes_later_moves()
    {
        using var f = new HeadlessFixture();
        KeepLocalPosition keep = null!;
        f.BuildScene(_ =>
        {
            var o = Child("Box", new Vector3(5f, 0f, 0f), new Vector3(1f, 2f, 3f));
            keep = o.AddComponent<KeepLocalPosition>();
            // Fills the component's own transform reference, which a plain AddComponent leaves
            // empty; without it the keeper would skip its steps.
            keep.EditorReset();
            keep.LocalPosition = new Vector3(9f, 9f, 9f);
        });
        f.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), keep.LocalPosition);
        Assert.Equal(new Vector3(1f, 2f, 3f), keep.Transform.LocalPosition);
        keep.Transform.LocalPosition = new Vector3(-4f, 0f, 0f);
        f.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), keep.Transform.LocalPosition);
    }

    // Disabled, moved and enabled again: caching at every enable keeps the new place, caching in Start does not.
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 7f)]
    public void KeepLocalPosition_re_caches_at_every_enable_only_without_CacheInStart(bool cacheInStart, float expectedX)
    {
        // Traced on x: the object starts at 1, is moved to 7 while the keeper is disabled, and the
        // keeper is then enabled again. With CacheInStart the value 1 from the start still holds
        // and pulls it back; without it, enabling caches 7 and the object stays there.
        using var f = new HeadlessFixture();
        KeepLocalPosition keep = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Box");
            o.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            keep = o.AddComponent<KeepLocalPosition>();
            keep.EditorReset();
            keep.CacheInStart = cacheInStart;
        });
        // This step lets Start run, and so cache x = 1, before the component is disabled.
        f.Step();
        keep.Enabled = false;
        keep.Transform.LocalPosition = new Vector3(7f, 0f, 0f);
        // A frame with the keeper disabled, so that the move to 7 is not undone before the keeper
        // is enabled again.
        f.Step();
        keep.Enabled = true;
        f.Step(2);
        Assert.Equal(new Vector3(expectedX, 0f, 0f), keep.Transform.LocalPosition);
    }

    // The object starts at local (1, 2, 3) under a parent at (10, 0, 0); then the parent rises by 3 and the
    // object is moved to local (4, 5, 6).
    [Theory]
    [InlineData(true, false, 4f, 2f, 6f)] // FreezeY only, local: free in x and z, at its start height
    [InlineData(false, false, 4f, -1f, 6f)] // in world space: at its start height in the world
    [InlineData(true, true, 4f, -2f, 6f)] // a custom position is local too
    public void KeepPosition_with_FreezeY_only_holds_the_height(bool isLocal, bool useCustom, float x, float y, float z)
    {
        // The start height is 2 in both spaces, as the parent begins at height 0. After the parent
        // rises to 3, holding local height 2 gives y = 2, while holding world height 2 needs local
        // 2 - 3 = -1. The custom row writes its own -2 as a local height. In x and z the new local
        // 4 and 6 survive.
        using var f = new HeadlessFixture();
        KeepPosition keep = null!;
        f.BuildScene(_ =>
        {
            var o = Child("Lamp", new Vector3(10f, 0f, 0f), new Vector3(1f, 2f, 3f));
            keep = o.AddComponent<KeepPosition>();
            keep.Transform = o.Transform;
            keep.IsLocal = isLocal;
            keep.UseCustomPosition = useCustom;
            keep.CustomPosition = new Vector3(0f, -2f, 0f);
            // FreezeY is not touched: the expected heights rely on its being on by default.
            keep.FreezeX = false;
            keep.FreezeZ = false;
        });
        f.Step();
        // Read through the scene object, so the checks use the object's real transform and not the
        // reference assigned to the component.
        var t = keep.SceneObject.Transform;
        t.Parent!.Position = new Vector3(10f, 3f, 0f);
        t.LocalPosition = new Vector3(4f, 5f, 6f);
        f.Step();
        Assert.Equal(new Vector3(x, y, z), t.LocalPosition);
    }

    /// <summary>
    /// Shover adds (0, 1, 0.5) in each Update. The position is exact after three frames only if the
    /// start was cached before the first shove and the keeper writes later in the frame than Shover
    /// does; a keeper that wrote first would leave (1, 3, 3.5).
    /// </summary>
    [Fact]
    public void KeepPosition_with_every_axis_frozen_undoes_a_move_within_the_frame()
    {
        using var f = new HeadlessFixture();
        KeepPosition keep = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Lamp");
            o.Transform.Position = new Vector3(1f, 2f, 3f);
            keep = o.AddComponent<KeepPosition>();
            keep.Transform = o.Transform;
            o.AddComponent<Shover>().Step = new Vector3(0f, 1f, 0.5f);
        });
        f.Step(3);
        Assert.Equal(new Vector3(1f, 2f, 3f), keep.SceneObject.Transform.Position);
    }

    /// <summary>
    /// In spite of the component's name, the position it holds is the world one. The object stands
    /// at world (1, 2, 0) and the entered cache is (3, 4, 5). Caching on creation replaces y and z
    /// with 2 and 0, but CacheX is off, so x stays 3 and the result is (3, 2, 0).
    /// </summary>
    [Theory]
    [InlineData(false, 3f, 4f, 5f)] // defaults: held at the editor's cached position, in world space
    [InlineData(true, 3f, 2f, 0f)] // cached when created on y and z, x stays the editor's
    public void KeepLocalPositionPerAxis_holds_the_world_position(bool cacheInAwake, float x, float y, float z)
    {
        using var f = new HeadlessFixture();
        KeepLocalPositionPerAxis keep = null!;
        f.BuildScene(_ =>
        {
            var o = Child("Box", new Vector3(10f, 0f, 0f), new Vector3(-9f, 2f, 0f)); // world (1, 2, 0)
            keep = o.AddComponent<KeepLocalPositionPerAxis>();
            keep.EditorReset();
            keep.CachedPosition = new Vector3(3f, 4f, 5f);
            // Set after AddComponent and still effective, so the component wakes later than this
            // line.
            keep.CachePositionInAwake = cacheInAwake;
            keep.CacheX = false;
        });
        // Checked before any frame is stepped: with caching on creation the held position is
        // already written when BuildScene returns, otherwise the object still stands where it was
        // placed.
        Assert.Equal(cacheInAwake ? new Vector3(3f, 2f, 0f) : new Vector3(1f, 2f, 0f), keep.SceneObject.Transform.Position);
        f.Step();
        // Differs from the expected result on all three axes, so an axis that is not held would
        // show.
        keep.SceneObject.Transform.Position = new Vector3(-6f, -6f, -6f);
        f.Step();
        Assert.Equal(new Vector3(x, y, z), keep.SceneObject.Transform.Position);
    }

    /// <summary>
    /// KeepY is off, so y follows every move while x and z return to the cached values. The first
    /// cache is (1, 2, 3), and the move to (5, 5, 5) gives (1, 5, 3).
    /// </summary>
    [Fact]
    public void KeepPositionAxis_caches_at_every_enable()
    {
        using var f = new HeadlessFixture();
        KeepPositionAxis keep = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Box");
            o.Transform.Position = new Vector3(1f, 2f, 3f);
            keep = o.AddComponent<KeepPositionAxis>();
            keep.EditorReset();
            keep.KeepY = false;
        });
        var t = keep.SceneObject.Transform;
        // Moved before the first step, so x and z can only come back to 1 and 3 if they were
        // cached while the scene was built.
        t.Position = new Vector3(5f, 5f, 5f);
        f.Step();
        Assert.Equal(new Vector3(1f, 5f, 3f), t.Position);
        keep.Enabled = false;
        t.Position = new Vector3(8f, 8f, 8f);
        // Enabling has to cache (8, 8, 8) at once: the next line moves the object to the origin
        // before any frame runs. Caching at the next step would hold 0 instead of 8.
        keep.Enabled = true;
        t.Position = new Vector3(0f, 0f, 0f);
        f.Step();
        Assert.Equal(new Vector3(8f, 0f, 8f), t.Position);
    }

    /// <summary>
    /// The default limits are -1 and 1 on each axis separately. The first row lies inside the cube
    /// and stays, although its length is about 1.14, so this is no clamp to a sphere. In the second
    /// row z = 1 sits on the limit and is kept.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.5f, 0.9f, 0.5f, -0.5f, 0.9f)]
    [InlineData(3f, -2f, 1f, 1f, -1f, 1f)]
    [InlineData(-1.5f, 4f, -8f, -1f, 1f, -1f)]
    public void ClampLocalPositionController_with_defaults_keeps_the_local_cube(float x, float y, float z, float ex, float ey, float ez)
    {
        using var f = new HeadlessFixture();
        ClampLocalPositionController clamp = null!;
        f.BuildScene(_ =>
        {
            // With the parent at (20, 20, 20), a clamp applied to the world position would give
            // quite different local values.
            var o = Child("Puck", new Vector3(20f, 20f, 20f), Vector3.Zero);
            clamp = o.AddComponent<ClampLocalPositionController>();
            clamp.EditorReset();
        });
        clamp.SceneObject.Transform.LocalPosition = new Vector3(x, y, z);
        f.Step();
        Assert.Equal(new Vector3(ex, ey, ez), clamp.SceneObject.Transform.LocalPosition);
    }

    /// <summary>
    /// The parent is turned by 90 about y and the object by 30 within it, 120 in the world. After
    /// the parent goes back to no rotation and the object is turned away, the world keeper must
    /// restore 120, the local one 30, and the custom one its own 45 about z.
    /// </summary>
    [Fact]
    public void KeepRotation_writes_the_cached_or_custom_rotation_in_its_space()
    {
        using var f = new HeadlessFixture();
        KeepRotation world = null!, local = null!, custom = null!;
        var parentRotation = Rotations.Euler(0f, 90f, 0f);
        var start = Rotations.Euler(0f, 30f, 0f);
        f.BuildScene(_ =>
        {
            KeepRotation Make(string name, bool useLocal, bool useCustom)
            {
                var parent = new SceneObject(name + " Parent");
                parent.Transform.Rotation = parentRotation;
                var o = new SceneObject(name);
                o.Transform.SetParent(parent.Transform, false);
                o.Transform.LocalRotation = start;
                var k = o.AddComponent<KeepRotation>();
                k.Transform = o.Transform;
                k.UseLocalRotation = useLocal;
                k.UseCustomRotation = useCustom;
                // Given to all three keepers, so the two without UseCustomRotation also show that
                // they ignore it.
                k.CustomRotation = new Vector3(0f, 0f, 45f);
                return k;
            }
            world = Make("World", false, false);
            local = Make("Local", true, false);
            custom = Make("Custom", true, true);
        });
        f.Step();
        foreach (var k in new[] { world, local, custom })
        {
            k.SceneObject.Transform.Parent!.Rotation = Quaternion.Identity; // turns the world rotation of every child
            k.SceneObject.Transform.LocalRotation = Rotations.Euler(10f, 0f, 0f);
        }
        f.Step();
        // The parent's rotation comes first in the product, which gives the world rotation the
        // object had when it was cached.
        AssertSameRotation(parentRotation * start, world.SceneObject.Transform.Rotation);
        AssertSameRotation(start, local.SceneObject.Transform.LocalRotation);
        AssertSameRotation(Rotations.Euler(0f, 0f, 45f), custom.SceneObject.Transform.LocalRotation);
    }

    /// <summary>
    /// The cached value is the rotation at the start, 30 about y; a later turn to 120 must be gone
    /// after one frame.
    /// </summary>
    [Fact]
    public void KeepLocalRotation_turns_the_object_back_to_its_own_rotation()
    {
        using var f = new HeadlessFixture();
        KeepLocalRotation keep = null!;
        var start = Rotations.Euler(0f, 30f, 0f);
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Flag");
            o.Transform.LocalRotation = start;
            keep = o.AddComponent<KeepLocalRotation>();
            keep.EditorReset();
        });
        f.Step();
        keep.Transform.LocalRotation = Rotations.Euler(0f, 120f, 0f);
        f.Step();
        AssertSameRotation(start, keep.Transform.LocalRotation);
    }

    // The custom rotation is written at every application, after the frame by default; without it the
    // component holds its cached rotation like KeepLocalRotation.
    [Theory]
    [InlineData(true, 0f, 0f, 45f)]
    [InlineData(false, 0f, 30f, 0f)]
    public void KeepCustomLocalRotation_holds_the_custom_or_the_cached_rotation(bool useCustom, float x, float y, float z)
    {
        // Spinner turns the object by 20 about y in each Update. Without a write after it, the
        // cached row would read 50, 70 and 90 in the three frames instead of 30.
        using var f = new HeadlessFixture();
        KeepCustomLocalRotation keep = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Flag");
            o.Transform.LocalRotation = Rotations.Euler(0f, 30f, 0f);
            keep = o.AddComponent<KeepCustomLocalRotation>();
            keep.EditorReset();
            keep.UseCustomRotationEuler = useCustom;
            keep.CustomRotationEuler = new Vector3(0f, 0f, 45f);
            o.AddComponent<Spinner>(); // turns it in every Update
        });
        for (int i = 0; i < 3; i++)
        {
            // One frame at a time, so that a keeper which held the rotation only in some frames
            // would be caught.
            f.Step();
            AssertSameRotation(Rotations.Euler(x, y, z), keep.Transform.LocalRotation);
        }
    }

    /// <summary>
    /// The marker starts at the origin and the body stands at (5, 6, 7), so a zero in the expected
    /// position marks an axis that was not copied.
    /// </summary>
    [Theory]
    [InlineData(TransformFollowRigidbody.FollowAxes.X, 5f, 0f, 0f)]
    [InlineData(TransformFollowRigidbody.FollowAxes.Y, 0f, 6f, 0f)]
    [InlineData(TransformFollowRigidbody.FollowAxes.Z, 0f, 0f, 7f)]
    [InlineData(TransformFollowRigidbody.FollowAxes.XY, 5f, 6f, 0f)]
    [InlineData(TransformFollowRigidbody.FollowAxes.XZ, 5f, 0f, 7f)]
    [InlineData(TransformFollowRigidbody.FollowAxes.YZ, 0f, 6f, 7f)]
    [InlineData(TransformFollowRigidbody.FollowAxes.XYZ, 5f, 6f, 7f)]
    public void TransformFollowRigidbody_copies_only_the_chosen_axes(TransformFollowRigidbody.FollowAxes axes, float x, float y, float z)
    {
        using var f = new HeadlessFixture();
        TransformFollowRigidbody follow = null!;
        f.BuildScene(_ =>
        {
            var body = new SceneObject("Ball");
            body.Transform.Position = new Vector3(5f, 6f, 7f);
            body.AddComponent<SphereCollider>();
            var rb = body.AddComponent<Rigidbody>();
            // Keeps gravity from moving the body, so its position stays exactly (5, 6, 7) during
            // the steps.
            rb.IsKinematic = true;
            var marker = new SceneObject("Marker");
            follow = marker.AddComponent<TransformFollowRigidbody>();
            follow.MyTransform = marker.Transform;
            follow.RBTarget = rb;
            follow.CurrentFollowAxes = axes;
        });
        f.Step(2);
        Assert.Equal(new Vector3(x, y, z), follow.Transform.Position);
    }

    /// <summary>
    /// Three targets start at the origin without rotation: one takes both values, one only the
    /// position, and one has no source and must stay put without logging an error.
    /// </summary>
    [Fact]
    public void SyncTransformController_copies_position_and_rotation_and_without_a_source_does_nothing()
    {
        using var f = new HeadlessFixture();
        SyncTransformController sync = null!, positionOnly = null!, sourceless = null!;
        var rotation = Rotations.Euler(0f, 45f, 0f);
        f.BuildScene(_ =>
        {
            var source = new SceneObject("Source");
            source.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), rotation);
            SyncTransformController Make(string name, Transform? from, bool syncRotation)
            {
                var target = new SceneObject(name);
                var s = target.AddComponent<SyncTransformController>();
                // May be null; the component then has to skip its copy instead of throwing.
                s.Source = from;
                s.Target = target.Transform;
                s.SyncRotation = syncRotation;
                return s;
            }
            sync = Make("Both", source.Transform, true);
            positionOnly = Make("Position", source.Transform, false);
            sourceless = Make("Sourceless", null, true);
        });
        f.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), sync.Transform.Position);
        AssertSameRotation(rotation, sync.Transform.Rotation);
        Assert.Equal(new Vector3(1f, 2f, 3f), positionOnly.Transform.Position);
        AssertSameRotation(Quaternion.Identity, positionOnly.Transform.Rotation);
        Assert.Equal(Vector3.Zero, sourceless.Transform.Position);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// UseMainCamAsSource is on in both rows, so a source that is already set wins over the flag.
    /// Without one, the component stores the camera's transform in SourceTransform itself, which is
    /// why the test can check the name there.
    /// </summary>
    [Theory]
    [InlineData(true, "Editor Source")]
    [InlineData(false, "Main Camera")]
    public void FollowTransform_takes_the_camera_only_without_an_editor_source(bool hasSource, string expectedSource)
    {
        using var f = new HeadlessFixture();
        FollowTransform follow = null!;
        f.BuildScene(_ =>
        {
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0f, 5f, -5f);
            // The camera is registered with the camera service as well as tagged, and it stands
            // apart from the editor source, so the two sources give different positions.
            camera.AddComponent<CameraManager>().Camera = camera.AddComponent<Camera>();
            var source = new SceneObject("Editor Source");
            source.Transform.SetPositionAndRotation(new Vector3(3f, 0f, 0f), Rotations.Euler(0f, 90f, 0f));
            var target = new SceneObject("Target");
            follow = target.AddComponent<FollowTransform>();
            follow.UseMainCamAsSource = true;
            follow.SourceTransform = hasSource ? source.Transform : null;
            follow.TargetTransform = target.Transform;
        });
        f.Step();
        Assert.Equal(expectedSource, follow.SourceTransform!.SceneObject.Name);
        Assert.Equal(follow.SourceTransform.Position, follow.TargetTransform!.Position);
        AssertSameRotation(follow.SourceTransform.Rotation, follow.TargetTransform.Rotation);
    }

    // The screen point through the camera service's camera, written in the step of the mode: frames of 0.012 s
    // against physics steps of 0.02 s, so only the second frame has a physics step.
    [Theory]
    [InlineData(TransformFollowInScreenSpace.FollowMode.EveryFrame, true)]
    [InlineData(TransformFollowInScreenSpace.FollowMode.AfterFrame, true)]
    [InlineData(TransformFollowInScreenSpace.FollowMode.PhysicsStep, false)]
    public void TransformFollowInScreenSpace_places_the_element_over_the_object_in_its_step(TransformFollowInScreenSpace.FollowMode mode, bool placedInFirstFrame)
    {
        // Two frames of 0.012 s add up to 0.024 s, which passes the 0.02 s of a physics step only
        // in the second frame. The physics mode must therefore leave the element unplaced after
        // the first frame, while the other two have placed it by then.
        using var f = new HeadlessFixture();
        Time.FixedDeltaTime = 0.02f;
        TransformFollowInScreenSpace follow = null!;
        Camera camera = null!;
        f.BuildScene(_ =>
        {
            var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
            camera = cameraObject.AddComponent<Camera>();
            cameraObject.AddComponent<CameraManager>().Camera = camera;
            var box = new SceneObject("Box");
            box.Transform.Position = new Vector3(1f, 2f, 0f);
            // Starts at the corner of the canvas, away from the projected point, so an element not
            // yet placed cannot pass for a placed one.
            var tag = InputTestKit.Rect("Tag", InputTestKit.Canvas().Transform, Vector2.Zero, new Vector2(50f, 20f));
            follow = tag.SceneObject.AddComponent<TransformFollowInScreenSpace>();
            follow.TransformToFollow = box.Transform;
            follow.TransformScreenSpace = tag;
            follow.CurrentFollowMode = mode;
        });
        var expected = camera.WorldToScreenPoint(new Vector3(1f, 2f, 0f));
        // The z of a screen point is the depth in front of the camera: from z = -10 to the box at
        // z = 0 that is 10. The element's position takes this depth over, as the comparison below
        // covers z too.
        Assert.Equal(10f, expected.Z, 3);
        f.Step(1, 0.012f);
        // Compares the outcome with the flag, so being placed too early fails just like being
        // placed too late.
        Assert.Equal(placedInFirstFrame, Vector3.Distance(expected, follow.TransformScreenSpace!.Position) < 1e-3f);
        f.Step(1, 0.012f);
        AssertNear(expected, follow.TransformScreenSpace.Position, 1e-3f);
    }

    /// <summary>
    /// Source and target are set in both rows, so the missing camera is the only thing to report.
    /// Three frames run and the list must hold exactly one message, which means each component
    /// reports once and not per frame. The text is matched in full.
    /// </summary>
    [Theory]
    [InlineData(false, "TransformFollowInScreenSpace - no camera service with a camera: the element is not placed")]
    [InlineData(true, "WorldToScreenPointPositionController - no camera set and no camera service with a camera: the target is not placed")]
    public void A_screen_placer_without_a_camera_reports_once(bool placer, string expected)
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ =>
        {
            var tag = new SceneObject("Tag", rectTransform: true);
            var box = new SceneObject("Box").Transform;
            if (placer)
            {
                var p = tag.AddComponent<WorldToScreenPointPositionController>();
                p.SourceTransform = box;
                p.TargetTransform = tag.Transform;
            }
            else
            {
                var follow = tag.AddComponent<TransformFollowInScreenSpace>();
                follow.TransformToFollow = box;
                follow.TransformScreenSpace = (RectTransform)tag.Transform;
            }
        });
        f.Step(3);
        Assert.Equal(new[] { expected }, f.Errors);
    }

    /// <summary>
    /// The types are added by reflection in the test below, so each must be a component that can be
    /// added without further arguments. A new keeper is covered only once it is listed here.
    /// </summary>
    public static TheoryData<Type> Keepers() => new()
    {
        typeof(KeepPosition), typeof(KeepPositionAxis), typeof(KeepLocalPosition), typeof(KeepLocalPositionPerAxis),
        typeof(KeepRotation), typeof(KeepLocalRotation), typeof(KeepCustomLocalRotation), typeof(ClampLocalPositionController),
        typeof(FollowTransform), typeof(SyncTransformController), typeof(TransformFollowRigidbody),
        typeof(TransformFollowInScreenSpace), typeof(WorldToScreenPointPositionController),
    };

    // Added without an editor reset, so every transform and body field is empty.
    [Theory]
    [MemberData(nameof(Keepers))]
    public void A_keeper_or_follower_without_its_transform_skips_its_steps(Type type)
    {
        using var f = new HeadlessFixture();
        SceneObject o = null!;
        f.BuildScene(_ =>
        {
            o = new SceneObject("Object");
            // Away from the origin, so a component that wrote an empty cached position of zero
            // would be noticed.
            o.Transform.Position = new Vector3(1f, 2f, 3f);
            o.AddComponent(type);
            // This keeper caches on creation only when the flag is on; setting it brings that path
            // under the check for a missing transform too.
            if (type == typeof(KeepLocalPositionPerAxis)) ((KeepLocalPositionPerAxis)o.GetComponent(type)!).CachePositionInAwake = true;
        });
        f.Step(3);
        Assert.Equal(new Vector3(1f, 2f, 3f), o.Transform.Position);
        Assert.Empty(f.Errors); // an exception would be logged as one
    }
}

/// <summary>Moves its object by a step in every Update.</summary>
public class Shover : Behaviour
{
    /// <summary>
    /// Zero unless a test sets it, and then the object does not move.
    /// </summary>
    public Vector3 Step;

    /// <summary>
    /// Adds to the world position per frame, not per second, so the frame length has no effect.
    /// </summary>
    protected override void Update() => Transform.Position += Step;
}

/// <summary>Turns its object about y in every Update.</summary>
public class Spinner : Behaviour
{
    /// <summary>
    /// Multiplies onto the current rotation, so the turns add up from whatever the keeper left:
    /// from 30 about y, one Update gives 50.
    /// </summary>
    protected override void Update() => Transform.LocalRotation *= Rotations.Euler(0f, 20f, 0f);
}
