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

    public IEnumerable<string> Completed => Events.Where(e => e.StartsWith("Complete:tutorial2_", StringComparison.Ordinal)).Select(e => e["Complete:tutorial2_".Length..]);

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

    /// <summary>The welcome, on the island map, and the map closed to play the city.</summary>
    public void Welcome()
    {
        Assert.Equal("Welcome to your Island.\nLet's build a city together...", Listen());
        var map = IslandMap.Instance!;
        Assert.True(map.MapActive);
        Assert.Equal(map._closeButton, Tutorial.IslandHand.Target);
        Assert.True(Tutorial.IslandHand.Showing);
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

    public void Dispose()
    {
        Analytics.Sink = null;
        Game.Dispose();
    }
}
