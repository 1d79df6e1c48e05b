using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// Keeps a rig's camera clear of walls: it moves the camera along the rig's arm toward the pivot
/// when something solid stands between them, quickly on the way in and slowly on the way out.
/// After smoothing it holds the distance at or above <see cref="ClosestDistance"/>, so setting that
/// above the rig's normal distance pushes the camera out to exactly that distance. Only what stands
/// still counts as a wall: a body tumbling past the arm leaves the camera where it is.
/// </summary>
public sealed class WallClipGuard : Component
{
    private float _current = -1f;

    /// <summary>The closest the camera may come to the pivot.</summary>
    public float ClosestDistance { get; set; } = 1f;

    /// <summary>Gap kept between the camera and what it would clip.</summary>
    public float ClipMargin { get; set; } = 0.5f;

    /// <summary>Seconds to close most of the way in when the view is blocked, and back out when it clears.</summary>
    public float ClipMoveTime { get; set; } = 0.08f;
    public float ReturnTime { get; set; } = 0.5f;

    /// <summary>Whether the last resolve found something in the way.</summary>
    public bool Protecting { get; private set; }

    /// <summary>Whether nothing solid lies within <paramref name="distance"/> of the pivot along <paramref name="back"/>.</summary>
    public bool IsClear(Vector3 pivot, Vector3 back, float distance) => !Scene.Physics.Raycast(pivot, back, distance + ClipMargin, out _, StandsStill);

    private static readonly Predicate<Collider> StandsStill = static c => !c.IsTrigger && c.AttachedRigidbody == null;

    /// <summary>
    /// The camera distance along <paramref name="back"/> (a unit direction from the pivot toward the
    /// camera) for this frame, wanting <paramref name="normalDistance"/>.
    /// </summary>
    public float Resolve(Vector3 pivot, Vector3 back, float normalDistance, float dt)
    {
        float closest = float.IsFinite(ClosestDistance) ? Math.Max(ClosestDistance, 0f) : 0f;
        float wanted = Math.Max(normalDistance, closest);
        float target = wanted;
        Protecting = Scene.Physics.Raycast(pivot, back, wanted, out var hit, StandsStill);
        if (Protecting) target = Math.Max(hit.Distance - ClipMargin, 0f);
        if (_current < 0f) _current = target;
        else
        {
            float time = target < _current ? ClipMoveTime : ReturnTime;
            float k = time <= 0f ? 1f : 1f - MathF.Exp(-3f * dt / time);
            _current += (target - _current) * k;
        }
        _current = Math.Max(_current, closest);
        return _current;
    }
}
