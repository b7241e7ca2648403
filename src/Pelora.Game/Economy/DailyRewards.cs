/*
 * Pays out a ladder of rewards, one rung at a time. GiveReward takes the rung at index
 * RewardsCollected, lets it grant its gift and show a message, then advances the count, restarts
 * the 24-hour wait and calls the listeners. A rung's Type decides what its Amount and Key mean.
 * Boost and epic rungs look their item up in MultipliersManager and UpgradesManager, so those must
 * be loaded before a rung is given or drawn.
 */
using System.Globalization;
using Pelora.Foundation;
using Pelora.Services;
using Pelora.UI;

namespace Pelora.Economy;

public enum GiftType { Gold = 0, Boost = 1, RandomEpic = 2, CustomEpic = 3 }
/// <summary>
/// Afterward covers the later rungs and also the next one while its wait is still running.
/// </summary>
public enum RewardStatus { Collected = 0, Available = 1, Afterward = 2 }

/// <summary>One rung of the daily ladder.</summary>
public sealed class DailyReward
{
    public GiftType Type;
    public bool Special;
    /// <summary>
    /// Gold for a Gold rung, items for a Boost rung, and the number of upgrades for both epic
    /// types.
    /// </summary>
    public int Amount;
    /// <summary>
    /// A catalogue ID for Boost and an epic research ID for CustomEpic; the other two types do not
    /// read it.
    /// </summary>
    public int Key;

    public DailyReward() { }
    public DailyReward(GiftType type, bool special, int amount, int key)
    {
        Type = type;
        Special = special;
        Amount = amount;
        Key = key;
    }

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    // A key the tables no longer hold grants nothing rather than stopping the ladder.
    private MultiplierBoost? Item => MultipliersManager.Instance.MultiplierBoosts.FirstOrDefault(m => m.ID == Key);
    private Upgrade? Epic => UpgradesManager.instance.EpicUpgrades.FirstOrDefault(u => u.ID == Key);

    /// <summary>
    /// Grants first and then shows the message. Without a MessageUI the gift is still given, only
    /// silently.
    /// </summary>
    public void Give()
    {
        var sfx = SfxManager.Instance.UINotificationPanelInAnimation;
        var upgrades = UpgradesManager.instance;
        switch (Type)
        {
            case GiftType.Gold:
                GoldManager.instance.GiveGold(Amount, AnalyticsItemTypes.ParcelReward, "gift");
                MessageUI.Instance?.ShowMessage(new MessageObject(F("{0}{1}", SpriteFont.GOLD, Amount), Sprites.Gold, sfx));
                break;
            case GiftType.Boost:
                {
                    // A missing item ends the case without a gift or message, but GiveReward still
                    // counts the rung, so the ladder moves on.
                    if (Item is not { } item) break;
                    MultipliersManager.Instance.AddMultipliersToOwned(Key, Amount);
                    // The count is shown only above one; a single item shows just its boost and
                    // time.
                    string count = Amount > 1 ? F("{0}{1}\n\n", Amount, SpriteFont.MULTIPLY) : "";
                    MessageUI.Instance?.ShowMessage(new MessageObject(count + F("{0} profit boost for {1}", item.MultiplierStringWhite, TimeTools.FormatLong(item.Duration)), item.MultiplierSprite, sfx));
                    break;
                }
            case GiftType.RandomEpic:
                {
                    // Gathers one message per draw and shows them in a single call: an Amount of 3
                    // makes three draws.
                    var messages = new List<MessageObject>();
                    for (int i = 0; i < Amount; i++) messages.Add(ParcelManager.GrantRandomEpic());
                    MessageUI.Instance?.ShowMessages(messages);
                    break;
                }
            case GiftType.CustomEpic:
                {
                    if (Epic is not { } epic) break;
                    // UpgradeEpic is called once for each unit of Amount, all on the same
                    // research.
                    for (int i = 0; i < Amount; i++) upgrades.UpgradeEpic(epic);
                    MessageUI.Instance?.ShowMessage(new MessageObject(F("+{0} Epic Research\n{1}", Amount, epic.Name), upgrades.IconByUpgrade(epic.ID, true), sfx));
                    break;
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(Type), Type, "Unknown gift type");
        }
    }

    /// <summary>
    /// Also works for a Boost whose key is gone, which gets the general boost sprite.
    /// </summary>
    public string Icon() => Type switch
    {
        GiftType.Gold => Sprites.Gold,
        GiftType.Boost => Item?.MultiplierSprite ?? Sprites.Boost,
        GiftType.RandomEpic or GiftType.CustomEpic => Sprites.EpicResearch,
        _ => throw new ArgumentOutOfRangeException(nameof(Type), Type, "Unknown gift type"),
    };

    /// <summary>
    /// For a Boost the time is that of one item, not the total: three items of 30 minutes show the
    /// count 3 and 30 minutes. If the key is gone the time is left out.
    /// </summary>
    public string ShortString() => Type switch
    {
        GiftType.Gold => F("{0}{1}", SpriteFont.GOLD, Amount),
        GiftType.Boost => (Amount > 1 ? F("{0} {1} ", Amount, SpriteFont.MULTIPLY_BLACK) : "") + (Item is { } item ? TimeTools.FormatShort(item.Duration, true) : ""),
        GiftType.RandomEpic or GiftType.CustomEpic => F("{0}{1}", SpriteFont.RESEARCH_EPIC, Amount),
        _ => throw new ArgumentOutOfRangeException(nameof(Type), Type, "Unknown gift type"),
    };
}

public sealed class DailyRewardsData { public List<DailyReward> DailyRewards = []; }

/// <summary>The daily ladder: one rung a visit, each 24 hours after the last was collected; it never resets.</summary>
public sealed class DailyRewardManager : Component, ISaveable
{
    public static DailyRewardManager Instance { get; private set; } = null!;

    /// <summary>Called after each collection: the HUD button and the calendar cells refresh.</summary>
    public static readonly List<Action> OnRewardCollected = [];

    public const double HoursBetweenRewards = 24;

    /// <summary>
    /// Also the index of the next rung: at 2, the rungs 0 and 1 are collected and rung 2 is next.
    /// When it equals the number of rungs the ladder is finished.
    /// </summary>
    [Save(SaveManager.SAVE_PERMANENT)] public int RewardsCollected { get; set; }
    /// <summary>
    /// The minimum date lies far more than 24 hours back, so a new player's first reward is ready
    /// at once.
    /// </summary>
    [Save(SaveManager.SAVE_PERMANENT)] public DateTime LastRewardCollectedTime { get; set; } = DateTime.MinValue;

    public List<DailyReward> DailyRewards => Data.Instance.DailyRewards.DailyRewards;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
    }

    public void OnSaveLoaded() { }

    /// <summary>
    /// Counted from the actual collection, so collecting late moves the next reward back as well.
    /// Collected at 18:00, it shows 6 hours at 12:00 the next day; zero or less means due.
    /// </summary>
    public TimeSpan TimeToNextReward => LastRewardCollectedTime + TimeSpan.FromHours(HoursBetweenRewards) - JEVTime.Instance.UTCNow;

    /// <summary>
    /// The count test ends the ladder and also keeps the index in GiveReward within the list.
    /// </summary>
    public bool IsRewardReady => TimeToNextReward <= TimeSpan.Zero && RewardsCollected < DailyRewards.Count;

    public RewardStatus StatusByReward(DailyReward reward)
    {
        // Compares by reference, so pass an object taken from DailyRewards. One that is not in the
        // list gives -1, which reads as Collected.
        int i = DailyRewards.IndexOf(reward);
        if (i < RewardsCollected) return RewardStatus.Collected;
        if (i == RewardsCollected) return IsRewardReady ? RewardStatus.Available : RewardStatus.Afterward;
        return RewardStatus.Afterward;
    }

    /// <summary>
    /// Counts from 0; a day outside the ladder throws.
    /// </summary>
    public DailyReward RewardByDay(int day) => DailyRewards[day];

    public void GiveReward()
    {
        if (!IsRewardReady) return;
        // Given before the count moves, so a rung that throws stays uncollected.
        DailyRewards[RewardsCollected].Give();
        RewardsCollected++;
        // Count and time are both set before the listeners run, so they refresh from the new
        // state.
        LastRewardCollectedTime = JEVTime.Instance.UTCNow;
        Engine!.Log.Info("On Reward Collected Fire");
        // Runs over a copy, so a listener may add or remove entries during the call.
        foreach (var listener in OnRewardCollected.ToList()) listener();
        if (!GameManager.instance.Rated && RemoteData.ShowRatePanel)
            NotificationsManager.Instance?.ShowNotification(NotificationType.RateUs, null, true);
    }
}
