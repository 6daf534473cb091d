using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class TouchInputSceneTests
{
    private static int Shown(List<Image> images)
    {
        int n = 0;
        foreach (var i in images) if (i.Enabled) n++;
        return n;
    }

    [Fact]
    public void The_scripted_pointer_plays_every_form()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        f.Runtime.Scenes.LoadSceneNow("touch-input");
        f.Step();
        Assert.IsType<GameStateGameplay>(GameLogic.Instance!.CurrentState);
        new SceneObject("Autoplay").AddComponent<TouchInputAutoplay>();
        var forms = EngineObject.FindObjectOfType<TouchInputForms>()!;
        var choice = EngineObject.FindObjectOfType<SwipeChoiceController>()!;
        var trail = EngineObject.FindObjectOfType<TouchInputTrail>()!;
        var ball = EngineObject.FindObjectOfType<TouchInputBall>()!;
        var box = EngineObject.FindObjectOfType<TouchInputBox>()!;
        var ring = EngineObject.FindObjectOfType<HorizontalPositionInput>()!;
        var marks = forms.Views[2]!.GetComponent<TouchInputPressMarks>()!; // views of inactive forms are hidden
        var aim = EngineObject.FindObjectOfType<InputManagerDoubleAxisAim>()!;
        var fired = new List<Vector3>();
        aim.OnAimComplete.AddListener(fired.Add);

        // The drag: a trail between both marks, a swipe to the right, the ring turned and the box moved.
        f.Step(80);
        Assert.Equal(0, forms.Current);
        Assert.Equal(1, choice.CurrentItemIndex);
        Assert.True(Shown(trail.Dots) > 20);
        Assert.True(trail.PressMark!.Enabled && trail.ReleaseMark!.Enabled);
        Assert.True(ring.CurrentValue > 300f);
        Assert.True(box.Transform.Position.X > box.Home.X && box.Transform.Position.Y > box.Home.Y);

        // The joystick held to the left and up steers the ball that way.
        f.Step(120);
        Assert.Equal(1, forms.Current);
        Assert.True(EngineObject.FindObjectOfType<GameplayBehaviourInputManagerJoystick>()!.JoystickRoot!.ActiveSelf);
        Assert.True(ball.Transform.Position.X < ball.Home.X && ball.Transform.Position.Z > ball.Home.Z);

        // Three presses, then an aimed throw that lands on the plane z = 0.
        f.Step(180);
        Assert.Equal(2, forms.Current);
        Assert.Equal(3, Shown(marks.Marks));
        Assert.False(trail.SceneObject.ActiveSelf);
        f.Step(180);
        Assert.Equal(3, forms.Current);
        Assert.Single(fired);
        var dart = forms.Views[3]!.GetComponent<TouchInputDart>()!;
        Assert.Equal(0f, dart.Transform.Position.Z, 3);
        Assert.All(f.Errors, e => Assert.StartsWith("On fire (", e));
    }
}
