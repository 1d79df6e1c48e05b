using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The game's sound names, and how a swallow is pitched: lower for bigger things, rising through a quick run of swallows.</summary>
public static class GameSounds
{
    public const string Swallow = "swallow";
    public const string Join = "join";
    public const string Absorb = "absorb";
    public const string Swallowed = "swallowed";
    public const string Band = "band";
    public const string Cleared = "cleared";
    public const string TimeUp = "timeUp";
    public const string Tick = "tick";
    public const string TickFinal = "tickFinal";
    public const string MenuMusic = "menuMusic";
    public const string PlayMusic = "playMusic";

    /// <summary>Swallows closer together than this make a run.</summary>
    public const float ComboSeconds = 0.6f;
    /// <summary>Each swallow of a run rises a semitone, up to an octave.</summary>
    public const int MaxCombo = 12;

    public static void Play(Engine engine, string clip, float pitch = 1f) => Sounds.Of(engine).Play(clip, 1f, pitch);

    /// <summary>
    /// Pitch of a swallow: something of 0.6 units plays as recorded, each doubling in size four
    /// semitones lower (so a house is a deep gulp), and the <paramref name="combo"/>-th swallow of a
    /// run that many semitones higher.
    /// </summary>
    public static float SwallowPitch(float size, int combo)
    {
        float bySize = MathF.Pow(2f, -MathF.Log2(MathF.Max(size, 0.05f) / 0.6f) / 3f);
        return Math.Clamp(bySize, 0.4f, 1.8f) * MathF.Pow(2f, Math.Clamp(combo, 0, MaxCombo) / 12f);
    }

    /// <summary>The largest extent of an object's shapes in the world, or 1 for an object with none.</summary>
    public static float SizeOf(GameObject o)
    {
        float size = Largest(o.Transform, []);
        return size > 0f ? size : 1f;
    }

    private static float Largest(Transform node, List<Renderer> shapes)
    {
        shapes.Clear();
        node.GameObject.GetComponents(shapes);
        float size = 0f;
        foreach (var r in shapes)
        {
            var s = Vector3.Abs(r.ShapeScale * r.Transform.LossyScale);
            size = MathF.Max(size, MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
        }
        for (int i = 0; i < node.ChildCount; i++) size = MathF.Max(size, Largest(node.GetChild(i), shapes));
        return size;
    }
}
