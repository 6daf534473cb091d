/*
 * Checks the animation players end to end: blend shapes, mannequin building and cloning, legacy
 * clips, sprite frames, timelines and colour tweens. A test creates its objects inside the
 * BuildScene callback of a HeadlessFixture and stores them in locals declared beforehand, since
 * assertions need them after the callback returns. It then advances the engine by frames with Step
 * or by time with StepSeconds and reads the resulting component state. Expected numbers come from
 * linear curves sampled at the elapsed time, so the steps of one test build on each other and
 * cannot be reordered. A second class compares the bytes allocated by busy frames with those of
 * idle ones.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class PlayerTests
{
    [Fact]
    public void Blend_shapes_morph_a_copy_of_the_mesh_once_per_frame()
    {
        using var f = new HeadlessFixture();
        BlendShapeRenderer r = null!;
        Mesh baseMesh = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Face");
            baseMesh = new Mesh("Quad");
            // The deltas below are per vertex and in this order, so entry 1 of a shape moves the
            // vertex at UnitX and a zero entry leaves its vertex alone.
            baseMesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
            baseMesh.SetTriangles(new[] { 0, 1, 2 }, 0);
            o.AddComponent<MeshFilter>().SharedMesh = baseMesh;
            o.AddComponent<MeshRenderer>();
            r = o.AddComponent<BlendShapeRenderer>();
            r.AddBlendShape(new BlendShape("up", new[] { Vector3.Zero, new Vector3(0f, 2f, 0f), Vector3.Zero }));
            r.AddBlendShape(new BlendShape("out", new[] { new Vector3(-1f, 0f, 0f), Vector3.Zero, Vector3.Zero }));
            r.SharedMesh = baseMesh;
        });
        // Weights are percentages. "up" at 50 adds half of (0, 2, 0) to vertex 1, taking (1, 0, 0)
        // to (1, 1, 0); "out" was added second, so index 1 at 100 adds its whole delta and takes
        // vertex 0 to (-1, 0, 0).
        r.SetBlendShapeWeight(r.GetBlendShapeIndex("up"), 50f);
        r.SetBlendShapeWeight(1, 100f);
        f.Step(1);
        var shown = r.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        // The renderer puts its own morphed mesh into the MeshFilter. Writing into baseMesh
        // instead would deform every other user of that shared mesh, which the check on
        // baseMesh.Vertices below guards against.
        Assert.NotSame(baseMesh, shown);
        Assert.Equal(new Vector3(1f, 1f, 0f), shown.Vertices[1]);
        Assert.Equal(new Vector3(-1f, 0f, 0f), shown.Vertices[0]);
        Assert.Equal(Vector3.UnitX, baseMesh.Vertices[1]);
        // The version stands in for a morph counter: it has to stay put over three frames in which
        // no weight changes.
        int version = shown.Version;
        f.Step(3);
        Assert.Equal(version, shown.Version); // unchanged weights: no morph
        // Only indices 0 and 1 exist here. A bad index must end up in the fixture's error list and
        // not as an exception, which would fail the test at this call.
        r.SetBlendShapeWeight(5, 10f);
        Assert.Contains(f.Errors, e => e.Contains("out of range"));
    }

    [Fact]
    public void An_animator_drives_blend_shape_weights_by_name()
    {
        using var f = new HeadlessFixture();
        Animator a = null!;
        BlendShapeRenderer face = null!;
        f.BuildScene(_ =>
        {
            // The empty controller passed here is only a placeholder argument; the one that plays
            // the smile clip is assigned to the animator at the end of this callback.
            var m = Mannequin.Create("M", Color.Red, new AnimatorController());
            a = m.GetComponent<Animator>()!;
            face = m.GetComponentInChildren<BlendShapeRenderer>()!;
            var clip = new AnimationClip("smile") { WrapMode = WrapMode.Loop };
            clip.AddBlendShapeKey(Mannequin.FacePath, "smile", 0f, 0f);
            clip.AddBlendShapeKey(Mannequin.FacePath, "smile", 1f, 100f);
            // It shares its path with the blend shape curve, so a lookup by path alone could pick
            // the wrong one.
            clip.Curve(Mannequin.FacePath, ClipProperty.Position); // unrelated curve on the same path
            var c = new AnimatorController();
            // Smoothing is switched off to make the curve a straight line between its keys. With 0
            // at 0 s and 100 at 1 s, half a second then reads 50, compared below after rounding to
            // whole numbers.
            c.AddLayer("Face").AddState("Smile", clip).Motion!.BlendShapeCurve(Mannequin.FacePath, "smile").Smooth = false;
            a.Controller = c;
        });
        f.StepSeconds(0.5f);
        // The index is looked up by name because the clip also addresses the shape by name, so the
        // test does not depend on the order of the face's shapes.
        Assert.Equal(50f, face.GetBlendShapeWeight(face.GetBlendShapeIndex("smile")), 0);
        Assert.NotNull(face.MorphedMesh);
    }

    [Fact]
    public void A_built_mannequin_has_tinted_segments_and_a_face()
    {
        using var f = new HeadlessFixture();
        SceneObject m = null!;
        f.BuildScene(_ => m = Mannequin.Create("M", new Color(0.2f, 0.6f, 0.9f)));
        f.Step(2);
        var renderers = m.GetComponentsInChildren<MeshRenderer>();
        // A lower bound, so adding segments to the mannequin does not break the test. The count
        // below is exact in another way: one renderer alone, whatever the total, may use a
        // material other than the body's.
        Assert.True(renderers.Length >= 19);
        var body = Mannequin.BodyMaterial(m)!;
        Assert.Equal(new Color(0.2f, 0.6f, 0.9f), body.Color);
        // SharedMaterial is compared so that the segments must refer to the one body material;
        // tinting it then recolours them together.
        Assert.Equal(renderers.Length - 1, renderers.Count(r => r.SharedMaterial == body));
        Assert.True(m.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_cloned_mannequin_animates_its_own_bones()
    {
        using var f = new HeadlessFixture();
        SceneObject m = null!;
        f.BuildScene(_ => m = Mannequin.Create("M", Color.White));
        var clone = EngineObject.Instantiate(m);
        f.Step(1);
        var a = m.GetComponent<Animator>()!;
        var b = clone.GetComponent<Animator>()!;
        // Only the clone is told to run. If its animator still pointed at the source's bones, both
        // lookups below would give the same transform and so equal rotations.
        b.Play("Run");
        f.StepSeconds(0.3f);
        var ha = a.GetBoneTransform(HumanBone.LeftFoot)!.LocalRotation;
        var hb = b.GetBoneTransform(HumanBone.LeftFoot)!.LocalRotation;
        Assert.NotEqual(ha, hb);
        // Differing rotations alone would not show where the bones live, so this ties the clone's
        // hips to the clone's own hierarchy.
        Assert.True(b.GetBoneTransform(HumanBone.Hips)!.IsChildOf(clone.Transform));
    }

    [Fact]
    public void A_cloned_face_keeps_its_blend_shapes_and_weights_and_morphs_on_its_own()
    {
        using var f = new HeadlessFixture();
        SceneObject m = null!;
        f.BuildScene(_ => m = Mannequin.Create("M", Color.White));
        var face = m.Transform.Find(Mannequin.FacePath)!.SceneObject.GetComponent<BlendShapeRenderer>()!;
        // Set before cloning, so that the copy has to take over a changed weight and not just the
        // defaults.
        face.SetBlendShapeWeight(3, 40f);
        var clone = EngineObject.Instantiate(m);
        var copy = clone.Transform.Find(Mannequin.FacePath)!.SceneObject.GetComponent<BlendShapeRenderer>()!;
        Assert.Equal(Mannequin.FaceShapes.Length, copy.BlendShapeCount);
        Assert.Equal("Happy", copy.GetBlendShapeName(5));
        Assert.Equal(40f, copy.GetBlendShapeWeight(3));
        // Set after cloning and on the copy alone. The source must still read 0 at index 2, and
        // the two morphed meshes must differ in identity as well as in vertices, which rules out a
        // shared buffer.
        copy.SetBlendShapeWeight(2, 100f);
        f.Step(1);
        Assert.Equal(0f, face.GetBlendShapeWeight(2));
        Assert.NotSame(face.MorphedMesh, copy.MorphedMesh);
        Assert.NotEqual(face.MorphedMesh!.Vertices, copy.MorphedMesh!.Vertices);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Legacy_animation_plays_clips_by_name_and_stops_at_the_end()
    {
        using var f = new HeadlessFixture();
        LegacyAnimation anim = null!;
        Transform t = null!;
        f.BuildScene(_ =>
        {
            var root = new SceneObject("Door");
            t = new SceneObject("Panel").Transform;
            t.SetParent(root.Transform, false);
            var open = new AnimationClip("Open");
            // Without smoothing the turn is linear: 0 to 90 degrees over one second gives 45 at
            // 0.5 s.
            open.Curve("Panel", ClipProperty.Rotation).Smooth = false;
            open.AddRotationKey("Panel", 0f, Vector3.Zero).AddRotationKey("Panel", 1f, new Vector3(0f, 90f, 0f));
            var spin = new AnimationClip("Spin") { WrapMode = WrapMode.Loop };
            spin.AddPositionKey("Panel", 0f, Vector3.Zero).AddPositionKey("Panel", 0.5f, Vector3.UnitY).AddPositionKey("Panel", 1f, Vector3.Zero);
            anim = root.AddComponent<LegacyAnimation>();
            // Automatic play is off so that the first check sees a player at rest, and so that
            // Play alone sets the moment from which the clip's time is counted.
            anim.PlayAutomatically = false;
            anim.AddClip(open);
            anim.AddClip(spin);
        });
        Assert.False(anim.IsPlaying);
        Assert.True(anim.Play("Open"));
        f.StepSeconds(0.5f);
        Assert.True(anim.IsPlaying);
        Assert.Equal(45f, t.LocalEulerAngles.Y, 0);
        // This brings the total to 1.1 s, past the clip's one-second end. "Open" does not loop, so
        // playing stops, yet the panel has to keep the last key's 90 degrees and not snap back.
        f.StepSeconds(0.6f);
        Assert.False(anim.IsPlaying);
        Assert.Equal(90f, t.LocalEulerAngles.Y, 1);
        // An unknown name is answered with false and not with an exception.
        Assert.False(anim.Play("Missing"));
        Assert.True(anim.Play("Spin"));
        // Three full rounds of a one-second clip. A player that ignored the clip's own Loop mode
        // would have stopped after the first.
        f.StepSeconds(3f);
        Assert.True(anim.IsPlayingClip("Spin"));
    }

    [Fact]
    public void Sprite_frames_advance_at_their_rate_and_loop()
    {
        using var f = new HeadlessFixture();
        SpriteFrameAnimator anim = null!;
        SpriteRenderer sr = null!;
        var sprites = new List<Sprite>();
        f.BuildScene(_ =>
        {
            var tex = new Texture2D(4, 4);
            // The three sprites have identical content, so Assert.Same below can tell frames apart
            // only by reference, which is what identifies the frame shown.
            for (int i = 0; i < 3; i++) sprites.Add(new Sprite(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)));
            var o = new SceneObject("Sparkle");
            sr = o.AddComponent<SpriteRenderer>();
            anim = o.AddComponent<SpriteFrameAnimator>();
            anim.Frames.AddRange(sprites);
            anim.FramesPerSecond = 10f;
        });
        // The first frame is already on the renderer before any time has been stepped.
        Assert.Same(sprites[0], sr.Sprite);
        // At 10 frames per second 0.15 s is frame 1.5, which shows sprite 1. Times halfway between
        // two frame changes keep rounding of the step length from deciding the result.
        f.StepSeconds(0.15f);
        Assert.Same(sprites[1], sr.Sprite);
        f.StepSeconds(0.2f);
        Assert.Same(sprites[0], sr.Sprite); // 0.35 s: frame 3 wraps to 0
        anim.Loop = false;
        bool finished = false;
        // Subscribed before Play, so the end of this run cannot be missed. One second covers ten
        // frame times for three sprites: the animator has to hold the last sprite, raise Finished
        // and stop.
        anim.Finished += _ => finished = true;
        anim.Play();
        f.StepSeconds(1f);
        Assert.Same(sprites[2], sr.Sprite);
        Assert.True(finished);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void Timeline_tracks_follow_time_and_the_wrap_mode()
    {
        using var f = new HeadlessFixture();
        TimelinePlayer player = null!;
        SceneObject flag = null!;
        Transform mover = null!;
        var events = new List<string>();
        f.BuildScene(_ =>
        {
            flag = new SceneObject("Flag");
            mover = new SceneObject("Mover").Transform;
            var asset = new TimelineAsset("Intro");
            // The flag is on from 0.5 s to 1.5 s and off elsewhere while the timeline plays.
            // Revert gives it back the state it had before playing, which is active, once the
            // timeline stops.
            asset.AddActivationTrack(flag).AddClip(0.5f, 1f).AfterStop = ActivationTrack.PostPlayback.Revert;
            var track = asset.AddTransformTrack(mover);
            // A linear curve makes the position easy to predict: from 0 to 4 over two seconds, x
            // is twice the time.
            track.Keys.Curve("", ClipProperty.Position).Smooth = false;
            track.AddPosition(0f, Vector3.Zero).AddPosition(2f, new Vector3(4f, 0f, 0f));
            var o = new SceneObject("Director");
            player = o.AddComponent<TimelinePlayer>();
            player.Asset = asset;
            player.PlayOnAwake = false;
            player.WrapMode = TimelineWrapMode.None;
        });
        // The handlers go on before the first Play, so the list compared below holds the complete
        // sequence.
        player.Played += _ => events.Add("played");
        player.Paused += _ => events.Add("paused");
        player.Stopped += _ => events.Add("stopped");
        // The length comes from the last position key at 2 s, since the activation clip already
        // ends at 1.5 s.
        Assert.Equal(2f, player.Duration);
        player.Play();
        // No frame has been stepped yet, so Play itself must apply the state at time 0, where the
        // activation clip has not begun.
        Assert.False(flag.ActiveSelf);
        f.StepSeconds(1f);
        Assert.True(flag.ActiveSelf);
        Assert.Equal(2f, mover.LocalPosition.X, 2);
        player.Pause();
        f.StepSeconds(0.5f);
        // Half a second passed while paused and x is unchanged, so the clock stood still.
        Assert.Equal(2f, mover.LocalPosition.X, 2);
        player.Resume();
        // Time goes from 1 s to 1.6 s, just beyond the activation clip's end at 1.5 s.
        f.StepSeconds(0.6f);
        Assert.False(flag.ActiveSelf);
        // Now at 2.1 s, past the end. With mode None the player stops and its time returns to 0,
        // but the mover keeps the final x of 4; the position track is not rewound as the flag is.
        f.StepSeconds(0.5f);
        Assert.Equal(TimelineState.Stopped, player.State);
        Assert.Equal(0f, player.Time);
        Assert.Equal(4f, mover.LocalPosition.X, 3);
        Assert.True(flag.ActiveSelf); // reverted to its state before playing
        // Resume raises Played a second time, hence two "played" entries for one Play call.
        Assert.Equal(new[] { "played", "paused", "played", "stopped" }, events);

        player.WrapMode = TimelineWrapMode.Loop;
        player.Play();
        // Looping over a two-second length, 2.5 s wraps to 0.5 s.
        f.StepSeconds(2.5f);
        Assert.Equal(TimelineState.Playing, player.State);
        Assert.Equal(0.5f, player.Time, 2);
        // The mode is changed in mid-play. From 0.5 s another 3 s would reach 3.5 s; Hold clamps
        // that to the 2 s end and leaves the state at Playing.
        player.WrapMode = TimelineWrapMode.Hold;
        f.StepSeconds(3f);
        Assert.Equal(2f, player.Time);
        Assert.Equal(TimelineState.Playing, player.State);
        // Setting the time is followed by Evaluate to pose the mover without stepping a frame: at
        // 1 s x is 2 again.
        player.Time = 1f;
        player.Evaluate();
        Assert.Equal(2f, mover.LocalPosition.X, 2);
    }

    [Fact]
    public void A_timeline_animation_track_overrides_the_animator()
    {
        using var f = new HeadlessFixture();
        Animator a = null!;
        TimelinePlayer player = null!;
        f.BuildScene(_ =>
        {
            var m = Mannequin.CreateSkeleton("M");
            a = m.GetComponent<Animator>()!;
            var clips = new MannequinClips();
            a.Controller = MannequinController.Create(clips);
            var asset = new TimelineAsset();
            // The pose covers the first second only, so the sample at 0.5 s falls inside the clip
            // and the one at 1.5 s after it, when the controller should be back in charge. Play is
            // not called here; the player starts on its own.
            asset.AddAnimationTrack(a).AddClip(clips.Get("Pose_ArmsUp")!, 0f, 1f);
            player = m.AddComponent<TimelinePlayer>();
            player.Asset = asset;
        });
        f.StepSeconds(0.5f);
        var hand = a.GetBoneTransform(HumanBone.LeftHand)!;
        var head = a.GetBoneTransform(HumanBone.Head)!;
        // Hand height relative to the head tells the poses apart without depending on the
        // mannequin's exact size. The margins leave a gap, so no single pose can satisfy both
        // checks.
        Assert.True(hand.Position.Y > head.Position.Y - 0.1f, "arms up while the track plays");
        f.StepSeconds(1f);
        Assert.True(hand.Position.Y < head.Position.Y - 0.3f, "idle again after the track");
    }

    [Fact]
    public void Material_and_tween_component_colour_shortcuts()
    {
        using var f = new HeadlessFixture();
        Material mat = null!;
        TweenComponent comp = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Box");
            o.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube;
            mat = new Material(DefaultMaterials.Lit) { Color = Color.White };
            o.AddComponent<MeshRenderer>().SharedMaterial = mat;
            comp = o.AddComponent<TweenComponent>();
            // The component starts by itself with the scene and fades alpha from 1 to 0 in one
            // second, so 0.5 s reads 0.5. The coarse one-decimal comparison allows for a frame of
            // offset.
            comp.AnimationType = TweenAnimationType.Fade;
            comp.EndFloat = 0f;
            comp.Duration = 1f;
            comp.Ease = Ease.Linear;
        });
        f.StepSeconds(0.5f);
        Assert.Equal(0.5f, mat.Color.A, 1);
        f.StepSeconds(0.6f);
        Assert.Equal(0f, mat.Color.A, 3);
        // Starts from the faded white, whose red is still 1. Halfway through the 0.5 s the linear
        // ease gives red 0.5, and alpha rises back to 1 along with it.
        mat.DoColor(new Color(0f, 0f, 0f, 1f), 0.5f).SetEase(Ease.Linear);
        f.StepSeconds(0.25f);
        Assert.Equal(0.5f, mat.Color.R, 2);
        f.StepSeconds(0.3f);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), mat.Color);
        // The 0.55 s stepped since the start exceed the duration, so a finished tween must no
        // longer be registered for its target.
        Assert.False(Tween.IsTweening(mat));
    }
}

/// <summary>
/// Compares allocation between two runs of 60 frames in one scene, so the fixture's own cost per
/// frame cancels out and only the animation work is judged.
/// </summary>
public class AnimationSteadyStateTests
{
    [Fact]
    public void Mannequins_with_ik_and_moving_blend_shapes_allocate_nothing_per_frame()
    {
        using var f = new HeadlessFixture();
        Animator a = null!;
        FullBodyBipedIK ik = null!;
        BlendShapeRenderer face = null!;
        Transform target = null!;
        f.BuildScene(_ =>
        {
            var m = Mannequin.Create("M", Color.White);
            a = m.GetComponent<Animator>()!;
            face = m.GetComponentInChildren<BlendShapeRenderer>()!;
            ik = m.AddComponent<FullBodyBipedIK>();
            ik.EditorReset();
            target = new SceneObject("T").Transform;
            target.Position = new Vector3(0.3f, 1.6f, 0.3f);
            ik.Solver.RightHandEffector.Target = target;
        });
        a.Play("Dance_2");
        // The first frames may fill caches and grow buffers, so they are run before anything is
        // measured.
        f.Step(20);
        // Baseline: the same modules present, nothing running.
        a.KeepAnimatorStateOnDisable = true;
        a.Enabled = false;
        ik.Enabled = false;
        f.Step(5);
        // The counter covers the calling thread only and never falls, so a difference of two
        // readings is the amount allocated between them.
        long idle = GC.GetAllocatedBytesForCurrentThread();
        f.Step(60);
        long idleCost = GC.GetAllocatedBytesForCurrentThread() - idle;
        a.Enabled = true;
        ik.Enabled = true;
        // Switching the components back on may allocate once; these frames keep that out of the
        // measured stretch.
        f.Step(20);
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // The shape index cycles and the weight varies, for example 40 at i = 20 (140 % 100),
            // so the face has to morph again. The moving target likewise keeps the IK solver from
            // settling on one pose.
            face.SetBlendShapeWeight(i % face.BlendShapeCount, (i * 7) % 100);
            target.Position += new Vector3(0f, 0.001f, 0f);
            f.Step(1);
        }
        Assert.Equal(idleCost, GC.GetAllocatedBytesForCurrentThread() - start);
    }
}
