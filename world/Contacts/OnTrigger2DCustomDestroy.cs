using Platform;

/// <summary>A 2D trigger that asks whatever enters it to remove itself: the <see cref="ICustomDestroy"/> on the
/// other collider's object or the nearest one above it.</summary>
public class OnTrigger2DCustomDestroy : Behaviour
{
    protected override void OnTriggerEnter2D(Collider2D other) =>
        other.GetComponentInParent<ICustomDestroy>()?.CustomDestroy(false);
}
