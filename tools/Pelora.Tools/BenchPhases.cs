using System.Diagnostics;
using System.Globalization;
using Pelora.Desktop;
using Pelora.DevTools.Cheats;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Input;
using Pelora.Host.Widgets;
using Pelora.LivingCity;
using Pelora.UI;
using static SDL.SDL3;

namespace Pelora.Tools;

/// <summary>
/// The parts of the bench, each run in a process of its own: the empty window, a launch into the city, and
/// the game itself. Each prints its raw figures as marked lines for the bench to judge.
/// </summary>
public static class BenchPhases
{
    public const string Mark = "#bench";
    private const int Width = 1200, Height = 900;
    private const int LastCity = 11;
    private const int Busy = 300, Crowd = 1200;
    private static readonly Random Draws = new(7);

    public static int Run(string phase, bool quick)
    {
        try
        {
            switch (phase)
            {
                case "empty": Empty(); break;
                case "launch": Launch(); break;
                case "game": Game(quick); break;
                default: Console.Error.WriteLine($"bench: no part '{phase}'"); return 2;
            }
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"bench: {phase} failed: {e}");
            return 1;
        }
    }

    private static void Put(string key, double value) => Console.WriteLine($"{Mark}\t{key}\t{value.ToString("R", CultureInfo.InvariantCulture)}");
    private static void Put(string key, string text) => Console.WriteLine($"{Mark}\t{key}\t{text}");
    private static void Say(string text) => Console.Error.WriteLine("    " + text);

    /// <summary>Milliseconds since this process was started, runtime start-up included.</summary>
    private static double SinceLaunch()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private static string ScratchFolder() => Path.Combine(Path.GetTempPath(), "pelora-bench-" + Guid.NewGuid().ToString("N"));

    /// <summary>The same window drawing nothing: how soon its first frame shows, and what it holds in memory.</summary>
    private static void Empty()
    {
        var data = ScratchFolder();
        using (var host = DesktopHost.Create(new DesktopOptions { DataDir = data, Size = (Width, Height), Boot = _ => { } }))
        {
            host.RunFrames(1, paced: true);
            Put("first-frame-ms", SinceLaunch());
            host.RunFrames(120, paced: true);
            Put("rss-mb", ResidentMegabytes());
            Put("renderer", host.Renderer);
        }
        Directory.Delete(data, recursive: true);
    }

    /// <summary>A new game from the command line's start to the city the player can touch, at the real pace.</summary>
    private static void Launch()
    {
        var data = ScratchFolder();
        using (var host = DesktopHost.Create(new DesktopOptions { DataDir = data, Size = (Width, Height) }))
        {
            for (int i = 0; i < 3600 && !Playable; i++) host.RunFrames(1, paced: true);
            if (!Playable) throw new TimeoutException("the city never became playable");
            Put("playable-ms", SinceLaunch());
            Put("scripted-ms", LoadingCar.ScriptedWaitSeconds * 1000);
        }
        Directory.Delete(data, recursive: true);
    }

    private static bool Playable => GameManager.instance is not null && SaveManager.Instance is { Loaded: true } && LoadingUI.Instance is null or { IsHidden: true };

    private static void Game(bool quick)
    {
        using var d = ScreenDriver.Start(Width, Height);
        var host = d.Host;
        Put("renderer", host.Renderer);
        Put("window", $"{host.PixelWidth}×{host.PixelHeight}");
        Put("scale", d.Engine.Render.RenderScale);
        int autosaves = 0;
        SaveManager.BeforeSave += r => { if (r == SaveManager.SaveReason.Autosave) autosaves++; };

        Say("first city, fully built");
        d.FillCity(0);
        var first = Sample(d, quick ? 10 : 30);
        Put("first-frames", first.Frames.Count);
        Put("first-seconds", first.Seconds);
        Put("first-fps", first.Frames.Count / first.Seconds);
        Put("first-frame-ms", first.MedianFrame);

        Say("a quiet city: allocation");
        // Long enough to take in an autosave at its real rate.
        var quiet = Sample(d, quick ? 10 : 32);
        Put("quiet-bytes", quiet.AllocatedBytes / (double)quiet.Frames.Count);
        Put("quiet-frames", quiet.Frames.Count);

        Say("minimised");
        var (cpu, seconds) = Minimised(d, quick ? 5 : 10);
        Put("minimised-cpu-ms", cpu);
        Put("minimised-seconds", seconds);

        Say("the last city, fully built, 300 runners");
        d.FillCity(LastCity);
        KeepRunning(Busy, 60);
        Sample(d, 3, () => KeepRunning(Busy));
        int saves = autosaves;
        // Long enough for an autosave to fall in it; the missions panel opens halfway and closes again.
        double stretch = 32;
        var busy = Sample(d, stretch, () => KeepRunning(Busy), (t, opened) =>
        {
            if (t > stretch / 2 && opened == 0) { d.Engine.Input.Tap(Hud("missions")); return 1; }
            if (t > stretch / 2 + 3 && opened == 1) { d.Engine.Input.KeyDown(Key.Escape); return 2; }
            return opened;
        });
        Put("autosaves", autosaves - saves);
        Put("busy-update-ms", busy.MedianUpdate);
        Put("busy-frame-ms", busy.MedianFrame);
        Put("busy-p99-ms", busy.Percentile(0.99));
        Put("busy-draws", busy.MaxDrawCalls);
        Put("busy-running", busy.MeanRunning);
        Put("busy-rss-mb", ResidentMegabytes());

        Say("1,200 runners");
        KeepRunning(Crowd, 200);
        Sample(d, 5, () => KeepRunning(Crowd));
        var crowd = Sample(d, quick ? 5 : 10, () => KeepRunning(Crowd));
        Put("crowd-update-ms", crowd.MedianUpdate);
        Put("crowd-draws", crowd.MaxDrawCalls);
        Put("crowd-running", crowd.MeanRunning);

        // The start is the city as it stays: its houses full from births, so that a day's growth is not counted as a leak.
        Say("left alone: filling the houses");
        // A late game has its first mission behind it, so that gifts are offered and not held back.
        MissionsManager.instance.Missions[0].Completed = true;
        LeaveAlone(d, 2);
        Put("start-free-places", HousesManager.Instance.FreePlaces);
        Say("left alone: the start");
        Sample(d, 15);
        // A few citizens come and go, and a few seconds' median moves with them: each stretch is long enough
        // for the traffic to even out.
        double alone = quick ? 5 : 20;
        var start = Sample(d, alone);
        Put("start-update-ms", start.MedianUpdate);
        Put("start-citizens", PersonPool.Instance!.Active.Count());
        Put("start-heap-mb", LiveHeapMegabytes());

        double hours = quick ? 2 : 24;
        Say($"left alone for {hours} simulated hours");
        LeaveAlone(d, hours);
        Sample(d, 3);
        var day = Sample(d, alone);
        Put("day-hours", hours);
        Put("day-update-ms", day.MedianUpdate);
        Put("day-citizens", PersonPool.Instance!.Active.Count());
        Put("day-heap-mb", LiveHeapMegabytes());
        Put("day-gifts", NotificationsManager.Instance.Notifications.Count(n => n.NotificationType == NotificationType.RandomGift));

        int loads = quick ? 10 : 100;
        Say($"{loads} city loads");
        for (int i = 0; i < loads; i++) LoadCity(d, i % 2 == 0 ? LastCity - 1 : LastCity);
        d.FillCity(LastCity);
        Sample(d, 15);
        var after = Sample(d, alone);
        Put("loads", loads);
        Put("loads-update-ms", after.MedianUpdate);
        Put("loads-citizens", PersonPool.Instance!.Active.Count());
        Put("loads-heap-mb", LiveHeapMegabytes());

        Put("shadows", first.Shadowless + busy.Shadowless + crowd.Shadowless == 0 ? "on" : "off in some frames");
        foreach (var e in d.Errors) Put("error", e);
    }

    private static Button Hud(string name) => GUIManager.Instance.moneyText.Canvas!.Root.Find<Button>(name)!;

    /// <summary>Tops the runners up to a number, a few a frame as a crowd arriving by tram would.</summary>
    private static void KeepRunning(int target, int perFrame = 40)
    {
        var people = PeopleManager.Instance;
        var houses = HousesManager.Instance.Houses.Where(h => h.Built).Select(h => h.ID).ToList();
        for (int i = 0; i < perFrame && people.RunningPeople < target; i++)
            PersonPool.Instance!.SpawnPerson(houses[Draws.Next(houses.Count)]);
    }

    /// <summary>The frames of a stretch of real time, at the game's own pace.</summary>
    private sealed class Stretch
    {
        public List<FrameTiming> Frames { get; } = [];
        public double Seconds;
        public long AllocatedBytes;
        public int Shadowless;
        public double RunningSum;

        public double MedianUpdate => Quantile(Frames.Select(f => f.UpdateMilliseconds), 0.5);
        public double MedianFrame => Quantile(Frames.Select(f => f.UpdateMilliseconds + f.DrawMilliseconds), 0.5);
        public double Percentile(double q) => Quantile(Frames.Select(f => f.UpdateMilliseconds + f.DrawMilliseconds), q);
        public int MaxDrawCalls => Frames.Count == 0 ? 0 : Frames.Max(f => f.DrawCalls);
        public double MeanRunning => RunningSum / Math.Max(1, Frames.Count);

        private static double Quantile(IEnumerable<double> values, double q)
        {
            var sorted = values.Order().ToArray();
            return sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        }
    }

    private static Stretch Sample(ScreenDriver d, double seconds, Action? everyFrame = null, Func<double, int, int>? script = null)
    {
        var s = new Stretch();
        KeepShadows(d);
        int state = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            everyFrame?.Invoke();
            if (script is not null) state = script(clock.Elapsed.TotalSeconds, state);
            if (!d.Engine.Render.Shadows) s.Shadowless++;
            // Every thread's, the renderer's worker included.
            long before = GC.GetTotalAllocatedBytes(precise: true);
            if (!d.Host.RunFrames(1, paced: true)) throw new InvalidOperationException("the window closed");
            s.AllocatedBytes += GC.GetTotalAllocatedBytes(precise: true) - before;
            s.Frames.Add(d.Host.LastFrame);
            s.RunningSum += PeopleManager.Instance.RunningPeople;
        }
        s.Seconds = clock.Elapsed.TotalSeconds;
        return s;
    }

    /// <summary>The figures are taken with shadows on, whatever the frame-rate probe of a new game decided.</summary>
    private static void KeepShadows(ScreenDriver d)
    {
        var settings = SettingsManager.Instance;
        if (settings.LowPerformance) settings.LowPerformance = false;
        if (!settings.Shadows) settings.Shadows = true;
        if (!d.Engine.Render.Shadows) throw new InvalidOperationException("shadows cannot be turned on");
    }

    /// <summary>The process's CPU time over the wall time while the window is minimised.</summary>
    private static unsafe (double CpuMs, double Seconds) Minimised(ScreenDriver d, double seconds)
    {
        var window = SDL_GL_GetCurrentWindow();
        SDL_MinimizeWindow(window);
        for (int i = 0; i < 200 && !d.Engine.Paused; i++) d.Host.RunFrames(1, paced: true);
        if (!d.Engine.Paused) throw new InvalidOperationException("the window would not minimise (is a window manager running?)");
        // The pause's save settles first.
        var settle = Stopwatch.StartNew();
        while (settle.Elapsed.TotalSeconds < 1) d.Host.RunFrames(1, paced: true);

        using var self = Process.GetCurrentProcess();
        var cpu0 = self.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) d.Host.RunFrames(1, paced: true);
        self.Refresh();
        var cpu = (self.TotalProcessorTime - cpu0).TotalMilliseconds;
        double wall = clock.Elapsed.TotalSeconds;

        SDL_RestoreWindow(window);
        for (int i = 0; i < 200 && d.Engine.Paused; i++) d.Host.RunFrames(1, paced: true);
        if (d.Engine.Paused) throw new InvalidOperationException("the window would not come back");
        return (cpu, wall);
    }

    /// <summary>
    /// The game left running untouched: it steps a third of a second at a time, the longest step the engine takes,
    /// and the window draws a frame for every simulated minute.
    /// </summary>
    private static void LeaveAlone(ScreenDriver d, double hours)
    {
        const double step = Host.TimeState.MaxDeltaTime;
        int steps = (int)(hours * 3600 / step), perMinute = (int)(60 / step);
        var clock = Stopwatch.StartNew();
        for (int i = 1; i <= steps; i++)
        {
            d.Engine.Frame(step);
            if (i % perMinute == 0) d.Host.RunFrames(1);
            if (i % (perMinute * 60) == 0) Say($"  {i / (perMinute * 60)} h in {clock.Elapsed.TotalSeconds:0} s, {NotificationsManager.Instance.Notifications.Count} notices waiting");
        }
    }

    private static void LoadCity(ScreenDriver d, int cityId)
    {
        CityManager.instance.LoadCityFromCloud(cityId);
        for (int i = 0; i < 1200 && !(BuildingsManager.Exists && BuildingsManager.Instance.Node.Scene?.Index == CityManager.CitySceneOffset + cityId); i++)
            d.Host.RunFrames(1);
        d.Host.RunFrames(10);
    }

    private static double ResidentMegabytes()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024);
    }

    private static double LiveHeapMegabytes()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024);
    }
}
