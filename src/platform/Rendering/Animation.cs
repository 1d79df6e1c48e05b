namespace GulpCity.Platform;

/// <summary>An animation controller with boolean parameters.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = [];

    public void SetBool(string parameter, bool value) => _bools[parameter] = value;
    public bool GetBool(string parameter) => _bools.TryGetValue(parameter, out var v) && v;
    /// <summary>Every boolean parameter set so far (the dump lists them).</summary>
    public IReadOnlyDictionary<string, bool> Bools => _bools;
}

/// <summary>A clip player with named clips.</summary>
public sealed class Animation : Component
{
    private readonly HashSet<string> _clips = [];

    public string? CurrentClip { get; private set; }
    public int PlayCount { get; private set; }

    public void AddClip(string name) => _clips.Add(name);
    public bool HasClip(string name) => _clips.Contains(name);

    /// <summary>Plays a clip by name; an unknown name is logged and ignored.</summary>
    public bool Play(string clip)
    {
        if (!_clips.Contains(clip))
        {
            Log.Warning($"Animation on '{Name}' has no clip {clip}");
            return false;
        }
        CurrentClip = clip;
        PlayCount++;
        return true;
    }
}

/// <summary>Plays a named sound through the desktop's audio service; silent where there is none.</summary>
public sealed class AudioSource : Component
{
    public string Clip { get; set; } = "";
    public float Volume { get; set; } = 1f;
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        Engine.Services.Get<IAudio>()?.Play(Clip, Volume);
    }
}

/// <summary>Sound output; the desktop's stays silent without a sound device.</summary>
public interface IAudio
{
    void Play(string clip, float volume);

    /// <summary>Loudness of the music, 0 (silent) to 1 (full); applies at once.</summary>
    float MusicVolume { get; set; }

    /// <summary>Loudness of the sound effects, 0 to 1, scaling each clip's own volume; applies at once.</summary>
    float EffectsVolume { get; set; }
}
