using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Platform;

public enum RigidbodyType2D { Dynamic = 0, Kinematic = 1, Static = 2 }

public enum ForceMode2D { Force = 0, Impulse = 1 }

[Flags]
public enum RigidbodyConstraints2D { None = 0, FreezePositionX = 1, FreezePositionY = 2, FreezeRotation = 4, FreezePosition = 3, FreezeAll = 7 }

public enum CapsuleDirection2D { Vertical = 0, Horizontal = 1 }

/// <summary>One contact point of a 2D collision, seen from <see cref="OtherCollider"/> (the receiver).</summary>
public struct ContactPoint2D
{
    public Vector2 Point;
    /// <summary>Points from the other collider toward the receiving one.</summary>
    public Vector2 Normal;
    public float Separation;
    public float NormalImpulse;
    /// <summary>The other collider.</summary>
    public Collider2D Collider;
    /// <summary>The receiving collider.</summary>
    public Collider2D OtherCollider;
}

/// <summary>What a 2D collision callback is told, seen from the receiver. Reused between callbacks.</summary>
public sealed class Collision2D
{
    internal readonly List<ContactPoint2D> _contacts = new(2);

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;
    /// <summary>The receiving collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;
    public Rigidbody2D? Rigidbody { get; internal set; }
    public Rigidbody2D? OtherRigidbody { get; internal set; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Rigidbody != null && Rigidbody.IsAlive ? Rigidbody.Transform : Collider.Transform;
    /// <summary>Velocity of the other body relative to the receiver.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
    public int ContactCount => _contacts.Count;
    public ContactPoint2D GetContact(int index) => _contacts[index];

    public int GetContacts(List<ContactPoint2D> results)
    {
        results.Clear();
        results.AddRange(_contacts);
        return _contacts.Count;
    }
}

/// <summary>The result of a 2D ray cast; converts to false when nothing was hit.</summary>
public struct RaycastHit2D
{
    public Vector2 Point;
    public Vector2 Normal;
    public float Distance;
    /// <summary>Fraction of the ray length at the hit.</summary>
    public float Fraction;
    public Collider2D? Collider;

    public readonly Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider == null ? null : (Collider.AttachedRigidbody?.Transform ?? Collider.Transform);

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;
}

internal static class Convert2D
{
    public static AVec ToA(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToN(this AVec v) => new(v.X, v.Y);

    /// <summary>The z angle (radians) of a rotation, from where it turns the x axis.</summary>
    public static float ZAngle(Quaternion q)
    {
        var right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X);
    }

    public static Quaternion FromZAngle(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
}
