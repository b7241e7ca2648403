/*
 * Draws full-window screens with Skia over the game and plays stand-alone ad spots through two
 * simulated ad networks. A network's Show hands a TvSpot to DesktopServices, passing a callback;
 * time reaches the spot through Tick, input through Click, and a click on the close button sets
 * Done. Closed then runs the callback, which turns "watched to the end or not" into the network's
 * own events or result. Layout is worked out afresh from the window size on each Draw and Click,
 * so both must use the same helpers for the picture and the click areas to agree. Loading delays
 * go through services.After.
 */
using System.Globalization;
using System.Numerics;
using Pelora.Desktop.Interface;
using Pelora.Host.Platform;
using SkiaSharp;

namespace Pelora.Desktop.Services;

/// <summary>A screen of the platform over the paused game: an ad, the leaderboard.</summary>
internal abstract class Overlay
{
    /// <summary>
    /// An overlay does not remove itself: it raises this flag, and the result is reported later,
    /// from Closed.
    /// </summary>
    public bool Done { get; protected set; }
    public abstract void Tick(double dt);
    public abstract void Draw(SKCanvas canvas, int width, int height);
    public abstract void Click(Vector2 pixel, int width, int height);

    /// <summary>After the game has resumed.</summary>
    public virtual void Closed() { }

    protected static SKTypeface Bold => Fonts.Shared.Bold;
    /// <summary>
    /// A thousandth of the window's shorter side, so sizes keep their proportion in landscape and
    /// portrait alike. At 1920 by 1080 it is 1.08 pixels, and a size of 100 units is 108 pixels.
    /// </summary>
    protected static float Unit(int w, int h) => Math.Min(w, h) / 1000f;

    public static Vector2 CloseButtonCentre(int w, int h) => new(CloseButton(w, h).MidX, CloseButton(w, h).MidY);

    /// <summary>
    /// Shared by the drawing, the click tests and CloseButtonCentre, so a change here moves them
    /// together. At 1920 by 1080 the radius is 45.36 and the margin 32.4, which puts the button
    /// from x 1796.88 to 1887.6 and y 32.4 to 123.12.
    /// </summary>
    protected static SKRect CloseButton(int w, int h)
    {
        float u = Unit(w, h), r = 42 * u, m = 30 * u;
        return new SKRect(w - m - 2 * r, m, w - m, m + 2 * r);
    }

    protected static void DrawClose(SKCanvas c, int w, int h)
    {
        var b = CloseButton(w, h);
        using var fill = new SKPaint { Color = new SKColor(255, 255, 255, 235), IsAntialias = true };
        using var ink = new SKPaint { Color = Ink, IsAntialias = true, StrokeWidth = b.Width * 0.11f, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        c.DrawCircle(b.MidX, b.MidY, b.Width / 2, fill);
        float k = b.Width * 0.2f;
        c.DrawLine(b.MidX - k, b.MidY - k, b.MidX + k, b.MidY + k, ink);
        c.DrawLine(b.MidX + k, b.MidY - k, b.MidX - k, b.MidY + k, ink);
    }

    protected static readonly SKColor Ink = SKColor.Parse("#092036");

    /// <summary>The size at which a line fits a width: the size asked for, or smaller when the line would not fit.</summary>
    protected static float Fit(string text, float size, float width)
    {
        using var font = new SKFont(Bold, size);
        float w = font.MeasureText(text);
        return w > width && w > 0 ? size * width / w : size;
    }

    /// <summary>
    /// y is the baseline, not the top or the middle. Callers that centre text in a box therefore
    /// add roughly a third of the font size to the box's middle.
    /// </summary>
    protected static void Text(SKCanvas c, string text, float x, float y, float size, SKColor color, SKTextAlign align = SKTextAlign.Center)
    {
        using var font = new SKFont(Bold, size);
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        c.DrawText(text, x, y, align, font, paint);
    }
}

/// <summary>
/// The spot both ad networks play: about five seconds for a made-up island shop, with a countdown and a close
/// button. Watching to the end earns the reward; closing early does not.
/// </summary>
internal sealed class TvSpot(bool rewarded, Action<bool> closed) : Overlay
{
    public const double Length = 5;

    private double _t;

    /// <summary>
    /// Reaching the full length does not close the spot; it waits for the close button, and time
    /// goes on counting meanwhile.
    /// </summary>
    public bool Finished => _t >= Length;
    public double Elapsed => _t;

    public override void Tick(double dt) => _t += dt;

    public override void Click(Vector2 pixel, int width, int height)
    {
        var b = CloseButton(width, height);
        // Inflate adds to each side, so the click area is 1.6 times the drawn diameter. It grows
        // by 25.2 units a side, which stays within the 30-unit margin to the window's edge.
        b.Inflate(b.Width * 0.3f, b.Height * 0.3f);
        if (b.Contains(pixel.X, pixel.Y)) Done = true;
    }

    /// <summary>
    /// Finished is read at the moment of closing: closing at 4.9 seconds passes false, at 5 or
    /// later true.
    /// </summary>
    public override void Closed() => closed(Finished);

    public override void Draw(SKCanvas c, int w, int h)
    {
        float u = Unit(w, h), t = (float)_t;
        using (var dim = new SKPaint { Color = new SKColor(4, 12, 22, 235) }) c.DrawRect(0, 0, w, h, dim);

        // The largest 16:9 screen within 86% of the width and 72% of the height. At 1920 by 1080
        // the height decides, giving 1382.4 by 777.6; at 1080 by 1920 the width does, giving 928.8
        // by 522.45.
        float tvW = Math.Min(w * 0.86f, (h * 0.72f) * 16 / 9f), tvH = tvW * 9 / 16f;
        var screen = SKRect.Create((w - tvW) / 2, (h - tvH) / 2, tvW, tvH);
        using (var frame = new SKPaint { Color = SKColor.Parse("#3B2A1E"), IsAntialias = true })
            c.DrawRoundRect(SKRect.Inflate(screen, 18 * u, 18 * u), 28 * u, 28 * u, frame);
        // The scene draws past its rectangle, as with the sea and the shop before it slides in, so
        // it is clipped to the rounded screen. The clip must be undone before the close button,
        // which lies outside the screen.
        c.Save();
        c.ClipRoundRect(new SKRoundRect(screen, 12 * u), antialias: true);
        DrawScene(c, screen, t);
        c.Restore();

        float s = screen.Height / 100f;
        // The network's marks: "Ad", and the seconds left or the reward.
        using (var pill = new SKPaint { Color = new SKColor(9, 32, 54, 190), IsAntialias = true })
        {
            c.DrawRoundRect(SKRect.Create(screen.Left + 3 * s, screen.Top + 3 * s, 12 * s, 7 * s), 3.5f * s, 3.5f * s, pill);
            Text(c, "Ad", screen.Left + 9 * s, screen.Top + 8.4f * s, 4.6f * s, SKColors.White);
            // Rounding up makes the countdown start at 5 and show 1 during the last second: at 4.2
            // seconds the remaining 0.8 becomes 1.
            string label = Finished
                ? rewarded ? "Reward earned ✓" : "Thanks! ✓"
                : (rewarded ? "Reward in " : "") + Math.Ceiling(Length - t).ToString(CultureInfo.InvariantCulture) + " s";
            // Wide enough for the countdown, so that it does not jiggle, and for whatever the label says last.
            float width;
            using (var font = new SKFont(Bold, 4.6f * s)) width = Math.Max((rewarded ? 37 : 19) * s, font.MeasureText(label) + 6 * s);
            var right = SKRect.Create(screen.Right - 3 * s - width, screen.Top + 3 * s, width, 7 * s);
            c.DrawRoundRect(right, 3.5f * s, 3.5f * s, pill);
            Text(c, label, right.MidX, right.Top + 5.4f * s, 4.6f * s, Finished ? SKColor.Parse("#8EE08A") : SKColors.White);
        }
        using (var track = new SKPaint { Color = new SKColor(255, 255, 255, 70) })
        using (var bar = new SKPaint { Color = SKColor.Parse("#FFD23F") })
        {
            var r = SKRect.Create(screen.Left, screen.Bottom - 1.6f * s, screen.Width, 1.6f * s);
            c.DrawRect(r, track);
            // The fill is capped at the full width because t keeps growing until the spot is
            // closed.
            c.DrawRect(SKRect.Create(r.Left, r.Top, r.Width * Math.Min(1, t / (float)Length), r.Height), bar);
        }
        DrawClose(c, w, h);
    }

    /// <summary>
    /// Each frame is a function of t alone, with nothing kept between frames. Coordinates are
    /// hundredths of the screen's height, so x runs from 0 to about 177.8 and y from 0 at the top
    /// to 100. Later shapes cover earlier ones, so the order of the drawing matters.
    /// </summary>
    private static void DrawScene(SKCanvas c, SKRect r, float t)
    {
        float s = r.Height / 100f;
        float X(float x) => r.Left + x * s;
        float Y(float y) => r.Top + y * s;
        using var p = new SKPaint { IsAntialias = true };

        using (var sky = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, Y(62)), [SKColor.Parse("#6EC6F0"), SKColor.Parse("#D8F3FF")], SKShaderTileMode.Clamp))
        {
            p.Shader = sky;
            c.DrawRect(r, p);
            // A shader takes the place of the paint's colour, so it has to go before the flat
            // shapes that reuse this paint, and before the using block disposes of it.
            p.Shader = null;
        }
        // The sun comes up as the spot begins.
        float rise = Math.Min(1, t / 1.2f);
        p.Color = SKColor.Parse("#FFD23F");
        // Since y grows downwards, the subtraction lifts the sun: its centre goes from 40 to 22 in
        // the first 1.2 seconds.
        c.DrawCircle(X(150), Y(40 - 18 * rise), 11 * s, p);
        p.Color = SKColor.Parse("#1E88C8");
        c.DrawRect(r.Left, Y(58), r.Width, r.Height, p);
        p.Color = new SKColor(255, 255, 255, 150);
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 0.9f * s;
        for (int row = 0; row < 3; row++)
        {
            var wave = new SKPathBuilder();
            float y0 = Y(62 + row * 5);
            for (float x = 0; x <= r.Width / s; x += 2)
            {
                // Adding the row number shifts the phase, so the three lines do not rise and fall
                // together. The swing is 0.8 units either way.
                float y = y0 + MathF.Sin(x * 0.25f + t * 3 + row) * 0.8f * s;
                if (x == 0) wave.MoveTo(X(x), y); else wave.LineTo(X(x), y);
            }
            using var wavePath = wave.Detach();
            c.DrawPath(wavePath, p);
        }
        // The paint is shared by the whole scene; left on Stroke, the sand and the shop would be
        // drawn as outlines.
        p.Style = SKPaintStyle.Fill;
        p.Color = SKColor.Parse("#F3D9A4");
        c.DrawOval(new SKRect(X(10), Y(68), X(120), Y(96)), p);

        // The shop slides in from the left.
        float slide = Math.Min(1, Math.Max(0, (t - 0.3f) / 0.8f));
        // A cubic ease-out: quick at first, then settling. At 0.7 seconds slide is 0.5, ease is
        // 0.875 and sx is 27.5, on the way from -60, where the whole shop is off the screen, to 40
        // at 1.1 seconds.
        float ease = 1 - (1 - slide) * (1 - slide) * (1 - slide);
        float sx = -60 + 100 * ease;
        p.Color = SKColor.Parse("#FFF4E0");
        c.DrawRect(new SKRect(X(sx), Y(52), X(sx + 48), Y(80)), p);
        p.Color = SKColor.Parse("#2F9E6E");
        c.DrawRect(new SKRect(X(sx + 18), Y(64), X(sx + 30), Y(80)), p);
        for (int i = 0; i < 6; i++)
        {
            p.Color = i % 2 == 0 ? SKColor.Parse("#E8505B") : SKColors.White;
            var stripe = new SKPathBuilder();
            // Six stripes of 9 units start 3 units left of the wall, so the awning overhangs the
            // 48-unit front on both sides.
            float x0 = sx - 3 + i * 9;
            stripe.MoveTo(X(x0), Y(48));
            stripe.LineTo(X(x0 + 9), Y(48));
            stripe.LineTo(X(x0 + 9 + 1), Y(56));
            stripe.LineTo(X(x0 + 1), Y(56));
            stripe.Close();
            using var stripePath = stripe.Detach();
            c.DrawPath(stripePath, p);
        }
        p.Color = Ink;
        c.DrawRoundRect(new SKRect(X(sx + 4), Y(38), X(sx + 44), Y(47)), 2 * s, 2 * s, p);
        Text(c, "CORAL COVE", X(sx + 24), Y(44.6f), 5.2f * s, SKColor.Parse("#FFD23F"));

        // A palm, and a coconut that bounces to the beat.
        p.Color = SKColor.Parse("#8A5A35");
        p.Style = SKPaintStyle.Stroke;
        p.StrokeWidth = 2.4f * s;
        p.StrokeCap = SKStrokeCap.Round;
        var trunk = new SKPathBuilder();
        trunk.MoveTo(X(104), Y(84));
        trunk.QuadTo(X(108), Y(66), X(103), Y(50));
        using (var trunkPath = trunk.Detach()) c.DrawPath(trunkPath, p);
        p.Style = SKPaintStyle.Fill;
        p.Color = SKColor.Parse("#3FAE5A");
        for (int i = 0; i < 5; i++)
        {
            c.Save();
            // Each leaf is an oval that begins at the top of the trunk and is turned about that
            // point, 60 degrees from the last, with a sway of up to 4 degrees. Save and Restore
            // keep the turns from adding up.
            c.RotateDegrees(-150 + i * 60 + MathF.Sin(t * 2 + i) * 4, X(103), Y(50));
            c.DrawOval(SKRect.Create(X(103), Y(48), 14 * s, 4 * s), p);
            c.Restore();
        }
        // The absolute value turns the sine into hops with a sharp landing, about one every 0.79
        // seconds and 8 units high.
        float bounce = MathF.Abs(MathF.Sin(t * 4)) * 8;
        p.Color = SKColor.Parse("#6B4226");
        c.DrawCircle(X(84), Y(84 - bounce), 3.4f * s, p);

        string[] lines = ["Fresh coconuts every morning!", "Sun hats, kites and ice cream", "Coral Cove Shop, by the tram stop"];
        // Each line gets 1.7 seconds, and the last stays for as long as the spot is open: at 6
        // seconds the division gives 3, which is held to index 2.
        int line = Math.Min(lines.Length - 1, (int)(t / 1.7f));
        // Restarts from 0 with each line to fade it in over a quarter of a second. At 1.8 seconds
        // it is 0.4, so the bubble's alpha is 94.
        float pop = Math.Min(1, (t - line * 1.7f) / 0.25f);
        // The bubble is as wide as its line, and the line shrinks rather than leave the screen.
        float size = Fit(lines[line], 6.6f * s, r.Width - 16 * s);
        float width;
        using (var font = new SKFont(Bold, size)) width = font.MeasureText(lines[line]);
        float boxW = Math.Max(60 * s, width + 8 * s);
        // Centred on x 113, then pushed back inside a 4-unit margin. Clamp throws if its minimum
        // exceeds its maximum, so the 16 units held back in the call to Fit must cover the box's 8
        // units of padding and both margins.
        float left = Math.Clamp(X(113) - boxW / 2, r.Left + 4 * s, r.Right - 4 * s - boxW);
        var box = SKRect.Create(left, Y(16), boxW, 14 * s);
        p.Color = new SKColor(255, 255, 255, (byte)(235 * pop));
        c.DrawRoundRect(box, 7 * s, 7 * s, p);
        Text(c, lines[line], box.MidX, box.MidY + 0.36f * size, size, Ink.WithAlpha((byte)(255 * pop)));
    }
}

/// <summary>The mediated network: a rewarded video and interstitials, each ready a moment after it is asked for.</summary>
internal sealed class TvSpotNetwork(DesktopServices services, string name) : IMediatedAdsSdk
{
    public const double LoadSeconds = 1;

    /// <summary>
    /// One rewarded video serves the whole network, whereas each call to CreateInterstitial makes
    /// an ad with its own loaded state.
    /// </summary>
    private readonly Video _video = new(services);

    public string Name { get; } = name;
    public bool Initialized { get; private set; }
    public void Initialize(string appId) => Initialized = true;
    public IRewardedVideoAd RewardedVideo => _video;
    public IInterstitialAd CreateInterstitial(string adUnitId) => new Interstitial(services);

    private sealed class Video(DesktopServices services) : IRewardedVideoAd
    {
        public event Action? Loaded;
        // Loads always succeed here.
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action? Rewarded;
        public event Action? Closed;

        public bool IsLoaded { get; private set; }
        private bool _loading;

        public void Load(AdRequest request, string adUnitId)
        {
            // A request during a load, or with an ad still unused, is dropped, so one load raises
            // Loaded once. Show uses the ad up, and another Load is needed before the next.
            if (_loading || IsLoaded) return;
            _loading = true;
            services.After(LoadSeconds, () =>
            {
                _loading = false;
                IsLoaded = true;
                Loaded?.Invoke();
            });
        }

        public void Show()
        {
            if (!IsLoaded) return;
            IsLoaded = false;
            services.Show(new TvSpot(true, finished =>
            {
                // Rewarded comes before Closed, and only for a spot watched to the end; Closed
                // comes either way. IsLoaded was cleared at Show, so a Closed handler can already
                // ask for the next load.
                if (finished) Rewarded?.Invoke();
                Closed?.Invoke();
            }));
        }
    }

    private sealed class Interstitial(DesktopServices services) : IInterstitialAd
    {
        public event Action? Loaded;
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action? Closed;

        public bool IsLoaded { get; private set; }
        private bool _destroyed;

        public void Load(AdRequest request) => services.After(LoadSeconds, () =>
        {
            // Destroy may be called during the delay, so the check is made when the delay ends,
            // not when Load is called.
            if (_destroyed) return;
            IsLoaded = true;
            Loaded?.Invoke();
        });

        public void Show()
        {
            if (!IsLoaded || _destroyed) return;
            IsLoaded = false;
            services.Show(new TvSpot(false, _ => Closed?.Invoke()));
        }

        /// <summary>
        /// Stops later loads and shows, but a spot already on screen still raises Closed.
        /// </summary>
        public void Destroy() => _destroyed = true;
    }
}

/// <summary>The second network: both placements ready a few seconds after it starts, and again after each show.</summary>
internal sealed class TvSpotVideoNetwork(DesktopServices services) : IVideoAdsSdk
{
    /// <summary>
    /// Shared by all placements: while one spot plays, IsReady is false for each of them, though
    /// IsPlayable stays true.
    /// </summary>
    private bool _showing;

    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode) => services.After(2, () => IsInitialized = true);

    public bool IsReady(string placement) => IsInitialized && !_showing;
    public bool IsPlayable(string placement) => IsInitialized;

    public void Show(string placement, Action<AdShowResult> finished)
    {
        // When the network is not ready the call returns without calling finished, so callers
        // should check IsReady first.
        if (!IsReady(placement)) return;
        _showing = true;
        // The prefix, matched with case, decides only what the spot's label says; Finished or
        // Skipped is reported for either kind.
        bool rewarded = placement.StartsWith("rewarded", StringComparison.Ordinal);
        services.Show(new TvSpot(rewarded, done =>
        {
            // Cleared before the callback, so that finished can start another spot at once.
            _showing = false;
            finished(done ? AdShowResult.Finished : AdShowResult.Skipped);
        }));
    }
}

/// <summary>The platform's leaderboard: the player's own best city value, and no invented rivals.</summary>
internal sealed class LeaderboardScreen(string player, long? best) : Overlay
{
    public override void Tick(double dt) { }

    public override void Click(Vector2 pixel, int width, int height)
    {
        var b = CloseButton(width, height);
        b.Inflate(b.Width * 0.3f, b.Height * 0.3f);
        // A click anywhere off the card closes the screen too. Card is the same rectangle that
        // Draw uses.
        if (b.Contains(pixel.X, pixel.Y) || !Card(width, height).Contains(pixel.X, pixel.Y)) Done = true;
    }

    private static SKRect Card(int w, int h)
    {
        float u = Unit(w, h);
        float cw = Math.Min(w * 0.9f, 760 * u), ch = 560 * u;
        return SKRect.Create((w - cw) / 2, (h - ch) / 2, cw, ch);
    }

    public override void Draw(SKCanvas c, int w, int h)
    {
        float u = Unit(w, h);
        using (var dim = new SKPaint { Color = new SKColor(4, 12, 22, 200) }) c.DrawRect(0, 0, w, h, dim);
        var card = Card(w, h);
        using var p = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#F7F4EC") };
        c.DrawRoundRect(card, 30 * u, 30 * u, p);
        p.Color = SKColor.Parse("#2E6FD8");
        c.Save();
        // Clipping to the card's shape rounds the blue band's top corners while its lower edge
        // stays straight.
        c.ClipRoundRect(new SKRoundRect(card, 30 * u), antialias: true);
        c.DrawRect(SKRect.Create(card.Left, card.Top, card.Width, 120 * u), p);
        c.Restore();
        Text(c, "Leaderboard", card.MidX, card.Top + 78 * u, 52 * u, SKColors.White);
        Text(c, "City value", card.MidX, card.Top + 180 * u, 34 * u, SKColor.Parse("#5B6B7A"));

        var row = SKRect.Create(card.Left + 40 * u, card.Top + 220 * u, card.Width - 80 * u, 110 * u);
        p.Color = SKColors.White;
        c.DrawRoundRect(row, 22 * u, 22 * u, p);
        // Only null means no score; a best of 0 is shown as a score.
        if (best is { } score)
        {
            p.Color = SKColor.Parse("#FFD23F");
            c.DrawCircle(row.Left + 60 * u, row.MidY, 34 * u, p);
            Text(c, "1", row.Left + 60 * u, row.MidY + 13 * u, 38 * u, Ink);
            string points = score.ToString("N0", CultureInfo.InvariantCulture);
            float pointsWidth;
            using (var font = new SKFont(Bold, 44 * u)) pointsWidth = font.MeasureText(points);
            // A long name gives way to the score rather than run under it.
            float nameRoom = row.Width - 120 * u - 30 * u - pointsWidth - 24 * u;
            // On a 760-unit card the row is 680 units wide, so a score 200 units wide leaves the
            // name 680 - 120 - 30 - 200 - 24 = 306.
            Text(c, player, row.Left + 120 * u, row.MidY + 13 * u, Fit(player, 38 * u, nameRoom), Ink, SKTextAlign.Left);
            Text(c, points, row.Right - 30 * u, row.MidY + 13 * u, 44 * u, SKColor.Parse("#2E6FD8"), SKTextAlign.Right);
        }
        else Text(c, "No score yet", row.MidX, row.MidY + 13 * u, 38 * u, SKColor.Parse("#5B6B7A"));
        // The notes under the row keep inside the card's margins whatever its width.
        float room = card.Width - 80 * u;
        const string Best = "Your best, as played on this computer.", Grows = "The score grows 100 points with each tenfold city value.";
        Text(c, Best, card.MidX, card.Top + 400 * u, Fit(Best, 30 * u, room), SKColor.Parse("#5B6B7A"));
        Text(c, Grows, card.MidX, card.Top + 450 * u, Fit(Grows, 26 * u, room), SKColor.Parse("#8A97A3"));
        DrawClose(c, w, h);
    }
}
