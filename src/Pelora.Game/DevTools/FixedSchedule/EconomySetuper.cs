using System.Globalization;
using Pelora.Economy;
using Pelora.Foundation;

namespace Pelora.DevTools.FixedSchedule;

/// <summary>
/// The older balancing tool: plays the current city and then the next, a quarter of a minute a frame, buying
/// as a steady player would. With <see cref="SetupData"/> on it prices the next building of each kind and sizes
/// the one before at fixed minutes. Unlike the economy simulator it leaves the game's own loops running.
/// </summary>
public sealed class EconomySetuper : Component
{
    private const float Tick = 0.25f;

    public static EconomySetuper? Instance { get; private set; }

    /// <summary>Write the building tables while simulating.</summary>
    public bool SetupData { get; init; }

    public float Minutes { get; private set; }

    /// <summary>Both cities are played.</summary>
    public bool Finished { get; private set; }

    /// <summary>The tool's own lines, as they went to the debug log.</summary>
    public List<string> Lines { get; } = [];

    /// <summary>Called when a city is done, where a developer would look at the figures; the run then goes on to the next city.</summary>
    public event Action<EconomySetuper>? DebugBreak;

    private readonly List<float> _housesMinutes = [0, 1, 5, 8];
    private readonly List<float> _businessesMinutes = [0, 2, 6, 9];
    private readonly List<float> _vehiclesMinutes = [0, 3, 7, 10];
    private bool _waitForHouse, _waitForBusiness, _waitForVehicle;

    private static GameManager Game => GameManager.instance;
    private static CityManager Cities => CityManager.instance;
    private static HousesManager Houses => HousesManager.Instance;
    private static BusinessesManager Businesses => BusinessesManager.Instance;
    private static VehiclesManager Vehicles => VehiclesManager.Instance;
    private static PeopleManager People => PeopleManager.Instance;
    private static UpgradesManager Upgrades => UpgradesManager.instance;

    private static string Short(double v) => NumbersTools.FormatShort(v);
    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
    }

    protected override void Start() => Run(StartTests());

    private IEnumerable<Wait> StartTests()
    {
        // The tool sits outside the city scene, so it waits for the city's managers first.
        yield return Wait.Until(() => HeadlessGame.CityReady);
        Engine!.Preferences.DeleteAll();
        SettingsManager.Instance.SFX = false;
        SettingsManager.Instance.Music = false;
        SaveManager.Instance.Save();
        foreach (var w in TesterCoroutine()) yield return w;
        CityPrestige();
        foreach (var w in TesterCoroutine()) yield return w;
        Finished = true;
    }

    private void Warning(string line)
    {
        Lines.Add(line);
        Engine.Current.Log.Warning(line);
    }

    private void Log(string message)
    {
        var line = F("{0} min: {1}", Minutes, message);
        Lines.Add(line);
        Engine.Current.Log.Info(line);
    }

    private IEnumerable<Wait> TesterCoroutine()
    {
        Warning("Running test");
        Minutes = 0;
        EconomyTester.BuildFreeBuildings();
        while (true)
        {
            if (Cities.CanPrestige())
            {
                Warning("City Done. Minutes: " + TimeTools.FormatShort(TimeSpan.FromMinutes(Minutes), false) + ". Money/sec: " + Short(Game.MoneyPerSec) + ". Peps: " + Short(People.People));
                Warning(F("Utilizations. City: {0}, Stores: {1}, Cars: {2}", Houses.HousesUtilization, Businesses.BusinessesUtilization, Vehicles.VehiclesUtilization));
                DebugBreak?.Invoke(this);
                yield break;
            }
            Minutes += Tick;
            AddPeople(Tick);
            AddMoney(Tick);
            Buy();
            yield return Wait.Frame;
        }
    }

    /// <summary>Moves on to the next city without a scene load: its own buildings, empty, with what is permanent kept.</summary>
    private void CityPrestige()
    {
        Warning("City Prestige");
        var next = Cities.NextCity;
        if (next is null) return;
        EconomyTester.MoveWithoutSceneLoad(next);
    }

    public void AddPeople(float tick)
    {
        double a = People.RefillPerSec * 60 * tick * 0.7;
        while (a > 0)
        {
            if (!EconomyTester.AddPersonToRandomHouse()) break;
            a -= 1;
        }
        EconomyTester.AddBirths(tick);
    }

    public void AddMoney(float tick)
    {
        double m = Game.MoneyPerSec;
        Game.AddMoney((m * 60 * tick + m * 60 * tick * (Upgrades.C_BonusPerRunningPercent.Value / 100) * 0.25) * 3);
    }

    private static Upgrade? CheapestResearch() => Upgrades.CheapestAvailable();

    public void Buy()
    {
        // With every research at its maximum nothing is cheaper to buy first, so buildings have no price cap.
        double cheapest = CheapestResearch()?.UpgradeCostReduced ?? double.PositiveInfinity;
        if (SetupData)
        {
            SetVehicleData();
            SetBusinessData();
            SetHouseData();
        }
        if (BuildVehicle(cheapest) || BuildBusiness(cheapest) || BuildHouse(cheapest)) return;
        while (CheapestResearch() is { } item && Game.Money > item.UpgradeCostReduced) Upgrades.UpgradeCommon(item);
    }

    private sealed record Kind(string Plural, string Singular, string Saving);

    private static readonly Kind CarTexts = new("Vehicles", "vehicle", "Seconds to buy");
    private static readonly Kind StoreTexts = new("Businesses", "business", "Secondto buy");
    private static readonly Kind HouseTexts = new("Houses", "house", "Seconds to buy");

    public bool BuildVehicle(double cheapestResearch) =>
        Build(CarTexts, Vehicles.VehiclesUtilization, Vehicles.VehiclesAvailableInCurrentCity, cheapestResearch, () => Vehicles.BuildVehicle(-1), ref _waitForVehicle);

    public bool BuildBusiness(double cheapestResearch) =>
        Build(StoreTexts, Businesses.BusinessesUtilization, Businesses.BusinessesAvailableInCurrentCity, cheapestResearch, () => Businesses.BuildBusiness(-1), ref _waitForBusiness);

    public bool BuildHouse(double cheapestResearch) =>
        Build(HouseTexts, Houses.HousesUtilization, Houses.HousesAvailableInCurrentCity, cheapestResearch, () => Houses.BuildHouse(-1), ref _waitForHouse);

    // True when this kind takes the step's purchase, bought or saved for.
    private bool Build<T>(Kind kind, double utilization, List<T> available, double cheapestResearch, Func<bool> buy, ref bool waiting) where T : BuildingData
    {
        if (!(utilization > 0.9f)) return false;
        var next = available.FirstOrDefault(b => !b.Built);
        if (next is null)
        {
            if (!waiting) Log(kind.Plural + " capacity almost full but current city doesn't have more.");
            waiting = true;
            return false;
        }
        double cost = next.BuildCostReduced;
        if (cheapestResearch * 10 < cost) return false;
        if (!waiting)
            Log(F(kind.Plural + " capacity almost full. Money: {0}, Cost: {1}, Money/sec: {2}, " + kind.Saving + ": {3}",
                Short(Game.Money), Short(cost), Short(Game.MoneyPerSec), Short(cost / Game.MoneyPerSec)));
        waiting = true;
        if (!buy()) return true;
        Log(F("Bought {0} ({1}/{2})", kind.Singular, available.Count(b => b.Built), available.Count));
        waiting = false;
        return true;
    }

    public void SetVehicleData() => SetData(_vehiclesMinutes, Vehicles.VehiclesAvailableInCurrentCity, DesignData.Load<VehiclesData>("3 VehiclesData").vehiclesData,
        People.TotalPurchasesPerSec, Upgrades.C_VehiclesCapacityIncreased.Value, "Setting {2} vehicle data: Prev capacity: {0}. Curr Cost: {1}");

    public void SetBusinessData() => SetData(_businessesMinutes, Businesses.BusinessesAvailableInCurrentCity, DesignData.Load<BusinessesData>("2 BusinessesData").businessesData,
        People.TotalPurchasesPerSec, Upgrades.C_BusinessesCapacityIncreased.Value, "Setting {2} business data: Prev capacity: {0}. Curr Cost: {1}");

    public void SetHouseData() => SetData(_housesMinutes, Houses.HousesAvailableInCurrentCity, DesignData.Load<HousesData>("1 HousesData").housesData,
        People.People, Upgrades.C_HousesCapacityIncreased.Value, "Setting {2} house data: Prev People: {0}. Curr Cost: {1}");

    /// <summary>
    /// At the kind's i-th minute (i from 1): the building before gets the capacity that the present demand would
    /// use to 80 %, the i-th a price of 30 seconds of income; both go into the table's row of the same city and ID.
    /// </summary>
    private void SetData<T>(List<float> minutes, List<T> available, List<T> table, double demand, double capacityFactor, string line) where T : BuildingData
    {
        int i = minutes.IndexOf(Minutes);
        if (i < 1 || i >= available.Count) return;
        var previous = available[i - 1];
        var current = available[i];
        // The research factor is what the game multiplies a base capacity by.
        previous.BaseCapacity = demand / capacityFactor / 0.8;
        current.BuildCost = Game.MoneyPerSec * 30;
        CopyToTable(previous, table);
        CopyToTable(current, table);
        Log(F(line, previous.BaseCapacity, current.BuildCost, i));
    }

    private static void CopyToTable<T>(T record, List<T> table) where T : BuildingData
    {
        if (table.FirstOrDefault(r => r.ID == record.ID && r.CityId == record.CityId) is not { } row) return;
        row.BaseCapacity = record.BaseCapacity;
        row.BuildCost = record.BuildCost;
    }
}
