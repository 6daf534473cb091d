/*
 * Checks that a screen canvas ignores the position, scale and rotation of the object it is
 * parented to, both for where a button lies and for where a click hits it.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Platform.Tests;

public class UiCanvasParentTests
{
    [Fact]
    public void AScreenCanvasUnderAMovedScaledObjectStillCoversTheScreen()
    {
        using var f = UiTestKit.NewFixture();
        Canvas canvas = null!;
        Button button = null!;
        f.BuildScene(_ =>
        {
            UiTestKit.Events();
            var level = new SceneObject("Level");
            level.Transform.Position = new Vector3(40f, -300f, 12f);
            level.Transform.LocalScale = new Vector3(2f, 2f, 2f);
            level.Transform.Rotation = Rotations.Euler(0f, 30f, 0f);
            canvas = UiTestKit.Canvas("Canvas");
            canvas.Transform.SetParent(level.Transform, false);
            button = UiTestKit.Button("Button", canvas.Transform, new Vector2(100f, 100f), new Vector2(200f, 80f));
        });
        f.Step(2);
        ((RectTransform)button.Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
        // The corners are the button's own minimum, (100, 100), and that plus its size of (200,
        // 80); a parent scale of 2 leaking in would change them.
        Assert.Equal(100f, bl.X, 2);
        Assert.Equal(100f, bl.Y, 2);
        Assert.Equal(300f, tr.X, 2);
        Assert.Equal(180f, tr.Y, 2);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.ClickAt(new Vector2(200f, 140f));
        Assert.Equal(1, clicks);
    }
}
