/*
 * Keeps the player's choices in memory and writes changes to the preference store under one key
 * per setting. Setters also tell the rest of the game, through static events or, for shadows,
 * through GameInit. Awake fills the fields from the store, or applies and stores defaults when no
 * language is stored, unless a simulator drives the game. Haptic signals are checked against these
 * settings before they reach the platform.
 */
using Pelora.Host.Platform;

namespace Pelora.Foundation;

/// <summary>The player's settings, mirrored from the preference store and written back the moment they change.</summary>
public sealed class SettingsManager : Singleton<SettingsManager>
{
    public delegate void MusicValueChanged();
    public delegate void SFXValueChanged();

    public static event MusicValueChanged? OnMusicValueChanged;
    public static event SFXValueChanged? OnSFXValueChanged;

    private bool _music, _sfx, _lowPerformance, _collisions, _shadows, _haptic, _notifications;
    private string _language = "";

    private static IPreferences Prefs => Engine.Current.Preferences;

    public bool Music
    {
        get => _music;
        // The field is set before the event is raised, because listeners get no argument and read
        // the new value back from here.
        set { _music = value; Prefs.SetInt("Music", value ? 1 : 0); OnMusicValueChanged?.Invoke(); }
    }

    public bool SFX
    {
        get => _sfx;
        set { _sfx = value; Prefs.SetInt("SFX", value ? 1 : 0); OnSFXValueChanged?.Invoke(); }
    }

    public bool LowPerformance
    {
        get => _lowPerformance;
        set
        {
            _lowPerformance = value;
            Prefs.SetInt("LowPerformance", value ? 1 : 0);
            // Both follow the opposite of this value, overriding whatever was chosen for them
            // separately.
            Collisions = !value;
            Shadows = !value;
        }
    }

    public bool Collisions
    {
        get => _collisions;
        set
        {
            // The field starts false, so a first false neither stores nor raises anything, while a
            // first true does both.
            if (_collisions == value) return;
            _collisions = value;
            Prefs.SetInt("Collisions", value ? 1 : 0);
            CollisionsChanged?.Invoke(value);
        }
    }

    /// <summary>The citizen pool listens, to switch its citizens' colliders and avoidance.</summary>
    public static event Action<bool>? CollisionsChanged;

    public bool Shadows
    {
        get => _shadows;
        set
        {
            _shadows = value;
            Prefs.SetInt("Shadows", value ? 1 : 0);
            if (value) GameInit.Instance.ShadowsOn();
            else GameInit.Instance.ShadowsOff();
        }
    }

    public bool HapticFeedback
    {
        get => _haptic;
        set { _haptic = value; Prefs.SetInt("HapticFeedback", value ? 1 : 0); }
    }

    public bool Notifications
    {
        get => _notifications;
        set { _notifications = value; Prefs.SetInt("notifs", value ? 1 : 0); }
    }

    public string Language
    {
        get => _language;
        set { _language = value; Prefs.SetString("Language", value); }
    }

    /// <summary>True while an economy simulator drives the game: the stored settings are not read.</summary>
    public static Func<bool> SimulatorPresent { get; set; } = () => false;

    protected override void Awake()
    {
        base.Awake();
        // Static events outlive this instance, so its listeners are dropped with it.
        WhenDestroyed(() => { OnMusicValueChanged = null; OnSFXValueChanged = null; CollisionsChanged = null; });
        if (!SimulatorPresent()) SetupSetting();
    }

    private void SetupSetting()
    {
        var language = Prefs.GetString("Language", "");
        if (language.Length == 0)
        {
            LoadDefaultLanguage();
            return;
        }
        // Filling the fields directly avoids writing the values back and raising events while
        // loading.
        _language = language;
        _music = Prefs.GetInt("Music") > 0;
        _sfx = Prefs.GetInt("SFX") > 0;
        _haptic = Prefs.GetInt("HapticFeedback") > 0;
        _notifications = Prefs.GetInt("notifs", 1) > 0;
        // This one goes through its setter to derive collisions and shadows, so GameInit.Instance
        // must exist by now.
        LowPerformance = Prefs.GetInt("LowPerformance") > 0;
    }

    private void LoadDefaultLanguage()
    {
        Music = true;
        SFX = true;
        LowPerformance = false;
        HapticFeedback = true;
        Notifications = true;
        // Set last and not empty, so the next start reads the stored values instead of applying
        // the defaults again.
        Language = "none";
    }
}

/// <summary>The one entry point for haptic signals.</summary>
public static class HapticFeedback
{
    public enum FeedbackType { Selection = 0, Light = 1, Medium = 2, Heavy = 3, Success = 4, Warning = 5, Failure = 6 }

    public static void Trigger(FeedbackType type)
    {
        if (SettingsManager.Instance is not { HapticFeedback: true }) return;
        // The cast goes by number, so the values of both enums must stay in step.
        Engine.Current.Platform.Haptics.Trigger((HapticKind)(int)type);
    }
}
