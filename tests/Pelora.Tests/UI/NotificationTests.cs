/*
 * Follows notices from the manager's list to their bubbles, into the dialog and out of the list
 * again. Post adds a notice and returns the newest bubble, while Listed asks the manager. The two
 * lists differ: a tapped bubble leaves the bubble list at once, but its notice stays with the
 * manager until the dialog closes or another bubble is opened. Tests that post notices themselves
 * call PassFirstMission first, and again after a city load; the research test claims the first
 * mission through the panel instead.
 */
using Pelora.Economy;
using Pelora.Tests.Game;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.UI;

public sealed class NotificationTests
{
    /// <summary>
    /// The payload has to suit the type: the capacity notices here carry their text, the gifts and
    /// video offers a JevReward. The half second gives the bubble time to appear.
    /// </summary>
    private static NotificationIcon Post(TestGame game, NotificationType type, object? payload)
    {
        NotificationsManager.Instance.ShowNotification(type, payload, true);
        game.Run(0.5);
        // Relies on new bubbles joining at the end of the list; an empty list makes this throw.
        return NotificationsUI.Instance!.notificationsIconsList[^1];
    }

    /// <summary>
    /// True also for the notice whose dialog is open, although its bubble is already gone.
    /// </summary>
    private static bool Listed(NotificationType type) => NotificationsManager.Instance.Notifications.Any(n => n.NotificationType == type);

    [Fact]
    public void ABubbleOpensItsDialogAndTappingAnotherBubbleClosesTheFirstNotice()
    {
        using var game = TestGame.Start();
        UiPlay.PassFirstMission();
        var houses = Post(game, NotificationType.HouseCapacity, "Houses full.\nBuild new Houses!");
        game.ClickAndSettle(houses.Bubble);
        var dialog = NotificationPanel.Instance!;
        Assert.True(dialog.IsActive);
        Assert.Equal("Info", dialog.headerText.Text);
        Assert.Equal("Houses full.\nBuild new Houses!", dialog.bottomText.Text);
        Assert.True(GUIManager.Instance.SomePanelActive);

        // Another bubble tapped while the dialog is open: the open notice leaves the list, so later ones are not held back.
        var gift = Post(game, NotificationType.RandomGift, new JevReward(RewardType.Gold, 4));
        game.ClickAndSettle(gift.Bubble);
        Assert.Equal("Random Gift", dialog.headerText.Text);
        Assert.False(Listed(NotificationType.HouseCapacity));
        Post(game, NotificationType.HouseCapacity, "again");
        // The kind was absent two lines earlier, so the one found now is the new notice and not
        // the first one left behind.
        Assert.True(Listed(NotificationType.HouseCapacity));

        // Read just before the tap, so that the difference is the gift of 4 alone.
        int gold = GoldManager.instance.Gold;
        game.ClickAndSettle(dialog.rightOKButton);
        Assert.Equal(gold + 4, GoldManager.instance.Gold);
        Assert.False(dialog.IsActive);
        Assert.False(Listed(NotificationType.RandomGift));
        UiPlay.AssertNoErrors(game);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewPlayerAskedForResearchWithTwoHousesIsPointedToTheResearchPanel(bool researchedAlready)
    {
        using var game = TestGame.Start();
        var plots = Pelora.LivingCity.BuildingsManager.Instance.HouseBuildings;
        GameManager.instance.AddMoney(1e6);
        HousesManager.Instance.BuildHouse(plots[0].BuildingId);
        HousesManager.Instance.HouseByBuildingId(plots[0].BuildingId)!.SetPeople(100);
        // One upgrade already bought is the only difference between the two cases, so it alone
        // decides whether the hint comes.
        if (researchedAlready) UpgradesManager.instance.UpgradeCommon(UpgradesManager.instance.Upgrades[0]);
        Assert.Equal(researchedAlready ? 1 : 0, UpgradesManager.instance.LifetimeCommonUpgrades);

        // The first mission claimed: research is what the missions ask for now.
        game.ClickAndSettle(UiPlay.Hud("missions"));
        game.ClickAndSettle(MissionPanel.Instance!._button);
        Assert.Equal(MissionType.Research, MissionsManager.instance.CurrentMission!.MissionType);
        // Research is the current mission but only one house stands, and two seconds pass without
        // the hint in either case.
        game.Run(2);
        Assert.False(Listed(NotificationType.ResearchInfo));

        // The second house completes the conditions for the player who has not researched; for the
        // other the same wait must bring nothing.
        HousesManager.Instance.BuildHouse(plots[1].BuildingId);
        game.Run(2.5);
        if (researchedAlready)
        {
            Assert.False(Listed(NotificationType.ResearchInfo));
            return;
        }
        // Single with a condition demands exactly one research bubble, while bubbles of other
        // kinds may stand beside it.
        var bubble = Assert.Single(NotificationsUI.Instance!.notificationsIconsList, b => b.notification.NotificationType == NotificationType.ResearchInfo);
        game.ClickAndSettle(bubble.Bubble);
        var dialog = NotificationPanel.Instance!;
        Assert.Equal("Research!", dialog.headerText.Text);
        game.ClickAndSettle(dialog.rightOKButton);
        Assert.True(UpgradesPanel.Instance!.Active);
        Assert.False(dialog.IsActive);
        Assert.False(Listed(NotificationType.ResearchInfo));

        // Once a load: the hint does not come back while the conditions still hold.
        game.ClickAndSettle(UpgradesPanel.Instance._panel.Find<Pelora.Host.Widgets.Button>("close")!);
        // Longer than the 2.5 s within which the hint first came, so a repeat would have shown by
        // now.
        game.Run(3);
        Assert.False(Listed(NotificationType.ResearchInfo));
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void ACityLoadClearsTheNoticesWithTheirBubbles()
    {
        using var game = TestGame.Start();
        UiPlay.PassFirstMission();
        Post(game, NotificationType.HouseCapacity, "Houses full.");
        Assert.Single(NotificationsUI.Instance!.notificationsIconsList);

        game.LoadCity(() => CityManager.instance.LoadNextCityHack());
        Assert.Empty(NotificationsUI.Instance.notificationsIconsList);
        Assert.Empty(NotificationsManager.Instance.Notifications);

        // The new city has its own first mission to pass before a notice is posted. The single
        // bubble afterwards shows that nothing of the old city returned.
        UiPlay.PassFirstMission();
        Post(game, NotificationType.HouseCapacity, "Houses full.");
        Assert.Single(NotificationsUI.Instance.notificationsIconsList);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void RemovalByKindTakesTheBubblesButLeavesTheOpenNotice()
    {
        using var game = TestGame.Start();
        UiPlay.PassFirstMission();
        var open = Post(game, NotificationType.BusinessCapacity, "Stores utilization over 80%. ");
        game.ClickAndSettle(open.Bubble);
        // A second notice of the kind whose dialog is open, so the removal below meets both an
        // open and a waiting one.
        Post(game, NotificationType.BusinessCapacity, "again");
        Post(game, NotificationType.RandomGift, new JevReward(RewardType.Gold, 4));
        NotificationsManager.Instance.CloseNotificationByType(NotificationType.BusinessCapacity);
        game.Run(1);
        var listed = NotificationsManager.Instance.Notifications;
        // What remains is the open notice and the gift; the waiting "again" is gone.
        Assert.Equal(2, listed.Count);
        // Compared by identity, because "again" is of the same kind and a check of the type could
        // not tell them apart.
        Assert.Same(open.notification, listed[0]);
        Assert.Equal(NotificationType.RandomGift, Assert.Single(NotificationsUI.Instance!.notificationsIconsList).notification.NotificationType);
    }

    [Fact]
    public void AVideoGiftOffersWatchOnlyWhileAVideoIsReady()
    {
        using var game = TestGame.Start();
        UiPlay.PassFirstMission();
        var noVideo = UiPlay.AddAds(game);
        // Readiness is set before the bubble is posted and opened, here and in the second half, so
        // the dialog opens with the state under test.
        noVideo.Ready = false;
        var dialog = NotificationPanel.Instance!;
        game.ClickAndSettle(Post(game, NotificationType.RewardedAd, new JevReward(RewardType.Gold, 12)).Bubble);
        Assert.False(dialog.rightOKButton.Active);
        game.ClickAndSettle(dialog.leftNoButton);
        Assert.False(dialog.IsActive);
        // Declining also takes the notice off the list, which is why the second half posts a new
        // one.
        Assert.Empty(NotificationsManager.Instance.Notifications);

        var ads = noVideo;
        ads.Ready = true;
        game.ClickAndSettle(Post(game, NotificationType.RewardedAd, new JevReward(RewardType.Gold, 12)).Bubble);
        Assert.True(dialog.rightOKButton.Active);
        Assert.Equal("Watch " + SpriteFont.AD, dialog.OkButtonText.Text);
        int gold = GoldManager.instance.Gold;
        game.ClickAndSettle(dialog.rightOKButton);
        Assert.Equal(1, ads.Shown);
        // The tap only starts the video. The 12 gold are checked after this answer, which stands
        // for a video watched to its end.
        ads.Answer(true);
        game.Run(0.2);
        Assert.Equal(gold + 12, GoldManager.instance.Gold);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void OpeningAPanelClosesTheDialogWithoutItsAction()
    {
        using var game = TestGame.Start();
        UiPlay.PassFirstMission();
        var dialog = NotificationPanel.Instance!;
        game.ClickAndSettle(Post(game, NotificationType.RandomGift, new JevReward(RewardType.Gold, 8)).Bubble);
        // Taken while the dialog is open. The same amount after the menu has closed it shows that
        // the gift of 8 was not paid.
        int gold = GoldManager.instance.Gold;
        game.ClickAndSettle(UiPlay.Hud("menu"));
        Assert.False(dialog.IsActive);
        Assert.True(MenuPanel.Instance!.Active);
        Assert.Empty(NotificationsManager.Instance.Notifications);
        Assert.Equal(gold, GoldManager.instance.Gold);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void PiledUpBubblesStayInsideTheirColumnAndNeverOverlap()
    {
        using var game = TestGame.Start();
        UiPlay.PassFirstMission();
        // Calls the manager directly, since Post would let half a second pass between notices;
        // here all twenty arrive together.
        for (int i = 0; i < 20; i++) NotificationsManager.Instance.ShowNotification(NotificationType.RandomGift, new JevReward(RewardType.Gold, 4), true);
        game.Run(1.5);
        var column = NotificationsUI.Instance!.notificationsParent.VisibleRect;
        // Keeps the order of the list, and the overlap check below needs that order to run from
        // top to bottom.
        var shown = NotificationsUI.Instance.notificationsIconsList.Where(i => i.Bubble.Active).Select(i => i.Bubble.VisibleRect).ToList();
        // At least three on show give the overlap check pairs to compare, and fewer than twenty
        // means that some are waiting.
        Assert.True(shown.Count >= 3, $"only {shown.Count} bubbles shown");
        Assert.True(shown.Count < 20);
        // Those waiting cost no layout or drawing: they stand outside the widget tree until a place frees.
        Assert.Equal(shown.Count, NotificationsUI.Instance.notificationsParent.Children.Count);
        // Skipping as many as are shown supposes that the shown bubbles are the first in the list,
        // so places are given in order of arrival.
        Assert.All(NotificationsUI.Instance.notificationsIconsList.Skip(shown.Count), i => Assert.Null(i.Bubble.Parent));
        var people = GUIManager.Instance.peopleCountText.Parent!.VisibleRect;
        var bottom = UiPlay.Hud("menu").VisibleRect;
        for (int i = 0; i < shown.Count; i++)
        {
            // Half a pixel of slack at either end allows for rounding in the layout.
            Assert.True(shown[i].Y >= column.Y - 0.5f && shown[i].Bottom <= column.Bottom + 0.5f, $"bubble {i} at {shown[i]} outside {column}");
            Assert.True(shown[i].Y > people.Bottom && shown[i].Bottom < bottom.Y, $"bubble {i} at {shown[i]} meets the HUD");
            if (i > 0) Assert.True(shown[i].Y >= shown[i - 1].Bottom, $"bubbles {i - 1} and {i} overlap");
        }

        // Closing one lets the next waiting bubble in.
        game.ClickAndSettle(NotificationsUI.Instance.notificationsIconsList[0].Bubble);
        game.ClickAndSettle(NotificationPanel.Instance!.rightOKButton);
        game.Run(1);
        // With five on show, for example, closing one leaves nineteen notices, and the first one
        // waiting brings the count back to five.
        Assert.Equal(shown.Count, NotificationsUI.Instance.notificationsIconsList.Count(i => i.Bubble.Active));
        UiPlay.AssertNoErrors(game);
    }
}
