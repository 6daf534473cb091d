using Platform;

/// <summary>
/// The crafting level's script: collect the parts, play the main prank and escape, with a hint after each of the
/// first two stage events. It also lists the patrollers that a balloon prank can call over.
/// </summary>
public class Quibbleton_ThirdLvl : Behaviour
{
    public RichText? TutText;
    public string Text1 = "";
    public List<Quibbleton_PatrolBehaviuor> Patrollers = new();
    [ContentField] internal int _num;

    private Quibbleton_LvlProgresTracker? _tracker;

    protected override void Start()
    {
        _tracker = PrankLevelScript.AppendStages(this, Stages.CollectParts, Stages.MainPrank, Stages.Escape);
        _tracker?.OnStageComplette.AddListener(ChangeTutText);
    }

    protected override void OnDestroy()
    {
        if (Alive(_tracker)) _tracker!.OnStageComplette.RemoveListener(ChangeTutText);
        _tracker = null;
    }

    /// <summary>Moves the hints on by one, whatever the stage.</summary>
    public void ChangeTutText(Stages stage) => PrankLevelScript.NextHint(ref _num, TutText, Text1);
}
