using System.Numerics;
using Platform;

/// <summary>
/// Paints where something is in the world: the target's position inside a box (X and Z of the box's
/// transform map to U and V) becomes a stamp on the painter, at most one every <see cref="UpdateDelay"/>
/// seconds. It shows the painting through its own copy of <see cref="Material"/>, so two surfaces made from
/// one template paint apart. It runs only while it has a target.
/// </summary>
public class WorldSpaceUVPaintingController : Behaviour
{
    /// <summary>The box's transform.</summary>
    public Transform? MyTransform;

    public Transform? TargetTransform;
    public UVPaintingController? UVPaintingController;

    /// <summary>The mesh material template; the painter shows through a copy of it.</summary>
    public Material? Material;

    public MeshRenderer? MeshRenderer;

    /// <summary>Box centre in the box transform's local space.</summary>
    public Vector3 Offset;

    /// <summary>Box size in the box transform's local space; only X and Z count.</summary>
    public Vector3 Size = new(1f, 0f, 1f);

    /// <summary>Added to a world position before it is mapped.</summary>
    public Vector3 PositionOffset;

    public float UpdateDelay = 0.1f;

    internal float _currentDelay;
    [NonSerialized] internal Material? _materialInstance;

    /// <summary>The editor's box outline colour.</summary>
    public Color GizmoColor = Color.Black;

    protected override void Awake()
    {
        if (EngineObject.Alive(Material))
        {
            _materialInstance = new Material(Material!);
            if (EngineObject.Alive(MeshRenderer)) MeshRenderer!.SharedMaterial = _materialInstance;
            if (EngineObject.Alive(UVPaintingController)) UVPaintingController!.RTMeshMaterial = _materialInstance;
        }
        else Log.Error("WorldSpaceUVPaintingController - no Material to copy; the painting is shown on no mesh", this);
        if (!EngineObject.Alive(TargetTransform)) Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (_materialInstance != null) EngineObject.Destroy(_materialInstance);
        _materialInstance = null;
    }

    /// <summary>Follows <paramref name="target"/>: runs exactly while one is set, and paints at once.</summary>
    public void SetTargetTransform(Transform? target)
    {
        TargetTransform = target;
        bool has = EngineObject.Alive(target);
        Enabled = has;
        if (!has) return;
        _currentDelay = 0f;
        CustomUpdate();
    }

    protected override void Update()
    {
        _currentDelay += Time.DeltaTime;
        if (_currentDelay < UpdateDelay) return;
        _currentDelay -= UpdateDelay;
        CustomUpdate();
    }

    /// <summary>A stamp where the target is.</summary>
    public void CustomUpdate()
    {
        if (!EngineObject.Alive(TargetTransform) || !EngineObject.Alive(UVPaintingController)) return;
        UVPaintingController!.PaintOnUV(WorldToUV(TargetTransform!.Position));
    }

    /// <summary>A stamp where the target is, <paramref name="radius"/> texture units wide and high; the brush
    /// size is put back afterwards.</summary>
    public void CustomUpdateWithRadius(float radius)
    {
        var painter = UVPaintingController;
        if (!EngineObject.Alive(painter)) return;
        float x = painter!.BrushUVSizeX, y = painter.BrushUVSizeY;
        painter.BrushUVSizeX = radius;
        painter.BrushUVSizeY = radius;
        try { CustomUpdate(); }
        finally
        {
            painter.BrushUVSizeX = x;
            painter.BrushUVSizeY = y;
        }
    }

    /// <summary>A stamp of <paramref name="texture"/>, <paramref name="radius"/> texture units wide and high,
    /// at <paramref name="worldPosition"/>; the brush and its size are put back afterwards.</summary>
    public void CustomUpdateWithTextureAndRadius(Vector3 worldPosition, Texture? texture, float radius)
    {
        var painter = UVPaintingController;
        if (!EngineObject.Alive(painter)) return;
        var brush = painter!.BrushTexture;
        float x = painter.BrushUVSizeX, y = painter.BrushUVSizeY;
        painter.BrushTexture = texture;
        painter.BrushUVSizeX = radius;
        painter.BrushUVSizeY = radius;
        try { painter.PaintOnUV(WorldToUV(worldPosition)); }
        finally
        {
            painter.BrushTexture = brush;
            painter.BrushUVSizeX = x;
            painter.BrushUVSizeY = y;
        }
    }

    /// <summary>The texture position of a world position: the box centre is (0.5, 0.5) and its edges 0 and
    /// 1; outside the box the values go beyond 0..1.</summary>
    public Vector2 WorldToUV(Vector3 worldPosition)
    {
        var world = worldPosition + PositionOffset;
        var p = (EngineObject.Alive(MyTransform) ? MyTransform!.InverseTransformPoint(world) : world) - Offset;
        return new Vector2((p.X + Size.X / 2f) / Size.X, (p.Z + Size.Z / 2f) / Size.Z);
    }

    /// <summary>Outlines the box in <see cref="GizmoColor"/> (the editor draws it while selected).</summary>
    public void DrawGizmos()
    {
        if (!EngineObject.Alive(MyTransform)) return;
        var previous = Gizmos.Color;
        Gizmos.Color = GizmoColor;
        Gizmos.DrawWireCube(MyTransform!.Position + Offset, Size);
        Gizmos.Color = previous;
    }
}
