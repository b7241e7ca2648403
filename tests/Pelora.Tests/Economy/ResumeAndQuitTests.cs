/*
 * Checks that time and money are counted once around pauses, restarts and quits, and that closed
 * panels stop reacting. Most of the tests first set up a small income with EarnSomething, then
 * move the clocks and compare the bank with what the absence should have paid. Offline income may
 * be paid at once or wait in OfflineManager for the player to collect it, so the tests look at
 * both places.
 */
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Tests.Game;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.Economy;

public sealed class ResumeAndQuitTests
{
    /// <summary>
    /// Income needs all three buildings as well as citizens, since purchases are limited by the
    /// smallest of demand, store capacity and vehicle capacity. The second of play lets MoneyPerSec
    /// be worked out.
    /// </summary>
    private static void EarnSomething(TestGame game)
    {
        HousesManager.Instance.BuildHouse(0);
        BusinessesManager.Instance.BuildBusiness(0);
        VehiclesManager.Instance.BuildVehicle(0);
        HousesManager.Instance.AddPeople(50, 0);
        game.Run(1);
        Assert.True(GameManager.instance.MoneyPerSec > 0);
    }

    [Theory]
    [InlineData(false)] // the engine's real-time clock stands still while minimised, as in the window
    [InlineData(true)] // it counts the time away, as a phone's does
    public void TheFirstTickAfterAResumePaysNoPausedTime(bool realClockRunsOn)
    {
        using var game = TestGame.Start();
        EarnSomething(game);
        double perSecond = GameManager.instance.MoneyPerSec;
        // The rate while playing, with the running boosts and bonus, which differs from the rate
        // paid for time away.
        double online = BoostsManager.Instance.BoostValue * BusinessesManager.Instance.CurrentBonusPerRunning * perSecond;
        double before = GameManager.instance.Money;
        game.Pause(TimeSpan.FromSeconds(30), realClockRunsOn);
        game.Run(1.2);
        double paid = GameManager.instance.Money - before;
        // Offline income pays the 30 s once, at the base rate and the bank's double; the ticks add only the time
        // played since, which offline income also counts until it looks.
        double away = 30 * perSecond * 2;
        // The lower bound is the absence alone, 30 * 2 = 60 seconds' worth of base income. The
        // upper adds 1.25 seconds at both rates, a little over the 1.2 played; a tick that also
        // paid the pause would add about 30 seconds of online income and fail.
        Assert.InRange(paid, away, away + 1.25 * (online + perSecond * 2));
    }

    [Fact]
    public void PurchasesAreCountedAsTheyAreMade()
    {
        using var game = TestGame.Start();
        EarnSomething(game);
        double before = GameManager.instance.CityPurchasesMade;
        game.Run(10);
        // The smallest of the three limits sets the pace, and five percent is allowed for the
        // timing of the ticks.
        double expected = 10 * Math.Min(PeopleManager.Instance.TotalPurchasesPerSec, Math.Min(BusinessesManager.Instance.BusinessesCapacity, VehiclesManager.Instance.VehiclesCapacity));
        Assert.Equal(expected, GameManager.instance.CityPurchasesMade - before, expected * 0.05);
    }

    [Fact]
    public void ASaveRightAfterAStartDoesNotEraseTheTimeAway()
    {
        using var game = TestGame.Start();
        EarnSomething(game);
        game.Engine.Quit();
        game.Engine.Dispose();
        // Both clocks move by the same hour, 3,600,000 milliseconds, so wall time and uptime agree
        // about the absence.
        game.Clocks.UtcNow += TimeSpan.FromHours(1);
        game.Clocks.UptimeMilliseconds += 3_600_000;
        game.Boot(5);
        // The boot ran a second; save now, before the offline check's half second would have come.
        double before = GameManager.instance.Money + OfflineManager.Instance.Money;
        SaveManager.Instance.Save();
        game.Run(1);
        // The hour may already be in the bank or still be waiting in the panel; either shows that
        // the early save did not overwrite the time of leaving.
        Assert.True(OfflineManager.Instance.WaitindToCollect || GameManager.instance.Money > before, "the hour away was lost");
        Assert.True(OfflineManager.Instance.Money > 0);
    }

    [Fact]
    public void EarningsWaitingInThePanelArePaidBeforeTheQuitSaves()
    {
        using var game = TestGame.Start();
        EarnSomething(game);
        game.RestartAfter(TimeSpan.FromHours(2));
        game.Run(1);
        Assert.True(OfflineManager.Instance.WaitindToCollect);
        double waiting = OfflineManager.Instance.Money;
        double before = GameManager.instance.Money;
        // Restarting quits without collecting, so the waiting sum has to be banked before the
        // save. The margin of one percent plus 1 covers the income of the short absence and the
        // start.
        game.RestartAfter(TimeSpan.FromSeconds(1));
        Assert.Equal(before + waiting, GameManager.instance.Money, waiting * 0.01 + 1);
    }

    [Fact]
    public void ATapThatClosesAPanelOpensNothingUnderIt()
    {
        using var game = TestGame.Start();
        var plot = Pelora.LivingCity.BuildingsManager.Instance.HouseBuildings[0];
        BuildingPanel.Instance.ShowStore(0);
        game.Run(0.6);
        Assert.True(GUIManager.Instance.SomePanelActive);
        // The tap is aimed at a house plot behind the open store panel. It must be used up by
        // closing the panel, or the plot would open one of its own.
        game.Click(plot.Node, new System.Numerics.Vector3(0, 2, 0));
        game.Run(0.6);
        Assert.False(BuildingPanel.Instance.Active);
        Assert.False(GUIManager.Instance.SomePanelActive);
    }

    [Fact]
    public void APanelToggledShutKeepsNoListeners()
    {
        using var game = TestGame.Start();
        var panel = BuildingPanel.Instance;
        panel.ShowHouse(0);
        game.Run(0.6);
        // Asking for the same house again while its panel is open shuts it, a different way out
        // from a tap outside.
        panel.ShowHouse(0);
        game.Run(0.6);
        Assert.False(panel.Active);
        Assert.Equal(BuildingPanel.ObjectType.None, panel._objectType);
        // A change of money no longer reaches a closed panel's labels.
        panel._buy.Text = "untouched";
        GameManager.instance.AddMoney(5);
        Assert.Equal("untouched", panel._buy.Text);
    }
}
