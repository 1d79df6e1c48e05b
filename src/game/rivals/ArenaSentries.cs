using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The arena's guard robots on the open plaza round the origin, and the rivals' radar shown while a match runs.</summary>
public static class ArenaSentries
{
    public const int Count = 2;
    /// <summary>The loop runs through the middles of the plaza's four blocks, across the crossing between them.</summary>
    public const float PlazaHalfSide = 10f;

    public static void Build(Scene scene, GameManager gm, Palette paint)
    {
        SentryPost.Build(scene, paint, "PlazaSentry", Vector3.Zero, PlazaHalfSide, Count);
        BuildRadar(scene, gm.gameplayPanel.Transform, gm.player.GameObject);
        // The end's fading copy of the HUD has a radar too, so the radar fades with the rest.
        if (scene.FindComponent<HudFade>() is { } fade) fade.radar = BuildRadar(scene, fade.panel.Transform, gm.player.GameObject);
    }

    /// <summary>
    /// A radar of the rivals in the bottom-right corner. It lives on the gameplay panel, so it shows
    /// only while a match runs, and is turned as the arena camera looks (toward -z), so up on the
    /// radar is up on the screen.
    /// </summary>
    public static RadarSystem BuildRadar(Scene scene, Transform panel, GameObject player)
    {
        var obj = scene.CreateObject("Radar", panel);
        obj.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var tags = EnemyController.RivalTags;
        var icons = new Texture?[tags.Length];
        for (int k = 0; k < tags.Length; k++) icons[k] = RadarPictures.Dot("Rival" + k, PlayerController.RivalColors[k], 16);
        // Sized for 1280 x 720; the fit scales it to the window.
        var fit = obj.AddComponent<RadarFit>();
        return fit.radar = obj.AddComponent(new RadarSystem
        {
            Size = 200f,
            Scale = 0.6f,
            Distance = 100f,
            Transparency = 0.85f,
            EnemyTag = [.. tags],
            Navtexture = icons,
            CompassBackground = RadarPictures.Background(200),
            NavCompass = RadarPictures.Arrow(22),
            PositionAlignment = Alignment.RightBot,
            // Clear of the direction markers along the screen's edges.
            PositionOffset = new Vector2(-60, -60),
            MapRotation = true,
            Player = player,
        });
    }
}
