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

    /// <summary>The moments of the panel's life at which the game may die.</summary>
    private static readonly Dictionary<string, Action<TestGame, FakeAds>> Moments = new()
    {
        ["shown"] = (_, _) => { },
        ["collected"] = (g, _) => g.Click(Panel(g)._collectButton),
        ["past an autosave"] = (g, _) => g.Run(31),
        ["collected past an autosave"] = (g, _) =>
        {
            g.Run(31);
            g.Click(Panel(g)._collectButton);
        },
        ["doubled"] = (g, ads) => Double(g, ads),
        ["doubled past an autosave"] = (g, ads) =>
        {
            g.Run(31);
            Double(g, ads);
        },
        ["paused for the video"] = (g, _) =>
        {
            g.ClickAndSettle(Panel(g)._button);
            g.Engine.SetPaused(true);
        },
        ["paused within half a second of a resume"] = (g, _) =>
        {
            g.Click(Panel(g)._collectButton);
            g.Run(1);
            g.Engine.SetPaused(true);
            g.Clocks.Advance(2 * 3600);
            g.Engine.SetPaused(false);
            g.Run(0.2);
            g.Engine.SetPaused(true);
        },
        ["moved city past an autosave"] = (g, _) =>
        {
            g.Run(31);
            g.LoadCity(() => CityManager.instance.LoadNextCityHack());
        },
        ["prestiged past an autosave"] = (g, _) =>
        {
            g.Run(31);
            g.LoadCity(() => PrestidgeManager.instance.Prestige());
        },
    };

    public static TheoryData<string> MomentNames => [.. Moments.Keys];

    private static void Double(TestGame game, FakeAds ads)
    {
        game.ClickAndSettle(Panel(game)._button);
        ads.Answer(true);
        game.Run(0.2);
    }

    /// <summary>How many times a moment earns the plain pay of the absence: twice once doubled; a resume brings an absence of its own.</summary>
    private static int PlainPays(string moment) => moment.StartsWith("doubled", StringComparison.Ordinal) ? 2 : moment.Contains("resume", StringComparison.Ordinal) ? 0 : 1;

    private sealed record Outcome(double Earned, double EarnedBefore, double Pay, double PerSecond);

    /// <summary>The money earned in all, once the game has come back five seconds after the moment and the player has collected.</summary>
    private static Outcome EarnedAfterComingBack(string moment, bool killed)
    {
        var game = Returned();
        var ads = UiPlay.AddAds(game);
        game.Run(0.5);
        Assert.True(Panel(game).Active);
        double perSecond = GameManager.instance.MoneyPerSec * BoostsManager.Instance.BoostValue * Math.Max(1, BusinessesManager.Instance.CurrentBonusPerRunning);
        double earnedBefore = GameManager.instance.LifetimeEarnigns, pay = OfflineManager.Instance.Money;
        Moments[moment](game, ads);
        var (clocks, prefs) = (game.Clocks, game.Preferences);
        if (killed) prefs = prefs.AfterKill();
        else game.Engine.Quit();
        game.Engine.Dispose();
        clocks.Advance(5);
        using var back = TestGame.Start(clocks, prefs);
        back.Run(1);
        if (Panel(back).Active) back.Click(Panel(back)._collectButton);
        back.Run(0.5);
        UiPlay.AssertNoErrors(back);
        return new(GameManager.instance.LifetimeEarnigns, earnedBefore, pay, perSecond);
    }

    [Theory]
    [MemberData(nameof(MomentNames))]
    public void ADeathAtAnyMomentOfThePanelsLifeLosesNoTimeAwayAndPaysNoneTwice(string moment)
    {
        var orderly = EarnedAfterComingBack(moment, killed: false);
        var killed = EarnedAfterComingBack(moment, killed: true);
        double perSecond = orderly.PerSecond;
        TestContext.Current.TestOutputHelper?.WriteLine($"{moment}: {killed.Earned:0} earned after a kill, {orderly.Earned:0} after an orderly quit; the absence paid {orderly.Pay:0}, {perSecond:0.##}/s online");
        // The orderly quit pays the absence once (twice when doubled), besides the few seconds played and away since.
        if (PlainPays(moment) is > 0 and var pays)
            Assert.InRange(orderly.Earned - orderly.EarnedBefore, pays * orderly.Pay, pays * orderly.Pay + perSecond * 45);
        // A kill loses at most the play since the last save; three hours away pay thousands of seconds of income.
        Assert.InRange(killed.Earned, orderly.Earned - perSecond * 40, orderly.Earned + perSecond * 40);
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
