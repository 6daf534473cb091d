using System.Globalization;
using Platform;

/// <summary>The one check the list-driven effects make before they change anything: an index outside the
/// list is logged as an error naming the component and its object, and the call then changes nothing.</summary>
internal static class ListIndexCheck
{
    /// <param name="entry">for a list held by an entry of an outer list, that entry's index (named in the message)</param>
    public static bool InRange<T>(List<T>? list, int index, Component owner, string listName, int entry = -1)
    {
        int count = list?.Count ?? 0;
        if (index >= 0 && index < count) return true;
        if (entry >= 0) listName = listName + " of entry " + entry.ToString(CultureInfo.InvariantCulture);
        Log.Error(owner.GetType().Name + " - index " + index.ToString(CultureInfo.InvariantCulture) + " is outside "
            + listName + " (" + count.ToString(CultureInfo.InvariantCulture) + " entries) on \"" + owner.SceneObject.Name
            + "\"; nothing changed", owner);
        return false;
    }

    /// <summary>Puts <paramref name="material"/> into slot <paramref name="slot"/> of the renderer's shared
    /// materials (the slot list is read, changed and written back). A slot the renderer does not have is
    /// logged and skipped.</summary>
    public static void SetSlot(Renderer renderer, int slot, Material? material, Component owner)
    {
        var slots = renderer.SharedMaterials;
        if (!SlotExists(renderer, slot, slots.Length, owner)) return;
        slots[slot] = material;
        renderer.SharedMaterials = slots;
    }

    /// <summary>Whether <paramref name="slot"/> is one of the renderer's <paramref name="count"/> slots; when not,
    /// an error names the component, the renderer and the slot.</summary>
    public static bool SlotExists(Renderer renderer, int slot, int count, Component owner)
    {
        if (slot >= 0 && slot < count) return true;
        Log.Error(owner.GetType().Name + " - renderer \"" + renderer.SceneObject.Name + "\" has no material slot "
            + slot.ToString(CultureInfo.InvariantCulture) + " (" + count.ToString(CultureInfo.InvariantCulture)
            + " slots); it was skipped", owner);
        return false;
    }
}
