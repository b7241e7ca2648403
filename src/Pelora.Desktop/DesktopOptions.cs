using Pelora.Host;

namespace Pelora.Desktop;

/// <summary>How the desktop program is started: from its command line, or by a tool or test.</summary>
public sealed record DesktopOptions
{
    /// <summary>The folder of the player's files; null is the user's local application data + Pelora.</summary>
    public string? DataDir { get; init; }

    public string? CloudDir { get; init; }

    /// <summary>Puts the cheat panel and the clock label in the game, for trying it out by hand.</summary>
    public bool Cheats { get; init; }

    /// <summary>The window's size in screen units; null picks 4:3 at 85 % of the display's height.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Builds what the window shows; null boots the game.</summary>
    public Action<Engine>? Boot { get; init; }

    /// <summary>Stands in for the machine's clocks, so that a test can make the machine sleep.</summary>
    internal Pelora.Host.Platform.IClocks? Clocks { get; init; }

    /// <summary>Copies warnings and errors of the log to stderr.</summary>
    public bool EchoLog { get; init; }

    /// <summary>Parses "WxH"; null when it is not a usable size.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Trim().ToLowerInvariant().Split('x');
        if (parts.Length != 2) return null;
        if (!int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)) return null;
        if (w < 200 || h < 200 || w > 16384 || h > 16384) return null;
        return (w, h);
    }
}
