using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// Patrolling guard robots: each walks a square loop of waypoints round a centre, watching ahead,
/// with a flag on a mast that shows its state. They chase the object tagged "Player" without harming it.
/// </summary>
public static class SentryPost
{
    public const float PatrolSpeed = 3.5f;
    /// <summary>The robot is modelled 2.7 units tall and built at this scale, a head above a pedestrian.</summary>
    public const float Size = 1.4f;
    /// <summary>Degrees the gaze looks down from level.</summary>
    public const float EyePitch = 6f;

    /// <summary>
    /// <paramref name="count"/> sentries on one square loop of half side <paramref name="halfSide"/>,
    /// spread evenly over its corners and walking the loop in the same direction.
    /// </summary>
    public static StatePatternEnemy[] Build(Scene scene, Palette paint, string name, Vector3 centre, float halfSide, int count)
    {
        var routeRoot = scene.CreateObject(name + "Route", centre).Transform;
        var route = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var corner = new Vector3(MathF.Sign(MathF.Cos(a)), 0, MathF.Sign(MathF.Sin(a))) * halfSide;
            route[i] = scene.CreateObject("Waypoint" + i, corner, routeRoot).Transform;
        }
        var sentries = new StatePatternEnemy[count];
        for (int k = 0; k < count; k++)
        {
            // Spread evenly round the loop.
            int start = k * 4 / count % 4;
            var next = route[(start + 1) % 4];
            sentries[k] = Sentry(scene, paint, name + k, route[start].Position, next.Position, route, (start + 1) % 4);
        }
        return sentries;
    }

    private static StatePatternEnemy Sentry(Scene scene, Palette paint, string name, Vector3 at, Vector3 facing, Transform[] route, int firstWayPoint)
    {
        var obj = scene.CreateObject(name, at);
        obj.Transform.LookAt(facing with { Y = at.Y });
        obj.Transform.LocalScale = new Vector3(Size);
        obj.AddComponent(new NavMeshAgent { Speed = PatrolSpeed, AngularSpeed = 240f, Acceleration = 12f, StoppingDistance = 0.5f, Radius = 0.6f });
        // The bump zone: the player touching the robot from any side.
        obj.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 0.9f, Height = 2.4f, Center = new Vector3(0, 1.2f, 0) });

        var metal = paint.Get("SentryMetal", new Color(0.62f, 0.66f, 0.72f));
        var dark = paint.Get("SentryDark", new Color(0.16f, 0.17f, 0.2f));
        var body = scene.CreateObject("Body", obj.Transform);
        body.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Cylinder, Material = dark, Offset = new Vector3(0, 0.3f, 0), ShapeScale = new Vector3(1.1f, 0.6f, 1.1f) });
        body.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Capsule, Material = metal, Offset = new Vector3(0, 1.1f, 0), ShapeScale = new Vector3(1.3f, 1.3f, 1.3f) });
        body.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, Material = metal, Offset = new Vector3(0, 1.75f, 0), ShapeScale = new Vector3(0.8f, 0.7f, 0.8f) });

        // The visor faces where the sight ray goes, so a turning search reads at a glance.
        // Pitched a little down, so the gaze from head height sweeps the street ahead and meets a
        // hole's low body instead of passing over it.
        var eyes = scene.CreateObject("Eyes", new Vector3(0, 1.75f, 0.3f), obj.Transform);
        eyes.Transform.LocalEulerAngles = new Vector3(EyePitch, 0, 0);
        eyes.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, Material = paint.Get("SentryVisor", new Color(0.2f, 0.85f, 1f)), ShapeScale = new Vector3(0.6f, 0.18f, 0.25f), CastShadow = false });

        var mast = scene.CreateObject("Mast", new Vector3(0, 2f, -0.3f), obj.Transform);
        mast.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Cylinder, Material = dark, Offset = new Vector3(0, 0.7f, 0), ShapeScale = new Vector3(0.08f, 1.4f, 0.08f) });
        var flag = scene.CreateObject("Flag", new Vector3(0, 1.15f, -0.45f), mast.Transform)
            .AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, Material = paint.Get("SentryFlag", StatePatternEnemy.PatrolColor), ShapeScale = new Vector3(0.08f, 0.5f, 0.85f) });

        return obj.AddComponent(new StatePatternEnemy
        {
            wayPoints = route,
            eyes = eyes.Transform,
            meshRendererFlag = flag,
            patrolState = { nextWayPoint = firstWayPoint },
        });
    }
}
