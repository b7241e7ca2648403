using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Platform;
using Pelora.Scenes;

namespace Pelora.DevTools;

/// <summary>The whole game without a window, on clocks that move only with its frames: the balancing tools play it as fast as it runs.</summary>
public sealed class HeadlessGame : IDisposable
{
    public ManualClocks Clocks { get; } = new();
    public MemoryPreferences Preferences { get; } = new();
    public MemoryLog Log { get; }
    public Engine Engine { get; private set; }

    /// <summary>Seconds of play so far.</summary>
    public double Seconds { get; private set; }

    private readonly string _resourcesRoot;
    private readonly Art.Sounds.SoundLibrary _sounds = new();

    private HeadlessGame(string resourcesRoot, int seed, ILog? echo, Action<Engine>? afterBoot)
    {
        Log = new MemoryLog(echo);
        _resourcesRoot = resourcesRoot;
        Engine = Boot(seed, 1200, 900);
        afterBoot?.Invoke(Engine);
    }

    private Engine Boot(int seed, int width, int height)
    {
        var engine = new Engine(new Platform
        {
            Clocks = Clocks,
            Preferences = Preferences,
            Log = Log,
            Resources = new FolderResources(_resourcesRoot),
        }, seed);
        engine.Screen.Resize(width, height);
        GameStart.Boot(engine, new GameOptions { Sounds = _sounds });
        return engine;
    }

    /// <summary>Quits the ordinary way and starts again in the same window, on the same store, after time away.</summary>
    public void Restart(TimeSpan away, int seed)
    {
        var screen = Engine.Screen;
        Engine.Quit();
        Engine.Dispose();
        Clocks.Advance(away.TotalSeconds);
        Engine = Boot(seed, screen.Width, screen.Height);
    }

    /// <summary>Boots the game; <paramref name="afterBoot"/> runs once the tables are loaded and before the first frame.</summary>
    public static HeadlessGame Start(string resourcesRoot, int seed = 1, ILog? echo = null, Action<Engine>? afterBoot = null) =>
        new(resourcesRoot, seed, echo, afterBoot);

    public void Step(double seconds)
    {
        Clocks.Advance(seconds);
        Seconds += seconds;
        Engine.Frame(seconds);
    }

    public bool RunUntil(Func<bool> condition, int maxFrames, double frame = 1.0 / 60)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step(frame);
        return condition();
    }

    /// <summary>The city is loaded and its saved state applied.</summary>
    public static bool CityReady => SaveManager.Instance is { Loaded: true } && GameManager.instance is not null
        && HousesManager.Instance is { Houses.Count: > 0 } && CityManager.instance is { Cities.Count: > 0 };

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose() => Engine.Dispose();
}
