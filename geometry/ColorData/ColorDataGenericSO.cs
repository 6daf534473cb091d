namespace Tarvel.QorcasualFramework.ColorData;

/// <summary>The generic colour theme: a palette of typed entries by ID, applied by assigners on the scene's objects.</summary>
public class ColorDataGenericSO : ColorDataBaseSO
{
    public ColorDataGenericSerializable ColorData = new();

    /// <summary>An authoring hook; it does nothing.</summary>
    public void CheckIDsInScene()
    {
    }
}
