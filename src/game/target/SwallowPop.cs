using System.Globalization;
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// A short "+n" over the hole after each swallow: it pops in large, rises, and stays fully opaque
/// (with its dark rim) until late, so it reads over the black pit, the road and the grass alike.
/// </summary>
public class SwallowPop : Component
{
    public const float Duration = 0.7f;
    public TextMesh label = null!;
    public float rise = 1.5f;

    private Vector3 _rest;
    private float _fontSize;
    private float _age = Duration;
    private int _shownStep;

    protected override void Start()
    {
        _rest = Transform.LocalPosition;
        _fontSize = label.FontSize;
        label.Text = "";
    }

    public void Show(int step)
    {
        if (_shownStep != step) label.Text = "+" + step.ToString(CultureInfo.InvariantCulture);
        _shownStep = step;
        _age = 0f;
    }

    protected override void Update()
    {
        if (_age >= Duration)
        {
            if (label.Text.Length > 0) { label.Text = ""; _shownStep = 0; }
            return;
        }
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / Duration, 0f, 1f);
        Transform.LocalPosition = _rest + new Vector3(0f, rise * t, 0f);
        label.FontSize = _fontSize * (1f + 0.4f * MathF.Max(0f, 1f - t * 5f));
        label.Color = label.Color with { A = Math.Clamp((1f - t) / 0.35f, 0f, 1f) };
    }
}
