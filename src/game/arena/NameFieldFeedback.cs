using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Makes the menu's name field answer the player: a refused character shakes the field and a hint
/// says why, and the hole's label in the city behind the menu shows the name as it is typed.
/// </summary>
public sealed class NameFieldFeedback : Component
{
    public const double ShakeSeconds = 0.35;
    public const double HintSeconds = 2.5;
    public const string CannotDrawHint = "Letters, digits and common signs only";

    public GameManager gm = null!;
    public Text hint = null!;

    private Vector2 _home;
    private double _seen = double.NegativeInfinity;
    private double _hintUntil = double.NegativeInfinity;

    public static string TooLongHint(int limit) => $"Names are up to {limit} characters";

    protected override void Start()
    {
        _home = gm.inputField.AnchoredPosition;
        hint.Value = "";
    }

    protected override void Update()
    {
        var field = gm.inputField;
        double now = Time.UnscaledTime;
        if (field.RefusedAt > _seen)
        {
            _seen = field.RefusedAt;
            _hintUntil = now + HintSeconds;
            hint.Value = field.LastRefusal == FieldRefusal.TooLong ? TooLongHint(field.CharacterLimit) : CannotDrawHint;
        }
        if (now >= _hintUntil && hint.Value.Length > 0) hint.Value = "";
        field.AnchoredPosition = _home + new Vector2(Shake(now - field.RefusedAt), 0);
        if (!gm.isGameStarted && !string.IsNullOrWhiteSpace(field.Text) && gm.player.nameText.Text != field.Text)
            gm.player.nameText.Text = field.Text;
    }

    // A quick side-to-side wobble that dies away.
    private static float Shake(double since) =>
        since is >= 0 and < ShakeSeconds ? MathF.Sin((float)since * 70f) * 12f * (1f - (float)(since / ShakeSeconds)) : 0f;
}
