/*
 * Shows the tutorial's help around the city: a checklist, a slide-in panel with a tip, and the HUD
 * button that opens that panel. The two panels publish themselves through a static Instance, set
 * in Awake and cleared on destruction, so other code must allow for null. The tip is worked out
 * from the utilization of cars, stores and houses when the panel is shown, while the city text
 * also follows changes in the population. The button polls the tutorial in each Update to decide
 * whether it is visible.
 */
using System.Globalization;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host.Widgets;
using Pelora.UI;

namespace Pelora.Tutorials;

/// <summary>The checklist beside the city while a step asks for several things.</summary>
public sealed class ToDoPanel : Component
{
    public static ToDoPanel? Instance { get; private set; }

    public required Widget _panel { get; init; }
    public required Label _title { get; init; }
    public required Label _text { get; init; }

    public bool Active => _panel.Active;

    protected override void Awake()
    {
        Instance = this;
        // The test keeps a newer panel registered: if another has taken Instance by the time this
        // one is destroyed, it must not be cleared.
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        // The checklist stays hidden until Show supplies its texts.
        _panel.Active = false;
    }

    public void Show(string title, string text)
    {
        _panel.Active = true;
        _title.Text = title;
        _text.Text = text;
    }

    public void Hide() => _panel.Active = false;
}

/// <summary>A slide-in panel with one tip chosen by what the city lacks, and the city's value against the next city's price.</summary>
public sealed class TutorialInfoPanel : PanelBase
{
    /// <summary>Above this utilization a kind of building is the city's bottleneck.</summary>
    public const double Busy = 0.7;

    public static TutorialInfoPanel? Instance { get; private set; }

    public required Label _tip { get; init; }
    public required Label _cityText { get; init; }

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        Listen(() => PeopleManager.OnPeopleChanged += OnPeople, () => PeopleManager.OnPeopleChanged -= OnPeople);
    }

    private void OnPeople()
    {
        // A hidden panel skips the work and loses nothing, since Show writes the text afresh. The
        // tip is left alone here, so it stays as it was when the panel opened.
        if (!_hidden) _cityText.Text = CityText();
    }

    public override void Show()
    {
        base.Show();
        _tip.Text = Tip();
        _cityText.Text = CityText();
    }

    public override void Hide() => base.Hide();

    /// <summary>
    /// The vehicle, business and house managers must all exist by now, as they are read without a
    /// null test. With cars at 0.6, stores at 0.8 and houses at 0.9 the tip is about stores, the
    /// first above 0.7 in the order tested.
    /// </summary>
    public static string Tip() => SpriteFont.RED_COLOR + "TIP: " + SpriteFont.CLOSE_COLOR + TipFor(
        VehiclesManager.Instance.VehiclesUtilization, BusinessesManager.Instance.BusinessesUtilization, HousesManager.Instance.HousesUtilization);

    /// <summary>Cars are tested first, then stores, then houses; a city with room everywhere needs citizens.</summary>
    public static string TipFor(double cars, double stores, double houses) =>
        cars > Busy ? "Buy more " + SpriteFont.CAR
        : stores > Busy ? "Build more " + SpriteFont.STORE
        : houses > Busy ? "Build more " + SpriteFont.HOUSE
        : "Invite more " + SpriteFont.PEOPLE;

    public static string CityText()
    {
        var cities = CityManager.instance;
        var text = string.Format(CultureInfo.InvariantCulture, "{0}", cities.CurrentCity.Name);
        // This test is what allows the null-forgiving read of NextCity below; without a next city
        // the text is the name alone.
        if (cities.HasNextCity)
            text += "\n" + string.Format(CultureInfo.InvariantCulture, "{0} / {1}",
                NumbersTools.MoneyShort(cities.CityValue), NumbersTools.MoneyShort(cities.NextCity!.MinPreviousCityValue));
        return text;
    }
}

/// <summary>The HUD's button for the tutorial's tips (a bulb), shown while a step runs; it wears one of three pictures.</summary>
public sealed class TutorialButton : Component
{
    public required Button _button { get; init; }
    public required Picture tutorialIconImage { get; init; }
    public string completionSprite { get; init; } = HudIcons.TutorialCompletion;
    public string tutorialInfoSprite { get; init; } = HudIcons.TutorialInfo;
    public string tutorialDoneSprite { get; init; } = HudIcons.TutorialDone;

    protected override void Awake()
    {
        _button.Active = false;
        // The panel is looked up at the click, not here, so it may be created after the button;
        // with no panel the click does nothing.
        _button.Clicked += () => TutorialInfoPanel.Instance?.Show();
    }

    protected override void OnEnable()
    {
        // The event is static and outlives this component, so OnDisable must remove the handler,
        // or a disabled button would still be called.
        Tutorial.OnTutorialStepCompleted += ShowCompletion;
        // Each enabling puts the info picture back, whichever was shown before.
        ShowTutorialInfoSprite();
    }

    protected override void OnDisable() => Tutorial.OnTutorialStepCompleted -= ShowCompletion;

    private void ShowCompletion() => Engine!.Log.Info("show completion");

    protected override void Update()
    {
        // A missing tutorial, a finished one and one without a current step all fail the pattern
        // and hide the button.
        bool running = Tutorial.Instance is { Done: false, CurrentStep: not null };
        if (_button.Active != running) _button.Active = running;
    }

    public void ShowTutorialInfoSprite() => tutorialIconImage.Sprite = tutorialInfoSprite;
    public void ShowCompletionSprite() => tutorialIconImage.Sprite = completionSprite;
    public void ShowTutorialDoneSprite() => tutorialIconImage.Sprite = tutorialDoneSprite;
    /// <summary>
    /// Lasts only until the next Update while a step is running, because Update sets the button
    /// active again.
    /// </summary>
    public void DeactivateTutorialButton() => _button.Active = false;
    public void ShowTutorialPanel() { }
}
