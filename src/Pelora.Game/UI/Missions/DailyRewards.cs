/*
 * Shows the daily reward calendar and the HUD button that opens it. The panel builds its cells
 * from the manager's reward list at the first opening and then repaints them, both at each opening
 * and when a reward is collected. A tap on a cell asks the manager to grant the reward, and the
 * manager's collection event brings cells and button up to date. The button also polls once a
 * second, since readiness and income change without that event.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The daily calendar: one cell per rung, the available one collected with a tap.</summary>
public sealed class DailyRewardPanel : PanelBase
{
    public static DailyRewardPanel? Instance { get; private set; }

    public required Widget _content { get; init; }
    /// <summary>
    /// In day order, so a cell's position here equals its _day. An empty list also marks the
    /// calendar as not built yet.
    /// </summary>
    public List<DailyRewardElement> Cells { get; } = [];

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        base.Awake();
        // The handler list is static and outlives the panel, hence the matching removal on
        // destruction.
        DailyRewardManager.OnRewardCollected.Add(SetupAll);
        WhenDestroyed(() => DailyRewardManager.OnRewardCollected.Remove(SetupAll));
    }

    public override void Show()
    {
        // Cells are prepared before the base class opens the panel; calling Show on an open panel
        // repaints nothing.
        if (!_panel.Active)
        {
            Build();
            SetupAll();
        }
        base.Show();
    }

    // The rungs are design data: the cells are made once, on the first opening.
    private void Build()
    {
        // If the manager is absent no cell is made, the list stays empty and the next opening
        // tries again.
        if (Cells.Count > 0 || DailyRewardManager.Instance is not { } m) return;
        Widget? row = null;
        for (int day = 0; day < m.DailyRewards.Count; day++)
        {
            // Day 0 always satisfies this, so row is set before its first use. With five columns,
            // for instance, new rows would start at days 0, 5 and 10.
            if (day % MissionsLayout.CalendarColumns == 0) row = _content.Add(Kit.Row(16));
            var cell = MissionsLayout.CalendarCell(day);
            // Passed as a function so that the panel's state is read at the tap, not now.
            cell.Wire(() => AcceptsClicks);
            // The day to collect wiggles now and then, sooner than the HUD's buttons: the calendar is open only briefly.
            cell._butonAnimation = Node.AddChild($"day-{day + 1}-animation")
                .AddComponent(new ButtonAnimation { Button = cell.Cell, _icon = cell._icon, _minWait = 3, _maxWait = 6 });
            // Off until Setup finds this day available; Look then switches it on.
            cell._butonAnimation.Enabled = false;
            row!.Add(cell.Cell);
            Cells.Add(cell);
        }
    }

    private void SetupAll()
    {
        foreach (var c in Cells) c.Setup();
    }
}

/// <summary>One rung of the calendar: collected, available, or still to come.</summary>
public sealed class DailyRewardElement
{
    public required int _day { get; init; }
    public required Button Cell { get; init; }
    public required Label _topText { get; init; }
    public required Label _dayText { get; init; }
    public required Picture _icon { get; init; }
    public required Picture _doneImage { get; init; }
    public ButtonAnimation? _butonAnimation { get; set; }

    /// <summary>
    /// Looked up at each use, and null when the manager is absent or the list has no entry for this
    /// day; callers then do nothing.
    /// </summary>
    private DailyReward? Reward => DailyRewardManager.Instance is { } m && _day < m.DailyRewards.Count ? m.DailyRewards[_day] : null;

    public void Wire(Func<bool> accepts) => Cell.Clicked += () => { if (accepts()) GiveReward(); };

    public void Setup()
    {
        if (DailyRewardManager.Instance is not { } m || Reward is not { } reward) return;
        _dayText.Text = Kit.Fill("Day {0}", _day + 1);
        var status = m.StatusByReward(reward);
        switch (status)
        {
            case RewardStatus.Collected:
                Look(true, 0.5f, reward.ShortString(), reward.Icon(), Colors.NormalRewardColor, false);
                break;
            case RewardStatus.Available:
                Look(false, 1, reward.ShortString(), reward.Icon(), Colors.AvailableRewardColor, true);
                break;
            // A special reward shows its prize in advance. The guarded case must stand before the
            // plain one, which hides the prize behind a question mark.
            case RewardStatus.Afterward when reward.Special:
                Look(false, 0.8f, reward.ShortString(), reward.Icon(), Colors.SpecialRewardColor, false);
                break;
            case RewardStatus.Afterward:
                Look(false, 0.8f, "unknown", Sprites.QuestionMark, Colors.NormalRewardColor, false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(status));
        }
    }

    /// <summary>
    /// The border flag doubles as the mark of the collectable day: it sets the frame, the shadow
    /// and whether the icon animates.
    /// </summary>
    private void Look(bool done, float opacity, string top, string icon, Host.Graphics.Color cell, bool border)
    {
        _doneImage.Active = done;
        Cell.Alpha = opacity;
        _topText.Text = top;
        _icon.Sprite = icon;
        Cell.Background = new BoxStyle(cell) { Radius = Theme.RowRadius, Border = border ? Theme.Yellow : Theme.Faint, BorderWidth = border ? 8 : 3, Shadow = border ? 12 : 0 };
        if (_butonAnimation is not null) _butonAnimation.Enabled = border;
    }

    public void GiveReward()
    {
        if (DailyRewardManager.Instance is not { } m || Reward is not { } reward) return;
        // The manager's GiveReward is not told which day was tapped, so this test is what ties the
        // grant to the right cell. Collected and future days get only the refusal sound.
        if (m.StatusByReward(reward) != RewardStatus.Available)
        {
            SfxManager.Instance.UIResearchUnable.Play();
            return;
        }
        SfxManager.Instance.UIButtonTouch.Play();
        m.GiveReward();
    }
}

/// <summary>The HUD's daily button: shown while a rung waits, and before the first one only once the city earns enough.</summary>
public sealed class DailyRewardButton : Component
{
    public const double ShowFromIncome = 200;

    public required Button _button { get; init; }

    protected override void Awake()
    {
        _button.Clicked += () => DailyRewardPanel.Instance?.Show();
        DailyRewardManager.OnRewardCollected.Add(SetButton);
        WhenDestroyed(() => DailyRewardManager.OnRewardCollected.Remove(SetButton));
        // Hidden until the first pass of Tick or a collection event decides otherwise.
        _button.Active = false;
    }

    protected override void Start() => Run(Tick());

    private IEnumerable<Wait> Tick()
    {
        while (true)
        {
            // SetButton uses both managers without checking them, so the loop waits until both
            // exist.
            if (DailyRewardManager.Instance is not null && GameManager.instance is not null) SetButton();
            yield return Wait.Seconds(1);
        }
    }

    public void SetButton()
    {
        var m = DailyRewardManager.Instance;
        // Before the first collection an income of exactly 200 still hides the button, and 201
        // shows it if a reward is ready. After that income no longer counts.
        _button.Active = m.RewardsCollected <= 0 ? GameManager.instance.MoneyPerSec > ShowFromIncome && m.IsRewardReady : m.IsRewardReady;
    }
}
