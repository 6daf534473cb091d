using System.Numerics;
using Platform;

/// <summary>
/// Rides a controllable along the track of a <see cref="BezierSegment3DMeshGenerator"/>, facing along the
/// track on the horizontal plane, with a sideways offset that input shifts within limits and an offset along
/// the track normal. <see cref="Setup"/> starts a run from the track's start; each frame advances it by the
/// chosen mode until the end is reached, where the run stops by itself.
/// </summary>
public class CurveAlignedMovementController : Behaviour
{
    /// <summary>How the track parameter advances: at a fixed parameter speed, by distance worked out on
    /// the fly from the curve, or by distance through a table sampled at the start of the run.</summary>
    public enum UpdateModeType
    {
        TSpeed = 0,
        TDistance = 1,
        PresampledDistance = 2,
    }

    // Below this many world units per unit of parameter a segment counts as standing still at that point.
    private const float StillRate = 1e-6f;

    public BezierSegment3DMeshGenerator? MeshGenerator;
    public AbstractMovementControllable? Controllable;
    public float XDeltaFactor = 2f;
    public Vector2 XLimits = new(-2.5f, 2.5f);
    public float UnitSpeed = 10f;
    public bool CanUpdate;
    public UpdateModeType UpdateMode = UpdateModeType.PresampledDistance;
    public float TSpeed = 0.1f;
    public float TSpeedFactor = 1f;
    public float XCurrent;
    public float TCurrent;
    public float YCurrent;
    public float DistanceCurrent;
    public int SampleCount = 100;

    // x the track parameter, y the distance from the start; rebuilt by PresampleDistances.
    internal readonly List<Vector2> _tLengthList = new();

    // The four control points of the segment the distance mode is on, read without allocating.
    private readonly Vector3[] _segmentPoints = new Vector3[4];

    /// <summary>Starts a run: measures the track, resets the offsets and the progress, places the object at
    /// the start and works out the parameter speed. On a track of no length the run is over at once.</summary>
    public void Setup()
    {
        if (!EngineObject.Alive(MeshGenerator))
        {
            Log.Error("CurveAlignedMovementController - no MeshGenerator set: the run does not start", this);
            CanUpdate = false;
            return;
        }
        MeshGenerator!.CalculateLength();
        XCurrent = 0f;
        TCurrent = 0f;
        YCurrent = 0f;
        DistanceCurrent = 0f;
        UpdatePosition();
        CanUpdate = true;
        float total = MeshGenerator.TotalLength;
        if (total > 0f) TSpeed = UnitSpeed / total;
        else
        {
            // Nowhere to go (and UnitSpeed / 0 is no speed): the first frame ends the run.
            TSpeed = 0f;
            TCurrent = 1f;
        }
        if (UpdateMode == UpdateModeType.PresampledDistance) PresampleDistances();
    }

    public void SetTSpeedFactor(float t) => TSpeedFactor = t;

    /// <summary>Shifts the sideways offset by <see cref="XDeltaFactor"/> × <paramref name="xDelta"/>, held
    /// within <see cref="XLimits"/>; the object moves at the next placement.</summary>
    public void MoveDeltaXLocal(float xDelta) =>
        XCurrent = Mathx.Clamp(XCurrent + XDeltaFactor * xDelta, XLimits.X, XLimits.Y);

    /// <summary>Places the controllable at the current parameter with its offsets, facing along the track's
    /// forward flattened onto the horizontal plane.</summary>
    public void UpdatePosition()
    {
        if (!EngineObject.Alive(MeshGenerator) || !EngineObject.Alive(Controllable)) return;
        var p = MeshGenerator!.GetPositionForwardNormalForT(TCurrent, out var normal, out var forward);
        var side = Vector3.Cross(normal, forward);
        Controllable!.SetPosition(p + normal * YCurrent + side * XCurrent);
        Controllable.SetRotation(Rotations.FromToRotation(Vector3.UnitZ, new Vector3(forward.X, 0f, forward.Z)));
    }

    /// <summary>Rebuilds the distance table: <see cref="SampleCount"/> entries (t, distance from the start)
    /// at t = i / (SampleCount − 1), the first (0, 0).</summary>
    public void PresampleDistances()
    {
        _tLengthList.Clear();
        _tLengthList.Add(Vector2.Zero);
        if (!EngineObject.Alive(MeshGenerator)) return;
        var previous = MeshGenerator!.GetPositionForT(0f);
        float sum = 0f;
        float last = SampleCount - 1;
        for (int i = 1; i < SampleCount; i++)
        {
            float t = i / last;
            var p = MeshGenerator.GetPositionForT(t);
            sum += Vector3.Distance(previous, p);
            previous = p;
            _tLengthList.Add(new Vector2(t, sum));
        }
    }

    /// <summary>The track parameter at <paramref name="distance"/> from the start, by the distance table;
    /// beyond the table 1, below 0 the start.</summary>
    public float GetTForDistance(float distance)
    {
        var table = _tLengthList;
        int count = SampleCount < table.Count ? SampleCount : table.Count;
        for (int i = 0; i < count; i++)
        {
            var e = table[i];
            if (!(distance < e.Y)) continue;
            // Before the first entry there is no earlier one to blend from.
            if (i == 0) return e.X;
            var before = table[i - 1];
            return Mathx.Lerp(before.X, e.X, Mathx.InverseLerp(before.Y, e.Y, distance));
        }
        return 1f;
    }

    // The distance the presampled run ends at: the table's last distance.
    private float PresampledLength
    {
        get
        {
            int count = SampleCount < _tLengthList.Count ? SampleCount : _tLengthList.Count;
            return count > 0 ? _tLengthList[count - 1].Y : 0f;
        }
    }

    protected override void Update()
    {
        if (!CanUpdate) return;
        if (TCurrent >= 1f)
        {
            CanUpdate = false;
            return;
        }
        if (!EngineObject.Alive(MeshGenerator))
        {
            CanUpdate = false;
            return;
        }
        float dt = Time.DeltaTime;
        switch (UpdateMode)
        {
            case UpdateModeType.TSpeed:
                TCurrent = Mathx.Clamp01(TCurrent + TSpeedFactor * TSpeed * dt);
                break;
            case UpdateModeType.TDistance:
                AdvanceByDistance(UnitSpeed * TSpeedFactor * dt);
                break;
            default:
                // Held to the table's own end, so the run reaches t = 1 even when the table sums shorter or
                // longer than the measured length.
                DistanceCurrent = Mathx.Clamp(DistanceCurrent + dt * TSpeedFactor * UnitSpeed, 0f, PresampledLength);
                TCurrent = GetTForDistance(DistanceCurrent);
                break;
        }
        UpdatePosition();
    }

    // Moves the parameter on by a distance along the curve: within a segment the local step is found so that
    // the object moves that far from where it is, whatever the cubic's parameterisation; a step past a
    // segment's end carries the rest of the distance into the next ones.
    private void AdvanceByDistance(float distance)
    {
        var table = MeshGenerator!.SegmentLengthTStartEndList;
        var segments = MeshGenerator.BezierSegmentList;
        int count = table.Count < segments.Count ? table.Count : segments.Count;
        if (count == 0)
        {
            TCurrent = 1f;
            return;
        }
        int a = 0;
        for (int i = 0; i < count; i++)
        {
            if (table[i].Y <= TCurrent && TCurrent < table[i].Z)
            {
                a = i;
                break;
            }
        }
        var entry = table[a];
        float span = entry.Z - entry.Y;
        float local = span > 0f ? (TCurrent - entry.Y) / span : 0f;
        ReadSegment(segments[a]);
        float rate = ParameterRate(local, entry.X);
        if (rate <= 0f)
        {
            TCurrent = Mathx.Clamp01(entry.Z);
            return;
        }
        TSpeed = UnitSpeed * span / rate;
        float next = local + LocalStep(local, distance, rate);
        if (next <= 1f)
        {
            TCurrent = Mathx.Clamp01(entry.Y + next * span);
            return;
        }
        float rest = distance - Vector3.Distance(Cubic(local), _segmentPoints[3]);
        for (int b = a + 1; b < count; b++)
        {
            var e = table[b];
            float spanB = e.Z - e.Y;
            if (spanB <= 0f) continue; // a segment of no length is passed over
            if (rest >= e.X)
            {
                rest -= e.X;
                continue;
            }
            ReadSegment(segments[b]);
            float rateB = ParameterRate(0f, e.X);
            float localB = rateB > 0f && rest > 0f ? Mathx.Clamp01(LocalStep(0f, rest, rateB)) : 0f;
            TCurrent = Mathx.Clamp01(e.Y + localB * spanB);
            return;
        }
        TCurrent = 1f;
    }

    private void ReadSegment(BezierSegment segment)
    {
        var transforms = segment.SegmentPoints!;
        for (int i = 0; i < 4; i++) _segmentPoints[i] = transforms[i].Position;
    }

    private Vector3 Cubic(float t) => CurveUtilityQor.BezierCubicFrom4Array(_segmentPoints, t);

    // World units per unit of the segment's own parameter at local t; where the cubic stands still (a cusp)
    // the segment's average, its measured length.
    private float ParameterRate(float local, float length)
    {
        float rate = 1f / CurveUtilityQor.BezierGetTForDistanceOffset(_segmentPoints, local, 1f);
        return rate > StillRate ? rate : length;
    }

    // The local parameter step that moves the object `distance` (negative: backwards) from `local`: the speed
    // there gives a first guess, which a few corrections by the chord actually covered make exact. A result
    // past 1 means the segment's end is nearer than the distance.
    private float LocalStep(float local, float distance, float rate)
    {
        float step = distance / rate;
        float wanted = MathF.Abs(distance);
        var from = Cubic(local);
        for (int i = 0; i < 4; i++)
        {
            float to = local + step;
            if (to > 1f)
            {
                if (Vector3.Distance(from, _segmentPoints[3]) <= wanted) return step;
                step = 1f - local;
                to = 1f;
            }
            if (to < 0f) return step;
            float chord = Vector3.Distance(from, Cubic(to));
            if (chord <= 1e-7f) return step;
            step *= wanted / chord;
        }
        return step;
    }
}
