namespace Pelora.Services;

/// <summary>The analytics events the game sends; the platform decides where they go.</summary>
public static class Analytics
{
    /// <summary>Receives each event as its kind and its names.</summary>
    public static Action<string, string[]>? Sink { get; set; }

    public static void Progression(params string[] names) => Send("progression", names);
    public static void Design(string name) => Send("design", [name]);

    private static void Send(string kind, string[] names)
    {
        Engine.Current?.Log.Info($"Analytics {kind}: {string.Join(", ", names)}");
        Sink?.Invoke(kind, names);
    }
}

/// <summary>Rewarded videos and interstitials, through the providers the platform offers.</summary>
public abstract class AdsManager : Component
{
    public static AdsManager? Instance { get; protected set; }

    /// <summary>Whether a rewarded video is ready; callers hide their video buttons while it is not.</summary>
    public abstract bool CanShowRewarded();

    /// <summary>Shows a rewarded video; the callback hears whether it was watched to the end.</summary>
    public abstract void ShowRewarded(Action<bool> callback, string placement);

    public abstract void ShowInterstitial();

    /// <summary>True while a video is on screen.</summary>
    public static bool WatchinAd { get; protected set; }
}
