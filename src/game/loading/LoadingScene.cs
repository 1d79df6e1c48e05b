/*
 * Builds the loading screen in one pass of an iterator: nothing is created until the caller
 * enumerates, and every object exists by the time the single value comes out. Each visual goes
 * through one helper that creates a child object, adds its UI component and places it. The bar's
 * fill and the percentage text are then handed to the Loading component, whose coroutines drive
 * them and load scene 1.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Scene 0: the loading screen, a dark hole over the title and a progress bar with its percentage.</summary>
public static class LoadingScene
{
    private static readonly Color Night = new(0.07f, 0.08f, 0.16f);
    private static readonly Color HoleRim = new(0.45f, 0.3f, 0.95f);
    private static readonly Color Title = new(1f, 0.84f, 0.2f);
    private static readonly Color Track = new(0.16f, 0.17f, 0.28f);
    private static readonly Color Fill = new(0.3f, 0.9f, 0.55f);

    public static IEnumerable<float> Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera", new Vector3(0, 15, 15)).AddComponent<Camera>();
        camera.Transform.EulerAngles = new Vector3(45, 180, 0);
        camera.Background = Night;
        scene.CreateObject("Sound").AddComponent<MusicLoop>();

        var canvas = scene.CreateObject("Canvas").AddComponent<Canvas>();
        var background = Add<Image>(scene, canvas.Transform, "Background", Vector2.Zero, new Vector2(0.5f), Vector2.Zero);
        background.Stretch = true;
        background.Color = Night;
        background.RaycastTarget = false;

        var hole = Add<Image>(scene, canvas.Transform, "Hole", new Vector2(260, 260), new Vector2(0.5f, 0.66f), Vector2.Zero);
        hole.Color = Color.Black;
        hole.Roundness = 130;
        hole.Outline = HoleRim;
        hole.RaycastTarget = false;

        var title = Add<Text>(scene, canvas.Transform, "Title", new Vector2(900, 140), new Vector2(0.5f, 0.42f), Vector2.Zero);
        title.Value = "Gulp City";
        title.FontSize = 110;
        title.Color = Title;
        title.Shadow = true;

        // Bar and percentage share an anchor and sit side by side: 720 wide centred on -40 spans
        // -400 to 320, and 120 wide centred on 400 spans 340 to 460, leaving a gap of 20.
        var track = Add<Image>(scene, canvas.Transform, "ProgressBar", new Vector2(720, 34), new Vector2(0.5f, 0.22f), new Vector2(-40, 0));
        track.Color = Track;
        track.Roundness = 17;
        track.RaycastTarget = false;

        var fill = Add<Image>(scene, track.Transform, "Fill", Vector2.Zero, new Vector2(0.5f), Vector2.Zero);
        fill.Stretch = true;
        fill.Margin = 5;
        fill.Color = Fill;
        fill.Roundness = 12;
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        // Must start empty because Loading adds to it: three steps of 0.17 reach 0.51, about where
        // the background load takes over at 0.5.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var percent = Add<Text>(scene, canvas.Transform, "ProgressText", new Vector2(120, 50), new Vector2(0.5f, 0.22f), new Vector2(400, 0));
        percent.FontSize = 34;
        percent.Alignment = TextAlignment.Left;

        // Loading's Start finds this object by name to show the banner; without it the request
        // does nothing.
        AdScenery.AddBannerController(scene);
        var loading = scene.CreateObject("Loading").AddComponent<Loading>();
        loading.slider = fill;
        loading.progressText = percent;
        yield return 1f;
    }

    private static T Add<T>(Scene scene, Transform parent, string name, Vector2 size, Vector2 anchor, Vector2 offset) where T : UIElement, new()
    {
        var element = scene.CreateObject(name, parent).AddComponent<T>();
        element.Size = size;
        element.Anchor = anchor;
        element.AnchoredPosition = offset;
        return element;
    }
}
