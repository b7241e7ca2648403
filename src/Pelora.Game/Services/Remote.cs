using System.Globalization;
using Pelora.Host.Platform;

namespace Pelora.Services;

/// <summary>The platform's services, where the platform offers them; null where it does not.</summary>
public static class PlatformServices
{
    public static T? Get<T>() where T : class => Engine.Current?.Platform.Services?.GetService(typeof(T)) as T;

    /// <summary>A deployment setting, or the fallback when the deployment sets none.</summary>
    public static string Setting(string key, string fallback = "") => Get<IDeploymentSettings>()?.Get(key) ?? fallback;
}

/// <summary>The operators' switches, kept in the preferences so the last answer holds before the next arrives.</summary>
public static class RemoteData
{
    private static IPreferences Prefs => Engine.Current.Preferences;

    private static bool GetBool(string key) => Prefs.GetInt(key, 0) > 0;
    private static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    public static bool ShowInterstitialsAndroid
    {
        get => GetBool("f_show_interstitials_android");
        set => SetBool("f_show_interstitials_android", value);
    }

    public static bool ShowInterstitialsiOS
    {
        get => GetBool("f_show_interstitials_iOS");
        set => SetBool("f_show_interstitials_iOS", value);
    }

    /// <summary>Seconds between interstitials.</summary>
    public static int InterstitialInterval
    {
        get => Prefs.GetInt("f_interstitial_interval", 180);
        set => Prefs.SetInt("f_interstitial_interval", value);
    }

    public static bool ShowRatePanel
    {
        get => GetBool("f_show_rate_panel");
        set => SetBool("f_show_rate_panel", value);
    }

    internal static void LogSwitches()
    {
        var log = Engine.Current.Log;
        log.Info("InterstitialInterval: " + InterstitialInterval.ToString(CultureInfo.InvariantCulture));
        log.Info(string.Format(CultureInfo.InvariantCulture, "Android: {0}, iOS: {1}", ShowInterstitialsAndroid, ShowInterstitialsiOS));
    }
}

/// <summary>Fills the switches from the analytics service's remote configuration.</summary>
public sealed class AnalyticsRemoteConfig : Component
{
    private IAnalyticsSdk? _sdk;

    protected override void Awake() => Node.DontDestroyOnLoad();

    protected override void Start()
    {
        _sdk = PlatformServices.Get<IAnalyticsSdk>();
        if (_sdk is not { } sdk) return;
        Listen(() => sdk.RemoteConfigUpdated += RemoteLoaded, () => sdk.RemoteConfigUpdated -= RemoteLoaded);
    }

    public void RemoteLoaded()
    {
        if (_sdk is not { } sdk) return;
        RemoteData.ShowInterstitialsAndroid = sdk.RemoteValue("inter_GP") == "true";
        RemoteData.ShowInterstitialsiOS = sdk.RemoteValue("inter_iOS") == "true";
        RemoteData.ShowRatePanel = sdk.RemoteValue("rate_panel") == "true";
        if (int.TryParse(sdk.RemoteValue("inter_int"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int interval) && interval >= 0)
            RemoteData.InterstitialInterval = interval;
        RemoteData.LogSwitches();
    }
}

/// <summary>Fills the switches from the remote-settings service, when its answer came from the server.</summary>
public sealed class RemoteSettingsConfig : Component
{
    private IRemoteSettings? _settings;

    protected override void Awake()
    {
        Node.DontDestroyOnLoad();
        _settings = PlatformServices.Get<IRemoteSettings>();
        if (_settings is not { } s) return;
        Listen(() => s.Completed += SetupRemoteData, () => s.Completed -= SetupRemoteData);
    }

    public void SetupRemoteData(bool wasUpdatedFromServer, bool settingsChanged, int serverResponse)
    {
        if (!wasUpdatedFromServer || _settings is not { } s) return;
        RemoteData.ShowInterstitialsAndroid = s.GetBool("interstitial_android");
        RemoteData.ShowInterstitialsiOS = s.GetBool("interstitial_iOS");
        RemoteData.ShowRatePanel = s.GetBool("rate_panel");
        // A negative interval is no interval: refused here as the analytics source refuses it.
        if (s.GetInt("interstitial_interval") is >= 0 and var interval) RemoteData.InterstitialInterval = interval;
        RemoteData.LogSwitches();
    }
}

/// <summary>Starts the analytics service and routes the game's events to it.</summary>
public sealed class AnalyticsInit : Component
{
    protected override void Awake()
    {
        if (PlatformServices.Get<IAnalyticsSdk>() is not { } sdk) return;
        sdk.Initialize();
        Analytics.Sink = (kind, names) => sdk.Send(kind, names);
    }
}

/// <summary>Tells the social network that the app was opened, at start and on every return.</summary>
public sealed class SocialSdkInit : Component
{
    protected override void Awake()
    {
        Node.DontDestroyOnLoad();
        Activate();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Activate();
    }

    private static void Activate()
    {
        if (PlatformServices.Get<ISocialSdk>() is not { } sdk) return;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else sdk.Initialize(sdk.ActivateApp);
    }
}

/// <summary>Starts the toolkit behind game services, saved games and reminders.</summary>
public sealed class MobileServicesInit : Component
{
    protected override void Awake()
    {
        if (PlatformServices.Get<IMobileServices>() is { IsInitialized: false } toolkit) toolkit.Initialize();
        Engine!.Log.Info("Mobile services initialised");
        Node.DontDestroyOnLoad();
    }
}

/// <summary>A start-up place for the app's own services; it has nothing to do.</summary>
public sealed class AppSdkInit : Component;
