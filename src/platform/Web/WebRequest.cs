namespace GulpCity.Platform;

/// <summary>
/// One GET under way in the background. A routine yields it and, once resumed on the main loop,
/// reads <see cref="Text"/> or <see cref="Picture"/>; on any failure <see cref="Error"/> says why
/// and the results stay empty.
/// </summary>
public sealed class WebRequest : IAsyncWait
{
    private volatile bool _done;
    private int _completing;

    internal WebRequest(string url, int number = 0, IWebTiming? timing = null)
    {
        Url = url;
        Number = number;
        Timing = timing;
    }

    public string Url { get; }
    /// <summary>Done, as the game sees it: a recorded run notes the frame it first saw a request done, a replay waits for that frame.</summary>
    public bool IsDone => Timing?.IsDone(this, _done) ?? _done;
    /// <summary>The answer is in (whatever the game has seen).</summary>
    internal bool Answered => _done;
    /// <summary>Which request of the run this is, counting from 1 in the order the game asked.</summary>
    internal int Number { get; }
    internal IWebTiming? Timing { get; }
    /// <summary>The body as UTF-8 text ("" when it failed or was not asked for as text).</summary>
    public string Text { get; private set; } = "";
    /// <summary>The decoded picture of an image request; released with the image that shows it.</summary>
    public Texture? Picture { get; private set; }
    public string? Error { get; private set; }
    /// <summary>The HTTP status code, 0 when no response came.</summary>
    public int Status { get; private set; }
    /// <summary>True when a picture was refused for declaring more pixels a side than the limit.</summary>
    public bool TooLarge { get; private set; }

    internal void Complete(int status, string text, Texture? picture, string? error, bool tooLarge = false)
    {
        // The first answer stands: a replay that stops waiting ends the request before the network does.
        if (Interlocked.Exchange(ref _completing, 1) == 1) return;
        TooLarge = tooLarge;
        Status = status;
        Text = text;
        Picture = picture;
        Error = error;
        _done = true;
    }
}

/// <summary>When the game may see a request done: kept by a recording, played back by a replay.</summary>
internal interface IWebTiming
{
    bool IsDone(WebRequest request, bool answered);
}
