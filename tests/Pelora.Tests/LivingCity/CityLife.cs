using System.Numerics;
using Pelora.Economy;
using Pelora.LivingCity;
using Pelora.Tests.Game;
using Xunit;

namespace Pelora.Tests.LivingCity;

/// <summary>Plays a city into a full and busy state through the managers' own operations, and watches its life.</summary>
public static class CityLife
{
    /// <summary>Moves play to a city as a restored game does, and waits for its scene.</summary>
    public static void GoTo(TestGame game, int cityId)
    {
        if (CityManager.instance.CurrentCity.ID == cityId) return;
        CityManager.instance.LoadCityFromCloud(cityId);
        game.RunUntil(() => CityManager.instance is { } c && c.CurrentCity.ID == cityId && BuildingsManager.Exists
            && BuildingsManager.Instance.Node.Scene?.Index == CityManager.CitySceneOffset + cityId, 3600);
        game.Run(1);
    }

    /// <summary>Buys every house, store and car of the city on its plots, with money earned as a reward is.</summary>
    public static void BuyEverything()
    {
        var plots = BuildingsManager.Instance;
        foreach (var plot in plots.HouseBuildings)
        {
            if (HousesManager.Instance.NextHouse is not { } next) break;
            GameManager.instance.AddMoney(next.BuildCostReduced);
            HousesManager.Instance.BuildHouse(plot.BuildingId);
        }
        foreach (var plot in plots.BusinessBuildings)
        {
            if (BusinessesManager.Instance.NextBusiness is not { } next) break;
            GameManager.instance.AddMoney(next.BuildCostReduced);
            BusinessesManager.Instance.BuildBusiness(plot.BuildingId);
        }
        foreach (var car in plots.VehiclesObjects)
        {
            if (VehiclesManager.Instance.NextVehicle is not { } next) break;
            GameManager.instance.AddMoney(next.BuildCostReduced);
            VehiclesManager.Instance.BuildVehicle(car.BuildingId);
        }
    }

    /// <summary>Whether a point of the world lies on a road cell of the city's map (lanes, junctions and driveways).</summary>
    public static bool OnRoad(CityMap map, Vector3 p, float slack = 0.5f)
    {
        foreach (var (dx, dz) in new[] { (0f, 0f), (slack, 0f), (-slack, 0f), (0f, slack), (0f, -slack) })
        {
            var (r, c) = Cell(map, p + new Vector3(dx, 0, dz));
            if (map.IsRoad(r, c)) return true;
        }
        return false;
    }

    public static (int Row, int Col) Cell(CityMap map, Vector3 p)
    {
        var o = map.CellCorner(0, 0);
        return ((int)MathF.Floor((p.Z - o.Z) / CityMap.Cell), (int)MathF.Floor((p.X - o.X) / CityMap.Cell));
    }
}
