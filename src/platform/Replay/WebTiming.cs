namespace GulpCity.Platform;

/// <summary>
/// The network answers when it likes, so a recording notes the frame the game first saw each
/// request done (<c>N web K</c>, K counting the run's requests in the order asked), and a replay
/// shows each request done at that frame: it waits for the answer then if it is not in yet, and
/// never shows one the recorded run did not see.
/// </summary>
internal sealed class WebTiming : IWebTiming
{
    private readonly Engine _engine;
    private readonly Replay? _replay;
    private readonly HashSet<int> _seen = [];

    private WebTiming(Engine engine, Replay? replay)
    {
        _engine = engine;
        _replay = replay;
    }

    /// <summary>Times the requests of <paramref name="engine"/>'s fetcher for its recording, or by <paramref name="replay"/>.</summary>
    public static void Attach(Engine engine, Replay? replay)
    {
        if (engine.Services.Get<WebFetcher>() is { } web && (replay != null || engine.Recorder != null))
            web.Timing = new WebTiming(engine, replay);
    }

    public bool IsDone(WebRequest request, bool answered)
    {
        if (_replay == null)
        {
            if (answered && _seen.Add(request.Number)) _engine.Recorder?.TakeWeb(request.Number);
            return answered;
        }
        if (_replay.WebSeenAt(request.Number) is not { } frame || _engine.Time.FrameCount < frame) return false;
        if (!answered && !SpinWait.SpinUntil(() => request.Answered, WebLimits.Default.Timeout))
            request.Complete(0, "", null, "no answer in time for the replay");
        return true;
    }
}
