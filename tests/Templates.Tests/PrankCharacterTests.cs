/*
 * Checks how victims and guards react to pranks and to the wanted level, and the follow, chase,
 * patrol, movement and ragdoll parts they are built from. Playing puts one character into a
 * PrankRig level, and tests then call the character or rig.Prank and step the fixture. Results are
 * read mostly from c.State: patrol, follow and chase before the bar, the markers wtf, mad and mad2
 * after it, with a dash for whatever is off. Many checks sit just before and just after a delay
 * ends, so changing a delay means changing these times too.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Templates.Tests;

public class PrankCharacterTests
{
    /// <summary>
    /// Four units from the player at the origin.
    /// </summary>
    private static readonly Vector3 VictimStart = new(4f, 0f, 0f);

    // A rig in play with one victim (or guard) patrolling between two points, and the player at the origin.
    private static (PrankRig rig, PrankCharacterParts c) Playing(HeadlessFixture f, bool guard = false, Vector3? at = null)
    {
        // Filled by the extra callback while Build runs, so it is set by the time the tuple is
        // returned.
        PrankCharacterParts? parts = null;
        var start = at ?? VictimStart;
        // The route has two points, the start and a spot 6 units further along z.
        var rig = PrankRig.Build(f, PrankRig.Level<Quibbleton_otherLvls>(f, "Level"),
            extra: _ => parts = PrankRig.Character(guard ? "Guard" : "Victim", start, guard, null, start, start + new Vector3(0f, 0f, 6f)));
        rig.Play(f);
        rig.TakeJournal();
        return (rig, parts!);
    }

    /// <summary>
    /// Steps to a time counted from when the caller set its clock to 0. The clock is passed by
    /// reference so that it moves along, and the times must rise.
    /// </summary>
    private static void StepTo(HeadlessFixture f, ref float clock, float seconds)
    {
        f.StepSeconds(seconds - clock);
        clock = seconds;
    }

    // ---- victims

    [Fact]
    public void A_victim_pranked_at_level_0_shows_its_marker_fumes_2_s_follows_10_s_then_patrols_again()
    {
        using var f = new HeadlessFixture();
        var (rig, c) = Playing(f);
        Assert.Equal("patrol - - | - - -", c.State);
        // The victim has to be marked as pranked before the level rises, because an unmarked one
        // ignores the change.
        c.Victim.GetPranked();
        rig.Prank.ActivatePrank(1, true);
        Assert.Equal("patrol - - | wtf - -", c.State);
        Assert.True(c.Fired("Mad"));
        float clock = 0f;
        // Fuming lasts from 0 to 2 s and the follow from 2 to 12 s. Each end is checked about 0.1
        // s before and after. The patrol stays enabled during the fuming.
        StepTo(f, ref clock, 1.9f);
        Assert.Equal("patrol - - | wtf - -", c.State);
        StepTo(f, ref clock, 2.1f);
        Assert.True(c.Fired("Idle"));
        Assert.Equal("- follow - | wtf - -", c.State);
        Assert.Same(rig.Player, c.Follow.ObjectToFollow);
        Assert.True(c.Movement.Enabled);
        Assert.Equal(3f, c.Agent.Speed); // the follow speed
        StepTo(f, ref clock, 11.9f);
        Assert.Equal("- follow - | wtf - -", c.State);
        StepTo(f, ref clock, 12.1f);
        // Back on patrol; the level-1 marker stays.
        Assert.Equal("patrol - - | wtf - -", c.State);
        Assert.False(c.Victim.IsPranked);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_victim_that_falls_after_the_level_rose_reacts_to_it_3_s_later_when_it_is_up()
    {
        using var f = new HeadlessFixture();
        var (rig, c) = Playing(f);
        // The level is already 1 when the victim falls, so no further announcement comes. The
        // victim has to look at the level itself when it gets up.
        rig.Prank.ActivatePrank(1, true); // not pranked yet: nothing
        Assert.Equal("patrol - - | - - -", c.State);
        c.Victim.FallDown();
        Assert.True(c.Fired("Fall"));
        // A fall turns off the patrol, the figure's movement and the chase object together, so
        // nothing can move the victim while it is down.
        Assert.Equal("- - - | - - -", c.State);
        Assert.False(c.Stickman.Enabled);
        Assert.False(c.Movement.Enabled);
        Assert.False(c.Chase.SceneObject.ActiveSelf);
        Assert.True(c.Victim.IsFallDown);
        float clock = 0f;
        StepTo(f, ref clock, 2.9f);
        Assert.Equal("- - - | - - -", c.State);
        StepTo(f, ref clock, 3.1f);
        Assert.False(c.Victim.IsFallDown);
        Assert.True(c.Stickman.Enabled);
        Assert.True(c.Movement.Enabled);
        Assert.True(c.Chase.SceneObject.ActiveSelf);
        // The victim gets up at 3 s and only then starts its 2 s of fuming, with no behaviour
        // enabled, so the follow is due at 5 s and is checked at 5.2 s.
        Assert.Equal("- - - | wtf - -", c.State);
        Assert.True(c.Fired("Mad"));
        StepTo(f, ref clock, 5.2f);
        Assert.Equal("- follow - | wtf - -", c.State);
    }

    [Fact]
    public void A_follow_started_while_the_victim_is_down_follows_without_the_angry_pause_once_it_is_up()
    {
        using var f = new HeadlessFixture();
        var (rig, c) = Playing(f);
        rig.Prank.ChangePrankLvl(false, 1);
        c.Victim.FallDown();
        c.Victim.FollowPlayer();
        c.Fired("Fall");
        Assert.False(c.Fired("Mad"));
        float clock = 0f;
        // The follow is on as soon as the victim is up at 3 s. With the angry pause it would have
        // come only at 5 s.
        StepTo(f, ref clock, 3.1f);
        Assert.Equal("- follow - | wtf - -", c.State);
    }

    [Theory]
    [InlineData(2, "- - chase | - mad -")]
    [InlineData(3, "- - chase | - - mad2")]
    public void A_pranked_victim_chases_after_2_s_of_anger_at_levels_2_and_3(int level, string chasing)
    {
        using var f = new HeadlessFixture();
        var (rig, c) = Playing(f);
        c.Victim.GetPranked();
        rig.Prank.ChangePrankLvl(false, 1);
        float clock = 0f;
        // By 2.5 s the first 2 s of anger are over and the follow is running, so the next level
        // rise interrupts a follow.
        StepTo(f, ref clock, 2.5f);
        Assert.Equal("- follow - | wtf - -", c.State);
        rig.Prank.ChangePrankLvl(false, level);
        // The right half of the expected text holds the markers. They change at once, while the
        // follow goes on until the chase takes over 2 s later, at 4.5 s.
        Assert.Equal("- follow - | " + chasing.Split(" | ")[1], c.State);
        StepTo(f, ref clock, 4.6f);
        Assert.Equal(chasing, c.State);
        Assert.Same(rig.Player, c.Chase.ObjectToFollow);
        // The follow that was under way is over: it does not send the victim back on patrol at its end.
        StepTo(f, ref clock, 13f);
        Assert.Equal(chasing, c.State);
        Assert.True(c.Victim.IsPranked);
    }

    /// <summary>
    /// Both follows would end by about 12 s. The chase that starts in between must make both
    /// endings void, or the one left over would send the victim back on patrol and clear its prank
    /// mark.
    /// </summary>
    [Fact]
    public void A_victim_pranked_twice_over_chases_on_when_either_follow_would_have_ended()
    {
        using var f = new HeadlessFixture();
        var (rig, c) = Playing(f);
        // The level rise starts one follow and FollowPlayer a second one beside it.
        c.Victim.GetPranked();
        rig.Prank.ActivatePrank(1, true);
        c.Victim.FollowPlayer();
        float clock = 0f;
        StepTo(f, ref clock, 5f);
        Assert.Equal("- follow - | wtf - -", c.State);
        rig.Prank.ChangePrankLvl(false, 2);
        StepTo(f, ref clock, 13f);
        Assert.Equal("- - chase | - mad -", c.State);
        Assert.True(c.Victim.IsPranked);
    }

    [Fact]
    public void A_victim_not_pranked_ignores_the_wanted_level_and_level_0_sends_a_pranked_one_back_on_patrol()
    {
        using var f = new HeadlessFixture();
        var (rig, c) = Playing(f);
        // Each of the levels is announced to a victim that was never pranked, and 3 s is longer
        // than the 2 s of anger, so a delayed reaction would show.
        for (int level = 1; level <= 3; level++) rig.Prank.ChangePrankLvl(false, level);
        f.StepSeconds(3f);
        Assert.Equal("patrol - - | - - -", c.State);
        c.Victim.GetPranked();
        rig.Prank.ChangePrankLvl(false, 2);
        f.StepSeconds(2.5f);
        Assert.Equal("- - chase | - mad -", c.State);
        // Clearing the level ends the chase in the same call, with no frame in between.
        rig.Prank.RemoveWantedStatus();
        // The markers are left as they are.
        Assert.Equal("patrol - - | - mad -", c.State);
        Assert.False(c.Victim.IsPranked);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_reaction_still_fuming_when_the_level_is_cleared_starts_no_follow_or_chase(int level)
    {
        using var f = new HeadlessFixture();
        var (rig, c) = Playing(f);
        c.Victim.GetPranked();
        rig.Prank.ChangePrankLvl(false, level);
        // One second lies inside the 2 s of fuming, so the follow or chase is still pending when
        // the level is cleared. The 3 s after it run past the moment it was due.
        f.StepSeconds(1f);
        rig.Prank.RemoveWantedStatus();
        f.StepSeconds(3f);
        // Only the behaviours are compared, because the marker left behind depends on the level.
        Assert.StartsWith("patrol - - |", c.State);
    }

    /// <summary>
    /// The names select the branch in the test below. A name matching neither "bucket" nor
    /// "balloons" would be handled as a punch.
    /// </summary>
    public static IEnumerable<object[]> EndStates() => new[] { new object[] { "bucket" }, new object[] { "balloons" }, new object[] { "punch" } };

    [Theory]
    [MemberData(nameof(EndStates))]
    public void Buckets_balloons_and_punches_take_a_victim_out_for_the_rest_of_the_level(string prank)
    {
        using var f = new HeadlessFixture();
        var (rig, c) = Playing(f);
        var bucket = c.Character.Bucket!;
        var balloons = c.Character.Baloons!;
        // The height before the prank, against which the balloons' lift is measured.
        float y = c.Figure.Transform.Position.Y;
        if (prank == "bucket")
        {
            c.Victim.BucketPrank();
            Assert.True(c.Fired("Bucket"));
            // The bucket is still hidden when the prank starts and appears within 0.4 s.
            Assert.False(bucket.ActiveSelf);
            f.StepSeconds(0.4f);
            Assert.True(c.Fired("Bucket")); // again when the bucket lands
            Assert.True(bucket.ActiveSelf);
        }
        else if (prank == "balloons")
        {
            c.Victim.BaloonsPrank();
            f.StepSeconds(0.4f);
            Assert.True(c.Fired("Baloon"));
            Assert.True(balloons.ActiveSelf);
            f.StepSeconds(2.5f);
            // About 2.9 s into the prank the figure has risen 5 units, compared after rounding to
            // whole units.
            Assert.Equal(y + 5f, c.Figure.Transform.Position.Y, 0);
        }
        else
        {
            c.Victim.GetPunched(c.Figure.Transform.Position);
            // A punch takes effect in the same call: the ragdoll counts as dead, and the main
            // collider, the animator and the victim component are off.
            Assert.True(c.Ragdoll.IsDead);
            Assert.False(c.Ragdoll.MainCollider!.Enabled);
            Assert.False(c.Animator.Enabled);
            Assert.False(c.Victim.Enabled);
            // The figure's body is checked one step later than the rest, when its removal has gone
            // through.
            f.Step();
            Assert.Null(c.Figure.GetComponent<Rigidbody>());
        }
        // Six more seconds outlast the 3 s a fallen victim stays down, so a victim that recovered
        // the same way would be moving again.
        f.StepSeconds(6f);
        if (prank == "balloons")
        {
            // The balloons end with the whole figure switched off, so the checks on its parts
            // don't apply.
            Assert.False(c.Figure.ActiveSelf);
            return;
        }
        Assert.False(c.Movement.Enabled);
        Assert.False(c.Chase.SceneObject.ActiveSelf);
        if (prank == "punch")
        {
            // Later levels mean nothing to a punched victim.
            c.Victim.GetPranked();
            // Level 1 would normally start the fuming and level 0 would turn the patrol back on.
            // Neither may happen, and the 3 s leave time for a late reaction.
            rig.Prank.ChangePrankLvl(false, 1);
            rig.Prank.ChangePrankLvl(false, 0);
            f.StepSeconds(3f);
            Assert.Equal("- - - | - - -", c.State);
        }
    }

    // ---- guards

    [Theory]
    [InlineData("PlayerPosition", 2, true)]
    [InlineData("PlayerPosition", 3, true)] // 3 reached by a step: the guard chases on sight of it as well
    [InlineData("PlayerPosition", 1, false)]
    [InlineData("The Player's feet", 2, true)]
    [InlineData("Body", 2, false)] // tagged "Player", but the name is what counts
    [InlineData("player", 2, false)] // the test is case-sensitive
    public void A_guard_sees_the_player_by_a_collider_name_containing_Player_at_level_2_or_3(string name, int level, bool chases)
    {
        using var f = new HeadlessFixture();
        var (rig, c) = Playing(f, guard: true);
        rig.PlayerPosition.SceneObject.Name = name;
        // The tag is "Player" in every case, so only the name can make the difference.
        rig.PlayerPosition.SceneObject.Tag = "Player";
        // The level is written straight to the field, which announces nothing. The guard can then
        // learn of it only at the moment it sees the player.
        rig.Prank._wantedLvl = level;
        rig.PlayerPosition.Position = c.Figure.Transform.Position + new Vector3(1f, 0f, 0f);
        f.Step(3);
        // Being in the radius depends on the name alone. At level 1 the guard sees the player but
        // goes on patrolling.
        Assert.Equal(name.Contains("Player", StringComparison.Ordinal), c.Guard.IsInRadius);
        Assert.Equal(chases ? "- - chase | - mad -" : "patrol - - | - - -", c.State);
        // A guard that starts to chase raises the level to 3, so 2 becomes 3. Without a chase the
        // level stays as it was.
        Assert.Equal(chases ? 3 : level, rig.Prank.WantedLvl);
        // Eight units away is outside the radius, so the guard must lose sight of the player, even
        // when it is chasing.
        rig.PlayerPosition.Position = c.Figure.Transform.Position + new Vector3(8f, 0f, 0f);
        f.Step(3);
        Assert.False(c.Guard.IsInRadius);
    }

    [Fact]
    public void A_guard_with_the_player_in_its_radius_chases_when_level_2_is_announced()
    {
        using var f = new HeadlessFixture();
        var (rig, c) = Playing(f, guard: true);
        rig.PlayerPosition.Position = c.Figure.Transform.Position + new Vector3(1f, 0f, 0f);
        f.Step(3);
        Assert.True(c.Guard.IsInRadius);
        // Seeing the player at level 0 is not enough to start a chase.
        Assert.Equal("patrol - - | - - -", c.State);
        rig.Prank.ChangePrankLvl(false, 2);
        // A guard chases in the same call, without the 2 s of anger a victim has first.
        Assert.Equal("- - chase | - mad -", c.State);
        // Starting the chase raises the level, so "wanted 3" follows the "wanted 2" that set it
        // off.
        Assert.Equal(new[] { "wanted 2", "wanted 3" }, rig.TakeJournal());
    }

    [Fact]
    public void Two_guards_chase_together_once_and_again_only_after_the_level_was_0()
    {
        using var f = new HeadlessFixture();
        PrankCharacterParts? a = null, b = null;
        var rig = PrankRig.Build(f, PrankRig.Level<Quibbleton_otherLvls>(f, "Level"), extra: _ =>
        {
            a = PrankRig.Character("Guard A", new Vector3(8f, 0f, 8f), true, null, new Vector3(8f, 0f, 8f));
            b = PrankRig.Character("Guard B", new Vector3(-8f, 0f, 8f), true, null, new Vector3(-8f, 0f, 8f));
        });
        rig.Play(f);
        rig.TakeJournal();
        // Only guard A is marked as pranked, but its reaction raises the level to 3 and that
        // brings guard B in as well. The level is raised once for both, so the journal has a
        // single "wanted 3".
        a!.Guard.GetPranked();
        rig.Prank.ChangePrankLvl(false, 1);
        Assert.Equal("- - chase | - mad -", a.State);
        Assert.Equal("- - chase | - mad -", b!.State);
        Assert.Equal(new[] { "wanted 1", "wanted 3" }, rig.TakeJournal());

        // At 3 again neither starts over.
        a.Chase.Enabled = false;
        b.Chase.Enabled = false;
        // The level is already 3 and can't rise, but it is announced again. The guards must not
        // take that for a new chase.
        rig.Prank.ActivatePrank(1, true);
        Assert.Equal(new[] { "stage MiniPrank", "wanted 3" }, rig.TakeJournal());
        Assert.False(a.Chase.Enabled || b.Chase.Enabled);

        rig.Prank.RemoveWantedStatus();
        Assert.Equal("patrol - - | - mad -", a.State);
        // The reset to 0 has made the guards ready again, so the same level 3 now starts both
        // chases.
        rig.Prank.ChangePrankLvl(false, 3);
        Assert.True(a.Chase.Enabled && b.Chase.Enabled);
    }

    // ---- following and chasing

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chaser_close_to_the_player_loses_the_level_at_its_next_step_a_follower_never_does(bool chase)
    {
        using var f = new HeadlessFixture();
        // At 0.6 units the chaser is already close enough to catch the player, so only the timing
        // of its next step decides.
        var (rig, c) = Playing(f, at: new Vector3(0.6f, 0f, 0f));
        // The patrol is off so that it can't lead the character away during the test.
        c.Patrol.Enabled = false;
        Quibbleton_FollowBehaviour walker = chase ? c.Chase : c.Follow;
        // The target is set before the behaviour is enabled, so its first step already has someone
        // to go to.
        walker.ObjectToFollow = rig.Player;
        walker.Enabled = true;
        // Nothing may happen yet at 0.2 s, and the loss must have come by 0.3 s, so the walker
        // acts in steps and not in each frame.
        f.StepSeconds(0.2f);
        Assert.IsType<GameStateGameplay>(rig.Flow.Logic.CurrentState);
        f.StepSeconds(0.1f);
        if (chase)
        {
            Assert.IsType<GameStateGameOver>(rig.Flow.Logic.CurrentState);
            return;
        }
        // The follower gets many more steps at the same short distance, and the game must still go
        // on.
        f.StepSeconds(3f);
        Assert.IsType<GameStateGameplay>(rig.Flow.Logic.CurrentState);
    }

    [Fact]
    public void A_follower_heads_for_the_point_its_distance_short_of_the_target_and_stays_when_that_close()
    {
        using var f = new HeadlessFixture();
        var (rig, c) = Playing(f, at: new Vector3(6f, 0f, 0f));
        c.Patrol.Enabled = false;
        // Drops the path the patrol has set, so the destination read below can only come from the
        // follow.
        c.Agent.ResetPath();
        c.Follow.ObjectToFollow = rig.Player;
        c.Follow.Enabled = true;
        // Just long enough for the first follow step to have run.
        f.StepSeconds(0.27f);
        // The distance kept is 1.5. Coming from (6, 0, 0) toward a player at the origin, the agent
        // is sent to (1.5, 0, 0).
        TemplateRig.Near(new Vector3(1.5f, 0f, 0f), c.Agent.Destination, 0.15f);
        f.StepSeconds(4f);
        TemplateRig.Near(new Vector3(1.5f, 0f, 0f), c.Agent.NextPosition, 0.2f);
        // Within the distance the destination is left alone.
        c.Agent.SetDestination(new Vector3(1.2f, 0f, 2f));
        // The destination set by hand is a probe: a follow step that chose its own target again
        // would overwrite it.
        f.StepSeconds(0.3f);
        TemplateRig.Near(new Vector3(1.2f, 0f, 2f), c.Agent.Destination, 0.15f);
    }

    // ---- patrols

    [Theory]
    [InlineData(true, 2, 1)]   // enabled at creation: its first look comes after one frame
    [InlineData(false, 2, 0)]  // enabled later: after 0.5 s
    [InlineData(false, 32, 1)]
    public void A_patrol_moves_on_from_a_reached_point_at_its_first_look(bool atCreation, int frames, int nextPoint)
    {
        using var f = new HeadlessFixture();
        var (_, c) = Playing(f);
        if (!atCreation)
        {
            // Sets up the late enabling: the agent stands on point 0 with that point as its
            // target. After 2 frames the patrol has not looked yet; after 32, just over 0.5 s, it
            // has moved on to point 1.
            c.Patrol.Enabled = false;
            c.Patrol._nextPoint = 0;
            c.Agent.Warp(VictimStart);
            c.Patrol.Enabled = true;
            f.Step(frames);
            Assert.Equal(nextPoint, c.Patrol._nextPoint);
            return;
        }
        // The rig stepped two frames since the patrol was made: the first look already moved it on.
        Assert.Equal(nextPoint, c.Patrol._nextPoint);
    }

    [Fact]
    public void A_patrol_waits_between_points_then_heads_for_the_next_and_wraps_to_the_first()
    {
        using var f = new HeadlessFixture();
        var (_, c) = Playing(f);
        // The first look found the agent standing on point 0, so point 1 is already the target
        // while the agent still waits.
        Assert.Equal(1, c.Patrol._nextPoint);
        f.StepSeconds(0.9f);
        // At 0.9 s the wait of about 1 s is not over, so there is no path with more than 1 unit
        // left.
        Assert.False(c.Agent.HasPath && c.Agent.RemainingDistance > 1f);
        f.StepSeconds(0.2f);
        TemplateRig.Near(VictimStart + new Vector3(0f, 0f, 6f), c.Agent.Destination, 0.15f);
        // Six seconds cover the 6 units to the second point, and the index after the last goes
        // back to 0.
        f.StepSeconds(6f);
        Assert.Equal(0, c.Patrol._nextPoint);
        TemplateRig.Near(VictimStart, c.Agent.Destination, 0.15f);
    }

    [Fact]
    public void A_patrol_without_route_points_stays_idle_and_warns()
    {
        using var f = new HeadlessFixture();
        PrankCharacterParts? parts = null;
        // The character gets no points after its guard flag, so its route is empty.
        var rig = PrankRig.Build(f, PrankRig.Level<Quibbleton_otherLvls>(f, "Level"),
            extra: _ => parts = PrankRig.Character("Lost", VictimStart, false));
        rig.Play(f);
        f.StepSeconds(2f);
        Assert.False(parts!.Agent.HasPath);
        // The warning names the agent's object, "Lost Agent" for a character called "Lost", so the
        // one without a route can be found.
        Assert.Contains(f.Warnings, w => w.Contains("Quibbleton_PatrolBehaviuor - Lost Agent has no route points", StringComparison.Ordinal));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Going_to_a_location_stops_the_patrol_but_leaves_it_enabled()
    {
        using var f = new HeadlessFixture();
        var (_, c) = Playing(f);
        var spot = new Vector3(-5f, 0f, -5f);
        c.Patrol.GoToLocation(spot);
        // The spot is about 10.3 units from the start. Eight seconds allow for the walk and leave
        // time for a patrol that still ran to call the agent back.
        f.StepSeconds(8f);
        Assert.True(c.Patrol.Enabled);
        TemplateRig.Near(spot, c.Agent.NextPosition, 0.2f);
    }

    // ---- the figure and the ragdoll

    [Fact]
    public void The_figure_eases_after_its_agent_and_drifts_forward_when_told()
    {
        using var f = new HeadlessFixture();
        var (_, c) = Playing(f);
        // The patrol is off and the figure follows a spot of the test's own, so the distance to
        // cover is exactly 10 along z.
        c.Patrol.Enabled = false;
        c.Movement.FollowTrans = new SceneObject("Spot").Transform;
        c.Movement.FollowTrans.Position = c.Figure.Transform.Position + new Vector3(0f, 0f, 10f);
        var before = c.Figure.Transform.Position;
        f.Step();
        // One frame closes a tenth of the gap: 1 of the 10 units.
        TemplateRig.Near(before + new Vector3(0f, 0f, 1f), c.Figure.Transform.Position);
        TemplateRig.Near(Vector3.UnitZ, c.Figure.Transform.Forward);
        // The easing has to be off before the drift, or it would go on pulling the figure toward
        // the spot.
        c.Movement.Enabled = false;
        c.Movement.ContinueDrift();
        var body = c.Movement.MyRigidbody!;
        // Drifting hands the figure over to physics with a speed of 1 along its forward direction.
        // FollowPlayer makes the body kinematic again.
        Assert.False(body.IsKinematic);
        TemplateRig.Near(Vector3.UnitZ, body.Velocity);
        c.Movement.FollowPlayer();
        Assert.True(body.IsKinematic);
    }

    [Theory]
    [InlineData(false, true, 0f)]
    [InlineData(true, false, 20f)]
    public void A_knocked_out_ragdoll_throws_its_bones_only_when_set_to(bool changeLayer, bool kinematicAfter, float force)
    {
        using var f = new HeadlessFixture();
        Rigidbody? bone = null;
        Quibbleton_EnemyRagdoll? ragdoll = null;
        f.BuildScene(_ =>
        {
            var root = new SceneObject("Character");
            ragdoll = root.AddComponent<Quibbleton_EnemyRagdoll>();
            var boneObject = new SceneObject("Bone");
            boneObject.Transform.SetParent(root.Transform, false);
            boneObject.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            boneObject.AddComponent<SphereCollider>();
            bone = boneObject.AddComponent<Rigidbody>();
            bone.UseGravity = false;
            ragdoll.RagdollRootObject = root;
            // The bone must already hang under the root here, because the colliders are collected
            // from the objects that exist at this call.
            ragdoll.CacheRagdollColliders();
            ragdoll.ChangePhysicsLayerOnDie = changeLayer;
            ragdoll.PhysicsLayerName = "Water";
            ragdoll.Force = force;
        });
        f.Step();
        // Until death the bones are kinematic, so physics does not move them.
        Assert.True(bone!.IsKinematic);
        ragdoll!.Die(Vector3.Zero);
        // The first hit comes from the origin, below the bone at y = 1, and throws it up. A second
        // hit from y = 5 would push it down, so an upward speed also shows that this call was
        // ignored.
        ragdoll.Die(new Vector3(0f, 5f, 0f)); // once only
        // With changeLayer false the bone stays kinematic on layer 0 and gets no speed. With it
        // true the bone is freed, moved to the named layer and thrown.
        Assert.Equal(kinematicAfter, bone.IsKinematic);
        Assert.Equal(changeLayer ? LayerMask.NameToLayer("Water") : 0, bone.SceneObject.Layer);
        f.Step(2);
        Assert.Equal(changeLayer, bone.Velocity.Y > 0.1f);
    }

    [Fact]
    public void The_ragdoll_records_scales_and_sums_its_bodies_masses()
    {
        using var f = new HeadlessFixture();
        Quibbleton_EnemyRagdoll? ragdoll = null;
        f.BuildScene(_ =>
        {
            ragdoll = new SceneObject("Character").AddComponent<Quibbleton_EnemyRagdoll>();
            foreach (float mass in new[] { 2f, 3f })
            {
                var o = new SceneObject("Bone");
                o.Transform.SetParent(ragdoll.Transform, false);
                o.AddComponent<Rigidbody>().Mass = mass;
                // Only the body of mass 3 is active, so a search that skipped inactive objects
                // would miss the mass of 2.
                o.SetActive(mass > 2f); // inactive bodies count too
            }
        });
        // The masses have to be recorded before they are scaled, since the scaling works from the
        // recorded list.
        ragdoll!.CacheRigidbodiesMass();
        ragdoll.RigidbodyMassScale = 2f;
        ragdoll.ApplyRigidbodyMassScale();
        ragdoll.SumRigidbodyMass();
        // (2 + 3) * 2 = 10, summed from the scaled bodies.
        Assert.Equal(10f, ragdoll.TotalRigidbodyMass, 4);
        // Recording again takes the scaled masses, 4 and 6, in place of the old entries, so the
        // list still has two.
        ragdoll.CacheRigidbodiesMass();
        Assert.Equal(new[] { 4f, 6f }, ragdoll.RigidbodyMassDataList.Select(d => d.Mass));
    }
}
