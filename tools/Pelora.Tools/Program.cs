using System.CommandLine;

namespace Pelora.Tools;

/// <summary>The command line for designers and developers; players never need it.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("Tools for Pelora's designers and developers.");
        foreach (var verb in Verbs.All) root.Subcommands.Add(verb());
        return root.Parse(args).Invoke();
    }
}

/// <summary>Every verb of the tool, one factory each.</summary>
public static class Verbs
{
    public static readonly List<Func<Command>> All =
    [
        ScreenshotsVerb.Command,
        SimulateVerb.Command,
        GenerateTablesVerb.Command,
        PacingVerb.Command,
        CheckDataVerb.Command,
        DownloadVerb.Command,
        FixedScheduleVerb.Command,
        MonkeyVerb.Command,
        CrashesVerb.Command,
        BenchVerb.Command,
    ];
}
