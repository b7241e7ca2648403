/*
 * Keeps the list of open notices and announces changes to it through two static events, which the
 * bubble column and others can follow. ShowNotification either lists a notice at once or, if it
 * may be postponed, tries again each second. CloseNotification takes it off the list.
 */
using Pelora.Economy;

namespace Pelora.UI;

public enum NotificationType
{
    /// <summary>
    /// A posted kind needs a sprite in NotificationsUI.SpriteByNotificationType and handling in
    /// NotificationPanel.SetUp, since both throw on kinds they do not know.
    /// </summary>
    DailyGift = 0, RandomGift = 1, RewardedAd = 2, MissionCompleted = 3, Ranking = 4, ResearchInfo = 5, SharePicture = 6,
    HouseCapacity = 7, BusinessCapacity = 8, VehicleCapacity = 9, UpgradeCity = 10, SpecialDelivery = 11, CloudSaveAvailable = 12, RateUs = 13,
}

/// <summary>A notice offered to the player: a kind and a payload.</summary>
public sealed record Notification(int ID, NotificationType NotificationType, object? NotificationObject);

/// <summary>Posts notices; postponeable ones wait until the first mission is done, so a new player is not distracted.</summary>
public sealed class NotificationsManager : Singleton<NotificationsManager>
{
    public delegate void NotificationAdded(Notification notification);
    public delegate void NotificationRemoved(Notification notification);

    public static event NotificationAdded? OnNotificationAdded;
    public static event NotificationRemoved? OnNotificationRemoved;

    public List<Notification> Notifications { get; } = [];
    private int _lastNotificationId;

    protected override void Awake()
    {
        base.Awake();
        WhenDestroyed(() => { OnNotificationAdded = null; OnNotificationRemoved = null; });
    }

    public void ShowNotification(NotificationType notificationType, object? notificationObject, bool postponeable)
    {
        // An empty mission list does not hold a notice back; a first mission that is not completed
        // does.
        if (postponeable && MissionsManager.instance is { } missions && missions.Missions.Count > 0 && !missions.Missions[0].Completed)
        {
            Run(Retry(notificationType, notificationObject));
            return;
        }
        if (MissionsManager.instance is null && postponeable)
        {
            Run(Retry(notificationType, notificationObject));
            return;
        }
        // One house notice at a time: a further one is dropped without an event while the first is
        // listed, which includes the time its dialog is open.
        if (notificationType == NotificationType.HouseCapacity && Notifications.Any(n => n.NotificationType == NotificationType.HouseCapacity)) return;
        var notification = new Notification(++_lastNotificationId, notificationType, notificationObject);
        Notifications.Add(notification);
        OnNotificationAdded?.Invoke(notification);
    }

    private IEnumerable<Wait> Retry(NotificationType type, object? payload)
    {
        yield return Wait.Seconds(1);
        // Passes true again, so the conditions are checked anew each second. If the mission is
        // completed 3.4 seconds after posting, the notice appears at about 4 seconds.
        ShowNotification(type, payload, true);
    }

    public void CloseNotification(Notification notification)
    {
        // Records compare by value, and the running ID keeps two notices with the same kind and
        // payload apart. The event is raised only if something was removed, so closing twice is
        // harmless.
        if (Notifications.Remove(notification)) OnNotificationRemoved?.Invoke(notification);
    }

    /// <summary>Closes the bubbles of a kind and their notices; a notice whose dialog is open stays.</summary>
    public void CloseNotificationByType(NotificationType notificationType) => NotificationsUI.Instance?.HideNotificationsByType(notificationType);
}
