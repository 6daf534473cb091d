using Platform;

namespace Content;

/// <summary>What a game that plays itself presses on the level screens: Play once the menu has shown for a while,
/// and Next (or Retry) once a result card has. Every press clicks the buttons' one place and holds the pointer there
/// through the release.</summary>
public sealed class LevelScreensPresser
{
    public enum Shown
    {
        /// <summary>Neither the menu's press nor a result card: the game is the autoplay's.</summary>
        Other,
        /// <summary>Play was pressed this frame.</summary>
        PlayPressed,
        /// <summary>A result card shows.</summary>
        Result,
    }

    private readonly ScriptedInputSource _script;
    private readonly int _menuFrames;
    private readonly int _resultFrames;
    private int _menuCount;
    private bool _clicked;
    private State? _result;
    private int _resultCount;

    public LevelScreensPresser(ScriptedInputSource script, int menuFrames, int resultFrames)
    {
        _script = script;
        _menuFrames = menuFrames;
        _resultFrames = resultFrames;
    }

    /// <summary>True when <paramref name="variable"/> is set; <paramref name="win"/> unless it says "lose".</summary>
    public static bool Requested(string variable, out bool win)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        win = !string.Equals(value, "lose", StringComparison.OrdinalIgnoreCase);
        return !string.IsNullOrEmpty(value);
    }

    /// <summary>Called every frame with the game's state: presses Play once, after the menu's frames, and the result
    /// card's button once it has stayed its frames (counted again for each new card).</summary>
    public Shown Step(State? state)
    {
        if (state is GameStateMenu && !_clicked && ++_menuCount >= _menuFrames)
        {
            _clicked = true;
            PressButton();
            return Shown.PlayPressed;
        }
        if (state is GameStateLevelWon or GameStateGameOver)
        {
            if (state != _result) _resultCount = 0;
            _result = state;
            if (++_resultCount == _resultFrames) PressButton();
            return Shown.Result;
        }
        _result = null;
        return Shown.Other;
    }

    private void PressButton()
    {
        var button = LevelScreens.ButtonOnScreen();
        _script.Click(button).MoveTo(button, 1);
    }
}
