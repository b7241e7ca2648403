using Pelora.Host.Audio;
using static Pelora.Art.Sounds.Instruments;
using static Pelora.Art.Sounds.Note;
using static Pelora.Art.Sounds.Signal;

namespace Pelora.Art.Sounds;

/// <summary>
/// One recipe per sound the game plays. Each ends in Finish(name, peak): the peak is the sound's
/// loudness in the mix, so frequent sounds get small peaks. Sounds with variants take the variant's
/// number and change pitch or rhythm with it.
/// </summary>
internal static class SoundRecipes
{
    public const string Theme = "MainTheme";

    /// <summary>Every sound by name, with one recipe per variant.</summary>
    public static readonly IReadOnlyDictionary<string, Func<AudioClip>[]> All = new Dictionary<string, Func<AudioClip>[]>
    {
        ["UIButtonTouch"] = [ButtonTouch],
        ["UIPanelInAnimation"] = [PanelIn],
        ["UIPanelOutAnimation"] = [PanelOut],
        ["UINotificationPanelInAnimation"] = [NotificationIn],
        ["UIResearch"] = [Research],
        ["UIResearchUnable"] = [ResearchUnable],
        ["UIPromote"] = [Promote],
        ["UIPromoteDepleted"] = [PromoteDepleted],
        ["UICashReward"] = [CashReward],
        ["UIGoldRewardOpen"] = [GoldRewardOpen],
        ["UITimeWarp"] = [TimeWarp],
        ["UIPackageFall"] = [PackageFall],
        ["Collect1"] = [Collect1],
        ["Collect2"] = [Collect2],
        ["Collect3"] = [Collect3],
        ["WorldBuild"] = [WorldBuild],
        ["WorldPackageFromPlane"] = [PackageFromPlane],
        ["WorldCarHornHappy"] = [CarHornHappy],
        ["WorldCarHornAngry"] = [CarHornAngry],
        ["Congrats"] = [Congrats],
        ["Wow"] = [Wow],
        ["LoadingHorn"] = [LoadingHorn],
        ["UIGoldRewardCollect"] = Variants(3, GoldRewardCollect),
        ["WorldCarEngineStart"] = Variants(3, CarEngineStart),
        ["WorldPokePerson"] = Variants(3, PokePerson),
        ["WorldPokePersonFemale"] = Variants(3, PokePersonFemale),
        ["WorldCrowdSimulation"] = Variants(4, CrowdSimulation),
        [Theme] = [ThemeMusic.Render],
    };

    private static Func<AudioClip>[] Variants(int count, Func<int, AudioClip> recipe) =>
        Enumerable.Range(0, count).Select(v => (Func<AudioClip>)(() => recipe(v))).ToArray();

    // ---- Interface ----

    // Heard on every tap: a tiny, soft, high pluck with a quick downward settle.
    private static AudioClip ButtonTouch() =>
        Tone(Wave.Sine, 0.07, Hz("G5") * 1.06, toHz: Hz("G5"), glide: 0.015).Pluck(0.002, 0.018)
            .Mix(0, Tone(Wave.Sine, 0.05, Hz("G6")).Pluck(0.001, 0.008), 0.25)
            .Finish("UIButtonTouch", 0.25);

    // Rising air and a soft upward slide.
    private static AudioClip PanelIn() =>
        Whoosh(0.28, 500, 2600, seed: 21, peakAt: 0.6)
            .Mix(0, Tone(Wave.Sine, 0.26, Hz("C5"), toHz: Hz("G5")).Bump(0.6), 0.35)
            .Finish("UIPanelInAnimation", 0.4);

    // The same air falling away, a little shorter.
    private static AudioClip PanelOut() =>
        Whoosh(0.22, 2600, 450, seed: 22, peakAt: 0.35)
            .Mix(0, Tone(Wave.Sine, 0.2, Hz("G5"), toHz: Hz("C5")).Bump(0.35), 0.35)
            .Finish("UIPanelOutAnimation", 0.36);

    // A message arrives: a swish, then a three-bell chime up the major chord.
    private static AudioClip NotificationIn() =>
        Whoosh(0.2, 700, 3000, seed: 23, peakAt: 0.7).Gain(0.5)
            .Mix(0.12, Bell(Hz("C6"), 0.9), 0.6)
            .Mix(0.19, Bell(Hz("E6"), 0.9), 0.55)
            .Mix(0.26, Bell(Hz("G6"), 1.1), 0.6)
            .Finish("UINotificationPanelInAnimation", 0.55);

    // A level bought: a quick pluck run up the chord that lands on a bell.
    private static AudioClip Research() =>
        new Signal()
            .Mix(0.00, Pluck(Hz("C5"), 0.35), 0.7)
            .Mix(0.06, Pluck(Hz("E5"), 0.35), 0.7)
            .Mix(0.12, Pluck(Hz("G5"), 0.35), 0.7)
            .Mix(0.18, Pluck(Hz("C6"), 0.6), 0.8)
            .Mix(0.18, Bell(Hz("C7"), 0.7, ratio: 3.5, index: 1), 0.3)
            .Finish("UIResearch", 0.6);

    // A gentle "no": two soft, muffled notes stepping down, with a small wobble.
    private static AudioClip ResearchUnable()
    {
        Signal Buzz(string note, double seconds) =>
            Tone(Wave.Square, seconds, Hz(note), vibrato: 0.012, vibratoHz: 14).Lowpass(900).Lowpass(1200).Swell(0.01, 0.05);
        return new Signal()
            .Mix(0, Buzz("E4", 0.13), 0.8)
            .Mix(0.15, Buzz("C4", 0.2), 0.8)
            .Finish("UIResearchUnable", 0.4);
    }

    // An invitation sent: a bright upward bloop and a bell answering it.
    private static AudioClip Promote() =>
        Tone(Wave.Sine, 0.12, Hz("C5"), toHz: Hz("C6"), glide: 0.08).Pluck(0.003, 0.06)
            .Mix(0, Tone(Wave.Triangle, 0.12, Hz("C5"), toHz: Hz("C6"), glide: 0.08).Lowpass(3000).Pluck(0.003, 0.05), 0.3)
            .Mix(0.09, Bell(Hz("E6"), 0.6, ratio: 1, index: 1.2), 0.5)
            .Mix(0.09, Pluck(Hz("A6"), 0.3, 0.3), 0.25)
            .Finish("UIPromote", 0.5);

    // Out of invitations: a soft tone sagging downward, like air leaving a balloon.
    private static AudioClip PromoteDepleted() =>
        Tone(Wave.Triangle, 0.42, Hz("A4"), toHz: Hz("D4"), glide: 0.4, vibrato: 0.02, vibratoHz: 9)
            .Lowpass(1400).Swell(0.01, 0.12)
            .Mix(0, Knock(180, seed: 31), 0.4)
            .Finish("UIPromoteDepleted", 0.4);

    // Money: a handful of coins clinking, scattered but quick.
    private static AudioClip CashReward()
    {
        var s = new Signal();
        string[] notes = ["E7", "G7", "C7", "A6", "G7", "D7"];
        double[] at = [0, 0.05, 0.09, 0.15, 0.2, 0.27];
        for (int i = 0; i < notes.Length; i++) s.Mix(at[i], Coin(Hz(notes[i]), 0.25), i == 0 ? 0.8 : 0.55);
        return s.Mix(0, Noise(0.35, 41).Highpass(6000).Pluck(0.002, 0.08), 0.08)
            .Finish("UICashReward", 0.55);
    }

    // Gold: a warm swell under a rising cascade of bells and sparkles.
    private static AudioClip GoldRewardOpen()
    {
        var s = new Signal()
            .Mix(0, Pad(Hz("C4"), 1.2, attack: 0.15, release: 0.7), 0.5)
            .Mix(0, Pad(Hz("G4"), 1.2, attack: 0.15, release: 0.7), 0.4);
        string[] run = ["C6", "E6", "G6", "A6", "C7"];
        for (int i = 0; i < run.Length; i++) s.Mix(0.05 + 0.07 * i, Bell(Hz(run[i]), 0.9), 0.45);
        return s.Mix(0.3, Sparkle(0.6, 6, seed: 51, octave: 7), 0.6)
            .Finish("UIGoldRewardOpen", 0.6);
    }

    // Time speeding up: a wind-up whirr that rises two octaves as its wobble quickens.
    private static AudioClip TimeWarp()
    {
        double seconds = 1.0;
        var whirr = Tone(Wave.Triangle, seconds, Hz("C4"), toHz: Hz("C6"))
            .Lowpass(2500)
            .Shape(t => 1 - 0.6 * (0.5 - 0.5 * Math.Cos(2 * Math.PI * (6 * t + 10 * t * t))));
        return whirr.Swell(0.08, 0.2)
            .Mix(0, Whoosh(seconds, 300, 4000, seed: 61, peakAt: 0.8), 0.4)
            .Mix(0.85, Bell(Hz("C7"), 0.5), 0.3)
            .Finish("UITimeWarp", 0.5);
    }

    // A box pops open: a cork-like pop, then two glints.
    private static AudioClip PackageFall() =>
        Noise(0.03, 71).Bandpass(1200, 1).Pluck(0.0005, 0.006)
            .Mix(0, Pop(Hz("G5"), 0.06), 0.9)
            .Mix(0.08, Bell(Hz("G6"), 0.45), 0.45)
            .Mix(0.15, Bell(Hz("C7"), 0.5), 0.4)
            .Finish("UIPackageFall", 0.55);

    // ---- Collecting: one, two or three notes, each bigger than the last ----

    private static AudioClip Collect1() =>
        Pop(Hz("C6"), 0.06)
            .Mix(0.02, Pluck(Hz("C6"), 0.4, 0.4), 0.9)
            .Finish("Collect1", 0.45);

    private static AudioClip Collect2() =>
        Pluck(Hz("E6"), 0.25, 0.4)
            .Mix(0.08, Pluck(Hz("A6"), 0.45, 0.4), 1)
            .Mix(0.08, Bell(Hz("A6"), 0.45, ratio: 4, index: 0.6), 0.4)
            .Finish("Collect2", 0.5);

    private static AudioClip Collect3() =>
        Pluck(Hz("G5"), 0.2, 0.4)
            .Mix(0.07, Pluck(Hz("C6"), 0.2, 0.4), 1)
            .Mix(0.14, Pluck(Hz("E6"), 0.2, 0.4), 1)
            .Mix(0.21, Pluck(Hz("G6"), 0.6, 0.5), 1)
            .Mix(0.21, Bell(Hz("G7"), 0.6, ratio: 3.5, index: 1), 0.35)
            .Finish("Collect3", 0.55);

    // ---- World ----

    // Built: two hammer knocks, then a ta-da chord with a bell on top.
    private static AudioClip WorldBuild()
    {
        var s = new Signal()
            .Mix(0.00, Knock(210, seed: 81), 0.8)
            .Mix(0.13, Knock(240, seed: 82), 0.8);
        string[] ta = ["C5", "E5", "G5"], da = ["C5", "E5", "G5", "C6"];
        foreach (var n in ta) s.Mix(0.3, Pluck(Hz(n), 0.18, 0.6), 0.45);
        foreach (var n in da) s.Mix(0.45, Pluck(Hz(n), 0.9, 0.6), 0.45);
        return s.Mix(0.45, Bass(Hz("C3"), 0.7), 0.6)
            .Mix(0.45, Bell(Hz("G6"), 1.0), 0.35)
            .Mix(0.5, Sparkle(0.6, 4, seed: 83), 0.5)
            .Finish("WorldBuild", 0.75);
    }

    // A tapped plane drops its package: a falling slide-whistle, then a soft landing pop.
    private static AudioClip PackageFromPlane() =>
        Tone(Wave.Sine, 0.5, Hz("G6"), toHz: Hz("C5"), vibrato: 0.01, vibratoHz: 7).Swell(0.02, 0.06)
            .Mix(0, Tone(Wave.Sine, 0.5, Hz("G7"), toHz: Hz("C6")).Swell(0.02, 0.06), 0.12)
            .Mix(0.5, Pop(Hz("C5"), 0.09), 0.8)
            .Finish("WorldPackageFromPlane", 0.5);

    // A friendly double honk on a major third.
    private static AudioClip CarHornHappy()
    {
        Signal Honk(double seconds) => Horn(Hz("C5"), seconds).Mix(0, Horn(Hz("E5"), seconds), 0.8);
        return new Signal()
            .Mix(0, Honk(0.11), 1)
            .Mix(0.17, Honk(0.16), 1)
            .Finish("WorldCarHornHappy", 0.5);
    }

    // Impatient: lower, brassier, on a tense tritone, short-short-long with a growl.
    private static AudioClip CarHornAngry()
    {
        Signal Honk(double seconds) =>
            Horn(Hz("F4"), seconds, brightness: 3500).Mix(0, Horn(Hz("B4"), seconds, brightness: 3500), 0.9).Tremolo(28, 0.35);
        return new Signal()
            .Mix(0, Honk(0.09), 1)
            .Mix(0.13, Honk(0.09), 1)
            .Mix(0.26, Honk(0.45), 1)
            .Finish("WorldCarHornAngry", 0.55);
    }

    // ---- Celebrations ----

    // A little fanfare up to a held chord, with bells ringing over it.
    private static AudioClip Congrats()
    {
        var s = new Signal();
        Signal Brass(string note, double seconds) => Horn(Hz(note), seconds, brightness: 1800).Swell(0.02, 0.08);
        string[] call = ["G4", "C5", "E5"];
        for (int i = 0; i < call.Length; i++) s.Mix(0.13 * i, Brass(call[i], 0.12), 0.6);
        foreach (var n in new[] { "C5", "E5", "G5" }) s.Mix(0.39, Brass(n, 1.1).Swell(0.01, 0.5), 0.4);
        s.Mix(0.39, Bass(Hz("C3"), 1.2), 0.6);
        foreach (var (n, at) in new[] { ("C6", 0.39), ("E6", 0.55), ("G6", 0.7), ("C7", 0.85) }) s.Mix(at, Bell(Hz(n), 1.1), 0.3);
        return s.Echo(0.18, 0.25, 0.25).Finish("Congrats", 0.75);
    }

    // "Wow": a buzzy tone whose filter opens and closes like a mouth, sliding up, then sparkles.
    private static AudioClip Wow()
    {
        double seconds = 0.7;
        var wah = Tone(Wave.Saw, seconds, Hz("G4"), toHz: Hz("C5"), glide: 0.25, vibrato: 0.01, vibratoHz: 5)
            .Mix(0, Tone(Wave.Saw, seconds, Hz("G4") * 1.5, toHz: Hz("C5") * 1.5, glide: 0.25), 0.4)
            .Filter(Pass.Low, t => 400 + 2000 * Math.Sin(Math.PI * Math.Min(t / seconds, 1)), 3)
            .Swell(0.05, 0.2);
        return wah.Gain(0.7)
            .Mix(0.35, Sparkle(0.6, 7, seed: 91), 0.7)
            .Finish("Wow", 0.6);
    }

    // The loading screen's toy car: toot-toot-toooot rising on fourths.
    private static AudioClip LoadingHorn()
    {
        Signal Toot(string low, string high, double seconds) => Horn(Hz(low), seconds, 2600).Mix(0, Horn(Hz(high), seconds, 2600), 0.8);
        return new Signal()
            .Mix(0.00, Toot("G4", "C5", 0.09), 1)
            .Mix(0.14, Toot("G4", "C5", 0.09), 1)
            .Mix(0.28, Toot("C5", "G5", 0.3), 1)
            .Finish("LoadingHorn", 0.5);
    }

    // ---- Sounds with variants ----

    // Picking up gold: one ping and its glint, on a different note each time.
    private static AudioClip GoldRewardCollect(int v)
    {
        string[] notes = ["E6", "G6", "A6"];
        return Bell(Hz(notes[v]), 0.45, ratio: 3.5, index: 1.2)
            .Mix(0.04, Coin(Hz(notes[v]) * 2, 0.2), 0.3)
            .Finish("UIGoldRewardCollect", 0.5);
    }

    // A toy car starting: a starter's rattle, then a putt-putt that speeds up and rises.
    private static AudioClip CarEngineStart(int v)
    {
        double rate = 14 + 3 * v, low = 85 + 12 * v, seconds = 0.7 + 0.05 * v;
        var rattle = new Signal();
        for (int i = 0; i < 3; i++) rattle.Mix(0.05 * i, Noise(0.03, (uint)(101 + 10 * v + i)).Bandpass(900 + 150 * v, 2).Pluck(0.001, 0.008), 0.7);
        var engine = Tone(Wave.Saw, seconds, low, toHz: low * 1.8, glide: seconds * 0.8)
            .Lowpass(1100).Lowpass(1400)
            .Shape(t => 0.35 + 0.65 * Math.Pow(0.5 + 0.5 * Math.Sin(2 * Math.PI * (rate * t + 4 * t * t)), 2))
            .Swell(0.06, 0.25);
        return rattle.Mix(0.12, engine, 1)
            .Finish("WorldCarEngineStart", 0.4);
    }

    // A poked citizen: a cute upward "hup!".
    private static AudioClip PokePerson(int v)
    {
        string[] notes = ["E4", "G4", "A4"];
        return Chirp(Hz(notes[v]), 0.11 + 0.015 * v, bend: 1.25 + 0.05 * v, formant1: 600, formant2: 1150, seed: (uint)(200 + v))
            .Finish("WorldPokePerson", 0.4);
    }

    // The same, higher and brighter, with a slight lilt.
    private static AudioClip PokePersonFemale(int v)
    {
        string[] notes = ["C5", "D5", "E5"];
        return Chirp(Hz(notes[v]), 0.1 + 0.015 * v, bend: 1.35 + 0.05 * v, formant1: 850, formant2: 1900, seed: (uint)(300 + v))
            .Finish("WorldPokePersonFemale", 0.4);
    }

    // Tiny running feet: a few soft taps at a trotting pace, very quiet since it plays all the time.
    private static AudioClip CrowdSimulation(int v)
    {
        int steps = 3 + v % 2;
        double pace = 0.085 + 0.012 * v;
        var s = new Signal();
        for (int i = 0; i < steps; i++)
            s.Mix(i * pace, Tap((uint)(400 + 17 * v + i), hz: 140 + 20 * ((i + v) % 3)), i % 2 == 0 ? 1 : 0.75);
        return s.Finish("WorldCrowdSimulation", 0.18);
    }
}
