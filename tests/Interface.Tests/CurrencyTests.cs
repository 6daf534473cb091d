/*
 * Checks the path of soft currency from a payout to the saved total: a pickup, effect or distance
 * tracker asks for an amount, an icon may carry it to the counter, and the currency service
 * writes, flushes and announces the new total. Tests that need the counter build a CurrencyRig and
 * add their own objects in its callback; the others build a bare scene. Contacts are made by
 * moving a collector, which starts at x = 50, onto a pickup and stepping the fixture. Amounts are
 * checked both before and after the flight, since an icon must pay on arrival and only once. The
 * last tests cover the completion stars, which are separate from the currency.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Interface.Tests;

/// <summary>The soft-currency store, its counter and flying icons, pickups, payouts and stars.</summary>
public class CurrencyTests
{
    private const string Key = CurrencyController.PPKey_Currency;

    /// <summary>
    /// Passing the prefs in lets a test seed a saved total before the service is created and count
    /// writes and flushes afterwards.
    /// </summary>
    private static HeadlessFixture Fixture(CountingPrefs prefs) => new(prefs: prefs);

    // ---------------------------------------------------------------- the store

    [Theory]
    [InlineData(null, "", "", 0, 0, 0)]
    [InlineData(0, "", "", 0, 0, 0)]
    [InlineData(250, "", "250", 250, 1, 1)]
    [InlineData(0, "set 0", "", 0, 0, 0)]
    [InlineData(250, "set 250", "250", 250, 1, 1)]
    [InlineData(0, "set 7", "7", 7, 1, 1)]
    [InlineData(0, "set -4", "-4", -4, 1, 1)]
    [InlineData(0, "reset", "", 0, 1, 1)]
    [InlineData(40, "reset", "40 0", 0, 3, 3)]
    public void Every_change_is_written_and_flushed_before_it_is_announced(int? saved, string action, string heard, int total, int writes, int saves)
    {
        var prefs = new CountingPrefs();
        if (saved is { } s) prefs.Values[Key] = s;
        using var f = Fixture(prefs);
        // The early listener wakes before the service and so hears the loaded total as well. A
        // saved 250 is announced, written and flushed once before any action, while a saved 0 or a
        // missing key causes none of this.
        var rig = CurrencyRig.Build(f, early: true);
        // Whoever hears a change finds it already written and flushed.
        int lastSaves = prefs.Saves;
        // Added after the build, so it checks only changes made by the action. Each announcement
        // must find more saves than the one before, which proves that the flush came first. The
        // default of -999 matches none of the totals used.
        rig.Currency.OnCurrencyChanged.AddListener(v =>
        {
            Assert.Equal(v, prefs.GetInt(Key, -999));
            Assert.True(prefs.Saves > lastSaves);
            lastSaves = prefs.Saves;
        });
        // Setting the total it already has does nothing. A reset always costs one write and flush,
        // even at 0; from 40 it costs two and announces 0. With the one from loading, that makes
        // the 3 writes and 3 saves of the last row.
        switch (action)
        {
            case "set 0": rig.Currency.CurrentCurrency = 0; break;
            case "set 250": rig.Currency.CurrentCurrency = 250; break;
            case "set 7": rig.Currency.CurrentCurrency = 7; break;
            case "set -4": rig.Currency.CurrentCurrency = -4; break;
            case "reset": rig.Currency.ResetCurrency(); break;
        }

        var early = SceneObject.Find("Early")!.GetComponent<CurrencyEarlyListener>()!;
        Assert.Equal(heard, string.Join(" ", early.Heard));
        Assert.Equal(total, rig.Currency.CurrentCurrency);
        Assert.Equal(writes, prefs.WritesOf(Key));
        Assert.Equal(saves, prefs.Saves);
        // Skipped without writes, because the key may then be missing and the default would come
        // back.
        if (writes > 0) Assert.Equal(total, prefs.GetInt(Key, -999));
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.CounterText.Text);
    }

    [Fact]
    public void A_saved_total_that_is_not_a_whole_number_is_reported_and_kept_until_the_first_change()
    {
        var prefs = new CountingPrefs();
        // A string under a key read as an integer makes CountingPrefs return the caller's default,
        // which is how the broken save is imitated.
        prefs.Values[Key] = "lots";
        using var f = Fixture(prefs);
        var rig = CurrencyRig.Build(f);
        Assert.Equal(0, rig.Currency.CurrentCurrency);
        Assert.Contains(f.Errors, e => e.StartsWith("CurrencyController - the saved \"PPKey_Currency\" is not a whole number", StringComparison.Ordinal));
        // Loading must not overwrite the unreadable value with 0. Only the change below, 0 + 3,
        // replaces it.
        Assert.Equal("lots", prefs.Values[Key]);
        rig.Currency.CurrentCurrency += 3;
        Assert.Equal(3, prefs.Values[Key]);
    }

    // ---------------------------------------------------------------- icons

    [Theory]
    [InlineData(5, true, "Coin Number(Clone)", "+5")]
    [InlineData(5, false, "Coin Number(Clone)", "+5")]
    [InlineData(1, false, "Coin(Clone)", null)]
    [InlineData(1, true, "Coin Number(Clone)", "+1")]
    public void A_pickup_sends_the_icon_for_its_amount_and_the_total_grows_only_on_arrival(int amount, bool numberIfSingle, string icon, string? text)
    {
        using var f = new HeadlessFixture();
        CurrencyPickupTrigger player = null!;
        CurrencyPickupController pickup = null!;
        var rig = CurrencyRig.Build(f, _ =>
        {
            player = CurrencyRig.Player();
            pickup = CurrencyRig.Pickup(Vector3.Zero, amount);
            // The plain icon is used only for an amount of 1 with this switched off. The other
            // rows get the numbered icon with its "+" label.
            pickup.DisplayCurrencyAmountTextIfSingle = numberIfSingle;
        });
        rig.Visual.DefaultSourcePositionOffset = new Vector3(0f, 40f, 0f);
        f.Step();
        player.Transform.Position = Vector3.Zero;
        f.Step();

        var icons = CurrencyRig.Icons();
        var flying = Assert.Single(icons);
        Assert.Equal(icon, flying.SceneObject.Name);
        // The plain template has no label, so its Text is null and the expected text of that row
        // is null too.
        Assert.Equal(text, flying.Text?.Text);
        Assert.Equal(amount, flying.Amount);
        Assert.Same(rig.IconRoot, flying.Transform.Parent);
        Assert.False(pickup.IsAlive);
        Assert.Equal(0, rig.Currency.CurrentCurrency);
        Assert.Equal("0", rig.CounterText.Text);
        // From the screen point of the pickup (the screen centre) plus the offset, towards the counter.
        Assert.True(flying.ShouldOverrideEndPosition);
        Assert.Equal(CurrencyRig.CounterPosition, flying.OverrideEndPosition);
        // The centre of the 1080x1920 screen is (540, 960), and the offset of 40 lifts the start
        // to (540, 1000). The tolerance leaves room for the first moments of flight.
        Assert.True(Vector3.Distance(new Vector3(540f, 1000f, 0f), flying.Transform.Position) < 1f, flying.Transform.Position.ToString());

        // The flight takes 0.5 seconds: after about 0.4 nothing may be credited, and after about
        // 0.55 the icon must have landed.
        f.StepSeconds(CurrencyRig.FlightTime - 0.1f);
        Assert.Equal(0, rig.Currency.CurrentCurrency);
        f.StepSeconds(0.15f);
        Assert.Equal(amount, rig.Currency.CurrentCurrency);
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.CounterText.Text);
        Assert.Equal(2f, rig.Counter.LocalScale.X); // the pulse runs
        // The rig's pulse curve is a constant 2, so the scale reads 2 for as long as the pulse
        // runs and returns to 1 only when it has ended.
        f.Step(20);
        Assert.Equal(1f, rig.Counter.LocalScale.X);
        Assert.Empty(CurrencyRig.Icons());
    }

    [Fact]
    public void Without_an_icon_the_total_grows_at_the_moment_of_contact()
    {
        using var f = new HeadlessFixture();
        CurrencyPickupTrigger player = null!;
        var rig = CurrencyRig.Build(f, _ =>
        {
            player = CurrencyRig.Player();
            CurrencyRig.Pickup(Vector3.Zero, 4).UseFloatingText = false;
        });
        // Starts at -1, a value the total never takes here, so the check below also proves that
        // the trigger was heard.
        int atContact = -1;
        player.OnPickup.AddListener(_ => atContact = rig.Currency.CurrentCurrency);
        f.Step();
        player.Transform.Position = Vector3.Zero;
        f.Step();
        Assert.Equal(4, rig.Currency.CurrentCurrency);
        Assert.True(atContact is 0 or 4); // the pickup and the trigger hear the same contact, in either order
        Assert.Empty(CurrencyRig.Icons());
    }

    [Fact]
    public void Two_contacts_with_one_pickup_in_one_frame_pay_once()
    {
        using var f = new HeadlessFixture();
        CurrencyPickupTrigger a = null!, b = null!;
        var rig = CurrencyRig.Build(f, _ =>
        {
            a = CurrencyRig.Player("A");
            b = CurrencyRig.Player("B");
            CurrencyRig.Pickup(Vector3.Zero, 5);
        });
        int pickedUp = 0;
        CurrencyPickupController.OnCurrencyPickedUp.AddListener(() => pickedUp++);
        f.Step();
        // Both unit boxes overlap the unit pickup at the origin, so two contacts fall into the
        // same step. A second payment would show as two icons, two events and a total of 10.
        a.Transform.Position = new Vector3(-0.3f, 0f, 0f);
        b.Transform.Position = new Vector3(0.3f, 0f, 0f);
        f.Step();
        Assert.Single(CurrencyRig.Icons());
        Assert.Equal(1, pickedUp);
        f.StepSeconds(1f);
        Assert.Equal(5, rig.Currency.CurrentCurrency);
    }

    [Fact]
    public void A_trigger_counts_what_it_touches_even_a_pickup_that_refuses_it()
    {
        using var f = new HeadlessFixture();
        CurrencyPickupTrigger player = null!;
        CurrencyPickupController locked = null!;
        var rig = CurrencyRig.Build(f, _ =>
        {
            player = CurrencyRig.Player();
            player.CountLocally = true;
            // The two IDs differ, so the blue pickup refuses this collector. The open one does not
            // use an ID and accepts it.
            player.PickupID = "red";
            locked = CurrencyRig.Pickup(new Vector3(0f, 0f, 0f), 3, "Blue");
            locked.UsePickupID = true;
            locked.PickupID = "blue";
            var open = CurrencyRig.Pickup(new Vector3(0f, 0f, 3f), 2, "Open");
            open.UseFloatingText = false;
        });
        var positions = new List<Vector3>();
        player.OnPickup.AddListener(positions.Add);
        f.Step();
        // The pickups are 3 units apart and the boxes 1 unit wide, so the collector touches one at
        // a time and the order of contacts is fixed.
        player.Transform.Position = Vector3.Zero;
        f.Step();
        player.Transform.Position = new Vector3(0f, 0f, 3f);
        f.Step();

        Assert.Equal(new[] { Vector3.Zero, new Vector3(0f, 0f, 3f) }, positions);
        // The local count takes 3 from the refused pickup and 2 from the open one, while the
        // shared total gets only the 2.
        Assert.Equal(5, player.LocalCount);
        Assert.True(locked.IsAlive);
        Assert.False(locked.IsPickedUp);
        Assert.Equal(2, rig.Currency.CurrentCurrency);
    }

    [Fact]
    public void Invoke_and_direct_adds_pay_every_time_announce_in_order_and_take_no_contact()
    {
        using var f = new HeadlessFixture();
        CurrencyPickupController pickup = null!;
        var rig = CurrencyRig.Build(f, _ => pickup = CurrencyRig.Pickup(new Vector3(1f, 2f, 3f), 1));
        f.Step();
        var journal = new List<string>();
        pickup.OnPickedUpAmount.AddListener(a => journal.Add("amount " + a));
        pickup.OnPickedUpPosition.AddListener(p => journal.Add("at " + p.X + "," + p.Y + "," + p.Z));
        pickup.OnPickedUp.AddListener(() => journal.Add("picked"));
        CurrencyPickupController.OnCurrencyPickedUp.AddListener(() => journal.Add("any"));

        // Direct adds credit inside the call, giving 20 with no step in between. Invoke sends an
        // icon instead, so its 3 arrives only after the flight and makes 23.
        pickup.DirectlyAddCurrencyAmount(10);
        pickup.DirectlyAddCurrencyAmount(10);
        Assert.Equal(20, rig.Currency.CurrentCurrency);
        pickup.Invoke(3);
        Assert.Equal(20, rig.Currency.CurrentCurrency);
        Assert.Equal("+3", Assert.Single(CurrencyRig.Icons()).Text!.Text);
        f.StepSeconds(1f);
        Assert.Equal(23, rig.Currency.CurrentCurrency);

        // Builds three rounds of four entries: amount, position, "picked", "any". The first entry
        // of a round becomes "amount 10" for the two direct adds and "amount 3" for the Invoke, so
        // the journal must hold twelve entries in this order.
        Assert.Equal(Enumerable.Repeat(new[] { "", "at 1,2,3", "picked", "any" }, 3)
            .SelectMany((e, i) => e.Select(s => s == "" ? "amount " + (i < 2 ? 10 : 3) : s)), journal);
        // Neither way of paying counts as a contact, so the pickup stays in the scene and can
        // still be collected.
        Assert.False(pickup.IsPickedUp);
        Assert.True(pickup.IsAlive);
    }

    [Fact]
    public void A_pickup_that_flies_itself_to_the_counter_pays_on_landing_and_only_then_goes()
    {
        using var f = new HeadlessFixture();
        CurrencyPickupTrigger player = null!;
        CurrencyPickupController pickup = null!;
        var rig = CurrencyRig.Build(f, _ =>
        {
            player = CurrencyRig.Player();
            pickup = CurrencyRig.Pickup(Vector3.Zero, 6);
            pickup.UseFloatingText = false;
            // With no icon and no instant credit, the landing of the pickup itself is the only
            // moment left to pay. It must therefore outlive the contact even though
            // DestroyOnTriggerEnter is on.
            pickup.InstantlyAddCurrency = false;
            pickup.FlyToUI = true;
            pickup.FlyToUICurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            Assert.True(pickup.DestroyOnTriggerEnter);
        });
        f.Step();
        player.Transform.Position = Vector3.Zero;
        f.Step();
        Assert.True(pickup.IsAlive);
        Assert.True(pickup.IsFlyingToUI);

        // The end is 10 units from the camera along its ray through the counter.
        var end = rig.Camera.ScreenPointToRay(CurrencyRig.CounterPosition).GetPoint(10f);
        f.StepSeconds(0.25f);
        // The pickup starts at the origin and its curve is linear, so halfway through the flight
        // it should be at half of the end position. By about 0.55 seconds it has landed, paid and
        // gone.
        Assert.True(Vector3.Distance(end * 0.5f, pickup.Transform.Position) < 0.2f, pickup.Transform.Position.ToString());
        Assert.Equal(0, rig.Currency.CurrentCurrency);
        f.StepSeconds(0.3f);
        Assert.Equal(6, rig.Currency.CurrentCurrency);
        Assert.False(pickup.IsAlive);
    }

    [Fact]
    public void Distance_pays_an_icon_each_time_the_tracker_fires()
    {
        using var f = new HeadlessFixture();
        SceneObject runner = null!;
        var rig = CurrencyRig.Build(f, _ =>
        {
            runner = new SceneObject("Runner");
            var tracker = new SceneObject("Tracker");
            // As a child of the runner, the tracker moves along with the transform it measures.
            tracker.Transform.SetParent(runner.Transform, false);
            tracker.AddComponent<DistancePassedTriggerController>().TargetTransform = runner.Transform;
            var payout = runner.AddComponent<CurrencyDistancePassedController>();
            payout.EditorReset();
            payout.CurrencyAmountPerDistance = 1;
            payout.DisplayCurrencyAmountTextIfSingle = false;
        });
        f.Step();
        // One jump of 5 units has to pay twice, so crossings that fall into the same frame are not
        // merged into one. Each sends its own plain icon worth 1.
        runner.Transform.Position = new Vector3(0f, 0f, 5f);
        f.Step();
        var icons = CurrencyRig.Icons();
        Assert.Equal(2, icons.Count);
        Assert.All(icons, i => Assert.Equal("Coin(Clone)", i.SceneObject.Name));
        Assert.Equal(0, rig.Currency.CurrentCurrency);
        f.StepSeconds(1f);
        Assert.Equal(2, rig.Currency.CurrentCurrency);
    }

    // ---------------------------------------------------------------- icons that do not arrive

    [Theory]
    [InlineData("counter hidden")]
    [InlineData("icon destroyed")]
    [InlineData("scene changed")]
    public void An_icon_that_cannot_arrive_credits_what_it_carries_once(string ending)
    {
        var prefs = new CountingPrefs();
        using var f = Fixture(prefs);
        var rig = CurrencyRig.Build(f);
        f.Step();
        rig.Visual.SpawnCurrencyCustomAmountAtPosition(Vector3.Zero, 7);
        // A few steps put the icon in mid-flight, with its 7 still uncredited.
        f.Step(5);
        var icon = Assert.Single(CurrencyRig.Icons());
        Assert.Equal(0, rig.Currency.CurrentCurrency);

        switch (ending)
        {
            case "counter hidden":
                rig.IconRoot.SceneObject.SetActive(false);
                // The credit comes from the hiding itself, so it is there before another step
                // runs.
                Assert.Equal(7, rig.Currency.CurrentCurrency);
                // Shown again, the icon runs once more but carries nothing.
                rig.IconRoot.SceneObject.SetActive(true);
                f.StepSeconds(1f);
                Assert.Equal(7, rig.Currency.CurrentCurrency);
                break;
            case "icon destroyed":
                EngineObject.Destroy(icon.SceneObject);
                // Here the total is read only after a step, then again a second later to show that
                // the 7 is not paid twice.
                f.Step();
                Assert.Equal(7, rig.Currency.CurrentCurrency);
                f.StepSeconds(1f);
                Assert.Equal(7, rig.Currency.CurrentCurrency);
                break;
            case "scene changed":
                f.BuildScene(_ => new SceneObject("Elsewhere"), "Other");
                // The new scene has no currency service to ask, so the credit is read from the
                // prefs. It must have been written while the old scene was going away.
                Assert.Equal(7, prefs.GetInt(Key, -1));
                break;
        }
        Assert.Equal(7, prefs.GetInt(Key, -1));
        Assert.True(prefs.Saves >= 1);
    }

    [Fact]
    public void A_payout_while_the_counter_is_hidden_counts_at_once()
    {
        using var f = new HeadlessFixture();
        var rig = CurrencyRig.Build(f);
        f.Step();
        // The visual sits on this canvas, so hiding it turns off the visual along with the
        // counter. A payout must then skip the icon and credit inside the call.
        rig.Canvas.SceneObject.SetActive(false);
        rig.Visual.SpawnCurrencyCustomAmountAtPosition(Vector3.Zero, 4);
        Assert.Equal(4, rig.Currency.CurrentCurrency);
        Assert.Empty(CurrencyRig.Icons());
        rig.Canvas.SceneObject.SetActive(true);
        f.StepSeconds(1f);
        // Showing the canvas again must not bring out a late icon that pays the 4 a second time.
        Assert.Equal(4, rig.Currency.CurrentCurrency);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void An_icon_template_of_no_duration_still_credits()
    {
        using var f = new HeadlessFixture();
        var rig = CurrencyRig.Build(f, flightTime: 0f);
        f.Step();
        rig.Visual.SpawnCurrencySingleAtPosition(Vector3.Zero);
        // With a flight time of 0 the credit is there when the call returns, without a step. The
        // second call then makes 1 + 9 = 10.
        Assert.Equal(1, rig.Currency.CurrentCurrency);
        rig.Visual.SpawnCurrencyCustomAmountAtPosition(Vector3.Zero, 9);
        Assert.Equal(10, rig.Currency.CurrentCurrency);
    }

    [Fact]
    public void The_counter_pulses_only_while_it_is_shown()
    {
        using var f = new HeadlessFixture();
        var rig = CurrencyRig.Build(f);
        f.Step();
        // Only the icon object that carries the pulse is hidden. The label is a sibling under the
        // canvas and must still show 12, and the pulse that cannot run must not log an error.
        rig.Counter.SceneObject.SetActive(false);
        rig.Currency.CurrentCurrency = 12;
        Assert.Equal("12", rig.CounterText.Text);
        Assert.Empty(f.Errors);
    }

    // ---------------------------------------------------------------- effects and stars

    [Theory]
    [InlineData(20, -30, true, -10)]
    [InlineData(20, -30, false, 0)]
    [InlineData(20, -15, false, 5)]
    [InlineData(-5, 2, false, 0)]
    public void A_currency_change_floors_at_zero_only_when_negatives_are_not_allowed(int total, int offset, bool negatives, int expected)
    {
        using var f = new HeadlessFixture();
        ChangeCurrencyEffect effect = null!;
        var rig = CurrencyRig.Build(f, _ => effect = new SceneObject("Change").AddComponent<ChangeCurrencyEffect>());
        // The setter accepts a negative total, which lets the last row start at -5. The floor
        // belongs to the effect alone.
        rig.Currency.CurrentCurrency = total;
        effect.CurrencyOffset = offset;
        effect.CanGoToNegativeCurrency = negatives;
        // 20 - 30 gives -10, which is kept or raised to 0 depending on the flag. The floor looks
        // at the result and not at the offset: -5 + 2 is still -3, so a gain also ends at 0.
        effect.Execute();
        Assert.Equal(expected, rig.Currency.CurrentCurrency);
    }

    [Fact]
    public void A_spawn_effect_sends_a_numbered_icon_even_for_one()
    {
        using var f = new HeadlessFixture();
        SpawnCurrencyEffect effect = null!;
        var rig = CurrencyRig.Build(f, _ => effect = new SceneObject("Spawn").AddComponent<SpawnCurrencyEffect>());
        f.Step();
        effect.Execute(1);
        effect.Execute();
        var icons = CurrencyRig.Icons();
        // The call without an argument sends the effect's own amount, 100 here. Both icons are
        // numbered, including the one for 1, and together they bring 101.
        Assert.Equal(new[] { "+1", "+100" }, icons.Select(i => i.Text!.Text));
        f.StepSeconds(1f);
        Assert.Equal(101, rig.Currency.CurrentCurrency);
    }

    [Fact]
    public void Without_a_visual_a_payout_is_reported_and_credited_at_once()
    {
        using var f = new HeadlessFixture();
        CurrencyController currency = null!;
        CurrencyPickupController pickup = null!;
        // The scene has a currency service but no visual, so no icon can be sent. The amount must
        // still be credited inside the call, with an error that names the pickup.
        f.BuildScene(_ =>
        {
            currency = new SceneObject("Currency").AddComponent<CurrencyController>();
            pickup = CurrencyRig.Pickup(Vector3.Zero, 5);
        });
        pickup.Invoke(5);
        Assert.Equal(5, currency.CurrentCurrency);
        Assert.Contains(f.Errors, e => e.StartsWith("CurrencyVisualController - no CurrencyVisualController in the scene; Coin Pickup credits 5 at once", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pickup_flying_itself_with_no_counter_to_reach_lands_where_it_is_and_pays()
    {
        using var f = new HeadlessFixture();
        CurrencyController currency = null!;
        CurrencyPickupController pickup = null!;
        f.BuildScene(_ =>
        {
            currency = new SceneObject("Currency").AddComponent<CurrencyController>();
            pickup = CurrencyRig.Pickup(Vector3.Zero, 3);
            pickup.UseFloatingText = false;
            pickup.InstantlyAddCurrency = false;
            pickup.FlyToUI = true;
        });
        // There is neither a counter nor a camera to give an end point. The pickup must report
        // this once, still pay its 3 and remove itself, so a missing counter costs the player
        // nothing.
        pickup.Invoke(3);
        f.Step(2);
        Assert.Equal(3, currency.CurrentCurrency);
        Assert.False(pickup.IsAlive);
        Assert.Single(f.Errors, e => e.StartsWith("CurrencyPickupController - no currency counter or gameplay camera to fly to", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2, "on on off")]
    [InlineData(0, "off off off")]
    [InlineData(3, "on on on")]
    [InlineData(5, "on on on")]
    public void Stars_show_the_first_count_images(int count, string shown)
    {
        using var f = new HeadlessFixture();
        CompletionStarsController stars = null!;
        CompletionStarsView view = null!;
        f.BuildScene(_ =>
        {
            stars = new SceneObject("Stars").AddComponent<CompletionStarsController>();
            view = new SceneObject("Star View", true).AddComponent<CompletionStarsView>();
            for (int i = 0; i < 3; i++) view.StarImageList.Add(CurrencyRig.Child(view.Transform, "Star " + i).SceneObject.AddComponent<Image>());
        });
        // Lighting all three first means the rows with fewer stars also prove that images are
        // switched off again.
        stars.SetStarCount(3);
        stars.SetStarCount(count);
        // The count is kept as given, even 5 with three images. Only the display stops at the
        // images there are.
        Assert.Equal(count, stars.CurrentStarCount);
        Assert.Equal(shown, string.Join(" ", view.StarImageList.Select(i => i.Enabled ? "on" : "off")));
    }

    [Fact]
    public void A_star_view_without_stars_turns_itself_off()
    {
        using var f = new HeadlessFixture();
        CompletionStarsView view = null!;
        // No image is added to the list, so the view is already disabled once the scene is built,
        // without a step.
        f.BuildScene(_ => view = new SceneObject("Star View", true).AddComponent<CompletionStarsView>());
        Assert.False(view.Enabled);
    }
}
