using Platform;

/// <summary>Marks one page of a <see cref="CustomHorizontalScrollRectView"/>.</summary>
public class CustomHorizontalScrollRectViewItem : Behaviour
{
}
