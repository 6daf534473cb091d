using System.Collections;
using Platform;

/// <summary>Shows each group of objects while at least one of its required tags is carried by a
/// <see cref="CustomTagSource"/> on an active object, and hides it otherwise. Applied at setup, one frame
/// after unsetup, and on entering the menu from the start or from the post-result state.</summary>
public class CustomTagObjectActiveController : GameplayBehaviourBase
{
    internal const string ApplyRoutine = "ApplyCRT";

    private static CustomTagObjectActiveController? _instance;

    static CustomTagObjectActiveController()
    {
        Runtime.RegisterStaticReset(() => _instance = null);
    }

    [ContentField] internal List<CustomTagObjectData> _tagObjectDataList = new();

    private readonly List<CustomTagSource> _sources = new();
    private readonly HashSet<string> _tags = new(StringComparer.Ordinal);
    private GameplayManager? _manager;

    /// <summary>The scene's controller, found on first use; never created.</summary>
    public static CustomTagObjectActiveController? Instance
    {
        get
        {
            if (!EngineObject.Alive(_instance)) _instance = EngineObject.FindObjectOfType<CustomTagObjectActiveController>();
            return _instance;
        }
    }

    public List<CustomTagObjectData> TagObjectDataList => _tagObjectDataList;

    protected override void Awake()
    {
        _manager = GameplayManager.Instance;
        if (_manager == null)
        {
            Log.Error("CustomTagObjectActiveController - no GameplayManager in the scene", this);
            return;
        }
        _manager.OnGameStateChanged.AddListener(HandleGameStateChanged);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.Alive(_manager)) _manager!.OnGameStateChanged.RemoveListener(HandleGameStateChanged);
        _manager = null;
    }

    private void HandleGameStateChanged(State? last, State? next)
    {
        if (next is GameStateMenu && (last == null || last is GameStatePostOver)) Apply();
    }

    public override void Setup() => Apply();

    public override void Unsetup(bool isQuittingGameplay)
    {
        if (SceneObject.ActiveInHierarchy) StartCoroutine(ApplyRoutine, ApplyCRT());
        else Apply();
    }

    private IEnumerator ApplyCRT()
    {
        yield return null;
        Apply();
    }

    /// <summary>Collects the tags present in the scene and sets every listed object active or inactive.</summary>
    public void Apply()
    {
        _tags.Clear();
        EngineObject.FindObjectsOfType(_sources);
        for (int i = 0; i < _sources.Count; i++)
        {
            var tag = _sources[i].CustomTag;
            if (tag != null) _tags.Add(tag);
        }
        _sources.Clear();

        var list = _tagObjectDataList;
        for (int i = 0; i < list.Count; i++)
        {
            var data = list[i];
            if (data == null) continue;
            bool active = false;
            for (int k = 0; k < data.TagsRequiredList.Count && !active; k++)
            {
                var required = data.TagsRequiredList[k];
                active = required != null && _tags.Contains(required);
            }
            for (int k = 0; k < data.ObjectList.Count; k++)
                if (EngineObject.Alive(data.ObjectList[k])) data.ObjectList[k].SetActive(active);
        }
    }
}
