using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Sizes the target-mode hole by the swallow counter's score every frame: the band the score falls
/// in sets the hole's and its collider's scale, the walker's speed, the camera's closest distance
/// and the counter's step, all at once. A score in no band leaves the last band's values; a new scene starts
/// with the first band's step.
/// </summary>
public class playerSize : Component
{
    public const string MoverName = "ThirdPersonController";

    public onTriggerDestroy score = null!;
    public GameObject player = null!;
    public Transform coll = null!;
    public WallClipGuard close = null!;
    public bool easy;
    private readonly float minScore = 1f;
    private readonly float maxScore = 10f;

    /// <summary>The band applied in the last frame that matched one, 0 before any.</summary>
    public int band;

    private ThirdPersonCharacter? _mover;

    // The step outlives the scene; a new one starts at its own first band's step, not at the step
    // the last scene ended on, whatever band (or none) its first score falls in.
    protected override void Start() => onTriggerDestroy.inc = SizeBands.All[0].Inc;

    protected override void Update()
    {
        if (SizeBands.Find(score.asd, easy, minScore, maxScore) is not { } b) return;
        if (b.Number != band && Scene.FindComponent<timer>() is { } clock)
            Engine.Services.Get<PlayRecord>()?.BandReached(Scene, b.Number, clock.t - MathF.Min(clock.t, timer.time));
        band = b.Number;
        player.Transform.LocalScale = new Vector3(b.HoleScale, 1f, b.HoleScale);
        coll.LocalScale = new Vector3(b.ColliderScale, 1f, b.ColliderScale);
        // Found once, not every frame: a search by name walks the scene's objects.
        if (_mover is null or { IsDestroyed: true }) _mover = Scene.Find(MoverName)?.GetComponent<ThirdPersonCharacter>();
        if (_mover != null) _mover.MoveSpeedMultiplier = b.SpeedMultiplier;
        close.ClosestDistance = b.CameraDistance;
        onTriggerDestroy.inc = b.Inc;
    }
}
