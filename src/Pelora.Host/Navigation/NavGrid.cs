using System.Numerics;

namespace Pelora.Host.Navigation;

/// <summary>A path over walkable ground: its corners from start to end, and whether it reaches the end.</summary>
public sealed class NavPath
{
    public static readonly NavPath Empty = new([], false);

    public NavPath(IReadOnlyList<Vector3> corners, bool complete)
    {
        Corners = corners;
        Complete = complete;
        for (int i = 1; i < corners.Count; i++) Length += Vector3.Distance(corners[i - 1], corners[i]);
    }

    public IReadOnlyList<Vector3> Corners { get; }
    public bool Complete { get; }
    public float Length { get; }
}

/// <summary>
/// Walkable ground as a grid of square cells on the XZ plane, each with its height. Paths are found with A*
/// over the eight neighbours (never cutting a blocked corner) and then pulled straight where the ground allows.
/// </summary>
public sealed class NavGrid
{
    private readonly bool[] _walkable;
    private readonly float[] _height;

    public NavGrid(Vector3 origin, float cellSize, int width, int depth)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        _walkable = new bool[width * depth];
        _height = new float[width * depth];
        Agents = new AgentGrid(2.5f);
    }

    /// <summary>The north-west corner of cell (0, 0).</summary>
    public Vector3 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }

    /// <summary>The agents on this ground, hashed by place for avoidance.</summary>
    internal AgentGrid Agents { get; }

    public bool InRange(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth;
    public bool IsWalkable(int x, int z) => InRange(x, z) && _walkable[z * Width + x];
    public float HeightAt(int x, int z) => InRange(x, z) ? _height[z * Width + x] : 0;

    public void Set(int x, int z, bool walkable, float height)
    {
        _walkable[z * Width + x] = walkable;
        _height[z * Width + x] = height;
    }

    public void SetWalkable(int x, int z, bool walkable)
    {
        if (InRange(x, z)) _walkable[z * Width + x] = walkable;
    }

    public (int X, int Z) CellOf(Vector3 p) =>
        ((int)MathF.Floor((p.X - Origin.X) / CellSize), (int)MathF.Floor((p.Z - Origin.Z) / CellSize));

    public Vector3 CenterOf(int x, int z) =>
        new(Origin.X + (x + 0.5f) * CellSize, HeightAt(x, z), Origin.Z + (z + 0.5f) * CellSize);

    public bool IsWalkable(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return IsWalkable(x, z);
    }

    /// <summary>The ground height under a point, that of the nearest walkable cell's when it is blocked.</summary>
    public float HeightAt(Vector3 p)
    {
        var (x, z) = CellOf(p);
        return HeightAt(Math.Clamp(x, 0, Width - 1), Math.Clamp(z, 0, Depth - 1));
    }

    /// <summary>The walkable cell nearest a point, searched in growing rings.</summary>
    public bool NearestWalkable(Vector3 p, out (int X, int Z) cell, int maxRing = 12)
    {
        var (cx, cz) = CellOf(p);
        cell = (cx, cz);
        if (IsWalkable(cx, cz)) return true;
        for (int ring = 1; ring <= maxRing; ring++)
        {
            float best = float.MaxValue;
            bool found = false;
            for (int dz = -ring; dz <= ring; dz++)
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    if (!IsWalkable(cx + dx, cz + dz)) continue;
                    float d = Vector2.DistanceSquared(new Vector2(p.X, p.Z), Flat(CenterOf(cx + dx, cz + dz)));
                    if (d < best) { best = d; cell = (cx + dx, cz + dz); found = true; }
                }
            if (found) return true;
        }
        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Whether a straight walk from a to b stays on walkable cells, with a margin either side.</summary>
    public bool LineOfSight(Vector3 a, Vector3 b, float margin = 0.35f)
    {
        var d = Flat(b) - Flat(a);
        float len = d.Length();
        if (len < 1e-4f) return IsWalkable(a);
        var side = new Vector2(-d.Y, d.X) / len * margin;
        float step = CellSize * 0.3f;
        int steps = (int)MathF.Ceiling(len / step);
        for (int i = 0; i <= steps; i++)
        {
            var p = Flat(a) + d * (i / (float)steps);
            if (!Walkable(p) || !Walkable(p + side) || !Walkable(p - side)) return false;
        }
        return true;

        bool Walkable(Vector2 q) => IsWalkable(new Vector3(q.X, 0, q.Y));
    }

    private static readonly (int Dx, int Dz, float Cost)[] Steps =
    [
        (1, 0, 1), (-1, 0, 1), (0, 1, 1), (0, -1, 1),
        (1, 1, 1.41421f), (1, -1, 1.41421f), (-1, 1, 1.41421f), (-1, -1, 1.41421f),
    ];

    /// <summary>
    /// A path from one point to another over walkable ground. Ends off the ground are moved to the nearest
    /// walkable cell; when the end cannot be reached the path leads to the reachable cell nearest to it.
    /// </summary>
    // A walker sets out every few seconds, even in a quiet city: the search's arrays are kept from path to path.
    private float[] _cost = [];
    private int[] _came = [];
    private bool[] _closed = [];
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<Vector3> _cells = [];

    public NavPath FindPath(Vector3 from, Vector3 to)
    {
        if (!NearestWalkable(from, out var start) || !NearestWalkable(to, out var goal)) return NavPath.Empty;
        int n = Width * Depth;
        if (_cost.Length != n) (_cost, _came, _closed) = (new float[n], new int[n], new bool[n]);
        var (cost, came, closed, open) = (_cost, _came, _closed, _open);
        Array.Fill(cost, float.MaxValue);
        Array.Clear(closed);
        open.Clear();
        int s = start.Z * Width + start.X, g = goal.Z * Width + goal.X;
        cost[s] = 0;
        came[s] = -1;
        open.Enqueue(s, 0);
        int best = s;
        float bestH = Heuristic(start.X, start.Z);
        while (open.TryDequeue(out int cur, out _))
        {
            if (closed[cur]) continue;
            closed[cur] = true;
            if (cur == g) { best = g; break; }
            int cx = cur % Width, cz = cur / Width;
            float h0 = Heuristic(cx, cz);
            if (h0 < bestH) { bestH = h0; best = cur; }
            foreach (var (dx, dz, c) in Steps)
            {
                int nx = cx + dx, nz = cz + dz;
                if (!IsWalkable(nx, nz)) continue;
                if (dx != 0 && dz != 0 && (!IsWalkable(cx + dx, cz) || !IsWalkable(cx, cz + dz))) continue;
                int next = nz * Width + nx;
                float nc = cost[cur] + c;
                if (nc >= cost[next]) continue;
                cost[next] = nc;
                came[next] = cur;
                open.Enqueue(next, nc + Heuristic(nx, nz));
            }
        }

        var cells = _cells;
        cells.Clear();
        for (int at = best; at >= 0; at = came[at]) cells.Add(CenterOf(at % Width, at / Width));
        cells.Reverse();
        bool complete = best == g;
        if (cells.Count > 0)
        {
            cells[0] = new Vector3(from.X, cells[0].Y, from.Z);
            if (complete) cells[^1] = new Vector3(to.X, cells[^1].Y, to.Z);
        }
        return new NavPath(Pull(cells), complete);

        float Heuristic(int x, int z)
        {
            int ax = Math.Abs(x - goal.X), az = Math.Abs(z - goal.Z);
            return Math.Max(ax, az) + 0.41421f * Math.Min(ax, az);
        }
    }

    // Drops every cell centre that a straight line can skip, so that figures walk in lines, not staircases.
    private List<Vector3> Pull(List<Vector3> cells)
    {
        if (cells.Count <= 2) return [.. cells];
        var result = new List<Vector3> { cells[0] };
        int anchor = 0;
        for (int i = 2; i < cells.Count; i++)
        {
            if (LineOfSight(cells[anchor], cells[i])) continue;
            result.Add(cells[i - 1]);
            anchor = i - 1;
        }
        result.Add(cells[^1]);
        return result;
    }
}
