/*
 * Runs the single dialog shared by the notices. A tapped bubble raises
 * NotificationIcon.OnNotificationOpen, SetUp writes the texts, picture and button labels for the
 * notice's kind, and OKButtonClick later carries out the action of that same kind. Hide is the
 * common way out, reached from the No and close buttons, the back handler, another panel opening
 * or a finished action, and it also takes the notice off the manager's list. The _hidden flag ties
 * these together: it decides whether the stored notice is still current and makes repeated Hide
 * calls harmless.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Widgets;
using Pelora.Services;

namespace Pelora.UI;

/// <summary>The one dialog behind every bubble: it fills itself for the notice's kind and carries out its action.</summary>
public sealed class NotificationPanel : Component
{
    public required Widget _dialog { get; init; }
    public required Label headerText { get; init; }
    public required Label topText { get; init; }
    public required Label bottomText { get; init; }
    public required Picture midImage { get; init; }
    public required Button rightOKButton { get; init; }
    public required Label OkButtonText { get; init; }
    public required Button leftNoButton { get; init; }
    public required Label NoButtonText { get; init; }
    public required Button closeButton { get; init; }

    /// <summary>
    /// Keeps the last notice even after Hide, so it being set does not mean that a dialog is open;
    /// _hidden tells that.
    /// </summary>
    public Notification? notification { get; private set; }
    /// <summary>
    /// True from the start, so a Hide raised by another panel before the first notice does nothing.
    /// </summary>
    private bool _hidden = true;

    public static NotificationPanel? Instance { get; private set; }

    public bool IsActive => _dialog.Active;

    protected override void Awake()
    {
        Instance = this;
        _dialog.Active = false;
        // Both events are static and outlive this component, so each subscription here needs its
        // counterpart in the WhenDestroyed block below, or a destroyed panel would still be
        // called.
        NotificationIcon.OnNotificationOpen += SetUp;
        GUIManager.OnPanelShow += Hide;
        WhenDestroyed(() =>
        {
            NotificationIcon.OnNotificationOpen -= SetUp;
            GUIManager.OnPanelShow -= Hide;
            // Cleared only while it still points here, so that a newer panel which has already
            // taken the place is not wiped out by the old one's destruction.
            if (Instance == this) Instance = null;
        });
        rightOKButton.Clicked += OKButtonClick;
        leftNoButton.Clicked += Hide;
        closeButton.Clicked += Hide;
        // Returns false while the dialog is closed, to report that the back press was not used
        // here. When it is open, Hide comes first so that the notice leaves the list, and then the
        // other panels are closed too.
        BackManager.Register(BackManager.NoticeRule, () =>
        {
            if (!IsActive) return false;
            Hide();
            GUIManager.Instance.HideAllPanels();
            return true;
        });
    }

    private static string F(string format, params object?[] args) => Kit.Fill(format, args);

    /// <summary>
    /// Needs a payload that fits the kind: a reward for gifts and ads, a string for capacity
    /// notices, a CloudSaveData for cloud saves. A new kind needs a case here, one in OKButtonClick
    /// if OK should do more than close, and a sprite in NotificationsUI.
    /// </summary>
    public void SetUp(Notification n)
    {
        // Rating has a panel of its own, so this method returns before it touches the stored
        // notice or the dialog.
        if (n.NotificationType == NotificationType.RateUs)
        {
            RatePanel.Instance?.Show();
            return;
        }
        // A notice still open here is closed first, so that it leaves the list with its dialog.
        if (!_hidden) Hide();
        notification = n;
        // The widgets are reused from notice to notice, so placeholders overwrite what the last
        // one left. Several kinds never replace the top text and rely on ObjectsVisible hiding it;
        // a kind that starts showing it must also set it.
        headerText.Text = "Not implemented";
        topText.Text = F("Not implemented notification ({0}) of type: {1}", n.ID, n.NotificationType);
        NoButtonText.Text = "No";
        switch (n.NotificationType)
        {
            case NotificationType.RandomGift:
                headerText.Text = "Random Gift";
                Picture(Sprites.RandomGiftColor);
                bottomText.Text = F("Reward: {0}", n.NotificationObject);
                OkButtonText.Text = "Collect";
                ObjectsVisible(false, true, true, false);
                break;
            case NotificationType.RewardedAd:
                headerText.Text = "TV promotion!";
                topText.Text = "Promote your city on TV";
                Picture(Sprites.TvAdColor);
                bottomText.Text = F("Reward: {0}", n.NotificationObject);
                NoButtonText.Text = "No";
                OkButtonText.Text = "Watch " + SpriteFont.AD;
                ObjectsVisible(true, true, true, true);
                break;
            case NotificationType.ResearchInfo:
                headerText.Text = "Research!";
                Picture(Sprites.Research);
                bottomText.Text = "Make money faster with Research.\nResearch as much as you can and watch your earnings grow.";
                NoButtonText.Text = "Not now";
                OkButtonText.Text = "Research";
                ObjectsVisible(false, true, true, false);
                break;
            case NotificationType.HouseCapacity:
            case NotificationType.BusinessCapacity:
            case NotificationType.VehicleCapacity:
                headerText.Text = "Info";
                Picture(n.NotificationType switch
                {
                    NotificationType.HouseCapacity => Sprites.House,
                    NotificationType.BusinessCapacity => Sprites.Store,
                    _ => Sprites.Car,
                });
                bottomText.Text = n.NotificationObject as string ?? "";
                OkButtonText.Text = "OK";
                ObjectsVisible(false, true, true, false);
                break;
            // UpgradeCity has two forms, told apart by the payload. Without one it is the offer to
            // move to the next city; with a string, the case below shows that text alone, with no
            // picture and no No button.
            case NotificationType.UpgradeCity when n.NotificationObject is null:
                headerText.Text = "City upgrade!";
                Picture(Sprites.IslandMapIcon);
                bottomText.Text = F("You can now sell your city and start in {0}", CityManager.instance.NextCity?.Name);
                NoButtonText.Text = "Not now";
                OkButtonText.Text = "Your city";
                ObjectsVisible(false, true, true, true);
                break;
            case NotificationType.UpgradeCity:
                headerText.Text = "Info";
                topText.Text = n.NotificationObject as string ?? "";
                OkButtonText.Text = "OK";
                ObjectsVisible(true, false, false, false);
                break;
            case NotificationType.CloudSaveAvailable:
                headerText.Text = "Cloud Save";
                topText.Text = "Cloud Save available";
                Picture(Sprites.CloudSaveColor);
                if (n.NotificationObject is CloudSaveManager.CloudSaveData save)
                    bottomText.Text = F("<b>{0}</b>\n{1}, {2}{3}, {4}{5}\n\nDo you want to load it?", save.City?.Name, NumbersTools.MoneyShort(save.Money),
                        SpriteFont.GOLD, save.Gold, SpriteFont.KEY, NumbersTools.FormatShort(save.PrestigePoints));
                NoButtonText.Text = "Not now";
                OkButtonText.Text = "Load";
                ObjectsVisible(true, true, true, true);
                break;
            case NotificationType.DailyGift:
                headerText.Text = "Daily Gift";
                Picture(Sprites.DailyGiftColor);
                bottomText.Text = F("{0}", n.NotificationObject);
                OkButtonText.Text = "Collect";
                ObjectsVisible(false, true, true, false);
                break;
            default:
                throw new NotImplementedException($"No dialog for {n.NotificationType}");
        }
        // A video gift is offered only while a video can play; otherwise its Watch would give nothing.
        if (n.NotificationType == NotificationType.RewardedAd) rightOKButton.Active = AdsManager.Instance?.CanShowRewarded() == true;
        else rightOKButton.Active = true;

        // Must run while _hidden is still true. This panel listens to OnPanelShow with Hide, so
        // with the flag already cleared it would close the notice it is just opening.
        GUIManager.Instance.FireOnPanelShow();
        _hidden = false;
        // Passes the offset from the dialog's centre to the selected button. With the button at
        // (1000, 500) and the centre at (540, 900) that is (460, -400).
        AnimationsManager.Instance.ShowInfo(_dialog, MathTools.AbsolutePositionOfSelectedButton() - _dialog.VisibleRect.Center);
        GUIManager.Instance.FireOnPanelActive();
    }

    private void Picture(string sprite) => midImage.Sprite = sprite;

    public void ObjectsVisible(bool top, bool image, bool bottom, bool left)
    {
        topText.Active = top;
        midImage.Active = image;
        bottomText.Active = bottom;
        leftNoButton.Active = left;
    }

    public void OKButtonClick()
    {
        // The stored notice survives Hide, so _hidden is checked as well; otherwise a late click
        // could carry out a closed notice's action again.
        if (_hidden || notification is not { } n) return;
        switch (n.NotificationType)
        {
            case NotificationType.RandomGift:
                // The hard cast throws if the payload is not a reward, unlike
                // GiveNotificationReward, which skips such a payload. With no GiftsManager the
                // argument is not evaluated, and the dialog simply closes.
                GiftsManager.instance?.CollectRandomGift((JevReward)n.NotificationObject!);
                HapticFeedback.Trigger(HapticFeedback.FeedbackType.Success);
                break;
            case NotificationType.RewardedAd:
                GiftsManager.instance?.ShowRewardedAd((JevReward)n.NotificationObject!);
                break;
            case NotificationType.ResearchInfo:
                // Opening the research panel closes this dialog through the panel protocol.
                UpgradesPanel.Instance?.Show();
                return;
            case NotificationType.UpgradeCity:
                IslandMap.Instance?.Show();
                break;
            case NotificationType.CloudSaveAvailable:
                CloudSaveManager.Instance?.LoadCloudSave();
                break;
            case NotificationType.DailyGift:
                throw new NotImplementedException("Nothing posts a daily gift notice");
        }
        // Kinds without a case above, such as the capacity notices, only need this. If an action
        // has already closed the dialog by opening another panel, the call returns at once.
        Hide();
    }

    public void Hide()
    {
        if (_hidden) return;
        // The notice stays listed for as long as its dialog is open, and this is where it leaves
        // the list.
        if (notification is { } n) NotificationsManager.Instance?.CloseNotification(n);
        // Set before PanelClosed, so that a Hide coming back from that call ends at the check
        // above.
        _hidden = true;
        PanelBase.PanelClosed(null);
        _dialog.Active = false;
    }

    public void GiveNotificationReward(Notification n) => (n.NotificationObject as JevReward)?.GiveReward(true, false);
}
