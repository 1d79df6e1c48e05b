/*
 * Turns the arguments of one run into a `CommandLine` object or a single error message. `Parse`
 * walks the arguments once: flags are set on the spot, while an option with a value passes
 * `IsValued` and goes to `Set`, which checks and stores it. When all are read, `Check` judges the
 * combination and ends in `SameFile`. These helpers return null for success or the message to
 * show, and the first message ends the parse, so a caller gets either a fully checked object or
 * none.
 */
using System.Globalization;

namespace GulpCity.Desktop;

/// <summary>The options of one run, read strictly from the command line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The column of the closing quotes sets how much indentation is cut from each line, so no line
    /// of text may start left of it. Nothing ties this text to the parser: a new option has to be
    /// added here by hand as well.
    /// </summary>
    public const string Usage = """
        usage: GulpCity.Desktop [options]
          --scene NAME       start in that scene (name or build index) instead of the loading screen
          --headless         run without a window at a fixed frame time (needs --frames or --seconds)
          --frames N         stop after N frames
          --seconds S        stop after S seconds of unscaled time
          --autoplay [MODEL] a bot plays the game: expert (the default, knows the whole map)
                             or human (sees only the screen, reacts late, aims roughly)
          --seed N           seed of the random source
          --settings PATH    the stored-settings file
          --screenshot PATH  save the last drawn frame as PNG (windowed)
          --report PATH      write a JSON summary at exit
          --log PATH         the full log, each line prefixed with frame and game time
                             (default: $XDG_STATE_HOME/gulpcity/gulpcity.log); the terminal
                             shows warnings and errors only
          --dump PATH        write the active scene as JSON at exit
          --dump-at T1,T2    also dump at those unscaled times, to PATH with the time before
                             the extension (d.json gives d-20.5.json)
          --size WxH         screen size of a headless run, first size of the window
          --input FILE       play scripted input from FILE
          --feed URL         the cross-promotion feed's base address (or GULPCITY_FEED)
          --record FILE      record the run (its start, time steps and input) to FILE;
                             a windowed run records to the state folder without it
          --no-record        a windowed run records nothing
          --bug-report       when the run ends, write a bug report zip into the state folder
          --replay FILE      play a recorded run again, to its last frame (its seed,
                             scene, size and settings come from FILE)
          --help             print this and exit
        """;

    /// <summary>
    /// The largest accepted side, inclusive, for width and height alike.
    /// </summary>
    public const int MaxSize = GulpCity.Platform.InputState.MaxScreenSide;

    public string? Scene { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given; `Check` relies on that to tell whether a headless run
    /// has an end.
    /// </summary>
    public int? Frames { get; private set; }
    public double? Seconds { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>Which bot plays with --autoplay: "expert" or "human".</summary>
    public string AutoplayModel { get; private set; } = "expert";
    public int Seed { get; private set; } = 1;
    public string? Settings { get; private set; }
    public string? Screenshot { get; private set; }
    public string? Report { get; private set; }
    public string? Log { get; private set; }
    public string? Dump { get; private set; }
    public string? Input { get; private set; }
    public string? Feed { get; private set; }
    public bool Help { get; private set; }
    public string? Record { get; private set; }
    public bool NoRecord { get; private set; }
    public bool BugReport { get; private set; }
    public string? Replay { get; private set; }
    /// <summary>
    /// Option names as typed, without their values. It shows that an option was given even when its
    /// value equals the default: `--seed 1` leaves `Seed` as it was, yet must still clash with
    /// `--replay`.
    /// </summary>
    private readonly HashSet<string> _given = [];
    /// <summary>
    /// In ascending order, whatever order was typed; `Check` reads the last element as the latest
    /// time.
    /// </summary>
    public IReadOnlyList<double> DumpAt { get; private set; } = [];
    public (int Width, int Height)? Size { get; private set; }

    /// <summary>Reads the options; on a mistake returns null and a message for the player.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            o._given.Add(name);
            switch (name)
            {
                case "--headless": o.Headless = true; continue;
                case "--autoplay":
                    o.Autoplay = true;
                    // The model is optional, so the next argument is taken as the model unless it
                    // starts with two dashes. `--autoplay --seed 3` keeps the current model, while
                    // `--autoplay fast` is an error.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        string model = args[++i];
                        if (model is not ("expert" or "human")) { error = $"--autoplay takes expert or human, not '{model}'"; return null; }
                        o.AutoplayModel = model;
                    }
                    continue;
                case "--no-record": o.NoRecord = true; continue;
                case "--bug-report": o.BugReport = true; continue;
                // Returns at once, so later arguments are not read and `Check` is skipped:
                // `--headless --help` succeeds although `--headless` alone would not. A mistake
                // before it is still reported.
                case "--help" or "-h": o.Help = true; return o;
            }
            if (!IsValued(name)) { error = $"unknown option '{name}'"; return null; }
            // Only a double dash marks the next argument as another option, so a negative number
            // still counts as a value: `--seed -5` is read as -5.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"option {name} needs a value";
                return null;
            }
            // Moving the index here keeps the value from being read as an option on the next turn.
            // An option given twice keeps its last value.
            string value = args[++i];
            error = o.Set(name, value);
            if (error != null) return null;
        }
        error = o.Check();
        return error == null ? o : null;
    }

    /// <summary>
    /// The gate to `Set`. A name listed here without a case there would pass through the switch and
    /// be accepted with no effect, so the two must change together.
    /// </summary>
    private static bool IsValued(string name) => name is "--scene" or "--frames" or "--seconds" or "--seed"
        or "--settings" or "--screenshot" or "--report" or "--log" or "--dump" or "--input" or "--feed"
        or "--dump-at" or "--size" or "--record" or "--replay";

    private static bool IsPath(string name) => name is "--settings" or "--screenshot" or "--report" or "--log" or "--dump" or "--input"
        or "--record" or "--replay";

    /// <summary>
    /// Checks and stores one value; returns null on success, otherwise the message. A failure may
    /// leave the object half filled, which is harmless because `Parse` then hands out null.
    /// </summary>
    private string? Set(string name, string value)
    {
        if (IsPath(name) && string.IsNullOrWhiteSpace(value)) return $"{name} needs a path, not an empty value";
        switch (name)
        {
            case "--scene": Scene = value; break;
            case "--frames":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    return $"--frames needs a positive whole number, not '{value}'";
                Frames = frames;
                break;
            case "--seconds":
                // The finite check is needed besides the sign check: "NaN" parses, and comparing
                // it with zero is false, so `seconds <= 0` alone would let it in.
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds <= 0)
                    return $"--seconds needs a positive number, not '{value}'";
                Seconds = seconds;
                break;
            case "--seed":
                if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    return $"--seed needs a whole number, not '{value}'";
                Seed = seed;
                break;
            case "--settings": Settings = value; break;
            // Made absolute now, so a later change of the working directory cannot move it.
            case "--screenshot": Screenshot = Path.GetFullPath(value); break;
            case "--report": Report = value; break;
            case "--log": Log = value; break;
            case "--dump": Dump = value; break;
            case "--dump-at":
                var times = new List<double>();
                foreach (var part in value.Split(','))
                {
                    // Zero is allowed here, unlike for `--seconds`. An empty part does not parse,
                    // so `5,,10` is refused as a whole.
                    if (!double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
                        return $"--dump-at needs times in seconds separated by commas, not '{value}'";
                    times.Add(t);
                }
                // The stamp goes into the file name, so times sharing a stamp would overwrite each
                // other's dump. A repeated time, as in `5,5`, is caught the same way.
                var clash = times.GroupBy(TimedDumps.Stamp).FirstOrDefault(g => g.Count() > 1);
                if (clash != null) return $"--dump-at times {string.Join(" and ", clash.Select(t => t.ToString(CultureInfo.InvariantCulture)))} would write the same file (-{clash.Key})";
                DumpAt = [.. times.Order()];
                break;
            case "--size":
                var wh = value.Split('x');
                if (wh.Length != 2 || !TrySide(wh[0], out int width) || !TrySide(wh[1], out int height))
                    return $"--size needs WIDTHxHEIGHT in pixels (1 to {MaxSize}), not '{value}'";
                Size = (width, height);
                break;
            case "--input": Input = value; break;
            case "--record": Record = value; break;
            case "--replay": Replay = value; break;
            case "--feed":
                if (!GulpCity.Platform.WebFetcher.IsAllowed(value, out _)) return $"--feed needs an https address (or http on a loopback address), not '{value}'";
                Feed = value;
                break;
        }
        return null;
    }

    /// <summary>
    /// `NumberStyles.None` admits digits only, so a sign or a space is refused: `800x600` passes,
    /// `+800x600` does not. A number too large for an int fails to parse.
    /// </summary>
    private static bool TrySide(string s, out int side) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out side) && side >= 1 && side <= MaxSize;

    /// <summary>
    /// Rules that involve several options. They run after the last argument, so the order of typing
    /// does not matter; only the first broken rule is reported.
    /// </summary>
    private string? Check()
    {
        if (Replay != null)
        {
            // A replay plays exactly what was recorded: what would change it comes from the file.
            var clash = new[] { "--scene", "--seed", "--size", "--input", "--autoplay", "--frames", "--seconds", "--record", "--feed" }.FirstOrDefault(_given.Contains);
            // The name reported is the first in the array's order, not the first typed.
            if (clash != null) return $"--replay takes no {clash}: the recording decides it";
        }
        if (Record != null && NoRecord) return "--record and --no-record contradict each other";
        if (DumpAt.Count > 0 && Dump == null) return "--dump-at needs --dump PATH to name the files";
        // Comparing the latest time covers them all. Equality is refused too: with `--seconds 20`,
        // `--dump-at 5,20` fails and `5,19.5` passes.
        if (Seconds is double end && DumpAt.Count > 0 && DumpAt[^1] >= end) return $"--dump-at time {DumpAt[^1].ToString(CultureInfo.InvariantCulture)} is not before the end of the run (--seconds {end.ToString(CultureInfo.InvariantCulture)})";
        // A replay is exempt because it stops at the last recorded frame.
        if (Headless && Frames == null && Seconds == null && Replay == null) return "--headless needs --frames or --seconds, or it would never end";
        if (Headless && Screenshot != null) return "--screenshot needs a window; drop --headless";
        return SameFile();
    }

    /// <summary>Two options naming one file, where one would overwrite the other (a report over the settings, say).</summary>
    private string? SameFile()
    {
        var files = new (string Option, string? Path)[]
        {
            ("--settings", Settings), ("--input", Input), ("--replay", Replay), ("--log", Log),
            ("--report", Report), ("--dump", Dump), ("--record", Record), ("--screenshot", Screenshot),
        };
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (option, path) in files)
        {
            if (path == null) continue;
            // Compared as full paths, so `out.json` and `./out.json` count as one file. The
            // comparison is ordinal, so names differing only in case count as two.
            string full = System.IO.Path.GetFullPath(path);
            if (seen.TryGetValue(full, out var first)) return $"{first} and {option} name the same file '{path}'";
            seen[full] = option;
        }
        return null;
    }
}
