/*
 * Checks that an arrow choice moves its index one step at a time, wraps or stops at the ends and
 * reports changes through an event, and that an indexed text effect raises the entry it is asked
 * for. Several tests go through Build, which returns the controller with a list filled by a
 * listener, so the stored index and the raised values can be compared. The button and sound tests
 * build their own scenes, because they need an active object wired to other components. Logged
 * errors are read from the fixture.
 */
using Platform;
using Testing;

namespace Interface.Tests;

public class ArrowChoiceTests
{
    /// <summary>
    /// The object is inactive while it is set up and the listener is added after the build, so the
    /// starting index leaves no entry and a test sees what its own calls raise.
    /// </summary>
    private static (ArrowChoiceController arrows, List<int> raised) Build(HeadlessFixture f, int count = 5, int index = 0, bool loop = true)
    {
        ArrowChoiceController a = null!;
        f.BuildScene(_ =>
        {
            var o = new SceneObject("arrows");
            o.SetActive(false);
            a = o.AddComponent<ArrowChoiceController>();
            a.ItemCount = count;
            a.CurrentItemIndex = index;
            a.LoopItems = loop;
        });
        var raised = new List<int>();
        a.OnCurrentItemIndexChanged.AddListener(raised.Add);
        return (a, raised);
    }

    /// <summary>
    /// The first row wraps: from index 4 of 5 items, next gives 0. In the last row, with looping
    /// off, the step from 3 onto the final index 4 still counts as a change.
    /// </summary>
    [Theory]
    [InlineData(true, 4, true, 0)]
    [InlineData(true, 0, false, 4)]
    [InlineData(true, 2, true, 3)]
    [InlineData(false, 2, false, 1)]
    [InlineData(false, 3, true, 4)]
    public void A_step_that_changes_the_index_stores_and_raises_it(bool loop, int from, bool next, int expected)
    {
        using var f = new HeadlessFixture();
        var (a, raised) = Build(f, 5, from, loop);
        if (next) a.SelectNext(); else a.SelectPrevious();
        Assert.Equal(expected, a.CurrentItemIndex);
        // The whole list is compared, so raising the event twice for one step would fail too.
        Assert.Equal(new[] { expected }, raised);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(0, false)]
    public void Without_looping_a_step_past_an_end_raises_nothing(int from, bool next)
    {
        using var f = new HeadlessFixture();
        var (a, raised) = Build(f, 5, from, loop: false);
        if (next) a.SelectNext(); else a.SelectPrevious();
        Assert.Equal(from, a.CurrentItemIndex);
        Assert.Empty(raised);
    }

    /// <summary>
    /// The two entries come from activating the object and from switching the component back on;
    /// switching it off adds none.
    /// </summary>
    [Fact]
    public void Enabling_raises_the_current_index_each_time()
    {
        using var f = new HeadlessFixture();
        var (a, raised) = Build(f, 5, 2);
        a.SceneObject.SetActive(true);
        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal(new[] { 2, 2 }, raised);
    }

    [Fact]
    public void A_single_item_never_changes_and_no_items_log_instead_of_failing()
    {
        using var f = new HeadlessFixture();
        var (a, raised) = Build(f, 1, 0);
        // With one item and looping on, both steps lead from 0 back to 0, and an unchanged index
        // is not raised.
        a.SelectNext();
        a.SelectPrevious();
        Assert.Empty(raised);
        // With no items there is no index to move to: the two calls log one error each, which
        // gives the 2 below.
        a.ItemCount = 0;
        a.SelectNext();
        a.SelectPrevious();
        Assert.Empty(raised);
        Assert.Equal(2, f.Errors.Length);
    }

    [Fact]
    public void The_buttons_step_the_index_once_started()
    {
        using var f = new HeadlessFixture();
        ArrowChoiceController a = null!;
        Button left = null!, right = null!;
        f.BuildScene(_ =>
        {
            left = new SceneObject("left", true).AddComponent<Button>();
            right = new SceneObject("right", true).AddComponent<Button>();
            a = new SceneObject("arrows").AddComponent<ArrowChoiceController>();
            a.LeftButton = left;
            a.RightButton = right;
        });
        // A frame has to pass before the clicks, so that the component has started and listens to
        // its buttons.
        f.Step();
        right.OnClick.Invoke();
        right.OnClick.Invoke();
        left.OnClick.Invoke();
        // Two rights and one left from 0 give 1. The next two lefts go to 0 and then 4, which
        // relies on the component's own defaults of five items with looping on.
        Assert.Equal(1, a.CurrentItemIndex);
        left.OnClick.Invoke();
        left.OnClick.Invoke();
        Assert.Equal(4, a.CurrentItemIndex);
    }

    /// <summary>
    /// The steps go 0, 1, 2, 1, so three changes could sound. IgnoreFirstChange takes one away, and
    /// UseSFX off leaves none.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2)]   // the first change is silent
    [InlineData(true, false, 3)]
    [InlineData(false, true, 0)]
    public void With_sounds_on_a_change_plays_the_pitched_sound_by_its_ID(bool useSfx, bool ignoreFirst, int plays)
    {
        using var f = new HeadlessFixture();
        ArrowChoiceController a = null!;
        AudioSourcePooledMono template;
        using (f.Runtime.BeginTemplateBuild())
        {
            var pooled = new SceneObject("Pooled");
            // A source that played on awake could add a start of its own to the recorder and spoil
            // the count.
            pooled.AddComponent<AudioSource>().PlayOnAwake = false;
            template = pooled.AddComponent<AudioSourcePooledMono>();
            template.EditorReset();
        }
        f.BuildScene(_ =>
        {
            var audio = new SceneObject("Audio");
            var effects = audio.AddComponent<AudioSource>();
            audio.AddComponent<AudioManager>().AudioSourceEffects = effects;
            var tick = new SceneObject("Tick").AddComponent<AudioSingleEffectPitchBridge>();
            tick.MyID = "tick";
            // No frame passes between the three steps, so the time since the last clip is zero; a
            // negative minimum lets them all play.
            tick.MinTimeBetweenClip = -1f;
            tick.Clip = AudioClip.Create("tick", 800, 1, 8000);
            tick.AudioSourceTemplate = template;
            a = new SceneObject("arrows").AddComponent<ArrowChoiceController>();
            a.UseSFX = useSfx;
            a.IgnoreFirstChange = ignoreFirst;
            a.SFXItemChangedID = "tick";
        });
        a.SelectNext();
        a.SelectNext();
        a.SelectPrevious();
        Assert.Equal(plays, f.Runtime.GetModule<AudioModule>().Recorder!.Count(AudioRecordKind.Start));
        Assert.Empty(f.Errors);
        Assert.Empty(f.Warnings);
    }
}

public class SetTextIndexedEffectTests
{
    /// <summary>
    /// The texts are asked for out of order, so the result depends on the index and not on a
    /// running position. Index 3 is one past the three entries and -1 is below them: both log an
    /// error and raise nothing.
    /// </summary>
    [Fact]
    public void Raises_the_indexed_text_and_logs_an_index_outside_the_list()
    {
        using var f = new HeadlessFixture();
        SetTextIndexedEffect e = null!;
        f.BuildScene(_ => e = new SceneObject("texts").AddComponent<SetTextIndexedEffect>());
        e.TextList.AddRange(new[] { "Front", "Side", "Top" });
        var seen = new List<string>();
        e.OnTextChanged.AddListener(seen.Add);
        e.ExecuteOnIndex(1);
        e.ExecuteOnIndex(0);
        e.ExecuteOnIndex(3);
        e.ExecuteOnIndex(-1);
        Assert.Equal(new[] { "Side", "Front" }, seen);
        Assert.Equal(2, f.Errors.Length);
    }
}
