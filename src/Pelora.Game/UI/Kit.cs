using System.Numerics;
using Pelora.Host.Graphics;
using Pelora.Host.Widgets;

namespace Pelora.UI;

/// <summary>The interface's pieces, so that a layout reads like the screen it makes.</summary>
public static class Kit
{
    public static Label Text(string text, TextStyle style, TextAlign align = TextAlign.Left, string name = "") =>
        new(text, style.Size, name) { Bold = style.Bold, Color = style.Color, Align = align, MinFontSize = style.Size * 0.6f };

    public static Picture Icon(string sprite, float size, string name = "") => new(sprite, name) { Size = new Vector2(size) };

    public static Widget Row(float gap, params Widget[] children)
    {
        var row = new Widget { Layout = Layout.Row, Gap = gap, CrossAlign = Align.Center, FitContent = true };
        row.AddRange(children);
        return row;
    }

    public static Widget Column(float gap, params Widget[] children)
    {
        var column = new Widget { Layout = Layout.Column, Gap = gap, CrossAlign = Align.Stretch, FitContent = true };
        column.AddRange(children);
        return column;
    }

    /// <summary>Room that grows to push its neighbours apart.</summary>
    public static Widget Spacer(float grow = 1) => new() { Grow = grow };

    public static T Sized<T>(this T w, float width, float height) where T : Widget
    {
        w.Size = new Vector2(width, height);
        return w;
    }

    public static T Growing<T>(this T w, float grow = 1) where T : Widget
    {
        w.Grow = grow;
        return w;
    }

    public static T Anchored<T>(this T w, Vector2 anchor, Vector2 position, Vector2? pivot = null) where T : Widget
    {
        w.AnchorMin = w.AnchorMax = anchor;
        w.Pivot = pivot ?? anchor;
        w.Position = position;
        return w;
    }

    public static T Stretched<T>(this T w, Thickness inset = default) where T : Widget
    {
        w.AnchorMin = Vector2.Zero;
        w.AnchorMax = Vector2.One;
        w.Pivot = new Vector2(0.5f);
        w.Position = new Vector2((inset.Left - inset.Right) / 2, (inset.Top - inset.Bottom) / 2);
        w.Size = new Vector2(-inset.Horizontal, -inset.Vertical);
        return w;
    }

    /// <summary>A chunky button with a label, and optionally an icon before it.</summary>
    public static Button Button(string text, ButtonStyle style, Action onClick, float height = 140, string? icon = null, string name = "")
    {
        var button = new Button(name)
        {
            Background = Theme.Button(style),
            Layout = Layout.Row,
            Gap = 18,
            MainAlign = Align.Center,
            CrossAlign = Align.Center,
            Padding = new Thickness(36, 0, 36, Theme.Lip),
            Size = new Vector2(0, height),
        };
        if (icon is not null) button.Add(Icon(icon, height * 0.45f));
        var label = button.Add(Text(text, new TextStyle(Theme.ButtonText.Size, true, style.Text), TextAlign.Center, "label"));
        label.Wrap = false;
        button.Clicked += onClick;
        return button;
    }

    /// <summary>A round icon button, as along the HUD's edges.</summary>
    public static Button IconButton(string icon, Action onClick, float size = 150, ButtonStyle? style = null, string name = "")
    {
        var button = new Button(name)
        {
            Background = Theme.Button(style ?? Theme.WhiteButton, 40),
            Size = new Vector2(size),
            Padding = new Thickness(size * 0.18f, size * 0.14f, size * 0.18f, size * 0.14f + Theme.Lip),
        };
        button.Add(new Picture(icon, "icon").Stretched());
        button.Clicked += onClick;
        return button;
    }

    /// <summary>A rounded card with a coloured header, a title and a close button.</summary>
    public static (Widget Card, Widget Body, Label Title, Button Close) Card(string title, Color header, Action onClose, float width = 980)
    {
        var card = new Widget("card")
        {
            Background = Theme.CardBox,
            Layout = Layout.Column,
            FitContent = true,
            Size = new Vector2(width, 0),
            BlocksPointer = true,
            ClipChildren = false,
        };
        var head = card.Add(new Widget("header")
        {
            Background = Theme.Header(header),
            Size = new Vector2(0, 170),
            Layout = Layout.Row,
            CrossAlign = Align.Center,
            Padding = new Thickness(Theme.Padding, 0, 26, 0),
        });
        var titleLabel = head.Add(Text(title, Theme.Title, TextAlign.Center, "title").Growing());
        titleLabel.Wrap = false;
        var close = head.Add(new Button("close") { Background = Theme.CloseBox(header), Size = new Vector2(110), Padding = new Thickness(26) });
        close.Add(new Picture("hud/Close").Stretched());
        close.Clicked += onClose;
        // The header's rounded bottom corners are covered by the body's top.
        var body = card.Add(new Widget("body") { Layout = Layout.Column, FitContent = true, Gap = Theme.Gap, Padding = new Thickness(Theme.Padding, Theme.Padding, Theme.Padding, Theme.Padding + 10) });
        return (card, body, titleLabel, close);
    }

    /// <summary>Gives a card's header, and the close button on it, another colour.</summary>
    public static void TintHeader(Widget header, Color color)
    {
        header.Background = Theme.Header(color);
        if (header.Find<Button>("close") is { } close) close.Background = Theme.CloseBox(color);
    }

    public static ProgressBar Bar(Color fill, float height = 34) => new() { Fill = fill, Track = Theme.Track, Size = new Vector2(0, height) };

    /// <summary>A white rounded pill with a bold total whose text carries its icon, as along the HUD's top.</summary>
    public static (Widget Pill, Label Text) Pill()
    {
        var pill = new Widget("pill")
        {
            Background = Theme.PillBox,
            Layout = Layout.Row,
            Gap = 18,
            CrossAlign = Align.Center,
            Padding = new Thickness(40, 14, 48, 14),
            FitContent = true,
            Size = new Vector2(0, 120),
        };
        var text = pill.Add(Text("0", Theme.Total));
        text.Wrap = false;
        return (pill, text);
    }

    public static Color Alpha(this Color c, float a) => c.WithAlpha(a);

    /// <summary>A display text with its numbers in the game's own culture-free form.</summary>
    public static string Fill(string format, params object?[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);

    /// <summary>A chunky button whose whole face is one label, such as a price.</summary>
    public static (Button Button, Label Label) LabelButton(ButtonStyle style, float width, float height, string name = "", TextStyle? text = null)
    {
        var button = new Button(name)
        {
            Background = Theme.Button(style),
            Size = new Vector2(width, height),
            Padding = new Thickness(18, 6, 18, 6 + Theme.Lip),
        };
        var label = button.Add(Text("", text ?? new TextStyle(Theme.Price.Size, true, style.Text), TextAlign.Center, "label").Stretched());
        label.Wrap = false;
        return (button, label);
    }

    /// <summary>A scrolling list of a given height inside a card.</summary>
    public static ScrollView List(float height, float gap = 20, string name = "list")
    {
        var list = new ScrollView(name) { Size = new Vector2(0, height) };
        list.Content.Gap = gap;
        return list;
    }

    /// <summary>A slide-in card placed in the middle of the panels' canvas, its body ready for rows.</summary>
    public static (Widget Card, Widget Body, Label Title, Button Close) PanelCard(Canvas panels, string title, Color header, Action onClose, float width = 980)
    {
        var parts = Card(title, header, onClose, width);
        panels.Add(parts.Card.Anchored(new Vector2(0.5f), new Vector2(0, 40)));
        return parts;
    }
}
