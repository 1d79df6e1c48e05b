using System.Globalization;
using GulpCity.Platform;

namespace GulpCity.Game;

#pragma warning disable CS8981 // the menu and HUD controller keeps its established lower-case name

/// <summary>
/// The menu and HUD controller of a target-mode scene: opens it in its menu or straight in play,
/// runs the menu and HUD buttons by their action words, applies the hole's colour, shows the best
/// score and the share of the targets eaten, quits on a second Escape, and ends the level once no target is left.
/// </summary>
public class main : Component
{
    public const string MenuScene = TargetScene.SceneName;
    public const string TargetTag = onTrigger.AboveGroundTag;
    public const string ChangeLabel = "Change Color";
    public const string OkLabel = "Ok";
    public const string QuitPrompt = "Press Escape again to quit";
    /// <summary>Unscaled seconds in which a second Escape quits.</summary>
    public const double QuitGuardSeconds = 2.0;

    public main again = null!;
    public GameObject pauseBtn = null!;
    public GameObject pausePanel = null!;
    public GameObject controlPanel = null!;
    public GameObject controller = null!;
    public GameObject changePanel = null!;
    public Text changeTxt = null!;
    public Material playerColor = null!;
    public Color[] player = [];
    public GameObject[] Check = [];
    public Text highScore = null!;
    /// <summary>The swallow counter under the hole, whose eaten count rides with the in-game controls.</summary>
    public onTriggerDestroy? on;
    public GameObject mainPanel = null!;
    public static bool startPlay;
    public bool once;
    public static bool isPaused;
    public int percent;
    // The progress display: how much of the scene's targets is gone.
    public Text? target;
    public Text? percentage;
    public Image? fillArea;
    public float fill;
    public int totalTarget;
    /// <summary>Where the run stands, on the pause panel, which covers the in-game controls.</summary>
    public Text? pauseText;
    /// <summary>How much of the level went, on its game-over panel.</summary>
    public Text? overText;
    /// <summary>What that panel calls the scene: the level, or the free run's city.</summary>
    public string overPlace = "level";

    private double _quitAskedAt = double.NegativeInfinity;

    protected override void Start()
    {
        blackHoleGameplay.eaten = 0;
        isPaused = false;
        once = false;
        // The arena's menu runs the world slowed; this scene runs at full speed from its first frame.
        Time.TimeScale = 1f;
        totalTarget = Scene.CountWithTag(TargetTag);
        if (mainPanel.ActiveSelf)
        {
            startPlay = false;
            ShowMenuOnly();
        }
        else
        {
            Log.Info("playing");
            play("play");
        }
        disall();
        int k = Settings.GetInt(HoleColors.Key, 0);
        if (k >= 0 && k < Check.Length) Check[k].SetActive(true);
        if (k >= 0 && k < player.Length) playerColor.Color = player[k];
        highScore.Value = BestText(Settings.GetFloat(timer.HighScoreKey, 0f));
    }

    protected override void Update()
    {
        int n = Scene.CountWithTag(TargetTag);
        if (Input.GetKeyDown(Key.Escape)) Back();
        ShowProgress(n);
        if (n == 0 || percent >= 100)
        {
            startPlay = false;
            timer.over = true;
        }
    }

    public void play(string f)
    {
        switch (f)
        {
            case "play":
                startPlay = true;
                mainPanel.SetActive(false);
                pauseBtn.SetActive(true);
                ShowPlayOnly();
                break;
            case "menu":
                controlPanel.SetActive(true);
                Scenes.LoadScene(MenuScene);
                break;
            case "retry":
                Scenes.LoadScene(MenuScene);
                again.play("play");
                break;
            case "change":
                once = !once;
                changePanel.SetActive(once);
                changeTxt.Value = once ? OkLabel : ChangeLabel;
                break;
            case "pause":
                pausePanel.SetActive(true);
                pauseBtn.SetActive(false);
                controller.SetActive(true);
                isPaused = true;
                // The world holds still under the pause panel, not only the countdown.
                Time.TimeScale = 0f;
                ShowMenuOnly();
                if (pauseText != null) pauseText.Value = PauseStatus();
                break;
            case "cancel":
                pausePanel.SetActive(false);
                pauseBtn.SetActive(true);
                controller.SetActive(false);
                isPaused = false;
                Time.TimeScale = 1f;
                ShowPlayOnly();
                break;
        }
    }

    // The back key quits, but on a desktop a stray Escape must not end a run: the first one asks (and
    // pauses a running level), a second within the guard's seconds quits.
    private void Back()
    {
        double now = Time.UnscaledTime;
        if (now - _quitAskedAt <= QuitGuardSeconds)
        {
            Engine.Quit();
            return;
        }
        _quitAskedAt = now;
        NoticeOverlay.Show(Engine, QuitPrompt, QuitGuardSeconds);
        if (startPlay && !isPaused && pauseBtn.ActiveSelf) play("pause");
    }

    public void change(int i)
    {
        if (i < 0 || i >= Check.Length || i >= player.Length) return;
        disall();
        Check[i].SetActive(true);
        Settings.SetInt(HoleColors.Key, i);
        playerColor.Color = player[i];
    }

    public void disall()
    {
        for (int j = 0; j < Check.Length; j++) Check[j].SetActive(false);
    }

    // A menu or the pause panel stands alone: the in-game controls go, the banner comes. Play is the other way round.
    private void ShowMenuOnly()
    {
        controlPanel.SetActive(false);
        Monotization.ShowBannerAd();
    }

    private void ShowPlayOnly()
    {
        controlPanel.SetActive(true);
        Monotization.HideBannerAd();
    }

    private string PauseStatus() =>
        timer.Whole(MathF.Max(0, timer.time)) + " s left, " + percent.ToString(CultureInfo.InvariantCulture) + "% eaten";

    public static string BestText(float best) => "Best " + best.ToString(CultureInfo.InvariantCulture);

    private int _shownLeft = -1;

    private void ShowProgress(int left)
    {
        // The texts change only when something is swallowed; rewriting them every frame would build new strings each frame.
        if (totalTarget <= 0 || left == _shownLeft) return;
        _shownLeft = left;
        int gone = Math.Clamp(totalTarget - left, 0, totalTarget);
        percent = gone * 100 / totalTarget;
        fill = (float)gone / totalTarget;
        if (fillArea != null) fillArea.FillAmount = fill;
        if (percentage != null) percentage.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
        if (target != null) target.Value = left.ToString(CultureInfo.InvariantCulture) + " left";
        if (overText != null) overText.Value = percent.ToString(CultureInfo.InvariantCulture) + "% of the " + overPlace + " eaten";
    }
}
