using Pelora.Economy;
using Pelora.Host.Graphics;

namespace Pelora.Foundation;

/// <summary>Start-up settings: frame rate, render scale, shadows, and a probe that turns shadows off on a slow machine.</summary>
public sealed class GameInit : Singleton<GameInit>
{
    public const int BuildNumber = 110;
    private const float RENDER_SCALE = 0.75f;

    /// <summary>The two render settings: with hard shadows and without.</summary>
    public bool pipelineHardShadows = true, pipelineNoShadows;

    protected override void Awake()
    {
        Engine!.Log.Info("Ver. " + BuildNumber);
        base.Awake();
        Engine.Render.TargetFrameRate = 60;
        SetRenderScale();
        Node.DontDestroyOnLoad();
        Run(CheckShadows());
    }

    public void ShadowsOn() => Engine.Current.Render.Shadows = pipelineHardShadows;
    public void ShadowsOff() => Engine.Current.Render.Shadows = pipelineNoShadows;
    public void SetRenderScale() => Engine.Current.Render.RenderScale = RENDER_SCALE;

    /// <summary>Early in a new game, measures the frame rate and switches to low-performance mode below the marks.</summary>
    private IEnumerable<Wait> CheckShadows()
    {
        while (GameManager.instance is null) yield return Wait.Frame;
        if (CityManager.instance.CurrentCity.ID != 0 || PrestidgeManager.instance.Prestiges != 0 || GameManager.instance.CalculateMoneyPerSec() > 1)
            yield break;
        yield return Wait.Seconds(1);
        double t0 = Engine!.Time.Time;
        int frames = 0;
        (double Mark, int Minimum)[] marks = [(5, 18), (10, 20), (20, 22), (30, 25)];
        foreach (var (mark, minimum) in marks)
        {
            while (Engine.Time.Time < t0 + mark)
            {
                frames++;
                yield return Wait.Frame;
            }
            double rate = frames / mark;
            Engine.Log.Info($"Frame-rate probe: {rate:0.0} frames a second at {mark} s");
            if (rate < minimum)
            {
                Engine.Log.Info("Frame-rate probe: low-performance mode on");
                SettingsManager.Instance.LowPerformance = true;
                yield break;
            }
        }
    }
}

/// <summary>One per city scene: says which city it is.</summary>
public sealed class CityScene : Component
{
    public delegate void CityLoaded(int cityId);
    public static event CityLoaded? OnCityLoaded;

    public int CityId { get; init; }

    protected override void Awake() => OnCityLoaded?.Invoke(CityId);
}

/// <summary>Sends any scene started on its own back through the boot scene.</summary>
public sealed class PreloadCheck : Component
{
    protected override void Awake()
    {
        if (SaveManager.Instance is null) Engine!.Scenes.Load(0);
    }
}

/// <summary>The loading-screen hints: a random one, never the last of the list.</summary>
public sealed class HintsScriptableScript
{
    public List<string> _texts = [];

    public string RandomText() => _texts.Count == 1 ? _texts[0] : _texts[Random.Range(0, _texts.Count - 1)];
}

/// <summary>The loading screen's spinner.</summary>
public sealed class LoadingImage : Component
{
    public Host.Widgets.Widget? SpinnerImage { get; set; }
    public System.Numerics.Vector3 AddRotation { get; set; } = new(0, 0, -360);
    public float stepInterval = 0.1f;

    protected override void Update()
    {
        if (SpinnerImage is null) return;
        SpinnerImage.Rotation += AddRotation.Z * (float)Engine!.Time.DeltaTime * stepInterval;
    }
}

/// <summary>The scene's data holder: the table of daily rewards and the layers that city taps pick.</summary>
public sealed class Data : Singleton<Data>
{
    public DailyRewardsData DailyRewards { get; } = DesignData.Load<DailyRewardsData>("DailyRewardsData");
    public int TouchPickableLayers { get; set; } = ~(1 << Layers.IgnorePicking);
}

/// <summary>The physics layers of the game's scenes.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ground = 8;
    public const int IgnorePicking = 2;
    public const int GroundMask = 1 << Ground;
}
