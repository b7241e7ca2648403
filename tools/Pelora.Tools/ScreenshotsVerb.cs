using System.CommandLine;
using System.Numerics;
using Pelora.Desktop;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Scenes;
using Pelora.Host.Widgets;
using Pelora.LivingCity;
using Pelora.Scenes;
using Pelora.UI;

namespace Pelora.Tools;

/// <summary>Plays the real game into named states, each on a scratch data folder, and writes a picture of each.</summary>
public static class ScreenshotsVerb
{
    public static Command Command()
    {
        var dir = new Argument<DirectoryInfo>("DIR") { Description = "Where the pictures go" };
        var only = new Option<string>("--only") { Description = "Only the screens whose names contain this" };
        var command = new Command("screenshots", "Write a picture of every named state of the game, landscape and portrait") { dir, only };
        command.SetAction(parse => Run(parse.GetValue(dir)!, parse.GetValue(only)));
        return command;
    }

    /// <summary>The window sizes every screen is taken at.</summary>
    public static readonly (string Name, int Width, int Height)[] Shapes = [("landscape", 1200, 900), ("portrait", 360, 640)];

    private static int Run(DirectoryInfo dir, string? only)
    {
        dir.Create();
        int failures = 0;
        var screens = Screens.All.Where(s => only is null || s.Name.Contains(only, StringComparison.Ordinal)).ToList();
        foreach (var screen in screens)
            foreach (var (shape, w, h) in Shapes)
            {
                var path = Path.Combine(dir.FullName, $"{screen.Name}-{shape}.png");
                Console.WriteLine($"{screen.Name} ({shape})");
                try
                {
                    using var driver = ScreenDriver.Start(w, h, screen.Tutorial, screen.Cheats);
                    screen.SetUp(driver);
                    driver.Run(0.6);
                    driver.Host.SaveScreenshot(path);
                    var errors = driver.Errors.ToList();
                    if (errors.Count > 0)
                    {
                        failures++;
                        Console.Error.WriteLine($"  {errors.Count} errors logged, the first: {errors[0]}");
                    }
                }
                catch (Exception e)
                {
                    failures++;
                    Console.Error.WriteLine($"  failed: {e.Message}");
                }
            }
        Console.WriteLine($"{screens.Count * Shapes.Length - failures} of {screens.Count * Shapes.Length} pictures written to {dir.FullName}");
        return failures == 0 ? 0 : 1;
    }
}

/// <summary>A named state of the game, reached by playing; with <paramref name="Tutorial"/> the new game runs its tutorial.</summary>
public sealed record Screen(string Name, Action<ScreenDriver> SetUp, bool Tutorial = false, bool Cheats = false);

/// <summary>
/// The screens. Each part of the game adds a static array of its own to this class, in a file of its own;
/// all of them are taken, in the order of their declaration.
/// </summary>
public static partial class Screens
{
    public static IEnumerable<Screen> All =>
        typeof(Screens).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.FieldType == typeof(Screen[]))
            .OrderBy(f => f.MetadataToken)
            .SelectMany(f => (Screen[])f.GetValue(null)!);

    public static readonly Screen[] FirstCity =
    [
        new("city-new", d => { }),
        new("building-panel", d =>
        {
            d.LookAt(BuildingsManager.Instance.HouseBuildings[0].Node);
            d.Tap(BuildingsManager.Instance.HouseBuildings[0].Node, new Vector3(0, 2, 0));
        }),
        new("offline-income", d =>
        {
            d.BuyFirstOfEach();
            for (int i = 0; i < 40; i++) d.Tap(GUIManager.Instance.InviteButton);
            d.Run(3);
            d.RestartAfter(TimeSpan.FromHours(3));
            d.Run(1.5);
        }),
        new("city-first-buildings", d =>
        {
            d.BuyFirstOfEach();
            for (int i = 0; i < 40; i++) d.Tap(GUIManager.Instance.InviteButton);
            d.Run(6);
        }),
    ];
}

/// <summary>The real window, driven as a player would: taps on the city and on the interface.</summary>
public sealed partial class ScreenDriver : IDisposable
{
    private readonly string _data;
    private readonly int _w, _h;
    private readonly ShiftedClocks _clocks = new();

    private readonly bool _tutorial, _cheats;

    private ScreenDriver(string data, int w, int h, bool tutorial, bool cheats)
    {
        _data = data;
        _w = w;
        _h = h;
        _tutorial = tutorial;
        _cheats = cheats;
        Host = Boot();
    }

    public DesktopHost Host { get; private set; }
    public Host.Engine Engine => Host.Engine;

    /// <summary>Opens the window on a new game; without <paramref name="tutorial"/> the tutorial steps aside at each start.</summary>
    public static ScreenDriver Start(int width, int height, bool tutorial = false, bool cheats = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "pelora-screens-" + Guid.NewGuid().ToString("N"));
        return new ScreenDriver(data, width, height, tutorial, cheats);
    }

    private DesktopHost Boot()
    {
        var host = DesktopHost.Create(new DesktopOptions { DataDir = _data, Size = (_w, _h), Clocks = _clocks, Cheats = _cheats });
        for (int i = 0; i < 1200 && !(GameManager.instance is not null && SaveManager.Instance is { Loaded: true } && LoadingUI.Instance is null or { IsHidden: true }); i++)
            host.RunFrames(1);
        host.RunFrames(30);
        if (_tutorial) return host;
        Pelora.Tutorials.Tutorial.Instance?.DisableTutorial();
        // A new game opens on the island map; the player closes it to play the city.
        if (IslandMap.Instance is { MapActive: true } map)
        {
            host.Engine.Input.Tap(map._closeButton);
            host.RunFrames(2);
        }
        return host;
    }

    public IEnumerable<string> Errors => File.Exists(Path.Combine(_data, "pelora.log"))
        ? File.ReadLines(Path.Combine(_data, "pelora.log")).Where(l => l.Contains(" ERROR ", StringComparison.Ordinal))
        : [];

    /// <summary>Plays frames for a stretch of real time.</summary>
    public void Run(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds * 60);
        Host.RunFrames(frames, paced: true);
    }

    public void Tap(Widget widget)
    {
        Engine.Input.Tap(widget);
        Host.RunFrames(2);
    }

    public void Tap(Node node, Vector3 offset = default)
    {
        Engine.Input.Tap(Engine.Ui.MainCamera!.PixelOf(node.Transform.Position + offset));
        Host.RunFrames(2);
    }

    /// <summary>Brings a place of the city into the middle of the view, as a drag would.</summary>
    public void LookAt(Node node)
    {
        var rig = JEVCam.Instance.Transform;
        rig.Position = new Vector3(node.Transform.Position.X, rig.Position.Y, node.Transform.Position.Z);
        Host.RunFrames(2);
    }

    /// <summary>Brings the camera back to where a city opens, over its middle.</summary>
    public void CenterCamera()
    {
        var (x, z, w, d) = CitySceneBuilder.LoadMap(CityManager.instance.CurrentCity.ID).LandBounds;
        var rig = JEVCam.Instance.Transform;
        rig.Position = new Vector3(x + w / 2, rig.Position.Y, z + d / 2);
        Host.RunFrames(2);
    }

    /// <summary>Buys the free first house, store and car through their plots and the building panel.</summary>
    public void BuyFirstOfEach()
    {
        var plots = BuildingsManager.Instance;
        foreach (var (node, offset) in new (Node, Vector3)[]
                 {
                     (plots.HouseBuildings[0].Node, new(0, 2, 0)),
                     (plots.BusinessBuildings[0].Node, new(0, 2, 0)),
                     (plots.VehiclesObjects[0].Node, new(0, 1.2f, 0)),
                 })
        {
            LookAt(node);
            Tap(node, offset);
            Run(0.5);
            Tap(BuildingPanel.Instance._button);
            Run(0.5);
        }
        CenterCamera();
    }

    public string DataPath => _data;

    /// <summary>Plays fast frames until the game reaches a state; a screen that never gets there fails.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 20)
    {
        for (int i = 0; i < seconds * 60 && !condition(); i++) Host.RunFrames(1);
        if (!condition())
        {
            var log = File.Exists(Path.Combine(_data, "pelora.log")) ? File.ReadLines(Path.Combine(_data, "pelora.log")).TakeLast(6) : [];
            throw new TimeoutException($"The game never got so far that {what}. The log ends:\n    " + string.Join("\n    ", log));
        }
    }

    /// <summary>A drag across the middle of the window, by a share of its size.</summary>
    public void Drag(Vector2 share)
    {
        var from = new Vector2(Engine.Screen.Width, Engine.Screen.Height) / 2;
        var by = share * new Vector2(Engine.Screen.Width, Engine.Screen.Height);
        Engine.Input.PointerDown(0, from);
        Host.RunFrames(1);
        for (int i = 1; i <= 12; i++)
        {
            Engine.Input.PointerMove(0, from + by * i / 12);
            Host.RunFrames(1);
        }
        Engine.Input.PointerUp(0, from + by);
        Host.RunFrames(2);
    }

    /// <summary>Quits, lets time pass as if the player was away, and starts again on the same data folder.</summary>
    public void RestartAfter(TimeSpan away)
    {
        Host.Quit();
        Host.Dispose();
        _clocks.Shift += away;
        Host = Boot();
    }

    /// <summary>The machine's clocks, moved on by the time a screen pretends the player was away.</summary>
    private sealed class ShiftedClocks : Pelora.Host.Platform.IClocks
    {
        private readonly Pelora.Desktop.Files.DesktopClocks _machine = new();
        public TimeSpan Shift;
        public DateTime UtcNow => _machine.UtcNow + Shift;
        public long UptimeMilliseconds => _machine.UptimeMilliseconds + (long)Shift.TotalMilliseconds;
        public string? BootId => _machine.BootId;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

}
