namespace Pelora.Host.Platform;

/// <summary>Everything the engine asks of the machine it runs on.</summary>
public sealed class Platform
{
    public required IClocks Clocks { get; init; }
    public required IPreferences Preferences { get; init; }
    public required ILog Log { get; init; }
    public required IResources Resources { get; init; }
    public IAudioOutput Audio { get; init; } = new SilentAudio();
    public ITextMeasurer Text { get; init; } = new ApproximateText();
    public IHaptics Haptics { get; init; } = new NoHaptics();
    public IApplication Application { get; init; } = new NoApplication();

    /// <summary>Only the designers' tools go online; the game runs without it.</summary>
    public IHttp Http { get; init; } = new NoHttp();

    /// <summary>Services of the game's own that the host only carries.</summary>
    public IServiceProvider? Services { get; init; }
}

/// <summary>Plays nothing; voices end at once.</summary>
public sealed class SilentAudio : IAudioOutput
{
    public int Play(short[] samples, int sampleRate, float volume, float pitch, bool loop) => 0;
    public void SetVolume(int voice, float volume) { }
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetPaused(bool paused) { }
}

/// <summary>Text widths for a game without a window: close enough for layout and hit tests.</summary>
public sealed class ApproximateText : ITextMeasurer
{
    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        float w = 0;
        foreach (var c in text)
            w += c switch
            {
                ' ' => 0.28f,
                'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' => 0.27f,
                'm' or 'w' or 'M' or 'W' => 0.85f,
                >= 'A' and <= 'Z' => 0.68f,
                _ => 0.56f,
            };
        return w * size * (bold ? 1.04f : 1f);
    }

    public float Ascent(float size) => size * 0.97f;
    public float Descent(float size) => size * 0.24f;
}

public sealed class NoHaptics : IHaptics
{
    public void Trigger(HapticKind kind) { }
}

public sealed class NoApplication : IApplication
{
    public void Quit() { }
    public bool OpenUrl(string url) => false;
}
