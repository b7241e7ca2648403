/*
 * Runs the full-screen island map: opening and closing it, keeping its cities and bottom strip up
 * to date, and starting the move to the next city. IslandMap is given its widgets by
 * MapLayout.Build and wires their clicks in Awake. While the map is open, Update refreshes the
 * cities each frame and a routine refreshes the strip once a second. StartInNewCity hands over to
 * the Move routine, with _disableButton blocking a second start until that ends. MapButton opens
 * the map through the static Instance, while FlagsScroller and CityMapQuote work on their own.
 */
using System.Numerics;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>
/// A full-screen view of every city along one island, scrolled sideways. The strip at the bottom tells the
/// city value, what the next city needs, and holds the button that moves play there.
/// </summary>
public sealed class IslandMap : Component
{
    public static IslandMap? Instance { get; private set; }

    public required ScrollView _scrollRect { get; init; }
    public required Widget _panel { get; init; }
    public required Widget _bottomObject { get; init; }
    public required Label _currentCityText { get; init; }
    public required Label _currentCityValue { get; init; }
    public required Label _targetText { get; init; }
    public required Label _targetCityValue { get; init; }
    public required Label _progressText { get; init; }
    public required Label _startInNewCity { get; init; }
    public required Label _discoverFirstText { get; init; }
    public required Label _descriptionText { get; init; }
    public required ProgressBar _progressBar { get; init; }
    public required Button _newCityButton { get; init; }
    public required Button _closeButton { get; init; }
    public required Button _helpButton { get; init; }
    public required List<MapCityElement> Cities { get; init; }

    /// <summary>
    /// Only the presence of this key is tested, not its value. Show saves it, and both the intro
    /// and the hand on the map button stay away once it exists.
    /// </summary>
    public const string MapShownKey = "map_show";

    private bool _disableButton;
    private RoutineHandle _refresh = RoutineHandle.None;

    public bool MapActive => _panel.Active;

    protected override void Awake()
    {
        Instance = this;
        // The check keeps an old map that is destroyed late from clearing the Instance a newer map
        // has already set.
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        _panel.Active = false;
        _newCityButton.Clicked += StartInNewCity;
        _closeButton.Clicked += Hide;
        _helpButton.Clicked += HelpValue;
        foreach (var c in Cities) c.Wire(this);
        LivingCity.FlagObject.OpenMap = Show;
        WhenDestroyed(() => LivingCity.FlagObject.OpenMap = null);
        BackManager.Register(BackManager.MapRule, () => { if (!MapActive) return false; Hide(); return true; });
        var scenes = Engine!.Scenes;
        Listen(() => scenes.SceneLoaded += OnCityLoaded, () => scenes.SceneLoaded -= OnCityLoaded);
    }

    private bool _introShown;

    // A brand-new game opens on the island, so that the player sees where the journey leads.
    private void OnCityLoaded(Scene scene)
    {
        // Scenes below CitySceneOffset are not cities. The flag is set before the routine starts,
        // so later city loads on this map don't repeat the intro.
        if (_introShown || scene.Index < CityManager.CitySceneOffset) return;
        _introShown = true;
        Run(Intro());
    }

    private IEnumerable<Wait> Intro()
    {
        // The test below reads these managers without null checks, so the routine first waits for
        // all three and for a current city.
        yield return Wait.Until(() => PeopleManager.Instance is not null && PrestidgeManager.instance is not null && CityManager.instance?.CurrentCity is not null);
        // Every sign of earlier play must be absent: another city, a prestige, people, a house or
        // the saved key. If HousesManager is null the pattern fails and the map stays closed.
        bool newGame = CityManager.instance.CurrentCityID == 0 && PrestidgeManager.instance.Prestiges == 0 && PeopleManager.Instance.People <= 0
            && HousesManager.Instance is { HousesBuilt: 0 } && !Engine!.Preferences.HasKey(MapShownKey);
        if (newGame) Show();
    }

    public void Show()
    {
        if (CityManager.instance is null) return;
        // An opening with no people yet, as in the intro, leaves the key unsaved, so the hand on
        // the map button can still be shown later.
        if (PeopleManager.Instance is { People: > 0 }) Engine!.Preferences.SetString(MapShownKey, "kfas");
        if (GUIManager.Instance.FollowHand is { } hand) hand.Active = false;
        _panel.Active = true;
        // Stopping the previous routine first means that calling Show on an open map leaves one
        // refresh loop, not two.
        Stop(_refresh);
        _refresh = Run(Refresh());
        RefreshCities();
        CentreCurrentCity();
    }

    public void Hide()
    {
        _panel.Active = false;
        Stop(_refresh);
        _refresh = RoutineHandle.None;
    }

    /// <summary>Scrolls so that the current city stands in the middle of the view, whatever the window's width.</summary>
    public void CentreCurrentCity()
    {
        var current = Cities.FirstOrDefault(c => c.Id == CityManager.instance.CurrentCityID);
        if (current is null) return;
        float view = _scrollRect.Canvas?.Width ?? Canvas.UnitsHigh;
        float content = _scrollRect.Content.Size.X;
        // Puts the city half a view from the left edge, within the scroll range. With content 8220
        // wide and a view of 1920, a city at 3800 gives 2840, one at 700 gives -260 and so 0, and
        // one at 7520 gives 6560, cut to 6300. The inner Max matters when the content is narrower
        // than the view, since Math.Clamp throws if its upper bound is below its lower.
        _scrollRect.ScrollOffset = Math.Clamp(current.Position.X - view / 2, 0, MathF.Max(0, content - view));
        _scrollRect.Changed();
    }

    /// <summary>
    /// Has no end of its own; it runs until Hide or the next Show stops it through _refresh.
    /// </summary>
    private IEnumerable<Wait> Refresh()
    {
        while (true)
        {
            RefreshData();
            yield return Wait.Seconds(1);
        }
    }

    protected override void Update()
    {
        if (MapActive) RefreshCities();
    }

    private void RefreshCities()
    {
        foreach (var c in Cities) c.Refresh();
    }

    public void RefreshData()
    {
        var cities = CityManager.instance;
        if (cities is null) return;
        // The strip stays hidden in the first city until someone lives there, and also when no
        // city is left to reach.
        bool early = cities.CurrentCityID == 0 && PrestidgeManager.instance.Prestiges == 0 && PeopleManager.Instance.People < 1;
        if (!cities.HasNextCity || early)
        {
            _bottomObject.Active = false;
            return;
        }
        _bottomObject.Active = true;
        var next = cities.NextCity!;
        bool discovered = next.Discovered;
        // The goal has two stages: an undiscovered next city asks for DiscoverValue, a discovered
        // one for MinPreviousCityValue. The texts below follow the same choice.
        double target = discovered ? next.MinPreviousCityValue : next.DiscoverValue;
        _currentCityText.Text = Kit.Fill("city value ({0})", cities.CurrentCity.Name);
        _currentCityValue.Text = NumbersTools.MoneyShort(cities.CityValue);
        _targetText.Text = discovered ? "needed to Start new city" : "needed to Discover new city";
        _targetCityValue.Text = NumbersTools.MoneyShort(target);
        _progressBar.Value = (float)(cities.CityValue / target);
        // P0 multiplies by 100 and rounds, so a DrawnValue of 0.25 reads as 25 percent. Reading it
        // from the bar keeps the figure in step with what the bar draws.
        _progressText.Text = string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0:P0}", _progressBar.DrawnValue);
        _newCityButton.Active = discovered;
        _newCityButton.Interactable = cities.CanPrestige() && !_disableButton;
        _startInNewCity.Text = Kit.Fill("Start in {0}", next.Name);
        _discoverFirstText.Active = !discovered;
        _discoverFirstText.Text = "First discover new city";
        _descriptionText.Text = discovered ? "*needed to buy " + next.Name : "*needed to discover new city";
    }

    public void StartInNewCity()
    {
        var cities = CityManager.instance;
        // CanPrestige is tested again because the button's state may be up to a second old.
        if (_disableButton || cities is null || !cities.CanPrestige()) return;
        // The move needs the city manager to have seen the threshold; its own check runs only once a second.
        cities.CheckNextCity();
        SfxManager.Instance.UIButtonTouch.Play();
        _newCityButton.Interactable = false;
        _disableButton = true;
        Run(Move(cities));
    }

    private IEnumerable<Wait> Move(CityManager cities)
    {
        var next = cities.NextCity!;
        Hide();
        LoadingUI.Instance?.ShowMessageStep(new MessageObject(Kit.Fill("Loading\n{0}", next.Name), Sprites.IslandMapIcon));
        yield return Wait.Seconds(0.4);
        cities.CityPrestideUp();
        _disableButton = false;
    }

    public void HelpValue() =>
        SmallInfoPanel.Instance.Show("This is your city value. It is based on the rate your city earns money and grows. It does not include cash.");
}

/// <summary>One city on the island: its picture, name and purchase value, and the road on to the next city.</summary>
public sealed class MapCityElement
{
    public required int _cityId { get; init; }
    public required Widget _city { get; init; }
    public required Button _cityButton { get; init; }
    public required Picture _cityImage { get; init; }
    public required Widget _plate { get; init; }
    public required Label _name { get; init; }
    public required Label _purchaseValue { get; init; }
    public required Widget? _road { get; init; }
    public required Widget _mystery { get; init; }
    public required Vector2 Position { get; init; }

    public int Id => _cityId;
    private IslandMap? _map;

    /// <summary>
    /// Call this once for each element: a second call would add a second click handler.
    /// </summary>
    public void Wire(IslandMap map)
    {
        _map = map;
        _cityButton.Clicked += CityTap;
    }

    /// <summary>
    /// Shows either the city or its mystery picture, never both. A missing record counts as
    /// undiscovered, and the texts are then left as they were because the city is hidden.
    /// </summary>
    public void Refresh()
    {
        var record = CityManager.instance?.CityByID(_cityId);
        bool discovered = record is not null && record.Discovered;
        _city.Active = discovered;
        _mystery.Active = !discovered;
        // The road needs both of its ends discovered; a next city without a record fails the
        // pattern and hides it.
        if (_road is not null) _road.Active = discovered && CityManager.instance!.CityByID(_cityId + 1) is { Discovered: true };
        if (!discovered) return;
        bool current = CityManager.instance!.CurrentCityID == _cityId;
        _city.Scale = new Vector2(current ? 1.2f : 1f);
        _cityImage.Grayscale = 0;
        _plate.Background = current ? Theme.BannerBox(Theme.Yellow) : Theme.SmallPill;
        _name.Text = record!.Name;
        _purchaseValue.Text = Kit.Fill("{0}/{1}", NumbersTools.MoneyShort(record.PurchaseValue), SpriteFont.PURCHASE);
    }

    public void CityTap()
    {
        if (CityManager.instance?.CurrentCityID == _cityId) _map?.Hide();
    }
}

/// <summary>The HUD's map button; its badge shows while the next city can be started.</summary>
public sealed class MapButton : Component
{
    public required Button _button { get; init; }
    public required NotificableObject _notificableObject { get; init; }

    protected override void Awake()
    {
        _button.Clicked += () => IslandMap.Instance?.Show();
        Listen(() => CityManager.OnCanPrestige += Raise, () => CityManager.OnCanPrestige -= Raise);
        var scenes = Engine!.Scenes;
        Listen(() => scenes.SceneLoaded += Clear, () => scenes.SceneLoaded -= Clear);
    }

    private void Raise() => _notificableObject.Notify("");
    private void Clear(Scene scene) => _notificableObject.UnNotify();

    /// <summary>Points the HUD's hand at this button, from the right.</summary>
    public void ShowHand() => Tutorials.FollowHand.Main?.ShowHand(_button, true);

    public void ShowHandIfMapNowShownBefore()
    {
        if (!Engine!.Preferences.HasKey(IslandMap.MapShownKey)) ShowHand();
    }
}

/// <summary>A row of flag buttons that snaps to the one nearest its middle; nothing places one yet.</summary>
public sealed class FlagsScroller : Component
{
    public required Widget _scrollingPanel { get; init; }
    public List<Button> _arrayOfElements { get; init; } = [];
    public Widget? _center { get; init; }
    public int StartingIndex { get; set; } = -1;
    public Button? ScrollUpButton { get; init; }
    public Button? ScrollDownButton { get; init; }
    public event Action<int>? ButtonClicked;

    private float[] distReposition = [], distance = [];
    private int minElementsNum, elementLength;
    private float deltaX;
    private string result = "";
    /// <summary>
    /// Wanted horizontal position of the panel. The scroll and snap methods change only this, and
    /// Update writes it to the widget.
    /// </summary>
    private float _x;

    protected override void Awake()
    {
        if (_center is null) Engine!.Log.Error("Please define the RectTransform for the Center viewport of the scrollable area");
        if (_arrayOfElements.Count == 0) _arrayOfElements.AddRange(_scrollingPanel.Children.OfType<Button>());
    }

    protected override void Start()
    {
        if (_arrayOfElements.Count == 0)
        {
            Engine!.Log.Error("No child content found, exiting..");
            return;
        }
        elementLength = _arrayOfElements.Count;
        distance = new float[elementLength];
        distReposition = new float[elementLength];
        float w = _arrayOfElements[0].Size.X;
        // Starts two thirds of the row's width to the left: six buttons of 300 give 1200, so _x is
        // -1200. The first button's width stands for all of them.
        deltaX = 2 * w * elementLength / 3;
        _x = -deltaX;
        for (int i = 0; i < elementLength; i++)
        {
            // The copy is needed because the handlers would otherwise share i and all report
            // elementLength.
            int index = i;
            _arrayOfElements[i].Clicked += () => DoSomething(index);
        }
        if (ScrollUpButton is not null) ScrollUpButton.Clicked += ScrollUp;
        if (ScrollDownButton is not null) ScrollDownButton.Clicked += ScrollDown;
        if (StartingIndex >= 0) SnapToElement(Math.Min(StartingIndex, elementLength - 1));
    }

    public void SnapToElement(int index) => _x = -(_arrayOfElements[0].Size.X * index);

    public void DoSomething(int index) => ButtonClicked?.Invoke(index);
    public string GetResults() => result;
    public void ScrollUp() => _x -= _arrayOfElements[0].Size.X / 1.2f;
    public void ScrollDown() => _x += _arrayOfElements[0].Size.X / 1.2f;

    protected override void Update()
    {
        if (elementLength == 0 || _center is null) return;
        float min = float.MaxValue;
        for (int i = 0; i < elementLength; i++)
        {
            distReposition[i] = _center.VisibleRect.Center.X - _arrayOfElements[i].VisibleRect.Center.X;
            distance[i] = MathF.Abs(distReposition[i]);
            // The scale is 1 at the middle and 0.8 at a distance of 50, and stops shrinking at 0.7
            // from about 86 units on.
            float s = MathF.Max(0.7f, 1 / (distance[i] / 200 + 1));
            _arrayOfElements[i].Scale = new Vector2(s);
            min = MathF.Min(min, distance[i]);
        }
        for (int i = 0; i < elementLength; i++)
        {
            // Exact comparison works because min is a copy of one of these distances. If two tie,
            // both are clickable and the later one becomes the snap target.
            bool nearest = distance[i] == min;
            _arrayOfElements[i].Interactable = nearest;
            if (nearest) minElementsNum = i;
        }
        result = _arrayOfElements[minElementsNum].Find<Label>("label")?.Text ?? "";
        float target = _x + distReposition[minElementsNum];
        // The difference is just the nearest button's offset, so each frame closes DeltaTime's
        // share of the gap: 100 units off at 0.02 seconds moves the row 2 units, and it slows as
        // it nears.
        _x += (target - _x) * (float)Engine!.Time.DeltaTime;
        _scrollingPanel.Position = _scrollingPanel.Position with { X = _x };
        _scrollingPanel.Changed();
    }
}

/// <summary>A quote over a city of the map; nothing shows one.</summary>
public sealed class CityMapQuote : Component
{
    public required Widget _quote { get; init; }

    public void Show(Vector2 position, int cityId)
    {
        _quote.Position = position;
        _quote.Active = true;
    }
}
