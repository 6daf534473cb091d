/*
 * Builds the prank scene's levels in code and hands each back as the root of a finished template.
 * A level method opens a template scope, makes a Level (floor, ground collider, fence, start spot,
 * an open navigation builder), then adds props, characters, pranks and the cabin to it. Props are
 * visuals without colliders, so what keeps walkers out of them is the obstacle recorded with the
 * builder. Finish turns the recorded obstacles into the mesh, and so has to be the last call on a
 * Level. PrankCharacters makes a walker from two objects, an agent that finds its way over that
 * mesh and a figure that follows the agent, and wires both to one controller.
 */
using System.Numerics;
using Platform;

namespace Content.Scenes;

/// <summary>
/// The level templates of the prank scene: a backyard (the tutorial: two farts, then the cabin), a street (a mini
/// prank, the parts of a punch box and its spot, a wet floor) and a park (the parts of a balloon bunch that calls a
/// patroller over, a foil strip between two posts). Each is a fenced floor with its own grid navigation mesh
/// (obstacles cut out), props, victims and a guard on patrol routes, the changing cabin and the player's start spot.
/// </summary>
public sealed class PrankLevels
{
    /// <summary>
    /// With FloorSize this puts the floor at x from -5.5 to 5.5 and z from -3 to 19. Props, routes
    /// and cabins below are written as world positions inside those bounds, so moving or shrinking
    /// the floor means moving them too.
    /// </summary>
    public static readonly Vector3 FloorCentre = new(0f, 0f, 8f);
    public static readonly Vector2 FloorSize = new(11f, 22f);
    /// <summary>
    /// Two units inside the near fence at z = -3; the cabins stand at the far end, past z = 17, so
    /// a level is crossed from end to end.
    /// </summary>
    public static readonly Vector3 StartSpot = new(0f, 0f, -1f);
    /// <summary>
    /// Used both for building the navigation mesh and as the radius of the agents in
    /// PrankCharacters. If the two differed, agents would be steered over a mesh cut for another
    /// size.
    /// </summary>
    public const float AgentRadius = 0.35f;
    public const string ParkHint = "Collect the balloon parts!";
    public const string ParkText1 = "Set the balloons up on the glowing spot!";

    /// <summary>
    /// One set of materials serves the props of the levels built by this instance, so changing one
    /// at run time recolours them together. Only the floors and the car paint get a material of
    /// their own per use.
    /// </summary>
    private readonly Material _fence = SceneKit.Lit(new Color(0.93f, 0.9f, 0.84f), "Fence");
    private readonly Material _hedge = SceneKit.Lit(new Color(0.22f, 0.5f, 0.24f), "Hedge");
    private readonly Material _trunk = SceneKit.Lit(new Color(0.45f, 0.31f, 0.2f), "Trunk");
    private readonly Material _crown = SceneKit.Lit(new Color(0.27f, 0.6f, 0.3f), "Crown");
    private readonly Material _wood = SceneKit.Lit(new Color(0.66f, 0.46f, 0.28f), "Wood");
    private readonly Material _stone = SceneKit.Lit(new Color(0.72f, 0.72f, 0.74f), "Stone");
    private readonly Material _water = SceneKit.Lit(new Color(0.35f, 0.65f, 0.95f), "Water");
    private readonly Material _sand = SceneKit.Lit(new Color(0.93f, 0.84f, 0.6f), "Sand");
    private readonly Material _asphalt = SceneKit.Lit(new Color(0.32f, 0.33f, 0.36f), "Asphalt");
    private readonly Material _stripe = SceneKit.Lit(new Color(0.95f, 0.92f, 0.7f), "Stripe");
    private readonly Material _glass = SceneKit.Lit(new Color(0.6f, 0.8f, 0.95f), "Glass");
    private readonly PrankCharacters _characters = new();
    private readonly PrankPranks _pranks = new();
    private readonly SceneObject _fart;
    private readonly SceneObject _push;
    private readonly SceneObject _bucket;
    private readonly SceneObject _burp;

    public PrankLevels()
    {
        // Field initializers run before this body, so _pranks is ready here. The mini pranks are
        // made once and only passed by reference to a level's spawner: the backyard gets the fart,
        // the street the other three, and the park has no spawner.
        _fart = _pranks.Fart();
        _push = _pranks.Push();
        _bucket = _pranks.Bucket();
        _burp = _pranks.Burp();
    }

    public SceneObject Tutorial()
    {
        // The scope has to span the whole build: Finish, called in the return statement, still
        // runs before the scope is disposed, so the mesh component is added inside it too.
        using (Runtime.Require().BeginTemplateBuild())
        {
            var level = new Level("Backyard", new Color(0.52f, 0.74f, 0.4f), new Color(0.48f, 0.7f, 0.37f), this);
            var script = level.Root.AddComponent<Quibbleton_FirstLvl>();
            // The level script keeps the label that Hint returns, so it can change the words
            // later; the street drops that return value and its hint has no such link.
            script.TutText = level.Hint("Sneak up close to someone:\nyour fart does the rest!");
            level.MiniPranks(_fart);

            Box(level, "Hedge", _hedge, new Vector3(-2.6f, 0.45f, 6.8f), new Vector3(4.2f, 0.9f, 0.8f));
            Box(level, "Hedge", _hedge, new Vector3(3.4f, 0.45f, 11.6f), new Vector3(3.2f, 0.9f, 0.8f));
            Box(level, "Sandbox", _wood, new Vector3(3.2f, 0.12f, 3.4f), new Vector3(2.2f, 0.24f, 1.8f));
            // The sand needs no obstacle because it lies within the sandbox's footprint. Its top
            // is at 0.2 + 0.05 = 0.25, a hair over the wood's 0.24; at the same height the two
            // faces would flicker.
            Visual(level.Root.Transform, PrimitiveType.Cube, "Sand", _sand, new Vector3(3.2f, 0.2f, 3.4f), new Vector3(1.9f, 0.1f, 1.5f));
            Tree(level, new Vector3(-3.6f, 0f, 12.5f));
            Tree(level, new Vector3(3.8f, 0f, 15.6f));
            Bench(level, new Vector3(0.6f, 0f, 9.6f));

            _characters.Victim(level.Root.Transform, "Dave", new Color(1f, 0.55f, 0.25f), false, new Vector3(-3.2f, 0f, 3.6f), new Vector3(0.4f, 0f, 3.6f));
            _characters.Victim(level.Root.Transform, "Mia", new Color(0.95f, 0.45f, 0.7f), false, new Vector3(-1.2f, 0f, 9.4f), new Vector3(-1.2f, 0f, 11.8f), new Vector3(1.8f, 0f, 13.6f));
            _characters.Guard(level.Root.Transform, "Guard", new Vector3(4.2f, 0f, 6.2f), new Vector3(4.2f, 0f, 9.6f));
            level.Cabin(new Vector3(-3.4f, 0f, 17.2f));
            return level.Finish();
        }
    }

    public SceneObject Street()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var level = new Level("Street", new Color(0.6f, 0.6f, 0.62f), new Color(0.56f, 0.56f, 0.58f), this);
            level.Root.AddComponent<Quibbleton_otherLvls>();
            // Two long lines need a smaller size than Hint's default of 44 to fit the same panel.
            level.Hint("Prank someone, find the punch box parts\nand set the box up on the glowing spot!", 34f);
            level.MiniPranks(_push, _bucket, _burp);
            // The road's top is at 0.01 and the stripes' at 0.017, thin steps that keep floor,
            // road and stripes from fighting for the same depth. Neither is an obstacle, so people
            // walk across them.
            var road = Visual(level.Root.Transform, PrimitiveType.Cube, "Road", _asphalt, new Vector3(0f, 0.005f, 8f), new Vector3(5f, 0.01f, 22f));
            road.Transform.Position = new Vector3(0f, 0.005f, 8f);
            // Stripe centres run from z = -1.5 to -1.5 + 6 * 3.2 = 17.7. With half a length of 0.7
            // the last one ends at 18.4, still short of the fence at 19; an eighth would lie
            // outside.
            for (int i = 0; i < 7; i++)
                Visual(level.Root.Transform, PrimitiveType.Cube, "Stripe", _stripe, new Vector3(0f, 0.012f, -1.5f + i * 3.2f), new Vector3(0.18f, 0.01f, 1.4f));
            Car(level, new Vector3(-1.2f, 0f, 5.4f), new Color(0.85f, 0.2f, 0.22f));
            Car(level, new Vector3(1.3f, 0f, 11.6f), new Color(0.25f, 0.45f, 0.9f));
            Box(level, "Kiosk", _wood, new Vector3(-4f, 0.8f, 10f), new Vector3(1.8f, 1.6f, 1.6f));
            Box(level, "Planter", _hedge, new Vector3(4.1f, 0.35f, 3.8f), new Vector3(1.4f, 0.7f, 2.4f));
            Tree(level, new Vector3(4.6f, 0f, 13.4f));

            // The street's victims ask for the ragdoll because this level's main prank is the
            // punch box; in the other levels they are built without bodies on their bones.
            _characters.Victim(level.Root.Transform, "Leo", new Color(0.3f, 0.8f, 0.55f), true, new Vector3(-3.8f, 0f, 2.6f), new Vector3(-3.8f, 0f, 7.4f));
            _characters.Victim(level.Root.Transform, "Ava", new Color(0.95f, 0.95f, 0.95f), true, new Vector3(3.6f, 0f, 7f), new Vector3(3.6f, 0f, 10.8f));
            _characters.Victim(level.Root.Transform, "Sam", new Color(0.7f, 0.5f, 0.95f), true, new Vector3(-2.6f, 0f, 14f), new Vector3(2.6f, 0f, 14f));
            _characters.Guard(level.Root.Transform, "Guard", new Vector3(0f, 0f, 16.4f), new Vector3(-3.6f, 0f, 16.4f));

            _pranks.WetFloor(level.Root.Transform, new Vector3(1.2f, 0f, 6.2f));
            // The crafter must exist before the trap spot, which takes it as an argument. The
            // pickups and their slots on the canvas are made in this same call.
            var crafter = level.Crafter(_pranks.PunchBox(),
                ("Glove", new Vector3(4.3f, 0f, 0.6f), new Color(0.92f, 0.2f, 0.22f), PrimitiveType.Sphere),
                ("Spring", new Vector3(-1.9f, 0f, 9.4f), new Color(0.7f, 0.72f, 0.78f), PrimitiveType.Cylinder),
                ("Box", new Vector3(4.4f, 0f, 9f), new Color(0.85f, 0.35f, 0.6f), PrimitiveType.Cube));
            // This spot gets its own collider size. One unit deep round z = 15 it reaches from
            // 14.5 to 15.5, which leaves out Sam's patrol line at z = 14 and the guard's at 16.4.
            // The lookup relies on TrapSpot returning an object that carries a BoxCollider.
            _pranks.TrapSpot(level.Root.Transform, new Vector3(-0.4f, 0f, 15f), crafter).GetComponent<BoxCollider>()!.Size = new Vector3(1f, 2f, 1f);
            level.Cabin(new Vector3(3.6f, 0f, 17.4f));
            return level.Finish();
        }
    }

    public SceneObject Park()
    {
        using (Runtime.Require().BeginTemplateBuild())
        {
            var level = new Level("Park", new Color(0.45f, 0.7f, 0.38f), new Color(0.42f, 0.66f, 0.35f), this);
            var script = level.Root.AddComponent<Quibbleton_ThirdLvl>();
            script.TutText = level.Hint(ParkHint);
            // ParkText1 is handed over now but not shown by this method; the label starts out with
            // ParkHint.
            script.Text1 = ParkText1;

            // The obstacle's radius of 1.5 is half the basin's width of 3, so the two have to
            // change together. The returned transform stays at the level's origin, which is why
            // the visuals below repeat the full world position.
            var fountain = level.Obstacle(new Vector3(0f, 0f, 8.4f), 1.5f);
            Visual(fountain, PrimitiveType.Cylinder, "Basin", _stone, new Vector3(0f, 0.25f, 8.4f), new Vector3(3f, 0.25f, 3f));
            Visual(fountain, PrimitiveType.Cylinder, "Water", _water, new Vector3(0f, 0.42f, 8.4f), new Vector3(2.6f, 0.1f, 2.6f));
            Visual(fountain, PrimitiveType.Cylinder, "Spout", _stone, new Vector3(0f, 0.8f, 8.4f), new Vector3(0.35f, 0.6f, 0.35f));
            Tree(level, new Vector3(-3.8f, 0f, 3.6f));
            Tree(level, new Vector3(3.9f, 0f, 4.8f));
            Tree(level, new Vector3(-3.9f, 0f, 13.8f));
            Bench(level, new Vector3(3.4f, 0f, 12.2f));
            Box(level, "Hedge", _hedge, new Vector3(0f, 0.45f, 14.8f), new Vector3(3.6f, 0.9f, 0.8f));

            // Zoe's four points stand round the fountain, 2.2 to 2.6 from its centre along x and
            // z, which clears the 1.5 radius of the basin. A wider fountain would swallow the
            // route.
            var a = _characters.Victim(level.Root.Transform, "Zoe", new Color(0.95f, 0.5f, 0.3f), false, new Vector3(-2.6f, 0f, 6.2f), new Vector3(-2.6f, 0f, 10.8f), new Vector3(2.6f, 0f, 10.8f), new Vector3(2.6f, 0f, 6.2f));
            var b = _characters.Victim(level.Root.Transform, "Max", new Color(0.4f, 0.75f, 0.95f), false, new Vector3(-1.6f, 0f, 2.4f), new Vector3(2.2f, 0f, 2.4f));
            var c = _characters.Victim(level.Root.Transform, "Ivy", new Color(0.85f, 0.55f, 0.9f), false, new Vector3(2.6f, 0f, 16.8f), new Vector3(-1.8f, 0f, 16.8f));
            // The level script gets the patrol behaviours themselves, which is why Victim returns
            // the patrol and not the figure. The guard's patrol is left out of this list.
            script.Patrollers.Add(a);
            script.Patrollers.Add(b);
            script.Patrollers.Add(c);
            _characters.Guard(level.Root.Transform, "Guard", new Vector3(-4.2f, 0f, 8f), new Vector3(-4.2f, 0f, 12f));

            var crafter = level.Crafter(_pranks.Balloons(),
                ("Balloons", new Vector3(4.3f, 0f, 1.2f), new Color(0.95f, 0.3f, 0.35f), PrimitiveType.Sphere),
                ("Helium", new Vector3(-4.4f, 0f, 5.8f), new Color(0.35f, 0.7f, 0.95f), PrimitiveType.Cylinder),
                ("Ribbon", new Vector3(1.2f, 0f, 13.2f), new Color(1f, 0.85f, 0.3f), PrimitiveType.Cube));
            // The spot at z = 4.6 and the location given to the crafter here, from the holders
            // near z = 13.5, are far apart. The street does not set SpawnLocation and leaves it at
            // its default.
            crafter.SpawnLocation = _pranks.Holders(level.Root.Transform, new Vector3(3.3f, 0f, 13.5f), new Vector3(2.6f, 0f, 0f));
            _pranks.FoilTrap(level.Root.Transform);
            _pranks.TrapSpot(level.Root.Transform, new Vector3(0.2f, 0f, 4.6f), crafter);
            level.Cabin(new Vector3(3.6f, 0f, 17.6f));
            return level.Finish();
        }
    }
    // ---- props

    private void Box(Level level, string name, Material material, Vector3 centre, Vector3 size)
    {
        // Visual strips the collider, so the obstacle with the same centre and size is the part
        // that blocks walking. A box added with Visual alone can be walked through, as the road
        // and the bench's legs show.
        Visual(level.Root.Transform, PrimitiveType.Cube, name, material, centre, size);
        level.Nav.AddBoxObstacle(centre, size);
    }

    private void Tree(Level level, Vector3 at)
    {
        // The 0.35 radius covers the trunk, which is 0.15 in radius, but not the crown at 0.7, so
        // the mesh is cut for the trunk and not for the foliage above.
        var tree = level.Obstacle(at, 0.35f);
        Visual(tree, PrimitiveType.Cylinder, "Trunk", _trunk, at + new Vector3(0f, 0.6f, 0f), new Vector3(0.3f, 0.6f, 0.3f));
        Visual(tree, PrimitiveType.Sphere, "Crown", _crown, at + new Vector3(0f, 1.65f, 0f), new Vector3(1.4f, 1.25f, 1.4f));
    }

    private void Bench(Level level, Vector3 at)
    {
        // Only the seat goes through Box and becomes an obstacle. The back and legs lie
        // practically within its 1.8 by 0.55 footprint, so they need none of their own.
        Box(level, "Bench", _wood, at + new Vector3(0f, 0.4f, 0f), new Vector3(1.8f, 0.12f, 0.55f));
        Visual(level.Root.Transform, PrimitiveType.Cube, "Back", _wood, at + new Vector3(0f, 0.75f, 0.24f), new Vector3(1.8f, 0.45f, 0.08f));
        foreach (float x in new[] { -0.75f, 0.75f })
            Visual(level.Root.Transform, PrimitiveType.Cube, "Leg", _stone, at + new Vector3(x, 0.2f, 0f), new Vector3(0.1f, 0.4f, 0.45f));
    }

    private void Car(Level level, Vector3 at, Color paint)
    {
        // Made per car because the paint differs; glass and wheels use the shared materials.
        var body = SceneKit.Lit(paint, "Car Paint");
        // The body alone cuts the mesh. Its 3 units run along z, so a car placed at z = 5.4 blocks
        // from 3.9 to 6.9.
        Box(level, "Car", body, at + new Vector3(0f, 0.45f, 0f), new Vector3(1.5f, 0.6f, 3f));
        Visual(level.Root.Transform, PrimitiveType.Cube, "Cabin", _glass, at + new Vector3(0f, 0.95f, -0.2f), new Vector3(1.3f, 0.5f, 1.6f));
        foreach (var offset in new[] { new Vector3(-0.75f, 0.28f, 1f), new Vector3(0.75f, 0.28f, 1f), new Vector3(-0.75f, 0.28f, -1f), new Vector3(0.75f, 0.28f, -1f) })
        {
            var wheel = Visual(level.Root.Transform, PrimitiveType.Cylinder, "Wheel", _asphalt, at + offset, new Vector3(0.56f, 0.1f, 0.56f));
            // A cylinder's axis points up; a quarter turn about z lays it across the car so the
            // wheel stands on its rim. At 0.56 across and centred at 0.28 it just touches the
            // ground.
            wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }
    }

    /// <summary>A primitive without a collider under <paramref name="parent"/>, at a world position.</summary>
    public static SceneObject Visual(Transform parent, PrimitiveType type, string name, Material material, Vector3 position, Vector3 scale)
    {
        // The position is in world space. Callers that need a place relative to a bone or a marker
        // pass any position and set LocalPosition afterwards, as PrankCharacters does.
        var o = SceneKit.Primitive(type, name, material, parent, position, scale);
        // Removed at once and not at the end of the frame, so the prop has no collider left by the
        // time the template is finished or copied.
        foreach (var c in o.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        return o;
    }

    /// <summary>One level being built: its root, its navigation mesh, the fence round its floor, the ground its loose
    /// bodies land on, the start spot and what starts the level.</summary>
    private sealed class Level
    {
        /// <summary>
        /// Left at the origin with no turn or scale, so for its direct children local and world
        /// positions are the same. The SetParent(..., false) calls followed by world positions lean
        /// on this.
        /// </summary>
        public readonly SceneObject Root;
        /// <summary>
        /// Collects obstacles until Finish builds the mesh from them; an obstacle added later would
        /// not be in the built data.
        /// </summary>
        public readonly NavMeshBuilder Nav;
        /// <summary>
        /// Gives this nested class the shared materials and prank builders of the outer instance.
        /// </summary>
        private readonly PrankLevels _kit;
        private readonly PrankLevelStart _start;
        /// <summary>
        /// Null until Hint or Crafter first needs it; go through Canvas() so both draw on the same
        /// one.
        /// </summary>
        private Transform? _canvas;

        public Level(string name, Color a, Color b, PrankLevels kit)
        {
            // Set before Fence runs, since Fence takes its materials from here; Root likewise has
            // to exist before anything is parented to it.
            _kit = kit;
            Root = new SceneObject(name);
            Nav = new NavMeshBuilder(new NavMeshBuildSettings { AgentRadius = AgentRadius, CellSize = 0.2f }).AddRectangle(FloorCentre, FloorSize);
            var checker = CheckerMaterial(name, a, b);
            // The texture repeats 5.5 by 11 times, once per two units of floor. A repeat holds two
            // 32-pixel squares per side, so one square is one unit wide.
            checker.MainTextureScale = new Vector2(FloorSize.X / 2f, FloorSize.Y / 2f);
            // The plane is ten units wide at scale 1, hence the division by 10: the scale of 1.1
            // by 2.2 gives 11 by 22.
            Visual(Root.Transform, PrimitiveType.Plane, "Floor", checker, FloorCentre, new Vector3(FloorSize.X / 10f, 1f, FloorSize.Y / 10f));
            // The visible floor has lost its collider, so this invisible box carries loose bodies.
            // It is 0.5 thick and centred 0.25 below the floor, which puts its top exactly at y =
            // 0.
            var ground = new SceneObject("Ground") { Layer = PrankScene.GroundLayer };
            ground.Transform.SetParent(Root.Transform, false);
            ground.Transform.Position = FloorCentre + new Vector3(0f, -0.25f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(FloorSize.X, 0.5f, FloorSize.Y);
            Fence();
            var spot = new SceneObject("Start Spot");
            spot.Transform.SetParent(Root.Transform, false);
            spot.Transform.Position = StartSpot;
            spot.AddComponent<Quibbleton_TeleportPlayerOnSpot>();
            // Its Cabin reference is filled only when Cabin() is called, so a level needs that
            // call before Finish.
            _start = Root.AddComponent<PrankLevelStart>();
        }

        private static Material CheckerMaterial(string name, Color a, Color b)
        {
            // Material and texture are made anew for a level because its two colours are baked
            // into the texture.
            var material = new Material(Shader.Find("Standard")) { Name = name + " Floor" };
            material.MainTexture = Texture2D.Checker(64, 64, a, b, 32);
            return material;
        }

        // Boards round the floor with posts at the corners; the navigation mesh ends at the floor's edge anyway.
        private void Fence()
        {
            // Half sizes of 5.5 and 11 put the boards at z = -3 and 19 and at x = -5.5 and 5.5.
            // The boards are 0.2 longer than the floor so that they meet inside the 0.22 wide
            // corner posts, which hide the joints.
            float hx = FloorSize.X / 2f, hz = FloorSize.Y / 2f;
            var c = FloorCentre;
            foreach (float z in new[] { c.Z - hz, c.Z + hz })
                Visual(Root.Transform, PrimitiveType.Cube, "Fence", _kit._fence, new Vector3(c.X, 0.35f, z), new Vector3(FloorSize.X + 0.2f, 0.7f, 0.12f));
            foreach (float x in new[] { c.X - hx, c.X + hx })
                Visual(Root.Transform, PrimitiveType.Cube, "Fence", _kit._fence, new Vector3(x, 0.35f, c.Z), new Vector3(0.12f, 0.7f, FloorSize.Y + 0.2f));
            foreach (float x in new[] { c.X - hx, c.X + hx })
                foreach (float z in new[] { c.Z - hz, c.Z + hz })
                    Visual(Root.Transform, PrimitiveType.Cube, "Post", _kit._wood, new Vector3(x, 0.45f, z), new Vector3(0.22f, 0.9f, 0.22f));
        }

        /// <summary>A round obstacle: an object under the root that the props go into.</summary>
        public Transform Obstacle(Vector3 at, float radius)
        {
            // The mesh is cut here, but the returned object is not moved to the spot: it only
            // groups the props. Moving it later would shift the props and leave the hole behind.
            Nav.AddCylinderObstacle(at, radius, 3f);
            var o = new SceneObject("Obstacle").Transform;
            o.SetParent(Root.Transform, false);
            return o;
        }

        /// <summary>The level's mini-prank spawner with its templates; the level starts with one of them.</summary>
        public void MiniPranks(params SceneObject[] templates)
        {
            var o = new SceneObject("Mini Pranks");
            o.Transform.SetParent(Root.Transform, false);
            // The order and number of templates come straight from the caller; with a single one,
            // as in the backyard, the spawner has no other to pick.
            o.AddComponent<Quibbleton_RandomMiniprank>().PrankTemplates.AddRange(templates);
        }

        private Transform Canvas()
        {
            // Made on first use and then reused, so hint and part slots share one canvas. Being a
            // child of the root, it is part of the level's template and goes away with the level.
            if (_canvas != null) return _canvas;
            var canvas = UiKit.Canvas("Level Canvas", 5);
            canvas.Transform.SetParent(Root.Transform, false);
            _canvas = canvas.Transform;
            return _canvas;
        }

        /// <summary>The hint label on the level's own screen canvas, below the stage bar.</summary>
        public RichText Hint(string text, float size = 44f)
        {
            var panel = UiKit.Panel("Hint Panel", Canvas(), new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(900f, 150f), new Color(0.05f, 0.07f, 0.12f, 0.55f));
            panel.Sprite = UiKit.RoundedSprite(64, 24, "Hint Round");
            panel.Type = Image.ImageType.Sliced;
            // The panel is only a backdrop; if it took pointer rays, a press or drag starting on
            // it would be caught here.
            panel.RaycastTarget = false;
            var label = UiKit.RichLabel(panel.Transform, text, size, TextAnchor.MiddleCenter, Color.White, "Hint");
            UiKit.Stretch(label.RectTransform, 12f);
            label.FontStyle = FontStyle.Bold;
            return label;
        }

        /// <summary>The crafter of the level's main prank with its parts lying about, and a row of slots on the level's
        /// canvas that tick them off.</summary>
        public Quibbleton_PrankCrafter Crafter(SceneObject template, params (string Name, Vector3 At, Color Color, PrimitiveType Shape)[] parts)
        {
            var o = new SceneObject("Crafter");
            o.Transform.SetParent(Root.Transform, false);
            var crafter = o.AddComponent<Quibbleton_PrankCrafter>();
            crafter.PrankTemplate = template;
            var row = UiKit.Rect("Parts", Canvas(), new Vector2(0.5f, 1f), new Vector2(0f, -455f), new Vector2(560f, 130f));
            // Both sprites are made once and shared by the slots, icons and ticks of this row.
            var round = UiKit.RoundedSprite(48, 18, "Part Slot");
            var circle = UiKit.CircleSprite();
            for (int i = 0; i < parts.Length; i++)
            {
                var (name, at, color, shape) = parts[i];
                // The pickup and the crafter's list entry below get the same name, the only link
                // between them made here. Change both together or a collected part has no matching
                // entry.
                _kit._pranks.Pickup(Root.Transform, name, at, color, shape);
                // Slots are centred round the middle of the row: three parts give x = -180, 0 and
                // 180, two give -90 and 90, which needs the division by 2f and not by 2. Three
                // slots take 524 of the row's 560 units; a fourth would stick out.
                var slot = UiKit.Panel("Slot " + name, row, new Vector2(0.5f, 0.5f), new Vector2((i - (parts.Length - 1) / 2f) * 180f, 0f), new Vector2(164f, 124f), new Color(0.05f, 0.07f, 0.12f, 0.55f));
                slot.Sprite = round;
                slot.Type = Image.ImageType.Sliced;
                slot.RaycastTarget = false;
                var icon = UiKit.Rect("Icon", slot.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 14f), new Vector2(56f, 56f)).SceneObject.AddComponent<Image>();
                // Only a sphere is drawn as a circle; cylinder and cube both get the rounded
                // square. That one is sliced so its corners keep their shape at the icon's size,
                // while the circle is simply scaled.
                icon.Sprite = shape == PrimitiveType.Sphere ? circle : round;
                icon.Type = shape == PrimitiveType.Sphere ? Image.ImageType.Simple : Image.ImageType.Sliced;
                icon.Color = color;
                icon.RaycastTarget = false;
                UiKit.Label("Name", slot.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(160f, 40f), name, 28f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
                var tick = UiKit.Rect("Tick", slot.Transform, new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(54f, 54f)).SceneObject;
                var badge = tick.AddComponent<Image>();
                badge.Sprite = circle;
                badge.Color = new Color(0.3f, 0.85f, 0.4f);
                badge.RaycastTarget = false;
                UiKit.Label("Mark", tick.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54f, 54f), "OK", 24f, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
                // The tick starts hidden. The crafter receives it as CheckImg and is the one
                // holding the reference to show it.
                tick.SetActive(false);
                crafter.Parts.Add(new PrankPart { Part = name, CheckImg = tick });
            }
            return crafter;
        }

        /// <summary>The changing cabin, its open front to the level, kept clear of the characters' walking ground.</summary>
        public void Cabin(Vector3 at)
        {
            // The half turn points the front down the level, as the cabins stand at its far end.
            var cabin = _kit._pranks.Cabin(Root.Transform, at, 180f);
            // The prop comes from PrankPranks, so its footprint comes from there as well; the
            // cabin is blocked as a circle, whatever its shape.
            Nav.AddCylinderObstacle(at, PrankPranks.CabinObstacle, 3f);
            _start.Cabin = cabin.Transform;
        }

        public SceneObject Finish()
        {
            // The baked data goes onto the root, so a copy of the template brings its own mesh
            // along. Call this after the last prop and the cabin.
            var model = Root.AddComponent<NavMeshDataModel>();
            model.NavMeshData = Nav.Build(Root.Name + " Navigation");
            return Root;
        }
    }
}

/// <summary>The prank scene's characters: stick figures (mannequins) with their agents, walking behaviours,
/// markers, bucket and balloons.</summary>
internal sealed class PrankCharacters
{
    /// <summary>
    /// The speeds rise from strolling through following to chasing, and a guard chases faster than
    /// a victim (3.7 against 3.4). Keep that order, and weigh it against the player's speed when
    /// changing one.
    /// </summary>
    public const float WalkSpeed = 1.5f;
    public const float FollowSpeed = 2.8f;
    public const float ChaseSpeed = 3.4f;
    public const float GuardChaseSpeed = 3.7f;

    private readonly Material _ink = SceneKit.Lit(new Color(0.12f, 0.1f, 0.12f), "Ink");
    private readonly Material _yellow = SceneKit.Lit(new Color(1f, 0.86f, 0.2f), "Marker Yellow");
    private readonly Material _orange = SceneKit.Lit(new Color(1f, 0.55f, 0.15f), "Marker Orange");
    private readonly Material _red = SceneKit.Lit(new Color(0.95f, 0.2f, 0.18f), "Marker Red");
    private readonly Material _bucket = SceneKit.Lit(new Color(0.65f, 0.68f, 0.72f), "Bucket");
    /// <summary>
    /// Serves for the balloon strings and also for the steam puffs on the furious marker.
    /// </summary>
    private readonly Material _string = SceneKit.Lit(new Color(0.95f, 0.95f, 0.95f), "String");
    private readonly Material _navy = SceneKit.Lit(new Color(0.1f, 0.14f, 0.3f), "Cap");
    private readonly Material _badge = SceneKit.Lit(new Color(1f, 0.85f, 0.25f), "Badge");
    private readonly Material _hair = SceneKit.Lit(new Color(0.3f, 0.2f, 0.12f), "Hair");
    private readonly Material _capRed = SceneKit.Lit(new Color(0.9f, 0.25f, 0.25f), "Red Cap");
    private readonly Material _bow = SceneKit.Lit(new Color(1f, 0.45f, 0.75f), "Bow");
    /// <summary>
    /// Indexed by balloon number in Balloons(), so there must be at least as many materials as
    /// balloon positions there, now three.
    /// </summary>
    private readonly Material[] _balloons =
    {
        SceneKit.Lit(new Color(0.95f, 0.3f, 0.35f), "Balloon Red"),
        SceneKit.Lit(new Color(0.35f, 0.7f, 0.95f), "Balloon Blue"),
        SceneKit.Lit(new Color(1f, 0.85f, 0.3f), "Balloon Yellow"),
    };

    /// <summary>A victim starting at the first route point, with a random look, and (with <paramref name="ragdoll"/>)
    /// bones that a punch throws about; its patrol.</summary>
    public Quibbleton_PatrolBehaviuor Victim(Transform level, string name, Color tint, bool ragdoll, params Vector3[] route)
    {
        // Build reads route[0], so an empty route throws. One point is enough and gives a victim
        // whose patrol has a single place.
        var parts = Build(level, name, tint, route, PrankCharacters.ChaseSpeed, 0.9f);
        Looks(parts);
        if (ragdoll) Ragdoll(parts);
        var victim = parts.Figure.AddComponent<Quibbleton_EnemyController>();
        // The last argument picks the face: 0 is the exclamation mark, 1 the orange face, 2 the
        // red one with steam. All three hang at the same height and start hidden, so only one
        // should be shown at a time.
        victim.WtfSymbol = Marker(parts.Figure.Transform, "Wtf Symbol", _yellow, 0);
        victim.MadSmiley = Marker(parts.Figure.Transform, "Mad Smiley", _orange, 1);
        victim.MadSmiley2 = Marker(parts.Figure.Transform, "Mad Smiley 2", _red, 2);
        // Comes last because it copies the references that Build gathered onto the controller just
        // added.
        parts.Wire(victim);
        return parts.Patrol;
    }

    /// <summary>A guard in a cap with a trigger radius of 2.6 round it; its patrol.</summary>
    public Quibbleton_PatrolBehaviuor Guard(Transform level, string name, params Vector3[] route)
    {
        var parts = Build(level, name, new Color(0.2f, 0.3f, 0.62f), route, GuardChaseSpeed, 0.9f);
        // The cap, brim and badge hang on bones so that they move with the animation. The world
        // position given to Visual is only a starting value; the LocalPosition set after it is
        // what counts.
        var head = parts.Animator.GetBoneTransform(HumanBone.Head)!;
        var cap = PrankLevels.Visual(head, PrimitiveType.Cylinder, "Cap", _navy, head.Position, new Vector3(0.27f, 0.06f, 0.27f));
        cap.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var brim = PrankLevels.Visual(head, PrimitiveType.Cube, "Brim", _navy, head.Position, new Vector3(0.22f, 0.02f, 0.14f));
        brim.Transform.LocalPosition = new Vector3(0f, 0.15f, 0.14f);
        var chest = parts.Animator.GetBoneTransform(HumanBone.Chest)!;
        var badge = PrankLevels.Visual(chest, PrimitiveType.Cube, "Badge", _badge, chest.Position, new Vector3(0.07f, 0.07f, 0.02f));
        badge.Transform.LocalPosition = new Vector3(-0.08f, 0.12f, 0.12f);

        var guard = parts.Figure.AddComponent<Quibbleton_EnemySecurityController>();
        guard.MadSmiley = Marker(parts.Figure.Transform, "Mad Smiley", _red, 2);
        // A child of the figure, so the trigger travels with the guard, and apart from the
        // figure's own capsule, which is not a trigger.
        var sight = new SceneObject(name + " Sight");
        sight.Transform.SetParent(parts.Figure.Transform, false);
        var sphere = sight.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 2.6f;
        sphere.Center = new Vector3(0f, 0.9f, 0f);
        // The ring draws the trigger on the ground: its width of 5.2 is twice the sphere's radius
        // of 2.6, so change both together. It marks the sphere's widest reach, which lies at
        // height 0.9.
        var ring = PrankLevels.Visual(sight.Transform, PrimitiveType.Cylinder, "Sight Ring", SightMaterial(), sight.Transform.Position, new Vector3(5.2f, 0.005f, 5.2f));
        // Lifted to 0.02 to stay above the street's stripes, whose tops are at 0.017.
        ring.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        parts.Wire(guard);
        return parts.Patrol;
    }

    // One of four looks, picked when the level starts: as it is, a bun, a cap or a bow.
    private void Looks(Parts parts)
    {
        var head = parts.Animator.GetBoneTransform(HumanBone.Head)!;
        // An empty object, so that having no extra is an entry in the list like the other three
        // and can be picked in the same way.
        var plain = new SceneObject("Plain Look");
        plain.Transform.SetParent(head, false);
        var bun = new SceneObject("Bun Look");
        bun.Transform.SetParent(head, false);
        PrankPranks.Visual(bun.Transform, PrimitiveType.Sphere, "Bun", _hair, new Vector3(0f, 0.2f, -0.1f), new Vector3(0.13f, 0.13f, 0.13f));
        var cap = new SceneObject("Cap Look");
        cap.Transform.SetParent(head, false);
        PrankPranks.Visual(cap.Transform, PrimitiveType.Sphere, "Cap", _capRed, new Vector3(0f, 0.17f, 0f), new Vector3(0.24f, 0.12f, 0.24f));
        PrankPranks.Visual(cap.Transform, PrimitiveType.Cube, "Peak", _capRed, new Vector3(0f, 0.14f, 0.13f), new Vector3(0.18f, 0.02f, 0.12f));
        var bow = new SceneObject("Bow Look");
        bow.Transform.SetParent(head, false);
        foreach (float x in new[] { -0.05f, 0.05f })
            PrankPranks.Visual(bow.Transform, PrimitiveType.Sphere, "Bow", _bow, new Vector3(x, 0.22f, 0f), new Vector3(0.08f, 0.06f, 0.05f));
        var random = parts.Figure.AddComponent<Quibbleton_RandomChar>();
        random.CharMeshes.AddRange(new[] { plain, bun, cap, bow });
        // With the other three switched off, the plain look is what shows until one is picked.
        bun.SetActive(false);
        cap.SetActive(false);
        bow.SetActive(false);
    }

    // Bodies on the bones, held still (kinematic) and joined, which a punch lets go and throws onto the layer of
    // loose bodies.
    private static void Ragdoll(Parts parts)
    {
        // The builder puts bodies and joints on the animator's bones and lists them in the utility
        // it returns. That list has to be read before the utility is destroyed below.
        var utility = RagdollBuilder.Build(parts.Animator.SceneObject, 50f)!;
        foreach (var bone in utility.Bones)
        {
            // A bone may lack a body or a joint, so the two are checked separately. Only bodies
            // collected here are known to the character's ragdoll component.
            if (bone.Rigidbody != null) parts.Ragdoll.RagdollRigidbodies.Add(bone.Rigidbody);
            if (bone.Joint != null) bone.Joint.Enabled = true;
        }
        // The character's own ragdoll component takes over: the bones stay joined and turn dynamic when punched.
        EngineObject.DestroyImmediate(utility);
        // The layer is given by name, so PrankScene must have registered that name before a punch
        // switches the bones to it.
        parts.Ragdoll.ChangePhysicsLayerOnDie = true;
        parts.Ragdoll.PhysicsLayerName = PrankScene.LooseLayerName;
        parts.Ragdoll.Force = PrankScene.PunchForce;
    }

    private static Material SightMaterial()
    {
        var material = SceneKit.Lit(new Color(1f, 0.35f, 0.3f, 0.18f), "Guard Sight");
        // The colour's alpha of 0.18 only shows through in a blended mode; drawn opaque, the ring
        // would be a solid disc hiding the ground.
        material.RenderMode = MaterialRenderMode.Fade;
        return material;
    }

    /// <summary>
    /// Carries the pieces from Build to the methods that finish a victim or a guard. The fields are
    /// null until Build has filled them, so it is not for use on its own.
    /// </summary>
    private sealed class Parts
    {
        public SceneObject Figure = null!;
        public Animator Animator = null!;
        public Quibbleton_PatrolBehaviuor Patrol = null!;
        public Quibbleton_FollowBehaviour Follow = null!;
        public Quibbleton_ChasingBehaviour Chase = null!;
        public Quibbleton_EnemyMovement Movement = null!;
        public Quibbleton_StickmanAnimationController Stickman = null!;
        public Quibbleton_EnemyRagdoll Ragdoll = null!;
        public SceneObject Bucket = null!;
        public SceneObject Baloons = null!;

        /// <summary>
        /// Takes the base type, so victims and guards are wired in one place; a new reference on
        /// PrankCharacter needs a line here to reach both.
        /// </summary>
        public void Wire(PrankCharacter character)
        {
            character.Movement = Movement;
            character.AnimationController = Stickman;
            character.ChaseBehaviour = Chase;
            character.FollowBehaviour = Follow;
            character.PatrolBehaviuor = Patrol;
            character.Bucket = Bucket;
            character.Baloons = Baloons;
            character.Ragdoll = Ragdoll;
        }
    }

    private Parts Build(Transform level, string name, Color tint, Vector3[] route, float chaseSpeed, float catchDistance)
    {
        var parts = new Parts();
        // The agent is an object of its own, a sibling of the figure under the level. It does the
        // path finding, and the figure is moved after it, so the body can be handled apart from
        // the navigation.
        var agentObject = new SceneObject(name + " Agent");
        agentObject.Transform.SetParent(level, false);
        agentObject.Transform.Position = route[0];
        var agent = agentObject.AddComponent<NavMeshAgent>();
        // The same constant the mesh was built with, so paths leave the agent the room it needs.
        agent.Radius = PrankLevels.AgentRadius;
        agent.Acceleration = 30f;
        agent.AngularSpeed = 540f;
        parts.Patrol = agentObject.AddComponent<Quibbleton_PatrolBehaviuor>();
        parts.Patrol.Agent = agent;
        parts.Patrol.Speed = WalkSpeed;
        parts.Patrol.WaitBetweenPoints = 1.2f;
        // Route points are children of the level and not of the agent; under the agent they would
        // move along with it and never be reached. Their names count from 1.
        for (int i = 0; i < route.Length; i++)
        {
            var point = new SceneObject(name + " Route " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)).Transform;
            point.SetParent(level, false);
            point.Position = route[i];
            parts.Patrol.RoutePoints.Add(point);
        }
        // Patrol, follow and chase all steer the same agent. Follow and chase start disabled, so
        // only the patrol gives it orders at first; whoever switches one on should switch the
        // others off.
        parts.Follow = agentObject.AddComponent<Quibbleton_FollowBehaviour>();
        parts.Follow.Agent = agent;
        parts.Follow.FollowingSpeed = FollowSpeed;
        parts.Follow.FollowDistance = 1.6f;
        parts.Follow.Enabled = false;
        var chaseObject = new SceneObject(name + " Chase");
        chaseObject.Transform.SetParent(agentObject.Transform, false);
        parts.Chase = chaseObject.AddComponent<Quibbleton_ChasingBehaviour>();
        parts.Chase.Agent = agent;
        parts.Chase.FollowingSpeed = chaseSpeed;
        // The distance at which the chase counts as close enough; both callers pass 0.9, much
        // nearer than the 1.6 kept when merely following.
        parts.Chase.FollowDistance = catchDistance;
        parts.Chase.Enabled = false;

        parts.Figure = new SceneObject(name) { Tag = "Enemy" };
        parts.Figure.Transform.SetParent(level, false);
        parts.Figure.Transform.Position = route[0];
        // With a single route point there is nothing to face and the figure keeps its default
        // heading. The points lie at the same height, so the turn does not tilt the figure.
        if (route.Length > 1) parts.Figure.Transform.LookAt(route[1]);
        var body = parts.Figure.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so physics does not push the figure about and its place
        // is left to the movement component.
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = parts.Figure.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        // Half of the 1.8 height, which puts the capsule's bottom at the figure's feet at y = 0.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        parts.Movement = parts.Figure.AddComponent<Quibbleton_EnemyMovement>();
        parts.Movement.MyRigidbody = body;
        // The link between the two halves: without it the agent would walk off and leave the
        // figure standing.
        parts.Movement.FollowTrans = agentObject.Transform;

        var stickman = Mannequin.Create(name + " Stickman", tint, MannequinController.CreateStickman());
        stickman.Transform.SetParent(parts.Figure.Transform, false);
        parts.Animator = stickman.GetComponent<Animator>()!;
        parts.Stickman = stickman.AddComponent<Quibbleton_StickmanAnimationController>();
        parts.Stickman.MyAnimator = parts.Animator;
        // Added to guards and to victims without loose bones as well; for them its list of bodies
        // stays empty, as only Ragdoll() fills it.
        parts.Ragdoll = parts.Figure.AddComponent<Quibbleton_EnemyRagdoll>();
        parts.Ragdoll.MyRigidbody = body;
        parts.Ragdoll.MainCollider = capsule;
        parts.Ragdoll.MyAnimator = parts.Animator;

        parts.Bucket = PrankLevels.Visual(parts.Figure.Transform, PrimitiveType.Cylinder, "Bucket", _bucket, Vector3.Zero, new Vector3(0.34f, 0.17f, 0.34f));
        // Just under the capsule's top at 1.8, so it sits over the head. It hangs on the figure
        // and not on the head bone, so it does not follow the head's animation.
        parts.Bucket.Transform.LocalPosition = new Vector3(0f, 1.78f, 0f);
        parts.Bucket.SetActive(false);
        parts.Baloons = Balloons(parts.Figure.Transform);
        return parts;
    }

    private SceneObject Balloons(Transform figure)
    {
        var root = new SceneObject("Balloons");
        root.Transform.SetParent(figure, false);
        var tops = new[] { new Vector3(-0.35f, 2.9f, 0f), new Vector3(0.05f, 3.1f, 0.1f), new Vector3(0.4f, 2.85f, -0.05f) };
        for (int i = 0; i < tops.Length; i++)
        {
            var balloon = PrankLevels.Visual(root.Transform, PrimitiveType.Sphere, "Balloon", _balloons[i], Vector3.Zero, new Vector3(0.45f, 0.55f, 0.45f));
            balloon.Transform.LocalPosition = tops[i];
            var line = PrankLevels.Visual(root.Transform, PrimitiveType.Cube, "String", _string, Vector3.Zero, new Vector3(0.015f, 1f, 0.015f));
            var from = new Vector3(0f, 1.7f, 0f);
            // The string is a cube one unit long, centred halfway between the head and the
            // balloon, stretched and then turned from upright toward the balloon. For the first
            // balloon the distance from (0, 1.7, 0) to (-0.35, 2.9, 0) is 1.25, so the string is 1
            // long. The 0.25 taken off is shared by both ends, and the upper end still lies inside
            // the balloon, which reaches 0.275 below its centre.
            line.Transform.LocalPosition = (from + tops[i]) * 0.5f;
            line.Transform.LocalScale = new Vector3(0.015f, Vector3.Distance(from, tops[i]) - 0.25f, 0.015f);
            line.Transform.LocalRotation = Rotations.FromToRotation(Vector3.UnitY, Vector3.Normalize(tops[i] - from));
        }
        root.SetActive(false);
        return root;
    }

    /// <summary>A face over the head, its front (+z) turned to the camera by its character: 0 a yellow "!", 1 an
    /// orange angry face, 2 a red furious one.</summary>
    private Transform Marker(Transform figure, string name, Material disc, int kind)
    {
        var marker = new SceneObject(name).Transform;
        marker.SetParent(figure, false);
        marker.LocalPosition = new Vector3(0f, 2.45f, 0f);
        var face = PrankLevels.Visual(marker, PrimitiveType.Cylinder, "Disc", disc, Vector3.Zero, new Vector3(0.5f, 0.02f, 0.5f));
        face.Transform.LocalPosition = Vector3.Zero;
        // Tips the cylinder so that its flat side looks along z, toward the marker's front; the
        // ink pieces at z = 0.03 then lie before it.
        face.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        if (kind == 0)
        {
            // A bar from y = -0.05 to 0.15 with a dot below it, centred at -0.12.
            Ink(marker, new Vector3(0f, 0.05f, 0.03f), new Vector3(0.07f, 0.2f, 0.02f), 0f);
            Ink(marker, new Vector3(0f, -0.12f, 0.03f), new Vector3(0.07f, 0.07f, 0.02f), 0f);
        }
        else
        {
            // Two eyes, then two brows rolled by -25 and 25 degrees so their inner ends point
            // down, which makes the face look angry. The mouth is wider on the furious face, 0.2
            // against 0.14.
            Ink(marker, new Vector3(-0.09f, 0.02f, 0.03f), new Vector3(0.06f, 0.06f, 0.02f), 0f);
            Ink(marker, new Vector3(0.09f, 0.02f, 0.03f), new Vector3(0.06f, 0.06f, 0.02f), 0f);
            Ink(marker, new Vector3(-0.09f, 0.1f, 0.03f), new Vector3(0.13f, 0.03f, 0.02f), -25f);
            Ink(marker, new Vector3(0.09f, 0.1f, 0.03f), new Vector3(0.13f, 0.03f, 0.02f), 25f);
            Ink(marker, new Vector3(0f, -0.1f, 0.03f), new Vector3(kind == 2 ? 0.2f : 0.14f, 0.035f, 0.02f), 0f);
            if (kind == 2)
                foreach (float x in new[] { -0.32f, 0.32f })
                {
                    // The puffs sit at 0.32 to either side with a radius of 0.06, so they start at
                    // 0.26, just outside the disc's edge at 0.25.
                    var puff = PrankLevels.Visual(marker, PrimitiveType.Sphere, "Steam", _string, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.12f));
                    puff.Transform.LocalPosition = new Vector3(x, 0.18f, 0f);
                }
        }
        // Switched off only after its pieces are in place; the character's controller keeps the
        // returned transform to show it.
        marker.SceneObject.SetActive(false);
        return marker;
    }

    private void Ink(Transform marker, Vector3 local, Vector3 size, float roll)
    {
        // Visual wants a world position, so a zero is passed and the piece is then placed and
        // rolled in the marker's own space.
        var o = PrankLevels.Visual(marker, PrimitiveType.Cube, "Ink", _ink, Vector3.Zero, size);
        o.Transform.LocalPosition = local;
        o.Transform.LocalEulerAngles = new Vector3(0f, 0f, roll);
    }
}
