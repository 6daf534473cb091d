using System.Numerics;
using Platform;

/// <summary>Sets an editor tween's end value to the width (or height) of a canvas, for moves across the
/// whole screen whatever its size.</summary>
public class TrvTweenPreprocessorCanvasSize : TrvTweenPreprocessorBase
{
    public TweenComponent? TweenAnimation;
    public Canvas? ReferenceCanvas;
    public bool SetWidth = true;

    protected override void Reset()
    {
        ReferenceCanvas = GetComponentInParent<Canvas>();
    }

    public override void Prepare()
    {
        var rect = Alive(ReferenceCanvas) ? ReferenceCanvas!.RectTransform : null;
        if (!Alive(TweenAnimation) || rect == null)
        {
            Log.Error("TrvTweenPreprocessorCanvasSize - \"" + Name + "\" needs a tween component and a canvas; end value left as it is", this);
            return;
        }
        var size = rect.Rect.Size;
        TweenAnimation!.EndValue = SetWidth ? new Vector3(size.X, 0f, 0f) : new Vector3(0f, size.Y, 0f);
    }
}
