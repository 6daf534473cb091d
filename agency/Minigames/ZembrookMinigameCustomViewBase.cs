using System.Globalization;
using Platform;

/// <summary>
/// What the custom minigames' head-up views share: the continue button (hidden at the start, pressed once until the
/// next play), the error when no controller is set, and listening to the controller from the start to the end of
/// the view. Each view says which controller it has, what it listens to and when the button shows.
/// </summary>
public abstract class ZembrookMinigameCustomViewBase<TController> : Behaviour
    where TController : ZembrookMinigameCustomControllerBase
{
    [ContentField] internal SceneObject? _continueButtonObject;
    [ContentField] internal Button? _continueButton;

    private TController? _listened;
    private Button? _listenedButton;

    /// <summary>The controller set by content (null or destroyed when there is none).</summary>
    protected abstract TController? Controller { get; }

    /// <summary>The controller's kind as the missing-controller error names it ("boxing controller").</summary>
    protected abstract string ControllerLabel { get; }

    /// <summary>Adds the view's listeners to the controller and shows its first state.</summary>
    protected abstract void Listen(TController controller);

    /// <summary>Removes what <see cref="Listen"/> added.</summary>
    protected abstract void Unlisten(TController controller);

    /// <summary>Called at the start when no controller is set, after the error is logged.</summary>
    protected virtual void OnNoController()
    {
    }

    protected override void Start()
    {
        if (Alive(_continueButton))
        {
            _listenedButton = _continueButton;
            _listenedButton!.OnClick.AddListener(OnContinueClick);
        }
        SetContinueVisible(false);
        var controller = Controller;
        if (!Alive(controller))
        {
            Log.Error(GetType().Name + " - no " + ControllerLabel + " set on \"" + SceneObject.Name + "\"", this);
            OnNoController();
            return;
        }
        _listened = controller;
        Listen(controller!);
    }

    protected override void OnDestroy()
    {
        if (Alive(_listened)) Unlisten(_listened!);
        if (Alive(_listenedButton)) _listenedButton!.OnClick.RemoveListener(OnContinueClick);
        _listened = null;
        _listenedButton = null;
    }

    /// <summary>The button can be pressed once; the controller turns its score into a win or a loss.</summary>
    public virtual void OnContinueClick()
    {
        if (Alive(_continueButton)) _continueButton!.Interactable = false;
        var controller = Controller;
        if (Alive(controller)) controller!.Continue();
    }

    /// <summary>A new play: the continue button hides and can be pressed again once shown.</summary>
    protected void ResetContinue()
    {
        SetContinueVisible(false);
        if (Alive(_continueButton)) _continueButton!.Interactable = true;
    }

    protected void SetContinueVisible(bool value) => SetActive(_continueButtonObject, value);

    protected static void SetActive(SceneObject? o, bool value)
    {
        if (Alive(o)) o!.SetActive(value);
    }

    /// <summary>Writes "current{separator}goal" on <paramref name="text"/>.</summary>
    protected static void WriteCount(RichText text, int current, string separator, int goal)
    {
        text.Text = current.ToString(CultureInfo.InvariantCulture) + separator + goal.ToString(CultureInfo.InvariantCulture);
    }
}
