using System.Globalization;
using Platform;

/// <summary>The tapping minigame's head-up view: the count against the goal, and the continue button from the
/// first tap on (or once the minigame is lost).</summary>
public class ZembrookMinigameCustomTappingView : Behaviour
{
    [ContentField] internal ZembrookMinigameCustomTappingController? _tappingController;
    [ContentField] internal SceneObject? _continueButtonObject;
    [ContentField] internal Button? _continueButton;
    [ContentField] internal RichText? _goalText;
    [ContentField] internal string _separator = " / ";

    private ZembrookMinigameCustomTappingController? _listened;
    private Button? _listenedButton;

    protected override void Start()
    {
        if (Alive(_continueButton))
        {
            _listenedButton = _continueButton;
            _listenedButton!.OnClick.AddListener(OnContinueClick);
        }
        SetContinueVisible(false);
        if (!Alive(_tappingController))
        {
            Log.Error("ZembrookMinigameCustomTappingView - no tapping controller set on \"" + SceneObject.Name + "\"", this);
            return;
        }
        _listened = _tappingController;
        _listened!.OnFirstTap.AddListener(OnFirstTap);
        _listened.OnCurrentCountChanged.AddListener(OnCurrentCountChanged);
        _listened.OnSetup.AddListener(OnSetup);
        _listened.OnLose.AddListener(OnFirstTap);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (Alive(_listened))
        {
            _listened!.OnFirstTap.RemoveListener(OnFirstTap);
            _listened.OnCurrentCountChanged.RemoveListener(OnCurrentCountChanged);
            _listened.OnSetup.RemoveListener(OnSetup);
            _listened.OnLose.RemoveListener(OnFirstTap);
        }
        if (Alive(_listenedButton)) _listenedButton!.OnClick.RemoveListener(OnContinueClick);
        _listened = null;
        _listenedButton = null;
    }

    public void OnCurrentCountChanged(int count) => Refresh();

    /// <summary>A new play: the continue button hides (and can be pressed again once shown) and the count refreshes.</summary>
    public void OnSetup()
    {
        SetContinueVisible(false);
        if (Alive(_continueButton)) _continueButton!.Interactable = true;
        Refresh();
    }

    public void OnFirstTap() => SetContinueVisible(true);

    public void OnContinueClick()
    {
        if (Alive(_continueButton)) _continueButton!.Interactable = false;
        if (Alive(_tappingController)) _tappingController!.Continue();
    }

    private void SetContinueVisible(bool value)
    {
        if (Alive(_continueButtonObject)) _continueButtonObject!.SetActive(value);
    }

    private void Refresh()
    {
        if (!Alive(_goalText) || !Alive(_tappingController)) return;
        _goalText!.Text = _tappingController!.CurrentCount.ToString(CultureInfo.InvariantCulture) + _separator
            + _tappingController.GoalCount.ToString(CultureInfo.InvariantCulture);
    }
}
