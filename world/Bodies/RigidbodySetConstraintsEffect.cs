using Platform;

/// <summary>Freezes and frees one body's movement from editor events: all of it, its turning, or its travel,
/// each group switched as a whole while the other bits stay as they are.</summary>
public class RigidbodySetConstraintsEffect : Behaviour
{
    public Rigidbody? Rigidbody;

    protected override void Reset() => Rigidbody = GetComponent<Rigidbody>();

    public void ToggleAllConstraints() => Toggle(RigidbodyConstraints.FreezeAll);

    public void SetAllConstraints(bool value) => Set(RigidbodyConstraints.FreezeAll, value);

    public void ToggleAllRotationConstraints() => Toggle(RigidbodyConstraints.FreezeRotation);

    public void SetAllRotationConstraints(bool value) => Set(RigidbodyConstraints.FreezeRotation, value);

    public void ToggleAllPositionConstraints() => Toggle(RigidbodyConstraints.FreezePosition);

    public void SetAllPositionConstraints(bool value) => Set(RigidbodyConstraints.FreezePosition, value);

    private void Toggle(RigidbodyConstraints group)
    {
        if (!BodyEffects.HasBody(Rigidbody, this, nameof(RigidbodySetConstraintsEffect))) return;
        Rigidbody!.Constraints ^= group;
    }

    private void Set(RigidbodyConstraints group, bool value)
    {
        if (!BodyEffects.HasBody(Rigidbody, this, nameof(RigidbodySetConstraintsEffect))) return;
        Rigidbody!.Constraints = value ? Rigidbody.Constraints | group : Rigidbody.Constraints & ~group;
    }
}
