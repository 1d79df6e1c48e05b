namespace GulpCity.Platform;

/// <summary>
/// Every sound of the game goes through here: effects at the effects volume, one looping music at
/// the music volume, and a count of each clip played (kept without a sound device too, so a
/// headless run shows what a player would have heard).
/// </summary>
public sealed class Sounds
{
    public const string Click = "click";
    public const string AdClose = "adClose";

    private readonly Engine _engine;
    private readonly SortedDictionary<string, int> _played = new(StringComparer.Ordinal);
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    private Sounds(Engine engine) => _engine = engine;

    /// <summary>The engine's sounds, made on first use.</summary>
    public static Sounds Of(Engine engine)
    {
        var sounds = engine.Services.Get<Sounds>();
        if (sounds == null) engine.Services.Add(sounds = new Sounds(engine));
        return sounds;
    }

    /// <summary>Times each clip has played, music loops counted once per start.</summary>
    public IReadOnlyDictionary<string, int> Played => _played;

    /// <summary>The music looping now, or null.</summary>
    public string? Music { get; private set; }

    /// <summary>0 to 1; a change reaches the playing music at once.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            float v = Fraction(value);
            if (v == _musicVolume) return;
            _musicVolume = v;
            if (Music != null) Audio?.PlayMusic(Music, _musicVolume);
        }
    }

    /// <summary>0 to 1, applied to every effect from the next one on.</summary>
    public float EffectsVolume { get => _effectsVolume; set => _effectsVolume = Fraction(value); }

    private IAudio? Audio => _engine.Services.Get<IAudio>();

    public void Play(string clip, float volume = 1f, float pitch = 1f)
    {
        if (clip.Length == 0) return;
        Count(clip);
        Audio?.Play(clip, Fraction(volume) * _effectsVolume, float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1f);
    }

    /// <summary>Loops <paramref name="clip"/> (null for silence); the same clip again goes on without a restart.</summary>
    public void PlayMusic(string? clip)
    {
        if (clip == Music) return;
        Music = clip;
        if (clip != null) Count(clip);
        Audio?.PlayMusic(clip, _musicVolume);
    }

    private void Count(string clip) => _played[clip] = _played.GetValueOrDefault(clip) + 1;

    private static float Fraction(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}

/// <summary>Sound output; the desktop's stays silent without a sound device.</summary>
public interface IAudio
{
    void Play(string clip, float volume, float pitch);
    /// <summary>Loops <paramref name="clip"/> at <paramref name="volume"/>, or stops the music for null; the clip already looping only takes the new volume.</summary>
    void PlayMusic(string? clip, float volume);
}
