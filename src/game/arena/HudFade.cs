using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// When the match ends the gameplay panel goes at once; this copy of its board and countdown,
/// showing what they showed, takes its place and fades out, so the HUD eases away instead of vanishing.
/// </summary>
public sealed class HudFade : Component
{
    public const float Seconds = 0.9f;

    public GameManager gm = null!;
    /// <summary>The hidden panel holding the copies.</summary>
    public GameObject panel = null!;
    public Image[] images = [];
    public Text[] texts = [];
    /// <summary>The live texts the copies show, one for each of <see cref="texts"/>.</summary>
    public Text[] sources = [];

    private Color[] _imageColors = [];
    private Color[] _textColors = [];
    private float _age = -1f;
    private bool _done;

    protected override void Start() => _imageColors = Array.ConvertAll(images, i => i.Color);

    private void Begin()
    {
        for (int i = 0; i < texts.Length && i < sources.Length; i++)
        {
            texts[i].Value = sources[i].Value;
            texts[i].FontSize = sources[i].FontSize;
            texts[i].Color = sources[i].Color;
        }
        _textColors = Array.ConvertAll(texts, t => t.Color);
        _age = 0f;
        _done = true;
        panel.SetActive(true);
    }

    protected override void Update()
    {
        if (!_done && gm.isGameOver && gm.isGameStarted) Begin();
        if (_age < 0f) return;
        _age += Time.UnscaledDeltaTime;
        float left = Math.Clamp(1f - _age / Seconds, 0f, 1f);
        for (int i = 0; i < images.Length; i++) images[i].Color = _imageColors[i] with { A = _imageColors[i].A * left };
        for (int i = 0; i < texts.Length; i++) texts[i].Color = _textColors[i] with { A = _textColors[i].A * left };
        if (left > 0f) return;
        _age = -1f;
        panel.SetActive(false);
    }
}
