/*
 * Checks SkinRuntimePurchaseManager through a rig of buttons, coins and skin data built in a
 * headless fixture. Saved values go into the prefs before the rig is built, because building loads
 * them; the test then clicks or calls the shop and compares short strings from the rig. In a grid
 * string, bars part the columns, numbers are button indices and F is the filler. Displays has one
 * letter per button: S for worn, P for owned, U for unowned. Unless a test sets it otherwise, the
 * rig has six skins with IDs from A on and skin 0 owned, and the skins bought here cost 40.
 */
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>The skin shop: its grid of columns, the saved purchases and selection, buying, selecting and granting.</summary>
public class SkinShopTests
{
    /// <summary>
    /// The keys come from the manager, but the expected warnings further down spell them out, so
    /// renaming a key means changing those texts too.
    /// </summary>
    private const string Purchased = SkinRuntimePurchaseManager.PPKeyPurchasedIndices;
    private const string Selected = SkinRuntimePurchaseManager.PPKeySelectedIndex;

    // ---------------------------------------------------------------- the grid

    [Theory]
    [InlineData(5, 2, true, "0 1|2 3|4 F")]
    [InlineData(4, 2, true, "0 1|2 3|F")]
    [InlineData(4, 2, false, "0 1|2 3")]
    [InlineData(6, 3, true, "0 1 2|3 4 5|F")]
    [InlineData(0, 2, true, "F")]
    [InlineData(0, 2, false, "")]
    public void The_grid_fills_columns_in_order_and_ends_with_the_filler(int skins, int perColumn, bool filler, string grid)
    {
        using var f = new HeadlessFixture();
        var rig = SkinRig.Build(f, new SkinRigOptions { Skins = skins, PerColumn = perColumn, Filler = filler, Prepurchased = Array.Empty<int>() });
        // The filler takes the next free place like one more button: five skins in twos leave room
        // beside skin 4, while four skins fill both columns and push it into a third.
        Assert.Equal(grid, rig.Grid());
        Assert.All(rig.Shop.SkinButtonParentTransformList, c => Assert.Same(rig.Root, c.Parent));
        // Buttons are listed in skin order, and the index a button carries must equal its place
        // there.
        for (int i = 0; i < rig.Buttons.Count; i++) Assert.Equal(i, rig.Buttons[i].MyIndex);
        // Building the rig leaves the shop hidden; it opens only through ShowUI.
        Assert.False(rig.ShopCanvas.Enabled);
    }

    /// <summary>
    /// Both values give one button per column, so three skins and the filler make four columns. The
    /// error names the value as it was set, not the one used instead.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_column_size_below_one_is_reported_and_counts_as_one(int perColumn)
    {
        using var f = new HeadlessFixture();
        var rig = SkinRig.Build(f, new SkinRigOptions { Skins = 3, PerColumn = perColumn });
        Assert.Equal("0|1|2|F", rig.Grid());
        Assert.Contains(f.Errors, e => e.StartsWith("SkinRuntimePurchaseManager - VerticalItemCount " + perColumn, StringComparison.Ordinal));
    }

    [Theory]
    // owned skins (pre-purchased), active children per column ("-" a hidden column)
    [InlineData(new[] { 1, 4 }, "1 4||-|-")]
    [InlineData(new[] { 0, 1, 2 }, "0 1|2|-|-")]
    [InlineData(new int[0], "|-|-|-")]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5 }, "0 1|2 3|4 5|F")]
    public void Owned_only_packs_the_owned_skins_to_the_front_and_hides_the_columns_after_the_next(int[] owned, string grid)
    {
        using var f = new HeadlessFixture();
        var rig = SkinRig.Build(f, new SkinRigOptions { Skins = 6, OwnedOnly = true, Prepurchased = owned });
        Assert.Equal("0 1|2 3|4 5|F", rig.Grid()); // a hidden shop is not refreshed
        rig.Shop.ShowUI();
        // In these cases the last column left shown is the owned count divided by the column size,
        // rounded down. Two owned skins give 2 / 2 = 1, so column 1 stays shown but empty, which
        // is the gap between two bars; three give column 1 again, now holding skin 2; none gives
        // column 0; six give column 3 with the filler.
        Assert.Equal(grid, rig.Grid(activeOnly: true));
        Assert.True(rig.ShopCanvas.Enabled);
    }

    [Fact]
    public void Owned_only_leaves_the_second_column_as_it_was()
    {
        using var f = new HeadlessFixture();
        // Without activeOnly the grid lists hidden buttons as well. Column 0 therefore reads 0 1
        // 4: skin 0 is hidden but still a child, and skin 4 was added behind skin 1.
        var rig = SkinRig.Build(f, new SkinRigOptions { Skins = 6, OwnedOnly = true, Prepurchased = new[] { 1, 4 } });
        rig.Shop.ShowUI();
        // Column 1 keeps its two (hidden) buttons and stays shown; skin 4 moved to column 0; the filler stays in column 3.
        Assert.Equal("0 1 4|2 3|5|F", rig.Grid());
        var columns = rig.Shop.SkinButtonParentTransformList;
        // Hiding works on whole columns: 2 and 3 are switched off together with the button and the
        // filler they still hold.
        Assert.Equal(new[] { true, true, false, false }, columns.ConvertAll(c => c.SceneObject.ActiveSelf));
    }

    // ---------------------------------------------------------------- loading

    public static IEnumerable<object?[]> SavedValues() => new[]
    {
        // saved purchases (null: none), saved selection (null: none), owned after loading, selected, warnings
        new object?[] { "0_2_5", 2, "0 2 5", 2, new string[0] },
        new object?[] { "", null, "", 0, new string[0] },
        new object?[] { null, 4, "", 4, new string[0] },
        new object?[] { "0__2", 0, "0 2", 0, new[] { "piece 2 of the saved \"SkinPurchasedIndices\" is empty; skipped" } },
        new object?[] { "x_1", 1, "1", 1, new[] { "piece 1 of the saved \"SkinPurchasedIndices\" is not a number; skipped" } },
        new object?[] { "9", 0, "", 0, new[] { "piece 1 of the saved \"SkinPurchasedIndices\", index 9, is outside the 6 skins; skipped" } },
        new object?[] { "-1_3", 0, "3", 0, new[] { "piece 1 of the saved \"SkinPurchasedIndices\", index -1, is outside the 6 skins; skipped" } },
        new object?[] { "_", 0, "", 0, new[] { "piece 1 of the saved \"SkinPurchasedIndices\" is empty; skipped", "piece 2 of the saved \"SkinPurchasedIndices\" is empty; skipped" } },
        new object?[] { "1", 7, "1", 0, new[] { "the saved \"SkinSelectedIndex\" 7 is outside the 6 skins; the first skin is selected" } },
        new object?[] { "1", -1, "1", 0, new[] { "the saved \"SkinSelectedIndex\" -1 is outside the 6 skins; the first skin is selected" } },
        new object?[] { "1", "two", "1", 0, new[] { "the saved \"SkinSelectedIndex\" is not a whole number; the first skin is selected" } },
    };

    /// <summary>
    /// Warnings count pieces from one, not zero: "0__2" splits into three pieces, and the empty one
    /// is piece 2. A bad piece costs only itself, so skins 0 and 2 are still owned. An index must
    /// lie from 0 to 5 here, and a selection outside that range falls back to skin 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(SavedValues))]
    public void Saved_values_are_restored_and_bad_pieces_are_skipped_with_a_warning(string? purchases, object? selected, string owned, int selectedIndex, string[] warnings)
    {
        var prefs = new CountingPrefs();
        if (purchases != null) prefs.Values[Purchased] = purchases;
        // Written straight into the store's values, so a case can save the wrong kind, such as the
        // text "two" where a number belongs.
        if (selected != null) prefs.Values[Selected] = selected;
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = SkinRig.Build(f, new SkinRigOptions { Prepurchased = Array.Empty<int>() });

        Assert.Equal(owned, rig.Owned());
        Assert.Equal(selectedIndex, rig.Shop.SelectedIndex);
        // One entry means that loading puts the skin on exactly once, also when the selection had
        // to fall back.
        Assert.Equal(new[] { SkinRig.SkinID(selectedIndex) }, rig.Info.Worn);
        // The whole list is compared in order, so an extra warning fails the test as much as a
        // missing one.
        Assert.Equal(warnings.Select(w => "SkinRuntimePurchaseManager - " + w), f.Warnings);
        Assert.Empty(f.Errors);
        // Restoring the selection is silent; sounds belong to clicks and later changes.
        Assert.Equal("", rig.Sounds());
        // Loading writes the selection back, never the purchases: what was saved stays until the next purchase.
        Assert.Equal(selectedIndex, prefs.Values[Selected]);
        // A bad saved string is therefore not cleaned up by loading; its bad pieces are still
        // there, and are reported again, at the next load.
        Assert.Equal(0, prefs.WritesOf(Purchased));
    }

    /// <summary>
    /// A value of the wrong kind is an error, not a warning, and counts as no purchases, which
    /// leaves only skin 0 from the rig's default. The number 3 must survive in the prefs: loading
    /// does not overwrite what it could not read.
    /// </summary>
    [Fact]
    public void Purchases_saved_as_another_kind_of_value_are_reported_and_read_as_none()
    {
        var prefs = new CountingPrefs();
        prefs.Values[Purchased] = 3;
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = SkinRig.Build(f);
        Assert.Equal("0", rig.Owned());
        Assert.Equal(new[] { "SkinRuntimePurchaseManager - the saved \"SkinPurchasedIndices\" is not text; read as no purchases" }, f.Errors);
        Assert.Equal(3, prefs.Values[Purchased]);
    }

    /// <summary>
    /// Skin 3 is marked as owned in the shared data before the shop loads. Saved pieces only add to
    /// such marks: with "1" saved, skin 3 stays owned beside skin 1.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("1", "1 3")]
    public void The_saved_purchases_set_skins_and_an_empty_string_clears_what_the_list_held(string saved, string owned)
    {
        using var f = new HeadlessFixture();
        f.Runtime.Prefs.SetString(Purchased, saved);
        var rig = SkinRig.Build(f, new SkinRigOptions
        {
            Prepurchased = Array.Empty<int>(),
            More = r => r.Purchases.SkinDataList[3].IsPurchased = true, // left over in the shared list
        });
        Assert.Equal(owned, rig.Owned());
    }

    [Fact]
    public void The_buttons_show_the_worn_owned_and_unowned_skins_and_grey_the_prices_the_total_cannot_pay()
    {
        using var f = new HeadlessFixture();
        f.Runtime.Prefs.SetString(Purchased, "2");
        f.Runtime.Prefs.SetInt(Selected, 2);
        // Skin 4 is raised to 60 while the others stay at 40, so a total of 50 splits the prices:
        // 40 can be paid, 60 cannot.
        var rig = SkinRig.Build(f, new SkinRigOptions { Coins = 50, More = r => r.Purchases.SkinDataList[4].Price = 60 });
        // Skin 0 is owned from the start, skin 2 was saved as both bought and selected, and the
        // rest are for sale.
        Assert.Equal("PUSUUU", rig.Displays());
        Assert.Equal("40", rig.Buttons[1].PriceText!.Text);
        Assert.Equal("Preview B", rig.Buttons[1].PreviewImage!.Sprite!.Name);

        // While the shop is hidden the prices are not refreshed; showing it refreshes them.
        Color white = Color.White, grey = new(0.5f, 0.5f, 0.5f, 1f);
        Assert.NotEqual(white, rig.Buttons[4].PriceText!.Color); // still the label's own colour
        Assert.NotEqual(grey, rig.Buttons[4].PriceText!.Color);
        rig.Shop.ShowUI();
        Assert.Equal(new[] { white, white, grey }, new[] { rig.Buttons[1], rig.Buttons[3], rig.Buttons[4] }.Select(b => b.PriceText!.Color));
        // While the shop is shown, a new total recolours the prices at once, with no frame in
        // between. At 30 even the price of 40 turns grey.
        rig.Currency.CurrentCurrency = 30;
        Assert.Equal(new[] { grey, grey, grey }, new[] { rig.Buttons[1], rig.Buttons[3], rig.Buttons[4] }.Select(b => b.PriceText!.Color));
        rig.Shop.HideUI();
        rig.Currency.CurrentCurrency = 100;
        // 100 coins would pay for skin 1, yet its label stays grey, as the hidden shop ignores the
        // change.
        Assert.Equal(grey, rig.Buttons[1].PriceText!.Color);
    }

    // ---------------------------------------------------------------- buying and selecting

    [Theory]
    // coins, click on skin 3 (price 40): coins after, owned, selected, sounds, saved purchases
    [InlineData(100, 60, "0 3", 3, "success", "3")]
    [InlineData(40, 0, "0 3", 3, "success", "3")]
    [InlineData(39, 39, "0", 0, "fail", null)]
    public void Buying_charges_the_price_then_saves_selects_and_wears_the_skin(int coins, int left, string owned, int selected, string sounds, string? saved)
    {
        // The limit includes the exact price: 40 coins buy the skin and leave 0, while 39 buy
        // nothing and keep the old skin on.
        var prefs = new CountingPrefs();
        prefs.Values[CurrencyController.PPKey_Currency] = coins;
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = SkinRig.Build(f);
        // Loading has already written the selection, so the count is taken after the build and
        // only the difference is checked below.
        int selectedWrites = prefs.WritesOf(Selected);
        var heard = new List<int>();
        // Added after the build, so the list holds only changes made by the click.
        rig.Shop.OnSelectedIndexChanged.AddListener(heard.Add);

        rig.Buttons[3].Click();

        Assert.Equal(left, rig.Currency.CurrentCurrency);
        Assert.Equal(left, prefs.Values[CurrencyController.PPKey_Currency]);
        Assert.Equal(owned, rig.Owned());
        Assert.Equal(selected, rig.Shop.SelectedIndex);
        Assert.Equal(sounds, rig.Sounds());
        // Null stands for a key that was never written: a refused purchase must not leave even an
        // empty entry behind.
        Assert.Equal(saved, prefs.Values.TryGetValue(Purchased, out var s) ? s : null);
        bool bought = saved != null;
        Assert.Equal(bought ? new[] { 3 } : Array.Empty<int>(), heard);
        // Worn is a history and not the present state: A comes from loading, D from the purchase.
        Assert.Equal(bought ? new[] { "A", "D" } : new[] { "A" }, rig.Info.Worn);
        Assert.Equal(selectedWrites + (bought ? 1 : 0), prefs.WritesOf(Selected));
        Assert.Equal(selected, prefs.Values[Selected]);
        // After the purchase the old skin 0 drops from worn to owned, and skin 3 takes its S.
        Assert.Equal(bought ? "PUUSUU" : "SUUUUU", rig.Displays());
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Only_purchased_skins_are_written_never_those_owned_from_the_start()
    {
        var prefs = new CountingPrefs();
        prefs.Values[CurrencyController.PPKey_Currency] = 500;
        using var f = new HeadlessFixture(prefs: prefs);
        // Skin 0 and skin 2 are owned from the start; skin 2 was also bought (an older list where it was for sale).
        prefs.Values[Purchased] = "2";
        var rig = SkinRig.Build(f, new SkinRigOptions { Prepurchased = new[] { 0, 2 } });
        rig.Buttons[5].Click();
        rig.Buttons[1].Click();
        // The string is in index order although 5 was bought before 1. Skin 2 stays because it was
        // in the saved list, while skin 0, owned only from the start, is left out.
        Assert.Equal("1_2_5", prefs.Values[Purchased]);
        // Two skins at 40 each: 500 - 80 = 420.
        Assert.Equal(420, rig.Currency.CurrentCurrency);
        Assert.Equal("success success", rig.Sounds());
    }

    [Fact]
    public void Clicking_the_worn_skin_only_clicks_and_an_owned_one_is_selected_with_a_click()
    {
        var prefs = new CountingPrefs();
        prefs.Values[Purchased] = "2";
        prefs.Values[CurrencyController.PPKey_Currency] = 100;
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = SkinRig.Build(f);
        var heard = new List<int>();
        rig.Shop.OnSelectedIndexChanged.AddListener(heard.Add);
        // Read after the build, since loading writes too. The click on the worn skin must add
        // neither a write nor a save.
        int writes = prefs.Writes.Values.Sum(), saves = prefs.Saves;

        rig.Buttons[0].Click();
        Assert.Equal("click", rig.Sounds());
        Assert.Empty(heard);
        Assert.Equal(new[] { "A" }, rig.Info.Worn);
        Assert.Equal(writes, prefs.Writes.Values.Sum());
        Assert.Equal(saves, prefs.Saves);
        Assert.Equal(100, rig.Currency.CurrentCurrency);

        // Skin 2 is already owned, so the click moves the selection and charges nothing.
        rig.Buttons[2].Click();
        Assert.Equal("click click", rig.Sounds());
        Assert.Equal(new[] { 2 }, heard);
        Assert.Equal(new[] { "A", "C" }, rig.Info.Worn);
        Assert.Equal(2, prefs.Values[Selected]);
        Assert.Equal("PUSUUU", rig.Displays());
        Assert.Equal(100, rig.Currency.CurrentCurrency);

        // From code without the sound flag the change is silent; the same index again still clicks.
        rig.Shop.ExternalSetSelectedIndex(0, false);
        Assert.Equal("click click", rig.Sounds());
        rig.Shop.ExternalSetSelectedIndex(0, false);
        Assert.Equal("click click click", rig.Sounds());
    }

    /// <summary>
    /// The cases are the last index below the list, the first one past its six skins, and the
    /// largest int.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(int.MaxValue)]
    public void Indices_outside_the_list_are_refused_with_an_error(int index)
    {
        var prefs = new CountingPrefs();
        prefs.Values[CurrencyController.PPKey_Currency] = 100;
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = SkinRig.Build(f);
        int writes = prefs.Writes.Values.Sum();

        rig.Shop.ExternalSetSelectedIndex(index, true);
        rig.Shop.ExternalAttemptToPurchaseAtIndex(index);

        // One error from each of the two calls; the queries further down run after this count.
        Assert.Equal(2, f.Errors.Length);
        Assert.All(f.Errors, e => Assert.Contains("refused index " + index, e));
        Assert.Equal(0, rig.Shop.SelectedIndex);
        Assert.Equal(100, rig.Currency.CurrentCurrency);
        Assert.Equal("", rig.Sounds());
        Assert.Equal(writes, prefs.Writes.Values.Sum());
        // The queries answer false and 0 for an index outside the list instead of throwing, so a
        // price of 0 does not by itself mean a free skin.
        Assert.False(rig.Shop.IsSkinDataAtIndexOwned(index));
        Assert.Equal(0, rig.Shop.GetPriceOfSkinDataAtIndex(index));
    }

    [Fact]
    public void A_grant_owns_and_saves_the_skin_and_changes_nothing_else()
    {
        var prefs = new CountingPrefs();
        prefs.Values[CurrencyController.PPKey_Currency] = 100;
        using var f = new HeadlessFixture(prefs: prefs);
        // Three skins with skin 0 owned leave B and C to be granted, few enough to use them up
        // below.
        var rig = SkinRig.Build(f, new SkinRigOptions { Skins = 3 });
        var heard = new List<int>();
        rig.Shop.OnSelectedIndexChanged.AddListener(heard.Add);
        int saves = prefs.Saves;
        Assert.True(rig.Shop.HasAvailableRewards());

        rig.Shop.ExternalPurchaseOverrideID("C");
        Assert.Equal("0 2", rig.Owned());
        Assert.Equal("2", prefs.Values[Purchased]);
        // At least one flush is required; the exact number is left open.
        Assert.True(prefs.Saves > saves);
        // An ID that matches no skin is ignored without an error, unlike an index outside the
        // list.
        rig.Shop.ExternalPurchaseOverrideID("nobody");
        rig.Shop.ExternalPurchaseOverrideID("b"); // IDs match exactly
        Assert.Equal("0 2", rig.Owned());

        Assert.Equal(100, rig.Currency.CurrentCurrency);
        Assert.Equal(0, rig.Shop.SelectedIndex);
        Assert.Empty(heard);
        Assert.Equal("", rig.Sounds());
        // Skin 2 is owned by now, but its button still shows U: a grant changes the data and not
        // the display.
        Assert.Equal("SUU", rig.Displays()); // no button is refreshed
        Assert.Empty(f.Errors);

        // With B granted all three skins are owned, so no reward is left to hand out.
        rig.Shop.ExternalPurchaseOverrideID("B");
        Assert.False(rig.Shop.HasAvailableRewards());
    }

    [Fact]
    public void A_reset_forgets_the_saved_skins_and_flushes_but_keeps_the_selection()
    {
        var prefs = new CountingPrefs();
        prefs.Values[Purchased] = "1_2";
        prefs.Values[Selected] = 2;
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = SkinRig.Build(f);
        rig.Shop.ShowUI();
        Assert.Equal("PPSUUU", rig.Displays());
        int saves = prefs.Saves;
        // The reset removes both keys and flushes once. In memory the bought skins 1 and 2 are
        // dropped and skin 0 stays owned, but skin 2 remains selected and the buttons keep their
        // old look. With no saved selection, a later load starts from skin 0.
        rig.Shop.ResetSaveData();
        Assert.False(prefs.HasKey(Purchased));
        Assert.False(prefs.HasKey(Selected));
        Assert.Equal(saves + 1, prefs.Saves);
        Assert.Equal("0", rig.Owned());
        Assert.Equal(2, rig.Shop.SelectedIndex);
        Assert.Equal("PPSUUU", rig.Displays());
    }

    [Fact]
    public void A_purchase_and_a_grant_are_on_disk_before_the_game_quits()
    {
        using var temp = new TempUserData();
        string file = temp.PathOf(FilePrefsStore.DefaultFileName);
        using (var f = new HeadlessFixture(prefs: new FilePrefsStore(file)))
        {
            // Set before the rig is built, because the currency is loaded from the prefs during
            // the build.
            f.Runtime.Prefs.SetInt(CurrencyController.PPKey_Currency, 100);
            var rig = SkinRig.Build(f);
            rig.Buttons[3].Click();
            rig.Shop.ExternalPurchaseOverrideID("E");

            // The game is dropped here (a crash, a killed process): what the file holds now is what comes back.
            var disk = new FilePrefsStore(file);
            // Read through a second store while the fixture is still open, so nothing saved on
            // closing can help. Index 3 comes from the click and 4 from the grant of E.
            Assert.Equal("3_4", disk.GetString(Purchased, "none"));
            // Only the click is charged: 100 - 40 = 60, and the granted skin costs nothing.
            Assert.Equal(60, disk.GetInt(CurrencyController.PPKey_Currency, -1));
        }
        using (var f = new HeadlessFixture(prefs: new FilePrefsStore(file)))
        {
            var rig = SkinRig.Build(f);
            // A fresh store and rig bring back both saved skins beside skin 0, which comes from
            // the rig's default.
            Assert.Equal("0 3 4", rig.Owned());
            Assert.Equal(60, rig.Currency.CurrentCurrency);
        }
    }

    // The charge is saved after the skin: a game killed right after the coins are written still owns the skin.
    [Fact]
    public void When_the_charge_reaches_the_disk_the_skin_is_already_there()
    {
        using var temp = new TempUserData();
        string file = temp.PathOf(FilePrefsStore.DefaultFileName);
        using var f = new HeadlessFixture(prefs: new FilePrefsStore(file));
        f.Runtime.Prefs.SetInt(CurrencyController.PPKey_Currency, 100);
        var rig = SkinRig.Build(f);
        string? onDisk = null;
        // The listener opens the file anew at the moment the coins change. If the skin were saved
        // only after that, it would find "none", and if the event never came the variable would
        // stay null.
        rig.Currency.OnCurrencyChanged.AddListener(_ => onDisk = new FilePrefsStore(file).GetString(Purchased, "none"));
        rig.Buttons[3].Click();
        Assert.Equal("3", onDisk);
    }

    // ---------------------------------------------------------------- the skin runtime

    [Fact]
    public void The_runtime_wears_known_skins_keeps_its_skin_for_an_unknown_one_and_restores_the_default_when_it_goes()
    {
        using var f = new HeadlessFixture();
        var rig = SkinRig.Build(f, new SkinRigOptions { Skins = 2 });
        rig.Runtime.DefaultSkinData = rig.Descriptions.SkinDataList[1];
        rig.Runtime.SetSkinID("B");
        // The unknown ID is reported and adds nothing to Worn, so B stays on.
        rig.Runtime.SetSkinID("Z");
        Assert.Equal(new[] { "SkinDataManagerSO - no skin found for ID = \"Z\"" }, f.Errors);
        // The description data can also be driven directly: the first call caches the scene's
        // values, the second puts B on once more.
        rig.Descriptions.SkinDataList[0].CacheValuesFromScene();
        rig.Descriptions.SkinDataList[1].SetValuesToScene();
        Assert.Equal(new[] { "A" }, rig.Info.Cached);

        EngineObject.Destroy(rig.Runtime);
        f.Step();
        // In order: A from loading, B from SetSkinID, B from SetValuesToScene, and B again as the
        // default when the runtime is destroyed.
        Assert.Equal(new[] { "A", "B", "B", "B (destroy)" }, rig.Info.Worn);
    }
}
