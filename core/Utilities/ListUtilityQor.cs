using Platform;

/// <summary>List sampling and clean-up. Random draws use the runtime's random source.</summary>
public static class ListUtilityQor
{
    /// <summary>Destroys (deferred) every listed object that still exists, then empties the list.</summary>
    public static void DestroyObjects(this List<SceneObject> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Alive(list[i])) EngineObject.Destroy(list[i]);
        list.Clear();
    }

    /// <summary>Destroys every listed object that still exists at once, then empties the list.</summary>
    public static void DestroyObjectsImmediate(this List<SceneObject> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (EngineObject.Alive(list[i])) EngineObject.DestroyImmediate(list[i]);
        list.Clear();
    }

    /// <summary>Empties the list and appends 0 .. count - 1.</summary>
    public static void FillWithIndices(this List<int> list, int count)
    {
        list.Clear();
        for (int i = 0; i < count; i++) list.Add(i);
    }

    public static T GetAtRandomIndex<T>(this List<T> list)
    {
        if (!CheckNotEmpty(list, nameof(GetAtRandomIndex))) return default!;
        return list[Rng.Range(0, list.Count)];
    }

    public static void RemoveAtRandomIndex<T>(this List<T> list)
    {
        if (!CheckNotEmpty(list, nameof(RemoveAtRandomIndex))) return;
        list.RemoveAt(Rng.Range(0, list.Count));
    }

    public static T RemoveAtRandomIndexAndReturn<T>(this List<T> list)
    {
        if (!CheckNotEmpty(list, nameof(RemoveAtRandomIndexAndReturn))) return default!;
        int i = Rng.Range(0, list.Count);
        var item = list[i];
        list.RemoveAt(i);
        return item;
    }

    /// <summary>Shuffles in place; every order is equally likely.</summary>
    public static void Shuffle<T>(this List<T> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            int j = Rng.Range(i - 1, list.Count);
            (list[i - 1], list[j]) = (list[j], list[i - 1]);
        }
    }

    /// <summary>Removes random elements until <paramref name="count"/> remain; the rest keep their order.</summary>
    public static void SubsampleToCount<T>(this List<T> list, int count)
    {
        if (count < 0) count = 0;
        while (list.Count > count) list.RemoveAt(Rng.Range(0, list.Count));
    }

    /// <summary>A subsampled copy; the argument is unchanged.</summary>
    public static List<T> SubsampleToCountToNewList<T>(this List<T> list, int count)
    {
        var copy = new List<T>(list);
        copy.SubsampleToCount(count);
        return copy;
    }

    private static bool CheckNotEmpty<T>(List<T> list, string operation)
    {
        if (list.Count > 0) return true;
        Log.Error("ListUtilityQor - " + operation + " on an empty list");
        return false;
    }
}
