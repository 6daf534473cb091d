/*
 * Builds small scene objects for physics tests: thick grounds, balls, boxes, triggers and their 2D
 * counterparts, each with its collider sized and, where asked, a body. The builders return the
 * object, so a test can still change layer, mass or kinematic state before the first step.
 * JournalReceiver stands on the receiving end of collision, trigger and destroy calls and turns
 * each into one line of text that a test can compare.
 */
using System.Numerics;
using Platform;

namespace World.Tests;

/// <summary>Small bodies and grounds for the physics component tests.</summary>
internal static class PhysicsKit
{
    public static SceneObject Ground(float y = 0f, string name = "Ground")
    {
        var o = new SceneObject(name);
        // The box is 1 high and its centre sits 0.5 below y, so its top face lies exactly at y:
        // for y = 2 the centre is at 1.5 and the top at 2.
        o.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return o;
    }

    public static SceneObject Ball(string name, Vector3 position, float radius = 0.5f, bool body = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        // Without a body the object is only a collider, so a caller that passes false must not ask
        // it for a Rigidbody.
        if (body) o.AddComponent<Rigidbody>();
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

    public static SceneObject Trigger(string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        o.GetComponent<BoxCollider>()!.IsTrigger = true;
        return o;
    }

    public static SceneObject Floor2D(float y = 0f, string name = "Floor")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 1f);
        return o;
    }

    public static SceneObject Disc(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<CircleCollider2D>().Radius = 0.5f;
        o.AddComponent<Rigidbody2D>();
        return o;
    }

    /// <summary>Names layer <paramref name="index"/> in the current runtime.</summary>
    public static void NameLayer(int index, string name) => Runtime.Current!.GetModule<Layers>().SetLayerName(index, name);
}

/// <summary>Content's side of the dispatch and destroy contracts, writing what it is told into a journal.</summary>
public class JournalReceiver : Behaviour, ICollisionDispatchReceiver, ITriggerEnterDispatchReceiver, ICustomDestroy
{
    /// <summary>
    /// Lines are kept in the order of the calls, so a test can check sequence as well as content.
    /// </summary>
    public readonly List<string> Journal = new();

    public void ProcessCollision(Collision collision) => Journal.Add("collision:" + collision.SceneObject.Name);

    public void ProcessTriggerEnter(Collider other) => Journal.Add("trigger:" + other.SceneObject.Name);

    public void CustomDestroy(bool isSilentDestroy) => Journal.Add("destroy:" + (isSilentDestroy ? "silent" : "loud"));
}
