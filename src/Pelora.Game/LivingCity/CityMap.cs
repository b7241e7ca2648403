/*
 * Turns a text map into a grid of characters and works out from it where buildings, parked cars
 * and roads lie. Load reads the text and hands it to Parse, which checks each row, fills Cells and
 * then calls FindPlots to fill Plots and Cars. The bounds, the landmark and the road graph are
 * computed from Cells on each request. Faulty map data raises a DesignDataException that names the
 * map and the cell.
 */
using System.Numerics;
using Pelora.Foundation;

namespace Pelora.LivingCity;

/// <summary>
/// A city drawn as text: one character a cell of 6 units. Roads, ground, plots, parked cars and scenery are
/// all read from it, so a designer can change a city without code.
/// </summary>
public sealed class CityMap
{
    public const float Cell = 6;

    public enum Kind { House, Store, Bank }

    /// <summary>
    /// Row and Col are the north-west cell of the plot. Number counts from 0 within its kind, in
    /// reading order, so inserting a house on the map renumbers the houses after it. Facing holds
    /// world X in X and world Z in Y, so (0, 1) looks south.
    /// </summary>
    public sealed record Plot(Kind Kind, int Number, int Row, int Col, Vector2 Facing)
    {
        /// <summary>The centre of its 2 by 2 cells.</summary>
        public Vector3 Center(CityMap map) => map.CellCorner(Row, Col) + new Vector3(Cell, 0, Cell);
    }

    public sealed record Spot(int Number, int Row, int Col, Vector2 Facing);

    public required string Name { get; init; }
    public required string Palette { get; init; }
    public required char[,] Cells { get; init; }
    public int Rows => Cells.GetLength(0);
    public int Cols => Cells.GetLength(1);
    public List<Plot> Plots { get; } = [];
    public List<Spot> Cars { get; } = [];

    /// <summary>
    /// Parse rejects any character that is not listed here, so a new kind of cell has to be added
    /// before a map can use it.
    /// </summary>
    public const string Legend = "~.,#=THSBCFtbpolfnwdPLacr";

    /// <summary>
    /// Cells off the map read as sea, so the neighbour checks below need no bounds tests of their
    /// own and a road ends at the map's edge.
    /// </summary>
    public char At(int r, int c) => r < 0 || c < 0 || r >= Rows || c >= Cols ? '~' : Cells[r, c];
    public bool IsRoad(int r, int c) => At(r, c) == '#';
    public bool IsSea(int r, int c) => At(r, c) is '~' or 'w';
    public bool IsBeach(int r, int c) => At(r, c) == '.';

    /// <summary>The landmark's block of cells, if the city has one.</summary>
    public (int Row, int Col, int Rows, int Cols)? Landmark
    {
        get
        {
            // Grows a box around every 'L' cell; r1 stays at -1 if there is none. Cells in rows 3
            // to 4 and columns 5 to 7 give (3, 5, 2, 3). Two separate groups would come out as one
            // box around both.
            int r0 = int.MaxValue, c0 = int.MaxValue, r1 = -1, c1 = -1;
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Cols; c++)
                    if (Cells[r, c] == 'L') { r0 = Math.Min(r0, r); c0 = Math.Min(c0, c); r1 = Math.Max(r1, r); c1 = Math.Max(c1, c); }
            return r1 < 0 ? null : (r0, c0, r1 - r0 + 1, c1 - c0 + 1);
        }
    }

    /// <summary>The world position of a cell's north-west corner, the map centred on the origin.</summary>
    public Vector3 CellCorner(int r, int c) => new((c - Cols / 2f) * Cell, 0, (r - Rows / 2f) * Cell);
    /// <summary>
    /// With 10 columns, the corner of column 0 is at X = (0 - 5) * 6 = -30 and its centre at -27.
    /// An odd count puts the origin in the middle of a cell.
    /// </summary>
    public Vector3 CellCenter(int r, int c) => CellCorner(r, c) + new Vector3(Cell / 2, 0, Cell / 2);

    /// <summary>The land, as world X and Z ranges.</summary>
    public (float X, float Z, float Width, float Depth) LandBounds
    {
        get
        {
            int r0 = Rows, r1 = 0, c0 = Cols, c1 = 0;
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Cols; c++)
                    if (!IsSea(r, c)) { r0 = Math.Min(r0, r); r1 = Math.Max(r1, r); c0 = Math.Min(c0, c); c1 = Math.Max(c1, c); }
            var a = CellCorner(r0, c0);
            // The corner of the next cell is the far edge of the last one: land in columns 2 to 7
            // is (8 - 2) * 6 = 36 units wide.
            var b = CellCorner(r1 + 1, c1 + 1);
            return (a.X, a.Z, b.X - a.X, b.Z - a.Z);
        }
    }

    public static CityMap Load(string name) =>
        Parse(name, Engine.Current.Platform.Resources.ReadText($"data/cities/{name}.txt")
            ?? throw new DesignDataException($"The city map data/cities/{name}.txt is missing."));

    /// <summary>
    /// Reads comments, the palette line and the rows in one pass, then checks the rows. The first
    /// row sets the width for all the others. Row numbers in errors count map rows, not lines of
    /// text, since comments and empty lines are dropped before.
    /// </summary>
    public static CityMap Parse(string name, string text)
    {
        var rows = new List<string>();
        string palette = "meadow";
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            // '#' is also the road character, so a comment needs a space after it, or nothing at
            // all; a row such as "##.." is kept as road.
            if (line.StartsWith("# ", StringComparison.Ordinal) || line == "#") continue;
            // May stand anywhere in the text. If there are several, the last one counts.
            if (line.StartsWith("palette:", StringComparison.Ordinal)) { palette = line["palette:".Length..].Trim(); continue; }
            if (line.Length == 0) continue;
            rows.Add(line);
        }
        if (rows.Count == 0) throw Bad(name, 0, 0, "has no rows");
        int cols = rows[0].Length;
        var cells = new char[rows.Count, cols];
        for (int r = 0; r < rows.Count; r++)
        {
            if (rows[r].Length != cols) throw Bad(name, r, 0, $"row is {rows[r].Length} cells long, not {cols}");
            for (int c = 0; c < cols; c++)
            {
                char ch = rows[r][c];
                if (!Legend.Contains(ch)) throw Bad(name, r, c, $"holds '{ch}', which the legend does not know");
                cells[r, c] = ch;
            }
        }
        var map = new CityMap { Name = name, Palette = palette, Cells = cells };
        // Has to come after Cells is set, because it reads the grid through At.
        map.FindPlots();
        return map;
    }

    private static DesignDataException Bad(string name, int r, int c, string what) =>
        new($"The city map {name}: the cell at row {r + 1}, column {c + 1} {what}.");

    /// <summary>
    /// Scans in reading order, so the first free cell met of a plot is its north-west corner, and
    /// the other three are marked to be skipped. A block of four by two 'H' cells thus becomes two
    /// houses side by side.
    /// </summary>
    private void FindPlots()
    {
        var taken = new bool[Rows, Cols];
        var numbers = new Dictionary<char, int>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                char ch = Cells[r, c];
                if (ch is 'H' or 'S' or 'B' && !taken[r, c])
                {
                    if (At(r, c + 1) != ch || At(r + 1, c) != ch || At(r + 1, c + 1) != ch)
                        throw Bad(Name, r, c, $"starts a plot '{ch}' that is not 2 by 2 cells");
                    taken[r, c] = taken[r, c + 1] = taken[r + 1, c] = taken[r + 1, c + 1] = true;
                    // Yields 0 for a character not met before, so each kind is numbered from 0.
                    int n = numbers.GetValueOrDefault(ch);
                    numbers[ch] = n + 1;
                    var facing = PlotFacing(r, c) ?? throw Bad(Name, r, c, $"starts a plot '{ch}' that no road reaches");
                    Plots.Add(new Plot(ch switch { 'H' => Kind.House, 'S' => Kind.Store, _ => Kind.Bank }, n, r, c, facing));
                }
                else if (ch == 'C')
                {
                    var facing = SpotFacing(r, c) ?? throw Bad(Name, r, c, "holds a parked car that no road reaches");
                    Cars.Add(new Spot(Cars.Count, r, c, facing));
                }
            }
    }

    // A plot faces the road along its longest shared edge; ties go south, then east, west and north.
    private Vector2? PlotFacing(int r, int c)
    {
        (Vector2 Dir, int Count)[] sides =
        [
            (new(0, 1), (IsRoad(r + 2, c) ? 1 : 0) + (IsRoad(r + 2, c + 1) ? 1 : 0)),
            (new(1, 0), (IsRoad(r, c + 2) ? 1 : 0) + (IsRoad(r + 1, c + 2) ? 1 : 0)),
            (new(-1, 0), (IsRoad(r, c - 1) ? 1 : 0) + (IsRoad(r + 1, c - 1) ? 1 : 0)),
            (new(0, -1), (IsRoad(r - 1, c) ? 1 : 0) + (IsRoad(r - 1, c + 1) ? 1 : 0)),
        ];
        // OrderByDescending keeps equal items in list order, and this is what settles ties: one
        // road cell to the south and one to the east gives south. An unstable sort, or a new order
        // of the list, could turn buildings around. With no road on any side the result is null,
        // and FindPlots throws.
        var best = sides.OrderByDescending(s => s.Count).First();
        return best.Count > 0 ? best.Dir : null;
    }

    /// <summary>
    /// A car takes the first side with a road, in the same order as the plots; a single cell has no
    /// longer or shorter sides to compare.
    /// </summary>
    private Vector2? SpotFacing(int r, int c)
    {
        if (IsRoad(r + 1, c)) return new(0, 1);
        if (IsRoad(r, c + 1)) return new(1, 0);
        if (IsRoad(r, c - 1)) return new(-1, 0);
        if (IsRoad(r - 1, c)) return new(0, -1);
        return null;
    }

    /// <summary>The yaw, in radians, that turns a model facing +Z towards a facing.</summary>
    public static float Yaw(Vector2 facing) => MathF.Atan2(facing.X, facing.Y);

    // The road graph: a node at every end, corner and junction, and beside every parked car so that it can
    // pull out there, and a road along each straight run.

    public sealed record Node(int Id, int Row, int Col);
    /// <summary>
    /// A and B are node ids, which equal the nodes' positions in the list that RoadGraph returns.
    /// </summary>
    public sealed record Edge(int Id, int A, int B);

    /// <summary>
    /// First marks the nodes, then links them. A plain straight road of five cells gives nodes at
    /// its two ends and one edge; a car parked beside the middle cell adds a node there and makes
    /// it two edges.
    /// </summary>
    public (List<Node> Nodes, List<Edge> Edges) RoadGraph()
    {
        var nodes = new List<Node>();
        var at = new Dictionary<(int, int), int>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Cols; c++)
            {
                if (!IsRoad(r, c)) continue;
                bool n = IsRoad(r - 1, c), s = IsRoad(r + 1, c), e = IsRoad(r, c + 1), w = IsRoad(r, c - 1);
                int degree = (n ? 1 : 0) + (s ? 1 : 0) + (e ? 1 : 0) + (w ? 1 : 0);
                // Two neighbours on opposite sides; a corner also has two, but is kept as a node.
                bool straight = degree == 2 && ((n && s) || (e && w));
                bool driveway = At(r - 1, c) == 'C' || At(r + 1, c) == 'C' || At(r, c - 1) == 'C' || At(r, c + 1) == 'C';
                if (straight && !driveway) continue;
                at[(r, c)] = nodes.Count;
                nodes.Add(new Node(nodes.Count, r, c));
            }
        var edges = new List<Edge>();
        // Looks east and south from each node, so a stretch is found once, from its west or north
        // end, and not a second time from the other.
        foreach (var node in nodes)
            foreach (var (dr, dc) in new[] { (0, 1), (1, 0) })
            {
                int r = node.Row + dr, c = node.Col + dc;
                // Passes over cells that are not nodes. Those are straight and run in the
                // direction of travel, so a walk that starts on road ends at a node. If the
                // neighbour is no road, the loop does not run and the lookup below finds nothing.
                while (IsRoad(r, c) && !at.ContainsKey((r, c))) { r += dr; c += dc; }
                if (at.TryGetValue((r, c), out var other)) edges.Add(new Edge(edges.Count, node.Id, other));
            }
        return (nodes, edges);
    }

    /// <summary>Whether a road cell lies next to a junction: crossings are painted there.</summary>
    public bool NextToJunction(int r, int c, out bool alongX)
    {
        // Becomes true if the junction lies to the east or west. Neighbours are tried east, west,
        // south, north and the first with three or more road sides decides. The given cell itself
        // is not checked for being road.
        alongX = false;
        foreach (var (dr, dc) in new[] { (0, 1), (0, -1), (1, 0), (-1, 0) })
        {
            int nr = r + dr, nc = c + dc;
            if (!IsRoad(nr, nc)) continue;
            int degree = (IsRoad(nr - 1, nc) ? 1 : 0) + (IsRoad(nr + 1, nc) ? 1 : 0) + (IsRoad(nr, nc + 1) ? 1 : 0) + (IsRoad(nr, nc - 1) ? 1 : 0);
            if (degree >= 3)
            {
                alongX = dc != 0;
                return true;
            }
        }
        return false;
    }
}
