namespace GulpCity.Platform;

/// <summary>
/// One GET under way in the background. A routine yields it and, once resumed on the main loop,
/// reads <see cref="Text"/> or <see cref="Picture"/>; on any failure <see cref="Error"/> says why
/// and the results stay empty.
/// </summary>
public sealed class WebRequest : IAsyncWait
{
    private volatile bool _done;

    internal WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => _done;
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
        TooLarge = tooLarge;
        Status = status;
        Text = text;
        Picture = picture;
        Error = error;
        _done = true;
    }
}
