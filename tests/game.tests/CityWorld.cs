/*
 * Gives tests a bare city to fill with their own objects. The constructor clears the static
 * manager and car counters before building the engine, and Dispose clears the manager again, so
 * worlds must be used one at a time.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>An empty scene with a match manager that never starts, published as the shared instance.</summary>
internal sealed class CityWorld : IDisposable
{
    public readonly Engine Engine;
    public readonly Scene Scene;
    public readonly GameManager Gm;

    public CityWorld(int seed = 7)
    {
        GameManager.instance = null;
        carSpawn.number = carSpawn1.number = carSpawn2.number = 0;
        Engine = new Engine(new EngineOptions { Seed = seed, LogToConsole = false, KeepLogHistory = true });
        Scene = Engine.Scenes.CreateEmpty("City");
        var holder = Scene.CreateObject("GameManager");
        // Deactivated before the component is added, so the manager does not start up on being
        // attached.
        holder.SetActive(false);
        Gm = holder.AddComponent<GameManager>();
        GameManager.instance = Gm;
    }

    public GameObject[] Points(Transform parent, params Vector3[] at) =>
        at.Select((p, k) => Scene.CreateObject($"P{k}", p, parent)).ToArray();

    /// <summary>
    /// The tuning action runs each time the template builds an object, on that object's new
    /// component.
    /// </summary>
    public static Template Make<T>(string name, Action<T> tune) where T : Component, new() =>
        new(name, s =>
        {
            var obj = s.CreateObject(name);
            tune(obj.AddComponent<T>());
            return obj;
        });

    public void Dispose()
    {
        GameManager.instance = null;
        Engine.Dispose();
    }
}
