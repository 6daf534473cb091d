using System.Numerics;

namespace Platform;

/// <summary>Tween shortcuts for rigid bodies. They run in the fixed step and move the body through
/// <see cref="Rigidbody.MovePosition"/>, so the physics step that follows applies each value (a kinematic body
/// travels with the matching velocity, pushing what is in its way). The body is the tween's target: the tween
/// stops by itself when the body is destroyed, and <c>Tween.Kill(body)</c> stops it.</summary>
public static class RigidbodyTweens
{
    private static TweenManager M => Runtime.Require().GetModule<TweenManager>();

    /// <summary>Moves the body to <paramref name="endValue"/> (world) in <paramref name="duration"/> seconds of
    /// scaled time. It starts from a move still waiting for the physics, else from where the body is; add the
    /// completion callback with <c>OnComplete</c>: it runs in the fixed step that sets the end position, which that
    /// step's physics applies.</summary>
    public static Tweener<Vector3> DoMove(this Rigidbody body, Vector3 endValue, float duration)
    {
        var tw = M.Create(() => body.PendingMovePosition ?? body.Position, v => body.MovePosition(v), endValue, duration, TweenPlugins.Get<Vector3>()!);
        tw._target = body;
        tw._fixedUpdate = true;
        return tw;
    }
}
