/*
 * Holds the pressed state of one lane pad and moves the pad to match it, so input code can call
 * Press on every held frame while only real changes move the pad and raise events.
 */
using System.Numerics;
using Platform;

/// <summary>One lane button of the rhythm notes minigame: a 3D pad that sinks while it is held.</summary>
public class ZembrookMinigameCustomChordfallButtonView : Behaviour
{
    [ContentField] internal int _noteID;
    [ContentField] internal Transform? _pressTransform;
    [ContentField] internal Vector3 _localPositionRelease = Vector3.Zero;
    [ContentField] internal Vector3 _localPositionPress = new(0f, -1f, 0f);
    public EngineEvent OnPress = new();
    public EngineEvent OnRelease = new();
    internal bool _isPressed;

    public int NoteID => _noteID;
    public bool IsPressed => _isPressed;

    public void Press()
    {
        if (_isPressed) return;
        // The flag changes before the event, so a listener reads the new IsPressed and a nested
        // Press returns at once.
        _isPressed = true;
        if (Alive(_pressTransform)) _pressTransform!.LocalPosition = _localPositionPress;
        OnPress.Invoke();
    }

    public void Release()
    {
        if (!_isPressed) return;
        _isPressed = false;
        if (Alive(_pressTransform)) _pressTransform!.LocalPosition = _localPositionRelease;
        OnRelease.Invoke();
    }
}
