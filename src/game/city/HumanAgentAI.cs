using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>A wandering crowd member, or a follower trailing the hole that collected it.</summary>
public class HumanAgentAI : Component
{
    public const string CrowdTag = "Crowd";
    /// <summary>Remaining path distance at which a crowd member picks its next target.</summary>
    public const float RetargetDistance = 2.0f;

    public Transform[] totalTargets = [];
    public Transform? target;
    public NavMeshAgent? agent;

    protected override void Start()
    {
        if (GameObject.CompareTag(CrowdTag))
        {
            if (totalTargets.Length == 0) Log.Warning($"Crowd member '{Name}' has no totalTargets to wander to");
            else PickTarget();
        }
        agent = GetComponent<NavMeshAgent>();
        if (agent == null)
        {
            Log.Error($"HumanAgentAI '{Name}' has no NavMeshAgent; it stays put");
            Enabled = false;
            return;
        }
        if (HasTarget) agent.SetDestination(target!.Position);
    }

    protected override void Update()
    {
        var a = agent!;
        // A target removed from the scene leaves the agent on its last destination this frame.
        if (HasTarget) a.SetDestination(target!.Position);
        if (Retargets(Tag, a.RemainingDistance) && totalTargets.Length > 0) PickTarget();
    }

    /// <summary>Whether a member with this tag, this far from its destination, picks a new target.</summary>
    internal static bool Retargets(string tag, float remainingDistance) =>
        tag == CrowdTag && remainingDistance <= RetargetDistance;

    private bool HasTarget => target != null && !target.GameObject.IsDestroyed;

    private void PickTarget() => target = totalTargets[Random.Range(0, totalTargets.Length)];
}
