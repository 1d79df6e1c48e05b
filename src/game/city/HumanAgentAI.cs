using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>A wandering crowd member, or a follower trailing the hole that collected it.</summary>
public class HumanAgentAI : Component
{
    public Transform[] totalTargets = [];
    public Transform? target;
    public NavMeshAgent? agent;
}
