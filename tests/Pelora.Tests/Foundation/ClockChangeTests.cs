using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Foundation.Persistence;
using Pelora.Tests.Game;
using Xunit;

namespace Pelora.Tests.Foundation;

/// <summary>What the machine's clocks can do to a game: moved, restarted, put to sleep. Nothing pays twice, nothing goes negative.</summary>
public sealed class ClockChangeTests
{
    private static TestGame Earning()
    {
        var game = TestGame.Start();
        HousesManager.Instance.BuildHouse(0);
        BusinessesManager.Instance.BuildBusiness(0);
        VehiclesManager.Instance.BuildVehicle(0);
        HousesManager.Instance.AddPeople(50, 0);
        game.Run(2);
        Assert.True(GameManager.instance.MoneyPerSec > 0);
        return game;
    }

    /// <summary>What the offline income makes of an absence, with the player collecting whatever the panel shows.</summary>
    private static (TimeSpan Paid, double Money) Settle(TestGame game)
    {
        game.Run(1);
        var offline = OfflineManager.Instance;
        var paid = offline.WaitindToCollect || offline.Money > 0 ? offline.OfflineTimeSpan : TimeSpan.Zero;
        double money = offline.Money;
        offline.Collect();
        return (paid, money);
    }

    /// <summary>The machine changed while the game was closed: wall clock moved by <c>wall</c>, uptime by <c>up</c>, perhaps a new boot.</summary>
    public enum Reboot { None, NewBoot, UptimeOnly }

    public static TheoryData<string, double, double, Reboot, double> Closed => new()
    {
        // name, wall clock moved (h), uptime moved (h), rebooted, absence paid (h)
        { "an hour away", 1, 1, Reboot.None, 1 },
        { "wall clock a day forward", 25, 1, Reboot.None, 1 },
        { "wall clock a day back", -23, 1, Reboot.None, 1 },
        { "reboot, two hours by the wall", 2, 0, Reboot.NewBoot, 2 },
        { "reboot on a system without boot identities", 2, 0, Reboot.UptimeOnly, 2 },
        { "reboot, wall clock before the save", -5, 0, Reboot.NewBoot, 0 },
        { "reboot, ten hours, capped", 10, 0, Reboot.NewBoot, 4 },
    };

    [Theory]
    [MemberData(nameof(Closed))]
    public void TheAbsencePaidFollowsTheTrustedClock(string name, double wallHours, double upHours, Reboot reboot, double paidHours)
    {
        using var game = Earning();
        double money = GameManager.instance.Money;
        game.Engine.Quit();
        game.Engine.Dispose();
        game.Clocks.UtcNow += TimeSpan.FromHours(wallHours);
        if (reboot != Reboot.None)
        {
            game.Clocks.UptimeMilliseconds = 30_000;
            game.Clocks.BootId = reboot == Reboot.NewBoot ? "after " + name : null;
        }
        else game.Clocks.UptimeMilliseconds += (long)(upHours * 3_600_000);
        game.Boot(3);
        var saveTime = JEVTime.Instance.SaveDateTime;

        var (paid, pay) = Settle(game);

        Assert.Equal(paidHours, paid.TotalHours, 0.01);
        Assert.True(pay >= 0 && double.IsFinite(pay), $"{name}: paid {pay}");
        Assert.True(GameManager.instance.Money >= money, $"{name}: money fell from {money} to {GameManager.instance.Money}");
        // Trusted time never runs backwards, or boosts and parcels would last longer than bought.
        Assert.True(JEVTime.Instance.UTCNow >= saveTime, $"{name}: trusted time went back from {saveTime:O} to {JEVTime.Instance.UTCNow:O}");
        // A second restart right away pays only the seconds of the restart itself.
        game.RestartAfter(TimeSpan.FromSeconds(0.5));
        Assert.InRange(Settle(game).Paid.TotalSeconds, 0, 5);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData(-6)]
    [InlineData(30)]
    public void MovingTheWallClockDuringPlayChangesNothing(double hours)
    {
        using var game = Earning();
        MultipliersManager.Instance.AddAdBonus();
        var ends = MultipliersManager.Instance.TvAdBoost.EndTime;
        var trusted = JEVTime.Instance.UTCNow;
        game.Clocks.UtcNow += TimeSpan.FromHours(hours);
        double money = GameManager.instance.Money;
        game.Run(35);

        Assert.Equal(35, (JEVTime.Instance.UTCNow - trusted).TotalSeconds, 0.5);
        Assert.Equal(ends, MultipliersManager.Instance.TvAdBoost.EndTime);
        Assert.InRange(GameManager.instance.Money - money, 0, 36 * BoostsManager.Instance.BoostValue * GameManager.instance.MoneyPerSec * BusinessesManager.Instance.CurrentBonusPerRunning);
        // The autosave stored the trusted time, so a restart an hour later pays that hour and no more.
        game.RestartAfter(TimeSpan.FromHours(1));
        Assert.Equal(1, Settle(game).Paid.TotalHours, 0.01);
        Assert.Empty(game.Errors);
    }

    public static TheoryData<string, bool> ImpossibleRecords => new()
    {
        { "game time at the end of the calendar", false },
        { "game time at its start", false },
        { "wall time at the end of the calendar", true },
        { "wall time at its start", true },
        { "uptime not a number", false },
        { "uptime infinite", false },
        { "uptime negative", true },
        { "uptime beyond any machine", false },
    };

    /// <summary>Damage that decodes: a clock record whose values no clock could have counts as missing, and pays nothing.</summary>
    [Theory]
    [MemberData(nameof(ImpossibleRecords))]
    public void AClockRecordNoClockCouldHaveMadeCountsAsMissing(string damage, bool reboot)
    {
        using var game = Earning();
        double money = GameManager.instance.Money;
        game.Engine.Quit();
        game.Engine.Dispose();
        var record = SaveFormat.Read<JEVTime.SaveTimes>(Convert.FromBase64String(game.Preferences.GetString(JEVTime.SAVE_TIME_KEY)));
        switch (damage)
        {
            case "game time at the end of the calendar": record.SaveJEVTime = DateTime.MaxValue; break;
            case "game time at its start": record.SaveJEVTime = DateTime.MinValue; break;
            case "wall time at the end of the calendar": record.SaveRealTime = DateTime.MaxValue; break;
            case "wall time at its start": record.SaveRealTime = DateTime.MinValue; break;
            case "uptime not a number": record.SaveUptime = double.NaN; break;
            case "uptime infinite": record.SaveUptime = double.PositiveInfinity; break;
            case "uptime negative": record.SaveUptime = -1e300; break;
            case "uptime beyond any machine": record.SaveUptime = 1e300; break;
        }
        game.Preferences.SetString(JEVTime.SAVE_TIME_KEY, Convert.ToBase64String(SaveFormat.Write(record)));
        game.Clocks.UtcNow += TimeSpan.FromHours(1);
        game.Clocks.UptimeMilliseconds = reboot ? 60_000 : game.Clocks.UptimeMilliseconds + 3_600_000;
        if (reboot) game.Clocks.BootId = "another boot";

        game.Boot(3);

        Assert.InRange(Settle(game).Paid.TotalSeconds, 0, 5);
        Assert.InRange((JEVTime.Instance.UTCNow - game.Clocks.UtcNow).TotalMinutes, -1, 1);
        Assert.True(GameManager.instance.Money >= money);
        Assert.Empty(game.Errors);
    }

    /// <summary>The window's host turns a jump of the uptime into a pause and a resume in one frame, after the machine woke.</summary>
    [Fact]
    public void ASleepWhilePlayingIsPaidOnceAsTimeAway()
    {
        using var game = Earning();
        var trusted = JEVTime.Instance.UTCNow;
        var sleep = TimeSpan.FromMinutes(20);
        game.Clocks.UptimeMilliseconds += (long)sleep.TotalMilliseconds;
        game.Clocks.UtcNow += sleep;
        game.Engine.SetPaused(true);
        game.Engine.SetPaused(false);

        var (paid, money) = Settle(game);

        Assert.Equal(sleep.TotalMinutes, paid.TotalMinutes, 0.1);
        Assert.True(money > 0);
        Assert.Equal((sleep + TimeSpan.FromSeconds(1)).TotalMinutes, (JEVTime.Instance.UTCNow - trusted).TotalMinutes, 0.1);
        // Another pause and resume, or a restart, pays it no second time.
        game.Engine.SetPaused(true);
        game.Engine.SetPaused(false);
        Assert.Equal(TimeSpan.Zero, Settle(game).Paid);
        game.RestartAfter(TimeSpan.FromSeconds(0.5));
        Assert.InRange(Settle(game).Paid.TotalSeconds, 0, 5);
        Assert.Empty(game.Errors);
    }

    /// <summary>Minimised and restored, or closed and started, again and again for moments that are not whole seconds: each pause or quit saves, each resume or start anchors.</summary>
    [Fact]
    public void GameTimeKeepsToRealTimeOverManyShortPausesAndRestarts()
    {
        using var game = Earning();
        var trusted = JEVTime.Instance.UTCNow;
        var wall = game.Clocks.UtcNow;
        for (int i = 0; i < 200; i++)
        {
            game.Run(0.9 + i % 7 * 0.37);
            var away = TimeSpan.FromSeconds(0.3 + i % 5 * 0.61);
            if (i % 20 == 19) game.RestartAfter(away);
            else game.Pause(away);
        }
        game.Run(1);

        var real = game.Clocks.UtcNow - wall;
        Assert.True(real > TimeSpan.FromMinutes(10));
        Assert.Equal(real.TotalSeconds, (JEVTime.Instance.UTCNow - trusted).TotalSeconds, 1.0);
        Assert.Empty(game.Errors);
    }
}
