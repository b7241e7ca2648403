using Pelora.Host.Audio;
using Pelora.Host.Graphics;
using Pelora.Host.Input;
using Pelora.Host.Physics;
using Pelora.Host.Platform;
using Pelora.Host.Scenes;
using Pelora.Host.Scheduling;
using Pelora.Host.Tweens;
using Pelora.Host.Widgets;

namespace Pelora.Host;

/// <summary>
/// The game host: scenes and their components, routines, tweens, input, physics and the interface,
/// stepped one frame at a time by whoever drives it: the desktop window, or a test on a manual clock.
/// </summary>
public sealed class Engine : IDisposable
{
    private double _fixedAccumulator;

    public Engine(Platform.Platform platform, int seed = 1)
    {
        Platform = platform;
        Log = new Logger(platform.Log);
        Random = new Rng(seed);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
        Input = new Gestures(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Current = this;
    }

    /// <summary>The running engine; game code reaches the host's services through it.</summary>
    public static Engine Current { get; private set; } = null!;

    public Platform.Platform Platform { get; }
    public Logger Log { get; }
    public Rng Random { get; }
    public TimeState Time { get; } = new();
    internal Lifecycle Lifecycle { get; }
    public SceneManager Scenes { get; }
    public Scheduler Scheduler { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public Gestures Input { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public RenderSettings Render { get; } = new();
    public Screen Screen { get; } = new();
    public IPreferences Preferences => Platform.Preferences;

    public bool Paused { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Raised when a component asks to quit; the platform decides how.</summary>
    public event Action? QuitAsked;

    /// <summary>
    /// One frame: input, starts, physics steps, per-frame hooks, routines and tweens, late hooks,
    /// destroys and scene swaps, then the interface's layout.
    /// </summary>
    public void Frame(double realDeltaSeconds)
    {
        if (Paused) return;
        Current = this;
        var time = Time;
        time.FrameCount++;
        time.RealtimeSinceStartup += realDeltaSeconds;
        time.DeltaTime = Math.Min(realDeltaSeconds, TimeState.MaxDeltaTime);
        time.Time += time.DeltaTime;

        Scenes.BuildPending();
        Ui.Layout();
        Input.Process();
        Lifecycle.RunStarts();

        _fixedAccumulator += time.DeltaTime;
        while (_fixedAccumulator >= TimeState.FixedDeltaTime)
        {
            _fixedAccumulator -= TimeState.FixedDeltaTime;
            Lifecycle.RunFixedUpdate();
            Physics.Step();
        }

        Lifecycle.RunUpdate();
        Scheduler.Tick();
        Tweens.Tick(time.DeltaTime);
        Lifecycle.RunLateUpdate();
        Audio.Tick();
        Lifecycle.RunDestroys();
        Scenes.EndOfFrame();
        Lifecycle.RunDestroys();
        Ui.Layout();
    }

    /// <summary>The app goes into or out of the background.</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Current = this;
        if (paused) Lifecycle.Broadcast(static c => c.OnApplicationPause(true), "OnApplicationPause");
        Paused = paused;
        Platform.Audio.SetPaused(paused);
        if (!paused) Lifecycle.Broadcast(static c => c.OnApplicationPause(false), "OnApplicationPause");
    }

    /// <summary>Asks the platform to quit, as the back key does.</summary>
    public void RequestQuit()
    {
        QuitRequested = true;
        QuitAsked?.Invoke();
    }

    /// <summary>Tells every component that the app quits, before anything is destroyed.</summary>
    public void Quit()
    {
        Current = this;
        Lifecycle.Broadcast(static c => c.OnApplicationQuit(), "OnApplicationQuit");
    }

    public void Dispose()
    {
        Scenes.UnloadAll();
        Lifecycle.RunDestroys();
        Scheduler.Clear();
        Tweens.Clear();
        Scenes.ClearEvents();
        Input.Clear();
        Audio.StopAll();
        if (Current == this) Current = null!;
    }
}

/// <summary>The size of the drawing surface in pixels.</summary>
public sealed class Screen
{
    public int Width { get; private set; } = 1200;
    public int Height { get; private set; } = 900;
    public int Version { get; private set; }

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Version++;
    }
}

/// <summary>The debug log, with counters that tests read.</summary>
public sealed class Logger(ILog sink)
{
    public int Errors { get; private set; }

    public void Info(string message) => sink.Write(LogLevel.Information, message);

    public void Warning(string message) => sink.Write(LogLevel.Warning, message);

    public void Error(string message)
    {
        Errors++;
        sink.Write(LogLevel.Error, message);
    }
}
