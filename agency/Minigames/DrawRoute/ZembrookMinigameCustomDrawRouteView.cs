using Platform;

/// <summary>The draw route minigame's head-up view: the continue button once the minigame has ended.</summary>
public class ZembrookMinigameCustomDrawRouteView : Behaviour
{
    [ContentField] internal ZembrookMinigameCustomDrawRouteController? _drawRouteController;
    [ContentField] internal SceneObject? _continueButtonObject;
    [ContentField] internal Button? _continueButton;

    private ZembrookMinigameCustomDrawRouteController? _listened;
    private Button? _listenedButton;

    protected override void Start()
    {
        if (Alive(_continueButton))
        {
            _listenedButton = _continueButton;
            _listenedButton!.OnClick.AddListener(OnContinueClick);
        }
        SetContinueVisible(false);
        if (!Alive(_drawRouteController))
        {
            Log.Error("ZembrookMinigameCustomDrawRouteView - no draw route controller set on \"" + SceneObject.Name + "\"", this);
            return;
        }
        _listened = _drawRouteController;
        _listened!.OnSetup.AddListener(OnSetup);
        _listened.OnWin.AddListener(OnEnded);
        _listened.OnLose.AddListener(OnEnded);
    }

    protected override void OnDestroy()
    {
        if (Alive(_listened))
        {
            _listened!.OnSetup.RemoveListener(OnSetup);
            _listened.OnWin.RemoveListener(OnEnded);
            _listened.OnLose.RemoveListener(OnEnded);
        }
        if (Alive(_listenedButton)) _listenedButton!.OnClick.RemoveListener(OnContinueClick);
        _listened = null;
        _listenedButton = null;
    }

    /// <summary>A new play: the continue button hides (and can be pressed again once shown).</summary>
    public void OnSetup()
    {
        SetContinueVisible(false);
        if (Alive(_continueButton)) _continueButton!.Interactable = true;
    }

    /// <summary>Won, or lost because the play could not run: the stage can be ended.</summary>
    public void OnEnded() => SetContinueVisible(true);

    public void OnContinueClick()
    {
        if (Alive(_continueButton)) _continueButton!.Interactable = false;
        if (Alive(_drawRouteController)) _drawRouteController!.Continue();
    }

    private void SetContinueVisible(bool value)
    {
        if (Alive(_continueButtonObject)) _continueButtonObject!.SetActive(value);
    }
}
