using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// A brief shake of the camera, stronger for bigger swallows, laid over wherever the follow camera
/// put it and taken off again before it follows the next frame, so the follow never drifts. None at
/// all while the stored setting "reducedMotion" is on.
/// </summary>
[UpdateOrder(HoleSightline.Order - 1)]
public sealed class CameraShake : Component
{
    public const float Seconds = 0.28f;
    /// <summary>Shake in units per unit of size of what was swallowed, and the most it ever shakes.</summary>
    public const float PerSize = 0.06f, Most = 0.7f;

    private Vector3 _applied;
    private float _strength;
    private float _age = Seconds;

    /// <summary>How far the camera is off its followed place this frame.</summary>
    public Vector3 Offset => _applied;

    /// <summary>Starts a shake for something of <paramref name="size"/> units; a bigger one under way is kept.</summary>
    public void Kick(float size)
    {
        if (GameOptions.ReducedMotion(Settings)) return;
        float strength = Math.Clamp(size * PerSize, 0.02f, Most);
        if (_age < Seconds && _strength * (1f - _age / Seconds) >= strength) return;
        _strength = strength;
        _age = 0f;
    }

    // Off before the follow camera moves (frame steps run before after-frame steps).
    protected override void Update()
    {
        Transform.Position -= _applied;
        _applied = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (_age >= Seconds) return;
        _age += Time.UnscaledDeltaTime;
        if (GameOptions.ReducedMotion(Settings)) { _age = Seconds; return; }
        float left = MathF.Max(0f, 1f - _age / Seconds);
        float t = _age * 60f;
        _applied = new Vector3(MathF.Sin(t * 1.9f), MathF.Sin(t * 2.7f + 1f) * 0.6f, MathF.Sin(t * 2.3f + 2f)) * (_strength * left * left);
        Transform.Position += _applied;
    }
}
