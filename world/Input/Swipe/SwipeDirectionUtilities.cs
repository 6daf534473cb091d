using System.Numerics;
using Platform;

/// <summary>Conversions of a swipe direction into a grid step, a ground-plane direction and a rotation, and
/// of a layout word into a direction.</summary>
public static class SwipeDirectionUtilities
{
    // Indexed by the direction's value: Up, Down, Right, Left.
    private static readonly Vector2Int[] s_vector2Int =
    {
        new(0, 1), new(0, -1), new(1, 0), new(-1, 0),
    };

    private static readonly Vector3[] s_vector3XZ =
    {
        new(0f, 0f, 1f), new(0f, 0f, -1f), new(1f, 0f, 0f), new(-1f, 0f, 0f),
    };

    private static readonly Vector3[] s_rotationEuler =
    {
        new(180f, 0f, 0f), new(-180f, 0f, 0f), new(0f, 0f, -180f), new(0f, 0f, 180f),
    };

    /// <summary>The step on a grid: Up (0, 1), Down (0, -1), Right (1, 0), Left (-1, 0).</summary>
    public static Vector2Int ToVector2Int(this SwipeDirection direction) =>
        (uint)direction < (uint)s_vector2Int.Length ? s_vector2Int[(int)direction] : default;

    /// <summary>The unit vector on the ground plane: Up is +z, Right is +x.</summary>
    public static Vector3 ToVector3XZ(this SwipeDirection direction) =>
        (uint)direction < (uint)s_vector3XZ.Length ? s_vector3XZ[(int)direction] : default;

    /// <summary>Euler angles in degrees: Up (180, 0, 0), Down (-180, 0, 0), Right (0, 0, -180), Left (0, 0, 180).</summary>
    public static Vector3 ToVector3RotationEuler(this SwipeDirection direction) =>
        (uint)direction < (uint)s_rotationEuler.Length ? s_rotationEuler[(int)direction] : default;

    /// <summary>"up", "down" and "left" (exact, case-sensitive) give their direction; any other text gives Right.</summary>
    public static SwipeDirection ToSwipeDirection(string? text) => text switch
    {
        "up" => SwipeDirection.Up,
        "down" => SwipeDirection.Down,
        "left" => SwipeDirection.Left,
        _ => SwipeDirection.Right,
    };
}
