using System.Numerics;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class DragObjectsSceneTests
{
    [Fact]
    public void The_scripted_pointer_plays_every_object_of_the_yard()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("drag-objects");
        f.Step();
        Assert.IsType<GameStateGameplay>(GameLogic.Instance!.CurrentState);
        new SceneObject("Autoplay").AddComponent<DragObjectsAutoplay>();
        var railX = SceneObject.Find("Rail X Box")!.GetComponent<DraggableObjectPosition2AxisController>()!;
        var button = SceneObject.Find("Button")!.GetComponent<ClickableInteractiveObjectController>()!;
        var crate = SceneObject.Find("Crate")!.Transform;
        var crateStart = crate.Position;
        var value = EngineObject.FindObjectOfType<DragSingleAxisController>()!;
        var lamp = SceneObject.Find("Lamp")!.Transform;
        var lampStart = SceneObject.Find("Lamp Pose A")!.Transform.Position;
        var camera = Camera.Main!.Transform;
        var elevator = SceneObject.Find("Elevator")!.Transform;
        float elevatorLow = elevator.Position.Y, elevatorHigh = elevatorLow;

        for (int i = 0; i < 240; i++)
        {
            f.Step();
            elevatorHigh = MathF.Max(elevatorHigh, elevator.Position.Y);
            if (i == 120) Assert.True(crate.Position.Y > crateStart.Y + 0.5f, "the crate hops");
        }

        // The red box was dragged past the right end of its rail and stopped there.
        Assert.Equal(new Vector3(DragObjectsScene.RailXLimits.Y, DragObjectsScene.BoxHeight, DragObjectsScene.RailXDepth), railX.Position);
        Assert.False(railX.IsInteracting);
        // One press spent the button; D with a drag of 120 px moved the value from 0.5 by 0.4.
        Assert.False(button.CanBeInteracted);
        Assert.Equal(1, button.GetComponent<DragObjectsButtonView>()!.Presses);
        Assert.Equal(0.9f, value.CurrentValue, 3);
        Assert.False(value.Enabled);
        // The crate landed where it stood, a quarter turned; the slider moved the lamp off its first pose.
        Assert.True(Vector3.Distance(crateStart, crate.Position) < 1e-4f);
        Assert.Equal(90f, crate.EulerAngles.Y, 2);
        Assert.True(Vector3.Distance(lampStart, lamp.Position) > 0.5f);
        // Key 2 took the camera to pose 2, exactly.
        var pose2 = SceneObject.Find("Camera Pose 2")!.Transform;
        Assert.Equal(pose2.Position, camera.Position);
        Assert.Equal(pose2.Rotation, camera.Rotation);
        Assert.True(elevatorHigh > elevatorLow + 2f, "the elevator rises");
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);

        // R re-arms the button.
        f.Press(KeyCode.R);
        f.Step(2);
        Assert.True(button.CanBeInteracted);
    }
}
