/*
 * Tests the checks on the design tables, the economy simulator and the table generator. Tests of
 * the data alone run on a bare engine, while simulator tests start a full game. DesignData is
 * shared by all of them and hands out the objects it holds, so a test can spoil a row in place and
 * the checks will see it. For the same reason a test clears DesignData before relying on the
 * shipped values and again after altering them.
 */
using Pelora.DevTools;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host;
using Pelora.Host.Platform;
using Xunit;

namespace Pelora.Tests.DevTools;

public sealed class DataAndSimulatorTests
{
    /// <summary>
    /// Clocks, preferences and log live in memory; only the resources come from disk, from the
    /// folder the tests run in. The caller disposes the engine.
    /// </summary>
    private static Engine BareEngine() => new(new Platform
    {
        Clocks = new ManualClocks(),
        Preferences = new MemoryPreferences(),
        Log = new MemoryLog(),
        Resources = new FolderResources(AppContext.BaseDirectory),
    }, 1);

    [Fact]
    public void TheShippedDataPassesEveryCheck()
    {
        using var engine = BareEngine();
        DesignData.Clear();
        // A check returns one line per problem, so an empty result is a pass. It runs a second
        // time to put those lines into the failure message.
        foreach (var (name, run) in EconomyChecks.All) Assert.True(!run().Any(), $"{name}: {string.Join("; ", run())}");
    }

    [Fact]
    public void TheChecksFindATrapInTheChainATierOutOfReachAndACostResearchCanZero()
    {
        using var engine = BareEngine();
        DesignData.Clear();
        var missions = DesignData.Load<MissionsData>("MissionsData").missionsData;
        // Writing into the loaded array changes what the checks read. The mission keeps its ID and
        // only its goal and reward change.
        missions[5] = new Mission(missions[5].ID, MissionType.GrowCity, 100, new JevReward(RewardType.Gold, 5));
        var research = DesignData.Load<UpgradesData>("U2 UpgradesData");
        // The last tier now asks for 100,000 researches, more than the tiers before it can offer,
        // so exactly one tier must be reported.
        research.minimumResearchesPerTiers[^1] = new KeyIntPair(research.minimumResearchesPerTiers[^1].Key, 100_000);
        var epic = DesignData.Load<EpicUpgradesData>("U EpicUpgradesData").upgradesData;
        // With 40 levels the reductions add up far enough for the house cost factor to reach zero.
        epic.First(u => u.RefValue == ReferenceValue.E_HouseCostReduced).MaxLevel = 40;
        try
        {
            Assert.Contains(EconomyChecks.MissionTraps(), p => p.Contains("GrowCity", StringComparison.Ordinal));
            Assert.Single(EconomyChecks.UnreachableTiers());
            Assert.Contains(EconomyChecks.CostFactorsAboveZero(), p => p.Contains(nameof(ReferenceValue.E_HouseCostReduced), StringComparison.Ordinal));
        }
        finally { DesignData.Clear(); }
    }

    [Fact]
    public void TheChecksNameEachRewardRowWhoseIdIsNoRow()
    {
        using var engine = BareEngine();
        DesignData.Clear();
        var missions = DesignData.Load<MissionsData>("MissionsData").missionsData;
        // No row has the ID 9999. Each of the three spoiled rows uses a different path: a boost,
        // an epic research and a daily gift.
        missions[3].Reward = new JevReward(RewardType.Boost, 9999);
        missions[4].Reward = new JevReward(RewardType.EpicResearch, 9999);
        DesignData.Load<DailyRewardsData>("DailyRewardsData").DailyRewards[2] = new DailyReward(GiftType.Boost, false, 1, 9999);
        try
        {
            var found = EconomyChecks.DanglingIds().ToList();
            // The exact count also shows that the shipped rows add no finding of their own.
            // Missions are named by their ID, the daily reward by its index.
            Assert.Equal(3, found.Count);
            Assert.Contains($"mission {missions[3].ID} rewards multiplier 9999, which the catalogue lacks", found);
            Assert.Contains($"mission {missions[4].ID} rewards epic research 9999, which is no row", found);
            Assert.Contains("daily rung 2 gives multiplier 9999, which the catalogue lacks", found);
        }
        finally { DesignData.Clear(); }
    }

    [Theory]
    [InlineData(UpgradeType.IncreasePercent, 7.5, true)]
    [InlineData(UpgradeType.ReducePercent, 2.5, true)]
    [InlineData(UpgradeType.AddInt, 1.5, true)]
    [InlineData(UpgradeType.IncreasePercent, 7, false)]
    [InlineData(UpgradeType.AddDouble, 7.5, false)]
    public void TheChecksRefuseAStepThatTheRuleCuts(UpgradeType type, double step, bool refused)
    {
        using var engine = BareEngine();
        DesignData.Clear();
        var row = DesignData.Load<UpgradesData>("U2 UpgradesData").upgradesData[0];
        row.UpgradeType = type;
        row.IncreaseBy = step;
        try
        {
            // The check reports other kinds of values too, so only the lines about cutting are
            // kept.
            var found = EconomyChecks.ZeroOrPlaceholderValues().Where(p => p.Contains("cuts", StringComparison.Ordinal)).ToList();
            // Percent and integer steps lose their fraction: 7.5 becomes 7, 2.5 becomes 2 and 1.5
            // becomes 1. A whole step loses nothing, and AddDouble keeps its fraction, so neither
            // is reported.
            if (refused) Assert.Equal($"research {row.ID} \"{row.Name}\" steps by {step.ToString(System.Globalization.CultureInfo.InvariantCulture)} a level, which the rule cuts to {Math.Truncate(step)}", Assert.Single(found));
            else Assert.Empty(found);
        }
        finally { DesignData.Clear(); }
    }

    [Fact]
    public void TheScheduleBringsBuildingsCloserAtTheStart()
    {
        using var engine = BareEngine();
        var minutes = new List<float>();
        EconomyTester.SetupMinutes(12, minutes, 5);
        // The gaps widen from about 1.49 to 2.46, 3.70 and 4.85 minutes. The tolerance covers the
        // four decimals written here and the single precision of the list.
        double[] expected = [0, 1.4896, 3.9461, 7.6497, 12.5];
        Assert.Equal(expected.Length, minutes.Count);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(minutes[i], expected[i] - 2e-4, expected[i] + 2e-4);
    }

    // The next car costs 1,000; the cheapest research is given.
    [Theory]
    [InlineData(0.8999999761581421, 100, 5000, false, false)] // not above the single-precision 0.9: no building wanted
    [InlineData(0.9, 100, 5000, true, true)]
    [InlineData(0.95, 99.99, 5000, false, false)] // more than ten times the cheapest research: research first
    [InlineData(0.95, 100, 5000, true, true)] // exactly ten times
    [InlineData(0.95, 100, 999, true, false)] // wanted but short of money: the turn is taken all the same
    public void TheSimulatorBuysWhenItsKindIsNearlyFullAndTheBuildingIsNotTooDear(double utilization, double research, double money, bool takesTurn, bool buys)
    {
        using var game = Pelora.Tests.Game.TestGame.Start();
        var cars = VehiclesManager.Instance;
        // The first car not yet built is the one the purchase below must take.
        var next = cars.VehiclesAvailableInCurrentCity.First(v => !v.Built);
        next.BuildCost = 1000;
        // Makes sure no research lowers the price, so the rows can reckon with 1,000: ten times
        // 100 just reaches it, ten times 99.99 gives 999.9 and does not.
        Assert.Equal(1000, next.BuildCostReduced);
        var gm = GameManager.instance;
        // Emptying the balance first leaves exactly the row's money, whatever the game starts
        // with.
        gm.SubstractMoney(gm.Money);
        gm.AddMoney(money);

        // The result says whether the turn is used up, not whether anything was bought: with 999
        // the rule returns true, yet the car stays unbuilt.
        Assert.Equal(takesTurn, EconomyTester.BuildRule(utilization, next, research, () => cars.BuildVehicle(-1)));
        Assert.Equal(buys, next.Built);
    }

    [Fact]
    public void TheSimulatorsResearchNeedsMoreThanThePriceAndNoBuildingIsWantedInAnEmptyCity()
    {
        using var game = Pelora.Tests.Game.TestGame.Start();
        var gm = GameManager.instance;
        var cheapest = UpgradesManager.instance.CheapestAvailable()!;
        int level = cheapest.Level;
        gm.SubstractMoney(gm.Money);
        // The balance equals the price exactly, which must not be enough; the one unit added below
        // tips it.
        gm.AddMoney(cheapest.UpgradeCostReduced);
        new EconomyTester().Buy();
        Assert.Equal(level, cheapest.Level);

        gm.AddMoney(1);
        new EconomyTester().Buy();
        Assert.Equal(level + 1, cheapest.Level);
        Assert.DoesNotContain(HousesManager.Instance.Houses, h => h.Built);
    }

    [Fact]
    public void ASetUpRunDesignsTheFirstCityAndItsOwnPrestigeReturnsToTheFirstCitysBuildings()
    {
        // Assigned in the callback after boot. The initializer sets SetupData before the component
        // joins the scene, so it never runs there without it.
        EconomyTester tester = null!;
        using var game = HeadlessGame.Start(AppContext.BaseDirectory, 3, afterBoot: e =>
            tester = e.Scenes.Persistent.Add("simulator").AddComponent(new EconomyTester { SetupData = true }));
        // RunUntil gives up at its limit and returns false, so a run that never finishes a city
        // fails here instead of hanging.
        Assert.True(game.RunUntil(() => tester.CitiesDone.Count >= 1, 5000));
        Assert.Empty(game.Errors);
        var cities = DesignData.Load<CitiesData>("4 CitiesData").citiesData;
        Assert.Equal(0, cities[0].MinPreviousCityValue);
        Assert.InRange(cities[1].MinPreviousCityValue, 1, 1e60);
        var houses = DesignData.Load<HousesData>("1 HousesData").housesData.Where(h => h.CityId == 0).ToList();
        Assert.All(houses, h => Assert.InRange(h.BaseCapacity, 0, 1e60));
        Assert.Equal(0, houses[0].BuildCost);
        Assert.Equal(15, tester.CitiesDone[0].Minutes);

        // Waits until the second city is under way, so that Prestige is called from a city other
        // than the first.
        Assert.True(game.RunUntil(() => CityManager.instance.CurrentCity.ID == 1 && tester.Minutes > 1, 100));
        tester.Prestige();
        Assert.Equal(0, CityManager.instance.CurrentCity.ID);
        Assert.All(HousesManager.Instance.Houses, h => Assert.Equal(0, h.CityId));
        Assert.Empty(game.Errors);
        // The run wrote its design into the loaded tables, which must not reach the next test.
        DesignData.Clear();
    }

    // The building tables and thresholds are the generator's work: a hand edit, or a map whose plots changed, shows here.
    [Fact]
    public void TheShippedBuildingTablesAreWhatTheGeneratorMakesFromItsSeed()
    {
        var tables = Pelora.Tools.GenerateTablesVerb.Generate(Pelora.Tools.GenerateTablesVerb.DefaultSeed, progress: false, out var errors);
        Assert.Empty(errors);
        Assert.NotNull(tables);
        // Clearing after the generator has run makes the loads below read the shipped tables, not
        // anything it left loaded.
        DesignData.Clear();
        using var engine = BareEngine();
        // Rounds cost and capacity the way the shipped tables are rounded, and puts city and ID in
        // front so a mismatch names its row. The first house's capacity is compared unrounded.
        static string Row(BuildingData r) => $"{r.CityId}/{r.ID}: {Pelora.Tools.GenerateTablesVerb.Round(r.BuildCost)} {(r is HouseData && r.ID == 0 ? r.BaseCapacity : Pelora.Tools.GenerateTablesVerb.Round(r.BaseCapacity))}";
        Assert.Equal(DesignData.Load<HousesData>("1 HousesData").housesData.Select(Row), tables.Value.Houses.Select(Row));
        Assert.Equal(DesignData.Load<BusinessesData>("2 BusinessesData").businessesData.Select(Row), tables.Value.Businesses.Select(Row));
        Assert.Equal(DesignData.Load<VehiclesData>("3 VehiclesData").vehiclesData.Select(Row), tables.Value.Vehicles.Select(Row));
        // Only the generated threshold is rounded. The shipped one is taken as it stands, so a
        // hand edit with finer digits shows up.
        Assert.Equal(
            DesignData.Load<CitiesData>("4 CitiesData").citiesData.Select(c => (c.ID, c.MinPreviousCityValue, c.Buildings)),
            tables.Value.Cities.Select(c => (c.ID, Pelora.Tools.GenerateTablesVerb.Round(c.MinPreviousCityValue), c.Buildings)));
        DesignData.Clear();
    }
}
