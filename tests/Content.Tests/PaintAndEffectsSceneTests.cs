/*
 * Drives the paint-and-effects scene with simulated keys and pointer input, then reads the results
 * from its driver component and from the painted render textures. A test creates a fixture, Load
 * brings up the scene and returns the driver, and input is queued before the steps that play it.
 * Painting is judged by copying a texture's pixels beforehand and counting how many differ later,
 * so the copy has to be taken before the input runs.
 */
using System.Numerics;
using Content;
using Content.Scenes;
using Platform;
using Testing;

namespace Content.Tests;

public class PaintAndEffectsSceneTests
{
    /// <summary>
    /// The scene is stepped before the driver is handed over, so its setup has run by the time a
    /// test reads the driver's fields.
    /// </summary>
    private static PaintAndEffectsDriver Load(HeadlessFixture f, int frames = 4)
    {
        f.Runtime.Scenes.LoadSceneNow("paint-and-effects");
        f.Step(frames);
        return EngineObject.FindObjectOfType<PaintAndEffectsDriver>()!;
    }

    private static Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Both arrays must come from the same texture: the loop runs to a.Length, and a shorter b
    /// would throw.
    /// </summary>
    private static int Differing(Color32[] a, Color32[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
            if (!a[i].Equals(b[i])) n++;
        return n;
    }

    [Fact]
    public void The_level_fills_the_voxels_and_Enter_replays_it_with_a_fresh_set()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        // ToArray takes a copy, so the replay can change the live list while these references to
        // the first set stay available for the check that they were destroyed.
        var first = d.Voxels!.ChunkInstanceList.ToArray();
        Assert.Equal(50, first.Length);
        Assert.Equal(1, d.Setups);
        Assert.Equal(new Vector3(-1f, 0.25f, 4.9f), first[0].Transform.Position);

        f.Input().Tap(KeyCode.Return);
        f.Step(6);
        Assert.True(d.Flow!.IsInGameplay);
        Assert.Equal(2, d.Setups);
        Assert.Equal(50, d.Voxels.ChunkInstanceList.Count);
        Assert.All(first, c => Assert.False(c.IsAlive));
        // Fifty children, and not a hundred, shows that the old set has left the hierarchy as well
        // as the list.
        Assert.Equal(50, d.Voxels.Transform.ChildCount);
        Assert.Contains("set up 2 times", d.Status!.Text);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void G_F_and_V_switch_the_camera_effects_and_plus_and_minus_step_the_saturation()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        Assert.False(d.Grayscale!.Enabled || d.Fog!.Enabled || d.Visor!.Enabled);
        // The taps are spread up to offset 10 and the 12 steps below outlast them. Two plus taps
        // and one minus tap should leave the saturation at 0.1.
        f.Input().Tap(KeyCode.G).Tap(KeyCode.F, 2).Tap(KeyCode.V, 4).Tap(KeyCode.Equals, 6).Tap(KeyCode.Equals, 8).Tap(KeyCode.Minus, 10);
        f.Step(12);
        Assert.True(d.Grayscale.Enabled && d.Fog!.Enabled && d.Visor!.Enabled);
        Assert.True(d.VisorInset!.ActiveSelf);
        Assert.Equal(0.1f, d.Saturation, 4);
        Assert.Contains("grayscale on (saturation 0.1)   fog on   visor on", d.Status!.Text);

        f.Input().Tap(KeyCode.V);
        f.Step(2);
        Assert.False(d.Visor.Enabled);
        Assert.False(d.VisorInset.ActiveSelf);
    }

    [Fact]
    public void A_drag_over_the_vase_paints_it_the_tool_follows_and_Space_wipes_it()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var painter = d.Painter!;
        // Cloning keeps the blank pixels in an array of their own, whatever ReadPixels does with
        // the one it returns.
        var blank = (Color32[])Graphics.Device.ReadPixels(painter.RT!).Clone();
        var centre = PaintAndEffectsScene.VaseCentre;
        float r = PaintAndEffectsScene.VaseRadius;
        // With x at 0.2 either way, x squared is 0.04, so this z puts the point exactly VaseRadius
        // from the vase's vertical axis, on its -Z side. The radius must be at least 0.2, or the
        // root is not a number.
        var from = Screen(centre + new Vector3(-0.2f, 0.3f, -MathF.Sqrt(r * r - 0.04f)));
        var to = Screen(centre + new Vector3(0.2f, 0.3f, -MathF.Sqrt(r * r - 0.04f)));
        f.Input().Drag(from, to, 4);
        f.Step(6);
        Assert.True(painter.DidStartToDraw);
        Assert.True(painter.ToolObject!.ActiveSelf);
        Assert.True(Differing(blank, Graphics.Device.ReadPixels(painter.RT!)) > 20);

        f.Input().Tap(KeyCode.H);
        f.Step(2);
        Assert.True(painter.UseHueColor);
        f.Input().Tap(KeyCode.Space);
        f.Step(2);
        // Zero differences means the wipe restores the exact starting pixels, here with hue
        // colouring switched on.
        Assert.Equal(0, Differing(blank, Graphics.Device.ReadPixels(painter.RT!)));

        // Off the vase the brush tip hides.
        f.Input().MoveTo(Screen(PaintAndEffectsScene.PatchCentre));
        f.Step(2);
        Assert.False(painter.ToolObject.ActiveSelf);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_ball_rolled_into_the_grass_is_followed_cuts_blades_and_paints_the_soil()
    {
        using var f = new HeadlessFixture(GameContent.Create());
        var d = Load(f);
        var blades = d.Blades!;
        Assert.Equal(blades.Main.MaxParticles, blades.ParticleCount);
        Assert.False(d.Grass!.HasTransform);
        var soil = SceneObject.Find("Soil")!.GetComponent<UVPaintingController>()!;
        var before = (Color32[])Graphics.Device.ReadPixels(soil.RT!).Clone();

        f.Input().Press(KeyCode.W);
        // Steps until the grass picks up a transform, for at most 240 frames. The assertion after
        // the loop tells arrival from running out of frames.
        for (int i = 0; i < 240 && !d.Grass.HasTransform; i++) f.Step();
        Assert.True(d.Grass.HasTransform);
        Assert.Same(d.Ball!.Transform, d.Kill!.TargetTransform);
        Assert.Same(d.Ball.Transform, d.Turn!.TargetTransform);
        f.Step(20);
        // The system was full at the start, so a count below MaxParticles means blades have gone.
        Assert.True(blades.ParticleCount < blades.Main.MaxParticles);
        Assert.True(Differing(before, Graphics.Device.ReadPixels(soil.RT!)) > 0);
        Assert.Empty(f.Errors);
    }
}
