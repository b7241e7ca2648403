using Pelora.Foundation;

namespace Pelora.Economy;

public enum ParcelType { Empty = 0, Common = 1, Rare = 2, Epic = 3 }
public enum ParcelStatus { Locked = 0, Unlocking = 1, Unlocked = 2 }

/// <summary>One parcel slot: a timed loot box that unlocks on its own clock, one at a time.</summary>
public sealed class Parcel
{
    public ParcelType ParcelType;
    public DateTime StartUnlockingTime;
    private ParcelStatus _status;
    public int Reduces;

    /// <summary>The status, brought up to date with the clock first.</summary>
    public ParcelStatus ParcelStatus
    {
        get
        {
            SetParcelStatus();
            return _status;
        }
        set => _status = value;
    }

    private static DateTime Now => JEVTime.Instance.UTCNow;

    public TimeSpan UnlockTime => ParcelType switch
    {
        ParcelType.Empty => TimeSpan.Zero,
        ParcelType.Common => TimeSpan.FromHours(2 * Factor),
        ParcelType.Rare => TimeSpan.FromHours(4 * Factor),
        ParcelType.Epic => TimeSpan.FromHours(8 * Factor),
        _ => throw new ArgumentOutOfRangeException(nameof(ParcelType)),
    };

    private static double Factor => UpgradesManager.instance?.E_ParcelsUnlockTimeDecreased.Value ?? 1;

    public DateTime EndTime => StartUnlockingTime + UnlockTime;
    public TimeSpan EndTimeSpan => StartUnlockingTime + UnlockTime - Now;

    public TimeSpan ReduceTime => ParcelType switch
    {
        ParcelType.Common => TimeSpan.FromMinutes(30),
        ParcelType.Rare => TimeSpan.FromMinutes(45),
        ParcelType.Epic or ParcelType.Empty => TimeSpan.FromMinutes(60),
        _ => throw new ArgumentOutOfRangeException(nameof(ParcelType)),
    };

    public bool IsUnlocked => _status == ParcelStatus.Unlocked || (_status == ParcelStatus.Unlocking && StartUnlockingTime + UnlockTime <= Now);
    public bool IsUnlocking => _status == ParcelStatus.Unlocking && !IsUnlocked;

    public int InstantBuyPrice => BuyPrice(IsUnlocking ? EndTimeSpan : UnlockTime);

    public static int BuyPrice(TimeSpan span) => (int)MathF.Ceiling((float)(span.TotalHours * 30.0));

    private void SetParcelStatus()
    {
        if (IsUnlocked) _status = ParcelStatus.Unlocked;
        else if (_status != ParcelStatus.Unlocking) _status = ParcelStatus.Locked;
    }

    public void SetParcel(ParcelType type)
    {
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

    public void ReduceUnlockingTime()
    {
        Reduces++;
        StartUnlockingTime -= ReduceTime;
    }
}

/// <summary>The names of the parcel kinds, from the terms table.</summary>
public static class ParcelExtensions
{
    public static string ToFriendlyString(this ParcelType parcelType) => parcelType switch
    {
        ParcelType.Empty => UI.Terms.Get("Parcels/Empty"),
        ParcelType.Common => UI.Terms.Get("Parcels/Common"),
        ParcelType.Rare => UI.Terms.Get("Parcels/Rare"),
        ParcelType.Epic => UI.Terms.Get("Parcels/Epic"),
        _ => throw new ArgumentOutOfRangeException(nameof(parcelType)),
    };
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

/// <summary>The four parcel slots.</summary>
public sealed class ParcelManager : Component, ISaveable
{
    public static ParcelManager? Instance { get; private set; }

    public const int Slots = 4;

    public List<Parcel> Parcels { get; } = [];
    private List<ParcelSave> _parcelSave = [];

    [Save(SaveManager.SAVE_PERMANENT)] public int OpenedParcels { get; set; }

    [Save(SaveManager.SAVE_PERMANENT)]
    public List<ParcelSave> ParcelSave
    {
        get => Parcels.Select(p => new ParcelSave(p.ParcelType, p.StartUnlockingTime, p.ParcelStatus, p.Reduces)).ToList();
        set => _parcelSave = value;
    }

    public bool HasEmptySlot => Parcels.Any(p => p.ParcelType == ParcelType.Empty);

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
    }

    public void OnSaveLoaded()
    {
        Parcels.Clear();
        foreach (var s in _parcelSave)
            Parcels.Add(new Parcel { ParcelType = s.ParcelType, StartUnlockingTime = s.StartUnlockingTime, ParcelStatus = s.ParcelStatus, Reduces = s.Reduces });
        while (Parcels.Count < Slots) Parcels.Add(new Parcel { ParcelType = ParcelType.Empty, ParcelStatus = ParcelStatus.Locked });
    }

    public bool CanStartUnlocking() => !Parcels.Any(p => p.IsUnlocking);

    /// <summary>Pays gold to unlock at once; opening is the next tap.</summary>
    public bool InstantOpenParcel(Parcel parcel)
    {
        int price = parcel.InstantBuyPrice;
        if (GoldManager.instance.Gold < price) return false;
        GoldManager.instance.SubstractGold(price, AnalyticsItemTypes.BuyParcel, parcel.ParcelType.ToString());
        parcel.ParcelStatus = ParcelStatus.Unlocked;
        return true;
    }

    public string ImageByParcel(Parcel parcel)
    {
        if (parcel.ParcelType == ParcelType.Empty) return UI.Sprites.Clock;
        return (parcel.ParcelType, parcel.ParcelStatus) switch
        {
            (ParcelType.Common, ParcelStatus.Locked) => UI.Sprites.ParcelLockedCommon,
            (ParcelType.Common, ParcelStatus.Unlocking) => UI.Sprites.ParcelUnlockingCommon,
            (ParcelType.Common, ParcelStatus.Unlocked) => UI.Sprites.ParcelUnlockedCommon,
            (ParcelType.Rare, ParcelStatus.Locked) => UI.Sprites.ParcelLockedRare,
            (ParcelType.Rare, ParcelStatus.Unlocking) => UI.Sprites.ParcelUnlockingRare,
            (ParcelType.Rare, ParcelStatus.Unlocked) => UI.Sprites.ParcelUnlockedRare,
            (ParcelType.Epic, ParcelStatus.Locked) => UI.Sprites.ParcelLockedEpic,
            (ParcelType.Epic, ParcelStatus.Unlocking) => UI.Sprites.ParcelUnlockingEpic,
            (ParcelType.Epic, ParcelStatus.Unlocked) => UI.Sprites.ParcelUnlockedEpic,
            _ => throw new ArgumentOutOfRangeException(nameof(parcel)),
        };
    }

    /// <summary>Pays a ready parcel's contents, with a message for each, and empties the slot.</summary>
    public void OpenParcel(Parcel parcel)
    {
        if (!parcel.IsUnlocked) return;
        var reward = ParcelReward.RewardByType(parcel.ParcelType);
        var sound = SfxManager.Instance.UINotificationPanelInAnimation;
        var messages = new List<UI.MessageObject>();
        if (reward.Money > 0)
        {
            GameManager.instance.AddMoney(reward.Money);
            messages.Add(new UI.MessageObject(NumbersTools.MoneyShort(reward.Money), UI.Sprites.Money, sound));
        }
        if (reward.Gold > 0)
        {
            GoldManager.instance.GiveGold(reward.Gold, AnalyticsItemTypes.ParcelReward, parcel.ParcelType.ToString());
            messages.Add(new UI.MessageObject(UI.Kit.Fill("{0}{1}", SpriteFont.GOLD, reward.Gold), UI.Sprites.Gold, sound));
        }
        var upgrades = UpgradesManager.instance;
        for (int i = 0; i < reward.Research; i++)
        {
            var open = upgrades.EpicUpgrades.Where(u => u.Level < u.MaxLevel).ToList();
            if (open.Count == 0)
            {
                messages.Add(new UI.MessageObject("All " + SpriteFont.RESEARCH_EPIC + " DONE!"));
                continue;
            }
            var u = open[Random.Range(0, open.Count)];
            upgrades.UpgradeEpic(u);
            messages.Add(new UI.MessageObject(u.Description, upgrades.IconByUpgrade(u.ID, true), sound));
        }
        foreach (var id in reward.BoostsIDs)
        {
            if (MultipliersManager.Instance.MultiplierBoosts.All(m => m.ID != id)) continue;
            var item = MultipliersManager.Instance.AddMultipliersToOwned(id, 1);
            messages.Add(new UI.MessageObject(UI.Kit.Fill("{0} profit boost for {1}", item.MultiplierStringWhite, TimeTools.FormatLong(item.Duration)), item.MultiplierSprite, sound));
        }
        parcel.ParcelType = ParcelType.Empty;
        UI.MessageUI.Instance?.ShowMessages(messages);
        OpenedParcels++;
    }

    /// <summary>A parcel into the first empty slot; nothing when all slots are full.</summary>
    public void GiveParcel()
    {
        var slot = Parcels.FirstOrDefault(p => p.ParcelType == ParcelType.Empty);
        if (slot is null) return;
        float r = Random.Range(0f, 11f);
        slot.SetParcel(r < 7 ? ParcelType.Common : r < 10 ? ParcelType.Rare : ParcelType.Epic);
        Engine.Current.Log.Info("Give Parcel");
        GiveParcelBadge?.Invoke();
    }

    /// <summary>Raises the badge of the HUD's parcels button; the interface sets it.</summary>
    public static Action? GiveParcelBadge { get; set; }
}

/// <summary>What a parcel holds, drawn when it opens.</summary>
public sealed class ParcelReward
{
    public int Gold;
    public double Money;
    public int Research;
    public List<int> BoostsIDs = [];

    private static readonly (int Id, float Weight)[] RareBoosts = [(0, 0.5f), (6, 0.3f), (8, 0.2f)];
    private static readonly (int Id, float Weight)[] EpicBoosts = [(6, 0.3f), (7, 0.3f), (8, 0.2f), (9, 0.2f)];

    public static ParcelReward RewardByType(ParcelType type)
    {
        double income = GameManager.instance.MoneyPerSec * BoostsManager.Instance.BoostValue;
        return type switch
        {
            ParcelType.Empty => new ParcelReward(),
            ParcelType.Common => new ParcelReward { Money = income * 60 * Random.Range(10, 15), Research = 1 },
            ParcelType.Rare => new ParcelReward { Money = income * 60 * Random.Range(25, 35), Gold = Random.Range(15, 20), Research = Random.Value < 0.9f ? 2 : 3, BoostsIDs = [DrawBoost(RareBoosts)] },
            ParcelType.Epic => new ParcelReward { Money = income * 60 * Random.Range(55, 65), Gold = Random.Range(25, 30), Research = Random.Value < 0.9f ? 3 : 4, BoostsIDs = [DrawBoost(EpicBoosts), DrawBoost(EpicBoosts)] },
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
    }

    public static int DrawBoost((int Id, float Weight)[] map)
    {
        float value = Random.Value, sum = 0;
        foreach (var (id, weight) in map)
        {
            sum += weight;
            if (value <= sum) return id;
        }
        return 0;
    }

    public static string ContainsAtLeast(ParcelType type) => type switch
    {
        ParcelType.Empty => "",
        ParcelType.Common => UI.Kit.Fill("{0}{1}", SpriteFont.RESEARCH_EPIC, 1),
        ParcelType.Rare => UI.Kit.Fill("{0}{1}  ,  {2}{3}  ,  {4}{5}", SpriteFont.GOLD, 15, SpriteFont.RESEARCH_EPIC, 2, SpriteFont.MULTIPLIER_BLUE, 1),
        ParcelType.Epic => UI.Kit.Fill("{0}{1}  ,  {2}{3}  ,  {4}{5}", SpriteFont.GOLD, 25, SpriteFont.RESEARCH_EPIC, 3, SpriteFont.MULTIPLIER_BLUE, 2),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };
}

/// <summary>The planes over the city, and the packages caught from them.</summary>
public sealed class PlaneManager : Component, ISaveable
{
    public static PlaneManager? Instance { get; private set; }

    [Save(SaveManager.SAVE_PERMANENT)] public int LifetimePackagesCaught { get; set; }

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
    }

    public void OnSaveLoaded() { }
}
