using System.Globalization;
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The selection screen: free run ("100"), the level list ("101") and the levels "1" to "10", each
/// a scene of its own. Choosing a level beyond the stored progress raises it at once; clearing a
/// level raises it to one beyond that level (<see cref="unlockNum"/>, which each level sets up).
/// </summary>
public class gameModeSelection : Component
{
    public const string UnlockKey = "unlock";
    public const string FreeRunWord = "100";
    public const string LevelListWord = "101";
    public const int LevelCount = 10;
    public static readonly Vector3 FreerunBtnOpen = new(0, 414, 0);
    public static readonly Vector3 LvlSlecBtnOpen = new(0, 271, 0);

    // Level scenes carry a selection too (for their retry and next-level buttons) but no menu panels.
    public GameObject? selectionPanel;
    public GameObject? freerunMainPanel;
    public GameObject? lvlSlecPanel;
    public GameObject? freerunBtn;
    public GameObject? lvlSlecBtn;
    public GameObject[] unlock = [];
    public GameObject? playBtn;
    public GameObject? changeBtn;
    public static int unlockNum;
    /// <summary>The level this scene plays, or 0 on the selection screen.</summary>
    public int level;
    /// <summary>The screen opens with its level list, as after "101".</summary>
    public bool openList;
    /// <summary>Says what opens a locked level when its button is pressed.</summary>
    public Text? lockedNote;

    protected override void Start()
    {
        // A level raises the progress past itself when cleared, however it was opened; the free run raises nothing.
        unlockNum = level > 0 ? level + 1 : 0;
        int u = Settings.GetInt(UnlockKey, 0);
        for (int i = 0; i < u - 1 && i < unlock.Length; i++) unlock[i].SetActive(false);
        if (openList) slect(LevelListWord);
    }

    public void slect(string mode)
    {
        int u = Settings.GetInt(UnlockKey, 0);
        if (int.TryParse(mode, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && u < n && n <= 99)
        {
            unlockNum = n + 1;
            Settings.SetInt(UnlockKey, n);
        }
        if (IsLevelWord(mode)) Scenes.LoadScene(mode);
        else if (mode == FreeRunWord)
        {
            selectionPanel?.SetActive(false);
            freerunMainPanel?.SetActive(true);
            playBtn?.SetActive(true);
            changeBtn?.SetActive(true);
        }
        else if (mode == LevelListWord)
        {
            MoveTo(freerunBtn, FreerunBtnOpen);
            MoveTo(lvlSlecBtn, LvlSlecBtnOpen);
            lvlSlecPanel?.SetActive(true);
        }
    }

    /// <summary>A level button: a level whose lock mark shows stays closed.</summary>
    public void chooseLevel(int level)
    {
        if (!IsLocked(level))
        {
            slect(level.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (lockedNote != null) lockedNote.Value = LockedText(level);
    }

    public static string LockedText(int level) =>
        "Clear level " + (level - 1).ToString(CultureInfo.InvariantCulture) + " to open level " + level.ToString(CultureInfo.InvariantCulture) + ".";

    /// <summary>Lock mark i covers level i + 2; level 1 is always open.</summary>
    public bool IsLocked(int level)
    {
        int i = level - 2;
        return i >= 0 && i < unlock.Length && unlock[i].ActiveSelf;
    }

    public static bool IsLevelWord(string mode)
    {
        for (int level = 1; level <= LevelCount; level++)
            if (mode == level.ToString(CultureInfo.InvariantCulture)) return true;
        return false;
    }

    // Through the element's anchored position when it has one, so a later re-layout keeps the move.
    private static void MoveTo(GameObject? button, Vector3 position)
    {
        if (button == null) return;
        button.Transform.LocalPosition = position;
        if (button.GetComponent<UIElement>() is { } rect) rect.AnchoredPosition = new Vector2(position.X, position.Y);
    }
}
