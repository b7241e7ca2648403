using Pelora.Host.Graphics;
using Pelora.Host.Widgets;
using Pelora.LivingCity;
using Pelora.UI;
using Pelora.UI.Ar;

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

    /// <summary>The AR overlay and manager, and the interstitial's curtain over everything but the loading screen.</summary>
    public static void AddInterface(Node interfaceRoot)
    {
        var ar = interfaceRoot.AddChild("ar");
        var anchor = ar.AddChild("ar-city-anchor");
        var indicator = ar.AddChild("ar-indicator");
        indicator.Layer = Foundation.Layers.IgnorePicking;
        indicator.AddComponent(new MeshRenderer(ArModeManager.IndicatorMesh()) { CastShadows = false });
        ar.AddComponent(new ArModeManager { _objectToPLace = anchor, _placementIndicator = indicator });
        ArModeGui.Build(ar.AddChild("ar-overlay").AddComponent(new Canvas { SortOrder = 25 }));
        // While the city is being placed the HUD gives the view of the room to the player.
        if (interfaceRoot.Find("hud")?.GetComponent<Canvas>() is { } hud)
            ar.AddComponent(new DisableWhenChoosingPlaceInArMode { _canvasGroup = hud.Root });

        var canvas = interfaceRoot.AddChild("interstitial").AddComponent(new Canvas { SortOrder = 45 });
        var curtain = canvas.Add(new Widget("interstitial-curtain") { Background = new BoxStyle(Theme.Ink), BlocksPointer = true }.Stretched());
        interfaceRoot.AddComponent(new InterstitialCurtain { _curtain = curtain });
        interfaceRoot.AddComponent(new InterstitialAtBreaks());
    }
}
