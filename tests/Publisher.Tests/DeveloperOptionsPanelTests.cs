/*
 * Covers the way from a tap on the screen to a stored option value. Taps are mapped to a 3 by 3
 * grid, codes advance cell by cell, and a completed "Devops" code opens the panel through the
 * activation bridge. Panel sets up that whole chain with real clicks, two default features and a
 * journal on each, while its helpers turn cells and controls into screen points. Tests that press
 * a control open the panel first; those that drive a row directly work while it is still hidden.
 */
using System.Numerics;
using Content;
using Platform;
using Tarvel.DeveloperOptions;
using Testing;
using static Tarvel.DeveloperOptions.InputGridUnlockController;

namespace Publisher.Tests;

/// <summary>The tap grid and its codes, and the developer-options panel built from the content's templates on a
/// 1080x1920 screen: opening and closing, pages, descriptions, rows and what they announce.</summary>
public class DeveloperOptionsPanelTests
{
    /// <summary>
    /// Bottom left, top right, bottom left. The first cell is also the last, which is what makes
    /// the restart rules visible in the sequences.
    /// </summary>
    private static readonly Vector2Int[] DevopsCode = { new(0, 0), new(2, 2), new(0, 0) };

    private static Vector2Int C(int x, int y) => new(x, y);

    // ---------------------------------------------------------------- grid

    [Theory]
    [InlineData(1079f, 5f, 2, 0)]
    [InlineData(0f, 1919f, 0, 2)]
    [InlineData(0f, 0f, 0, 0)]
    [InlineData(540f, 960f, 1, 1)]
    [InlineData(359.9f, 640f, 0, 1)]
    public void Taps_fall_in_the_cell_under_them_counted_from_the_bottom_left(float x, float y, int cx, int cy)
    {
        // Each cell is 360 by 640. An x of 1079 is just under three widths and gives column 2, and
        // 359.9 is still column 0, while a y of exactly 640 already belongs to row 1: a cell owns
        // its lower edge and not its upper one.
        Assert.Equal(C(cx, cy), CellAt(new Vector2(x, y), new Vector2Int(3, 3), 1080, 1920));
    }

    /// <summary>
    /// In the first row the wrong tap at (1,1) drops the two cells already matched, so the full
    /// code is needed again. In the last row the tap that completes the code is not reused as the
    /// start of the next round: the following (0,0) is a fresh first step.
    /// </summary>
    public static IEnumerable<object[]> Sequences() => new[]
    {
        // taps, results (Progress, Fail, Unlock)
        new object[] { new[] { C(0, 0), C(2, 2), C(1, 1), C(0, 0), C(2, 2), C(0, 0) }, "PPFPPU" },
        // The second (0,0) fails and does not count as a new start.
        new object[] { new[] { C(0, 0), C(0, 0), C(2, 2), C(0, 0) }, "PFFP" },
        new object[] { new[] { C(0, 0), C(2, 2), C(0, 0), C(0, 0), C(2, 2), C(0, 0) }, "PPUPPU" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_code_unlocks_only_on_its_whole_sequence_and_a_wrong_tap_starts_it_over(Vector2Int[] taps, string results)
    {
        var code = new InputGridCodeData { CodeCoordinateList = DevopsCode.ToList() };
        // CheckInput keeps its position between calls, so the taps must run once each and in order
        // on the same instance. The three result names start with different letters, so one letter
        // identifies each.
        var seen = string.Concat(taps.Select(t => code.CheckInput(t).ToString()[0]));
        Assert.Equal(results, seen);
    }

    /// <summary>
    /// A code of one cell is completed by each tap, so two taps are two completions. The result is
    /// Unlock both times, even where the flag ends up false; callers that need the lasting state
    /// have to read IsUnlocked.
    /// </summary>
    [Theory]
    [InlineData(LockType.UnlockOnce, true, true)]
    [InlineData(LockType.LockAfterUnlocking, false, false)]
    [InlineData(LockType.Toggle, true, false)]
    public void Every_completion_unlocks_and_sets_the_flag_by_lock_type(LockType type, bool afterFirst, bool afterSecond)
    {
        var code = new InputGridCodeData { LockType = type, CodeCoordinateList = new() { C(1, 1) } };
        Assert.Equal(InputGridUnlockResultType.Unlock, code.CheckInput(C(1, 1)));
        Assert.Equal(afterFirst, code.IsUnlocked);
        Assert.Equal(InputGridUnlockResultType.Unlock, code.CheckInput(C(1, 1)));
        Assert.Equal(afterSecond, code.IsUnlocked);
    }

    [Fact]
    public void An_empty_code_is_reported_once_and_never_unlocks_and_a_stray_tap_index_starts_over()
    {
        using var f = new HeadlessFixture();
        // Two checks but one error line: the report is tied to the code and is not repeated on
        // later taps.
        var empty = new InputGridCodeData { ID = "Empty" };
        Assert.Equal(InputGridUnlockResultType.Fail, empty.CheckInput(C(0, 0)));
        Assert.Equal(InputGridUnlockResultType.Fail, empty.CheckInput(C(0, 0)));
        Assert.Equal(new[] { "InputGridUnlockController - code \"Empty\" has no cells; it never unlocks" }, f.Errors);

        // An index of 5 lies past the end of a two-cell list. The tap is judged against the first
        // cell again, which gives Progress and no out-of-range exception.
        var stray = new InputGridCodeData { CodeCoordinateList = new() { C(0, 0), C(1, 1) }, CurrentTapIndex = 5 };
        Assert.Equal(InputGridUnlockResultType.Progress, stray.CheckInput(C(0, 0)));
    }

    [Fact]
    public void Codes_progress_on_their_own_and_two_sharing_a_prefix_unlock_on_the_same_tap()
    {
        using var f = new HeadlessFixture();
        // Cells are fractions of the screen, so the points below mean (0,0) and (2,2) only at this
        // resolution.
        Screen.SetResolution(1080, 1920);
        InputGridUnlockController grid = null!;
        f.BuildScene(_ =>
        {
            grid = new SceneObject("Grid").AddComponent<InputGridUnlockController>();
            grid.CodeDataList.Add(new InputGridCodeData { ID = "Short", CodeCoordinateList = new() { C(0, 0), C(2, 2) } });
            grid.CodeDataList.Add(new InputGridCodeData { ID = "Long", CodeCoordinateList = new() { C(0, 0), C(2, 2), C(0, 0), C(2, 2) } });
        });
        var heard = new List<string>();
        grid.OnIDUnlocked.AddListener(id => heard.Add(id));
        var points = new[] { new Vector2(10f, 10f), new Vector2(1070f, 1910f), new Vector2(10f, 10f), new Vector2(1070f, 1910f) };
        var perTap = new List<string>();
        foreach (var p in points)
        {
            // The unlocks are read after two frames have run on the click, then cleared so that
            // each entry belongs to one tap.
            f.Click(p);
            f.Step(2);
            perTap.Add(string.Join("+", heard));
            heard.Clear();
        }
        // Short completes on taps 2 and 4 and Long on tap 4 only. Neither consumes the tap for the
        // other, and they are heard in list order.
        Assert.Equal(new[] { "", "Short", "", "Short+Long" }, perTap);

        // Both codes are back at their start after the fourth tap, so the same four taps would
        // unlock again if they were tracked; silence here really comes from the switch.
        grid.CanTrackInput = false;
        foreach (var p in points) { f.Click(p); f.Step(2); }
        Assert.Empty(heard);
    }

    // ---------------------------------------------------------------- panel

    private sealed class Journal : DeveloperOptionsFeatureBridgeControllerBase
    {
        public List<string>? Heard;

        public override void OnFeatureChanged(string propertyID, DeveloperOptionsDataSerializableBase property) => Heard?.Add(FeatureID + "/" + propertyID);
    }

    /// <summary>
    /// Holds the full scene: the controller with its view, the tap grid with an opening code and an
    /// unrelated one, and a journal for each default feature. Edits are seen in Heard as entries
    /// such as "Cube/Scale".
    /// </summary>
    private sealed class Panel : IDisposable
    {
        public readonly HeadlessFixture F = new();
        public readonly List<string> Heard = new();
        public DeveloperOptionsController Controller = null!;
        public DeveloperOptionsView View = null!;
        public readonly DevOpsBool Visible = new() { ID = "Visible", TitleText = "Visible", DescriptionText = "shows it", CurrentValue = true, DefaultValue = true };
        /// <summary>
        /// Neither alpha is 1, so a row that kept the old or the default alpha would be noticed.
        /// </summary>
        public readonly DevOpsColor Colour = new() { ID = "Colour", TitleText = "Colour", CurrentValue = new Color(0f, 0f, 1f, 0.5f), DefaultValue = new Color(1f, 0f, 0f, 0.25f) };
        /// <summary>
        /// The default differs from the current value, so a reset is always visible in the data.
        /// </summary>
        public readonly DevOpsLimitedFloat Scale = new() { ID = "Scale", TitleText = "Scale", MinimumValue = 0f, MaximumValue = 1f, CurrentValue = 0.5f, DefaultValue = 0.75f };
        public readonly DevOpsLimitedInt Copies = new() { ID = "Copies", TitleText = "Copies", MinimumValue = 0, MaximumValue = 10, CurrentValue = 3, DefaultValue = 2 };
        public DeveloperOptionsDataManager Data = DataAsset.Create<DeveloperOptionsDataManager>();

        /// <summary>
        /// A callback replaces the two default features entirely and must fill the list itself. It
        /// runs before the scene is built, because the view makes its buttons, pages and rows from
        /// the list at that time.
        /// </summary>
        public Panel(Action<Panel>? features = null)
        {
            Screen.SetResolution(1080, 1920);
            if (features == null)
            {
                Data.FeatureList.Add(Feature("Cube", "Cube", "", Visible, Colour, Scale, Copies));
                // This property has no title and no description, which is why the last row of the
                // default panel has an empty title.
                Data.FeatureList.Add(Feature("Target", "Target", "writes a field", new DevOpsLimitedInt { ID = "Value", MaximumValue = 9 }));
            }
            else features(this);
            F.BuildScene(_ =>
            {
                UiKit.EventSystem();
                Controller = new SceneObject("Developer Options").AddComponent<DeveloperOptionsController>();
                Controller.Data = Data;
                View = DevPanelKit.Build(Controller);
                var grid = new SceneObject("Grid").AddComponent<InputGridUnlockController>();
                grid.CodeDataList.Add(new InputGridCodeData { ID = "Devops", CodeCoordinateList = DevopsCode.ToList() });
                // Completing this code unlocks an ID that must not open the panel.
                grid.CodeDataList.Add(new InputGridCodeData { ID = "Other", CodeCoordinateList = new() { C(1, 0), C(1, 2) } });
                // Links the two halves: the grid only reports an unlocked ID, and this bridge
                // turns the right one into showing the panel.
                grid.SceneObject.AddComponent<DeveloperOptionsActivationBridge>().InputGridUnlockController = grid;
                foreach (var id in new[] { "Cube", "Target" })
                {
                    var bridge = new SceneObject("Journal " + id).AddComponent<Journal>();
                    bridge.FeatureID = id;
                    bridge.Heard = Heard;
                }
            });
            F.Step();
        }

        /// <summary>
        /// The order of the properties given here is the order of the rows on the page.
        /// </summary>
        public static DeveloperOptionsDataSO Feature(string id, string title, string description, params DeveloperOptionsDataSerializableBase[] properties)
        {
            var f = DataAsset.Create<DeveloperOptionsDataSO>(id);
            f.ID = id;
            f.TitleText = title;
            f.DescriptionText = description;
            f.PropertyList.AddRange(properties);
            return f;
        }

        public void Tap(Vector2 at)
        {
            F.Click(at);
            F.Step(2);
        }

        /// <summary>
        /// Aims at the middle of a cell, so (2,2) becomes the point (900, 1600). The sizes 360 and
        /// 640 hold for the 1080x1920 screen set in the constructor.
        /// </summary>
        public void TapCells(params Vector2Int[] cells)
        {
            foreach (var c in cells) Tap(new Vector2(c.X * 360f + 180f, c.Y * 640f + 320f));
        }

        /// <summary>
        /// Clicks halfway between the bottom-left and top-right corners, using world coordinates as
        /// screen points. It is a real click, so the control has to be on an open panel and an
        /// active page to receive it.
        /// </summary>
        public void Press(Component c)
        {
            ((RectTransform)c.Transform).GetWorldCorners(out var bl, out _, out var tr, out _);
            Tap(new Vector2((bl.X + tr.X) * 0.5f, (bl.Y + tr.Y) * 0.5f));
        }

        /// <summary>
        /// Inactive objects are included, so rows on hidden pages are found as well, in page order
        /// and then row order.
        /// </summary>
        public List<T> Rows<T>() where T : Component => View.GetComponentsInChildren<T>(true).ToList();

        /// <summary>
        /// Throws for an ID that has no page, which fails the test at the lookup.
        /// </summary>
        public SceneObject Page(string id) => View._featureIDToRootDict[id];

        public List<Button> FeatureButtons() => View.FeatureRootTransform!.GetComponentsInChildren<Button>(true).ToList();

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void The_code_opens_the_panel_on_its_first_page_another_ID_does_not_and_the_close_button_hides_it()
    {
        using var p = new Panel();
        Assert.False(p.View.Canvas!.Enabled);
        // The first page is already chosen while the canvas is still hidden; opening only has to
        // show it.
        Assert.Equal("Cube", p.View.CurrentFeatureID);
        p.TapCells(C(1, 0), C(1, 2));
        Assert.False(p.Controller.IsVisible);
        Assert.False(p.View.Canvas.Enabled);

        p.TapCells(DevopsCode);
        Assert.True(p.Controller.IsVisible);
        Assert.True(p.View.Canvas.Enabled);
        Assert.True(p.Page("Cube").ActiveSelf);
        Assert.False(p.Page("Target").ActiveSelf);

        // Buttons stand in feature order, so index 1 is Target.
        p.Press(p.FeatureButtons()[1]);
        Assert.Equal("Target", p.View.CurrentFeatureID);
        Assert.Equal((false, true), (p.Page("Cube").ActiveSelf, p.Page("Target").ActiveSelf));

        p.Press(p.View.CloseButton!);
        Assert.False(p.Controller.IsVisible);
        Assert.False(p.View.Canvas.Enabled);

        // Opening again returns to the page that was last shown, not to the first one.
        p.TapCells(DevopsCode);
        Assert.True(p.View.Canvas.Enabled);
        Assert.Equal((false, true), (p.Page("Cube").ActiveSelf, p.Page("Target").ActiveSelf));
        Assert.Empty(p.F.Errors);
    }

    [Fact]
    public void Buttons_pages_rows_and_descriptions_follow_the_features()
    {
        using var p = new Panel();
        Assert.Equal(new[] { "Cube", "Target" }, p.FeatureButtons().Select(b => b.GetComponentInChildren<Text>()!.Text));
        var cube = p.Page("Cube").GetComponent<DeveloperOptionsFeatureView>()!;
        var target = p.Page("Target").GetComponent<DeveloperOptionsFeatureView>()!;
        // An empty description hides its whole root, so no blank line is left on the page; rows
        // follow the same rule below.
        Assert.Equal(("Cube", false), (cube.TitleText!.Text, cube.DescriptionRoot!.ActiveSelf));
        Assert.Equal(("writes a field", true), (target.DescriptionText!.Text, target.DescriptionRoot!.ActiveSelf));

        var rows = p.Rows<DeveloperOptionsPropertyViewBase>();
        // Four rows come from the Cube page and the untitled last one from the hidden Target page.
        Assert.Equal(new[] { "Visible", "Colour", "Scale", "Copies", "" }, rows.Select(r => r.TitleText!.Text));
        Assert.Equal(new[] { true, false, false, false, false }, rows.Select(r => r.DescriptionRoot!.ActiveSelf));
        Assert.Equal("shows it", rows[0].DescriptionText!.Text);
        // A second use of the controller builds nothing more.
        Assert.Same(p.Controller, DeveloperOptionsController.Instance);
        Assert.Equal(2, p.FeatureButtons().Count);
    }

    [Fact]
    public void Slider_rows_show_their_range_and_value_store_what_they_are_given_and_announce_it()
    {
        using var p = new Panel();
        var f = p.Rows<DeveloperOptionsPropertyViewLimitedFloat>()[0];
        Assert.Equal(("0.00", "1.00", "0.50"), (f.MinValueText!.Text, f.MaxValueText!.Text, f.CurrentValueText!.Text));
        Assert.Equal((0f, 1f, 0.5f), (f.Slider!.MinValue, f.Slider.MaxValue, f.Slider.Value));
        // Setting the slider raises its change event, and the row's handler stores the value,
        // refreshes the text and announces it, all before the next line runs.
        f.Slider.Value = 0.3f;
        Assert.Equal((0.3f, "0.30"), (p.Scale.CurrentValue, f.CurrentValueText.Text));
        f.ResetValue();
        Assert.Equal((0.75f, "0.75"), (p.Scale.CurrentValue, f.CurrentValueText.Text));

        var i = p.Rows<DeveloperOptionsPropertyViewLimitedInt>()[0];
        Assert.True(i.Slider!.WholeNumbers);
        Assert.Equal(("0", "10", "3"), (i.MinValueText!.Text, i.MaxValueText!.Text, i.CurrentValueText!.Text));
        // The handler is called directly with fractions to show that the row rounds to the nearest
        // whole number: 6.6 is stored as 7, where cutting off would give 6, and 2.4 as 2.
        i.OnSliderValueChanged(6.6f);
        Assert.Equal((7, "7"), (p.Copies.CurrentValue, i.CurrentValueText.Text));
        i.OnSliderValueChanged(2.4f);
        Assert.Equal((2, "2"), (p.Copies.CurrentValue, i.CurrentValueText.Text));
        // Two entries for each slider: a reset is announced just like an edit.
        Assert.Equal(new[] { "Cube/Scale", "Cube/Scale", "Cube/Copies", "Cube/Copies" }, p.Heard);
    }

    [Fact]
    public void The_bool_row_announces_edits_and_a_reset_only_when_it_changes_the_state()
    {
        using var p = new Panel();
        var row = p.Rows<DeveloperOptionsPropertyViewBool>()[0];
        Assert.True(row.Toggle!.IsOn);
        // The panel must be open before its buttons can be clicked.
        p.TapCells(DevopsCode);
        // The value is true and so is the default, so this reset leaves the toggle as it was and
        // nothing is announced.
        p.Press(row.ResetButton!);
        Assert.Empty(p.Heard);

        p.Press(row.Toggle);
        Assert.Equal((false, false), (row.Toggle.IsOn, p.Visible.CurrentValue));
        p.Press(row.ResetButton!);
        Assert.Equal((true, true), (row.Toggle.IsOn, p.Visible.CurrentValue));
        // One entry comes from switching off and one from the reset that switched it back on.
        Assert.Equal(new[] { "Cube/Visible", "Cube/Visible" }, p.Heard);
    }

    [Fact]
    public void The_colour_row_shows_the_colour_as_six_digits_and_stores_edits_and_resets_with_alpha_one()
    {
        using var p = new Panel();
        var row = p.Rows<DeveloperOptionsPropertyViewColor>()[0];
        Assert.Equal("0000FF", row.ColorInputField!.InputField!.Text);
        // Filling the field with the initial colour must not count as an edit; otherwise the
        // stored alpha of 0.5 would be overwritten just by building the row.
        Assert.Empty(p.Heard);
        row.ColorInputField.InputField.Text = "00FF00";
        // Six digits carry no alpha, so the edit stores 1 in place of the earlier 0.5.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), p.Colour.CurrentValue);
        p.TapCells(DevopsCode);
        p.Press(row.ResetButton!);
        // The default has an alpha of 0.25, yet 1 is stored: the reset also goes through the
        // six-digit text form of the colour or ends up with the same result.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), p.Colour.CurrentValue);
        Assert.Equal("FF0000", row.ColorInputField.InputField.Text);
        Assert.Equal(new[] { "Cube/Colour", "Cube/Colour" }, p.Heard);
    }

    [Fact]
    public void A_type_without_a_template_is_logged_and_skipped()
    {
        // The type without a template comes first, so the single row found below shows that
        // building goes on after the skip.
        using var p = new Panel(panel => panel.Data.FeatureList.Add(Panel.Feature("Mixed", "Mixed", "",
            new DevOpsVector3 { ID = "Where" }, panel.Visible)));
        Assert.Equal(new[] { "Template not found in ViewDataMappingController for property type Tarvel.DeveloperOptions.DevOpsVector3" }, p.F.Errors);
        Assert.Single(p.Rows<DeveloperOptionsPropertyViewBase>());
    }

    [Fact]
    public void An_empty_feature_list_is_logged_and_builds_an_empty_panel_that_still_opens()
    {
        // The callback adds nothing, so the view is built from an empty list; opening and closing
        // must work without a current page.
        using var p = new Panel(_ => { });
        Assert.Equal(new[] { "DeveloperOptionsView - no features to show; the panel is empty" }, p.F.Errors);
        Assert.Empty(p.FeatureButtons());
        p.TapCells(DevopsCode);
        Assert.True(p.View.Canvas!.Enabled);
        p.Press(p.View.CloseButton!);
        Assert.False(p.View.Canvas.Enabled);
    }

    [Fact]
    public void A_repeated_feature_ID_keeps_the_first_feature_and_logs_the_repeat()
    {
        using var p = new Panel(panel =>
        {
            panel.Data.FeatureList.Add(Panel.Feature("Cube", "First", "", panel.Visible));
            panel.Data.FeatureList.Add(Panel.Feature("Cube", "Second", "", panel.Scale));
        });
        Assert.Equal(new[] { "DeveloperOptionsView - feature ID \"Cube\" is repeated; only its first feature gets a page" }, p.F.Errors);
        Assert.Equal(new[] { "First" }, p.FeatureButtons().Select(b => b.GetComponentInChildren<Text>()!.Text));
        Assert.Single(p.Rows<DeveloperOptionsPropertyViewBool>());
        // Scale belongs only to the second "Cube" feature, so finding no slider row shows that its
        // properties were dropped along with its page and not merged into the first one.
        Assert.Empty(p.Rows<DeveloperOptionsPropertyViewLimitedFloat>());
    }
}
