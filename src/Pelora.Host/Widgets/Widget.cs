using System.Numerics;
using Pelora.Host.Graphics;

namespace Pelora.Host.Widgets;

public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
    public Rect Inset(Thickness t) => new(X + t.Left, Y + t.Top, MathF.Max(0, Width - t.Left - t.Right), MathF.Max(0, Height - t.Top - t.Bottom));
}

public readonly record struct Thickness(float Left, float Top, float Right, float Bottom)
{
    public Thickness(float all) : this(all, all, all, all) { }
    public Thickness(float horizontal, float vertical) : this(horizontal, vertical, horizontal, vertical) { }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

public enum Layout : byte { None, Row, Column }
public enum Align : byte { Start, Center, End, Stretch }

/// <summary>How a box is painted: rounded, with a border, a soft shadow and a darker lip along its bottom.</summary>
public sealed record BoxStyle(Color Fill)
{
    public float Radius { get; init; }
    public Color Border { get; init; } = Color.Clear;
    public float BorderWidth { get; init; }
    public float Lip { get; init; }
    public Color LipColor { get; init; } = Color.Clear;
    public float Shadow { get; init; }
    public Color ShadowColor { get; init; } = new(0.035f, 0.125f, 0.21f, 0.22f);
}

/// <summary>
/// An element of the interface, laid out on a canvas 1920 units high. It is placed by anchors in its
/// parent, or in a row or column when its parent arranges its children.
/// </summary>
public class Widget
{
    private readonly List<Widget> _children = [];
    private bool _active = true;

    public Widget(string name = "") => Name = name;

    public string Name { get; set; }
    public Widget? Parent { get; private set; }
    public IReadOnlyList<Widget> Children => _children;
    public Canvas? Canvas { get; internal set; }

    /// <summary>Switching a widget on cancels its pending hide, so a fade-out under way never takes it off again.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (value) CancelHide();
            if (_active != value) { _active = value; Changed(); }
        }
    }

    /// <summary>The tween whose end switches this widget off; see <see cref="WidgetTweens.Hides"/>.</summary>
    internal Tweens.Tween? PendingHide { get; set; }

    private void CancelHide()
    {
        PendingHide?.Kill();
        PendingHide = null;
    }

    public bool ActiveInHierarchy => _active && (Parent?.ActiveInHierarchy ?? Canvas is { IsActiveAndEnabled: true });

    // Placement in a parent without layout: anchors in the parent, pivot, offset and size.
    public Vector2 AnchorMin { get; set; } = new(0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f);

    /// <summary>Offset of the pivot from its anchor, in canvas units, y downwards.</summary>
    public Vector2 Position { get; set; }

    /// <summary>The size; added to the anchored span when the anchors stretch.</summary>
    public Vector2 Size { get; set; }

    // Arrangement of children.
    public Layout Layout { get; set; }
    public float Gap { get; set; }
    public Thickness Padding { get; set; }
    public Align CrossAlign { get; set; } = Align.Stretch;
    public Align MainAlign { get; set; } = Align.Start;

    /// <summary>Share of a row's or column's spare room that this child takes.</summary>
    public float Grow { get; set; }

    /// <summary>A row or column as long as its children need; otherwise its own size.</summary>
    public bool FitContent { get; set; }

    /// <summary>Laid out by nobody: floats above its parent's row or column, placed by anchors.</summary>
    public bool IgnoreLayout { get; set; }

    // Painting, and transforms that animations play with; none of them moves the layout.
    public BoxStyle? Background { get; set; }
    public float Alpha { get; set; } = 1;
    public Vector2 Scale { get; set; } = Vector2.One;
    public float Rotation { get; set; }
    public Vector2 Offset { get; set; }
    public bool ClipChildren { get; set; }

    /// <summary>Stops the pointer and picks this widget; a curtain that lets taps through leaves it off.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>The laid-out rectangle, in canvas units.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>Where the widget is drawn, with its own and its ancestors' offsets, scales and rotations.</summary>
    public Matrix3x2 ToCanvas { get; internal set; } = Matrix3x2.Identity;

    public float DrawAlpha { get; internal set; } = 1;

    /// <summary>The rectangle as drawn, in canvas units.</summary>
    public Rect VisibleRect
    {
        get
        {
            var a = Vector2.Transform(new Vector2(Rect.X, Rect.Y), ToCanvas);
            var b = Vector2.Transform(new Vector2(Rect.Right, Rect.Bottom), ToCanvas);
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    /// <summary>The middle of the widget as drawn, in window pixels.</summary>
    public Vector2 PixelCenter => Canvas is { } c ? c.ToPixels(VisibleRect.Center) : VisibleRect.Center;

    public T Add<T>(T child) where T : Widget
    {
        child.Parent?._children.Remove(child);
        child.Parent = this;
        child.SetCanvas(Canvas);
        _children.Add(child);
        Changed();
        return child;
    }

    public void AddRange(params Widget[] children)
    {
        foreach (var c in children) Add(c);
    }

    public void Remove(Widget child)
    {
        if (_children.Remove(child))
        {
            child.Parent = null;
            child.SetCanvas(null);
            Changed();
        }
    }

    public void Clear()
    {
        foreach (var c in _children.ToArray()) Remove(c);
    }

    internal void SetCanvas(Canvas? canvas)
    {
        Canvas = canvas;
        foreach (var c in _children) c.SetCanvas(canvas);
    }

    /// <summary>Asks for a new layout before the next draw.</summary>
    public void Changed()
    {
        if (Canvas is { } c) c.LayoutDirty = true;
    }

    public T? Find<T>(string name) where T : Widget
    {
        foreach (var c in _children)
        {
            if (c.Name == name && c is T t) return t;
            if (c.Find<T>(name) is { } deeper) return deeper;
        }
        return null;
    }

    public IEnumerable<Widget> Descendants()
    {
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    public bool IsDescendantOf(Widget other)
    {
        for (var w = this; w is not null; w = w.Parent)
            if (w == other) return true;
        return false;
    }

    /// <summary>The size this widget would like, given the width it may use.</summary>
    public virtual Vector2 Measure(float availableWidth)
    {
        if (!FitContent || Layout == Layout.None) return Size;
        float main = 0, cross = 0, fixedMain = 0, grow = 0;
        int count = 0;
        bool row = Layout == Layout.Row;
        float inner = availableWidth - Padding.Horizontal;
        foreach (var c in _children)
        {
            if (!c.Active || c.IgnoreLayout) continue;
            var s = c.Measure(row ? float.PositiveInfinity : (c.Size.X > 0 && CrossAlign != Align.Stretch ? c.Size.X : inner));
            main += row ? s.X : s.Y;
            cross = MathF.Max(cross, row ? s.Y : s.X);
            count++;
            if (!row) continue;
            grow += c.Grow;
            if (!Grows(c)) fixedMain += s.X;
        }
        main += Gap * Math.Max(0, count - 1);
        if (row && grow > 0 && float.IsFinite(inner) && inner > 0 && main > inner)
        {
            // A row never asks for more than it is given: what grows gives up room, and is as tall as it is then.
            fixedMain += Gap * Math.Max(0, count - 1);
            main = MathF.Max(fixedMain, inner);
            float bases = fixedMain, shrinkable = 0;
            foreach (var c in _children)
                if (c.Active && !c.IgnoreLayout && Grows(c) && c is not Label)
                {
                    float natural = c.Measure(float.PositiveInfinity).X;
                    bases += natural;
                    shrinkable += natural;
                }
            float spare = main - bases;
            foreach (var c in _children)
                if (c.Active && !c.IgnoreLayout && Grows(c))
                    cross = MathF.Max(cross, c.Measure(RowShare(c, c is Label ? 0 : c.Measure(float.PositiveInfinity).X, spare, grow, shrinkable)).Y);
        }
        return row
            ? new Vector2(main + Padding.Horizontal, MathF.Max(Size.Y, cross + Padding.Vertical))
            : new Vector2(MathF.Max(Size.X, cross + Padding.Horizontal), main + Padding.Vertical);
    }

    /// <summary>A child of a row that shares the row's spare room, and gives up room when the row is too full.</summary>
    internal static bool Grows(Widget c) => c.Grow > 0 && c.Size.X <= 0;

    /// <summary>
    /// The width a growing child of a row gets from its own width: a share of the spare room, or, when the
    /// row is too full, less in proportion to its width, so that long content wraps or shrinks inside the row.
    /// </summary>
    internal static float RowShare(Widget c, float own, float spare, float grow, float shrinkable) =>
        spare >= 0 ? own + (grow > 0 ? spare * c.Grow / grow : 0)
        : shrinkable > 0 ? MathF.Max(0, own + MathF.Max(spare, -shrinkable) * own / shrinkable) : own;

    /// <summary>Called after the widget's rectangle is known; text re-lays itself out here.</summary>
    protected internal virtual void Arranged() { }

    // Pointer hooks, called by the interface's input routing.
    protected internal virtual void PointerDown(Vector2 canvasPoint) { }
    protected internal virtual void PointerUp(Vector2 canvasPoint, bool inside, bool cancelled) { }
    protected internal virtual void PointerHeld() { }
    protected internal virtual bool WantsPointer => false;

    /// <summary>A widget that receives drags started on its descendants, such as a scrolling list.</summary>
    protected internal virtual bool CapturesDrag => false;
    protected internal virtual void Drag(Vector2 canvasDelta) { }
    protected internal virtual void DragEnd() { }
    protected internal virtual bool Scroll(float amount) => false;

    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : Name;
}
