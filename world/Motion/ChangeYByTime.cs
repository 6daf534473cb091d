using System.Numerics;
using Platform;

/// <summary>
/// Plays a height curve on a transform once, from the height it had when enabled: for
/// <see cref="MaxCurveTime"/> seconds the curve repeats every <see cref="CurveTime"/> seconds, then the object is
/// put back at <see cref="StartY"/> and left alone. The clock is not restarted at enable: content resets
/// <see cref="Lifetime"/> to play it again. A curve time of 0 or less holds the object at <see cref="StartY"/>.
/// </summary>
public class ChangeYByTime : Behaviour
{
    public bool CanUpdate = true;
    public float MaxYOffset;
    public float MinYOffset = -2f;
    public float StartY;
    public AnimationCurve YCurve = new();
    public float CurveTime = 0.6f;
    public float MaxCurveTime = 0.6f;
    public float Lifetime;
    public Transform? MyTransform;

    protected override void Reset() => MyTransform = Transform;

    protected override void OnEnable()
    {
        if (EngineObject.Alive(MyTransform)) StartY = MyTransform!.Position.Y;
    }

    protected override void Update()
    {
        if (!CanUpdate || !(Lifetime <= MaxCurveTime) || !EngineObject.Alive(MyTransform)) return;
        Lifetime += Time.DeltaTime;
        float y = StartY;
        // A zero curve time would divide by zero and write a NaN height.
        if (Lifetime <= MaxCurveTime && CurveTime > 0f)
            y = StartY + Mathx.Lerp(MinYOffset, MaxYOffset, YCurve.Evaluate(Mathx.Repeat(Lifetime, CurveTime) / CurveTime));
        var p = MyTransform!.Position;
        MyTransform.Position = new Vector3(p.X, y, p.Z);
    }
}
