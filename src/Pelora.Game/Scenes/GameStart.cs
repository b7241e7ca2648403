using Pelora.Art.Sounds;
using Pelora.Economy;
using Pelora.Foundation;

namespace Pelora.Scenes;

/// <summary>How the program was started.</summary>
public sealed record GameOptions
{
    /// <summary>Where the cloud slot lives; null keeps it in the data folder.</summary>
    public string? CloudDir { get; init; }
    public bool Cheats { get; init; }

    /// <summary>Sounds already made, for a tool that starts the game again and again in one process.</summary>
    public SoundLibrary? Sounds { get; init; }
}

/// <summary>The one way into the game: checks the tables, registers the scenes and loads the boot scene.</summary>
public static class GameStart
{
    public const int Cities = 12;

    /// <summary>The design tables the game needs, loaded and checked before anything is touched.</summary>
    public static readonly (string Name, Func<string, object> Load)[] Tables =
    [
        ("1 HousesData", n => DesignData.Load<HousesData>(n)),
        ("2 BusinessesData", n => DesignData.Load<BusinessesData>(n)),
        ("3 VehiclesData", n => DesignData.Load<VehiclesData>(n)),
        ("4 CitiesData", n => DesignData.Load<CitiesData>(n)),
        ("U2 UpgradesData", n => DesignData.Load<UpgradesData>(n)),
        ("U EpicUpgradesData", n => DesignData.Load<EpicUpgradesData>(n)),
        ("MultipliersData", n => DesignData.Load<MultipliersData>(n)),
        ("MissionsData", n => DesignData.Load<MissionsData>(n)),
        ("DailyRewardsData", n => DesignData.Load<DailyRewardsData>(n)),
        ("Hints", n => DesignData.Load<HintsScriptableScript>(n)),
        ("Terms", n => DesignData.Load<UI.Terms.TermsData>(n)),
    ];

    public static GameOptions Options { get; private set; } = new();

    /// <summary>Throws <see cref="DesignDataException"/>, naming the file and the field, when a table is missing or broken.</summary>
    public static void CheckTables(Engine engine)
    {
        DesignData.Clear();
        foreach (var (name, load) in Tables) load(name);
        for (int city = 0; city < Cities; city++) CitySceneBuilder.LoadMap(city);
    }

    public static void Boot(Engine engine, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Options = options ?? new GameOptions();
        CheckTables(engine);
        var sounds = Options.Sounds ?? new SoundLibrary();
        var scenes = engine.Scenes;
        scenes.Register(LoadingCar.Boot, "boot", s => BootScene.Build(s, sounds));
        scenes.Register(LoadingCar.Managers, "managers", s => ManagersScene.Build(s, sounds));
        scenes.Register(LoadingCar.Characters, "characters", CharactersScene.Build);
        scenes.Register(LoadingCar.Interface, "interface", InterfaceScene.Build);
        for (int city = 0; city < Cities; city++)
        {
            int id = city;
            scenes.Register(CityManager.CitySceneOffset + id, CitySceneBuilder.MapName(id), s => CitySceneBuilder.Build(s, id));
        }
        scenes.Load(LoadingCar.Boot);
    }
}
