namespace Pelora.Host.Platform;

/// <summary>Clocks that move only when told to: a game without a window runs on them as fast as it can.</summary>
public sealed class ManualClocks : IClocks
{
    public DateTime UtcNow { get; set; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    public long UptimeMilliseconds { get; set; } = 3_600_000;
    public string? BootId { get; set; } = "boot-1";

    // The part of a millisecond the uptime has not shown yet: frames of a sixtieth of a second, each cut to whole
    // milliseconds, would let the uptime fall behind the wall clock and the engine by 4 %.
    private double _uptimeCarry;

    /// <summary>Moves both clocks on together, as time passing on a machine that stays up does.</summary>
    public void Advance(double seconds)
    {
        _uptimeCarry += seconds * 1000;
        long whole = (long)Math.Floor(_uptimeCarry);
        _uptimeCarry -= whole;
        UptimeMilliseconds += whole;
        UtcNow = UtcNow.AddMilliseconds(seconds * 1000);
    }
}

/// <summary>A preference store that lives and dies with the process.</summary>
public sealed class MemoryPreferences : IPreferences
{
    public Dictionary<string, object> Values { get; } = [];
    public int Flushes { get; private set; }
    public bool HasKey(string key) => Values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public string GetString(string key, string fallback = "") => Values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetInt(string key, int value) => Values[key] = value;
    public void SetString(string key, string value) => Values[key] = value;
    public void DeleteKey(string key) => Values.Remove(key);
    public void DeleteAll() => Values.Clear();

    /// <summary>Lets tests stand in for a failing disk: true fails the flush of that number (the first is 1).</summary>
    public Func<int, bool>? FlushFails { get; set; }

    public bool FoundDamaged { get; set; }

    /// <summary>Damaged texts kept aside, oldest first; like the desktop's files, only the last few.</summary>
    public List<(string Key, string Text)> KeptAside { get; private set; } = [];

    public const int KeptAsideCopies = 3;

    public void KeepAside(string key, string text)
    {
        KeptAside.Add((key, text));
        if (KeptAside.Count > KeptAsideCopies) KeptAside.RemoveAt(0);
    }

    /// <summary>What the last successful flush wrote: all that a process killed now would find again.</summary>
    public Dictionary<string, object> Flushed { get; private set; } = [];

    public bool Flush()
    {
        Flushes++;
        if (FlushFails?.Invoke(Flushes) == true) return false;
        Flushed = new(Values);
        return true;
    }

    /// <summary>The store as the next process finds it after this one was killed.</summary>
    public MemoryPreferences AfterKill()
    {
        var next = new MemoryPreferences();
        foreach (var (k, v) in Flushed) next.Values[k] = v;
        next.Flushed = new(Flushed);
        // Kept aside at once, each in a file of its own.
        next.KeptAside = [.. KeptAside];
        return next;
    }
}

/// <summary>The data and art read from a folder on disk.</summary>
public sealed class FolderResources(string root) : IResources
{
    public string? ReadText(string path) => File.Exists(Path.Combine(root, path)) ? File.ReadAllText(Path.Combine(root, path)) : null;
    public byte[]? ReadBytes(string path) => File.Exists(Path.Combine(root, path)) ? File.ReadAllBytes(Path.Combine(root, path)) : null;
}

/// <summary>A log kept in memory, optionally passed on.</summary>
public sealed class MemoryLog(ILog? next = null) : ILog
{
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public void Write(LogLevel level, string message)
    {
        Lines.Add((level, message));
        next?.Write(level, message);
    }
}
