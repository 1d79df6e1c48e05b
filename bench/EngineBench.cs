/*
 * Measures the cost of a frame in a scene filled with a fixed mix of small components under a
 * canvas of buttons. Run adds the simulated pointer, lets Populate fill the scene, runs 300 frames
 * unmeasured and reports the next 2,000. The button listeners and Run share one static click
 * counter, which tells whether the simulated taps reached the UI.
 */
using System.Collections;
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Bench;

/// <summary>
/// The frame loop itself: 5,000 objects with a component each, a third of them stepping every
/// frame, some running routines and delayed calls, and a small screen UI.
/// </summary>
public static class EngineBench
{
    public const int Objects = 5000;
    private static int Clicks;

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.Rotate(0f, 90f * Time.DeltaTime, 0f);
    }

    private sealed class Prop : Component;

    private sealed class Blinker : Component
    {
        /// <summary>
        /// One wait object serves each pass of the loop, so waiting creates no new object every
        /// time.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.1f);
        public int Ticks;
        protected override void Start() => StartCoroutine(Blink());
        private IEnumerator Blink()
        {
            while (true)
            {
                yield return _wait;
                Ticks++;
                yield return null;
            }
        }
    }

    private sealed class Repeater : Component
    {
        public int Calls;
        protected override void Start() => Invoke(nameof(Again), 0.25f);
        /// <summary>
        /// Each call books only the next one, so it repeats about four times per game second;
        /// Invoke is given the method by name, hence nameof.
        /// </summary>
        private void Again() { Calls++; Invoke(nameof(Again), 0.25f); }
    }

    /// <summary>A player tapping the first button every few frames.</summary>
    private sealed class Tapper : IInputSource
    {
        private int _frame;
        public void Poll(InputState state, double unscaledTime)
        {
            // Held for frames 0 to 2 of every ten and released for 3 to 9, so a full press and
            // release keeps recurring.
            state.PointerHeldRaw = _frame++ % 10 < 3;
            state.PointerPosition = new Vector2(640, 360);
        }
    }

    public static int Run(string[] args)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        engine.AddInputSource(new Tapper());
        var scene = engine.Scenes.CreateEmpty("Bench");
        Populate(scene);
        engine.RunFrames(300);
        engine.Stats.Clear();
        // The 300 frames above were the warm-up, so the cleared statistics need to leave out no
        // more.
        engine.Stats.WarmupFrames = 0;
        engine.RunFrames(2000);
        BenchLine.Print("engine", engine.Stats.FrameMs, engine.Stats.AllocBytes);
        // The median hides frames that allocate now and then; steady state must show none at all.
        var alloc = engine.Stats.AllocBytes;
        if (Clicks == 0) Console.Error.WriteLine("engine: the pointer never reached a button");
        Console.WriteLine(FormattableString.Invariant(
            $"engine: alloc mean {alloc.Average():0} B/frame, max {alloc.Max()} B/frame, {alloc.Count(a => a > 0)} of {alloc.Count} frames allocating"));
        return 0;
    }

    private static void Populate(Scene scene)
    {
        for (int i = 0; i < Objects; i++)
        {
            var o = scene.CreateObject($"obj{i}", new Vector3(i % 70, 0, i / 70));
            // The order of the tests settles overlaps: 51 divides by 3 and also gives 1 modulo 25,
            // and becomes a Spinner. The mix is 1,667 Spinners, 134 Blinkers, 133 Repeaters and
            // 3,066 plain Props.
            if (i % 3 == 0) o.AddComponent<Spinner>();
            else if (i % 25 == 1) o.AddComponent<Blinker>();
            else if (i % 25 == 2) o.AddComponent<Repeater>();
            else o.AddComponent<Prop>();
        }
        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        for (int i = 0; i < 20; i++)
        {
            var b = scene.CreateObject($"button{i}", canvas.Transform).AddComponent<Image>();
            b.Size = new Vector2(120, 40);
            b.AnchoredPosition = new Vector2(i * 10, i * 10);
            b.GameObject.AddComponent<Button>().AddListener(() => Clicks++);
            var label = scene.CreateObject("label", b.Transform).AddComponent<Text>();
            label.Value = $"Button {i}";
        }
    }
}
