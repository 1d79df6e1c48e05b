using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>The arena as it is built and played: a fair start, rivals that roam, and the holes' figures.</summary>
[Collection("statics")]
public class ArenaPlayTests
{
    private static (Engine, GameManager) LoadArena(int seed)
    {
        GameManager.instance = null;
        PlayerController.enemydied = 0;
        var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true, Seed = seed });
        GameSetup.Register(engine);
        engine.Scenes.LoadNow(GameSetup.ArenaSceneName);
        engine.Step(Engine.HeadlessFrameTime);
        return (engine, GameManager.instance!);
    }

    private static EnemyController[] Rivals(GameManager gm) => [gm.enemy1, gm.enemy2, gm.enemy3, gm.enemy4, gm.enemy5, gm.enemy6, gm.enemy7];

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Theory, Trait("Shard", "3")]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void AnIdlePlayerIsStillPlayingAfterTwentySeconds(int seed)
    {
        var (engine, gm) = LoadArena(seed);
        using var _ = engine;
        gm.StartGame();
        engine.RunSeconds(20);

        Assert.False(gm.isGameOver);
        Assert.True(gm.player.Enabled);
    }

    /// <summary>
    /// Held on one arrow key out along a street, the hole used to cross the meadow, run off the
    /// ground's edge and fall for the rest of the match; it stops at the city's bounds, on the ground.
    /// </summary>
    [Fact]
    public void APlayerDrivenOutOfTheCityStopsAtItsBoundsOnTheGround()
    {
        using var engine = ArenaKit.NewEngine(crowd: 0);
        var keys = new TestPointer();
        engine.AddInputSource(keys);
        var gm = ArenaKit.StartMatch(engine);
        float half = new CityLayout().Half;
        // Mid-street on the outer street's far side; the Left arrow drives toward world +x.
        gm.player.Transform.Position = new Vector3(half - 2f, 0f, 0f);
        keys.Keys.Add(Key.Left);
        engine.RunSeconds(7);

        var at = gm.player.Transform.Position;
        Assert.InRange(at.Y, -0.1f, 0.5f);
        Assert.InRange(at.X, half, half + CityBounds.Margin);
    }

    [Fact]
    public void ThePlayerStartsInAQuietStreetWithPedestriansInReachAndTheOriginIsOpen()
    {
        var (engine, gm) = LoadArena(1);
        using var _ = engine;
        var start = gm.player.Transform.Position;
        var city = new CityLayout();

        Assert.True(city.IsOnStreet(start));
        Assert.True(Flat(start, Vector3.Zero) > 40f);
        Assert.All(Rivals(gm), r => Assert.True(Flat(r.Transform.Position, start) > 40f, $"{r.Name} starts by the player"));
        var near = engine.Scene.FindGameObjectsWithTag("Crowd").Count(c => Flat(c.Transform.Position, start) < 10f);
        Assert.InRange(near, 4, 40);
        // Nothing solid in the middle of the plaza round the origin.
        var solid = new List<Collider>();
        foreach (var obj in engine.Scene.Objects)
        {
            if (obj.Name == "Ground" || Flat(obj.Transform.Position, Vector3.Zero) > 12f) continue;
            var own = new List<Collider>();
            obj.GetComponents(own);
            solid.AddRange(own.Where(c => !c.IsTrigger && c.GameObject.GetComponentInParent<EnemyController>() == null && c.GameObject.GetComponentInParent<PlayerController>() == null));
        }
        Assert.Empty(solid);
    }

    // Judged over several matches: how many rivals one match leaves in play after a minute is luck.
    // The matches go side by side, each with the game's static values to itself.
    [Fact, Trait("Shard", "2")]
    public async Task RivalsRoamTheCityInsteadOfParking()
    {
        var matches = await Task.WhenAll(Enumerable.Range(1, 6).Select(seed =>
            Task.Run(() => Isolated.Run<float[]>(typeof(ArenaPlayTests), nameof(PlayAMinute), seed))));
        var competing = matches.Select(m => (int)m[0]).ToList();
        var travelled = matches.SelectMany(m => m.Skip(1)).ToList();

        string seen = $"rivals left per match {string.Join(", ", competing)}; their travel {string.Join(", ", travelled.Order().Select(d => d.ToString("0")))}";
        Assert.True(Median(competing.Select(n => (float)n)) >= 4f, seen);
        Assert.True(Median(travelled) > 280f, seen);
    }

    /// <summary>A minute of a match the player sits out: how many rivals still compete, then how far each of them went.</summary>
    private static float[] PlayAMinute(int seed)
    {
        var (engine, gm) = LoadArena(seed);
        using var _ = engine;
        gm.StartGame();
        engine.RunSeconds(60);
        Assert.Equal(0, engine.Log.ErrorCount);
        var still = Rivals(gm).Where(r => r.Enabled).ToArray();
        return [still.Length, .. still.Select(r => r.GetComponent<HoleStats>()!.distance)];
    }

    private static float Median(IEnumerable<float> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0f : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2f;
    }

    [Fact]
    public void TheHolesFiguresCountCatchesAbsorptionsAndDistanceWhileCompeting()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        var (winner, loser) = (gm.enemy3, gm.enemy5);
        var walkers = engine.Scene.FindGameObjectsWithTag("Crowd");
        winner.Swallow(walkers[0].GetComponent<Collider>()!);
        winner.Swallow(walkers[1].GetComponent<Collider>()!);
        loser.Swallow(walkers[2].GetComponent<Collider>()!);
        ArenaKit.Touch(gm.player, walkers[3].GetComponent<Collider>()!);
        winner.Swallow(gm.enemy5cp);
        for (int i = 1; i <= 5; i++)
        {
            winner.Transform.Position += new Vector3(1, 0, 0);
            loser.Transform.Position += new Vector3(0, 0, 2);
            engine.Step(Engine.HeadlessFrameTime);
        }

        var holes = ArenaReport.Holes(gm);
        Assert.Equal(8, holes.Length);
        Assert.Single(holes, h => h.Player);
        var w = holes.Single(h => h.Name == winner.nameText.Text);
        var l = holes.Single(h => h.Name == loser.nameText.Text);
        var p = holes.Single(h => h.Player);
        Assert.Equal((3, 2, 1, 5f), (w.Score, w.Recruited, w.Absorbed, w.Distance));
        // Trailing its absorber is not the loser's own travel; it is counted apart.
        Assert.Equal((1, 1, 0, 0f, 10f), (l.Score, l.Recruited, l.Absorbed, l.Distance, l.Trailed));
        Assert.Equal(0f, w.Trailed);
        Assert.Equal((1, 1, 0), (p.Score, p.Recruited, p.Absorbed));

        // Holes still meet behind the end screen; the figures stay as the match left them.
        gm.GameOver(8);
        engine.Step(Engine.HeadlessFrameTime);
        winner.Swallow(walkers[4].GetComponent<Collider>()!);
        Assert.Equal(3, ArenaReport.Holes(gm).Single(h => h.Name == winner.nameText.Text).Score);
    }

    [Fact]
    public void ARivalParkedOnAPropSeesPastItToTheNextOne()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        var rival = gm.enemy1;
        rival.Transform.Position = new Vector3(6, 0, -8);
        rival.Transform.Rotation = Quaternion.Identity;
        rival.EnableRayCast();
        engine.Step(Engine.HeadlessFrameTime);
        var eye = rival.eyeLeft;
        var parkedOn = engine.Scene.CreateObject("Crate", eye.Position);
        parkedOn.Tag = "Small";
        parkedOn.AddComponent(new BoxCollider { Size = new Vector3(1f) });
        var beyond = eye.Position + eye.Forward * 12f;
        var next = engine.Scene.CreateObject("Crate", beyond with { Y = 0.5f });
        next.Tag = "Small";
        next.AddComponent(new BoxCollider { Size = new Vector3(3f, 1f, 3f) });

        engine.Step(Engine.HeadlessFrameTime);

        Assert.Equal(next.Transform.Position, rival.agentPos);
    }
}
