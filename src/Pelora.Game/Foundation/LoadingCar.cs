/*
 * Runs the loading screen: four scenes load while the car laughs and honks, held back from
 * starting until it has finished. They are then activated one after another, managers, characters,
 * interface and city, before the camera goes off and the scenes no longer needed are unloaded.
 * SoundLoader works beside this, watching a background task from Update and passing on the
 * finished sounds.
 */
using Pelora.Host.Audio;
using Pelora.LivingCity;

namespace Pelora.Foundation;

/// <summary>The loading screen's toy car: it laughs and honks, then the game's scenes load behind it in order.</summary>
public sealed class LoadingCar : Component
{
    public AudioSource? _audioSource { get; set; }
    /// <summary>
    /// Called at the moment of playing, so a clip that became ready after the car was built is
    /// still found. Null means no horn.
    /// </summary>
    public Func<AudioClip?> _happyHornClip { get; set; } = () => null;
    public required Quote _quote { get; init; }
    public required Node _vehicleRenderer { get; init; }
    public required Node _loadingCamera { get; init; }
    public required HintsScriptableScript _hints { get; init; }
    public required Host.Widgets.Label _hintsText { get; init; }

    private VehicleAnimations _vehAnims = null!;

    /// <summary>The scene indices: boot, managers, characters, interface, then the cities.</summary>
    public const int Boot = 0, Managers = 1, Characters = 2, Interface = 3;

    private const double AfterHornSeconds = 0.2;

    /// <summary>The loading screen's scripted waits: the car's happy shake, a breath after it, and the curtain's fade.</summary>
    public const double ScriptedWaitSeconds = VehicleAnimations.HappySeconds + AfterHornSeconds + UI.LoadingUI.HideSeconds;

    protected override void Start()
    {
        _vehAnims = _vehicleRenderer.AddComponent(new VehicleAnimations());
        // Whether the key exists decides here, not its value; without it, or without hint texts,
        // the plain word is shown.
        _hintsText.Text = Engine!.Preferences.HasKey("SFX") && _hints._texts.Count > 0 ? _hints.RandomText() : "Pelora";
        Run(LoadingCarCoroutine());
    }

    private IEnumerable<Wait> LoadingCarCoroutine()
    {
        yield return Wait.Frame;
        var scenes = Engine!.Scenes;
        // Remembered before the loads begin, because the active scene may be another one by the
        // time this is unloaded.
        var boot = scenes.ActiveScene;
        int city = Economy.CityManager.StartingCity(SaveManager.Instance.CurrentCityAtLoad);
        var managers = scenes.LoadAsync(Managers);
        var characters = scenes.LoadAsync(Characters);
        var ui = scenes.LoadAsync(Interface);
        var cityLoad = scenes.LoadAsync(Economy.CityManager.CitySceneOffset + city);
        // Held loads can run side by side without starting their scenes. The wait further down
        // therefore looks for a Progress of 0.9 and not for IsDone.
        foreach (var load in new[] { managers, characters, ui, cityLoad }) load.AllowSceneActivation = false;
        yield return Wait.Frame;

        _quote.ShowQuote(PickLaugh(), 1);
        _vehAnims.HappyAnimation();
        // A missing setting counts as 1, so the horn sounds unless it was turned off.
        if (Engine.Preferences.GetInt("SFX", 1) > 0 && _audioSource is not null && _happyHornClip() is { } horn)
        {
            _audioSource.Clip = horn;
            _audioSource.Play();
        }
        var car = _vehicleRenderer.Transform;
        while (Engine.Tweens.IsTweening(car)) yield return Wait.Frame;
        yield return Wait.Seconds(AfterHornSeconds);

        // The managers finish before any other scene starts, so code in the later scenes can find
        // them.
        managers.AllowSceneActivation = true;
        while (!managers.IsDone) yield return Wait.Frame;
        while (characters.Progress < 0.9f || ui.Progress < 0.9f || cityLoad.Progress < 0.9f) yield return Wait.Frame;
        characters.AllowSceneActivation = true;
        while (!characters.IsDone) yield return Wait.Frame;
        ui.AllowSceneActivation = true;
        while (!ui.IsDone) yield return Wait.Frame;
        cityLoad.AllowSceneActivation = true;
        while (!cityLoad.IsDone) yield return Wait.Frame;

        // Only now is the city active, so the loading picture stays up until there is something
        // behind it.
        _loadingCamera.SetActive(false);
        if (boot is not null) scenes.UnloadAsync(boot);
        // The city is not in this list and stays loaded. Anything in these three scenes that must
        // live on has to be kept apart from them, as JEVTime does with DontDestroyOnLoad.
        foreach (var load in new[] { characters, managers, ui })
            if (load.Scene is { } s) scenes.UnloadAsync(s);
    }

    private static string PickLaugh()
    {
        var laughs = UI.Emojis.Load().laugh;
        // Needs at least one laugh, as indexing an empty list throws.
        return laughs[Random.Range(0, laughs.Count)];
    }
}

/// <summary>Makes the sounds away from the start and hands them to the sound manager and the music player as they come.</summary>
public sealed class SoundLoader : Component
{
    public required Art.Sounds.SoundLibrary Library { get; init; }
    /// <summary>
    /// Not null only while the result is still to be handed over.
    /// </summary>
    private Task? _warmUp;

    protected override void Awake() => _warmUp = Library.WarmUpAsync();

    protected override void Update()
    {
        // Polling keeps the hand-over in Update, so it does not run on whatever thread finished
        // the task.
        if (_warmUp is not { IsCompleted: true }) return;
        // A failure is logged and nothing is assigned, and the game carries on.
        if (_warmUp.IsFaulted) Engine!.Log.Error($"Making the sounds failed: {_warmUp.Exception}");
        else Scenes.SoundData.Assign(Library);
        _warmUp = null;
        // Nothing is left to wait for, so the component stops its own updates.
        Enabled = false;
    }
}
