/*
 * Drives floating text items frame by frame in a headless engine and checks where they stand, how
 * they are scaled and coloured, and when they report completion. The tests build a fixture and
 * then a rig on it. The run tests take a switched-off item from the Item helper, adjust its fields
 * and set Enabled, which plays the first frame at once; f.Step then advances the rest. The spawner
 * tests go through the rig's service or a spawner component and read the results back from HudRig.
 * Expected failures are counted in the fixture's error log, so the number of failing calls in a
 * test matters.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>The run of a floating text, its spawners and the two praise spawners.</summary>
public class FloatingTextTests
{
    private static readonly Color Start = new(1f, 0f, 0f, 1f);
    private static readonly Color End = new(0f, 0f, 1f, 0f);

    /// <summary>A label item at (100, 200) of the middle root, rising 100 units, scaled along the progress
    /// itself and coloured from red to transparent blue, not yet started.</summary>
    private static FloatingText Item(HudRig rig, float duration = 1f)
    {
        var o = new SceneObject("Item", true);
        o.Transform.SetParent(rig.Middle, false);
        o.Transform.LocalPosition = new Vector3(100f, 200f, 0f);
        var label = o.AddComponent<Text>();
        var shadow = o.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0.2f, 0.3f, 0.4f, 1f);
        var item = o.AddComponent<FloatingText>();
        // Switched off before the fields are filled, so a test can still change them; the run
        // begins when the test sets Enabled to true.
        item.Enabled = false;
        item.Duration = duration;
        item.Text = label;
        item.PositionOffset = new Vector3(0f, 100f, 0f);
        // A straight curve from (0, 0) to (1, 1) makes the scale equal to the progress, so the
        // tests can read the progress from LocalScale.X.
        item.ScaleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        // Colour and alpha have separate keys: the alpha list fades from 1 to 0, which agrees with
        // the alphas of Start and End, so the last frame can be compared with End as a whole.
        item.Gradient.SetKeys(new[] { new GradientColorKey(Start, 0f), new GradientColorKey(End, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        item.GraphicsToColor.Add(label);
        item.BaseMeshEffectToColorAlpha.Add(shadow);
        return item;
    }

    [Fact]
    public void A_one_second_run_at_60_fps_steps_below_the_end_then_lands_exactly_on_it()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        var item = Item(rig);
        var completions = new List<FloatingText>();
        item.OnCompletedSafe.AddListener(completions.Add);

        item.Enabled = true; // the first frame of the run happens here
        // Holds the progress of the frame that enabling has just played, so index 0 belongs to
        // progress 0.
        var progress = new List<float> { item.Transform.LocalScale.X };
        Assert.Equal(Start, item.Text!.Color);
        // The limit of 100 samples ends the loop even if no completion arrives; the range check
        // below then fails instead of the test hanging.
        while (completions.Count == 0 && progress.Count < 100)
        {
            f.Step();
            // The completing frame is left out, because its scale is exactly 1 and the loop below
            // demands values under 1.
            if (completions.Count == 0) progress.Add(item.Transform.LocalScale.X);
        }

        // Sixty float steps of 1/60 add up to just under 1, so one more frame may run at 0.99999...
        Assert.InRange(progress.Count, 60, 61);
        // Sample i was taken after i steps of 1/60 second, so index 30 should read 0.5. A possible
        // index 60 is expected at 1 to four decimals and must still lie below it.
        for (int i = 0; i < progress.Count; i++)
        {
            Assert.Equal(i / 60f, progress[i], 4);
            Assert.True(progress[i] < 1f);
        }
        Assert.Equal(new[] { item }, completions);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        // The start (100, 200) plus the offset (0, 100), compared without tolerance because the
        // last frame has to land on the end itself.
        Assert.Equal(new Vector3(100f, 300f, 0f), item.Transform.LocalPosition);
        Assert.Equal(End, item.Text.Color);
        var shadow = item.GetComponent<Shadow>()!.EffectColor;
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0f), shadow); // only the alpha follows
    }

    [Fact]
    public void A_run_of_no_duration_completes_inside_the_spawn_call()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        // The counter sits on the template, so the spawned copy has it in place before the run
        // starts and can witness a completion raised inside the spawn call.
        var template = HudRig.WordTemplate(f, duration: 0f, name: "Instant");
        var spawned = rig.Floating.SpawnScreenSpaceFloatingText("+3", rig.Middle, template)!;
        Assert.Equal(1, spawned.GetComponent<CompletionCounter>()!.Count);
        var late = 0;
        // Subscribed after the spawn has returned, so this listener has missed the completion; it
        // would count only if a second one were raised in the frames that follow.
        spawned.GetComponent<FloatingText>()!.OnCompletedSafe.AddListener(_ => late++);
        f.Step(5);
        Assert.Equal(0, late);
        Assert.Equal(1, spawned.GetComponent<CompletionCounter>()!.Count);
        // The item already stands at its end, 100 units above the origin of the middle root, and
        // the five extra frames have not moved it further.
        Assert.Equal(new Vector3(0f, 100f, 0f), spawned.Transform.LocalPosition);
    }

    [Fact]
    public void Without_tweening_the_item_stays_put_and_jumps_to_the_end_in_its_last_frame()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        var item = Item(rig, duration: 0.5f);
        item.ShouldTweenPosition = false;
        item.Enabled = true;
        // Half a second is 30 steps of 1/60. Enabling played progress 0, so 29 steps reach 29/30
        // with the item still at its start, and the step after the loop completes the run.
        for (int i = 0; i < 29; i++)
        {
            f.Step();
            Assert.Equal(new Vector3(100f, 200f, 0f), item.Transform.LocalPosition);
        }
        f.Step();
        Assert.Equal(new Vector3(100f, 300f, 0f), item.Transform.LocalPosition);
    }

    /// <summary>
    /// The wobble direction is the offset with x and y exchanged, scaled to length 1. An offset of
    /// (0, 100) gives (1, 0), and (100, 100) gives 0.7071 in both components. A zero offset has no
    /// direction and must give zero rather than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 1f, 0f)]
    [InlineData(100f, 100f, 0.70710677f, 0.70710677f)]
    [InlineData(100f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_wobble_runs_along_the_exchanged_components_of_the_flight(float dx, float dy, float nx, float ny)
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        var item = Item(rig);
        item.PositionOffset = new Vector3(dx, dy, 0f);
        item.UseNormalJitter = true;
        // The curve stays at 1 and both ends of the amplitude range are 10, so the displacement is
        // 10 units whatever is drawn from the range, already in the first frame.
        item.NormalJitterCurvesList.Add(AnimationCurve.Constant(0f, 1f, 1f));
        item.JitterAmplitudeRange = new Vector2(10f, 10f);
        // Makes the amplitude count in plain units; left on, 10 would be multiplied by the screen
        // width.
        item.UseJitterAmplitudeAsScreenPercentage = false;
        item.Enabled = true;
        // At progress 0 the flight adds nothing, so only the wobble moves the item: an offset of
        // (0, 100) puts it at (110, 200).
        var expected = new Vector3(100f + 10f * nx, 200f + 10f * ny, 0f);
        Assert.True(Vector3.Distance(expected, item.Transform.LocalPosition) < 1e-3f, item.Transform.LocalPosition.ToString());
        // A one-second run completes on step 60 or 61 depending on float rounding, so 61 steps
        // cover both cases.
        f.Step(61);
        // The curve is still 1 at the end, so landing on the exact target shows that the last
        // frame drops the wobble instead of relying on the curve to fade out.
        Assert.Equal(new Vector3(100f + dx, 200f + dy, 0f), item.Transform.LocalPosition); // no wobble at the end
    }

    [Fact]
    public void The_wobble_amplitude_is_a_share_of_the_screen_width()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        var item = Item(rig);
        item.UseNormalJitter = true;
        item.NormalJitterCurvesList.Add(AnimationCurve.Constant(0f, 1f, 1f));
        // The amplitude is a fraction, not a number of percents: 0.01 of the width of 1080 is 10.8
        // units, which puts the item at x 110.8. The share mode is not set here, so the test also
        // pins it as the default.
        item.JitterAmplitudeRange = new Vector2(0.01f, 0.01f);
        item.Enabled = true;
        Assert.Equal(100f + 0.01f * 1080f, item.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_wobble_without_curves_is_logged_and_the_item_flies_straight()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        var item = Item(rig);
        item.UseNormalJitter = true;
        item.Enabled = true;
        Assert.Equal(new Vector3(100f, 200f, 0f), item.Transform.LocalPosition);
        Assert.Single(f.Errors);
        f.Step(30);
        // The flight is vertical, so a wobble would show in x; x staying at 100 halfway through is
        // the proof of a straight path.
        Assert.Equal(100f, item.Transform.LocalPosition.X, 3);
        f.Step(31);
        Assert.Equal(new Vector3(100f, 300f, 0f), item.Transform.LocalPosition);
    }

    /// <summary>
    /// Both ends are filled in for both cases, so the flag alone decides. The override end is a
    /// world position, while the offset is added to the place where the run began.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_mode_ignores_the_other_modes_end(bool overrideMode)
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        var item = Item(rig);
        item.ShouldOverrideEndPosition = overrideMode;
        item.OverrideEndPosition = new Vector3(900f, 1500f, 0f);
        // Read before enabling, since the item starts to move from there.
        var startWorld = item.Transform.Position;
        item.Enabled = true;
        f.Step(61);
        if (overrideMode) Assert.Equal(new Vector3(900f, 1500f, 0f), item.Transform.Position);
        else Assert.Equal(startWorld + new Vector3(0f, 100f, 0f), item.Transform.Position);
    }

    [Fact]
    public void Enabling_again_starts_a_new_run_from_where_the_item_stands()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        var item = Item(rig);
        int done = 0;
        item.OnCompletedSafe.AddListener(_ => done++);
        item.Enabled = true;
        f.Step(61);
        // Switching the object off and on restarts the finished run. The offset is added to the
        // current place, so y goes from 200 to 300 in the first run and to 400 in the second.
        item.SceneObject.SetActive(false);
        item.SceneObject.SetActive(true);
        f.Step(61);
        Assert.Equal(2, done);
        Assert.Equal(new Vector3(100f, 400f, 0f), item.Transform.LocalPosition);

        // Deactivated halfway: the run ends without a completion.
        item.SceneObject.SetActive(false);
        item.SceneObject.SetActive(true);
        f.Step(10);
        item.SceneObject.SetActive(false);
        // Ten of about sixty frames have been played, so 80 more would be enough to finish the run
        // if it were still going on while inactive.
        f.Step(80);
        Assert.Equal(2, done);
    }

    [Fact]
    public void Starting_colours_recolour_the_gradient_keys_and_keep_their_times_and_alphas()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        var item = Item(rig);
        var green = new Color(0f, 1f, 0f, 1f);
        item.SetStartingColors(green);
        Assert.Equal(new[] { 0f, 1f }, Array.ConvertAll(item.Gradient.ColorKeys, k => k.Time));
        Assert.All(item.Gradient.ColorKeys, k => Assert.Equal(green, k.Color));
        Assert.Equal(new[] { 1f, 0f }, Array.ConvertAll(item.Gradient.AlphaKeys, k => k.Alpha));
        // The label takes the colour at once, although the item is still disabled and has played
        // no frame.
        Assert.Equal(green, item.Text!.Color);
    }

    // ---------------------------------------------------------------- spawners

    [Fact]
    public void The_four_spawners_place_their_items_as_told()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        RectTransform other = null!, target = null!;
        // The cast relies on the second constructor argument giving the object a RectTransform,
        // which AnchoredPosition needs.
        other = (RectTransform)new SceneObject("Other", true).Transform;
        other.SetParent(rig.Canvas, false);
        // The two objects are moved to different places, so an item put under the wrong root or
        // sent to the wrong end would fail the position checks.
        other.AnchoredPosition = new Vector2(-300f, 0f);
        target = (RectTransform)new SceneObject("Target", true).Transform;
        target.SetParent(rig.Canvas, false);
        target.AnchoredPosition = new Vector2(400f, 800f);

        var world = rig.Floating.SpawnWorldSpaceFloatingText("world", new Vector3(1f, 2f, 3f))!;
        Assert.Null(world.Transform.Parent);
        // The plain mode moves the item in x and y of its local space, at z 0.
        Assert.Equal(new Vector3(1f, 2f, 0f), world.Transform.Position);

        // A point is taken as a world position, even though the item becomes a child of the middle
        // root.
        var atPoint = rig.Floating.SpawnScreenSpaceFloatingText("point", new Vector3(50f, 60f, 0f))!;
        Assert.Same(rig.Middle, atPoint.Transform.Parent);
        Assert.Equal(new Vector3(50f, 60f, 0f), atPoint.Transform.Position);

        // With a root instead of a point, the item goes under that root and starts at the root's
        // own position.
        var atRoot = rig.Floating.SpawnScreenSpaceFloatingText("root", other)!;
        Assert.Same(other, atRoot.Transform.Parent);
        Assert.Equal(other.Position, atRoot.Transform.Position);

        // The start point (100, 100) and the start offset (0, 10) add up to (100, 110). The end is
        // the target's position plus the end offset (5, 0), and passing a target is what turns the
        // override mode on.
        var flying = rig.Floating.SpawnScreenSpaceFloatingText("fly", null, null, new Vector3(100f, 100f, 0f),
            new Vector3(0f, 10f, 0f), new Vector3(5f, 0f, 0f), target)!;
        var item = flying.GetComponent<FloatingText>()!;
        Assert.Equal(new Vector3(100f, 110f, 0f), flying.Transform.Position);
        Assert.True(item.ShouldOverrideEndPosition);
        Assert.Equal(target.Position + new Vector3(5f, 0f, 0f), item.OverrideEndPosition);

        Assert.Equal(new[] { "world", "point", "root", "fly" }, HudRig.ItemTexts());
        Assert.All(HudRig.Items(), i => Assert.True(i.Enabled));
        f.Step(61);
        Assert.Equal(target.Position + new Vector3(5f, 0f, 0f), flying.Transform.Position);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Missing_templates_roots_and_ends_are_logged()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        // A missing end target does not prevent the spawn: the item appears in the plain offset
        // mode and the problem is logged.
        var noEnd = rig.Floating.SpawnScreenSpaceFloatingText("lost", null, null, new Vector3(10f, 10f, 0f), Vector3.Zero, Vector3.Zero, null)!;
        Assert.False(noEnd.GetComponent<FloatingText>()!.ShouldOverrideEndPosition);
        Assert.Equal("lost", HudRig.ItemTexts()[0]);

        rig.Floating.FloatingTextWordTemplate = null;
        Assert.Null(rig.Floating.SpawnScreenSpaceFloatingText("nothing"));
        // The template is put back first, so that the next null result can come only from the
        // missing root.
        rig.Floating.FloatingTextWordTemplate = rig.Template;
        rig.Floating.FloatingTextScreenMiddleRoot = null;
        Assert.Null(rig.Floating.SpawnScreenSpaceFloatingText("nowhere"));
        // Three calls with something missing leave three errors, including the one that still
        // spawned its item.
        Assert.Equal(3, f.Errors.Length);
    }

    [Fact]
    public void The_service_is_found_again_after_the_cached_one_is_gone()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        // This read makes the service the cached one, which the rest of the test needs: after the
        // destruction Instance must give null and not the dead component, and must then find the
        // new one.
        Assert.Same(rig.Floating, FloatingTextUI.Instance);
        EngineObject.DestroyImmediate(rig.Floating);
        Assert.Null(FloatingTextUI.Instance);
        var again = rig.Canvas.SceneObject.AddComponent<FloatingTextUI>();
        Assert.Same(again, FloatingTextUI.Instance);
    }

    [Fact]
    public void The_praise_spawner_shows_its_list_in_turn_from_the_second_word()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        var spawner = new SceneObject("Praise").AddComponent<SpawnFloatingTextEffect>();
        // The index is raised before it is used, so the first word comes from index 1. The list
        // holds four words, so the fourth spawn wraps to index 0 and the fifth shows index 1
        // again.
        for (int i = 0; i < 5; i++) spawner.Spawn();
        Assert.Equal(new[] { "Cool!", "Great!", "Awesome!", "Nice!", "Cool!" }, HudRig.ItemTexts());
        // The counter itself is not wrapped; the word comes from its remainder, here 5 % 4 = 1.
        Assert.Equal(5, spawner._currentIndex);
        Assert.All(HudRig.Items(), i => Assert.Same(rig.Middle, i.Transform.Parent));
    }

    [Fact]
    public void The_praise_spawner_samples_at_random_and_shows_over_a_world_object()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        Camera camera = null!;
        var o = new SceneObject("Praise");
        var spawner = o.AddComponent<SpawnFloatingTextEffect>();
        spawner.UseRandomSampling = true;
        for (int i = 0; i < 20; i++) spawner.Spawn();
        Assert.All(HudRig.ItemTexts(), t => Assert.Contains(t, spawner.TextList));
        // With several words in the list, twenty draws that all agree would mean that nothing is
        // being sampled.
        Assert.True(HudRig.ItemTexts().Distinct().Count() > 1);
        // Random sampling leaves the counter for the ordered mode untouched.
        Assert.Equal(0, spawner._currentIndex);

        camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        // The spawner gets its camera through the manager, so this has to exist before the next
        // Spawn call can project the target.
        new SceneObject("Cameras").AddComponent<CameraManager>().Camera = camera;
        var target = new SceneObject("Target").Transform;
        target.Position = new Vector3(1f, 1f, 0f);
        spawner.WorldToScreenTransform = target;
        spawner.Spawn();
        // Items come in spawn order, so the last one is the item placed over the target and not
        // one of the twenty before it.
        var last = HudRig.Items()[^1];
        var screen = camera.WorldToScreenPoint(target.Position);
        Assert.Equal(screen.X, last.Transform.Position.X, 2);
        Assert.Equal(screen.Y, last.Transform.Position.Y, 2);
    }

    [Fact]
    public void Spawners_with_no_words_or_no_service_log_and_show_nothing()
    {
        using var f = new HeadlessFixture();
        var rig = HudRig.Build(f);
        var effect = new SceneObject("Praise").AddComponent<SpawnFloatingTextEffect>();
        effect.TextList.Clear();
        effect.Spawn();
        var bag = new SceneObject("Bag").AddComponent<SpawnCustomFloatingTextsController>();
        bag.TextList.Clear();
        bag.Spawn();
        bag.Spawn();
        Assert.Empty(HudRig.Items());
        // One error from the effect and two from the bag, which logs on both attempts and not just
        // on the first.
        Assert.Equal(3, f.Errors.Length);

        // Emptied so that the error counted below belongs to the missing service alone; the new
        // spawner keeps its default words.
        f.Log.Clear();
        EngineObject.DestroyImmediate(rig.Floating);
        new SceneObject("Praise 2").AddComponent<SpawnFloatingTextEffect>().Spawn();
        Assert.Empty(HudRig.Items());
        Assert.Single(f.Errors);
    }

    /// <summary>
    /// Plays a bag in a fixture of its own, so that two runs share nothing but the seed. The texts
    /// are collected before the fixture is disposed on return.
    /// </summary>
    private static List<string> BagRun(int seed, int count)
    {
        using var f = new HeadlessFixture(seed: seed);
        HudRig.Build(f);
        var bag = new SceneObject("Bag").AddComponent<SpawnCustomFloatingTextsController>();
        for (int i = 0; i < count; i++) bag.Spawn();
        return HudRig.ItemTexts();
    }

    [Fact]
    public void The_praise_bag_shows_every_word_once_a_pass_and_repeats_with_its_seed()
    {
        var words = new[] { "Fantastic!", "Great!", "Awesome!", "Wow!", "Amazing!" };
        var run = BagRun(7, 10);
        // Ten spawns over five words make two passes. Sorting both sides ignores the random order
        // and checks that no word is missing or doubled within a pass.
        Assert.Equal(words.OrderBy(w => w), run.Take(5).OrderBy(w => w));
        Assert.Equal(words.OrderBy(w => w), run.Skip(5).OrderBy(w => w));
        Assert.Equal(run, BagRun(7, 10));
        // Relies on these two seeds giving different orders. Two passes of five words have 120 *
        // 120 = 14400 orders, so a clash is unlikely but possible if the way the bag draws is
        // changed.
        Assert.NotEqual(run, BagRun(8, 10));
    }
}
