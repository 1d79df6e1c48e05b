using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// When the hole grows into a new size band, a short banner says what it can swallow now, named by
/// the biggest kind of thing that fits its new opening, with the band's chime.
/// </summary>
public sealed class BandBanner : Component
{
    public const float ShowSeconds = 2.4f;

    /// <summary>The biggest kind of thing each band's opening takes, band 1 first.</summary>
    public static readonly string[] Biggest =
    [
        "benches", "cars", "houses", "big houses", "whole rows of houses", "parks and plazas", "whole blocks", "everything but the towers",
    ];

    public playerSize size = null!;
    public Text text = null!;

    private int _band;
    private float _fontSize;
    private float _age = ShowSeconds;

    /// <summary>The banner's words for reaching band <paramref name="band"/>.</summary>
    public static string For(int band) => "Now you can eat " + Biggest[Math.Clamp(band, 1, Biggest.Length) - 1] + "!";

    protected override void Start()
    {
        _fontSize = text.FontSize;
        text.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        int band = size.band;
        // The first band is where the hole starts; only growing into a new one is news.
        if (band > _band && _band > 0)
        {
            text.Value = For(band);
            _age = 0f;
            GameSounds.Play(Engine, GameSounds.Band);
        }
        if (band > 0) _band = band;
        bool shown = _age < ShowSeconds;
        if (text.GameObject.ActiveSelf != shown) text.GameObject.SetActive(shown);
        if (!shown) return;
        _age += Time.UnscaledDeltaTime;
        // In with a little overshoot, out with a fade.
        float grow = MathF.Min(1f, _age / 0.18f);
        text.FontSize = _fontSize * (0.6f + 0.4f * grow + 0.12f * MathF.Sin(MathF.PI * grow));
        float fade = Math.Clamp((ShowSeconds - _age) / 0.4f, 0f, 1f);
        text.Color = text.Color with { A = fade };
    }
}
