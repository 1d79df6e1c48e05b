using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// A guard that walks its waypoints, watches ahead with one ray, chases the object tagged "Player"
/// while it keeps sight of it and searches on the spot when it loses it or is bumped. The flag's
/// colour shows the state. A switch of state takes effect on the next frame: the rest of the
/// current frame still runs the old state's step.
/// </summary>
public class StatePatternEnemy : Component
{
    public const string PlayerTag = "Player";
    public static readonly Color PatrolColor = new(0, 1, 0, 1);
    public static readonly Color AlertColor = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color ChaseColor = new(1, 0, 0, 1);

    public float searchingTurnSpeed = 120f;
    public float searchingDuration = 4f;
    public float sightRange = 20f;
    public Transform[] wayPoints = [];
    public Transform eyes = null!;
    public Vector3 offset = new(0, 0.5f, 0);
    public MeshRenderer meshRendererFlag = null!;

    public Transform? chaseTarget;
    public IEnemyState currentState = null!;
    public readonly AlertState alertState;
    public readonly ChaseState chaseState;
    public readonly PatrolState patrolState;
    public NavMeshAgent? navMeshAgent;

    public StatePatternEnemy()
    {
        chaseState = new ChaseState(this);
        patrolState = new PatrolState(this);
        alertState = new AlertState(this);
    }

    /// <summary>The current state's name ("Patrol", "Alert", "Chase"), so a scene dump shows it.</summary>
    public string state => currentState switch
    {
        PatrolState => "Patrol",
        AlertState => "Alert",
        ChaseState => "Chase",
        _ => "None",
    };

    protected override void Start()
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        if (navMeshAgent == null) Log.Error($"StatePatternEnemy on '{Name}' has no NavMeshAgent; it will not walk");
        if (wayPoints.Length == 0) Log.Error($"StatePatternEnemy on '{Name}' has no waypoints; it will stand guard");
        // The flag wears a copy of its material, so sentries sharing one show their own states.
        if (meshRendererFlag?.Material is { } shared)
            meshRendererFlag.Material = new Material(shared.Name + " (" + Name + ")", shared.Color);
        currentState = patrolState;
    }

    protected override void Update() => currentState.UpdateState();

    protected override void OnTriggerEnter(Collider other) => currentState.OnTriggerEnter(other);

    /// <summary>
    /// Casts the sight ray from the eyes; on a hit tagged "Player" that object becomes the chase target.
    /// Solid things block the ray; of the trigger volumes only the player's is seen, since in the
    /// target mode the player's hole is nothing but one.
    /// </summary>
    internal bool SeesPlayer(Vector3 direction)
    {
        if (!Scene.Physics.Raycast(eyes.Position, direction, sightRange, out var hit, Sighted) || !hit.GameObject.CompareTag(PlayerTag))
            return false;
        chaseTarget = hit.Transform;
        return true;
    }

    private static readonly Predicate<Collider> Sighted = static c => !c.IsTrigger || c.GameObject.CompareTag(PlayerTag);

    internal void SetFlag(Color color)
    {
        if (meshRendererFlag?.Material is { } flag) flag.Color = color;
    }

    internal void NotSameState() => Log.Info("Can't transition to same state");
}
