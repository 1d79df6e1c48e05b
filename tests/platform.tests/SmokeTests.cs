/*
 * Checks the order of callbacks within one engine frame, and that a waiting coroutine resumes in a
 * later one.
 */
using System.Collections;
using GulpCity.Platform;

namespace GulpCity.Platform.Tests;

public class SmokeTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = [];
        protected override void Start() { Calls.Add("Start"); StartCoroutine(Run()); }
        protected override void Update() => Calls.Add("Update");
        protected override void FixedUpdate() => Calls.Add("Fixed");
        protected override void LateUpdate() => Calls.Add("Late");
        private IEnumerator Run() { Calls.Add("R0"); yield return new WaitForSeconds(0.05f); Calls.Add("R1"); }
    }

    [Fact]
    public void FrameRunsStepsInOrder()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var scene = engine.Scenes.CreateEmpty();
        var probe = scene.CreateObject("p").AddComponent<Probe>();
        // The routine runs up to its first yield before the fixed step, so R0 follows Start
        // directly. Its 0.05 s wait then ends within the five further frames, which add 0.1 s.
        engine.Step(0.02f);
        Assert.Equal(["Start", "R0", "Fixed", "Update", "Late"], probe.Calls);
        engine.RunFrames(5, 0.02f);
        Assert.Contains("R1", probe.Calls);
    }
}
