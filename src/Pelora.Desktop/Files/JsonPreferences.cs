using System.Buffers;
using System.Text;
using System.Text.Json;
using Pelora.Host.Platform;

namespace Pelora.Desktop.Files;

/// <summary>
/// The preference store: one flat JSON object of strings and integers. A flush writes a temporary file,
/// syncs it and renames it into place; the previous good file stays as the .bak generation.
/// </summary>
public sealed class JsonPreferences : IPreferences
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly ILog _log;
    private bool _dirty;
    // Every autosave writes the whole store, two copies of the save among it: its text is made in one kept buffer.
    private readonly ArrayBufferWriter<byte> _text = new();

    public JsonPreferences(string path, ILog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;
    public string BackupPath => _path + ".bak";

    /// <summary>The steps of a flush, in order.</summary>
    public enum FlushStep { WriteTemporary, Sync, KeepPrevious, Rename }

    /// <summary>Lets tests stand in for a failing disk or a killed process: runs before each step of a flush, with the temporary file's path.</summary>
    internal Action<FlushStep, string>? BeforeStep { get; set; }

    private void Load()
    {
        if (!File.Exists(_path))
        {
            if (File.Exists(BackupPath) && TryRead(BackupPath, out var fromBak))
            {
                _log.Write(LogLevel.Warning, "preferences.json is missing; restored the previous generation");
                Replace(fromBak);
                _dirty = true;
            }
            return;
        }
        if (TryRead(_path, out var values))
        {
            Replace(values);
            return;
        }

        // Damaged: keep it aside for a look later, and fall back to the last good generation.
        FoundDamaged = true;
        var aside = KeptAside.Move(_path, _log) is { } moved ? Path.GetFileName(moved) : "where it was";
        if (File.Exists(BackupPath) && TryRead(BackupPath, out var bak))
        {
            _log.Write(LogLevel.Warning, $"preferences.json was damaged and is kept as {aside}; using the previous generation");
            Replace(bak);
        }
        else _log.Write(LogLevel.Warning, $"preferences.json was damaged and is kept as {aside}; starting afresh");
        _dirty = true;
    }

    public bool FoundDamaged { get; private set; }

    public void KeepAside(string key, string text)
    {
        var name = string.Concat(key.Select(c => Path.GetInvalidFileNameChars().Contains(c) ? '_' : c));
        var folder = Path.GetDirectoryName(Path.GetFullPath(_path))!;
        if (KeptAside.Write(Path.Combine(folder, name), Encoding.UTF8.GetBytes(text.Length > KeptAside.MaxBytes ? text[..(int)KeptAside.MaxBytes] : text), _log) is { } aside)
            _log.Write(LogLevel.Warning, $"The damaged {key} is kept as {Path.GetFileName(aside)}.");
    }

    private void Replace(Dictionary<string, object> values)
    {
        _values.Clear();
        foreach (var (k, v) in values) _values[k] = v;
    }

    private static bool TryRead(string path, out Dictionary<string, object> values)
    {
        values = new(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number when p.Value.TryGetInt32(out var i): values[p.Name] = i; break;
                    default: return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    private void Set(string key, object value)
    {
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    public bool Flush()
    {
        if (!_dirty && File.Exists(_path)) return true;
        var tmp = _path + ".tmp";
        try
        {
            BeforeStep?.Invoke(FlushStep.WriteTemporary, tmp);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                BeforeStep?.Invoke(FlushStep.Sync, tmp);
                stream.Flush(flushToDisk: true);
            }
            // The file now in place was read whole or written whole: it becomes the previous generation.
            BeforeStep?.Invoke(FlushStep.KeepPrevious, tmp);
            if (File.Exists(_path)) File.Copy(_path, BackupPath, overwrite: true);
            BeforeStep?.Invoke(FlushStep.Rename, tmp);
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write(LogLevel.Error, $"Saving preferences failed, will try again: {e.Message}");
            try { File.Delete(tmp); } catch (Exception) { /* the next flush overwrites it */ }
            return false;
        }
    }

    private ReadOnlySpan<byte> Serialize()
    {
        _text.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(_text, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (v is int i) w.WriteNumber(k, i);
                else w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
        }
        _text.Write("\n"u8);
        return _text.WrittenSpan;
    }

    public override string ToString() => Encoding.UTF8.GetString(Serialize());
}
