/*
 * Mirrors the penalty kick controller on screen and changes nothing in it. Listen subscribes to
 * the controller's events and then copies its present count and sub state; from there each event
 * updates one part of the display. The sub state decides which slider object is visible, while the
 * aim events only move the slider values. Unlisten undoes the subscriptions.
 */
using Platform;
using SubStateType = ZembrookMinigameCustomSoccerPlayerController.SubStateType;

/// <summary>The penalty kick minigame's head-up view: the two meters (each shown while it swings), the goal count,
/// and the continue button once the minigame has ended.</summary>
public class ZembrookMinigameCustomSoccerPlayerView : ZembrookMinigameCustomViewBase<ZembrookMinigameCustomSoccerPlayerController>
{
    [ContentField] internal ZembrookMinigameCustomSoccerPlayerController? _controller;
    [ContentField] internal RichText? _goalText;
    [ContentField] internal string _separator = " / ";
    [ContentField] internal Slider? _slider1;
    [ContentField] internal SceneObject? _slider1Object;
    [ContentField] internal Slider? _slider2;
    [ContentField] internal SceneObject? _slider2Object;

    protected override ZembrookMinigameCustomSoccerPlayerController? Controller => _controller;
    protected override string ControllerLabel => "penalty kick controller";

    protected override void Listen(ZembrookMinigameCustomSoccerPlayerController controller)
    {
        // Each subscription made here needs its counterpart in Unlisten, or the controller would
        // go on calling a view that has let go of it.
        controller.OnCurrentCountChanged.AddListener(OnCurrentCountChanged);
        controller.OnSetup.AddListener(OnSetup);
        controller.OnWin.AddListener(OnEnded);
        controller.OnLose.AddListener(OnEnded);
        controller.OnAimValue1Changed.AddListener(OnAimValue1Changed);
        controller.OnAimValue2Changed.AddListener(OnAimValue2Changed);
        controller.OnCurrentSubStateChanged.AddListener(OnCurrentSubStateChanged);
        // Events raised before the view subscribed are lost to it, so the count and the visible
        // meter are brought up to date by hand.
        Refresh();
        OnCurrentSubStateChanged(controller.CurrentSubState);
    }

    protected override void Unlisten(ZembrookMinigameCustomSoccerPlayerController controller)
    {
        controller.OnCurrentCountChanged.RemoveListener(OnCurrentCountChanged);
        controller.OnSetup.RemoveListener(OnSetup);
        controller.OnWin.RemoveListener(OnEnded);
        controller.OnLose.RemoveListener(OnEnded);
        controller.OnAimValue1Changed.RemoveListener(OnAimValue1Changed);
        controller.OnAimValue2Changed.RemoveListener(OnAimValue2Changed);
        controller.OnCurrentSubStateChanged.RemoveListener(OnCurrentSubStateChanged);
    }

    public void OnCurrentCountChanged(int count) => Refresh();

    /// <summary>A new play: the continue button hides (and can be pressed again once shown) and the count refreshes.</summary>
    public void OnSetup()
    {
        ResetContinue();
        Refresh();
    }

    /// <summary>
    /// Serves both the win and the loss, so the player can continue after either.
    /// </summary>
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
        // Over one shot the first slider shows, gives way to the second, and then that one hides
        // while the ball flies. Initial and Win have no case and leave the sliders as they are; a
        // win comes after Shooting, which has already hidden the second.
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

    private void Refresh()
    {
        // The text and the controller are both content references, and without either one the
        // count is not written.
        if (Alive(_goalText) && Alive(_controller))
            WriteCount(_goalText!, _controller!.CurrentCount, _separator, _controller.GoalCount);
    }
}
