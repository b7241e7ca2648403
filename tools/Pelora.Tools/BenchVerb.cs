/*
 * Measures speed by running parts of the tool in child processes and judging their figures in the
 * parent. Run starts the empty-window children, then the launch children, then one long game
 * child, one after another. Child reads each one's marked, tab-separated output lines into a
 * Result, or gives null when the process fails. Run then turns medians and the game's figures into
 * rows, each with a target and a direction, and the exit code is 0 only if no judged row missed
 * and no child logged an error.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;

namespace Pelora.Tools;

/// <summary>
/// The speed figures of the real window, each beside its target. The launches and the empty window run in
/// processes of their own, so that each starts cold and owns its memory; everything else is one game.
/// </summary>
public static class BenchVerb
{
    public static Command Command()
    {
        var quick = new Option<bool>("--quick") { Description = "Shorter stretches and fewer repeats: the same figures, rougher" };
        var phase = new Option<string>("--phase") { Description = "Run one part in this process and print its raw figures", Hidden = true };
        var command = new Command("bench", "Measure the speed figures of the real window beside their targets; fails on a miss") { quick, phase };
        // The hidden option decides the role of the process: with a phase given it is a child and
        // only prints raw figures, without one it is the parent that starts the children and
        // judges.
        command.SetAction(parse => parse.GetValue(phase) is { } p ? BenchPhases.Run(p, parse.GetValue(quick)) : Run(parse.GetValue(quick)));
        return command;
    }

    private static int Run(bool quick)
    {
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";
        Console.WriteLine($"Pelora bench{(quick ? " (quick)" : "")}: {Environment.ProcessorCount} cores, load {load}");

        int launches = quick ? 2 : 5;
        // ToList runs the children here, one at a time. Left lazy, the query would start new
        // processes on every later enumeration, and these results are read several times.
        var empty = Enumerable.Range(0, launches).Select(_ => Child("empty", quick)).ToList();
        var city = Enumerable.Range(0, launches).Select(_ => Child("launch", quick)).ToList();
        var game = Child("game", quick);
        var all = empty.Concat(city).Append(game);
        // A null stands for a child that failed. Leaving here is what makes the null-forgiving
        // reads below hold.
        if (all.Any(r => r is null)) return 1;

        string renderer = game!.Text.GetValueOrDefault("renderer", "unknown");
        // These are Mesa's software rasterisers. The flag becomes Judged for the two rows that
        // pass it, so on another renderer they are printed but cannot miss; the other rows count
        // either way.
        bool software = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
        Console.WriteLine($"Renderer: {renderer}{(software ? " (software)" : " (not the software renderer: its figures are not judged)")}");
        Console.WriteLine($"Window {game.Text.GetValueOrDefault("window")}, shadows {game.Text.GetValueOrDefault("shadows")}, render scale {game.Numbers.GetValueOrDefault("scale")}");
        Console.WriteLine();

        // Throws when the key is absent, unlike the defaulted reads above, so the game part must
        // print every key used in the rows.
        double G(string key) => game.Numbers[key];
        double emptyFirstFrame = Median(empty.Select(r => r!.Numbers["first-frame-ms"]));
        double emptyRss = Median(empty.Select(r => r!.Numbers["rss-mb"]));
        // The scripted wait is taken off within each launch before the median, so a launch is only
        // ever paired with its own wait.
        double cityLaunch = Median(city.Select(r => r!.Numbers["playable-ms"] - r.Numbers["scripted-ms"]));

        // Each value is already in its row's unit and compared directly with the target: 1.5 ms of
        // work in a 30 ms frame gives 5 against 10 %. A zero divisor gives infinity or NaN, which
        // Passes turns down.
        var rows = new List<Row>
        {
            new("busy: the game's own work in a frame", $"{G("busy-update-ms"):0.00} of {G("busy-frame-ms"):0.0} ms", 100 * G("busy-update-ms") / G("busy-frame-ms"), "%", 10, software),
            new("that work with 1,200 runners against 300", $"{G("crowd-update-ms"):0.00} against {G("busy-update-ms"):0.00} ms", G("crowd-update-ms") / G("busy-update-ms"), "×", 4.5),
            new("busy: 99th-percentile frame against the median, across an autosave and a panel", $"{G("busy-p99-ms"):0.0} against {G("busy-frame-ms"):0.0} ms, {G("autosaves"):0} autosave", G("busy-p99-ms") / G("busy-frame-ms"), "×", 2),
            new("busy: 3D draw calls, 300 and 1,200 runners", $"{G("busy-draws"):0} and {G("crowd-draws"):0}", Math.Max(G("busy-draws"), G("crowd-draws")), "", 120),
            new("first city, fully built: frames a second over its stretch", $"{G("first-frames"):0} frames in {G("first-seconds"):0.0} s", G("first-fps"), "fps", 25, software, AtLeast: true),
            new("the busy frame against that first city's", $"{G("busy-frame-ms"):0.0} against {G("first-frame-ms"):0.0} ms", G("busy-frame-ms") / G("first-frame-ms"), "×", 1.75),
            new("a quiet city: bytes allocated in a frame", $"{G("quiet-bytes"):0} B over {G("quiet-frames"):0} frames", G("quiet-bytes") / 1024, "KB", 1),
            new("busy: resident memory against empty", $"{G("busy-rss-mb"):0} against {emptyRss:0} MB", G("busy-rss-mb") / emptyRss, "×", 1.75),
            new("launch to playable city, less scripted waits, against the empty window's first frame", $"{cityLaunch:0} against {emptyFirstFrame:0} ms (median of {launches})", cityLaunch / emptyFirstFrame, "×", 3),
            new("CPU while minimised", $"{G("minimised-cpu-ms"):0} ms over {G("minimised-seconds"):0.0} s", 100 * G("minimised-cpu-ms") / (1000 * G("minimised-seconds")), "% of a core", 1, Below: true),
            new("frame work after 24 simulated hours left alone", $"{G("day-update-ms"):0.00} against {G("start-update-ms"):0.00} ms, {G("day-hours"):0} h, {G("day-gifts"):0} gifts waiting, {G("day-citizens"):0} against {G("start-citizens"):0} citizens out", G("day-update-ms") / G("start-update-ms"), "×", 1.25),
            new("live heap after 24 simulated hours left alone", $"{G("day-heap-mb"):0.0} against {G("start-heap-mb"):0.0} MB", G("day-heap-mb") / G("start-heap-mb"), "×", 1.25),
            new("frame work after city loads", $"{G("loads-update-ms"):0.00} against {G("start-update-ms"):0.00} ms, {G("loads"):0} loads, {G("loads-citizens"):0} citizens out", G("loads-update-ms") / G("start-update-ms"), "×", 1.25),
            new("live heap after city loads", $"{G("loads-heap-mb"):0.0} against {G("start-heap-mb"):0.0} MB", G("loads-heap-mb") / G("start-heap-mb"), "×", 1.25),
        };

        int misses = 0;
        Console.WriteLine($"{"figure",-86} {"measured",12} {"target",14}  {"",4}  detail");
        foreach (var row in rows)
        {
            string verdict = row.Judged ? row.Passes ? "ok" : "MISS" : "--";
            if (row.Judged && !row.Passes) misses++;
            string target = (row.AtLeast ? "≥ " : row.Below ? "< " : "≤ ") + Format(row.Target) + (row.Unit.Length > 0 ? " " + row.Unit : "");
            Console.WriteLine($"{row.Name,-86} {Format(row.Value) + (row.Unit.Length > 0 ? " " + row.Unit : ""),12} {target,14}  {verdict,4}  {row.Detail}");
        }
        Console.WriteLine();
        // The same message from several children is printed once. Errors fail the run by
        // themselves, even with no figure missed.
        foreach (var e in all.SelectMany(r => r!.Errors).Distinct()) Console.WriteLine($"error logged: {e}");
        Console.WriteLine(misses == 0 ? "All figures within their targets." : $"{misses} figure(s) missed.");
        Console.WriteLine("Rerun on a quiet machine: Xvfb :9 -screen 0 1280x1024x24 & DISPLAY=:9 openbox & DISPLAY=:9 dotnet tools/Pelora.Tools/bin/Release/net10.0/linux-x64/pelora-tools.dll bench");
        return misses == 0 && !all.Any(r => r!.Errors.Count > 0) ? 0 : 1;
    }

    /// <summary>
    /// With neither flag set the target is an upper limit that may be met exactly; Below makes it
    /// strict, and AtLeast, tested first, makes it a lower limit.
    /// </summary>
    private sealed record Row(string Name, string Detail, double Value, string Unit, double Target, bool Judged = true, bool AtLeast = false, bool Below = false)
    {
        /// <summary>
        /// The finite test matters most for AtLeast rows, where infinity would otherwise pass.
        /// </summary>
        public bool Passes => double.IsFinite(Value) && (AtLeast ? Value >= Target : Below ? Value < Target : Value <= Target);
    }

    /// <summary>
    /// Keeps about three digits: 123.4 prints as 123, 12.34 as 12.3 and 1.234 as 1.23.
    /// </summary>
    private static string Format(double v) => v.ToString(Math.Abs(v) >= 100 ? "0" : Math.Abs(v) >= 10 ? "0.0" : "0.00", CultureInfo.InvariantCulture);

    private static double Median(IEnumerable<double> values)
    {
        // Five launches give the third smallest value, two give their mean, and an empty list
        // gives NaN.
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>What one part printed: figures, texts and the errors its game logged.</summary>
    private sealed class Result
    {
        public Dictionary<string, double> Numbers { get; } = [];
        public Dictionary<string, string> Text { get; } = [];
        public List<string> Errors { get; } = [];
    }

    /// <summary>Runs one part in a fresh process of this tool, on the software renderer.</summary>
    private static Result? Child(string phase, bool quick)
    {
        var self = Environment.ProcessPath!;
        // Redirecting output and setting the environment both need the shell left out.
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the tool is its assembly; as its own program it is the executable.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(BenchVerb).Assembly.Location);
        foreach (var a in new[] { "bench", "--phase", phase }) start.ArgumentList.Add(a);
        if (quick) start.ArgumentList.Add("--quick");
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        Console.Write($"  {phase}… ");
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var result = new Result();
        string? line;
        // Reads until the child closes its output, and only then waits for exit. Waiting first
        // could hang, with the child blocked on a full pipe.
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            // At most three parts, so tabs inside a value survive in the last one. Lines without
            // the mark, such as ordinary logging, are skipped.
            var parts = line.Split('\t', 3);
            if (parts.Length < 3 || parts[0] != BenchPhases.Mark) continue;
            // Errors gather in a list; other values go to Numbers if they parse and to Text if
            // not. A repeated key keeps its last value.
            if (parts[1] == "error") result.Errors.Add(parts[2]);
            else if (double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) result.Numbers[parts[1]] = v;
            else result.Text[parts[1]] = parts[2];
        }
        process.WaitForExit();
        Console.WriteLine($"{clock.Elapsed.TotalSeconds:0} s");
        // A failed part's figures are dropped whole, even those already read.
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"bench: the {phase} part failed (exit {process.ExitCode})");
            return null;
        }
        return result;
    }
}
