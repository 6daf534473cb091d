/*
 * Mirrors an ExperienceLevelController into two level texts and a slider. Start subscribes to the
 * controller's level and experience events, then draws the current values once; from then on the
 * two handlers keep the display up to date. OnDestroy detaches from the controller that Start
 * remembered.
 */
using System.Globalization;
using Platform;

/// <summary>Shows the current and next experience level numbers and the fill of the current level.</summary>
public class ExperienceLevelView : Behaviour
{
    public ExperienceLevelController? Controller;
    public RichText? TextCurrentLevel;
    public RichText? TextNextLevel;
    /// <summary>A slider with the range 0 to 1.</summary>
    public Slider? Slider;

    private Action<int, float>? _onLevel;
    private Action<float>? _onExperience;
    /// <summary>
    /// The controller that holds the listeners, kept apart from the public field so that
    /// reassigning Controller later can't misdirect the removal.
    /// </summary>
    private ExperienceLevelController? _subscribed;

    protected override void Start()
    {
        var controller = Controller;
        if (controller == null || !controller.IsAlive)
        {
            Log.Error("ExperienceLevelView - no Controller set on " + Name, this);
            return;
        }
        _onLevel ??= HandleLevelChanged;
        _onExperience ??= HandleExperienceChanged;
        controller.OnCurrentLevelChanged.AddListener(_onLevel);
        controller.OnCurrentExperienceChanged.AddListener(_onExperience);
        _subscribed = controller;
        // The events report changes, so the state at this moment has to be drawn by hand.
        HandleLevelChanged(controller.CurrentLevelIndex, controller.CurrentExperienceFactor);
    }

    protected override void OnDestroy()
    {
        var controller = _subscribed;
        _subscribed = null;
        if (controller == null || !controller.IsAlive) return;
        controller.OnCurrentLevelChanged.RemoveListener(_onLevel!);
        controller.OnCurrentExperienceChanged.RemoveListener(_onExperience!);
    }

    private void HandleLevelChanged(int level, float factor)
    {
        // The index counts from zero: index 0 shows "1" here and "2" as the next level.
        if (TextCurrentLevel != null) TextCurrentLevel.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
        if (TextNextLevel != null) TextNextLevel.Text = (level + 2).ToString(CultureInfo.InvariantCulture);
        HandleExperienceChanged(factor);
    }

    private void HandleExperienceChanged(float factor)
    {
        if (Slider != null) Slider.Value = factor;
    }
}
