using System.Numerics;
using Platform;

/// <summary>
/// The guide of a plane drag: a line (or a stretched mesh) across the corners of the drag's limit box, laid just
/// off the world plane of the drag type. Its layout is computed once by <see cref="Setup"/> and kept with the
/// scene. Set to show only in slowdown, it hides itself when enabled and leaves showing it to the content.
/// </summary>
public class DraggableObjectPosition2AxisView : Behaviour
{
    [ContentField] internal DraggableObjectPosition2AxisController? _controller;
    [ContentField] internal LineRenderer? _lineRenderer;
    [ContentField] internal MeshRenderer? _meshRenderer;
    [ContentField] internal Transform? _transform;
    [ContentField] internal bool _useLineRenderer = true;
    [ContentField] internal float _width = 0.2f;
    [ContentField] internal float _offset = 0.01f;
    [ContentField] internal bool _enabledOnlyInSlowdown = true;
    [ContentField] internal float _tilingPerUnitFactor = 4f;
    [ContentField] internal float _length;
    internal Material? _materialInstance;

    // Added by content: the renderers come from the children, the controller from the parents.
    protected override void Reset()
    {
        _lineRenderer = GetComponentInChildren<LineRenderer>(true);
        _meshRenderer = GetComponentInChildren<MeshRenderer>(true);
        _controller = GetComponentInParent<DraggableObjectPosition2AxisController>(true);
        _transform = Transform;
        Setup();
    }

    protected override void OnEnable()
    {
        if (!_enabledOnlyInSlowdown) return;
        if (EngineObject.Alive(_lineRenderer)) _lineRenderer!.Enabled = false;
        if (!EngineObject.Alive(_meshRenderer)) return;
        _meshRenderer!.Enabled = false;
        _materialInstance = _meshRenderer.Material;
        if (_materialInstance != null) _materialInstance.MainTextureScale = new Vector2(_length * _tilingPerUnitFactor, 1f);
    }

    /// <summary>Lays the guide out from the controller's limits.</summary>
    public void Setup()
    {
        if (!EngineObject.Alive(_controller)) return;
        if (_useLineRenderer && !EngineObject.Alive(_lineRenderer)) return;
        var a = _controller!.Axis1PositionLimits;
        var b = _controller.Axis2PositionLimits;
        Vector3 start, end;
        switch (_controller.AxisType)
        {
            case DraggableObject2AxisType.XY:
                start = new Vector3(a.X, b.X, _offset);
                end = new Vector3(a.Y, b.Y, _offset);
                break;
            case DraggableObject2AxisType.XZ:
                start = new Vector3(a.X, _offset, b.X);
                end = new Vector3(a.Y, _offset, b.Y);
                break;
            default:
                start = new Vector3(_offset, a.X, b.X);
                end = new Vector3(_offset, a.Y, b.Y);
                break;
        }
        _length = (end - start).Length();
        if (_useLineRenderer)
        {
            _lineRenderer!.UseWorldSpace = true;
            _lineRenderer.PositionCount = 2;
            _lineRenderer.SetPosition(0, start);
            _lineRenderer.SetPosition(1, end);
            return;
        }
        if (!EngineObject.Alive(_transform)) return;
        _transform!.Position = start;
        if (_length > 0f) _transform.Rotation = Rotations.LookRotation(end - start);
        _transform.LocalScale = new Vector3(_width, 1f, _length);
    }
}
