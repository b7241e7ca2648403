/*
 * Checks small pieces of street life, each in a game of its own: speech bubbles, the windmill's
 * cap, the tram stop and the flag. The bubble and windmill tests read state over time, while the
 * stop and flag tests bring the camera over an object and click it.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.LivingCity;
using Pelora.Tests.Game;
using Pelora.UI;
using Xunit;

namespace Pelora.Tests.LivingCity;

public sealed class StopAndBubbleTests
{
    [Fact]
    public void OneBubbleAtATimeAndTheChanceDecides()
    {
        using var game = TestGame.Start();
        var quote = BuildingsManager.Instance.VehiclesObjects[0].Quote;
        // A chance of 0 refuses and leaves the quote free, while 1 shows it. The next call is
        // refused even at 1, because a bubble is already up and holds its place for about three
        // seconds.
        Assert.False(quote.ShowQuote(Quote.QuoteType.Smile, 0));
        Assert.True(quote.CanShow);
        Assert.True(quote.ShowQuote(Quote.QuoteType.Smile, 1));
        Assert.False(quote.ShowQuote(Quote.QuoteType.Angry, 1));
        game.Run(2.9);
        Assert.False(quote.CanShow);
        game.Run(0.2);
        Assert.True(quote.CanShow);
        Assert.Throws<NotImplementedException>(() => quote.SetSprite((Quote.QuoteType)9));
    }

    [Fact]
    public void TheWindmillsCapSwingsToAndFroBetweenItsAngles()
    {
        using var game = TestGame.Start();
        var prop = game.Find<PropCamera>();
        // Maps the angle to -180 up to 180 so that a swing across zero has no jump: 350 becomes
        // 890 % 360 - 180 = -10, and 10 stays 10.
        float Yaw() => (prop.Transform.LocalEulerAngles.Y + 540) % 360 - 180;
        float least = float.MaxValue, most = float.MinValue;
        for (int i = 0; i < 60 * 11; i++)
        {
            game.Step();
            least = MathF.Min(least, Yaw());
            most = MathF.Max(most, Yaw());
        }
        Assert.Equal(prop.startAngle, least, 0.5f);
        Assert.Equal(prop.endAngle, most, 0.5f);
    }

    [Fact]
    public void TheTramShuttlesAndAClickOnTheStopInvitesACitizen()
    {
        using var game = TestGame.Start();
        HousesManager.Instance.BuildHouse(BuildingsManager.Instance.HouseBuildings[0].BuildingId);
        var station = game.Find<TramStation>();
        var start = station.tram.Position;
        game.Run(4);
        Assert.NotEqual(start, station.tram.Position);
        var rig = JEVCam.Instance.Transform;
        // The rig moves over the stop but keeps its own height, and one frame passes before the
        // click is aimed.
        rig.Position = new Vector3(station.Transform.Position.X, rig.Position.Y, station.Transform.Position.Z);
        game.Step();
        double people = PeopleManager.Instance.People;
        game.Click(station.Node, new Vector3(0, 1.5f, 0));
        Assert.Equal(people + 1, PeopleManager.Instance.People);
        Assert.Equal(1, PeopleManager.Instance.RunningPeople);
    }

    [Fact]
    public void AClickOnTheFlagOpensTheMap()
    {
        using var game = TestGame.Start();
        int opened = 0;
        // The handler is static, so the previous one is kept and put back even if an assertion
        // fails.
        var before = FlagObject.OpenMap;
        FlagObject.OpenMap = () => opened++;
        try
        {
            var flag = game.Find<FlagObject>();
            var rig = JEVCam.Instance.Transform;
            rig.Position = new Vector3(flag.Transform.Position.X, rig.Position.Y, flag.Transform.Position.Z);
            game.Step();
            game.Click(flag.Node, new Vector3(1, 5.5f, 0));
            Assert.Equal(1, opened);
        }
        finally { FlagObject.OpenMap = before; }
    }
}
