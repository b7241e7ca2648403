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
            d.Tap(BuildingsManager.Instance.HouseBuildings[0].Node, new System.Numerics.Vector3(0, 2, 0));
        }, true),
        new("tutorial-3-invite", d =>
        {
            ToInvite(d);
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
            Listen(d);
            d.Run(1.5);
        }, true),
        new("tutorial-6-research", d =>
        {
            ToSecondHouse(d);
            Listen(d);
            Until(d, () => GameManager.instance.Money >= HousesManager.Instance.HousesAvailableInCurrentCity.Where(h => !h.Built).Min(h => h.BuildCostReduced), 600);
            var plot = BuildingsManager.Instance.HouseBuildings.First(b => b.notBuilt is { ActiveSelf: true });
            d.Tap(plot.Node, new System.Numerics.Vector3(0, 2, 0));
            d.Run(0.6);
            d.Tap(BuildingPanel.Instance._button);
            Listen(d);
            d.Tap(FollowHand.Main!.Target!);
            Listen(d);
            Until(d, () => FollowHand.Fast!.Showing);
        }, true),
    ];

    private static void Until(ScreenDriver d, Func<bool> condition, double seconds = 60)
    {
        for (int i = 0; i < seconds * 60 && !condition(); i++) d.Host.RunFrames(1);
        if (!condition()) throw new TimeoutException("the tutorial never came to the state of this screen");
    }

    /// <summary>Until the builder has said all he has to say and waits for a tap.</summary>
    private static void UntilSpoken(ScreenDriver d) =>
        Until(d, () => ConstructorPanel.Instance is { Active: true, ContinueShown: true } n && n._quoteButton.Interactable);

    private static void Listen(ScreenDriver d)
    {
        UntilSpoken(d);
        d.Tap(ConstructorPanel.Instance!._quoteButton);
        Until(d, () => !ConstructorPanel.Instance!.Active);
        d.Host.RunFrames(6);
    }

    private static void Welcome(ScreenDriver d, bool closeMap = true)
    {
        Listen(d);
        if (!closeMap) return;
        d.Tap(IslandMap.Instance!._closeButton);
        d.Run(0.3);
    }

    private static void ToInvite(ScreenDriver d)
    {
        Welcome(d);
        Listen(d);
        d.BuyFirstOfEach();
        Listen(d);
        Listen(d);
    }

    private static void ToSecondHouse(ScreenDriver d)
    {
        ToInvite(d);
        for (int i = 0; i < 25; i++) d.Tap(GUIManager.Instance.InviteButton);
        Listen(d);
        Until(d, () => FollowHand.Main!.Showing);
        d.Tap(FollowHand.Main!.Target!);
        d.Run(0.6);
        d.Tap(MissionPanel.Instance!._panel.Find<Pelora.Host.Widgets.Button>("close")!);
        Until(d, () =>
        {
            if (PeopleManager.Instance.CurrentPromotion >= 1 && PeopleManager.Instance.People < 100) d.Tap(GUIManager.Instance.InviteButton);
            return PeopleManager.Instance.People >= 100;
        }, 300);
        Until(d, () => FollowHand.Main!.Showing);
        d.Tap(FollowHand.Main!.Target!);
        d.Run(0.6);
        d.Tap(MissionPanel.Instance!._button);
        d.Run(0.6);
        if (MessageUI.Instance is { IsShowing: true } message) d.Tap(message._curtainButton);
        UntilSpoken(d);
    }
}
