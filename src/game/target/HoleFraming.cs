using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Backs the follow camera away as the hole grows, so the hole keeps room around it on screen: the
/// rig's normal distance is the one at which the hole's width spans <see cref="share"/> of the view's
/// height and at most <see cref="widthShare"/> of its width, never nearer than <see cref="nearest"/>.
/// The wall-clip guard may still pull the camera in, down to the closest distance the size bands set.
/// </summary>
public class HoleFraming : Component
{
    public FollowCameraRig rig = null!;
    public Camera view = null!;
    public HoleOpening hole = null!;
    /// <summary>Share of the view's height that the hole's width spans, seen from the rig's pitch.</summary>
    public float share = 0.35f;
    /// <summary>
    /// Most of the view's width the hole's width may span. A wide window never comes near it; on a tall
    /// one the width runs out first, and without it a grown hole would fill the screen from side to side.
    /// </summary>
    public float widthShare = 0.45f;
    /// <summary>The normal distance while the hole is small.</summary>
    public float nearest = 12f;

    protected override void Update()
    {
        // At distance d the view is 2·d·tan(fov/2) high; a ground disc looked at from the pitch shows sin(pitch) of its width.
        float tilt = MathF.Sin(rig.Pitch * MathF.PI / 180f);
        float height = 2f * MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f);
        float byHeight = 2f * hole.WorldRadius * tilt / (share * height);
        float byWidth = 2f * hole.WorldRadius / (widthShare * height * view.Aspect);
        rig.NormalDistance = MathF.Max(nearest, MathF.Max(byHeight, byWidth));
    }
}
