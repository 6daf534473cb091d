/*
 * Checks the after-images a skinned character leaves behind: when a copy is made, how it freezes
 * the pose, how it fades and when it dies. Build prepares a template and a character whose
 * controller makes copies from it; the tests then step frames and compare CacheDataList, the
 * copies the controller tracks, with Living, the copies that exist in the scene. Frame counts and
 * alphas rest on the controller's untuned values: an interval of 0.25 s, a life of 0.5 s and a
 * minimum movement of 0.1.
 */
using System.Numerics;
using Content.Scenes;
using Platform;
using Testing;

namespace Geometry.Tests;

public class AfterImageTests
{
    /// <summary>
    /// Gives a test the objects it tunes or reads; Build fills each field before returning.
    /// </summary>
    private sealed class Rig
    {
        public SceneObject Character = null!;
        public SkinnedMeshRendererAfterImageController Controller = null!;
        public SceneObject Template = null!;
        public Material Ghost = null!;
    }

    // A walking figure at (0, 0, 4) with an after-image controller on it, and the after-image template: the
    // same figure with an instance controller. Every part can be tuned before the scene wakes.
    private static Rig Build(HeadlessFixture f, Action<SkinnedMeshRendererAfterImageController>? tune = null, bool walking = true)
    {
        var rig = new Rig();
        var controller = SkinnedFigure.Controller();
        rig.Ghost = new Material(Shader.Standard) { Name = "Ghost", Color = new Color(0.4f, 0.9f, 1f, 0.6f), RenderMode = MaterialRenderMode.Fade };
        // Objects built in this scope serve as templates and not as scene objects, so Living does
        // not count the template's own instance controller.
        using (f.Runtime.BeginTemplateBuild())
        {
            // The template shares the character's animator controller, so a state taken from the
            // character also exists on the copy.
            rig.Template = SkinnedFigure.Build("After-image", new Material(Shader.Standard), new Material(Shader.Standard), controller);
            var instance = rig.Template.AddComponent<SkinnedMeshRendererAfterImageInstanceController>();
            instance._skinnedMeshRenderer = rig.Template.GetComponentInChildren<SkinnedMeshRenderer>();
            instance._animator = rig.Template.GetComponent<Animator>();
        }
        f.BuildScene(_ =>
        {
            rig.Character = SkinnedFigure.Build("Walker", new Material(Shader.Standard), new Material(Shader.Standard), controller);
            rig.Character.Transform.Position = new Vector3(0f, 0f, 4f);
            rig.Controller = rig.Character.AddComponent<SkinnedMeshRendererAfterImageController>();
            rig.Controller._canCache = true;
            rig.Controller._afterImageMaterial = rig.Ghost;
            rig.Controller._cacheAnimator = rig.Character.GetComponent<Animator>();
            rig.Controller._cacheTransform = rig.Character.Transform;
            rig.Controller._template = rig.Template;
            // Runs after the assignments above, so a test can override them, for instance by
            // turning _canCache off.
            tune?.Invoke(rig.Controller);
        });
        // This drives only the animation. The walk plays on the spot, and tests that need movement
        // change the transform themselves.
        rig.Character.GetComponent<Animator>()!.SetBool(SkinnedFigure.WalkingParameter, walking);
        return rig;
    }

    /// <summary>
    /// Searches the scene instead of the controller's list, so a copy that was dropped from the
    /// list but not destroyed would still be counted.
    /// </summary>
    private static int Living(HeadlessFixture f)
    {
        var list = new List<SkinnedMeshRendererAfterImageInstanceController>();
        EngineObject.FindObjectsOfType(list);
        return list.Count;
    }

    /// <summary>
    /// The figure stands 4 units from the origin. If the first movement test measured from (0, 0,
    /// 0), it would see 4 units, well over 0.1, and make a false copy.
    /// </summary>
    [Fact]
    public void A_character_standing_still_away_from_the_origin_makes_no_copies()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        f.StepSeconds(2f);
        Assert.Empty(rig.Controller.CacheDataList);
        Assert.Equal(0, Living(f));
    }

    /// <summary>
    /// The limit is inclusive: exactly 0.1 makes a copy and 0.09 does not. A rise of 5 counts only
    /// when the vertical axis is not ignored.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, true, 1)]
    [InlineData(0.09f, 0f, true, 0)]
    [InlineData(0f, 5f, true, 0)]  // up and down does not count by default
    [InlineData(0f, 5f, false, 1)]
    public void A_copy_is_made_once_the_character_has_moved_far_enough_between_two_tests(float dx, float dy, bool ignoreY, int copies)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, c => c._ignoreYForMinimumOffset = ignoreY);
        f.StepSeconds(0.5f); // the tests now run every frame, each measuring one frame's movement
        Assert.Empty(rig.Controller.CacheDataList);
        rig.Character.Transform.Position += new Vector3(dx, dy, 0f);
        f.Step();
        Assert.Equal(copies, rig.Controller.CacheDataList.Count);
        Assert.Equal(copies, Living(f));
        if (copies == 1)
        {
            // The copy stands where the character was and has no parent, so it stays behind when
            // the character moves on.
            var copy = rig.Controller.CacheDataList[0].InstanceController!.Transform;
            Assert.Equal(rig.Character.Transform.Position, copy.Position);
            Assert.Null(copy.Parent);
        }
    }

    [Fact]
    public void After_a_stop_a_character_walking_on_makes_copies_again_at_walking_pace()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        f.StepSeconds(1f); // standing: the test now runs every frame
        var made = new List<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            rig.Character.Transform.Position += new Vector3(0.02f, 0f, 0f); // 1.2 units a second
            f.Step();
            // Copies leave the list when they die, so the positions are gathered every frame. A
            // copy does not move, which lets its exact position identify it.
            foreach (var c in rig.Controller.CacheDataList)
            {
                var p = c.InstanceController!.Transform.Position;
                if (!made.Contains(p)) made.Add(p);
            }
        }
        // Measured over one frame the walk never covers 0.1; measured from the last copy it does every 5 frames
        // at first, then once per interval.
        Assert.InRange(made.Count, 4, 6);
        // At 0.02 a frame, 0.1 is reached in the fifth or sixth frame, at 0.12 at the latest.
        Assert.True(made[0].X < 0.13f);
        // The small tolerance covers rounding from adding 0.02 many times over.
        for (int i = 1; i < made.Count; i++) Assert.True(made[i].X - made[i - 1].X >= 0.1f - 1e-4f);
    }

    [Fact]
    public void Without_a_movement_test_a_copy_comes_every_interval_and_lives_its_duration()
    {
        using var f = new HeadlessFixture();
        // An eighth of a second is exact in binary, so the timers reach their limits without
        // rounding and the frame counts can be asserted exactly.
        f.FrameDelta = 0.125f; // 0.25 s is two frames, 0.5 s four
        // A minimum of 0 switches the movement test off, so even a standing character makes
        // copies.
        var rig = Build(f, c => c._minimumOffsetForAfterImage = 0f);
        var counts = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            f.Step();
            counts.Add(rig.Controller.CacheDataList.Count);
        }
        // Made at frames 2, 4, 6, 8; each is aged in the frame that makes it and goes in its fourth frame.
        Assert.Equal(new[] { 0, 1, 1, 2, 1, 2, 1, 2 }, counts);
        // In frame 9 the copy from frame 6 dies and only the one from frame 8 is left, this time
        // counted in the scene.
        f.Step();
        Assert.Equal(1, Living(f));
    }

    [Fact]
    public void At_60_frames_a_second_a_copy_lives_about_30_frames_and_its_alpha_falls_a_thirtieth_a_frame()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, c => c._minimumOffsetForAfterImage = 0f);
        int frames = 0;
        // The cap of 60 frames makes a controller that produces nothing fail the test instead of
        // hanging it.
        while (rig.Controller.CacheDataList.Count == 0 && frames < 60)
        {
            f.Step();
            frames++;
        }
        // 0.25 s is 15 frames at this rate; rounding in the summed frame times may cost one more.
        Assert.InRange(frames, 15, 16);
        // Stops new copies so that the list can run empty; the living copy goes on ageing.
        rig.Controller._canCache = false;
        var copy = rig.Controller.CacheDataList[0].InstanceController!;
        Assert.Equal(0.6f * (1f - 1f / 30f), copy.Material!.Color.A, 4);
        // Starts at 1 because the copy was already aged in the frame that made it, which is also
        // why its alpha is 0.58 and not 0.6 above.
        int life = 1;
        while (rig.Controller.CacheDataList.Count > 0 && life < 100)
        {
            f.Step();
            life++;
        }
        Assert.InRange(life, 30, 31);
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void With_the_switch_off_no_copies_come_but_Cache_still_makes_one_that_fades_and_dies()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, c => c._canCache = false);
        // A jump this long would pass the movement test, so the empty list is due to the switch
        // alone.
        rig.Character.Transform.Position = new Vector3(3f, 0f, 0f);
        f.StepSeconds(1f);
        Assert.Empty(rig.Controller.CacheDataList);

        rig.Controller.Cache();
        Assert.Single(rig.Controller.CacheDataList);
        var copy = rig.Controller.CacheDataList[0].InstanceController!;
        // Kept in a variable of its own so that it can still be checked once the copy is gone.
        var material = copy.Material!;
        f.StepSeconds(0.25f);
        // Half of the 0.5 s life leaves about half of the alpha, 0.3; the margin allows for a
        // frame or so either way.
        Assert.InRange(material.Color.A, 0.25f, 0.35f);
        f.StepSeconds(0.3f);
        Assert.Empty(rig.Controller.CacheDataList);
        Assert.False(copy.IsAlive);
        Assert.False(material.IsAlive); // the private material goes with its copy
    }

    [Fact]
    public void A_copy_freezes_the_pose_of_its_moment_and_paints_every_slot_with_one_private_material()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, c => c._canCache = false);
        // Takes the walk well past its start, so the pose to freeze differs from the rest pose.
        f.StepSeconds(0.7f);
        var character = rig.Character.GetComponent<Animator>()!;
        var characterSkin = rig.Character.GetComponentInChildren<SkinnedMeshRenderer>()!;
        rig.Controller.Cache();
        var copy = rig.Controller.CacheDataList[0].InstanceController!;
        f.Step(); // the copy's animator applies the frozen pose; the character walks on a frame
        var copyAnimator = copy.GetComponent<Animator>()!;
        Assert.Equal(0f, copyAnimator.Speed);
        var state = copyAnimator.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName("Walk"));
        var frozen = copy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // Copied to an array because the span shows the mesh's current vertices, and the later
        // comparison needs those of this moment.
        var pose = frozen.SkinnedMesh!.VertexSpan.ToArray();
        Assert.NotEqual(pose, frozen.SharedMesh!.VertexSpan.ToArray()); // bent, not the rest pose
        f.StepSeconds(0.3f);
        Assert.Equal(pose, frozen.SkinnedMesh.VertexSpan.ToArray());
        Assert.NotEqual(pose, characterSkin.SkinnedMesh!.VertexSpan.ToArray());
        Assert.True(character.GetCurrentAnimatorStateInfo(0).NormalizedTime > state.NormalizedTime);

        Assert.Equal(2, frozen.MaterialCount);
        // The figure has two material slots, and one instance fills both, so a single alpha change
        // fades the whole copy.
        Assert.Same(copy.Material, frozen.GetSharedMaterial(0));
        Assert.Same(copy.Material, frozen.GetSharedMaterial(1));
        Assert.NotSame(rig.Ghost, copy.Material);
        Assert.Equal(0.6f, rig.Ghost.Color.A); // the shared material is never faded
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void With_the_game_paused_copies_fade_in_real_time_only_when_counting_it(bool unscaled, bool fades)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, c => c._useUnscaledTime = unscaled);
        rig.Controller.Cache();
        f.Step();
        float alpha = rig.Controller.CacheDataList[0].InstanceController!.Material!.Color.A;
        Time.TimeScale = 0f;
        f.Step(10);
        // Ten real frames take 10/30 of 0.6, or 0.2, off the alpha, well beyond the margin of 0.1;
        // on game time it does not move.
        Assert.Equal(fades, rig.Controller.CacheDataList[0].InstanceController!.Material!.Color.A < alpha - 0.1f);
        f.StepSeconds(1f);
        // The character stands still, so no new copy can blur the count: the old one has either
        // run out or is still waiting.
        Assert.Equal(fades ? 0 : 1, rig.Controller.CacheDataList.Count);
    }

    [Fact]
    public void Destroying_the_controller_takes_every_living_copy_with_it()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, c => c._canCache = false);
        rig.Controller.Cache();
        rig.Controller.Cache();
        f.Step();
        Assert.Equal(2, Living(f));
        EngineObject.Destroy(rig.Controller);
        // The copies are only a few frames into a life of about 30, so they vanish because of the
        // controller and not from age.
        f.Step(2);
        Assert.Equal(0, Living(f));
    }
}
