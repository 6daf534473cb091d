using Platform;

/// <summary>The maze minigame's head-up view: the minimap while the walker finds the way, and the continue button
/// once the goal is reached (or once the minigame is lost).</summary>
public class ZembrookMinigameCustomMazeView : Behaviour
{
    [ContentField] internal ZembrookMinigameCustomMazeController? _mazeController;
    [ContentField] internal SceneObject? _continueButtonObject;
    [ContentField] internal Button? _continueButton;
    [ContentField] internal SceneObject? _minimapObject;

    private ZembrookMinigameCustomMazeController? _listened;
    private Button? _listenedButton;

    protected override void Start()
    {
        if (Alive(_continueButton))
        {
            _listenedButton = _continueButton;
            _listenedButton!.OnClick.AddListener(OnContinueClick);
        }
        SetActive(_continueButtonObject, false);
        if (!Alive(_mazeController))
        {
            Log.Error("ZembrookMinigameCustomMazeView - no maze controller set on \"" + SceneObject.Name + "\"", this);
            return;
        }
        _listened = _mazeController;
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

    /// <summary>A new play: the continue button hides (and can be pressed again once shown) and the minimap shows.</summary>
    public void OnSetup()
    {
        SetActive(_continueButtonObject, false);
        SetActive(_minimapObject, true);
        if (Alive(_continueButton)) _continueButton!.Interactable = true;
    }

    /// <summary>The play is over: the minimap hides and the continue button shows.</summary>
    public void OnEnded()
    {
        SetActive(_minimapObject, false);
        SetActive(_continueButtonObject, true);
    }

    public void OnContinueClick()
    {
        if (Alive(_continueButton)) _continueButton!.Interactable = false;
        if (Alive(_mazeController)) _mazeController!.Continue();
    }

    private static void SetActive(SceneObject? o, bool value)
    {
        if (Alive(o)) o!.SetActive(value);
    }
}
