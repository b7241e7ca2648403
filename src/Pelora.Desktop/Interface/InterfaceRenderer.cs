/*
 * Each call of Draw is one frame: it ages the caches, then walks the canvases in list order, and
 * DrawWidget recurses through each tree. A widget's background goes down first through DrawBox,
 * then its own picture, label or bar, then its children, so later siblings and children cover what
 * came before. The drawing methods share three paints and one clip shape without a lock, so only
 * one thread may draw at a time, and a method that sets a mask or colour filter must clear it
 * again. Text blobs are dropped by age and colour filters by count, while fonts, blurs and paths
 * stay for the renderer's life.
 */
using System.Numerics;
using Pelora.Host;
using Pelora.Host.Widgets;
using SkiaSharp;
using HostColor = Pelora.Host.Graphics.Color;

namespace Pelora.Desktop.Interface;

/// <summary>Draws every active canvas's widget tree with Skia, on whatever surface it is given.</summary>
public sealed class InterfaceRenderer : IDisposable
{
    private readonly Engine _engine;
    private readonly Fonts _fonts;
    private readonly ArtCache _art;
    private readonly SKPaint _fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    private readonly SKPaint _stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };
    private readonly SKPaint _image = new() { IsAntialias = true };
    private readonly Dictionary<(bool Bold, float Size), SKFont> _fontCache = [];
    private readonly Dictionary<float, SKMaskFilter> _blurs = [];
    // Tinted and greyed pictures are drawn every frame with the same few filters.
    private readonly Dictionary<(HostColor Tint, float Gray), SKColorFilter?> _filters = [];
    /// <summary>
    /// One shape serves nested clips: the canvas takes its outline at the ClipRoundRect call, so a
    /// child may overwrite it afterwards.
    /// </summary>
    private readonly SKRoundRect _clip = new();
    // Drawing a string makes a text blob each time; the same texts are drawn every frame, so their blobs are kept.
    private readonly Dictionary<(string Text, SKFont Font), (SKTextBlob Blob, long Used)> _blobs = [];
    private readonly List<(string, SKFont)> _staleBlobs = [];
    private long _frame;
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

    public InterfaceRenderer(Engine engine, Fonts fonts)
    {
        _engine = engine;
        _fonts = fonts;
        _art = new ArtCache(engine.Platform.Resources, engine.Log);
    }

    public ArtCache Art => _art;

    /// <summary>
    /// Ageing comes before any drawing, so nothing this frame has fetched is disposed while still
    /// in use.
    /// </summary>
    public void Draw(SKCanvas canvas)
    {
        _art.NextFrame();
        if (++_frame % 300 == 0) DropStaleBlobs();
        var canvases = _engine.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.Root.Active) continue;
            DrawWidget(canvas, c.Root, c.PixelScale, Vector2.Zero, 1);
        }
        // DrawWidget leaves the last widget's matrix on the canvas; the caller gets it back as
        // identity.
        canvas.ResetMatrix();
    }

    /// <summary>
    /// The shift and alphaMul passed down gather what ancestors impose: the drop of a pressed
    /// button and the dimming of a disabled one. A disabled button inside another is dimmed twice,
    /// 0.6 × 0.6 = 0.36. DrawAlpha is not multiplied into what children receive; it counts for this
    /// widget alone.
    /// </summary>
    private void DrawWidget(SKCanvas canvas, Widget w, float pixelScale, Vector2 shift, float alphaMul)
    {
        if (!w.Active) return;
        var button = w as Button;
        if (button is { Interactable: false }) alphaMul *= 0.6f;
        float alpha = w.DrawAlpha * alphaMul;
        // Only an enabled button with a lip moves when pressed; its children follow through the
        // shift.
        bool pressed = button is { Pressed: true, Interactable: true } && w.Background is { Lip: > 0 };
        if (pressed) shift += new Vector2(0, w.Background!.Lip);
        // This leaves before the children are visited, so an invisible widget hides its whole
        // subtree.
        if (alpha <= 0.002f) return;

        // System.Numerics multiplies row vectors, so this reads left to right: widget to canvas,
        // shift in canvas units, then scale to pixels. Skia's matrix is for column vectors, which
        // is why the elements go in transposed. SetMatrix replaces the matrix instead of adding to
        // it, so no parent transform is needed.
        var m = w.ToCanvas * Matrix3x2.CreateTranslation(shift) * Matrix3x2.CreateScale(pixelScale);
        canvas.SetMatrix(new SKMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1));
        var r = w.Rect;
        var rect = new SKRect(r.X, r.Y, r.Right, r.Bottom);

        if (w.Background is { } box) DrawBox(canvas, rect, box, alpha, button, pressed);
        switch (w)
        {
            case Picture p: DrawPicture(canvas, p, rect, alpha, m); break;
            case Label l: DrawLabel(canvas, l, rect, alpha, m); break;
            case ProgressBar b: DrawBar(canvas, b, rect, alpha); break;
        }

        if (w.Children.Count == 0) return;
        bool clip = w.ClipChildren;
        if (clip)
        {
            // The clip is fixed in pixels when set, so the children's own SetMatrix calls do not
            // move it. Restore must match this Save, or the clip would leak onto later siblings.
            canvas.Save();
            float radius = w.Background?.Radius ?? 0;
            _clip.SetRect(rect, radius, radius);
            canvas.ClipRoundRect(_clip, SKClipOperation.Intersect, antialias: true);
        }
        var children = w.Children;
        for (int i = 0; i < children.Count; i++) DrawWidget(canvas, children[i], pixelScale, shift, alphaMul);
        if (clip) canvas.Restore();
    }

    /// <summary>
    /// With a height of 40 and a lip of 4, the resting face spans 0 to 36 above the lip colour.
    /// Pressed, DrawWidget has already moved everything down by 4, so the shortened face spans 4 to
    /// 40 and the bottom edge stays put.
    /// </summary>
    private void DrawBox(SKCanvas canvas, SKRect rect, BoxStyle box, float alpha, Button? button, bool pressed)
    {
        var fill = box.Fill;
        if (button is { Hovered: true, Interactable: true } && !pressed) fill = Brighter(fill, 0.08f);
        // Half the shorter side is the largest radius that fits, so an oversized one gives a pill.
        float radius = MathF.Min(box.Radius, MathF.Min(rect.Width, rect.Height) / 2);
        float lip = MathF.Min(box.Lip, rect.Height / 2);

        if (box.Shadow > 0 && box.ShadowColor.A > 0 && !pressed)
        {
            _fill.Color = ToSk(box.ShadowColor, alpha);
            _fill.MaskFilter = Blur(box.Shadow / 2);
            var s = rect;
            s.Offset(0, box.Shadow * 0.35f);
            canvas.DrawRoundRect(s, radius, radius, _fill);
            // The paint is shared: a mask left here would blur every later fill.
            _fill.MaskFilter = null;
        }

        var face = rect;
        if (lip > 0)
        {
            if (pressed) face.Bottom -= lip;
            else
            {
                // The fallback darkens the box's own fill, not the hovered one, so hovering
                // brightens the face only.
                var lipColor = box.LipColor.A > 0 ? box.LipColor : box.Fill.Darker(0.25f);
                _fill.Color = ToSk(lipColor, alpha);
                canvas.DrawRoundRect(rect, radius, radius, _fill);
                face.Bottom -= lip;
            }
        }
        if (fill.A > 0)
        {
            _fill.Color = ToSk(fill, alpha);
            canvas.DrawRoundRect(face, radius, radius, _fill);
        }
        if (box.BorderWidth > 0 && box.Border.A > 0)
        {
            _stroke.Color = ToSk(box.Border, alpha);
            _stroke.StrokeWidth = box.BorderWidth;
            // A stroke straddles its path, so the path moves in by half the width to keep the
            // border inside the rect. A width of 2 and a radius of 8 give an inset of 1 and a
            // radius of 7.
            float h = box.BorderWidth / 2;
            var b = rect;
            b.Inflate(-h, -h);
            canvas.DrawRoundRect(b, MathF.Max(0, radius - h), MathF.Max(0, radius - h), _stroke);
        }
    }

    private void DrawPicture(SKCanvas canvas, Picture p, SKRect rect, float alpha, Matrix3x2 m)
    {
        if (string.IsNullOrEmpty(p.Sprite) || rect.Width <= 0 || rect.Height <= 0) return;
        // The length of the transformed x axis is the pixels per widget unit, whatever the
        // rotation, so art is rasterised at its size on screen.
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var image = _art.Image(ArtPath(p.Sprite), (int)MathF.Ceiling(rect.Width * scale), (int)MathF.Ceiling(rect.Height * scale));
        if (image is null) return;
        var dest = Fit(rect, image.Width, image.Height);
        bool clip = p.Fill < 1;
        if (clip)
        {
            // Leaving before Save keeps the canvas stack balanced.
            if (p.Fill <= 0) return;
            canvas.Save();
            canvas.ClipRect(new SKRect(dest.Left, dest.Top, dest.Left + dest.Width * p.Fill, dest.Bottom));
        }
        // The tint's alpha travels in the paint and its red, green and blue in the filter, so a
        // fade in alpha needs no new filter.
        _image.Color = new SKColor(255, 255, 255, (byte)Math.Clamp(alpha * p.Tint.A * 255, 0, 255));
        _image.ColorFilter = Filter(p.Tint, p.Grayscale);
        canvas.DrawImage(image, dest, Sampling, _image);
        // DrawLabel's icons use the same paint and set no filter, so one left here would colour
        // them.
        _image.ColorFilter = null;
        if (clip) canvas.Restore();
    }

    private void DrawLabel(SKCanvas canvas, Label l, SKRect rect, float alpha, Matrix3x2 m)
    {
        var layout = l.TextLayout;
        if (layout.Runs.Count == 0) return;
        float ox = rect.Left;
        // VerticalAlign shares out the spare height: 0 is top, 0.5 centre, 1 bottom.
        float oy = rect.Top + (rect.Height - layout.Height) * l.VerticalAlign;
        // A negative limit shows everything.
        int max = l.MaxVisibleCharacters;
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        foreach (var run in layout.Runs)
        {
            if (max >= 0 && run.FirstChar >= max) continue;
            float x = ox + run.X, y = oy + run.Baseline;
            if (run.IsSprite)
            {
                int px = (int)MathF.Ceiling(run.Size * scale);
                var icon = _art.Image(InlinePath(run.Sprite), px, px);
                if (icon is null) continue;
                _image.Color = new SKColor(255, 255, 255, (byte)Math.Clamp(alpha * run.Color.A * 255, 0, 255));
                // The icon sits on the text's baseline: at size 20 it reaches 17.6 above and 2.4
                // below.
                canvas.DrawImage(icon, new SKRect(x, y - run.Size * 0.88f, x + run.Size, y + run.Size * 0.12f), Sampling, _image);
                continue;
            }
            var text = run.Text;
            // A run starting at character 3 with 4 characters, under a limit of 5, keeps its first
            // 2.
            if (max >= 0 && run.FirstChar + text.Length > max) text = text[..(max - run.FirstChar)];
            if (text.Length == 0) continue;
            var font = Font(run.Bold, run.Size);
            // The outline goes first so that the fill covers the stroke's inner half: at size 20
            // the stroke is 2.8 wide and 1.4 shows outside the glyph.
            if (l.Outline is { } outline && outline.A > 0)
            {
                _stroke.Color = ToSk(outline, alpha);
                _stroke.StrokeWidth = run.Size * 0.14f;
                _stroke.StrokeJoin = SKStrokeJoin.Round;
                if (Blob(text, font) is { } outlined) canvas.DrawText(outlined, x, y, _stroke);
            }
            _fill.Color = ToSk(run.Color, alpha);
            if (Blob(text, font) is { } blob) canvas.DrawText(blob, x, y, _fill);
        }
    }

    private void DrawBar(SKCanvas canvas, ProgressBar b, SKRect rect, float alpha)
    {
        // A negative radius asks for fully rounded ends.
        float radius = b.Radius < 0 ? rect.Height / 2 : b.Radius;
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) / 2);
        if (b.Track.A > 0)
        {
            _fill.Color = ToSk(b.Track, alpha);
            canvas.DrawRoundRect(rect, radius, radius, _fill);
        }
        float v = b.DrawnValue;
        if (v <= 0 || b.Fill.A <= 0) return;
        // A short fill keeps the track's rounded ends rather than shrinking into a sliver.
        canvas.Save();
        _clip.SetRect(rect, radius, radius);
        canvas.ClipRoundRect(_clip, SKClipOperation.Intersect, antialias: true);
        var f = new SKRect(rect.Left, rect.Top, rect.Left + MathF.Max(rect.Width * v, MathF.Min(rect.Width, radius * 2)), rect.Bottom);
        // The fill is never narrower than two radii; a shorter value slides it left under the clip
        // instead. A bar 200 wide with radius 10 at 0.05 draws a 20-wide fill moved left by 10, so
        // its right end stands at 10.
        if (rect.Width * v < radius * 2) f.Offset(rect.Width * v - radius * 2, 0);
        _fill.Color = ToSk(b.Fill, alpha);
        canvas.DrawRoundRect(f, radius, radius, _fill);
        canvas.Restore();
    }

    // Every picture is drawn every frame: its file's path is made once.
    private readonly Dictionary<string, string> _artPaths = [];
    private readonly Dictionary<int, string> _inlinePaths = [];

    private string ArtPath(string sprite)
    {
        if (!_artPaths.TryGetValue(sprite, out var path)) _artPaths[sprite] = path = $"art/{sprite}.svg";
        return path;
    }

    private string InlinePath(int sprite)
    {
        if (!_inlinePaths.TryGetValue(sprite, out var path)) _inlinePaths[sprite] = path = $"art/inline/{sprite:00}.svg";
        return path;
    }

    /// <summary>
    /// The largest centred rect with the image's proportions. ArtCache rounds each side up by
    /// itself, so these can differ from the widget's: a 100×50 request yields a 112×52 image, drawn
    /// about 100×46.
    /// </summary>
    private static SKRect Fit(SKRect r, int w, int h)
    {
        float s = MathF.Min(r.Width / w, r.Height / h);
        float dw = w * s, dh = h * s;
        return SKRect.Create(r.MidX - dw / 2, r.MidY - dh / 2, dw, dh);
    }

    private SKColorFilter? Filter(HostColor tint, float gray)
    {
        // A fading tint would make a filter a frame: past a few dozen the kept ones are let go.
        var key = (tint with { A = 1 }, gray);
        // A kept null is a real answer, meaning no filter is needed, so presence in the dictionary
        // decides and not the value.
        if (_filters.TryGetValue(key, out var kept)) return kept;
        // The image paint holds no filter at this point, because DrawPicture clears it after each
        // draw.
        if (_filters.Count >= 64) DropFilters();
        return _filters[key] = MakeFilter(tint, gray);
    }

    private void DropFilters()
    {
        foreach (var f in _filters.Values) f?.Dispose();
        _filters.Clear();
    }

    private static SKColorFilter? MakeFilter(HostColor tint, float gray)
    {
        SKColorFilter? f = null;
        if (gray > 0)
        {
            // Each channel blends its own value with the common luminance. The weights add up to
            // 1, so white stays white; pure red at gray 0.5 becomes about 0.65, 0.15, 0.15.
            float g = Math.Clamp(gray, 0, 1), k = 1 - g;
            const float lr = 0.299f, lg = 0.587f, lb = 0.114f;
            f = SKColorFilter.CreateColorMatrix([
                k + g * lr, g * lg, g * lb, 0, 0,
                g * lr, k + g * lg, g * lb, 0, 0,
                g * lr, g * lg, k + g * lb, 0, 0,
                0, 0, 0, 1, 0,
            ]);
        }
        if (tint.R < 0.999f || tint.G < 0.999f || tint.B < 0.999f)
        {
            var t = SKColorFilter.CreateColorMatrix([
                tint.R, 0, 0, 0, 0,
                0, tint.G, 0, 0, 0,
                0, 0, tint.B, 0, 0,
                0, 0, 0, 1, 0,
            ]);
            // Compose runs its second argument first: grey, then tint. The other way round the
            // grey would wash the tint out.
            f = f is null ? t : SKColorFilter.CreateCompose(t, f);
        }
        return f;
    }

    private SKFont Font(bool bold, float size)
    {
        // Quarter steps keep an animated size from making a font every frame; 15.13 becomes 15.25.
        // The same instance comes back for the same step, which the blob cache relies on, as the
        // font is part of its key.
        size = MathF.Round(size * 4) / 4;
        if (!_fontCache.TryGetValue((bold, size), out var font))
            _fontCache[(bold, size)] = font = new SKFont(_fonts.For(bold), size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        return font;
    }

    private SKTextBlob? Blob(string text, SKFont font)
    {
        if (_blobs.TryGetValue((text, font), out var kept))
        {
            // Each use renews the frame stamp that DropStaleBlobs judges by.
            _blobs[(text, font)] = (kept.Blob, _frame);
            return kept.Blob;
        }
        var blob = SKTextBlob.Create(text, font);
        // Skia returns null when there is nothing to draw; that is not kept, and callers skip it.
        if (blob is not null) _blobs[(text, font)] = (blob, _frame);
        return blob;
    }

    // Texts not drawn for a few seconds, such as a counter's old values, are let go.
    private void DropStaleBlobs()
    {
        _staleBlobs.Clear();
        // The sweep runs every 300 frames, so a blob goes after 301 to 600 unused ones: last drawn
        // in frame 100, it survives the sweep at 300 and goes at 600.
        foreach (var (key, (_, used)) in _blobs)
            if (_frame - used > 300) _staleBlobs.Add(key);
        foreach (var key in _staleBlobs)
        {
            _blobs.Remove(key, out var gone);
            gone.Blob.Dispose();
        }
    }

    private SKMaskFilter Blur(float sigma)
    {
        // Half steps limit how many filters pile up, since none is dropped before Dispose. A sigma
        // of 2.65 becomes 2.5, and one that rounds to 0 is still blurred at 0.5.
        sigma = MathF.Round(sigma * 2) / 2;
        if (!_blurs.TryGetValue(sigma, out var f)) _blurs[sigma] = f = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(0.5f, sigma));
        return f;
    }

    /// <summary>
    /// The share is relative, so 0.5 at 0.08 becomes 0.54 and black stays black.
    /// </summary>
    private static HostColor Brighter(HostColor c, float share) =>
        new(MathF.Min(1, c.R * (1 + share)), MathF.Min(1, c.G * (1 + share)), MathF.Min(1, c.B * (1 + share)), c.A);

    /// <summary>
    /// The given alpha multiplies the colour's own, so 0.8 at 0.5 gives 102; channels outside 0 to
    /// 1 are clamped.
    /// </summary>
    internal static SKColor ToSk(HostColor c, float alpha = 1)
    {
        static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255), 0, 255);
        return new SKColor(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
    }

    /// <summary>
    /// Frees what the renderer made itself, the art cache included. The engine and the typefaces in
    /// Fonts came from the caller and are left alone.
    /// </summary>
    public void Dispose()
    {
        _art.Dispose();
        foreach (var f in _fontCache.Values) f.Dispose();
        foreach (var b in _blurs.Values) b.Dispose();
        DropFilters();
        _clip.Dispose();
        foreach (var (blob, _) in _blobs.Values) blob.Dispose();
        _fill.Dispose();
        _stroke.Dispose();
        _image.Dispose();
    }
}
