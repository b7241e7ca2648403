/*
 * Runs timed profit multipliers and sells boosts for gold. MultipliersManager keeps a catalogue
 * with owned counts, one running entry per factor and a separate TV-ad doubler, and BoostsManager
 * multiplies the factors still running into BoostValue. Using an owned item adds its duration to
 * the entry of its factor; buying one adds it to the owned count and uses it at once. The save
 * setters only park loaded values in private fields, so OnSaveLoaded has to run before they show
 * in the catalogue and the running entries.
 */
using System.Globalization;
using Pelora.Foundation;
using Pelora.UI;

namespace Pelora.Economy;

/// <summary>A multiplier that runs until its end time.</summary>
public sealed class ActiveMultiplier
{
    public int Multiplier;
    /// <summary>
    /// A moment on the JEVTime.UTCNow clock, not a countdown, so time spent away from the game uses
    /// it up too. DateTime.MinValue means it has not run.
    /// </summary>
    public DateTime EndTime;

    public ActiveMultiplier() { }
    public ActiveMultiplier(int multiplier, DateTime endTime) { Multiplier = multiplier; EndTime = endTime; }

    private static DateTime Now => JEVTime.Instance.UTCNow;
    public bool IsActive => EndTime > Now;
    /// <summary>
    /// Goes negative once the end has passed, so test IsActive before treating it as a remaining
    /// time.
    /// </summary>
    public TimeSpan TimeLeft => EndTime - Now;

    /// <summary>
    /// Extends a running multiplier from its end and restarts an expired one from now. At 12:00,
    /// adding 20 minutes to one ending at 12:30 gives 12:50; if it had ended at 11:00, the new end
    /// is 12:20.
    /// </summary>
    public void AddTime(TimeSpan span) => EndTime = (IsActive ? EndTime : Now) + span;
}

/// <summary>One item of the multiplier catalogue.</summary>
public sealed class MultiplierBoost
{
    public int ID;
    public int DisplayOrder;
    public int Multiplier;
    public int Price;
    public bool BuyAble;
    /// <summary>
    /// Player state rather than design data: OnSaveLoaded fills it from the save, and
    /// OwnedMultipliers reads it back when saving.
    /// </summary>
    [Optional] public int AmountOwned;
    [Optional] public bool Boostable = true;
    /// <summary>
    /// The length before research; Duration applies the research factor on each read, so a new
    /// upgrade counts for the next item used.
    /// </summary>
    public double BaseMinutes;

    public MultiplierBoost() { }

    public MultiplierBoost(int id, int displayOrder, int multiplier, int price, bool buyAble, TimeSpan duration)
    {
        ID = id;
        DisplayOrder = displayOrder;
        Multiplier = multiplier;
        Price = price;
        BuyAble = buyAble;
        BaseMinutes = duration.TotalMinutes;
    }

    /// <summary>
    /// The factor is 1 for an item that is not Boostable, or while no UpgradesManager exists. With
    /// 30 base minutes and a research value of 1.5 a boostable item runs 45 minutes.
    /// </summary>
    public TimeSpan Duration => TimeSpan.FromMinutes(BaseMinutes * (Boostable && UpgradesManager.instance is { } u ? u.E_MultipliersTimeIncreased.Value : 1));

    /// <summary>
    /// A factor without a badge of its own, such as 2, gets the blue one. MultiplierSprite maps the
    /// same factors to sprites, so a new colour has to be added in both.
    /// </summary>
    private string Badge => Multiplier switch
    {
        50 => SpriteFont.MULTIPLIER_PINK,
        10 => SpriteFont.MULTIPLIER_YELLOW,
        4 => SpriteFont.MULTIPLIER_RED,
        _ => SpriteFont.MULTIPLIER_BLUE,
    };

    public string MultiplierString => string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", Badge, SpriteFont.MULTIPLY_BLACK, Multiplier);
    public string MultiplierStringWhite => string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}", Badge, SpriteFont.MULTIPLY, Multiplier);

    public string MultiplierSprite => Multiplier switch
    {
        10 => Sprites.MultiplierYellow,
        50 => Sprites.MultiplierPink,
        4 => Sprites.MultiplierRed,
        _ => Sprites.MultiplierBlue,
    };

    public string MultiplierStringWithTime => MultiplierString + " for " + TimeTools.FormatShort(Duration, true);
    /// <summary>
    /// Serves as the analytics label of a purchase. It uses BaseMinutes, so research does not split
    /// one item into several labels: factor 10 with 30 minutes gives "x10 min30".
    /// </summary>
    public string SimpleString => string.Format(CultureInfo.InvariantCulture, "x{0} min{1}", Multiplier, BaseMinutes);
}

public sealed class MultiplierSave
{
    public int Multiplier;
    public DateTime EndTime;

    public MultiplierSave() { }
    public MultiplierSave(int multiplier, DateTime endTime) { Multiplier = multiplier; EndTime = endTime; }
}

public sealed class AdMultiplierSave
{
    /// <summary>
    /// The end time is enough, because the doubler's factor is fixed where TvAdBoost is created.
    /// </summary>
    public DateTime EndTime;

    public AdMultiplierSave() { }
    public AdMultiplierSave(DateTime endTime) => EndTime = endTime;
}

public sealed class MultipliersData { public List<MultiplierBoost> MultiplierBoosts = []; }

/// <summary>The multiplier catalogue, the running multipliers and the TV-ad doubler.</summary>
public sealed class MultipliersManager : Component, ISaveable
{
    public const int MaxAds = 5;
    private static readonly TimeSpan _adTimeBase = TimeSpan.FromHours(2);

    public static MultipliersManager Instance { get; private set; } = null!;

    public List<MultiplierBoost> MultiplierBoosts { get; } = [];
    public ActiveMultiplier TvAdBoost { get; } = new(2, DateTime.MinValue);

    private readonly List<ActiveMultiplier> _activeMultipliers = [];
    /// <summary>
    /// This and the next two fields hold what the save setters received until OnSaveLoaded applies
    /// it.
    /// </summary>
    private List<MultiplierSave> _activeMultiplierSaves = [];
    private List<KeyIntPair> _ownedMultipliers = [];
    private AdMultiplierSave _adBoostSave = new(DateTime.MinValue);

    [Save(SaveManager.SAVE_PERMANENT)]
    public List<KeyIntPair> OwnedMultipliers
    {
        // Built from the live catalogue, so items with none owned are left out; on loading they
        // keep the count of zero that a fresh catalogue gives them.
        get => MultiplierBoosts.Where(m => m.AmountOwned > 0).Select(m => new KeyIntPair(m.ID, m.AmountOwned)).ToList();
        set => _ownedMultipliers = value;
    }

    [Save(SaveManager.SAVE_PERMANENT)]
    public List<MultiplierSave> ActiveMultipliersSave
    {
        // Expired entries are not written, so they last in memory only until the next load.
        get => ActiveMultipliers.Select(m => new MultiplierSave(m.Multiplier, m.EndTime)).ToList();
        set => _activeMultiplierSaves = value;
    }

    [Save(SaveManager.SAVE_PERMANENT)]
    public AdMultiplierSave AdBoostSave
    {
        get => new(TvAdBoost.EndTime);
        set => _adBoostSave = value;
    }

    [Save(SaveManager.SAVE_PERMANENT)] public int MultipliersUsed { get; set; }
    [Save(SaveManager.SAVE_PERMANENT)] public int TVAdsWatched { get; set; }

    /// <summary>Every entry, expired ones too: offline income pays the absence at the multipliers that ran.</summary>
    public IReadOnlyList<ActiveMultiplier> AllMultipliers => _activeMultipliers;
    /// <summary>
    /// Filters into a new list on each call; changing that list does not change the running
    /// entries.
    /// </summary>
    public List<ActiveMultiplier> ActiveMultipliers => _activeMultipliers.Where(m => m.IsActive).ToList();

    public TimeSpan AdTime => _adTimeBase + TimeSpan.FromMinutes(UpgradesManager.instance.E_DoublerTimeIncreased.Value);
    /// <summary>
    /// Remaining doubler time counted in ads, rounded up: 3 hours left at 2 hours an ad is 1.5, so
    /// 2. After expiry the result is zero or below.
    /// </summary>
    public int AdsCount => (int)Math.Ceiling(TvAdBoost.TimeLeft.TotalHours / AdTime.TotalHours);

    protected override void Awake()
    {
        Instance = this;
        // The test keeps the destruction of an older component from clearing the reference to a
        // newer one.
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
    }

    public void OnSaveLoaded()
    {
        // Order matters: the catalogue must be filled before owned counts can be matched to it by
        // ID. Clearing first lets a second load replace the entries instead of doubling them.
        MultiplierBoosts.Clear();
        // Copies each row, so that owned counts are written to this manager's items and not to the
        // loaded table.
        foreach (var m in DesignData.Load<MultipliersData>("MultipliersData").MultiplierBoosts)
            MultiplierBoosts.Add(new MultiplierBoost(m.ID, m.DisplayOrder, m.Multiplier, m.Price, m.BuyAble, TimeSpan.FromMinutes(m.BaseMinutes)) { Boostable = m.Boostable });
        _activeMultipliers.Clear();
        foreach (var s in _activeMultiplierSaves) _activeMultipliers.Add(new ActiveMultiplier(s.Multiplier, s.EndTime));
        // A saved ID that the catalogue lacks is skipped, and so is missing from the next save as
        // well.
        foreach (var pair in _ownedMultipliers)
            if (MultiplierBoosts.FirstOrDefault(m => m.ID == pair.Key) is { } item) item.AmountOwned = pair.Value;
        TvAdBoost.EndTime = _adBoostSave?.EndTime ?? DateTime.MinValue;
    }

    public bool UseMultiplier(MultiplierBoost boost)
    {
        if (boost.AmountOwned <= 0) return false;
        // Items of equal factor share one entry, so a second x10 lengthens the first instead of
        // making x100. Expired entries are found too and reused.
        var entry = _activeMultipliers.FirstOrDefault(m => m.Multiplier == boost.Multiplier);
        if (entry is null)
        {
            // An end time in the past makes AddTime count from now.
            entry = new ActiveMultiplier(boost.Multiplier, DateTime.MinValue);
            _activeMultipliers.Add(entry);
        }
        entry.AddTime(boost.Duration);
        boost.AmountOwned--;
        MultipliersUsed++;
        BoostsManager.Instance.LifetimeBoostUsed++;
        return true;
    }

    public bool BuyMultiplier(MultiplierBoost boost)
    {
        if (GoldManager.instance.Gold < boost.Price) return false;
        // The count goes up first because UseMultiplier refuses an item with none owned. It takes
        // the item off again, so a purchase leaves the owned count as it was and starts the boost.
        boost.AmountOwned++;
        GoldManager.instance.SubstractGold(boost.Price, AnalyticsItemTypes.BoostMultiplier, boost.SimpleString);
        UseMultiplier(boost);
        return true;
    }

    /// <summary>Adds owned items of a catalogue ID; none when the catalogue lacks it.</summary>
    public MultiplierBoost? AddMultipliersToOwned(int boostId, int amount)
    {
        if (MultiplierBoosts.FirstOrDefault(m => m.ID == boostId) is not { } item) return null;
        item.AmountOwned += amount;
        return item;
    }

    public void AddAdBonus()
    {
        TvAdBoost.AddTime(AdTime);
        TVAdsWatched++;
    }

    public TimeSpan FirstEndIn
    {
        get
        {
            var t = TimeSpan.Zero;
            var active = ActiveMultipliers;
            if (active.Count > 0) t = active.Min(m => m.TimeLeft);
            // The doubler wins when it ends sooner, or when t is under a second, which covers the
            // zero that stands for no running multiplier. With 40 minutes on a multiplier and 90
            // on the doubler the result is 40; with the doubler alone it is 90.
            if (TvAdBoost.IsActive && (TvAdBoost.TimeLeft < t || t < TimeSpan.FromSeconds(1))) t = TvAdBoost.TimeLeft;
            return t;
        }
    }
}

/// <summary>The profit factor, and the instant cash and citizens sold for gold.</summary>
public sealed class BoostsManager : Component, ISaveable
{
    public static BoostsManager Instance { get; private set; } = null!;

    /// <summary>
    /// Counts multipliers used as well as instant cash and people bought. BuyMultiplier adds one
    /// through UseMultiplier, so it must not count again itself.
    /// </summary>
    [Save(SaveManager.SAVE_PERMANENT)] public int LifetimeBoostUsed { get; set; }

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
    }

    public void OnSaveLoaded() { }

    public double BoostValue
    {
        get
        {
            double f = 1;
            if (MultipliersManager.Instance is { } m)
            {
                // Factors that overlap multiply: x10 and x4 together contribute 40. The list holds
                // expired entries, hence the test, and it does not hold the doubler, which is
                // tested after the loop.
                foreach (var a in m.AllMultipliers)
                    if (a.IsActive) f *= a.Multiplier;
                if (m.TvAdBoost.IsActive) f *= 2;
            }
            return f * 2;
        }
    }

    /// <summary>
    /// The caller works out the cash beforehand; minutes is only the analytics label. Gold equal to
    /// the price is enough, and a refusal changes nothing.
    /// </summary>
    public bool BuyInstantCash(double cash, int price, string minutes)
    {
        if (GoldManager.instance.Gold < price) return false;
        GameManager.instance.AddMoney(cash);
        GoldManager.instance.SubstractGold(price, AnalyticsItemTypes.BoostCash, minutes);
        LifetimeBoostUsed++;
        return true;
    }

    public bool BuyInstantPeople(double people, int price, string minutes)
    {
        if (GoldManager.instance.Gold < price) return false;
        HousesManager.Instance.AddPeople(people, 0);
        GoldManager.instance.SubstractGold(price, AnalyticsItemTypes.BoostPeople, minutes);
        LifetimeBoostUsed++;
        return true;
    }
}
