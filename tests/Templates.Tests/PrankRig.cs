/*
 * Builds a small playable scene of the prank game in a headless fixture and turns what happens in
 * it into short strings and arrays that a test can compare. PrankRig.Build creates and wires the
 * objects inside the fixture's scene callback; a test then calls Play to reach gameplay, may go
 * round again with LoseAndRetry, and reads the outcome through StarState, PlayerPoses and
 * TakeJournal. Level and Character supply templates and figures, and PrankCharacterParts holds the
 * pieces of one figure. Fired, PlayerPoses and TakeJournal clear what they report, so a second
 * look shows only what is new.
 */
using System.Numerics;
using Content;
using Platform;
using Testing;

namespace Templates.Tests;

/// <summary>A victim or a guard as the tests build it: the figure (with the controller, its body and its
/// markers), the navigation agent it follows, and the chase object below the agent.</summary>
internal sealed class PrankCharacterParts
{
    public PrankCharacter Character = null!;
    public SceneObject Figure = null!;
    public Animator Animator = null!;
    public NavMeshAgent Agent = null!;
    public Quibbleton_PatrolBehaviuor Patrol = null!;
    public Quibbleton_FollowBehaviour Follow = null!;
    public Quibbleton_ChasingBehaviour Chase = null!;
    public Quibbleton_EnemyMovement Movement = null!;
    public Quibbleton_StickmanAnimationController Stickman = null!;
    public Quibbleton_EnemyRagdoll Ragdoll = null!;
    /// <summary>
    /// The three markers exist for guards as well as victims, though a guard's controller is handed
    /// only Mad. That lets State read all three without asking which kind of figure it has.
    /// </summary>
    public Transform Wtf = null!;
    public Transform Mad = null!;
    public Transform Mad2 = null!;

    /// <summary>
    /// These are direct casts, so asking for a type that Character does not have throws at once
    /// instead of giving a null that fails later.
    /// </summary>
    public Quibbleton_EnemyController Victim => (Quibbleton_EnemyController)Character;
    public Quibbleton_EnemySecurityController Guard => (Quibbleton_EnemySecurityController)Character;

    /// <summary>Which walking behaviours are on and which markers are shown, as "patrol follow chase | wtf mad mad2"
    /// with "-" for off.</summary>
    public string State =>
        (Patrol.Enabled ? "patrol" : "-") + " " + (Follow.Enabled ? "follow" : "-") + " " + (Chase.Enabled ? "chase" : "-") + " | " +
        (Wtf.SceneObject.ActiveSelf ? "wtf" : "-") + " " + (Mad.SceneObject.ActiveSelf ? "mad" : "-") + " " + (Mad2.SceneObject.ActiveSelf ? "mad2" : "-");

    /// <summary>Whether the trigger was set since the last look (it is reset here).</summary>
    public bool Fired(string trigger)
    {
        // The value has to be read before the reset, or the answer would be false whatever had
        // happened. A second call with the same name gives false until something sets the trigger
        // again.
        bool set = Animator.GetBool(trigger);
        Animator.ResetTrigger(trigger);
        return set;
    }
}

/// <summary>
/// The prank game's spine in a test scene: the flow (from the menu), the level list, the loader, the stage
/// tracker with its bar, the wanted-level controller with a journal of its events, the stars, the player rig with
/// its movement and a joystick, and a navigation floor of 30 x 30 round the origin.
/// </summary>
internal sealed class PrankRig
{
    public static readonly string[] StickmanTriggers = { "Fall", "FallFoil", "Bucket", "Baloon", "Mad", "Idle" };
    /// <summary>The poses the player's own pranks set on its animator.</summary>
    public static readonly string[] PlayerTriggers = { "Fart", "Push", "Bucket" };
    /// <summary>
    /// The position in this array is the number StarState prints, so reordering the colours changes
    /// the strings that tests expect: yellow is 0, orange 1 and red 2.
    /// </summary>
    public static readonly Color[] StarColors = { Color.Yellow, new(1f, 0.5f, 0f), Color.Red };

    public GameFlowKit.Flow Flow = null!;
    public Quibbleton_LvlLoader Loader = null!;
    public Quibbleton_LvlProgresTracker Tracker = null!;
    public Quibbleton_PrankController Prank = null!;
    public Quibbleton_StarsController Stars = null!;
    public Image Bar = null!;
    public List<Image> StarImages = new();
    public Animator Blink = null!;
    public SceneObject Rig = null!;
    public Rigidbody PlayerPosition = null!;
    public Transform Player = null!;
    public Transform CameraHolder = null!;
    public Camera Camera = null!;
    public Quibbleton_PlayerMovement Movement = null!;
    public JoystickController Joystick = null!;
    public Animator PlayerAnimator = null!;
    public CurrencyController Currency = null!;
    /// <summary>
    /// Filled by the listeners that Build attaches, in the order the events arrive, with entries
    /// such as "stage 1", "wanted 2" and "reset". TakeJournal empties it.
    /// </summary>
    public readonly List<string> Journal = new();

    /// <summary>
    /// One controller serves the figures, the player and the blinking stars, so it declares the
    /// parameters of all of them. A new animator is made on each call, and parameters set on one
    /// user's controller asset are therefore not shared with another's.
    /// </summary>
    public static AnimatorController StickmanController()
    {
        var c = new AnimatorController("Test Stickman");
        c.AddFloat("Speed");
        foreach (var t in StickmanTriggers) c.AddTrigger(t);
        // "Bucket" stands in both trigger lists and is skipped here, so it is declared once. The
        // six stickman triggers and the remaining "Fart" and "Push" make eight.
        foreach (var t in PlayerTriggers)
            if (Array.IndexOf(StickmanTriggers, t) < 0) c.AddTrigger(t);
        c.AddBool("Blink");
        c.AddLayer("Base").AddState("Idle");
        return c;
    }

    /// <summary>
    /// The rectangle is centred on the origin, so the floor reaches from -15 to 15 on both axes.
    /// Positions and routes given to Character need to lie inside that for the agents to have
    /// ground.
    /// </summary>
    public static NavMeshData Floor(string name = "Floor") =>
        new NavMeshBuilder(new NavMeshBuildSettings { AgentRadius = 0.3f, CellSize = 0.25f }).AddRectangle(Vector3.Zero, new Vector2(30f, 30f)).Build(name);

    /// <summary>Builds the rig; <paramref name="levels"/> are the level records from index 0 (a null entry is a
    /// template record without a template), and <paramref name="extra"/> adds to the scene.</summary>
    public static PrankRig Build(HeadlessFixture f, SceneObject? tutorial, IList<LevelDataBaseSerializable>? levels = null, Action<PrankRig>? extra = null, bool navFloor = true)
    {
        var rig = new PrankRig();
        f.BuildScene(_ =>
        {
            rig.Camera = new SceneObject("Main Camera").AddComponent<Camera>();
            rig.Camera.SceneObject.Tag = "MainCamera";
            rig.Flow = GameFlowKit.Build("Prank", rig.Camera, startPlaying: false);
            var data = DataAsset.Create<LevelDataManager>("Prank Levels");
            // With no list given, the game has a single level made from the tutorial template.
            // Each record gets its own asset, and a null entry still takes up an index: its asset
            // stays in the list and returns null as its record.
            foreach (var record in levels ?? new LevelDataBaseSerializable[] { new LevelDataTemplateSerializable { Template = tutorial } })
                {
                var asset = DataAsset.Create<RecordAsset>("Record");
                asset.Record = record;
                data.LevelData.Add(asset);
            }
            rig.Flow.Levels.LevelDataManager = data;
            // A test that passes navFloor as false gets no navigation data from the rig and has to
            // add its own, for instance through the extra callback, before its agents can walk.
            if (navFloor) NavMesh.AddNavMeshData(Floor());

            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            rig.Bar = Image(canvas.Transform, "Bar");
            // The type name is qualified because the helper method below is also called Image, and
            // in an expression the plain name would find the method instead of the type.
            rig.Bar.Type = Platform.Image.ImageType.Filled;
            rig.Tracker = new SceneObject("Tracker").AddComponent<Quibbleton_LvlProgresTracker>();
            rig.Tracker.ProgressBar = rig.Bar;
            rig.Tracker.OnStageComplette.AddListener(s => rig.Journal.Add("stage " + s));

            rig.Prank = new SceneObject("Prank Controller").AddComponent<Quibbleton_PrankController>();
            rig.Prank.OnChangeWantedLevel.AddListener(l => rig.Journal.Add("wanted " + l));
            rig.Prank.OnResetWantedLevel.AddListener(() => rig.Journal.Add("reset"));

            rig.Stars = new SceneObject("Stars").AddComponent<Quibbleton_StarsController>();
            rig.Stars.SceneObject.Transform.SetParent(canvas.Transform, false);
            for (int i = 0; i < 3; i++)
            {
                var star = Image(rig.Stars.Transform, "Star " + i);
                // All three stars start unlit, so StarState begins with "- - -" until something
                // switches an image on.
                star.Enabled = false;
                rig.StarImages.Add(star);
            }
            rig.Stars.Images.AddRange(rig.StarImages);
            rig.Stars.LvlColor.AddRange(StarColors);
            rig.Blink = rig.Stars.SceneObject.AddComponent<Animator>();
            rig.Blink.Controller = StickmanController();
            rig.Stars.Blink = rig.Blink;

            rig.Joystick = new SceneObject("Knob").AddComponent<JoystickController>();
            rig.Joystick.Transform.SetParent(canvas.Transform, false);

            rig.Rig = new SceneObject("Player Rig");
            var position = new SceneObject("PlayerPosition");
            position.Transform.SetParent(rig.Rig.Transform, false);
            position.AddComponent<CapsuleCollider>();
            rig.PlayerPosition = position.AddComponent<Rigidbody>();
            // Kinematic and without gravity, the body is not moved by forces and does not fall
            // through a scene that has only a navigation floor and no ground collider.
            rig.PlayerPosition.IsKinematic = true;
            rig.PlayerPosition.UseGravity = false;
            rig.Player = new SceneObject("Player Body").Transform;
            rig.Player.SetParent(rig.Rig.Transform, false);
            var figure = new SceneObject("Player Figure");
            figure.Transform.SetParent(rig.Player, false);
            rig.PlayerAnimator = figure.AddComponent<Animator>();
            rig.PlayerAnimator.Controller = StickmanController();
            rig.Currency = new SceneObject("Currency").AddComponent<CurrencyController>();
            rig.CameraHolder = new SceneObject("Camera Holder").Transform;
            // The holder hangs below PlayerPosition, not below the visible body, which is a
            // sibling of that object. It therefore moves with the position object and takes no
            // turn from the body.
            rig.CameraHolder.SetParent(position.Transform, false);
            rig.CameraHolder.LocalPosition = new Vector3(0f, 10f, -6f);
            rig.CameraHolder.LocalEulerAngles = new Vector3(55f, 0f, 0f);
            rig.Movement = rig.Rig.AddComponent<Quibbleton_PlayerMovement>();
            rig.Movement.PlayerPosition = rig.PlayerPosition;
            rig.Movement.PlayerBody = rig.Player;
            rig.Movement.CameraHolder = rig.CameraHolder;

            rig.Loader = new SceneObject("Loader").AddComponent<Quibbleton_LvlLoader>();
            rig.Loader.StarsController = rig.Stars;
            rig.Loader.Player = rig.Player;
            rig.Loader.Joystick = rig.Joystick;
            rig.Loader.TutorialLvl = tutorial;
            rig.Loader.PlayerSpeed = 5f;
            // The loader joins the flow only after its stars, player, joystick and tutorial are
            // set, so nothing the flow does with it can meet an unset reference.
            rig.Flow.Add(rig.Loader);
            // The callback comes last, when every field of the rig is filled, and still inside the
            // scene callback. It can replace wiring made above as well as add objects.
            extra?.Invoke(rig);
        });
        return rig;
    }

    private static Image Image(Transform parent, string name)
    {
        var o = new SceneObject(name, true);
        o.Transform.SetParent(parent, false);
        return o.AddComponent<Image>();
    }

    /// <summary>Leaves the menu and steps until the level plays (its objects have had their first frame).</summary>
    public void Play(HeadlessFixture f)
    {
        f.Step();
        Flow.Logic.ChangeState<GameStateSetup>();
        // The wait is capped at ten frames so that a flow stuck in setup ends in the assertion
        // below, which prints the state and the logged errors, and does not hang the test run.
        for (int i = 0; i < 10 && Flow.Logic.CurrentState is not GameStateGameplay; i++) f.Step();
        Assert.True(Flow.Logic.CurrentState is GameStateGameplay, "in play: " + Flow.Logic.CurrentState + " " + string.Join(" / ", f.Errors));
        f.Step();
    }

    /// <summary>Ends the level with a loss and goes on to the next setup, as Retry does.</summary>
    public void LoseAndRetry(HeadlessFixture f)
    {
        // GameOver has to come first, since the change to the post-over state follows a finished
        // level. Unlike Play, this method takes no further frame after gameplay is reached, so a
        // test that needs one must step itself.
        Flow.Manager.GameOver();
        Flow.Logic.ChangeState<GameStatePostOver>();
        for (int i = 0; i < 10 && Flow.Logic.CurrentState is not GameStateGameplay; i++) f.Step();
        Assert.IsType<GameStateGameplay>(Flow.Logic.CurrentState);
    }

    /// <summary>The stars as "on/off" per star with the colour index of the lit ones, and the blink: "1 1 - blink".</summary>
    public string StarState()
    {
        // An unlit star gives "-" whatever its colour. A lit one gives its index in StarColors, or
        // -1 if its colour is not in that array, so a wrong tint shows up in the comparison. Two
        // orange stars and an unlit one, not blinking, read "1 1 - still".
        var parts = new List<string>();
        foreach (var star in StarImages)
            parts.Add(!star.Enabled ? "-" : Array.IndexOf(StarColors, star.Color).ToString(System.Globalization.CultureInfo.InvariantCulture));
        parts.Add(Blink.GetBool("Blink") ? "blink" : "still");
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Puts the prank controller into a given state without playing pranks to get there. Both
    /// values are written on every call, so a call with only a level also sets the main-prank mark
    /// back to false.
    /// </summary>
    public void SetWanted(int level, bool mainPrankDone = false)
    {
        Prank._wantedLvl = level;
        Prank._hasMainPrankDone = mainPrankDone;
    }

    /// <summary>The player's poses set since the last look (they are reset here), as "Fart" or "-".</summary>
    public string PlayerPoses()
    {
        // The names come out in the order of PlayerTriggers, not in the order they were set:
        // "Push" followed by "Fart" still reads "Fart,Push". Only triggers found set are reset.
        var set = new List<string>();
        foreach (var t in PlayerTriggers)
        {
            if (!PlayerAnimator.GetBool(t)) continue;
            set.Add(t);
            PlayerAnimator.ResetTrigger(t);
        }
        return set.Count == 0 ? "-" : string.Join(",", set);
    }

    /// <summary>
    /// Copies the entries before clearing the list, so the returned array stays intact while the
    /// journal fills again. Calling it once before the step under test drops the entries made
    /// during start-up.
    /// </summary>
    public string[] TakeJournal()
    {
        var entries = Journal.ToArray();
        Journal.Clear();
        return entries;
    }

    /// <summary>A level template: a root with a level script of type <typeparamref name="T"/> (when given) and a
    /// hint label, built inside a template scope.</summary>
    public static SceneObject Level<T>(HeadlessFixture f, string name, Action<SceneObject>? build = null) where T : Behaviour, new()
    {
        // The root must be created while the template scope is open, and the build callback runs
        // inside it too, so that the children it adds belong to the template and not to the
        // running scene. The level script is already on the root when the callback runs.
        using (f.Runtime.BeginTemplateBuild())
        {
            var root = new SceneObject(name);
            root.AddComponent<T>();
            build?.Invoke(root);
            return root;
        }
    }

    /// <summary>A victim (or, with <paramref name="guard"/>, a guard) standing at <paramref name="at"/>, its patrol over
    /// <paramref name="route"/> (or none). Guards get a trigger sphere of radius 3 on their figure.</summary>
    public static PrankCharacterParts Character(string name, Vector3 at, bool guard, Transform? parent = null, params Vector3[] route)
    {
        var parts = new PrankCharacterParts();
        var agentObject = new SceneObject(name + " Agent");
        agentObject.Transform.SetParent(parent, false);
        // The world position is set after parenting, so the figure stands at the given point even
        // under a moved parent. It is also set before the agent component is added, which lets the
        // agent start on the right spot of the floor.
        agentObject.Transform.Position = at;
        parts.Agent = agentObject.AddComponent<NavMeshAgent>();
        parts.Agent.Speed = 2f;
        parts.Agent.Acceleration = 50f;
        parts.Patrol = agentObject.AddComponent<Quibbleton_PatrolBehaviuor>();
        parts.Patrol.Agent = parts.Agent;
        parts.Patrol.Speed = 2f;
        parts.Patrol.WaitBetweenPoints = 1f;
        // Route points are siblings of the agent, not its children. If they hung below it they
        // would travel with it and the patrol would never arrive. An empty route leaves the list
        // empty.
        for (int i = 0; i < route.Length; i++)
        {
            var point = new SceneObject(name + " Point " + i).Transform;
            point.SetParent(parent, false);
            point.Position = route[i];
            parts.Patrol.RoutePoints.Add(point);
        }
        parts.Follow = agentObject.AddComponent<Quibbleton_FollowBehaviour>();
        parts.Follow.Agent = parts.Agent;
        parts.Follow.FollowingSpeed = 3f;
        parts.Follow.FollowDistance = 1.5f;
        // Follow and chase start switched off, which leaves patrol as the only walking behaviour
        // not disabled here. All three steer the same agent, at speeds of 2, 3 and 4, so two of
        // them running together would compete for it.
        parts.Follow.Enabled = false;
        var chaseObject = new SceneObject(name + " Chase");
        chaseObject.Transform.SetParent(agentObject.Transform, false);
        parts.Chase = chaseObject.AddComponent<Quibbleton_ChasingBehaviour>();
        parts.Chase.Agent = parts.Agent;
        parts.Chase.FollowingSpeed = 4f;
        parts.Chase.FollowDistance = 1f;
        parts.Chase.Enabled = false;

        parts.Figure = new SceneObject(name);
        parts.Figure.Tag = "Enemy";
        parts.Figure.Transform.SetParent(parent, false);
        parts.Figure.Transform.Position = at;
        var body = parts.Figure.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var collider = parts.Figure.AddComponent<CapsuleCollider>();
        parts.Movement = parts.Figure.AddComponent<Quibbleton_EnemyMovement>();
        parts.Movement.MyRigidbody = body;
        // The figure is no child of the agent. It starts at the same point and gets the agent's
        // transform as the one to follow, so the movement component is what ties the two together.
        parts.Movement.FollowTrans = agentObject.Transform;
        var mannequin = new SceneObject(name + " Mannequin");
        mannequin.Transform.SetParent(parts.Figure.Transform, false);
        parts.Animator = mannequin.AddComponent<Animator>();
        parts.Animator.Controller = StickmanController();
        parts.Stickman = mannequin.AddComponent<Quibbleton_StickmanAnimationController>();
        parts.Stickman.MyAnimator = parts.Animator;
        parts.Ragdoll = parts.Figure.AddComponent<Quibbleton_EnemyRagdoll>();
        parts.Ragdoll.MyRigidbody = body;
        parts.Ragdoll.MainCollider = collider;
        parts.Ragdoll.MyAnimator = parts.Animator;
        parts.Wtf = Marker(parts.Figure.Transform, "Wtf");
        parts.Mad = Marker(parts.Figure.Transform, "Mad");
        parts.Mad2 = Marker(parts.Figure.Transform, "Mad2");
        var bucket = Marker(parts.Figure.Transform, "Bucket").SceneObject;
        var balloons = Marker(parts.Figure.Transform, "Balloons").SceneObject;

        PrankCharacter character;
        if (guard)
        {
            var g = parts.Figure.AddComponent<Quibbleton_EnemySecurityController>();
            g.MadSmiley = parts.Mad;
            // The sphere sits on a child object, which keeps it apart from the capsule that the
            // ragdoll holds as its main collider.
            var sight = new SceneObject(name + " Sight");
            sight.Transform.SetParent(parts.Figure.Transform, false);
            var sphere = sight.AddComponent<SphereCollider>();
            sphere.Radius = 3f;
            sphere.IsTrigger = true;
            character = g;
        }
        else
        {
            var v = parts.Figure.AddComponent<Quibbleton_EnemyController>();
            v.WtfSymbol = parts.Wtf;
            v.MadSmiley = parts.Mad;
            v.MadSmiley2 = parts.Mad2;
            character = v;
        }
        // What follows is common to both kinds and goes through the base type; only the markers
        // differ above. A new shared part should be wired here so that victims and guards both get
        // it.
        character.Movement = parts.Movement;
        character.AnimationController = parts.Stickman;
        character.ChaseBehaviour = parts.Chase;
        character.FollowBehaviour = parts.Follow;
        character.PatrolBehaviuor = parts.Patrol;
        character.Bucket = bucket;
        character.Baloons = balloons;
        character.Ragdoll = parts.Ragdoll;
        parts.Character = character;
        return parts;
    }

    /// <summary>
    /// Makes an empty object 2.3 above its parent and hides it, so a marker seen as active was
    /// shown by the code under test. The bucket and the balloons are made the same way.
    /// </summary>
    private static Transform Marker(Transform parent, string name)
    {
        var marker = new SceneObject(name).Transform;
        marker.SetParent(parent, false);
        marker.LocalPosition = new Vector3(0f, 2.3f, 0f);
        marker.SceneObject.SetActive(false);
        return marker;
    }

    /// <summary>A level asset that hands out a given record, of whatever kind.</summary>
    public sealed class RecordAsset : LevelDataBaseSO
    {
        /// <summary>
        /// May be null, in which case the level list holds an asset that yields no record.
        /// </summary>
        public LevelDataBaseSerializable? Record;

        public override LevelDataBaseSerializable? GetSerializableLevelData() => Record;
    }
}
