using System.Globalization;
using System.Text;

namespace Pelora.Foundation;

/// <summary>The one number format of every text: six digits in full, then three leading digits and a short-scale suffix.</summary>
public static class NumbersTools
{
    public static readonly IReadOnlyList<string> ShortScales =
        ["K", "m", "b", "t", "AA", "AB", "AC", "AD", "AE", "AF", "AG", "AH", "AI", "AJ", "AK", "AL", "AM", "AN", "AO", "AP", "AR", "AS", "AT"];

    public static string FormatShort(double value) => FormatedText(value, ShortScales, true);
    public static string FormatedShortTextWithoutDecimals(double value) => FormatedText(value, ShortScales, false);
    public static string MoneyShort(double value) => FormatedText(value, ShortScales, true, SpriteFont.MONEY);
    public static string PeopleShort(double value) => FormatedText(value, ShortScales, false, SpriteFont.PEOPLE);

    /// <summary>The number format of every text, whatever the player's language: a point for decimals, "12%" for a percent.</summary>
    public static readonly NumberFormatInfo Format = MakeFormat();

    private static NumberFormatInfo MakeFormat()
    {
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.PercentPositivePattern = 1;
        format.PercentNegativePattern = 1;
        return NumberFormatInfo.ReadOnly(format);
    }

    public static string Percents(double value) => (value * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%";

    public static long ToOoM(double value) => value < 1 || double.IsNaN(value) ? 0 : double.IsInfinity(value) ? long.MaxValue : (long)(Math.Log10(value) * 100);

    /// <summary>The integer digits of a large value as its shortest exact form gives them: 5e71 is a 5 and 71 zeros.</summary>
    private static string LeadingDigits(double value)
    {
        var r = value.ToString("E16", CultureInfo.InvariantCulture);
        var shortest = value.ToString("R", CultureInfo.InvariantCulture);
        if (shortest.Contains('E', StringComparison.Ordinal)) r = shortest;
        else return shortest.Split('.')[0];
        int e = r.IndexOf('E', StringComparison.Ordinal);
        var mantissa = r[..e].Replace(".", "", StringComparison.Ordinal);
        int exponent = int.Parse(r[(e + 1)..], CultureInfo.InvariantCulture);
        int length = exponent + 1;
        return mantissa.Length >= length ? mantissa[..length] : mantissa + new string('0', length - mantissa.Length);
    }

    /// <summary>The value in the one format, after a prefix such as a currency's sprite.</summary>
    public static string FormatedText(double value, IReadOnlyList<string> scales, bool decimals, string prefix = "")
    {
        // Values the table was not made for still give a readable text rather than an error.
        if (double.IsNaN(value)) return prefix + "0";
        if (double.IsPositiveInfinity(value)) return prefix + "∞";
        if (value < 0) return FormatedText(-value, scales, decimals, prefix + "-");
        if (value == 0) return prefix + "0";

        // The money counter is formatted 20 times a second: the pieces are put together on the stack, and only the text is made.
        var invariant = CultureInfo.InvariantCulture;
        Span<char> whole = stackalloc char[20];
        Span<char> buffer = stackalloc char[64];
        double rounded = Math.Round(value, 2, MidpointRounding.AwayFromZero);
        scoped ReadOnlySpan<char> digits;
        int fraction;
        if (rounded < 1e15)
        {
            long cents = (long)Math.Round(value * 100, MidpointRounding.AwayFromZero);
            (cents / 100).TryFormat(whole, out int written, default, invariant);
            digits = whole[..written];
            fraction = (int)(cents % 100);
        }
        else
        {
            // Beyond exact cents only the leading digits matter: take those the value was written with.
            digits = LeadingDigits(value);
            fraction = 0;
        }

        int n = digits.Length;
        if (n <= 6)
        {
            // 1,234.56: a comma before the last three digits.
            var head = n >= 4 ? digits[..(n - 3)] : digits;
            var tail = n >= 4 ? digits[(n - 3)..] : [];
            var comma = n >= 4 ? "," : "";
            return decimals
                ? string.Create(invariant, buffer, $"{prefix}{head}{comma}{tail}.{fraction:00}")
                : string.Create(invariant, buffer, $"{prefix}{head}{comma}{tail}");
        }

        int k = n % 3 == 0 ? 3 : n % 3;
        int index = (n - k) / 3 - 1;
        // Past the last suffix: 1.23e75.
        if (index >= scales.Count) return string.Create(invariant, buffer, $"{prefix}{digits[0]}.{digits.Slice(1, 2)}e{n - 1}");
        return string.Create(invariant, buffer, $"{prefix}{digits[..k]}.{digits.Slice(k, 2)}{scales[index]}");
    }
}

/// <summary>The two duration formats: "1d 5h" and "1 day 5 hours".</summary>
public static class TimeTools
{
    public static string FormatShort(TimeSpan time, bool showClockSprite)
    {
        var sb = new StringBuilder(showClockSprite ? SpriteFont.CLOCK : "");
        if (Walk(time, sb, longForm: false) == 0) sb.Append("0s");
        return sb.ToString();
    }

    public static string FormatLong(TimeSpan time)
    {
        var sb = new StringBuilder();
        return Walk(time, sb, longForm: true) == 0 ? "0s" : sb.ToString();
    }

    private static readonly string[] Units = ["day", "hour", "minute", "second"];

    /// <summary>Writes the two largest non-zero units of a span, days first; returns how many it wrote.</summary>
    private static int Walk(TimeSpan time, StringBuilder sb, bool longForm)
    {
        if (time < TimeSpan.Zero) time = TimeSpan.Zero;
        Span<long> units = [(long)time.TotalDays, time.Hours, time.Minutes, time.Seconds];
        int written = 0;
        for (int i = 0; i < units.Length && written < 2; i++)
        {
            long n = units[i];
            if (n == 0) continue;
            if (written == 1) sb.Append(' ');
            if (longForm) sb.Append(string.Format(CultureInfo.InvariantCulture, "{0} {1}", n, n == 1 ? Units[i] : Units[i] + "s"));
            else sb.Append(string.Format(CultureInfo.InvariantCulture, "{0}" + Units[i][0], n));
            written++;
        }
        return written;
    }
}
