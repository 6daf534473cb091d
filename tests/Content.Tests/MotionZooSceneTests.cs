/*
 * Loads the motion-zoo scene in a headless fixture, steps it a fixed number of frames and checks
 * where its pieces end up. Load gives a test its own fixture, optionally with the scene's scripted
 * input switched on through an environment variable, and the test disposes it on exit. Start
 * positions are read before the stepping loop, because the later assertions compare against them.
 * The caption test projects text and renderer boxes through the main camera and compares the
 * resulting rectangles frame by frame. Pieces are looked up by scene name, so renaming one in the
 * scene affects these tests.
 */
using System.Numerics;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class MotionZooSceneTests
{
    /// <summary>
    /// The returned fixture belongs to the caller, which has to dispose it; the scene has already
    /// been stepped once by then.
    /// </summary>
    private static HeadlessFixture Load(bool scripted)
    {
        var f = new HeadlessFixture(GameContent.Create());
        if (scripted) Environment.SetEnvironmentVariable(MotionZooScene.ScriptVariable, "1");
        // The variable is process-wide, so the finally block clears it even if loading throws.
        // Left set, it would still be visible to a later unscripted Load.
        try { f.Runtime.Scenes.LoadSceneNow("motion-zoo"); }
        finally { Environment.SetEnvironmentVariable(MotionZooScene.ScriptVariable, null); }
        f.Step();
        Assert.IsType<GameStateGameplay>(GameLogic.Instance!.CurrentState);
        return f;
    }

    /// <summary>
    /// A name that is not in the scene ends in a null reference here, since the result is used
    /// unchecked.
    /// </summary>
    private static Transform Find(string name) => SceneObject.Find(name)!.Transform;

    [Fact]
    public void The_script_drags_the_target_and_plays_the_keys_and_the_zoo_answers()
    {
        using var f = Load(scripted: true);
        var target = Find("Target");
        var pole = EngineObject.FindObjectOfType<BendingPoleController>()!;
        var ball = Find("Ball");
        var ballStart = ball.Position;
        var hopper = Find("Hopper");
        var hopStart = hopper.Position.Y;
        var car = Find("Car");
        var carStart = car.Position;
        var gate = Find("Gate Hinge");
        var gateStart = gate.LocalRotation;
        var turret = Find("Turret Head");
        var runnerBody = Find("Runner Body");
        // Both are running peaks. The hop and the swerve may be over by the last frame, so they
        // are sampled during the loop instead of being read at the end.
        float hopHigh = hopStart, swerve = 0f;

        for (int i = 0; i < 240; i++)
        {
            f.Step();
            hopHigh = MathF.Max(hopHigh, hopper.Position.Y);
            // DeltaAngle gives a signed difference, so a yaw of 350 counts as -10 and cannot pass
            // for a large swerve to the right.
            swerve = MathF.Max(swerve, Mathx.DeltaAngle(0f, runnerBody.LocalEulerAngles.Y));
        }

        // The target was dragged; the pole bent to reach it and the turret looks at it.
        Assert.True(Vector3.Distance(MotionZooAutoplay.DragTo, target.Position) < 0.05f, "target at " + target.Position);
        Assert.True(pole.CurrentlySetAngle > 1f, "the pole is bent");
        Assert.True(Vector3.Distance(target.Position, pole.EndSegmentTransform!.Position) < 0.15f, "tip at " + pole.EndSegmentTransform.Position);
        // Both vectors have unit length, so a dot product above 0.999 means the turret points
        // within about 2.6 degrees of the target.
        Assert.True(Vector3.Dot(turret.Forward, Vector3.Normalize(target.Position - turret.Position)) > 0.999f);
        // The ball went right then forward and rolled; the car drove off; the gate moved; the cube hopped; the
        // runner swerved right.
        Assert.True(ball.Position.X > ballStart.X + 0.5f && ball.Position.Z > ballStart.Z + 0.5f, "ball at " + ball.Position);
        Assert.False(Mathx.Approximately(ball.Rotation, Quaternion.Identity));
        Assert.True(car.Position.Z > carStart.Z + 1f, "car at " + car.Position);
        Assert.True(Rotations.Angle(gateStart, gate.LocalRotation) > 20f);
        Assert.True(hopHigh > hopStart + 1f, "the cube hops");
        Assert.InRange(swerve, 20f, 35f);
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Bobbers_along_z_swing_out_of_phase_and_R_re_rolls_the_random_rotations()
    {
        using var f = Load(scripted: false);
        f.Step(30);
        // Both heights are read on the same frame, so a gap between them comes from phase and not
        // from time.
        float first = Find("Bobber 1").Position.Y, second = Find("Bobber 2").Position.Y;
        Assert.True(MathF.Abs(first - second) > 0.1f, "neighbouring bobbers at " + first + " and " + second);

        var random = Find("Random");
        var before = random.Rotation;
        f.Press(KeyCode.R);
        f.Step(2);
        Assert.False(Mathx.Approximately(before, random.Rotation));
        Assert.Empty(f.Errors);
    }

    // A world box as the rect it covers on screen: min and max of its eight corners projected.
    private static (Vector2 min, Vector2 max) OnScreen(Bounds b)
    {
        var cam = Camera.Main!;
        // The limits start inverted, so the first projected corner replaces both of them.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            // The three low bits of k pick the sign on X, Y and Z. For k = 5 (binary 101) the
            // corner is the centre plus (+1, -1, +1) times the extents.
            var corner = b.Center + new Vector3((k & 1) == 0 ? -1f : 1f, (k & 2) == 0 ? -1f : 1f, (k & 4) == 0 ? -1f : 1f) * b.Extents;
            var s = cam.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return (min, max);
    }

    // A camera-facing caption's text as a rect on screen (0.6 line heights per character, one line high).
    private static (Vector2 min, Vector2 max) OnScreen(TextLabel3D label)
    {
        var cam = Camera.Main!;
        // Ten characters at font size 0.5 give a width of 3 and a height of 0.5, in world units.
        float w = label.Text.Length * label.FontSize * 0.6f, h = label.FontSize;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int k = 0; k < 4; k++)
        {
            // The offsets follow the camera's own right and up axes, which holds just for a label
            // that faces the camera. The factor 0.5 turns full width and height into distances
            // from the centre.
            var corner = label.Transform.Position + cam.Transform.Right * ((k & 1) == 0 ? -w : w) * 0.5f + cam.Transform.Up * ((k & 2) == 0 ? -h : h) * 0.5f;
            var s = cam.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        return (min, max);
    }

    /// <summary>Captions that moving pieces used to pass over: the bobbers' and the slider's stay clear of
    /// the bobbing balls, the slider block and the billboard cards on screen.</summary>
    [Fact]
    public void Captions_stay_clear_of_the_pieces_moving_near_them()
    {
        using var f = Load(scripted: false);
        var pairs = new (string caption, string[] pieces)[]
        {
            ("Bobbers Label", new[] { "Bobber 1", "Bobber 2", "Bobber 3", "Bobber 4", "Bobber 5", "Bobber 6" }),
            ("Slider Label", new[] { "Slider", "Billboard 1", "Billboard 2" }),
        };
        for (int frame = 0; frame < 90; frame++)
        {
            f.Step();
            foreach (var (caption, pieces) in pairs)
            {
                var (cMin, cMax) = OnScreen(SceneObject.Find(caption)!.GetComponent<TextLabel3D>()!);
                foreach (var name in pieces)
                {
                    var piece = SceneObject.Find(name);
                    // A missing piece is skipped, while a missing caption throws at its lookup
                    // above.
                    if (piece == null) continue;
                    foreach (var r in piece.GetComponentsInChildren<Renderer>())
                    {
                        var (pMin, pMax) = OnScreen(r.Bounds);
                        // Two rectangles overlap when their ranges cross on both axes. The
                        // comparisons are strict, so touching edges pass: a caption spanning X 100
                        // to 200 does not overlap a piece spanning 200 to 260.
                        bool overlap = cMin.X < pMax.X && pMin.X < cMax.X && cMin.Y < pMax.Y && pMin.Y < cMax.Y;
                        Assert.False(overlap, $"{caption} ({cMin} to {cMax}) is covered by {r.SceneObject.Name} ({pMin} to {pMax}) at frame {frame}");
                    }
                }
            }
        }
        Assert.Empty(f.Errors);
    }
}
