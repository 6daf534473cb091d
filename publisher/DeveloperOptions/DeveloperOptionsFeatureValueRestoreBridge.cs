using Platform;

namespace Tarvel.DeveloperOptions;

/// <summary>
/// Keeps the developer options from leaking out of a run of play: notes every property's value when enabled and
/// puts those values back when disabled, without clamping and without telling anyone.
/// </summary>
public class DeveloperOptionsFeatureValueRestoreBridge : Behaviour
{
    /// <summary>A property's ID and a copy of its value.</summary>
    public sealed class StringObjectPair
    {
        public string String = "";
        public object? Object;
    }

    internal Dictionary<string, List<StringObjectPair>> _defaultFeatureDataDict = new(StringComparer.Ordinal);
    internal DeveloperOptionsDataManager? _data;
    public bool RestoreCurrentValuesOnGameplayEnd = true;

    protected override void OnEnable()
    {
        if (RestoreCurrentValuesOnGameplayEnd) CacheValues();
    }

    protected override void OnDisable()
    {
        if (RestoreCurrentValuesOnGameplayEnd) RestoreValues();
    }

    private void CacheValues()
    {
        _defaultFeatureDataDict = new Dictionary<string, List<StringObjectPair>>(StringComparer.Ordinal);
        _data = DeveloperOptionsController.Instance?.Data;
        if (_data == null) return;
        var features = _data.FeatureList;
        for (int i = 0; i < features.Count; i++)
        {
            var feature = features[i];
            if (feature == null || !feature.IsAlive) continue;
            // Lookups by ID find the first of a repeated ID, so that one is the feature kept.
            if (_defaultFeatureDataDict.ContainsKey(feature.ID))
            {
                Log.Error("DeveloperOptionsFeatureValueRestoreBridge - feature ID \"" + feature.ID +
                    "\" is repeated; only its first feature is restored", this);
                continue;
            }
            var pairs = new List<StringObjectPair>(feature.PropertyList.Count);
            var properties = feature.PropertyList;
            for (int j = 0; j < properties.Count; j++)
            {
                var p = properties[j];
                if (p == null || Contains(pairs, p.ID)) continue;
                pairs.Add(new StringObjectPair { String = p.ID, Object = p.GetCurrentValueAsObject() });
            }
            _defaultFeatureDataDict.Add(feature.ID, pairs);
        }
    }

    // A repeated property ID restores its first property only: the lookup would hand every copy to the first one.
    private static bool Contains(List<StringObjectPair> pairs, string id)
    {
        for (int i = 0; i < pairs.Count; i++)
            if (string.Equals(pairs[i].String, id, StringComparison.Ordinal)) return true;
        return false;
    }

    private void RestoreValues()
    {
        if (_data == null) return;
        foreach (var entry in _defaultFeatureDataDict)
        {
            var feature = _data.GetFeatureByID(entry.Key);
            if (feature == null) continue;
            var pairs = entry.Value;
            for (int i = 0; i < pairs.Count; i++) feature.GetPropertyByID(pairs[i].String)?.SetCurrentValueFromObject(pairs[i].Object);
        }
    }
}
