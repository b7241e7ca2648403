using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pelora.Host;
using Pelora.Host.Platform;
using SkiaSharp;

namespace Pelora.Desktop.Services;

/// <summary>
/// The platform's services on a desktop, all local: ads as a TV spot drawn in the window, the local user for
/// game services, a leaderboard file, a folder of saved games, reminders while minimised and a simulated AR room.
/// </summary>
public sealed class DesktopServices : IServiceProvider, IMobileServices, IGameServices, ILocalNotifications, ISocialSdk
{
    private readonly ILog _log;
    private readonly Func<DateTime> _now;
    private readonly List<(double At, Action Call)> _timers = [];
    private readonly List<Action> _later = [];
    private readonly List<(DateTime Due, string Title, string Body)> _reminders = [];
    private readonly Action<string, string> _notify;
    private readonly string _leaderboardPath;
    private double _clock;
    private double _remoteAt = 2;
    private bool _wasPaused, _overlayPaused;
    private Overlay? _overlay;

    public DesktopServices(string dataFolder, string? cloudFolder, ILog log, Func<DateTime> now, Action<string, string> notify)
    {
        _log = log;
        _now = now;
        _notify = notify;
        _leaderboardPath = Path.Combine(dataFolder, "leaderboard.json");
        Settings = new DeploymentSettings(AppContext.BaseDirectory, log);
        Analytics = new LocalAnalytics(dataFolder, log, now);
        SavedGames = new FolderSavedGames(cloudFolder ?? Path.Combine(dataFolder, "cloud"), _later.Add, log);
        MediatedAds = new TvSpotNetwork(this, "mediated");
        VideoAds = new TvSpotVideoNetwork(this);
        Ar = new SimulatedRoom();
    }

    /// <summary>How long the TV spot runs.</summary>
    public const double SpotSeconds = TvSpot.Length;

    public DeploymentSettings Settings { get; }
    public LocalAnalytics Analytics { get; }
    public ISavedGames SavedGames { get; }
    internal TvSpotNetwork MediatedAds { get; }
    internal TvSpotVideoNetwork VideoAds { get; }
    public SimulatedRoom Ar { get; }

    /// <summary>A platform screen over the game, such as a TV spot; the game is paused beneath it.</summary>
    public bool OverlayShown => _overlay is not null;
    internal Overlay? CurrentOverlay => _overlay;

    public object? GetService(Type serviceType)
    {
        if (serviceType == typeof(IDeploymentSettings)) return Settings;
        if (serviceType == typeof(IAnalyticsSdk) || serviceType == typeof(IRemoteSettings)) return Analytics;
        if (serviceType == typeof(IMediatedAdsSdk)) return MediatedAds;
        if (serviceType == typeof(IVideoAdsSdk)) return VideoAds;
        if (serviceType == typeof(IArSession)) return Ar;
        return serviceType.IsInstanceOfType(this) ? this : null;
    }

    // The loop.

    internal void After(double seconds, Action call) => _timers.Add((_clock + seconds, call));

    /// <summary>Before each frame, on the main thread: answers that are due, and the pause around a platform screen.</summary>
    public void BeforeFrame(Engine engine, double dt)
    {
        _clock += dt;
        Ar.Attach(engine);
        if (_wasPaused && !engine.Paused && !_overlayPaused) _remoteAt = _clock + 0.5;
        if (_overlay is { } overlay)
        {
            // The pause comes on the frame after the show, never inside the game's call.
            if (!engine.Paused)
            {
                engine.SetPaused(true);
                _overlayPaused = true;
            }
            overlay.Tick(dt);
            if (overlay.Done)
            {
                _overlay = null;
                if (_overlayPaused) engine.SetPaused(false);
                _overlayPaused = false;
                overlay.Closed();
            }
        }
        _wasPaused = engine.Paused;
        if (_clock >= _remoteAt)
        {
            _remoteAt = double.PositiveInfinity;
            Analytics.ReadRemoteConfig();
        }
        // Every frame, and most have no answer due: nothing is built for those.
        if (_later.Count == 0 && !AnyTimerDue()) return;
        var due = _timers.Where(t => t.At <= _clock).ToList();
        _timers.RemoveAll(t => t.At <= _clock);
        var calls = _later.ToList();
        _later.Clear();
        foreach (var call in calls.Concat(due.Select(d => d.Call)))
        {
            try { call(); }
            catch (Exception e) { _log.Write(LogLevel.Error, $"A platform answer failed in the game: {e}"); }
        }
    }

    private bool AnyTimerDue()
    {
        foreach (var (at, _) in _timers)
            if (at <= _clock) return true;
        return false;
    }

    internal void Show(Overlay overlay) => _overlay ??= overlay;

    public void Draw(SKCanvas canvas, int width, int height) => _overlay?.Draw(canvas, width, height);

    /// <summary>Where the platform screen's close button is, in pixels; null while none is up.</summary>
    public Vector2? CloseButton(int width, int height) => _overlay is null ? null : Overlay.CloseButtonCentre(width, height);

    /// <summary>A click while a platform screen is up goes to it; true when it took the click.</summary>
    public bool Click(Vector2 pixel, int width, int height)
    {
        if (_overlay is null) return false;
        _overlay.Click(pixel, width, height);
        return true;
    }

    // The toolkit, game services and leaderboard.

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _log.Write(LogLevel.Information, $"Game services: signed in as {PlayerName}");
    }

    bool IMobileServices.IsInitialized => IsInitialized;
    void IMobileServices.Initialize() => Initialize();

    public bool LocalUserAuthenticated => IsInitialized;
    public static string PlayerName => string.IsNullOrWhiteSpace(Environment.UserName) ? "You" : Environment.UserName;

    public void ReportScore(string leaderboardId, long score)
    {
        var best = ReadBest();
        if (best.TryGetValue(leaderboardId, out var old) && old >= score) return;
        best[leaderboardId] = score;
        try
        {
            var json = new JsonObject(best.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value))));
            AtomicFile.Write(_leaderboardPath, System.Text.Encoding.UTF8.GetBytes(json.ToJsonString()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"The leaderboard could not be written: {e.Message}");
        }
    }

    /// <summary>The best score of each leaderboard; an unreadable file counts as none.</summary>
    public Dictionary<string, long> ReadBest()
    {
        var best = new Dictionary<string, long>();
        if (!File.Exists(_leaderboardPath)) return best;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(_leaderboardPath)) is JsonObject o)
                foreach (var (key, value) in o)
                    if (value is JsonValue v && v.TryGetValue(out long n)) best[key] = n;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"leaderboard.json could not be read: {e.Message}");
        }
        return best;
    }

    public void ShowLeaderboardUI()
    {
        var best = ReadBest();
        Show(new LeaderboardScreen(PlayerName, best.TryGetValue("CityValue2", out var s) ? s : null));
    }

    // Reminders: held while the game runs, shown through the desktop's notifier while the window is minimised.

    bool ILocalNotifications.IsInitialized => true;
    void ILocalNotifications.Initialize() { }

    public IReadOnlyList<(DateTime Due, string Title, string Body)> PendingReminders => _reminders;

    // Clock readings a moment apart still name the same moment.
    private static readonly TimeSpan SameMoment = TimeSpan.FromSeconds(1);

    public void Schedule(string title, string body, TimeSpan delay)
    {
        var due = _now() + delay;
        // The daily reward asks on collection and again on the next pause: the same reminder is held once.
        if (_reminders.Any(r => r.Title == title && r.Body == body && (r.Due - due).Duration() < SameMoment)) return;
        _reminders.Add((due, title, body));
        _log.Write(LogLevel.Information, string.Format(CultureInfo.InvariantCulture, "Reminder in {0:0} s: {1}", delay.TotalSeconds, body));
    }

    public void CancelAllPending() => _reminders.Clear();
    public void ClearDelivered() { }

    /// <summary>Called while minimised: shows the reminders that are due.</summary>
    public void WhileMinimized()
    {
        var now = _now();
        foreach (var r in _reminders.Where(r => r.Due <= now).ToList())
        {
            _reminders.Remove(r);
            _notify(r.Title, r.Body);
        }
    }

    // The social network: nothing to tell but the log.

    bool ISocialSdk.IsInitialized => _socialStarted;
    private bool _socialStarted;

    void ISocialSdk.Initialize(Action done)
    {
        _socialStarted = true;
        _log.Write(LogLevel.Information, "Social network started");
        _later.Add(done);
    }

    void ISocialSdk.ActivateApp() => _log.Write(LogLevel.Information, "Social network: app activated");
}
