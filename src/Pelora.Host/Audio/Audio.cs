/*
 * Turns float samples into 16-bit clips and plays them through the platform's audio, one voice per
 * source. Play starts a voice at once or, with a delay, hands the source to AudioSystem, whose
 * Tick starts it in the first frame at or after its time. Stopping a source also cancels its wait,
 * by clearing the start time that Tick checks.
 */
using Pelora.Host.Scenes;

namespace Pelora.Host.Audio;

/// <summary>A sound: mono samples at a rate, kept in 16 bits, half the memory of the floats it is made from.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = AudioClip.Rate)
{
    public const int Rate = 44100;

    public string Name { get; } = name;
    public short[] Samples { get; } = ToPcm(samples);
    public int SampleRate { get; } = sampleRate;
    public double Length => Samples.Length / (double)SampleRate;

    public override string ToString() => Name;

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            // Checked before the clamp because NaN passes through Clamp and has no meaningful
            // 16-bit value.
            if (!float.IsFinite(x)) throw new ArgumentException($"sample {i} is not a number", nameof(samples));
            // Louder samples are cut to the range -1 to 1. Scaling by 32767 keeps both sides
            // equal: 1 becomes 32767 and -1 becomes -32767.
            pcm[i] = (short)MathF.Round(Math.Clamp(x, -1f, 1f) * short.MaxValue);
        }
        return pcm;
    }
}

/// <summary>Plays one clip at a time with its own volume and pitch.</summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// The platform's voice number; -1 means none has been started.
    /// </summary>
    private int _voice = -1;
    /// <summary>
    /// Due time in real seconds since startup; a negative value means no delayed start is pending.
    /// </summary>
    private double _startAt = -1;
    private float _volume = 1;

    public AudioClip? Clip { get; set; }
    public float Pitch { get; set; } = 1;
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = value;
            if (_voice >= 0) Engine?.Platform.Audio.SetVolume(_voice, value * (Engine?.Audio.ListenerVolume ?? 1));
        }
    }

    /// <summary>
    /// A source still waiting for its delay counts as playing.
    /// </summary>
    public bool IsPlaying => _startAt >= 0 || (_voice >= 0 && Engine!.Platform.Audio.IsPlaying(_voice));

    public void Play(double delay = 0)
    {
        // Ends the previous voice and any pending delay first, since the source remembers only one
        // voice.
        Stop();
        if (Clip is null || Engine is null) return;
        if (delay > 0) { _startAt = Engine.Time.RealtimeSinceStartup + delay; Engine.Audio.Delayed(this); }
        else StartVoice();
    }

    internal void StartVoice()
    {
        _startAt = -1;
        if (Clip is null || Engine is null) return;
        _voice = Engine.Platform.Audio.Play(Clip.Samples, Clip.SampleRate, _volume * Engine.Audio.ListenerVolume, Pitch, Loop);
    }

    internal double StartAt => _startAt;

    public void Stop()
    {
        _startAt = -1;
        if (_voice >= 0) Engine?.Platform.Audio.Stop(_voice);
        _voice = -1;
    }

    protected internal override void OnDestroy() => Stop();
}

/// <summary>The listener's volume and sounds waiting for their delay.</summary>
public sealed class AudioSystem
{
    private readonly Engine _engine;
    private readonly List<AudioSource> _delayed = [];

    internal AudioSystem(Engine engine) => _engine = engine;

    public float ListenerVolume { get; set; } = 1;

    internal void Delayed(AudioSource s)
    {
        // A source stopped and played again before the next Tick is still listed; it keeps its
        // single entry and the new start time applies.
        if (!_delayed.Contains(s)) _delayed.Add(s);
    }

    internal void Tick()
    {
        if (_delayed.Count == 0) return;
        double now = _engine.Time.RealtimeSinceStartup;
        // Runs backwards so that removing an entry does not shift those still to be visited.
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            var s = _delayed[i];
            if (s.IsDestroyed || s.StartAt < 0) { _delayed.RemoveAt(i); continue; }
            if (now >= s.StartAt) { _delayed.RemoveAt(i); s.StartVoice(); }
        }
    }

    /// <summary>
    /// Forgets the waiting sounds only; voices already playing are not stopped here.
    /// </summary>
    internal void StopAll() => _delayed.Clear();
}
