using Platform;

/// <summary>Holds the current feature set, merges it over the default set and announces every change.</summary>
public class FeatureSetRuntimeManager : Behaviour
{
    private static FeatureSetRuntimeManager? s_instance;

    static FeatureSetRuntimeManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public FeatureSetDataManager? FeatureSetDataManager;
    /// <summary>-1 is the default set; 0 and above index the data asset's list.</summary>
    [ContentField] internal int _currentFeatureSetIndex = -1;
    public List<StringPair> CurrentFeatureList = new();
    public readonly SafeEvent<List<StringPair>> OnFeatureSetChanged = new();

    private readonly Dictionary<string, int> _keyPositions = new(StringComparer.Ordinal);
    private static readonly FeatureSetData s_empty = new();

    /// <summary>The published manager; while none is, the scene's manager is found, published and reset
    /// to the default set.</summary>
    public static FeatureSetRuntimeManager? Instance
    {
        get
        {
            if (s_instance != null && s_instance.IsAlive) return s_instance;
            s_instance = FindObjectOfType<FeatureSetRuntimeManager>();
            if (s_instance != null) s_instance.CurrentFeatureSetIndex = -1;
            return s_instance;
        }
    }

    /// <summary>The published manager without a lookup.</summary>
    public static FeatureSetRuntimeManager? RawInstance => s_instance != null && s_instance.IsAlive ? s_instance : null;

    protected override void Awake()
    {
        if (RawInstance != null && s_instance != this) return;
        s_instance = this;
        CurrentFeatureSetIndex = -1;
    }

    /// <summary>Writing rebuilds the current list and announces it, also when the value is unchanged.</summary>
    public int CurrentFeatureSetIndex
    {
        get => _currentFeatureSetIndex;
        set
        {
            _currentFeatureSetIndex = value;
            UpdateCurrentFeatureList();
            OnFeatureSetChanged.Invoke(CurrentFeatureList);
        }
    }

    public FeatureSetData CurrentFeatureSet
    {
        get
        {
            var data = FeatureSetDataManager;
            if (data == null) return s_empty;
            if (_currentFeatureSetIndex < 0) return data.DefaultFeatureSet ?? s_empty;
            if (_currentFeatureSetIndex >= data.FeatureSetDataList.Count) return s_empty;
            return data.FeatureSetDataList[_currentFeatureSetIndex] ?? s_empty;
        }
    }

    public void Initialize() => CurrentFeatureSetIndex = -1;

    public void SetDefaultFeatureSet() => CurrentFeatureSetIndex = -1;

    /// <summary>Cycles default, 0, 1, ..., last, default.</summary>
    public void SetNextFeatureSet()
    {
        int next = _currentFeatureSetIndex + 1;
        CurrentFeatureSetIndex = next >= SetCount ? -1 : next;
    }

    /// <summary>Cycles backwards: default, last, ..., 0, default.</summary>
    public void SetPreviousFeatureSet() =>
        CurrentFeatureSetIndex = _currentFeatureSetIndex < 0 ? SetCount - 1 : _currentFeatureSetIndex - 1;

    private int SetCount => FeatureSetDataManager?.FeatureSetDataList.Count ?? 0;

    // The default set's keys in order of first appearance with the current set's values, then the current
    // set's keys that the default set lacks.
    private void UpdateCurrentFeatureList()
    {
        CurrentFeatureList.Clear();
        var data = FeatureSetDataManager;
        if (data == null)
        {
            Log.Error("FeatureSetRuntimeManager - no FeatureSetDataManager set on " + Name, this);
            return;
        }
        var defaults = (data.DefaultFeatureSet ?? s_empty).KeyValueList;
        if (_currentFeatureSetIndex < 0)
        {
            CurrentFeatureList = new List<StringPair>(defaults.Count);
            for (int i = 0; i < defaults.Count; i++) if (defaults[i] != null) CurrentFeatureList.Add(defaults[i]);
            return;
        }
        if (_currentFeatureSetIndex >= data.FeatureSetDataList.Count)
            Log.Error("FeatureSetRuntimeManager - feature set index " + _currentFeatureSetIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)
                      + " is out of range; only the default values apply", this);

        _keyPositions.Clear();
        for (int i = 0; i < defaults.Count; i++)
        {
            var pair = defaults[i];
            if (pair == null || _keyPositions.ContainsKey(pair.Key ?? "")) continue;
            _keyPositions.Add(pair.Key ?? "", CurrentFeatureList.Count);
            CurrentFeatureList.Add(new StringPair { Key = pair.Key ?? "", Value = pair.Value });
        }
        var current = CurrentFeatureSet.KeyValueList;
        for (int i = 0; i < current.Count; i++)
        {
            var pair = current[i];
            if (pair == null) continue;
            if (_keyPositions.TryGetValue(pair.Key ?? "", out int position)) CurrentFeatureList[position].Value = pair.Value;
            else CurrentFeatureList.Add(new StringPair { Key = pair.Key ?? "", Value = pair.Value });
        }
    }
}

/// <summary>Keys that step through the feature sets while developing.</summary>
public class FeatureSetRuntimeManagerTestBridge : Behaviour
{
    public FeatureSetRuntimeManager? FeatureSetRuntimeManager;
    public bool UseComboKeyForActivation = true;
    public KeyCode ComboKeyForActivation = KeyCode.LeftShift;
    public KeyCode DefaultFeatureSetKey = KeyCode.F;
    public KeyCode PreviousFeatureSetKey = KeyCode.G;
    public KeyCode NextFeatureSetKey = KeyCode.H;

    public bool IsComboKeyValid => !UseComboKeyForActivation || Input.GetKey(ComboKeyForActivation);

    protected override void Reset() => FeatureSetRuntimeManager = GetComponent<FeatureSetRuntimeManager>();
}
