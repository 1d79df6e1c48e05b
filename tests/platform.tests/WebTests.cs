/*
 * Covers fetching text and pictures over HTTP, the refusal of unwanted addresses and files, JSON
 * records, release of downloaded pictures, coroutines that wait for tasks, and logging from
 * several threads. The network tests start a LoopbackServer, fill its Routes, issue a request
 * through a WebFetcher and pass it to Done, which waits for the end. The decoding tests hand bytes
 * straight to WebFetcher.Decode, using small files built by the helpers here. Engine tests advance
 * frames themselves, so nothing in the scene moves between those calls.
 */
using System.Collections;
using System.Text;
using GulpCity.FeedServer;
using GulpCity.Testing;

namespace GulpCity.Platform.Tests;

/// <summary>
/// xunit runs the tests of one collection one after another, which matters here because several of
/// them depend on real timeouts.
/// </summary>
[Collection(TimedCollection.Name)]
public class WebTests
{
    /// <summary>
    /// Polls IsDone every 5 ms and fails the test after 30 seconds instead of hanging. It hands
    /// back the same request, so a call can be wrapped and its result read in one expression; a
    /// request that ended with an error is returned like any other.
    /// </summary>
    private static async Task<WebRequest> Done(WebRequest request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, $"request to {request.Url} never ended");
            await Task.Delay(5);
        }
        return request;
    }

    private static byte[] Png(int w, int h, byte r)
    {
        var px = new byte[w * h * 4];
        // Four bytes make a pixel: red gets r, alpha gets 255, and green and blue stay 0.
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 3] = 255; }
        return PngEncoder.Encode(w, h, px);
    }

    [Theory]
    [InlineData("https://feed.example.com/inapp/x", true)]
    [InlineData("http://127.0.0.1:8085/inapp/x", true)]
    [InlineData("http://localhost:8085/x", true)]
    [InlineData("http://[::1]:8085/x", true)]
    [InlineData("http://feed.example.com/inapp/x", false)]
    [InlineData("ftp://127.0.0.1/x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/inapp/x", false)]
    [InlineData("", false)]
    public void OnlyHttpsOrLoopbackHttpIsFetched(string url, bool allowed)
    {
        // Plain http passes for the loopback hosts only; a remote http address, another scheme, a
        // bare path and an empty string are all turned down.
        Assert.Equal(allowed, WebFetcher.IsAllowed(url, out _));
        if (!allowed)
        {
            var request = new WebFetcher().GetText(url);
            // No waiting here: a refused address must give a request that is finished the moment
            // GetText returns.
            Assert.True(request.IsDone);
            Assert.StartsWith("refused", request.Error);
        }
    }

    // A remote https feed answering with a redirect to plain http on this machine reached a local service's GET.
    [Theory]
    [InlineData("https://feed.example.com/inapp/x", "http://127.0.0.1:6379/steal?x=1", false)]
    [InlineData("https://feed.example.com/inapp/x", "http://localhost:8085/x", false)]
    [InlineData("https://feed.example.com/inapp/x", "https://cdn.example.com/p.png", true)]
    [InlineData("http://127.0.0.1:8085/inapp/x", "http://localhost:9000/p.png", true)]
    [InlineData("http://127.0.0.1:8085/inapp/x", "https://cdn.example.com/p.png", true)]
    [InlineData("http://127.0.0.1:8085/inapp/x", "http://cdn.example.com/p.png", false)]
    public void ARedirectNeverLeadsFromHttpsDownToPlainHttp(string from, string to, bool followed) =>
        Assert.Equal(followed, WebFetcher.MayFollow(new Uri(from), new Uri(to)));

    // A feed served as UTF-8 with a byte-order mark was not read at all: the mark is not part of the text.
    [Fact]
    public async Task AByteOrderMarkIsNoPartOfTheText()
    {
        using var server = new LoopbackServer();
        // The first three bytes are the UTF-8 byte-order mark. The expected text starts at the
        // bracket, and the "ë" shows that the rest is still read as UTF-8.
        server.Routes["/bom"] = new LoopbackServer.Answer([0xEF, 0xBB, 0xBF, .. "[\"Zoë\"]"u8]);
        Assert.Equal("[\"Zoë\"]", (await Done(new WebFetcher().GetText(server.Address + "/bom"))).Text);
    }

    /// <summary>
    /// A status such as 410 does not discard the body: the caller gets both the text and the code,
    /// and can read the reason the server gave.
    /// </summary>
    [Fact]
    public async Task TextComesBackWhateverTheStatus()
    {
        using var server = new LoopbackServer();
        server.Routes["/a"] = LoopbackServer.Answer.Text("[1,2]");
        server.Routes["/gone"] = LoopbackServer.Answer.Text("{\"why\":\"gone\"}", 410);
        var web = new WebFetcher();
        var a = await Done(web.GetText(server.Address + "/a"));
        var gone = await Done(web.GetText(server.Address + "/gone"));
        Assert.Equal(("[1,2]", 200, (string?)null), (a.Text, a.Status, a.Error));
        Assert.Equal(("{\"why\":\"gone\"}", 410), (gone.Text, gone.Status));
    }

    [Fact]
    public async Task RedirectsAreCheckedHopByHopBeforeTheyAreAskedAndEndAfterFive()
    {
        using var server = new LoopbackServer();
        // This machine's own network address reaches a listener on every interface, yet is no loopback
        // address: it stands for an outside host.
        var host = OutsideHost();
        var outside = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Any, 0);
        outside.Start();
        try
        {
            int port = ((System.Net.IPEndPoint)outside.LocalEndpoint).Port;
            server.Routes["/ok"] = LoopbackServer.Answer.Text("[]");
            // Asking for /hopN costs N redirects: /hop3 leads to /hop2, /hop1 and then /ok. The
            // first target is relative and the others absolute, and the status alternates between
            // 302 for odd i and 301 for even i, so both forms and both codes are followed.
            for (int i = 1; i <= 6; i++) server.Routes[$"/hop{i}"] = LoopbackServer.Answer.Redirect(i == 1 ? "/ok" : $"{server.Address}/hop{i - 1}", 301 + i % 2);
            // The first redirect stays on the server and only the second leaves it, so a check of
            // the first target alone would let this one through.
            server.Routes["/away"] = LoopbackServer.Answer.Redirect("/via");
            server.Routes["/via"] = LoopbackServer.Answer.Redirect($"http://{host}:{port}/steal?x=1", 307);
            // The outside listener accepts connections at the system level but sends nothing back,
            // so a fetcher that did connect would give up after 3 seconds.
            var web = new WebFetcher(WebLimits.Default with { Timeout = TimeSpan.FromSeconds(3) });

            var five = await Done(web.GetText(server.Address + "/hop5"));
            Assert.Equal(("[]", 200, (string?)null), (five.Text, five.Status, five.Error));
            var six = await Done(web.GetText(server.Address + "/hop6"));
            Assert.Equal(("", "refused: more than 5 redirects"), (six.Text, six.Error));
            var away = await Done(web.GetText(server.Address + "/away"));
            Assert.Equal(("", $"refused: redirected to http://{host}:{port}"), (away.Text, away.Error));
            // Pending is true when a connection waits to be accepted. The error text alone would
            // not show whether the host was contacted before the refusal.
            Assert.False(outside.Pending(), "the outside host was connected to");
            // The /hop5 request accounts for the first five entries, hence the Skip. The /hop6
            // request then asks for six paths; the answer of /hop1 would be its sixth redirect, so
            // /ok is not asked for again.
            Assert.Equal(["/hop6", "/hop5", "/hop4", "/hop3", "/hop2", "/hop1"], server.Asked.Where(a => a.StartsWith("/hop", StringComparison.Ordinal)).Skip(5));
        }
        finally
        {
            outside.Stop();
        }
    }

    /// <summary>A non-loopback IPv4 address of this machine, else its host name.</summary>
    private static string OutsideHost() =>
        System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && !System.Net.IPAddress.IsLoopback(a))
            ?.ToString() ?? System.Net.Dns.GetHostName();

    [Fact]
    public async Task ARequestThatGetsNoAnswerSaysWhyAndHoldsNoBody()
    {
        // Port 0 lets the system pick a free port. Stopping the listener at once leaves a port
        // number on which nothing is expected to listen, so the connection fails.
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var request = await Done(new WebFetcher().GetText($"http://127.0.0.1:{port}/inapp/x"));
        // With no response there is no HTTP status to report, so Status stays 0 and Text is empty,
        // not null.
        Assert.Equal(("", 0), (request.Text, request.Status));
        Assert.Contains("refused", request.Error);
    }

    [Fact]
    public async Task BodiesOverTheCapAndSlowAnswersFailWithAReason()
    {
        using var server = new LoopbackServer();
        // 5000 bytes is over the 4096 allowed below, so the read has to be cut short and none of
        // the body handed out.
        server.Routes["/big"] = new LoopbackServer.Answer(new byte[5000]);
        server.Routes["/slow"] = new LoopbackServer.Answer(Encoding.UTF8.GetBytes("late"), Delay: TimeSpan.FromSeconds(30));
        // Each limit on its own fetcher, so a loaded machine cannot time out the capped read.
        var capped = new WebFetcher(WebLimits.Default with { MaxTextBytes = 4096 });
        var impatient = new WebFetcher(WebLimits.Default with { Timeout = TimeSpan.FromMilliseconds(300) });
        var big = await Done(capped.GetText(server.Address + "/big"));
        var slow = await Done(impatient.GetText(server.Address + "/slow"));
        Assert.Equal(("", "body larger than 4096 bytes"), (big.Text, big.Error));
        Assert.Equal("", slow.Text);
        Assert.StartsWith("no answer within", slow.Error);
    }

    [Fact]
    public async Task ARequestThatCannotEvenStartStillEndsWithAReason()
    {
        using var server = new LoopbackServer();
        // The only negative timeout .NET timers accept is -1 ms, meaning infinite; -2 seconds is
        // out of range, so the request breaks down on this machine and not at the server.
        var broken = new WebFetcher(WebLimits.Default with { Timeout = TimeSpan.FromSeconds(-2) });
        var request = await Done(broken.GetText(server.Address + "/a"));
        Assert.NotNull(request.Error);
        // The failed start must not leave the fetcher busy: the test ends only when this wait
        // does.
        await broken.WhenIdle();
    }

    [Fact]
    public async Task ImagesAreDecodedAndAnythingElseIsRefused()
    {
        using var server = new LoopbackServer();
        server.Routes["/red.png"] = new LoopbackServer.Answer(Png(3, 2, 200));
        // 64 pixels wide against a limit of 32, though only 1 high: one side over the limit is
        // enough for a refusal.
        server.Routes["/huge.png"] = new LoopbackServer.Answer(Png(64, 1, 1));
        server.Routes["/text.png"] = LoopbackServer.Answer.Text("<html>not a picture</html>");
        var web = new WebFetcher(WebLimits.Default with { MaxImageSide = 32 });
        var red = await Done(web.GetImage(server.Address + "/red.png"));
        Assert.NotNull(red.Picture);
        // Bytes 0 and 3 are the red and alpha of the first pixel, so this checks the channel order
        // as well as the size.
        Assert.Equal((3, 2, (byte)200, (byte)255), (red.Picture.Width, red.Picture.Height, red.Picture.Pixels[0], red.Picture.Pixels[3]));
        // The flag marks a downloaded picture as one to release together with the Image that shows
        // it.
        Assert.True(red.Picture.ReleasedWithImage);
        // Three ways to fail: too large, not a picture, and a path with no route. TooLarge must be
        // set for the first alone, so a caller can tell it from the others.
        foreach (var path in new[] { "/huge.png", "/text.png", "/missing.png" })
        {
            var bad = await Done(web.GetImage(server.Address + path));
            Assert.Null(bad.Picture);
            Assert.NotNull(bad.Error);
            Assert.Equal(path == "/huge.png", bad.TooLarge);
        }
    }

    /// <summary>A one-pixel PNG whose header declares <paramref name="w"/> x <paramref name="h"/>.</summary>
    private static byte[] PngHeaderOnly(int w, int h)
    {
        var whole = Png(1, 1, 0);
        var head = whole;
        // In a PNG the 8-byte signature, a 4-byte length and the 4 letters IHDR come before the
        // width, which puts it at offset 16 and the height at 20. The array is edited in place,
        // and neither the checksum nor the one-pixel data is brought into line, so the declared
        // size has to be judged first to give the expected error.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(20), h);
        return head;
    }

    /// <summary>
    /// Each row holds a name, the file's bytes and the exact error expected. The JPEG row stores
    /// each side as 0x0F, 0xA0, that is 15 * 256 + 160 = 4000. The 1025x1 row is one pixel over the
    /// limit on one side only.
    /// </summary>
    public static TheoryData<string, byte[], string> UnwantedPictures => new()
    {
        { "HDR", Encoding.ASCII.GetBytes("#?RADIANCE\nFORMAT=32-bit_rle_rgbe\n\n-Y 4000 +X 4000\n"), "not a PNG or JPEG picture" },
        { "GIF", [.. "GIF89a"u8, 0xA0, 0x0F, 0xA0, 0x0F, 0, 0, 0], "not a PNG or JPEG picture" },
        { "BMP", [.. "BM"u8, .. new byte[12], 40, 0, 0, 0, 0xA0, 0x0F, 0, 0, 0xA0, 0x0F, 0, 0, 1, 0, 24, 0], "not a PNG or JPEG picture" },
        { "TGA", [0, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xA0, 0x0F, 0xA0, 0x0F, 32, 0], "not a PNG or JPEG picture" },
        { "PSD", [.. "8BPS"u8, 0, 1, 0, 0, 0, 0, 0, 0, 0, 4, 0, 0, 0x0F, 0xA0, 0, 0, 0x0F, 0xA0, 0, 8, 0, 3], "not a PNG or JPEG picture" },
        { "PNG 4000x4000", PngHeaderOnly(4000, 4000), "image of 4000x4000 is larger than 1024 pixels a side" },
        { "PNG 1025x1", PngHeaderOnly(1025, 1), "image of 1025x1 is larger than 1024 pixels a side" },
        { "JPEG 4000x4000", [0xFF, 0xD8, 0xFF, 0xC0, 0, 17, 8, 0x0F, 0xA0, 0x0F, 0xA0, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1], "image of 4000x4000 is larger than 1024 pixels a side" },
    };

    // Only PNG and JPEG are decoded, and only after the size the file declares passed the limit.
    [Theory]
    [MemberData(nameof(UnwantedPictures))]
    public void APictureOfAnotherFormatOrDeclaredTooLargeIsRefusedUndecoded(string what, byte[] bytes, string error)
    {
        Assert.Null(WebFetcher.Decode(bytes, what, WebLimits.Default.MaxImageSide, out var why, out bool tooLarge));
        Assert.Equal(error, why);
        // Only size errors begin with "image of", so the flag must be false for a foreign format.
        Assert.Equal(error.StartsWith("image of", StringComparison.Ordinal), tooLarge);
        // A side of exactly 1024 is accepted: the limit is inclusive, and the refusals above are
        // not a decoder that turns everything down.
        Assert.NotNull(WebFetcher.Decode(Png(1024, 1, 5), "edge", WebLimits.Default.MaxImageSide, out _, out _));
    }

    // The decoder never returns from a JPEG cut off inside its first segment, so such a file is refused before it is handed over.
    [Theory]
    [InlineData(6)]
    [InlineData(11)]
    [InlineData(19)]
    public async Task AJpegCutOffInsideItsHeaderIsRefusedUndecoded(int length)
    {
        // The segment length of 16 counts its own two bytes, so the segment ends at byte 4 + 16 =
        // 20, the whole array. The cuts fall right after the length field (6), after the JFIF name
        // (11) and one byte before the end (19).
        byte[] header = [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, .. "JFIF\0"u8, 1, 1, 0, 0, 1, 0, 1, 0, 0];
        // A hang shows as a timeout rather than a test run that never ends.
        var (picture, why) = await Task.Run(() => (WebFetcher.Decode(header[..length], "cut", WebLimits.Default.MaxImageSide, out var error, out _), error))
            .WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Null(picture);
        Assert.Equal("a JPEG picture cut off inside one of its segments", why);
    }

    /// <summary>An 8x8 grey progressive JPEG: its DC scan, then <paramref name="acScans"/> empty AC scans.</summary>
    private static byte[] ProgressiveJpeg(int acScans)
    {
        // A JPEG segment's length includes the two length bytes but not the marker, hence the + 2;
        // it is written high byte first.
        static byte[] Segment(byte marker, byte[] data) => [0xFF, marker, (byte)((data.Length + 2) >> 8), (byte)(data.Length + 2), .. data];
        // A Huffman table lists how many codes there are of each length from 1 to 16 bits, then
        // the symbols. One code of length 1 and fifteen zeros make the single bit 0 stand for the
        // symbol.
        static byte[] OneCodeTable(byte table, byte symbol) => [table, 1, .. new byte[15], symbol];
        var jpeg = new List<byte> { 0xFF, 0xD8 };
        jpeg.AddRange(Segment(0xDB, [0, .. Enumerable.Repeat((byte)1, 64)]));
        // Marker 0xC2 makes the frame progressive, which is what allows many scans over the same
        // coefficients. The rest declares 8 bits, 8x8 pixels and one component.
        jpeg.AddRange(Segment(0xC2, [8, 0, 8, 0, 8, 1, 1, 0x11, 0]));
        jpeg.AddRange(Segment(0xC4, OneCodeTable(0x00, 0)));
        jpeg.AddRange(Segment(0xC4, OneCodeTable(0x10, 0)));
        // The data byte 0x7F is a 0 bit, the only code, followed by seven 1 bits of padding.
        // Symbol 0 means no difference from the predicted DC value.
        jpeg.AddRange([.. Segment(0xDA, [1, 1, 0, 0, 0, 0]), 0x7F]);
        // These scans cover coefficients 1 to 63, and symbol 0 ends the band at once, so another
        // scan costs only a few bytes of file.
        for (int i = 0; i < acScans; i++) jpeg.AddRange([.. Segment(0xDA, [1, 1, 0, 1, 63, 0]), 0x7F]);
        jpeg.AddRange([0xFF, 0xD9]);
        return [.. jpeg];
    }

    // The decoder makes a pass over the whole picture for each scan: 1.2 MB of empty scans over
    // 1024x1024 took it 11 s, so more scans than an encoder writes are refused before decoding.
    [Theory]
    [InlineData(2, null)]
    [InlineData(WebFetcher.MaxJpegScans - 1, null)]
    [InlineData(WebFetcher.MaxJpegScans, "a JPEG picture of more than 256 scans")]
    public void AJpegOfMoreScansThanAnEncoderWritesIsRefusedUndecoded(int acScans, string? error)
    {
        // The DC scan counts too: MaxJpegScans - 1 AC scans reach the limit exactly and still
        // decode, while MaxJpegScans of them are one too many.
        var picture = WebFetcher.Decode(ProgressiveJpeg(acScans), "scans", WebLimits.Default.MaxImageSide, out var why, out _);
        Assert.Equal(error, why);
        Assert.Equal(error == null ? 8 : 0, picture?.Width ?? 0);
    }

    /// <summary>
    /// The lower-case field names must equal the JSON keys, and the initial values are what the
    /// cases expect for a key that is absent.
    /// </summary>
    private sealed class Record
    {
        public string name = "";
        public int bit = 0;
    }

    /// <summary>
    /// Unknown keys, missing keys and keys in another case leave the defaults, and a null name
    /// reads as an empty string. A wrong type, a number out of range, cut-off or trailing text,
    /// empty input and a bare null fail the whole read and give no record.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"A\",\"bit\":3}", true, "A", 3)]
    [InlineData("{\"name\":\"A\",\"other\":{\"x\":1}}", true, "A", 0)]
    [InlineData("{\"Name\":\"A\",\"BIT\":3}", true, "", 0)]
    [InlineData("{\"name\":null}", true, "", 0)]
    [InlineData("{}", true, "", 0)]
    [InlineData("{\"name\":5}", false, null, 0)]
    [InlineData("{\"bit\":\"3\"}", false, null, 0)]
    [InlineData("{\"bit\":1e999}", false, null, 0)]
    [InlineData("{\"name\":\"A\"", false, null, 0)]
    [InlineData("{\"name\":\"A\"} trailing", false, null, 0)]
    [InlineData("", false, null, 0)]
    [InlineData("null", false, null, 0)]
    public void RecordsAreFilledByExactNames(string json, bool ok, string? name, int bit)
    {
        Assert.Equal(ok, JsonRecords.TryRead<Record>(json, out var record, out var error));
        Assert.Equal(ok, error == null);
        Assert.Equal(name, record?.name);
        if (ok) Assert.Equal(bit, record!.bit);
    }

    [Fact]
    public void ADownloadedPictureIsReleasedWhenReplacedOrWhenItsImageGoes()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var image = scene.CreateObject("Icon").AddComponent<Image>();
        var shared = Texture.Solid("white", Color.White);
        var first = new Texture("a", 1, 1, new byte[4]) { ReleasedWithImage = true };
        var second = new Texture("b", 1, 1, new byte[4]) { ReleasedWithImage = true };
        image.Picture = first;
        // Assigning the picture already shown must not count as replacing it, or the Image would
        // be left with a released texture.
        image.Picture = first;
        Assert.False(first.IsReleased);
        image.Picture = second;
        Assert.True(first.IsReleased);
        image.GameObject.Destroy();
        // The release is checked after a frame has run, not directly after Destroy.
        engine.RunFrames(1);
        Assert.True(second.IsReleased);

        var other = scene.CreateObject("Other").AddComponent<Image>();
        other.Picture = shared;
        // The shared texture was made without ReleasedWithImage, so taking it off an Image leaves
        // it usable elsewhere.
        other.Picture = null;
        Assert.False(shared.IsReleased);
    }

    private sealed class Waiter : Component
    {
        public Task<int> Work = null!;
        public readonly List<(int Thread, int Value)> Seen = [];

        /// <summary>
        /// Work must be set before the routine starts, since the wait is built from it. The thread
        /// id is taken after the wait, so it shows where the routine was resumed.
        /// </summary>
        public IEnumerator Wait()
        {
            yield return new TaskWait(Work);
            Seen.Add((Environment.CurrentManagedThreadId, Work.Result));
        }
    }

    [Fact]
    public async Task ARoutineResumesOnTheMainLoopAfterItsTaskFinished()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var source = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var waiter = scene.CreateObject("W").AddComponent<Waiter>();
        waiter.Work = source.Task;
        waiter.StartCoroutine(waiter.Wait());
        engine.RunFrames(3);
        Assert.Empty(waiter.Seen);
        // The task finishes on a pool thread. Seen must still be empty afterwards, because no
        // frame has run since.
        await Task.Run(() => source.SetResult(7));
        Assert.Empty(waiter.Seen);
        engine.RunFrames(1);
        // No await lies between RunFrames and this line, so the current thread is the one that ran
        // the frame, even if the await above moved the test to another.
        Assert.Equal([(Environment.CurrentManagedThreadId, 7)], waiter.Seen);
    }

    [Fact]
    public async Task TheLogTakesWholeLinesFromAnyThread()
    {
        var log = new GameLog { WriteToConsole = false, KeepHistory = true };
        // Eight tasks of 500 lines give 4000. A lost update would lower the counts, and mixed
        // lines would spoil the 500 that must begin with "thread 3 line ".
        await Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < 500; i++) log.Warning($"thread {t} line {i}");
        })));
        Assert.Equal(4000, log.WarningCount);
        Assert.Equal(4000, log.History.Count);
        Assert.Equal(500, log.History.Count(l => l.Text.StartsWith("thread 3 line ")));
    }
}
