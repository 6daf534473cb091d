/*
 * Turns declared ground areas and obstacles into a grid of area indices and ground heights. The
 * Add methods and the scene collector only check and queue shapes; the work happens in Build.
 * Build sizes a grid around the walkable areas, paints them in the order they were added, shrinks
 * the walkable region by the agent radius and then blocks the cells near obstacles. That order
 * matters, because obstacles apply the radius themselves. The queues are not emptied, so a builder
 * can be extended and built again.
 */
using System.Numerics;

namespace Platform;

/// <summary>Settings of a navigation-mesh build.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Agents keep this far from obstacles and area edges.</summary>
    public float AgentRadius = 0.5f;
    /// <summary>Obstacles lower than the ground or higher than this above it do not block.</summary>
    public float AgentHeight = 2f;
    /// <summary>Grid resolution in world units.</summary>
    public float CellSize = 0.2f;
    /// <summary>Largest grid side in cells (bigger areas are refused with an error).</summary>
    public int MaxCellsPerSide = 2048;
}

/// <summary>
/// Builds a <see cref="NavMeshData"/> from declared walkable areas (rectangles and polygons on the ground
/// plane, at a height, with an area index; area 1 carves a not-walkable region) and obstacles (boxes and
/// upright cylinders), or from the <see cref="NavMeshArea"/> and <see cref="NavMeshObstacle"/> components of
/// a scene. Obstacles grow by the agent radius; area edges shrink by it. Where areas overlap, the later
/// one wins (one ground height per cell: no bridges).
/// </summary>
public sealed class NavMeshBuilder
{
    /// <summary>
    /// Ground-plane shape with a bounding box and an exact point test. Build uses the box to pick
    /// candidate cells and Contains to decide each one.
    /// </summary>
    private abstract class Shape
    {
        /// <summary>
        /// Must enclose the whole shape: cells outside these bounds are not examined, so a box that
        /// is too small would cut the shape off.
        /// </summary>
        public float MinX, MinZ, MaxX, MaxZ;
        public abstract bool Contains(float x, float z);
    }

    private sealed class OrientedRect : Shape
    {
        /// <summary>
        /// The axes are perpendicular unit vectors and Half holds the half sizes along them. The Y
        /// of each vector is world z.
        /// </summary>
        public Vector2 Center, AxisX, AxisZ, Half;
        public override bool Contains(float x, float z)
        {
            // Projecting the offset onto the two axes turns the test into a plain comparison in
            // the rectangle's own frame. Borders count as inside.
            var d = new Vector2(x, z) - Center;
            return MathF.Abs(Vector2.Dot(d, AxisX)) <= Half.X && MathF.Abs(Vector2.Dot(d, AxisZ)) <= Half.Y;
        }
        public float Distance(float x, float z)
        {
            var d = new Vector2(x, z) - Center;
            // The excess beyond each half size is 0 within it, so inside points get distance 0.
            // With half sizes of 1, a point at (4, 5) from the centre has excesses 3 and 4 and a
            // distance of 5.
            float dx = MathF.Max(0, MathF.Abs(Vector2.Dot(d, AxisX)) - Half.X);
            float dz = MathF.Max(0, MathF.Abs(Vector2.Dot(d, AxisZ)) - Half.Y);
            return MathF.Sqrt(dx * dx + dz * dz);
        }
    }

    private sealed class Polygon : Shape
    {
        public Vector2[] Points = Array.Empty<Vector2>();
        public override bool Contains(float x, float z)
        {
            // Counts the edges crossed by a ray towards +x; an odd count means inside. Winding
            // direction does not matter, and a self-crossing outline follows the same even-odd
            // rule.
            bool inside = false;
            var p = Points;
            // j trails i and starts at the last point, so the closing edge is included without
            // repeating the first point.
            for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            {
                // The first test keeps only edges with ends on different sides of z. That skips
                // horizontal edges, which would divide by zero, and counts a shared vertex
                // consistently.
                if ((p[i].Y > z) != (p[j].Y > z) && x < (p[j].X - p[i].X) * (z - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                    inside = !inside;
            }
            return inside;
        }
    }

    private readonly record struct Area(Shape Shape, float Height, int Index);

    private sealed class Obstacle
    {
        /// <summary>
        /// Null marks a cylinder, which uses Center and Radius; a box leaves those two unset.
        /// </summary>
        public OrientedRect? Box;
        public Vector2 Center;
        public float Radius;
        public float MinY, MaxY;
        /// <summary>
        /// Horizontal distance to the surface, 0 inside. Height is judged separately in Build.
        /// </summary>
        public float Distance(float x, float z) =>
            Box != null ? Box.Distance(x, z) : MathF.Max(0, Vector2.Distance(new Vector2(x, z), Center) - Radius);
    }

    /// <summary>
    /// The order is significant: where areas overlap, the later entry overwrites the earlier one.
    /// </summary>
    private readonly List<Area> _areas = new();
    private readonly List<Obstacle> _obstacles = new();

    public NavMeshBuilder(NavMeshBuildSettings? settings = null) => Settings = settings ?? new NavMeshBuildSettings();

    /// <summary>
    /// Held by reference and read during Build, so changes made after shapes were added still
    /// count.
    /// </summary>
    public NavMeshBuildSettings Settings { get; }

    /// <summary>A rectangle of <paramref name="size"/> (x, z) centred at <paramref name="center"/> (its y is the
    /// ground height), turned by <paramref name="yawDegrees"/> about the vertical.</summary>
    public NavMeshBuilder AddRectangle(Vector3 center, Vector2 size, float yawDegrees = 0f, int area = NavMesh.WalkableArea)
    {
        // A bad index is logged and the shape skipped, but the builder is returned so a call chain
        // continues.
        if (!ValidArea(area)) return this;
        var r = Rect(new Vector2(center.X, center.Z), new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f, yawDegrees);
        _areas.Add(new Area(r, center.Y, area));
        return this;
    }

    /// <summary>A polygon of ground-plane points (x, z) at <paramref name="height"/>.</summary>
    public NavMeshBuilder AddPolygon(IReadOnlyList<Vector2> points, float height = 0f, int area = NavMesh.WalkableArea)
    {
        if (!ValidArea(area)) return this;
        if (points == null || points.Count < 3)
        {
            Log.Error("NavMeshBuilder: a polygon needs at least three points");
            return this;
        }
        // ToArray takes a copy, so the caller may reuse its list. The bounds start inverted, so
        // the first point sets them.
        var p = new Polygon { Points = points.ToArray(), MinX = float.MaxValue, MinZ = float.MaxValue, MaxX = float.MinValue, MaxZ = float.MinValue };
        foreach (var v in p.Points)
        {
            // Returns before the polygon is queued, so one bad point rejects all of it. A NaN
            // would otherwise spoil the bounds used for cell ranges.
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) { Log.Error("NavMeshBuilder: a polygon point is not finite"); return this; }
            p.MinX = MathF.Min(p.MinX, v.X); p.MaxX = MathF.Max(p.MaxX, v.X);
            p.MinZ = MathF.Min(p.MinZ, v.Y); p.MaxZ = MathF.Max(p.MaxZ, v.Y);
        }
        _areas.Add(new Area(p, height, area));
        return this;
    }

    /// <summary>A box obstacle of <paramref name="size"/> centred at <paramref name="center"/>, turned by
    /// <paramref name="yawDegrees"/> about the vertical.</summary>
    public NavMeshBuilder AddBoxObstacle(Vector3 center, Vector3 size, float yawDegrees = 0f)
    {
        // Negative sizes are mirrored to positive, which keeps the half sizes usable and MinY at
        // or below MaxY.
        size = Vector3.Abs(size);
        _obstacles.Add(new Obstacle
        {
            Box = Rect(new Vector2(center.X, center.Z), new Vector2(size.X, size.Z) * 0.5f, yawDegrees),
            MinY = center.Y - size.Y * 0.5f,
            MaxY = center.Y + size.Y * 0.5f,
        });
        return this;
    }

    /// <summary>An upright cylinder obstacle; <paramref name="center"/> is its middle.</summary>
    public NavMeshBuilder AddCylinderObstacle(Vector3 center, float radius, float height)
    {
        // Box is left null, which is how the rest of the code recognises a cylinder.
        _obstacles.Add(new Obstacle
        {
            Center = new Vector2(center.X, center.Z),
            Radius = MathF.Abs(radius),
            MinY = center.Y - MathF.Abs(height) * 0.5f,
            MaxY = center.Y + MathF.Abs(height) * 0.5f,
        });
        return this;
    }

    /// <summary>Adds the enabled <see cref="NavMeshArea"/> and <see cref="NavMeshObstacle"/> components of the
    /// loaded scenes (of <paramref name="scene"/> only, when given).</summary>
    public NavMeshBuilder CollectFromScene(Scene? scene = null)
    {
        var areas = new List<NavMeshArea>();
        EngineObject.FindObjectsOfType(areas);
        // Areas are queued in the order the search returns them, and that order settles overlaps.
        foreach (var a in areas)
        {
            if (!a.IsActiveAndEnabled || (scene != null && a.SceneObject.Scene != scene)) continue;
            var t = a.Transform;
            var s = t.LossyScale;
            // The area lies flat, so its second size is scaled by the z scale, not by y. Only the
            // yaw is used; tilt is ignored.
            AddRectangle(t.Position, new Vector2(a.Size.X * s.X, a.Size.Y * s.Z), YawOf(t), a.Area);
        }
        var obstacles = new List<NavMeshObstacle>();
        EngineObject.FindObjectsOfType(obstacles);
        foreach (var o in obstacles)
        {
            if (!o.IsActiveAndEnabled || (scene != null && o.SceneObject.Scene != scene)) continue;
            var t = o.Transform;
            var s = t.LossyScale;
            var c = t.TransformPoint(o.Center);
            // A box scales per axis. A cylinder has to stay round, so it takes the larger
            // horizontal scale: scales of 1 and 3 triple the radius.
            if (o.Shape == NavMeshObstacleShape.Box)
                AddBoxObstacle(c, new Vector3(o.Size.X * s.X, o.Size.Y * s.Y, o.Size.Z * s.Z), YawOf(t));
            else
                AddCylinderObstacle(c, o.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), o.Height * MathF.Abs(s.Y));
        }
        return this;
    }

    private static float YawOf(Transform t)
    {
        var f = t.Forward;
        // Heading of the forward vector on the ground, measured from +z towards +x, so facing +x
        // gives 90. Rect expects the same convention.
        return MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
    }

    private static bool ValidArea(int area)
    {
        // The 32 indices match the bits of an int area mask, and they also fit the byte stored per
        // cell.
        if (area is >= 0 and < 32) return true;
        Log.Error("NavMeshBuilder: area index " + area + " is outside 0-31");
        return false;
    }

    private static OrientedRect Rect(Vector2 center, Vector2 half, float yawDegrees)
    {
        float a = yawDegrees * (MathF.PI / 180f);
        // Yaw turns +z toward +x.
        var ax = new Vector2(MathF.Cos(a), -MathF.Sin(a));
        var az = new Vector2(MathF.Sin(a), MathF.Cos(a));
        // Half extents of the upright box around the turned rectangle. For half sizes of 1 at 45
        // degrees, each is 0.707 + 0.707, about 1.414.
        float ex = MathF.Abs(ax.X) * half.X + MathF.Abs(az.X) * half.Y;
        float ez = MathF.Abs(ax.Y) * half.X + MathF.Abs(az.Y) * half.Y;
        return new OrientedRect
        {
            Center = center, AxisX = ax, AxisZ = az, Half = half,
            MinX = center.X - ex, MaxX = center.X + ex, MinZ = center.Y - ez, MaxZ = center.Y + ez,
        };
    }

    public NavMeshData Build(string name = "NavMesh")
    {
        var st = Settings;
        // A NaN, infinite, or too small cell size falls back to 0.2, preventing a division by zero
        // or an enormous grid.
        float cs = float.IsFinite(st.CellSize) && st.CellSize > 0.01f ? st.CellSize : 0.2f;
        float radius = float.IsFinite(st.AgentRadius) ? MathF.Max(0f, st.AgentRadius) : 0f;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var a in _areas)
        {
            // Carved regions only remove ground, so they do not enlarge the grid.
            if (a.Index == NavMesh.NotWalkableArea) continue;
            minX = MathF.Min(minX, a.Shape.MinX); maxX = MathF.Max(maxX, a.Shape.MaxX);
            minZ = MathF.Min(minZ, a.Shape.MinZ); maxZ = MathF.Max(maxZ, a.Shape.MaxZ);
        }
        // The bounds are still inverted only when no walkable area widened them; the result is
        // then a single blocked cell.
        if (minX > maxX)
        {
            Log.Warning("NavMeshBuilder: no walkable area declared; the navigation mesh \"" + name + "\" is empty");
            return new NavMeshData(name, Vector2.Zero, cs, 1, 1, new[] { NavMeshData.Blocked }, new float[1], radius);
        }
        // Starts one cell before the lowest edge, and the 2 added to each side count pays for a
        // rim on both ends. Erosion measures to blocked cells, so it needs that rim. A 10-unit
        // side with 0.5 cells takes 20 + 2 = 22.
        var origin = new Vector2(minX - cs, minZ - cs);
        int w = (int)MathF.Ceiling((maxX - minX) / cs) + 2;
        int d = (int)MathF.Ceiling((maxZ - minZ) / cs) + 2;
        if (w > st.MaxCellsPerSide || d > st.MaxCellsPerSide)
        {
            int limit = Math.Max(16, st.MaxCellsPerSide);
            Log.Error("NavMeshBuilder: \"" + name + "\" needs " + w + "x" + d + " cells (more than " + limit + " per side); the cell size is raised");
            // Scales the cells by the overshoot: 4096 cells against a limit of 2048 doubles the
            // size. The added 2 can still exceed the limit (4094 / 2 + 2 = 2049), hence the Min
            // below.
            cs *= MathF.Max(w, d) / (float)limit;
            w = Math.Min(limit, (int)MathF.Ceiling((maxX - minX) / cs) + 2);
            d = Math.Min(limit, (int)MathF.Ceiling((maxZ - minZ) / cs) + 2);
        }
        int n = w * d;
        var areas = new byte[n];
        var heights = new float[n];
        // Cells that no area covers stay blocked, so the outside of the region needs no separate
        // marking.
        Array.Fill(areas, NavMeshData.Blocked);
        foreach (var a in _areas)
        {
            var s = a.Shape;
            // Turns the shape's bounds into an inclusive range of cells, clamped to the grid so
            // the indexing below stays in range.
            int x0 = Math.Max(0, (int)MathF.Floor((s.MinX - origin.X) / cs)), x1 = Math.Min(w - 1, (int)MathF.Floor((s.MaxX - origin.X) / cs));
            int z0 = Math.Max(0, (int)MathF.Floor((s.MinZ - origin.Y) / cs)), z1 = Math.Min(d - 1, (int)MathF.Floor((s.MaxZ - origin.Y) / cs));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    // A cell belongs to a shape when its centre does; partial coverage does not
                    // count.
                    float px = origin.X + (x + 0.5f) * cs, pz = origin.Y + (z + 0.5f) * cs;
                    if (!s.Contains(px, pz)) continue;
                    int i = x + z * w;
                    // A not-walkable area writes the blocked marker over whatever came before, and
                    // a later walkable area can open the cell again.
                    areas[i] = a.Index == NavMesh.NotWalkableArea ? NavMeshData.Blocked : (byte)a.Index;
                    heights[i] = a.Height;
                }
        }
        // Must run before the obstacles are stamped. They are already tested against the agent
        // radius, so eroding afterwards would widen them a second time.
        ErodeEdges(areas, w, d, cs, radius);
        foreach (var o in _obstacles)
        {
            // A box's bounds include its size, while a cylinder's are just its centre point, so
            // the cylinder adds its own radius to the search range.
            float reach = radius + (o.Box != null ? 0f : o.Radius);
            float bx0, bx1, bz0, bz1;
            if (o.Box != null) { bx0 = o.Box.MinX; bx1 = o.Box.MaxX; bz0 = o.Box.MinZ; bz1 = o.Box.MaxZ; }
            else { bx0 = bx1 = o.Center.X; bz0 = bz1 = o.Center.Y; }
            int x0 = Math.Max(0, (int)MathF.Floor((bx0 - reach - origin.X) / cs)), x1 = Math.Min(w - 1, (int)MathF.Floor((bx1 + reach - origin.X) / cs));
            int z0 = Math.Max(0, (int)MathF.Floor((bz0 - reach - origin.Y) / cs)), z1 = Math.Min(d - 1, (int)MathF.Floor((bz1 + reach - origin.Y) / cs));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int i = x + z * w;
                    if (areas[i] == NavMeshData.Blocked) continue;
                    float ground = heights[i];
                    // Skips obstacles out of the agent's way vertically. On ground at 0 with
                    // height 2, a beam from 2.5 to 3 is ignored. The 0.05 margin keeps an obstacle
                    // whose top is level with the ground blocking despite rounding.
                    if (o.MaxY < ground - 0.05f || o.MinY > ground + st.AgentHeight) continue;
                    float px = origin.X + (x + 0.5f) * cs, pz = origin.Y + (z + 0.5f) * cs;
                    // Strict, so a centre exactly one radius away stays walkable.
                    if (o.Distance(px, pz) < radius) areas[i] = NavMeshData.Blocked;
                }
        }
        return new NavMeshData(name, origin, cs, w, d, areas, heights, radius);
    }

    // Blocks cells whose centre lies closer than the radius to the edge of the walkable region, by an exact
    // Euclidean distance transform over the grid (distance from each cell centre to the nearest blocked one).
    private static void ErodeEdges(byte[] areas, int w, int d, float cs, float radius)
    {
        if (radius <= 0f) return;
        int n = w * d;
        // Large but finite: Intersect subtracts two of these values, and true infinities would
        // give NaN.
        const float inf = 1e20f;
        var f = new float[n];
        for (int i = 0; i < n; i++) f[i] = areas[i] == NavMeshData.Blocked ? 0f : inf;
        int m = Math.Max(w, d);
        // Scratch buffers sized for the longer side and shared by both passes; zb needs one more
        // entry for the closing boundary.
        var line = new float[m];
        var outp = new float[m];
        var v = new int[m];
        var zb = new float[m + 1];
        // Squared distance splits by axis: the rows are transformed first, then the columns work
        // on the row results. The second pass must read what the first wrote.
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++) line[x] = f[x + z * w];
            Edt1D(line, w, outp, v, zb);
            for (int x = 0; x < w; x++) f[x + z * w] = outp[x];
        }
        for (int x = 0; x < w; x++)
        {
            for (int z = 0; z < d; z++) line[z] = f[x + z * w];
            Edt1D(line, d, outp, v, zb);
            for (int z = 0; z < d; z++) f[x + z * w] = outp[z];
        }
        // The edge lies half a cell beyond the last walkable centre.
        float need = (radius + cs * 0.5f) / cs;
        // Squared to match f, which holds squared distances in cells. Radius 0.5 with 0.2 cells
        // needs 3 cells, or 9; the small deduction keeps a centre at exactly 3, while one at 2 (4)
        // is blocked.
        float need2 = need * need - 1e-4f;
        for (int i = 0; i < n; i++)
            if (areas[i] != NavMeshData.Blocked && f[i] < need2) areas[i] = NavMeshData.Blocked;
    }

    /// <summary>
    /// Position where the parabolas rooted at q and p meet; q and p must differ. With equal heights
    /// it is the midpoint: roots 0 and 4 give 16 / 8 = 2.
    /// </summary>
    private static float Intersect(float[] f, int q, int p) => ((f[q] + q * q) - (f[p] + p * p)) / (2f * q - 2f * p);

    // One-dimensional squared distance transform (lower envelope of parabolas).
    private static void Edt1D(float[] f, int n, float[] d, int[] v, float[] z)
    {
        // k is the last parabola on the envelope, v holds the roots, and parabola k is lowest
        // between z[k] and z[k + 1].
        int k = 0;
        v[0] = 0;
        // Minus infinity as the first boundary stops the removal loop below from taking k under 0.
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = Intersect(f, q, v[k]);
            // If the new parabola takes over before the last one's range begins, the last one is
            // hidden everywhere and is removed.
            while (s <= z[k]) { k--; s = Intersect(f, q, v[k]); }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        // Reads the envelope from left to right. k only moves forward, so the scan stays linear.
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            // f is still read at the roots here, so d must be a different array. A line of 0, inf,
            // inf becomes 0, 1, 4.
            d[q] = dq * dq + f[v[k]];
        }
    }
}
