using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class PredictionTests
{
    // initial MaxIterations, whether UpdatePrediction runs after the first enable, the field afterwards, line points
    // (-1: the line untouched), an error
    [Theory]
    [InlineData(10, false, 10, 11, false)]   // the defaults
    [InlineData(0, false, 0, 1, false)]      // the first enable takes the field as it is
    [InlineData(5000, false, 5000, 5001, false)]
    [InlineData(-3, false, -3, -1, true)]    // negative at the first enable: nothing predicted, an error (it threw)
    [InlineData(0, true, 1, 2, false)]       // UpdatePrediction keeps the field within 1..1000
    [InlineData(5000, true, 1000, 1001, false)]
    [InlineData(-3, true, 1, 2, true)]
    public void The_line_has_one_point_per_step_plus_the_launch_point(int iterations, bool update, int field, int points, bool error)
    {
        using var f = new HeadlessFixture();
        var rig = PredictionRig.Build(f, withWall: false, configure: r =>
        {
            r.Muzzle.Position = new Vector3(0f, 2f, 0f);
            r.Source.MaxIterations = iterations;
        });
        if (update) rig.Source.UpdatePrediction();

        Assert.Equal(field, rig.Source.MaxIterations);
        var line = rig.Points();
        if (points < 0)
        {
            Assert.Null(rig.Simulation._dummyObject); // nothing thrown, the line left as it was made
            Assert.Equal(new SceneObject("Fresh").AddComponent<LineRenderer>().PositionCount, line.Length);
        }
        else
        {
            Assert.Equal(points, line.Length);
            Assert.Equal(new Vector3(0f, 2f, 0f), line[0]);
        }
        for (int i = 1; i < line.Length; i++) Assert.True(line[i].Z > line[i - 1].Z, "the ball flies forward");
        Assert.Equal(error, f.Errors.Length > 0);
        if (error) Assert.StartsWith("PredictionSimulationController - maxIterations is -3", f.Errors[0]);
    }

    [Fact]
    public void The_default_throw_matches_the_impulse_and_gravity()
    {
        using var f = new HeadlessFixture();
        var rig = PredictionRig.Build(f, withWall: false);
        var line = rig.Points();
        Assert.Equal(11, line.Length);
        // 10 N s on 1 kg: 10 units per second forward, so 0.2 units per 0.02 s step; gravity pulls it down.
        Assert.Equal(2f, line[10].Z, 2);
        Assert.InRange(line[10].Y, -0.25f, -0.15f); // about -g t^2 / 2 at t = 0.2 s
        Assert.Empty(f.Errors);
    }

    // How many simulation components, and what else happens while they run.
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]   // something switches automatic simulation back on: it is switched off again
    [InlineData(2, false)]  // the second logs an error and stays idle (it stepped the main world twice per step)
    public void The_main_world_is_stepped_once_per_physics_step_while_a_simulation_is_enabled(int simulations, bool meddle)
    {
        float reference = FallVelocityAfter(null, 0, false);
        using var f = new HeadlessFixture();
        var sims = new List<PredictionSimulationController>();
        float measured = FallVelocityAfter(f, simulations, meddle, sims);
        Assert.Equal(reference, measured, 5);
        Assert.True(measured < -1f, "the main world was stepped");
        Assert.False(Physics.AutoSimulation);
        Assert.Equal(simulations - 1, f.Errors.Length);
        if (simulations == 2) Assert.Contains("stays idle", f.Errors[0]);
        Assert.Equal(1, CountScenes(PredictionSimulationController.PredictionSceneName));

        // Disabled: automatic simulation is back on and the hidden scene is gone; an idle second one does not
        // take over and is disabled without touching anything.
        sims[0].Enabled = false;
        Assert.True(Physics.AutoSimulation);
        Assert.Equal(0, CountScenes(PredictionSimulationController.PredictionSceneName));
        if (simulations == 2)
        {
            sims[1].Enabled = false;
            Assert.True(Physics.AutoSimulation);
        }
        f.Step(10);
        Assert.Empty(f.Errors.Skip(simulations - 1));
    }

    // The velocity of a ball falling in the main world after 30 frames (about 25 physics steps).
    private static float FallVelocityAfter(HeadlessFixture? given, int simulations, bool meddle, List<PredictionSimulationController>? sims = null)
    {
        var f = given ?? new HeadlessFixture();
        try
        {
            Rigidbody ball = null!;
            f.BuildScene(_ =>
            {
                var o = new SceneObject("Falling");
                o.Transform.Position = new Vector3(0f, 50f, 0f);
                o.AddComponent<SphereCollider>();
                ball = o.AddComponent<Rigidbody>();
                for (int i = 0; i < simulations; i++)
                {
                    var s = new SceneObject("Simulation " + i);
                    s.AddComponent<LineRenderer>();
                    sims!.Add(s.AddComponent<PredictionSimulationController>());
                }
            });
            for (int i = 0; i < 30; i++)
            {
                if (meddle && i % 7 == 3) Physics.AutoSimulation = true;
                f.Step();
            }
            return ball.Velocity.Y;
        }
        finally
        {
            if (given == null) f.Dispose();
        }
    }

    private static int CountScenes(string name)
    {
        int n = 0;
        for (int i = 0; i < SceneManager.SceneCount; i++)
            if (Runtime.Require().Scenes.LoadedScenes[i].Name == name) n++;
        return n;
    }

    public enum EnableOrder { SimulationFirst, SourceFirst, SimulationEnabledAgain }

    [Theory]
    [InlineData(EnableOrder.SimulationFirst)]
    [InlineData(EnableOrder.SourceFirst)]   // the hidden scene did not exist yet when the source gave its obstacles
    [InlineData(EnableOrder.SimulationEnabledAgain)] // the new hidden scene gets the copies again
    public void The_arc_meets_the_obstacles_whatever_the_enable_order(EnableOrder order)
    {
        using var f = new HeadlessFixture();
        var rig = PredictionRig.Build(f, sourceFirst: order == EnableOrder.SourceFirst);
        if (order == EnableOrder.SimulationEnabledAgain)
        {
            rig.Simulation.Enabled = false;
            f.Step();
            rig.Simulation.Enabled = true;
        }
        rig.Source.UpdatePrediction();

        var line = rig.Points();
        Assert.Equal(11, line.Length);
        Assert.True(line[10].Z < PredictionRig.WallZ, "the line turns back at the wall copy, it ended at z = " + line[10].Z);
        var copy = Assert.Single(rig.Simulation._dummyObstacleList);
        Assert.Same(rig.Simulation._predictionScene, copy.Scene);
        Assert.Equal(rig.Wall.Transform.Position, copy.Transform.Position);
        Assert.False(copy.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Two_predictions_in_one_frame_draw_the_same_line_and_the_clone_stays_silent_and_unseen()
    {
        using var f = new HeadlessFixture();
        var rig = PredictionRig.Build(f);
        f.Step();
        rig.Journal.Lines.Clear();

        rig.Source.UpdatePrediction();
        var first = rig.Points();
        var clone = rig.Simulation._dummyObject!;
        Assert.True(clone.IsAlive);
        Assert.Same(rig.Simulation._predictionScene, clone.Scene);
        Assert.False(clone.GetComponent<MeshRenderer>()!.Enabled);
        rig.Source.UpdatePrediction(); // the same frame: the clone is still there, moving
        Assert.Same(clone, rig.Simulation._dummyObject);
        Assert.Equal(first, rig.Points());
        Assert.True(first[10].Z < PredictionRig.WallZ);

        f.Step();
        Assert.True(clone.IsAlive); // kept in the hidden scene for the next prediction
        rig.Source.UpdatePrediction(); // a later frame: the same clone, the same line
        Assert.Same(clone, rig.Simulation._dummyObject);
        Assert.Equal(first, rig.Points());

        // Neither the thrown clone nor the wall copy it hit ran any behaviour: no game reaction to a prediction.
        Assert.DoesNotContain(rig.Journal.Lines, l => l.StartsWith("Ball(Clone)", StringComparison.Ordinal) || l.StartsWith("Wall(Clone)", StringComparison.Ordinal));
        Assert.Contains("Wall Update", rig.Journal.Lines); // the journal does listen
    }

    // Aims (pitch up, yaw) and step counts: into the wall, over it onto the floor, rolling to rest and asleep.
    public static TheoryData<float, float, int> Aims => new()
    {
        { 0f, 0f, 40 },
        { 30f, 10f, 120 },
        { 60f, -15f, 400 },
        { 10f, 40f, 200 },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void A_prediction_after_others_draws_the_line_a_first_prediction_draws(float pitch, float yaw, int steps)
    {
        Vector3[] First()
        {
            using var f = new HeadlessFixture();
            var rig = FloorRig(f);
            Aim(rig, pitch, yaw, steps);
            return rig.Points();
        }

        var expected = First();
        using var f = new HeadlessFixture();
        var rig = FloorRig(f);
        var aims = Aims;
        // Every other aim first, some in one frame and some in later ones, the clone ending each throw elsewhere.
        foreach (var aim in aims)
        {
            Aim(rig, (float)aim[0], (float)aim[1], (int)aim[2]);
            if ((int)aim[2] > 100) f.Step();
        }
        Aim(rig, pitch, yaw, steps);
        Assert.Equal(expected, rig.Points());
        Assert.Empty(f.Errors);
    }

    private static PredictionRig FloorRig(HeadlessFixture f)
    {
        var rig = PredictionRig.Build(f, configure: r =>
        {
            var floor = new SceneObject("Floor");
            floor.Transform.SetParent(r.Obstacles.Transform, false);
            floor.Transform.Position = new Vector3(0f, -1.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            r.Source.Force = 6f;
        });
        f.Step();
        return rig;
    }

    private static void Aim(PredictionRig rig, float pitch, float yaw, int steps)
    {
        rig.Muzzle.Rotation = Rotations.Euler(-pitch, yaw, 0f);
        rig.Source.MaxIterations = steps;
        rig.Source.UpdatePrediction();
    }

    [Theory]
    [InlineData(0f, true)]    // straight through the target
    [InlineData(90f, false)]  // turned away to +x
    public void The_line_turns_the_hit_colour_when_the_path_meets_the_hit_layers(float yaw, bool hits)
    {
        using var f = new HeadlessFixture();
        var rig = PredictionRig.Build(f, withWall: false, configure: r =>
        {
            r.Simulation.SphereCastColorLineRenderer = true;
            r.Simulation.SphereCastRadius = 0.2f;
            r.Simulation.HitLayerMask = 1 << 8;
            var target = new SceneObject("Target") { Layer = 8 };
            target.Transform.Position = new Vector3(0f, 0f, 1.5f);
            target.AddComponent<SphereCollider>().Radius = 0.3f;
            var decoy = new SceneObject("Decoy"); // not on the hit layers
            decoy.Transform.Position = new Vector3(1.5f, 0f, 0f);
            decoy.AddComponent<SphereCollider>().Radius = 0.3f;
        });
        f.Step();
        rig.Muzzle.Rotation = Rotations.Euler(0f, yaw, 0f);
        rig.Source.UpdatePrediction();
        var expected = hits ? rig.Simulation.HitColor : rig.Simulation.MissColor;
        Assert.Equal(expected, rig.Line.StartColor);
        Assert.Equal(expected, rig.Line.EndColor);
    }

    [Fact]
    public void The_source_predicts_again_only_when_its_pose_force_or_steps_change()
    {
        using var f = new HeadlessFixture();
        var rig = PredictionRig.Build(f, withWall: false);
        f.Step(3);
        // The clone is kept where its last throw ended; a new prediction throws it again from the muzzle.
        var clone = rig.Simulation._dummyObject!;
        var parked = new Vector3(50f, 50f, 50f);
        var line = rig.Points();

        (string change, Action act)[] changes =
        {
            ("position", () => rig.Muzzle.Position = new Vector3(0f, 1f, 0f)),
            ("rotation", () => rig.Muzzle.Rotation = Rotations.Euler(-20f, 0f, 0f)),
            ("force", () => rig.Source.Force = 5f),
            ("steps", () => rig.Source.MaxIterations = 4),
        };
        foreach (var (change, act) in changes)
        {
            clone.Transform.Position = parked;
            act();
            f.Step();
            Assert.NotEqual(parked, clone.Transform.Position);
            Assert.NotEqual(line, rig.Points());
            line = rig.Points();
            clone.Transform.Position = parked;
            f.Step(2);
            Assert.Equal(parked, clone.Transform.Position); // nothing changed: no new prediction
            Assert.Same(clone, rig.Simulation._dummyObject);
        }
        Assert.Equal(5, rig.Points().Length);
    }

    [Theory]
    [InlineData(false, 0)] // off by default: Space spawns nothing
    [InlineData(true, 1)]
    public void Space_spawns_a_projectile_only_behind_the_developer_switch(bool developerSwitch, int spawned)
    {
        using var f = new HeadlessFixture();
        var rig = PredictionRig.Build(f, withWall: false, configure: r =>
        {
            if (developerSwitch) r.Source.DeveloperSpawnOnSpace = true; // else left at its default
        });
        f.Step();
        f.Press(KeyCode.Space);
        f.Step(3);
        int count = 0;
        foreach (var body in EngineObject.FindObjectsOfType<Rigidbody>())
            if (body.SceneObject.Scene == SceneManager.GetActiveScene()) count++;
        Assert.Equal(spawned, count);
    }

    [Fact]
    public void The_spawned_projectile_flies_along_the_predicted_line()
    {
        using var f = new HeadlessFixture();
        var rig = PredictionRig.Build(f, configure: r =>
        {
            r.Muzzle.Position = new Vector3(0f, 0.5f, -1f);
            r.Source.MaxIterations = 60;
        });
        var counter = new SceneObject("Counter").AddComponent<FixedStepCounter>();
        f.Step();
        var line = rig.Points();
        var shot = rig.Source.SpawnTemplate()!;
        Assert.Equal(rig.Muzzle.Position, shot.Transform.Position);
        counter.Steps = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            f.Step();
            Assert.True(Vector3.Distance(line[counter.Steps], shot.Transform.Position) < 0.02f,
                "after " + counter.Steps + " steps the shot is at " + shot.Transform.Position + ", the line at " + line[counter.Steps]);
        }
        Assert.True(counter.Steps > 20);
        Assert.True(shot.Transform.Position.Z < PredictionRig.WallZ); // it bounced off the real wall, as predicted
    }
}
