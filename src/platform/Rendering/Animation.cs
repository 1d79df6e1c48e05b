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

/// <summary>Plays a named sound through the engine's <see cref="Sounds"/>; silent where there is no sound device.</summary>
public sealed class AudioSource : Component
{
    public string Clip { get; set; } = "";
    public float Volume { get; set; } = 1f;
    /// <summary>Playback speed and pitch: 2 is an octave up.</summary>
    public float Pitch { get; set; } = 1f;
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        Sounds.Of(Engine).Play(Clip, Volume, Pitch);
    }
}
