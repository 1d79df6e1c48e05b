/*
 * Builds the city from a CityLayout, which supplies block and street positions, and a Palette,
 * which supplies materials by name. BuildGround lays the slab and its markings, BuildBlockRow
 * fills one row and so has to be called for each j, and BuildEdibles covers all blocks in one
 * call. Choices that look random come from Hash over the block indices, so no state is kept
 * between calls and the same layout gives the same city. Box scales its node and is placed by its
 * centre, while Prop stands an object on the ground.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The arena's static city: ground, streets, blocks of buildings, parks, an open plaza round the
/// origin, props of every size class and the 'h' street objects the player's hole eats by name.
/// Large props stay inside the blocks; street trees and street furniture line the kerbs, where the
/// rivals' eyes find them, so a rival going from one to the next sweeps the street's crowd.
/// </summary>
public static class ArenaCity
{
    public const float PavementWidth = 2f;

    // Authored parks, spread over the city.
    private static readonly (int I, int J)[] Parks = [(1, 4), (4, 1), (0, 4), (5, 1), (4, 5)];

    /// <summary>The four blocks round the origin: one open plaza, kept free of buildings and props.</summary>
    private static readonly (int I, int J)[] PlazaBlocks = [(2, 2), (3, 2), (2, 3), (3, 3)];

    /// <summary>
    /// The order sets the rotation in BuildEdibles, and each name also selects a look in Edible; a
    /// name without its own case there gets the default look.
    /// </summary>
    private static readonly string[] EdibleNames = ["hydrant", "hat", "handbag", "hedge", "hamper", "helmet", "hatbox", "hotdog"];

    public static bool IsPark(int i, int j) => Array.IndexOf(Parks, (i, j)) >= 0;

    /// <summary>
    /// The indices are fixed and do not follow city.Blocks, so a layout of another size needs
    /// another list.
    /// </summary>
    public static bool IsPlaza(int i, int j) => Array.IndexOf(PlazaBlocks, (i, j)) >= 0;

    /// <summary>Ground slab, asphalt, kerbs and lane lines, with a meadow <paramref name="meadow"/> wide round the city.</summary>
    public static void BuildGround(Scene scene, CityLayout city, Palette paint, float meadow = 30f)
    {
        // With the default meadow of 30 the slab is Extent + 60 wide, ring comes back as 30 and
        // the strips are centred at Half + 15. The slab is 1 thick and centred at -0.5, which puts
        // its top at y = 0, the level everything else stands on.
        float size = city.Extent + 2f * meadow;
        var ground = Box(scene, "Ground", new Vector3(0, -0.5f, 0), new Vector3(size, 1f, size), paint.Get("Asphalt", new Color(0.24f, 0.25f, 0.28f)));
        ground.AddComponent(new BoxCollider());
        var grassEdge = paint.Get("Meadow", new Color(0.36f, 0.6f, 0.3f));
        float ring = (size - city.Extent) / 2f;
        float off = city.Half + ring / 2f;
        // These two strips run the full width, corners included; the next two are only Extent
        // long, so no two strips overlap.
        Box(scene, "Meadow", new Vector3(0, 0.03f, off), new Vector3(size, 0.06f, ring), grassEdge);
        Box(scene, "Meadow", new Vector3(0, 0.03f, -off), new Vector3(size, 0.06f, ring), grassEdge);
        Box(scene, "Meadow", new Vector3(off, 0.03f, 0), new Vector3(ring, 0.06f, city.Extent), grassEdge);
        Box(scene, "Meadow", new Vector3(-off, 0.03f, 0), new Vector3(ring, 0.06f, city.Extent), grassEdge);
        var line = paint.Get("LaneLine", new Color(0.95f, 0.9f, 0.6f));
        // The bound is inclusive because streets also run along both outer edges: a city of n
        // blocks has n + 1 of them.
        for (int k = 0; k <= city.Blocks; k++)
        {
            float c = city.StreetCenter(k);
            Box(scene, "LaneLine", new Vector3(c, 0.01f, 0), new Vector3(0.18f, 0.02f, city.Extent), line);
            // Raised 0.002 above the crossing line, so the two top faces do not coincide and
            // flicker where they meet.
            Box(scene, "LaneLine", new Vector3(0, 0.012f, c), new Vector3(city.Extent, 0.02f, 0.18f), line);
        }
    }

    /// <summary>One row of blocks (fixed j): pavement, then buildings or a park.</summary>
    public static void BuildBlockRow(Scene scene, CityLayout city, Palette paint, int j)
    {
        for (int i = 0; i < city.Blocks; i++)
        {
            var center = city.BlockCenter(i, j);
            Box(scene, "Pavement", center with { Y = 0.03f }, new Vector3(city.BlockSize, 0.06f, city.BlockSize),
                paint.Get("Pavement", new Color(0.72f, 0.72f, 0.7f)));
            if (IsPlaza(i, j))
            {
                // The top lies at 0.07, just over the pavement's 0.06, so the stone shows and a
                // strip of pavement stays visible round it.
                Box(scene, "PlazaStone", center with { Y = 0.035f }, new Vector3(city.BlockSize - 2 * PavementWidth, 0.07f, city.BlockSize - 2 * PavementWidth),
                    paint.Get("PlazaStone", new Color(0.82f, 0.76f, 0.66f)));
                BuildLamps(scene, city, paint, i, j);
                BuildPlazaRim(scene, paint, center);
                // Plaza blocks leave here, so they get lamps and a rim but no lots, park or kerb
                // furniture.
                continue;
            }
            if (IsPark(i, j)) BuildPark(scene, city, paint, i, j);
            else BuildLots(scene, city, paint, i, j);
            BuildLamps(scene, city, paint, i, j);
            StreetFurniture.BuildKerbs(scene, city, paint, i, j);
        }
    }

    /// <summary>The small edible objects along the pavements.</summary>
    public static void BuildEdibles(Scene scene, CityLayout city, Palette paint)
    {
        // Counts across the whole city, not per block: the first block gets hydrant, hat and
        // handbag, the next built one hedge, hamper and helmet. Skipped plaza blocks use up no
        // names.
        int n = 0;
        for (int j = 0; j < city.Blocks; j++)
        for (int i = 0; i < city.Blocks; i++)
        {
            if (IsPlaza(i, j)) continue;
            var min = city.BlockMin(i, j);
            // Half the pavement's width puts the objects on its middle line, 1 in from the block's
            // edge.
            float edge = PavementWidth / 2f;
            float far = city.BlockSize - edge;
            for (int s = 0; s < 3; s++)
            {
                // The remainder is 0 to 8, so t runs from 3 to 11 and stays away from the lamp
                // corners. The three objects take three different sides of the block; the side at
                // low X gets none.
                float t = 3f + Hash(i, j, s) % 9;
                var local = s switch
                {
                    0 => new Vector2(t, edge),
                    1 => new Vector2(far, t),
                    _ => new Vector2(city.BlockSize - t, far),
                };
                Edible(scene, paint, EdibleNames[n++ % EdibleNames.Length], new Vector3(min.X + local.X, 0, min.Y + local.Y));
            }
        }
    }

    // Trees and a bench round the plaza's rim; its middle stays open.
    private static void BuildPlazaRim(Scene scene, Palette paint, Vector3 blockCenter)
    {
        // Points away from the origin: a block centred at negative X and positive Z gives (-1, 0,
        // 1). Measured along it from the block's centre, the trees land at (-3, 4) and (4, -3) and
        // the bench at (1.5, 1.5).
        var outward = new Vector3(MathF.Sign(blockCenter.X), 0, MathF.Sign(blockCenter.Z));
        var corner = blockCenter + outward * 4f;
        Tree(scene, paint, corner - new Vector3(outward.X * 7f, 0, 0), 1f);
        Tree(scene, paint, corner - new Vector3(0, 0, outward.Z * 7f), 1f);
        Prop(scene, paint, "Small", "hBench", corner - outward * 2.5f, new Vector3(1.5f, 0.7f, 0.55f), new Color(0.55f, 0.36f, 0.2f));
    }

    private static void BuildLots(Scene scene, CityLayout city, Palette paint, int i, int j)
    {
        var min = city.BlockMin(i, j);
        float inner = city.BlockSize - 2 * PavementWidth;
        float lot = inner / 2f;
        for (int q = 0; q < 4; q++)
        {
            // Splits the inner square into two by two lots: q % 2 is the column and the integer q
            // / 2 the row, so q = 2 is column 0, row 1. Adding 0.5 moves from the lot's corner to
            // its centre.
            var c = new Vector3(min.X + PavementWidth + lot * (q % 2 + 0.5f), 0, min.Y + PavementWidth + lot * (q / 2 + 0.5f));
            int h = Hash(i, j, q);
            // One hash decides everything about the lot. For h = 10 the remainder by 7 is 3, so a
            // building rises, 3 + 10 % 8 = 5 high, in wall colour 10 % 6 = 4. Subtracting 0.8
            // leaves a gap of 0.4 on each side.
            if (h % 7 == 0) BuildPlaza(scene, paint, c, h);
            else Building(scene, paint, c, lot - 0.8f, 3f + h % 8, h);
        }
    }

    /// <summary>A building with window bands and a roof, standing on <paramref name="c"/>; <paramref name="h"/> picks its colour.</summary>
    public static GameObject Building(Scene scene, Palette paint, Vector3 c, float footprint, float height, int h)
    {
        // Needs h to be zero or more, as a negative remainder would index outside the array; Hash
        // guarantees that.
        var walls = BuildingColors[h % BuildingColors.Length];
        var b = Box(scene, "Building", c with { Y = height / 2f }, new Vector3(footprint, height, footprint), paint.Get("Wall" + h % BuildingColors.Length, walls));
        b.AddComponent(new BoxCollider());
        var glass = paint.Get("Glass", new Color(0.3f, 0.45f, 0.6f));
        // Truncation leaves a building of height 3 without a band and gives one of height 10 two;
        // the cap of 4 applies from height 14 up.
        int floors = Math.Min(4, (int)(height / 3.5f));
        for (int f = 0; f < floors; f++)
        {
            // The node is scaled by the building's size, so offsets are fractions running from
            // -0.5 at the foot to 0.5 at the top. In a building 10 high the first band sits 2 up,
            // which is 0.2 - 0.5 = -0.3. Dividing 1.2 by the height keeps bands equally tall on
            // all buildings, and 1.02 makes them stand out from the walls.
            float y = (2f + f * 3.5f) / height - 0.5f;
            b.AddComponent(new MeshRenderer { Material = glass, Offset = new Vector3(0, y, 0), ShapeScale = new Vector3(1.02f, 1.2f / height, 1.02f) });
        }
        b.AddComponent(new MeshRenderer
        {
            Material = paint.Get("Roof", new Color(0.35f, 0.33f, 0.32f)),
            Offset = new Vector3(0, 0.5f, 0),
            ShapeScale = new Vector3(0.8f, 0.6f / height, 0.8f),
        });
        return b;
    }

    /// <summary>
    /// The length feeds the remainder in Building, so adding or removing a colour repaints existing
    /// buildings.
    /// </summary>
    private static readonly Color[] BuildingColors =
    [
        new(0.86f, 0.78f, 0.66f), new(0.75f, 0.52f, 0.45f), new(0.62f, 0.68f, 0.74f), new(0.9f, 0.88f, 0.84f),
        new(0.55f, 0.6f, 0.52f), new(0.8f, 0.66f, 0.4f),
    ];

    // An open lot with props of several sizes.
    private static void BuildPlaza(Scene scene, Palette paint, Vector3 c, int h)
    {
        Prop(scene, paint, "Large", "Kiosk", c, new Vector3(2.4f, 2.2f, 2.4f), new Color(0.85f, 0.35f, 0.3f));
        Prop(scene, paint, "Small", "Bin", c + new Vector3(1.9f, 0, -1.9f), new Vector3(0.6f, 0.9f, 0.6f), new Color(0.25f, 0.45f, 0.3f));
        Prop(scene, paint, "Medium", "Bench", c + new Vector3(-1.8f, 0, 1.6f), new Vector3(1.6f, 0.7f, 0.6f), new Color(0.55f, 0.38f, 0.22f));
        Prop(scene, paint, "ExtraSmall", "Bollard", c + new Vector3(1.8f, 0, 1.8f), new Vector3(0.3f, 0.45f, 0.3f), new Color(0.3f, 0.3f, 0.32f));
        // Only multiples of 7 arrive from BuildLots, so h = 14 gets the tree and h = 7 does not.
        if (h % 2 == 0) Tree(scene, paint, c + new Vector3(-1.9f, 0, -1.9f), 1f);
    }

    private static void BuildPark(Scene scene, CityLayout city, Palette paint, int i, int j)
    {
        var min = city.BlockMin(i, j);
        var center = city.BlockCenter(i, j);
        float inner = city.BlockSize - 2 * PavementWidth;
        Box(scene, "Grass", center with { Y = 0.035f }, new Vector3(inner, 0.07f, inner), paint.Get("Grass", new Color(0.42f, 0.68f, 0.33f)));
        var stone = new Color(0.78f, 0.78f, 0.82f);
        // Parity of the indices picks the centrepiece: park (0, 4) gets the monument, park (1, 4)
        // the fountain.
        if ((i + j) % 2 == 0)
            Prop(scene, paint, "ExtraLarge", "Monument", center, new Vector3(3.2f, 4.5f, 3.2f), stone);
        else
            Prop(scene, paint, "Large", "Fountain", center, new Vector3(3f, 1f, 3f), new Color(0.45f, 0.65f, 0.85f), PrimitiveShape.Cylinder);
        // Both values are measured from the block's low corner and lie 1.2 inside the lawn's
        // edges.
        float a = PavementWidth + 1.2f, b = city.BlockSize - PavementWidth - 1.2f;
        Tree(scene, paint, new Vector3(min.X + a, 0, min.Y + a), 1.1f);
        Tree(scene, paint, new Vector3(min.X + b, 0, min.Y + a), 0.9f);
        Tree(scene, paint, new Vector3(min.X + a, 0, min.Y + b), 1f);
        Tree(scene, paint, new Vector3(min.X + b, 0, min.Y + b), 1.2f);
        // The distance of 3.2 clears the centrepiece, at most 1.6 from centre to side.
        // ArenaCityLife puts crowd targets 4.8 out on these same axes, so props here should stay
        // short of that.
        Prop(scene, paint, "Medium", "Bench", center + new Vector3(0, 0, 3.2f), new Vector3(1.6f, 0.7f, 0.6f), new Color(0.55f, 0.38f, 0.22f));
        Prop(scene, paint, "Small", "Bush", center + new Vector3(3.2f, 0, 0), new Vector3(1f, 0.8f, 1f), new Color(0.25f, 0.5f, 0.22f), PrimitiveShape.Sphere);
        Prop(scene, paint, "Small", "Bush", center + new Vector3(-3.2f, 0, 0), new Vector3(1f, 0.8f, 1f), new Color(0.25f, 0.5f, 0.22f), PrimitiveShape.Sphere);
        Prop(scene, paint, "ExtraSmall", "FlowerPot", center + new Vector3(0, 0, -3.2f), new Vector3(0.5f, 0.4f, 0.5f), new Color(0.8f, 0.4f, 0.55f), PrimitiveShape.Cylinder);
    }

    private static void BuildLamps(Scene scene, CityLayout city, Palette paint, int i, int j)
    {
        var min = city.BlockMin(i, j);
        var post = paint.Get("LampPost", new Color(0.2f, 0.2f, 0.22f));
        var light = paint.Get("LampLight", new Color(1f, 0.95f, 0.7f));
        // Lamps stand at two diagonally opposite corners only. They carry no collider, so they
        // obstruct nothing.
        foreach (var corner in new[] { new Vector2(0.4f, 0.4f), new Vector2(city.BlockSize - 0.4f, city.BlockSize - 0.4f) })
        {
            var lamp = scene.CreateObject("Lamp", new Vector3(min.X + corner.X, 0, min.Y + corner.Y));
            lamp.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Cylinder, Material = post, Offset = new Vector3(0, 1.6f, 0), ShapeScale = new Vector3(0.15f, 3.2f, 0.15f) });
            lamp.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, Material = light, Offset = new Vector3(0, 3.3f, 0), ShapeScale = new Vector3(0.45f, 0.45f, 0.45f) });
        }
    }

    public static GameObject Tree(Scene scene, Palette paint, Vector3 at, float size, string tag = "Tree")
    {
        var tree = scene.CreateObject("Tree", at);
        tree.Tag = tag;
        // The tree's node is not scaled, so each measure has to be multiplied by size here and
        // below. The collider reaches 2.5 up and covers the trunk, but only the lower part of the
        // crown.
        tree.AddComponent(new CylinderCollider { Radius = 0.35f * size, Height = 2.5f * size, Center = new Vector3(0, 1.25f * size, 0) });
        tree.AddComponent(new MeshRenderer
        {
            Shape = PrimitiveShape.Cylinder, Material = paint.Get("Bark", new Color(0.45f, 0.3f, 0.18f)),
            Offset = new Vector3(0, 1.1f * size, 0), ShapeScale = new Vector3(0.35f, 2.2f, 0.35f) * size,
        });
        tree.AddComponent(new MeshRenderer
        {
            Shape = PrimitiveShape.Sphere, Material = paint.Get("Leaves", new Color(0.2f, 0.55f, 0.25f)),
            Offset = new Vector3(0, 2.8f * size, 0), ShapeScale = new Vector3(2.2f, 2.2f, 2.2f) * size,
        });
        return tree;
    }

    /// <summary>A prop standing on the ground at <paramref name="at"/>: its node carries the size, with a box collider.</summary>
    public static GameObject Prop(Scene scene, Palette paint, string tag, string name, Vector3 at, Vector3 size, Color color,
        PrimitiveShape shape = PrimitiveShape.Box)
    {
        // The Y of the given point is ignored: half the height is used, so a kiosk 2.2 high is
        // centred at 1.1 and its foot touches the ground.
        var prop = scene.CreateObject(name, at with { Y = size.Y / 2f });
        prop.Tag = tag;
        prop.Transform.LocalScale = size;
        prop.AddComponent(new BoxCollider());
        prop.AddComponent(new MeshRenderer { Shape = shape, Material = paint.Get(name, color) });
        return prop;
    }

    private static void Edible(Scene scene, Palette paint, string name, Vector3 at)
    {
        var obj = scene.CreateObject(name, at);
        // A trigger lifted clear of the ground: it never blocks a hole and never pairs with the slab.
        obj.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.7f, 0.8f, 0.7f), Center = new Vector3(0, 0.45f, 0) });
        var (shape, color, scale) = name switch
        {
            "hydrant" => (PrimitiveShape.Cylinder, new Color(0.85f, 0.15f, 0.12f), new Vector3(0.35f, 0.7f, 0.35f)),
            "hedge" => (PrimitiveShape.Box, new Color(0.2f, 0.5f, 0.2f), new Vector3(0.8f, 0.5f, 0.4f)),
            "hat" => (PrimitiveShape.Cylinder, new Color(0.15f, 0.15f, 0.2f), new Vector3(0.4f, 0.3f, 0.4f)),
            "handbag" => (PrimitiveShape.Box, new Color(0.7f, 0.3f, 0.5f), new Vector3(0.45f, 0.35f, 0.2f)),
            "hamper" => (PrimitiveShape.Box, new Color(0.75f, 0.6f, 0.35f), new Vector3(0.5f, 0.4f, 0.4f)),
            "helmet" => (PrimitiveShape.Sphere, new Color(0.95f, 0.75f, 0.1f), new Vector3(0.4f, 0.35f, 0.4f)),
            "hatbox" => (PrimitiveShape.Cylinder, new Color(0.4f, 0.7f, 0.8f), new Vector3(0.45f, 0.35f, 0.45f)),
            _ => (PrimitiveShape.Box, new Color(0.9f, 0.5f, 0.2f), new Vector3(0.6f, 0.5f, 0.35f)),
        };
        // Unlike Prop, the node keeps its unit scale and the renderer carries the size, so the
        // trigger above is equally large for all names. Half the height as offset stands the shape
        // on the ground: 0.35 for the hydrant.
        obj.AddComponent(new MeshRenderer { Shape = shape, Material = paint.Get(name, color), Offset = new Vector3(0, scale.Y / 2f, 0), ShapeScale = scale });
    }

    /// <summary>A box object: its node carries the size, so a unit collider on it fits the box.</summary>
    public static GameObject Box(Scene scene, string name, Vector3 center, Vector3 size, Material material, Transform? parent = null)
    {
        var obj = scene.CreateObject(name, center, parent);
        obj.Transform.LocalScale = size;
        // No collider is added here; a caller that wants a solid box adds its own, as BuildGround
        // and Building do.
        obj.AddComponent(new MeshRenderer { Material = material, CastShadow = false });
        return obj;
    }

    // A fixed hash, so the city is the same on every load like an authored scene; a salt varies it between layouts.
    internal static int Hash(int i, int j, int k, uint salt = 0)
    {
        // The products may overflow and wrap, which only mixes the bits further. All-zero input
        // stays 0 through every step, so without a salt the first lot of block (0, 0) has hash 0
        // and becomes an open lot with a tree.
        uint h = (uint)(i * 73856093) ^ (uint)(j * 19349663) ^ (uint)(k * 83492791) ^ salt;
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        // Clearing the top bit keeps the result from being negative, which callers rely on when
        // they take remainders as indices.
        return (int)(h & 0x7fffffff);
    }
}
