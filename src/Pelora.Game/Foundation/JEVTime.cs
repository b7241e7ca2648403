using Pelora.Foundation.Persistence;
using Pelora.Foundation.Persistence.Nrbf;

namespace Pelora.Foundation;

/// <summary>
/// The trusted clock. Game time moves on with the machine's uptime between runs and with the engine's
/// real-time clock within one, so moving the wall clock moves nothing unless the machine restarted.
/// </summary>
public sealed class JEVTime : Component
{
    public const string SAVE_TIME_KEY = "pelora.time";

    /// <summary>The boot the last clock record was made in; a different one means the machine restarted.</summary>
    public const string BOOT_KEY = "pelora.boot";

    /// <summary>The clock record, stored after every save.</summary>
    public sealed class SaveTimes
    {
        public DateTime SaveJEVTime;
        public DateTime SaveRealTime;
        public double SaveUptime;

        public SaveTimes() { }

        public SaveTimes(bool clear)
        {
            SaveJEVTime = clear ? DeviceUtcNow : Instance.UTCNow;
            // All three name one moment, to the millisecond: a record made after a sleep the game slept through names
            // the moment it fell asleep, and one made between frames the moment of the last frame. Rounded, each
            // anchoring on it would add what was rounded away.
            double uptime = UptimeSeconds;
            double behind = clear ? 0 : uptime - Instance.UptimeOfUtcNow;
            SaveRealTime = DeviceUtcNow.AddTicks(-(long)Math.Round(behind * TimeSpan.TicksPerSecond));
            SaveUptime = uptime - behind;
        }
    }

    public static JEVTime Instance { get; private set; } = null!;
    public static SaveTimes SavedTimes { get; private set; } = null!;

    private DateTime _jevTimeAtPause;
    private float _realtimeSinceStartupAtPause = -1;
    private double _uptimeAtPause;

    private static DateTime DeviceUtcNow => Engine.Current.Platform.Clocks.UtcNow;

    /// <summary>Seconds since boot, to the millisecond.</summary>
    private static double UptimeSeconds => Engine.Current.Platform.Clocks.UptimeMilliseconds / 1000.0;

    private static float RealTime => (float)Engine.Current.Time.RealtimeSinceStartup;

    public DateTime UTCNow
    {
        get
        {
            if (_realtimeSinceStartupAtPause < 0) throw new InvalidOperationException("First initialize _jevTimeAtPause.");
            float elapsed = RealTime - _realtimeSinceStartupAtPause;
            return _jevTimeAtPause.AddTicks((long)Math.Round(elapsed * 1000.0) * TimeSpan.TicksPerMillisecond);
        }
    }

    /// <summary>
    /// The uptime that goes with <see cref="UTCNow"/>. The engine's clock stands still while the machine sleeps and
    /// the uptime does not, so after a sleep this is earlier than the uptime: the time slept is then time away.
    /// </summary>
    private double UptimeOfUtcNow => Math.Min(UptimeSeconds, _uptimeAtPause + (RealTime - _realtimeSinceStartupAtPause));

    public TimeSpan OfflineTimeSpan => UTCNow - SavedTimes.SaveJEVTime;
    public DateTime SaveDateTime => SavedTimes.SaveJEVTime;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
        SetupPauseTime();
        Node.DontDestroyOnLoad();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) SetupPauseTime();
    }

    /// <summary>Anchors trusted time from the stored record: at wake and at every resume.</summary>
    public void SetupPauseTime()
    {
        bool isNew = LoadSavedTime();
        double d = GetTimeDifference();
        _jevTimeAtPause = SavedTimes.SaveJEVTime.AddTicks((long)Math.Round(d * 1000.0) * TimeSpan.TicksPerMillisecond);
        _realtimeSinceStartupAtPause = RealTime;
        _uptimeAtPause = UptimeSeconds;
        if (isNew) SaveCurrentTime();
    }

    /// <summary>Stores the clock record and flushes the store; false when the store could not be written.</summary>
    public bool SaveCurrentTime()
    {
        var record = new SaveTimes(clear: false);
        var prefs = Engine.Current.Preferences;
        prefs.SetString(SAVE_TIME_KEY, Convert.ToBase64String(SaveFormat.Write(record)));
        if (Engine.Current.Platform.Clocks.BootId is { } boot) prefs.SetString(BOOT_KEY, boot);
        SavedTimes = record;
        if (prefs.Flush()) return true;
        Engine.Current.Log.Error("Saving the game failed: the preference store could not be written. It is tried again at the next save.");
        return false;
    }

    /// <summary>True when no usable record was stored and a new one was made.</summary>
    private static bool LoadSavedTime()
    {
        var prefs = Engine.Current.Preferences;
        if (prefs.HasKey(SAVE_TIME_KEY))
        {
            try
            {
                var record = SaveFormat.Read<SaveTimes>(Convert.FromBase64String(prefs.GetString(SAVE_TIME_KEY)));
                if (Plausible(record))
                {
                    SavedTimes = record;
                    return false;
                }
                // Damage that decodes: anchoring on it would throw, or move game time by centuries.
                Engine.Current.Log.Warning("The clock record holds times no clock could have made and is made anew.");
            }
            catch (Exception e) when (e is FormatException or SaveFormatException)
            {
                // A damaged clock record alone counts as missing.
                Engine.Current.Log.Warning($"The clock record could not be read and is made anew: {e.Message}");
            }
        }
        SavedTimes = new SaveTimes(clear: true);
        return true;
    }

    private static readonly TimeSpan PlausibleSpan = TimeSpan.FromDays(50 * 365);

    private static bool Plausible(SaveTimes record)
    {
        var now = DeviceUtcNow;
        bool Near(DateTime t) => t > now - PlausibleSpan && t < now + PlausibleSpan;
        return double.IsFinite(record.SaveUptime) && record.SaveUptime >= 0 && record.SaveUptime < PlausibleSpan.TotalSeconds
            && Near(record.SaveJEVTime) && Near(record.SaveRealTime);
    }

    private static double GetTimeDifference()
    {
        var clocks = Engine.Current.Platform.Clocks;
        var stored = Engine.Current.Preferences.GetString(BOOT_KEY, "");
        bool restarted = stored.Length > 0 && clocks.BootId is { } boot && boot != stored;
        if (!restarted && SavedTimes.SaveUptime <= UptimeSeconds) return UptimeSeconds - SavedTimes.SaveUptime;
        // After a restart only the wall clock is left, and the player may have set it. Set back before the save, it
        // would turn game time back: a boost, the TV-ad doubler or a parcel's wait would run again for the hours
        // turned back, so setting the clock back and restarting would stretch a boost at will. Game time therefore
        // never goes back here; a clock set back pays no time away and takes none either.
        return Math.Max(0, (DeviceUtcNow - SavedTimes.SaveRealTime).TotalSeconds);
    }
}
