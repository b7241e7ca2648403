using System.Numerics;
using Pelora.Host.Scenes;

namespace Pelora.Host.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 At(float distance) => Origin + Direction * distance;
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance)
{
    public Node Node => Collider.Node;
}

/// <summary>A box collider on its node, oriented with it. Triggers report overlaps instead of blocking.</summary>
public sealed class Collider : Component, ISlotted
{
    private Vector3 _center, _size = Vector3.One;

    private bool _isTrigger, _isKinematicBody;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }
    public bool IsTrigger { get => _isTrigger; set { _isTrigger = value; Changed(); } }

    /// <summary>A moving body: its triggers are tested against every other collider each physics step.</summary>
    public bool IsKinematicBody { get => _isKinematicBody; set { _isKinematicBody = value; Changed(); } }

    internal int Registration = -1;
    int ISlotted.Slot { get => Registration; set => Registration = value; }

    // Which query last met this collider, so that one spanning several cells is met once.
    internal int Stamp;

    // The world box as it stood at this version of the transform: most colliders stand still from frame to frame.
    private int _boxVersion = -1;
    private (Vector3 Center, Vector3 X, Vector3 Y, Vector3 Z) _box;
    private Vector3 _min, _max;

    public int Layer => Node.Layer;

    /// <summary>The world-space box as its centre and its three half axes.</summary>
    public (Vector3 Center, Vector3 X, Vector3 Y, Vector3 Z) WorldBox
    {
        get
        {
            Refresh();
            return _box;
        }
    }

    /// <summary>The world-space axis-aligned bounds.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            Refresh();
            return (_min, _max);
        }
    }

    /// <summary>Brings the kept box up to the transform; true when it had moved.</summary>
    internal bool Refresh()
    {
        var t = Transform;
        if (t.Version == _boxVersion) return false;
        _boxVersion = t.Version;
        var m = t.WorldMatrix;
        var h = _size / 2;
        var x = Vector3.TransformNormal(new Vector3(h.X, 0, 0), m);
        var y = Vector3.TransformNormal(new Vector3(0, h.Y, 0), m);
        var z = Vector3.TransformNormal(new Vector3(0, 0, h.Z), m);
        var c = Vector3.Transform(_center, m);
        _box = (c, x, y, z);
        var e = Vector3.Abs(x) + Vector3.Abs(y) + Vector3.Abs(z);
        _min = c - e;
        _max = c + e;
        return true;
    }

    private void Changed()
    {
        _boxVersion = -1;
        if (Registration >= 0) Engine?.Physics.Moved();
    }

    protected internal override void OnEnable() => Engine?.Physics.Add(this);
    protected internal override void OnDisable() => Engine?.Physics.Remove(this);
}

/// <summary>Ray casts and triggers over box colliders, with a grid on the ground plane for the broad phase.</summary>
public sealed class PhysicsWorld
{
    public const int DefaultLayers = ~0;
    private const float CellSize = 8;

    // A bounded ray over more cells than this walks the colliders instead; a collider over more cells than
    // this, as the ground is, stays out of the grid and is met by every query.
    private const int MostCellsWalked = 64, MostCellsHeld = 16;

    private readonly Engine _engine;
    private readonly List<Collider> _colliders = [];
    private readonly Dictionary<(int, int), List<Collider>> _grid = [];
    private readonly Stack<List<Collider>> _spareCells = [];
    private readonly HashSet<(Collider, Collider)> _touching = [], _touchingNow = [];
    private readonly List<Collider> _near = [], _candidates = [], _bodies = [], _wide = [];
    private readonly List<(Collider, Collider)> _pairs = [];

    // Every move of a transform, and every collider added or removed, counts here; the grid is as of the count it last saw.
    private int _moves, _gridMoves = -1;
    private int _stamp, _steppedAt = -1;

    // The pairs of a collider taken away, without a closure for each figure that leaves.
    private Collider? _removed;
    private readonly Predicate<(Collider, Collider)> _touchesRemoved;

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _touchesRemoved = p => p.Item1 == _removed || p.Item2 == _removed;
    }

    internal void Moved() => _moves++;

    /// <summary>Cells of the grid holding colliders, for tests.</summary>
    internal int CellsHeld => _grid.Count;

    /// <summary>
    /// Grows whenever a transform moves or a collider comes, goes or changes: a query asked again at the same
    /// version has the same answer, as between the physics steps of one frame.
    /// </summary>
    public int Version => _moves;

    internal void Add(Collider c)
    {
        SlotList.Add(_colliders, c);
        _moves++;
    }

    internal void Remove(Collider c)
    {
        if (!SlotList.Remove(_colliders, c)) return;
        _moves++;
        _removed = c;
        _touching.RemoveWhere(_touchesRemoved);
        _removed = null;
    }

    // The grid is built again only after something moved: a frame's later physics steps, and the cars' casts
    // between them, find it ready.
    private void Sync()
    {
        if (_gridMoves == _moves) return;
        _gridMoves = _moves;
        // The grid holds only the cells in use, not every cell the traffic has crossed since the game began, and
        // the lists of the cells let go are kept for the next build, so that a quiet city allocates nothing here.
        foreach (var cell in _grid.Values)
        {
            cell.Clear();
            _spareCells.Push(cell);
        }
        _grid.Clear();
        _wide.Clear();
        foreach (var c in _colliders)
        {
            var (min, max) = c.Bounds;
            if (Cells(min, max) > MostCellsHeld)
            {
                _wide.Add(c);
                continue;
            }
            for (int x = Cell(min.X); x <= Cell(max.X); x++)
                for (int z = Cell(min.Z); z <= Cell(max.Z); z++)
                {
                    if (!_grid.TryGetValue((x, z), out var list)) _grid[(x, z)] = list = _spareCells.Count > 0 ? _spareCells.Pop() : [];
                    list.Add(c);
                }
        }
    }

    /// <summary>Fills the list with the colliders in the cells under a box, each once.</summary>
    private void Gather(Vector3 min, Vector3 max, List<Collider> into)
    {
        into.Clear();
        int stamp = ++_stamp;
        foreach (var c in _wide)
        {
            c.Stamp = stamp;
            into.Add(c);
        }
        for (int x = Cell(min.X); x <= Cell(max.X); x++)
            for (int z = Cell(min.Z); z <= Cell(max.Z); z++)
                if (_grid.TryGetValue((x, z), out var list))
                    foreach (var c in list)
                        if (c.Stamp != stamp)
                        {
                            c.Stamp = stamp;
                            into.Add(c);
                        }
    }

    // A short ray, as every car casts each step, meets only the colliders in the cells along its span.
    private List<Collider> Along(Ray ray, float maxDistance, out Vector3 spanMin, out Vector3 spanMax)
    {
        Sync();
        spanMin = new Vector3(float.NegativeInfinity);
        spanMax = new Vector3(float.PositiveInfinity);
        if (!float.IsFinite(maxDistance)) return _colliders;
        var end = ray.At(maxDistance);
        spanMin = Vector3.Min(ray.Origin, end);
        spanMax = Vector3.Max(ray.Origin, end);
        if (Cells(spanMin, spanMax) > MostCellsWalked) return _colliders;
        Gather(spanMin, spanMax, _candidates);
        return _candidates;
    }

    private static bool Apart(Vector3 min, Vector3 max, Vector3 otherMin, Vector3 otherMax) =>
        otherMin.X > max.X || otherMax.X < min.X || otherMin.Y > max.Y || otherMax.Y < min.Y || otherMin.Z > max.Z || otherMax.Z < min.Z;

    /// <summary>The nearest collider on the given layers along the ray, ignoring any that the ray starts inside.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers, bool hitTriggers = true)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        foreach (var c in Along(ray, maxDistance, out var spanMin, out var spanMax))
        {
            if ((layerMask & (1 << c.Layer)) == 0 || (!hitTriggers && c.IsTrigger)) continue;
            var (min, max) = c.Bounds;
            if (Apart(spanMin, spanMax, min, max)) continue;
            if (Intersect(ray, c, out float d) && d <= best)
            {
                best = d;
                hit = new RaycastHit(c, ray.At(d), d);
                found = true;
            }
        }
        return found;
    }

    /// <summary>Fills the list with every hit along the ray, nearest first.</summary>
    public void RaycastAll(Ray ray, List<RaycastHit> hits, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers)
    {
        hits.Clear();
        foreach (var c in Along(ray, maxDistance, out var spanMin, out var spanMax))
        {
            if ((layerMask & (1 << c.Layer)) == 0) continue;
            var (min, max) = c.Bounds;
            if (Apart(spanMin, spanMax, min, max)) continue;
            if (Intersect(ray, c, out float d) && d <= maxDistance) hits.Add(new RaycastHit(c, ray.At(d), d));
        }
        hits.Sort(ByDistance);
    }

    private static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);

    private static bool Intersect(Ray ray, Collider c, out float distance)
    {
        distance = 0;
        var (center, ax, ay, az) = c.WorldBox;
        float tMin = 0, tMax = float.PositiveInfinity;
        var p = center - ray.Origin;
        bool inside = true;
        foreach (var axis in (ReadOnlySpan<Vector3>)[ax, ay, az])
        {
            float half = axis.Length();
            if (half < 1e-6f) return false;
            var n = axis / half;
            float e = Vector3.Dot(n, p);
            float f = Vector3.Dot(n, ray.Direction);
            if (MathF.Abs(e) > half) inside = false;
            if (MathF.Abs(f) > 1e-9f)
            {
                float t1 = (e + half) / f, t2 = (e - half) / f;
                if (t1 > t2) (t1, t2) = (t2, t1);
                tMin = MathF.Max(tMin, t1);
                tMax = MathF.Min(tMax, t2);
                if (tMin > tMax) return false;
            }
            else if (-e - half > 0 || -e + half < 0) return false;
        }
        if (inside) return false;
        distance = tMin;
        return true;
    }

    /// <summary>One physics step: each moving body's trigger meets the colliders near it.</summary>
    internal void Step()
    {
        int at = _moves;
        if (at == _steppedAt)
        {
            StayAgain();
            return;
        }
        // A trigger's handler may add or remove colliders: walk a copy of the bodies.
        _bodies.Clear();
        foreach (var c in _colliders)
            if (c.IsKinematicBody) _bodies.Add(c);
        if (_bodies.Count == 0 && _touching.Count == 0)
        {
            _pairs.Clear();
            _steppedAt = at;
            return;
        }

        _touchingNow.Clear();
        _pairs.Clear();
        foreach (var body in _bodies)
        {
            if (!body.IsActiveAndEnabled) continue;
            Sync();
            var (min, max) = body.Bounds;
            Gather(min, max, _near);
            foreach (var other in _near)
            {
                if (other == body || (!body.IsTrigger && !other.IsTrigger)) continue;
                var (omin, omax) = other.Bounds;
                if (Apart(min, max, omin, omax)) continue;
                var pair = (body, other);
                if (_touchingNow.Add(pair)) _pairs.Add(pair);
                bool enter = !_touching.Contains(pair);
                Notify(body, other, enter);
                Notify(other, body, enter);
            }
        }
        _touching.Clear();
        foreach (var pair in _touchingNow) _touching.Add(pair);
        // A handler that moved something has the next step look again.
        _steppedAt = at;
    }

    // Nothing has moved since the last step: the same pairs still touch.
    private void StayAgain()
    {
        foreach (var (body, other) in _pairs)
        {
            if (body.Registration < 0 || other.Registration < 0) continue;
            Notify(body, other, false);
            Notify(other, body, false);
        }
    }

    private void Notify(Collider self, Collider other, bool enter)
    {
        var components = self.Node.Components;
        for (int i = 0; i < components.Count; i++) _engine.Lifecycle.Trigger(components[i], other, enter);
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Cells(Vector3 min, Vector3 max) => (long)(Cell(max.X) - Cell(min.X) + 1) * (Cell(max.Z) - Cell(min.Z) + 1);
}
