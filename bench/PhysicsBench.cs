using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>Counts the contacts it is told about, so the benchmark includes callback dispatch.</summary>
public sealed class ContactCounter : Behaviour
{
    public int Contacts;
    protected override void OnCollisionStay(Collision collision) => Contacts += collision.ContactCount;
}

/// <summary>One fixed physics step of the main world holding 1,000 bodies (boxes and spheres), resting in
/// stacks or kept colliding by a kinematic mixer blade; or holding 1,000 static box colliders (no rigid
/// bodies) under one parent that keeps still or turns a little before every step.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    [Params("resting", "colliding", "statics still", "statics turning")]
    public string Scene = "resting";

    private Runtime _runtime = null!;
    private Rigidbody? _mixer;
    private Transform? _turning;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        Log.ClearSinks();
        _runtime = new Runtime(null, new MemoryPrefsStore(), 1);
        Physics.AutoSimulation = false;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        ground.AddComponent<ContactCounter>();
        if (Scene == "resting") BuildResting();
        else if (Scene == "colliding") BuildColliding();
        else BuildStatics();
        for (int i = 0; i < 300; i++) Step();
    }

    private void BuildResting()
    {
        // 50 stacks of 10 boxes and 500 spheres on a grid.
        for (int s = 0; s < 50; s++)
            for (int k = 0; k < 10; k++)
                Body(new Vector3(s % 10 * 3f - 15f, 0.5f + k * 1.01f, s / 10 * 3f - 15f), box: true);
        for (int i = 0; i < 500; i++)
            Body(new Vector3(i % 25 * 1.2f - 15f, 0.5f, i / 25 * 1.2f + 5f), box: false);
    }

    private void BuildColliding()
    {
        // A walled pit of 500 boxes and 500 spheres stirred by a rotating kinematic blade.
        for (int w = 0; w < 4; w++)
        {
            var wall = new SceneObject("Wall");
            var horizontal = w < 2;
            wall.Transform.Position = horizontal ? new Vector3(0, 2, w == 0 ? -11 : 11) : new Vector3(w == 2 ? -11 : 11, 2, 0);
            wall.AddComponent<BoxCollider>().Size = horizontal ? new Vector3(24, 4, 1) : new Vector3(1, 4, 24);
        }
        var blade = new SceneObject("Blade");
        blade.Transform.Position = new Vector3(0, 0.75f, 0);
        blade.AddComponent<BoxCollider>().Size = new Vector3(20, 1.5f, 0.5f);
        _mixer = blade.AddComponent<Rigidbody>();
        _mixer.IsKinematic = true;
        for (int i = 0; i < 1000; i++)
            Body(new Vector3(i % 20 - 9.5f, 2f + i / 400 * 1.1f, i / 20 % 20 - 9.5f), box: i % 2 == 0);
    }

    private void BuildStatics()
    {
        // The render benchmark's grid: 1,000 unit cubes 1.5 apart, with their colliders.
        var grid = new SceneObject("Grid");
        for (int i = 0; i < 1000; i++)
        {
            var c = new SceneObject("Cube");
            c.Transform.SetParent(grid.Transform, false);
            c.Transform.LocalPosition = new Vector3((i % 32 - 16) * 1.5f, 0.5f, (i / 32 - 16) * 1.5f);
            c.AddComponent<BoxCollider>();
        }
        if (Scene == "statics turning") _turning = grid.Transform;
    }

    private static void Body(Vector3 at, bool box)
    {
        var o = new SceneObject(box ? "Box" : "Ball");
        o.Transform.Position = at;
        if (box) o.AddComponent<BoxCollider>();
        else o.AddComponent<SphereCollider>().Radius = 0.45f;
        o.AddComponent<Rigidbody>();
    }

    private void Step()
    {
        _turning?.Rotate(new Vector3(0f, 10f * 0.02f, 0f));
        if (_mixer != null)
        {
            _angle += 2f * 0.02f;
            _mixer.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle));
        }
        Physics.Simulate(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Log.Reset();
    }

    [Benchmark(Description = "Physics step, 1,000 bodies or statics")]
    public void PhysicsStep() => Step();
}
