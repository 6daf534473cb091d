/*
 * Tests the prank crafting flow: collecting parts, arming and entering the spawn area, stretching
 * the foil between two holders, and choosing which patroller the balloons call. The small helpers
 * build crafters, holders and pickups, and Playing joins them into a running level whose listeners
 * count events in a Crafting record. Most tests build the scene in a callback of BuildScene or
 * PrankRig.Build, act by calling a component directly or by moving the player with Walk, and then
 * check scene state, the fixture's warnings and errors, or the rig's journal. Each test makes its
 * own HeadlessFixture and disposes it at the end.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Templates.Tests;

public class PrankCraftingTests
{
    /// <summary>A spawn location under <paramref name="parent"/> with holders at <paramref name="a"/> and
    /// <paramref name="b"/> (world; the first <paramref name="holders"/> of them, and a third one after them when both
    /// are there), with other children before and between them.</summary>
    internal static Transform Holders(Transform? parent, Vector3 a, Vector3 b, int holders = 2)
    {
        var spot = new SceneObject("Spawn Location").Transform;
        spot.SetParent(parent, false);
        Child(spot, "Post", Vector3.Zero);
        if (holders > 0) Child(spot, "Holder Left", a);
        // Stands between the holders and far from them, so code that took children by index or
        // counted this one would put the foil's midpoint in the wrong place.
        Child(spot, "Sign", new Vector3(9f, 0f, 9f));
        if (holders > 1) Child(spot, "Holder Right", b);
        if (holders > 1) Child(spot, "Holder Spare", new Vector3(-9f, 0f, -9f)); // a third holder is not used
        return spot;
    }

    /// <summary>
    /// The position is set after parenting and is a world position, so the child ends up at the
    /// given point whatever the parent's own transform is.
    /// </summary>
    private static void Child(Transform parent, string name, Vector3 at)
    {
        var t = new SceneObject(name).Transform;
        t.SetParent(parent, false);
        t.Position = at;
    }

    /// <summary>
    /// Builds a crafter from names joined by "|", in that order; the tests read Parts back by the
    /// same order. The template may be null for tests that never spawn a prank.
    /// </summary>
    private static Quibbleton_PrankCrafter Crafter(string parts, SceneObject? template = null)
    {
        var crafter = new SceneObject("Crafter").AddComponent<Quibbleton_PrankCrafter>();
        foreach (var name in parts.Split('|'))
        {
            var tick = new SceneObject("Tick " + name);
            // Ticks start hidden, so an active tick later proves that its part was collected.
            tick.SetActive(false);
            crafter.Parts.Add(new PrankPart { Part = name, CheckImg = tick });
        }
        crafter.PrankTemplate = template;
        return crafter;
    }

    // ---- collecting parts

    // The results of the calls in order; "!" marks the call that raised the spawn event.
    [Theory]
    [InlineData("Glove|Spring|Box", "Glove,Glove", "true,false", "1 0 0")]
    [InlineData("Glove|Spring|Box", "Glove,Spring,Box,Box", "true,true,true!,false", "1 1 1")]
    [InlineData("Glove|Spring|Box", "Box,Glove,Glove,Spring", "true,true,false,true!", "1 1 1")]
    [InlineData("Glove|Spring|Box", "Hammer,Glov", "false,true", "1 0 0")] // a part of a name is enough
    [InlineData("Red Balloon|Blue Balloon", "Balloon,Balloon,Blue", "true,false,true!", "1 1")] // only the first match counts
    public void Collecting_ticks_each_part_once_and_raises_the_spawn_event_once_on_the_last_new_part(string parts, string calls, string results, string ticks)
    {
        using var f = new HeadlessFixture();
        Quibbleton_PrankCrafter crafter = null!;
        f.BuildScene(_ => crafter = Crafter(parts));
        int events = 0;
        // Only counts; comparing the count before and after each call below ties the event to the
        // call that raised it.
        crafter.OnPrankSpawnAwalible.AddListener(() => events++);
        var got = new List<string>();
        foreach (var call in calls.Split(','))
        {
            int before = events;
            bool taken = crafter.CollectPart(call);
            // Example: with Box and Glove already in, Spring returns true and raises the event,
            // giving "true!". With "Balloon" asked twice, the second call still finds Red Balloon,
            // which is already ticked, and is refused instead of moving on to Blue Balloon.
            got.Add((taken ? "true" : "false") + (events > before ? "!" : ""));
        }
        Assert.Equal(results, string.Join(",", got));
        // The total must agree with the marks: one event if the row has a "!", none if the set
        // stays incomplete.
        Assert.Equal(results.Contains('!') ? 1 : 0, events);
        Assert.Equal(ticks, string.Join(" ", crafter.Parts.Select(p => p.CheckImg!.ActiveSelf ? "1" : "0")));
        // The flag and the tick image are separate state and have to change together, so both are
        // held against the same row.
        Assert.Equal(ticks, string.Join(" ", crafter.Parts.Select(p => p.Check ? "1" : "0")));
    }

    // ---- the player picking parts up, and the spawn area

    private sealed class Crafting
    {
        /// <summary>
        /// Filled in while Playing runs, and complete once it returns. Pickups keeps the order of
        /// creation: index 0 is the Glove at x = 3, index 1 the Spring at x = 6. The two counters
        /// are raised by event listeners, not by the tests.
        /// </summary>
        public PrankRig Rig = null!;
        public Quibbleton_PrankCrafter Crafter = null!;
        public Quibbleton_MainTrapPos Area = null!;
        public List<SceneObject> Pickups = new();
        public int Entered;
        public int PickedUp;
    }

    /// <summary>
    /// Off the line z = 0 on which the pickups lie, so walking to the area does not touch a part.
    /// </summary>
    private static readonly Vector3 AreaAt = new(-5f, 0f, 5f);

    // A level in play with a crafter of two parts lying at x = 3 and 6, the spawn area, and the player's trigger.
    private static Crafting Playing(HeadlessFixture f, bool taggedPickups = true, bool pickupComponents = true)
    {
        var c = new Crafting();
        SceneObject template;
        // The scope closes before the rig is built, so it covers only the prank that the crafter
        // copies when it spawns; the level's objects are made outside it.
        using (f.Runtime.BeginTemplateBuild()) template = new SceneObject("Main Prank");
        c.Rig = PrankRig.Build(f, PrankRig.Level<Quibbleton_otherLvls>(f, "Level"), extra: rig =>
        {
            c.Crafter = Crafter("Glove|Spring", template);
            // Sits on the object that Walk moves, so moving that object is what brings the trigger
            // into contact with pickups and the area.
            var trigger = rig.PlayerPosition.SceneObject.AddComponent<Quibbleton_PlayerTrigger>();
            trigger.OnPickupParts.AddListener(() => c.PickedUp++);
            foreach (var (name, x) in new[] { ("Glove", 3f), ("Spring", 6f) })
            {
                var pickup = new SceneObject("Part " + name);
                if (taggedPickups) pickup.Tag = "Collectable";
                pickup.Transform.Position = new Vector3(x, 0f, 0f);
                var sphere = pickup.AddComponent<SphereCollider>();
                sphere.IsTrigger = true;
                // The spheres cover x from 2.5 to 3.5 and from 5.5 to 6.5, which leaves a gap so
                // that one stop touches one part.
                sphere.Radius = 0.5f;
                if (pickupComponents) pickup.AddComponent<Quibbleton_PrankPart>().PartName = name;
                c.Pickups.Add(pickup);
            }
            var area = new SceneObject("Spawn Area");
            area.Transform.Position = AreaAt;
            var box = area.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // Centred on AreaAt, the box reaches half a unit to each side: x from -5.5 to -4.5 and
            // z from 4.5 to 5.5.
            box.Size = new Vector3(1f, 2f, 1f);
            c.Area = area.AddComponent<Quibbleton_MainTrapPos>();
            c.Area.OnSpawnAreaEntered.AddListener(() => c.Entered++);
        });
        c.Rig.Play(f);
        // Drops what was recorded while the level started, so a later TakeJournal shows only what
        // the test itself caused.
        c.Rig.TakeJournal();
        return c;
    }

    /// <summary>
    /// Puts the player at the target in one jump and then steps the simulation so that the triggers
    /// can react. Nothing on the way is touched: going from x = 3 to x = 9 does not collect the
    /// Spring at x = 6.
    /// </summary>
    private static void Walk(HeadlessFixture f, PrankRig rig, Vector3 to)
    {
        rig.PlayerPosition.Position = to;
        f.Step(3);
    }

    [Fact]
    public void The_players_trigger_picks_up_each_part_once_and_a_refused_pickup_stays_in_the_level()
    {
        using var f = new HeadlessFixture();
        var c = Playing(f);
        // A second pickup of the glove lies at x = 9.
        var again = new SceneObject("Part Glove Again") { Tag = "Collectable" };
        again.Transform.Position = new Vector3(9f, 0f, 0f);
        again.AddComponent<SphereCollider>().IsTrigger = true;
        again.AddComponent<Quibbleton_PrankPart>().PartName = "Glove";
        Walk(f, c.Rig, new Vector3(3f, 0f, 0f));
        Assert.False(c.Pickups[0].IsAlive);
        Assert.Equal(1, c.PickedUp);
        // The glove is already ticked, so this pickup is refused: the object survives and the
        // event count stays at 1.
        Walk(f, c.Rig, new Vector3(9f, 0f, 0f));
        Assert.True(again.IsAlive);
        Assert.Equal(1, c.PickedUp);
        Walk(f, c.Rig, new Vector3(6f, 0f, 0f));
        Assert.False(c.Pickups[1].IsAlive);
        Assert.Equal(2, c.PickedUp);
        // The stage is recorded once for the whole set, not once for each part.
        Assert.Equal(new[] { "stage CollectParts" }, c.Rig.TakeJournal());
        Assert.True(c.Area.CanSpawn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_spawn_area_spawns_the_main_prank_once_at_the_player_only_after_every_part_is_in(bool allPartsFirst)
    {
        using var f = new HeadlessFixture();
        var c = Playing(f);
        // The figure stands still where it is put, so that the spawn point is known.
        c.Rig.Movement.Enabled = false;
        // One unit off the area in x and z, so the spawn point checked below can only come from
        // the player, not from the area or from where Walk puts the trigger.
        c.Rig.Player.Position = new Vector3(-4f, 0f, 4f);
        if (allPartsFirst)
        {
            // Fills the crafter directly; the pickups in the level are not touched, and the second
            // call completes the set.
            c.Crafter.CollectPart("Glove");
            c.Crafter.CollectPart("Spring");
        }
        Walk(f, c.Rig, AreaAt);
        // The area raises its event on entry whether or not the parts are in; only what follows
        // differs.
        Assert.Equal(1, c.Entered);
        // The area switches itself off after a successful spawn and stays active otherwise, so the
        // player can come back later.
        Assert.Equal(allPartsFirst, !c.Area.SceneObject.ActiveSelf);
        Assert.Equal(allPartsFirst, c.Crafter.HasSpawnedPrank);
        Assert.Equal(allPartsFirst ? 1 : 0, c.Crafter.Transform.ChildCount);
        if (allPartsFirst)
        {
            var prank = c.Crafter.Transform.GetChild(0);
            Assert.Equal("Main Prank(Clone)", prank.SceneObject.Name);
            TemplateRig.Near(new Vector3(-4f, 0f, 4f), prank.Position);
            Assert.Equal(Quaternion.Identity, prank.Rotation);
            // A direct second call must be ignored too: the crafter still has a single child.
            c.Crafter.SpawnPrank();
            Assert.Equal(1, c.Crafter.Transform.ChildCount);
        }
        else
        {
            // Walking out and in again before the parts are in raises the event again and spawns nothing.
            Walk(f, c.Rig, Vector3.Zero);
            // The step out to the origin comes first because the event is raised on entering, and
            // staying inside would not count as a second entry.
            Walk(f, c.Rig, AreaAt);
            Assert.Equal(2, c.Entered);
            Assert.False(c.Crafter.HasSpawnedPrank);
        }
        Assert.Equal(allPartsFirst ? new[] { "stage CollectParts" } : Array.Empty<string>(), c.Rig.TakeJournal());
    }

    [Theory]
    [InlineData(true, false, "has no Quibbleton_PrankPart")]
    [InlineData(false, true, "")] // an untagged part is not looked at
    public void A_pickup_the_trigger_cannot_use_is_left_alone(bool tagged, bool component, string warning)
    {
        using var f = new HeadlessFixture();
        var c = Playing(f, taggedPickups: tagged, pickupComponents: component);
        Walk(f, c.Rig, new Vector3(3f, 0f, 0f));
        Assert.True(c.Pickups[0].IsAlive);
        Assert.Equal(0, c.PickedUp);
        // A tagged object without the component is worth a warning, while an untagged one is
        // passed over in silence, so there the warning list has to be empty.
        if (warning.Length > 0) Assert.Contains(f.Warnings, w => w.Contains(warning, StringComparison.Ordinal));
        else Assert.Empty(f.Warnings);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Without_a_crafter_a_part_is_refused_and_the_area_never_arms_with_warnings_instead_of_crashes()
    {
        using var f = new HeadlessFixture();
        PrankRig rig = null!;
        SceneObject pickup = null!;
        // No crafter is added to this level, so the pickup and the area both have to cope with
        // finding none.
        rig = PrankRig.Build(f, PrankRig.Level<Quibbleton_otherLvls>(f, "Level"), extra: r =>
        {
            r.PlayerPosition.SceneObject.AddComponent<Quibbleton_PlayerTrigger>();
            pickup = new SceneObject("Part") { Tag = "Collectable" };
            pickup.Transform.Position = new Vector3(3f, 0f, 0f);
            pickup.AddComponent<SphereCollider>().IsTrigger = true;
            pickup.AddComponent<Quibbleton_PrankPart>().PartName = "Glove";
            var area = new SceneObject("Spawn Area");
            area.AddComponent<BoxCollider>().IsTrigger = true;
            area.Transform.Position = AreaAt;
            area.AddComponent<Quibbleton_MainTrapPos>();
        });
        rig.Play(f);
        Walk(f, rig, new Vector3(3f, 0f, 0f));
        Walk(f, rig, AreaAt);
        // The refused pickup must stay in the level, just as a duplicate does.
        Assert.True(pickup.IsAlive);
        Assert.Contains(f.Warnings, w => w.Contains("Quibbleton_PrankPart - no Quibbleton_PrankCrafter", StringComparison.Ordinal));
        Assert.Contains(f.Warnings, w => w.Contains("Quibbleton_MainTrapPos - no Quibbleton_PrankCrafter", StringComparison.Ordinal));
        Assert.Empty(f.Errors);
    }

    // ---- the foil trap

    [Theory]
    [InlineData(-1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 4f)]
    [InlineData(2f, 0f, 2f, 5f, 0f, 6f)]
    [InlineData(3f, 0f, -1f, -3f, 0f, -1f)]
    public void The_foil_spans_the_first_two_holders_from_their_midpoint(float ax, float ay, float az, float bx, float by, float bz)
    {
        using var f = new HeadlessFixture();
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        Quibbleton_FoilTrap foil = null!;
        f.BuildScene(_ =>
        {
            var crafter = Crafter("Foil");
            crafter.SpawnLocation = Holders(crafter.Transform, a, b);
            foil = new SceneObject("Foil Trap").AddComponent<Quibbleton_FoilTrap>();
        });
        // For holders at (2, 0, 2) and (5, 0, 6) the midpoint is (3.5, 0, 4) and the distance is
        // 5, so the scale becomes (5, 1, 1).
        TemplateRig.Near((a + b) * 0.5f, foil.Transform.Position);
        Assert.Equal(new Vector3(Vector3.Distance(a, b), 1f, 1f), foil.Transform.LocalScale);
        // Turned to the first holder and a quarter turn on: its length (local x) runs from the first to the second.
        Assert.Equal(1f, Vector3.Dot(foil.Transform.Right, Vector3.Normalize(b - a)), 3);
        // The foil turns only about the vertical axis; its up direction must not tilt.
        Assert.Equal(0f, foil.Transform.Up.Y - 1f, 3);
        Assert.Empty(f.Log.Messages(LogLevel.Warning).Concat(f.Errors));
    }

    [Fact]
    public void The_foil_places_itself_from_its_own_levels_crafter_not_from_the_one_left_in_Instance()
    {
        using var f = new HeadlessFixture();
        f.BuildScene(_ =>
        {
            var old = Crafter("Foil");
            // Midpoint (-9, 0, 0), far from the (5, 0, 0) of the new level, so the final position
            // shows which crafter was used.
            old.SpawnLocation = Holders(old.Transform, new Vector3(-10f, 0f, 0f), new Vector3(-8f, 0f, 0f));
        });
        // Precondition: without an older crafter in Instance the test would prove nothing.
        Assert.NotNull(Quibbleton_PrankCrafter.Instance);
        SceneObject level;
        using (f.Runtime.BeginTemplateBuild())
        {
            level = new SceneObject("Level");
            // The trap comes first: it is enabled before its level's crafter takes over Instance.
            new SceneObject("Foil Trap").AddComponent<Quibbleton_FoilTrap>().Transform.SetParent(level.Transform, false);
            var crafter = Crafter("Foil");
            crafter.Transform.SetParent(level.Transform, false);
            crafter.SpawnLocation = Holders(crafter.Transform, new Vector3(4f, 0f, 0f), new Vector3(6f, 0f, 0f));
        }
        // The copy is made while the old crafter is still in the scene, so the trap has two to
        // choose from and must take the one in its own level.
        var clone = EngineObject.Instantiate(level);
        TemplateRig.Near(new Vector3(5f, 0f, 0f), clone.GetComponentInChildren<Quibbleton_FoilTrap>()!.Transform.Position);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_foil_with_fewer_than_two_holders_logs_an_error_and_stays_where_it_is(int holders)
    {
        using var f = new HeadlessFixture();
        Quibbleton_FoilTrap foil = null!;
        f.BuildScene(_ =>
        {
            var crafter = Crafter("Foil");
            crafter.SpawnLocation = Holders(crafter.Transform, new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 0f), holders);
            var o = new SceneObject("Foil Trap");
            // Set before the component is added, and away from the (2, 0, 0) that two holders
            // would give, so a move by the trap would show.
            o.Transform.Position = new Vector3(0f, 0f, 7f);
            foil = o.AddComponent<Quibbleton_FoilTrap>();
        });
        Assert.Equal(new Vector3(0f, 0f, 7f), foil.Transform.Position);
        Assert.Equal(Vector3.One, foil.Transform.LocalScale);
        Assert.Contains(f.Errors, e => e.Contains("fewer than two \"Holder\" children", StringComparison.Ordinal));
    }

    // ---- the balloons calling a patroller over

    [Theory]
    [InlineData(new[] { 5f, 3f, 8f }, 1)]
    [InlineData(new[] { 150f, 120f }, 0)] // none within 100: the first is sent
    [InlineData(new[] { 100f, 99.9f }, 1)] // 100 itself is not within
    [InlineData(new[] { 99f, 99f }, 0)]   // a tie keeps the earlier one
    [InlineData(new[] { 120f, 50f, 20f }, 2)]
    public void The_balloons_call_the_nearest_patroller_within_100(float[] distances, int expected)
    {
        using var f = new HeadlessFixture();
        var patrollers = new List<Quibbleton_PatrolBehaviuor>();
        f.BuildScene(_ =>
        {
            foreach (var d in distances)
            {
                var o = new SceneObject("Patroller");
                // The search starts from the origin, so the z value is the distance itself.
                o.Transform.Position = new Vector3(0f, 0f, d);
                patrollers.Add(o.AddComponent<Quibbleton_PatrolBehaviuor>());
            }
        });
        // In the row 120, 50, 20 the first is out of range, 50 is taken and then beaten by 20,
        // giving index 2. In 150, 120 nobody is in range, so index 0 is returned although 120 is
        // nearer.
        Assert.Same(patrollers[expected], Quibbleton_BalonsPrank.Nearest(patrollers, Vector3.Zero));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void Balloons_in_the_crafting_level_send_the_nearest_patroller_and_an_empty_list_is_an_error(int patrollerCount)
    {
        using var f = new HeadlessFixture();
        var characters = new List<PrankCharacterParts>();
        var rig = PrankRig.Build(f, PrankRig.Level<Quibbleton_otherLvls>(f, "Level"), extra: _ =>
        {
            var script = new SceneObject("Crafting Level").AddComponent<Quibbleton_ThirdLvl>();
            for (int i = 0; i < patrollerCount; i++)
            {
                // Gives x = -6 and x = 4. From the balloons at (2, 0, 3) these are about 8.5 and
                // 3.6 away, so the second patroller is the one to be sent.
                var at = new Vector3(-6f + 10f * i, 0f, 0f);
                var c = PrankRig.Character("Victim " + i, at, false, null, at);
                characters.Add(c);
                // Both lists grow in step, so an index in characters names the same patroller as
                // in the script's list.
                script.Patrollers.Add(c.Patrol);
            }
        });
        rig.Play(f);
        // Made only after the level is in play; the position is set before the steps run, and that
        // position is the destination expected below.
        var balloons = new SceneObject("Balloons").AddComponent<Quibbleton_BalonsPrank>();
        balloons.Transform.Position = new Vector3(2f, 0f, 3f);
        f.Step(2);
        if (patrollerCount == 0)
        {
            // Returns here because the checks below read characters that do not exist in this
            // case.
            Assert.Contains(f.Errors, e => e.Contains("Patrollers list is empty", StringComparison.Ordinal));
            return;
        }
        Assert.Empty(f.Errors);
        // Compared with a tolerance of 0.3, since the agent's destination need not match the
        // balloons' position exactly.
        TemplateRig.Near(new Vector3(2f, 0f, 3f), characters[1].Agent.Destination, 0.3f);
        Assert.NotEqual(new Vector3(2f, 0f, 3f), characters[0].Agent.Destination);
    }
}
