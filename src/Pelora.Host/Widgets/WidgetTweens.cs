using System.Numerics;
using Pelora.Host.Graphics;
using Pelora.Host.Tweens;

namespace Pelora.Host.Widgets;

/// <summary>The tweens of widgets: slides, pops, fades and colours. None of them moves the layout.</summary>
public static class WidgetTweens
{
    /// <summary>
    /// Switches the widget off when the tween completes, then runs <paramref name="then"/>. Showing the widget
    /// before that (setting it active) kills the tween where it stands and the widget stays on, so a show never
    /// loses to the hide before it. A widget has one pending hide: a newer one replaces it.
    /// </summary>
    public static Tween Hides(this Tween tween, Widget w, Action? then = null)
    {
        if (w.PendingHide is { } old && old != tween) old.Kill();
        w.PendingHide = tween;
        return tween.OnComplete(() =>
        {
            if (w.PendingHide != tween) return;
            w.PendingHide = null;
            w.Active = false;
            then?.Invoke();
        });
    }

    /// <summary>A hide after a plain wait, with the same rule as <see cref="Hides"/>.</summary>
    public static Tween HideAfter(this TweenEngine e, Widget w, double seconds) =>
        e.Custom(w, seconds, static () => static _ => { }).Hides(w);

    public static Tween Slide(this TweenEngine e, Widget w, Vector2 to, double duration) =>
        e.To(w, () => w.Offset, v => w.Offset = v, to, duration);

    public static Tween SlideX(this TweenEngine e, Widget w, float to, double duration) =>
        e.To(w, () => w.Offset.X, v => w.Offset = w.Offset with { X = v }, to, duration);

    public static Tween SlideY(this TweenEngine e, Widget w, float to, double duration) =>
        e.To(w, () => w.Offset.Y, v => w.Offset = w.Offset with { Y = v }, to, duration);

    public static Tween Pop(this TweenEngine e, Widget w, float to, double duration) =>
        e.To(w, () => w.Scale, v => w.Scale = v, new Vector2(to), duration);

    public static Tween Fade(this TweenEngine e, Widget w, float to, double duration) =>
        e.To(w, () => w.Alpha, v => w.Alpha = v, to, duration);

    /// <summary>A label's colour.</summary>
    public static Tween Tint(this TweenEngine e, Label l, Color to, double duration) =>
        e.To(l, () => l.Color.ToVector4(), v => l.Color = Color.FromVector4(v), to.ToVector4(), duration);

    /// <summary>A picture's tint.</summary>
    public static Tween Tint(this TweenEngine e, Picture p, Color to, double duration) =>
        e.To(p, () => p.Tint.ToVector4(), v => p.Tint = Color.FromVector4(v), to.ToVector4(), duration);

    /// <summary>A widget's background fill.</summary>
    public static Tween Fill(this TweenEngine e, Widget w, Color to, double duration) =>
        e.To(w, () => (w.Background?.Fill ?? Color.Clear).ToVector4(), v => w.Background = (w.Background ?? new BoxStyle(Color.Clear)) with { Fill = Color.FromVector4(v) }, to.ToVector4(), duration);

    /// <summary>A punch of rotation that springs back, for buttons asking for attention.</summary>
    public static Tween PunchRotation(this TweenEngine e, Widget w, float degrees, double duration, int vibrato = 10, float elasticity = 1) =>
        e.Custom(w, duration, () =>
        {
            float start = w.Rotation;
            return k =>
            {
                float swing = MathF.Sin(k * MathF.PI * vibrato) * (1 - k) * (0.5f + 0.5f * elasticity);
                w.Rotation = k >= 1 ? start : start + degrees * swing;
            };
        }).SetEase(Ease.Linear);
}
