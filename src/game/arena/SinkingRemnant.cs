using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>A look-alike moving into a hole's centre while it shrinks to nothing, then removed.</summary>
public sealed class SinkingRemnant : Component
{
    public Transform into = null!;
    public float seconds = SwallowShow.SinkSeconds;
    /// <summary>How far below its hole's centre it ends; a little above keeps it over the hole it enters.</summary>
    public float depth;

    private Vector3 _from;
    private Vector3 _scale;
    private float _elapsed;

    protected override void Start()
    {
        _from = Transform.Position;
        _scale = Transform.LocalScale;
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        float t = Math.Clamp(_elapsed / seconds, 0f, 1f);
        // Slow at first, then quicker, as if pulled in.
        float pull = t * t;
        var centre = into.GameObject.IsDestroyed ? _from : into.Position;
        var p = Vector3.Lerp(_from, centre, pull);
        p.Y = _from.Y + (centre.Y - depth - _from.Y) * pull;
        Transform.Position = p;
        Transform.LocalScale = _scale * (1f - pull);
        if (t >= 1f) Destroy(GameObject);
    }
}
