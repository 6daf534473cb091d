/*
 * Writes one colour to both ends of a line renderer, skipping a missing one; a colour passed in is
 * used without being stored in Color.
 */
using Platform;

/// <summary>Paints a line in one colour.</summary>
public class SetLineRendererColor : Behaviour
{
    public Color Color = Color.White;
    public LineRenderer? LineRenderer;

    protected override void Reset() => LineRenderer = GetComponent<LineRenderer>();

    public void SetColor() => SetColor(Color);

    public void SetColor(Color color)
    {
        if (!Alive(LineRenderer)) return;
        LineRenderer!.EndColor = color;
        LineRenderer.StartColor = color;
    }
}
