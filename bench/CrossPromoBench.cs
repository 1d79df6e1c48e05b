using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using GulpCity.FeedServer;
using GulpCity.Game;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>
/// Cross-promotion against the sample feed on loopback: an icon and a panel view rotating for an
/// hour of game time (at 9x speed, about the most a 60 Hz frame's physics steps can take), with the process's memory before and after and how many pictures
/// were asked for; then the same views against a feed that holds every answer back, with the longest
/// frame while they wait.
/// </summary>
public static class CrossPromoBench
{
    private const float Speed = 9f;

    public static int Run(string[] args)
    {
        Rotation(TimeSpan.FromHours(1));
        SlowFeed(TimeSpan.FromSeconds(60), TimeSpan.FromSeconds(10));
        return 0;
    }

    private static void Rotation(TimeSpan gameTime)
    {
        using var feed = new FeedHost(FreePort(), TimeSpan.Zero, null);
        var (engine, icon, panel) = Scene(feed.Address);
        using var _ = engine;
        var web = engine.Services.Get<WebFetcher>()!;
        int frames = (int)(gameTime.TotalSeconds / (Engine.HeadlessFrameTime * Speed));
        var ms = new List<double>(frames);
        var alloc = new List<long>(frames);
        long memoryStart = 0, heapStart = 0;
        var shown = new Pictures();
        for (int i = 0; i < frames; i++)
        {
            // The feed answers between frames here, as it would within a frame's time on a real network.
            if (i % 7 == 0) web.WhenIdle().GetAwaiter().GetResult();
            long t = Stopwatch.GetTimestamp();
            long a = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(Engine.HeadlessFrameTime);
            ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            alloc.Add(GC.GetAllocatedBytesForCurrentThread() - a);
            shown.Note(icon, panel);
            if (i == frames / 20) (memoryStart, heapStart) = Memory();
        }
        var (memoryEnd, heapEnd) = Memory();
        BenchLine.Print("crosspromo rotation", ms.Skip(frames / 20).ToList(), alloc.Skip(frames / 20).ToList());
        Console.WriteLine(FormattableString.Invariant(
            $"crosspromo state: {engine.Time.Time / 3600:0.00} h of game time, counter {crosspromoHelper.counter}, pictures shown {shown.Count} ({shown.Distinct} distinct, from {CrossPromoPictures.Count} addresses asked once each), working set {memoryStart / 1048576.0:0.0} -> {memoryEnd / 1048576.0:0.0} MB, managed heap {heapStart / 1048576.0:0.0} -> {heapEnd / 1048576.0:0.0} MB"));
        crosspromoHelper.Reset();
    }

    private static void SlowFeed(TimeSpan delay, TimeSpan runFor)
    {
        using var feed = new FeedHost(FreePort(), delay, null);
        var (engine, icon, _) = Scene(feed.Address);
        using var __ = engine;
        var ms = new List<double>();
        var alloc = new List<long>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < runFor)
        {
            // Paced at about 60 frames a second, as a window would run.
            Thread.Sleep(16);
            long t = Stopwatch.GetTimestamp();
            long a = GC.GetAllocatedBytesForCurrentThread();
            engine.Step(Engine.HeadlessFrameTime);
            ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            alloc.Add(GC.GetAllocatedBytesForCurrentThread() - a);
        }
        BenchLine.Print("crosspromo slow feed", ms, alloc);
        Console.WriteLine(FormattableString.Invariant(
            $"crosspromo slow feed state: feed answers after {delay.TotalSeconds:0} s, {ms.Count} frames in {runFor.TotalSeconds:0} s, longest frame {ms.Max():0.000} ms, views shown {icon.model != null}, requests under way {engine.Services.Get<WebFetcher>()!.UnderWay}"));
        crosspromoHelper.Reset();
    }

    private static (Engine, crossPromo_IconAd, crossPromo_pannel) Scene(string feed)
    {
        crosspromoHelper.Reset();
        var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.Services.Add<IAppServices>(new RecordingAppServices(engine.Log) { PackageId = GameSetup.PackageId });
        engine.Services.Add(new WebFetcher());
        crosspromoHelper.Api = feed;
        var scene = engine.Scenes.CreateEmpty("Menu");
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        var icon = CrossPromoHud.IconView(scene, canvas.Transform, new(0, 0), new(110, 120));
        var panel = CrossPromoHud.PanelView(scene, canvas.Transform, new(1, 0.5f), new(-200, 0));
        engine.Time.TimeScale = Speed;
        return (engine, icon, panel);
    }

    /// <summary>Counts the pictures the views show, and how many of them are different pictures.</summary>
    private sealed class Pictures
    {
        private readonly Dictionary<CrossPromoRotatingView, Texture> _last = [];
        private readonly HashSet<Texture> _seen = [];
        public int Count;
        public int Distinct => _seen.Count;

        public void Note(params CrossPromoRotatingView[] views)
        {
            foreach (var v in views)
            {
                if (v.button?.GetComponent<Image>()?.Picture is not { } p) continue;
                if (_last.TryGetValue(v, out var old) && ReferenceEquals(old, p)) continue;
                _last[v] = p;
                _seen.Add(p);
                Count++;
            }
        }
    }

    private static (long WorkingSet, long Heap) Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return (Process.GetCurrentProcess().WorkingSet64, GC.GetTotalMemory(true));
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
