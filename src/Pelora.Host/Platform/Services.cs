using System.Numerics;
using Pelora.Host.Graphics;
using Pelora.Host.Physics;

namespace Pelora.Host.Platform;

// The platform's services, each as the game's platform layer sees it. The host only carries them
// (Platform.Services); whoever builds the platform decides what stands behind each.

/// <summary>Settings chosen by whoever deploys the game: ad identifiers, the store's address.</summary>
public interface IDeploymentSettings
{
    string? Get(string key);
}

/// <summary>The extras every ad request carries, for the networks behind the mediation.</summary>
public sealed record AdRequest(IReadOnlyDictionary<string, string> Extras);

/// <summary>The mediated ad network: rewarded videos and interstitials, loaded on request.</summary>
public interface IMediatedAdsSdk
{
    void Initialize(string appId);
    IRewardedVideoAd RewardedVideo { get; }
    IInterstitialAd CreateInterstitial(string adUnitId);
}

public interface IRewardedVideoAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Rewarded;
    event Action? Closed;

    bool IsLoaded { get; }
    void Load(AdRequest request, string adUnitId);
    void Show();
}

public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? Closed;

    bool IsLoaded { get; }
    void Load(AdRequest request);
    void Show();
    void Destroy();
}

public enum AdShowResult { Failed, Skipped, Finished }

/// <summary>The second video-ad network: placements that load by themselves.</summary>
public interface IVideoAdsSdk
{
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placement);

    /// <summary>Whether the placement's content is an ad that can be played now.</summary>
    bool IsPlayable(string placement);

    void Show(string placement, Action<AdShowResult> finished);
}

/// <summary>The analytics service, and the remote configuration that comes with it.</summary>
public interface IAnalyticsSdk
{
    void Initialize();
    void Send(string kind, IReadOnlyList<string> names);

    /// <summary>Raised when a new remote configuration has arrived.</summary>
    event Action? RemoteConfigUpdated;

    /// <summary>A text value of the remote configuration; null when the key is absent.</summary>
    string? RemoteValue(string key);
}

/// <summary>The remote-settings service: a completed update, with whether it came from the server.</summary>
public interface IRemoteSettings
{
    event Action<bool, bool, int>? Completed;
    bool GetBool(string key);
    int GetInt(string key);
}

/// <summary>The social network's app events.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    void Initialize(Action done);
    void ActivateApp();
}

/// <summary>The mobile-services toolkit: game services, saved games and local notifications.</summary>
public interface IMobileServices
{
    bool IsInitialized { get; }
    void Initialize();
}

/// <summary>The game services: a signed-in user, leaderboards and saved games.</summary>
public interface IGameServices
{
    bool IsInitialized { get; }
    void Initialize();
    bool LocalUserAuthenticated { get; }
    void ReportScore(string leaderboardId, long score);
    void ShowLeaderboardUI();
    ISavedGames SavedGames { get; }
}

/// <summary>A saved-game slot as last opened, read or written.</summary>
public interface ISavedGame
{
    string Name { get; }
    bool IsOpen { get; }
}

/// <summary>Saved-game slots. Each answer comes later, on the main thread, with an error text empty on success.</summary>
public interface ISavedGames
{
    void Open(string name, Action<string, ISavedGame?> done);
    void Read(ISavedGame slot, Action<string, ISavedGame?, byte[]> done);
    void Write(ISavedGame slot, byte[] data, Action<string, ISavedGame?> done);

    /// <summary>Keeps a damaged copy of a slot beside it, at once and without an answer: a few copies, each bounded in size.</summary>
    void KeepAside(ISavedGame slot, byte[] data);
}

/// <summary>Reminders the system shows while the game is in the background.</summary>
public interface ILocalNotifications
{
    bool IsInitialized { get; }
    void Initialize();
    void Schedule(string title, string body, TimeSpan delay);
    void CancelAllPending();
    void ClearDelivered();
}

/// <summary>A position and an orientation.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation);

/// <summary>
/// World tracking: the device's pose in the session's space (metres), surfaces found there, and
/// what the device's camera sees, drawn in the same space.
/// </summary>
public interface IArSession
{
    bool HasPermission(string permission);
    void RequestPermission(string permission);

    void Start();
    void Stop();

    Pose Device { get; }
    float VerticalFieldOfView { get; }

    /// <summary>The first detected surface along a ray of the session's space.</summary>
    bool Raycast(Ray ray, out Pose hit);

    /// <summary>The camera's picture, as meshes placed in the session's space.</summary>
    IReadOnlyList<(Mesh Mesh, Vector3 Position)> Backdrop { get; }
}
