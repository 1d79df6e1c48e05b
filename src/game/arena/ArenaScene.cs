using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>Scene 1: the arena city with the match manager, the player's hole, seven rivals and the UI.</summary>
public static class ArenaScene
{
    /// <summary>Radius of a hole's rim at a node scale of 1: half the rim disc's width in <see cref="BuildHole"/>.</summary>
    public const float RimRadius = 1.5f;

    /// <summary>
    /// Where the player's hole starts: mid-block in a quiet side street in the north-west, far from
    /// the origin the rivals first drive to and off every rival's way there.
    /// </summary>
    public static Vector3 PlayerStart(CityLayout city) =>
        new((city.StreetCenter(0) + city.StreetCenter(1)) / 2f, 0, city.StreetCenter(4));

    public static IEnumerable<float> Build(Scene scene)
    {
        var city = new CityLayout();
        var paint = new Palette();
        ArenaCity.BuildGround(scene, city, paint);
        yield return 0.1f;
        for (int j = 0; j < city.Blocks; j++)
        {
            ArenaCity.BuildBlockRow(scene, city, paint, j);
            yield return 0.1f + 0.4f * (j + 1) / city.Blocks;
        }
        ArenaCity.BuildEdibles(scene, city, paint);
        yield return 0.55f;
        scene.Navigation.Bake(new Vector3(-city.Half, 0, -city.Half), new Vector3(city.Half, 0, city.Half), 0.5f, 0.4f);
        // Outside the baked area, so the walking routes stay as they were.
        CityBounds.Build(scene, city);
        yield return 0.65f;

        AdScenery.AddAdsController(scene);
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        // An asset in the stored colour, the one the target mode uses too.
        var playerMaterial = scene.Engine.Materials.Get("PlayerMaterial", HoleColors.All[0]);
        playerMaterial.Color = HoleColors.All[HoleColors.Stored(scene.Engine.Settings)];
        var enemyMat = new Material[PlayerController.RivalColors.Length];
        for (int k = 0; k < enemyMat.Length; k++) enemyMat[k] = new Material("Rival" + k, PlayerController.RivalColors[k]);
        gm.playerMaterial = playerMaterial;
        BuildPlayer(scene, PlayerStart(city), gm, playerMaterial, enemyMat, paint);
        ArenaRivals.Build(scene, city, gm, enemyMat, paint);
        // Made after the rivals' labels, so it is drawn over them: a rival trailing the player never covers its name.
        gm.player.nameText = NameLabel(scene, gm.player.Transform, GameManager.StoredPlayerName(scene.Engine));
        scene.CreateObject("HoleLabels").AddComponent(new HoleLabels { gm = gm });
        scene.CreateObject("RivalWarning").AddComponent(new RivalWarning { gm = gm, rings = Array.ConvertAll(gm.Rivals, WarningRing) });
        yield return 0.8f;
        ArenaHud.Build(scene, gm, PlayerController.RivalColors);
        var sound = scene.CreateObject("Sound");
        sound.AddComponent(new MusicLoop { playing = () => gm.isGameStarted && !gm.isGameOver });
        sound.AddComponent(new CountdownAlarm { text = gm.timerText, shown = () => gm.isGameStarted && !gm.isGameOver ? CountdownAlarm.Shown(gm.timerText) : null });
        yield return 0.9f;
        ArenaCityLife.Build(scene, city, gm);
        ArenaSentries.Build(scene, gm, paint);
        yield return 1f;
    }

    private static void BuildPlayer(Scene scene, Vector3 start, GameManager gm, Material playerMaterial, Material[] enemyMat, Palette paint)
    {
        var obj = scene.CreateObject("Player", start);
        obj.Tag = "Player";
        obj.AddComponent(new CharacterController { Radius = 1f, Height = 2f, Center = new Vector3(0, 1, 0) });
        obj.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var capsule = obj.AddComponent(new CapsuleCollider { Radius = 1f, Height = 2f, Center = new Vector3(0, 1, 0) });
        capsule.Enabled = false;
        obj.AddComponent(new AudioSource { Clip = GameSounds.Swallow });
        var anim = obj.AddComponent(new Animator());
        var hole = BuildHole(scene, obj.Transform, playerMaterial, paint);
        var crown = Crown(scene, obj.Transform, paint);

        var camObj = scene.CreateObject("Main Camera", start + new Vector3(0, 15, 15));
        camObj.Transform.EulerAngles = new Vector3(45, 180, 0);
        camObj.AddComponent(new Camera { FieldOfView = 60f });
        var cam = camObj.AddComponent(new CamController { player = obj.Transform });
        camObj.AddComponent(new HoleSightline { hole = hole, radius = RimRadius, owner = obj.Transform });

        var player = obj.AddComponent(new PlayerController
        {
            crown = crown, cam = cam, hole = hole, PlayerAnim = anim,
            playerMaterial = playerMaterial, enemyMat = enemyMat,
        });
        player.Enabled = false;
        obj.AddComponent(new HoleStats { controller = player });
        obj.AddComponent(new SwallowShow { player = player });
        var popObj = scene.CreateObject("SwallowPop", new Vector3(0, 0.8f, 0), obj.Transform);
        var pop = popObj.AddComponent(new SwallowPop { label = popObj.AddComponent(new TextMesh { FontSize = 32, Color = new Color(1f, 0.95f, 0.4f), Outline = true }) });
        obj.AddComponent(new SwallowFeel { hole = hole, rimRadius = RimRadius, shake = camObj.AddComponent<CameraShake>(), pop = pop });
        gm.player = player;
        gm.playercp = capsule;
    }

    /// <summary>
    /// The visible opening of a hole: a rim in the hole's colour around a dark pit, with the trigger
    /// volume that judges contacts. It grows with the node's scale. Not named with a lower-case 'h',
    /// since the player's hole eats such objects.
    /// </summary>
    public static Transform BuildHole(Scene scene, Transform root, Material rim, Palette paint, bool withTrigger = true)
    {
        var pit = scene.CreateObject("Pit", root);
        pit.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Disc, Material = rim, Offset = new Vector3(0, 0.09f, 0), ShapeScale = new Vector3(2 * RimRadius, 1, 2 * RimRadius), CastShadow = false });
        pit.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Disc, Material = paint.Get("PitEdge", new Color(0.1f, 0.1f, 0.12f)), Offset = new Vector3(0, 0.1f, 0), ShapeScale = new Vector3(2.55f, 1, 2.55f), CastShadow = false });
        pit.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Disc, Material = paint.Get("PitVoid", new Color(0.01f, 0.01f, 0.02f)), Offset = new Vector3(0, 0.11f, 0), ShapeScale = new Vector3(1.9f, 1, 1.9f), CastShadow = false });
        // Lifted clear of the ground slab, so the trigger never pairs with it.
        if (withTrigger) pit.AddComponent(new CylinderCollider { IsTrigger = true, Radius = 1.3f, Height = 2f, Center = new Vector3(0, 1.05f, 0) });
        return pit.Transform;
    }

    /// <summary>A red ring on the ground round a rival, a little wider than its rim, hidden until it warns.</summary>
    private static MeshRenderer WarningRing(EnemyController rival)
    {
        var obj = rival.Scene.CreateObject("WarningRing", rival.Transform);
        float width = 3f * rival.hole.LocalScale.X * 1.75f;
        var ring = obj.AddComponent(new MeshRenderer
        {
            Shape = PrimitiveShape.Disc, Material = new Material("Warning", RivalWarning.Danger), Offset = new Vector3(0, 0.06f, 0),
            ShapeScale = new Vector3(width, 1, width), CastShadow = false,
        });
        obj.SetActive(false);
        return ring;
    }

    public static TextMesh NameLabel(Scene scene, Transform root, string text) =>
        scene.CreateObject("NameLabel", new Vector3(0, 2.4f, 0), root).AddComponent(new TextMesh { Text = text, FontSize = 24, Color = Color.White, Outline = true });

    /// <summary>A small golden crown floating above a hole, hidden until its hole leads.</summary>
    public static GameObject Crown(Scene scene, Transform root, Palette paint)
    {
        var crown = scene.CreateObject("Crown", new Vector3(0, 3.6f, 0), root);
        var gold = paint.Get("Gold", new Color(1f, 0.8f, 0.15f));
        crown.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Cylinder, Material = gold, ShapeScale = new Vector3(1.1f, 0.35f, 1.1f) });
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var at = new Vector3(MathF.Sin(a) * 0.45f, 0.35f, MathF.Cos(a) * 0.45f);
            crown.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Cone, Material = gold, Offset = at, ShapeScale = new Vector3(0.25f, 0.4f, 0.25f) });
        }
        crown.AddComponent(new MeshRenderer
        {
            Shape = PrimitiveShape.Sphere, Material = paint.Get("Ruby", new Color(0.85f, 0.1f, 0.2f)),
            Offset = new Vector3(0, 0, 0.55f), ShapeScale = new Vector3(0.2f, 0.2f, 0.2f),
        });
        crown.SetActive(false);
        return crown;
    }
}
