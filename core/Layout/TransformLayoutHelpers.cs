using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>Lines the children of a reference up behind its first child, one offset apart.</summary>
public class PositionChildrenHelper : Behaviour
{
    public Transform? ReferenceTransform;
    public Vector3 Offset = new(0f, 0f, 45f);

    protected override void Reset() => ReferenceTransform = Transform;

    public void Align()
    {
        var reference = ReferenceTransform;
        if (!EngineObject.Alive(reference) || reference!.ChildCount <= 1) return;
        var first = reference.GetChild(0).Position;
        for (int i = 1; i < reference.ChildCount; i++) reference.GetChild(i).Position = first + Offset * i;
    }
}

/// <summary>Rounds the world positions of listed transforms to multiples of an amount.</summary>
public class PositionRoundingSnapHelper : Behaviour
{
    public float RoundingAmount = 1f;
    public bool RoundXPosition = true;
    public bool RoundYPosition = true;
    public bool RoundZPosition = true;
    public List<Transform> TransformList = new();

    public void ApplyRounding()
    {
        if (!LayoutMath.CheckStep(RoundingAmount, "PositionRoundingSnapHelper - RoundingAmount", this)) return;
        for (int i = 0; i < TransformList.Count; i++)
        {
            var t = TransformList[i];
            if (!EngineObject.Alive(t)) continue;
            var p = t.Position;
            if (RoundXPosition) p.X = LayoutMath.Snap(p.X, RoundingAmount);
            if (RoundYPosition) p.Y = LayoutMath.Snap(p.Y, RoundingAmount);
            if (RoundZPosition) p.Z = LayoutMath.Snap(p.Z, RoundingAmount);
            t.Position = p;
        }
    }
}

/// <summary>Snaps and spreads the direct children of a parent.</summary>
public class ChangeObjectSpacing : Behaviour
{
    public Transform? Parent;
    public float SpacingFactor = 2.5f;
    public float SnapPositionFactor = 0.1f;
    /// <summary>Degrees.</summary>
    public float SnapRotationFactor = 15f;

    public void ExecuteSnapPosition()
    {
        if (!EngineObject.Alive(Parent) || !LayoutMath.CheckStep(SnapPositionFactor, "ChangeObjectSpacing - SnapPositionFactor", this)) return;
        for (int i = 0; i < Parent!.ChildCount; i++)
        {
            var t = Parent.GetChild(i);
            var p = t.Position;
            t.Position = new Vector3(LayoutMath.Snap(p.X, SnapPositionFactor), LayoutMath.Snap(p.Y, SnapPositionFactor), LayoutMath.Snap(p.Z, SnapPositionFactor));
        }
    }

    public void ExecuteSnapRotation()
    {
        if (!EngineObject.Alive(Parent) || !LayoutMath.CheckStep(SnapRotationFactor, "ChangeObjectSpacing - SnapRotationFactor", this)) return;
        for (int i = 0; i < Parent!.ChildCount; i++)
        {
            var t = Parent.GetChild(i);
            var e = t.EulerAngles;
            t.Rotation = Rotations.Euler(LayoutMath.Snap(e.X, SnapRotationFactor), LayoutMath.Snap(e.Y, SnapRotationFactor), LayoutMath.Snap(e.Z, SnapRotationFactor));
        }
    }

    /// <summary>Scales the children's distances from their component-wise minimum corner by <see cref="SpacingFactor"/>.</summary>
    public void ExecuteSpacing()
    {
        if (!EngineObject.Alive(Parent) || Parent!.ChildCount == 0) return;
        var min = Parent.GetChild(0).Position;
        for (int i = 1; i < Parent.ChildCount; i++) min = Vector3.Min(min, Parent.GetChild(i).Position);
        for (int i = 0; i < Parent.ChildCount; i++)
        {
            var t = Parent.GetChild(i);
            t.Position = min + (t.Position - min) * SpacingFactor;
        }
    }
}

/// <summary>Regroups the children of several roots into groups by grid cell.</summary>
public class ReparentTransformsPerPosition : Behaviour
{
    public List<Transform> SourceRootList = new();
    public Transform? TargetRoot;
    /// <summary>Its position is the grid origin and its local scale's x the cell size.</summary>
    public Transform? ReferenceTransform;
    public int Spaces = 5;
    public Vector3 PositionOffset = Vector3.Zero;

    public void ShiftChildrenPosition()
    {
        for (int r = 0; r < SourceRootList.Count; r++)
        {
            var root = SourceRootList[r];
            if (!EngineObject.Alive(root)) continue;
            for (int i = 0; i < root.ChildCount; i++) root.GetChild(i).Position += PositionOffset;
        }
    }

    /// <summary>Moves every direct child of the source roots under a new group per grid cell, named after the
    /// cell key and placed at key x cell size. Cells are centred on multiples of the cell size.</summary>
    public void Reparent()
    {
        if (SourceRootList.Count == 0) return;
        if (!EngineObject.Alive(ReferenceTransform))
        {
            Log.Error("ReparentTransformsPerPosition - no ReferenceTransform set on " + Name, this);
            return;
        }
        var origin = ReferenceTransform!.Position;
        float c = ReferenceTransform.LocalScale.X;
        if (!LayoutMath.CheckStep(c, "ReparentTransformsPerPosition - the cell size (ReferenceTransform's scale x)", this)) return;

        var children = new List<Transform>();
        for (int r = 0; r < SourceRootList.Count; r++)
        {
            var root = SourceRootList[r];
            if (!EngineObject.Alive(root)) continue;
            for (int i = 0; i < root.ChildCount; i++) children.Add(root.GetChild(i));
        }
        var parent = EngineObject.Alive(TargetRoot) ? TargetRoot : null;
        var groups = new Dictionary<Vector3Int, Transform>();
        var half = new Vector3(c / 2f);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var d = child.Position - origin + half;
            var key = new Vector3Int((int)MathF.Floor(d.X / c), (int)MathF.Floor(d.Y / c), (int)MathF.Floor(d.Z / c));
            if (!groups.TryGetValue(key, out var group))
            {
                group = new SceneObject(KeyName(key)).Transform;
                group.SetParent(parent, false);
                group.Position = new Vector3(key.X, key.Y, key.Z) * c;
                groups.Add(key, group);
            }
            child.SetParent(group, true);
        }
    }

    /// <summary>A wire box of the reference's scale times (2 x <see cref="Spaces"/> + 1) around the reference.</summary>
    public void DrawGizmos()
    {
        if (!EngineObject.Alive(ReferenceTransform)) return;
        var previous = Gizmos.Color;
        Gizmos.Color = Color.Green;
        Gizmos.DrawWireCube(ReferenceTransform!.Position, ReferenceTransform.LocalScale * (2 * Spaces + 1));
        Gizmos.Color = previous;
    }

    internal static string KeyName(Vector3Int key) =>
        "(" + key.X.ToString("0", CultureInfo.InvariantCulture) + ", " + key.Y.ToString("0", CultureInfo.InvariantCulture) + ", "
        + key.Z.ToString("0", CultureInfo.InvariantCulture) + ")";
}

/// <summary>A named list of transforms for content to look up.</summary>
public class TransformReferenceHolder : Behaviour
{
    public string ID = "";
    public List<Transform> TransformList = new();
}

/// <summary>Settings of an editor-time bake of a static cubemap from a position.</summary>
public class BakeStaticCubemap : Behaviour
{
    public enum AntialiasingType { None = 1, AA_2 = 2, AA_4 = 4, AA_8 = 8 }

    public Transform? RenderPosition;
    public Texture? Cubemap;
    public int CubemapSize = 256;
    public int CameraDepth = 24;
    public LayerMask CameraLayerMask = Physics.AllLayers;
    public Color CameraBackgroundColor = Color.Black;
    public float CameraNearPlane = 0.1f;
    public float CameraFarPlane = 2500f;
    public bool CameraUseOcclusion = true;
    public bool CameraHDR;
    public FilterMode CubemapFilterMode = FilterMode.Trilinear;
    public AntialiasingType AntiAliasing = AntialiasingType.AA_4;
    public bool CreateIndividualImages;
    public bool ShouldRotateOriginal = true;
}

internal static class LayoutMath
{
    /// <summary>The nearest multiple of <paramref name="step"/>; halves go to the even multiple.</summary>
    public static float Snap(float value, float step) => step * MathF.Round(value / step, MidpointRounding.ToEven);

    public static bool CheckStep(float step, string what, EngineObject context)
    {
        if (step != 0f && float.IsFinite(step)) return true;
        Log.Error(what + " must be a finite number other than 0", context);
        return false;
    }
}
