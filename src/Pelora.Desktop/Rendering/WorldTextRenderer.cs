/*
 * Draws text labels as blended, textured quads. Draw sets the GL state once, then gets each
 * label's texture from EntryFor, which finds it in the cache or paints and uploads it on the spot,
 * and stretches one shared unit quad to fit. EvictIdle ages the cached textures and deletes those
 * long unused, so it has to be called regularly beside Draw for the cache to shrink. The
 * constructor, Draw, EvictIdle and Dispose make GL calls and need the context current.
 */
using System.Numerics;
using Pelora.Desktop.Interface;
using Pelora.Host.Graphics;
using Silk.NET.OpenGL;
using SkiaSharp;

namespace Pelora.Desktop.Rendering;

/// <summary>
/// Labels lying in the city: each text is drawn once with Skia into a texture, then shown as a flat quad in
/// its node's XZ plane, facing +Y. It reads along local -X with its top towards local +Z: with the
/// host's right-handed view that is the way round that is not mirrored from above; <see cref="WorldText.Size"/> is the height of a capital.
/// </summary>
internal sealed unsafe class WorldTextRenderer : IDisposable
{
    /// <summary>
    /// Height of a capital in the bitmaps, in pixels. Dividing a bitmap's sides by it gives them in
    /// capitals, which Draw multiplies by the label's size.
    /// </summary>
    private const float CapPixels = 72;

    private readonly GL _gl;
    private readonly Fonts _fonts;
    private readonly uint _program, _vao, _vbo;
    private readonly int _mvp, _texture;
    /// <summary>
    /// Keyed by text, fill and outline colour. Size and position are left out, so a label can move
    /// or grow without a new bitmap, and equal labels share one.
    /// </summary>
    private readonly Dictionary<(string, Color, Color), Entry> _cache = [];

    private sealed class Entry
    {
        public uint Texture;
        public float Width, Height; // in capitals
        /// <summary>
        /// Calls of EvictIdle since the entry was last drawn, not frames or seconds.
        /// </summary>
        public int Idle;
    }

    public WorldTextRenderer(GL gl, Fonts fonts)
    {
        _gl = gl;
        _fonts = fonts;
        _program = GlProgram.Build(gl, Shaders.TextVertex, Shaders.TextFragment);
        _mvp = gl.GetUniformLocation(_program, "uMvp");
        _texture = gl.GetUniformLocation(_program, "uTexture");
        _vao = gl.GenVertexArray();
        gl.BindVertexArray(_vao);
        _vbo = gl.GenBuffer();
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        // A unit quad: the text runs along -X, its top at +Z; v = 0 is the bitmap's top row.
        ReadOnlySpan<float> quad =
        [
            0.5f, 0, -0.5f, 0, 1,
            -0.5f, 0, -0.5f, 1, 1,
            -0.5f, 0, 0.5f, 1, 0,
            0.5f, 0, -0.5f, 0, 1,
            -0.5f, 0, 0.5f, 1, 0,
            0.5f, 0, 0.5f, 0, 0,
        ];
        // Both triangles wind counter-clockwise seen from +Y, which makes that side the front by
        // GL's default.
        gl.BufferData(BufferTargetARB.ArrayBuffer, quad, BufferUsageARB.StaticDraw);
        gl.EnableVertexAttribArray(0);
        // Five floats of 4 bytes make the stride of 20; the texture coordinates follow the three
        // position floats, at byte 12. Locations 0 and 1 are those declared in the text vertex
        // shader.
        gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, 20, (void*)0);
        gl.EnableVertexAttribArray(1);
        gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, 20, (void*)12);
        gl.BindVertexArray(0);
    }

    public int LastDrawCalls { get; private set; }

    public void Draw(List<WorldText> texts, Matrix4x4 viewProj)
    {
        LastDrawCalls = 0;
        if (texts.Count == 0) return;
        _gl.UseProgram(_program);
        _gl.BindVertexArray(_vao);
        _gl.Enable(EnableCap.Blend);
        // The bitmap's colours are not premultiplied, so they are weighted by alpha here. Alpha
        // itself is added with weight one, or the target's alpha would drop wherever a label is
        // half transparent.
        _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        // Labels leave no depth behind, so the clear parts of a quad hide nothing drawn later. The
        // offset below pulls them towards the eye, to win the depth test against the surface they
        // lie on.
        _gl.DepthMask(false);
        _gl.Enable(EnableCap.PolygonOffsetFill);
        _gl.PolygonOffset(-1, -4);
        _gl.ActiveTexture(TextureUnit.Texture1);
        // A sampler object left on this unit would override the filters and wrapping set on the
        // label textures.
        _gl.BindSampler(1, 0);
        _gl.Uniform1(_texture, 1);
        foreach (var t in texts)
        {
            // A label skipped here does not touch its cache entry, so the texture of a hidden
            // label ages and is evicted in time.
            if (!t.IsActiveAndEnabled || string.IsNullOrWhiteSpace(t.Text) || t.Size <= 0) continue;
            var e = EntryFor(t);
            // Scale comes first, while the quad is still centred on its own origin; then the
            // node's matrix places it. An entry 4.5 capitals wide at size 2 gives a quad 9 units
            // wide before the node's own scale.
            var model = Matrix4x4.CreateScale(e.Width * t.Size, 1, e.Height * t.Size) * t.Transform.WorldMatrix;
            var mvp = model * viewProj;
            // Numerics stores rows for row vectors, and GL reads the same memory as columns for
            // column vectors, so the matrix needs no transposing.
            _gl.UniformMatrix4(_mvp, 1, false, (float*)&mvp);
            _gl.BindTexture(TextureTarget.Texture2D, e.Texture);
            _gl.DrawArrays(PrimitiveType.Triangles, 0, 6);
            LastDrawCalls++;
        }
        _gl.BindTexture(TextureTarget.Texture2D, 0);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.Disable(EnableCap.PolygonOffsetFill);
        _gl.DepthMask(true);
        _gl.Disable(EnableCap.Blend);
        _gl.BindVertexArray(0);
    }

    private Entry EntryFor(WorldText t)
    {
        var key = (t.Text, t.Color, t.Outline);
        if (_cache.TryGetValue(key, out var e)) { e.Idle = 0; return e; }

        using var font = new SKFont(_fonts.Bold, 100);
        font.GetFontMetrics(out var metrics);
        // The font is measured at size 100 and rescaled so that its capitals are 72 pixels high: a
        // cap height of 70 gives size 102.9. A font that reports none is taken to have 72, which
        // leaves it at 100.
        float cap = metrics.CapHeight > 0 ? metrics.CapHeight : 72;
        font.Size = 100 * CapPixels / cap;
        font.GetFontMetrics(out metrics);
        float outline = t.Outline.A > 0 ? CapPixels * 0.12f : 0;
        float pad = outline + 4;
        float width = font.MeasureText(t.Text);
        // Ascent is negative in Skia, hence the minus sign. With an outline the pad is 8.64 + 4 =
        // 12.64 pixels, so a text 300 wide needs 325.28, rounded up to 326, or about 4.53
        // capitals.
        int w = (int)MathF.Ceiling(width + pad * 2), h = (int)MathF.Ceiling(-metrics.Ascent + metrics.Descent + pad * 2);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            float baseline = pad - metrics.Ascent;
            if (outline > 0)
            {
                // The stroke is centred on the glyph's edge, so twice the outline's width puts one
                // width outside. The fill must come after it, to cover the half that falls inside.
                using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outline * 2, StrokeJoin = SKStrokeJoin.Round, Color = InterfaceRenderer.ToSk(t.Outline) };
                canvas.DrawText(t.Text, pad, baseline, SKTextAlign.Left, font, stroke);
            }
            using var fill = new SKPaint { IsAntialias = true, Color = InterfaceRenderer.ToSk(t.Color) };
            canvas.DrawText(t.Text, pad, baseline, SKTextAlign.Left, font, fill);
        }

        uint tex = _gl.GenTexture();
        _gl.ActiveTexture(TextureUnit.Texture1);
        _gl.BindTexture(TextureTarget.Texture2D, tex);
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
        // GL copies the pixels during this call, so the bitmap may be disposed on return. The
        // mipmaps are built from this level and must come after it.
        _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)w, (uint)h, 0, PixelFormat.Rgba, PixelType.UnsignedByte, (void*)bitmap.GetPixels());
        _gl.GenerateMipmap(TextureTarget.Texture2D);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.LinearMipmapLinear);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
        e = new Entry { Texture = tex, Width = w / CapPixels, Height = h / CapPixels };
        _cache[key] = e;
        return e;
    }

    public void EvictIdle()
    {
        List<(string, Color, Color)>? gone = null;
        // An entry goes on the 601st call after its last use. The list is made only once something
        // is due, so the usual call allocates nothing.
        foreach (var (k, e) in _cache)
            if (++e.Idle > 600) (gone ??= []).Add(k);
        if (gone is null) return;
        foreach (var k in gone)
        {
            _gl.DeleteTexture(_cache[k].Texture);
            _cache.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var e in _cache.Values) _gl.DeleteTexture(e.Texture);
        _cache.Clear();
        _gl.DeleteProgram(_program);
        _gl.DeleteVertexArray(_vao);
        _gl.DeleteBuffer(_vbo);
    }
}
