/*
 * Holds the roads that cars drive on and the maths that moves them round corners. RoadSystem keeps
 * plain lists of crossroads and roads, from which Index builds id lookups on the first query;
 * after an edit, Changed must run so that the next query rebuilds them. RoadNetwork publishes one
 * such graph through a static instance. BezierMove keeps no state: its caller supplies the curve
 * points and the progress along them.
 */
using System.Numerics;

namespace Pelora.LivingCity;

/// <summary>The road graph: crossroads joined by roads that are driven both ways, on lanes offset from the centre.</summary>
public sealed class RoadSystem
{
    public sealed class Crossroad
    {
        public int cross_id;
        public Vector3 position;
    }

    public sealed class Road
    {
        public int road_id;
        public int cross1_id;
        public int cross2_id;
    }

    public List<Crossroad> crossroadList = [];
    public List<Road> roadList = [];
    public float laneOffset = 1.5f;

    private Dictionary<int, Crossroad>? _byId;
    private Dictionary<int, List<int>>? _links;

    private void Index()
    {
        // A changed number of crossroads is noticed here, but an added or removed road is not, so
        // road edits depend on Changed.
        if (_byId is not null && _byId.Count == crossroadList.Count) return;
        // Ids must be unique, as a duplicate makes ToDictionary throw; a road naming an unknown id
        // throws further down.
        _byId = crossroadList.ToDictionary(c => c.cross_id);
        var order = crossroadList.Select((c, i) => (c.cross_id, i)).ToDictionary(p => p.cross_id, p => p.i);
        _links = crossroadList.ToDictionary(c => c.cross_id, _ => new List<int>());
        foreach (var r in roadList)
        {
            _links[r.cross1_id].Add(r.cross2_id);
            _links[r.cross2_id].Add(r.cross1_id);
        }
        // Neighbours follow the order of crossroadList, so the order in which roads were added
        // does not affect which neighbour comes first.
        foreach (var list in _links.Values) list.Sort((a, b) => order[a].CompareTo(order[b]));
    }

    /// <summary>Forgets the lookups after the graph was edited.</summary>
    public void Changed() => _byId = null;

    public Crossroad CrossroadByID(int id)
    {
        Index();
        return _byId!.TryGetValue(id, out var c) ? c : throw new KeyNotFoundException($"No crossroad {id} in the road graph");
    }

    /// <summary>The crossroads a road joins to this one, without the one the car came from unless the road ends here.</summary>
    public List<Crossroad> PossibleNextCrossroads(Crossroad crossroad, Crossroad? previous) =>
        PossibleNextCrossroads(crossroad.cross_id, previous?.cross_id ?? -1).Select(CrossroadByID).ToList();

    public List<int> PossibleNextCrossroads(int crossroad, int previous)
    {
        Index();
        // Works on a copy, because the removal below would otherwise alter the cached links.
        var next = new List<int>(_links![CrossroadByID(crossroad).cross_id]);
        // With neighbours 3 and 7 and previous 3, the result is 7; with 3 alone it stays, and the
        // car turns back. A previous of -1 matches no crossroad numbered from 0 up.
        if (next.Count >= 2) next.Remove(previous);
        return next;
    }

    /// <summary>The lane offset of the road driven from start to end: to the same side for every road, so the two ways pass.</summary>
    public Vector3 Offset(Crossroad start, Crossroad end)
    {
        var d = end.position - start.position;
        // The direction turned a quarter on the level: driving towards +Z gives an offset of +1.5
        // on X, driving back gives -1.5, so the lanes lie 3 apart.
        var side = new Vector3(d.Z, 0, -d.X);
        // Crossroads at the same spot have no direction, and normalizing a zero vector would give
        // NaN.
        return side.LengthSquared() < 1e-8f ? Vector3.Zero : Vector3.Normalize(side) * laneOffset;
    }

    public int NextCrossID() => crossroadList.Count == 0 ? 0 : crossroadList.Max(c => c.cross_id) + 1;
    public int NextRoadID() => roadList.Count == 0 ? 0 : roadList.Max(r => r.road_id) + 1;

    /// <summary>
    /// Starts an empty graph: the id is fixed at 0, which must not be taken yet.
    /// </summary>
    public Crossroad FirstCrossroad()
    {
        var c = new Crossroad { cross_id = 0, position = Vector3.Zero };
        crossroadList.Add(c);
        Changed();
        return c;
    }

    public Crossroad AddCrossroad(Crossroad current)
    {
        // Placed one unit along X from the current crossroad, so the new road has a direction and
        // Offset can find its side.
        var c = new Crossroad { cross_id = NextCrossID(), position = current.position + Vector3.UnitX };
        crossroadList.Add(c);
        roadList.Add(new Road { road_id = NextRoadID(), cross1_id = current.cross_id, cross2_id = c.cross_id });
        Changed();
        return c;
    }

    public void ConnectCrossroads(Crossroad a, Crossroad b)
    {
        roadList.Add(new Road { road_id = NextRoadID(), cross1_id = a.cross_id, cross2_id = b.cross_id });
        Changed();
    }

    public void DeleteRoad(Road road)
    {
        roadList.Remove(road);
        Changed();
    }

    public void DeleteCrossroad(Crossroad c)
    {
        // The crossroad's roads go with it, since Index would throw on a road whose end is
        // missing.
        roadList.RemoveAll(r => r.cross1_id == c.cross_id || r.cross2_id == c.cross_id);
        crossroadList.Remove(c);
        Changed();
    }

    /// <summary>
    /// The result follows crossroadList, not the road's own order of cross1 and cross2.
    /// </summary>
    public List<Crossroad> CrossroadsByRoad(Road road) =>
        crossroadList.Where(c => c.cross_id == road.cross1_id || c.cross_id == road.cross2_id).ToList();

    /// <summary>The graph of a city map: a crossroad at every road node, at the map's road height.</summary>
    public static RoadSystem FromMap(CityMap map, float height)
    {
        var (nodes, edges) = map.RoadGraph();
        return new RoadSystem
        {
            crossroadList = nodes.Select(n => new Crossroad { cross_id = n.Id, position = map.CellCenter(n.Row, n.Col) + new Vector3(0, height, 0) }).ToList(),
            roadList = edges.Select(e => new Road { road_id = e.Id, cross1_id = e.A, cross2_id = e.B }).ToList(),
        };
    }
}

/// <summary>The city's road graph.</summary>
public sealed class RoadNetwork : Component
{
    public static RoadNetwork? instance { get; private set; }

    public RoadSystem roadSystem { get; set; } = new();

    protected override void Awake()
    {
        instance = this;
        // Clears the instance only if it is still this one, so destroying an old network leaves a
        // newer one in place.
        WhenDestroyed(() => { if (instance == this) instance = null; });
    }
}

/// <summary>The quadratic curves that cars take their corners on.</summary>
public static class BezierMove
{
    public const float BezierDistance = 2.0f;

    /// <summary>
    /// Runs backwards by name: t = 0 gives p2, where the car is, and t = 1 gives p0. The corner p1
    /// pulls the curve without being reached; halfway the point is a quarter p0, half p1 and a
    /// quarter p2.
    /// </summary>
    public static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, float t) =>
        p0 * t * t + p1 * 2 * t * (1 - t) + p2 * (1 - t) * (1 - t);

    /// <summary>
    /// Adds up ten straight chords, which comes out slightly shorter than a true curve.
    /// </summary>
    public static float BezierLength(Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float length = 0;
        var last = Bezier(p0, p1, p2, 0);
        for (int i = 1; i <= 10; i++)
        {
            var p = Bezier(p0, p1, p2, i / 10f);
            length += Vector3.Distance(last, p);
            last = p;
        }
        return length;
    }

    public static Vector3 CalculateP0(Vector3 p1, Vector3 p2, Vector3 destinationPoint)
    {
        _ = p2;
        var d = destinationPoint - p1;
        float len = d.Length();
        // Ends the curve 2 units past the corner, or at the destination when that is nearer. This
        // also covers a length of zero, which could not be divided by.
        return len < BezierDistance ? destinationPoint : p1 + d / len * BezierDistance;
    }

    public static void Move(Transform vehicle, float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        vehicle.Position = Bezier(p0, p1, p2, t);
        // Faces the point a tenth further along the curve; in the last tenth the heading is kept.
        if (t + 0.1f <= 1) LookFlat(vehicle, Bezier(p0, p1, p2, t + 0.1f));
    }

    /// <summary>Turns to face a point on the level, so that cars never tip.</summary>
    public static void LookFlat(Transform t, Vector3 target)
    {
        var d = target - t.Position;
        // A target straight above, below or at the car gives no direction, so the heading stays.
        if (d.X * d.X + d.Z * d.Z < 1e-8f) return;
        t.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(d.X, d.Z), 0, 0);
    }

    public static bool ShouldStartBezierMove(float distanceToNextNode) => distanceToNextNode < BezierDistance;
}
