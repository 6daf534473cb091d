/*
 * Plays the signing minigame headlessly with simulated pointer input and checks counting, paper
 * slides, restart, winning and losing. Build assembles controller, painter, papers and view into a
 * Rig and wires the controller's events into its Journal, but does not start the game; a test
 * calls CustomStart, sends input through the fixture and steps frames before it reads state.
 * Positions given in paper units go through Rig.Screen to become pointer positions. Paint is
 * checked by reading the render texture back, and the order of events by joining the Journal into
 * one string.
 */
using System.Numerics;
using Platform;
using Testing;
using CustomStateType = ZembrookMinigameCustomSigningController.CustomStateType;
using StateType = ZembrookMinigameCustomControllerBase.StateType;

namespace Agency.Tests;

public class SigningMinigameTests
{
    /// <summary>
    /// Papers and signing areas sit on separate layers because the game looks for them with
    /// different masks: 1 &lt;&lt; 9 for painting and the pencil, 1 &lt;&lt; 8 for the signing hit.
    /// If the two were equal, a touch anywhere on a paper could pass for a signature.
    /// </summary>
    private const int PaperLayer = 9;
    private const int AreaLayer = 8;

    /// <summary>Papers of 4 x 3 at z = 0 in front of the rig's camera, the next ones 6 to the right; each a paint quad
    /// (its paint-texture object) and a signing area in its lower right corner, x 0.4..2 and y -1.5..-0.5. One painter
    /// of 32 x 24 pixels, cleared white, painting red.</summary>
    private sealed class Rig
    {
        /// <summary>
        /// The null! members are empty until Build fills them inside the scene callback, so a Rig
        /// is usable just after Build returns.
        /// </summary>
        public Camera Camera = null!;
        public ZembrookMinigameCustomSigningController Game = null!;
        public ZembrookMinigameCustomSigningView View = null!;
        public UVPaintingController Painter = null!;
        public UVPaintingSimpleInputController Input = null!;
        public Transform Pencil = null!;
        public readonly List<Transform> Papers = new();
        public readonly List<SceneObject> PaintQuads = new();
        public SceneObject ContinueHolder = null!;
        public RichText Text = null!;
        /// <summary>
        /// Receives one word per controller event, in the order raised, so a single joined string
        /// proves both which events came and their sequence.
        /// </summary>
        public readonly List<string> Journal = new();

        /// <summary>
        /// Adds the offset to the paper's position at the moment of the call, then projects it
        /// through the camera. A point taken before a slide is therefore not the point the same
        /// call gives after it.
        /// </summary>
        public Vector2 Screen(float x, float y, int paper = 0) => MinigameRigs.ScreenOf(Camera, Papers[paper].Position + new Vector3(x, y, 0f));

        public Vector2 InArea => Screen(1.2f, -1f);
        public Vector2 OnPaperOutsideArea => Screen(-1.2f, 0.8f);

        /// <summary>
        /// Reads the whole render texture back and counts strong red with little green. The green
        /// test matters: the cleared sheet is white, whose red channel is high as well, so red
        /// alone would count the blank sheet.
        /// </summary>
        public int RedPixels()
        {
            int n = 0;
            foreach (var p in Graphics.Device.ReadPixels(Painter.RT!))
                if (p.R > 200 && p.G < 100) n++;
            return n;
        }
    }

    /// <summary>
    /// Creates the scene, runs one frame and then attaches the journal listeners. The configure
    /// callback runs last inside the scene callback, so it can undo any default set here before
    /// that first frame.
    /// </summary>
    private static Rig Build(HeadlessFixture f, int papers = 3, Action<Rig>? configure = null)
    {
        var rig = new Rig();
        f.BuildScene(_ =>
        {
            rig.Camera = MinigameRigs.Camera();
            var o = new SceneObject("Signing");
            rig.Game = o.AddComponent<ZembrookMinigameCustomSigningController>();
            rig.Game._layerMask = 1 << AreaLayer;
            // One slide moves a paper by this much, and the waiting papers are spaced by its
            // opposite: with -6, paper i starts at x = 6 * i, giving 0, 6 and 12.
            rig.Game._transitionOffset = new Vector3(-6f, 0f, 0f);
            rig.Game._transitionDuration = 0.5f;
            // A linear curve keeps the expected positions simple: at half of the 0.5 s the papers
            // have moved half of the offset.
            rig.Game._transitionCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            // One material object is handed to the painter and to the quads of all papers, so they
            // share one painted surface. That is why the tests also check which quad is active.
            var surface = new Material(Shader.Find("Unlit/Texture")) { Name = "Paper Surface" };
            var painterObject = Kit.Child(o, "Painter");
            rig.Painter = painterObject.AddComponent<UVPaintingController>();
            // With a paper of 4 x 3 units this gives 8 pixels per unit in both directions, and the
            // brush of 0.1 in UV covers about 3 x 2 pixels, enough for a stroke to show in
            // RedPixels.
            rig.Painter.ResolutionX = 32;
            rig.Painter.ResolutionY = 24;
            rig.Painter.RTMaterial = UVPaintShader.CreateMaterial();
            rig.Painter.RTMeshMaterial = surface;
            rig.Painter.PaintColor = Color.Red;
            rig.Painter.BrushUVSizeX = rig.Painter.BrushUVSizeY = 0.1f;
            rig.Input = painterObject.AddComponent<UVPaintingSimpleInputController>();
            rig.Input.UVPaintingController = rig.Painter;
            rig.Input.LayerMask = 1 << PaperLayer;
            // Built switched off, so the paint seen later depends on the game bringing this input
            // into use.
            rig.Input.Enabled = false;
            rig.Game._uvPaintingController = rig.Painter;
            rig.Game._uvPaintingSimpleInputController = rig.Input;
            for (int i = 0; i < papers; i++)
            {
                var root = Kit.Child(o, "Paper " + i);
                var quad = Primitives.CreatePrimitive(PrimitiveType.Quad);
                quad.Name = "Paint " + i;
                quad.Layer = PaperLayer;
                quad.Transform.SetParent(root.Transform, false);
                quad.Transform.LocalScale = new Vector3(4f, 3f, 1f);
                // Must be the shared material: a copy for this renderer would no longer be the
                // object the painter was given.
                quad.GetComponent<MeshRenderer>()!.SharedMaterial = surface;
                var area = Kit.Child(root, "Signing Area");
                area.Layer = AreaLayer;
                // Centre 1.2 with width 1.6 gives x from 1.2 - 0.8 = 0.4 to 2, and centre -1 with
                // height 1 gives y from -1.5 to -0.5. The stroke rows depend on these edges.
                area.Transform.LocalPosition = new Vector3(1.2f, -1f, 0f);
                area.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1f, 0.2f);
                rig.Papers.Add(root.Transform);
                rig.PaintQuads.Add(quad);
                // The two lists run in parallel: the same index must mean the same paper in both,
                // so add to or remove from them together.
                rig.Game._rootTransformList.Add(root.Transform);
                rig.Game._paintTextureObjectList.Add(quad);
            }
            rig.Pencil = Kit.Child(o, "Pencil").Transform;
            rig.Game._pencilTransform = rig.Pencil;
            rig.Game._pencilLayerMask = 1 << PaperLayer;
            var hud = MinigameRigs.Hud("Signing");
            // The view goes on the parent of the button holder, because the holder itself is
            // switched off while there is nothing to continue; a view placed on it would go
            // inactive with it.
            rig.View = hud.Holder.Transform.Parent!.SceneObject.AddComponent<ZembrookMinigameCustomSigningView>();
            rig.View._signingController = rig.Game;
            rig.View._continueButtonObject = hud.Holder;
            rig.View._continueButton = hud.Button;
            rig.View._goalText = hud.Text;
            rig.ContinueHolder = hud.Holder;
            rig.Text = hud.Text;
            configure?.Invoke(rig);
        });
        f.Step();
        // Attached after the first frame but before CustomStart, which the tests call themselves,
        // so nothing of the play is missed.
        rig.Game.OnHitTargetArea.AddListener(() => rig.Journal.Add("signed"));
        rig.Game.OnWin.AddListener(() => rig.Journal.Add("won"));
        rig.Game.OnContinue.AddListener(() => rig.Journal.Add("continue"));
        return rig;
    }

    // A stroke: pressed at the first point, dragged through the others one frame each, released after the last.
    private static void Stroke(HeadlessFixture f, params Vector2[] points)
    {
        // The second argument of MoveTo and ReleaseButton is a frame offset. For three points the
        // press is at 0, the moves at 1 and 2 and the release at 3; stepping 3 + 2 frames runs
        // past the release, so the pointer is up when the method returns.
        var input = f.Input();
        input.MoveTo(points[0]).PressButton(0);
        for (int i = 1; i < points.Length; i++) input.MoveTo(points[i], i);
        input.ReleaseButton(0, points.Length);
        f.Step(points.Length + 2);
    }

    public static IEnumerable<object[]> Strokes()
    {
        // points on the front paper (x, y from its centre), counted, the journal
        yield return new object[] { new[] { (0.6f, -1f), (1.2f, -0.8f), (1.8f, -1.2f) }, 1, "signed" };
        // Stays at y 0.8 and higher, far above the area's top edge at -0.5, so it paints without
        // signing.
        yield return new object[] { new[] { (-1.8f, 0.8f), (0f, 0.9f), (1.8f, 1.2f) }, 0, "" };
        // At the height of the area but stopping at x = 0.2, short of its left edge at 0.4: a near
        // miss on the same paper.
        yield return new object[] { new[] { (-1.8f, -1f), (-0.8f, -1f), (0.2f, -1f) }, 0, "" };
        // dragged into the area from outside it; then kept down across it: one paper
        yield return new object[] { new[] { (-1.8f, -1f), (0.2f, -1f), (1f, -1f), (1.6f, -0.7f), (1.9f, -1.3f) }, 1, "signed" };
    }

    /// <summary>
    /// Each row gives the path, the expected count and the expected journal. The remaining
    /// expectations are derived from the count: 1 means the button is shown and the game waits for
    /// the switch, 0 means it still waits for a hit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Strokes))]
    public void A_stroke_signs_the_paper_once_it_touches_the_signing_area_and_paints_wherever_it_goes((float, float)[] path, int counted, string journal)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        rig.Game.CustomStart();
        f.Step();
        // Proves the sheet is blank before the stroke, so the red found afterwards must come from
        // it.
        Assert.Equal(0, rig.RedPixels());

        var points = new Vector2[path.Length];
        for (int i = 0; i < path.Length; i++) points[i] = rig.Screen(path[i].Item1, path[i].Item2);
        Stroke(f, points);

        Assert.Equal(counted, rig.Game.CurrentCount);
        Assert.Equal(journal, string.Join(" ", rig.Journal));
        Assert.Equal(counted == 1, rig.ContinueHolder.ActiveSelf);
        Assert.Equal(counted + " / 3", rig.Text.Text);
        Assert.Equal(counted == 1 ? CustomStateType.WaitingForSwitchToNextPaper : CustomStateType.WaitingToHitTargetArea, rig.Game.CurrentCustomState);
        Assert.True(rig.RedPixels() > 0, "the stroke left no paint");
        // The pencil rests where the finger last was on the paper.
        var last = rig.Papers[0].Position + new Vector3(path[^1].Item1, path[^1].Item2, 0f);
        Assert.True(Vector3.Distance(last, rig.Pencil.Position) < 1e-3f, "pencil at " + rig.Pencil.Position);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Continue_slides_the_next_paper_in_clean_and_a_finger_held_through_the_slide_signs_only_after_it_is_lifted()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        rig.Game.CustomStart();
        // The layout is already in place when CustomStart returns; no frame has been stepped in
        // between.
        Assert.Equal(new[] { 0f, 6f, 12f }, rig.Papers.Select(p => p.Position.X));

        // Signed, and the finger stays down on the signing area while the button is pressed and the papers slide.
        f.Input().MoveTo(rig.InArea).PressButton(0);
        f.Step(2);
        Assert.Equal(1, rig.Game.CurrentCount);
        Assert.True(rig.RedPixels() > 0);
        rig.View.OnContinueClick();
        Assert.False(rig.ContinueHolder.ActiveSelf);
        Assert.Equal(CustomStateType.WaitingForTransition, rig.Game.CurrentCustomState);
        // Half way after 0.25 s: the slide's first step is taken when it starts.
        f.Step(14);
        // 15 steps of 1/60 s make 0.25 s, half of the 0.5 s duration, so the linear curve gives
        // 0.5 * -6 = -3.
        Assert.Equal(-3f, rig.Papers[0].Position.X, 3);
        // Brings the total to about 0.55 s, just beyond the end of the slide.
        f.StepSeconds(0.3f);

        // The signed paper went behind the front one (where the third now waits too), the next one is in front with a
        // clean sheet.
        Assert.Equal(new[] { 6f, 0f, 6f }, rig.Papers.Select(p => MathF.Round(p.Position.X, 3)));
        // The paint quad is active on the front paper alone; the others share its material and
        // would show the same strokes.
        Assert.Equal(new[] { false, true, false }, rig.PaintQuads.Select(q => q.ActiveSelf));
        Assert.Equal(1, rig.Game.CurrentRootIndex);
        // The slide ended with the button still down, so the game first waits for a release. Three
        // more held frames must leave the count at 1, otherwise one long press would sign paper
        // after paper.
        Assert.Equal(CustomStateType.WaitingForUp, rig.Game.CurrentCustomState);
        f.Step(3);
        Assert.Equal(1, rig.Game.CurrentCount);

        // Lifted and pressed again on the area: the second paper is signed.
        f.Input().ReleaseButton(0);
        f.Step(2);
        Assert.Equal(CustomStateType.WaitingToHitTargetArea, rig.Game.CurrentCustomState);
        Stroke(f, rig.InArea);
        Assert.Equal(2, rig.Game.CurrentCount);

        // Lifted during the slide: the third paper can be signed at once.
        rig.View.OnContinueClick();
        f.StepSeconds(0.6f);
        Assert.Equal(CustomStateType.WaitingToHitTargetArea, rig.Game.CurrentCustomState);
        Stroke(f, rig.InArea);
        // The third signature reaches the goal, so the state goes to Won instead of waiting for
        // another switch.
        Assert.Equal(StateType.Won, rig.Game.CurrentState);
        Assert.True(rig.ContinueHolder.ActiveSelf);

        // After the win the pencil still follows, no paper counts, and the continue button completes.
        Stroke(f, rig.Screen(-1f, 1f), rig.InArea);
        Assert.Equal(3, rig.Game.CurrentCount);
        rig.View.OnContinueClick();
        // The continue click was made three times but is journalled once: the first two moved the
        // papers on, and the one after the win raised OnContinue. The last "signed" comes before
        // "won", and the stroke after the win adds nothing.
        Assert.Equal("signed signed signed won continue", string.Join(" ", rig.Journal));
        Assert.Equal(1f, rig.Game.Score);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Two_papers_cycle_each_slides_out_goes_behind_and_comes_to_the_front_again()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, papers: 2);
        rig.Game.CustomStart();
        var seen = new List<string>();
        for (int round = 0; round < 2; round++)
        {
            // Two signatures do not reach the goal here, so the second round slides as well. Round
            // one takes paper 0 from 0 to -6 and then behind at 6 while paper 1 comes to 0; round
            // two swaps them back.
            Stroke(f, rig.InArea);
            rig.View.OnContinueClick();
            f.StepSeconds(0.6f);
            seen.Add(string.Join(",", rig.Papers.Select(p => MathF.Round(p.Position.X, 3))) + " front " + rig.Game.CurrentRootIndex);
        }
        Assert.Equal(new[] { "6,0 front 1", "0,6 front 0" }, seen);
        Assert.Equal(2, rig.Game.CurrentCount);
    }

    // A restart in the middle of a slide lays the stack out from the first paper again, on a clean sheet shown on it.
    [Fact]
    public void A_restart_during_a_slide_lays_the_papers_out_from_the_first_on_a_clean_sheet()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        rig.Game.CustomStart();
        Stroke(f, rig.InArea);
        rig.View.OnContinueClick();
        f.StepSeconds(0.6f);
        Stroke(f, rig.InArea);
        rig.View.OnContinueClick();
        // 0.2 s of a 0.5 s slide, so the restart finds the papers between two resting places, with
        // paper 1 as the front one.
        f.StepSeconds(0.2f);

        rig.Game.CustomStart();
        // Waits longer than a full slide on purpose: if the interrupted slide were still running,
        // it would have moved the papers off 0, 6 and 12 by now.
        f.StepSeconds(0.6f);
        Assert.Equal(new[] { 0f, 6f, 12f }, rig.Papers.Select(p => MathF.Round(p.Position.X, 3)));
        Assert.Equal(new[] { true, false, false }, rig.PaintQuads.Select(q => q.ActiveSelf));
        Assert.Equal(0, rig.RedPixels());
        Assert.Equal("0 / 3", rig.Text.Text);
        Assert.False(rig.ContinueHolder.ActiveSelf);
        Assert.Equal(CustomStateType.WaitingToHitTargetArea, rig.Game.CurrentCustomState);
        Stroke(f, rig.InArea);
        Assert.Equal(1, rig.Game.CurrentCount);
    }

    /// <summary>
    /// Each row breaks one thing through configure and names the message expected for it. The loss
    /// must be reported in the same log entry as its cause.
    /// </summary>
    [Theory]
    [InlineData("no paper", "there is no paper")]
    [InlineData("one paint object short", "there are 3 papers but 2 paint-texture objects")]
    [InlineData("goal 0", "the goal count 0 is below 1")]
    [InlineData("no painter", "the painter or its input is missing")]
    public void A_signing_that_cannot_be_played_is_logged_and_lost(string fault, string message)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, configure: r =>
        {
            switch (fault)
            {
                // Clears both lists, so their lengths still agree and the missing paper is the
                // thing reported, not a mismatch.
                case "no paper": r.Game._rootTransformList.Clear(); r.Game._paintTextureObjectList.Clear(); break;
                case "one paint object short": r.Game._paintTextureObjectList.RemoveAt(2); break;
                case "goal 0": r.Game._goalCount = 0; break;
                default: r.Game._uvPaintingController = null; break;
            }
        });
        rig.Game.CustomStart();
        f.Step(2);
        Assert.Equal(StateType.Lost, rig.Game.CurrentState);
        Assert.Contains(f.Errors, e => e.Contains(message, StringComparison.Ordinal) && e.Contains("the minigame is lost", StringComparison.Ordinal));
        Assert.True(rig.ContinueHolder.ActiveSelf);
        rig.View.OnContinueClick();
        // A lost game still lets the player leave: the click raises OnContinue, with no "signed"
        // or "won" before it.
        Assert.Equal("continue", string.Join(" ", rig.Journal));
        Assert.Equal(0f, rig.Game.Score);
    }
}
