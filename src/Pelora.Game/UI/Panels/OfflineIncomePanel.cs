/*
 * Shows the income of an absence and holds it until it is paid out. OfflineManager's event runs
 * Fill, which writes the texts, opens the card if it is closed and, when no video is ready, starts
 * a routine that waits for one. DoubleUpClick plays the video and WatchResponse doubles the
 * waiting income. Payment comes from the collect button, the back action or a pause save, the last
 * two through InstantHide. Hide is empty, so the event that closes other panels leaves this one
 * open.
 */
using System.Globalization;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Widgets;
using Pelora.Services;

namespace Pelora.UI;

/// <summary>The money and citizens earned while away, waiting to be collected, with one video that doubles them.</summary>
public sealed class OfflineIncomePanel : PanelBase
{
    public const double BankIncomeMultiplier = 2.0;

    public required Label _moneyText { get; init; }
    public required Label _peopleText { get; init; }
    public required Label _awayForText { get; init; }
    public required Label _offlineEarningsText { get; init; }
    public required Label _offlineBirthsText { get; init; }
    public required Label _doubleUpText { get; init; }
    public required Button _button { get; init; }
    public required Button _collectButton { get; init; }
    public required Button _helpEarnings { get; init; }
    public required Button _helpBirths { get; init; }
    public required Button _helpTime { get; init; }

    /// <summary>
    /// True while a started video runs, so that the pause it causes does not make BeforeSave pay
    /// out before WatchResponse has answered.
    /// </summary>
    private bool _watchingAd;
    private RoutineHandle _checker = RoutineHandle.None;

    private static string DoubleText => string.Format(CultureInfo.InvariantCulture, "Watch  {0}\nand double up", SpriteFont.AD);

    protected override void Awake()
    {
        base.Awake();
        _collectButton.Clicked += Collect;
        _button.Clicked += DoubleUpClick;
        _helpEarnings.Clicked += HelpEarnings;
        _helpBirths.Clicked += HelpBirths;
        _helpTime.Clicked += HelpTime;
        // Closing goes through InstantHide because Hide does nothing here; the rule answers false
        // while the card is not shown.
        BackManager.Register(BackManager.OfflineRule, () => { if (!Active) return false; InstantHide(); return true; });
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        OfflineManager.OnOfflineIncome += Fill;
        SaveManager.BeforeSave += BeforeSave;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        OfflineManager.OnOfflineIncome -= Fill;
        SaveManager.BeforeSave -= BeforeSave;
    }

    private static OfflineManager M => OfflineManager.Instance;

    private void Fill()
    {
        _moneyText.Text = NumbersTools.MoneyShort(M.Money);
        _peopleText.Text = NumbersTools.PeopleShort(M.People);
        _awayForText.Text = string.Format(CultureInfo.InvariantCulture, "You were away for\n{0}/{1}", TimeTools.FormatShort(M.OfflineTimeSpan, true), TimeTools.FormatShort(M.MaxOfflineTimeSpan, true));
        // P0 multiplies by 100 and drops the decimals, so a ratio of 0.25 reads as 25 percent.
        _offlineEarningsText.Text = string.Format(NumbersTools.Format, "Offline earnings = {0:P0} online", M.OfflineIncomeRatio);
        _offlineBirthsText.Text = string.Format(NumbersTools.Format, "Offline births = {0:P0} online", M.OfflineBirthsRatio);
        _doubleUpText.Text = M.CanDouble ? DoubleText : "Doubled!";
        _button.Interactable = M.CanDouble;
        if (_hidden) base.Show();
        // Stopping the earlier routine first keeps two of them from writing the same label and
        // button.
        if (M.CanDouble && !VideoReady) { Stop(_checker); _checker = Run(WaitForVideo()); }
    }

    private static bool VideoReady => AdsManager.Instance?.CanShowRewarded() == true;

    /// <summary>
    /// Asks four times a second whether a video is ready and keeps the button off until then.
    /// CanDouble is read again at the end, as it may have changed during the wait.
    /// </summary>
    private IEnumerable<Wait> WaitForVideo()
    {
        while (!VideoReady)
        {
            _doubleUpText.Text = string.Format(CultureInfo.InvariantCulture, "Double up?\nLoading {0}", SpriteFont.AD);
            _button.Interactable = false;
            yield return Wait.Seconds(0.25);
        }
        yield return Wait.Frame;
        _doubleUpText.Text = DoubleText;
        _button.Interactable = M.CanDouble;
    }

    // Nothing but collecting closes this panel.
    public override void Hide() { }

    public override void InstantHide()
    {
        // Pays first, then closes without the slide. Unlike Collect it has no AcceptsClicks test,
        // since it serves the back action and the pause save rather than a button.
        M?.Collect();
        base.InstantHide();
    }

    public void Collect()
    {
        // A second click while the card slides out finds _hidden set and does not collect again.
        if (!AcceptsClicks) return;
        M.Collect();
        // The override of Hide is empty, so the slide-out has to be asked of the base class.
        base.Hide();
    }

    private void BeforeSave(SaveManager.SaveReason reason)
    {
        if (reason != SaveManager.SaveReason.Pause) return;
        // A pause within the half second before the absence's check: it is worked out first, so that it waits here.
        M?.WorkOutNotedAbsence();
        // Going to the background pays what waits here, unless a video caused the pause.
        if (Active && !_watchingAd) InstantHide();
    }

    public void DoubleUpClick()
    {
        _button.Interactable = false;
        if (M.CanDouble && AdsManager.Instance is { } ads && ads.CanShowRewarded())
        {
            ads.ShowRewarded(WatchResponse, "OfflineDouble");
            // Only a video that really started keeps the pause it causes from collecting.
            _watchingAd = AdsManager.WatchinAd;
        }
    }

    public void WatchResponse(bool watched)
    {
        _watchingAd = false;
        if (!watched)
        {
            MessageUI.Instance.ShowMessage("Error! Ad not finished");
            return;
        }
        // The answer arrives after the click's own check, so CanDouble is asked again before the
        // income is changed.
        if (M.CanDouble) M.Double();
        _doubleUpText.Text = "Doubled!";
    }

    /// <summary>
    /// The pos tag starts the second text at a quarter of the width, so the names line up whatever
    /// the length of the value.
    /// </summary>
    private const string Row = "{0}<pos=25%>{1}";

    private static string Help(string title, string standard, string epic, string bank, string total) =>
        "<align=left>" + title + "\n\n"
        + string.Format(CultureInfo.InvariantCulture, Row, standard, "Standard") + "\n"
        + string.Format(CultureInfo.InvariantCulture, Row, epic, "Epic upgrades") + "\n"
        + string.Format(CultureInfo.InvariantCulture, Row, bank, "Bank") + "\n\n"
        + total + "</align=left>";

    /// <summary>
    /// An epic increase of 0.1 gives rows for 0.2, 0.1 and 0.3. The total is not summed from these
    /// rows but read from OfflineManager, so changing the 0.2 here changes only the help text.
    /// </summary>
    public void HelpEarnings()
    {
        var u = UpgradesManager.instance;
        SmallInfoPanel.Instance.Show(Help("<b><align=center>Offline earnings</align=center></b>",
            NumbersTools.Percents(0.2), NumbersTools.Percents(u.E_OfflineQualityIncrease), NumbersTools.Percents(u.E_OfflineQualityIncrease + 0.2),
            string.Format(CultureInfo.InvariantCulture, "<align=center><b>= {0} OF ONLINE</b></align=center>", NumbersTools.Percents(M.OfflineIncomeRatio))));
    }

    public void HelpBirths()
    {
        var u = UpgradesManager.instance;
        SmallInfoPanel.Instance.Show(Help("<b><align=center>Offline births</align=center></b>",
            NumbersTools.Percents(0.2), NumbersTools.Percents(u.E_BirthsWhileAway), NumbersTools.Percents(u.E_BirthsWhileAway + 0.2),
            string.Format(CultureInfo.InvariantCulture, "<align=center><b>= {0} OF ONLINE</b></align=center>", NumbersTools.Percents(M.OfflineBirthsRatio))));
    }

    public void HelpTime()
    {
        // The upgrade's value counts minutes: at 30, the epic row shows half an hour and the bank
        // row the base limit plus that half hour.
        var epic = TimeSpan.FromMinutes(UpgradesManager.instance.E_OfflineTimeIncreased.Value);
        SmallInfoPanel.Instance.Show(Help("<b><align=center>Max offline time</align=center></b>",
            TimeTools.FormatShort(OfflineManager.BaseMaxOffline, true), TimeTools.FormatShort(epic, true), TimeTools.FormatShort(OfflineManager.BaseMaxOffline + epic, true),
            string.Format(CultureInfo.InvariantCulture, "<align=center><b>= {0} Max</b></align=center>", TimeTools.FormatLong(M.MaxOfflineTimeSpan))));
    }
}
