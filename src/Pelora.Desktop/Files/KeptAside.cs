using System.Globalization;
using Pelora.Host.Platform;

namespace Pelora.Desktop.Files;

/// <summary>
/// Damaged files kept beside the good ones for a look later, as NAME.damaged-TIME. Few and bounded: the newest
/// few of each name, each cut to a size no sound file of ours reaches, so that damage can neither fill the disk
/// nor be carried along by every later write.
/// </summary>
public static class KeptAside
{
    public const int MaxCopies = 3;
    public const long MaxBytes = 1024 * 1024;

    /// <summary>Writes a damaged copy of what belongs at <paramref name="path"/> beside it; the copy's path, or null when even that failed.</summary>
    public static string? Write(string path, ReadOnlySpan<byte> bytes, ILog log)
    {
        var aside = NewName(path);
        try
        {
            using (var f = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                f.Write(bytes[..(int)Math.Min(bytes.Length, MaxBytes)]);
            Prune(path, log);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"A damaged copy could not be kept as {Path.GetFileName(aside)}: {e.Message}");
            try { File.Delete(aside); } catch (Exception) { /* nothing was written there */ }
            return null;
        }
    }

    /// <summary>Moves the damaged file at <paramref name="path"/> aside; the copy's path, or null when it could not be moved.</summary>
    public static string? Move(string path, ILog log)
    {
        var aside = NewName(path);
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Could not move the damaged {Path.GetFileName(path)} aside: {e.Message}");
            return null;
        }
        try
        {
            using (var f = new FileStream(aside, FileMode.Open, FileAccess.Write, FileShare.None))
                if (f.Length > MaxBytes) f.SetLength(MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"The damaged copy {Path.GetFileName(aside)} could not be cut down: {e.Message}");
        }
        Prune(path, log);
        return aside;
    }

    /// <summary>The copies kept of the file at <paramref name="path"/>, oldest first.</summary>
    public static string[] Copies(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder)) return [];
        // The time in the name is when it went aside, so the names sort as the copies were made.
        return [.. Directory.GetFiles(folder, Path.GetFileName(path) + ".damaged-*").OrderBy(p => p, StringComparer.Ordinal)];
    }

    private static string NewName(string path)
    {
        var stem = $"{Path.GetFullPath(path)}.damaged-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
        // Copies made within the same millisecond follow each other in name order too.
        int n = Copies(path).Count(c => c.StartsWith(stem, StringComparison.Ordinal));
        var name = n == 0 ? stem : $"{stem}-{n:D3}";
        for (; File.Exists(name) || Directory.Exists(name); n++) name = $"{stem}-{n:D3}";
        return name;
    }

    private static void Prune(string path, ILog log)
    {
        var copies = Copies(path);
        foreach (var old in copies.Take(Math.Max(0, copies.Length - MaxCopies)))
        {
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write(LogLevel.Warning, $"An old damaged copy could not be removed: {e.Message}");
            }
        }
    }
}
