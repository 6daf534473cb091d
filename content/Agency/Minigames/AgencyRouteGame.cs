/*
 * Builds the map room for a parcel-collecting job and keeps its pickup count on the HUD. Build
 * lays out the scenery with Map, makes the plane and one trigger parcel per entry in Parcels, and
 * hands the plane and the parcels' root to the route controller. From then on events carry the
 * play: a pickup raises the counter and fires that parcel's pop effect, while the controller's
 * setup event puts the count back to zero. The counter only displays progress and takes no part in
 * deciding the win.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>The draw route job: a map of the bay seen from above; the player drags the little mail plane over every
/// parcel (it jumps to the finger at a press, follows it while held and banks into its turns). All five parcels win.</summary>
public static class AgencyRouteGame
{
    // The camera looks along +z onto the map; the plane flies on z = 0 in front of it.
    public static readonly Vector3 At = new(280f, 0f, 0f);
    /// <summary>
    /// Places are relative to the room. The loop in Build, the counter's total and the first HUD
    /// text all follow this array, so a parcel is added or removed here alone.
    /// </summary>
    private static readonly Vector2[] Parcels =
    {
        new(-1.5f, 3.7f), new(1.4f, 3.1f), new(-1.2f, 1.7f), new(1.5f, 0.9f), new(-0.3f, 0.2f),
    };
    /// <summary>
    /// The nearest parcel, at (-0.3, 0.2), is about 1.4 units away, well beyond the plane's 0.3
    /// radius plus the parcel's half box, so nothing is collected before the player moves.
    /// </summary>
    private static readonly Vector3 PlaneStart = new(0.9f, -0.5f, 0f);

    /// <summary>
    /// A new job is made at each read; the room itself is only built when Build is called.
    /// DrawRoute is named in the brief and again as the job's type, and the two must agree.
    /// </summary>
    public static AgencyMinigameJob Job => new("route",
        new AgencyBrief("SKY PHONE", "Airmail Mobile", "phone", AgencyArt.Hex(0x4361EE), AgencyArt.Hex(0x0096C7), new[]
        {
            ("Show the phone up in the sky", RequirementStageType.EndScoring),
            ("Fly every parcel in", RequirementStageType.DrawRoute),
            ("Make it look far-reaching", RequirementStageType.EndScoring),
            ("Keep everyone connected", RequirementStageType.EndScoring),
        }),
        RequirementStageType.DrawRoute, "FLY THE PARCELS!", "Drag the plane over every parcel", Build);

    private static AgencyMinigamePlay Build(AgencyMinigameBuild b)
    {
        var room = AgencyProps.Group(b.Rooms, "Map", At);
        var r = room.Transform;
        Map(b, r);

        var gameObject = AgencyProps.Group(r, "Draw Route", Vector3.Zero);
        var game = gameObject.AddComponent<ZembrookMinigameCustomDrawRouteController>();
        var plane = Airplane(b, r);
        // Transform and body come from the same object, and the body exists because Airplane adds
        // it before returning.
        game._airplaneTransform = plane.Transform;
        game._airplaneRigidbody = plane.GetComponent<Rigidbody2D>();
        // Must match the z of PlaneStart and of the parcels, so that the plane is drawn at the
        // same depth as what it collects.
        game._targetZPosition = 0f;
        game._angleLerpSpeed = 9f;

        var root = AgencyProps.Group(r, "Parcels", Vector3.Zero);
        // The controller is given this root and no list of parcels, so a parcel has to be parented
        // under it to take part.
        game._packageRootTransform = root.Transform;
        var counter = b.Hud.Holder.SceneObject.AddComponent<AgencyPickupCounter>();
        counter.Text = b.Hud.Count;
        counter.Total = Parcels.Length;
        for (int i = 0; i < Parcels.Length; i++)
        {
            var parcel = Parcel(root.Transform, "Parcel " + i.ToString(CultureInfo.InvariantCulture), Parcels[i]);
            // Parcel adds this component to each object it returns, which is what makes the
            // non-null assertion hold.
            var package = parcel.GetComponent<ZembrookMinigameCustomDrawRoutePackageController>()!;
            package.OnPickup.Bind(counter.Count);
            // The pop sits under the room and not under its parcel, so it does not depend on what
            // becomes of the parcel at pickup. At z = -0.1 it is a little nearer to the camera
            // than the parcel.
            var pop = AgencyProps.Group(r, "Parcel Pop", new Vector3(Parcels[i].X, Parcels[i].Y, -0.1f)).AddComponent<AgencyPopEffect>();
            pop.Color = b.Brief.Accent;
            package.OnPickup.Bind(pop.Pop);
        }
        game.OnSetup.Bind(counter.ResetCount);
        // The counter writes only when one of its methods is called, so the starting text "0 / 5"
        // is set by hand and must keep the counter's format.
        b.Hud.Count.Text = "0 / " + Parcels.Length.ToString(CultureInfo.InvariantCulture);

        // Unlike the counter beside it, this view is handed no text field; it gets just the
        // controller and the continue button.
        var view = b.Hud.Holder.SceneObject.AddComponent<ZembrookMinigameCustomDrawRouteView>();
        view._drawRouteController = game;
        view._continueButtonObject = b.Hud.ContinueHolder;
        view._continueButton = b.Hud.Continue;

        // Eye and target share x and height and differ only in z, so the camera looks squarely at
        // the map and drags are not skewed by a tilt.
        var spot = AgencyJobKit.CameraSpot(b.Rooms, At + new Vector3(0f, 3.1f, -9f), At + new Vector3(0f, 3.1f, 0f));
        return new AgencyMinigamePlay(room, spot.Transform, game);
    }

    // The mail plane, nose along +x (its heading is its turn about z): a dynamic 2D body without gravity, so it meets
    // the parcels' triggers, and a short trail of its route.
    private static SceneObject Airplane(AgencyMinigameBuild b, Transform parent)
    {
        var plane = AgencyProps.Group(parent, "Mail Plane", PlaneStart);
        // With the nose along local +x, a quarter turn about z makes the plane start out pointing
        // up the map.
        plane.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        var body = plane.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.AngularDrag = 0f;
        plane.AddComponent<CircleCollider2D>().Radius = 0.3f;
        plane.AddComponent<ZembrookMinigameCustomDrawRouteAirplaneController>();
        var t = plane.Transform;
        var livery = b.Brief.Accent;
        AgencyDecor.Part(t, PrimitiveType.Cube, "Fuselage", Vector3.Zero, new Vector3(0.72f, 0.18f, 0.16f), Color.White);
        AgencyDecor.Part(t, PrimitiveType.Sphere, "Nose", new Vector3(0.38f, 0f, 0f), new Vector3(0.16f, 0.16f, 0.16f), livery);
        AgencyDecor.Part(t, PrimitiveType.Cube, "Wing", new Vector3(0.05f, 0f, 0.02f), new Vector3(0.24f, 0.96f, 0.04f), livery);
        AgencyDecor.Part(t, PrimitiveType.Cube, "Tail", new Vector3(-0.32f, 0f, 0.02f), new Vector3(0.12f, 0.4f, 0.04f), livery);
        // The camera is on the -z side, so a negative z lifts the fin toward the viewer, while the
        // wing and tail lie slightly behind the fuselage.
        AgencyDecor.Part(t, PrimitiveType.Cube, "Fin", new Vector3(-0.32f, 0f, -0.08f), new Vector3(0.14f, 0.03f, 0.16f), AgencyArt.Yellow);
        AgencyDecor.Part(t, PrimitiveType.Cube, "Propeller", new Vector3(0.47f, 0f, -0.02f), new Vector3(0.02f, 0.34f, 0.03f), AgencyArt.Ink);
        var trail = plane.AddComponent<TrailRenderer>();
        // A trail point lives for 0.9 seconds and the width runs from 0.09 down to nothing, so the
        // route fades out behind the plane and does not fill the map.
        trail.Time = 0.9f;
        trail.MinVertexDistance = 0.05f;
        trail.StartWidth = 0.09f;
        trail.EndWidth = 0f;
        trail.SharedMaterial = new Material(Shader.Find("Unlit/Color")) { Name = "Route Trail", Color = Color.White };
        return plane;
    }

    // A parcel on the map: a taped box on a 2D trigger, bobbing a little.
    private static SceneObject Parcel(Transform parent, string name, Vector2 at)
    {
        var parcel = AgencyProps.Group(parent, name, new Vector3(at.X, at.Y, 0f));
        // The trigger is on the parcel's root, while the tilt and the bobbing belong to the child
        // model. The pickup area therefore stays upright and still.
        var box = parcel.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.5f, 0.5f);
        box.IsTrigger = true;
        parcel.AddComponent<ZembrookMinigameCustomDrawRoutePackageController>();
        var model = AgencyProps.Group(parcel.Transform, "Box", Vector3.Zero);
        model.Transform.LocalEulerAngles = new Vector3(0f, 0f, 12f);
        AgencyDecor.Part(model.Transform, PrimitiveType.Cube, "Carton", Vector3.Zero, new Vector3(0.42f, 0.34f, 0.3f), AgencyArt.Hex(0xC68B59));
        // The carton's front face lies at z = -0.15; tape centred on -0.16 and 0.02 thick rests
        // right on it. The two strips cross.
        AgencyDecor.Part(model.Transform, PrimitiveType.Cube, "Tape", new Vector3(0f, 0f, -0.16f), new Vector3(0.08f, 0.35f, 0.02f), AgencyArt.Hex(0xFFE8A3));
        AgencyDecor.Part(model.Transform, PrimitiveType.Cube, "Tape", new Vector3(0f, 0f, -0.16f), new Vector3(0.43f, 0.07f, 0.02f), AgencyArt.Hex(0xFFE8A3));
        // Parented to the root, so the marker stays put while the box bobs in front of it; the
        // turn about x shows the disc's round side to the camera.
        AgencyDecor.Part(parcel.Transform, PrimitiveType.Cylinder, "Marker", new Vector3(0f, 0f, 0.2f), new Vector3(0.7f, 0.01f, 0.7f),
            AgencyArt.Hex(0xFFFFFF, 0.9f), new Vector3(90f, 0f, 0f));
        var bob = model.AddComponent<SineAxisPosition>();
        // The reset runs before the assignments, so the values set below are the ones that stand.
        bob.EditorReset();
        bob.Axis = Vector3.UnitY;
        bob.MinOffset = -0.05f;
        bob.MaxOffset = 0.05f;
        bob.Period = 0.9f;
        return parcel;
    }

    // The bay seen from above: sea, two islands with roads and houses, a harbour, clouds drifting over; the client's
    // phone on a post-office roof.
    private static void Map(AgencyMinigameBuild b, Transform r)
    {
        // Base depth of the scenery. Smaller z is nearer to the camera: sea at 0.7, beach 0.62,
        // island 0.6, road 0.54, house 0.48, roof 0.4, with the plane in front of them all at 0.
        // Keep the steps apart, or layers will hide or flicker through one another.
        const float back = 0.6f;
        AgencyDecor.Part(r, PrimitiveType.Cube, "Sea", new Vector3(0f, 3f, back + 0.1f), new Vector3(16f, 14f, 0.1f), AgencyArt.Hex(0x48CAE4));
        // A grid of three by three: i % 3 is the column and i / 3, an integer division, the row,
        // with each row shifted by 0.5. For i = 5 that is column 2, row 1, so x = -2.2 + 4.2 + 0.5
        // = 2.5 and y = 1.8.
        for (int i = 0; i < 9; i++)
            AgencyDecor.Part(r, PrimitiveType.Cube, "Wave", new Vector3(-2.2f + (i % 3) * 2.1f + (i / 3) * 0.5f, -0.6f + (i / 3) * 2.4f, back + 0.04f),
                new Vector3(0.5f, 0.05f, 0.02f), AgencyArt.Hex(0xCAF0F8));
        var land = AgencyArt.Hex(0x95D5B2);
        AgencyDecor.Part(r, PrimitiveType.Cylinder, "Island", new Vector3(-1.5f, 3.1f, back), new Vector3(2.8f, 0.05f, 3.2f), land, new Vector3(90f, 0f, 0f));
        AgencyDecor.Part(r, PrimitiveType.Cylinder, "Island", new Vector3(1.6f, 1.2f, back), new Vector3(2.6f, 0.05f, 3.6f), land, new Vector3(90f, 0f, 0f));
        // Each beach is its island's disc made 0.3 larger and set 0.02 deeper, so it shows as a
        // sandy rim 0.15 wide. Moving an island means moving its beach too.
        AgencyDecor.Part(r, PrimitiveType.Cylinder, "Beach", new Vector3(-1.5f, 3.1f, back + 0.02f), new Vector3(3.1f, 0.04f, 3.5f), AgencyArt.Hex(0xFFE8A3),
            new Vector3(90f, 0f, 0f));
        AgencyDecor.Part(r, PrimitiveType.Cylinder, "Beach", new Vector3(1.6f, 1.2f, back + 0.02f), new Vector3(2.9f, 0.04f, 3.9f), AgencyArt.Hex(0xFFE8A3),
            new Vector3(90f, 0f, 0f));
        var road = AgencyArt.Hex(0x6C7086);
        AgencyDecor.Part(r, PrimitiveType.Cube, "Road", new Vector3(-1.5f, 3.1f, back - 0.06f), new Vector3(0.12f, 2.6f, 0.02f), road);
        AgencyDecor.Part(r, PrimitiveType.Cube, "Road", new Vector3(-1.5f, 3.3f, back - 0.06f), new Vector3(2.2f, 0.12f, 0.02f), road);
        AgencyDecor.Part(r, PrimitiveType.Cube, "Road", new Vector3(1.6f, 1.2f, back - 0.06f), new Vector3(0.12f, 2.8f, 0.02f), road, new Vector3(0f, 0f, 25f));
        Color[] roofs = { AgencyArt.Red, AgencyArt.Orange, AgencyArt.Purple, AgencyArt.Pink };
        var houses = new[] { new Vector2(-2.2f, 2.6f), new Vector2(-0.9f, 2.4f), new Vector2(-2f, 3.9f), new Vector2(0.9f, 2.1f), new Vector2(2.3f, 1.6f), new Vector2(1.2f, 0.2f) };
        for (int i = 0; i < houses.Length; i++)
        {
            AgencyDecor.Part(r, PrimitiveType.Cube, "House", new Vector3(houses[i].X, houses[i].Y, back - 0.12f), new Vector3(0.36f, 0.3f, 0.14f), Color.White);
            // Six houses share four colours, so the modulo starts over: house 4 takes the first
            // roof colour again. The roof is smaller than the house, leaving a white edge around
            // it.
            AgencyDecor.Part(r, PrimitiveType.Cube, "Roof", new Vector3(houses[i].X, houses[i].Y, back - 0.2f), new Vector3(0.3f, 0.24f, 0.04f), roofs[i % roofs.Length]);
        }
        AgencyDecor.Part(r, PrimitiveType.Cube, "Pier", new Vector3(0.4f, -0.6f, back - 0.04f), new Vector3(0.2f, 1.4f, 0.04f), AgencyArt.Hex(0xDDA15E));
        // The post office on the big island, the client's phone standing on its roof.
        AgencyDecor.Part(r, PrimitiveType.Cube, "Post Office", new Vector3(-0.4f, 4.1f, back - 0.15f), new Vector3(0.8f, 0.5f, 0.2f), b.Brief.Accent);
        // The depth comes to 0.1, in front of the post office yet still behind the plane's path at
        // 0.
        var shown = AgencyProps.Group(r, "Product Spot", new Vector3(-0.4f, 4.4f, back - 0.5f));
        shown.Transform.LocalScale = new Vector3(0.35f, 0.35f, 0.35f);
        AgencyDecor.StripColliders(AgencyProps.Product(shown.Transform, b.Brief.Shape, b.Brief.ProductColor));
        for (int i = 0; i < 3; i++)
        {
            // At z = -0.8 the clouds are nearer to the camera than the plane, so it passes beneath
            // them; the puffs' partial opacity keeps it faintly visible.
            var cloud = AgencyProps.Group(r, "Cloud", new Vector3(-2f + i * 1.9f, 0.9f + i * 1.3f, -0.8f));
            for (int k = 0; k < 3; k++)
                AgencyDecor.Part(cloud.Transform, PrimitiveType.Sphere, "Puff", new Vector3(-0.25f + k * 0.25f, k == 1 ? 0.08f : 0f, 0f),
                    new Vector3(0.4f, 0.3f, 0.1f), AgencyArt.Hex(0xFFFFFF, 0.85f));
            var drift = cloud.AddComponent<SineAxisPosition>();
            // No axis is assigned here, unlike for the parcels, so the clouds drift along whatever
            // axis the component has after its reset.
            drift.EditorReset();
            drift.MinOffset = -0.3f;
            drift.MaxOffset = 0.3f;
            // Periods of 7, 8 and 9 keep the three clouds from moving in step.
            drift.Period = 7f + i;
        }
    }
}

/// <summary>Counts pickups into a count text ("n / total"), from zero again at each new play.</summary>
public sealed class AgencyPickupCounter : Behaviour
{
    public RichText? Text;
    /// <summary>
    /// Only shown, never used as a limit: Count does not stop at this number.
    /// </summary>
    public int Total;
    private int _count;

    /// <summary>
    /// Bound to each parcel's pickup event, so the figure is right only if a parcel raises that
    /// event once per play.
    /// </summary>
    public void Count()
    {
        _count++;
        Write();
    }

    /// <summary>
    /// Writes at once as well, so the old score is gone from the HUD before the first pickup of a
    /// new play.
    /// </summary>
    public void ResetCount()
    {
        _count = 0;
        Write();
    }

    private void Write()
    {
        // The text can be unset, or already destroyed while the reference remains; in both cases
        // the count still goes on and only the display is skipped. Three pickups out of five read
        // "3 / 5".
        if (Text != null && Text.IsAlive)
            Text.Text = _count.ToString(CultureInfo.InvariantCulture) + " / " + Total.ToString(CultureInfo.InvariantCulture);
    }
}
