using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

public class SwallowFeelTests
{
    /// <summary>A hole swallowing something 4 units big: the camera shakes, unless the player asked for less motion, and always settles back where it was.</summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void TheCameraShakesBySizeUnlessMotionIsReduced(int? reducedMotion, bool shakes)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        if (reducedMotion is int on) engine.Settings.SetInt(GameOptions.ReducedMotionKey, on);
        var scene = engine.Scenes.CreateEmpty("Feel");
        var hole = scene.CreateObject("Hole");
        hole.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Disc, ShapeScale = new Vector3(3, 1, 3) });
        var cam = scene.CreateObject("Main Camera", new Vector3(0, 15, 15));
        var shake = cam.AddComponent<CameraShake>();
        var feel = hole.AddComponent(new SwallowFeel { hole = hole.Transform, shake = shake });
        engine.RunFrames(1);

        feel.Swallowed(4f, 1);
        float most = 0f;
        for (int f = 0; f < 10; f++)
        {
            engine.RunFrames(1);
            most = MathF.Max(most, shake.Offset.Length());
        }
        Assert.Equal(shakes, most > 0.05f);
        Assert.InRange(most, 0f, CameraShake.Most);
        // The rim squashes either way: it is the hole's own motion, not the screen's.
        Assert.NotEqual(new Vector3(3, 1, 3), hole.GetComponent<MeshRenderer>()!.ShapeScale);
        engine.RunSeconds(0.5);
        Assert.Equal(new Vector3(0, 15, 15), cam.Transform.Position);
        Assert.Equal(new Vector3(3, 1, 3), hole.GetComponent<MeshRenderer>()!.ShapeScale);
    }

    [Fact]
    public void BiggerSwallowsShakeHarder()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var scene = engine.Scenes.CreateEmpty("Feel");
        var shake = scene.CreateObject("Main Camera").AddComponent<CameraShake>();
        float Most(float size)
        {
            engine.RunSeconds(0.5);
            shake.Kick(size);
            float most = 0f;
            for (int f = 0; f < 12; f++) { engine.RunFrames(1); most = MathF.Max(most, shake.Offset.Length()); }
            return most;
        }
        Assert.True(Most(0.5f) * 3f < Most(6f));
    }

    /// <summary>A rival's worth of dust in a small hole: through its whole life no ball stands between the follow camera and the opening's centre.</summary>
    [Theory]
    [InlineData(1.5f, 6f, 15f, 15f)]   // the arena's hole after absorbing a rival, camera at 45°
    [InlineData(0.35f, 6f, 8f, 10f)]   // the target mode's smallest hole, camera at 52°
    public void APuffNeverCoversTheOpening(float rim, float size, float back, float up)
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var scene = engine.Scenes.CreateEmpty("Feel");
        var hole = scene.CreateObject("Hole");
        var feel = hole.AddComponent(new SwallowFeel { hole = hole.Transform, rimRadius = rim });
        engine.RunFrames(1);
        feel.Swallowed(size, 0);
        var centre = new Vector3(0, 0.1f, 0);
        int seen = 0;
        for (int f = 0; f < 30; f++)
        {
            engine.RunFrames(1);
            if (scene.Find("Puff") is { } obj)
            {
                var balls = new List<MeshRenderer>();
                obj.GetComponents(balls);
                foreach (var b in balls)
                {
                    var ball = obj.Transform.Position + b.Offset;
                    // From behind and above on either side: the follow camera can look from any heading.
                    foreach (var eye in new[] { new Vector3(0, up, back), new Vector3(back, up, 0), new Vector3(0, up, -back) })
                        Assert.True(DistanceToSegment(ball, eye, centre) > b.ShapeScale.X * 0.5f, $"frame {f}: a ball at {ball} covers the opening");
                    seen++;
                }
            }
        }
        Assert.True(seen > 0, "no puff was left");
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
