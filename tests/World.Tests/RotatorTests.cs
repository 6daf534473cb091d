/*
 * Checks the components that spin an object over time, through its transform or a 2D or 3D physics
 * body, and those that set a rotation once, at random, from a list or from the position. Tests
 * build a scene, usually through Build or Add with a callback that configures the component, then
 * step time, toggle Enabled or call Execute, and compare orientations within a tolerance.
 * Quaternion order carries the meaning throughout: turn * start turns about a world axis, start *
 * turn about the object's own. Random results are checked by range and by counts over many draws.
 */
using System.Numerics;
using Platform;
using Testing;
using static World.Tests.MotionTestKit;

namespace World.Tests;

public class RotatorTests
{
    /// <summary>
    /// Degrees about x and z, so that the object's own y axis and the world's point different ways
    /// and a turn about the wrong one shows.
    /// </summary>
    private static readonly Vector3 Tilt = new(30f, 0f, 20f);

    // Each spinner at 90 degrees per second about y, on a tilted object: a second later it has turned a quarter
    // about its own y, or for the world form of the y rotator about the world's.
    [Theory]
    [InlineData("ObjectRotator3D local", false)]
    [InlineData("ObjectRotator3D world", false)]
    [InlineData("ObjectRotatorY local", false)]
    [InlineData("ObjectRotatorY world", true)]
    [InlineData("ConstantRotationSpeed", false)]
    [InlineData("RandomRotationSpeedEffect", false)]
    public void Spinners_turn_a_quarter_per_second_about_their_axis(string spinner, bool aboutWorldY)
    {
        using var f = new HeadlessFixture();
        Transform t = null!;
        Transform parent = null!;
        f.BuildScene(_ =>
        {
            // Under a turned parent, so the local and world forms have different rotations to turn.
            parent = new SceneObject("Parent").Transform;
            parent.Rotation = Euler(0f, 40f, 10f);
            var o = new SceneObject("Spinner");
            o.Transform.SetParent(parent, false);
            o.Transform.LocalRotation = Rotations.Euler(Tilt);
            t = o.Transform;
            var speed = new Vector3(0f, 90f, 0f);
            switch (spinner)
            {
                case "ObjectRotator3D local": o.AddComponent<ObjectRotator3D>().RotationSpeed = speed; break;
                // Still expected to turn about the object's own y, as its row passes false. The
                // world form of ObjectRotatorY is the one row that passes true.
                case "ObjectRotator3D world":
                    var r = o.AddComponent<ObjectRotator3D>();
                    r.RotationSpeed = speed;
                    r.IsLocal = false;
                    break;
                case "ObjectRotatorY local": o.AddComponent<ObjectRotatorY>().YRotationSpeed = 90f; break;
                case "ObjectRotatorY world":
                    var y = o.AddComponent<ObjectRotatorY>();
                    y.YRotationSpeed = 90f;
                    y.IsRotationLocal = false;
                    break;
                case "ConstantRotationSpeed": o.AddComponent<ConstantRotationSpeed>().Speed = 90f; break;
                // Takes the last name in the rows. Equal minimum and maximum leave the draw a
                // single outcome, 90 degrees per second, which makes the random spinner comparable
                // with the others.
                default:
                    var random = o.AddComponent<RandomRotationSpeedEffect>();
                    random.TransformToRotate = o.Transform;
                    random.SpeedMin = speed;
                    random.SpeedMax = speed;
                    break;
            }
        });
        var start = t.Rotation;
        // Four frames of 0.25 s make one second, 22.5 degrees a frame.
        f.Step(4, 0.25f);
        var quarter = Euler(0f, 90f, 0f);
        // In a quaternion product the right factor is applied first. Putting the quarter on the
        // left therefore turns the already tilted object about the world's y, and putting it on
        // the right turns it about its own.
        Near(aboutWorldY ? quarter * start : start * quarter, t.Rotation, 0.02f);
    }

    /// <summary>
    /// The offset is a time, in seconds, that the rotator runs ahead by: z = 2 gives 2 s, and at 90
    /// degrees per second 180 degrees. The x of 3 must not count, or the row with z = 0 would not
    /// start at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 90f)]
    [InlineData(2f, 180f)]
    [InlineData(-1f, 90f)] // the length of the scaled position: its size, whatever the sign
    public void Position_based_offset_starts_copies_along_z_a_quarter_turn_apart(float z, float startAngle)
    {
        using var f = new HeadlessFixture();
        var r = Build<ObjectRotator3D>(f, new Vector3(3f, 0f, z), Vector3.Zero, c =>
        {
            c.RotationSpeed = new Vector3(0f, 90f, 0f);
            c.UsePositionBasedTimeOffset = true;
        });
        // No frame has been stepped, so this rotation comes from enabling alone.
        Near(Euler(0f, startAngle, 0f), r.Transform.Rotation, 0.02f);
        Assert.Equal(MathF.Abs(z), r.TimeOffset);

        // Every enable adds the offset again.
        r.Enabled = false;
        r.Enabled = true;
        // The z = 2 row reaches 360 degrees here, which is the starting orientation again; the
        // rows with 90 degrees are the ones that tell a second offset from none.
        Near(Euler(0f, 2f * startAngle, 0f), r.Transform.Rotation, 0.02f);
    }

    /// <summary>
    /// The speed is left at its default, which makes one degree in one second. Such a small angle
    /// calls for the narrow tolerance and for the check against the other axis.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_physics_rotator_turns_its_body_about_its_own_y_or_with_IsLocal_the_world_y(bool isLocal)
    {
        using var f = new HeadlessFixture();
        Rigidbody body = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Turntable");
            o.Transform.Rotation = Euler(90f, 0f, 0f); // its own y lies along world z
            body = KinematicBody(o);
            o.AddComponent<ObjectRotatorPhysics>().IsLocal = isLocal;
        });
        var start = body.Rotation;
        f.Step(60); // one second: fifty physics steps of 0.02 s
        var degree = Euler(0f, 1f, 0f);
        var expected = isLocal ? degree * start : start * degree;
        // With the body's y along world z, one degree about either axis ends about 1.4 degrees
        // apart. The limit of 1 therefore separates them, while the match itself allows 0.05.
        var other = isLocal ? start * degree : degree * start;
        Near(expected, body.Rotation, 0.05f);
        Assert.True(AngleBetween(other, body.Rotation) > 1f, "turned about the other axis");
    }

    /// <summary>
    /// One rotator finds the body on its own object, the other drives whatever body its RB field
    /// holds. The first turns at the given 45 degrees per second, the second at its default of 30,
    /// both over one second.
    /// </summary>
    [Fact]
    public void The_2D_physics_rotators_turn_their_bodies_by_their_speed()
    {
        using var f = new HeadlessFixture();
        Rigidbody2D own = null!, given = null!;
        f.BuildScene(_ =>
        {
            var a = new SceneObject("Own");
            own = a.AddComponent<Rigidbody2D>();
            own.IsKinematic = true;
            a.AddComponent<ObjectRotatorPhysics2D>().RotationSpeed = 45f;
            var b = new SceneObject("Given");
            b.Transform.Position = new Vector3(5f, 0f, 0f);
            given = b.AddComponent<Rigidbody2D>();
            given.IsKinematic = true;
            // The 2D rotator's body is its field: it lives on another object.
            new SceneObject("Driver").AddComponent<ObjectRotator2DPhysics>().RB = given;
        });
        f.Step(60);
        Near(45f, own.Rotation, 0.05f);
        Near(30f, given.Rotation, 0.05f);
    }

    /// <summary>
    /// Each enable draws a new speed, so toggling the component 200 times gives 200 samples. Equal
    /// limits of zero on x and z must leave those axes at exactly zero.
    /// </summary>
    [Fact]
    public void Random_speeds_lie_in_range_with_either_sign()
    {
        using var f = new HeadlessFixture();
        var r = Build<RandomRotationSpeedEffect>(f, Vector3.Zero, Vector3.Zero, c =>
        {
            c.TransformToRotate = c.Transform;
            c.SpeedMin = new Vector3(0f, 10f, 0f);
            c.SpeedMax = new Vector3(0f, 20f, 0f);
            c.UseRandomSign = true;
        });
        int negative = 0, positive = 0;
        for (int i = 0; i < 200; i++)
        {
            r.Enabled = false;
            r.Enabled = true;
            var s = r.RotationSpeed;
            Assert.Equal(0f, s.X);
            Assert.Equal(0f, s.Z);
            Assert.InRange(MathF.Abs(s.Y), 10f, 20f);
            if (s.Y < 0f) negative++;
            else positive++;
        }
        // An even chance gives about 100 of either sign with a spread near 7, so 60 to 140 lies
        // more than five spreads out and a correct draw practically doesn't fail.
        Assert.InRange(negative, 60, 140);
        Assert.InRange(positive, 60, 140);
    }

    [Fact]
    public void A_random_rotation_between_limits_on_y_gives_a_heading_only_and_the_uniform_one_any_orientation()
    {
        using var f = new HeadlessFixture();
        var heading = Build<SetRandomRotation>(f, Vector3.Zero, Vector3.Zero, c =>
        {
            c.RandomUniform = false;
            // Only y gets a range, so the up axis has to stay on the world's y whatever is drawn.
            c.RotationLimitMax = new Vector3(0f, 360f, 0f);
        });
        var quadrants = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            heading.Execute();
            var t = heading.Transform!;
            Near(Vector3.UnitY, t.Up, 1e-5f);
            // Sorts the heading into quarters, 275 degrees into number 3 for example. A hundred
            // even draws leave a quarter empty with a chance of about one in a trillion.
            quadrants.Add((int)(t.EulerAngles.Y / 90f));
        }
        Assert.Equal(4, quadrants.Count);

        heading.RandomUniform = true;
        int tipped = 0;
        for (int i = 0; i < 100; i++)
        {
            heading.Execute();
            // For an even spread of orientations the height of the up vector is itself spread
            // evenly from -1 to 1, so about 95 in 100 fall below 0.9. Asking for more than 50
            // leaves a wide margin.
            if (heading.Transform!.Up.Y < 0.9f) tipped++;
        }
        Assert.True(tipped > 50, "a uniform rotation seldom keeps the object upright");
    }

    [Fact]
    public void A_random_local_rotation_is_taken_in_the_parent()
    {
        using var f = new HeadlessFixture();
        SetRandomRotation r = null!;
        f.BuildScene(_ =>
        {
            var parent = new SceneObject("Parent").Transform;
            parent.Rotation = Euler(0f, 0f, 90f);
            r = Add<SetRandomRotation>(Vector3.Zero, Vector3.Zero, c =>
            {
                c.RandomUniform = false;
                c.UseLocalRotation = true;
                // Equal limits fix the draw at 30 degrees, so the exact result can be compared.
                c.RotationLimitMin = new Vector3(0f, 30f, 0f);
                c.RotationLimitMax = new Vector3(0f, 30f, 0f);
            });
            r.Transform!.SetParent(parent, false);
        });
        // Execute isn't called: building the scene has already applied the rotation. The local
        // value is the drawn one, and the world value is the parent's rotation times it.
        Near(Euler(0f, 30f, 0f), r.Transform!.LocalRotation);
        Near(Euler(0f, 0f, 90f) * Euler(0f, 30f, 0f), r.Transform!.Rotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Several_transforms_share_one_draw_or_get_one_each(bool same)
    {
        using var f = new HeadlessFixture();
        var targets = new List<Transform>();
        Build<SetRandomRotationMultipleTransforms>(f, Vector3.Zero, Vector3.Zero, c =>
        {
            c.UseSameRotationForAllTransforms = same;
            for (int i = 0; i < 3; i++) targets.Add(new SceneObject("Target " + i).Transform);
            c.TransformList.AddRange(targets);
            c.TransformList.Add(null!); // a missing entry is passed over
        });
        for (int i = 1; i < targets.Count; i++)
        {
            // A shared draw must match exactly. Separate draws are compared with the first target
            // and must differ by more than a degree.
            if (same) Assert.Equal(targets[0].Rotation, targets[i].Rotation);
            else Assert.True(AngleBetween(targets[0].Rotation, targets[i].Rotation) > 1f);
        }
        // Without this, targets that were never written would pass the shared case, as they all
        // start at identity.
        Assert.False(Mathx.Approximately(targets[0].Rotation, Quaternion.Identity));
        Assert.Empty(f.Errors);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(3, false)]
    public void A_rotation_from_the_list_is_one_of_its_entries_and_an_empty_list_does_nothing(int entries, bool isLocal)
    {
        using var f = new HeadlessFixture();
        var list = new List<Vector3>();
        // The entries are 45, 90 and 135 degrees about y, far enough apart that a match within
        // 0.01 degrees points to one of them.
        for (int i = 0; i < entries; i++) list.Add(new Vector3(0f, 45f * (i + 1), 0f));
        Transform parent = null!;
        SetRandomRotationFromEulerListEffect r = null!;
        f.BuildScene(_ =>
        {
            parent = new SceneObject("Parent").Transform;
            parent.Rotation = Euler(0f, 0f, 90f);
            r = Add<SetRandomRotationFromEulerListEffect>(Vector3.Zero, Vector3.Zero, c =>
            {
                c.Transform = c.SceneObject.Transform;
                c.IsLocal = isLocal;
                c.RotationList.AddRange(list);
            });
            // Parented without keeping the world rotation, so the object takes on the parent's 90
            // degrees about z, the value expected before the first Execute.
            r.SceneObject.Transform.SetParent(parent, false);
        });
        var t = r.SceneObject.Transform;
        var before = t.Rotation;
        Assert.Equal(parent.Rotation, before); // nothing on enable without ExecuteOnEnable
        for (int i = 0; i < 20; i++)
        {
            r.Execute();
            if (entries == 0)
            {
                Assert.Equal(before, t.Rotation);
                continue;
            }
            // Reads back the space the effect wrote to. Under the turned parent the other space
            // would show a different rotation and match no entry.
            var written = isLocal ? t.LocalRotation : t.Rotation;
            Assert.Contains(list, e => AngleBetween(Rotations.Euler(e), written) < 0.01f);
        }
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The angle is 90 degrees per unit of z: 2.5 gives 225, and the quantized 2 gives 180. The x
    /// of 1 and y of 4 don't enter into it. The turn multiplies the tilt from the right, hence
    /// about the object's own y.
    /// </summary>
    [Theory]
    [InlineData(false, 225f)]
    [InlineData(true, 180f)]
    public void The_rotation_by_position_at_z_2_5_turns_the_object_about_its_own_y(bool quantize, float degrees)
    {
        using var f = new HeadlessFixture();
        var r = Build<ObjectInitialRotationByPosition>(f, new Vector3(1f, 4f, 2.5f), Tilt, c => c.QuantizeSourceMagnitude = quantize);
        Near(Rotations.Euler(Tilt) * Euler(0f, degrees, 0f), r.Transform.Rotation, 0.02f);
    }
}
