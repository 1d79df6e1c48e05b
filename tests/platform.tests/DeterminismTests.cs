/*
 * Runs the same random scene twice from one seed and compares hashes of the end state. RunHash
 * starts twenty Wanderers, whose timers and movement draw on Random and spawn Drifters that draw
 * on it too, so a change in call order or timing spreads into names, positions and object count.
 */
using System.Numerics;

namespace GulpCity.Platform.Tests;

public class DeterminismTests
{
    /// <summary>Wanders toward random points, spawning and removing followers on the way.</summary>
    private sealed class Wanderer : Component
    {
        private Vector3 _goal;
        protected override void Start() => Invoke(nameof(NewGoal), 0f);
        private void NewGoal()
        {
            _goal = new Vector3(Random.Range(-20, 20), 0, Random.Range(-20, 20));
            if (Random.Range(0, 3) == 0) Scene.CreateObject("follower", Transform.Position).AddComponent<Drifter>();
            Invoke(nameof(NewGoal), Random.Range(0.5f, 2f));
        }
        protected override void Update() =>
            Transform.Position = MathUtil.MoveTowards(Transform.Position, _goal, 5f * Time.DeltaTime);
    }

    private sealed class Drifter : Component
    {
        protected override void FixedUpdate()
        {
            Transform.Position += new Vector3(Random.Value - 0.5f, 0, Random.Value - 0.5f) * 0.1f;
            if (Random.Range(0, 500) == 0) GameObject.Destroy();
        }
    }

    private static long RunHash(int seed)
    {
        var (engine, scene) = TestKit.NewScene(seed);
        using var _ = engine;
        for (int i = 0; i < 20; i++) scene.CreateObject($"w{i}").AddComponent<Wanderer>();
        engine.RunSeconds(20);
        // HashCode is seeded per process, so these values can be compared within one run but not
        // stored as expected numbers.
        var hash = new HashCode();
        foreach (var o in scene.Objects)
        {
            hash.Add(o.Name);
            hash.Add(o.Transform.Position);
        }
        hash.Add(scene.Objects.Count);
        return hash.ToHashCode();
    }

    [Fact]
    public void OneSeedGivesTheSameSceneTwice()
    {
        Assert.Equal(RunHash(7), RunHash(7));
        // Guards against a hash that ignores the seed and would make the first check pass
        // trivially.
        Assert.NotEqual(RunHash(7), RunHash(8));
    }
}
