using System.Collections;
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// A computer-steered rival hole: drives its navigation agent toward what its sweeping eyes last
/// accepted (or a random pedestrian when it has no path), collects pedestrians, eats a weaker
/// player and absorbs weaker rivals.
/// </summary>
public class EnemyController : Component
{
    public Rigidbody? rb;
    public GameObject crown = null!;
    public NavMeshAgent? agent;
    public Transform hole = null!;
    public Transform? randPoints;
    public Transform m_Transform = null!;
    public Transform[] enemyChilds = [];
    public Vector3 scale;
    public Quaternion quaternion = Quaternion.Identity;
    public Transform? nameTransform;
    public TextMesh nameText = null!;
    public int score;
    public Animator? EnimiAnimation;
    public Material EnemyMaterial = null!;
    public Material[] enemyMat = [];
    public GameObject[] RandomEnemies = [];
    public int CurrentEnemy;
    public float distance;
    public GameObject[] gos = [];
    public Transform eyeLeft = null!;
    public Transform eyeRight = null!;
    public float raycastLength = 20f;
    public WaitForSeconds wait = new(0.1f);
    public Vector3 agentPos;
    public bool canRayCast = true;
    public string extraSmall = "ExtraSmall", small = "Small", medium = "Medium", large = "Large",
        extraLarge = "ExtraLarge", tree = "Tree", crowd = "Crowd";
    public bool canEatMedium, canEatLarge, canEatExtraLarge;
    public static float EnemiScale;
    public Vector3 scaleInc = new(0.025f, 0.025f, 0.025f);
    public Vector3 holePos;

    private const float BlindSeconds = 3f;
    private const int SweepSteps = 20;

    /// <summary>The rivals' tags by rival number: "enemy" is 0, "enemy1" to "enemy6" are 1 to 6.</summary>
    public static readonly string[] RivalTags = ["enemy", "enemy1", "enemy2", "enemy3", "enemy4", "enemy5", "enemy6"];

    /// <summary>The rival number a tag stands for, or -1 for a tag that is not a rival's.</summary>
    public static int RivalNumber(string tag) => Array.IndexOf(RivalTags, tag);

    // The sweep sets each eye from its scene orientation and the step count instead of turning it
    // step by step, so forty one-degree turns never accumulate rounding drift over a match.
    private Quaternion _eyeLeftStart, _eyeRightStart;
    private readonly HashSet<GameObject> _reported = [];

    protected override void Start()
    {
        EnemiScale = 0f;
        rb = GetComponent<Rigidbody>();
        m_Transform = Transform;
        agent = GetComponent<NavMeshAgent>();
        if (agent == null) Log.Error($"EnemyController on '{Name}' has no NavMeshAgent; it will not steer");
        scale = hole.LocalScale;
        nameTransform = nameText.Transform;
        RandomEnemies = Scene.FindGameObjectsWithTag(crowd);
        _eyeLeftStart = eyeLeft.LocalRotation;
        _eyeRightStart = eyeRight.LocalRotation;
        StartCoroutine(RotateEyes());
    }

    /// <summary>One 4-second cycle of the mirrored eye sweep: 20 degrees out and back; it then starts the next cycle.</summary>
    public IEnumerator RotateEyes()
    {
        for (int step = 1; step <= SweepSteps; step++)
        {
            SetEyes(step);
            yield return wait;
        }
        for (int step = SweepSteps - 1; step >= 0; step--)
        {
            SetEyes(step);
            yield return wait;
        }
        StartCoroutine(RotateEyes());
    }

    private void SetEyes(int degrees)
    {
        eyeLeft.LocalRotation = _eyeLeftStart * MathUtil.Euler(0f, degrees, 0f);
        eyeRight.LocalRotation = _eyeRightStart * MathUtil.Euler(0f, -degrees, 0f);
    }

    protected override void Update()
    {
        if (agent == null) return;
        agent.SetDestination(agentPos);
        if (!agent.HasPath) HeadForRandomPedestrian(agent);
        if (!canRayCast) return;
        LookOut();
    }

    private void HeadForRandomPedestrian(NavMeshAgent nav)
    {
        if (RandomEnemies.Length == 0) return;
        CurrentEnemy = Random.Range(0, RandomEnemies.Length);
        var pick = RandomEnemies[CurrentEnemy];
        // A pedestrian removed since the snapshot is skipped for this frame.
        if (pick == null || pick.IsDestroyed || pick.IsDestroyPending) return;
        nav.SetDestination(pick.Transform.Position);
    }

    /// <summary>The left eye first; the right eye looks only when the left one saw nothing.</summary>
    private void LookOut()
    {
        var physics = Scene.Physics;
        if (physics.Raycast(eyeLeft.Position, eyeLeft.Forward, raycastLength, out var hit))
        {
            if (LeftEyeAccepts(hit.Tag)) Hit(hit);
            return;
        }
        if (physics.Raycast(eyeRight.Position, eyeRight.Forward, raycastLength, out hit) && RightEyeAccepts(hit.Tag))
            Hit(hit);
    }

    private bool LeftEyeAccepts(string tag) =>
        tag == tree || tag == small || (tag == medium && canEatMedium) || (tag == large && canEatLarge) ||
        (tag == extraLarge && canEatExtraLarge);

    private bool RightEyeAccepts(string tag) =>
        tag == small || (tag == medium && canEatMedium) || (tag == large && canEatLarge);

    /// <summary>Chases the seen object's position of this moment and stays blind for three seconds.</summary>
    public void Hit(RaycastHit hit)
    {
        canRayCast = false;
        agentPos = hit.Collider.GameObject.Transform.Position;
        Invoke(nameof(EnableRayCast), BlindSeconds);
    }

    public void EnableRayCast() => canRayCast = true;

    /// <summary>
    /// The nearest pedestrian now tagged "Crowd"; the earlier one in the snapshot wins a tie. One log line
    /// names the pick: the whole crowd's names for each candidate grew the log with the square of the crowd.
    /// </summary>
    public GameObject? FindClosestEnemy()
    {
        gos = Scene.FindGameObjectsWithTag(crowd);
        distance = float.PositiveInfinity;
        GameObject? closest = null;
        var position = Transform.Position;
        foreach (var candidate in gos)
        {
            float d = (candidate.Transform.Position - position).LengthSquared();
            if (d < distance)
            {
                distance = d;
                closest = candidate;
            }
        }
        Log.Info($"Closest pedestrian of {gos.Length}: {closest?.Name ?? "none"}");
        return closest;
    }

    /// <summary>One sinking step of a swallowed object; below <paramref name="target"/> it is removed and the hole grows.</summary>
    public void MoveDown(Transform trans, float target)
    {
        var obj = trans.GameObject;
        if (obj.IsDestroyPending || obj.IsDestroyed) return;
        var p = trans.Position;
        p.Y -= 0.1f;
        trans.Position = p;
        if (p.Y < target)
        {
            Destroy(obj);
            ScaleUp();
        }
    }

    /// <summary>One growth step: a bigger hole, one point, and the eat flags its new score allows.</summary>
    public void ScaleUp()
    {
        scale += scaleInc;
        hole.LocalScale = scale;
        EnemiScale = scale.X;
        score++;
        if (score > 15) canEatMedium = true;
        if (score > 50) canEatLarge = true;
        if (score > 70) canEatExtraLarge = true;
        GameManager.instance?.Sort();
    }

    protected override void OnTriggerEnter(Collider col) => Swallow(col);

    /// <summary>The contact rules: collect a pedestrian, eat a weaker player, absorb a weaker rival.</summary>
    internal void Swallow(Collider col)
    {
        var obj = col.GameObject;
        if (obj.CompareTag(crowd)) CollectPedestrian(col);
        else if (obj.CompareTag("Player")) MeetPlayer(obj);
        else
        {
            int k = RivalNumber(obj.Tag);
            if (k >= 0) MeetRival(col, k);
        }
    }

    private void CollectPedestrian(Collider col)
    {
        var obj = col.GameObject;
        if (!HumanAgentAI.JoinCrowd(obj, m_Transform, EnemyMaterial))
        {
            ReportOnce(obj, "a \"Crowd\" object without HumanAgentAI or NavMeshAgent; not collected");
            return;
        }
        score++;
        GameManager.instance?.Sort();
    }

    private void MeetPlayer(GameObject obj)
    {
        var player = obj.GetComponent<PlayerController>();
        if (player == null)
        {
            ReportOnce(obj, "a \"Player\" object without PlayerController");
            return;
        }
        if (player.score >= score) return;
        var manager = Scene.Find("GameManager")?.GetComponent<GameManager>();
        if (manager != null) manager.GameOver(8);
        else ReportOnce(obj, "no object \"GameManager\" with a GameManager to end the match");
        Log.Info("Enemy" + score + "Player Died Cuz Enemy Score is Greater");
    }

    private void MeetRival(Collider col, int k)
    {
        var obj = col.GameObject;
        var other = obj.GetComponent<EnemyController>();
        if (other == null)
        {
            ReportOnce(obj, $"a \"{obj.Tag}\" object without EnemyController");
            return;
        }
        if (other.score >= score) return;
        Log.Info("Enemy" + score + "Enemy Died Cuz Other Enemy Score is Greater");
        if (k < enemyMat.Length) enemyMat[k].Color = EnemyMaterial.Color;
        else ReportOnce(obj, $"enemyMat has no material {k}");
        score += other.score;
        other.m_Transform = m_Transform;
        other.Enabled = false;
        var follower = obj.GetComponent<HumanAgentAI>();
        if (follower != null)
        {
            follower.Enabled = true;
            follower.target = m_Transform;
        }
        else ReportOnce(obj, "an absorbed rival without HumanAgentAI; it stays where it is");
        col.Enabled = false;
    }

    private void ReportOnce(GameObject obj, string problem)
    {
        if (_reported.Add(obj)) Log.Error($"Rival '{Name}' met '{obj.Name}': {problem}");
    }
}
