using System.Numerics;
using Platform;

/// <summary>
/// Fills a line with a rectangle with rounded corners in the x-y plane of the line's space: it starts and
/// ends at the top middle and runs clockwise.
/// </summary>
public class LineRendererRoundedRectangleController : Behaviour
{
    private const float Deg2Rad = 0.017453292f;

    public LineRenderer? LR;
    /// <summary>Full width and height.</summary>
    public Vector2 Size = new(3f, 2f);
    public float EdgeRadius = 0.25f;
    /// <summary>Points per corner arc; fewer than 2 count as 2.</summary>
    public int EdgePoints = 15;

    protected override void Reset() => LR = GetComponent<LineRenderer>();

    public void Apply()
    {
        if (!EngineObject.Alive(LR)) return;
        float hx = Size.X / 2f, hy = Size.Y / 2f, r = EdgeRadius;
        // An arc needs both ends (its step is the sweep / (points − 1)).
        int e = Math.Max(2, EdgePoints);
        var lr = LR!;
        lr.PositionCount = 4 * e + 3;
        lr.SetPosition(0, new Vector3(0f, hy, 0f));
        lr.SetPosition(1, new Vector3(hx - r, hy, 0f));
        AddCorner(lr, 2, new Vector3(hx - r, hy - r, 0f), r, e, 90f, 0f);
        AddCorner(lr, e + 2, new Vector3(hx - r, -(hy - r), 0f), r, e, 0f, -90f);
        AddCorner(lr, 2 * e + 2, new Vector3(-(hx - r), -(hy - r), 0f), r, e, -90f, -180f);
        AddCorner(lr, 3 * e + 2, new Vector3(-(hx - r), hy - r, 0f), r, e, -180f, -270f);
        lr.SetPosition(4 * e + 2, new Vector3(0f, hy, 0f));
    }

    /// <summary>Sets <paramref name="edgePoints"/> positions from <paramref name="startIndex"/> on an arc
    /// around <paramref name="position"/> from <paramref name="startAngle"/> to <paramref name="endAngle"/>
    /// degrees (a single point sits at the start angle).</summary>
    public void AddCorner(LineRenderer lr, int startIndex, Vector3 position, float radius, int edgePoints, float startAngle, float endAngle)
    {
        float last = edgePoints > 1 ? edgePoints - 1 : 1f;
        for (int i = 0; i < edgePoints; i++)
        {
            float a = (startAngle + (endAngle - startAngle) * i / last) * Deg2Rad;
            lr.SetPosition(startIndex + i, position + radius * new Vector3(MathF.Cos(a), MathF.Sin(a), 0f));
        }
    }
}
