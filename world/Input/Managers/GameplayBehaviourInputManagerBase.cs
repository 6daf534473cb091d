using System.Collections;
using System.Numerics;
using Platform;

/// <summary>A gameplay behaviour that turns the primary mouse button, or the first finger in frames where the
/// mouse gives nothing, into touch-began, touch-moved and touch-ended calls for a subclass. It listens only
/// between setup and stop, can swallow the press that left the menu, and ignores touches over the interface.</summary>
public abstract class GameplayBehaviourInputManagerBase : GameplayBehaviourBaseUpdateable
{
    internal const string SetupRoutine = "SetupCRT";

    /// <summary>Ignore touches while the pointer is over an interface object (needs the scene's event system).</summary>
    public bool CheckPointerOverObjects = true;
    /// <summary>When the pointer reaches an interface object, end the touch there and do not resume it with the held button.</summary>
    public bool EndTouchOnPointerOverObjects;
    /// <summary>After a setup that came from the menu, ignore everything until the current touch ends.</summary>
    public bool ShouldWaitForUpSetup = true;
    /// <summary>After a resume, ignore everything until the current touch ends.</summary>
    public bool ShouldWaitForUpResume;
    internal bool _canTrackInput;
    internal bool _isWaitingForUp;
    internal bool _hasTouch;
    internal Touch touch;

    private bool _reportedNoEventSystem;

    public override void Setup()
    {
        base.Setup();
        _canTrackInput = true;
        if (GameplayManager.Instance?.DidSetupStateComeFromMenu == true)
        {
            StopCoroutine(SetupRoutine);
            StartCoroutine(SetupRoutine, SetupCRT());
        }
    }

    public override void Pause()
    {
        base.Pause();
        _canTrackInput = false;
    }

    public override void Resume()
    {
        base.Resume();
        _canTrackInput = true;
        if (ShouldWaitForUpResume) _isWaitingForUp = true;
    }

    public override void Stop()
    {
        base.Stop();
        _canTrackInput = false;
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        base.Unsetup(isQuittingGameplay);
        _canTrackInput = false;
    }

    /// <summary>Stops swallowing touches at once.</summary>
    public void PreventWaitingForUp() => _isWaitingForUp = false;

    public override void CustomUpdate()
    {
        if (!_canTrackInput) return;
        _hasTouch = false;
        ReadMouse();
        if (!_hasTouch && PointerInput.TryGetFirstFingerTouch(out var finger))
        {
            touch = finger;
            _hasTouch = true;
        }
        if (!_hasTouch)
        {
            OnTrackInput(false);
            return;
        }

        var position = new Vector3(touch.Position.X, touch.Position.Y, 0f);
        if (_isWaitingForUp)
        {
            if (touch.Phase == TouchPhase.Ended) _isWaitingForUp = false;
        }
        else if (!CheckPointerOverObjects || !IsPointerOverObject())
        {
            switch (touch.Phase)
            {
                case TouchPhase.Began: OnTouchBegan(position); break;
                case TouchPhase.Moved: OnTouchMoved(position); break;
                case TouchPhase.Ended: OnTouchEnded(position); break;
            }
        }
        else if (EndTouchOnPointerOverObjects)
        {
            touch.Phase = TouchPhase.Ended;
            OnTouchEnded(position);
        }
        OnTrackInput(_hasTouch);
    }

    protected virtual void OnTouchBegan(Vector3 screenSpacePosition)
    {
    }

    protected virtual void OnTouchMoved(Vector3 screenSpacePosition)
    {
    }

    protected virtual void OnTouchEnded(Vector3 screenSpacePosition)
    {
    }

    protected virtual void OnTrackInput(bool hasInput)
    {
    }

    // The primary button as a touch: held counts as moved every frame, even when the pointer stands still.
    private void ReadMouse()
    {
        bool down = Input.GetMouseButtonDown(0);
        bool held = Input.GetMouseButton(0);
        bool up = Input.GetMouseButtonUp(0);
        if (!EndTouchOnPointerOverObjects)
        {
            if (down) SetMouseTouch(TouchPhase.Began);
            else if (held) SetMouseTouch(TouchPhase.Moved);
            else if (up) SetMouseTouch(TouchPhase.Ended);
            return;
        }
        // A touch ended over the interface stays ended: neither holding nor releasing gives anything more.
        if (down) SetMouseTouch(TouchPhase.Began);
        else if (held && IsLive(touch.Phase)) SetMouseTouch(TouchPhase.Moved);
        if (up && IsLive(touch.Phase)) SetMouseTouch(TouchPhase.Ended);
    }

    private void SetMouseTouch(TouchPhase phase)
    {
        var mouse = Input.MousePosition;
        touch.Phase = phase;
        touch.Position = new Vector2(mouse.X, mouse.Y);
        _hasTouch = true;
    }

    private static bool IsLive(TouchPhase phase) => phase is TouchPhase.Began or TouchPhase.Moved;

    private bool IsPointerOverObject()
    {
        var eventSystem = EventSystem.Current;
        if (eventSystem != null) return eventSystem.IsPointerOverObject();
        if (!_reportedNoEventSystem)
        {
            _reportedNoEventSystem = true;
            Log.Error(GetType().Name + " - CheckPointerOverObjects is set but the scene has no EventSystem: touches are not checked against the interface", this);
        }
        return false;
    }

    // One frame after a setup from the menu, swallow the touch that is still down from the menu.
    private IEnumerator SetupCRT()
    {
        yield return null;
        if (ShouldWaitForUpSetup) _isWaitingForUp = true;
    }
}
