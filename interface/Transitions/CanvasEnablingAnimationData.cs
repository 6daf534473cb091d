using Platform;

/// <summary>One page of a canvas flip-book: the canvas and how long it stays.</summary>
[Serializable]
public class CanvasEnablingAnimationData
{
    public Canvas? Canvas;
    /// <summary>Seconds the canvas stays before the next one.</summary>
    public float Time = 1f;
}
