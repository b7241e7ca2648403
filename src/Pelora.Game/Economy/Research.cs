/*
 * Tunes 32 shared number cells by research. OnSaveLoaded builds the Upgrade objects from two
 * design tables, each holding a reference to the cell it changes, then puts the saved levels on
 * them. After a load or a purchase, Recompute sets the cells back to their bases and applies both
 * lists again, because ApplyUpgrade changes a cell in place and would compound if it ran twice.
 * Code that keeps a cell sees the new value without being told. Awake creates the cells, so it has
 * to run before OnSaveLoaded.
 */
using System.Globalization;
using Pelora.Foundation;

namespace Pelora.Economy;

/// <summary>A tunable quantity's cell: research writes its value in place and every reader sees it.</summary>
public sealed class MyDouble
{
    public double Value;
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The 32 tunable quantities: 0 to 10 raised by common research, 11 to 31 by epic research.</summary>
public enum ReferenceValue
{
    /// <summary>
    /// These numbers index both Bases and _cells and are what the design tables store, so a
    /// renumbering must reach all three. The named properties of UpgradesManager repeat the same
    /// indices by hand.
    /// </summary>
    C_PurchaseValueIncreased = 0, C_PurchaseValueMultiply = 1, C_PurchaseInterval = 2, C_RefillRateIncreased = 3,
    C_HousesCapacityIncreased = 4, C_BusinessesCapacityIncreased = 5, C_VehiclesCapacityIncreased = 6, C_BirthsPerHouse = 7,
    C_PromotionCapacity = 8, C_BonusPerRunningPercent = 9, C_BonusPerRunningMax = 10,
    E_HoldPromotionPerSec = 11, E_RefillRateIncreased = 12, E_BirthRateIncreased = 13, E_DoublerTimeIncreased = 14,
    E_HouseCostReduced = 15, E_BusinessCostReduced = 16, E_VehicleCostReduced = 17, E_ResearchCostReduced = 18,
    E_OfflineQualityIncreased = 19, E_OfflineTimeIncreased = 20, E_PackagesRewardIncreased = 21, E_CityValueIncreased = 22,
    E_ParcelsUnlockTimeDecreased = 23, E_MultipliersTimeIncreased = 24, E_PrestigeBonusIncreased = 25,
    E_BonusPerRunningPercent = 26, E_BonusPerRunningMax = 27, E_FullHousesBirths = 28, E_BirthsWhileAway = 29,
    E_CityValuation = 30, E_MorePrestigeWhenPrestige = 31,
}

/// <summary>
/// The design tables store these numbers. A new member needs a case in both BenefitString and
/// ApplyUpgrade, which throw on a type they do not know.
/// </summary>
public enum UpgradeType { IncreasePercent = 0, ReducePercent = 1, AddInt = 2, Multiply = 3, AddDouble = 4 }

/// <summary>One row of a research table.</summary>
public sealed class S_Upgrade
{
    public int ID;
    public int DisplayOrder;
    public string Name = "";
    public string Description = "";
    public double IncreaseBy;
    public int MaxLevel;
    public double BaseCost;
    public double CostMultiplier;
    public int Tier;
    public string Icon = "";
    public ReferenceValue RefValue;
    public UpgradeType UpgradeType;
    [Optional] public string Suffix = "";
    [Optional] public string Info = "";
}

public sealed class UpgradesData
{
    public List<S_Upgrade> upgradesData = [];
    /// <summary>
    /// Each pair has a tier as its Key and, as its Value, the CommonUpgradesDone that opens the
    /// tier.
    /// </summary>
    public List<KeyIntPair> minimumResearchesPerTiers = [];
}

public sealed class EpicUpgradesData { public List<S_Upgrade> upgradesData = []; }

/// <summary>A research item at run time: its level and what that level does to its quantity.</summary>
public sealed class Upgrade
{
    /// <summary>
    /// The variable is one of the manager's cells, not a copy, so upgrades built for the same
    /// ReferenceValue act on one number. Level stays 0 until SetLevel or LevelUp.
    /// </summary>
    public Upgrade(int id, int displayOrder, string name, string description, MyDouble upgradeVariable, UpgradeType upgradeType,
        double increaseBy, int maxLevel, double baseCost, double costMultiplier, int tier, string icon, string suffix, string info)
    {
        ID = id;
        DisplayOrder = displayOrder;
        Name = name;
        Description = description;
        UpgradeVariable = upgradeVariable;
        UpgradeType = upgradeType;
        IncreaseBy = increaseBy;
        MaxLevel = maxLevel;
        BaseCost = baseCost;
        CostMultiplier = costMultiplier;
        Tier = tier;
        Icon = icon;
        Suffix = suffix;
        Info = info;
    }

    public int ID { get; }
    public int DisplayOrder { get; }
    public string Name { get; }
    public string Description { get; }
    public double IncreaseBy { get; }
    public int Level { get; private set; }
    public int MaxLevel { get; }
    public double BaseCost { get; }
    public double CostMultiplier { get; }
    public int Tier { get; }
    public string Icon { get; }
    public string Info { get; }
    public string Suffix { get; }
    public MyDouble UpgradeVariable { get; }
    public UpgradeType UpgradeType { get; }

    /// <summary>
    /// The cast cuts the step towards zero: 2.5 counts as 2. Fractions survive only where
    /// IncreaseBy is used directly, as for Multiply and AddDouble.
    /// </summary>
    private int I => (int)IncreaseBy;

    /// <summary>For Multiply the whole-number factor times 100; else level × step. Kept in double so high levels do not overflow.</summary>
    public double ValuePercent => UpgradeType == UpgradeType.Multiply
        ? Math.Truncate(Math.Pow(IncreaseBy / 100, Level)) * 100
        : (double)Level * I;

    /// <summary>
    /// Turns the percentage into a fraction or factor: level 3 with a step of 25 gives 0.75, while
    /// Multiply with 200 at level 3 gives 2 × 2 × 2 = 8.
    /// </summary>
    public double Value => ValuePercent / 100;
    public double ValuePercentDouble => IncreaseBy * Level;
    /// <summary>
    /// The price of the next level, growing geometrically: a base of 100 and a multiplier of 1.5
    /// cost 100 at level 0 and 225 at level 2.
    /// </summary>
    public double UpgradeCost => BaseCost * Math.Pow(CostMultiplier, Level);
    /// <summary>
    /// The cell starts at 1 and works as a factor, so 0.9 takes a tenth off. It is read live, so
    /// one cost research reprices all others.
    /// </summary>
    public double UpgradeCostReduced => UpgradeCost * UpgradesManager.instance.E_ResearchCostReduced.Value;
    /// <summary>
    /// Looks at money alone; the level cap and the tier are checked by CanUpgradeCommon.
    /// </summary>
    public bool CanUpgradeReduced => GameManager.instance.Money >= UpgradeCostReduced;
    public string Benefit => BenefitString();

    /// <summary>
    /// Describes the total effect at the current Level, not what the next one adds: a step of 10 at
    /// level 2 reads "+20%".
    /// </summary>
    public string BenefitString() => UpgradeType switch
    {
        UpgradeType.IncreasePercent => string.Format(CultureInfo.InvariantCulture, "+{0}%", (double)Level * I),
        UpgradeType.ReducePercent => string.Format(CultureInfo.InvariantCulture, "-{0}%", (double)Level * I),
        UpgradeType.AddInt => string.Format(CultureInfo.InvariantCulture, "+{0}{1}", (double)Level * I, Suffix),
        UpgradeType.Multiply => string.Format(CultureInfo.InvariantCulture, "x{0}", Value),
        UpgradeType.AddDouble => string.Format(CultureInfo.InvariantCulture, "+{0:F1}{1}", IncreaseBy * Level, Suffix),
        _ => throw new NotImplementedException($"Upgrade type {UpgradeType}"),
    };

    /// <summary>
    /// Checks no maximum and leaves the cell alone. The caller tests MaxLevel first and runs
    /// Recompute afterwards.
    /// </summary>
    public void LevelUp() => Level++;
    public void SetLevel(int level) => Level = level;

    /// <summary>
    /// Works on top of whatever the cell holds, so it must run once per upgrade after a reset to
    /// the bases. Applied twice, a 50% increase would give 2.25 instead of 1.5.
    /// </summary>
    public void ApplyUpgrade()
    {
        var v = UpgradeVariable;
        switch (UpgradeType)
        {
            // Increases on one cell compound: 50% and 20% give 1 × 1.5 × 1.2 = 1.8.
            case UpgradeType.IncreasePercent: v.Value *= 1 + Value; break;
            // Subtracts points instead of multiplying, so from a base of 1, level 4 with a step of
            // 5 leaves 0.8.
            case UpgradeType.ReducePercent: v.Value -= Value; break;
            // Value has been divided by 100, and the factor brings back level × whole step: level
            // 3 with a step of 2 adds 6.
            case UpgradeType.AddInt: v.Value += Value * 100; break;
            // The factor is cut to a whole number, so 150 gives 1 at level 1 and 2 (from 2.25) at
            // level 2. The floor of 1 keeps a factor cut to 0 from wiping out the cell.
            case UpgradeType.Multiply: v.Value *= Math.Max(Math.Truncate(Math.Pow(IncreaseBy / 100, Level)), 1); break;
            case UpgradeType.AddDouble: v.Value += IncreaseBy * Level; break;
            default: throw new NotImplementedException($"Upgrade type {UpgradeType}");
        }
    }
}

public static class UpgradeTools
{
    /// <summary>
    /// Filters by level only; money and tiers play no part.
    /// </summary>
    public static List<Upgrade> UpgradeAble(List<Upgrade> list) => list.Where(u => u.Level < u.MaxLevel).ToList();
    public static bool AnyUpgradeable(List<Upgrade> list) => list.Any(u => u.Level < u.MaxLevel);
    /// <summary>
    /// Needs a list with entries, since an empty one has no valid index and the lookup throws.
    /// </summary>
    public static Upgrade Random(List<Upgrade> list) => list[GameRandom.Range(0, list.Count)];
}

/// <summary>Common and epic research, and the 32 quantities they tune.</summary>
public sealed class UpgradesManager : Component, ISaveable
{
    public delegate void UpgradeChanged();
    /// <summary>
    /// Raised after the level and the counters have changed but before Recompute, so a handler
    /// reads the new Level beside the previous cell values. Being static, it keeps its handlers
    /// when the manager is destroyed.
    /// </summary>
    public static event UpgradeChanged? OnUpgrade;

    public static UpgradesManager instance { get; private set; } = null!;

    public List<Upgrade> Upgrades { get; private set; } = [];
    public List<Upgrade> EpicUpgrades { get; private set; } = [];
    public Dictionary<int, int> TiersMinimumResearch { get; } = [];
    /// <summary>
    /// Counts levels, not items: two researches at levels 3 and 2 make 5. This is the number the
    /// tier thresholds are compared with.
    /// </summary>
    public int CommonUpgradesDone { get; private set; }

    /// <summary>
    /// Starting values in ReferenceValue order, the first row for 0 to 10 and the second for 11 to
    /// 31. Factors start at a neutral 1 and amounts mostly at 0. A base of 0 stays 0 under
    /// percentage increases and Multiply, so such a quantity needs an adding type.
    /// </summary>
    private static readonly double[] Bases =
    [
        1, 1, 1, 1, 1, 1, 1, 0, 0, 0, 2,
        0, 1, 1, 0, 1, 1, 1, 1, 1, 0, 1, 1, 1, 1, 1, 0, 0, 1, 1, 1, 1,
    ];

    /// <summary>
    /// Filled in Awake; afterwards only the Value inside each cell changes. Replacing a cell would
    /// leave upgrades and readers holding the old one.
    /// </summary>
    private readonly MyDouble[] _cells = new MyDouble[32];

    public MyDouble C_PurchaseValueIncreased => _cells[0];
    public MyDouble C_PurchaseValueMultiply => _cells[1];
    public MyDouble C_PurchaseInterval => _cells[2];
    public MyDouble C_RefillRateIncreased => _cells[3];
    public MyDouble C_HousesCapacityIncreased => _cells[4];
    public MyDouble C_BusinessesCapacityIncreased => _cells[5];
    public MyDouble C_VehiclesCapacityIncreased => _cells[6];
    public MyDouble C_BirthsPerHouse => _cells[7];
    public MyDouble C_PromotionCapacity => _cells[8];
    public MyDouble C_BonusPerRunningPercent => _cells[9];
    public MyDouble C_BonusPerRunningMax => _cells[10];
    public MyDouble E_HoldPromotionPerSec => _cells[11];
    public MyDouble E_RefillRateIncreased => _cells[12];
    public MyDouble E_BirthRateIncreased => _cells[13];
    public MyDouble E_DoublerTimeIncreased => _cells[14];
    public MyDouble E_HouseCostReduced => _cells[15];
    public MyDouble E_BusinessCostReduced => _cells[16];
    public MyDouble E_VehicleCostReduced => _cells[17];
    public MyDouble E_ResearchCostReduced => _cells[18];
    /// <summary>
    /// Private because the raw cell includes the neutral 1; readers use E_OfflineQualityIncrease,
    /// which takes it off.
    /// </summary>
    private MyDouble _e_OfflineQualityIncreased => _cells[19];
    public MyDouble E_OfflineTimeIncreased => _cells[20];
    public MyDouble E_PackagesRewardIncreased => _cells[21];
    public MyDouble E_CityValueIncreased => _cells[22];
    public MyDouble E_ParcelsUnlockTimeDecreased => _cells[23];
    public MyDouble E_MultipliersTimeIncreased => _cells[24];
    public MyDouble E_PrestigeBonusIncreased => _cells[25];
    public MyDouble E_BonusPerRunningPercent => _cells[26];
    public MyDouble E_BonusPerRunningMax => _cells[27];
    private MyDouble _e_FullHousesBirths => _cells[28];
    private MyDouble _e_BirthsWhileAway => _cells[29];
    public MyDouble E_CityValuation => _cells[30];
    public MyDouble E_MorePrestigeWhenPrestige => _cells[31];

    /// <summary>The offline quality bonus above the neutral 1.</summary>
    public double E_OfflineQualityIncrease => _e_OfflineQualityIncreased.Value - 1;
    /// <summary>
    /// The cell starts at 1 so that percentage research can multiply it. Taking 1 off leaves the
    /// bonus alone: 1.25 gives 0.25, and no research gives 0.
    /// </summary>
    public double E_FullHousesBirths => _e_FullHousesBirths.Value - 1;
    public double E_BirthsWhileAway => _e_BirthsWhileAway.Value - 1;

    /// <summary>A quantity's cell by its enumeration value.</summary>
    public MyDouble Cell(ReferenceValue value) =>
        (int)value is >= 0 and < 32 ? _cells[(int)value] : throw new NotImplementedException($"Reference value {value}");

    /// <summary>
    /// The raw rows are kept because FromRow leaves an Upgrade's Icon empty, and IconByUpgrade
    /// finds the picture here.
    /// </summary>
    private List<S_Upgrade> upgradesData = [], epicUpgradesData = [];
    /// <summary>
    /// Hold the loaded levels until OnSaveLoaded has built the upgrades that take them.
    /// </summary>
    private List<KeyIntPair> _commonUpgradesSave = [], _epicUpgradesSave = [];

    [Save(SaveManager.SAVE_CITY)]
    public List<KeyIntPair> CommonUpgradesSave
    {
        // Reads the live levels, while the setter only parks the pairs, so a loaded list does not
        // show here before OnSaveLoaded has run.
        get => Upgrades.Select(u => new KeyIntPair(u.ID, u.Level)).ToList();
        set => _commonUpgradesSave = value;
    }

    [Save(SaveManager.SAVE_PERMANENT)]
    public List<KeyIntPair> EpicUpgradesSave
    {
        get => EpicUpgrades.Select(u => new KeyIntPair(u.ID, u.Level)).ToList();
        set => _epicUpgradesSave = value;
    }

    /// <summary>
    /// Goes up with each common purchase and is saved by itself, whereas CommonUpgradesDone is
    /// rebuilt from the city's levels at each load.
    /// </summary>
    [Save(SaveManager.SAVE_PERMANENT)] public int LifetimeCommonUpgrades { get; set; }

    public int EpicUpgradesDone => EpicUpgrades.Sum(u => u.Level);
    public int AllUpgradesDone => CommonUpgradesDone + EpicUpgradesDone;

    protected override void Awake()
    {
        instance = this;
        // The test keeps an old manager, destroyed late, from clearing a newer one's reference.
        WhenDestroyed(() => { if (instance == this) instance = null!; });
        for (int i = 0; i < 32; i++) _cells[i] = new MyDouble();
        UpgradeVariablesSetUp();
    }

    protected override void Start() => Run(ResearchHint());

    /// <summary>Once a load, a new player whose mission asks for research and who has two houses but no research is shown the way to it.</summary>
    private IEnumerable<Wait> ResearchHint()
    {
        // Asks again each second until the hint is due or the test below rules it out.
        while (!WantsResearchHint())
        {
            // Research done, or a later city: the hint can no longer come in this load.
            if (LifetimeCommonUpgrades > 0 || CityManager.instance?.CurrentCity is { ID: not 0 } || PrestidgeManager.instance?.Prestiges > 0) yield break;
            yield return Wait.Seconds(1);
        }
        UI.NotificationsManager.Instance?.ShowNotification(UI.NotificationType.ResearchInfo, null, true);
    }

    /// <summary>
    /// A manager that is still null makes its comparison false, so the hint waits instead of
    /// failing.
    /// </summary>
    private bool WantsResearchHint() =>
        CityManager.instance?.CurrentCity is { ID: 0 } && PrestidgeManager.instance?.Prestiges == 0
        && MissionsManager.instance?.CurrentMission?.MissionType == MissionType.Research
        && HousesManager.Instance?.HousesBuilt >= 2 && LifetimeCommonUpgrades == 0;

    /// <summary>
    /// Expects the save setters to have run. The order matters: the tables create upgrades at level
    /// 0, the saved levels go onto them, and only then can Recompute give the right cells.
    /// </summary>
    public void OnSaveLoaded()
    {
        // With a simulator present the saved levels are dropped, so research starts from level 0.
        if (GameManager.SimulatorPresent())
        {
            _commonUpgradesSave = [];
            _epicUpgradesSave = [];
        }
        UpgradeVariablesSetUp();
        SetUpUpgrades();
        SetUpEpicUpgrades();
        SetUpUpgrades(_commonUpgradesSave, _epicUpgradesSave);
        Recompute();
    }

    private void UpgradeVariablesSetUp()
    {
        for (int i = 0; i < 32; i++) _cells[i].Value = Bases[i];
    }

    /// <summary>
    /// Order counts when one cell gets both sums and factors: (0 + 2) × 1.5 is 3, but 0 × 1.5 + 2
    /// is 2. Epic research goes first, then common, each in table order.
    /// </summary>
    private void ApplyUpgrades()
    {
        foreach (var u in EpicUpgrades) u.ApplyUpgrade();
        foreach (var u in Upgrades) u.ApplyUpgrade();
    }

    /// <summary>
    /// Starts from the bases, so repeated calls give the same result. Call it after any change of
    /// level.
    /// </summary>
    private void Recompute()
    {
        UpgradeVariablesSetUp();
        ApplyUpgrades();
    }

    private Upgrade FromRow(S_Upgrade r) =>
        new(r.ID, r.DisplayOrder, r.Name, r.Description, Cell(r.RefValue), r.UpgradeType, r.IncreaseBy, r.MaxLevel, r.BaseCost, r.CostMultiplier, r.Tier, "", r.Suffix, r.Info);

    private void SetUpUpgrades()
    {
        var data = DesignData.Load<UpgradesData>("U2 UpgradesData");
        upgradesData = data.upgradesData;
        Upgrades = upgradesData.Select(FromRow).ToList();
        TiersMinimumResearch.Clear();
        // The indexer lets the last entry win if a tier is listed twice, where Add would throw.
        foreach (var tier in data.minimumResearchesPerTiers) TiersMinimumResearch[tier.Key] = tier.Value;
    }

    private void SetUpEpicUpgrades()
    {
        epicUpgradesData = DesignData.Load<EpicUpgradesData>("U EpicUpgradesData").upgradesData;
        EpicUpgrades = epicUpgradesData.Select(FromRow).ToList();
    }

    /// <summary>
    /// Pairs without a positive level or a matching ID are skipped, so a save still loads after a
    /// row has left the table.
    /// </summary>
    private void SetUpUpgrades(List<KeyIntPair> commonUpgrades, List<KeyIntPair> epicUpgrades)
    {
        // Starts from 0 because the sum is built again at each load.
        CommonUpgradesDone = 0;
        foreach (var pair in commonUpgrades)
        {
            if (pair.Value <= 0 || Upgrades.FirstOrDefault(u => u.ID == pair.Key) is not { } u) continue;
            u.SetLevel(pair.Value);
            CommonUpgradesDone += pair.Value;
        }
        foreach (var pair in epicUpgrades)
        {
            if (pair.Value < 1 || EpicUpgrades.FirstOrDefault(u => u.ID == pair.Key) is not { } u) continue;
            u.SetLevel(pair.Value);
        }
    }

    /// <summary>
    /// A tier with no entry counts as 0 and holds back no purchase, though AvailableTiers lists
    /// only tiers that have one.
    /// </summary>
    private int Threshold(int tier) => TiersMinimumResearch.TryGetValue(tier, out var t) ? t : 0;

    /// <summary>
    /// Tests the same three conditions as UpgradeCommon, so a change to one belongs in the other.
    /// </summary>
    public bool CanUpgradeCommon(Upgrade upgrade) =>
        GameManager.instance.Money >= upgrade.UpgradeCostReduced && upgrade.Level < upgrade.MaxLevel && CommonUpgradesDone >= Threshold(upgrade.Tier);

    public void UpgradeCommon(Upgrade upgrade)
    {
        // A finished research returns in silence; too little money or a closed tier gives a sound
        // and a vibration.
        if (upgrade.Level >= upgrade.MaxLevel) return;
        if (GameManager.instance.Money < upgrade.UpgradeCostReduced)
        {
            SfxManager.Instance.UIResearchUnable.Play();
            HapticFeedback.Trigger(HapticFeedback.FeedbackType.Warning);
            return;
        }
        if (CommonUpgradesDone < Threshold(upgrade.Tier))
        {
            SfxManager.Instance.UIResearchUnable.Play();
            HapticFeedback.Trigger(HapticFeedback.FeedbackType.Selection);
            return;
        }
        // Must come before LevelUp, because the price follows Level: with a multiplier of 1.5, a
        // price of 100 would already be 150.
        GameManager.instance.SubstractMoney(upgrade.UpgradeCostReduced);
        upgrade.LevelUp();
        CommonUpgradesDone++;
        LifetimeCommonUpgrades++;
        OnUpgrade?.Invoke();
        Recompute();
        SfxManager.Instance.UIResearch.Play();
    }

    /// <summary>
    /// Takes no money and checks no tier; only the level cap can refuse.
    /// </summary>
    public void UpgradeEpic(Upgrade upgrade)
    {
        if (upgrade.Level >= upgrade.MaxLevel) return;
        upgrade.LevelUp();
        OnUpgrade?.Invoke();
        Recompute();
        SfxManager.Instance.UIResearch.Play();
    }

    /// <summary>
    /// Includes finished and unaffordable research, as only the tier is tested. Each read builds a
    /// new list.
    /// </summary>
    public List<Upgrade> UpgradesAvailable
    {
        get
        {
            var tiers = AvailableTiers();
            return Upgrades.Where(u => tiers.Contains(u.Tier)).ToList();
        }
    }

    /// <summary>
    /// With thresholds of 0, 10 and 30 and 12 levels done, the first two tiers are open.
    /// </summary>
    public List<int> AvailableTiers() => TiersMinimumResearch.Where(t => t.Value <= CommonUpgradesDone).Select(t => t.Key).ToList();

    /// <summary>
    /// Gives the tier's whole threshold, not the remainder: 30 stays 30 with 12 done. No table of
    /// tiers gives -1, and an unlisted tier 0.
    /// </summary>
    public int ResearchesNeededToUnlockTier(int number)
    {
        if (TiersMinimumResearch.Count == 0) return -1;
        int t = Threshold(number);
        return t <= 0 ? 0 : t;
    }

    /// <summary>The cheapest common research of the open tiers still below its maximum, or none: what the balancing tools buy first.</summary>
    public Upgrade? CheapestAvailable()
    {
        Upgrade? best = null;
        foreach (var u in UpgradesAvailable)
            if (u.Level < u.MaxLevel && (best is null || u.UpgradeCostReduced < best.UpgradeCostReduced)) best = u;
        // On equal prices the earlier row stays, as only a strictly lower price replaces it. Money
        // is not considered, so the result may not be affordable yet.
        return best;
    }

    public int UpgradesCountByTier(int tier) => Upgrades.Count(u => u.Tier == tier);
    /// <summary>
    /// Counts researches at their maximum, unlike CommonUpgradesDone, which counts single levels.
    /// </summary>
    public int UpgradesDoneCountByTier(int tier) => Upgrades.Count(u => u.Tier == tier && u.Level >= u.MaxLevel);

    /// <summary>The picture of a research row, by its ID.</summary>
    public string IconByUpgrade(int id, bool isEpic) =>
        (isEpic ? epicUpgradesData : upgradesData).First(r => r.ID == id).Icon;
}
