/*
 * Keeps the invitation bar and turns each invitation into one new citizen in a random house with
 * room. A tap goes through PromoteTown, holding repeats through PromoteHeld until PromoteRelease,
 * and both end in Promote, which spends one point and raises the events. A coroutine begun in
 * Start refills the bar once the player has paused. Citizens are not stored here: People sums them
 * from the houses, and the purchase rate follows from that sum.
 */
using System.Globalization;
using Pelora.Foundation;
using Pelora.UI;

namespace Pelora.Economy;

/// <summary>How many citizens the city has and buy, and the invitations that bring more.</summary>
public sealed class PeopleManager : Component, ISaveable
{
    public delegate void PeopleChanged();
    public delegate void PromotionChanged();
    public delegate void NewPersonInTown(int houseId);

    public static event PeopleChanged? OnPeopleChanged;
    public static event PromotionChanged? OnPromotionChanged;
    public static event NewPersonInTown? OnNewPersonInTown;

    public static PeopleManager Instance { get; private set; } = null!;

    public const int BaseMaxPromotion = 200;
    /// <summary>
    /// One thirtieth: at an upgrade value of 1 a citizen buys once every 30 seconds.
    /// </summary>
    private const double _purchasesPerSec = 0.03333333333333333;
    private const double REFILL_INTERVAL = 0.1;

    public double CurrentPromotion { get; set; }
    public int RunningPeople { get; set; }
    [Save(SaveManager.SAVE_PERMANENT)] public double LifetimePeoplePromotion { get; set; }
    [Save(SaveManager.SAVE_PERMANENT)] public double PeopleTaps { get; set; }

    public float lastPromoteTime;
    public bool buttonTapped;

    private static UpgradesManager U => UpgradesManager.instance;

    public double MaxPromotion => U.C_PromotionCapacity.Value + BaseMaxPromotion;
    public double RefillPerSec => U.C_RefillRateIncreased.Value * 6 * U.E_RefillRateIncreased.Value;
    /// <summary>
    /// The cast cuts fractions off, so 2.9 gives 2 repeats a second.
    /// </summary>
    public int HeldPerSec => (int)U.E_HoldPromotionPerSec.Value;
    public float PromotionCapacity => (float)(CurrentPromotion / MaxPromotion);

    // Read many times a second, by the money tick and the widgets: a loop, which makes no garbage.
    public double People
    {
        get
        {
            double sum = 0;
            foreach (var h in HousesManager.Instance.Houses) sum += h.PeopleCount;
            // Rounds down the sum, not each house: two houses at 1.6 make 3.2 and so 3 citizens,
            // not 2.
            return Math.Floor(sum);
        }
    }

    public double PurchasesPerSec => U.C_PurchaseInterval.Value * _purchasesPerSec;
    public double TotalPurchasesPerSec => PurchasesPerSec * People;

    private static float GameTime => (float)Engine.Current.Time.Time;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
    }

    public void OnSaveLoaded() { }

    protected override void Start()
    {
        // CurrentPromotion is not saved, so the bar starts full.
        CurrentPromotion = MaxPromotion;
        Run(_PromotionRefillCoroutine(REFILL_INTERVAL));
    }

    internal static void RaisePeopleChanged() => OnPeopleChanged?.Invoke();

    private IEnumerable<Wait> _PromotionRefillCoroutine(double interval)
    {
        while (true)
        {
            yield return Wait.Seconds(interval);
            // Waits for half a second without a promotion; refused tries count too, since Promote
            // stamps the time before it checks anything.
            if (GameTime > lastPromoteTime + 0.5f)
            {
                // With both upgrade values at 1 each step adds 0.6 points. The cap also trims what
                // OfflineManager.Calculate has added past the maximum.
                CurrentPromotion = Math.Min(MaxPromotion, CurrentPromotion + RefillPerSec * interval);
                OnPromotionChanged?.Invoke();
            }
        }
    }

    public void PromoteTown()
    {
        buttonTapped = true;
        Promote();
    }

    public void PromoteHeld()
    {
        // Needs a tap first. At 5 a second the gap is 0.2 seconds; at 0 the float division gives
        // infinity, so holding never repeats.
        if (buttonTapped && GameTime >= lastPromoteTime + 1f / HeldPerSec) Promote();
    }

    public void PromoteRelease() => buttonTapped = false;

    public void NewPersonStartMoving()
    {
        RunningPeople += 1;
        SfxManager.Instance.WorldCrowdSimulation.Play();
    }

    public void Promote()
    {
        lastPromoteTime = GameTime;
        // Anything above zero is enough: 0.4 still brings a citizen and leaves -0.6 for the refill
        // to make up.
        if (CurrentPromotion <= 0)
        {
            Refuse();
            return;
        }
        var houses = HousesManager.Instance;
        var roomy = houses.Houses.Where(h => h.CanAddPerson).ToList();
        // Returns before the point is taken, so full houses cost nothing. The text depends on
        // whether the city still has an unbuilt house.
        if (roomy.Count == 0)
        {
            Refuse();
            var city = CityManager.instance.CurrentCity.Name;
            string text = houses.HousesAvailableInCurrentCity.Any(h => !h.Built)
                ? "Houses full." + "\n" + "Build new Houses!"
                : "Houses full." + "\n" + string.Format(CultureInfo.InvariantCulture, "No more space in {0}", city) + "\n" + "If city has enough value, you can sell it and start in a bigger and richer one.";
            NotificationsManager.Instance?.ShowNotification(NotificationType.HouseCapacity, text, true);
            return;
        }
        CurrentPromotion -= 1;
        var house = roomy[Random.Range(0, roomy.Count)];
        house.AddPerson();
        LifetimePeoplePromotion += 1;
        // Raised after the house and the totals have changed, so listeners read the new numbers.
        OnPeopleChanged?.Invoke();
        OnNewPersonInTown?.Invoke(house.ID);
        HapticFeedback.Trigger(HapticFeedback.FeedbackType.Selection);
        OnPromotionChanged?.Invoke();
    }

    private static void Refuse()
    {
        SfxManager.Instance.UIPromoteDepleted.Play();
        HapticFeedback.Trigger(HapticFeedback.FeedbackType.Warning);
    }
}
