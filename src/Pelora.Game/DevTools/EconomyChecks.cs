/*
 * Checks the design tables against each other and against the city maps, icons and texts. Each
 * check is an iterator that yields one sentence for each problem, so nothing is loaded or tested
 * until its result is enumerated, and a caller that stops early skips the rest. The checks share
 * no changing state and can run in any order. All pairs each with a name for a caller that wants
 * to run the whole set.
 */
using System.Globalization;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.LivingCity;
using Pelora.Scenes;
using Pelora.UI;

namespace Pelora.DevTools;

/// <summary>
/// What the economy's tables must hold for a game that never dead-ends: each check names the problems it finds,
/// none when all is well. They read the tables as the game loads them, so an engine must be current.
/// </summary>
public static class EconomyChecks
{
    /// <summary>
    /// These strings are the keys the tables are loaded by and differ from the class names. Each
    /// read of a property calls Load again, so the checks keep a table in a local where they use it
    /// repeatedly.
    /// </summary>
    private static CitiesData Cities => DesignData.Load<CitiesData>("4 CitiesData");
    private static HousesData Houses => DesignData.Load<HousesData>("1 HousesData");
    private static BusinessesData Stores => DesignData.Load<BusinessesData>("2 BusinessesData");
    private static VehiclesData Cars => DesignData.Load<VehiclesData>("3 VehiclesData");
    private static UpgradesData Research => DesignData.Load<UpgradesData>("U2 UpgradesData");
    private static EpicUpgradesData Epic => DesignData.Load<EpicUpgradesData>("U EpicUpgradesData");
    private static MultipliersData Multipliers => DesignData.Load<MultipliersData>("MultipliersData");
    private static MissionsData Missions => DesignData.Load<MissionsData>("MissionsData");
    private static DailyRewardsData Daily => DesignData.Load<DailyRewardsData>("DailyRewardsData");

    /// <summary>A value left where a designer meant to come back.</summary>
    private const double Placeholder = 1e60;

    /// <summary>
    /// Four significant digits, the same in every culture: 150 stays 150 and 1234567 becomes
    /// 1.235E+06.
    /// </summary>
    private static string N(double v) => v.ToString("G4", CultureInfo.InvariantCulture);

    /// <summary>Every ID that a reward, rung or parcel names is a row of its table, and no table repeats an ID.</summary>
    public static IEnumerable<string> DanglingIds()
    {
        // Both sets are built once and serve the mission, daily and parcel tests below.
        var items = Multipliers.MultiplierBoosts.Select(m => m.ID).ToHashSet();
        var epics = Epic.upgradesData.Select(u => u.ID).ToHashSet();
        foreach (var m in Missions.missionsData)
        {
            // The reward's value doubles as a row ID for these two reward types, so it is looked
            // up as a whole number; for other types it is an amount and is not looked up.
            if (m.Reward.RewardType == RewardType.Boost && !items.Contains((int)m.Reward.Value)) yield return $"mission {m.ID} rewards multiplier {m.Reward.Value}, which the catalogue lacks";
            if (m.Reward.RewardType == RewardType.EpicResearch && !epics.Contains((int)m.Reward.Value)) yield return $"mission {m.ID} rewards epic research {m.Reward.Value}, which is no row";
        }
        for (int i = 0; i < Daily.DailyRewards.Count; i++)
        {
            var r = Daily.DailyRewards[i];
            // Only the types that name a row through Key are tested. The rung number in the
            // message is the position in the list, counted from 0.
            if (r.Type == GiftType.Boost && !items.Contains(r.Key)) yield return $"daily rung {i} gives multiplier {r.Key}, which the catalogue lacks";
            if (r.Type == GiftType.CustomEpic && !epics.Contains(r.Key)) yield return $"daily rung {i} gives epic research {r.Key}, which is no row";
        }
        // An ID drawn by both the rare and the epic parcels is reported once.
        foreach (var id in ParcelReward.RareBoosts.Concat(ParcelReward.EpicBoosts).Select(p => p.Key).Distinct())
            if (!items.Contains(id)) yield return $"parcels draw multiplier {id}, which the catalogue lacks";
        // One problem for each repeated ID, not for each row: the IDs 1, 2, 2, 2 give "ID 2 is
        // used 3 times". House, store and car rows are left out because their IDs count within a
        // city, from 0 for its first.
        foreach (var (name, ids) in new (string, IEnumerable<int>)[]
                 {
                     ("research", Research.upgradesData.Select(u => u.ID)), ("epic research", Epic.upgradesData.Select(u => u.ID)),
                     ("multiplier", Multipliers.MultiplierBoosts.Select(m => m.ID)), ("mission", Missions.missionsData.Select(m => m.ID)),
                     ("city", Cities.citiesData.Select(c => c.ID)),
                 })
            foreach (var dup in ids.GroupBy(i => i).Where(g => g.Count() > 1)) yield return $"{name} ID {dup.Key} is used {dup.Count()} times";
        // Each table may be free of repeats and still clash with the other, which the grouping
        // above cannot see.
        var common = Research.upgradesData.Select(u => u.ID).ToHashSet();
        if (common.Overlaps(epics)) yield return "common and epic research share IDs, so their icons are looked up wrongly";
    }

    /// <summary>Every tier can open: it has a threshold that the levels of the tiers before it can reach.</summary>
    public static IEnumerable<string> UnreachableTiers()
    {
        var rows = Research.upgradesData;
        // Needs each tier to be listed once, as ToDictionary throws on a repeated key; Min below
        // likewise needs at least one research row.
        var thresholds = Research.minimumResearchesPerTiers.ToDictionary(t => t.Key, t => t.Value);
        var first = rows.Min(r => r.Tier);
        var firstRows = rows.Where(r => r.Tier == first).ToList();
        // A first tier without a threshold reads as 0 here and passes; the loop below reports it.
        // The indexer in the message is therefore reached only when the key exists.
        if (thresholds.GetValueOrDefault(first) != 0) yield return $"the first tier ({first}) needs {thresholds[first]} levels, so nothing can ever be researched";
        if (firstRows.Count < 4) yield return $"the first tier has {firstRows.Count} researches, fewer than 4";
        if (firstRows.Sum(r => r.MaxLevel) < 20) yield return $"the first tier has {firstRows.Sum(r => r.MaxLevel)} levels, fewer than 20";
        foreach (var tier in rows.Select(r => r.Tier).Distinct().OrderBy(t => t))
        {
            if (!thresholds.TryGetValue(tier, out var need)) { yield return $"tier {tier} has no threshold, so it never opens"; continue; }
            // Counts the levels of all lower tiers at their maximum. If tiers 1 and 2 hold 20 and
            // 30 levels, tier 3 may need 50, while 51 is reported.
            int before = rows.Where(r => r.Tier < tier).Sum(r => r.MaxLevel);
            if (need > before) yield return $"tier {tier} needs {need} levels but the tiers before it hold only {before}";
        }
        // The opposite direction: the loop above starts from the research rows and would not meet
        // a threshold whose tier has none.
        foreach (var t in thresholds.Keys.Where(k => !rows.Any(r => r.Tier == k))) yield return $"tier {t} has a threshold but no research";
    }

    /// <summary>No price, capacity, threshold or step is zero, negative or a placeholder, and no text is empty.</summary>
    public static IEnumerable<string> ZeroOrPlaceholderValues()
    {
        // The three building tables share the fields tested here, so one loop serves them all and
        // kind only words the message.
        foreach (var (kind, rows) in new (string, IEnumerable<BuildingData>)[] { ("house", Houses.housesData), ("store", Stores.businessesData), ("car", Cars.vehiclesData) })
            foreach (var r in rows)
            {
                // Written as a negated range so that NaN, which fails every comparison, is
                // reported too. The placeholder itself is outside the range. Rows with ID 0 are
                // excepted, since the next test wants them to be free.
                if (r.ID > 0 && !(r.BuildCost > 0 && r.BuildCost < Placeholder)) yield return $"city {r.CityId} {kind} {r.ID} costs {N(r.BuildCost)}";
                if (r.ID == 0 && r.BuildCost != 0) yield return $"city {r.CityId}'s first {kind} costs {N(r.BuildCost)}: a new city starts with no money";
                if (!(r.BaseCapacity > 0 && r.BaseCapacity < Placeholder)) yield return $"city {r.CityId} {kind} {r.ID} holds {N(r.BaseCapacity)}";
            }
        foreach (var c in Cities.citiesData)
        {
            if (!(c.PurchaseValue > 0)) yield return $"city {c.ID} has purchase value {N(c.PurchaseValue)}";
            // City 0 has no city before it, so its threshold is not tested.
            if (c.ID > 0 && !(c.MinPreviousCityValue > 0 && c.MinPreviousCityValue < Placeholder)) yield return $"city {c.ID} opens at a city value of {N(c.MinPreviousCityValue)}";
            if (string.IsNullOrWhiteSpace(c.Name)) yield return $"city {c.ID} has no name";
        }
        foreach (var u in Research.upgradesData.Concat(Epic.upgradesData))
        {
            // A cost multiplier of exactly 1, a price that stays level, is accepted; anything
            // below 1 is reported.
            if (!(u.IncreaseBy > 0) || u.MaxLevel < 1 || !(u.BaseCost > 0) || !(u.CostMultiplier >= 1))
                yield return $"research {u.ID} \"{u.Name}\" has step {N(u.IncreaseBy)}, {u.MaxLevel} levels, cost {N(u.BaseCost)} ×{N(u.CostMultiplier)}";
            if (IsPlaceholderText(u.Name) || IsPlaceholderText(u.Description)) yield return $"research {u.ID} has a placeholder name or description";
            // Multiply steps are counted in hundredths: 200 doubles, while 150 would be 1.5 and is
            // cut to 1, so the level would change nothing.
            if (u.UpgradeType == UpgradeType.Multiply && u.IncreaseBy < 200) yield return $"research {u.ID} multiplies by less than 2 a level, which the rule cuts to 1";
            // The pattern takes in all three types before the && applies. For them a step of 2.5
            // is reported because only 2 would count.
            if (u.UpgradeType is UpgradeType.IncreasePercent or UpgradeType.ReducePercent or UpgradeType.AddInt && u.IncreaseBy != Math.Truncate(u.IncreaseBy))
                yield return $"research {u.ID} \"{u.Name}\" steps by {N(u.IncreaseBy)} a level, which the rule cuts to {N(Math.Truncate(u.IncreaseBy))}";
        }
        // The price matters only for multipliers that can be bought; the others may cost 0.
        foreach (var m in Multipliers.MultiplierBoosts)
            if (m.Multiplier < 2 || !(m.BaseMinutes > 0) || (m.BuyAble && m.Price <= 0)) yield return $"multiplier {m.ID} is x{m.Multiplier} for {N(m.BaseMinutes)} min at {m.Price} gold";
        foreach (var m in Missions.missionsData)
        {
            if (!(m.Target > 0)) yield return $"mission {m.ID} has target {N(m.Target)}";
            if (!(m.Reward.Value > 0)) yield return $"mission {m.ID} rewards {N(m.Reward.Value)}";
        }
        for (int i = 0; i < Daily.DailyRewards.Count; i++)
            if (Daily.DailyRewards[i].Amount <= 0) yield return $"daily rung {i} gives {Daily.DailyRewards[i].Amount}";
    }

    /// <summary>
    /// The words are found in any letter case and anywhere in the text, even inside a longer word.
    /// </summary>
    private static bool IsPlaceholderText(string text) =>
        string.IsNullOrWhiteSpace(text) || text.Contains("TODO", StringComparison.OrdinalIgnoreCase) || text.Contains("placeholder", StringComparison.OrdinalIgnoreCase) || text.Contains("lorem", StringComparison.OrdinalIgnoreCase);

    /// <summary>Price and time factors that research lowers by percentage points stay above zero at every level.</summary>
    public static IEnumerable<string> CostFactorsAboveZero()
    {
        // A new reference value that lowers a price or time by percentage points has to be added
        // here, or its total goes unchecked.
        ReferenceValue[] factors = [ReferenceValue.E_HouseCostReduced, ReferenceValue.E_BusinessCostReduced, ReferenceValue.E_VehicleCostReduced,
            ReferenceValue.E_ResearchCostReduced, ReferenceValue.E_ParcelsUnlockTimeDecreased];
        foreach (var factor in factors)
        {
            // Adds up the points of every matching common and epic research at its maximum level,
            // with the step cut to a whole number first. Ten levels of 5 and fifteen of 2 leave 1
            // - 0.5 - 0.3 = 0.2, which passes; twenty levels of 5 leave 0.
            double lowest = 1 - Research.upgradesData.Concat(Epic.upgradesData)
                .Where(u => u.RefValue == factor && u.UpgradeType == UpgradeType.ReducePercent).Sum(u => u.MaxLevel * Math.Truncate(u.IncreaseBy) / 100);
            // The bar is 0.1 rather than zero, so a factor that is still positive but tiny is
            // reported as well.
            if (lowest < 0.1) yield return $"research can bring {factor} down to {N(lowest)}";
        }
    }

    /// <summary>Each city's available records of a kind have a plot of that kind on its map, and the counts are in range.</summary>
    public static IEnumerable<string> PlotsMatchRecords()
    {
        foreach (var c in Cities.citiesData)
        {
            if (c.Buildings is < 5 or > 14) yield return $"city {c.ID} has {c.Buildings} buildings of each kind, not 5 to 14";
            var map = CitySceneBuilder.LoadMap(c.ID);
            // Houses and stores are plots of the map told apart by their kind, while cars have a
            // list of their own.
            foreach (var (kind, records, plots) in new (string, int, int)[]
                     {
                         ("house", Houses.housesData.Count(h => h.CityId == c.ID), map.Plots.Count(p => p.Kind == CityMap.Kind.House)),
                         ("store", Stores.businessesData.Count(h => h.CityId == c.ID), map.Plots.Count(p => p.Kind == CityMap.Kind.Store)),
                         ("car", Cars.vehiclesData.Count(h => h.CityId == c.ID), map.Cars.Count),
                     })
            {
                // Only records that exist can need a place. With 10 buildings offered, 8 records
                // and 7 plots, the missing records are one problem and the 8 that do not fit 7
                // plots are another.
                int available = Math.Min(records, c.Buildings);
                if (records < c.Buildings) yield return $"city {c.ID} offers {c.Buildings} of each kind but has {records} {kind} records";
                if (available > plots) yield return $"city {c.ID} offers {available} {kind}s but its map {map.Name} has {plots} places for them";
            }
        }
    }

    /// <summary>The terms the game looks up.</summary>
    public static readonly string[] TermKeys =
        ["City", "Buy", "Houses/House", "Houses/Citizens", "Houses/CityFull", "Stores/Store", "Stores/Purchases", "Cars/Car", "Cars/Supply", "Parcels/Empty", "Parcels/Common", "Parcels/Rare", "Parcels/Epic",
         SaveManager.DAMAGED_PREVIOUS_TERM, SaveManager.DAMAGED_NEW_GAME_TERM, SaveManager.CANNOT_SAVE_TERM, Services.CloudSaveManager.DAMAGED_TERM];

    /// <summary>Every research row names a picture that exists; every term the game asks for has a text.</summary>
    public static IEnumerable<string> IconsAndTerms()
    {
        var resources = Engine.Current.Platform.Resources;
        foreach (var u in Research.upgradesData.Concat(Epic.upgradesData))
        {
            // The file is looked for only when the prefix is right, so a bad icon name gives one
            // problem, not two. An icon research/x is read from art/research/x.svg.
            if (!(u.Icon.StartsWith("sprites/", StringComparison.Ordinal) || u.Icon.StartsWith("research/", StringComparison.Ordinal)))
                yield return $"research {u.ID} has icon \"{u.Icon}\", not a picture under sprites/ or research/";
            else if (resources.ReadBytes($"art/{u.Icon}.svg") is null) yield return $"research {u.ID}'s icon art/{u.Icon}.svg is missing";
        }
        var terms = DesignData.Load<Terms.TermsData>("Terms").terms;
        // TermKeys is a list kept by hand: a term newly used by the game is tested only once it is
        // added there.
        foreach (var key in TermKeys)
            if (!terms.TryGetValue(key, out var text) || string.IsNullOrWhiteSpace(text)) yield return $"the term {key} has no text";
        var hints = DesignData.Load<HintsScriptableScript>("Hints")._texts;
        if (hints.Count < 2 || hints.Any(string.IsNullOrWhiteSpace)) yield return "the loading hints need at least two texts, none empty";
    }

    /// <summary>
    /// Mission kinds that may not come before the first prestige points, with one exception made in
    /// MissionTraps for the research mission of the opening.
    /// </summary>
    private static readonly MissionType[] Breakable =
        [MissionType.StartNewCity, MissionType.GrowCity, MissionType.Prestige, MissionType.Research, MissionType.PeopleTap];

    /// <summary>The chain opens gently, reaches its first prestige points without a trap, and never asks for epic research that is not left.</summary>
    public static IEnumerable<string> MissionTraps()
    {
        var chain = Missions.missionsData.OrderBy(m => m.ID).ToList();
        // The first mission's target must equal the capacity of the first house of the first city,
        // so changing that house's BaseCapacity means changing the mission too. First throws when
        // the house table has no such row.
        var firstHouse = Houses.housesData.First(h => h.CityId == 0 && h.ID == 0).BaseCapacity;
        (MissionType Kind, double Target)[] opening = [(MissionType.People, firstHouse), (MissionType.Research, 20), (MissionType.EarningsPerSec, 150), (MissionType.People, 1000)];
        for (int i = 0; i < opening.Length; i++)
        {
            // A chain this short ends the whole check, so the later tests can count on at least
            // four missions.
            if (i >= chain.Count) { yield return "the chain is shorter than its opening"; yield break; }
            var m = chain[i];
            // Kind and target must match exactly; the opening is fixed, not a lower limit.
            if (m.MissionType != opening[i].Kind || m.Target != opening[i].Target)
                yield return $"mission {m.ID} is {m.MissionType} {N(m.Target)}; the chain opens with {opening[i].Kind} {N(opening[i].Target)}";
            if (m.Reward.RewardType is not (RewardType.Money or RewardType.Gold)) yield return $"opening mission {m.ID} rewards {m.Reward.RewardType}, not money or gold";
        }
        if (chain.Count < 60) yield return $"the chain has {chain.Count} missions, fewer than 60";
        // Position of the first mission that rewards 10 to 20 points; a reward outside that range
        // does not count as the opening of prestige. It is -1 when there is none, and then only
        // the walk up to it is skipped.
        int pp = chain.FindIndex(m => m.Reward.RewardType == RewardType.PrestigePoints && m.Reward.Value is >= 10 and <= 20);
        if (pp < 0) yield return "no mission rewards 10 to 20 prestige points, so prestige never opens";
        else
        {
            // Reached by city 2: nothing before it asks for more income than city 2 can earn.
            var city3 = Cities.citiesData.FirstOrDefault(c => c.ID == 3);
            // Income per second derived from the value at which city 3 opens: 8,640,000 gives 100
            // a second. Without a city 3 the limit is infinite, so no income target is reported.
            double city2Income = city3 is null ? double.PositiveInfinity : city3.MinPreviousCityValue / 86400;
            for (int i = 0; i < pp; i++)
            {
                var m = chain[i];
                // Position 1 is the second mission, where the required opening itself asks for
                // research.
                if (Breakable.Contains(m.MissionType) && !(i == 1 && m.MissionType == MissionType.Research))
                    yield return $"mission {m.ID} ({m.MissionType}) comes before the first prestige points and can be made impossible";
                // These kinds depend on boosts, ads, parcels or taps, which a player may not have
                // at hand this early.
                if (m.MissionType is MissionType.UseBoost or MissionType.UseMultipliers or MissionType.WatchTVAds or MissionType.OpenParcels or MissionType.PackagesCaught or MissionType.CarTap)
                    yield return $"mission {m.ID} ({m.MissionType}) before the first prestige points needs more than buildings and research";
                if (m.MissionType == MissionType.EarningsPerSec && m.Target > city2Income) yield return $"mission {m.ID} asks for {N(m.Target)}/s before the first prestige points, more than city 2 earns";
            }
        }
        int epicLevels = Epic.upgradesData.Sum(u => u.MaxLevel);
        // Takes the harshest case: the epic levels given by the whole daily ladder count as used
        // before the first mission.
        double used = Daily.DailyRewards.Where(r => r.Type is GiftType.RandomEpic or GiftType.CustomEpic).Sum(r => r.Amount);
        foreach (var m in chain)
        {
            // The target is added before the test and the mission's own reward after it, as the
            // reward comes only on completion. With 30 levels and 5 from the ladder, a mission for
            // 20 makes 25 and passes; its epic reward makes 26, and a later mission for 5 makes 31
            // and is reported.
            if (m.MissionType == MissionType.ResearchMoreEpic)
            {
                used += m.Target;
                if (used > epicLevels) yield return $"mission {m.ID} asks for epic levels beyond the {epicLevels} that exist";
            }
            if (m.Reward.RewardType == RewardType.EpicResearch) used += 1;
            // For this kind of mission the target is a tier number, not an amount.
            if (m.MissionType == MissionType.CompleteTier && !Research.upgradesData.Any(u => u.Tier == (int)m.Target)) yield return $"mission {m.ID} asks to complete tier {N(m.Target)}, which has no research";
        }
        for (int i = 1; i < chain.Count; i++)
            if (chain[i].ID <= chain[i - 1].ID) yield return $"mission IDs are not in order at {chain[i].ID}";
        if (Daily.DailyRewards.Count < 28) yield return $"the daily ladder has {Daily.DailyRewards.Count} rungs, fewer than 28";
    }

    /// <summary>
    /// Holds the methods themselves, so reading this list loads no table; the work starts when the
    /// result of Run is enumerated. A new check needs an entry here to be run with the others.
    /// </summary>
    public static readonly (string Name, Func<IEnumerable<string>> Run)[] All =
    [
        ("dangling IDs", DanglingIds),
        ("unreachable tiers", UnreachableTiers),
        ("zero or placeholder values", ZeroOrPlaceholderValues),
        ("cost factors above zero", CostFactorsAboveZero),
        ("plots match records", PlotsMatchRecords),
        ("icons and terms", IconsAndTerms),
        ("mission traps", MissionTraps),
    ];
}
