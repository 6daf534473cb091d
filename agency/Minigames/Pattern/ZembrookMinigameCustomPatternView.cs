using System.Globalization;
using Platform;

/// <summary>
/// The memory pattern minigame's head-up view: holds the buttons (a button's place in the list is its index in the
/// sequences), lights them as the controller shows a sequence, opens and closes them for input, forwards their
/// presses and releases, shows the sequence counter and, once the minigame has ended, the continue button.
/// </summary>
public class ZembrookMinigameCustomPatternView : Behaviour
{
    [ContentField] internal ZembrookMinigameCustomPatternController? _patternController;
    [ContentField] internal SceneObject? _continueButtonObject;
    [ContentField] internal Button? _continueButton;
    [ContentField] internal RichText? _goalText;
    [ContentField] internal string _separator = " / ";
    [ContentField] internal List<ZembrookMinigameCustomPatternButtonView> _buttonViewList = new();

    private ZembrookMinigameCustomPatternController? _listened;
    private Button? _listenedButton;

    public ZembrookMinigameCustomPatternController? PatternController => Alive(_patternController) ? _patternController : null;
    public int ButtonCount => _buttonViewList.Count;

    protected override void Start()
    {
        if (Alive(_continueButton))
        {
            _listenedButton = _continueButton;
            _listenedButton!.OnClick.AddListener(OnContinueClick);
        }
        SetContinueVisible(false);
        if (!Alive(_patternController))
        {
            Log.Error("ZembrookMinigameCustomPatternView - no pattern controller set on \"" + SceneObject.Name + "\"", this);
            return;
        }
        _listened = _patternController;
        _listened!.OnCurrentCountChanged.AddListener(OnCurrentCountChanged);
        _listened.OnSetup.AddListener(OnSetup);
        _listened.OnWin.AddListener(OnEnded);
        _listened.OnLose.AddListener(OnEnded);
        _listened.OnSetButtonsInteractable.AddListener(OnSetButtonsInteractable);
        _listened.OnSetOutlineRingsActive.AddListener(OnSetOutlineRingsActive);
        _listened.OnIndexActiveChanged.AddListener(OnIndexActiveChanged);
        for (int i = 0; i < _buttonViewList.Count; i++)
            if (Alive(_buttonViewList[i])) _buttonViewList[i].OnButtonPressedChanged.AddListener(OnButtonPressedChanged);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (Alive(_listened))
        {
            _listened!.OnCurrentCountChanged.RemoveListener(OnCurrentCountChanged);
            _listened.OnSetup.RemoveListener(OnSetup);
            _listened.OnWin.RemoveListener(OnEnded);
            _listened.OnLose.RemoveListener(OnEnded);
            _listened.OnSetButtonsInteractable.RemoveListener(OnSetButtonsInteractable);
            _listened.OnSetOutlineRingsActive.RemoveListener(OnSetOutlineRingsActive);
            _listened.OnIndexActiveChanged.RemoveListener(OnIndexActiveChanged);
        }
        for (int i = 0; i < _buttonViewList.Count; i++)
            if (Alive(_buttonViewList[i])) _buttonViewList[i].OnButtonPressedChanged.RemoveListener(OnButtonPressedChanged);
        if (Alive(_listenedButton)) _listenedButton!.OnClick.RemoveListener(OnContinueClick);
        _listened = null;
        _listenedButton = null;
    }

    public void OnCurrentCountChanged(int index) => Refresh();

    /// <summary>A new play: the continue button hides (and can be pressed again once shown) and the counter refreshes.</summary>
    public void OnSetup()
    {
        SetContinueVisible(false);
        if (Alive(_continueButton)) _continueButton!.Interactable = true;
        Refresh();
    }

    public void OnEnded() => SetContinueVisible(true);

    public void OnSetButtonsInteractable(bool value)
    {
        for (int i = 0; i < _buttonViewList.Count; i++)
            if (Alive(_buttonViewList[i])) _buttonViewList[i].SetButtonInteractable(value);
    }

    public void OnSetOutlineRingsActive(bool value)
    {
        for (int i = 0; i < _buttonViewList.Count; i++)
            if (Alive(_buttonViewList[i])) _buttonViewList[i].SetOutlineRingActive(value);
    }

    public void OnIndexActiveChanged(int index, bool value)
    {
        if (index >= 0 && index < _buttonViewList.Count && Alive(_buttonViewList[index])) _buttonViewList[index].SetButtonActive(value);
    }

    public void OnButtonPressedChanged(ZembrookMinigameCustomPatternButtonView button, bool pressed)
    {
        int index = _buttonViewList.IndexOf(button);
        if (index >= 0 && Alive(_patternController)) _patternController!.SetActiveFromButton(index, pressed);
    }

    public void OnContinueClick()
    {
        if (Alive(_continueButton)) _continueButton!.Interactable = false;
        if (Alive(_patternController)) _patternController!.Continue();
    }

    // The counter shows the sequence being played; after the last one it stays on the goal.
    private void Refresh()
    {
        if (!Alive(_goalText) || !Alive(_patternController)) return;
        int goal = _patternController!.GoalCount;
        int shown = Math.Min(_patternController.CurrentSequenceIndex + 1, goal);
        _goalText!.Text = shown.ToString(CultureInfo.InvariantCulture) + _separator + goal.ToString(CultureInfo.InvariantCulture);
    }

    private void SetContinueVisible(bool value)
    {
        if (Alive(_continueButtonObject)) _continueButtonObject!.SetActive(value);
    }
}
