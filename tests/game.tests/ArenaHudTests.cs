using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>The screen during a match: markers that stay readable and labels that keep the player's name on top.</summary>
[Collection("statics")]
public class ArenaHudTests
{
    private static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    public void MarkersPointingTheSameWayStackClearOfTheTimerBoardAndEachOther(int width, int height)
    {
        using var engine = ArenaKit.NewEngine();
        engine.Input.ScreenWidth = width;
        engine.Input.ScreenHeight = height;
        var gm = ArenaKit.StartMatch(engine);
        var p = gm.player.Transform.Position;
        // Four rivals far up the screen near its middle, under the timer; three beyond the upper-left corner, by the board.
        var rivals = new[] { gm.enemy1, gm.enemy2, gm.enemy3, gm.enemy4, gm.enemy5, gm.enemy6, gm.enemy7 };
        for (int i = 0; i < 4; i++) rivals[i].Transform.Position = p + new Vector3(i - 1.5f, 0, -90);
        for (int i = 4; i < 7; i++) rivals[i].Transform.Position = p + new Vector3(60 + i, 0, -70 - i);
        engine.RunFrames(2);

        var markers = gm.dirImages.Where(m => m.GameObject.ActiveInHierarchy).Select(m => (m.Name, Rect: m.ScreenRect)).ToArray();
        Assert.Equal(7, markers.Length);
        var clear = new[] { "Board", "TimerPill", "PauseButton" }.Select(n => engine.Scene.Find(n)!.GetComponent<UIElement>()!.ScreenRect).ToArray();
        foreach (var (name, rect) in markers)
        {
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.W <= width + 0.01f && rect.Y + rect.H <= height + 0.01f, $"{name} {rect} is off the screen");
            Assert.All(clear, c => Assert.False(Overlap(rect, c), $"{name} {rect} covers {c}"));
        }
        for (int i = 0; i < markers.Length; i++)
        for (int j = i + 1; j < markers.Length; j++)
            Assert.False(Overlap(markers[i].Rect, markers[j].Rect), $"{markers[i].Name} covers {markers[j].Name}");
        Assert.All(gm.dirImages, m => Assert.Null(m.Outline));
    }

    [Fact]
    public void AnAbsorbedRivalsLabelIsSmallerAndDimmerAndThePlayersIsDrawnLast()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        gm.enemy1.score = 20;
        gm.enemy1.Swallow(gm.enemy2cp);
        engine.Step(Engine.HeadlessFrameTime);

        var absorbed = gm.enemy2.nameText;
        var competing = gm.enemy1.nameText;
        Assert.True(absorbed.FontSize < competing.FontSize);
        Assert.True(absorbed.Color.A < competing.Color.A);
        Assert.True(absorbed.Transform.Position.Y < competing.Transform.Position.Y);
        var labels = engine.Scene.Labels;
        int playerAt = labels.IndexOf(gm.player.nameText);
        var rivals = new[] { gm.enemy1, gm.enemy2, gm.enemy3, gm.enemy4, gm.enemy5, gm.enemy6, gm.enemy7 };
        Assert.All(rivals, r => Assert.True(labels.IndexOf(r.nameText) < playerAt, $"{r.nameText.Text} is drawn over the player's name"));
    }
}
