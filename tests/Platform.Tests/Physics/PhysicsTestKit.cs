/*
 * Shared pieces for building small physics scenes and watching what happens in them. The static
 * factory returns ready scene objects, each with one collider and, when asked, a rigid body added
 * after it. The two behaviours are attached to such objects: one turns contact callbacks into text
 * lines that a test compares through a summary, the other overrides a body's velocity on each
 * fixed update.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests;

/// <summary>Records the contact callbacks it receives as "Kind:otherName" lines.</summary>
public class ContactRecorder : Behaviour
{
    public readonly List<string> Log = new();
    public Vector3 LastNormal;
    public Vector3 LastRelativeVelocity;
    public int LastContactCount;

    /// <summary>
    /// Contact 0 is read only when there is one; with no contacts the normal falls back to the zero
    /// vector. A later enter overwrites these three fields, while the log keeps growing.
    /// </summary>
    protected override void OnCollisionEnter(Collision c) { Note("CollisionEnter", c.Collider); LastNormal = c.ContactCount > 0 ? c.GetContact(0).Normal : default; LastRelativeVelocity = c.RelativeVelocity; LastContactCount = c.ContactCount; }
    protected override void OnCollisionStay(Collision c) => Note("CollisionStay", c.Collider);
    protected override void OnCollisionExit(Collision c) => Note("CollisionExit", c.Collider);
    protected override void OnTriggerEnter(Collider other) => Note("TriggerEnter", other);
    protected override void OnTriggerStay(Collider other) => Note("TriggerStay", other);
    protected override void OnTriggerExit(Collider other) => Note("TriggerExit", other);

    private void Note(string kind, Collider other) => Log.Add(kind + ":" + other.SceneObject.Name);

    /// <summary>The log with repeated stay lines collapsed into one.</summary>
    public string Summary()
    {
        var parts = new List<string>();
        // Only a stay line equal to the one just before it is dropped. "CollisionStay:A,
        // CollisionStay:A, CollisionExit:A" gives two parts, but stays that alternate between two
        // objects are kept in full, as are repeated enters and exits.
        foreach (var l in Log)
            if (parts.Count == 0 || parts[^1] != l || !l.Contains("Stay")) parts.Add(l);
        return string.Join(" ", parts);
    }
}

/// <summary>Sets its body's velocity again every physics step.</summary>
public class KeepVelocity : Behaviour
{
    public Vector3 Velocity;

    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.Velocity = Velocity;
    }
}

internal static class Make
{
    public static SceneObject Ground(float y = 0f, string name = "Ground")
    {
        var o = new SceneObject(name);
        // The box is 1 high, so lowering its centre by 0.5 puts the top surface at y: Ground(-6)
        // has its centre at -6.5 and its top at -6.
        o.Transform.Position = new Vector3(0, y - 0.5f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return o;
    }

    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool body = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        if (body) o.AddComponent<Rigidbody>();
        return o;
    }

    public static SceneObject Ball(string name, Vector3 position, float radius = 0.5f, bool body = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        if (body) o.AddComponent<Rigidbody>();
        return o;
    }
}
