using System.Globalization;
using System.Text;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

/// <summary>The requirement panel shown during a stage: the texts of the requirements of one kind.</summary>
public class ZembrookRequirementView : Behaviour
{
    private static ZembrookRequirementView? s_instance;

    static ZembrookRequirementView()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    /// <summary>The kind last set up.</summary>
    public RequirementStageType RequirementStageType = RequirementStageType.ModelElimination;
    public RichText? RequirementsText;
    public SceneObject? SceneObjectToShow;
    public string NoRequirementsText = "NO REQUIREMENTS";

    private readonly List<ZembrookRequirementController.RequirementData> _scratch = new();

    /// <summary>The cached view, or the first one in the scene while none is cached.</summary>
    public static ZembrookRequirementView? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<ZembrookRequirementView>();
            return s_instance;
        }
    }

    /// <summary>Shows the texts of the scene's requirements of the given kind, or <see cref="NoRequirementsText"/>.</summary>
    public void Setup(RequirementStageType requirementStageType)
    {
        RequirementStageType = requirementStageType;
        _scratch.Clear();
        var controller = FindObjectOfType<ZembrookRequirementController>();
        if (controller == null)
            Log.Warning("ZembrookRequirementView - no ZembrookRequirementController in the scene; showing no requirements", this);
        else
            controller.GetRequirementsForStageType(requirementStageType, _scratch);

        if (RequirementsText != null && RequirementsText.IsAlive)
        {
            if (_scratch.Count == 0)
            {
                RequirementsText.Text = NoRequirementsText;
            }
            else
            {
                var sb = new StringBuilder();
                for (int i = 0; i < _scratch.Count; i++) sb.Append(_scratch[i].Text).Append('\n');
                RequirementsText.Text = sb.ToString();
            }
        }
        _scratch.Clear();
        Show();
    }

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    private void SetShown(bool value)
    {
        if (SceneObjectToShow != null && SceneObjectToShow.IsAlive) SceneObjectToShow.SetActive(value);
    }
}

/// <summary>The requirement panel of the product introduction: requirements are revealed one at a time.</summary>
public class ZembrookRequirementIntroductionView : Behaviour
{
    public RichText? RequirementsText;
    public SceneObject? SceneObjectToShow;
    /// <summary>Indices shown so far, in the order of first showing.</summary>
    public List<int> ShownRequirementIndicesList = new();

    public void Show()
    {
        if (SceneObjectToShow != null && SceneObjectToShow.IsAlive) SceneObjectToShow.SetActive(true);
    }

    public void Hide()
    {
        if (SceneObjectToShow != null && SceneObjectToShow.IsAlive) SceneObjectToShow.SetActive(false);
    }

    /// <summary>Adds the requirement at <paramref name="index"/> of the scene's requirement list to the shown ones
    /// (once) and rebuilds the label.</summary>
    public void ShowRequirementAtIndex(int index)
    {
        if (ShownRequirementIndicesList.Contains(index)) return;
        var controller = FindObjectOfType<ZembrookRequirementController>();
        if (controller == null)
        {
            Log.Error("ZembrookRequirementIntroductionView - no ZembrookRequirementController in the scene", this);
            return;
        }
        var list = controller.RequirementDataList;
        if (index < 0 || index >= list.Count)
        {
            Log.Error("ZembrookRequirementIntroductionView - no requirement at index " + index.ToString(CultureInfo.InvariantCulture)
                + " (the job has " + list.Count.ToString(CultureInfo.InvariantCulture) + ")", this);
            return;
        }
        ShownRequirementIndicesList.Add(index);

        var sb = new StringBuilder();
        for (int i = 0; i < ShownRequirementIndicesList.Count; i++)
        {
            int at = ShownRequirementIndicesList[i];
            if (at >= 0 && at < list.Count && list[at] != null) sb.Append(list[at].Text).Append('\n');
        }
        if (RequirementsText != null && RequirementsText.IsAlive) RequirementsText.Text = sb.ToString();
    }
}

/// <summary>Content hooks that reveal introduction requirements by index.</summary>
public class ZembrookRequirementIntroductionShowIndexedDataEffect : Behaviour
{
    public ZembrookRequirementIntroductionView? RequirementIntroductionView;
    public List<int> IndexList = new();

    public void ShowIndexList()
    {
        for (int i = 0; i < IndexList.Count; i++) ShowIndex(IndexList[i]);
    }

    public void ShowIndex(int index) => View()?.ShowRequirementAtIndex(index);

    public void Show() => View()?.Show();

    public void Hide() => View()?.Hide();

    private ZembrookRequirementIntroductionView? View()
    {
        if (RequirementIntroductionView == null || !RequirementIntroductionView.IsAlive)
            RequirementIntroductionView = FindObjectOfType<ZembrookRequirementIntroductionView>();
        if (RequirementIntroductionView == null)
            Log.Error("ZembrookRequirementIntroductionShowIndexedDataEffect - no ZembrookRequirementIntroductionView in the scene", this);
        return RequirementIntroductionView;
    }
}

/// <summary>A step that shows or hides the scene's requirement panel and completes at once.</summary>
public class ZembrookSetRequirementViewActiveEffect : SequenceEffectBase
{
    public bool SetViewActive = true;

    protected override void CustomExecute()
    {
        var view = ZembrookRequirementView.Instance;
        if (view == null) Log.Error("ZembrookSetRequirementViewActiveEffect - no ZembrookRequirementView in the scene", this);
        else if (SetViewActive) view.Show();
        else view.Hide();
        OnExecuted.Invoke(this);
    }
}

/// <summary>Content hook that shows the requirement panel for one kind of stage (stage start) or hides it (stage end).</summary>
public class ZembrookSetupRequirementView : Behaviour
{
    public ZembrookRequirementView? RequirementView;
    public RequirementStageType RequirementStageType = RequirementStageType.ModelElimination;
    public bool HideRequirements;

    public void SetViewEnabled(bool value)
    {
        if (RequirementView == null || !RequirementView.IsAlive) RequirementView = FindObjectOfType<ZembrookRequirementView>();
        if (RequirementView == null)
        {
            Log.Error("ZembrookSetupRequirementView - no ZembrookRequirementView in the scene", this);
            return;
        }
        if (HideRequirements || !value) RequirementView.Hide();
        else RequirementView.Setup(RequirementStageType);
    }
}
