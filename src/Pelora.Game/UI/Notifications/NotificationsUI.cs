/*
 * Shows each listed notice as a bubble in a column and keeps the column in order. A notice added
 * by the manager becomes a NotificationIcon, and Animate gives it a place or keeps it waiting if
 * the column is full. A tap raises OnNotificationOpen for the dialog and then closes the bubble,
 * whose OnNotificationHide event takes it off the icon list and moves the others up. Closing a
 * bubble does not close its notice: the dialog does that later, or the column itself on a city
 * load or when it clears a kind. The icons are not components, so the column runs their
 * coroutines.
 */
using System.Numerics;
using Pelora.Foundation;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The column of notification bubbles down the right of the screen; a tap on one opens its dialog.</summary>
public sealed class NotificationsUI : Component
{
    /// <summary>The column the bubbles hang in; its height is all the room they may take.</summary>
    public required Widget notificationsParent { get; init; }
    public float notificationsInterval { get; set; }
    public float notificationsAnimationTime { get; init; } = 0.35f;
    public required NotificationPanel notificationPanel { get; init; }

    public List<NotificationIcon> notificationsIconsList { get; } = [];

    public static NotificationsUI? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; NotificationIcon.ClearEvents(); });
        // Capacity divides by the interval, so it has to be above zero before the first layout.
        if (notificationsInterval <= 0) notificationsInterval = Theme.BubbleSize * 1.2f;
        var scenes = Engine!.Scenes;
        Listen(() => scenes.SceneLoaded += CloseAllOnLoad, () => scenes.SceneLoaded -= CloseAllOnLoad);
    }

    // While AR is on, its way out stands at the top of the column, and the bubbles start under it.
    private bool _relayout;
    private Vector2 _position, _size;

    protected override void Start()
    {
        // The original place is remembered so that Reserve can work from it each time, and
        // repeated calls do not add up.
        _position = notificationsParent.Position;
        _size = notificationsParent.Size;
        // Kept in locals because unsubscribing needs the same delegates that were subscribed.
        Action start = () => Reserve(Ar.ArModeGui.ExitRoom), end = () => Reserve(0);
        Listen(() => { LivingCity.ArModeManager.ArModeStart += start; LivingCity.ArModeManager.ArModeEnd += end; },
            () => { LivingCity.ArModeManager.ArModeStart -= start; LivingCity.ArModeManager.ArModeEnd -= end; });
    }

    private void Reserve(float room)
    {
        // Takes the room from the top only. The pivot is at mid height, so the centre moves down
        // by half of what the height loses: a column from 300 to 1800 with 200 reserved has its
        // centre moved from 1050 to 1150 and its height cut to 1300, and runs from 500 to 1800.
        // Zero restores the original column.
        notificationsParent.Position = _position + new Vector2(0, room / 2);
        notificationsParent.Size = _size - new Vector2(0, room);
        notificationsParent.Changed();
        _relayout = true;
    }

    // The bubbles slide to their places once the column has been laid out at its new size.
    protected override void LateUpdate()
    {
        if (!_relayout) return;
        _relayout = false;
        Animate();
    }

    protected override void OnEnable()
    {
        NotificationsManager.OnNotificationAdded += ShowNotification;
        NotificationIcon.OnNotificationHide += HideNotification;
    }

    protected override void OnDisable()
    {
        NotificationsManager.OnNotificationAdded -= ShowNotification;
        NotificationIcon.OnNotificationHide -= HideNotification;
    }

    // A city load clears the bubbles and, with them, the notices they stood for: a notice left listed
    // without a bubble would hold back every later one of its kind.
    private void CloseAllOnLoad(Pelora.Host.Scenes.Scene scene)
    {
        if (scene.Index < Economy.CityManager.CitySceneOffset) return;
        // Runs backwards because Close raises OnNotificationHide, whose handler removes the icon
        // from this list during the loop. The Clear below also covers a disabled column, which
        // does not receive that event.
        for (int i = notificationsIconsList.Count - 1; i >= 0; i--)
        {
            var icon = notificationsIconsList[i];
            NotificationsManager.Instance?.CloseNotification(icon.notification);
            icon.Close();
        }
        notificationsIconsList.Clear();
        Animate();
    }

    public void ShowNotification(Notification notification)
    {
        var icon = new NotificationIcon(this, notification, SpriteByNotificationType(notification.NotificationType));
        notificationsIconsList.Add(icon);
        Animate();
    }

    public void HideNotification(NotificationIcon icon)
    {
        notificationsIconsList.Remove(icon);
        Animate();
    }

    public void HideNotificationsByType(NotificationType type)
    {
        // Copied with ToList since closing changes the list. The direct HideNotification covers a
        // disabled column; otherwise the event has already removed the icon, and the second
        // removal finds nothing.
        foreach (var icon in notificationsIconsList.Where(i => i.notification.NotificationType == type).ToList())
        {
            NotificationsManager.Instance.CloseNotification(icon.notification);
            icon.Close();
            HideNotification(icon);
        }
    }

    /// <summary>How many bubbles fit in the column; the rest wait out of sight until a place frees.</summary>
    public int Capacity => Math.Max(1, (int)((notificationsParent.Rect.Height - Theme.BubbleSize) / notificationsInterval) + 1);

    /// <summary>
    /// Lays the column out again: the oldest at the top, each next one a place lower. Gifts left unopened pile
    /// up by the hundred, so only the bubbles that fit stand in the widget tree; the rest wait in the list.
    /// </summary>
    public void Animate()
    {
        // For bubbles of 100 at an interval of 120 in a column 700 high, Capacity gives (700 -
        // 100) / 120 + 1 = 6, the last one reaching from 600 to 700. It is at least 1, even before
        // the column has a height.
        int room = Capacity;
        for (int i = 0; i < notificationsIconsList.Count; i++)
        {
            var icon = notificationsIconsList[i];
            var bubble = icon.Bubble;
            if (i >= room)
            {
                bubble.Active = false;
                if (bubble.Parent is null) continue;
                // The slide is keyed by the icon, so this stops it from moving a bubble that is no
                // longer in the tree.
                Engine!.Tweens.Kill(icon);
                notificationsParent.Remove(bubble);
                continue;
            }
            if (bubble.Parent is null)
            {
                notificationsParent.Add(bubble);
                // A bubble entering the column starts below its lower end and slides up to its
                // place.
                bubble.Position = new Vector2(0, notificationsParent.Rect.Height + Theme.BubbleSize);
                bubble.Active = true;
            }
            // Comes after the bubble has been added, because the animation loop ends when it finds
            // no parent. The flag prevents a second loop when a bubble leaves and returns while
            // its first one is still waiting.
            if (!icon.Animating) icon.StartAnimation();
            float y = notificationsInterval * i;
            // Animate may run again in mid slide, so the old tween is dropped and the new one
            // starts from the current position. At an interval of 120 the third bubble heads for y
            // = 240.
            Engine!.Tweens.Kill(icon);
            Engine.Tweens.To(icon, () => bubble.Position, v => { bubble.Position = v; bubble.Changed(); }, new Vector2(0, y), notificationsAnimationTime)
                .SetEase(Ease.OutQuad).SetOwner(this);
        }
    }

    public static string SpriteByNotificationType(NotificationType nt) => nt switch
    {
        NotificationType.DailyGift => Sprites.DailyGiftWhite,
        NotificationType.RandomGift => Sprites.RandomGiftWhite,
        NotificationType.RewardedAd => Sprites.TvAdWhite,
        NotificationType.ResearchInfo => Sprites.ResearchWhite,
        NotificationType.HouseCapacity or NotificationType.BusinessCapacity or NotificationType.VehicleCapacity => Sprites.InfoWhite,
        NotificationType.UpgradeCity => Sprites.UpgradeCityWhite,
        NotificationType.CloudSaveAvailable => Sprites.CloudSave,
        NotificationType.RateUs => Sprites.Heart,
        _ => throw new NotImplementedException($"No bubble for {nt}"),
    };

    public void WatchBubble(NotificationIcon icon) => Run(icon.IconAnimationCoroutine());

    public void Leave(NotificationIcon icon) => Run(icon.HideCoroutine());
}

/// <summary>One bubble of the column.</summary>
public sealed class NotificationIcon
{
    public delegate void NotificationOpen(Notification notification);
    public delegate void NotificationHide(NotificationIcon notificationIcon);

    public static event NotificationOpen? OnNotificationOpen;
    public static event NotificationHide? OnNotificationHide;

    private static readonly float punchVector = 50;
    private const float time = 2.0f;
    private const int vibrato = 3;
    private const float elasticity = 0.5f;

    private readonly NotificationsUI _column;
    /// <summary>
    /// Set once by Close and never reset; it stops further taps, repeated closing and the idle
    /// animation.
    /// </summary>
    private bool _closing;

    public NotificationIcon(NotificationsUI column, Notification notification, string icon)
    {
        _column = column;
        this.notification = notification;
        Bubble = new Button("bubble")
        {
            Background = Theme.BubbleBox,
            Size = new Vector2(Theme.BubbleSize),
            Padding = new Thickness(Theme.BubbleSize * 0.22f),
        }.Anchored(new Vector2(1, 0), Vector2.Zero, new Vector2(1, 0));
        image = Bubble.Add(new Picture(icon, "icon").Stretched());
        Bubble.Clicked += ShowPanel;
    }

    public Notification notification { get; }
    public Button Bubble { get; }
    public Picture image { get; }

    /// <summary>
    /// The events are static, so the column clears them when it is destroyed, and no handler is
    /// carried over to the next one.
    /// </summary>
    internal static void ClearEvents()
    {
        OnNotificationOpen = null;
        OnNotificationHide = null;
    }

    public bool Animating { get; private set; }

    public void StartAnimation()
    {
        Animating = true;
        _column.WatchBubble(this);
    }

    public void ShowPanel()
    {
        if (_closing) return;
        // The dialog takes the notice over before the bubble goes. The notice itself stays in the
        // manager's list until the dialog is hidden.
        OnNotificationOpen?.Invoke(notification);
        Close();
    }

    public void Close()
    {
        if (_closing) return;
        // Set before the event, so that a handler calling Close again returns at once.
        _closing = true;
        OnNotificationHide?.Invoke(this);
        _column.Leave(this);
    }

    /// <summary>
    /// One round waits 2 to 3 seconds, shakes the icon for 2, waits another 1 to 2 and blinks three
    /// times for 0.2 each, about 5.6 to 7.6 seconds in all. The parent is checked only between
    /// rounds, so a bubble taken out for lack of room still finishes its round before Animating is
    /// cleared.
    /// </summary>
    internal IEnumerable<Wait> IconAnimationCoroutine()
    {
        var tweens = Engine.Current.Tweens;
        while (!_closing && Bubble.Parent is not null)
        {
            yield return Wait.Seconds(Random.Range(2f, 3f));
            // The bubble may have been closed during the wait, and its exit must not be mixed with
            // a new shake.
            if (_closing) yield break;
            tweens.PunchRotation(image, punchVector, time, vibrato, elasticity);
            yield return Wait.Seconds(2);
            yield return Wait.Seconds(Random.Range(1f, 2f));
            for (int i = 0; i < 3 && !_closing; i++)
            {
                tweens.Fade(Bubble, 0, 0.1);
                yield return Wait.Seconds(0.1);
                tweens.Fade(Bubble, 1, 0.1);
                yield return Wait.Seconds(0.1);
            }
        }
        Animating = false;
    }

    internal IEnumerable<Wait> HideCoroutine()
    {
        var tweens = Engine.Current.Tweens;
        Bubble.Interactable = false;
        // Stops a blink in progress before the exit slide starts.
        tweens.Kill(Bubble);
        tweens.SlideX(Bubble, 100 + Theme.BubbleSize, 0.3).SetEase(Ease.InBack);
        // Longer than the 0.3 second slide, so the bubble is out of the way before it is removed.
        yield return Wait.Seconds(0.5);
        tweens.Kill(Bubble);
        tweens.Kill(image);
        // A bubble waiting for a place has no parent, so there may be nothing to remove it from.
        Bubble.Parent?.Remove(Bubble);
    }
}
