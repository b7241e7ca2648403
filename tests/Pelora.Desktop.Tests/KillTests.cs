/*
 * Starts the game four times on one data folder and kills it each time shortly after its window is
 * minimised. Start launches the process, LogText and Count tell when it has loaded its city, and
 * Stored reads what the kill left behind. Each round compares the stored game time with that of
 * the round before, so the rounds depend on their order and on sharing the folder.
 */
using System.Diagnostics;
using Pelora.Desktop.Files;
using Pelora.Foundation;
using Pelora.Foundation.Persistence;
using Pelora.Host.Platform;

namespace Pelora.Desktop.Tests;

/// <summary>The real program killed at moments around its flushes: each start finds a whole game where the last one left it.</summary>
[Collection("display")]
public sealed class KillTests(VirtualDisplay display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("pelora-kill-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Empty until the game has made its log, so the wait for loading can poll from the first
    /// moment.
    /// </summary>
    private string LogText => File.Exists(Path.Combine(_data, "pelora.log")) ? File.ReadAllText(Path.Combine(_data, "pelora.log")) : "";

    private static int Count(string text, string line) => text.Split('\n').Count(l => l.EndsWith(line, StringComparison.Ordinal));

    private Process Start()
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "pelora"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in (string[])["--data-dir", _data, "--size", "480x360"]) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display.Name;
        info.Environment.Remove("WAYLAND_DISPLAY");
        var p = Process.Start(info)!;
        // Both pipes are read and the text dropped, because a full pipe would block the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>What the store holds, read by the game's own loader from a copy: the clock record's game time, and whether it read as damaged.</summary>
    private (DateTime? Saved, bool Damaged) Stored()
    {
        // The loader works on a copy, so that nothing it does to a damaged file can change the
        // folder the next run starts from.
        var look = Directory.CreateTempSubdirectory("pelora-look-").FullName;
        try
        {
            foreach (var name in (string[])["preferences.json", "preferences.json.bak"])
                if (File.Exists(Path.Combine(_data, name))) File.Copy(Path.Combine(_data, name), Path.Combine(look, name));
            var log = new MemoryLog();
            var prefs = new JsonPreferences(Path.Combine(look, "preferences.json"), log);
            if (prefs.HasKey(SaveManager.SAVE_KEY)) SaveManager.LoadFromBytes(Convert.FromBase64String(prefs.GetString(SaveManager.SAVE_KEY)));
            DateTime? saved = prefs.HasKey(JEVTime.SAVE_TIME_KEY)
                ? SaveFormat.Read<JEVTime.SaveTimes>(Convert.FromBase64String(prefs.GetString(JEVTime.SAVE_TIME_KEY))).SaveJEVTime
                : null;
            // Whatever the loader logs counts as damage, at any level: a good store is expected to
            // be read in silence.
            return (saved, log.Lines.Count > 0);
        }
        finally
        {
            Directory.Delete(look, true);
        }
    }

    [Fact]
    public void Killed_while_it_stores_the_game_or_just_after_it_starts_again_whole()
    {
        display.Require();
        // The fixed seed gives the same sequence of delays each time the test runs.
        var random = new Random(5);
        DateTime? last = null;
        int advanced = 0;
        for (int run = 1; run <= 4; run++)
        {
            using var game = Start();
            // The log grows across the runs, so run 3 has loaded once the line is there three
            // times. A game that exits early also ends the wait, and the assertion below reports
            // it.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (Count(LogText, "SaveManager.Load") < run && DateTime.UtcNow < deadline && !game.HasExited) Thread.Sleep(100);
            Assert.True(Count(LogText, "SaveManager.Load") == run, $"start {run} did not load the city");
            var window = display.FindWindow(game.Id);
            Thread.Sleep(random.Next(200, 1500));
            // Minimising stores the game at once; the kill follows it by a moment that may fall inside the write.
            display.XDo($"windowminimize --sync {window}");
            Thread.Sleep(random.Next(0, 600));
            // The last kill waits for the store, so that at least one comes after a write has landed.
            var stored = DateTime.UtcNow.AddSeconds(10);
            while (run == 4 && Stored().Saved <= last && DateTime.UtcNow < stored) Thread.Sleep(20);
            game.Kill();
            // The files must have stopped changing before they are read.
            game.WaitForExit();

            var (saved, damaged) = Stored();
            Assert.False(damaged, $"run {run}: the store read as damaged");
            Assert.NotNull(saved);
            // An equal time passes, because the kill may come before the new write has landed; the
            // earlier state must then still be there.
            Assert.True(last is null || saved >= last, $"run {run}: stored game time went back from {last:O} to {saved:O}");
            // Counts from the second run on, as the first has nothing to be compared with.
            if (last is not null && saved > last) advanced++;
            last = saved;
        }

        var log = LogText;
        Assert.DoesNotContain(log.Split('\n'), l => l.Contains(" ERROR ", StringComparison.Ordinal) || l.Contains("damaged", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(4, Count(log, "SaveManager.Load"));
        Assert.True(advanced >= 1, $"only {advanced} kills came after a store");
    }
}
