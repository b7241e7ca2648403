/*
 * Defines rewards that grant and describe themselves, and the chain of missions that pays them
 * out. MissionsManager builds its missions from the design data, lays the saved completion and
 * start values over them, and makes the unfinished mission with the lowest ID current. Progress is
 * computed on demand from the other managers' totals, so nothing has to notify this code when a
 * counter moves. CompleteMission pays the reward, marks the mission and moves on, taking a fresh
 * start value for the next one. Game managers are reached through their static instances, so they
 * must exist before progress is asked for.
 */
using System.Globalization;
using Pelora.Foundation;
using Pelora.UI;

namespace Pelora.Economy;

public enum RewardType { Money = 0, Gold = 1, SpecialDelivery = 2, Boost = 3, PrestigePoints = 4, People = 5, EpicResearch = 6 }

/// <summary>A gift of the game: a kind and an amount, which grants itself and says what it is.</summary>
public sealed class JevReward
{
    public delegate void GiveGoldReward(double amount);
    /// <summary>
    /// Raised for gold rewards only, after the gold has been added, so a listener already finds the
    /// new balance.
    /// </summary>
    public static event GiveGoldReward? OnGiveGoldReward;

    public RewardType RewardType;
    /// <summary>
    /// The meaning depends on the kind: an amount for money, gold, prestige points and people, but
    /// a catalogue ID for a boost or an epic research. A special delivery ignores it.
    /// </summary>
    public double Value;

    public JevReward() { }
    public JevReward(RewardType rewardType, double value) { RewardType = rewardType; Value = value; }

    /// <summary>
    /// The two flags don't cover all kinds. Money obeys both, gold only playSound, and people only
    /// messageUi, with a sound in place of the message. Boosts and epic research show their message
    /// regardless, prestige points play their sound regardless, and a special delivery does neither
    /// here.
    /// </summary>
    public void GiveReward(bool playSound, bool messageUi)
    {
        var sfx = SfxManager.Instance;
        switch (RewardType)
        {
            case RewardType.Money:
                GameManager.instance.AddMoney(Value);
                if (messageUi) MessageUI.Instance?.ShowMessage(new MessageObject(ToString(), Sprites.Money, sfx.UICashReward));
                if (playSound) sfx.UICashReward.Play();
                break;
            case RewardType.Gold:
                // The cast cuts off a fraction, so 8.9 gives 8 gold, while the event below passes
                // on the uncut Value.
                GoldManager.instance.GiveGold((int)Value, AnalyticsItemTypes.Reward, "reward");
                OnGiveGoldReward?.Invoke(Value);
                if (playSound) sfx.UIGoldRewardOpen.Play();
                break;
            case RewardType.SpecialDelivery:
                ParcelManager.Instance.GiveParcel();
                break;
            case RewardType.Boost:
                {
                    // An ID the catalogue no longer holds grants nothing, as a daily rung or an epic ID does.
                    if (MultipliersManager.Instance.AddMultipliersToOwned((int)Value, 1) is not { } item) break;
                    MessageUI.Instance?.ShowMessage(new MessageObject(item.MultiplierStringWhite + "\n" + TimeTools.FormatLong(item.Duration), item.MultiplierSprite, sfx.UINotificationPanelInAnimation));
                    break;
                }
            case RewardType.PrestigePoints:
                PrestidgeManager.instance.GivePrestigePoints(Value);
                sfx.UIGoldRewardCollect.Play();
                break;
            case RewardType.People:
                // A second argument of 0 selects the spreading mode of AddPeople, which treats
                // Value as a total for the city and drops whoever finds no place.
                HousesManager.Instance.AddPeople(Value, 0);
                if (messageUi) MessageUI.Instance?.ShowMessage(new MessageObject(ToString(), Sprites.People, sfx.UICashReward));
                else sfx.UIGoldRewardCollect.Play();
                break;
            case RewardType.EpicResearch:
                {
                    var upgrades = UpgradesManager.instance;
                    // Value holds the ID of the epic research. An ID that isn't in the list grants
                    // nothing and shows no message.
                    if (upgrades.EpicUpgrades.FirstOrDefault(u => u.ID == (int)Value) is not { } upgrade) break;
                    upgrades.UpgradeEpic(upgrade);
                    MessageUI.Instance?.ShowMessage(new MessageObject(upgrade.Description, upgrades.IconByUpgrade(upgrade.ID, true), sfx.UINotificationPanelInAnimation));
                    break;
                }
            default:
                // A kind added to the enum without a case here fails loudly instead of granting
                // nothing unnoticed.
                throw new NotImplementedException($"Reward type {RewardType}");
        }
    }

    public override string ToString()
    {
        switch (RewardType)
        {
            case RewardType.Money:
                // The minimum is written into Value itself, so text made before the grant also
                // raises the payment: a reward of 0.4 is shown as 1 and then pays 1.
                if (Value < 1) Value = 1;
                return NumbersTools.MoneyShort(Value);
            case RewardType.Gold:
                return string.Format(CultureInfo.InvariantCulture, "{0}{1}", SpriteFont.GOLD, NumbersTools.FormatedShortTextWithoutDecimals(Value));
            case RewardType.SpecialDelivery:
                // With no parcel manager present the slot check is skipped and the normal text is
                // used.
                bool room = ParcelManager.Instance is not { } parcels || parcels.HasEmptySlot;
                return string.Format(CultureInfo.InvariantCulture, room ? "{0} special delivery" : "{0} all slots full", SpriteFont.PARCEL_COMMON);
            case RewardType.Boost:
                // An ID missing from the catalogue gives an empty text, in line with GiveReward,
                // which grants nothing for it.
                return MultipliersManager.Instance.MultiplierBoosts.FirstOrDefault(m => m.ID == (int)Value)?.MultiplierStringWithTime ?? "";
            case RewardType.PrestigePoints:
                return string.Format(CultureInfo.InvariantCulture, "{0}{1}", SpriteFont.KEY, Value.ToString(CultureInfo.InvariantCulture));
            case RewardType.People:
                return NumbersTools.PeopleShort(Value);
            case RewardType.EpicResearch:
                return "1 " + SpriteFont.RESEARCH_EPIC + " (" + (UpgradesManager.instance.EpicUpgrades.FirstOrDefault(u => u.ID == (int)Value)?.Name ?? "") + ")";
            default:
                throw new NotImplementedException($"Reward type {RewardType}");
        }
    }
}

/// <summary>
/// A new kind needs a case in both CalculateMissionProgress and MissionDescription, which throw
/// without one. If it counts from the moment the mission starts it also needs one in Baseline,
/// where a missing case passes silently and leaves the start value alone.
/// </summary>
public enum MissionType
{
    CityEarnings = 0, MoneyInBank = 1, Research = 2, PurchasesPerSec = 3, PackagesCaught = 4, EarningsPerSec = 5, People = 6,
    GrowCity = 7, StartNewCity = 8, UseBoost = 9, TransportPerSec = 10, CompleteTier = 11, ResearchMoreEpic = 12,
    LifetimeEarnings = 13, CarTap = 14, PeopleTap = 15, OpenParcels = 16, WatchTVAds = 17, UseMultipliers = 18, Prestige = 19,
}

/// <summary>One goal of the mission chain.</summary>
public sealed class Mission
{
    public int ID;
    public MissionType MissionType;
    public double Target;
    [Optional] public bool Completed;
    public JevReward Reward = new();
    /// <summary>
    /// Reading of the mission's counter when it became current, so that only later activity counts.
    /// It stays 0 for kinds that Baseline doesn't cover.
    /// </summary>
    [Optional] public double StartValue;

    public Mission() { }

    public Mission(int id, MissionType missionType, double target, JevReward reward)
    {
        ID = id;
        MissionType = missionType;
        Target = target;
        Reward = reward;
    }

    /// <summary>
    /// A plain ratio that leaves out StartValue, so for kinds counted from a baseline it differs
    /// from the manager's CalculateMissionProgress.
    /// </summary>
    public double Progress(double value) => value / Target;

    public void Complete()
    {
        // The invariant culture keeps the event name the same in all locales.
        Services.Analytics.Progression("mission_" + ID.ToString(CultureInfo.InvariantCulture));
        Completed = true;
    }

    public void SetStartValue(double value) => StartValue = value;
}

/// <summary>The saved form of one mission.</summary>
public sealed class MissionData
{
    /// <summary>
    /// Holds the mission's ID. Target and reward are not saved, so edits to the design data reach
    /// existing players on their next load.
    /// </summary>
    public int Key;
    public bool Completed;
    public double StartValue;

    public MissionData() { }
    public MissionData(int key, bool completed, double startValue) { Key = key; Completed = completed; StartValue = startValue; }
}

public sealed class MissionsData { public List<Mission> missionsData = []; }

/// <summary>The mission chain: one mission current at a time, claimed when its progress reaches 1.</summary>
public sealed class MissionsManager : Component, ISaveable
{
    public delegate void MissionCompleted(Mission mission);
    /// <summary>
    /// A plain delegate field, not an event, so subscribe with +=; a bare assignment would drop the
    /// other listeners.
    /// </summary>
    public static MissionCompleted? OnMissionCompleted;

    public static MissionsManager instance { get; private set; } = null!;

    public List<Mission> Missions { get; private set; } = [];
    public Mission? CurrentMission { get; private set; }

    private List<MissionData> _missionData = [];

    [Save(SaveManager.SAVE_PERMANENT)]
    public List<MissionData> MissionData
    {
        get => Missions.Select(m => new MissionData(m.ID, m.Completed, m.StartValue)).ToList();
        set => _missionData = value;
    }

    public double CurrentMissionProgress => CalculateMissionProgress();

    protected override void Awake()
    {
        instance = this;
        WhenDestroyed(() => { if (instance == this) instance = null!; });
    }

    public void OnSaveLoaded()
    {
        // The design data decides which missions exist, and the save only adds state to them.
        // Saved rows with an unknown ID are skipped below, and missions absent from the save start
        // unfinished.
        Missions = DesignData.Load<MissionsData>("MissionsData").missionsData
            .Select(r => new Mission(r.ID, r.MissionType, r.Target, r.Reward)).ToList();
        foreach (var saved in _missionData)
        {
            if (Missions.FirstOrDefault(m => m.ID == saved.Key) is not { } mission) continue;
            if (saved.Completed) mission.Complete();
            else mission.StartValue = saved.StartValue;
        }
        // Doesn't call SetNewMission, because that would take a new baseline and wipe the progress
        // made before the game was closed.
        SetCurrentMission();
    }

    /// <summary>
    /// Order follows the ID and not the position in the data. An unfinished mission added with a
    /// low ID therefore becomes current at the next load. The result is null once the chain is
    /// finished.
    /// </summary>
    private void SetCurrentMission() =>
        CurrentMission = Missions.Where(m => !m.Completed).OrderBy(m => m.ID).FirstOrDefault();

    private void SetNewMission()
    {
        SetCurrentMission();
        if (CurrentMission is { } m && Baseline(m.MissionType) is { } start) m.StartValue = start;
    }

    /// <summary>
    /// Null marks kinds measured by an absolute value, such as money in bank or people, where
    /// earlier progress counts. For StartNewCity the baseline is the ID of the city and not a
    /// count.
    /// </summary>
    private static double? Baseline(MissionType type) => type switch
    {
        MissionType.Research => UpgradesManager.instance.LifetimeCommonUpgrades,
        MissionType.PackagesCaught => PlaneManager.instance?.LifetimePackagesCaught ?? 0,
        MissionType.GrowCity => PeopleManager.Instance.LifetimePeoplePromotion,
        MissionType.StartNewCity => CityManager.instance.CurrentCity.ID,
        MissionType.UseBoost => BoostsManager.Instance.LifetimeBoostUsed,
        MissionType.ResearchMoreEpic => UpgradesManager.instance.EpicUpgradesDone,
        MissionType.CarTap => VehiclesManager.Instance.CarTaps,
        MissionType.PeopleTap => PeopleManager.Instance.PeopleTaps,
        MissionType.OpenParcels => ParcelManager.Instance.OpenedParcels,
        MissionType.WatchTVAds => MultipliersManager.Instance.TVAdsWatched,
        MissionType.UseMultipliers => MultipliersManager.Instance.MultipliersUsed,
        _ => null,
    };

    /// <summary>
    /// Gives a fraction of the target that can run past 1, and 0 when no mission is left.
    /// </summary>
    public double CalculateMissionProgress()
    {
        if (CurrentMission is not { } m) return 0;
        // Counters are measured from the start value: with a target of 5, a start of 12 and a
        // counter at 14, progress is (14 - 12) / 5 = 0.4. StartNewCity and Prestige ignore the
        // target: the first jumps from 0 to 1 when the city ID differs from the start, and the
        // second returns the number of prestiges.
        double t = m.Target, s = m.StartValue;
        return m.MissionType switch
        {
            MissionType.CityEarnings => GameManager.instance.CityEarnings / t,
            MissionType.MoneyInBank => GameManager.instance.Money / t,
            MissionType.Research => (UpgradesManager.instance.LifetimeCommonUpgrades - s) / t,
            MissionType.PurchasesPerSec => PeopleManager.Instance.TotalPurchasesPerSec / t,
            MissionType.PackagesCaught => ((PlaneManager.instance?.LifetimePackagesCaught ?? 0) - s) / t,
            MissionType.EarningsPerSec => BoostsManager.Instance.BoostValue * GameManager.instance.MoneyPerSec * BusinessesManager.Instance.CurrentBonusPerRunning / t,
            MissionType.People => PeopleManager.Instance.People / t,
            MissionType.GrowCity => (PeopleManager.Instance.LifetimePeoplePromotion - s) / t,
            MissionType.StartNewCity => Math.Abs(CityManager.instance.CurrentCity.ID - s) >= 0.01 ? 1 : 0,
            MissionType.UseBoost => (BoostsManager.Instance.LifetimeBoostUsed - s) / t,
            MissionType.TransportPerSec => VehiclesManager.Instance.VehiclesCapacity / t,
            MissionType.CompleteTier => TierProgress((int)t),
            MissionType.ResearchMoreEpic => (UpgradesManager.instance.EpicUpgradesDone - s) / t,
            MissionType.LifetimeEarnings => GameManager.instance.LifetimeEarnigns / t,
            MissionType.CarTap => (VehiclesManager.Instance.CarTaps - s) / t,
            MissionType.PeopleTap => (PeopleManager.Instance.PeopleTaps - s) / t,
            MissionType.OpenParcels => (ParcelManager.Instance.OpenedParcels - s) / t,
            MissionType.WatchTVAds => (MultipliersManager.Instance.TVAdsWatched - s) / t,
            MissionType.UseMultipliers => (MultipliersManager.Instance.MultipliersUsed - s) / t,
            MissionType.Prestige => PrestidgeManager.instance.Prestiges,
            _ => throw new ArgumentOutOfRangeException(nameof(m.MissionType), m.MissionType, "Unknown mission type"),
        };
    }

    // A tier without researches counts as complete.
    private static double TierProgress(int tier)
    {
        int count = UpgradesManager.instance.UpgradesCountByTier(tier);
        // The cast keeps the division fractional, so 3 of 4 researches give 0.75. The check for 0
        // comes first because dividing zero by zero would give NaN, which never counts as
        // complete.
        return count == 0 ? 1 : UpgradesManager.instance.UpgradesDoneCountByTier(tier) / (double)count;
    }

    public string MissionDescription(Mission mission)
    {
        // Both texts are made up front: s serves amounts and rates, w serves things counted in
        // whole numbers.
        string s = NumbersTools.FormatShort(mission.Target);
        string w = NumbersTools.FormatedShortTextWithoutDecimals(mission.Target);
        string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
        return mission.MissionType switch
        {
            MissionType.CityEarnings => F("Earn {0}{1}", s, SpriteFont.MONEY),
            MissionType.MoneyInBank => F("Money in bank: {0}{1}", s, SpriteFont.MONEY),
            MissionType.Research => F("Research {0}{1} things", w, SpriteFont.RESEARCH),
            MissionType.PurchasesPerSec => F("{0}{1} purchases per sec", s, SpriteFont.PURCHASE),
            MissionType.PackagesCaught => F("Catch {0} plane packages", w),
            MissionType.EarningsPerSec => F("Earn more than {0} {1}/sec", s, SpriteFont.MONEY),
            MissionType.People => F("{0}{1} lives in your city", w, SpriteFont.PEOPLE),
            MissionType.GrowCity => F("Grow city by {0}{1}", w, SpriteFont.PEOPLE),
            MissionType.StartNewCity => F("Start a new city"),
            MissionType.UseBoost => F("Use boost"),
            MissionType.TransportPerSec => F("Increase cars capacity to {0}{1}", s, SpriteFont.BOX),
            MissionType.CompleteTier => F("Complete all Tier {0} {1} researches!", w, SpriteFont.RESEARCH),
            MissionType.ResearchMoreEpic => F("Research {0}{1} more EPIC things", w, SpriteFont.RESEARCH),
            MissionType.LifetimeEarnings => F("Lifetime earnings exceed {0}{1}", s, SpriteFont.MONEY),
            MissionType.CarTap => F("Tap {0} cars", w),
            MissionType.PeopleTap => F("Tap {0} people.", w),
            MissionType.OpenParcels => F("Open {0} parcels.", w),
            MissionType.WatchTVAds => F("Watch {0} TV Ads", w),
            MissionType.UseMultipliers => F("Use {0} multipliers", w),
            MissionType.Prestige => F("Prestige once"),
            _ => throw new NotImplementedException($"Mission type {mission.MissionType}"),
        };
    }

    public void CompleteMission()
    {
        // Can be called at any time, as it does nothing until the progress reaches 1 or when the
        // chain is finished.
        if (CalculateMissionProgress() < 1 || CurrentMission is not { } mission) return;
        // Paid before the next baseline is taken, so whatever the reward adds to a counter is not
        // credited to the next mission.
        mission.Reward.GiveReward(true, false);
        mission.Complete();
        // Listeners run before the chain advances, so CurrentMission is still the finished mission
        // while they do.
        OnMissionCompleted?.Invoke(mission);
        SetNewMission();
    }
}
