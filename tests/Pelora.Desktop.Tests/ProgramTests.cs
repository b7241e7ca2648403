/*
 * Runs the built program as a separate process and judges it by its exit code, its output and the
 * files it leaves. Info prepares the command line and environment; Run waits for a process that
 * should end by itself, and OneLine checks the form of its error message. Tests of a running game
 * start the process themselves, find its window first and then ask it to quit by a signal or
 * through the window manager. These need the virtual display, while the tests of early failures
 * can do without one.
 */
using System.Diagnostics;

namespace Pelora.Desktop.Tests;

/// <summary>The program as a player starts it: its command line, its failures, and its ways out.</summary>
[Collection("display")]
public sealed class ProgramTests(VirtualDisplay display) : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pelora-program-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static ProcessStartInfo Info(string? displayName, params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "pelora.exe" : "pelora"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        // A null name removes the variable, so that a display inherited from the test run cannot
        // be used by mistake.
        if (displayName is null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = displayName;
        info.Environment.Remove("WAYLAND_DISPLAY");
        return info;
    }

    private static (int Code, string Out, string Err) Run(string? displayName, params string[] args)
    {
        using var p = Process.Start(Info(displayName, args))!;
        // Read alongside the standard output: if one were read to its end first, a child filling
        // the other pipe would block and neither side would move on.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(); Assert.Fail("pelora did not exit"); }
        return (p.ExitCode, output, err.Result);
    }

    private static void OneLine(string err)
    {
        // Dropping empty entries keeps the newline at the end of the message from counting as a
        // second line.
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"expected one line on stderr, got:\n{err}");
        Assert.StartsWith("pelora: ", lines[0]);
        // This is how a line of a .NET stack trace begins, so an unhandled exception is caught
        // here.
        Assert.DoesNotContain("   at ", err);
    }

    /// <summary>
    /// The text {root} stands for the test's folder, which does not exist yet when this static
    /// table is built; the test puts the path in.
    /// </summary>
    public static TheoryData<string, string[]> BadStarts => new()
    {
        { "unknown option", ["--frobnicate"] },
        { "bad size", ["--size", "12x"] },
        { "size without a height", ["--size", "800"] },
        { "data folder under a file", ["--data-dir", "{root}/file/sub"] },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void A_bad_start_says_so_in_one_line_and_fails(string why, string[] args)
    {
        // An ordinary file in the place of a parent folder makes file/sub impossible to create,
        // and its content shows afterwards that it was left alone.
        File.WriteAllText(Path.Combine(_root, "file"), "keep me");
        // Uses the display when there is one, so that its absence is not what makes the start
        // fail.
        var (code, _, err) = Run(display.Missing is null ? display.Name : null, [.. args.Select(a => a.Replace("{root}", _root))]);
        Assert.True(code != 0, why);
        OneLine(err);
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(_root, "file")));
    }

    [Fact]
    public void Without_a_display_it_fails_in_one_line()
    {
        var (code, _, err) = Run(null, "--data-dir", _root);
        Assert.NotEqual(0, code);
        OneLine(err);
    }

    [Fact]
    public void Without_opengl_3_3_it_fails_in_one_line()
    {
        display.Require();
        // Mesa, which draws under Xvfb, can be told to offer less than the program needs.
        var info = Info(display.Name, "--data-dir", _root);
        info.Environment["MESA_GL_VERSION_OVERRIDE"] = "3.1";
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(1, p.ExitCode);
        OneLine(err);
        Assert.Contains("OpenGL 3.3", err);
    }

    [Fact]
    public void Version_prints_the_version()
    {
        // Run with no display, so printing the version must not depend on opening a window.
        var (code, output, _) = Run(null, "--version");
        Assert.Equal(0, code);
        Assert.Matches(@"^\d+\.\d+\.\d+", output.Trim());
    }

    [Fact]
    public async Task A_second_copy_on_the_same_folder_fails_cleanly_and_the_first_quits_on_sigterm()
    {
        display.Require();
        var prefs = Path.Combine(_root, "preferences.json");
        // A value stored beforehand, to show later that neither the refused copy nor the quitting
        // one lost it.
        File.WriteAllText(prefs, "{\"kept\": 7}\n");
        using var first = Process.Start(Info(display.Name, "--data-dir", _root, "--size", "640x480"))!;
        var firstErr = first.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        // The first copy must be up before the second starts, or the second might take the folder
        // itself.
        display.FindWindow(first.Id);

        var (code, _, err) = Run(display.Name, "--data-dir", _root);
        Assert.Equal(1, code);
        OneLine(err);
        Assert.Contains("already", err);
        Assert.False(first.HasExited);

        // Sent with the kill command because Process.Kill ends a process outright and would give
        // it no chance to quit in order.
        Process.Start("kill", ["-TERM", first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.True(first.WaitForExit(20_000));
        Assert.Equal(0, first.ExitCode);
        Assert.DoesNotContain("   at ", await firstErr);
        Assert.Contains("\"kept\": 7", File.ReadAllText(prefs));
        Assert.Contains("Quitting on a signal", File.ReadAllText(Path.Combine(_root, "pelora.log")));
    }

    [Theory]
    [InlineData("close")]
    [InlineData("INT")]
    public async Task Closing_the_window_or_ctrl_c_exits_with_zero(string how)
    {
        display.Require();
        using var p = Process.Start(Info(display.Name, "--data-dir", _root, "--size", "640x480"))!;
        var err = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        var window = display.FindWindow(p.Id);
        if (how == "close")
        {
            // Alt+F4 is handled by the window manager, so without one the key press would close
            // nothing.
            Assert.True(display.WindowManager, "closing goes through the window manager");
            display.XDo($"windowactivate --sync {window} key alt+F4");
        }
        else Process.Start("kill", [$"-{how}", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.True(p.WaitForExit(20_000), "pelora did not quit");
        Assert.Equal(0, p.ExitCode);
        Assert.DoesNotContain("   at ", await err);
        // The folder was empty at the start, so the file shows that the program stored its
        // preferences before it ended.
        Assert.True(File.Exists(Path.Combine(_root, "preferences.json")));
    }
}
