using Platform;

/// <summary>Content that takes the 3D trigger entries an <see cref="OnTriggerEnterDispatch"/> below it passes on.</summary>
public interface ITriggerEnterDispatchReceiver
{
    void ProcessTriggerEnter(Collider other);
}
