/*
 * Checks that AR mode takes the HUD, the bubbles over the city and the tutorial layer away while
 * the city is being placed, and puts them back afterwards. MemoryServices supplies the AR service,
 * so a test decides through SurfaceFound whether a surface is there. EnterByTheMenu starts
 * placing, PauseAndResume interrupts it, and a test then places the city, leaves by the exit
 * button or does both.
 */
using Pelora.Economy;
using Pelora.Host.Widgets;
using Pelora.LivingCity;
using Pelora.Tests.Game;
using Pelora.Tests.Services;
using Pelora.UI;
using Pelora.UI.Ar;
using Xunit;

namespace Pelora.Tests.UI;

public sealed class ArOverlayTests
{
    /// <summary>
    /// The tutorial's canvas is known by its sort order. Single throws if no canvas or more than
    /// one has that order, so a clash shows up here and not as a wrong layer.
    /// </summary>
    private static Widget TutorialLayer(TestGame game) =>
        game.Engine.Scenes.Persistent.FindAll<Canvas>().Single(c => c.SortOrder == Pelora.Tutorials.TutorialLayout.SortOrder).Root.Find<Widget>("tutorial-layer")!;

    private static void EnterByTheMenu(TestGame game)
    {
        game.ClickAndSettle(UiPlay.Hud("menu"));
        game.Click(MenuPanel.Instance!._panel.Find<Button>("menu-ar")!);
        game.RunUntil(() => ArModeManager.Instance!.SurfaceDetection);
    }

    /// <summary>A pause and a resume in one frame; the resume starts placing again.</summary>
    private static void PauseAndResume(TestGame game, MemoryServices services)
    {
        // SurfaceDetection can be true before and after the interruption, so it cannot show that
        // placing began again. The growing number of starts does.
        int starts = services.Ar.Starts;
        game.Engine.SetPaused(true);
        game.Engine.SetPaused(false);
        game.RunUntil(() => services.Ar.Starts > starts);
        game.Run(0.2);
        Assert.True(ArModeManager.Instance!.SurfaceDetection);
    }

    [Theory]
    // Placing, pauses and resumes in one frame, and the way out: while placing, or after placing the city.
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    public void AfterPlacingInterruptedByPausesTheHudAndTheTutorialAreBackAsTheyWere(int pauses, bool placeFirst)
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        // Without a surface the city cannot be placed, which keeps the game in the placing state
        // through the pauses.
        services.Ar.SurfaceFound = false;
        var hud = GUIManager.Instance.moneyText.Canvas!.Root;
        var layer = TutorialLayer(game);
        // The layer's place before AR mode, against which each return is measured.
        var home = layer.Rect;
        var overCity = BubbleLayer.Current!.Root;

        EnterByTheMenu(game);
        Assert.False(hud.Active);
        Assert.False(overCity.Active);
        Assert.True(layer.Rect.Y > layer.Canvas!.Height, "the tutorial stands far below the screen");
        // Each resume starts placing while the layer is already moved away. Were that lowered
        // place remembered as its home, the layer would stay below the screen after the exit; two
        // rounds test this twice over.
        for (int i = 0; i < pauses; i++) PauseAndResume(game, services);
        Assert.False(hud.Active);

        if (placeFirst)
        {
            services.Ar.SurfaceFound = true;
            game.RunUntil(() => ArModeManager.Instance!.CanPlace);
            game.Click(ArModeGui.Instance!._placeButton);
            game.Run(0.3);
            Assert.True(hud.Active);
            Assert.Equal(home, layer.Rect);
            // A resume after placing places again; the HUD and the layer go and come back once more.
            PauseAndResume(game, services);
            Assert.False(hud.Active);
        }
        game.Click(ArModeGui.Instance!._exitButton);
        game.Run(0.6);

        Assert.False(ArModeManager.ArModeActive);
        Assert.True(hud.Active);
        // Active alone would also hold for a HUD stuck partway through a fade.
        Assert.Equal(1, hud.Alpha);
        Assert.True(overCity.Active);
        Assert.Equal(home, layer.Rect);
        // Opening the menu shows that the returned HUD takes clicks again.
        game.ClickAndSettle(UiPlay.Hud("menu"));
        Assert.True(MenuPanel.Instance!.Active);
        UiPlay.AssertNoErrors(game);
    }

    [Fact]
    public void InArModeTheChecklistLeavesTheCornerToTheWayOutAndTheBubblesMakeRoomForIt()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        var root = GUIManager.Instance.moneyText.Canvas!.Root;
        var bubbles = root.Find<Widget>("bubbles")!;
        var checklist = TutorialLayer(game).Find<Widget>("checklist-spot")!;
        UiPlay.PassFirstMission();
        NotificationsManager.Instance.ShowNotification(NotificationType.RandomGift, new JevReward(RewardType.Gold, 5), true);
        game.Run(0.5);
        Assert.True(bubbles.ActiveInHierarchy);
        // One gift, one bubble: the same count is required after the exit, so a bubble lost or
        // doubled by AR mode is noticed.
        Assert.Single(bubbles.Children);

        EnterByTheMenu(game);
        game.RunUntil(() => ArModeManager.Instance!.CanPlace);
        game.Click(ArModeGui.Instance!._placeButton);
        game.Run(0.5);
        // Placing is over but AR mode is still on. In this state the HUD is back while the
        // checklist stays away.
        Assert.False(ArModeManager.Instance!.SurfaceDetection);
        Assert.True(root.Active);
        Assert.True(ArModeGui.Instance._exitButton.ActiveInHierarchy);
        Assert.False(checklist.ActiveInHierarchy);
        // A gift can still be taken on the table: its bubble hangs under the way out.
        Assert.True(bubbles.ActiveInHierarchy);
        // Y grows downwards, so the button's bottom edge must not lie below the bubble's top edge;
        // touching is allowed.
        Assert.True(ArModeGui.Instance._exitButton.VisibleRect.Bottom <= bubbles.Children[0].VisibleRect.Y);

        game.Click(ArModeGui.Instance._exitButton);
        game.Run(0.5);
        Assert.True(bubbles.ActiveInHierarchy);
        Assert.True(checklist.ActiveInHierarchy);
        Assert.Single(bubbles.Children);
        UiPlay.AssertNoErrors(game);
    }
}
