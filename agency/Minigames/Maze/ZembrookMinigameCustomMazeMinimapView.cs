/*
 * Draws the maze from the controller's parsed cells and then keeps the walker's marker moving with
 * it. The controller calls Initialize during its setup, after parsing the layout and placing the
 * walker, because the cell list, goal and current cell are read from it there. Start subscribes to
 * the position event separately, and Initialize does not depend on that subscription.
 */
using System.Numerics;
using Platform;

/// <summary>The maze minigame's minimap: a marker per open cell, a bar per open link between two cells (drawn once,
/// from its left or lower cell), the goal's marker and the walker's marker, which follows every step.</summary>
public class ZembrookMinigameCustomMazeMinimapView : Behaviour
{
    [ContentField] internal ZembrookMinigameCustomMazeController? _mazeController;
    [ContentField] internal Vector3 _positionOffset = Vector3.Zero;
    [ContentField] internal Vector3 _goalAndCurrentPositionOffset = Vector3.Zero;
    [ContentField] internal float _offsetPerNode = 150f;
    [ContentField] internal RectTransform? _goalTransform;
    [ContentField] internal RectTransform? _currentTransform;
    [ContentField] internal Transform? _instanceParentTransform;
    [ContentField] internal SceneObject? _nodeTemplate;
    [ContentField] internal SceneObject? _connectionTemplate;
    internal List<SceneObject> _instanceList = new();

    /// <summary>
    /// The controller actually subscribed to, kept so that OnDestroy unsubscribes from that one
    /// even if _mazeController has changed since.
    /// </summary>
    private ZembrookMinigameCustomMazeController? _listened;
    private Action<Vector2>? _onNodePositionChanged;

    public IReadOnlyList<SceneObject> InstanceList => _instanceList;

    protected override void Start()
    {
        if (!Alive(_mazeController))
        {
            Log.Error("ZembrookMinigameCustomMazeMinimapView - no maze controller set on \"" + SceneObject.Name + "\"", this);
            return;
        }
        _listened = _mazeController;
        _onNodePositionChanged = OnNodePositionChanged;
        _listened!.OnNodePositionChanged.AddListener(_onNodePositionChanged);
    }

    protected override void OnDestroy()
    {
        if (Alive(_listened) && _onNodePositionChanged != null) _listened!.OnNodePositionChanged.RemoveListener(_onNodePositionChanged);
        _listened = null;
    }

    /// <summary>Draws the maze afresh: the cells and links of the parsed layout, the goal and the walker.</summary>
    public void Initialize()
    {
        // Setup can run again for a retry, so the previous drawing is destroyed first; otherwise
        // old markers would stay beneath the new ones.
        for (int i = 0; i < _instanceList.Count; i++)
            if (Alive(_instanceList[i])) Destroy(_instanceList[i]);
        _instanceList.Clear();
        if (!Alive(_mazeController)) return;
        var maze = _mazeController!;
        if (Alive(_goalTransform)) _goalTransform!.LocalPosition = MarkerPosition(maze.GoalNodePosition.ToVector2());
        if (Alive(_currentTransform)) _currentTransform!.LocalPosition = MarkerPosition(maze.CurrentNodePosition.ToVector2());
        // Only the cells and bars need this parent; the goal and walker markers are already placed
        // by now.
        if (!Alive(_instanceParentTransform)) return;
        var nodes = maze.NodeDataList;
        for (int i = 0; i < nodes.Count; i++)
        {
            var p = nodes[i].Position;
            var at = _positionOffset + new Vector3(_offsetPerNode * p.X, _offsetPerNode * p.Y, 0f);
            if (Alive(_nodeTemplate)) Add(_nodeTemplate!, at, Quaternion.Identity);
            var links = nodes[i].ConnectionList;
            for (int k = 0; k < links.Count; k++)
            {
                if (!Alive(_connectionTemplate)) break;
                // A link also appears in the neighbour's list as Left or Down, so drawing those
                // too would double each bar. The bar sits at the cell's own position, and the
                // quarter turn about Z points its local X axis up.
                if (links[k] == SwipeDirection.Right) Add(_connectionTemplate!, at, Quaternion.Identity);
                else if (links[k] == SwipeDirection.Up) Add(_connectionTemplate!, at, Rotations.Euler(0f, 0f, 90f));
            }
        }
    }

    public void OnNodePositionChanged(Vector2 position)
    {
        if (Alive(_currentTransform)) _currentTransform!.LocalPosition = MarkerPosition(position);
    }

    /// <summary>
    /// Takes fractional cells, as the walker is between two during a step: with 150 per node,
    /// halfway from (1, 0) to (1, 1) gives (150, 75, 0) plus both offsets.
    /// </summary>
    private Vector3 MarkerPosition(Vector2 cell) =>
        _positionOffset + _goalAndCurrentPositionOffset + new Vector3(cell.X * _offsetPerNode, cell.Y * _offsetPerNode, 0f);

    /// <summary>
    /// Records the instance in _instanceList, which is how the next Initialize finds it to destroy;
    /// callers check that the parent is alive.
    /// </summary>
    private void Add(SceneObject template, Vector3 localPosition, Quaternion localRotation)
    {
        var instance = Instantiate(template, _instanceParentTransform!);
        instance.Transform.LocalPosition = localPosition;
        instance.Transform.LocalRotation = localRotation;
        _instanceList.Add(instance);
    }
}
