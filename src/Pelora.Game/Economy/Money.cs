/*
 * Holds the money and gold balances and turns the city's state into income. A coroutine in
 * GameManager measures the real time since its last payment and pays for it through AddMoney,
 * which also feeds the city, prestige and lifetime totals. The people, car, store and boost
 * managers supply the rate, so they must exist before the loop's first payment. GameManager also
 * answers the city and prestige events by resetting the matching save data and loading the city's
 * scene again. Both balances raise an event after a change, so listeners read the new amount.
 */
using Pelora.Foundation;
using Pelora.UI;

namespace Pelora.Economy;

/// <summary>The item kinds that gold changes name, for analytics.</summary>
public enum AnalyticsItemTypes { ParcelUnlock = 0, BoostMultiplier = 1, BoostCash = 2, BoostPeople = 3, ParcelReward = 5, Reward = 6, BuyParcel = 7 }

/// <summary>Money: the balance and its totals, the income tick, time played, and the two reloads of the city.</summary>
public sealed class GameManager : Component, ISaveable
{
    public delegate void MoneyChanged();
    public static event MoneyChanged? OnMoneyChanged;

    public static GameManager instance { get; private set; } = null!;

    /// <summary>
    /// Only sets how often income is paid. The amount follows the measured time, so another
    /// interval changes how smoothly money grows and not how fast.
    /// </summary>
    private const double TICK = 0.05;

    [Save(SaveManager.SAVE_CITY)] public double Money { get; set; }
    [Save(SaveManager.SAVE_CITY)] public double CityEarnings { get; set; }
    [Save(SaveManager.SAVE_PRESTIGE)] public double PrestigeEarnings { get; set; }
    [Save(SaveManager.SAVE_PERMANENT)] public double LifetimeEarnigns { get; set; }
    [Save(SaveManager.SAVE_CITY)] public double CityPurchasesMade { get; set; }
    [Save(SaveManager.SAVE_PERMANENT)] public double BestCityValue { get; set; }
    [Save(SaveManager.SAVE_PERMANENT)] public bool Rated { get; set; }
    [Save(SaveManager.SAVE_PERMANENT)] public double TimePlayed { get; set; }

    public double MoneyPerSec => CalculateMoneyPerSec();

    /// <summary>The emoji lists the speech bubbles draw from.</summary>
    public Emojis emojis { get; private set; } = null!;

    /// <summary>
    /// Real time of the last payment, in seconds since startup. Whatever moves it forward gives up
    /// the income for the skipped time.
    /// </summary>
    private float _lastAdded;

    /// <summary>True while an economy simulator drives the city.</summary>
    public static Func<bool> SimulatorPresent { get; set; } = () => false;

    protected override void Awake()
    {
        instance = this;
        WhenDestroyed(() => { if (instance == this) instance = null!; });
        emojis = Emojis.Load();
    }

    /// <summary>
    /// The first two events are static and outlive this component, so OnDisable has to remove
    /// exactly what is added here, or a destroyed manager would still be called.
    /// </summary>
    protected override void OnEnable()
    {
        CityManager.OnCityPrestige += CityManagerOnCityPrestige;
        PrestidgeManager.OnPrestige += PrestidgeManager_OnPrestidge;
        Engine!.Scenes.SceneLoaded += RefreshTouchInput;
    }

    protected override void OnDisable()
    {
        CityManager.OnCityPrestige -= CityManagerOnCityPrestige;
        PrestidgeManager.OnPrestige -= PrestidgeManager_OnPrestidge;
        Engine!.Scenes.SceneLoaded -= RefreshTouchInput;
    }

    protected override void Start()
    {
        if (SimulatorPresent()) return;
        Run(_MainCoroutine(TICK));
        Run(TimePlayedCoroutine());
        LoadingUI.Instance?.HideLoadingMessage();
    }

    public void OnSaveLoaded()
    {
        // Under a simulator the run starts from an empty balance, whatever the save held.
        if (SimulatorPresent()) Money = 0;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The time away is paid by offline income, not by the first tick after the resume.
        if (!paused) _lastAdded = RealTime;
    }

    private static float RealTime => (float)Engine.Current.Time.RealtimeSinceStartup;

    /// <summary>
    /// Earnings raise the balance and three totals with different lifetimes. Spending goes through
    /// SubstractMoney and leaves those totals alone, so they only measure what was earned.
    /// </summary>
    public void AddMoney(double amount)
    {
        Money += amount;
        CityEarnings += amount;
        PrestigeEarnings += amount;
        LifetimeEarnigns += amount;
        BestCityValue = Math.Max(BestCityValue, CityManager.instance.CityValue);
        OnMoneyChanged?.Invoke();
    }

    /// <summary>
    /// Takes the amount without testing the balance, so ask CanBuild first.
    /// </summary>
    public void SubstractMoney(double amount)
    {
        Money -= amount;
        OnMoneyChanged?.Invoke();
    }

    /// <summary>
    /// Citizens' demand is capped by the smaller of car and store capacity, then priced. With 100
    /// people at 0.5 purchases, cars for 40 and stores for 60, 40 purchases at a value of 3 give
    /// 120 a second. The boost and the running bonus are not included; callers multiply them in.
    /// </summary>
    public double CalculateMoneyPerSec() =>
        Math.Min(PeopleManager.Instance.People * PeopleManager.Instance.PurchasesPerSec,
            Math.Min(VehiclesManager.Instance.VehiclesCapacity, BusinessesManager.Instance.BusinessesCapacity))
        * BusinessesManager.Instance.PurchaseValue;

    /// <summary>The purchases the city makes in an interval: what the citizens want, bounded by stores and cars.</summary>
    public void AddPurchases(double interval) =>
        CityPurchasesMade += interval * Math.Min(PeopleManager.Instance.TotalPurchasesPerSec,
            Math.Min(VehiclesManager.Instance.VehiclesCapacity, BusinessesManager.Instance.BusinessesCapacity));

    public bool CanBuild(double price) => Money >= price;

    private IEnumerable<Wait> _MainCoroutine(double interval)
    {
        yield return Wait.Frame;
        // The clock starts after the first frame, so loading time isn't paid as income.
        _lastAdded = RealTime;
        while (true)
        {
            yield return Wait.Seconds(interval);
            float t = RealTime;
            // A slow frame is paid in full: if 0.2 seconds passed instead of 0.05, four times as
            // much is added.
            double dt = t - _lastAdded;
            AddMoney(BoostsManager.Instance.BoostValue * dt * BusinessesManager.Instance.CurrentBonusPerRunning * MoneyPerSec);
            AddPurchases(dt);
            _lastAdded = RealTime;
        }
    }

    private IEnumerable<Wait> TimePlayedCoroutine()
    {
        yield return Wait.Frame;
        while (true)
        {
            TimePlayed += Engine!.Time.DeltaTime;
            yield return Wait.Frame;
        }
    }

    private void CityManagerOnCityPrestige()
    {
        SaveManager.Instance.CityReset();
        // The scene index is read from the current city, so the city must already be switched when
        // the event is raised.
        Engine!.Scenes.Load(CityManager.instance.CurrentCitySceneIndex);
    }

    private void PrestidgeManager_OnPrestidge()
    {
        SaveManager.Instance.PrestigeReset();
        // Has to come before the load, because the scene index below depends on the current city.
        CityManager.instance.SetCityByID(0);
        Engine!.Scenes.Load(CityManager.instance.CurrentCitySceneIndex);
    }

    private void RefreshTouchInput(Scene scene) => Run(RefreshTouch());

    private IEnumerable<Wait> RefreshTouch()
    {
        // Waits a frame after the scene has loaded before reading Data.Instance; if that is null
        // the present layers stay.
        yield return Wait.Frame;
        Engine!.Input.PickableLayers = Data.Instance?.TouchPickableLayers ?? Engine.Input.PickableLayers;
    }
}

/// <summary>Gold, the premium currency.</summary>
public sealed class GoldManager : Component, ISaveable
{
    public delegate void GoldChanged();
    public static event GoldChanged? OnGoldChanged;

    public static GoldManager instance { get; private set; } = null!;

    [Save(SaveManager.SAVE_PERMANENT)] public int Gold { get; set; }

    protected override void Awake()
    {
        instance = this;
        WhenDestroyed(() => { if (instance == this) { instance = null!; } });
    }

    /// <summary>
    /// Raised at start so that listeners already subscribed can show the loaded balance.
    /// </summary>
    protected override void Start() => OnGoldChanged?.Invoke();

    public void OnSaveLoaded() { }

    public void GiveGold(int amount, AnalyticsItemTypes itemType, string itemId)
    {
        Gold += amount;
        OnGoldChanged?.Invoke();
    }

    public void SubstractGold(int amount, AnalyticsItemTypes itemType, string itemId)
    {
        Gold -= amount;
        OnGoldChanged?.Invoke();
    }

    /// <summary>
    /// Lets other classes trigger a refresh, since only the declaring class can raise the event.
    /// </summary>
    public void FireOnGoldChanged() => OnGoldChanged?.Invoke();
}
