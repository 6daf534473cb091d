using System.Numerics;
using Platform;
using Testing;
using StateType = ZembrookMinigameCustomControllerBase.StateType;

namespace Agency.Tests;

public class MazeMinigameTests
{
    // The worked example: the goal row on top, a passage row with one opening on the left, the start row below.
    private const string Example = "G__\n_XX\nS__";

    /// <summary>The maze under a root at the origin, walked by a mannequin picked in a model selection; cells of 6,
    /// the camera service's camera at (0, 20, -20); the minimap (markers and templates) and the view.</summary>
    private sealed class Rig
    {
        public ZembrookMinigameCustomMazeController Game = null!;
        public ZembrookMinigameCustomMazeView View = null!;
        public ZembrookMinigameCustomMazeMinimapView Minimap = null!;
        public SwipeGestureRecognizer Swipes = null!;
        public Transform Walker = null!, CameraTransform = null!, MinimapParent = null!;
        public RectTransform GoalMarker = null!, CurrentMarker = null!;
        public Animator Animator = null!;
        public SceneObject ContinueHolder = null!, MinimapObject = null!;
        public ZembrookModelSelectionMainController Selection = null!;
        public readonly List<string> Journal = new();
        public readonly List<Vector2> Path = new();

        public void Swipe(HeadlessFixture f, SwipeDirection direction)
        {
            Swipes.OnSwipeCompleted.Invoke(direction);
            f.Step();
        }

        public bool Plays(string state)
        {
            var info = Animator.IsInTransition(0) ? Animator.GetNextAnimatorStateInfo(0) : Animator.GetCurrentAnimatorStateInfo(0);
            return info.IsName(state);
        }
    }

    private static readonly Vector3 CameraAt = new(0f, 20f, -20f);

    private static Rig Build(HeadlessFixture f, string layout = Example, bool pickModel = true, Action<ZembrookMinigameCustomMazeController>? configure = null)
    {
        var rig = new Rig();
        SceneObject nodeTemplate, linkTemplate;
        using (f.Runtime.BeginTemplateBuild())
        {
            nodeTemplate = new SceneObject("Node", rectTransform: true);
            linkTemplate = new SceneObject("Link", rectTransform: true);
        }
        f.BuildScene(_ =>
        {
            var camera = MinigameRigs.Camera();
            rig.CameraTransform = camera.Transform;
            rig.CameraTransform.Position = CameraAt;
            rig.Swipes = new SceneObject("Swipes").AddComponent<SwipeGestureRecognizer>();

            var casting = new SceneObject("Casting");
            rig.Selection = casting.AddComponent<ZembrookModelSelectionMainController>();
            var candidate = Kit.Child(casting, "Model A");
            var model = candidate.AddComponent<ZembrookModelSelectionController>();
            var figure = Mannequin.Create("Figure", Color.White, MannequinController.Create());
            figure.Transform.SetParent(candidate.Transform, false);
            model.ModelObject = figure;
            rig.Animator = figure.GetComponent<Animator>()!;
            if (pickModel) rig.Selection.SelectedModelList.Add(model);

            var o = new SceneObject("Maze");
            rig.Game = o.AddComponent<ZembrookMinigameCustomMazeController>();
            rig.Walker = Kit.Child(o, "Walker").Transform;
            var g = rig.Game;
            g._swipeGestureRecognizer = rig.Swipes;
            g._travelTransformRoot = rig.Walker;
            g._connectivityDataText = layout;
            g._animationController = o.AddComponent<ZembrookMinigameCustomMazeCharacterAnimationController>();

            var hud = MinigameRigs.Hud("Maze");
            var canvas = hud.Holder.Transform.Parent!.SceneObject;
            rig.View = canvas.AddComponent<ZembrookMinigameCustomMazeView>();
            rig.View._mazeController = g;
            rig.View._continueButtonObject = hud.Holder;
            rig.View._continueButton = hud.Button;
            rig.ContinueHolder = hud.Holder;
            rig.MinimapObject = new SceneObject("Minimap", rectTransform: true);
            rig.MinimapObject.Transform.SetParent(canvas.Transform, false);
            rig.View._minimapObject = rig.MinimapObject;
            rig.Minimap = rig.MinimapObject.AddComponent<ZembrookMinigameCustomMazeMinimapView>();
            rig.Minimap._mazeController = g;
            rig.Minimap._positionOffset = new Vector3(10f, 20f, 0f);
            rig.MinimapParent = Kit.Child(rig.MinimapObject, "Cells").Transform;
            rig.Minimap._instanceParentTransform = rig.MinimapParent;
            rig.Minimap._nodeTemplate = nodeTemplate;
            rig.Minimap._connectionTemplate = linkTemplate;
            rig.GoalMarker = (RectTransform)new SceneObject("Goal Marker", rectTransform: true).Transform;
            rig.GoalMarker.SetParent(rig.MinimapObject.Transform, false);
            rig.CurrentMarker = (RectTransform)new SceneObject("Current Marker", rectTransform: true).Transform;
            rig.CurrentMarker.SetParent(rig.MinimapObject.Transform, false);
            rig.Minimap._goalTransform = rig.GoalMarker;
            rig.Minimap._currentTransform = rig.CurrentMarker;
            g._minimapView = rig.Minimap;
            configure?.Invoke(g);
        });
        f.Step();
        rig.Game.OnWin.AddListener(() => rig.Journal.Add("won"));
        rig.Game.OnLose.AddListener(() => rig.Journal.Add("lost"));
        rig.Game.OnContinue.AddListener(() => rig.Journal.Add("continue"));
        rig.Game.OnNodePositionChanged.AddListener(p => rig.Path.Add(p));
        return rig;
    }

    private static string Describe(ZembrookMinigameCustomMazeController game)
    {
        var parts = new List<string>();
        foreach (var node in game.NodeDataList)
            parts.Add(node.Position.X + "," + node.Position.Y + ":" + string.Join("", node.ConnectionList.Select(d => d.ToString()[0])));
        return string.Join(" ", parts) + " start " + game.InitialNodePosition.X + "," + game.InitialNodePosition.Y
            + " goal " + game.GoalNodePosition.X + "," + game.GoalNodePosition.Y;
    }

    // Cells bottom row first, left to right, each with its exits (Left, Right, Up, Down) as found, then start and goal.
    [Theory]
    // the worked example, with and without ";" between the characters, and with Windows line ends
    [InlineData("G__\n_XX\nS__", "0,0:RU 1,0:L 0,1:RD 1,1:L start 0,0 goal 0,1", false)]
    [InlineData("G;_;_\n_;X;X\nS;_;_", "0,0:RU 1,0:L 0,1:RD 1,1:L start 0,0 goal 0,1", false)]
    [InlineData("G__\r\n_XX\r\nS__\r\n", "0,0:RU 1,0:L 0,1:RD 1,1:L start 0,0 goal 0,1", false)]
    // a line of only ";" keeps its place: as the last line it is row 0, which holds no cells
    [InlineData("G__\n_XX\nS__\nXXX\n;;;", "0,1:RU 1,1:L 0,2:RD 1,2:L start 0,1 goal 0,2", false)]
    // ... and as a passage row it opens nothing
    [InlineData("G__\n;;;\nS__", "0,0:R 1,0:L 0,1:R 1,1:L start 0,0 goal 0,1", false)]
    // a blank line is dropped: the example with one in it is the example
    [InlineData("G__\n\n_XX\nS__", "0,0:RU 1,0:L 0,1:RD 1,1:L start 0,0 goal 0,1", false)]
    // ... and it shifts the parity above it: the start's line becomes a passage row, so the start keeps its default
    // and the passage it opens from the goal's row leads nowhere (closed, with an error)
    [InlineData("S__\n\nG__", "0,0:R 1,0:L start 1,0 goal 0,0", true)]
    // no "S" and no "G": the defaults stay
    [InlineData("___", "0,0:R 1,0:L start 1,0 goal 0,3", false)]
    // a passage row shorter than the cells beside it is closed past its end; nothing is read outside a line
    [InlineData("___\n_\nS_G", "0,0:RU 1,0:L 0,1:RD 1,1:L start 0,0 goal 1,0", false)]
    // a wall character that is not in the passable list: "X" between cells, and "S" or "G" only mark the cell
    [InlineData("SXG", "0,0: 1,0: start 0,0 goal 1,0", false)]
    public void The_layout_text_is_read_into_cells_and_their_exits(string layout, string expected, bool deadPassage)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, layout);
        rig.Game.ParseNodeData();
        Assert.Equal(expected, Describe(rig.Game));
        Assert.Equal(deadPassage, f.Errors.Any(e => e.Contains("lead to no open cell", StringComparison.Ordinal)));
    }

    [Fact]
    public void Swipes_walk_the_open_passages_with_the_camera_and_the_minimap_following_and_the_goal_wins_on_arrival()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        rig.Game.CustomStart();
        // Cell (0, 0) with the offset (-1, 0) stands at x -6.
        Assert.Equal(new Vector3(-6f, 0f, 0f), rig.Walker.Position);
        Assert.Equal(rig.Walker.Position + new Vector3(0f, 1f, -2f), rig.CameraTransform.Position);
        Assert.True(rig.Plays("Idle"));
        // Four cells, links drawn once from the left or lower cell: (0,0) right and up, (0,1) right.
        Assert.Equal(7, rig.Minimap.InstanceList.Count);
        Assert.Equal(new Vector3(10f, 20f + 150f, 0f), rig.GoalMarker.LocalPosition);
        Assert.Equal(new Vector3(10f, 20f, 0f), rig.CurrentMarker.LocalPosition);
        Assert.True(rig.MinimapObject.ActiveSelf);

        // Toward a wall: nothing.
        rig.Swipe(f, SwipeDirection.Down);
        rig.Swipe(f, SwipeDirection.Left);
        Assert.Empty(rig.Path);
        Assert.Equal(new Vector3(-6f, 0f, 0f), rig.Walker.Position);

        // Right, and a swipe during the step is ignored.
        rig.Swipe(f, SwipeDirection.Right);
        Assert.False(rig.Game.CanUseGestures);
        f.StepSeconds(0.5f);
        Assert.Equal(-3f, rig.Walker.Position.X, 0);
        Assert.Equal(0.5f, rig.Path[^1].X, 1);
        Assert.Equal(rig.Path[^1].X * 150f + 10f, rig.CurrentMarker.LocalPosition.X, 3);
        Assert.True(rig.Plays("Walk"));
        rig.Swipe(f, SwipeDirection.Left);
        f.StepSeconds(0.6f);
        Assert.Equal(new Vector2Int(1, 0), rig.Game.CurrentNodePosition);
        Assert.Equal(Vector3.Zero, rig.Walker.Position);
        Assert.Equal(new Vector2(1f, 0f), rig.Path[^1]);
        Assert.True(rig.Game.CanUseGestures);

        // No way up from (1, 0); back left, then up to the goal, which wins at the end of the step.
        rig.Swipe(f, SwipeDirection.Up);
        Assert.True(rig.Game.CanUseGestures);
        rig.Swipe(f, SwipeDirection.Left);
        f.StepSeconds(1.1f);
        rig.Swipe(f, SwipeDirection.Up);
        f.StepSeconds(0.9f);
        Assert.Equal(StateType.Playing, rig.Game.CurrentState);
        f.StepSeconds(0.2f);
        Assert.Equal(StateType.Won, rig.Game.CurrentState);
        Assert.Equal(new Vector3(-6f, 0f, 6f), rig.Walker.Position);
        Assert.Equal(rig.Walker.Position + new Vector3(0f, 1f, -2f), rig.CameraTransform.Position);
        Assert.False(rig.Game.CanUseGestures);
        Assert.False(rig.MinimapObject.ActiveSelf);
        Assert.True(rig.ContinueHolder.ActiveSelf);
        Assert.Equal(1f, rig.Game.Score);
        rig.Swipe(f, SwipeDirection.Down);
        Assert.Equal(new Vector2Int(0, 1), rig.Game.CurrentNodePosition);

        // The stage ends from the continue button: the camera goes back where it was before the play.
        rig.View.OnContinueClick();
        Assert.Equal(new[] { "won", "continue" }, rig.Journal);
        Assert.Equal(CameraAt, rig.CameraTransform.Position);
        Assert.Empty(f.Errors);
    }

    // As written the first start's unsetup put the camera at the position saved before any setup (zero), and the setup
    // then saved that zero as the place to go back to.
    [Fact]
    public void A_restart_puts_the_camera_back_where_it_was_before_the_first_play()
    {
        using var f = new HeadlessFixture();
        var rig = Build(f);
        rig.Game.CustomStart();
        Assert.NotEqual(CameraAt, rig.CameraTransform.Position);
        rig.Swipe(f, SwipeDirection.Right);
        f.StepSeconds(1.2f);
        rig.Game.CustomUnsetup();
        Assert.Equal(CameraAt, rig.CameraTransform.Position);
        rig.Game.CustomStart();
        Assert.Equal(new Vector2Int(0, 0), rig.Game.CurrentNodePosition);
        Assert.Equal(new Vector3(-6f, 0f, 0f), rig.Walker.Position);
        rig.Game.CustomUnsetup();
        Assert.Equal(CameraAt, rig.CameraTransform.Position);
    }

    [Theory]
    [InlineData("no model", Example, "no model has been picked to walk the maze")]
    [InlineData("start not open", "G__\n_XX\nS__", "the start cell (0, 0) is not an open cell of the layout")]
    [InlineData("goal not open", "X__\n_XX\nS__", "the goal cell (0, 3) is not an open cell of the layout")]
    [InlineData("empty layout", "", "the start cell (1, 0) is not an open cell of the layout")]
    public void A_maze_that_cannot_be_walked_is_logged_and_lost(string fault, string layout, string message)
    {
        using var f = new HeadlessFixture();
        var rig = Build(f, layout, pickModel: fault != "no model", configure: g =>
        {
            if (fault == "start not open") g._passableCharList = new List<char> { '_', 'G' };
        });
        rig.Game.CustomStart();
        rig.Swipe(f, SwipeDirection.Up);
        f.Step();
        Assert.Equal(StateType.Lost, rig.Game.CurrentState);
        Assert.Contains(f.Errors, e => e.Contains(message, StringComparison.Ordinal) && e.Contains("the minigame is lost", StringComparison.Ordinal));
        Assert.Empty(rig.Path);
        Assert.True(rig.ContinueHolder.ActiveSelf);
        Assert.Equal(0f, rig.Game.Score);
        rig.View.OnContinueClick();
        Assert.Equal(new[] { "lost", "continue" }, rig.Journal);
    }
}
