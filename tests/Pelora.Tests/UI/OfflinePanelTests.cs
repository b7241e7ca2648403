using Pelora.Economy;
using Pelora.Tests.Game;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.UI;

public sealed class OfflinePanelTests
{
    /// <summary>A small city left for three hours: the panel waits with the earnings on the next start.</summary>
    private static TestGame Returned()
    {
        var game = TestGame.Start();
        var plots = Pelora.LivingCity.BuildingsManager.Instance;
        HousesManager.Instance.BuildHouse(plots.HouseBuildings[0].BuildingId);
        BusinessesManager.Instance.BuildBusiness(plots.BusinessBuildings[0].BuildingId);
        VehiclesManager.Instance.BuildVehicle(plots.VehiclesObjects[0].BuildingId);
        for (int i = 0; i < 20; i++) game.Click(GUIManager.Instance.InviteButton);
        game.Run(2);
        game.RestartAfter(TimeSpan.FromHours(3));
        game.Run(1.5);
        return game;
    }

    private static OfflineIncomePanel Panel(TestGame game) => game.Find<OfflineIncomePanel>();

    [Fact]
    public void GoingToTheBackgroundPaysTheEarningsBeforeTheSave()
    {
        using var game = Returned();
        Assert.True(Panel(game).Active);
        double pending = OfflineManager.Instance.Money;
        Assert.True(pending > 0);
        double before = GameManager.instance.Money;
        game.Engine.SetPaused(true);
        game.Engine.SetPaused(false);
        Assert.False(Panel(game).Active);
        Assert.Equal(before + pending, GameManager.instance.Money, 6);

        // What was saved at the pause holds the earnings: quitting at once and coming back keeps them.
        double paid = GameManager.instance.Money;
        game.RestartAfter(TimeSpan.FromSeconds(5));
        Assert.True(GameManager.instance.Money >= paid);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void APauseForAVideoThatStartedDoesNotCollect()
    {
        using var game = Returned();
        var ads = UiPlay.AddAds(game);
        var panel = Panel(game);
        game.Run(0.5);
        game.ClickAndSettle(panel._button);
        Assert.Equal(1, ads.Shown);
        game.Engine.SetPaused(true);
        game.Engine.SetPaused(false);
        Assert.True(panel.Active);
        double pending = OfflineManager.Instance.Money;
        ads.Answer(true);
        game.Run(0.2);
        Assert.Equal(pending * 2, OfflineManager.Instance.Money, 6);
        Assert.Equal("Doubled!", panel._doubleUpText.Text);
        Assert.False(panel._button.Interactable);
    }

    /// <summary>A pixel of the city that no widget covers.</summary>
    private static System.Numerics.Vector2 OpenCity(TestGame game)
    {
        for (int y = 880; y > 0; y -= 20)
            for (int x = 1180; x > 0; x -= 20)
                if (game.Engine.Ui.HitTest(new(x, y)) is null) return new(x, y);
        throw new InvalidOperationException("The interface covers the whole city.");
    }

    [Fact]
    public void ANoticeClosedOverTheEarningsLeavesThemCountedSoTapsDoNotReachThePlots()
    {
        using var game = Returned();
        var offline = Panel(game);
        UiPlay.PassFirstMission();
        NotificationsManager.Instance.ShowNotification(NotificationType.HouseCapacity, "Houses full.", true);
        game.Run(0.5);
        game.ClickAndSettle(NotificationsUI.Instance!.notificationsIconsList[^1].Bubble);
        var dialog = NotificationPanel.Instance!;
        Assert.True(dialog.IsActive);
        Assert.True(offline.Active);

        game.ClickAndSettle(dialog.rightOKButton);
        Assert.False(dialog.IsActive);
        Assert.True(offline.Active);
        Assert.True(GUIManager.Instance.SomePanelActive);
        // A plot in sight under the earnings does not open.
        var plot = Pelora.LivingCity.BuildingsManager.Instance.HouseBuildings.Select(h => h.Node)
            .First(n => game.Engine.Ui.HitTest(game.Engine.Ui.MainCamera!.PixelOf(n.Transform.Position)) is null);
        game.Click(plot);
        game.Run(0.6);
        Assert.False(BuildingPanel.Instance.Active);
        Assert.True(offline.Active);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void TheHelpBubbleClosesWithTheEarningsWhenTheyAreCollected()
    {
        using var game = Returned();
        var offline = Panel(game);
        var help = SmallInfoPanel.Instance;
        game.Click(offline._helpTime);
        game.Run(0.4);
        Assert.True(help.infoPanel.Active);
        game.Click(UiPlay.UncoveredPixel(game, offline._collectButton));
        Assert.True(offline.IsHiding);
        game.Step();
        Assert.False(help.infoPanel.Active);
        Assert.False(help.IsActive);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void APanelOpenedOverTheEarningsLeavesTheOtherCountedWhicheverClosesFirst()
    {
        using var game = Returned();
        var offline = Panel(game);
        var gui = GUIManager.Instance;

        // The menu closes by a tap on the city; the earnings still wait, so no plot opens under them.
        game.ClickAndSettle(UiPlay.Hud("menu"));
        game.Click(OpenCity(game));
        game.Run(0.6);
        Assert.True(offline.Active);
        Assert.True(gui.SomePanelActive);

        // The back key collects the earnings first; the menu is still open and the next back key closes it.
        game.ClickAndSettle(UiPlay.Hud("menu"));
        game.Engine.Input.KeyDown(Pelora.Host.Input.Key.Escape);
        game.Run(0.6);
        Assert.False(offline.Active);
        Assert.True(gui.SomePanelActive);
        game.Engine.Input.KeyDown(Pelora.Host.Input.Key.Escape);
        game.Run(0.6);
        Assert.False(gui.SomePanelActive);
        UiPlay.AssertNoErrors(game);
    }
}
