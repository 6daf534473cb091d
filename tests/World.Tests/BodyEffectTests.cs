/*
 * Runs the rigidbody effects (force, rotation torque, constraints, velocity, collision detection
 * mode) on simulated bodies and checks what state the body ends up in. A test opens its own
 * HeadlessFixture, builds its objects inside BuildScene and keeps them in captured locals. It then
 * calls the effect and reads the body, stepping the fixture in between where the result shows only
 * after simulation. FloatingBody supplies a body without gravity, so that motion comes from the
 * effect under test, and AssertNear compares vectors within a tolerance.
 */
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class BodyEffectTests
{
    /// <summary>
    /// Measures the length of the difference, so the tolerance covers the whole vector and not each
    /// axis: being off by 0.0008 on two axes gives about 0.0011 and fails with the default.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, "expected " + expected + ", got " + actual);

    // A body that floats, so only the effects move it.
    private static Rigidbody FloatingBody(string name = "Body", bool kinematic = false)
    {
        var o = PhysicsKit.Box(name, new Vector3(0f, 5f, 0f), Vector3.One);
        // Relies on PhysicsKit.Box attaching a Rigidbody when it is not called with body: false.
        var body = o.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.IsKinematic = kinematic;
        return body;
    }

    // Force2 is Force scaled, so one fraction for all components keeps the sample on the line between them.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FinalForce_picks_one_random_fraction_for_all_three_components(bool torque)
    {
        using var f = new HeadlessFixture();
        // The delegate hides which of the two effect types is read, so the sampling below serves
        // both rows.
        Func<Vector3> final = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Kicker");
            var from = new Vector3(1f, -2f, 4f);
            var to = new Vector3(3f, 2f, -4f);
            if (torque)
            {
                var e = o.AddComponent<RigidbodyAddRotationTorqueEffect>();
                e.Force = from; e.Force2 = to; e.UseRandomForce = true;
                final = () => e.FinalForce;
            }
            else
            {
                var e = o.AddComponent<RigidbodyAddForceEffect>();
                e.Force = from; e.Force2 = to; e.UseRandomForce = true;
                final = () => e.FinalForce;
            }
        });
        var fractions = new HashSet<float>();
        // FinalForce is read afresh in each round; reading it once before the loop would leave a
        // single fraction to count.
        for (int i = 0; i < 20; i++)
        {
            var v = final();
            // Solves X = 1 + 2t for the fraction. An X of 2 gives t = 0.5, which then demands Y =
            // 0 and Z = 0; components drawn separately would miss that point.
            float t = (v.X - 1f) / 2f;
            Assert.InRange(t, 0f, 1f);
            AssertNear(new Vector3(1f + 2f * t, -2f + 4f * t, 4f - 8f * t), v);
            // Rounding to three decimals makes fractions that differ only by float noise count as
            // one.
            fractions.Add(MathF.Round(t, 3));
        }
        // Twenty samples need only eleven distinct values, which leaves room for chance repeats
        // but not for a constant fraction.
        Assert.True(fractions.Count > 10, "the fraction barely changes: " + fractions.Count);
    }

    [Fact]
    public void FinalForce_without_the_random_switch_is_the_force()
    {
        using var f = new HeadlessFixture();
        RigidbodyAddForceEffect e = null!;
        f.BuildScene(_ =>
        {
            e = new SceneObject("Kicker").AddComponent<RigidbodyAddForceEffect>();
            e.Force = new Vector3(1f, 2f, 3f);
            // Differs from Force on all axes, so any blending would show. UseRandomForce is not
            // assigned, so the test also relies on it being off by default.
            e.Force2 = new Vector3(9f, 9f, 9f);
        });
        Assert.Equal(new Vector3(1f, 2f, 3f), e.FinalForce);
    }

    // A kinematic body: the push makes it dynamic and moves it; the spin leaves it kinematic and still.
    [Theory]
    [InlineData(false, false, 2f, 0f)]
    [InlineData(true, false, 2f, 0f)]
    [InlineData(false, true, 0f, 3f)]
    [InlineData(true, true, 0f, 0f)]
    public void Pushes_make_a_kinematic_body_dynamic_and_spins_leave_it_alone(bool kinematic, bool torque, float speed, float spin)
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!;
        Action execute = null!;
        f.BuildScene(_ =>
        {
            body = FloatingBody(kinematic: kinematic);
            // Drag would eat into the spin during the two steps, and the expected 3 is compared to
            // two decimals.
            body.AngularDrag = 0f;
            if (torque)
            {
                var e = body.SceneObject.AddComponent<RigidbodyAddRotationTorqueEffect>();
                // Comes before the settings, because a reset after them could replace them. The
                // effect's body field is not assigned by hand here, so the effect must already
                // know the body on its own object when it executes.
                e.EditorReset();
                e.Force = new Vector3(0f, 3f, 0f);
                // VelocityChange ignores mass and inertia, so the force can be read directly as
                // the expected speed: 3 here, 2 for the push.
                e.ForceMode = ForceMode.VelocityChange;
                execute = e.Execute;
            }
            else
            {
                var e = body.SceneObject.AddComponent<RigidbodyAddForceEffect>();
                e.EditorReset();
                e.Force = new Vector3(2f, 0f, 0f);
                e.ForceMode = ForceMode.VelocityChange;
                execute = e.Execute;
            }
        });
        execute();
        f.Step(2);
        // True only for the spin on a kinematic body. In the other rows the body either started
        // dynamic or was made dynamic by the push.
        Assert.Equal(kinematic && torque, body.IsKinematic);
        // The last argument is the number of decimals compared, not a tolerance.
        Assert.Equal(speed, body.Velocity.Length(), 2);
        Assert.Equal(spin, body.AngularVelocity.Length(), 2);
    }

    [Fact]
    public void A_local_push_follows_the_body_transform_with_its_scale()
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!;
        RigidbodyAddForceEffect e = null!;
        f.BuildScene(_ =>
        {
            body = FloatingBody();
            body.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
            // The scale has to show in the result: a local force of length 1 leaves the body at
            // speed 2.
            body.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            e = body.SceneObject.AddComponent<RigidbodyAddForceEffect>();
            e.EditorReset();
            e.Force = new Vector3(1f, 0f, 0f);
            e.ForceMode = ForceMode.VelocityChange;
            e.IsForceLocal = true;
        });
        // Taken before the push, so the expected direction is the one the body had when the force
        // was applied.
        var right = body.Transform.Right;
        e.Execute();
        f.Step(2);
        AssertNear(right * 2f, body.Velocity);
    }

    [Fact]
    public void A_push_at_a_reference_point_also_turns_the_body()
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!;
        RigidbodyAddForceEffect e = null!;
        Transform edge = null!;
        f.BuildScene(_ =>
        {
            body = FloatingBody();
            e = body.SceneObject.AddComponent<RigidbodyAddForceEffect>();
            e.EditorReset();
            // ForceMode is left as it stands after EditorReset, which is why the checks below ask
            // only for a minimum speed and turn.
            e.Force = new Vector3(0f, 0f, 1f);
            edge = new SceneObject("Edge").Transform;
            // Half a unit off the centre along X with a force along Z gives a lever of (0.5, 0, 0)
            // x (0, 0, 1) = (0, -0.5, 0), so the turn is about Y. Its sign is negative, hence the
            // absolute value in the check.
            edge.Position = body.Transform.Position + new Vector3(0.5f, 0f, 0f);
        });
        e.Execute(edge);
        f.Step(2);
        Assert.True(body.Velocity.Z > 0.5f);
        Assert.True(MathF.Abs(body.AngularVelocity.Y) > 0.5f, "no turn: " + body.AngularVelocity);
    }

    [Fact]
    public void ExecuteInEnable_pushes_when_the_effect_is_enabled()
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!;
        f.BuildScene(_ =>
        {
            body = FloatingBody();
            var e = body.SceneObject.AddComponent<RigidbodyAddForceEffect>();
            e.EditorReset();
            e.Force = new Vector3(0f, 0f, 3f);
            e.ForceMode = ForceMode.VelocityChange;
            // No Execute call follows, so the push can come only from enabling. That works as long
            // as the component is enabled after this assignment, not during AddComponent.
            e.ExecuteInEnable = true;
        });
        f.Step(2);
        AssertNear(new Vector3(0f, 0f, 3f), body.Velocity);
    }

    /// <summary>
    /// A toggle inverts each axis by itself and not the group as a whole: X frozen becomes Y and Z
    /// frozen. Rows that start with a bit outside the group check that it survives, as the Y
    /// rotation does under SetPosition:true.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezeAll, "SetAll:false", RigidbodyConstraints.None)]
    [InlineData(RigidbodyConstraints.None, "SetAll:true", RigidbodyConstraints.FreezeAll)]
    [InlineData(RigidbodyConstraints.FreezePositionX, "TogglePosition", RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY, "ToggleAll",
        RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ)]
    [InlineData(RigidbodyConstraints.FreezeRotationX, "ToggleRotation", RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY, "SetPosition:true", RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationY)]
    [InlineData(RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX, "SetRotation:false", RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezeRotationZ, "SetRotation:true", RigidbodyConstraints.FreezeRotation)]
    [InlineData(RigidbodyConstraints.FreezeAll, "SetPosition:false", RigidbodyConstraints.FreezeRotation)]
    public void Constraint_operations_switch_their_group_of_bits_only(RigidbodyConstraints start, string operation, RigidbodyConstraints expected)
    {
        using var f = new HeadlessFixture();
        RigidbodySetConstraintsEffect e = null!;
        f.BuildScene(_ =>
        {
            var body = FloatingBody();
            body.Constraints = start;
            e = body.SceneObject.AddComponent<RigidbodySetConstraintsEffect>();
            e.EditorReset();
        });
        // Attribute arguments must be constants, so the operation travels as text. A name without
        // a case here would run nothing and fail the test, because every row expects something
        // other than its start.
        switch (operation)
        {
            case "SetAll:false": e.SetAllConstraints(false); break;
            case "SetAll:true": e.SetAllConstraints(true); break;
            case "ToggleAll": e.ToggleAllConstraints(); break;
            case "TogglePosition": e.ToggleAllPositionConstraints(); break;
            case "ToggleRotation": e.ToggleAllRotationConstraints(); break;
            case "SetPosition:true": e.SetAllPositionConstraints(true); break;
            case "SetPosition:false": e.SetAllPositionConstraints(false); break;
            case "SetRotation:true": e.SetAllRotationConstraints(true); break;
            case "SetRotation:false": e.SetAllRotationConstraints(false); break;
        }
        // Read through the effect's own reference, which also shows that the effect found the
        // body.
        Assert.Equal(expected, e.Rigidbody!.Constraints);
    }

    [Fact]
    public void Velocity_and_collision_detection_effects_set_their_body()
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!;
        SetRigidbodyVelocityEffect velocity = null!;
        RigidbodySetCollisionDetectionModeEffect mode = null!;
        f.BuildScene(_ =>
        {
            body = FloatingBody();
            velocity = body.SceneObject.AddComponent<SetRigidbodyVelocityEffect>();
            velocity.EditorReset();
            velocity.CustomVelocity = new Vector3(0f, 0f, 4f);
            mode = body.SceneObject.AddComponent<RigidbodySetCollisionDetectionModeEffect>();
            mode.EditorReset();
        });
        f.Step();
        // No step lies between these calls and their checks: the new velocity must be readable at
        // once, and each call replaces the former value instead of adding to it.
        velocity.SetCustomVelocity();
        AssertNear(new Vector3(0f, 0f, 4f), body.Velocity);
        velocity.SetVelocity(new Vector3(1f, 2f, 3f));
        AssertNear(new Vector3(1f, 2f, 3f), body.Velocity);
        velocity.SetVelocityToZero();
        AssertNear(Vector3.Zero, body.Velocity);
        mode.Execute();
        // The test does not choose a mode, so Continuous is the value the effect holds after
        // EditorReset.
        Assert.Equal(CollisionDetectionMode.Continuous, body.CollisionDetectionMode);
    }

    // Effects whose body field was left empty log that they did nothing (the mode switch stays quiet).
    [Fact]
    public void Effects_without_a_body_log_and_do_nothing()
    {
        using var f = new HeadlessFixture();
        SceneObject o = null!;
        f.BuildScene(_ => o = new SceneObject("Empty"));
        // These components get neither a body nor an EditorReset call, so their body field is
        // still empty when they are run.
        o.AddComponent<RigidbodyAddForceEffect>().Execute();
        o.AddComponent<RigidbodyAddRotationTorqueEffect>().Execute();
        o.AddComponent<RigidbodySetConstraintsEffect>().ToggleAllConstraints();
        o.AddComponent<SetRigidbodyVelocityEffect>().SetCustomVelocity();
        o.AddComponent<RigidbodySetCollisionDetectionModeEffect>().Execute();
        // Order and count are compared too, so a message from the fifth effect or a repeated one
        // would fail.
        Assert.Equal(new[]
        {
            "RigidbodyAddForceEffect - no Rigidbody set on \"Empty\", nothing done",
            "RigidbodyAddRotationTorqueEffect - no Rigidbody set on \"Empty\", nothing done",
            "RigidbodySetConstraintsEffect - no Rigidbody set on \"Empty\", nothing done",
            "SetRigidbodyVelocityEffect - no Rigidbody set on \"Empty\", nothing done",
        }, f.Errors);
    }
}
