using System.Numerics;
using Platform;

/// <summary>
/// A strip of foil stretched between the two holders of the crafting spot: when enabled it places itself from the
/// first holder to the second; the first character to cross it slips, and the foil is gone.
/// </summary>
public class Quibbleton_FoilTrap : Quibbleton_PrankBase
{
    public const string HolderName = "Holder";

    public SceneObject? Foil;

    protected override void OnEnable() => Place();

    public override void ActivatePrank(SceneObject enemy)
    {
        base.ActivatePrank(enemy);
        EnemyOf(enemy)?.GetFoiled();
        if (Alive(Foil)) Destroy(Foil);
    }

    /// <summary>Puts the trap at the midpoint of the crafter's first two holders, its length (local x) spanning them.</summary>
    public void Place()
    {
        var crafter = OwnCrafter();
        if (crafter == null)
        {
            Log.Warning("Quibbleton_FoilTrap - no Quibbleton_PrankCrafter in the level of " + SceneObject.Name + ": the foil stays where it is", this);
            return;
        }
        var spot = crafter.SpawnLocation;
        Transform? first = null, second = null;
        if (Alive(spot))
        {
            for (int i = 0; i < spot!.ChildCount && second == null; i++)
            {
                var child = spot.GetChild(i);
                if (!child.SceneObject.Name.Contains(HolderName, StringComparison.Ordinal)) continue;
                if (first == null) first = child;
                else second = child;
            }
        }
        if (second == null)
        {
            Log.Error("Quibbleton_FoilTrap - the crafter's SpawnLocation has fewer than two \"" + HolderName + "\" children: " + SceneObject.Name + " is not placed", this);
            return;
        }
        var a = first!.Position;
        var b = second.Position;
        Transform.Position = (a + b) * 0.5f;
        Transform.LocalScale = new Vector3(Vector3.Distance(a, b), 1f, 1f);
        Transform.LookAt(a);
        Transform.Rotate(new Vector3(0f, 90f, 0f), Space.World);
    }

    // The crafter of the level this trap belongs to: among its parents, else anywhere in its level (inactive parts
    // included), else the scene's one. The static instance may still be the previous level's crafter, on its way
    // out, when this level's crafter has not awoken yet.
    private Quibbleton_PrankCrafter? OwnCrafter()
    {
        var crafter = GetComponentInParent<Quibbleton_PrankCrafter>(true);
        if (crafter != null) return crafter;
        crafter = LevelRoot(Transform).SceneObject.GetComponentInChildren<Quibbleton_PrankCrafter>(true);
        return crafter ?? Quibbleton_PrankCrafter.Instance;
    }

    /// <summary>The root of the level <paramref name="t"/> belongs to: its ancestor right below the loader, or its
    /// hierarchy's root outside the loader.</summary>
    internal static Transform LevelRoot(Transform t)
    {
        var loader = Quibbleton_LvlLoader.Instance?.Transform;
        var level = t;
        while (level.Parent != null && !ReferenceEquals(level.Parent, loader)) level = level.Parent;
        return level;
    }
}
