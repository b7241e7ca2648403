/*
 * Shows one message card at a time, lets the player drag it, and sends it off the screen or parks
 * it at the top. ShowMessage slides the card in and allows dragging; while it is held, SmoothDamp
 * moves it, and the release decides from speed and place whether it goes. SwipeMessage and
 * HideMessage each start a routine kept in _move, FlyOff or Pin, which takes the drag's last
 * velocity as its starting speed. The close callback runs once FlyOff has hidden the card.
 * HandMove loops the swipe hint while it is enabled, and MessageSystem switches its node on and
 * off.
 */
using System.Globalization;
using System.Numerics;
using Pelora.Foundation;
using Pelora.Host.Graphics;
using Pelora.Host.Widgets;
using Pelora.UI;

namespace Pelora.Tutorials;

/// <summary>
/// A card that slides up from the bottom with a message; the player swipes it off the top, or pins it there.
/// Positions are in canvas units, y growing downwards, so the card behaves the same at any window size.
/// </summary>
public sealed class MessageSystem : Component
{
    public enum CloseAction { Hide = 0, PinToTop = 1 }

    private const float _smoothTime = 0.05f;

    public static MessageSystem? Instance { get; private set; }

    public required Button _image { get; init; }
    public required Label _text { get; init; }
    public required HandMove _handMove { get; init; }
    public required Widget _fullScreenImage { get; init; }

    public bool IsPinned { get; private set; }
    public bool IsActive => _image.Active;

    private bool _canDrag, _pressed;
    private CloseAction _currentCloseAction;
    private Action? _currentCloseCallback;
    private float _startPosY, _startMessageY, _differenceY, _velocity;
    private RoutineHandle _move = RoutineHandle.None;

    private static float H => Canvas.UnitsHigh;
    private static float _maxSpeed => H * 3;

    /// <summary>Where the card rests: the middle of the screen, which is no offset at all.</summary>
    private static readonly Vector2 _basePosition = Vector2.Zero;

    /// <summary>The card's height above its resting place in the middle of the screen, in canvas units.</summary>
    private float Y => _image.Offset.Y;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        _image.Active = false;
        _fullScreenImage.Active = false;
        _image.Held += OnMessageHeld;
        _image.Up += OnMessageRelease;
    }

    /// <summary>
    /// Returns false and changes nothing while a card is still up, a pinned one included, so the
    /// caller has to try again later. Clearing the velocity keeps the last drag from setting the
    /// speed at which this card leaves.
    /// </summary>
    public bool ShowMessage(string message, CloseAction closeAction, Action? closeCallback, float showCloseTipAfter)
    {
        if (_image.Active) return false;
        HideHand();
        _fullScreenImage.Active = true;
        _text.Text = message;
        Stop(_move);
        _velocity = 0;
        AnimationsManager.Instance.ShowFromBottom(_image);
        SfxManager.Instance.UIPanelInAnimation.Play();
        _currentCloseAction = closeAction;
        _currentCloseCallback = closeCallback;
        _canDrag = true;
        IsPinned = false;
        Invoke(ShowHand, showCloseTipAfter);
        return true;
    }

    public void SetText(string text) => _text.Text = text;

    public void ShowHand()
    {
        // This runs after a delay, by which time the card may be gone or on its way out; then no
        // hint appears.
        if (_image.ActiveInHierarchy && _canDrag) _handMove.Node.SetActive(true);
    }

    public void HideHand() => _handMove.Node.SetActive(false);

    public void OnMessageHeld()
    {
        if (!_canDrag || IsPinned) return;
        var canvas = _image.Canvas!;
        float touchY = canvas.ToCanvasPoint(Engine!.Input.PointerPosition).Y;
        // The first report of a press stops the card's own tweens, so they don't fight the finger,
        // and stores the gap between finger and card. Grabbed at 600 with the card at 0, the gap
        // is 600, and a finger at 550 asks for -50.
        if (!_pressed)
        {
            Engine.Tweens.Kill(_image);
            _startPosY = touchY;
            _startMessageY = Y;
            _differenceY = _startPosY - Y;
        }
        _pressed = true;
        // SmoothDamp may divide by this step, so it must not be zero.
        float dt = (float)Math.Max(1e-4, Engine.Time.DeltaTime);
        float y = SmoothDamp(Y, touchY - _differenceY, ref _velocity, _smoothTime, _maxSpeed, dt);
        _image.Offset = new Vector2(_image.Offset.X, y);
    }

    public void OnMessageRelease()
    {
        if (IsPinned) return;
        _pressed = false;
        if (!_canDrag) return;
        // Flicked upwards, or let go near the top or the bottom edge.
        float centre = H / 2 + Y;
        // Upward speed is negative, hence the sign change. With H at 1000 the card goes when it
        // rises faster than 25 units a second, or when its centre is above 50 or below 950;
        // otherwise it stays where it was let go.
        if (-_velocity > H / 40 || centre < H / 20 || centre > H - H / 20) SwipeMessage();
    }

    public void SwipeMessage()
    {
        _canDrag = false;
        _fullScreenImage.Active = false;
        Stop(_move);
        // A card that is already pinned flies off, even if its close action is PinToTop.
        _move = Run(IsPinned || _currentCloseAction != CloseAction.PinToTop ? FlyOff() : Pin());
    }

    /// <summary>
    /// Sends the card off whatever its close action, where SwipeMessage might pin it.
    /// </summary>
    public void HideMessage()
    {
        _canDrag = false;
        _fullScreenImage.Active = false;
        Stop(_move);
        _move = Run(FlyOff());
    }

    private float _speed;

    private IEnumerable<Wait> FlyOff()
    {
        HideHand();
        StartSpeed();
        SfxManager.Instance.UIPanelOutAnimation.Play();
        // The offset at which the card's bottom edge leaves the top of the screen: -600 for a card
        // 200 high with H at 1000. The steps below aim at twice that, so the last one isn't cut
        // short at the edge.
        float gone = -(H / 2 + _image.Rect.Height / 2);
        while (_image.Active && Y > gone)
        {
            MoveTowards(gone * 2);
            yield return Wait.Frame;
        }
        // The callback is taken out and the card hidden before the call, so the callback can
        // itself show a new message: ShowMessage then finds the card free, and its new callback
        // isn't wiped.
        var callback = _currentCloseCallback;
        _currentCloseCallback = null;
        _image.Active = false;
        _image.Offset = _basePosition;
        callback?.Invoke();
    }

    private IEnumerable<Wait> Pin()
    {
        HideHand();
        StartSpeed();
        IsPinned = true;
        SfxManager.Instance.UIPanelOutAnimation.Play();
        // The card's top meets the top of the screen.
        float top = -(H / 2 - _image.Rect.Height / 2);
        // MoveTowards stops exactly at the top, which ends the loop. A card already dragged higher
        // stays where it is. The close callback is kept for FlyOff.
        while (Y > top + float.Epsilon)
        {
            MoveTowards(top);
            yield return Wait.Frame;
        }
        // Where the card came to rest, for whoever lays the card out anew.
        var rect = _image.Rect;
        var log = Engine!.Log;
        log.Info("Screen.height: " + H.ToString(CultureInfo.InvariantCulture));
        log.Info("destination: " + top.ToString(CultureInfo.InvariantCulture));
        log.Info("rect.yMax:" + rect.Bottom.ToString(CultureInfo.InvariantCulture));
        log.Info("rect.height" + rect.Height.ToString(CultureInfo.InvariantCulture));
        log.Info("rect.top" + rect.Y.ToString(CultureInfo.InvariantCulture));
        log.Info("position" + _image.Offset.ToString(null, CultureInfo.InvariantCulture));
    }

    private void StartSpeed()
    {
        // Carries on at the pace of the drag, whatever its direction, and changes to full speed
        // within half a second.
        _speed = MathF.Abs(_velocity);
        Engine!.Tweens.Value(this, _speed, _maxSpeed, 0.5, v => _speed = v).SetOwner(this);
    }

    private void MoveTowards(float target)
    {
        float step = _speed * (float)Engine!.Time.DeltaTime;
        float y = Y > target ? MathF.Max(target, Y - step) : MathF.Min(target, Y + step);
        _image.Offset = new Vector2(_image.Offset.X, y);
    }

    /// <summary>A critically damped step towards a target, as a finger drags the card.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float maxChange = maxSpeed * smoothTime;
        // Limits how far the goal may lie from the card, which caps the speed: at 3000 units a
        // second and 0.05 s of smoothing, 150 units.
        float change = Math.Clamp(current - target, -maxChange, maxChange);
        float goal = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = goal + (change + temp) * exp;
        // A step that would pass the target ends on it, with the velocity at zero.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }
}

/// <summary>The swipe hint: a hand fades in, presses, slides up, lets go and fades, then rests a while.</summary>
public sealed class HandMove : Component
{
    public required Picture _hand { get; init; }
    private Vector2 _startPosition;

    protected override void OnEnable()
    {
        _hand.Active = true;
        // The resting place is read before the first loop moves the hand; a later enabling may
        // find it part way up its slide.
        if (VectorTools.AlmostZero(_startPosition)) _startPosition = _hand.Offset;
        RunWhileActive(Loop());
    }

    protected override void OnDisable() => _hand.Active = false;

    private IEnumerable<Wait> Loop()
    {
        var tweens = Engine!.Tweens;
        // The waits are shorter than the tweens, so the moves overlap: the press starts at 0.15 s,
        // the slide at 0.3, the release at 0.75 and the fade at 0.9. One round takes 5.2 s, 4 of
        // them at rest.
        while (true)
        {
            _hand.Tint = Color.White.WithAlpha(0);
            _hand.Scale = Vector2.One;
            _hand.Offset = _startPosition;
            tweens.Tint(_hand, Color.White, 0.3).SetOwner(this);
            yield return Wait.Seconds(0.15);
            tweens.Pop(_hand, 0.8f, 0.3).SetOwner(this);
            yield return Wait.Seconds(0.15);
            tweens.SlideY(_hand, _startPosition.Y - 0.2f * Canvas.UnitsHigh, 0.6).SetEase(Ease.InOutSine).SetOwner(this);
            yield return Wait.Seconds(0.45);
            tweens.Pop(_hand, 1, 0.3).SetOwner(this);
            yield return Wait.Seconds(0.15);
            tweens.Tint(_hand, Color.White.WithAlpha(0), 0.3).SetOwner(this);
            yield return Wait.Seconds(0.3);
            yield return Wait.Seconds(4);
        }
    }
}
