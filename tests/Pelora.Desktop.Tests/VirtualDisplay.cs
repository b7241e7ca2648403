using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pelora.Desktop.Tests;

/// <summary>
/// An X server of our own (Xvfb) with a window manager (openbox) on it, where the real window opens.
/// Where Xvfb is missing the window tests are skipped; with CI set they fail instead.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly Process? _manager;

    public VirtualDisplay()
    {
        if (!OperatingSystem.IsLinux() || Which("Xvfb") is null || Which("xdotool") is null)
        {
            Missing = "Xvfb and xdotool are needed for the window tests";
            return;
        }
        int number = 90;
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) number++;
        Name = $":{number}";
        _server = Start("Xvfb", $"{Name} -screen 0 1280x1024x24 -nolisten tcp", null);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists($"/tmp/.X11-unix/X{number}") && DateTime.UtcNow < deadline) Thread.Sleep(50);
        if (!File.Exists($"/tmp/.X11-unix/X{number}")) { Missing = "Xvfb did not start"; return; }
        if (Which("openbox") is not null)
        {
            _manager = Start("openbox", "", Name);
            Thread.Sleep(500);
        }
        // The program in this process reads DISPLAY from the C environment, not from .NET's copy.
        setenv("DISPLAY", Name, 1);
        Environment.SetEnvironmentVariable("DISPLAY", Name);
    }

    public string Name { get; } = "";
    public string? Missing { get; }
    public bool WindowManager => _manager is not null;

    /// <summary>Skips the test where there is no virtual display; under CI a missing display is a failure.</summary>
    public void Require()
    {
        if (Missing is null) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) Assert.Fail(Missing);
        Assert.Skip(Missing);
    }

    /// <summary>Runs xdotool on this display and returns what it printed.</summary>
    public string XDo(string args)
    {
        using var p = Start("xdotool", args, Name, capture: true)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    /// <summary>The id of the window titled Pelora of a process, waiting for it to appear.</summary>
    public string FindWindow(int? pid = null, double seconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            var ids = XDo(pid is { } p ? $"search --sync --onlyvisible --pid {p} --name ^Pelora$" : "search --onlyvisible --name ^Pelora$");
            var first = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (first is not null) return first;
            Thread.Sleep(100);
        }
        throw new TimeoutException("The Pelora window did not appear");
    }

    private static Process? Start(string file, string args, string? display, bool capture = false)
    {
        var info = new ProcessStartInfo(file, args)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (display is not null) info.Environment["DISPLAY"] = display;
        var p = Process.Start(info);
        if (p is not null && !capture)
        {
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }
        return p;
    }

    internal static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int setenv(string name, string value, int overwrite);

    public void Dispose()
    {
        foreach (var p in new[] { _manager, _server })
        {
            if (p is null) continue;
            try { if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); } } catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}

[CollectionDefinition("display")]
public sealed class DisplayCollection : ICollectionFixture<VirtualDisplay>;
