using System.Collections;
using System.Globalization;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The loading screen: asks for the banner, fills the bar in three timed steps of 2 seconds, then
/// loads scene 1 in the background with the bar following the load from 50% to full.
/// </summary>
public class Loading : Component
{
    public Image slider = null!;
    public Text progressText = null!;

    private const float StepSeconds = 2f;
    private const float StepFill = 0.17f;
    private const int Steps = 3;

    protected override void Start()
    {
        Monotization.ShowBannerAd();
        progressText.Value = Percentage(0f);
        StartCoroutine(Delay());
    }

    public IEnumerator Delay()
    {
        int i = 0;
        var wait = new WaitForSeconds(StepSeconds);
        while (true)
        {
            yield return wait;
            slider.FillAmount += StepFill;
            progressText.Value = Percentage(slider.FillAmount);
            i++;
            if (i >= Steps)
            {
                StartCoroutine(LoadAsynchronouly(1));
                yield break;
            }
        }
    }

    /// <summary>Loads any scene number the same way; for a button.</summary>
    public void LoadLevel(int sceneIndex) => StartCoroutine(LoadAsynchronouly(sceneIndex));

    public IEnumerator LoadAsynchronouly(int SceneIndex)
    {
        // An unknown number starts nothing (the scene list logs it) and leaves the screen as it is.
        var operation = Scenes.LoadSceneAsync(SceneIndex);
        if (operation == null) yield break;
        while (!operation.IsDone)
        {
            float p = operation.Progress;
            Log.Info(p.ToString(CultureInfo.InvariantCulture));
            float f = p * 0.5f + 0.5f;
            slider.FillAmount = f;
            progressText.Value = Percentage(f);
            yield return null;
        }
    }

    /// <summary>The fill as a whole percentage, a tie going to the even number (50.5 gives 50).</summary>
    public static string Percentage(float fill) =>
        ((int)MathF.Round(fill * 100f, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
}
