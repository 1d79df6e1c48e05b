using System.Numerics;
using System.Reflection;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>Loads the real arena headless, with the shared statics reset first.</summary>
internal static class ArenaKit
{
    /// <summary>A fresh engine with the arena registered; <paramref name="crowd"/> crowd members wander its streets.</summary>
    public static Engine NewEngine(int crowd = ArenaCityLife.DefaultCrowdSize)
    {
        ResetStatics();
        var engine = new Engine(new EngineOptions { LogToConsole = false, KeepLogHistory = true });
        GameSetup.Register(engine);
        engine.Services.Add(new ArenaCrowd(crowd));
        return engine;
    }

    /// <summary>The arena's shared statics as at the program's start.</summary>
    public static void ResetStatics()
    {
        GameManager.instance = null;
        PlayerController.enemydied = 0;
        carSpawn.number = 0;
        carSpawn1.number = 0;
        carSpawn2.number = 0;
        EnemyController.EnemiScale = 0;
    }

    /// <summary>The arena after its first frame, on the menu, with its city held still.</summary>
    public static GameManager LoadArena(Engine engine)
    {
        engine.Scenes.LoadNow(GameSetup.ArenaSceneName);
        HoldCityStill(engine.Scene);
        engine.Step(Engine.HeadlessFrameTime);
        return GameManager.instance!;
    }

    /// <summary>
    /// Stops every navigation agent and moves crowd members off the holes' start spots, so holes and
    /// pedestrians never meet by chance of the seeded layout and a test judges only the contacts it makes.
    /// </summary>
    private static void HoldCityStill(Scene scene)
    {
        var holes = new List<Vector3>();
        foreach (var obj in scene.Objects)
            if (obj.GetComponent<EnemyController>() != null || obj.GetComponent<PlayerController>() != null)
                holes.Add(obj.Transform.Position);
        var aside = new Vector3(-66, 0, 66);
        foreach (var obj in scene.Objects)
        {
            var agent = obj.GetComponent<NavMeshAgent>();
            if (agent == null) continue;
            agent.IsStopped = true;
            if (obj.CompareTag("Crowd") && holes.Exists(h => Vector3.Distance(h, obj.Transform.Position) < 5f)) agent.Warp(aside);
        }
    }

    /// <summary>The arena with the match started and the first board refresh done.</summary>
    public static GameManager StartMatch(Engine engine)
    {
        var gm = LoadArena(engine);
        gm.StartGame();
        engine.RunSeconds(0.3);
        return gm;
    }

    private static readonly MethodInfo TriggerEnter =
        typeof(PlayerController).GetMethod("OnTriggerEnter", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>Reports a contact to the player's hole as the physics step does.</summary>
    public static void Touch(PlayerController player, Collider other) => TriggerEnter.Invoke(player, [other]);

    public static Collider Prop(Scene scene, string name, string tag)
    {
        var obj = scene.CreateObject(name, new Vector3(0, 0, 1));
        obj.Tag = tag;
        return obj.AddComponent(new BoxCollider { IsTrigger = true });
    }

    public static Collider Pedestrian(Scene scene, string name)
    {
        var obj = scene.CreateObject(name, new Vector3(1, 0, 0));
        obj.Tag = "Crowd";
        obj.AddComponent(new HumanAgentAI());
        obj.AddComponent(new NavMeshAgent());
        var collider = obj.AddComponent(new CapsuleCollider { IsTrigger = true });
        scene.CreateObject("Body", obj.Transform).AddComponent(new SkinnedMeshRenderer { Material = new Material("Clothes", Color.Gray) });
        return collider;
    }
}

/// <summary>Pointer and keys a test holds; the engine derives the edges.</summary>
internal sealed class TestPointer : IInputSource
{
    public bool Held;
    public Vector2 Position;
    public readonly HashSet<Key> Keys = [];

    public void Poll(InputState state, double unscaledTime)
    {
        state.PointerHeldRaw = Held;
        state.PointerPosition = Position;
        foreach (var key in Enum.GetValues<Key>())
            if (key != Key.Count) state.SetKey(key, Keys.Contains(key));
    }
}

/// <summary>Stands in for the ad controller and counts the messages it receives.</summary>
public sealed class AdsRecorder : Component
{
    public int ShowAdCount;
    public int LoadAdCount;

    public void ShowAd() => ShowAdCount++;
    public void LoadAd() => LoadAdCount++;
    public void LoadAd_Rewards() { }
}
