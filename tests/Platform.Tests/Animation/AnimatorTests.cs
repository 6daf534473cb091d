/*
 * Checks the Animator by playing small generated clips on a simple rig and reading back state
 * info, bone positions, events and warnings. Hold clips keep a bone at a known x and Ramp clips
 * move x by one unit per second, so a position reveals a blend weight or a clip time. Rig builds
 * the scene and owns the fixture; tests advance time by stepping it or by calling Evaluate. The
 * mannequin tests then run the full skeleton with its controllers and check bones, face shapes,
 * named states and parameter-driven transitions.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

/// <summary>Counts animation events by method.</summary>
public sealed class StepReceiver : Behaviour
{
    /// <summary>
    /// Entries keep the order of arrival, so tests can check the sequence as well as the count. The
    /// methods differ in parameter type, and an event's int, string or float parameter reaches the
    /// method that takes it.
    /// </summary>
    public readonly List<string> Calls = new();
    public void OnStep() => Calls.Add("step");
    public void OnFoot(int foot) => Calls.Add("foot" + foot);
    public void OnSay(string text) => Calls.Add("say:" + text);
    /// <summary>
    /// The invariant culture gives "w0.5" even on machines whose locale writes a decimal comma.
    /// </summary>
    public void OnWeight(float w) => Calls.Add("w" + w.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>Moves a bone in LateUpdate (after animation).</summary>
public sealed class LateMover : Behaviour
{
    public Transform? Bone;
    protected override void LateUpdate()
    {
        // Bone is null until the test assigns it, which happens after the scene has been built.
        if (Bone != null) Bone.LocalPosition = new Vector3(9f, 9f, 9f);
    }
}

public class AnimatorTests
{
    // A rig "Root/Bone/Tip"; clips key Bone's local x position to a constant, so the pose shows the blend.
    private static AnimationClip Hold(string name, float x, float length, bool loop)
    {
        // The second key repeats the first value: it gives the clip its length while the bone
        // stands still at x.
        var c = new AnimationClip(name) { WrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        c.AddPositionKey("Bone", 0f, new Vector3(x, 0f, 0f));
        c.AddPositionKey("Bone", length, new Vector3(x, 0f, 0f));
        return c;
    }

    private static AnimationClip Ramp(string name, float length, bool loop)
    {
        var c = new AnimationClip(name) { WrapMode = loop ? WrapMode.Loop : WrapMode.Once };
        // With smoothing off the curve is a straight line, so x equals the clip time in seconds.
        // Tests that read x in the middle of a clip depend on that.
        c.Curve("Bone", ClipProperty.Position).Smooth = false;
        c.AddPositionKey("Bone", 0f, Vector3.Zero);
        c.AddPositionKey("Bone", length, new Vector3(length, 0f, 0f));
        return c;
    }

    /// <summary>
    /// Scene shared by the animator tests: animator and receiver sit together on Root, and the bone
    /// below it carries the keyed positions. Disposing the rig disposes its fixture.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public HeadlessFixture F = new();
        public Animator Animator = null!;
        public Transform Bone = null!;
        public StepReceiver Receiver = null!;

        public Rig(AnimatorController controller, Action<SceneObject>? extra = null)
        {
            F.BuildScene(_ =>
            {
                var root = new SceneObject("Root");
                var bone = new SceneObject("Bone");
                bone.Transform.SetParent(root.Transform, false);
                // Tip serves the masked-layer test; the other clips key Bone alone.
                new SceneObject("Tip").Transform.SetParent(bone.Transform, false);
                Bone = bone.Transform;
                Receiver = root.AddComponent<StepReceiver>();
                Animator = root.AddComponent<Animator>();
                Animator.Controller = controller;
                // Runs while the scene is still being built, so extra components join Root
                // together with the animator.
                extra?.Invoke(root);
            });
        }

        public float X => Bone.LocalPosition.X;
        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// A rests at x = 0 and B at x = 1, so during a fade from A to B x is the weight of B. A is
    /// added first and is the state the layer starts in.
    /// </summary>
    private static AnimatorController TwoStates(out AnimatorState a, out AnimatorState b, float lenA = 2f, float lenB = 2f)
    {
        var c = new AnimatorController("Test");
        var layer = c.AddLayer("Base");
        a = layer.AddState("A", Hold("clipA", 0f, lenA, true));
        b = layer.AddState("B", Hold("clipB", 1f, lenB, true));
        return c;
    }

    [Fact]
    public void State_info_counts_loops_in_the_normalized_time()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        layer.AddState("Walk", Ramp("walk", 2f, true));
        layer.AddState("Once", Ramp("once", 2f, false));
        using var rig = new Rig(c);
        // 5 s on a 2 s clip reads 2.5: two finished loops and half of the third.
        rig.F.StepSeconds(5f);
        var info = rig.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(2.5f, info.NormalizedTime, 2);
        Assert.Equal(2f, info.Length, 4);
        Assert.True(info.Loop);
        Assert.True(info.IsName("Walk"));
        // A state answers to its short name and to the name with its layer in front; ShortNameHash
        // and FullPathHash are the hashes of these two forms.
        Assert.True(info.IsName("Base.Walk"));
        Assert.False(info.IsName("Once"));
        Assert.Equal(Animator.StringToHash("Walk"), info.ShortNameHash);
        Assert.Equal(Animator.StringToHash("Base.Walk"), info.FullPathHash);
        Assert.Equal(1f, rig.X, 2); // 5 s on a 2 s loop: 1 s in

        rig.Animator.Play("Once", 0, 0f);
        rig.F.StepSeconds(3f);
        info = rig.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(1.5f, info.NormalizedTime, 2); // keeps growing past the end
        Assert.False(info.Loop);
        Assert.Equal(2f, rig.X, 3); // the pose holds the end
    }

    [Fact]
    public void Play_without_time_keeps_a_running_state_and_hash_zero_moves_the_current_time()
    {
        var c = TwoStates(out _, out _);
        using var rig = new Rig(c);
        rig.F.StepSeconds(1f);
        // A is already playing, so without a time the call changes nothing and 1 s of 2 s still
        // reads 0.5. With a time given, even the running state jumps, and a hash of 0 stands for
        // whichever state is current.
        rig.Animator.Play("A");
        Assert.Equal(0.5f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        rig.Animator.Play(0, 0, 0.25f);
        Assert.Equal(0.25f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        rig.Animator.Play("A", 0, 0f);
        Assert.Equal(0f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 4);
    }

    [Fact]
    public void Cross_fade_in_normalized_time_blends_over_the_source_length()
    {
        var c = TwoStates(out _, out _);
        using var rig = new Rig(c);
        rig.F.Step(1);
        rig.Animator.CrossFade("B", 0.5f); // half of A's 2 s = 1 s
        Assert.True(rig.Animator.IsInTransition(0));
        // A quarter of the one-second fade gives the weights 0.75 and 0.25, so x is 0.75 × 0 +
        // 0.25 × 1 = 0.25.
        rig.F.StepSeconds(0.25f);
        var cur = rig.Animator.GetCurrentAnimatorClipInfo(0);
        var next = rig.Animator.GetNextAnimatorClipInfo(0);
        Assert.Equal("clipA", cur[0].Clip.Name);
        Assert.Equal(0.75f, cur[0].Weight, 2);
        Assert.Equal("clipB", next[0].Clip.Name);
        Assert.Equal(0.25f, next[0].Weight, 2);
        Assert.Equal(0.25f, rig.X, 2);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(rig.Animator.GetNextAnimatorStateInfo(0).IsName("B"));
        rig.F.StepSeconds(0.5f);
        Assert.Equal(0.75f, rig.X, 2);
        // That makes 1.05 s in total, just past the end: B becomes the current state, and the info
        // for a next state is no longer valid.
        rig.F.StepSeconds(0.3f);
        Assert.False(rig.Animator.IsInTransition(0));
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(rig.Animator.GetNextAnimatorStateInfo(0).IsValid);
        Assert.Equal(1f, rig.X, 4);
    }

    [Theory]
    [InlineData(true, 0.4f, 0.5f, 0.25f)]   // fixed: 0.4 s, offset 0.5 s of 2 s
    [InlineData(false, 0.2f, 0.5f, 0.5f)]   // normalized: 0.2 of 2 s = 0.4 s, offset half the clip
    public void Cross_fades_start_the_destination_at_the_offset(bool fixedTime, float duration, float offset, float expectedStart)
    {
        var c = TwoStates(out _, out _);
        using var rig = new Rig(c);
        rig.F.Step(1);
        if (fixedTime) rig.Animator.CrossFadeInFixedTime("B", duration, 0, offset);
        else rig.Animator.CrossFade("B", duration, 0, offset);
        // Read before a further step, so the offset has to be applied by the call itself and not
        // by the next frame.
        Assert.Equal(expectedStart, rig.Animator.GetNextAnimatorStateInfo(0).NormalizedTime, 4);
        // 0.2 s is half of the fade. The destination has meanwhile played 0.2 s of its 2 s, which
        // adds 0.1 to its start.
        rig.F.StepSeconds(0.2f);
        Assert.Equal(0.5f, rig.Animator.GetAnimatorTransitionInfo(0).NormalizedTime, 2);
        Assert.Equal(0.4f, rig.Animator.GetAnimatorTransitionInfo(0).Duration, 3);
        Assert.Equal(expectedStart + 0.1f, rig.Animator.GetNextAnimatorStateInfo(0).NormalizedTime, 2);
        rig.F.StepSeconds(0.25f);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void A_cross_fade_interrupting_another_fades_from_the_shown_pose()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        layer.AddState("A", Hold("a", 0f, 1f, true));
        layer.AddState("B", Hold("b", 1f, 1f, true));
        layer.AddState("C", Hold("c", 3f, 1f, true));
        using var rig = new Rig(c);
        rig.F.Step(1);
        rig.Animator.CrossFadeInFixedTime("B", 1f);
        rig.F.StepSeconds(0.5f);
        float before = rig.X;
        Assert.Equal(0.5f, before, 2);
        // The pose is now halfway between A and B. One frame of 1/60 s towards C adds about (3 -
        // 0.5) / 60 = 0.04, within the 0.1 allowed below. A fade starting from A or B alone would
        // jump to about 0 or 1.
        rig.Animator.CrossFadeInFixedTime("C", 1f);
        rig.F.Step(1);
        Assert.InRange(rig.X, before, before + 0.1f); // no jump
        rig.F.StepSeconds(1.1f);
        Assert.Equal(3f, rig.X, 3);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
    }

    [Fact]
    public void Triggers_are_consumed_by_the_transition_they_fire()
    {
        var c = TwoStates(out var a, out var b);
        c.AddTrigger("Go");
        // Both directions wait for the same trigger. If it stayed set after firing, the layer
        // would swing back and forth on each frame, and the five extra frames below, an odd
        // number, would end in A.
        a.AddTransition(b).When("Go").WithDuration(0f);
        b.AddTransition(a).When("Go").WithDuration(0f);
        using var rig = new Rig(c);
        rig.F.Step(1);
        rig.Animator.SetTrigger("Go");
        // Setting a trigger twice does not queue two: the one transition uses it up.
        rig.Animator.SetTrigger("Go");
        Assert.True(rig.Animator.GetBool("Go"));
        rig.F.Step(1);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(rig.Animator.GetBool("Go"));
        rig.F.Step(5);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));

        // A reset before the next frame withdraws the trigger, so no transition gets to see it.
        rig.Animator.SetTrigger("Go");
        rig.Animator.ResetTrigger("Go");
        rig.F.Step(3);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void Exit_time_and_parameter_conditions_drive_transitions()
    {
        var c = new AnimatorController();
        // Here -1 stands for no pose: it does not meet the any-state condition, which asks for 1,
        // and it is the value that leads from Pose back to Idle.
        c.AddInt("Pose", -1);
        c.AddFloat("Speed");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", Hold("idle", 0f, 1f, true));
        var wave = layer.AddState("Wave", Hold("wave", 1f, 1f, false));
        var pose = layer.AddState("Pose", Hold("pose", 5f, 1f, true));
        var walk = layer.AddState("Walk", Hold("walk", 2f, 1f, true));
        // An exit transition names no target; leaving the layer this way ends in its starting
        // state, Idle. It waits for no parameter, just for the full length of the clip.
        wave.AddExitTransition().WithExitTime(1f).WithDuration(0f);
        var toPose = layer.AddAnyStateTransition(pose).AddCondition(AnimatorConditionMode.Equals, 1f, "Pose").WithDuration(0f);
        // The integer stays at 1 after the switch. Without this the any-state transition would
        // also apply to Pose itself and restart it on every frame, keeping its time near 0.
        toPose.CanTransitionToSelf = false;
        pose.AddTransition(idle).AddCondition(AnimatorConditionMode.Equals, -1f, "Pose").WithDuration(0f);
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.Greater, 0.1f, "Speed").WithDuration(0f);
        using var rig = new Rig(c);

        rig.Animator.Play("Wave");
        rig.F.StepSeconds(0.9f);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        rig.F.StepSeconds(0.15f);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        rig.Animator.SetInteger("Pose", 1);
        rig.F.Step(1);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Pose"));
        float t = rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
        rig.F.Step(10);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime > t); // not re-entered every frame
        rig.Animator.SetInteger("Pose", -1);
        rig.Animator.SetFloat("Speed", 1f);
        // Two switches are due, Pose to Idle on -1 and then Idle to Walk on a Speed above 0.1, and
        // two frames give each its turn.
        rig.F.Step(2);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
    }

    [Fact]
    public void Events_fire_once_per_loop_with_their_parameters()
    {
        var clip = Ramp("walk", 1f, true);
        clip.AddEvent(new AnimationEvent(0.25f, "OnFoot") { IntParameter = 1 });
        clip.AddEvent(new AnimationEvent(0.75f, "OnFoot") { IntParameter = 2 });
        clip.AddEvent(new AnimationEvent(0f, "OnSay") { StringParameter = "hi" });
        // No component on the rig has a method of this name; the event has to pass without an
        // error.
        clip.AddEvent(new AnimationEvent(0.5f, "Nobody"));
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Walk", clip);
        using var rig = new Rig(c);
        // The received events lie at 0, 0.25 and 0.75 of a one-second loop. 2.1 s covers two whole
        // loops and the start of a third, hence the seventh entry.
        rig.F.StepSeconds(2.1f);
        Assert.Equal(new[] { "say:hi", "foot1", "foot2", "say:hi", "foot1", "foot2", "say:hi" }, rig.Receiver.Calls);
        Assert.Empty(rig.F.Errors);
        rig.Receiver.Calls.Clear();
        rig.Animator.Enabled = false;
        rig.Animator.Evaluate(2f); // one big step crosses every event twice
        Assert.Equal(6, rig.Receiver.Calls.Count);
    }

    [Fact]
    public void Events_of_a_clip_that_does_not_loop_fire_once()
    {
        var clip = Ramp("once", 1f, false);
        clip.AddEvent(new AnimationEvent(0.5f, "OnWeight") { FloatParameter = 0.5f });
        // An event exactly at the end still fires, and the two seconds that the state goes on
        // after the clip do not repeat it.
        clip.AddEvent(new AnimationEvent(1f, "OnStep"));
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Once", clip);
        using var rig = new Rig(c);
        rig.F.StepSeconds(3f);
        Assert.Equal(new[] { "w0.5", "step" }, rig.Receiver.Calls);
    }

    [Fact]
    public void A_masked_upper_layer_overrides_with_its_weight()
    {
        var c = new AnimatorController();
        var b = c.AddLayer("Base");
        var baseClip = Hold("base", 0f, 1f, true);
        baseClip.AddPositionKey("Bone/Tip", 0f, new Vector3(0f, 1f, 0f));
        b.AddState("Idle", baseClip);
        var upper = c.AddLayer("Upper");
        // The mask goes by bone name while clips address bones by path, so "Tip" lets "Bone/Tip"
        // through and holds back "Bone".
        upper.MaskBones = new List<string> { "Tip" };
        var upperClip = new AnimationClip("upper") { WrapMode = WrapMode.Loop };
        upperClip.AddPositionKey("Bone", 0f, new Vector3(8f, 0f, 0f));
        upperClip.AddPositionKey("Bone/Tip", 0f, new Vector3(0f, 3f, 0f));
        // Added first, so the upper layer starts in a state without a clip and leaves the base
        // pose alone until Raise is played.
        upper.AddState("Empty");
        upper.AddState("Raise", upperClip);
        using var rig = new Rig(c);
        var tip = rig.Bone.Find("Tip")!;
        rig.F.Step(2);
        Assert.Equal(1f, tip.LocalPosition.Y, 4);
        rig.Animator.SetLayerWeight(1, 0.5f);
        rig.Animator.Play("Raise", 1);
        rig.F.Step(2);
        // Half weight between the base layer's 1 and the upper layer's 3 gives 2.
        Assert.Equal(2f, tip.LocalPosition.Y, 3);
        Assert.Equal(0f, rig.X, 4); // outside the mask
        Assert.Equal(1, rig.Animator.GetLayerIndex("Upper"));
    }

    [Fact]
    public void Disabling_freezes_the_pose_and_enabling_starts_over_unless_kept()
    {
        var c = new AnimatorController();
        var layer = c.AddLayer("Base");
        layer.AddState("Walk", Ramp("walk", 4f, true));
        layer.AddState("Other", Hold("o", 9f, 1f, true));
        using var rig = new Rig(c);
        rig.F.StepSeconds(1f);
        rig.Animator.Enabled = false;
        float frozen = rig.X;
        rig.F.StepSeconds(1f);
        Assert.Equal(frozen, rig.X);
        // A state requested while the animator is disabled is lost: enabling goes back to the
        // first state at time 0, and does so at once, before the next frame.
        rig.Animator.Play("Other");
        rig.Animator.Enabled = true;
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        Assert.Equal(0f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);

        // With this set, the one second played of the 4 s clip survives switching off and on: 1 /
        // 4 = 0.25.
        rig.Animator.KeepAnimatorStateOnDisable = true;
        rig.F.StepSeconds(1f);
        rig.Animator.Enabled = false;
        rig.Animator.Enabled = true;
        Assert.Equal(0.25f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
    }

    [Fact]
    public void Late_update_followers_win_over_animation()
    {
        var c = new AnimatorController();
        c.AddLayer("Base").AddState("Walk", Ramp("walk", 1f, true));
        LateMover mover = null!;
        using var rig = new Rig(c, root => mover = root.AddComponent<LateMover>());
        mover.Bone = rig.Bone;
        // The mover's value remains because LateUpdate runs after the animation. In the other
        // order the clip would overwrite it with an x between 0 and 1.
        rig.F.Step(3);
        Assert.Equal(new Vector3(9f, 9f, 9f), rig.Bone.LocalPosition);
    }

    [Fact]
    public void Unknown_states_and_parameters_warn_without_throwing()
    {
        var c = TwoStates(out _, out _);
        c.AddFloat("Speed");
        using var rig = new Rig(c);
        rig.Animator.Play("Nope");
        rig.Animator.CrossFade("Nope", 0.1f);
        rig.Animator.SetFloat("Missing", 1f);
        rig.Animator.SetFloat("Missing", 2f);
        rig.Animator.SetInteger("Speed", 1);
        rig.F.Step(2);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        // The four come from Play, CrossFade, the missing float and the integer write to a float
        // parameter. That last write is dropped as well, so Speed stays at 0.
        Assert.Equal(4, rig.F.Warnings.Length); // the repeated missing parameter warns once
        Assert.Equal(0f, rig.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void The_speed_parameter_and_animator_speed_scale_playback()
    {
        var c = new AnimatorController();
        c.AddFloat("AnimationSpeed", 1f);
        var s = c.AddLayer("Base").AddState("Walk", Ramp("walk", 2f, true));
        // The parameter multiplies the state's speed: 0.5 s at 2 covers 1 s of a 2 s clip, which
        // reads 0.5. Setting Animator.Speed to 0 then stops the time altogether.
        s.SpeedParameter = "AnimationSpeed";
        using var rig = new Rig(c);
        rig.Animator.SetFloat("AnimationSpeed", 2f);
        rig.F.StepSeconds(0.5f);
        Assert.Equal(0.5f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        Assert.Equal(2f, rig.Animator.GetCurrentAnimatorStateInfo(0).SpeedMultiplier);
        rig.Animator.Speed = 0f;
        rig.F.StepSeconds(0.5f);
        Assert.Equal(0.5f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
    }

    [Fact]
    public void A_running_animator_allocates_nothing_per_frame()
    {
        var clip = Ramp("walk", 1f, true);
        clip.AddEvent(0.5f, "OnStep");
        var c = TwoStates(out var a, out var b);
        c.AddLayer("Base2").AddState("W", clip);
        c.AddTrigger("Go");
        a.AddTransition(b).When("Go").WithDuration(0.2f);
        b.AddTransition(a).When("Go").WithDuration(0.2f);
        using var rig = new Rig(c);
        rig.Animator.SetLayerWeight(1, 0.5f);
        // Room for the recorded events is made up front, since a growing list would allocate
        // during the measurement and be charged to the animator.
        rig.Receiver.Calls.Capacity = 1000;
        rig.F.Step(10);
        // Baseline: the same frames with the animation module present but the animator off.
        rig.Animator.KeepAnimatorStateOnDisable = true;
        rig.Animator.Enabled = false;
        rig.F.Step(10);
        long idle = GC.GetAllocatedBytesForCurrentThread();
        // 120 frames, the same number as the measured loop below runs (4 × 30), so what the
        // fixture itself allocates per frame cancels out.
        rig.F.Step(120);
        long idleCost = GC.GetAllocatedBytesForCurrentThread() - idle;
        rig.Animator.Enabled = true;
        // One round of the measured steps runs before counting starts, so that buffers made once
        // and then reused are left out of the cost.
        rig.Animator.SetTrigger("Go");
        rig.F.Step(15);
        rig.Animator.CrossFadeInFixedTime("A", 0.1f); // the first interruption makes the snapshot buffers
        rig.F.Step(15);
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++)
        {
            rig.Animator.SetTrigger("Go");
            rig.F.Step(15);
            rig.Animator.CrossFadeInFixedTime("A", 0.1f);
            rig.F.Step(15);
        }
        long cost = GC.GetAllocatedBytesForCurrentThread() - start;
        // Equality in bytes leaves no slack, and the trigger and cross-fade calls inside the loop
        // are measured too.
        Assert.Equal(idleCost, cost);
        Assert.NotEmpty(rig.Receiver.Calls);
    }
}

public class MannequinTests
{
    [Fact]
    public void The_mannequin_has_every_bone_and_the_face_shapes()
    {
        using var f = new HeadlessFixture();
        Animator a = null!;
        f.BuildScene(_ => a = Mannequin.CreateSkeleton("M").GetComponent<Animator>()!);
        // Goes through the enum, so a new HumanBone value without a matching object in the
        // skeleton fails here. The lookup by bone and the lookup by path must lead to the same
        // transform.
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var t = a.GetBoneTransform(bone);
            Assert.NotNull(t);
            Assert.Equal(bone.ToString(), t!.SceneObject.Name);
            Assert.Equal(t, a.Transform.Find(Mannequin.PathOf(bone)));
        }
        var face = a.Transform.Find(Mannequin.FacePath)!.SceneObject.GetComponent<BlendShapeRenderer>()!;
        Assert.Equal(Mannequin.FaceShapes.Length, face.BlendShapeCount);
        // Positions matter as well as names: EyeClosedR is fixed at 0 and AngryMouthOpen at 13,
        // with smile somewhere after them. An unknown name gives -1.
        Assert.Equal(0, face.GetBlendShapeIndex("EyeClosedR"));
        Assert.Equal(13, face.GetBlendShapeIndex("AngryMouthOpen"));
        Assert.True(face.GetBlendShapeIndex("smile") > 13);
        Assert.Equal(-1, face.GetBlendShapeIndex("nope"));
        // Weights stop at 100, so 150 is cut down to that.
        face.SetBlendShapeWeight(0, 150f);
        Assert.Equal(100f, face.GetBlendShapeWeight(0));
    }

    [Theory]
    [InlineData("Idle")]
    [InlineData("Idle_Happy")]
    [InlineData("Idle_Sexy")]
    [InlineData("Catwalk")]
    [InlineData("View_1")]
    [InlineData("View_2")]
    [InlineData("View_3")]
    [InlineData("Select_1")]
    [InlineData("Select_2")]
    [InlineData("Select_3")]
    [InlineData("Discard_1")]
    [InlineData("Discard_2")]
    [InlineData("Discard_3")]
    [InlineData("Boxer_Idle")]
    [InlineData("Boxer_DodgeLeft")]
    [InlineData("Boxer_DodgeRight")]
    [InlineData("Boxer_Victory")]
    [InlineData("Walk")]
    [InlineData("Run")]
    [InlineData("Dance_1")]
    [InlineData("Dance_2")]
    [InlineData("Dance_3")]
    public void Every_named_state_plays_and_moves_the_body(string state)
    {
        using var f = new HeadlessFixture();
        Animator a = null!;
        f.BuildScene(_ =>
        {
            a = Mannequin.CreateSkeleton("M").GetComponent<Animator>()!;
            a.Controller = MannequinController.Create();
        });
        f.Step(1);
        var bones = Enum.GetValues<HumanBone>().Select(b => a.GetBoneTransform(b)!).ToArray();
        a.Play(state, 0, 0f);
        // One frame applies the opening pose of the state, so the snapshot taken next belongs to
        // it and not to the pose shown before.
        f.Step(1);
        var first = bones.Select(b => b.Position).ToArray();
        // Keeps the greatest summed distance of the bones from the snapshot and not the last one,
        // because a looping move may be back near its start when the 40 frames end.
        float most = 0f;
        for (int i = 0; i < 40; i++)
        {
            f.Step(1);
            float moved = 0f;
            for (int k = 0; k < bones.Length; k++) moved += Vector3.Distance(bones[k].Position, first[k]);
            most = MathF.Max(most, moved);
        }
        // The state must still be current after about 0.7 s, so one that leaves sooner fails. Its
        // clip is expected to carry the state's name behind a common prefix.
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(state));
        Assert.Equal(MannequinClips.Prefix + state, a.GetCurrentAnimatorClipInfo(0)[0].Clip.Name);
        Assert.True(most > 0.05f, state + " hardly moves: " + most);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_pose_parameter_holds_a_pose_and_minus_one_returns_to_idle()
    {
        using var f = new HeadlessFixture();
        Animator a = null!;
        f.BuildScene(_ =>
        {
            a = Mannequin.CreateSkeleton("M").GetComponent<Animator>()!;
            a.Controller = MannequinController.Create();
        });
        f.Step(2);
        // Poses follow one another without a -1 in between, so each has to be reachable from the
        // one before. Half a second leaves time for the change.
        foreach (var (value, state) in MannequinController.Poses)
        {
            a.SetInteger("Pose", value);
            f.StepSeconds(0.5f);
            Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName(state), state);
        }
        a.SetInteger("Pose", -1);
        f.StepSeconds(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        a.SetTrigger("To_Walk");
        f.StepSeconds(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        a.SetTrigger("To_Idle");
        f.StepSeconds(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void The_stickman_walks_by_speed_and_falls_on_its_trigger()
    {
        using var f = new HeadlessFixture();
        Animator a = null!;
        f.BuildScene(_ =>
        {
            a = Mannequin.CreateSkeleton("M").GetComponent<Animator>()!;
            a.Controller = MannequinController.CreateStickman();
        });
        // 1.5 has to select Walk and 5 has to select Run; the limit between them is set in the
        // controller and is not pinned down here.
        a.SetFloat("Speed", 1.5f);
        f.StepSeconds(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        a.SetFloat("Speed", 5f);
        f.StepSeconds(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        // Speed goes to 0 along with the trigger so that, once the fall is over, no speed calls
        // for Walk or Run and the figure ends in Idle.
        a.SetFloat("Speed", 0f);
        a.SetTrigger("Fall");
        f.StepSeconds(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fall"));
        f.StepSeconds(3f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }
}
