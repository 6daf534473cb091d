/*
 * Checks what each kind of prank does when it goes off, how long it holds the player or rests, and
 * how the mini-prank spawner replaces used pranks. Playing starts a level with one standing
 * victim, MakePrank builds a prank of the wanted kind, and after a frame that lets it start, the
 * test calls ActivatePrank or moves the victim into its trigger. Results are read from the
 * journal, the coins, the player's poses and Reaction, which sums up the victim's state as one
 * string. Most waits are tested just before and just after their end, so changing a delay means
 * changing the steps here.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Templates.Tests;

public class PrankPrankTests
{
    private static readonly Vector3 VictimStart = new(4f, 0f, 0f);

    // A rig in play with one victim standing (its patrol has a single point) away from the player.
    private static (PrankRig rig, PrankCharacterParts victim) Playing(HeadlessFixture f, Action<PrankRig>? extra = null)
    {
        // The victim is created inside the build callback, so it is part of the scene before play
        // starts, and this variable carries it out. A caller's own extra content is added after
        // it.
        PrankCharacterParts? parts = null;
        var rig = PrankRig.Build(f, PrankRig.Level<Quibbleton_otherLvls>(f, "Level"), extra: r =>
        {
            parts = PrankRig.Character("Victim", VictimStart, false, null, VictimStart);
            extra?.Invoke(r);
        });
        rig.Play(f);
        rig.TakeJournal();
        return (rig, parts!);
    }

    /// <summary>A prank of <paramref name="kind"/> as the content would make it: a trigger collider, step 1, 10 coins,
    /// a mini prank unless it is one of the main pranks (punch, balloons).</summary>
    private static Quibbleton_PrankBase MakePrank(string kind, Vector3 at)
    {
        // The log check looks for this name, "Prank activation fart Prank" for example, so the
        // kind doubles as part of the expected message.
        var o = new SceneObject(kind + " Prank");
        o.Transform.Position = at;
        Quibbleton_PrankBase prank;
        switch (kind)
        {
            case "fart":
                var fart = o.AddComponent<Quibbleton_Prank_Fart>();
                fart.FartCollider = Trigger<SphereCollider>(o);
                fart.FartSystem = new SceneObject("Puff").AddComponent<ParticleSystem>();
                // With automatic start off, a playing cloud can only come from the prank going
                // off.
                fart.FartSystem.Main.PlayOnAwake = false;
                fart.FartSystem.Transform.SetParent(o.Transform, false);
                prank = fart;
                break;
            case "push":
                Trigger<BoxCollider>(o);
                prank = o.AddComponent<Quibbleton_PushPrank>();
                break;
            case "bucket":
                var bucket = o.AddComponent<Quibbleton_BucketPrank>();
                bucket.BucketCollider = Trigger<BoxCollider>(o);
                prank = bucket;
                break;
            case "burp":
                Trigger<SphereCollider>(o);
                prank = o.AddComponent<Quibbleton_BrupPrank>();
                break;
            case "wet floor":
                Trigger<BoxCollider>(o);
                prank = o.AddComponent<Quibbleton_Prank_WetFloor>();
                break;
            case "punch":
                Trigger<BoxCollider>(o);
                var punch = o.AddComponent<Quibbleton_PunchPrank>();
                punch.MyRigidbody = o.AddComponent<Rigidbody>();
                // The box starts kinematic, and SetPhysics is what releases it; the punch tests
                // check that change.
                punch.MyRigidbody.IsKinematic = true;
                punch.Glove = new SceneObject("Glove").Transform;
                punch.Glove.SetParent(o.Transform, false);
                punch.Force = 5f;
                punch.MyAnimator = o.AddComponent<Animator>();
                // The controller has one state and no transitions, so nothing uses up the trigger
                // and a test can still read it after the activation.
                var controller = new AnimatorController("Punch");
                controller.AddTrigger("Punch");
                controller.AddLayer("Base").AddState("Idle");
                punch.MyAnimator.Controller = controller;
                prank = punch;
                break;
            case "balloons":
                var balloons = o.AddComponent<Quibbleton_BalonsPrank>();
                balloons.BallonsCollider = Trigger<BoxCollider>(o);
                balloons.BallonsObject = new SceneObject("Bunch");
                balloons.BallonsObject.Transform.SetParent(o.Transform, false);
                prank = balloons;
                break;
            case "foil":
                Trigger<BoxCollider>(o);
                // The foil trap needs a crafter in the scene; its two spawn places lie one unit to
                // either side of the trap.
                var crafter = new SceneObject("Crafter").AddComponent<Quibbleton_PrankCrafter>();
                crafter.SpawnLocation = PrankCraftingTests.Holders(crafter.Transform, at - Vector3.UnitX, at + Vector3.UnitX);
                var foil = o.AddComponent<Quibbleton_FoilTrap>();
                foil.Foil = new SceneObject("Foil");
                foil.Foil.Transform.SetParent(o.Transform, false);
                prank = foil;
                break;
            default:
                // A mistyped kind stops the test here instead of testing a prank that was never
                // built.
                throw new ArgumentException(kind);
        }
        // Shared by all kinds, which is why one activation is expected to bring "wanted 1" and 10
        // coins throughout these tests.
        prank.PrankLvl = 1;
        prank.PrankMoneyGain = 10;
        prank.IsMiniPrank = kind is not ("punch" or "balloons");
        return prank;
    }

    /// <summary>
    /// Adds the collider as a trigger, so characters pass through it and are reported instead of
    /// being blocked.
    /// </summary>
    private static T Trigger<T>(SceneObject o) where T : Collider, new()
    {
        var c = o.AddComponent<T>();
        c.IsTrigger = true;
        return c;
    }

    /// <summary>The victim's triggers set since the last look, its pranked flag and what it shows.</summary>
    private static string Reaction(PrankCharacterParts victim)
    {
        // The parts are added in a fixed order, triggers first and then the flags, so a test can
        // compare one string: a burped-at victim reads "Mad,pranked", an untouched one "-".
        var fired = new List<string>();
        foreach (var t in PrankRig.StickmanTriggers)
            if (victim.Fired(t)) fired.Add(t);
        if (victim.Victim.IsPranked) fired.Add("pranked");
        if (victim.Character.Bucket!.ActiveSelf) fired.Add("bucket");
        if (victim.Character.Baloons!.ActiveSelf) fired.Add("balloons");
        if (victim.Ragdoll.IsDead) fired.Add("ragdoll");
        return fired.Count == 0 ? "-" : string.Join(",", fired);
    }

    // ---- what each prank does to the character that sets it off

    [Theory]
    [InlineData("fart", "stage MiniPrank|wanted 1", "Fart", "Mad,pranked", false)] // pranked before the level rose: it fumes
    [InlineData("push", "stage MiniPrank|wanted 1", "Push", "FallFoil,pranked", false)]
    [InlineData("bucket", "stage MiniPrank|wanted 1", "Bucket", "Bucket,bucket", false)] // a bucket or the balloons act without marking it pranked
    [InlineData("burp", "stage MiniPrank|wanted 1", "-", "Mad,pranked", true)]
    [InlineData("wet floor", "stage MiniPrank|wanted 1", "-", "Fall,pranked", false)]
    [InlineData("foil", "stage MiniPrank|wanted 1", "-", "FallFoil,pranked", true)]
    [InlineData("punch", "stage MainPrank|wanted 1", "-", "-", false)] // the glove has not landed yet
    [InlineData("balloons", "stage MainPrank|wanted 1", "-", "Baloon,balloons", false)]
    public void A_prank_set_off_by_an_enemy_raises_its_stage_and_level_pays_once_and_acts_on_it(string kind, string journal, string pose, string reaction, bool colliderOn)
    {
        using var f = new HeadlessFixture();
        var (rig, victim) = Playing(f);
        // Ten units away, the prank cannot be touched by the victim, so the direct call below is
        // the only thing that sets it off.
        var prank = MakePrank(kind, victim.Figure.Transform.Position + new Vector3(0f, 0f, 10f));
        int raised = 0;
        prank.OnPrankActivate.AddListener(() => raised++);
        // The prank needs a frame to start up before it is set off.
        f.Step();
        prank.ActivatePrank(victim.Figure);
        Assert.Equal(journal, string.Join("|", rig.TakeJournal()));
        Assert.Equal(10, rig.Currency.CurrentCurrency);
        Assert.Equal(1, raised);
        Assert.Contains("Prank activation " + kind + " Prank", f.Log.Messages(LogLevel.Info));
        Assert.Equal(pose, rig.PlayerPoses());
        // Read before any time passes, this tells whether the prank closes its trigger as it goes
        // off; the burp and the foil leave it open.
        Assert.Equal(colliderOn, prank.GetComponent<Collider>()!.Enabled);
        // Half a second lets delayed reactions reach the victim, but is shorter than the fart's 2
        // s rest.
        f.StepSeconds(0.5f);
        Assert.Equal(reaction, Reaction(victim));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The same touch is made twice, first without the tag and then with it. The victim is moved
    /// out in between so that the second touch is a new entry into the trigger.
    /// </summary>
    [Fact]
    public void Only_a_character_tagged_Enemy_sets_a_prank_off_by_touching_it()
    {
        using var f = new HeadlessFixture();
        var (rig, victim) = Playing(f);
        var prank = MakePrank("wet floor", new Vector3(-6f, 0f, 6f));
        var collider = prank.GetComponent<BoxCollider>()!;
        // A cube of 2 units around (-6, 0, 6) is far from the victim's place at (4, 0, 0), so the
        // victim touches it only when placed there.
        collider.Size = new Vector3(2f, 2f, 2f);
        victim.Figure.Tag = "Untagged";
        victim.Figure.GetComponent<Rigidbody>()!.Position = prank.Transform.Position;
        f.Step(3);
        Assert.Empty(rig.TakeJournal());
        victim.Figure.GetComponent<Rigidbody>()!.Position = VictimStart;
        f.Step(3);
        victim.Figure.Tag = "Enemy";
        victim.Figure.GetComponent<Rigidbody>()!.Position = prank.Transform.Position;
        f.Step(3);
        Assert.Equal(new[] { "stage MiniPrank", "wanted 1" }, rig.TakeJournal());
        Assert.False(collider.Enabled); // a wet floor is used once
    }

    /// <summary>
    /// Activation only starts the animation; the blow itself is SetPhysics, which the test calls by
    /// hand. It knocks the victim out, frees the box and starts the 5 s that the steps of 4.9 s and
    /// 0.2 s bracket.
    /// </summary>
    [Fact]
    public void The_punch_lands_at_its_impact_knocking_the_character_out_and_the_box_goes_5_s_later()
    {
        using var f = new HeadlessFixture();
        var (rig, victim) = Playing(f);
        var punch = (Quibbleton_PunchPrank)MakePrank("punch", new Vector3(-4f, 0f, 6f));
        f.Step();
        punch.ActivatePrank(victim.Figure);
        Assert.True(punch.MyAnimator!.GetBool("Punch"));
        punch.SetPhysics();
        Assert.True(victim.Ragdoll.IsDead);
        Assert.False(punch.MyRigidbody!.IsKinematic);
        f.StepSeconds(4.9f);
        Assert.True(punch.IsAlive);
        f.StepSeconds(0.2f);
        Assert.False(punch.IsAlive);
        // A later level change leaves the knocked-out character alone.
        rig.Prank.ChangePrankLvl(false, 2);
        Assert.Equal("- - - | - - -", victim.State);
    }

    // ---- the fart's rest and the player's hold

    [Theory]
    [InlineData(0.70f, false, false)]
    [InlineData(0.80f, true, false)]  // the player moves again after 0.75 s
    [InlineData(1.95f, true, false)]
    [InlineData(2.05f, true, true)]   // the cloud is back after 0.75 + 1.25 s
    public void A_fart_holds_the_player_for_0_75_s_and_cannot_go_off_again_for_2_s(float after, bool movementOn, bool cloudOn)
    {
        using var f = new HeadlessFixture();
        var (rig, victim) = Playing(f);
        var fart = (Quibbleton_Prank_Fart)MakePrank("fart", Vector3.Zero);
        // In its first frame the prank attaches itself to the player at a fixed offset, wherever
        // it was created.
        f.Step();
        Assert.Same(rig.Player, fart.Transform.Parent);
        TemplateRig.Near(Quibbleton_Prank_Fart.AttachPosition, fart.Transform.LocalPosition);
        // MakePrank sets neither of these references, so the prank must have found the player's
        // movement and animator by itself.
        Assert.Same(rig.Movement, fart.PlayerMovement);
        Assert.Same(rig.PlayerAnimator, fart.PlayerAnimator);
        fart.ActivatePrank(victim.Figure);
        Assert.True(fart.FartSystem!.IsPlaying);
        // The rows lie on either side of both limits: 0.70 and 0.80 s around the end of the hold
        // at 0.75 s, 1.95 and 2.05 s around the end of the rest at 2 s.
        f.StepSeconds(after);
        Assert.Equal(movementOn, rig.Movement.Enabled);
        Assert.Equal(cloudOn, fart.FartCollider!.Enabled);
    }

    /// <summary>
    /// After 2.1 s the fart is ready again, and its second use counts in full: another 10 coins,
    /// another stage event and one more level. Winning then destroys the fart and the push, while
    /// the burp stays alive.
    /// </summary>
    [Fact]
    public void A_prank_that_goes_off_again_pays_again_and_the_fart_and_push_go_when_the_level_ends()
    {
        using var f = new HeadlessFixture();
        var (rig, victim) = Playing(f);
        var fart = MakePrank("fart", Vector3.Zero);
        var push = MakePrank("push", Vector3.Zero);
        var burp = MakePrank("burp", Vector3.Zero);
        f.Step();
        fart.ActivatePrank(victim.Figure);
        f.StepSeconds(2.1f);
        fart.ActivatePrank(victim.Figure);
        Assert.Equal(20, rig.Currency.CurrentCurrency);
        Assert.Equal(new[] { "stage MiniPrank", "wanted 1", "stage MiniPrank", "wanted 2" }, rig.TakeJournal());
        rig.Flow.Manager.GameWon();
        f.Step();
        Assert.False(fart.IsAlive);
        Assert.False(push.IsAlive);
        Assert.True(burp.IsAlive);
    }

    // ---- the mini-prank spawner

    private static Quibbleton_RandomMiniprank Spawner(params SceneObject[] templates)
    {
        // Called without arguments it leaves the template list empty, which one test below relies
        // on.
        var spawner = new SceneObject("Mini Pranks").AddComponent<Quibbleton_RandomMiniprank>();
        spawner.PrankTemplates.AddRange(templates);
        return spawner;
    }

    private static SceneObject Template(HeadlessFixture f, string kind)
    {
        // The template scope has to be open while the prank is being built, so that it becomes a
        // template and not a live prank that the searches below would count.
        using (f.Runtime.BeginTemplateBuild()) return MakePrank(kind, Vector3.Zero).SceneObject;
    }

    private static int Alive<T>() where T : Quibbleton_PrankBase => EngineObject.FindObjectsOfType<T>().Length;

    [Theory]
    [InlineData("burp", true)]   // used up 2 s after it went off: the reset brings a new one
    [InlineData("fart", false)]  // still on the player: it blocks a new one
    [InlineData("push", false)]
    public void After_its_mini_prank_a_reset_brings_a_new_one_only_when_the_old_one_is_gone(string kind, bool newOne)
    {
        using var f = new HeadlessFixture();
        Quibbleton_RandomMiniprank spawner = null!;
        // The template and the spawner are made in the build callback, so the spawner exists when
        // the level starts.
        var (rig, victim) = Playing(f, _ => spawner = Spawner(Template(f, kind)));
        spawner.NextPrank();
        f.Step();
        var first = spawner.Prank!;
        first.GetComponent<Quibbleton_PrankBase>()!.ActivatePrank(victim.Figure);
        // Longer than the burp's 2 s, so the burp is gone before the reset, while the fart or push
        // is still there.
        f.StepSeconds(2.2f);
        Assert.Equal(!newOne, first.IsAlive);
        // This raises the reset event the spawner waits for. A burp destroyed at about 2 s is then
        // replaced 2 s after the reset, inside the next step of 2.2 s.
        rig.Prank.RemoveWantedStatus();
        f.StepSeconds(2.2f);
        // Exactly one prank is alive in both cases; the comparison below tells whether it is the
        // old one or a new one.
        Assert.Single(EngineObject.FindObjectsOfType<Quibbleton_PrankBase>());
        Assert.NotNull(spawner.Prank);
        Assert.Equal(newOne, !ReferenceEquals(first, spawner.Prank));
    }

    [Theory]
    [InlineData(new[] { 0f }, 1)]
    [InlineData(new[] { 0f, 1f }, 1)]    // a second reset while the 2 s wait runs starts no second wait
    [InlineData(new[] { 0f, 1.9f }, 1)]
    [InlineData(new[] { 0f, 2.5f }, 1)]  // the first one is alive by then: the second reset does nothing
    public void Resets_within_the_wait_spawn_one_mini_prank(float[] resetsAt, int spawned)
    {
        using var f = new HeadlessFixture();
        Quibbleton_RandomMiniprank spawner = null!;
        var (rig, _) = Playing(f, _ => spawner = Spawner(Template(f, "fart")));
        float clock = 0f;
        foreach (var at in resetsAt)
        {
            // The reset times count from the start, so only the difference from the last one is
            // stepped: for 0 and 1.9 the steps are 0 and 1.9 s.
            f.StepSeconds(at - clock);
            clock = at;
            spawner.ResetPrank();
        }
        f.StepSeconds(1.9f);
        // An upper limit is enough here: with a single reset at 0 s the wait has not ended at 1.9
        // s, and there is no prank yet.
        Assert.True(Alive<Quibbleton_Prank_Fart>() <= spawned);
        // By now at least 4.9 s have passed since the last reset, so a second wait would have
        // ended and shown a second prank.
        f.StepSeconds(3f);
        Assert.Equal(spawned, Alive<Quibbleton_Prank_Fart>());
        // Asked straight away while one is alive, the spawner adds none either.
        spawner.NextPrank();
        f.Step();
        Assert.Equal(spawned, Alive<Quibbleton_Prank_Fart>());
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Resets come at 0 s and 1 s, and the prank appears at 2 s. Destroying it at 2.1 s empties the
    /// place, which matters because a living prank would block a second spawn and hide a second
    /// wait.
    /// </summary>
    [Fact]
    public void A_reset_during_the_wait_starts_no_second_wait_that_would_refill_a_used_up_place()
    {
        using var f = new HeadlessFixture();
        Quibbleton_RandomMiniprank spawner = null!;
        Playing(f, _ => spawner = Spawner(Template(f, "fart")));
        spawner.ResetPrank();
        f.StepSeconds(1f);
        spawner.ResetPrank();
        f.StepSeconds(1.1f);
        var first = spawner.Prank!;
        EngineObject.Destroy(first);
        // A second wait would have ended at 3 s with no mini prank alive.
        f.StepSeconds(1.5f);
        Assert.Empty(EngineObject.FindObjectsOfType<Quibbleton_Prank_Fart>());
        Assert.Null(spawner.Prank);
    }

    /// <summary>
    /// The burp hangs on the player and not on the level, so removing the level does not take it
    /// along. The retry has to destroy it, or it would be carried into the next level.
    /// </summary>
    [Fact]
    public void Unsetup_destroys_the_mini_prank_still_attached_to_the_player()
    {
        using var f = new HeadlessFixture();
        Quibbleton_RandomMiniprank spawner = null!;
        var (rig, _) = Playing(f, _ => spawner = Spawner(Template(f, "burp")));
        spawner.NextPrank();
        f.Step();
        var burp = spawner.Prank!;
        Assert.Same(rig.Player, burp.Transform.Parent);
        rig.LoseAndRetry(f);
        f.Step();
        Assert.False(burp.IsAlive);
        Assert.Null(spawner.Prank);
    }

    [Fact]
    public void A_spawner_without_templates_logs_an_error_and_spawns_nothing()
    {
        using var f = new HeadlessFixture();
        Quibbleton_RandomMiniprank spawner = null!;
        Playing(f, _ => spawner = Spawner());
        spawner.ResetPrank();
        // The 2 s wait has to run out first, because the spawner looks for a template only when it
        // is about to spawn.
        f.StepSeconds(2.5f);
        Assert.Null(spawner.Prank);
        Assert.Contains(f.Errors, e => e.Contains("PrankTemplates list is empty", StringComparison.Ordinal));
    }

    // ---- content errors: a clear error, and the prank goes on without the missing piece

    [Fact]
    public void A_prank_set_off_by_an_object_without_IEnemy_still_pays_and_logs_that_it_cannot_act_on_it()
    {
        using var f = new HeadlessFixture();
        var (rig, _) = Playing(f);
        var punch = (Quibbleton_PunchPrank)MakePrank("punch", new Vector3(-4f, 0f, 6f));
        // The tag alone makes the crate count as an enemy, but it has no component the prank could
        // act on.
        var crate = new SceneObject("Crate") { Tag = "Enemy" };
        f.Step();
        punch.ActivatePrank(crate);
        punch.SetPhysics();
        Assert.Equal(10, rig.Currency.CurrentCurrency);
        Assert.Equal(new[] { "stage MainPrank", "wanted 1" }, rig.TakeJournal());
        // Two separate errors are expected: one names the object without IEnemy, the other reports
        // a punch that landed on no character. Coins, stage and wanted level come through
        // regardless.
        Assert.Contains(f.Errors, e => e.Contains("Crate has no IEnemy", StringComparison.Ordinal));
        Assert.Contains(f.Errors, e => e.Contains("landed a punch on no character", StringComparison.Ordinal));
        Assert.False(punch.MyRigidbody!.IsKinematic); // the box still jumps
    }
}
