using System.Diagnostics;
using System.Text.Json;

namespace GulpCity.Platform;

/// <summary>Lets the game add its own fields (standings, level result) to the report at exit.</summary>
public interface IReportSection
{
    void AddTo(IDictionary<string, object?> fields);
}

/// <summary>The JSON summary of a run, written at exit: scenes loaded, frames, times, errors and frame costs.</summary>
public static class RunReport
{
    public const string EndFrames = "frames";
    public const string EndSeconds = "seconds";
    public const string EndQuit = "quit";
    /// <summary>SIGTERM, SIGINT or SIGHUP.</summary>
    public const string EndSignal = "signal";
    /// <summary>The window's display went away (the X server closed the connection).</summary>
    public const string EndDisplayLost = "display lost";

    /// <summary>Writes the report; <paramref name="windowed"/> adds the drawing cost.</summary>
    public static void Write(Engine engine, string path, string endReason, bool windowed)
    {
        using var stream = JsonFiles.Create(path);
        using var w = new Utf8JsonWriter(stream, JsonFiles.WriterOptions);
        WriteTo(w, engine, endReason, windowed);
    }

    public static void WriteTo(Utf8JsonWriter w, Engine engine, string endReason, bool windowed)
    {
        w.WriteStartObject();
        w.WriteStartArray("scenes");
        foreach (var load in engine.Scenes.Loads)
        {
            w.WriteStartObject();
            w.WriteString("name", load.Name);
            w.WriteNumber("index", load.Index);
            w.WriteNumber("time", Math.Round(load.Time, 4));
            w.WriteNumber("residentMB", Mebibytes(load.ResidentBytes));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("scene", engine.Scenes.ActiveScene?.Name);
        w.WriteNumber("frames", engine.Time.FrameCount);
        w.WriteNumber("gameTime", Math.Round(engine.Time.Time, 4));
        w.WriteNumber("unscaledTime", Math.Round(engine.Time.UnscaledTime, 4));
        w.WriteNumber("errors", engine.Log.ErrorCount);
        w.WriteString("endReason", endReason);
        w.WriteNumber("peakResidentMB", Mebibytes(PeakResident(engine)));
        WriteCost(w, "frameMs", engine.Stats.Summary(engine.Stats.FrameMs));
        if (windowed) WriteCost(w, "drawMs", engine.Stats.Summary(engine.Stats.DrawMs));
        WriteAlloc(w, "allocBytesPerFrame", engine.Stats.AllocSummary());
        if (windowed) WriteAlloc(w, "drawAllocBytesPerFrame", engine.Stats.AllocSummary(engine.Stats.DrawAllocBytes));
        if (windowed) WriteAlloc(w, "drawTriangles", engine.Stats.AllocSummary(engine.Stats.DrawTriangles));
        WriteMessages(w, engine.Messages);
        WriteExtra(w, engine);
        w.WriteEndObject();
    }

    /// <summary>
    /// The kernel's high-water mark can lag the resident figure read at a scene load (it is only
    /// brought up to date when memory is given back), so the peak is never reported below a figure
    /// this run measured.
    /// </summary>
    private static long PeakResident(Engine engine)
    {
        long peak;
        using (var process = Process.GetCurrentProcess()) peak = Math.Max(process.PeakWorkingSet64, process.WorkingSet64);
        foreach (var load in engine.Scenes.Loads) peak = Math.Max(peak, load.ResidentBytes);
        return peak;
    }

    private static double Mebibytes(long bytes) => Math.Round(bytes / 1048576.0, 1);

    private static void WriteAlloc(Utf8JsonWriter w, string name, (double Median, double Max) alloc)
    {
        w.WriteStartObject(name);
        w.WriteNumber("median", alloc.Median);
        w.WriteNumber("max", alloc.Max);
        w.WriteEndObject();
    }

    private static void WriteMessages(Utf8JsonWriter w, MessageCounts messages)
    {
        w.WriteStartObject("messages");
        foreach (var (name, (sent, answered)) in messages.All)
        {
            w.WriteStartObject(name);
            w.WriteNumber("sent", sent);
            w.WriteNumber("answered", answered);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    private static void WriteCost(Utf8JsonWriter w, string name, (double Median, double P99, double Max) cost)
    {
        w.WriteStartObject(name);
        w.WriteNumber("median", Math.Round(cost.Median, 3));
        w.WriteNumber("p99", Math.Round(cost.P99, 3));
        w.WriteNumber("max", Math.Round(cost.Max, 3));
        w.WriteEndObject();
    }

    private static void WriteExtra(Utf8JsonWriter w, Engine engine)
    {
        var section = engine.Services.Get<IReportSection>();
        if (section == null) return;
        var fields = new Dictionary<string, object?>();
        try { section.AddTo(fields); }
        catch (Exception ex)
        {
            engine.Log.Exception(ex, "the report section of the game");
            return;
        }
        foreach (var (name, value) in fields)
        {
            w.WritePropertyName(name);
            JsonSerializer.Serialize(w, value, value?.GetType() ?? typeof(object), JsonFiles.SerializerOptions);
        }
    }
}

internal static class JsonFiles
{
    public static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    public static readonly JsonSerializerOptions SerializerOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    /// <summary>Creates the file and its folder (see <see cref="FileKind.CreateOutput"/>).</summary>
    public static Stream Create(string path) => FileKind.CreateOutput(path);
}
