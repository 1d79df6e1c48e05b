/*
 * Fills a district with things to swallow and things to steer round. BuildRow lays one row of
 * blocks at a time: KindOf picks what stands inside each block, then the pavement gets its lamps
 * and props. BuildStartTrail, BuildParkedCars and BuildTraffic add the street content and work
 * from the layout alone, so they read nothing that BuildRow made. Choices that look random come
 * from Hash, fed with grid position, a number per use and the district's Variant, so no generator
 * state is carried between calls. The tag set on an object, not its shape, marks it as food.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game;

/// <summary>
/// The static content of a target-mode district: per block a pavement with its props and lamps,
/// and houses, towers, a park or a plaza inside; parked cars along the kerbs. Built from the
/// arena's city pieces; what the hole can swallow is tagged "aboveGround".
/// </summary>
public static class TargetCity
{
    public const string Swallowable = onTrigger.AboveGroundTag;

    private enum BlockKind { Houses, Towers, Park, Plaza }

    /// <summary>
    /// X and Z of Size are the footprint that TrailKinds filters on; Y is the height.
    /// </summary>
    private readonly record struct PropKind(string Name, Vector3 Size, Color Color, PrimitiveShape Shape);

    /// <summary>
    /// Kinds are picked by hash modulo the length, so adding, removing or reordering entries
    /// changes which props existing districts get. The array must also stay above TrailKinds,
    /// because static initializers run in textual order and that one reads this.
    /// </summary>
    private static readonly PropKind[] PavementKinds =
    [
        new("Pebble", new(0.35f, 0.25f, 0.35f), new(0.55f, 0.55f, 0.58f), PrimitiveShape.Sphere),
        new("Cone", new(0.45f, 0.7f, 0.45f), new(1f, 0.45f, 0.1f), PrimitiveShape.Cone),
        new("Hydrant", new(0.4f, 0.75f, 0.4f), new(0.85f, 0.15f, 0.12f), PrimitiveShape.Cylinder),
        new("Bin", new(0.65f, 0.95f, 0.65f), new(0.2f, 0.45f, 0.28f), PrimitiveShape.Cylinder),
        new("Bollard", new(0.3f, 0.55f, 0.3f), new(0.25f, 0.25f, 0.28f), PrimitiveShape.Cylinder),
        new("Crate", new(0.75f, 0.75f, 0.75f), new(0.72f, 0.55f, 0.32f), PrimitiveShape.Box),
        new("Mailbox", new(0.5f, 1.15f, 0.45f), new(0.2f, 0.35f, 0.8f), PrimitiveShape.Box),
        new("Bench", new(1.6f, 0.7f, 0.6f), new(0.55f, 0.38f, 0.22f), PrimitiveShape.Box),
        new("Planter", new(0.9f, 0.6f, 0.9f), new(0.6f, 0.4f, 0.3f), PrimitiveShape.Cylinder),
        new("Sign", new(0.7f, 2.2f, 0.12f), new(0.95f, 0.95f, 0.95f), PrimitiveShape.Box),
    ];

    private static readonly Color[] CarColors =
    [
        new(0.85f, 0.15f, 0.15f), new(0.15f, 0.35f, 0.85f), new(0.95f, 0.8f, 0.1f),
        new(0.9f, 0.9f, 0.92f), new(0.15f, 0.6f, 0.3f), new(0.25f, 0.25f, 0.28f),
    ];

    /// <summary>Builds block row <paramref name="j"/>.</summary>
    public static void BuildRow(Scene scene, CityLayout city, TargetDistrict d, Palette paint, int j)
    {
        for (int i = 0; i < city.Blocks; i++)
        {
            // Centred at 0.03 and 0.06 thick, the slab rests on height 0 with its top at 0.06.
            var center = city.BlockCenter(i, j);
            ArenaCity.Box(scene, "Pavement", center with { Y = 0.03f }, new Vector3(city.BlockSize, 0.06f, city.BlockSize),
                paint.Get("Pavement", new Color(0.72f, 0.72f, 0.7f)));
            switch (KindOf(city, d, i, j))
            {
                case BlockKind.Towers: BuildTowers(scene, city, d, paint, i, j); break;
                case BlockKind.Park: BuildPark(scene, city, d, paint, i, j); break;
                case BlockKind.Plaza: BuildPlaza(scene, city, d, paint, i, j); break;
                default: BuildHouses(scene, city, d, paint, i, j); break;
            }
            BuildPavement(scene, city, d, paint, i, j);
        }
    }

    /// <summary>The crossing where the walker starts: the one nearest the centre.</summary>
    public static Vector3 StartCrossing(CityLayout city)
    {
        // With an even block count this is the middle street. With an odd one two streets are
        // equally near and the lower is taken: 5 blocks give k = 2. KindOf halves the count the
        // same way, so its blocks near the start surround this crossing.
        int k = city.Blocks / 2;
        return new Vector3(city.StreetCenter(k), 0f, city.StreetCenter(k));
    }

    private static BlockKind KindOf(CityLayout city, TargetDistrict d, int i, int j)
    {
        // The blocks round the start always have something to eat.
        int k = city.Blocks / 2;
        bool nearStart = (i == k || i == k - 1) && (j == k || j == k - 1);
        // The roll runs from 0 to 0.999 in steps of a thousandth. With a tower share of 0.2 and a
        // park share of 0.3, a roll of 0.1 means towers, 0.4 a park, and 0.7 goes on to the second
        // hash, which makes one remainder in three a plaza. Near the start the tower test is
        // skipped, so the same 0.1 falls through to the park test.
        float roll = Hash(d, i, j, 0) % 1000 / 1000f;
        if (!nearStart && roll < d.TowerShare) return BlockKind.Towers;
        if (roll < d.TowerShare + d.ParkShare) return BlockKind.Park;
        return Hash(d, i, j, 1) % 3 == 0 ? BlockKind.Plaza : BlockKind.Houses;
    }

    private static void BuildHouses(Scene scene, CityLayout city, TargetDistrict d, Palette paint, int i, int j)
    {
        // One house per lot. The hash picks one of seven footprints from 2.6 to 5.6 and one of
        // five heights from 2.5 to 5.7. For h = 23 the remainders are 2 and 3, giving 3.6 and 4.9,
        // and 23 % 3 = 2 puts a bush, not a tree, beside it. The 0.8 is added to half the
        // footprint, so the yard thing stands outside the wall: here 2.6 from the lot's centre,
        // towards +X on even lots and -X on odd ones.
        for (int q = 0; q < 4; q++)
        {
            var c = LotCentre(city, i, j, q);
            int h = Hash(d, i, j, 10 + q);
            float footprint = 2.6f + h % 7 * 0.5f;
            ArenaCity.Building(scene, paint, c, footprint, 2.5f + h % 5 * 0.8f, h).Tag = Swallowable;
            // A little yard thing beside each house.
            var beside = c + new Vector3((footprint / 2f + 0.8f) * (q % 2 == 0 ? 1 : -1), 0, 0);
            if (h % 3 == 0) ArenaCity.Tree(scene, paint, beside, 0.6f, Swallowable);
            else ArenaCity.Prop(scene, paint, Swallowable, "Bush", beside, new Vector3(0.9f, 0.8f, 0.9f), new Color(0.25f, 0.5f, 0.22f), PrimitiveShape.Sphere);
        }
    }

    // Towers too big for any hole: the walker goes round them.
    private static void BuildTowers(Scene scene, CityLayout city, TargetDistrict d, Palette paint, int i, int j)
    {
        for (int q = 0; q < 4; q++)
        {
            int h = Hash(d, i, j, 20 + q);
            // The returned building is left without the Swallowable tag, unlike a house, so it is
            // not counted as something left to eat. Taking 0.6 off the lot size leaves a 0.6 gap
            // between neighbouring towers.
            ArenaCity.Building(scene, paint, LotCentre(city, i, j, q), LotSize(city) - 0.6f, 14f + h % 12, h);
        }
    }

    /// <summary>A block inside its pavements holds four square lots.</summary>
    private static float LotSize(CityLayout city) => (city.BlockSize - 2 * ArenaCity.PavementWidth) / 2f;

    private static Vector3 LotCentre(CityLayout city, int i, int j, int q)
    {
        var min = city.BlockMin(i, j);
        float lot = LotSize(city);
        // q % 2 picks the column and q / 2, an integer division, the row. BlockMin is a
        // ground-plane point, so its Y is world Z. With a block of 16 and pavements of 2 a lot is
        // 6 wide, and q = 3 lands 2 + 6 * 1.5 = 11 in from the block's minimum on both axes.
        return new Vector3(min.X + ArenaCity.PavementWidth + lot * (q % 2 + 0.5f), 0, min.Y + ArenaCity.PavementWidth + lot * (q / 2 + 0.5f));
    }

    private static void BuildPark(Scene scene, CityLayout city, TargetDistrict d, Palette paint, int i, int j)
    {
        var min = city.BlockMin(i, j);
        var center = city.BlockCenter(i, j);
        float inner = city.BlockSize - 2 * ArenaCity.PavementWidth;
        // The top lies at 0.07, just above the pavement slab's 0.06 that runs beneath the whole
        // block; at equal heights the two surfaces would coincide and could flicker.
        ArenaCity.Box(scene, "Grass", center with { Y = 0.035f }, new Vector3(inner, 0.07f, inner), paint.Get("Grass", new Color(0.42f, 0.68f, 0.33f)));
        int h = Hash(d, i, j, 30);
        if (h % 2 == 0)
            ArenaCity.Prop(scene, paint, Swallowable, "Fountain", center, new Vector3(3f, 1f, 3f), new Color(0.45f, 0.65f, 0.85f), PrimitiveShape.Cylinder);
        else
            ArenaCity.Prop(scene, paint, Swallowable, "Statue", center, new Vector3(1.6f, 3.2f, 1.6f), new Color(0.78f, 0.78f, 0.82f));
        // Offsets from the block's minimum corner, 1.4 inside the pavement on either side, so the
        // four trees stand in the corners of the grass.
        float a = ArenaCity.PavementWidth + 1.4f, b = city.BlockSize - ArenaCity.PavementWidth - 1.4f;
        foreach (var (x, z, s) in new[] { (a, a, 0.9f), (b, a, 0.7f), (a, b, 0.8f), (b, b, 1f) })
            ArenaCity.Tree(scene, paint, new Vector3(min.X + x, 0, min.Y + z), s, Swallowable);
        var bench = new Color(0.55f, 0.38f, 0.22f);
        ArenaCity.Prop(scene, paint, Swallowable, "Bench", center + new Vector3(0, 0, 3.3f), new Vector3(1.6f, 0.7f, 0.6f), bench);
        ArenaCity.Prop(scene, paint, Swallowable, "Bench", center + new Vector3(0, 0, -3.3f), new Vector3(1.6f, 0.7f, 0.6f), bench);
        ArenaCity.Prop(scene, paint, Swallowable, "Bush", center + new Vector3(3.3f, 0, 0), new Vector3(1f, 0.8f, 1f), new Color(0.25f, 0.5f, 0.22f), PrimitiveShape.Sphere);
        ArenaCity.Prop(scene, paint, Swallowable, "Bush", center + new Vector3(-3.3f, 0, 0), new Vector3(1f, 0.8f, 1f), new Color(0.25f, 0.5f, 0.22f), PrimitiveShape.Sphere);
        ArenaCity.Prop(scene, paint, Swallowable, "FlowerPot", center + new Vector3(2.4f, 0, 2.4f), new Vector3(0.5f, 0.4f, 0.5f), new Color(0.8f, 0.4f, 0.55f), PrimitiveShape.Cylinder);
        ArenaCity.Prop(scene, paint, Swallowable, "FlowerPot", center + new Vector3(-2.4f, 0, -2.4f), new Vector3(0.5f, 0.4f, 0.5f), new Color(0.8f, 0.4f, 0.55f), PrimitiveShape.Cylinder);
    }

    private static void BuildPlaza(Scene scene, CityLayout city, TargetDistrict d, Palette paint, int i, int j)
    {
        var center = city.BlockCenter(i, j);
        ArenaCity.Prop(scene, paint, Swallowable, "Kiosk", center + new Vector3(-2.5f, 0, 0), new Vector3(2.4f, 2.2f, 2.4f), new Color(0.85f, 0.35f, 0.3f));
        ArenaCity.Prop(scene, paint, Swallowable, "Kiosk", center + new Vector3(2.5f, 0, 0), new Vector3(2.4f, 2.2f, 2.4f), new Color(0.3f, 0.55f, 0.85f));
        for (int k = 0; k < 4; k++)
        {
            int h = Hash(d, i, j, 40 + k);
            // Walks the four corners: k % 2 chooses the X side and k < 2 the Z side, so k = 2
            // gives (-3.2, 3.3).
            var at = center + new Vector3(k % 2 == 0 ? -3.2f : 3.2f, 0, k < 2 ? -3.3f : 3.3f);
            var kind = PavementKinds[h % PavementKinds.Length];
            ArenaCity.Prop(scene, paint, Swallowable, kind.Name, at, kind.Size, kind.Color, kind.Shape);
        }
        ArenaCity.Prop(scene, paint, Swallowable, "Table", center + new Vector3(0, 0, 2.6f), new Vector3(1.2f, 0.8f, 1.2f), new Color(0.9f, 0.9f, 0.85f), PrimitiveShape.Cylinder);
        ArenaCity.Prop(scene, paint, Swallowable, "Table", center + new Vector3(0, 0, -2.6f), new Vector3(1.2f, 0.8f, 1.2f), new Color(0.9f, 0.9f, 0.85f), PrimitiveShape.Cylinder);
    }

    // Lamps on the corners and small props spread round the pavement's middle line.
    private static void BuildPavement(Scene scene, CityLayout city, TargetDistrict d, Palette paint, int i, int j)
    {
        var min = city.BlockMin(i, j);
        // The props' loop is a square along the middle of the pavement, from edge to far on both
        // axes; the lamps take its corners.
        float edge = ArenaCity.PavementWidth / 2f, far = city.BlockSize - edge;
        foreach (var (x, z) in new[] { (edge, edge), (far, edge), (far, far), (edge, far) })
            Lamp(scene, paint, new Vector3(min.X + x, 0, min.Y + z));
        int n = Math.Max(0, d.PavementPropsPerBlock);
        float side = far - edge;
        for (int k = 0; k < n; k++)
        {
            // Numbers from 100 up keep these picks apart from the block's other hashes, which use
            // 0 to 43.
            int h = Hash(d, i, j, 100 + k);
            // Evenly round the loop, nudged a little, clear of the corner lamps.
            float along = (k + 0.5f) / n * 4f * side + (h % 100 / 100f - 0.5f) * 0.6f;
            // The distance round the loop becomes a side and a position on it. With side = 14, n =
            // 8 and no nudge, k = 2 gives 2.5 / 8 * 56 = 17.5, so s = 1 and t = 3.5. The nudge can
            // carry the first or last prop past the loop's ends, hence the clamp on s. The clamp
            // on t keeps 1.2 from each corner and needs side to be at least 2.4, since Math.Clamp
            // throws when its minimum exceeds its maximum.
            int s = Math.Clamp((int)(along / side), 0, 3);
            float t = Math.Clamp(along - s * side, 1.2f, side - 1.2f);
            var local = s switch
            {
                0 => new Vector2(edge + t, edge),
                1 => new Vector2(far, edge + t),
                2 => new Vector2(far - t, far),
                _ => new Vector2(edge, far - t),
            };
            // Dividing by 7 first matters: h % 100 already set the nudge and fixes h % 10, so
            // using h directly would tie each of the ten kinds to certain nudges.
            var kind = PavementKinds[h / 7 % PavementKinds.Length];
            var prop = ArenaCity.Prop(scene, paint, Swallowable, kind.Name, new Vector3(min.X + local.X, 0, min.Y + local.Y), kind.Size, kind.Color, kind.Shape);
            // Long props follow the kerb.
            if (s % 2 == 1) prop.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        }
    }

    private static void Lamp(Scene scene, Palette paint, Vector3 at)
    {
        var lamp = ArenaCity.Prop(scene, paint, Swallowable, "Lamp", at, new Vector3(0.25f, 3.4f, 0.25f), new Color(0.2f, 0.2f, 0.22f), PrimitiveShape.Cylinder);
        // A second renderer on the post's own object, so the light goes wherever the post goes and
        // adds nothing to the count of things left.
        lamp.AddComponent(new MeshRenderer
        {
            Shape = PrimitiveShape.Sphere, Material = paint.Get("LampLight", new Color(1f, 0.95f, 0.7f)),
            Offset = new Vector3(0, 0.5f, 0), ShapeScale = new Vector3(2f, 0.15f, 2f),
        });
    }

    /// <summary>
    /// Small props in a zigzag down the middle of each street out of the start crossing, the nearest
    /// first, so whichever way the hole sets off it meets food of its size at once.
    /// </summary>
    public static void BuildStartTrail(Scene scene, CityLayout city, TargetDistrict d, Palette paint)
    {
        int n = Math.Max(0, d.StartTrail);
        if (n == 0) return;
        var start = StartCrossing(city);
        var arms = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        // Nothing beyond the district's outer streets.
        float room = city.Half - city.StreetWidth / 2f;
        for (int k = 0; k < n; k++)
        {
            // Props are dealt to the four arms in turn, and step counts the rounds. For k = 9 the
            // arm is -X and step is 2, so the prop lies 2.8 out and 0.45 towards -Z. One that
            // falls beyond the outer streets is skipped, not moved, so fewer than StartTrail may
            // appear.
            var arm = arms[k % 4];
            int step = k / 4;
            float along = 1.2f + step * TrailSpacing;
            if (MathF.Abs(Vector3.Dot(start + arm * along, arm)) > room) continue;
            var side = new Vector3(arm.Z, 0, arm.X) * (step % 2 == 0 ? 0.45f : -0.45f);
            var kind = TrailKinds[Hash(d, k, step, 300) % TrailKinds.Length];
            ArenaCity.Prop(scene, paint, Swallowable, kind.Name, start + arm * along + side, kind.Size, kind.Color, kind.Shape);
        }
    }

    private const float TrailSpacing = 0.8f;

    // The smallest pavement things: every one fits the hole as it starts.
    private static readonly PropKind[] TrailKinds = [.. PavementKinds.Where(k => MathF.Max(k.Size.X, k.Size.Z) <= 0.8f)];

    /// <summary>Parked cars mid-block along the kerbs, facing along their street.</summary>
    public static void BuildParkedCars(Scene scene, CityLayout city, TargetDistrict d)
    {
        var slots = new List<(Vector3 At, bool AlongX)>();
        // There is one more street than blocks each way, so this yields 2 * Blocks * (Blocks + 1)
        // slots: 40 for 4 blocks. Each pass adds one on an X street and one on the matching Z
        // street, with the kerb side and shift mirrored.
        for (int k = 0; k <= city.Blocks; k++)
        for (int s = 0; s < city.Blocks; s++)
        {
            float line = city.StreetCenter(k);
            float mid = (city.StreetCenter(s) + city.StreetCenter(s + 1)) / 2f;
            // 0.85 is half the car's 1.7 width, which brings its flank to the street's edge.
            float kerb = city.StreetWidth / 2f - 0.85f;
            int h = Hash(d, k, s, 200);
            float side = h % 2 == 0 ? kerb : -kerb;
            // Halving h drops the bit that chose the side; the shift is then one of -3, -1.5, 0,
            // 1.5 and 3.
            float shift = (h / 2 % 5 - 2) * 1.5f;
            slots.Add((new Vector3(mid + shift, 0, line + side), true));
            slots.Add((new Vector3(line - side, 0, mid - shift), false));
        }
        // Capping at the slot count keeps the chosen indices distinct: 15 cars over 40 slots take
        // 0, 2, 5, 8, 10 and so on. With no cars the loop never runs, so it never divides by zero.
        int count = Math.Min(Math.Max(0, d.ParkedCars), slots.Count);
        var paint = CarPaint();
        for (int n = 0; n < count; n++)
        {
            // Spread over the slots in a fixed order.
            var (at, alongX) = slots[(int)((long)n * slots.Count / count)];
            var obj = scene.CreateObject("ParkedCar" + n, at);
            obj.Tag = Swallowable;
            obj.Transform.Rotation = MathUtil.Euler(0, alongX ? 90 : 0, 0);
            ArenaCityLife.AddVehicleBody(obj, new ArenaCityLife.VehicleShape(3.8f, 1.7f, 1.4f), paint[n % paint.Length], solid: true);
        }
    }

    /// <summary>Cars ("cars") driving round blocks on the right-hand lane, four to a block.</summary>
    public static void BuildTraffic(Scene scene, CityLayout city, TargetDistrict d)
    {
        int cars = Math.Max(0, d.DrivingCars);
        if (cars == 0 || city.Blocks < 1) return;
        var root = scene.CreateObject("Traffic").Transform;
        var paint = CarPaint();
        // Rounds up, so 6 cars need 2 loops and the second carries only 2.
        int loops = (cars + 3) / 4;
        for (int l = 0, built = 0; l < loops; l++)
        {
            // Every other block in a fixed spread, so neighbouring loops don't share a lane.
            int cell = (int)((long)l * city.Blocks * city.Blocks / loops);
            int bi = cell % city.Blocks, bj = cell / city.Blocks;
            var corners = new[]
            {
                new Vector3(city.StreetCenter(bi), 0, city.StreetCenter(bj)), new Vector3(city.StreetCenter(bi + 1), 0, city.StreetCenter(bj)),
                new Vector3(city.StreetCenter(bi + 1), 0, city.StreetCenter(bj + 1)), new Vector3(city.StreetCenter(bi), 0, city.StreetCenter(bj + 1)),
            };
            var lane = ArenaCityLife.LaneLoop(corners, 1.3f);
            for (int s = 0; s < 4 && built < cars; s++, built++)
            {
                // Each car's own loop starts at its side, so it sets off along the lane it stands on.
                var loop = scene.CreateObject($"Loop{l}.{s}", root);
                // The points are rotated by s, so for s = 2 they are lane corners 2, 3, 0, 1. The
                // car is then placed between its first and second point, 0.3 to 0.6 of the way
                // along depending on the loop.
                for (int w = 0; w < 4; w++) scene.CreateObject($"Point{w}", lane[(s + w) % 4], loop.Transform);
                var from = lane[s];
                var to = lane[(s + 1) % 4];
                var obj = scene.CreateObject("Car" + built, loop.Transform);
                obj.Transform.Position = Vector3.Lerp(from, to, 0.3f + 0.1f * (l % 4));
                obj.Transform.Rotation = MathUtil.LookRotation(to - from);
                // This is not the Swallowable tag, so LastFewMarkers, which searches for that one
                // by default, neither counts moving cars nor points at them.
                obj.Tag = onTrigger.CarsTag;
                ArenaCityLife.AddVehicleBody(obj, new ArenaCityLife.VehicleShape(3.8f, 1.8f, 1.4f), paint[built % paint.Length], solid: true);
                // The speed of 5, 6 or 7 depends on the loop alone, so cars sharing a loop are
                // given the same one.
                obj.AddComponent(new car { speed = 5f + l % 3 });
            }
        }
    }

    /// <summary>
    /// Each call creates a fresh set of materials, so callers fetch it once and index into it for
    /// every car.
    /// </summary>
    private static Material[] CarPaint() => CarColors.Select((c, k) => new Material("TargetCarPaint" + k, c)).ToArray();

    /// <summary>
    /// Callers use remainders of the result as array indices, so it must not be negative. Give a
    /// new use its own k, or its picks will follow those of an existing one.
    /// </summary>
    private static int Hash(TargetDistrict d, int i, int j, int k) => ArenaCity.Hash(i, j, k, (uint)(d.Variant * 2654435761u));
}
