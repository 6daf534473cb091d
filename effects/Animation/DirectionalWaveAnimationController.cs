using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// Sends a wave across a set of objects: each target rises along a curve (and can spin) for a while, starting
/// later the further it lies along the offset direction, and all are put back where they were when the wave
/// has passed. A gameplay behaviour: its setup does nothing, its unsetup ends a running wave and puts its
/// targets back.
/// </summary>
public class DirectionalWaveAnimationController : GameplayBehaviourBase
{
    internal const string RoutineName = "AnimationCRT";

    public float AnimationPreDelay = 0.25f;
    /// <summary>Seconds one target's animation lasts.</summary>
    public float AnimationDuration = 1f;
    public AnimationCurve AnimationCurvePosition = new();
    /// <summary>Seconds of delay per world unit along each axis.</summary>
    public Vector3 PositionBasedOffset = new(0.25f, 0f, 0.25f);
    /// <summary>The displacement the position curve scales.</summary>
    public Vector3 AnimationPositionOffset = new(0f, 1f, 0f);
    public bool UseAnimationCurveRotation = true;
    public AnimationCurve AnimationCurveRotation = new();
    public float AnimationCurveRotationAmplitude = 720f;
    public Vector3 AnimationCurveRotationDirection = new(1f, 0f, 0f);
    public List<Transform> TargetTransforms = new();

    // The waves running now, oldest first, with the positions they remembered.
    private readonly List<Wave> _running = new();

    private sealed class Wave
    {
        public readonly List<Transform> Targets = new();
        public readonly List<Vector3> Positions = new();
        public readonly List<float> Offsets = new();

        public void PutBack()
        {
            for (int i = 0; i < Targets.Count; i++)
                if (Alive(Targets[i])) Targets[i].Position = Positions[i];
        }
    }

    public override void Setup()
    {
    }

    /// <summary>Ends every running wave; its targets go back to the positions it remembered.</summary>
    public override void Unsetup(bool isQuittingGameplay)
    {
        StopCoroutine(RoutineName);
        // Newest first: a wave started over a running one remembered displaced positions, the oldest the true ones.
        for (int i = _running.Count - 1; i >= 0; i--) _running[i].PutBack();
        _running.Clear();
    }

    /// <summary>Starts a wave (a running one goes on).</summary>
    public void StartAnimation() => StartCoroutine(RoutineName, AnimationCRT());

    private IEnumerator AnimationCRT()
    {
        if (AnimationPreDelay > 0f) yield return new WaitForSeconds(AnimationPreDelay);
        var wave = new Wave();
        var offset = PositionBasedOffset;
        for (int i = 0; i < TargetTransforms.Count; i++)
        {
            var target = TargetTransforms[i];
            if (!Alive(target)) continue;
            var p = target.Position;
            wave.Targets.Add(target);
            wave.Positions.Add(p);
            wave.Offsets.Add(p.X * offset.X + p.Y * offset.Y + p.Z * offset.Z);
        }
        int n = wave.Targets.Count;
        if (n == 0) yield break;

        float first = wave.Offsets[0];
        float latest = 0f;
        for (int i = 0; i < n; i++)
        {
            wave.Offsets[i] -= first;
            latest = MathF.Max(latest, wave.Offsets[i]);
        }
        float duration = AnimationDuration;
        float total = latest + duration;
        float t = 0f;
        _running.Add(wave);
        while (t < total)
        {
            t = MathF.Min(t + Time.DeltaTime, total);
            for (int i = 0; i < n; i++)
            {
                float local = t - wave.Offsets[i];
                if (!(local > 0f && local <= duration)) continue;
                var target = wave.Targets[i];
                if (!Alive(target)) continue;
                float u = Mathx.Clamp01(local / duration);
                target.Position = wave.Positions[i] + AnimationPositionOffset * AnimationCurvePosition.Evaluate(u);
                if (UseAnimationCurveRotation)
                    target.Rotation = Rotations.Euler(AnimationCurveRotationDirection * (AnimationCurveRotationAmplitude * AnimationCurveRotation.Evaluate(u)));
            }
            yield return null;
        }
        wave.PutBack();
        _running.Remove(wave);
    }
}
