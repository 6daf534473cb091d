using System.Numerics;
using Platform;

/// <summary>Draws a <see cref="Projectile"/>'s computed path as a line, with an arrow at its end.</summary>
public class ProjectileTrajectoryLineRenderer : Behaviour
{
    public bool AutoUpdateInPlayMode = true;
    public Projectile? Projectile;
    public LineRenderer? LineRenderer;
    public Transform? EndArrowTransform;

    private readonly List<Vector3> _path = new(512);

    protected override void LateUpdate()
    {
        if (AutoUpdateInPlayMode) RefreshPath();
    }

    public void RefreshPath()
    {
        if (Projectile == null || !Projectile.IsAlive) return;
        Projectile.GetPath(_path);
        var line = LineRenderer;
        if (line != null && line.IsAlive)
        {
            line.PositionCount = _path.Count;
            line.SetPositions(_path);
            if (!line.Enabled)
            {
                line.Enabled = true;
                if (Alive(EndArrowTransform)) EndArrowTransform!.SceneObject.SetActive(true);
            }
        }
        if (_path.Count == 0 || !Alive(EndArrowTransform)) return;
        var last = _path[^1];
        EndArrowTransform!.Position = last;
        // With a single point there is nothing to look back toward: the arrow keeps its rotation.
        if (_path.Count < 2) return;
        var back = _path[^2] - last;
        if (back.LengthSquared() > 1e-12f) EndArrowTransform.Rotation = Rotations.LookRotation(back, Vector3.UnitY);
    }

    protected override void OnDisable()
    {
        if (LineRenderer != null && LineRenderer.IsAlive) LineRenderer.Enabled = false;
        if (Alive(EndArrowTransform)) EndArrowTransform!.SceneObject.SetActive(false);
    }
}
