using System.Numerics;
using Platform;

/// <summary>
/// Paints under the pointer: while the primary button is held, a ray from the main camera through the
/// pointer paints at the texture coordinate it hits; with continuous tracking, a fast move also paints
/// samples in between, so a stroke stays a line. The secondary button clears the surface.
/// </summary>
public class UVPaintingSimpleInputController : Behaviour
{
    public UVPaintingController? UVPaintingController;
    public LayerMask LayerMask = ~0;
    public bool UseContinuousTracking;

    /// <summary>In-between samples per screen pixel of pointer movement.</summary>
    public float ContinuousTrackingSamplePerDistanceUnit = 0.01f;

    public int SampleCountLimit = 10;

    internal bool _wasLastFrameDown;
    internal Vector3 _lastFrameMousePosition;

    protected override void Update()
    {
        bool down = Input.GetMouseButton(0);
        if (down)
        {
            var position = Input.MousePosition;
            if (UseContinuousTracking && _wasLastFrameDown)
            {
                var delta = position - _lastFrameMousePosition;
                int n = Math.Min((int)MathF.Ceiling(delta.Length() * ContinuousTrackingSamplePerDistanceUnit), SampleCountLimit);
                for (int k = 1; k <= n; k++) PaintAt(_lastFrameMousePosition + delta * (k / (float)(n + 1)));
            }
            PaintAt(position);
            _lastFrameMousePosition = position;
        }
        _wasLastFrameDown = down;
        if (Input.GetMouseButtonDown(1) && EngineObject.Alive(UVPaintingController)) UVPaintingController!.ClearTexture();
    }

    private void PaintAt(Vector3 screenPosition)
    {
        var cam = Camera.Main;
        if (cam == null || !EngineObject.Alive(UVPaintingController)) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(screenPosition), out var hit, float.PositiveInfinity, LayerMask)) return;
        UVPaintingController!.PaintOnUV(hit.TextureCoord);
    }
}
