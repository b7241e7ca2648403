/*
 * Runs the boosts shop, the list of running boosts, the TV-ad doubler and the HUD icons that go
 * with them. Panels publish themselves through a static Instance set in Awake, which the HUD
 * buttons use to open them. Buying for gold takes two steps: a click opens a confirmation, and its
 * callback checks the conditions again before calling a manager, since the game goes on in
 * between. Most displays poll: routines wake at short intervals and rewrite the labels from the
 * managers' current values. Managers may not exist yet, so the routines wait or test for them
 * first.
 */
using System.Globalization;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Widgets;
using Pelora.Services;

namespace Pelora.UI;

/// <summary>The boosts panel: instant cash and citizens for gold, and the multiplier items, used when owned and bought when not.</summary>
public sealed class BoostsPanel : PanelBase
{
    public static BoostsPanel? Instance { get; private set; }

    public required List<BoostCashElement> CashRows { get; init; }
    public required BoostPeopleElement PeopleRow { get; init; }
    public required MultipliersSetup Multipliers { get; init; }

    protected override void Awake()
    {
        Instance = this;
        // The test keeps an old panel, destroyed late, from clearing the reference a newer one has
        // already set.
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        base.Awake();
        // AcceptsClicks is read at the moment of the click, not when the handler is attached. Each
        // pass of the loop has its own r, so every button buys its own row.
        foreach (var r in CashRows) r._buyButton.Clicked += () => { if (AcceptsClicks) r.BuyButtonClick(); };
        PeopleRow._buyButton.Clicked += () => { if (AcceptsClicks) PeopleRow.BuyButtonClick(); };
        // The multiplier rows do not exist yet, so they get a test to call when one of them is
        // clicked.
        Multipliers.Clicks = () => AcceptsClicks;
        // These events are static and can outlive the panel, so each subscription is handed over
        // together with its removal.
        Listen(() => PeopleManager.OnPeopleChanged += RefreshPeople, () => PeopleManager.OnPeopleChanged -= RefreshPeople);
        Listen(() => PeopleManager.OnNewPersonInTown += RefreshPeople, () => PeopleManager.OnNewPersonInTown -= RefreshPeople);
    }

    /// <summary>
    /// Fits the event that carries a number; the number is ignored because the row reads the
    /// current state itself.
    /// </summary>
    private void RefreshPeople(int _) => RefreshPeople();

    private void RefreshPeople()
    {
        // A closed panel can skip this, since Show runs the full Setup on the next opening.
        if (_panel.Active && GameManager.instance is not null) PeopleRow.Setup();
    }

    public void ShowBoostsPanel() => Show();
    public void HideBoostsPanel() => Hide();

    private RoutineHandle _refresh = RoutineHandle.None;

    /// <summary>
    /// The closed state is read before base.Show, and Setup runs first so that the card appears
    /// with current values. Calling Show on an open panel starts no second refresh loop.
    /// </summary>
    public override void Show()
    {
        bool opening = !_panel.Active;
        if (opening) Setup();
        base.Show();
        if (!opening) return;
        // Ends any loop left from an earlier opening, so that only one runs at a time.
        Stop(_refresh);
        _refresh = Run(FollowIncome());
    }

    public override void Hide()
    {
        Stop(_refresh);
        base.Hide();
    }

    /// <summary>
    /// Closing by this route must end the refresh loop too, or it would go on updating a closed
    /// card.
    /// </summary>
    public override void InstantHide()
    {
        Stop(_refresh);
        base.InstantHide();
    }

    // The cash rows are worth minutes of income, which keeps changing while the panel is open.
    private IEnumerable<Wait> FollowIncome()
    {
        // Has no end of its own; Hide, InstantHide or the next opening stops it. It waits before
        // the first update because Show has just run Setup.
        while (true)
        {
            yield return Wait.Seconds(0.5);
            if (GameManager.instance is not null)
                foreach (var r in CashRows) r.Setup();
        }
    }

    public void Setup()
    {
        foreach (var r in CashRows) r.Setup();
        PeopleRow.Setup();
        Multipliers.Setup();
    }
}

/// <summary>Cash worth some minutes of income, for gold.</summary>
public sealed class BoostCashElement
{
    public required int _minutes { get; init; }
    public required int _price { get; init; }
    public required string _image { get; init; }
    public required Label _cashText { get; init; }
    public required Button _buyButton { get; init; }
    public required Label _buyText { get; init; }

    /// <summary>
    /// Income per second times the seconds in _minutes: at 50 a second, the 60-minute row gives 50
    /// * 60 * 60 = 180,000. It is worked out on each read, so two reads can differ.
    /// </summary>
    public double Cash => GameManager.instance.MoneyPerSec * _minutes * 60;
    /// <summary>
    /// A row with a zero or negative duration or price is left as it stands by Setup.
    /// </summary>
    private bool DataOK => _minutes > 0 && _price > 0;

    // Before anything earns, the row would take the gold for nothing.
    private bool Pays => Cash > 0;

    /// <summary>
    /// Without income the button disappears and a notice takes the place of the amount. The early
    /// return leaves the price text alone, as its button is hidden. The next call with income
    /// restores the button, the colour and both texts.
    /// </summary>
    public void Setup()
    {
        if (!DataOK) return;
        bool pays = Pays;
        _buyButton.Active = pays;
        _cashText.Color = pays ? Theme.RowTitle.Color : Theme.Muted;
        if (!pays)
        {
            _cashText.Text = Terms.Get("Boosts/NoIncome");
            return;
        }
        _cashText.Text = "+" + NumbersTools.MoneyShort(Cash);
        _buyText.Text = Kit.Fill("{0}{1}", SpriteFont.GOLD, _price);
        Boosts.Afford(_buyButton, _price);
    }

    /// <summary>
    /// Spends nothing: it opens either the not-enough-gold dialog or the confirmation, which gets
    /// BuyResponse as its callback.
    /// </summary>
    public void BuyButtonClick()
    {
        var sfx = SfxManager.Instance;
        if (!Pays) return;
        if (GoldManager.instance.Gold < _price)
        {
            sfx.UIButtonTouch.Play();
            SmallPanel.Instance.ShowNotEnoughGold(_price);
            return;
        }
        string cash = NumbersTools.MoneyShort(Cash);
        SmallPanel.Instance.Show(cash, "Confirm purchase", _image, Kit.Fill("Cash: +{0}\nCost: {1}", cash, Kit.Fill("{0}{1}", SpriteFont.GOLD, _price)), "Buy", BuyResponse);
        sfx.UIButtonTouch.Play();
    }

    public void BuyResponse()
    {
        var sfx = SfxManager.Instance;
        // Gold is tested again because it may have been spent while the confirmation was open.
        if (GoldManager.instance.Gold < _price)
        {
            sfx.UIResearchUnable.Play();
            MessageUI.Instance.ShowMessage(Kit.Fill("Not enough {0}", SpriteFont.GOLD));
            return;
        }
        // Read once, so that the sum credited and the sum in the message are the same. It reflects
        // the income at the time of confirming.
        double cash = Cash;
        if (cash <= 0)
        {
            sfx.UIResearchUnable.Play();
            MessageUI.Instance.ShowMessage(Terms.Get("Boosts/NoIncome"));
            // Income has dropped to nothing since the click, so the row is redrawn with its notice
            // and without its button.
            Setup();
            return;
        }
        sfx.UIButtonTouch.Play();
        BoostsManager.Instance.BuyInstantCash(cash, _price, _minutes.ToString(CultureInfo.InvariantCulture));
        MessageUI.Instance.ShowMessage(new MessageObject(Kit.Fill("Bought:\n{0}", NumbersTools.MoneyShort(cash)), _image));
        Setup();
    }
}

/// <summary>A batch of citizens for gold; offered only while the houses have room for it.</summary>
public sealed class BoostPeopleElement
{
    /// <summary>
    /// Also the first text of the Empty label in BoostsLayout; Setup later writes NoRoomText, which
    /// depends on the houses.
    /// </summary>
    public const string NoRoom = "No room: build more houses";

    // With every house built there is nothing left to build here.
    public static string NoRoomText => HousesManager.Instance.AllHousesBuilt ? Terms.Get("Houses/CityFull") : NoRoom;

    public required int _minutes { get; init; }
    public required int _price { get; init; }
    public required string _image { get; init; }
    /// <summary>
    /// Setup shows either Used or Empty. BoostsLayout passes the same label as Used and
    /// _peopleText, so hiding Used hides the amount.
    /// </summary>
    public required Widget Used { get; init; }
    public required Label Empty { get; init; }
    public required Label _peopleText { get; init; }
    public required Button _buyButton { get; init; }
    public required Label _buyText { get; init; }

    /// <summary>
    /// Adds two sources over _minutes: 45% of the refill, and the births in all built houses. With
    /// a refill of 2 a second, 0.1 births per house per minute, 50 houses and 30 minutes, that is 2
    /// * 60 * 30 * 0.45 = 1,620 plus 0.1 * 50 * 30 = 150, so 1,770.
    /// </summary>
    public double People => PeopleManager.Instance.RefillPerSec * 60 * _minutes * 0.45
        + HousesManager.Instance.BirthsPerHousePerMinute * HousesManager.Instance.HousesBuilt * _minutes;

    private bool DataOK => _minutes > 0 && _price > 0;

    // The batch named in the confirmation, which is what the gold buys.
    private double _promised;

    /// <summary>
    /// The whole batch has to fit, with no part deliveries. An exact fit counts: 100 people go into
    /// 100 free places, 101 do not.
    /// </summary>
    private static bool Fits(double people) => people <= HousesManager.Instance.WholeFreePlaces;

    /// <summary>
    /// Room decides which label shows and whether the button is there. Without room the method
    /// stops before the amount and price, which stay as last written but out of sight.
    /// </summary>
    public void Setup()
    {
        if (!DataOK) return;
        bool room = Fits(People);
        Empty.Active = !room;
        Used.Active = room;
        _buyButton.Active = room;
        if (!room)
        {
            Empty.Text = NoRoomText;
            return;
        }
        _peopleText.Text = Kit.Fill("+{0}{1}", SpriteFont.PEOPLE, NumbersTools.FormatShort(People));
        _buyText.Text = Kit.Fill("{0}{1}", SpriteFont.GOLD, _price);
        Boosts.Afford(_buyButton, _price);
    }

    /// <summary>
    /// Checks gold only. Room is judged by Setup, which hides the button, and again by BuyResponse.
    /// </summary>
    public void BuyButtonClick()
    {
        if (GoldManager.instance.Gold < _price)
        {
            SmallPanel.Instance.ShowNotEnoughGold(_price);
            SfxManager.Instance.UIButtonTouch.Play();
            return;
        }
        // People moves with refill and houses, so the figure is stored here and BuyResponse
        // delivers the number the dialog named.
        _promised = People;
        string people = NumbersTools.PeopleShort(_promised);
        SmallPanel.Instance.Show(people, "Confirm purchase", _image, Kit.Fill("Citizens: +{0}\nCost: {1}{2}", people, SpriteFont.GOLD, _price), "Buy", BuyResponse);
        SfxManager.Instance.UIButtonTouch.Play();
    }

    /// <summary>
    /// Room is tested before gold, so a batch that no longer fits never reaches BuyInstantPeople. A
    /// false result from that call is reported as too little gold.
    /// </summary>
    public void BuyResponse()
    {
        double people = _promised;
        // The houses may have filled while the confirmation stood open.
        if (!Fits(people))
        {
            MessageUI.Instance.ShowMessage(NoRoomText);
            SfxManager.Instance.UIResearchUnable.Play();
        }
        else if (BoostsManager.Instance.BuyInstantPeople(people, _price, _minutes.ToString(CultureInfo.InvariantCulture)))
            MessageUI.Instance.ShowMessage(new MessageObject(Kit.Fill("Bought:\n{0}", NumbersTools.PeopleShort(people)), _image));
        else
        {
            MessageUI.Instance.ShowMessage(Kit.Fill("Not enough {0}", SpriteFont.GOLD));
            SfxManager.Instance.UIResearchUnable.Play();
        }
        // Runs after all three outcomes, since room and gold may have changed even when nothing
        // was bought.
        Setup();
    }
}

/// <summary>The rows of the multiplier items, created on the first opening.</summary>
public sealed class MultipliersSetup
{
    /// <summary>
    /// The same content that holds the cash and citizen rows; new rows are added to it after the
    /// heading.
    /// </summary>
    public required Widget _content { get; init; }
    public List<BoostMultiplierElement> Rows { get; } = [];
    /// <summary>
    /// Lets every click through until BoostsPanel puts its own test here. The row handlers call the
    /// property when clicked, so a later replacement also reaches existing rows.
    /// </summary>
    public Func<bool> Clicks { get; set; } = () => true;

    /// <summary>
    /// Rows are made only while the list is empty, so repeated openings refresh them instead of
    /// adding duplicates. If the manager is missing nothing is made, and the next call tries again.
    /// </summary>
    public void Setup()
    {
        if (MultipliersManager.Instance is not { } m) return;
        if (Rows.Count == 0)
            foreach (var item in m.MultiplierBoosts)
            {
                var row = BoostsLayout.MultiplierRow(item.ID);
                row._buyButton.Clicked += () => { if (Clicks()) row.BuyMultiplierClick(); };
                _content.Add(row.Row);
                Rows.Add(row);
            }
        foreach (var r in Rows) r.Setup();
    }
}

/// <summary>One multiplier item: use one owned, or buy one for gold, which starts at once.</summary>
public sealed class BoostMultiplierElement
{
    public required int _boostId { get; init; }
    public required Widget Row { get; init; }
    public required Label _timeText { get; init; }
    public required Label _multiplierText { get; init; }
    public required Button _buyButton { get; init; }
    public required Picture _image { get; init; }
    public required Label _buyText { get; init; }

    /// <summary>
    /// Looked up afresh on each use. It is null when the manager is missing or no item has this ID,
    /// and Setup and BuyMultiplierClick then do nothing.
    /// </summary>
    private MultiplierBoost? Item => MultipliersManager.Instance?.MultiplierBoosts.FirstOrDefault(m => m.ID == _boostId);

    public void Setup()
    {
        if (Item is not { } item) return;
        // An item that is not for sale still shows while the player owns one. Once the last is
        // used, the next Setup hides the row.
        Row.Active = item.BuyAble || item.AmountOwned > 0;
        _timeText.Text = TimeTools.FormatShort(item.Duration, true);
        _multiplierText.Text = item.MultiplierString;
        _image.Sprite = item.MultiplierSprite;
        // Both branches set text, background and colour, because a row can change either way:
        // using the last item brings the price back, and owning one turns the button into "Use
        // (1)".
        if (item.AmountOwned <= 0)
        {
            _buyText.Text = Kit.Fill("{0}{1}", SpriteFont.GOLD, item.Price);
            _buyButton.Background = Theme.Button(Theme.YellowButton);
            _buyText.Color = Theme.Ink;
        }
        else
        {
            _buyText.Text = Kit.Fill("Use ({0})", item.AmountOwned);
            _buyButton.Background = Theme.Button(Theme.GreenButton);
            _buyText.Color = Theme.White;
        }
    }

    /// <summary>
    /// An owned item is used at once, without gold or confirmation; gold comes in only when none is
    /// left.
    /// </summary>
    public void BuyMultiplierClick()
    {
        if (Item is not { } item) return;
        if (item.AmountOwned <= 0) Buy(item);
        else Use(item);
    }

    private void Use(MultiplierBoost item)
    {
        // If the manager refuses, the row stays unchanged, with no sound or message.
        if (!MultipliersManager.Instance.UseMultiplier(item)) return;
        SfxManager.Instance.UIButtonTouch.Play();
        MessageUI.Instance.ShowMessage(new MessageObject(Kit.Fill("Bought:\n{0}", item.MultiplierStringWhite), item.MultiplierSprite));
        Setup();
    }

    private void Buy(MultiplierBoost item)
    {
        if (GoldManager.instance.Gold < item.Price)
        {
            SfxManager.Instance.UIButtonTouch.Play();
            SmallPanel.Instance.ShowNotEnoughGold(item.Price);
            return;
        }
        // The callback holds on to this item, so the confirmation buys the one whose price and
        // duration it shows.
        SmallPanel.Instance.Show(item.MultiplierStringWhite, "Confirm purchase", item.MultiplierSprite,
            Kit.Fill("Boost: {0}\nDuration: {1}\nCost: {2}{3}", item.MultiplierString, TimeTools.FormatLong(item.Duration), SpriteFont.GOLD, item.Price),
            "Buy", () => Confirmed(item));
        SfxManager.Instance.UIButtonTouch.Play();
    }

    /// <summary>
    /// Tests the gold again, since it may have gone down while the dialog was open, and redraws the
    /// row after the purchase.
    /// </summary>
    private void Confirmed(MultiplierBoost item)
    {
        if (GoldManager.instance.Gold < item.Price)
        {
            SfxManager.Instance.UIResearchUnable.Play();
            MessageUI.Instance.ShowMessage(Kit.Fill("Not enough {0}", SpriteFont.GOLD));
            return;
        }
        SfxManager.Instance.UIButtonTouch.Play();
        MultipliersManager.Instance.BuyMultiplier(item);
        MessageUI.Instance.ShowMessage(new MessageObject(Kit.Fill("Bought:\n{0}", item.MultiplierStringWhite), item.MultiplierSprite));
        Setup();
    }
}

/// <summary>Every running bonus, with the time each has left.</summary>
public sealed class BoostsInfoPanel : PanelBase
{
    public static BoostsInfoPanel? Instance { get; private set; }

    public required Label _text { get; init; }
    private RoutineHandle _refresh = RoutineHandle.None;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        base.Awake();
    }

    /// <summary>
    /// The text is refreshed on every call, but the loop starts only when the panel was closed.
    /// </summary>
    public override void Show()
    {
        bool opening = !_panel.Active;
        Setup();
        base.Show();
        if (!opening) return;
        Stop(_refresh);
        _refresh = Run(Refresh());
    }

    public override void Hide()
    {
        base.Hide();
        Stop(_refresh);
    }

    /// <summary>
    /// Waits first, as Show has already written the text; from then on the remaining times are
    /// updated each second until Hide stops the loop.
    /// </summary>
    private IEnumerable<Wait> Refresh()
    {
        while (true)
        {
            yield return Wait.Seconds(1);
            Setup();
        }
    }

    /// <summary>
    /// Builds the table as one string, with position tags setting the columns. Missing managers
    /// leave the previous text standing.
    /// </summary>
    public void Setup()
    {
        if (MultipliersManager.Instance is not { } m || BoostsManager.Instance is not { } b) return;
        var sb = new System.Text.StringBuilder("<b>BONUS<pos=75%>TIME</b>\n\n");
        foreach (var a in m.ActiveMultipliers)
            sb.Append(Kit.Fill("{0}{1}<pos=15%>{2}<pos=70%>{3}\n", SpriteFont.MULTIPLY_BLACK, a.Multiplier, "profit boost", TimeTools.FormatShort(a.TimeLeft, true)));
        // The TV-ad boost is kept apart from ActiveMultipliers, so it needs its own line, and only
        // while it runs.
        if (m.TvAdBoost.IsActive)
            sb.Append(Kit.Fill("{0}2<pos=15%>{1}<pos=70%>{2}\n", SpriteFont.MULTIPLY_BLACK, "TV Ad bonus", TimeTools.FormatShort(m.TvAdBoost.TimeLeft, true)));
        sb.Append(Kit.Fill("{0}2<pos=15%>{1}<pos=70%>{2}\n", SpriteFont.MULTIPLY_BLACK, "cash bonus", SpriteFont.INFINITY_BLACK));
        // The total comes ready from BoostsManager and is not multiplied up from the lines above.
        // The invariant culture keeps the decimal point the same in every locale.
        sb.Append(Kit.Fill("\n<b><align=center>{0}{1} profit bonus</align=center></b>", SpriteFont.MULTIPLY_BLACK, b.BoostValue.ToString(CultureInfo.InvariantCulture)));
        _text.Text = sb.ToString();
    }
}

/// <summary>The HUD's profit indicator: the current factor and the time until the first timed boost ends.</summary>
public sealed class MultiplierInfo : Component
{
    public required Button _info { get; init; }
    public required Label _multiplierText { get; init; }
    public required Label _timeLeftText { get; init; }

    protected override void Awake()
    {
        // Hidden until Tick finds a factor above 1, so the indicator does not appear before the
        // managers exist.
        _info.Active = false;
        _info.Clicked += InfoClick;
    }

    protected override void Start() => Run(Tick());

    /// <summary>
    /// Keeps polling while the indicator is hidden, so it comes back within about a second when a
    /// boost starts.
    /// </summary>
    private IEnumerable<Wait> Tick()
    {
        while (true)
        {
            if (BoostsManager.Instance is { } b && MultipliersManager.Instance is { } m && b.BoostValue > 1)
            {
                _info.Active = true;
                _multiplierText.Text = Kit.Fill("{0}{1}", SpriteFont.MULTIPLY_BLACK, b.BoostValue.ToString(CultureInfo.InvariantCulture));
                // A zero or negative FirstEndIn is taken to mean that no timed boost is running,
                // so a factor above 1 then shows the infinity sign.
                _timeLeftText.Text = m.FirstEndIn > TimeSpan.Zero ? TimeTools.FormatShort(m.FirstEndIn, true) : SpriteFont.INFINITY_BLACK;
            }
            else _info.Active = false;
            yield return Wait.Seconds(1);
        }
    }

    public void InfoClick() => BoostsInfoPanel.Instance?.Show();
}

/// <summary>The HUD's boosts button: its badge counts the multiplier items owned; early in a new game it waits for the first research mission.</summary>
public sealed class BoostIcon : Component
{
    public required Button _button { get; init; }
    public required NotificableObject _notificableObject { get; init; }

    /// <summary>
    /// The count the badge last showed. It starts at -1, which no number of owned items equals, so
    /// the first pass of Badge sets the badge even when nothing is owned.
    /// </summary>
    public static int Counter { get; set; } = -1;

    protected override void Awake()
    {
        _button.Clicked += () => BoostsPanel.Instance?.Show();
        // The counter is static and would outlive the icon; a new icon could then find it equal to
        // the owned count and leave its own badge unset.
        WhenDestroyed(() => Counter = -1);
    }

    protected override void Start() => Run(Begin());

    /// <summary>
    /// Waits for the game and one frame more before reading other managers. The badge loop starts
    /// once here, while Check runs now and again after each city load.
    /// </summary>
    private IEnumerable<Wait> Begin()
    {
        yield return Wait.Until(() => GameManager.instance is not null);
        yield return Wait.Frame;
        Run(Badge());
        var scenes = Engine!.Scenes;
        Listen(() => scenes.SceneLoaded += OnCity, () => scenes.SceneLoaded -= OnCity);
        Check();
    }

    private void OnCity(Scene scene)
    {
        // Scenes with an index below the offset are not cities and need no new check.
        if (scene.Index >= CityManager.CitySceneOffset) Run(AfterLoad());
    }

    /// <summary>
    /// A scene load does not mean the managers are ready, so this waits for the two that Check
    /// relies on, then a frame more.
    /// </summary>
    private IEnumerable<Wait> AfterLoad()
    {
        yield return Wait.Until(() => MissionsManager.instance is not null && MultipliersManager.Instance is not null);
        yield return Wait.Frame;
        Check();
    }

    /// <summary>
    /// True in any city but ID 0, after a prestige, or when at least one multiplier item is owned.
    /// </summary>
    private static bool Earned() =>
        CityManager.instance.CurrentCityID != 0 || PrestidgeManager.instance.Prestiges > 0 || MultipliersManager.Instance.MultiplierBoosts.Any(b => b.AmountOwned > 0);

    /// <summary>
    /// Shows the button first and hides it again only if nothing is earned and an unfinished
    /// research mission exists. With no such mission the button stays visible.
    /// </summary>
    private void Check()
    {
        _button.Active = true;
        if (Earned()) return;
        var research = MissionsManager.instance.Missions.FirstOrDefault(m => m.MissionType == MissionType.Research);
        if (research is null || research.Completed) return;
        Run(WaitForBoost());
    }

    /// <summary>
    /// The wait ends when Earned turns true; the mission's own state is looked at only in Check.
    /// The null tests cover the time when managers are absent.
    /// </summary>
    private IEnumerable<Wait> WaitForBoost()
    {
        _button.Active = false;
        while (MultipliersManager.Instance is null || CityManager.instance is null || !Earned()) yield return Wait.SlowTick;
        _button.Active = true;
    }

    private IEnumerable<Wait> Badge()
    {
        while (true)
        {
            // Adds up the items of all kinds, so two of one and one of another show 3. A missing
            // manager counts as 0.
            int owned = MultipliersManager.Instance?.MultiplierBoosts.Sum(b => b.AmountOwned) ?? 0;
            if (owned != Counter)
            {
                Counter = owned;
                if (owned > 0) _notificableObject.Notify(owned.ToString(CultureInfo.InvariantCulture));
                else _notificableObject.UnNotify();
            }
            yield return Wait.Seconds(1);
        }
    }
}

/// <summary>The TV-ad doubler: watch a video to double all income for a while, up to five periods stacked.</summary>
public sealed class DoubleBoostPanel : PanelBase
{
    public static DoubleBoostPanel? Instance { get; private set; }

    public required Label _desc { get; init; }
    public required Label _desc2 { get; init; }
    public required Button _button { get; init; }
    public required Label _buttonText { get; init; }

    /// <summary>
    /// _refresh redraws the open panel each second; _checker watches for a video while none is
    /// ready. Setup starts the checker, and a real close stops both.
    /// </summary>
    private RoutineHandle _refresh = RoutineHandle.None, _checker = RoutineHandle.None;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        base.Awake();
        _button.Clicked += () => { if (AcceptsClicks) Watch(); };
    }

    /// <summary>
    /// No Setup call is needed, as Refresh begins with one. The loop starts before base.Show, which
    /// calls Hide in passing; the _hidden test there keeps it alive.
    /// </summary>
    public override void Show()
    {
        bool opening = !_panel.Active;
        if (opening)
        {
            Stop(_refresh);
            _refresh = Run(Refresh());
        }
        base.Show();
    }

    public override void Hide()
    {
        // Every opening, this panel's own too, calls each panel's Hide: only a real close ends the refresh.
        if (!_hidden)
        {
            Stop(_refresh);
            Stop(_checker);
        }
        base.Hide();
    }

    private IEnumerable<Wait> Refresh()
    {
        while (true)
        {
            Setup();
            yield return Wait.Seconds(1);
        }
    }

    /// <summary>
    /// The comparison with true makes a missing ads manager count as no video ready.
    /// </summary>
    private static bool VideoReady => AdsManager.Instance?.CanShowRewarded() == true;

    /// <summary>
    /// Writes both descriptions first, then the button. The descriptions are therefore current even
    /// when the method leaves the button to the checker.
    /// </summary>
    public void Setup()
    {
        var m = MultipliersManager.Instance;
        if (m is null) return;
        _desc2.Text = Kit.Fill("Watch TV Ad and gain all profits x2 for {0}", TimeTools.FormatShort(m.AdTime, true));
        _desc.Text = m.TvAdBoost.IsActive
            ? Kit.Fill("{0}{1}2 for {2}", SpriteFont.MONEY, SpriteFont.MULTIPLY_BLACK, TimeTools.FormatShort(m.TvAdBoost.TimeLeft, true))
            : Kit.Fill("{0} = {1}{2}2", SpriteFont.AD, SpriteFont.MONEY, SpriteFont.MULTIPLY_BLACK);
        // While no video is ready the checker owns the button; a refresh in between must not flash "Watch" on it.
        if (!VideoReady)
        {
            // A checker stopped with the panel leaves its handle behind: only a running one is waiting.
            if (!Engine!.Scheduler.IsRunning(_checker)) _checker = Run(WaitForVideo());
            return;
        }
        // With no periods stacked the button says "Watch"; after that it shows the count against
        // MaxAds, and it is disabled once the count reaches that limit.
        _buttonText.Text = m.AdsCount <= 0 ? "Watch" : Kit.Fill("Watch more ({0}/{1})", m.AdsCount, MultipliersManager.MaxAds);
        _button.Interactable = m.AdsCount < MultipliersManager.MaxAds;
    }

    private IEnumerable<Wait> WaitForVideo()
    {
        while (!VideoReady)
        {
            _buttonText.Text = "Loading ad";
            _button.Interactable = false;
            yield return Wait.Seconds(0.25);
        }
        yield return Wait.Frame;
        // Cleared before Setup because this routine is still running. If the video has gone again,
        // Setup would otherwise take it for an active checker and start no new one.
        _checker = RoutineHandle.None;
        Setup();
    }

    /// <summary>
    /// The video may have gone since the button was drawn, so it is tested again. The panel closes
    /// before the video starts, and the result arrives in WatchResponse.
    /// </summary>
    public void Watch()
    {
        if (AdsManager.Instance is not { } ads || !ads.CanShowRewarded()) return;
        _button.Interactable = false;
        Hide();
        ads.ShowRewarded(WatchResponse, "Doubler");
    }

    /// <summary>
    /// The bonus is added only when the video was watched to the end; otherwise a message is all
    /// that happens.
    /// </summary>
    public void WatchResponse(bool watched)
    {
        if (!watched)
        {
            MessageUI.Instance.ShowMessage("Error! Ad not finished");
            return;
        }
        MultipliersManager.Instance.AddAdBonus();
        MessageUI.Instance.ShowMessage(new MessageObject(Kit.Fill("TV AD:\n{0}", Kit.Fill("{0}{1}2", SpriteFont.MULTIPLIER, SpriteFont.MULTIPLY)), Sprites.TvAdColor));
    }
}

/// <summary>The HUD's TV-ad button: shown once the city earns enough and only while a video can play; its badge asks while the boost is off.</summary>
public sealed class DoublerIcon : Component
{
    public const double ShowFromIncome = 200;

    public required Button _button { get; init; }
    public required NotificableObject _notificableObject { get; init; }

    /// <summary>
    /// Once true it stays true for this icon, so income falling below the threshold later does not
    /// hide the button again.
    /// </summary>
    private bool _earned;

    protected override void Awake()
    {
        _button.Active = false;
        _button.Clicked += () => DoubleBoostPanel.Instance?.Show();
    }

    protected override void Start() => Run(Begin());

    private IEnumerable<Wait> Begin()
    {
        yield return Wait.Until(() => GameManager.instance is not null);
        yield return Wait.Frame;
        // A city other than ID 0 or an earlier prestige skips the income test. Otherwise an income
        // of 199 keeps the icon waiting and 200 lets it through.
        _earned = CityManager.instance.CurrentCityID != 0 || PrestidgeManager.instance.Prestiges > 0 || GameManager.instance.MoneyPerSec >= ShowFromIncome;
        if (!_earned)
        {
            while (GameManager.instance is null || GameManager.instance.MoneyPerSec < ShowFromIncome) yield return Wait.SlowTick;
            _earned = true;
            _notificableObject.Notify("");
        }
        yield return Wait.SlowTick;
        while (true)
        {
            if (MultipliersManager.Instance is { } m)
            {
                if (m.TvAdBoost.IsActive) _notificableObject.UnNotify();
                else _notificableObject.Notify("");
            }
            // _earned is true by the time this loop runs, so whether a video can play decides if
            // the button shows, checked anew each second.
            _button.Active = _earned && AdsManager.Instance?.CanShowRewarded() == true;
            yield return Wait.Seconds(1);
        }
    }
}

/// <summary>The extra income earned by citizens running to their new homes.</summary>
public sealed class RunningBonusIcon : Component
{
    /// <summary>
    /// The bonus must be greater than this, so a factor of exactly 1.0 shows nothing.
    /// </summary>
    public const double minBonusToShow = 1.0;

    public required Widget RunningIcon { get; init; }
    public required Label Text { get; init; }

    protected override void Awake() => RunningIcon.Active = false;

    protected override void Start() => Run(Tick());

    /// <summary>
    /// Updates ten times a second while the icon shows, so the figure follows the runners closely,
    /// and only twice a second while it is hidden.
    /// </summary>
    private IEnumerable<Wait> Tick()
    {
        yield return Wait.Until(() => GameManager.instance is not null);
        yield return Wait.Frame;
        while (true)
        {
            if (PeopleManager.Instance is { RunningPeople: > 0 } && BusinessesManager.Instance is { } b && b.CurrentBonusPerRunning > minBonusToShow)
            {
                RunningIcon.Active = true;
                Text.Text = Kit.Fill("{0}{1}{2}{3}", SpriteFont.PEOPLE, SpriteFont.MULTIPLY_BLACK, SpriteFont.MULTIPLIER, NumbersTools.FormatShort(b.CurrentBonusPerRunning))
                    + (b.IsMaxBonusPerRunning ? " MAX" : "");
                yield return Wait.Seconds(0.1);
            }
            else
            {
                RunningIcon.Active = false;
                yield return Wait.Seconds(0.5);
            }
        }
    }
}

/// <summary>Price buttons fade while the gold is short, and stay pressable.</summary>
public static class Boosts
{
    /// <summary>
    /// Changes only the alpha, so a press still reaches the click handler, which explains the
    /// shortage. Gold equal to the price is enough: 20 gold shows a price of 20 at normal strength,
    /// 19 fades it.
    /// </summary>
    public static void Afford(Button b, int price) =>
        b.Alpha = GoldManager.instance.Gold >= price ? MyValues.ButtonNormalColor.A : MyValues.ButtonDisabledColor.A;
}
