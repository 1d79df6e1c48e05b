using System.Globalization;
using System.Text.Json;

namespace GulpCity.Platform;

/// <summary>
/// One change an input source wrote into the frame's <see cref="InputState"/>. The recorder keeps
/// these in the order they were written and a replay writes them again in that order, so edges
/// (a press and a release within one frame) come out the same. A new kind of input is one more
/// kind here, with its line in <see cref="ToText"/> and <see cref="TryParse"/> and its case in
/// <see cref="InputState.Apply"/>.
/// </summary>
public readonly record struct InputEvent(InputEvent.Kinds Kind, float X = 0, float Y = 0, Key Key = default, string Text = "", PadButton Button = default)
{
    public enum Kinds { Size, Move, Press, Release, KeyDown, KeyUp, Type, Quit, PadStick, PadButtonDown, PadButtonUp, PadConnect, PadDisconnect }

    /// <summary>Appends the event's line without its frame number: <c>move 640 360</c>, <c>key A down</c>, <c>type "Alice"</c>.</summary>
    public void ToText(System.Text.StringBuilder line)
    {
        var c = CultureInfo.InvariantCulture;
        switch (Kind)
        {
            case Kinds.Size: line.Append(c, $"size {(int)X}x{(int)Y}"); break;
            case Kinds.Move: line.Append(c, $"move {X} {Y}"); break;
            case Kinds.Press: line.Append("press"); break;
            case Kinds.Release: line.Append("release"); break;
            case Kinds.KeyDown: line.Append(c, $"key {Key} down"); break;
            case Kinds.KeyUp: line.Append(c, $"key {Key} up"); break;
            // A JSON string keeps spaces, quotes and any letter exactly.
            case Kinds.Type: line.Append("type ").Append(JsonSerializer.Serialize(Text)); break;
            case Kinds.Quit: line.Append("quit"); break;
            case Kinds.PadStick: line.Append(c, $"pad stick {X} {Y}"); break;
            case Kinds.PadButtonDown: line.Append(c, $"pad button {Button} down"); break;
            case Kinds.PadButtonUp: line.Append(c, $"pad button {Button} up"); break;
            case Kinds.PadConnect: line.Append("pad connect"); break;
            case Kinds.PadDisconnect: line.Append("pad disconnect"); break;
        }
    }

    /// <summary>Reads what <see cref="ToText"/> wrote (the words after the frame number); false when it is not an event.</summary>
    public static bool TryParse(string verb, string rest, out InputEvent e)
    {
        e = default;
        var words = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        switch (verb)
        {
            case "size" when words.Length == 1:
                var wh = words[0].Split('x');
                if (wh.Length != 2 || !TrySide(wh[0], out int w) || !TrySide(wh[1], out int h)) return false;
                e = new InputEvent(Kinds.Size, w, h);
                return true;
            case "move" when words.Length == 2 && TryFloat(words[0], out float x) && TryFloat(words[1], out float y):
                e = new InputEvent(Kinds.Move, x, y);
                return true;
            case "press" when words.Length == 0: e = new InputEvent(Kinds.Press); return true;
            case "release" when words.Length == 0: e = new InputEvent(Kinds.Release); return true;
            case "quit" when words.Length == 0: e = new InputEvent(Kinds.Quit); return true;
            case "key" when words.Length == 2 && words[1] is "down" or "up"
                            && InputNames.TryKey(words[0], ignoreCase: false, out Key key):
                e = new InputEvent(words[1] == "down" ? Kinds.KeyDown : Kinds.KeyUp, Key: key);
                return true;
            case "pad" when words.Length == 1 && words[0] is "connect" or "disconnect":
                e = new InputEvent(words[0] == "connect" ? Kinds.PadConnect : Kinds.PadDisconnect);
                return true;
            case "pad" when words.Length == 3 && words[0] == "stick" && TryFloat(words[1], out float sx) && TryFloat(words[2], out float sy):
                e = new InputEvent(Kinds.PadStick, sx, sy);
                return true;
            case "pad" when words.Length == 3 && words[0] == "button" && words[2] is "down" or "up"
                            && InputNames.TryPadButton(words[1], ignoreCase: false, out PadButton button):
                e = new InputEvent(words[2] == "down" ? Kinds.PadButtonDown : Kinds.PadButtonUp, Button: button);
                return true;
            case "type":
                try
                {
                    if (JsonSerializer.Deserialize<string>(rest) is not { } text) return false;
                    e = new InputEvent(Kinds.Type, Text: text);
                    return true;
                }
                catch (JsonException) { return false; }
            default:
                return false;
        }
    }

    /// <summary>A screen side in pixels, 1 to <see cref="InputState.MaxScreenSide"/>, as the command line takes it.</summary>
    internal static bool TrySide(string s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= 1 && value <= InputState.MaxScreenSide;

    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
