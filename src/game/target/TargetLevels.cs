using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The target mode's scenes: "mainGamePlay" (the selection screen over the free-run district) and
/// the levels "1" to "10", each its own district built from its record and opening straight in play.
/// </summary>
public static class TargetLevels
{
    public static void Register(SceneManager scenes)
    {
        scenes.Register(TargetScene.SceneName, FreeRun);
        foreach (var level in TargetLevel.All) scenes.Register(level.Name, scene => Build(scene, level));
    }

    public static IEnumerable<float> FreeRun(Scene scene) =>
        TargetScene.BuildDistrict(scene, TargetDistrict.FreeRun, play =>
        {
            TargetSentries.Add(scene, TargetDistrict.FreeRun, play, TargetScene.FreeRunSentries);
            AddFlow(scene, play, null);
        });

    // A level has the radar of what is left to swallow and, from the third on, guards.
    public static IEnumerable<float> Build(Scene scene, TargetLevel level) =>
        TargetScene.BuildDistrict(scene, level.District, play =>
        {
            TargetSentries.Add(scene, level.District, play, TargetSentries.ForLevel(level.Number));
            AddFlow(scene, play, level);
        });

    private static void AddFlow(Scene scene, TargetPlay play, TargetLevel? level)
    {
        var ui = TargetHud.Build(scene, play.HoleMaterial, level, play.Counter);
        var banner = UiKit.Label(scene, "BandBanner", ui.Main.controlPanel.Transform, new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(900, 70),
            "", 50, new Color(1f, 0.86f, 0.3f));
        banner.Shadow = true;
        LastFewMarkers.Build(scene, play, ui);
        play.Walker.AddComponent(new BandBanner { size = play.Size, text = banner });
        play.Walker.AddComponent(new PlayGate
        {
            control = play.Control, mover = play.Mover, clock = ui.Timer, hud = ui.Main.controlPanel,
            overlay = play.Camera.GetComponent<RadarSystem>(),
        });
    }
}
