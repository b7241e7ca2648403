/*
 * Runs the parcel slots, from the HUD button to the opening of a parcel. ParcelIcon opens
 * ParcelsPanel, whose rows re-read their slots every frame while the card is active. A click on a
 * ready parcel opens it at once; any other parcel goes to ParcelInfoPanel together with the row's
 * OpenResponse, which starts the unlock or buys it with gold and then calls the list's Show.
 * Shortening an unlock stays with the row: ReduceClick, the confirming dialog, WatchRewarded, then
 * ReduceWatchResponse. The list and the detail card replace each other, since opening one panel
 * closes the rest.
 */
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Widgets;
using Pelora.Services;

namespace Pelora.UI;

/// <summary>The four parcel slots: start an unlock, cut it with a video, buy it with gold, and open what is ready.</summary>
public sealed class ParcelsPanel : PanelBase
{
    public static ParcelsPanel? Instance { get; private set; }

    public required List<ParcelElement> Rows { get; init; }
    public required NotificableObject Badge { get; init; }

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        base.Awake();
        // The rows are plain objects, not panels, so they get the open test as a function and
        // ignore clicks during the slide-out.
        foreach (var r in Rows) r.Wire(() => AcceptsClicks);
    }

    protected override void Start() => Run(BadgeRoutine());

    protected override void Update()
    {
        // Tests the card, not _hidden, so the rows stay current while the card slides out.
        if (_panel.Active && ParcelManager.Instance is not null)
            foreach (var r in Rows) r.Setup();
    }

    public override void Hide()
    {
        // Must come before base.Hide, which sets _hidden. The badge goes only when every slot is
        // empty; a parcel still waiting or unlocking keeps it.
        if (!_hidden && ParcelManager.Instance is { } m && m.Parcels.All(p => p.ParcelType == ParcelType.Empty)) Badge.UnNotify();
        base.Hide();
    }

    private IEnumerable<Wait> BadgeRoutine()
    {
        yield return Wait.Until(() => GameManager.instance is not null);
        yield return Wait.Frame;
        yield return Wait.Frame;
        // Keeps one finished unlock from raising the badge every second. It starts true so that a
        // parcel already ready at launch is announced. For example, while a parcel unlocks each
        // pass sets pending; the first pass after it is ready notifies and clears it, and later
        // passes stay silent until another unlock is seen. Passes with the list open change
        // nothing.
        bool pending = true;
        while (true)
        {
            yield return Wait.Seconds(1);
            if (!_hidden || ParcelManager.Instance is not { } m) continue;
            if (m.Parcels.Any(p => p.IsUnlocking)) pending = true;
            else if (pending && m.Parcels.Any(p => p.ParcelType != ParcelType.Empty && p.IsUnlocked))
            {
                pending = false;
                Badge.Notify("");
            }
        }
    }
}

/// <summary>One parcel slot in the list, re-read from the parcels every frame.</summary>
public sealed class ParcelElement
{
    public required int ParcelID { get; init; }
    public required Widget _empty { get; init; }
    public required Widget _used { get; init; }
    public required Label _title { get; init; }
    public required Picture _image { get; init; }
    public required Label _buttonText { get; init; }
    public required Button _button { get; init; }
    public required Button _reduceButton { get; init; }
    public required Label _reduceButtonText { get; init; }

    private Func<bool> _accepts = () => true;

    /// <summary>
    /// Looked up by slot at each use, so the row follows whatever parcel is there now; null when
    /// the manager is missing or has fewer parcels than rows.
    /// </summary>
    private Parcel? Parcel => ParcelManager.Instance is { } m && ParcelID < m.Parcels.Count ? m.Parcels[ParcelID] : null;

    private static bool VideoReady => AdsManager.Instance?.CanShowRewarded() == true;

    /// <summary>
    /// Meant to run once per row, from ParcelsPanel.Awake: a second call would add the click
    /// handlers again and run each click twice.
    /// </summary>
    public void Wire(Func<bool> accepts)
    {
        _accepts = accepts;
        _button.Clicked += () => { if (_accepts()) ButtonClick(); };
        _reduceButton.Clicked += () => { if (_accepts()) ReduceClick(); };
    }

    public void Setup()
    {
        if (Parcel is not { } p) return;
        if (p.ParcelType == ParcelType.Empty)
        {
            _empty.Active = true;
            _used.Active = false;
            return;
        }
        var m = ParcelManager.Instance!;
        _empty.Active = false;
        _used.Active = true;
        // Off for every used slot first, so only the unlocking branch with a ready video has to
        // turn it on.
        _reduceButton.Active = false;
        _title.Text = p.ParcelType.ToFriendlyString();
        _image.Sprite = m.ImageByParcel(p);
        if (p.IsUnlocked)
        {
            _buttonText.Text = Terms.Get("Parcels/Open");
            Paint(Theme.GreenButton);
        }
        else if (p.IsUnlocking)
        {
            if (VideoReady)
            {
                _reduceButton.Active = true;
                _reduceButtonText.Text = Kit.Fill("-{0}{1}", TimeTools.FormatShort(p.ReduceTime, false), SpriteFont.CLOCK);
            }
            // A second is added so that the count never shows zero before the parcel is ready.
            _title.Text = TimeTools.FormatShort(p.EndTimeSpan + TimeSpan.FromSeconds(1), true);
            _buttonText.Text = Kit.Fill("{0}{1}", SpriteFont.GOLD, p.InstantBuyPrice);
            Paint(Theme.YellowButton);
        }
        else if (m.CanStartUnlocking())
        {
            _buttonText.Text = Kit.Fill("{0}", TimeTools.FormatShort(p.UnlockTime, true));
            Paint(Theme.YellowButton);
        }
        else
        {
            // The parcel is locked and no unlock may start now, so the row offers the gold price
            // instead.
            _buttonText.Text = Kit.Fill("{0}{1}", SpriteFont.GOLD, p.InstantBuyPrice);
            Paint(Theme.YellowButton);
        }
    }

    private void Paint(ButtonStyle style)
    {
        _button.Background = Theme.Button(style);
        _buttonText.Color = style.Text;
    }

    public void ButtonClick()
    {
        if (Parcel is not { ParcelType: not ParcelType.Empty } p) return;
        if (p.IsUnlocked) OpenResponse();
        else ParcelInfoPanel.Instance?.ShowParcel(p, OpenResponse);
    }

    /// <summary>
    /// Decides from the parcel's state now, not from when the detail card opened, because the timer
    /// may have run out in between: a parcel that became ready is opened, not bought.
    /// </summary>
    public void OpenResponse()
    {
        if (Parcel is not { } p) return;
        var m = ParcelManager.Instance!;
        if (p.IsUnlocked) m.OpenParcel(p);
        else if (m.CanStartUnlocking()) p.StartUnlocking();
        else if (!m.InstantOpenParcel(p)) SmallPanel.Instance.ShowNotEnoughGold(p.InstantBuyPrice);
        // Show works as a toggle: if the list's card is active, as after a click on a row, it
        // slides out; after a click on the detail card the list opens and that card closes.
        ParcelsPanel.Instance?.Show();
    }

    public void ReduceClick()
    {
        // Tests the status again, since the button's state dates from the last Setup and the
        // unlock may just have ended.
        if (Parcel is not { } p || p.ParcelStatus != ParcelStatus.Unlocking) return;
        string cut = TimeTools.FormatShort(p.ReduceTime, false);
        SmallPanel.Instance.Show("Unlocking time", "", ParcelManager.Instance!.ImageByParcel(p),
            Kit.Fill("Watch {0} and reduce unlocking time by {1}", SpriteFont.AD, cut), Kit.Fill("-{0}{1}", cut, SpriteFont.CLOCK), WatchRewarded);
    }

    public void WatchRewarded()
    {
        // The dialog may have stayed open for a while, so readiness is asked again; without a
        // video the dialog just closes and nothing is cut.
        if (AdsManager.Instance is { } ads && ads.CanShowRewarded()) ads.ShowRewarded(ReduceWatchResponse, "ParcelReduce");
    }

    public void ReduceWatchResponse(bool watched)
    {
        if (!watched)
        {
            MessageUI.Instance.ShowMessage("Error! Ad not finished");
            return;
        }
        if (Parcel is not { } p) return;
        p.ReduceUnlockingTime();
        MessageUI.Instance.ShowMessage(new MessageObject(Kit.Fill("-{0}{1}", TimeTools.FormatShort(p.ReduceTime, false), SpriteFont.CLOCK), ParcelManager.Instance!.ImageByParcel(p)));
    }
}

/// <summary>One parcel in detail: its kind, what it holds at least, and the action it offers now.</summary>
public sealed class ParcelInfoPanel : PanelBase
{
    public static ParcelInfoPanel? Instance { get; private set; }

    public required Label _header { get; init; }
    public required Label _parcelType { get; init; }
    public required Picture _image { get; init; }
    public required Label _containsWhat { get; init; }
    public required Label _buttonText { get; init; }
    public required Button _button { get; init; }
    public required Button _backButton { get; init; }

    private Action? _callback;
    private Parcel? _parcel;
    private RoutineHandle _refresh = RoutineHandle.None;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        base.Awake();
        // A panel sliding out takes no clicks: a double click on Unlock must not buy the instant unlock too.
        _button.Clicked += () => { if (AcceptsClicks) ButtonClick(); };
        _backButton.Clicked += () => { if (AcceptsClicks) ShowParcelsPanel(); };
    }

    /// <summary>
    /// Refresh runs before Show so that the card slides in with this parcel's texts and picture,
    /// not the previous one's. Stopping the old routine first keeps two loops from running.
    /// </summary>
    public void ShowParcel(Parcel parcel, Action callback)
    {
        _callback = callback;
        _parcel = parcel;
        Stop(_refresh);
        Refresh();
        _refresh = Run(RefreshRoutine());
        Show();
    }

    public override void Hide()
    {
        Stop(_refresh);
        base.Hide();
    }

    /// <summary>
    /// The callback is the row's OpenResponse; this card closes because that method ends by showing
    /// the list.
    /// </summary>
    public void ButtonClick() => _callback?.Invoke();

    public void ShowParcelsPanel() => ParcelsPanel.Instance?.Show();

    private IEnumerable<Wait> RefreshRoutine()
    {
        while (true)
        {
            yield return Wait.SlowTick;
            Refresh();
        }
    }

    private void Refresh()
    {
        if (_parcel is not { } p || ParcelManager.Instance is not { } m) return;
        var status = p.ParcelStatus;
        switch (status)
        {
            case ParcelStatus.Unlocked:
                _buttonText.Text = Terms.Get("Parcels/Open");
                break;
            case ParcelStatus.Locked or ParcelStatus.Unlocking:
                // Follows the tests of OpenResponse in the same order, so the label names what a
                // click would do; change the two together.
                _buttonText.Text = m.CanStartUnlocking()
                    ? Kit.Fill("{0}\n{1}", Terms.Get("Parcels/Unlock"), TimeTools.FormatShort(p.UnlockTime, true))
                    : Kit.Fill("{0}\n{1} {2}", Terms.Get("Parcels/UnlockNow"), SpriteFont.GOLD, p.InstantBuyPrice);
                break;
            default:
                // A status with no label throws rather than leaving the previous parcel's text on
                // the button.
                throw new ArgumentOutOfRangeException(nameof(status));
        }
        _header.Text = status == ParcelStatus.Unlocking ? Kit.Fill("{0}", TimeTools.FormatShort(p.EndTimeSpan, true)) : Terms.Get("Parcels/Unlock");
        _parcelType.Text = p.ParcelType.ToFriendlyString();
        _containsWhat.Text = ParcelReward.ContainsAtLeast(p.ParcelType);
        _image.Sprite = m.ImageByParcel(p);
    }
}

/// <summary>The HUD's parcels button: in the first city it waits hidden for the first parcel.</summary>
public sealed class ParcelIcon : Component
{
    public required Button _button { get; init; }
    public required NotificableObject _notificableObject { get; init; }

    protected override void Awake()
    {
        _button.Clicked += () => ParcelsPanel.Instance?.Show();
        Listen(() => ParcelManager.OnParcelGiven += Badge, () => ParcelManager.OnParcelGiven -= Badge);
    }

    private void Badge() => _notificableObject.Notify("");

    protected override void Start() => Run(Begin());

    private IEnumerable<Wait> Begin()
    {
        yield return Wait.Until(() => GameManager.instance is not null && ParcelManager.Instance is not null);
        yield return Wait.Frame;
        // The button is hidden only in city 0 with no prestige and no parcel yet; in other cases
        // the routine ends and leaves it as it is.
        if (CityManager.instance.CurrentCityID != 0 || PrestidgeManager.instance.Prestiges > 0) yield break;
        if (AnyParcel()) yield break;
        // Stays hidden until a parcel arrives or the player leaves city 0; a missing CityManager
        // counts as still being there, so the loop keeps waiting.
        _button.Active = false;
        while (!AnyParcel() && CityManager.instance is null or { CurrentCityID: 0 }) yield return Wait.SlowTick;
        _button.Active = true;
        // A move on to the next city shows the button too, but only a parcel earns the badge.
        if (AnyParcel()) _notificableObject.Notify("");
    }

    private static bool AnyParcel() => ParcelManager.Instance is { } m && m.Parcels.Any(p => p.ParcelType != ParcelType.Empty);
}
