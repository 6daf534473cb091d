using Platform;

/// <summary>Praise phrases in several lists; where they are shown is up to the content.</summary>
public class RewardTextDataManager : DataAsset
{
    public List<RewardTextData> DataList = new();

    /// <summary>A phrase of list <paramref name="index"/>, or of the first list when there is no such list; the
    /// empty string, with an error, when there are no lists.</summary>
    public string GetRandomPhraseForIndex(int index)
    {
        var list = DataList;
        if (list == null || list.Count == 0)
        {
            Log.Error("RewardTextDataManager - no phrase lists; no phrase is given", this);
            return "";
        }
        var data = index >= 0 && index < list.Count ? list[index] : list[0];
        if (data == null)
        {
            Log.Error("RewardTextDataManager - an empty entry in the phrase lists; no phrase is given", this);
            return "";
        }
        return data.GetPhrase();
    }
}
