using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>The seven rival holes, spread over street crossings and wired into the match manager.</summary>
public static class ArenaRivals
{
    public static readonly string[] Names = ["Bolt", "Zara", "Mika", "Rex", "Nova", "Juno", "Kai"];

    // Street crossings (StreetCenter indices) spread over the city; none has the player's street on
    // its way to the origin, where every rival first drives.
    private static readonly (int X, int Z)[] Starts = [(6, 6), (6, 3), (6, 0), (3, 0), (0, 0), (3, 6), (0, 2)];

    // No faster than the player's hole at the start of a match (its speed is 7 then, and grows as it
    // eats; a rival's never does), so a player can always get away. Turning fast, a parked rival
    // looks about. A rival sets off from rest at each new sighting, and most hops between kerb props
    // are short, so it reaches full speed within a few frames or it would crawl from prop to prop.
    public const float RivalSpeed = 7f;
    public const float RivalAcceleration = 200f;
    public const float RivalAngularSpeed = 720f;
    public const float RivalStoppingDistance = 2f;
    /// <summary>Rivals keep their size all match, so they start a little wider than the player's hole.</summary>
    public const float RivalHoleScale = 1.6f;
    public const float EyeHeight = 1.5f;
    public static readonly float EyeTilt = MathF.Atan2(EyeHeight - 0.05f, 20f) * MathUtil.Rad2Deg;
    public const float EyeSpacing = 0.9f;
    public const float EyeForward = 1.2f;
    public const float EyeAngle = 30f;

    public static Vector3 StartPoint(CityLayout city, int k) =>
        new(city.StreetCenter(Starts[k].X), 0, city.StreetCenter(Starts[k].Z));

    public static void Build(Scene scene, CityLayout city, GameManager gm, Material[] enemyMat, Palette paint)
    {
        var rivals = new EnemyController[EnemyController.RivalTags.Length];
        var colliders = new CapsuleCollider[EnemyController.RivalTags.Length];
        for (int k = 0; k < EnemyController.RivalTags.Length; k++)
        {
            var at = StartPoint(city, k);
            (rivals[k], colliders[k]) = BuildRival(scene, k, at, enemyMat, paint);
        }
        (gm.enemy1, gm.enemy1cp) = (rivals[0], colliders[0]);
        (gm.enemy2, gm.enemy2cp) = (rivals[1], colliders[1]);
        (gm.enemy3, gm.enemy3cp) = (rivals[2], colliders[2]);
        (gm.enemy4, gm.enemy4cp) = (rivals[3], colliders[3]);
        (gm.enemy5, gm.enemy5cp) = (rivals[4], colliders[4]);
        (gm.enemy6, gm.enemy6cp) = (rivals[5], colliders[5]);
        (gm.enemy7, gm.enemy7cp) = (rivals[6], colliders[6]);
        gm.enemyTransforms = Array.ConvertAll(rivals, r => r.Transform);
    }

    private static (EnemyController, CapsuleCollider) BuildRival(Scene scene, int k, Vector3 at, Material[] enemyMat, Palette paint)
    {
        var obj = scene.CreateObject("Rival" + k, at);
        obj.Tag = EnemyController.RivalTags[k];
        // A rival's one collider is its trigger volume, so switching it off on absorption ends all of
        // its contacts: an absorbed rival no longer collects pedestrians or meets other holes. Rivals
        // keep their scene size during a match, so the volume need not grow with the pit.
        var capsule = obj.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 1.3f * RivalHoleScale, Height = 2f, Center = new Vector3(0, 1.05f, 0) });
        capsule.Enabled = false;
        obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        // The hole faces where it drives; its eyes keep the steering's own facing.
        var steering = scene.CreateObject("Steering", obj.Transform).Transform;
        obj.AddComponent(new NavMeshAgent
        {
            Speed = RivalSpeed, AngularSpeed = RivalAngularSpeed, Acceleration = RivalAcceleration,
            StoppingDistance = RivalStoppingDistance, Radius = 1f, SteeringFrame = steering,
        });
        obj.AddComponent(new HumanAgentAI()).Enabled = false;
        var anim = obj.AddComponent(new Animator());
        var hole = ArenaScene.BuildHole(scene, obj.Transform, enemyMat[k], paint, withTrigger: false);
        hole.LocalScale = new Vector3(RivalHoleScale, 1f, RivalHoleScale);
        var label = ArenaScene.NameLabel(scene, obj.Transform, Names[k]);
        var crown = ArenaScene.Crown(scene, obj.Transform, paint);
        // Eyes sit at the front of the rim, turned outward so their sweeps cover the kerbs ahead on
        // both sides of a street, and tilted down so a ray comes to the ground at its full length:
        // it passes over the furniture close by and finds what stands further down the street.
        var eyeLeft = scene.CreateObject("EyeLeft", new Vector3(-EyeSpacing, EyeHeight, EyeForward), steering).Transform;
        eyeLeft.LocalEulerAngles = new Vector3(EyeTilt, -EyeAngle, 0);
        var eyeRight = scene.CreateObject("EyeRight", new Vector3(EyeSpacing, EyeHeight, EyeForward), steering).Transform;
        eyeRight.LocalEulerAngles = new Vector3(EyeTilt, EyeAngle, 0);
        var rival = obj.AddComponent(new EnemyController
        {
            crown = crown, hole = hole, nameText = label, EnemyMaterial = enemyMat[k], enemyMat = enemyMat,
            eyeLeft = eyeLeft, eyeRight = eyeRight, raycastLength = 20f, EnimiAnimation = anim,
        });
        rival.Enabled = false;
        obj.AddComponent(new HoleStats { controller = rival });
        return (rival, capsule);
    }
}
