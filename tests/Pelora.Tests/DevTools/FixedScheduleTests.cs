/*
 * Runs the fixed-schedule verb in this process and reads its log, once with setup and once
 * without. With setup, the prices in the log are compared with the rows left in DesignData, so
 * each test clears that shared data at its end.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Tools;
using Xunit;

namespace Pelora.Tests.DevTools;

public sealed partial class FixedScheduleTests
{
    /// <summary>
    /// Group 1 is the capacity for the car before, group 2 the cost of this one. Multiline makes
    /// the anchors match at each log line.
    /// </summary>
    [GeneratedRegex(@"^3 min: Setting 1 vehicle data: Prev capacity: (\S+)\. Curr Cost: (\S+)$", RegexOptions.Multiline)]
    private static partial Regex SecondCar();

    [Fact]
    public void TheSetuperPlaysTwoCitiesAndWritesEachCitysOwnRows()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, FixedScheduleVerb.Run(true, output, error));
        Assert.Equal("", error.ToString());
        var log = output.ToString();
        // One such line ends each city, so two mean both were played.
        Assert.Equal(2, Regex.Count(log, "^-- debug break: .* is done --$", RegexOptions.Multiline));
        Assert.DoesNotMatch(new Regex("^0 min: Setting", RegexOptions.Multiline), log);

        // Each city's second car is priced in that city's own row, and the first car's capacity beside it.
        var written = SecondCar().Matches(log).Select(m => (Capacity: double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Cost: double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();
        // One match per city, in playing order, so the index below is also the city's ID.
        Assert.Equal(2, written.Count);
        var cars = DesignData.Load<VehiclesData>("3 VehiclesData").vehiclesData;
        for (int city = 0; city < 2; city++)
        {
            Assert.Equal(written[city].Cost, cars.Single(v => v.CityId == city && v.ID == 1).BuildCost);
            Assert.Equal(written[city].Capacity, cars.Single(v => v.CityId == city && v.ID == 0).BaseCapacity);
        }
        DesignData.Clear();
    }

    [Fact]
    public void WithoutSetupItOnlyPlaysAndLogs()
    {
        var output = new StringWriter();
        Assert.Equal(0, FixedScheduleVerb.Run(false, output, new StringWriter()));
        Assert.DoesNotContain("Setting", output.ToString(), StringComparison.Ordinal);
        // The open bracket text leaves the total number of vehicles free to change.
        Assert.Contains("Bought vehicle (2/", output.ToString(), StringComparison.Ordinal);
        DesignData.Clear();
    }
}
