/*
 * Builds one scene wholly in code: Build sets up the light, camera, ground, game flow and canvas,
 * then calls one builder per exhibit, and each builder makes its objects, adds components and
 * joins them by assigning fields or binding events. The builders keep no state between them; they
 * share the static layout positions, plus the canvas root and rounded sprite that Build passes
 * down. After Build, the movement comes from the behaviours attached here, such as KeepersPatrol,
 * KeepersShover and KeepersBallRoller, which read the fields the builders filled. Shapes that are
 * only looked at go through RemoveCollider, while the ball and the puck keep their colliders and
 * get kinematic bodies.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Keepers, followers, samplers and triggers at work: name tags ride over three patrolling boxes; a pinned lamp slides under shoves that send a free crate flying but never lifts; a ring
/// spawner and a sphere scatter (Shift+S spawns, Shift+D despawns, since S and D steer the ball); a row of
/// cards re-centres as their toggles hide them; a ball rolled with WASD bobs without counting and ticks a
/// counter every 2 units on the ground, with a shadow and a rail marker following its body; and drags anywhere
/// move a puck inside its box. With KEEPERS_SAMPLERS_SCRIPT=1 a script hides a card, rolls the ball and drags.
/// </summary>
[SceneEntry(74)]
public sealed class KeepersSamplersScene : SceneBuilder
{
    public const string ScriptVariable = "KEEPERS_SAMPLERS_SCRIPT";
    /// <summary>
    /// BuildCards indexes its colour array up to this count, so raising it needs more colours there
    /// or the loop throws. It also sets how the toggles are spread across the screen.
    /// </summary>
    public const int CardCount = 5;

    public override string Name => "keepers-samplers";
    public override string Description => "Keepers and samplers: name tags over moving boxes, a pinned lamp, ring and sphere spawners (Shift+S/Shift+D), a re-centring card row, a WASD ball ticking every 2 units, a puck dragged in a box";

    private static readonly Color Background = new(0.14f, 0.16f, 0.21f);
    private static readonly Color Ink = new(0.86f, 0.89f, 0.95f);
    private static readonly Color Accent = new(1f, 0.86f, 0.4f);

    // Where the parts stand on the ground.
    public static readonly Vector3 LampHome = new(-2.3f, 0f, 3.4f);
    /// <summary>
    /// The height is half of the crate's 0.6 edge, so its underside sits at y = 0.
    /// BuildLampAndCrate reuses this y as the height the crate lands on.
    /// </summary>
    public static readonly Vector3 CrateHome = new(-1.1f, 0.3f, 3.4f);
    public static readonly Vector3 RingCentre = new(0.9f, 0.12f, 3.6f);
    /// <summary>
    /// With the 0.6 radius set in BuildSpawners, chip centres fall between y = 0.5 and y = 1.7.
    /// </summary>
    public static readonly Vector3 SphereCentre = new(2.5f, 1.1f, 3.6f);
    public static readonly Vector3 CardsCentre = new(0f, 0.04f, 1.3f);
    /// <summary>
    /// Together with BallArea this bounds the ball's centre to x from -2.4 to -0.3 and z from -2.2
    /// to -0.4. The y is the lowest point of the bob, not its middle: KeepersBallRoller adds
    /// between 0 and 0.25 to it.
    /// </summary>
    public static readonly Vector3 BallHome = new(-1.35f, 0.3f, -1.3f);
    public static readonly Vector2 BallArea = new(1.05f, 0.9f); // half extents in x and z
    public static readonly Vector3 PuckCentre = new(1.55f, 0.1f, -1.3f);
    /// <summary>
    /// Sets both the drag limits and the size of the frame in BuildPuck, so changing it keeps the
    /// two in step.
    /// </summary>
    public const float PuckReach = 0.8f;
    /// <summary>Line height of the captions on the ground, and the height of their centres.</summary>
    public const float CaptionSize = 0.3f;
    /// <summary>
    /// Half a line plus a 0.02 gap gives 0.17, which keeps the lower edge of a caption just above y
    /// = 0.
    /// </summary>
    public const float CaptionHeight = CaptionSize * 0.5f + 0.02f;

    public override void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.52f);
        var camera = SceneKit.MainCamera(Background, new Vector3(0f, 12.5f, -6.2f), new Vector3(0f, 0f, 2.6f));
        camera.FieldOfView = 52f;
        SceneKit.Sun(new Vector3(55f, -25f, 0f), 1.05f);
        var ground = SceneKit.CheckerGround(new Color(0.3f, 0.33f, 0.4f), new Color(0.26f, 0.29f, 0.35f), new Vector2(10f, 15f), new Vector3(2f, 1f, 3f));
        ground.Transform.Position = new Vector3(0f, 0f, 2.5f);
        RemoveCollider(ground); // nothing here rests on it through physics
        var flow = GameFlowKit.Build("KeepersSamplers", camera);

        // The card toggles get their pointer clicks through the event system, so the scene needs
        // one beside the canvas.
        UiKit.EventSystem();
        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.Transform;
        var rounded = UiKit.RoundedSprite(64, 16, "Tag");
        UiKit.Label("Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1000f, 80f), "Keepers and samplers", 56f, Color.White, style: FontStyle.Bold);

        BuildTaggedBoxes(root, rounded);
        BuildLampAndCrate();
        BuildSpawners();
        BuildCards(root, rounded);
        BuildBall(root);
        var drag = BuildPuck();
        // BuildPuck returns these two because the flow built above has to be given them; by now
        // their references to each other, the body and the limits are already set.
        flow.Add(drag.Input, drag.Drag);

        UiKit.Label("Help", root, new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(1040f, 100f),
            "WASD: ball   drag: puck   toggles: cards\nShift+S / Shift+D: spawn / despawn", 32f, Ink);

        // Any non-empty value turns the script on, "0" included. KeepersSamplersAutoplay then
        // replaces the runtime's input source in its Start, so its scripted clicks, keys and drag
        // reach the same toggles, roller and puck a player would use.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ScriptVariable)))
            new SceneObject("Autoplay").AddComponent<KeepersSamplersAutoplay>();
    }

    // ---- name tags over moving boxes

    private static void BuildTaggedBoxes(Transform root, Sprite rounded)
    {
        var colors = new[] { new Color(0.95f, 0.45f, 0.35f), new Color(0.35f, 0.75f, 0.95f), new Color(0.5f, 0.85f, 0.45f) };
        // Runs parallel to the colours above: index i picks the colour and name of the same box,
        // and the loop's count of 3 must match both arrays.
        var names = new[] { "Ada", "Bo", "Cyd" };
        for (int i = 0; i < 3; i++)
        {
            float z = 6.2f + i * 1.1f;
            var box = SceneKit.Primitive(PrimitiveType.Cube, "Box " + names[i], SceneKit.Lit(colors[i]), null, new Vector3(0f, 0.35f, z), new Vector3(0.7f, 0.7f, 0.7f));
            RemoveCollider(box);
            var patrol = box.AddComponent<KeepersPatrol>();
            // KeepersPatrol writes the whole position on every update, so the place given to
            // Primitive lasts only until the first one. Left at zero, Centre would send the box to
            // the world's origin.
            patrol.Centre = new Vector3(0f, 0.35f, z);
            patrol.Reach = 2.2f - i * 0.3f;
            patrol.Speed = 0.9f + i * 0.35f;
            // The steps keep the boxes from moving alike: reach is 2.2, 1.9, 1.6, speed 0.9, 1.25,
            // 1.6 and phase 0, 2.1, 4.2. Speed and phase also feed the turning at 40 degrees per
            // unit, so the first box turns 36 degrees a second and the last is 168 degrees ahead
            // at time zero.
            patrol.Phase = i * 2.1f;

            var anchor = new SceneObject("Tag Anchor");
            anchor.Transform.SetParent(box.Transform, false);
            // The world position is set after parenting, so the box's 0.7 scale does not shrink
            // the 1.35 offset. The patrol turns the box only about its vertical axis, which leaves
            // the anchor straight above it.
            anchor.Transform.Position = box.Transform.Position + new Vector3(0f, 1.35f, 0f);

            var tag = UiKit.ImageAt(root, "Tag " + names[i], 0f, 0f, 150f, 58f, rounded, new Color(0.08f, 0.09f, 0.12f, 0.85f));
            // Tags drift across the screen, so they must not catch the pointer and get in the way
            // of a drag or a click.
            tag.RaycastTarget = false;
            // The followers place the rect by its pivot, so a centred pivot puts the middle of the
            // tag on the anchor's screen point.
            tag.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
            UiKit.Label("Name", tag.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 58f), names[i], 34f, colors[i], style: FontStyle.Bold);
            // Two tags follow in screen space after the frame's moves; the third is placed by the screen-point placer.
            if (i < 2)
            {
                var follow = tag.SceneObject.AddComponent<TransformFollowInScreenSpace>();
                follow.TransformToFollow = anchor.Transform;
                follow.TransformScreenSpace = tag.RectTransform;
                follow.CurrentFollowMode = TransformFollowInScreenSpace.FollowMode.AfterFrame;
            }
            else
            {
                var placer = tag.SceneObject.AddComponent<WorldToScreenPointPositionController>();
                placer.SourceTransform = anchor.Transform;
                placer.TargetTransform = tag.RectTransform;
                placer.CurrentUpdateType = WorldToScreenPointPositionController.UpdateType.Late;
            }
        }
    }

    // ---- the pinned lamp and the free crate, shoved alike

    private static void BuildLampAndCrate()
    {
        var track = SceneKit.Primitive(PrimitiveType.Cube, "Lamp Track", SceneKit.Lit(new Color(0.22f, 0.24f, 0.3f)), null, LampHome + new Vector3(0f, 0.01f, 0f), new Vector3(1.6f, 0.02f, 0.5f));
        RemoveCollider(track);
        var lampBase = new SceneObject("Lamp Base");
        // The base stays still and gives the lamp a local space whose zero is LampHome. The
        // shover's ground height and the clamp ranges below are both measured in that space.
        lampBase.Transform.Position = LampHome;
        var lamp = new SceneObject("Lamp");
        lamp.Transform.SetParent(lampBase.Transform, false);
        var pole = SceneKit.Primitive(PrimitiveType.Cylinder, "Pole", SceneKit.Lit(new Color(0.55f, 0.57f, 0.62f)), lamp.Transform, LampHome + new Vector3(0f, 0.7f, 0f), new Vector3(0.12f, 0.7f, 0.12f));
        RemoveCollider(pole);
        var bulb = SceneKit.Primitive(PrimitiveType.Sphere, "Bulb", SceneKit.Lit(new Color(1f, 0.93f, 0.55f)), lamp.Transform, LampHome + new Vector3(0f, 1.5f, 0f), new Vector3(0.42f, 0.42f, 0.42f));
        RemoveCollider(bulb);
        var foot = SceneKit.Primitive(PrimitiveType.Cylinder, "Foot", SceneKit.Lit(new Color(0.4f, 0.42f, 0.48f)), lamp.Transform, LampHome + new Vector3(0f, 0.04f, 0f), new Vector3(0.5f, 0.04f, 0.5f));
        RemoveCollider(foot);

        // Pinned in height only (x and z stay free), held upright and kept on its track.
        var keep = lamp.AddComponent<KeepPosition>();
        keep.Transform = lamp.Transform;
        keep.FreezeX = false;
        keep.FreezeZ = false;
        var upright = lamp.AddComponent<KeepRotation>();
        upright.Transform = lamp.Transform;
        // KeepersShover tilts the lamp through LocalRotation, so the keeper works in the same
        // space.
        upright.UseLocalRotation = true;
        var clamp = lamp.AddComponent<ClampLocalPositionController>();
        // The reset comes before the ranges so that the values assigned below are the ones that
        // stand.
        clamp.EditorReset();
        clamp.XRange = new Vector2(-0.65f, 0.65f);
        clamp.ZRange = new Vector2(-0.15f, 0.15f);
        var lampShove = lamp.AddComponent<KeepersShover>();
        // Zero is the height of the base in local space. Home is left at zero too, so the shover's
        // Start takes the lamp's own local start place.
        lampShove.Ground = 0f;

        var crate = SceneKit.Primitive(PrimitiveType.Cube, "Free Crate", SceneKit.Lit(new Color(0.8f, 0.58f, 0.35f)), null, CrateHome, new Vector3(0.6f, 0.6f, 0.6f));
        RemoveCollider(crate);
        // It keeps the same default shove as the lamp, so the keepers make the difference. With an
        // upward speed of 4.5 and gravity of 12 the crate is in the air for about 0.75 seconds,
        // rises about 0.84, travels about 1.8 sideways and tilts about 165 degrees. The first
        // shove comes after 0.8 seconds, then one every 2 seconds to alternating sides.
        var crateShove = crate.AddComponent<KeepersShover>();
        // The crate has no parent, so its local position is its world position and the ground
        // height must be that of its centre, 0.3. With 0 it would sink halfway into the ground.
        crateShove.Ground = CrateHome.Y;
        crateShove.Home = CrateHome;

        // Just clear of the ground, which would hide the foot of a "p" otherwise.
        Caption("Lamp Caption", LampHome + new Vector3(0f, CaptionHeight, -0.62f), "pinned");
        // Only x and z come from CrateHome, because its y of 0.3 would lift this caption above the
        // lamp's, whose home lies at y = 0.
        Caption("Crate Caption", new Vector3(CrateHome.X, CaptionHeight, CrateHome.Z - 0.62f), "free");
    }

    // ---- the ring spawner and the sphere scatter

    private static void BuildSpawners()
    {
        var pad = SceneKit.Primitive(PrimitiveType.Cylinder, "Ring Pad", SceneKit.Lit(new Color(0.3f, 0.28f, 0.42f)), null, new Vector3(RingCentre.X, 0.01f, RingCentre.Z), new Vector3(1.5f, 0.01f, 1.5f));
        RemoveCollider(pad);
        var ringObject = new SceneObject("Ring Slots");
        ringObject.Transform.Position = RingCentre;
        var ring = ringObject.AddComponent<CirclePositionController>();
        ring._transform = ringObject.Transform;
        ring._axis2 = new Vector3(0f, 0f, 1f); // rings on the ground
        ring._randomOffsetAxis = new Vector3(0f, 1f, 0f);
        ring._randomOffsetAxisRange = new Vector2(0f, 0.12f);
        ring._radiusIncrease = 0.22f;
        ring._canDrawGizmos = true;
        // Equal to the spawner's _spawnCount below; change both together to keep them matched.
        ring._debugCount = 19;
        var pegs = new SceneObject("Pegs");
        var ringSpawner = pegs.AddComponent<PositionSpawnController>();
        ringSpawner._transform = pegs.Transform;
        ringSpawner._template = Peg();
        ringSpawner._positionController = ring;
        ringSpawner._spawnCount = 19;

        var sphereObject = new SceneObject("Sphere Area");
        sphereObject.Transform.Position = SphereCentre;
        var sphere = sphereObject.AddComponent<SpherePositionController>();
        sphere._transform = sphereObject.Transform;
        sphere._radius = 0.6f;
        var chips = new SceneObject("Chips");
        var sphereSpawner = chips.AddComponent<PositionSpawnController>();
        sphereSpawner._transform = chips.Transform;
        sphereSpawner._template = Chip();
        // No _spawnCount is set for the chips, so this spawner runs with the component's default,
        // unlike the ring's 19.
        sphereSpawner._positionController = sphere;
        var stand = SceneKit.Primitive(PrimitiveType.Cylinder, "Stand", SceneKit.Lit(new Color(0.3f, 0.28f, 0.42f)), null, new Vector3(SphereCentre.X, 0.2f, SphereCentre.Z), new Vector3(0.35f, 0.2f, 0.35f));
        RemoveCollider(stand);

        var spawners = new[] { ringSpawner, sphereSpawner };
        var keys = new SceneObject("Spawn Keys");
        var spawnKey = keys.AddComponent<KeyboardEngineEventTrigger>();
        spawnKey._keyCodePressed = KeyCode.S;
        // Left Shift must be held for both triggers. KeepersBallRoller ignores W, A, S and D while
        // either Shift is down, so a spawn or despawn press does not also roll the ball.
        spawnKey._keyCodeDownList.Add(KeyCode.LeftShift);
        var despawnKey = keys.AddComponent<KeyboardEngineEventTrigger>();
        despawnKey._keyCodePressed = KeyCode.D;
        despawnKey._keyCodeDownList.Add(KeyCode.LeftShift);
        foreach (var s in spawners)
        {
            // Both spawners are bound to the same two triggers, so one key press acts on pegs and
            // chips together. A further spawner only has to be added to the array above.
            spawnKey.OnTriggered.Bind(s.Spawn);
            despawnKey.OnTriggered.Bind(s.Despawn);
        }
    }

    private static SceneObject Peg()
    {
        // The whole peg is made inside the template scope, which closes as the method returns. Its
        // collider is removed here, on the template, so that spawned pegs need no clean-up of
        // their own.
        using (Runtime.Require().BeginTemplateBuild())
        {
            var peg = Primitives.CreatePrimitive(PrimitiveType.Cylinder);
            peg.Name = "Peg";
            peg.Transform.LocalScale = new Vector3(0.13f, 0.12f, 0.13f);
            peg.GetComponent<MeshRenderer>()!.SharedMaterial = SceneKit.Lit(new Color(0.75f, 0.6f, 1f), "Peg");
            RemoveCollider(peg);
            return peg;
        }
    }

    private static SceneObject Chip()
    {
        // The same scope and order as in Peg: the chip is finished, with its material set and its
        // collider gone, before the template build ends.
        using (Runtime.Require().BeginTemplateBuild())
        {
            var chip = Primitives.CreatePrimitive(PrimitiveType.Cube);
            chip.Name = "Chip";
            chip.Transform.LocalScale = new Vector3(0.16f, 0.16f, 0.16f);
            chip.GetComponent<MeshRenderer>()!.SharedMaterial = SceneKit.Lit(new Color(0.4f, 0.95f, 0.8f), "Chip");
            RemoveCollider(chip);
            return chip;
        }
    }

    // ---- the card row and its toggles

    private static void BuildCards(Transform root, Sprite rounded)
    {
        var cards = new SceneObject("Cards");
        cards.Transform.Position = CardsCentre;
        var centre = new SceneObject("Row Centre");
        centre.Transform.SetParent(cards.Transform, false);
        var row = cards.AddComponent<LocalSpacePositionGroupController>();
        // The centre is a child at local zero, so the row lays itself out around CardsCentre.
        row._centerPositionTransform = centre.Transform;
        // The step is wider than a card's 0.62, leaving gaps of 0.23. Five cards centred this way
        // stand at x = -1.7, -0.85, 0, 0.85 and 1.7; with one hidden, four stand at -1.275,
        // -0.425, 0.425 and 1.275.
        row._localSpaceOffset = new Vector3(0.85f, 0f, 0f);
        var colors = new[]
        {
            new Color(0.95f, 0.5f, 0.45f), new Color(0.95f, 0.8f, 0.4f), new Color(0.55f, 0.9f, 0.5f), new Color(0.45f, 0.75f, 0.95f),
            new Color(0.8f, 0.55f, 0.95f),
        };
        for (int i = 0; i < CardCount; i++)
        {
            var color = colors[i];
            // Every card starts at the same point, and they stay stacked there until the Refresh
            // after the loop spreads them out.
            var card = SceneKit.Primitive(PrimitiveType.Cube, "Card " + (i + 1).ToString(CultureInfo.InvariantCulture), SceneKit.Lit(color), cards.Transform, CardsCentre, new Vector3(0.62f, 0.9f, 0.06f));
            RemoveCollider(card);
            // Turned this way, the 0.06 thickness points up, so a card centred at y = 0.04 spans
            // 0.01 to 0.07 and clears the ground.
            card.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f); // lying on the table
            row._transformList.Add(card.Transform);

            // Centres the toggles on x = 540 in steps of 190: 160, 350, 540, 730, 920. The second,
            // at (350, 200), is what KeepersSamplersAutoplay clicks as (175, 100) in halved units,
            // so moving the toggles means changing SecondToggle too.
            float x = 540f + (i - (CardCount - 1) * 0.5f) * 190f;
            var toggle = CardToggle(root, rounded, i + 1, x, 200f, color);
            var cardSwitch = toggle.SceneObject.AddComponent<KeepersCardSwitch>();
            cardSwitch.Card = card;
            cardSwitch.Row = row;
            // Bound after CardToggle has set IsOn, so that first change does not call Show while
            // the row is still being filled. Later changes pass the toggle's new value straight to
            // Show, which sets the card active or inactive and then refreshes the row.
            toggle.OnValueChanged.BindDynamic(cardSwitch.Show);
        }
        // Runs once, after the list is complete, so the first layout counts all the cards.
        row.Refresh();
    }

    /// <summary>
    /// Returns a toggle that is already on, matching a card that starts visible. The dark back is
    /// always drawn and the coloured check shows only while the toggle is on, so a hidden card's
    /// button looks dark.
    /// </summary>
    private static Toggle CardToggle(Transform root, Sprite rounded, int number, float x, float y, Color color)
    {
        var rt = UiKit.Rect("Card Toggle " + number.ToString(CultureInfo.InvariantCulture), root, new Vector2(0f, 0f), new Vector2(x, y), new Vector2(150f, 110f));
        var back = rt.SceneObject.AddComponent<Image>();
        back.Sprite = rounded;
        back.Type = Image.ImageType.Sliced;
        back.Color = new Color(0.08f, 0.09f, 0.12f, 0.85f);
        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        var check = UiKit.Rect("Check", rt, new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(118f, 78f)).SceneObject.AddComponent<Image>();
        check.Sprite = rounded;
        check.Type = Image.ImageType.Sliced;
        check.Color = color;
        // Leaves the pointer to the back image, which sits on the same object as the Toggle.
        check.RaycastTarget = false;
        toggle.Graphic = check;
        UiKit.Label("Number", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 110f), number.ToString(CultureInfo.InvariantCulture), 46f, new Color(0.1f, 0.1f, 0.14f), style: FontStyle.Bold);
        toggle.IsOn = true;
        return toggle;
    }

    // ---- the ball, its counter, its shadow and its rail marker

    private static void BuildBall(Transform root)
    {
        // BallArea limits the ball's centre, so the pad adds 0.3 on each side to leave room for
        // the ball itself, making it 2.7 by 2.4.
        var area = SceneKit.Primitive(PrimitiveType.Cube, "Ball Area", SceneKit.Lit(new Color(0.22f, 0.3f, 0.3f)), null, new Vector3(BallHome.X, 0.01f, BallHome.Z), new Vector3(BallArea.X * 2f + 0.6f, 0.02f, BallArea.Y * 2f + 0.6f));
        RemoveCollider(area);
        var ball = SceneKit.Primitive(PrimitiveType.Sphere, "Ball", SceneKit.Lit(new Color(1f, 0.55f, 0.2f)), null, BallHome, new Vector3(0.5f, 0.5f, 0.5f));
        var body = ball.AddComponent<Rigidbody>();
        // The roller sets the path through MovePosition in FixedUpdate; a kinematic body follows
        // that without gravity or collisions pushing it off.
        body.IsKinematic = true;
        var roll = ball.AddComponent<KeepersBallRoller>();
        // Required for any movement: the roller's FixedUpdate returns at once while Body is null
        // or no longer alive.
        roll.Body = body;
        roll.Home = BallHome;
        roll.Area = BallArea;

        var trigger = ball.AddComponent<DistancePassedTriggerController>();
        // The trigger distance is not set here, and the "per 2 units" in KeepersTickCounter is
        // fixed text. Anyone who sets another distance must change that text as well.
        trigger.TargetTransform = ball.Transform;
        trigger.DistanceAxisScale = new Vector3(1f, 0f, 1f); // the bobbing never counts
        // The text starts empty because the counter's Start writes the first "Ticks: 0" line.
        var label = UiKit.Label("Ticks", root, new Vector2(0f, 0f), new Vector2(300f, 420f), new Vector2(520f, 56f), "", 34f, Accent, style: FontStyle.Bold);
        var counter = label.SceneObject.AddComponent<KeepersTickCounter>();
        counter.Label = label;
        trigger.OnDistancePassedEngineEvent.Bind(counter.Tick);

        // Sits just above the pad, whose top is at 0.02. The follower below copies only x and z,
        // so the shadow keeps this height while the ball bobs.
        var shadow = SceneKit.Primitive(PrimitiveType.Cylinder, "Ball Shadow", SceneKit.Lit(new Color(0.1f, 0.11f, 0.13f)), null, new Vector3(BallHome.X, 0.025f, BallHome.Z), new Vector3(0.5f, 0.005f, 0.5f));
        RemoveCollider(shadow);
        var shadowFollow = shadow.AddComponent<TransformFollowRigidbody>();
        shadowFollow.MyTransform = shadow.Transform;
        shadowFollow.RBTarget = body;
        shadowFollow.CurrentFollowAxes = TransformFollowRigidbody.FollowAxes.XZ;

        // Gives -2.9, which is outside the pad's left edge at -2.7, so the rail and its marker
        // never overlap the ball's area.
        float railX = BallHome.X - BallArea.X - 0.5f;
        var rail = SceneKit.Primitive(PrimitiveType.Cube, "Rail", SceneKit.Lit(new Color(0.35f, 0.38f, 0.45f)), null, new Vector3(railX, 0.05f, BallHome.Z), new Vector3(0.1f, 0.1f, BallArea.Y * 2f + 0.6f));
        RemoveCollider(rail);
        var marker = SceneKit.Primitive(PrimitiveType.Cube, "Rail Marker", SceneKit.Lit(new Color(1f, 0.55f, 0.2f)), null, new Vector3(railX, 0.16f, BallHome.Z), new Vector3(0.22f, 0.16f, 0.16f));
        RemoveCollider(marker);
        var markerFollow = marker.AddComponent<TransformFollowRigidbody>();
        markerFollow.MyTransform = marker.Transform;
        markerFollow.RBTarget = body; // the default: z only
    }

    // ---- the puck in its box

    private static (GameplayBehaviourInputManagerDraggable Input, DragObjectController Drag) BuildPuck()
    {
        var frameMaterial = SceneKit.Lit(new Color(0.5f, 0.53f, 0.6f));
        // Distance from the puck's centre point to the middle of each wall, 0.8 + 0.22 = 1.02. The
        // walls lose their colliders and are only scenery; the drag limits below are what hold the
        // puck.
        float e = PuckReach + 0.22f;
        var floor = SceneKit.Primitive(PrimitiveType.Cube, "Puck Floor", SceneKit.Lit(new Color(0.24f, 0.25f, 0.33f)), null, new Vector3(PuckCentre.X, 0.01f, PuckCentre.Z), new Vector3(e * 2f, 0.02f, e * 2f));
        RemoveCollider(floor);
        foreach (var (offset, scale) in new[]
                 {
                     (new Vector3(0f, 0f, e), new Vector3(e * 2f + 0.1f, 0.16f, 0.1f)), (new Vector3(0f, 0f, -e), new Vector3(e * 2f + 0.1f, 0.16f, 0.1f)),
                     (new Vector3(e, 0f, 0f), new Vector3(0.1f, 0.16f, e * 2f + 0.1f)), (new Vector3(-e, 0f, 0f), new Vector3(0.1f, 0.16f, e * 2f + 0.1f)),
                 })
        {
            var wall = SceneKit.Primitive(PrimitiveType.Cube, "Wall", frameMaterial, null, new Vector3(PuckCentre.X, 0.08f, PuckCentre.Z) + offset, scale);
            RemoveCollider(wall);
        }
        // A separate object that stays put, since the puck itself moves and could not serve as the
        // fixed reference for its own limits.
        var centre = new SceneObject("Puck Centre");
        centre.Transform.Position = PuckCentre;
        var puck = SceneKit.Primitive(PrimitiveType.Cylinder, "Puck", SceneKit.Lit(new Color(0.9f, 0.3f, 0.45f)), null, PuckCentre, new Vector3(0.4f, 0.08f, 0.4f));
        var body = puck.AddComponent<Rigidbody>();
        body.IsKinematic = true;

        // A halo above the puck follows it after every frame.
        var halo = SceneKit.Primitive(PrimitiveType.Cylinder, "Halo", SceneKit.Lit(new Color(1f, 0.75f, 0.8f)), null, PuckCentre, new Vector3(0.16f, 0.2f, 0.16f));
        RemoveCollider(halo);
        var haloAnchor = new SceneObject("Halo Anchor");
        haloAnchor.Transform.SetParent(puck.Transform, false);
        // Set in world space after parenting, because the puck's 0.08 height scale would otherwise
        // squash the 0.3 offset. The halo follows this anchor instead of being a child of the
        // puck, so it keeps its own proportions.
        haloAnchor.Transform.Position = PuckCentre + new Vector3(0f, 0.3f, 0f);
        var follow = halo.AddComponent<FollowTransform>();
        follow.SourceTransform = haloAnchor.Transform;
        follow.TargetTransform = halo.Transform;

        var input = new SceneObject("Drag Input").AddComponent<GameplayBehaviourInputManagerDraggable>();
        input.ShouldWaitForUpSetup = false; // the scene starts playing with nothing pressed
        var drag = puck.AddComponent<DragObjectController>();
        drag.InputDraggable = input;
        drag.InitialPositionTransform = centre.Transform;
        // The limits are offsets from the centre object, so the puck's x runs from 0.75 to 2.35.
        // Zero in y on both sides keeps it at its starting height.
        drag.MinLimit = new Vector3(-PuckReach, 0f, -PuckReach);
        drag.MaxLimit = new Vector3(PuckReach, 0f, PuckReach);
        drag.DragSpeed = 3f;
        drag.InputYAxisOffset = new Vector3(0f, 0f, 1f); // up the screen is away on the ground
        drag.RigidbodyToMove = body;
        return (input, drag);
    }

    private static void Caption(string name, Vector3 position, string text)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var label = o.AddComponent<TextLabel3D>();
        label.Text = text;
        label.FontSize = CaptionSize;
        label.Color = Ink;
    }

    private static void RemoveCollider(SceneObject o)
    {
        // Does nothing when the object has no collider. The removal is immediate, not left to the
        // end of the frame, so a template or scene object is already without it when the builder
        // moves on.
        var c = o.GetComponent<Collider>();
        if (c != null) EngineObject.DestroyImmediate(c);
    }
}
