using System.Numerics;
using Pelora.Foundation;
using Pelora.Host.Input;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The transition tweens of panels and pop-ups. Each returns false, and does nothing, when the widget is already where it leads.</summary>
public sealed class AnimationsManager : Singleton<AnimationsManager>
{
    private TweenEngine Tweens => Engine!.Tweens;
    private static float W(Widget w) => w.Canvas?.Width ?? Canvas.UnitsHigh;
    private static float H(Widget w) => w.Canvas?.Height ?? Canvas.UnitsHigh;

    public bool ShowPanelFromLeft(Widget panel)
    {
        if (panel.Active) return false;
        Tweens.Kill(panel);
        panel.Offset = new Vector2(-W(panel), 0);
        // Active at once: a panel hidden before its tween starts must still be closable.
        panel.Active = true;
        Tweens.SlideX(panel, 0, 0.4).SetEase(Ease.OutQuad).SetOwner(this);
        return true;
    }

    public bool HidePanelToRight(Widget panel)
    {
        if (!panel.Active) return false;
        Tweens.Kill(panel);
        Tweens.SlideX(panel, W(panel), 0.4).SetEase(Ease.InQuad).SetOwner(this).Hides(panel, () => panel.Offset = Vector2.Zero);
        return true;
    }

    /// <summary>Pops a widget out of a point (in canvas units, relative to its resting place) to its resting place.</summary>
    public bool ShowInfo(Widget panel, Vector2 startPoint)
    {
        if (panel.Active) return false;
        Tweens.Kill(panel);
        panel.Scale = Vector2.Zero;
        panel.Offset = startPoint;
        panel.Active = true;
        Tweens.Pop(panel, 1, 0.3).SetEase(Ease.OutQuint).SetOwner(this);
        Tweens.Slide(panel, Vector2.Zero, 0.3).SetEase(Ease.OutQuint).SetOwner(this);
        return true;
    }

    public bool ShowFromBottom(Widget w)
    {
        if (w.Active) return false;
        Tweens.Kill(w);
        w.Offset = new Vector2(0, 0.7f * H(w));
        w.Active = true;
        Tweens.SlideY(w, 0, 0.4).SetEase(Ease.OutQuad).SetOwner(this);
        return true;
    }

    public bool HideToBottom(Widget w)
    {
        if (!w.Active) return false;
        Tweens.SlideY(w, 0.7f * H(w), 0.4).SetEase(Ease.InQuad).SetOwner(this).Hides(w, () => w.Offset = Vector2.Zero);
        return true;
    }
}

/// <summary>
/// The base of the slide-in panels: at most one is open; opening one closes the others; a tap on the city
/// closes it. <see cref="GUIManager.SomePanelActive"/> tells the rest of the game.
/// </summary>
public abstract class PanelBase : Component
{
    /// <summary>The card that is shown and hidden.</summary>
    public Widget _panel { get; set; } = null!;

    protected bool _hidden = true;

    /// <summary>A panel that is sliding out takes no clicks.</summary>
    public bool Active => _panel.Active;
    public bool IsHiding => _hidden && _panel.Active;

    protected override void Awake() => _panel.Active = false;

    // The offline income stays open under the others: whichever closes first leaves the other one counted.
    private static readonly List<PanelBase> Live = [];

    protected override void OnEnable()
    {
        Live.Add(this);
        GUIManager.OnPanelShow += Hide;
        Engine!.Input.SimpleTap += On_SimpleTap;
    }

    protected override void OnDisable()
    {
        Live.Remove(this);
        GUIManager.OnPanelShow -= Hide;
        Engine!.Input.SimpleTap -= On_SimpleTap;
    }

    private void Closed() => PanelClosed(this);

    /// <summary>Whether the widget lies on a panel that is sliding out.</summary>
    public static bool IsClosing(Widget w) => Live.Any(p => p.IsHiding && w.IsDescendantOf(p._panel));

    /// <summary>Every close goes this way, the panels outside the base too: a panel still open under the one closing stays counted.</summary>
    public static void PanelClosed(PanelBase? closing)
    {
        GUIManager.Instance.FireOnPanelHide();
        if (Live.Any(p => p != closing && !p._hidden)) GUIManager.Instance.FireOnPanelActive();
    }

    public virtual void Show()
    {
        if (_panel.Active)
        {
            Hide();
            return;
        }
        GUIManager.Instance.FireOnPanelShow();
        _hidden = false;
        AnimationsManager.Instance.ShowPanelFromLeft(_panel);
        GUIManager.Instance.FireOnPanelActive();
    }

    public virtual void Hide()
    {
        if (_hidden) return;
        _hidden = true;
        Closed();
        AnimationsManager.Instance.HidePanelToRight(_panel);
        SfxManager.Instance.UIPanelOutAnimation.Play();
    }

    public virtual void HideToLeft() => Hide();

    public virtual void InstantHide()
    {
        _hidden = true;
        _panel.Active = false;
        Engine!.Tweens.Kill(_panel);
        _panel.Offset = Vector2.Zero;
        Closed();
    }

    public void On_SimpleTap(Gesture gesture)
    {
        if (!_hidden && !gesture.IsOverGui) Hide();
    }

    /// <summary>Clicks on the panel's buttons count only while it is open, not while it slides out.</summary>
    protected bool AcceptsClicks => !_hidden;
}
