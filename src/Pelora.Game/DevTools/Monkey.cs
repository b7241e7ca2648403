using System.Globalization;
using System.Numerics;
using Pelora.Economy;
using Pelora.Foundation;
using Pelora.Host;
using Pelora.Host.Input;
using Pelora.Host.Physics;
using Pelora.Host.Platform;
using Pelora.Host.Widgets;
using Pelora.LivingCity;
using Pelora.UI;

namespace Pelora.DevTools;

/// <summary>Where a monkey's game begins: a new game with its tutorial, a city halfway through the islands, or the last city.</summary>
public enum MonkeyStart { New, Middle, Late }

/// <summary>
/// Plays the real game headless with a seeded stream of clicks, double clicks, long presses, drags, pinches,
/// wheel turns, back keys, resizes, trips to the background, skipped time and restarts, all through the real
/// input routing. It aims mostly at what a player would touch: visible buttons and the city's objects.
/// After every action it checks that nothing logged an error and that no balance went negative or stopped
/// being a number; every <see cref="CheckpointEvery"/> actions it checks that the back key and the close
/// buttons lead back to the city within <see cref="WayHomeSteps"/> steps.
/// </summary>
public sealed partial class Monkey : IDisposable
{
    public const int CheckpointEvery = 250;
    // The longest way home is a parcel's rewards: up to eight cards, a tap each.
    public const int WayHomeSteps = 12;
    private const double Frame = 1.0 / 60, SlowFrame = 0.1, LoadFrame = 1.0 / 20;

    private readonly Rng _rng;
    private readonly Queue<string> _recent = new();
    private readonly HeadlessGame _game;
    private int _boots;

    public int Seed { get; }
    public MonkeyStart Start { get; }
    public long Actions { get; private set; }
    public List<string> Faults { get; } = [];

    /// <summary>How many actions of each kind were played.</summary>
    public SortedDictionary<string, long> Played { get; } = new(StringComparer.Ordinal);

    /// <summary>Where each action is written as it is played, with the money and the frame after it, when set.</summary>
    public TextWriter? Trace { get; set; }

    public Engine Engine => _game.Engine;
    public double Seconds => _game.Seconds;

    public Monkey(string resourcesRoot, int seed, MonkeyStart start)
    {
        _rng = new Rng(seed);
        Seed = seed;
        Start = start;
        _game = HeadlessGame.Start(resourcesRoot, seed);
        AwaitSounds();
        if (!WaitForCity(30)) Fault("the first city never loaded");
        SetUp(start);
        Check("the set-up");
    }

    /// <summary>Plays actions until <paramref name="count"/> more are done or a fault is found; true when none was.</summary>
    public bool Play(long count, Action<Monkey>? progress = null, long progressEvery = 10_000)
    {
        for (long i = 0; i < count && Faults.Count == 0; i++)
        {
            string what = Act();
            Actions++;
            Note(what);
            Trace?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Actions}: {what} | frame {Engine.Time.FrameCount}, money {GameManager.instance?.Money:R}, camera {Engine.Ui.MainCamera?.Transform.Position}"));
            Check(what);
            if (Faults.Count == 0 && Actions % CheckpointEvery == 0) CheckWayHome();
            if (progress is not null && Actions % progressEvery == 0) progress(this);
        }
        if (Faults.Count == 0) CheckWayHome();
        return Faults.Count == 0;
    }

    // The actions and their shares of the stream.

    private string Act()
    {
        int roll = _rng.Range(0, 1000);
        return roll switch
        {
            < 400 => TapWidget(),
            < 560 => TapCity(),
            < 620 => TapAnywhere(),
            < 660 => DoubleClick(),
            < 690 => LongPress(),
            < 770 => Drag(),
            < 800 => Pinch(),
            < 830 => Wheel(),
            < 890 => BackKey(),
            < 900 => Resize(),
            < 915 => Background(),
            < 930 => SkipTime(),
            < 935 => Restart(),
            _ => Idle(),
        };
    }

    private string TapWidget()
    {
        // A third of the time the monkey does what a pointing hand of the tutorial asks, as a new player would.
        if (_rng.Range(0, 3) == 0 && PointedAt() is { } pointed)
        {
            Engine.Input.Tap(pointed);
            Frames(1 + _rng.Range(0, 8));
            return Count("follow the hand", $"tap where the hand points {Show(pointed)}");
        }
        var buttons = Buttons();
        if (buttons.Count == 0) return TapAnywhere();
        var button = Novel(buttons);
        Engine.Input.Tap(button.PixelCenter);
        Frames(1 + _rng.Range(0, 8));
        return Count("tap", $"tap {Describe(button)}");
    }

    private string TapCity()
    {
        var targets = CityTargets();
        if (targets.Count == 0) return TapAnywhere();
        var (name, pixel) = targets[_rng.Range(0, targets.Count)];
        Engine.Input.Tap(pixel);
        Frames(1 + _rng.Range(0, 8));
        return Count("tap city", $"tap {name} at {Show(pixel)}");
    }

    private string TapAnywhere()
    {
        var p = RandomPixel();
        Engine.Input.Tap(p);
        Frames(1 + _rng.Range(0, 4));
        return Count("tap pixel", $"tap {Show(p)}");
    }

    private string DoubleClick()
    {
        var buttons = Buttons();
        var p = buttons.Count > 0 && _rng.Range(0, 2) == 0 ? buttons[_rng.Range(0, buttons.Count)].PixelCenter : RandomPixel();
        Engine.Input.Tap(p);
        Frames(1 + _rng.Range(0, 3));
        Engine.Input.Tap(p);
        Frames(1 + _rng.Range(0, 6));
        return Count("double click", $"double click {Show(p)}");
    }

    private string LongPress()
    {
        var buttons = Buttons();
        var p = buttons.Count > 0 && _rng.Range(0, 3) > 0 ? buttons[_rng.Range(0, buttons.Count)].PixelCenter : RandomPixel();
        Engine.Input.PointerDown(0, p);
        Pass(1.1 + _rng.NextDouble() * 2);
        Engine.Input.PointerUp(0, p);
        Frames(1 + _rng.Range(0, 4));
        return Count("long press", $"long press {Show(p)}");
    }

    private string Drag()
    {
        // Half the drags start on a list, the rest on the city or wherever.
        var lists = Visible<ScrollView>();
        var from = lists.Count > 0 && _rng.Range(0, 2) == 0 ? lists[_rng.Range(0, lists.Count)].PixelCenter : RandomPixel();
        var screen = Engine.Screen;
        var by = new Vector2((float)(_rng.NextDouble() - 0.5) * screen.Width, (float)(_rng.NextDouble() - 0.5) * screen.Height);
        int steps = 2 + _rng.Range(0, 12);
        Engine.Input.PointerDown(0, from);
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            Engine.Input.PointerMove(0, from + by * i / steps);
            Frames(1);
        }
        Engine.Input.PointerUp(0, from + by);
        Frames(1 + _rng.Range(0, 8));
        return Count("drag", $"drag {Show(from)} by {Show(by)}");
    }

    private string Pinch()
    {
        var centre = RandomPixel();
        float spread = 40 + (float)_rng.NextDouble() * 200, change = (float)(_rng.NextDouble() - 0.5) * 400;
        int steps = 2 + _rng.Range(0, 10);
        Vector2 Finger(float s, int side) => centre + new Vector2(side * s / 2, 0);
        Engine.Input.PointerDown(1, Finger(spread, -1));
        Engine.Input.PointerDown(2, Finger(spread, 1));
        Frames(1);
        for (int i = 1; i <= steps; i++)
        {
            float s = MathF.Max(4, spread + change * i / steps);
            Engine.Input.PointerMove(1, Finger(s, -1));
            Engine.Input.PointerMove(2, Finger(s, 1));
            Frames(1);
        }
        float end = MathF.Max(4, spread + change);
        Engine.Input.PointerUp(1, Finger(end, -1));
        Engine.Input.PointerUp(2, Finger(end, 1));
        Frames(1 + _rng.Range(0, 6));
        return Count("pinch", $"pinch at {Show(centre)} by {change:0}");
    }

    private string Wheel()
    {
        var lists = Visible<ScrollView>();
        var p = lists.Count > 0 && _rng.Range(0, 2) == 0 ? lists[_rng.Range(0, lists.Count)].PixelCenter : RandomPixel();
        float amount = (_rng.Range(0, 2) == 0 ? -1 : 1) * (1 + _rng.Range(0, 4));
        Engine.Input.Wheel(p, amount);
        Frames(1 + _rng.Range(0, 6));
        return Count("wheel", $"wheel {amount:0} at {Show(p)}");
    }

    private string BackKey()
    {
        // Now and then a key the game has no use for, and sometimes two backs in a row, which quits.
        var key = _rng.Range(0, 10) == 0 ? (Key)_rng.Range(0, (int)Key.Other + 1) : Key.Escape;
        Engine.Input.KeyDown(key);
        if (_rng.Range(0, 4) == 0) Pass(_rng.NextDouble() * 1.5);
        else Frames(1 + _rng.Range(0, 3));
        return Count("key", $"key {key}");
    }

    private static readonly (int W, int H)[] Shapes = [(1200, 900), (360, 640), (1920, 1080), (800, 600), (640, 360), (390, 844), (2560, 1440), (200, 200)];

    private string Resize()
    {
        var (w, h) = _rng.Range(0, 3) == 0 ? (200 + _rng.Range(0, 2400), 200 + _rng.Range(0, 1400)) : Shapes[_rng.Range(0, Shapes.Length)];
        Engine.Screen.Resize(w, h);
        Frames(1 + _rng.Range(0, 4));
        // The interface and the camera follow the window.
        if (Engine.Ui.Canvases.FirstOrDefault() is { } canvas && MathF.Abs(canvas.Width - Canvas.UnitsHigh * w / h) > 0.5f)
            Fault($"the interface is {canvas.Width:0} units wide in a {w}×{h} window");
        return Count("resize", $"resize to {w}×{h}");
    }

    private string Background()
    {
        // Pressed fingers are dropped as the window loses them; the pause saves, time passes, the game comes back.
        if (_rng.Range(0, 2) == 0) Engine.Input.PointerDown(0, RandomPixel());
        Engine.Input.CancelTouches();
        Engine.SetPaused(true);
        double away = AwayTime();
        _game.Clocks.Advance(away);
        Engine.SetPaused(false);
        Frames(1 + _rng.Range(0, 6));
        return Count("background", $"background for {Span(away)}");
    }

    private string SkipTime()
    {
        // A stall: the clocks jump and the next frame comes late.
        double away = AwayTime();
        _game.Clocks.Advance(away);
        _game.Step(Math.Min(away, 5));
        Frames(1 + _rng.Range(0, 10));
        return Count("skip time", $"skip {Span(away)}");
    }

    private string Restart()
    {
        // Half the restarts go on at once, with the taps landing on the loading screen.
        double away = AwayTime();
        bool impatient = _rng.Range(0, 2) == 0;
        Reboot(away, wait: !impatient);
        return Count("restart", $"restart after {Span(away)}{(impatient ? ", tapping through the loading" : "")}");
    }

    private string Idle()
    {
        if (_rng.Range(0, 4) > 0)
        {
            int frames = 1 + _rng.Range(0, 30);
            Frames(frames);
            return Count("wait", $"wait {frames} frames");
        }
        double seconds = 1 + _rng.NextDouble() * 9;
        Pass(seconds);
        return Count("wait", string.Create(CultureInfo.InvariantCulture, $"wait {seconds:0.0} s at a slow frame rate"));
    }

    /// <summary>Seconds to a few days, most of them short.</summary>
    private double AwayTime() => _rng.Range(0, 4) switch
    {
        0 => _rng.NextDouble() * 10,
        1 => _rng.NextDouble() * 600,
        2 => _rng.NextDouble() * 3 * 3600,
        _ => _rng.NextDouble() * 3 * 86400,
    };

    // Running.

    /// <summary>Lets time pass at ten frames a second, as on a slow machine: the long waits cost less.</summary>
    private void Pass(double seconds) => Frames((int)Math.Ceiling(seconds / SlowFrame), SlowFrame);

    private void Frames(int n, double frame = Frame)
    {
        for (int i = 0; i < n; i++)
        {
            _game.Step(frame);
            if (Engine.QuitRequested)
            {
                // The player quit with the back key; they come back a little later.
                Reboot(5 + _rng.NextDouble() * 600);
                Note("the back key quit the game");
                Played["quit"] = Played.GetValueOrDefault("quit") + 1;
                return;
            }
        }
    }

    private void Reboot(double away, bool wait = true)
    {
        _game.Restart(TimeSpan.FromSeconds(away), Seed * 1000 + ++_boots);
        AwaitSounds();
        if (wait && !WaitForCity(60)) Fault("the city never loaded after a restart");
    }

    /// <summary>
    /// The sounds are made on other threads and draw from the game's random source once they are in: the monkey
    /// waits for them at each start, so that a seed plays the same game every time.
    /// </summary>
    private void AwaitSounds()
    {
        for (int i = 0; i < 600; i++)
        {
            if (Engine.Scenes.Loaded.Append(Engine.Scenes.Persistent).SelectMany(s => s.FindAll<SoundLoader>()).FirstOrDefault() is { } loader)
            {
                loader.Library.WarmUpAsync().Wait();
                return;
            }
            _game.Step(Frame);
        }
    }

    private bool WaitForCity(double seconds) =>
        _game.RunUntil(() => HeadlessGame.CityReady && LoadingUI.Instance is not { IsHidden: false }, (int)(seconds / LoadFrame), LoadFrame);

    // Targets.

    /// <summary>The buttons a player can press now: drawn, interactable and not covered by anything.</summary>
    private List<Button> Buttons()
    {
        var found = new List<Button>();
        foreach (var b in Visible<Button>())
            if (b.Interactable && Engine.Ui.HitTest(b.PixelCenter) is { } top && top.IsDescendantOf(b)) found.Add(b);
        return found;
    }

    /// <summary>The pixel a tutorial's hand points at, when one is shown.</summary>
    private Vector2? PointedAt()
    {
        var scenes = Engine.Scenes.Loaded.Append(Engine.Scenes.Persistent);
        foreach (var hand in scenes.SelectMany(s => s.FindAll<Tutorials.FollowHand>()))
            if (hand.Showing && hand.Target is { ActiveInHierarchy: true } target) return target.PixelCenter;
        foreach (var hand in scenes.SelectMany(s => s.FindAll<Tutorials.WorldHand>()))
            // The hand floats above what it points at.
            if (hand.Showing && Engine.Ui.MainCamera is { } camera) return camera.PixelOf(hand.Point - new Vector3(0, 2, 0));
        return null;
    }

    private readonly Dictionary<string, int> _taps = new(StringComparer.Ordinal);

    /// <summary>
    /// A button drawn with the odds falling as it is pressed more often, so that the deep rows of a panel are
    /// pressed as well as the ever-present heads-up buttons.
    /// </summary>
    private Button Novel(List<Button> buttons)
    {
        var weights = new double[buttons.Count];
        double total = 0;
        for (int i = 0; i < buttons.Count; i++) total += weights[i] = 1.0 / (1 + _taps.GetValueOrDefault(PathOf(buttons[i])));
        double r = _rng.NextDouble() * total;
        int pick = 0;
        while (pick < buttons.Count - 1 && (r -= weights[pick]) > 0) pick++;
        var button = buttons[pick];
        _taps[PathOf(button)] = _taps.GetValueOrDefault(PathOf(button)) + 1;
        return button;
    }

    private static string PathOf(Widget w)
    {
        var path = new System.Text.StringBuilder();
        for (var x = w; x is not null; x = x.Parent) path.Append(x.Name).Append('/');
        return path.ToString();
    }

    private List<T> Visible<T>() where T : Widget
    {
        var found = new List<T>();
        var screen = Engine.Screen;
        foreach (var canvas in Engine.Ui.Canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            foreach (var w in canvas.Root.Descendants())
            {
                if (w is not T t || !w.ActiveInHierarchy || w.DrawAlpha < 0.05f) continue;
                var p = w.PixelCenter;
                if (p.X >= 0 && p.Y >= 0 && p.X < screen.Width && p.Y < screen.Height) found.Add(t);
            }
        }
        return found;
    }

    /// <summary>The city's objects in view and not under the interface, by name and pixel.</summary>
    private List<(string Name, Vector2 Pixel)> CityTargets()
    {
        var found = new List<(string, Vector2)>();
        if (Engine.Ui.MainCamera is not { IsActiveAndEnabled: true } camera) return found;
        var screen = Engine.Screen;
        foreach (var scene in Engine.Scenes.Loaded)
            foreach (var collider in scene.FindAll<Collider>())
            {
                var (min, max) = collider.Bounds;
                var p = camera.PixelOf((min + max) / 2);
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || p.X < 0 || p.Y < 0 || p.X >= screen.Width || p.Y >= screen.Height) continue;
                if (Engine.Ui.HitTest(p) is not null) continue;
                found.Add((collider.Node.Name, p));
            }
        return found;
    }

    private Vector2 RandomPixel() => new((float)_rng.NextDouble() * Engine.Screen.Width, (float)_rng.NextDouble() * Engine.Screen.Height);

    // Checks.

    private void Check(string after)
    {
        var lines = _game.Log.Lines;
        foreach (var (level, message) in lines)
            if (level == LogLevel.Error) Fault($"an error was logged after {after}: {message}");
        // Only the errors matter; the rest would pile up over a long run.
        lines.Clear();
        foreach (var (name, value) in Balances())
            if (!double.IsFinite(value) || value < 0) Fault($"{name} is {value.ToString(CultureInfo.InvariantCulture)} after {after}");
    }

    /// <summary>The player's numbers that must stay finite and never go below nothing.</summary>
    public static IEnumerable<(string Name, double Value)> Balances()
    {
        if (GameManager.instance is { IsDestroyed: false } money) yield return ("money", money.Money);
        if (GoldManager.instance is { IsDestroyed: false } gold) yield return ("gold", gold.Gold);
        if (PeopleManager.Instance is { IsDestroyed: false } people && HousesManager.Instance is { IsDestroyed: false })
        {
            yield return ("citizens", people.People);
            yield return ("citizens running", people.RunningPeople);
            yield return ("invitations", people.CurrentPromotion);
        }
        if (PrestidgeManager.instance is { IsDestroyed: false } prestige) yield return ("prestige points", prestige.PrestigePoints);
        if (UpgradesManager.instance is { IsDestroyed: false } research)
            foreach (var u in research.Upgrades)
            {
                yield return ($"level of research {u.Name}", u.Level);
                if (u.Level > u.MaxLevel) yield return ($"levels left of research {u.Name}", u.MaxLevel - u.Level);
            }
        if (CityManager.instance is { IsDestroyed: false, Cities.Count: > 0 } cities && GameManager.instance is { IsDestroyed: false } && HousesManager.Instance is { IsDestroyed: false })
            yield return ("city value", cities.CityValue);
    }

    /// <summary>
    /// The way home: at most <see cref="WayHomeSteps"/> rounds of the back key (a little over a second apart, so
    /// that it never quits) and then a close button, or a tap on a card that waits for one, lead to the city.
    /// </summary>
    private void CheckWayHome()
    {
        if (!WaitForCity(30))
        {
            Fault("the city did not come back within 30 seconds");
            return;
        }
        for (int round = 0; round < WayHomeSteps && AtCity() is not null; round++)
        {
            Engine.Input.KeyDown(Key.Escape);
            Pass(1.2);
            if (AtCity() is null) break;
            if (Buttons().FirstOrDefault(b => b.Name == "close") is { } close) Engine.Input.Tap(close.PixelCenter);
            else if (Cover() is { } cover && Ancestors(cover).OfType<Button>().Any()) Engine.Input.Tap(Middle);
            Pass(0.6);
        }
        if (AtCity() is { } still) Fault($"no way back to the city: {still} after {WayHomeSteps} rounds of back keys and close buttons ({Panels()})");
        Check("the way home");
        Played["way home"] = Played.GetValueOrDefault("way home") + 1;
    }

    private Vector2 Middle => new(Engine.Screen.Width / 2f, Engine.Screen.Height / 2f);

    private Widget? Cover() => Engine.Ui.HitTest(Middle);

    private static IEnumerable<Widget> Ancestors(Widget w)
    {
        for (var x = w; x is not null; x = x.Parent) yield return x;
    }

    /// <summary>Null when the player is at the city: no panel, map or pop-up open and the middle of the view free; else what is in the way.</summary>
    public string? AtCity()
    {
        if (!HeadlessGame.CityReady) return "the city is not loaded";
        if (LoadingUI.Instance is { IsHidden: false }) return "the loading screen";
        if (GUIManager.Instance is { SomePanelActive: true } || OpenPanels().Any(p => !p.IsHiding)) return "a panel";
        if (IslandMap.Instance is { MapActive: true }) return "the island map";
        if (ArModeManager.ArModeActive) return "the camera view";
        if (Cover() is { } cover) return Describe(cover);
        return null;
    }

    // Reporting.

    private IEnumerable<PanelBase> OpenPanels() =>
        Engine.Scenes.Loaded.Append(Engine.Scenes.Persistent).SelectMany(s => s.FindAll<PanelBase>()).Where(p => p.Active);

    /// <summary>The panels on screen, and whether each is closing, for a fault's report.</summary>
    private string Panels()
    {
        var open = OpenPanels().Select(p => p.GetType().Name + (p.IsHiding ? " closing" : "")).ToList();
        return open.Count == 0 ? "no panel open" : "open: " + string.Join(", ", open) + (GUIManager.Instance is { SomePanelActive: false } ? ", though no panel is said to be" : "");
    }

    private string Count(string kind, string what)
    {
        Played[kind] = Played.GetValueOrDefault(kind) + 1;
        return what;
    }

    private void Note(string what)
    {
        _recent.Enqueue(string.Create(CultureInfo.InvariantCulture, $"{Actions}: {what}"));
        while (_recent.Count > 12) _recent.Dequeue();
    }

    private void Fault(string what)
    {
        if (Faults.Count >= 5) return;
        Faults.Add(string.Create(CultureInfo.InvariantCulture,
            $"{Start} game, seed {Seed}, action {Actions}: {what}{Environment.NewLine}  the last actions:{Environment.NewLine}    {string.Join(Environment.NewLine + "    ", _recent)}"));
    }

    private static string Describe(Widget w)
    {
        var path = new List<string>();
        for (var x = w; x is not null && path.Count < 4; x = x.Parent)
            if (!string.IsNullOrEmpty(x.Name)) path.Add(x.Name);
        if (w is Button && w.Descendants().OfType<Label>().FirstOrDefault(l => !string.IsNullOrWhiteSpace(l.Text)) is { } label)
            path.Insert(0, '"' + label.Text.ReplaceLineEndings(" ") + '"');
        return path.Count > 0 ? string.Join(" in ", path) : w.GetType().Name;
    }

    private static string Span(double seconds) => TimeTools.FormatShort(TimeSpan.FromSeconds(seconds), showClockSprite: false);

    private static string Show(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0},{p.Y:0})");

    public void Dispose() => _game.Dispose();
}
