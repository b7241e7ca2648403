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
public sealed class Collider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public bool IsTrigger { get; set; }

    /// <summary>A moving body: its triggers are tested against every other collider each physics step.</summary>
    public bool IsKinematicBody { get; set; }

    internal int Registration = -1;

    public int Layer => Node.Layer;

    /// <summary>The world-space box as its centre and its three half axes.</summary>
    public (Vector3 Center, Vector3 X, Vector3 Y, Vector3 Z) WorldBox
    {
        get
        {
            var m = Transform.WorldMatrix;
            var c = Vector3.Transform(Center, m);
            var h = Size / 2;
            return (c, Vector3.TransformNormal(new Vector3(h.X, 0, 0), m), Vector3.TransformNormal(new Vector3(0, h.Y, 0), m), Vector3.TransformNormal(new Vector3(0, 0, h.Z), m));
        }
    }

    /// <summary>The world-space axis-aligned bounds.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var (c, x, y, z) = WorldBox;
            var e = Vector3.Abs(x) + Vector3.Abs(y) + Vector3.Abs(z);
            return (c - e, c + e);
        }
    }

    protected internal override void OnEnable() => Engine?.Physics.Add(this);
    protected internal override void OnDisable() => Engine?.Physics.Remove(this);
}

/// <summary>Ray casts and triggers over box colliders, with a grid on the ground plane for the broad phase.</summary>
public sealed class PhysicsWorld
{
    public const int DefaultLayers = ~0;
    private const float CellSize = 8;

    private readonly Engine _engine;
    private readonly List<Collider> _colliders = [];
    private readonly Dictionary<(int, int), List<Collider>> _grid = [];
    private readonly HashSet<(Collider, Collider)> _touching = [], _touchingNow = [];
    private readonly List<Collider> _near = [], _bodies = [];

    internal PhysicsWorld(Engine engine) => _engine = engine;

    internal void Add(Collider c)
    {
        c.Registration = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        int i = c.Registration;
        if (i < 0 || i >= _colliders.Count || _colliders[i] != c) { i = _colliders.IndexOf(c); if (i < 0) return; }
        int last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].Registration = i;
        _colliders.RemoveAt(last);
        c.Registration = -1;
        _touching.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
    }

    /// <summary>The nearest collider on the given layers along the ray, ignoring any that the ray starts inside.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultLayers, bool hitTriggers = true)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << c.Layer)) == 0 || (!hitTriggers && c.IsTrigger)) continue;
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
        // A short ray, as every car casts each step, passes over the colliders whose boxes lie off its span.
        bool bounded = float.IsFinite(maxDistance);
        var end = ray.At(bounded ? maxDistance : 0);
        var spanMin = Vector3.Min(ray.Origin, end);
        var spanMax = Vector3.Max(ray.Origin, end);
        foreach (var c in _colliders)
        {
            if ((layerMask & (1 << c.Layer)) == 0) continue;
            if (bounded)
            {
                var (min, max) = c.Bounds;
                if (min.X > spanMax.X || max.X < spanMin.X || min.Y > spanMax.Y || max.Y < spanMin.Y || min.Z > spanMax.Z || max.Z < spanMin.Z) continue;
            }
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
        // The cells' lists are kept from step to step, so that a quiet city allocates nothing here.
        foreach (var cell in _grid.Values) cell.Clear();
        bool anyBody = false;
        foreach (var c in _colliders)
        {
            if (c.IsKinematicBody) anyBody = true;
            var (min, max) = c.Bounds;
            for (int x = Cell(min.X); x <= Cell(max.X); x++)
                for (int z = Cell(min.Z); z <= Cell(max.Z); z++)
                {
                    if (!_grid.TryGetValue((x, z), out var list)) _grid[(x, z)] = list = [];
                    list.Add(c);
                }
        }
        if (!anyBody && _touching.Count == 0) return;

        _touchingNow.Clear();
        // A trigger's handler may add or remove colliders: walk a copy.
        _bodies.Clear();
        _bodies.AddRange(_colliders);
        foreach (var body in _bodies)
        {
            if (!body.IsKinematicBody || !body.IsActiveAndEnabled) continue;
            var (min, max) = body.Bounds;
            _near.Clear();
            for (int x = Cell(min.X); x <= Cell(max.X); x++)
                for (int z = Cell(min.Z); z <= Cell(max.Z); z++)
                    if (_grid.TryGetValue((x, z), out var list))
                        foreach (var other in list)
                            if (other != body && !_near.Contains(other)) _near.Add(other);
            foreach (var other in _near)
            {
                if (!body.IsTrigger && !other.IsTrigger) continue;
                var (omin, omax) = other.Bounds;
                if (omin.X > max.X || omax.X < min.X || omin.Y > max.Y || omax.Y < min.Y || omin.Z > max.Z || omax.Z < min.Z) continue;
                var pair = (body, other);
                _touchingNow.Add(pair);
                bool enter = !_touching.Contains(pair);
                Notify(body, other, enter);
                Notify(other, body, enter);
            }
        }
        _touching.Clear();
        foreach (var pair in _touchingNow) _touching.Add(pair);
    }

    private void Notify(Collider self, Collider other, bool enter)
    {
        var components = self.Node.Components;
        for (int i = 0; i < components.Count; i++) _engine.Lifecycle.Trigger(components[i], other, enter);
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
}
