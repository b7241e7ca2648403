/*
 * Plays the game with random input over a range of seeds and start states and turns the faults
 * found into an exit code. Command reads the options and hands them to Run, which works out the
 * start states, gives each game its share of the actions and plays one Monkey per seed and state.
 * A fault in one game does not stop the ones after it; the totals are summed up at the end.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Pelora.DevTools;

namespace Pelora.Tools;

/// <summary>Lets the monkey loose on new, middle and late games, seed after seed, and fails on the first fault.</summary>
public static class MonkeyVerb
{
    public static Command Command()
    {
        var actions = new Option<long>("--actions") { Description = "Actions in all, shared out over the seeds and start states", DefaultValueFactory = _ => 30_000 };
        var seed = new Option<int>("--seed") { Description = "The first seed", DefaultValueFactory = _ => 1 };
        var seeds = new Option<int>("--seeds") { Description = "How many seeds, from the first on", DefaultValueFactory = _ => 1 };
        var start = new Option<string>("--start") { Description = "new, middle, late or all", DefaultValueFactory = _ => "all" };
        var trace = new Option<bool>("--trace") { Description = "Print every action as it is played" };
        var command = new Command("monkey", "Play the game headless with seeded random input and check it after every action") { actions, seed, seeds, start, trace };
        command.SetAction(parse => Run(parse.GetValue(actions), parse.GetValue(seed), parse.GetValue(seeds), parse.GetValue(start)!, parse.GetValue(trace)));
        return command;
    }

    private static int Run(long actions, int firstSeed, int seeds, string start, bool trace)
    {
        // A name that does not parse leaves an empty array, which the check below turns into the
        // usage message. Only "all" must be in small letters.
        MonkeyStart[] starts = start == "all" ? Enum.GetValues<MonkeyStart>()
            : Enum.TryParse<MonkeyStart>(start, ignoreCase: true, out var one) ? [one] : [];
        if (starts.Length == 0 || seeds < 1 || actions < 1)
        {
            Console.Error.WriteLine("--start is new, middle, late or all; --seeds and --actions are at least 1");
            // 2 means bad options; 1, at the end, means faults were found.
            return 2;
        }
        // The actions shared out over the games, the first ones taking what does not divide.
        int games = seeds * starts.Length, game = 0;
        // Each call moves on to the next game, so call it just once per game. 10 actions over 3
        // games come out as 4, 3 and 3.
        long Share() => actions / games + (game++ < actions % games ? 1 : 0);
        var clock = Stopwatch.StartNew();
        long played = 0;
        var kinds = new SortedDictionary<string, long>(StringComparer.Ordinal);
        var faults = new List<string>();
        for (int s = firstSeed; s < firstSeed + seeds; s++)
            foreach (var state in starts)
            {
                using var monkey = new Monkey(AppContext.BaseDirectory, s, state) { Trace = trace ? Console.Out : null };
                long before = played;
                monkey.Play(Share(), m => Console.WriteLine(Line($"{state} seed {s}: {m.Actions} actions, {m.Seconds / 3600:0.0} h of play, {before + m.Actions} in all, {clock.Elapsed.TotalSeconds:0} s")));
                // Adds what the monkey reports as played, not the share handed out.
                played += monkey.Actions;
                foreach (var (kind, n) in monkey.Played) kinds[kind] = kinds.GetValueOrDefault(kind) + n;
                faults.AddRange(monkey.Faults);
                foreach (var fault in monkey.Faults) Console.Error.WriteLine(fault);
                Console.WriteLine(Line($"{state} seed {s}: {monkey.Actions} actions, {monkey.Seconds / 3600:0.0} h of play, {(monkey.Faults.Count == 0 ? "no fault" : $"{monkey.Faults.Count} faults")}"));
            }
        Console.WriteLine(Line($"{played} actions over {seeds} seeds and {starts.Length} start states in {clock.Elapsed.TotalSeconds:0} s, {faults.Count} faults"));
        Console.WriteLine("  " + string.Join(", ", kinds.Select(k => Line($"{k.Key} {k.Value}"))));
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Taking a FormattableString puts off the formatting until here, so decimals get a point
    /// whatever the machine's culture.
    /// </summary>
    private static string Line(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
