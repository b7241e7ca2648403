using System.Globalization;
using Pelora.Host.Platform;

namespace Pelora.Desktop.Files;

/// <summary>The machine's clocks: wall time, uptime with sleep included, and the boot's identity.</summary>
public sealed class DesktopClocks : IClocks
{
    public DesktopClocks() => BootId = ReadBootId();

    public DateTime UtcNow => DateTime.UtcNow;

    public long UptimeMilliseconds
    {
        get
        {
            // Linux's boot-time clock counts suspend, as /proc/uptime does; so do Windows' tick count and Darwin's CLOCK_MONOTONIC.
            // It is read every frame: the clock call allocates nothing, the file would.
            if (OperatingSystem.IsLinux() && clock_gettime(LinuxBootTime, out var now) == 0) return now.Seconds * 1000 + now.Nanoseconds / 1_000_000;
            if (OperatingSystem.IsLinux() && ReadProcUptime() is { } seconds) return (long)(seconds * 1000);
            if (OperatingSystem.IsMacOS()) return (long)(clock_gettime_nsec_np(DarwinMonotonic) / 1_000_000);
            return Environment.TickCount64;
        }
    }

    public string? BootId { get; }

    private const int DarwinMonotonic = 6, LinuxBootTime = 7;

    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clockId, out TimeSpec time);

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern ulong clock_gettime_nsec_np(int clockId);

    private static double? ReadProcUptime()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var text = File.ReadAllText("/proc/uptime");
            var first = text.Split(' ', 2)[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    private static string? ReadBootId()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { return File.ReadAllText("/proc/sys/kernel/random/boot_id").Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}

/// <summary>The files that ship beside the program: data/ and art/.</summary>
public sealed class DesktopResources(string root) : IResources
{
    public string Root { get; } = root;

    private string? Resolve(string path)
    {
        var full = Path.GetFullPath(Path.Combine(Root, path.Replace('\\', '/').TrimStart('/')));
        // Nothing outside the program's folder.
        return full.StartsWith(Path.GetFullPath(Root), StringComparison.Ordinal) ? full : null;
    }

    public string? ReadText(string path) => Resolve(path) is { } p && File.Exists(p) ? File.ReadAllText(p) : null;

    public byte[]? ReadBytes(string path) => Resolve(path) is { } p && File.Exists(p) ? File.ReadAllBytes(p) : null;
}
