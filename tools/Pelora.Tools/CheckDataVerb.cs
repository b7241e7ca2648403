/*
 * Sets up an engine with in-memory preferences and log, then runs the checks in turn, printing a
 * verdict and the problems under each; the exit code is 0 only when none were found.
 */
using System.CommandLine;
using Pelora.Host.Platform;

namespace Pelora.Tools;

/// <summary>Runs every data check on the shipped tables and maps; fails when any finds a problem.</summary>
public static class CheckDataVerb
{
    public static Command Command()
    {
        var command = new Command("check-data", "Check the shipped design tables and maps for faults a player would meet");
        command.SetAction(_ => Run());
        return command;
    }

    private static int Run()
    {
        // Resources come from the tool's own folder, so the working directory does not matter.
        using var engine = new Host.Engine(new Platform
        {
            Clocks = new ManualClocks(),
            Preferences = new MemoryPreferences(),
            Log = new MemoryLog(),
            Resources = new FolderResources(AppContext.BaseDirectory),
        }, 1);
        int problems = 0;
        foreach (var check in DataChecks.All)
        {
            List<string> found;
            // ToList inside the try also catches a check that throws while listing; that counts as
            // one problem and the remaining checks still run.
            try { found = check.Run().ToList(); }
            catch (Exception e) { found = [$"the check failed: {e.Message}"]; }
            Console.WriteLine($"{(found.Count == 0 ? "ok    " : "FAILED")} {check.Name}");
            foreach (var p in found) Console.WriteLine("       " + p);
            problems += found.Count;
        }
        Console.WriteLine(problems == 0 ? "The data holds." : $"{problems} problems found.");
        return problems == 0 ? 0 : 1;
    }
}
