/*
 * Runs the research screen and the HUD button that leads to it. UpgradesPanel rebuilds its common
 * rows after a scene load, and SetUp then fills them from the upgrade records. While the panel is
 * open, a timed loop keeps the buy buttons in step with what can be afforded. Each UpgradeElement
 * turns presses into purchases through UpgradesManager, whose OnUpgrade event refreshes the tier
 * headers. ResearchIcon polls the number of affordable upgrades for its badge and shares the
 * static Counter with the panel's Hide.
 */
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The research panel: the city's common research in tiers, and the epic research won from rewards.</summary>
public sealed class UpgradesPanel : PanelBase
{
    public static UpgradesPanel? Instance { get; private set; }

    public required ScrollView commonScrollRect { get; init; }
    public required ScrollView epicScrollRect { get; init; }
    public required Button commonButton { get; init; }
    public required Button epicButton { get; init; }

    /// <summary>
    /// Mirrors the blocks in the common list's content; PopulateUpgrades clears and refills both
    /// together.
    /// </summary>
    private readonly List<UpgradeTier> _tiers = [];
    private readonly List<UpgradeElement> _epicRows = [];
    /// <summary>
    /// Epic rows are built once and then kept across cities; UpgradeElement.Current moves them on
    /// to the new city's records.
    /// </summary>
    private bool _epicBuilt;

    public IReadOnlyList<UpgradeTier> Tiers => _tiers;
    public IReadOnlyList<UpgradeElement> EpicRows => _epicRows;
    public bool CommonShown => commonScrollRect.Active;

    protected override void Awake()
    {
        Instance = this;
        // The check matters when a newer panel has already taken Instance: the old one's end must
        // not clear it.
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        base.Awake();
        commonButton.Clicked += ShowCommonUpgrades;
        epicButton.Clicked += ShowEpicUpgrades;
        // A tab opens no panel, so it has no panel sound: it clicks.
        commonButton.Clicked += () => GUIManager.Instance.PlayButtonTouchSound();
        epicButton.Clicked += () => GUIManager.Instance.PlayButtonTouchSound();
        // Held in a local so that the subscribe and unsubscribe lambdas act on the same object.
        var scenes = Engine!.Scenes;
        Listen(() => scenes.SceneLoaded += PopulateUpgrades, () => scenes.SceneLoaded -= PopulateUpgrades);
        Listen(() => UpgradesManager.OnUpgrade += SetTexts, () => UpgradesManager.OnUpgrade -= SetTexts);
    }

    protected override void Start() => Run(RefreshButtons());

    /// <summary>
    /// Opening always lands on the common tab. The rows are refreshed before the card appears, and
    /// a call while it is already open skips that work.
    /// </summary>
    public override void Show()
    {
        ShowCommonUpgrades();
        if (!_panel.Active) Refresh();
        base.Show();
    }

    public override void Hide()
    {
        // CountRoutine notifies on a difference from Counter. With 3 upgrades affordable at
        // closing, Counter becomes 3 and the badge is not raised again until the count moves away
        // from 3.
        ResearchIcon.Counter = ResearchIcon.CalculateResearchCount();
        base.Hide();
    }

    public void ShowCommonUpgrades() => Tab(common: true);
    public void ShowEpicUpgrades() => Tab(common: false);

    private void Tab(bool common)
    {
        commonScrollRect.Active = common;
        epicScrollRect.Active = !common;
        commonButton.Background = Theme.Tab(common);
        epicButton.Background = Theme.Tab(!common);
        commonButton.Find<Label>("label")!.Color = common ? Theme.White : Theme.Ink;
        // The colours mirror the common label's except when unselected, where epic keeps its
        // purple, as ResearchLayout.Build first sets it.
        epicButton.Find<Label>("label")!.Color = common ? Theme.Purple : Theme.White;
    }

    // Every city has research of its own: the common tab is built afresh with each city.
    private void PopulateUpgrades(Scene scene)
    {
        // A scene without an upgrades manager leaves the rows as they were. The return also comes
        // before _epicBuilt is set, so the epic rows wait for the first scene that has one.
        if (UpgradesManager.instance is not { } manager) return;
        commonScrollRect.ScrollOffset = 0;
        commonScrollRect.Content.Clear();
        _tiers.Clear();
        // Groups are sorted by tier and rows by DisplayOrder, so upgrades of tiers 2, 1, 2 give
        // block 1 and then block 2 with two rows. A tier without upgrades gets no block.
        foreach (var group in manager.Upgrades.GroupBy(u => u.Tier).OrderBy(g => g.Key))
        {
            var tier = ResearchLayout.Tier(group.Key, group.OrderBy(u => u.DisplayOrder).ToList());
            commonScrollRect.Content.Add(tier.Block);
            _tiers.Add(tier);
        }
        if (!_epicBuilt)
        {
            _epicBuilt = true;
            foreach (var upgrade in manager.EpicUpgrades)
            {
                var row = ResearchLayout.Row(upgrade, isEpic: true);
                epicScrollRect.Content.Add(row.Row);
                _epicRows.Add(row);
            }
        }
        // Needed for new rows, whose texts are still empty, and for kept epic rows, which may now
        // show another city's levels.
        Refresh();
    }

    private void Refresh()
    {
        foreach (var t in _tiers) t.SetUp();
        foreach (var r in _epicRows) r.SetUp();
    }

    /// <summary>
    /// Updates just the tier headers after a purchase. The bought row calls its own SetUp, and the
    /// other rows' buttons follow in RefreshButtons.
    /// </summary>
    private void SetTexts()
    {
        foreach (var t in _tiers) t.SetText();
    }

    private IEnumerable<Wait> RefreshButtons()
    {
        while (true)
        {
            // The wait must stay ahead of the continue below: at the end of the loop it would be
            // skipped while the panel is closed, and the loop would spin without yielding.
            yield return Wait.Seconds(0.25);
            if (!_panel.Active || UpgradesManager.instance is null) continue;
            foreach (var t in _tiers)
                foreach (var r in t.Rows) r.SetButton();
            foreach (var r in _epicRows) r.SetButton();
        }
    }
}

/// <summary>One tier block: its header, the lock label and its rows, dimmed until enough research is done.</summary>
public sealed class UpgradeTier
{
    public required int TierNumber { get; init; }
    public required Widget Block { get; init; }
    public required Label _tierText { get; init; }
    public required Label _tierXUnlockText { get; init; }
    public required Widget _rowsBox { get; init; }
    public required List<UpgradeElement> Rows { get; init; }

    /// <summary>
    /// The label's visibility is the only record of the lock, so this means nothing until SetText
    /// has run with a manager present.
    /// </summary>
    public bool Locked => _tierXUnlockText.Active;

    public void SetUp()
    {
        foreach (var r in Rows) r.SetUp();
        SetText();
    }

    public void SetText()
    {
        if (UpgradesManager.instance is not { } m) return;
        // With 20 needed and 13 done the label asks for 7 more and the rows dim; at 20 it goes
        // away. This changes looks only: SetButton asks CanUpgradeCommon whether a row can be
        // bought.
        int needed = m.ResearchesNeededToUnlockTier(TierNumber), done = m.CommonUpgradesDone;
        if (done >= needed)
        {
            _tierXUnlockText.Active = false;
            _rowsBox.Alpha = 1;
        }
        else
        {
            _tierXUnlockText.Active = true;
            _tierXUnlockText.Text = Kit.Fill("{0}{1} TO UNLOCK", needed - done, SpriteFont.RESEARCH);
            _rowsBox.Alpha = 0.3f;
        }
    }
}

/// <summary>One research row; its buy button buys once on a click and repeats, faster and faster, while held.</summary>
public sealed class UpgradeElement
{
    /// <summary>
    /// The minimum serves twice, as the floor of the repeat interval and as the step by which it
    /// shrinks.
    /// </summary>
    public const double startUpgradeInterval = 0.25, minUpgradeInterval = 0.09;

    public required Widget Row { get; init; }
    public required Label _nameText { get; init; }
    public required Label _desctiptionText { get; init; }
    public required Label _benefitText { get; init; }
    public required Label _costText { get; init; }
    public required Label _levelText { get; init; }
    public required ProgressBar _levelUtilizationBar { get; init; }
    public required Button _upgradeButton { get; init; }
    public required Picture _completedImage { get; init; }
    public required Picture _upgradeImage { get; init; }
    public required Picture _lockedImage { get; init; }
    public required Button _infoButton { get; init; }

    public required Upgrade _upgrade { get; set; }
    public required bool _isEpicUpgrade { get; init; }

    private double currentUpgradeInterval = startUpgradeInterval;
    private double lastUpgrade;
    /// <summary>
    /// True once the current press has bought by being held, so that the click ending it does not
    /// buy again.
    /// </summary>
    private bool _repeated;

    private static double Now => Engine.Current.Time.Time;

    public void Wire()
    {
        _upgradeButton.Down += OnPressUpgrade;
        _upgradeButton.Held += OnHoldUpgrade;
        _upgradeButton.Up += OnReleaseUpgrade;
        _upgradeButton.Clicked += OnTapUpgrade;
        _infoButton.Clicked += ShowInfo;
    }

    // The current city's own record, found by ID: each city load makes new ones.
    private Upgrade? Current()
    {
        if (UpgradesManager.instance is not { } m) return null;
        var list = _isEpicUpgrade ? m.EpicUpgrades : m.Upgrades;
        // If no record has the same ID, the old one is kept. The result is therefore null only
        // when there is no manager, which lets callers use UpgradesManager.instance after a null
        // check on this.
        if (!list.Contains(_upgrade) && list.FirstOrDefault(u => u.ID == _upgrade.ID) is { } fresh) _upgrade = fresh;
        return _upgrade;
    }

    /// <summary>
    /// Rewrites the whole row from its record; run it after a change of level or city. SetButton is
    /// the lighter part for changes in what can be afforded.
    /// </summary>
    public void SetUp()
    {
        if (Current() is not { } u)
        {
            Engine.Current.Log.Info(Kit.Fill("upgrade null, epic={0}", _isEpicUpgrade ? "True" : "False"));
            return;
        }
        _infoButton.Active = u.Info.Length > 0;
        // An epic upgrade at level 0 is shown as unknown, without name, benefit or info button.
        // The early return keeps the code below from filling them in.
        if (_isEpicUpgrade && u.Level <= 0)
        {
            Row.Alpha = 0.8f;
            _desctiptionText.Text = "Can be found in special parcels";
            _nameText.Text = "Unknown research";
            _benefitText.Text = "";
            _levelUtilizationBar.Value = 0;
            _upgradeButton.Active = false;
            _levelText.Text = "...";
            _upgradeImage.Sprite = Sprites.QuestionMark;
            _lockedImage.Active = true;
            _infoButton.Active = false;
            SetButton();
            return;
        }
        // The same row may have been drawn as unknown before, so the lock picture and dimming are
        // undone here.
        _lockedImage.Active = false;
        Row.Alpha = 1;
        _desctiptionText.Text = u.Description;
        _nameText.Text = u.Name;
        _benefitText.Text = u.Level <= 0 ? "" : u.BenefitString();
        // An epic price grows by its multiplier per level: base 10 with multiplier 2 at level 3
        // gives 80. A common price comes ready from the record.
        double price = _isEpicUpgrade ? u.BaseCost * Math.Pow(u.CostMultiplier, u.Level) : u.UpgradeCostReduced;
        _costText.Text = Kit.Fill("{0}{1}", _isEpicUpgrade ? SpriteFont.GOLD : SpriteFont.MONEY, NumbersTools.FormatShort(price));
        // The cast comes before the division, so level 3 of 4 gives 0.75 and not 0. A MaxLevel of
        // zero gives an empty bar instead of a division by zero.
        _levelUtilizationBar.Value = u.MaxLevel > 0 ? (float)u.Level / u.MaxLevel : 0;
        if (u.Level >= u.MaxLevel)
        {
            _costText.Text = "MAX";
            _upgradeButton.Interactable = false;
        }
        _levelText.Text = Kit.Fill("x{0}", u.Level);
        SetButton();
        _upgradeImage.Sprite = UpgradesManager.instance.IconByUpgrade(u.ID, _isEpicUpgrade);
    }

    public void SetButton()
    {
        if (Current() is not { } u) return;
        bool maxed = u.Level >= u.MaxLevel;
        // Epic research is never bought from this row, so its button stays hidden at any level.
        if (_isEpicUpgrade) _upgradeButton.Active = false;
        else
        {
            bool can = !maxed && UpgradesManager.instance.CanUpgradeCommon(u);
            _upgradeButton.Background = Theme.Button(can ? Theme.YellowButton : Theme.GreyButton);
            _costText.Color = can ? Theme.Ink : Theme.Muted;
            _upgradeButton.Alpha = can ? MyValues.ButtonNormalColor.A : MyValues.ButtonDisabledColor.A;
            // A finished research keeps its button face, greyed, to carry the word MAX.
            _upgradeButton.Active = true;
            // Unaffordable research is greyed but still takes clicks; only a finished one stops
            // taking them.
            _upgradeButton.Interactable = !maxed;
        }
        _completedImage.Active = maxed;
    }

    private void Upgrade()
    {
        if (Current() is not { } u) return;
        // Stamped on each purchase, so the next repeat of a hold is timed from this one.
        lastUpgrade = Now;
        if (_isEpicUpgrade) UpgradesManager.instance.UpgradeEpic(u);
        else UpgradesManager.instance.UpgradeCommon(u);
        SetUp();
    }

    // The press only starts the clock: a press that turns into a scroll of the list buys nothing.
    public void OnPressUpgrade()
    {
        lastUpgrade = Now;
        _repeated = false;
    }

    public void OnTapUpgrade()
    {
        if (!_repeated) Upgrade();
    }

    /// <summary>
    /// Held from time 0, it buys at about 0.25, 0.41, 0.50 and 0.59: the interval goes 0.25, 0.16,
    /// then 0.09, since 0.07 would fall below the floor.
    /// </summary>
    public void OnHoldUpgrade()
    {
        if (Now < lastUpgrade + currentUpgradeInterval) return;
        _repeated = true;
        Upgrade();
        currentUpgradeInterval = Math.Max(currentUpgradeInterval - minUpgradeInterval, minUpgradeInterval);
    }

    /// <summary>
    /// The press does not reset the interval, so without this the next hold would start at the fast
    /// pace.
    /// </summary>
    public void OnReleaseUpgrade() => currentUpgradeInterval = startUpgradeInterval;

    public void ShowInfo() => SmallInfoPanel.Instance.Show(_upgrade.Info);
}

/// <summary>The HUD's research button: hidden early in a new game, with a badge counting what the player can afford.</summary>
public sealed class ResearchIcon : Component
{
    public required Button _button { get; init; }
    public required NotificableObject _notificableObject { get; init; }

    /// <summary>
    /// The count last handled, not a live one: CountRoutine and UpgradesPanel.Hide write it. Being
    /// static it outlives the component, hence the reset on destruction.
    /// </summary>
    public static int Counter { get; set; }

    private Mission? _prevMission;

    public static int CalculateResearchCount() =>
        UpgradesManager.instance is { } m ? m.UpgradesAvailable.Count(u => u.Level < u.MaxLevel && u.CanUpgradeReduced) : 0;

    protected override void Awake() => WhenDestroyed(() => Counter = 0);

    protected override void Start() => Run(Begin());

    private IEnumerable<Wait> Begin()
    {
        yield return Wait.Until(() => GameManager.instance is not null);
        yield return Wait.Frame;
        var scenes = Engine!.Scenes;
        Listen(() => scenes.SceneLoaded += OnCity, () => scenes.SceneLoaded -= OnCity);
        // A city that loaded before the subscription above raises no event for it, so the first
        // setup is called directly.
        UiStart();
        Run(CountRoutine());
    }

    private void OnCity(Scene scene)
    {
        if (scene.Index >= CityManager.CitySceneOffset) Run(AfterLoad());
    }

    private IEnumerable<Wait> AfterLoad()
    {
        // UiStart reads both managers without null checks, so it may not run before they exist.
        yield return Wait.Until(() => MissionsManager.instance is not null && PrestidgeManager.instance is not null);
        yield return Wait.Frame;
        UiStart();
    }

    private void UiStart()
    {
        _button.Active = true;
        if (CityManager.instance.CurrentCityID != 0 || PrestidgeManager.instance.Prestiges != 0) return;
        var missions = MissionsManager.instance.Missions;
        int first = missions.FindIndex(m => m.MissionType == MissionType.Research);
        // FindIndex gives -1 when there is no research mission and 0 when it comes first. Neither
        // has a mission before it to wait for, so the button stays visible. At index 4, the button
        // waits for mission 3.
        if (first <= 0) return;
        _prevMission = missions[first - 1];
        Run(WaitForMission());
    }

    private IEnumerable<Wait> WaitForMission()
    {
        _button.Active = false;
        while (true)
        {
            // Missions are records of the current city: look the one waited for up again by ID.
            var missions = MissionsManager.instance?.Missions;
            var m = missions?.FirstOrDefault(x => x.ID == _prevMission!.ID);
            // While the managers are missing, neither test passes and the wait goes on. Reaching a
            // city other than 0 ends it even if the mission was never completed.
            if (m is { Completed: true } || CityManager.instance is { CurrentCityID: not 0 }) break;
            yield return Wait.SlowTick;
        }
        _button.Active = true;
    }

    private IEnumerable<Wait> CountRoutine()
    {
        while (true)
        {
            int count = CalculateResearchCount();
            // With a panel open Counter is left alone, so the difference remains and is picked up
            // within about a second of closing.
            if (count != Counter && !GUIManager.Instance.SomePanelActive)
            {
                Counter = count;
                if (count > 0) _notificableObject.Notify(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
                else _notificableObject.UnNotify();
            }
            yield return Wait.Seconds(1);
        }
    }
}
