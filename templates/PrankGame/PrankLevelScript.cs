using Platform;

/// <summary>What the prank game's level scripts share: appending their stages and stepping their hints.</summary>
internal static class PrankLevelScript
{
    public const string EscapeHint = "Escape to cabin.";

    /// <summary>Appends one open stage per kind, in order, to the tracker's list; the tracker, or none (with an
    /// error) when the scene has no tracker.</summary>
    public static Quibbleton_LvlProgresTracker? AppendStages(Behaviour script, params Stages[] stages)
    {
        var tracker = Quibbleton_LvlProgresTracker.Instance;
        if (tracker == null)
        {
            Log.Error(script.GetType().Name + " - no Quibbleton_LvlProgresTracker in the scene: the level has no stages", script);
            return null;
        }
        for (int i = 0; i < stages.Length; i++) tracker.Stages.Add(new LevelStage { Stage = stages[i] });
        return tracker;
    }

    /// <summary>Counts a stage event: the first shows <paramref name="text1"/>, the second the escape hint, later
    /// ones change nothing.</summary>
    public static void NextHint(ref int num, RichText? label, string text1)
    {
        num++;
        if (!EngineObject.Alive(label)) return;
        if (num == 1) label!.Text = text1;
        else if (num == 2) label!.Text = EscapeHint;
    }
}
