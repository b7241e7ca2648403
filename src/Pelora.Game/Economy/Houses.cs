/*
 * Keeps the current city's houses, stores and cars in three managers built on one generic base,
 * which they call for loading, buying and capacity warnings. Each manager supplies its own sounds,
 * events, utilization and warning text through overrides. The save setters only park the loaded
 * rows, and OnSaveLoaded then joins them with the design data, so it has to run after them. Houses
 * also place births each second and people brought by rewards, while stores work out the purchase
 * value and the bonus for runners. GameManager reads the store and car capacities as ceilings on
 * income.
 */
using Pelora.Foundation;
using Pelora.UI;

namespace Pelora.Economy;

/// <summary>The current city's houses: bought in order, filled by invitations and births.</summary>
public sealed class HousesManager : BuildingListManager<HouseData>, ISaveable
{
    public delegate void HouseBought();
    public delegate void HouseCapacityWarningOn();
    public delegate void HouseCapacityWarningOff();

    public static event HouseBought? OnHouseBought;
    public static event HouseCapacityWarningOn? OnHouseCapacityWarningON;
    public static event HouseCapacityWarningOff? OnHouseCapacityWargningOFF;

    public static HousesManager Instance { get; private set; } = null!;

    /// <summary>
    /// Rows from the save wait here until OnSaveLoaded merges them. The getter of HousesSave
    /// doesn't read this list but builds fresh rows from the live houses, so changes made here
    /// after loading are not saved.
    /// </summary>
    private List<HouseSave> _housesSave = [];

    [Save(SaveManager.SAVE_CITY)]
    public List<HouseSave> HousesSave
    {
        get => Houses.Select(h => new HouseSave(h.ID, h.Built, h.PeopleCount, h.BuildingId)).ToList();
        set => _housesSave = value;
    }

    public List<HouseData> Houses => Items;
    public List<HouseData> HousesAvailableInCurrentCity => AvailableItems;
    public HouseData? NextHouse => NextItem;
    public bool CanBuildHouse() => CanBuildNext();
    public bool BuildHouse(int buildingId) => BuildNext(buildingId);
    public HouseData? HouseByBuildingId(int buildingId) => ItemByBuildingId(buildingId);
    public double HousesCapacity => Capacity;
    public int HousesBuilt => BuiltCount;
    public int HousesCount => Items.Count;
    /// <summary>
    /// This is a floating-point division, so a capacity of 0 gives infinity, or NaN when there are
    /// no people either, and doesn't throw.
    /// </summary>
    public double HousesUtilization => PeopleManager.Instance.People / HousesCapacity;
    // A runner already lives in the house it runs to, so it is counted once, among the people.
    public double FreePlaces => HousesCapacity - PeopleManager.Instance.People;

    /// <summary>What <see cref="AddPeople"/> is sure to place: it fills only whole free places.</summary>
    public double WholeFreePlaces => HousesAvailableInCurrentCity.Where(h => h.Built).Sum(h => Math.Floor(h.PlacesLeft));
    public bool AllHousesBuilt => !SomeUnbuilt;
    /// <summary>
    /// Common and epic research multiply each other here. The rate is per built house and per
    /// minute, so a caller has to scale it by houses and time, as AddBirths does by dividing by 60.
    /// </summary>
    public double BirthsPerHousePerMinute => UpgradesManager.instance.C_BirthsPerHouse.Value * UpgradesManager.instance.E_BirthRateIncreased.Value;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
    }

    protected override void Start()
    {
        // With a simulator present neither the births loop nor the capacity check starts.
        // AddBirths is public, so births can still be stepped by hand.
        if (GameManager.SimulatorPresent()) return;
        Run(BirthsCoroutine());
        StartCapacityCheck();
    }

    /// <summary>
    /// The callback finds the people count by index in _housesSave, so the list of tuples must keep
    /// the same order and length as that field. Filtering or sorting it would give houses the wrong
    /// number of people.
    /// </summary>
    public void OnSaveLoaded() =>
        LoadItems(DesignData.Load<HousesData>("1 HousesData").housesData,
            r => new HouseData(r.ID, r.BuildCost, r.BaseCapacity, r.BuildingId, r.CityId),
            _housesSave.Select(s => (s.Key, s.Built, s.BuildingId)).ToList(),
            "Houses old save!",
            (house, i) => house.PeopleCount = _housesSave[i].People);

    protected override void PlayBuilt()
    {
        SfxManager.Instance.UIButtonTouch.Play();
        SfxManager.Instance.WorldBuild.Play();
    }

    /// <summary>
    /// C# lets only the declaring class raise an event, so the base class reaches these static
    /// events through overrides.
    /// </summary>
    protected override void RaiseBought() => OnHouseBought?.Invoke();
    protected override void RaiseWarningOn() => OnHouseCapacityWarningON?.Invoke();
    protected override void RaiseWarningOff() => OnHouseCapacityWargningOFF?.Invoke();
    protected override double Utilization => HousesUtilization;
    protected override NotificationType WarningType => NotificationType.HouseCapacity;
    protected override bool SomeUnbuilt => HousesAvailableInCurrentCity.Any(h => !h.Built);

    protected override string WarningText(bool someUnbuilt) => someUnbuilt
        ? "Houses utlization over 80%." + "\n" + "Build new Houses!"
        : "Houses utlization over 80%." + "\n" + string.Format(System.Globalization.CultureInfo.InvariantCulture, "No more space in {0}", CityManager.instance.CurrentCity.Name)
          + "\n" + "If city has enough value, you can sell it and start in a bigger and richer one.";

    private IEnumerable<Wait> BirthsCoroutine()
    {
        while (true)
        {
            // The wait comes first, so the first births arrive a second after the start.
            yield return Wait.Seconds(1);
            AddBirths();
        }
    }

    /// <summary>One second of births; a full house passes on the share that epic research allows.</summary>
    public void AddBirths()
    {
        // Listed once before anyone is added, so the divisor stays the same for the whole pass.
        // The loop below checks room afresh, so a house filled during the pass by its neighbours'
        // births passes on its own share.
        var roomy = Houses.Where(h => h.Built && h.Capacity - h.PeopleCount >= 1).ToList();
        // Births per house for one second. With 60 a minute b is 1; if f is 0.5 and four houses
        // have room, a full house gives each of them 1 * 0.5 / 4 = 0.125.
        double b = BirthsPerHousePerMinute / 60;
        double f = UpgradesManager.instance.E_FullHousesBirths;
        foreach (var house in Houses.Where(h => h.Built).ToList())
        {
            if (house.Capacity - house.PeopleCount >= 1) house.AddPeople(b);
            else if (roomy.Count > 0)
                foreach (var other in roomy) other.AddPeople(b * f / roomy.Count);
        }
        // Raised once after the whole pass, so listeners see the finished state and not one change
        // per house.
        PeopleManager.RaisePeopleChanged();
    }

    /// <summary>Places citizens brought by rewards, instant citizens and offline income.</summary>
    public void AddPeople(double people, double maxPerHouse)
    {
        // There are two modes. When maxPerHouse is above 0, each built house is offered that
        // amount and people only decides whether anything happens; otherwise people is the total
        // to spread over the houses with room.
        if (people <= 0) return;
        var houses = HousesAvailableInCurrentCity;
        if (maxPerHouse > 0)
        {
            foreach (var h in houses.Where(h => h.Built)) h.AddPeople(maxPerHouse);
            PeopleManager.RaisePeopleChanged();
            return;
        }
        var roomy = houses.Where(h => h.CanAddPerson).ToList();
        // With no house able to take a person the method ends without raising the change event,
        // since nothing moved.
        if (roomy.Count == 0) return;
        // Truncated so that houses receive whole people. Ten people over three houses give a share
        // of 3, and the 1 left over goes to the second pass. With fewer people than houses the
        // share is 0 and the second pass places them all.
        double share = Math.Truncate(people / roomy.Count);
        double remainder = people;
        foreach (var h in roomy)
        {
            double add = h.PlacesLeft >= share ? share : h.PlacesLeft;
            h.AddPeople(add);
            remainder -= add;
        }
        // The filter is evaluated lazily as the loop reaches each house, so it sees the places
        // left after the first pass. Houses are filled in list order, and what still doesn't fit
        // at the end is dropped.
        foreach (var h in houses.Where(h => h.CanAddPerson))
        {
            if (remainder <= 0) break;
            if (remainder <= h.PlacesLeft) { h.AddPeople(remainder); remainder = 0; break; }
            // Subtracted before the house is filled, because PlacesLeft is read live and would
            // have shrunk by then.
            remainder -= h.PlacesLeft;
            h.AddPeople(h.PlacesLeft);
        }
        PeopleManager.RaisePeopleChanged();
    }
}

/// <summary>The current city's stores, the purchase value and the bonus for citizens running home.</summary>
public sealed class BusinessesManager : BuildingListManager<BusinessData>, ISaveable
{
    public delegate void BusinessBought();
    public delegate void BusinessCapacityWarningOn();
    public delegate void BusinessCapacityWarningOff();

    public static event BusinessBought? OnBusinessBought;
    public static event BusinessCapacityWarningOn? OnBusinessCapacityWarningON;
    public static event BusinessCapacityWarningOff? OnBusinessCapacityWargningOFF;

    public static BusinessesManager Instance { get; private set; } = null!;

    private List<BuildingObjectSave> _businessesSave = [];

    [Save(SaveManager.SAVE_CITY)]
    public List<BuildingObjectSave> BusinessesSave
    {
        // Stores save only their ID, built flag and building place; cost and capacity come from
        // the design data on each load.
        get => Businesses.Select(b => new BuildingObjectSave(b.ID, b.Built, b.BuildingId)).ToList();
        set => _businessesSave = value;
    }

    public List<BusinessData> Businesses => Items;
    public List<BusinessData> BusinessesAvailableInCurrentCity => AvailableItems;
    public BusinessData? NextBusiness => NextItem;
    public bool CanBuildBusiness() => CanBuildNext();
    public bool BuildBusiness(int buildingId) => BuildNext(buildingId);
    public BusinessData? BusinessByBuildingId(int buildingId) => ItemByBuildingId(buildingId);
    public double BusinessesCapacity => Capacity;
    /// <summary>
    /// Measures demand against capacity, so it can pass 1 when citizens want more than the stores
    /// can serve. Income is capped in that case, which is why the player is warned.
    /// </summary>
    public double BusinessesUtilization => PeopleManager.Instance.TotalPurchasesPerSec / BusinessesCapacity;
    public int BusinessesBuilt => BuiltCount;
    public int BusinessesCount => Items.Count;

    public double BasePurchaseValue => CityManager.instance.CurrentCity.PurchaseValue;

    /// <summary>
    /// Income per second is the number of purchases times this value, so a factor added here scales
    /// all income of the city linearly.
    /// </summary>
    public double PurchaseValue => BasePurchaseValue * UpgradesManager.instance.C_PurchaseValueIncreased.Value
        * UpgradesManager.instance.C_PurchaseValueMultiply.Value * PrestidgeManager.instance.TotalPrestigeMultiplier;

    public double CurrentBonusPerRunning => CalculateBonusPerRunning();

    /// <summary>
    /// Each runner adds the summed percentages to a base of 1, up to the summed maximum. With 2%
    /// and 1% and 50 runners the result is 1 + 0.03 * 50 = 2.5; 200 runners would reach 7, but a
    /// maximum of 5 holds it there.
    /// </summary>
    public double CalculateBonusPerRunning()
    {
        var u = UpgradesManager.instance;
        return Math.Min(1 + (u.C_BonusPerRunningPercent.Value + u.E_BonusPerRunningPercent.Value) / 100 * PeopleManager.Instance.RunningPeople,
            u.C_BonusPerRunningMax.Value + u.E_BonusPerRunningMax.Value);
    }

    /// <summary>
    /// The comparison can hold exactly, because at the limit Math.Min returns this same sum.
    /// </summary>
    public bool IsMaxBonusPerRunning => CalculateBonusPerRunning() >= UpgradesManager.instance.C_BonusPerRunningMax.Value + UpgradesManager.instance.E_BonusPerRunningMax.Value;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
    }

    /// <summary>
    /// Unlike houses, stores have nothing of their own to run each second, so only the capacity
    /// check starts.
    /// </summary>
    protected override void Start() => StartCapacityCheck();

    /// <summary>
    /// The Value of a saved row is its built flag. No callback is passed, since stores have no
    /// state beyond the rows, whereas houses also restore people.
    /// </summary>
    public void OnSaveLoaded() =>
        LoadItems(DesignData.Load<BusinessesData>("2 BusinessesData").businessesData,
            r => new BusinessData(r.ID, r.BuildCost, r.BaseCapacity, r.BuildingId, r.CityId),
            _businessesSave.Select(s => (s.Key, s.Value, s.BuildingId)).ToList(),
            "Stores old save!");

    protected override void PlayBuilt() => SfxManager.Instance.WorldBuild.Play();
    protected override void RaiseBought() => OnBusinessBought?.Invoke();
    protected override void RaiseWarningOn() => OnBusinessCapacityWarningON?.Invoke();
    protected override void RaiseWarningOff() => OnBusinessCapacityWargningOFF?.Invoke();
    protected override double Utilization => BusinessesUtilization;
    protected override NotificationType WarningType => NotificationType.BusinessCapacity;
    protected override string WarningText(bool someUnbuilt) => "Stores utilization over 80%. " + (someUnbuilt ? "\nBuild new stores!" : "");
}

/// <summary>The current city's cars, and the taps on them.</summary>
public sealed class VehiclesManager : BuildingListManager<VehicleData>, ISaveable
{
    public delegate void VehicleBought();
    public delegate void VehicleCapacityWarningOn();
    public delegate void VehicleCapacityWarningOff();

    public static event VehicleBought? OnVehicleBought;
    public static event VehicleCapacityWarningOn? OnVehicleCapacityWarningON;
    public static event VehicleCapacityWarningOff? OnVehicleCapacityWargningOFF;

    public static VehiclesManager Instance { get; private set; } = null!;

    private List<BuildingObjectSave> _vehiclesSave = [];

    /// <summary>
    /// Missions compare this running total with its reading at their start, so it has to keep
    /// growing and outlive the city; hence the permanent save group.
    /// </summary>
    [Save(SaveManager.SAVE_PERMANENT)] public double CarTaps { get; set; }

    [Save(SaveManager.SAVE_CITY)]
    public List<BuildingObjectSave> VehiclesSave
    {
        get => Vehicles.Select(v => new BuildingObjectSave(v.ID, v.Built, v.BuildingId)).ToList();
        set => _vehiclesSave = value;
    }

    public List<VehicleData> Vehicles => Items;
    public List<VehicleData> VehiclesAvailableInCurrentCity => AvailableItems;
    public VehicleData? NextVehicle => NextItem;
    public bool CanBuildVehicle() => CanBuildNext();
    public bool BuildVehicle(int buildingId) => BuildNext(buildingId);
    public VehicleData? VehicleByBuildingId(int buildingId) => ItemByBuildingId(buildingId);
    /// <summary>
    /// Searches by catalogue ID, not by building place as VehicleByBuildingId does, and gives null
    /// when there is no match.
    /// </summary>
    public VehicleData? VehicleById(int vehicleId) => Items.FirstOrDefault(v => v.ID == vehicleId);
    public double VehiclesCapacity => Capacity;
    /// <summary>
    /// Uses the same demand as the stores. Cars and stores limit income separately, so raising one
    /// capacity helps only while it is the smaller of the two.
    /// </summary>
    public double VehiclesUtilization => PeopleManager.Instance.TotalPurchasesPerSec / VehiclesCapacity;
    public int VehiclesBuilt => BuiltCount;
    public int VehiclesCount => Items.Count;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
    }

    protected override void Start() => StartCapacityCheck();

    public void OnSaveLoaded() =>
        LoadItems(DesignData.Load<VehiclesData>("3 VehiclesData").vehiclesData,
            r => new VehicleData(r.ID, r.BuildCost, r.BaseCapacity, r.BuildingId, r.CityId),
            _vehiclesSave.Select(s => (s.Key, s.Value, s.BuildingId)).ToList(),
            "Cars old save!");

    protected override void PlayBuilt()
    {
        SfxManager.Instance.UIButtonTouch.Play();
        SfxManager.Instance.WorldCarEngineStart.Play();
    }

    /// <summary>
    /// Raised through the base class, which can't invoke an event declared here.
    /// </summary>
    protected override void RaiseBought() => OnVehicleBought?.Invoke();
    protected override void RaiseWarningOn() => OnVehicleCapacityWarningON?.Invoke();
    protected override void RaiseWarningOff() => OnVehicleCapacityWargningOFF?.Invoke();
    protected override double Utilization => VehiclesUtilization;
    protected override NotificationType WarningType => NotificationType.VehicleCapacity;
    protected override string WarningText(bool someUnbuilt) => "Cars utilization over 80%. " + (someUnbuilt ? "\nBuy new cars!" : "");
}
