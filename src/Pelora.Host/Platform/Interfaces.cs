namespace Pelora.Host.Platform;

/// <summary>The device's clocks.</summary>
public interface IClocks
{
    /// <summary>The device's wall clock, UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>Milliseconds since the machine booted, sleep included.</summary>
    long UptimeMilliseconds { get; }

    /// <summary>An identity of the current boot, or null where the system gives none.</summary>
    string? BootId { get; }
}

/// <summary>The key-value preference store: integers and strings, flushed on demand.</summary>
public interface IPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int fallback = 0);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes to disk; false when the write failed, in which case the stored copy stays as it was.</summary>
    bool Flush();

    /// <summary>True when the stored copy could not be read at all when the store opened: it was kept aside, and the store holds the generation before it or nothing.</summary>
    bool FoundDamaged { get; }

    /// <summary>Keeps damaged text that was under a key beside the store, never in it: a few copies, each bounded in size.</summary>
    void KeepAside(string key, string text);
}

public enum LogLevel { Information, Warning, Error }

public interface ILog
{
    void Write(LogLevel level, string message);
}

/// <summary>Plays mono 16-bit sample buffers; each voice has its own gain and pitch.</summary>
public interface IAudioOutput
{
    int Play(short[] samples, int sampleRate, float volume, float pitch, bool loop);
    void SetVolume(int voice, float volume);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetPaused(bool paused);
}

/// <summary>Measures text in the typeface the renderer draws with.</summary>
public interface ITextMeasurer
{
    float Measure(ReadOnlySpan<char> text, float size, bool bold);
    float Ascent(float size);
    float Descent(float size);
}

public enum HapticKind { Selection, Light, Medium, Heavy, Success, Warning, Failure }

public interface IHaptics
{
    void Trigger(HapticKind kind);
}

/// <summary>The application around the game: quitting and opening links.</summary>
public interface IApplication
{
    void Quit();
    bool OpenUrl(string url);
}

/// <summary>Read-only files that ship with the game: design tables, maps and art.</summary>
public interface IResources
{
    string? ReadText(string path);
    byte[]? ReadBytes(string path);
}
