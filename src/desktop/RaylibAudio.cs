using GulpCity.Platform;
using Raylib_cs;

namespace GulpCity.Desktop;

/// <summary>
/// Sound through raylib. Clips are generated at start, so no sound files ship; without a sound
/// device (or for an unknown clip) playing is silent.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private const int SampleRate = 44100;
    // A few voices per clip, so quick bites in a row overlap instead of cutting each other off.
    private const int Voices = 4;

    private readonly Dictionary<string, Voice> _clips = [];
    private readonly bool _ready;

    private sealed class Voice(Sound sound)
    {
        public readonly Sound Source = sound;
        public readonly Sound[] Aliases = new Sound[Voices];
        public int Next;
    }

    public RaylibAudio(GameLog log)
    {
        // Raylib and ALSA warn loudly when there is no device; that is a normal machine for this game.
        AlsaErrors.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(DesktopWindow.RaylibLogLevel);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            log.Info("No sound device: the game runs silent");
            return;
        }
        Add("eat", Sweep(520f, 1040f, 0.13f, 0.55f));
        Add("click", Sweep(900f, 760f, 0.05f, 0.35f));
    }

    public float MusicVolume { get; set { field = Unit(value); } } = 1f;

    public float EffectsVolume { get; set { field = Unit(value); } } = 1f;

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    public void Play(string clip, float volume)
    {
        if (!_ready || !_clips.TryGetValue(clip, out var voice)) return;
        var sound = voice.Aliases[voice.Next];
        voice.Next = (voice.Next + 1) % Voices;
        Raylib.SetSoundVolume(sound, Unit(volume) * EffectsVolume);
        Raylib.PlaySound(sound);
    }

    private void Add(string name, short[] samples)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            var voice = new Voice(Raylib.LoadSoundFromWave(wave));
            for (int i = 0; i < Voices; i++) voice.Aliases[i] = Raylib.LoadSoundAlias(voice.Source);
            _clips[name] = voice;
        }
    }

    /// <summary>A sine tone gliding between two pitches with a quick attack and a soft tail: a friendly blip.</summary>
    private static short[] Sweep(float fromHz, float toHz, float seconds, float loudness)
    {
        int n = (int)(SampleRate * seconds);
        var samples = new short[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float hz = fromHz + (toHz - fromHz) * t * t;
            phase += 2 * Math.PI * hz / SampleRate;
            float envelope = MathF.Min(1f, t * 40f) * MathF.Pow(1f - t, 2f);
            // A touch of the octave makes it rounder than a bare sine.
            double s = Math.Sin(phase) + 0.25 * Math.Sin(2 * phase);
            samples[i] = (short)(s / 1.25 * envelope * loudness * short.MaxValue);
        }
        return samples;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var voice in _clips.Values)
        {
            foreach (var alias in voice.Aliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(voice.Source);
        }
        Raylib.CloseAudioDevice();
    }
}
