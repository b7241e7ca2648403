using System.CommandLine;
using System.Globalization;
using Pelora.DevTools.Downloader;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.LivingCity;
using Pelora.Scenes;

namespace Pelora.Tools;

/// <summary>
/// Designs the house, store and car tables and the cities' thresholds by playing the simulator in its set-up
/// mode from a seed, then mends what its raw output cannot ship with, and writes the four tables.
/// </summary>
public static class GenerateTablesVerb
{
    public const int DefaultSeed = 20260601;

    /// <summary>
    /// The simulator's player opens no gifts, claims no missions and taps no faster than the refill: a real
    /// player reaches each threshold in about three fifths of the simulated minutes. The thresholds make room for that.
    /// </summary>
    public const double GiftAllowance = 1.3;

    public static Command Command()
    {
        var output = new Option<DirectoryInfo>("--out") { Description = "The data folder to write the tables into", DefaultValueFactory = _ => new DirectoryInfo("data") };
        var seed = new Option<int>("--seed") { Description = "The seed of the simulator's draws", DefaultValueFactory = _ => DefaultSeed };
        var command = new Command("generate-tables", "Write the building tables and the cities' thresholds from a simulator run") { output, seed };
        command.SetAction(parse => Run(parse.GetValue(output)!, parse.GetValue(seed)));
        return command;
    }

    private static int Run(DirectoryInfo output, int seed)
    {
        if (!File.Exists(Path.Combine(output.FullName, DesignData.PathOf("4 CitiesData")[5..])))
        {
            Console.Error.WriteLine($"{output.FullName} holds no city table; give the data folder with --out.");
            return 1;
        }
        Console.WriteLine($"Simulating every city with the set-up switch on (seed {seed})...");
        var tables = Generate(seed, progress: true, out var errors);
        if (tables is null)
        {
            foreach (var e in errors) Console.Error.WriteLine("error: " + e);
            return 1;
        }
        Write(output, "1 HousesData", tables.Value.Houses, new HousesData());
        Write(output, "2 BusinessesData", tables.Value.Businesses, new BusinessesData());
        Write(output, "3 VehiclesData", tables.Value.Vehicles, new VehiclesData());
        WriteCities(output, tables.Value.Cities);
        Console.WriteLine($"Wrote the house, store, car and city tables to {output.FullName}.");
        return 0;
    }

    public readonly record struct Tables(List<HouseData> Houses, List<BusinessData> Businesses, List<VehicleData> Vehicles, List<City> Cities);

    /// <summary>One set-up run and its mending; null when the run failed.</summary>
    public static Tables? Generate(int seed, bool progress, out List<string> errors)
    {
        CitiesData cities = null!;
        HousesData houses = null!;
        BusinessesData businesses = null!;
        VehiclesData vehicles = null!;
        int played = 0;
        var result = SimulateVerb.RunHeadless(setup: true, noPrestige: true, seed, progress, beforeRun: _ =>
        {
            cities = DesignData.Load<CitiesData>("4 CitiesData");
            houses = DesignData.Load<HousesData>("1 HousesData");
            businesses = DesignData.Load<BusinessesData>("2 BusinessesData");
            vehicles = DesignData.Load<VehiclesData>("3 VehiclesData");
            played = cities.citiesData.Count;
            for (int i = 0; i < played; i++)
            {
                var city = cities.citiesData[i];
                city.PurchaseValue = Math.Pow(10, i);
                city.Buildings = BuildingsOnMap(city.ID);
            }
            // The last city is never played, so one more stands after it while the tables are designed.
            var last = cities.citiesData[^1];
            cities.citiesData.Add(new City(last.ID + 1, "Beyond", last.PurchaseValue * 10, 0, last.Buildings));
        });
        errors = result.Errors;
        if (!result.Finished || errors.Count > 0) return null;

        var keep = cities.citiesData.Take(played).ToList();
        var ids = keep.Select(c => c.ID).ToHashSet();
        var h = houses.housesData.Where(r => ids.Contains(r.CityId)).ToList();
        var b = businesses.businessesData.Where(r => ids.Contains(r.CityId)).ToList();
        var v = vehicles.vehiclesData.Where(r => ids.Contains(r.CityId)).ToList();
        foreach (var city in keep)
        {
            LiftLastCapacity(h.Where(r => r.CityId == city.ID).ToList());
            LiftLastCapacity(b.Where(r => r.CityId == city.ID).ToList());
            LiftLastCapacity(v.Where(r => r.CityId == city.ID).ToList());
            SettleFirstHouse(h.Where(r => r.CityId == city.ID).ToList());
            city.MinPreviousCityValue *= GiftAllowance;
        }
        return new Tables(h, b, v, keep);
    }

    /// <summary>As many of each kind as the city's map has places for all three.</summary>
    public static int BuildingsOnMap(int cityId)
    {
        var map = CitySceneBuilder.LoadMap(cityId);
        int houses = map.Plots.Count(p => p.Kind == CityMap.Kind.House);
        int stores = map.Plots.Count(p => p.Kind == CityMap.Kind.Store);
        return Math.Min(Math.Min(houses, stores), map.Cars.Count);
    }

    // The last building's capacity comes from the demand left when the city is done, which can be nothing.
    private static void LiftLastCapacity<T>(List<T> rows) where T : BuildingData
    {
        if (rows.Count < 2) return;
        rows[^1].BaseCapacity = Math.Max(rows[^1].BaseCapacity, rows[^2].BaseCapacity);
    }

    // The first house covers the demand at the second one's due minute, far more than a first house should hold.
    private static void SettleFirstHouse(List<HouseData> rows)
    {
        if (rows.Count < 2) return;
        double first = Math.Clamp(Math.Round(rows[0].BaseCapacity), 50, 100);
        rows[1].BaseCapacity += rows[0].BaseCapacity - first;
        rows[0].BaseCapacity = first;
    }

    /// <summary>Three significant figures: the tables are for people to read.</summary>
    public static double Round(double value)
    {
        if (value <= 0 || double.IsInfinity(value)) return value;
        double scale = Math.Pow(10, Math.Floor(Math.Log10(value)) - 2);
        return Math.Round(value / scale) * scale;
    }

    private static void Write<T>(DirectoryInfo output, string name, List<T> rows, DownloadableDataAsset<T> table) where T : BuildingData, new()
    {
        foreach (var r in rows)
        {
            r.BuildingId = -1;
            r.BuildCost = Round(r.BuildCost);
            if (r is not HouseData { ID: 0 }) r.BaseCapacity = Round(r.BaseCapacity);
        }
        table.Records = rows;
        Save(output, name, DownloadVerb.Write(table));
    }

    private static void WriteCities(DirectoryInfo output, List<City> cities)
    {
        foreach (var c in cities) c.MinPreviousCityValue = Round(c.MinPreviousCityValue);
        Save(output, "4 CitiesData", DownloadVerb.Write(new CitiesData { citiesData = cities }));
    }

    // One writer for every table, the downloader's, so that a table reads the same whoever wrote it last.
    private static void Save(DirectoryInfo output, string name, string text) =>
        File.WriteAllText(Path.Combine(output.FullName, name + ".json"), text);

    public static string Describe(double v) => v.ToString("G4", CultureInfo.InvariantCulture);
}
