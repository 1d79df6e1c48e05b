using System.Globalization;
using System.Text.Json;

namespace GulpCity.Platform;

/// <summary>
/// A replay file read back: its header, each frame's time step and input changes, and the frame
/// the run ended on. Reading is strict: a line that is not what the recorder writes, or a file
/// from another version of the game, is refused with the number of the line.
/// </summary>
public sealed class Replay
{
    private readonly List<(long Frame, float Step)> _steps;
    private readonly List<(long Frame, InputEvent Event)> _events;
    private readonly Dictionary<int, long> _webSeen;

    private Replay(ReplayHeader header, List<(long, float)> steps, List<(long, InputEvent)> events, Dictionary<int, long> webSeen,
        long lastFrame, string? endReason, string? state)
    {
        State = state;
        _webSeen = webSeen;
        Header = header;
        _steps = steps;
        _events = events;
        LastFrame = lastFrame;
        EndReason = endReason;
    }

    public ReplayHeader Header { get; }
    /// <summary>The recorded run's last frame: a replay ends after it.</summary>
    public long LastFrame { get; }
    /// <summary>Why the recorded run ended; null when the file stops without its end line (the run died).</summary>
    public string? EndReason { get; }
    public IReadOnlyList<(long Frame, InputEvent Event)> Events => _events;
    /// <summary>The recorded run's end state (<see cref="StateOf"/>); null when the file has none.</summary>
    public string? State { get; }

    /// <summary>
    /// A fingerprint of the running scene: the hash of its dump, which holds every object's placement
    /// and plain values. Two runs that end with the same fingerprint give byte-identical dumps.
    /// </summary>
    public static string StateOf(Engine engine)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer)) SceneDump.WriteTo(w, engine);
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)))[..32];
    }

    /// <summary>The frame the recorded run first saw web request <paramref name="number"/> done; null if it never did.</summary>
    public long? WebSeenAt(int number) => _webSeen.TryGetValue(number, out long frame) ? frame : null;

    /// <summary>The time step of <paramref name="frame"/>: the last one written at or before it.</summary>
    public float StepAt(long frame)
    {
        int lo = 0, hi = _steps.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (_steps[mid].Frame <= frame) lo = mid;
            else hi = mid - 1;
        }
        return _steps[lo].Step;
    }

    /// <summary>A recording larger than this is refused unread: hours of busy windowed play stay well under it.</summary>
    public const long MaxFileBytes = 64 << 20;

    /// <summary>Reads and parses a replay file; a device, a pipe or a file above <see cref="MaxFileBytes"/> throws <see cref="IOException"/>.</summary>
    public static Replay Read(string path, string gameVersion)
    {
        using var stream = FileKind.OpenOrdinary(path, MaxFileBytes);
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), gameVersion);
    }

    /// <summary>Reads a replay's text; throws <see cref="FormatException"/> naming the line when it cannot be played.</summary>
    public static Replay Parse(string text, string gameVersion)
    {
        var lines = text.Split('\n');
        // The text ends with a line break; a last line without one was cut off mid-write.
        int count = lines.Length - 1;
        if (lines[^1].Length > 0)
            throw Bad(lines.Length, "the line is cut off (the file ends in the middle of it)");
        if (count == 0 || lines[0] != ReplayRecorder.FormatLine)
            throw Bad(1, $"not a Gulp City replay (it should start with '{ReplayRecorder.FormatLine}')");

        int n = 1;
        var fields = new Dictionary<string, (string Value, int Line)>(StringComparer.Ordinal);
        var env = new Dictionary<string, string>(StringComparer.Ordinal);
        for (; n < count && lines[n] != "frames"; n++)
        {
            string line = lines[n];
            int space = line.IndexOf(' ');
            if (space <= 0) throw Bad(n + 1, $"expected a header field, not '{Cut(line)}'");
            string name = line[..space], value = line[(space + 1)..];
            if (name == "env")
            {
                int gap = value.IndexOf(' ');
                if (gap <= 0 || Quoted(value[(gap + 1)..]) is not { } quoted) throw Bad(n + 1, $"expected 'env NAME \"VALUE\"', not '{Cut(line)}'");
                env[value[..gap]] = quoted;
                continue;
            }
            if (name is not ("version" or "seed" or "scene" or "size" or "windowed" or "feed" or "settings"))
                throw Bad(n + 1, $"unknown header field '{Cut(name)}'");
            if (!fields.TryAdd(name, (value, n + 1))) throw Bad(n + 1, $"the header field '{name}' is repeated");
        }
        if (n == count) throw Bad(n, "the header does not end with a 'frames' line");
        var header = ReadHeader(fields, env, gameVersion, n + 1);

        var steps = new List<(long, float)>();
        var events = new List<(long, InputEvent)>();
        long last = 0;
        string? endReason = null, state = null;
        var webSeen = new Dictionary<int, long>();
        for (n++; n < count; n++)
        {
            string line = lines[n];
            if (endReason != null) throw Bad(n + 1, "a line after the end line");
            var parts = line.Split(' ', 3);
            if (parts.Length < 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
                throw Bad(n + 1, $"expected a frame number and an event, not '{Cut(line)}'");
            if (frame < last) throw Bad(n + 1, $"frame {frame} comes after frame {last}");
            if (steps.Count == 0 && parts[1] != "step") throw Bad(n + 1, "the first frame line must give the time step");
            last = frame;
            string rest = parts.Length == 3 ? parts[2] : "";
            switch (parts[1])
            {
                case "step":
                    if (!float.TryParse(rest, NumberStyles.Float, CultureInfo.InvariantCulture, out float step) || !float.IsFinite(step) || step < 0)
                        throw Bad(n + 1, $"expected a time step in seconds, not '{Cut(rest)}'");
                    steps.Add((frame, step));
                    break;
                case "web":
                    if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int request) || request < 1 || !webSeen.TryAdd(request, frame))
                        throw Bad(n + 1, $"expected the number of a web request seen done, once, not '{Cut(rest)}'");
                    break;
                case "state":
                    if (rest.Length != 32 || !rest.All(char.IsAsciiHexDigitLower)) throw Bad(n + 1, $"expected the state as 32 hexadecimal digits, not '{Cut(rest)}'");
                    state = rest;
                    break;
                case "end":
                    if (rest.Length == 0) throw Bad(n + 1, "the end line needs the reason the run ended");
                    endReason = rest;
                    break;
                default:
                    if (!InputEvent.TryParse(parts[1], rest, out var e)) throw Bad(n + 1, $"unknown event '{Cut(line)}'");
                    events.Add((frame, e));
                    break;
            }
        }
        if (steps.Count == 0) throw Bad(n, "the recording holds no frames");
        return new Replay(header, steps, events, webSeen, last, endReason, state);
    }

    private static ReplayHeader ReadHeader(Dictionary<string, (string Value, int Line)> fields, Dictionary<string, string> env, string gameVersion, int framesLine)
    {
        string Need(string name) => fields.TryGetValue(name, out var f) ? f.Value : throw Bad(framesLine, $"the header has no '{name}' line");
        int LineOf(string name) => fields[name].Line;

        string version = Need("version");
        if (version != gameVersion)
            throw Bad(LineOf("version"), $"recorded by Gulp City {version}; this is version {gameVersion}, and a replay plays only in the version that recorded it");
        if (!int.TryParse(Need("seed"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            throw Bad(LineOf("seed"), $"the seed is not a whole number: '{Cut(Need("seed"))}'");
        var size = Need("size").Split('x');
        if (size.Length != 2 || !InputEvent.TrySide(size[0], out int width) || !InputEvent.TrySide(size[1], out int height))
            throw Bad(LineOf("size"), $"the size is not WIDTHxHEIGHT (1 to {InputState.MaxScreenSide} pixels a side): '{Cut(Need("size"))}'");
        string windowed = Need("windowed");
        if (windowed is not ("yes" or "no")) throw Bad(LineOf("windowed"), $"'windowed' is yes or no, not '{Cut(windowed)}'");
        string settings = Need("settings");
        try
        {
            using var doc = JsonDocument.Parse(settings);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            ReadTexts(doc.RootElement);
        }
        catch (JsonException ex) { throw Bad(LineOf("settings"), $"the settings copy is not a JSON object ({ex.Message})"); }
        catch (InvalidOperationException) { throw Bad(LineOf("settings"), "the settings copy holds an escape that is not a character (such as \\ud800)"); }
        return new ReplayHeader
        {
            Version = version, Seed = seed, Scene = Need("scene"), Width = width, Height = height,
            Windowed = windowed == "yes", Settings = settings,
            Feed = fields.TryGetValue("feed", out var feed) ? feed.Value : "", Environment = env,
        };
    }

    /// <summary>The text of a JSON string, or null when <paramref name="json"/> is not one.</summary>
    private static string? Quoted(string json)
    {
        try { return JsonSerializer.Deserialize<string>(json); }
        catch (JsonException) { return null; }
    }

    // An escape such as \ud800 parses but cannot become text: reading every name and text finds it here, not mid-start.
    private static void ReadTexts(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    _ = p.Name;
                    ReadTexts(p.Value);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) ReadTexts(item);
                break;
            case JsonValueKind.String:
                _ = element.GetString();
                break;
        }
    }

    private static FormatException Bad(int line, string why) => new($"line {line}: {why}");

    // A damaged line can be anything; the message shows only its start.
    private static string Cut(string s) => s.Length <= 60 ? s : s[..60] + "...";
}
