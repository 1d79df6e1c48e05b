/*
 * Each frame casts the sight ray and then steers for the current waypoint, so when the player is
 * spotted the patrol step still finishes and the chase starts next frame.
 */
using System.Globalization;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Walks the waypoints in order, looking ahead; a bump by the player starts a search.</summary>
public sealed class PatrolState(StatePatternEnemy enemy) : IEnemyState
{
    public readonly StatePatternEnemy enemy = enemy;
    /// <summary>
    /// Index into wayPoints, set by SentryPost to the corner after the starting one; it survives
    /// state switches, so a resumed patrol heads for the same corner.
    /// </summary>
    public int nextWayPoint;

    public void UpdateState()
    {
        Look();
        Patrol();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(StatePatternEnemy.PlayerTag)) ToAlertState();
    }

    public void ToPatrolState() => enemy.NotSameState();

    public void ToAlertState() => enemy.currentState = enemy.alertState;

    public void ToChaseState() => enemy.currentState = enemy.chaseState;

    private void Look()
    {
        if (enemy.SeesPlayer(enemy.eyes.Forward)) ToChaseState();
    }

    private void Patrol()
    {
        enemy.SetFlag(StatePatternEnemy.PatrolColor);
        var agent = enemy.navMeshAgent;
        var route = enemy.wayPoints;
        if (agent == null || route.Length == 0) return;
        agent.SetDestination(route[nextWayPoint].Position);
        agent.IsStopped = false;
        // A path still pending does not count as arrival, so no corner is skipped; on a
        // four-corner route 3 wraps to 0.
        if (agent.RemainingDistance <= agent.StoppingDistance && !agent.PathPending)
        {
            nextWayPoint = (nextWayPoint + 1) % route.Length;
            enemy.Log.Info(nextWayPoint.ToString(CultureInfo.InvariantCulture));
        }
    }
}
