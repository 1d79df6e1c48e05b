namespace GulpCity.Desktop;

/// <summary>
/// The game's sounds, made from tones and noise at start-up, so no sound files ship. Effects are
/// short and soft-edged; the two music loops end exactly where they began, so they loop without a seam.
/// </summary>
internal static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Every effect by the name the game plays it under.</summary>
    public static IEnumerable<(string Name, float[] Samples)> Effects()
    {
        yield return ("swallow", Gulp());
        yield return ("join", Sweep(880f, 1320f, 0.08f, 0.45f));
        yield return ("absorb", Mix(Sweep(330f, 660f, 0.45f, 0.4f), Sweep(415f, 830f, 0.45f, 0.3f)));
        yield return ("swallowed", Swallowed());
        yield return ("band", Notes([523.25f, 659.25f, 783.99f, 1046.5f], 0.085f, 0.45f));
        yield return ("cleared", Concat(Notes([523.25f, 659.25f, 783.99f], 0.1f, 0.45f), Chord([523.25f, 659.25f, 783.99f, 1046.5f], 0.9f, 0.35f)));
        yield return ("timeUp", Concat(Buzz(220f, 0.22f), Silence(0.06f), Buzz(165f, 0.4f)));
        yield return ("tick", Tick(1560f, 0.035f, 0.5f));
        yield return ("tickFinal", Tick(2080f, 0.05f, 0.6f));
        yield return ("click", Sweep(900f, 760f, 0.05f, 0.35f));
        yield return ("adClose", Sweep(660f, 440f, 0.1f, 0.35f));
    }

    /// <summary>The menu music: a slow, quiet round of four chords with a soft pluck above them.</summary>
    public static float[] MenuMusic() => Loop(bpm: 84, chords: [[261.63f, 329.63f, 392f], [220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [196f, 246.94f, 293.66f]],
        beat: false, loudness: 0.16f);

    /// <summary>The music during play: the same round, quicker, with a bass pulse and a light hat.</summary>
    public static float[] PlayMusic() => Loop(bpm: 124, chords: [[220f, 261.63f, 329.63f], [174.61f, 220f, 261.63f], [261.63f, 329.63f, 392f], [196f, 246.94f, 293.66f]],
        beat: true, loudness: 0.16f);

    /// <summary>A bar per chord, four beats a bar; each sound fades out within its bar, so the last sample leads back to the first.</summary>
    private static float[] Loop(int bpm, float[][] chords, bool beat, float loudness)
    {
        int beatSamples = SampleRate * 60 / bpm;
        int bar = beatSamples * 4;
        var s = new float[bar * chords.Length * 2];
        uint noise = 12345;
        for (int rep = 0; rep < 2; rep++)
            for (int c = 0; c < chords.Length; c++)
            {
                int start = (rep * chords.Length + c) * bar;
                var chord = chords[c];
                // A pad under the whole bar, swelling in and out.
                for (int i = 0; i < bar; i++)
                {
                    float t = (float)i / bar;
                    float env = MathF.Sin(MathF.PI * t);
                    float v = 0;
                    foreach (float hz in chord) v += MathF.Sin(MathF.Tau * hz / 2f * (start + i) / SampleRate);
                    s[start + i] += v / chord.Length * env * 0.45f;
                }
                // Plucked chord tones, one per beat, an octave up; a different order on the second round.
                for (int b = 0; b < 4; b++)
                {
                    float hz = chord[(b + rep) % chord.Length] * 2f * (b == 3 ? 1.5f : 1f);
                    Pluck(s, start + b * beatSamples, beatSamples, hz, 0.35f);
                    if (beat && b % 2 == 0) Pluck(s, start + b * beatSamples, beatSamples, chord[0] / 2f, 0.55f);
                    if (!beat) continue;
                    int hat = start + b * beatSamples + beatSamples / 2;
                    for (int i = 0; i < SampleRate / 40; i++)
                    {
                        s[hat + i] += Noise(ref noise) * 0.12f * MathF.Exp(-i / (SampleRate * 0.008f));
                    }
                }
            }
        Scale(s, loudness);
        return s;
    }

    private static void Pluck(float[] s, int at, int length, float hz, float loudness)
    {
        for (int i = 0; i < length && at + i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Min(1f, i / (SampleRate * 0.004f)) * MathF.Exp(-t * 7f) * (1f - (float)i / length);
            s[at + i] += (MathF.Sin(MathF.Tau * hz * t) + 0.3f * MathF.Sin(2 * MathF.Tau * hz * t)) * env * loudness;
        }
    }

    /// <summary>A gulp: a round tone dropping fast with a breath of noise; played lower for bigger things.</summary>
    private static float[] Gulp()
    {
        var s = Sweep(760f, 200f, 0.2f, 0.6f);
        uint noise = 777;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] += Noise(ref noise) * 0.08f * MathF.Exp(-i / (SampleRate * 0.03f));
        }
        return s;
    }

    /// <summary>White noise in [-1, 1) from a small seeded generator, so every start makes the same sounds.</summary>
    private static float Noise(ref uint state)
    {
        state = state * 1664525u + 1013904223u;
        return (state >> 8) / (float)(1 << 24) * 2f - 1f;
    }

    /// <summary>Being swallowed: a long wobbling fall into the deep.</summary>
    private static float[] Swallowed()
    {
        int n = (int)(SampleRate * 1.1f);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float hz = 620f * MathF.Pow(0.12f, t) * (1f + 0.06f * MathF.Sin(t * 40f));
            phase += Math.Tau * hz / SampleRate;
            s[i] = (float)(Math.Sin(phase) + 0.35 * Math.Sin(3 * phase)) * MathF.Min(1f, t * 30f) * (1f - t) * 0.5f;
        }
        return s;
    }

    /// <summary>A sine tone gliding between two pitches with a quick attack and a soft tail: a friendly blip.</summary>
    private static float[] Sweep(float fromHz, float toHz, float seconds, float loudness)
    {
        int n = (int)(SampleRate * seconds);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float hz = fromHz + (toHz - fromHz) * t * t;
            phase += Math.Tau * hz / SampleRate;
            float envelope = MathF.Min(1f, t * 40f) * MathF.Pow(1f - t, 2f);
            // A touch of the octave makes it rounder than a bare sine.
            s[i] = (float)((Math.Sin(phase) + 0.25 * Math.Sin(2 * phase)) / 1.25) * envelope * loudness;
        }
        return s;
    }

    private static float[] Notes(float[] hz, float each, float loudness)
    {
        var parts = new float[hz.Length][];
        for (int i = 0; i < hz.Length; i++) parts[i] = Sweep(hz[i], hz[i], each, loudness);
        return Concat(parts);
    }

    private static float[] Chord(float[] hz, float seconds, float loudness)
    {
        var parts = new float[hz.Length][];
        for (int i = 0; i < hz.Length; i++) parts[i] = Sweep(hz[i], hz[i] * 1.002f, seconds, loudness / hz.Length * 2f);
        return Mix(parts);
    }

    /// <summary>A square-ish low buzz: the clock has run out.</summary>
    private static float[] Buzz(float hz, float seconds)
    {
        int n = (int)(SampleRate * seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / n;
            float x = MathF.Sin(MathF.Tau * hz * i / SampleRate);
            s[i] = MathF.Tanh(x * 3f) * 0.4f * MathF.Min(1f, t * 50f) * MathF.Min(1f, (1f - t) * 10f);
        }
        return s;
    }

    /// <summary>A clock's tick: a short bright knock.</summary>
    private static float[] Tick(float hz, float seconds, float loudness)
    {
        int n = (int)(SampleRate * seconds);
        var s = new float[n];
        for (int i = 0; i < n; i++)
            s[i] = MathF.Sin(MathF.Tau * hz * i / SampleRate) * MathF.Exp(-i / (SampleRate * seconds / 5f)) * loudness;
        return s;
    }

    private static float[] Silence(float seconds) => new float[(int)(SampleRate * seconds)];

    private static float[] Concat(params float[][] parts)
    {
        var s = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts) { p.CopyTo(s, at); at += p.Length; }
        return s;
    }

    private static float[] Mix(params float[][] parts)
    {
        var s = new float[parts.Max(p => p.Length)];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        return s;
    }

    private static void Scale(float[] s, float peak)
    {
        float max = 1e-6f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        for (int i = 0; i < s.Length; i++) s[i] = s[i] / max * peak;
    }

    /// <summary>16-bit samples, clipped.</summary>
    public static short[] Pcm(float[] s)
    {
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)(Math.Clamp(s[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    /// <summary>A mono 16-bit WAV file of the samples, as the music stream reads it from memory.</summary>
    public static byte[] Wav(float[] s)
    {
        var pcm = Pcm(s);
        using var bytes = new MemoryStream(44 + pcm.Length * 2);
        using var w = new BinaryWriter(bytes);
        w.Write("RIFF"u8);
        w.Write(36 + pcm.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length * 2);
        foreach (var v in pcm) w.Write(v);
        w.Flush();
        return bytes.ToArray();
    }
}
