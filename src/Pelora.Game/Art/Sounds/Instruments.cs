using static Pelora.Art.Sounds.Signal;

namespace Pelora.Art.Sounds;

/// <summary>
/// The game's few instruments, each a short recipe. Every one returns a signal that starts and
/// ends at silence, at roughly unit loudness, for the sound recipes to mix.
/// </summary>
public static class Instruments
{
    /// <summary>A plucked string: bright at first, mellowing as it rings, since high partials die sooner.</summary>
    public static Signal Pluck(double hz, double seconds = 0.5, double brightness = 0.5)
    {
        var s = new Signal(seconds);
        for (int n = 1; n <= 6 && hz * n < 12000; n++)
            s.Mix(0, Partial(hz * n, seconds, seconds / (2.5 + 1.5 * n)), Math.Pow(brightness, n - 1) / n);
        return s.Pluck(0.003, 1e9);
    }

    /// <summary>A sine that dies away exponentially, stepped by rotation rather than sin() since plucks are most of the theme.</summary>
    private static Signal Partial(double hz, double seconds, double decay)
    {
        double w = 2 * Math.PI * hz / Rate, c = Math.Cos(w), sn = Math.Sin(w), fall = Math.Exp(-1.0 / (decay * Rate));
        double x = 1, y = 0, gain = 1;
        return Of(seconds, _ =>
        {
            double v = y * gain;
            (x, y) = (x * c - y * sn, x * sn + y * c);
            gain *= fall;
            return v;
        });
    }

    /// <summary>
    /// A struck bell by frequency modulation: ratio 3.5 gives a glassy, inharmonic ring,
    /// ratio 1 a warm electric-piano tone. The brightness (index) fades faster than the ring.
    /// </summary>
    public static Signal Bell(double hz, double seconds = 1.2, double ratio = 3.5, double index = 1.5)
    {
        double ring = seconds / 5, shine = seconds / 8;
        return Of(seconds, t =>
            Rise(t, 0.002) * Math.Exp(-t / ring)
            * Math.Sin(2 * Math.PI * hz * t + index * Math.Exp(-t / shine) * Math.Sin(2 * Math.PI * hz * ratio * t)))
            .FadeOut(0.01);
    }

    /// <summary>A bubble pop: a sine that leaps upward as it dies away.</summary>
    public static Signal Pop(double hz, double seconds = 0.07) =>
        Tone(Wave.Sine, seconds, hz * 0.6, toHz: hz * 1.5).Pluck(0.002, seconds / 3);

    /// <summary>A toy horn: a square and saw pair that bends up into pitch, softened by a low-pass and a little drive.</summary>
    public static Signal Horn(double hz, double seconds, double brightness = 2200) =>
        Tone(Wave.Square, seconds, hz * 0.93, toHz: hz, glide: 0.03)
            .Mix(0, Tone(Wave.Saw, seconds, hz * 0.94, toHz: hz * 1.004, glide: 0.03), 0.6)
            .Lowpass(brightness).Lowpass(brightness * 1.5)
            .Gain(0.6).Drive(1.6)
            .Swell(0.012, 0.04);

    /// <summary>A wood block: a short thump that drops in pitch, with a tick of noise on top.</summary>
    public static Signal Knock(double hz = 200, uint seed = 7) =>
        Tone(Wave.Sine, 0.09, hz * 1.5, toHz: hz, glide: 0.02).Pluck(0.001, 0.018)
            .Mix(0, Noise(0.02, seed).Bandpass(2500, 1.5).Pluck(0.0005, 0.004), 0.5);

    /// <summary>Air rushing past: noise through a band that slides between two frequencies.</summary>
    public static Signal Whoosh(double seconds, double fromHz, double toHz, uint seed = 11, double peakAt = 0.55) =>
        Noise(seconds, seed).Sweep(Pass.Band, fromHz, toHz, q: 1.6).Bump(peakAt).Gain(2);

    /// <summary>A soft chord pad: two slightly detuned saws, dulled, that swell in and out.</summary>
    public static Signal Pad(double hz, double seconds, double attack = 0.35, double release = 0.8) =>
        Tone(Wave.Saw, seconds, hz * 0.997)
            .Mix(0, Tone(Wave.Saw, seconds, hz * 1.003), 1)
            .Mix(0, Tone(Wave.Triangle, seconds, hz), 0.8)
            .Lowpass(1000).Lowpass(1600)
            .Gain(0.4)
            .Swell(attack, release);

    /// <summary>A round bass: a sine with a touch of its octave so small speakers still carry it.</summary>
    public static Signal Bass(double hz, double seconds) =>
        Tone(Wave.Sine, seconds, hz)
            .Mix(0, Tone(Wave.Sine, seconds, hz * 2), 0.3)
            .Mix(0, Tone(Wave.Triangle, seconds, hz), 0.15)
            .Pluck(0.01, seconds * 1.2)
            .FadeOut(0.08);

    /// <summary>A metal clink: three inharmonic partials that die quickly, the highest first.</summary>
    public static Signal Coin(double hz, double seconds = 0.22) =>
        Of(seconds, t => Rise(t, 0.001) * (
            Math.Sin(2 * Math.PI * hz * t) * Math.Exp(-t / (seconds / 4))
            + 0.6 * Math.Sin(2 * Math.PI * hz * 2.76 * t) * Math.Exp(-t / (seconds / 7))
            + 0.3 * Math.Sin(2 * Math.PI * hz * 5.40 * t) * Math.Exp(-t / (seconds / 12))))
            .FadeOut(0.01);

    /// <summary>A footstep on grass: a dull puff of noise over a tiny low thud.</summary>
    public static Signal Tap(uint seed, double hz = 160) =>
        Noise(0.035, seed).Lowpass(1500).Pluck(0.001, 0.007)
            .Mix(0, Tone(Wave.Sine, 0.035, hz, toHz: hz * 0.7).Pluck(0.001, 0.009), 0.8);

    /// <summary>
    /// A tiny toy "voice": a buzzy tone that bends upward, shaped by two vowel-like resonances
    /// (formants) and a breath of noise before it. Cute, not speech.
    /// </summary>
    public static Signal Chirp(double hz, double seconds = 0.12, double bend = 1.3, double formant1 = 650, double formant2 = 1250, uint seed = 3)
    {
        var buzz = Tone(Wave.Saw, seconds, hz, toHz: hz * bend, glide: seconds * 0.6);
        var vowel = buzz.Copy().Bandpass(formant1, 4).Mix(0, buzz.Copy().Bandpass(formant2, 5), 0.7);
        return new Signal()
            .Mix(0, Noise(0.025, seed).Highpass(1800).Lowpass(6000).Pluck(0.002, 0.006), 0.25)
            .Mix(0.012, vowel.Gain(2.5).Pluck(0.006, seconds / 3));
    }

    /// <summary>Sparkles: many tiny high bells on the pentatonic scale at scattered moments.</summary>
    public static Signal Sparkle(double seconds, int count, uint seed, int octave = 6)
    {
        var s = new Signal(seconds);
        var n = new NoiseSource(seed);
        for (int i = 0; i < count; i++)
        {
            double at = n.Unit() * seconds * 0.7;
            double hz = Note.Step(octave, (int)(n.Unit() * 8));
            s.Mix(at, Bell(hz, 0.3, ratio: 3.5, index: 0.8), 0.25 + 0.2 * n.Unit());
        }
        return s;
    }
}
