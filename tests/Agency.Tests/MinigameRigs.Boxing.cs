using System.Numerics;
using Platform;
using Testing;

namespace Agency.Tests;

public static partial class MinigameRigs
{
    public sealed class Boxing
    {
        public Camera Camera = null!;
        public ZembrookMinigameCustomBoxingController Game = null!;
        public ZembrookMinigameCustomBoxingView View = null!;
        public Transform Glove = null!;
        public Transform Rest = null!;
        public SceneObject Partner = null!;
        public SceneObject ContinueHolder = null!;
        public Button Continue = null!;
        public RichText Text = null!;
        /// <summary>"punch", "arrived", "touch" (each trigger entry of the glove) and "won".</summary>
        public readonly List<string> Journal = new();
        /// <summary>The touched points the glove reported.</summary>
        public readonly List<Vector3> Touches = new();

        /// <summary>A click at the screen's middle, which aims at the origin.</summary>
        public void Tap(HeadlessFixture f) => f.Input().Click(Middle);
    }

    /// <summary>A glove (a kinematic trigger sphere of radius 0.2) resting at (0, -1, -5) and a partner (a box of 1 at
    /// the origin, which the screen's middle aims at); no sway or animator. With <paramref name="guard"/>, a second box
    /// of 1 x 1 x 1 at (0, -0.6, -2.5) stands in the glove's path. Not started.</summary>
    public static Boxing BuildBoxing(HeadlessFixture f, bool guard = false)
    {
        var rig = new Boxing();
        f.BuildScene(_ =>
        {
            rig.Camera = Camera();
            var o = new SceneObject("Boxing");
            rig.Game = o.AddComponent<ZembrookMinigameCustomBoxingController>();
            rig.Game._useBoxerRotation = false;
            rig.Rest = Kit.Child(o, "Glove Rest").Transform;
            rig.Rest.Position = new Vector3(0f, -1f, -5f);
            var glove = new SceneObject("Glove");
            glove.Transform.Position = rig.Rest.Position;
            glove.AddComponent<Rigidbody>().IsKinematic = true;
            var sphere = glove.AddComponent<SphereCollider>();
            sphere.Radius = 0.2f;
            sphere.IsTrigger = true;
            rig.Game._gloveController = glove.AddComponent<ZembrookMinigameCustomBoxingGloveController>();
            rig.Game._gloveTransform = glove.Transform;
            rig.Game._gloveInitialTransform = rig.Rest;
            rig.Glove = glove.Transform;
            // The opening punch goes to the glove's rest: it touches nothing.
            rig.Game._punchPosition = rig.Rest.Position;
            rig.Partner = new SceneObject("Partner");
            rig.Partner.AddComponent<BoxCollider>();
            if (guard)
            {
                var block = new SceneObject("Guard");
                block.Transform.Position = new Vector3(0f, -0.6f, -2.5f);
                block.AddComponent<BoxCollider>();
            }
            var hud = Hud("Boxing");
            rig.View = hud.Holder.Transform.Parent!.SceneObject.AddComponent<ZembrookMinigameCustomBoxingView>();
            rig.View._controller = rig.Game;
            rig.View._continueButtonObject = hud.Holder;
            rig.View._continueButton = hud.Button;
            rig.View._goalText = hud.Text;
            (rig.ContinueHolder, rig.Continue, rig.Text) = hud;
        });
        f.Step();
        rig.Game.OnPunchStart.AddListener(() => rig.Journal.Add("punch"));
        rig.Game.OnPunchEnd.AddListener(() => rig.Journal.Add("arrived"));
        rig.Game.OnWin.AddListener(() => rig.Journal.Add("won"));
        rig.Game._gloveController!.OnTriggerEnterEvent.AddListener(() => rig.Journal.Add("touch"));
        rig.Game._gloveController.OnTriggerEnterEventPosition.AddListener(rig.Touches.Add);
        return rig;
    }
}
