/*
 * Plays a new game from the welcome to the second city, using TutorialPlayer to tap what the
 * screen shows. The early steps are scripted one by one, with checks on the builder's words and on
 * where the hands point. Then a loop plays freely until the tutorial is done, and a second loop
 * returns every two hours until the next city can be reached. The order of calls matters, since
 * each Listen waits for the builder to speak and closes the dialog that the next tap would meet.
 */
using Pelora.Economy;
using Pelora.LivingCity;
using Pelora.Tutorials;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.Tutorials;

public sealed class PlayThroughTests
{
    /// <summary>
    /// The order is part of the check: the completed events are compared with this list as a
    /// sequence, once for the first run and again for the runs after each restart.
    /// </summary>
    private static readonly string[] Steps =
    [
        "T3_Hello", "T3_Build", "T3_Invite", "T3_InviteMission", "T3_BuildSecondHouse",
        "T3_ResearchMission", "T3_Earn150TutorialStep", "T3_GrowCityTutorialStep", "T3_NewCityTutorialStep",
    ];

    [Fact]
    public void ANewGameIsPlayedByPointerAloneThroughTheNineStepsIntoTheSecondCity()
    {
        using var p = new TutorialPlayer();
        // This and the hand are the instances of the first start. They are used only up to the
        // restarts further down; after those the tutorial is fetched again through the static
        // property.
        var tutorial = TutorialPlayer.Tutorial;
        var hand = FollowHand.Main!;

        p.Welcome();
        p.Listen();
        p.BuildFirstHouseStoreAndCar();
        p.Listen();
        p.Listen();
        p.Invite(25);
        p.Listen();

        // The first mission: the hand shows the mission button, mirrored, and the player follows it.
        p.WaitFor(() => hand.Showing);
        Assert.Equal("T3_InviteMission", p.Step);
        Assert.Same(tutorial.Panels.MissionIcon, hand.Target);
        // One frame lets the hand take its place before its fingertip is measured.
        p.Game.Step();
        TutorialPlayer.AssertPointsAt(hand.Hand, hand.Target!);
        p.Game.Click(hand.Target!);
        p.Game.Run(0.6);
        Assert.True(MissionPanel.Instance!.Active);
        Assert.False(hand.Showing);
        p.ClosePanel(MissionPanel.Instance._panel);
        p.Game.Run(0.2);
        Assert.True(tutorial.PromoteHand1.Active);
        // The condition itself does the inviting, so every check spends whatever charge has built
        // up, until 100 people live in the city or 600 seconds of game time are over.
        p.WaitFor(() =>
        {
            p.InviteWhilePossible();
            return PeopleManager.Instance.People >= 100;
        }, 600);
        // The same hand serves several targets, so the wait asks for the mission icon as well as
        // for a visible hand.
        p.WaitFor(() => hand.Showing && hand.Target == tutorial.Panels.MissionIcon);
        Assert.False(tutorial.PromoteHand1.Active);
        Assert.True(p.ClaimMission());
        p.DismissPopups();

        // The second house: the camera frames the first empty house plot and the city's hand points at it.
        Assert.StartsWith("House is full (<sprite=6>100/<sprite=6>100).", p.Listen());
        Assert.Equal("T3_BuildSecondHouse", p.Step);
        Assert.True(tutorial.HandWorldImage.Showing);
        var plot = BuildingsManager.Instance.HouseBuildings.First(b => b.notBuilt is { ActiveSelf: true });
        Assert.Equal(plot.Transform.Position.X, tutorial.HandWorldImage.Point.X, 3);
        // The price after reductions is the one to wait for, as the plot is bought through its
        // panel like any other.
        p.WaitFor(() => GameManager.instance.Money >= plot.House!.BuildCostReduced, 600);
        p.TapPlot(plot.Node);
        p.Buy();
        p.Game.Run(1.5);
        Assert.False(tutorial.HandWorldImage.Showing);

        // Research: the hand shows the research button, then hops along the first rows.
        Assert.Equal("Do you want to earn a lot of <sprite=3><sprite=3><sprite=3>?", p.Listen());
        Assert.Same(tutorial.Panels.UpgradesIcon, hand.Target);
        p.Game.Step();
        TutorialPlayer.AssertPointsAt(hand.Hand, hand.Target!);
        p.Game.Click(hand.Target!);
        p.Game.Run(0.6);
        Assert.StartsWith("Research as much as you can", p.Listen());
        var fast = FollowHand.Fast!;
        var pointed = new List<Pelora.Host.Widgets.Widget>();
        // Collects each new target as the hand hops, and ends when four were seen and the hand has
        // gone. A fifth target would keep the count from being 4, so the wait would run out.
        p.WaitFor(() =>
        {
            if (fast.Showing && !pointed.Contains(fast.Target!))
            {
                pointed.Add(fast.Target!);
                p.Game.Step();
                // Each hop aims half a hand to the left of the middle of the row's button, which is still on it.
                TutorialPlayer.AssertPointsAt(fast.Hand, fast.Target!);
            }
            return pointed.Count == 4 && !fast.Showing;
        }, 10);
        // The order counts too: the four targets must be the first four buttons with the tiers'
        // rows laid end to end.
        Assert.Equal(UpgradesPanel.Instance!.Tiers.SelectMany(t => t.Rows).Select(r => r._upgradeButton).Take(4), pointed);
        p.ClosePanel(UpgradesPanel.Instance._panel);

        // From here the player plays on as players do, and the tutorial follows the missions.
        var seen = new List<string>();
        // Notes a step only when it differs from the last one noted, and skips the gaps where no
        // step is current. A, A, none, A, B is kept as A, B, while a return to A after B would
        // show up.
        void Note()
        {
            if (p.Step is { } s && (seen.Count == 0 || seen[^1] != s)) seen.Add(s);
        }
        for (int round = 0; round < 4000 && !tutorial.Done; round++)
        {
            Note();
            // One thing is handled per round, what covers the screen first: the builder, then
            // pop-ups, then the open map. Only with those gone does the player follow the hand,
            // claim a mission or spend.
            if (ConstructorPanel.Instance!.Active) p.Listen();
            else if (p.DismissPopups()) { }
            else if (IslandMap.Instance!.MapActive) p.Game.Click(IslandMap.Instance._closeButton);
            else if (hand.Showing && hand.Target!.ActiveInHierarchy && p.Step == "T3_NewCityTutorialStep")
            {
                Assert.Same(p.Game.Find<MapButton>()._button, hand.Target);
                p.Game.Step();
                TutorialPlayer.AssertPointsAt(hand.Hand, hand.Target);
                p.Game.Click(hand.Target);
            }
            else if (p.ClaimMission()) { }
            else
            {
                // Buying stops at the first failure or after ten. Inviting comes after it and
                // stops at the houses' capacity, so a house bought in this round can already give
                // it room.
                for (int i = 0; i < 10 && p.BuyABuilding(); i++) { }
                p.Research();
                p.InviteWhilePossible();
                p.Game.Run(5);
            }
        }
        Assert.True(tutorial.Done, $"the tutorial stopped at {p.Step}");
        // The list starts with the research mission because that step is still current when the
        // loop begins.
        Assert.Equal(["T3_ResearchMission", "T3_Earn150TutorialStep", "T3_GrowCityTutorialStep", "T3_NewCityTutorialStep"], seen);
        Assert.Equal(Steps, p.Completed);
        Assert.Equal("done", p.Game.Preferences.GetString(tutorial.DoneKey));

        // The player comes back now and then, collects what the city earned meanwhile and spends it, until the next city is in reach.
        for (int visit = 0; visit < 40 && !CityManager.instance.CanPrestige(); visit++)
        {
            p.Game.RestartAfter(TimeSpan.FromHours(2));
            p.Game.Run(1);
            while (p.DismissPopups()) { }
            for (int i = 0; i < 10 && p.BuyABuilding(); i++) { }
            p.Research(300);
            p.ClaimMission();
            // Claiming can bring up further pop-ups, so the screen is cleared a second time before
            // the invite button is tapped.
            while (p.DismissPopups()) { }
            p.InviteWhilePossible();
            p.Game.Run(2);
        }
        Assert.True(CityManager.instance.CanPrestige(), $"city value {CityManager.instance.CityValue}");
        // Every start in the first city tells the steps met again, in order.
        Assert.Equal(Steps, p.Completed.Take(Steps.Length));
        // Cuts the events into runs of nine. A run broken off would leave a short last chunk, as
        // 20 events give 9, 9 and 2, and fail the comparison.
        Assert.All(p.Completed.Chunk(Steps.Length), run => Assert.Equal(Steps, run));
        p.Game.Click(p.Game.Find<MapButton>()._button);
        p.Game.Run(0.6);
        Assert.True(IslandMap.Instance!.MapActive);
        p.Game.Click(IslandMap.Instance._newCityButton);
        // The managers can be missing while the cities change, so the wait allows for null and
        // ends only when both are there again.
        p.WaitFor(() => CityManager.instance?.CurrentCityID == 1 && GameManager.instance is not null, 60);
        p.Game.Run(3);
        Assert.Equal(1, CityManager.instance.CurrentCityID);
        Assert.True(TutorialPlayer.Tutorial.Done);
        Assert.Empty(p.Game.Errors);
    }
}
