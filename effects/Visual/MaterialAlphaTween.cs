using System.Numerics;
using Platform;

/// <summary>
/// Pulses the alpha of a material's colour property between the ends of <see cref="AlphaRange"/> once every
/// <see cref="SinePeriod"/> seconds, starting at the top of the range each time it is enabled, and puts
/// the colour it found back when destroyed.
/// </summary>
public class MaterialAlphaTween : Behaviour
{
    public Material? Material;
    public string ColorID = "_TintColor";
    internal int _colorIDNumber = -1;
    internal Color _initialColor;
    internal float _currentTime;
    public Vector2 AlphaRange = new(0f, 1f);
    public float SinePeriod = 3f;
    private bool _read;

    protected override void Start()
    {
        _colorIDNumber = Shader.PropertyToID(ColorID);
        if (Material == null) return;
        _initialColor = Material.GetColor(_colorIDNumber);
        _read = true;
    }

    protected override void OnEnable() => _currentTime = 0f;

    protected override void Update()
    {
        _currentTime += Time.DeltaTime;
        if (SinePeriod < CosineAlpha.MinimumPeriod) SinePeriod = CosineAlpha.MinimumPeriod;
        if (!_read || Material == null) return;
        var color = _initialColor;
        color.A = CosineAlpha.At(AlphaRange, _currentTime, SinePeriod);
        Material.SetColor(_colorIDNumber, color);
    }

    protected override void OnDestroy()
    {
        if (_read && Material != null) Material.SetColor(_colorIDNumber, _initialColor);
    }
}
