using System.Globalization;
using System.Numerics;
using GulpCity.Game;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>
/// The free run at band 8: the hole, dragged along street after street, swallows parked cars,
/// pavement props and houses while the props round its rim are loose bodies and the traffic drives.
/// </summary>
public static class TargetBench
{
    private const int MeasuredFrames = 1200;

    /// <summary>Drags the walker along the street rows in turn, as a player's finger would.</summary>
    private sealed class StreetSweep(Engine engine, Vector3[] route) : IInputSource
    {
        private int _next;
        private bool _holding;

        public void Poll(InputState state, double unscaledTime)
        {
            var anchor = new Vector2(state.ScreenWidth / 2f, state.ScreenHeight / 2f);
            var walker = engine.Scene.Find(playerSize.MoverName);
            var cam = engine.Scene.MainCamera;
            if (walker == null || cam == null) return;
            // A press that the menu took steers nothing: let go and press again.
            if (_holding && state.PointerTaken) { state.PointerHeldRaw = _holding = false; return; }
            if (!_holding) { state.PointerPosition = anchor; state.PointerHeldRaw = _holding = true; return; }
            var p = walker.Transform.Position;
            var to = route[_next] - p;
            to.Y = 0;
            if (to.Length() < 2f) { _next = (_next + 1) % route.Length; return; }
            to = Vector3.Normalize(to);
            var right = Vector3.Normalize(cam.Transform.Right with { Y = 0 });
            var up = Vector3.Normalize(cam.Transform.Forward with { Y = 0 });
            state.PointerPosition = anchor + new Vector2(Vector3.Dot(to, right), Vector3.Dot(to, up)) * state.ScreenHeight * 0.2f;
        }
    }

    public static int Run(string[] args)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        GameSetup.Register(engine);
        var scene = engine.Scenes.LoadNow(TargetScene.SceneName);
        var d = TargetDistrict.FreeRun;
        var city = new CityLayout { Blocks = d.Blocks, BlockSize = d.BlockSize, StreetWidth = d.StreetWidth };
        var route = new List<Vector3>();
        for (int k = 1; k < city.Blocks; k++)
        {
            float z = city.StreetCenter(k), from = city.StreetCenter(0), to = city.StreetCenter(city.Blocks);
            if (k % 2 == 0) (from, to) = (to, from);
            route.Add(new Vector3(from, 0, z));
            route.Add(new Vector3(to, 0, z));
        }
        engine.AddInputSource(new StreetSweep(engine, [.. route]));
        // Into the free run from its menu, by the operations its buttons call.
        engine.RunFrames(1);
        scene.FindComponent<gameModeSelection>()?.slect(gameModeSelection.FreeRunWord);
        scene.FindComponent<main>()?.play("play");
        var counter = scene.FindComponent<onTriggerDestroy>()!;
        // Band 8 at once: the hole at its widest, the walker at its fastest.
        counter.asd = 600;
        engine.RunSeconds(4);
        int eatenBefore = blackHoleGameplay.eaten;
        engine.Stats.Clear();
        engine.Stats.WarmupFrames = 0;
        long looseSum = 0;
        int looseMax = 0;
        // Frames in which nothing was loosened, fixed again or swallowed, apart from the others.
        var quietAlloc = new List<long>();
        int lastLoose = LooseBodies(engine.Scene), lastEaten = blackHoleGameplay.eaten;
        for (int f = 0; f < MeasuredFrames; f++)
        {
            engine.Step(Engine.HeadlessFrameTime);
            int loose = LooseBodies(engine.Scene);
            if (blackHoleGameplay.eaten == lastEaten && loose == lastLoose) quietAlloc.Add(engine.Stats.AllocBytes[^1]);
            lastEaten = blackHoleGameplay.eaten;
            lastLoose = loose;
            looseSum += loose;
            looseMax = Math.Max(looseMax, loose);
        }
        var size = engine.Scene.FindComponent<playerSize>()!;
        BenchLine.Print("target band 8", engine.Stats.FrameMs, engine.Stats.AllocBytes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"target state: band {size.band}, loose bodies mean {looseSum / (double)MeasuredFrames:0} max {looseMax}, " +
            $"swallowed {blackHoleGameplay.eaten - eatenBefore} in {MeasuredFrames} frames, " +
            $"props left {engine.Scene.FindGameObjectsWithTag(onTrigger.AboveGroundTag).Length}, cars left {engine.Scene.FindGameObjectsWithTag(onTrigger.CarsTag).Length}; " +
            $"{quietAlloc.Count} frames without a body added, removed or swallowed: alloc median {Median(quietAlloc)} B"));
        return 0;
    }

    private static long Median(List<long> values) => values.Count == 0 ? 0 : values.Order().ElementAt(values.Count / 2);

    private static int LooseBodies(Scene scene)
    {
        int n = 0;
        foreach (var o in scene.Objects)
            if (o.GetComponent<Rigidbody>() != null) n++;
        return n;
    }
}
