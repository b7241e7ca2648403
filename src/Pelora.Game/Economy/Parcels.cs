/*
 * Runs a small set of reward slots that fill at random, open after a wait and pay out when opened.
 * GiveParcel puts a drawn rarity into the first empty slot, StartUnlocking stamps the clock, and
 * OpenParcel pays once the wait is over or InstantOpenParcel has taken gold for it. No timer runs
 * here: a Parcel compares the clock with its start time when its state is asked for, so a wait
 * also passes while the game is closed. ParcelManager keeps the live slots and exchanges them with
 * the save as ParcelSave records, which turn into live slots only in OnSaveLoaded.
 */
using System.Globalization;
using Pelora.Foundation;
using Pelora.UI;

namespace Pelora.Economy;

public enum ParcelType { Empty = 0, Common = 1, Rare = 2, Epic = 3 }
public enum ParcelStatus { Locked = 0, Unlocking = 1, Unlocked = 2 }

public static class ParcelExtensions
{
    public static string ToFriendlyString(this ParcelType parcelType) => parcelType switch
    {
        ParcelType.Empty => Terms.Get("Parcels/Empty"),
        ParcelType.Common => Terms.Get("Parcels/Common"),
        ParcelType.Rare => Terms.Get("Parcels/Rare"),
        ParcelType.Epic => Terms.Get("Parcels/Epic"),
        _ => throw new ArgumentOutOfRangeException(nameof(parcelType), parcelType, null),
    };
}

/// <summary>One parcel slot: what it holds and how far its lock has come.</summary>
public sealed class Parcel
{
    public ParcelType ParcelType;
    public int Reduces;
    public DateTime StartUnlockingTime = DateTime.MinValue;
    /// <summary>
    /// May lag behind the clock: a wait that has run out stays Unlocking here until SetParcelStatus
    /// runs. IsUnlocked and IsUnlocking allow for that without writing it.
    /// </summary>
    private ParcelStatus _status;

    public Parcel() { }

    public Parcel(ParcelType type, DateTime startUnlockingTime, ParcelStatus status, int reduces)
    {
        ParcelType = type;
        StartUnlockingTime = startUnlockingTime;
        _status = status;
        Reduces = reduces;
    }

    public ParcelStatus ParcelStatus
    {
        get
        {
            SetParcelStatus();
            return _status;
        }
    }

    /// <summary>The stored status without a refresh, for saving the status as it was set.</summary>
    internal ParcelStatus StoredStatus => _status;

    private static DateTime Now => JEVTime.Instance.UTCNow;

    /// <summary>
    /// Worked out afresh on each read, so a change of the upgrade's value also moves the EndTime of
    /// a lock that is already running.
    /// </summary>
    public TimeSpan UnlockTime => ParcelType switch
    {
        ParcelType.Empty => TimeSpan.Zero,
        ParcelType.Common => Hours(2),
        ParcelType.Rare => Hours(4),
        ParcelType.Epic => Hours(8),
        _ => throw new ArgumentOutOfRangeException(nameof(ParcelType), ParcelType, null),
    };

    /// <summary>
    /// The upgrade's value is a factor on the hours: at 0.5 a rare parcel's 4 hours become 2.
    /// </summary>
    private static TimeSpan Hours(double h) => TimeSpan.FromHours(h * UpgradesManager.instance.E_ParcelsUnlockTimeDecreased.Value);

    public DateTime EndTime => StartUnlockingTime + UnlockTime;
    /// <summary>
    /// Turns negative once the end has passed; InstantBuyPrice uses it only while IsUnlocking
    /// holds, when it is still above zero.
    /// </summary>
    public TimeSpan EndTimeSpan => StartUnlockingTime + UnlockTime - Now;

    /// <summary>
    /// Fixed minutes, not scaled by the upgrade that shortens UnlockTime, so a cut weighs more as
    /// that factor falls.
    /// </summary>
    public TimeSpan ReduceTime => ParcelType switch
    {
        ParcelType.Common => TimeSpan.FromMinutes(30),
        ParcelType.Rare => TimeSpan.FromMinutes(45),
        ParcelType.Epic or ParcelType.Empty => TimeSpan.FromMinutes(60),
        _ => throw new ArgumentOutOfRangeException(nameof(ParcelType), ParcelType, null),
    };

    /// <summary>
    /// A stored Unlocked wins whatever the times say, which is what lets a bought parcel open
    /// early; otherwise a running lock counts as open from the exact moment of its end.
    /// </summary>
    public bool IsUnlocked => _status == ParcelStatus.Unlocked || (_status == ParcelStatus.Unlocking && StartUnlockingTime + UnlockTime <= Now);
    public bool IsUnlocking => _status == ParcelStatus.Unlocking && !IsUnlocked;

    /// <summary>
    /// A running lock is priced by the time left, any other state by the full UnlockTime.
    /// </summary>
    public int InstantBuyPrice => BuyPrice(IsUnlocking ? EndTimeSpan : UnlockTime);

    /// <summary>
    /// 30 gold an hour, rounded up: 2 hours cost 60, and 1 hour 1 minute gives 30.5 and so costs
    /// 31. The cast to float before the ceiling drops tiny double errors, so a hair over 60 does
    /// not become 61.
    /// </summary>
    public static int BuyPrice(TimeSpan span) => (int)Math.Ceiling((float)(span.TotalHours * 30.0));

    public bool CanReduce
    {
        get
        {
            SetParcelStatus();
            return _status == ParcelStatus.Unlocking;
        }
    }

    public void SetParcelStatus()
    {
        // Makes the step from Unlocking to Unlocked permanent. A lock still running is left alone,
        // and what remains falls back to Locked.
        if (IsUnlocked) _status = ParcelStatus.Unlocked;
        else if (_status != ParcelStatus.Unlocking) _status = ParcelStatus.Locked;
    }

    public void SetParcel(ParcelType type)
    {
        // The status has to be reset with the type, because an opened slot keeps Unlocked and the
        // new parcel would otherwise open at once. Reduces keeps its old count until
        // StartUnlocking clears it.
        ParcelType = type;
        _status = ParcelStatus.Locked;
        StartUnlockingTime = DateTime.MinValue;
    }

    public void StartUnlocking()
    {
        Reduces = 0;
        StartUnlockingTime = Now;
        _status = ParcelStatus.Unlocking;
        HapticFeedback.Trigger(HapticFeedback.FeedbackType.Success);
    }

    /// <summary>One watched video's cut of the time left.</summary>
    public void ReduceUnlockingTime()
    {
        // The start moves back instead of the duration shrinking, so EndTime, price and status all
        // follow. With a factor of 1, a common parcel started at 12:00 ends at 14:00; one cut
        // makes that 11:30 and 13:30. The lock must have been started, as subtracting from
        // DateTime.MinValue throws; CanReduce tells when it is running.
        Reduces++;
        StartUnlockingTime -= ReduceTime;
    }

    internal void SetUnlocked() => _status = ParcelStatus.Unlocked;
}

/// <summary>The saved form of one parcel slot.</summary>
public sealed class ParcelSave
{
    public ParcelType ParcelType;
    public DateTime StartUnlockingTime;
    public ParcelStatus ParcelStatus;
    public int Reduces;

    public ParcelSave() { }
    public ParcelSave(ParcelType parcelType, DateTime startUnlockingTime, ParcelStatus parcelStatus, int reduces)
    {
        ParcelType = parcelType;
        StartUnlockingTime = startUnlockingTime;
        ParcelStatus = parcelStatus;
        Reduces = reduces;
    }
}

/// <summary>What a parcel holds, drawn when it opens.</summary>
public sealed class ParcelReward
{
    public int Gold;
    public double Money;
    public int Research;
    public List<int> BoostsIDs = [];

    /// <summary>
    /// Pairs of boost ID and weight. The weights of each table add up to 1, which DrawBoost relies
    /// on to share out the whole range of its draw.
    /// </summary>
    public static readonly IReadOnlyList<KeyValuePair<int, float>> RareBoosts = [new(0, 0.5f), new(6, 0.3f), new(8, 0.2f)];
    public static readonly IReadOnlyList<KeyValuePair<int, float>> EpicBoosts = [new(6, 0.3f), new(7, 0.3f), new(8, 0.2f), new(9, 0.2f)];

    /// <summary>
    /// Income per second with the current boost, so Income * 60 is one minute's worth and the
    /// ranges in RewardByType count minutes.
    /// </summary>
    private static double Income => GameManager.instance.MoneyPerSec * BoostsManager.Instance.BoostValue;

    public static ParcelReward RewardByType(ParcelType type)
    {
        switch (type)
        {
            case ParcelType.Common:
                return new ParcelReward { Money = Income * 60 * Random.Range(10, 15), Research = 1 };
            case ParcelType.Rare:
                return new ParcelReward
                {
                    Money = Income * 60 * Random.Range(25, 35),
                    Gold = Random.Range(15, 20),
                    Research = Random.Value < 0.9f ? 2 : 3,
                    BoostsIDs = [DrawBoost(RareBoosts)],
                };
            case ParcelType.Epic:
                // The two boosts are drawn independently, so the same ID can come up twice.
                return new ParcelReward
                {
                    Money = Income * 60 * Random.Range(55, 65),
                    Gold = Random.Range(25, 30),
                    Research = Random.Value < 0.9f ? 3 : 4,
                    BoostsIDs = [DrawBoost(EpicBoosts), DrawBoost(EpicBoosts)],
                };
            case ParcelType.Empty:
                return new ParcelReward();
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }
    }

    /// <summary>
    /// Walks the running sum of the weights until it reaches the draw. With RareBoosts a draw of
    /// 0.6 passes over ID 0 (sum 0.5) and stops at ID 6 (sum 0.8).
    /// </summary>
    public static int DrawBoost(IReadOnlyList<KeyValuePair<int, float>> map)
    {
        float value = Random.Value, sum = 0;
        foreach (var (id, weight) in map)
        {
            sum += weight;
            if (value <= sum) return id;
        }
        // Reached when no running sum gets up to the draw, as with an empty table.
        return 0;
    }

    /// <summary>The least a parcel of that type holds; the epic gold is the least of its draw.</summary>
    public static string ContainsAtLeast(ParcelType type) => type switch
    {
        ParcelType.Empty => "",
        ParcelType.Common => string.Format(CultureInfo.InvariantCulture, "{0}{1}", SpriteFont.RESEARCH_EPIC, 1),
        ParcelType.Rare => AtLeast(15, 2, 1),
        ParcelType.Epic => AtLeast(25, 3, 2),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>
    /// The amounts passed in are literals that repeat the lower bounds in RewardByType: a rare
    /// parcel's 15 gold, 2 research and one boost. Change the two together, or the text promises
    /// something else than the parcel pays.
    /// </summary>
    private static string AtLeast(int gold, int research, int items) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}  ,  {2}{3}  ,  {4}{5}", SpriteFont.GOLD, gold, SpriteFont.RESEARCH_EPIC, research, SpriteFont.MULTIPLIER_BLUE, items);
}

/// <summary>The parcel slots: parcels drop in, unlock one at a time and open into money, gold, epic research and multipliers.</summary>
public sealed class ParcelManager : Component, ISaveable
{
    public static ParcelManager Instance { get; private set; } = null!;

    public const int Slots = 4;

    /// <summary>The text shown for an epic research level when every epic research is at its maximum.</summary>
    public static readonly string AllEpicDone = "All " + SpriteFont.RESEARCH_EPIC + " DONE!";

    public List<Parcel> Parcels { get; set; } = [];
    /// <summary>
    /// Holds the loaded records between the save's setter and OnSaveLoaded; later changes to the
    /// slots do not reach it.
    /// </summary>
    private List<ParcelSave> _parcelSave = [];

    [Save(SaveManager.SAVE_PERMANENT)] public int OpenedParcels { get; set; }

    [Save(SaveManager.SAVE_PERMANENT)]
    public List<ParcelSave> ParcelSave
    {
        get => Parcels.Select(p =>
        {
            // Refreshing first lets a wait that has just run out be saved as Unlocked;
            // StoredStatus then reads that result without a second look at the clock.
            p.SetParcelStatus();
            return new ParcelSave(p.ParcelType, p.StartUnlockingTime, p.StoredStatus, p.Reduces);
        }).ToList();
        // Reading and writing use different lists: what is set here shows up in the getter only
        // after OnSaveLoaded has rebuilt Parcels.
        set => _parcelSave = value;
    }

    public bool HasEmptySlot => Parcels.Any(p => p.ParcelType == ParcelType.Empty);

    protected override void Awake()
    {
        Instance = this;
        // The check keeps a late destroy of an older instance from clearing a newer one.
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
    }

    public void OnSaveLoaded()
    {
        // Rebuilds the slots in saved order, then tops them up with empty ones. A new game gets
        // four, a save with three gets one more, and a longer list is kept whole.
        Parcels = _parcelSave.Select(s => new Parcel(s.ParcelType, s.StartUnlockingTime, s.ParcelStatus, s.Reduces)).ToList();
        while (Parcels.Count < Slots) Parcels.Add(new Parcel(ParcelType.Empty, DateTime.MinValue, ParcelStatus.Locked, 0));
    }

    public static ParcelType DrawParcel()
    {
        // The bands are 7, 3 and 1 wide out of 11, about 64, 27 and 9 percent; a draw of 8.2 is a
        // rare parcel.
        float r = Random.Range(0f, 11f);
        return r < 7 ? ParcelType.Common : r < 10 ? ParcelType.Rare : ParcelType.Epic;
    }

    /// <summary>A parcel of a random rarity into the first empty slot; lost when every slot is full.</summary>
    public void GiveParcel()
    {
        var slot = Parcels.FirstOrDefault(p => p.ParcelType == ParcelType.Empty);
        if (slot is null) return;
        slot.SetParcel(DrawParcel());
        Engine!.Log.Info("Give Parcel");
        OnParcelGiven?.Invoke();
    }

    /// <summary>A parcel arrived: the HUD's parcels button shows its badge.</summary>
    public static event Action? OnParcelGiven;

    /// <summary>
    /// A lock that has run out no longer blocks the next one, even before its stored status is
    /// refreshed. Parcel.StartUnlocking does not test this itself, so callers must ask first.
    /// </summary>
    public bool CanStartUnlocking() => !Parcels.Any(p => p.IsUnlocking);

    public bool InstantOpenParcel(Parcel parcel)
    {
        // A parcel whose lock is already open costs nothing more, and an empty slot has nothing to buy.
        if (parcel.ParcelType == ParcelType.Empty) return false;
        // True means the parcel may now be opened, not that it was: the reward still takes a call
        // to OpenParcel.
        if (parcel.IsUnlocked) return true;
        // Read before SetUnlocked, since afterwards IsUnlocking is false and the price would be
        // that of the full time.
        int price = parcel.InstantBuyPrice;
        if (GoldManager.instance.Gold < price) return false;
        GoldManager.instance.SubstractGold(price, AnalyticsItemTypes.BuyParcel, parcel.ParcelType.ToString());
        parcel.SetUnlocked();
        return true;
    }

    public void OpenParcel(Parcel parcel)
    {
        // An opened slot still reads as unlocked: a second tap on it must not count another parcel.
        if (parcel.ParcelType == ParcelType.Empty || !parcel.IsUnlocked) return;
        var reward = ParcelReward.RewardByType(parcel.ParcelType);
        var sfx = SfxManager.Instance.UINotificationPanelInAnimation;
        var messages = new List<MessageObject>();
        if (reward.Money > 0)
        {
            GameManager.instance.AddMoney(reward.Money);
            messages.Add(new MessageObject(NumbersTools.MoneyShort(reward.Money), Sprites.Money, sfx));
        }
        if (reward.Gold > 0)
        {
            GoldManager.instance.GiveGold(reward.Gold, AnalyticsItemTypes.ParcelReward, parcel.ParcelType.ToString());
            messages.Add(new MessageObject(string.Format(CultureInfo.InvariantCulture, "{0}{1}", SpriteFont.GOLD, reward.Gold), Sprites.Gold, sfx));
        }
        // Each call looks again at what can still be upgraded, so one level granted here can use
        // up the last choice and the next call then returns the all-done text.
        for (int i = 0; i < reward.Research; i++) messages.Add(GrantRandomEpic());
        foreach (var id in reward.BoostsIDs)
        {
            // A null result adds no message for that boost, and the loop goes on with the next.
            if (MultipliersManager.Instance.AddMultipliersToOwned(id, 1) is not { } item) continue;
            messages.Add(new MessageObject(string.Format(CultureInfo.InvariantCulture, "{0} profit boost for {1}", item.MultiplierStringWhite, TimeTools.FormatLong(item.Duration)), item.MultiplierSprite, sfx));
        }
        // Freed only now because the reward and the gold's analytics label read the type above.
        // Only the type changes; status and start time stay until SetParcel.
        parcel.ParcelType = ParcelType.Empty;
        // The rewards are already granted, so without a MessageUI only the messages are lost.
        MessageUI.Instance?.ShowMessages(messages);
        OpenedParcels++;
        Engine!.Log.Info("OpenedParcels " + OpenedParcels.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>One level of a random epic research not at its maximum, and its message; the all-done text when none is left.</summary>
    public static MessageObject GrantRandomEpic()
    {
        var upgrades = UpgradesManager.instance;
        // Tested first so that the random pick below has at least one upgrade to choose from.
        if (!UpgradeTools.AnyUpgradeable(upgrades.EpicUpgrades)) return new MessageObject(AllEpicDone);
        var upgrade = UpgradeTools.Random(UpgradeTools.UpgradeAble(upgrades.EpicUpgrades));
        upgrades.UpgradeEpic(upgrade);
        return new MessageObject(upgrade.Description, upgrades.IconByUpgrade(upgrade.ID, true), SfxManager.Instance.UINotificationPanelInAnimation);
    }

    public string ImageByParcel(Parcel parcel)
    {
        // Has to come before the switch: an emptied slot still carries a status, and no arm there
        // covers Empty. Reading ParcelStatus below also refreshes the slot.
        if (parcel.ParcelType == ParcelType.Empty) return Sprites.Clock;
        return (parcel.ParcelType, parcel.ParcelStatus) switch
        {
            (ParcelType.Common, ParcelStatus.Locked) => Sprites.ParcelLockedCommon,
            (ParcelType.Common, ParcelStatus.Unlocking) => Sprites.ParcelUnlockingCommon,
            (ParcelType.Common, ParcelStatus.Unlocked) => Sprites.ParcelUnlockedCommon,
            (ParcelType.Rare, ParcelStatus.Locked) => Sprites.ParcelLockedRare,
            (ParcelType.Rare, ParcelStatus.Unlocking) => Sprites.ParcelUnlockingRare,
            (ParcelType.Rare, ParcelStatus.Unlocked) => Sprites.ParcelUnlockedRare,
            (ParcelType.Epic, ParcelStatus.Locked) => Sprites.ParcelLockedEpic,
            (ParcelType.Epic, ParcelStatus.Unlocking) => Sprites.ParcelUnlockingEpic,
            (ParcelType.Epic, ParcelStatus.Unlocked) => Sprites.ParcelUnlockedEpic,
            _ => throw new ArgumentOutOfRangeException(nameof(parcel), parcel.ParcelType, "Unknown parcel type or status"),
        };
    }

    public Host.Graphics.Color ColorByParcel(Parcel parcel) => parcel.ParcelType switch
    {
        ParcelType.Rare => Colors.ParcelRare,
        ParcelType.Epic => Colors.ParcelEpic,
        _ => Colors.ParcelCommon,
    };
}
