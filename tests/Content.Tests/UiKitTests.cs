using System.Numerics;
using Content;
using Platform;
using Testing;

namespace Content.Tests;

public class UiKitTests
{
    /// <summary>The scenes lay their interface out on the 1080x1920 reference frame: on a screen of any shape
    /// the whole frame is on screen, centred, and fills it along one side.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(1536, 2048)]
    [InlineData(1080, 2400)]
    public void The_canvas_keeps_the_whole_reference_frame_on_a_screen_of_any_shape(int width, int height)
    {
        using var f = new HeadlessFixture();
        Screen.SetResolution(width, height);
        RectTransform? frame = null;
        f.BuildScene(_ =>
        {
            var canvas = UiKit.Canvas("Canvas");
            frame = UiKit.Rect("Frame", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1080f, 1920f));
        });
        f.Step();

        frame!.GetWorldCorners(out var bl, out _, out var tr, out _);
        Assert.True(bl.X >= -0.5f && bl.Y >= -0.5f && tr.X <= width + 0.5f && tr.Y <= height + 0.5f,
            $"frame from ({bl.X}, {bl.Y}) to ({tr.X}, {tr.Y}) on a {width}x{height} screen");
        Assert.True(tr.X - bl.X >= width - 1f || tr.Y - bl.Y >= height - 1f);
        Assert.Equal(width / 2f, (bl.X + tr.X) / 2f, 1);
        Assert.Equal(height / 2f, (bl.Y + tr.Y) / 2f, 1);
    }
}
