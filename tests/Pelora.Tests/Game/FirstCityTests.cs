/*
 * Plays the opening of a new game through its visible controls. The first test pins the empty
 * starting state; the second buys a house, a store and a car by clicking plots and the panel
 * button, then invites people and waits for income. Each purchase follows the same order: centre
 * the camera, click the plot, let the panel open, click its button, let it close.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.LivingCity;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.Game;

public sealed class FirstCityTests
{
    [Fact]
    public void ANewGameStartsInTheFirstCityWithNothingBuilt()
    {
        using var game = TestGame.Start();
        Assert.Empty(game.Errors);
        Assert.Equal(0, CityManager.instance.CurrentCity.ID);
        Assert.Equal(0, HousesManager.Instance.HousesBuilt);
        Assert.Equal(0, GameManager.instance.Money);
    }

    /// <summary>Frames the plot in the middle of the view, as a player would before tapping it.</summary>
    private static void LookAt(TestGame game, Pelora.Host.Scenes.Node node)
    {
        var rig = JEVCam.Instance.Transform;
        // Only X and Z change, so the camera rig keeps its height. The following frame applies the
        // move before a click is projected to a pixel.
        rig.Position = new Vector3(node.Transform.Position.X, rig.Position.Y, node.Transform.Position.Z);
        game.Step();
    }

    [Fact]
    public void APlayerBuysAHouseAStoreAndACarAndTheMoneyRises()
    {
        using var game = TestGame.Start();
        var plots = BuildingsManager.Instance;

        // No money is added, so the purchases must be possible with what a new game has. Taking
        // plot 2 shows that the first house record stores the plot chosen, not its own index.
        var house = plots.HouseBuildings[2];
        LookAt(game, house.Node);
        // The offset aims 2 units above the node's origin.
        game.Click(house.Node, new Vector3(0, 2, 0));
        game.Run(0.6);
        Assert.True(BuildingPanel.Instance.Active);
        game.Click(BuildingPanel.Instance._button);
        game.Run(0.6);
        Assert.Equal(1, HousesManager.Instance.HousesBuilt);
        Assert.Equal(2, HousesManager.Instance.Houses[0].BuildingId);
        Assert.False(BuildingPanel.Instance.Active);

        var store = plots.BusinessBuildings[0];
        LookAt(game, store.Node);
        game.Click(store.Node, new Vector3(0, 2, 0));
        game.Run(0.6);
        game.Click(BuildingPanel.Instance._button);
        game.Run(0.6);
        Assert.Equal(1, BusinessesManager.Instance.BusinessesBuilt);

        var car = plots.VehiclesObjects[0];
        LookAt(game, car.Node);
        game.Click(car.Node, new Vector3(0, 1.2f, 0));
        game.Run(0.6);
        game.Click(BuildingPanel.Instance._button);
        game.Run(0.6);
        Assert.Equal(1, VehiclesManager.Instance.VehiclesBuilt);

        var invite = GUIManager.Instance.InviteButton;
        // Each click plays one frame, so all 30 people must be counted within half a second.
        for (int i = 0; i < 30; i++) game.Click(invite);
        Assert.Equal(30, PeopleManager.Instance.People);
        double before = GameManager.instance.Money;
        game.Run(10);
        Assert.True(GameManager.instance.Money > before + 10, $"money {GameManager.instance.Money}");
        Assert.Empty(game.Errors);
    }
}
