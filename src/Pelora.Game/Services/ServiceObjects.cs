using Pelora.Host.Widgets;
using Pelora.UI;

namespace Pelora.Services;

/// <summary>The platform services' objects in the scenes that hold them.</summary>
public static class ServiceObjects
{
    /// <summary>The start-ups, the switches, the ads, the leaderboard, the reminders and the cloud save; kept for the whole run.</summary>
    public static void AddTo(Node managers)
    {
        var root = managers.AddChild("services");
        // The toolkit first: the leaderboard, reminders and cloud save use it.
        root.AddChild("mobile-services").AddComponent(new MobileServicesInit());
        root.AddChild("analytics").AddComponent(new AnalyticsInit());
        root.AddChild("analytics-remote").AddComponent(new AnalyticsRemoteConfig());
        root.AddChild("remote-settings").AddComponent(new RemoteSettingsConfig());
        root.AddChild("social-sdk").AddComponent(new SocialSdkInit());
        root.AddChild("app-sdk").AddComponent(new AppSdkInit());
        var ads = root.AddChild("ads");
        var mediated = ads.AddChild("mediated").AddComponent(new AdsMediated());
        var fallback = ads.AddChild("fallback").AddComponent(new AdsFallback());
        ads.AddComponent(new AdsManager { _ads = [mediated, fallback] });
        root.AddChild("social").AddComponent(new SocialManager());
        root.AddChild("reminders").AddComponent(new LocalNotificationsManager());
        root.AddChild("cloud-save").AddComponent(new CloudSaveManager());
        root.DontDestroyOnLoad();
    }

    /// <summary>The interstitial's curtain, over everything but the loading screen.</summary>
    public static void AddInterface(Node interfaceRoot)
    {
        var canvas = interfaceRoot.AddChild("interstitial").AddComponent(new Canvas { SortOrder = 45 });
        var curtain = canvas.Add(new Widget("interstitial-curtain") { Background = new BoxStyle(Theme.Ink), BlocksPointer = true }.Stretched());
        interfaceRoot.AddComponent(new InterstitialCurtain { _curtain = curtain });
    }
}
