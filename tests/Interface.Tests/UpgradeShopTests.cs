/*
 * Builds an upgrade shop without a display and checks what a row shows and what reaches the store.
 * A test fills a JournalPrefs with coins and levels, hands it to a HeadlessFixture and then lets
 * ShopRig build the rows and controllers, so seeded values must be in place before the rig exists.
 * Shown turns a row into "price | level | buyable or locked | coin or no coin", Purchases lists
 * what was reported, and Highlighted names the highlighted rows. The journal keeps writes and
 * flushes in order, so tests can check sequence as well as final values.
 */
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>Levelled upgrades bought with coins: rows, purchases, saved levels, factors and highlights.</summary>
public class UpgradeShopTests
{
    private const string Coins = CurrencyController.PPKey_Currency;
    private const string DidShow = UpgradeView.PPKEY_DID_SHOW_UPGRADES;

    /// <summary>
    /// Yields the stored name, for example "Upgrade_speed" for "speed". Some journal assertions
    /// spell that text out, so a changed prefix breaks them too.
    /// </summary>
    private static string Key(string id) => UpgradeController.PPKEY_PREFIX + id;

    /// <summary>
    /// The index is the level: "0,50,120" gives level 0 for nothing, level 1 for 50 and level 2 for
    /// 120.
    /// </summary>
    private static int[] Prices(string list) => Array.ConvertAll(list.Split(','), int.Parse);

    /// <summary>
    /// The price shown belongs to the level after the saved one. With "0,50,120" and level 1 that
    /// is entry 2, so the row reads 120 and "Level 2". Coins equal to the price are enough (120 for
    /// 120), one short is not (49 for 50). Past the last entry the price is blank and the row stays
    /// locked even with 500 coins.
    /// </summary>
    [Theory]
    [InlineData("0,50,120", 0, 60, "50 | Level 1 | buyable | coin")]
    [InlineData("0,50,120", 0, 49, "50 | Level 1 | locked | coin")]
    [InlineData("0,50,120", 1, 10, "120 | Level 2 | locked | coin")]
    [InlineData("0,50,120", 1, 120, "120 | Level 2 | buyable | coin")]
    [InlineData("0,50,120", 2, 500, " | MAX | locked | no coin")]
    [InlineData("0,0,30", 0, 0, "FREE | Level 1 | buyable | no coin")]
    public void A_row_shows_the_next_price_and_the_level_and_is_buyable_only_when_affordable(string prices, int level, int coins, string shown)
    {
        var prefs = new JournalPrefs();
        prefs.SetInt(Coins, coins);
        prefs.SetInt(Key("speed"), level);
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = ShopRig.Build(f, new[] { ShopRig.Upgrade("speed", Prices(prices)) });

        Assert.Equal(shown, rig.Shown(0));
        Assert.Equal("Title speed", rig.Rows[0].DisplayTitleText!.Text);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Buying_charges_the_price_and_saves_the_level_before_the_store_is_flushed()
    {
        var prefs = new JournalPrefs();
        prefs.SetInt(Coins, 60);
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = ShopRig.Build(f, new[] { ShopRig.Upgrade("speed", 0, 50, 120) });
        // Building the rig may write as well; clearing here leaves the purchase's own entries for
        // the index searches below.
        prefs.Journal.Clear();

        rig.Rows[0].PurchaseButton!.OnClick.Invoke();

        Assert.Equal(10, rig.Currency.CurrentCurrency);
        Assert.Equal(1, prefs.GetInt(Key("speed"), -1));
        // The flush that follows the charge already carries the new level.
        int level = prefs.Journal.IndexOf("set Upgrade_speed=1");
        // Finds the first flush after the coin write. The range check then fails both when the
        // level was never written (index -1) and when it was written after that flush, which would
        // store the charge without the level.
        int flush = prefs.Journal.IndexOf("save", prefs.Journal.IndexOf("set PPKey_Currency=10"));
        Assert.InRange(level, 0, flush - 1);
        Assert.Equal("120 | Level 2 | locked | coin", rig.Shown(0));
        // The report carries the new level and the price of the one after it. Once the last level
        // is reached that price is -1, as in "speed 2 -1" further down.
        Assert.Equal(new[] { "speed 1 120" }, rig.Purchases);

        // Too few coins: nothing changes, nothing is reported.
        prefs.Journal.Clear();
        // Calling the controller directly goes past the button, so the refusal has to come from
        // Purchase itself.
        rig.Controller.Purchase("speed");
        Assert.Empty(prefs.Journal);
        Assert.Single(rig.Purchases);

        // Coins arrive: the row follows; the last level then shows MAX and buys nothing more.
        rig.Currency.CurrentCurrency = 120;
        Assert.Equal("120 | Level 2 | buyable | coin", rig.Shown(0));
        rig.Rows[0].Purchase();
        Assert.Equal(0, rig.Currency.CurrentCurrency);
        Assert.Equal(" | MAX | locked | no coin", rig.Shown(0));
        // Plenty of coins rule out a refusal for lack of money: the unchanged 999 shows that the
        // last level is what stops the purchase.
        rig.Currency.CurrentCurrency = 999;
        rig.Controller.Purchase("speed");
        Assert.Equal(999, rig.Currency.CurrentCurrency);
        Assert.Equal(new[] { "speed 1 120", "speed 2 -1" }, rig.Purchases);
        Assert.Equal(2, prefs.GetInt(Key("speed"), -1));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_free_level_costs_nothing_and_is_saved_to_disk()
    {
        var prefs = new JournalPrefs();
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = ShopRig.Build(f, new[] { ShopRig.Upgrade("magnet", 0, 0, 30) });
        prefs.Journal.Clear();

        rig.Rows[0].Purchase();

        Assert.Equal(0, rig.Currency.CurrentCurrency);
        // A price of 0 writes no coins, so there is no charge to flush the store and the level
        // needs a save of its own. The second pair is the first-purchase flag with its save.
        Assert.Equal(new[] { "set Upgrade_magnet=1", "save", "set " + DidShow + "=1", "save" }, prefs.Journal);
        Assert.Equal("30 | Level 2 | locked | coin", rig.Shown(0));
        Assert.Equal(new[] { "magnet 1 30" }, rig.Purchases);
    }

    /// <summary>
    /// A case holds the stored value, the expected factor and the expected message, null for none.
    /// The three levels have indices 0 to 2, so 5 is read as 2 (factor 1.5) and -3 as 0 (factor 1).
    /// Text in place of a number also falls back to 0.
    /// </summary>
    public static IEnumerable<object?[]> SavedLevels() => new[]
    {
        new object?[] { 0, 1f, null },
        new object?[] { 2, 1.5f, null },
        new object?[] { 5, 1.5f, "UpgradeController - the saved level index 5 of \"speed\" lies outside 0..2; it counts as 2" },
        new object?[] { -3, 1f, "UpgradeController - the saved level index -3 of \"speed\" lies outside 0..2; it counts as 0" },
        new object?[] { "two", 1f, "UpgradeController - the saved \"Upgrade_speed\" is not a whole number; the upgrade starts at level index 0" },
    };

    [Theory]
    [MemberData(nameof(SavedLevels))]
    public void The_factor_is_the_current_levels_and_a_bad_saved_level_is_reported_and_kept(object saved, float factor, string? message)
    {
        var prefs = new JournalPrefs();
        if (saved is int i) prefs.SetInt(Key("speed"), i);
        else prefs.SetString(Key("speed"), (string)saved);
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = ShopRig.Build(f, new[] { ShopRig.Upgrade("speed", 0, 50, 120) });

        Assert.Equal(factor, rig.Controller.GetCurrentFactorForID("speed"));
        // Warnings and errors are pooled, so the test fixes the text and the number of messages
        // but not their severity.
        var reported = new List<string>(f.Warnings);
        reported.AddRange(f.Errors);
        Assert.Equal(message == null ? Array.Empty<string>() : new[] { message }, reported);
        // The stored value stays as it was until a purchase replaces it.
        if (saved is int j) Assert.Equal(j, prefs.GetInt(Key("speed"), 99));
        else Assert.Equal(saved, prefs.GetString(Key("speed"), ""));
    }

    [Fact]
    public void An_unknown_upgrade_has_factor_0_and_one_without_levels_has_factor_0_with_an_error()
    {
        using var f = new HeadlessFixture();
        var rig = ShopRig.Build(f, new[] { ShopRig.Upgrade("empty") });

        // The unknown id answers 0 without a message: the error list below holds just the entry
        // for "empty".
        Assert.Equal(0f, rig.Controller.GetCurrentFactorForID("nothing"));
        Assert.Equal(0f, rig.Controller.GetCurrentFactorForID("empty"));
        Assert.Equal(new[] { "UpgradeController - upgrade \"empty\" has no level records; its factor reads 0 and it cannot be bought" }, f.Errors);
        // With 100 coins in hand, the refusals cannot be put down to the balance.
        rig.Currency.CurrentCurrency = 100;
        rig.Controller.Purchase("empty");
        rig.Controller.Purchase("nothing");
        Assert.Empty(rig.Purchases);
        Assert.Equal(" | MAX | locked | no coin", rig.Shown(0));
    }

    /// <summary>
    /// With 60 coins, speed (50) is affordable, magnet (500) is not, and bonus is already at its
    /// last level, hence "speed bonus". A missing flag or 0 keeps the highlights on, 1 turns them
    /// off unless AlwaysShowUpgradeText is set, and a flag stored as text logs an error and counts
    /// as not set.
    /// </summary>
    [Theory]
    [InlineData(null, false, "speed bonus")]
    [InlineData(1, false, "")]
    [InlineData(1, true, "speed bonus")]
    [InlineData(0, false, "speed bonus")]
    [InlineData("yes", false, "speed bonus")]
    public void Affordable_and_maxed_rows_are_highlighted_in_the_menu_until_a_first_purchase(object? didShow, bool always, string highlighted)
    {
        var prefs = new JournalPrefs();
        prefs.SetInt(Coins, 60);
        prefs.SetInt(Key("bonus"), 1);
        if (didShow is int i) prefs.SetInt(DidShow, i);
        else if (didShow is string s) prefs.SetString(DidShow, s);
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = ShopRig.Build(f, new[] { ShopRig.Upgrade("speed", 0, 50, 120), ShopRig.Upgrade("magnet", 0, 500), ShopRig.Upgrade("bonus", 0, 30) },
            more: r => r.View.AlwaysShowUpgradeText = always);

        Assert.Equal(highlighted, rig.Highlighted());
        Assert.Equal(didShow is string ? 1 : 0, f.Errors.Length);

        // Highlights belong to the menu: leaving it clears them, and coming back must reach the
        // same result from the same flag and coins.
        rig.Flow.Logic.ChangeState<GameStateSetup>();
        Assert.Equal("", rig.Highlighted());
        rig.PlayAndBack(f);
        Assert.Equal(highlighted, rig.Highlighted());
    }

    [Fact]
    public void The_first_purchase_ends_the_highlights_for_good()
    {
        var prefs = new JournalPrefs();
        prefs.SetInt(Coins, 100);
        using var f = new HeadlessFixture(prefs: prefs);
        var rig = ShopRig.Build(f, new[] { ShopRig.Upgrade("speed", 0, 50, 120), ShopRig.Upgrade("magnet", 0, 40) });
        Assert.Equal("speed magnet", rig.Highlighted());
        prefs.Journal.Clear();

        // Paying 40 of 100 coins leaves 60, so speed at 50 stays buyable. Its highlight therefore
        // goes away because of the saved flag, not for lack of coins.
        rig.Rows[1].Purchase();

        Assert.Equal("", rig.Highlighted());
        Assert.Equal(1, prefs.GetInt(DidShow, 0));
        Assert.Equal("save", prefs.Journal[prefs.Journal.IndexOf("set " + DidShow + "=1") + 1]);
        rig.PlayAndBack(f);
        Assert.Equal("", rig.Highlighted());
        // Every row was set up again after the purchase.
        Assert.Equal("50 | Level 1 | buyable | coin", rig.Shown(0));
        Assert.Equal(" | MAX | locked | no coin", rig.Shown(1));
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    public void Rows_and_upgrades_of_different_counts_show_the_shorter_count_with_an_error(int rows, int upgrades)
    {
        var prefs = new JournalPrefs();
        prefs.SetInt(Coins, 100);
        using var f = new HeadlessFixture(prefs: prefs);
        var all = new[] { ShopRig.Upgrade("a", 0, 10), ShopRig.Upgrade("b", 0, 10), ShopRig.Upgrade("c", 0, 10) };
        // Three rows meet two upgrades, or two rows meet three; the first two pairs are used
        // either way.
        var rig = ShopRig.Build(f, all[..upgrades], rows);

        Assert.Single(f.Errors);
        Assert.Contains("only the first 2 are shown", f.Errors[0]);
        Assert.Equal("a b", rig.Highlighted());
        // Buying b for 10 and then dropping to 5 coins refreshes both rows. The error count
        // checked at the end shows that the mismatch is not logged again.
        rig.Rows[1].Purchase();
        rig.Currency.CurrentCurrency = 5;
        Assert.Equal(" | MAX | locked | no coin", rig.Shown(1));
        Assert.Equal("10 | Level 1 | locked | coin", rig.Shown(0));
        if (rows > upgrades) Assert.Equal("", rig.Rows[2].DisplayTitleText!.Text);
        Assert.Single(f.Errors);
    }

    [Fact]
    public void Rows_follow_the_currency_only_while_the_panels_canvas_is_enabled()
    {
        using var f = new HeadlessFixture();
        var rig = ShopRig.Build(f, new[] { ShopRig.Upgrade("speed", 0, 50) });
        // The row still reads locked at 80 coins because the change came while the canvas was off.
        // The further change to 90 is what brings it up to date; the effect of enabling alone is
        // not checked.
        rig.Canvas.Enabled = false;
        rig.Currency.CurrentCurrency = 80;
        Assert.Equal("50 | Level 1 | locked | coin", rig.Shown(0));
        rig.Canvas.Enabled = true;
        rig.Currency.CurrentCurrency = 90;
        Assert.Equal("50 | Level 1 | buyable | coin", rig.Shown(0));
    }
}
