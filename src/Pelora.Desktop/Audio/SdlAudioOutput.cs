using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pelora.Host.Platform;
using SDL;
using static SDL.SDL3;

namespace Pelora.Desktop.Audio;

/// <summary>
/// The game's voices through SDL: each voice is its own audio stream, which carries its gain and
/// pitch (as a frequency ratio), and SDL mixes every stream bound to the one playback device.
/// All calls come from the game's thread; only a looping voice's feed runs on SDL's audio thread.
/// </summary>
public sealed unsafe class SdlAudioOutput : IAudioOutput, IDisposable
{
    private const int Rate = 44100;

    private readonly SDL_AudioDeviceID _device;
    private readonly SDL_AudioSpec _deviceSpec;
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<int> _finished = [];
    private int _nextVoice;
    private bool _disposed;

    private sealed class Voice(nint stream, GCHandle feed)
    {
        public SDL_AudioStream* Stream => (SDL_AudioStream*)stream;
        public GCHandle Feed => feed;
        public bool Loops => feed.IsAllocated;
    }

    /// <summary>A looping clip's read position, touched only by the audio thread once the voice starts.</summary>
    private sealed class LoopFeed(short[] samples)
    {
        public short[] Samples { get; } = samples;
        public int Position { get; set; }
    }

    private SdlAudioOutput(SDL_AudioDeviceID device, SDL_AudioSpec spec)
    {
        _device = device;
        _deviceSpec = spec;
    }

    /// <summary>
    /// Opens the default playback device. Where none can be opened (no sound card, no sound server)
    /// the game gets silence instead and plays on.
    /// </summary>
    public static IAudioOutput Create(ILog? log = null)
    {
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            log?.Write(LogLevel.Warning, $"Sound is off: {SDL_GetError()}");
            return new SilentAudio();
        }
        var wanted = new SDL_AudioSpec { format = SDL_AUDIO_F32, channels = 2, freq = Rate };
        var device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &wanted);
        SDL_AudioSpec spec;
        int frames;
        if (device == 0 || !SDL_GetAudioDeviceFormat(device, &spec, &frames))
        {
            log?.Write(LogLevel.Warning, $"Sound is off: {SDL_GetError()}");
            if (device != 0) SDL_CloseAudioDevice(device);
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return new SilentAudio();
        }
        log?.Write(LogLevel.Information, $"Sound through {SDL_GetCurrentAudioDriver()} at {spec.freq} Hz, {spec.channels} channels");
        return new SdlAudioOutput(device, spec);
    }

    public int Play(short[] samples, int sampleRate, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (_disposed || samples.Length == 0) return -1;
        SweepFinished();

        var source = new SDL_AudioSpec { format = SDL_AUDIO_S16, channels = 1, freq = sampleRate };
        var target = _deviceSpec;
        var stream = SDL_CreateAudioStream(&source, &target);
        if (stream == null) return -1;
        SDL_SetAudioStreamGain(stream, Math.Max(0, volume));
        SDL_SetAudioStreamFrequencyRatio(stream, Math.Clamp(pitch, 0.01f, 100f));

        var feed = default(GCHandle);
        if (loop)
        {
            // A loop is fed a little at a time as SDL asks, wrapping round the clip, so it never runs dry.
            feed = GCHandle.Alloc(new LoopFeed(samples));
            SDL_SetAudioStreamGetCallback(stream, &FeedLoop, GCHandle.ToIntPtr(feed));
        }
        else
        {
            fixed (short* data = samples) SDL_PutAudioStreamData(stream, (nint)data, samples.Length * sizeof(short));
            SDL_FlushAudioStream(stream);
        }

        if (!SDL_BindAudioStream(_device, stream))
        {
            SDL_DestroyAudioStream(stream);
            if (feed.IsAllocated) feed.Free();
            return -1;
        }
        int id = _nextVoice++;
        _voices[id] = new Voice((nint)stream, feed);
        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) SDL_SetAudioStreamGain(v.Stream, Math.Max(0, volume));
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Destroy(v);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && StillSounding(v);

    public void SetPaused(bool paused)
    {
        if (_disposed) return;
        if (paused) SDL_PauseAudioDevice(_device);
        else SDL_ResumeAudioDevice(_device);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values) Destroy(v);
        _voices.Clear();
        SDL_CloseAudioDevice(_device);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }

    private static bool StillSounding(Voice v) =>
        v.Loops || SDL_GetAudioStreamQueued(v.Stream) > 0 || SDL_GetAudioStreamAvailable(v.Stream) > 0;

    // Finished one-shot voices are let go when the next one starts.
    private void SweepFinished()
    {
        foreach (var (id, v) in _voices)
            if (!StillSounding(v)) _finished.Add(id);
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    private static void Destroy(Voice v)
    {
        // Destroying unbinds the stream under SDL's lock, so the feed is never running when it is freed.
        SDL_DestroyAudioStream(v.Stream);
        if (v.Feed.IsAllocated) v.Feed.Free();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FeedLoop(nint user, SDL_AudioStream* stream, int additional, int total)
    {
        if (GCHandle.FromIntPtr(user).Target is not LoopFeed feed) return;
        var samples = feed.Samples;
        // Keep what was asked for plus a small margin queued; more would only delay a stop.
        int want = (additional + 4096 * sizeof(short) - SDL_GetAudioStreamQueued(stream)) / sizeof(short);
        fixed (short* data = samples)
        {
            while (want > 0)
            {
                int count = Math.Min(want, samples.Length - feed.Position);
                SDL_PutAudioStreamData(stream, (nint)(data + feed.Position), count * sizeof(short));
                feed.Position = (feed.Position + count) % samples.Length;
                want -= count;
            }
        }
    }
}
