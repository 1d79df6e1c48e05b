using System.IO.Compression;
using GulpCity.Platform;

namespace GulpCity.Desktop;

/// <summary>
/// One zip in the state folder with what a developer needs to see a bug: the run's recording (to
/// replay it), its log, a report of its state, a screenshot when there is a window, and the
/// settings file. A part that cannot be read is left out with a line in the log; the zip still comes.
/// </summary>
internal static class BugReport
{
    public const string RecordingEntry = "recording.replay";
    public const string LogEntry = "gulpcity.log";
    public const string ReportEntry = "report.json";
    public const string ScreenshotEntry = "screenshot.png";
    public const string SettingsEntry = "settings.json";

    /// <summary>Writes the zip; returns its path, or null (logged) when it could not be written.</summary>
    public static string? Write(Engine engine, string? recording, string? screenshot, string endReason, bool windowed, string folder, DateTime? now = null)
    {
        string path = Path.Combine(folder, $"bug-{Recordings.Stamp(now)}.zip");
        // The recording and the settings are read as they are on disk, so what is pending goes there first.
        engine.Recorder?.Flush();
        engine.Settings.Flush();
        try
        {
            Directory.CreateDirectory(folder);
            using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
            // A recording still under way gets an end line in its copy, so the copy replays to this very frame.
            string? ending = engine.Recorder is { IsRecording: true } r && r.Path == recording
                ? r.Ending(endReason, Replay.StateOf(engine)) : null;
            AddFile(engine, zip, RecordingEntry, recording, "recording", ending);
            AddFile(engine, zip, LogEntry, engine.Log.FilePath, "log");
            using (var report = zip.CreateEntry(ReportEntry).Open())
            using (var w = new System.Text.Json.Utf8JsonWriter(report, JsonFiles.WriterOptions))
                RunReport.WriteTo(w, engine, endReason, windowed);
            AddFile(engine, zip, ScreenshotEntry, screenshot, "screenshot");
            if (engine.Settings.Path is { } settings && File.Exists(settings)) AddFile(engine, zip, SettingsEntry, settings, "settings file");
            else using (var w = new StreamWriter(zip.CreateEntry(SettingsEntry).Open())) w.Write(engine.Settings.ToJson());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            engine.Log.Error($"Cannot write the bug report '{path}': {ex.Message}");
            return null;
        }
        engine.Log.Info($"Bug report written to {path}");
        return path;
    }

    private static void AddFile(Engine engine, ZipArchive zip, string entry, string? file, string what, string? ending = null)
    {
        if (file == null) { engine.Log.Info($"Bug report: no {what} to add"); return; }
        // A log or recording sent to a pipe or the terminal cannot be read back: reading /dev/stdout would wait on the keyboard or on this run's own pipe.
        if (FileKind.Of(file) is FileKind.Kind.Special or FileKind.Kind.Folder) { engine.Log.Info($"Bug report: the {what} '{file}' is not an ordinary file; it is left out"); return; }
        try
        {
            // Shared read: the log and the recording are still open for writing.
            using var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var target = zip.CreateEntry(entry).Open();
            source.CopyTo(target);
            if (ending != null) target.Write(System.Text.Encoding.UTF8.GetBytes(ending));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Warning($"Bug report: the {what} '{file}' is left out ({ex.Message})");
        }
    }
}
