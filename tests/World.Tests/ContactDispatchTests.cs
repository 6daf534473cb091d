/*
 * Checks the components that turn physics contacts into events or calls: collision and trigger
 * listeners with layer and ID filters, dispatchers that hand contacts to a receiver, and
 * components that destroy on contact. A test builds its scene in its own HeadlessFixture, lets
 * balls, crates or discs fall, and steps until the contacts have happened. Listeners or a
 * JournalReceiver note contacts as short words. Comparing the journal as a whole checks the order
 * and number of calls as well as their content.
 */
using System.Numerics;
using Platform;
using Testing;

namespace World.Tests;

public class ContactDispatchTests
{
    /// <summary>
    /// Layer numbers are bit positions, so a mask that accepts layer 8 is 1 &lt;&lt; 8 = 256 and
    /// not 8.
    /// </summary>
    private const int BallLayer = 8;
    private const int OtherLayer = 9;

    /// <summary>
    /// Adds the ground and listens to its collision events; the ball falls by itself once the
    /// fixture steps. Each listener sits on a different event, so the order in the journal is the
    /// order in which the component raises them. The component is returned so that the caller can
    /// set its filters while the scene is still being built.
    /// </summary>
    private static OnCollisionEnterEngineEvent DropOnWatchedGround(SceneObject ball, List<string> journal)
    {
        var ground = PhysicsKit.Ground();
        var watch = ground.AddComponent<OnCollisionEnterEngineEvent>();
        watch.OnFirstCollisionEnterEvent.AddListener(() => journal.Add("first"));
        watch.OnFirstCollisionEnterPositionEvent.AddListener(p => journal.Add("first@" + Where(p)));
        watch.OnCollisionEnterEvent.AddListener(() => journal.Add("enter"));
        watch.OnCollisionEnterPositionEvent.AddListener(p => journal.Add("enter@" + Where(p)));
        watch.OnCollisionEnterEventCollision.AddListener(c => journal.Add("collision:" + c.SceneObject.Name));
        return watch;
    }

    // Contact points on the ground's top face read "ground".
    private static string Where(Vector3 p) =>
        MathF.Abs(p.Y) < 0.05f ? "ground" : p.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);

    // The ball falls on a ground that accepts the layer mask and the custom ID "Red"; the ID sits on the ball or
    // on the object above it.
    [Theory]
    [InlineData(false, BallLayer, 0, false, null, null, true)] // no filters: everything counts
    [InlineData(true, BallLayer, 1 << BallLayer, false, null, null, true)] // layer in the mask
    [InlineData(true, OtherLayer, 1 << BallLayer, false, null, null, false)] // layer outside the mask
    [InlineData(true, BallLayer, 0, false, null, null, false)] // filter on with an empty mask: nothing passes
    [InlineData(true, BallLayer, 1 << BallLayer, true, null, null, false)] // matching layer but no custom ID at all
    [InlineData(true, BallLayer, 1 << BallLayer, true, "Red", null, true)] // matching layer and accepted ID
    [InlineData(true, BallLayer, 1 << BallLayer, true, "Blue", null, false)] // an ID that is not listed
    [InlineData(true, BallLayer, 1 << BallLayer, true, "red", null, false)] // IDs match exactly, case too
    [InlineData(true, OtherLayer, 1 << BallLayer, true, "Red", null, false)] // accepted ID on the wrong layer
    [InlineData(false, BallLayer, 0, true, null, "Red", true)] // the ID of the nearest ancestor counts
    public void OnCollisionEnterEngineEvent_filters_by_layer_and_custom_ID_before_the_first_contact(
        bool useLayer, int ballLayer, int mask, bool useId, string? idOnBall, string? idOnParent, bool raised)
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        OnCollisionEnterEngineEvent watch = null!;
        f.BuildScene(_ =>
        {
            var holder = new SceneObject("Holder");
            // Only the parent gets an ID in this row, so the component has to look upwards from
            // the ball it was hit by.
            if (idOnParent != null) holder.AddComponent<CustomID>().ID = idOnParent;
            var ball = PhysicsKit.Ball("Ball", new Vector3(0f, 1.5f, 0f));
            ball.Transform.SetParent(holder.Transform, true);
            ball.Layer = ballLayer;
            if (idOnBall != null) ball.AddComponent<CustomID>().ID = idOnBall;
            watch = DropOnWatchedGround(ball, journal);
            // Set before the first step, so no contact can arrive while the filters are still
            // open.
            watch.UseLayerMaskFilter = useLayer;
            watch.LayerMaskFilter = mask;
            watch.UseCustomIDFilter = useId;
            // The list holds "Red" in all rows, so a row without the ID filter also shows that a
            // filled list alone blocks nothing.
            watch.CustomIDList.Add("Red");
        });
        f.StepSeconds(1.5f);
        // A passed contact raises the first-contact pair before the regular events. A blocked one
        // must leave the journal empty.
        var expected = raised ? "first first@ground enter enter@ground collision:Ball" : "";
        Assert.Equal(expected, string.Join(" ", journal));
        // A contact that was filtered out must not use up the first-contact flag, or a later valid
        // one would miss its first events.
        Assert.Equal(raised, watch._didInvokeFirstCollisionEnter);
    }

    [Fact]
    public void OnCollisionEnterEngineEvent_raises_the_first_contact_events_once_per_life()
    {
        using var f = new HeadlessFixture();
        var journal = new List<string>();
        f.BuildScene(_ =>
        {
            var first = PhysicsKit.Ball("A", new Vector3(-2f, 1.5f, 0f));
            // Starts higher than A and lands after it, so the order in the journal is fixed. The
            // balls are four units apart and do not touch.
            PhysicsKit.Ball("B", new Vector3(2f, 4f, 0f));
            DropOnWatchedGround(first, journal);
        });
        f.StepSeconds(2f);
        // B adds only the regular three entries, because A's landing has already used the
        // first-contact events.
        Assert.Equal("first first@ground enter enter@ground collision:A enter enter@ground collision:B", string.Join(" ", journal));
    }

    [Fact]
    public void OnCollisionStayEffect_raises_every_step_a_filtered_collision_lasts()
    {
        using var f = new HeadlessFixture();
        OnCollisionStayEffect stay = null!, blocked = null!;
        int stays = 0, blockedStays = 0, codeStays = 0;
        f.BuildScene(_ =>
        {
            var ground = PhysicsKit.Ground();
            stay = ground.AddComponent<OnCollisionStayEffect>();
            stay.OnCollisionStayEvent.AddListener(() => stays++);
            stay.OnCollisionStayEventCollision.AddListener(_ => codeStays++);
            // A second copy on the same ground receives the same contacts, so only its mask can
            // explain why it stays silent.
            blocked = ground.AddComponent<OnCollisionStayEffect>();
            blocked.UseLayerMaskFilter = true;
            blocked.LayerMaskFilter = 1 << OtherLayer;
            blocked.OnCollisionStayEvent.AddListener(() => blockedStays++);
            // The crate's lower face starts 0.05 above the ground, so it lands within a few steps
            // and rests for the remainder.
            PhysicsKit.Box("Crate", new Vector3(0f, 0.55f, 0f), Vector3.One);
        });
        f.Step(20);
        // A lower bound and not 20, because the first steps pass before the crate touches.
        Assert.True(stays > 5, "stays: " + stays);
        // The plain event and the one carrying the collision must be raised equally often.
        Assert.Equal(stays, codeStays);
        Assert.Equal(0, blockedStays);
    }

    // A ball falls through a trigger: the engine-event pair, the unfiltered controller and the body controller all
    // hear it; a mask without the ball's layer silences the filtered ones.
    [Theory]
    [InlineData(false, "enter exit", "enter exit", "trigger")]
    [InlineData(true, "", "enter exit", "")]
    public void Trigger_components_report_entry_and_exit_behind_their_filters(bool maskOutBall, string engineEvents, string controller, string bodyController)
    {
        using var f = new HeadlessFixture();
        var events = new List<string>();
        var plain = new List<string>();
        var body = new List<string>();
        f.BuildScene(_ =>
        {
            var zone = PhysicsKit.Trigger("Zone", new Vector3(0f, 2f, 0f), new Vector3(3f, 0.5f, 3f));
            var enter = zone.AddComponent<OnTriggerEnterEngineEvent>();
            var exit = zone.AddComponent<OnTriggerExitEngineEvent>();
            enter.UseLayerMaskFilter = exit.UseLayerMaskFilter = true;
            // The filter is on in both rows and only the mask differs, so the silent row is due to
            // the ball's layer.
            enter.LayerMaskFilter = exit.LayerMaskFilter = maskOutBall ? 1 << OtherLayer : 1 << BallLayer;
            enter.OnTriggerEnterEvent.AddListener(() => events.Add("enter"));
            enter.OnTriggerEnterColliderEvent.AddListener(c => Assert.Equal("Ball", c.SceneObject.Name));
            exit.OnTriggerExitEvent.AddListener(() => events.Add("exit"));
            exit.OnTriggerExitColliderEvent.AddListener(c => Assert.Equal("Ball", c.SceneObject.Name));
            // Gets no filter, so it reports entry and exit in both rows and proves that the ball
            // did cross the zone.
            var both = zone.AddComponent<TriggerEnterExitController>();
            both.OnTriggerEnterEvent.AddListener(_ => plain.Add("enter"));
            both.OnTriggerExitEvent.AddListener(_ => plain.Add("exit"));

            var ball = PhysicsKit.Ball("Ball", new Vector3(0f, 4f, 0f));
            ball.Layer = BallLayer;
            var watch = ball.AddComponent<RigidbodyCollisionTriggerController>();
            // This component sits on the falling ball, so its mask is tested against the zone and
            // not the ball. The mask names only layer 8, so switching it on shuts out the zone on
            // layer 0.
            watch.UseLayerMask = maskOutBall;
            watch.Mask = 1 << BallLayer; // the zone is on layer 0
            watch.OnTriggerEnterEvent.AddListener(_ => body.Add("trigger"));
        });
        // The zone spans y from 1.75 to 2.25 and no ground lies below it, so the ball falls right
        // through and the exit is raised too.
        f.StepSeconds(2f);
        Assert.Equal(engineEvents, string.Join(" ", events));
        Assert.Equal(controller, string.Join(" ", plain));
        Assert.Equal(bodyController, string.Join(" ", body));
    }

    [Fact]
    public void RigidbodyCollisionTriggerController_reports_collisions_with_layers_in_its_mask()
    {
        using var f = new HeadlessFixture();
        var heard = new List<string>();
        f.BuildScene(_ =>
        {
            var ground = PhysicsKit.Ground();
            // Puts the ground outside the mask below, which accepts layer 0 only.
            ground.Layer = OtherLayer;
            PhysicsKit.Box("Step", new Vector3(3f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f), body: false);
            // The loop variables are new in each round, so each listener writes the name of its
            // own ball.
            foreach (var (name, x, useMask) in new[] { ("All", -3f, false), ("Masked", 0f, true) })
            {
                var ball = PhysicsKit.Ball(name, new Vector3(x, 1.5f, 0f));
                var watch = ball.AddComponent<RigidbodyCollisionTriggerController>();
                watch.UseLayerMask = useMask;
                // Both balls carry this mask, but for "All" the switch is off and the mask must be
                // ignored.
                watch.Mask = 1 << 0;
                watch.OnCollisionEnterEvent.AddListener(c => heard.Add(name + ">" + c.SceneObject.Name));
            }
        });
        f.StepSeconds(1.5f);
        // The masked ball lands on the same ground and must leave no entry.
        Assert.Equal(new[] { "All>Ground" }, heard);
    }

    // Dispatchers find their receiver on their own object or above it when enabled; without one they switch off.
    [Theory]
    [InlineData(true, "trigger:Ball collision:Ball")]
    [InlineData(false, "")]
    public void Dispatchers_pass_contacts_to_the_receiver_above_or_disable_themselves(bool withReceiver, string expected)
    {
        using var f = new HeadlessFixture();
        JournalReceiver? receiver = null;
        OnCollisionEnterStayDispatch collisions = null!;
        OnTriggerEnterDispatch triggers = null!;
        f.BuildScene(_ =>
        {
            var owner = new SceneObject("Owner");
            // The receiver goes on the parent while both dispatchers sit on children, so they have
            // to search upwards. Without it, receiver stays null and the expected journal is
            // empty.
            if (withReceiver) receiver = owner.AddComponent<JournalReceiver>();
            var zone = PhysicsKit.Trigger("Zone", new Vector3(0f, 2f, 0f), new Vector3(3f, 0.5f, 3f));
            zone.Transform.SetParent(owner.Transform, true);
            triggers = zone.AddComponent<OnTriggerEnterDispatch>();
            var ground = PhysicsKit.Ground();
            ground.Transform.SetParent(owner.Transform, true);
            collisions = ground.AddComponent<OnCollisionEnterStayDispatch>();
            // With stay passed on as well, the ball resting on the ground would add an entry with
            // each step and the exact comparison would fail.
            collisions.InvokeStay = false;
            PhysicsKit.Ball("Ball", new Vector3(0f, 4f, 0f));
        });
        f.StepSeconds(2f);
        Assert.Equal(withReceiver, collisions.Enabled);
        Assert.Equal(withReceiver, triggers.Enabled);
        // The zone at height 2 is crossed before the ground is reached, so the trigger entry comes
        // first.
        Assert.Equal(expected, receiver == null ? "" : string.Join(" ", receiver.Journal));
        // One warning from each of the two dispatchers that found no receiver.
        Assert.Equal(withReceiver ? 0 : 2, f.Warnings.Length);
    }

    /// <summary>
    /// Enter and stay reach the receiver as the same "collision:Crate" text, so they are told apart
    /// by number: one entry for enter, more than five for stay. The word "stays" only selects that
    /// check and is not journal text.
    /// </summary>
    [Theory]
    [InlineData(true, false, "collision:Crate")] // only the first contact
    [InlineData(false, true, "stays")] // only while it lasts
    public void OnCollisionEnterStayDispatch_passes_enter_and_stay_by_its_switches(bool enter, bool stay, string expected)
    {
        using var f = new HeadlessFixture();
        JournalReceiver receiver = null!;
        f.BuildScene(_ =>
        {
            var ground = PhysicsKit.Ground();
            receiver = ground.AddComponent<JournalReceiver>();
            var dispatch = ground.AddComponent<OnCollisionEnterStayDispatch>();
            dispatch.InvokeEnter = enter;
            dispatch.InvokeStay = stay;
            PhysicsKit.Box("Crate", new Vector3(0f, 0.55f, 0f), Vector3.One);
        });
        // The crate needs a few steps to land, and the remaining ones give the stay row its
        // entries.
        f.Step(20);
        if (expected == "stays") Assert.True(receiver.Journal.Count > 5 && receiver.Journal.TrueForAll(l => l == "collision:Crate"));
        else Assert.Equal(expected, string.Join(" ", receiver.Journal));
    }

    [Fact]
    public void Custom_destroy_triggers_ask_the_nearest_ICustomDestroy_in_3D_and_2D()
    {
        using var f = new HeadlessFixture();
        JournalReceiver owner3D = null!, owner2D = null!;
        f.BuildScene(_ =>
        {
            PhysicsKit.Trigger("Shredder", new Vector3(0f, 2f, 0f), new Vector3(6f, 0.5f, 3f)).AddComponent<OnTrigger3DCustomDestroy>();
            var parent = new SceneObject("Owner 3D");
            owner3D = parent.AddComponent<JournalReceiver>();
            // The receiver is on the parent here, while the disc further down carries it itself,
            // so both places of the search are covered.
            PhysicsKit.Ball("Ball", new Vector3(0f, 4f, 0f)).Transform.SetParent(parent.Transform, true);
            // Two units to the side is still inside the six-unit-wide trigger, so this ball does
            // enter it and has nobody to ask.
            PhysicsKit.Ball("Plain Ball", new Vector3(2f, 4f, 0f)); // nothing to destroy: ignored

            var sensor = new SceneObject("Shredder 2D");
            // Set apart in z from the 3D group; the disc is placed at the same z = 10.
            sensor.Transform.Position = new Vector3(0f, 2f, 10f);
            var box = sensor.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(6f, 0.5f);
            box.IsTrigger = true;
            sensor.AddComponent<OnTrigger2DCustomDestroy>();
            var disc = PhysicsKit.Disc("Disc", new Vector3(0f, 4f, 10f));
            owner2D = disc.AddComponent<JournalReceiver>();
            PhysicsKit.Disc("Plain Disc", new Vector3(2f, 4f, 10f));
        });
        f.StepSeconds(2f);
        // A single entry: the owner is asked once, although the ball goes on falling through the
        // trigger.
        Assert.Equal(new[] { "destroy:loud" }, owner3D.Journal);
        Assert.Equal(new[] { "destroy:loud" }, owner2D.Journal);
        // The plain ball and disc must pass without an error being logged.
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void OnCollisionDestroy_raises_its_event_then_removes_the_object_a_frame_later()
    {
        using var f = new HeadlessFixture();
        OnCollisionDestroy bottle = null!;
        var journal = new List<string>();
        f.BuildScene(_ =>
        {
            PhysicsKit.Ground();
            var ball = PhysicsKit.Ball("Bottle", new Vector3(0f, 0.6f, 0f));
            bottle = ball.AddComponent<OnCollisionDestroy>();
            // Notes whether the object still exists while the event is raised, so listeners can
            // rely on using it.
            bottle.OnBeforeDestroy.AddListener(() => journal.Add("before@" + (bottle.SceneObject.IsAlive ? "alive" : "gone")));
        });
        // The cap of 60 frames ends the loop if no contact comes; the journal check then fails
        // instead of the test hanging.
        int frames = 0;
        while (journal.Count == 0 && frames++ < 60) f.Step();
        Assert.Equal(new[] { "before@alive" }, journal);
        // The loop stops on the frame in which the event was raised, so the object has to outlive
        // that frame and be gone after exactly one more.
        Assert.True(bottle.SceneObject.IsAlive);
        f.Step();
        Assert.False(bottle.SceneObject.IsAlive);
    }

    [Fact]
    public void OnCollisionDestroy_ignores_layers_outside_its_mask()
    {
        using var f = new HeadlessFixture();
        OnCollisionDestroy bottle = null!;
        f.BuildScene(_ =>
        {
            // The ground is on layer 9 while the mask below accepts only layer 8, so the landing
            // must not count.
            PhysicsKit.Ground().Layer = OtherLayer;
            bottle = PhysicsKit.Ball("Bottle", new Vector3(0f, 0.6f, 0f)).AddComponent<OnCollisionDestroy>();
            bottle.UseLayerMaskFilter = true;
            bottle.LayerMask = 1 << BallLayer;
        });
        // Long enough for the ball to land, since it starts at the same height of 0.6 as the
        // bottle in the test above, which must break within 60 frames.
        f.StepSeconds(1f);
        Assert.True(bottle.SceneObject.IsAlive);
    }
}
