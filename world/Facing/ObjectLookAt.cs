using Platform;

/// <summary>Turns its object to look at another (world up) when its editor event calls <see cref="LookAt"/>.</summary>
public class ObjectLookAt : Behaviour
{
    public Transform? LookAtObject;

    public void LookAt()
    {
        if (EngineObject.Alive(LookAtObject)) Transform.LookAt(LookAtObject!.Position);
    }
}
