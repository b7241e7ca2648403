using System.Numerics;
using Pelora.Economy;
using Pelora.LivingCity;
using Pelora.Services;
using Pelora.Tests.Game;
using Pelora.Tutorials;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.Tutorials;

/// <summary>A new player with a pointer only: taps on what the screen shows, reading the game but never telling it anything.</summary>
public sealed class TutorialPlayer : IDisposable
{
    public TestGame Game { get; }
    public List<string> Events { get; } = [];

    public TutorialPlayer(TestGame? game = null)
    {
        Analytics.Sink = (kind, names) => { if (kind == "progression") Events.Add(string.Join(":", names)); };
        Game = game ?? TestGame.Start(tutorial: true);
    }

    public static Tutorial Tutorial => Tutorial.Instance!;
    public string? Step => Tutorial.Instance?.CurrentStep?.GetType().Name;

    public IEnumerable<string> Completed => Events.Where(e => e.StartsWith("tutorial2_", StringComparison.Ordinal)).Select(e => e["tutorial2_".Length..]);

    public void WaitFor(Func<bool> condition, double seconds = 60) => Game.RunUntil(condition, (int)(seconds * 60));

    /// <summary>Waits for the builder to speak, reads to the end and closes the dialog; returns what was said.</summary>
    public string Listen()
    {
        var narrator = ConstructorPanel.Instance!;
        WaitFor(() => narrator.Active && !narrator.Revealing && narrator.ContinueShown && narrator._quoteButton.Interactable);
        string said = narrator._text.Text;
        Game.Click(narrator._quoteButton);
        WaitFor(() => !narrator.Active);
        Game.Run(0.1);
        return said;
    }

    /// <summary>The hand is whole on screen and its fingertip on the target as drawn.</summary>
    public static void AssertPointsAt(Pelora.Host.Widgets.Widget hand, Pelora.Host.Widgets.Widget target)
    {
        Assert.True(hand.ActiveInHierarchy, $"the hand for {target} is hidden");
        var tip = Vector2.Transform(hand.Rect.Center + (FollowHand.Fingertip - new Vector2(0.5f)) * hand.Rect.Size, hand.ToCanvas);
        var aim = target.VisibleRect;
        Assert.True(aim.Contains(tip), $"the fingertip at {tip} is off {target} at {aim}");
        var drawn = hand.VisibleRect;
        var canvas = hand.Canvas!;
        Assert.True(drawn.X >= -1 && drawn.Y >= -1 && drawn.Right <= canvas.Width + 1 && drawn.Bottom <= canvas.Height + 1, $"the hand at {drawn} leaves the screen");
        // Neither the builder nor a banner stands over what the player is asked to press.
        Assert.False(ConstructorPanel.Instance!.Active, "the builder covers the screen");
        if (InfoText.Instance is { } banner && banner._panel.ActiveInHierarchy)
            Assert.False(Overlap(banner._panel.VisibleRect, aim), $"the banner at {banner._panel.VisibleRect} covers {target}");
    }

    private static bool Overlap(Pelora.Host.Widgets.Rect a, Pelora.Host.Widgets.Rect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>The welcome, on the island map, and the map closed to play the city.</summary>
    public void Welcome()
    {
        Assert.Equal("Welcome to your Island.\nLet's build a city together...", Listen());
        var map = IslandMap.Instance!;
        Assert.True(map.MapActive);
        Assert.Equal(map._closeButton, Tutorial.IslandHand.Target);
        Game.Step();
        AssertPointsAt(Tutorial.IslandHand.Hand, map._closeButton);
        Game.Click(map._closeButton);
        Game.Run(0.1);
        Assert.False(Tutorial.IslandHand.Showing);
    }

    public void TapPlot(Pelora.Host.Scenes.Node plot, float height = 2)
    {
        Game.Click(plot, new Vector3(0, height, 0));
        Game.Run(0.6);
        Assert.True(BuildingPanel.Instance.Active, $"the building panel did not open for {plot}");
    }

    public void Buy()
    {
        Game.Click(BuildingPanel.Instance._button);
        Game.Run(0.6);
    }

    public void BuildFirstHouseStoreAndCar()
    {
        var plots = BuildingsManager.Instance;
        TapPlot(plots.HouseBuildings[0].Node);
        Buy();
        TapPlot(plots.BusinessBuildings[0].Node);
        Buy();
        TapPlot(plots.VehiclesObjects[0].Node, 1.2f);
        Buy();
    }

    public void Invite(int times)
    {
        for (int i = 0; i < times; i++) Game.Click(GUIManager.Instance.InviteButton);
    }

    /// <summary>Takes down whatever pop-up stands in the way, as a player would: messages, dialogs, the offline income.</summary>
    public bool DismissPopups()
    {
        if (MessageUI.Instance is { IsShowing: true } message) Game.Click(message._curtainButton);
        else if (NotificationPanel.Instance is { IsActive: true } dialog) Game.Click(dialog.closeButton.ActiveInHierarchy ? dialog.closeButton : dialog.rightOKButton);
        else if (SmallPanel.Instance is { IsActive: true } small) Game.Click(small._button);
        else if (Game.Find<OfflineIncomePanel>() is { Active: true } offline) Game.Click(offline._collectButton);
        else if (SmallInfoPanel.Instance is { } info && info.infoPanel.ActiveInHierarchy) Game.Click(info.infoPanel);
        else return false;
        Game.Run(0.6);
        return true;
    }

    /// <summary>Closes an open panel with its close button.</summary>
    public void ClosePanel(Pelora.Host.Widgets.Widget panel)
    {
        Game.Click(panel.Find<Pelora.Host.Widgets.Button>("close")!);
        Game.Run(0.6);
    }

    private bool OnScreen(Vector3 world)
    {
        var px = Game.Engine.Ui.MainCamera!.PixelOf(world);
        return px.X > 20 && px.Y > 120 && px.X < Game.Engine.Screen.Width - 20 && px.Y < Game.Engine.Screen.Height - 180;
    }

    /// <summary>Buys the cheapest building the money pays for among the plots in view; false when there is none.</summary>
    public bool BuyABuilding()
    {
        var plots = BuildingsManager.Instance;
        var offers = plots.HouseBuildings.Select(b => (b.Node, Record: (BuildingData?)b.House, Height: 2f))
            .Concat(plots.BusinessBuildings.Select(b => (b.Node, Record: (BuildingData?)b.Business, Height: 2f)))
            .Concat(plots.VehiclesObjects.Select(v => (v.Node, Record: (BuildingData?)v.Vehicle, Height: 1.2f)))
            .Where(o => o.Record is { Built: false } r && r.BuildCostReduced <= GameManager.instance.Money && OnScreen(o.Node.Transform.Position))
            .OrderBy(o => o.Record!.BuildCostReduced)
            .ToList();
        if (offers.Count == 0) return false;
        var (node, record, height) = offers[0];
        Game.Click(node, new Vector3(0, height, 0));
        Game.Run(0.6);
        if (!BuildingPanel.Instance.Active) return false;
        Buy();
        if (BuildingPanel.Instance.Active) ClosePanel(BuildingPanel.Instance._panel);
        return record!.Built;
    }

    /// <summary>Opens the research panel and taps every research the money pays for, then closes it.</summary>
    public int Research(int most = 100)
    {
        Game.Click(Tutorial.Panels.UpgradesIcon!);
        Game.Run(0.6);
        int bought = 0;
        var panel = UpgradesPanel.Instance!;
        if (!panel.Active) return 0;
        for (int round = 0; round < most; round++)
        {
            var button = panel.Tiers.SelectMany(t => t.Rows).Select(r => r._upgradeButton)
                .FirstOrDefault(b => b.ActiveInHierarchy && b.Interactable && b.Alpha > 0.9f && Inside(panel._panel, b));
            if (button is null || !CanAfford(panel)) break;
            Game.Click(button);
            Game.Run(0.1);
            bought++;
        }
        ClosePanel(panel._panel);
        return bought;
    }

    private static bool CanAfford(UpgradesPanel panel) =>
        panel.Tiers.SelectMany(t => t.Rows).Any(r => r._upgradeButton.ActiveInHierarchy && r._upgradeButton.Interactable);

    private static bool Inside(Pelora.Host.Widgets.Widget outer, Pelora.Host.Widgets.Widget w)
    {
        var o = outer.VisibleRect;
        var c = w.VisibleRect.Center;
        return o.Contains(c);
    }

    /// <summary>Opens the missions panel and claims the mission when it is done.</summary>
    public bool ClaimMission()
    {
        if (MissionsManager.instance.CurrentMission is null || MissionsManager.instance.CalculateMissionProgress() < 1) return false;
        Game.Click(Tutorial.Panels.MissionIcon!);
        Game.Run(0.6);
        var panel = MissionPanel.Instance!;
        if (!panel.Active) return false;
        Game.Click(panel._button);
        Game.Run(0.6);
        return true;
    }

    /// <summary>Invites while the bar has charge and the houses room.</summary>
    public void InviteWhilePossible()
    {
        var people = PeopleManager.Instance;
        for (int i = 0; i < 200 && people.CurrentPromotion >= 1 && people.People < HousesManager.Instance.HousesCapacity; i++)
            Game.Click(GUIManager.Instance.InviteButton);
    }

    public void Dispose()
    {
        Analytics.Sink = null;
        Game.Dispose();
    }
}
