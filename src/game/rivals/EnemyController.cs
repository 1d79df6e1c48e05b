using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>A computer-steered rival hole.</summary>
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
}
