/*
 * Runs the desktop game's main loop and owns the native resources under it. Create opens the data
 * folder and log, then Open brings up SDL, OpenGL, Skia, the services and the engine, each needing
 * the ones before it. Run and RunFrames repeat Step, which handles events, advances the engine,
 * draws city and interface into one back buffer, swaps, and may wait for the next beat. Requests
 * to leave only set _quitting or _signalled; Step then returns false, and Quit tells the engine
 * and saves the preferences. Dispose releases the resources but does not call Quit.
 */
using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Pelora.Desktop.Files;
using Pelora.Desktop.Interface;
using Pelora.Desktop.Rendering;
using Pelora.Host;
using Pelora.Host.Input;
using Pelora.Host.Platform;
using Pelora.Scenes;
using SDL;
using Silk.NET.OpenGL;
using SkiaSharp;
using static SDL.SDL3;

namespace Pelora.Desktop;

/// <summary>
/// The game in a window: SDL for the window and input, OpenGL for the city, Skia for the interface.
/// The program runs it until it quits; tools and tests drive it frame by frame.
/// </summary>
public sealed unsafe class DesktopHost : IDisposable
{
    /// <summary>
    /// How far, in seconds, the machine's uptime may run ahead of the process clock between two
    /// frames before Step takes the gap for a sleep.
    /// </summary>
    private const double SleepJumpSeconds = 4;

    private readonly DataFolder _folder;
    private readonly FileLog _log;
    private readonly JsonPreferences _preferences;
    private IClocks _clocks = null!;
    private SDL_Window* _window;
    private SDL_GLContextState* _context;
    private GL _gl = null!;
    private GRContext _gr = null!;
    private SKSurface? _surface;
    private int _surfaceW, _surfaceH;
    private CityRenderer _city = null!;
    private InterfaceRenderer _ui = null!;
    private Services.DesktopServices _services = null!;
    /// <summary>
    /// Maps SDL's finger ids to the small pointer numbers the engine's input gets. Numbers start at
    /// 1, because 0 is the mouse.
    /// </summary>
    private readonly Dictionary<ulong, int> _fingers = [];
    private readonly List<PosixSignalRegistration> _signals = [];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// In seconds on _clock, while _lastUptime is in milliseconds on _clocks. Step compares how far
    /// each has moved, so the two must be restarted together after any stretch without frames.
    /// </summary>
    private double _lastFrame;
    private long _lastUptime;
    private bool _minimized, _focused = true, _quitting, _quitDone, _disposed;
    /// <summary>
    /// Volatile because the signal handler sets it on another thread while the loop reads it.
    /// </summary>
    private volatile bool _signalled;
    private int _pixelW, _pixelH;
    private float _density = 1;
    private int _stencilBits = 8;
    /// <summary>
    /// The moment, in seconds on _clock, at which the current paced frame should end. It carries
    /// over from frame to frame, which is what lets Wait keep a steady beat.
    /// </summary>
    private double _deadline;

    private DesktopHost(DataFolder folder, FileLog log, JsonPreferences preferences)
    {
        _folder = folder;
        _log = log;
        _preferences = preferences;
    }

    public Engine Engine { get; private set; } = null!;
    private IAudioOutput? _audio;
    public string DataPath => _folder.Path;
    /// <summary>
    /// Does not cover a signal by itself: that sets _signalled first, and this turns true once the
    /// pushed quit event is handled or Quit runs.
    /// </summary>
    public bool Quitting => _quitting;
    public int PixelWidth => _pixelW;
    public int PixelHeight => _pixelH;

    /// <summary>What the last frame cost: the game's step, and drawing up to the swap (the GPU's work shows there).</summary>
    public FrameTiming LastFrame { get; private set; }

    /// <summary>The OpenGL renderer the window draws with, as its driver names it.</summary>
    public string Renderer { get; private set; } = "";

    /// <summary>Frames drawn so far; tests read it to see that a minimised window draws none.</summary>
    public long FramesDrawn { get; private set; }

    internal CityRenderer City => _city;
    internal InterfaceRenderer Interface => _ui;
    public Services.DesktopServices Services => _services;

    /// <summary>Opens the data folder, the window and the game; a <see cref="StartupException"/> says what stood in the way.</summary>
    public static DesktopHost Create(DesktopOptions options)
    {
        // Opened outside the try: if this throws there is nothing yet to release.
        var folder = DataFolder.Open(options.DataDir ?? DataFolder.DefaultPath());
        FileLog? log = null;
        DesktopHost? host = null;
        try
        {
            log = new FileLog(folder.File("pelora.log")) { Echo = options.EchoLog };
            log.Write(LogLevel.Information, $"Pelora {Program.Version} starting in {folder.Path}");
            var prefs = new JsonPreferences(folder.File("preferences.json"), log);
            // From here on the host owns the log and the folder, and its Dispose closes both.
            // Before this point the catch block has to do so itself, so exactly one of the two
            // branches there may run.
            host = new DesktopHost(folder, log, prefs);
            host.Open(options);
            return host;
        }
        catch (Exception e)
        {
            // The player reads one line; the details stay in the log.
            if (e is not StartupException) log?.Write(LogLevel.Error, $"Start failed: {e}");
            if (host is not null) host.Dispose();
            else
            {
                log?.Dispose();
                folder.Dispose();
            }
            throw;
        }
    }

    private void Open(DesktopOptions options)
    {
        _clocks = options.Clocks ?? new DesktopClocks();
        // First of all, so that a signal during the start is a quit too and not the runtime's sudden death.
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    // Cancelling the default action keeps the process alive, so the loop can leave
                    // through Quit and save the preferences.
                    ctx.Cancel = true;
                    _signalled = true;
                    var e = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_QUIT };
                    // The flag alone would be noticed only after a wait ran out. The pushed event
                    // wakes SDL_WaitEventTimeout at once, both in the minimised wait of up to 500
                    // ms and in the wait between frames.
                    SDL_PushEvent(&e);
                }));
            }
            catch (PlatformNotSupportedException) { }
        }

        Rendering.NativeHeap.KeepBigBlocksApart();
        // Keeps SDL from installing its own SIGINT and SIGTERM handlers over the ones registered
        // above. Like the other hints here, it has to be set before SDL_Init.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        // Under an X11 window manager each click otherwise arrives twice.
        SDL_SetHint("SDL_VIDEO_X11_XINPUT2", "0");
        // Stops SDL from making finger events out of the mouse. The opposite case, mouse events
        // made out of touches, is filtered in Handle by SDL_TOUCH_MOUSEID.
        SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0");
        SDL_SetHint(SDL_HINT_APP_NAME, "Pelora");
        // Without a Wayland session its library only complains on stderr before SDL falls back to X11.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11");
        // Audio is left out on purpose of this call: SdlAudioOutput.Create starts that subsystem
        // itself and falls back to silence, so a machine without sound still gets a window.
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new StartupException($"cannot open a window (no display?): {SDL_GetError()}");

        // The attributes shape the context and the window's pixel format, so they must be set
        // before SDL_CreateWindow.
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 8);

        var (w, h) = options.Size ?? DefaultSize();
        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        _window = SDL_CreateWindow("Pelora", w, h, flags);
        if (_window is null) throw new StartupException($"cannot open a window: {SDL_GetError()}");
        SDL_SetWindowMinimumSize(_window, 200, 200);
        _context = SDL_GL_CreateContext(_window);
        if (_context is null) throw new StartupException($"OpenGL 3.3 is not available: {SDL_GetError()}");
        SDL_GL_MakeCurrent(_window, _context);
        // The swap does not wait for the display; Wait does the pacing instead. That is also why
        // RunFrames can draw unpaced frames at full speed.
        SDL_GL_SetSwapInterval(0);
        int stencil;
        // The size asked for is only a request. What the driver gave is read back, because Skia's
        // render target in DrawFrame must be described with the real number of stencil bits.
        SDL_GL_GetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, &stencil);
        _stencilBits = stencil;

        _gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
        var version = _gl.GetStringS(StringName.Version) ?? "";
        _gl.GetInteger(GetPName.MajorVersion, out int major);
        _gl.GetInteger(GetPName.MinorVersion, out int minor);
        // The minor version counts only at major 3: 3.2 is refused, 3.3 passes, and 4.0 passes
        // although its minor is 0.
        if (major < 3 || (major == 3 && minor < 3)) throw new StartupException($"OpenGL 3.3 is not available (found {version})");
        Renderer = _gl.GetStringS(StringName.Renderer) ?? "";
        _log.Write(LogLevel.Information, $"OpenGL {version}, {Renderer}, {_stencilBits} stencil bits");
        if (_stencilBits < 8) _log.Write(LogLevel.Warning, "Fewer than 8 stencil bits: the interface's clipping may be coarse");

        var glInterface = GRGlInterface.Create(name => name.StartsWith("egl", StringComparison.Ordinal) ? 0 : SDL_GL_GetProcAddress(name))
            ?? throw new StartupException("the interface renderer cannot use this OpenGL");
        _gr = GRContext.CreateGl(glInterface) ?? throw new StartupException("the interface renderer cannot use this OpenGL");
        // 96 MiB, or 100,663,296 bytes, for the GPU resources Skia caches. DrawFrame also purges
        // entries by age.
        _gr.SetResourceCacheLimit(96 * 1024 * 1024);

        SetIcon();
        // The engine does not exist yet, so this call only fills the size and density fields. The
        // size reaches the engine's screen through the explicit Resize below.
        UpdatePixelSize();

        var fonts = Fonts.Shared;
        _services = new Services.DesktopServices(_folder.Path, options.CloudDir, _log, () => _clocks.UtcNow, Remind);
        var platform = new Platform
        {
            Services = _services,
            Clocks = _clocks,
            Preferences = _preferences,
            Log = _log,
            Resources = new DesktopResources(AppContext.BaseDirectory),
            Text = new SkiaTextMeasurer(fonts),
            Application = new DesktopApplication(this),
            Audio = _audio = Audio.SdlAudioOutput.Create(_log),
        };
        Engine = new Engine(platform);
        Engine.Screen.Resize(_pixelW, _pixelH);
        // Only a flag, as this can fire in the middle of Engine.Frame. Step looks at it straight
        // after the frame and skips the drawing.
        Engine.QuitAsked += () => _quitting = true;
        Engine.Scenes.SceneLoaded += _ => _sceneLoaded = true;
        _city = new CityRenderer(_gl, Engine, fonts);
        _ui = new InterfaceRenderer(Engine, fonts);

        (options.Boot ?? (e => GameStart.Boot(e, new GameOptions { CloudDir = options.CloudDir, Cheats = options.Cheats })))(Engine);
        // Both clocks start after the boot, so the time spent loading is neither handed to the
        // game as its first step nor mistaken for a sleep.
        _lastFrame = _clock.Elapsed.TotalSeconds;
        _lastUptime = _clocks.UptimeMilliseconds;
    }

    private static (int W, int H) DefaultSize()
    {
        SDL_Rect r;
        int h = 900;
        // Takes 85 % of the usable height, held between 480 and 900, and a width of 4:3. A usable
        // height of 800 gives 680 and a width of 906; 2160 gives 1836, which is cut to 900 and
        // 1200. If the display cannot be queried, 900 stands.
        if (SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &r) && r.h > 0) h = (int)(r.h * 0.85f);
        h = Math.Clamp(h, 480, 900);
        return (Math.Min(1200, h * 4 / 3), h);
    }

    private void SetIcon()
    {
        var svg = Path.Combine(AppContext.BaseDirectory, "art", "app-icon.svg");
        if (!File.Exists(svg)) return;
        try
        {
            var s = new Svg.Skia.SKSvg();
            s.Load(svg);
            if (s.Picture is not { } pic || pic.CullRect.Width <= 0) return;
            const int size = 128;
            using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                // Scales the longer side to 128 and keeps the proportions: a 256 by 128 picture
                // gets 0.5 and fills 128 by 64 at the top left. The translation comes after the
                // scale, so it is in the picture's own units.
                float k = size / MathF.Max(pic.CullRect.Width, pic.CullRect.Height);
                canvas.Scale(k);
                canvas.Translate(-pic.CullRect.Left, -pic.CullRect.Top);
                canvas.DrawPicture(pic);
            }
            // The surface borrows the bitmap's pixels rather than copying them, so the bitmap must
            // outlive it. SDL names this format by packed value; on a little-endian machine its
            // bytes lie in the order R, G, B, A, as in the bitmap.
            var surface = SDL_CreateSurfaceFrom(size, size, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, bitmap.GetPixels(), bitmap.RowBytes);
            if (surface is null) return;
            SDL_SetWindowIcon(_window, surface);
            SDL_DestroySurface(surface);
        }
        catch (Exception e)
        {
            // A bad icon is no reason to stop the start, so the failure is logged and the window
            // keeps its default icon.
            _log.Write(LogLevel.Warning, $"The window icon could not be drawn: {e.Message}");
        }
    }

    private void UpdatePixelSize()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(_window, &w, &h);
        // At least 1 by 1, so that the render target and the engine's screen never get an empty
        // size.
        _pixelW = Math.Max(1, w);
        _pixelH = Math.Max(1, h);
        float d = SDL_GetWindowPixelDensity(_window);
        _density = d > 0 ? d : 1;
        // The null check matters during Open, which calls this before the engine is built.
        Engine?.Screen.Resize(_pixelW, _pixelH);
    }

    /// <summary>Runs until the player quits: closes the window, presses Ctrl+C, or the system asks.</summary>
    public void Run()
    {
        while (Step(paced: true)) { }
        Quit();
    }

    /// <summary>Runs a number of frames as fast as they draw, each stepping the game by <paramref name="step"/> seconds (1/60 s by default); false once quitting.</summary>
    public bool RunFrames(int frames, bool paced = false, double? step = null)
    {
        // Unpaced frames get a fixed step; paced ones pass null, so they follow the real clock and
        // ignore the step parameter. A turn taken while minimised counts towards the number
        // although it draws nothing.
        for (int i = 0; i < frames; i++)
            if (!Step(paced, paced ? null : step ?? 1 / 60.0)) { Quit(); return false; }
        return true;
    }

    /// <summary>Asks the window to close, as its close button does.</summary>
    public void RequestClose() => _quitting = true;

    /// <summary>One turn of the loop: events, a frame, a picture, and the wait for the next.</summary>
    private bool Step(bool paced, double? fixedDelta = null)
    {
        if (_quitting || _signalled) return false;
        if (_minimized)
        {
            // No frames and next to no work: block on the event queue until the window is back.
            SDL_Event ev;
            if (SDL_WaitEventTimeout(&ev, 500)) Handle(ref ev);
            Pump();
            _services.WhileMinimized();
            // Time spent minimised must not reach the game as one huge step. Handle restarts
            // _lastUptime on the same occasion; if only one of the two were reset, the next frame
            // could look like a wake-up from sleep.
            if (!_minimized) _lastFrame = _clock.Elapsed.TotalSeconds;
            return !_quitting && !_signalled;
        }
        Pump();
        if (_quitting || _signalled) return false;

        double now = _clock.Elapsed.TotalSeconds;
        double dt = fixedDelta ?? Math.Max(0, now - _lastFrame);
        // With 16 ms on the process clock and 60,016 ms of uptime the test below is 60,016 >
        // 4,016: a sleep. A 10 s stall while awake moves both clocks, giving 10,000 > 14,000, and
        // is not one.
        long uptime = _clocks.UptimeMilliseconds;
        // The uptime runs on while the machine sleeps and the process clock does not: the game sees a resume.
        if (uptime - _lastUptime > SleepJumpSeconds * 1000 + (now - _lastFrame) * 1000)
        {
            _log.Write(LogLevel.Information, $"The machine slept for {(uptime - _lastUptime) / 1000.0:0.#} s");
            // Pausing and resuming back to back gives the engine the same calls as a minimise and
            // restore, before it is handed the next step.
            Engine.SetPaused(true);
            Engine.SetPaused(false);
        }
        _lastUptime = uptime;
        _lastFrame = now;

        long t0 = Stopwatch.GetTimestamp();
        _services.BeforeFrame(Engine, dt);
        Engine.Frame(dt);
        if (_quitting) return false;
        long t1 = Stopwatch.GetTimestamp();
        DrawFrame();
        SDL_GL_SwapWindow(_window);
        // Runs after the swap, so the picture just drawn is on show while the collection blocks.
        // It falls before t2, so its cost appears in that frame's draw time.
        if (_sceneLoaded) CollectLoadingGarbage();
        long t2 = Stopwatch.GetTimestamp();
        LastFrame = new FrameTiming(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, _city.DrawCalls);
        FramesDrawn++;
        if (paced) Wait(now);
        return !_quitting && !_signalled;
    }

    private bool _sceneLoaded;

    // A scene load leaves its building garbage behind. Collected at once, while the loading screen is up, it costs
    // no frame of play later, and the memory goes back to the system rather than waiting in the heap.
    private void CollectLoadingGarbage()
    {
        _sceneLoaded = false;
        // Has to be set before the collection it applies to; the runtime returns it to the default
        // after the next blocking full collection. Aggressive mode in turn demands generation 2,
        // blocking and compacting, and throws otherwise.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private void Wait(double frameStart)
    {
        // 60 frames a second with focus, 30 without.
        double period = _focused ? 1 / 60.0 : 1 / 30.0;
        // Frames keep to a beat: a late wake-up is made good on the next frame, a long stall starts a new beat.
        _deadline += period;
        // Keeps the deadline within one period of the frame's start. If the last deadline was
        // 9.999 and this frame began at 10.000, the new one is 10.0157, so the wait makes up the
        // lost millisecond. If the frame began at 10.5, 10.0157 is long past and the beat restarts
        // at 10.5167.
        if (_deadline < frameStart || _deadline > frameStart + period) _deadline = frameStart + period;
        double until = _deadline;
        while (!_quitting && !_signalled)
        {
            double left = until - _clock.Elapsed.TotalSeconds;
            if (left <= 0.0005) break;
            // Sleep on the event queue, so that input between frames is taken at once.
            SDL_Event ev;
            // Waits one whole millisecond less than is left, since the event wait is coarse, and
            // leaves the rest to the finer delay. With 10.5 ms left it waits up to 9 ms, then
            // SDL_DelayNS takes the last 1.5 ms. An event ends the wait early and the loop
            // measures again.
            int ms = Math.Max(1, (int)(left * 1000));
            if (left < 0.002) { SDL_DelayNS((ulong)(left * 1e9)); break; }
            if (SDL_WaitEventTimeout(&ev, ms - 1)) Handle(ref ev);
        }
    }

    private void Pump()
    {
        SDL_Event ev;
        while (SDL_PollEvent(&ev)) Handle(ref ev);
    }

    private void Handle(ref SDL_Event ev)
    {
        var input = Engine.Input;
        switch ((SDL_EventType)ev.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                _quitting = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                UpdatePixelSize();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_HIDDEN:
                // Hidden and minimised can both arrive for one action; the guard pauses the engine
                // and flushes the preferences once.
                if (!_minimized)
                {
                    _minimized = true;
                    // Pointers that are down are cancelled before the pause, as their release may
                    // never reach the window.
                    input.CancelTouches();
                    Engine.SetPaused(true);
                    _preferences.Flush();
                }
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                // An event from this group does not prove that the window is back, so the window's
                // own minimised flag decides.
                if (_minimized && (SDL_GetWindowFlags(_window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) == 0)
                {
                    _minimized = false;
                    UpdatePixelSize();
                    _lastUptime = _clocks.UptimeMilliseconds;
                    Engine.SetPaused(false);
                }
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                _focused = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                _focused = false;
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                // SDL also reports touches as mouse events. The finger cases below already handle
                // those, so letting them through would count each touch twice.
                if (ev.motion.which == SDL_TOUCH_MOUSEID) break;
                input.PointerMove(0, Pixels(ev.motion.x, ev.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                // While the services' overlay is up, a press stays away from the game; the overlay
                // acts on the release instead.
                if (ev.button.which == SDL_TOUCH_MOUSEID || ev.button.button != SDL_BUTTON_LEFT || _services.OverlayShown) break;
                input.PointerDown(0, Pixels(ev.button.x, ev.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (ev.button.which == SDL_TOUCH_MOUSEID || ev.button.button != SDL_BUTTON_LEFT) break;
                // The services see each left release first. True means they took the click, and
                // the game does not hear of it.
                if (_services.Click(Pixels(ev.button.x, ev.button.y), _pixelW, _pixelH)) break;
                input.PointerUp(0, Pixels(ev.button.x, ev.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                {
                    if (ev.wheel.which == SDL_TOUCH_MOUSEID) break;
                    float amount = ev.wheel.y;
                    // Undoes the system's reversed scrolling, so the game gets one direction
                    // whatever the setting. A purely sideways turn has y at 0 and is dropped.
                    if (ev.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED) amount = -amount;
                    if (amount != 0) input.Wheel(Pixels(ev.wheel.mouse_x, ev.wheel.mouse_y), amount);
                    break;
                }
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                {
                    ulong id = (ulong)ev.tfinger.fingerID;
                    // Takes the lowest free number: with 1 and 2 down, lifting 1 makes the next
                    // finger 1 again.
                    int finger = 1;
                    while (_fingers.ContainsValue(finger)) finger++;
                    _fingers[id] = finger;
                    input.PointerDown(finger, Touch(ev.tfinger.x, ev.tfinger.y));
                    break;
                }
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                if (_fingers.TryGetValue((ulong)ev.tfinger.fingerID, out int moved)) input.PointerMove(moved, Touch(ev.tfinger.x, ev.tfinger.y));
                break;
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                // A cancelled touch ends like a lifted one. Remove also frees the number, and a
                // finger that was never registered is ignored.
                if (_fingers.Remove((ulong)ev.tfinger.fingerID, out int up)) input.PointerUp(up, Touch(ev.tfinger.x, ev.tfinger.y));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                // A held key reaches the game as one press.
                if (ev.key.repeat) break;
                var key = ev.key.key switch
                {
                    SDL_Keycode.SDLK_ESCAPE => Key.Escape,
                    SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Enter,
                    SDL_Keycode.SDLK_SPACE => Key.Space,
                    SDL_Keycode.SDLK_F1 => Key.F1,
                    SDL_Keycode.SDLK_F2 => Key.F2,
                    SDL_Keycode.SDLK_F3 => Key.F3,
                    SDL_Keycode.SDLK_F4 => Key.F4,
                    SDL_Keycode.SDLK_F5 => Key.F5,
                    _ => Key.Other,
                };
                if (key != Key.Other) input.KeyDown(key);
                break;
        }
    }

    /// <summary>
    /// Mouse positions come in window units, which differ from pixels on a dense display: at
    /// density 2, (300, 200) becomes (600, 400).
    /// </summary>
    private System.Numerics.Vector2 Pixels(float x, float y) => new(x * _density, y * _density);
    /// <summary>
    /// Touch positions come as fractions of the window: (0.5, 0.25) in 1200 by 900 pixels becomes
    /// (600, 225).
    /// </summary>
    private System.Numerics.Vector2 Touch(float x, float y) => new(x * _pixelW, y * _pixelH);

    private void DrawFrame()
    {
        SDL_GL_MakeCurrent(_window, _context);
        // Skia shares this context and leaves its own bindings and pixel settings behind from the
        // last frame. The state set here is what the city pass starts from.
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.PixelStore(PixelStoreParameter.UnpackRowLength, 0);
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 4);
        _gl.FrontFace(FrontFaceDirection.Ccw);
        _gl.BindSampler(0, 0);
        _gl.BindSampler(1, 0);
        _city.Draw(_pixelW, _pixelH);
        _gl.UseProgram(0);
        _gl.BindVertexArray(0);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, 0);

        // Skia keeps its own idea of the GL state; the 3D pass changed it behind its back.
        _gr.ResetContext();
        if (_surface is null || _surfaceW != _pixelW || _surfaceH != _pixelH)
        {
            // The Skia surface is tied to one framebuffer size, so it is rebuilt when the pixel
            // size changes. Its origin is bottom left because OpenGL counts the window's rows from
            // the bottom.
            _surface?.Dispose();
            var target = new GRBackendRenderTarget(_pixelW, _pixelH, 0, _stencilBits, new GRGlFramebufferInfo(0, 0x8058));
            _surface = SKSurface.Create(_gr, target, GRSurfaceOrigin.BottomLeft, SKColorType.Rgba8888)
                ?? throw new InvalidOperationException("Skia cannot draw on the window");
            _surfaceW = _pixelW;
            _surfaceH = _pixelH;
        }
        _ui.Draw(_surface.Canvas);
        // Drawn after the interface, so the services' overlay lies on top. Both flushes must come
        // before the swap or the read-back, or Skia's queued drawing would be missing.
        _services.Draw(_surface.Canvas, _pixelW, _pixelH);
        _surface.Flush();
        _gr.Flush();
        // What the interface has not drawn for a while, such as a closed panel's pictures, gives its memory back.
        if (++_framesSincePurge >= 300)
        {
            // Every 300 frames, about 5 s at full pace, resources unused for 10,000 ms are
            // released.
            _framesSincePurge = 0;
            _gr.PurgeUnusedResources(10_000);
        }
    }

    private int _framesSincePurge;

    /// <summary>Draws the current state once more and writes it to a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        // Draws afresh because a swap leaves the back buffer's content undefined. There is no swap
        // here, so the picture is read from the back buffer and does not reach the screen.
        DrawFrame();
        int w = _pixelW, h = _pixelH;
        var pixels = new byte[w * h * 4];
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        _gl.ReadBuffer(ReadBufferMode.Back);
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        fixed (byte* p = pixels) _gl.ReadPixels(0, 0, (uint)w, (uint)h, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var dst = (byte*)bitmap.GetPixels();
        int row = w * 4;
        for (int y = 0; y < h; y++)
        {
            // OpenGL returns the bottom row first, so the rows are copied in reverse: in a picture
            // 900 high, target row 0 takes source row 899. Source rows are packed tightly, while
            // the bitmap's rows follow its own RowBytes.
            fixed (byte* src = &pixels[(h - 1 - y) * row])
            {
                System.Buffer.MemoryCopy(src, dst + y * bitmap.RowBytes, row, row);
            }
            // The window has no use for alpha; a screenshot should be opaque.
            for (int x = 3; x < row; x += 4) dst[y * bitmap.RowBytes + x] = 255;
        }
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>The ordinary way out: the game hears that it quits, and the preferences are saved.</summary>
    public void Quit()
    {
        // _quitting is a request and _quitDone records that it was carried out, so a second call
        // does nothing. Without an engine, after a failed start, there is nobody to tell.
        if (_quitDone || Engine is null) return;
        _quitDone = true;
        _quitting = true;
        _log.Write(LogLevel.Information, _signalled ? "Quitting on a signal" : "Quitting");
        Engine.Quit();
        _preferences.Flush();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Signals go first, so that no handler is left registered to push events into SDL while it
        // shuts down.
        foreach (var s in _signals) s.Dispose();
        try
        {
            Engine?.Dispose();
        }
        finally
        {
            // In the finally block, so native resources are released even if the engine's Dispose
            // throws. The null checks let a half-finished Open be cleaned up as well. Whatever
            // holds OpenGL objects goes before the context, the context before the window, and the
            // audio device before SDL_Quit.
            _surface?.Dispose();
            _ui?.Dispose();
            _city?.Dispose();
            (_audio as IDisposable)?.Dispose();
            _gr?.Dispose();
            if (_context is not null) SDL_GL_DestroyContext(_context);
            if (_window is not null) SDL_DestroyWindow(_window);
            SDL_Quit();
            // Closed near the end, so that the steps above can still write to it.
            _log.Dispose();
            _folder.Dispose();
        }
    }

    /// <summary>A reminder while minimised: the desktop's notifier, or a flash of the window where there is none.</summary>
    private void Remind(string title, string body)
    {
        _log.Write(LogLevel.Information, $"Reminder shown: {body}");
        if (!Pelora.Desktop.Services.DesktopNotifier.Show(title, body)) SDL_FlashWindow(_window, SDL_FlashOperation.SDL_FLASH_UNTIL_FOCUSED);
    }

    private sealed class DesktopApplication(DesktopHost host) : IApplication
    {
        /// <summary>
        /// Sets the flag only, so that the host's Quit runs from the loop and not inside the engine
        /// call that asked for it.
        /// </summary>
        public void Quit() => host._quitting = true;

        public bool OpenUrl(string url)
        {
            // Relative addresses fail to parse as absolute, and other schemes such as file are
            // refused, so text from the game cannot start a local program or file through the
            // system's opener. Uri lowercases the scheme, so its spelling in capitals makes no
            // difference.
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                host._log.Write(LogLevel.Warning, $"Refused to open {url}: only http and https");
                return false;
            }
            return SDL_OpenURL(uri.AbsoluteUri);
        }
    }
}

/// <summary>The cost of one frame, for the benchmark and the developers' overlay.</summary>
public readonly record struct FrameTiming(double UpdateMilliseconds, double DrawMilliseconds, int DrawCalls);
