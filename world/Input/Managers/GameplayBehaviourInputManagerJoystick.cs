using System.Numerics;
using Platform;

/// <summary>The on-screen joystick input manager: a touch places the joystick (anywhere on the screen, or where
/// it stands), moves drag its knob, and the knob's normalised offset is announced until the touch ends.</summary>
public class GameplayBehaviourInputManagerJoystick : GameplayBehaviourInputManagerBase
{
    public JoystickController? Joystick;
    /// <summary>Shown and hidden with the joystick.</summary>
    public SceneObject? JoystickRoot;
    /// <summary>The joystick's base, on a screen-space canvas (its world position is in screen pixels).</summary>
    public RectTransform? JoystickBaseTransform;
    /// <summary>Kept for the content; the behaviour does not use it.</summary>
    public RectTransform? CanvasTransform;
    public bool UseJoystickAnywhereOnScreen = true;
    public bool KeepJoystickVisibleInGameplay;
    public bool ResetJoystickRootOnTouchEnd;
    public bool CanUseInput = true;
    internal Vector3 _joystickBaseTranformInitialPosition;

    /// <summary>The knob's normalised offset (see <see cref="JoystickController.DeltaOffset"/>).</summary>
    public readonly SafeEvent<Vector2> OnJoystickDeltaChanged = new();
    public readonly SafeEvent OnJoystickReleased = new();

    protected override void Start()
    {
        base.Start();
        if (!EngineObject.Alive(Joystick) || !EngineObject.Alive(JoystickRoot) || !EngineObject.Alive(JoystickBaseTransform))
            Log.Error("GameplayBehaviourInputManagerJoystick - Joystick, JoystickRoot and JoystickBaseTransform must all be set", this);
        _joystickBaseTranformInitialPosition = GetBaseTransformPosition();
    }

    public override void Setup()
    {
        base.Setup();
        JoystickRoot?.SetActive(KeepJoystickVisibleInGameplay);
    }

    public override void Stop()
    {
        base.Stop();
        HideJoystick();
    }

    public override void Unsetup(bool isQuittingGameplay)
    {
        base.Unsetup(isQuittingGameplay);
        HideJoystick();
    }

    /// <summary>The base's world position (screen pixels on its canvas).</summary>
    public Vector3 GetBaseTransformPosition() => EngineObject.Alive(JoystickBaseTransform) ? JoystickBaseTransform!.Position : Vector3.Zero;

    /// <summary>Moves the base; <paramref name="isScreenSpace"/> is ignored, since the base's world space is the screen.</summary>
    public void SetBaseTransformPosition(Vector3 position, bool isScreenSpace)
    {
        if (EngineObject.Alive(JoystickBaseTransform)) JoystickBaseTransform!.Position = position;
    }

    protected override void OnTouchBegan(Vector3 screenSpacePosition)
    {
        if (!CanUseInput) return;
        if (UseJoystickAnywhereOnScreen) SetBaseTransformPosition(screenSpacePosition, true);
        if (!KeepJoystickVisibleInGameplay) JoystickRoot?.SetActive(true);
        if (EngineObject.Alive(Joystick)) Joystick!.CachePosition();
    }

    protected override void OnTouchMoved(Vector3 screenSpacePosition)
    {
        if (!CanUseInput || JoystickRoot == null || !JoystickRoot.ActiveInHierarchy || !EngineObject.Alive(Joystick)) return;
        Joystick!.CustomDrag(new Vector2(screenSpacePosition.X, screenSpacePosition.Y));
        if (Joystick.DeltaOffset != Vector2.Zero) OnJoystickMove(Joystick.DeltaOffset);
    }

    protected override void OnTouchEnded(Vector3 screenSpacePosition)
    {
        if (!CanUseInput) return;
        if (KeepJoystickVisibleInGameplay)
        {
            if (EngineObject.Alive(Joystick))
            {
                Joystick!.ResetDrag();
                Joystick.DeltaOffset = Vector2.Zero;
            }
            OnJoystickMove(Vector2.Zero);
            if (ResetJoystickRootOnTouchEnd) SetBaseTransformPosition(_joystickBaseTranformInitialPosition, true);
        }
        else
        {
            Hide();
        }
        OnJoystickReleased.Invoke();
    }

    /// <summary>Announces the knob's offset.</summary>
    protected virtual void OnJoystickMove(Vector2 moveDelta) => OnJoystickDeltaChanged.Invoke(moveDelta);

    private void Hide()
    {
        JoystickRoot?.SetActive(false);
        if (EngineObject.Alive(Joystick)) Joystick!.DeltaOffset = Vector2.Zero;
        OnJoystickMove(Vector2.Zero);
    }

    private void HideJoystick()
    {
        Hide();
        if (ResetJoystickRootOnTouchEnd) SetBaseTransformPosition(_joystickBaseTranformInitialPosition, true);
    }
}
