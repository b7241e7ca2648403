/*
 * Keeps the canvases in drawing order, works out where each widget sits and turns pointer input
 * into calls on widgets. Layout moves the world anchors, animates scrolling, has Arrange give
 * rectangles from the root down through Place and Flow, and then has Transforms derive matrices
 * and opacity. Hit testing reads those rectangles and matrices, so it answers for the last layout.
 * A press lives in the pointer table from PointerDown until PointerUp or CancelAll, and moves in
 * between may hand it over to a widget that captures drags.
 */
using System.Numerics;
using Pelora.Host.Graphics;

namespace Pelora.Host.Widgets;

/// <summary>Lays out the canvases, answers what is under the pointer and routes presses to widgets.</summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    /// <summary>
    /// Sorted by ascending SortOrder: hit testing walks it backwards to meet the topmost canvas
    /// first.
    /// </summary>
    private readonly List<Canvas> _canvases = [];
    /// <summary>
    /// A copy for Layout to walk, so a canvas added or removed during the pass does not upset the
    /// loop.
    /// </summary>
    private readonly List<Canvas> _laidOut = [];
    private readonly List<WorldAnchor> _anchors = [];
    /// <summary>
    /// Keyed by finger, so several presses can run side by side.
    /// </summary>
    private readonly Dictionary<int, PointerState> _pointers = [];

    private sealed class PointerState
    {
        /// <summary>
        /// Null when the press landed on something that blocks the pointer but has no ancestor
        /// wanting it; the press is tracked all the same.
        /// </summary>
        public Widget? Target;
        public Widget? DragCapture;
        /// <summary>
        /// Both are in window pixels; PointerMove divides by the scale when it needs canvas units.
        /// </summary>
        public Vector2 Start, Last;
        /// <summary>
        /// Cancelled is set once a drag has been captured. Dragging stays set for the rest of the
        /// press, so the search for a capturing widget runs once.
        /// </summary>
        public bool Cancelled, Dragging;
    }

    /// <summary>Pointer travel in canvas units beyond which a press is a drag.</summary>
    public const float DragThreshold = 24;

    internal UiSystem(Engine engine) => _engine = engine;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The widget the pointer last went down on: pop-ups open out of it.</summary>
    public Widget? LastPressed { get; internal set; }

    /// <summary>
    /// The order is settled here, so a SortOrder changed later has no effect until another canvas
    /// is added. The sort is not stable, so canvases with equal order have no guaranteed sequence.
    /// </summary>
    internal void Add(Canvas c)
    {
        _canvases.Add(c);
        _canvases.Sort((a, b) => a.SortOrder.CompareTo(b.SortOrder));
        c.LayoutDirty = true;
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    public void Anchor(WorldAnchor anchor) => _anchors.Add(anchor);
    public void RemoveAnchor(Widget widget) => _anchors.RemoveAll(a => a.Widget == widget);

    /// <summary>Places every widget; only canvases that changed, or a resized window, cost work.</summary>
    public void Layout()
    {
        // Comes first so that moved anchors are in place before the canvases are arranged below.
        PlaceAnchors();
        // Every frame, twice: loops by index, since a foreach over a read-only list allocates.
        _laidOut.Clear();
        _laidOut.AddRange(_canvases);
        foreach (var canvas in _laidOut)
        {
            // A skipped canvas keeps its dirty flag and is arranged once it is active again.
            if (!canvas.IsActiveAndEnabled) continue;
            // Runs before the dirty check so that a canvas dirtied by scrolling is arranged in
            // this same pass.
            AnimateScrolls(canvas.Root);
            if (canvas.LayoutDirty || canvas.LaidOutScreen != _engine.Screen.Version)
            {
                // Cleared before arranging, so a change raised during the arrangement leaves the
                // canvas dirty for the next pass.
                canvas.LayoutDirty = false;
                canvas.LaidOutScreen = _engine.Screen.Version;
                canvas.Root.Rect = new Rect(0, 0, canvas.Width, canvas.Height);
                Arrange(canvas.Root);
            }
            // Runs even when nothing was arranged, since scale, rotation, offset and alpha act
            // here and not on the rectangles.
            Transforms(canvas.Root, Matrix3x2.Identity, 1);
        }
    }

    private void PlaceAnchors()
    {
        if (_anchors.Count == 0) return;
        var camera = MainCamera;
        // Goes backwards because entries are removed on the way.
        for (int i = _anchors.Count - 1; i >= 0; i--)
        {
            var a = _anchors[i];
            var target = a.Target();
            // An anchor goes for good when its target is gone. A widget that is merely off any
            // canvas keeps its anchor and is passed over.
            if (target is null || target.Node.IsDestroyed || a.Widget.Canvas is null) { if (target is null || target.Node.IsDestroyed) _anchors.RemoveAt(i); continue; }
            if (camera is null) continue;
            var p = camera.WorldToScreenPoint(target.Position + a.WorldOffset);
            var canvasPoint = a.Widget.Canvas.ToCanvasPoint(new Vector2(p.X, p.Y));
            // With both anchors at zero, Place reads Position as a distance from the parent's
            // origin corner.
            a.Widget.AnchorMin = a.Widget.AnchorMax = Vector2.Zero;
            // Reports a change only when the point really moved, so a still view causes no new
            // layout.
            if (a.Widget.Position != canvasPoint)
            {
                a.Widget.Position = canvasPoint;
                a.Widget.Changed();
            }
        }
    }

    /// <summary>The first enabled camera by depth: the one the city is seen through.</summary>
    public Camera? MainCamera
    {
        get
        {
            // The greatest Depth wins, and the earlier camera keeps its place on a tie. The result
            // is null when no camera is enabled.
            Camera? best = null;
            foreach (var c in _engine.Render.Cameras)
                if (c.IsActiveAndEnabled && (best is null || c.Depth > best.Depth)) best = c;
            return best;
        }
    }

    /// <summary>
    /// An inactive widget stops the walk, so scroll views beneath it stand still.
    /// </summary>
    private static void AnimateScrolls(Widget w)
    {
        if (!w.Active) return;
        if (w is ScrollView s) s.Animate((float)(Engine.Current?.Time.DeltaTime ?? 0));
        var children = w.Children;
        for (int i = 0; i < children.Count; i++) AnimateScrolls(children[i]);
    }

    /// <summary>
    /// Expects the parent's rectangle to be final, then sets those of its children and descends.
    /// </summary>
    private static void Arrange(Widget parent)
    {
        var inner = parent.Rect.Inset(parent.Padding);
        if (parent is ScrollView scroll)
        {
            var content = scroll.Content;
            // Content fills the view across the scroll direction and takes its own length along
            // it, shifted back by the offset. A view starting at 100 and scrolled by 30 puts its
            // content at 70.
            if (scroll.Horizontal)
                content.Rect = new Rect(inner.X - scroll.ScrollOffset, inner.Y, MathF.Max(inner.Width, content.Size.X), inner.Height);
            else
                content.Rect = new Rect(inner.X, inner.Y - scroll.ScrollOffset, inner.Width, content.Measure(inner.Width).Y);
            content.Arranged();
            Arrange(content);
            return;
        }

        var children = parent.Children;
        if (parent.Layout == Widgets.Layout.None)
        {
            for (int i = 0; i < children.Count; i++)
                if (children[i].Active) Place(children[i], inner);
        }
        else Flow(parent, inner);

        // Descends only after all siblings have been placed. Flow's shared list depends on this,
        // as a nested flow clears it.
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.Active) continue;
            c.Arranged();
            Arrange(c);
        }
    }

    /// <summary>
    /// Anchors are fractions of the parent and span an area. Size is added to that span, so a
    /// full-width span of 200 with Size -20 gives 180, while equal anchors leave Size alone.
    /// </summary>
    private static void Place(Widget c, Rect parent)
    {
        var min = new Vector2(parent.X + parent.Width * c.AnchorMin.X, parent.Y + parent.Height * c.AnchorMin.Y);
        var max = new Vector2(parent.X + parent.Width * c.AnchorMax.X, parent.Y + parent.Height * c.AnchorMax.Y);
        // With FitContent the span cancels out and the measured size remains.
        var size = max - min + (c.FitContent ? c.Measure(max.X - min.X + c.Size.X) - (c.AnchorMin == c.AnchorMax ? Vector2.Zero : max - min) : c.Size);
        if (c is Label && c.Size.Y <= 0 && c.AnchorMin.Y == c.AnchorMax.Y) size.Y = c.Measure(size.X).Y;
        // With a parent 200 wide, anchors and pivot at 0.5, a width of 50 and Position 10, the
        // pivot lies at 110 and the left edge at 85.
        var pivot = min + (max - min) * c.Pivot + c.Position;
        c.Rect = new Rect(pivot.X - size.X * c.Pivot.X, pivot.Y - size.Y * c.Pivot.Y, MathF.Max(0, size.X), MathF.Max(0, size.Y));
    }

    /// <summary>
    /// Its contents hold only until the next Flow begins, and being static it ties layout to one
    /// thread.
    /// </summary>
    private static readonly List<(Widget W, Vector2 S)> FlowItems = [];

    private static void Flow(Widget parent, Rect inner)
    {
        bool row = parent.Layout == Widgets.Layout.Row;
        // One list for every row and column: a flow lays out its own children only, never a nested flow.
        var items = FlowItems;
        items.Clear();
        float used = 0, grow = 0;
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.Active) continue;
            // Placed by its anchors instead, taking neither room nor a gap in the flow.
            if (c.IgnoreLayout) { Place(c, inner); continue; }
            float crossAvail = row ? inner.Height : inner.Width;
            // In a row a child may ask for any width. In a column it is measured at the width it
            // will get, because wrapped text needs that to know its height.
            var s = c.Measure(row ? float.PositiveInfinity : (parent.CrossAlign == Align.Stretch ? crossAvail : (c.Size.X > 0 ? c.Size.X : crossAvail)));
            // A growing label counts as zero wide, so long text does not claim room; RowShare
            // gives it a width later.
            if (row && c is Label && Widget.Grows(c)) s.X = 0;
            items.Add((c, s));
            used += row ? s.X : s.Y;
            grow += c.Grow;
        }
        // Gaps lie between items: three items with a gap of 8 use 16, and Max keeps an empty flow
        // at zero.
        used += parent.Gap * Math.Max(0, items.Count - 1);
        float mainSize = row ? inner.Width : inner.Height;
        float spare = mainSize - used;
        // In a row too full for its children, what grows gives up room rather than push the rest out.
        float shrinkable = 0;
        if (row && spare < 0)
            foreach (var (w, s) in items)
                if (w is not Label && Widget.Grows(w)) shrinkable += s.X;
        float pos = row ? inner.X : inner.Y;
        // When something grows it takes up the spare room, so there is nothing left to align.
        if (grow <= 0 && spare > 0)
            pos += parent.MainAlign switch { Align.Center => spare / 2, Align.End => spare, _ => 0 };
        foreach (var (w, s) in items)
        {
            // Outside RowShare, spare room is split by weight: 90 over weights 1 and 2 adds 30 and
            // 60.
            float main = row && Widget.Grows(w) ? Widget.RowShare(w, s.X, spare, grow, w is Label ? 0 : shrinkable)
                : (row ? s.X : s.Y) + (grow > 0 && spare > 0 ? spare * w.Grow / grow : 0);
            float crossSize = row ? inner.Height : inner.Width;
            // A growing child's final width can differ from the one first measured, so its height
            // is measured again.
            float ownCross = row ? (parent.CrossAlign != Align.Stretch && Widget.Grows(w) ? w.Measure(main).Y : s.Y) : s.X;
            var align = parent.CrossAlign;
            float cross = align == Align.Stretch ? crossSize : MathF.Min(ownCross, crossSize);
            float crossStart = (row ? inner.Y : inner.X) + align switch
            {
                Align.Center => (crossSize - cross) / 2,
                Align.End => crossSize - cross,
                _ => 0,
            };
            w.Rect = row ? new Rect(pos, crossStart, main, cross) : new Rect(crossStart, pos, cross, main);
            // The height measured at the final width replaces any share of spare room, and main
            // follows so that the next item starts below it.
            if (!row && w is Label lbl && align == Align.Stretch && lbl.Size.Y <= 0)
            {
                var h = lbl.Measure(cross).Y;
                w.Rect = w.Rect with { Height = h };
                main = h;
            }
            pos += main + parent.Gap;
        }
    }

    private static void Transforms(Widget w, Matrix3x2 parent, float alpha)
    {
        var pivot = new Vector2(w.Rect.X + w.Rect.Width * w.Pivot.X, w.Rect.Y + w.Rect.Height * w.Pivot.Y);
        // The pivot is moved to the origin first, so scale and rotation leave it fixed. Offset
        // shifts what is drawn and hit without changing Rect.
        var local = Matrix3x2.CreateTranslation(-pivot)
            * Matrix3x2.CreateScale(w.Scale)
            * Matrix3x2.CreateRotation(w.Rotation * MathF.PI / 180f)
            * Matrix3x2.CreateTranslation(pivot + w.Offset);
        w.ToCanvas = local * parent;
        // Opacity multiplies down the tree: 0.5 inside 0.5 draws at 0.25.
        w.DrawAlpha = alpha * w.Alpha;
        var children = w.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Active) Transforms(children[i], w.ToCanvas, w.DrawAlpha);
    }

    /// <summary>The topmost widget that stops the pointer at a pixel, or null when the pointer is over the city.</summary>
    public Widget? HitTest(Vector2 pixels)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            // The pixel is converted for each canvas, as each does its own conversion.
            var hit = HitTest(canvas.Root, canvas.ToCanvasPoint(pixels));
            if (hit is not null) return hit;
        }
        return null;
    }

    private static Widget? HitTest(Widget w, Vector2 p)
    {
        if (!w.Active) return null;
        bool inside = Inside(w, p);
        // Without clipping, children that stick out of their parent can still be hit.
        if (w.ClipChildren && !inside) return null;
        // Later siblings are tried first, and children before their parent, which comes last.
        for (int i = w.Children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(w.Children[i], p);
            if (hit is not null) return hit;
        }
        return w.BlocksPointer && inside ? w : null;
    }

    private static bool Inside(Widget w, Vector2 p)
    {
        // A widget scaled to zero has no inverse matrix and cannot be hit.
        if (!Matrix3x2.Invert(w.ToCanvas, out var inv)) return false;
        return w.Rect.Contains(Vector2.Transform(p, inv));
    }

    // Pointer routing: presses go to the widget under them, drags to the list around it.

    internal bool PointerDown(int finger, Vector2 pixels)
    {
        // False tells the caller that no widget stopped the press. True is returned even when no
        // widget wants it, so it does not count as a press on the city.
        var hit = HitTest(pixels);
        if (hit is null) return false;
        // Climbs from the widget hit to the nearest one that wants presses, such as from a caption
        // to the button holding it.
        var target = hit;
        while (target is not null && !target.WantsPointer) target = target.Parent;
        var state = new PointerState { Target = target, Start = pixels, Last = pixels };
        _pointers[finger] = state;
        if (target is not null)
        {
            LastPressed = target;
            target.Pressed = true;
            target.PointerDown(CanvasPoint(target, pixels));
        }
        return true;
    }

    internal void PointerMove(int finger, Vector2 pixels)
    {
        // Hover follows the pointer whether or not a press is under way.
        UpdateHover(pixels);
        if (!_pointers.TryGetValue(finger, out var s)) return;
        var scale = _canvases.Count > 0 ? _canvases[0].PixelScale : 1;
        // The distance is taken from the start of the press: at scale 2 it needs more than 48
        // pixels.
        if (!s.Dragging && Vector2.Distance(pixels, s.Start) / scale > DragThreshold)
        {
            s.Dragging = true;
            var origin = s.Target ?? HitTest(s.Start);
            for (var w = origin; w is not null; w = w.Parent)
                if (w.CapturesDrag) { s.DragCapture = w; break; }
            // If nothing captures the drag, the press stays valid however far it travels.
            if (s.DragCapture is not null) s.Cancelled = true;
        }
        // Passes the movement since the last event, so the travel before the threshold is not made
        // up for in one jump.
        if (s.DragCapture is not null) s.DragCapture.Drag((pixels - s.Last) / scale);
        s.Last = pixels;
    }

    internal void PointerHeld()
    {
        // A handler must not start a new press here, since adding to the dictionary breaks the
        // enumeration.
        foreach (var s in _pointers.Values)
            if (!s.Cancelled && s.Target is { } t && t.ActiveInHierarchy) t.PointerHeld();
    }

    internal bool PointerUp(int finger, Vector2 pixels)
    {
        // Removed before any callback, so IsCaptured already answers false while the widgets
        // react.
        if (!_pointers.Remove(finger, out var s)) return false;
        s.DragCapture?.DragEnd();
        if (s.Target is { } t)
        {
            t.Pressed = false;
            // The topmost widget at the release point has to belong to the target, so something
            // covering it makes the release count as outside.
            bool inside = t.ActiveInHierarchy && HitTest(pixels) is { } over && over.IsDescendantOf(t);
            // The target hears of each release, also a cancelled one, and is left to judge from
            // the two flags whether it was a click.
            t.PointerUp(CanvasPoint(t, pixels), inside, s.Cancelled);
        }
        return true;
    }

    internal bool IsCaptured(int finger) => _pointers.ContainsKey(finger);

    internal bool Wheel(Vector2 pixels, float amount)
    {
        // The nearest widget gets the first chance, and its ancestors follow until one accepts the
        // amount.
        for (var w = HitTest(pixels); w is not null; w = w.Parent)
            if (w.Scroll(amount)) return true;
        return false;
    }

    private Widget? _hovered;

    private void UpdateHover(Vector2 pixels)
    {
        var now = HitTest(pixels);
        while (now is not null && !now.WantsPointer) now = now.Parent;
        // Leaves early on the same widget, so the flags are written only when the hover changes.
        if (now == _hovered) return;
        if (_hovered is not null) _hovered.Hovered = false;
        _hovered = now;
        if (now is not null) now.Hovered = true;
    }

    /// <summary>
    /// A widget on no canvas gets the raw pixels.
    /// </summary>
    private static Vector2 CanvasPoint(Widget w, Vector2 pixels) => w.Canvas is { } c ? c.ToCanvasPoint(pixels) : pixels;

    internal void CancelAll()
    {
        // Each target is told of a release that is outside and cancelled, at a placeholder
        // position of zero, before the table is emptied.
        foreach (var s in _pointers.Values)
            if (s.Target is { } t) { t.Pressed = false; t.PointerUp(Vector2.Zero, false, true); }
        _pointers.Clear();
    }
}
