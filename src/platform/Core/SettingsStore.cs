using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace GulpCity.Platform;

/// <summary>
/// Stored settings: integers, floats and strings in one JSON file. Writes are atomic (temporary
/// file, flush, rename). A corrupt or unreadable file is kept aside and the game starts on defaults.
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

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            ReadSection(root, "ints", n => _ints[n.key] = n.value.GetValue<int>());
            ReadSection(root, "floats", n => _floats[n.key] = n.value.GetValue<float>());
            ReadSection(root, "strings", n => _strings[n.key] = n.value.GetValue<string>());
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            var aside = AsideName(path);
            try { File.Move(path, aside); }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            _log.Warning($"Settings file '{path}' is unreadable ({ex.Message}); kept as '{aside}', using defaults");
        }
    }

    /// <summary>A fresh name beside the file, so an older kept copy is never overwritten.</summary>
    private static string AsideName(string path)
    {
        var stem = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var name = stem;
        for (int n = 1; File.Exists(name); n++) name = $"{stem}-{n}";
        return name;
    }

    private static void ReadSection(JsonObject root, string name, Action<(string key, JsonNode value)> read)
    {
        if (root[name] is not JsonObject section) return;
        foreach (var (key, value) in section)
            if (value != null) read((key, value));
    }

    private void Save()
    {
        if (Path == null) return;
        var root = new JsonObject
        {
            ["ints"] = ToObject(_ints),
            ["floats"] = ToObject(_floats),
            ["strings"] = ToObject(_strings),
        };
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

    private static JsonObject ToObject<T>(Dictionary<string, T> values)
    {
        var o = new JsonObject();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal)) o[key] = JsonValue.Create(values[key]);
        return o;
    }
}
