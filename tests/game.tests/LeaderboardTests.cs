/*
 * Checks how GameManager ranks the player against seven rivals and how it points at a rival
 * outside the view. The ranking tests start a match through ArenaKit, write scores straight into
 * the holes, call Sort and then read the score lines and crowns, so Sort has to come after the
 * last score is set. The marker test needs no match: it builds a bare scene with its own camera
 * and calls SetDirectionImages directly. Each test creates and disposes its own engine.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another. Game state such as
/// GameManager.instance is static, so tests running in parallel would overwrite each other's match.
/// </summary>
[Collection("statics")]
public class LeaderboardTests
{
    // Scores: player, then enemy1..enemy7 (labels Bolt, Zara, Mika, Rex, Nova, Juno, Kai); crown: 0 player, k rival enemyk.
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0, 0 }, new[] { "1 - Guest123  0", "2 - Bolt  0", "3 - Zara  0", "4 - Mika  0" }, 0)]
    [InlineData(new[] { 5, 5, 9, 0, 0, 0, 0, 0 }, new[] { "1 - Zara  9", "2 - Bolt  5", "3 - Guest123  5", "4 - Mika  0" }, 2)]
    [InlineData(new[] { 1, 3, 2, 4, 0, 0, 0, 0 }, new[] { "1 - Mika  4", "2 - Bolt  3", "3 - Zara  2", "4 - Guest123 1" }, 3)]
    [InlineData(new[] { 0, 1, 1, 1, 1, 1, 1, 1 }, new[] { "1 - Bolt  1", "2 - Zara  1", "3 - Mika  1", "8 - Guest123 0" }, 1)]
    public void SortWritesTheFourLinesAndMovesTheCrown(int[] scores, string[] lines, int leader)
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        var rivals = new[] { gm.enemy1, gm.enemy2, gm.enemy3, gm.enemy4, gm.enemy5, gm.enemy6, gm.enemy7 };
        gm.player.score = scores[0];
        for (int i = 0; i < 7; i++) rivals[i].score = scores[i + 1];
        gm.Sort();

        // A player ranked below fourth takes over the last line with the true rank: 0 points
        // against seven rivals with 1 gives "8 - Guest123 0". On that line one space precedes the
        // player's score, on the others two. At equal points a rival can stand ahead, as Bolt does
        // with 5 each.
        Assert.Equal(lines, gm.scoreText.Select(t => t.Value));
        Assert.All(gm.scoreText, t => Assert.Equal(Color.White, t.Color));
        var crowns = new[] { gm.player.crown }.Concat(rivals.Select(r => r.crown)).ToArray();
        // Index 0 is the player and k is enemyk, as in the leader argument. Comparing with a
        // one-element list also proves that no second crown is left on.
        Assert.Equal([leader], Enumerable.Range(0, 8).Where(i => crowns[i].ActiveSelf));
    }

    [Fact]
    public void ARivalNamedLikeThePlayerLosesTheCrownTie()
    {
        using var engine = ArenaKit.NewEngine();
        var gm = ArenaKit.StartMatch(engine);
        // With the same name and the same score, only the identity of the hole can tell the two
        // apart, so a crown given by name would land on the wrong one or on both.
        gm.enemy3.nameText.Text = "Guest123";
        gm.enemy3.score = 2;
        gm.player.score = 2;
        gm.Sort();
        Assert.True(gm.player.crown.ActiveSelf);
        Assert.False(gm.enemy3.crown.ActiveSelf);
        Assert.Equal("4 - Bolt  0", gm.scoreText[3].Value);
    }

    /// <summary>The longest name the field takes is cut with an ellipsis so its row still ends with the score, on the board and at the end.</summary>
    [Fact]
    public void ALongNameIsCutSoTheScoreStaysOnItsRow()
    {
        using var engine = ArenaKit.NewEngine(crowd: 0);
        var gm = ArenaKit.StartMatch(engine);
        gm.player.nameText.Text = new string('W', GameManager.NameLimit);
        gm.player.score = 0;
        // One point for each rival pushes the player to rank 8, which puts the long name on the
        // fourth board line and on the last row of the final list.
        foreach (var rival in gm.Rivals) rival.score = 1;
        gm.Sort();
        gm.GameOver(8);
        Assert.Matches(@"^8 - W+\u2026 0$", gm.scoreText[3].Value);
        foreach (var row in new[] { gm.scoreText[3], gm.finalScoreTexts[7] })
        {
            Assert.Matches(@"^8 - W+\u2026? +0$", row.Value);
            // The estimated text width must fit the row at its own font size, otherwise the score
            // at the end would run out of it.
            Assert.True(FontMetrics.Estimate(row.Value, row.FontSize) <= row.Size.X, row.Value);
        }
        Assert.Equal("1 - Bolt  1", gm.scoreText[0].Value);
    }

    // A camera at the origin looking along +z on a 1000 x 500 screen.
    [Theory]
    [InlineData(100f, 0f, 10f, true, 0f, 980f, 250f)]
    [InlineData(0f, -100f, 10f, true, 270f, 500f, 10f)]
    [InlineData(100f, 100f, 10f, true, 0f, 980f, 490f)]
    [InlineData(float.NaN, 0f, 10f, true, 90f, 20f, 250f)]
    [InlineData(1f, 1f, 10f, false, 90f, 0f, 0f)]
    // Behind the camera and below it: the marker still points down, not up.
    [InlineData(0f, -100f, -10f, true, 270f, 500f, 10f)]
    public void MarkerRidesTheScreenBorder(float x, float y, float z, bool shown, float rotation, float screenX, float screenY)
    {
        using var engine = ArenaKit.NewEngine();
        engine.Input.ScreenWidth = 1000;
        engine.Input.ScreenHeight = 500;
        var scene = engine.Scenes.CreateEmpty();
        var camera = scene.CreateObject("Cam").AddComponent(new Camera { FieldOfView = 90f });
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        gm.mainCamera = camera;
        var marker = scene.CreateObject("Marker").AddComponent(new Image());
        // The case exactly on the left border expects this same 90 back, so a rotation written
        // there would make it fail.
        marker.Transform.EulerAngles = new Vector3(0, 0, 90);
        // NaN stands for a point exactly on the left border.
        float tanHalf = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        // Attribute arguments must be constants, so the border is computed here: with a 90 degree
        // view and an aspect of 2, a depth of 10 gives x = -20.
        if (float.IsNaN(x)) x = -(10f * tanHalf * camera.Aspect);
        var rival = scene.CreateObject("Rival", new Vector3(x, y, z)).Transform;

        gm.SetDirectionImages(marker, rival);

        Assert.Equal(shown, marker.GameObject.ActiveSelf);
        // A hidden marker has no rotation or position to check; the numbers in that row are only
        // fillers.
        if (!shown) return;
        Assert.Equal(rotation, marker.Transform.EulerAngles.Z, 2);
        Assert.Equal(screenX, marker.Transform.Position.X, 2);
        Assert.Equal(screenY, marker.Transform.Position.Y, 2);
    }
}
