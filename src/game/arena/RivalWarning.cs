using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Warns of danger close by: while a rival with a higher score than the player's is within
/// <see cref="Reach"/> units, a red ring pulses on the ground round it and its edge marker pulses red and white.
/// </summary>
public sealed class RivalWarning : Component
{
    public const float Reach = 25f;
    public static readonly Color Danger = new(1f, 0.12f, 0.1f);
    /// <summary>Pulses a second.</summary>
    public const float Rate = 2.2f;

    public GameManager gm = null!;
    /// <summary>One ring per rival, in the order of the markers.</summary>
    public MeshRenderer[] rings = [];

    private Color[]? _markerColors;

    /// <summary>Whether rival <paramref name="i"/> is being warned of this frame.</summary>
    public bool Warns(int i) => i < rings.Length && rings[i].GameObject.ActiveSelf;

    protected override void Update()
    {
        var rivals = gm.Rivals;
        _markerColors ??= Array.ConvertAll(gm.dirImages, m => m.Color);
        float pulse = 0.5f + 0.5f * MathF.Sin((float)(Time.Time * Rate * Math.Tau));
        for (int i = 0; i < rings.Length && i < rivals.Length; i++)
        {
            bool danger = gm.isGameStarted && !gm.isGameOver && Threatens(rivals[i]);
            if (rings[i].GameObject.ActiveSelf != danger) rings[i].GameObject.SetActive(danger);
            if (danger) rings[i].Material!.Color = Danger with { A = 0.55f + 0.4f * pulse };
            if (i >= gm.dirImages.Length) continue;
            var marker = gm.dirImages[i];
            // Red to white and back, not the rival's own colour to red: a red rival's arrow must flash too.
            marker.Color = danger ? Mix(Color.White, Danger, pulse) with { A = _markerColors[i].A } : _markerColors[i];
            marker.Transform.LocalScale = danger ? new Vector3(1f + 0.25f * pulse) : Vector3.One;
        }
    }

    private bool Threatens(EnemyController? rival)
    {
        if (rival == null || !rival.Enabled || rival.GameObject.CompareTag("child") || gm.player == null) return false;
        if (rival.score <= gm.player.score) return false;
        var d = rival.Transform.Position - gm.player.Transform.Position;
        return new Vector2(d.X, d.Z).LengthSquared() <= Reach * Reach;
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
