/*
 * Tests the cross-promotion views against a loopback server that plays the feed. The constructor
 * resets the helper's static state, points it at the server and registers a fetcher and a
 * recording app service with a fresh engine; Dispose resets the helper again. A typical test sets
 * routes, builds a view, calls Run to step frames in time with the network, then checks the view,
 * the log, the server's list of requests or the pages opened. Since the views draw records from
 * one shared counter, expected package names depend on how many records were taken before.
 */
using GulpCity.FeedServer;
using GulpCity.Platform;
using GulpCity.Testing;

namespace GulpCity.Game.Tests;

[Collection("statics"), Trait("Shard", "4")]
public sealed class CrossPromoTests : IDisposable
{
    private const string Package = "com.gulpcity.game";
    private readonly LoopbackServer _server = new();
    private readonly Engine _engine;
    private readonly RecordingAppServices _app;
    /// <summary>
    /// Not readonly, because UseLimits swaps it; Run waits on whichever fetcher is held here.
    /// </summary>
    private WebFetcher _web = new();

    public CrossPromoTests()
    {
        crosspromoHelper.Reset();
        // Set after the reset, so the reset cannot undo it.
        crosspromoHelper.Api = _server.Address;
        _engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        _app = new RecordingAppServices(_engine.Log) { PackageId = Package };
        _engine.Services.Add<IAppServices>(_app);
        _engine.Services.Add(_web);
        _engine.Scenes.CreateEmpty("Menu");
        for (int i = 0; i < 3; i++) _server.Routes[$"/p{i}.png"] = new LoopbackServer.Answer(Png(i));
    }

    public void Dispose()
    {
        _engine.Dispose();
        _server.Dispose();
        crosspromoHelper.Reset();
    }

    /// <summary>
    /// A 2 x 2 picture of four bytes per pixel is 16 bytes, all of one value: shade 1 gives 50,
    /// shade 2 gives 90. Shade turns the first byte back into the number.
    /// </summary>
    private static byte[] Png(int shade) => PngEncoder.Encode(2, 2, Enumerable.Repeat((byte)(40 * shade + 10), 16).ToArray());

    private void ServeList(int records, string package = "com.other.app")
    {
        // Record i is named with the suffix i and uses one address for both header and icon, which
        // lets a test compare the two uses of a picture.
        var items = Enumerable.Range(0, records).Select(i =>
            $"{{\"Package\":\"{package}{i}\",\"HeaderImage\":\"{_server.Address}/p{i}.png\",\"icon\":\"{_server.Address}/p{i}.png\",\"extra\":1}}");
        _server.Routes[$"/inapp/{Package}"] = LoopbackServer.Answer.Text("[" + string.Join(",", items) + "]");
    }

    private void UseLimits(WebLimits limits)
    {
        // The field and the engine's service must change together, or Run would wait for one
        // fetcher while the views use another. Call it before the view makes its first request.
        _web = new WebFetcher(limits);
        _engine.Services.Add(_web);
    }

    /// <summary>
    /// Steps frames, letting every request under way finish before each one, so game time and the feed
    /// stay in step. The server answers only between frames: an answer that landed mid-frame, on a busy
    /// machine, would be seen a frame early.
    /// </summary>
    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _web.WhenIdle().GetAwaiter().GetResult();
            _server.Hold();
            _engine.Step(Engine.HeadlessFrameTime);
            _server.Release();
        }
        // Waits once more for requests begun in the last frame, so their answers are ready for the
        // next step or for the asserts.
        _web.WhenIdle().GetAwaiter().GetResult();
    }

    private T View<T>(string name) where T : CrossPromoRotatingView, new()
    {
        var obj = _engine.Scene.CreateObject(name);
        var button = _engine.Scene.CreateObject("Button", obj.Transform);
        button.AddComponent<Image>();
        var view = obj.AddComponent<T>();
        // Assigned after the component is attached but before any frame is stepped, so the view
        // has its button on its first update.
        view.button = button.AddComponent<Button>();
        return view;
    }

    /// <summary>
    /// Visibility is read from the children, not the view's own object, which has to stay active to
    /// keep rotating. With no children it would be true, so a view needs at least one.
    /// </summary>
    private static bool Shown(Component view) => view.Transform.Children.All(c => c.GameObject.ActiveSelf);

    /// <summary>
    /// Minus one means no picture; otherwise (50 - 10) / 40 = 1 identifies p1.png.
    /// </summary>
    private static int Shade(CrossPromoRotatingView view) => view.button!.GetComponent<Image>()!.Picture is { } p ? (p.Pixels[0] - 10) / 40 : -1;

    private int ListRequests => _server.Asked.Count(a => a == $"/inapp/{Package}");

    [Fact]
    public void OneIconViewTakesTwoRecordsAtOnceThenOneEverySwipeDelay()
    {
        ServeList(3);
        var icon = View<crossPromo_IconAd>("Icon");
        Run(1);
        Assert.True(_engine.Log.Contains("www called"));
        Run(1);
        // Records 0 and 1 are both taken in the frame the list is seen, so the second is current
        // while the first one's picture has been requested too.
        Assert.Equal("com.other.app1", icon.model?.Package);
        Assert.Contains("/p0.png", _server.Asked);
        // Hidden until its picture is there: never an empty frame.
        Assert.False(Shown(icon));
        Run(1);
        Assert.Equal(1, Shade(icon));
        Assert.True(Shown(icon));
        var seen = new List<string>();
        for (int step = 0; step < 3; step++)
        {
            // 422 frames span one swipe delay with two to spare, so each pass moves on by one
            // record: 1 to 2, then round to 0, then 1.
            Run(7 * 60 + 2);
            seen.Add(icon.model!.Package);
        }
        Assert.Equal(["com.other.app2", "com.other.app0", "com.other.app1"], seen);
        var picture = icon.button!.GetComponent<Image>()!.Picture!;
        Assert.Equal((System.Numerics.Vector2.Zero, 200f), (picture.Pivot, picture.PixelsPerUnit));
        Assert.Equal(1, ListRequests);
    }

    [Fact]
    public void ViewsShareOneSequenceAndALaterSceneContinuesItWithoutARequest()
    {
        ServeList(1);
        var single = View<crossPromo_IconAd>("Icon");
        Run(2);
        // The two draws, counts 0 and 1, both wrap to the only record.
        Assert.Equal("com.other.app0", single.model?.Package);

        ServeList(5);
        // Dropping the cached list makes the next view fetch the longer one; the counter is left
        // alone and stands at 2.
        crosspromoHelper.allapps = null;
        single.close();
        var icon = View<crossPromo_IconAd>("Icon");
        Run(2);
        var panel = View<crossPromo_pannel>("Panel");
        Run(2);
        // The counter never resets: the icon took records 2 and 3, the panel, finding the list there, 4 and 0.
        Assert.Equal(("com.other.app3", "com.other.app0"), (icon.model?.Package, panel.model?.Package));
        Assert.Equal(100f, panel.button!.GetComponent<Image>()!.Picture!.PixelsPerUnit);
        int requests = ListRequests;

        _engine.Scenes.CreateEmpty("Second");
        var again = View<crossPromo_IconAd>("Icon");
        Run(1);
        // The draws are now 6 and 7, which wrap in a list of five to records 1 and 2.
        Assert.Equal("com.other.app2", again.model?.Package);
        Assert.Equal(requests, ListRequests);
    }

    [Fact]
    public void ClicksOpenTheEscapedStorePageOfTheCurrentRecordOnly()
    {
        _server.Routes[$"/inapp/{Package}"] = LoopbackServer.Answer.Text("[{\"Package\":\"a&b=c/d e\"},{\"Package\":\"\"}]");
        var icon = View<crossPromo_IconAd>("Icon");
        // Clicked before any frame, so there is no record yet: the click is logged but opens
        // nothing.
        icon.BannerClick();
        Assert.Equal(1, _engine.Log.Count("clicks"));
        Assert.Empty(_app.Opened);

        Run(2);
        // The second of the two records drawn is current, and its empty package gives no store
        // page to open.
        Assert.Equal("", icon.model!.Package);
        icon.BannerClick();
        Assert.Empty(_app.Opened);
        Run(7 * 60 + 2);
        icon.BannerClick();
        // The rotation wrapped to record 0. Its reserved characters are escaped, & to %26, = to
        // %3D, / to %2F and space to %20, so the package cannot add parameters to the address.
        Assert.Equal(["https://play.google.com/store/apps/details?id=a%26b%3Dc%2Fd%20e"], _app.Opened);
    }

    /// <summary>
    /// Each row is a label for failure messages, the body to serve and a number the test discards.
    /// Two rows try to close or extend the object the list gets wrapped in, the large one holds 10
    /// &lt;&lt; 20 = 10,485,760 spaces, and "slow" is a marker that the test turns into a delayed
    /// answer.
    /// </summary>
    public static TheoryData<string, string, int> HostileLists => new()
    {
        { "malformed", "[{\"Package\":\"x\"", 0 },
        { "wrong type", "[{\"Package\":7}]", 0 },
        { "breaks out of the wrapper", "[]}, {\"apps\":[{\"Package\":\"x\"}]", 0 },
        { "adds a second apps", "[], \"apps\":[{\"Package\":\"smuggled\"}]", 0 },
        { "empty list", "[]", 0 },
        { "not an array", "{\"Package\":\"x\"}", 0 },
        { "empty body", "", 0 },
        { "ten megabytes", "[" + new string(' ', 10 << 20) + "]", 0 },
        { "slow", "slow", 0 },
    };

    [Theory]
    [MemberData(nameof(HostileLists))]
    public void AHostileListLeavesTheViewHiddenAndWritesNoError(string what, string body, int _)
    {
        // The 300 ms limit ends the slow row's request long before its 30-second answer, which Run
        // would otherwise wait for.
        UseLimits(WebLimits.Default with { Timeout = TimeSpan.FromMilliseconds(300) });
        _server.Routes[$"/inapp/{Package}"] = body == "slow"
            ? new LoopbackServer.Answer("[]"u8.ToArray(), Delay: TimeSpan.FromSeconds(30))
            : LoopbackServer.Answer.Text(body);
        var icon = View<crossPromo_IconAd>("Icon");
        Run(3);
        Assert.False(Shown(icon), what);
        // Both outcomes are accepted: no list taken at all, or a valid but empty one.
        Assert.True(crosspromoHelper.allapps is null or { Length: 0 }, what);
        Assert.Equal(0, _engine.Log.ErrorCount);
        icon.BannerClick();
        Assert.Empty(_app.Opened);
    }

    [Fact]
    public void AFeedThatNeverAnswersLogsWhyOnceAndParsesNothing()
    {
        // Port 0 lets the system pick a free port. Once the listener has stopped nothing answers
        // there, so the connection is refused at once instead of timing out.
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        crosspromoHelper.Api = $"http://127.0.0.1:{((System.Net.IPEndPoint)closed.LocalEndpoint).Port}";
        closed.Stop();
        var icon = View<crossPromo_IconAd>("Icon");
        Run(3);
        Assert.False(Shown(icon));
        var lines = _engine.Log.History.Select(l => l.Text).Where(t => t.StartsWith("Cross-promotion", StringComparison.Ordinal)).ToList();
        // Fails on a second line as well as on none, so three frames of stepping must not repeat
        // the message.
        var line = Assert.Single(lines);
        Assert.StartsWith($"Cross-promotion list not fetched ({crosspromoHelper.Api}/inapp/{Package}): ", line);
        Assert.Contains("refused", line);
    }

    [Fact]
    public void AListSentWithAnErrorStatusIsStillShown()
    {
        ServeList(2);
        // The copy keeps the body made by ServeList and changes only the status, so the view is
        // judged on the content alone.
        _server.Routes[$"/inapp/{Package}"] = _server.Routes[$"/inapp/{Package}"] with { Status = 503 };
        var icon = View<crossPromo_IconAd>("Icon");
        Run(3);
        Assert.True(Shown(icon));
    }

    [Fact]
    public void EachPictureIsAskedForOnceAndDecodedOnceForTheProcess()
    {
        ServeList(3);
        var icon = View<crossPromo_IconAd>("Icon");
        var panel = View<crossPromo_pannel>("Panel");
        Run(3);
        var seen = new Dictionary<string, Texture>();
        // Seven rounds of two views make 14 looks at no more than six keys, so pictures are bound
        // to come round again and have their identity compared.
        for (int step = 0; step < 7; step++)
        {
            foreach (var view in new CrossPromoRotatingView[] { icon, panel })
            {
                var picture = view.button!.GetComponent<Image>()!.Picture!;
                // The use belongs in the key because icon and header textures differ in pixels per
                // unit, even when they come from one address.
                var key = view.model!.Package + (view is crossPromo_IconAd ? " icon" : " header");
                // The same picture comes back for the same use; the two uses of one address share its pixels.
                if (seen.TryGetValue(key, out var earlier)) Assert.Same(earlier, picture);
                seen[key] = picture;
                Assert.False(picture.IsReleased);
            }
            Run(7 * 60 + 2);
        }
        Assert.Equal(6, seen.Count);
        Assert.Same(seen["com.other.app1 icon"].Pixels, seen["com.other.app1 header"].Pixels);
        // One request per address, although each serves two views and several rotations.
        Assert.Equal([1, 1, 1], Enumerable.Range(0, 3).Select(i => _server.Asked.Count(a => a == $"/p{i}.png")));
    }

    [Fact]
    public void APictureOverTheSizeLimitIsRefusedWithOneWarning()
    {
        // One pixel over the limit of 1024 in width, at four bytes per pixel.
        _server.Routes["/big.png"] = new LoopbackServer.Answer(PngEncoder.Encode(1025, 1, new byte[1025 * 4]));
        _server.Routes[$"/inapp/{Package}"] = LoopbackServer.Answer.Text($"[{{\"Package\":\"x\",\"icon\":\"{_server.Address}/big.png\"}}]");
        var icon = View<crossPromo_IconAd>("Icon");
        // 1260 frames cover about three swipe delays. The single record keeps coming round, yet
        // the asserts below allow one request and one warning.
        Run(3 * 7 * 60);
        Assert.False(Shown(icon));
        Assert.Null(icon.button!.GetComponent<Image>()!.Picture);
        Assert.Equal(1, _engine.Log.WarningCount);
        Assert.True(_engine.Log.Contains("image of 1025x1 is larger than 1024 pixels a side"));
        Assert.Equal(1, _server.Asked.Count(a => a == "/big.png"));
    }

    [Fact]
    public void AFeedNamingMorePicturesThanTheProcessKeepsGetsTheRestRefusedOnce()
    {
        // Addresses the fetcher refuses at once, so nothing goes out: only the bookkeeping is under test.
        var web = new WebFetcher();
        for (int i = 0; i < CrossPromoPictures.MaxAddresses; i++)
            Assert.NotNull(CrossPromoPictures.Request(web, $"ftp://pictures.invalid/{i}.png", _engine.Log));
        // With the table full, an address already in it is still answered; only new ones are
        // turned away.
        Assert.NotNull(CrossPromoPictures.Request(web, "ftp://pictures.invalid/0.png", _engine.Log));
        // Three refusals must leave the count unchanged and share one warning.
        for (int k = 0; k < 3; k++) Assert.Null(CrossPromoPictures.Request(web, "ftp://pictures.invalid/more.png", _engine.Log));
        Assert.Equal(CrossPromoPictures.MaxAddresses, CrossPromoPictures.Count);
        Assert.Equal(1, _engine.Log.WarningCount);
    }

    // A remote feed listing http://127.0.0.1/... made the game send a GET to a service on this machine.
    [Fact]
    public async Task AFeedOnHttpsGetsNoPlainHttpPictureFetched()
    {
        string local = _server.Address + "/p0.png";
        crosspromoHelper.Api = "https://feed.example.com";
        // The rule looks at the feed's own scheme: under an https feed a plain http picture gets
        // null. The second call shows that the warning is not repeated.
        Assert.Null(CrossPromoPictures.Request(_web, local, _engine.Log));
        Assert.Null(CrossPromoPictures.Request(_web, local, _engine.Log));
        Assert.Equal(1, _engine.Log.WarningCount);
        // A feed on this machine may name its own pictures over http.
        crosspromoHelper.Api = _server.Address;
        // The same address is accepted once the feed has changed, so the earlier refusal was not
        // stored against it.
        Assert.NotNull(CrossPromoPictures.Request(_web, local, _engine.Log));
        await _web.WhenIdle();
        // A single entry shows that the two refused calls sent nothing.
        Assert.Equal(["/p0.png"], _server.Asked);
    }

    [Fact]
    public void APictureThatIsNotAnImageLeavesTheViewHidden()
    {
        // Replaces the constructor's picture with a body that downloads normally but cannot be
        // decoded; this must not count as an error in the log.
        _server.Routes["/p0.png"] = LoopbackServer.Answer.Text("<html>moved</html>");
        _server.Routes[$"/inapp/{Package}"] = LoopbackServer.Answer.Text($"[{{\"Package\":\"x\",\"icon\":\"{_server.Address}/p0.png\"}}]");
        var icon = View<crossPromo_IconAd>("Icon");
        Run(3);
        Assert.False(Shown(icon));
        Assert.Null(icon.button!.GetComponent<Image>()!.Picture);
        Assert.Equal(0, _engine.Log.ErrorCount);
    }

    [Fact]
    public void TheSplashShowsOnlyOnceItsPicturesAndNameAreIn()
    {
        _server.Routes[$"/scrapee/{Package}"] = LoopbackServer.Answer.Text(
            $"{{\"pakagenname\":\"com.x\",\"header\":\"{_server.Address}/slow-header.png\",\"icon\":\"{_server.Address}/p1.png\",\"name\":\"Sky Ferry\",\"bit\":4}}");
        var headerSent = new TaskCompletionSource();
        // The answer is withheld until the test completes the task, which fixes the order of
        // events without relying on timing.
        _server.Routes["/slow-header.png"] = new LoopbackServer.Answer(Png(2), Until: headerSent.Task);
        var obj = _engine.Scene.CreateObject("Splash");
        var header = _engine.Scene.CreateObject("Header", obj.Transform);
        header.AddComponent<Image>();
        var splash = obj.AddComponent<crossPromo_splashAd>();
        splash.button = header.AddComponent<Button>();
        splash.Game_Icon = _engine.Scene.CreateObject("Icon", obj.Transform).AddComponent<Image>();
        splash.Game_Name = _engine.Scene.CreateObject("Name", obj.Transform).AddComponent<Text>();

        // Stepped directly, because Run waits for the fetcher to be idle and would hang while the
        // header is held back.
        _engine.Step(Engine.HeadlessFrameTime);
        Assert.False(Shown(splash));
        Assert.True(_engine.Log.Contains(_server.Address + "/scrapee/" + Package));
        // The header is held back: once the splash has asked for it, it waits for it rather than show empty boxes.
        bool HeaderAsked() => _server.Asked.Contains("/slow-header.png");
        for (int i = 0; i < 30; i++)
        {
            // Waits for the header request or for an idle fetcher before each frame. After the
            // header has been asked for this returns at once, and the remaining frames check that
            // the splash stays hidden.
            Assert.True(SpinWait.SpinUntil(() => HeaderAsked() || _web.UnderWay == 0, TimeSpan.FromSeconds(30)));
            _engine.Step(Engine.HeadlessFrameTime);
        }
        Assert.True(HeaderAsked());
        Assert.False(Shown(splash));
        Assert.Null(header.GetComponent<Image>()!.Picture);

        headerSent.SetResult();
        // Run can be used again now that the last request is able to finish.
        Run(6);
        Assert.True(Shown(splash));
        Assert.NotNull(header.GetComponent<Image>()!.Picture);
        Assert.NotNull(splash.Game_Icon.Picture);
        Assert.Equal("Sky Ferry", splash.Game_Name.Value);
        splash.BannerClick();
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.x"], _app.Opened);
    }

    [Fact]
    public void ASplashNameIsCutWhereItComesIn()
    {
        // Of 100,000 characters the first 200 are kept, and the cut is reported by one warning.
        Assert.Equal(new string('n', 200), ShownSplashName(new string('n', 100_000)));
        Assert.Equal(1, _engine.Log.WarningCount);
    }

    // Line breaks spilled the name over the header picture; a direction override could disguise it.
    [Fact]
    public void ASplashNameIsOneLineOfPlainText()
    {
        // The doubled backslashes leave JSON escapes for the parser to decode. Line feed, tab,
        // U+0007 and U+202E each become one space, hence the two spaces before "evil".
        Assert.Equal("Top Second line  evil", ShownSplashName("Top\\nSecond\\tline\\u0007\\u202eevil"));
        Assert.Equal(1, _engine.Log.WarningCount);
    }

    // The name a splash shows for a feed whose app name is jsonName, as written in the feed's JSON.
    private string ShownSplashName(string jsonName)
    {
        // The value goes into the JSON as it is, so the caller must escape it. The feed names no
        // icon and the splash gets no button or icon image, as only the name is examined.
        _server.Routes[$"/scrapee/{Package}"] = LoopbackServer.Answer.Text(
            $"{{\"pakagenname\":\"com.x\",\"header\":\"{_server.Address}/p0.png\",\"name\":\"{jsonName}\"}}");
        var splash = _engine.Scene.CreateObject("Splash").AddComponent<crossPromo_splashAd>();
        splash.Game_Name = _engine.Scene.CreateObject("Name", splash.Transform).AddComponent<Text>();
        Run(4);
        return splash.Game_Name.Value;
    }

    [Fact]
    public void TheNativeLauncherIsCalledOnceWithTheCurrentActivity()
    {
        var bridge = new RecordingJavaBridge();
        _engine.Services.Add<IJavaBridge>(bridge);
        _engine.Scene.CreateObject("Native").AddComponent<crosspromo_native>();
        // The second frame would expose a launcher that calls on every update.
        Run(2);
        Assert.Equal(["com.gulpcity.game.CrossPromoLauncher.Call(activity)"], bridge.Calls);
    }

    [Fact]
    public void ARotationAfterTheListWentEmptyHidesTheViewWithoutAnError()
    {
        ServeList(2);
        var icon = View<crossPromo_IconAd>("Icon");
        Run(3);
        Assert.True(Shown(icon));
        // An empty list is accepted as valid and replaces the two records while the view is still
        // showing one of them.
        Assert.True(crosspromoHelper.TakeList("[]", _engine.Log));
        // The view changes only at its next rotation, when it finds nothing to draw, clears its
        // model and hides.
        Run(7 * 60 + 2);
        Assert.False(Shown(icon));
        Assert.Null(icon.model);
        Assert.Equal(0, _engine.Log.ErrorCount);
    }
}
