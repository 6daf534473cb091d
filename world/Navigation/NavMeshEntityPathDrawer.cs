/*
 * Start hooks Draw to the controller's navigation-start event; each raise then hands the
 * controller's current path to the line renderer.
 */
using Platform;

/// <summary>Shows a walker's planned path in a line, redrawn at every navigation start.</summary>
public class NavMeshEntityPathDrawer : Behaviour
{
    [ContentField] internal NavMeshEntityController? _navMeshEntityController;
    [ContentField] internal LineRenderer? _lineRenderer;

    private Action? _onStartNavigation;

    protected override void Start()
    {
        // Checked only here, so a controller assigned after Start is not listened to.
        if (!Alive(_navMeshEntityController)) return;
        _onStartNavigation = Draw;
        _navMeshEntityController!.OnStartNavigation.AddListener(_onStartNavigation);
    }

    private void Draw()
    {
        if (!Alive(_lineRenderer) || !Alive(_navMeshEntityController)) return;
        var points = _navMeshEntityController!.GetPath();
        if (points == null)
        {
            // A null path empties the line, so the previous route does not stay visible.
            _lineRenderer!.PositionCount = 0;
            return;
        }
        _lineRenderer!.SetPositions(points);
    }
}
