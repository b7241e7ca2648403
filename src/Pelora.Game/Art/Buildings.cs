/*
 * Builds the meshes of a city's houses, stores and landmarks out of simple coloured solids, with
 * colours and style taken from a Palette. Floors turns a plot's depth in the view into a floor
 * count, which the caller passes on to House or Store. Those, like the landmark methods, go
 * through Cached, which runs the drawing code on a new MeshBuilder the first time a key is seen
 * and afterwards returns the stored mesh. Drawing code moves the builder's Transform to work in
 * local coordinates and must put it back before placing parts relative to the plot. Height and
 * LandmarkHeight hold figures written by hand, not measured from the meshes, so a change of shape
 * has to be carried over to them.
 */
using System.Numerics;
using Pelora.Host.Graphics;

namespace Pelora.Art;

/// <summary>
/// The houses, stores and landmarks of the eleven cities after the first, each in its city's way of building.
/// Every model faces +Z, stands on y = 0 and fills a 12 by 12 plot; <c>floors</c> sets how tall it rises.
/// </summary>
public static class Buildings
{
    /// <summary>
    /// One storey in units. Floors divides by it and Height, Windows, House and Store multiply by
    /// it, so changing it alters both how many floors are chosen and how tall they are drawn.
    /// </summary>
    private const float FloorH = 2.9f;
    /// <summary>
    /// Static and never emptied here, so a mesh stays for the life of the process and callers
    /// asking for the same key share one instance. The dictionary has no lock, so calls must not
    /// overlap on different threads.
    /// </summary>
    private static readonly Dictionary<string, Mesh> Cache = [];

    /// <summary>
    /// The key must name everything the drawing code depends on, because a hit ignores the build
    /// argument entirely. Palettes enter the keys by Name alone, so two different palettes must not
    /// share a name.
    /// </summary>
    private static Mesh Cached(string key, Action<MeshBuilder> build)
    {
        if (Cache.TryGetValue(key, out var mesh)) return mesh;
        var b = new MeshBuilder();
        build(b);
        // Stored only once Build has returned, so if drawing throws, nothing is cached and the
        // next call with that key tries again.
        return Cache[key] = b.Build(key);
    }

    private static Vector3 V(float x, float y, float z) => new(x, y, z);
    private static Vector3 V(float all) => new(all);

    /// <summary>
    /// How many floors a building of the city has above its ground floor or shop, given how far back in the
    /// view its plot lies (0 front, 1 back). Heights rise towards the back, so that no plot hides behind another.
    /// </summary>
    public static int Floors(Palette p, int variant, float back, bool store)
    {
        // The wished height in units. With ExtraFloors 3, back 1 and an even variant it is 4.5 + 3
        // * 2.9 * 1 = 13.2; at back 0 only 0.3 of the extra counts, giving 7.11. Odd variants add
        // 1.5 so that neighbours differ.
        float target = 4.5f + p.ExtraFloors * FloorH * (0.3f + 0.7f * back) + (variant % 2) * 1.5f;
        // Takes off the part that is not floors and rounds to whole storeys. A target of 13.2
        // gives a house 8.5 / 2.9, so 3 floors, and a store 3.7 / 2.9, so 1. The 4.7 is the 1.2 +
        // 3.5 that Height adds for a house. A low target such as 7.11 would take a store below
        // zero, hence the floor of 0; a house keeps at least 1.
        return store ? Math.Max(0, (int)MathF.Round((target - 9.5f) / FloorH)) : Math.Max(1, (int)MathF.Round((target - 4.7f) / FloorH));
    }

    /// <summary>The height of a building's top, for the checks that no plot hides behind another.</summary>
    public static float Height(Palette p, int floors, bool store) =>
        p.Architecture == Architecture.Cottage ? (store ? 8 : 10) : (store ? 6.5f : 1.2f) + floors * FloorH + 3.5f;

    /// <summary>
    /// Puts windows on the front and both sides of a body w by d and leaves the back bare. It
    /// assumes the body is centred on x = z = 0 under the current Transform, so callers shift the
    /// Transform first. y0 is the foot of the lowest storey that gets windows.
    /// </summary>
    private static void Windows(MeshBuilder b, float w, float d, float y0, int floors, Color frame, float size = 1.1f, int perRow = 3)
    {
        for (int f = 0; f < floors; f++)
        {
            // A solid's y is its foot, so the sill lies 1.3 above the storey's floor; a pane of
            // size 1.1 is 0.99 tall and ends at 2.29, below the next storey at 2.9.
            float y = y0 + FloorH * f + 1.3f;
            for (int i = 0; i < perRow; i++)
            {
                // Splits the wall into equal bays and takes the middle of each: with w 7.6 and
                // three per row, x is about -2.53, 0 and 2.53.
                float x = -w / 2 + w / perRow * (i + 0.5f);
                // The frame reaches 0.05 out from the wall and the pane 0.09, so the glass stays
                // visible in front of it. Starting 0.12 lower and being 0.24 wider leaves an even
                // rim at the sides and below.
                b.Box(V(x, y - 0.12f, d / 2), V(size + 0.24f, size + 0.24f, 0.1f), frame);
                b.Box(V(x, y, d / 2 + 0.05f), V(size, size * 0.9f, 0.08f), Palette.Glass, Palette.GlassLight);
            }
            for (int i = 0; i < 2; i++)
            {
                // Gives -d/4 and d/4, the middles of the two halves of the side wall.
                float z = -d / 2 + d / 2 * (i + 0.5f);
                b.Box(V(w / 2 + 0.05f, y, z), V(0.08f, size * 0.9f, size), Palette.Glass, Palette.GlassLight);
                b.Box(V(-w / 2 - 0.05f, y, z), V(0.08f, size * 0.9f, size), Palette.Glass, Palette.GlassLight);
            }
        }
    }

    /// <summary>A pitched roof of the given height; its ridge runs along X.</summary>
    private static void Pitched(MeshBuilder b, float y, float w, float d, float h, Color roof, Color gable, float eaves)
    {
        // The eaves are counted on both sides, hence the doubling. This slab is 0.25 thick and the
        // gable starts on top of it, so the ridge ends at y + 0.25 + h, a little above the height
        // asked for.
        b.Box(V(0, y, 0), V(w + eaves * 2, 0.25f, d + eaves * 2), roof.Darker(0.2f));
        b.Gable(V(0, y + 0.25f, 0), V(w + eaves * 2, h, d + eaves * 2), roof, gable);
    }

    /// <summary>
    /// Both kinds of ground are 0.25 thick, which is the height at which House starts its walls,
    /// hedges and tub.
    /// </summary>
    private static void Lawn(MeshBuilder b, Palette p, bool paved)
    {
        if (paved) b.Box(V(0, 0, 0), V(11.6f, 0.25f, 11.6f), p.Plaza.Darker(0.06f), p.Plaza);
        else
        {
            b.Box(V(0, 0, 0), V(11.4f, 0.25f, 11.4f), p.GrassDark, p.Grass.Lighter(0.06f));
            b.Box(V(0, 0.25f, 4.3f), V(1.8f, 0.05f, 3.2f), Palette.Stone);
        }
    }

    /// <summary>
    /// Six is the smallest cycle that holds both the three widths (variant % 3) and the two roof
    /// choices (variant % 2). Variants 1 and 7 share a key and get whichever mesh was built first.
    /// The variant must not be negative, as % keeps the sign in C# and the colour lookups would
    /// then fall outside their arrays.
    /// </summary>
    public static Mesh House(Palette p, int variant, int floors) => Cached($"house-{p.Name}-{variant % 6}-{floors}", b =>
    {
        var wall = p.Walls[variant % p.Walls.Length];
        var roof = p.Roofs[variant % p.Roofs.Length];
        var a = p.Architecture;
        // Decides the ground at the start and also the trimmings at the end: paved plots get a
        // planted tub, the others two hedges.
        bool paved = a is Architecture.Brick or Architecture.Classical or Architecture.Modern or Architecture.Glass or Architecture.Adobe;
        Lawn(b, p, paved);
        // The variant's 0, 0.4 or 0.8 is added to whichever base width the switch picks, so the
        // widest house is 8.4 + 0.8 = 9.2 and fits inside the 11.4 lawn.
        float w = a switch { Architecture.Harbour => 6.2f, Architecture.Modern or Architecture.Glass => 8.4f, _ => 7.6f } + (variant % 3) * 0.4f;
        float d = a is Architecture.Modern or Architecture.Glass ? 7.4f : 6.4f;
        // Sets the house back from the middle of the plot. With a depth of 6.4 the front wall lies
        // at z 2.4, leaving room for steps, balconies and columns.
        float z = -0.8f;
        float y0 = 0.25f;
        if (a == Architecture.Tropical)
        {
            // On stilts above the sand, with a veranda.
            foreach (var (x, zz) in new[] { (-w / 2, -d / 2), (w / 2, -d / 2), (-w / 2, d / 2), (w / 2, d / 2) })
                b.Box(V(x, y0, z + zz), V(0.35f, 1.2f, 0.35f), p.Dock);
            // The Transform has not been shifted yet, so z is added by hand here and for the
            // stilts. The deck reaches 1.4 beyond the front wall but only 0.2 beyond the back,
            // which makes the veranda.
            b.Box(V(0, y0 + 1.2f, z + 0.6f), V(w + 1.2f, 0.25f, d + 1.6f), p.Dock, p.Dock.Lighter(0.12f));
            // 1.2 of stilt plus 0.25 of deck, so the walls start exactly on the deck at y 1.7.
            y0 += 1.45f;
        }
        // The extra 0.4 leaves a strip of wall between the top storey and the roof.
        float h = floors * FloorH + 0.4f;
        var old = b.Transform;
        // Matrices here apply from left to right, so the shift works in the house's own
        // coordinates before whatever was set outside. From here on the body is centred on x = z =
        // 0, as Windows and Pitched expect.
        b.Transform = Matrix4x4.CreateTranslation(0, 0, z) * old;
        var bodyColor = a == Architecture.Glass ? wall.Lerp(Palette.Glass, 0.35f) : wall;
        b.Box(V(0, y0, 0), V(w, h, d), bodyColor, bodyColor.Lighter(0.05f));
        var frame = a is Architecture.Brick ? Color.Hex("#F4EDE2") : a == Architecture.Glass ? Color.Hex("#E8F2FA") : Palette.White;
        if (a == Architecture.Glass)
        {
            // Curtain walls: glass bands between slim white floors.
            for (int f = 0; f < floors; f++)
            {
                // Within each storey the glass runs from 0.5 to 2.8 and the slab from 2.8 to 3.0,
                // slightly into the next storey. Both are wider than the body, by 0.05 and 0.15 a
                // side, so that they show in front of it.
                b.Box(V(0, y0 + f * FloorH + 0.5f, 0), V(w + 0.1f, FloorH - 0.6f, d + 0.1f), Palette.Glass.Lerp(wall, 0.4f), Palette.GlassLight);
                b.Box(V(0, y0 + f * FloorH + FloorH - 0.1f, 0), V(w + 0.3f, 0.2f, d + 0.3f), frame);
            }
        }
        else Windows(b, w, d, y0, floors, frame, a == Architecture.Modern ? 1.5f : 1.1f, a == Architecture.Harbour ? 2 : 3);
        // Starts at 1 because the ground floor needs no balcony, so a one-storey house gets none.
        // The offset is half the slab's depth, which sets its back edge flush with the wall.
        if (a == Architecture.Modern)
            for (int f = 1; f < floors; f++) b.Box(V(0, y0 + f * FloorH, d / 2 + 0.4f), V(w * 0.8f, 0.18f, 0.8f), Palette.White, Palette.White);
        b.Box(V(0, y0, d / 2), V(1.4f, 2.3f, 0.14f), a == Architecture.Glass ? Palette.Glass : Palette.Door);
        float top = y0 + h;
        switch (a)
        {
            case Architecture.Harbour:
                Pitched(b, top, w, d, 3.8f, roof, wall.Darker(0.05f), 0.4f);
                b.Box(V(w * 0.3f, top, -1f), V(0.7f, 3.6f, 0.7f), Color.Hex("#C66A4A"));
                break;
            case Architecture.Farm:
                Pitched(b, top, w, d, 1.4f, roof, wall, 0.5f);
                // The second, narrower gable starts 0.05 below the ridge of the first (0.25 + 1.4
                // = 1.65), so the two join into a barn roof with a break in its slope.
                b.Gable(V(0, top + 1.6f, 0), V(w * 0.62f, 1.8f, d * 0.62f + 0.6f), roof.Lighter(0.06f), wall);
                b.Box(V(0, y0 + 0.3f, d / 2 + 0.05f), V(2.6f, 0.3f, 0.1f), Palette.White);
                break;
            case Architecture.Chalet:
                Pitched(b, top, w, d, 2.2f, roof, Color.Hex("#8A5A36"), 1.3f);
                b.Box(V(0, y0 + FloorH, d / 2 + 0.55f), V(w + 0.6f, 0.2f, 1.1f), Color.Hex("#8A5A36"));
                // The rail stands on the balcony floor, which is 0.2 thick, and close to its outer
                // edge at d / 2 + 1.1.
                b.Box(V(0, y0 + FloorH + 0.2f, d / 2 + 1.05f), V(w + 0.6f, 0.8f, 0.12f), Color.Hex("#6B4226"));
                b.Blob(V(-w / 3, y0 + FloorH + 1.1f, d / 2 + 1.1f), V(0.35f), Color.Hex("#F0564F"));
                b.Blob(V(w / 3, y0 + FloorH + 1.1f, d / 2 + 1.1f), V(0.35f), Color.Hex("#F0564F"));
                break;
            case Architecture.Snow:
                Pitched(b, top, w, d, 4.2f, roof, wall.Darker(0.08f), 0.5f);
                b.Box(V(w * 0.28f, top + 1, -1f), V(0.8f, 3.6f, 0.8f), Color.Hex("#8A4B35"), Palette.White);
                b.Box(V(0, y0, d / 2 + 1.2f), V(w + 1f, 0.35f, 1.6f), Palette.White);
                break;
            case Architecture.Tropical:
                b.Pyramid(V(0, top, 0), V(w + 2.2f, 3.6f, d + 2.2f), roof);
                b.Pyramid(V(0, top + 0.3f, 0), V(w + 2.0f, 3.5f, d + 2.0f), roof.Darker(0.08f));
                break;
            case Architecture.Lantern:
                b.Box(V(0, top, 0), V(w + 2.4f, 0.3f, d + 2.4f), roof.Darker(0.15f));
                b.Pyramid(V(0, top + 0.3f, 0), V(w + 2.0f, 1.8f, d + 2.0f), roof);
                // The upper storey starts at 1.4, inside the lower roof that peaks at 2.1, so it
                // seems to grow out of it. The next pieces stack exactly: 1.4 + 1.2 = 2.6, then
                // 2.6 + 0.25 = 2.85.
                b.Box(V(0, top + 1.4f, 0), V(w * 0.5f, 1.2f, d * 0.5f), wall);
                b.Box(V(0, top + 2.6f, 0), V(w * 0.8f, 0.25f, d * 0.8f), roof.Darker(0.15f));
                b.Pyramid(V(0, top + 2.85f, 0), V(w * 0.7f, 1.3f, d * 0.7f), roof);
                b.Cylinder(V(w / 2 + 0.2f, y0 + 1.8f, d / 2 + 0.6f), 0.35f, 0.7f, Color.Hex("#E8453C"), 8, Palette.Gold);
                break;
            case Architecture.Adobe:
                b.Box(V(0, top, 0), V(w + 0.3f, 0.5f, d + 0.3f), wall.Darker(0.08f), wall.Darker(0.02f));
                // Four beam ends spread over three gaps, 1 unit in from each corner: for w 7.6
                // they lie at about -2.8, -0.93, 0.93 and 2.8.
                for (int i = 0; i < 4; i++) b.Box(V(-w / 2 + 1 + i * (w - 2) / 3, top - 0.8f, d / 2 + 0.3f), V(0.25f, 0.25f, 0.7f), Color.Hex("#7A5234"));
                if (variant % 2 == 0) b.Cylinder(V(w * 0.2f, top + 0.5f, -0.8f), 1.6f, 0.6f, wall.Lighter(0.1f), 10);
                if (variant % 2 == 0) b.Blob(V(w * 0.2f, top + 1.1f, -0.8f), V(1.6f, 1.3f, 1.6f), Color.Hex("#2EA3B8"));
                break;
            case Architecture.Brick:
                b.Box(V(0, top, 0), V(w + 0.3f, 0.6f, d + 0.3f), wall.Darker(0.15f), Color.Hex("#6A6460"));
                b.Box(V(-w * 0.3f, top + 0.6f, -1), V(0.9f, 2.4f, 0.9f), wall.Darker(0.1f), Palette.Ink);
                b.Box(V(w * 0.25f, top + 0.6f, -1), V(0.9f, 1.8f, 0.9f), wall.Darker(0.1f), Palette.Ink);
                if (variant % 2 == 1) b.Cylinder(V(0, top + 0.6f, 1), 1.1f, 2.2f, roof, 10, roof.Lighter(0.1f));
                break;
            case Architecture.Classical:
                // Columns stop at two storeys however tall the house is: one floor gives 2.9,
                // three floors give 5.8.
                for (int i = 0; i < 4; i++) b.Cylinder(V(-w / 2 + 0.8f + i * (w - 1.6f) / 3, y0, d / 2 + 0.6f), 0.3f, FloorH * MathF.Min(floors, 2), Palette.White, 8);
                b.Box(V(0, top, 0.3f), V(w + 0.8f, 0.5f, d + 1.4f), Palette.White, wall);
                // A gable's ridge runs along X, so a quarter turn is needed to point the triangle
                // at the street. That is why the width and depth are swapped in the next call. The
                // Transform stays turned until the restore after the switch, so nothing meant to
                // be unturned may follow in this case.
                b.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, top + 0.5f, 0.3f) * b.Transform;
                b.Gable(V(0, 0, 0), V(d + 1.4f, 1.6f, w + 0.8f), roof, Palette.White);
                break;
            case Architecture.Modern:
                b.Box(V(0, top, 0), V(w + 0.4f, 0.4f, d + 0.4f), Palette.White, roof);
                b.Box(V(-w * 0.2f, top + 0.4f, -0.5f), V(w * 0.45f, 1.8f, d * 0.5f), wall.Darker(0.06f), roof);
                b.Blob(V(w * 0.25f, top + 0.9f, 1), V(0.8f, 0.6f, 0.8f), p.Leaves);
                break;
            case Architecture.Glass:
                b.Box(V(0, top, 0), V(w * 0.7f, FloorH, d * 0.7f), Palette.Glass.Lerp(wall, 0.5f), Palette.GlassLight);
                b.Box(V(0, top + FloorH, 0), V(w * 0.74f, 0.3f, d * 0.74f), frame);
                b.Cylinder(V(0, top + FloorH + 0.3f, 0), 0.12f, 3, Palette.Metal, 6);
                b.Box(V(0, top + FloorH + 3.2f, 0), V(0.35f, 0.35f, 0.35f), Palette.BrakeLight);
                break;
            default:
                // Styles without a case of their own get a plain pitched roof, whose ridge is 3.05
                // above the walls.
                Pitched(b, top, w, d, 2.8f, roof, wall, 0.6f);
                break;
        }
        // Undoes the setback, and the quarter turn of the Classical roof, because the hedges and
        // the tub are placed in plot coordinates.
        b.Transform = old;
        if (!paved)
        {
            b.Box(V(-5.2f, 0.25f, -1), V(0.8f, 1.0f, 9), p.LeavesDark, p.LeavesDark.Lighter(0.1f));
            b.Box(V(5.2f, 0.25f, -1), V(0.8f, 1.0f, 9), p.LeavesDark, p.LeavesDark.Lighter(0.1f));
        }
        else
        {
            b.Box(V(-4.4f, 0.25f, 4.4f), V(1.6f, 0.6f, 1.6f), Palette.Stone.Darker(0.1f));
            b.Blob(V(-4.4f, 1.2f, 4.4f), V(0.8f), p.Leaves);
        }
    });

    /// <summary>
    /// Here floors counts only the storeys above the shop, and 0 is a valid value. The key has its
    /// own prefix, so a store never collides with a house of the same city, variant and floor
    /// count.
    /// </summary>
    public static Mesh Store(Palette p, int variant, int floors) => Cached($"store-{p.Name}-{variant % 6}-{floors}", b =>
    {
        var wall = p.StoreWalls[variant % p.StoreWalls.Length];
        var stripe = p.Awnings[variant % p.Awnings.Length];
        var a = p.Architecture;
        b.Box(V(0, 0, 0), V(11.6f, 0.25f, 11.6f), p.Plaza.Darker(0.05f), p.Plaza);
        float w = 9.2f, d = 7.4f, shopH = 5.2f;
        const float z = -0.8f;
        b.Box(V(0, 0.25f, z), V(w, shopH, d), wall);
        // The shop's front wall, at -0.8 + 3.7 = 2.9; glass, door, awning and sign are all placed
        // from it so that they move along if the depth changes.
        float front = z + d / 2;
        b.Box(V(0, 0.55f, front), V(w - 1.4f, 2.6f, 0.18f), Palette.Glass, Palette.GlassLight);
        b.Box(V(-w / 2 + 1.4f, 0.25f, front + 0.05f), V(1.4f, 2.8f, 0.2f), Palette.Door);
        for (int i = 0; i < 8; i++)
        {
            var c = i % 2 == 0 ? stripe : Palette.White;
            // Eight strips share 9.0 of the 9.2 width, each 1.125 wide, with centres from about
            // -3.94 to 3.94.
            float x = -w / 2 + 0.1f + (w - 0.2f) / 8 * (i + 0.5f);
            var old = b.Transform;
            // The tilt comes before the move, so each strip turns about its wall end at height 3.6
            // and not about the plot's origin. The box that follows starts at that hinge, running
            // from z -0.05 to 1.85.
            b.Transform = Matrix4x4.CreateRotationX(-0.45f) * Matrix4x4.CreateTranslation(x, 3.6f, front + 0.1f) * old;
            b.Box(V(0, 0, 0.9f), V((w - 0.2f) / 8, 0.14f, 1.9f), c);
            b.Transform = old;
        }
        b.Box(V(0, 4.4f, front + 0.1f), V(w * 0.6f, 1.2f, 0.3f), stripe.Darker(0.1f), stripe);
        b.Box(V(0, 4.62f, front + 0.28f), V(w * 0.45f, 0.75f, 0.1f), Palette.White);
        // Height at which the next part starts: 5.45 on the shop alone. The block below raises it
        // by the upper storeys, so two floors give 11.25 and the roof code needs no case for zero
        // floors.
        float top = 0.25f + shopH;
        if (floors > 0)
        {
            var upper = a == Architecture.Glass ? Palette.Glass.Lerp(p.Walls[variant % p.Walls.Length], 0.4f) : p.Walls[(variant + 2) % p.Walls.Length];
            var old = b.Transform;
            // The upper storeys are smaller and set back: their front lies at z 2.0, 0.9 behind
            // the shop's. The shift is also what lets Windows find their walls.
            b.Transform = Matrix4x4.CreateTranslation(0, 0, z - 0.3f) * old;
            b.Box(V(0, top, 0), V(w - 0.8f, floors * FloorH, d - 1.2f), upper, upper.Lighter(0.05f));
            Windows(b, w - 0.8f, d - 1.2f, top, floors, a == Architecture.Glass ? Palette.GlassLight : Palette.White, a is Architecture.Modern or Architecture.Glass ? 1.6f : 1.1f, 4);
            b.Transform = old;
            top += floors * FloorH;
        }
        var roofColor = p.Roofs[variant % p.Roofs.Length];
        switch (a)
        {
            case Architecture.Harbour or Architecture.Farm or Architecture.Chalet or Architecture.Snow:
                Pitched(b, top, w - 0.8f, d - 1.2f, a == Architecture.Snow ? 3.4f : 2.2f, roofColor, wall.Darker(0.05f), 0.5f);
                break;
            case Architecture.Tropical:
                b.Pyramid(V(0, top, z), V(w + 1, 3, d + 1), roofColor);
                break;
            case Architecture.Lantern:
                b.Box(V(0, top, z), V(w + 1.6f, 0.3f, d + 1.6f), roofColor.Darker(0.15f));
                b.Pyramid(V(0, top + 0.3f, z), V(w + 1.2f, 1.8f, d + 1.2f), roofColor);
                break;
            case Architecture.Adobe:
                b.Box(V(0, top, z), V(w + 0.3f, 0.5f, d + 0.3f), wall.Darker(0.08f));
                b.Blob(V(0, top + 0.6f, z), V(2.2f, 1.7f, 2.2f), stripe);
                break;
            default:
                // Remaining styles get a flat roof with an edge 0.6 high and a box of roof
                // machinery standing on it.
                b.Box(V(0, top, z), V(w + 0.3f, 0.6f, d + 0.3f), wall.Darker(0.12f), wall.Darker(0.04f));
                b.Box(V(-2, top + 0.6f, z - 1.2f), V(1.8f, 1.0f, 1.4f), Color.Hex("#B8C3CF"), Color.Hex("#D4DCE4"));
                break;
        }
        b.Box(V(3.6f, 0.25f, 4.4f), V(1, 0.9f, 1), Palette.Crate, Palette.Crate.Lighter(0.15f));
        b.Box(V(-2.2f, 0.25f, 4.6f), V(2.2f, 0.5f, 0.7f), Palette.Door);
    });

    /// <summary>The city's one landmark, built for a block of the given size in units.</summary>
    public static Mesh Landmark(Palette p, Vector2 size) => Cached($"landmark-{p.Name}-{size.X}x{size.Y}", b =>
    {
        var c = p.Landmark;
        // Half the shorter side. Several landmarks take fixed margins off this radius or the size,
        // such as 5 and then 2 for the marble temple's hall, so blocks need sides of roughly 7.5
        // or more to keep those measures positive.
        float r = MathF.Min(size.X, size.Y) / 2;
        // The base is 0.3 thick, which is why the landmarks' lowest parts start at y 0.3.
        b.Box(V(0, 0, 0), V(size.X - 0.4f, 0.3f, size.Y - 0.4f), p.Plaza.Darker(0.06f), p.Plaza);
        // Chosen by the city's name, not its architecture. A new name falls to the windmill until
        // it gets a case here, and it then needs its height in LandmarkHeight too.
        switch (p.Name)
        {
            case "harbour":
                // A lighthouse in red and white bands with its lamp room.
                for (int i = 0; i < 6; i++) b.Cylinder(V(0, 0.3f + i * 3, 0), 2.6f - i * 0.18f, 3, i % 2 == 0 ? Palette.White : p.Accent, 14);
                // Six bands of 3 on the base end at 0.3 + 18 = 18.3, where the gallery starts; its
                // radius of 2.2 overhangs the top band's 1.7.
                b.Cylinder(V(0, 18.3f, 0), 2.2f, 0.4f, Palette.Ink.Lighter(0.2f), 14);
                b.Cylinder(V(0, 18.7f, 0), 1.5f, 2.2f, Color.Hex("#FFF2B8"), 12);
                b.Cone(V(0, 20.9f, 0), 1.9f, 1.8f, p.Accent, 12);
                b.Box(V(3.4f, 0.3f, 2), V(3, 3.5f, 3), Palette.White, p.Accent);
                break;
            case "orchard":
                // A red barn with its silo and a cart of apples.
                b.Box(V(-1, 0.3f, 0), V(8, 5, 7), p.Accent, p.Accent);
                b.Gable(V(-1, 5.3f, 0), V(8.6f, 1.4f, 7.6f), Color.Hex("#5A3A2A"), p.Accent);
                b.Gable(V(-1, 6.7f, 0), V(5.6f, 2.0f, 5.0f), Color.Hex("#5A3A2A"), p.Accent);
                b.Box(V(-1, 0.3f, 3.55f), V(3.2f, 3.6f, 0.1f), Palette.White);
                b.Cylinder(V(4.6f, 0.3f, -1), 1.8f, 10, Color.Hex("#C9D2DC"), 14);
                b.Blob(V(4.6f, 10.3f, -1), V(1.8f, 1.2f, 1.8f), Color.Hex("#A8B4C0"));
                b.Box(V(3.6f, 0.3f, 3.6f), V(2.4f, 1, 1.6f), Palette.Crate);
                for (int i = 0; i < 5; i++) b.Blob(V(2.8f + i * 0.4f, 1.5f, 3.6f + (i % 2) * 0.4f), V(0.35f), Color.Hex("#E8453C"));
                break;
            case "desert":
                // A palace under a great turquoise dome, with two minarets.
                b.Box(V(0, 0.3f, 0), V(size.X - 3, 5, size.Y - 3), c, c.Lighter(0.1f));
                b.Cylinder(V(0, 5.3f, 0), r * 0.55f, 1.6f, c.Lighter(0.1f), 16);
                b.Blob(V(0, 7.2f, 0), V(r * 0.55f, r * 0.5f, r * 0.55f), p.Accent, p.Accent.Darker(0.1f));
                // Starts at 0.48 r above the dome's centre while the dome rises 0.5 r, so the foot
                // of the spike is sunk into it at whatever block size.
                b.Cone(V(0, 7.2f + r * 0.48f, 0), 0.4f, 2, Palette.Gold, 8);
                foreach (float x in new[] { -r + 1.2f, r - 1.2f })
                {
                    b.Cylinder(V(x, 0.3f, -r + 1.2f), 0.8f, 12, c.Lighter(0.15f), 10);
                    b.Blob(V(x, 12.5f, -r + 1.2f), V(0.9f, 1.1f, 0.9f), p.Accent);
                }
                b.Box(V(0, 0.3f, size.Y / 2 - 1.45f), V(2.4f, 3.4f, 0.1f), Color.Hex("#7A4B2E"));
                break;
            case "alpine":
                // A white church with a tall spire and a clock.
                b.Box(V(0, 0.3f, 1), V(6, 6, 9), Palette.White);
                b.Gable(V(0, 6.3f, 1), V(6.6f, 3, 9.6f), Color.Hex("#6B4226"), Palette.White);
                b.Box(V(0, 0.3f, -4.2f), V(3.6f, 13, 3.6f), Palette.White);
                // The clock's lower edge is at 9.4, just above the church's ridge at 9.3, so the
                // roof in front does not cover it. Raising the roof means raising the clock.
                b.Disc(V(0, 10.5f, -2.35f), 1.1f, 0.2f, Palette.Gold, Palette.White, 14);
                b.Pyramid(V(0, 13.3f, -4.2f), V(4, 7, 4), Color.Hex("#4E5E3A"));
                b.Cone(V(0, 20.3f, -4.2f), 0.15f, 1.5f, Palette.Gold, 6);
                break;
            case "snow":
                // An ice castle: pale towers under pointed caps.
                b.Box(V(0, 0.3f, 0), V(size.X - 4, 6, size.Y - 4), c, Palette.White);
                foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                {
                    var at = V(x * (r - 2), 0.3f, z * (r - 2));
                    // Tower height follows the corner: 7 at back left, 10 at the two mixed corners
                    // and 13 at front right. The cap below repeats the same formula and must
                    // change with it.
                    b.Cylinder(at, 1.8f, 10 + (x + z) * 1.5f, c.Lighter(0.2f), 12);
                    b.Cone(at + V(0, 10 + (x + z) * 1.5f, 0), 2.3f, 4, p.Accent, 12);
                }
                b.Cylinder(V(0, 6.3f, 0), 2.4f, 8, Palette.White, 14);
                b.Cone(V(0, 14.3f, 0), 3, 6, p.Accent.Darker(0.1f), 14);
                break;
            case "coral":
                // A striped beach pavilion under a great thatch, with a slide into the lagoon.
                for (int i = 0; i < 8; i++)
                {
                    float ang = MathF.Tau * i / 8;
                    // Posts stand 45 degrees apart on a circle 2 units inside the roof's edge, and
                    // end at 6.3, where the thatch begins.
                    b.Cylinder(V(MathF.Cos(ang) * (r - 2), 0.3f, MathF.Sin(ang) * (r - 2)), 0.35f, 6, p.Dock, 6);
                }
                b.Cylinder(V(0, 0.3f, 0), r - 2.5f, 0.6f, c, 16, c.Lighter(0.2f));
                b.Cone(V(0, 6.3f, 0), r, 5, Color.Hex("#C9A46A"), 16);
                b.Cone(V(0, 9.3f, 0), r * 0.5f, 4, Color.Hex("#B8935A"), 12);
                b.Blob(V(0, 13.6f, 0), V(0.8f), p.Accent);
                break;
            case "lantern":
                // A five-tiered pagoda with red lanterns at its eaves.
                for (int i = 0; i < 5; i++)
                {
                    // Tiers shrink by 1.3 and climb by 3.4. Wall, slab and roof add up to 3.7, so
                    // each roof reaches 0.3 into the tier above and no gap shows. The mast starts
                    // at 0.3 + 5 * 3.4 = 17.3, inside the last roof's peak.
                    float s = (r * 1.4f) - i * 1.3f, y = 0.3f + i * 3.4f;
                    b.Box(V(0, y, 0), V(s * 0.7f, 2.6f, s * 0.7f), i % 2 == 0 ? Palette.White.Darker(0.04f) : Color.Hex("#F3E4D4"));
                    b.Box(V(0, y + 2.6f, 0), V(s + 1.2f, 0.3f, s + 1.2f), Color.Hex("#2E3A48"));
                    b.Pyramid(V(0, y + 2.9f, 0), V(s + 0.6f, 0.8f, s + 0.6f), p.Accent);
                    b.Cylinder(V(s / 2 + 0.4f, y + 1.8f, s / 2 + 0.4f), 0.3f, 0.6f, Color.Hex("#E8453C"), 8, Palette.Gold);
                }
                b.Cylinder(V(0, 17.3f, 0), 0.18f, 3.5f, Palette.Gold, 6);
                break;
            case "copper":
                // A mill under a green copper dome, its water wheel turning in the race, and a water tower.
                b.Box(V(-1.5f, 0.3f, 0), V(8, 8, 8), Color.Hex("#A85A40"), Color.Hex("#A85A40"));
                b.Blob(V(-1.5f, 8.3f, 0), V(4, 3.2f, 4), p.Accent, p.Accent.Darker(0.1f));
                // Turns the disc so that its axle lies along X. Its centre at 3.6 and radius of
                // 3.2 bring its lowest point to 0.4, dipping into the water, whose surface is at
                // 0.6.
                b.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(3.2f, 3.6f, 0) * b.Transform;
                b.Disc(V(0, 0, 0), 3.2f, 1, Color.Hex("#6B4226"), Color.Hex("#8A5A36"), 12);
                b.Transform = Matrix4x4.Identity;
                b.Box(V(3.2f, 0.3f, 0), V(1.6f, 0.3f, size.Y - 1), Color.Hex("#5AB8E0"));
                // The remainder and the whole-number division of i make a two by two grid: x is -6
                // or -3, z is -5 or -2. The tank sits over its middle at (-4.5, -3.5) and on the
                // legs' top at 11.3.
                for (int i = 0; i < 4; i++) b.Box(V(-6 + (i % 2) * 3, 0.3f, -5 + (i / 2) * 3), V(0.4f, 11, 0.4f), Palette.Metal);
                b.Cylinder(V(-4.5f, 11.3f, -3.5f), 2.2f, 3, Color.Hex("#B86A4E"), 12);
                b.Cone(V(-4.5f, 14.3f, -3.5f), 2.4f, 1.4f, p.Accent, 12);
                break;
            case "marble":
                // A temple of white columns under a pediment, up a flight of steps.
                for (int i = 0; i < 3; i++) b.Box(V(0, 0.3f + i * 0.5f, 0), V(size.X - 1 - i * 1.2f, 0.5f, size.Y - 1 - i * 1.2f), c.Darker(0.04f), c);
                // Distances between the outer column centres. The heights chain together: three
                // steps end at 1.8, columns of 8 end at 9.8, and the beam of 1 carries the gable
                // at 10.8.
                float cw = size.X - 5, cd = size.Y - 5;
                for (int i = 0; i < 6; i++)
                    foreach (float zz in new[] { -cd / 2, cd / 2 })
                        b.Cylinder(V(-cw / 2 + i * cw / 5, 1.8f, zz), 0.55f, 8, Palette.White, 10);
                b.Box(V(0, 1.8f, 0), V(cw - 2, 8, cd - 2), c.Darker(0.05f));
                b.Box(V(0, 9.8f, 0), V(cw + 1.5f, 1, cd + 1.5f), Palette.White, c);
                b.Gable(V(0, 10.8f, 0), V(cw + 1.5f, 2.6f, cd + 1.5f), p.Roofs[0], Palette.White);
                b.Blob(V(0, 14, cd / 2), V(0.7f), Palette.Gold);
                break;
            case "skyline":
                // A broadcast tower: a slim shaft, a pod with a ring of windows, and a red-tipped mast.
                b.Cylinder(V(0, 0.3f, 0), 2.4f, 3, c.Darker(0.05f), 12);
                b.Cylinder(V(0, 3.3f, 0), 1.0f, 22, c, 10);
                // The pod is threaded onto the shaft, which runs on to 25.3, and its three rings
                // stack without gaps from 20.3 to 23.9. The mast starts there, inside the shaft,
                // and ends at 30.9 under the lamp.
                b.Cylinder(V(0, 20.3f, 0), 3.2f, 1.2f, c, 16, Palette.White);
                b.Cylinder(V(0, 21.5f, 0), 3.0f, 1.6f, Palette.Glass, 16, Palette.GlassLight);
                b.Cylinder(V(0, 23.1f, 0), 3.4f, 0.8f, p.Accent, 16);
                b.Cylinder(V(0, 23.9f, 0), 0.3f, 7, Palette.White, 6);
                b.Box(V(0, 30.9f, 0), V(0.6f, 0.6f, 0.6f), Palette.BrakeLight);
                break;
            case "glass":
                // A twisting glass spire, floor upon turned floor, with a gold crown.
                for (int i = 0; i < 14; i++)
                {
                    float s = r * 1.5f - i * 0.28f;
                    var old = b.Transform;
                    // Each storey turns 0.12 radians, about 7 degrees, further than the one below,
                    // so the fourteenth is turned by 1.56, close to a quarter turn. The 2.4 climb
                    // equals the glass of 2.2 plus the slab of 0.2.
                    b.Transform = Matrix4x4.CreateRotationY(i * 0.12f) * Matrix4x4.CreateTranslation(0, 0.3f + i * 2.4f, 0) * old;
                    b.Box(V(0, 0, 0), V(s, 2.2f, s), Palette.Glass.Lerp(c, 0.45f), Palette.GlassLight);
                    b.Box(V(0, 2.2f, 0), V(s + 0.3f, 0.2f, s + 0.3f), Palette.White);
                    b.Transform = old;
                }
                b.Cone(V(0, 34, 0), 2.2f, 6, Palette.Gold, 8);
                break;
            default:
                // A windmill on a stone base; its cap and sails are a prop of their own that turns to the wind.
                b.Cylinder(V(0, 0.3f, 0), 3.2f, 1, Palette.Stone, 12);
                // Ends at 10.3, where the cap from LandmarkProp begins; the two heights must be
                // kept equal.
                b.Cylinder(V(0, 1.3f, 0), 2.6f, 9, Palette.White, 12);
                break;
        }
    });

    /// <summary>The part of a landmark that swings to and fro about its upright axis, if it has one.</summary>
    public static Mesh? LandmarkProp(Palette p) => p.Name != "meadow" ? null : Cached($"landmark-prop-{p.Name}", b =>
    {
        // Drawn in the landmark's own coordinates, so the prop fits when placed at the same
        // position as the tower. Being a separate mesh, it can turn while the tower stands still.
        b.Cone(V(0, 10.3f, 0), 3, 3, p.Roofs[0], 12);
        // The hub of the sails, 2.8 forward, just clear of the tower's radius of 2.6.
        b.Transform = Matrix4x4.CreateTranslation(0, 9.2f, 2.8f);
        for (int i = 0; i < 4; i++)
        {
            var old = b.Transform;
            // Turns the arm about the hub first and then moves it out with the saved transform.
            // The arms are a quarter turn apart, and the extra 0.4 radians keeps them from
            // standing as an upright cross.
            b.Transform = Matrix4x4.CreateRotationZ(i * MathF.PI / 2 + 0.4f) * old;
            b.Box(V(0, 0, 0), V(0.3f, 6, 0.2f), Color.Hex("#8A5A36"));
            b.Box(V(0.7f, 1.5f, 0), V(1.2f, 4.4f, 0.1f), Palette.White.Darker(0.04f));
            b.Transform = old;
        }
        b.Transform = Matrix4x4.Identity;
    });

    /// <summary>The landmark's height, so that the checks can see whether it hides a plot.</summary>
    public static float LandmarkHeight(Palette p) => p.Name switch
    {
        "harbour" => 22,
        "orchard" => 12,
        "desert" => 14,
        "alpine" => 22,
        "snow" => 20,
        "coral" => 14,
        "lantern" => 21,
        "copper" => 16,
        "marble" => 15,
        "skyline" => 32,
        "glass" => 40,
        _ => 16,
    };
}
