/*
 * Tells the player about capacity limits, rewards and city figures, mostly by polling the
 * managers' static instances. InfoText checks utilization on every slow tick, and its Update drops
 * the banner once the stored condition turns true. RewardsTexts grants a reward and floats its
 * text on a label from a reused pool, while GoldRewardAnimation sends coins flying when its gold
 * event fires. InfoRow holds no figures of its own: it copies the managers' current numbers into
 * its labels when Setup is called. SunburstAnimation and ShowInfo are small helpers that turn a
 * widget and open a help text.
 */
using System.Globalization;
using System.Numerics;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Graphics;
using Pelora.Host.Widgets;

namespace Pelora.UI;

public enum InfoType { Info = 0, Warning = 1 }

/// <summary>
/// One banner under the money: a main text and a description, in an info or a warning colour. A higher
/// priority is never replaced by a lower one; the banner hides itself when its condition holds.
/// </summary>
public sealed class InfoText : Component
{
    public static InfoText? Instance { get; private set; }

    /// <summary>
    /// Utilization is a fraction of capacity. The same limit raises a warning and ends it, so a
    /// fall from 0.995 to 0.98 removes the banner.
    /// </summary>
    public const float Threshold = 0.99f;

    public required Widget _panel { get; init; }
    public required Label _mainText { get; init; }
    public required Label _descText { get; init; }

    /// <summary>
    /// Follows the panel: true from Show until Hide.
    /// </summary>
    public bool _infoActive { get; private set; }
    private InfoType _infoType;
    /// <summary>
    /// Null means the banner has no condition of its own and stays until Hide is called or another
    /// Show replaces it.
    /// </summary>
    private Func<bool>? _hideWhen;
    /// <summary>
    /// Zero while nothing is shown, so a first banner of priority 0 or more gets through.
    /// </summary>
    private int _currentPriority;

    public int CurrentPriority => _currentPriority;

    protected override void Awake()
    {
        Instance = this;
        // The check keeps a newer banner that has already taken over Instance from being cleared
        // when this one is destroyed.
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        _panel.Active = false;
        Run(CapacityCheck());
    }

    public void Show(string main, string desc, InfoType infoType, Func<bool>? hideWhen, int priority)
    {
        // Equal priority passes, which lets the capacity warning rewrite its own percentage on
        // each slow tick. While a banner of priority 2 is up, a call with 1 is dropped and a call
        // with 2 or 3 replaces it.
        if (priority < _currentPriority) return;
        _infoType = infoType;
        _hideWhen = hideWhen;
        _currentPriority = priority;
        _panel.Background = Theme.BannerBox(infoType switch
        {
            InfoType.Info => Colors.InfoPanelInfo,
            InfoType.Warning => Colors.InfoPanelWarning,
            _ => throw new ArgumentOutOfRangeException(nameof(infoType)),
        });
        _panel.Active = true;
        _mainText.Text = main;
        _descText.Text = desc;
        _infoActive = true;
    }

    protected override void Update()
    {
        // The condition is evaluated every frame, so it should be cheap and read live values.
        if (_hideWhen is { } hide && hide())
        {
            // Without this the condition would still be true on the next frame, and Hide would run
            // again every frame until the next Show.
            _hideWhen = null;
            Hide();
        }
    }

    public void Hide()
    {
        _panel.Active = false;
        // Back to zero, or the priority of a banner that is gone would keep blocking lower ones.
        _currentPriority = 0;
        _infoActive = false;
    }

    /// <summary>
    /// Runs for the component's whole life. It waits for the game manager, lets one more slow tick
    /// pass, and then checks capacity once per slow tick, skipping ticks on which the houses
    /// manager or the current city is absent.
    /// </summary>
    private IEnumerable<Wait> CapacityCheck()
    {
        while (GameManager.instance is null) yield return Wait.SlowTick;
        yield return Wait.SlowTick;
        while (true)
        {
            if (GameManager.instance is not null && HousesManager.Instance is not null && CityManager.instance?.CurrentCity is not null) CheckCapacity();
            yield return Wait.SlowTick;
        }
    }

    private static bool Full(double utilization) => utilization >= Threshold;

    /// <summary>Warns about the first kind used to capacity: cars, then stores, then houses.</summary>
    public void CheckCapacity()
    {
        var cars = VehiclesManager.Instance;
        var stores = BusinessesManager.Instance;
        var houses = HousesManager.Instance;
        // The chain stops at the first full kind: with cars at 0.995 and stores at 1, only the
        // cars are considered in this pass.
        if (Full(cars.VehiclesUtilization))
        {
            // Nothing is left to buy, so a call to buy would be pointless. The same test is passed
            // to Warn below, which takes the banner down once the last car is bought.
            if (cars.VehiclesBuilt >= cars.VehiclesAvailableInCurrentCity.Count) return;
            // Both figures go in as functions, not values, because the hide condition reads them
            // again on later frames.
            Warn("Buy new Car " + SpriteFont.CAR, () => cars.VehiclesUtilization, () => cars.VehiclesBuilt >= cars.VehiclesAvailableInCurrentCity.Count);
        }
        else if (Full(stores.BusinessesUtilization))
        {
            if (stores.BusinessesBuilt >= stores.BusinessesAvailableInCurrentCity.Count) return;
            Warn("Build new Store " + SpriteFont.STORE, () => stores.BusinessesUtilization, () => stores.BusinessesBuilt >= stores.BusinessesAvailableInCurrentCity.Count);
        }
        else if (Full(houses.HousesUtilization))
        {
            if (houses.HousesBuilt >= houses.HousesAvailableInCurrentCity.Count) return;
            Warn("Build new House " + SpriteFont.HOUSE, () => houses.HousesUtilization, () => houses.HousesBuilt >= houses.HousesAvailableInCurrentCity.Count);
        }
    }

    // Gone once utilization falls back, once no building of the kind is left to buy, or when there is no figure to show.
    private void Warn(string main, Func<double> utilization, Func<bool> allBought) =>
        Show(main, string.Format(NumbersTools.Format, "{0:P} utilization", Math.Min(1, utilization())), InfoType.Warning,
            () => !Full(utilization()) || allBought() || CityManager.instance is null, 2);
}

/// <summary>Short texts that rise from a point of the screen; showing one grants its reward.</summary>
public sealed class RewardsTexts : Component
{
    public static RewardsTexts? instance { get; private set; }

    /// <summary>
    /// A pool that must hold at least one label: its length is the divisor in Float, and the first
    /// label supplies the canvas for converting positions.
    /// </summary>
    public required Label[] texts { get; init; }
    /// <summary>
    /// Starts at -1 so that the first reward, after the increment, uses index 0.
    /// </summary>
    private int currentText = -1;

    protected override void Awake()
    {
        instance = this;
        // The box object reaches this component through a static hook, so the hook is emptied on
        // destruction and does not keep a dead component reachable.
        LivingCity.BoxObject.ShowRewardText = ShowRewardText;
        WhenDestroyed(() =>
        {
            if (instance == this) instance = null;
            LivingCity.BoxObject.ShowRewardText = null;
        });
        foreach (var t in texts) t.Active = false;
    }

    /// <summary>Grants the reward now, silently, and floats its text up from a point of the screen, in pixels.</summary>
    public void ShowRewardText(JevReward reward, Vector2 position) => Float(reward, texts[0].Canvas?.ToCanvasPoint(position) ?? position);

    private void Float(JevReward reward, Vector2 position)
    {
        // Takes the labels in turn. With six of them index 5 is followed by 0, so a seventh reward
        // reuses the label of the first.
        currentText = (currentText + 1) % texts.Length;
        var label = texts[currentText];
        label.Text = reward.ToString();
        reward.GiveReward(playSound: false, messageUi: false);
        var tweens = Engine!.Tweens;
        // The label may still be rising for an older reward; that tween would otherwise go on
        // moving it and then hide the new text.
        tweens.Kill(label);
        label.Position = position;
        label.Offset = Vector2.Zero;
        label.Active = true;
        label.Changed();
        // Its hide goes with the tween, so a label taken over by a newer reward keeps that one's full second.
        tweens.SlideY(label, -50, 1).Hides(label);
    }
}

/// <summary>Gold coins that burst across the screen when ten gold or more is given.</summary>
public sealed class GoldRewardAnimation : Component
{
    public required Widget goldRewardParent { get; init; }
    public required Picture[] rewardImages { get; init; }
    public float moveTime { get; init; } = 1;
    public float idleTime { get; init; } = 0.8f;
    /// <summary>
    /// Side of the area the coins scatter over, measured anew for each burst because the canvas
    /// width can change.
    /// </summary>
    private float squareWidth;

    protected override void Awake()
    {
        // The event belongs to the type, not to an instance, so the removal is handed over
        // together with the subscription; a handler left behind would keep being called.
        Listen(() => JevReward.OnGiveGoldReward += GiveGoldReward, () => JevReward.OnGiveGoldReward -= GiveGoldReward);
        foreach (var c in rewardImages) c.Active = false;
    }

    /// <summary>
    /// The amount decides only whether there is a burst, not its size: 10 gold and 1000 gold both
    /// launch the whole set of coins.
    /// </summary>
    public void GiveGoldReward(double value)
    {
        if (value < 10) return;
        squareWidth = goldRewardParent.Canvas?.Width ?? Canvas.UnitsHigh;
        foreach (var coin in rewardImages) Run(Fly(coin));
    }

    private IEnumerable<Wait> Fly(Picture coin)
    {
        var tweens = Engine!.Tweens;
        // A coin can still be in flight from the last burst. Its tweens must end before the offset
        // is reset, or they would pull it away from the centre again.
        tweens.Kill(coin);
        coin.Offset = Vector2.Zero;
        coin.Active = true;
        // Offsets are centred on the parent. With a width of 1000 and Random.Value between 0 and
        // 1, x lies within 500 either way and y, after the factor 0.75, within 375.
        float x = (Random.Value - 0.5f) * squareWidth, y = (Random.Value - 0.5f) * squareWidth;
        tweens.Slide(coin, new Vector2(x, y * 0.75f), moveTime * Random.Range(0.2f, 1.8f)).SetEase(Ease.OutQuart);
        // At the default 0.8 this gives 0.16 to 1.44 seconds, drawn separately from the travel
        // time, so a slow coin can vanish before it arrives. The hide comes 0.1 seconds after the
        // collecting sound.
        double idle = idleTime * Random.Range(0.2f, 1.8f);
        // A coin sent flying again by the next gold reward drops this hide with its tweens.
        tweens.HideAfter(coin, idle + 0.1);
        yield return Wait.Seconds(idle);
        SfxManager.Instance.UIGoldRewardCollect.Play();
    }
}

/// <summary>Turns the sunburst behind reward pictures.</summary>
public sealed class SunburstAnimation : Component
{
    public required Widget Target { get; init; }

    protected override void Update()
    {
        // Scaling by the frame time keeps the speed at 45 per second whatever the frame rate. A
        // hidden target is left alone and resumes from its last angle.
        if (Target.ActiveInHierarchy) Target.Rotation -= 45 * (float)Engine!.Time.DeltaTime;
    }
}

public enum InfoRowType { Houses = 0, Stores = 1, Transport = 2, People = 3 }

/// <summary>One row of the city's figures: built against offered, use against capacity.</summary>
public sealed class InfoRow
{
    public required InfoRowType InfoType { get; init; }
    public required Label text1 { get; init; }
    public required Label text2 { get; init; }
    public required Label perSecText { get; init; }
    public required Label maxText { get; init; }
    public required ProgressBar _utilizationBar { get; init; }

    private static string F(double v) => NumbersTools.FormatedShortTextWithoutDecimals(v);

    /// <summary>
    /// Takes one snapshot of the managers; the row changes again only when this is called again.
    /// Before the game manager exists it leaves the labels untouched.
    /// </summary>
    public void Setup()
    {
        if (GameManager.instance is null) return;
        var people = PeopleManager.Instance;
        var houses = HousesManager.Instance;
        var stores = BusinessesManager.Instance;
        var cars = VehiclesManager.Instance;
        double demand = people.TotalPurchasesPerSec;
        switch (InfoType)
        {
            case InfoRowType.Houses:
                Building(houses.HousesBuilt, houses.HousesAvailableInCurrentCity.Count, F(people.People), houses.HousesUtilization, houses.HousesCapacity);
                // Residents are a head count, not a rate, so the per-second label is hidden here
                // and shown for the other kinds.
                perSecText.Active = false;
                break;
            case InfoRowType.Stores:
                // Stores sell no more than they can handle and no more than is wanted: capacity 50
                // against a demand of 80 shows 50.
                Building(stores.BusinessesBuilt, stores.BusinessesAvailableInCurrentCity.Count, F(Math.Min(stores.BusinessesCapacity, demand)), stores.BusinessesUtilization, stores.BusinessesCapacity);
                perSecText.Active = true;
                break;
            case InfoRowType.Transport:
                // Deliveries are also bounded by what the stores can sell: cars 70, stores 50 and
                // demand 80 show 50.
                Building(cars.VehiclesBuilt, cars.VehiclesAvailableInCurrentCity.Count, F(Math.Min(cars.VehiclesCapacity, Math.Min(stores.BusinessesCapacity, demand))), cars.VehiclesUtilization, cars.VehiclesCapacity);
                perSecText.Active = true;
                break;
            case InfoRowType.People:
                text1.Text = F(people.People);
                // Below 1 the format without decimals would lose the whole figure, so a demand of
                // 0.4 takes the other format.
                text2.Text = Math.Abs(demand) < 1 ? NumbersTools.FormatShort(demand) : F(demand);
                perSecText.Active = true;
                maxText.Active = true;
                break;
        }
    }

    /// <summary>
    /// Shared by the three kinds that have a capacity; the caller has already formatted the use, as
    /// its meaning differs between them.
    /// </summary>
    private void Building(int built, int offered, string use, double utilization, double capacity)
    {
        text1.Text = Kit.Fill("{0}<size=50> / {1}", built, offered);
        text2.Text = use;
        _utilizationBar.Value = (float)utilization;
        // Exactly 0.8 still looks normal. The row turns red well before the banner's limit of
        // 0.99, so it serves as the earlier sign.
        bool high = utilization > 0.8;
        text2.Color = high ? Colors.RedText : Colors.Text;
        _utilizationBar.Fill = high ? Theme.Red : Theme.Green;
        maxText.Active = true;
        maxText.Text = "MAX " + F(capacity);
    }
}

/// <summary>A help button: its text pops up in the help bubble.</summary>
public sealed class ShowInfo : Component
{
    public required Button _button { get; init; }
    public required string _info { get; init; }

    /// <summary>
    /// The bubble is looked up at the tap, so it need not exist yet when this component awakes.
    /// </summary>
    protected override void Awake() => _button.Clicked += Show;

    public void Show() => SmallInfoPanel.Instance.Show(_info);
}
