using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// A follow-camera rig on the camera's object: its pivot trails the target with smoothing, the
/// camera looks down at the pivot from a fixed pitch and heading, and a <see cref="WallClipGuard"/>
/// on the same object, when present, sets how far back along the arm the camera sits. When something
/// solid stands nearer than the guard lets the camera come, the arm tilts up until it sees past it.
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
    /// <summary>The steepest the arm tilts up to see past what it may not come closer than.</summary>
    public float MaxPitch { get; set; } = 88f;
    /// <summary>Seconds the tilt takes to close most of the way to what is needed.</summary>
    public float TiltTime { get; set; } = 0.3f;

    private const float TiltStep = 4f;
    private float _lift;

    /// <summary>The pitch the arm looks down at now, tilt included.</summary>
    public float CurrentPitch => Pitch + _lift;

    protected override void Start() => _guard = GetComponent<WallClipGuard>();

    protected override void LateUpdate()
    {
        if (Target == null || Target.GameObject.IsDestroyed) return;
        // Where the target is drawn, between physics steps, so the view glides instead of stepping.
        var drawn = Scene.HasPhysics ? Scene.Physics.Poses.DrawnPosition(Target) : Target.Position;
        var goal = drawn + new Vector3(0f, PivotHeight, 0f);
        float dt = Time.DeltaTime;
        if (!_placed) { _pivot = goal; _placed = true; }
        else
        {
            float k = FollowTime <= 0f ? 1f : 1f - MathF.Exp(-3f * dt / FollowTime);
            _pivot += (goal - _pivot) * k;
        }
        var guard = _guard is { IsDestroyed: false } g ? g : null;
        float lift = guard == null ? 0f : NeededLift(guard);
        float t = TiltTime <= 0f || !_placedTilt ? 1f : 1f - MathF.Exp(-3f * dt / TiltTime);
        _placedTilt = true;
        _lift += (lift - _lift) * t;
        var rotation = MathUtil.Euler(Pitch + _lift, Yaw, 0f);
        var back = Back(Pitch + _lift);
        float distance = guard != null ? guard.Resolve(_pivot, back, NormalDistance, dt) : NormalDistance;
        Transform.SetPositionAndRotation(_pivot + back * distance, rotation);
    }

    private bool _placedTilt;

    private Vector3 Back(float pitch) => -Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(pitch, Yaw, 0f));

    // The least tilt whose arm is clear out to the closest allowed distance.
    private float NeededLift(WallClipGuard guard)
    {
        float closest = guard.ClosestDistance;
        if (!(closest > 0f)) return 0f;
        for (float lift = 0f; Pitch + lift < MaxPitch; lift += TiltStep)
            if (guard.IsClear(_pivot, Back(Pitch + lift), closest)) return lift;
        return Math.Max(MaxPitch - Pitch, 0f);
    }
}
