using System.Numerics;
using Pelora.Economy;
using Pelora.Host.Input;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>Now and then a HUD button wiggles and its icon blinks, to be noticed.</summary>
public sealed class ButtonAnimation : Component
{
    public const double time = 2.0;
    public const int vibrato = 3;
    public const float elasticity = 0.5f;
    public static readonly Vector3 punchVector = new(0, 0, 50);

    public required Widget Button { get; init; }
    public required Widget _icon { get; init; }
    public float _minWait { get; set; } = -1;
    public float _maxWait { get; set; } = -1;

    private RoutineHandle _routine = RoutineHandle.None;

    protected override void OnEnable() => _routine = Run(Animate());
    // Stopped mid-blink or mid-wiggle, the button must not stay turned or its icon faded.
    protected override void OnDisable()
    {
        Stop(_routine);
        Engine?.Tweens.Kill(Button);
        Engine?.Tweens.Kill(_icon);
        Button.Rotation = 0;
        _icon.Alpha = 1;
    }

    private IEnumerable<Wait> Animate()
    {
        if (_minWait < 0) _minWait = 20;
        if (_maxWait < 0) _maxWait = 30;
        var tweens = Engine!.Tweens;
        while (true)
        {
            yield return Wait.Seconds(Random.Range(_minWait, _maxWait));
            tweens.PunchRotation(Button, punchVector.Z, time, vibrato, elasticity).SetOwner(this);
            yield return Wait.Seconds(time);
            yield return Wait.Seconds(Random.Range(1f, 2f));
            for (int i = 0; i < 3; i++)
            {
                tweens.Fade(_icon, 0, 0.1).SetOwner(this);
                yield return Wait.Seconds(0.1);
                tweens.Fade(_icon, 1, 0.1).SetOwner(this);
                yield return Wait.Seconds(0.1);
            }
        }
    }
}

/// <summary>A press held longer than two seconds hides the HUD for a clean view; the next touch brings it back.</summary>
public sealed class DisableHUD : Component
{
    public required Widget _canvasGroup { get; init; }
    private bool _hidden;

    /// <summary>While the AR mode searches for a surface the HUD keeps its state: placing hides it on its own.</summary>
    private static bool SurfaceDetection() => LivingCity.ArModeManager.Instance?.SurfaceDetection == true;

    protected override void Awake()
    {
        var input = Engine!.Input;
        Listen(() => input.LongTap += OnLongTap, () => input.LongTap -= OnLongTap);
        Listen(() => input.TouchStart += OnTouchStart, () => input.TouchStart -= OnTouchStart);
    }

    private void OnLongTap(Gesture g)
    {
        if (g.ActionTime <= 2 || SurfaceDetection()) return;
        _hidden = true;
        _canvasGroup.Alpha = 0;
    }

    private void OnTouchStart(Gesture g)
    {
        if (!_hidden || SurfaceDetection()) return;
        _hidden = false;
        _canvasGroup.Alpha = 1;
    }
}

/// <summary>Early in the first city, hands point at the invite button once its bar has stayed full for a while.</summary>
public sealed class PromoteButtonReminder : Component
{
    public required Widget[] hands { get; init; }

    protected override void Awake()
    {
        HideHands();
        Listen(() => CityManager.CityLoaded += OnCityLoaded, () => CityManager.CityLoaded -= OnCityLoaded);
    }

    // The interface outlives the cities: the reminder starts with each city and, owned by it, ends with it.
    private void OnCityLoaded()
    {
        HideHands();
        if (CityManager.instance is not { } city || city.CurrentCityID != 0 || PrestidgeManager.instance.Prestiges != 0) return;
        city.Run(Remind());
        city.WhenDestroyed(HideHands);
    }

    private void HideHands()
    {
        foreach (var h in hands) h.Active = false;
    }

    private static float Fill => (float)(PeopleManager.Instance.CurrentPromotion / PeopleManager.Instance.MaxPromotion);

    private IEnumerable<Wait> Remind()
    {
        while (!(PeopleManager.Instance.People >= 25 && Fill >= 0.99f)) yield return Wait.Frame;
        while (true)
        {
            if (PeopleManager.Instance.People >= 1000)
            {
                // A player this far along needs no reminding; the hands go with the routine.
                HideHands();
                yield break;
            }
            // Once shown, the hands stay while the bar is full: waiting five seconds again would keep them up
            // that long after the player invites, rather than the second it should.
            if (Fill > 0.99f && !hands[0].Active)
            {
                yield return Wait.Seconds(5);
                while (GUIManager.Instance.SomePanelActive) yield return Wait.Frame;
                if (Fill > 0.99f) foreach (var h in hands) h.Active = true;
            }
            else if (Fill <= 0.99f) HideHands();
            yield return Wait.Seconds(1);
        }
    }
}

/// <summary>For half a second after each press the invite button catches taps over a larger area, which keeps fast tapping on target.</summary>
public sealed class PromoteButtonExtendArea : Component
{
    public const float ExtendEnabledTime = 0.5f;

    public required Button _extendImage { get; init; }
    private bool _extendImageEnabled;
    private float _lastClicked = -0.5f;

    private static float Now => (float)Engine.Current.Time.Time;

    protected override void Start()
    {
        _extendImage.Active = false;
        _extendImage.Down += () => GUIManager.Instance.TapPromoteButton();
        _extendImage.Down += OnPromoteButtonPress;
        _extendImage.Held += () => GUIManager.Instance.HoldPromoteButton();
        _extendImage.Up += () => GUIManager.Instance.ReleasePromoteButton();
    }

    protected override void OnEnable() => RunWhileActive(Watch());

    private IEnumerable<Wait> Watch()
    {
        while (true)
        {
            bool enabled = Now < _lastClicked + ExtendEnabledTime;
            if (enabled != _extendImageEnabled)
            {
                _extendImageEnabled = enabled;
                _extendImage.Active = enabled;
            }
            yield return Wait.Frame;
        }
    }

    public void OnPromoteButtonPress()
    {
        _extendImage.Active = true;
        _extendImageEnabled = true;
        _lastClicked = Now;
    }
}

/// <summary>
/// Moves the money pill aside, and shrinks it where it must, when a narrow window leaves it less room between
/// the gold and citizens pills than its figures need, so that the three never overlap; the curtain's copy of the
/// money follows it.
/// </summary>
public sealed class TopRowFit : Component
{
    public required Widget Left { get; init; }
    public required Widget Middle { get; init; }
    public required Widget Right { get; init; }
    public Widget[] Followers { get; init; } = [];

    private const float Gap = 16, Smallest = 0.6f;

    protected override void LateUpdate()
    {
        float width = Middle.Rect.Width;
        if (width <= 0) return;
        float lo = Left.Rect.Right + Gap, hi = Right.Rect.X - Gap;
        float scale = Math.Clamp((hi - lo) / width, Smallest, 1);
        float half = width * scale / 2, center = Middle.Rect.Center.X;
        float placed = lo + half <= hi - half ? Math.Clamp(center, lo + half, hi - half) : (lo + hi) / 2;
        // Every frame: the middle and its followers without a query.
        Place(Middle, scale, placed - center);
        foreach (var w in Followers) Place(w, scale, placed - center);
    }

    private static void Place(Widget w, float scale, float shift)
    {
        w.Scale = new Vector2(scale);
        w.Offset = new Vector2(shift, 0);
    }
}
