using System.Numerics;
using Pelora.Host.Widgets;

namespace Pelora.Tutorials;

/// <summary>
/// A pointing hand over the interface that keeps its fingertip on a widget as drawn, so it points true at any
/// window size and follows a target that moves or scrolls. Others may show and hide its widget directly.
/// </summary>
public sealed class FollowHand : Component
{
    /// <summary>Where the fingertip is in the hand's picture, as a share of its size.</summary>
    public static readonly Vector2 Fingertip = new(0.25f, 0.13f);

    /// <summary>The HUD's hand, and the quick one that hops along a list.</summary>
    public static FollowHand? Main { get; private set; }
    public static FollowHand? Fast { get; private set; }

    public enum Role { Main, Fast, Other }

    public required Widget Hand { get; init; }
    public Role Kind { get; init; }

    private Widget? _target;
    private Vector2 _translate;
    private bool _fromRight;

    public Widget? Target => _target;

    protected override void Awake()
    {
        Hand.Active = false;
        Hand.Pivot = Fingertip;
        Hand.AnchorMin = Hand.AnchorMax = Vector2.Zero;
        if (Kind == Role.Main) Main = this;
        if (Kind == Role.Fast) Fast = this;
        WhenDestroyed(() =>
        {
            if (Main == this) Main = null;
            if (Fast == this) Fast = null;
        });
    }

    /// <summary>
    /// Points at the target. A hand from the right lies below and right of it; otherwise it is mirrored,
    /// below and left. The offset moves the fingertip, in canvas units.
    /// </summary>
    public void ShowHand(Widget target, bool fromRight, float translateX = 0, float translateY = 0)
    {
        Aim(target, fromRight, translateX, translateY);
        Place();
        Hand.Active = true;
    }

    /// <summary>Sets the target without showing the hand, for a hand that others show and hide.</summary>
    public void Aim(Widget target, bool fromRight, float translateX = 0, float translateY = 0)
    {
        _fromRight = fromRight;
        _target = target;
        _translate = new Vector2(translateX, translateY);
    }

    public void HideHand() => Hand.Active = false;

    public bool Showing => Hand.Active;

    /// <summary>The layer of the slide-in panels: a target drawn below it is out of reach while a panel is open.</summary>
    public const int PanelsOrder = 20;

    protected override void LateUpdate()
    {
        if (!Hand.Active) return;
        Place();
        // A hand at the HUD waits while a panel stands in front of what it points at.
        bool covered = _target?.Canvas is { SortOrder: < PanelsOrder } && UI.GUIManager.Instance is { SomePanelActive: true };
        foreach (var picture in Hand.Children) if (picture.Active == covered) picture.Active = !covered;
    }

    private void Place()
    {
        if (_target is null) return;
        var r = _target.VisibleRect;
        // The hand comes from the side asked for, unless the window's edge would cut it off there; and from
        // below, unless the target sits at the bottom, where it points down from above.
        var reach = Hand.Size * (Vector2.One - Fingertip);
        var canvas = Hand.Canvas;
        bool fromRight = _fromRight ? r.Center.X + reach.X <= (canvas?.Width ?? float.PositiveInfinity) : r.Center.X - reach.X < 0;
        bool fromBelow = r.Center.Y + reach.Y <= (canvas?.Height ?? float.PositiveInfinity);
        float side = fromRight ? 1 : -1, up = fromBelow ? 1 : -1;
        Hand.Scale = new Vector2(side, up);
        // The fingertip rests a little inside the target's edge towards the hand, so the target stays readable.
        var tip = r.Center + new Vector2(side * r.Width * 0.18f, up * r.Height * 0.22f);
        // Offsets are drawn without a new layout, so the hand keeps up with a target that moves.
        Hand.Offset = tip + _translate;
    }
}

/// <summary>A hand over a point of the city, bobbing up and down; it points at plots and cars as the camera moves.</summary>
public sealed class WorldHand : Component
{
    public required Widget Hand { get; init; }

    private Vector3 _point;
    private float _lift;

    public bool Showing => Hand.Active;
    public Vector3 Point => _point;

    protected override void Awake()
    {
        Hand.Active = false;
        Hand.AnchorMin = Hand.AnchorMax = Vector2.Zero;
        // Turned upside down, fingertip first: the hand points down at the city from above.
        Hand.Pivot = FollowHand.Fingertip;
        Hand.Rotation = 180;
    }

    public void Show(Vector3 point)
    {
        _point = point;
        _lift = 0;
        var tweens = Engine!.Tweens;
        tweens.Kill(this);
        tweens.Value(this, 0, 1, 1, v => _lift = v).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetOwner(this);
        Hand.Active = true;
        Place();
    }

    public void Hide()
    {
        Engine?.Tweens.Kill(this);
        Hand.Active = false;
    }

    protected override void LateUpdate()
    {
        if (Hand.Active) Place();
    }

    private void Place()
    {
        if (Engine!.Ui.MainCamera is not { } camera || Hand.Canvas is not { } canvas) return;
        Hand.Offset = canvas.ToCanvasPoint(camera.PixelOf(_point + new Vector3(0, _lift, 0)));
    }
}

/// <summary>A gentle scale pulse for a hand, from the moment it shows: a pause, a squeeze and back, over and over.</summary>
public sealed class HandAnimation : Component
{
    public required Widget Hand { get; init; }
    public float _time { get; init; } = 0.2f;
    public float _delay { get; init; }

    private bool _shown;
    private Vector2 _scale;
    private RoutineHandle _sequence = RoutineHandle.None;

    // The hand's widget is shown and hidden by others, so the pulse follows it rather than a node of its own.
    protected override void LateUpdate()
    {
        if (Hand.ActiveInHierarchy == _shown) return;
        _shown = Hand.ActiveInHierarchy;
        if (_shown)
        {
            _scale = Hand.Scale;
            _sequence = Run(Pulse());
        }
        else
        {
            Stop(_sequence);
            Engine!.Tweens.Kill(Hand);
            Hand.Scale = _scale;
        }
    }

    private IEnumerable<Wait> Pulse()
    {
        var tweens = Engine!.Tweens;
        while (true)
        {
            if (_delay > 0) yield return Wait.Seconds(_delay);
            tweens.To(Hand, () => Hand.Scale, s => Hand.Scale = s, _scale * 0.9f, _time).SetEase(Ease.InOutQuad).SetOwner(this);
            yield return Wait.Seconds(_time);
            tweens.To(Hand, () => Hand.Scale, s => Hand.Scale = s, _scale, _time).SetEase(Ease.InOutQuad).SetOwner(this);
            yield return Wait.Seconds(_time);
        }
    }
}
