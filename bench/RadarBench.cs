using System.Diagnostics;
using System.Numerics;
using GulpCity.Game;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>
/// The radar over a target-mode sized city: 1,500 "aboveGround" props and 40 "cars" around a player
/// walking a wide circle, the radar showing both categories. The figure is the radar's GUI pass
/// (its per-frame category look-ups and every icon it draws); the whole frame is printed beside it.
/// </summary>
public static class RadarBench
{
    private const int Props = 1500;
    private const int Cars = 40;
    private const int Frames = 2000;

    private sealed class Circler : Component
    {
        private float _angle;
        protected override void Update()
        {
            _angle += 0.3f * Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Cos(_angle) * 75f, 0, MathF.Sin(_angle) * 75f);
            Transform.EulerAngles = new Vector3(0, -_angle * MathUtil.Rad2Deg, 0);
        }
    }

    /// <summary>The radar with its GUI pass timed and its icons counted.</summary>
    private sealed class TimedRadar : RadarSystem
    {
        public readonly List<double> GuiMs = new(Frames);
        public readonly List<long> GuiAlloc = new(Frames);
        public readonly List<int> Icons = new(Frames);
        public bool Recording;

        protected override void OnGUI(Gui gui)
        {
            int before = gui.Commands.Count;
            long alloc = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            base.OnGUI(gui);
            double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (!Recording) return;
            GuiMs.Add(ms);
            GuiAlloc.Add(GC.GetAllocatedBytesForCurrentThread() - alloc);
            Icons.Add(gui.Commands.Count - before);
        }
    }

    public static int Run(string[] args)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 3 });
        var scene = engine.Scenes.CreateEmpty("radar");
        var random = engine.Random;
        for (int i = 0; i < Props + Cars; i++)
        {
            var prop = scene.CreateObject("prop" + i, new Vector3(random.Range(-150f, 150f), 0, random.Range(-150f, 150f)));
            prop.Tag = i < Props ? "aboveGround" : "cars";
        }
        var player = scene.CreateObject("ThirdPersonController");
        player.AddComponent<Circler>();
        var radar = player.AddComponent(new TimedRadar
        {
            EnemyTag = ["aboveGround", "cars"],
            Navtexture = [Texture.Solid("prop", Color.Yellow, 8), Texture.Solid("car", Color.Blue, 10)],
            CompassBackground = Texture.Solid("background", Color.Black, 16),
            NavCompass = Texture.Solid("compass", Color.White, 16),
            PositionAlignment = Alignment.RightBot,
            MapRotation = true,
        });

        engine.RunFrames(300);
        engine.Stats.Clear();
        engine.Stats.WarmupFrames = 0;
        radar.Recording = true;
        engine.RunFrames(Frames);

        BenchLine.Print("radar", radar.GuiMs, radar.GuiAlloc);
        BenchLine.Print("radar frame", engine.Stats.FrameMs, engine.Stats.AllocBytes);
        var icons = radar.Icons.Order().ToArray();
        // Two of each pass's commands are the background and the compass.
        Console.WriteLine(FormattableString.Invariant(
            $"radar state: {Props} aboveGround + {Cars} cars tagged, {radar.GuiMs.Count} GUI passes in {Frames} frames, {icons[icons.Length / 2] - 2} icons drawn per pass (median, min {icons[0] - 2}, max {icons[^1] - 2}), player walking a 75-unit circle with the map turning"));
        return 0;
    }
}
