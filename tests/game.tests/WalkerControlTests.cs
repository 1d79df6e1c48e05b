/*
 * Holds an arrow key or a pad stick for one second, each in its own engine, and compares the
 * ground each walker covers.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class WalkerControlTests
{
    private sealed class Hands(Key? key, Vector2 stick) : IInputSource
    {
        /// <summary>
        /// Written again at each poll, so the input stays held for the whole run; a null key leaves
        /// the keyboard alone.
        /// </summary>
        public void Poll(InputState state, double unscaledTime)
        {
            if (key is { } k) state.SetKey(k, true);
            state.PadLeftStickRaw = stick;
        }
    }

    private static Vector3 Walked(Key? key, Vector2 stick)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var play = TargetKit.FlatPlay(engine);
        engine.RunSeconds(0.3);
        var from = play.Walker.Transform.Position;
        engine.AddInputSource(new Hands(key, stick));
        engine.RunSeconds(1);
        var d = play.Walker.Transform.Position - from;
        return new Vector3(d.X, 0, d.Z);
    }

    [Fact]
    public void ThePadStickWalksTheHoleAsTheArrowKeysDoPastASmallDeadZone()
    {
        var byKey = Walked(Key.Right, Vector2.Zero);
        var byStick = Walked(null, new Vector2(1f, 0f));
        Assert.True(byKey.Length() > 1f, $"the arrow key walked {byKey}");
        Assert.True(Vector3.Distance(byKey, byStick) < 0.05f * byKey.Length(), $"key {byKey}, stick {byStick}");
        // This stick is about 0.18 long, which must count as rest, not as a slow walk.
        Assert.True(Walked(null, new Vector2(0.15f, 0.1f)).Length() < 0.01f);
    }
}
