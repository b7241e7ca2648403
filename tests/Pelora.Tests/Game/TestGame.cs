using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host;
using Pelora.Host.Platform;
using Pelora.Scenes;
using Pelora.Tests.Host;
using Xunit;

namespace Pelora.Tests.Game;

/// <summary>The whole game without a window, on a manual clock: boots, plays frames, quits and restarts on the same store.</summary>
public sealed class TestGame : IDisposable
{
    public const double Frame = 1.0 / 60;

    public ManualClocks Clocks { get; }
    public MemoryPreferences Preferences { get; }
    public MemoryLog Log { get; } = new();
    public Engine Engine { get; private set; } = null!;

    private readonly bool _tutorial;

    private TestGame(ManualClocks clocks, MemoryPreferences prefs, bool tutorial)
    {
        Clocks = clocks;
        Preferences = prefs;
        _tutorial = tutorial;
    }

    public GameOptions Options { get; private init; } = new();

    // One set of sounds for every game of the run: each new library would synthesise them all again on the
    // thread pool, and hundreds of those piled up starve whatever else needs a pool thread.
    public static readonly Pelora.Art.Sounds.SoundLibrary Sounds = new();

    /// <summary>The platform's services the game is given; none by default.</summary>
    public IServiceProvider? Services { get; private init; }

    /// <summary>Where the game's sounds go; nowhere by default.</summary>
    public IAudioOutput Audio { get; private init; } = new SilentAudio();

    /// <summary>Boots a game; without <paramref name="tutorial"/> the tutorial steps aside at each start, as before a cloud copy.</summary>
    public static TestGame Start(ManualClocks? clocks = null, MemoryPreferences? prefs = null, int seed = 7, GameOptions? options = null, IServiceProvider? services = null, bool tutorial = false, IAudioOutput? audio = null)
    {
        var game = new TestGame(clocks ?? new ManualClocks(), prefs ?? new MemoryPreferences(), tutorial) { Options = (options ?? new GameOptions()) with { Sounds = options?.Sounds ?? Sounds }, Services = services, Audio = audio ?? new SilentAudio() };
        game.Boot(seed);
        return game;
    }

    public void Boot(int seed)
    {
        Engine = new Engine(new Platform
        {
            Clocks = Clocks,
            Preferences = Preferences,
            Log = Log,
            Resources = new FolderResources(AppContext.BaseDirectory),
            Services = Services,
            Audio = Audio,
        }, seed);
        Engine.Screen.Resize(1200, 900);
        GameStart.Boot(Engine, Options);
        RunUntil(() => GameManager.instance is not null && SaveManager.Instance is { Loaded: true }, 600);
        Run(1);
        if (_tutorial) return;
        Pelora.Tutorials.Tutorial.Instance?.DisableTutorial();
        // A new game opens on the island map; the player closes it to play the city.
        if (Pelora.UI.IslandMap.Instance is { MapActive: true } map) Click(map._closeButton);
    }

    /// <summary>Plays frames of real time; the machine's clocks move with them.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Frame);
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>One frame: the machine's clocks and the engine's real-time clock move on together, as in the window.</summary>
    public void Step()
    {
        Clocks.Advance(Frame);
        Engine.Frame(Frame);
    }

    /// <summary>
    /// Minimised for a while and restored, as in the window: no frame runs, the machine's clocks run on and the
    /// engine's real-time clock stands still. With <paramref name="realClockRunsOn"/>, as on a host whose real-time
    /// clock counts the time away, that clock has moved on by the time the resume arrives.
    /// </summary>
    public void Pause(TimeSpan away, bool realClockRunsOn = false)
    {
        Engine.SetPaused(true);
        Clocks.Advance(away.TotalSeconds);
        if (realClockRunsOn) Engine.Time.RealtimeSinceStartup += away.TotalSeconds;
        Engine.SetPaused(false);
    }

    public void RunUntil(Func<bool> condition, int maxFrames = 3600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step();
        if (!condition()) throw new TimeoutException("The game never reached the state waited for.");
    }

    /// <summary>Quits the ordinary way, then starts again after time away on the same machine.</summary>
    public void RestartAfter(TimeSpan away, bool reboot = false)
    {
        Engine.Quit();
        Engine.Dispose();
        Clocks.UtcNow += away;
        if (reboot)
        {
            Clocks.UptimeMilliseconds = 60_000;
            Clocks.BootId = Guid.NewGuid().ToString();
        }
        else Clocks.UptimeMilliseconds += (long)away.TotalMilliseconds;
        Boot(11);
    }

    /// <summary>A click at a pixel, pressed and released within one frame, as a quick mouse click is.</summary>
    public void Click(System.Numerics.Vector2 pixel)
    {
        Engine.Input.Tap(pixel);
        Step();
    }

    /// <summary>Clicks the middle of a widget as it is drawn now.</summary>
    public void Click(Pelora.Host.Widgets.Widget widget)
    {
        Assert.True(widget.ActiveInHierarchy, $"{widget} is not on screen");
        Click(widget.PixelCenter);
    }

    /// <summary>Clicks the point of the city where a node stands.</summary>
    public void Click(Pelora.Host.Scenes.Node node, System.Numerics.Vector3 offset = default)
    {
        Click(Engine.Ui.MainCamera!.PixelOf(node.Transform.Position + offset));
    }

    public T Find<T>() where T : class => Engine.Scenes.Loaded.Append(Engine.Scenes.Persistent).SelectMany(s => s.FindAll<T>()).First();

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Dispose()
    {
        Engine.Dispose();
    }
}
