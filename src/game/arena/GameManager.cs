using System.Collections;
using System.Globalization;
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Runs the arena match from the menu to the game-over panel, with the live board, crown and markers.</summary>
public class GameManager : Component
{
    public Camera? mainCamera;
    public GameObject gameplayPanel = null!;
    public GameObject gameoverPanel = null!;
    public GameObject mainPanel = null!;
    public GameObject pausePanel = null!;
    public GameObject homeButton = null!;
    public GameObject replayButton = null!;
    public Transform[] enemyTransforms = [];
    public Material playerMaterial = null!;
    public PlayerController player = null!;
    public CapsuleCollider playercp = null!;
    public EnemyController enemy1 = null!;
    public CapsuleCollider enemy1cp = null!;
    public EnemyController enemy2 = null!;
    public CapsuleCollider enemy2cp = null!;
    public EnemyController enemy3 = null!;
    public CapsuleCollider enemy3cp = null!;
    public EnemyController enemy4 = null!;
    public CapsuleCollider enemy4cp = null!;
    public EnemyController enemy5 = null!;
    public CapsuleCollider enemy5cp = null!;
    public EnemyController enemy6 = null!;
    public CapsuleCollider enemy6cp = null!;
    public EnemyController enemy7 = null!;
    public CapsuleCollider enemy7cp = null!;
    public carSpawn? sp;
    public carSpawn1? sp1;
    public carSpawn2? sp2;
    public carSpawn[] humanSpawns = [];
    public Text[] scoreText = [];
    public Text[] finalScoreTexts = [];
    public Text timerText = null!;
    public int time = 200;
    public Text statusText = null!;
    public Text eliminatedText = null!;
    public InputField inputField = null!;
    public bool isGameOver;
    public bool isGameStarted;
    public int timerrr;
    public int[] scoreList = new int[8];
    public string[] namesList = new string[8];
    private static GameManager? _instance;

    /// <summary>The running arena's match manager; it reads as absent once its arena is gone, so nothing in another scene acts on it.</summary>
    public static GameManager? instance
    {
        get => _instance is { IsDestroyed: false } gm ? gm : null;
        set => _instance = value;
    }
    public WaitForSeconds wait = new(1f);
    public GameObject? currentCrown;
    public string spaceString = " ";
    public string hyphenString = " - ";
    public Image[] dirImages = [];
    public Vector3 upRotation = new(0, 0, 90);
    public Vector3 downRotation = new(0, 0, 270);
    public Vector3 leftRotation = new(0, 0, 180);
    public Vector3 rightRotation = new(0, 0, 0);
    public bool adShow;

    private bool _reportedUnwired;

    internal const string PlayerNameKey = "PlayerName";
    internal const string PlayAgainKey = "PlayAgain";
    private const string DefaultPlayerName = "Guest123";
    /// <summary>Longest name the menu's name field takes.</summary>
    public const int NameLimit = 14;
    private const string Ellipsis = "\u2026";

    protected override void Start()
    {
        Monotization.ShowBannerAd();
        instance = this;
        Time.TimeScale = 0.01f;
        isGameOver = false;
        isGameStarted = false;
        PlayerController.enemydied = 0;
        mainCamera = Scene.MainCamera;
        inputField.Text = StoredPlayerName(Engine);
        if (Settings.GetInt(PlayAgainKey, 0) == 1)
        {
            Settings.SetInt(PlayAgainKey, 0);
            StartGame();
        }
        adShow = false;
    }

    // The slowed menu and the pause belong to the arena; the scene that follows it runs at normal speed.
    protected override void OnDestroy() => Time.TimeScale = 1f;

    // Built once the scene has wired all seven: the board, the labels and the bots read them every frame.
    private EnemyController[]? _rivals;
    internal EnemyController[] Rivals
    {
        get
        {
            if (_rivals != null) return _rivals;
            EnemyController[] rivals = [enemy1, enemy2, enemy3, enemy4, enemy5, enemy6, enemy7];
            if (Array.IndexOf(rivals, null) < 0) _rivals = rivals;
            return rivals;
        }
    }

    private CapsuleCollider[] RivalColliders => [enemy1cp, enemy2cp, enemy3cp, enemy4cp, enemy5cp, enemy6cp, enemy7cp];

    public void StartGame()
    {
        Time.TimeScale = 1f;
        Monotization.HideBannerAd();
        player.Enabled = true;
        playercp.Enabled = true;
        var rivals = Rivals;
        var colliders = RivalColliders;
        for (int i = 0; i < rivals.Length; i++)
        {
            rivals[i].Enabled = true;
            colliders[i].Enabled = true;
        }
        gameplayPanel.SetActive(true);
        mainPanel.SetActive(false);
        isGameStarted = true;
        Engine.Services.Get<PlayRecord>()?.MatchStarted();
        Monotization.LoadAds();
        Invoke(nameof(Sort), 0.2f);
        StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        timerrr = time;
        while (timerrr >= 1)
        {
            timerText.Value = timerrr.ToString(CultureInfo.InvariantCulture);
            yield return wait;
            timerrr--;
        }
        Log.Info("time finished");
        GameOver(8);
        yield return wait;
        yield return wait;
        eliminatedText.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (isGameStarted)
        {
            for (int i = 0; i < dirImages.Length; i++)
            {
                if (enemyTransforms[i].GameObject.ActiveInHierarchy) SetDirectionImages(dirImages[i], enemyTransforms[i]);
            }
        }
        // Checked only until the match is over, so the line is written once rather than every frame.
        // Swallowing every rival is a win, so the end screen says so.
        if (PlayerController.enemydied == 7 && !isGameOver)
        {
            Log.Info("all enemies Eaten");
            GameOver(1);
        }
    }

    public void GameOver(int pos)
    {
        if (isGameOver) return;
        isGameOver = true;
        if (!HasBoard()) return;
        var eater = timerrr > 0 && PlayerController.enemydied != 7 ? Eater() : null;
        player.Enabled = false;
        foreach (var rival in Rivals) rival.Enabled = false;
        for (int i = 0; i < scoreList.Length; i++)
        {
            var line = finalScoreTexts[i];
            line.Value = BoardLine(i, "  ", line);
            if (namesList[i] == player.nameText.Text) line.Color = Color.White;
        }
        statusText.Value = pos == 1 ? "Winner" : "Time Out";
        eliminatedText.Value = PlayerController.enemydied == 7 ? "Every rival swallowed!"
            : eater != null ? "Swallowed by " + eater.nameText.Text : "";
        if (eater != null) player.GetComponent<SwallowShow>()?.DrawInto(eater.Transform);
        Record(PlayerController.enemydied == 7 ? "winner" : eater != null || timerrr > 0 ? "swallowed" : "timeOut");
        GameSounds.Play(Engine, PlayerController.enemydied == 7 ? GameSounds.Cleared : eater != null ? GameSounds.Swallowed : GameSounds.TimeUp);
        StartCoroutine(GameOverSequence());
    }

    // The rival that ends a match early is the stronger one still competing that touches the player: the nearest of them.
    private EnemyController? Eater()
    {
        EnemyController? best = null;
        float bestDistance = float.MaxValue;
        var at = player.Transform.Position;
        foreach (var rival in Rivals)
        {
            if (!rival.Enabled || rival.score <= player.score) continue;
            float d = Vector3.DistanceSquared(rival.Transform.Position, at);
            if (d < bestDistance) { bestDistance = d; best = rival; }
        }
        return best;
    }

    private void Record(string end)
    {
        int rank = Array.IndexOf(namesList, player.nameText.Text) + 1;
        int bestRival = int.MinValue;
        foreach (var rival in Rivals) bestRival = Math.Max(bestRival, rival.score);
        Engine.Services.Get<PlayRecord>()?.MatchEnded(end, rank, player.score, bestRival);
    }

    private IEnumerator GameOverSequence()
    {
        gameplayPanel.SetActive(false);
        yield return new WaitForSeconds(2f);
        gameoverPanel.SetActive(true);
        Monotization.ShowBannerAd();
        yield return new WaitForSeconds(2f);
        if (!adShow)
        {
            Monotization.ShowAds();
            adShow = true;
        }
        yield return new WaitForSeconds(2f);
        homeButton.SetActive(true);
        replayButton.SetActive(true);
    }

    public void Pause()
    {
        Monotization.ShowBannerAd();
        Time.TimeScale = 0f;
        pausePanel.SetActive(true);
        gameplayPanel.SetActive(false);
        Monotization.ShowAds();
    }

    public void Resume()
    {
        Monotization.HideBannerAd();
        Time.TimeScale = 1f;
        pausePanel.SetActive(false);
        gameplayPanel.SetActive(true);
        Monotization.LoadAds();
    }

    public void Home()
    {
        Monotization.HideBannerAd();
        Scenes.LoadScene(Scene.Name);
    }

    public void Replay()
    {
        Monotization.HideBannerAd();
        Settings.SetInt(PlayAgainKey, 1);
        Scenes.LoadScene(Scene.Name);
    }

    /// <summary>
    /// The stored name, cut to what the name field takes: a file edited by hand may hold any length. A cut
    /// name is stored back, so it is reported once.
    /// </summary>
    internal static string StoredPlayerName(Engine engine)
    {
        var stored = engine.Settings.GetString(PlayerNameKey, DefaultPlayerName);
        var name = TextLimit.Cap(stored, NameLimit, engine.Log, "The stored player name");
        if (name.Length != stored.Length) engine.Settings.SetString(PlayerNameKey, name);
        return name;
    }

    public void ChangePlayerName()
    {
        // A name of only spaces would show as no name at all: it counts as empty.
        if (string.IsNullOrWhiteSpace(inputField.Text)) inputField.Text = Settings.GetString(PlayerNameKey);
        else Settings.SetString(PlayerNameKey, inputField.Text);
    }

    // The choice is stored, so the target mode's hole wears it too.
    public void ChangePlayerColor(Image img)
    {
        playerMaterial.Color = img.Color;
        int index = HoleColors.IndexOf(img.Color);
        if (index >= 0) Settings.SetInt(HoleColors.Key, index);
    }

    public void ScoreAdded() => Sort();

    public void Sort()
    {
        if (!HasBoard()) return;
        var rivals = Rivals;
        scoreList[0] = player.score;
        namesList[0] = player.nameText.Text;
        for (int i = 0; i < rivals.Length; i++)
        {
            scoreList[i + 1] = rivals[i].score;
            namesList[i + 1] = rivals[i].nameText.Text;
        }
        for (int k = 0; k < scoreList.Length - 1; k++)
        {
            int m = k;
            for (int j = k + 1; j < scoreList.Length; j++)
                if (scoreList[j] > scoreList[m]) m = j;
            (scoreList[k], scoreList[m]) = (scoreList[m], scoreList[k]);
            (namesList[k], namesList[m]) = (namesList[m], namesList[k]);
        }
        foreach (var line in scoreText) line.Color = Color.White;
        WriteBoard();
        SetCrown();
    }

    // The board and the standings need the holes and texts of the scene; a manager without them is reported once and skips them.
    private bool HasBoard()
    {
        bool wired = player?.nameText != null && scoreText.Length >= 4 && finalScoreTexts.Length >= scoreList.Length &&
                     Array.TrueForAll(Rivals, r => r?.nameText != null);
        if (!wired && !_reportedUnwired)
        {
            _reportedUnwired = true;
            Log.Error($"GameManager on '{Name}' is missing its holes or board texts; the board and the standings are skipped");
        }
        return wired;
    }

    private void WriteBoard()
    {
        string playerName = player.nameText.Text;
        bool playerShown = false;
        for (int k = 0; k < scoreList.Length; k++)
        {
            if (k <= 2)
            {
                scoreText[k].Value = BoardLine(k, "  ", scoreText[k]);
                if (namesList[k] == playerName) playerShown = true;
            }
            else if (playerShown)
            {
                scoreText[3].Value = BoardLine(k, "  ", scoreText[3]);
                return;
            }
            else if (namesList[k] == playerName)
            {
                scoreText[3].Value = BoardLine(k, spaceString, scoreText[3]);
                return;
            }
        }
    }

    private string BoardLine(int k, string separator, Text row)
    {
        string head = (k + 1).ToString(CultureInfo.InvariantCulture) + hyphenString;
        string tail = separator + scoreList[k].ToString(CultureInfo.InvariantCulture);
        return head + FitName(namesList[k], head, tail, row) + tail;
    }

    /// <summary>
    /// The name, cut short with an ellipsis where the whole row would not fit its width: a line too wide
    /// is drawn smaller and then cut at its end, and the end of a row is its score.
    /// </summary>
    internal static string FitName(string name, string head, string tail, Text row)
    {
        // A little room to spare: the window's font measures a few pixels off this one.
        float room = row.Size.X * 0.97f;
        if (room <= 0f || FontMetrics.Estimate(head + name + tail, row.FontSize) <= room) return name;
        int keep = Math.Max(1, name.Length - 1);
        while (keep > 1 && FontMetrics.Estimate(head + name[..keep] + Ellipsis + tail, row.FontSize) > room) keep--;
        if (keep > 1 && char.IsHighSurrogate(name[keep - 1])) keep--;
        return name[..keep] + Ellipsis;
    }

    public void SetCrown()
    {
        currentCrown?.SetActive(false);
        string leader = namesList[0];
        if (leader == player.nameText.Text) { ShowCrown(player.crown); return; }
        foreach (var rival in Rivals)
        {
            if (leader == rival.nameText.Text) { ShowCrown(rival.crown); return; }
        }
    }

    private void ShowCrown(GameObject crown)
    {
        crown.SetActive(true);
        currentCrown = crown;
    }

    public void SetDirectionImages(Image targetImage, Transform targetTransform)
    {
        var camera = mainCamera;
        if (camera == null) return;
        var v = camera.WorldToViewportPoint(targetTransform.Position);
        // Behind the camera the projection comes out mirrored through the screen centre; flipped back,
        // the marker points toward the rival instead of away from it.
        if (v.Z < 0) v = new Vector3(1 - v.X, 1 - v.Y, v.Z);
        var marker = targetImage.GameObject;
        if (v.X > 0 && v.X < 1 && v.Y > 0 && v.Y < 1)
        {
            marker.SetActive(false);
            return;
        }
        marker.SetActive(true);
        if (v.X > 1) targetImage.Transform.EulerAngles = rightRotation;
        else if (v.X < 0) targetImage.Transform.EulerAngles = leftRotation;
        else if (v.Y > 1) targetImage.Transform.EulerAngles = upRotation;
        else if (v.Y < 0) targetImage.Transform.EulerAngles = downRotation;
        float x = Math.Clamp(v.X, 0.02f, 0.98f);
        float y = Math.Clamp(v.Y, 0.02f, 0.98f);
        targetImage.Transform.Position = camera.ViewportToScreenPoint(new Vector3(x, y, v.Z));
    }
}
