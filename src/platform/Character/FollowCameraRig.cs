using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// A follow-camera rig on the camera's object: its pivot trails the target with smoothing, the
/// camera looks down at the pivot from a fixed pitch and heading, and a <see cref="WallClipGuard"/>
/// on the same object, when present, sets how far back along the arm the camera sits.
/// </summary>
public sealed class FollowCameraRig : Component
{
    private Vector3 _pivot;
    private bool _placed;
    private WallClipGuard? _guard;

    public Transform? Target { get; set; }
    /// <summary>Height of the pivot above the target.</summary>
    public float PivotHeight { get; set; } = 1f;
    /// <summary>Degrees the arm looks down, and its heading (180 looks toward −z).</summary>
    public float Pitch { get; set; } = 50f;
    public float Yaw { get; set; } = 180f;
    /// <summary>The camera's distance from the pivot when nothing is in the way.</summary>
    public float NormalDistance { get; set; } = 10f;
    /// <summary>Seconds the pivot takes to close most of the gap to the target.</summary>
    public float FollowTime { get; set; } = 0.1f;

    protected override void Start() => _guard = GetComponent<WallClipGuard>();

    protected override void LateUpdate()
    {
        if (Target == null || Target.GameObject.IsDestroyed) return;
        var goal = Target.Position + new Vector3(0f, PivotHeight, 0f);
        float dt = Time.DeltaTime;
        if (!_placed) { _pivot = goal; _placed = true; }
        else
        {
            float k = FollowTime <= 0f ? 1f : 1f - MathF.Exp(-3f * dt / FollowTime);
            _pivot += (goal - _pivot) * k;
        }
        var rotation = MathUtil.Euler(Pitch, Yaw, 0f);
        var back = -Vector3.Transform(Vector3.UnitZ, rotation);
        float distance = _guard is { IsDestroyed: false } guard ? guard.Resolve(_pivot, back, NormalDistance, dt) : NormalDistance;
        Transform.SetPositionAndRotation(_pivot + back * distance, rotation);
    }
}
