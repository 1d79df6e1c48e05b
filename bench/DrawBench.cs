using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GulpCity.Desktop;
using GulpCity.Desktop.Drawing;
using GulpCity.Game;
using GulpCity.Platform;
using Raylib_cs;
using Color = GulpCity.Platform.Color;
using Material = GulpCity.Platform.Material;

namespace GulpCity.Bench;

/// <summary>
/// Drawing in a window (run it under Xvfb at 1280x720), from the first draw call to the picture on
/// screen. "draw": a dense street of 1,500 props of every shape standing still, 40 cars driving, a
/// ground slab and blocks of buildings, seen from far up. "draw freerun": the target mode's free-run
/// district with its guards and radar, its hole at the last size band, the autoplay bot steering it
/// into what it can swallow, under a banner and a notice. "draw arena": a match in play, the arena
/// bot steering the player's hole through the crowd. Each figure is the drawing alone: its time and
/// what it allocates, with the triangles sent for the world (median of the measured frames). With
/// several render scales each scene is measured at each, in alternating runs of frames, so they share
/// the machine's load and the moment of play.
/// </summary>
public static class DrawBench
{
    private const int Props = 1500;
    private const int Cars = 40;
    private const int WarmUp = 120;
    private const int Frames = 600;
    /// <summary>Frames drawn at one render scale before the next takes over.</summary>
    private const int RunLength = 10;

    /// <summary>
    /// One render scale's measured frames of a scene; <see cref="Scale"/> null is the default (no stored
    /// setting); <see cref="Uncapped"/> draws the world at the whole window, past the 1280x720 cap.
    /// </summary>
    private sealed class Sample(float? scale, bool uncapped = false)
    {
        public float? Scale { get; } = scale;
        public bool Uncapped { get; } = uncapped;
        public List<double> Ms { get; } = [];
        public List<long> Alloc { get; } = [];
        public List<int> Triangles { get; } = [];
        public double Cpu, Thread;
        public (int Width, int Height) World;
        public string Name => Uncapped ? "full" : Scale is { } s ? s.ToString("0.###", CultureInfo.InvariantCulture) : "default";
        public double Median => Ms.Order().ElementAt(Ms.Count / 2);
    }

    private sealed class Driver : Component
    {
        public float Radius, Speed, Angle;

        protected override void Update()
        {
            Angle += Speed * Time.DeltaTime / Radius;
            var (s, c) = MathF.SinCos(Angle);
            Transform.Position = new Vector3(c * Radius, 0.6f, s * Radius);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Angle);
        }
    }

    /// <summary>
    /// Options: <c>--screenshot PATH</c> saves the last frame of each scene as PNG; <c>--size WxH</c> sets the
    /// window (1280x720); <c>--scale LIST</c> the player's render scales to measure, such as <c>1,0.5,default</c>
    /// (default: no stored setting, as a new player has; the one scale when not given; full: the whole
    /// window's pixels, past the world's 1280x720 cap, as before there was one).
    /// </summary>
    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--screenshot");
        string? shot = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;
        var (width, height) = (1280, 720);
        at = Array.IndexOf(args, "--size");
        if (at >= 0 && !TrySize(at + 1 < args.Length ? args[at + 1] : "", out width, out height))
        {
            Console.Error.WriteLine("draw: --size needs WIDTHxHEIGHT, such as 1920x1080");
            return 2;
        }
        at = Array.IndexOf(args, "--scale");
        if (!TryScales(at < 0 ? "default" : at + 1 < args.Length ? args[at + 1] : "", out var scales))
        {
            Console.Error.WriteLine("draw: --scale needs render scales from 0.5 to 1, 'default' or 'full', split by commas, such as full,default");
            return 2;
        }
        Raylib.SetTraceLogLevel(DesktopWindow.RaylibLogLevel);
        Raylib.InitWindow(width, height, "Gulp City draw bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("draw: cannot open a window (no display?); run it under xvfb-run");
            return 1;
        }
        using (var engine = new Engine(new EngineOptions { LogToConsole = false }))
        {
            var scene = engine.Scenes.CreateEmpty();
            var (statics, cars) = Build(scene, new Random(7));
            var starts = cars.Select(c => c.Transform.Position).ToArray();
            var (merged, samples) = Measure(engine, shot, scales);
            int moved = cars.Where((c, i) => c.Transform.Position != starts[i]).Count();
            Print("draw", samples, $"merged {merged} of {statics} static shapes, {moved} of {Cars} cars moved, renderers {scene.Renderers.Count}");
        }
        using (var engine = new Engine(new EngineOptions { LogToConsole = false }))
        {
            var scene = engine.Scenes.CreateEmpty();
            TargetPlay? play = null;
            foreach (var _ in TargetScene.BuildDistrict(scene, TargetDistrict.FreeRun, p =>
            {
                play = p;
                TargetSentries.Add(scene, TargetDistrict.FreeRun, p, TargetScene.FreeRunSentries);
            })) { }
            engine.AddInputSource(new TargetAutoplayBot(engine));
            engine.Overlays.Add(new BannerOverlay(new BannerSize(320, 50), BannerPosition.Top, engine.Log) { Order = 50 });
            engine.Overlays.Add(new NoticeOverlay(engine.Overlays, "Link copied to the clipboard", 0, double.MaxValue) { Order = 200 });
            var radar = play!.Camera.GetComponent<RadarSystem>()!;
            // A score in the last band of the scene's table: the widest hole, the camera furthest back.
            play.Counter.asd = play.Size.easy ? 250 : 600;
            int props = scene.CountWithTag(main.TargetTag);
            var (merged, samples) = Measure(engine, Named(shot, "freerun"), scales);
            Print("draw freerun", samples, $"band {play.Size.band}, hole scale {play.Hole.Transform.LocalScale.X:0.0}, " +
                              $"props {props} -> {scene.CountWithTag(main.TargetTag)}, eaten {blackHoleGameplay.eaten}, merged {merged}, renderers {scene.Renderers.Count}, " +
                              $"radar {(radar.IsActiveAndEnabled ? "on" : "off")} with {engine.Gui.Commands.Count} GUI commands, overlays {engine.Overlays.Items.Count} with {engine.Overlays.Gui.Commands.Count} commands");
        }
        using (var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 3 }))
        {
            GameSetup.Register(engine);
            engine.Scenes.LoadNow(GameSetup.ArenaSceneName);
            engine.AddInputSource(new AutoplayBot(engine));
            // The bot presses play; the match is under way by the time the warm-up ends.
            engine.RunSeconds(3);
            var gm = GameManager.instance!;
            var (merged, samples) = Measure(engine, Named(shot, "arena"), scales);
            string match = gm.IsDestroyed || gm.isGameOver ? "over" : gm.isGameStarted ? "playing" : "not started";
            Print("draw arena", samples, $"match {match}, time left {gm.timerrr} s, player score {gm.player.score}, " +
                              $"followers {engine.Scene.FindGameObjectsWithTag(HumanAgentAI.FollowerTag).Length}, merged {merged}, " +
                              $"renderers {engine.Scene.Renderers.Count}");
        }
        Raylib.CloseWindow();
        return 0;
    }

    private static string? Named(string? shot, string scene) => shot == null ? null : Path.ChangeExtension(shot, null) + $"-{scene}.png";

    private static bool TryScales(string text, out List<Sample> scales)
    {
        scales = [];
        foreach (var part in text.Split(','))
        {
            if (part == "default") scales.Add(new Sample(null));
            else if (part == "full") scales.Add(new Sample(1f, uncapped: true));
            else if (float.TryParse(part, CultureInfo.InvariantCulture, out float s) && s is >= GameOptions.MinRenderScale and <= 1f) scales.Add(new Sample(s));
            else return false;
        }
        return true;
    }

    /// <summary>A figure and a state line for each render scale; with more than one, each against the first.</summary>
    private static void Print(string scenario, List<Sample> samples, string state)
    {
        var screen = $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}";
        foreach (var s in samples)
        {
            string name = samples.Count > 1 ? $"{scenario} at scale {s.Name}" : scenario;
            BenchLine.Print(name, s.Ms, s.Alloc);
            Console.WriteLine(FormattableString.Invariant(
                $"{name} state: triangles {s.Triangles.Order().ElementAt(s.Triangles.Count / 2)}, cpu {s.Thread / s.Ms.Count:0.00} ms/frame on the drawing thread, {s.Cpu / s.Ms.Count:0.00} over all threads, world {s.World.Width}x{s.World.Height} in {screen}, {state}"));
        }
        foreach (var s in samples.Skip(1))
            Console.WriteLine(FormattableString.Invariant(
                $"{scenario} scale {s.Name} vs {samples[0].Name}: {s.Median / samples[0].Median:0.00}x median, {s.Cpu / samples[0].Cpu:0.00}x cpu over all threads"));
    }

    private static bool TrySize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
            && width is > 0 and <= 8192 && height is > 0 and <= 8192;
    }

    /// <summary>
    /// Steps and draws the active scene at each render scale in turn, a run of frames each, timing the
    /// frames after the warm-up; returns how many shapes were merged at the end and each scale's frames.
    /// </summary>
    private static (int Merged, List<Sample> Samples) Measure(Engine engine, string? shot, List<Sample> scales)
    {
        var samples = scales.Select(s => new Sample(s.Scale, s.Uncapped)).ToList();
        int merged = 0;
        using (var drawer = new Drawer(engine.Log))
        {
            for (int i = 0; i < WarmUp + Frames * samples.Count; i++)
            {
                var sample = samples[i / RunLength % samples.Count];
                if (sample.Scale is { } scale) engine.Settings.SetFloat(GameOptions.RenderScaleKey, scale);
                else engine.Settings.DeleteKey(GameOptions.RenderScaleKey);
                drawer.Uncapped = sample.Uncapped;
                engine.Step(Engine.HeadlessFrameTime);
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                double cpuStart = ProcessCpu.Milliseconds(), threadStart = ProcessCpu.ThreadMilliseconds();
                long start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                drawer.Draw(engine);
                if (i == WarmUp + Frames * samples.Count - 1 && shot != null) Save(shot);
                Raylib.EndDrawing();
                if (i < WarmUp) continue;
                sample.Ms.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                sample.Cpu += ProcessCpu.Milliseconds() - cpuStart;
                sample.Thread += ProcessCpu.ThreadMilliseconds() - threadStart;
                sample.Alloc.Add(GC.GetAllocatedBytesForCurrentThread() - bytes);
                sample.Triangles.Add(drawer.Triangles);
                sample.World = drawer.WorldSize;
                merged = drawer.MergedCount;
            }
        }
        return (merged, samples);
    }

    private static void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (!Raylib.ExportImage(image, path)) Console.Error.WriteLine($"draw: cannot save the screenshot '{path}'");
        Raylib.UnloadImage(image);
    }

    /// <summary>Returns how many shapes stand still (ground, buildings, props) and the cars.</summary>
    private static (int Statics, List<GameObject> Cars) Build(Scene scene, Random random)
    {
        int statics = 1;
        var cars = new List<GameObject>();
        var asphalt = new Material("Asphalt", new Color(0.24f, 0.25f, 0.28f, 1));
        Shape(scene, PrimitiveShape.Box, new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200), asphalt);
        Material[] paints = [.. Enumerable.Range(0, 12).Select(i => new Material($"paint{i}",
            new Color(0.3f + 0.05f * i, 0.8f - 0.04f * i, 0.4f + 0.03f * (i % 5), 1)))];
        for (int x = -80; x <= 80; x += 32)
            for (int z = -80; z <= 80; z += 32)
            {
                float h = 4 + random.NextSingle() * 16;
                Shape(scene, PrimitiveShape.Box, new Vector3(x, h / 2, z), new Vector3(10, h, 10), paints[random.Next(paints.Length)]);
                statics++;
            }
        PrimitiveShape[] kinds = [PrimitiveShape.Box, PrimitiveShape.Cylinder, PrimitiveShape.Sphere, PrimitiveShape.Cone, PrimitiveShape.Capsule];
        for (int i = 0; i < Props; i++)
        {
            float size = 0.3f + random.NextSingle() * 1.7f;
            var at = new Vector3(random.NextSingle() * 160 - 80, size / 2, random.NextSingle() * 160 - 80);
            Shape(scene, kinds[random.Next(kinds.Length)], at, new Vector3(size), paints[random.Next(paints.Length)]);
            statics++;
        }
        for (int i = 0; i < Cars; i++)
        {
            var car = Shape(scene, PrimitiveShape.Box, Vector3.Zero, new Vector3(2, 1, 4), paints[i % paints.Length]);
            car.AddComponent(new Driver { Radius = 12 + i * 1.6f, Speed = 8, Angle = i });
            cars.Add(car);
            foreach (var (wx, wz) in new[] { (-0.5f, -0.35f), (0.5f, -0.35f), (-0.5f, 0.35f), (0.5f, 0.35f) })
            {
                var wheel = scene.CreateObject("wheel", new Vector3(wx, -0.4f, wz), car.Transform);
                wheel.Transform.LocalScale = new Vector3(0.25f, 0.35f, 0.2f);
                wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                wheel.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Cylinder, Material = asphalt });
            }
        }
        var eye = scene.CreateObject("Main Camera", new Vector3(0, 45, 45));
        eye.Transform.LookAt(Vector3.Zero);
        eye.AddComponent(new Camera { FieldOfView = 60f });
        return (statics, cars);
    }

    private static GameObject Shape(Scene scene, PrimitiveShape shape, Vector3 at, Vector3 size, Material paint)
    {
        var obj = scene.CreateObject(shape.ToString(), at);
        obj.Transform.LocalScale = size;
        obj.AddComponent(new MeshRenderer { Shape = shape, Material = paint });
        return obj;
    }
}
