/*
 * Checks how births, placed citizens and invitations fill the houses, and when full houses raise
 * their warning. The tests set each house to a known distance from its capacity and then compare
 * head counts before and after, so the capacities themselves do not matter. Rules that depend on
 * time are driven by running the game for fractions of a second.
 */
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Tests.Game;
using Xunit;

namespace Pelora.Tests.Economy;

/// <summary>Where citizens go: births, placements, the invitation bar and the warning of full houses.</summary>
public sealed class PopulationRulesTests
{
    /// <summary>Builds the first houses and leaves each with the given places free.</summary>
    private static List<HouseData> Houses(params double[] placesLeft)
    {
        var houses = HousesManager.Instance.Houses.Take(placesLeft.Length).ToList();
        for (int i = 0; i < houses.Count; i++)
        {
            houses[i].Build(i);
            // Capacity is read after Build, and the house is filled to that figure less the room
            // wanted.
            houses[i].SetPeople(houses[i].Capacity - placesLeft[i]);
        }
        return houses;
    }

    [Fact]
    public void AFullHousePassesItsShareOfBirthsToTheHousesWithRoom()
    {
        using var game = TestGame.Start();
        var houses = Houses(0, 5, 5);
        var before = houses.Select(h => h.PeopleCount).ToArray();
        // One birth a second in every house, and a full house passes half of its own on.
        UpgradesManager.instance.C_BirthsPerHouse.Value = 60;
        UpgradesManager.instance.Cell(ReferenceValue.E_FullHousesBirths).Value = 1.5;

        // Each house has one birth this second. The full one passes on 1 * (1.5 - 1) = 0.5, split
        // between the two with room, so each of those gains 1 + 0.25.
        HousesManager.Instance.AddBirths();

        Assert.Equal(before[0], houses[0].PeopleCount);
        Assert.Equal(before[1] + 1.25, houses[1].PeopleCount, 9);
        Assert.Equal(before[2] + 1.25, houses[2].PeopleCount, 9);
    }

    /// <summary>
    /// Shares are whole and the odd remainder goes to the earliest house with room: 10 over three
    /// houses is 3 each, and the tenth goes to the second because the first is full. With 2.5, each
    /// house gets 1 and the first also takes the half. In the last row the limit per house decides
    /// rather than the total, so 2 and 1 are added although people is 1.
    /// </summary>
    [Theory]
    [InlineData(10, 0, new double[] { 3, 10, 10 }, new double[] { 3, 4, 3 })]
    [InlineData(2.5, 0, new double[] { 10, 10 }, new double[] { 1.5, 1 })]
    [InlineData(5, 0, new double[] { 0, 0 }, new double[] { 0, 0 })]
    [InlineData(1, 2, new double[] { 5, 1, 0 }, new double[] { 2, 1, 0 })]
    public void PlacedCitizensShareTheRoomAndTheRestAreDropped(double people, double maxPerHouse, double[] placesLeft, double[] added)
    {
        using var game = TestGame.Start();
        var houses = Houses(placesLeft);
        var before = houses.Select(h => h.PeopleCount).ToArray();

        HousesManager.Instance.AddPeople(people, maxPerHouse);

        Assert.Equal(added, houses.Select((h, i) => Math.Round(h.PeopleCount - before[i], 9)).ToArray());
    }

    [Fact]
    public void TheInvitationBarGoesBelowZeroOnceAndRefillsHalfASecondAfterTheLastTry()
    {
        using var game = TestGame.Start();
        var people = PeopleManager.Instance;
        var house = Houses(20)[0];
        // Any bar above zero allows an invitation, which costs 1: 0.3 becomes -0.7, and the second
        // try is refused because the bar is below zero.
        people.CurrentPromotion = 0.3;

        people.Promote();
        people.Promote();
        Assert.Equal(-0.7, people.CurrentPromotion, 9);
        Assert.Equal(1, people.LifetimePeoplePromotion);

        // At 0.4 seconds the half-second wait is still running; at 0.9 the refill has begun.
        game.Run(0.4);
        Assert.Equal(-0.7, people.CurrentPromotion, 9);
        game.Run(0.5);
        Assert.True(people.CurrentPromotion > -0.7);

        // A bar above its maximum is cut back to it as the game runs.
        people.CurrentPromotion = people.MaxPromotion + 50;
        game.Run(0.2);
        Assert.Equal(people.MaxPromotion, people.CurrentPromotion);

        // With every house full an invitation costs nothing and brings nobody.
        house.SetPeople(house.Capacity);
        people.Promote();
        Assert.Equal(people.MaxPromotion, people.CurrentPromotion);
        Assert.Equal(1, people.LifetimePeoplePromotion);
    }

    [Fact]
    public void FullHousesWarnOnceEachTimeTheyRiseAboveEightyPercent()
    {
        using var game = TestGame.Start();
        var house = Houses(0)[0];
        int on = 0, off = 0;
        // The handlers are kept in variables because the events are static: the finally block must
        // remove these same delegates, or they would go on counting after the test.
        HousesManager.HouseCapacityWarningOn countOn = () => on++;
        HousesManager.HouseCapacityWarningOff countOff = () => off++;
        HousesManager.OnHouseCapacityWarningON += countOn;
        HousesManager.OnHouseCapacityWargningOFF += countOff;
        try
        {
            house.SetPeople(house.Capacity);
            // The house stays full for the whole 2.5 seconds and yet warns once, since the warning
            // marks the rise and not the state.
            game.Run(2.5);
            Assert.Equal((1, 0), (on, off));
            // Emptying the house switches the warning off, and only then can a new rise raise it
            // again.
            house.SetPeople(0);
            game.Run(1.2);
            Assert.Equal((1, 1), (on, off));
            house.SetPeople(house.Capacity);
            game.Run(1.2);
            Assert.Equal((2, 1), (on, off));
        }
        finally
        {
            HousesManager.OnHouseCapacityWarningON -= countOn;
            HousesManager.OnHouseCapacityWargningOFF -= countOff;
        }
    }
}
