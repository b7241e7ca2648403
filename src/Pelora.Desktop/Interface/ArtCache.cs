using Pelora.Host;
using Pelora.Host.Platform;
using SkiaSharp;
using Svg.Skia;

namespace Pelora.Desktop.Interface;

/// <summary>
/// SVG pictures from art/, parsed once and rasterised at the size they are shown, then cached.
/// A missing file draws nothing and is logged once.
/// </summary>
public sealed class ArtCache(IResources resources, Logger log) : IDisposable
{
    private readonly Dictionary<string, SKPicture?> _pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, int W, int H), SKImage> _images = [];
    private readonly Dictionary<(string, int, int), long> _lastUse = [];
    private long _frame;

    public int CachedImages => _images.Count;

    public void NextFrame()
    {
        _frame++;
        // Sizes no longer shown, as during a zoom animation, are let go after a few seconds.
        if (_frame % 300 != 0) return;
        foreach (var key in _lastUse.Where(p => _frame - p.Value > 600).Select(p => p.Key).ToList())
        {
            _images.Remove(key, out var img);
            img?.Dispose();
            _lastUse.Remove(key);
        }
    }

    public SKPicture? Picture(string path)
    {
        if (_pictures.TryGetValue(path, out var pic)) return pic;
        var text = resources.ReadText(path);
        if (text is null)
        {
            log.Warning($"Missing art: {path}");
        }
        else
        {
            try
            {
                var svg = new SKSvg();
                svg.FromSvg(text);
                pic = svg.Picture;
                if (pic is null) log.Warning($"Art does not parse: {path}");
            }
            catch (Exception e)
            {
                log.Warning($"Art does not parse: {path}: {e.Message}");
            }
        }
        _pictures[path] = pic;
        return pic;
    }

    /// <summary>The picture rasterised to fit w×h pixels, aspect kept; null when it is missing.</summary>
    public SKImage? Image(string path, int w, int h)
    {
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096) return null;
        // Round sizes up to a step so that small animations do not rasterise every frame.
        w = Step(w);
        h = Step(h);
        var key = (path, w, h);
        _lastUse[key] = _frame;
        if (_images.TryGetValue(key, out var image)) return image;
        var pic = Picture(path);
        if (pic is null) return null;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        var bounds = pic.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) return null;
        float scale = MathF.Min(w / bounds.Width, h / bounds.Height);
        canvas.Translate((w - bounds.Width * scale) / 2, (h - bounds.Height * scale) / 2);
        canvas.Scale(scale);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(pic);
        image = surface.Snapshot();
        _images[key] = image;
        return image;
    }

    private static int Step(int v) => v <= 64 ? (v + 3) / 4 * 4 : v <= 256 ? (v + 15) / 16 * 16 : (v + 63) / 64 * 64;

    public void Dispose()
    {
        foreach (var img in _images.Values) img.Dispose();
        _images.Clear();
        foreach (var p in _pictures.Values) p?.Dispose();
        _pictures.Clear();
    }
}
