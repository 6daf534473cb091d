using System.Numerics;
using Platform;

/// <summary>Moves a named 4-vector property of a material at a steady speed every frame, and writes the
/// value it found back when destroyed.</summary>
public class MaterialPanCustomVector : Behaviour
{
    public float SpeedFactor = 1f;
    public Vector4 PanSpeed = new(1f, 0f, 0f, 0f);
    public Material? MaterialToPan;
    public string VectorIDToPan = "";
    internal Vector4 _initialPan;
    internal Vector4 _currentOffset;
    internal int _id = -1;
    private bool _read;

    protected override void Start()
    {
        if (MaterialToPan == null) return;
        _id = Shader.PropertyToID(VectorIDToPan);
        _initialPan = MaterialToPan.GetVector(_id);
        _currentOffset = _initialPan;
        _read = true;
    }

    protected override void Update()
    {
        if (!_read || MaterialToPan == null) return;
        _currentOffset += PanSpeed * SpeedFactor * Time.DeltaTime;
        MaterialToPan.SetVector(_id, _currentOffset);
    }

    protected override void OnDestroy()
    {
        if (_read && MaterialToPan != null) MaterialToPan.SetVector(_id, _initialPan);
    }
}
