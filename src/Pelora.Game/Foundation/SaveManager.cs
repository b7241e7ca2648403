using System.Reflection;
using Pelora.Foundation.Persistence;
using Pelora.Foundation.Persistence.Nrbf;

namespace Pelora.Foundation;

/// <summary>
/// The saved game: one list of records, one per saved property of the managers below the city's
/// saveable root, stored as the binary object format in Base64 under one preference key.
/// </summary>
public sealed class SaveManager : Component
{
    public const string SAVE_CITY = "City";
    public const string SAVE_PRESTIGE = "Prestige";
    public const string SAVE_PERMANENT = "Permanent";
    public const string SAVE_KEY = "pelora.data";

    /// <summary>The generation before the current one, kept so that a damaged save is not the end of a game.</summary>
    public const string PREVIOUS_KEY = "pelora.data.previous";

    // Older versions kept damaged saves inside the store, under these keys and for ever.
    private const string DAMAGED_KEY_PREFIX = "pelora.data.damaged.";

    /// <summary>The terms of what the player is told about the saved game.</summary>
    public const string DAMAGED_PREVIOUS_TERM = "Save/DamagedPrevious";
    public const string DAMAGED_NEW_GAME_TERM = "Save/DamagedNewGame";
    public const string CANNOT_SAVE_TERM = "Save/CannotSave";

    private const double AUTOSAVE_INTERVAL = 30;

    /// <summary>One saved property: its name, its value and its tag.</summary>
    public sealed class SaveObject
    {
        public string Name = "";
        public object? Data;
        public string Tag = "";

        public SaveObject() { }

        public SaveObject(PropertyInfo property, SaveAttribute attribute, object owner)
        {
            Name = property.Name;
            Data = property.GetValue(owner);
            Tag = attribute.Tag;
        }
    }

    /// <summary>A saved property with the component that owns it.</summary>
    public sealed record MemberObject(PropertyInfo Member, object Instance, SaveAttribute Attribute);

    public static SaveManager Instance { get; private set; } = null!;

    public byte[] SaveData { get; private set; } = [];
    public bool Loaded { get; private set; }
    public int CurrentCityAtLoad { get; private set; } = -1;

    /// <summary>The term of what the player should be told about the saved game, once the interface is up.</summary>
    public string? RecoveryNotice { get; set; }

    // A store that cannot be written is told once, until a write goes through again.
    private bool _toldCannotSave;

    // After a reset or an adoption the live managers are stale until the new city has loaded.
    private bool _awaitingReload;

    /// <summary>True from a reset or an adoption until the city it asked for has loaded its records.</summary>
    public bool AwaitingReload => _awaitingReload;

    /// <summary>True while an economy simulator drives the city: no autosave, no load at start.</summary>
    public static Func<bool> SimulatorPresent { get; set; } = () => false;

    protected override void Awake()
    {
        Instance = this;
        WhenDestroyed(() => { if (Instance == this) Instance = null!; });
        Node.DontDestroyOnLoad();
        var scenes = Engine!.Scenes;
        Listen(() => scenes.SceneLoaded += OnSceneLoaded, () => scenes.SceneLoaded -= OnSceneLoaded);
        MoveOldDamagedAside();
        CurrentCityAtLoad = StoredCity(ReadStoredOrRecover());
        // A store that could not be read at all is told like a damaged save inside it.
        if (Engine.Current.Preferences.FoundDamaged && RecoveryNotice is null)
            RecoveryNotice = SaveData.Length > 0 ? DAMAGED_PREVIOUS_TERM : DAMAGED_NEW_GAME_TERM;
    }

    private static void MoveOldDamagedAside()
    {
        var prefs = Engine.Current.Preferences;
        for (int n = 1; prefs.HasKey(DAMAGED_KEY_PREFIX + n); n++)
        {
            prefs.KeepAside(SAVE_KEY, prefs.GetString(DAMAGED_KEY_PREFIX + n));
            prefs.DeleteKey(DAMAGED_KEY_PREFIX + n);
        }
    }

    protected override void Start()
    {
        if (SimulatorPresent())
        {
            if (SaveableObjects.Instance is { } root) CallLoaded(root);
            Loaded = true;
            return;
        }
        Run(SavingCoroutine());
    }

    private IEnumerable<Wait> SavingCoroutine()
    {
        while (true)
        {
            yield return Wait.Seconds(AUTOSAVE_INTERVAL);
            Save();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        RaiseBeforeSave(SaveReason.Pause);
        Save();
    }

    protected override void OnApplicationQuit()
    {
        RaiseBeforeSave(SaveReason.Quit);
        Save();
    }

    /// <summary>Why the game is about to be stored.</summary>
    public enum SaveReason { Autosave, Pause, Quit }

    /// <summary>Raised before a pause's or quit's save and before every save of the live managers, so that pending earnings are settled first.</summary>
    public static event Action<SaveReason>? BeforeSave;

    private void RaiseBeforeSave(SaveReason reason)
    {
        if (!Loaded || _awaitingReload) return;
        try { BeforeSave?.Invoke(reason); }
        catch (Exception e) { Engine.Current.Log.Error($"Settling before a save failed: {e}"); }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (SaveableObjects.Instance is { IsDestroyed: false })
        {
            Engine!.Log.Info("SaveManager.Load");
            Load();
        }
    }

    // Saving.

    public void Save()
    {
        if (!Loaded || _awaitingReload) return;
        RaiseBeforeSave(SaveReason.Autosave);
        Save(GetSaveObjects());
    }

    public void Save(List<SaveObject> list)
    {
        var bytes = SaveToBytes(list);
        var prefs = Engine.Current.Preferences;
        var current = prefs.GetString(SAVE_KEY, "");
        if (current.Length > 0 && !_currentIsDamaged) prefs.SetString(PREVIOUS_KEY, current);
        _currentIsDamaged = false;
        SaveData = bytes;
        prefs.SetString(SAVE_KEY, System.Convert.ToBase64String(bytes));
        // The clock record follows and flushes both in one write.
        bool stored = JEVTime.Instance.SaveCurrentTime();
        if (stored) _toldCannotSave = false;
        else if (!_toldCannotSave)
        {
            // Told once, without holding up play; every later save tries again.
            _toldCannotSave = true;
            RecoveryNotice ??= CANNOT_SAVE_TERM;
        }
    }

    private bool _currentIsDamaged;
    private bool _adopting;

    public static byte[] SaveToBytes(List<SaveObject> list) => SaveFormat.Write(list);

    /// <summary>
    /// Reads a record list. A record that does not fit its property's type makes the whole list damaged, so that
    /// the city chosen at start and the records put into it always come from the same generation.
    /// </summary>
    public static List<SaveObject> LoadFromBytes(byte[] bytes)
    {
        var list = SaveFormat.Read<List<SaveObject>>(bytes);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in list)
        {
            if (record is null || string.IsNullOrEmpty(record.Name)) throw new SaveFormatException("A record without a name.");
            // Only the first record of a name is ever read.
            if (!seen.Add(record.Name) || !KnownProperties.Value.TryGetValue(record.Name, out var property)) continue;
            if (!Fits(property, record.Data))
                throw new SaveFormatException($"The saved game holds a {record.Data?.GetType().Name ?? "null"} for {record.Name}.");
            if (!Reachable(property, record.Data))
                throw new SaveFormatException($"The saved game holds {record.Data} for {record.Name}, which no game reaches.");
        }
        return list;
    }

    /// <summary>Every saved property of the game's managers by name; names are unique across them.</summary>
    private static readonly Lazy<Dictionary<string, PropertyInfo>> KnownProperties = new(() =>
    {
        var known = new Dictionary<string, PropertyInfo>(StringComparer.Ordinal);
        foreach (var type in typeof(SaveManager).Assembly.GetTypes())
            if (typeof(Component).IsAssignableFrom(type) && !type.IsAbstract)
                foreach (var (property, _) in SavedProperties(type)) known.TryAdd(property.Name, property);
        return known;
    });

    /// <summary>Reads the stored list; an absent key is a new game.</summary>
    public List<SaveObject> LoadSaveObjects()
    {
        var text = Engine.Current.Preferences.GetString(SAVE_KEY, "");
        if (text.Length == 0) return [];
        var bytes = System.Convert.FromBase64String(text);
        var list = LoadFromBytes(bytes);
        SaveData = bytes;
        return list;
    }

    /// <summary>
    /// The stored list, or when it is damaged the generation before it, or a new game; the damaged text
    /// is kept aside under a key of its own and the player is told which happened.
    /// </summary>
    private List<SaveObject> ReadStoredOrRecover()
    {
        try { return LoadSaveObjects(); }
        catch (Exception e) when (e is FormatException or SaveFormatException)
        {
            return Recover($"The saved game could not be read: {e.Message}");
        }
    }

    private List<SaveObject> Recover(string why)
    {
        var prefs = Engine.Current.Preferences;
        var log = Engine.Current.Log;
        log.Error(why);
        // Kept beside the store, never in it: every save rewrites the whole store.
        prefs.KeepAside(SAVE_KEY, prefs.GetString(SAVE_KEY, ""));
        _currentIsDamaged = true;

        var previous = prefs.GetString(PREVIOUS_KEY, "");
        if (previous.Length > 0)
        {
            try
            {
                var bytes = System.Convert.FromBase64String(previous);
                var list = LoadFromBytes(bytes);
                SaveData = bytes;
                prefs.SetString(SAVE_KEY, previous);
                _currentIsDamaged = false;
                RecoveryNotice = DAMAGED_PREVIOUS_TERM;
                return list;
            }
            catch (Exception e) when (e is FormatException or SaveFormatException)
            {
                log.Warning($"The save before it could not be read either: {e.Message}");
                prefs.KeepAside(SAVE_KEY, previous);
                prefs.DeleteKey(PREVIOUS_KEY);
            }
        }
        prefs.DeleteKey(SAVE_KEY);
        SaveData = [];
        RecoveryNotice = DAMAGED_NEW_GAME_TERM;
        return [];
    }

    // Loading.

    public void Load()
    {
        var list = ReadStoredOrRecover();
        var members = GetSaveMembers();
        foreach (var member in members)
        {
            var record = list.FirstOrDefault(r => r.Name == member.Member.Name);
            if (record is null) continue;
            member.Member.SetValue(member.Instance, ConvertRecord(member.Member, record.Data));
        }
        if (SaveableObjects.Instance is { } root && !CallLoaded(root))
        {
            LoadFailed();
            return;
        }
        _awaitingReload = false;
        Loaded = true;
    }

    /// <summary>
    /// A manager that could not take its records has left the city half built, so nothing of it may be saved. The
    /// stored game counts as damaged: kept aside, and the city of the generation before it (or a new game) loads afresh.
    /// </summary>
    private void LoadFailed()
    {
        _awaitingReload = true;
        var prefs = Engine.Current.Preferences;
        var failed = prefs.GetString(SAVE_KEY, "");
        if (failed.Length == 0)
        {
            Engine.Current.Log.Error("A new game could not be loaded; nothing is saved in this run.");
            return;
        }
        // The generation before is no way out when it is the very text that failed.
        if (prefs.GetString(PREVIOUS_KEY, "") == failed) prefs.DeleteKey(PREVIOUS_KEY);
        var list = Recover("A manager could not load the saved game.");
        CurrentCityAtLoad = StoredCity(list);
        Engine.Current.Scenes.Load(Economy.CityManager.CitySceneOffset + Economy.CityManager.StartingCity(CurrentCityAtLoad));
    }

    private static int StoredCity(IEnumerable<SaveObject> list) => list.FirstOrDefault(r => r.Name == "CurrentCityID")?.Data is int id ? id : 0;

    /// <summary>
    /// Whether a stored value can be put into its property. No saved property is ever null, nor is an entry of a
    /// saved list, and every number the game stores is finite.
    /// </summary>
    private static bool Fits(PropertyInfo property, object? data)
    {
        var type = property.PropertyType;
        if (data is null || !Sound(data)) return false;
        if (data is System.Collections.IList entries)
            foreach (var entry in entries)
                if (!Sound(entry)) return false;
        if (type.IsInstanceOfType(data)) return true;
        if (type == typeof(double) && data is int) return true;
        return IsOldBuildingList(property, data);
    }

    /// <summary>
    /// Every saved number is a balance, a total or a count, none of which play ever takes below 0. The city's ID is
    /// none of them: the loader starts the first city for any the table does not hold. So is every number inside a
    /// saved record, citizens, levels, amounts, baselines, cuts and factors alike, but for the record's identifiers.
    /// </summary>
    private static bool Reachable(PropertyInfo property, object? data) => property.Name == "CurrentCityID" || data switch
    {
        double or int => NotBelowZero(data),
        System.Collections.IList entries => entries.Cast<object>().All(RecordReachable),
        _ => RecordReachable(data),
    };

    private static bool RecordReachable(object? record) =>
        record is null || CountedFields(record.GetType()).All(f => NotBelowZero(f.GetValue(record)));

    private static bool NotBelowZero(object? number) => number switch
    {
        double d => d >= 0,
        int i => i >= 0,
        _ => true,
    };

    // A record's key names a design row and its plot is -1 while unbuilt: neither is a count.
    private static readonly string[] Identifiers = ["Key", "BuildingId"];

    // Games booted side by side in one process read saves at once.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> RecordCounts = [];

    private static FieldInfo[] CountedFields(Type type) => RecordCounts.GetOrAdd(type, static t =>
        t.IsPrimitive || t.IsGenericType ? [] : t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => (f.FieldType == typeof(int) || f.FieldType == typeof(double)) && !Identifiers.Contains(f.Name)).ToArray());

    private static bool Sound(object? value)
    {
        if (value is null) return false;
        if (value is double d) return double.IsFinite(d);
        foreach (var field in DoubleFields(value.GetType()))
            if (!double.IsFinite((double)field.GetValue(value)!)) return false;
        return true;
    }

    private static readonly Dictionary<Type, FieldInfo[]> RecordDoubles = [];

    private static FieldInfo[] DoubleFields(Type type)
    {
        if (RecordDoubles.TryGetValue(type, out var fields)) return fields;
        fields = type.IsPrimitive || type.IsGenericType ? [] : type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(double)).ToArray();
        RecordDoubles[type] = fields;
        return fields;
    }

    private static bool IsOldBuildingList(PropertyInfo property, object data) =>
        property.Name is "BusinessesSave" or "VehiclesSave" && data is List<KeyBoolPair>;

    private static object? ConvertRecord(PropertyInfo property, object? data)
    {
        if (data is List<KeyBoolPair> pairs && IsOldBuildingList(property, data))
            return pairs.Select(p => (Economy.BuildingObjectSave)p).ToList();
        if (property.PropertyType == typeof(double) && data is int i) return (double)i;
        return data;
    }

    /// <summary>False when some manager failed; the others still load, so that the city stays playable until it is replaced.</summary>
    private static bool CallLoaded(SaveableObjects root)
    {
        bool whole = true;
        foreach (var saveable in root.Node.GetComponentsInChildren<ISaveable>())
        {
            try { saveable.OnSaveLoaded(); }
            catch (Exception e)
            {
                Engine.Current.Log.Error($"Loading {saveable.GetType().Name} failed: {e}");
                whole = false;
            }
        }
        return whole;
    }

    // Collecting.

    public static List<SaveObject> GetSaveObjects() =>
        GetSaveMembers().Select(m => new SaveObject(m.Member, m.Attribute, m.Instance)).ToList();

    public static List<MemberObject> GetSaveMembers()
    {
        var members = new List<MemberObject>();
        if (SaveableObjects.Instance is not { IsDestroyed: false } root) return members;
        foreach (var component in root.Node.GetComponentsInChildren<Component>())
            foreach (var property in SavedProperties(component.GetType()))
                members.Add(new MemberObject(property.Property, component, property.Attribute));
        return members;
    }

    private static readonly Dictionary<Type, (PropertyInfo Property, SaveAttribute Attribute)[]> Properties = [];

    private static (PropertyInfo Property, SaveAttribute Attribute)[] SavedProperties(Type type)
    {
        if (Properties.TryGetValue(type, out var found)) return found;
        found = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Select(p => (p, p.GetCustomAttribute<SaveAttribute>()))
            .Where(x => x.Item2 is not null)
            .Select(x => (x.p, x.Item2!))
            .OrderBy(x => x.p.MetadataToken)
            .ToArray();
        Properties[type] = found;
        return found;
    }

    // Resets: each reaches the disk as one write, and nothing saves the stale managers afterwards.

    public void CityReset() => DeleteTag([SAVE_CITY]);
    public void PrestigeReset() => DeleteExceptTag([SAVE_PERMANENT]);

    public void DeleteTag(string[] tags) => Reset(r => tags.Contains(r.Tag, StringComparer.Ordinal));
    public void DeleteExceptTag(string[] tags) => Reset(r => !tags.Contains(r.Tag, StringComparer.Ordinal));

    private void Reset(Func<SaveObject, bool> drop)
    {
        // During an adoption the adopted list is the one write.
        if (_adopting) { _awaitingReload = true; return; }
        var list = Loaded && !_awaitingReload ? GetSaveObjects() : ReadStoredOrRecover();
        list.RemoveAll(r => drop(r));
        Save(list);
        _awaitingReload = true;
    }

    /// <summary>Adopts a cloud copy: the city it names is loaded with its records.</summary>
    public void LoadSaveFromCloud(byte[] bytes)
    {
        var list = LoadFromBytes(bytes);
        var log = Engine.Current.Log;
        log.Info("Money = " + (list.FirstOrDefault(r => r.Name == "Money")?.Data?.ToString() ?? ""));
        var city = list.FirstOrDefault(r => r.Name == "CurrentCityID");
        log.Info("Save new city " + (city?.Data?.ToString() ?? ""));
        _adopting = true;
        try { Economy.CityManager.instance.LoadCityFromCloud(city?.Data is int id ? id : 0); }
        finally { _adopting = false; }
        Save(list);
        _awaitingReload = true;
    }
}
