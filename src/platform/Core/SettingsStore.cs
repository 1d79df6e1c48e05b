using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace GulpCity.Platform;

/// <summary>
/// Stored settings: integers, floats and strings in one JSON file. Writes are atomic (temporary
/// file, flush, rename). A file that cannot be read (not JSON, a repeated key, above
/// <see cref="MaxFileBytes"/>) is kept aside and the game starts on defaults; values of the wrong
/// type or out of range are dropped with a warning, the others kept, and the original copied aside.
/// Without a path the store lives in memory only.
/// </summary>
public sealed class SettingsStore
{
    public const string EnvironmentVariable = "GULPCITY_SETTINGS";

    private readonly Dictionary<string, int> _ints = [];
    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, string> _strings = [];
    private readonly GameLog _log;

    public SettingsStore(GameLog log, string? path = null)
    {
        _log = log;
        Path = path;
        if (path != null) Load(path);
    }

    public string? Path { get; }

    /// <summary>A store in memory only, holding the values of <paramref name="json"/> (as <see cref="ToJson"/> writes them).</summary>
    public static SettingsStore FromJson(GameLog log, string json)
    {
        var store = new SettingsStore(log);
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        foreach (var why in store.ReadValues(doc.RootElement)) log.Warning($"Settings copy: {why}; the value is dropped");
        return store;
    }

    /// <summary>Every value on one line, in the file's own shape.</summary>
    public string ToJson() => Document().ToJsonString();

    /// <summary>The settings file of the user's configuration folder, or the environment's override.</summary>
    public static string DefaultPath()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config))
            config = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(config, "gulpcity", "settings.json");
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    // A key holds one value: setting it with another type replaces the old one.
    public void SetInt(string key, int value)
    {
        _floats.Remove(key);
        _strings.Remove(key);
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _floats.Remove(key);
        _strings[key] = value ?? "";
        Save();
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { _log.Warning($"Setting '{key}' not stored: {value} is not a number"); return; }
        _ints.Remove(key);
        _strings.Remove(key);
        _floats[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        bool removed = _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
        if (removed) Save();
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
            using var doc = JsonDocument.Parse(ReadBounded(path), new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new UnreadableException("the top level is not an object");
            RejectRepeatedKeys(doc.RootElement);
            dropped = ReadValues(doc.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or UnreadableException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            var aside = KeepAside(path, move: true);
            _log.Warning($"Settings file '{path}' is unreadable ({ex.Message}); kept as '{aside}', using defaults");
            ProtectIfNotKept(path, aside);
            return;
        }
        if (dropped.Count == 0) return;
        var copy = KeepAside(path, move: false);
        foreach (var why in dropped) _log.Warning($"Settings file '{path}': {why}; the value is dropped");
        _log.Warning($"Settings file '{path}' had values that could not be used; the original is kept as '{copy}', the other values are kept");
        // The cleaned file replaces the original only once the original is safe beside it.
        if (copy != CouldNotKeep) Save();
        ProtectIfNotKept(path, copy);
    }

    // An original that could not be kept aside is the only copy there is: this run stores nothing over it.
    private void ProtectIfNotKept(string path, string aside)
    {
        if (aside != CouldNotKeep) return;
        _saveRefused = true;
        _log.Warning($"Settings file '{path}' could not be kept aside; this run stores nothing, so the file stays as it is");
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
                switch (section.Name)
                {
                    case "ints" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i): _ints[key] = i; break;
                    case "floats" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && IsFloat(d): _floats[key] = (float)d; break;
                    case "strings" when v.ValueKind == JsonValueKind.String: _strings[key] = v.GetString()!; break;
                    default: dropped.Add($"'{key}' in '{section.Name}' holds {Describe(v)}"); break;
                }
            }
        }
        return dropped;
    }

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

    private void Save()
    {
        if (Path == null || _saveRefused) return;
        var root = Document();
        var tmp = Path + ".tmp";
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                root.WriteTo(writer);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _log.Warning($"Settings not saved to '{Path}': {ex.Message}");
        }
    }

    private JsonObject Document() => new()
    {
        ["ints"] = ToObject(_ints),
        ["floats"] = ToObject(_floats),
        ["strings"] = ToObject(_strings),
    };

    private static JsonObject ToObject<T>(Dictionary<string, T> values)
    {
        var o = new JsonObject();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal)) o[key] = JsonValue.Create(values[key]);
        return o;
    }
}
