using System.Globalization;
using GulpCity.Platform;

namespace GulpCity.Desktop;

/// <summary>Dumps written during a run at given unscaled times, each to the dump path with its time before the extension.</summary>
internal sealed class TimedDumps(string? path, IReadOnlyList<double> times)
{
    private int _next;

    /// <summary>"d.json" at 20.5 s gives "d-20.5.json".</summary>
    public static string PathAt(string path, double time)
    {
        string stamp = Stamp(time);
        string ext = Path.GetExtension(path);
        return path[..^ext.Length] + "-" + stamp + ext;
    }

    /// <summary>The time as it appears in a file name, to the millisecond.</summary>
    public static string Stamp(double time) => time.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>Writes the dumps whose time has come, through <paramref name="write"/> so a failure is logged (and returns false), not thrown.</summary>
    public void WriteDue(Engine engine, Func<string, Action, bool> write)
    {
        if (path == null) return;
        // The same hair of slack as the run's end, so "--dump-at 1" is taken after frame 60.
        while (_next < times.Count && engine.Time.UnscaledTime >= times[_next] - 1e-6)
        {
            string at = PathAt(path, times[_next++]);
            if (!write(at, () => SceneDump.Write(engine, at))) _failed = true;
        }
    }

    private bool _failed;

    /// <summary>At the end of the run: true when every dump asked for was written; times the run never reached are logged.</summary>
    public bool AllWritten(Engine engine)
    {
        if (_next < times.Count)
        {
            var missed = string.Join(", ", times.Skip(_next).Select(Stamp));
            engine.Log.Error($"--dump-at {missed} came after the run ended at {Stamp(engine.Time.UnscaledTime)} s; no dump was written for them");
            return false;
        }
        return !_failed;
    }
}
