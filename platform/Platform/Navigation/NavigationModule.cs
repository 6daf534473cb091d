/*
 * Keeps the loaded navigation grids and the registered agents of one runtime, and answers
 * position, ray and path queries over the grids. Attach has to run before the after-update phase,
 * which reads the runtime's clock and steps the agents; they in turn call back here to sample,
 * plan and test their moves. A path query snaps its source to a cell, runs Search over that one
 * grid, then lets BuildCorners shorten the cell path by line of sight, so a path does not cross
 * from one grid to another. Search state lives in the NavMeshData itself, so two path queries on
 * the same data must not overlap.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// The navigation world of one runtime: the loaded <see cref="NavMeshData"/>, the queries over them, and
/// the agents, which move in the after-update phase (after Update and the frame's routines, before
/// LateUpdate), in scaled time.
/// </summary>
public sealed class NavigationModule : IAfterUpdateModule
{
    /// <summary>
    /// Order matters where grids overlap: WalkableAt takes the first one that fits, and
    /// SamplePosition keeps the earlier one on equal distances.
    /// </summary>
    private readonly List<NavMeshData> _data = new();
    private readonly List<NavMeshAgent> _agents = new();
    private readonly NavMeshPath _scratch = new();
    private Runtime _runtime = null!;

    /// <summary>How far from a path's start the mesh is searched for a place to start from.</summary>
    public float StartSnapDistance { get; set; } = 1f;

    public int DataCount => _data.Count;
    public NavMeshData DataAt(int i) => _data[i];

    public void Attach(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Adding the same data twice keeps one entry but still returns a handle to it; null or dead
    /// data is logged and gives a default handle.
    /// </summary>
    internal NavMeshDataInstance Add(NavMeshData data)
    {
        if (data == null || !data.IsAlive) { Log.Error("NavMesh: cannot add missing navigation data"); return default; }
        if (!_data.Contains(data)) _data.Add(data);
        return new NavMeshDataInstance(data);
    }

    internal void Remove(NavMeshData data) => _data.Remove(data);
    internal void RemoveAll() => _data.Clear();
    internal bool Contains(NavMeshData data) => _data.Contains(data);

    /// <summary>
    /// The duplicate check keeps an agent from being stepped twice in a frame.
    /// </summary>
    internal void Register(NavMeshAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    internal void Unregister(NavMeshAgent a) => _agents.Remove(a);

    void IAfterUpdateModule.AfterUpdate()
    {
        float dt = _runtime.Clock.DeltaTime;
        // Indexing rather than foreach, because a step may change the list through Register or
        // Unregister, which would make an enumerator throw.
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.IsAlive || !a.IsActiveAndEnabled) continue;
            // An exception is logged against its agent, so the remaining agents still move this
            // frame.
            try { a.Step(dt); } catch (Exception e) { Log.Exception(e, a); }
        }
    }

    // ---------------------------------------------------------------- queries

    internal bool SamplePosition(Vector3 p, out NavMeshHit hit, float maxDistance, int mask, out NavMeshData? on)
    {
        hit = default;
        on = null;
        // Written as a negated comparison so that a NaN distance is rejected along with negative
        // ones.
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !(maxDistance >= 0f)) return false;
        float best = float.MaxValue;
        for (int i = 0; i < _data.Count; i++)
        {
            if (SampleIn(_data[i], p, maxDistance, mask, out var h) && h.Distance < best)
            {
                best = h.Distance;
                hit = h;
                on = _data[i];
            }
        }
        return on != null;
    }

    private static bool SampleIn(NavMeshData d, Vector3 p, float maxDistance, int mask, out NavMeshHit hit)
    {
        hit = default;
        float cs = d.CellSize;
        int cx = d.CellX(p.X), cz = d.CellZ(p.Z);
        // Cells to look at on each side, with one spare: a distance of 0.5 on 0.25 cells gives 2 +
        // 1 = 3. The cap by grid size is applied before the cast, so an infinite or huge distance
        // still yields a usable integer.
        int reach = (int)MathF.Min(MathF.Ceiling(maxDistance / cs) + 1, Math.Max(d.Width, d.Depth) + 1);
        // Clamp the search window to the grid.
        int x0 = Math.Max(0, cx - reach), x1 = Math.Min(d.Width - 1, cx + reach);
        int z0 = Math.Max(0, cz - reach), z1 = Math.Min(d.Depth - 1, cz + reach);
        if (x0 > x1 || z0 > z1) return false;
        float best = float.MaxValue;
        int bx = -1, bz = -1;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                if (!d.Passable(x, z, mask)) continue;
                // Includes the height difference, so a cell straight below the point can lose to a
                // neighbour nearer to its height.
                float dist = d.DistanceSquaredToCell(x, z, p);
                if (dist < best) { best = dist; bx = x; bz = z; }
            }
        if (bx < 0) return false;
        // Measured to the cell's edge, while the position returned for an outside point lies 1% of
        // a cell further in, so that it maps back to the same cell.
        float dd = MathF.Sqrt(best);
        if (dd > maxDistance) return false;
        var pos = d.ClosestInCell(bx, bz, p);
        // A point on or inside a walkable cell is its own nearest point.
        if (d.FlatDistanceSquaredToCell(bx, bz, p) <= 0f) pos = new Vector3(p.X, pos.Y, p.Z);
        hit = new NavMeshHit { Position = pos, Normal = Vector3.UnitY, Distance = dd, Mask = 1 << d.Areas[bx + bz * d.Width], Hit = true };
        return true;
    }

    /// <summary>Most height difference an agent steps up or down between neighbouring cells.</summary>
    public float StepHeight { get; set; } = 0.5f;

    // Whether the cell under p is walkable at about p's height, and its ground height.
    internal bool WalkableAt(Vector3 p, int mask, out float height)
    {
        // On failure the caller gets the input height back.
        height = p.Y;
        for (int i = 0; i < _data.Count; i++)
        {
            var d = _data[i];
            int x = d.CellX(p.X), z = d.CellZ(p.Z);
            if (!d.Passable(x, z, mask)) continue;
            float h = d.Heights[x + z * d.Width];
            // Moves on to the next grid instead of failing, so a grid at another level over the
            // same x/z can still match. With a step of 0.5, a point at height 1 accepts ground at
            // 1.4 but not at 1.6.
            if (MathF.Abs(h - p.Y) > StepHeight) continue;
            height = h;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Returns true when the way is blocked, and also when no walkable point lies within 0.5 of the
    /// start. The ray stays on the grid the start snapped to.
    /// </summary>
    internal bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit, int mask)
    {
        hit = default;
        if (!SamplePosition(from, out var start, 0.5f, mask, out var d) || d == null)
        {
            hit.Position = from;
            return true;
        }
        var end = new Vector3(to.X, start.Position.Y, to.Z);
        bool blocked = !LineWalkable(d, start.Position, end, mask, out var last, out var normal);
        hit.Position = blocked ? last : end;
        int lx = d.CellX(hit.Position.X), lz = d.CellZ(hit.Position.Z);
        if (d.InGrid(lx, lz)) hit.Position.Y = d.HeightAt(lx, lz);
        hit.Normal = blocked ? normal : Vector3.Zero;
        hit.Distance = Vector2.Distance(new Vector2(start.Position.X, start.Position.Z), new Vector2(hit.Position.X, hit.Position.Z));
        // The area index as a single bit, the same form as the area masks; 0 where there is no
        // walkable cell.
        hit.Mask = d.InGrid(lx, lz) && d.AreaAt(lx, lz) != NavMeshData.Blocked ? 1 << d.AreaAt(lx, lz) : 0;
        hit.Hit = blocked;
        return blocked;
    }

    // Walks the cells crossed by the segment (every cell it touches). On a block, "last" is the point where
    // the segment leaves the walkable cells and "normal" the face it hits.
    internal static bool LineWalkable(NavMeshData d, Vector3 a, Vector3 b, int mask, out Vector3 last, out Vector3 normal)
    {
        // From here on x and z are in cell units, so flooring them gives cell indices.
        float cs = d.CellSize;
        float ax = (a.X - d.Origin.X) / cs, az = (a.Z - d.Origin.Y) / cs;
        float bx = (b.X - d.Origin.X) / cs, bz = (b.Z - d.Origin.Y) / cs;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        // Fraction of the segment needed to cross one cell; tmx and tmz hold the fraction at which
        // the next boundary is met. From 0.5 to 2.5 along x, tdx is 0.5 and tmx starts at 0.25,
        // then 0.75. An axis without movement gets infinity and is never chosen.
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tmx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        normal = Vector3.Zero;
        last = a;
        // A blocked start cell fails with the start as last point and a zero normal, as no face
        // was crossed.
        if (!d.Passable(x, z, mask)) return false;
        // Bounds the walk in case rounding makes it miss the end cell; a straight walk inside the
        // grid takes fewer steps than this.
        int guard = d.Width + d.Depth + 4;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            float t;
            if (MathF.Abs(tmx - tmz) < 1e-6f)
            {
                // Through a cell corner: both side cells must be open (no squeezing between blocks).
                t = tmx;
                // The segment ends before the next boundary, so nothing further is crossed and the
                // line counts as clear.
                if (t > 1f) break;
                if (!d.Passable(x + sx, z, mask) || !d.Passable(x, z + sz, mask) || !d.Passable(x + sx, z + sz, mask))
                {
                    last = Lerp(a, b, t, cs, d);
                    normal = Vector3.Normalize(new Vector3(-sx, 0, -sz));
                    return false;
                }
                x += sx; z += sz; tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz)
            {
                t = tmx;
                if (t > 1f) break;
                x += sx; tmx += tdx;
                if (!d.Passable(x, z, mask)) { last = Lerp(a, b, t, cs, d); normal = new Vector3(-sx, 0, 0); return false; }
            }
            else
            {
                t = tmz;
                if (t > 1f) break;
                z += sz; tmz += tdz;
                if (!d.Passable(x, z, mask)) { last = Lerp(a, b, t, cs, d); normal = new Vector3(0, 0, -sz); return false; }
            }
        }
        last = b;
        return true;
    }

    // A point just before parameter t along a→b (inside the walkable cell).
    private static Vector3 Lerp(Vector3 a, Vector3 b, float t, float cs, NavMeshData d)
    {
        // Steps back by 1% of a cell, turned into a fraction of the length: with cells of 0.5 and
        // a length of 2, that is 0.0025, so t = 0.25 becomes 0.2475. Exactly on the boundary, the
        // point could floor into the blocked cell.
        float len = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        float back = len > 0 ? MathF.Min(t, cs * 0.01f / len) : 0f;
        return Vector3.Lerp(a, b, MathF.Max(0f, t - back));
    }

    // ---------------------------------------------------------------- paths

    internal bool CalculatePath(Vector3 source, Vector3 target, int mask, NavMeshPath path)
    {
        // Cleared before any check, so a failed query leaves no old corners behind.
        path.ClearCorners();
        // The target's height is not checked because planning uses only its x and z; the end takes
        // its height from the cell.
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Z)) return false;
        if (!SamplePosition(source, out var start, StartSnapDistance, mask, out var d) || d == null) return false;
        var s = start.Position;
        int sc = d.CellX(s.X) + d.CellZ(s.Z) * d.Width;
        // A target outside the grid is clamped to an edge cell, which only steers the search.
        // goalOpen is then false, so every reachable cell is examined to find the nearest one.
        int tx = Math.Clamp(d.CellX(target.X), 0, d.Width - 1), tz = Math.Clamp(d.CellZ(target.Z), 0, d.Depth - 1);
        bool goalOpen = d.CellX(target.X) == tx && d.CellZ(target.Z) == tz && d.Passable(tx, tz, mask);
        int reached = Search(d, sc, tx, tz, target, goalOpen, mask);
        bool complete = goalOpen && reached == tx + tz * d.Width;
        Vector3 end = complete
            ? new Vector3(target.X, d.Heights[reached], target.Z)
            : d.ClosestInCell(reached % d.Width, reached / d.Width, target);
        // The nearest reachable point can be the start cell itself; a partial path then has two equal corners.
        BuildCorners(d, s, end, mask, path);
        path.Status = complete ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        return true;
    }

    // A* over 8-connected cells (no corner cutting). Returns the goal cell, or, when it cannot be reached,
    // the reached cell nearest to the target. Fills d.CellPath from start to that cell.
    private static int Search(NavMeshData d, int startCell, int gx, int gz, Vector3 target, bool goalOpen, int mask)
    {
        d.EnsureSearchBuffers();
        var g = d.G!; var parent = d.Parent!; var stamp = d.Stamp!; var closed = d.Closed!;
        int id = ++d.SearchId;
        // A cell's entries count only if its stamp equals the current id, which saves clearing the
        // buffers for each search. When the id reaches its limit the stamps are cleared and
        // numbering restarts at 1, since 0 marks untouched cells.
        if (id == int.MaxValue) { Array.Clear(stamp); d.SearchId = id = 1; }
        int w = d.Width;
        int goal = gx + gz * w;
        int heap = 0;
        g[startCell] = 0; parent[startCell] = -1; stamp[startCell] = id; closed[startCell] = false;
        Push(d, ref heap, startCell, Heuristic(startCell % w, startCell / w, gx, gz));
        int best = startCell;
        float bestDist = TargetDistance(d, startCell, target);
        const float diag = 1.41421356f;
        while (heap > 0)
        {
            int c = Pop(d, ref heap);
            // A cell whose cost improves is pushed again rather than moved in the heap, so
            // outdated entries turn up here later and are dropped.
            if (closed[c]) continue;
            closed[c] = true;
            float dist = TargetDistance(d, c, target);
            if (dist < bestDist - 1e-6f) { bestDist = dist; best = c; }
            // Tested on removal from the heap, not on discovery, because only then is the goal's
            // cost final.
            if (goalOpen && c == goal) { best = c; break; }
            int cx = c % w, cz = c / w;
            for (int k = 0; k < 8; k++)
            {
                // Directions 0 to 3 are straight and 4 to 7 diagonal; the k >= 4 tests below
                // depend on this order.
                int ox = k switch { 0 => 1, 1 => -1, 2 => 0, 3 => 0, 4 => 1, 5 => 1, 6 => -1, _ => -1 };
                int oz = k switch { 0 => 0, 1 => 0, 2 => 1, 3 => -1, 4 => 1, 5 => -1, 6 => 1, _ => -1 };
                int nx = cx + ox, nz = cz + oz;
                if (!d.Passable(nx, nz, mask)) continue;
                // A diagonal step needs both side cells open, the same rule LineWalkable applies
                // at cell corners.
                if (k >= 4 && (!d.Passable(cx + ox, cz, mask) || !d.Passable(cx, cz + oz, mask))) continue;
                int nc = nx + nz * w;
                // Cost is distance in cells only; the area index decides passability through the
                // mask but not price.
                float ng = g[c] + (k >= 4 ? diag : 1f);
                if (stamp[nc] == id && (closed[nc] || g[nc] <= ng)) continue;
                stamp[nc] = id;
                closed[nc] = false;
                g[nc] = ng;
                parent[nc] = c;
                Push(d, ref heap, nc, ng + Heuristic(nx, nz, gx, gz));
            }
        }
        var cells = d.CellPath;
        cells.Clear();
        // The start's parent of -1 ends the walk back; the list is then turned to run from start
        // to end for BuildCorners.
        for (int c = best; c != -1; c = parent[c]) cells.Add(c);
        cells.Reverse();
        return best;
    }

    private static float TargetDistance(NavMeshData d, int cell, Vector3 target)
    {
        var q = d.ClosestInCell(cell % d.Width, cell / d.Width, target);
        float dx = q.X - target.X, dz = q.Z - target.Z;
        return dx * dx + dz * dz;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        // Shortest 8-way distance on an open grid, in the same units as the step costs: offsets 5
        // and 2 give 5 + 0.414 * 2 = 5.83, that is two diagonal and three straight steps. It does
        // not overestimate, which the early exit at the goal needs.
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    /// <summary>
    /// Binary min-heap in two parallel arrays, with the caller holding the count. Larger parents
    /// move down until the new key's slot is found.
    /// </summary>
    private static void Push(NavMeshData d, ref int count, int cell, float key)
    {
        if (count == d.HeapCells.Length)
        {
            Array.Resize(ref d.HeapCells, count * 2);
            Array.Resize(ref d.HeapKeys, count * 2);
        }
        // Read after the resize, which replaces both arrays.
        var cells = d.HeapCells; var keys = d.HeapKeys;
        int i = count++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (keys[p] <= key) break;
            cells[i] = cells[p]; keys[i] = keys[p];
            i = p;
        }
        cells[i] = cell; keys[i] = key;
    }

    /// <summary>
    /// Needs a non-empty heap, which the caller checks. The last entry refills the root and sinks
    /// below smaller children.
    /// </summary>
    private static int Pop(NavMeshData d, ref int count)
    {
        var cells = d.HeapCells; var keys = d.HeapKeys;
        int top = cells[0];
        count--;
        if (count == 0) return top;
        int lastCell = cells[count];
        float lastKey = keys[count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int r = l + 1;
            int m = r < count && keys[r] < keys[l] ? r : l;
            if (keys[m] >= lastKey) break;
            cells[i] = cells[m]; keys[i] = keys[m];
            i = m;
        }
        cells[i] = lastCell; keys[i] = lastKey;
        return top;
    }

    // String-pulls the cell path: from each corner, the farthest following cell (scanning forward until the
    // first one out of sight) becomes the next corner.
    private static void BuildCorners(NavMeshData d, Vector3 start, Vector3 end, int mask, NavMeshPath path)
    {
        // Reads the list Search left on this data, so it must run before another search there.
        var cells = d.CellPath;
        int n = cells.Count;
        var corners = path.CornerList;
        corners.Add(start);
        // Start and goal share a cell. Together with the loop below this guarantees at least two
        // corners, which NavMeshAgent relies on when it starts at corner 1.
        if (n <= 1) { corners.Add(end); return; }
        Vector3 anchor = start;
        int i = 0;
        while (i < n - 1)
        {
            // The adjacent cell is accepted without a sight test, so each pass advances and the
            // loop ends.
            int next = i + 1;
            for (int j = i + 2; j < n; j++)
            {
                // The last cell stands for the exact end point, the others for their centres.
                var pj = j == n - 1 ? end : d.CellCenter(cells[j]);
                if (!LineWalkable(d, anchor, pj, mask, out _, out _)) break;
                next = j;
            }
            var p = next == n - 1 ? end : d.CellCenter(cells[next]);
            corners.Add(p);
            anchor = p;
            i = next;
        }
        if (Vector3.DistanceSquared(corners[^1], end) > 1e-8f) corners.Add(end);
    }
}
