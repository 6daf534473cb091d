using System.Numerics;
using Platform;

/// <summary>Test inputs for trying the pooled floating texts from editor tooling; no game operation reads them.</summary>
public class FloatingTextControllerDebug : Behaviour
{
    public FloatingTextController? Controller;
    public string DebugText = "1";
    public Vector3 DebugScreenSpaceStartPositionNormalized;
    public Vector3 DebugScreenSpaceEndPositionNormalized;
    public RectTransform? DebugScreenSpaceStartRectTransform;
    public RectTransform? DebugScreenSpaceEndRectTransform;
    public Vector3 DebugWorldSpaceStartPosition;
    public Vector3 DebugWorldSpaceEndPosition;
    public Transform? DebugWorldSpaceStartTransform;
    public Transform? DebugWorldSpaceEndTransform;

    protected override void Reset()
    {
        Controller = FloatingTextController.Instance;
    }
}
