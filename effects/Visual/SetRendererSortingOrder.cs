using Platform;

/// <summary>Holds the renderer whose sorting order content sets; it does nothing while the game runs.</summary>
public class SetRendererSortingOrder : Behaviour
{
    public Renderer? Renderer;

    protected override void Reset() => Renderer = GetComponent<Renderer>();
}
