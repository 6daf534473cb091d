/*
 * Checks rigid bodies and physics stepping in a headless runtime. Each test builds its objects
 * inside BuildScene, then advances time with Step or StepSeconds and reads transforms and
 * velocities back. Requests such as AddForce and MovePosition take effect only in the next physics
 * step, so the order of request, step and check matters. FixedCounter counts fixed updates, and
 * ContactRecorderQuiet listens to contacts in the allocation test. Some tests change the static
 * Physics.AutoSimulation or Time.TimeScale and set them back before their last motion checks.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class FixedCounter : Behaviour
{
    public int Steps;
    protected override void FixedUpdate() => Steps++;
}

public class BodyTests
{
    [Fact]
    public void A_kinematic_body_moved_by_MovePosition_pushes_a_dynamic_body()
    {
        using var f = new HeadlessFixture();
        Rigidbody paddle = null!;
        SceneObject crate = null!;
        f.BuildScene(_ =>
        {
            Make.Ground();
            var p = Make.Box("Paddle", new Vector3(-3, 0.5f, 0), new Vector3(0.5f, 1, 2));
            paddle = p.GetComponent<Rigidbody>()!;
            paddle.IsKinematic = true;
            crate = Make.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        // Lets the crate settle on the ground before the push.
        f.Step(20);
        for (int i = 0; i < 100; i++)
        {
            // One move is issued per 0.02 s step, since each move starts from the position the
            // last one reached. 100 moves of 0.04 carry the paddle from -3 to 1.
            paddle.MovePosition(paddle.Position + new Vector3(0.04f, 0, 0));
            f.Step(1, 0.02f);
        }
        Assert.InRange(paddle.Transform.Position.X, 0.9f, 1.1f);
        Assert.Equal(0.5f, paddle.Transform.Position.Y, 3);
        // The paddle's front face ends near 1.25 and the crate is 0.5 deep on that side, so its
        // centre should be near 1.75; 1.3 is a loose lower limit.
        Assert.True(crate.Transform.Position.X > 1.3f, "the crate was pushed ahead of the paddle: " + crate.Transform.Position.X);
        // Moves by MovePosition don't show up as velocity on a kinematic body.
        Assert.Equal(Vector3.Zero, paddle.Velocity);
    }

    [Fact]
    public void A_pending_move_is_readable_until_the_physics_step_applies_it()
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!;
        f.BuildScene(_ =>
        {
            body = Make.Box("Body", new Vector3(0, 1, 0), Vector3.One).GetComponent<Rigidbody>()!;
            body.IsKinematic = true;
        });
        f.Step();
        Assert.Null(body.PendingMovePosition);

        // Two moves before one step: the second continues from the first, so both take effect.
        body.MovePosition((body.PendingMovePosition ?? body.Position) + new Vector3(0, 0, 1));
        Assert.Equal(new Vector3(0, 1, 1), body.PendingMovePosition);
        body.MovePosition((body.PendingMovePosition ?? body.Position) + new Vector3(2, 0, 0));
        // A move with NaN is ignored and must not replace the valid one still waiting.
        body.MovePosition(new Vector3(float.NaN, 0, 0));
        Assert.Equal(new Vector3(2, 1, 1), body.PendingMovePosition);
        f.Step();
        Assert.Null(body.PendingMovePosition);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 1), body.Transform.Position) < 1e-4f, body.Transform.Position.ToString());
    }

    [Fact]
    public void Frozen_axes_hold_under_forces_and_collisions()
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!;
        f.BuildScene(_ =>
        {
            Make.Ground();
            body = Make.Box("Body", new Vector3(0, 2, 0), Vector3.One).GetComponent<Rigidbody>()!;
            body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        });
        // Every push has a part along a frozen axis: x in the first and third, rotation in the
        // second. The third also acts off centre, so it would spin a free body. Only z and the
        // fall along y may change.
        body.AddForce(new Vector3(50, 0, 8), ForceMode.Impulse);
        body.AddTorque(new Vector3(10, 10, 10), ForceMode.Impulse);
        body.AddForceAtPosition(new Vector3(20, 0, 0), new Vector3(0.5f, 2.5f, 0), ForceMode.Impulse);
        f.StepSeconds(1f);
        var p = body.Transform.Position;
        Assert.Equal(0f, p.X, 4);
        Assert.True(p.Z > 2f, "z is free");
        // A fall from 2 to the resting height of 0.5 takes about 0.55 s, so the body has landed
        // within the second.
        Assert.InRange(p.Y, 0.45f, 0.55f);
        Assert.True(Quaternion.Dot(body.Transform.Rotation, Quaternion.Identity) > 0.9999f);
    }

    /// <summary>
    /// For input 2 and mass 2: Impulse gives 2 / 2 = 1, VelocityChange ignores mass and gives 2,
    /// Force gives 2 / 2 * 0.02 = 0.02, and Acceleration gives 2 * 0.02 = 0.04.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 1f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Force, 2f, 0.02f)]
    [InlineData(ForceMode.Acceleration, 2f, 0.04f)]
    public void Force_modes_change_velocity_by_mass_and_step(ForceMode mode, float mass, float expectedSpeed)
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!;
        f.BuildScene(_ =>
        {
            body = Make.Ball("B", Vector3.Zero).GetComponent<Rigidbody>()!;
            // Gravity is off so that only the applied force changes the velocity.
            body.UseGravity = false;
            body.AngularDrag = 0;
            body.Mass = mass;
        });
        body.AddForce(new Vector3(2, 0, 0), mode);
        // The force is held until the step, so velocity hasn't changed yet.
        Assert.Equal(Vector3.Zero, body.Velocity);
        f.Step(1, 0.02f);
        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
    }

    [Fact]
    public void An_explosion_pushes_bodies_in_range_away_and_leaves_far_ones()
    {
        using var f = new HeadlessFixture();
        Rigidbody near = null!, far = null!;
        f.BuildScene(_ =>
        {
            near = Make.Ball("Near", new Vector3(2, 0, 0)).GetComponent<Rigidbody>()!;
            far = Make.Ball("Far", new Vector3(20, 0, 0)).GetComponent<Rigidbody>()!;
            near.UseGravity = far.UseGravity = false;
        });
        // The blast radius is 5: the ball at 2 is inside it and the ball at 20 is outside.
        near.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        far.AddExplosionForce(10f, Vector3.Zero, 5f, 0f, ForceMode.Impulse);
        f.Step(1, 0.02f);
        Assert.True(near.Velocity.X > 1f);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void With_automatic_simulation_off_only_the_hand_stepped_world_moves()
    {
        using var f = new HeadlessFixture();
        SceneObject mainBall = null!;
        FixedCounter counter = null!;
        f.BuildScene(_ =>
        {
            mainBall = Make.Ball("Main", new Vector3(0, 10, 0));
            counter = new SceneObject("Counter").AddComponent<FixedCounter>();
        });
        // From here neither world advances by itself, though frames and fixed updates go on.
        Physics.AutoSimulation = false;
        var scene = SceneManager.CreateScene("Prediction");
        var local = PhysicsScene.Create(scene);
        Assert.NotSame(Physics.DefaultPhysicsScene, local);
        Assert.Same(local, scene.GetPhysicsScene());
        var ghost = Make.Ball("Ghost", new Vector3(0, 10, 0));
        // The ghost is made in the main scene first; moving the object must take its body along
        // into the local physics world.
        SceneManager.MoveObjectToScene(ghost, scene);
        Assert.Equal(1, local.BodyCount);

        f.Step(30);
        Assert.Equal(10f, mainBall.Transform.Position.Y);
        Assert.Equal(10f, ghost.Transform.Position.Y);
        Assert.True(counter.Steps >= 20, "fixed updates still run");

        // Simulating the local world must leave the main one alone, so the main ball still sits at
        // exactly 10.
        for (int i = 0; i < 10; i++) local.Simulate(0.02f);
        Assert.True(ghost.Transform.Position.Y < 9.9f);
        Assert.Equal(10f, mainBall.Transform.Position.Y);

        Physics.Simulate(0.02f);
        Physics.Simulate(0.02f);
        Assert.True(mainBall.Transform.Position.Y < 10f);
        float y = mainBall.Transform.Position.Y;

        Physics.AutoSimulation = true;
        f.Step(10);
        Assert.True(mainBall.Transform.Position.Y < y);

        SceneManager.UnloadSceneAsync(scene);
        // The physics world goes with its scene: the handle is invalid as soon as the unload is
        // requested, with no frame in between.
        Assert.False(local.IsValid());
    }

    [Fact]
    public void Time_scale_zero_runs_no_physics_steps()
    {
        using var f = new HeadlessFixture();
        SceneObject ball = null!;
        FixedCounter counter = null!;
        f.BuildScene(_ =>
        {
            ball = Make.Ball("B", new Vector3(0, 10, 0));
            counter = ball.AddComponent<FixedCounter>();
        });
        // With scaled time at zero, frames pass but no fixed time builds up, so neither
        // FixedUpdate nor gravity runs.
        Time.TimeScale = 0f;
        f.Step(30);
        Assert.Equal(0, counter.Steps);
        Assert.Equal(10f, ball.Transform.Position.Y);
        Time.TimeScale = 1f;
        f.Step(10);
        Assert.True(ball.Transform.Position.Y < 10f);
    }

    [Fact]
    public void Moving_a_transform_teleports_its_body_and_moving_parents_carry_static_colliders()
    {
        using var f = new HeadlessFixture();
        SceneObject ball = null!, platform = null!;
        f.BuildScene(_ =>
        {
            platform = new SceneObject("Platform");
            var floor = Make.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), body: false);
            floor.Transform.SetParent(platform.Transform);
            ball = Make.Ball("Ball", new Vector3(0, 0.5f, 0));
        });
        f.Step(10);
        // Only the parent moves. The floor's collider follows at the next step, so a ray cast
        // before it finds nothing at z = 100.
        platform.Transform.Position = new Vector3(0, 0, 100);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 100), -Vector3.UnitY, out _) == false, "queries see the last simulated state");
        f.Step(1);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 100), -Vector3.UnitY, out var hit));
        Assert.Equal("Floor", hit.Collider.SceneObject.Name);
        // The ball isn't a child of the platform and must be moved separately. Placed at 0.6 with
        // the floor's top at 0, it drops a little and rests near 0.5.
        ball.Transform.Position = new Vector3(0, 0.6f, 100);
        f.Step(30);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(100f, ball.Transform.Position.Z, 2);
    }

    [Fact]
    public void Disabling_a_rigidbody_leaves_its_colliders_static_and_reenabling_resumes()
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!;
        f.BuildScene(_ => body = Make.Ball("B", new Vector3(0, 10, 0)).GetComponent<Rigidbody>()!);
        f.Step(10);
        // Kept to show that the velocity survives the time the body is disabled.
        var v = body.Velocity;
        Assert.True(v.Y < 0);
        body.Enabled = false;
        var y = body.Transform.Position.Y;
        f.Step(10);
        Assert.Equal(y, body.Transform.Position.Y);
        // While disabled, the body no longer owns its collider, but the collider stays in the
        // world and rays still hit it.
        Assert.Null(body.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out _));
        body.Enabled = true;
        Assert.Same(body, body.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Equal(v.Y, body.Velocity.Y, 4);
        f.Step(5);
        Assert.True(body.Transform.Position.Y < y);
    }

    [Fact]
    public void Stepping_a_settled_world_allocates_nothing()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ =>
        {
            // The recorders bring contact and trigger callbacks into the measurement without
            // allocating anything themselves.
            Make.Ground().AddComponent<ContactRecorderQuiet>();
            // Five columns 1.5 apart and four layers 1.05 apart, by integer division: i = 7 gives
            // x = 3 and y = 1.55. The 0.05 gaps close as the stacks settle.
            for (int i = 0; i < 20; i++)
                Make.Box("B" + i, new Vector3(i % 5 * 1.5f, 0.5f + i / 5 * 1.05f, 0), Vector3.One).AddComponent<ContactRecorderQuiet>();
            var z = Make.Box("Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 3, 3), body: false);
            z.GetComponent<BoxCollider>()!.IsTrigger = true;
        });
        // The long warm-up lets the stacks come to rest and buffers reach their size before
        // counting.
        f.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A small allowance for the whole 60 frames, about 34 bytes a frame, so even one small
        // object allocated per contact each frame would exceed it.
        Assert.True(allocated < 2048, "allocated " + allocated + " bytes");
    }
}

/// <summary>
/// Handles contact and trigger events with nothing but additions to a counter, so that bytes
/// measured while it runs come from the engine. Keep the handlers free of allocations.
/// </summary>
public class ContactRecorderQuiet : Behaviour
{
    public int Count;
    protected override void OnCollisionStay(Collision c) => Count += c.ContactCount;
    protected override void OnTriggerStay(Collider other) => Count++;
}
