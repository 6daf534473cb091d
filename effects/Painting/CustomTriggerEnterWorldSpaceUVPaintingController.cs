using Platform;

/// <summary>
/// A splash zone: when a body that carries a world-space painter enters the trigger, that painter stamps
/// this zone's own brush, at this zone's own size, where the zone is.
/// </summary>
public class CustomTriggerEnterWorldSpaceUVPaintingController : Behaviour
{
    [ContentField] internal bool _executeOnTriggerEnter = true;

    /// <summary>Brush size in texture units.</summary>
    [ContentField] internal float _radius = 1f;

    [ContentField] internal Texture? _texture;

    /// <summary>Where the stamp goes.</summary>
    [ContentField] internal Transform? _transform;

    [ContentField] internal WorldSpaceUVPaintingController? _customUvPaintingController;

    protected override void Reset() => _transform = Transform;

    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.GetComponentInParent<Rigidbody>();
        if (body == null) return;
        var painter = body.GetComponentInChildren<WorldSpaceUVPaintingController>(true);
        if (painter == null) return;
        _customUvPaintingController = painter;
        if (_executeOnTriggerEnter) Execute();
    }

    /// <summary>Stamps through the painter the last entering body carried.</summary>
    public void Execute()
    {
        if (!EngineObject.Alive(_customUvPaintingController) || !EngineObject.Alive(_transform)) return;
        _customUvPaintingController!.CustomUpdateWithTextureAndRadius(_transform!.Position, _texture, _radius);
    }

    /// <summary>A wire sphere of the brush size where the stamp goes (the editor draws it).</summary>
    public void DrawGizmos()
    {
        if (!EngineObject.Alive(_transform)) return;
        Gizmos.DrawWireSphere(_transform!.Position, _radius);
    }
}
