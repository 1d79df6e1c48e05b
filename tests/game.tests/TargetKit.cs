using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>
/// Target-mode scenes with the real UI over a handful of tagged boxes, so the flow can be tested
/// without the city: "mainGamePlay" with its menu, and levels "1" to "10" that open in play.
/// </summary>
internal static class TargetKit
{
    public static int Targets = 4;

    public static Engine NewEngine(int targets = 4, string? settingsPath = null)
    {
        Targets = targets;
        ResetStatics();
        var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true, SettingsPath = settingsPath });
        engine.Scenes.Register(main.MenuScene, s => Build(s, null));
        foreach (var level in TargetLevel.All) engine.Scenes.Register(level.Name, s => Build(s, level));
        return engine;
    }

    /// <summary>An engine with the game's real scenes.</summary>
    public static Engine NewGameEngine()
    {
        ResetStatics();
        var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        GameSetup.Register(engine);
        return engine;
    }

    /// <summary>The easy hole alone on a wide flat ground, in a new empty scene of <paramref name="engine"/>.</summary>
    public static TargetPlay FlatPlay(Engine engine)
    {
        var scene = engine.Scenes.CreateEmpty();
        var ground = scene.CreateObject("Ground", new Vector3(0, -0.5f, 0));
        ground.Transform.LocalScale = new Vector3(400, 1, 400);
        ground.AddComponent<BoxCollider>();
        return TargetScene.BuildPlay(scene, Vector3.Zero, easy: true);
    }

    private static void ResetStatics()
    {
        main.startPlay = false;
        main.isPaused = false;
        timer.over = false;
        timer.time = 0;
        blackHoleGameplay.eaten = 0;
        gameModeSelection.unlockNum = 0;
    }

    private static void Build(Scene scene, TargetLevel? level)
    {
        for (int i = 0; i < Targets; i++) scene.CreateObject("Crate" + i, new Vector3(i * 3, 0, 0)).Tag = main.TargetTag;
        TargetHud.Build(scene, new Material("Hole", Color.Black), level);
    }

    /// <summary>Loads a scene and runs its first frame.</summary>
    public static TargetUi Open(Engine engine, string name)
    {
        engine.Scenes.LoadNow(name);
        var ui = Ui(engine);
        engine.Step(Engine.HeadlessFrameTime);
        return ui;
    }

    public static TargetUi Ui(Engine engine)
    {
        var scene = engine.Scene;
        return new TargetUi(scene.FindComponent<main>()!, scene.FindComponent<timer>()!, scene.FindComponent<gameModeSelection>()!);
    }

    /// <summary>Removes <paramref name="count"/> targets, as swallowing does.</summary>
    public static void Eat(Engine engine, int count)
    {
        var targets = engine.Scene.FindGameObjectsWithTag(main.TargetTag);
        for (int i = 0; i < count && i < targets.Length; i++) targets[i].Destroy();
        blackHoleGameplay.eaten += Math.Min(count, targets.Length);
    }

    public static bool Shown(GameObject obj) => obj.ActiveInHierarchy;

    /// <summary>Clicks the shown button of that name, as a player's click would.</summary>
    public static void Click(Engine engine, string name)
    {
        var button = engine.Scene.Find(name)?.GetComponent<Button>();
        Assert.True(button != null, $"no button '{name}' is shown");
        button.Click();
    }
}
