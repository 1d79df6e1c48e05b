using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>A small arena for rival tests: an engine, an empty scene and builders for holes, pedestrians and props.</summary>
internal sealed class RivalWorld : IDisposable
{
    public readonly Engine Engine = new(new EngineOptions { LogToConsole = false, KeepLogHistory = true, Seed = 7 });
    public readonly Scene Scene;
    public readonly Material[] EnemyMats = new Material[7];

    public RivalWorld()
    {
        GameManager.instance = null;
        EnemyController.EnemiScale = 0f;
        Scene = Engine.Scenes.CreateEmpty();
        for (int k = 0; k < 7; k++) EnemyMats[k] = new Material("enemy" + k, new Color(0.1f * k, 0.2f, 0.3f, 1f));
    }

    public GameLog Log => Engine.Log;

    /// <summary>A rival hole numbered <paramref name="k"/>, switched on; its set-up runs at the next frame.</summary>
    public EnemyController Rival(int k, int score = 0, Vector3 position = default)
    {
        var obj = Scene.CreateObject("Rival" + k, position);
        obj.Tag = k == 0 ? "enemy" : "enemy" + k;
        obj.AddComponent<NavMeshAgent>();
        obj.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 1.5f });
        obj.AddComponent<HumanAgentAI>().Enabled = false;
        var rival = new EnemyController
        {
            score = score,
            hole = Scene.CreateObject("hole", obj.Transform).Transform,
            eyeLeft = Scene.CreateObject("eyeLeft", new Vector3(-1f, 0.5f, 0f), obj.Transform).Transform,
            eyeRight = Scene.CreateObject("eyeRight", new Vector3(1f, 0.5f, 0f), obj.Transform).Transform,
            crown = Scene.CreateObject("crown", obj.Transform),
            EnemyMaterial = EnemyMats[k],
            enemyMat = EnemyMats,
        };
        rival.nameText = Scene.CreateObject("name", obj.Transform).AddComponent(new TextMesh { Text = "Rival " + k });
        obj.AddComponent(rival);
        return rival;
    }

    public GameObject Pedestrian(Vector3 position, string name = "Walker")
    {
        var obj = Scene.CreateObject(name, position);
        obj.Tag = "Crowd";
        obj.AddComponent<NavMeshAgent>();
        obj.AddComponent(new CapsuleCollider { IsTrigger = true });
        obj.AddComponent<HumanAgentAI>().totalTargets = [obj.Transform];
        Scene.CreateObject("body", obj.Transform).AddComponent<SkinnedMeshRenderer>();
        return obj;
    }

    public PlayerController Player(int score)
    {
        var obj = Scene.CreateObject("PlayerHole");
        obj.Tag = "Player";
        obj.AddComponent(new CapsuleCollider { IsTrigger = true });
        var player = obj.AddComponent<PlayerController>();
        // Only its score matters here; its own steering stays off.
        player.Enabled = false;
        player.score = score;
        return player;
    }

    /// <summary>A solid box of a size class; it stands where an eye ray can hit it.</summary>
    public GameObject Prop(string tag, Vector3 position, Vector3? size = null)
    {
        var obj = Scene.CreateObject("Prop" + tag, position);
        obj.Tag = tag;
        obj.AddComponent(new BoxCollider { Size = size ?? Vector3.One });
        return obj;
    }

    public void Dispose() => Engine.Dispose();
}
