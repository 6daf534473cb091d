using Platform;

/// <summary>
/// The tutorial level's script: two mini pranks and an escape, with a hint after each of the first two stage
/// events.
/// </summary>
public class Quibbleton_FirstLvl : Behaviour
{
    public RichText? TutText;
    public string Text1 = "Fart again!";
    [ContentField] internal int _num;

    private Quibbleton_LvlProgresTracker? _tracker;

    protected override void Start()
    {
        _tracker = PrankLevelScript.AppendStages(this, Stages.MiniPrank, Stages.MiniPrank, Stages.Escape);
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
