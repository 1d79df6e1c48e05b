using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>A wandering crowd member, or a follower trailing the hole that collected it.</summary>
public class HumanAgentAI : Component
{
    public const string CrowdTag = "Crowd";
    /// <summary>Remaining path distance at which a crowd member picks its next target.</summary>
    public const float RetargetDistance = 2.0f;

    public const string FollowerTag = "child";
    private const float FollowerSpeed = 20f;
    private const float FollowerAngularSpeed = 140f;
    private const float FollowerAcceleration = 60f;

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

    /// <summary>
    /// A hole collects a pedestrian: it trails <paramref name="leader"/> at follower speed in the
    /// leader's colour, and its collider stops making contacts. False, changing nothing, for an
    /// object that is not a walker (no HumanAgentAI or NavMeshAgent).
    /// </summary>
    public static bool JoinCrowd(GameObject pedestrian, Transform leader, Material colour)
    {
        var follower = pedestrian.GetComponent<HumanAgentAI>();
        var nav = pedestrian.GetComponent<NavMeshAgent>();
        if (follower == null || nav == null) return false;
        follower.target = leader;
        nav.Speed = FollowerSpeed;
        nav.AngularSpeed = FollowerAngularSpeed;
        nav.Acceleration = FollowerAcceleration;
        var collider = pedestrian.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        var body = pedestrian.GetComponentInChildren<SkinnedMeshRenderer>();
        if (body != null) body.Material = colour;
        pedestrian.Tag = FollowerTag;
        return true;
    }

    private bool HasTarget => target != null && !target.GameObject.IsDestroyed;

    private void PickTarget() => target = totalTargets[Random.Range(0, totalTargets.Length)];
}
