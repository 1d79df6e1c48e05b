using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Backs the follow camera away as the hole grows, so the hole keeps room around it on screen: the
/// rig's normal distance is the one at which the hole's width spans <see cref="share"/> of the view's
/// height, never nearer than <see cref="nearest"/>. The wall-clip guard may still pull the camera in,
/// down to the closest distance the size bands set.
/// </summary>
public class HoleFraming : Component
{
    public FollowCameraRig rig = null!;
    public Camera view = null!;
    public HoleOpening hole = null!;
    /// <summary>Share of the view's height that the hole's width spans, seen from the rig's pitch.</summary>
    public float share = 0.35f;
    /// <summary>The normal distance while the hole is small.</summary>
    public float nearest = 12f;

    protected override void Update()
    {
        // At distance d the view is 2·d·tan(fov/2) high; a ground disc looked at from the pitch shows sin(pitch) of its width.
        float tilt = MathF.Sin(rig.Pitch * MathF.PI / 180f);
        float height = 2f * MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f);
        rig.NormalDistance = MathF.Max(nearest, 2f * hole.WorldRadius * tilt / (share * height));
    }
}
