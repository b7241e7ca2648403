/*
 * Shows the simulator's progress on a card of text labels. Build creates the labels once, gives
 * the same instances to both the component and the layout, and attaches the component last. From
 * then on Update overwrites their text with figures read from the tester and the game's managers.
 * It only reads that state, so the display does not steer the run.
 */
using System.Globalization;
using System.Numerics;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Widgets;
using Pelora.UI;

namespace Pelora.DevTools;

/// <summary>The simulator's run, shown on screen: the city, the time played in it and the figures of its economy.</summary>
public sealed class EconomyTesterUI : Component
{
    /// <summary>
    /// The labels are required, so an instance cannot be created without setting them and Update
    /// can write to them without null checks.
    /// </summary>
    public required Label _city { get; init; }
    public required Label _time { get; init; }
    public required Label _people { get; init; }
    public required Label _money { get; init; }
    public required Label _moneyPerSec { get; init; }
    public required Label _houses { get; init; }
    public required Label _businesses { get; init; }
    public required Label _vehicles { get; init; }
    public required Label _upgrades { get; init; }
    public required Label _cityValue { get; init; }
    public required Label _prestiges { get; init; }
    public required Label _prestigeBenefit { get; init; }

    /// <summary>
    /// Formats with the invariant culture, so numbers look the same whatever the machine's regional
    /// settings.
    /// </summary>
    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    protected override void Update()
    {
        // Until a tester exists and the city's managers are ready, the labels keep their previous
        // text, which is empty at first. The managers are read only after this check.
        if (EconomyTester.Instance is not { } tester || !HeadlessGame.CityReady) return;
        var cities = CityManager.instance;
        var prestige = PrestidgeManager.instance;
        var available = UpgradesManager.instance.UpgradesAvailable;
        _city.Text = F("{0} ({1})", cities.CurrentCity.Name, cities.CurrentCity.ID);
        // The tester sets Minutes back to zero at the start of each city and after a prestige, so
        // this is not the length of the whole run.
        _time.Text = TimeTools.FormatShort(TimeSpan.FromMinutes(tester.Minutes), true);
        _people.Text = NumbersTools.PeopleShort(PeopleManager.Instance.People);
        _money.Text = NumbersTools.MoneyShort(GameManager.instance.Money);
        // This is the game manager's rate, not the tester's MoneyPerSec, which applies factors of
        // its own: at a prestige multiplier of 1 and no running bonus it is 1.6 times
        // Game.MoneyPerSec.
        _moneyPerSec.Text = F("{0}/s", NumbersTools.MoneyShort(GameManager.instance.CalculateMoneyPerSec()));
        _houses.Text = F("{0}{1}", SpriteFont.HOUSE, HousesManager.Instance.HousesBuilt);
        _businesses.Text = F("{0}{1}", SpriteFont.STORE, BusinessesManager.Instance.BusinessesBuilt);
        _vehicles.Text = F("{0}{1}", SpriteFont.CAR, VehiclesManager.Instance.VehiclesBuilt);
        // Levels are summed over the available upgrades: levels 2 and 3 with maxima 5 and 10 show
        // as 5/15.
        _upgrades.Text = F("{0}{1}/{2}", SpriteFont.RESEARCH, available.Sum(u => u.Level), available.Sum(u => u.MaxLevel));
        // The last city has no next threshold to show.
        _cityValue.Text = cities.HasNextCity
            ? F("{0}/{1}", NumbersTools.FormatShort(cities.CityValue), NumbersTools.FormatShort(cities.PrestidgeCityValue))
            : NumbersTools.FormatShort(cities.CityValue);
        _prestiges.Text = "prestiges: " + prestige.Prestiges.ToString(CultureInfo.InvariantCulture);
        _prestigeBenefit.Text = "Pres value: " + NumbersTools.FormatShort(prestige.TotalPrestigeMultiplier);
    }

    /// <summary>A card of the twelve figures at the top left of a canvas of its own.</summary>
    public static EconomyTesterUI Build(Node node)
    {
        // Above the loading curtain, which stays up while the simulator has the city.
        var canvas = node.AddComponent(new Canvas { SortOrder = 55 });
        // Each label starts empty and gets its text from Update; the name identifies it within the
        // canvas.
        Label L(string name, TextStyle style) => Kit.Text("", style, name: name);
        var ui = new EconomyTesterUI
        {
            _city = L("city", Theme.Heading),
            _time = L("time", Theme.BodyBold),
            _people = L("people", Theme.Body),
            _money = L("money", Theme.Body),
            _moneyPerSec = L("money-per-sec", Theme.Rate),
            _houses = L("houses", Theme.Body),
            _businesses = L("businesses", Theme.Body),
            _vehicles = L("vehicles", Theme.Body),
            _upgrades = L("upgrades", Theme.Body),
            _cityValue = L("city-value", Theme.Body),
            _prestiges = L("prestiges", Theme.Small),
            _prestigeBenefit = L("prestige-benefit", Theme.Small),
        };
        // Order here is the order on screen, with the three building counts sharing one row. A new
        // label has to be added here as well as in the initializer, or it is updated without being
        // shown.
        var column = Kit.Column(Theme.SmallGap, ui._city, ui._time, ui._people, ui._money, ui._moneyPerSec,
            Kit.Row(Theme.Gap, ui._houses, ui._businesses, ui._vehicles), ui._upgrades, ui._cityValue, ui._prestiges, ui._prestigeBenefit);
        column.Padding = new Thickness(Theme.Padding);
        column.Background = Theme.CardBox;
        column.Size = new Vector2(760, 0);
        // The zero anchor pins the card to the corner, and the second vector moves it inwards by
        // one padding on both axes.
        canvas.Root.Add(column.Anchored(Vector2.Zero, new Vector2(Theme.Padding, Theme.Padding)));
        return node.AddComponent(ui);
    }
}
