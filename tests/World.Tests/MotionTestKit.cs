using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

/// <summary>Builders and comparisons for the rotator, oscillator, pole and facing tests.</summary>
internal static class MotionTestKit
{
    /// <summary>One object at <paramref name="position"/> turned by <paramref name="euler"/>, carrying
    /// <typeparamref name="T"/> (editor-reset, then configured), built and awakened as a scene.</summary>
    public static T Build<T>(HeadlessFixture f, Vector3 position, Vector3 euler, Action<T>? configure = null) where T : Component, new()
    {
        T c = null!;
        f.BuildScene(_ => c = Add(position, euler, configure));
        return c;
    }

    /// <summary>The same, inside a scene build that is already running.</summary>
    public static T Add<T>(Vector3 position, Vector3 euler, Action<T>? configure = null, string name = "Moved") where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = Rotations.Euler(euler);
        var c = o.AddComponent<T>();
        c.EditorReset();
        configure?.Invoke(c);
        return c;
    }

    /// <summary>A kinematic body without gravity on <paramref name="o"/>, with a small box collider.</summary>
    public static Rigidbody KinematicBody(SceneObject o)
    {
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        return body;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + ", got " + actual);

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, "expected " + expected + ", got " + actual);

    /// <summary>The two rotations differ by at most <paramref name="degrees"/>.</summary>
    public static void Near(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float angle = AngleBetween(expected, actual);
        Assert.True(angle <= degrees, "expected " + Rotations.ToEuler(expected) + ", got " + Rotations.ToEuler(actual) + " (" + angle + " degrees apart)");
    }

    /// <summary>Degrees between two rotations, in double precision (the engine's rounds small angles to 0).</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        // The turn from a to b; its vector part stays precise for small angles, where an arc cosine does not.
        var d = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        double v = Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y + (double)d.Z * d.Z);
        return (float)(2.0 * Math.Atan2(v, Math.Abs((double)d.W)) * 180.0 / Math.PI);
    }

    public static Quaternion Euler(float x, float y, float z) => Rotations.Euler(x, y, z);

    public static bool AllFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool AllFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
