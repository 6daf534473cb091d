using Platform;

/// <summary>An animated character that goes limp when it dies: its bones' bodies are held kinematic while it
/// lives; <see cref="Die"/> takes its main body away, stops its animation and main collider, lets the bones fall
/// and tells content where it died. Also small tools for the bones' masses.</summary>
public class GenericRagdoll : Behaviour
{
    public SceneObject? RagdollRootObject;
    public List<Rigidbody> RagdollRigidbodies = new();
    public bool SetToKinematicOnEnable = true;
    public bool ChangePhysicsLayerOnDie;
    public string PhysicsLayerName = "NonPlayer";
    public bool ChangeLayerOfAllSubobjects;
    public Rigidbody? MyRigidbody;
    public SimpleAnimationController? AC;
    public Collider? MainCollider;
    public float RigidbodyMassScale = 1f;
    public float TotalRigidbodyMass;
    public List<RigidbodyMassData> RigidbodyMassDataList = new();
    public EngineEventVector3 OnDiePosition = new();

    // Run-time state: a clone starts alive.
    internal bool _isDead;

    private readonly List<Rigidbody> _bodyScratch = new();
    private readonly List<Transform> _transformScratch = new();

    public bool IsDead => _isDead;

    protected override void OnEnable()
    {
        if (SetToKinematicOnEnable) SetRagdollKinematic(true);
    }

    /// <summary>Turns the character into its ragdoll; only the first call does anything.</summary>
    public void Die()
    {
        if (_isDead) return;
        _isDead = true;

        var position = Transform.Position;
        if (Alive(MyRigidbody))
        {
            position = MyRigidbody!.Position;
            MyRigidbody.Constraints &= ~RigidbodyConstraints.FreezeRotation;
            MyRigidbody.Interpolation = RigidbodyInterpolation.None;
            MyRigidbody.CollisionDetectionMode = CollisionDetectionMode.Discrete;
            Destroy(MyRigidbody);
        }
        if (ChangePhysicsLayerOnDie) ChangeLayer();
        if (Alive(AC))
        {
            AC!.SetSpeed(0f);
            if (Alive(AC.Animator)) AC.Animator!.Enabled = false;
        }
        if (Alive(MainCollider)) MainCollider!.Enabled = false;
        SetRagdollKinematic(false);
        if (Alive(RagdollRootObject)) RagdollRootObject!.SetActive(true);
        OnDiePosition.Invoke(position);
    }

    private void ChangeLayer()
    {
        int layer = LayerMask.NameToLayer(PhysicsLayerName);
        if (layer < 0)
        {
            Log.Error("GenericRagdoll - no layer named \"" + PhysicsLayerName + "\", the layers stay as they are", this);
            return;
        }
        if (ChangeLayerOfAllSubobjects)
        {
            GetComponentsInChildren(_transformScratch, true);
            for (int i = 0; i < _transformScratch.Count; i++) _transformScratch[i].SceneObject.Layer = layer;
            _transformScratch.Clear();
            return;
        }
        var bones = RagdollRigidbodies;
        for (int i = 0; i < bones.Count; i++)
            if (Alive(bones[i])) bones[i].SceneObject.Layer = layer;
    }

    public void SetRagdollKinematic(bool value) => RagdollBodies.SetKinematic(RagdollRigidbodies, value);

    /// <summary>Fills <see cref="RagdollRigidbodies"/> with every body below <see cref="RagdollRootObject"/>,
    /// inactive ones included.</summary>
    public void CacheRagdollColliders()
    {
        if (!Alive(RagdollRootObject))
        {
            Log.Error("GenericRagdoll - no RagdollRootObject set on \"" + SceneObject.Name + "\", no bones cached", this);
            return;
        }
        RagdollRootObject!.GetComponentsInChildren(RagdollRigidbodies, true);
    }

    /// <summary>Records every body below this component (inactive ones included) with its mass.</summary>
    public void CacheRigidbodiesMass() => RagdollBodies.RecordMasses(this, _bodyScratch, RigidbodyMassDataList);

    /// <summary>Sets each recorded body's mass to <see cref="RigidbodyMassScale"/> times its recorded mass.</summary>
    public void ApplyRigidbodyMassScale() => RagdollBodies.ScaleMasses(RigidbodyMassDataList, RigidbodyMassScale);

    /// <summary>Stores the sum of the recorded bodies' current masses in <see cref="TotalRigidbodyMass"/>.</summary>
    public void SumRigidbodyMass() => TotalRigidbodyMass = RagdollBodies.SumMasses(RigidbodyMassDataList);
}
