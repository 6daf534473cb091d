using System.Globalization;
using Platform;

/// <summary>
/// Shows the level number with its prefix (a bonus level shows which bonus level it is instead) and the
/// strip of level-area nodes: the levels of the round done so far filled, the current one selected.
/// </summary>
public class LevelView : Behaviour
{
    public Text? LevelText;
    public RichText? LevelText_Rich;
    public Text? LevelPrefixText;
    public RichText? LevelPrefixText_Rich;
    /// <summary>Written to the prefix label as it is.</summary>
    public string PrefixTextLevelKey = "UI_gameplay_level";
    /// <summary>Written to the prefix label as it is, on bonus levels.</summary>
    public string PrefixTextBonusLevelKey = "UI_gameplay_bonuslevel_title";
    public List<LevelAreaNode> LevelAreaNodeList = new();

    private LevelManager? _levels;
    private GameplayManager? _manager;

    protected override void Start()
    {
        _levels = LevelManager.Instance;
        if (_levels == null)
        {
            Enabled = false;
            return;
        }
        _levels.OnCurrentLevelIndexChanged.AddListener(ShowLevel);
        ShowLevel(_levels.CurrentLevelIndex);
        _manager = GameplayManager.Instance;
        _manager?.OnGameWon.AddListener(HandleGameWon);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(_levels)) _levels!.OnCurrentLevelIndexChanged.RemoveListener(ShowLevel);
        if (EngineObject.Alive(_manager)) _manager!.OnGameWon.RemoveListener(HandleGameWon);
        _levels = null;
        _manager = null;
    }

    private void ShowLevel(int index)
    {
        var levels = _levels;
        if (!EngineObject.Alive(levels)) return;
        bool bonus = levels!.IsBonusLevel;
        int number = bonus ? (index + 1) / levels.BonusLevelMod : index + 1;
        LabelPair.Write(LevelPrefixText, LevelPrefixText_Rich, bonus ? PrefixTextBonusLevelKey : PrefixTextLevelKey);
        LabelPair.Write(LevelText, LevelText_Rich, number.ToString(CultureInfo.InvariantCulture));
        SetLevelAreaNodesToLevelIndex(index, false);
    }

    private void HandleGameWon(int passedIndex) => SetLevelAreaNodesToLevelIndex(passedIndex, true);

    /// <summary>Nodes before the level (modulo the node count) filled, the level's node selected and, with
    /// <paramref name="isThisActive"/>, filled too.</summary>
    public void SetLevelAreaNodesToLevelIndex(int level, bool isThisActive)
    {
        var nodes = LevelAreaNodeList;
        int n = nodes.Count;
        if (n == 0) return;
        level %= n;
        for (int i = 0; i < n; i++)
        {
            var node = nodes[i];
            if (!EngineObject.Alive(node)) continue;
            node.SetFillActive(i < level || (isThisActive && i == level));
            node.SetBGSelected(i == level);
        }
    }
}
