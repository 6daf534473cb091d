namespace Platform;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None = 0, Hard = 1, Soft = 2 }

/// <summary>A light the lit shader uses: directional lights shine along the object's forward (+z);
/// point and spot lights fade out at <see cref="Range"/>.</summary>
public sealed class Light : Behaviour
{
    [ContentField] private LightType _type = LightType.Directional;
    [ContentField] private Color _color = Color.White;
    [ContentField] private float _intensity = 1f;
    [ContentField] private float _range = 10f;
    [ContentField] private float _spotAngle = 30f;
    [ContentField] private LightShadows _shadows = LightShadows.None;
    [ContentField] private int _cullingMask = -1;

    public LightType Type { get => _type; set => _type = value; }
    public Color Color { get => _color; set => _color = value; }
    public float Intensity { get => _intensity; set => _intensity = MathF.Max(0f, value); }
    public float Range { get => _range; set => _range = MathF.Max(0f, value); }

    /// <summary>Full cone angle in degrees (spot lights).</summary>
    public float SpotAngle { get => _spotAngle; set => _spotAngle = Mathx.Clamp(value, 1f, 179f); }

    /// <summary>Shadow kind (a setting: the desktop renderer draws no shadows).</summary>
    public LightShadows Shadows { get => _shadows; set => _shadows = value; }

    public int CullingMask { get => _cullingMask; set => _cullingMask = value; }

    protected override void OnEnable() => RenderingModule.For(this)?.Register(this);
    protected override void OnDisable() => RenderingModule.For(this)?.Unregister(this);
}
