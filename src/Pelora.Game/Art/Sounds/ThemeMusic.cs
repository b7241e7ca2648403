using Pelora.Host.Audio;
using static Pelora.Art.Sounds.Instruments;
using static Pelora.Art.Sounds.Note;

namespace Pelora.Art.Sounds;

/// <summary>
/// The island's theme: sixteen bars at 80 beats a minute in C major (48 seconds), a melody on a
/// soft pluck with an electric-piano shine, chords as a pad under a broken-chord pluck, and a round bass.
/// It is drawn on a loop, so anything ringing past the last bar lands on the first; the last bar
/// also thins out so the join sits in a quiet breath.
/// </summary>
internal static class ThemeMusic
{
    private const double Bpm = 80;
    private const double Beat = 60 / Bpm;
    private const double Bar = 4 * Beat;

    private static readonly string[] Chords =
        ["C", "Am", "F", "G", "C", "Em", "F", "G", "Am", "F", "C", "G", "F", "G", "C", "G"];

    // Voicings kept close together so the pad moves smoothly; the bass plays the root, then the fifth.
    private static readonly Dictionary<string, (string[] Pad, string Root, string Fifth)> Voicing = new()
    {
        ["C"] = (["C4", "E4", "G4"], "C3", "G2"),
        ["Am"] = (["A3", "C4", "E4"], "A2", "E2"),
        ["F"] = (["A3", "C4", "F4"], "F2", "C3"),
        ["G"] = (["B3", "D4", "G4"], "G2", "D3"),
        ["Em"] = (["B3", "E4", "G4"], "E2", "B2"),
    };

    // The tune, one bar per line: note:beats, "-" rests. Pentatonic, so it agrees with every chord.
    private static readonly string[] Melody =
    [
        "E5:1 G5:1 A5:1.5 G5:0.5",
        "E5:2 C5:1 D5:1",
        "C5:1 A4:1 C5:1 D5:1",
        "D5:3 -:1",
        "E5:1 G5:1 C6:1.5 A5:0.5",
        "G5:2 E5:1 G5:1",
        "A5:1.5 G5:0.5 E5:1 D5:1",
        "D5:2 -:2",
        "C6:1 A5:1 G5:1 E5:1",
        "A5:2 G5:1 E5:1",
        "G5:1 E5:1 D5:1 C5:1",
        "D5:2 G4:1 A4:1",
        "C5:1.5 D5:0.5 E5:1 G5:1",
        "D5:1.5 E5:0.5 D5:2",
        "C5:3 -:1",
        "G4:1 A4:1 D5:1 -:1",
    ];

    // Which chord tone each eighth of the broken chord plays.
    private static readonly int[] Arpeggio = [0, 2, 1, 2, 0, 2, 1, 2];

    public static double Seconds => Chords.Length * Bar;

    public static AudioClip Render()
    {
        var music = new Signal(Seconds, loops: true);
        var melody = new Signal(Seconds, loops: true);

        for (int bar = 0; bar < Chords.Length; bar++)
        {
            double start = bar * Bar;
            bool last = bar == Chords.Length - 1;
            var (pad, root, fifth) = Voicing[Chords[bar]];

            // Pads overlap into the next bar so chords melt into each other; the last one fades out
            // exactly at the seam, where the first bar's pad is already swelling in.
            foreach (var n in pad)
                music.Mix(start, last ? Pad(Hz(n), Bar, attack: 0.4, release: 1.4) : Pad(Hz(n), Bar + 0.7, attack: 0.4, release: 0.9), 0.22);

            int eighths = last ? 6 : 8;
            for (int e = 0; e < eighths; e++)
                music.Mix(start + e * Beat / 2, Pluck(Hz(pad[Arpeggio[e]]) * 2, 0.55, 0.3), e % 4 == 0 ? 0.16 : 0.11);

            music.Mix(start, Bass(Hz(root), 2.8 * Beat), 0.55);
            music.Mix(start + 3 * Beat, Bass(Hz(fifth), 0.9 * Beat), 0.4);

            double at = start;
            foreach (var item in Melody[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = item.Split(':');
                double beats = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (parts[0] != "-")
                {
                    double hz = Hz(parts[0]), ring = beats * Beat + 0.45;
                    melody.Mix(at, Pluck(hz, ring, 0.45), 0.5).Mix(at, Bell(hz, ring + 0.3, ratio: 1, index: 0.9), 0.22);
                }
                at += beats * Beat;
            }
        }

        // A soft dotted-eighth echo gives the tune some air without blurring the chords.
        music.Mix(0, melody.Echo(0.75 * Beat, 0.28, 0.3));
        return music.Finish(SoundRecipes.Theme, 0.6);
    }
}
