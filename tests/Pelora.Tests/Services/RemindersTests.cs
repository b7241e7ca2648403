/*
 * Checks which reminders the game leaves when it is paused, when they are withdrawn and how the
 * desktop shows them. RemindersTests runs the game over MemoryServices and reads the pending list;
 * DesktopRemindersTests uses DesktopServices with a clock the test moves and a callback that
 * records what is shown. Pausing schedules from the state of the game at that moment and returning
 * clears the list, while collecting a daily reward schedules its reminder at once. One test covers
 * the city value reported to the leaderboard instead.
 */
using Pelora.DevTools;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host;
using Pelora.Host.Platform;
using Pelora.Scenes;
using Pelora.Services;
using Pelora.Tests.Game;
using Xunit;

namespace Pelora.Tests.Services;

public sealed class RemindersTests
{
    private static void Pause(TestGame game)
    {
        game.Engine.SetPaused(true);
    }

    private static void Resume(TestGame game)
    {
        game.Engine.SetPaused(false);
        game.Step();
    }

    [Fact]
    public void PausingSchedulesTheRemindersAndReturningWithdrawsThem()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        var parcels = ParcelManager.Instance!.Parcels;
        parcels[0].SetParcel(ParcelType.Rare);
        parcels[0].StartUnlocking();
        parcels[1].SetParcel(ParcelType.Common);
        MultipliersManager.Instance.AddAdBonus();
        var boosts = MultipliersManager.Instance.MultiplierBoosts.Where(b => b.Multiplier > 1).Take(3).ToList();
        // Each boost is put in stock before it is used, so that there is one to spend.
        foreach (var b in boosts) { MultipliersManager.Instance.AddMultipliersToOwned(b.ID, 1); MultipliersManager.Instance.UseMultiplier(b); }
        // Read before the pause, because the longest boost sets the time of the reminder that all
        // have ended.
        var longest = MultipliersManager.Instance.ActiveMultipliers.Max(m => m.TimeLeft);

        Pause(game);
        // This is the list the service keeps and not a snapshot, so the check after the return
        // sees the withdrawal.
        var pending = services.Reminders.Pending;
        Assert.All(pending, p => Assert.Equal("Pelora", p.Title));
        var parcel = Assert.Single(pending, p => p.Body == "Rare parcel unlocked!");
        // The delay may fall a little short of the full unlock time but not go beyond it.
        Assert.InRange(parcel.Delay, parcels[0].UnlockTime - TimeSpan.FromSeconds(3), parcels[0].UnlockTime);
        // The common parcel is still locked, but while the rare one is unlocking it does not count
        // as forgotten.
        Assert.DoesNotContain(pending, p => p.Body == "Oops! You forgot to unlock a parcel!");
        Assert.Single(pending, p => p.Body == "TV Ad Boost ended!");
        var boostsEnd = Assert.Single(pending, p => p.Body == "All Income boosts ended.").Delay;
        Assert.InRange(boostsEnd, longest - TimeSpan.FromSeconds(1), longest);

        Resume(game);
        Assert.Empty(pending);
    }

    [Fact]
    public void APauseDuringAVideoGivesTheForgottenThingsAMinuteMore()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        ParcelManager.Instance!.Parcels[0].SetParcel(ParcelType.Common);
        Pause(game);
        Assert.Equal(TimeSpan.FromSeconds(5), Assert.Single(services.Reminders.Pending).Delay);
        Resume(game);

        services.Mediated.Rewarded.FinishLoad(true);
        // The video is shown and not closed, so the pause below falls within it: the usual 5
        // seconds and the extra minute make 65.
        AdsManager.Instance!.ShowRewarded(_ => { }, "Doubler");
        Pause(game);
        Assert.Equal(TimeSpan.FromSeconds(65), Assert.Single(services.Reminders.Pending).Delay);
    }

    [Fact]
    public void WithRemindersSwitchedOffNothingIsScheduled()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        ParcelManager.Instance!.Parcels[0].SetParcel(ParcelType.Common);
        MultipliersManager.Instance.AddAdBonus();
        SettingsManager.Instance.Notifications = false;
        DailyRewardManager.Instance.GiveReward();
        Assert.Equal(1, DailyRewardManager.Instance.RewardsCollected);
        // With reminders on, collecting the reward would have scheduled one already, without a
        // pause.
        Assert.Empty(services.Reminders.Pending);
        Pause(game);
        Assert.Empty(services.Reminders.Pending);
    }

    [Fact]
    public void TheDailyRewardIsRemindedWhenReadyAndAgainWhenForgotten()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        var daily = DailyRewardManager.Instance;
        daily.GiveReward();
        var ready = Assert.Single(services.Reminders.Pending);
        Assert.Equal(("Pelora", "Daily reward ready!"), (ready.Title, ready.Body));
        Assert.Equal(daily.TimeToNextReward.TotalSeconds, ready.Delay.TotalSeconds, 1);
        Assert.InRange(ready.Delay.TotalHours, 23.9, 24);

        // A day and more later the rung waits unclaimed.
        game.RestartAfter(TimeSpan.FromDays(2));
        Assert.True(DailyRewardManager.Instance.IsRewardReady);
        Pause(game);
        // The filter would also match "Daily reward ready!", so a single hit shows that the
        // earlier reminder is gone.
        var forgot = Assert.Single(services.Reminders.Pending, r => r.Body.Contains("daily reward", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(("Pelora", "Oops! You forgot to claim your daily reward!", TimeSpan.FromSeconds(5)), forgot);
    }

    [Fact]
    public void UnderTheSimulatorNothingIsScheduledYetLeftoversStillGo()
    {
        var services = new MemoryServices();
        // Left as if by an earlier run: starting the game must clear it although nothing new is
        // scheduled.
        services.Reminders.Schedule("Pelora", "Daily reward ready!", TimeSpan.FromHours(1));
        // Built by hand and not through TestGame, since the simulator has to go in between the
        // boot and the first frame.
        using var engine = new Engine(new Platform
        {
            Clocks = new ManualClocks(),
            Preferences = new MemoryPreferences(),
            Log = new MemoryLog(),
            Resources = new FolderResources(AppContext.BaseDirectory),
            Services = services,
        }, 1);
        engine.Screen.Resize(1200, 900);
        GameStart.Boot(engine, new GameOptions { Sounds = Game.TestGame.Sounds });
        // As the tools place it: awake before any manager.
        engine.Scenes.Persistent.Add("simulator").AddComponent(new EconomyTester());
        // At most 600 frames, ten seconds of game time, so a city that never gets ready fails the
        // check below and does not hang the test.
        for (int i = 0; i < 600 && !HeadlessGame.CityReady; i++) engine.Frame(1.0 / 60);
        Assert.True(HeadlessGame.CityReady);
        Assert.Empty(services.Reminders.Pending);

        // Even with the setting switched on, the manager the simulator switched off stays silent.
        SettingsManager.Instance.Notifications = true;
        ParcelManager.Instance!.Parcels[0].SetParcel(ParcelType.Common);
        engine.SetPaused(true);
        Assert.Empty(services.Reminders.Pending);
        engine.SetPaused(false);
    }

    [Fact]
    public void TheCityValueIsReportedEveryFifteenSecondsAndTheScreenOpens()
    {
        var services = new MemoryServices();
        using var game = TestGame.Start(services: services);
        int before = services.Game.Reports.Count;
        // Reports fall due at 15, 30 and 45 seconds, and the extra tenth keeps the third inside
        // the run. The count taken before leaves out any sent during the start.
        game.Run(45.1);
        Assert.Equal(3, services.Game.Reports.Count - before);
        Assert.All(services.Game.Reports, r => Assert.Equal("CityValue2", r.Board));
        // The score is the city value put through ToOoM, not the value itself.
        Assert.Equal(NumbersTools.ToOoM(CityManager.instance.CityValue), services.Game.Reports[^1].Score);
        SocialManager.ShowLeadearbordsUi();
        Assert.Equal(1, services.Game.LeaderboardShown);
    }
}

public sealed class DesktopRemindersTests
{
    [Fact]
    public void ADailyRewardCollectedBeforeAPauseIsRemindedOnce()
    {
        var clocks = new ManualClocks();
        var shown = new List<string>();
        var dir = Directory.CreateTempSubdirectory("pelora-reminders-").FullName;
        try
        {
            // The service reads the time through a function over the game's own clocks, so both
            // move together when the test advances them.
            var services = new Pelora.Desktop.Services.DesktopServices(dir, null, new MemoryLog(), () => clocks.UtcNow, (_, body) => shown.Add(body));
            using var game = TestGame.Start(clocks: clocks, services: services);
            DailyRewardManager.Instance.GiveReward();
            game.Run(30);
            game.Engine.SetPaused(true);
            // Collecting the reward scheduled this reminder, and the pause must not add it a
            // second time.
            Assert.Single(services.PendingReminders, r => r.Body == "Daily reward ready!");

            // A full day is more than what is left after 30 seconds of play, so the reminder is
            // now due.
            clocks.Advance(TimeSpan.FromDays(1).TotalSeconds);
            services.WhileMinimized();
            Assert.Equal(["Daily reward ready!"], shown);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheDesktopShowsOnlyDueRemindersAndOnlyWhileMinimised()
    {
        // The lambda below captures this variable, so adding to it moves the service's clock.
        var now = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        var shown = new List<string>();
        var dir = Directory.CreateTempSubdirectory("pelora-reminders-").FullName;
        try
        {
            var services = new Pelora.Desktop.Services.DesktopServices(dir, null, new Pelora.Host.Platform.MemoryLog(), () => now, (_, body) => shown.Add(body));
            Pelora.Host.Platform.ILocalNotifications reminders = services;
            reminders.Schedule("Pelora", "TV Ad Boost ended!", TimeSpan.FromMinutes(10));
            reminders.Schedule("Pelora", "Oops! You forgot to unlock a parcel!", TimeSpan.FromSeconds(5));
            services.WhileMinimized();
            Assert.Empty(shown);
            now += TimeSpan.FromSeconds(6);
            services.WhileMinimized();
            // The second call shows that a reminder is spent once shown and does not come again.
            services.WhileMinimized();
            Assert.Equal(["Oops! You forgot to unlock a parcel!"], shown);
            // Back in the game: the rest are withdrawn.
            reminders.CancelAllPending();
            // Well past the boost reminder's ten minutes: it would show now had it not been
            // withdrawn.
            now += TimeSpan.FromHours(1);
            services.WhileMinimized();
            Assert.Single(shown);
        }
        finally { Directory.Delete(dir, true); }
    }
}
