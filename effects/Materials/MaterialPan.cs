using System.Numerics;
using Platform;

/// <summary>
/// Scrolls a material's main texture offset at a steady speed every frame, and writes the offset it found
/// back when destroyed, so the material asset returns to its stored value.
/// </summary>
public class MaterialPan : Behaviour
{
    public float SpeedFactor = 1f;
    public Vector2 PanSpeed = new(1f, 0f);
    public Material? MaterialToPan;
    internal Vector2 _initialPan;
    internal Vector2 _currentOffset;
    private bool _read;

    protected override void Start()
    {
        if (MaterialToPan == null) return;
        _initialPan = ReadOffset(MaterialToPan);
        _currentOffset = _initialPan;
        _read = true;
    }

    protected override void Update()
    {
        if (!_read || MaterialToPan == null) return;
        _currentOffset += PanSpeed * SpeedFactor * Time.DeltaTime;
        WriteOffset(MaterialToPan, _currentOffset);
    }

    protected override void OnDestroy()
    {
        if (_read && MaterialToPan != null) WriteOffset(MaterialToPan, _initialPan);
    }

    /// <summary>The offset this component pans (the main texture's here).</summary>
    protected virtual Vector2 ReadOffset(Material material) => material.MainTextureOffset;

    protected virtual void WriteOffset(Material material, Vector2 offset) => material.MainTextureOffset = offset;
}
