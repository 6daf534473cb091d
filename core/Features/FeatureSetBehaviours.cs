/*
 * Delivers the current feature list to components and lets two of them change the scene by it. The
 * base class calls OnFeatureSetChanged once when it subscribes and again through the manager's
 * event. The subclasses look for pairs whose key equals their FeatureID and compare the pair's
 * value with their records, both by ordinal, case-sensitive comparison. One then toggles objects
 * and the other swaps materials. A feature list without the key leaves the scene as it is.
 */
using Platform;

/// <summary>Reacts to the current feature set: once before the first frame and on every change, or (in
/// <see cref="SetupType.EnableDisable"/>) at every enable and while enabled.</summary>
public abstract class FeatureSetBehaviourBase : Behaviour
{
    public enum SetupType { Start = 0, EnableDisable = 1 }

    public SetupType SetupMode = SetupType.Start;

    private Action<List<StringPair>>? _listener;
    private FeatureSetRuntimeManager? _subscribed;

    public abstract void OnFeatureSetChanged(List<StringPair> featureSet);

    protected override void Start()
    {
        // In this mode the subscription lasts until OnDestroy, so changes also arrive while the
        // component is disabled.
        if (SetupMode != SetupType.EnableDisable) Subscribe();
    }

    protected override void OnEnable()
    {
        if (SetupMode == SetupType.EnableDisable) Subscribe();
    }

    protected override void OnDisable()
    {
        if (SetupMode == SetupType.EnableDisable) Unsubscribe();
    }

    /// <summary>
    /// After OnDisable has already unsubscribed, this does nothing, because _subscribed is null by
    /// then.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    private void Subscribe()
    {
        var manager = FeatureSetRuntimeManager.Instance;
        if (manager == null)
        {
            Log.Error(GetType().Name + " - no FeatureSetRuntimeManager in the scene", this);
            return;
        }
        // The event reports later changes, so the present list is handed over directly. This
        // stands before the duplicate check, so a repeated Subscribe still reapplies the list.
        OnFeatureSetChanged(manager.CurrentFeatureList);
        _listener ??= OnFeatureSetChanged;
        // Keeps the listener from being added twice to the same manager, which would run every
        // change twice.
        if (_subscribed == manager) return;
        manager.OnFeatureSetChanged.AddListener(_listener);
        _subscribed = manager;
    }

    private void Unsubscribe()
    {
        var manager = _subscribed;
        _subscribed = null;
        // RawInstance is used because Instance may search the scene and reset the feature set to
        // the default, which must not happen during teardown.
        if (manager == null || _listener == null || !manager.IsAlive || FeatureSetRuntimeManager.RawInstance != manager) return;
        manager.OnFeatureSetChanged.RemoveListener(_listener);
    }
}

[Serializable]
public class SceneObjectFeatureData
{
    public List<SceneObject> SceneObjectsToActivateList = new();
    public List<SceneObject> SceneObjectsToDeactivateList = new();
}

[Serializable]
public class SceneObjectFeatureDataSet
{
    public string FeatureValue = "";
    public SceneObjectFeatureData FeatureData = new();
}

/// <summary>Shows and hides objects by the value of one feature key.</summary>
public class SceneObjectFeatureSetBehaviour : FeatureSetBehaviourBase
{
    public string FeatureID = "ID";
    public List<SceneObjectFeatureDataSet> FeatureDataSetList = new();

    public override void OnFeatureSetChanged(List<StringPair> featureSet)
    {
        for (int p = 0; p < featureSet.Count; p++)
        {
            var pair = featureSet[p];
            if (pair == null || !string.Equals(pair.Key, FeatureID, StringComparison.Ordinal)) continue;
            // Every record is applied, not just the matching one: a record whose value differs
            // gets the reverse, so the previous variant is undone. Records run in list order, so
            // for an object named in several of them the last one decides.
            for (int r = 0; r < FeatureDataSetList.Count; r++)
            {
                var record = FeatureDataSetList[r];
                if (record?.FeatureData == null) continue;
                bool match = string.Equals(record.FeatureValue, pair.Value, StringComparison.Ordinal);
                SetAll(record.FeatureData.SceneObjectsToActivateList, match);
                SetAll(record.FeatureData.SceneObjectsToDeactivateList, !match);
            }
        }
    }

    private static void SetAll(List<SceneObject> list, bool active)
    {
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Alive(list[i])) list[i].SetActive(active);
    }
}

[Serializable]
public class MaterialChangeFeatureData
{
    public List<Material> MaterialList = new();
}

[Serializable]
public class MaterialChangeFeatureDataSet
{
    public string FeatureValue = "";
    public MaterialChangeFeatureData FeatureData = new();
}

/// <summary>Swaps the shared materials of the scene's active renderers by the value of one feature key.
/// The records' material lists are parallel: position k is the same slot in every variant.</summary>
public class MaterialChangeFeatureSetBehaviour : FeatureSetBehaviourBase
{
    public string FeatureID = "ID";
    public List<MaterialChangeFeatureDataSet> FeatureDataSetList = new();

    /// <summary>
    /// Maps each variant material to its list position; rebuilt on every Apply.
    /// </summary>
    private readonly Dictionary<Material, int> _slots = new();
    /// <summary>
    /// A reused search buffer, emptied after use so that it doesn't hold on to renderers.
    /// </summary>
    private readonly List<Renderer> _renderers = new();

    public override void OnFeatureSetChanged(List<StringPair> featureSet)
    {
        for (int p = 0; p < featureSet.Count; p++)
        {
            var pair = featureSet[p];
            if (pair == null || !string.Equals(pair.Key, FeatureID, StringComparison.Ordinal)) continue;
            var chosen = Choose(pair.Value);
            if (chosen != null) Apply(chosen);
        }
    }

    /// <summary>
    /// Returns the first record with this value, or null, in which case the caller leaves the
    /// materials alone.
    /// </summary>
    private MaterialChangeFeatureData? Choose(string value)
    {
        for (int r = 0; r < FeatureDataSetList.Count; r++)
        {
            var record = FeatureDataSetList[r];
            if (record?.FeatureData != null && string.Equals(record.FeatureValue, value, StringComparison.Ordinal))
                return record.FeatureData;
        }
        return null;
    }

    private void Apply(MaterialChangeFeatureData chosen)
    {
        _slots.Clear();
        // Materials of all variants are collected, since the scene may be showing any of them.
        // With lists [redWall, redFloor] and [blueWall, blueFloor], a renderer showing redFloor
        // has slot 1 and gets blueFloor when the second is chosen. A material listed at several
        // positions keeps the first one found.
        for (int r = 0; r < FeatureDataSetList.Count; r++)
        {
            var materials = FeatureDataSetList[r]?.FeatureData?.MaterialList;
            if (materials == null) continue;
            for (int k = 0; k < materials.Count; k++)
                if (materials[k] != null) _slots.TryAdd(materials[k], k);
        }
        EngineObject.FindObjectsOfType(_renderers);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            var shared = renderer.SharedMaterial;
            if (shared == null || !_slots.TryGetValue(shared, out int slot)) continue;
            // A slot that the chosen list lacks or leaves empty keeps the renderer's current
            // material.
            if (slot < chosen.MaterialList.Count && chosen.MaterialList[slot] != null) renderer.SharedMaterial = chosen.MaterialList[slot];
        }
        _renderers.Clear();
    }
}
