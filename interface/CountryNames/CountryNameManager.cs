using Platform;

/// <summary>
/// Names per country with the country's flag (the names given to opponents, say): fills the name lists
/// from a text, one line per country ("label; name; name ..."), and draws random names with their country
/// so that every name is used once before any repeats.
/// </summary>
public class CountryNameManager : Behaviour
{
    private static CountryNameManager? s_instance;

    static CountryNameManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public TextAsset? TextAsset;
    public List<CountryNameData> CountryNameDataList = new();

    public static CountryNameManager? Instance
    {
        get
        {
            if (EngineObject.Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<CountryNameManager>();
            return s_instance;
        }
    }

    /// <summary>Fills entry i's names from the i-th non-empty line of <see cref="TextAsset"/>; entries beyond
    /// the last line keep their names, lines beyond the last entry are ignored with a warning.</summary>
    public void ParseTextAsset()
    {
        if (TextAsset == null || !TextAsset.IsAlive) return;
        int country = 0, ignored = 0;
        foreach (var raw in TextAsset.Text.Split('\n'))
        {
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Trim().Length == 0) continue;
            if (country >= CountryNameDataList.Count)
            {
                ignored++;
                continue;
            }
            var entry = CountryNameDataList[country++] ??= new CountryNameData();
            entry.CountryNames.Clear();
            var parts = line.Split(';');
            for (int p = 1; p < parts.Length; p++) entry.CountryNames.Add(parts[p].Trim());
        }
        if (ignored > 0)
            Log.Warning("CountryNameManager - " + LogText.Escape(TextAsset.Name) + " has " + ignored + " more country line(s) than the " +
                CountryNameDataList.Count + " countries of " + Name + "; they are ignored", this);
    }

    /// <summary>The flag of country <paramref name="index"/>; none outside the list.</summary>
    public Sprite? GetImageForCountryIndex(int index)
    {
        if (index < 0 || index >= CountryNameDataList.Count) return null;
        return CountryNameDataList[index]?.CountrySprite;
    }

    /// <summary>A random name per slot and the index of its country; every (country, name) pair is drawn once
    /// before any pair repeats. Without any names the slots stay empty with country -1.</summary>
    public void GenerateData(int count, out string[] carNames, out int[] carCountryIndices)
    {
        if (count < 0)
        {
            Log.Error("CountryNameManager - " + Name + " was asked for " + count + " names; it gives none", this);
            count = 0;
        }
        carNames = new string[count];
        carCountryIndices = new int[count];
        var bag = new List<int>();
        int stride = FillCodeBag(bag);
        if (bag.Count == 0)
        {
            if (count > 0) Log.Error("CountryNameManager - " + Name + " has no names to draw; the " + count + " slot(s) get empty names and country -1", this);
            Array.Fill(carNames, "");
            Array.Fill(carCountryIndices, -1);
            return;
        }
        var full = new List<int>(bag);
        for (int slot = 0; slot < count; slot++)
        {
            if (bag.Count == 0) bag.AddRange(full);
            int code = bag.RemoveAtRandomIndexAndReturn();
            int country = code / stride;
            carCountryIndices[slot] = country;
            carNames[slot] = CountryNameDataList[country].CountryNames[code % stride];
        }
    }

    /// <summary>Every (country j, name k) pair as j × stride + k, country by country; returns the stride,
    /// the sum over the countries of their name count + 1, which is above every country's name count.</summary>
    internal int FillCodeBag(List<int> bag)
    {
        bag.Clear();
        int stride = 0;
        for (int j = 0; j < CountryNameDataList.Count; j++) stride += (CountryNameDataList[j]?.CountryNames.Count ?? 0) + 1;
        for (int j = 0; j < CountryNameDataList.Count; j++)
        {
            int names = CountryNameDataList[j]?.CountryNames.Count ?? 0;
            for (int k = 0; k < names; k++) bag.Add(j * stride + k);
        }
        return stride;
    }
}
