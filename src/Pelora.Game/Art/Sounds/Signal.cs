using Pelora.Host.Audio;

namespace Pelora.Art.Sounds;

public enum Wave { Sine, Triangle, Square, Saw }

public enum Pass { Low, Band, High }

/// <summary>
/// Mono samples being shaped into a sound. Every step changes the samples in place and returns
/// the same signal, so a recipe reads as a chain: a source, then envelopes and filters, then a mix.
/// A looping signal has a fixed length and wraps what is mixed past its end back to its start.
/// </summary>
public sealed class Signal
{
    public const int Rate = AudioClip.Rate;
    private float[] _s;

    public Signal(double seconds = 0, bool loops = false)
    {
        _s = new float[ToSamples(seconds)];
        Loops = loops;
        if (loops && _s.Length == 0) throw new ArgumentException("A loop needs a length.", nameof(seconds));
    }

    public bool Loops { get; }
    public int Length => _s.Length;
    public double Seconds => _s.Length / (double)Rate;

    public static int ToSamples(double seconds) => Math.Max(0, (int)Math.Round(seconds * Rate));

    // ---- Sources ----

    /// <summary>A wave of the given seconds, optionally gliding from hz to toHz over glide seconds (in equal musical steps), with vibrato as a fraction of pitch.</summary>
    public static Signal Tone(Wave wave, double seconds, double hz, double toHz = 0, double glide = 0, double vibrato = 0, double vibratoHz = 6)
    {
        if (toHz <= 0) toHz = hz;
        if (glide <= 0) glide = seconds;
        var s = new Signal(seconds);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double f = toHz == hz || t >= glide ? (t >= glide ? toHz : hz) : hz * Math.Pow(toHz / hz, t / glide);
            if (vibrato > 0) f *= 1 + vibrato * Math.Sin(2 * Math.PI * vibratoHz * t);
            double step = f / Rate;
            s._s[i] = (float)Oscillate(wave, phase, step);
            phase += step;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        return s;
    }

    /// <summary>White noise from a seed: the same seed always gives the same noise.</summary>
    public static Signal Noise(double seconds, uint seed)
    {
        var s = new Signal(seconds);
        var n = new NoiseSource(seed);
        for (int i = 0; i < s.Length; i++) s._s[i] = n.Next();
        return s;
    }

    /// <summary>Any formula of time in seconds.</summary>
    public static Signal Of(double seconds, Func<double, double> at)
    {
        var s = new Signal(seconds);
        for (int i = 0; i < s.Length; i++) s._s[i] = (float)at(i / (double)Rate);
        return s;
    }

    private static double Oscillate(Wave wave, double phase, double step) => wave switch
    {
        Wave.Sine => Math.Sin(2 * Math.PI * phase),
        Wave.Triangle => phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4,
        // Square and saw have their jumps rounded off (polyBLEP), so high notes do not alias into hiss.
        Wave.Square => (phase < 0.5 ? 1 : -1) + Blep(phase, step) - Blep((phase + 0.5) % 1, step),
        _ => 2 * phase - 1 - Blep(phase, step),
    };

    private static double Blep(double p, double dt)
    {
        if (p < dt) { p /= dt; return p + p - p * p - 1; }
        if (p > 1 - dt) { p = (p - 1) / dt; return p * p + p + p + 1; }
        return 0;
    }

    // ---- Envelopes: every one ends at silence ----

    /// <summary>Multiplies by a gain that is a function of time in seconds.</summary>
    public Signal Shape(Func<double, double> gainAt)
    {
        for (int i = 0; i < _s.Length; i++) _s[i] *= (float)gainAt(i / (double)Rate);
        return this;
    }

    /// <summary>A quick rise, then an exponential fall with the given time constant: plucks, bells, knocks.</summary>
    public Signal Pluck(double attack = 0.003, double decay = 0.2)
    {
        double gain = 1, fall = Math.Exp(-1.0 / (decay * Rate));
        int rise = ToSamples(attack);
        for (int i = 0; i < _s.Length; i++, gain *= fall)
            _s[i] *= (float)(i < rise ? gain * Rise(i, rise) : gain);
        return FadeOut(0.006);
    }

    /// <summary>Smooth rise over attack seconds and smooth fall over the last release seconds: pads, horns.</summary>
    public Signal Swell(double attack, double release) => FadeIn(attack).FadeOut(release);

    /// <summary>A smooth hump that peaks at the given fraction of the length: whooshes.</summary>
    public Signal Bump(double peakAt = 0.5)
    {
        double end = Seconds, peak = end * peakAt;
        return Shape(t => t < peak ? Rise(t, peak) : Rise(end - t, end - peak));
    }

    public Signal FadeIn(double seconds)
    {
        int n = Math.Min(ToSamples(seconds), _s.Length);
        for (int i = 0; i < n; i++) _s[i] *= (float)Rise(i, n);
        return this;
    }

    public Signal FadeOut(double seconds)
    {
        int n = Math.Min(ToSamples(seconds), _s.Length);
        for (int i = 0; i < n; i++) _s[_s.Length - 1 - i] *= (float)Rise(i, n);
        return this;
    }

    /// <summary>Raised-cosine step from 0 at t = 0 to 1 at t = over.</summary>
    public static double Rise(double t, double over) =>
        t <= 0 ? 0 : t >= over ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * t / over);

    // ---- Filters ----

    public Signal Lowpass(double hz, double q = 0.707) => Filter(Pass.Low, _ => hz, q);
    public Signal Highpass(double hz, double q = 0.707) => Filter(Pass.High, _ => hz, q);
    public Signal Bandpass(double hz, double q = 2) => Filter(Pass.Band, _ => hz, q);

    /// <summary>A filter whose cutoff glides from one frequency to another over the whole signal.</summary>
    public Signal Sweep(Pass pass, double fromHz, double toHz, double q = 1)
    {
        double end = Math.Max(Seconds, 1e-6);
        return Filter(pass, t => fromHz * Math.Pow(toHz / fromHz, Math.Min(t / end, 1)), q);
    }

    /// <summary>A resonant state-variable filter, run twice per sample so it stays stable up to 12 kHz.</summary>
    public Signal Filter(Pass pass, Func<double, double> hzAt, double q)
    {
        double low = 0, band = 0, damp = 1 / Math.Max(q, 0.1), lastFc = -1, f = 0;
        for (int i = 0; i < _s.Length; i++)
        {
            double fc = Math.Clamp(hzAt(i / (double)Rate), 10, 12000);
            if (fc != lastFc) f = 2 * Math.Sin(Math.PI * (lastFc = fc) / (2 * Rate));
            double x = _s[i], high = 0;
            for (int k = 0; k < 2; k++)
            {
                low += f * band;
                high = x - low - damp * band;
                band += f * high;
            }
            _s[i] = (float)(pass switch { Pass.Low => low, Pass.High => high, _ => band * damp });
        }
        return this;
    }

    // ---- Colour ----

    public Signal Gain(double gain)
    {
        for (int i = 0; i < _s.Length; i++) _s[i] *= (float)gain;
        return this;
    }

    /// <summary>Soft saturation: rounds the peaks and adds warm overtones.</summary>
    public Signal Drive(double amount)
    {
        double norm = Math.Tanh(amount);
        for (int i = 0; i < _s.Length; i++) _s[i] = (float)(Math.Tanh(amount * _s[i]) / norm);
        return this;
    }

    /// <summary>Wobbles the loudness: depth 0 leaves it, 1 swings it down to silence.</summary>
    public Signal Tremolo(double hz, double depth) =>
        Shape(t => 1 - depth * (0.5 - 0.5 * Math.Cos(2 * Math.PI * hz * t)));

    /// <summary>Repeats that fade by feedback each time; a loop's repeats wrap round its end.</summary>
    public Signal Echo(double delay, double feedback, double mix)
    {
        int d = Math.Max(1, ToSamples(delay));
        if (!Loops)
        {
            int tail = (int)(Math.Log(0.001) / Math.Log(Math.Clamp(feedback, 0.01, 0.95)) + 1) * d;
            Array.Resize(ref _s, _s.Length + tail);
        }
        var dry = (float[])_s.Clone();
        var wet = new float[_s.Length];
        int n = _s.Length;
        // A loop's first repeats come from its end, which a second lap fills in.
        int laps = Loops ? 2 : 1;
        for (int i = 0; i < n * laps; i++)
        {
            int j = i % n, from = j - d;
            double back = from >= 0 ? wet[from] : Loops ? wet[from + n] : 0;
            double src = from >= 0 ? dry[from] : Loops ? dry[from + n] : 0;
            wet[j] = (float)(src + feedback * back);
        }
        for (int i = 0; i < n; i++) _s[i] = (float)(dry[i] + mix * wet[i]);
        return Loops ? this : FadeOut(0.01);
    }

    // ---- Mixing ----

    /// <summary>Adds another signal starting at the given second; a plain signal grows to hold it.</summary>
    public Signal Mix(double at, Signal other, double level = 1)
    {
        int start = ToSamples(at);
        if (Loops)
        {
            for (int i = 0, j = start % _s.Length; i < other.Length; i++, j = j + 1 == _s.Length ? 0 : j + 1)
                _s[j] += (float)(level * other._s[i]);
            return this;
        }
        if (start + other.Length > _s.Length) Array.Resize(ref _s, start + other.Length);
        for (int i = 0; i < other.Length; i++) _s[start + i] += (float)(level * other._s[i]);
        return this;
    }

    public Signal Copy()
    {
        var c = new Signal(0, false) { _s = (float[])_s.Clone() };
        return c;
    }

    /// <summary>
    /// The finished clip: offset removed, ends faded to silence (a loop keeps its ends, which join),
    /// and scaled so its loudest sample is exactly the given peak.
    /// </summary>
    public AudioClip Finish(string name, double peak)
    {
        var s = (float[])_s.Clone();
        if (s.Length == 0) return new AudioClip(name, s);
        double mean = 0;
        foreach (var x in s) mean += x;
        mean /= s.Length;
        for (int i = 0; i < s.Length; i++) s[i] -= (float)mean;
        if (!Loops)
        {
            int fadeIn = Math.Min(s.Length / 4, ToSamples(0.0015)), fadeOut = Math.Min(s.Length / 4, ToSamples(0.008));
            for (int i = 0; i < fadeIn; i++) s[i] *= (float)Rise(i, fadeIn);
            for (int i = 0; i < fadeOut; i++) s[s.Length - 1 - i] *= (float)Rise(i, fadeOut);
        }
        float max = 0;
        foreach (var x in s) max = Math.Max(max, Math.Abs(x));
        if (max > 0)
        {
            float scale = (float)(peak / max);
            for (int i = 0; i < s.Length; i++) s[i] *= scale;
        }
        return new AudioClip(name, s);
    }
}

/// <summary>A small deterministic noise generator (xorshift), so sounds come out the same every run.</summary>
public struct NoiseSource(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed * 2654435761u | 1u;

    /// <summary>The next value in [-1, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) / (float)(1 << 23) - 1f;
    }

    /// <summary>The next value in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}
