/*
 * Checks engine helpers for layer masks, material render modes, gizmo drawing, particle settings
 * and UI events by calling them on a runtime that needs no window. Each test opens its own
 * HeadlessFixture first and disposes it at the end, and scene objects are made inside the
 * BuildScene callback and handed out through captured locals. The gizmo tests go through Lines,
 * which reads Runtime.Current and so needs a live fixture. It counts what a drawing call leaves in
 * the debug-draw sink, and that sink keeps the lines afterwards for closer checks.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Core.Tests;

public class UtilityEngineTests
{
    /// <summary>
    /// A layer is in the mask when the bit with its number is set. 256 is 1 &lt;&lt; 8, so it holds
    /// layer 8, while 255 holds only layers 0 to 7. int.MinValue has just bit 31 set, and -1 has
    /// every bit set.
    /// </summary>
    [Theory]
    [InlineData(8, 256, true)]
    [InlineData(8, 255, false)]
    [InlineData(0, 1, true)]
    [InlineData(31, int.MinValue, true)]
    [InlineData(3, 0, false)]
    [InlineData(3, -1, true)]
    public void Layer_mask_tests(int layer, int mask, bool expected)
    {
        using var f = new HeadlessFixture();
        SceneObject o = null!;
        // The callback assigns o before BuildScene returns, so the asserts below can use it.
        f.BuildScene(_ => o = new SceneObject("o") { Layer = layer });
        Assert.Equal(expected, o.IsInLayerMask(mask));
        Assert.Equal(expected, new LayerMask(mask).ContainsObjectLayer(o));
    }

    /// <summary>
    /// The last column is the expected render queue, where -1 is this table's own mark for "no
    /// custom queue".
    /// </summary>
    [Theory]
    [InlineData(StandardShaderUtilityQor.BlendMode.Opaque, 0f, 1, 0, 1, false, false, false, -1)]
    [InlineData(StandardShaderUtilityQor.BlendMode.Cutout, 1f, 1, 0, 1, true, false, false, 2450)]
    [InlineData(StandardShaderUtilityQor.BlendMode.Fade, 2f, 5, 10, 0, false, true, false, 3000)]
    [InlineData(StandardShaderUtilityQor.BlendMode.Transparent, 3f, 1, 10, 0, false, false, true, 3000)]
    public void Render_mode_table(StandardShaderUtilityQor.BlendMode mode, float modeValue, int src, int dst, int zWrite,
        bool alphaTest, bool alphaBlend, bool premultiply, int queue)
    {
        using var f = new HeadlessFixture();
        var m = new Material(Shader.Standard);
        // Fade leaves its own blend values, keyword and queue 3000 behind. The other rows pass
        // only if the second call also resets what their mode does not use.
        m.ChangeRenderMode(StandardShaderUtilityQor.BlendMode.Fade); // start from another mode
        m.ChangeRenderMode(mode);
        Assert.Equal(modeValue, m.GetFloat("_Mode"));
        Assert.Equal(src, m.GetInt("_SrcBlend"));
        Assert.Equal(dst, m.GetInt("_DstBlend"));
        Assert.Equal(zWrite, m.GetInt("_ZWrite"));
        Assert.Equal(alphaTest, m.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.Equal(alphaBlend, m.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal(premultiply, m.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON"));
        // RenderQueue is not compared for the -1 row; the material must report that no custom
        // queue is set.
        if (queue < 0) Assert.False(m.HasCustomRenderQueue);
        else Assert.Equal(queue, m.RenderQueue);
    }

    [Fact]
    public void An_unknown_render_mode_changes_nothing()
    {
        using var f = new HeadlessFixture();
        var m = new Material(Shader.Standard);
        m.ChangeRenderMode(StandardShaderUtilityQor.BlendMode.Cutout);
        // The cast makes a value outside the four modes in the table above. The mode value 1 and
        // queue 2450 set by Cutout must survive it.
        m.ChangeRenderMode((StandardShaderUtilityQor.BlendMode)7);
        Assert.Equal(1f, m.GetFloat("_Mode"));
        Assert.Equal(2450, m.RenderQueue);
    }

    /// <summary>
    /// Clears the sink before drawing, so the count belongs to this call alone. The lines stay in
    /// the sink until the next clear.
    /// </summary>
    private static int Lines(Action draw)
    {
        var sink = Runtime.Current!.GetModule<RenderingModule>().DebugDraw;
        sink.Clear();
        draw();
        return sink.LineCount;
    }

    /// <summary>
    /// The number of sides counts points, and edges join neighbouring points: 5 points give 4
    /// edges, and one point or fewer gives none.
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    public void Circles_have_one_edge_less_than_sides(int sides, int edges)
    {
        using var f = new HeadlessFixture();
        Assert.Equal(edges, Lines(() => GizmoUtilityQor.DrawCircleY(Vector3.Zero, 1f, sides)));
        Assert.Equal(edges, Lines(() => GizmoUtilityQor.DrawCircleXY(Vector3.Zero, 1f, sides)));
    }

    /// <summary>
    /// Five points over a full turn are 90 degrees apart, so the fifth falls on the first and the
    /// four edges close into a square.
    /// </summary>
    [Fact]
    public void A_five_sided_circle_is_a_square_in_the_horizontal_plane()
    {
        using var f = new HeadlessFixture();
        var sink = f.Runtime.GetModule<RenderingModule>().DebugDraw;
        sink.Clear();
        GizmoUtilityQor.DrawCircleY(new Vector3(0f, 2f, 0f), 1f, 5);
        var lines = sink.Lines.ToArray();
        Assert.Equal(new Vector3(1f, 2f, 0f), lines[0].From);
        // Compared to 5 decimals because points computed from angles carry rounding errors.
        Assert.Equal(0f, lines[0].To.X, 5);
        Assert.Equal(1f, lines[0].To.Z, 5);
        Assert.Equal(lines[0].From.X, lines[3].To.X, 5);
        Assert.Equal(lines[0].From.Z, lines[3].To.Z, 5);
        foreach (var l in lines) Assert.Equal(2f, l.From.Y, 5);
    }

    [Fact]
    public void A_cylinder_is_two_circles_and_sides_vertical_lines()
    {
        using var f = new HeadlessFixture();
        // Two circles of 4 edges plus one vertical line for each of the 5 points make 13. With 1
        // side the circles have no edges and only the single vertical line is left.
        Assert.Equal(4 + 4 + 5, Lines(() => GizmoUtilityQor.DrawCylinderY(Vector3.Zero, 1f, 2f, 5)));
        Assert.Equal(1, Lines(() => GizmoUtilityQor.DrawCylinderY(Vector3.Zero, 1f, 2f, 1)));
        Assert.Equal(0, Lines(() => GizmoUtilityQor.DrawCylinderY(Vector3.Zero, 1f, 2f, 0)));
        Assert.Equal(1, Lines(() => GizmoUtilityQor.DrawLine(Vector3.Zero, 90f, 2f)));
        // Reads the line left by the DrawLine call just above: 90 degrees and length 2 end at x 0,
        // y 2.
        var line = f.Runtime.GetModule<RenderingModule>().DebugDraw.Lines[0];
        Assert.Equal(0f, line.To.X, 5);
        Assert.Equal(2f, line.To.Y, 5);
    }

    [Fact]
    public void Particle_start_colour_and_emission()
    {
        using var f = new HeadlessFixture();
        ParticleSystem ps = null!;
        f.BuildScene(_ => ps = new SceneObject("ps").AddComponent<ParticleSystem>());
        var c = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        ps.SetStartColor(c);
        Assert.Equal(c, ps.GetStartColor());
        // Setting a plain colour must also leave the gradient in its single-colour mode.
        Assert.Equal(ParticleSystemGradientMode.Color, ps.Main.StartColor.Mode);
        ps.SetEmissionEnabled(false);
        Assert.False(ps.Emission.Enabled);
        ps.SetEmissionEnabled(true);
        Assert.True(ps.Emission.Enabled);
    }

    [Fact]
    public void Toggle_switch_fires_and_button_entries_accumulate_on_one_trigger()
    {
        using var f = new HeadlessFixture();
        Toggle toggle = null!;
        Button button = null!;
        f.BuildScene(_ =>
        {
            toggle = new SceneObject("toggle", true).AddComponent<Toggle>();
            button = new SceneObject("button", true).AddComponent<Button>();
        });
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);
        // The starting state is read rather than assumed, so the expected changes hold for either
        // default.
        bool start = toggle.IsOn;
        toggle.Switch();
        toggle.Switch();
        Assert.Equal(new[] { !start, start }, changes);

        // The handlers add 1, 10 and 100, so the total shows which of them ran: 11 means both
        // pointer-down handlers once, 111 adds the pointer-up one.
        int downs = 0;
        button.AddTriggerEventPointerDown(() => downs++);
        button.OnButtonDown(() => downs += 10);
        var trigger = button.GetComponent<EventTrigger>()!;
        trigger.AddEventType(EventTriggerType.PointerUp, _ => downs += 100);
        // All three registrations must share one EventTrigger, yet remain three entries even
        // though two have the same event type.
        Assert.Single(button.GetComponents<EventTrigger>());
        Assert.Equal(3, trigger.Triggers.Count);
        trigger.OnPointerDown(new PointerEventData(null));
        Assert.Equal(11, downs);
        trigger.OnPointerUp(new PointerEventData(null));
        Assert.Equal(111, downs);
    }
}
