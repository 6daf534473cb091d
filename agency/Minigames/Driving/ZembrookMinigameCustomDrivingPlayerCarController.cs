using Platform;

/// <summary>The player's car of the driving minigame: reports the hits of the traffic and trails its particles,
/// which are cleared while the car is put back on the start line.</summary>
public class ZembrookMinigameCustomDrivingPlayerCarController : Behaviour
{
    [ContentField] internal ParticleSystem? _distanceParticleSystem;
    public EngineEvent OnHit = new();

    public void Hit() => OnHit.Invoke();

    /// <param name="isBeforeReset">true before the car is moved back to the start (the trail is switched off and
    /// cleared), false after it (the trail comes on again)</param>
    public void Setup(bool isBeforeReset)
    {
        if (!Alive(_distanceParticleSystem)) return;
        var particles = _distanceParticleSystem!;
        if (isBeforeReset)
        {
            particles.SceneObject.SetActive(false);
            particles.Clear();
            particles.SetEmissionEnabled(false);
        }
        else
        {
            particles.SetEmissionEnabled(true);
            particles.SceneObject.SetActive(true);
        }
    }
}
