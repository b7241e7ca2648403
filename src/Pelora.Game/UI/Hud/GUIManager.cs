using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Input;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The heads-up display's totals and the one open/close protocol of the panels.</summary>
public sealed class GUIManager : Singleton<GUIManager>
{
    public delegate void PanelShow();
    public delegate void PanelHide();
    public delegate void PanelActive();

    public static event PanelShow? OnPanelShow;
    public static event PanelHide? OnPanelHide;
    public static event PanelActive? OnPanelActive;

    public bool SomePanelActive { get; private set; }

    /// <summary>Whether a panel was open when the current touch began: a tap that closes a panel opens nothing under it.</summary>
    public bool PanelOpenAtTouchStart { get; private set; }

    public bool PanelBlocksTap => SomePanelActive || PanelOpenAtTouchStart;

    public required Label moneyText { get; init; }
    public required Label peopleCountText { get; init; }
    public required Label goldText { get; init; }
    public required Label earningsPerSecText { get; init; }
    public required ProgressBar promotionBar { get; init; }
    public required Button InviteButton { get; init; }
    public Widget? ParcelsButton { get; set; }
    public Widget? FollowHand { get; set; }
    public Widget? FollowHandFast { get; set; }

    protected override void Awake()
    {
        base.Awake();
        WhenDestroyed(() => { OnPanelShow = null; OnPanelHide = null; OnPanelActive = null; });
        CityManager.CityLoaded += SetupUI;
        WhenDestroyed(() => CityManager.CityLoaded -= SetupUI);
        InviteButton.Down += TapPromoteButton;
        InviteButton.Held += HoldPromoteButton;
        InviteButton.Up += ReleasePromoteButton;
        var input = Engine!.Input;
        Listen(() => input.TouchStart += NoteTouch, () => input.TouchStart -= NoteTouch);
    }

    private void NoteTouch(Gesture g) => PanelOpenAtTouchStart = SomePanelActive;

    protected override void Start()
    {
        Listen(() => GameManager.OnMoneyChanged += OnMoney, () => GameManager.OnMoneyChanged -= OnMoney);
        Listen(() => PeopleManager.OnPeopleChanged += OnPeople, () => PeopleManager.OnPeopleChanged -= OnPeople);
        Listen(() => GoldManager.OnGoldChanged += OnGold, () => GoldManager.OnGoldChanged -= OnGold);
        Listen(() => PeopleManager.OnPromotionChanged += OnPromotion, () => PeopleManager.OnPromotionChanged -= OnPromotion);
        Run(IncomeRoutine());
    }

    private void OnMoney() => moneyText.Text = NumbersTools.MoneyShort(GameManager.instance.Money);
    private void OnPeople() => peopleCountText.Text = NumbersTools.PeopleShort(PeopleManager.Instance.People);
    private void OnGold() => goldText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", SpriteFont.GOLD, GoldManager.instance.Gold);
    private void OnPromotion() => promotionBar.Value = PeopleManager.Instance.PromotionCapacity;

    public void SetupUI()
    {
        if (GameManager.instance is null) return;
        // A save that could not be read is told once the city is up, without holding up the start.
        TellRecoveryNotice(whileShowing: true);
        OnMoney();
        OnGold();
        OnPeople();
        OnPromotion();
    }

    /// <summary>Shows what the player must be told about the saved game, such as a disk that cannot take it, on the message curtain.</summary>
    private static void TellRecoveryNotice(bool whileShowing)
    {
        if (SaveManager.Instance?.RecoveryNotice is not { } notice || MessageUI.Instance is not { IsDestroyed: false } messages) return;
        if (!whileShowing && messages.IsShowing) return;
        SaveManager.Instance.RecoveryNotice = null;
        messages.ShowMessage(Terms.Get(notice));
    }

    /// <summary>The income the tick pays, with the running bonus and the profit factor.</summary>
    public static string IncomeText() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/sec",
        NumbersTools.MoneyShort(BoostsManager.Instance.BoostValue * GameManager.instance.CalculateMoneyPerSec() * BusinessesManager.Instance.CurrentBonusPerRunning));

    private IEnumerable<Wait> IncomeRoutine()
    {
        yield return Wait.SlowTick;
        yield return Wait.SlowTick;
        while (true)
        {
            if (BoostsManager.Instance is not null && GameManager.instance is not null && BusinessesManager.Instance is not null)
                earningsPerSecText.Text = IncomeText();
            // What happens to the save during play waits for the message in view to go.
            TellRecoveryNotice(whileShowing: false);
            yield return Wait.Seconds(0.5);
        }
    }

    public void FireOnPanelShow()
    {
        SomePanelActive = true;
        if (OnPanelShow is not null)
        {
            SfxManager.Instance.UIPanelInAnimation.Play();
            OnPanelShow.Invoke();
        }
    }

    public void FireOnPanelActive()
    {
        SomePanelActive = true;
        OnPanelActive?.Invoke();
    }

    public void FireOnPanelHide()
    {
        SomePanelActive = false;
        OnPanelHide?.Invoke();
    }

    /// <summary>The one way to an interstitial; the scene binds it to the breaks between stretches of play.</summary>
    public void ShowInterstitial() => Services.AdsManager.Instance?.ShowInterstitial();

    public void ShowLeaderboardsUi()
    {
        Services.SocialManager.ReportCityValue();
        Services.SocialManager.ShowLeadearbordsUi();
    }

    public void HideAllPanels()
    {
        SomePanelActive = false;
        OnPanelShow?.Invoke();
    }

    public void TapPromoteButton() => PeopleManager.Instance?.PromoteTown();
    public void HoldPromoteButton() => PeopleManager.Instance?.PromoteHeld();
    public void ReleasePromoteButton() => PeopleManager.Instance?.PromoteRelease();
    public void PlayButtonTouchSound() => SfxManager.Instance.UIButtonTouch.Play();
}

/// <summary>Dims the city behind an open panel, with the money bright over it; it lets taps through, so a tap outside closes the panel.</summary>
public sealed class Curtain : Component
{
    public required Widget _curtain { get; init; }
    public required Label _text { get; init; }
    public required Label _moneysec { get; init; }

    /// <summary>Shown only while the curtain is raised in loading mode.</summary>
    public required Widget _loading { get; init; }
    public Action? OnTap { get; set; }

    private bool _coroutineRunning;
    private RoutineHandle _setMoneyCoroutineHandle = RoutineHandle.None;

    protected override void OnEnable()
    {
        _curtain.Active = false;
        _loading.Active = false;
        _curtain.Alpha = 0;
        _text.Text = "";
        GUIManager.OnPanelActive += PanelActive;
        GUIManager.OnPanelHide += PanelHide;
    }

    protected override void OnDisable()
    {
        GUIManager.OnPanelActive -= PanelActive;
        GUIManager.OnPanelHide -= PanelHide;
    }

    private void PanelActive() => Invoke(CurtainOn, 0.15);
    private void PanelHide() => Invoke(CurtainOff, 0.2);

    public void CurtainOn()
    {
        _curtain.Active = true;
        Engine!.Tweens.Fade(_curtain, 1, 0.2).SetOwner(this);
        if (!_coroutineRunning)
        {
            _setMoneyCoroutineHandle = Run(SetMoneyCoroutine());
            _coroutineRunning = true;
        }
    }

    public void CurtainOff()
    {
        if (GUIManager.Instance.SomePanelActive) return;
        // A hide: a panel opened before the fade ends switches the curtain on again and keeps it.
        Engine!.Tweens.Fade(_curtain, 0, 0.2).SetOwner(this).Hides(_curtain);
        if (_coroutineRunning)
        {
            Stop(_setMoneyCoroutineHandle);
            _coroutineRunning = false;
        }
    }

    private IEnumerable<Wait> SetMoneyCoroutine()
    {
        while (true)
        {
            // Between city loads the managers may be gone for a moment.
            // Shown only while the HUD shows its own: the tutorial keeps the money back at first.
            if (_text.Parent is { } box) box.Active = GUIManager.Instance.moneyText.ActiveInHierarchy;
            if (GameManager.instance is not null && BoostsManager.Instance is not null && BusinessesManager.Instance is not null)
            {
                _text.Text = NumbersTools.MoneyShort(GameManager.instance.Money);
                _moneysec.Text = GUIManager.IncomeText();
            }
            yield return Wait.SlowTick;
        }
    }

    public void ShowCurtain(Action? onTap, bool loading)
    {
        OnTap = onTap;
        if (loading) _loading.Active = true;
        CancelInvoke();
        CurtainOn();
    }

    public void HideCurtain()
    {
        OnTap = null;
        _loading.Active = false;
        CancelInvoke();
        CurtainOff();
    }

    public void CurtainTap() => OnTap?.Invoke();
}

/// <summary>The back key, as Escape: closes the topmost thing, and a second press within a second quits.</summary>
public sealed class BackManager : Component
{
    private double lastBackPressed;

    // The rules of the back key in their order: help bubble, island map, offline income, small dialog, notice dialog.
    public const int HelpRule = 1, MapRule = 2, OfflineRule = 3, SmallDialogRule = 4, NoticeRule = 5;

    private static readonly SortedList<int, Func<bool>> Closers = [];

    /// <summary>Adds the rule that closes one kind of pop-up; it returns whether it closed something.</summary>
    public static void Register(int rule, Func<bool> close) => Closers[rule] = close;

    protected override void Awake() => WhenDestroyed(Closers.Clear);

    protected override void Update()
    {
        if (GUIManager.Instance is null || !Engine!.Input.GetKeyDown(Key.Escape)) return;
        foreach (var close in Closers.Values.ToArray())
            if (close()) return;
        if (GUIManager.Instance.SomePanelActive)
        {
            GUIManager.Instance.HideAllPanels();
            return;
        }
        double now = Engine.Time.RealtimeSinceStartup;
        if (now < lastBackPressed + 1)
        {
            Engine.Log.Info("Quit");
            Engine.RequestQuit();
        }
        lastBackPressed = now;
    }
}
