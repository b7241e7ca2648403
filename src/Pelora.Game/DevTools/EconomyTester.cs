using System.Globalization;
using System.Text;
using Pelora.Economy;
using Pelora.Foundation;

namespace Pelora.DevTools;

/// <summary>
/// The economy simulator: takes a city over and plays the cities one after another, half a minute or a minute
/// of play a frame, leaving the arithmetic to the game's own managers. With <see cref="SetupData"/> on it also
/// writes the building tables and the cities' thresholds as it plays.
/// </summary>
public sealed partial class EconomyTester : Component
{
    public static EconomyTester? Instance { get; private set; }

    /// <summary>A live simulator drives the game: the managers switch their own timers and loading off.</summary>
    public static bool Present => Instance is { IsDestroyed: false };

    /// <summary>Write the design tables while playing.</summary>
    public bool SetupData { get; init; }

    /// <summary>Never take the simulator's own prestige: its income estimate counts the prestige multiplier twice.</summary>
    public bool NoPrestige { get; init; }

    public float Minutes { get; private set; }

    /// <summary>The run has played every city but the last.</summary>
    public bool Finished { get; private set; }

    /// <summary>One line per city played: its name, the minutes it took and the prestige multiplier then.</summary>
    public List<(int City, string Name, float Minutes, double PrestigeMultiplier)> CitiesDone { get; } = [];

    private readonly List<float> _citiesPrestigeMinutes = [15, 30, 60, 120, 240, 480, 960, 1920, 3840, 7680, 15360, 30720];
    private readonly List<float> _housesMinutes = [], _businessesMinutes = [], _vehiclesMinutes = [];

    public const float LastHouse = 0.8f, LastBusiness = 0.86f, LastVehicle = 0.94f;

    private CitiesData _citiesData = null!;
    private HousesData _housesData = null!;
    private BusinessesData _businessesData = null!;
    private VehiclesData _vehiclesData = null!;

    private const double _setupValue = 1e62;

    private static Logger Log => Engine.Current.Log;
    private static GameManager Game => GameManager.instance;
    private static PrestidgeManager Prestiges => PrestidgeManager.instance;
    private static CityManager Cities => CityManager.instance;
    private static HousesManager Houses => HousesManager.Instance;
    private static BusinessesManager Businesses => BusinessesManager.Instance;
    private static VehiclesManager Vehicles => VehiclesManager.Instance;
    private static PeopleManager People => PeopleManager.Instance;
    private static UpgradesManager Upgrades => UpgradesManager.instance;

    protected override void Awake()
    {
        Engine!.Preferences.DeleteAll();
        // The very tables the managers load by these names.
        _citiesData = DesignData.Load<CitiesData>("4 CitiesData");
        _housesData = DesignData.Load<HousesData>("1 HousesData");
        _businessesData = DesignData.Load<BusinessesData>("2 BusinessesData");
        _vehiclesData = DesignData.Load<VehiclesData>("3 VehiclesData");
        if (SetupData) SetupResources();
        Instance = this;
        GameManager.SimulatorPresent = () => Present;
        SaveManager.SimulatorPresent = () => Present;
        SettingsManager.SimulatorPresent = () => Present;
    }

    protected override void Start() => Run(StartTests());

    public double MoneyPerSec
    {
        get
        {
            double m = Game.MoneyPerSec;
            double p = Prestiges.TotalPrestigeMultiplier;
            double c = Upgrades.C_BonusPerRunningPercent.Value;
            return (m + m) * p * ((c / 100 + 1) * 0.25) * 3.2;
        }
    }

    public IEnumerable<Wait> StartTests()
    {
        // The simulator sits outside the city scene, so it waits for the city's managers first.
        yield return Wait.Until(() => HeadlessGame.CityReady);
        if (SettingsManager.Instance is { } settings)
        {
            settings.SFX = false;
            settings.Music = false;
        }
        SaveManager.Instance.Save();
        yield return Wait.Frame;
        yield return Wait.Frame;
        while (Cities.HasNextCity)
        {
            foreach (var w in TesterCoroutine()) yield return w;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "City Prestige. Lifetime earnings: {0}, Prestige Points to collect: {1}",
                NumbersTools.FormatShort(Game.LifetimeEarnigns), NumbersTools.FormatShort(Prestiges.PrestigePointsToCollect)));
            if (SetupData && !NoPrestige && WorthPrestige) Prestige();
            else CityPrestige();
        }
        Finished = true;
    }

    private static bool WorthPrestige => Prestiges.PrestigePointsToCollect >= 20 && Prestiges.PrestigePointsToCollect >= Prestiges.PrestigePoints;

    public IEnumerable<Wait> TesterCoroutine()
    {
        Log.Warning("Running test");
        Minutes = 0;
        var city = Cities.CurrentCity;
        float tick = city.ID <= 3 ? 0.5f : 1f;
        float cityMinutes = _citiesPrestigeMinutes[city.ID];
        int n = city.Buildings;
        SetupMinutes(cityMinutes * LastHouse, _housesMinutes, n);
        SetupMinutes(cityMinutes * LastBusiness, _businessesMinutes, n);
        SetupMinutes(cityMinutes * LastVehicle, _vehiclesMinutes, n);
        BuildFreeBuildings();
        bool first = true;
        while (true)
        {
            if (!first && !SetupData && !NoPrestige && WorthPrestige)
            {
                Prestige();
                yield break;
            }
            first = false;
            if (Cities.CanPrestige())
            {
                if (SetupData)
                {
                    SetLastHouse();
                    SetLastBusiness();
                    SetLastVehicle();
                }
                CityDone();
                yield break;
            }
            Minutes += tick;
            AddPeople(tick);
            AddMoney(tick);
            Buy();
            yield return Wait.Frame;
        }
    }

    public static void BuildFreeBuildings()
    {
        Vehicles.BuildVehicle(-1);
        Businesses.BuildBusiness(-1);
        Houses.BuildHouse(-1);
    }

    public void AddPeople(float tick)
    {
        double r = People.RefillPerSec * 60 * tick * 0.45;
        while (r > 0)
        {
            if (!AddPersonToRandomHouse()) break;
            r -= 1;
        }
        AddBirths(tick);
    }

    /// <summary>A step's births in every built house of the city; both balancing tools grow their cities so.</summary>
    internal static void AddBirths(float tick)
    {
        double births = Houses.BirthsPerHousePerMinute * tick;
        foreach (var house in Houses.HousesAvailableInCurrentCity)
            if (house.Built) house.AddPeople(births);
    }

    public static bool AddPersonToRandomHouse()
    {
        var roomy = Houses.Houses.Where(h => h.CanAddPerson).ToList();
        if (roomy.Count == 0) return false;
        roomy[Random.Range(0, roomy.Count)].AddPeople(1);
        return true;
    }

    public void AddMoney(float tick) => Game.AddMoney(MoneyPerSec * 60 * tick);

    /// <summary>The price of the cheapest open research below its maximum; none left puts no cap on buildings.</summary>
    private static double CheapestResearchCost() => CheapestResearch()?.UpgradeCostReduced ?? double.PositiveInfinity;

    private static Upgrade? CheapestResearch() => Upgrades.CheapestAvailable();

    public void Buy()
    {
        double upgradeCost = CheapestResearchCost();
        if (SetupData)
        {
            CheckCityData();
            SetVehicleData();
            SetBusinessesData();
            SetHouseData();
        }
        if (BuildVehicle(upgradeCost) || BuildBusiness(upgradeCost) || BuildHouse(upgradeCost)) return;
        while (UpgradeTools.AnyUpgradeable(Upgrades.UpgradesAvailable))
        {
            var item = CheapestResearch();
            if (item is null || !(Game.Money > item.UpgradeCostReduced)) break;
            Upgrades.UpgradeCommon(item);
        }
    }

    private static bool Wants(double utilization) => utilization > 0.9f;

    public static bool BuildVehicle(double upgradeCost) =>
        BuildRule(Vehicles.VehiclesUtilization, Vehicles.VehiclesAvailableInCurrentCity.FirstOrDefault(v => !v.Built), upgradeCost, () => Vehicles.BuildVehicle(-1));

    public static bool BuildBusiness(double upgradeCost) =>
        BuildRule(Businesses.BusinessesUtilization, Businesses.BusinessesAvailableInCurrentCity.FirstOrDefault(b => !b.Built), upgradeCost, () => Businesses.BuildBusiness(-1));

    public static bool BuildHouse(double upgradeCost) =>
        BuildRule(Houses.HousesUtilization, Houses.HousesAvailableInCurrentCity.Any(h => !h.Built) ? Houses.NextHouse : null, upgradeCost, () => Houses.BuildHouse(-1));

    internal static bool BuildRule(double utilization, BuildingData? next, double upgradeCost, Func<bool> buy)
    {
        if (!Wants(utilization) || next is null) return false;
        if (10 * upgradeCost < next.BuildCostReduced) return false;
        buy();
        return true;
    }

    public void CityPrestige()
    {
        var next = Cities.NextCity!;
        Log.Info("City Prestige " + Cities.CurrentCity.Name + " -> " + next.Name);
        MoveWithoutSceneLoad(next);
    }

    /// <summary>
    /// The next city's own buildings, empty, with what is permanent kept, and no scene load: the reset and the
    /// load rebuild the building lists for the city that is current when they run.
    /// </summary>
    internal static void MoveWithoutSceneLoad(City next)
    {
        Cities.SetCityByID(next.ID);
        SaveManager.Instance.Save();
        SaveManager.Instance.CityReset();
        SaveManager.Instance.Load();
        Cities.CurrentCity = next;
    }

    public void Prestige()
    {
        Log.Warning("!!!!! --- Prestige --- !!!!! Prestige eargnings" + NumbersTools.FormatShort(Game.PrestigeEarnings));
        Log.Warning("Minutes: " + Minutes.ToString(CultureInfo.InvariantCulture));
        Log.Warning("PP to collect:" + NumbersTools.FormatShort(Prestiges.PrestigePointsToCollect));
        double points = Prestiges.PrestigePointsToCollect;
        Cities.SetCityByID(0);
        Prestiges.AddPrestigePoints(points);
        SaveManager.Instance.Save();
        SaveManager.Instance.PrestigeReset();
        // The reset dropped the stored city; the load must rebuild city 0's buildings, not the city reached.
        Cities.CurrentCityID = 0;
        SaveManager.Instance.Load();
        Cities.SetCityByID(0);
        Log.Warning("PP owned:" + NumbersTools.FormatShort(Prestiges.PrestigePoints));
        Log.Warning("Prestige multiplier: " + NumbersTools.FormatShort(Prestiges.TotalPrestigeMultiplier));
    }

    private void CityDone()
    {
        var city = Cities.CurrentCity;
        CitiesDone.Add((city.ID, city.Name, Minutes, Prestiges.TotalPrestigeMultiplier));
        string D(double v) => v.ToString(CultureInfo.InvariantCulture);
        Log.Warning(city.Name + " City Done. Minutes: " + TimeTools.FormatShort(TimeSpan.FromMinutes(Minutes), false) + ". Money/sec: " + NumbersTools.FormatShort(MoneyPerSec)
            + ". Peps: " + NumbersTools.FormatShort(People.People) + ". Prestiges: " + Prestiges.Prestiges.ToString(CultureInfo.InvariantCulture) + ", pres.mult: " + D(Prestiges.TotalPrestigeMultiplier));
        Log.Warning("People: " + NumbersTools.FormatShort(People.People) + " , births/house/min: " + D(Houses.BirthsPerHousePerMinute));
        Log.Warning("Upgrades done: " + Upgrades.CommonUpgradesDone.ToString(CultureInfo.InvariantCulture));
        Log.Warning("Total Prestige to collect " + NumbersTools.FormatedShortTextWithoutDecimals(Prestiges.PrestigePointsToCollect * 10) + "%.");
        Log.Warning("Prestige multiplier: " + D(Prestiges.TotalPrestigeMultiplier));
        Log.Warning("Prestige earnings: " + NumbersTools.FormatShort(Game.PrestigeEarnings));
    }

    /// <summary>The schedule of one kind: building b falls due at (b / (count − 1))^1.8 of the last minute, plus half a minute.</summary>
    public static void SetupMinutes(float lastMinute, List<float> minutes, int count)
    {
        minutes.Clear();
        minutes.Add(0);
        float step = 1f / (count - 1);
        for (int b = 1; b < count; b++) minutes.Add(MathF.Pow(step * b, 1.8f) * lastMinute + 0.5f);
        var line = new StringBuilder("Setup minutes: ");
        foreach (var m in minutes) line.Append(m.ToString(CultureInfo.InvariantCulture)).Append(", ");
        Log.Info(line.ToString());
    }
}
