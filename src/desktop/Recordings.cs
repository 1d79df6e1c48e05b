using System.Globalization;
using GulpCity.Platform;

namespace GulpCity.Desktop;

/// <summary>The recordings every windowed run leaves in the state folder: the newest few are kept.</summary>
internal static class Recordings
{
    public const int Kept = 5;
    private const string Prefix = "run-";
    private const string Extension = ".replay";

    /// <summary>The local time as the state folder's files are named by, sorting in time order.</summary>
    public static string Stamp(DateTime? now = null) => (now ?? DateTime.Now).ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);

    public static string Folder(string stateFolder) => Path.Combine(stateFolder, "replays");

    /// <summary>A new recording's path, named by the local time; the oldest beyond <see cref="Kept"/> (counting the new one) are removed.</summary>
    public static string? NewPath(GameLog log, string folder, DateTime? now = null)
    {
        string stamp = Stamp(now);
        try
        {
            Directory.CreateDirectory(folder);
            var old = Directory.GetFiles(folder, Prefix + "*" + Extension).Order(StringComparer.Ordinal).ToList();
            foreach (var file in old.Take(Math.Max(0, old.Count - (Kept - 1))))
                if (!InUse(file)) File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Cannot tidy the recordings in '{folder}': {ex.Message}");
        }
        return Path.Combine(folder, Prefix + stamp + Extension);
    }

    // A copy of the game still running holds its recording open (its bug report needs it): the exclusive open fails then.
    private static bool InUse(string file)
    {
        try
        {
            using var probe = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException) { return true; }
    }
}
