/*
 * Tracks the player's city, values it by a day's income and offers the move to the next one.
 * OnSaveLoaded reads the table and resolves the saved ID, which Start needs because its checks
 * read CurrentCity. From then on a check each second sets PrestigeAble and raises OnCanPrestige
 * once the value is high enough. CityPrestideUp spends that permission, switches CurrentCity and
 * raises OnCityPrestige, which the cloud load and the cheats raise too.
 */
using System.Globalization;
using Pelora.Foundation;
using Pelora.UI;

namespace Pelora.Economy;

/// <summary>One city of the sequence.</summary>
public sealed class City
{
    public int ID;
    public string Name = "";
    public double PurchaseValue;
    /// <summary>
    /// The value the city before this one must reach for the move here; it also sets when this city
    /// counts as discovered.
    /// </summary>
    public double MinPreviousCityValue;
    /// <summary>
    /// AvailableItems in BuildingListManager takes this many items from the front of the city's
    /// building list.
    /// </summary>
    public int Buildings;

    public City() { }
    public City(int id, string name, double purchaseValue, double minPreviousCityValue, int buildings)
    {
        ID = id;
        Name = name;
        PurchaseValue = purchaseValue;
        MinPreviousCityValue = minPreviousCityValue;
        Buildings = buildings;
    }

    /// <summary>
    /// A fifth of the price of entry: 1,000,000 gives 200,000. Discovered repeats the 0.2, so
    /// change both together.
    /// </summary>
    public double DiscoverValue => 0.2 * MinPreviousCityValue;
    public bool Discovered => GameManager.instance.BestCityValue >= 0.2 * MinPreviousCityValue;
    public int Level => ID + 1;
}

public sealed class CitiesData { public List<City> citiesData = []; }

/// <summary>The city table, the current city and its value, and the move to the next city.</summary>
public sealed class CityManager : Component, ISaveable
{
    public delegate void CityPrestige();
    public delegate void CanPrestigeDelegate();

    /// <summary>
    /// Static, so handlers outlive the component that added them; a subscriber has to remove its
    /// own when it is destroyed.
    /// </summary>
    public static event CityPrestige? OnCityPrestige;
    public static event CanPrestigeDelegate? OnCanPrestige;
    public static Action? CityLoaded;

    public static CityManager instance { get; private set; } = null!;

    /// <summary>
    /// Scene index of city 0; city 2 is scene 6.
    /// </summary>
    public const int CitySceneOffset = 4;

    public List<City> Cities { get; private set; } = [];
    public City CurrentCity { get; set; } = null!;
    public bool PrestigeAble { get; private set; }

    private int _currentCityID;

    [Save(SaveManager.SAVE_PRESTIGE)]
    public int CurrentCityID
    {
        // Reports the live city once there is one, so a save follows each move. Setting it only
        // parks the ID for OnSaveLoaded and does not move the player.
        get => CurrentCity?.ID ?? _currentCityID;
        set => _currentCityID = value;
    }

    public int CurrentCitySceneIndex => CurrentCity.ID + CitySceneOffset;
    public bool HasNextCity => Cities.Any(c => c.ID == CurrentCity.ID + 1);
    /// <summary>
    /// Found by ID and not by list position, so a gap in the IDs ends the sequence there.
    /// </summary>
    public City? NextCity => Cities.FirstOrDefault(c => c.ID == CurrentCity.ID + 1);
    public City? PreviousCity => Cities.FirstOrDefault(c => c.ID + 1 == CurrentCity.ID);
    /// <summary>
    /// Needs a next city and throws in the last one; test HasNextCity first, as CanPrestige does.
    /// </summary>
    public double PrestidgeCityValue => NextCity!.MinPreviousCityValue;
    /// <summary>
    /// Income per second over 24 hours, times the valuation research: 10 a second at a factor of 1
    /// gives 864,000.
    /// </summary>
    public double CityValue => GameManager.instance.MoneyPerSec * 60 * 60 * 24 * UpgradesManager.instance.E_CityValuation.Value;

    protected override void Awake()
    {
        instance = this;
        WhenDestroyed(() => { if (instance == this) instance = null!; });
    }

    public void OnSaveLoaded()
    {
        LoadCities();
        // Must follow LoadCities, which fills the table and puts the player in city 0.
        SetCityByID(_currentCityID);
        // Not saved: the check in Start's coroutine grants it again if the city still qualifies.
        PrestigeAble = false;
    }

    private static List<City> Table => DesignData.Load<CitiesData>("4 CitiesData").citiesData;

    /// <summary>The city a stored ID starts: the first city for any the table does not hold or that has no scene.</summary>
    public static int StartingCity(int id) => Table.Any(c => c.ID == id) && Engine.Current.Scenes.Exists(CitySceneOffset + id) ? id : 0;

    private void LoadCities()
    {
        Cities = Table;
        CurrentCity = Cities.First(c => c.ID == 0);
    }

    public City? CityByID(int id) => Cities.FirstOrDefault(c => c.ID == id);

    /// <summary>
    /// An unknown ID falls back to city 0, so the table must hold a city with that ID, or First
    /// throws.
    /// </summary>
    public void SetCityByID(int id) => CurrentCity = CityByID(id) ?? Cities.First(c => c.ID == 0);

    public bool CanPrestige() => HasNextCity && CityValue >= PrestidgeCityValue;

    protected override void Start()
    {
        // Each Listen call pairs the subscription with its removal, since these events are static
        // and would otherwise keep a destroyed manager attached.
        Listen(() => HousesManager.OnHouseBought += CheckHelpNotification, () => HousesManager.OnHouseBought -= CheckHelpNotification);
        Listen(() => BusinessesManager.OnBusinessBought += CheckHelpNotification, () => BusinessesManager.OnBusinessBought -= CheckHelpNotification);
        Listen(() => VehiclesManager.OnVehicleBought += CheckHelpNotification, () => VehiclesManager.OnVehicleBought -= CheckHelpNotification);
        Run(CheckNextCityCoroutine());
        CityLoaded?.Invoke();
        CheckHelpNotification();
    }

    private IEnumerable<Wait> CheckNextCityCoroutine()
    {
        while (true)
        {
            // Tested before the wait, so a city that already qualifies is not held up for a
            // second.
            CheckNextCity();
            yield return Wait.Seconds(1);
        }
    }

    public void CheckNextCity()
    {
        // Once granted, the permission stays even if the value drops again, and the early return
        // keeps the notification from repeating every second.
        if (PrestigeAble || !CanPrestige()) return;
        PrestigeAble = true;
        NotificationsManager.Instance?.ShowNotification(NotificationType.UpgradeCity, null, true);
        OnCanPrestige?.Invoke();
    }

    private void CheckHelpNotification()
    {
        // The hint is for beginners: first city, no prestige yet.
        if (CurrentCity.ID != 0 || PrestidgeManager.instance.Prestiges != 0) return;
        // Looks only at the buildings this city makes available, so the hint appears when none of
        // those is left to buy, even if the full lists go on.
        bool anyLeft = HousesManager.Instance.HousesAvailableInCurrentCity.Any(h => !h.Built)
            || BusinessesManager.Instance.BusinessesAvailableInCurrentCity.Any(b => !b.Built)
            || VehiclesManager.Instance.VehiclesAvailableInCurrentCity.Any(v => !v.Built);
        if (anyLeft) return;
        NotificationsManager.Instance?.ShowNotification(NotificationType.UpgradeCity,
            string.Format(CultureInfo.InvariantCulture, "No more space in {0}. ", CurrentCity.Name) + "\n\nUpgrade earnings/sec to increase your city value." + "\n\n" + "If your city value is high enough, you can sell it and start in a bigger and richer one.", true);
    }

    /// <summary>The player's move to the next city, confirmed on the island map.</summary>
    public void CityPrestideUp()
    {
        if (!HasNextCity || !PrestigeAble) return;
        // Spent: a second call before the next city is up must not skip one.
        PrestigeAble = false;
        // Switched before the analytics call and the event, so both already see the new city.
        CurrentCity = NextCity!;
        Services.Analytics.Progression("NewCity", "Prestiges" + PrestidgeManager.instance.Prestiges.ToString(CultureInfo.InvariantCulture), "City" + CurrentCity.ID.ToString(CultureInfo.InvariantCulture));
        OnCityPrestige?.Invoke();
    }

    public void LoadCityFromCloud(int cityId)
    {
        // No value test here, and an ID the table lacks loads the first city.
        SetCityByID(cityId);
        OnCityPrestige?.Invoke();
    }

    /// <summary>Cheat: the next city without any test; nothing in the last city.</summary>
    public void LoadNextCityHack()
    {
        if (NextCity is not { } next) return;
        CurrentCity = next;
        OnCityPrestige?.Invoke();
    }

    /// <summary>Cheat: the previous city; nothing in the first.</summary>
    public void LoadPreviousCityHack()
    {
        if (PreviousCity is not { } previous) return;
        CurrentCity = previous;
        OnCityPrestige?.Invoke();
    }
}
