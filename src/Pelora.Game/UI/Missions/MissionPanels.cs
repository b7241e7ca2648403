/*
 * Drives the mission panel, its HUD button and the prestige panel. Mission progress is polled: the
 * open panel refreshes once a second and the HUD button on slow ticks, both asking the missions
 * manager for the same figure. A claim closes the panel, completes the mission and fills in what
 * comes next. The prestige panel is filled only when it opens, so its action checks availability
 * again before trading the city.
 */
using System.Globalization;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The current mission with its progress and reward, claimed here.</summary>
public sealed class MissionPanel : PanelBase
{
    public static MissionPanel? Instance { get; private set; }

    public required ProgressBar missionBar { get; init; }
    public required Label descriprionText { get; init; }
    public required Label rewardText { get; init; }
    public required Label progressText { get; init; }
    public required Button _button { get; init; }

    /// <summary>
    /// Handle of the running refresh loop, kept so that Hide can stop it.
    /// </summary>
    private RoutineHandle _refresh = RoutineHandle.None;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        base.Awake();
        _button.Clicked += Claim;
    }

    public override void Show()
    {
        // Must be read before the base call, which makes the panel active; afterwards an opening
        // could not be told from a repeated Show.
        bool opening = !_panel.Active;
        base.Show();
        if (!opening) return;
        // Ensures that no earlier loop keeps running beside the new one.
        Stop(_refresh);
        _refresh = Run(Refresh());
    }

    public override void Hide()
    {
        Stop(_refresh);
        base.Hide();
    }

    /// <summary>
    /// Fills the panel at once and then every second, as progress can change while it is open.
    /// </summary>
    private IEnumerable<Wait> Refresh()
    {
        while (true)
        {
            SetUpMission();
            yield return Wait.Seconds(1);
        }
    }

    public void SetUpMission()
    {
        var missions = MissionsManager.instance;
        // A missing manager and a finished mission list both end in the congratulation below.
        if (missions?.CurrentMission is { } mission)
        {
            double progress = missions.CalculateMissionProgress();
            descriprionText.Text = missions.MissionDescription(mission);
            rewardText.Text = Kit.Fill("Reward: {0}", mission.Reward);
            missionBar.Value = (float)progress;
            progressText.Text = MissionIcon.Percent(progress);
            // Uses the raw progress, not the rounded text. Claim relies on this, as it does not
            // look at the progress itself.
            _button.Interactable = progress >= 1;
        }
        else
        {
            descriprionText.Text = "Congratulations!";
            rewardText.Text = "All missions done!";
            missionBar.Value = 1;
            progressText.Text = "";
            _button.Interactable = false;
        }
    }

    public void Claim()
    {
        if (!AcceptsClicks) return;
        // Hiding comes first and stops the refresh loop, so the panel has to be filled by hand
        // once the mission is completed.
        Hide();
        MissionsManager.instance.CompleteMission();
        SetUpMission();
        HapticFeedback.Trigger(HapticFeedback.FeedbackType.Success);
    }
}

/// <summary>The HUD's mission button: the progress in percent, and a new look when the mission can be claimed.</summary>
public sealed class MissionIcon : Component
{
    public required Button _button { get; init; }
    public required Label _text { get; init; }
    public required Picture _icon { get; init; }
    public required NotificableObject _notificableObject { get; init; }

    /// <summary>
    /// Last look applied: -1 for none yet, 0 for in progress, 1 for claimable. Starting at -1 makes
    /// the first pass set a background in either case.
    /// </summary>
    private int _completed = -1;

    /// <summary>
    /// Rounds down so that 100% never appears before the mission can be claimed: 0.999 becomes 0.99
    /// and reads 99%. Progress above 1, such as 1.2, is capped at 100%.
    /// </summary>
    public static string Percent(double progress) =>
        string.Format(NumbersTools.Format, "{0:P0}", Math.Min(1, Math.Floor(progress * 100) / 100));

    protected override void Start()
    {
        _button.Clicked += () => MissionPanel.Instance?.Show();
        Run(Tick());
    }

    private IEnumerable<Wait> Tick()
    {
        while (true)
        {
            // The wait stands at the top because the branches below use continue; with the wait at
            // the end they would loop without ever yielding.
            yield return Wait.SlowTick;
            if (MissionsManager.instance is not { } missions) continue;
            if (missions.CurrentMission is null)
            {
                _text.Text = "";
                _notificableObject.UnNotify();
                continue;
            }
            double progress = missions.CalculateMissionProgress();
            _text.Text = Percent(progress);
            if (progress >= 1)
            {
                _notificableObject.Notify("");
                // Replaced only when the state flips, which avoids building the same style on
                // every tick.
                if (_completed != 1) _button.Background = Theme.Button(Theme.GreenButton, 40);
                _completed = 1;
            }
            else
            {
                _notificableObject.UnNotify();
                if (_completed != 0) _button.Background = Theme.Button(Theme.WhiteButton, 40);
                _completed = 0;
            }
        }
    }
}

/// <summary>Prestige points: what they give, and the button that trades the city for them.</summary>
public sealed class PrestidgePanel : PanelBase
{
    public static PrestidgePanel? Instance { get; private set; }

    public required Label prestidgePointsText { get; init; }
    public required Label earningBonusText { get; init; }
    public required Label descriptionText { get; init; }
    public required Label _prestigeAndCollectButtonText { get; init; }
    public required Label _prestigepointsButtonText { get; init; }
    public required Button prestidgeButton { get; init; }

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        base.Awake();
        prestidgeButton.Clicked += Prestidge;
    }

    public override void Show()
    {
        // Filled before it becomes visible and not refreshed while open.
        if (!_panel.Active) SetUp();
        base.Show();
    }

    private static string Whole(double v) => NumbersTools.FormatedShortTextWithoutDecimals(v);

    public void SetUp()
    {
        var p = PrestidgeManager.instance;
        // Whole percent per point: a value of 0.1 gives 10, and 25 points then make a bonus of
        // 250%.
        int percent = (int)(p.PrestigePointValue * 100);
        prestidgePointsText.Text = Kit.Fill("{0}{1}", SpriteFont.KEY, Whole(p.PrestigePoints));
        earningBonusText.Text = Kit.Fill("EARNINGS BONUS: +{0}%", Whole(p.PrestigePoints * percent));
        descriptionText.Text = Kit.Fill("{0}\n{1}",
            Kit.Fill("Each {0} gives your city a {1}+{2}%{3} earning bonus.", SpriteFont.KEY, SpriteFont.YELLOW_COLOR, Whole(percent), SpriteFont.CLOSE_COLOR),
            Kit.Fill("When you prestige you restart at {0} but keep: {1}, {2}, {3}", CityManager.instance.Cities[0].Name, SpriteFont.RESEARCH_EPIC, SpriteFont.GOLD, SpriteFont.KEY));
        _prestigeAndCollectButtonText.Text = "Prestige and collect";
        double collect = p.CalculatePrestidgeCollect();
        // The upgrade's value acts as a factor, where about 1 means no extra. Above that the extra
        // is listed apart: 100 points that become 120 with the bonus show as 100 and +20.
        _prestigepointsButtonText.Text = UpgradesManager.instance.E_MorePrestigeWhenPrestige.Value > 1.01
            ? Kit.Fill("{0}{1}  <size=70%>(+{0}{2})", SpriteFont.KEY, Whole(collect), Whole(p.PrestigePointsToCollectWithBonus - collect))
            : Kit.Fill("{0}{1}", SpriteFont.KEY, Whole(collect));
        // Overwrites both button texts set above, so this block has to come after them.
        if (!p.PrestigeAvailable)
        {
            _prestigeAndCollectButtonText.Text = "Prestige unavailable";
            _prestigepointsButtonText.Text = "Come back later";
        }
        prestidgeButton.Interactable = p.PrestigeAvailable;
    }

    public void Prestidge()
    {
        // Availability is asked again because the button's state dates from the opening of the
        // panel.
        if (!AcceptsClicks || !PrestidgeManager.instance.PrestigeAvailable) return;
        // Blocks a second tap on the way out; SetUp decides on the button again at the next
        // opening.
        prestidgeButton.Interactable = false;
        Hide();
        PrestidgeManager.instance.Prestige();
    }
}
