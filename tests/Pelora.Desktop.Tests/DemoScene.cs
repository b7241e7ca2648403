/*
 * Registers a small town with an on-screen interface as scene 0 and gives the caller a handle to
 * the parts worth poking. Boot creates the State, which the scene callback fills: Build places
 * light, camera, terrain, houses, trees and cars under one root node, then BuildCanvas lays the
 * interface over them. The meshes come from the private builders at the end, all in the same world
 * units, so the island's edge, the road spacing and the house plots have to agree across them. Box
 * and tree faces are wound so that their normals, by the right-hand rule, point outwards.
 */
using System.Numerics;
using Pelora.Host;
using Pelora.Host.Graphics;
using Pelora.Host.Scenes;
using Pelora.Host.Widgets;

namespace Pelora.Desktop.Tests;

/// <summary>A little town to look at the renderers before the game has one, and a card that counts clicks.</summary>
public static class DemoScene
{
    public static readonly Color Ink = Color.Hex("#092036");
    public static readonly Color Blue = Color.Hex("#328EE5");
    public static readonly Color Card = Color.Hex("#F4F8FC");

    /// <summary>
    /// What a caller can observe and drive. The references are null until the scene callback has
    /// run Build. Another run would replace them with the new scene's objects but leave both counts
    /// as they are.
    /// </summary>
    public sealed class State
    {
        public int Clicks;
        public int Taps;
        public Button Button = null!;
        public ScrollView List = null!;
        public Label Counter = null!;
        public Node Car = null!;
        public ParticleBurst Burst = null!;
    }

    /// <summary>
    /// The scene must be registered before it is loaded, since Load finds it by the index 0. The
    /// callback and the tap handler capture the same State that is returned, so later clicks and
    /// taps show up in it.
    /// </summary>
    public static State Boot(Engine engine)
    {
        var state = new State();
        engine.Scenes.Register(0, "demo", scene => Build(scene, state));
        engine.Scenes.Load(0);
        // A tap on the interface is left out here, so pressing the card's button raises Clicks
        // through its own event and not Taps.
        engine.Input.SimpleTap += g => { if (!g.IsOverGui) state.Taps++; };
        return state;
    }

    private static void Build(Scene scene, State state)
    {
        var root = scene.Add("town");

        var sunNode = root.AddChild("sun");
        sunNode.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
        sunNode.AddComponent<Sun>();

        var camNode = root.AddChild("camera");
        camNode.Transform.LocalEulerAngles = new Vector3(40, 45, 0);
        // Rotation has to be set first, because Forward follows from it. Backing off 120 units
        // along that direction keeps the town's origin in the middle of the view.
        camNode.Transform.LocalPosition = -camNode.Transform.Forward * 120;
        var cam = camNode.AddComponent<Camera>();
        cam.OrthographicSize = 34;
        cam.Background = Color.Hex("#7CC7F2");

        Static(root, "sea", Sea(), Shading.Water, castShadows: false);
        Static(root, "ground", Ground(), Shading.Lit);
        // One mesh serves all the houses; only the node's rotation and the renderer's tint differ.
        var house = House();
        // The fixed seed gives the same town on each run. The draws are taken in order, turn, wall
        // and roof for each house and then x and z for each tree, so one more draw anywhere shifts
        // everything placed after it.
        var rng = new Random(7);
        Color[] walls = [Color.Hex("#F6E7C8"), Color.Hex("#E8F1F8"), Color.Hex("#FCE1D4")];
        Color[] roofs = [Color.Hex("#F0564F"), Color.Hex("#328EE5"), Color.Hex("#4CC26B")];
        for (int i = -2; i <= 2; i++)
            for (int j = -2; j <= 2; j++)
            {
                // Leaves gaps where i + j is -3, 0 or 3 (the remainder of -3 is 0 too), which
                // makes 9 empty plots and 16 houses. The plot at 0,0 is among the empty ones, and
                // the coin hangs over it.
                if ((i + j) % 3 == 0) continue;
                var n = root.AddChild($"house {i},{j}");
                n.Transform.LocalPosition = new Vector3(i * 14, 0, j * 14);
                // Quarter turns only, so the square plot under a house keeps its footprint and
                // stays aligned with the roads.
                n.Transform.LocalEulerAngles = new Vector3(0, rng.Next(4) * 90, 0);
                var r = n.AddComponent(new MeshRenderer(house) { IsStatic = true, Tint = walls[rng.Next(3)].Lerp(roofs[rng.Next(3)], 0.15f) });
                _ = r;
            }

        var tree = Tree();
        for (int k = 0; k < 14; k++)
        {
            var n = root.AddChild("tree");
            // The upper bound is exclusive, so positions run from -40 to 39 and the crown, 2.2
            // wide from the trunk, stays on the grass that ends at 48.
            n.Transform.LocalPosition = new Vector3(rng.Next(-40, 40), 0, rng.Next(-40, 40));
            n.AddComponent(new MeshRenderer(tree) { IsStatic = true });
        }

        state.Car = root.AddChild("car");
        state.Car.Transform.LocalPosition = new Vector3(-7, 0, -7);
        state.Car.AddComponent(new MeshRenderer(Car()));
        var parked = root.AddChild("parked car");
        parked.Transform.LocalPosition = new Vector3(7, 0, -7);
        parked.AddComponent(new MeshRenderer(Car()) { Grayscale = 1 });
        var coin = root.AddChild("coin");
        coin.Transform.LocalPosition = new Vector3(0, 4, 0);
        // The box is one unit wide and centred on its node, so this scale is also its size: 2.4 by
        // 0.5 by 2.4, around a centre 4 above the ground.
        coin.Transform.LocalScale = new Vector3(2.4f, 0.5f, 2.4f);
        coin.AddComponent(new MeshRenderer(Box(Vector3.One * -0.5f, Vector3.One * 0.5f, Color.Hex("#FFC542"))) { Shading = Shading.Unlit });

        var burstNode = root.AddChild("burst");
        burstNode.Transform.LocalPosition = new Vector3(7, 0, 0);
        state.Burst = burstNode.AddComponent(new ParticleBurst { Colors = [Color.Hex("#FFC542"), Color.White, Color.Hex("#4CC26B")], Count = 60, Life = 30 });

        var label = root.AddChild("city name");
        label.Transform.LocalPosition = new Vector3(0, 0.05f, -42);
        // The same 45 degree yaw as the camera, so the text runs level across the view.
        label.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        label.AddComponent(new WorldText { Text = "Pelora", Size = 3 });

        BuildCanvas(root, state);
    }

    private static void BuildCanvas(Node root, State state)
    {
        var canvas = root.AddChild("hud").AddComponent<Canvas>();
        var card = canvas.Add(new Widget("card")
        {
            AnchorMin = new Vector2(0.5f, 1),
            AnchorMax = new Vector2(0.5f, 1),
            Pivot = new Vector2(0.5f, 1),
            Position = new Vector2(0, -60),
            Size = new Vector2(900, 420),
            Background = new BoxStyle(Card) { Radius = 40, Shadow = 30, Lip = 10, LipColor = Color.Hex("#C9D6E3") },
            Layout = Layout.Column,
            Padding = new Thickness(48, 36),
            Gap = 24,
        });
        // The width of 0 leaves the width to the card's column, which stretches its children: 900
        // less 2 × 48 of padding is 804. The heights with their gaps, 110 + 24 + 40 + 24 + 120,
        // come to 318 of the 348 units inside the padding.
        var header = card.Add(new Widget("header") { Layout = Layout.Row, Gap = 24, Size = new Vector2(0, 110), CrossAlign = Align.Center });
        header.Add(new Picture("demo/house") { Size = new Vector2(110, 110) });
        // Grow counts only while the width is 0 or less (see Widget.Grows). As the one growing
        // child, the label gets what the picture and the gap leave: 804 - 110 - 24 = 670.
        header.Add(new Label("<b>Pelora</b> town <sprite=3> 1,250", 56) { Color = Ink, Grow = 1, Size = new Vector2(0, 110) });
        card.Add(new ProgressBar("bar") { Value = 0.62f, Fill = Color.Hex("#4CC26B"), Track = new Color(0.035f, 0.125f, 0.21f, 0.12f), Size = new Vector2(0, 40) });
        var row = card.Add(new Widget("buttons") { Layout = Layout.Row, Gap = 32, Size = new Vector2(0, 120) });
        state.Button = row.Add(new Button("count")
        {
            Grow = 1,
            Background = new BoxStyle(Blue) { Radius = 30, Lip = 14, LipColor = Blue.Darker(0.3f) },
        });
        // Anchors from zero to one with no size of its own make the label exactly as large as the
        // button.
        state.Counter = state.Button.Add(new Label("Clicks: 0", 48) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Color = Color.White, Align = TextAlign.Center });
        state.Button.Clicked += () => { state.Clicks++; state.Counter.Text = $"Clicks: {state.Clicks}"; };
        var off = row.Add(new Button("disabled")
        {
            Grow = 1,
            Interactable = false,
            Background = new BoxStyle(Color.Hex("#FFC542")) { Radius = 30, Lip = 14, LipColor = Color.Hex("#C98A12") },
        });
        off.Add(new Label("Locked <sprite=3>", 48) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Color = Ink, Align = TextAlign.Center });

        // A list that scrolls and clips its rows, with the picture variants: grey, tinted, half filled, and text typing itself.
        var list = canvas.Add(new ScrollView("list")
        {
            AnchorMin = new Vector2(0, 0.5f),
            AnchorMax = new Vector2(0, 0.5f),
            Pivot = new Vector2(0, 0.5f),
            Position = new Vector2(40, -200),
            Size = new Vector2(520, 560),
            Background = new BoxStyle(Card.WithAlpha(0.92f)) { Radius = 36 },
            Padding = new Thickness(20),
        });
        // Six rows of 130 with five gaps of 16 need 860 units, while the list has 560 - 2 × 20 =
        // 520 to show them in. With fewer than four rows there would be nothing to scroll.
        list.Content.Gap = 16;
        state.List = list;
        for (int i = 0; i < 6; i++)
        {
            var item = list.Content.Add(new Widget($"row {i}")
            {
                Layout = Layout.Row,
                Gap = 20,
                Size = new Vector2(0, 130),
                CrossAlign = Align.Center,
                Padding = new Thickness(16),
                Background = new BoxStyle(Color.White) { Radius = 24, Border = Color.Hex("#D5E0EA"), BorderWidth = 4 },
            });
            // The index picks the variant: 1 is a grey house, 2 a tinted coin, 3 a half-filled
            // house. Captions count from 1, so the grey one reads "Row 2".
            item.Add(new Picture(i % 2 == 0 ? "demo/coin" : "demo/house")
            {
                Size = new Vector2(96, 96),
                Grayscale = i == 1 ? 1 : 0,
                Tint = i == 2 ? Color.Hex("#9B5DE5") : Color.White,
                Fill = i == 3 ? 0.5f : 1,
            });
            // For index 4 the limit of 6 shows only "Typing" out of 13 characters; the other rows
            // pass -1.
            item.Add(new Label(i == 4 ? "Typing itself" : $"Row {i + 1}", 44) { Color = Ink, Grow = 1, Size = new Vector2(0, 96), MaxVisibleCharacters = i == 4 ? 6 : -1 });
        }

        canvas.Add(new Label("<sprite=3> 12,345", 64)
        {
            AnchorMin = new Vector2(0, 0),
            AnchorMax = new Vector2(0, 0),
            Pivot = Vector2.Zero,
            Position = new Vector2(40, 40),
            Size = new Vector2(600, 90),
            Color = Color.White,
            Outline = Ink.WithAlpha(0.6f),
        });
    }

    private static void Static(Node parent, string name, Mesh mesh, Shading shading, bool castShadows = true)
    {
        parent.AddChild(name).AddComponent(new MeshRenderer(mesh) { Shading = shading, IsStatic = true, CastShadows = castShadows });
    }

    public static Mesh Box(Vector3 min, Vector3 max, Color c) => AddBox(new MeshBuilder(), min, max, c).Build("box");

    /// <summary>
    /// Appends five faces to the builder and returns it for chaining. The underside is left out, as
    /// the camera looks down on the town. Corner a must be the lower one on each axis: swapping a
    /// single axis turns the faces inside out.
    /// </summary>
    private static MeshBuilder AddBox(MeshBuilder b, Vector3 a, Vector3 z, Color c)
    {
        Vector3 P(float x, float y, float w) => new(x, y, w);
        b.Quad(P(a.X, z.Y, a.Z), P(a.X, z.Y, z.Z), P(z.X, z.Y, z.Z), P(z.X, z.Y, a.Z), c);
        b.Quad(P(a.X, a.Y, z.Z), P(z.X, a.Y, z.Z), P(z.X, z.Y, z.Z), P(a.X, z.Y, z.Z), c);
        b.Quad(P(a.X, a.Y, a.Z), P(a.X, z.Y, a.Z), P(z.X, z.Y, a.Z), P(z.X, a.Y, a.Z), c);
        b.Quad(P(z.X, a.Y, a.Z), P(z.X, z.Y, a.Z), P(z.X, z.Y, z.Z), P(z.X, a.Y, z.Z), c);
        b.Quad(P(a.X, a.Y, a.Z), P(a.X, a.Y, z.Z), P(a.X, z.Y, z.Z), P(a.X, z.Y, a.Z), c);
        return b;
    }

    private static Mesh House()
    {
        var b = new MeshBuilder();
        var wall = Color.White;
        var roof = Color.Hex("#E0524A");
        AddBox(b, new Vector3(-4, 0, -3.5f), new Vector3(4, 5, 3.5f), wall);
        // Gable roof with eaves.
        float e = 0.8f, top = 8.2f;
        // The eaves reach 0.8 past the walls and drop to 4.6, below the wall top at 5. Above the
        // wall itself, at z = 3.5, the slope is already at about 5.27, so the wall does not poke
        // through.
        b.Quad(new(-4 - e, 4.6f, -3.5f - e), new(-4 - e, top, 0), new(4 + e, top, 0), new(4 + e, 4.6f, -3.5f - e), roof);
        b.Quad(new(4 + e, 4.6f, 3.5f + e), new(4 + e, top, 0), new(-4 - e, top, 0), new(-4 - e, 4.6f, 3.5f + e), roof);
        // The gables end 0.4 under the ridge, which keeps them beneath the roof planes.
        b.Triangle(new(-4, 5, -3.5f), new(-4, 5, 3.5f), new(-4, top - 0.4f, 0), wall);
        b.Triangle(new(4, 5, 3.5f), new(4, 5, -3.5f), new(4, top - 0.4f, 0), wall);
        var glass = Color.Hex("#328EE5");
        // Windows and door stand 0.1 proud of the front wall at z = -3.5; flush with it, they
        // would flicker against it.
        AddBox(b, new Vector3(-3, 1.8f, -3.6f), new Vector3(-1.4f, 3.4f, -3.5f), glass);
        AddBox(b, new Vector3(1.4f, 1.8f, -3.6f), new Vector3(3, 3.4f, -3.5f), glass);
        AddBox(b, new Vector3(-0.7f, 0, -3.6f), new Vector3(0.7f, 2.8f, -3.5f), Color.Hex("#8A5A3C"));
        // The plot reaches 5.5 from the centre while the nearest road edge can be at 4.5. Its top
        // at 0.15 lies above the road's 0.05, so the plot covers the overlap.
        AddBox(b, new Vector3(-5.5f, 0, -5.5f), new Vector3(5.5f, 0.15f, 5.5f), Color.Hex("#7DCB5A"));
        return b.Build("house");
    }

    private static Mesh Tree()
    {
        var b = new MeshBuilder();
        AddBox(b, new Vector3(-0.35f, 0, -0.35f), new Vector3(0.35f, 2, 0.35f), Color.Hex("#8A5A3C"));
        var leaf = Color.Hex("#3FA34D");
        const int sides = 6;
        for (int layer = 0; layer < 2; layer++)
        {
            // Two open cones: the lower from 1.6 to 4.6 with radius 2.2, the upper from 3.2 to 6.2
            // with radius 1.6. Each starts below the top of what carries it, trunk or cone, so no
            // gap shows.
            float y0 = 1.6f + layer * 1.6f, r = 2.2f - layer * 0.6f, h = 3;
            for (int i = 0; i < sides; i++)
            {
                float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
                b.Triangle(new(MathF.Cos(a0) * r, y0, MathF.Sin(a0) * r), new(0, y0 + h, 0), new(MathF.Cos(a1) * r, y0, MathF.Sin(a1) * r), leaf);
            }
        }
        return b.Build("tree");
    }

    private static Mesh Car()
    {
        var b = new MeshBuilder();
        AddBox(b, new Vector3(-0.9f, 0.4f, -1.75f), new Vector3(0.9f, 1.3f, 1.75f), Color.Hex("#F0564F"));
        AddBox(b, new Vector3(-0.8f, 1.3f, -0.9f), new Vector3(0.8f, 2, 0.8f), Color.Hex("#CFE8FA"));
        // These are the left edges of wheels 0.3 wide, which therefore span 0.65 to 0.95 on either
        // side and stick out 0.05 past the body.
        foreach (var z in new[] { -1.1f, 1.1f })
            foreach (var x in new[] { -0.95f, 0.65f })
                AddBox(b, new Vector3(x, 0, z - 0.4f), new Vector3(x + 0.3f, 0.8f, z + 0.4f), Color.Hex("#263645"));
        return b.Build("car");
    }

    private static Mesh Ground()
    {
        var b = new MeshBuilder();
        var grass = Color.Hex("#8ED36B");
        b.Quad(new(-48, 0, -48), new(-48, 0, 48), new(48, 0, 48), new(48, 0, -48), grass);
        var sand = Color.Hex("#F2DFA6");
        // Sand lies 0.3 below the grass and reaches 4 units further, which leaves a beach around
        // the island. Its edge at 52 is the shoreline that Sea measures from, so the two must
        // change together.
        b.Quad(new(-52, -0.3f, -52), new(-52, -0.3f, 52), new(52, -0.3f, 52), new(52, -0.3f, -52), sand);
        var road = Color.Hex("#6B7A88");
        for (int i = -2; i <= 2; i++)
        {
            // Roads run along z, midway between the house columns 14 apart: i = -1 gives x = -7,
            // where the car stands. They are raised 0.05 so that they do not flicker against the
            // grass.
            float c = i * 14 + 7;
            b.Quad(new(c - 2.5f, 0.05f, -45), new(c - 2.5f, 0.05f, 45), new(c + 2.5f, 0.05f, 45), new(c + 2.5f, 0.05f, -45), road);
        }
        return b.Build("ground");
    }

    // Alpha is the closeness of the shore: 1 along it, where the foam is, and 0 on the open sea.
    private static Mesh Sea()
    {
        var verts = new List<Vertex>();
        var idx = new List<uint>();
        const int n = 48;
        const float size = 260, step = size / n;
        var deep = Color.Hex("#2F9BD8");
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
            {
                var p = new Vector3(-size / 2 + x * step, -0.6f, -size / 2 + z * step);
                // Distance outside the square shore, negative under the island. It is clamped over
                // 18 units: at x = 61, z = 0 it is 9, so depth and alpha are both 0.5.
                float d = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) - 52;
                float depth = Math.Clamp(d / 18, 0, 1);
                verts.Add(new Vertex(p, Vector3.UnitY, deep.Lerp(Color.Hex("#5FD0E6"), 1 - depth).WithAlpha(1 - depth)));
            }
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                // A row holds n + 1 = 49 vertices, one more than its cells, so i + 49 is the
                // neighbour in the next row. Both triangles are wound to face up, like the
                // normals.
                uint i = (uint)(z * (n + 1) + x);
                idx.AddRange([i, i + (uint)n + 1, i + (uint)n + 2, i, i + (uint)n + 2, i + 1]);
            }
        return new Mesh("sea", [.. verts], [.. idx]);
    }
}
