/*
 * Checks the particle-controllers scene by sending it clicks and keys and then counting, reading
 * and measuring live particles. Load steps the scene and returns its driver, whose fields lead to
 * the systems under test, while the remaining systems are found by name. Read copies out the live
 * particles so that their positions and rotations can be tested one at a time. Input takes effect
 * during the steps that follow it, so a press or click is followed by stepping before its result
 * is checked.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class ParticleControllersSceneTests
{
    /// <summary>
    /// Tests that need the opening bursts to be over, or the field to have run for a while, pass a
    /// larger frame count.
    /// </summary>
    private static ParticleControllersDriver Load(HeadlessFixture f, int frames = 3)
    {
        f.Runtime.Scenes.LoadSceneNow("particle-controllers");
        f.Step(frames);
        return EngineObject.FindObjectOfType<ParticleControllersDriver>()!;
    }

    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private static Particle[] Read(ParticleSystem ps)
    {
        // The buffer is sized to the live count, so the result has no unused default entries that
        // could distort the checks on positions.
        var buffer = new Particle[ps.ParticleCount];
        ps.GetParticles(buffer);
        return buffer;
    }

    private static ParticleSystem Named(string name) => SceneObject.Find(name)!.GetComponent<ParticleSystem>()!;

    /// <summary>
    /// Height is ignored: points at (0, 0, 0) and (3, 9, 4) are 5 apart.
    /// </summary>
    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void Everything_is_set_up_at_start_with_the_first_preview_playing()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        Assert.Equal(216, d.Lattice!.TargetParticleSystem!.ParticleCount);
        Assert.Equal(64, d.Grid!.PS!.ParticleCount);
        Assert.True(d.Kill!.Enabled);
        Assert.True(d.Turn!.Enabled);
        Assert.Same(d.Ball, d.Kill.TargetTransform);
        // The keys are sorted because a dictionary promises no order. The dictionary is static, so
        // an ID left registered by an earlier scene would also show up here.
        Assert.Equal(ParticleSystemEmit.IDToEmitDict.Keys.OrderBy(k => k), new[] { "Confetti", "Sparks" });
        Assert.Equal(40, ParticleSystemEmit.IDToEmitDict["Confetti"].DefaultEmitCount);
        Assert.Equal("Ring Burst", d.Previews[0].Text!.Text);
        Assert.True(d.Previews[0].Canvas!.Enabled);
        for (int i = 1; i < d.Previews.Count; i++)
        {
            Assert.False(d.Previews[i].Canvas!.Enabled);
            Assert.Equal(0, d.Previews[i].ParticleSystem!.ParticleCount);
        }
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void A_click_bursts_the_chosen_effect_by_ID_at_the_ground_point_and_C_recolours_it()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f, 150); // the warm-up bursts have died
        var sparks = Named("Sparks");
        var confetti = Named("Confetti");
        Assert.Equal(0, sparks.ParticleCount);
        var point = new Vector3(-1.5f, 0f, 5f);
        f.Click(Screen(point));
        f.Step(2);
        Assert.Equal(36, sparks.ParticleCount);
        // The burst moves the system itself to the clicked point, so its transform is compared and
        // not its particles.
        Assert.True(FlatDistance(point, sparks.Transform.Position) < 0.02f);

        f.Press(KeyCode.Alpha2);
        f.Step(2);
        f.Click(Screen(new Vector3(1f, 0f, 4f)));
        f.Step(2);
        Assert.True(d.Confetti);
        Assert.Equal(40, confetti.ParticleCount);
        Assert.True(Vector3.Distance(Vector3.UnitY, confetti.Transform.Forward) < 1e-3f); // turned up by the invoker

        f.Press(KeyCode.C);
        f.Step(2);
        Assert.Equal(ParticleControllersDriver.Palette[2], confetti.GetStartColor());
        // C recolours the selected effect alone, so Sparks keeps the first palette colour.
        Assert.Equal(ParticleControllersDriver.Palette[0], sparks.GetStartColor());
        Assert.Contains("Confetti", d.Status!.Text);
    }

    [Fact]
    public void The_ball_clears_the_field_around_it_turns_the_near_cubes_and_empties_the_zones_it_enters()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f, 300);
        var field = d.Field!;
        field.Emission.Enabled = false; // no regrowth, so every gap stays
        var ball = d.Ball!;
        f.Hold(KeyCode.D);
        f.Step(40);
        f.Release(KeyCode.D);
        f.Step(8);
        // Particle positions are treated as offsets from the field's transform, so centre is added
        // to get world positions. That works as long as the field is neither rotated nor scaled.
        var centre = field.Transform.Position;
        var flatBall = new Vector3(ball.Position.X, 0f, ball.Position.Z);
        var left = Read(field);
        Assert.All(left, p => Assert.True(FlatDistance(p.Position + centre, flatBall) >= 0.69f));
        Assert.True(Named("Clippings").ParticleCount > 0);
        Assert.True(Named("Stubble").ParticleCount > 0);
        // The nearest cubes face the ball more than their start turn let them.
        int turned = 0;
        foreach (var p in left)
        {
            float distance = FlatDistance(p.Position + centre, flatBall);
            if (distance >= 1.5f) continue;
            var to = ball.Position - (p.Position + centre);
            var forward = Vector3.Transform(Vector3.UnitZ, p.MeshRotation);
            // Both directions are flattened to the ground and normalised, so a dot product above
            // 0.2 means the cube faces within about 78 degrees of the ball.
            if (Vector3.Dot(Vector3.Normalize(new Vector3(to.X, 0f, to.Z)), Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z))) > 0.2f) turned++;
        }
        Assert.True(turned > 0);

        // Into the circle zone: it clears its whole circle at once.
        var zone = SceneObject.Find("Circle Zone")!.Transform.Position;
        // At 1.6 from the middle the zone must still be untouched. The next check looks for cubes
        // inside it that lie more than 0.8 from the ball, out of reach of the ball's own clearing.
        ball.Position = new Vector3(zone.X, ball.Position.Y, zone.Z - 1.6f);
        f.Step(3);
        Assert.Contains(Read(field), p => FlatDistance(p.Position + centre, zone) < 0.9f && FlatDistance(p.Position + centre, ball.Position) > 0.8f);
        ball.Position = new Vector3(zone.X, ball.Position.Y, zone.Z - 1.2f); // touches the trigger, the ball's own radius off the middle
        f.Step(3);
        // Cubes on the far side are up to 1.2 + 0.9 = 2.1 from the ball, so their absence comes
        // from the zone and not from the ball passing over them.
        Assert.DoesNotContain(Read(field), p => FlatDistance(p.Position + centre, zone) <= 0.9f);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void G_regenerates_the_grid_inside_a_random_triangle()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var grid = d.Grid!;
        // The triangle is random, so several rounds try different shapes; the same rounds give the
        // counter its expected value of 3.
        for (int round = 0; round < 3; round++)
        {
            f.Press(KeyCode.G);
            f.Step(2);
            var outline = new Vector3[3];
            Assert.Equal(3, d.AreaOutline!.GetPositions(outline));
            var cubes = Read(grid.PS!);
            Assert.NotEmpty(cubes);
            Assert.True(cubes.Length <= 144);
            // Cubes and outline corners are compared by X and Y as they stand, so both must be
            // expressed in the same space.
            Assert.All(cubes, c => Assert.True(MeshUtilityQor.IsPointInTriangle2D(new Vector2(c.Position.X, c.Position.Y),
                new Vector2(outline[0].X, outline[0].Y), new Vector2(outline[1].X, outline[1].Y), new Vector2(outline[2].X, outline[2].Y))));
        }
        Assert.Equal(3, d.Areas);
        Assert.Contains("area grids: 3", d.Status!.Text);
    }

    [Fact]
    public void Plus_and_minus_step_the_fountain_factor_down_to_a_pause()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var fountain = d.Fountain!;
        Assert.Equal(1f, fountain.Main.SimulationSpeed, 4);
        f.Press(KeyCode.Equals);
        f.Step(2);
        Assert.Equal(0.6f, d.Factor, 4);
        Assert.Equal(1.2f, fountain.Main.SimulationSpeed, 4);
        Assert.Equal(74f, fountain.Emission.RateOverTime.Constant, 3);
        Assert.Equal(1.6f, fountain.Main.StartSizeMultiplier, 4);
        Assert.Contains("factor 0.6: speed 1.20  rate 74  size x1.60", d.Status!.Text);
        for (int i = 0; i < 8; i++)
        {
            f.Press(KeyCode.Minus);
            f.Step(2);
        }
        // No precision is given, so the repeated steps down must end on exactly 0 and not on a
        // small float remainder.
        Assert.Equal(0f, d.Factor);
        Assert.True(fountain.IsPaused);
        Assert.Contains("(paused)", d.Status.Text);
        f.Press(KeyCode.KeypadPlus);
        f.Step(2);
        Assert.True(fountain.IsPlaying);
    }

    [Fact]
    public void Left_and_right_step_the_preview_row_round_its_effects()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        f.Press(KeyCode.LeftArrow);
        f.Step(20);
        // Stepping left from index 0 wraps round to the last preview, index 3.
        Assert.Equal(3, d.PreviewIndex);
        Assert.Equal("Cube Pop", d.Previews[3].Text!.Text);
        Assert.True(d.Previews[3].Canvas!.Enabled);
        Assert.False(d.Previews[0].Canvas!.Enabled);
        Assert.True(d.Previews[3].ParticleSystem!.ParticleCount > 0);
        Assert.Equal(0, d.Previews[0].ParticleSystem!.ParticleCount);

        // The distance emitter's orbit runs only while it is shown.
        var orbit = d.Previews[2].DistanceEmissionComponent!;
        // Three presses to the right go from 3 through 0 and 1 to 2. Stepping between them lets
        // each press register separately, and the longer run after the last gives the emitter time
        // to emit.
        f.Press(KeyCode.RightArrow);
        f.Step(2);
        f.Press(KeyCode.RightArrow);
        f.Step(2);
        f.Press(KeyCode.RightArrow);
        f.Step(30);
        Assert.Equal(2, d.PreviewIndex);
        Assert.True(orbit.Enabled);
        Assert.True(d.Previews[2].ParticleSystem!.ParticleCount > 0);
        f.Press(KeyCode.RightArrow);
        f.Step(2);
        Assert.False(orbit.Enabled);
        Assert.Equal(0, d.Previews[2].ParticleSystem!.ParticleCount);
        Assert.Equal(d.Previews[3].Transform.Position.X, d.PreviewMarker!.Position.X, 4);
    }
}
