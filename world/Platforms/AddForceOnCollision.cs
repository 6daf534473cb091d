using System.Numerics;
using Platform;

/// <summary>A bumper: whenever something collides with its body, every body within a sphere around it is pushed
/// straight away from it (once per collider of that body inside the sphere).</summary>
public class AddForceOnCollision : Behaviour
{
    public Rigidbody? MyRigidbody;
    public float ForceAmount = 100f;
    public ForceMode ForceMode = ForceMode.Impulse;
    public bool UseCastMask;
    public LayerMask CastMask;
    public float CastSphereRadius = 2f;
    public bool IgnoreSelf = true;

    private readonly List<Collider> _hits = new();

    protected override void Reset() => MyRigidbody = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision)
    {
        var center = Alive(MyRigidbody) ? MyRigidbody!.Position : Transform.Position;
        Physics.OverlapSphere(center, CastSphereRadius, _hits, UseCastMask ? CastMask.Value : Physics.AllLayers);
        for (int i = 0; i < _hits.Count; i++)
        {
            var body = _hits[i].GetComponentInParent<Rigidbody>();
            if (body == null || (IgnoreSelf && body == MyRigidbody)) continue;
            var away = body.Position - center;
            if (away.LengthSquared() > 0f) away = Vector3.Normalize(away);
            body.AddForce(away * ForceAmount, ForceMode);
        }
        _hits.Clear();
    }

    protected override void OnDrawGizmosSelected()
    {
        Gizmos.Color = Color.Green;
        Gizmos.DrawWireSphere(Alive(MyRigidbody) ? MyRigidbody!.Position : Transform.Position, CastSphereRadius);
    }
}
