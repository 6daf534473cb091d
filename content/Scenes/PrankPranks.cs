/*
 * Builds the scene objects of the pranks and the changing cabin from primitives, colliders,
 * particle systems and animation clips made in code, then hands the finished pieces to the
 * behaviour components that run them. The carried mini pranks and the two main pranks open a
 * template scope themselves and return their root. The methods that take a parent open no scope
 * and place their object under that parent, so they rely on whatever scope their caller holds.
 * Visible shapes go through Visual, which strips their colliders, so contact depends on the
 * colliders added by hand beside them. Animation clips find their targets by child name, so the
 * names given in a builder and in its controller method have to match.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The pranks of the prank scene and what goes with them: the mini pranks the player carries (fart, push, bucket,
/// burp), the pranks set in a level (wet floor, punch box, balloons, foil strip), the parts of a main prank with the
/// spot it is set up on, and the changing cabin. Everything is built in template scopes, once per scene build.
/// </summary>
internal sealed class PrankPranks
{
    /// <summary>
    /// Pickup puts this tag on the root of a part, the same object that carries the trigger sphere,
    /// so whoever touches the trigger can test the tag directly.
    /// </summary>
    public const string CollectableTag = "Collectable";
    /// <summary>
    /// Reach of the fart's trigger sphere. The standing haze starts within 0.15 of the centre, so
    /// the prank reaches much further than the wisps suggest.
    /// </summary>
    public const float FartRadius = 1.1f;
    /// <summary>
    /// Side length of the cabin's square trigger, centred on the cabin: 2.8 reaches 1.4 to each
    /// side, a little past the pad's radius of 1.15.
    /// </summary>
    public const float CabinTrigger = 2.8f;
    public const float CabinObstacle = 0.9f;
    /// <summary>
    /// Passed to the cabin's ChlotesChangeTime. The door clip has its own fixed keys (open from 0.2
    /// to 0.55 s, shut at 0.75 s) that do not follow this value, so retiming the change leaves the
    /// door as it is.
    /// </summary>
    public const float ChangeSeconds = 0.6f;

    /// <summary>
    /// The field materials are made once with the instance and shared by what it builds, so editing
    /// one recolours several props: _metal, for example, is bucket, can lid, spring, foil creases
    /// and holder posts.
    /// </summary>
    private readonly Material _glove = SceneKit.Lit(new Color(0.92f, 0.18f, 0.2f), "Glove");
    private readonly Material _white = SceneKit.Lit(new Color(0.97f, 0.97f, 0.97f), "White");
    private readonly Material _metal = SceneKit.Lit(new Color(0.68f, 0.7f, 0.74f), "Metal");
    private readonly Material _foil = SceneKit.Lit(new Color(0.86f, 0.88f, 0.95f), "Foil");
    /// <summary>
    /// The alpha of 0.6 needs the fade mode that the Fade helper sets. The colour serves both the
    /// puddle and the water in the bucket.
    /// </summary>
    private readonly Material _water = Fade(new Color(0.35f, 0.65f, 1f, 0.6f), "Puddle");
    private readonly Material _caution = SceneKit.Lit(new Color(1f, 0.82f, 0.1f), "Caution");
    private readonly Material _ink = SceneKit.Lit(new Color(0.12f, 0.1f, 0.12f), "Ink");
    private readonly Material _crate = SceneKit.Lit(new Color(0.85f, 0.35f, 0.6f), "Punch Box");
    private readonly Material _stripe = SceneKit.Lit(new Color(1f, 0.85f, 0.3f), "Punch Box Stripe");
    private readonly Material _wood = SceneKit.Lit(new Color(0.6f, 0.42f, 0.26f), "Stake");
    private readonly Material _glow = Fade(new Color(1f, 0.85f, 0.25f, 0.45f), "Glow");
    private readonly Material _dim = Fade(new Color(1f, 1f, 1f, 0.22f), "Dim Ring");
    /// <summary>
    /// Balloons picks from this array with the index of its balloon positions, so it needs at least
    /// as many entries as there are positions (four now). Entry 0 also colours the bow on the
    /// stake.
    /// </summary>
    private readonly Material[] _balloons =
    {
        SceneKit.Lit(new Color(0.95f, 0.3f, 0.35f), "Balloon Red"),
        SceneKit.Lit(new Color(0.35f, 0.7f, 0.95f), "Balloon Blue"),
        SceneKit.Lit(new Color(1f, 0.85f, 0.3f), "Balloon Yellow"),
        SceneKit.Lit(new Color(0.55f, 0.9f, 0.45f), "Balloon Green"),
    };

    // ---------------------------------------------------------------- mini pranks the player carries

    /// <summary>The fart: a faint cloud behind the player that puffs at whoever comes close.</summary>
    public SceneObject Fart()
    {
        // Returning from inside the using closes the scope after the root has its children,
        // components and references, so the whole object is assembled within it. Anything added to
        // the root later would fall outside the scope.
        using (Runtime.Require().BeginTemplateBuild())
        {
            var root = new SceneObject("Fart Prank");
            var fart = root.AddComponent<Quibbleton_Prank_Fart>();
            Mini(fart, 1, 10);
            var sphere = root.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = FartRadius;
            fart.FartCollider = sphere;
            // The burst stays silent until something plays it, so the component gets a reference.
            // The haze below needs none, because it emits by itself.
            fart.FartSystem = Puff(root.Transform, "Fart Puff", new Color(0.7f, 0.92f, 0.35f, 0.85f), 36, 0.5f, 1.1f);
            Haze(root.Transform, new Color(0.7f, 0.92f, 0.4f, 0.35f));
            var source = root.AddComponent<AudioSource>();
            source.Clip = AudioSynth.Chirp("Fart", 150f, 55f, 0.45f, Waveform.Square, 0.45f);
            // Keeps the sound from playing the moment the prank appears; the fart component holds
            // the source and can start it.
            source.PlayOnAwake = false;
            fart.FartSource = source;
            return root;
        }
    }

    /// <summary>The push: two white gloves held out in front of the player.</summary>
    public SceneObject Push()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var root = new SceneObject("Push Prank");
            var push = root.AddComponent<Quibbleton_PushPrank>();
            Mini(push, 1, 15);
            var box = root.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // The box is centred on the root, so it reaches 0.6 forward and back. The gloves at z
            // -0.25 lie well inside it and have no colliders of their own.
            box.Size = new Vector3(1.3f, 1.8f, 1.2f);
            foreach (float x in new[] { -0.22f, 0.22f })
                Visual(root.Transform, PrimitiveType.Sphere, "Glove", _white, new Vector3(x, 0.05f, -0.25f), new Vector3(0.2f, 0.2f, 0.24f));
            return root;
        }
    }

    /// <summary>The bucket: a bucket of water held in front of the player, gone once it is on someone's head.</summary>
    public SceneObject Bucket()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var root = new SceneObject("Bucket Prank");
            var bucket = root.AddComponent<Quibbleton_BucketPrank>();
            Mini(bucket, 1, 20);
            var box = root.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.3f, 1.8f, 1.2f);
            bucket.BucketCollider = box;
            // The visible bucket sits in a child of its own so that it can be hidden without
            // switching off the root, which carries the prank component and its trigger.
            var held = new SceneObject("Held Bucket");
            held.Transform.SetParent(root.Transform, false);
            held.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.3f);
            Visual(held.Transform, PrimitiveType.Cylinder, "Bucket", _metal, Vector3.Zero, new Vector3(0.34f, 0.17f, 0.34f));
            Visual(held.Transform, PrimitiveType.Cylinder, "Water", _water, new Vector3(0f, 0.16f, 0f), new Vector3(0.3f, 0.01f, 0.3f));
            // Binds SetActive with the fixed argument false: when OnPrankActivate fires, the
            // bucket and its water vanish together while the prank itself stays active.
            bucket.OnPrankActivate.Bind(held.SetActive, false);
            return root;
        }
    }

    /// <summary>The burp: a fizzy drink in the player's hand; the burp makes its victim follow, then it is used up.</summary>
    public SceneObject Burp()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var root = new SceneObject("Burp Prank");
            var burp = root.AddComponent<Quibbleton_BrupPrank>();
            Mini(burp, 1, 10);
            var sphere = root.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.9f;
            burp.BurpSystem = Puff(root.Transform, "Burp Bubbles", new Color(1f, 0.85f, 0.35f, 0.9f), 30, 0.25f, 0.6f);
            var can = Visual(root.Transform, PrimitiveType.Cylinder, "Soda", SceneKit.Lit(new Color(0.2f, 0.55f, 0.95f), "Soda"), new Vector3(0.28f, 0f, -0.2f), new Vector3(0.12f, 0.11f, 0.12f));
            // The lid is a child of the can and inherits its scale: local y 1 times 0.11 puts it
            // exactly at the can's top, and a width of 1 gives the can's own 0.12.
            Visual(can.Transform, PrimitiveType.Cylinder, "Lid", _metal, new Vector3(0f, 1f, 0f), new Vector3(1f, 0.05f, 1f));
            var source = root.AddComponent<AudioSource>();
            source.Clip = AudioSynth.Chirp("Burp", 110f, 80f, 0.5f, Waveform.Saw, 0.4f);
            source.PlayOnAwake = false;
            // The sound hangs on the activation event here, whereas the fart hands its source to
            // the component. Dropping this line would leave the burp without its sound, since
            // nothing else in this method refers to the source.
            burp.OnPrankActivate.Bind(source.Play);
            return root;
        }
    }

    /// <summary>
    /// Sets the three values that the mini pranks share. The callers here pass step 1 and differ in
    /// money (10 to 20); the main pranks set the same fields by hand with level 2, 50 money and
    /// IsMiniPrank false.
    /// </summary>
    private static void Mini(Quibbleton_PrankBase prank, int step, int money)
    {
        prank.PrankLvl = step;
        prank.PrankMoneyGain = money;
        prank.IsMiniPrank = true;
    }

    // ---------------------------------------------------------------- pranks set in a level

    /// <summary>A puddle with a caution sign, under the level <paramref name="parent"/>.</summary>
    public Quibbleton_Prank_WetFloor WetFloor(Transform parent, Vector3 at)
    {
        var root = new SceneObject("Wet Floor");
        // Parent first, then the world position: with false the local values are kept on
        // reparenting, so a position set earlier would be shifted by the parent's transform.
        root.Transform.SetParent(parent, false);
        root.Transform.Position = at;
        var wet = root.AddComponent<Quibbleton_Prank_WetFloor>();
        Mini(wet, 1, 15);
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.7f, 1f, 1.7f);
        // Half the box height, so the trigger stands on the floor from y 0 to 1 instead of sinking
        // halfway into it.
        box.Center = new Vector3(0f, 0.5f, 0f);
        Visual(root.Transform, PrimitiveType.Cylinder, "Puddle", _water, new Vector3(0f, 0.015f, 0f), new Vector3(1.7f, 0.008f, 1.3f));
        // The second disc overlaps the first and lies 0.001 higher, so their top faces do not
        // share a plane and flicker.
        Visual(root.Transform, PrimitiveType.Cylinder, "Puddle", _water, new Vector3(0.5f, 0.016f, 0.35f), new Vector3(0.8f, 0.008f, 0.7f));
        var sign = new SceneObject("Caution Sign").Transform;
        sign.SetParent(root.Transform, false);
        sign.LocalPosition = new Vector3(-0.9f, 0f, 0.5f);
        foreach (float tilt in new[] { -14f, 14f })
        {
            // The offset follows the tilt: 14 * 0.008 = 0.112, so the boards stand at z -0.112 and
            // 0.112 and mirror each other about the sign's origin.
            var board = Visual(sign, PrimitiveType.Cube, "Board", _caution, new Vector3(0f, 0.36f, tilt * 0.008f), new Vector3(0.42f, 0.7f, 0.03f));
            board.Transform.LocalEulerAngles = new Vector3(tilt, 0f, 0f);
        }
        // Repeats the -14 degree tilt of the board at negative z so the mark lies parallel to it
        // and just breaks its surface. If the tilt in the loop changes, this angle and z have to
        // change too.
        Visual(sign, PrimitiveType.Cube, "Mark", _ink, new Vector3(0f, 0.44f, -0.14f), new Vector3(0.05f, 0.2f, 0.02f)).Transform.LocalEulerAngles = new Vector3(-14f, 0f, 0f);
        return wet;
    }

    /// <summary>The punch box (the street's main prank): a striped box with a boxing glove on a spring inside.</summary>
    public SceneObject PunchBox()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var root = new SceneObject("Punch Box");
            var punch = root.AddComponent<Quibbleton_PunchPrank>();
            punch.PrankLvl = 2;
            punch.PrankMoneyGain = 50;
            punch.IsMiniPrank = false;
            punch.Force = 4.5f;
            var box = root.AddComponent<BoxCollider>();
            // Two colliders with different jobs: this larger trigger on the root notices people
            // around the box, while the solid one on the core below gives the box its physical
            // shape.
            box.IsTrigger = true;
            box.Size = new Vector3(1.5f, 1.8f, 1.5f);
            box.Center = new Vector3(0f, 0.9f, 0f);
            var body = root.AddComponent<Rigidbody>();
            // Kinematic, so gravity and forces leave the box standing where it is placed. The
            // component receives the body, and the punch clip calls its SetPhysics when the blow
            // lands.
            body.IsKinematic = true;
            body.Mass = 1f;
            punch.MyRigidbody = body;

            // A solid core on the layer of loose bodies, so the box lands on the ground once it jumps.
            var core = new SceneObject("Core") { Layer = PrankScene.LooseLayer };
            core.Transform.SetParent(root.Transform, false);
            var solid = core.AddComponent<BoxCollider>();
            // Same size and centre as the visible crate, with the underside at y 0, so the box
            // rests on the ground as it looks. Resize both together.
            solid.Size = new Vector3(0.7f, 0.7f, 0.7f);
            solid.Center = new Vector3(0f, 0.35f, 0f);
            Visual(root.Transform, PrimitiveType.Cube, "Crate", _crate, new Vector3(0f, 0.35f, 0f), new Vector3(0.7f, 0.7f, 0.7f));
            foreach (float y in new[] { 0.12f, 0.58f })
                Visual(root.Transform, PrimitiveType.Cube, "Stripe", _stripe, new Vector3(0f, y, 0f), new Vector3(0.72f, 0.08f, 0.72f));
            Visual(root.Transform, PrimitiveType.Cube, "Mark", _white, new Vector3(0f, 0.36f, -0.36f), new Vector3(0.1f, 0.26f, 0.02f));

            // The pivot is at y 0.55 and the coil fills 0 to 1 above it, so scaling this object in
            // y stretches the coil upward from a fixed foot. At rest it is 0.05 long, and with the
            // glove it is hidden inside the crate, whose top is at 0.7.
            var spring = new SceneObject("Spring").Transform;
            spring.SetParent(root.Transform, false);
            spring.LocalPosition = new Vector3(0f, 0.55f, 0f);
            spring.LocalScale = new Vector3(1f, 0.05f, 1f);
            Visual(spring, PrimitiveType.Cylinder, "Coil", _metal, new Vector3(0f, 0.5f, 0f), new Vector3(0.09f, 0.5f, 0.09f));
            var glove = new SceneObject("Glove").Transform;
            glove.SetParent(root.Transform, false);
            // Position and scale repeat the first keys of the rest clip, so the glove does not
            // jump when the animator takes over.
            glove.LocalPosition = new Vector3(0f, 0.55f, 0f);
            glove.LocalScale = new Vector3(0.4f, 0.4f, 0.4f);
            Visual(glove, PrimitiveType.Sphere, "Fist", _glove, Vector3.Zero, new Vector3(0.42f, 0.38f, 0.46f));
            Visual(glove, PrimitiveType.Sphere, "Thumb", _glove, new Vector3(0.2f, -0.02f, 0.06f), new Vector3(0.16f, 0.16f, 0.2f));
            punch.Glove = glove;

            var animator = root.AddComponent<Animator>();
            // The controller's clips address "Glove" and "Spring", the direct children of this
            // root. Renaming either one here, or moving it under another parent, would leave its
            // keys without a target.
            animator.Controller = PunchController();
            punch.MyAnimator = animator;
            return root;
        }
    }

    // The glove springs up out of the box and swings round; the punch lands at 0.15 s.
    private static AnimatorController PunchController()
    {
        var c = new AnimatorController("Punch Box");
        c.AddTrigger("Punch");
        var layer = c.AddLayer("Base Layer");
        var rest = new AnimationClip("Punch Rest") { WrapMode = WrapMode.Loop };
        // The two equal keys give the looping clip a length of one second while holding the glove
        // still inside the box.
        rest.AddPositionKey("Glove", 0f, new Vector3(0f, 0.55f, 0f)).AddPositionKey("Glove", 1f, new Vector3(0f, 0.55f, 0f));
        rest.AddScaleKey("Glove", 0f, new Vector3(0.4f)).AddScaleKey("Glove", 1f, new Vector3(0.4f));
        rest.AddScaleKey("Spring", 0f, new Vector3(1f, 0.05f, 1f)).AddScaleKey("Spring", 1f, new Vector3(1f, 0.05f, 1f));
        // ClampForever holds the last keys, so the glove stays out after the blow rather than
        // dropping back into the box.
        var hit = new AnimationClip("Punch") { WrapMode = WrapMode.ClampForever };
        hit.AddPositionKey("Glove", 0f, new Vector3(0f, 0.55f, 0f))
            .AddPositionKey("Glove", 0.15f, new Vector3(0f, 1.55f, 0f))
            .AddPositionKey("Glove", 0.5f, new Vector3(0f, 1.45f, 0f));
        hit.AddScaleKey("Glove", 0f, new Vector3(0.4f)).AddScaleKey("Glove", 0.15f, new Vector3(1.25f)).AddScaleKey("Glove", 0.5f, new Vector3(1f));
        // The spring is keyed to end at the glove: foot 0.55 plus length 1 gives 1.55 at 0.15 s,
        // and 0.55 + 0.9 gives 1.45 at 0.5 s. Change the glove's heights and these scales
        // together, or the glove floats free of its spring.
        hit.AddScaleKey("Spring", 0f, new Vector3(1f, 0.05f, 1f)).AddScaleKey("Spring", 0.15f, new Vector3(1f, 1f, 1f)).AddScaleKey("Spring", 0.5f, new Vector3(1f, 0.9f, 1f));
        // The event calls the method by name on the animator's own object, which is why the prank
        // component and the Animator share the root. Its time equals the key where the glove is
        // highest and largest; move both together.
        hit.AddEvent(0.15f, nameof(Quibbleton_PunchPrank.SetPhysics));
        // No transition leads into this state, so it is played as the layer's starting state and
        // is not returned to after a punch.
        var idle = layer.AddState("Idle", rest);
        var punch = layer.AddState("Punch", hit);
        // Any state can jump to the punch without blending. Barring the transition to itself keeps
        // a second trigger from restarting the clip and firing SetPhysics again.
        layer.AddAnyStateTransition(punch).When("Punch").WithDuration(0f).CanTransitionToSelf = false;
        _ = idle;
        return c;
    }

    /// <summary>The balloons (the park's main prank): a bunch tied to a stake that calls the nearest patroller over.</summary>
    public SceneObject Balloons()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var root = new SceneObject("Balloon Bunch");
            var prank = root.AddComponent<Quibbleton_BalonsPrank>();
            prank.PrankLvl = 2;
            prank.PrankMoneyGain = 50;
            prank.IsMiniPrank = false;
            var box = root.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.2f, 2f, 1.2f);
            box.Center = new Vector3(0f, 1f, 0f);
            prank.BallonsCollider = box;

            var stake = new SceneObject("Stake").Transform;
            stake.SetParent(root.Transform, false);
            Visual(stake, PrimitiveType.Cylinder, "Post", _wood, new Vector3(0f, 0.3f, 0f), new Vector3(0.08f, 0.3f, 0.08f));
            Visual(stake, PrimitiveType.Sphere, "Bow", _balloons[0], new Vector3(0f, 0.6f, 0f), new Vector3(0.16f, 0.1f, 0.16f));
            // Balloons and strings share this child, apart from the stake, so the prank can treat
            // the bunch as one object and leave the stake standing. The bob clip also moves it by
            // this name.
            var bunch = new SceneObject("Bunch");
            bunch.Transform.SetParent(root.Transform, false);
            var tops = new[] { new Vector3(-0.35f, 2.1f, 0f), new Vector3(0.1f, 2.4f, 0.15f), new Vector3(0.4f, 2.05f, -0.1f), new Vector3(0f, 1.95f, -0.35f) };
            var tie = new Vector3(0f, 0.6f, 0f);
            for (int i = 0; i < tops.Length; i++)
            {
                Visual(bunch.Transform, PrimitiveType.Sphere, "Balloon", _balloons[i], tops[i], new Vector3(0.5f, 0.6f, 0.5f));
                // The string is centred between knot and balloon and shortened by 0.28, so it
                // stops 0.14 short of both points. For the last balloon the distance is about
                // 1.39, giving a string of about 1.11. The cube is one unit high, so its y scale
                // is that length.
                var line = Visual(bunch.Transform, PrimitiveType.Cube, "String", _white, (tie + tops[i]) * 0.5f, new Vector3(0.015f, Vector3.Distance(tie, tops[i]) - 0.28f, 0.015f));
                // Turns the cube's long y axis onto the line from knot to balloon. A balloon
                // placed exactly at the knot would have no direction to normalise.
                line.Transform.LocalRotation = Rotations.FromToRotation(Vector3.UnitY, Vector3.Normalize(tops[i] - tie));
            }
            prank.BallonsObject = bunch;

            var animator = root.AddComponent<Animator>();
            animator.Controller = BalloonController();
            return root;
        }
    }

    // The bunch bobs; once it is taken the stake wobbles.
    private static AnimatorController BalloonController()
    {
        var c = new AnimatorController("Balloons");
        // The spelling "Baloon" is the key: this declaration, the condition below and whoever sets
        // the trigger must use the same letters.
        c.AddTrigger("Baloon");
        var layer = c.AddLayer("Base Layer");
        var bob = new AnimationClip("Balloons Bob") { WrapMode = WrapMode.Loop };
        // First and last key are equal, so the loop closes without a jump: up 0.12 in 0.9 s and
        // down again by 1.8 s.
        bob.AddPositionKey("Bunch", 0f, Vector3.Zero).AddPositionKey("Bunch", 0.9f, new Vector3(0f, 0.12f, 0f)).AddPositionKey("Bunch", 1.8f, Vector3.Zero);
        var wobble = new AnimationClip("Stake Wobble") { WrapMode = WrapMode.ClampForever };
        wobble.AddRotationKey("Stake", 0f, Vector3.Zero).AddRotationKey("Stake", 0.15f, new Vector3(0f, 0f, 18f))
            .AddRotationKey("Stake", 0.35f, new Vector3(0f, 0f, -10f)).AddRotationKey("Stake", 0.6f, Vector3.Zero);
        layer.AddState("Bob", bob);
        var taken = layer.AddState("Taken", wobble);
        // One way: nothing leads back to the bobbing state, and a repeated trigger does not
        // restart the wobble.
        layer.AddAnyStateTransition(taken).When("Baloon").WithDuration(0f).CanTransitionToSelf = false;
        return c;
    }

    /// <summary>A strip of foil under the level <paramref name="parent"/>, stretched between the crafter's holders when it
    /// awakes.</summary>
    public Quibbleton_FoilTrap FoilTrap(Transform parent)
    {
        var root = new SceneObject("Foil Trap");
        root.Transform.SetParent(parent, false);
        var trap = root.AddComponent<Quibbleton_FoilTrap>();
        Mini(trap, 1, 20);
        // The body makes the strip's collider report to the trap.
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // Trigger and looks sit together on this child and are one unit long in x, so stretching
        // it in x by some length makes the collider and the strip that long at once, without
        // scaling the root that carries the trap and body.
        var foil = new SceneObject("Foil");
        foil.Transform.SetParent(root.Transform, false);
        var box = foil.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1f, 1f, 0.7f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        Visual(foil.Transform, PrimitiveType.Cube, "Strip", _foil, new Vector3(0f, 0.02f, 0f), new Vector3(1f, 0.02f, 0.55f));
        // Five creases at x -0.4, -0.2, 0, 0.2 and 0.4. They are children of the foil, so their
        // spacing grows with it when it is stretched.
        for (int i = 0; i < 5; i++)
            Visual(foil.Transform, PrimitiveType.Cube, "Crease", _metal, new Vector3(-0.4f + i * 0.2f, 0.032f, 0f), new Vector3(0.015f, 0.01f, 0.5f));
        trap.Foil = foil;
        return trap;
    }

    /// <summary>The two posts the foil is stretched between, under a spawn location at <paramref name="at"/>; the
    /// location.</summary>
    public Transform Holders(Transform parent, Vector3 at, Vector3 across)
    {
        var spot = new SceneObject("Foil Spot").Transform;
        spot.SetParent(parent, false);
        spot.Position = at;
        foreach (var (name, side) in new[] { ("Holder Left", -0.5f), ("Holder Right", 0.5f) })
        {
            var holder = new SceneObject(name).Transform;
            holder.SetParent(spot, false);
            // The vector spans the full distance between the posts, and each post takes half of
            // it. With the spot at x 10 and a vector of 4 along x, the posts stand at x 8 and 12.
            // The position is in world space, so it is set after parenting.
            holder.Position = at + across * side;
            Visual(holder, PrimitiveType.Cylinder, "Post", _metal, new Vector3(0f, 0.3f, 0f), new Vector3(0.12f, 0.3f, 0.12f));
            Visual(holder, PrimitiveType.Sphere, "Knob", _caution, new Vector3(0f, 0.62f, 0f), new Vector3(0.16f, 0.16f, 0.16f));
        }
        return spot;
    }

    // ---------------------------------------------------------------- crafting

    /// <summary>A prank part lying in the level: a spinning item over a glowing ring, picked up by the player.</summary>
    public Quibbleton_PrankPart Pickup(Transform parent, string partName, Vector3 at, Color color, PrimitiveType shape)
    {
        var root = new SceneObject("Part " + partName) { Tag = CollectableTag };
        root.Transform.SetParent(parent, false);
        root.Transform.Position = at;
        var sphere = root.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        // With its centre at 0.6 the sphere spans y -0.15 to 1.35, covering both the ring on the
        // floor and the item floating at 0.75.
        sphere.Radius = 0.75f;
        sphere.Center = new Vector3(0f, 0.6f, 0f);
        var part = root.AddComponent<Quibbleton_PrankPart>();
        part.PartName = partName;
        Visual(root.Transform, PrimitiveType.Cylinder, "Ring", _glow, new Vector3(0f, 0.02f, 0f), new Vector3(1f, 0.01f, 1f));
        // The rotator goes on this child, so the item spins while the ring, the trigger and the
        // root stay still.
        var item = new SceneObject("Item");
        item.Transform.SetParent(root.Transform, false);
        item.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        item.Transform.LocalEulerAngles = new Vector3(20f, 0f, 15f);
        // The cylinder primitive is two units high, so a y scale of 0.2 gives a height of 0.4,
        // equal to its width. The other shapes take one even scale of 0.45.
        Visual(item.Transform, shape, "Shape", SceneKit.Lit(color, "Part " + partName), Vector3.Zero, shape == PrimitiveType.Cylinder ? new Vector3(0.4f, 0.2f, 0.4f) : new Vector3(0.45f, 0.45f, 0.45f));
        var spin = item.AddComponent<ObjectRotatorY>();
        spin.YRotationSpeed = 120f;
        spin.IsRotationLocal = false;
        return part;
    }

    /// <summary>The marked spot the main prank is set up on: a dim ring until the parts are in, then a bright one.</summary>
    public Quibbleton_MainTrapPos TrapSpot(Transform parent, Vector3 at, Quibbleton_PrankCrafter crafter)
    {
        var root = new SceneObject("Trap Spot");
        root.Transform.SetParent(parent, false);
        root.Transform.Position = at;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 2f, 1.6f);
        box.Center = new Vector3(0f, 1f, 0f);
        var spot = root.AddComponent<Quibbleton_MainTrapPos>();
        Visual(root.Transform, PrimitiveType.Cylinder, "Ring", _dim, new Vector3(0f, 0.015f, 0f), new Vector3(1.8f, 0.006f, 1.8f));
        // The glow disc and beacon are grouped here so one switch shows both. The disc lies
        // slightly higher than the dim ring and has the same width, so it covers the ring when
        // shown.
        var armed = new SceneObject("Armed");
        armed.Transform.SetParent(root.Transform, false);
        Visual(armed.Transform, PrimitiveType.Cylinder, "Glow", _glow, new Vector3(0f, 0.02f, 0f), new Vector3(1.8f, 0.008f, 1.8f));
        var beacon = Visual(armed.Transform, PrimitiveType.Cylinder, "Beacon", _glow, new Vector3(0f, 1.4f, 0f), new Vector3(0.12f, 1.4f, 0.12f));
        _ = beacon;
        armed.SetActive(false);
        // Links the spot to this one crafter: its event switches on the group hidden just above.
        // The crafter therefore has to exist before the spot is built, and nothing here hides the
        // group again.
        crafter.OnPrankSpawnAwalible.Bind(armed.SetActive, true);
        return spot;
    }

    // ---------------------------------------------------------------- the cabin

    /// <summary>The changing cabin at <paramref name="at"/>, its open front (forward) turned to <paramref name="facing"/>.</summary>
    public Quibbleton_ChangerController Cabin(Transform parent, Vector3 at, float facing)
    {
        var cabin = new SceneObject("Cabin") { Tag = Quibbleton_PlayerTrigger.CabinTag };
        cabin.Transform.SetParent(parent, false);
        cabin.Transform.Position = at;
        // A yaw in degrees: 0 leaves the open front towards +Z. The pieces below use local
        // coordinates, so they turn with the cabin.
        cabin.Transform.EulerAngles = new Vector3(0f, facing, 0f);
        var pad = SceneKit.Lit(new Color(0.35f, 0.95f, 0.55f), "Cabin Pad");
        var wall = SceneKit.Lit(new Color(0.3f, 0.55f, 0.95f), "Cabin Wall");
        var roof = SceneKit.Lit(new Color(0.95f, 0.95f, 1f), "Cabin Roof");
        var t = cabin.Transform;
        Visual(t, PrimitiveType.Cylinder, "Pad", pad, new Vector3(0f, 0.02f, 0.2f), new Vector3(2.3f, 0.02f, 2.3f));
        // Walls stand at the back and both sides, leaving +Z for the door. Like the other visuals
        // they have no colliders, so they do not stop anyone by themselves.
        Visual(t, PrimitiveType.Cube, "Back Wall", wall, new Vector3(0f, 1.05f, -0.75f), new Vector3(1.6f, 2.1f, 0.12f));
        Visual(t, PrimitiveType.Cube, "Left Wall", wall, new Vector3(-0.75f, 1.05f, -0.1f), new Vector3(0.12f, 2.1f, 1.3f));
        Visual(t, PrimitiveType.Cube, "Right Wall", wall, new Vector3(0.75f, 1.05f, -0.1f), new Vector3(0.12f, 2.1f, 1.3f));
        Visual(t, PrimitiveType.Cube, "Roof", roof, new Vector3(0f, 2.15f, -0.1f), new Vector3(1.75f, 0.12f, 1.45f));
        Visual(t, PrimitiveType.Cube, "Sign", roof, new Vector3(0f, 2.45f, -0.7f), new Vector3(1.3f, 0.45f, 0.08f));
        Visual(t, PrimitiveType.Cube, "Hanger", _ink, new Vector3(0f, 2.45f, -0.65f), new Vector3(0.5f, 0.05f, 0.02f));
        // The door hangs on the left post and swings out.
        var hinge = new SceneObject("Door Hinge").Transform;
        hinge.SetParent(t, false);
        // The door is 1.4 wide and centred 0.7 from the hinge, so its left edge lies on the pivot
        // and, when shut, it fills x -0.7 to 0.7. Turning the hinge object therefore swings the
        // door about its edge, not its middle.
        hinge.LocalPosition = new Vector3(-0.7f, 0f, 0.55f);
        Visual(hinge, PrimitiveType.Cube, "Door", SceneKit.Lit(new Color(0.95f, 0.45f, 0.3f), "Cabin Door"), new Vector3(0.7f, 1f, 0f), new Vector3(1.4f, 1.8f, 0.08f));
        Visual(hinge, PrimitiveType.Sphere, "Knob", _caution, new Vector3(1.25f, 1f, 0.07f), new Vector3(0.1f, 0.1f, 0.1f));

        var trigger = cabin.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(CabinTrigger, 2f, CabinTrigger);
        trigger.Center = new Vector3(0f, 1f, 0f);
        var changer = cabin.AddComponent<Quibbleton_ChangerController>();
        changer.ChlotesChangeTime = ChangeSeconds;
        var door = cabin.AddComponent<Animator>();
        door.Controller = DoorController();
        changer.DorAnimator = door;
        changer.ChlotesParticle = Confetti(t);
        return changer;
    }

    // Each "OpenDoor" swings the door open and shut again.
    private static AnimatorController DoorController()
    {
        var c = new AnimatorController("Cabin Door");
        c.AddTrigger(Quibbleton_ChangerController.DoorTrigger);
        var layer = c.AddLayer("Base Layer");
        var shut = new AnimationClip("Door Shut") { WrapMode = WrapMode.Loop };
        // Both keys hold the hinge at zero, the same pose in which the swing clip starts and ends,
        // so the transitions without blending show no jump.
        shut.AddRotationKey("Door Hinge", 0f, Vector3.Zero).AddRotationKey("Door Hinge", 1f, Vector3.Zero);
        var swing = new AnimationClip("Door Swing");
        // Open within 0.2 s, held until 0.55 s, shut at 0.75 s. Turning by -110 degrees about y
        // carries the door's free edge from +X out towards +Z, away from the interior.
        swing.AddRotationKey("Door Hinge", 0f, Vector3.Zero).AddRotationKey("Door Hinge", 0.2f, new Vector3(0f, -110f, 0f))
            .AddRotationKey("Door Hinge", 0.55f, new Vector3(0f, -110f, 0f)).AddRotationKey("Door Hinge", 0.75f, Vector3.Zero);
        var closed = layer.AddState("Closed", shut);
        var open = layer.AddState("Swing", swing);
        // Unlike the punch and balloon controllers, this one leaves CanTransitionToSelf at its
        // default, because the door is meant for repeated use and not for a single shot.
        layer.AddAnyStateTransition(open).When(Quibbleton_ChangerController.DoorTrigger).WithDuration(0f);
        // Exit time 1 is the end of the swing clip, so the door returns to the closed state
        // without a trigger and is ready for the next one.
        open.AddTransition(closed, true).WithExitTime(1f).WithDuration(0f);
        return c;
    }

    // Clothes flying out over the roof while the outfit changes.
    private ParticleSystem Confetti(Transform cabin)
    {
        var o = new SceneObject("Clothes Burst");
        o.Transform.SetParent(cabin, false);
        o.Transform.LocalPosition = new Vector3(0f, 2.2f, -0.1f);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = false;
        ps.Main.Duration = 0.5f;
        ps.Main.StartLifetime = new MinMaxCurve(0.8f, 1.3f);
        ps.Main.StartSpeed = new MinMaxCurve(2.5f, 4.5f);
        ps.Main.StartSize = new MinMaxCurve(0.15f, 0.3f);
        ps.Main.StartColor = new MinMaxGradient(new Color(1f, 0.35f, 0.5f), new Color(0.35f, 0.8f, 1f));
        ps.Main.GravityModifier = 0.8f;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        // No steady stream: the single burst of 40 at time 0 is the whole effect, and with looping
        // off one Play gives one burst.
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new Burst(0f, 40));
        ps.Shape.ShapeType = ParticleSystemShapeType.Cone;
        ps.Shape.Angle = 35f;
        ps.Shape.Radius = 0.3f;
        // The cone points along +Z by default; -90 degrees about x turns it straight up, over the
        // roof.
        ps.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        return ps;
    }

    // ---------------------------------------------------------------- pieces

    /// <summary>A burst of <paramref name="count"/> soft puffs played by <c>Play</c>.</summary>
    private static ParticleSystem Puff(Transform parent, string name, Color color, int count, float minSize, float maxSize)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = false;
        ps.Main.Duration = 0.3f;
        ps.Main.StartLifetime = new MinMaxCurve(0.8f, 1.4f);
        ps.Main.StartSpeed = new MinMaxCurve(0.4f, 1.6f);
        ps.Main.StartSize = new MinMaxCurve(minSize, maxSize);
        ps.Main.StartColor = color;
        // Negative gravity makes the puffs drift slowly upward.
        ps.Main.GravityModifier = -0.04f;
        // Emitted puffs stay where they were released instead of being dragged along when the
        // carrier moves on.
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Emission.RateOverTime = 0f;
        ps.Emission.Bursts.Add(new Burst(0f, count));
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.3f;
        ps.SizeOverLifetime.Enabled = true;
        // Multiplies the start size from 0.6 at birth to 1.4 at the end: a fart puff of size 0.5
        // grows from 0.3 to 0.7.
        ps.SizeOverLifetime.Size = new MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(1f, 1.4f)));
        return ps;
    }

    // A few faint wisps that show the player carries a fart.
    private static void Haze(Transform parent, Color color)
    {
        var o = new SceneObject("Haze");
        o.Transform.SetParent(parent, false);
        var ps = o.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = new MinMaxCurve(0.8f, 1.2f);
        ps.Main.StartSpeed = new MinMaxCurve(0.1f, 0.3f);
        ps.Main.StartSize = new MinMaxCurve(0.15f, 0.3f);
        ps.Main.StartColor = color;
        ps.Main.GravityModifier = -0.05f;
        ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        // Five wisps a second that live about one second keep roughly five in the air. Looping and
        // play on awake stay at their defaults, so no caller needs a reference and none is
        // returned.
        ps.Emission.RateOverTime = 5f;
        ps.Shape.ShapeType = ParticleSystemShapeType.Sphere;
        ps.Shape.Radius = 0.15f;
    }

    /// <summary>
    /// Static because the field initialisers call it, and those cannot use instance methods.
    /// Without the fade mode the alpha in the colour would not show as transparency.
    /// </summary>
    private static Material Fade(Color color, string name)
    {
        var material = SceneKit.Lit(color, name);
        material.RenderMode = MaterialRenderMode.Fade;
        return material;
    }

    /// <summary>A primitive without a collider under <paramref name="parent"/>, in its local space.</summary>
    public static SceneObject Visual(Transform parent, PrimitiveType type, string name, Material material, Vector3 local, Vector3 scale)
    {
        var o = SceneKit.Primitive(type, name, material, parent, Vector3.Zero, scale);
        // Removed at once rather than at the end of the frame, so the shape does not act as a
        // solid obstacle or join the hand-made triggers for even a moment, and no collider is left
        // on the object when the builder returns.
        foreach (var c in o.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        // Places the shape in the parent's space, so a scaled or turned parent carries it along.
        // Callers that need a rotation set it on the returned object afterwards.
        o.Transform.LocalPosition = local;
        return o;
    }
}
