/*
 * Tests components that spawn particles in grids, drive particle systems by a factor, and play,
 * stop or preview them. On builds a scene with one system and the component under test on the same
 * object, resets the component and then applies the test's own settings; scenes with several
 * systems are built inside their tests. The grid tests check cell centres, sizes and emission
 * order. The factor tests check the mapping onto system settings and that repeated calls do not
 * build on earlier results. The last tests follow playback over simulated time.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Testing;
using static Geometry.Tests.ParticleRig;

namespace Geometry.Tests;

public class ParticleSpawnAndFactorTests
{
    /// <summary>
    /// EditorReset runs before the setup action, so what a test assigns there stands. World space
    /// is the default, which lets the grid tests read emitted positions as world positions.
    /// </summary>
    private static T On<T>(HeadlessFixture f, Action<T, ParticleSystem>? setup = null, bool world = true) where T : Behaviour, new()
    {
        T component = null!;
        f.BuildScene(_ =>
        {
            var ps = ParticleRig.System("System", Vector3.Zero, world);
            component = ps.SceneObject.AddComponent<T>();
            component.EditorReset();
            setup?.Invoke(component, ps);
        });
        return component;
    }

    // ---------------------------------------------------------------- grids

    [Fact]
    public void The_box_lattice_fills_five_by_five_by_five_cells_from_the_low_corner()
    {
        using var f = new HeadlessFixture();
        var box = On<ParticleSystemSpawnInBoxController>(f, (b, ps) => ps.Transform.Position = new Vector3(10f, 0f, 0f));
        // The five cells of 0.2 on each axis start 1 below the system's position, so the first
        // centre is at 10 - 1 + 0.1 = 9.1 in x. Particle number 25 * x + 5 * y + z belongs to cell
        // (x, y, z).
        box.Emit();
        var p = Read(box.TargetParticleSystem!);
        Assert.Equal(125, p.Length);
        Near(new Vector3(9.1f, -0.9f, -0.9f), p[0].Position);
        Near(new Vector3(9.1f, -0.9f, -0.7f), p[1].Position);  // z innermost
        Near(new Vector3(9.3f, -0.9f, -0.9f), p[25].Position); // x outermost
        Near(new Vector3(9.9f, -0.1f, -0.1f), p[124].Position);
        Assert.All(p, q => Assert.InRange(q.StartSize, 0.15f, 0.25f));

        // Without a transform there is no place to build the lattice, so Emit must add nothing and
        // the count stays at 125.
        box.MyTransform = null;
        box.Emit();
        Assert.Equal(125, box.TargetParticleSystem!.ParticleCount);
    }

    [Fact]
    public void The_full_grid_is_a_hundred_cells_of_size_two_with_the_x_range_serving_both_axes()
    {
        using var f = new HeadlessFixture();
        var grid = On<ParticleSystemSpawnInGrid>(f, (g, ps) => g.PS = ps);
        grid.SpawnInFullArea();
        var p = Read(grid.PS!);
        Assert.Equal(100, p.Length);
        Assert.All(p, q => Assert.Equal(2f, q.StartSize));
        // Ten cells of 2 run from -10 to 10, so the centres go from -9 to 9. The second particle
        // differs in y, which makes y the inner loop.
        Near(new Vector3(-9f, -9f, 0f), p[0].Position);
        Near(new Vector3(-9f, -7f, 0f), p[1].Position);
        Near(new Vector3(9f, 9f, 0f), p[99].Position);

        grid.PS!.Clear();
        // The cell is (0 - -10) / 5 = 2 on both axes. The last centre is therefore -10 + 4 * 2 + 1
        // = -1 in y as well, and the limit of 40 has no part in it.
        grid.MaxXYLimits = new Vector2(0f, 40f); // only x sets the cell
        grid.ParticleCountPerAxis = 5;
        grid.SpawnInFullArea();
        p = Read(grid.PS!);
        Assert.Equal(25, p.Length);
        Assert.All(p, q => Assert.Equal(2f, q.StartSize));
        Near(new Vector3(-1f, -1f, 0f), p[24].Position);
    }

    /// <summary>
    /// A rectangle with its corners in order around it. Indices 0 1 2 make the triangle below the
    /// diagonal from (1, 1) to (4.5, 3), and 0 2 3 the one above.
    /// </summary>
    private static readonly List<Vector2> Area = new() { new(1f, 1f), new(4.5f, 1f), new(4.5f, 3f), new(1f, 3f) };

    // The area is 3.5 wide and 2 high: fitted, it takes a 4 x 4 grid of 0.875 from (1, 1), of which the lower two
    // rows lie in the rectangle and four cells in its lower-right triangle.
    [Theory]
    [InlineData(true, "0 1 2 0 2 3", 8)]
    [InlineData(true, "0 1 2", 4)]
    [InlineData(true, "", 0)]
    [InlineData(false, "0 1 2 0 2 3", 4)]  // the full grid's cells at x and y of 1 and 3 (edges count as inside)
    public void The_grid_inside_an_area_emits_only_the_cells_whose_centres_lie_in_its_triangles(bool fitted, string indices, int count)
    {
        using var f = new HeadlessFixture();
        var grid = On<ParticleSystemSpawnInGrid>(f, (g, ps) =>
        {
            g.PS = ps;
            g.UseMinMaxOfDiscardedArea = fitted;
        });
        var idx = indices.Length == 0 ? Array.Empty<int>() : Array.ConvertAll(indices.Split(' '), s => int.Parse(s, CultureInfo.InvariantCulture));
        // Fitted, the centres lie at 1.4375, 2.3125, 3.1875 and 4.0625 in x and at the same values
        // in y, of which only the first two are below the top edge at 3. Under the diagonal the
        // four columns keep 0, 1, 1 and 2 of those, which gives the 4 for a single triangle.
        grid.OnSurfaceDiscardedListener(Area, idx);
        var p = Read(grid.PS!);
        Assert.Equal(count, p.Length);
        float size = fitted ? 0.875f : 2f;
        foreach (var q in p)
        {
            Assert.Equal(size, q.StartSize);
            // Checks each emitted centre with the area test itself, so a right count made of wrong
            // cells would still fail.
            Assert.True(MeshUtilityQor.IsPositionInArea(new Vector2(q.Position.X, q.Position.Y), Area, idx));
        }
        if (fitted && count == 8)
        {
            // With y as the inner loop the first particle is the lowest cell of the first column
            // and the eighth the upper cell of the last column.
            Near(new Vector3(1.4375f, 1.4375f, 0f), p[0].Position);
            Near(new Vector3(4.0625f, 2.3125f, 0f), p[7].Position);
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void An_empty_area_emits_nothing_and_an_index_past_the_vertices_is_refused_with_an_error()
    {
        using var f = new HeadlessFixture();
        var grid = On<ParticleSystemSpawnInGrid>(f, (g, ps) =>
        {
            g.PS = ps;
            g.UseMinMaxOfDiscardedArea = true;
        });
        // The indices point at nothing here, yet an empty area is a normal case: it must return
        // quietly and not be reported as a bad index.
        grid.OnSurfaceDiscardedListener(new List<Vector2>(), new[] { 0, 1, 2 });
        Assert.Empty(f.Errors);
        // The first two indices are valid, and still nothing may be emitted: one bad index refuses
        // the whole area. The message is compared word for word, so a change of its text has to be
        // made here too.
        grid.OnSurfaceDiscardedListener(Area, new[] { 0, 1, 4 });
        Assert.Equal(0, grid.PS!.ParticleCount);
        Assert.Equal(new[] { "ParticleSystemSpawnInGrid - index 4 is outside the 4 vertices of the area; nothing is emitted" }, f.Errors);
    }

    // ---------------------------------------------------------------- factors

    [Fact]
    public void The_speed_factor_maps_onto_the_simulation_speed_once_per_new_value_and_0_pauses()
    {
        using var f = new HeadlessFixture();
        ParticleSystem child = null!;
        var factor = On<ParticleSystemFloatFactorController>(f, (c, ps) =>
        {
            ps.Main.PlayOnAwake = true;
            var o = new SceneObject("Child");
            o.Transform.SetParent(ps.Transform, false);
            child = o.AddComponent<ParticleSystem>();
            child.Main.PlayOnAwake = true;
            // On has already called EditorReset, but the child did not exist then. The second call
            // collects the systems again, with the component's own first and the child after it.
            c.EditorReset();
        });
        var own = factor.GetComponent<ParticleSystem>()!;
        Assert.Equal(new[] { own, child }, factor._psList);

        // The factor from 0 to 1 maps onto a speed from 0 to 5, so 0.5 gives 2.5 and 3 is held at
        // 5.
        factor.UpdateFactor(0.5f);
        Assert.Equal(2.5f, own.Main.SimulationSpeed);
        Assert.Equal(2.5f, child.Main.SimulationSpeed);
        // A speed written from outside shows whether the next call does anything: the factor is
        // the same as before, so the 9 must stay.
        own.Main.SimulationSpeed = 9f;
        factor.UpdateFactor(0.5f);
        Assert.Equal(9f, own.Main.SimulationSpeed);
        factor.UpdateFactor(3f);
        Assert.Equal(5f, own.Main.SimulationSpeed);

        factor.UpdateFactor(0f);
        Assert.True(own.IsPlaying); // not pausing by default

        factor._usePausing = true;
        // The last factor was already 0 and a repeated value is ignored, so it has to change first
        // for the next 0 to count as new and pause the systems.
        factor.UpdateFactor(0.2f);
        factor.UpdateFactor(0f);
        Assert.Equal(0f, own.Main.SimulationSpeed);
        Assert.True(own.IsPaused);
        Assert.True(child.IsPaused);
        factor.UpdateFactor(0.2f);
        Assert.Equal(1f, own.Main.SimulationSpeed, 5);
        Assert.True(own.IsPlaying);
        Assert.True(child.IsPlaying);
    }

    [Theory]
    [InlineData(0.25f, false, true, 25f)]
    [InlineData(2f, false, true, 100f)]
    [InlineData(-1f, false, true, 0f)]
    [InlineData(0.25f, true, true, 15.625f)] // the ease-in-out curve at 0.25
    [InlineData(0.25f, false, false, 25f)]
    public void The_emission_rate_follows_the_factor_over_its_range(float factor, bool curve, bool overTime, float rate)
    {
        using var f = new HeadlessFixture();
        var setter = On<ParticleSystemSetEmissionRateByNormalizedFactor>(f, (s, _) =>
        {
            s.UseScaleCurve = curve;
            s.UseEmissionOverTime = overTime;
        });
        // The factor is stored first and applied by the parameterless Execute. It maps onto 0 to
        // 100 and is held to that range: 0.25 gives 25, or 100 * (3 * 0.25² - 2 * 0.25³) = 15.625
        // through the curve.
        setter.SetFactor(factor);
        setter.Execute();
        var emission = setter.PS!.Emission;
        // Only the chosen rate may change; the other keeps the 0 that the rig gave it.
        Assert.Equal(overTime ? rate : 0f, emission.RateOverTime.Constant, 3);
        Assert.Equal(overTime ? 0f : rate, emission.RateOverDistance.Constant, 3);
        // The overload takes the factor directly, and 0 must bring the rate back down to nothing.
        setter.Execute(0f);
        Assert.Equal(0f, (overTime ? emission.RateOverTime : emission.RateOverDistance).Constant);
    }

    /// <summary>
    /// One row for each kind of size: a constant, a range and a curve. The scale is 100 times the
    /// factor, so at 0.5 a size of 1 becomes 50 and the curve's size of 2 becomes 100.
    /// </summary>
    public static IEnumerable<object[]> Sizes() => new[]
    {
        new object[] { new MinMaxCurve(1f), 50f, 10f },
        new object[] { new MinMaxCurve(1f, 2f), 50f, 10f },
        new object[] { new MinMaxCurve(2f, AnimationCurve.Linear(0f, 1f, 1f, 1f)), 100f, 20f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_start_size_scales_from_the_size_first_read_never_from_an_earlier_result(MinMaxCurve size, float atHalf, float atTenth)
    {
        using var f = new HeadlessFixture();
        var setter = On<ParticleSystemSetStartSizeByNormalizedFactor>(f, (_, ps) => ps.Main.StartSize = size);
        var main = setter.PS!.Main;
        setter.Execute(0.5f);
        // The second argument of 0 picks the lower end of a range, so the row with 1 to 2 reads 1
        // * 50 = 50.
        Assert.Equal(atHalf, main.StartSize.Evaluate(0.5f, 0f), 3);
        // A second factor shows what is scaled: from the first size 1 it gives 10, while scaling
        // the earlier result of 50 would give 500.
        setter.SetFactor(0.1f);
        setter.Execute();
        Assert.Equal(atTenth, main.StartSize.Evaluate(0.5f, 0f), 3);
        Assert.Equal(size.Mode, main.StartSize.Mode);
        Assert.Equal(1f, main.StartSizeMultiplier);
    }

    [Fact]
    public void With_the_multiplier_the_start_size_stays_and_the_multiplier_takes_the_factor()
    {
        using var f = new HeadlessFixture();
        var setter = On<ParticleSystemSetStartSizeByNormalizedFactor>(f, (s, _) => s.UseStartSizeMultiplier = true);
        setter.Execute(0.5f);
        Assert.Equal(50f, setter.PS!.Main.StartSizeMultiplier);
        Assert.Equal(1f, setter.PS.Main.StartSize.Constant);
        // Emitting a particle shows that the multiplier really reaches it: the size of 1 times 50.
        setter.PS.Emit(1);
        Assert.Equal(50f, Read(setter.PS)[0].StartSize);
    }

    // ---------------------------------------------------------------- play, stop and preview

    [Fact]
    public void Play_stop_and_emission_switches_act_on_their_systems()
    {
        using var f = new HeadlessFixture();
        ParticleSystem a = null!, b = null!, child = null!;
        ParticleSystemMultiplePlayStopController group = null!;
        ParticleSystemSetEmissionEnabledEffect switcher = null!;
        f.BuildScene(_ =>
        {
            a = ParticleRig.System("A", Vector3.Zero);
            b = ParticleRig.System("B", Vector3.Zero);
            child = ParticleRig.System("Child", Vector3.Zero);
            // The child hangs below b but is not in the group's list, so whether it plays depends
            // on UseChildren alone.
            child.Transform.SetParent(b.Transform, false);
            group = new SceneObject("Group").AddComponent<ParticleSystemMultiplePlayStopController>();
            group.ParticleSystemList.AddRange(new[] { a, b });
            switcher = new SceneObject("Switch").AddComponent<ParticleSystemSetEmissionEnabledEffect>();
            switcher.PS = a;
        });
        group.Play();
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.False(child.IsPlaying);
        group.Stop();
        group.UseChildren = true;
        group.Play();
        Assert.True(child.IsEmitting);
        // Particles emitted before Stop show that it ends emission without removing what is
        // already alive.
        a.Emit(3);
        group.Stop();
        Assert.False(a.IsEmitting || b.IsEmitting || child.IsEmitting);
        Assert.Equal(3, a.ParticleCount);

        // Without an argument the switch turns emission off, and the overload sets the given
        // state. Neither touches the living particles, so the count is still 3 at the end.
        switcher.Execute();
        Assert.False(a.Emission.Enabled);
        switcher.Execute(true);
        Assert.True(a.Emission.Enabled);
        Assert.Equal(3, a.ParticleCount);
    }

    [Fact]
    public void A_preview_of_a_non_looping_system_replays_it_every_one_and_a_half_lifetimes_until_stopped()
    {
        using var f = new HeadlessFixture();
        ParticleSystemPreviewController preview = null!;
        ParticleSystem ps = null!;
        Behaviour mover = null!;
        RichText label = null!;
        Material own = null!, trail = null!;
        f.BuildScene(_ =>
        {
            var root = new SceneObject("Preview");
            ps = ParticleRig.System("Sparks Burst", Vector3.Zero);
            ps.Transform.SetParent(root.Transform, false);
            // One burst at time 0 and no looping mean that each further particle has to come from
            // a replay by the preview. A lifetime of 2 s makes the interval 1.5 * 2 = 3 s.
            ps.Main.Loop = false;
            ps.Main.Duration = 1f;
            ps.Main.StartLifetime = 2f;
            ps.Main.PlayOnAwake = true;
            ps.Emission.Bursts.Add(new Burst(0f, 1f));
            own = new Material(Shader.Find("Unlit/Color")) { Name = "Own" };
            ps.SceneObject.AddComponent<ParticleSystemRenderer>().SharedMaterial = own;
            var canvasObject = new SceneObject("Canvas", true);
            canvasObject.Transform.SetParent(root.Transform, false);
            var canvas = canvasObject.AddComponent<Canvas>();
            label = new SceneObject("Label", true).AddComponent<RichText>();
            label.Transform.SetParent(canvas.Transform, false);
            mover = new SceneObject("Mover").AddComponent<ParticleSystemPreviewSceneManager>();
            preview = root.AddComponent<ParticleSystemPreviewController>();
            // Called once the system, canvas and label hang below the root, because the checks
            // below expect the preview to have found its system and text without being given them.
            preview.EditorReset();
            preview.DistanceEmissionComponent = mover;
            preview.Canvas = canvas;
        });
        Assert.Same(ps, preview.ParticleSystem);
        Assert.Same(label, preview.Text);
        Assert.Equal("Sparks Burst", label.Text);
        // The system does not emit by distance, so the component that would serve such emission is
        // switched off.
        Assert.False(mover.Enabled);

        // Born at 0, 3 and 6 s, each living 2 s: seen at 0.5, 1.5, ... 8.5 s.
        var counts = new List<int>();
        f.StepSeconds(0.5f, 0.1f);
        for (int i = 0; i < 9; i++)
        {
            counts.Add(ps.ParticleCount);
            f.StepSeconds(1f, 0.1f);
        }
        Assert.Equal("1 1 0 1 1 0 1 1 0", string.Join(" ", counts));

        // The clock stands at 0.5 + 9 = 9.5 s, so the burst due at 9 s is still alive and Stop has
        // a particle to remove. The 4 s that follow are longer than one interval and would show a
        // replay.
        preview.Stop();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.Emission.Enabled);
        f.StepSeconds(4f, 0.1f);
        Assert.Equal(0, ps.ParticleCount);

        preview.Play();
        Assert.True(ps.Emission.Enabled);
        f.Step(1, 0.1f);
        Assert.Equal(1, ps.ParticleCount);

        trail = new Material(Shader.Find("Unlit/Color")) { Name = "Trail" };
        // The renderer already has a main material and keeps it, while its trail material, which
        // the test never set, is filled in.
        preview.SetMaterials(new Material(Shader.Find("Unlit/Color")), trail);
        var renderer = ps.GetComponent<ParticleSystemRenderer>()!;
        Assert.Same(own, renderer.SharedMaterial);
        Assert.Same(trail, renderer.TrailMaterial);

        preview.SetCanvasEnabled(false);
        Assert.False(preview.Canvas!.Enabled);

        // A system that emits by distance switches its helper on.
        ps.Emission.RateOverDistance = 3f;
        // The choice is made again when the preview is enabled, so after a rate over distance is
        // set it has to be switched off and on.
        preview.Enabled = false;
        preview.Enabled = true;
        Assert.True(mover.Enabled);
    }
}
