using Pelora.Host;

namespace Pelora.Scenes;

/// <summary>How the program was started.</summary>
public sealed record GameOptions
{
    /// <summary>Where the cloud slot lives; null keeps it in the data folder.</summary>
    public string? CloudDir { get; init; }
    public bool Cheats { get; init; }
}

/// <summary>The one way into the game: registers the scenes and loads the boot scene.</summary>
public static class GameStart
{
    public static void Boot(Engine engine, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
    }
}
