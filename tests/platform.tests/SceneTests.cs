/*
 * Checks how scenes are loaded, reloaded, replaced and unloaded, and what happens to objects kept
 * across a change. Most tests build an engine with WithScenes, enter "Loading" at once through
 * LoadNow, ask for another load and then step the engine, since those requests take effect only as
 * frames run. Small components count their starts and ends or note the active scene, and
 * Scenes.Loads gives the order of the loads that completed.
 */
namespace GulpCity.Platform.Tests;

public class SceneTests
{
    private sealed class Marker : Component
    {
        public int Starts;
        protected override void Start() => Starts++;
    }

    private static IEnumerable<float> Chunks(Scene scene, int chunks)
    {
        // Each part is made before its progress is yielded, so with 4 chunks the values are 0.25,
        // 0.5, 0.75 and 1, and at 0.5 two parts exist. Being an iterator, it builds nothing until
        // it is enumerated.
        for (int i = 1; i <= chunks; i++)
        {
            scene.CreateObject($"part{i}");
            yield return (float)i / chunks;
        }
    }

    private static Engine WithScenes()
    {
        var engine = TestKit.NewEngine();
        // The order of registration sets the index the tests load by: Loading is 0, Arena 1 and
        // Other 2. Reordering these lines breaks the tests that pass numbers.
        engine.Scenes.Register("Loading", s => { s.CreateObject("LoadingCanvas"); });
        engine.Scenes.Register("Arena", s => Chunks(s, 4));
        engine.Scenes.Register("Other", s => Chunks(s, 2));
        return engine;
    }

    [Fact]
    public void ReloadRebuildsTheSceneAndKeptObjectsMoveAcross()
    {
        using var engine = WithScenes();
        var first = engine.Scenes.LoadNow("Loading");
        var kept = first.CreateObject("BannerController");
        // Only the parent is marked as kept; the child must cross over because it hangs below it.
        var keptChild = first.CreateObject("banner", kept.Transform);
        var marker = kept.AddComponent<Marker>();
        kept.DontDestroyOnLoad();
        var old = first.Find("LoadingCanvas")!;
        engine.Step(0.01f);

        engine.Scenes.ReloadActiveScene();
        Assert.Same(first, engine.Scene); // replaced only at the end of the frame
        engine.Step(0.01f);

        var second = engine.Scene;
        Assert.NotSame(first, second);
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, second.Find("LoadingCanvas"));
        Assert.Same(kept, second.Find("BannerController"));
        Assert.Same(second, keptChild.Scene);
        Assert.Same(keptChild, second.Find("banner"));
        // Gives the new scene a frame in which a second Start could run; the count of 1 shows that
        // moving an object does not start it again.
        engine.Step(0.01f);
        Assert.Equal(1, marker.Starts);
        Assert.Equal(["Loading", "Loading"], engine.Scenes.Loads.Select(l => l.Name));
    }

    // Made after the frame's last set-up pass, so its set-up is still pending when the scene changes.
    private sealed class LateMaker : Component
    {
        public Marker? Made;

        protected override void LateUpdate()
        {
            // Keeps this to one object and one reload, however often LateUpdate runs.
            if (Made != null) return;
            var kept = Scene.CreateObject("BannerController");
            Made = kept.AddComponent<Marker>();
            kept.DontDestroyOnLoad();
            Scenes.ReloadActiveScene();
        }
    }

    [Fact]
    public void AKeptObjectMadeInTheFrameOfALoadStartsInTheNewScene()
    {
        using var engine = WithScenes();
        // The maker is not kept, but the reference held here still gives access to Made after its
        // scene is replaced.
        var maker = engine.Scenes.LoadNow("Loading").CreateObject("Maker").AddComponent<LateMaker>();
        engine.RunFrames(3);
        Assert.Equal(1, maker.Made!.Starts);
    }

    [Fact]
    public void AnAsyncLoadReportsRisingProgressThenReplacesTheScene()
    {
        using var engine = WithScenes();
        engine.Scenes.LoadNow("Loading");
        var op = engine.Scenes.LoadSceneAsync(1)!;
        var seen = new List<float>();
        // The limit of 20 stops a load that never finishes from hanging the test.
        while (!op.IsDone && seen.Count < 20)
        {
            Assert.Equal("Loading", engine.Scene.Name);
            seen.Add(op.Progress);
            engine.Step(0.01f);
        }
        Assert.True(op.IsDone);
        // Progress is read before each step, so the first value is 0 and four steps bring it to 1.
        // The operation is still not done at 1: a fifth step puts the new scene in place.
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], seen);
        Assert.Equal("Arena", engine.Scene.Name);
        Assert.Equal(1, engine.Scene.BuildIndex);
        Assert.NotNull(engine.Scene.Find("part4"));
    }

    [Fact]
    public void TwoAsyncLoadsCompleteInTheOrderAskedFor()
    {
        using var engine = WithScenes();
        engine.Scenes.LoadNow("Loading");
        var other = engine.Scenes.LoadSceneAsync(2)!;
        var arena = engine.Scenes.LoadSceneAsync(1)!;
        // Waits on the load asked for last, so the other must already be done if the order held.
        Assert.True(engine.RunUntil(() => arena.IsDone, 50));
        Assert.True(other.IsDone);
        Assert.Equal(["Loading", "Other", "Arena"], engine.Scenes.Loads.Select(l => l.Name));
    }

    private sealed class Waiter : Component
    {
        public AsyncOperation? Op;
        public string? After;
        protected override void Start() => StartCoroutine(Wait());
        private IEnumerator<object?> Wait()
        {
            Op = Scenes.LoadSceneAsync(1);
            // Resumes when the operation ends, even if it was superseded, so After names whichever
            // scene is active by then.
            yield return Op;
            After = Scenes.ActiveScene!.Name;
        }
    }

    [Fact]
    public void ADirectLoadDuringABackgroundLoadEndsItsOperationAsSuperseded()
    {
        using var engine = WithScenes();
        var kept = engine.Scenes.LoadNow("Loading").CreateObject("Keeper");
        // The waiter must outlive "Loading", or its coroutine could not go on in the next scene.
        kept.DontDestroyOnLoad();
        var waiter = kept.AddComponent<Waiter>();
        engine.RunFrames(2);
        // Arena needs five steps, so two frames leave it half built.
        Assert.False(waiter.Op!.IsDone);

        engine.Scenes.LoadScene("Other");
        engine.RunFrames(2);

        Assert.True(waiter.Op.IsDone && waiter.Op.Superseded);
        Assert.Equal("Other", waiter.After);
        // Long enough for Arena to have completed if its load were still running; its absence from
        // Loads shows that it was dropped.
        engine.RunFrames(10);
        Assert.Equal(["Loading", "Other"], engine.Scenes.Loads.Select(l => l.Name));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void AnUnknownSceneIsLoggedAndNothingLoads(int index)
    {
        using var engine = WithScenes();
        engine.Scenes.LoadNow("Loading");
        Assert.Null(engine.Scenes.LoadSceneAsync(index));
        engine.Scenes.LoadScene(index);
        engine.Scenes.LoadScene("Nowhere");
        engine.RunFrames(3);
        Assert.Equal("Loading", engine.Scene.Name);
        // One error for each refused call: the async index, the direct index and the name.
        Assert.Equal(3, engine.Errors());
    }

    private sealed class Ending : Component
    {
        public int Ends;
        protected override void OnDestroy() => Ends++;
    }

    [Fact]
    public void ShutdownUnloadsTheSceneSoEveryComponentEndsKeptOnesIncluded()
    {
        // Disposed by hand rather than with using, because the checks come after the shutdown.
        var engine = WithScenes();
        var scene = engine.Scenes.LoadNow("Loading");
        var plain = scene.CreateObject("Plain").AddComponent<Ending>();
        var keeper = scene.CreateObject("Keeper");
        keeper.DontDestroyOnLoad();
        var kept = keeper.AddComponent<Ending>();
        engine.RunFrames(2);

        engine.Dispose();

        // Exact counts, so a kept object that was ended twice would fail as well as one that was
        // missed.
        Assert.Equal((1, 1), (plain.Ends, kept.Ends));
        Assert.True(plain.IsDestroyed && kept.IsDestroyed);
        Assert.Null(engine.Scenes.ActiveScene);
    }

    [Fact]
    public void ADirectLoadUnloadsWhatAHalfBuiltBackgroundLoadMade()
    {
        using var engine = TestKit.NewEngine();
        var made = new List<GameObject>();
        // Adds each part to a list outside the scene, so the parts can still be checked once their
        // scene is gone. Ten parts are too many for the three frames run below.
        IEnumerable<float> Slow(Scene s)
        {
            for (int i = 0; i < 10; i++) { made.Add(s.CreateObject($"part{i}")); yield return i / 10f; }
        }
        engine.Scenes.Register("Loading", s => { s.CreateObject("LoadingCanvas"); });
        engine.Scenes.Register("Slow", Slow);
        engine.Scenes.LoadNow("Loading");
        var op = engine.Scenes.LoadSceneAsync(1)!;
        engine.RunFrames(3);
        // Assert.All passes on an empty list, so without this the last check could succeed with
        // nothing built.
        Assert.NotEmpty(made);

        engine.Scenes.LoadScene("Loading");
        engine.RunFrames(1);

        Assert.True(op.Superseded);
        Assert.All(made, o => Assert.True(o.IsDestroyed, o.Name));
    }
}
