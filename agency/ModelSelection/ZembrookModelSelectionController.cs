using System.Collections;
using Platform;

/// <summary>
/// One candidate model of the casting: its own controls (select and eliminate buttons on its world-space canvas),
/// the "Name, Age" label, its state in the pick and the animator states it plays while it is presented, picked or
/// sent away. Its <see cref="ModelObject"/> is the body the later stages place on their sets.
/// </summary>
public class ZembrookModelSelectionController : Behaviour
{
    internal const string IntroductionRoutine = "PlayIntroductionCRT";
    private const string ClipPrefix = "Armature|";

    public enum ModelSelectionStateType
    {
        None = 0,
        Selected = 1,
        Eliminated = 2,
    }

    public ZembrookModelDataController? ModelDataController;
    /// <summary>The model's own controls (select and eliminate buttons, data text).</summary>
    public Canvas? Canvas;
    /// <summary>Shows name and age.</summary>
    public RichText? DataText;
    /// <summary>The model's body, used by the later stages.</summary>
    public SceneObject? ModelObject;
    public bool DisableCharacterOnEliminate;
    public List<string> IntroductionAnimationNameList = new() { "View_1", "View_2", "View_3" };
    public List<string> SelectedAnimationNameList = new() { "Select_1", "Select_2", "Select_3" };
    public List<string> DiscardedAnimationNameList = new() { "Discard_1", "Discard_2", "Discard_3" };
    public EngineEvent OnSelected = new();
    public EngineEvent OnEliminated = new();
    public EngineEvent OnSelectionFinished = new();
    public EngineEvent OnSetupForPosing = new();
    public bool UseIntroductionEnterUseCrossFade = true;
    public float IntroductionAnimationEnterNormalizedTransitionDurationTime = 0.2f;
    public float IntroductionAnimationDuration = 2f;
    public float IntroductionAnimationExitNormalizedTransitionDurationTime = 0.2f;
    public bool UseIntroductionEnterFixedCrossFade = true;
    public float IntroductionAnimationEnterFixedTransitionDurationTime = 0.5f;
    public ModelSelectionStateType SelectionState = ModelSelectionStateType.None;

    private readonly List<AnimatorClipInfo> _clipInfo = new();

    protected override void OnEnable()
    {
        if (DataText == null || !DataText.IsAlive) return;
        if (ModelDataController == null || !ModelDataController.IsAlive)
        {
            Log.Error("ZembrookModelSelectionController - no ModelDataController on \"" + SceneObject.Name + "\"; its label stays as it is", this);
            return;
        }
        DataText.Text = ModelDataController.GetModelDataValueForID("Name") + ", " + ModelDataController.GetModelDataValueForID("Age");
    }

    /// <summary>Picks this model (again, if it was sent away): hides its controls and plays a select state.</summary>
    public void Select()
    {
        SelectionState = ModelSelectionStateType.Selected;
        SetUIEnabled(false);
        OnSelected.Invoke();
        StopCoroutine(IntroductionRoutine);
        PlayRandomState(SelectedAnimationNameList);
    }

    /// <summary>Sends this model away: hides its controls, plays a discard state and, when asked to, switches the
    /// model off. A model already sent away stays as it is.</summary>
    public void Eliminate()
    {
        if (SelectionState == ModelSelectionStateType.Eliminated) return;
        SelectionState = ModelSelectionStateType.Eliminated;
        SetUIEnabled(false);
        OnEliminated.Invoke();
        StopCoroutine(IntroductionRoutine);
        PlayRandomState(DiscardedAnimationNameList);
        if (DisableCharacterOnEliminate) SceneObject.SetActive(false);
    }

    public void FinishSelection()
    {
        SetUIEnabled(false);
        OnSelectionFinished.Invoke();
    }

    /// <summary>Presents the model: a random presentation state for <see cref="IntroductionAnimationDuration"/>,
    /// then back to what it played before.</summary>
    public void PlayIntroduction() => StartCoroutine(IntroductionRoutine, PlayIntroductionCRT());

    public void SetUIEnabled(bool value)
    {
        if (Canvas != null && Canvas.IsAlive) Canvas.Enabled = value;
    }

    /// <summary>Makes the last button among the model's active descendants (its eliminate button) non-interactable.</summary>
    public void DisableElimination()
    {
        var buttons = new List<Button>();
        GetComponentsInChildren(buttons, false);
        if (buttons.Count == 0)
        {
            Log.Warning("ZembrookModelSelectionController - no button under \"" + SceneObject.Name + "\" to disable", this);
            return;
        }
        buttons[^1].Interactable = false;
    }

    public void SetupForPosing() => OnSetupForPosing.Invoke();

    private IEnumerator PlayIntroductionCRT()
    {
        var animator = GetComponentInChildren<Animator>();
        if (animator == null)
        {
            Log.Error("ZembrookModelSelectionController - no animator under \"" + SceneObject.Name + "\" to present", this);
            yield break;
        }
        string back = "";
        animator.GetCurrentAnimatorClipInfo(0, _clipInfo);
        if (_clipInfo.Count > 0 && _clipInfo[0].Clip != null) back = _clipInfo[0].Clip.Name.Replace(ClipPrefix, "");
        _clipInfo.Clear();

        var state = RandomState(IntroductionAnimationNameList);
        if (state != null)
        {
            if (UseIntroductionEnterUseCrossFade && UseIntroductionEnterFixedCrossFade)
                animator.CrossFadeInFixedTime(state, IntroductionAnimationEnterFixedTransitionDurationTime);
            else if (UseIntroductionEnterUseCrossFade)
                animator.CrossFade(state, IntroductionAnimationEnterNormalizedTransitionDurationTime);
            else
                animator.Play(state);
        }
        yield return new WaitForSeconds(IntroductionAnimationDuration);
        if (back.Length > 0 && Alive(animator)) animator.CrossFade(back, IntroductionAnimationExitNormalizedTransitionDurationTime);
    }

    private void PlayRandomState(List<string> states)
    {
        var animator = GetComponentInChildren<Animator>();
        if (animator == null)
        {
            Log.Warning("ZembrookModelSelectionController - no animator under \"" + SceneObject.Name + "\"; no state is played", this);
            return;
        }
        var state = RandomState(states);
        if (state != null) animator.Play(state);
    }

    private string? RandomState(List<string> states)
    {
        if (states.Count == 0)
        {
            Log.Warning("ZembrookModelSelectionController - an animation list of \"" + SceneObject.Name + "\" is empty; no state is played", this);
            return null;
        }
        return states.GetAtRandomIndex();
    }
}
