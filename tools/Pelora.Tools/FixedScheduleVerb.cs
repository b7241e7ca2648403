using System.CommandLine;
using Pelora.DevTools;
using Pelora.DevTools.FixedSchedule;
using Pelora.Host;
using Pelora.Host.Platform;

namespace Pelora.Tools;

/// <summary>Runs the older, fixed-schedule balancing tool over the first city and the next, and prints its log.</summary>
public static class FixedScheduleVerb
{
    public static Command Command()
    {
        var setup = new Option<bool>("--setup") { Description = "Price and size the buildings at fixed minutes while playing (the tables are not saved)" };
        var command = new Command("fixed-schedule", "Play the first city and the next with the fixed-schedule setuper and print its log") { setup };
        command.SetAction(parse => Run(parse.GetValue(setup), Console.Out, Console.Error));
        return command;
    }

    /// <summary>A city that takes longer than this many frames (quarter minutes) is taken as stuck.</summary>
    public const int MaxFrames = 40_000;

    public static int Run(bool setup, TextWriter output, TextWriter error, int maxFrames = MaxFrames)
    {
        EconomySetuper setuper = null!;
        using var game = HeadlessGame.Start(AppContext.BaseDirectory, afterBoot: e =>
            setuper = e.Scenes.Persistent.Add("economy-setuper").AddComponent(new EconomySetuper { SetupData = setup }));
        int printed = 0, errors = 0;
        void Print()
        {
            for (; printed < setuper.Lines.Count; printed++) output.WriteLine(setuper.Lines[printed]);
        }
        // A debug break ends the city's run; here it marks the place in the log where a developer would look.
        setuper.DebugBreak += _ =>
        {
            Print();
            output.WriteLine("-- debug break: " + Economy.CityManager.instance.CurrentCity.Name + " is done --");
        };

        for (int frame = 0; frame < maxFrames && !setuper.Finished; frame++)
        {
            game.Step(1.0 / 60);
            Print();
            foreach (var line in game.Log.Lines.Skip(errors).Where(l => l.Level == LogLevel.Error)) error.WriteLine("error: " + line.Message);
            errors = game.Log.Lines.Count;
            if (game.Errors.Any()) return 1;
        }
        if (!setuper.Finished)
        {
            error.WriteLine($"The setuper did not finish its two cities within {maxFrames} frames.");
            return 1;
        }
        return 0;
    }
}
