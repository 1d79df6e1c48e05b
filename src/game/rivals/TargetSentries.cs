using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Guard robots and the radar for a target-mode district: posts of two sentries at crossings round
/// the walker's start, a sight mark tagged "Player" on the hole for them to see and chase, and a
/// radar of what is left to swallow.
/// </summary>
public static class TargetSentries
{
    public const int PerPost = 2;
    /// <summary>Inside the crossing, clear of the lamps and props on the pavement corners.</summary>
    public const float PostHalfSide = 3f;
    public static readonly string[] RadarTags = [onTrigger.AboveGroundTag, onTrigger.CarsTag];

    // Crossings to guard, in steps of one block from the start, nearest first.
    private static readonly (int X, int Z)[] Posts = [(1, 0), (0, -1), (-1, 0), (0, 1), (1, 1), (-1, -1), (1, -1), (-1, 1)];

    /// <summary>Guards in a level: none in the first two, then more as the districts grow.</summary>
    public static int ForLevel(int number) => number switch
    {
        <= 2 => 0,
        <= 5 => 2,
        <= 8 => 4,
        _ => 6,
    };

    /// <summary>Adds <paramref name="sentries"/> guards (in posts of two) and the radar to a district built by <see cref="TargetScene.BuildDistrict"/>.</summary>
    public static void Add(Scene scene, TargetDistrict district, TargetPlay play, int sentries)
    {
        AddSightMark(scene, play.Hole.Transform);
        var paint = new Palette();
        var start = play.Walker.Transform.Position;
        float step = district.BlockSize + district.StreetWidth;
        float half = district.Layout.Half;
        // The robots walk round what stands in the district, and into the gaps what is swallowed leaves.
        if (sentries > 0 && !scene.Navigation.IsBaked)
            scene.Navigation.Bake(new Vector3(-half, 0, -half), new Vector3(half, 0, half), 0.5f, 0.6f);
        int placed = 0;
        foreach (var (x, z) in Posts)
        {
            if (placed >= sentries) break;
            var at = start + new Vector3(x * step, 0, z * step);
            // Only crossings inside the grid, with room for the loop.
            if (MathF.Abs(at.X) > half - PostHalfSide || MathF.Abs(at.Z) > half - PostHalfSide) continue;
            int count = Math.Min(PerPost, sentries - placed);
            SentryPost.Build(scene, paint, $"CrossingSentry{placed / PerPost}_", at, PostHalfSide, count);
            placed += count;
        }
        AddRadar(play);
    }

    /// <summary>
    /// The hole is only a trigger volume in the ground; this mark, tagged "Player" and as wide as the
    /// hole, is what a sentry's sight ray meets and what its chase follows.
    /// </summary>
    private static void AddSightMark(Scene scene, Transform hole)
    {
        var mark = scene.CreateObject("PlayerSightMark", hole);
        mark.Tag = StatePatternEnemy.PlayerTag;
        mark.AddComponent(new CylinderCollider { IsTrigger = true, Radius = TargetScene.HoleRadius * 1.2f, Height = 3f, Center = new Vector3(0, 1.5f, 0) });
    }

    /// <summary>
    /// A radar of "aboveGround" and "cars" in the bottom-right corner, carried by the camera so the
    /// map turns as the view does and up on the radar is up on the screen.
    /// </summary>
    private static RadarSystem AddRadar(TargetPlay play)
    {
        // Sized for 1280 x 720; the fit scales it to the window.
        var fit = play.Camera.GameObject.AddComponent<RadarFit>();
        return fit.radar = play.Camera.GameObject.AddComponent(new RadarSystem
        {
            Size = 220f,
            Scale = 0.4f,
            Distance = 100f,
            Transparency = 0.85f,
            EnemyTag = [.. RadarTags],
            Navtexture = [RadarPictures.Dot("RadarProp", new Color(1f, 0.85f, 0.25f), 8), RadarPictures.Dot("RadarCar", new Color(0.3f, 0.6f, 1f), 12)],
            CompassBackground = RadarPictures.Background(220),
            NavCompass = RadarPictures.Arrow(22),
            PositionAlignment = Alignment.RightBot,
            PositionOffset = new Vector2(-20, -20),
            MapRotation = true,
            Player = play.Walker,
        });
    }
}
