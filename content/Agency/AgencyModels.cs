/*
 * Turns an AgencyModelSpec into a dressed scene figure. Figure creates the mannequin, then Dress
 * swaps the materials on its body segments and Piece hangs primitive meshes on the head or neck
 * bone for hair and accessories. Bones are found by the paths Mannequin.PathOf returns, so this
 * code depends on the mannequin's hierarchy and on its "<bone>Mesh" naming. No state is kept
 * between calls: each figure gets materials of its own, named after the model.
 */
using System.Globalization;
using System.Numerics;
using Platform;

namespace Content.Agency;

/// <summary>One candidate model of a casting: what the client can ask about (name, age, hair colour) and how the
/// figure looks (clothes, hair style, an accessory).</summary>
public sealed record AgencyModelSpec(string Name, int Age, string Hair, Color Shirt, Color Pants, Color Skin, string Style, string Accessory = "")
{
    /// <summary>
    /// Formatted with the invariant culture, so the text does not vary with the device's language
    /// settings.
    /// </summary>
    public string AgeText => Age.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The casting's people: code-built mannequins dressed in shirt, trousers and shoes of their own colours,
/// with hair and accessories made of primitives on the head.</summary>
public static class AgencyModels
{
    /// <summary>
    /// The match is exact and case-sensitive: "Red" gives the red, while "red" or an unlisted name
    /// falls through to the grey at the end.
    /// </summary>
    public static Color HairColor(string hair) => hair switch
    {
        "Red" => AgencyArt.Hex(0xD7263D),
        "Blue" => AgencyArt.Hex(0x3A86FF),
        "Black" => AgencyArt.Hex(0x22223B),
        "Brown" => AgencyArt.Hex(0x7F4F24),
        "Blonde" => AgencyArt.Hex(0xFFD166),
        "White" => AgencyArt.Hex(0xEDEDF4),
        "Pink" => AgencyArt.Hex(0xFF70A6),
        "Purple" => AgencyArt.Hex(0x9D4EDD),
        _ => AgencyArt.Hex(0x6C7086),
    };

    /// <summary>A dressed mannequin facing +z, standing on its origin, animated by <paramref name="controller"/>.</summary>
    public static SceneObject Figure(AgencyModelSpec spec, AnimatorController controller)
    {
        var figure = Mannequin.Create(spec.Name, spec.Skin, controller);
        var shirt = SceneKit.Lit(spec.Shirt, spec.Name + " Shirt");
        var pants = SceneKit.Lit(spec.Pants, spec.Name + " Pants");
        // The shoes have no colour in the spec; theirs is derived from the trousers.
        var shoes = SceneKit.Lit(AgencyArt.Darker(spec.Pants, 0.45f), spec.Name + " Shoes");
        // The three Dress calls name different bones, so their order does not matter. Lower arms,
        // hands, neck and head are in none of them and keep the look Mannequin.Create gave them.
        Dress(figure, shirt, HumanBone.Spine, HumanBone.Chest, HumanBone.LeftShoulder, HumanBone.RightShoulder,
            HumanBone.LeftUpperArm, HumanBone.RightUpperArm);
        Dress(figure, pants, HumanBone.Hips, HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg, HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg);
        Dress(figure, shoes, HumanBone.LeftFoot, HumanBone.RightFoot);

        // Pieces parented to the head bone follow its animation, and the positions below are in
        // that bone's local space.
        var head = figure.Transform.Find(Mannequin.PathOf(HumanBone.Head))!;
        var hair = SceneKit.Lit(HairColor(spec.Hair), spec.Name + " Hair");
        // The head is a sphere 0.21 wide and 0.25 tall centred 0.1 above the head bone, its face towards +z.
        switch (spec.Style)
        {
            case "bun":
                // Spans 0.01 to 0.25 in height, so it rises over the head's top at 0.225. Shifted
                // back, its front stops at z 0.095, behind the head's 0.105, which leaves the face
                // uncovered.
                Piece(head, PrimitiveMeshes.Sphere, hair, new Vector3(0f, 0.13f, -0.02f), new Vector3(0.23f, 0.24f, 0.23f));
                // The knot spans 0.22 to 0.32 in height and so sinks into the hair below, which
                // ends at 0.25, instead of floating above it.
                Piece(head, PrimitiveMeshes.Sphere, hair, new Vector3(0f, 0.27f, -0.04f), new Vector3(0.11f, 0.1f, 0.11f));
                break;
            case "long":
                Piece(head, PrimitiveMeshes.Sphere, hair, new Vector3(0f, 0.13f, -0.015f), new Vector3(0.235f, 0.25f, 0.235f));
                // The slab hangs from 0.13 down to -0.17 behind the head, staying at negative z so
                // that it does not cross the face.
                Piece(head, PrimitiveMeshes.Cube, hair, new Vector3(0f, -0.02f, -0.07f), new Vector3(0.23f, 0.3f, 0.09f));
                break;
            case "spiky":
                Piece(head, PrimitiveMeshes.Sphere, hair, new Vector3(0f, 0.15f, -0.01f), new Vector3(0.225f, 0.2f, 0.225f));
                // Five spikes from x -0.08 to 0.08, rolled from -28 to 28 degrees; the middle one
                // (i = 0) stands upright.
                for (int i = -2; i <= 2; i++)
                    Piece(head, PrimitiveMeshes.Cube, hair, new Vector3(i * 0.04f, 0.25f, 0f), new Vector3(0.035f, 0.09f, 0.035f), new Vector3(0f, 0f, i * 14f));
                break;
            case "curly":
                for (int i = 0; i < 7; i++)
                {
                    // The float divisor matters: with integers i / 7 would be 0 for all seven
                    // curls and they would share one spot.
                    float a = i / 7f * MathF.PI * 2f;
                    Piece(head, PrimitiveMeshes.Sphere, hair, new Vector3(MathF.Cos(a) * 0.09f, 0.2f + MathF.Sin(a * 2f) * 0.015f, MathF.Sin(a) * 0.08f - 0.02f),
                        new Vector3(0.1f));
                }
                // Fills the hole that the ring of curls leaves on the crown.
                Piece(head, PrimitiveMeshes.Sphere, hair, new Vector3(0f, 0.22f, -0.02f), new Vector3(0.17f, 0.1f, 0.17f));
                break;
            case "cap":
                var cap = SceneKit.Lit(spec.Shirt, spec.Name + " Cap");
                // Lower and further back than the cap: the hair reaches z -0.14 and the cap only
                // -0.115, so hair shows below it at the back.
                Piece(head, PrimitiveMeshes.Sphere, hair, new Vector3(0f, 0.1f, -0.04f), new Vector3(0.225f, 0.2f, 0.2f));
                Piece(head, PrimitiveMeshes.Sphere, cap, new Vector3(0f, 0.17f, 0f), new Vector3(0.225f, 0.17f, 0.23f));
                // The peak runs from z 0.07 to 0.19, starting inside the cap, whose front is at
                // 0.115.
                Piece(head, PrimitiveMeshes.Cube, cap, new Vector3(0f, 0.18f, 0.13f), new Vector3(0.18f, 0.02f, 0.12f));
                break;
            // Also catches any style name not listed above, so no figure is left bald.
            default: // short
                Piece(head, PrimitiveMeshes.Sphere, hair, new Vector3(0f, 0.15f, -0.012f), new Vector3(0.228f, 0.19f, 0.228f));
                break;
        }
        // There is no default case: an empty or unknown accessory adds nothing.
        switch (spec.Accessory)
        {
            case "glasses":
                var frame = SceneKit.Lit(AgencyArt.Ink, spec.Name + " Glasses");
                // Runs for -1 and 1 only. The quarter turn about x points each cylinder's flat
                // face forwards, and z 0.112 puts it just in front of the face.
                for (int side = -1; side <= 1; side += 2)
                    Piece(head, PrimitiveMeshes.Cylinder, frame, new Vector3(side * 0.045f, 0.1f, 0.112f), new Vector3(0.055f, 0.006f, 0.055f), new Vector3(90f, 0f, 0f));
                Piece(head, PrimitiveMeshes.Cube, frame, new Vector3(0f, 0.105f, 0.112f), new Vector3(0.04f, 0.008f, 0.008f));
                break;
            case "scarf":
                // Hung on the neck bone, so the scarf does not turn when only the head does.
                var neck = figure.Transform.Find(Mannequin.PathOf(HumanBone.Neck))!;
                Piece(neck, PrimitiveMeshes.Cylinder, SceneKit.Lit(AgencyArt.Yellow, spec.Name + " Scarf"), new Vector3(0f, 0.02f, 0f), new Vector3(0.16f, 0.035f, 0.15f));
                break;
            case "bow":
                var bow = SceneKit.Lit(AgencyArt.Pink, spec.Name + " Bow");
                Piece(head, PrimitiveMeshes.Cube, bow, new Vector3(0.07f, 0.24f, 0.03f), new Vector3(0.08f, 0.05f, 0.03f), new Vector3(0f, 0f, 20f));
                break;
        }
        return figure;
    }

    /// <summary>
    /// Gives the listed bones' segments one shared material. A bone without a mesh segment or
    /// renderer is skipped silently, so a misnamed segment shows up only as an undressed body part.
    /// </summary>
    private static void Dress(SceneObject figure, Material material, params HumanBone[] bones)
    {
        foreach (var bone in bones)
        {
            var segment = figure.Transform.Find(Mannequin.PathOf(bone) + "/" + bone + "Mesh");
            var renderer = segment?.SceneObject.GetComponent<MeshRenderer>();
            if (renderer != null) renderer.SharedMaterial = material;
        }
    }

    // A mesh without a collider: the figure is tapped through one box around the whole model.
    private static void Piece(Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var o = new SceneObject("Hair Piece");
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (euler != null) o.Transform.LocalEulerAngles = euler.Value;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
