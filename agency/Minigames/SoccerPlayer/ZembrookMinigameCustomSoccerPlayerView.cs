using System.Globalization;
using Platform;
using SubStateType = ZembrookMinigameCustomSoccerPlayerController.SubStateType;

/// <summary>The penalty kick minigame's head-up view: the two meters (each shown while it swings), the goal count,
/// and the continue button once the minigame has ended.</summary>
public class ZembrookMinigameCustomSoccerPlayerView : Behaviour
{
    [ContentField] internal ZembrookMinigameCustomSoccerPlayerController? _controller;
    [ContentField] internal SceneObject? _continueButtonObject;
    [ContentField] internal Button? _continueButton;
    [ContentField] internal RichText? _goalText;
    [ContentField] internal string _separator = " / ";
    [ContentField] internal Slider? _slider1;
    [ContentField] internal SceneObject? _slider1Object;
    [ContentField] internal Slider? _slider2;
    [ContentField] internal SceneObject? _slider2Object;

    private ZembrookMinigameCustomSoccerPlayerController? _listened;
    private Button? _listenedButton;

    protected override void Start()
    {
        if (Alive(_continueButton))
        {
            _listenedButton = _continueButton;
            _listenedButton!.OnClick.AddListener(OnContinueClick);
        }
        SetContinueVisible(false);
        if (!Alive(_controller))
        {
            Log.Error("ZembrookMinigameCustomSoccerPlayerView - no penalty kick controller set on \"" + SceneObject.Name + "\"", this);
            return;
        }
        _listened = _controller;
        _listened!.OnCurrentCountChanged.AddListener(OnCurrentCountChanged);
        _listened.OnSetup.AddListener(OnSetup);
        _listened.OnWin.AddListener(OnEnded);
        _listened.OnLose.AddListener(OnEnded);
        _listened.OnAimValue1Changed.AddListener(OnAimValue1Changed);
        _listened.OnAimValue2Changed.AddListener(OnAimValue2Changed);
        _listened.OnCurrentSubStateChanged.AddListener(OnCurrentSubStateChanged);
        Refresh();
        OnCurrentSubStateChanged(_listened.CurrentSubState);
    }

    protected override void OnDestroy()
    {
        if (Alive(_listened))
        {
            _listened!.OnCurrentCountChanged.RemoveListener(OnCurrentCountChanged);
            _listened.OnSetup.RemoveListener(OnSetup);
            _listened.OnWin.RemoveListener(OnEnded);
            _listened.OnLose.RemoveListener(OnEnded);
            _listened.OnAimValue1Changed.RemoveListener(OnAimValue1Changed);
            _listened.OnAimValue2Changed.RemoveListener(OnAimValue2Changed);
            _listened.OnCurrentSubStateChanged.RemoveListener(OnCurrentSubStateChanged);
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

    public void OnEnded() => SetContinueVisible(true);

    public void OnAimValue1Changed(float value)
    {
        if (Alive(_slider1)) _slider1!.Value = value;
    }

    public void OnAimValue2Changed(float value)
    {
        if (Alive(_slider2)) _slider2!.Value = value;
    }

    public void OnCurrentSubStateChanged(SubStateType state)
    {
        switch (state)
        {
            case SubStateType.Aiming1:
                SetActive(_slider1Object, true);
                break;
            case SubStateType.Aiming2:
                SetActive(_slider1Object, false);
                SetActive(_slider2Object, true);
                break;
            case SubStateType.Shooting:
                SetActive(_slider2Object, false);
                break;
        }
    }

    public void OnContinueClick()
    {
        if (Alive(_continueButton)) _continueButton!.Interactable = false;
        if (Alive(_controller)) _controller!.Continue();
    }

    private void Refresh()
    {
        if (!Alive(_goalText) || !Alive(_controller)) return;
        _goalText!.Text = _controller!.CurrentCount.ToString(CultureInfo.InvariantCulture) + _separator
            + _controller.GoalCount.ToString(CultureInfo.InvariantCulture);
    }

    private void SetContinueVisible(bool value) => SetActive(_continueButtonObject, value);

    private static void SetActive(SceneObject? o, bool value)
    {
        if (Alive(o)) o!.SetActive(value);
    }
}
