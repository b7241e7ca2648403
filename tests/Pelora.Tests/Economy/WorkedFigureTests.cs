/*
 * Checks the game's arithmetic for research, boosts, prestige points and offline pay against
 * figures worked out by hand. The research tests need no running game: they apply upgrades
 * directly to a cell they own. The offline tests first bring the city to exactly 100 a second, so
 * that the expected sums follow from the hours away and the multipliers alone.
 */
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Tests.Game;
using Xunit;

namespace Pelora.Tests.Economy;

/// <summary>The figures the rules work out, on small fixtures of their own so that rebalancing breaks none of them.</summary>
public sealed class WorkedFigureTests
{
    /// <summary>
    /// Only the type, step, level and cell matter here; the other arguments are fillers.
    /// ApplyUpgrade changes the given cell in place, so several items can be chained on one cell.
    /// </summary>
    private static Upgrade Item(UpgradeType type, double increaseBy, int level, MyDouble cell)
    {
        var u = new Upgrade(0, 0, "", "", cell, type, increaseBy, 100, 1, 1, 1, "", "", "");
        u.SetLevel(level);
        return u;
    }

    [Fact]
    public void ResearchAppliesInOrderAndReducesByPoints()
    {
        var cell = new MyDouble { Value = 1 };
        // Adding first gives (1 + 2 * 0.5) * 1.1 = 2.2, while the reverse order below gives 1 *
        // 1.1 + 1 = 2.1.
        Item(UpgradeType.AddDouble, 0.5, 2, cell).ApplyUpgrade();
        Item(UpgradeType.IncreasePercent, 10, 1, cell).ApplyUpgrade();
        Assert.Equal(2.2, cell.Value, 9);

        cell.Value = 1;
        Item(UpgradeType.IncreasePercent, 10, 1, cell).ApplyUpgrade();
        Item(UpgradeType.AddDouble, 0.5, 2, cell).ApplyUpgrade();
        Assert.Equal(2.1, cell.Value, 9);

        cell.Value = 1;
        // Levels take off points of the whole: 1 - 4 * 0.05 = 0.8, where compounding would leave
        // about 0.815.
        Item(UpgradeType.ReducePercent, 5, 4, cell).ApplyUpgrade();
        Assert.Equal(0.8, cell.Value, 9);
    }

    [Theory]
    [InlineData(200, 3, 8)]
    [InlineData(150, 3, 3)]
    [InlineData(90, 5, 1)]
    [InlineData(200, 40, 1099511627776)]
    public void MultiplyIsAWholeFactorThatDoesNotOverflow(double increaseBy, int level, double factor)
    {
        // The factor is the step as a ratio raised to the level, made whole: 2^3 = 8, 1.5^3 =
        // 3.375 becomes 3, and 0.9^5, about 0.59, becomes 1 so that nothing is wiped out. 2^40 is
        // beyond a 32-bit integer and must come out exact.
        var cell = new MyDouble { Value = 1 };
        Item(UpgradeType.Multiply, increaseBy, level, cell).ApplyUpgrade();
        Assert.Equal(factor, cell.Value);
    }

    [Fact]
    public void BoostValueMultipliesEverythingRunning()
    {
        using var game = TestGame.Start();
        // The value is 2 before anything is used. The two multipliers and the ad bonus, which
        // doubles, then give 2 * 4 * 10 * 2 = 160.
        Assert.Equal(2, BoostsManager.Instance.BoostValue);
        var m = MultipliersManager.Instance;
        var x4 = m.MultiplierBoosts.First(b => b.Multiplier == 4);
        var x10 = m.MultiplierBoosts.First(b => b.Multiplier == 10);
        m.AddMultipliersToOwned(x4.ID, 1);
        m.AddMultipliersToOwned(x10.ID, 1);
        m.UseMultiplier(x4);
        m.UseMultiplier(x10);
        m.AddAdBonus();
        Assert.Equal(160, BoostsManager.Instance.BoostValue);
    }

    /// <summary>
    /// Points are whole and grow far more slowly than earnings: a thousand times 1e12 takes them
    /// from 7 to 22. In the last row the bonus makes 7 * 1.5 = 10.5, paid as 10.
    /// </summary>
    [Theory]
    [InlineData(1e6, 1, 1)]
    [InlineData(1e9, 1, 2)]
    [InlineData(1e12, 1, 7)]
    [InlineData(1e15, 1, 22)]
    [InlineData(1e12, 1.5, 10)]
    public void PrestigePointsGrowWithEarnings(double earnings, double bonus, double points)
    {
        using var game = TestGame.Start();
        GameManager.instance.PrestigeEarnings = earnings;
        UpgradesManager.instance.E_MorePrestigeWhenPrestige.Value = bonus;
        Assert.Equal(points, PrestidgeManager.instance.PrestigePointsToCollectWithBonus);
    }

    /// <summary>A city earning exactly 100 a second at base: 3,000 citizens, ample stores and cars.</summary>
    private static void EarnHundredPerSecond()
    {
        var houses = HousesManager.Instance.Houses;
        for (int i = 0; i < houses.Count; i++) houses[i].Build(i);
        foreach (var b in BusinessesManager.Instance.Businesses) b.Build(b.ID);
        foreach (var v in VehiclesManager.Instance.Vehicles) v.Build(v.ID);
        // The number of citizens whose purchases come to 100 a second; the loop fills the houses
        // in order until all of them are placed.
        double target = 100 / (PeopleManager.Instance.PurchasesPerSec * BusinessesManager.Instance.PurchaseValue);
        double left = target;
        foreach (var h in houses)
        {
            double n = Math.Min(h.Capacity, left);
            h.SetPeople(n);
            left -= n;
        }
        // If a change of balance leaves too little room or capacity, the fixture fails here and
        // not in a sum further on.
        Assert.Equal(100, GameManager.instance.MoneyPerSec, 6);
    }

    /// <summary>The game is closed and started again after the time away, which the offline income measures itself.</summary>
    [Theory]
    [InlineData(3, 0, 864_000)]
    [InlineData(10, 0, 1_152_000)] // paid as four hours
    [InlineData(3, 1, 1_728_000)]
    [InlineData(3, 4, 3_456_000)]
    public void TimeAwayIsPaidUpToItsLimitAtTheMultipliersThatRan(int hoursAway, int x4Hours, double paid)
    {
        // Long absences pay 100 * 2 * 0.4 = 80 a second, so 3 hours give 10,800 * 80 = 864,000,
        // and 10 hours stop at 14,400 * 80. With x4 running for one of 3 hours the pay is 3,600 *
        // 320 + 7,200 * 80 = 1,728,000.
        using var game = TestGame.Start();
        EarnHundredPerSecond();
        var m = MultipliersManager.Instance;
        if (x4Hours > 0)
        {
            var x4 = m.MultiplierBoosts.First(b => b.Multiplier == 4);
            m.AddMultipliersToOwned(x4.ID, 1);
            m.UseMultiplier(x4);
            // The end is set by hand so that the multiplier lasts exactly the hours of the case,
            // whatever its usual length.
            m.AllMultipliers[0].EndTime = JEVTime.Instance.UTCNow + TimeSpan.FromHours(x4Hours);
        }
        game.RestartAfter(TimeSpan.FromHours(hoursAway));

        var offline = OfflineManager.Instance;
        Assert.True(offline.WaitindToCollect);
        Assert.Equal(Math.Min(hoursAway, 4), offline.OfflineTimeSpan.TotalHours, 0.001);
        // The seconds of the start after the time away are paid too, at no more than the x4 rate.
        double start = Math.Max(0, (offline.OfflineTimeSpan - TimeSpan.FromHours(hoursAway)).TotalSeconds);
        Assert.InRange(offline.Money, paid, paid + start * 100 * 4 * 2 * 0.4);
    }

    [Fact]
    public void AShortAbsenceIsPaidAtOnceAtTheFullRate()
    {
        using var game = TestGame.Start();
        EarnHundredPerSecond();
        // A short absence escapes the 0.4 factor used for hours away: 45 * 100 * 2 = 9,000, not
        // 3,600.
        Assert.Equal(9_000, OfflineManager.Instance.OfflineMoney(TimeSpan.FromSeconds(45), JEVTime.Instance.UTCNow), 0);
    }
}
