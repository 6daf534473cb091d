namespace Platform;

/// <summary>A transform laid out as a rectangle inside its parent.</summary>
public class RectTransform : Transform
{
}
