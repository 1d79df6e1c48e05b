using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The last seconds of a countdown: from <see cref="Warning"/> seconds left the clock's text grows,
/// turns red and throbs with each second, and each of the last <see cref="Ticks"/> seconds ticks.
/// </summary>
public sealed class CountdownAlarm : Component
{
    public const int Warning = 10;
    public const int Ticks = 5;
    public static readonly Color Alarm = new(1f, 0.22f, 0.18f);

    public Text text = null!;
    /// <summary>The whole seconds the clock shows while it runs, or null while it does not.</summary>
    public Func<int?> shown = () => null;

    /// <summary>The whole seconds a clock's text shows, or null for a text that is not a number.</summary>
    public static int? Shown(Text clock) =>
        int.TryParse(clock.Value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int s) ? s : null;

    private float _size;
    private Color _color;
    private int? _last;
    private float _age;

    protected override void Start()
    {
        _size = text.FontSize;
        _color = text.Color;
    }

    protected override void Update()
    {
        int? left = shown();
        if (left != _last)
        {
            if (left is >= 1 and <= Ticks && _last != null) GameSounds.Play(Engine, left == 1 ? GameSounds.TickFinal : GameSounds.Tick);
            _last = left;
            _age = 0f;
        }
        _age += Time.UnscaledDeltaTime;
        bool alarm = left is >= 0 and <= Warning;
        text.Color = alarm ? Alarm : _color;
        text.FontSize = alarm ? _size * (1.3f + 0.3f * MathF.Exp(-_age * 6f)) : _size;
    }
}
