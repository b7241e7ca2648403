/*
 * Drives the purchase card of one house, store or car plot. ShowHouse, ShowStore and ShowCar
 * record the building id and its kind through Open; Show then subscribes to people and money
 * changes and fills the card before it slides in. While the card is open, each such change runs
 * Setup again, which reads the record from the manager of that kind. ButtonClick buys through the
 * same manager and closes the card on success. Closing must detach the listeners before the base
 * class marks the panel hidden, because Close does nothing on a hidden panel.
 */
using System.Globalization;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The purchase screen of one plot: what its building gives, how the city's capacity is used, and the price.</summary>
public sealed class BuildingPanel : PanelBase
{
    /// <summary>
    /// None is the closed state: Setup then returns after the city label, and ButtonClick buys
    /// nothing.
    /// </summary>
    public enum ObjectType { None = 0, House = 1, Store = 2, Car = 3 }

    public static BuildingPanel Instance { get; private set; } = null!;

    public required Label _header { get; init; }
    public required Label _title { get; init; }
    public required Label _benefit { get; init; }
    public required Label _city { get; init; }
    public required Label _cityUtilization { get; init; }
    public required Label _buy { get; init; }
    public required ProgressBar _utilization { get; init; }
    public required Button _button { get; init; }
    public required Widget _check { get; init; }
    public required Picture _picture { get; init; }
    public required Widget _headerBox { get; init; }

    /// <summary>
    /// Means something only together with _objectType, which picks the manager that looks it up.
    /// </summary>
    public int _objectId { get; set; }
    public ObjectType _objectType { get; set; }

    protected override void Awake()
    {
        Instance = this;
        // Clears the static reference only while it still points here, so a late destruction does
        // not wipe out a newer panel.
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
        base.Awake();
        _button.Clicked += ButtonClick;
    }

    public void ShowHouse(int objectId) => Open(objectId, ObjectType.House);
    public void ShowStore(int objectId) => Open(objectId, ObjectType.Store);
    public void ShowCar(int objectId) => Open(objectId, ObjectType.Car);

    private void Open(int objectId, ObjectType type)
    {
        _objectId = objectId;
        _objectType = type;
        Show();
    }

    public override void Show()
    {
        // A Show that closes the open panel starts no listeners.
        if (_panel.Active)
        {
            Hide();
            return;
        }
        // Subscribing comes before base.Show, whose panel-show event also reaches this panel's own
        // Hide; _hidden is still true at that point, so Close leaves the new listeners and the
        // object type alone.
        PeopleManager.OnPeopleChanged += Setup;
        GameManager.OnMoneyChanged += Setup;
        Setup();
        base.Show();
    }

    public override void Hide()
    {
        // Must run before base.Hide, which sets _hidden and would turn Close into a no-op with the
        // listeners still attached.
        Close();
        base.Hide();
    }

    public override void InstantHide()
    {
        Close();
        base.InstantHide();
    }

    /// <summary>
    /// The events are static and would go on calling a destroyed panel; removing a handler that is
    /// not attached has no effect.
    /// </summary>
    protected override void OnDestroy() => StopListening();

    private void Close()
    {
        if (_hidden) return;
        _objectType = ObjectType.None;
        StopListening();
    }

    private void StopListening()
    {
        PeopleManager.OnPeopleChanged -= Setup;
        GameManager.OnMoneyChanged -= Setup;
    }

    private static string F(double v) => NumbersTools.FormatedShortTextWithoutDecimals(v);

    private static string Fill(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public void Setup()
    {
        _city.Text = Terms.Get("City");
        BuildingData? record;
        var people = PeopleManager.Instance;
        switch (_objectType)
        {
            case ObjectType.House:
                {
                    var house = HousesManager.Instance.HouseByBuildingId(_objectId);
                    record = house;
                    _header.Text = Terms.Get("Houses/House");
                    _title.Text = Terms.Get("Houses/Citizens");
                    // A house the manager does not find leaves the benefit blank, while the city
                    // totals below are still filled in.
                    _benefit.Text = house is null ? "" : Fill("{0}{1}/{2}", SpriteFont.PEOPLE, F(house.PeopleCount), F(house.Capacity));
                    _cityUtilization.Text = Fill("{0}{1}/{2}", SpriteFont.PEOPLE, F(people.People), F(HousesManager.Instance.HousesCapacity));
                    _utilization.Value = (float)HousesManager.Instance.HousesUtilization;
                    Look(Sprites.House, Theme.Green);
                    break;
                }
            case ObjectType.Store:
                record = BusinessesManager.Instance.BusinessByBuildingId(_objectId);
                ShowSupply(record, BusinessesManager.Instance.BusinessesCapacity, BusinessesManager.Instance.BusinessesUtilization,
                    "Stores/Store", "Stores/Purchases", SpriteFont.PURCHASE, Sprites.Store, Theme.Blue);
                break;
            case ObjectType.Car:
                record = VehiclesManager.Instance.VehicleByBuildingId(_objectId);
                ShowSupply(record, VehiclesManager.Instance.VehiclesCapacity, VehiclesManager.Instance.VehiclesUtilization,
                    "Cars/Car", "Cars/Supply", SpriteFont.BOX, Sprites.Car, Theme.Purple);
                break;
            default:
                return;
        }
        if (record is null)
        {
            // Without a record there is no price or built state to show, so both the button and
            // the check mark go.
            _button.Active = false;
            _check.Active = false;
            return;
        }
        _buy.Text = Fill("{0}\n{1}{2}", Terms.Get("Buy"), SpriteFont.MONEY, NumbersTools.FormatShort(record.BuildCostReduced));
        _button.Active = !record.Built;
        _check.Active = record.Built;
        bool affordable = GameManager.instance.Money >= record.BuildCostReduced;
        // Too little money only changes the alpha; the click is not blocked here, and the Build
        // call's result decides whether the card closes.
        _button.Alpha = affordable ? MyValues.ButtonNormalColor.A : MyValues.ButtonDisabledColor.A;
        // Uses the value the bar draws, not the one just assigned: 0.75 gives green, 0.85 red.
        _utilization.Fill = _utilization.DrawnValue > 0.8f ? Theme.Red : Theme.Green;
    }

    /// <summary>Stores and cars read alike: what one adds a second, and how much of the city's capacity the citizens use.</summary>
    private void ShowSupply(BuildingData? record, double capacity, double utilization, string header, string title, string tag, string sprite, Host.Graphics.Color color)
    {
        _header.Text = Terms.Get(header);
        _title.Text = Terms.Get(title);
        _benefit.Text = record is null ? "" : Fill("+{0}{1}/SEC", tag, F(record.Capacity));
        // Demand is cut at capacity, so the first number never passes the second: 500 purchases a
        // second against a capacity of 300 read as 300 of 300.
        _cityUtilization.Text = Fill("{0}{1}/{2}", tag, F(Math.Min(PeopleManager.Instance.TotalPurchasesPerSec, capacity)), F(capacity));
        _utilization.Value = (float)utilization;
        Look(sprite, color);
    }

    private void Look(string sprite, Host.Graphics.Color header)
    {
        _picture.Sprite = sprite;
        Kit.TintHeader(_headerBox, header);
        if (_picture.Parent is { } circle) circle.Background = Theme.IconCircle(header.Lighter(0.8f));
    }

    public void ButtonClick()
    {
        if (!AcceptsClicks) return;
        bool bought = _objectType switch
        {
            ObjectType.Car => VehiclesManager.Instance.BuildVehicle(_objectId),
            ObjectType.Store => BusinessesManager.Instance.BuildBusiness(_objectId),
            ObjectType.House => HousesManager.Instance.BuildHouse(_objectId),
            _ => false,
        };
        if (bought) Hide();
    }
}
