/*
 * Checks components that hand out positions: rings of slots, random points in a sphere, box or
 * capsule, a row of centred members, and a spawner that uses such a source. Exact layouts are
 * compared with worked coordinates, while random ones are sampled many times and tested for bounds
 * and for spread. Settings are written inside the BuildScene callback, so they are in place when
 * the components start working. Ring is the shared builder for the ring tests, and its callback
 * lets a test change the options first.
 */
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class PositionSamplerTests
{
    /// <summary>
    /// Three different, non-zero components, so a swapped axis or a forgotten centre changes the
    /// result.
    /// </summary>
    private static readonly Vector3 Centre = new(1f, 2f, 3f);

    private static CirclePositionController Ring(HeadlessFixture f, Action<CirclePositionController>? configure = null)
    {
        CirclePositionController ring = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Ring");
            o.Transform.Position = Centre;
            ring = o.AddComponent<CirclePositionController>();
            ring._transform = o.Transform;
            // Runs after the defaults and the transform are in place, so a test can override any
            // of them.
            configure?.Invoke(ring);
        });
        return ring;
    }

    // Defaults: 6 slots on ring 1, 12 on ring 2, 18 on ring 3, 0.2 apart, starting on _axis1 (x) toward _axis2 (y).
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0.2f, 0f)]
    [InlineData(2, 0.1f, 0.173205f)]
    [InlineData(3, -0.1f, 0.173205f)]
    [InlineData(4, -0.2f, 0f)]
    [InlineData(6, 0.1f, -0.173205f)]
    [InlineData(7, 0.4f, 0f)]
    [InlineData(8, 0.34641f, 0.2f)]
    [InlineData(18, 0.34641f, -0.2f)]
    [InlineData(19, 0.6f, 0f)]
    [InlineData(37, 0.8f, 0f)]
    public void Ring_slots_lie_on_rings_around_the_centre(int index, float x, float y)
    {
        using var f = new HeadlessFixture();
        var ring = Ring(f);
        // Ring 1 holds slots 1 to 6, ring 2 slots 7 to 18, ring 3 slots 19 to 36, and 37 opens
        // ring 4. Slot 8 is the second of twelve on ring 2, so it sits at 30 degrees with radius
        // 0.4: x = 0.4 * cos 30 = 0.34641, y = 0.4 * sin 30 = 0.2.
        var p = ring.GetPositionForIndex(index);
        Assert.Equal(Centre.X + x, p.X, 4);
        Assert.Equal(Centre.Y + y, p.Y, 4);
        // Slot 0 is the centre itself and gets no random offset, so z is compared exactly; the
        // other slots may lie up to 0.5 to either side along z.
        if (index == 0) Assert.Equal(Centre.Z, p.Z);
        else Assert.InRange(p.Z - Centre.Z, -0.5f, 0.5f);
    }

    [Fact]
    public void Every_call_draws_a_new_random_offset_along_its_axis()
    {
        using var f = new HeadlessFixture();
        var ring = Ring(f);
        var offsets = new HashSet<float>();
        for (int i = 0; i < 20; i++)
        {
            var p = ring.GetPositionForIndex(1);
            // The same slot is asked for each time, so x and y must stay put while z alone varies.
            Assert.Equal(Centre.X + 0.2f, p.X, 4);
            Assert.Equal(Centre.Y, p.Y, 4);
            offsets.Add(p.Z);
        }
        // Asking for more than 15 of 20 lets a few equal draws pass, but fails if the offset is
        // drawn once and reused.
        Assert.True(offsets.Count > 15, offsets.Count + " distinct offsets in 20 calls");
        Assert.Contains(offsets, z => z < Centre.Z);
        Assert.Contains(offsets, z => z > Centre.Z);
    }

    /// <summary>
    /// Carries a delegate, which xUnit cannot serialise as theory data, so the theory is given the
    /// case's name and looks the record up.
    /// </summary>
    public sealed record RingCase(Action<CirclePositionController> Configure, int Index, Vector3 Expected);

    /// <summary>
    /// The angles follow from the slot counts. Slot 5 on a ring of six is at 240 degrees, so x =
    /// 0.2 * -0.5 and y = 0.125 * -0.866025, the second spacing being 0.125. With a count of 1 the
    /// rings hold 1, 2 and 3 slots: slot 3 is opposite the start of ring 2 at -0.4, and slot 4
    /// starts ring 3 at 0.6. In the last case slot 2 is at 60 degrees, which puts 0.5 on z and
    /// 0.866025 on x.
    /// </summary>
    private static readonly Dictionary<string, RingCase> s_ringCases = new()
    {
        ["elliptic rings take the second spacing along the second axis"] = new(
            r => r._useRadius2 = true, 5, Centre + new Vector3(-0.1f, -0.125f * 0.866025f, 0f)),
        ["without the transform position the rings are around the origin"] = new(
            r => r._addTransformPosition = false, 7, new Vector3(0.4f, 0f, 0f)),
        ["a count of 0 counts as 1: slot 3 is the second of ring 2's two"] = new(
            r => r._countPerRadius = 0, 3, Centre + new Vector3(-0.4f, 0f, 0f)),
        ["a negative count counts as 1: slot 4 starts ring 3"] = new(
            r => r._countPerRadius = -4, 4, Centre + new Vector3(0.6f, 0f, 0f)),
        ["other axes and spacing"] = new(
            r => { r._axis1 = Vector3.UnitZ; r._axis2 = Vector3.UnitX; r._radiusIncrease = 1f; }, 2, Centre + new Vector3(0.866025f, 0f, 0.5f)),
    };

    public static TheoryData<string> RingCases()
    {
        var data = new TheoryData<string>();
        foreach (var name in s_ringCases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(RingCases))]
    public void Ring_options(string name)
    {
        var c = s_ringCases[name];
        using var f = new HeadlessFixture();
        var ring = Ring(f, r =>
        {
            // With the random offset set to zero the whole point is fixed, so all three
            // coordinates can be compared.
            r._randomOffsetAxisRange = Vector2.Zero;
            c.Configure(r);
        });
        var p = ring.GetPositionForIndex(c.Index);
        Assert.True(Vector3.Distance(c.Expected, p) < 1e-4f, "expected " + c.Expected + ", got " + p);
    }

    [Fact]
    public void A_sphere_spawner_scatters_its_copies_inside_and_Despawn_removes_every_child()
    {
        using var f = new HeadlessFixture();
        PositionSpawnController spawner = null!;
        Transform parent = null!;
        var centre = new Vector3(2f, 0f, 1f);
        f.BuildScene(_ =>
        {
            var template = new SceneObject("Pebble");
            // The template is inactive and stays outside the parent, so it does not add to the
            // child count.
            template.SetActive(false);
            var sphere = new SceneObject("Sphere");
            sphere.Transform.Position = centre;
            var sampler = sphere.AddComponent<SpherePositionController>();
            sampler._transform = sphere.Transform;
            sampler._radius = 1.5f;
            parent = new SceneObject("Pebbles").Transform;
            // The parent is moved and turned on purpose: copies placed in its local space would
            // land outside the sphere and fail the distance check.
            parent.Position = new Vector3(0f, 5f, 0f);
            parent.Rotation = Rotations.Euler(0f, 40f, 0f);
            spawner = new SceneObject("Spawner").AddComponent<PositionSpawnController>();
            spawner._transform = parent;
            spawner._template = template;
            spawner._positionController = sampler;
        });
        // The copies can only appear if enabling happens after the callback has set template,
        // source and parent, since a spawner without them makes nothing.
        Assert.Equal(10, parent.ChildCount); // on enable, by default
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            // The bound is the radius of 1.5 plus a little for rounding.
            Assert.InRange(Vector3.Distance(centre, child.Position), 0f, 1.5001f);
            // World rotation is identity although the parent is turned by 40 degrees, so the
            // copies do not take over its rotation.
            Assert.True(Mathx.Approximately(Quaternion.Identity, child.Rotation));
        }
        // A child the spawner did not make. Ten copies, this one and ten more give 21, and Despawn
        // has to remove it too.
        new SceneObject("Stranger").Transform.SetParent(parent, false);
        spawner.Spawn();
        Assert.Equal(21, parent.ChildCount);
        spawner.Despawn();
        // The count is read after a frame, by which time the destroyed children have left the
        // parent.
        f.Step();
        Assert.Equal(0, parent.ChildCount);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_spawner_without_a_template_or_source_reports_and_makes_nothing()
    {
        using var f = new HeadlessFixture();
        PositionSpawnController spawner = null!;
        f.BuildScene(_ =>
        {
            spawner = new SceneObject("Spawner").AddComponent<PositionSpawnController>();
            spawner._transform = spawner.Transform;
            // Otherwise enabling would try to spawn as well and add a report of its own to the two
            // expected ones.
            spawner._spawnOnEnable = false;
        });
        spawner.Spawn();
        // With the template in place the second call gets past the first check and stops at the
        // missing source. The first call, lacking both, reports the template only.
        spawner._template = new SceneObject("Template");
        spawner.Spawn();
        Assert.Equal(0, spawner.Transform.ChildCount);
        Assert.Equal(new[]
        {
            "PositionSpawnController - the template is not set: nothing is spawned",
            "PositionSpawnController - the position controller is not set: nothing is spawned",
        }, f.Errors);
    }

    // Five members under a centre at local x = 1; the mask says which are active. Inactive members keep x = 9.
    [Theory]
    [InlineData("111", "0.7 1 1.3")]
    [InlineData("11111", "0.4 0.7 1 1.3 1.6")]
    [InlineData("10101", "0.7 9 1 9 1.3")]
    [InlineData("01000", "9 1 9 9 9")]
    [InlineData("00000", "9 9 9 9 9")]
    public void A_row_centres_its_active_members(string mask, string expected)
    {
        using var f = new HeadlessFixture();
        LocalSpacePositionGroupController row = null!;
        var members = new List<Transform>();
        f.BuildScene(_ =>
        {
            var parent = new SceneObject("Cards");
            parent.Transform.Position = new Vector3(0f, 10f, 0f);
            var centre = new SceneObject("Centre");
            centre.Transform.SetParent(parent.Transform, false);
            // The parent stands at world height 10 while the members stay at local y = 0, so
            // mixing up world and local space would show.
            centre.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            row = parent.AddComponent<LocalSpacePositionGroupController>();
            row._centerPositionTransform = centre.Transform;
            for (int i = 0; i < mask.Length; i++)
            {
                var card = new SceneObject("Card " + i);
                card.Transform.SetParent(parent.Transform, false);
                card.Transform.LocalPosition = new Vector3(9f, 0f, 0f);
                card.SetActive(mask[i] == '1');
                members.Add(card.Transform);
            }
            row._transformList.AddRange(members);
        });
        // Active member k of n goes to 1 + (k - (n - 1) / 2) * 0.3, with k counted from 0 among
        // the active ones. For "10101" n is 3, so members 0, 2 and 4 get 0.7, 1 and 1.3 and leave
        // no gaps for the inactive ones.
        row.Refresh();
        var xs = new List<string>();
        foreach (var m in members)
        {
            Assert.Equal(0f, m.LocalPosition.Y);
            // Rounding removes float noise such as 1.3000001, and the invariant culture keeps the
            // decimal point the expected text uses.
            xs.Add(MathF.Round(m.LocalPosition.X, 4).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, string.Join(" ", xs));
    }

    [Fact]
    public void A_cube_area_gives_points_inside_its_box_around_the_centre()
    {
        using var f = new HeadlessFixture();
        AreaSamplerCube area = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("Area");
            o.Transform.Position = Centre;
            area = o.AddComponent<AreaSamplerCube>();
            area.EditorReset();
            // Size is the full extent, so x reaches 1 and z reaches 2 to either side. The zero
            // height must give exactly the centre's y, without a special case or an error.
            area.Size = new Vector3(2f, 0f, 4f);
        });
        // Each flag stands for the outer quarter on one side. Points spread evenly would hit each
        // about 50 times in 200, so a sampler that clusters at the centre or covers one side only
        // is caught.
        bool left = false, right = false, near = false, far = false;
        for (int i = 0; i < 200; i++)
        {
            var d = area.GetRandomPosition() - Centre;
            Assert.InRange(d.X, -1f, 1f);
            Assert.Equal(0f, d.Y);
            Assert.InRange(d.Z, -2f, 2f);
            left |= d.X < -0.5f;
            right |= d.X > 0.5f;
            near |= d.Z < -1f;
            far |= d.Z > 1f;
        }
        Assert.True(left && right && near && far);
    }

    [Fact]
    public void Capsule_samples_stay_inside_the_capsule_and_fill_its_preview()
    {
        using var f = new HeadlessFixture();
        CapsulePositionController capsule = null!;
        f.BuildScene(_ =>
        {
            capsule = new SceneObject("Capsule").AddComponent<CapsulePositionController>();
            capsule.EditorReset();
            capsule._radius = 0.5f;
            // The height is the distance between the two cap centres, so the capsule runs along z
            // from -1.5 to 1.5 with its caps included.
            capsule._height = 2f;
        });
        int inCaps = 0;
        for (int i = 0; i < 500; i++)
        {
            var p = capsule.GetRandomPoint();
            float along = p.Z;
            var radial = new Vector2(p.X, p.Y).Length();
            // Distance to the axis segment from z = -1 to z = 1.
            float beyond = MathF.Max(0f, MathF.Abs(along) - 1f);
            // Between the cap centres this is the distance from the z axis, beyond them the
            // distance from the nearer cap centre. A point at z = 1.3 with radial 0.4 gives
            // sqrt(0.16 + 0.09) = 0.5, just on the surface.
            Assert.True(MathF.Sqrt(radial * radial + beyond * beyond) <= 0.5001f, "outside: " + p);
            if (MathF.Abs(along) > 1f) inCaps++;
        }
        // At least one sample must lie in a cap and at least one between them, so neither region
        // is left out.
        Assert.InRange(inCaps, 1, 499);

        capsule.DrawGizmos();
        Assert.Equal(100, capsule._debugSampleList.Count);
    }
}
