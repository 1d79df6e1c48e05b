using System.Globalization;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The swallow counter: a volume below the open ground under the hole. Every "aboveGround" or
/// "cars" object that falls into it is removed and counted: <see cref="asd"/> rises by the size
/// band's step <see cref="inc"/>, the level's eaten count by one, and a short "+inc" pops over the hole.
/// </summary>
public class onTriggerDestroy : Component
{
    public int asd;
    public static int inc = 1;
    public static int negative;
    /// <summary>The HUD label that shows the eaten count.</summary>
    public Text? target;
    public PlayerController? playerController;
    public EnemyController? enemyController;
    public PlayerType type;
    public string aboveGround = onTrigger.AboveGroundTag;
    public string cars = onTrigger.CarsTag;
    public string small = "Small";
    public string medium = "Medium";
    public string large = "Large";
    /// <summary>The label over the hole that pops "+inc" for each object swallowed.</summary>
    public SwallowPop? pop;
    /// <summary>The hole's squash, puff, shake and pop for each swallow.</summary>
    public SwallowFeel? feel;

    private int _shown = -1;
    private readonly SwallowRun _run = new();

    protected override void Update()
    {
        // Shown from here too, so a count cleared by the menu reads right before the first swallow.
        if (target != null && _shown != blackHoleGameplay.eaten) ShowCount();
    }

    protected override void OnTriggerEnter(Collider other) => Swallow(other.GameObject);

    /// <summary>Removes and counts an "aboveGround" or "cars" object; anything else, or one already going, is left alone.</summary>
    public void Swallow(GameObject o)
    {
        if ((o.Tag != aboveGround && o.Tag != cars) || o.IsDestroyPending || o.IsDestroyed) return;
        o.Destroy();
        float size = GameSounds.SizeOf(o);
        GameSounds.Play(Engine, GameSounds.Swallow, GameSounds.SwallowPitch(size, _run.Next(Time.Time)));
        asd += inc;
        blackHoleGameplay.eaten++;
        if (feel != null) feel.Swallowed(size, inc);
        else pop?.Show(inc);
        if (target != null) ShowCount();
    }

    private void ShowCount()
    {
        _shown = blackHoleGameplay.eaten;
        target!.Value = _shown.ToString(CultureInfo.InvariantCulture);
    }
}
