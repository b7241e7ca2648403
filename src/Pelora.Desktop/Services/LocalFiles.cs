using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pelora.Host.Platform;

namespace Pelora.Desktop.Services;

/// <summary>Writes a file whole or not at all: a temporary file, synced, then renamed into place.</summary>
public static class AtomicFile
{
    public static void Write(string path, byte[] bytes)
    {
        var tmp = path + ".tmp";
        try
        {
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // A full disk leaves part of the file, or none of it: nothing of a failed write stays behind.
            try { File.Delete(tmp); } catch (Exception) { /* the next write overwrites it */ }
            throw;
        }
    }
}

/// <summary>The deployment's settings: one JSON object of strings in pelora.settings.json beside the program.</summary>
public sealed class DeploymentSettings : IDeploymentSettings
{
    public const string FileName = "pelora.settings.json";

    private readonly Dictionary<string, string> _values = [];

    public DeploymentSettings(string folder, ILog log)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject root) throw new JsonException("not an object");
            foreach (var (key, value) in root)
                if (value is JsonValue v && v.TryGetValue(out string? s)) _values[key] = s;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Warning, $"{FileName} could not be read, so the built-in settings apply: {e.Message}");
        }
    }

    public string? Get(string key) => _values.TryGetValue(key, out var v) ? v : null;
}

/// <summary>
/// Analytics events, one JSON object a line in analytics.jsonl, and the remote switches from remote-config.json:
/// <c>{"analytics": {...}, "remoteSettings": {...}}</c>, read at start and on every return to the game.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsSdk, IRemoteSettings
{
    public const long MaxBytes = 1024 * 1024;

    private readonly string _events, _config;
    private readonly ILog _log;
    private readonly Func<DateTime> _now;
    private Dictionary<string, JsonNode?> _analytics = [];
    private Dictionary<string, JsonNode?> _remote = [];

    public LocalAnalytics(string dataFolder, ILog log, Func<DateTime> now)
    {
        _events = Path.Combine(dataFolder, "analytics.jsonl");
        _config = Path.Combine(dataFolder, "remote-config.json");
        _log = log;
        _now = now;
    }

    public bool Initialized { get; private set; }

    // The file is read at start, before the game's listeners may exist: one that comes after an answer hears it
    // when it subscribes, as the others heard it when it was read.
    private Action? _remoteConfigUpdated;
    private Action<bool, bool, int>? _completed;
    private bool _analyticsAnswered, _remoteAnswered, _remoteChanged;

    public event Action? RemoteConfigUpdated
    {
        add
        {
            _remoteConfigUpdated += value;
            if (!_analyticsAnswered) return;
            value?.Invoke();
            // The remote settings keep the last word, as when the file is read.
            if (_remoteAnswered) _completed?.Invoke(true, _remoteChanged, 200);
        }
        remove => _remoteConfigUpdated -= value;
    }

    public event Action<bool, bool, int>? Completed
    {
        add
        {
            _completed += value;
            if (_remoteAnswered) value?.Invoke(true, _remoteChanged, 200);
        }
        remove => _completed -= value;
    }

    public void Initialize() => Initialized = true;

    public void Send(string kind, IReadOnlyList<string> names)
    {
        var line = new JsonObject
        {
            ["time"] = _now().ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["kind"] = kind,
            ["names"] = new JsonArray(names.Select(n => (JsonNode?)JsonValue.Create(n)).ToArray()),
        }.ToJsonString();
        try
        {
            // Bounded: the old half goes aside once the file is full.
            if (File.Exists(_events) && new FileInfo(_events).Length > MaxBytes) File.Move(_events, _events + ".old", overwrite: true);
            File.AppendAllText(_events, line + "\n", Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Warning, $"An analytics event could not be written: {e.Message}");
        }
    }

    /// <summary>Reads the file and answers for each source it holds; a missing file answers nothing, a bad one is logged and changes nothing.</summary>
    public void ReadRemoteConfig()
    {
        if (!File.Exists(_config)) return;
        JsonObject? analytics, remote;
        try
        {
            var text = File.ReadAllText(_config);
            if (JsonNode.Parse(text) is not JsonObject root) throw new JsonException("the file is not a JSON object");
            analytics = Section(root, "analytics", v => v.GetValueKind() is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False);
            remote = Section(root, "remoteSettings", v => v.GetValueKind() is JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False);
            if (remote?["interstitial_interval"] is JsonValue iv && !iv.TryGetValue(out int _)) throw new JsonException("interstitial_interval is not a whole number");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            _log.Write(LogLevel.Warning, $"remote-config.json is ignored: {e.Message}");
            return;
        }
        if (analytics is not null)
        {
            _analytics = analytics.ToDictionary(p => p.Key, p => p.Value);
            _analyticsAnswered = true;
            _remoteConfigUpdated?.Invoke();
        }
        if (remote is not null)
        {
            _remoteChanged = !SameKeys(_remote, remote);
            _remote = remote.ToDictionary(p => p.Key, p => p.Value);
            _remoteAnswered = true;
            _completed?.Invoke(true, _remoteChanged, 200);
        }
    }

    private static bool SameKeys(Dictionary<string, JsonNode?> old, JsonObject now) =>
        old.Count == now.Count && now.All(p => old.TryGetValue(p.Key, out var v) && JsonNode.DeepEquals(v, p.Value));

    private static JsonObject? Section(JsonObject root, string name, Func<JsonValue, bool> allowed)
    {
        if (!root.TryGetPropertyValue(name, out var node) || node is null) return null;
        if (node is not JsonObject section) throw new JsonException($"\"{name}\" is not an object");
        foreach (var (key, value) in section)
            if (value is not JsonValue v || !allowed(v)) throw new JsonException($"\"{name}.{key}\" has a value of the wrong kind");
        return (JsonObject)section.DeepClone();
    }

    public string? RemoteValue(string key) => _analytics.TryGetValue(key, out var v) && v is JsonValue value
        ? value.GetValueKind() switch
        {
            JsonValueKind.String => value.GetValue<string>(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => value.ToJsonString(),
        }
        : null;

    public bool GetBool(string key) => _remote.TryGetValue(key, out var v) && v is JsonValue b && b.GetValueKind() == JsonValueKind.True;
    public int GetInt(string key) => _remote.TryGetValue(key, out var v) && v is JsonValue n && n.TryGetValue(out int i) ? i : 0;
}

/// <summary>
/// Saved-game slots as files of one folder: the data folder's cloud/ or the --cloud-dir given, such as a synced folder.
/// Each slot is written whole or not at all.
/// </summary>
public sealed class FolderSavedGames(string folder, Action<Action> later, ILog? log = null) : ISavedGames
{
    /// <summary>No saved game comes near this; a larger file is not one of ours.</summary>
    public const long MaxSlotBytes = 16 * 1024 * 1024;

    public string Folder { get; } = Path.GetFullPath(folder);

    private sealed record Slot(string Name, string Path) : ISavedGame
    {
        public bool IsOpen => true;
    }

    public void Open(string name, Action<string, ISavedGame?> done)
    {
        string error = "";
        Slot? slot = null;
        try
        {
            if (name.Length == 0 || name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0) throw new ArgumentException($"bad slot name {name}");
            Directory.CreateDirectory(Folder);
            slot = new Slot(name, System.IO.Path.Combine(Folder, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error = e.Message;
        }
        later(() => done(error, slot));
    }

    public void Read(ISavedGame slot, Action<string, ISavedGame?, byte[]> done)
    {
        string error = "";
        byte[] bytes = [];
        try
        {
            var path = ((Slot)slot).Path;
            if (!Directory.Exists(Folder)) throw new DirectoryNotFoundException($"the cloud folder {Folder} is gone");
            if (Directory.Exists(path)) throw new IOException($"the slot {path} is a folder, not a file");
            if (File.Exists(path))
            {
                using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                if (f.Length > MaxSlotBytes) throw new InvalidDataException($"the slot holds {f.Length} bytes, more than a saved game");
                bytes = new byte[f.Length];
                f.ReadExactly(bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or InvalidCastException)
        {
            error = e.Message;
        }
        later(() => done(error, error.Length == 0 ? slot : null, bytes));
    }

    public void Write(ISavedGame slot, byte[] data, Action<string, ISavedGame?> done)
    {
        string error = "";
        try
        {
            // A folder that vanished is not made again: it may be a synced folder that is not there now.
            if (!Directory.Exists(Folder)) throw new DirectoryNotFoundException($"the cloud folder {Folder} is gone");
            AtomicFile.Write(((Slot)slot).Path, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidCastException)
        {
            error = e.Message;
        }
        later(() => done(error, error.Length == 0 ? slot : null));
    }

    public void KeepAside(ISavedGame slot, byte[] data)
    {
        var kept = log ?? new MemoryLog();
        if (Files.KeptAside.Write(((Slot)slot).Path, data, kept) is { } aside) kept.Write(LogLevel.Warning, $"The damaged cloud copy is kept as {System.IO.Path.GetFileName(aside)}.");
    }
}
