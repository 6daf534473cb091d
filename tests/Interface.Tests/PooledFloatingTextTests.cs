/*
 * Checks pooled floating texts: where each spawn starts, ends and is parented, what progress an
 * item reports, and how it returns to the pool. Build makes a screen and a world template, then a
 * scene with a canvas and, by default, a FloatingTextController, and runs one frame. A test spawns
 * through that service or through FloatingTextProxy, steps the fixture and reads the item's
 * transform, text and events. An item takes its first step inside the spawn call, so its reported
 * progress is one frame ahead of the frames a test has stepped, and the expected numbers depend on
 * that.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>The pooled floating texts: the spawners, the item's run and progress, the companions and the proxy.</summary>
public class PooledFloatingTextTests
{
    /// <summary>
    /// Build fills the fields before returning the rig. Service stays null when Build is told to
    /// leave the service out, so a test that does so has to go through the proxy.
    /// </summary>
    private sealed class Rig
    {
        public FloatingTextController Service = null!;
        public RectTransform Canvas = null!;
        public RectTransform Parent = null!;
        public RectTransform DefaultStart = null!;
        public RectTransform StartRect = null!;
        public RectTransform EndRect = null!;
        public SceneObject ScreenTemplate = null!;
        public SceneObject WorldTemplate = null!;
        public Transform WorldParent = null!;
    }

    // A 1080x1920 screen canvas at scale 1 with the service, its default parent and start, two more rectangles,
    // a label template for the screen and one for the world; both run for one second.
    private static Rig Build(HeadlessFixture f, float duration = 1f, bool linear = false, bool withService = true, bool withFloatingTextUI = false)
    {
        Screen.SetResolution(1080, 1920);
        // The templates are made before the scene, because the callback below hands them to the
        // service.
        var rig = new Rig
        {
            ScreenTemplate = Template(f, "Screen Text", true, duration, linear),
            WorldTemplate = Template(f, "World Text", false, duration, linear),
        };
        f.BuildScene(_ =>
        {
            var canvasObject = new SceneObject("Canvas", true);
            canvasObject.AddComponent<Canvas>();
            rig.Canvas = (RectTransform)canvasObject.Transform;
            rig.Parent = CurrencyRig.Child(rig.Canvas, "Texts");
            rig.DefaultStart = CurrencyRig.Child(rig.Canvas, "Default Start");
            rig.StartRect = CurrencyRig.Child(rig.Canvas, "Start");
            rig.EndRect = CurrencyRig.Child(rig.Canvas, "End");
            rig.WorldParent = new SceneObject("World Texts").Transform;
            // This switch and withFloatingTextUI are independent, so a proxy test can offer the
            // pooled path, both paths or neither.
            if (withService)
            {
                rig.Service = new SceneObject("Floating Texts").AddComponent<FloatingTextController>();
                rig.Service.ScreenSpaceCanvasRectTransform = rig.Canvas;
                rig.Service.DefaultScreenSpaceFloatingTextTemplate = rig.ScreenTemplate;
                rig.Service.DefaultScreenSpaceParentRectTransform = rig.Parent;
                rig.Service.DefaultScreenSpaceStartRectTransform = rig.DefaultStart;
                rig.Service.DefaultWorldSpaceFloatingTextTemplate = rig.WorldTemplate;
                rig.Service.DefaultWorldSpaceParentTransform = rig.WorldParent;
            }
            if (withFloatingTextUI)
            {
                var ui = canvasObject.AddComponent<FloatingTextUI>();
                ui.FloatingTextWordTemplate = HudRig.WordTemplate(f, 1f);
                ui.FloatingTextScreenMiddleRoot = rig.Parent;
            }
        });
        // With the canvas at scale 1 these are pixel positions too. The expected values in
        // ScreenOverloads are worked out from them, so the two must change together.
        rig.DefaultStart.Position = new Vector3(200f, 300f, 0f);
        rig.StartRect.Position = new Vector3(50f, 60f, 0f);
        rig.EndRect.Position = new Vector3(700f, 800f, 0f);
        f.Step();
        return rig;
    }

    private static SceneObject Template(HeadlessFixture f, string name, bool screen, float duration, bool linear)
    {
        // Objects created inside this scope are built as templates. Returning from within the
        // using still closes the scope, so the caller can go on to build its scene.
        using (f.Runtime.BeginTemplateBuild())
        {
            var o = new SceneObject(name, screen);
            var label = o.AddComponent<Text>();
            o.AddComponent<TextDisplayProviderEngineUI>().TextComponent = label;
            var item = o.AddComponent<GenericPositioningController>();
            item.EditorReset();
            // The template's item is switched off, so a spawn has to enable its copy before it can
            // run; a cleared item is expected to be disabled again.
            item.Enabled = false;
            item.Duration = duration;
            // Makes the share of the way equal to the share of the time, which a check in mid-run
            // needs. Otherwise the component's own curve applies and the tests look only at the
            // start and the end.
            if (linear) item.PositionLerpCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            return o;
        }
    }

    /// <summary>
    /// Measures the distance over x, y and z together, so float error passes but an offset of one
    /// unit on any axis fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, what + ": expected " + expected + ", got " + actual);
    }

    /// <summary>
    /// The start offset goes on every start. With no end given, the end is the offset start plus
    /// the displacement: 310 + 480 = 790. Point to point carries the start offset over to its end,
    /// 100 + 10 = 110, and takes no end offset. The three overloads with a rectangle add the end
    /// offset to their end: 700 + 108 = 808 for the rectangle, 300 + 108 = 408 for the point.
    /// </summary>
    public static IEnumerable<object[]> ScreenOverloads() => new[]
    {
        // overload, start, end (start offset (0, 10, 0), end offset (108, 0, 0), displacement (0, 480, 0) in canvas units)
        new object[] { "default start", new Vector3(200f, 310f, 0f), new Vector3(200f, 790f, 0f) },
        new object[] { "point", new Vector3(100f, 110f, 0f), new Vector3(100f, 590f, 0f) },
        new object[] { "point to point", new Vector3(100f, 110f, 0f), new Vector3(300f, 110f, 0f) },
        new object[] { "rect to rect", new Vector3(50f, 70f, 0f), new Vector3(808f, 800f, 0f) },
        new object[] { "point to rect", new Vector3(100f, 110f, 0f), new Vector3(808f, 800f, 0f) },
        new object[] { "rect to point", new Vector3(50f, 70f, 0f), new Vector3(408f, 100f, 0f) },
    };

    [Theory]
    [MemberData(nameof(ScreenOverloads))]
    public void Each_screen_spawn_runs_from_its_start_to_its_end_under_the_default_parent(string overload, Vector3 start, Vector3 end)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        var service = rig.Service;
        // The displacement is held in canvas units: 480 is a quarter of the canvas height of 1920.
        Assert.Equal(new Vector3(0f, 480f, 0f), service._defaultScreenSpaceDeltaPositionOffset);
        // Offsets are fractions of the canvas size: 10/1920 of the height gives 10 units, and 0.1
        // of the 1080 width on the next line gives 108.
        service.DefaultScreenSpaceStartPositionOffsetNormalized = new Vector3(0f, 10f / 1920f, 0f);
        service.DefaultScreenSpaceEndPositionOffsetNormalized = new Vector3(0.1f, 0f, 0f);
        var p = new Vector3(100f, 100f, 0f);
        var q = new Vector3(300f, 100f, 0f);
        var item = overload switch
        {
            "default start" => service.SpawnScreenSpaceFloatingText("a"),
            "point" => service.SpawnScreenSpaceFloatingText("a", p),
            "point to point" => service.SpawnScreenSpaceFloatingText("a", p, q),
            "rect to rect" => service.SpawnScreenSpaceFloatingText("a", rig.StartRect, rig.EndRect),
            "point to rect" => service.SpawnScreenSpaceFloatingText("a", p, rig.EndRect),
            _ => service.SpawnScreenSpaceFloatingText("a", rig.StartRect, q),
        };
        Assert.NotNull(item);
        Assert.True(item!.IsScreenSpace);
        Assert.Same(rig.Parent, item.Transform.Parent);
        Assert.Equal("a", item.GetComponent<Text>()!.Text);
        // Read before any frame is stepped, so the spawn call itself must have placed the item.
        Near(start, item.Transform.Position, "start");
        // Outlasts the one-second run, so the item has stopped at its end.
        f.StepSeconds(1.1f);
        Near(end, item.Transform.Position, "end");
    }

    [Fact]
    public void A_world_spawn_rises_by_the_default_displacement_under_the_world_parent()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        var item = rig.Service.SpawnWorldSpaceFloatingText("w", new Vector3(1f, 2f, 3f))!;
        Assert.False(item.IsScreenSpace);
        Assert.Same(rig.WorldParent, item.Transform.Parent);
        Near(new Vector3(1f, 2f, 3f), item.Transform.Position, "start");
        f.StepSeconds(1.1f);
        // The default world displacement is one unit up, from y = 2 to y = 3; canvas size plays no
        // part in it.
        Near(new Vector3(1f, 3f, 3f), item.Transform.Position, "end");
    }

    [Fact]
    public void An_item_follows_a_start_that_moves_during_its_run()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, duration: 1f, linear: true);
        var end = new Vector3(600f, 100f, 0f);
        var item = rig.Service.SpawnScreenSpaceFloatingText("m", rig.StartRect, end)!;
        // Thirty frames are half the run, while the start climbs from y = 60 to y = 360 ahead of
        // each step. The item must be midway between the moved start and the end, at (325, 230,
        // 0); a start remembered from the spawn would give (325, 80, 0).
        for (int i = 1; i <= 30; i++)
        {
            rig.StartRect.Position = new Vector3(50f, 60f + 10f * i, 0f);
            f.Step();
        }
        // The last placement used the start as it stood then (its first step ran inside the spawn, one frame's
        // time ahead), so the item keeps its share of the way from the moving start.
        Near(Vector3.Lerp(new Vector3(50f, 360f, 0f), end, 30f / 60f), item.Transform.Position, "halfway");
    }

    [Fact]
    public void The_progress_report_passes_1_once_in_the_last_running_frame_then_reads_exactly_1()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, duration: 0.5f);
        var reports = new List<float>();
        var item = rig.Service.SpawnScreenSpaceFloatingText("p", new Vector3(10f, 10f, 0f));
        item!.OnCurrentNormalizedDurationFactorChanged.AddListener(reports.Add);
        // The spawn's own report came before this listener existed. Clearing also drops anything
        // reported while the listener was being added, so the list begins with the first step
        // below.
        reports.Clear();
        var completed = new List<GenericPositioningController>();
        rig.Service.OnFloatingTextCompleted.AddListener(completed.Add);
        // Steps of 0.2 s in a 0.5 s run give about 0.4333, 0.8333 and 1.2333, then the closing 1.
        // Five steps but only four reports means that the item falls silent once it has completed.
        f.Step(5, 0.2f);

        // The first step ran inside the spawn with the previous frame's 1/60 s.
        float first = 1f / 60f;
        Assert.Equal(new[] { (first + 0.2f) / 0.5f, (first + 0.4f) / 0.5f, (first + 0.6f) / 0.5f, 1f }.Select(r => MathF.Round(r, 4)),
            reports.Select(r => MathF.Round(r, 4)));
        // Compared without rounding, because the four-digit rounding above would also accept
        // 0.99996.
        Assert.Equal(1f, reports[^1]);
        Assert.Single(reports, r => r > 1f);
        Assert.Equal(new[] { item }, completed);
        Assert.Equal(1f, item.CurrentNormalizedDurationFactor);
    }

    [Fact]
    public void Clearing_completes_every_running_item_at_once_and_returns_each_to_the_pool()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        var started = new List<GenericPositioningController>();
        var completed = new List<GenericPositioningController>();
        // Both listeners are attached before the first spawn, so the lists hold every item in
        // spawn order and can be compared with the array directly.
        rig.Service.OnFloatingTextStarted.AddListener(started.Add);
        rig.Service.OnFloatingTextCompleted.AddListener(completed.Add);
        var items = new[]
        {
            rig.Service.SpawnScreenSpaceFloatingText("1", new Vector3(10f, 10f, 0f))!,
            rig.Service.SpawnScreenSpaceFloatingText("2", rig.StartRect, rig.EndRect)!,
            rig.Service.SpawnWorldSpaceFloatingText("3", Vector3.Zero)!,
        };
        // Ten frames are about 0.17 s of a one-second run, so all three items are still under way
        // when they are cleared.
        f.Step(10);
        rig.Service.ClearAllTexts();

        Assert.Equal(items, started);
        Assert.Equal(items, completed);
        var pool = Pool.Instance!;
        foreach (var item in items)
        {
            Assert.False(item.SceneObject.ActiveSelf);
            Assert.False(item.Enabled);
            Assert.Same(pool.Transform, item.Transform.Parent);
        }
        // Clearing moves an item to its end instead of leaving it in mid-flight. No end offset is
        // set in this test, so that end is the rectangle's own (700, 800).
        Near(new Vector3(808f - 108f, 800f, 0f), items[1].Transform.Position, "landed on its end");

        // The next spawns take the waiting items again, and nothing is completed twice.
        var again = rig.Service.SpawnScreenSpaceFloatingText("again", new Vector3(1f, 1f, 0f))!;
        Assert.Contains(again, items);
        Assert.Equal("again", again.GetComponent<Text>()!.Text);
        // The first clear completed three items and this one completes the reused item, which
        // makes 4. A higher count would mean that waiting items were completed again.
        rig.Service.ClearAllTexts();
        Assert.Equal(4, completed.Count);
    }

    [Fact]
    public void Companions_follow_the_progress_without_clamping()
    {
        using var f = new HeadlessFixture();
        Screen.SetResolution(1080, 1920);
        SceneObject template;
        using (f.Runtime.BeginTemplateBuild())
        {
            template = new SceneObject("Rich Text", true);
            var label = template.AddComponent<RichText>();
            template.AddComponent<TextDisplayProviderRich>().EditorReset();
            var group = template.AddComponent<CanvasGroup>();
            var item = template.AddComponent<GenericPositioningController>();
            item.Enabled = false;
            item.Duration = 1f;
            var scale = template.AddComponent<ScaleNormalizedController>();
            scale.EditorReset();
            scale.Curve = AnimationCurve.Linear(0f, 0f, 1f, 2f); // overshoots the range at the end
            var fade = template.AddComponent<CanvasGroupNormalizedController>();
            fade.EditorReset();
            var size = template.AddComponent<RichTextSizeNormalizedController>();
            size.EditorReset();
            size.ValueOnEnable = 1f;
            // Bound on the template, while the asserts below read the spawned object, so the
            // bindings have to lead to the copy's own components. The size controller is left
            // unbound and acts only when enabled.
            item.OnCurrentNormalizedDurationFactorChanged.BindDynamic(scale.UpdateValueByNormalizedFactor);
            item.OnCurrentNormalizedDurationFactorChanged.BindDynamic(fade.UpdateValueByNormalizedFactor);
            Assert.Same(label, size.Text);
            Assert.Same(group, fade.CanvasGroup);
        }
        // Build's own label templates are not used here; the rich template is passed to the spawn
        // and takes the place of the default.
        var rig = Build(f);
        var spawned = rig.Service.SpawnScreenSpaceFloatingText("rich", new Vector3(5f, 5f, 0f), template)!;
        var o = spawned.SceneObject;
        Assert.Equal("rich", o.GetComponent<RichText>()!.Text);
        Assert.Equal(75f, o.GetComponent<RichText>()!.FontSize); // set on enable from its own value, unbound
        Assert.Equal(0f, o.GetComponent<CanvasGroup>()!.Alpha, 2);
        f.StepSeconds(0.5f);
        // Half way the curve reads 1 and the scale 1.5; at the end the curve reads 2 and the scale
        // 2. Clamping the factor to 1 would hold the scale at 1.5. One decimal is enough here
        // because progress does not stop exactly at 0.5.
        Assert.Equal(1.5f, o.Transform.LocalScale.X, 1);
        Assert.Equal(0.5f, o.GetComponent<CanvasGroup>()!.Alpha, 1);
        f.StepSeconds(0.6f);
        Assert.Equal(2f, o.Transform.LocalScale.X);
        Assert.Equal(1f, o.GetComponent<CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// The item's name tells which path made it: the instantiating path gives "Word(Clone)", the
    /// pool keeps the template's name. The pooled service is present in both rows, so the first row
    /// shows a real preference.
    /// </summary>
    [Theory]
    [InlineData(true, "Word(Clone)")]
    [InlineData(false, "World Text")]
    public void The_proxy_prefers_the_instantiating_path_and_falls_back_to_the_pool(bool withFloatingTextUI, string itemName)
    {
        using var f = new HeadlessFixture();
        Build(f, withFloatingTextUI: withFloatingTextUI);
        // Build puts no proxy in the scene, so Instance has to supply one; asking again below must
        // give the same object and not a second one.
        var proxy = FloatingTextProxy.Instance!;
        Assert.Equal("FloatingTextProxy", proxy.SceneObject.Name);
        var item = proxy.SpawnWorldSpaceFloatingText("hi", new Vector3(0f, 1f, 0f));
        Assert.NotNull(item);
        Assert.Equal(itemName, item!.Name);
        Assert.Same(proxy, FloatingTextProxy.Instance);
    }

    [Fact]
    public void A_pooled_screen_text_without_a_root_goes_under_the_default_parent()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        var viaProxy = FloatingTextProxy.Instance!.SpawnScreenSpaceFloatingText("no root");
        // Called without a parent, the full form must choose the default parent by itself, just as
        // the call through the proxy does.
        var direct = rig.Service.SpawnScreenSpaceFloatingTextFull("full", startPosition: new Vector3(5f, 5f, 0f));
        Assert.NotNull(viaProxy);
        Assert.Same(rig.Parent, viaProxy!.Transform.Parent);
        Assert.Same(rig.Parent, direct!.Transform.Parent);
        Assert.Empty(f.Errors);
        // A world text without a root stays under the pool.
        Assert.Same(Pool.Instance!.Transform, rig.Service.SpawnWorldSpaceFloatingTextFull("w")!.Transform.Parent);
    }

    [Fact]
    public void A_proxy_with_neither_path_reports_and_shows_nothing()
    {
        using var f = new HeadlessFixture();
        // FloatingTextUI is off by default, so leaving out the service removes both paths. The
        // proxy must then return null and log an error, not throw.
        Build(f, withService: false);
        Assert.Null(FloatingTextProxy.Instance!.SpawnScreenSpaceFloatingText("lost"));
        Assert.Contains(f.Errors, e => e.StartsWith("FloatingTextProxy - neither a FloatingTextUI nor a FloatingTextController", StringComparison.Ordinal));
    }
}
