using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace GulpCity.Platform;

/// <summary>
/// Stored settings: integers, floats and strings in one JSON file. A file that cannot be read
/// (not JSON, not UTF-8, a repeated key, above <see cref="MaxFileBytes"/>) is kept aside and the
/// game starts on defaults; values of the wrong type or outside their key's range
/// (<see cref="StoredKey"/>) are dropped with a warning, the others kept, and the original copied
/// aside. Changes are gathered and saved at most once a frame, off the main thread (see
/// <see cref="SettingsFile"/> for who may write). Without a path the store lives in memory only.
/// </summary>
public sealed class SettingsStore : IDisposable
{
    public const string EnvironmentVariable = "GULPCITY_SETTINGS";

    private readonly Dictionary<string, int> _ints = [];
    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, string> _strings = [];
    private readonly Dictionary<string, StoredKey> _keys = new(StringComparer.Ordinal);
    private readonly GameLog _log;
    private readonly SettingsFile? _file;
    private bool _changed;

    public SettingsStore(GameLog log, string? path = null, IReadOnlyList<StoredKey>? keys = null)
    {
        _log = log;
        Path = path;
        foreach (var key in keys ?? []) _keys[key.Name] = key;
        if (path == null) return;
        _file = new SettingsFile(path, log);
        _file.Claim();
        Load(_file.Target);
    }

    public string? Path { get; }

    /// <summary>A store in memory only, holding the values of <paramref name="json"/> (as <see cref="ToJson"/> writes them).</summary>
    public static SettingsStore FromJson(GameLog log, string json, IReadOnlyList<StoredKey>? keys = null)
    {
        var store = new SettingsStore(log, null, keys);
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        foreach (var why in store.ReadValues(doc.RootElement)) log.Warning($"Settings copy: {why}; the value is dropped");
        return store;
    }

    /// <summary>Every value on one line, in the file's own shape.</summary>
    public string ToJson() => Document().ToJsonString();

    /// <summary>The settings file of the user's configuration folder, or the environment's override.</summary>
    public static string DefaultPath(Func<string, string?> read)
    {
        var env = read(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        var config = GameLog.BaseFolder(read("XDG_CONFIG_HOME"), ".config");
        return System.IO.Path.Combine(config, "gulpcity", "settings.json");
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    // A key holds one value: setting it with another type replaces the old one.
    public void SetInt(string key, int value)
    {
        if (Refuse(key, StoredType.Int, _keys.GetValueOrDefault(key)?.Check(value))) return;
        // The same value again changes nothing on disk (the game re-stores some values every visit).
        if (_ints.TryGetValue(key, out int old) && old == value) return;
        _floats.Remove(key);
        _strings.Remove(key);
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        var range = _keys.GetValueOrDefault(key);
        if (Refuse(key, StoredType.Text, range != null ? range.Check(value) : StoredKey.CheckUnicode(value))) return;
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _ints.Remove(key);
        _floats.Remove(key);
        _strings[key] = value;
        Save();
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { _log.Warning($"Setting '{key}' not stored: {value} is not a number"); return; }
        if (Refuse(key, StoredType.Float, _keys.GetValueOrDefault(key)?.Check(value))) return;
        if (_floats.TryGetValue(key, out float old) && old == value) return;
        _ints.Remove(key);
        _strings.Remove(key);
        _floats[key] = value;
        Save();
    }

    private bool Refuse(string key, StoredType type, string? outOfRange)
    {
        string? why = outOfRange;
        if (_keys.TryGetValue(key, out var range) && range.Type != type) why = $"it holds {Describe(range.Type)}, not {Describe(type)}";
        if (why == null) return false;
        _log.Warning($"Setting '{key}' not stored: {why}");
        return true;
    }

    private static string Describe(StoredType type) => type switch
    {
        StoredType.Int => "a whole number",
        StoredType.Float => "a number",
        _ => "a text",
    };

    public void DeleteKey(string key)
    {
        bool removed = _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
        if (removed) Save();
    }

    /// <summary>Files written so far; changes within one frame make at most one.</summary>
    public int FilesWritten => _file?.Writes ?? 0;

    /// <summary>End of a frame: the frame's changes, if any, go to the disk in the background.</summary>
    public void EndFrame()
    {
        if (!_changed || _file == null) return;
        _changed = false;
        if (!_saveRefused && _file.CanSave) _file.Queue(Serialize());
    }

    /// <summary>Saves what is pending and waits until it is on disk (exit, tests).</summary>
    public void Flush()
    {
        EndFrame();
        _file?.Flush();
    }

    public void Dispose()
    {
        Flush();
        _file?.Dispose();
    }

    /// <summary>A settings file above this size is not read at all (kept aside, defaults used).</summary>
    public const int MaxFileBytes = 1 << 20;

    private const string CouldNotKeep = "(could not be kept aside)";

    private sealed class UnreadableException(string message) : Exception(message);

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        List<string> dropped;
        try
        {
            var bytes = ReadBounded(path);
            if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new UnreadableException("it is not UTF-8 text");
            using var doc = JsonDocument.Parse(Utf8Text.WithoutMark(bytes), new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new UnreadableException("the top level is not an object");
            RejectRepeatedKeys(doc.RootElement);
            dropped = ReadValues(doc.RootElement);
        }
        catch (InvalidOperationException)
        {
            // An escape such as \ud800 parses but cannot become text.
            Damaged(path, "it holds an escape that is not a character");
            return;
        }
        catch (Exception ex) when (ex is JsonException or UnreadableException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Damaged(path, ex.Message);
            return;
        }
        if (dropped.Count == 0) return;
        foreach (var why in dropped) _log.Warning($"Settings file '{Path}': {why}; the value is dropped");
        if (!OwnsFile)
        {
            _log.Warning($"Settings file '{Path}' had values that could not be used; this run leaves the file as it is");
            return;
        }
        var copy = KeepAside(path, move: false);
        _log.Warning($"Settings file '{Path}' had values that could not be used; the original is kept as '{copy}', the other values are kept");
        // The cleaned file replaces the original only once the original is safe beside it.
        if (copy != CouldNotKeep) Save();
        ProtectIfNotKept(copy);
    }

    private void Damaged(string path, string why)
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        if (!OwnsFile)
        {
            _log.Warning($"Settings file '{Path}' is unreadable ({why}); this run leaves it as it is and uses defaults");
            return;
        }
        var aside = KeepAside(path, move: true);
        _log.Warning($"Settings file '{Path}' is unreadable ({why}); kept as '{aside}', using defaults");
        ProtectIfNotKept(aside);
    }

    // A file this run may not write (read-only, or another copy's) stays as it is: nothing is kept aside.
    private bool OwnsFile => _file is { CanSave: true };

    // An original that could not be kept aside is the only copy there is: this run stores nothing over it.
    private void ProtectIfNotKept(string aside)
    {
        if (aside != CouldNotKeep) return;
        _saveRefused = true;
        _log.Warning($"Settings file '{Path}' could not be kept aside; this run stores nothing, so the file stays as it is");
    }

    private bool _saveRefused;

    // The length is checked before reading, so a huge file never lands in memory.
    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
            throw new UnreadableException($"{stream.Length} bytes, above the limit of {MaxFileBytes}");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static void RejectRepeatedKeys(JsonElement obj)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw new UnreadableException($"the key '{p.Name}' is repeated");
            if (p.Value.ValueKind == JsonValueKind.Object) RejectRepeatedKeys(p.Value);
        }
    }

    /// <summary>Reads each section's values; returns why each value that could not be used was dropped.</summary>
    private List<string> ReadValues(JsonElement root)
    {
        var dropped = new List<string>();
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not ("ints" or "floats" or "strings")) continue;
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                dropped.Add($"section '{section.Name}' is not an object");
                continue;
            }
            foreach (var entry in section.Value.EnumerateObject())
            {
                string key = entry.Name;
                if (HasKey(key)) { dropped.Add($"'{key}' is stored twice"); continue; }
                var v = entry.Value;
                var range = _keys.GetValueOrDefault(key);
                if (range != null && SectionOf(range.Type) != section.Name)
                {
                    dropped.Add($"'{key}' is stored in '{section.Name}', not in '{SectionOf(range.Type)}'");
                    continue;
                }
                string? outOfRange = null;
                switch (section.Name)
                {
                    case "ints" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                        if ((outOfRange = range?.Check(i)) == null) _ints[key] = i;
                        break;
                    case "floats" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && IsFloat(d):
                        if ((outOfRange = range?.Check((float)d)) == null) _floats[key] = (float)d;
                        break;
                    case "strings" when v.ValueKind == JsonValueKind.String:
                        string text = v.GetString()!;
                        if ((outOfRange = range?.Check(text)) == null) _strings[key] = text;
                        break;
                    default: dropped.Add($"'{key}' in '{section.Name}' holds {Describe(v)}"); break;
                }
                // A text is not quoted: the characters that put it out of range would garble the line.
                if (outOfRange != null) dropped.Add($"'{key}' holds {(v.ValueKind == JsonValueKind.String ? "a text" : Describe(v))}: {outOfRange}");
            }
        }
        return dropped;
    }

    private static string SectionOf(StoredType type) => type switch
    {
        StoredType.Int => "ints",
        StoredType.Float => "floats",
        _ => "strings",
    };

    private static bool IsFloat(double d) => double.IsFinite(d) && Math.Abs(d) <= float.MaxValue;

    private static string Describe(JsonElement v)
    {
        var raw = v.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "...";
        return $"{v.ValueKind.ToString().ToLowerInvariant()} {raw}";
    }

    /// <summary>Moves or copies the file to a fresh name beside it, so an older kept copy is never overwritten.</summary>
    private static string KeepAside(string path, bool move)
    {
        var stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var name = stem;
        for (int n = 1; File.Exists(name); n++) name = $"{stem}-{n}";
        try
        {
            if (move) File.Move(path, name);
            else File.Copy(path, name);
            return name;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return CouldNotKeep; }
    }

    private void Save() => _changed = true;

    private JsonObject Document() => new()
    {
        ["ints"] = ToObject(_ints),
        ["floats"] = ToObject(_floats),
        ["strings"] = ToObject(_strings),
    };

    private byte[] Serialize()
    {
        var root = Document();
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) root.WriteTo(writer);
        return buffer.ToArray();
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> values)
    {
        var o = new JsonObject();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal)) o[key] = JsonValue.Create(values[key]);
        return o;
    }
}
