/*
 * Starts the desktop game from a command line and turns the outcome into an exit code. Main checks
 * the arguments and hands them as DesktopOptions to Run, which creates the host, runs it and
 * disposes it. A bad command line gives 2, a failure to start or while running gives 1, and a
 * normal end gives 0.
 */
using System.CommandLine;
using System.Reflection;
using Pelora.Desktop.Files;

namespace Pelora.Desktop;

public static class Program
{
    /// <summary>
    /// Cuts the informational version at the first plus sign, so 1.4.0+abc gives 1.4.0; without
    /// that attribute the assembly version serves, then "0".
    /// </summary>
    public static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Program).Assembly.GetName().Version?.ToString() ?? "0";

    public static int Main(string[] args)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for preferences, saves and the log", HelpName = "DIR" };
        var cloudDir = new Option<string>("--cloud-dir") { Description = "Folder of the cloud slot, such as a synced folder", HelpName = "DIR" };
        var size = new Option<string>("--size") { Description = "Window size, such as 1200x900", HelpName = "WxH" };
        var cheats = new Option<bool>("--cheats") { Description = "Add the cheat panel and the game clock to the menu, for trying the game out" };
        var root = new RootCommand("Pelora, an island city to grow.") { dataDir, cloudDir, size, cheats };

        var parsed = root.Parse(args);
        // Tested before the action, since the library supplies an action for a failed parse too.
        // Only the first error is shown.
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"pelora: {parsed.Errors[0].Message} (see pelora --help)");
            return 2;
        }
        // The root command has no action of its own: one here is --help or --version.
        if (parsed.Action is not null) return parsed.Invoke();

        (int, int)? windowSize = null;
        // Without --size the text is null and windowSize stays null; a null from ParseSize
        // therefore means that the given text was refused.
        if (parsed.GetValue(size) is { } sizeText)
        {
            windowSize = DesktopOptions.ParseSize(sizeText);
            if (windowSize is null)
            {
                Console.Error.WriteLine($"pelora: bad window size '{sizeText}': give it as WIDTHxHEIGHT, each 200 to 16384, such as 1200x900");
                return 2;
            }
        }

        var options = new DesktopOptions
        {
            DataDir = parsed.GetValue(dataDir),
            CloudDir = parsed.GetValue(cloudDir),
            Size = windowSize,
            Cheats = parsed.GetValue(cheats),
        };
        return Run(options);
    }

    private static int Run(DesktopOptions options)
    {
        DesktopHost host;
        // Kept apart from the running below: when Create throws, there is no host to dispose or
        // log to.
        try
        {
            host = DesktopHost.Create(options);
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"pelora: {e.Message.ReplaceLineEndings(" ")}");
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"pelora: could not start: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
            return 1;
        }

        try
        {
            host.Run();
            return 0;
        }
        catch (Exception e)
        {
            // The log gets the whole exception with its stack trace, the console one line.
            host.Engine?.Log.Error($"The game stopped: {e}");
            Console.Error.WriteLine($"pelora: the game stopped: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")} (details in {Path.Combine(host.DataPath, "pelora.log")})");
            return 1;
        }
        finally
        {
            // Caught here so that a failure on closing leaves the exit code chosen above as it is.
            try { host.Dispose(); }
            catch (Exception e) { Console.Error.WriteLine($"pelora: closing failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
