/*
 * Builds the AR overlay and keeps it in step with the AR manager, together with the slider that
 * sets the city's size. Build lays out the widgets and hands them to the component, which opens
 * the card on the AR start event and brings in the slider once a place is found. From then on the
 * size runs both ways: the manager's scale sets the slider, and a slider change goes back to the
 * manager. Every frame the prompt, place button and size text are read afresh from the manager, so
 * they hold no state of their own.
 */
using System.Globalization;
using System.Numerics;
using Pelora.Foundation;
using Pelora.Host.Widgets;
using Pelora.LivingCity;

namespace Pelora.UI.Ar;

/// <summary>The AR overlay: the prompt while no surface is found, the size slider, the place button and the way out.</summary>
public sealed class ArModeGui : Component
{
    public static ArModeGui? Instance { get; private set; }

    public required Button _placeButton { get; init; }
    public required SliderBar _scaleSlider { get; init; }
    public required Widget _surfaceDetection { get; init; }
    public required Widget _content { get; init; }
    public required Button _exitButton { get; init; }
    public Label? _sizeText { get; init; }

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        _content.Active = false;
        _exitButton.Active = false;
        // The slider reports changes made by code as well as by hand, so setting its value in
        // FoundPlace also ends up in this handler.
        _scaleSlider.ValueChanged += OnScaleCalueChanged;
    }

    /// <summary>
    /// The manager's events are static and outlive this component, so each subscription here needs
    /// its match in OnDisable.
    /// </summary>
    protected override void OnEnable()
    {
        ArModeManager.ArModeStart += ArModeStart;
        ArModeManager.FoundPlace += FoundPlace;
    }

    protected override void OnDisable()
    {
        ArModeManager.ArModeStart -= ArModeStart;
        ArModeManager.FoundPlace -= FoundPlace;
    }

    /// <summary>The AR button: into AR mode, or out of it when it is on.</summary>
    public void LaunchArMode()
    {
        if (ArModeManager.Instance is not { } manager) return;
        if (ArModeManager.ArModeActive) manager.DisableArMode();
        else manager.EnableArMode();
    }

    public void ArModeStart()
    {
        // The slider stays hidden until FoundPlace has given it the manager's scale to start from.
        _scaleSlider.Active = false;
        _content.Active = true;
        _exitButton.Active = true;
    }

    public void FoundPlace()
    {
        if (ArModeManager.Instance is not { } manager) return;
        // Turns metres into the slider's 0 to 1: if the limits were 0.5 and 2.5 m, a scale of 1 m
        // would give 0.25. A changed value is sent straight back to the manager by the handler,
        // which does not write to the slider, so the round ends there.
        _scaleSlider.Value = (manager.CurrentScaleInMeters - ArModeManager._minScaleInMeters) / (ArModeManager._maxScaleInMeters - ArModeManager._minScaleInMeters);
        _scaleSlider.Active = true;
    }

    public void OnScaleCalueChanged()
    {
        if (ArModeManager.Instance is not { } manager) return;
        manager.SetCurrentScaleFromPercent(_scaleSlider.Value);
        if (_sizeText is not null) _sizeText.Text = string.Format(CultureInfo.InvariantCulture, "{0:0.00} m", manager.CurrentScaleInMeters);
    }

    protected override void Update()
    {
        // Stands before the early return so that the button also goes away when AR mode is ended
        // from elsewhere.
        _exitButton.Active = ArModeManager.ArModeActive;
        if (!ArModeManager.ArModeActive || ArModeManager.Instance is not { } manager) return;
        _surfaceDetection.Active = !manager.CanPlace;
        _placeButton.Interactable = manager.CanPlace;
        _placeButton.Alpha = manager.CanPlace ? 1 : 0.5f;
        // Needed besides the handler: a slider set to the value it already has raises no event,
        // and the text would keep its old figure.
        if (_sizeText is not null) _sizeText.Text = string.Format(CultureInfo.InvariantCulture, "{0:0.00} m", manager.CurrentScaleInMeters);
    }

    public void Place()
    {
        // The pattern covers both a missing manager and one that has no place yet; in either case
        // the card stays open.
        if (ArModeManager.Instance is not { CanPlace: true } manager) return;
        manager.SetCityLocation();
        SfxManager.Instance?.UIButtonTouch.Play();
        _content.Active = false;
    }

    public void DisableArMode()
    {
        ArModeManager.Instance?.DisableArMode();
        _content.Active = false;
    }

    private const float ExitHeight = 120;

    /// <summary>The room the way out takes at the top of the bubbles' column.</summary>
    public const float ExitRoom = ExitHeight + Theme.Gap;

    /// <summary>The overlay's widgets and its manager, on a canvas of their own.</summary>
    public static ArModeGui Build(Canvas canvas)
    {
        var content = canvas.Add(new Widget("ar-content")
        {
            Background = Theme.CardBox,
            Layout = Layout.Column,
            Gap = Theme.Gap,
            CrossAlign = Align.Stretch,
            FitContent = true,
            Size = new Vector2(900, 0),
            Padding = new Thickness(Theme.Padding),
            BlocksPointer = true,
        }.Anchored(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(0.5f, 1)));
        var prompt = content.Add(Kit.Text("Move around the room until the ring lies on the table", Theme.BodyBold, TextAlign.Center, "ar-prompt"));

        var sliderRow = content.Add(Kit.Row(Theme.Gap));
        sliderRow.Name = "ar-size";
        sliderRow.CrossAlign = Align.Center;
        sliderRow.Add(Kit.Text("Size", Theme.BodyBold with { Color = Theme.Muted }));
        var slider = sliderRow.Add(new SliderBar("ar-slider") { Size = new Vector2(0, 90) }.Growing());
        var size = sliderRow.Add(Kit.Text("1.00 m", Theme.BodyBold, TextAlign.Right));
        size.Wrap = false;
        size.Size = new Vector2(160, 0);

        // The buttons are made before the component they call. Their lambdas capture the variable,
        // not its present null, so it must be assigned before a press can reach them.
        ArModeGui? gui = null;
        var place = content.Add(Kit.Button("Place city", Theme.GreenButton, () => gui!.Place(), 150, name: "ar-place"));
        var exit = canvas.Add(Kit.Button("Leave AR", Theme.WhiteButton, () => gui!.DisableArMode(), ExitHeight, name: "ar-exit")
            .Anchored(new Vector2(1, 0), new Vector2(-Theme.HudEdge, Theme.HudTopRoom), new Vector2(1, 0)));
        exit.FitContent = true;
        gui = canvas.Node.AddComponent(new ArModeGui
        {
            _placeButton = place,
            _scaleSlider = slider,
            _surfaceDetection = prompt,
            _content = content,
            _exitButton = exit,
            _sizeText = size,
        });
        return gui;
    }
}

/// <summary>A bar whose value, 0 to 1, is set by pressing or dragging along it.</summary>
public sealed class SliderBar : Widget
{
    private float _value;

    public SliderBar(string name = "") : base(name)
    {
        BlocksPointer = true;
        Bar = Add(Kit.Bar(Theme.Blue, 34).Anchored(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 0.5f)));
        Knob = Add(new Widget("knob") { Background = new BoxStyle(Theme.White) { Radius = 1000, Shadow = 10, Border = Theme.Blue, BorderWidth = 8 }, Size = new Vector2(80) }
            .Anchored(new Vector2(0, 0.5f), Vector2.Zero));
    }

    public ProgressBar Bar { get; }
    public Widget Knob { get; }
    public event Action? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            // NaN needs its own test because Math.Clamp lets it through, and as it equals nothing,
            // not even itself, it would also defeat the comparison below.
            float v = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, 1);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke();
        }
    }

    protected override bool WantsPointer => true;
    protected override bool CapturesDrag => true;

    // The knob's middle travels between its half-widths from the ends, so that it never leaves the bar.
    private float Travel => Rect.Width - Knob.Size.X;

    protected override void PointerDown(Vector2 canvasPoint)
    {
        // Puts the knob's middle under the pointer. On a bar 480 wide with the 80 knob, travel is
        // 400, and a press 240 from the left gives (240 - 40) / 400 = 0.5. Presses within half a
        // knob of an end are clamped. A bar no wider than its knob ignores the press, which also
        // avoids dividing by zero.
        if (Travel > 0) Value = (canvasPoint.X - Rect.X - Knob.Size.X / 2) / Travel;
    }

    protected override void Drag(Vector2 canvasDelta)
    {
        // Adds to the clamped value, so movement past an end is not stored up: dragging back moves
        // the knob at once.
        if (Travel > 0) Value += canvasDelta.X / Travel;
    }

    protected override void Arranged()
    {
        // The bar and the knob follow the value at each layout.
        float travel = MathF.Max(0, Travel);
        Bar.Size = new Vector2(Rect.Width, Bar.Size.Y);
        // The fill ends at the knob's middle, not at the bare value: with width 480 and knob 80,
        // value 0 fills 40 / 480 and value 1 fills 440 / 480.
        Bar.Value = Rect.Width > 0 ? (Knob.Size.X / 2 + travel * _value) / Rect.Width : _value;
        Knob.Position = new Vector2(travel * _value, 0);
    }
}
