/*
 * Adds a "simulate" command that plays the economy simulator through the cities and turns the
 * outcome into a process exit code. The parsed options choose between a headless run, stepped
 * frame by frame and then summarised, and a run in a desktop window. Both boot an engine and call
 * Place from the boot callback, which hands back the EconomyTester whose Finished flag decides
 * success.
 */
using System.CommandLine;
using System.Globalization;
using Pelora.Desktop;
using Pelora.DevTools;
using Pelora.Host;

namespace Pelora.Tools;

/// <summary>Runs the economy simulator over the cities, without a window or in one with its figures on screen.</summary>
public static class SimulateVerb
{
    public static Command Command()
    {
        var setup = new Option<bool>("--setup") { Description = "Write the building tables and thresholds while playing (they are not saved)" };
        var window = new Option<bool>("--window") { Description = "Play in a window with the run's figures on screen" };
        var noPrestige = new Option<bool>("--no-prestige") { Description = "Never take the simulator's own prestige" };
        var seed = new Option<int>("--seed") { Description = "The seed of the random draws", DefaultValueFactory = _ => 1 };
        var command = new Command("simulate", "Play every city with the economy simulator and print a summary of each") { setup, window, noPrestige, seed };
        command.SetAction(parse => parse.GetValue(window)
            ? RunWindow(parse.GetValue(setup), parse.GetValue(noPrestige))
            : Report(RunHeadless(parse.GetValue(setup), parse.GetValue(noPrestige), parse.GetValue(seed), progress: true)));
        return command;
    }

    /// <summary>Places the simulator in the persistent scene before any other component wakes.</summary>
    public static EconomyTester Place(Engine engine, bool setup, bool noPrestige, bool ui = false)
    {
        var node = engine.Scenes.Persistent.Add("economy-tester");
        var tester = node.AddComponent(new EconomyTester { SetupData = setup, NoPrestige = noPrestige });
        if (ui) EconomyTesterUI.Build(node);
        return tester;
    }

    public sealed record Result(EconomyTester Tester, List<string> Errors, bool Finished);

    /// <summary>A whole run on a scratch store; <paramref name="beforeRun"/> may change the loaded tables first.</summary>
    public static Result RunHeadless(bool setup, bool noPrestige, int seed, bool progress, Action<Engine>? beforeRun = null)
    {
        // Assigned inside the afterBoot callback, so the loop below relies on that callback having
        // run by the time Start returns.
        EconomyTester tester = null!;
        using var game = HeadlessGame.Start(AppContext.BaseDirectory, seed, afterBoot: e =>
        {
            // Runs ahead of Place so that the tester is added to an engine whose tables already
            // carry the caller's changes.
            beforeRun?.Invoke(e);
            tester = Place(e, setup, noPrestige);
        });
        int reported = 0;
        // Bounds a run that never finishes: 400,000 steps of 1/60 s are about 6,667 s, or 111
        // minutes, of stepped time. Hitting the limit leaves Finished false, which Report turns
        // into exit code 1.
        const int maxFrames = 400_000;
        for (int frame = 0; frame < maxFrames && !tester.Finished && !game.Errors.Any(); frame++)
        {
            game.Step(1.0 / 60);
            // The reported index persists across frames, so each city prints once, even when
            // several complete in one step.
            if (progress)
                for (; reported < tester.CitiesDone.Count; reported++)
                {
                    var c = tester.CitiesDone[reported];
                    Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-16} done after {1,7:0.0} simulated minutes (prestige x{2:0.##})", c.Name, c.Minutes, c.PrestigeMultiplier));
                }
        }
        // The errors are copied into a list before the using declaration disposes the game on
        // return.
        return new Result(tester, game.Errors.ToList(), tester.Finished);
    }

    private static int Report(Result result)
    {
        foreach (var e in result.Errors) Console.Error.WriteLine("error: " + e);
        if (!result.Finished) Console.Error.WriteLine("The run did not reach the last city.");
        if (result.Errors.Count > 0 || !result.Finished) return 1;
        // Minutes are summed and divided by 60 for printing, so cities of 50 and 40 minutes show
        // as 1.5 hours.
        double total = result.Tester.CitiesDone.Sum(c => c.Minutes);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} cities played in {1:0.0} simulated hours.", result.Tester.CitiesDone.Count, total / 60));
        return 0;
    }

    private static int RunWindow(bool setup, bool noPrestige)
    {
        // A fresh GUID gives each run its own data directory, so no state carries over from an
        // earlier one.
        var data = Path.Combine(Path.GetTempPath(), "pelora-simulate-" + Guid.NewGuid().ToString("N"));
        EconomyTester tester = null!;
        // The block form disposes the host before the directory is deleted below.
        using (var host = DesktopHost.Create(new DesktopOptions
        {
            DataDir = data,
            Size = (1200, 900),
            EchoLog = true,
            Boot = e =>
            {
                Scenes.GameStart.Boot(e, new Scenes.GameOptions());
                tester = Place(e, setup, noPrestige, ui: true);
            },
        }))
        {
            host.Run();
        }
        // An IOException here leaves the directory behind without affecting the exit code; other
        // exception types still propagate.
        try { Directory.Delete(data, recursive: true); }
        catch (IOException) { }
        return tester.Finished ? 0 : 1;
    }
}
