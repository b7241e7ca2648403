/*
 * Describes the town's buildings, plants, vehicles and street furniture as recipes of simple
 * shapes. Each public member hands a key and a build delegate to ModelKit.Cached, directly or
 * through another member, so the delegate runs on the first request and later ones get the same
 * mesh. Palette models put only the palette's name in the key, so two palettes of one name must
 * hold the same values. Shapes are placed through the builder's Transform, which a delegate may
 * change for a part and must then put back. Small overlaps and offsets between boxes are
 * deliberate in effect: they close gaps and keep faces from sharing a plane.
 */
using System.Numerics;
using Pelora.Host.Graphics;
using static Pelora.Art.ModelKit;

namespace Pelora.Art;

/// <summary>
/// The city's models, built from the kit. Each model faces +Z (its door or front) and stands on y = 0 at its
/// centre; a plot model fills 12 by 12 units.
/// </summary>
public static class Models
{
    /// <summary>Windows along a wall facing +Z at depth z, in a row at height y.</summary>
    private static void WindowRow(MeshBuilder b, float z, float y, float width, int count, float size, Color frame)
    {
        // The width is cut into equal slots with a window in the middle of each: a width of 7.4
        // with 2 windows gives slots of 3.7 and centres at -1.85 and 1.85.
        float step = width / count;
        for (int i = 0; i < count; i++)
        {
            float x = -width / 2 + step * (i + 0.5f);
            b.Box(V(x, y - 0.15f, z), V(size + 0.3f, size + 0.3f, 0.12f), frame);
            // The given y is the bottom of the glass, and the frame starts 0.15 below it. The
            // glass reaches to z + 0.11 and the frame only to z + 0.06, so the pane stands out in
            // front of the frame instead of vanishing inside it.
            b.Box(V(x, y, z + 0.06f), V(size, size * 0.9f, 0.1f), Palette.Glass, Palette.GlassLight);
        }
    }

    /// <summary>Windows along a wall facing +X.</summary>
    private static void SideWindows(MeshBuilder b, float x, float y, float depth, int count, float size, Color frame)
    {
        // Same slots as in WindowRow, but laid out along Z and centred on z = 0, with the glass
        // pushed out towards +X.
        float step = depth / count;
        for (int i = 0; i < count; i++)
        {
            float z = -depth / 2 + step * (i + 0.5f);
            b.Box(V(x, y - 0.15f, z), V(0.12f, size + 0.3f, size + 0.3f), frame);
            b.Box(V(x + 0.06f, y, z), V(0.1f, size * 0.9f, size), Palette.Glass, Palette.GlassLight);
        }
    }

    /// <summary>
    /// Adds to the caller's builder, so it becomes part of that model; the public Garden overload
    /// is a separate mesh with its own layout.
    /// </summary>
    private static void Garden(MeshBuilder b, Palette p, Color hedge)
    {
        // A lawn a step above the street, a path to the door and a hedge along the back.
        b.Box(V(0, 0, 0), V(11.4f, 0.25f, 11.4f), p.GrassDark, p.Grass.Lighter(0.06f));
        // The lawn's top is at 0.25, so things placed on the plot start from that height. The path
        // runs from z = 2.5 to 5.9, meeting the street side of the lawn.
        b.Box(V(0, 0.25f, 4.2f), V(1.8f, 0.05f, 3.4f), Palette.Stone);
        // The two hedges follow the left and right edges, from z = -5.5 to 3.5, and leave the
        // front open.
        b.Box(V(-5.2f, 0.25f, -1), V(0.8f, 1.1f, 9), hedge, hedge.Lighter(0.1f));
        b.Box(V(5.2f, 0.25f, -1), V(0.8f, 1.1f, 9), hedge, hedge.Lighter(0.1f));
    }

    /// <summary>A house: walls, a pitched roof with eaves, windows, a door, a chimney and a garden.</summary>
    public static Mesh House(Palette p, int variant) => Cached($"house-{p.Name}-{variant}", b =>
    {
        // Colours and shape take their own remainders of the variant, so they repeat at different
        // rates. The variant has to be zero or more, since a negative remainder would be an index
        // below zero.
        var wall = p.Walls[variant % p.Walls.Length];
        var roof = p.Roofs[variant % p.Roofs.Length];
        var trim = Palette.White;
        Garden(b, p, p.LeavesDark);
        float baseY = 0.25f;
        (float w, float d, int floors) = (variant % 4) switch
        {
            0 => (7.4f, 6.2f, 2),
            1 => (8.2f, 6.6f, 1),
            2 => (6.6f, 6.0f, 3),
            _ => (7.8f, 5.8f, 2),
        };
        float floorH = 2.9f;
        // Height of the house above the lawn up to the eaves: 3.5 for one floor, 6.4 for two and
        // 9.3 for three.
        float h = floors * floorH + 0.6f;
        // The stone footing takes the lowest 0.5 of that height and is 0.2 wider than the walls on
        // each side; the walls above it are therefore h - 0.5 high.
        b.Box(V(0, baseY, -0.6f), V(w + 0.4f, 0.5f, d + 0.4f), Palette.Stone);
        b.Box(V(0, baseY + 0.5f, -0.6f), V(w, h - 0.5f, d), wall, wall);
        // Eaves hang over the walls on every side.
        float roofH = variant % 4 == 1 ? 3.4f : 2.8f;
        b.Box(V(0, baseY + h, -0.6f), V(w + 1.2f, 0.3f, d + 1.2f), roof.Darker(0.2f));
        // The roof starts on top of the 0.3 thick eaves slab and has the same outline, so the slab
        // closes its open underside.
        b.Gable(V(0, baseY + h + 0.3f, -0.6f), V(w + 1.2f, roofH, d + 1.2f), roof, wall.Darker(0.05f));
        // The chimney stands 1 unit behind the ridge, begins inside the roof and ends 0.9 above
        // the ridge, whatever roofH is.
        b.Box(V(w * 0.25f, baseY + h + 0.6f, -1.6f), V(0.9f, roofH + 0.6f, 0.9f), Color.Hex("#C66A4A"), Color.Hex("#8A4B35"));
        // Z of the front wall's face: the house is centred on z = -0.6, so a depth of 6.2 puts it
        // at 2.5.
        float front = -0.6f + d / 2;
        for (int f = 0; f < floors; f++)
        {
            // Bottom of the glass on this floor, 1.2 above the floor's own level: 1.95, 4.85 and
            // 7.75 for the three floors.
            float y = baseY + 0.5f + floorH * f + 1.2f;
            if (f == 0)
            {
                b.Box(V(0, baseY + 0.5f, front), V(1.5f, 2.3f, 0.16f), Palette.Door);
                b.Box(V(0, baseY + 2.8f, front + 0.3f), V(2.2f, 0.2f, 0.8f), roof.Darker(0.1f));
                // An even number of windows leaves the middle free for the door; three, as on the
                // upper floors, would put one at x = 0.
                WindowRow(b, front, y, w, 2, 1.2f, trim);
            }
            else WindowRow(b, front, y, w, 3, 1.1f, trim);
            SideWindows(b, w / 2, y, d, 2, 1.0f, trim);
            SideWindows(b, -w / 2 - 0.12f, y, d, 2, 1.0f, trim);
        }
        // A mailbox and a little flower bed make it somebody's.
        b.Box(V(2.6f, 0.25f, 5.0f), V(0.25f, 1.1f, 0.25f), Palette.Metal);
        b.Box(V(2.6f, 1.35f, 5.0f), V(0.7f, 0.5f, 0.5f), Palette.BrakeLight);
        b.Box(V(-3f, 0.25f, 4.3f), V(2.4f, 0.35f, 1.2f), Palette.Door.Darker(0.2f));
        // A blob is placed by its centre, so these flowers, 0.5 in radius, are half sunk in the
        // bed, whose top is at 0.6.
        b.Blob(V(-3.6f, 0.75f, 4.3f), V(0.5f), Color.Hex("#FF8FB1"));
        b.Blob(V(-2.6f, 0.75f, 4.3f), V(0.5f), Color.Hex("#FFD35C"));
    });

    /// <summary>A store: a flat-roofed box with a parapet, a striped awning over its shop window, and a sign.</summary>
    public static Mesh Store(Palette p, int variant) => Cached($"store-{p.Name}-{variant}", b =>
    {
        // The wall and awning lists are indexed by separate remainders, and the height below by a
        // third, so one variant number mixes all of them. As for House, it must not be negative.
        var wall = p.StoreWalls[variant % p.StoreWalls.Length];
        var stripe = p.Awnings[variant % p.Awnings.Length];
        b.Box(V(0, 0, 0), V(11.6f, 0.25f, 11.6f), Palette.Stone.Darker(0.05f), Palette.Stone);
        float w = 9.2f, d = 7.4f, h = 5.6f + (variant % 2) * 1.4f;
        b.Box(V(0, 0.25f, -0.8f), V(w, h, d), wall);
        // The parapet is a solid slab 0.7 high, not a rim. The pale roof sheet lies on top of it,
        // and the machinery starts at 0.85, which is 0.7 plus the sheet's 0.15.
        b.Box(V(0, 0.25f + h, -0.8f), V(w + 0.3f, 0.7f, d + 0.3f), wall.Darker(0.12f), wall.Darker(0.04f));
        b.Box(V(0, 0.25f + h + 0.7f, -0.8f), V(w - 1.2f, 0.15f, d - 1.2f), Color.Hex("#C9D2DC"));
        // Roof machinery, as on real shops.
        b.Box(V(-2, 0.25f + h + 0.85f, -2), V(1.8f, 1.0f, 1.4f), Color.Hex("#B8C3CF"), Color.Hex("#D4DCE4"));
        float front = -0.8f + d / 2;
        b.Box(V(0, 0.55f, front), V(w - 1.4f, 2.6f, 0.18f), Palette.Glass, Palette.GlassLight);
        // The door covers the left end of the shop window: its face is at front + 0.15 and the
        // glass ends at front + 0.09. Moving it back would hide it behind the glass.
        b.Box(V(-w / 2 + 1.4f, 0.25f, front + 0.05f), V(1.4f, 2.8f, 0.2f), Palette.Door);
        // The awning: stripes leaning out over the pavement.
        int stripes = 8;
        // Eight stripes share the width less 0.1 at each end: 9.0 / 8 = 1.125 each, with centres
        // from -3.9375 to 3.9375.
        float sw = (w - 0.2f) / stripes;
        for (int i = 0; i < stripes; i++)
        {
            var c = i % 2 == 0 ? stripe : Palette.White;
            float x = -w / 2 + 0.1f + sw * (i + 0.5f);
            // With System.Numerics the left matrix applies first: the stripe is tilted about its
            // inner edge at the origin, then moved to the wall, then given whatever transform the
            // builder already had. Swapping the factors would swing it round the model's origin.
            var at = Matrix4x4.CreateRotationX(-0.45f) * Matrix4x4.CreateTranslation(x, 3.6f, front + 0.1f);
            var old = b.Transform;
            b.Transform = at * old;
            b.Box(V(0, 0, 0.9f), V(sw, 0.14f, 1.9f), c);
            // The transform stays on the builder until it is changed, so without this the next
            // stripe would add to this one and the sign would be tilted too.
            b.Transform = old;
        }
        // The sign over the awning.
        b.Box(V(0, 4.5f, front + 0.1f), V(w * 0.6f, 1.3f, 0.3f), stripe.Darker(0.1f), stripe);
        // The white panel reaches 0.08 further out than the sign board behind it, so it shows on
        // the board's face.
        b.Box(V(0, 4.75f, front + 0.28f), V(w * 0.45f, 0.8f, 0.1f), Palette.White);
        SideWindows(b, w / 2, 2.3f, d, 2, 1.4f, Palette.White);
        // Crates and a bench by the door.
        b.Box(V(3.6f, 0.25f, 4.4f), V(1, 0.9f, 1), Palette.Crate, Palette.Crate.Lighter(0.15f));
        b.Box(V(-2.2f, 0.25f, 4.6f), V(2.2f, 0.5f, 0.7f), Palette.Door);
    });

    /// <summary>A fenced building site under construction, waiting for a buyer.</summary>
    public static Mesh BuildingSite(bool store) => Cached($"site-{store}", b =>
    {
        b.Box(V(0, 0, 0), V(11.4f, 0.2f, 11.4f), Palette.SiteGround.Darker(0.1f), Palette.SiteGround);
        b.Box(V(1.2f, 0.2f, -1.5f), V(5.5f, 0.12f, 4.5f), Color.Hex("#B9B4AA"));
        // Seven posts a side, 10.4 / 6 or about 1.73 apart, from -5.2 to 5.2. One pass sets a post
        // on each of the four sides.
        for (int i = 0; i <= 6; i++)
        {
            float t = -5.2f + i * (10.4f / 6);
            foreach (var (x, z) in new[] { (t, -5.2f), (t, 5.2f), (-5.2f, t), (5.2f, t) })
            {
                // Leaves the gate open. Only the middle post of the front side is dropped, at x =
                // 0, since its neighbours stand at about ±1.73. Changing the number of posts
                // changes which ones fall within 1.5.
                if (z > 5 && MathF.Abs(x) < 1.5f) continue;
                b.Box(V(x, 0.2f, z), V(0.35f, 1.5f, 0.35f), Palette.White);
            }
        }
        // Rails between the posts, with a gap in front for the gate.
        b.Box(V(0, 1.1f, -5.2f), V(10.6f, 0.3f, 0.2f), Palette.Fence);
        b.Box(V(-5.2f, 1.1f, 0), V(0.2f, 0.3f, 10.6f), Palette.Fence);
        b.Box(V(5.2f, 1.1f, 0), V(0.2f, 0.3f, 10.6f), Palette.Fence);
        // The front rail is in two pieces, ending at x = -1.4 and 1.4, which matches the missing
        // post.
        b.Box(V(-3.3f, 1.1f, 5.2f), V(3.8f, 0.3f, 0.2f), Palette.Fence);
        b.Box(V(3.3f, 1.1f, 5.2f), V(3.8f, 0.3f, 0.2f), Palette.Fence);
        b.Box(V(-3.2f, 0.2f, 2.8f), V(1.4f, 1.0f, 1.4f), Palette.Crate, Palette.Crate.Lighter(0.15f));
        b.Box(V(-2.2f, 0.2f, 3.6f), V(1.0f, 0.7f, 1.0f), Palette.Crate.Darker(0.1f), Palette.Crate);
        b.Box(V(3.0f, 0.2f, 2.6f), V(2.6f, 0.4f, 1.0f), Color.Hex("#E8C07A"));
        b.Box(V(3.0f, 0.6f, 2.6f), V(2.4f, 0.4f, 0.9f), Color.Hex("#DDB36C"));
        b.Cone(V(-3.8f, 0.2f, -3.8f), 1.6f, 1.3f, Color.Hex("#CBB28A"));
        // The half-built part stands on the foundation, whose top is 0.2 + 0.12 = 0.32: a wide low
        // panel for a store, a single tall post for a house.
        if (store) b.Box(V(1.2f, 0.32f, -1.5f), V(3.5f, 1.6f, 0.2f), Palette.Metal);
        else b.Box(V(1.2f, 0.32f, -1.5f), V(0.25f, 3.0f, 0.25f), Palette.Metal);
    });

    /// <summary>The coin over an unbuilt plot, with the house or store sign on its face.</summary>
    public static Mesh Coin(bool store) => Cached($"coin-{store}", b =>
    {
        // The coin is centred on the origin instead of standing on y = 0, so a turn about Y spins
        // it in place.
        b.Disc(V(0, 0, 0), 2.1f, 0.55f, Palette.GoldDark, Palette.Gold, 20);
        // The smaller disc is shifted forward so that its face, at z = 0.35, stands 0.075 in front
        // of the outer one. Its back, at -0.25, stays inside the outer disc, so the raised face is
        // on the front only.
        b.Disc(V(0, 0, 0.05f), 1.75f, 0.6f, Palette.GoldDark, Palette.Gold.Lighter(0.12f), 20);
        // Centre depth of the sign's parts, just in front of the raised face at 0.35; they are
        // thick enough to be partly sunk in it and leave no gap.
        float z = 0.36f;
        if (store)
        {
            b.Box(V(0, -0.9f, z), V(1.9f, 1.1f, 0.12f), Palette.White);
            b.Box(V(0, 0.2f, z), V(2.3f, 0.45f, 0.14f), Palette.BrakeLight);
            b.Box(V(0, 0.65f, z), V(2.1f, 0.3f, 0.12f), Palette.White);
        }
        else
        {
            b.Box(V(0, -1.0f, z), V(1.6f, 1.1f, 0.12f), Palette.White);
            var old = b.Transform;
            // A quarter turn about Y brings the gable end round to face +Z, as the triangle of the
            // house sign. The size turns with it: the 2.2 of depth becomes the roof's width and
            // the 0.14 its thickness.
            b.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.1f, z) * old;
            b.Gable(V(0, 0, 0), V(0.14f, 1.0f, 2.2f), Palette.BrakeLight, Palette.BrakeLight);
            b.Transform = old;
        }
    });

    /// <summary>A car: body, cabin with windows, wheels; its brake lights are a model of their own.</summary>
    public static Mesh Car(Palette p, int variant) => Cached($"car-{p.Name}-{variant}", b =>
    {
        var body = p.Cars[variant % p.Cars.Length];
        // Every third variant is a van: 2, 5, 8 and so on. The colour follows a separate
        // remainder, so vans are not tied to one colour unless the number of colours is a multiple
        // of 3.
        bool van = variant % 3 == 2;
        b.Box(V(0, 0.45f, 0), V(1.8f, 0.8f, 3.5f), body, body.Lighter(0.08f));
        if (van) b.Box(V(0, 1.25f, -0.3f), V(1.7f, 1.0f, 2.7f), body.Lighter(0.05f), body.Lighter(0.15f));
        else b.Box(V(0, 1.25f, -0.2f), V(1.55f, 0.75f, 1.9f), Palette.White.Darker(0.05f), body.Lighter(0.2f));
        // The front and rear panes start exactly at the cabin's ends, which differ: 1.05 and -1.65
        // for a van, 0.75 and -1.15 for a car. A change to the cabin's depth or position has to be
        // carried over here.
        b.Box(V(0, 1.35f, van ? 1.08f : 0.78f), V(1.4f, 0.5f, 0.06f), Palette.Glass, Palette.GlassLight);
        b.Box(V(0, 1.35f, van ? -1.68f : -1.18f), V(1.4f, 0.5f, 0.06f), Palette.Glass);
        b.Box(V(0.79f, 1.35f, -0.2f), V(0.05f, 0.5f, 1.4f), Palette.Glass);
        b.Box(V(-0.79f, 1.35f, -0.2f), V(0.05f, 0.5f, 1.4f), Palette.Glass);
        b.Box(V(0, 0.5f, 1.76f), V(1.6f, 0.25f, 0.05f), Palette.White);
        foreach (var (x, z) in new[] { (-0.85f, 1.1f), (0.85f, 1.1f), (-0.85f, -1.1f), (0.85f, -1.1f) })
        {
            var old = b.Transform;
            // A disc's axle lies along Z, so it is turned a quarter to lie across the car. The
            // centre's height equals the radius, 0.42, which makes the wheel touch y = 0.
            b.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.42f, z) * old;
            b.Disc(V(0, 0, 0), 0.42f, 0.35f, Palette.Tyre, Palette.Metal, 10);
            b.Transform = old;
        }
    });

    /// <summary>
    /// Built in the car's own coordinates, just through the rear face at z = -1.75, so it fits when
    /// placed with the same transform as a car. One mesh serves cars and vans because their lower
    /// body is the same box.
    /// </summary>
    public static Mesh BrakeLights => Cached("brake-lights", b =>
    {
        b.Box(V(-0.6f, 0.6f, -1.76f), V(0.4f, 0.22f, 0.06f), Palette.BrakeLight);
        b.Box(V(0.6f, 0.6f, -1.76f), V(0.4f, 0.22f, 0.06f), Palette.BrakeLight);
    });

    /// <summary>The city's tree for a map cell: its own kind of broadleaf, blossom or palm.</summary>
    public static Mesh Tree(Palette p, int variant) => p.Vegetation switch
    {
        Vegetation.Desert or Vegetation.Tropical when variant == 0 => Palm(p),
        Vegetation.Desert => Palm(p, tall: true),
        Vegetation.Snow => Pine(p),
        _ => Broadleaf(p, variant),
    };

    /// <summary>
    /// Tree sends palettes here that are neither Desert nor Snow, and Tropical ones only when the
    /// variant is not 0. What the variant changes depends on the kind of vegetation.
    /// </summary>
    private static Mesh Broadleaf(Palette p, int variant) => Cached($"tree-{p.Name}-{variant}", b =>
    {
        // Variant 1 is the blossoming tree, but only where the case below uses this value: the
        // fruit tree keeps its green crown and changes its fruit instead, and the tropical shrub
        // uses both colours at once.
        var leaves = variant == 1 ? p.Blossom : p.Leaves;
        switch (p.Vegetation)
        {
            case Vegetation.Fruit:
                b.Cylinder(V(0, 0, 0), 0.3f, 1.6f, p.Trunk, 6);
                b.Blob(V(0, 2.6f, 0), V(1.7f, 1.4f, 1.7f), p.Leaves, p.Leaves.Darker(0.1f));
                var fruit = variant == 1 ? Color.Hex("#FFB02E") : Color.Hex("#E8453C");
                foreach (var (x, y, z) in new[] { (1.2f, 2.4f, 0.9f), (-0.9f, 2.9f, 1.1f), (0.3f, 2.0f, 1.5f), (1.4f, 3.0f, -0.4f), (-1.3f, 2.2f, -0.2f) })
                    b.Blob(V(x, y, z), V(0.28f), fruit);
                break;
            case Vegetation.Alpine:
                b.Cylinder(V(0, 0, 0), 0.22f, 3.2f, Color.Hex("#EDE8E0"), 6);
                b.Blob(V(0, 3.8f, 0), V(1.3f, 1.9f, 1.3f), leaves.Lighter(0.12f), leaves);
                break;
            case Vegetation.Avenue:
                b.Box(V(0, 0, 0), V(1.6f, 0.7f, 1.6f), Palette.Stone.Darker(0.1f), Color.Hex("#7A5A3A"));
                // The trunk starts on top of the planter at 0.7 and ends at 2.3, inside the crown,
                // which reaches down to 1.8.
                b.Cylinder(V(0, 0.7f, 0), 0.2f, 1.6f, p.Trunk, 6);
                b.Blob(V(0, 3.2f, 0), V(1.4f), leaves, leaves.Darker(0.1f));
                break;
            // Only variant 0 gets the orange crown; other variants of this vegetation fall to the
            // default tree, where variant 1 is in blossom.
            case Vegetation.Garden when variant == 0:
                b.Cylinder(V(0, 0, 0), 0.3f, 1.8f, p.Trunk, 6);
                b.Blob(V(0, 2.8f, 0), V(2.0f, 1.1f, 2.0f), Color.Hex("#E8743C"), Color.Hex("#D0602E"));
                b.Blob(V(0.4f, 3.6f, 0.2f), V(1.2f, 0.8f, 1.2f), Color.Hex("#F0903C"));
                break;
            case Vegetation.Tropical:
                // A shrub without a trunk: the crown reaches just below y = 0, so the ground hides
                // its lower tip.
                b.Blob(V(0, 1.0f, 0), V(1.5f, 1.1f, 1.5f), p.Leaves, p.LeavesDark);
                foreach (var (x, z) in new[] { (0.9f, 0.8f), (-0.8f, 0.6f), (0.2f, -1.0f) }) b.Blob(V(x, 1.6f, z), V(0.35f), p.Blossom);
                break;
            default:
                b.Cylinder(V(0, 0, 0), 0.35f, 2.2f, p.Trunk, 6);
                b.Blob(V(0, 3.3f, 0), V(1.9f, 1.7f, 1.9f), leaves, leaves.Darker(0.1f));
                b.Blob(V(0.7f, 4.4f, 0.3f), V(1.1f), leaves.Lighter(0.06f), leaves);
                break;
        }
    });

    /// <summary>A palm: a leaning ringed trunk and a crown of drooping fronds.</summary>
    public static Mesh Palm(Palette p, bool tall = false) => Cached($"palm-{p.Name}-{tall}", b =>
    {
        int rings = tall ? 7 : 5;
        var top = Vector3.Zero;
        for (int i = 0; i < rings; i++)
        {
            // The sideways step grows with the square of the ring, which bends the trunk: 0, 0.03,
            // 0.12, 0.27 and 0.48 for five rings. Each ring is 0.9 high and starts where the last
            // one ended in height.
            top = V(i * i * 0.03f, i * 0.9f, 0);
            b.Cylinder(top, 0.32f - i * 0.02f, 0.9f, i % 2 == 0 ? p.Trunk : p.Trunk.Lighter(0.12f), 6);
        }
        // After the loop, top is still the foot of the last ring; adding its height gives the
        // crown's place, at y = 4.5 for a short palm and 6.3 for a tall one.
        top += V(0, 0.9f, 0);
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6;
            var old = b.Transform;
            // The order matters: the frond first droops about its inner end, then turns to its
            // place in the circle of six, then moves to the top of the trunk. Turning first would
            // make the fronds tilt towards one side instead of drooping outwards.
            b.Transform = Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(top) * old;
            // The box runs from x = 0 to 2.6, which puts its inner end on the point it turns
            // about.
            b.Box(V(1.3f, -0.1f, 0), V(2.6f, 0.12f, 0.7f), i % 2 == 0 ? p.Leaves : p.LeavesDark);
            b.Transform = old;
        }
        // Covers the spot where the six fronds meet.
        b.Blob(top, V(0.4f), Color.Hex("#7A5234"));
    });

    public static Mesh Cactus(Palette p) => Cached($"cactus-{p.Name}", b =>
    {
        var green = Color.Hex("#4E9A4A");
        b.Cylinder(V(0, 0, 0), 0.45f, 3.4f, green, 8, green.Lighter(0.1f));
        b.Cylinder(V(0.8f, 1.2f, 0), 0.3f, 1.4f, green, 8, green.Lighter(0.1f));
        // The arms stand clear of the trunk, so a short box bridges each gap, starting inside the
        // trunk and ending inside the arm.
        b.Box(V(0.5f, 1.1f, 0), V(0.7f, 0.4f, 0.4f), green);
        b.Cylinder(V(-0.75f, 1.8f, 0), 0.28f, 1.1f, green, 8, green.Lighter(0.1f));
        b.Box(V(-0.45f, 1.7f, 0), V(0.6f, 0.35f, 0.35f), green);
        b.Blob(V(0, 3.5f, 0), V(0.25f), Color.Hex("#FF7FA8"));
    });

    public static Mesh Rock(Palette p) => Cached($"rock-{p.Name}", b =>
    {
        var stone = p.Vegetation == Vegetation.Snow ? Color.Hex("#A8B4C2") : Color.Hex("#A89C8C");
        // Both stones reach below y = 0, so they look embedded in flat ground and their lower
        // facets are hidden.
        b.Blob(V(0, 0.5f, 0), V(1.3f, 0.9f, 1.1f), stone, stone.Darker(0.12f));
        b.Blob(V(0.9f, 0.3f, 0.5f), V(0.7f, 0.5f, 0.6f), stone.Lighter(0.08f), stone);
        // The snow is a flat blob sunk in the large stone: it tops out at 1.45 against the stone's
        // 1.4 and shows only as a cap.
        if (p.Vegetation == Vegetation.Snow) b.Blob(V(0, 1.1f, 0), V(1.0f, 0.35f, 0.9f), Palette.White);
    });

    public static Mesh Pine(Palette p) => Cached($"pine-{p.Name}", b =>
    {
        bool snow = p.Vegetation == Vegetation.Snow;
        b.Cylinder(V(0, 0, 0), 0.3f, 1.4f, p.Trunk, 6);
        // Three narrowing cones, each starting below the tip of the one under it, so the open
        // bases leave no gap along the trunk.
        b.Cone(V(0, 1.2f, 0), 1.9f, 2.6f, p.Pine, 7);
        b.Cone(V(0, 2.6f, 0), 1.5f, 2.3f, p.Pine.Lighter(0.06f), 7);
        b.Cone(V(0, 3.9f, 0), 1.0f, 2.0f, snow ? Palette.White : p.Pine.Lighter(0.12f), 7);
        if (snow)
        {
            // A snow ring has to be wider than the tier it lies on or it would disappear inside.
            // At y = 2.1 the lowest cone is about 1.24 in radius and this one 1.55; at 3.4 the
            // middle cone is about 0.98 and the next ring 1.2.
            b.Cone(V(0, 2.1f, 0), 1.55f, 0.7f, Palette.White, 7);
            b.Cone(V(0, 3.4f, 0), 1.2f, 0.65f, Palette.White, 7);
        }
    });

    public static Mesh Bush(Palette p) => Cached($"bush-{p.Name}", b =>
    {
        // The return below leaves only the build delegate: Cached still finishes the mesh and
        // stores it.
        if (p.Vegetation == Vegetation.Desert)
        {
            b.Blob(V(0, 0.4f, 0), V(1.0f, 0.5f, 1.0f), Color.Hex("#9AA85A"));
            b.Blob(V(0.6f, 0.3f, 0.3f), V(0.6f, 0.4f, 0.6f), Color.Hex("#B5B06A"));
            return;
        }
        b.Blob(V(0, 0.6f, 0), V(1.3f, 0.9f, 1.3f), p.LeavesDark);
        b.Blob(V(0.8f, 0.5f, 0.4f), V(0.8f, 0.6f, 0.8f), p.Leaves);
        if (p.Vegetation == Vegetation.Snow) b.Blob(V(0.2f, 1.1f, 0.1f), V(1.0f, 0.35f, 1.0f), Palette.White);
    });

    /// <summary>
    /// Stacked by height, post to 4.2, lantern to 4.7, then the roof, so a taller post means moving
    /// the two parts above it.
    /// </summary>
    public static Mesh Lamp => Cached("lamp", b =>
    {
        b.Cylinder(V(0, 0, 0), 0.14f, 4.2f, Palette.Ink.Lighter(0.25f), 6);
        b.Box(V(0, 4.2f, 0), V(0.7f, 0.5f, 0.7f), Color.Hex("#FFF2B8"));
        b.Pyramid(V(0, 4.7f, 0), V(0.9f, 0.4f, 0.9f), Palette.Ink.Lighter(0.25f));
    });

    public static Mesh Fountain => Cached("fountain", b =>
    {
        b.Cylinder(V(0, 0, 0), 3.6f, 0.7f, Palette.Stone, 16, Palette.Stone.Lighter(0.3f));
        // The basin is a solid drum, and its water is a thin, narrower disc on top, which leaves
        // 0.5 of stone showing as the rim. The upper bowl has no such disc; its top is simply
        // coloured as water.
        b.Cylinder(V(0, 0.7f, 0), 3.1f, 0.05f, Palette.GlassLight, 16);
        b.Cylinder(V(0, 0.7f, 0), 0.6f, 1.6f, Palette.Stone, 8);
        b.Cylinder(V(0, 2.3f, 0), 1.4f, 0.35f, Palette.Stone, 12, Palette.GlassLight);
        b.Blob(V(0, 3.0f, 0), V(0.6f, 0.8f, 0.6f), Color.Hex("#BFEAFF"));
    });

    /// <summary>The bank: a columned hall under a pediment, with a gold coin on the roof.</summary>
    public static Mesh Bank => Cached("bank", b =>
    {
        b.Box(V(0, 0, 0), V(11.6f, 0.25f, 11.6f), Palette.Stone.Darker(0.05f), Palette.Stone);
        b.Box(V(0, 0.25f, 0.4f), V(9.6f, 0.6f, 8.4f), Palette.Stone.Darker(0.08f), Palette.Stone);
        b.Box(V(0, 0.85f, 0.2f), V(9.0f, 0.35f, 8.0f), Palette.Stone);
        b.Box(V(0, 1.2f, -0.6f), V(8.2f, 5.0f, 5.6f), Color.Hex("#F3EEE4"));
        // The columns reach from the floor at 1.2 to the underside of the beam at 6.2. They stand
        // 1.8 apart, centred on x = 0.
        for (int i = 0; i < 5; i++)
            b.Cylinder(V(-3.6f + i * 1.8f, 1.2f, 3.2f), 0.42f, 5.0f, Palette.White, 8);
        b.Box(V(0, 6.2f, 0.2f), V(9.4f, 0.6f, 7.4f), Palette.White, Palette.Stone);
        var old = b.Transform;
        // Turns the ridge to run front to back so that a gable end becomes the pediment over the
        // columns. After the turn, the 9.6 is the width and the 7.4 the depth, which equals that
        // of the beam below.
        b.Transform = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 6.8f, 0.2f) * old;
        b.Gable(V(0, 0, 0), V(7.4f, 1.9f, 9.6f), Color.Hex("#D7CFC0"), Palette.White);
        b.Transform = old;
        b.Box(V(0, 1.2f, 2.25f), V(1.8f, 3.0f, 0.1f), Palette.Door);
    });

    /// <summary>
    /// The bank's mesh does not contain its coin. This one is centred on the origin, so whatever
    /// shows it has to lift it into place.
    /// </summary>
    public static Mesh BankCoin => Cached("bank-coin", b => b.Disc(V(0, 0, 0), 1.5f, 0.4f, Palette.GoldDark, Palette.Gold, 18));

    public static Mesh Flag => Cached("flag", b =>
    {
        b.Cylinder(V(0, 0, 0), 0.6f, 0.4f, Palette.Stone, 8);
        b.Cylinder(V(0, 0.4f, 0), 0.12f, 7.5f, Palette.White, 6);
        b.Box(V(1.4f, 5.6f, 0), V(2.6f, 1.6f, 0.1f), Color.Hex("#F0564F"));
        // The white stripe lies inside the cloth except for 0.01 towards +Z; with both fronts in
        // one plane the two colours would flicker.
        b.Box(V(1.4f, 6.1f, 0.01f), V(2.6f, 0.4f, 0.1f), Palette.White);
        b.Blob(V(0, 7.95f, 0), V(0.25f), Palette.Gold);
    });

    public static Mesh Cone => Cached("info-cone", b =>
    {
        b.Cone(V(0, 0, 0), 0.7f, 1.8f, Palette.Cone, 8);
        // The band has the cone's eight segments, so their facets line up, and a radius of 0.52
        // against about 0.49 for the cone at that height, so it just shows.
        b.Cylinder(V(0, 0.55f, 0), 0.52f, 0.3f, Palette.White, 8);
        b.Box(V(0, -0.1f, 0), V(1.6f, 0.12f, 1.6f), Palette.Cone.Darker(0.1f));
    });

    /// <summary>
    /// Lies along X, as Rails does, unlike the cars and the plane, which face +Z.
    /// </summary>
    public static Mesh Tram => Cached("tram", b =>
    {
        var red = Color.Hex("#E8453C");
        b.Box(V(0, 0.6f, 0), V(11, 2.8f, 2.6f), red, Palette.White);
        // The white skirt is 0.05 larger than the body on each side, so it covers the red instead
        // of sharing a plane with it.
        b.Box(V(0, 0.6f, 0), V(11.1f, 0.5f, 2.7f), Palette.White);
        for (int i = 0; i < 6; i++)
        {
            b.Box(V(-4.5f + i * 1.8f, 1.8f, 1.31f), V(1.3f, 1.0f, 0.06f), Palette.Glass, Palette.GlassLight);
            b.Box(V(-4.5f + i * 1.8f, 1.8f, -1.37f), V(1.3f, 1.0f, 0.06f), Palette.Glass);
        }
        b.Box(V(5.51f, 1.8f, 0), V(0.06f, 1.0f, 2.0f), Palette.Glass);
        b.Box(V(-5.57f, 1.8f, 0), V(0.06f, 1.0f, 2.0f), Palette.Glass);
        b.Box(V(0, 3.4f, 0), V(9, 0.3f, 2.0f), Color.Hex("#C63A32"));
    });

    /// <summary>One cell of rails along X: sleepers and two rails.</summary>
    public static Mesh Rails => Cached("rails", b =>
    {
        b.Box(V(0, 0, 0), V(6, 0.15f, 3.2f), Color.Hex("#C9BCA6"));
        // The sleepers are 1.5 apart and the outer ones 0.75 from the ends, so cells 6 units apart
        // join with even spacing.
        for (int i = 0; i < 4; i++) b.Box(V(-2.25f + i * 1.5f, 0.15f, 0), V(0.5f, 0.15f, 3.0f), Color.Hex("#8A6A4E"));
        b.Box(V(0, 0.3f, 0.8f), V(6, 0.18f, 0.18f), Palette.Metal);
        b.Box(V(0, 0.3f, -0.8f), V(6, 0.18f, 0.18f), Palette.Metal);
    });

    /// <summary>
    /// The platform's top is at 0.6, and the posts, bench and sign start from there; the two roof
    /// posts end at 3.4, where the roof begins.
    /// </summary>
    public static Mesh TramStop => Cached("tram-stop", b =>
    {
        b.Box(V(0, 0, 0), V(7, 0.6f, 3.4f), Palette.Stone.Darker(0.05f), Palette.Stone);
        b.Box(V(-2.8f, 0.6f, -1.2f), V(0.2f, 2.8f, 0.2f), Palette.Metal);
        b.Box(V(2.8f, 0.6f, -1.2f), V(0.2f, 2.8f, 0.2f), Palette.Metal);
        b.Box(V(0, 3.4f, -0.4f), V(6.6f, 0.2f, 2.2f), Color.Hex("#328EE5"), Color.Hex("#4FA3EE"));
        b.Box(V(0, 0.6f, -1.1f), V(3, 0.5f, 0.7f), Palette.Door);
        b.Box(V(2.2f, 0.6f, 1.2f), V(0.2f, 2.2f, 0.2f), Palette.Metal);
        b.Box(V(2.2f, 2.6f, 1.2f), V(0.9f, 0.9f, 0.1f), Color.Hex("#4CC26B"));
    });

    /// <summary>A little public garden for a plot the city has no building for: lawn, paths, flower beds, trees and a bench.</summary>
    public static Mesh Garden(Palette p) => Cached($"garden-{p.Name}", b =>
    {
        b.Box(V(0, 0, 0), V(11.4f, 0.25f, 11.4f), p.GrassDark, p.Grass.Lighter(0.08f));
        b.Box(V(0, 0.25f, 0), V(1.6f, 0.05f, 11), Palette.Stone);
        b.Box(V(0, 0.25f, 0), V(11, 0.05f, 1.6f), Palette.Stone);
        foreach (var (x, z) in new[] { (-3.2f, -3.2f), (3.2f, 3.2f) })
        {
            b.Cylinder(V(x, 0.25f, z), 0.3f, 1.6f, p.Trunk, 6);
            b.Blob(V(x, 2.6f, z), V(1.5f, 1.3f, 1.5f), p.Leaves, p.Leaves.Darker(0.1f));
        }
        // The flower beds take the two quarters that the trees leave free. The third value colours
        // two of each bed's three flowers, and the middle one in the list is white.
        foreach (var (x, z, c) in new[] { (3.2f, -3.2f, "#FF8FB1"), (-3.2f, 3.2f, "#FFD35C") })
        {
            b.Cylinder(V(x, 0.25f, z), 1.6f, 0.35f, Palette.Door.Darker(0.2f), 10);
            b.Blob(V(x - 0.6f, 0.8f, z), V(0.5f), Color.Hex(c));
            b.Blob(V(x + 0.6f, 0.8f, z + 0.3f), V(0.5f), Color.Hex("#FFFFFF"));
            b.Blob(V(x, 0.85f, z - 0.6f), V(0.45f), Color.Hex(c));
        }
        // The bench is drawn here on the lawn, with its seat 0.4 above it as in Bench, but it is
        // not the Bench mesh: a change to one does not reach the other.
        b.Box(V(2.2f, 0.65f, 1.3f), V(2.2f, 0.15f, 0.7f), Palette.Door);
        b.Box(V(2.2f, 0.8f, 1.0f), V(2.2f, 0.6f, 0.12f), Palette.Door);
    });

    public static Mesh Bench => Cached("bench", b =>
    {
        b.Box(V(0, 0.4f, 0), V(2.2f, 0.15f, 0.7f), Palette.Door);
        b.Box(V(0, 0.55f, -0.3f), V(2.2f, 0.6f, 0.12f), Palette.Door);
        b.Box(V(-0.9f, 0, 0), V(0.12f, 0.4f, 0.6f), Palette.Metal);
        b.Box(V(0.9f, 0, 0), V(0.12f, 0.4f, 0.6f), Palette.Metal);
    });

    /// <summary>A little propeller plane facing +Z; the special delivery is purple with gold stripes.</summary>
    public static Mesh Plane(bool special) => Cached($"plane-{special}", b =>
    {
        var body = special ? Color.Hex("#9B5DE5") : Palette.White;
        var trim = special ? Palette.Gold : Color.Hex("#F0564F");
        // The belly is at y = 0 and the wheels reach down to -1.3, so a plane standing on the
        // ground has to be raised by 1.3.
        b.Box(V(0, 0, -0.5f), V(1.6f, 1.5f, 7), body, body.Lighter(0.1f));
        b.Box(V(0, 0.15f, 3.0f), V(1.3f, 1.2f, 0.8f), trim);
        b.Box(V(0, 1.5f, 0.9f), V(1.2f, 0.6f, 1.6f), Palette.Glass, Palette.GlassLight);
        b.Box(V(0, 0.55f, 0.2f), V(11, 0.25f, 2.2f), body, body.Lighter(0.08f));
        // The wing-tip bands lie on the wing, whose top is at 0.8, and are 0.02 deeper so that
        // their edges do not share a plane with it.
        b.Box(V(-4.6f, 0.8f, 0.2f), V(1.6f, 0.06f, 2.22f), trim);
        b.Box(V(4.6f, 0.8f, 0.2f), V(1.6f, 0.06f, 2.22f), trim);
        b.Box(V(0, 0.5f, -3.7f), V(4, 0.2f, 1.2f), body);
        b.Box(V(0, 0.7f, -3.8f), V(0.2f, 1.7f, 1.2f), trim);
        b.Box(V(0, -0.6f, 1.4f), V(2.2f, 0.2f, 0.3f), Palette.Metal);
        b.Disc(V(-1, -0.9f, 1.4f), 0.4f, 0.25f, Palette.Tyre, Palette.Metal, 8);
        b.Disc(V(1, -0.9f, 1.4f), 0.4f, 0.25f, Palette.Tyre, Palette.Metal, 8);
        // The gold stripes wrap the body as slightly larger boxes, 0.02 out on each side and 0.04
        // above; at the body's own size they would flicker against it.
        if (special)
            for (int i = 0; i < 3; i++) b.Box(V(0, 0, -2.2f + i * 1.1f), V(1.64f, 1.54f, 0.3f), Palette.Gold);
    });

    /// <summary>
    /// Hub and blade are centred on the origin, the blade reaching 2 units up and down, so a turn
    /// about Z spins it in place.
    /// </summary>
    public static Mesh Propeller => Cached("propeller", b =>
    {
        b.Box(V(0, -0.25f, 0), V(0.35f, 0.5f, 0.4f), Palette.Metal);
        b.Box(V(0, -2.0f, 0.1f), V(0.32f, 4.0f, 0.1f), Palette.Ink.Lighter(0.3f));
    });

    /// <summary>The box a plane carries: a parcel for the special delivery, a crate of money for the rest.</summary>
    public static Mesh Box(bool special) => Cached($"plane-box-{special}", b =>
    {
        var color = special ? Color.Hex("#9B5DE5") : Palette.Crate;
        // Built standing on the ground's height, so that a box at y = 0 sits on the grass.
        b.Box(V(0, 0.75f, 0), V(2.2f, 2.2f, 2.2f), color, color.Lighter(0.15f));
        // Two bands cross over the box, each 0.03 proud of its sides and top. They share one
        // colour because they overlap in the same plane where they cross.
        b.Box(V(0, 0.72f, 0), V(2.26f, 2.26f, 0.4f), special ? Palette.Gold : Color.Hex("#8A5A32"));
        b.Box(V(0, 0.72f, 0), V(0.4f, 2.26f, 2.26f), special ? Palette.Gold : Color.Hex("#8A5A32"));
        b.Box(V(0, 2.95f, 0), V(0.08f, 1.5f, 0.08f), Palette.White);
    });
}
