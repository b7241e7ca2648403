using Pelora.Foundation;

namespace Pelora.Economy;

/// <summary>Prestige points: each raises all earnings for good; a prestige starts again at the first city.</summary>
public sealed class PrestidgeManager : Component, ISaveable
{
    public delegate void DoPrestige();
    public static event DoPrestige? OnPrestige;

    public static PrestidgeManager instance { get; private set; } = null!;

    public const double ZP = 0.1;
    public const double START = 1000000.0;
    public const double W = 0.15;

    [Save(SaveManager.SAVE_PERMANENT)] public double PrestigePoints { get; set; }
    [Save(SaveManager.SAVE_PERMANENT)] public int Prestiges { get; set; }

    protected override void Awake()
    {
        instance = this;
        WhenDestroyed(() => { if (instance == this) instance = null!; });
    }

    public void OnSaveLoaded() { }

    public double PrestigePointValue => ZP + (UpgradesManager.instance.E_PrestigeBonusIncreased.Value - 1);
    public double TotalPrestigeMultiplier => 1 + PrestigePoints * PrestigePointValue;
    public double TotalPrestigePercentValue => PrestigePoints * Math.Truncate(PrestigePointValue * 100);
    public double CalculatePrestidgeCollect() => Math.Floor(Math.Pow(GameManager.instance.PrestigeEarnings / START, W));
    public double PrestigePointsToCollect => CalculatePrestidgeCollect();
    public double PrestigePointsToCollectWithBonus => Math.Floor(CalculatePrestidgeCollect() * UpgradesManager.instance.E_MorePrestigeWhenPrestige.Value);

    public bool PrestigeAvailable =>
        MissionsManager.instance.Missions.Any(m => m.Completed && m.Reward.RewardType == RewardType.PrestigePoints)
        && CalculatePrestidgeCollect() >= 1;

    // The frame of the last prestige: a second call before the first city is back would count twice.
    private long _prestigeFrame = -1;

    public void Prestige()
    {
        if (Engine!.Time.FrameCount == _prestigeFrame) return;
        _prestigeFrame = Engine.Time.FrameCount;
        double p = PrestigePointsToCollectWithBonus;
        Prestiges++;
        PrestigePoints += p;
        OnPrestige?.Invoke();
    }

    public void GivePrestigePoints(double points) => PrestigePoints += points;
    public void AddPrestigePoints(double points) => PrestigePoints += points;
}

/// <summary>Pays the time away: money at a reduced rate, births, and the refill of the invitation bar.</summary>
public sealed class OfflineManager : Component, ISaveable
{
    public delegate void OfflineIncome();
    public static event OfflineIncome? OnOfflineIncome;

    public static OfflineManager Instance { get; private set; } = null!;

    public const double BaseIncomeRatio = 0.2;
    public const double BaseBirthsRatio = 0.2;
    public static readonly TimeSpan BaseMaxOffline = TimeSpan.FromHours(2);

    public TimeSpan OfflineTimeSpan { get; private set; }
    public bool WaitindToCollect { get; private set; }
    public bool CanDouble { get; private set; }
    public double Money { get; private set; }
    public double People { get; private set; }
    public double MaxPeoplePerHouse { get; private set; }

    public TimeSpan MaxOfflineTimeSpan => (BaseMaxOffline + TimeSpan.FromMinutes(UpgradesManager.instance.E_OfflineTimeIncreased.Value)) * 2;
    public double OfflineIncomeRatio => (BaseIncomeRatio + UpgradesManager.instance.E_OfflineQualityIncrease) * 2;
    public double OfflineBirthsRatio => (BaseBirthsRatio + UpgradesManager.instance.E_BirthsWhileAway) * 2;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
    }

    public void OnSaveLoaded() { }

    // The save time an absence is measured from, noted at the load or resume so that an early save cannot erase it.
    private DateTime? _absenceSince;

    protected override void Start()
    {
        _absenceSince = JEVTime.Instance.SaveDateTime;
        Listen(() => SaveManager.BeforeSave += Settle, () => SaveManager.BeforeSave -= Settle);
        Run(CheckOffline());
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || SaveManager.Instance is not { Loaded: true }) return;
        _absenceSince = JEVTime.Instance.SaveDateTime;
        Run(CheckOffline());
    }

    private IEnumerable<Wait> CheckOffline()
    {
        yield return Wait.Frame;
        yield return Wait.Seconds(0.5);
        Calculate();
    }

    // Every save stores a new save time, so whatever waits in the panel must be in the balance it stores, or a
    // death before Collect would lose the absence. The plain pay is banked; Collect then only closes the offer.
    private bool _banked;

    private void Settle(SaveManager.SaveReason reason)
    {
        WorkOutNotedAbsence();
        if (reason == SaveManager.SaveReason.Quit) Collect();
        else Bank();
    }

    /// <summary>Works out an absence noted at the load or resume whose check has not come yet.</summary>
    public void WorkOutNotedAbsence()
    {
        if (_absenceSince is not null) Calculate();
    }

    private void Bank()
    {
        if (!WaitindToCollect || _banked) return;
        _banked = true;
        Pay();
    }

    private void Pay()
    {
        GameManager.instance.AddMoney(Money);
        HousesManager.Instance.AddPeople(People, MaxPeoplePerHouse);
    }

    /// <summary>Works out the absence since the last save and pays it, or hands it to the panel.</summary>
    public void Calculate()
    {
        var noted = _absenceSince;
        _absenceSince = null;
        if (WaitindToCollect || noted is not { } since) return;
        var t = JEVTime.Instance.UTCNow - since;
        if (t > MaxOfflineTimeSpan) t = MaxOfflineTimeSpan;
        OfflineTimeSpan = t;
        if (t < TimeSpan.FromSeconds(1)) return;

        PeopleManager.Instance.CurrentPromotion += t.TotalSeconds * PeopleManager.Instance.RefillPerSec;
        Money = OfflineMoney(t, since);

        People = 0;
        MaxPeoplePerHouse = 0;
        double r = t > TimeSpan.FromSeconds(60) ? OfflineBirthsRatio : 1;
        foreach (var house in HousesManager.Instance.Houses.Where(h => h.Built))
        {
            double v = Math.Min(r * t.TotalMinutes * HousesManager.Instance.BirthsPerHousePerMinute, house.PlacesLeft);
            MaxPeoplePerHouse = Math.Max(MaxPeoplePerHouse, v);
            People += v;
        }

        if (t <= TimeSpan.FromSeconds(60))
        {
            Pay();
            return;
        }
        CanDouble = true;
        if (Money > 0 && OnOfflineIncome is not null)
        {
            WaitindToCollect = true;
            OnOfflineIncome.Invoke();
        }
    }

    /// <summary>The money of an absence, segment by segment as the multipliers that ran then ended.</summary>
    public double OfflineMoney(TimeSpan t, DateTime start)
    {
        var boosts = new List<(DateTime End, int Multiplier)>();
        var m = MultipliersManager.Instance;
        foreach (var a in m.AllMultipliers)
            if (a.EndTime > start) boosts.Add((a.EndTime, a.Multiplier));
        if (m.TvAdBoost.EndTime > start) boosts.Add((m.TvAdBoost.EndTime, 2));
        boosts.Sort((a, b) => a.End.CompareTo(b.End));

        double perSec = GameManager.instance.MoneyPerSec;
        double factor = 1;
        foreach (var b in boosts) factor *= b.Multiplier;
        double sum = 0;
        var rest = t;
        var c = start;
        foreach (var b in boosts)
        {
            var segment = b.End - c;
            if (segment > rest) segment = rest;
            sum += segment.TotalSeconds * perSec * factor;
            factor /= b.Multiplier;
            c += segment;
            rest -= segment;
            if (rest < TimeSpan.FromSeconds(1)) break;
        }
        double money = (sum + rest.TotalSeconds * perSec) * 2;
        if (t > TimeSpan.FromSeconds(60)) money *= OfflineIncomeRatio;
        return money;
    }

    public void Collect()
    {
        if (!WaitindToCollect) return;
        WaitindToCollect = false;
        if (!_banked) Pay();
        _banked = false;
        Money = 0;
        People = 0;
        MaxPeoplePerHouse = 0;
        SfxManager.Instance.UICashReward.Play();
    }

    public void Double()
    {
        CanDouble = false;
        // Banked pay is in the balance already: the double's half goes there too.
        if (_banked) Pay();
        Money *= 2;
        People *= 2;
        MaxPeoplePerHouse *= 2;
        OnOfflineIncome?.Invoke();
        // A watched video is not watched again: its reward is stored at once.
        if (WaitindToCollect) SaveManager.Instance?.Save();
    }
}
