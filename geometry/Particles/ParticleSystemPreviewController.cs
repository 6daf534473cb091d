using Platform;

/// <summary>
/// One entry of a particle-effect preview: labels the effect with its object's name, replays systems that do
/// not loop by themselves, switches on a helper for systems that emit by distance, and plays or stops the
/// effect for the browsing content.
/// </summary>
public class ParticleSystemPreviewController : Behaviour
{
    public ParticleSystem? ParticleSystem;
    public ParticleSystemRenderer? ParticleSystemRenderer;
    public RichText? Text;
    public bool SetTextByParticleSystemObjectAtRuntime = true;
    internal bool _shouldAutoLoop;
    /// <summary>Seconds between replays.</summary>
    internal float _loopingTime;
    /// <summary>Seconds left until the next replay.</summary>
    internal float _currentLoopingTime;
    internal bool _isStopped;
    public float AutoLoopingTimeDelayFactor = 1.5f;
    /// <summary>Switched on only for systems that emit by distance (something that moves the system, say).</summary>
    public Behaviour? DistanceEmissionComponent;
    /// <summary>For content; read by nothing.</summary>
    public Transform? ParticleSystemRootTransform;
    public Canvas? Canvas;

    protected override void Reset()
    {
        CacheParticleSystem();
        Text = GetComponentInChildren<RichText>(true);
    }

    /// <summary>Takes the first particle system and renderer under the object again.</summary>
    public void CacheParticleSystem()
    {
        ParticleSystem = GetComponentInChildren<ParticleSystem>(true);
        ParticleSystemRenderer = GetComponentInChildren<ParticleSystemRenderer>(true);
    }

    protected override void OnEnable()
    {
        if (SetTextByParticleSystemObjectAtRuntime && EngineObject.Alive(Text) && EngineObject.Alive(ParticleSystem))
            Text!.Text = ParticleSystem!.SceneObject.Name;
        Cache();
    }

    /// <summary>Reads whether the system needs replaying, how often, and whether it emits by distance.</summary>
    public void Cache()
    {
        if (!EngineObject.Alive(ParticleSystem)) return;
        var ps = ParticleSystem!;
        _shouldAutoLoop = !ps.Main.Loop;
        _loopingTime = _currentLoopingTime = AutoLoopingTimeDelayFactor * ps.Main.StartLifetime.Evaluate(0f);
        var distance = ps.Emission.RateOverDistance;
        float perUnit = distance.Mode == ParticleSystemCurveMode.Constant ? distance.Constant : distance.CurveMultiplier;
        if (EngineObject.Alive(DistanceEmissionComponent)) DistanceEmissionComponent!.Enabled = perUnit > 0f;
    }

    /// <summary>Gives the renderer <paramref name="m"/> as its material and <paramref name="tm"/> as its trail
    /// material, each only where it has none.</summary>
    public void SetMaterials(Material? m, Material? tm)
    {
        if (!EngineObject.Alive(ParticleSystemRenderer)) return;
        var r = ParticleSystemRenderer!;
        if (r.SharedMaterial == null) r.SharedMaterial = m;
        if (r.TrailMaterial == null) r.TrailMaterial = tm;
    }

    protected override void Update()
    {
        if (!_shouldAutoLoop || _isStopped) return;
        _currentLoopingTime -= Time.DeltaTime;
        if (_currentLoopingTime >= 0f) return;
        _currentLoopingTime = _loopingTime;
        Play();
    }

    public void Play()
    {
        _isStopped = false;
        if (!EngineObject.Alive(ParticleSystem)) return;
        var ps = ParticleSystem!;
        ps.SetEmissionEnabled(true);
        ps.Play(true);
    }

    /// <summary>Stops the system and its children, clears every particle and switches emission off.</summary>
    public void Stop()
    {
        _isStopped = true;
        if (!EngineObject.Alive(ParticleSystem)) return;
        var ps = ParticleSystem!;
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.SetEmissionEnabled(false);
    }

    public void SetCanvasEnabled(bool value)
    {
        if (EngineObject.Alive(Canvas)) Canvas!.Enabled = value;
    }
}
