using System.Numerics;
using Platform;

/// <summary>Holds a transform at its own local position, cached before the first frame (or at every enable),
/// putting it back every frame (or after every frame) when something moved it.</summary>
public class KeepLocalPosition : Behaviour
{
    public Transform? MyTransform;
    /// <summary>The held local position; replaced by the cache.</summary>
    public Vector3 LocalPosition;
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

    /// <summary>Puts the transform back at the held local position when it is anywhere else.</summary>
    public void Apply()
    {
        var t = MyTransform;
        if (!Alive(t)) return;
        if (Vector3.DistanceSquared(t!.LocalPosition, LocalPosition) > 0f) t.LocalPosition = LocalPosition;
    }

    private void Cache()
    {
        if (Alive(MyTransform)) LocalPosition = MyTransform!.LocalPosition;
    }
}
