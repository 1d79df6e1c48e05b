using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The target mode's play in a district: the builder that makes any target-mode district from a
/// <see cref="TargetDistrict"/> (the free run of "mainGamePlay" and the levels are built with it).
/// </summary>
public static class TargetScene
{
    public const string SceneName = "mainGamePlay";

    /// <summary>Hole radius, and of the ground opening under it, at a hole scale of 1.</summary>
    public const float HoleRadius = 0.3f;
    /// <summary>Radius of the rim drawn round the hole at a hole scale of 1.</summary>
    public const float RimRadius = HoleRadius * 1.18f;
    /// <summary>Radius of the loosening volume at a collider scale of 1: wider than the opening, so what lies over it is loose.</summary>
    public const float TriggerRadius = 1.9f;
    public static readonly Color HoleColor = new(1f, 0.55f, 0.1f);

    /// <summary>Guard robots in the free run.</summary>
    public const int FreeRunSentries = 4;

    /// <summary>
    /// Builds a target-mode district from <paramref name="district"/>: ground, streets, blocks,
    /// parked and driving cars, the walker with its hole and camera; the eaten count on screen is the UI's.
    /// Usable as a scene builder; yields the build's progress. <paramref name="built"/> receives the
    /// play's parts at the end, so a level scene can add its menus and timer to them.
    /// </summary>
    public static IEnumerable<float> BuildDistrict(Scene scene, TargetDistrict district, Action<TargetPlay>? built = null)
    {
        var city = district.Layout;
        var paint = new Palette();
        ArenaCity.BuildGround(scene, city, paint, Meadow);
        CityBounds.Build(scene, city);
        yield return 0.05f;
        for (int j = 0; j < city.Blocks; j++)
        {
            TargetCity.BuildRow(scene, city, district, paint, j);
            yield return 0.05f + 0.75f * (j + 1) / city.Blocks;
        }
        TargetCity.BuildStartTrail(scene, city, district, paint);
        TargetCity.BuildParkedCars(scene, city, district);
        TargetCity.BuildTraffic(scene, city, district);
        yield return 0.9f;
        var play = BuildPlay(scene, TargetCity.StartCrossing(city), district.Easy);
        built?.Invoke(play);
        yield return 1f;
    }

    /// <summary>
    /// Width of the meadow round a district: the camera backs far away from a big hole, and a small
    /// district's edge must not open onto the sky.
    /// </summary>
    public const float Meadow = 120f;

    /// <summary>The walker with its hole, trigger, counter, size bands and camera at <paramref name="start"/>; the scene needs its "Ground".</summary>
    public static TargetPlay BuildPlay(Scene scene, Vector3 start, bool easy)
    {
        var ground = scene.Find("Ground")!.GetComponent<Collider>()!;
        var walker = scene.CreateObject(playerSize.MoverName, start);
        walker.AddComponent(new CharacterController { Radius = 0.5f, Height = 2f, Center = new Vector3(0, 1, 0) });
        var band = SizeBands.All[0];
        var mover = walker.AddComponent(new ThirdPersonCharacter { AnimationSpeed = 4f, MoveSpeedMultiplier = band.SpeedMultiplier });
        var control = walker.AddComponent(new WalkerControl { mover = mover });

        var rim = new Material("HoleRim", HoleColor);
        var hole = BuildHole(scene, walker.Transform, rim, ground, band.HoleScale);
        var coll = scene.CreateObject("HoleCollider", walker.Transform);
        coll.Transform.LocalScale = new Vector3(band.ColliderScale, 1, band.ColliderScale);
        // Reaching below the ground, so what drops stays loose until the counter takes it.
        coll.AddComponent(new CylinderCollider { IsTrigger = true, Radius = TriggerRadius, Height = 8f, Center = new Vector3(0, 1f, 0) });
        var trigger = coll.AddComponent<onTrigger>();

        var popObj = scene.CreateObject("SwallowPop", new Vector3(0, 2.5f, 0), walker.Transform);
        var label = popObj.AddComponent(new TextMesh { FontSize = 34, Color = new Color(1f, 0.95f, 0.4f), Outline = true });
        var pop = popObj.AddComponent(new SwallowPop { label = label });

        var camObj = scene.CreateObject("Main Camera", start + new Vector3(0, 10, 8));
        var camera = camObj.AddComponent(new Camera { FieldOfView = 60f });
        var guard = camObj.AddComponent(new WallClipGuard { ClosestDistance = band.CameraDistance });
        var rig = camObj.AddComponent(new FollowCameraRig { Target = walker.Transform, NormalDistance = 12f, Pitch = 52f, Yaw = 180f, PivotHeight = 0.5f });
        camObj.AddComponent(new HoleSightline { hole = hole.Transform, radius = RimRadius, owner = walker.Transform });
        camObj.AddComponent(new HoleFraming { rig = rig, view = camera, hole = hole.GetComponent<HoleOpening>()!, nearest = rig.NormalDistance });

        var counter = BuildCounter(scene, hole.Transform, pop);
        var shake = camObj.AddComponent<CameraShake>();
        counter.feel = walker.AddComponent(new SwallowFeel { hole = hole.Transform, rimRadius = RimRadius, shake = shake, pop = pop });
        trigger.counter = counter;
        var size = walker.AddComponent(new playerSize { score = counter, player = hole, coll = coll.Transform, close = guard, easy = easy });
        return new TargetPlay
        {
            Walker = walker, Mover = mover, Control = control, Hole = hole, HoleMaterial = rim, Trigger = trigger,
            Counter = counter, Size = size, Camera = camera,
        };
    }

    /// <summary>
    /// The hole as the player sees it: a rim in the hole's colour round a dark pit as wide as the
    /// opening it keeps in the ground, both sized by the node's scale.
    /// </summary>
    private static GameObject BuildHole(Scene scene, Transform walker, Material rim, Collider ground, float scale)
    {
        var hole = scene.CreateObject("Hole", walker);
        hole.Transform.LocalScale = new Vector3(scale, 1, scale);
        float d = 2f * HoleRadius;
        hole.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Disc, Material = rim, Offset = new Vector3(0, 0.09f, 0), ShapeScale = new Vector3(d * 1.18f, 1, d * 1.18f), CastShadow = false });
        hole.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Disc, Material = new Material("HoleEdge", new Color(0.12f, 0.1f, 0.14f)), Offset = new Vector3(0, 0.1f, 0), ShapeScale = new Vector3(d * 1.06f, 1, d * 1.06f), CastShadow = false });
        var swirl = new Material("HoleSwirl", new Color(0.01f, 0.01f, 0.03f));
        swirl.SetFloat(quad.Cutoff, 0f);
        // The sweep acts on its object's own renderer, so the swirl stands on an object of its own.
        var inner = scene.CreateObject("Swirl", hole.Transform);
        inner.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Disc, Material = swirl, Offset = new Vector3(0, 0.11f, 0), ShapeScale = new Vector3(d, 1, d), CastShadow = false });
        inner.AddComponent<quad>();
        hole.AddComponent(new HoleOpening { ground = ground, radius = HoleRadius });
        return hole;
    }

    // A deep volume under the opening, a little wider than it: whatever drops through is counted.
    private static onTriggerDestroy BuildCounter(Scene scene, Transform hole, SwallowPop pop)
    {
        var obj = scene.CreateObject("SwallowCounter", new Vector3(0, -16.5f, 0), hole);
        obj.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(HoleRadius * 3f, 30f, HoleRadius * 3f) });
        return obj.AddComponent(new onTriggerDestroy { pop = pop });
    }
}
