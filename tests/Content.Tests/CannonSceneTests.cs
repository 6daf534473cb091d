using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class CannonSceneTests
{
    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void The_cannon_aims_onto_the_target_the_mortar_lobs_to_the_click_and_the_camera_rides_the_shot()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("cannon");
        f.Step(3);
        var simulation = EngineObject.FindObjectOfType<PredictionSimulationController>()!;
        var line = simulation.GetComponent<LineRenderer>()!;
        var driver = EngineObject.FindObjectOfType<CannonDriver>()!;
        var rig = SceneObject.Find("Camera Rig")!.Transform;
        var follow = rig.SceneObject.GetComponent<FollowTargetTransformController>()!;

        // Aimed off the target at first: the line bounces off the crates and misses it.
        Assert.Equal(151, line.PositionCount);
        Assert.Equal(simulation.MissColor, line.StartColor);
        var copies = new List<SceneObject>();
        SceneManager.GetSceneByName(PredictionSimulationController.PredictionSceneName)!.GetRootObjects(copies);
        copies.RemoveAll(o => o.GetComponent<Collider>() == null);
        // The floor, eight crates and the target, and the clone of the ball kept for the next prediction: never drawn.
        Assert.Equal(11, copies.Count);
        Assert.Single(copies, o => o.Name == "Cannonball(Clone)");
        Assert.All(copies, copy => Assert.False(copy.GetComponent<MeshRenderer>()?.Enabled ?? false));

        f.Hold(KeyCode.RightArrow);
        f.Step(CannonAutoplay.TurnFrames);
        f.Release(KeyCode.RightArrow);
        f.Step(2);
        Assert.InRange(driver.Yaw, -1f, 1f);
        Assert.Equal(simulation.HitColor, line.StartColor);

        // The mortar: a click on the ground fires the loaded shell there; its arc ends at the click, with the arrow.
        var shell = driver.LoadedShell!;
        var spot = new Vector3(-2.4f, 0f, 11.5f); // seen past the crates
        f.Click(Screen(spot));
        f.Step(3);
        Assert.True(shell.IsFired);
        Assert.NotSame(shell, driver.LoadedShell);
        var path = SceneObject.Find("Mortar Path")!.GetComponent<LineRenderer>()!;
        var arrow = SceneObject.Find("Landing Arrow")!.Transform;
        Assert.True(Vector3.Distance(spot, path.GetPosition(path.PositionCount - 1)) < 0.6f, "ends at " + path.GetPosition(path.PositionCount - 1) + " of " + path.PositionCount);
        Assert.Equal(path.GetPosition(path.PositionCount - 1), arrow.Position);

        // Space fires the cannon: the camera rides with the ball, only ever forward, and widens its view.
        f.Press(KeyCode.Space);
        f.Step(2);
        var ball = SceneObject.Find("Cannonball(Clone)")!;
        Assert.Same(ball.Transform, follow.Target);
        var camera = Camera.Main!;
        float widest = camera.FieldOfView, z = rig.Position.Z;
        for (int i = 0; i < 150; i++)
        {
            f.Step();
            Assert.True(rig.Position.Z >= z, "the camera moved back in z");
            z = rig.Position.Z;
            widest = MathF.Max(widest, camera.FieldOfView);
        }
        Assert.True(z > 8f, "the camera rode forward to z = " + z);
        Assert.True(widest > 60f, "the view widened to " + widest);
        Assert.Equal(1, EngineObject.FindObjectOfType<CannonTarget>()!.Hits);

        // A right-drag takes the camera off the ball and pans it within its box.
        var x = rig.Position.X;
        f.Drag(new Vector2(270f, 400f), new Vector2(100f, 400f), 10, button: 1);
        f.Step(12);
        Assert.Null(follow.Target);
        Assert.NotEqual(x, rig.Position.X);
        Assert.InRange(rig.Position.X, -5f, 5f);
        Assert.Empty(f.Errors);
    }
}
