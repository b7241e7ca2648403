using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Pelora.Desktop;
using Pelora.Desktop.Files;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Foundation.Persistence;
using Pelora.Host.Platform;
using Pelora.LivingCity;
using Pelora.UI;

namespace Pelora.Tools;

/// <summary>
/// Kills the real game in its window at random moments and starts it again, many times over, and checks each
/// restart from outside through the game's own loader: it loads without damage, loses at most the play since the
/// last autosave, never earns more than the income could have paid for the game time it has seen, holds every
/// building it paid for and has paid for every building it holds, keeps its gold, and houses no more citizens than
/// its houses hold. The game spends what it earns, leaves time away waiting in its panel past autosaves, and some
/// lives end by a kill just after a move to the next city or a prestige.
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

    /// <summary>What a life does besides playing: nothing more, a move to the next city, or a prestige.</summary>
    private enum Plan { Play, Move, Prestige }

    private static int Child(string args)
    {
        var a = args.Split(',');
        string data = a[0], report = a[1];
        long epoch = long.Parse(a[2], CultureInfo.InvariantCulture);
        double speed = double.Parse(a[3], CultureInfo.InvariantCulture), away = double.Parse(a[4], CultureInfo.InvariantCulture);
        var random = new Random(int.Parse(a[5], CultureInfo.InvariantCulture));
        var plan = Enum.Parse<Plan>(a[6]);
        // Game seconds the time away waits in its panel before it is collected; below 0, never in this life.
        double patience = double.Parse(a[7], CultureInfo.InvariantCulture);
        string ledger = a[8];
        var clocks = new FastClocks(epoch, speed, away);
        using var host = DesktopHost.Create(new DesktopOptions { DataDir = data, Size = (480, 360), Clocks = clocks });
        var clock = Stopwatch.StartNew();
        double last = 0, nextLook = 0, panelSeen = -1, stepAt = 0.5 + random.NextDouble() * 3;
        var best = ReadRates(report);
        bool ready = false, stepped = false, toldAway = false;
        GameManager? city = null;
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
            if (game != city)
            {
                // A city up, at the start or after a move or a prestige.
                city = game;
                if (Pelora.Tutorials.Tutorial.Instance is { } tutorial) tutorial.DisableTutorial();
                if (IslandMap.Instance is { MapActive: true } map) map._closeButton.Click();
                if (HousesManager.Instance.Houses.Count(h => h.Built) == 0) BuildFirstStreet(ledger);
            }
            if (!ready)
            {
                ready = true;
                Console.WriteLine("ready " + JEVTime.Instance.UTCNow.Ticks.ToString(CultureInfo.InvariantCulture));
            }
            if (!toldAway && OfflineManager.Instance is { WaitindToCollect: true } waiting)
            {
                // The pay of the time away, for the parent to find in the store once a save has come.
                toldAway = true;
                Console.WriteLine("away " + waiting.Money.ToString("R", CultureInfo.InvariantCulture));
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
            if (plan != Plan.Play && !stepped && now >= stepAt)
            {
                // The parent kills the game a moment after this line, while the step's writes and load go on.
                stepped = true;
                Console.WriteLine("step " + JEVTime.Instance.UTCNow.Ticks.ToString(CultureInfo.InvariantCulture));
                if (plan == Plan.Move) CityManager.instance.LoadNextCityHack();
                else PrestidgeManager.instance.Prestige();
                continue;
            }
            if (now >= nextLook)
            {
                nextLook = now + random.NextDouble();
                var offline = host.Engine.Scenes.Loaded.Append(host.Engine.Scenes.Persistent).SelectMany(s => s.FindAll<OfflineIncomePanel>()).FirstOrDefault();
                if (offline is { Active: true })
                {
                    if (panelSeen < 0) panelSeen = now;
                    if (patience >= 0 && (now - panelSeen) * speed >= patience) offline._collectButton.Click();
                }
                else if (BuildingPanel.Instance is { Active: true } panel) panel.Hide();
                else if (random.Next(3) > 0)
                {
                    for (int kind = 0; kind < Kinds.Length; kind++) BuyNext(ledger, kind);
                }
                else BuildingPanel.Instance?.ShowHouse(random.Next(HousesManager.Instance.Houses.Count(h => h.Built)));
            }
            Thread.Sleep(15);
        }
    }

    private static void BuildFirstStreet(string ledger)
    {
        for (int i = 0; i < 4; i++) BuyNext(ledger, 0);
        for (int i = 0; i < 2; i++) BuyNext(ledger, 1);
        for (int i = 0; i < 2; i++) BuyNext(ledger, 2);
        HousesManager.Instance.AddPeople(40, 0);
        SaveManager.Instance.Save();
    }

    private static readonly string[] Kinds = ["house", "store", "car"];

    /// <summary>
    /// Buys the next house, store or car into a free plot when the money is there. The price, and a house's room,
    /// go to the ledger before the purchase, so that the parent can tell what every stored building cost.
    /// </summary>
    private static void BuyNext(string ledger, int kind)
    {
        var (items, plots) = kind switch
        {
            0 => (HousesManager.Instance.Houses.Cast<BuildingData>().ToList(), BuildingsManager.Instance.HouseBuildings.Select(p => p.BuildingId)),
            1 => (BusinessesManager.Instance.Businesses.Cast<BuildingData>().ToList(), BuildingsManager.Instance.BusinessBuildings.Select(p => p.BuildingId)),
            _ => (VehiclesManager.Instance.Vehicles.Cast<BuildingData>().ToList(), BuildingsManager.Instance.VehiclesObjects.Select(p => p.BuildingId)),
        };
        if (items.FirstOrDefault(i => !i.Built) is not { } next || GameManager.instance.Money < next.BuildCostReduced) return;
        var used = items.Where(i => i.Built).Select(i => i.BuildingId).ToHashSet();
        if (plots.Where(p => !used.Contains(p)).Cast<int?>().FirstOrDefault() is not { } plot) return;
        var line = string.Join(' ', Kinds[kind], PrestidgeManager.instance.Prestiges, CityManager.instance.CurrentCity.ID, next.ID,
            next.BuildCostReduced.ToString("R", CultureInfo.InvariantCulture), next.Capacity.ToString("R", CultureInfo.InvariantCulture));
        File.AppendAllText(ledger, line + "\n");
        bool bought = kind switch
        {
            0 => HousesManager.Instance.BuildHouse(plot),
            1 => BusinessesManager.Instance.BuildBusiness(plot),
            _ => VehiclesManager.Instance.BuildVehicle(plot),
        };
        if (!bought) throw new InvalidOperationException($"A {Kinds[kind]} the money was there for was not bought.");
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

    /// <summary>
    /// What the store holds: the figures compared, the buildings of the current city by kind and ID, and the
    /// citizens of its houses.
    /// </summary>
    private sealed record Stored(double Money, double CityEarnings, double Lifetime, int Gold, int Prestiges, int City, DateTime SaveTime, double Played, bool Damaged,
        (string Kind, int Id)[] Built, double Citizens)
    {
        public (int, int) CityLife => (Prestiges, City);
    }

    /// <summary>What the ledger says a building cost, and a house's room, by prestige count, city, kind and ID; the last line of each wins.</summary>
    private static Dictionary<(int, int, string, int), (double Price, double Room)> ReadLedger(string path)
    {
        var ledger = new Dictionary<(int, int, string, int), (double, double)>();
        if (!File.Exists(path)) return ledger;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Split(' ') is not [var kind, var p, var c, var id, var price, var room]) continue;
            int I(string t) => int.Parse(t, CultureInfo.InvariantCulture);
            double D(string t) => double.Parse(t, CultureInfo.InvariantCulture);
            ledger[(I(p), I(c), kind, I(id))] = (D(price), D(room));
        }
        return ledger;
    }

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
            object? Record(string n) => list.FirstOrDefault(r => r.Name == n)?.Data;
            double Number(string n) => Record(n) switch { double d => d, int i => i, _ => 0 };
            var houses = Record("HousesSave") as List<HouseSave> ?? [];
            var built = houses.Where(h => h.Built).Select(h => ("house", h.Key))
                .Concat((Record("BusinessesSave") as List<BuildingObjectSave> ?? []).Where(b => b.Value).Select(b => ("store", b.Key)))
                .Concat((Record("VehiclesSave") as List<BuildingObjectSave> ?? []).Where(v => v.Value).Select(v => ("car", v.Key)))
                .ToArray();
            return new Stored(Number("Money"), Number("CityEarnings"), Number("LifetimeEarnigns"), (int)Number("Gold"), (int)Number("Prestiges"), (int)Number("CurrentCityID"),
                times.SaveJEVTime, Number("TimePlayed"), damaged, built, houses.Where(h => h.Built).Sum(h => h.People));
        }
        finally
        {
            Directory.Delete(look, true);
        }
    }

    private static int Parent(int runs, int seed, double speed, string dir)
    {
        var random = new Random(seed);
        string data = Path.Combine(dir, "data"), report = Path.Combine(dir, "rate.txt"), ledgerPath = Path.Combine(dir, "ledger.txt");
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
        int saved = 0, offlinePaid = 0, loaded = 0, steps = 0, stepsStored = 0, bought = 0, awayChecked = 0, awayDecisive = 0;
        double worstLoss = 0, lives = 0, worstShare = 0, worstMismatch = 0;
        int? gold = null;
        var plans = new Dictionary<string, int>();
        Console.WriteLine($"Killing the game {runs} times, seed {seed}, time {speed}x, data in {data}");
        for (int run = 1; run <= runs; run++)
        {
            long logStart = File.Exists(Path.Combine(data, "pelora.log")) ? new FileInfo(Path.Combine(data, "pelora.log")).Length : 0;
            // Most lives only play; some end just after a move or a prestige. The time away waits in its panel for a
            // moment, past an autosave or two, or until the kill.
            var plan = random.Next(10) switch { < 8 => Plan.Play, < 9 => Plan.Move, _ => Plan.Prestige };
            double patience = random.Next(3) switch { 0 => random.NextDouble() * 5, 1 => 35 + random.NextDouble() * 50, _ => -1 };
            string kind = plan + (patience < 0 ? ", panel left" : patience > Autosave ? ", panel past an autosave" : "");
            plans[kind] = plans.GetValueOrDefault(kind) + 1;
            var start = new ProcessStartInfo(tool, toolArgs + "crashes --child " + string.Join(',', data, report, epoch.ToString(CultureInfo.InvariantCulture),
                speed.ToString("R", CultureInfo.InvariantCulture), away.ToString("R", CultureInfo.InvariantCulture), (seed * 1000 + run).ToString(CultureInfo.InvariantCulture),
                plan, patience.ToString("R", CultureInfo.InvariantCulture), ledgerPath))
            { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var child = Process.Start(start)!;
            // The sound library's complaints about a machine without a sound card.
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            long readyTicks = 0, lastTicks = 0;
            using var ready = new ManualResetEventSlim();
            using var stepped = new ManualResetEventSlim();
            double awayPay = 0;
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data?.Split(' ') is ["away", var pay]) Interlocked.Exchange(ref awayPay, double.Parse(pay, CultureInfo.InvariantCulture));
                if (e.Data?.Split(' ') is not [var line, var ticks] || !long.TryParse(ticks, CultureInfo.InvariantCulture, out long t)) return;
                Interlocked.Exchange(ref lastTicks, t);
                if (line == "step") stepped.Set();
                if (line != "ready") return;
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
            // A life that leaves the panel waiting lasts long enough, often, for an autosave to come first.
            double life = patience is < 0 or > Autosave ? 0.5 + random.NextDouble() * 9 : 0.2 + random.NextDouble() * random.NextDouble() * 8;
            var alive = Stopwatch.StartNew();
            if (plan == Plan.Play) Thread.Sleep(TimeSpan.FromSeconds(life));
            else if (stepped.Wait(TimeSpan.FromSeconds(20)))
            {
                // Within the step's writes and the load of the city it asked for.
                steps++;
                Thread.Sleep(random.Next(0, 250));
            }
            else Fault($"run {run}: the {plan} never came");
            lives += alive.Elapsed.TotalSeconds;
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
            if (before is not null && after.CityLife != before.CityLife) stepsStored++;

            // Every stored building was paid for, and every payment stored holds its building: what the city earned
            // less the money left is what its buildings cost.
            var ledger = ReadLedger(ledgerPath);
            double spent = 0;
            foreach (var (what, id) in after.Built)
            {
                if (ledger.TryGetValue((after.Prestiges, after.City, what, id), out var cost)) spent += cost.Price;
                else Fault($"run {run}: a stored {what} {id} that was never bought");
            }
            bought = Math.Max(bought, after.Built.Length);
            double mismatch = after.CityEarnings - after.Money - spent;
            worstMismatch = Math.Max(worstMismatch, Math.Abs(mismatch));
            if (Math.Abs(mismatch) > 1e-9 * Math.Max(1, after.CityEarnings) + 1e-6)
                Fault($"run {run}: the city earned {after.CityEarnings:0.##} and holds {after.Money:0.##}, but its buildings cost {spent:0.##}");
            // Nothing in these lives earns or spends gold, and no house holds more than its room.
            gold ??= after.Gold;
            if (after.Gold != gold) Fault($"run {run}: gold went from {gold} to {after.Gold}");
            double room = after.Built.Where(b => b.Kind == "house").Sum(b => ledger.TryGetValue((after.Prestiges, after.City, "house", b.Id), out var c) ? c.Room : 0);
            if (after.Citizens > room + 1e-6) Fault($"run {run}: {after.Citizens:0.#} citizens in houses with room for {room:0.#}");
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
                double earned = after.Lifetime - before.Lifetime;
                if (earned < -1e-6) Fault($"run {run}: the money earned in all fell from {before.Lifetime:0.##} to {after.Lifetime:0.##}");
                if (earned > most)
                    Fault($"run {run}: {earned:0.##} earned in {played:0.#} s of play and {awayPaid:0.#} s away, at most {most:0.##}");
                worstShare = Math.Max(worstShare, earned / most);
                // Once a save has come in this life, the time away that waited in the panel is in the store, collected or not.
                double pay = Interlocked.CompareExchange(ref awayPay, 0, 0);
                if (plan == Plan.Play && pay > 0 && after.SaveTime > before.SaveTime)
                {
                    awayChecked++;
                    // Decisive when the pay is more than all that play could have earned meanwhile.
                    if (pay > rates.Online * played) awayDecisive++;
                    if (earned < pay * 0.999) Fault($"run {run}: {pay:0.##} of time away waited in the panel, but the store holds only {earned:0.##} more earned");
                }
                // Citizens come by births and invitations; a runner who gives up goes home, so a few may go.
                if (after.CityLife == before.CityLife && after.Citizens < before.Citizens * 0.9 - 3)
                    Fault($"run {run}: citizens fell from {before.Citizens:0.#} to {after.Citizens:0.#}");
                if (span > played + 60) offlinePaid++;
            }
            before = after;
            // Time away before the next start: none, a minute, or hours.
            away += random.Next(3) switch { 0 => 0, 1 => 20 + random.NextDouble() * 40, _ => random.NextDouble() * 5 * 3600 };
            if (run % 20 == 0) Console.WriteLine($"  {run} kills, {faults.Count} faults");
        }
        Console.WriteLine($"kills: {runs}, restarts that loaded: {loaded}, kills after a new autosave: {saved}, stored saves after more than a minute away: {offlinePaid}");
        Console.WriteLine("lives: " + string.Join(", ", plans.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}")));
        Console.WriteLine($"lives whose time away waited in the panel and was stored by a save in that life: {awayChecked}, of which its pay outweighed all play: {awayDecisive}");
        Console.WriteLine($"kills within 0.25 s of a move or a prestige: {steps}, of which the store held the new city: {stepsStored}");
        Console.WriteLine($"real seconds alive: {lives:0}, worst play lost: {worstLoss:0.#} game seconds (autosave every {Autosave} s), money at the end: {before?.Money:0}, earned in all: {before?.Lifetime:0}");
        Console.WriteLine($"most earned between two kills against the most the income could pay: {worstShare * 100:0}%");
        Console.WriteLine($"most buildings stored: {bought}, worst gap between what was paid and what is built: {worstMismatch:0.######}; gold held throughout: {gold}");
        Console.WriteLine(faults.Count == 0 ? "no faults" : $"{faults.Count} faults");
        return faults.Count == 0 ? 0 : 1;
    }
}
