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
    public static string MoneyShort(double value) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", SpriteFont.MONEY, FormatShort(value));
    public static string PeopleShort(double value) => SpriteFont.PEOPLE + FormatedShortTextWithoutDecimals(value);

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

    public static string FormatedText(double value, IReadOnlyList<string> scales, bool decimals)
    {
        // Values the table was not made for still give a readable text rather than an error.
        if (double.IsNaN(value)) return "0";
        if (double.IsPositiveInfinity(value)) return "∞";
        if (value < 0) return "-" + FormatedText(-value, scales, decimals);
        if (value == 0) return "0";

        double rounded = Math.Round(value, 2, MidpointRounding.AwayFromZero);
        string digits;
        string fraction;
        if (rounded < 1e15)
        {
            long cents = (long)Math.Round(value * 100, MidpointRounding.AwayFromZero);
            digits = (cents / 100).ToString(CultureInfo.InvariantCulture);
            fraction = (cents % 100).ToString("00", CultureInfo.InvariantCulture);
        }
        else
        {
            // Beyond exact cents only the leading digits matter: take those the value was written with.
            digits = LeadingDigits(value);
            fraction = "00";
        }

        int n = digits.Length;
        if (n <= 6)
        {
            var sb = new StringBuilder();
            if (n >= 4) sb.Append(digits, 0, n - 3).Append(',').Append(digits, n - 3, 3);
            else sb.Append(digits);
            if (decimals) sb.Append('.').Append(fraction);
            return sb.ToString();
        }

        int k = n % 3 == 0 ? 3 : n % 3;
        int index = (n - k) / 3 - 1;
        if (index >= scales.Count)
        {
            // Past the last suffix: 1.23e75.
            int exponent = n - 1;
            return digits[0] + "." + digits.Substring(1, 2) + "e" + exponent.ToString(CultureInfo.InvariantCulture);
        }
        return digits[..k] + "." + digits.Substring(k, 2) + scales[index];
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
