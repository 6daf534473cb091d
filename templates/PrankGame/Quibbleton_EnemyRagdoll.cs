using System.Numerics;
using Platform;

/// <summary>
/// A character's ragdoll: its bones' bodies are held kinematic while it stands; <see cref="Die"/> takes the main
/// body away, (when so set) throws the bones from the point of the hit onto their own physics layer, and stops the
/// main collider and the animator. Also small tools to record and scale the bones' masses.
/// </summary>
public class Quibbleton_EnemyRagdoll : Behaviour
{
    public const float ExplosionRadius = 10f;

    public SceneObject? RagdollRootObject;
    public List<Rigidbody> RagdollRigidbodies = new();
    public bool SetToKinematicOnEnable = true;
    public bool ChangePhysicsLayerOnDie;
    public string PhysicsLayerName = "NonPlayer";
    public float Force;
    public Rigidbody? MyRigidbody;
    public Collider? MainCollider;
    public Animator? MyAnimator;
    public float RigidbodyMassScale = 1f;
    public float TotalRigidbodyMass;
    public List<RigidbodyMassData> RigidbodyMassDataList = new();
    [ContentField] internal bool _isDead;

    private readonly List<Rigidbody> _scratch = new();

    public bool IsDead => _isDead;

    protected override void OnEnable()
    {
        if (SetToKinematicOnEnable) SetRagdollKinematic(true);
    }

    public void SetRagdollKinematic(bool value) => RagdollBodies.SetKinematic(RagdollRigidbodies, value);

    /// <summary>Knocks the character out, once: the main body goes, the bones are thrown (when so set), the main
    /// collider and the animator stop.</summary>
    public void Die(Vector3 where)
    {
        if (_isDead) return;
        _isDead = true;
        if (Alive(MyRigidbody)) Destroy(MyRigidbody);
        if (ChangePhysicsLayerOnDie) ThrowBones(where);
        if (Alive(MainCollider)) MainCollider!.Enabled = false;
        if (Alive(MyAnimator)) MyAnimator!.Enabled = false;
    }

    private void ThrowBones(Vector3 where)
    {
        int layer = LayerMask.NameToLayer(PhysicsLayerName);
        if (layer < 0)
            Log.Error("Quibbleton_EnemyRagdoll - no layer named \"" + LogText.Escape(PhysicsLayerName) + "\": the bones keep their layers", this);
        var bodies = RagdollRigidbodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!Alive(body)) continue;
            body.IsKinematic = false;
            body.AddExplosionForce(Force, where, ExplosionRadius);
            if (layer >= 0) body.SceneObject.Layer = layer;
        }
    }

    /// <summary>Fills <see cref="RagdollRigidbodies"/> with the bodies below <see cref="RagdollRootObject"/>, inactive
    /// ones included.</summary>
    public void CacheRagdollColliders()
    {
        if (!Alive(RagdollRootObject))
        {
            Log.Error("Quibbleton_EnemyRagdoll - no RagdollRootObject set on " + SceneObject.Name + ": no bodies are cached", this);
            return;
        }
        RagdollRootObject!.GetComponentsInChildren(RagdollRigidbodies, true);
    }

    /// <summary>Records every body below this object (inactive ones included) with its mass.</summary>
    public void CacheRigidbodiesMass() => RagdollBodies.RecordMasses(this, _scratch, RigidbodyMassDataList);

    /// <summary>Sets each recorded body's mass to <see cref="RigidbodyMassScale"/> times its recorded mass.</summary>
    public void ApplyRigidbodyMassScale() => RagdollBodies.ScaleMasses(RigidbodyMassDataList, RigidbodyMassScale);

    /// <summary>Stores the sum of the recorded bodies' current masses in <see cref="TotalRigidbodyMass"/>.</summary>
    public void SumRigidbodyMass() => TotalRigidbodyMass = RagdollBodies.SumMasses(RigidbodyMassDataList);
}
