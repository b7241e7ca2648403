using Pelora.Host.Graphics;

namespace Pelora.Art;

/// <summary>How a city builds: the shape of its houses' roofs and the height its streets rise to.</summary>
public enum Architecture { Cottage, Harbour, Farm, Adobe, Chalet, Snow, Tropical, Lantern, Brick, Classical, Modern, Glass }

/// <summary>What grows in a city: its broadleaf trees and its small plants.</summary>
public enum Vegetation { Meadow, Fruit, Desert, Alpine, Snow, Tropical, Garden, Avenue }

/// <summary>The colours of one city, and the way it builds and grows.</summary>
public sealed record Palette
{
    public string Name { get; init; } = "meadow";
    public Architecture Architecture { get; init; } = Architecture.Cottage;
    public Vegetation Vegetation { get; init; } = Vegetation.Meadow;

    /// <summary>Floors added to every building, so that each city stands taller than the last.</summary>
    public int ExtraFloors { get; init; }

    public Color Plaza { get; init; } = Color.Hex("#E6E1D8");
    public Color Dock { get; init; } = Color.Hex("#B98A5E");
    public Color Landmark { get; init; } = Color.Hex("#F4F1EA");
    public Color Accent { get; init; } = Color.Hex("#F0564F");

    public required Color Grass { get; init; }
    public required Color GrassDark { get; init; }
    public required Color Sand { get; init; }
    public required Color Sea { get; init; }
    public required Color SeaDeep { get; init; }
    public required Color Road { get; init; }
    public required Color RoadLine { get; init; }
    public required Color Kerb { get; init; }
    public required Color[] Walls { get; init; }
    public required Color[] Roofs { get; init; }
    public required Color[] StoreWalls { get; init; }
    public required Color[] Awnings { get; init; }
    public required Color[] Cars { get; init; }
    public required Color Leaves { get; init; }
    public required Color LeavesDark { get; init; }
    public required Color Blossom { get; init; }
    public required Color Pine { get; init; }
    public required Color Trunk { get; init; }
    public required Color Sky { get; init; }

    public static readonly Color Glass = Color.Hex("#3E78B8");
    public static readonly Color GlassLight = Color.Hex("#9FD3F5");
    public static readonly Color Door = Color.Hex("#7A4B2E");
    public static readonly Color Gold = Color.Hex("#FFC542");
    public static readonly Color GoldDark = Color.Hex("#E0A225");
    public static readonly Color White = Color.Hex("#FAFBFC");
    public static readonly Color Ink = Color.Hex("#092036");
    public static readonly Color Tyre = Color.Hex("#2B2F36");
    public static readonly Color BrakeLight = Color.Hex("#FF3B30");
    public static readonly Color Cone = Color.Hex("#FF8A1F");
    public static readonly Color SiteGround = Color.Hex("#D9B98A");
    public static readonly Color Fence = Color.Hex("#F29B38");
    public static readonly Color Crate = Color.Hex("#C98B4F");
    public static readonly Color Stone = Color.Hex("#E6E1D8");
    public static readonly Color Metal = Color.Hex("#5B6573");

    public static readonly Palette Meadow = new()
    {
        Grass = Color.Hex("#86CF5E"),
        GrassDark = Color.Hex("#6DB84C"),
        Sand = Color.Hex("#F3DCA4"),
        Sea = Color.Hex("#43B8E6"),
        SeaDeep = Color.Hex("#2C8FD6"),
        Road = Color.Hex("#5D6672"),
        RoadLine = Color.Hex("#F5F7FA"),
        Kerb = Color.Hex("#DCE2E8"),
        Walls = [Color.Hex("#F7F2E8"), Color.Hex("#FFE3B0"), Color.Hex("#CFE6F6"), Color.Hex("#F8D3DA"), Color.Hex("#D7EFCF"), Color.Hex("#FFF7D6")],
        Roofs = [Color.Hex("#E8564B"), Color.Hex("#3F80DA"), Color.Hex("#F39A3B"), Color.Hex("#8C62D6"), Color.Hex("#4DAE6C"), Color.Hex("#D9534F")],
        StoreWalls = [Color.Hex("#EEF2F6"), Color.Hex("#FFF1D2"), Color.Hex("#E4DAF7")],
        Awnings = [Color.Hex("#F0564F"), Color.Hex("#4CC26B"), Color.Hex("#328EE5"), Color.Hex("#FFC542")],
        Cars = [Color.Hex("#F0564F"), Color.Hex("#328EE5"), Color.Hex("#FFC542"), Color.Hex("#4CC26B"), Color.Hex("#9B5DE5"), Color.Hex("#F7F7F7"), Color.Hex("#FF8A3D")],
        Leaves = Color.Hex("#4FAF55"),
        LeavesDark = Color.Hex("#3E9848"),
        Blossom = Color.Hex("#F6A9C6"),
        Pine = Color.Hex("#2F8F5B"),
        Trunk = Color.Hex("#8B5E3C"),
        Sky = Color.Hex("#8FD3F4"),
    };

    private static Color[] C(params string[] hex) => [.. hex.Select(Color.Hex)];

    public static readonly Palette Harbour = Meadow with
    {
        Name = "harbour",
        Architecture = Architecture.Harbour,
        ExtraFloors = 1,
        Grass = Color.Hex("#9BD37A"),
        GrassDark = Color.Hex("#7DBB5E"),
        Sand = Color.Hex("#EFE0B9"),
        Sea = Color.Hex("#3AA7D8"),
        SeaDeep = Color.Hex("#1F7DC4"),
        Walls = C("#F5E9D3", "#D9ECF2", "#F7D9C4", "#E5E9EE", "#FCEFC7", "#D6E7D9"),
        Roofs = C("#2F5D8A", "#B8433A", "#3B3F4A", "#2E7D6A", "#C25B3A", "#5A6E8C"),
        StoreWalls = C("#F2EEE6", "#DDEAF3", "#F6E6D0"),
        Awnings = C("#2F5D8A", "#F0564F", "#FFFFFF", "#2E7D6A"),
        Accent = Color.Hex("#E8453C"),
        Dock = Color.Hex("#A47B55"),
        Sky = Color.Hex("#9CD5F2"),
    };

    public static readonly Palette Orchard = Meadow with
    {
        Name = "orchard",
        Architecture = Architecture.Farm,
        Vegetation = Vegetation.Fruit,
        ExtraFloors = 0,
        Grass = Color.Hex("#A9CF54"),
        GrassDark = Color.Hex("#8DB744"),
        Sand = Color.Hex("#F0D79B"),
        Walls = C("#FFF3DC", "#F6E1C3", "#FBE8E0", "#EFE9D2", "#FFEFD0", "#F3DDC8"),
        Roofs = C("#B5432F", "#7A3B2E", "#C9772E", "#8E5B3A", "#A63A3A", "#6E7A3A"),
        StoreWalls = C("#F8EAD3", "#EAD9C3", "#F3E5D8"),
        Awnings = C("#B5432F", "#6E9A3A", "#E9A23B", "#8E5B3A"),
        Leaves = Color.Hex("#5FA944"),
        LeavesDark = Color.Hex("#4C9138"),
        Blossom = Color.Hex("#E8453C"),
        Trunk = Color.Hex("#7A5234"),
        Accent = Color.Hex("#B5432F"),
        Sky = Color.Hex("#A6DAF0"),
    };

    public static readonly Palette Desert = Meadow with
    {
        Name = "desert",
        Architecture = Architecture.Adobe,
        Vegetation = Vegetation.Desert,
        ExtraFloors = 0,
        Grass = Color.Hex("#E9C27A"),
        GrassDark = Color.Hex("#D2A760"),
        Sand = Color.Hex("#F6DFA8"),
        Sea = Color.Hex("#32C0C8"),
        SeaDeep = Color.Hex("#1A93B8"),
        Road = Color.Hex("#7A6A5E"),
        Kerb = Color.Hex("#E8D6B8"),
        Walls = C("#F1D3A6", "#E8B98A", "#F6E2C0", "#DFA47A", "#F3CDA0", "#EAD2B0"),
        Roofs = C("#F1D3A6", "#E8B98A", "#F6E2C0", "#DFA47A", "#F3CDA0", "#EAD2B0"),
        StoreWalls = C("#F3D9B0", "#E6C096", "#F8E6C8"),
        Awnings = C("#2EA3B8", "#E8643C", "#F2B53A", "#8E4FB5"),
        Leaves = Color.Hex("#6E9E3A"),
        LeavesDark = Color.Hex("#5A8A30"),
        Pine = Color.Hex("#5E9A4A"),
        Trunk = Color.Hex("#9A6E44"),
        Plaza = Color.Hex("#EED9B4"),
        Accent = Color.Hex("#2EA3B8"),
        Landmark = Color.Hex("#E9C68E"),
        Sky = Color.Hex("#F7D9A8"),
    };

    public static readonly Palette Alpine = Meadow with
    {
        Name = "alpine",
        Architecture = Architecture.Chalet,
        Vegetation = Vegetation.Alpine,
        ExtraFloors = 1,
        Grass = Color.Hex("#5DB56F"),
        GrassDark = Color.Hex("#4A9C5C"),
        Sand = Color.Hex("#CFC8B8"),
        Sea = Color.Hex("#3E9CC0"),
        SeaDeep = Color.Hex("#23709F"),
        Walls = C("#F6EFE2", "#EDE1CC", "#F4E9D8", "#E9DCC5", "#FFF6E6", "#F1E5D0"),
        Roofs = C("#6B4226", "#5A3A22", "#7A4B2E", "#4E3522", "#8A5A36", "#5F4030"),
        StoreWalls = C("#F2E6D2", "#E8D8BE", "#F6EEDD"),
        Awnings = C("#C0392B", "#2E7D4F", "#F2B53A", "#2F5D8A"),
        Kerb = Color.Hex("#D4D8DC"),
        Pine = Color.Hex("#2C7A4E"),
        Accent = Color.Hex("#C0392B"),
        Sky = Color.Hex("#A8D8F0"),
    };

    public static readonly Palette Snow = Meadow with
    {
        Name = "snow",
        Architecture = Architecture.Snow,
        Vegetation = Vegetation.Snow,
        ExtraFloors = 1,
        Grass = Color.Hex("#F3F7FB"),
        GrassDark = Color.Hex("#D8E3EE"),
        Sand = Color.Hex("#DCE6EE"),
        Sea = Color.Hex("#5AA8D0"),
        SeaDeep = Color.Hex("#2E6FA8"),
        Road = Color.Hex("#6A7482"),
        Kerb = Color.Hex("#C8D4E0"),
        Walls = C("#C0392B", "#2F5D8A", "#E8B24A", "#2E7D6A", "#8E4FB5", "#F2EEE6"),
        Roofs = C("#F7FAFC", "#F7FAFC", "#F7FAFC", "#F7FAFC", "#F7FAFC", "#F7FAFC"),
        StoreWalls = C("#F4E6D2", "#DDE8F2", "#F2DCDC"),
        Awnings = C("#C0392B", "#2F5D8A", "#2E7D6A", "#E8B24A"),
        Pine = Color.Hex("#2D6E55"),
        Leaves = Color.Hex("#3E8A66"),
        Trunk = Color.Hex("#6E4C34"),
        Plaza = Color.Hex("#E4ECF3"),
        Accent = Color.Hex("#4FB3E8"),
        Landmark = Color.Hex("#CFE9F7"),
        Sky = Color.Hex("#CFE3F2"),
    };

    public static readonly Palette Coral = Meadow with
    {
        Name = "coral",
        Architecture = Architecture.Tropical,
        Vegetation = Vegetation.Tropical,
        ExtraFloors = 1,
        Grass = Color.Hex("#7FD67A"),
        GrassDark = Color.Hex("#62BF62"),
        Sand = Color.Hex("#FFF0C8"),
        Sea = Color.Hex("#2FD3D0"),
        SeaDeep = Color.Hex("#14A3C8"),
        Walls = C("#FFD6E0", "#C8F2EC", "#FFF0B8", "#FFD8B0", "#D8E8FF", "#E8FFD0"),
        Roofs = C("#C9A46A", "#B8935A", "#D6B278", "#C29A60", "#BFA070", "#D0AA70"),
        StoreWalls = C("#FFE8D0", "#D0F4F0", "#FFE0EA"),
        Awnings = C("#FF6F91", "#2FD3D0", "#FFC542", "#7B61FF"),
        Leaves = Color.Hex("#3CB56A"),
        LeavesDark = Color.Hex("#2E9A58"),
        Blossom = Color.Hex("#FF7FA8"),
        Accent = Color.Hex("#FF6F91"),
        Landmark = Color.Hex("#FFB7A8"),
        Dock = Color.Hex("#C99A6A"),
        Sky = Color.Hex("#9FE6F2"),
    };

    public static readonly Palette Lantern = Meadow with
    {
        Name = "lantern",
        Architecture = Architecture.Lantern,
        Vegetation = Vegetation.Garden,
        ExtraFloors = 2,
        Grass = Color.Hex("#8CC97A"),
        GrassDark = Color.Hex("#74B266"),
        Sand = Color.Hex("#EADBB8"),
        Sea = Color.Hex("#3E9FC8"),
        SeaDeep = Color.Hex("#23709F"),
        Road = Color.Hex("#6A625E"),
        Walls = C("#F6EBDD", "#EFDCC6", "#F8F0E4", "#EADAC8", "#F3E4D4", "#FFF4E6"),
        Roofs = C("#2E3A48", "#B8322A", "#3A4A3E", "#2E3A48", "#8A2A24", "#3E4A5A"),
        StoreWalls = C("#F2E2CC", "#E8D4BE", "#F6E8D8"),
        Awnings = C("#D63A2F", "#2E3A48", "#E8A33A", "#3A7A5A"),
        Blossom = Color.Hex("#F4A6C8"),
        Leaves = Color.Hex("#4E9E5A"),
        Plaza = Color.Hex("#DCD2C2"),
        Accent = Color.Hex("#D63A2F"),
        Landmark = Color.Hex("#D63A2F"),
        Sky = Color.Hex("#F2D8C8"),
    };

    public static readonly Palette Copper = Meadow with
    {
        Name = "copper",
        Architecture = Architecture.Brick,
        Vegetation = Vegetation.Alpine,
        ExtraFloors = 3,
        Grass = Color.Hex("#7FB86A"),
        GrassDark = Color.Hex("#68A058"),
        Sand = Color.Hex("#D8C7A8"),
        Sea = Color.Hex("#3A98B8"),
        SeaDeep = Color.Hex("#226E96"),
        Road = Color.Hex("#55575E"),
        Walls = C("#B5543A", "#9E4A35", "#C46A48", "#8E4A3A", "#B86A4E", "#A85A40"),
        Roofs = C("#4FA88E", "#3E3A3A", "#5AB89C", "#4A4644", "#48A088", "#3A3634"),
        StoreWalls = C("#C87A58", "#B0624A", "#D8A080"),
        Awnings = C("#2E8A78", "#E8A33A", "#3A3634", "#F4F1EA"),
        Pine = Color.Hex("#3A7A58"),
        Accent = Color.Hex("#4FA88E"),
        Landmark = Color.Hex("#4FA88E"),
        Plaza = Color.Hex("#C9B8A0"),
        Sky = Color.Hex("#B8D6E6"),
    };

    public static readonly Palette Marble = Meadow with
    {
        Name = "marble",
        Architecture = Architecture.Classical,
        Vegetation = Vegetation.Avenue,
        ExtraFloors = 3,
        Grass = Color.Hex("#93CF6E"),
        GrassDark = Color.Hex("#79B85A"),
        Sand = Color.Hex("#F4E6C4"),
        Sea = Color.Hex("#3FAFE0"),
        SeaDeep = Color.Hex("#2486C8"),
        Walls = C("#F7F4EE", "#F1ECE2", "#FAF6EF", "#EDE7DC", "#F5F0E6", "#FFFDF8"),
        Roofs = C("#D9825B", "#C97350", "#E09068", "#B8664A", "#D27A56", "#C46E4E"),
        StoreWalls = C("#F5F1EA", "#EEE8DD", "#FAF7F2"),
        Awnings = C("#2E5E8A", "#C9A23A", "#8A2E4A", "#2E7A5A"),
        Leaves = Color.Hex("#3F8E4E"),
        Pine = Color.Hex("#2F7A48"),
        Plaza = Color.Hex("#F1ECE2"),
        Accent = Color.Hex("#C9A23A"),
        Landmark = Color.Hex("#FAF6EF"),
        Sky = Color.Hex("#A8DCF6"),
    };

    public static readonly Palette Skyline = Meadow with
    {
        Name = "skyline",
        Architecture = Architecture.Modern,
        Vegetation = Vegetation.Avenue,
        ExtraFloors = 5,
        Grass = Color.Hex("#7CCB72"),
        GrassDark = Color.Hex("#64B460"),
        Sand = Color.Hex("#F2E4C2"),
        Road = Color.Hex("#4E5562"),
        Kerb = Color.Hex("#D0D6DE"),
        Walls = C("#E8EEF4", "#F4E6D8", "#D8E2EC", "#EADCE8", "#E2EEE4", "#F6F2E8"),
        Roofs = C("#5B6573", "#4A5260", "#6A7480", "#505866", "#5E6876", "#465060"),
        StoreWalls = C("#F2F4F7", "#E6ECF2", "#F6EEE6"),
        Awnings = C("#FF6B3D", "#328EE5", "#4CC26B", "#FFC542"),
        Plaza = Color.Hex("#DDE2E8"),
        Accent = Color.Hex("#FF6B3D"),
        Landmark = Color.Hex("#E8EEF4"),
        Sky = Color.Hex("#9ED0F5"),
    };

    public static readonly Palette GlassCity = Meadow with
    {
        Name = "glass",
        Architecture = Architecture.Glass,
        Vegetation = Vegetation.Avenue,
        ExtraFloors = 6,
        Grass = Color.Hex("#74C98A"),
        GrassDark = Color.Hex("#5CB274"),
        Sand = Color.Hex("#EEF0F2"),
        Sea = Color.Hex("#36B3E8"),
        SeaDeep = Color.Hex("#1C78C8"),
        Road = Color.Hex("#434A58"),
        Kerb = Color.Hex("#E2E8F0"),
        Walls = C("#7FC4F0", "#8ED8E0", "#A8B8F0", "#90D0F8", "#B0E0F0", "#88C8E8"),
        Roofs = C("#E8F0F8", "#DDE8F2", "#EEF4FA", "#E2ECF6", "#F2F6FA", "#DCE6F0"),
        StoreWalls = C("#EAF2FA", "#DCEAF6", "#F2F6FA"),
        Awnings = C("#328EE5", "#9B5DE5", "#2EC4B6", "#FF6B9D"),
        Leaves = Color.Hex("#3FAE6A"),
        Plaza = Color.Hex("#E6ECF2"),
        Accent = Color.Hex("#9B5DE5"),
        Landmark = Color.Hex("#9FD8F8"),
        Sky = Color.Hex("#B8E4FA"),
    };

    public static readonly Palette[] All = [Meadow, Harbour, Orchard, Desert, Alpine, Snow, Coral, Lantern, Copper, Marble, Skyline, GlassCity];

    public static Palette ByName(string name) => All.FirstOrDefault(p => p.Name == name) ?? Meadow;
}
