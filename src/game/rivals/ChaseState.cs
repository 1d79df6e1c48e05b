using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Runs after the chased object while a ray aimed at it reaches it; anything in the way ends the chase.</summary>
public sealed class ChaseState(StatePatternEnemy enemy) : IEnemyState
{
    public readonly StatePatternEnemy enemy = enemy;

    public void UpdateState()
    {
        Look();
        Chase();
    }

    public void OnTriggerEnter(Collider other) { }

    public void ToPatrolState() { }

    public void ToAlertState() => enemy.currentState = enemy.alertState;

    public void ToChaseState() => enemy.NotSameState();

    private void Look()
    {
        var target = enemy.chaseTarget;
        // A chased object that was destroyed is out of sight.
        if (target == null || target.GameObject.IsDestroyed)
        {
            ToAlertState();
            return;
        }
        var aim = target.Position + enemy.offset - enemy.eyes.Position;
        if (!enemy.SeesPlayer(aim)) ToAlertState();
    }

    private void Chase()
    {
        enemy.SetFlag(StatePatternEnemy.ChaseColor);
        var agent = enemy.navMeshAgent;
        if (agent == null || enemy.chaseTarget == null) return;
        agent.SetDestination(enemy.chaseTarget.Position);
        agent.IsStopped = false;
    }
}
