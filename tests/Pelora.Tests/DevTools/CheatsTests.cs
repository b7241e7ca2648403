/*
 * Plays the cheat panel in a whole game: each test starts its own TestGame, clicks real buttons or
 * calls the cheats directly, and reads the outcome from the static managers. Panels and city
 * changes take game time, so a Run stands between such a step and the assertions on it. The panel
 * exists only when the game starts with the Cheats option; tests without it call Hacks or
 * TestFill100Percent themselves. Tests that end on game.Errors also fail on errors logged along
 * the way.
 */
using Pelora.DevTools.Cheats;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Widgets;
using Pelora.LivingCity;
using Pelora.Scenes;
using Pelora.Tests.Game;
using Pelora.UI;
using Pelora.UI.Cheats;
using Xunit;

namespace Pelora.Tests.DevTools;

public sealed class CheatsTests
{
    /// <summary>
    /// Looks the button up afresh at each call. It needs a game started with Cheats, since
    /// HacksPanel.Instance is null otherwise.
    /// </summary>
    private static Button CheatButton(string name) => HacksPanel.Instance!._panel.Find<Button>(name)!;

    [Fact]
    public void WithoutTheOptionThereIsNoCheatPanelAndNoClock()
    {
        using var game = TestGame.Start();
        Assert.Null(HacksPanel.Instance);
        Assert.Null(MenuPanel.Instance!._panel.Find<Button>("menu-cheats"));
        // The persistent scene is appended so that a clock living there is found as well.
        Assert.Empty(game.Engine.Scenes.Loaded.Append(game.Engine.Scenes.Persistent).SelectMany(s => s.FindAll<MyTimeTest>()));
        Assert.False(Pelora.UI.GUIManager.Instance.SomePanelActive);
    }

    [Fact]
    public void TheCheatButtonsChangeMoneyGoldAndCityAndTheClockShowsTheGameTime()
    {
        using var game = TestGame.Start(options: new GameOptions { Cheats = true });
        MenuPanel.Instance!.Show();
        game.Run(0.6);
        // The expected text is built from game time after the Run, in the invariant culture, so
        // neither the machine's clock nor its locale matters.
        Assert.Equal(JEVTime.Instance.UTCNow.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) + " UTC",
            MenuPanel.Instance._panel.Find<Label>("clock")!.Text);
        game.Click(MenuPanel.Instance._panel.Find<Button>("menu-cheats")!);
        game.Run(0.6);
        Assert.True(HacksPanel.Instance!.Active);
        Assert.False(MenuPanel.Instance.Active);

        game.Click(CheatButton("Add money"));
        Assert.Equal(9.9999999e24, GameManager.instance.Money);
        game.Click(CheatButton("Reset money"));
        Assert.Equal(0, GameManager.instance.Money);
        // The second reset starts from zero, so it covers taking money from an empty balance.
        game.Click(CheatButton("Reset money"));
        Assert.Equal(0, GameManager.instance.Money);
        game.Click(CheatButton("Add 999 gold"));
        Assert.Equal(999, GoldManager.instance.Gold);

        game.Click(CheatButton("Next city"));
        game.Run(1);
        Assert.Equal(1, CityManager.instance.CurrentCity.ID);
        game.Click(CheatButton("Previous city"));
        game.Run(1);
        Assert.Equal(0, CityManager.instance.CurrentCity.ID);

        // Its own close button goes back to the menu; a tap on the city closes it without the menu.
        game.Click(HacksPanel.Instance._close);
        game.Run(0.6);
        Assert.False(HacksPanel.Instance.Active);
        Assert.True(MenuPanel.Instance.Active);
        game.Click(MenuPanel.Instance._panel.Find<Button>("menu-cheats")!);
        game.Run(0.6);
        // This is a bare screen point, not a button. It must miss the open panel to count as a tap
        // on the city, so a layout change can break this step.
        game.Click(new System.Numerics.Vector2(20, 450));
        game.Run(0.6);
        Assert.False(HacksPanel.Instance.Active);
        Assert.False(GUIManager.Instance.SomePanelActive);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void ARandomGiftComesAtOnceAndTheGiftTimerStaysOne()
    {
        using var game = TestGame.Start(options: new GameOptions { Cheats = true });
        TestFill100Percent.Fill();
        Pelora.Tests.UI.UiPlay.PassFirstMission();
        // Counts only random gifts, anew at each call, so other notifications do not disturb the
        // sums.
        int Gifts() => NotificationsManager.Instance!.Notifications.Count(n => n.NotificationType == NotificationType.RandomGift);
        MenuPanel.Instance!.Show();
        game.Run(0.6);
        game.Click(MenuPanel.Instance._panel.Find<Button>("menu-cheats")!);
        game.Run(0.6);
        for (int i = 0; i < 3; i++) game.Click(CheatButton("Random gift"));
        Assert.Equal(3, Gifts());

        // Each gift restarts the one wait for the next (60 to 140 s): two at most in the next 141 s, never four.
        game.Run(141);
        // The longest wait, 140 s, ends within the 141 s, so at least one gift comes. Two waits of
        // 60 s fit and a third would end at 180 s, so at most two come. A timer left over from
        // each click would add at least one gift apiece.
        Assert.InRange(Gifts() - 3, 1, 2);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void NoCityBeforeTheFirstOrAfterTheLastAndTheGameStillSaves()
    {
        using var game = TestGame.Start();
        Hacks.PreviousCity();
        game.Run(0.5);
        Assert.Equal(0, CityManager.instance.CurrentCity.ID);

        var last = CityManager.instance.Cities.Max(c => c.ID);
        CityManager.instance.LoadCityFromCloud(last);
        game.Run(1);
        Hacks.NextCity();
        game.Run(0.5);
        Assert.Equal(last, CityManager.instance.CurrentCity.ID);
        // Saving after the refused step and starting again shows that no city past the last one
        // got into the save.
        SaveManager.Instance.Save();
        game.RestartAfter(TimeSpan.FromSeconds(5));
        Assert.Equal(last, CityManager.instance.CurrentCity.ID);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void TheFillerBuildsEveryPlotAndPeoplesTheEmptierHouses()
    {
        using var game = TestGame.Start();
        HousesManager.Instance.BuildHouse(BuildingsManager.Instance.HouseBuildings[0].BuildingId);
        var first = HousesManager.Instance.Houses[0];
        // Half full is above the 30 % under which the fill adds people, so this house must keep
        // its number.
        first.SetPeople(first.Capacity * 0.5);

        game.Engine.Scenes.Persistent.Add("fill").AddComponent(new TestFill100Percent());
        game.Run(0.1);

        // Every building the city has stands, each on a plot of its own.
        var plots = BuildingsManager.Instance;
        Assert.All(HousesManager.Instance.HousesAvailableInCurrentCity, h => Assert.Contains(plots.HouseBuildings, p => h.Built && h.BuildingId == p.BuildingId));
        Assert.All(BusinessesManager.Instance.BusinessesAvailableInCurrentCity, b => Assert.Contains(plots.BusinessBuildings, p => b.Built && b.BuildingId == p.BuildingId));
        Assert.All(VehiclesManager.Instance.VehiclesAvailableInCurrentCity, v => Assert.Contains(plots.VehiclesObjects, p => v.Built && v.BuildingId == p.BuildingId));
        // A plot may stay unbought only if an unbuilt vehicle accounts for it: of 10 plots with 8
        // bought, exactly 2 vehicles must be unbuilt.
        Assert.Equal(plots.VehiclesObjects.Length, plots.VehiclesObjects.Count(p => p.IsBought) + VehiclesManager.Instance.Vehicles.Count(v => !v.Built));
        Assert.Equal(first.Capacity * 0.5, first.PeopleCount, 6);
        // The factor is the single-precision 0.7 widened to double. The first house is skipped
        // because it stays at half.
        Assert.All(HousesManager.Instance.HousesAvailableInCurrentCity.Skip(1), h => Assert.InRange(h.PeopleCount, h.Capacity * 0.699999988079071 - 1e-6, h.Capacity));

        // Once everything stands, another fill only adds money and tops up the houses still under 30 %.
        double money = GameManager.instance.Money;
        // An empty house is under the 30 % mark, so the next fill must bring it to 70 %.
        first.SetPeople(0);
        TestFill100Percent.Fill();
        Assert.Equal(money + 1e68, GameManager.instance.Money);
        Assert.Equal(first.Capacity * 0.699999988079071, first.PeopleCount, 6);
        Assert.Empty(game.Errors);
    }
}
