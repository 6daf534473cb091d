using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Plays the dialogue scene by itself for a look at it: presses Play, then, each time the answers are shown and
/// have stayed for <see cref="AnswerFrames"/> frames, clicks the correct answer (to win) or the incorrect one (to
/// lose); each result card stays for <see cref="ResultFrames"/> frames before Next or Retry is pressed. Not part of
/// the game: the scene adds it only when DIALOGUE_SCRIPT asks for "win" or "lose".
/// </summary>
public sealed class DialogueAutoplay : Behaviour
{
    public const string EnvironmentVariable = "DIALOGUE_SCRIPT";
    public const int MenuFrames = 40;
    /// <summary>Frames the answers stay fully shown before one is clicked.</summary>
    public const int AnswerFrames = 70;
    public const int ResultFrames = 150;

    public bool Win = true;

    private readonly ScriptedInputSource _script = new();
    private int _menuFrames;
    private bool _playPressed;
    private int _answerFrames;
    private State? _result;
    private int _resultFrames;

    public static bool Requested(out bool win)
    {
        var value = Environment.GetEnvironmentVariable(EnvironmentVariable);
        win = !string.Equals(value, "lose", StringComparison.OrdinalIgnoreCase);
        return !string.IsNullOrEmpty(value);
    }

    protected override void Start() => ScriptedInputChain.Attach(_script);

    protected override void Update()
    {
        var state = GameLogic.Instance?.CurrentState;
        if (state is GameStateMenu && !_playPressed && ++_menuFrames >= MenuFrames)
        {
            _playPressed = true;
            Press(LevelScreens.ButtonOnScreen());
            return;
        }
        if (state is GameStateLevelWon or GameStateGameOver)
        {
            if (state != _result) _resultFrames = 0;
            _result = state;
            if (++_resultFrames == ResultFrames) Press(LevelScreens.ButtonOnScreen());
            return;
        }
        _result = null;
        var view = SimulationChoiceButtonsView.Instance;
        if (state is not GameStateGameplay || view == null || !view.IsAcceptingAnswer || view.CanvasGroup == null || view.CanvasGroup.Alpha < 1f)
        {
            _answerFrames = 0;
            return;
        }
        if (++_answerFrames != AnswerFrames) return;
        var wanted = Win ? SimulationChoiceData.ResponseType.Correct : SimulationChoiceData.ResponseType.Incorrect;
        foreach (var button in view.ChoiceButtons)
            if (button.Data?.Response == wanted)
            {
                Press(Centre((RectTransform)button.Transform));
                return;
            }
    }

    // The host reports its own pointer every frame: the scripted one is held on the spot until the release.
    private void Press(Vector2 at) => _script.Click(at).MoveTo(at, 1);

    public static Vector2 Centre(RectTransform rt)
    {
        rt.GetWorldCorners(out var bl, out _, out var tr, out _);
        return new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f);
    }
}
