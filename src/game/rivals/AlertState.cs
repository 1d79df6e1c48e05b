/*
 * Runs the search phase of an enemy's state machine: each update checks for the player, then turns
 * the enemy, and leaves by assigning another state to the enemy's current state.
 */
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Stands and turns on the spot, looking ahead, until the search time is up.</summary>
public sealed class AlertState(StatePatternEnemy enemy) : IEnemyState
{
    public readonly StatePatternEnemy enemy = enemy;
    public float searchTimer;

    public void UpdateState()
    {
        Look();
        Search();
    }

    public void OnTriggerEnter(Collider other) { }

    public void ToPatrolState()
    {
        enemy.currentState = enemy.patrolState;
        searchTimer = 0f;
    }

    public void ToAlertState() => enemy.NotSameState();

    public void ToChaseState()
    {
        enemy.currentState = enemy.chaseState;
        searchTimer = 0f;
    }

    private void Look()
    {
        if (enemy.SeesPlayer(enemy.eyes.Forward)) ToChaseState();
    }

    /// <summary>
    /// Scales the turn by frame time, so its total depends on duration, not frame rate: speed 90
    /// for 4 seconds turns 360.
    /// </summary>
    private void Search()
    {
        enemy.SetFlag(StatePatternEnemy.AlertColor);
        // This state never clears the stop, so a state that drives must.
        if (enemy.navMeshAgent != null) enemy.navMeshAgent.IsStopped = true;
        float dt = enemy.Time.DeltaTime;
        enemy.Transform.Rotate(0f, enemy.searchingTurnSpeed * dt, 0f);
        searchTimer += dt;
        if (searchTimer >= enemy.searchingDuration) ToPatrolState();
    }
}
