using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// The glass game's level: it places the rings of glasses from the pool at setup, counts every
/// <see cref="DelayBetweenChecks"/> seconds how many glasses still stand in the platform's volume (scoring the ones
/// that left it), and wins the level, in slow motion, once none is left. The slow time lasts until the next setup.
/// </summary>
public class LumenhopGlassManager : GameplayBehaviourBase
{
    internal const string SlowRoutine = "SlowCRT";
    /// <summary>The physics step at a time scale of 1.</summary>
    public const float BaseFixedDeltaTime = 0.02f;

    private static LumenhopGlassManager? s_instance;

    static LumenhopGlassManager()
    {
        Runtime.RegisterStaticReset(static () => s_instance = null);
    }

    public SceneObject? GlassTemplate;
    /// <summary>Centre of the rings and parent of the glasses.</summary>
    public Transform? RingCenterTransform;
    /// <summary>World centre of the platform volume.</summary>
    public Vector3 CheckVolumePosition = new(0f, 5f, 0f);
    /// <summary>Half sizes; for the cylinder x is the radius and y the half height.</summary>
    public Vector3 CheckVolumeHalfSize = new(2.5f, 5f, 2.5f);
    public bool UseCylinderCheckVolume = true;
    /// <summary>Editor preview only.</summary>
    public LevelDataSO_Lumenhop? PreviewLevelData;
    /// <summary>Rings drawn by the editor preview.</summary>
    public List<GlassSpawnData> PreviewGlassSpawnDataList = new();
    public bool UseSlowTime = true;
    public AnimationCurve TimeScaleSlowCurve = new();
    public float TimeScaleSlowEndTime = 0.1f;
    /// <summary>Real seconds of the slowdown.</summary>
    public float TimeScaleSlowDuration = 0.25f;
    /// <summary>Share of glasses whose face turns to the camera in flight.</summary>
    public float ChanceToWatchInCamera = 0.1f;
    public float DelayBetweenChecks = 0.1f;
    public float CurrentDelayBetweenChecks;
    public bool IsCheckingWin;
    public List<LumenhopGlass> GlassInstances = new();
    /// <summary>How many glasses left the volume since the last count.</summary>
    public readonly SafeEvent<int> OnGlassCountInsideChanged = new();
    /// <summary>The glasses counted inside at the last count.</summary>
    public int DebugCountInside;

    // The time scale the slow motion wrote last, while it is the last word on the time scale.
    private bool _slowTimeScaleSet;
    private float _slowTimeScale;
    // A level was placed by the last setup (a resume may turn counting back on).
    private bool _isLevelPlaced;
    private readonly List<int> _drawIndices = new();

    /// <summary>The cached manager, or the scene's one while none is cached.</summary>
    public static LumenhopGlassManager? Instance
    {
        get
        {
            if (EngineObject.Alive(s_instance)) return s_instance;
            s_instance = FindObjectOfType<LumenhopGlassManager>();
            return s_instance;
        }
    }

    public override void Setup()
    {
        RestoreTime();
        _isLevelPlaced = false;
        var data = LevelManager.Instance?.CurrentLevelData;
        if (data is not LevelDataSerializable_Lumenhop record)
        {
            Log.Error("LumenhopGlassManager - the current level record is " + (data == null ? "missing" : "a " + data.GetType().Name) +
                      ", not a LevelDataSerializable_Lumenhop: no glasses are placed and the level is not counted", this);
            return;
        }
        if (!Alive(GlassTemplate))
        {
            Log.Error("LumenhopGlassManager - no GlassTemplate: no glasses are placed and the level is not counted", this);
            return;
        }
        var pool = Pool.Instance;
        if (pool == null) return;

        var center = Alive(RingCenterTransform) ? RingCenterTransform!.Position : Transform.Position;
        var rings = record.GlassSpawnDataList;
        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            for (int i = 0; i < ring.GlassCount; i++)
            {
                var rotation = Rotations.AngleAxis(ring.GetAngle(i), Vector3.UnitY);
                var spawned = pool.Spawn(GlassTemplate!, ring.GetPosition(center, i), rotation, RingCenterTransform);
                var glass = spawned?.GetComponent<LumenhopGlass>();
                if (glass == null)
                {
                    Log.Error("LumenhopGlassManager - the glass template has no LumenhopGlass", this);
                    if (spawned != null) pool.Despawn(spawned);
                    continue;
                }
                GlassInstances.Add(glass);
            }
        }
        DrawWatchers();
        // Every glass placed starts inside: the first count compares with this level's glasses, not the last level's.
        DebugCountInside = GlassInstances.Count;
        _isLevelPlaced = true;
        IsCheckingWin = true;
    }

    // Back to the normal physics step; back to time scale 1 only if the scale is still what the slow motion left,
    // so a value another service set since (the countdown's 0, a pause) stays.
    private void RestoreTime()
    {
        StopCoroutine(SlowRoutine);
        Time.FixedDeltaTime = BaseFixedDeltaTime;
        if (_slowTimeScaleSet && Time.TimeScale == _slowTimeScale) Time.TimeScale = 1f;
        _slowTimeScaleSet = false;
    }

    // A scene change during the slow motion must not start the next scene slowed down (by the same rule as setup).
    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
        if (!_slowTimeScaleSet || Runtime.Current == null) return;
        _slowTimeScaleSet = false;
        Time.FixedDeltaTime = BaseFixedDeltaTime;
        if (Time.TimeScale == _slowTimeScale) Time.TimeScale = 1f;
    }

    // k = ceil(share x glasses) different glasses, drawn uniformly, watch the camera in flight.
    private void DrawWatchers()
    {
        int n = GlassInstances.Count;
        int k = Math.Clamp((int)MathF.Ceiling(ChanceToWatchInCamera * n), 0, n);
        _drawIndices.Clear();
        for (int i = 0; i < n; i++) _drawIndices.Add(i);
        for (int i = 0; i < k; i++)
        {
            int j = Rng.Range(i, n);
            (_drawIndices[i], _drawIndices[j]) = (_drawIndices[j], _drawIndices[i]);
            var face = GlassInstances[_drawIndices[i]].RotateScript;
            if (face != null) face.IsChanceRollToWatchInCamera = true;
        }
    }

    public override void Pause() => IsCheckingWin = false;

    public override void Resume() => IsCheckingWin = _isLevelPlaced;

    public override void Stop() => IsCheckingWin = false;

    public override void Unsetup(bool isQuittingGameplay)
    {
        IsCheckingWin = false;
        _isLevelPlaced = false;
        for (int i = 0; i < GlassInstances.Count; i++)
            if (Alive(GlassInstances[i])) GlassInstances[i].CustomDestroy(false);
        GlassInstances.Clear();
    }

    protected override void Update()
    {
        if (!IsCheckingWin) return;
        if (CurrentDelayBetweenChecks > DelayBetweenChecks)
        {
            CurrentDelayBetweenChecks = 0f;
            CheckWin();
        }
        CurrentDelayBetweenChecks += Time.DeltaTime;
    }

    /// <summary>Counts the glasses in the volume, attaching them to the ring or detaching them, announces how many
    /// left since the last count, and wins when none is left.</summary>
    public void CheckWin()
    {
        int previous = DebugCountInside;
        int inside = 0;
        for (int i = 0; i < GlassInstances.Count; i++)
        {
            var glass = GlassInstances[i];
            if (!Alive(glass)) continue;
            bool isInside = glass.IsActiveAndEnabled && IsPositionInCheckVolume(glass.BodyPosition);
            if (isInside) inside++;
            glass.SetParent(isInside);
        }
        DebugCountInside = inside;
        if (previous - inside > 0) OnGlassCountInsideChanged.Invoke(previous - inside);
        if (inside != 0) return;
        IsCheckingWin = false;
        if (UseSlowTime)
        {
            StopCoroutine(SlowRoutine);
            StartCoroutine(SlowRoutine, SlowCRT());
        }
        GameplayManager.Instance?.GameWon();
    }

    /// <summary>Whether a world position lies strictly inside the platform volume.</summary>
    public bool IsPositionInCheckVolume(Vector3 pos)
    {
        var d = pos - CheckVolumePosition;
        var half = CheckVolumeHalfSize;
        if (UseCylinderCheckVolume) return MathF.Abs(d.Y) < half.Y && d.X * d.X + d.Z * d.Z < half.X * half.X;
        return MathF.Abs(d.X) < half.X && MathF.Abs(d.Y) < half.Y && MathF.Abs(d.Z) < half.Z;
    }

    /// <summary>A knocked glass that left the screen: out of the list and back to the pool.</summary>
    public void OnGlassDestroy(LumenhopGlass glass)
    {
        GlassInstances.Remove(glass);
        glass.CustomDestroy(true);
    }

    // Eases the time scale from 1 to the end value over the duration in real time, the physics step with it.
    private IEnumerator SlowCRT()
    {
        float d = 0f;
        while (d < TimeScaleSlowDuration)
        {
            SetSlowTimeScale(Mathx.Lerp(1f, TimeScaleSlowEndTime, TimeScaleSlowCurve.Evaluate(d / TimeScaleSlowDuration)));
            d += Time.UnscaledDeltaTime;
            yield return null;
        }
        SetSlowTimeScale(TimeScaleSlowEndTime);
    }

    private void SetSlowTimeScale(float scale)
    {
        Time.TimeScale = scale;
        Time.FixedDeltaTime = Time.TimeScale * BaseFixedDeltaTime;
        _slowTimeScale = Time.TimeScale;
        _slowTimeScaleSet = true;
    }

    protected override void OnDrawGizmosSelected()
    {
        Gizmos.Color = new Color(1f, 1f, 1f, 0.5f);
        Gizmos.DrawCube(CheckVolumePosition, CheckVolumeHalfSize * 2f);
        Gizmos.Color = Color.White;
        var center = Alive(RingCenterTransform) ? RingCenterTransform!.Position : Transform.Position;
        for (int i = 0; i < PreviewGlassSpawnDataList.Count; i++) PreviewGlassSpawnDataList[i].DrawGizmos(center);
    }
}
