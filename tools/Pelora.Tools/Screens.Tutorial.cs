/*
 * Plays the tutorial of a new game up to each step worth a picture. The helpers form a chain, each
 * replaying the one before from the very start: Welcome, ToInvite, ToSecondHouse, ToResearchPanel,
 * ToResearch; PlayOn then plays freely until a condition holds. Every entry passes true, so the
 * driver leaves the tutorial running and the island map open. Each speech of the builder needs one
 * Listen, so a speech added to or dropped from the tutorial means changing the helper that passes
 * it.
 */
using Pelora.Economy;
using Pelora.LivingCity;
using Pelora.Tutorials;
using Pelora.UI;

namespace Pelora.Tools;

public static partial class Screens
{
    /// <summary>A new game's tutorial, step by step, played as a new player plays it.</summary>
    public static readonly Screen[] Tutorial =
    [
        new("tutorial-1-welcome", d => UntilSpoken(d), true),
        new("tutorial-1-island-hand", d => Welcome(d, closeMap: false), true),
        new("tutorial-2-checklist", d =>
        {
            Welcome(d);
            Listen(d);
            // Taps two units above the plot's origin, the same offset BuyFirstOfEach uses for
            // houses.
            d.Tap(BuildingsManager.Instance.HouseBuildings[0].Node, new System.Numerics.Vector3(0, 2, 0));
        }, true),
        new("tutorial-3-invite", d =>
        {
            ToInvite(d);
            // Seven invites stop part of the way; the next screen needs 25 before the builder
            // speaks again.
            for (int i = 0; i < 7; i++) d.Tap(GUIManager.Instance.InviteButton);
        }, true),
        new("tutorial-4-missions", d =>
        {
            ToInvite(d);
            for (int i = 0; i < 25; i++) d.Tap(GUIManager.Instance.InviteButton);
            Listen(d);
            Until(d, () => FollowHand.Main!.Showing);
        }, true),
        new("tutorial-5-second-house", d =>
        {
            ToSecondHouse(d);
            // ToSecondHouse leaves the builder's speech on screen, so it is heard out here.
            Listen(d);
            d.Run(1.5);
        }, true),
        new("tutorial-6-research", d =>
        {
            ToResearchPanel(d);
            Until(d, () => FollowHand.Fast!.Showing);
        }, true),
        new("tutorial-7-earnings", d =>
        {
            ToResearch(d);
            // Both parts are needed: the step can begin before the banner shows its mission.
            PlayOn(d, () => Step == "T3_Earn150TutorialStep" && MissionBannerUp(MissionType.EarningsPerSec));
        }, true),
        new("tutorial-8-citizens", d =>
        {
            ToResearch(d);
            PlayOn(d, () => Step == "T3_GrowCityTutorialStep" && MissionBannerUp(MissionType.People));
        }, true),
        new("tutorial-9-map-button", d =>
        {
            ToResearch(d);
            PlayOn(d, () => Step == "T3_NewCityTutorialStep" && FollowHand.Main!.Showing);
        }, true),
        new("tutorial-9-next-city", d =>
        {
            ToResearch(d);
            PlayOn(d, () => Step == "T3_NewCityTutorialStep" && FollowHand.Main!.Showing);
            // The hand points at the map button; tapping its target instead of a named button
            // follows what the player is shown.
            d.Tap(FollowHand.Main!.Target!);
            UntilSpoken(d);
        }, true),
    ];

    /// <summary>
    /// The class name of the current step, or null without a tutorial or step. The strings compared
    /// with it must match those names exactly: after a rename the waits would simply run out.
    /// </summary>
    private static string? Step => Pelora.Tutorials.Tutorial.Instance?.CurrentStep?.GetType().Name;

    /// <summary>The banner shows the progress of a current mission of the kind, not a capacity warning.</summary>
    private static bool MissionBannerUp(MissionType kind) =>
        MissionsManager.instance.CurrentMission is { } m && m.MissionType == kind && InfoText.Instance is { } banner
        && banner._panel.ActiveInHierarchy && banner._mainText.Text == MissionsManager.instance.MissionDescription(m);

    /// <summary>
    /// Counts frames at 60 to the second, unpaced, so the default limit is 3,600 frames. The
    /// condition is tested before each frame and, when fail is true, once more at the end, so one
    /// with side effects must bear the extra call. With fail false it returns quietly at the limit,
    /// which PlayOn uses to let the city run for a while.
    /// </summary>
    private static void Until(ScreenDriver d, Func<bool> condition, double seconds = 60, bool fail = true)
    {
        for (int i = 0; i < seconds * 60 && !condition(); i++) d.Host.RunFrames(1);
        if (fail && !condition()) throw new TimeoutException("the tutorial never came to the state of this screen");
    }

    /// <summary>Until the builder has said all he has to say and waits for a tap.</summary>
    private static void UntilSpoken(ScreenDriver d) =>
        Until(d, () => ConstructorPanel.Instance is { Active: true, ContinueShown: true } n && n._quoteButton.Interactable);

    /// <summary>
    /// Hears out one speech: waits for it to finish, taps it away, waits until the panel is gone
    /// and plays six frames for what follows. Two speeches in a row need two calls.
    /// </summary>
    private static void Listen(ScreenDriver d)
    {
        UntilSpoken(d);
        d.Tap(ConstructorPanel.Instance!._quoteButton);
        Until(d, () => !ConstructorPanel.Instance!.Active);
        d.Host.RunFrames(6);
    }

    /// <summary>
    /// Passes the first speech, after which the island map is still open. With closeMap false it
    /// stays open for the picture of the hand.
    /// </summary>
    private static void Welcome(ScreenDriver d, bool closeMap = true)
    {
        Listen(d);
        if (!closeMap) return;
        d.Tap(IslandMap.Instance!._closeButton);
        d.Run(0.3);
    }

    /// <summary>
    /// Goes from a new game to the invite step. The order follows the tutorial: two speeches with
    /// the map closed between them, the first three purchases, then two more speeches.
    /// </summary>
    private static void ToInvite(ScreenDriver d)
    {
        Welcome(d);
        Listen(d);
        d.BuyFirstOfEach();
        Listen(d);
        Listen(d);
    }

    /// <summary>The second house bought when the money comes, and the research panel opened where the hand points.</summary>
    private static void ToResearchPanel(ScreenDriver d)
    {
        ToSecondHouse(d);
        Listen(d);
        // Waits up to 600 s (36,000 frames) for the cheapest unbuilt house: with houses at 500 and
        // 800 it goes on at 500. Min needs at least one unbuilt house in the city.
        Until(d, () => GameManager.instance.Money >= HousesManager.Instance.HousesAvailableInCurrentCity.Where(h => !h.Built).Min(h => h.BuildCostReduced), 600);
        var plot = BuildingsManager.Instance.HouseBuildings.First(b => b.notBuilt is { ActiveSelf: true });
        d.Tap(plot.Node, new System.Numerics.Vector3(0, 2, 0));
        d.Run(0.6);
        d.Tap(BuildingPanel.Instance._button);
        Listen(d);
        d.Tap(FollowHand.Main!.Target!);
        Listen(d);
    }

    /// <summary>On to the research step: the second house built and the research panel shown, then closed.</summary>
    private static void ToResearch(ScreenDriver d)
    {
        ToResearchPanel(d);
        // The panel is closed only once the fast hand has gone and the research step has begun, so
        // that the tutorial sees the panel open first.
        Until(d, () => !FollowHand.Fast!.Showing && Step == "T3_ResearchMission", 10);
        d.Host.RunFrames(60);
        d.Tap(UpgradesPanel.Instance!._panel.Find<Pelora.Host.Widgets.Button>("close")!);
        d.Run(0.6);
    }

    /// <summary>
    /// Plays on as players do, coming back now and then to what the city earned meanwhile: buys what the money
    /// pays for, researches, claims missions and invites, until the tutorial is in the state of the screen.
    /// </summary>
    private static void PlayOn(ScreenDriver d, Func<bool> until)
    {
        // Each round does one kind of thing and then tests the condition again. Whatever covers
        // the city is cleared first, since taps on plots and buttons would land on it; next comes
        // a finished mission, and only then buying, research and invites. The empty branches are
        // right: Dismiss and ClaimMission have already acted when they return true.
        for (int round = 0; round < 400 && !until(); round++)
        {
            if (ConstructorPanel.Instance is { Active: true }) Listen(d);
            else if (Dismiss(d)) { }
            else if (IslandMap.Instance!.MapActive) d.Tap(IslandMap.Instance._closeButton);
            else if (ClaimMission(d)) { }
            else
            {
                // Counts buildings and upgrades together; zero means that the money buys nothing
                // for now.
                int bought = 0;
                while (bought < 10 && BuyABuilding(d)) bought++;
                bought += Research(d);
                // Invites only while a promotion is ready and the houses have room, at most 100
                // times a round.
                for (int i = 0; i < 100 && PeopleManager.Instance.CurrentPromotion >= 1 && PeopleManager.Instance.People < HousesManager.Instance.HousesCapacity; i++)
                    d.Tap(GUIManager.Instance.InviteButton);
                // The "or" belongs to the pattern, so the restart needs bought to be zero and
                // either of the two steps. It moves the clocks on half an hour, and a later round
                // collects the offline income through Dismiss. Otherwise the city plays for up to
                // five seconds, less if the condition comes true.
                if (bought == 0 && Step is "T3_Earn150TutorialStep" or "T3_GrowCityTutorialStep") d.RestartAfter(TimeSpan.FromMinutes(30));
                else Until(d, until, 5, fail: false);
            }
        }
        if (!until()) throw new TimeoutException($"the tutorial never came to the state of this screen; it is at {Step}");
        d.Host.RunFrames(30);
    }

    /// <summary>
    /// Closes at most one thing, the first found open in this order, and tells whether it did;
    /// several on top of each other take several rounds of PlayOn.
    /// </summary>
    private static bool Dismiss(ScreenDriver d)
    {
        if (MessageUI.Instance is { IsShowing: true } message) d.Tap(message._curtainButton);
        else if (NotificationPanel.Instance is { IsActive: true } dialog) d.Tap(dialog.closeButton.ActiveInHierarchy ? dialog.closeButton : dialog.rightOKButton);
        else if (SmallPanel.Instance is { IsActive: true } small) d.Tap(small._button);
        else if (d.Engine.Scenes.Loaded.SelectMany(s => s.FindAll<OfflineIncomePanel>()).FirstOrDefault() is { Active: true } offline) d.Tap(offline._collectButton);
        else if (SmallInfoPanel.Instance is { } info && info.infoPanel.ActiveInHierarchy) d.Tap(info.infoPanel);
        else return false;
        d.Run(0.6);
        return true;
    }

    /// <summary>
    /// True only when the mission panel opened and its button was tapped. Progress must be at least
    /// 1, so 0.99 is left alone; on false PlayOn goes on to buying in the same round.
    /// </summary>
    private static bool ClaimMission(ScreenDriver d)
    {
        var icon = Pelora.Tutorials.Tutorial.Instance?.MissionIcon;
        if (icon is not { ActiveInHierarchy: true } || MissionsManager.instance.CurrentMission is null || MissionsManager.instance.CalculateMissionProgress() < 1) return false;
        d.Tap(icon);
        d.Run(0.6);
        if (MissionPanel.Instance is not { Active: true } panel) return false;
        d.Tap(panel._button);
        d.Run(0.6);
        return true;
    }

    /// <summary>
    /// Keeps taps off the margins of the window. At 360 by 640 a point must lie strictly between 20
    /// and 340 across and between 120 and 460 down.
    /// </summary>
    private static bool OnScreen(ScreenDriver d, System.Numerics.Vector3 world)
    {
        var px = d.Engine.Ui.MainCamera!.PixelOf(world);
        return px.X > 20 && px.Y > 120 && px.X < d.Engine.Screen.Width - 20 && px.Y < d.Engine.Screen.Height - 180;
    }

    private static bool BuyABuilding(ScreenDriver d)
    {
        var plots = BuildingsManager.Instance;
        // Puts houses, businesses and vehicles into one list, each with its tap height, and takes
        // the cheapest that is unbuilt, affordable and in view. The camera is not moved, so plots
        // out of view are left out.
        var offer = plots.HouseBuildings.Select(b => (b.Node, Record: (BuildingData?)b.House, Height: 2f))
            .Concat(plots.BusinessBuildings.Select(b => (b.Node, Record: (BuildingData?)b.Business, Height: 2f)))
            .Concat(plots.VehiclesObjects.Select(v => (v.Node, Record: (BuildingData?)v.Vehicle, Height: 1.2f)))
            .Where(o => o.Record is { Built: false } r && r.BuildCostReduced <= GameManager.instance.Money && OnScreen(d, o.Node.Transform.Position))
            .OrderBy(o => o.Record!.BuildCostReduced)
            .FirstOrDefault();
        // With no match FirstOrDefault gives an empty tuple, whose Node is null.
        if (offer.Node is null) return false;
        d.Tap(offer.Node, new System.Numerics.Vector3(0, offer.Height, 0));
        d.Run(0.6);
        if (!BuildingPanel.Instance.Active) return false;
        d.Tap(BuildingPanel.Instance._button);
        d.Run(0.6);
        if (BuildingPanel.Instance.Active)
        {
            d.Tap(BuildingPanel.Instance._panel.Find<Pelora.Host.Widgets.Button>("close")!);
            d.Run(0.6);
        }
        // Reads the result from the record itself, so a tap that bought nothing gives false and
        // ends PlayOn's buying loop.
        return offer.Record!.Built;
    }

    /// <summary>
    /// Buys through the research panel and returns the number of upgrade buttons tapped, or 0 when
    /// the icon is hidden or the panel does not open.
    /// </summary>
    private static int Research(ScreenDriver d)
    {
        var icon = Pelora.Tutorials.Tutorial.Instance?.UpgradesIcon;
        if (icon is not { ActiveInHierarchy: true }) return 0;
        d.Tap(icon);
        d.Run(0.6);
        var panel = UpgradesPanel.Instance!;
        if (!panel.Active) return 0;
        int bought = 0;
        for (; bought < 100; bought++)
        {
            // Searched anew after each tap, as a purchase changes what can be bought. The button's
            // centre must lie in the visible part of the panel, since the list is not scrolled.
            var button = panel.Tiers.SelectMany(t => t.Rows).Select(r => r._upgradeButton)
                .FirstOrDefault(b => b.ActiveInHierarchy && b.Interactable && b.Alpha > 0.9f && panel._panel.VisibleRect.Contains(b.VisibleRect.Center));
            if (button is null) break;
            d.Tap(button);
            d.Host.RunFrames(6);
        }
        d.Tap(panel._panel.Find<Pelora.Host.Widgets.Button>("close")!);
        d.Run(0.6);
        return bought;
    }

    /// <summary>
    /// Goes on from the invites to the claimed citizens' mission. It ends with the builder's speech
    /// finished but still on screen, so the caller must begin with Listen.
    /// </summary>
    private static void ToSecondHouse(ScreenDriver d)
    {
        ToInvite(d);
        for (int i = 0; i < 25; i++) d.Tap(GUIManager.Instance.InviteButton);
        Listen(d);
        Until(d, () => FollowHand.Main!.Showing);
        d.Tap(FollowHand.Main!.Target!);
        d.Run(0.6);
        d.Tap(MissionPanel.Instance!._panel.Find<Pelora.Host.Widgets.Button>("close")!);
        // The condition itself sends the invites, two frames to each tap. The limit counts its
        // rounds, 300 × 60 = 18,000, so the wait can last longer than 300 s of frames.
        Until(d, () =>
        {
            if (PeopleManager.Instance.CurrentPromotion >= 1 && PeopleManager.Instance.People < 100) d.Tap(GUIManager.Instance.InviteButton);
            return PeopleManager.Instance.People >= 100;
        }, 300);
        Until(d, () => FollowHand.Main!.Showing);
        d.Tap(FollowHand.Main!.Target!);
        d.Run(0.6);
        // The first visit to this panel only closed it; now, with 100 citizens, its button claims
        // the mission.
        d.Tap(MissionPanel.Instance!._button);
        d.Run(0.6);
        if (MessageUI.Instance is { IsShowing: true } message) d.Tap(message._curtainButton);
        UntilSpoken(d);
    }
}
