using System.Numerics;
using Platform;

/// <summary>Holds a transform at its own local rotation, cached before the first frame (or at every enable),
/// putting it back every frame (or after every frame) when something turned it.</summary>
public class KeepLocalRotation : Behaviour
{
    public Transform? MyTransform;
    private Quaternion _localRotation;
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

    /// <summary>Puts the transform back at the held local rotation when it is turned otherwise.</summary>
    public void Apply()
    {
        var t = MyTransform;
        if (!Alive(t)) return;
        if (!Mathx.Approximately(t!.LocalRotation, _localRotation)) t.LocalRotation = _localRotation;
    }

    private void Cache()
    {
        if (Alive(MyTransform)) _localRotation = MyTransform!.LocalRotation;
    }
}
