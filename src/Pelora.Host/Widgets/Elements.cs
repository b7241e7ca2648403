using System.Numerics;
using Pelora.Host.Graphics;

namespace Pelora.Host.Widgets;

/// <summary>A picture from the art catalogue, by name, drawn to fit its rectangle.</summary>
public sealed class Picture : Widget
{
    private string? _sprite;

    public Picture(string? sprite = null, string name = "") : base(name) => _sprite = sprite;

    public string? Sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; Changed(); } }
    }

    public Color Tint { get; set; } = Color.White;

    /// <summary>Draws grey, as a locked or unaffordable thing.</summary>
    public float Grayscale { get; set; }

    /// <summary>Share of the picture shown, from the left: 1 whole.</summary>
    public float Fill { get; set; } = 1;
}

/// <summary>A rich-text label, laid out only when its text, size or width changes.</summary>
public sealed class Label : Widget
{
    private string _text = "";
    // The last few layouts: a label is measured unbounded and at its slot's width, then arranged at its own.
    // A new text refills them in place, so that a counter ticking many times a second makes no garbage.
    private readonly (TextLayout? Layout, (string Text, float Width, float Size, bool Bold, TextAlign Align, bool Wrap, float Min) For)[] _layouts = new (TextLayout?, (string, float, float, bool, TextAlign, bool, float))[3];
    private int _newest;

    public Label(string text = "", float size = 40, string name = "") : base(name)
    {
        _text = text;
        FontSize = size;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            Forget();
            Changed();
        }
    }

    public float FontSize { get; set; }
    public bool Bold { get; set; } = true;
    private Color _color = Color.Black;

    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Forget(); } }
    }

    public TextAlign Align { get; set; } = TextAlign.Left;

    /// <summary>Where the text block sits in the rectangle's height: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalAlign { get; set; } = 0.5f;

    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the text, down to this size, until it fits the rectangle; 0 never shrinks.</summary>
    public float MinFontSize { get; set; }

    public float LineSpacing { get; set; } = 1.18f;
    public Color? Outline { get; set; }

    /// <summary>Shows only the first characters, for text that types itself; -1 shows all.</summary>
    public int MaxVisibleCharacters { get; set; } = -1;

    public int CharacterCount => LayOut(Rect.Width).CharacterCount;

    /// <summary>The lines as laid out for the current rectangle.</summary>
    public TextLayout TextLayout => LayOut(Rect.Width);

    public override Vector2 Measure(float availableWidth)
    {
        float width = Size.X > 0 ? Size.X : availableWidth;
        var l = LayOut(float.IsInfinity(width) ? float.PositiveInfinity : width, fitHeight: false);
        return new Vector2(Size.X > 0 ? Size.X : MathF.Ceiling(l.Width) + 2, MathF.Max(Size.Y, MathF.Ceiling(l.Height)));
    }

    protected internal override void Arranged() => LayOut(Rect.Width);

    private TextLayout LayOut(float width, bool fitHeight = true)
    {
        float w = float.IsInfinity(width) || width <= 0 ? float.PositiveInfinity : width;
        var key = (_text, w, FontSize, Bold, Align, Wrap, MinFontSize);
        foreach (var (cached, laidOutFor) in _layouts)
            if (cached is not null && laidOutFor == key) return cached;
        var color = _color;
        var measurer = Canvas?.Engine?.Platform.Text ?? Engine.Current?.Platform.Text ?? new Platform.ApproximateText();
        float size = FontSize;
        _newest = (_newest + 1) % _layouts.Length;
        _layouts[_newest].For = default;
        var layout = RichText.Layout(_text, size, Bold, color, Align, w, Wrap && !float.IsInfinity(w), measurer, LineSpacing, _layouts[_newest].Layout);
        if (MinFontSize > 0 && !float.IsInfinity(w))
        {
            while (size > MinFontSize && (layout.Width > w + 0.5f || (fitHeight && Rect.Height > 0 && layout.Height > Rect.Height + 0.5f)))
            {
                size = MathF.Max(MinFontSize, size * 0.92f);
                layout = RichText.Layout(ScaleSizes(_text, size / FontSize), size, Bold, color, Align, w, Wrap, measurer, LineSpacing, layout);
            }
        }
        layout.FontSize = size;
        _layouts[_newest] = (layout, key);
        return layout;
    }

    private void Forget()
    {
        for (int i = 0; i < _layouts.Length; i++) _layouts[i].For = default;
    }

    // Absolute size tags shrink with the text they sit in.
    private static string ScaleSizes(string text, float factor) =>
        System.Text.RegularExpressions.Regex.Replace(text, @"<size=(\d+(?:\.\d+)?)>", m =>
            $"<size={(float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) * factor).ToString(System.Globalization.CultureInfo.InvariantCulture)}>");

}

/// <summary>A bar filled to a value 0..1; not-a-number draws empty, infinity full.</summary>
public sealed class ProgressBar : Widget
{
    public ProgressBar(string name = "") : base(name) { }

    public float Value { get; set; }
    public Color Fill { get; set; } = Color.White;
    public Color Track { get; set; } = new(0, 0, 0, 0.15f);
    public float Radius { get; set; } = -1;

    public float DrawnValue => float.IsNaN(Value) ? 0 : float.IsPositiveInfinity(Value) ? 1 : Math.Clamp(Value, 0, 1);
}

/// <summary>A pressable widget: clicks count once, a drag that leaves it or scrolls a list is no click.</summary>
public class Button : Widget
{
    public Button(string name = "") : base(name) => BlocksPointer = true;

    public bool Interactable { get; set; } = true;

    /// <summary>Pressed and released over the button.</summary>
    public event Action? Clicked;

    /// <summary>The pointer went down on it.</summary>
    public event Action? Down;

    /// <summary>Every frame while held down.</summary>
    public event Action? Held;

    /// <summary>The pointer came up, over it or not.</summary>
    public event Action? Up;

    protected internal override bool WantsPointer => true;

    protected internal override void PointerDown(Vector2 canvasPoint)
    {
        if (!Interactable) return;
        Down?.Invoke();
    }

    protected internal override void PointerHeld()
    {
        if (Interactable) Held?.Invoke();
    }

    protected internal override void PointerUp(Vector2 canvasPoint, bool inside, bool cancelled)
    {
        if (!Interactable) return;
        Up?.Invoke();
        if (inside && !cancelled) Clicked?.Invoke();
    }

    /// <summary>As if the player clicked it: for the keyboard and for tools.</summary>
    public void Click()
    {
        if (!Interactable || !ActiveInHierarchy) return;
        Down?.Invoke();
        Up?.Invoke();
        Clicked?.Invoke();
    }
}

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Button
{
    private bool _on;

    public Toggle(string name = "") : base(name) => Clicked += () => On = !On;

    public bool On
    {
        get => _on;
        set { if (_on != value) { _on = value; Switched?.Invoke(value); } }
    }

    /// <summary>Sets the state without telling anyone, as a panel does when it opens.</summary>
    public void SetWithoutNotify(bool value) => _on = value;

    public event Action<bool>? Switched;
}

/// <summary>A list that scrolls by wheel and by drag, and glides on after a flick; vertical unless made horizontal.</summary>
public sealed class ScrollView : Widget
{
    private float _velocity;

    public ScrollView(string name = "", bool horizontal = false) : base(name)
    {
        Horizontal = horizontal;
        ClipChildren = true;
        BlocksPointer = true;
        Content = base.Add(horizontal
            ? new Widget("content") { AnchorMin = new(0, 0), AnchorMax = new(0, 1), Pivot = new(0, 0.5f) }
            : new Widget("content") { Layout = Layout.Column, FitContent = true, AnchorMin = new(0, 0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0) });
    }

    /// <summary>Scrolls sideways over content as wide as its own size, as a map.</summary>
    public bool Horizontal { get; }

    /// <summary>The column of items, or the wide content of a horizontal view.</summary>
    public Widget Content { get; }

    public float ScrollOffset { get; set; }
    public float MaxScroll => Horizontal ? MathF.Max(0, Content.Rect.Width - Rect.Width) : MathF.Max(0, Content.Rect.Height - Rect.Height);
    public bool Dragging { get; private set; }

    protected internal override bool CapturesDrag => true;

    protected internal override void Drag(Vector2 canvasDelta)
    {
        Dragging = true;
        float delta = Horizontal ? canvasDelta.X : canvasDelta.Y;
        ScrollOffset = Math.Clamp(ScrollOffset - delta, -80, MaxScroll + 80);
        var dt = (float)Math.Max(1e-3, Engine.Current?.Time.DeltaTime ?? 1 / 60.0);
        _velocity = -delta / dt;
        Changed();
    }
    protected internal override void DragEnd() => Dragging = false;

    protected internal override bool Scroll(float amount)
    {
        if (MaxScroll <= 0) return false;
        ScrollOffset = Math.Clamp(ScrollOffset - amount * 120, 0, MaxScroll);
        _velocity = 0;
        Changed();
        return true;
    }

    /// <summary>Glides and springs back into range; run once a frame by the interface.</summary>
    internal void Animate(float dt)
    {
        if (Dragging) return;
        float before = ScrollOffset;
        if (MathF.Abs(_velocity) > 5)
        {
            ScrollOffset += _velocity * dt;
            _velocity *= MathF.Pow(0.05f, dt);
        }
        else _velocity = 0;
        if (ScrollOffset < 0) { ScrollOffset += (0 - ScrollOffset) * MathF.Min(1, dt * 12); _velocity = 0; if (ScrollOffset > -0.5f) ScrollOffset = 0; }
        if (ScrollOffset > MaxScroll) { ScrollOffset += (MaxScroll - ScrollOffset) * MathF.Min(1, dt * 12); _velocity = 0; if (ScrollOffset < MaxScroll + 0.5f) ScrollOffset = MaxScroll; }
        if (before != ScrollOffset) Changed();
    }
}
