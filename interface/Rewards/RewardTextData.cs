using Platform;

/// <summary>One list of praise phrases, handed out at random; non-repeating lists hand every phrase out once
/// (in random order) before any repeats.</summary>
[Serializable]
public class RewardTextData
{
    public bool NonRepeating = true;
    public List<string> PhraseList = new();
    // The phrases not yet handed out in this round, by index; lives as long as the loaded asset.
    [NonSerialized] internal List<int>? _indices;

    /// <summary>A phrase; the empty string (with an error when non-repeating) when the list has none.</summary>
    public string GetPhrase()
    {
        var phrases = PhraseList;
        if (phrases == null || phrases.Count == 0)
        {
            if (NonRepeating) Log.Error("RewardTextData - a non-repeating phrase list without phrases; no phrase is given");
            return "";
        }
        if (!NonRepeating) return phrases[Rng.Range(0, phrases.Count)] ?? "";
        var bag = _indices ??= new List<int>();
        // A list that shrank since the bag was filled leaves indices that point nowhere; they are dropped.
        for (int i = bag.Count - 1; i >= 0; i--)
            if (bag[i] >= phrases.Count) bag.RemoveAt(i);
        if (bag.Count == 0) bag.FillWithIndices(phrases.Count);
        int at = Rng.Range(0, bag.Count);
        int index = bag[at];
        bag.RemoveAt(at);
        return phrases[index] ?? "";
    }
}
