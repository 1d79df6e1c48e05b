using System.Collections;
using System.Text;
using GulpCity.FeedServer;
using GulpCity.Testing;

namespace GulpCity.Platform.Tests;

public class WebTests
{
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
        Assert.Equal(allowed, WebFetcher.IsAllowed(url, out _));
        if (!allowed)
        {
            var request = new WebFetcher().GetText(url);
            Assert.True(request.IsDone);
            Assert.StartsWith("refused", request.Error);
        }
    }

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
    public async Task BodiesOverTheCapAndSlowAnswersFailWithAReason()
    {
        using var server = new LoopbackServer();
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
        var broken = new WebFetcher(WebLimits.Default with { Timeout = TimeSpan.FromSeconds(-2) });
        var request = await Done(broken.GetText(server.Address + "/a"));
        Assert.NotNull(request.Error);
        await broken.WhenIdle();
    }

    [Fact]
    public async Task ImagesAreDecodedAndAnythingElseIsRefused()
    {
        using var server = new LoopbackServer();
        server.Routes["/red.png"] = new LoopbackServer.Answer(Png(3, 2, 200));
        server.Routes["/huge.png"] = new LoopbackServer.Answer(Png(64, 1, 1));
        server.Routes["/text.png"] = LoopbackServer.Answer.Text("<html>not a picture</html>");
        var web = new WebFetcher(WebLimits.Default with { MaxImageSide = 32 });
        var red = await Done(web.GetImage(server.Address + "/red.png"));
        Assert.NotNull(red.Picture);
        Assert.Equal((3, 2, (byte)200, (byte)255), (red.Picture.Width, red.Picture.Height, red.Picture.Pixels[0], red.Picture.Pixels[3]));
        Assert.True(red.Picture.ReleasedWithImage);
        foreach (var path in new[] { "/huge.png", "/text.png", "/missing.png" })
        {
            var bad = await Done(web.GetImage(server.Address + path));
            Assert.Null(bad.Picture);
            Assert.NotNull(bad.Error);
        }
    }

    private sealed class Record
    {
        public string name = "";
        public int bit = 0;
    }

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
        image.Picture = first;
        Assert.False(first.IsReleased);
        image.Picture = second;
        Assert.True(first.IsReleased);
        image.GameObject.Destroy();
        engine.RunFrames(1);
        Assert.True(second.IsReleased);

        var other = scene.CreateObject("Other").AddComponent<Image>();
        other.Picture = shared;
        other.Picture = null;
        Assert.False(shared.IsReleased);
    }

    private sealed class Waiter : Component
    {
        public Task<int> Work = null!;
        public readonly List<(int Thread, int Value)> Seen = [];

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
        await Task.Run(() => source.SetResult(7));
        Assert.Empty(waiter.Seen);
        engine.RunFrames(1);
        Assert.Equal([(Environment.CurrentManagedThreadId, 7)], waiter.Seen);
    }

    [Fact]
    public async Task TheLogTakesWholeLinesFromAnyThread()
    {
        var log = new GameLog { WriteToConsole = false, KeepHistory = true };
        await Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < 500; i++) log.Warning($"thread {t} line {i}");
        })));
        Assert.Equal(4000, log.WarningCount);
        Assert.Equal(4000, log.History.Count);
        Assert.Equal(500, log.History.Count(l => l.Text.StartsWith("thread 3 line ")));
    }
}
