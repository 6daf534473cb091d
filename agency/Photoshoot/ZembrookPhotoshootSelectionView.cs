using Platform;

/// <summary>
/// One choice panel of the photoshoot (background, lighting or camera angle): shown in turn by the photoshoot,
/// hidden by its done button, optionally through show and hide sequences; its hiding tells the photoshoot that the
/// choice is made.
/// </summary>
public class ZembrookPhotoshootSelectionView : Behaviour
{
    /// <summary>The panel's done button.</summary>
    public Button? Button;
    public EngineEvent OnSelectionFinishedEvent = new();
    public EngineEvent OnSetup = new();
    public EngineEvent OnShow = new();
    public CompositeEffect? ShowCompositeEffect;
    public CompositeEffect? HideCompositeEffect;

    private readonly Action<SequenceEffectBase> _onShowExecuted;
    private readonly Action<SequenceEffectBase> _onHideExecuted;
    private bool _listensToShow, _listensToHide;

    public ZembrookPhotoshootSelectionView()
    {
        _onShowExecuted = _ => ShowInternal();
        _onHideExecuted = _ => HideInternal();
    }

    protected override void Start()
    {
        if (Button != null && Button.IsAlive) Button.OnClick.AddListener(OnSelectionFinished);
        else Log.Error("ZembrookPhotoshootSelectionView - no done Button set on \"" + SceneObject.Name + "\"; the choice cannot be finished", this);
    }

    protected override void OnDestroy()
    {
        if (Button != null && Button.IsAlive) Button.OnClick.RemoveListener(OnSelectionFinished);
    }

    public void Setup() => OnSetup.Invoke();

    /// <summary>Shows the panel: at once, or through its show sequence (<see cref="OnShow"/> comes when it completes).</summary>
    public void Show()
    {
        SceneObject.SetActive(true);
        if (ShowCompositeEffect == null || !ShowCompositeEffect.IsAlive)
        {
            ShowInternal();
            return;
        }
        // The listener stays after use: a later completion of the same sequence shows the panel again.
        if (!_listensToShow)
        {
            ShowCompositeEffect.OnExecuted.AddListener(_onShowExecuted);
            _listensToShow = true;
        }
        RunSequence(ShowCompositeEffect);
    }

    /// <summary>Hides the panel: at once, or through its hide sequence.</summary>
    public void Hide()
    {
        if (HideCompositeEffect == null || !HideCompositeEffect.IsAlive)
        {
            HideInternal();
            return;
        }
        if (!_listensToHide)
        {
            HideCompositeEffect.OnExecuted.AddListener(_onHideExecuted);
            _listensToHide = true;
        }
        RunSequence(HideCompositeEffect);
    }

    public void ShowInternal() => OnShow.Invoke();

    /// <summary>Switches the panel off and reports the choice as made.</summary>
    public void HideInternal()
    {
        SceneObject.SetActive(false);
        OnSelectionFinishedEvent.Invoke();
    }

    public void OnSelectionFinished() => Hide();

    private void RunSequence(CompositeEffect composite)
    {
        var runner = composite.GetComponentInChildren<SequenceEffectController>(true);
        if (runner == null)
        {
            Log.Error("ZembrookPhotoshootSelectionView - no SequenceEffectController under \"" + composite.SceneObject.Name
                + "\" for \"" + SceneObject.Name + "\"; the sequence does not run", this);
            return;
        }
        runner.Execute();
    }
}
