using System.Numerics;
using Platform;

/// <summary>A 2D mover going straight along an axis; past the upper limit it wraps back toward the lower one.</summary>
public class Movement2DAxisStraightWrap : Movement2DBase
{
    /// <summary>Lower (x) and upper (y) bound of the position's projection on the axis.</summary>
    public Vector2 Limits = new(-8f, 8f);
    /// <summary>The direction of travel, used as it is (never normalised).</summary>
    public Vector2 MovementAxis = new(1f, 0f);
    public float Speed = 2f;

    /// <summary>Takes the horizontal limits; the vertical ones do not apply to a single axis.</summary>
    public override void SetLimits(Vector2 horizontal, Vector2 vertical)
    {
        Limits = horizontal;
    }

    public override void CustomUpdate(float deltaTime)
    {
        if (!Alive(RB)) return;
        var p = RB!.Position + MovementAxis * (Speed * deltaTime);
        float d = Vector2.Dot(p, MovementAxis);
        // Only the upper limit wraps, and it lands twice the overshoot past the lower one.
        if (d > Limits.Y) p -= MovementAxis * ((Limits.Y - Limits.X) - (d - Limits.Y));
        RB.MovePosition(p);
    }
}
