/*
 * Pins the exact strings and scores that NumbersTools, TimeTools and RichText produce. The tables
 * hold the boundaries where rounding, unit choice or tag removal changes the result, and each test
 * passes its rows straight to the static helpers, with no game running.
 */
using Pelora.Foundation;
using Pelora.Host.Widgets;
using Xunit;

namespace Pelora.Tests.Foundation;

public sealed class FormatTests
{
    /// <summary>
    /// Values are rounded to two decimals before the suffix is chosen, then cut: 999999.996 becomes
    /// 1.00m while 999999.994 stays 999,999.99, and 12345678 reads 12.34m, not 12.35m. Below a
    /// million the second form drops the fraction, so 1234.5 gives 1,234.
    /// </summary>
    [Theory]
    [InlineData(0, "0", "0")]
    [InlineData(0.004, "0.00", "0")]
    [InlineData(0.5, "0.50", "0")]
    [InlineData(12, "12.00", "12")]
    [InlineData(999.996, "1,000.00", "1,000")]
    [InlineData(1234.5, "1,234.50", "1,234")]
    [InlineData(100000, "100,000.00", "100,000")]
    [InlineData(999999.994, "999,999.99", "999,999")]
    [InlineData(999999.996, "1.00m", "1.00m")]
    [InlineData(9999999.996, "10.00m", "10.00m")]
    [InlineData(12345678, "12.34m", "12.34m")]
    [InlineData(999999999, "999.99m", "999.99m")]
    [InlineData(1e9, "1.00b", "1.00b")]
    [InlineData(1234567890123456, "1.23AA", "1.23AA")]
    [InlineData(1e60, "1.00AP", "1.00AP")]
    [InlineData(1e63, "1.00AR", "1.00AR")]
    [InlineData(5e71, "500.00AT", "500.00AT")]
    public void NumbersReadAsTheGameWritesThem(double value, string withDecimals, string without)
    {
        Assert.Equal(withDecimals, NumbersTools.FormatShort(value));
        Assert.Equal(without, NumbersTools.FormatedShortTextWithoutDecimals(value));
    }

    /// <summary>
    /// From 1e72 on the suffixes give way to an exponent. NaN reads as zero, while the infinities
    /// keep their sign.
    /// </summary>
    [Theory]
    [InlineData(1e72, "1.00e72")]
    [InlineData(3.5e100, "3.50e100")]
    [InlineData(-1234.5, "-1,234.50")]
    [InlineData(double.NaN, "0")]
    [InlineData(double.PositiveInfinity, "∞")]
    [InlineData(double.NegativeInfinity, "-∞")]
    public void NumbersBeyondTheTableNeverThrow(double value, string expected) =>
        Assert.Equal(expected, NumbersTools.FormatShort(value));

    /// <summary>
    /// The score is a hundred times the base-10 logarithm, cut to a whole number: 2000 has a
    /// logarithm of about 3.301 and scores 330. Values below 1, whose logarithm is negative, score
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0)]
    [InlineData(1, 0)]
    [InlineData(10, 100)]
    [InlineData(2000, 330)]
    public void OrderOfMagnitudeIsTheLeaderboardScore(double value, long score) => Assert.Equal(score, NumbersTools.ToOoM(value));

    [Theory]
    [InlineData(0.125, "12.5%")]
    [InlineData(0.5, "50%")]
    [InlineData(0.333, "33.3%")]
    [InlineData(1, "100%")]
    public void Percents(double value, string expected) => Assert.Equal(expected, NumbersTools.Percents(value));

    /// <summary>
    /// Zero units are skipped, so 86402 seconds read as a day and two seconds, while 90030 seconds
    /// lose their last 30 because day and hour already fill both places. Under one second both
    /// forms give 0s.
    /// </summary>
    [Theory]
    [InlineData(25 * 3600 + 30, "1d 1h", "1 day 1 hour")]
    [InlineData(90, "1m 30s", "1 minute 30 seconds")]
    [InlineData(86400 + 2, "1d 2s", "1 day 2 seconds")]
    [InlineData(0.9, "0s", "0s")]
    [InlineData(3660, "1h 1m", "1 hour 1 minute")]
    [InlineData(2 * 86400, "2d", "2 days")]
    public void DurationsShowTheTwoLargestUnits(double seconds, string shortForm, string longForm)
    {
        var t = TimeSpan.FromSeconds(seconds);
        Assert.Equal(shortForm, TimeTools.FormatShort(t, false));
        Assert.Equal("<sprite=16>" + shortForm, TimeTools.FormatShort(t, true));
        Assert.Equal(longForm, TimeTools.FormatLong(t));
    }

    /// <summary>
    /// Unknown tags are removed as well, but a lone less-than sign in running text must survive.
    /// </summary>
    [Theory]
    [InlineData("<sprite=3>1,234.50", "1,234.50")]
    [InlineData("<b><align=center>Offline</align=center></b>", "Offline")]
    [InlineData("Close</color> run</b>", "Close run")]
    [InlineData("<#328EE5FF>blue</color> <#FFF>short</color> <color=#092036>ink</color>", "blue short ink")]
    [InlineData("<size=120%>big</size><alpha=#80>faint</alpha><pos=25%>far", "bigfaintfar")]
    [InlineData("<unknown>a < b", "a < b")]
    public void RichTextShowsNoRawTags(string text, string plain) => Assert.Equal(plain, RichText.Plain(text));
}
