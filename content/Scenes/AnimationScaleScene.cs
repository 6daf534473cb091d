/*
 * Builds the animation-and-scale scene entirely in code: Build sets up the light, the camera rig,
 * the ground and the game flow, then calls one private builder per exhibit. The builders create
 * objects, add behaviours, fill in their fields and bind triggers to methods, so the motion itself
 * starts later, in those behaviours. One AnimationScaleDemo object is the shared hub: builders
 * store the wave, the gem, the turret, the spill and the labels on it for click handling, status
 * text and the scripted player. The flow and the hub must exist before the exhibits that use them,
 * and the hero before the interface, whose buttons call it.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// Sequenced animation and scale effects on the game-flow scaffold: a grid of cubes that a wave crosses on Space;
/// four mannequins dancing out of step; a hero played by the Idle, Move, Die and Victory buttons; a flipbook coin
/// and a keyed pose loop; a squash-and-stretch bouncer; a gem that pops when clicked (its label keeps its size);
/// a turret turned by the arrow keys whose laser and beam end at what they hit; a spill that grows under the
/// dragged pointer until it covers its area; T flies the camera along a timeline. With ANIMATION_SCALE_SCRIPT=1 a
/// scripted pointer and keys play it.
/// </summary>
[SceneEntry(75)]
public sealed class AnimationScaleScene : SceneBuilder
{
    /// <summary>
    /// Any non-empty value of this variable turns the scripted player on, so "0" does so just as
    /// "1" does.
    /// </summary>
    public const string ScriptVariable = "ANIMATION_SCALE_SCRIPT";

    public override string Name => "animation-scale";
    public override string Description => "Animation and scale effects: a cube wave (Space), dancers out of step, hero buttons, flipbook, pose loop, bouncer, click pop, turret laser (arrows), a spreading spill (drag), camera timeline (T)";

    private static readonly Color Background = new(0.12f, 0.13f, 0.19f);
    /// <summary>
    /// HolderPosition and LookAt give the rig's resting view and are also the first and last stops
    /// of the camera timeline. The scripted player works out its screen points in Start, from the
    /// resting view, and uses some of them after the flight, so the flight has to end where it
    /// began or those drags would miss the bed.
    /// </summary>
    private static readonly Vector3 HolderPosition = new(0f, 10.4f, -6.1f);
    private static readonly Vector3 LookAt = new(0f, 0f, 2.5f);

    /// <summary>The spill's centre and half-extents, away from the origin.</summary>
    public static readonly Vector3 SpillCentre = new(-1.45f, 0f, -0.45f);
    /// <summary>
    /// Half-extents, with X along world x and Y along world z, so the bed measures 2.1 by 1.6. The
    /// scripted player drags to 1.2 times these limits, which lands 0.21 past the edge in x and
    /// 0.16 in z. Both are inside the spill's default Margin of 0.25. A half-extent above 1.25
    /// would put those end points outside the margin, where Feed drops them.
    /// </summary>
    public static readonly Vector2 SpillLimits = new(1.05f, 0.8f);

    public override void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.45f, 0.46f, 0.52f);
        var holder = new SceneObject("Camera Rig");
        holder.Transform.Position = HolderPosition;
        holder.Transform.LookAt(LookAt);
        var camera = SceneKit.MainCamera(Background);
        camera.FieldOfView = 52f;
        // The camera hangs from the rig, and the timeline animates the rig's transform, so the
        // flight carries the camera without touching the camera's own local pose.
        camera.Transform.SetParent(holder.Transform, false);
        SceneKit.Sun(new Vector3(55f, -35f, 0f), 1.05f);
        SceneKit.CheckerGround(new Color(0.3f, 0.32f, 0.38f), new Color(0.26f, 0.28f, 0.33f), new Vector2(6f, 10f), new Vector3(1.2f, 1f, 2f));
        // Comes before the exhibits because BuildWave and BuildSpill each add a behaviour to this
        // flow.
        var flow = GameFlowKit.Build("AnimationScale", camera);
        var demo = new SceneObject("Animation Scale Demo").AddComponent<AnimationScaleDemo>();
        demo.Camera = camera;

        BuildWave(flow, demo);
        BuildDancers();
        var hero = BuildHero();
        BuildFlipbook();
        BuildPoseLoop();
        BuildBouncer();
        BuildPop(demo);
        BuildTurret(demo);
        BuildSpill(flow, demo);
        BuildCameraTimeline(holder, demo);
        // Comes after BuildHero, whose controller the buttons call. It also hands the demo its two
        // labels, which have to be in place before the demo's Start writes the first camera
        // status. A label that is still null is skipped silently.
        BuildInterface(hero, demo);

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(ScriptVariable)))
            new SceneObject("Autoplay").AddComponent<AnimationScaleAutoplay>().Demo = demo;
    }

    // ---------------------------------------------------------------- the wave

    private static void BuildWave(GameFlowKit.Flow flow, AnimationScaleDemo demo)
    {
        var wave = new SceneObject("Cube Wave").AddComponent<DirectionalWaveAnimationController>();
        // The curve starts and ends at 0 with its peak at 0.4, so the 0.9 lift set below is a hop
        // that brings a cube back to its own height.
        wave.AnimationCurvePosition = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 1f), new Keyframe(1f, 0f));
        wave.AnimationDuration = 0.8f;
        wave.PositionBasedOffset = new Vector3(0.45f, 0f, 0.3f);
        wave.AnimationPositionOffset = new Vector3(0f, 0.9f, 0f);
        wave.AnimationCurveRotation = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        // A full 360 degrees leaves a cube looking as it did at the start, so the end of the wave
        // shows no jump. An amplitude that is not a multiple of 90 would leave the cubes visibly
        // tilted.
        wave.AnimationCurveRotationAmplitude = 360f;
        wave.AnimationCurveRotationDirection = new Vector3(1f, 0f, 0f);
        var cold = SceneKit.Lit(new Color(0.35f, 0.6f, 0.95f), "Wave Cube");
        var warm = SceneKit.Lit(new Color(0.55f, 0.45f, 0.95f), "Wave Cube Alt");
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 6; column++)
            {
                // Columns run from x -2.75 to -0.65 and rows from z 2.2 to 3.46. The 0.42 step
                // leaves a gap of 0.10 between cubes 0.32 wide, and a height of 0.16, half a cube,
                // rests them on y = 0.
                var position = new Vector3(-2.75f + column * 0.42f, 0.16f, 2.2f + row * 0.42f);
                // The parity of row plus column alternates the two materials like a chessboard:
                // cube 0-0 is cold, 0-1 and 1-0 are warm.
                var cube = SceneKit.Primitive(PrimitiveType.Cube, "Cube " + row + "-" + column, (row + column) % 2 == 0 ? cold : warm,
                    wave.Transform, position, new Vector3(0.32f));
                wave.TargetTransforms.Add(cube.Transform);
            }
        flow.Add(wave);
        var space = wave.SceneObject.AddComponent<KeyboardEngineEventTrigger>();
        space._keyCodePressed = KeyCode.Space;
        // The trigger sits on the wave's own object, and Space reaches the wave only through this
        // binding. The scripted player taps the same key.
        space.OnTriggered.Bind(wave.StartAnimation);
        demo.Wave = wave;
    }

    // ---------------------------------------------------------------- mannequins

    private static void BuildDancers()
    {
        // One controller is created for all four dancers, so a change to it affects the whole row.
        // The hero gets its own from CreateSimple.
        var controller = MannequinController.Create();
        var tints = new[] { new Color(0.95f, 0.5f, 0.45f), new Color(0.95f, 0.8f, 0.4f), new Color(0.45f, 0.85f, 0.6f), new Color(0.5f, 0.7f, 1f) };
        var animators = new List<Animator>();
        for (int i = 0; i < 4; i++)
        {
            var dancer = Mannequin.Create("Dancer " + (i + 1), tints[i], controller);
            dancer.Transform.Position = new Vector3(-2.6f + i * 0.85f, 0f, 5.6f);
            // Half a turn points the dancers toward negative z, where the resting camera stands.
            dancer.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
            var play = dancer.AddComponent<PlayCustomAnimation>();
            // The reset comes before the assignments so that the values set here have the last
            // word. The other EditorReset calls in this class keep the same order.
            play.EditorReset();
            play.AnimationName = "Dance_2";
            play.ExecuteOnEnable = true;
            animators.Add(dancer.GetComponent<Animator>()!);
        }
        // Made after the dancers, so it spreads their dance once each has started it.
        var crew = new SceneObject("Dance Crew").AddComponent<SetAnimatorsInWave>();
        crew.UseRandomOffsync = false;
        // The list follows the row from x -2.6 to x -0.05, so an offset that grows with the index
        // passes along the line of dancers.
        crew.AnimatorList.AddRange(animators);
    }

    private static SimpleAnimationController BuildHero()
    {
        var hero = Mannequin.Create("Hero", new Color(0.9f, 0.9f, 0.95f), MannequinController.CreateSimple());
        hero.Transform.Position = new Vector3(1.9f, 0f, 5.3f);
        // Yaw 180 would face straight down negative z; the extra 20 degrees turn the hero, who
        // stands right of centre, in toward the middle.
        hero.Transform.EulerAngles = new Vector3(0f, 200f, 0f);
        SceneKit.Primitive(PrimitiveType.Cylinder, "Hero Stage", SceneKit.Lit(new Color(0.4f, 0.38f, 0.5f)), null,
            new Vector3(1.9f, -0.02f, 5.3f), new Vector3(1.2f, 0.03f, 1.2f));
        var controller = hero.AddComponent<SimpleAnimationController>();
        controller.Animator = hero.GetComponent<Animator>();
        return controller;
    }

    // ---------------------------------------------------------------- frames

    private static void BuildFlipbook()
    {
        var coin = new SceneObject("Flipbook Coin");
        coin.Transform.Position = new Vector3(0.05f, 0.8f, 3.7f);
        coin.Transform.EulerAngles = new Vector3(50f, 0f, 0f); // faces the camera
        var renderer = coin.AddComponent<SpriteRenderer>();
        var flipbook = coin.AddComponent<SpriteRendererFrameAnimationController>();
        flipbook._renderer = renderer;
        // Eight frames cover half a turn of the coin. At 0.11 seconds each, one pass takes about
        // 0.88 seconds.
        for (int i = 0; i < 8; i++) flipbook._spriteList.Add(CoinFrame(i, 8));
        flipbook._useTimePerSpriteRange = false;
        flipbook._timePerSprite = 0.11f;
        flipbook._useRandomInitialWait = false;
        flipbook._useRandomInitialFrame = false;
        // Shows the first frame from the outset, so the coin is visible before the controller
        // changes a sprite. It has to follow the loop that fills the list.
        renderer.Sprite = flipbook._spriteList[0];
    }

    /// <summary>Frame <paramref name="index"/> of a spinning coin: a gold disc seen edge-on as it turns.</summary>
    private static Sprite CoinFrame(int index, int count)
    {
        const int size = 64;
        var tex = new Texture2D(size, size) { Name = "Coin " + index, WrapMode = TextureWrapMode.Clamp };
        // The cosine is the apparent width of the disc, and its sign tells which face shows. Of 8
        // frames, index 0 gives 1 (full face), index 4 about 0 (edge-on) and index 7 about -0.92.
        // Index 8 would give -1, the same width as index 0, so the outline runs on smoothly when
        // the frames repeat.
        float turn = MathF.Cos(index * MathF.PI / count);
        // The floor of 0.08 keeps the edge-on coin 2.4 pixels in half-width, so it never vanishes
        // and the division by rx below cannot be by zero. The radius of 30 leaves a 2-pixel clear
        // border in the 64-pixel texture.
        float rx = MathF.Max(0.08f, MathF.Abs(turn)) * 30f, ry = 30f;
        var face = turn >= 0f ? new Color(1f, 0.82f, 0.25f) : new Color(0.9f, 0.62f, 0.15f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Half a pixel is added to sample at pixel centres, and 32 is the middle of the
                // texture. Dividing by the radii turns the ellipse into a unit circle, so d is 1
                // on the rim whatever the coin's width.
                float dx = (x + 0.5f - 32f) / rx, dy = (y + 0.5f - 32f) / ry;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                var c = d < 0.78f ? face : new Color(0.75f, 0.5f, 0.1f);
                // Fades the edge: alpha is 1 up to d of about 0.967 (1 - 1/30) and 0 from d = 1
                // outward, a band one pixel wide at the top and bottom of the coin.
                c.A = Mathx.Clamp01((1f - d) * ry);
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        // 64 pixels at 80 per unit make a sprite 0.8 units wide, pivoted at its centre.
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 80f);
    }

    private static void BuildPoseLoop()
    {
        var pad = SceneKit.Primitive(PrimitiveType.Cube, "Pose Pad", SceneKit.Lit(new Color(0.36f, 0.4f, 0.5f)), null,
            new Vector3(0.15f, 0.02f, 2.25f), new Vector3(0.95f, 0.04f, 0.95f));
        var hopper = SceneKit.Primitive(PrimitiveType.Cube, "Pose Hopper", SceneKit.Lit(new Color(1f, 0.55f, 0.3f)), pad.Transform.Parent,
            Vector3.Zero, new Vector3(0.22f, 0.22f, 0.36f));
        var loop = new SceneObject("Pose Loop");
        loop.Transform.Position = new Vector3(0.15f, 0f, 2.25f);
        // Keeps the hopper's local values, which are zero, so it sits at the loop's centre over
        // the pad. The key positions below are offsets around that centre, not world points.
        hopper.Transform.SetParent(loop.Transform, false);
        var keys = loop.AddComponent<PositionRotationFrameAnimationController>();
        keys._transform = hopper.Transform;
        var corners = new[] { new Vector3(-0.3f, 0.15f, -0.3f), new Vector3(0.3f, 0.15f, -0.3f), new Vector3(0.3f, 0.15f, 0.3f), new Vector3(-0.3f, 0.15f, 0.3f) };
        for (int i = 0; i < 4; i++)
        {
            // Each corner adds two keys, one low and one 0.3 higher with the nose pitched 25
            // degrees and the yaw 45 degrees further on. Corner 0 gives yaw 90 at height 0.15,
            // then 135 at 0.45. Four corners make eight keys, or 2.4 seconds a round at 0.3 each.
            keys._dataList.Add(new PositionRotationFrameAnimationController.Data { Position = corners[i], Rotation = new Vector3(0f, 90f + 90f * i, 0f) });
            keys._dataList.Add(new PositionRotationFrameAnimationController.Data { Position = corners[i] + new Vector3(0f, 0.3f, 0f), Rotation = new Vector3(-25f, 135f + 90f * i, 0f) });
        }
        keys._useTimePerDataRange = false;
        keys._timePerData = 0.3f;
        keys._useRandomInitialFrame = false;
        keys._useRandomInitialWait = false;
    }

    // ---------------------------------------------------------------- scales

    private static void BuildBouncer()
    {
        var root = new SceneObject("Bouncer");
        root.Transform.Position = new Vector3(0.3f, 0f, -0.35f);
        var ball = SceneKit.Primitive(PrimitiveType.Sphere, "Ball", SceneKit.Lit(new Color(0.95f, 0.35f, 0.5f)), root.Transform,
            root.Transform.Position, new Vector3(0.5f));
        var pivot = new SceneObject("Ball Pivot");
        pivot.Transform.SetParent(root.Transform, false);
        ball.Transform.SetParent(pivot.Transform, false);
        ball.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f); // scaled from its foot
        ball.Transform.LocalScale = new Vector3(0.5f);
        SceneKit.Primitive(PrimitiveType.Cylinder, "Bounce Pad", SceneKit.Lit(new Color(0.3f, 0.3f, 0.36f)), root.Transform,
            root.Transform.Position, new Vector3(0.7f, 0.015f, 0.7f));
        var squash = root.AddComponent<SquashStretch>();
        // The pivot is scaled rather than the ball. The ball's centre sits one radius (0.25) above
        // the pivot, so a squash flattens it onto its foot instead of lifting it off the pad.
        squash.ScaleTransform = pivot.Transform;
        squash.SingleScalingTime = 0.9f;
        // On the pad at 0 and 1: squashed; stretched while rising and falling; round at the top.
        squash.ScaleCurveOnMovement = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, -0.8f), new Keyframe(0.5f, 0f),
            new Keyframe(0.88f, -0.8f), new Keyframe(1f, 1f));
        // The end slopes of 4 and -4 and the flat peak at 0.5 make the parabola 4t(1 - t), the
        // path of a thrown ball. At t = 0.25 it gives 0.75, which is 0.975 of the 1.3 rise.
        // Changing the slopes alone would spoil the look of free fall.
        squash.PositionCurveOnMovement = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f, -4f, 0f));
        squash.StartLocalPosition = Vector3.Zero;
        squash.EndLocalPosition = new Vector3(0f, 1.3f, 0f);
        squash.SquashScale_1 = new Vector3(1.45f, 0.55f, 1.45f);
        squash.StretchScale_m1 = new Vector3(0.78f, 1.35f, 0.78f);
    }

    private static void BuildPop(AnimationScaleDemo demo)
    {
        var gem = new SceneObject("Pop Gem");
        gem.Transform.Position = new Vector3(1.55f, 0.35f, -0.35f);
        gem.Transform.LocalScale = new Vector3(0.55f);
        var stone = SceneKit.Primitive(PrimitiveType.Cube, "Gem Stone", SceneKit.Lit(new Color(0.35f, 0.95f, 0.8f)), gem.Transform, gem.Transform.Position, Vector3.One);
        stone.Transform.LocalEulerAngles = new Vector3(35f, 45f, 0f);
        var pop = gem.AddComponent<CustomScaleTween>();
        pop.EditorReset();
        pop.StartScale = new Vector3(0.3f);
        // Equals the gem's own scale set above, so a finished pop leaves the gem at its resting
        // size. Change the two together.
        pop.EndScale = new Vector3(0.55f);
        pop.Duration = 0.45f;
        // The peak of 1.35 overshoots the end scale: blending from 0.3 to 0.55 by 1.35 gives about
        // 0.64 before the gem settles back to 0.55.
        pop.Curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.55f, 1.35f), new Keyframe(1f, 1f));
        demo.Pop = pop;
        // The click test compares the object that owns the hit collider, which is this child and
        // not the gem root that carries the tween.
        demo.PopStone = stone;

        // The label rides above the gem but keeps its own size while the gem pops.
        var label = new SceneObject("Pop Label");
        label.Transform.SetParent(gem.Transform, false);
        // In the gem's local units, so at scale 0.55 the label floats about 0.69 above the gem's
        // centre. This distance still shrinks and grows during a pop, though the text size does
        // not.
        label.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
        var text = label.AddComponent<TextLabel3D>();
        text.Text = "click me";
        text.FontSize = 0.22f;
        text.Color = new Color(0.8f, 1f, 0.95f);
        var keep = label.AddComponent<KeepLossyScale>();
        keep.EditorReset();
    }

    private static void BuildTurret(AnimationScaleDemo demo)
    {
        var body = SceneKit.Lit(new Color(0.55f, 0.58f, 0.66f), "Turret");
        var basePart = SceneKit.Primitive(PrimitiveType.Cylinder, "Turret Base", body, null, new Vector3(1.75f, 0.2f, 2.3f), new Vector3(0.6f, 0.2f, 0.6f));
        // The turret's own parts lose their colliders so that the rays cast from the muzzle cannot
        // end on the turret itself.
        NoCollider(basePart);
        var head = new SceneObject("Turret Head");
        head.Transform.Position = new Vector3(1.75f, 0.55f, 2.3f);
        // Aims the turret at Pillar A from the start: the pillar's centre lies 0.6 to the left and
        // 1.6 ahead of the head, an angle of about -20.6 degrees.
        head.Transform.EulerAngles = new Vector3(0f, -20f, 0f);
        NoCollider(SceneKit.Primitive(PrimitiveType.Cube, "Turret Top", body, head.Transform, head.Transform.Position, new Vector3(0.42f, 0.22f, 0.42f)));
        var barrel = SceneKit.Primitive(PrimitiveType.Cube, "Barrel", SceneKit.Lit(new Color(0.35f, 0.37f, 0.44f)), head.Transform, Vector3.Zero, new Vector3(0.1f, 0.1f, 0.45f));
        barrel.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        NoCollider(barrel);

        var muzzle = new SceneObject("Muzzle");
        muzzle.Transform.SetParent(head.Transform, false);
        // The barrel is centred at 0.3 and 0.45 long, so it ends at 0.525; the muzzle sits just
        // beyond.
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.53f);
        var line = muzzle.AddComponent<LineRenderer>();
        // Line points are read in the muzzle's space, so the laser turns with the head.
        line.UseWorldSpace = false;
        line.WidthMultiplier = 0.035f;
        line.SetColors(new Color(1f, 0.25f, 0.2f), new Color(1f, 0.45f, 0.3f));
        var laser = muzzle.AddComponent<LineRendererRaycastWorld>();
        laser.EditorReset();
        laser.MaxCastDistance = 7f;

        // The beam: a glow whose pivot sits at the muzzle, stretched along z to the hit.
        var beam = new SceneObject("Beam");
        beam.Transform.SetParent(muzzle.Transform, false);
        beam.Transform.LocalPosition = new Vector3(0f, -0.12f, 0f);
        var glow = SceneKit.Primitive(PrimitiveType.Cube, "Beam Glow", null, beam.Transform, Vector3.Zero, new Vector3(0.09f, 0.03f, 1f));
        // The glow is one unit long and centred half a unit ahead, so it starts exactly at the
        // beam's origin. Scaling the beam's z to a distance then makes it reach that far; with the
        // glow centred on the origin, half would stick out backward.
        glow.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        glow.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Color = new Color(1f, 0.75f, 0.2f, 0.8f), Name = "Beam" };
        NoCollider(glow);
        var scaler = muzzle.AddComponent<ScaleObjectRaycastWorld>();
        scaler.EditorReset();
        scaler.ScaleTransform = beam.Transform;
        // The same limit as the laser's, so that both end at the same distance when nothing is
        // hit.
        scaler.MaxCastDistance = 7f;

        // What the turret can hit.
        var stone = SceneKit.Lit(new Color(0.7f, 0.6f, 0.5f), "Pillar");
        // The pillars and the wall keep their colliders, and they stand taller than the muzzle's
        // height of 0.55, so a level ray meets them instead of passing over.
        SceneKit.Primitive(PrimitiveType.Cube, "Pillar A", stone, null, new Vector3(1.15f, 0.6f, 3.9f), new Vector3(0.45f, 1.2f, 0.45f));
        SceneKit.Primitive(PrimitiveType.Cube, "Pillar B", stone, null, new Vector3(2.75f, 0.6f, 3.85f), new Vector3(0.45f, 1.2f, 0.45f));
        SceneKit.Primitive(PrimitiveType.Cube, "Wall", stone, null, new Vector3(3.05f, 0.4f, 2.1f), new Vector3(0.25f, 0.8f, 1.2f));

        var turret = head.AddComponent<AnimationScaleTurret>();
        turret.Head = head.Transform;
        demo.Turret = turret;
    }

    private static void NoCollider(SceneObject o)
    {
        var collider = o.GetComponent<Collider>();
        // Removed at once rather than at the end of the frame, so no ray can meet the collider in
        // between. Objects without one are left as they are.
        if (collider != null) EngineObject.DestroyImmediate(collider);
    }

    private static void BuildSpill(GameFlowKit.Flow flow, AnimationScaleDemo demo)
    {
        var root = new SceneObject("Spill");
        root.Transform.Position = SpillCentre;
        var spread = root.AddComponent<RectangleSpreadingController>();
        spread.SizeLimits = SpillLimits;
        spread.ReachOffset = new Vector3(0.3f, 0f, 0.3f);

        // The bed it is allowed to cover.
        SceneKit.Primitive(PrimitiveType.Cube, "Spill Bed", SceneKit.Lit(new Color(0.22f, 0.23f, 0.28f)), root.Transform,
            SpillCentre + new Vector3(0f, 0.005f, 0f), new Vector3(SpillLimits.X * 2f, 0.01f, SpillLimits.Y * 2f));
        var tile = new SceneObject("Spill Tile");
        tile.Transform.SetParent(root.Transform, false);
        // The paint is one unit square, so the x and z scale of its parent tile read directly as
        // the spill's size in world units.
        NoCollider(SceneKit.Primitive(PrimitiveType.Cube, "Paint", SceneKit.Lit(new Color(0.3f, 0.85f, 0.75f)), tile.Transform, Vector3.Zero, new Vector3(1f, 0.03f, 1f)));
        tile.Transform.GetChild(0).LocalPosition = new Vector3(0f, 0.02f, 0f);
        spread.CenterTransformToScalePosition = tile.Transform;

        var heap = new SceneObject("Paint Heap");
        heap.Transform.SetParent(root.Transform, false);
        heap.Transform.Position = SpillCentre + new Vector3(0f, 0f, 0f);
        var blob = SceneKit.Primitive(PrimitiveType.Sphere, "Heap", SceneKit.Lit(new Color(0.25f, 0.75f, 0.65f)), heap.Transform, Vector3.Zero, new Vector3(0.7f, 0.8f, 0.7f));
        blob.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        NoCollider(blob);
        spread.SideRootScaleYTransform = heap.Transform;

        var rim = SceneKit.Lit(new Color(0.9f, 0.95f, 0.9f), "Rim");
        var rimDark = SceneKit.Lit(new Color(0.2f, 0.55f, 0.5f), "Rim Dark");
        // Each side's right axis points outward; the corner at the end of its forward axis.
        var sides = new (float yaw, bool alongZ)[] { (0f, true), (-90f, false), (180f, true), (90f, false) };
        // The yaws 0, -90, 180 and 90 turn the right axis to +x, +z, -x and -z, and the forward
        // axis to +z, -x, -z and +x. The corners thus fall at (+x, +z), (-x, +z), (-x, -z) and
        // (+x, -z), one for each side with none repeated. A yaw changed alone would double one
        // corner and leave another bare.
        foreach (var (yaw, alongZ) in sides)
        {
            var chunkObject = new SceneObject("Rim " + yaw);
            chunkObject.Transform.SetParent(root.Transform, false);
            var chunk = chunkObject.AddComponent<RectangleSpreadingTopChunk>();
            chunk.IsSideAlongZAxis = alongZ;
            var main = new SceneObject("Side");
            main.Transform.SetParent(chunkObject.Transform, false);
            main.Transform.Position = SpillCentre + new Vector3(0f, 0.03f, 0f);
            main.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            chunk.MainTransform = main.Transform;
            chunk.InnerTransform = Strip(main.Transform, "Inner", 0.32f, new Vector3(0.08f, 0.05f, 1f), rimDark);
            chunk.CenterTransform = Strip(main.Transform, "Center", 0.41f, new Vector3(0.1f, 0.09f, 1f), rim);
            chunk.OuterTransform = Strip(main.Transform, "Outer", 0.5f, new Vector3(0.1f, 0.06f, 1f), rimDark);
            // Parented to the chunk and not to the side, so moving or stretching the side does not
            // distort the corner block.
            var corner = SceneKit.Primitive(PrimitiveType.Cube, "Corner", rim, chunkObject.Transform, SpillCentre + new Vector3(0f, 0.09f, 0f), new Vector3(0.2f, 0.18f, 0.2f));
            NoCollider(corner);
            chunk.CornerTransform = corner.Transform;
            spread.TopChunkList.Add(chunk);
        }

        // The badge that grows in once the whole bed is covered.
        var badge = SceneKit.Primitive(PrimitiveType.Sphere, "Covered Badge", SceneKit.Lit(new Color(1f, 0.85f, 0.3f)), root.Transform,
            SpillCentre + new Vector3(0f, 1.1f, 0f), Vector3.Zero);
        NoCollider(badge);
        var grow = badge.AddComponent<TargetScaleAnimation>();
        // Matches the badge's zero starting scale, so it stays invisible until
        // AnimationScaleSpill.Covered sets a larger target.
        grow.TargetScale = Vector3.Zero;
        grow.AnimateSpeed = 1.2f;

        var drag = new SceneObject("Spill Drag").AddComponent<GameplayBehaviourInputManagerDraggable>();
        drag.ShouldWaitForUpSetup = false;
        flow.Add(drag);
        var input = root.AddComponent<AnimationScaleSpill>();
        // The spill's Start subscribes to the spread and the drag, and gives up if the spread is
        // missing, so these fields have to be filled before it runs.
        input.Spread = spread;
        input.Drag = drag;
        input.Badge = grow;
        demo.Spill = input;
    }

    private static Transform Strip(Transform main, string name, float x, Vector3 scale, Material material)
    {
        var strip = SceneKit.Primitive(PrimitiveType.Cube, name, material, main, Vector3.Zero, scale);
        // Lifts the strip by half its height so that it stands on the side's origin plane, and x
        // sets how far outward it lies.
        strip.Transform.LocalPosition = new Vector3(x, scale.Y * 0.5f, 0f);
        // With no rotation of its own the strip follows the yaw of its side, which makes its unit
        // length run along the edge.
        strip.Transform.LocalRotation = Quaternion.Identity;
        NoCollider(strip);
        return strip.Transform;
    }

    // ---------------------------------------------------------------- camera timeline

    private static void BuildCameraTimeline(SceneObject holder, AnimationScaleDemo demo)
    {
        var player = holder.AddComponent<TimelinePlayer>();
        // The flight waits for T instead of starting with the scene.
        player.PlayOnAwake = false;
        var fly = new TimelineAsset("Camera Fly");
        var track = fly.AddTransformTrack(holder.Transform);
        var stops = new (float time, Vector3 position, Vector3 lookAt)[]
        {
            (0f, HolderPosition, LookAt),
            (1.6f, new Vector3(-4.5f, 3.2f, 0.5f), new Vector3(-1.5f, 1f, 5.2f)),
            (3.2f, new Vector3(4.8f, 2.8f, 1.6f), new Vector3(1.2f, 0.9f, 4.2f)),
            (4.8f, HolderPosition, LookAt),
        };
        foreach (var (time, position, lookAt) in stops)
        {
            // The scripted player presses T at frame 300 and drags again from frame 620, about 5.3
            // seconds later at 60 frames a second. The last stop is at 4.8 seconds, so a longer
            // flight needs a later second drag.
            track.AddPosition(time, position);
            // The rotation is derived from the look-at point, so moving a stop keeps its target in
            // view. A stop must not coincide with its own target, or there is no direction to look
            // in.
            track.AddRotation(time, Rotations.LookRotation(lookAt - position));
        }
        var rig = holder.AddComponent<CustomCamrigTimelineController>();
        rig.EditorReset();
        rig._playableAsset = fly;
        rig._directorWrapMode = TimelineWrapMode.None;
        rig.OnPlayed.Bind(demo.CameraPlayed);
        rig.OnStopped.Bind(demo.CameraStopped);
        var key = holder.AddComponent<KeyboardEngineEventTrigger>();
        key._keyCodePressed = KeyCode.T;
        key.OnTriggered.Bind(rig.Play);
    }

    // ---------------------------------------------------------------- interface

    private static void BuildInterface(SimpleAnimationController hero, AnimationScaleDemo demo)
    {
        UiKit.EventSystem();
        var canvas = UiKit.Canvas("Canvas");
        var root = canvas.Transform;
        var top = new Vector2(0.5f, 1f);
        UiKit.Label("Title", root, top, new Vector2(0f, -70f), new Vector2(1000f, 80f), "Animation and scale", 60f, Color.White, style: FontStyle.Bold);
        // Starts empty; the demo's Start writes the first text here, and the spill's ShowCoverage
        // fills the label below.
        demo.CameraLabel = UiKit.Label("Camera", root, top, new Vector2(0f, -140f), new Vector2(1000f, 50f), "", 34f, new Color(0.6f, 0.85f, 1f));
        demo.SpillLabel = UiKit.Label("Spill", root, top, new Vector2(0f, -190f), new Vector2(1000f, 50f), "", 34f, new Color(0.5f, 1f, 0.85f));

        var bottom = new Vector2(0.5f, 0f);
        var names = new[] { "Idle", "Move", "Die", "Victory" };
        var colors = new[] { new Color(0.3f, 0.45f, 0.75f), new Color(0.3f, 0.6f, 0.45f), new Color(0.7f, 0.3f, 0.35f), new Color(0.75f, 0.6f, 0.25f) };
        for (int i = 0; i < names.Length; i++)
        {
            // Buttons stand at x -375, -125, 125 and 375, with 20 units between them. The object's
            // name matters: the scripted player looks up "Move Button" and uses the result without
            // a null check.
            var button = UiKit.Button(names[i] + " Button", root, bottom, new Vector2(-375f + i * 250f, 95f), new Vector2(230f, 100f), names[i], colors[i]);
            switch (i)
            {
                // The cases follow the order of the names array, so reordering one means
                // reordering the other. The default case takes whatever is left, and a fifth name
                // would also play Victory.
                case 0: button.OnClick.Bind(hero.Idle); break;
                case 1: button.OnClick.Bind(hero.Move); break;
                case 2: button.OnClick.Bind(hero.Die); break;
                default: button.OnClick.Bind(hero.Victory); break;
            }
        }
        UiKit.Label("Help", root, bottom, new Vector2(0f, 215f), new Vector2(1040f, 110f),
            "Space: wave   T: camera   Arrows: turret\nClick the gem   Drag on the dark bed to spill", 32f, new Color(0.8f, 0.83f, 0.92f));
    }
}
