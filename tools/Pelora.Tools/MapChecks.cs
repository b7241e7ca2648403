/*
 * Checks the city map text files and reports each problem as a sentence, so a sound map yields
 * nothing. The entries of Maps each hand one check to EachMap, which reads and parses every map
 * afresh; a missing map is therefore reported by each entry. The checks cover the map's parts, the
 * road graph, the walk from tram stops to doors, and the line of sight from plots and cars to the
 * camera. They are lazy iterators, so files are read only while a caller walks through the
 * results.
 */
using System.Numerics;
using Pelora.Art;
using Pelora.Foundation;
using Pelora.LivingCity;
using Pelora.Scenes;

namespace Pelora.Tools;

public static partial class DataChecks
{
    /// <summary>The twelve city maps: they read, their roads join, every door can be walked to, and nothing hides a plot.</summary>
    public static readonly DataCheck[] Maps =
    [
        new("city maps read and hold one of everything", () => EachMap(MapParts)),
        new("city roads are one connected graph", () => EachMap(RoadsConnected)),
        new("every door can be walked to from every tram stop", () => EachMap(DoorsReachable)),
        new("every plot and parked car can be seen and clicked", () => EachMap(NothingHidden)),
    ];

    public const int Cities = 12;

    private static string CellName(CityMap map, int r, int c) => $"{map.Name}, row {r + 1}, column {c + 1}";

    private static IEnumerable<string> EachMap(Func<CityMap, IEnumerable<string>> check)
    {
        for (int id = 0; id < Cities; id++)
        {
            var name = CitySceneBuilder.MapName(id);
            var path = Path.Combine(AppContext.BaseDirectory, "data", "cities", name + ".txt");
            if (!File.Exists(path))
            {
                yield return $"{name}: the map data/cities/{name}.txt is missing";
                continue;
            }
            CityMap map;
            string? error = null;
            // C# does not allow a yield inside a try block that has a catch, so the message is
            // carried out in error and yielded below. The null map is not used, because a set
            // error skips the check.
            try { map = CityMap.Parse(name, File.ReadAllText(path)); }
            catch (DesignDataException e)
            {
                map = null!;
                error = e.Message;
            }
            if (error is not null)
            {
                yield return error;
                continue;
            }
            foreach (var problem in check(map)) yield return problem;
        }
    }

    private static IEnumerable<string> MapParts(CityMap map)
    {
        foreach (var kind in new[] { CityMap.Kind.House, CityMap.Kind.Store })
        {
            int n = map.Plots.Count(p => p.Kind == kind);
            if (n is < 5 or > 14) yield return $"{map.Name}: {n} {kind.ToString().ToLowerInvariant()} plots, not 5 to 14";
        }
        if (map.Cars.Count is < 5 or > 14) yield return $"{map.Name}: {map.Cars.Count} parked cars, not 5 to 14";
        if (map.Plots.Count(p => p.Kind == CityMap.Kind.Bank) != 1) yield return $"{map.Name}: there must be one bank";
        foreach (var (ch, what) in new[] { ('T', "tram stop"), ('F', "flag"), ('n', "city name"), ('L', "landmark") })
            if (!Enumerable.Range(0, map.Rows).Any(r => Enumerable.Range(0, map.Cols).Any(c => map.At(r, c) == ch)))
                yield return $"{map.Name}: there is no {what} ('{ch}')";
        if (Palette.ByName(map.Palette).Name != map.Palette) yield return $"{map.Name}: the palette '{map.Palette}' is not known";
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Cols; c++)
            {
                // Only the cells above and below are looked at, not left and right. On the top or
                // bottom row this asks At for a row off the map, so At has to answer for such
                // cells.
                if (map.At(r, c) == 'T' && map.At(r - 1, c) != '=' && map.At(r + 1, c) != '=')
                    yield return $"{CellName(map, r, c)}: the tram stop has no rails beside it";
                // Range(-1, 3) gives -1, 0 and 1, so this looks at the cell and its eight
                // neighbours, corners included.
                if (map.At(r, c) == 'L' && Enumerable.Range(-1, 3).Any(dr => Enumerable.Range(-1, 3).Any(dc => map.At(r + dr, c + dc) == '~')))
                    yield return $"{CellName(map, r, c)}: the landmark stands at the sea's edge";
            }
    }

    private static IEnumerable<string> RoadsConnected(CityMap map)
    {
        var (nodes, edges) = map.RoadGraph();
        if (nodes.Count == 0)
        {
            yield return $"{map.Name}: the map has no roads";
            yield break;
        }
        var links = nodes.ToDictionary(n => n.Id, _ => new List<int>());
        foreach (var e in edges)
        {
            links[e.A].Add(e.B);
            links[e.B].Add(e.A);
        }
        // Flood fill from the first node. Add returns false for a node already seen, so rings in
        // the road come to an end. If the first node lies in a small cut-off piece, the larger
        // rest gets reported.
        var seen = new HashSet<int> { nodes[0].Id };
        var todo = new Stack<int>([nodes[0].Id]);
        while (todo.TryPop(out int n))
            foreach (var m in links[n])
                if (seen.Add(m)) todo.Push(m);
        foreach (var n in nodes.Where(n => !seen.Contains(n.Id)))
            yield return $"{CellName(map, n.Row, n.Col)}: this road does not join the rest";
        // Every road cell lies on the graph: a run that ends against no node would be a road no car can drive.
        var roads = RoadSystem.FromMap(map, Terrain.RoadTop);
        foreach (var spot in map.Cars)
        {
            string? problem = null;
            try { _ = CitySceneBuilder.Exits(map, spot, roads); }
            catch (InvalidOperationException) { problem = $"{CellName(map, spot.Row, spot.Col)}: the parked car has no road to pull out onto"; }
            if (problem is not null) yield return problem;
        }
    }

    /// <summary>
    /// The break after the first failure keeps a plot to one report. On a map with no tram stop no
    /// path is tried, and MapParts is what reports the gap.
    /// </summary>
    private static IEnumerable<string> DoorsReachable(CityMap map)
    {
        var grid = CityWalk.Build(map, (r, c) => Terrain.Height(map, r, c));
        var starts = TramStarts(map).ToList();
        foreach (var start in starts)
            if (!grid.IsWalkable(start)) yield return $"{map.Name}: a tram stop's start point at {start} is not on walkable ground";
        foreach (var plot in map.Plots.Where(p => p.Kind != CityMap.Kind.Bank))
        {
            var street = StreetPoint(map, plot);
            foreach (var start in starts)
            {
                var path = grid.FindPath(start, street);
                if (!path.Complete)
                {
                    yield return $"{CellName(map, plot.Row, plot.Col)}: the {plot.Kind.ToString().ToLowerInvariant()} plot's door cannot be walked to from the tram stop";
                    break;
                }
            }
        }
    }

    // The same points the city scene makes: either end of the shelter, on the side away from the rails.
    private static IEnumerable<Vector3> TramStarts(CityMap map)
    {
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Cols; c++)
            {
                if (map.At(r, c) != 'T') continue;
                // Rails in the row above push the points to +2.9 along Z, otherwise they go to
                // -2.9. With rails on both sides the row above decides.
                int away = map.At(r - 1, c) == '=' ? 1 : -1;
                var at = map.CellCenter(r, c) + new Vector3(0, Terrain.GrassTop, 0);
                yield return at + new Vector3(-2.2f, 0, away * 2.9f);
                yield return at + new Vector3(2.2f, 0, away * 2.9f);
            }
    }

    /// <summary>
    /// Facing's Y is the world's Z: a facing of (0, 1) puts the point 6.5 along Z from the plot's
    /// centre, 1.9 beyond the 4.6 half-width NothingHidden gives the building.
    /// </summary>
    private static Vector3 StreetPoint(CityMap map, CityMap.Plot plot) =>
        plot.Center(map) + new Vector3(plot.Facing.X, 0, plot.Facing.Y) * 6.5f + new Vector3(0, Terrain.GrassTop, 0);

    private static IEnumerable<string> NothingHidden(CityMap map)
    {
        var p = Palette.ByName(map.Palette);
        // One direction serves every ray, so the camera's turn matters here but not its position.
        var toCamera = -Vector3.Transform(Vector3.UnitZ, CitySceneBuilder.CameraRotation);
        var blockers = new List<(string What, Vector3 Min, Vector3 Max)>();
        foreach (var plot in map.Plots)
        {
            var c = plot.Center(map);
            float h = CitySceneBuilder.BuiltHeight(map, p, plot);
            // Hidden knows a plot's own box by the end of this text, so the row and column wording
            // must stay the same in both places.
            blockers.Add(($"the {plot.Kind.ToString().ToLowerInvariant()} plot at row {plot.Row + 1}, column {plot.Col + 1}",
                c + new Vector3(-4.6f, Terrain.GrassTop, -4.6f), c + new Vector3(4.6f, Terrain.GrassTop + h, 4.6f)));
        }
        if (map.Landmark is var (lr, lc, rows, cols))
        {
            var a = map.CellCorner(lr, lc);
            var b = map.CellCorner(lr + rows, lc + cols);
            blockers.Add(("the landmark", a + new Vector3(1, Terrain.GrassTop, 1), new Vector3(b.X - 1, Terrain.GrassTop + Buildings.LandmarkHeight(p), b.Z - 1)));
        }

        foreach (var plot in map.Plots)
        {
            // The middle of the building site, where its coin floats and a tap lands.
            var at = plot.Center(map) + new Vector3(0, Terrain.GrassTop + 5, 0);
            var behind = Hidden(at, toCamera, blockers, plot.Row, plot.Col);
            if (behind is not null)
                yield return $"{CellName(map, plot.Row, plot.Col)}: the {plot.Kind.ToString().ToLowerInvariant()} plot is hidden behind {behind}";
        }
        foreach (var spot in map.Cars)
        {
            var at = map.CellCenter(spot.Row, spot.Col) + new Vector3(0, Terrain.GrassTop + 1.2f, 0);
            var behind = Hidden(at, toCamera, blockers, -1, -1);
            if (behind is not null) yield return $"{CellName(map, spot.Row, spot.Col)}: the parked car is hidden behind {behind}";
        }
    }

    /// <summary>
    /// Returns the first box hit in list order, which need not be the nearest, or null when the
    /// view is clear. A negative row, as used for cars, skips no box.
    /// </summary>
    private static string? Hidden(Vector3 from, Vector3 dir, List<(string What, Vector3 Min, Vector3 Max)> blockers, int row, int col)
    {
        string self = row < 0 ? "" : $"row {row + 1}, column {col + 1}";
        foreach (var (what, min, max) in blockers)
        {
            // Plot (0, 1) skips the box whose text ends in "row 1, column 2"; row 11 does not
            // match, because the compared text begins with the word row.
            if (self.Length > 0 && what.EndsWith(self, StringComparison.Ordinal)) continue;
            if (Hits(from, dir, min, max)) return what;
        }
        return null;
    }

    /// <summary>
    /// On each axis the ray is between the box's two faces from a to b, and it hits if these
    /// stretches overlap. Stretches of 2 to 5 and 4 to 8 leave 4 to 5, a hit; 2 to 5 and 6 to 8
    /// leave t0 at 6 above t1 at 5, a miss.
    /// </summary>
    private static bool Hits(Vector3 o, Vector3 d, Vector3 min, Vector3 max)
    {
        // Starting just above 0 leaves out boxes behind the ray's start, and 1000 is how far it
        // looks.
        float t0 = 0.01f, t1 = 1000;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z, di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z, hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            // A ray level with this pair of faces never crosses them, so the division is skipped
            // and the start must already lie between them.
            if (MathF.Abs(di) < 1e-7f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float a = (lo - oi) / di, b = (hi - oi) / di;
            // A ray going down the axis meets hi first: from 10 with direction -1, faces 2 and 5
            // give 8 and 5, swapped to 5 and 8.
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }
}
