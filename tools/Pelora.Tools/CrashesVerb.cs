using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Pelora.Desktop;
using Pelora.Desktop.Files;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Foundation.Persistence;
using Pelora.Host.Platform;
using Pelora.UI;

namespace Pelora.Tools;

/// <summary>
/// Kills the real game in its window at random moments and starts it again, many times over, and checks each
/// restart from outside through the game's own loader: it loads without damage, loses at most the play since the
/// last autosave, and never holds more money than the income could have paid for the game time it has seen.
/// Time runs fast in the game so that every few seconds hold an autosave; the machine's clocks run as fast with it.
/// </summary>
public static class CrashesVerb
{
    private const double Autosave = 30;

    public static Command Command()
    {
        var runs = new Option<int>("--runs") { Description = "How many times to kill the game", DefaultValueFactory = _ => 200 };
        var seed = new Option<int>("--seed") { Description = "The seed of the moments and the time away", DefaultValueFactory = _ => 1 };
        var speed = new Option<double>("--speed") { Description = "How many times faster than real time the game and its clocks run", DefaultValueFactory = _ => 10 };
        var dir = new Option<string>("--dir") { Description = "Scratch folder for the game's data", HelpName = "DIR" };
        var child = new Option<string>("--child") { Hidden = true };
        var command = new Command("crashes", "Kill the game at random moments and check that every restart loads and pays nothing twice (needs a display)")
            { runs, seed, speed, dir, child };
        command.SetAction(parse => parse.GetValue(child) is { } args
            ? Child(args)
            : Parent(parse.GetValue(runs), parse.GetValue(seed), parse.GetValue(speed), parse.GetValue(dir) ?? Directory.CreateTempSubdirectory("pelora-crashes-").FullName));
        return command;
    }

    /// <summary>
    /// The machine's clocks for a fast game. Each start begins where <c>speed</c> times the real time since a fixed
    /// moment, plus the time away the parent added, puts it, so the clocks never run back from one start to the next;
    /// within a run they move with the game's frames, as a machine's clocks move with real ones.
    /// </summary>
    private sealed class FastClocks(long epochUnixMs, double speed, double awaySeconds) : IClocks
    {
        private readonly DesktopClocks _real = new();
        private readonly long _uptimeAtEpoch = new DesktopClocks().UptimeMilliseconds - (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - epochUnixMs);
        private double _elapsed = (DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - epochUnixMs) * speed + awaySeconds * 1000;

        public void Advance(double seconds) => _elapsed += seconds * 1000;
        public DateTime UtcNow => DateTimeOffset.FromUnixTimeMilliseconds(epochUnixMs).UtcDateTime.AddMilliseconds(_elapsed);
        public long UptimeMilliseconds => _uptimeAtEpoch + (long)_elapsed;
        public string? BootId => _real.BootId;
    }

    // The child: the real game in its window, with the fast clocks, looking around and collecting what waits for it.

    private static int Child(string args)
    {
        var a = args.Split(',');
        string data = a[0], report = a[1];
        long epoch = long.Parse(a[2], CultureInfo.InvariantCulture);
        double speed = double.Parse(a[3], CultureInfo.InvariantCulture), away = double.Parse(a[4], CultureInfo.InvariantCulture);
        var random = new Random(int.Parse(a[5], CultureInfo.InvariantCulture));
        var clocks = new FastClocks(epoch, speed, away);
        using var host = DesktopHost.Create(new DesktopOptions { DataDir = data, Size = (480, 360), Clocks = clocks });
        var clock = Stopwatch.StartNew();
        double last = 0, nextLook = 0;
        var best = ReadRates(report);
        bool ready = false;
        while (true)
        {
            double now = clock.Elapsed.TotalSeconds;
            // Frames of at most a quarter second, each moving the clocks with it.
            double behind = (now - last) * speed;
            int frames = Math.Max(1, (int)Math.Ceiling(behind / 0.25));
            for (int i = 0; i < frames; i++)
            {
                clocks.Advance(behind / frames);
                if (!host.RunFrames(1, step: behind / frames)) return 0;
            }
            last = now;
            if (GameManager.instance is not { IsDestroyed: false } game || SaveManager.Instance is not { Loaded: true }) continue;
            if (!ready)
            {
                ready = true;
                if (Pelora.Tutorials.Tutorial.Instance is { } tutorial) tutorial.DisableTutorial();
                if (IslandMap.Instance is { MapActive: true } map) map._closeButton.Click();
                if (HousesManager.Instance.Houses.Count(h => h.Built) == 0) BuildFirstStreet();
                Console.WriteLine("ready " + JEVTime.Instance.UTCNow.Ticks.ToString(CultureInfo.InvariantCulture));
            }
            // The game's own time, for the parent to tell how much play a kill lost.
            Console.WriteLine("time " + JEVTime.Instance.UTCNow.Ticks.ToString(CultureInfo.InvariantCulture));
            // The highest rates seen, written before any save that they paid into: the city's base income and what play adds to it.
            var rates = new Rates(GameManager.instance.MoneyPerSec, BoostsManager.Instance.BoostValue, Math.Max(1, BusinessesManager.Instance.CurrentBonusPerRunning));
            if (rates.Base > best.Base || rates.Boost > best.Boost || rates.Running > best.Running)
            {
                best = new Rates(Math.Max(rates.Base, best.Base), Math.Max(rates.Boost, best.Boost), Math.Max(rates.Running, best.Running));
                File.WriteAllText(report, string.Join(' ', new[] { best.Base, best.Boost, best.Running }.Select(r => r.ToString("R", CultureInfo.InvariantCulture))));
            }
            if (now >= nextLook)
            {
                nextLook = now + random.NextDouble();
                if (host.Engine.Scenes.Loaded.Append(host.Engine.Scenes.Persistent).SelectMany(s => s.FindAll<OfflineIncomePanel>()).FirstOrDefault() is { Active: true } offline) offline._collectButton.Click();
                else if (BuildingPanel.Instance is { Active: true } panel) panel.Hide();
                else if (random.Next(2) == 0) BuildingPanel.Instance?.ShowHouse(random.Next(HousesManager.Instance.Houses.Count(h => h.Built)));
            }
            Thread.Sleep(15);
        }
    }

    private static void BuildFirstStreet()
    {
        for (int i = 0; i < 4; i++) HousesManager.Instance.BuildHouse(i);
        for (int i = 0; i < 2; i++) BusinessesManager.Instance.BuildBusiness(i);
        for (int i = 0; i < 2; i++) VehiclesManager.Instance.BuildVehicle(i);
        HousesManager.Instance.AddPeople(40, 0);
        SaveManager.Instance.Save();
    }

    /// <summary>Income per second: the city's base, the boosts' factor and the running citizens' factor.</summary>
    private sealed record Rates(double Base, double Boost, double Running)
    {
        public double Online => Base * Boost * Running;

        /// <summary>The most that time away pays per second, under every boost: the base at the lasting x2, and the offline share past a minute.</summary>
        public double Offline(double away) => Base * Boost * 2 * (away > 60 ? 0.4 : 1);
    }

    private static Rates ReadRates(string path)
    {
        var parts = File.Exists(path) ? File.ReadAllText(path).Split(' ') : [];
        double At(int i) => i < parts.Length && double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var r) ? r : 0;
        return new Rates(At(0), At(1), At(2));
    }

    // The parent: starts, kills and reads.

    private sealed record Stored(double Money, DateTime SaveTime, double Played, bool Damaged);

    private static Stored? Read(string data)
    {
        // A copy, so that the game's loader may move a damaged file aside without touching the game's own.
        var look = Directory.CreateTempSubdirectory("pelora-look-").FullName;
        try
        {
            foreach (var name in (string[])["preferences.json", "preferences.json.bak"])
                if (File.Exists(Path.Combine(data, name))) File.Copy(Path.Combine(data, name), Path.Combine(look, name));
            var log = new MemoryLog();
            var prefs = new JsonPreferences(Path.Combine(look, "preferences.json"), log);
            bool damaged = log.Lines.Count > 0;
            if (!prefs.HasKey(SaveManager.SAVE_KEY)) return null;
            var list = SaveManager.LoadFromBytes(Convert.FromBase64String(prefs.GetString(SaveManager.SAVE_KEY)));
            var times = SaveFormat.Read<JEVTime.SaveTimes>(Convert.FromBase64String(prefs.GetString(JEVTime.SAVE_TIME_KEY)));
            double Number(string n) => list.FirstOrDefault(r => r.Name == n)?.Data switch { double d => d, int i => i, _ => 0 };
            return new Stored(Number("Money"), times.SaveJEVTime, Number("TimePlayed"), damaged);
        }
        finally
        {
            Directory.Delete(look, true);
        }
    }

    private static int Parent(int runs, int seed, double speed, string dir)
    {
        var random = new Random(seed);
        string data = Path.Combine(dir, "data"), report = Path.Combine(dir, "rate.txt");
        Directory.CreateDirectory(data);
        long epoch = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        double away = 0;
        var tool = Environment.ProcessPath!;
        var toolArgs = tool.EndsWith("dotnet", StringComparison.Ordinal) ? Environment.GetCommandLineArgs()[0] + " " : "";
        var faults = new List<string>();
        void Fault(string what)
        {
            faults.Add(what);
            Console.WriteLine("FAULT " + what);
        }
        Stored? before = null;
        int saved = 0, offlinePaid = 0, loaded = 0;
        double worstLoss = 0, lives = 0, worstShare = 0;
        Console.WriteLine($"Killing the game {runs} times, seed {seed}, time {speed}x, data in {data}");
        for (int run = 1; run <= runs; run++)
        {
            long logStart = File.Exists(Path.Combine(data, "pelora.log")) ? new FileInfo(Path.Combine(data, "pelora.log")).Length : 0;
            var start = new ProcessStartInfo(tool, toolArgs + "crashes --child " + string.Join(',', data, report, epoch.ToString(CultureInfo.InvariantCulture),
                speed.ToString("R", CultureInfo.InvariantCulture), away.ToString("R", CultureInfo.InvariantCulture), (seed * 1000 + run).ToString(CultureInfo.InvariantCulture)))
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var child = Process.Start(start)!;
            // The sound library's complaints about a machine without a sound card.
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            long readyTicks = 0, lastTicks = 0;
            using var ready = new ManualResetEventSlim();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data?.Split(' ') is not [var kind, var ticks]) return;
                long t = long.Parse(ticks, CultureInfo.InvariantCulture);
                Interlocked.Exchange(ref lastTicks, t);
                if (kind != "ready") return;
                Interlocked.Exchange(ref readyTicks, t);
                ready.Set();
            };
            child.BeginOutputReadLine();
            if (!ready.Wait(TimeSpan.FromSeconds(90)))
            {
                Fault($"run {run}: the game did not load ({(child.HasExited ? $"exit {child.ExitCode}" : "no answer")})");
                if (!child.HasExited) child.Kill();
                break;
            }
            loaded++;
            double life = 0.2 + random.NextDouble() * random.NextDouble() * 8;
            lives += life;
            Thread.Sleep(TimeSpan.FromSeconds(life));
            if (child.HasExited) Fault($"run {run}: the game ended by itself with exit code {child.ExitCode}");
            child.Kill();
            child.WaitForExit();
            var readyAt = new DateTime(Interlocked.Read(ref readyTicks), DateTimeKind.Utc);
            var killedAt = new DateTime(Interlocked.Read(ref lastTicks), DateTimeKind.Utc);

            var log = File.ReadAllText(Path.Combine(data, "pelora.log"))[(int)Math.Min(logStart, new FileInfo(Path.Combine(data, "pelora.log")).Length)..];
            foreach (var line in log.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal) || l.Contains("damaged", StringComparison.OrdinalIgnoreCase)))
                Fault($"run {run}: {line}");

            var after = Read(data);
            if (after is null) { Fault($"run {run}: nothing stored yet"); continue; }
            if (after.Damaged) Fault($"run {run}: the stored preferences read as damaged");
            // The play lost: from the later of the last save and the start of this life, to the kill.
            double loss = (killedAt - (after.SaveTime > readyAt ? after.SaveTime : readyAt)).TotalSeconds;
            if (before is null || after.SaveTime > before.SaveTime) saved++;
            worstLoss = Math.Max(worstLoss, loss);
            // At most one autosave interval and a frame.
            if (loss > Autosave + 1) Fault($"run {run}: {loss:0.#} game seconds lost, more than an autosave interval");
            if (before is not null)
            {
                double span = (after.SaveTime - before.SaveTime).TotalSeconds;
                var rates = ReadRates(report);
                double played = after.Played - before.Played, awayPaid = Math.Min(Math.Max(0, span - played), 4 * 3600);
                // Play pays at most the online rate, time away at most the offline rate for at most four hours: a second payment of either shows.
                double most = (rates.Online * played + rates.Offline(awayPaid) * awayPaid) * 1.05 + 1;
                if (span < 0) Fault($"run {run}: the stored game time went back by {-span:0.#} s");
                if (after.Money + 1e-6 < before.Money) Fault($"run {run}: money fell from {before.Money:0.##} to {after.Money:0.##}");
                if (after.Money - before.Money > most)
                    Fault($"run {run}: {after.Money - before.Money:0.##} earned in {played:0.#} s of play and {awayPaid:0.#} s away, at most {most:0.##}");
                worstShare = Math.Max(worstShare, (after.Money - before.Money) / most);
                if (span > played + 60) offlinePaid++;
            }
            before = after;
            // Time away before the next start: none, a minute, or hours.
            away += random.Next(3) switch { 0 => 0, 1 => 20 + random.NextDouble() * 40, _ => random.NextDouble() * 5 * 3600 };
            if (run % 20 == 0) Console.WriteLine($"  {run} kills, {faults.Count} faults");
        }
        Console.WriteLine($"kills: {runs}, restarts that loaded: {loaded}, kills after a new autosave: {saved}, stored saves after more than a minute away: {offlinePaid}");
        Console.WriteLine($"real seconds alive: {lives:0}, worst play lost: {worstLoss:0.#} game seconds (autosave every {Autosave} s), money at the end: {before?.Money:0}");
        Console.WriteLine($"most earned between two kills against the most the income could pay: {worstShare * 100:0}%");
        Console.WriteLine(faults.Count == 0 ? "no faults" : $"{faults.Count} faults");
        return faults.Count == 0 ? 0 : 1;
    }
}
