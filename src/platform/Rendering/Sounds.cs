namespace GulpCity.Platform;

/// <summary>
/// Every sound of the game goes through here, to the audio service at the player's volumes: effects,
/// one looping music, and a count of each clip played (kept without a sound device too, so a
/// headless run shows what a player would have heard).
/// </summary>
public sealed class Sounds
{
    public const string Click = "click";
    public const string AdClose = "adClose";

    private readonly Engine _engine;
    private readonly SortedDictionary<string, int> _played = new(StringComparer.Ordinal);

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

    private IAudio? Audio => _engine.Services.Get<IAudio>();

    public void Play(string clip, float volume = 1f, float pitch = 1f)
    {
        if (clip.Length == 0) return;
        Count(clip);
        Audio?.Play(clip, Fraction(volume), float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1f);
    }

    /// <summary>Loops <paramref name="clip"/> (null for silence); the same clip again goes on without a restart.</summary>
    public void PlayMusic(string? clip)
    {
        if (clip == Music) return;
        Music = clip;
        if (clip != null) Count(clip);
        Audio?.PlayMusic(clip);
    }

    private void Count(string clip) => _played[clip] = _played.GetValueOrDefault(clip) + 1;

    private static float Fraction(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
}

/// <summary>Sound output at the player's volumes; the desktop's stays silent without a sound device.</summary>
public interface IAudio
{
    void Play(string clip, float volume, float pitch);

    /// <summary>Loops <paramref name="clip"/>, or stops the music for null; the clip already looping goes on without a restart.</summary>
    void PlayMusic(string? clip);

    /// <summary>Loudness of the music, 0 (silent) to 1 (full); applies at once.</summary>
    float MusicVolume { get; set; }

    /// <summary>Loudness of the sound effects, 0 to 1, scaling each clip's own volume; applies at once.</summary>
    float EffectsVolume { get; set; }
}
