using System.Numerics;

namespace Platform;

/// <summary>One point of contact between two colliders, seen from <see cref="ThisCollider"/>.</summary>
public struct ContactPoint
{
    /// <summary>World position of the contact.</summary>
    public Vector3 Point;
    /// <summary>Contact normal, pointing from the other collider toward this one.</summary>
    public Vector3 Normal;
    /// <summary>Distance between the surfaces along the normal (negative when they overlap).</summary>
    public float Separation;
    /// <summary>Normal impulse the solver applied at this point in the last step.</summary>
    public float Impulse;
    public Collider ThisCollider;
    public Collider OtherCollider;
}

/// <summary>What a collision callback is told about the collision, seen from the receiving collider.
/// The same instance is reused for every callback: copy what must be kept.</summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> _contacts = new(4);

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The body of the other collider, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>The object of the other collider.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The transform of the other body, or of the other collider when it has none.</summary>
    public Transform Transform => Rigidbody != null && Rigidbody.IsAlive ? Rigidbody.Transform : Collider.Transform;

    /// <summary>Velocity of the other body relative to this one at the first contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse the solver applied to resolve the contact in the last step.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount => _contacts.Count;

    public ContactPoint GetContact(int index) => _contacts[index];

    /// <summary>Copies the contacts into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        results.AddRange(_contacts);
        return _contacts.Count;
    }

    /// <summary>Copies up to results.Length contacts; returns the number copied.</summary>
    public int GetContacts(ContactPoint[] results)
    {
        int n = Math.Min(results.Length, _contacts.Count);
        for (int i = 0; i < n; i++) results[i] = _contacts[i];
        return n;
    }

    /// <summary>A new array of the contacts (allocates; prefer <see cref="GetContact"/>).</summary>
    public ContactPoint[] Contacts => _contacts.ToArray();
}

/// <summary>The result of a ray or shape cast against colliders.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;

    /// <summary>Barycentric coordinate of the hit inside the hit triangle (mesh colliders; else zero).</summary>
    public Vector3 BarycentricCoordinate;

    /// <summary>Index of the hit triangle of a mesh collider, or -1.</summary>
    public int TriangleIndex;

    /// <summary>Texture coordinate at the hit (mesh colliders with texture coordinates; else zero).</summary>
    public Vector2 TextureCoord;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform? Transform =>
        Collider == null ? null : (Collider.AttachedRigidbody?.Transform ?? Collider.Transform);

    public readonly SceneObject? SceneObject => Collider?.SceneObject;
}
