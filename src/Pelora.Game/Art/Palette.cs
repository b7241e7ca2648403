/*
 * Holds the look of twelve cities as immutable records, along with a set of fixed colours that do
 * not vary by city. Meadow is written out in full, and each of the other palettes is a copy of it
 * made by a with expression that replaces only what differs. Static fields are initialised in the
 * order they are written, so Meadow must stay above the palettes copied from it, and All must stay
 * below the palettes it lists. Callers either walk All or look a palette up by its Name through
 * ByName, which falls back to Meadow.
 */
using Pelora.Host.Graphics;

namespace Pelora.Art;

/// <summary>How a city builds: the shape of its houses' roofs and the height its streets rise to.</summary>
public enum Architecture { Cottage, Harbour, Farm, Adobe, Chalet, Snow, Tropical, Lantern, Brick, Classical, Modern, Glass }

/// <summary>What grows in a city: its broadleaf trees and its small plants.</summary>
public enum Vegetation { Meadow, Fruit, Desert, Alpine, Snow, Tropical, Garden, Avenue }

/// <summary>The colours of one city, and the way it builds and grows.</summary>
public sealed record Palette
{
    /// <summary>
    /// The key that ByName compares. Meadow never sets it, so this default is its real name. Each
    /// copy must set its own, or it would also be called "meadow" and ByName would find the real
    /// Meadow first.
    /// </summary>
    public string Name { get; init; } = "meadow";
    /// <summary>
    /// Meadow relies on this default too, while the other palettes each pick a different value. All
    /// lists them in the same order as the enum, from Cottage to Glass.
    /// </summary>
    public Architecture Architecture { get; init; } = Architecture.Cottage;
    /// <summary>
    /// Meadow takes this default, and Harbour inherits it by not setting a value. Values may be
    /// shared: Copper uses Alpine as well as the Alpine palette, and Marble, Skyline and GlassCity
    /// all use Avenue.
    /// </summary>
    public Vegetation Vegetation { get; init; } = Vegetation.Meadow;

    /// <summary>Floors added to every building, so that each city stands taller than the last.</summary>
    public int ExtraFloors { get; init; }

    /// <summary>
    /// The required members make the compiler reject a new Palette that leaves one out. A with
    /// expression is exempt, because it starts from a complete copy. A newly added required colour
    /// therefore has to be set in Meadow only, and the other palettes pick up Meadow's value until
    /// they override it.
    /// </summary>
    public required Color Grass { get; init; }
    public required Color GrassDark { get; init; }
    public required Color Sand { get; init; }
    public required Color Sea { get; init; }
    public required Color SeaDeep { get; init; }
    public required Color Road { get; init; }
    public required Color RoadLine { get; init; }
    public required Color Kerb { get; init; }
    public required Color Plaza { get; init; }
    public required Color Dock { get; init; }
    public required Color Landmark { get; init; }
    public required Color Accent { get; init; }
    /// <summary>
    /// In the palettes below, Walls and Roofs hold six colours each, StoreWalls three, Awnings four
    /// and Cars seven. Nothing enforces these lengths, so check the code that indexes an array
    /// before changing one. The init accessor protects the reference only; the elements can still
    /// be written.
    /// </summary>
    public required Color[] Walls { get; init; }
    public required Color[] Roofs { get; init; }
    public required Color[] StoreWalls { get; init; }
    public required Color[] Awnings { get; init; }
    /// <summary>
    /// No palette overrides Cars, and with copies the reference rather than the array. All twelve
    /// palettes therefore share one array, and writing to an element through any of them would
    /// recolour the cars of every city.
    /// </summary>
    public required Color[] Cars { get; init; }
    public required Color Leaves { get; init; }
    public required Color LeavesDark { get; init; }
    public required Color Blossom { get; init; }
    public required Color Pine { get; init; }
    public required Color Trunk { get; init; }
    public required Color Sky { get; init; }

    /// <summary>
    /// From here to Metal the colours are static, so they belong to the type and not to a city, and
    /// a with expression cannot replace them. To let one vary by city, it would have to become an
    /// instance property set in Meadow.
    /// </summary>
    public static readonly Color Glass = Hex("#3E78B8");
    public static readonly Color GlassLight = Hex("#9FD3F5");
    public static readonly Color Door = Hex("#7A4B2E");
    public static readonly Color Gold = Hex("#FFC542");
    public static readonly Color GoldDark = Hex("#E0A225");
    public static readonly Color White = Hex("#FAFBFC");
    public static readonly Color Ink = Hex("#092036");
    public static readonly Color Tyre = Hex("#2B2F36");
    public static readonly Color BrakeLight = Hex("#FF3B30");
    public static readonly Color Cone = Hex("#FF8A1F");
    public static readonly Color SiteGround = Hex("#D9B98A");
    public static readonly Color Fence = Hex("#F29B38");
    public static readonly Color Crate = Hex("#C98B4F");
    public static readonly Color Stone = Hex("#E6E1D8");
    public static readonly Color Metal = Hex("#5B6573");

    private static Color Hex(string hex) => Color.Hex(hex);
    /// <summary>
    /// Converts the strings one by one and keeps their order, so the position in the argument list
    /// is the index in the resulting array. Each call builds a new array, so two palettes share one
    /// only when it is inherited through with.
    /// </summary>
    private static Color[] Hexes(params string[] hex) => [.. hex.Select(Color.Hex)];

    /// <summary>
    /// The base of every other palette. Changing a value here also changes each city that does not
    /// override it: RoadLine reaches all of them, while Grass affects Meadow alone. ExtraFloors is
    /// left unset and so is 0.
    /// </summary>
    public static readonly Palette Meadow = new()
    {
        Grass = Hex("#86CF5E"),
        GrassDark = Hex("#6DB84C"),
        Sand = Hex("#F3DCA4"),
        Sea = Hex("#43B8E6"),
        SeaDeep = Hex("#2C8FD6"),
        Road = Hex("#5D6672"),
        RoadLine = Hex("#F5F7FA"),
        Kerb = Hex("#DCE2E8"),
        Plaza = Hex("#E6E1D8"),
        Dock = Hex("#B98A5E"),
        Landmark = Hex("#F4F1EA"),
        Accent = Hex("#F0564F"),
        Walls = Hexes("#F7F2E8", "#FFE3B0", "#CFE6F6", "#F8D3DA", "#D7EFCF", "#FFF7D6"),
        Roofs = Hexes("#E8564B", "#3F80DA", "#F39A3B", "#8C62D6", "#4DAE6C", "#D9534F"),
        StoreWalls = Hexes("#EEF2F6", "#FFF1D2", "#E4DAF7"),
        Awnings = Hexes("#F0564F", "#4CC26B", "#328EE5", "#FFC542"),
        Cars = Hexes("#F0564F", "#328EE5", "#FFC542", "#4CC26B", "#9B5DE5", "#F7F7F7", "#FF8A3D"),
        Leaves = Hex("#4FAF55"),
        LeavesDark = Hex("#3E9848"),
        Blossom = Hex("#F6A9C6"),
        Pine = Hex("#2F8F5B"),
        Trunk = Hex("#8B5E3C"),
        Sky = Hex("#8FD3F4"),
    };

    /// <summary>
    /// Roads, kerbs, plaza, landmark and all plant colours come from Meadow, as does the vegetation
    /// kind.
    /// </summary>
    public static readonly Palette Harbour = Meadow with
    {
        Name = "harbour",
        Architecture = Architecture.Harbour,
        ExtraFloors = 1,
        Grass = Hex("#9BD37A"),
        GrassDark = Hex("#7DBB5E"),
        Sand = Hex("#EFE0B9"),
        Sea = Hex("#3AA7D8"),
        SeaDeep = Hex("#1F7DC4"),
        Dock = Hex("#A47B55"),
        Accent = Hex("#E8453C"),
        Walls = Hexes("#F5E9D3", "#D9ECF2", "#F7D9C4", "#E5E9EE", "#FCEFC7", "#D6E7D9"),
        Roofs = Hexes("#2F5D8A", "#B8433A", "#3B3F4A", "#2E7D6A", "#C25B3A", "#5A6E8C"),
        StoreWalls = Hexes("#F2EEE6", "#DDEAF3", "#F6E6D0"),
        Awnings = Hexes("#2F5D8A", "#F0564F", "#FFFFFF", "#2E7D6A"),
        Sky = Hex("#9CD5F2"),
    };

    /// <summary>
    /// ExtraFloors is not set, so it stays at Meadow's 0 even though Harbour, listed before it, has
    /// 1. Sea, roads and dock are Meadow's as well.
    /// </summary>
    public static readonly Palette Orchard = Meadow with
    {
        Name = "orchard",
        Architecture = Architecture.Farm,
        Vegetation = Vegetation.Fruit,
        Grass = Hex("#A9CF54"),
        GrassDark = Hex("#8DB744"),
        Sand = Hex("#F0D79B"),
        Accent = Hex("#B5432F"),
        Walls = Hexes("#FFF3DC", "#F6E1C3", "#FBE8E0", "#EFE9D2", "#FFEFD0", "#F3DDC8"),
        Roofs = Hexes("#B5432F", "#7A3B2E", "#C9772E", "#8E5B3A", "#A63A3A", "#6E7A3A"),
        StoreWalls = Hexes("#F8EAD3", "#EAD9C3", "#F3E5D8"),
        Awnings = Hexes("#B5432F", "#6E9A3A", "#E9A23B", "#8E5B3A"),
        Leaves = Hex("#5FA944"),
        LeavesDark = Hex("#4C9138"),
        Blossom = Hex("#E8453C"),
        Trunk = Hex("#7A5234"),
        Sky = Hex("#A6DAF0"),
    };

    /// <summary>
    /// Roofs repeats the Walls colours in the same order, so equal indices give equal colours. They
    /// are two separate arrays, so an edit to one must be repeated in the other to keep them
    /// matched.
    /// </summary>
    public static readonly Palette Desert = Meadow with
    {
        Name = "desert",
        Architecture = Architecture.Adobe,
        Vegetation = Vegetation.Desert,
        Grass = Hex("#E9C27A"),
        GrassDark = Hex("#D2A760"),
        Sand = Hex("#F6DFA8"),
        Sea = Hex("#32C0C8"),
        SeaDeep = Hex("#1A93B8"),
        Road = Hex("#7A6A5E"),
        Kerb = Hex("#E8D6B8"),
        Plaza = Hex("#EED9B4"),
        Landmark = Hex("#E9C68E"),
        Accent = Hex("#2EA3B8"),
        Walls = Hexes("#F1D3A6", "#E8B98A", "#F6E2C0", "#DFA47A", "#F3CDA0", "#EAD2B0"),
        Roofs = Hexes("#F1D3A6", "#E8B98A", "#F6E2C0", "#DFA47A", "#F3CDA0", "#EAD2B0"),
        StoreWalls = Hexes("#F3D9B0", "#E6C096", "#F8E6C8"),
        Awnings = Hexes("#2EA3B8", "#E8643C", "#F2B53A", "#8E4FB5"),
        Leaves = Hex("#6E9E3A"),
        LeavesDark = Hex("#5A8A30"),
        Pine = Hex("#5E9A4A"),
        Trunk = Hex("#9A6E44"),
        Sky = Hex("#F7D9A8"),
    };

    /// <summary>
    /// Overrides Pine but keeps Meadow's Leaves, LeavesDark, Blossom and Trunk.
    /// </summary>
    public static readonly Palette Alpine = Meadow with
    {
        Name = "alpine",
        Architecture = Architecture.Chalet,
        Vegetation = Vegetation.Alpine,
        ExtraFloors = 1,
        Grass = Hex("#5DB56F"),
        GrassDark = Hex("#4A9C5C"),
        Sand = Hex("#CFC8B8"),
        Sea = Hex("#3E9CC0"),
        SeaDeep = Hex("#23709F"),
        Kerb = Hex("#D4D8DC"),
        Accent = Hex("#C0392B"),
        Walls = Hexes("#F6EFE2", "#EDE1CC", "#F4E9D8", "#E9DCC5", "#FFF6E6", "#F1E5D0"),
        Roofs = Hexes("#6B4226", "#5A3A22", "#7A4B2E", "#4E3522", "#8A5A36", "#5F4030"),
        StoreWalls = Hexes("#F2E6D2", "#E8D8BE", "#F6EEDD"),
        Awnings = Hexes("#C0392B", "#2E7D4F", "#F2B53A", "#2F5D8A"),
        Pine = Hex("#2C7A4E"),
        Sky = Hex("#A8D8F0"),
    };

    /// <summary>
    /// Roofs holds the same colour six times, so any index gives the same snowy roof while the
    /// length still matches the other palettes. The variety between houses comes from Walls.
    /// </summary>
    public static readonly Palette Snow = Meadow with
    {
        Name = "snow",
        Architecture = Architecture.Snow,
        Vegetation = Vegetation.Snow,
        ExtraFloors = 1,
        Grass = Hex("#F3F7FB"),
        GrassDark = Hex("#D8E3EE"),
        Sand = Hex("#DCE6EE"),
        Sea = Hex("#5AA8D0"),
        SeaDeep = Hex("#2E6FA8"),
        Road = Hex("#6A7482"),
        Kerb = Hex("#C8D4E0"),
        Plaza = Hex("#E4ECF3"),
        Landmark = Hex("#CFE9F7"),
        Accent = Hex("#4FB3E8"),
        Walls = Hexes("#C0392B", "#2F5D8A", "#E8B24A", "#2E7D6A", "#8E4FB5", "#F2EEE6"),
        Roofs = Hexes("#F7FAFC", "#F7FAFC", "#F7FAFC", "#F7FAFC", "#F7FAFC", "#F7FAFC"),
        StoreWalls = Hexes("#F4E6D2", "#DDE8F2", "#F2DCDC"),
        Awnings = Hexes("#C0392B", "#2F5D8A", "#2E7D6A", "#E8B24A"),
        Leaves = Hex("#3E8A66"),
        Pine = Hex("#2D6E55"),
        Trunk = Hex("#6E4C34"),
        Sky = Hex("#CFE3F2"),
    };

    /// <summary>
    /// Accent equals the first awning colour and Sea the second, but as repeated literals. Changing
    /// one does not move the other.
    /// </summary>
    public static readonly Palette Coral = Meadow with
    {
        Name = "coral",
        Architecture = Architecture.Tropical,
        Vegetation = Vegetation.Tropical,
        ExtraFloors = 1,
        Grass = Hex("#7FD67A"),
        GrassDark = Hex("#62BF62"),
        Sand = Hex("#FFF0C8"),
        Sea = Hex("#2FD3D0"),
        SeaDeep = Hex("#14A3C8"),
        Dock = Hex("#C99A6A"),
        Landmark = Hex("#FFB7A8"),
        Accent = Hex("#FF6F91"),
        Walls = Hexes("#FFD6E0", "#C8F2EC", "#FFF0B8", "#FFD8B0", "#D8E8FF", "#E8FFD0"),
        Roofs = Hexes("#C9A46A", "#B8935A", "#D6B278", "#C29A60", "#BFA070", "#D0AA70"),
        StoreWalls = Hexes("#FFE8D0", "#D0F4F0", "#FFE0EA"),
        Awnings = Hexes("#FF6F91", "#2FD3D0", "#FFC542", "#7B61FF"),
        Leaves = Hex("#3CB56A"),
        LeavesDark = Hex("#2E9A58"),
        Blossom = Hex("#FF7FA8"),
        Sky = Hex("#9FE6F2"),
    };

    /// <summary>
    /// The roof colour #2E3A48 stands at indices 0 and 3, so an even pick over the six entries
    /// gives it one time in three. Landmark and Accent are the same red, written twice.
    /// </summary>
    public static readonly Palette Lantern = Meadow with
    {
        Name = "lantern",
        Architecture = Architecture.Lantern,
        Vegetation = Vegetation.Garden,
        ExtraFloors = 2,
        Grass = Hex("#8CC97A"),
        GrassDark = Hex("#74B266"),
        Sand = Hex("#EADBB8"),
        Sea = Hex("#3E9FC8"),
        SeaDeep = Hex("#23709F"),
        Road = Hex("#6A625E"),
        Plaza = Hex("#DCD2C2"),
        Landmark = Hex("#D63A2F"),
        Accent = Hex("#D63A2F"),
        Walls = Hexes("#F6EBDD", "#EFDCC6", "#F8F0E4", "#EADAC8", "#F3E4D4", "#FFF4E6"),
        Roofs = Hexes("#2E3A48", "#B8322A", "#3A4A3E", "#2E3A48", "#8A2A24", "#3E4A5A"),
        StoreWalls = Hexes("#F2E2CC", "#E8D4BE", "#F6E8D8"),
        Awnings = Hexes("#D63A2F", "#2E3A48", "#E8A33A", "#3A7A5A"),
        Leaves = Hex("#4E9E5A"),
        Blossom = Hex("#F4A6C8"),
        Sky = Hex("#F2D8C8"),
    };

    /// <summary>
    /// Landmark, Accent and the first roof colour are all #4FA88E, written out three times, so a
    /// new shade has to be entered in each place.
    /// </summary>
    public static readonly Palette Copper = Meadow with
    {
        Name = "copper",
        Architecture = Architecture.Brick,
        Vegetation = Vegetation.Alpine,
        ExtraFloors = 3,
        Grass = Hex("#7FB86A"),
        GrassDark = Hex("#68A058"),
        Sand = Hex("#D8C7A8"),
        Sea = Hex("#3A98B8"),
        SeaDeep = Hex("#226E96"),
        Road = Hex("#55575E"),
        Plaza = Hex("#C9B8A0"),
        Landmark = Hex("#4FA88E"),
        Accent = Hex("#4FA88E"),
        Walls = Hexes("#B5543A", "#9E4A35", "#C46A48", "#8E4A3A", "#B86A4E", "#A85A40"),
        Roofs = Hexes("#4FA88E", "#3E3A3A", "#5AB89C", "#4A4644", "#48A088", "#3A3634"),
        StoreWalls = Hexes("#C87A58", "#B0624A", "#D8A080"),
        Awnings = Hexes("#2E8A78", "#E8A33A", "#3A3634", "#F4F1EA"),
        Pine = Hex("#3A7A58"),
        Sky = Hex("#B8D6E6"),
    };

    /// <summary>
    /// Plaza and Landmark repeat the second and third wall colours. Roads, kerbs and dock stay
    /// Meadow's.
    /// </summary>
    public static readonly Palette Marble = Meadow with
    {
        Name = "marble",
        Architecture = Architecture.Classical,
        Vegetation = Vegetation.Avenue,
        ExtraFloors = 3,
        Grass = Hex("#93CF6E"),
        GrassDark = Hex("#79B85A"),
        Sand = Hex("#F4E6C4"),
        Sea = Hex("#3FAFE0"),
        SeaDeep = Hex("#2486C8"),
        Plaza = Hex("#F1ECE2"),
        Landmark = Hex("#FAF6EF"),
        Accent = Hex("#C9A23A"),
        Walls = Hexes("#F7F4EE", "#F1ECE2", "#FAF6EF", "#EDE7DC", "#F5F0E6", "#FFFDF8"),
        Roofs = Hexes("#D9825B", "#C97350", "#E09068", "#B8664A", "#D27A56", "#C46E4E"),
        StoreWalls = Hexes("#F5F1EA", "#EEE8DD", "#FAF7F2"),
        Awnings = Hexes("#2E5E8A", "#C9A23A", "#8A2E4A", "#2E7A5A"),
        Leaves = Hex("#3F8E4E"),
        Pine = Hex("#2F7A48"),
        Sky = Hex("#A8DCF6"),
    };

    /// <summary>
    /// Only buildings, ground, streets and sky are recoloured. The sea and all plant colours are
    /// Meadow's, though the vegetation kind is Avenue.
    /// </summary>
    public static readonly Palette Skyline = Meadow with
    {
        Name = "skyline",
        Architecture = Architecture.Modern,
        Vegetation = Vegetation.Avenue,
        ExtraFloors = 5,
        Grass = Hex("#7CCB72"),
        GrassDark = Hex("#64B460"),
        Sand = Hex("#F2E4C2"),
        Road = Hex("#4E5562"),
        Kerb = Hex("#D0D6DE"),
        Plaza = Hex("#DDE2E8"),
        Landmark = Hex("#E8EEF4"),
        Accent = Hex("#FF6B3D"),
        Walls = Hexes("#E8EEF4", "#F4E6D8", "#D8E2EC", "#EADCE8", "#E2EEE4", "#F6F2E8"),
        Roofs = Hexes("#5B6573", "#4A5260", "#6A7480", "#505866", "#5E6876", "#465060"),
        StoreWalls = Hexes("#F2F4F7", "#E6ECF2", "#F6EEE6"),
        Awnings = Hexes("#FF6B3D", "#328EE5", "#4CC26B", "#FFC542"),
        Sky = Hex("#9ED0F5"),
    };

    /// <summary>
    /// The field is called GlassCity because Glass is already a colour of this type, but its Name
    /// is "glass". ByName("glass") finds it, while ByName("GlassCity") returns Meadow.
    /// </summary>
    public static readonly Palette GlassCity = Meadow with
    {
        Name = "glass",
        Architecture = Architecture.Glass,
        Vegetation = Vegetation.Avenue,
        ExtraFloors = 6,
        Grass = Hex("#74C98A"),
        GrassDark = Hex("#5CB274"),
        Sand = Hex("#EEF0F2"),
        Sea = Hex("#36B3E8"),
        SeaDeep = Hex("#1C78C8"),
        Road = Hex("#434A58"),
        Kerb = Hex("#E2E8F0"),
        Plaza = Hex("#E6ECF2"),
        Landmark = Hex("#9FD8F8"),
        Accent = Hex("#9B5DE5"),
        Walls = Hexes("#7FC4F0", "#8ED8E0", "#A8B8F0", "#90D0F8", "#B0E0F0", "#88C8E8"),
        Roofs = Hexes("#E8F0F8", "#DDE8F2", "#EEF4FA", "#E2ECF6", "#F2F6FA", "#DCE6F0"),
        StoreWalls = Hexes("#EAF2FA", "#DCEAF6", "#F2F6FA"),
        Awnings = Hexes("#328EE5", "#9B5DE5", "#2EC4B6", "#FF6B9D"),
        Leaves = Hex("#3FAE6A"),
        Sky = Hex("#B8E4FA"),
    };

    /// <summary>
    /// Every palette must be listed here, since ByName searches nothing else. In this order
    /// ExtraFloors runs 0, 1, 0, 0, 1, 1, 1, 2, 3, 3, 5, 6, so the height does not rise at every
    /// step. An entry moved above its own declaration would be captured as null.
    /// </summary>
    public static readonly Palette[] All = [Meadow, Harbour, Orchard, Desert, Alpine, Snow, Coral, Lantern, Copper, Marble, Skyline, GlassCity];

    /// <summary>
    /// The match is exact and case-sensitive: "snow" gives Snow, but "Snow" gives Meadow. With no
    /// match FirstOrDefault returns null and the fallback applies, so an unknown, empty or null
    /// name also yields Meadow and the caller gets no sign that the lookup missed.
    /// </summary>
    public static Palette ByName(string name) => All.FirstOrDefault(p => p.Name == name) ?? Meadow;
}
