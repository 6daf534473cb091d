using Platform;

/// <summary>Sets the colours a trail runs between.</summary>
public class SetTrailColor : Behaviour
{
    public TrailRenderer? Trail;

    protected override void Reset() => Trail = GetComponent<TrailRenderer>();

    /// <summary>From <paramref name="color"/> at the head to the same colour, fully transparent, at the tail.</summary>
    public void SetColorFade(Color color)
    {
        var end = color;
        end.A = 0f;
        SetColor(color, end);
    }

    public void SetColor(Color startColor, Color endColor)
    {
        if (Alive(Trail)) Trail!.SetColors(startColor, endColor);
    }
}
