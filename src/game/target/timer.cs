using System.Collections;
using System.Globalization;
using GulpCity.Platform;

namespace GulpCity.Game;

#pragma warning disable CS8981 // the level countdown keeps its established lower-case name

/// <summary>
/// The level's countdown and its two ends. Time up: the result (eaten × 7) is offered to the best
/// score. Cleared: the unlock progress is raised. Either end hides the controls and shows its image
/// at once; the panel of the first end follows 2.5 seconds later.
/// </summary>
public class timer : Component
{
    public const string HighScoreKey = "highScore";
    public const int PointsPerEaten = 7;

    public Text timerText = null!;
    public Text gameOverText = null!;
    public GameObject controlPanel = null!;
    public GameObject gameOverPanel = null!;
    public GameObject gameOverImage = null!;
    public GameObject lvlCompletePanel = null!;
    public GameObject lvlCompleteImage = null!;
    public static bool over;
    public float t = 60f;
    public static float time;
    public bool adshow;
    /// <summary>The best score on the game-over panel, refreshed with the result.</summary>
    public Text? bestText;
    /// <summary>What the cleared level took, on the level-complete panel.</summary>
    public Text? clearText;

    /// <summary>Play is open: started, not paused, and neither end shown.</summary>
    public bool LevelRunning => main.startPlay && !main.isPaused && !gameOverImage.ActiveSelf && !lvlCompleteImage.ActiveSelf;

    protected override void Start()
    {
        time = t;
        over = false;
        adshow = false;
    }

    protected override void Update()
    {
        if (main.startPlay) Running();
        else if (over) Cleared();
    }

    private void Running()
    {
        if (time > 0 && !main.isPaused)
        {
            time -= Time.DeltaTime;
            timerText.Value = Whole(time);
            return;
        }
        if (main.isPaused) return;
        if (!adshow)
        {
            StartCoroutine(waitForAd(gameOverPanel));
            adshow = true;
            GameSounds.Play(Engine, GameSounds.TimeUp);
            Engine.Services.Get<PlayRecord>()?.LevelEnded(Scene, "timeUp", 0f, blackHoleGameplay.eaten);
        }
        controlPanel.SetActive(false);
        gameOverImage.SetActive(true);
        ShowResult(blackHoleGameplay.eaten * PointsPerEaten);
    }

    // The time-up screen stays up for many frames: its texts are rewritten only when the result moves.
    private int? _shownResult;
    private float? _shownBest;

    private void ShowResult(int r)
    {
        if (r == _shownResult) return;
        _shownResult = r;
        float best = Settings.GetFloat(HighScoreKey, 0f);
        if (best < r)
        {
            best = r;
            Settings.SetFloat(HighScoreKey, best);
        }
        gameOverText.Value = r.ToString(CultureInfo.InvariantCulture);
        if (bestText == null || best == _shownBest) return;
        _shownBest = best;
        bestText.Value = main.BestText(best);
    }

    private void Cleared()
    {
        if (!adshow)
        {
            StartCoroutine(waitForAd(lvlCompletePanel));
            adshow = true;
            GameSounds.Play(Engine, GameSounds.Cleared);
            Engine.Services.Get<PlayRecord>()?.LevelEnded(Scene, "cleared", MathF.Max(0, time), blackHoleGameplay.eaten);
        }
        if (gameModeSelection.unlockNum > Settings.GetInt(gameModeSelection.UnlockKey, 0))
            Settings.SetInt(gameModeSelection.UnlockKey, gameModeSelection.unlockNum);
        controlPanel.SetActive(false);
        lvlCompleteImage.SetActive(true);
        if (clearText != null && !clearText.GameObject.ActiveSelf)
        {
            clearText.Value = blackHoleGameplay.eaten.ToString(CultureInfo.InvariantCulture) + " eaten, " + Whole(MathF.Max(0, time)) + " s to spare";
            clearText.GameObject.SetActive(true);
        }
        main.startPlay = true;
    }

    public IEnumerator waitForAd(GameObject any)
    {
        yield return new WaitForSeconds(1.5f);
        yield return new WaitForSeconds(1f);
        any.SetActive(true);
        // An end panel is a menu: the banner shows over it, as over the selection screen.
        Monotization.ShowBannerAd();
    }

    /// <summary>Seconds to the nearest whole number; a hair below zero shows as 0, not -0.</summary>
    public static string Whole(float seconds) =>
        ((int)MathF.Round(seconds, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture);
}
