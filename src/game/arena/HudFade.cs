using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// When the match ends the gameplay panel goes at once; this copy of it (board, countdown, edge
/// markers, pause button and radar), showing what they showed, takes its place and fades out, so
/// the whole HUD eases away together instead of vanishing.
/// </summary>
public sealed class HudFade : Component
{
    public const float Seconds = 0.9f;

    public GameManager gm = null!;
    /// <summary>The hidden panel holding the copies.</summary>
    public GameObject panel = null!;
    public Image[] images = [];
    public Text[] texts = [];
    /// <summary>The live texts the copies show, one for each of the first <see cref="texts"/>.</summary>
    public Text[] sources = [];
    /// <summary>Copies of the edge markers, one for each of <see cref="markerSources"/>, whose place, turn, size and colour they take.</summary>
    public Image[] markers = [];
    public Image[] markerSources = [];
    /// <summary>The copy's radar, drawn as the live one and faded with the rest.</summary>
    public RadarSystem? radar;

    private Color[] _imageColors = [];
    private Color[] _textColors = [];
    private Color[] _markerColors = [];
    private float _radarTransparency;
    private float _age = -1f;
    private bool _done;

    private void Begin()
    {
        for (int i = 0; i < texts.Length && i < sources.Length; i++)
        {
            texts[i].Value = sources[i].Value;
            texts[i].FontSize = sources[i].FontSize;
            texts[i].Color = sources[i].Color;
        }
        for (int i = 0; i < markers.Length && i < markerSources.Length; i++)
        {
            var (copy, live) = (markers[i], markerSources[i]);
            copy.GameObject.SetActive(live.GameObject.ActiveSelf);
            copy.Transform.Position = live.Transform.Position;
            copy.Transform.Rotation = live.Transform.Rotation;
            copy.Transform.LocalScale = live.Transform.LocalScale;
            copy.Color = live.Color;
        }
        _imageColors = Array.ConvertAll(images, i => i.Color);
        _textColors = Array.ConvertAll(texts, t => t.Color);
        _markerColors = Array.ConvertAll(markers, m => m.Color);
        _radarTransparency = radar?.Transparency ?? 0f;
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
        Fade(images, _imageColors, left);
        Fade(markers, _markerColors, left);
        if (radar != null) radar.Transparency = _radarTransparency * left;
        for (int i = 0; i < texts.Length; i++) texts[i].Color = _textColors[i] with { A = _textColors[i].A * left };
        if (left > 0f) return;
        _age = -1f;
        panel.SetActive(false);
    }

    private static void Fade(Image[] faded, Color[] colors, float left)
    {
        for (int i = 0; i < faded.Length; i++) faded[i].Color = colors[i] with { A = colors[i].A * left };
    }
}
