/*
 * Plays the balancing minigame and its view in a headless scene and checks state, poses and
 * events. Build lays out the scene, wires controller and view through their fields, and returns a
 * Rig holding the parts and an event journal. A test then usually calls CustomStart, queues
 * pointer input and steps simulated time, so its durations follow from speeds: one walk along the
 * runway takes 5 s, and a held finger shifts the balance by 0.2 per second. Tests that need an
 * exact balance set _balanceValueSpeed to 0 through Build's configure callback, which switches the
 * drift off.
 */
using System.Numerics;
using Platform;
using Testing;
using StateType = ZembrookMinigameCustomControllerBase.StateType;

namespace Agency.Tests;

public class BalancingMinigameTests
{
    /// <summary>A runway from (0, 0, 0) to (0, 0, 10): the walker (moved), its turn (rotated), the sway (shifted) with a
    /// mannequin below it whose hips carry the lean copier, the lean source and the fall effect; the view with its
    /// slider and continue button. A journal of "setup", "won", "lost" and "continue".</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The fields marked null! are filled by Build while the scene is being built, so a Rig is
        /// usable only once Build has returned it.
        /// </summary>
        public ZembrookMinigameCustomBalancingController Game = null!;
        public ZembrookMinigameCustomBalancingView View = null!;
        public Transform Start = null!, End = null!, Walker = null!, Turn = null!, Sway = null!, Lean = null!, Fall = null!, Hips = null!;
        public LateUpdateSyncTransformRotateController Copier = null!;
        public Animator Animator = null!;
        public Slider Slider = null!;
        public SceneObject SliderObject = null!, ContinueHolder = null!;
        public readonly List<string> Journal = new();

        /// <summary>
        /// During a crossfade the state being entered counts as playing, not the one being left, so
        /// a test can check for an animation as soon as its transition has begun.
        /// </summary>
        public bool Plays(string state)
        {
            var info = Animator.IsInTransition(0) ? Animator.GetNextAnimatorStateInfo(0) : Animator.GetCurrentAnimatorStateInfo(0);
            return info.IsName(state);
        }

        /// <summary>
        /// Euler angles can come back in the range 0 to 360, so a value above 180 is folded to its
        /// negative twin: a lean of -8 degrees read as 352 becomes -8 again.
        /// </summary>
        public float LeanAngle => Rotations.ToEuler(Lean.LocalRotation).Z is var z && z > 180f ? z - 360f : Rotations.ToEuler(Lean.LocalRotation).Z;
    }

    /// <summary>
    /// Gives the rig a built scene that has run one frame but has not been started; the test calls
    /// CustomStart itself. The configure callback runs last in the scene build, so it can override
    /// what was wired before it and still come ahead of the first frame.
    /// </summary>
    private static Rig Build(HeadlessFixture f, Action<ZembrookMinigameCustomBalancingController>? configure = null)
    {
        var rig = new Rig();
        f.BuildScene(_ =>
        {
            MinigameRigs.Camera();
            var o = new SceneObject("Balancing");
            rig.Game = o.AddComponent<ZembrookMinigameCustomBalancingController>();
            rig.Start = Kit.Child(o, "Runway Start").Transform;
            rig.End = Kit.Child(o, "Runway End").Transform;
            rig.End.Position = new Vector3(0f, 0f, 10f);
            // Walker, Turn and Sway are nested, so the walk, the facing and the sideways sway each
            // have a transform of their own and can be checked separately.
            rig.Walker = Kit.Child(o, "Walker").Transform;
            rig.Turn = Kit.Child(rig.Walker.SceneObject, "Turn").Transform;
            rig.Sway = Kit.Child(rig.Turn.SceneObject, "Sway").Transform;
            var figure = Mannequin.Create("Model", Color.White, MannequinController.Create());
            figure.Transform.SetParent(rig.Sway, false);
            rig.Animator = figure.GetComponent<Animator>()!;
            rig.Hips = figure.Transform.Find("Hips")!;
            rig.Copier = rig.Hips.SceneObject.AddComponent<LateUpdateSyncTransformRotateController>();
            rig.Copier.Target = rig.Hips;
            // The copier starts disabled and without a source, so a test that finds it enabled
            // with Lean as its source knows that the start of the play did it.
            rig.Copier.Enabled = false;
            rig.Lean = Kit.Child(o, "Lean").Transform;
            rig.Fall = Kit.Child(o, "Fall Effect").Transform;
            var g = rig.Game;
            g._modelStartTransform = rig.Start;
            g._modelEndTransform = rig.End;
            g._modelPositionTransform = rig.Walker;
            g._modelRotationTransform = rig.Turn;
            g._modelLocalPositionTransform = rig.Sway;
            g._modelAngleTransform = rig.Lean;
            g._fallVFXTransform = rig.Fall;

            var hud = MinigameRigs.Hud("Balancing");
            // The view sits on the canvas above the continue holder. Hiding the holder or the
            // slider object therefore leaves the view itself active.
            var canvas = hud.Holder.Transform.Parent!.SceneObject;
            rig.View = canvas.AddComponent<ZembrookMinigameCustomBalancingView>();
            rig.View._controller = g;
            rig.View._continueButtonObject = hud.Holder;
            rig.View._continueButton = hud.Button;
            rig.SliderObject = Kit.Child(canvas, "Balance");
            rig.Slider = rig.SliderObject.AddComponent<Slider>();
            rig.View._slider = rig.Slider;
            rig.View._sliderObject = rig.SliderObject;
            rig.ContinueHolder = hud.Holder;
            configure?.Invoke(g);
        });
        // One frame passes before the journal listens, so the journal holds only what happens from
        // here on. CustomStart comes later still, which is why its "setup" is recorded.
        f.Step();
        rig.Game.OnSetup.AddListener(() => rig.Journal.Add("setup"));
        rig.Game.OnWin.AddListener(() => rig.Journal.Add("won"));
        rig.Game.OnLose.AddListener(() => rig.Journal.Add("lost"));
        rig.Game.OnContinue.AddListener(() => rig.Journal.Add("continue"));
        return rig;
    }

    // The band's edges are safe; just outside them loses.
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.8f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.1999f, false)]
    [InlineData(0.8001f, false)]
    [InlineData(0f, false)]
    [InlineData(1f, false)]
    public void The_safe_band_keeps_its_edges(float balance, bool safe)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        Assert.Equal(safe, rig.Game.IsInSafeBand(balance));
    }

    // A held finger pushes by 0.2 per second (the drift is switched off): left of the screen's middle down, at the
    // middle or right of it up; the walk ends only on leaving the band.
    [Theory]
    [InlineData(100f, -1)]
    [InlineData(269f, -1)]
    [InlineData(270f, 1)]
    [InlineData(500f, 1)]
    public void A_held_finger_pushes_the_balance_toward_its_half_of_the_screen(float x, int sign)
    {
        using var f = new HeadlessFixture();
        // With the drift at 0 the finger is the only thing that moves the balance, so the expected
        // values can be computed.
        var rig = Build(f, g => g._balanceValueSpeed = 0f);
        rig.Game.CustomStart();
        f.Input().MoveTo(new Vector2(x, 480f)).PressButton(0);
        f.StepSeconds(1f);
        // Compared to one decimal, which leaves room for a frame of input delay: 0.5 - 0.2 gives
        // 0.3 on the left, 0.5 + 0.2 gives 0.7 on the right, both still inside the band.
        Assert.Equal(0.5f + sign * 0.2f, rig.Game.BalanceValue, 1);
        Assert.Equal(rig.Game.BalanceValue, rig.Slider.Value);
        Assert.Equal(StateType.Playing, rig.Game.CurrentState);
        // After 1.7 s in all the push adds up to 0.34, so the balance has passed 0.2 on its way to
        // 0.16, or 0.8 on its way to 0.84, and the play is lost.
        f.StepSeconds(0.7f);
        Assert.Equal(StateType.Lost, rig.Game.CurrentState);
        // Each comparison is an equivalence, so the balance must have left the band on the pushed
        // side and not on the other.
        Assert.Equal(sign < 0, rig.Game.BalanceValue < 0.2f);
        Assert.Equal(sign > 0, rig.Game.BalanceValue > 0.8f);
    }

    [Fact]
    public void Untouched_the_balance_drifts_at_most_a_tenth_per_second_and_the_model_sways_with_it()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        rig.Game.CustomStart();
        float last = rig.Game.BalanceValue, most = 0f;
        // 180 frames are 3 s. At 0.1 per second even a drift in one direction moves the balance by
        // no more than 0.3, to the edge of the band at 0.2 or 0.8, so the play is still running
        // afterwards.
        for (int i = 0; i < 180; i++)
        {
            f.Step();
            // The change in one frame times 60 frames per second gives the speed; the largest one
            // seen is kept.
            most = MathF.Max(most, MathF.Abs(rig.Game.BalanceValue - last) * 60f);
            last = rig.Game.BalanceValue;
        }
        Assert.True(most <= 0.1f + 1e-4f, "drifted by " + most + " per second");
        Assert.Equal(StateType.Playing, rig.Game.CurrentState);
        // The sway follows the balance along local x from -1 to 1.
        Assert.Equal(-1f + 2f * rig.Game.BalanceValue, rig.Sway.LocalPosition.X, 4);
    }

    // The lean at balance v is -20 + 40 v degrees on the way out and is taken at 1 - v on the way back.
    [Theory]
    [InlineData(true, 0.3f, -8f)]
    [InlineData(false, 0.3f, 8f)]
    [InlineData(true, 0.5f, 0f)]
    [InlineData(false, 0.8f, -12f)]
    public void The_model_leans_with_the_balance_mirrored_on_the_way_back(bool outward, float balance, float degrees)
    {
        // The play is not started here: the side is set by hand and the change event is raised
        // directly, so only the lean calculation is tested. For 0.8 on the way back the lean is
        // taken at 0.2, which gives -20 + 8 = -12.
        using var f = new HeadlessFixture();
        var rig = Build(f);
        rig.Game._isNormalSideActive = outward;
        rig.Game.OnBalanceValueChanged.Invoke(balance);
        Assert.Equal(degrees, rig.LeanAngle, 3);
    }

    /// <summary>
    /// Follows one whole play without input. The balance stays at 0.5, so nothing can end the play
    /// before both walks are done.
    /// </summary>
    [Fact]
    public void Both_walks_win_facing_forward_then_back_with_the_lean_copied_to_the_hips()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, g => g._balanceValueSpeed = 0f);
        rig.Game.CustomStart();
        Assert.True(rig.Copier.Enabled);
        Assert.Same(rig.Lean, rig.Copier.Source);
        Assert.Same(rig.Hips, rig.Fall.Parent);
        Assert.Equal(Vector3.Zero, rig.Fall.LocalPosition);
        Assert.True(rig.SliderObject.ActiveSelf);
        Assert.False(rig.ContinueHolder.ActiveSelf);
        f.Step();
        Assert.True(rig.Plays("Catwalk"));

        // Halfway through the first walk: 10 units in 5 s is 2 units per second, so z is about 5.
        // The comparison rounds to whole units because the frame stepped above adds a little.
        f.StepSeconds(2.5f);
        Assert.Equal(5f, rig.Walker.Position.Z, 0);
        // Facing is checked by turning the forward vector and measuring how far it lands from the
        // expected direction, which does not depend on how the rotation is split into angles.
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, rig.Turn.Rotation)) < 1e-3f);
        Assert.True(rig.Game.IsNormalSideActive);
        // At 7.5 s the walker is halfway back, so z is 5 again; only the side flag and the facing
        // tell the two walks apart.
        f.StepSeconds(5f);
        Assert.False(rig.Game.IsNormalSideActive);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, rig.Turn.Rotation)) < 1e-3f);
        Assert.Equal(5f, rig.Walker.Position.Z, 0);
        // This brings the total to 10.1 s, just past the 10 s that both walks take.
        f.StepSeconds(2.6f);
        Assert.Equal(StateType.Won, rig.Game.CurrentState);
        Assert.Equal(new[] { "setup", "won" }, rig.Journal);
        Assert.True(rig.Walker.Position.Z < 0.1f);
        Assert.True(rig.Plays("Idle_Sexy"));
        Assert.False(rig.Copier.Enabled);
        Assert.False(rig.SliderObject.ActiveSelf);
        Assert.True(rig.ContinueHolder.ActiveSelf);
        Assert.Equal(1f, rig.Game.Score);
        rig.View.OnContinueClick();
        Assert.Equal(new[] { "setup", "won", "continue" }, rig.Journal);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Holds a finger in the left half until the play is no longer running. It needs a started
    /// play, and callers switch the drift off, so the loss comes after about 1.5 s, when the
    /// balance falls below 0.2.
    /// </summary>
    private static void LoseByLeaningLeft(HeadlessFixture f, Rig rig)
    {
        f.Input().MoveTo(new Vector2(50f, 480f)).PressButton(0);
        while (rig.Game.CurrentState == StateType.Playing) f.Step();
        // The finger is lifted and a frame is run so that it does not go on pushing the balance in
        // the restarted play.
        f.Input().ReleaseButton(0);
        f.Step();
    }

    [Fact]
    public void A_loss_restarts_the_walk_after_the_pause_and_the_view_then_offers_the_continue_button()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, g => g._balanceValueSpeed = 0f);
        rig.Game.CustomStart();
        f.StepSeconds(1f);
        LoseByLeaningLeft(f, rig);
        Assert.Equal(StateType.Lost, rig.Game.CurrentState);
        Assert.Equal(0f, rig.Game.Score);
        Assert.True(rig.Plays("Discard_1"));
        Assert.False(rig.SliderObject.ActiveSelf);
        Assert.False(rig.ContinueHolder.ActiveSelf);

        // The pause lasts 2 s, so the game is still lost at 1.8 s and playing again at 2.1 s.
        f.StepSeconds(1.8f);
        Assert.Equal(StateType.Lost, rig.Game.CurrentState);
        f.StepSeconds(0.3f);
        Assert.Equal(StateType.Playing, rig.Game.CurrentState);
        Assert.Equal(new[] { "setup", "lost", "setup" }, rig.Journal);
        Assert.Equal(0.5f, rig.Game.BalanceValue);
        // The lost walk had got to about z 5 after 2.5 s. The new one is only a few frames old, so
        // a small z shows that the walker went back to the start.
        Assert.True(rig.Walker.Position.Z < 0.7f, "the walk starts over");
        Assert.True(rig.SliderObject.ActiveSelf);
        Assert.True(rig.ContinueHolder.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    // As written the pending restart outlived its stage: a lost game restarted itself two seconds later inside the
    // following stages, and a restart made meanwhile was followed by a second one.
    [Theory]
    [InlineData("continue", "setup lost continue")]
    [InlineData("restart", "setup lost setup")]
    public void A_pending_restart_is_called_off_when_the_stage_ends_or_the_play_is_unset(string then, string journal)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, g => g._balanceValueSpeed = 0f);
        rig.Game.CustomStart();
        LoseByLeaningLeft(f, rig);
        f.StepSeconds(0.5f);
        if (then == "continue") rig.View.OnContinueClick();
        else rig.Game.CustomStart();
        // Waits well past the 2 s pause, so a restart still pending would add another "setup" to
        // the journal. The play restarted by hand needs 10 s to win, so it adds no entry either.
        f.StepSeconds(3f);
        Assert.Equal(journal, string.Join(" ", rig.Journal));
        Assert.Equal(then == "continue" ? StateType.Lost : StateType.Playing, rig.Game.CurrentState);
    }
}
