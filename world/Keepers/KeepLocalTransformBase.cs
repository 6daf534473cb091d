using Platform;

/// <summary>
/// What the local keepers share: a transform whose held local value is cached before the first frame (or at
/// every enable) and put back every frame (or after every frame). Each keeper says what it holds.
/// </summary>
public abstract class KeepLocalTransformBase : Behaviour
{
    public Transform? MyTransform;
    /// <summary>Apply every frame; else after every frame.</summary>
    public bool UseUpdate = true;
    /// <summary>Cache before the first frame; else at every enable.</summary>
    public bool CacheInStart = true;

    protected override void Reset() => MyTransform = base.Transform;

    protected override void OnEnable()
    {
        if (!CacheInStart) Cache();
    }

    protected override void Start()
    {
        if (CacheInStart) Cache();
    }

    protected override void Update()
    {
        if (UseUpdate) Apply();
    }

    protected override void LateUpdate()
    {
        if (!UseUpdate) Apply();
    }

    /// <summary>Puts the transform back at the held value when it is anywhere else.</summary>
    public abstract void Apply();

    /// <summary>Takes the held value from the transform.</summary>
    protected abstract void Cache();
}
