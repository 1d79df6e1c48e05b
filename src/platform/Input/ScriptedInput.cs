using System.Globalization;
using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// Plays a script of input events at unscaled times, as a player would give them:
/// <c>0.5 click NAME</c>, <c>1.0 press X Y</c>, <c>1.2 move X Y</c>, <c>3.0 release</c>,
/// <c>4.0 key A down</c>, <c>4.5 key A up</c>, <c>5.0 type Alice</c>, and a gamepad's
/// <c>1.0 pad leftx 0.6</c>, <c>1.0 pad lefty -1</c>, <c>1.2 pad button a down</c>, <c>1.3 pad button a up</c>,
/// <c>2.0 pad disconnect</c>, <c>2.5 pad connect</c> (any pad event plugs the pad in). Pixel coordinates have
/// the origin at the bottom-left. Blank lines and lines starting with '#' are skipped.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public enum Kind { Click, Press, Move, Release, KeyDown, KeyUp, Type, PadAxis, PadButtonDown, PadButtonUp, PadConnect, PadDisconnect }

    public readonly record struct Event(double Time, Kind Kind, int Line, string Text = "", Vector2 Position = default, Key Key = Key.A,
        PadButton Button = PadButton.A, float Value = 0f);

    private readonly Engine _engine;
    private readonly List<Event> _events;
    private int _next;
    private bool _releaseClick;

    private ScriptedInput(Engine engine, List<Event> events)
    {
        _engine = engine;
        _events = events;
    }

    public IReadOnlyList<Event> Events => _events;

    /// <summary>Plays events read by <see cref="Parse"/> (the host parses first, so a bad script stops the run before it starts).</summary>
    public static ScriptedInput FromEvents(Engine engine, List<Event> events) => new(engine, events);

    public static ScriptedInput FromLines(Engine engine, IEnumerable<string> lines) => new(engine, Parse(lines));

    /// <summary>A script file larger than this is refused: a script is a few lines a player could type.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Reads and parses a script file; a device, a pipe or a file above <see cref="MaxFileBytes"/> throws <see cref="IOException"/>.</summary>
    public static List<Event> ParseFile(string path)
    {
        using var stream = FileKind.OpenOrdinary(path, MaxFileBytes);
        using var reader = new StreamReader(stream);
        var lines = new List<string>();
        while (reader.ReadLine() is { } line) lines.Add(line);
        return Parse(lines);
    }

    /// <summary>Parses a script; a line that is not an event throws <see cref="FormatException"/> naming its line number.</summary>
    public static List<Event> Parse(IEnumerable<string> lines)
    {
        var events = new List<Event>();
        int number = 0;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            events.Add(ParseLine(line, number));
        }
        // Stable: events at one time keep their file order.
        return [.. events.OrderBy(e => e.Time)];
    }

    private static Event ParseLine(string line, int number)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !TryFloat(parts[0], out float time) || time < 0)
            throw Bad(number, line, "expected a time in seconds and an event");
        string verb = parts[1];
        switch (verb)
        {
            case "click" when parts.Length >= 3:
                return new Event(time, Kind.Click, number, Text: RestAfter(line, 2));
            case "press" or "move" when parts.Length == 4 && TryFloat(parts[2], out float x) && TryFloat(parts[3], out float y):
                return new Event(time, verb == "press" ? Kind.Press : Kind.Move, number, Position: new Vector2(x, y));
            case "release" when parts.Length == 2:
                return new Event(time, Kind.Release, number);
            case "key" when parts.Length == 4 && InputNames.TryKey(parts[2], ignoreCase: true, out var key) && parts[3] is "down" or "up":
                return new Event(time, parts[3] == "down" ? Kind.KeyDown : Kind.KeyUp, number, Key: key);
            case "type" when parts.Length >= 3:
                return new Event(time, Kind.Type, number, Text: RestAfter(line, 2));
            case "pad":
                return ParsePad(parts, line, time, number);
            default:
                throw Bad(number, line, "unknown event");
        }
    }

    // pad leftx V | pad lefty V | pad button NAME down|up | pad connect | pad disconnect
    private static Event ParsePad(string[] parts, string line, float time, int number)
    {
        if (parts.Length == 3 && parts[2] is "connect" or "disconnect")
            return new Event(time, parts[2] == "connect" ? Kind.PadConnect : Kind.PadDisconnect, number);
        if (parts.Length == 4 && parts[2] is "leftx" or "lefty" && TryFloat(parts[3], out float v) && v >= -1f && v <= 1f)
            return new Event(time, Kind.PadAxis, number, Text: parts[2], Value: v);
        if (parts.Length == 5 && parts[2] == "button" && InputNames.TryPadButton(parts[3], ignoreCase: true, out var button) && parts[4] is "down" or "up")
            return new Event(time, parts[4] == "down" ? Kind.PadButtonDown : Kind.PadButtonUp, number, Button: button);
        throw Bad(number, line, "expected 'pad leftx|lefty -1..1', 'pad button a|b|x|y|start|back|up|down|left|right down|up' or 'pad connect|disconnect'");
    }

    private static FormatException Bad(int number, string line, string why) =>
        new($"line {number}: {why}: '{line}'");

    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    // The text of click and type is everything after the verb, inner spaces kept.
    private static string RestAfter(string line, int words)
    {
        int i = 0;
        for (int w = 0; w < words; w++)
        {
            while (i < line.Length && line[i] == ' ') i++;
            while (i < line.Length && line[i] != ' ') i++;
        }
        return line[i..].Trim();
    }

    public void Poll(InputState state, double unscaledTime)
    {
        if (_releaseClick)
        {
            state.PointerHeldRaw = false;
            _releaseClick = false;
        }
        // A small tolerance so an event at 0.5 s is not missed by float rounding of the clock.
        while (_next < _events.Count && _events[_next].Time <= unscaledTime + 1e-6)
        {
            Apply(_events[_next], state);
            _next++;
            // A click needs its press and release on separate frames; later events wait for the release.
            if (_releaseClick) break;
        }
    }

    private void Apply(Event e, InputState state)
    {
        switch (e.Kind)
        {
            case Kind.Click: Click(e, state); break;
            case Kind.Press: state.PointerPosition = e.Position; state.PointerHeldRaw = true; break;
            case Kind.Move: state.PointerPosition = e.Position; break;
            case Kind.Release: state.PointerHeldRaw = false; break;
            case Kind.KeyDown: state.SetKey(e.Key, true); break;
            case Kind.KeyUp: state.SetKey(e.Key, false); break;
            case Kind.Type: state.Type(e.Text); break;
            case Kind.PadAxis:
                state.PadConnected = true;
                var stick = state.PadLeftStickRaw;
                state.PadLeftStickRaw = e.Text == "leftx" ? stick with { X = e.Value } : stick with { Y = e.Value };
                break;
            case Kind.PadButtonDown: state.PadConnected = true; state.SetPadButton(e.Button, true); break;
            case Kind.PadButtonUp: state.PadConnected = true; state.SetPadButton(e.Button, false); break;
            case Kind.PadConnect: state.PadConnected = true; break;
            case Kind.PadDisconnect: Unplug(state); break;
        }
    }

    private static void Unplug(InputState state)
    {
        state.PadConnected = false;
        state.PadLeftStickRaw = Vector2.Zero;
        for (var b = PadButton.A; b < PadButton.Count; b++) state.SetPadButton(b, false);
    }

    private void Click(Event e, InputState state)
    {
        var scene = _engine.Scenes.ActiveScene;
        var target = scene == null ? null : FindUi(scene, e.Text);
        if (target == null)
        {
            _engine.Log.Error($"Input script line {e.Line}: no active UI object named '{e.Text}'");
            return;
        }
        // Place the UI for the current screen first, so the centre is right even on the first frame.
        UiSystem.Layout(scene!, state.ScreenWidth, state.ScreenHeight);
        var centre = target.Transform.Position;
        state.PointerPosition = new Vector2(centre.X, centre.Y);
        state.PointerHeldRaw = true;
        _releaseClick = true;
    }

    private static UIElement? FindUi(Scene scene, string name)
    {
        foreach (var o in scene.Objects)
        {
            if (o.Name != name || !o.ActiveInHierarchy || o.IsDestroyPending) continue;
            var element = o.GetComponent<UIElement>();
            if (element != null) return element;
        }
        return null;
    }
}
