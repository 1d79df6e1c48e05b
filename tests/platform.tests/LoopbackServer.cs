using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace GulpCity.Testing;

/// <summary>An HTTP server on 127.0.0.1 for tests: answers by path from a table and records every path asked.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <param name="Until">When given, the answer waits until it completes: a test decides when a slow answer comes.</param>
    public sealed record Answer(byte[] Body, int Status = 200, TimeSpan Delay = default, string? Location = null, Task? Until = null)
    {
        public static Answer Text(string body, int status = 200) => new(Encoding.UTF8.GetBytes(body), status);

        public static Answer Redirect(string location, int status = 302) => new([], status, Location: location);
    }

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _asked = new();

    public LoopbackServer()
    {
        // A free port from the system, then a listener on it; a port taken in between is tried again.
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Address = $"http://127.0.0.1:{port}";
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add(Address + "/");
            try { _listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(Serve);
    }

    public string Address { get; }

    private volatile TaskCompletionSource _open = Opened();

    private static TaskCompletionSource Opened()
    {
        var open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        open.SetResult();
        return open;
    }

    /// <summary>
    /// Answers nothing until <see cref="Release"/>: a test holds the answers while it steps a frame,
    /// so none lands in the middle of one, however slowly the frame runs.
    /// </summary>
    public void Hold()
    {
        if (_open.Task.IsCompleted) _open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public void Release() => _open.TrySetResult();
    public ConcurrentDictionary<string, Answer> Routes { get; } = new();
    public IReadOnlyList<string> Asked => [.. _asked];

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Reply(context));
        }
    }

    private async Task Reply(HttpListenerContext context)
    {
        var path = context.Request.RawUrl ?? "/";
        _asked.Enqueue(path);
        var answer = Routes.TryGetValue(path, out var a) ? a : Answer.Text("not found", 404);
        try
        {
            await _open.Task.WaitAsync(_stop.Token);
            if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, _stop.Token);
            if (answer.Until != null) await answer.Until.WaitAsync(_stop.Token);
            context.Response.StatusCode = answer.Status;
            if (answer.Location != null) context.Response.RedirectLocation = answer.Location;
            context.Response.ContentLength64 = answer.Body.Length;
            await context.Response.OutputStream.WriteAsync(answer.Body, _stop.Token);
            context.Response.Close();
        }
        catch (Exception ex) when (ex is HttpListenerException or IOException or ObjectDisposedException or OperationCanceledException)
        {
            context.Response.Abort();
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
    }
}
