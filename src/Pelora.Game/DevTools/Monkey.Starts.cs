using Pelora.Economy;
using Pelora.LivingCity;
using Pelora.Services;
using Pelora.UI;

namespace Pelora.DevTools;

public sealed partial class Monkey
{
    /// <summary>
    /// A new game is left as a stranger finds it: the tutorial running and the island map open. The others
    /// move to a city as a restored game does, and buy, research and invite there with money given as rewards are.
    /// </summary>
    private void SetUp(MonkeyStart start)
    {
        if (start == MonkeyStart.New) return;
        Tutorials.Tutorial.Instance?.DisableTutorial();
        if (IslandMap.Instance is { MapActive: true } map) map.Hide();
        bool late = start == MonkeyStart.Late;
        int city = late ? CityManager.instance.Cities.Max(c => c.ID) : CityManager.instance.Cities.Count / 2;
        CityManager.instance.LoadCityFromCloud(city);
        Frames(5);
        if (!WaitForCity(60) || CityManager.instance.CurrentCity.ID != city)
        {
            Fault($"the game never reached city {city}");
            return;
        }
        var plots = BuildingsManager.Instance;
        // The middle city is full, so that the next one is in reach; the last one nearly so.
        double share = late ? 0.8 : 1;
        foreach (var plot in plots.HouseBuildings.Take((int)(plots.HouseBuildings.Count() * share)))
            if (HousesManager.Instance.NextHouse is { } next) Buy(next.BuildCostReduced, () => HousesManager.Instance.BuildHouse(plot.BuildingId));
        foreach (var plot in plots.BusinessBuildings.Take((int)(plots.BusinessBuildings.Count() * share)))
            if (BusinessesManager.Instance.NextBusiness is { } next) Buy(next.BuildCostReduced, () => BusinessesManager.Instance.BuildBusiness(plot.BuildingId));
        foreach (var car in plots.VehiclesObjects.Take((int)(plots.VehiclesObjects.Count() * share)))
            if (VehiclesManager.Instance.NextVehicle is { } next) Buy(next.BuildCostReduced, () => VehiclesManager.Instance.BuildVehicle(car.BuildingId));
        var research = UpgradesManager.instance;
        for (int i = 0; i < (late ? 400 : 60) && research.CheapestAvailable() is { } next; i++)
        {
            GameManager.instance.AddMoney(next.UpgradeCostReduced);
            research.UpgradeCommon(next);
        }
        // A late player has done the missions up to the one that earns prestige points.
        if (late)
            foreach (var mission in MissionsManager.instance.Missions.TakeWhile(m => m.Reward.RewardType != RewardType.PrestigePoints)) mission.Complete();
        GoldManager.instance.GiveGold(late ? 2000 : 150, AnalyticsItemTypes.Reward, "monkey");
        PrestidgeManager.instance.GivePrestigePoints(late ? 5000 : 40);
        for (int second = 0; second < 10; second++)
        {
            for (int i = 0; i < 4; i++) PeopleManager.Instance.Promote();
            Frames(60);
        }
    }

    private static void Buy(double price, Func<bool> build)
    {
        GameManager.instance.AddMoney(price);
        build();
    }
}
