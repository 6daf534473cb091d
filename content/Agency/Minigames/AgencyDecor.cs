using System.Numerics;
using Platform;

namespace Content.Agency;

/// <summary>Scenery of the minigame sets that the physics must not see: props without colliders.</summary>
public static class AgencyDecor
{
    /// <summary>A prop like <see cref="AgencyProps.Part"/>, without its collider.</summary>
    public static SceneObject Part(Transform parent, PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color,
        Vector3? euler = null)
    {
        var o = AgencyProps.Part(parent, type, name, position, scale, color, euler);
        StripColliders(o);
        return o;
    }

    /// <summary>A bone of a mannequin (gear worn on it moves with the animation), or the root if it has none.</summary>
    public static Transform Bone(SceneObject mannequin, HumanBone bone) =>
        mannequin.Transform.Find(Mannequin.PathOf(bone)) ?? mannequin.Transform;

    /// <summary>Removes every collider of a hierarchy (props built from primitives carry one each).</summary>
    public static void StripColliders(SceneObject root)
    {
        var colliders = root.GetComponentsInChildren<Collider>(true);
        foreach (var c in colliders) EngineObject.DestroyImmediate(c);
    }
}

/// <summary>Switches a scene object off while this set is on (a set that needs the space it stands in), and back on
/// when the set goes. The object is found by name when the set first comes on.</summary>
public sealed class AgencyHideWhileActive : Behaviour
{
    public string ObjectName = "";
    private SceneObject? _hidden;

    protected override void OnEnable()
    {
        if (_hidden == null || !_hidden.IsAlive) _hidden = SceneObject.Find(ObjectName);
        if (_hidden != null && _hidden.IsAlive) _hidden.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (_hidden != null && _hidden.IsAlive) _hidden.SetActive(true);
    }
}

/// <summary>Paints the parts named in <see cref="PartNames"/> with one colour drawn from <see cref="Colors"/> when the
/// object starts (traffic cars of one template in many colours).</summary>
public sealed class AgencyRandomPaint : Behaviour
{
    public List<Color> Colors = new();
    public List<string> PartNames = new();

    protected override void Start()
    {
        if (Colors.Count == 0) return;
        var color = Colors[Rng.Range(0, Colors.Count)];
        var renderers = SceneObject.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in renderers)
            if (PartNames.Contains(r.SceneObject.Name) && r.Material != null) r.Material.Color = color;
    }
}
