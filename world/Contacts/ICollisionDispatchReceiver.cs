using Platform;

/// <summary>Content that takes the 3D collisions an <see cref="OnCollisionEnterStayDispatch"/> below it passes on.</summary>
public interface ICollisionDispatchReceiver
{
    void ProcessCollision(Collision collision);
}
