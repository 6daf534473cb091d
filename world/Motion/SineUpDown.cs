using System.Numerics;
using Platform;

/// <summary>
/// Bobs a transform up and down from where it was enabled (plus a fixed offset), on a sine of the game time or
/// of its own clock restarted at every enable. With the position-based time offset, bobbers placed along z bob
/// out of phase.
/// </summary>
public class SineUpDown : Behaviour
{
    public Transform? TargetTransform;
    public Vector3 PositionOffset;
    public Vector3 InitialPosition;
    public float MinYOffset;
    public float MaxYOffset = 5f;
    public float Period = 1f;
    public bool UseLocalPosition;
    /// <summary>Keep the first enable's position through later enables.</summary>
    public bool CachePositionOnlyOnce;
    internal bool _didCachePosition;
    public bool OnDisableReset;
    public bool UsePositionBasedTimeOffset;
    public Vector3 PositionBasedTimeOffset = new(0f, 0f, 1f);
    public float TimeOffset;
    /// <summary>Run on the sum of frame times since the last enable instead of the game time.</summary>
    public bool UseLocalTimeAccumulation;
    internal float _localTime;

    protected override void Reset() => TargetTransform = Transform;

    /// <summary>The component's own transform becomes the one it moves.</summary>
    public void ExternalComponentReset() => TargetTransform = Transform;

    /// <summary>Puts the target back at its rest position (the cached position plus the offset).</summary>
    public void CustomReset()
    {
        if (EngineObject.Alive(TargetTransform)) Write(PositionOffset + InitialPosition);
    }

    /// <summary>Back to rest, then off; nothing while the component is already disabled.</summary>
    public void ResetAndDisable()
    {
        if (!Enabled) return;
        CustomReset();
        Enabled = false;
    }

    protected override void OnEnable()
    {
        if (UseLocalTimeAccumulation) _localTime = 0f;
        if (!EngineObject.Alive(TargetTransform)) return;
        if (!(CachePositionOnlyOnce && _didCachePosition))
        {
            InitialPosition = UseLocalPosition ? TargetTransform!.LocalPosition : TargetTransform!.Position;
            _didCachePosition = true;
        }
        if (UsePositionBasedTimeOffset) TimeOffset = SineWave.PositionOffset(PositionBasedTimeOffset, InitialPosition);
    }

    protected override void Update()
    {
        if (!EngineObject.Alive(TargetTransform)) return;
        float time;
        if (UseLocalTimeAccumulation)
        {
            _localTime += Time.DeltaTime;
            time = _localTime;
        }
        else time = Time.TimeSinceStart;
        float s = SineWave.Value(Period, time, TimeOffset);
        Write(PositionOffset + InitialPosition + Vector3.UnitY * Mathx.Lerp(MinYOffset, MaxYOffset, s));
    }

    protected override void OnDisable()
    {
        if (OnDisableReset) CustomReset();
    }

    private void Write(Vector3 position)
    {
        if (UseLocalPosition) TargetTransform!.LocalPosition = position;
        else TargetTransform!.Position = position;
    }
}
