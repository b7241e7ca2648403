/*
 * Pays in a very large sum, then goes through the house, store and car places, builds the ones not
 * yet built, and tops up the emptier houses. It raises one people-changed event after the last
 * house.
 */
using Pelora.Economy;
using Pelora.LivingCity;

namespace Pelora.DevTools.Cheats;

/// <summary>Fills the city when it starts: every plot built and the emptier houses mostly full, as the screenshots and the benchmark want it.</summary>
public sealed class TestFill100Percent : Component
{
    protected override void Start() => Fill();

    public static void Fill()
    {
        GameManager.instance.AddMoney(1e68);
        var plots = BuildingsManager.Instance;
        var houses = HousesManager.Instance;
        var stores = BusinessesManager.Instance;
        var cars = VehiclesManager.Instance;
        foreach (var plot in plots.HouseBuildings)
            if (!houses.Houses.Any(h => h.Built && h.BuildingId == plot.BuildingId)) houses.BuildHouse(plot.BuildingId);
        foreach (var plot in plots.BusinessBuildings)
            if (!stores.Businesses.Any(b => b.Built && b.BuildingId == plot.BuildingId)) stores.BuildBusiness(plot.BuildingId);
        foreach (var car in plots.VehiclesObjects)
            if (!car.IsBought) cars.BuildVehicle(car.BuildingId);
        // With a capacity of 100, a house holding 29 is given 70 more and ends at 99; one holding
        // 30 is left alone.
        foreach (var house in houses.HousesAvailableInCurrentCity)
            if (house.PeopleCount < 0.3 * house.Capacity) house.AddPeople(house.Capacity * 0.7f);
        PeopleManager.RaisePeopleChanged();
    }
}
