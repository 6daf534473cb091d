/*
 * Builds a scene's static scenery and its small props as trees of painted primitive shapes placed
 * by hand-set coordinates. Office and Casting each assemble a whole room under a given parent,
 * while Product and Car build movable objects around their own origin. Nearly everything goes
 * through Part, which makes one coloured shape, and Group, which makes an empty node to hang
 * shapes on, so positions are local to the nearest group. Office also calls Product for the desk
 * and Street for its two traffic lanes, handing the lane controllers back through a list. The
 * class keeps no state, so each call creates a new set of objects.
 */
using System.Numerics;
using Platform;

namespace Content.Agency;

/// <summary>The agency scene's 3D props built from primitives: the products, the office with its street, the
/// casting room and the cars.</summary>
public static class AgencyProps
{
    /// <summary>
    /// Position, scale and rotation are in the parent's space, so a shape also inherits any scaling
    /// or turning of the group above it. The callers' numbers treat a cylinder as two units tall at
    /// scale 1: its y scale is half its height, while a cube's y scale is its full height. A plant
    /// pot at y 0.4 with y scale 0.4 therefore stands from 0 to 0.8.
    /// </summary>
    public static SceneObject Part(Transform parent, PrimitiveType type, string name, Vector3 position, Vector3 scale, Color color,
        Vector3? euler = null)
    {
        var o = Primitives.CreatePrimitive(type);
        o.Name = name;
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        // Without an angle the shape keeps the rotation it was created with, which suits upright
        // and axis-aligned parts.
        if (euler != null) o.Transform.LocalEulerAngles = euler.Value;
        SceneKit.Paint(o, color);
        return o;
    }

    /// <summary>
    /// An empty node with no shape of its own. Moving, scaling or turning it carries along
    /// everything parented to it, which is why props made of several shapes get one.
    /// </summary>
    public static SceneObject Group(Transform parent, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>A product on a turntable, about 1.5 units across, centred on its parent.</summary>
    public static SceneObject Product(Transform parent, string shape, Color color)
    {
        // The shapes hang from this node rather than from the parent, so the turntable component
        // sits on the product alone and its parts move as one. Part positions are offsets from the
        // product's centre, which is why many have a negative y.
        var product = new SceneObject("Product");
        product.Transform.SetParent(parent, false);
        product.AddComponent<AgencyTurntable>();
        var p = product.Transform;
        // The match is exact and case-sensitive. Any other text, and null too, falls through to
        // the default and yields the bar, so a new shape needs its own case here.
        switch (shape)
        {
            case "can":
                Part(p, PrimitiveType.Cylinder, "Can", Vector3.Zero, new Vector3(0.75f, 0.62f, 0.75f), color);
                // Slightly wider than the can (0.77 against 0.75), so the band lies just outside
                // the surface instead of sharing it, where the two colours would flicker. Labels
                // and wrappers on the other products use the same small margin.
                Part(p, PrimitiveType.Cylinder, "Band", new Vector3(0f, 0.05f, 0f), new Vector3(0.77f, 0.16f, 0.77f), Color.White);
                Part(p, PrimitiveType.Cylinder, "Lid", new Vector3(0f, 0.64f, 0f), new Vector3(0.66f, 0.03f, 0.66f), AgencyArt.Hex(0xD9D9E3));
                Part(p, PrimitiveType.Cube, "Tab", new Vector3(0.12f, 0.68f, 0f), new Vector3(0.22f, 0.03f, 0.12f), AgencyArt.Hex(0xB8B8C8));
                break;
            case "bottle":
                Part(p, PrimitiveType.Cylinder, "Body", new Vector3(0f, -0.1f, 0f), new Vector3(0.62f, 0.5f, 0.62f), color);
                Part(p, PrimitiveType.Cylinder, "Label", new Vector3(0f, -0.1f, 0f), new Vector3(0.64f, 0.2f, 0.64f), Color.White);
                // The sphere is centred on the body's top edge (-0.1 + 0.5 = 0.4) and has the same
                // width, so its lower half is buried and the upper half forms the dome under the
                // neck.
                Part(p, PrimitiveType.Sphere, "Shoulder", new Vector3(0f, 0.4f, 0f), new Vector3(0.62f, 0.4f, 0.62f), color);
                Part(p, PrimitiveType.Cylinder, "Neck", new Vector3(0f, 0.66f, 0f), new Vector3(0.24f, 0.16f, 0.24f), color);
                Part(p, PrimitiveType.Cylinder, "Cap", new Vector3(0f, 0.84f, 0f), new Vector3(0.28f, 0.06f, 0.28f), AgencyArt.Yellow);
                break;
            case "sneaker":
                Part(p, PrimitiveType.Cube, "Sole", new Vector3(0f, -0.35f, 0f), new Vector3(1.6f, 0.2f, 0.65f), Color.White);
                Part(p, PrimitiveType.Cube, "Upper", new Vector3(-0.2f, -0.05f, 0f), new Vector3(1.1f, 0.45f, 0.6f), color);
                Part(p, PrimitiveType.Sphere, "Toe", new Vector3(0.45f, -0.15f, 0f), new Vector3(0.75f, 0.4f, 0.6f), color);
                Part(p, PrimitiveType.Cube, "Collar", new Vector3(-0.55f, 0.25f, 0f), new Vector3(0.4f, 0.25f, 0.56f), AgencyArt.Yellow);
                // Each lace moves 0.18 towards the toe and drops 0.06, following the slope of the
                // shoe: (-0.05, 0.19), (0.13, 0.13), (0.31, 0.07).
                for (int i = 0; i < 3; i++)
                    Part(p, PrimitiveType.Cube, "Lace", new Vector3(-0.05f + i * 0.18f, 0.19f - i * 0.06f, 0f), new Vector3(0.07f, 0.04f, 0.4f), Color.White);
                break;
            case "phone":
                Part(p, PrimitiveType.Cube, "Body", new Vector3(0f, 0.1f, 0f), new Vector3(0.8f, 1.45f, 0.12f), AgencyArt.Darker(color, 0.7f));
                // The phone faces -z. Its body ends at z -0.06, the screen reaches -0.075 and the
                // icon lies further out still, so each layer shows in front of the one behind it.
                Part(p, PrimitiveType.Cube, "Screen", new Vector3(0f, 0.12f, -0.065f), new Vector3(0.68f, 1.2f, 0.02f), AgencyArt.Hex(0x5CC8FF));
                Part(p, PrimitiveType.Sphere, "Icon", new Vector3(0f, 0.2f, -0.08f), new Vector3(0.2f, 0.2f, 0.02f), Color.White);
                Part(p, PrimitiveType.Cube, "Stand", new Vector3(0f, -0.62f, 0.12f), new Vector3(0.5f, 0.06f, 0.4f), AgencyArt.Hex(0xD9D9E3));
                break;
            case "shades":
                // Side takes the values -1 and 1 only, which mirrors the lens and arm across x =
                // 0. The 90 degree turn about x points the flat cylinder's axis along z, so the
                // lens faces forward as a disc 0.55 wide and 0.45 high.
                for (int side = -1; side <= 1; side += 2)
                {
                    Part(p, PrimitiveType.Cylinder, "Lens", new Vector3(0.34f * side, 0f, 0f), new Vector3(0.55f, 0.04f, 0.45f),
                        AgencyArt.Hex(0x2B2D42), new Vector3(90f, 0f, 0f));
                    Part(p, PrimitiveType.Cube, "Arm", new Vector3(0.62f * side, 0.08f, 0.4f), new Vector3(0.05f, 0.06f, 0.8f), color);
                }
                Part(p, PrimitiveType.Cube, "Bridge", new Vector3(0f, 0.1f, 0f), new Vector3(0.22f, 0.07f, 0.07f), color);
                Part(p, PrimitiveType.Cube, "Brow", new Vector3(0f, 0.24f, 0f), new Vector3(1.25f, 0.08f, 0.08f), color);
                break;
            default: // bar
                Part(p, PrimitiveType.Cube, "Bar", Vector3.Zero, new Vector3(1.7f, 0.32f, 0.8f), color);
                // Shorter than the bar but a little thicker and deeper, so it wraps the middle and
                // leaves (1.7 - 1.0) / 2 = 0.35 of the bar showing at each end, where the chunks
                // go.
                Part(p, PrimitiveType.Cube, "Wrapper", Vector3.Zero, new Vector3(1.0f, 0.36f, 0.84f), AgencyArt.Pink);
                Part(p, PrimitiveType.Cube, "Label", new Vector3(0f, 0.19f, 0f), new Vector3(0.6f, 0.02f, 0.5f), AgencyArt.Yellow);
                for (int i = 0; i < 2; i++)
                    Part(p, PrimitiveType.Cube, "Chunk", new Vector3(i == 0 ? -0.68f : 0.68f, 0.18f, 0f), new Vector3(0.3f, 0.06f, 0.7f),
                        AgencyArt.Darker(color, 0.85f));
                break;
        }
        return product;
    }

    /// <summary>A small car facing +x (its direction of travel from a start to an end further along x).</summary>
    public static SceneObject Car(string name, Color body)
    {
        // The car is created without a parent. Its origin is at ground level between the wheels: a
        // wheel of radius 0.15 is centred at y 0.15, so placing the car at the road's surface
        // height makes it stand on the road.
        var car = new SceneObject(name);
        var t = car.Transform;
        Part(t, PrimitiveType.Cube, "Body", new Vector3(0f, 0.32f, 0f), new Vector3(1.5f, 0.34f, 0.7f), body);
        Part(t, PrimitiveType.Cube, "Cabin", new Vector3(-0.1f, 0.62f, 0f), new Vector3(0.8f, 0.3f, 0.62f), AgencyArt.Hex(0xBDE8FF));
        Part(t, PrimitiveType.Cube, "Roof", new Vector3(-0.1f, 0.79f, 0f), new Vector3(0.84f, 0.05f, 0.66f), body);
        // The two loops give the four corners. Turning each cylinder 90 degrees about x lays its
        // axis across the car, along z, so it rolls towards +x.
        for (int x = -1; x <= 1; x += 2)
            for (int z = -1; z <= 1; z += 2)
                Part(t, PrimitiveType.Cylinder, "Wheel", new Vector3(0.48f * x, 0.15f, 0.33f * z), new Vector3(0.3f, 0.06f, 0.3f),
                    AgencyArt.Ink, new Vector3(90f, 0f, 0f));
        // The lights mark the front: they poke out just past the body's end at x 0.75. Street
        // relies on this +x front when it turns the lanes.
        Part(t, PrimitiveType.Cube, "Light", new Vector3(0.76f, 0.34f, 0.2f), new Vector3(0.03f, 0.08f, 0.14f), AgencyArt.Yellow);
        Part(t, PrimitiveType.Cube, "Light", new Vector3(0.76f, 0.34f, -0.2f), new Vector3(0.03f, 0.08f, 0.14f), AgencyArt.Yellow);
        return car;
    }

    /// <summary>The agency's office: a desk with the product, a plant, a poster, and a wide window on a street
    /// with two lanes of traffic. Returns the street's two car controllers through <paramref name="streets"/>.</summary>
    public static SceneObject Office(Transform parent, Vector3 at, string productShape, Color productColor, Color accent,
        SceneObject carA, SceneObject carB, List<ZembrookCarController> streets)
    {
        var room = Group(parent, "Office", at);
        var r = room.Transform;
        var wallColor = AgencyArt.Hex(0xFFE3C2);
        Part(r, PrimitiveType.Cube, "Office Floor", new Vector3(0f, -0.05f, -2f), new Vector3(16f, 0.1f, 10f), AgencyArt.Hex(0xC99E7A));

        // The back wall around the window opening (x -3.2..3.2, y 1.2..4.0).
        Part(r, PrimitiveType.Cube, "Wall Left", new Vector3(-5.6f, 3.5f, 3f), new Vector3(4.8f, 7f, 0.2f), wallColor);
        Part(r, PrimitiveType.Cube, "Wall Right", new Vector3(5.6f, 3.5f, 3f), new Vector3(4.8f, 7f, 0.2f), wallColor);
        Part(r, PrimitiveType.Cube, "Wall Below", new Vector3(0f, 0.6f, 3f), new Vector3(6.4f, 1.2f, 0.2f), wallColor);
        Part(r, PrimitiveType.Cube, "Wall Above", new Vector3(0f, 5.5f, 3f), new Vector3(6.4f, 3f, 0.2f), wallColor);
        var frame = AgencyArt.Hex(0xFFFFFF);
        Part(r, PrimitiveType.Cube, "Sill", new Vector3(0f, 1.2f, 2.85f), new Vector3(6.7f, 0.12f, 0.35f), frame);
        Part(r, PrimitiveType.Cube, "Lintel", new Vector3(0f, 4.0f, 2.9f), new Vector3(6.7f, 0.12f, 0.25f), frame);
        Part(r, PrimitiveType.Cube, "Mullion", new Vector3(0f, 2.6f, 2.95f), new Vector3(0.1f, 2.8f, 0.12f), frame);
        for (int side = -1; side <= 1; side += 2)
            Part(r, PrimitiveType.Cube, "Jamb", new Vector3(3.25f * side, 2.6f, 2.9f), new Vector3(0.12f, 2.9f, 0.25f), frame);

        // The street outside: pavement, road with markings, houses and sky.
        Part(r, PrimitiveType.Cube, "Pavement", new Vector3(0f, 0.95f, 4.6f), new Vector3(20f, 0.1f, 2.6f), AgencyArt.Hex(0xD8D2E6));
        Part(r, PrimitiveType.Cube, "Road", new Vector3(0f, 0.9f, 7.6f), new Vector3(24f, 0.1f, 3.6f), AgencyArt.Hex(0x4A4E69));
        // Thirteen dashes, each 0.9 long and starting 1.8 after the last, so dash and gap are
        // equal. They lie along z 7.6, the road's middle, which separates the lanes at 6.8 and
        // 8.4.
        for (int i = -6; i <= 6; i++)
            Part(r, PrimitiveType.Cube, "Marking", new Vector3(i * 1.8f, 0.96f, 7.6f), new Vector3(0.9f, 0.02f, 0.12f), Color.White);
        Part(r, PrimitiveType.Cube, "Far Pavement", new Vector3(0f, 0.95f, 10.4f), new Vector3(24f, 0.1f, 2f), AgencyArt.Hex(0xD8D2E6));
        // Heights and house colours are read by the same index, so both arrays need the same
        // length; a height without a colour would throw. Seven houses at steps of 3 fill x -9 to
        // 9, with gaps of 0.2 between them.
        float[] heights = { 5.5f, 7.5f, 4.8f, 8.5f, 6.2f, 7f, 5f };
        Color[] houses = { AgencyArt.Hex(0xFFADAD), AgencyArt.Hex(0xA0C4FF), AgencyArt.Hex(0xFDFFB6), AgencyArt.Hex(0xBDB2FF), AgencyArt.Hex(0xCAFFBF),
            AgencyArt.Hex(0xFFC6FF), AgencyArt.Hex(0x9BF6FF) };
        for (int i = 0; i < heights.Length; i++)
        {
            float x = -9f + i * 3f;
            // A house is placed by its centre, so half its height plus 1 puts its base at y 1, the
            // top of the far pavement.
            Part(r, PrimitiveType.Cube, "House", new Vector3(x, heights[i] * 0.5f + 1f, 12.6f), new Vector3(2.8f, heights[i], 2f), houses[i]);
            // Every house gets four window slabs, but only those low enough for its height are
            // dark; the rest take the house's own colour. For a height of 4.8 the test values are
            // 2.6, 3.9, 5.2 and 6.5, so two windows are dark; for 8.5 all four are.
            for (int w = 0; w < 4; w++)
                Part(r, PrimitiveType.Cube, "House Window", new Vector3(x, 2.2f + w * 1.3f, 11.58f), new Vector3(1.2f, 0.6f, 0.05f),
                    w * 1.3f + 2.6f < heights[i] ? AgencyArt.Hex(0x3D3B6E) : houses[i]);
        }
        Part(r, PrimitiveType.Cube, "Sky", new Vector3(0f, 8f, 16f), new Vector3(40f, 20f, 0.2f), AgencyArt.Hex(0x9BE7FF));

        // Two lanes, one each way.
        streets.Add(Street(r, "Street Near", 6.8f, -8f, 8f, carA, 2.6f, new Vector2(1.4f, 2.4f)));
        streets.Add(Street(r, "Street Far", 8.4f, 8f, -8f, carB, 3.0f, new Vector2(1.8f, 3.0f)));

        // Inside: a desk with the product, a chair, a plant and a poster.
        var desk = Group(r, "Desk", new Vector3(0f, 0f, 1.2f));
        Part(desk.Transform, PrimitiveType.Cube, "Desk Top", new Vector3(0f, 1.1f, 0f), new Vector3(3.6f, 0.12f, 1.4f), Color.White);
        for (int side = -1; side <= 1; side += 2)
            Part(desk.Transform, PrimitiveType.Cube, "Desk Leg", new Vector3(1.6f * side, 0.55f, 0f), new Vector3(0.14f, 1.1f, 1.2f), AgencyArt.Hex(0xE6E3F5));
        Part(desk.Transform, PrimitiveType.Cube, "Laptop", new Vector3(-1f, 1.2f, 0.1f), new Vector3(0.9f, 0.05f, 0.6f), AgencyArt.Hex(0xB8B8C8));
        Part(desk.Transform, PrimitiveType.Cube, "Laptop Lid", new Vector3(-1f, 1.48f, 0.38f), new Vector3(0.9f, 0.55f, 0.04f), AgencyArt.Hex(0xB8B8C8),
            new Vector3(-12f, 0f, 0f));
        var shown = Group(desk.Transform, "Product Spot", new Vector3(0.8f, 1.75f, 0f));
        // Shrinks the product to 0.6 of its size, about 0.9 units across. The spot's height of
        // 1.75 is the product's centre: a can reaches 0.62 * 0.6 = 0.37 below it, to about 1.38,
        // which clears the desk top at 1.16.
        shown.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
        Product(shown.Transform, productShape, productColor);
        var plant = Group(r, "Plant", new Vector3(-4.6f, 0f, 1.2f));
        Part(plant.Transform, PrimitiveType.Cylinder, "Pot", new Vector3(0f, 0.4f, 0f), new Vector3(0.8f, 0.4f, 0.8f), accent);
        Part(plant.Transform, PrimitiveType.Sphere, "Leaves", new Vector3(0f, 1.5f, 0f), new Vector3(1.4f, 1.6f, 1.4f), AgencyArt.Hex(0x40916C));
        Part(plant.Transform, PrimitiveType.Sphere, "Leaves", new Vector3(0.3f, 2.2f, 0.1f), new Vector3(0.9f, 1f, 0.9f), AgencyArt.Hex(0x52B788));
        Part(r, PrimitiveType.Cube, "Poster", new Vector3(5.2f, 3f, 2.85f), new Vector3(1.8f, 2.4f, 0.05f), accent);
        Part(r, PrimitiveType.Cube, "Poster Star", new Vector3(5.2f, 3.1f, 2.8f), new Vector3(0.7f, 0.7f, 0.04f), AgencyArt.Yellow, new Vector3(0f, 0f, 45f));
        return room;
    }

    /// <summary>
    /// Sets up one traffic lane: two marker nodes at the lane's ends and a controller that receives
    /// them, the car template and the timings. The order of fromX and toX alone decides the
    /// direction of travel.
    /// </summary>
    private static ZembrookCarController Street(Transform room, string name, float z, float fromX, float toX, SceneObject car, float travelTime,
        Vector2 delayRange)
    {
        var street = Group(room, name, Vector3.Zero);
        // The lane node sits at the room's origin, so these coordinates are in room space. The y
        // of 0.95 is the road's top surface (0.9 plus half of 0.1), matching the car's
        // ground-level origin.
        var start = Group(street.Transform, "Street Start", new Vector3(fromX, 0.95f, z));
        var end = Group(street.Transform, "Street End", new Vector3(toX, 0.95f, z));
        // Cars face their way along the street.
        start.Transform.LocalEulerAngles = new Vector3(0f, toX > fromX ? 0f : 180f, 0f);
        var traffic = street.AddComponent<ZembrookCarController>();
        traffic._startTransform = start.Transform;
        traffic._endTransform = end.Transform;
        traffic._carTemplate = car;
        traffic._travelTime = travelTime;
        traffic._delayBetweenCarsRange = delayRange;
        traffic._delayAfterTravelToDisable = 0.5f;
        return traffic;
    }

    /// <summary>The casting room: a wide stage with a curtain (the models line up across it, the star at its front),
    /// two spotlights and the director's chair.</summary>
    public static SceneObject Casting(Transform parent, Vector3 at, Color accent)
    {
        var room = Group(parent, "Casting", at);
        var r = room.Transform;
        Part(r, PrimitiveType.Cube, "Casting Floor", new Vector3(0f, -0.05f, -2f), new Vector3(16f, 0.1f, 10f), AgencyArt.Hex(0x3D2A7A));
        Part(r, PrimitiveType.Cube, "Casting Wall", new Vector3(0f, 4f, 3.4f), new Vector3(16f, 8f, 0.2f), AgencyArt.Hex(0x5A2D82));
        // Fifteen columns 0.42 apart and 0.5 wide overlap by 0.08, so no wall shows between them.
        // Comparing the remainder with 0 keeps the two reds alternating for negative i too, where
        // an odd number gives -1.
        for (int i = -7; i <= 7; i++)
            Part(r, PrimitiveType.Cylinder, "Curtain Fold", new Vector3(i * 0.42f, 3f, 3.1f), new Vector3(0.5f, 3f, 0.3f),
                i % 2 == 0 ? AgencyArt.Red : AgencyArt.Darker(AgencyArt.Red, 0.8f));
        Part(r, PrimitiveType.Cylinder, "Stage", new Vector3(0f, 0.2f, 1.2f), new Vector3(6.6f, 0.2f, 3.2f), AgencyArt.Yellow);
        // Wider than the stage and reaching y 0.43, above the stage's own top at 0.4, so this disc
        // is the upper surface. The star mark is centred on that height and stands 0.01 proud of
        // it.
        Part(r, PrimitiveType.Cylinder, "Stage Trim", new Vector3(0f, 0.41f, 1.2f), new Vector3(6.7f, 0.02f, 3.3f), Color.White);
        Part(r, PrimitiveType.Cube, "Star Mark", new Vector3(0f, 0.43f, 0.35f), new Vector3(0.6f, 0.02f, 0.6f), accent, new Vector3(0f, 45f, 0f));
        // Mirrors the stand and lamp across x = 0. The lamp's z angle is multiplied by side as
        // well, so the two lamps tilt in opposite directions.
        for (int side = -1; side <= 1; side += 2)
        {
            Part(r, PrimitiveType.Cylinder, "Spot Stand", new Vector3(3.9f * side, 1.3f, 0.2f), new Vector3(0.08f, 1.3f, 0.08f), AgencyArt.Ink);
            Part(r, PrimitiveType.Cylinder, "Spot", new Vector3(3.7f * side, 2.7f, 0.1f), new Vector3(0.6f, 0.3f, 0.6f), AgencyArt.Hex(0xE6E3F5),
                new Vector3(65f, 0f, 30f * side));
        }
        var chair = Group(r, "Director Chair", new Vector3(-4.4f, 0f, -1.4f));
        Part(chair.Transform, PrimitiveType.Cube, "Seat", new Vector3(0f, 0.9f, 0f), new Vector3(0.9f, 0.08f, 0.8f), AgencyArt.Hex(0x2B2D42));
        Part(chair.Transform, PrimitiveType.Cube, "Back", new Vector3(0f, 1.5f, 0.36f), new Vector3(0.9f, 0.5f, 0.06f), accent);
        for (int x = -1; x <= 1; x += 2)
            Part(chair.Transform, PrimitiveType.Cube, "Leg", new Vector3(0.4f * x, 0.45f, 0f), new Vector3(0.06f, 0.9f, 0.7f), AgencyArt.Hex(0xC99E7A));
        return room;
    }
}
