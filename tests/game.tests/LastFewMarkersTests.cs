/*
 * Checks when arrows to the remaining things appear, where they stand and what they point at.
 * LevelWith opens level 1 and puts crates at chosen offsets from the hole in place of its own
 * things; a test then swallows, moves or waits, and runs frames so that the markers catch up.
 * Results are read in two ways: Shown gives the marker images on screen, and the finder's Marks
 * tells whether a given thing has one. The last tests let the human bot follow an arrow and
 * measure the allocations of Tick.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>The arrows to the last few things left in a level.</summary>
[Collection("statics")]
public class LastFewMarkersTests
{
    /// <summary>
    /// Strict comparisons: rectangles that only share an edge do not overlap. With a from 0 to 10
    /// and b starting at 10, 10 &lt; 10 fails.
    /// </summary>
    private static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    // Level 1 with its own things swapped for plain ones at chosen places round the hole, in the camera's
    // ground frame: x to the screen's right, z up the screen.
    private static (Engine Engine, Dictionary<string, GameObject> Things) LevelWith(int width, int height, params (string Name, float Right, float Up)[] things)
    {
        var engine = TargetKit.NewGameEngine();
        // The window size is set before the level opens, so the level starts out with it.
        engine.Input.ScreenWidth = width;
        engine.Input.ScreenHeight = height;
        TargetKit.Open(engine, "1");
        var scene = engine.Scene;
        // Listed before the new things are made: they carry the same tag and would otherwise be
        // destroyed with the old ones below.
        var own = scene.FindGameObjectsWithTag(main.TargetTag);
        var cam = scene.MainCamera!.Transform;
        // Flattened and normalised, so offsets are true ground distances whatever the camera's
        // pitch: (70, 0) lies 70 units to the right of the hole.
        var right = Vector3.Normalize(cam.Right with { Y = 0 });
        var up = Vector3.Normalize(cam.Forward with { Y = 0 });
        var at = scene.Find(playerSize.MoverName)!.Transform.Position with { Y = 0.5f };
        var made = new Dictionary<string, GameObject>();
        foreach (var (name, r, u) in things)
        {
            var o = scene.CreateObject(name, at + right * r + up * u);
            o.Tag = main.TargetTag;
            // A small crate the hole can swallow, which nothing else touches: a trigger.
            o.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f), IsTrigger = true });
            made[name] = o;
        }
        // Removed only once the new things exist, so the level is at no moment without a target.
        foreach (var o in own) o.Destroy();
        engine.RunFrames(2);
        return (engine, made);
    }

    /// <summary>
    /// Testing the whole hierarchy also leaves out a marker whose parent is hidden.
    /// </summary>
    private static Image[] Shown(Engine engine) =>
        engine.Scene.FindComponent<LastFewMarkers>()!.markers.Where(m => m.GameObject.ActiveInHierarchy).ToArray();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(1080, 1920)]
    public void Only_the_last_few_show_and_each_arrow_points_from_the_edge_toward_its_thing(int width, int height)
    {
        var (engine, things) = LevelWith(width, height,
            ("Near", 1, 1), ("FarRight", 70, 0), ("FarUp", 0, 120), ("FarLeft", -70, 5), ("FarDown", 3, -80), ("Extra", 60, 60));
        using var _ = engine;
        var finder = engine.Scene.FindComponent<LastFewMarkers>()!;
        // Six left is not few yet.
        Assert.Empty(Shown(engine));
        Assert.False(finder.Showing);

        // Takes the count from six to five. Near is in view and needs no arrow, which leaves four.
        engine.Scene.FindComponent<onTriggerDestroy>()!.Swallow(things["Extra"]);
        engine.RunFrames(2);
        var shown = Shown(engine);
        Assert.Equal(4, shown.Length);
        Assert.False(finder.Marks(things["Near"]), "the thing in view has an arrow");
        var clear = new[] { "ProgressBoard", "EatenCard", "TimerPill", "PauseButton", "RadarCorner" }
            .Select(n => engine.Scene.Find(n)!.GetComponent<UIElement>()!.ScreenRect).ToArray();
        // Angles run counter-clockwise from the screen's right. FarLeft and FarDown are slightly
        // off their axis, hence the tolerance below.
        foreach (var (name, wantAngle, side) in new[] { ("FarRight", 0f, 'R'), ("FarUp", 90f, 'U'), ("FarLeft", 180f, 'L'), ("FarDown", 270f, 'D') })
        {
            Assert.True(finder.Marks(things[name]), $"{name} has no arrow");
            // Wraps the difference into -180 to 180 before comparing, so angles either side of
            // zero count as close: 350 against 0 gives 530, wrapped to 170, less 180 is -10.
            // Single also fails if two arrows point the same way.
            var marker = shown.Single(m => Math.Abs(MathUtil.Wrap360(m.GetComponentInChildrenArrow().ScreenRotation - wantAngle + 180f) - 180f) < 20f);
            var rect = marker.ScreenRect;
            var (x, y) = (rect.X + rect.W / 2, rect.Y + rect.H / 2);
            // Screen y grows upward. At 1280 x 720 the right arrow must stand beyond x 1024 and
            // the upper one above y 576.
            Assert.True(side switch { 'R' => x > width * 0.8f, 'L' => x < width * 0.2f, 'U' => y > height * 0.8f, _ => y < height * 0.2f },
                $"{name}'s arrow stands at {x}, {y} of {width} x {height}");
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.W <= width + 0.01f && rect.Y + rect.H <= height + 0.01f, $"{name} {rect} is off the screen");
            Assert.All(clear, c => Assert.False(Overlap(rect, c), $"{name}'s arrow {rect} covers {c}"));
        }
        Assert.Equal(ArrowHint, engine.Scene.Find("TargetsLeft")!.GetComponent<Text>()!.Color);
        Assert.Equal("5 left", engine.Scene.Find("TargetsLeft")!.GetComponent<Text>()!.Value);
    }

    private static readonly Color ArrowHint = LastFewMarkers.ArrowColor;

    [Fact]
    public void A_thing_swallowed_loses_its_arrow_and_a_paused_level_shows_none()
    {
        var (engine, things) = LevelWith(1280, 720, ("A", 70, 0), ("B", -70, 0));
        using var _ = engine;
        var finder = engine.Scene.FindComponent<LastFewMarkers>()!;
        Assert.Equal(2, Shown(engine).Length);

        engine.Scene.FindComponent<onTriggerDestroy>()!.Swallow(things["A"]);
        engine.RunFrames(2);
        Assert.False(finder.Marks(things["A"]));
        Assert.True(finder.Marks(things["B"]));
        Assert.Single(Shown(engine));

        // B is still left and out of view, so it is the pause alone that takes its arrow away.
        engine.Scene.FindComponent<main>()!.play("pause");
        engine.RunFrames(2);
        Assert.Empty(Shown(engine));
    }

    [Fact]
    public void With_nothing_left_in_view_or_on_the_radar_the_arrows_lead_to_the_nearest_few()
    {
        // Distances from the hole are 70, 72, 80 and about 85 for both D and E, then 140 and about
        // 151, so the nearest five are A to E.
        var (engine, things) = LevelWith(1280, 720,
            ("A", 70, 0), ("B", -72, 0), ("C", 0, 80), ("D", 3, -85), ("E", 75, 40), ("Farther", 140, 0), ("Farthest", -150, 20));
        using var _ = engine;
        var finder = engine.Scene.FindComponent<LastFewMarkers>()!;
        // A look round first: no arrows until nothing has been in sight for a while.
        Assert.Empty(Shown(engine));
        engine.RunSeconds(finder.lostSeconds + 0.2);
        Assert.Equal(5, Shown(engine).Length);
        foreach (var name in new[] { "A", "B", "C", "D", "E" }) Assert.True(finder.Marks(things[name]), $"{name} has no arrow");
        Assert.False(finder.Marks(things["Farther"]) || finder.Marks(things["Farthest"]), "a farther thing took an arrow");
        // Seven left is not few: the count keeps its colour.
        Assert.NotEqual(ArrowHint, engine.Scene.Find("TargetsLeft")!.GetComponent<Text>()!.Color);

        // One of them on the radar, though out of view: the player has something to go by, and no arrow shows.
        var radar = engine.Scene.FindComponent<RadarSystem>()!;
        var hole = engine.Scene.Find(playerSize.MoverName)!.Transform.Position;
        var cam = engine.Scene.MainCamera!;
        var toward = Vector3.Normalize(cam.Transform.Forward with { Y = 0 });
        // Puts it down the screen from the hole, at 0.6 of the radar's reach: the smaller of
        // Distance and half of Size, times Scale. With a Distance of 50, a Size of 80 and a Scale
        // of 2, that would be 0.6 * 40 * 2 = 48 units.
        things["Farthest"].Transform.Position = hole - toward * (0.6f * MathF.Min(radar.Distance, radar.Size * 0.5f) * radar.Scale);
        var seen = cam.WorldToViewportPoint(things["Farthest"].Transform.Position);
        // In view means both x and y between 0 and 1 and a positive z. Were the thing in view, the
        // missing arrows would prove nothing about the radar.
        Assert.False(seen.Y > 0f && seen.Y < 1f && seen.X > 0f && seen.X < 1f && seen.Z > 0f, "the radar's thing is in view");
        engine.RunFrames(2);
        Assert.Empty(Shown(engine));
        Assert.False(finder.Showing);
    }

    [Fact]
    public void The_human_model_follows_an_arrow_to_a_thing_beyond_the_radars_reach()
    {
        var (engine, things) = LevelWith(1280, 720, ("Far", 75, 0));
        using var _ = engine;
        var radar = engine.Scene.FindComponent<RadarSystem>()!;
        // The thing must lie beyond both limits of the radar, or the bot could have found it
        // without the arrow.
        Assert.True(75 > radar.Distance * radar.Scale && 75 > radar.Size * 0.5f * radar.Scale, "the radar shows it anyway");
        var bot = new HumanTargetBot(engine, new GameRandom(1));
        engine.AddInputSource(bot);
        engine.RunSeconds(1);
        Assert.Same(things["Far"], bot.Goal);
    }

    [Fact]
    public void The_drawing_of_a_frame_with_arrows_allocates_nothing()
    {
        var (engine, _) = LevelWith(1280, 720, ("A", 70, 0), ("B", -70, 0), ("C", 0, 120));
        using var __ = engine;
        // Lets first-time allocations happen before the measurement starts.
        engine.RunFrames(30);
        var finder = engine.Scene.FindComponent<LastFewMarkers>()!;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Tick is called directly, so the rest of the engine's frame is not counted; the counter
        // covers this thread only.
        for (int i = 0; i < 10; i++) finder.Tick();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>
/// Relies on the arrow being the holder's first child. The tests take the direction from the arrow
/// and the place on screen from the holder.
/// </summary>
internal static class LastFewMarkerImages
{
    /// <summary>The arrow a holder carries.</summary>
    public static Image GetComponentInChildrenArrow(this Image holder) => holder.Transform.GetChild(0).GameObject.GetComponent<Image>()!;
}
