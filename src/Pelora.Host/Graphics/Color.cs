/*
 * Represents a colour as four floats and converts it to and from hex text, vectors and packed
 * 32-bit values. Values are immutable, so the adjusting methods return new colours. Components are
 * not limited to 0..1 until ToRgba8 clamps them.
 */
using System.Globalization;
using System.Numerics;

namespace Pelora.Host.Graphics;

/// <summary>A colour with components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>"#RGB", "#RRGGBB" or "#RRGGBBAA", with or without the hash.</summary>
    public static Color Hex(string hex)
    {
        if (!TryHex(hex, out var c)) throw new FormatException($"Not a colour: {hex}");
        return c;
    }

    /// <summary>
    /// Reports failure instead of throwing; Hex builds on it and throws.
    /// </summary>
    public static bool TryHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        if (hex.StartsWith("#")) hex = hex[1..];
        // The digits are read as one number first and the length then decides the layout, so five
        // valid digits still fail below.
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        switch (hex.Length)
        {
            case 3:
                // One digit per channel, divided by 15: F gives 1 and 8 gives 0.533, the same as
                // 88 in the long form.
                color = new Color(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f);
                return true;
            case 6:
                color = new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                return true;
            case 8:
                color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                return true;
            default:
                return false;
        }
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// The share t is not clamped: 0 gives this colour, 1 gives the other, and values outside go
    /// past them.
    /// </summary>
    public Color Lerp(Color to, float t) => new(R + (to.R - R) * t, G + (to.G - G) * t, B + (to.B - B) * t, A + (to.A - A) * t);

    /// <summary>Darker by a share: 0.2 keeps 80 % of each channel.</summary>
    public Color Darker(float share) => new(R * (1 - share), G * (1 - share), B * (1 - share), A);

    /// <summary>
    /// Moves each channel towards 1 and keeps alpha: a share of 0.2 takes 0.5 to 0.6.
    /// </summary>
    public Color Lighter(float share) => new(R + (1 - R) * share, G + (1 - G) * share, B + (1 - B) * share, A);

    public Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Red sits in the highest byte and alpha in the lowest, so opaque red is 0xFF0000FF.
    /// </summary>
    public uint ToRgba8()
    {
        static uint B8(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255), 0, 255);
        return B8(R) << 24 | B8(G) << 16 | B8(B) << 8 | B8(A);
    }

    /// <summary>
    /// Eight digits in the order Hex reads, so the text can be parsed back, rounded to 8 bits per
    /// channel.
    /// </summary>
    public override string ToString() => $"#{ToRgba8():X8}";
}
