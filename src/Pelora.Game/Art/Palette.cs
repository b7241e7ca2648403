using Pelora.Host.Graphics;

namespace Pelora.Art;

/// <summary>The colours of one city: ground, sea, buildings and greenery.</summary>
public sealed record Palette
{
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

    public static Palette ByName(string name) => name switch
    {
        "meadow" => Meadow,
        _ => Meadow,
    };
}
