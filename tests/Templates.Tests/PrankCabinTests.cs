/*
 * Checks the changing cabin, the outfits, the arrow that points to the cabin, the start spot and
 * the random character look. Most tests get their scene from Playing, which adds the cabin and the
 * player's parts to a PrankRig, enters play and empties the journal. They then start a visit or
 * change the wanted level through rig.Prank, step the fixture and compare the outfits, arrow,
 * control and journal. The last two tests build their own scenes.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Templates.Tests;

public class PrankCabinTests
{
    private static readonly Vector3 CabinAt = new(0f, 0f, 8f);

    /// <summary>
    /// Holds the parts of one built scene. Changer, Door and Clothes stay null when the scene is
    /// built without a changer.
    /// </summary>
    private sealed class Cabin
    {
        public PrankRig Rig = null!;
        public Quibbleton_ChangerController Changer = null!;
        public Animator Door = null!;
        public ParticleSystem Clothes = null!;
        public Quibbleton_ChlotesSwaper Outfits = null!;
        public Quibbleton_PlayerArrowPointer Pointer = null!;
        public Transform Arrow = null!;

        /// <summary>
        /// Reads the door trigger and clears it, so each call tells whether the door was triggered
        /// since the call before. The controller has one state and no transition that could use the
        /// trigger up, so it stays set until read here.
        /// </summary>
        public bool DoorOpened()
        {
            bool set = Door.GetBool(Quibbleton_ChangerController.DoorTrigger);
            Door.ResetTrigger(Quibbleton_ChangerController.DoorTrigger);
            return set;
        }

        /// <summary>
        /// One digit for each outfit in list order: "100" means that only the first of three is
        /// shown.
        /// </summary>
        public string OutfitState => string.Join("", Outfits.Chlotes.Select(o => o.ActiveSelf ? "1" : "0"));
    }

    // A level in play with the cabin (its front to -z, so the way out is toward the player), three outfits on the
    // player (the first shown) and the arrow; the cabin's collider is tagged "Player" and, unless asked otherwise,
    // carries the changer.
    private static Cabin Playing(HeadlessFixture f, float changeTime = 0.5f, bool changer = true, SceneObject? level = null, bool playerTrigger = true)
    {
        var c = new Cabin();
        c.Rig = PrankRig.Build(f, level ?? PrankRig.Level<Quibbleton_FirstLvl>(f, "Tutorial"), extra: rig =>
        {
            var cabin = new SceneObject("Cabin") { Tag = "Player" };
            cabin.Transform.Position = CabinAt;
            // Half a turn about y takes the front from +z to -z, so the way out leads back toward
            // the origin.
            cabin.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
            var box = cabin.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // The trigger reaches 1 unit from the cabin's centre along each axis.
            box.Size = new Vector3(2f, 2f, 2f);
            if (changer)
            {
                c.Changer = cabin.AddComponent<Quibbleton_ChangerController>();
                c.Changer.ChlotesChangeTime = changeTime;
                c.Door = cabin.AddComponent<Animator>();
                var door = new AnimatorController("Door");
                door.AddTrigger(Quibbleton_ChangerController.DoorTrigger);
                door.AddLayer("Base").AddState("Shut");
                c.Door.Controller = door;
                c.Changer.DorAnimator = c.Door;
                c.Clothes = new SceneObject("Clothes").AddComponent<ParticleSystem>();
                // The clothes effect must be still until the visit starts it, or the IsPlaying
                // checks would prove nothing.
                c.Clothes.Main.PlayOnAwake = false;
                c.Clothes.Transform.SetParent(cabin.Transform, false);
                c.Changer.ChlotesParticle = c.Clothes;
            }
            if (playerTrigger) rig.PlayerPosition.SceneObject.AddComponent<Quibbleton_PlayerTrigger>();
            c.Outfits = rig.Player.SceneObject.AddComponent<Quibbleton_ChlotesSwaper>();
            for (int i = 0; i < 3; i++)
            {
                var outfit = new SceneObject("Outfit " + i);
                outfit.Transform.SetParent(rig.Player, false);
                // Only the first outfit starts active, so the state before any swap is "100".
                outfit.SetActive(i == 0);
                c.Outfits.Chlotes.Add(outfit);
            }
            c.Arrow = new SceneObject("Arrow").Transform;
            c.Arrow.SetParent(rig.Player, false);
            // The arrow starts hidden, so a shown arrow can only be the pointer's doing.
            c.Arrow.SceneObject.SetActive(false);
            c.Pointer = rig.Player.SceneObject.AddComponent<Quibbleton_PlayerArrowPointer>();
            c.Pointer.Arrow = c.Arrow;
            c.Pointer.Cabine = cabin.Transform;
        });
        c.Rig.Play(f);
        // Entries made while the level started are dropped, so a test sees only what it caused
        // itself.
        c.Rig.TakeJournal();
        return c;
    }

    // ---- the swap

    [Theory]
    [InlineData(0.5f, 2, "stage Escape|reset|wanted 0")]
    [InlineData(1.2f, 2, "stage Escape|reset|wanted 0")]
    [InlineData(0.5f, 0, "stage Escape|reset")] // at level 0 the whole visit still runs and completes the escape
    public void The_cabin_pulls_the_player_in_swaps_the_outfit_and_lets_it_out_two_steps_ahead(float changeTime, int level, string journal)
    {
        using var f = new HeadlessFixture();
        // Started here, not by the player's trigger (which would start it again as the player is pulled in).
        var c = Playing(f, changeTime, playerTrigger: false);
        // The level is set without a journal entry, as the empty journal checked just before the
        // swap confirms.
        c.Rig.SetWanted(level);
        // The player is let out 2 units in front of the cabin, at (0, 0, 6).
        var exit = CabinAt + new Vector3(0f, 0f, -2f);
        float clock = 0f;
        // Steps to a time counted from the start of the visit, not by an amount, so the times
        // passed must not go down.
        void At(float t)
        {
            f.StepSeconds(t - clock);
            clock = t;
        }

        // The visit runs on fixed times: pulled in by 0.3 s, clothes effect at 0.8 s, swap after
        // changeTime more, and out 0.3 s after that. With changeTime 0.5 the swap comes at 1.3 s
        // and control returns at about 1.6 s; with 1.2 these are 2.0 s and 2.3 s.
        c.Changer.ChangeChlotes(c.Rig.Movement);
        Assert.False(c.Rig.Movement.IsControllable);
        Assert.True(c.DoorOpened());
        At(0.32f);
        TemplateRig.Near(CabinAt, c.Rig.PlayerPosition.Position, 1e-3f); // pulled in within 0.3 s
        At(0.78f);
        Assert.False(c.Clothes.IsPlaying);
        At(0.82f);
        Assert.True(c.Clothes.IsPlaying);
        // The moment of the swap is bracketed by checks 0.03 s before and after it. The first door
        // trigger was already read and cleared, so a true value now means a second opening.
        At(0.8f + changeTime - 0.03f);
        Assert.False(c.DoorOpened());
        Assert.Empty(c.Rig.TakeJournal());
        Assert.Equal("100", c.OutfitState);
        At(0.8f + changeTime + 0.03f);
        Assert.True(c.DoorOpened());
        // The order counts: the escape stage is completed first, then the level is reset, and only
        // a level above 0 is followed by "wanted 0".
        Assert.Equal(journal, string.Join("|", c.Rig.TakeJournal()));
        Assert.Equal("010", c.OutfitState);
        Assert.False(c.Rig.Movement.IsControllable); // still being pulled out
        At(0.8f + changeTime + 0.33f);
        TemplateRig.Near(exit, c.Rig.PlayerPosition.Position, 1e-3f);
        Assert.True(c.Rig.Movement.IsControllable);
        Assert.Equal(0, c.Rig.Prank.WantedLvl);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a collider tagged "Player" without a changer is passed over with a warning
    public void The_players_trigger_enters_the_cabin_it_touches(bool changer)
    {
        using var f = new HeadlessFixture();
        var c = Playing(f, changer: changer);
        // Half a unit from the centre is well inside the 1-unit reach, so the player's collider
        // overlaps the cabin's trigger.
        c.Rig.PlayerPosition.Position = CabinAt + new Vector3(0.5f, 0f, 0f);
        f.Step(3);
        // With a changer the visit takes control away. Without one the player stays in control.
        Assert.Equal(!changer, c.Rig.Movement.IsControllable);
        if (changer) Assert.Empty(f.Warnings);
        else Assert.Contains(f.Warnings, w => w.Contains("has no Quibbleton_ChangerController", StringComparison.Ordinal));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The step that returns control belongs to the cabin's own visit. If the cabin goes away with
    /// the level in mid-visit, that step is never reached, and control has to be returned some
    /// other way.
    /// </summary>
    [Fact]
    public void A_level_torn_down_while_the_player_is_inside_gives_the_control_back()
    {
        using var f = new HeadlessFixture();
        var level = PrankRig.Level<Quibbleton_FirstLvl>(f, "Tutorial");
        var c = Playing(f, level: level);
        // The cabin belongs to the level here.
        c.Changer.Transform.SetParent(c.Rig.Loader.LevelInstance!.Transform, true);
        c.Changer.ChangeChlotes(c.Rig.Movement);
        // Half a second falls after the pull inside (0.3 s) and before the clothes effect (0.8 s),
        // so the visit is cut off in the middle.
        f.StepSeconds(0.5f);
        c.Rig.LoseAndRetry(f);
        Assert.True(c.Rig.Movement.IsControllable);
    }

    [Theory]
    [InlineData("100", "010")]
    [InlineData("010", "001")]
    [InlineData("001", "100")] // the first after the last
    [InlineData("000", "000")] // none shown: nothing changes
    [InlineData("011", "001")] // only the first shown one moves on
    public void Every_reset_of_the_wanted_level_puts_on_the_next_outfit(string before, string after)
    {
        using var f = new HeadlessFixture();
        var c = Playing(f);
        // The digits set the outfits by hand, including states that normal play wouldn't give,
        // such as none or two shown.
        for (int i = 0; i < 3; i++) c.Outfits.Chlotes[i].SetActive(before[i] == '1');
        c.Rig.Prank.RemoveWantedStatus();
        Assert.Equal(after, c.OutfitState);
    }

    // ---- the arrow to the cabin

    [Theory]
    [InlineData("wanted 1", false)]
    [InlineData("wanted 2", true)]
    [InlineData("wanted 3,wanted 1", true)] // a level that drops to 1 keeps it
    [InlineData("wanted 2,wanted 0", true)] // an announced 0 is not the reset
    [InlineData("wanted 2,reset", false)]
    [InlineData("wanted 2,win", false)]
    [InlineData("wanted 2,loss", false)]
    [InlineData("wanted 2,reset,wanted 3", true)]
    public void The_arrow_shows_above_level_1_until_the_reset_a_win_or_a_loss(string steps, bool shown)
    {
        using var f = new HeadlessFixture();
        var c = Playing(f);
        // The steps run back to back with no frame between them, so the arrow has to react to each
        // event at once and not by looking at the level later.
        foreach (var step in steps.Split(','))
        {
            switch (step)
            {
                case "reset": c.Rig.Prank.RemoveWantedStatus(); break;
                case "win": c.Rig.Flow.Manager.GameWon(); break;
                case "loss": c.Rig.Flow.Manager.GameOver(); break;
                // The number after "wanted " is the level to announce: "wanted 3" gives 3.
                default: c.Rig.Prank.ChangePrankLvl(false, int.Parse(step["wanted ".Length..], System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        Assert.Equal(shown, c.Pointer.IsEnabled);
        Assert.Equal(shown, c.Arrow.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_shown_arrow_turns_to_the_cabin_every_frame()
    {
        using var f = new HeadlessFixture();
        var c = Playing(f);
        c.Rig.Prank.ChangePrankLvl(false, 2);
        // From x = 6 the cabin lies straight along -x, so an arrow that kept its old direction
        // would fail.
        c.Rig.PlayerPosition.Position = new Vector3(6f, 0f, 8f);
        f.StepSeconds(1f);
        // The direction is taken from where the arrow is now, so the check holds wherever the
        // figure has got to. A dot product of 1 means the two directions agree.
        var toCabin = Vector3.Normalize(CabinAt - c.Arrow.Position);
        Assert.Equal(1f, Vector3.Dot(c.Arrow.Forward, toCabin), 3);
    }

    // ---- the start spot and the characters' looks

    [Fact]
    public void The_start_spot_moves_the_rigs_body_and_figure_onto_itself()
    {
        using var f = new HeadlessFixture();
        var level = PrankRig.Level<Quibbleton_otherLvls>(f, "Level", root =>
        {
            var spot = new SceneObject("Start Spot");
            // The spot is a child of the level's root, so it comes into play together with the
            // level.
            spot.Transform.SetParent(root.Transform, false);
            spot.Transform.Position = new Vector3(3f, 0f, -2f);
            spot.AddComponent<Quibbleton_TeleportPlayerOnSpot>();
        });
        var rig = PrankRig.Build(f, level);
        rig.Play(f);
        TemplateRig.Near(new Vector3(3f, 0f, -2f), rig.PlayerPosition.Position);
        // The body is compared at its full position, the figure only in x and to one decimal.
        Assert.Equal(3f, rig.Player.Position.X, 1);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_random_look_hides_the_first_and_shows_exactly_one_of_them()
    {
        var picks = new HashSet<int>();
        // Fixed seeds make the draws the same on every run, and twelve of them are enough for each
        // of the three looks to turn up.
        for (int seed = 1; seed <= 12; seed++)
        {
            using var f = new HeadlessFixture(seed: seed);
            var looks = new List<SceneObject>();
            f.BuildScene(_ =>
            {
                var character = new SceneObject("Character");
                for (int i = 0; i < 3; i++)
                {
                    var look = new SceneObject("Look " + i);
                    look.Transform.SetParent(character.Transform, false);
                    look.SetActive(i == 0);
                    looks.Add(look);
                }
                character.AddComponent<Quibbleton_RandomChar>().CharMeshes.AddRange(looks);
            });
            f.Step();
            // Look 0 was active beforehand, so exactly one active look proves that it was hidden,
            // unless it was drawn itself.
            Assert.Single(looks, l => l.ActiveSelf);
            picks.Add(looks.FindIndex(l => l.ActiveSelf));
        }
        Assert.Equal(3, picks.Count);
    }
}
