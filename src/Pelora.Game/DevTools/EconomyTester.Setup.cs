/*
 * Supports a set-up run in which tables start out filled with a marker value and real figures
 * replace it as play reaches them. SetupResources runs once from Awake; after that Buy calls
 * CheckCityData and the three scheduled setters at each step, before it tries to purchase, so a
 * purchase sees the new price. The SetLast methods run when a city can be left. Figures go first
 * into the managers' live records and are then copied to the design tables, matched by ID and
 * city.
 */
using Pelora.Economy;

namespace Pelora.DevTools;

/// <summary>
/// The table writes of the simulator's set-up mode: each building falls due on a fixed schedule; when it does,
/// the one before it gets the capacity that covers the present demand exactly and the due one a price of a few
/// seconds of income; the next city's threshold becomes the city value reached at the target minute.
/// </summary>
public sealed partial class EconomyTester
{
    /// <summary>
    /// A capacity still counts as unset near the 1e62 marker; any realistic figure falls far below
    /// the limit and is then left alone.
    /// </summary>
    private static bool NotSet(double capacity) => capacity > 0.99 * _setupValue;

    public void SetupResources()
    {
        _housesData.housesData.Clear();
        _businessesData.businessesData.Clear();
        _vehiclesData.vehiclesData.Clear();
        foreach (var city in _citiesData.citiesData)
            for (int i = 0; i < city.Buildings; i++)
            {
                // Building 0 is free, while later ones keep the marker price until SetData reaches
                // them.
                double cost = i == 0 ? 0 : _setupValue;
                _housesData.housesData.Add(new HouseData(i, cost, _setupValue, -1, city.ID));
                _businessesData.businessesData.Add(new BusinessData(i, cost, _setupValue, -1, city.ID));
                _vehiclesData.vehiclesData.Add(new VehicleData(i, cost, _setupValue, -1, city.ID));
            }
        foreach (var city in _citiesData.citiesData) city.MinPreviousCityValue = _setupValue;
        // Must follow the loop above, which gives this row the marker too.
        _citiesData.citiesData[0].MinPreviousCityValue = 0;
    }

    public bool CheckCityData()
    {
        // Minutes restarts with each city, so the target is time within the city: 15 for city 0.
        // Past it, each further step rewrites the threshold with the current city value.
        if (_citiesPrestigeMinutes[Cities.CurrentCity.ID] > Minutes) return false;
        var next = Cities.NextCity!;
        next.MinPreviousCityValue = Cities.CityValue;
        SetCity(next);
        return true;
    }

    public bool SetVehicleData() =>
        SetData(_vehiclesMinutes, Vehicles.Vehicles, Vehicles.VehiclesAvailableInCurrentCity, People.TotalPurchasesPerSec, SetVehicle, house: false);

    public bool SetBusinessesData() =>
        SetData(_businessesMinutes, Businesses.Businesses, Businesses.BusinessesAvailableInCurrentCity, People.TotalPurchasesPerSec, SetBusiness, house: false);

    public bool SetHouseData() =>
        SetData(_housesMinutes, Houses.Houses, Houses.Houses, People.People, SetHouse, house: true);

    private bool SetData<T>(List<float> schedule, List<T> all, List<T> available, double demand, Action<T> copy, bool house) where T : BuildingData
    {
        // Entry 0 is zero from the start and handled entries are zeroed below, so this finds the
        // earliest pending building; one call handles at most one.
        int k = schedule.FindIndex(m => m > 0.001f);
        if (k < 0 || schedule[k] < 0.0001f) return false;
        if (schedule[k] > Minutes) return false;
        var before = all.FirstOrDefault(b => b.ID == k - 1);
        if (before is not null && NotSet(before.BaseCapacity) && k - 1 < available.Count && k < available.Count)
        {
            double s = all.Where(b => b.ID < k - 1).Sum(b => b.BaseCapacity);
            var previous = available[k - 1];
            // With demand 100 and earlier capacities totalling 30, this building gets 70.
            previous.BaseCapacity = demand - s;
            copy(previous);
            var due = available[k];
            // Building 2 costs 8 seconds of income; building 1 costs 4, or 1 if a house.
            due.BuildCost = MoneyPerSec * (house && k == 1 ? 1 : k * 4);
            copy(due);
        }
        // Spent even when nothing was written, otherwise this entry would block the later ones.
        schedule[k] = 0;
        return true;
    }

    public void SetLastHouse() => SetLast(Houses.HousesAvailableInCurrentCity, Houses.Houses, People.People, SetHouse);
    public void SetLastBusiness() => SetLast(Businesses.BusinessesAvailableInCurrentCity, Businesses.Businesses, People.TotalPurchasesPerSec, SetBusiness);
    public void SetLastVehicle() => SetLast(Vehicles.VehiclesAvailableInCurrentCity, Vehicles.Vehicles, People.TotalPurchasesPerSec, SetVehicle);

    private static void SetLast<T>(List<T> available, List<T> all, double demand, Action<T> copy) where T : BuildingData
    {
        if (available.Count == 0) return;
        var last = available[^1];
        if (!NotSet(last.BaseCapacity)) return;
        double s = all.Where(b => b.ID < last.ID).Sum(b => b.BaseCapacity);
        // Four times the uncovered demand: demand 100 with 70 covered gives 120.
        last.BaseCapacity = (demand - s) * 4;
        copy(last);
    }

    public void SetVehicle(VehicleData vehicle) => CopyInto(_vehiclesData.vehiclesData, vehicle);
    public void SetBusiness(BusinessData business) => CopyInto(_businessesData.businessesData, business);
    public void SetHouse(HouseData house) => CopyInto(_housesData.housesData, house);

    private static void CopyInto<T>(List<T> table, T record) where T : BuildingData
    {
        // IDs restart in every city, so the city must match too; without a matching row nothing is
        // written.
        if (table.FirstOrDefault(r => r.ID == record.ID && r.CityId == record.CityId) is not { } row) return;
        row.BuildCost = record.BuildCost;
        row.BaseCapacity = record.BaseCapacity;
    }

    public void SetCity(City city)
    {
        if (_citiesData.citiesData.FirstOrDefault(c => c.ID == city.ID) is { } row) row.MinPreviousCityValue = city.MinPreviousCityValue;
    }
}
