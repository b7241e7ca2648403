/*
 * Drives the real desktop window with xdotool and checks what the engine, the demo scene and the
 * saved screenshots make of it. Open starts a host on the demo scene, finds its window and
 * activates it; each test then alternates outside input with a few frames, because the host
 * handles nothing between calls to RunFrames. Two helpers at the end serve the pause tests: a
 * component that records lifecycle calls and clocks that can be moved forward. The tests share one
 * display through the collection, so they run one after another.
 */
using System.Globalization;
using System.Numerics;
using Pelora.Host.Input;
using Pelora.Host.Platform;
using Pelora.Host.Scenes;

namespace Pelora.Desktop.Tests;

/// <summary>The real window on a virtual display, clicked and resized from outside with xdotool.</summary>
[Collection("display")]
public sealed class WindowTests(VirtualDisplay display) : IDisposable
{
    /// <summary>
    /// A new instance, and so a new directory, is made for each test case; preferences saved by one
    /// cannot reach another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("pelora-window-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Data directory, size and boot function are overwritten whatever the caller passes; other
    /// options, such as Clocks, are kept. The state is filled in by the boot callback, which has to
    /// run before the method returns. The caller owns the host and disposes it before the data
    /// directory is deleted.
    /// </summary>
    private (DesktopHost Host, DemoScene.State State, string Window) Open(DesktopOptions? options = null)
    {
        display.Require();
        DemoScene.State state = null!;
        var host = DesktopHost.Create((options ?? new DesktopOptions()) with { DataDir = _data, Size = (900, 700), Boot = e => state = DemoScene.Boot(e) });
        host.RunFrames(5);
        var window = display.FindWindow(Environment.ProcessId);
        display.XDo($"windowactivate --sync {window}");
        host.RunFrames(5);
        return (host, state, window);
    }

    private static string At(Vector2 pixels) => string.Create(CultureInfo.InvariantCulture, $"{(int)pixels.X} {(int)pixels.Y}");

    /// <summary>
    /// Widget rectangles are in canvas units while xdotool wants window pixels, hence the scale.
    /// </summary>
    private static Vector2 CenterOf(Pelora.Host.Widgets.Widget w) => w.VisibleRect.Center * w.Canvas!.PixelScale;

    [Fact]
    public void Each_click_counts_once_even_when_press_and_release_fall_in_one_frame()
    {
        var (host, state, window) = Open();
        using var _ = host;
        Assert.True(display.WindowManager, "the doubled-click trap shows only under a window manager");
        var button = CenterOf(state.Button);

        // One frame between clicks.
        for (int i = 0; i < 5; i++)
        {
            display.XDo($"mousemove --window {window} {At(button)} click 1");
            host.RunFrames(2);
        }
        Assert.Equal(5, state.Clicks);

        // Five quick clicks before the program looks at its queue at all.
        display.XDo($"mousemove --window {window} {At(button)} click --repeat 5 --delay 10 1");
        host.RunFrames(3);
        Assert.Equal(10, state.Clicks);
        Assert.Equal("Clicks: 10", state.Counter.Text);

        // A click on the city is a tap there, not on the interface.
        display.XDo($"mousemove --window {window} {At(new Vector2(host.PixelWidth / 2, host.PixelHeight / 4))} click 1");
        // The tap count goes up and the click count stays at 10, so the press reached exactly one
        // of the two receivers.
        host.RunFrames(3);
        Assert.Equal(1, state.Taps);
        Assert.Equal(10, state.Clicks);
    }

    [Fact]
    public void Buttons_brighten_under_the_pointer_and_sink_by_their_lip_when_pressed()
    {
        var (host, state, window) = Open();
        using var _ = host;
        float k = state.Button.Canvas!.PixelScale;
        var r = state.Button.VisibleRect;
        float lip = state.Button.Background!.Lip;
        // One column, 40 canvas units in from the left edge, serves all three samples, so they
        // differ only in height.
        int x = (int)((r.X + 40) * k);
        // The outer samples lie half a lip inside the button's edges. With a lip of 8 and a scale
        // of 2, that is 8 pixels below the top and 8 above the bottom.
        int top = (int)((r.Y + lip / 2) * k), bottom = (int)((r.Bottom - lip / 2) * k), middle = (int)(r.Center.Y * k);
        // Returns the colours in the order top, middle, bottom, which the indices 0, 1 and 2 in
        // the assertions below rely on.
        SkiaSharp.SKColor[] Sample(string name)
        {
            var path = Path.Combine(ScreenshotTests.OutputFolder, $"button-{name}.png");
            host.SaveScreenshot(path);
            using var image = SkiaSharp.SKBitmap.Decode(path);
            return [image.GetPixel(x, top), image.GetPixel(x, middle), image.GetPixel(x, bottom)];
        }

        // Parks the pointer in the corner, away from the button, so the first picture shows it
        // without hover.
        display.XDo($"mousemove --window {window} 5 5");
        host.RunFrames(2);
        var idle = Sample("idle");
        display.XDo($"mousemove --window {window} {At(CenterOf(state.Button))}");
        host.RunFrames(2);
        Assert.True(state.Button.Hovered);
        var hover = Sample("hover");
        // The button is held down across the screenshot; the release afterwards completes the
        // click that is counted.
        display.XDo("mousedown 1");
        host.RunFrames(2);
        Assert.True(state.Button.Pressed);
        var pressed = Sample("pressed");
        display.XDo("mouseup 1");
        host.RunFrames(2);
        Assert.Equal(1, state.Clicks);

        static int Sum(SkiaSharp.SKColor c) => c.Red + c.Green + c.Blue;
        // The three channels are added up, so the scale runs from 0 to 765 and hovering must add
        // more than 20.
        Assert.True(Sum(hover[1]) > Sum(idle[1]) + 20, $"hover {hover[1]} over {idle[1]}");
        // The pointer is still over the button here, yet the pressed face has the idle colour and
        // not the hover one.
        Assert.Equal(idle[1], pressed[1]);
        Assert.Equal(idle[1], idle[0]);
        Assert.NotEqual(idle[1], pressed[0]);  // the face went down, the card shows above it
        Assert.NotEqual(idle[1], idle[2]);     // the lip
        Assert.Equal(idle[1], pressed[2]);     // and the pressed face covers where the lip was
    }

    [Fact]
    public void Wheel_and_escape_arrive_as_pinch_and_back_key()
    {
        var (host, state, window) = Open();
        using var __ = host;
        var pinches = new List<float>();
        // Subscribed before the first wheel turn, so the list holds each pinch in order of
        // arrival.
        host.Engine.Input.Pinch += g => pinches.Add(g.DeltaPinch);
        // X reports the wheel as buttons: 4 is a turn away from the user, 5 a turn towards them.
        display.XDo($"mousemove --window {window} 300 200 click 4");
        host.RunFrames(2);
        display.XDo($"click 5");
        host.RunFrames(2);
        Assert.Equal(2, pinches.Count);
        Assert.True(pinches[0] > 0, "the wheel turned away from the player spreads the fingers");
        Assert.True(pinches[1] < 0);

        // Over a list the wheel scrolls the list and pinches nothing.
        display.XDo($"mousemove --window {window} {At(CenterOf(state.List))} click --repeat 3 --delay 20 5");
        host.RunFrames(5);
        Assert.True(state.List.ScrollOffset > 0, "the list scrolled");
        Assert.Equal(2, pinches.Count);
        var shot = Path.Combine(ScreenshotTests.OutputFolder, "list-scrolled.png");
        host.SaveScreenshot(shot);

        display.XDo($"key --window {window} Escape");
        bool seen = false;
        // Looks after each single frame, so a key-down that is reported for one frame only cannot
        // slip by between two checks.
        for (int i = 0; i < 10 && !seen; i++)
        {
            host.RunFrames(1);
            seen = host.Engine.Input.GetKeyDown(Key.Escape);
        }
        Assert.True(seen);
    }

    [Fact]
    public void Resizing_reaches_the_screen_and_the_picture_at_any_shape()
    {
        var (host, state, window) = Open();
        using var _ = host;
        // A tall shape, a flat one as wide as the virtual screen, then the size the window opened
        // with.
        foreach (var (w, h) in new[] { (360, 640), (1280, 500), (900, 700) })
        {
            display.XDo($"windowsize --sync {window} {w} {h}");
            // The new size reaches the engine only while frames run, so it gets up to 20 of them;
            // the assertion then reports a resize that did not arrive.
            for (int i = 0; i < 20 && (host.Engine.Screen.Width != w || host.Engine.Screen.Height != h); i++) host.RunFrames(1);
            Assert.Equal((w, h), (host.Engine.Screen.Width, host.Engine.Screen.Height));
            var shot = Path.Combine(ScreenshotTests.OutputFolder, $"resized-{w}x{h}.png");
            host.SaveScreenshot(shot);
            using var image = SkiaSharp.SKBitmap.Decode(shot);
            Assert.Equal((w, h), (image.Width, image.Height));
            // The button keeps working at the new shape.
            int before = state.Clicks;
            display.XDo($"mousemove --window {window} {At(CenterOf(state.Button))} click 1");
            host.RunFrames(3);
            Assert.Equal(before + 1, state.Clicks);
        }
    }

    [Fact]
    public void Minimising_pauses_and_draws_nothing_until_restored()
    {
        var (host, _, window) = Open();
        using var _h = host;
        var probe = host.Engine.Scenes.Persistent.Add("probe").AddComponent<PauseProbe>();
        display.XDo($"windowminimize --sync {window}");
        for (int i = 0; i < 20 && !host.Engine.Paused; i++) host.RunFrames(1);
        Assert.True(host.Engine.Paused);
        // Taken only once the engine is paused, since the frames run while waiting may still have
        // been drawn.
        long frames = host.FramesDrawn;
        host.RunFrames(3);
        Assert.Equal(frames, host.FramesDrawn);

        display.XDo($"windowactivate --sync {window}");
        for (int i = 0; i < 20 && host.Engine.Paused; i++) host.RunFrames(1);
        Assert.False(host.Engine.Paused);
        host.RunFrames(2);
        Assert.True(host.FramesDrawn > frames);
        // Exactly one pause and one resume, in that order; a repeated notification would fail
        // here.
        Assert.Equal([true, false], probe.Events);
    }

    [Fact]
    public void A_jump_of_the_uptime_arrives_as_pause_and_resume_before_the_next_frame()
    {
        var clocks = new SleepyClocks();
        var (host, _, _) = Open(new DesktopOptions { Clocks = clocks });
        using var _h = host;
        var probe = host.Engine.Scenes.Persistent.Add("probe").AddComponent<PauseProbe>();
        // Ordinary frames must not look like a sleep, otherwise the events checked below would
        // prove nothing.
        host.RunFrames(3);
        Assert.Empty(probe.Events);
        int updates = probe.Updates;
        // Moves wall time and uptime forward together by 1,200,000 milliseconds while no frame
        // runs.
        clocks.Sleep(TimeSpan.FromMinutes(20));
        host.RunFrames(1);
        // A single call delivers both events and then one update. The count stored at the first
        // event equals the old one, so the pause came ahead of that update.
        Assert.Equal([true, false], probe.Events);
        Assert.Equal(updates + 1, probe.Updates);
        Assert.Equal(updates, probe.UpdatesAtFirstEvent);
    }

    [Fact]
    public void Closing_the_window_quits_the_ordinary_way_and_saves()
    {
        var (host, _, _) = Open();
        host.Engine.Preferences.SetInt("closed", 1);
        var probe = host.Engine.Scenes.Persistent.Add("probe").AddComponent<PauseProbe>();
        host.RequestClose();
        // RunFrames answers false once the program is to end, which is how a caller's loop learns
        // to stop.
        Assert.False(host.RunFrames(1));
        // Disposed by hand and not through a using, because the quit call and the preferences file
        // are checked afterwards.
        host.Dispose();
        Assert.True(probe.Quit);
        Assert.Contains("\"closed\": 1", File.ReadAllText(Path.Combine(_data, "preferences.json")));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Only_web_addresses_are_opened(string url)
    {
        var (host, _, _) = Open();
        using var _h = host;
        Assert.False(host.Engine.Platform.Application.OpenUrl(url));
    }

    private sealed class PauseProbe : Component
    {
        public readonly List<bool> Events = [];
        /// <summary>
        /// Starts at -1 so that "no event yet" differs from an event that came before the first
        /// update, which stores 0.
        /// </summary>
        public int Updates, UpdatesAtFirstEvent = -1;
        public bool Quit;

        protected override void Update() => Updates++;

        protected override void OnApplicationPause(bool paused)
        {
            // Has to run before the event is added, as the empty list is what marks the first one.
            if (Events.Count == 0) UpdatesAtFirstEvent = Updates;
            Events.Add(paused);
        }

        protected override void OnApplicationQuit() => Quit = true;
    }

    /// <summary>
    /// Passes the real clocks through, shifted by the time slept so far. The boot id stays the
    /// same, so the jump looks like a sleep and not a restart.
    /// </summary>
    private sealed class SleepyClocks : IClocks
    {
        private readonly IClocks _real = new Files.DesktopClocks();
        private long _slept;

        public void Sleep(TimeSpan t) => Interlocked.Add(ref _slept, (long)t.TotalMilliseconds);
        public DateTime UtcNow => _real.UtcNow.AddMilliseconds(Interlocked.Read(ref _slept));
        public long UptimeMilliseconds => _real.UptimeMilliseconds + Interlocked.Read(ref _slept);
        public string? BootId => _real.BootId;
    }
}
