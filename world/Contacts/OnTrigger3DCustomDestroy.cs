using Platform;

/// <summary>A 3D trigger that asks whatever enters it to remove itself: the <see cref="ICustomDestroy"/> on the
/// other collider's object or the nearest one above it.</summary>
public class OnTrigger3DCustomDestroy : Behaviour
{
    protected override void OnTriggerEnter(Collider other) =>
        other.GetComponentInParent<ICustomDestroy>()?.CustomDestroy(false);
}
