using System.Numerics;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The small count badge of a HUD button: something waits behind it.</summary>
public sealed class NotificableObject
{
    public NotificableObject(Widget badge, Label text)
    {
        _notification = badge;
        _text = text;
        _notification.Active = false;
    }

    public Widget _notification { get; }
    public Label _text { get; }

    public bool Shown => _notification.Active;

    /// <summary>Shows the badge; an empty text keeps the label it had, and "0" shows no number.</summary>
    public void Notify(string text)
    {
        _notification.Active = true;
        if (text.Length > 0) _text.Text = text == "0" ? "" : text;
        // Without a number the badge is a round dot, not a sliver of its padding.
        _text.Active = _text.Text.Length > 0;
        _notification.Padding = _text.Active ? NumberPadding : DotPadding;
    }

    private static readonly Thickness NumberPadding = new(14, 0, 14, 0);
    private static readonly Thickness DotPadding = new(Theme.BadgeSize / 2, 0, Theme.BadgeSize / 2, 0);

    public void UnNotify() => _notification.Active = false;

    /// <summary>A red badge on the top-right corner of a button.</summary>
    public static NotificableObject On(Widget button)
    {
        var badge = button.Add(new Widget("badge")
        {
            Background = Theme.BadgeBox,
            IgnoreLayout = true,
            FitContent = true,
            Layout = Layout.Row,
            MainAlign = Align.Center,
            CrossAlign = Align.Center,
            Size = new Vector2(Theme.BadgeSize),
            Padding = NumberPadding,
        }.Anchored(new Vector2(1, 0), new Vector2(Theme.BadgeSize * 0.2f, -Theme.BadgeSize * 0.2f), new Vector2(1, 0)));
        var label = badge.Add(Kit.Text("", Theme.BadgeText, TextAlign.Center));
        label.Wrap = false;
        return new NotificableObject(badge, label);
    }
}
