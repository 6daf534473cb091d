using System.Numerics;
using Platform;
using RequirementStageType = ZembrookRequirementController.RequirementStageType;

namespace Content.Agency;

/// <summary>The boxing job: in a ring under the lights, a sparring partner leans and dodges; each tap sends the red
/// glove to the tapped point, and ten touches win.</summary>
public static class AgencyBoxingGame
{
    // Taps aim on the world plane z = 0: the partner stands on it, in front of the camera looking along +z.
    public static readonly Vector3 At = new(200f, 0f, 0f);

    public static AgencyMinigameJob Job => new("boxing",
        new AgencyBrief("POWER JUICE", "Knockout Drinks", "bottle", AgencyArt.Hex(0xE63946), AgencyArt.Red, new[]
        {
            ("Show the juice in the ring", RequirementStageType.EndScoring),
            ("Land ten punches", RequirementStageType.Boxing),
            ("Make it look strong", RequirementStageType.EndScoring),
            ("Keep it fresh", RequirementStageType.EndScoring),
        }),
        RequirementStageType.Boxing, "LAND THE PUNCHES!", "Tap the partner to punch", Build);

    private static AgencyMinigamePlay Build(AgencyMinigameBuild b)
    {
        var room = AgencyProps.Group(b.Rooms, "Ring", At);
        var r = room.Transform;
        Ring(b, r);

        var gameObject = AgencyProps.Group(r, "Boxing", Vector3.Zero);
        var game = gameObject.AddComponent<ZembrookMinigameCustomBoxingController>();

        // The partner leans from the feet; the touchable body leans with it.
        var sway = AgencyProps.Group(r, "Partner Sway", Vector3.Zero);
        var partner = Platform.Mannequin.Create("Partner", AgencyArt.Hex(0x8ECAE6), b.Kit.MannequinController);
        partner.Transform.SetParent(sway.Transform, false);
        partner.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        var body = AgencyProps.Group(sway.Transform, "Partner Body", new Vector3(0f, 1.25f, 0f));
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 1.05f, 0.45f);
        AgencyDecor.Part(AgencyDecor.Bone(partner, HumanBone.Hips), PrimitiveType.Cube, "Trunks", new Vector3(0f, -0.08f, 0f),
            new Vector3(0.42f, 0.2f, 0.28f), AgencyArt.Blue);
        // Over the crown and the back of the head, the face left free.
        AgencyDecor.Part(AgencyDecor.Bone(partner, HumanBone.Head), PrimitiveType.Sphere, "Headguard", new Vector3(0f, 0.13f, -0.035f),
            new Vector3(0.25f, 0.25f, 0.25f), AgencyArt.Blue);
        game._boxerRotationTransform = sway.Transform;
        game._animator = partner.GetComponent<Animator>();
        game._boxerAngleRange = new Vector2(4f, 13f);
        game._boxerAngleSpeed = 28f;
        game._boxerTargetAngleWaitDelay = new Vector2(0.3f, 0.8f);
        game._boxerIdleAnimationWaitDelayRange = new Vector2(0.8f, 1.4f);
        game._boxerRandomAnimationWaitDelayRange = new Vector2(0.6f, 1f);

        // The player's glove rests low on the right and jabs to the tapped point.
        var rest = AgencyProps.Group(r, "Glove Rest", new Vector3(0.75f, 0.95f, -3.1f));
        var glove = AgencyProps.Group(r, "Glove", rest.Transform.LocalPosition);
        var gloveBody = glove.AddComponent<Rigidbody>();
        gloveBody.IsKinematic = true;
        gloveBody.UseGravity = false;
        var trigger = glove.AddComponent<SphereCollider>();
        trigger.Radius = 0.24f;
        trigger.IsTrigger = true;
        var gloveController = glove.AddComponent<ZembrookMinigameCustomBoxingGloveController>();
        Glove(glove.Transform);
        game._gloveTransform = glove.Transform;
        game._gloveInitialTransform = rest.Transform;
        game._gloveController = gloveController;
        // The opening punch of each play: a jab into the air in front of the partner.
        game._punchPosition = At + new Vector3(0.5f, 1.3f, -1.2f);
        game._punchDuration = 0.16f;
        game._punchDelayBeforeReturn = 0.12f;
        game._punchReturnDuration = 0.2f;

        // A burst of stars where the glove lands.
        var burst = AgencyProps.Group(r, "Hit Burst", Vector3.Zero);
        var pop = burst.AddComponent<AgencyPopEffect>();
        pop.Color = AgencyArt.Yellow;
        var popAt = burst.AddComponent<AgencyPopAtPoint>();
        popAt.Pop = pop;
        gloveController.OnTriggerEnterEventPosition.BindDynamic(popAt.PopAt);

        var view = b.Hud.Holder.SceneObject.AddComponent<ZembrookMinigameCustomBoxingView>();
        view._controller = game;
        view._continueButtonObject = b.Hud.ContinueHolder;
        view._continueButton = b.Hud.Continue;
        view._goalText = b.Hud.Count;

        var spot = AgencyJobKit.CameraSpot(b.Rooms, At + new Vector3(0f, 1.6f, -5.4f), At + new Vector3(0f, 1.25f, 0f));
        return new AgencyMinigamePlay(room, spot.Transform, game);
    }

    // A red glove with a white cuff, its knuckles toward +z (the glove turns to face each punch).
    private static void Glove(Transform glove)
    {
        AgencyDecor.Part(glove, PrimitiveType.Sphere, "Glove Fist", new Vector3(0f, 0f, 0.04f), new Vector3(0.36f, 0.34f, 0.42f), AgencyArt.Red);
        AgencyDecor.Part(glove, PrimitiveType.Sphere, "Glove Thumb", new Vector3(-0.15f, 0.04f, 0.06f), new Vector3(0.14f, 0.18f, 0.2f), AgencyArt.Red);
        AgencyDecor.Part(glove, PrimitiveType.Cylinder, "Glove Cuff", new Vector3(0f, 0f, -0.2f), new Vector3(0.3f, 0.1f, 0.3f), Color.White,
            new Vector3(90f, 0f, 0f));
        AgencyDecor.Part(glove, PrimitiveType.Cube, "Glove Lace", new Vector3(0f, 0.16f, -0.05f), new Vector3(0.05f, 0.02f, 0.2f), Color.White);
    }

    // The ring: a blue mat on its apron, corner posts and ropes along the sides and the back, the crowd on the wall
    // behind, lamps above, and the client's juice on a stool in the corner.
    private static void Ring(AgencyMinigameBuild b, Transform r)
    {
        AgencyDecor.Part(r, PrimitiveType.Cube, "Hall Floor", new Vector3(0f, -0.6f, 1f), new Vector3(20f, 0.1f, 20f), AgencyArt.Hex(0x2A1B4E));
        AgencyDecor.Part(r, PrimitiveType.Cube, "Apron", new Vector3(0f, -0.3f, 0f), new Vector3(7.4f, 0.6f, 7.4f), AgencyArt.Ink);
        AgencyDecor.Part(r, PrimitiveType.Cube, "Mat", new Vector3(0f, 0.01f, 0f), new Vector3(7f, 0.02f, 7f), AgencyArt.Hex(0x4CC9F0));
        AgencyDecor.Part(r, PrimitiveType.Cube, "Mat Logo", new Vector3(0f, 0.025f, 1.2f), new Vector3(2.4f, 0.01f, 1.2f), b.Brief.Accent);
        Color[] posts = { AgencyArt.Red, AgencyArt.Blue, Color.White, Color.White };
        var corners = new[] { new Vector3(-3.3f, 0f, 3.3f), new Vector3(3.3f, 0f, 3.3f), new Vector3(-3.3f, 0f, -3.3f), new Vector3(3.3f, 0f, -3.3f) };
        for (int i = 0; i < 4; i++)
            AgencyDecor.Part(r, PrimitiveType.Cylinder, "Corner Post", corners[i] + new Vector3(0f, 0.75f, 0f), new Vector3(0.16f, 0.75f, 0.16f), posts[i]);
        for (int k = 0; k < 3; k++)
        {
            float y = 0.45f + k * 0.42f;
            var rope = k == 1 ? Color.White : b.Brief.Accent;
            AgencyDecor.Part(r, PrimitiveType.Cube, "Rope", new Vector3(0f, y, 3.3f), new Vector3(6.6f, 0.05f, 0.05f), rope);
            for (int side = -1; side <= 1; side += 2)
                AgencyDecor.Part(r, PrimitiveType.Cube, "Rope", new Vector3(3.3f * side, y, 0f), new Vector3(0.05f, 0.05f, 6.6f), rope);
        }

        AgencyDecor.Part(r, PrimitiveType.Cube, "Hall Wall", new Vector3(0f, 3f, 7f), new Vector3(20f, 8f, 0.2f), AgencyArt.Hex(0x1B1035));
        Color[] fans = { AgencyArt.Pink, AgencyArt.Yellow, AgencyArt.Blue, AgencyArt.Lime, AgencyArt.Purple, AgencyArt.Orange };
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < 20; i++)
            {
                float fx = -7.6f + i * 0.8f + (row % 2) * 0.4f;
                AgencyDecor.Part(r, PrimitiveType.Cylinder, "Fan", new Vector3(fx, 0.9f + row * 0.7f, 6.85f), new Vector3(0.42f, 0.01f, 0.42f),
                    fans[(i * 5 + row * 3) % fans.Length], new Vector3(90f, 0f, 0f));
            }
        AgencyDecor.Part(r, PrimitiveType.Cube, "Banner", new Vector3(0f, 4.4f, 6.85f), new Vector3(6f, 1f, 0.04f), b.Brief.Accent);
        AgencyDecor.Part(r, PrimitiveType.Cube, "Banner Stripe", new Vector3(0f, 4.4f, 6.82f), new Vector3(5.4f, 0.3f, 0.02f), Color.White);
        for (int side = -1; side <= 1; side += 2)
        {
            AgencyDecor.Part(r, PrimitiveType.Cylinder, "Lamp Cord", new Vector3(1.6f * side, 4.6f, 0.5f), new Vector3(0.03f, 0.6f, 0.03f), AgencyArt.Ink);
            AgencyDecor.Part(r, PrimitiveType.Cylinder, "Lamp Shade", new Vector3(1.6f * side, 3.95f, 0.5f), new Vector3(0.7f, 0.08f, 0.7f), AgencyArt.Yellow);
        }

        var stool = AgencyProps.Group(r, "Corner Stool", new Vector3(-2.6f, 0f, 2.4f));
        AgencyDecor.Part(stool.Transform, PrimitiveType.Cylinder, "Stool", new Vector3(0f, 0.35f, 0f), new Vector3(0.5f, 0.35f, 0.5f), AgencyArt.Red);
        var shown = AgencyProps.Group(stool.Transform, "Product Spot", new Vector3(0f, 1.2f, 0f));
        shown.Transform.LocalScale = new Vector3(0.55f, 0.55f, 0.55f);
        AgencyDecor.StripColliders(AgencyProps.Product(shown.Transform, b.Brief.Shape, b.Brief.ProductColor));
    }
}

/// <summary>Moves an effect to a point and plays it there (a burst where a punch lands).</summary>
public sealed class AgencyPopAtPoint : Behaviour
{
    public AgencyPopEffect? Pop;

    public void PopAt(Vector3 point)
    {
        if (Pop == null || !Pop.IsAlive) return;
        Pop.Transform.Position = point;
        Pop.Pop();
    }
}
