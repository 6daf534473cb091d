using System.Globalization;
using System.Numerics;
using Platform;
using BoxingSubState = ZembrookMinigameCustomBoxingController.SubStateType;
using PieSubState = ZembrookMinigameCustomPieThrowingController.SubStateType;

namespace Content.Agency;

// The scripted pointer of the driving, boxing, pie throwing and draw route jobs.
public sealed partial class AgencyMinigameDemoDriver
{
    private bool _holding;
    private Vector2 _heldAt;
    private float _steerX;
    private int _bumpsLeft = -1;
    private int _punches;
    private int _throws;
    private float _aimedFor;
    private readonly List<Vector3> _route = new();
    private int _routeIndex = -1;

    private void Hold(Vector2 at)
    {
        _pointer.Position = _heldAt = at;
        _pointer.HasPosition = true;
        _pointer.Down = true;
        _holding = true;
        _sinceAction = 0f;
    }

    private void MoveHeld(Vector2 to)
    {
        _pointer.Position = _heldAt = to;
        _pointer.HasPosition = true;
    }

    private void ReleaseHeld()
    {
        if (!_holding) return;
        _pointer.Up = true;
        _holding = false;
    }

    // ---------------------------------------------------------------- driving

    // Holds the pointer down and slides it sideways: the van keeps to the lane with the longest way free ahead, and
    // changes lanes only across lanes that are free beside it. It stays in its lane until the first bump (a miss on
    // the way), early in the drive.
    private void PlayDriving(ZembrookMinigameCustomDrivingController game)
    {
        var van = game._playerTransform;
        if (van == null || !game.IsPlaying) return;
        if (_bumpsLeft >= 0 && game.CurrentRemainingCarHitCount < _bumpsLeft)
            Log.Info("AgencyMinigameDemo - bumped a car, " + game.CurrentRemainingCarHitCount.ToString(CultureInfo.InvariantCulture)
                + " bumps left at frame " + Frame());
        _bumpsLeft = game.CurrentRemainingCarHitCount;
        float scale = game._playerInputScale;
        if (!_holding)
        {
            Hold(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f));
            _steerX = van.Position.X;
            return;
        }
        var lanes = AgencyDrivingGame.LaneX;
        float x = van.Position.X, z = van.Position.Z;
        int current = 0;
        for (int i = 1; i < lanes.Length; i++)
            if (MathF.Abs(lanes[i] - x) < MathF.Abs(lanes[current] - x)) current = i;
        int best = current;
        float bestGap = FreeAhead(game, lanes[current], z);
        bool bumpFirst = game.CurrentRemainingCarHitCount == game.InitialRemainingCarHitCount && z < 40f;
        for (int i = 0; i < lanes.Length && !bumpFirst; i++)
        {
            if (i == current) continue;
            bool passable = true;
            for (int j = Math.Min(i, current); j <= Math.Max(i, current); j++)
                if (j != current && FreeAhead(game, lanes[j], z) < 3f) passable = false;
            float gap = FreeAhead(game, lanes[i], z);
            if (passable && gap > bestGap + 2f)
            {
                best = i;
                bestGap = gap;
            }
        }
        _steerX = Mathx.MoveTowards(_steerX, lanes[best], 7f * Time.DeltaTime);
        MoveHeld(_heldAt + new Vector2((_steerX - x) / scale, 0f));
    }

    // How far ahead the lane at x is free of traffic (cars level with the van count as no room at all).
    private static float FreeAhead(ZembrookMinigameCustomDrivingController game, float x, float z)
    {
        float free = 100f;
        var cars = game.CarInstanceList;
        for (int i = 0; i < cars.Count; i++)
        {
            var p = cars[i].Transform.Position;
            if (MathF.Abs(p.X - x) > 0.6f) continue;
            float dz = p.Z - z;
            if (dz < -2f) continue;
            free = MathF.Min(free, MathF.Max(0f, dz - 1.8f));
        }
        return free;
    }

    private void RetryDrive()
    {
        ReleaseHeld();
        if (ClickWhenReady("RetryButton")) Log.Info("AgencyMinigameDemo - bumped out; driving again");
    }

    // ---------------------------------------------------------------- boxing

    // Taps the partner's chest whenever the glove is back; the first tap punches the air beside the partner.
    private void PlayBoxing(ZembrookMinigameCustomBoxingController game)
    {
        var camera = CameraManager.Instance?.Camera;
        var partner = game._boxerRotationTransform;
        if (camera == null || partner == null || game.CurrentSubState != BoxingSubState.Aiming || _sinceAction < 0.35f || _releaseIn >= 0) return;
        var chest = partner.TransformPoint(new Vector3(0f, 1.35f, 0f));
        chest.Z = 0f;
        if (_punches == 0) chest.X += 1.6f;
        var s = camera.WorldToScreenPoint(chest);
        ClickAt(new Vector2(s.X, s.Y));
        _punches++;
    }

    // ---------------------------------------------------------------- pie throwing

    // Presses and drags until the predicted arc passes through the clown's face, then lets go; the first pie is thrown
    // a little to the right (it flies past).
    private void PlayPie(ZembrookMinigameCustomPieThrowingController game)
    {
        var line = game._predictionLineRenderer;
        if (line == null) return;
        if (game.CurrentSubState == PieSubState.Initial)
        {
            if (_holding || _sinceAction < 0.8f) return;
            Hold(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.3f));
            _aimedFor = 0f;
            return;
        }
        if (game.CurrentSubState != PieSubState.Aiming || !_holding) return;
        _aimedFor += Time.DeltaTime;
        if (_throws == 0)
        {
            // A little to the right of the clown: it flies past the head.
            if (_aimedFor > 0.3f && _heldAt.X < Screen.Width * 0.6f) MoveHeld(_heldAt + new Vector2(Screen.Width * 0.15f, 0f));
            if (_aimedFor > 0.6f) ThrowPie();
            return;
        }
        var face = AgencyPieGame.FaceCentre;
        float best = float.MaxValue;
        int bestIndex = 0;
        for (int i = 0; i < line.PositionCount; i++)
        {
            float d = Vector3.Distance(line.GetPosition(i), face);
            if (d < best)
            {
                best = d;
                bestIndex = i;
            }
        }
        if (best < 0.18f && _aimedFor > 0.5f)
        {
            ThrowPie();
            return;
        }
        // Below the face: steeper (drag up lowers the pitch value); above it or beyond: flatter.
        var near = line.GetPosition(bestIndex);
        float step = near.Z < face.Z - 0.3f ? (near.Y < face.Y ? 2f : -2f) : -2f;
        if (near.Y > face.Y + 0.1f && near.Z >= face.Z - 0.3f) step = -2f;
        MoveHeld(_heldAt + new Vector2(0f, step));
    }

    private void ThrowPie()
    {
        ReleaseHeld();
        _throws++;
        _sinceAction = 0f;
        Log.Info("AgencyMinigameDemo - threw pie " + _throws.ToString(CultureInfo.InvariantCulture) + " at frame " + Frame());
    }

    // ---------------------------------------------------------------- draw route

    // Presses on the airplane and draws a route through the nearest package left, then the next, at a steady pace.
    private void PlayRoute(ZembrookMinigameCustomDrawRouteController game)
    {
        var camera = CameraManager.Instance?.Camera;
        var plane = game._airplaneTransform;
        if (camera == null || plane == null || !game.CanMoveAirplane) return;
        if (!_holding)
        {
            if (_sinceAction < 0.6f) return;
            var at = camera.WorldToScreenPoint(plane.Position);
            Hold(new Vector2(at.X, at.Y));
            _routeIndex = -1;
            return;
        }
        var pointer = camera.ScreenPointToRay(_heldAt);
        var here = pointer.Origin + pointer.Direction * ((game._targetZPosition - pointer.Origin.Z) / pointer.Direction.Z);
        if (_routeIndex >= 0 && _routeIndex < _route.Count && Vector3.Distance(here, _route[_routeIndex]) < 0.05f) _routeIndex++;
        if (_routeIndex < 0 || _routeIndex >= _route.Count)
        {
            NextWaypoint(game, here);
            if (_routeIndex < 0) return;
        }
        var next = Mathx.MoveTowards(here, _route[_routeIndex], 4.5f * Time.DeltaTime);
        var s = camera.WorldToScreenPoint(next);
        MoveHeld(new Vector2(s.X, s.Y));
    }

    // The nearest package not picked up yet, reached over a bend half-way so the airplane turns on its way.
    private void NextWaypoint(ZembrookMinigameCustomDrawRouteController game, Vector3 from)
    {
        ZembrookMinigameCustomDrawRoutePackageController? nearest = null;
        float distance = float.MaxValue;
        var packages = game.PackageList;
        for (int i = 0; i < packages.Count; i++)
        {
            if (packages[i].IsPickedUp) continue;
            float d = Vector3.Distance(packages[i].Transform.Position, from);
            if (d < distance)
            {
                distance = d;
                nearest = packages[i];
            }
        }
        _route.Clear();
        _routeIndex = -1;
        if (nearest == null) return;
        var to = nearest.Transform.Position;
        to.Z = game._targetZPosition;
        var mid = (from + to) * 0.5f;
        var side = new Vector3(-(to.Y - from.Y), to.X - from.X, 0f) * 0.25f;
        _route.Add(mid + side);
        _route.Add(to);
        _routeIndex = 0;
    }
}
