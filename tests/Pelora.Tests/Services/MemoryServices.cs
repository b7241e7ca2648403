/*
 * Takes the place of the platform's outside services in tests: ads, analytics, remote settings,
 * game services with saved games, reminders and an AR device. The game asks MemoryServices for an
 * interface by type and gets an object that the test can also reach through a property. Calls from
 * the game are mostly just counted, listed or ignored; the later answers of ads and settings come
 * when the test calls a method such as FinishLoad, Close or AnswerSettings. Nothing here runs on a
 * timer or thread, so the test decides the order of events.
 */
using System.Numerics;
using Pelora.Host.Graphics;
using Pelora.Host.Physics;
using Pelora.Host.Platform;

namespace Pelora.Tests.Services;

/// <summary>The platform's services in memory, each under the test's hand.</summary>
public sealed class MemoryServices : IServiceProvider
{
    public MemoryAds Mediated { get; } = new();
    public MemoryVideoAds Fallback { get; } = new();
    public MemoryAnalytics Analytics { get; } = new();
    public MemoryGameServices Game { get; } = new();
    public MemoryReminders Reminders { get; } = new();
    public MemoryAr Ar { get; } = new();

    /// <summary>Saved games; the game's own tests put a folder of them here.</summary>
    public ISavedGames? SavedGames { get => Game.SavedGames; set => Game.Saved = value; }

    /// <summary>
    /// Matches the exact interface type and gives null for any other. Where one object answers for
    /// two interfaces, both see the same state.
    /// </summary>
    public object? GetService(Type t) =>
        t == typeof(IMediatedAdsSdk) ? Mediated
        : t == typeof(IVideoAdsSdk) ? Fallback
        : t == typeof(IAnalyticsSdk) || t == typeof(IRemoteSettings) ? Analytics
        : t == typeof(IGameServices) || t == typeof(IMobileServices) ? Game
        : t == typeof(ILocalNotifications) ? Reminders
        : t == typeof(IArSession) ? Ar
        : null;
}

public sealed class MemoryAds : IMediatedAdsSdk
{
    public Video Rewarded { get; } = new();
    public List<Interstitial> Interstitials { get; } = [];
    public void Initialize(string appId) { }
    public IRewardedVideoAd RewardedVideo => Rewarded;

    /// <summary>
    /// Kept in the list because the game creates these ads itself, and a test needs the object to
    /// finish its load or close it.
    /// </summary>
    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new Interstitial();
        Interstitials.Add(ad);
        return ad;
    }

    /// <summary>
    /// A load takes two steps: Load marks it pending, and FinishLoad, called by the test, makes it
    /// ready or failed. Show uses the ad up, so another load has to finish before the next one.
    /// </summary>
    public sealed class Video : IRewardedVideoAd
    {
        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Rewarded;
        public event Action? Closed;

        public bool IsLoaded { get; set; }
        public int Loads { get; private set; }
        public int Shows { get; private set; }
        public bool Pending { get; private set; }

        public void Load(AdRequest request, string adUnitId)
        {
            Loads++;
            Pending = true;
        }

        /// <summary>
        /// The state is set before the event, so a handler sees the right IsLoaded, and a new load
        /// started inside it keeps its Pending mark.
        /// </summary>
        public void FinishLoad(bool ok)
        {
            Pending = false;
            IsLoaded = ok;
            if (ok) Loaded?.Invoke(); else FailedToLoad?.Invoke("no fill");
        }

        public void Show()
        {
            Shows++;
            IsLoaded = false;
        }

        /// <summary>
        /// The reward is told before the close; a video broken off raises the close alone.
        /// </summary>
        public void Close(bool rewarded)
        {
            if (rewarded) Rewarded?.Invoke();
            Closed?.Invoke();
        }
    }

    public sealed class Interstitial : IInterstitialAd
    {
        public event Action? Loaded;
        /// <summary>
        /// Never raised: the empty accessors satisfy the interface and keep no handlers.
        /// </summary>
        public event Action<string>? FailedToLoad { add { } remove { } }
        public event Action? Closed;
        public bool IsLoaded { get; set; }
        public int Shows { get; private set; }
        public void Load(AdRequest request) { }

        public void FinishLoad()
        {
            IsLoaded = true;
            Loaded?.Invoke();
        }

        public void Show() { Shows++; IsLoaded = false; }
        public void Destroy() { }
        public void Close() => Closed?.Invoke();
    }
}

public sealed class MemoryVideoAds : IVideoAdsSdk
{
    public bool IsInitialized { get; private set; }
    public bool Ready { get; set; }
    public bool Playable { get; set; } = true;
    /// <summary>
    /// Holds the callback of the last Show until the test calls it with a result; another Show
    /// replaces it.
    /// </summary>
    public Action<AdShowResult>? Showing { get; private set; }
    public void Initialize(string gameId, bool testMode) => IsInitialized = true;
    /// <summary>
    /// Ready alone is not enough: until Initialize is called the answer is false, whatever the test
    /// has set.
    /// </summary>
    public bool IsReady(string placement) => IsInitialized && Ready;
    public bool IsPlayable(string placement) => Playable;
    public void Show(string placement, Action<AdShowResult> finished) => Showing = finished;
}

public sealed class MemoryAnalytics : IAnalyticsSdk, IRemoteSettings
{
    public List<(string Kind, string Names)> Events { get; } = [];
    public Dictionary<string, string> Remote { get; } = [];
    public Dictionary<string, object> Settings { get; } = [];
    public event Action? RemoteConfigUpdated;
    public event Action<bool, bool, int>? Completed;
    public void Initialize() { }
    public void Send(string kind, IReadOnlyList<string> names) => Events.Add((kind, string.Join(",", names)));
    public string? RemoteValue(string key) => Remote.TryGetValue(key, out var v) ? v : null;
    public void AnswerAnalytics() => RemoteConfigUpdated?.Invoke();
    public void AnswerSettings(bool fromServer) => Completed?.Invoke(fromServer, true, 200);
    /// <summary>
    /// A missing key or a value of another type gives false, so the string "true" does not count;
    /// GetInt falls back to 0 in the same way.
    /// </summary>
    public bool GetBool(string key) => Settings.TryGetValue(key, out var v) && v is true;
    public int GetInt(string key) => Settings.TryGetValue(key, out var v) && v is int i ? i : 0;
}

public sealed class MemoryGameServices : IGameServices, IMobileServices
{
    public bool IsInitialized { get; private set; }
    public bool SignedIn { get; set; } = true;
    public List<(string Board, long Score)> Reports { get; } = [];
    public int LeaderboardShown { get; private set; }
    public ISavedGames? Saved { get; set; }
    public void Initialize() => IsInitialized = true;
    /// <summary>
    /// SignedIn is true from the start, but the user counts as authenticated only after Initialize.
    /// </summary>
    public bool LocalUserAuthenticated => IsInitialized && SignedIn;
    public void ReportScore(string leaderboardId, long score) => Reports.Add((leaderboardId, score));
    public void ShowLeaderboardUI() => LeaderboardShown++;
    /// <summary>
    /// Made on first use and then kept, so slots written earlier are still there; a store put in
    /// Saved beforehand is used instead.
    /// </summary>
    public ISavedGames SavedGames => Saved ??= new MemorySavedGames();
}

/// <summary>Slots in memory, answering at once.</summary>
public sealed class MemorySavedGames : ISavedGames
{
    public Dictionary<string, byte[]> Slots { get; } = [];

    private sealed record Slot(string Name) : ISavedGame
    {
        public bool IsOpen => true;
    }

    public void Open(string name, Action<string, ISavedGame?> done) => done("", new Slot(name));
    /// <summary>
    /// A slot never written reads as an empty array with no error text, just like one holding no
    /// bytes.
    /// </summary>
    public void Read(ISavedGame slot, Action<string, ISavedGame?, byte[]> done) => done("", slot, Slots.TryGetValue(slot.Name, out var b) ? b : []);

    public void Write(ISavedGame slot, byte[] data, Action<string, ISavedGame?> done)
    {
        // Keeps the caller's array itself and not a copy, so a later change to that array shows in
        // the slot.
        Slots[slot.Name] = data;
        done("", slot);
    }

    public List<byte[]> KeptAside { get; } = [];
    public void KeepAside(ISavedGame slot, byte[] data) => KeptAside.Add(data);
}

public sealed class MemoryReminders : ILocalNotifications
{
    public List<(string Title, string Body, TimeSpan Delay)> Pending { get; } = [];
    public bool IsInitialized { get; private set; }
    public void Initialize() => IsInitialized = true;
    public void Schedule(string title, string body, TimeSpan delay) => Pending.Add((title, body, delay));
    public void CancelAllPending() => Pending.Clear();
    public void ClearDelivered() { }
}

/// <summary>A device that looks straight down at a level floor, a surface everywhere below it.</summary>
public sealed class MemoryAr : IArSession
{
    public bool Granted { get; set; } = true;
    public bool Running { get; private set; }
    public int Starts { get; private set; }
    /// <summary>
    /// One metre above the floor; the quarter turn about X takes (0, 0, 1) to (0, -1, 0), straight
    /// down.
    /// </summary>
    public Pose Device { get; set; } = new(new Vector3(0, 1, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
    public bool SurfaceFound { get; set; } = true;
    public float VerticalFieldOfView => 60;
    public IReadOnlyList<(Mesh Mesh, Vector3 Position)> Backdrop => [];
    public bool HasPermission(string permission) => Granted;
    public void RequestPermission(string permission) { }
    public void Start() { Running = true; Starts++; }
    public void Stop() => Running = false;

    public bool Raycast(Ray ray, out Pose hit)
    {
        hit = default;
        // A level or rising ray does not meet the floor ahead of it, and turning it away here also
        // keeps zero out of the division below.
        if (!SurfaceFound || ray.Direction.Y >= 0) return false;
        // The floor is y = 0. From height 1 with a direction whose y is -0.5, the distance along
        // the ray is -1 / -0.5 = 2.
        hit = new Pose(ray.At(-ray.Origin.Y / ray.Direction.Y), Quaternion.Identity);
        return true;
    }
}
