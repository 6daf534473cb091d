using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>A looping squash and stretch: once per period the object is moved between two local positions and
/// scaled between its normal, squashed and stretched scales along two curves (a bouncing ball, a jelly); a
/// random phase keeps neighbours apart.</summary>
public class SquashStretch : Behaviour
{
    public bool UseSquashStretch = true;
    public bool UsePosition = true;
    public bool UseScale = true;
    public Transform? ScaleTransform;
    /// <summary>Above 0 squashes, at or below 0 stretches, by how far the value is from 0 (up to 1).</summary>
    public AnimationCurve ScaleCurveOnMovement = new();
    /// <summary>Seconds of one period.</summary>
    public float SingleScalingTime = 0.25f;
    public AnimationCurve PositionCurveOnMovement = new();
    public Vector3 StartLocalPosition = Vector3.Zero;
    public Vector3 EndLocalPosition = new(0f, 1f, 0f);
    public Vector3 NormalScale_0 = Vector3.One;
    public Vector3 SquashScale_1 = Vector3.One;
    public Vector3 StretchScale_m1 = Vector3.One;
    public Vector2 RandomTOffsetRange = Vector2.Zero;
    public float RandomTOffset;

    protected override void OnEnable()
    {
        RandomTOffset = RandomTOffsetRange.Random();
        if (!(SingleScalingTime > 0f))
            Log.Error("SquashStretch - SingleScalingTime " + SingleScalingTime.ToString("0.###", CultureInfo.InvariantCulture)
                + " on \"" + SceneObject.Name + "\" is not above zero; the object is left as it is", this);
    }

    protected override void Update()
    {
        if (!UseSquashStretch || !(SingleScalingTime > 0f)) return;
        float time = Mathx.PositiveModulo(Time.TimeSinceStart + RandomTOffset, SingleScalingTime);
        MoveProgress(time / SingleScalingTime);
    }

    /// <summary>Poses the object at <paramref name="t"/> (0 to 1) of its period.</summary>
    public void MoveProgress(float t)
    {
        if (!Alive(ScaleTransform)) return;
        if (UseScale)
        {
            float v = ScaleCurveOnMovement.Evaluate(t);
            ScaleTransform!.LocalScale = v > 0f
                ? Mathx.Lerp(NormalScale_0, SquashScale_1, v)
                : Mathx.Lerp(NormalScale_0, StretchScale_m1, -v);
        }
        if (UsePosition)
            ScaleTransform!.LocalPosition = Mathx.Lerp(StartLocalPosition, EndLocalPosition, PositionCurveOnMovement.Evaluate(t));
    }

    /// <summary>Ends the loop and puts the object at rest.</summary>
    public void Stop()
    {
        UseSquashStretch = false;
        if (!Alive(ScaleTransform)) return;
        if (UseScale) ScaleTransform!.LocalScale = NormalScale_0;
        if (UsePosition) ScaleTransform!.LocalPosition = StartLocalPosition;
    }
}
