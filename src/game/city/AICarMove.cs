/*
 * Drives one car in two phases: InitAICar halts it and launches the startCar coroutine, which
 * waits, puts the car at its start pose and gives it speed; Update sends it on to the next
 * waypoint whenever the agent arrives. Start has to run before InitAICar, since it finds the agent
 * and reads the start pose. The coroutine and Update share targetNavMeshObjectNow, the index of
 * the waypoint being driven to.
 */
using System.Collections;
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>A car steered by its own navigation agent around a waypoint list; waypoint 0 is only its start pose.</summary>
public class AICarMove : Component
{
    public GameObject? targetAICar;
    public GameObject[] targetNavMeshObjects = [];
    public int targetNavMeshObjectCounts;
    public int targetNavMeshObjectNow;
    public Vector3 startPos;
    public Vector3 startRot;
    public NavMeshAgent? navMeshAgentCompornent;
    public const float CAR_SPEED_MAX = 1.0f;

    private readonly WaitForSeconds _settle = new(0.5f);

    protected override void Start()
    {
        navMeshAgentCompornent = GetComponent<NavMeshAgent>();
        if (navMeshAgentCompornent == null || targetNavMeshObjects.Length < 2)
        {
            Log.Error($"AICarMove '{Name}' needs a NavMeshAgent and at least two waypoints; it stays put");
            // Update uses the agent without a null check, so the component is switched off when
            // there is none.
            Enabled = false;
            return;
        }
        var start = targetNavMeshObjects[0].Transform;
        startPos = start.LocalPosition;
        startRot = start.LocalEulerAngles;
        // Holds the last index rather than the number of objects: five waypoints give 4.
        targetNavMeshObjectCounts = targetNavMeshObjects.Length - 1;
    }

    /// <summary>Stops the car, then starts it from its start pose after three seconds.</summary>
    public void InitAICar()
    {
        if (navMeshAgentCompornent == null)
        {
            Log.Error($"AICarMove '{Name}' cannot start before its set-up has found its NavMeshAgent");
            return;
        }
        navMeshAgentCompornent.Speed = 0f;
        PlayClip("00_Stop");
        StartCoroutine(startCar(3.0f));
    }

    public IEnumerator startCar(float startDelayTime)
    {
        var agent = navMeshAgentCompornent!;
        agent.Speed = 0f;
        PlayClip("00_Stop");
        yield return new WaitForSeconds(startDelayTime);

        targetNavMeshObjectNow = 1;
        agent.SetDestination(targetNavMeshObjects[1].Transform.LocalPosition);
        Transform.LocalPosition = startPos;
        Transform.LocalEulerAngles = startRot;
        // Speed is still 0 during this half second, so the car stands at its start pose before it
        // drives off.
        yield return _settle;

        agent.Speed = CAR_SPEED_MAX;
        PlayClip("01_Run");
    }

    protected override void Update()
    {
        var agent = navMeshAgentCompornent!;
        // A path still being planned has no remaining distance yet; that is not arrival.
        if (agent.PathPending || agent.RemainingDistance >= 0.1f) return;
        targetNavMeshObjectNow++;
        // Wraps past the start pose: with a last index of 4, the step from 4 gives 5 and becomes
        // 1, never 0.
        if (targetNavMeshObjectNow > targetNavMeshObjectCounts) targetNavMeshObjectNow = 1;
        agent.SetDestination(targetNavMeshObjects[targetNavMeshObjectNow].Transform.LocalPosition);
    }

    private void PlayClip(string clip)
    {
        var player = targetAICar?.GetComponent<Animation>();
        if (player == null) Log.Warning($"AICarMove '{Name}' has no clip player on its targetAICar");
        else player.Play(clip);
    }
}
