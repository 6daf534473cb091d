using Platform;

/// <summary>Switches objects on and off when a registered animator plays or is triggered.</summary>
public class AnimatorIDStringObjectActivation : Behaviour
{
    [Serializable]
    public class Data
    {
        public string ContainedString = "";
        public List<SceneObject> ObjectsToActivateList = new();
        public List<SceneObject> ObjectsToDeactivateList = new();
    }

    [ContentField] internal AnimatorID? _animatorID;
    [ContentField] internal List<Data> _animationDataList = new();

    protected override void Reset() => _animatorID = GetComponentInChildren<AnimatorID>(true);

    protected override void OnEnable()
    {
        if (!Alive(_animatorID)) return;
        // Added on every enabling and never removed: the handler is idempotent.
        _animatorID!.OnPlay.AddListener(OnPlay);
        _animatorID.OnTrigger.AddListener(OnPlay);
    }

    public void OnPlay(string name)
    {
        foreach (var entry in _animationDataList)
        {
            bool match = name.Contains(entry.ContainedString, StringComparison.Ordinal);
            foreach (var o in entry.ObjectsToActivateList) if (Alive(o)) o.SetActive(match);
            foreach (var o in entry.ObjectsToDeactivateList) if (Alive(o)) o.SetActive(!match);
        }
    }
}

/// <summary>Templates by ID; an unknown ID falls back to the first record.</summary>
public class IDToTemplateDataSO : DataAsset
{
    [Serializable]
    public class IDTemplate
    {
        public string ID = "";
        public SceneObject? Template;
    }

    public List<IDTemplate> List = new();

    public SceneObject? GetTemplateForID(string id)
    {
        foreach (var r in List)
            if (r.ID == id) return r.Template;
        return List.Count > 0 ? List[0].Template : null;
    }
}
