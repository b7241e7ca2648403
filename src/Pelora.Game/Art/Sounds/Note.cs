namespace Pelora.Art.Sounds;

/// <summary>
/// Pitches by name. Every sound of the game is in C major, leaning on its pentatonic notes
/// (C D E G A), so any two sounds that overlap still agree.
/// </summary>
public static class Note
{
    /// <summary>The pentatonic scale's note names, low to high in one octave.</summary>
    public static readonly string[] Pentatonic = ["C", "D", "E", "G", "A"];

    /// <summary>Frequency of a note name such as "C4" (middle C), "A4" (440 Hz) or "F#3".</summary>
    public static double Hz(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Not a note: {name}"),
        };
        int i = 1;
        while (i < name.Length && name[i] is '#' or 'b')
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) throw new FormatException($"Not a note: {name}");
        int midi = 12 * (octave + 1) + semitone;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>The pentatonic note a number of steps above C of the given octave (steps may go past 5 or below 0).</summary>
    public static double Step(int octave, int steps)
    {
        int o = octave + (int)Math.Floor(steps / 5.0);
        int s = ((steps % 5) + 5) % 5;
        return Hz(Pentatonic[s] + o);
    }
}
