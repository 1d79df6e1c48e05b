/*
 * Places rivals around the player in a started match and judges the resulting screen rectangles,
 * label order and fading. MarkersAfter sets the window size, starts the match, moves the rivals
 * and hands back the laid-out markers together with the engine, which the calling test then
 * disposes. The two layout tests compare those rectangles with the fixed parts of the screen
 * through Overlap. The remaining tests start their own match and look at the moment it ends and at
 * a rival being absorbed.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>The screen during a match: markers that stay readable and labels that keep the player's name on top.</summary>
[Collection("statics")]
public class ArenaHudTests
{
    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one spanning 0 to
    /// 10 and another starting at 10 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    // A match on a screen of that size with each rival moved off from the player by offset(i), two frames on:
    // the markers shown, all seven, each wholly on the screen.
    private static (Engine Engine, GameManager Gm, (string Name, (float X, float Y, float W, float H) Rect)[] Markers) MarkersAfter(
        int width, int height, Func<int, Vector3> offset, bool showFps = false)
    {
        var engine = ArenaKit.NewEngine();
        // The window size is set before the match starts, so the arena is loaded and laid out at
        // that size from its first frame.
        engine.Input.ScreenWidth = width;
        engine.Input.ScreenHeight = height;
        var gm = ArenaKit.StartMatch(engine);
        if (showFps) GameOptions.SetShowFps(engine, true);
        var p = gm.player.Transform.Position;
        var rivals = new[] { gm.enemy1, gm.enemy2, gm.enemy3, gm.enemy4, gm.enemy5, gm.enemy6, gm.enemy7 };
        // Offsets are in world units from the player. In these tests +X leads to the left of the
        // screen and +Z to the bottom, so a negative Z puts a rival toward the top.
        for (int i = 0; i < rivals.Length; i++) rivals[i].Transform.Position = p + offset(i);
        engine.RunFrames(2);

        // Hidden markers are dropped here, so the count of seven below also proves that each rival
        // has its marker showing.
        var markers = gm.dirImages.Where(m => m.GameObject.ActiveInHierarchy).Select(m => (m.Name, Rect: m.ScreenRect)).ToArray();
        Assert.Equal(7, markers.Length);
        foreach (var (name, rect) in markers)
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.W <= width + 0.01f && rect.Y + rect.H <= height + 0.01f, $"{name} {rect} is off the screen");
        return (engine, gm, markers);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void MarkersPointingTheSameWayStackClearOfTheTimerBoardAndEachOther(int width, int height)
    {
        // Four rivals far up the screen near its middle, under the timer; three beyond the upper-left corner, by the board.
        var (engine, gm, markers) = MarkersAfter(width, height, i => i < 4 ? new Vector3(i - 1.5f, 0, -90) : new Vector3(60 + i, 0, -70 - i));
        using var _ = engine;
        // These parts stay fixed while the markers move, and their rectangles are read after the
        // same two frames, so both sides of the comparison come from one layout.
        var clear = new[] { "Board", "TimerPill", "PauseButton" }.Select(n => engine.Scene.Find(n)!.GetComponent<UIElement>()!.ScreenRect).ToArray();
        foreach (var (name, rect) in markers)
            Assert.All(clear, c => Assert.False(Overlap(rect, c), $"{name} {rect} covers {c}"));
        // Starting j at i + 1 compares each pair once and never a marker with itself.
        for (int i = 0; i < markers.Length; i++)
        for (int j = i + 1; j < markers.Length; j++)
            Assert.False(Overlap(markers[i].Rect, markers[j].Rect), $"{markers[i].Name} covers {markers[j].Name}");
        Assert.All(gm.dirImages, m => Assert.Null(m.Outline));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    public void MarkersInTheBottomLeftCornerKeepClearOfTheFrameRateReadout(int width, int height)
    {
        // Rivals far off in a fan round the lower-left corner, from more down than left to more left than down.
        static Vector3 Fan(int i)
        {
            // Turns run from 12 degrees for the first rival to 36 for the seventh. At a distance
            // of 110 that is about (22.9, 0, 107.6) for the first and (64.7, 0, 89.0) for the
            // last.
            float turn = (12f + 4f * i) * MathF.PI / 180f;
            return 110f * new Vector3(MathF.Sin(turn), 0, MathF.Cos(turn));
        }
        var (engine, _, markers) = MarkersAfter(width, height, Fan, showFps: true);
        using var __ = engine;
        var readout = FpsReadout.Box(new Vector2(width, height));
        // Guards the test itself: at least one marker must start within the readout's width and in
        // the lowest quarter of the window, or the overlap check below would pass without having
        // tried the corner. Y counts up from the bottom.
        Assert.Contains(markers, m => m.Rect.X < readout.W && m.Rect.Y < height / 4f);
        foreach (var (name, rect) in markers)
            Assert.False(Overlap(rect, readout), $"{name} {rect} covers the frame-rate readout {readout}");
    }

    // The gameplay panel goes at once at the end: its copy keeps every part where it was and fades it with the board.
    [Fact]
    public void AtTheEndTheMarkersPauseButtonAndRadarStayPutAndFadeWithTheBoard()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        var p = gm.player.Transform.Position;
        // Far up the screen under the timer, so the layout slides the markers aside.
        var rivals = new[] { gm.enemy1, gm.enemy2, gm.enemy3 };
        for (int i = 0; i < rivals.Length; i++) rivals[i].Transform.Position = p + new Vector3(i - 1f, 0, -90);
        engine.RunFrames(2);
        // A hidden marker is stored as null rather than left out, so that index i still matches
        // the copy named FadingMarker i.
        var shown = gm.dirImages.Select(m => m.GameObject.ActiveInHierarchy ? m.Transform.Position : (Vector3?)null).ToArray();
        Assert.True(shown.Count(s => s != null) >= 3);

        gm.GameOver(8);
        engine.Step(Engine.HeadlessFrameTime);
        Assert.False(gm.gameplayPanel.ActiveInHierarchy);
        // The search includes inactive objects because the copy of a hidden marker exists but is
        // switched off.
        Image Copy(string name) => engine.Scene.FindIncludingInactive(name)!.GetComponent<Image>()!;
        var markers = gm.dirImages.Select((_, i) => Copy("FadingMarker" + i)).ToArray();
        for (int i = 0; i < markers.Length; i++)
        {
            Assert.Equal(shown[i] != null, markers[i].GameObject.ActiveInHierarchy);
            if (shown[i] is { } at) Assert.True(Vector3.Distance(at, markers[i].Transform.Position) < 0.5f, $"marker {i} moved from {at} to {markers[i].Transform.Position}");
        }
        var pause = Copy("FadingPauseButton");
        var board = Copy("FadingBoard");
        Assert.True(pause.GameObject.ActiveInHierarchy);
        // The copy has no Button, so it is only a picture and a click on it cannot pause a
        // finished match.
        Assert.Null(pause.GameObject.GetComponent<Button>());
        var radar = engine.Scene.Find("HudFade")!.GetComponent<HudFade>()!.radar!;
        Assert.True(radar.GameObject.ActiveInHierarchy);
        // The starting values are read one frame after the end and can differ from part to part,
        // so the test compares the share left of each rather than raw alpha.
        float start = board.Color.A, markerStart = markers[0].Color.A, pauseStart = pause.Color.A, radarStart = radar.Transparency;

        engine.RunSeconds(HudFade.Seconds / 2);
        float left = board.Color.A / start;
        Assert.InRange(left, 0.3f, 0.7f);
        // Agreement to three decimals shows that the parts follow the board's fade together, not
        // merely that each is somewhere near half.
        Assert.Equal(left, markers[0].Color.A / markerStart, 3);
        Assert.Equal(left, pause.Color.A / pauseStart, 3);
        Assert.Equal(left, radar.Transparency / radarStart, 3);
        // The extra tenth of a second carries the run past the end of the fade, after which the
        // copies must be switched off and not just transparent.
        engine.RunSeconds(HudFade.Seconds / 2 + 0.1);
        Assert.False(pause.GameObject.ActiveInHierarchy);
        Assert.All(markers, m => Assert.False(m.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void AnAbsorbedRivalsLabelIsSmallerAndDimmerAndThePlayersIsDrawnLast()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        gm.enemy1.score = 20;
        // The rival is absorbed by a direct call, so the test does not depend on two holes
        // meeting.
        gm.enemy1.Swallow(gm.enemy2cp);
        engine.Step(Engine.HeadlessFrameTime);

        var absorbed = gm.enemy2.nameText;
        var competing = gm.enemy1.nameText;
        Assert.True(absorbed.FontSize < competing.FontSize);
        Assert.True(absorbed.Color.A < competing.Color.A);
        Assert.True(absorbed.Transform.Position.Y < competing.Transform.Position.Y);
        var labels = engine.Scene.Labels;
        // Labels later in the list are drawn over earlier ones, so the player's name is on top
        // when its index is higher than that of every rival.
        int playerAt = labels.IndexOf(gm.player.nameText);
        var rivals = new[] { gm.enemy1, gm.enemy2, gm.enemy3, gm.enemy4, gm.enemy5, gm.enemy6, gm.enemy7 };
        Assert.All(rivals, r => Assert.True(labels.IndexOf(r.nameText) < playerAt, $"{r.nameText.Text} is drawn over the player's name"));
    }
}
