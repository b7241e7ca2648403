using System.Numerics;
using Pelora.Host.Navigation;

namespace Pelora.LivingCity;

/// <summary>
/// The ground citizens may walk on, read from a city map: beach, grass, pavements and roads, but never the
/// sea, a plot, a parked car or the trunk of a tree.
/// </summary>
public static class CityWalk
{
    /// <summary>Walk cells per map cell along each side: 1.5 units, about a figure's width.</summary>
    public const int Sub = 4;

    /// <summary>Cells a figure can never enter: water, plots, landmarks and parked cars.</summary>
    public static bool Blocks(char ch) => ch is '~' or 'w' or 'H' or 'S' or 'B' or 'C' or 'L' or 'V';

    /// <summary>The radius of what stands in the middle of a scenery cell.</summary>
    public static float ObstacleRadius(char ch) => ch switch
    {
        't' or 'b' or 'a' => 1.6f,
        'p' or 'c' => 1.3f,
        'o' or 'r' => 1.1f,
        'l' => 0.6f,
        'f' => 6.4f,
        'F' => 1.6f,
        _ => 0,
    };

    public static NavGrid Build(CityMap map, Func<int, int, float> height)
    {
        float size = CityMap.Cell / Sub;
        var grid = new NavGrid(map.CellCorner(0, 0), size, map.Cols * Sub, map.Rows * Sub);
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Cols; c++)
            {
                bool open = !Blocks(map.At(r, c));
                for (int i = 0; i < Sub; i++)
                    for (int j = 0; j < Sub; j++)
                        grid.Set(c * Sub + j, r * Sub + i, open, height(r, c));
            }
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Cols; c++)
            {
                char ch = map.At(r, c);
                float radius = ObstacleRadius(ch);
                if (radius > 0) BlockDisc(grid, map.CellCenter(r, c), radius);
                if (ch == 'T') BlockBox(grid, map.CellCenter(r, c), new Vector2(3.6f, 1.8f));
            }
        return grid;
    }

    private static void BlockDisc(NavGrid grid, Vector3 center, float radius)
    {
        var (x0, z0) = grid.CellOf(center - new Vector3(radius));
        var (x1, z1) = grid.CellOf(center + new Vector3(radius));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var p = grid.CenterOf(x, z);
                if (Vector2.Distance(new(p.X, p.Z), new(center.X, center.Z)) < radius) grid.SetWalkable(x, z, false);
            }
    }

    private static void BlockBox(NavGrid grid, Vector3 center, Vector2 half)
    {
        var (x0, z0) = grid.CellOf(center - new Vector3(half.X, 0, half.Y));
        var (x1, z1) = grid.CellOf(center + new Vector3(half.X, 0, half.Y));
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var p = grid.CenterOf(x, z);
                if (MathF.Abs(p.X - center.X) < half.X && MathF.Abs(p.Z - center.Z) < half.Y) grid.SetWalkable(x, z, false);
            }
    }
}
