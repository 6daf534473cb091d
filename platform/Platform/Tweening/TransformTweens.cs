/*
 * Builds tweens that animate a transform's position, rotation or scale by pairing a getter and a
 * setter lambda with an end value and a duration. Plain shortcuts go through Make, which picks the
 * plugin by value type, while punches and shakes build a plugin from their own arguments and call
 * the manager directly. Either way the tween comes from the TweenManager and carries the transform
 * as its target. Settle further settings and sequence placement before the first update, because a
 * Sequence refuses a tween that has already started.
 */
using System.Numerics;

namespace Platform;

/// <summary>How a rotation tween given in Euler angles turns: <see cref="Fast"/> takes the shortest way
/// to the end rotation; <see cref="FastBeyond360"/> tweens the angles themselves, so (0, 720, 0) spins twice.</summary>
public enum RotateMode { Fast, FastBeyond360 }

/// <summary>Tween shortcuts for transforms. Each tween has the transform as its target, so
/// <c>Tween.Kill(transform)</c> stops them, and it stops by itself when the transform is destroyed.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Looked up again on each call, not cached, so a shortcut needs a runtime with a TweenManager
    /// module at the moment it is called.
    /// </summary>
    private static TweenManager M => Runtime.Require().GetModule<TweenManager>();

    private static Tweener<T> Make<T>(Transform target, Func<T> getter, Action<T> setter, T end, float duration)
    {
        // The plugin is chosen by T alone (float, Vector3 or Quaternion here), so the value type a
        // shortcut passes decides how its values are blended.
        var tw = M.Create(getter, setter, end, duration, TweenPlugins.Get<T>()!);
        // TargetIsDead reads this field, so a tween made without it would not be recognised as
        // belonging to a destroyed transform.
        tw._target = target;
        return tw;
    }

    // ---- position

    public static Tweener<Vector3> DoMove(this Transform t, Vector3 endValue, float duration) =>
        Make(t, () => t.Position, v => t.Position = v, endValue, duration);

    /// <summary>
    /// The setter reads the current position, replaces X and writes the whole vector back, because
    /// changing the copy p alone would not move the transform. Y and Z keep whatever they hold at
    /// that moment, so tweens on different axes can run together, whereas DoMove overwrites all
    /// three.
    /// </summary>
    public static Tweener<float> DoMoveX(this Transform t, float endValue, float duration) =>
        Make(t, () => t.Position.X, v => { var p = t.Position; p.X = v; t.Position = p; }, endValue, duration);

    public static Tweener<float> DoMoveY(this Transform t, float endValue, float duration) =>
        Make(t, () => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, endValue, duration);

    public static Tweener<float> DoMoveZ(this Transform t, float endValue, float duration) =>
        Make(t, () => t.Position.Z, v => { var p = t.Position; p.Z = v; t.Position = p; }, endValue, duration);

    public static Tweener<Vector3> DoLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Make(t, () => t.LocalPosition, v => t.LocalPosition = v, endValue, duration);

    /// <summary>
    /// Same read, change and write back as DoMoveX, but on the position relative to the parent, so
    /// a moving parent still carries the transform along.
    /// </summary>
    public static Tweener<float> DoLocalMoveX(this Transform t, float endValue, float duration) =>
        Make(t, () => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, endValue, duration);

    public static Tweener<float> DoLocalMoveY(this Transform t, float endValue, float duration) =>
        Make(t, () => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, endValue, duration);

    public static Tweener<float> DoLocalMoveZ(this Transform t, float endValue, float duration) =>
        Make(t, () => t.LocalPosition.Z, v => { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }, endValue, duration);

    // ---- rotation

    /// <summary>Rotates (world) to the Euler angles <paramref name="endValue"/> in degrees.</summary>
    public static TweenBase DoRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        // Tweens the angles as a plain vector and converts them on every write. From 0 to 720
        // degrees, linear progress 0.5 writes 360; as a quaternion, 720 would equal no turn at
        // all. TweenComponent casts this branch's result to Tweener<Vector3>, so the value type
        // must stay.
        if (mode == RotateMode.FastBeyond360)
            return Make(t, () => t.EulerAngles, v => t.Rotation = Rotations.Euler(v), endValue, duration);
        // The end angles become a quaternion once, here, so full turns in them are lost. The two
        // branches yield different tweener types, hence the TweenBase return type.
        return Make(t, () => t.Rotation, q => t.Rotation = q, Rotations.Euler(endValue), duration);
    }

    public static Tweener<Quaternion> DoRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Make(t, () => t.Rotation, q => t.Rotation = q, endValue, duration);

    /// <summary>Rotates (local) to the Euler angles <paramref name="endValue"/> in degrees.</summary>
    public static TweenBase DoLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
    {
        // The same choice as in DoRotate, on parent-relative angles; TweenComponent relies on a
        // Tweener<Vector3> from this branch too.
        if (mode == RotateMode.FastBeyond360)
            return Make(t, () => t.LocalEulerAngles, v => t.LocalRotation = Rotations.Euler(v), endValue, duration);
        return Make(t, () => t.LocalRotation, q => t.LocalRotation = q, Rotations.Euler(endValue), duration);
    }

    public static Tweener<Quaternion> DoLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Make(t, () => t.LocalRotation, q => t.LocalRotation = q, endValue, duration);

    /// <summary>Turns (world) to face <paramref name="towards"/>; the end rotation is taken when the tween starts.</summary>
    public static Tweener<Quaternion> DoLookAt(this Transform t, Vector3 towards, float duration, Vector3? up = null)
    {
        var upAxis = up ?? Vector3.UnitY;
        var tw = Make(t, () => t.Rotation, q => t.Rotation = q, Quaternion.Identity, duration);
        // Derives the end rotation from the transform's position when this runs, so movement
        // before the start is accounted for. The point itself is fixed by the call.
        tw._endFromStart = start =>
        {
            var dir = towards - t.Position;
            // A squared length below 1e-12 means the point is within about 0.000001 units, which
            // gives no usable direction; returning the start rotation leaves the transform as it
            // is.
            return dir.LengthSquared() < 1e-12f ? start : Rotations.LookRotation(dir, upAxis);
        };
        return tw;
    }

    // ---- scale

    public static Tweener<Vector3> DoScale(this Transform t, Vector3 endValue, float duration) =>
        Make(t, () => t.LocalScale, v => t.LocalScale = v, endValue, duration);

    /// <summary>
    /// Uniform scale: 2 becomes the end value (2, 2, 2).
    /// </summary>
    public static Tweener<Vector3> DoScale(this Transform t, float endValue, float duration) =>
        Make(t, () => t.LocalScale, v => t.LocalScale = v, new Vector3(endValue), duration);

    public static Tweener<float> DoScaleX(this Transform t, float endValue, float duration) =>
        Make(t, () => t.LocalScale.X, v => { var s = t.LocalScale; s.X = v; t.LocalScale = s; }, endValue, duration);

    public static Tweener<float> DoScaleY(this Transform t, float endValue, float duration) =>
        Make(t, () => t.LocalScale.Y, v => { var s = t.LocalScale; s.Y = v; t.LocalScale = s; }, endValue, duration);

    public static Tweener<float> DoScaleZ(this Transform t, float endValue, float duration) =>
        Make(t, () => t.LocalScale.Z, v => { var s = t.LocalScale; s.Z = v; t.LocalScale = s; }, endValue, duration);

    // ---- punch and shake (linear by default; they end where they started)

    public static Tweener<Vector3> DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // Calls the manager directly because the plugin holds this call's punch, vibrato and
        // elasticity, so Make's lookup by type cannot supply it. The target must then be set by
        // hand.
        var tw = M.Create(() => t.LocalScale, v => t.LocalScale = v, Vector3.Zero, duration, new PunchPlugin(punch, vibrato, elasticity));
        tw._target = t;
        // Replaces the default ease that the TweenBase constructor took from the manager; a later
        // ease setting still overrides it.
        tw._ease = Ease.Linear;
        return tw;
    }

    public static Tweener<Vector3> DoPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var tw = M.Create(() => t.LocalPosition, v => t.LocalPosition = v, Vector3.Zero, duration, new PunchPlugin(punch, vibrato, elasticity));
        tw._target = t;
        tw._ease = Ease.Linear;
        return tw;
    }

    /// <summary>
    /// Spreads one strength over the axes, so 0.5 becomes (0.5, 0.5, 0.5); the Vector3 argument
    /// selects the other overload.
    /// </summary>
    public static Tweener<Vector3> DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true) =>
        DoShakePosition(t, duration, new Vector3(strength), vibrato, fadeOut);

    public static Tweener<Vector3> DoShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, bool fadeOut = true)
    {
        // The plugin receives the duration as well, so it must be given the same value as the
        // tween.
        var tw = M.Create(() => t.LocalPosition, v => t.LocalPosition = v, Vector3.Zero, duration, new ShakePlugin(duration, strength, vibrato, fadeOut));
        tw._target = t;
        tw._ease = Ease.Linear;
        return tw;
    }

    public static Tweener<Vector3> DoShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, bool fadeOut = true)
    {
        var tw = M.Create(() => t.LocalScale, v => t.LocalScale = v, Vector3.Zero, duration, new ShakePlugin(duration, new Vector3(strength), vibrato, fadeOut));
        tw._target = t;
        tw._ease = Ease.Linear;
        return tw;
    }
}
