/*
 * Turns a city map into two static meshes, one for the land and one for the water. Ground walks
 * the map cell by cell, skips sea, lays a flat top at the level Height gives, lets Skirts close
 * the steps down to lower neighbours, and adds kerbs and paint on roads. Sea covers the cells
 * Ground skipped, plus a wide margin, and stores closeness to the shore in each corner's alpha.
 * Both place cells by the map's CellCorner, so land and water meet along the same edges. Nothing
 * is kept between calls; the helpers only add to the builder they are handed.
 */
using System.Numerics;
using Pelora.Host.Graphics;
using Pelora.LivingCity;

namespace Pelora.Art;

/// <summary>The ground of a city built from its map: sea, beach, grass, roads with their markings.</summary>
public static class Terrain
{
    /// <summary>
    /// Offsets above a cell's corner, with the water drawn at 0. Bottom lies under the water, so
    /// the sides of a shore cell run on below the surface and leave no gap.
    /// </summary>
    public const float SandTop = 0.35f, GrassTop = 0.7f, RoadTop = 0.74f, KerbTop = 0.9f, Bottom = -1.5f;
    private const float C = CityMap.Cell;

    /// <summary>
    /// Any character not listed counts as grass level. Skirts also asks for neighbours of edge
    /// cells, so the map must answer for row or column -1 and one past the end.
    /// </summary>
    public static float Height(CityMap map, int r, int c) => map.At(r, c) switch
    {
        '~' or 'w' => Bottom,
        '.' => SandTop,
        'd' => SandTop + 0.1f,
        '#' => RoadTop,
        _ => GrassTop,
    };

    /// <summary>The land: one static mesh.</summary>
    public static Mesh Ground(CityMap map, Palette p)
    {
        var b = new MeshBuilder();
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Cols; c++)
            {
                if (map.IsSea(r, c)) continue;
                var o = map.CellCorner(r, c);
                float h = Height(map, r, c);
                // Shades depend only on row and column, so a rebuild gives the same pattern. Docks
                // and plazas form a chequerboard; one grass cell in five along a row is darker:
                // row 3, column 3 gives 60 % 5 = 0 and is dark, column 4 gives 73 % 5 = 3 and is
                // not.
                var top = map.At(r, c) switch
                {
                    '.' => p.Sand,
                    '#' => p.Road,
                    'd' => ((r + c) % 2 == 0) ? p.Dock : p.Dock.Darker(0.06f),
                    'P' or 'L' => ((r + c) % 2 == 0) ? p.Plaza : p.Plaza.Darker(0.04f),
                    _ => ((r * 7 + c * 13) % 5 == 0) ? p.Grass.Darker(0.04f) : p.Grass,
                };
                b.Quad(o + new Vector3(0, h, 0), o + new Vector3(0, h, C), o + new Vector3(C, h, C), o + new Vector3(C, h, 0), top);
                Skirts(b, map, r, c, o, h, map.IsBeach(r, c) ? p.Sand.Darker(0.12f) : map.At(r, c) == 'd' ? p.Dock.Darker(0.25f) : p.GrassDark.Darker(0.1f));
                if (map.IsRoad(r, c)) RoadMarkings(b, map, r, c, o, p);
            }
        return b.Build($"ground-{map.Name}");
    }

    // Sides down to each lower neighbour, so that steps between sand and grass read as edges.
    private static void Skirts(MeshBuilder b, CityMap map, int r, int c, Vector3 o, float h, Color side)
    {
        float n = Height(map, r - 1, c), s = Height(map, r + 1, c), e = Height(map, r, c + 1), w = Height(map, r, c - 1);
        if (map.IsRoad(r, c)) { n = MathF.Min(n, GrassTop); s = MathF.Min(s, GrassTop); e = MathF.Min(e, GrassTop); w = MathF.Min(w, GrassTop); }
        // Only the higher cell draws a side, so a step is never drawn twice: grass beside sand
        // fills 0.35 to 0.7, and the sand cell adds nothing there. Corners run counter-clockwise
        // seen from outside, as on the cell tops.
        if (s < h) b.Quad(o + new Vector3(0, s, C), o + new Vector3(C, s, C), o + new Vector3(C, h, C), o + new Vector3(0, h, C), side);
        if (n < h) b.Quad(o + new Vector3(C, n, 0), o + new Vector3(0, n, 0), o + new Vector3(0, h, 0), o + new Vector3(C, h, 0), side);
        if (e < h) b.Quad(o + new Vector3(C, e, C), o + new Vector3(C, e, 0), o + new Vector3(C, h, 0), o + new Vector3(C, h, C), side);
        if (w < h) b.Quad(o + new Vector3(0, w, 0), o + new Vector3(0, w, C), o + new Vector3(0, h, C), o + new Vector3(0, h, 0), side);
    }

    private static void RoadMarkings(MeshBuilder b, CityMap map, int r, int c, Vector3 o, Palette p)
    {
        bool n = map.IsRoad(r - 1, c), s = map.IsRoad(r + 1, c), e = map.IsRoad(r, c + 1), w = map.IsRoad(r, c - 1);
        const float kerb = 0.9f;
        // Kerb boxes start 0.05 below the road surface so no slit shows under them: 0.69 plus a
        // height of 0.21 ends at KerbTop, 0.9.
        var center = o + new Vector3(C / 2, RoadTop, C / 2);
        // Pavements along every side without road.
        if (!n) b.Box(center + new Vector3(0, -0.05f, -C / 2 + kerb / 2), new Vector3(C, KerbTop - RoadTop + 0.05f, kerb), p.Kerb.Darker(0.08f), p.Kerb);
        if (!s) b.Box(center + new Vector3(0, -0.05f, C / 2 - kerb / 2), new Vector3(C, KerbTop - RoadTop + 0.05f, kerb), p.Kerb.Darker(0.08f), p.Kerb);
        if (!e) b.Box(center + new Vector3(C / 2 - kerb / 2, -0.05f, 0), new Vector3(kerb, KerbTop - RoadTop + 0.05f, C), p.Kerb.Darker(0.08f), p.Kerb);
        if (!w) b.Box(center + new Vector3(-C / 2 + kerb / 2, -0.05f, 0), new Vector3(kerb, KerbTop - RoadTop + 0.05f, C), p.Kerb.Darker(0.08f), p.Kerb);

        var paint = p.RoadLine;
        float y = 0.02f;
        if (map.NextToJunction(r, c, out bool alongX))
        {
            // A zebra crossing across the road, beside the junction.
            for (int i = 0; i < 5; i++)
            {
                // Five stripes, 0.5 wide and 1 apart, run from -2 to 2 across the road, their long
                // side along it.
                float t = -2f + i;
                var at = alongX ? new Vector3(0, y, t) : new Vector3(t, y, 0);
                var size = alongX ? new Vector3(2.6f, 0.02f, 0.5f) : new Vector3(0.5f, 0.02f, 2.6f);
                Paint(b, center + at, size, paint);
            }
            // A crossing replaces the centre dashes, which would otherwise cut through it.
            return;
        }
        // Only straight pieces get dashes; bends, junctions and dead ends match neither test.
        if (e && w && !n && !s)
            for (int i = 0; i < 2; i++) Paint(b, center + new Vector3(-1.5f + i * 3, y, 0), new Vector3(1.5f, 0.02f, 0.25f), paint);
        else if (n && s && !e && !w)
            for (int i = 0; i < 2; i++) Paint(b, center + new Vector3(0, y, -1.5f + i * 3), new Vector3(0.25f, 0.02f, 1.5f), paint);
    }

    // Paint on the road: only its top, since sides two hundredths high never show.
    private static void Paint(MeshBuilder b, Vector3 bottom, Vector3 size, Color color)
    {
        // With the 0.02 lift from the caller, paint ends 0.04 above the road, enough to keep the
        // two surfaces from coinciding.
        float y = bottom.Y + size.Y, x0 = bottom.X - size.X / 2, x1 = bottom.X + size.X / 2, z0 = bottom.Z - size.Z / 2, z1 = bottom.Z + size.Z / 2;
        b.Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), color);
    }

    /// <summary>
    /// The sea: a grid over the map and far beyond it. The vertex colour's alpha is the shore's closeness,
    /// 1 at the shoreline and 0 on open water, which the water shading turns into foam.
    /// </summary>
    public static Mesh Sea(CityMap map, Palette p, int margin = 24)
    {
        var b = new MeshBuilder();
        var vertices = new List<Vertex>();
        for (int r = -margin; r < map.Rows + margin; r++)
            for (int c = -margin; c < map.Cols + margin; c++)
            {
                if (!map.IsSea(r, c)) continue;
                var o = map.CellCorner(r, c);
                // Colours a grid corner from the four cells that meet there, never from the cell
                // being drawn, so neighbouring quads agree on shared corners and the foam blends
                // without seams.
                Color At(int vr, int vc)
                {
                    bool shore = !map.IsSea(vr, vc) || !map.IsSea(vr - 1, vc) || !map.IsSea(vr, vc - 1) || !map.IsSea(vr - 1, vc - 1);
                    float near = shore ? 1 : 0;
                    if (!shore)
                    {
                        // Looks one ring further out, at the 4 by 4 cells around the corner. Land
                        // there gives 0.45, a step between shoreline and open water.
                        for (int dr = -2; dr <= 1 && near == 0; dr++)
                            for (int dc = -2; dc <= 1; dc++)
                                if (!map.IsSea(vr + dr, vc + dc)) { near = 0.45f; break; }
                    }
                    // Lakes, canals and harbour basins are shallow all over.
                    if (map.At(vr, vc) == 'w' || map.At(vr - 1, vc) == 'w' || map.At(vr, vc - 1) == 'w' || map.At(vr - 1, vc - 1) == 'w') near = MathF.Max(near, 0.45f);
                    var depth = near > 0 ? p.Sea : p.SeaDeep;
                    return depth.WithAlpha(near);
                }
                b.QuadColored(o, o + new Vector3(0, 0, C), o + new Vector3(C, 0, C), o + new Vector3(C, 0, 0), At(r, c), At(r + 1, c), At(r + 1, c + 1), At(r, c + 1));
            }
        // The open sea around, to the horizon.
        var lo = map.CellCorner(-margin, -margin);
        var hi = map.CellCorner(map.Rows + margin, map.Cols + margin);
        const float far = 2000;
        var deep = p.SeaDeep.WithAlpha(0);
        // Four strips frame the grid without overlapping it. Their colour matches the grid's rim
        // as long as the margin is at least 2 and cells outside the map count as sea, since rim
        // corners then find no land.
        b.QuadColored(new(-far, 0, -far), new(-far, 0, lo.Z), new(far, 0, lo.Z), new(far, 0, -far), deep, deep, deep, deep);
        b.QuadColored(new(-far, 0, hi.Z), new(-far, 0, far), new(far, 0, far), new(far, 0, hi.Z), deep, deep, deep, deep);
        b.QuadColored(new(-far, 0, lo.Z), new(-far, 0, hi.Z), new(lo.X, 0, hi.Z), new(lo.X, 0, lo.Z), deep, deep, deep, deep);
        b.QuadColored(new(hi.X, 0, lo.Z), new(hi.X, 0, hi.Z), new(far, 0, hi.Z), new(far, 0, lo.Z), deep, deep, deep, deep);
        return b.Build($"sea-{map.Name}");
    }
}
