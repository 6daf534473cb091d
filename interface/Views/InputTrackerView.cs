/*
 * Moves one marker rectangle and swaps its two images, driven either by the frame update or by
 * outside calls. In the automatic mode each update copies the mouse position and turns button
 * edges into SetPressed calls. In the manual mode the update does nothing, and callers use the
 * same public methods directly. Placing and tweening share one named coroutine, so the latest move
 * replaces a tween still running.
 */
using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// An on-screen marker of the player's finger: follows the pointer and shows its pressed image while the
/// button is held, or, when controlled by hand, is placed, pressed and tweened by editor-bound calls.
/// </summary>
public class InputTrackerView : Behaviour
{
    internal const string TweenRoutine = "TweenCRT";

    private static InputTrackerView? s_instance;

    static InputTrackerView()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public Canvas? Canvas;
    /// <summary>The marker's rectangle, moved in screen pixels.</summary>
    public new RectTransform? Transform;
    public Image? PressedImage;
    public Image? UnpressedImage;
    public bool IsManuallyControlled;
    public bool IsTrackingInputMousePosition = true;
    public bool IsChangingImagesOnButtonPress = true;
    public float TweenTime = 0.5f;
    public AnimationCurve TweenCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    [ContentField] internal Vector3 _tweenTargetPosition;
    public readonly SafeEvent OnTweenFinished = new();
    public EngineEvent OnPressed = new();
    public EngineEvent OnReleased = new();

    /// <summary>The scene's marker (found and cached while none is cached).</summary>
    public static InputTrackerView? Instance
    {
        get
        {
            if (EngineObject.Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<InputTrackerView>();
            return s_instance;
        }
    }

    /// <summary>
    /// Falls back to the component's own transform when no rectangle is assigned.
    /// </summary>
    private Transform Marker => EngineObject.Alive(Transform) ? Transform! : base.Transform;

    protected override void Start()
    {
        // The images are set directly rather than through SetPressed, so OnReleased is not raised
        // at startup.
        if (EngineObject.Alive(PressedImage)) PressedImage!.Enabled = false;
        if (EngineObject.Alive(UnpressedImage)) UnpressedImage!.Enabled = true;
    }

    protected override void Update()
    {
        if (IsManuallyControlled) return;
        if (IsTrackingInputMousePosition) Marker.Position = Input.MousePosition;
        if (!IsChangingImagesOnButtonPress) return;
        if (Input.GetMouseButtonDown(0)) SetPressed(true);
        else if (Input.GetMouseButtonUp(0)) SetPressed(false);
    }

    public void SetPressed(bool isPressed)
    {
        if (EngineObject.Alive(PressedImage)) PressedImage!.Enabled = isPressed;
        if (EngineObject.Alive(UnpressedImage)) UnpressedImage!.Enabled = !isPressed;
        if (isPressed) OnPressed.Invoke();
        else OnReleased.Invoke();
    }

    public void SetPosition(Vector3 screenSpacePosition)
    {
        // Without this stop, a running tween would overwrite the new position on its next step. A
        // tween stopped here never raises OnTweenFinished.
        StopCoroutine(TweenRoutine);
        Marker.Position = screenSpacePosition;
    }

    public void TweenToPosition(Vector3 screenSpacePosition)
    {
        StopCoroutine(TweenRoutine);
        _tweenTargetPosition = screenSpacePosition;
        StartCoroutine(TweenRoutine, TweenCRT());
    }

    private IEnumerator TweenCRT()
    {
        var start = Marker.Position;
        float t = 0f;
        // With TweenTime 0.5 and t 0.25, the curve is evaluated at 0.5. A TweenTime of 0 or less
        // skips the loop, and with it the division.
        while (t < TweenTime)
        {
            Marker.Position = Vector3.Lerp(start, _tweenTargetPosition, TweenCurve.Evaluate(t / TweenTime));
            yield return null;
            t += Time.DeltaTime;
        }
        // The loop ends before the curve is evaluated at 1, so this assignment makes the marker
        // land exactly on the target.
        Marker.Position = _tweenTargetPosition;
        OnTweenFinished.Invoke();
    }
}
