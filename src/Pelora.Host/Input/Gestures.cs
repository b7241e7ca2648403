using System.Numerics;
using Pelora.Host.Graphics;
using Pelora.Host.Physics;
using Pelora.Host.Scenes;
using Pelora.Host.Widgets;

namespace Pelora.Host.Input;

public enum Key { Escape, Enter, Space, F1, F2, F3, F4, F5, Other }

/// <summary>One touch as the game sees it: where it began, where it is, and what it picked.</summary>
public sealed class Gesture
{
    public int Finger { get; init; }
    public Vector2 StartPosition { get; init; }
    public Vector2 Position { get; internal set; }
    public Vector2 DeltaPosition { get; internal set; }

    /// <summary>The city object under the touch, or null when it is over the interface or hits nothing.</summary>
    public Node? PickedObject { get; internal set; }

    public bool IsOverGui { get; internal set; }

    /// <summary>Seconds the finger has been down.</summary>
    public float ActionTime { get; internal set; }

    /// <summary>For a pinch: how far the fingers spread, in pixels (negative when they close).</summary>
    public float DeltaPinch { get; internal set; }

    internal double StartTime;
    internal bool Moved;
}

/// <summary>
/// Turns pointer events into touch gestures: start, held every frame, up, simple tap, long tap, pinch and
/// cancel. The interface takes presses first; a touch on it picks nothing in the city.
/// </summary>
public sealed class Gestures
{
    public const float TapSlop = 12;
    public const float LongTapTime = 1.0f;
    public const float WheelPinchPixels = 60;

    private readonly Engine _engine;
    private readonly Queue<(int Kind, int Finger, Vector2 Position, float Amount, Key Key)> _events = new();
    private readonly Dictionary<int, Gesture> _down = [];
    private readonly HashSet<Key> _keysDown = [];
    private Vector2 _pointer;

    internal Gestures(Engine engine) => _engine = engine;

    public event Action<Gesture>? TouchStart, TouchHeld, TouchUp, SimpleTap, LongTap, Pinch, Cancel;

    /// <summary>Layers that city picking hits.</summary>
    public int PickableLayers { get; set; } = PhysicsWorld.DefaultLayers;

    /// <summary>The cameras used for picking; empty means the main camera.</summary>
    public List<Camera> PickCameras { get; } = [];

    public Vector2 PointerPosition => _pointer;

    // The platform's side: events arrive in order and are handled at the start of the next frame.
    public void PointerDown(int finger, Vector2 pixels) => _events.Enqueue((0, finger, pixels, 0, default));
    public void PointerMove(int finger, Vector2 pixels) => _events.Enqueue((1, finger, pixels, 0, default));
    public void PointerUp(int finger, Vector2 pixels) => _events.Enqueue((2, finger, pixels, 0, default));
    public void Wheel(Vector2 pixels, float amount) => _events.Enqueue((3, 0, pixels, amount, default));
    public void KeyDown(Key key) => _events.Enqueue((4, 0, default, 0, key));

    /// <summary>A quick click at a pixel: pressed and released in one frame, as tools and tests click.</summary>
    public void Tap(Vector2 pixels, int finger = 0)
    {
        PointerDown(finger, pixels);
        PointerUp(finger, pixels);
    }

    /// <summary>Taps the middle of a widget as it is drawn now.</summary>
    public void Tap(Widget widget) => Tap(widget.PixelCenter);

    /// <summary>True in the frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    internal void Process()
    {
        _keysDown.Clear();
        double now = _engine.Time.RealtimeSinceStartup;
        while (_events.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case 0: Down(e.Finger, e.Position, now); break;
                case 1: Move(e.Finger, e.Position); break;
                case 2: Up(e.Finger, e.Position, now); break;
                case 3: WheelTurned(e.Position, e.Amount); break;
                case 4: _keysDown.Add(e.Key); break;
            }
        }
        foreach (var g in _down.Values.ToArray())
        {
            g.ActionTime = (float)(now - g.StartTime);
            Raise(TouchHeld, g);
            g.DeltaPosition = Vector2.Zero;
        }
        _engine.Ui.PointerHeld();
    }

    private void Down(int finger, Vector2 p, double now)
    {
        _pointer = p;
        if (_down.ContainsKey(finger)) Up(finger, p, now);
        bool overUi = _engine.Ui.PointerDown(finger, p);
        var g = new Gesture { Finger = finger, StartPosition = p, Position = p, StartTime = now, IsOverGui = overUi };
        if (!overUi) g.PickedObject = Pick(p);
        _down[finger] = g;
        Raise(TouchStart, g);
    }

    private void Move(int finger, Vector2 p)
    {
        _pointer = p;
        _engine.Ui.PointerMove(finger, p);
        if (!_down.TryGetValue(finger, out var g)) return;
        g.DeltaPosition += p - g.Position;
        g.Position = p;
        if (Vector2.Distance(p, g.StartPosition) > TapSlop) g.Moved = true;
        if (_down.Count == 2) TwoFingerPinch(finger);
    }

    private float _lastSpread = -1;

    private void TwoFingerPinch(int moved)
    {
        var pair = _down.Values.ToArray();
        float spread = Vector2.Distance(pair[0].Position, pair[1].Position);
        if (_lastSpread >= 0 && MathF.Abs(spread - _lastSpread) > 0.01f)
            Raise(Pinch, new Gesture { Finger = moved, StartPosition = pair[0].StartPosition, Position = (pair[0].Position + pair[1].Position) / 2, DeltaPinch = spread - _lastSpread });
        _lastSpread = spread;
    }

    private void Up(int finger, Vector2 p, double now)
    {
        _pointer = p;
        _engine.Ui.PointerUp(finger, p);
        if (!_down.Remove(finger, out var g)) return;
        if (_down.Count < 2) _lastSpread = -1;
        g.Position = p;
        g.ActionTime = (float)(now - g.StartTime);
        if (!g.IsOverGui) g.PickedObject = Pick(p);
        Raise(TouchUp, g);
        if (!g.Moved)
        {
            if (g.ActionTime < LongTapTime) Raise(SimpleTap, g);
            else Raise(LongTap, g);
        }
    }

    private void WheelTurned(Vector2 p, float amount)
    {
        _pointer = p;
        if (_engine.Ui.Wheel(p, amount)) return;
        bool overUi = _engine.Ui.HitTest(p) is not null;
        var g = new Gesture { Finger = -1, StartPosition = p, Position = p, DeltaPinch = amount * WheelPinchPixels, IsOverGui = overUi };
        Raise(Pinch, g);
        Raise(Cancel, g);
    }

    /// <summary>The city object under a pixel, through the pick cameras.</summary>
    public Node? Pick(Vector2 pixels)
    {
        var cams = PickCameras.Count > 0 ? PickCameras : _engine.Ui.MainCamera is { } main ? [main] : [];
        foreach (var cam in cams)
        {
            if (!cam.IsActiveAndEnabled) continue;
            if (_engine.Physics.Raycast(cam.ScreenPointToRay(pixels), out var hit, float.PositiveInfinity, PickableLayers))
                return hit.Node;
        }
        return null;
    }

    private void Raise(Action<Gesture>? handlers, Gesture g)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<Gesture>)h)(g); }
            catch (Exception e) { _engine.Log.Error($"Gesture handler failed: {e}"); }
        }
    }

    /// <summary>Drops every finger, as when the window loses the pointer.</summary>
    public void CancelTouches()
    {
        foreach (var g in _down.Values.ToArray()) Raise(Cancel, g);
        _down.Clear();
        _engine.Ui.CancelAll();
    }

    internal void Clear()
    {
        TouchStart = TouchHeld = TouchUp = SimpleTap = LongTap = Pinch = Cancel = null;
        _events.Clear();
        _down.Clear();
    }
}
