/*
 * Builds the island map's widgets and hands them to the IslandMap component that drives them.
 * Build fills a sideways scrolling strip in order: sea, island pieces, trees, roads, then cities
 * with their fog. CityPosition gives the coordinates for trees, roads and cities, so these move
 * together when its constants change. The top bar and the bottom strip from BuildStrip sit on the
 * panel instead, so they don't scroll with the island.
 */
using System.Numerics;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The island map: sea, one long island of overlapping pieces, the road, the twelve cities and the bottom strip.</summary>
public static class MapLayout
{
    public const float CitySpacing = 620;
    public const float Margin = 700;
    public const float IslandLine = 760;

    /// <summary>
    /// Cities zigzag round the island line, with a further 40 down for every third. With y growing
    /// downwards, id 0 lies at (700, 670), 1 at (1320, 890), 2 at (1940, 630) and 3 at (2560, 930);
    /// the heights repeat after six.
    /// </summary>
    public static Vector2 CityPosition(int id) =>
        new(Margin + id * CitySpacing, IslandLine + (id % 2 == 0 ? -130 : 130) + (id % 3 == 0 ? 40 : 0));

    public static Node Build(Node root, int cityCount)
    {
        var canvas = root.AddChild("map").AddComponent(new Canvas { SortOrder = 25 });
        var panel = canvas.Add(new Widget("island-map") { Background = new BoxStyle(Theme.SeaDeep), BlocksPointer = true }.Stretched());
        var scroll = panel.Add(new ScrollView("island-scroll", horizontal: true).Stretched());
        var content = scroll.Content;
        // Twelve cities have eleven gaps, so the strip is 1400 + 11 * 620 = 8220 wide, and the
        // last city, at 7520, again has 700 beyond it.
        float width = Margin * 2 + (cityCount - 1) * CitySpacing;
        content.Size = new Vector2(width, 0);

        // Waves on the sea, then the island in three layers so that its pieces join without seams.
        for (int i = 0; i * 420 < width; i++)
            content.Add(new Widget("wave") { Background = new BoxStyle(Theme.White.WithAlpha(0.25f)) { Radius = 10 }, Size = new Vector2(90, 14) }
                .Anchored(Vector2.Zero, new Vector2(200 + i * 420 + (i % 2) * 120, 180 + (i % 3) * 520 + (i % 2) * 860)));
        for (int i = 0; i * 900 < width; i++)
        {
            bool boat = i % 2 == 0;
            content.Add(new Picture(boat ? MapArt.Boat : MapArt.Islet) { Size = new Vector2(boat ? 150 : 190) }
                .Anchored(Vector2.Zero, new Vector2(450 + i * 900 + (i % 3) * 80, i % 2 == 0 ? 1260 : 200 + (i % 3) * 30), new Vector2(0.5f)));
        }
        float[] rise = [-40, 50, -10, 70, -60, 20, 35], size = [1f, 1.1f, 0.92f, 1.05f, 0.97f, 1.12f, 0.95f];
        // Pieces run from -1 to cityCount, one beyond each end, so the land doesn't stop at the
        // first or last city. Adding 7 keeps the index from going negative: -1 gives 6, where -1 %
        // 7 alone would stay -1 and throw.
        var pieces = Enumerable.Range(-1, cityCount + 2)
            .Select(i => (Pos: new Vector2(Margin + i * CitySpacing, IslandLine + rise[(i + 7) % 7]), Size: size[(i + 7) % 7], Flip: i % 2 == 0)).ToList();
        // The layer is the outer loop, so all the shallows are added before any sand, and all the
        // sand before any grass. The 1.18 lets the shallows reach past the land as a rim. Even the
        // smallest piece is about 900 wide while they stand 620 apart, so neighbours overlap.
        foreach (var (sprite, grow) in new[] { (MapArt.Shallow, 1.18f), (MapArt.Sand, 1.0f), (MapArt.Grass, 1.0f) })
            foreach (var (pos, s, flip) in pieces)
                content.Add(new Picture(sprite) { Size = new Vector2(980, 820) * grow * s, Scale = new Vector2(flip ? -1 : 1, 1) }.Anchored(Vector2.Zero, pos, new Vector2(0.5f)));
        for (int i = 0; i < cityCount * 3; i++)
        {
            // Three trees go to each city, at 230 left, centre and 230 right of its point, below
            // it for even i and above it for odd. For i = 5 that is city 1 with an offset of (230,
            // -210), so (1550, 680). The pivot puts the foot of the tree there.
            var p = CityPosition(i / 3) + new Vector2(-230 + (i % 3) * 230, (i % 2 == 0 ? 250 : -250) + (i % 3) * 20);
            content.Add(new Picture(i % 4 == 1 ? MapArt.Pine : MapArt.Tree) { Size = new Vector2(110) }.Anchored(Vector2.Zero, p, new Vector2(0.5f, 1)));
        }

        // Holds one entry for each city, indexed by id; the null for the last keeps roads[id]
        // valid below.
        var roads = new List<Widget?>();
        for (int id = 0; id < cityCount; id++)
        {
            if (id == cityCount - 1) { roads.Add(null); continue; }
            var a = CityPosition(id);
            var b = CityPosition(id + 1);
            var d = b - a;
            // The road is a flat bar centred between two cities, as long as their distance and
            // turned to their angle in degrees. From city 0 to 1 the step is (620, 220), so it is
            // about 658 long, turned about 19.5 degrees, with its centre at (1010, 780).
            var road = content.Add(new Widget("road")
            {
                Background = new BoxStyle(Theme.Road) { Radius = 22, Border = Theme.Ink, BorderWidth = 4 },
                Size = new Vector2(d.Length(), 44),
                Rotation = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI,
                Layout = Layout.Row,
                MainAlign = Align.Center,
                CrossAlign = Align.Center,
                Gap = 30,
            }.Anchored(Vector2.Zero, (a + b) / 2, new Vector2(0.5f)));
            // One dash for each full 90 units: 658 gives 7, which with their gaps of 30 take 460
            // and leave the ends clear.
            for (int k = 0; k < (int)(d.Length() / 90); k++)
                road.Add(new Widget { Background = new BoxStyle(Theme.RoadLine) { Radius = 4 }, Size = new Vector2(40, 8) });
            roads.Add(road);
        }

        var cities = new List<MapCityElement>();
        for (int id = 0; id < cityCount; id++)
        {
            var pos = CityPosition(id);
            var city = content.Add(new Widget("city") { Size = new Vector2(420, 480) }.Anchored(Vector2.Zero, pos, new Vector2(0.5f, 0.42f)));
            var button = city.Add(new Button("city-button") { Layout = Layout.Column, CrossAlign = Align.Center, Gap = 4 }.Stretched());
            var picture = button.Add(new Picture(MapArt.City(id)) { Size = new Vector2(320) });
            var plate = button.Add(new Widget("plate")
            {
                Background = Theme.SmallPill,
                Layout = Layout.Column,
                CrossAlign = Align.Center,
                FitContent = true,
                Padding = new Thickness(30, 8, 30, 10),
            });
            var name = plate.Add(Kit.Text("", Theme.MapName, TextAlign.Center));
            name.Wrap = false;
            var value = plate.Add(Kit.Text("", Theme.MapValue, TextAlign.Center));
            value.Wrap = false;
            // The fog is a sibling of the city, not its child, so it can stay visible while the
            // city is hidden.
            var fog = content.Add(new Picture(MapArt.Fog, "fog") { Size = new Vector2(260) }.Anchored(Vector2.Zero, pos, new Vector2(0.5f)));
            cities.Add(new MapCityElement
            {
                _cityId = id,
                _city = city,
                _cityButton = button,
                _cityImage = picture,
                _plate = plate,
                _name = name,
                _purchaseValue = value,
                _road = roads[id],
                _mystery = fog,
                Position = pos,
            });
        }

        var top = panel.Add(new Widget("map-top") { Layout = Layout.Row, Gap = 24, CrossAlign = Align.Center, FitContent = true }
            .Anchored(new Vector2(1, 0), new Vector2(-Theme.HudEdge, Theme.HudEdge)));
        // The click does nothing here because IslandMap adds Hide to it in Awake.
        var close = top.Add(Kit.IconButton(HudIcons.Close, () => { }, 130, Theme.RedButton, "map-close"));
        var titlePill = panel.Add(new Widget("map-title") { Background = Theme.PillBox, Padding = new Thickness(50, 16, 50, 16), FitContent = true, Layout = Layout.Row, Gap = 20, CrossAlign = Align.Center }
            .Anchored(new Vector2(0, 0), new Vector2(Theme.HudEdge, Theme.HudEdge)));
        titlePill.Add(Kit.Icon(Sprites.IslandMapIcon, 80));
        var title = titlePill.Add(Kit.Text("Island map", Theme.Heading, TextAlign.Left));
        title.Wrap = false;

        var strip = BuildStrip(panel, out var parts);
        var node = new Node("island-map");
        // The component's members are required, so its widgets must all be built before this
        // point. The canvas already hangs on root, while this node is returned to the caller.
        node.AddComponent(new IslandMap
        {
            _scrollRect = scroll,
            _panel = panel,
            _bottomObject = strip,
            _currentCityText = parts.CurrentText,
            _currentCityValue = parts.CurrentValue,
            _targetText = parts.TargetText,
            _targetCityValue = parts.TargetValue,
            _progressText = parts.ProgressText,
            _startInNewCity = parts.StartText,
            _discoverFirstText = parts.DiscoverText,
            _descriptionText = parts.Description,
            _progressBar = parts.Bar,
            _newCityButton = parts.NewCity,
            _closeButton = close,
            _helpButton = parts.Help,
            Cities = cities,
        });
        return node;
    }

    private sealed record StripParts(Label CurrentText, Label CurrentValue, Label TargetText, Label TargetValue, Label ProgressText,
        Label StartText, Label DiscoverText, Label Description, ProgressBar Bar, Button NewCity, Button Help);

    /// <summary>
    /// Returns the strip and, through parts, the widgets that IslandMap changes later. Its texts
    /// stay empty until RefreshData fills them.
    /// </summary>
    private static Widget BuildStrip(Widget panel, out StripParts parts)
    {
        var strip = panel.Add(new Widget("map-strip")
        {
            Background = Theme.CardBox,
            Layout = Layout.Column,
            Gap = 14,
            FitContent = true,
            BlocksPointer = true,
            Padding = new Thickness(Theme.Padding, 30, Theme.Padding, 34),
            Size = new Vector2(1000, 0),
        }.Anchored(new Vector2(0.5f, 1), new Vector2(0, -Theme.HudEdge)));
        var values = strip.Add(new Widget { Layout = Layout.Row, Gap = 30, CrossAlign = Align.Start, FitContent = true });
        var left = values.Add(Kit.Column(4).Growing());
        // The fixed height of 70 matches the target value's on the right, so the captions under
        // both line up.
        var currentRow = left.Add(new Widget { Layout = Layout.Row, Gap = 12, CrossAlign = Align.Center, Size = new Vector2(0, 70) });
        var currentValue = currentRow.Add(Kit.Text("", Theme.Number with { Size = 54 }));
        currentValue.Wrap = false;
        var help = currentRow.Add(new Button("value-help") { Background = Theme.IconCircle(Theme.Blue), Size = new Vector2(64), Padding = new Thickness(14) });
        help.Add(new Picture(Sprites.InfoWhite).Stretched());
        var currentText = left.Add(Kit.Text("", Theme.Small));
        var right = values.Add(Kit.Column(4).Growing());
        var targetValue = right.Add(Kit.Text("", Theme.Number with { Size = 54 }, TextAlign.Right));
        targetValue.Wrap = false;
        targetValue.Size = new Vector2(0, 70);
        var targetText = right.Add(Kit.Text("", Theme.Small, TextAlign.Right));
        var barRow = strip.Add(new Widget { Layout = Layout.Row, Gap = 20, CrossAlign = Align.Center, Size = new Vector2(0, 60) });
        var bar = barRow.Add(Kit.Bar(Theme.Green, 40).Growing());
        var progress = barRow.Add(Kit.Text("", Theme.BodyBold, TextAlign.Right));
        progress.Wrap = false;
        // A fixed width keeps the bar from changing length as the percentage gains digits.
        progress.Size = new Vector2(140, 0);
        var discover = strip.Add(Kit.Text("", Theme.BodyBold with { Color = Theme.Blue }, TextAlign.Center));
        // RefreshData shows either this button or the label before it, by whether the next city is
        // discovered.
        var (newCity, startText) = Kit.LabelButton(Theme.GreenButton, 0, 140, "new-city", Theme.ButtonText with { Color = Theme.White });
        strip.Add(newCity);
        var description = strip.Add(Kit.Text("", Theme.Small, TextAlign.Center));
        parts = new StripParts(currentText, currentValue, targetText, targetValue, progress, startText, discover, description, bar, newCity, help);
        return strip;
    }
}

/// <summary>The pictures of the island map.</summary>
public static class MapArt
{
    private const string P = "map/";
    public const string Shallow = P + "IslandShallow", Sand = P + "IslandSand", Grass = P + "IslandGrass", Tree = P + "Tree", Pine = P + "Pine", Fog = P + "Fog",
        Boat = P + "Boat", Islet = P + "Islet";

    /// <summary>
    /// Ids start at zero and are padded to two digits, so id 3 gives map/City-03.
    /// </summary>
    public static string City(int id) => P + "City-" + id.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
