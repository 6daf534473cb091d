using System.Globalization;
using System.Numerics;
using Platform;
using Testing;
using StateType = ZembrookMinigameCustomControllerBase.StateType;

namespace Agency.Tests;

public class BackupDancerMinigameTests
{
    private const float DanceLength = 4f;

    /// <summary>Dancers with animators over a controller of "Idle" (the default), a looping "Dance" of 4 s and
    /// "Idle_Happy"; the player's dancer at <paramref name="playerIndex"/> of the row (-1: not in it). A journal of
    /// "window", "end", "tap" and "dancer k" with the time of the play in seconds.</summary>
    private sealed class Rig
    {
        public ZembrookMinigameCustomBackupDancerController Game = null!;
        public ZembrookMinigameCustomBackupDancerView View = null!;
        public readonly List<ZembrookMinigameCustomBackupDancerEntityController> Dancers = new();
        public ZembrookMinigameCustomBackupDancerEntityController Player = null!;
        public SceneObject ContinueHolder = null!, TapHint = null!;
        public Image Fill = null!;
        public RichText Text = null!;
        public readonly List<string> Journal = new();
        public float StartedAt;

        public Animator PlayerAnimator => Player.Animator!;

        public void Note(string what) =>
            Journal.Add(what + " " + (Time.TimeSinceStart - StartedAt).ToString("0.#", CultureInfo.InvariantCulture));

        public string State(Animator a)
        {
            var info = a.IsInTransition(0) ? a.GetNextAnimatorStateInfo(0) : a.GetCurrentAnimatorStateInfo(0);
            return info.IsName("Dance") ? "Dance" : info.IsName("Idle_Happy") ? "Idle_Happy" : info.IsName("Idle") ? "Idle" : "?";
        }

        public void Start()
        {
            StartedAt = Time.TimeSinceStart;
            Game.CustomStart();
        }
    }

    private static AnimatorController Controller()
    {
        var dance = new AnimationClip("Dance") { WrapMode = WrapMode.Loop };
        dance.AddPositionKey("", 0f, Vector3.Zero).AddPositionKey("", DanceLength, Vector3.UnitY);
        var idle = new AnimationClip("Idle") { WrapMode = WrapMode.Loop };
        idle.AddPositionKey("", 0f, Vector3.Zero).AddPositionKey("", 1f, Vector3.Zero);
        var c = new AnimatorController("Dancers");
        var layer = c.AddLayer("Base Layer");
        layer.AddState("Idle", idle);
        layer.AddState("Dance", dance);
        layer.AddState("Idle_Happy", idle);
        return c;
    }

    private static Rig Build(HeadlessFixture f, int dancers = 3, int playerIndex = 1, Action<ZembrookMinigameCustomBackupDancerController>? configure = null)
    {
        var rig = new Rig();
        var controller = Controller();
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Backup Dancers");
            rig.Game = o.AddComponent<ZembrookMinigameCustomBackupDancerController>();
            rig.Game._animationDuration = DanceLength;
            int count = playerIndex < 0 ? dancers + 1 : dancers;
            for (int i = 0; i < count; i++)
            {
                var dancer = Kit.Child(o, "Dancer " + i);
                // The animator sits on a child: the dancer finds it at setup.
                Kit.Child(dancer, "Body").AddComponent<Animator>().Controller = controller;
                var entity = dancer.AddComponent<ZembrookMinigameCustomBackupDancerEntityController>();
                entity.AnimationName = "Dance";
                bool isPlayer = playerIndex < 0 ? i == dancers : i == playerIndex;
                entity.IsPlayer = isPlayer;
                if (isPlayer) rig.Player = entity;
                if (playerIndex >= 0 || !isPlayer) rig.Game._dancerControllerList.Add(entity);
                rig.Dancers.Add(entity);
            }
            rig.Game._playerDancerController = rig.Player;
            var hud = MinigameRigs.Hud("Dancers");
            var canvas = hud.Holder.Transform.Parent!.SceneObject;
            rig.View = canvas.AddComponent<ZembrookMinigameCustomBackupDancerView>();
            rig.View._backupDancerController = rig.Game;
            rig.View._continueButtonObject = hud.Holder;
            rig.View._continueButton = hud.Button;
            rig.View._goalText = hud.Text;
            rig.TapHint = Kit.Child(canvas, "Tap Hint");
            rig.View._tapObject = rig.TapHint;
            var fill = new SceneObject("Timer", rectTransform: true);
            fill.Transform.SetParent(canvas.Transform, false);
            rig.Fill = fill.AddComponent<Image>();
            rig.Fill.Type = Image.ImageType.Filled;
            rig.View._fillImage = rig.Fill;
            rig.ContinueHolder = hud.Holder;
            rig.Text = hud.Text;
            configure?.Invoke(rig.Game);
        });
        f.Step();
        rig.Game.OnTimeWindowStart.AddListener(() => rig.Note("window"));
        rig.Game.OnTimeWindowEnd.AddListener(() => rig.Note("end"));
        rig.Game.OnTappedInTimeWindow.AddListener(() => rig.Note("tap"));
        rig.Game.OnWin.AddListener(() => rig.Note("won"));
        return rig;
    }

    private static void TapAt(HeadlessFixture f) => f.Input().Click(MinigameRigs.Middle);

    // The dancers of the row start one slot apart; the windows open in the player's slot and then every period, or,
    // for a player's dancer outside the row, one period after the row's last slot.
    [Theory]
    [InlineData(0, "window 0 | end 1 | window 4")]
    [InlineData(2, "window 1 | end 2 | window 5")]
    [InlineData(-1, "window 5 | end 6 | window 9")]
    public void Windows_open_in_the_players_slot_of_the_row_and_then_every_period(int playerIndex, string windows)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, playerIndex: playerIndex, configure: g => g._timeWindowDuration = 1f);
        rig.Start();
        f.StepSeconds(9.5f);
        Assert.Equal(windows, string.Join(" | ", rig.Journal.Take(3)));
        // Every dancer of the row but the player's is dancing; the player's waits for a tap.
        foreach (var d in rig.Dancers) Assert.Equal(d.IsPlayer ? "Idle" : "Dance", rig.State(d.Animator!));
        Assert.Equal(0, rig.Game.CurrentCount);
        Assert.Empty(f.Errors);
    }

    // The tap's lateness in its window is how far into the clip the player's dance starts.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2.5f)]
    public void A_late_tap_starts_the_players_dance_that_far_into_the_clip(float late)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, playerIndex: 0);
        rig.Start();
        int frames = (int)MathF.Round(late * 60f);
        f.Step(frames - 1);
        TapAt(f);
        f.Step();
        Assert.Equal("window 0 | tap " + late.ToString("0.#", CultureInfo.InvariantCulture) + " | end " + late.ToString("0.#", CultureInfo.InvariantCulture),
            string.Join(" | ", rig.Journal));
        Assert.Equal(1, rig.Game.CurrentCount);
        var animator = rig.PlayerAnimator;
        Assert.True(animator.IsInTransition(0));
        var next = animator.GetNextAnimatorStateInfo(0);
        Assert.True(next.IsName("Dance"));
        // The offset, plus the frame the animator has played since.
        Assert.Equal(late + 1f / 60f, next.NormalizedTime * DanceLength, 2);
    }

    private static void StepTo(HeadlessFixture f, Rig rig, float seconds)
    {
        while (Time.TimeSinceStart - rig.StartedAt < seconds - 1e-3f) f.Step();
    }

    // Windows of 2 s every 4 s: taps at 1.5 s, 3 s (between windows), 4.5 s and 8.2 s.
    [Fact]
    public void Three_taps_in_three_windows_win_and_only_the_last_keeps_the_player_dancing()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, playerIndex: 0, configure: g => g._timeWindowDuration = 2f);
        rig.Start();
        Assert.Equal("0 / 3", rig.Text.Text);
        Assert.True(rig.TapHint.ActiveSelf);
        StepTo(f, rig, 1f);
        Assert.Equal(0.5f, rig.Fill.FillAmount, 2);

        StepTo(f, rig, 1.5f);
        TapAt(f);
        f.Step(2);
        Assert.Equal("1 / 3", rig.Text.Text);
        Assert.False(rig.TapHint.ActiveSelf);
        Assert.Equal("Dance", rig.State(rig.PlayerAnimator));

        // A tap between windows does nothing.
        StepTo(f, rig, 3f);
        TapAt(f);
        f.Step(2);
        Assert.Equal(1, rig.Game.CurrentCount);
        Assert.Equal("Dance", rig.State(rig.PlayerAnimator));

        // The dance started 1.5 s into its 4 s clip has wrapped by 4 s: back to idle.
        StepTo(f, rig, 4.5f);
        Assert.Equal("Idle_Happy", rig.State(rig.PlayerAnimator));
        Assert.True(rig.TapHint.ActiveSelf);
        TapAt(f);
        f.Step(2);
        Assert.Equal(2, rig.Game.CurrentCount);

        StepTo(f, rig, 8.2f);
        Assert.Equal("Idle_Happy", rig.State(rig.PlayerAnimator));
        TapAt(f);
        f.Step(2);
        Assert.Equal(StateType.Won, rig.Game.CurrentState);
        Assert.True(rig.ContinueHolder.ActiveSelf);
        Assert.Equal("won", rig.Journal[^1].Split(' ')[0]);
        StepTo(f, rig, 8.2f + DanceLength * 2f);
        Assert.Equal("Dance", rig.State(rig.PlayerAnimator));
        // Won: no more windows, and the continue button only completes.
        Assert.Equal(3, rig.Journal.Count(e => e.StartsWith("window", StringComparison.Ordinal)));
        rig.View.OnContinueClick();
        Assert.Equal(StateType.Won, rig.Game.CurrentState);
        Assert.Equal(1f, rig.Game.Score);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_tap_counts_once_in_each_open_window_when_windows_overlap()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, playerIndex: 0, configure: g =>
        {
            g._animationDuration = 1f;
            g._timeWindowDuration = 1.5f;
            g._goalCount = 10;
        });
        rig.Start();
        f.StepSeconds(1.2f);
        TapAt(f);
        f.Step(2);
        Assert.Equal(2, rig.Game.CurrentCount);
        Assert.Equal(2, rig.Journal.Count(e => e.StartsWith("tap", StringComparison.Ordinal)));
    }

    // As written a period of 0 opened a window every frame, and one tap counted in every window still open (about 180).
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_period_that_is_not_positive_is_logged_and_each_window_opens_as_the_last_closes(float period)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, playerIndex: 0, configure: g =>
        {
            g._animationDuration = period;
            g._goalCount = 10;
        });
        rig.Start();
        Assert.Contains(f.Errors, e => e.Contains("the animation duration " + period.ToString(CultureInfo.InvariantCulture) + " on \"Backup Dancers\" is not positive",
            StringComparison.Ordinal));
        f.StepSeconds(1f);
        TapAt(f);
        f.StepSeconds(6.5f);
        Assert.Equal(1, rig.Game.CurrentCount);
        // A window every 3 s (its own length), the first one ended early by the tap.
        Assert.Equal(new[] { "window 0", "tap 1", "end 1", "window 3", "window 6" },
            rig.Journal.Where(e => !e.StartsWith("end", StringComparison.Ordinal) || e.EndsWith(" 1", StringComparison.Ordinal))
                .Select(e => e.Split(' ')[0] + " " + MathF.Round(float.Parse(e.Split(' ')[1], CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData("no player", "the player's dancer is missing")]
    [InlineData("no window", "the time window of 0 s is not positive")]
    public void A_dance_that_cannot_be_played_is_logged_and_lost(string fault, string message)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, playerIndex: 0, configure: g =>
        {
            if (fault == "no player") g._playerDancerController = null;
            else g._timeWindowDuration = 0f;
        });
        rig.Start();
        f.Step(2);
        Assert.Equal(StateType.Lost, rig.Game.CurrentState);
        Assert.Contains(f.Errors, e => e.Contains(message, StringComparison.Ordinal));
        Assert.True(rig.ContinueHolder.ActiveSelf);
        Assert.DoesNotContain(rig.Journal, e => e.StartsWith("window", StringComparison.Ordinal));
    }

    // With the period taken from the window's length, one window closes in the frame the next opens: a tap in any
    // frame round the hand-over counts once.
    [Theory]
    [InlineData(-2)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    public void A_tap_at_the_hand_over_between_windows_counts_once(int frameFromHandOver)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, playerIndex: 0, configure: g =>
        {
            g._animationDuration = 0f;
            g._goalCount = 10;
        });
        rig.Start();
        f.Step(180 + frameFromHandOver - 1);
        TapAt(f);
        f.Step(3);
        Assert.Equal(1, rig.Game.CurrentCount);
    }
}
