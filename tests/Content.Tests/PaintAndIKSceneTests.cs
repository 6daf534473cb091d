/*
 * Exercises the paint-and-ik scene: pointer strokes on a canvas, keys that change the paint colour
 * and the hands' IK weights, and a ball that paints the floor as it rolls. Load returns the
 * scene's driver, through which the tests reach the canvas, the figure and the floor painter.
 * Paint is detected by reading a texture pixel at a UV position and classifying its colour with
 * IsPaper or IsSand. Positions needed for a later lookup are taken before the object moves.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class PaintAndIKSceneTests
{
    private static PaintAndIKSceneDriver Load(HeadlessFixture f)
    {
        f.Runtime.Scenes.LoadSceneNow("paint-and-ik");
        f.Step(2);
        return EngineObject.FindObjectOfType<PaintAndIKSceneDriver>()!;
    }

    private static Color32 At(RenderTexture rt, Vector2 uv)
    {
        // The clamp matters at the far edge: on a texture 256 wide, u = 1 gives 256, which is
        // pulled back to column 255. Rows are indexed with v = 0 at row 0.
        int x = Math.Clamp((int)(uv.X * rt.Width), 0, rt.Width - 1), y = Math.Clamp((int)(uv.Y * rt.Height), 0, rt.Height - 1);
        return Graphics.Device.ReadPixels(rt)[y * rt.Width + x];
    }

    // Paper and its ruled lines are about as green as they are red; the red paint is not.
    private static bool IsPaper(Color32 c) => c.R - c.G < 50;

    [Fact]
    public void A_stroke_paints_the_canvas_under_the_pointer_not_mirrored_or_flipped()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var driver = Load(f);
        var canvas = driver.Canvas!;
        var cam = Camera.Main!;
        // Down the left side of the board, in its upper half.
        var from = new Vector3(-0.3f, 0.35f, 0f);
        var to = new Vector3(-0.3f, 0.1f, 0f);
        Vector2 Screen(Vector3 local)
        {
            var s = cam.WorldToScreenPoint(canvas.Transform.TransformPoint(local));
            return new Vector2(s.X + 0.37f, s.Y + 0.41f); // off the quad's diagonal
        }
        f.Drag(Screen(from), Screen(to), 12);
        // The drag is given 12 frames, so 15 steps finish it and leave a few over.
        f.Step(15);
        var rt = canvas.RT!;
        for (float t = 0f; t <= 1f; t += 0.25f)
        {
            var local = Vector3.Lerp(from, to, t);
            // The quad's local coordinates run from -0.5 to 0.5, so adding 0.5 gives UV. The
            // stroke starts at (0.2, 0.85), its mirror image is (0.8, 0.85) and its flipped image
            // (0.2, 0.15). Keeping the stroke in one quadrant is what keeps those two points clear
            // of real paint.
            var uv = new Vector2(local.X + 0.5f, local.Y + 0.5f);
            var under = At(rt, uv);
            // Paint needs a red-green gap above 80 and paper one below 50, so a faint or blended
            // pixel satisfies neither check.
            Assert.True(under.R - under.G > 80, "no red paint under the pointer at uv " + uv + ": " + under);
            Assert.True(IsPaper(At(rt, new Vector2(1f - uv.X, uv.Y))), "paint mirrored to the right at uv " + uv);
            Assert.True(IsPaper(At(rt, new Vector2(uv.X, 1f - uv.Y))), "paint flipped to the bottom at uv " + uv);
        }

        // The right button wipes it back to the ruled paper.
        f.Click(Screen(new Vector3(0.2f, 0.2f, 0f)), 1);
        f.Step(3);
        // This is where the stroke began, away from the click, so the wipe must reach beyond the
        // pointer.
        Assert.True(IsPaper(At(rt, new Vector2(0.2f, 0.85f))));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Keys_change_the_colour_and_switch_the_hands()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var driver = Load(f);
        var ik = driver.Figure!.GetComponent<BipedIK>()!;
        Assert.Equal((1f, 1f), (ik.LeftHand.IKPositionWeight, ik.RightHand.IKPositionWeight));

        f.Press(KeyCode.Alpha2);
        f.Step(2);
        var blue = PaintAndIKSceneDriver.Colours[1];
        Assert.Equal(new Color(blue.R, blue.G, blue.B, 0.5f), driver.Canvas!.PaintColor);

        f.Press(KeyCode.H);
        f.Step(2);
        Assert.Equal((0f, 1f), (ik.LeftHand.IKPositionWeight, ik.RightHand.IKPositionWeight));
        // Switching a hand off changes its weight and leaves its target assigned.
        Assert.NotNull(ik.LeftHand.Target);

        f.Press(KeyCode.I);
        f.Step(2);
        Assert.Equal((0f, 0f), (ik.LeftHand.IKPositionWeight, ik.RightHand.IKPositionWeight));
        // H is pressed while IK is off, and the final weights of (1, 1) show that the choice of
        // hands still took effect.
        f.Press(KeyCode.H);
        f.Step(2);
        f.Press(KeyCode.I);
        f.Step(2);
        Assert.Equal((1f, 1f), (ik.LeftHand.IKPositionWeight, ik.RightHand.IKPositionWeight));
        Assert.Equal("colour: blue\nIK on, both hands", driver.Status!.Text);
    }

    [Fact]
    public void The_rolling_ball_paints_its_track_and_splashes_in_the_zone()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var driver = Load(f);
        var floor = driver.FloorPainter!;
        var track = driver.Ball!.GetComponent<WorldSpaceUVPaintingController>()!;
        // The start UV has to be taken now, because the ball's transform moves with the keys
        // below.
        var start = track.WorldToUV(driver.Ball.Transform.Position);
        f.Hold(KeyCode.RightArrow);
        f.StepSeconds(0.6f);
        f.Release(KeyCode.RightArrow);
        f.Hold(KeyCode.UpArrow);
        f.StepSeconds(0.8f);
        f.Release(KeyCode.UpArrow);
        f.Step(30);
        var rt = floor.RT!;
        Assert.False(IsSand(At(rt, start)), "no paint where the ball started");
        var zone = SceneObject.Find("Splash Zone")!.Transform;
        Assert.False(IsSand(At(rt, track.WorldToUV(zone.Position))), "no splash in the zone");
        // A control point off the ball's route: without it, a floor painted all over would pass
        // the two checks above.
        Assert.True(IsSand(At(rt, new Vector2(0.1f, 0.9f))), "paint far from the ball's path");
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Each channel may be up to 7 away from (219, 194, 143), so red passes from 212 to 226. Byte
    /// subtraction is done in int, so it cannot wrap below zero.
    /// </summary>
    private static bool IsSand(Color32 c) => Math.Abs(c.R - 219) < 8 && Math.Abs(c.G - 194) < 8 && Math.Abs(c.B - 143) < 8;
}
