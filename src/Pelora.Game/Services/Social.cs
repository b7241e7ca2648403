/*
 * Posts the city's value to a leaderboard and keeps the reminders a player gets while away.
 * SocialManager runs an endless loop that reads CityManager and hands the score to the game
 * services, which are looked up on each use, so a platform without them makes the calls do
 * nothing. LocalNotificationsManager clears old reminders when it wakes and on each return, and on
 * a pause goes through CheckNotifications. Each reminder method there reads one manager's state,
 * returns quietly when there is nothing to tell, and otherwise ends in SheduleNotification.
 */
using System.Globalization;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Platform;

namespace Pelora.Services;

/// <summary>Reports the city's value to the leaderboard every 15 seconds, and opens the leaderboard screen.</summary>
public sealed class SocialManager : Component
{
    public const string CityValueLeaderboard = "CityValue2";

    private static IGameServices? Services => PlatformServices.Get<IGameServices>();

    /// <summary>
    /// Comparing with true turns a missing service into false, so callers need no null test of
    /// their own.
    /// </summary>
    public static bool IsInitialized => Services?.IsInitialized == true;
    public static bool UserAuthenticated => Services is { LocalUserAuthenticated: true };

    protected override void Awake()
    {
        Run(ReportLoop());
    }

    private static IEnumerable<Wait> ReportLoop()
    {
        while (true)
        {
            // The wait comes first, so nothing is reported until 15 seconds after the start.
            yield return Wait.Seconds(15);
            ReportCityValue();
        }
    }

    public static void ReportCityValue()
    {
        // With no living city manager this round is skipped, and the loop tries again 15 seconds
        // later.
        if (CityManager.instance is not { IsDestroyed: false } city) return;
        ReportScore(CityValueLeaderboard, NumbersTools.ToOoM(city.CityValue));
    }

    public static void ReportScore(string leaderboardId, long score) => Services?.ReportScore(leaderboardId, score);

    public static void ShowLeadearbordsUi()
    {
        if (Services is not { } services) return;
        if (!services.IsInitialized) services.Initialize();
        services.ShowLeaderboardUI();
    }
}

/// <summary>Reminders for the time away: scheduled when the app goes to the background, withdrawn when it returns.</summary>
public sealed class LocalNotificationsManager : Component
{
    public const string title = "Pelora";

    /// <summary>A pause during an ad comes with the ad, not with the player leaving: the reminders about something forgotten wait a minute longer.</summary>
    public static TimeSpan Delay => AdsManager.WatchinAd ? TimeSpan.FromMinutes(1) : TimeSpan.Zero;

    /// <summary>
    /// Normally 5 seconds after the pause; during an ad 5 + 60 = 65 seconds, so a short ad ends
    /// before the reminder is due.
    /// </summary>
    private static TimeSpan Soon => TimeSpan.FromSeconds(5) + Delay;

    protected override void Awake()
    {
        // Reminders left by an earlier run go in any case; a simulator's run schedules none of its own.
        ClearAll();
        if (GameManager.SimulatorPresent())
        {
            // OnApplicationPause tests this flag, and the early return also leaves the daily
            // reward listener unattached.
            Enabled = false;
            return;
        }
        Action collected = SetDailyRewardNotification;
        Listen(() => DailyRewardManager.OnRewardCollected.Add(collected), () => DailyRewardManager.OnRewardCollected.Remove(collected));
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The host tells every component of a pause, switched off or not.
        if (!Enabled) return;
        if (paused) CheckNotifications();
        else ClearAll();
    }

    private static void ClearAll()
    {
        if (PlatformServices.Get<ILocalNotifications>() is not { } n) return;
        n.CancelAllPending();
        n.ClearDelivered();
    }

    /// <summary>
    /// Without a settings manager the reminders count as switched on.
    /// </summary>
    private static bool On => SettingsManager.Instance is not { } s || s.Notifications;

    public static void CheckNotifications()
    {
        if (!On) return;
        SetParcelOpenNotification();
        SetParcelForgetNotification();
        SetTvAdNotification();
        SetMultipliersNotification();
        SetDailyRewardNotification();
    }

    public static void SetParcelOpenNotification()
    {
        if (ParcelManager.Instance is not { } parcels) return;
        // Only the first parcel being unlocked is announced, with its remaining time as the delay.
        var unlocking = parcels.Parcels.FirstOrDefault(p => p.ParcelStatus == ParcelStatus.Unlocking);
        if (unlocking is null) return;
        SheduleNotification(title, string.Format(CultureInfo.InvariantCulture, "{0} parcel unlocked!", unlocking.ParcelType), unlocking.EndTimeSpan);
    }

    public static void SetParcelForgetNotification()
    {
        if (ParcelManager.Instance is not { } parcels) return;
        if (parcels.Parcels.Any(p => p.ParcelStatus == ParcelStatus.Unlocking)) return;
        // All is also true for an empty list, so having no parcels at all ends here too.
        if (parcels.Parcels.All(p => p.ParcelType == ParcelType.Empty)) return;
        SheduleNotification(title, "Oops! You forgot to unlock a parcel!", Soon);
    }

    public static void SetTvAdNotification()
    {
        if (MultipliersManager.Instance is not { IsDestroyed: false } m || !m.TvAdBoost.IsActive) return;
        SheduleNotification(title, "TV Ad Boost ended!", m.TvAdBoost.TimeLeft);
    }

    public static void SetMultipliersNotification()
    {
        if (MultipliersManager.Instance is not { IsDestroyed: false } m) return;
        // One reminder covers every boost: with 2, 10 and 5 minutes left it comes after 10, when
        // the last has ended.
        var longest = m.ActiveMultipliers.OrderByDescending(a => a.TimeLeft).FirstOrDefault();
        if (longest is null) return;
        SheduleNotification(title, "All Income boosts ended.", longest.TimeLeft);
    }

    public static void SetDailyRewardNotification()
    {
        // The setting is tested again because a collected reward calls this directly, without
        // passing through CheckNotifications.
        if (!On || DailyRewardManager.Instance is not { IsDestroyed: false } daily) return;
        // Reminders are only for a series under way: with 7 rewards, 1 to 6 collected pass, while
        // 0 and 7 return.
        if (daily.RewardsCollected == 0 || daily.RewardsCollected >= daily.DailyRewards.Count) return;
        // Zero or negative time means the reward is already waiting, so the text changes and the
        // short delay is used.
        if (daily.TimeToNextReward <= TimeSpan.Zero) SheduleNotification(title, "Oops! You forgot to claim your daily reward!", Soon);
        else SheduleNotification(title, "Daily reward ready!", daily.TimeToNextReward);
    }

    public static void SheduleNotification(string title, string message, TimeSpan delay)
    {
        if (PlatformServices.Get<ILocalNotifications>() is not { } n) return;
        if (!n.IsInitialized) n.Initialize();
        n.Schedule(title, message, delay);
    }
}
