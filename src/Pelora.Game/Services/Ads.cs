/*
 * Shows rewarded and interstitial ads through a list of interchangeable networks and reports back
 * to the game once they close. AdsManager initializes the providers on waking, picks the first
 * ready one and mutes the sound or raises the InterstitialCurtain around the show. A provider
 * stores the callback in AdsBase before it calls its SDK; the SDK's close then starts a coroutine
 * that delivers the answer two frames later. AdsMediated has to request its ads and keeps a reload
 * loop, whereas AdsFallback only asks its SDK whether a placement is ready. InterstitialAtBreaks
 * supplies the moments for interstitials by watching panels close.
 */
using Pelora.Host.Platform;
using Pelora.Host.Widgets;
using Pelora.UI;

namespace Pelora.Services;

/// <summary>One ad network. Results reach the game two frames after the network reports the close, never from its callback.</summary>
public abstract class AdsBase : Component
{
    /// <summary>
    /// Each kind of ad has one slot for the show in progress; it is filled just before the SDK is
    /// told to show and emptied just before the callback runs.
    /// </summary>
    protected Action? _interstitialCallback;
    protected Action<bool>? _rewardedCallback;

    public abstract void Init();
    public abstract void ShowBanner();
    public abstract void HideBanner();
    public abstract bool IsInterstitialReady();

    /// <summary>False when the network declines to show; no callback follows then.</summary>
    public virtual bool ShowInterstitial(Action callback)
    {
        // The base method only stores the callback. Overrides check readiness first and call this
        // before the SDK's Show, so the callback is in place however soon the close arrives.
        _interstitialCallback = callback;
        return true;
    }

    public abstract void RequestInterstitial();
    public abstract bool IsRewardedReady();

    /// <summary>False when the network declines to show; no callback follows then.</summary>
    public virtual bool ShowRewarded(Action<bool> callback)
    {
        _rewardedCallback = callback;
        return true;
    }

    public abstract void RequestRewarded();

    /// <summary>
    /// Show times are taken from the platform's UTC clock, so a change of time zone during an ad
    /// does not alter the measured length.
    /// </summary>
    protected static DateTime DeviceNow => Engine.Current.Platform.Clocks.UtcNow;

    /// <summary>The watched rule: on screen between 15 and 120 seconds, or rewarded by the network.</summary>
    public static bool CountsAsWatched(TimeSpan onScreen, bool rewarded) =>
        rewarded || (onScreen.TotalSeconds > 15 && onScreen.TotalSeconds < 120);

    protected IEnumerable<Wait> InterstitialClosedCoroutine()
    {
        yield return Wait.Frame;
        yield return Wait.Frame;
        // The slot is emptied before the call, so a callback that starts another ad does not have
        // its new callback wiped afterwards. If a close is reported twice, the second pass finds
        // null and does nothing.
        var callback = _interstitialCallback;
        _interstitialCallback = null;
        callback?.Invoke();
    }

    protected IEnumerable<Wait> RewardedResponseCoroutine(bool completed)
    {
        yield return Wait.Frame;
        yield return Wait.Frame;
        var callback = _rewardedCallback;
        _rewardedCallback = null;
        callback?.Invoke(completed);
    }

    /// <summary>
    /// A named method rather than a lambda, so that AdsMediated can attach it to an ad's Closed
    /// event and later detach the same handler.
    /// </summary>
    protected void InterstitialClosed() => Run(InterstitialClosedCoroutine());
    protected void RewardedResponse(bool completed) => Run(RewardedResponseCoroutine(completed));
}

/// <summary>The network with mediation: it loads on request, and a loop reloads what is missing every 20 seconds.</summary>
public sealed class AdsMediated : AdsBase
{
    public const double ReloadSeconds = 20;

    private IMediatedAdsSdk? _sdk;
    private IRewardedVideoAd? _rewardBasedVideo;
    /// <summary>
    /// A loading flag is set before Load and cleared by either outcome, loaded or failed; while it
    /// is set, further requests of that kind are dropped. _giveReward holds the network's reward
    /// signal until the close is handled.
    /// </summary>
    private bool _rewardedLoading, _giveReward, _interstitialLoading, _interstitialCreated;
    private DateTime _rewardedTime;
    private IInterstitialAd? _interstitial;
    private AdRequest _request = new(new Dictionary<string, string>());

    private static string AppId => PlatformServices.Setting("ads.appId");
    private static string InterstitialUnit => PlatformServices.Setting("ads.interstitialUnit");
    private static string RewardedUnit => PlatformServices.Setting("ads.rewardedUnit");

    public override void Init()
    {
        // When the platform has no such SDK, Init ends here: no loop runs, both ready checks
        // answer false and requests return at once, so AdsManager passes on to the next provider.
        _sdk = PlatformServices.Get<IMediatedAdsSdk>();
        if (_sdk is null) return;
        // The consent the mediated networks need travels with every request.
        _request = new AdRequest(new Dictionary<string, string>
        {
            ["video1.showPrePopup"] = "false",
            ["video1.showPostPopup"] = "false",
            ["video1.gdprRequired"] = "true",
            ["video1.gdprConsent"] = "1",
            ["video2.consentGiven"] = "true",
        });
        var video = _rewardBasedVideo = _sdk.RewardedVideo;
        _sdk.Initialize(AppId);
        // The handlers are kept in locals because removing an event handler needs the same
        // delegate that was added; a lambda written out again would not match.
        Action loaded = () => _rewardedLoading = false;
        Action<string> failed = _ => _rewardedLoading = false;
        Action rewarded = () => _giveReward = true;
        Listen(() => { video.Loaded += loaded; video.FailedToLoad += failed; video.Rewarded += rewarded; video.Closed += OnRewardedClosed; },
            () => { video.Loaded -= loaded; video.FailedToLoad -= failed; video.Rewarded -= rewarded; video.Closed -= OnRewardedClosed; });
        // The first request comes after the handlers are attached. If its outcome went unheard,
        // _rewardedLoading would stay true and block later requests.
        RequestRewarded();
        Run(RequesterCoroutine());
    }

    private void OnRewardedClosed()
    {
        // A reward signal counts whatever the length. Without one, both limits are exclusive: 16
        // seconds count, while exactly 15 or exactly 120 do not.
        bool completed = CountsAsWatched(DeviceNow - _rewardedTime, _giveReward);
        RewardedResponse(completed);
        // The flag is cleared only after it has been read above; the result was passed on by
        // value, so the delayed answer is unaffected.
        _giveReward = false;
        RequestRewarded();
    }

    /// <summary>
    /// Init does not request an interstitial, so the first one is requested here after 20 seconds.
    /// A shown interstitial is likewise replaced on a later pass, while a rewarded video is
    /// requested again as soon as it closes.
    /// </summary>
    private IEnumerable<Wait> RequesterCoroutine()
    {
        while (true)
        {
            yield return Wait.RealSeconds(ReloadSeconds);
            if (!IsRewardedReady() && !_rewardedLoading) RequestRewarded();
            if (!IsInterstitialReady() && !_interstitialLoading) RequestInterstitial();
        }
    }

    public override void RequestRewarded()
    {
        if (_rewardedLoading || _rewardBasedVideo is null) return;
        // Set before Load, so that an outcome reported during the call itself is not overwritten
        // with true.
        _rewardedLoading = true;
        _rewardBasedVideo.Load(_request, RewardedUnit);
    }

    public override void RequestInterstitial()
    {
        if (_interstitialLoading || _sdk is null) return;
        _interstitialLoading = true;
        // Every request makes a new ad object. The previous one first loses its close handler, so
        // it can no longer trigger the callback of a later show, and is then destroyed.
        if (_interstitial is { } old)
        {
            old.Closed -= InterstitialClosed;
            if (_interstitialCreated) old.Destroy();
        }
        var ad = _interstitial = _sdk.CreateInterstitial(InterstitialUnit);
        _interstitialCreated = true;
        ad.Closed += InterstitialClosed;
        ad.Loaded += () => _interstitialLoading = false;
        ad.FailedToLoad += _ => _interstitialLoading = false;
        ad.Load(_request);
    }

    public override bool IsRewardedReady() => _rewardBasedVideo?.IsLoaded == true;
    public override bool IsInterstitialReady() => _interstitialCreated && _interstitial?.IsLoaded == true;

    public override bool ShowRewarded(Action<bool> callback)
    {
        if (!IsRewardedReady()) return false;
        // The start time and the cleared reward flag must be in place before Show, since
        // OnRewardedClosed judges the viewing by both.
        _rewardedTime = DeviceNow;
        _giveReward = false;
        base.ShowRewarded(callback);
        _rewardBasedVideo!.Show();
        return true;
    }

    public override bool ShowInterstitial(Action callback)
    {
        if (!IsInterstitialReady()) return false;
        Engine!.Log.Info("Show interstitial");
        base.ShowInterstitial(callback);
        _interstitial!.Show();
        return true;
    }

    public override void ShowBanner() => throw new NotImplementedException();
    public override void HideBanner() => throw new NotImplementedException();
}

/// <summary>The second network: its placements load by themselves once it has started.</summary>
public sealed class AdsFallback : AdsBase
{
    private const string _rewardedPlacement = "rewardedFallback";
    private const string _interstitialPlacement = "interstitialFallback";

    private IVideoAdsSdk? _sdk;
    private DateTime _rewardedTime;

    public string appId { get; set; } = "";

    public override void Init()
    {
        _sdk = PlatformServices.Get<IVideoAdsSdk>();
        // An appId set beforehand wins; the platform setting is read only when it is null or
        // empty.
        if (string.IsNullOrEmpty(appId)) appId = PlatformServices.Setting("ads.fallbackGameId");
        // The SDK starts after a delay, and DelayedInit reads appId at that point, not now.
        Invoke(DelayedInit, 5);
    }

    private void DelayedInit() => _sdk?.Initialize(appId, false);

    public override bool IsRewardedReady() => _sdk?.IsReady(_rewardedPlacement) == true;
    public override bool IsInterstitialReady() => _sdk?.IsReady(_interstitialPlacement) == true;
    public override void RequestRewarded() { }
    public override void RequestInterstitial() { }
    public override void ShowBanner() { }
    public override void HideBanner() { }

    public override bool ShowRewarded(Action<bool> callback)
    {
        if (_sdk is not { } sdk || !sdk.IsPlayable(_rewardedPlacement)) return false;
        _rewardedTime = DeviceNow;
        // Both checks come before the callback is stored, so a refusal leaves the pending slot as
        // it was.
        if (!sdk.IsReady(_rewardedPlacement)) return false;
        base.ShowRewarded(callback);
        // The length is measured when the result arrives. A video skipped after 40 seconds still
        // counts as watched, one skipped after 10 does not, and a finished one counts at any
        // length.
        sdk.Show(_rewardedPlacement, result => RewardedResponse(CountsAsWatched(DeviceNow - _rewardedTime, result == AdShowResult.Finished)));
        return true;
    }

    public override bool ShowInterstitial(Action callback)
    {
        if (_sdk is not { } sdk || !sdk.IsReady(_interstitialPlacement) || !sdk.IsPlayable(_interstitialPlacement)) return false;
        Engine!.Log.Info("Show interstitial");
        base.ShowInterstitial(callback);
        // The result is ignored: for an interstitial it matters only that the ad has gone.
        sdk.Show(_interstitialPlacement, _ => InterstitialClosed());
        return true;
    }
}

/// <summary>The rules of both kinds of ad, over the providers in the order given; the first one ready is used.</summary>
public sealed class AdsManager : Component
{
    public static AdsManager? Instance { get; private set; }

    /// <summary>True from the show of an ad until the app next returns from the background.</summary>
    public static bool WatchinAd { get; private set; }

    /// <summary>
    /// The order is the priority: a later provider is used only when the earlier ones are not
    /// ready.
    /// </summary>
    public required IReadOnlyList<AdsBase> _ads { get; init; }

    /// <summary>
    /// Starts at zero on the clock that counts from startup, so the first interstitial also has to
    /// wait a full interval after launch.
    /// </summary>
    private float _lastInterstitial;
    private Action<bool>? _rewardCallback;

    public static bool ShowInterstitials => RemoteData.ShowInterstitialsAndroid;

    protected override void Awake()
    {
        Instance = this;
        // The check keeps an older manager, destroyed after a newer one has woken, from clearing
        // the newer one's state.
        WhenDestroyed(() => { if (Instance == this) { Instance = null; WatchinAd = false; } });
        Node.DontDestroyOnLoad();
        foreach (var ad in _ads) ad.Init();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) WatchinAd = false;
    }

    public bool CanShowRewarded() => _ads.Any(a => a.IsRewardedReady());

    /// <summary>The callback hears once, after the ad closed, whether it counts as watched; nothing when no ad is ready.</summary>
    public void ShowRewarded(Action<bool> callback, string placement)
    {
        if (!CanShowRewarded()) return;
        WatchinAd = true;
        // The sound is muted here and restored only in RewardedClosed, so every way out from this
        // point must lead there, including a refusal by the provider.
        Engine!.Audio.ListenerVolume = 0;
        _rewardCallback = callback;
        Analytics.Design("ad_" + placement);
        var provider = _ads.First(a => a.IsRewardedReady());
        // The provider is given RewardedClosed and not the caller's callback, so that the volume
        // is back before the game hears the result.
        if (!provider.ShowRewarded(RewardedClosed))
        {
            // The network declined after all: undo the show and answer as any unwatched ad does.
            Engine.Log.Warning($"{provider.GetType().Name} declined to show a rewarded video");
            WatchinAd = false;
            Run(Declined());
        }
    }

    private IEnumerable<Wait> Declined()
    {
        // Waits the same two frames as a real close, so callers never get their answer while still
        // inside ShowRewarded.
        yield return Wait.Frame;
        yield return Wait.Frame;
        RewardedClosed(false);
    }

    public void RewardedClosed(bool finished)
    {
        Engine!.Audio.ListenerVolume = 1;
        // Taken out of the field before the call, so the callback may start another rewarded ad. A
        // call with nothing pending only restores the volume.
        var callback = _rewardCallback;
        _rewardCallback = null;
        callback?.Invoke(finished);
    }

    private float Now => (float)Engine!.Time.RealtimeSinceStartup;

    /// <summary>
    /// The curtain is part of the test because ShowInterstitial and its routine use it without a
    /// null check. The interval is inclusive: with an interval of 60 and a last show at 100, the
    /// next is allowed from 160.
    /// </summary>
    public bool CanShowInterstitial() =>
        ShowInterstitials
        && Now >= _lastInterstitial + RemoteData.InterstitialInterval
        && InterstitialCurtain.Instance is not null
        && _ads.Any(a => a.IsInterstitialReady());

    /// <summary>Called at a natural break only; the curtain darkens the screen around the ad.</summary>
    public void ShowInterstitial()
    {
        if (!CanShowInterstitial()) return;
        WatchinAd = true;
        // The interval runs from this moment, not from the close of the ad.
        _lastInterstitial = Now;
        InterstitialCurtain.Instance!.ShowCurtain();
        Run(InterstitialRoutine());
    }

    private IEnumerable<Wait> InterstitialRoutine()
    {
        // Held in a local, so the routine raises and lowers the same curtain even if Instance
        // changes during the waits.
        var curtain = InterstitialCurtain.Instance!;
        // Half a second leaves time for the curtain's fade of 0.1 seconds to finish. Readiness may
        // change meanwhile, so the provider is looked up again afterwards.
        yield return Wait.RealSeconds(0.5);
        var provider = _ads.FirstOrDefault(a => a.IsInterstitialReady());
        if (provider is not null && provider.ShowInterstitial(curtain.HideCurtain))
        {
            // The curtain is lowered by the provider's close callback or after three seconds,
            // whichever comes first; the later call finds it already hidden. This keeps the screen
            // from staying dark if no close is reported.
            yield return Wait.RealSeconds(3);
            curtain.HideCurtain();
        }
        else
        {
            Engine!.Log.Info("CanShowInterstitial: false");
            curtain.HideCurtain();
        }
    }
}

/// <summary>Darkens the screen while an interstitial comes and goes.</summary>
public sealed class InterstitialCurtain : Component
{
    public static InterstitialCurtain? Instance { get; private set; }

    public required Widget _curtain { get; init; }

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null; });
        // The curtain starts inactive, so it stays out of the way until the first ShowCurtain.
        _curtain.Active = false;
    }

    public void ShowCurtain()
    {
        Engine!.Log.Info("show curtain");
        _curtain.Active = true;
        // Alpha is reset on each show so that the fade starts from clear.
        _curtain.Alpha = 0;
        Engine.Tweens.Fade(_curtain, 1, 0.1).SetOwner(this);
    }

    /// <summary>
    /// Hides at once, without a fade. It may be called repeatedly, as the interstitial routine and
    /// the close callback both do.
    /// </summary>
    public void HideCurtain()
    {
        Engine!.Log.Info("hide curtain");
        _curtain.Active = false;
        _curtain.Alpha = 0;
    }
}

/// <summary>Keeps a widget away while the operators have interstitials switched off.</summary>
public sealed class DisableIfInterstitialsDisabled : Component
{
    public required Widget Target { get; init; }

    /// <summary>
    /// This only ever switches the target off; if interstitials are allowed again later, nothing
    /// here switches it back on.
    /// </summary>
    protected override void OnEnable()
    {
        if (!AdsManager.ShowInterstitials) Target.Active = false;
    }
}

/// <summary>Offers an interstitial at a natural break: when the last open panel has closed.</summary>
public sealed class InterstitialAtBreaks : Component
{
    protected override void Awake()
    {
        // One delegate is kept for both adding and removing, as the event can only drop the
        // instance it was given.
        GUIManager.PanelHide hidden = () => Run(AfterClose());
        Listen(() => GUIManager.OnPanelHide += hidden, () => GUIManager.OnPanelHide -= hidden);
    }

    private static IEnumerable<Wait> AfterClose()
    {
        // Opening one panel closes the others; only a screen left without panels is a break.
        yield return Wait.Frame;
        // The pattern also fails when there is no GUIManager, so a close during teardown offers
        // nothing.
        if (GUIManager.Instance is { SomePanelActive: false } gui) gui.ShowInterstitial();
    }
}
