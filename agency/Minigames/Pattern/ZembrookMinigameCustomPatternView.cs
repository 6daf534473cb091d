using Platform;

/// <summary>
/// The memory pattern minigame's head-up view: holds the buttons (a button's place in the list is its index in the
/// sequences), lights them as the controller shows a sequence, opens and closes them for input, forwards their
/// presses and releases, shows the sequence counter and, once the minigame has ended, the continue button.
/// </summary>
public class ZembrookMinigameCustomPatternView : ZembrookMinigameCustomViewBase<ZembrookMinigameCustomPatternController>
{
    [ContentField] internal ZembrookMinigameCustomPatternController? _patternController;
    [ContentField] internal RichText? _goalText;
    [ContentField] internal string _separator = " / ";
    [ContentField] internal List<ZembrookMinigameCustomPatternButtonView> _buttonViewList = new();

    public ZembrookMinigameCustomPatternController? PatternController => Alive(_patternController) ? _patternController : null;
    public int ButtonCount => _buttonViewList.Count;

    protected override ZembrookMinigameCustomPatternController? Controller => _patternController;
    protected override string ControllerLabel => "pattern controller";

    protected override void Listen(ZembrookMinigameCustomPatternController controller)
    {
        controller.OnCurrentCountChanged.AddListener(OnCurrentCountChanged);
        controller.OnSetup.AddListener(OnSetup);
        controller.OnWin.AddListener(OnEnded);
        controller.OnLose.AddListener(OnEnded);
        controller.OnSetButtonsInteractable.AddListener(OnSetButtonsInteractable);
        controller.OnSetOutlineRingsActive.AddListener(OnSetOutlineRingsActive);
        controller.OnIndexActiveChanged.AddListener(OnIndexActiveChanged);
        for (int i = 0; i < _buttonViewList.Count; i++)
            if (Alive(_buttonViewList[i])) _buttonViewList[i].OnButtonPressedChanged.AddListener(OnButtonPressedChanged);
        Refresh();
    }

    protected override void Unlisten(ZembrookMinigameCustomPatternController controller)
    {
        controller.OnCurrentCountChanged.RemoveListener(OnCurrentCountChanged);
        controller.OnSetup.RemoveListener(OnSetup);
        controller.OnWin.RemoveListener(OnEnded);
        controller.OnLose.RemoveListener(OnEnded);
        controller.OnSetButtonsInteractable.RemoveListener(OnSetButtonsInteractable);
        controller.OnSetOutlineRingsActive.RemoveListener(OnSetOutlineRingsActive);
        controller.OnIndexActiveChanged.RemoveListener(OnIndexActiveChanged);
    }

    // The buttons' listeners go whether or not the controller is still alive.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        for (int i = 0; i < _buttonViewList.Count; i++)
            if (Alive(_buttonViewList[i])) _buttonViewList[i].OnButtonPressedChanged.RemoveListener(OnButtonPressedChanged);
    }

    public void OnCurrentCountChanged(int index) => Refresh();

    /// <summary>A new play: the continue button hides (and can be pressed again once shown) and the counter refreshes.</summary>
    public void OnSetup()
    {
        ResetContinue();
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

    // The counter shows the sequence being played; after the last one it stays on the goal.
    private void Refresh()
    {
        if (!Alive(_goalText) || !Alive(_patternController)) return;
        int goal = _patternController!.GoalCount;
        int shown = Math.Min(_patternController.CurrentSequenceIndex + 1, goal);
        WriteCount(_goalText!, shown, _separator, goal);
    }
}
