using Platform;

/// <summary>A part of the main prank lying in the level (its object tagged "Collectable"), picked up by the player.</summary>
public class Quibbleton_PrankPart : Behaviour
{
    public string PartName = "";

    /// <summary>Hands the part to the level's crafter: whether it was taken.</summary>
    public bool CollectPart()
    {
        var crafter = Quibbleton_PrankCrafter.Instance;
        if (crafter != null) return crafter.CollectPart(PartName);
        Log.Warning("Quibbleton_PrankPart - no Quibbleton_PrankCrafter in the level: " + SceneObject.Name + " cannot be collected and stays", this);
        return false;
    }
}
