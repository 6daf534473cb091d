using Platform;

/// <summary>A body and the mass it had when <see cref="GenericRagdoll.CacheRigidbodiesMass"/> recorded it.</summary>
[Serializable]
public class RigidbodyMassData
{
    public Rigidbody? RB;
    public float Mass;
}
