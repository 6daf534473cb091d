/*
 * Exercises the path a job's requirements take to the screen: a controller holds the list, a stage
 * panel shows the entries of one kind, and an introduction view reveals entries by index. Hook,
 * step and effect components are then driven to show that they reach those views without being
 * handed a reference. Build makes a fresh scene for each test and returns its pieces in a Views
 * object. The HeadlessFixture of each test also collects the warnings and errors that some tests
 * count.
 */
using Platform;
using Testing;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Agency.Tests;

public class RequirementTests
{
    private sealed class Views
    {
        public ZembrookRequirementController Requirements = null!;
        public ZembrookRequirementView View = null!;
        public SceneObject Panel = null!;
        public ZembrookRequirementIntroductionView Intro = null!;
        public SceneObject IntroPanel = null!;
    }

    /// <summary>
    /// The fields of the result are filled inside the BuildScene callback. With withRequirements
    /// false, Requirements stays null, so such a test may only use the views. Both panels start
    /// inactive, so an active panel later proves that something showed it.
    /// </summary>
    private static Views Build(HeadlessFixture f, bool withRequirements = true)
    {
        var v = new Views();
        f.BuildScene(_ =>
        {
            if (withRequirements)
            {
                v.Requirements = new SceneObject("Job").AddComponent<ZembrookRequirementController>();
                // Positions 0 and 2 share a kind with another kind between them, so a filter by
                // kind must skip an entry and still keep list order.
                v.Requirements.RequirementDataList.Add(Kit.Requirement("Beach backdrop", RequirementStageType.SceneBackground, "beach"));
                v.Requirements.RequirementDataList.Add(Kit.Requirement("Win the tapping", RequirementStageType.Tapping));
                v.Requirements.RequirementDataList.Add(Kit.Requirement("No clouds", RequirementStageType.SceneBackground, "beach", "city"));
            }
            var hud = new SceneObject("Hud");
            v.View = hud.AddComponent<ZembrookRequirementView>();
            v.Panel = Kit.Child(hud, "Panel", active: false);
            v.View.SceneObjectToShow = v.Panel;
            v.View.RequirementsText = Kit.Label(hud, "Text");
            v.Intro = new SceneObject("Intro").AddComponent<ZembrookRequirementIntroductionView>();
            v.IntroPanel = Kit.Child(v.Intro.SceneObject, "Panel", active: false);
            v.Intro.SceneObjectToShow = v.IntroPanel;
            v.Intro.RequirementsText = Kit.Label(v.Intro.SceneObject, "Text");
        });
        return v;
    }

    /// <summary>
    /// Each listed text ends in a line break, while the fallback has none. ModelPosing is absent
    /// from the list Build makes, so it gives the fallback.
    /// </summary>
    [Theory]
    [InlineData(RequirementStageType.SceneBackground, "Beach backdrop\nNo clouds\n")]
    [InlineData(RequirementStageType.Tapping, "Win the tapping\n")]
    [InlineData(RequirementStageType.ModelPosing, "NO REQUIREMENTS")]
    public void Stage_panel_lists_the_requirements_of_its_kind(RequirementStageType kind, string expected)
    {
        using var f = new HeadlessFixture();
        var v = Build(f);

        v.View.Setup(kind);

        Assert.Equal(expected, v.View.RequirementsText!.Text);
        Assert.Equal(kind, v.View.RequirementStageType);
        Assert.True(v.Panel.ActiveSelf);
    }

    [Fact]
    public void Requirements_of_a_kind_come_in_list_order_as_a_new_list()
    {
        using var f = new HeadlessFixture();
        var v = Build(f);
        var first = v.Requirements.GetRequirementsForStageType(RequirementStageType.SceneBackground);
        var second = v.Requirements.GetRequirementsForStageType(RequirementStageType.SceneBackground);
        Assert.Equal(new[] { "Beach backdrop", "No clouds" }, first.ConvertAll(r => r.Text));
        // Two equal calls must give separate lists, so a caller that edits its result does not
        // alter what another caller got.
        Assert.NotSame(first, second);
    }

    [Fact]
    public void Introduction_reveals_each_index_once_in_the_order_of_first_showing()
    {
        using var f = new HeadlessFixture();
        var v = Build(f);

        // The second call for 2 adds nothing, so the text holds two lines, in the order 2 then 0
        // rather than list order.
        v.Intro.ShowRequirementAtIndex(2);
        v.Intro.ShowRequirementAtIndex(0);
        v.Intro.ShowRequirementAtIndex(2);
        Assert.Equal("No clouds\nBeach backdrop\n", v.Intro.RequirementsText!.Text);
        Assert.Equal(new[] { 2, 0 }, v.Intro.ShownRequirementIndicesList);

        // Valid indices run from 0 to 2. Each bad one leaves the shown list as it was and logs an
        // error, hence the count of two.
        v.Intro.ShowRequirementAtIndex(7);
        v.Intro.ShowRequirementAtIndex(-1);
        Assert.Equal(new[] { 2, 0 }, v.Intro.ShownRequirementIndicesList);
        Assert.Equal(2, f.Errors.Length);
    }

    [Fact]
    public void Indexed_effect_finds_the_introduction_and_forwards_to_it()
    {
        using var f = new HeadlessFixture();
        var v = Build(f);
        var effect = new SceneObject("Effect").AddComponent<ZembrookRequirementIntroductionShowIndexedDataEffect>();
        effect.IndexList.AddRange(new[] { 1, 0 });

        effect.Show();
        effect.ShowIndexList();
        Assert.True(v.IntroPanel.ActiveSelf);
        Assert.Equal("Win the tapping\nBeach backdrop\n", v.Intro.RequirementsText!.Text);

        effect.Hide();
        Assert.False(v.IntroPanel.ActiveSelf);
        Assert.Same(v.Intro, effect.RequirementIntroductionView);
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Setup_hook_shows_its_kind_unless_hidden_or_told_false(bool hideRequirements, bool value, bool shown)
    {
        using var f = new HeadlessFixture();
        var v = Build(f);
        // Starting from the opposite state means the assertion can pass only if the hook changed
        // the panel. In the third case the panel starts visible and must be hidden even though
        // value is true.
        v.Panel.SetActive(!shown);
        var hook = new SceneObject("Hook").AddComponent<ZembrookSetupRequirementView>();
        hook.RequirementStageType = RequirementStageType.Tapping;
        hook.HideRequirements = hideRequirements;

        hook.SetViewEnabled(value);

        Assert.Equal(shown, v.Panel.ActiveSelf);
        if (shown) Assert.Equal("Win the tapping\n", v.View.RequirementsText!.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void View_step_shows_or_hides_the_panel_and_completes_at_once(bool setActive)
    {
        using var f = new HeadlessFixture();
        var v = Build(f);
        v.Panel.SetActive(!setActive);
        var step = new SceneObject("Step").AddComponent<ZembrookSetRequirementViewActiveEffect>();
        step.SetViewActive = setActive;
        int completions = 0;
        // No frame is stepped between Execute and the count, so OnExecuted has to fire within the
        // call itself.
        step.OnExecuted.AddListener(_ => completions++);

        step.Execute();

        Assert.Equal(setActive, v.Panel.ActiveSelf);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Stage_panel_without_a_requirement_list_shows_none_and_warns()
    {
        using var f = new HeadlessFixture();
        var v = Build(f, withRequirements: false);
        v.View.Setup(RequirementStageType.Tapping);
        Assert.Equal("NO REQUIREMENTS", v.View.RequirementsText!.Text);
        Assert.Single(f.Warnings);
    }

    [Fact]
    public void Stage_panel_singleton_finds_the_next_view_once_the_cached_one_is_destroyed()
    {
        using var f = new HeadlessFixture();
        var v = Build(f);
        // This first read makes the singleton hold the first view before a second exists. After
        // the destroy and one frame, the next read must find the other view instead of returning
        // the dead one.
        Assert.Same(v.View, ZembrookRequirementView.Instance);
        var second = new SceneObject("Second").AddComponent<ZembrookRequirementView>();
        Platform.EngineObject.Destroy(v.View.SceneObject);
        f.Step();
        Assert.Same(second, ZembrookRequirementView.Instance);
    }
}
