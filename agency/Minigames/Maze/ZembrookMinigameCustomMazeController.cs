using System.Collections;
using System.Globalization;
using System.Numerics;
using Platform;

/// <summary>
/// The maze minigame: the model picked earlier in the job walks a maze on a grid, one cell per swipe, while the
/// camera follows and a minimap shows the maze, the goal and the walker. The maze is a short layout text: rows of
/// cells (with the passages between neighbours) alternating with rows of the passages between rows. Reaching the
/// goal cell wins.
/// </summary>
public class ZembrookMinigameCustomMazeController : ZembrookMinigameCustomControllerBase
{
    internal const string MoveRoutine = "MoveCRT";

    /// <summary>One open cell of the maze: its column and row (row 0 at the bottom) and the directions a step may
    /// leave it in.</summary>
    [Serializable]
    public sealed class NodeData
    {
        public Vector2Int Position;
        public List<SwipeDirection> ConnectionList = new();
    }

    [ContentField] internal SwipeGestureRecognizer? _swipeGestureRecognizer;
    [ContentField] internal ZembrookMinigameCustomMazeCharacterAnimationController? _animationController;
    [ContentField] internal ZembrookMinigameCustomMazeMinimapView? _minimapView;
    [ContentField] internal float _travelTimePerCell = 1f;
    [ContentField] internal float _travelDistancePerCell = 6f;
    [ContentField] internal Transform? _travelTransformRoot;
    [ContentField] internal Vector2Int _initialLocationOffset = new(-1, 0);
    [ContentField] internal string _connectivityDataText = "";
    [ContentField] internal List<char> _passableCharList = new() { '_', 'G', 'S' };
    [ContentField] internal Vector3 _cameraFollowPositionOffset = new(0f, 1f, -2f);
    internal bool _canUseGestures;
    [ContentField] internal Vector2Int _initialNodePosition = new(1, 0);
    [ContentField] internal Vector2Int _goalNodePosition = new(0, 3);
    internal Vector2Int _currentNodePosition = new(1, 0);
    internal SwipeDirection _currentSwipeDirection = SwipeDirection.Up;
    internal List<NodeData> _nodeDataList = new();
    internal Vector3 _cameraPosition = Vector3.Zero;
    /// <summary>The walker's fractional grid position during a step.</summary>
    public readonly SafeEvent<Vector2> OnNodePositionChanged = new();

    private SwipeGestureRecognizer? _subscribed;
    private Action<SwipeDirection>? _onSwipe;
    private bool _hasCameraPosition;
    private readonly List<string> _lines = new();

    public Vector2Int GoalNodePosition => _goalNodePosition;
    public Vector2Int CurrentNodePosition => _currentNodePosition;
    public Vector2Int InitialNodePosition => _initialNodePosition;
    public IReadOnlyList<NodeData> NodeDataList => _nodeDataList;
    /// <summary>Swipes are taken: playing, and no step under way.</summary>
    public bool CanUseGestures => _canUseGestures;

    protected override void Awake()
    {
        if (!Alive(_swipeGestureRecognizer))
        {
            Log.Error("ZembrookMinigameCustomMazeController - no SwipeGestureRecognizer set on \"" + SceneObject.Name + "\"; swipes move nothing", this);
            return;
        }
        _onSwipe = OnSwipeCompleted;
        _subscribed = _swipeGestureRecognizer;
        _subscribed!.OnSwipeCompleted.AddListener(_onSwipe);
    }

    // The recogniser usually outlives the job that holds the maze.
    protected override void OnDestroy()
    {
        if (Alive(_subscribed) && _onSwipe != null) _subscribed!.OnSwipeCompleted.RemoveListener(_onSwipe);
        _subscribed = null;
    }

    public override void CustomStop() => _canUseGestures = false;

    public override void CustomSetup()
    {
        _canUseGestures = true;
        string? fault = null;
        var model = PickedModel();
        if (model == null) fault = "no model has been picked to walk the maze";
        else if (Alive(_animationController))
        {
            _animationController!.SetAnimator(Alive(model.ModelObject) ? model.ModelObject!.GetComponentInChildren<Animator>(true) : null);
            _animationController.Initialize();
        }
        ParseNodeData();
        if (fault == null && GetNodeDataForPosition(_initialNodePosition) == null)
            fault = "the start cell " + Cell(_initialNodePosition) + " is not an open cell of the layout";
        else if (fault == null && GetNodeDataForPosition(_goalNodePosition) == null)
            fault = "the goal cell " + Cell(_goalNodePosition) + " is not an open cell of the layout";
        _currentNodePosition = _initialNodePosition;
        if (Alive(_travelTransformRoot)) _travelTransformRoot!.LocalPosition = CellPosition(_currentNodePosition);
        var camera = CameraTransform();
        if (camera != null)
        {
            _cameraPosition = camera.Position;
            _hasCameraPosition = true;
            FollowWithCamera();
        }
        if (Alive(_minimapView)) _minimapView!.Initialize();
        base.CustomSetup();
        if (fault == null) return;
        _canUseGestures = false;
        LoseForContentFault("ZembrookMinigameCustomMazeController - " + fault + " on \"" + SceneObject.Name + "\"; the maze cannot be walked and the minigame is lost");
    }

    /// <summary>Unsets the play and puts the camera back where it was before the play began.</summary>
    public override void CustomUnsetup()
    {
        base.CustomUnsetup();
        RestoreCamera();
    }

    /// <summary>Resolves a play still under way (see the base) and raises <see cref="ZembrookMinigameCustomControllerBase.OnContinue"/>;
    /// the stage ends from there, so the camera goes back where it was before the play began.</summary>
    public override void Continue()
    {
        base.Continue();
        RestoreCamera();
    }

    // Only a position saved by a setup is put back (before the first setup there is none).
    private void RestoreCamera()
    {
        if (!_hasCameraPosition) return;
        var camera = CameraTransform();
        if (camera != null) camera.Position = _cameraPosition;
    }

    /// <summary>The first open cell at <paramref name="position"/>, or null.</summary>
    public NodeData? GetNodeDataForPosition(Vector2Int position)
    {
        for (int i = 0; i < _nodeDataList.Count; i++)
            if (_nodeDataList[i].Position == position) return _nodeDataList[i];
        return null;
    }

    /// <summary>Reads the layout text into open cells and their connections; the start and goal cells are taken from
    /// "S" and "G". Never reads outside a line: a passage that is not there is closed.</summary>
    public void ParseNodeData()
    {
        _nodeDataList.Clear();
        _lines.Clear();
        var text = _connectivityDataText ?? "";
        int begin = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n' && text[i] != '\r') continue;
            if (i > begin) _lines.Add(text.Substring(begin, i - begin).Replace(";", "", StringComparison.Ordinal));
            begin = i + 1;
        }
        int count = _lines.Count;
        for (int i = count - 1; i >= 0; i -= 2)
        {
            string line = _lines[i];
            for (int c = 0; c < line.Length; c += 2)
            {
                char ch = line[c];
                var position = new Vector2Int(c / 2, (count - 1 - i) / 2);
                if (ch == 'S') _initialNodePosition = position;
                if (ch == 'G') _goalNodePosition = position;
                if (!IsPassable(ch)) continue;
                var node = new NodeData { Position = position };
                if (c > 0 && IsPassable(line[c - 1])) node.ConnectionList.Add(SwipeDirection.Left);
                if (c < line.Length - 1 && IsPassable(line[c + 1])) node.ConnectionList.Add(SwipeDirection.Right);
                if (i > 0 && IsPassableAt(_lines[i - 1], c)) node.ConnectionList.Add(SwipeDirection.Up);
                if (i < count - 1 && IsPassableAt(_lines[i + 1], c)) node.ConnectionList.Add(SwipeDirection.Down);
                _nodeDataList.Add(node);
            }
        }
        CloseDeadPassages();
    }

    // An open passage must lead to an open cell: otherwise the walker would stand on a cell the maze does not know.
    private void CloseDeadPassages()
    {
        int closed = 0;
        string first = "";
        for (int i = 0; i < _nodeDataList.Count; i++)
        {
            var node = _nodeDataList[i];
            for (int k = node.ConnectionList.Count - 1; k >= 0; k--)
            {
                var direction = node.ConnectionList[k];
                if (GetNodeDataForPosition(node.Position + direction.ToVector2Int()) != null) continue;
                node.ConnectionList.RemoveAt(k);
                if (closed++ == 0) first = direction + " from " + Cell(node.Position);
            }
        }
        if (closed > 0)
            Log.Error("ZembrookMinigameCustomMazeController - " + closed.ToString(CultureInfo.InvariantCulture) + " open passage(s) of the layout on \""
                + SceneObject.Name + "\" lead to no open cell (the first: " + first + "); they are closed", this);
    }

    private bool IsPassable(char ch) => _passableCharList.Contains(ch);

    private bool IsPassableAt(string line, int index) => index < line.Length && IsPassable(line[index]);

    private static string Cell(Vector2Int p) =>
        "(" + p.X.ToString(CultureInfo.InvariantCulture) + ", " + p.Y.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>Where the walker stands on a cell, in its root's parent space (the maze can stand anywhere).</summary>
    public Vector3 CellPosition(Vector2Int cell) =>
        new(_travelDistancePerCell * (cell.X + _initialLocationOffset.X), 0f, _travelDistancePerCell * (cell.Y + _initialLocationOffset.Y));

    private static Transform? CameraTransform()
    {
        var manager = CameraManager.Instance;
        return manager != null && Alive(manager.CameraTransform) ? manager.CameraTransform : null;
    }

    private void FollowWithCamera()
    {
        var camera = CameraTransform();
        if (camera != null && Alive(_travelTransformRoot)) camera.Position = _travelTransformRoot!.Position + _cameraFollowPositionOffset;
    }

    private ZembrookModelSelectionController? PickedModel()
    {
        var selection = FindObjectOfType<ZembrookModelSelectionMainController>();
        if (selection != null) return selection.GetFirstSelectedModel(this);
        Log.Error("ZembrookMinigameCustomMazeController - no ZembrookModelSelectionMainController in the scene for \"" + SceneObject.Name + "\"", this);
        return null;
    }

    private void OnSwipeCompleted(SwipeDirection direction)
    {
        if (!_canUseGestures || !IsActiveAndEnabled) return;
        var node = GetNodeDataForPosition(_currentNodePosition);
        if (node == null || !node.ConnectionList.Contains(direction)) return;
        _currentSwipeDirection = direction;
        StartCoroutine(MoveRoutine, MoveCRT());
    }

    private IEnumerator MoveCRT()
    {
        _canUseGestures = false;
        var direction = _currentSwipeDirection;
        var step = direction.ToVector2Int();
        var forward = direction.ToVector3XZ();
        var root = _travelTransformRoot;
        var from = Alive(root) ? root!.LocalPosition : Vector3.Zero;
        var to = from + forward * _travelDistancePerCell;
        var start = _currentNodePosition.ToVector2();
        var end = (_currentNodePosition + step).ToVector2();
        if (Alive(root)) root!.Rotation = Rotations.LookRotation(forward, Vector3.UnitY);
        if (Alive(_animationController)) _animationController!.SetWalkingActive(true);
        float t = 0f;
        while (t < _travelTimePerCell)
        {
            t += Time.DeltaTime;
            Place(from, to, start, end, t / _travelTimePerCell);
            yield return null;
        }
        Place(from, to, start, end, 1f);
        if (Alive(_animationController)) _animationController!.SetWalkingActive(false);
        _currentNodePosition += step;
        if (_currentNodePosition == _goalNodePosition) Win();
        else _canUseGestures = true;
    }

    private void Place(Vector3 from, Vector3 to, Vector2 start, Vector2 end, float fraction)
    {
        float k = Mathx.Clamp01(fraction);
        if (Alive(_travelTransformRoot)) _travelTransformRoot!.LocalPosition = Vector3.Lerp(from, to, k);
        FollowWithCamera();
        OnNodePositionChanged.Invoke(Vector2.Lerp(start, end, k));
    }
}
