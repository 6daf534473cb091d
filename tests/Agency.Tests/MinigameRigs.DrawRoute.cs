/*
 * Builds the scene for testing the draw route minigame and returns a rig that holds references to
 * its parts. BuildDrawRoute creates and wires everything inside the scene callback, runs one
 * frame, and then hooks the journal to the win and pickup events. A test starts the game itself,
 * clicks on world positions through PressAt and reads the journal for the order of events.
 */
using System.Numerics;
using Platform;
using Testing;

namespace Agency.Tests;

public static partial class MinigameRigs
{
    public sealed class DrawRoute
    {
        public Camera Camera = null!;
        public ZembrookMinigameCustomDrawRouteController Game = null!;
        public ZembrookMinigameCustomDrawRouteView View = null!;
        public Transform Airplane = null!;
        public Rigidbody2D Body = null!;
        public readonly List<ZembrookMinigameCustomDrawRoutePackageController> Packages = new();
        public ZembrookMinigameCustomDrawRoutePackageController Hidden = null!;
        public SceneObject ContinueHolder = null!;
        public Button Continue = null!;
        public readonly List<string> Journal = new();

        public Vector2 ScreenOfWorld(Vector3 world) => ScreenOf(Camera, world);

        /// <summary>Presses at a point of the plane z = 0 and lets go two frames later.</summary>
        public void PressAt(HeadlessFixture f, Vector3 world)
        {
            // The click is given in screen pixels, so the world point goes through the rig's
            // camera first. The three steps then run the frames of the press and the release
            // before the caller looks at the result.
            f.Input().Click(ScreenOfWorld(world));
            f.Step(3);
        }
    }

    /// <summary>An airplane at the origin (a 2D circle of radius 0.25, no gravity) and packages (2D trigger boxes of
    /// 0.5) at (3, 0) and (-2, 2); a third package at (0, -3) is inactive before the first frame. Not started.</summary>
    public static DrawRoute BuildDrawRoute(HeadlessFixture f)
    {
        var rig = new DrawRoute();
        f.BuildScene(_ =>
        {
            rig.Camera = Camera();
            var o = new SceneObject("Draw Route");
            rig.Game = o.AddComponent<ZembrookMinigameCustomDrawRouteController>();
            var plane = new SceneObject("Airplane");
            plane.AddComponent<ZembrookMinigameCustomDrawRouteAirplaneController>();
            rig.Body = plane.AddComponent<Rigidbody2D>();
            rig.Body.GravityScale = 0f;
            plane.AddComponent<CircleCollider2D>().Radius = 0.25f;
            rig.Airplane = plane.Transform;
            rig.Game._airplaneTransform = plane.Transform;
            rig.Game._airplaneRigidbody = rig.Body;
            var root = Kit.Child(o, "Packages");
            rig.Game._packageRootTransform = root.Transform;
            foreach (var at in new[] { new Vector3(3f, 0f, 0f), new Vector3(-2f, 2f, 0f), new Vector3(0f, -3f, 0f) })
            {
                var package = Kit.Child(root, "Package");
                package.Transform.Position = at;
                var box = package.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(0.5f, 0.5f);
                box.IsTrigger = true;
                var controller = package.AddComponent<ZembrookMinigameCustomDrawRoutePackageController>();
                // Of the three heights 0, 2 and -3 just the last is below -1, so the package at
                // (0, -3) becomes Hidden. It stays out of Packages, which leaves index 0 at (3, 0)
                // and index 1 at (-2, 2), and it gets no pickup listener below.
                if (at.Y < -1f)
                {
                    rig.Hidden = controller;
                    package.SetActive(false);
                }
                else rig.Packages.Add(controller);
            }
            var hud = Hud("Draw Route");
            rig.View = hud.Holder.Transform.Parent!.SceneObject.AddComponent<ZembrookMinigameCustomDrawRouteView>();
            rig.View._drawRouteController = rig.Game;
            rig.View._continueButtonObject = hud.Holder;
            rig.View._continueButton = hud.Button;
            rig.ContinueHolder = hud.Holder;
            rig.Continue = hud.Button;
        });
        f.Step();
        rig.Game.OnWin.AddListener(() => rig.Journal.Add("won"));
        for (int i = 0; i < rig.Packages.Count; i++)
        {
            // Each handler needs its own copy: closures in a for loop share one i, so with two
            // packages both would log "picked 2" once the loop has ended.
            int k = i;
            rig.Packages[i].OnPickup.AddListener(() => rig.Journal.Add("picked " + k));
        }
        return rig;
    }
}
