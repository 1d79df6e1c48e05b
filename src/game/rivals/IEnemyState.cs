using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>One state of a sentry: its per-frame step, its reaction to a bump and its ways out.</summary>
public interface IEnemyState
{
    void UpdateState();
    void OnTriggerEnter(Collider other);
    void ToPatrolState();
    void ToAlertState();
    void ToChaseState();
}
