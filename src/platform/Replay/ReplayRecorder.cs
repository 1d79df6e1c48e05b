using System.Globalization;
using System.Text;

namespace GulpCity.Platform;

/// <summary>
/// Writes a run as a replay file: the header, then per frame its time step (when it changed) and
/// every input change the sources wrote, one a line with its frame number, then an end line.
/// Lines gather in memory and go to the file a second at a time, whole frames only, so recording
/// costs the frame next to nothing and a run that dies leaves a file that ends on a frame.
/// A file that cannot be written is logged once and the run goes on unrecorded.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    public const string FormatLine = "gulpcity-replay 1";
    private const int FramesPerWrite = 60;
    private const int CharsPerWrite = 16 * 1024;

    private readonly GameLog _log;
    private readonly StringBuilder _pending = new();
    private StreamWriter? _writer;
    private long _frame;
    private float _step = float.NaN;
    private int _framesPending;

    public ReplayRecorder(string path, ReplayHeader header, GameLog log)
    {
        Path = path;
        _log = log;
        Sink = Take;
        try
        {
            _writer = new StreamWriter(FileKind.CreateOutput(path), new UTF8Encoding(false), bufferSize: 64 * 1024);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Error($"Cannot record this run to '{path}': {ex.Message}");
            Failed = true;
            return;
        }
        WriteHeader(header);
        Write();
    }

    public string Path { get; }
    /// <summary>False once the file could not be written; the run goes on without it.</summary>
    public bool IsRecording => _writer != null;
    /// <summary>Some of the run could not be written: the file is missing or ends early.</summary>
    public bool Failed { get; private set; }
    /// <summary>The last frame recorded.</summary>
    public long Frame => _frame;

    /// <summary><see cref="Take"/> as one delegate made once, so the poll allocates nothing.</summary>
    internal Action<InputEvent> Sink { get; }

    private void WriteHeader(ReplayHeader h)
    {
        var c = CultureInfo.InvariantCulture;
        _pending.Append(FormatLine).Append('\n');
        _pending.Append("version ").Append(h.Version).Append('\n');
        _pending.Append(c, $"seed {h.Seed}\n");
        _pending.Append("scene ").Append(h.Scene).Append('\n');
        _pending.Append(c, $"size {h.Width}x{h.Height}\n");
        _pending.Append("windowed ").Append(h.Windowed ? "yes" : "no").Append('\n');
        if (h.Feed.Length > 0) _pending.Append("feed ").Append(h.Feed).Append('\n');
        foreach (var (name, value) in h.Environment.OrderBy(p => p.Key, StringComparer.Ordinal))
            // Quoted as a JSON string: a value with a line break would otherwise end its line and forge the next.
            _pending.Append("env ").Append(name).Append(' ').Append(System.Text.Json.JsonSerializer.Serialize(value)).Append('\n');
        _pending.Append("settings ").Append(h.Settings).Append('\n');
        _pending.Append("frames\n");
    }

    internal void BeginFrame(long frame, float step)
    {
        _frame = frame;
        // Bit-for-bit, so a replay steps exactly as this run did; a headless run writes it once.
        if (BitConverter.SingleToInt32Bits(step) == BitConverter.SingleToInt32Bits(_step)) return;
        _step = step;
        _pending.Append(CultureInfo.InvariantCulture, $"{frame} step {step}\n");
    }

    private void Take(InputEvent e)
    {
        _pending.Append(CultureInfo.InvariantCulture, $"{_frame} ");
        e.ToText(_pending);
        _pending.Append('\n');
    }

    /// <summary>The game saw web request <paramref name="number"/> done this frame.</summary>
    internal void TakeWeb(int number) => _pending.Append(CultureInfo.InvariantCulture, $"{_frame} web {number}\n");

    internal void EndFrame()
    {
        if (++_framesPending >= FramesPerWrite || _pending.Length >= CharsPerWrite) Write();
    }

    /// <summary>Puts everything recorded so far into the file (a bug report reads it).</summary>
    public void Flush() => Write();

    /// <summary>
    /// Writes the run's last lines: the state it ended in (<see cref="Replay.StateOf"/>), so a replay
    /// can tell it reached the same, and the end line with why it ended; then the file is closed.
    /// </summary>
    public void Finish(string endReason, string state)
    {
        _pending.Append(Ending(endReason, state));
        Write();
        Dispose();
    }

    /// <summary>The last lines of a recording that ends now.</summary>
    public string Ending(string endReason, string state) =>
        string.Create(CultureInfo.InvariantCulture, $"{_frame} state {state}\n{_frame} end {endReason}\n");

    private void Write()
    {
        _framesPending = 0;
        if (_writer == null) { _pending.Clear(); return; }
        try
        {
            _writer.Write(_pending);
            _writer.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _log.Error($"Cannot record this run to '{Path}' any longer: {ex.Message}");
            Failed = true;
            Dispose();
        }
        _pending.Clear();
    }

    public void Dispose()
    {
        var writer = _writer;
        _writer = null;
        try { writer?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Cannot finish the recording '{Path}': {ex.Message}");
            Failed = true;
        }
    }
}
