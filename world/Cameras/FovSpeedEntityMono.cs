using Platform;

/// <summary>The speed source of a <see cref="CameraFovBySpeed"/>: the speeds at which the view starts and ends
/// widening, and the current speed. The game supplies the concrete source.</summary>
public abstract class FovSpeedEntityMono : Behaviour
{
    public abstract float GetFovMinSpeed();

    public abstract float GetFovMaxSpeed();

    public abstract float GetFovCurrentSpeed();
}
