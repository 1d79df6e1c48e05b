/*
 * Checks how Gui's matrix calls combine by mapping points through the Matrix stored with a
 * recorded draw command. Each test turns, draws and reads the command back from Commands, which is
 * in draw order.
 */
using System.Numerics;

namespace GulpCity.Platform.Tests;

public class GuiTests
{
    private static Vector2 Drawn(GuiCommand cmd, Vector2 p) => Vector2.Transform(p, cmd.Matrix);

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, drawn at {actual}");

    [Fact]
    public void RotationsAboutDifferentPivotsCompose()
    {
        var gui = new Gui();
        gui.RotateAroundPivot(90, Vector2.Zero);
        gui.RotateAroundPivot(90, new Vector2(10, 0));
        gui.DrawTexture(1, 0, 1, 1, null);
        // (1, 0) turns to (0, 1) about the origin, then about (10, 0) to (9, -10).
        AssertNear(new Vector2(9, -10), Drawn(gui.Commands[0], new Vector2(1, 0)));
        // Two quarter turns make a half turn, which may come out as 180 or -180, so the sign is
        // dropped.
        Assert.Equal(180f, MathF.Abs(gui.Commands[0].Rotation), 3);
    }

    [Fact]
    public void PopRestoresWhatPushSavedAndResetForgetsThePivot()
    {
        var gui = new Gui();
        gui.RotateAroundPivot(30, new Vector2(5, 5));
        gui.PushMatrix();
        gui.RotateAroundPivot(45, new Vector2(50, 0));
        gui.PopMatrix();
        gui.DrawTexture(0, 0, 1, 1, null);
        // Just the 30 degree turn (pi / 6) about (5, 5) may remain; the 45 degree one was made
        // after the push.
        AssertNear(Vector2.Transform(new Vector2(7, 3), Matrix3x2.CreateRotation(MathF.PI / 6, new Vector2(5, 5))), Drawn(gui.Commands[0], new Vector2(7, 3)));

        gui.ResetMatrix();
        gui.RotateAroundPivot(90, Vector2.Zero);
        gui.DrawTexture(0, 0, 1, 1, null);
        // About the origin, not the pivot of before the reset.
        AssertNear(new Vector2(0, 1), Drawn(gui.Commands[1], new Vector2(1, 0)));
    }
}
