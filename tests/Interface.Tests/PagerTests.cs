/*
 * Checks the swipe pager and the row of page dots, each of which follows an index provider.
 * PagerTests builds its scene with PagerRig, moves the pager by a provider's event or by the
 * pointer, steps past the snap and then compares the scroll position, the state and the focused
 * page. PageDotsTests raises the events of a FakeIndexProvider and reads the dots' colours as a
 * short pattern. Time moves only when the fixture is stepped, so a check in mid-snap is
 * repeatable.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Interface.Tests;

public class PagerTests
{
    /// <summary>
    /// Five pages leave four gaps, so page i rests at i / 4 of the scroll range: page 3 at 0.75.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.25f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0.75f)]
    [InlineData(4, 1f)]
    public void Five_pages_snap_to_quarters_and_tell_the_provider_at_the_end(int page, float position)
    {
        using var f = new HeadlessFixture();
        var rig = PagerRig.Build(f, externalProvider: true);
        // Pages lie 0.25 apart, so this threshold is 60 percent of the way to the next page. The
        // scroll distances in Drags, 0.1 and 0.2, lie on either side of it.
        Assert.Equal(0.15f, rig.View._dragThresholdToChangeFocus, 5);
        rig.Provider!.Raise((page + 2) % 5); // start elsewhere, so every page is a move
        PagerRig.StepSnap(f);
        // Drops what the setup and the first move recorded, so the lists below hold this one move.
        rig.Provider.Asked.Clear();
        rig.Focused.Clear();

        rig.Provider.Raise(page);
        Assert.Equal(CustomHorizontalScrollRectView.StateType.Tweening, rig.View.CurrentState);
        Assert.False(rig.Scroll.Horizontal);
        // Half of the 0.5 second snap: the provider must not be told yet, as it hears of the new
        // index when the snap lands.
        f.StepSeconds(0.25f);
        Assert.Empty(rig.Provider.Asked);
        PagerRig.StepSnap(f);
        Assert.Equal(position, rig.Position, 3);
        Assert.Equal(CustomHorizontalScrollRectView.StateType.Idle, rig.View.CurrentState);
        Assert.True(rig.Scroll.Horizontal);
        // Raised when the provider moves and again when the snap lands.
        Assert.Equal(new[] { page, page }, rig.Focused);
        Assert.Equal(new[] { page }, rig.Provider.Asked);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The screen is 540 wide, so 135 pixels are exactly a quarter of it. A pointer move to the
    /// left, or a scroll that grows, goes to the next page; the opposite on page 0 has nowhere to
    /// go and is logged.
    /// </summary>
    public static IEnumerable<object[]> Drags() => new[]
    {
        // scroll moved by, pointer moved by (pixels), rules (scroll, screen), focused page at the end, "Invalid index" logged
        new object[] { 0.1f, 0f, true, false, 0, false },   // under the threshold: snaps back on release
        new object[] { 0.2f, 0f, true, false, 1, false },   // past it while held
        new object[] { 0.05f, -135f, true, true, 1, false },// a quarter of the screen to the left, scroll under the threshold
        new object[] { -0.2f, 0f, true, false, 0, true },   // right on the first page
        new object[] { 0f, 135f, false, true, 0, true },    // a swipe right on the first page
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_moves_one_page_snaps_back_or_is_refused_at_the_ends(float scrollBy, float pointerBy, bool scrollRule, bool screenRule, int page, bool invalid)
    {
        using var f = new HeadlessFixture();
        var rig = PagerRig.Build(f, configure: v =>
        {
            v._useScrollPositionForSwipe = scrollRule;
            v._useEntireScreenForSwipe = screenRule;
        });
        PagerRig.StepSnap(f);
        var input = f.Input();
        // The press is off the viewport, so the scroll view does not take part and the test alone
        // sets its position. That the state still becomes BeingDragged shows that the pager
        // watches the pointer across the screen.
        input.MoveTo(PagerRig.OffView).PressButton(0);
        f.Step();
        Assert.Equal(CustomHorizontalScrollRectView.StateType.BeingDragged, rig.View.CurrentState);
        // Held for a few frames at the dragged place: the test moves the scroll, the pointer moves itself.
        for (int i = 0; i < 4; i++)
        {
            // Set again before each of the four frames, so a snap that starts while the drag is
            // held must still land on its page afterwards.
            rig.Scroll.HorizontalNormalizedPosition = scrollBy;
            input.MoveTo(PagerRig.OffView + new Vector2(pointerBy, 0f));
            f.Step();
        }
        input.ReleaseButton(0);
        f.Step();
        PagerRig.StepSnap(f);

        Assert.Equal(page, rig.View.GetCurrentIndex());
        // The message may come more than once while the drag is held, so its presence is checked
        // and not its count. The next check makes sure that nothing else was logged.
        Assert.Equal(invalid, f.Errors.Contains("Invalid index"));
        Assert.All(f.Errors, e => Assert.Equal("Invalid index", e));
        if (invalid) return; // the drag past the end is left to the scroll view's own edge
        Assert.Equal(page * 0.25f, rig.Position, 3);
        Assert.Equal(CustomHorizontalScrollRectView.StateType.Idle, rig.View.CurrentState);
    }

    [Fact]
    public void A_long_swipe_starts_one_snap_only()
    {
        using var f = new HeadlessFixture();
        var rig = PagerRig.Build(f);
        rig.Focused.Clear();
        // The swipe covers 500 pixels, more than three times a quarter of the screen, yet one
        // press may move the pager by one page. The single entry in Focused shows that no second
        // move began in the two seconds after it.
        f.Drag(PagerRig.OffView, PagerRig.OffView - new Vector2(500f, 0f), 20);
        f.StepSeconds(2f);
        Assert.Equal(new[] { 1 }, rig.Focused);
        Assert.Equal(0.25f, rig.Position, 3);
    }

    [Fact]
    public void A_snap_that_ends_while_the_swipe_is_held_keeps_the_scroll_still_until_the_release()
    {
        // The real scroll view under the pointer: a snap switches its scrolling off; switched on while the
        // same drag goes on, it would carry that drag on from where it began and leave the pager between pages.
        using var f = new HeadlessFixture();
        // Elastic movement and a press inside the viewport let the scroll view handle the drag
        // itself, unlike the tests that press off it.
        var rig = PagerRig.Build(f, movement: ScrollRect.MovementType.Elastic);
        var input = f.Input();
        var at = PagerRig.ViewCentre + new Vector2(150f, 0f);
        input.MoveTo(at).PressButton(0);
        f.Step();
        // Ten moves of 16 pixels bring the pointer from x = 420 to 260. That is 160 pixels, past a
        // quarter of the screen, and still inside the viewport, which spans 70 to 470.
        for (int i = 1; i <= 10; i++)
        {
            input.MoveTo(at - new Vector2(16f * i, 0f));
            f.Step();
        }
        Assert.Equal(CustomHorizontalScrollRectView.StateType.Tweening, rig.View.CurrentState);
        f.StepSeconds(0.8f); // the snap ends; the finger is still down
        // Moves the held pointer another 100 pixels after the snap has ended. The scroll must stay
        // at 0.25 with its scrolling off, and gets it back after the release.
        input.MoveTo(at - new Vector2(260f, 0f));
        f.Step(3);
        Assert.Equal(0.25f, rig.Position, 3);
        Assert.False(rig.Scroll.Horizontal);
        input.ReleaseButton(0);
        f.Step(30);
        Assert.Equal(0.25f, rig.Position, 3);
        Assert.True(rig.Scroll.Horizontal);
        Assert.Equal(1, rig.View.GetCurrentIndex());
    }

    [Fact]
    public void A_re_enabled_pager_only_follows_its_provider()
    {
        using var f = new HeadlessFixture();
        var rig = PagerRig.Build(f, externalProvider: true);
        PagerRig.StepSnap(f); // the first setup's snap to the provider's index
        // Disabling switches the scrolling off, and enabling again does not bring it back. The 300
        // pixel drag that follows would otherwise be long enough to change the page.
        rig.View.Enabled = false;
        Assert.False(rig.Scroll.Horizontal);
        rig.View.Enabled = true;
        f.Drag(PagerRig.OffView, PagerRig.OffView - new Vector2(300f, 0f), 6);
        f.StepSeconds(1f);
        Assert.Equal(0, rig.View.GetCurrentIndex());
        Assert.Equal(CustomHorizontalScrollRectView.StateType.Idle, rig.View.CurrentState);
        Assert.False(rig.Scroll.Horizontal);

        // The provider's event still works in this state, and the snap it starts is what turns the
        // scrolling on again.
        rig.Provider!.Raise(3);
        PagerRig.StepSnap(f);
        Assert.Equal(0.75f, rig.Position, 3);
        Assert.True(rig.Scroll.Horizontal); // back at the end of the snap
    }

    [Fact]
    public void A_view_that_is_its_own_provider_starts_focused_on_its_initial_page()
    {
        using var f = new HeadlessFixture();
        // The index is set while the scene is being built, before the view sets itself up.
        // Position 0.5 is expected with no wait for a snap, so the setup places the page directly.
        var rig = PagerRig.Build(f, configure: v => v._initialScrollRectIndex = 2);
        Assert.Equal(2, rig.View.GetCurrentIndex());
        Assert.Equal(0.5f, rig.Position, 3);
        f.Drag(PagerRig.OffView, PagerRig.OffView - new Vector2(200f, 0f), 6);
        f.StepSeconds(1f);
        Assert.Equal(3, rig.View.GetCurrentIndex());
        Assert.Equal(0.75f, rig.Position, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void Fewer_than_two_pages_log_stay_on_page_zero_and_handle_no_drags(int pages)
    {
        using var f = new HeadlessFixture();
        var rig = PagerRig.Build(f, pages);
        // The lack of pages is logged once, and the later drag must not add to it. The view still
        // counts as set up, with index 0 for one page and -1 for none.
        Assert.Single(f.Errors);
        Assert.Contains("needs at least two", f.Errors[0]);
        Assert.True(rig.View.DidSetup());
        Assert.Equal(pages == 1 ? 0 : -1, rig.View.GetCurrentIndex());
        f.Drag(PagerRig.OffView, PagerRig.OffView - new Vector2(300f, 0f), 6);
        f.StepSeconds(1f);
        Assert.Equal(CustomHorizontalScrollRectView.StateType.Idle, rig.View.CurrentState);
        Assert.Single(f.Errors);
        // With one page there are no gaps, so working out a position as index / (pages - 1) would
        // divide zero by zero.
        Assert.False(float.IsNaN(rig.Position));
    }
}

public class PageDotsTests
{
    /// <summary>
    /// Builds a row of dots under an object that carries the provider, which starts at index 1.
    /// With setUp false the provider says it is not ready, so the dots have to wait for its event.
    /// </summary>
    private static (IosDotsIndexView dots, FakeIndexProvider provider) Build(HeadlessFixture f, bool setUp = true, int count = 4)
    {
        IosDotsIndexElementView template;
        // The template is made before the scene because the row is given it while the scene is
        // built.
        using (f.Runtime.BeginTemplateBuild())
        {
            var dot = new SceneObject("Dot", true);
            var element = dot.AddComponent<IosDotsIndexElementView>();
            element._image = dot.AddComponent<Image>();
            element._inactiveColor = Color.Black;
            template = element;
        }
        IosDotsIndexView dots = null!;
        FakeIndexProvider provider = null!;
        f.BuildScene(_ =>
        {
            var holder = new SceneObject("Pager", true);
            provider = holder.AddComponent<FakeIndexProvider>();
            provider.IsSetUp = setUp;
            provider.Count = count;
            provider.Index = 1;
            var row = new SceneObject("Dots", true);
            row.Transform.SetParent(holder.Transform, false);
            dots = row.AddComponent<IosDotsIndexView>();
            // The row names itself here although the provider sits on its parent, so the lookup
            // has to go up the hierarchy.
            dots._indexProviderChildObject = row;
            dots._dotParent = (RectTransform)row.Transform;
            dots._dotTemplate = template;
        });
        f.Step();
        return (dots, provider);
    }

    /// <summary>
    /// Writes "o" for a white dot and "." for any other colour, in list order. The inactive colour
    /// is set to black in Build, which keeps the two apart.
    /// </summary>
    private static string Pattern(IosDotsIndexView dots)
    {
        var s = "";
        foreach (var d in dots._dotInstanceList) s += d._image!.Color == Color.White ? "o" : ".";
        return s;
    }

    /// <summary>
    /// Index -1 means no current option, so all dots go inactive and nothing throws.
    /// </summary>
    [Theory]
    [InlineData(0, "o...")]
    [InlineData(3, "...o")]
    [InlineData(-1, "....")]
    public void One_dot_per_option_with_the_current_one_active(int index, string pattern)
    {
        using var f = new HeadlessFixture();
        var (dots, provider) = Build(f);
        Assert.Equal(".o..", Pattern(dots));
        // The colours are read with no frame in between, so the dots have to change within the
        // event itself.
        provider.Raise(index);
        Assert.Equal(pattern, Pattern(dots));
    }

    [Fact]
    public void Dots_wait_for_the_provider_and_a_repeated_setup_replaces_them()
    {
        using var f = new HeadlessFixture();
        var (dots, provider) = Build(f, setUp: false);
        Assert.Empty(dots._dotInstanceList);
        provider.Setup.Invoke();
        Assert.Equal(".o..", Pattern(dots));
        provider.Count = 3;
        provider.Setup.Invoke();
        // A frame is stepped before the children are counted, to let the old dots go. Had they
        // been kept, the row would hold 4 + 3 = 7 children and not 3.
        f.Step();
        Assert.Equal(".o.", Pattern(dots));
        Assert.Equal(3, dots.Transform.ChildCount);
        // Shows that the new dots are the ones that follow the provider after the second setup.
        provider.Raise(2);
        Assert.Equal("..o", Pattern(dots));
        Assert.Empty(f.Errors);
    }
}
