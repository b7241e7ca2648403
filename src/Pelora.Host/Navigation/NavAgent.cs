using System.Numerics;
using Pelora.Host.Scenes;

namespace Pelora.Host.Navigation;

/// <summary>Agents hashed into square buckets on the ground, rebuilt once a frame, so that each finds its neighbours cheaply.</summary>
internal sealed class AgentGrid(float bucket)
{
    private readonly Dictionary<(int, int), List<NavAgent>> _buckets = [];
    private readonly List<NavAgent> _agents = [];
    private readonly Stack<List<NavAgent>> _spare = [];
    private long _builtFrame = -1;

    internal void Add(NavAgent a) { if (!_agents.Contains(a)) _agents.Add(a); }
    internal void Remove(NavAgent a) => _agents.Remove(a);

    private (int, int) Key(Vector3 p) => ((int)MathF.Floor(p.X / bucket), (int)MathF.Floor(p.Z / bucket));

    private void Build(long frame)
    {
        if (frame == _builtFrame) return;
        _builtFrame = frame;
        foreach (var list in _buckets.Values) { list.Clear(); _spare.Push(list); }
        _buckets.Clear();
        foreach (var a in _agents)
        {
            var k = Key(a.Transform.Position);
            if (!_buckets.TryGetValue(k, out var list)) _buckets[k] = list = _spare.Count > 0 ? _spare.Pop() : [];
            list.Add(a);
        }
    }

    /// <summary>The agents within a radius of a point, as the buckets held them at the start of this frame.</summary>
    internal void Near(Vector3 p, float radius, long frame, List<NavAgent> results)
    {
        Build(frame);
        results.Clear();
        var (x0, z0) = Key(p - new Vector3(radius));
        var (x1, z1) = Key(p + new Vector3(radius));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (_buckets.TryGetValue((x, z), out var list))
                    foreach (var a in list)
                        if (Vector2.DistanceSquared(new(a.Transform.Position.X, a.Transform.Position.Z), new(p.X, p.Z)) <= radius * radius)
                            results.Add(a);
    }
}

/// <summary>
/// Walks its node along a path over a <see cref="NavGrid"/>: at its speed, turning to face the way it goes,
/// keeping to the ground's height, and stepping aside for other agents while avoidance is on.
/// </summary>
public sealed class NavAgent : Component
{
    public NavGrid? Grid { get; set; }
    public float Speed { get; set; } = 3.5f;
    public float Radius { get; set; } = 0.55f;
    private const float TurnSpeed = 12;

    /// <summary>Whether it steps aside for other agents; agents without avoidance pass through everyone.</summary>
    public bool AvoidOthers { get; set; } = true;

    public NavPath? Path { get; private set; }
    public bool IsStopped { get; set; }

    /// <summary>Paths are found at once, so nothing is ever pending; kept for callers that ask.</summary>
    public bool PathPending => false;

    private int _corner;
    private float _blocked;
    private readonly List<NavAgent> _near = [];

    /// <summary>How far there is still to walk along the path; infinity without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (Path is not { Corners.Count: > 0 } path) return float.PositiveInfinity;
            if (_corner >= path.Corners.Count) return 0;
            var p = Transform.Position;
            float d = FlatDistance(p, path.Corners[_corner]);
            for (int i = _corner + 1; i < path.Corners.Count; i++) d += FlatDistance(path.Corners[i - 1], path.Corners[i]);
            return d;
        }
    }

    public void SetPath(NavPath path)
    {
        Path = path;
        _corner = path.Corners.Count > 1 ? 1 : 0;
        IsStopped = false;
    }

    public bool SetDestination(Vector3 target)
    {
        if (Grid is null) return false;
        SetPath(Grid.FindPath(Transform.Position, target));
        return Path!.Complete;
    }

    public void ResetPath()
    {
        Path = null;
        _corner = 0;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    protected internal override void OnEnable() => Grid?.Agents.Add(this);
    protected internal override void OnDisable() => Grid?.Agents.Remove(this);

    /// <summary>Moves the agent onto other ground, as when the city changes.</summary>
    public void Warp(NavGrid grid, Vector3 position)
    {
        if (IsActiveAndEnabled) Grid?.Agents.Remove(this);
        Grid = grid;
        Transform.Position = position;
        ResetPath();
        if (IsActiveAndEnabled) grid.Agents.Add(this);
    }

    protected internal override void Update()
    {
        if (Grid is null || IsStopped || Path is not { } path || _corner >= path.Corners.Count) return;
        float dt = (float)Engine!.Time.DeltaTime;
        var pos = Transform.Position;
        float step = Speed * dt;
        var move = Vector2.Zero;
        // Walk the path, passing as many corners as this frame's step reaches.
        var here = new Vector2(pos.X, pos.Z);
        float left = step;
        while (left > 0 && _corner < path.Corners.Count)
        {
            var c = path.Corners[_corner];
            var to = new Vector2(c.X, c.Z) - (here + move);
            float d = to.Length();
            if (d <= left) { move += to; left -= d; _corner++; }
            else { move += to / d * left; left = 0; }
        }
        var heading = move.LengthSquared() > 1e-8f ? Vector2.Normalize(move) : Vector2.Zero;
        if (AvoidOthers && heading != Vector2.Zero) move += Avoidance(pos, heading, step);

        var next = Walkable(here + move) ? here + move
            : Walkable(here + heading * step) ? here + heading * step
            // Slide along the wall met, as a figure brushing past a corner does.
            : Walkable(new Vector2(here.X + move.X, here.Y)) ? new Vector2(here.X + move.X, here.Y)
            : Walkable(new Vector2(here.X, here.Y + move.Y)) ? new Vector2(here.X, here.Y + move.Y)
            : Grid.IsWalkable(pos) ? here : here + move;
        // Held in a corner by the crowd or a wall: find the way again from here.
        _blocked = Vector2.Distance(next, here) < step * 0.2f ? _blocked + dt : 0;
        if (_blocked > 0.5f && path.Corners.Count > 0)
        {
            _blocked = 0;
            SetPath(Grid.FindPath(pos, path.Corners[^1]));
        }
        float y = Grid.HeightAt(new Vector3(next.X, 0, next.Y));
        Transform.Position = new Vector3(next.X, y, next.Y);
        if (heading != Vector2.Zero)
        {
            var want = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(heading.X, heading.Y), 0, 0);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, Math.Clamp(TurnSpeed * dt, 0, 1));
        }
    }

    private bool Walkable(Vector2 p) => Grid!.IsWalkable(new Vector3(p.X, 0, p.Y));

    // Pushes away from agents that overlap, and sidesteps to the right of one met head on, so that two
    // figures walking at each other pass instead of pressing.
    private Vector2 Avoidance(Vector3 pos, Vector2 heading, float step)
    {
        Grid!.Agents.Near(pos, Radius * 4, Engine!.Time.FrameCount, _near);
        var push = Vector2.Zero;
        var here = new Vector2(pos.X, pos.Z);
        foreach (var other in _near)
        {
            if (other == this || !other.AvoidOthers) continue;
            var op = other.Transform.Position;
            var away = here - new Vector2(op.X, op.Z);
            float d = away.Length();
            float reach = Radius + other.Radius;
            if (d < 1e-4f) { away = new Vector2(heading.Y, -heading.X); d = 1e-4f; }
            if (d < reach) push += away / d * (reach - d) * 0.5f;
            else if (d < reach * 2 && Vector2.Dot(-away / d, heading) > 0.7f)
                push += new Vector2(heading.Y, -heading.X) * step * 0.6f;
        }
        float max = step * 1.5f;
        return push.Length() > max ? Vector2.Normalize(push) * max : push;
    }
}
