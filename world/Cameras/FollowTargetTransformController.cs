using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// Moves a camera rig after a target on the chosen axes, smoothed or instantly, optionally never back below the
/// highest coordinate reached (a runner camera that must not turn back), and can copy the target's rotation onto a
/// second transform.
/// </summary>
public class FollowTargetTransformController : GameplayBehaviourBaseUpdateable
{
    internal const string CorrectRotationRoutine = "CorrectRotationCRT";

    /// <summary>The axes taken from the target; the others keep the rig's current value.</summary>
    public enum FollowType
    {
        AllAxes = 0,
        YZ = 1,
        Z = 2,
        Y = 3,
        X = 4,
        XZ = 5,
        XY = 6,
    }

    [ContentField] internal Transform? _target;
    public Transform? CameraTransform;
    public float CameraFollowLerpSpeed = 10f;
    public bool UseLateUpdate = true;
    public bool IsInstant;
    public bool UsePositionOffset;
    public Vector3 PositionOffset;
    public bool UseRotationFollow;
    public Transform? RotationFollowTransform;
    public Vector3 RotationFollowAngleOffset = new(60f, 0f, 0f);
    public Vector3 CorrectRotation;
    public float CorrectRotationTime = 1f;
    public AnimationCurve CorrectRotationCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public FollowType FollowMode = FollowType.AllAxes;
    public bool CanMoveBackInX = true;
    public bool CanMoveBackInY = true;
    public bool CanMoveBackInZ = true;
    public Vector3 MaxPositionReached;

    /// <summary>The followed transform; setting one also starts the highest coordinates reached at its position.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            if (value != null && value.IsAlive) MaxPositionReached = value.Position;
        }
    }

    private bool CanFollow => IsSelfUpdating || IsUpdatingInGameplay;

    public override void CustomUpdate()
    {
    }

    protected override void LateUpdate()
    {
        if (UseLateUpdate && CanFollow) Apply(IsInstant);
    }

    protected override void FixedUpdate()
    {
        if (!UseLateUpdate && CanFollow) Apply(IsInstant);
    }

    public override void Setup()
    {
        base.Setup();
        if (Alive(_target) && Alive(CameraTransform)) CameraTransform!.Position = _target!.Position;
    }

    public override void Stop()
    {
        base.Stop();
        StopCoroutine(CorrectRotationRoutine);
    }

    public void UpdatePosition()
    {
        if (CanFollow) Apply(IsInstant);
    }

    public void ApplyInstant() => Apply(true);

    public void Apply(bool isInstant)
    {
        var target = _target;
        var rig = CameraTransform;
        if (!Alive(target) || !Alive(rig)) return;
        var current = rig!.Position;
        var desired = target!.Position;
        if (UsePositionOffset) desired += PositionOffset;

        bool x = false, y = false, z = false;
        switch (FollowMode)
        {
            case FollowType.AllAxes: x = y = z = true; break;
            case FollowType.YZ: y = z = true; break;
            case FollowType.Z: z = true; break;
            case FollowType.Y: y = true; break;
            case FollowType.X: x = true; break;
            case FollowType.XZ: x = z = true; break;
            case FollowType.XY: x = y = true; break;
        }
        if (!x) desired.X = current.X;
        if (!y) desired.Y = current.Y;
        if (!z) desired.Z = current.Z;

        // The clamp works on the desired position, so smoothing never carries the rig back either.
        if (!CanMoveBackInX) desired.X = MaxPositionReached.X = MathF.Max(desired.X, MaxPositionReached.X);
        if (!CanMoveBackInY) desired.Y = MaxPositionReached.Y = MathF.Max(desired.Y, MaxPositionReached.Y);
        if (!CanMoveBackInZ) desired.Z = MaxPositionReached.Z = MathF.Max(desired.Z, MaxPositionReached.Z);

        rig.Position = isInstant ? desired : Mathx.Lerp(current, desired, CameraFollowLerpSpeed * Time.DeltaTime);

        if (UseRotationFollow && Alive(RotationFollowTransform))
            RotationFollowTransform!.Rotation = target.Rotation * Rotations.Euler(RotationFollowAngleOffset);
    }

    /// <summary>Turns <see cref="RotationFollowTransform"/> to <see cref="CorrectRotation"/> over
    /// <see cref="CorrectRotationTime"/> along <see cref="CorrectRotationCurve"/>.</summary>
    public void ApplyRotationCorrection() => StartCoroutine(CorrectRotationRoutine);

    private IEnumerator CorrectRotationCRT()
    {
        var moved = RotationFollowTransform;
        if (!Alive(moved)) yield break;
        var start = moved!.Rotation;
        var end = Rotations.Euler(CorrectRotation);
        for (float t = 0f; t < CorrectRotationTime; t += Time.DeltaTime)
        {
            if (!Alive(moved)) yield break;
            moved.Rotation = Mathx.Slerp(start, end, CorrectRotationCurve.Evaluate(t / CorrectRotationTime));
            yield return null;
        }
        if (Alive(moved)) moved.Rotation = end;
    }
}
