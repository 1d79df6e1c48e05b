using System.Globalization;
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The player's hole: drag steering as a virtual stick, gated growth, and what it swallows on contact.</summary>
public class PlayerController : Component
{
    public Rigidbody? rb;
    public GameObject crown = null!;
    public CamController cam = null!;
    public CharacterController? cc;
    public AudioSource? audioSource;
    public Transform hole = null!;
    public Transform m_Transform = null!;
    public Vector3 scale;
    public TextMesh nameText = null!;
    public int score;
    public float speed;
    public int divideFactor;
    public Animator PlayerAnim = null!;
    public Material playerMaterial = null!;
    public Material[] enemyMat = [];
    public Vector3 startPos;
    public Vector3 diff;
    public Vector3 moveVector;
    public bool canMove;
    public string crowd = "Crowd";
    public char h = 'h';
    public static int enemydied;
    public Vector3 scaleInc = new(0.025f, 0.025f, 0.025f);
    public bool canScaleUp = true;

    /// <summary>The rivals' colours by rival number; tag "enemy" is 0, "enemy1" to "enemy6" are 1 to 6.</summary>
    public static readonly Color[] RivalColors =
    [
        new(0, 0, 0, 1), new(0, 0, 1, 1), new(0, 1, 0, 1), new(1, 0, 0, 1),
        new(1, 0, 1, 1), new(1, 0.92156863f, 0.015686275f, 1), new(0, 1, 1, 1),
    ];

    private bool _keyboardSteering;
    private readonly SwallowRun _run = new();
    private SwallowFeel? _feel;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        cc = GetComponent<CharacterController>();
        m_Transform = Transform;
        audioSource = GetComponent<AudioSource>();
        _feel = GetComponent<SwallowFeel>();
        scale = hole.LocalScale;
        speed = 7f;
        // Under 50 px of screen the division gives 0; a factor of 1 keeps the drag finite and the clamp bounds it.
        divideFactor = Math.Max(1, Input.ScreenWidth / 50);
        nameText.Text = GameManager.StoredPlayerName(Engine);
        for (int i = 0; i < enemyMat.Length && i < RivalColors.Length; i++) enemyMat[i].Color = RivalColors[i];
    }

    protected override void Update()
    {
        if (Input.GetKey(Key.A)) ScaleUp();
        if (Input.PointerDown)
        {
            _keyboardSteering = false;
            canMove = true;
            startPos = new Vector3(Input.PointerPosition, 0);
        }
        else if (Input.PointerHeld)
        {
            PlayerAnim.SetBool("isRunning", true);
            var pointer = new Vector3(Input.PointerPosition, 0);
            diff = (startPos - pointer) / divideFactor;
            diff.X = Math.Clamp(diff.X, -speed, speed);
            diff.Y = Math.Clamp(diff.Y, -speed, speed);
            moveVector.X = diff.X;
            moveVector.Z = diff.Y;
            Face();
        }
        // A release ends the drag unless a new press followed it within the frame.
        if (Input.PointerUp && !Input.PointerHeld) Stop();
        else if (!Input.PointerDown && !Input.PointerHeld) SteerByKeys();
    }

    // Arrow keys act as the stick pushed fully over, and the pad's stick as a drag that far; screen
    // right is world -x and screen up is world -z.
    private void SteerByKeys()
    {
        float x = (Input.GetKey(Key.Left) ? speed : 0) - (Input.GetKey(Key.Right) ? speed : 0);
        float z = (Input.GetKey(Key.Down) ? speed : 0) - (Input.GetKey(Key.Up) ? speed : 0);
        if (x == 0 && z == 0)
        {
            var stick = DragOfStick(Input.PadLeftStick);
            x = -stick.X * speed;
            z = -stick.Y * speed;
        }
        if (x == 0 && z == 0)
        {
            if (_keyboardSteering) Stop();
            return;
        }
        _keyboardSteering = true;
        canMove = true;
        PlayerAnim.SetBool("isRunning", true);
        moveVector.X = x;
        moveVector.Z = z;
        Face();
    }

    /// <summary>
    /// The stick's tilt as a share of a full drag on each axis: a drag is clamped per axis, so full
    /// tilt toward a corner is a full drag on both.
    /// </summary>
    public static Vector2 DragOfStick(Vector2 stick)
    {
        float most = MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y));
        if (most <= 0f) return Vector2.Zero;
        var v = stick * (MathF.Min(1f, stick.Length()) / most);
        return new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));
    }

    private void Face()
    {
        var euler = MathUtil.ToEuler(MathUtil.LookRotation(rb?.Velocity ?? Vector3.Zero));
        if (euler.LengthSquared() >= 1e-10f) hole.EulerAngles = euler;
    }

    private void Stop()
    {
        _keyboardSteering = false;
        PlayerAnim.SetBool("isRunning", false);
        canMove = false;
        if (rb != null) rb.Velocity = Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        if (canMove) cc?.SimpleMove(moveVector);
    }

    public void ScaleUp()
    {
        if (!canScaleUp) return;
        canScaleUp = false;
        Invoke(nameof(EnableScaleUp), 0.5f);
        scale += scaleInc;
        hole.LocalScale = scale;
        score++;
        cam.diff.Y -= 0.05f;
        cam.diff.Z -= 0.05f;
        speed += 0.2f;
        GameManager.instance?.ScoreAdded();
    }

    public void EnableScaleUp() => canScaleUp = true;

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        if (o.Name.Length > 0 && o.Name[0] == h)
        {
            o.Destroy();
            float size = GameSounds.SizeOf(o);
            Sound(GameSounds.Swallow, GameSounds.SwallowPitch(size, _run.Next(Time.Time)));
            int before = score;
            ScaleUp();
            _feel?.Swallowed(size, score - before);
        }
        if (o.CompareTag(crowd))
        {
            Recruit(o);
            return;
        }
        int k = EnemyController.RivalNumber(o.Tag);
        if (k < 0) return;
        var rival = o.GetComponent<EnemyController>();
        if (rival == null)
        {
            Log.Warning($"'{o.Name}' is tagged {o.Tag} but has no EnemyController");
            return;
        }
        if (rival.score >= score) return;
        EatRival(o, rival, k);
    }

    /// <summary>The hole's audio source plays <paramref name="clip"/>: the eat sound of each kind of meal.</summary>
    private void Sound(string clip, float pitch = 1f)
    {
        if (audioSource == null) return;
        audioSource.Clip = clip;
        audioSource.Pitch = pitch;
        audioSource.Play();
    }

    private void Recruit(GameObject o)
    {
        if (!HumanAgentAI.JoinCrowd(o, m_Transform, playerMaterial))
        {
            Log.Warning($"'{o.Name}' is tagged Crowd but is not a walker (no HumanAgentAI or NavMeshAgent); not collected");
            return;
        }
        Sound(GameSounds.Join);
        _feel?.pop?.Show(1);
        score++;
        GameManager.instance?.ScoreAdded();
    }

    private void EatRival(GameObject o, EnemyController rival, int k)
    {
        if (k >= 1) Log.Info("Player" + score.ToString(CultureInfo.InvariantCulture) + "Enemy Died Cuz Player Score is Greater");
        if (k < enemyMat.Length) enemyMat[k].Color = playerMaterial.Color;
        _feel?.Swallowed(GameSounds.SizeOf(rival.hole.GameObject), rival.score);
        score += rival.score;
        rival.Enabled = false;
        var follower = o.GetComponent<HumanAgentAI>();
        if (follower != null)
        {
            follower.Enabled = true;
            follower.target = m_Transform;
        }
        var collider = o.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        enemydied++;
        Sound(GameSounds.Absorb);
        o.Tag = "child";
    }
}
