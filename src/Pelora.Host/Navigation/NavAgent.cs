using System.Numerics;
using Pelora.Host.Scenes;

namespace Pelora.Host.Navigation;

/// <summary>Agents hashed into square buckets on the ground, rebuilt once a frame, so that each finds its neighbours cheaply.</summary>
internal sealed class AgentGrid(float bucket)
{
    /// <summary>An agent that steps aside, where it stood as the buckets were built.</summary>
    internal readonly record struct Neighbour(NavAgent Agent, Vector2 At);

    private readonly Dictionary<(int, int), List<Neighbour>> _buckets = [];
    private readonly List<NavAgent> _agents = [];
    private readonly Stack<List<Neighbour>> _spare = [];
    private long _builtFrame = -1;

    // A crowd pressed against walls would have dozens search at once: a few a frame do, the others next frame.
    private const int SearchesPerFrame = 2;
    private long _searchFrame = -1;
    private int _searches;

    /// <summary>Whether one more agent may search for a new way this frame.</summary>
    internal bool MaySearch(long frame)
    {
        if (frame != _searchFrame) { _searchFrame = frame; _searches = 0; }
        return _searches++ < SearchesPerFrame;
    }

    internal void Add(NavAgent a)
    {
        if (Holds(a)) return;
        SlotList.Add(_agents, a);
    }

    internal void Remove(NavAgent a)
    {
        if (Holds(a)) SlotList.Remove(_agents, a);
    }

    private bool Holds(NavAgent a) => a.Slot >= 0 && a.Slot < _agents.Count && _agents[a.Slot] == a;

    private (int, int) Key(Vector2 p) => ((int)MathF.Floor(p.X / bucket), (int)MathF.Floor(p.Y / bucket));

    private void Build(long frame)
    {
        if (frame == _builtFrame) return;
        _builtFrame = frame;
        foreach (var list in _buckets.Values) { list.Clear(); _spare.Push(list); }
        _buckets.Clear();
        // Agents that walk through everyone are no one's neighbour.
        foreach (var a in _agents)
        {
            if (!a.AvoidOthers) continue;
            var p = a.Transform.Position;
            var at = new Vector2(p.X, p.Z);
            var k = Key(at);
            if (!_buckets.TryGetValue(k, out var list)) _buckets[k] = list = _spare.Count > 0 ? _spare.Pop() : [];
            list.Add(new Neighbour(a, at));
        }
    }

    /// <summary>
    /// At most <paramref name="most"/> agents within a radius of a point, those of its own bucket first, as the
    /// buckets held them at the start of this frame: in a crowd the nearest few are all that a step can heed.
    /// </summary>
    internal void Near(Vector3 p, float radius, int most, long frame, List<Neighbour> results)
    {
        Build(frame);
        results.Clear();
        var at = new Vector2(p.X, p.Z);
        var own = Key(at);
        if (!Take(own, at, radius, most, results)) return;
        var (x0, z0) = Key(at - new Vector2(radius));
        var (x1, z1) = Key(at + new Vector2(radius));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if ((x, z) != own && !Take((x, z), at, radius, most, results)) return;
    }

    // False once the results are full.
    private bool Take((int, int) key, Vector2 at, float radius, int most, List<Neighbour> results)
    {
        if (!_buckets.TryGetValue(key, out var list)) return true;
        foreach (var n in list)
            if (Vector2.DistanceSquared(n.At, at) <= radius * radius)
            {
                results.Add(n);
                if (results.Count >= most) return false;
            }
        return true;
    }
}

/// <summary>
/// Walks its node along a path over a <see cref="NavGrid"/>: at its speed, turning to face the way it goes,
/// keeping to the ground's height, and stepping aside for other agents while avoidance is on.
/// </summary>
public sealed class NavAgent : Component, ISlotted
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

    // The most neighbours one step heeds, itself among them; a crowd at a tram stop holds hundreds.
    private const int MostNeighbours = 9;

    private int _corner;
    private float _blocked;
    private readonly List<AgentGrid.Neighbour> _near = [];

    // The length of the path beyond the corner walked to, kept until that corner is passed.
    private int _restFrom = -1;
    private float _rest;

    internal int Slot = -1;
    int ISlotted.Slot { get => Slot; set => Slot = value; }

    /// <summary>How far there is still to walk along the path; infinity without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (Path is not { Corners.Count: > 0 } path) return float.PositiveInfinity;
            if (_corner >= path.Corners.Count) return 0;
            if (_restFrom != _corner)
            {
                _restFrom = _corner;
                _rest = 0;
                for (int i = _corner + 1; i < path.Corners.Count; i++) _rest += FlatDistance(path.Corners[i - 1], path.Corners[i]);
            }
            return FlatDistance(Transform.Position, path.Corners[_corner]) + _rest;
        }
    }

    public void SetPath(NavPath path)
    {
        Path = path;
        _restFrom = -1;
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
        _restFrom = -1;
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

        bool pathOpen = Walkable(here + heading * step);
        var next = Walkable(here + move) ? here + move
            : pathOpen ? here + heading * step
            // Slide along the wall met, as a figure brushing past a corner does.
            : Walkable(new Vector2(here.X + move.X, here.Y)) ? new Vector2(here.X + move.X, here.Y)
            : Walkable(new Vector2(here.X, here.Y + move.Y)) ? new Vector2(here.X, here.Y + move.Y)
            : Grid.IsWalkable(pos) ? here : here + move;
        // Pushed by the crowd off the way, with a wall ahead: find the way again from here. Held by the crowd
        // alone on open ground, the same way would be found again, so it waits for the crowd to thin.
        _blocked = Vector2.Distance(next, here) < step * 0.2f && !pathOpen ? _blocked + dt : 0;
        if (_blocked > 0.5f && path.Corners.Count > 0 && Grid.Agents.MaySearch(Engine.Time.FrameCount))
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
        Grid!.Agents.Near(pos, Radius * 4, MostNeighbours, Engine!.Time.FrameCount, _near);
        var push = Vector2.Zero;
        var here = new Vector2(pos.X, pos.Z);
        foreach (var (other, at) in _near)
        {
            if (other == this) continue;
            var away = here - at;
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
