/*
 * Holds the settings, statistics, rating and menu panels, plus the component that hides the
 * settings button early on. The four panels publish themselves through a static Instance that
 * Awake sets, and the destroy callback clears it only while it still points at the same panel, so
 * a newer one is not lost. Button handlers test AcceptsClicks before they act. The menu and the
 * statistics work as a pair: HideStatsPanel brings the menu back, while Hide and CLoseAll leave it
 * closed. Figures come from the game's managers when a panel is shown, and the statistics read
 * them again every second.
 */
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Platform;
using Pelora.Host.Widgets;
using Pelora.LivingCity;
using Pelora.Services;
using Pelora.UI.Ar;

namespace Pelora.UI;

/// <summary>The player's switches: music, sounds, low performance, haptics and reminders.</summary>
public sealed class SettingsPanel : PanelBase
{
    public static SettingsPanel? Instance { get; private set; }

    public required Toggle MusicToggle { get; init; }
    public required Toggle SFXToggle { get; init; }
    public required Toggle LowPerformanceToggle { get; init; }
    public required Toggle HapticFeedbackToggle { get; init; }
    public required Toggle NotificationsToggle { get; init; }

    /// <summary>
    /// Builds a new sequence on each read, so it follows whatever toggles the panel was given. A
    /// toggle left out here would still work but would not be painted by LateUpdate.
    /// </summary>
    private IEnumerable<Toggle> All => [MusicToggle, SFXToggle, LowPerformanceToggle, HapticFeedbackToggle, NotificationsToggle];

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        base.Awake();
        // The handlers ignore the event's argument and read On from the toggle itself, so the
        // public Toggle methods give the same result when called directly.
        MusicToggle.Switched += _ => ToggleMusic();
        SFXToggle.Switched += _ => ToggleSFX();
        LowPerformanceToggle.Switched += _ => ToggleLowPerformance();
        HapticFeedbackToggle.Switched += _ => ToggleHapticFeedback();
        NotificationsToggle.Switched += _ => ToggleNotifications();
    }

    public override void Show()
    {
        var s = SettingsManager.Instance;
        // Set without raising Switched: a raised event would run the handlers above, writing each
        // setting back and triggering haptic feedback just because the panel opened.
        MusicToggle.SetWithoutNotify(s.Music);
        SFXToggle.SetWithoutNotify(s.SFX);
        LowPerformanceToggle.SetWithoutNotify(s.LowPerformance);
        HapticFeedbackToggle.SetWithoutNotify(s.HapticFeedback);
        NotificationsToggle.SetWithoutNotify(s.Notifications);
        base.Show();
    }

    protected override void LateUpdate()
    {
        if (_panel.Active) foreach (var t in All) SettingsLayout.Paint(t);
    }

    private static void Medium() => HapticFeedback.Trigger(HapticFeedback.FeedbackType.Medium);
    public void ToggleMusic() { SettingsManager.Instance.Music = MusicToggle.On; Medium(); }
    public void ToggleSFX() { SettingsManager.Instance.SFX = SFXToggle.On; Medium(); }
    public void ToggleLowPerformance() { SettingsManager.Instance.LowPerformance = LowPerformanceToggle.On; Medium(); }
    /// <summary>
    /// The setting is written before the feedback is triggered, so the trigger call already runs
    /// under the new choice.
    /// </summary>
    public void ToggleHapticFeedback() { SettingsManager.Instance.HapticFeedback = HapticFeedbackToggle.On; Medium(); }
    public void ToggleNotifications() { SettingsManager.Instance.Notifications = NotificationsToggle.On; Medium(); }
}

/// <summary>The menu's settings button: hidden early in a new game until the first research is bought.</summary>
public sealed class SettingsIcon : Component
{
    public required Widget _button { get; init; }

    protected override void Start() => Run(Begin());

    private IEnumerable<Wait> Begin()
    {
        // The managers may not exist yet when this component starts, so nothing is decided until
        // both do, and then one frame later still.
        yield return Wait.Until(() => GameManager.instance is not null && UpgradesManager.instance is not null);
        yield return Wait.Frame;
        // The button is hidden only when all three signs of a new game hold: city 0, no prestiges
        // and a tutorial that exists and is not done. With city 0 and 0 prestiges but no tutorial
        // instance, the routine ends here and the button is left as it was.
        if (CityManager.instance.CurrentCityID != 0 || PrestidgeManager.instance.Prestiges != 0 || Tutorials.Tutorial.Instance is not { Done: false }) yield break;
        // Stays off while the loop polls on the slow tick. A missing upgrades manager counts as
        // nothing bought, so the wait goes on until AllUpgradesDone is at least 1.
        _button.Active = false;
        while (UpgradesManager.instance is not { } u || u.AllUpgradesDone <= 0) yield return Wait.SlowTick;
        _button.Active = true;
    }
}

/// <summary>The menu: settings, statistics, prestige, and the leaderboard and AR mode where the platform offers them.</summary>
public sealed class MenuPanel : PanelBase
{
    public static MenuPanel? Instance { get; private set; }

    public required Button _arModeButton { get; init; }
    public required Button _leaderboardButton { get; init; }
    public LaunchArModeButton? _arModeLabel { get; init; }

    /// <summary>
    /// Learned once in Awake and read at each Show; Awake must therefore run before the first Show
    /// for the AR button to appear.
    /// </summary>
    private bool _arSupported;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        base.Awake();
        // A machine that tracks the world offers a session; this one learns it once.
        _arSupported = PlatformServices.Get<IArSession>() is not null;
        Engine!.Log.Info(_arSupported ? "AR supported" : "AR unsupported");
        _leaderboardButton.Clicked += ShowLeaderboards;
        _arModeButton.Clicked += () =>
        {
            // The menu closes before AR mode is launched, so it is not left open over it.
            if (!AcceptsClicks) return;
            Hide();
            ArModeGui.Instance?.LaunchArMode();
        };
    }

    public override void Show()
    {
        // Needs both the platform's session and a living ArModeManager. The manager is looked up
        // again at each opening because it can come and go while the panel stays.
        _arModeButton.Active = _arSupported && ArModeManager.Instance is not null;
        _arModeLabel?.Refresh();
        base.Show();
    }

    public void ShowLeaderboards()
    {
        // Through the HUD, which reports the city's value first, so the board is never a tick behind.
        if (AcceptsClicks) GUIManager.Instance.ShowLeaderboardsUi();
    }
}

/// <summary>The city's and the player's figures; closing it goes back to the menu.</summary>
public sealed class StatsPanel : PanelBase
{
    public static StatsPanel? Instance { get; private set; }

    public required Label currentCityText { get; init; }
    public required Label populationText { get; init; }
    public required Label purchaseValueText { get; init; }
    public required Label prestigeBonusText { get; init; }
    public required Label puchasesPerMinText { get; init; }
    public required Label birthsperhouseText { get; init; }
    public required Label cityPurchasesMadeDescText { get; init; }
    public required Label cityPurchasesMadeText { get; init; }
    public required Label packagesCaughtText { get; init; }
    public required Label prestidgeEarningsText { get; init; }
    public required Label lifetimeEarningsText { get; init; }
    public required Label prestidgesText { get; init; }
    public required Button _backButton { get; init; }
    public required List<InfoRow> CityRows { get; init; }

    /// <summary>
    /// The once-a-second routine of the open panel: ShowStatsPanel starts it and CLoseAll stops it.
    /// </summary>
    private RoutineHandle _refresh = RoutineHandle.None;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        base.Awake();
        _backButton.Clicked += () => { if (AcceptsClicks) HideStatsPanel(); };
        // The event is static and can outlive this panel, so the matching unsubscribe is handed
        // over together with the subscribe.
        Listen(() => PeopleManager.OnPeopleChanged += RefreshRows, () => PeopleManager.OnPeopleChanged -= RefreshRows);
    }

    private void RefreshRows()
    {
        // The rows follow each change in people while the panel is open; the other texts wait for
        // the next pass of Refresh.
        if (_panel.Active) foreach (var r in CityRows) r.Setup();
    }

    // Opening another panel, or a tap on the city, closes the statistics without going back to the menu.
    public override void Hide() => CLoseAll();

    /// <summary>
    /// Works as a switch: called while the panel is open, it closes it and returns to the menu.
    /// Show leads here too, so it has the same effect.
    /// </summary>
    public void ShowStatsPanel()
    {
        if (_panel.Active)
        {
            HideStatsPanel();
            return;
        }
        // Announced while _hidden is still set, so a Hide that reaches this panel from the call
        // ends at once in CLoseAll. Clearing the flag first would let the panel close itself while
        // opening.
        GUIManager.Instance.FireOnPanelShow();
        _hidden = false;
        // Filled before the panel slides in, because Refresh waits a full second before its first
        // pass and old figures would show until then.
        SetTexts();
        AnimationsManager.Instance.ShowPanelFromLeft(_panel);
        _refresh = Run(Refresh());
        GUIManager.Instance.FireOnPanelActive();
    }

    public override void Show() => ShowStatsPanel();

    public void HideStatsPanel()
    {
        // Without this check a second call would show the menu again although the statistics are
        // already closed.
        if (_hidden) return;
        CLoseAll();
        MenuPanel.Instance?.Show();
    }

    public void CLoseAll()
    {
        if (_hidden) return;
        Stop(_refresh);
        // Calls the base version directly: this class's own Hide leads back to CLoseAll and would
        // recurse.
        base.Hide();
    }

    private IEnumerable<Wait> Refresh()
    {
        // Has no end of its own; only stopping the handle kept in _refresh breaks it off when the
        // panel closes.
        while (true)
        {
            yield return Wait.Seconds(1);
            SetTexts();
        }
    }

    private static string Whole(double v) => NumbersTools.FormatedShortTextWithoutDecimals(v);

    public void SetTexts()
    {
        // With no game running the labels keep their last texts.
        if (GameManager.instance is not { } game) return;
        var city = CityManager.instance.CurrentCity;
        currentCityText.Text = city.Name;
        populationText.Text = Kit.Fill("{0}{1}", SpriteFont.PEOPLE, Whole(PeopleManager.Instance.People));
        purchaseValueText.Text = Kit.Fill("{0}{1}", SpriteFont.MONEY, NumbersTools.FormatShort(BusinessesManager.Instance.PurchaseValue));
        prestigeBonusText.Text = string.Format(NumbersTools.Format, "+{0}%", PrestidgeManager.instance.TotalPrestigePercentValue);
        // A rate per second turned into one per minute: 2.5 purchases a second show as 150.
        puchasesPerMinText.Text = Whole(PeopleManager.Instance.TotalPurchasesPerSec * 60);
        birthsperhouseText.Text = Whole(HousesManager.Instance.BirthsPerHousePerMinute);
        cityPurchasesMadeDescText.Text = Kit.Fill("{0} PURCHASES MADE", city.Name);
        cityPurchasesMadeText.Text = Whole(game.CityPurchasesMade);
        // With no plane manager the count reads as 0.
        packagesCaughtText.Text = Whole(PlaneManager.instance?.LifetimePackagesCaught ?? 0);
        prestidgeEarningsText.Text = Kit.Fill("{0}{1}", SpriteFont.MONEY, Whole(game.PrestigeEarnings));
        lifetimeEarningsText.Text = Kit.Fill("{0}{1}", SpriteFont.MONEY, Whole(game.LifetimeEarnigns));
        prestidgesText.Text = Whole(PrestidgeManager.instance.Prestiges);
        foreach (var r in CityRows) r.Setup();
    }
}

/// <summary>The prompt to rate the game, opened from its notice.</summary>
public sealed class RatePanel : PanelBase
{
    public static RatePanel? Instance { get; private set; }

    public required Label _text { get; init; }
    public required Button _rateButton { get; init; }
    /// <summary>The game's page in its store; the desktop game is sold in none, so it has none to open.</summary>
    public string storeLink { get; init; } = "";

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        base.Awake();
        _rateButton.Clicked += () => { if (AcceptsClicks) Rate(); };
    }

    public override void Show()
    {
        // Composed at each opening so the earnings are current. The colour run closes right after
        // the amount, which leaves the rest of the sentence in the label's own colour.
        _text.Text = Kit.Fill("Rate Pelora?\n\nYou have earned {0}{1}{2} in this game.\nPlease consider rating it.",
            SpriteFont.BLUE_COLOR, NumbersTools.MoneyShort(GameManager.instance.LifetimeEarnigns), SpriteFont.CLOSE_COLOR);
        base.Show();
    }

    public void Rate()
    {
        Hide();
        // A page opens only when a link is set, but Rated becomes true either way: it records the
        // tap, not an actual rating.
        if (storeLink.Length > 0) Engine!.Platform.Application.OpenUrl(storeLink);
        GameManager.instance.Rated = true;
    }
}
