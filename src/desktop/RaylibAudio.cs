using System.Runtime.InteropServices;
using GulpCity.Platform;
using Raylib_cs;

namespace GulpCity.Desktop;

/// <summary>
/// Sound through raylib. Clips and music are generated at start, so no sound files ship; without a
/// sound device (or for an unknown clip) playing is silent.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    // A few voices per clip, so quick bites in a row overlap instead of cutting each other off.
    private const int Voices = 4;

    private readonly Dictionary<string, Voice> _clips = [];
    private readonly Dictionary<string, Loop> _music = [];
    private readonly bool _ready;
    private Loop? _playing;

    private sealed class Voice(Sound sound)
    {
        public readonly Sound Source = sound;
        public readonly Sound[] Aliases = new Sound[Voices];
        public int Next;
    }

    /// <summary>A music stream and the WAV file in unmanaged memory that it streams from for its whole life.</summary>
    private sealed class Loop(Music music, IntPtr file)
    {
        public readonly Music Music = music;
        public readonly IntPtr File = file;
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
        foreach (var (name, samples) in SoundSynth.Effects()) Add(name, SoundSynth.Pcm(samples));
        AddMusic("menuMusic", SoundSynth.MenuMusic(), log);
        AddMusic("playMusic", SoundSynth.PlayMusic(), log);
    }

    public float MusicVolume
    {
        get;
        set
        {
            field = Unit(value);
            if (_playing != null) Raylib.SetMusicVolume(_playing.Music, field);
        }
    } = 1f;

    public float EffectsVolume { get; set { field = Unit(value); } } = 1f;

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    public void Play(string clip, float volume, float pitch)
    {
        if (!_ready || !_clips.TryGetValue(clip, out var voice)) return;
        var sound = voice.Aliases[voice.Next];
        voice.Next = (voice.Next + 1) % Voices;
        Raylib.SetSoundVolume(sound, Unit(volume) * EffectsVolume);
        Raylib.SetSoundPitch(sound, float.IsFinite(pitch) ? Math.Clamp(pitch, 0.25f, 4f) : 1f);
        Raylib.PlaySound(sound);
    }

    public void PlayMusic(string? clip)
    {
        if (!_ready) return;
        Loop? next = clip != null && _music.TryGetValue(clip, out var loop) ? loop : null;
        if (!ReferenceEquals(next, _playing))
        {
            if (_playing != null) Raylib.StopMusicStream(_playing.Music);
            _playing = next;
            if (next == null) return;
            // The volume setter keeps the playing stream in step, so only a newly started one needs it.
            Raylib.SetMusicVolume(next.Music, MusicVolume);
            Raylib.PlayMusicStream(next.Music);
        }
    }

    /// <summary>Feeds the music stream; called once a frame.</summary>
    public void Update()
    {
        if (_playing != null) Raylib.UpdateMusicStream(_playing.Music);
    }

    private void Add(string name, short[] samples)
    {
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            var voice = new Voice(Raylib.LoadSoundFromWave(wave));
            for (int i = 0; i < Voices; i++) voice.Aliases[i] = Raylib.LoadSoundAlias(voice.Source);
            _clips[name] = voice;
        }
    }

    private void AddMusic(string name, float[] samples, GameLog log)
    {
        var wav = SoundSynth.Wav(samples);
        var file = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
        Marshal.Copy(wav, 0, file, wav.Length);
        var type = ".wav"u8;
        Music music;
        fixed (byte* t = type)
        {
            var z = stackalloc sbyte[type.Length + 1];
            for (int i = 0; i < type.Length; i++) z[i] = (sbyte)t[i];
            z[type.Length] = 0;
            music = Raylib.LoadMusicStreamFromMemory(z, (byte*)file, wav.Length);
        }
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free((void*)file);
            log.Warning($"The music '{name}' could not be made; it stays silent");
            return;
        }
        music.Looping = true;
        _music[name] = new Loop(music, file);
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var voice in _clips.Values)
        {
            foreach (var alias in voice.Aliases) Raylib.UnloadSoundAlias(alias);
            Raylib.UnloadSound(voice.Source);
        }
        foreach (var loop in _music.Values)
        {
            Raylib.UnloadMusicStream(loop.Music);
            NativeMemory.Free((void*)loop.File);
        }
        Raylib.CloseAudioDevice();
    }
}
