using Platform;

/// <summary>Maps a factor (a speed, a charge) onto the simulation speed of several particle systems, and can
/// pause them while the factor is 0.</summary>
public class ParticleSystemFloatFactorController : Behaviour
{
    [ContentField] internal bool _usePausing;
    [ContentField] internal System.Numerics.Vector2 _magnitudeRange = new(0f, 1f);
    [ContentField] internal System.Numerics.Vector2 _simulationSpeedRange = new(0f, 5f);
    [ContentField] internal List<ParticleSystem> _psList = new();
    internal float _lastFactor = -1f;

    protected override void Reset()
    {
        GetComponentsInChildren(_psList);
    }

    /// <summary>Applies <paramref name="f"/> unless it is the factor last applied.</summary>
    public void UpdateFactor(float f)
    {
        if (f == _lastFactor) return;
        _lastFactor = f;
        float k = Mathx.InverseLerp(_magnitudeRange.X, _magnitudeRange.Y, f);
        float speed = Mathx.Lerp(_simulationSpeedRange.X, _simulationSpeedRange.Y, k);
        for (int i = 0; i < _psList.Count; i++)
        {
            var ps = _psList[i];
            if (!EngineObject.Alive(ps)) continue;
            ps.Main.SimulationSpeed = speed;
            if (!_usePausing) continue;
            if (f != 0f) ps.Play(false);
            else ps.Pause(false);
        }
    }
}
