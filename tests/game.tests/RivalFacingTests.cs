using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics"), Trait("Shard", "2")]
public class RivalFacingTests
{
    /// <summary>
    /// Four seconds of a match, frame by frame: no rival's facing turns one way and straight back the
    /// next frame by more than a couple of degrees, none turns faster than its turning rate, and
    /// each one that drives faces where it goes.
    /// </summary>
    [Fact]
    public void ARivalsFacingFollowsItsTravelWithoutSwinging()
    {
        using var engine = ArenaKit.NewEngine(crowd: 40);
        engine.Scenes.LoadNow(GameSetup.ArenaSceneName);
        engine.Step(Engine.HeadlessFrameTime);
        var gm = GameManager.instance!;
        gm.StartGame();
        engine.RunSeconds(3);
        var rivals = gm.Rivals.Where(r => r != null).Select(r => r!.Transform).ToArray();
        var last = rivals.Select(Yaw).ToArray();
        var lastTurn = new float[rivals.Length];
        var from = rivals.Select(r => r.Position).ToArray();
        int swings = 0, driving = 0;
        float fastest = 0f, worstOff = 0f;
        for (int f = 1; f <= 240; f++)
        {
            engine.Step(Engine.HeadlessFrameTime);
            for (int i = 0; i < rivals.Length; i++)
            {
                float yaw = Yaw(rivals[i]);
                float turn = MathF.IEEERemainder(yaw - last[i], 360f);
                fastest = MathF.Max(fastest, MathF.Abs(turn));
                if (MathF.Abs(turn) > 2f && MathF.Abs(lastTurn[i]) > 2f && MathF.Sign(turn) != MathF.Sign(lastTurn[i])) swings++;
                (lastTurn[i], last[i]) = (turn, yaw);
                if (f % 30 != 0) continue;
                // Over half a second of steady driving, the facing is the way it went.
                var went = rivals[i].Position - from[i];
                from[i] = rivals[i].Position;
                if (new Vector2(went.X, went.Z).Length() < 2.5f) continue;
                driving++;
                float heading = MathF.Atan2(went.X, went.Z) * 180f / MathF.PI;
                worstOff = MathF.Max(worstOff, MathF.Abs(MathF.IEEERemainder(yaw - heading, 360f)));
            }
        }
        Assert.Equal(0, swings);
        Assert.InRange(fastest, 0f, ArenaRivals.RivalAngularSpeed / 60f + 0.01f);
        Assert.True(driving > 20, $"only {driving} half-seconds of driving");
        Assert.InRange(worstOff, 0f, 35f);
    }

    private static float Yaw(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
