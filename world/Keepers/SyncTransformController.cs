using Platform;

/// <summary>Copies one transform's world position and/or rotation onto another every frame.</summary>
public class SyncTransformController : Behaviour
{
    public Transform? Source;
    public Transform? Target;
    public bool SyncPosition = true;
    public bool SyncRotation = true;

    protected override void Update()
    {
        if (!Alive(Source) || !Alive(Target)) return;
        if (SyncPosition) Target!.Position = Source!.Position;
        if (SyncRotation) Target!.Rotation = Source!.Rotation;
    }
}
