/*
 * Checks how a score picks a size band and what that band changes in a running scene. The theories
 * call the two lookups in SizeBands directly, one with fixed ranges and one with bounds worked out
 * from a multiplier, and a further test pins the band values. The remaining tests go through Rig,
 * which builds a small scene, puts a score on the counter and steps one frame, after which the
 * band's values show on the hole, collider, mover, camera guard and onTriggerDestroy.inc. That
 * last value is static and outlives an engine, so these tests must not run beside others that use
 * it.
 */
using System.Numerics;
using GulpCity.Platform;

namespace GulpCity.Game.Tests;

[Collection("statics")]
public class SizeBandTests
{
    /// <summary>
    /// Both ends of a range belong to it, and the one score between two neighbours belongs to
    /// neither: 9 gives band 1, 10 gives null, 11 gives band 2.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, null)]
    [InlineData(11, 2)]
    [InlineData(20, null)]
    [InlineData(39, 3)]
    [InlineData(40, null)]
    [InlineData(41, 4)]
    [InlineData(70, null)]
    [InlineData(109, 5)]
    [InlineData(110, null)]
    [InlineData(159, 6)]
    [InlineData(160, null)]
    [InlineData(161, 7)]
    [InlineData(220, null)]
    [InlineData(221, 8)]
    [InlineData(289, 8)]
    [InlineData(290, null)]
    public void Fixed_table_ranges_are_inclusive_with_single_gaps(int score, int? band) =>
        Assert.Equal(band, SizeBands.FixedBand(score));

    /// <summary>
    /// Lower bounds scale with m while band 1 keeps its upper bound of 20. With m = 0.5 a score of
    /// 15 fits band 1 (below 20) and band 2 (above 10), and the first match returns 1; 20 fails
    /// band 1's strict bound and returns 2.
    /// </summary>
    [Theory]
    // m = 1, M = 10: bounds 1, 20, 60, ..., 720, all strict.
    [InlineData(1f, 0, null)]
    [InlineData(1f, 1, null)]
    [InlineData(1f, 2, 1)]
    [InlineData(1f, 19, 1)]
    [InlineData(1f, 20, null)]
    [InlineData(1f, 21, 2)]
    [InlineData(1f, 60, null)]
    [InlineData(1f, 61, 3)]
    [InlineData(1f, 559, 7)]
    [InlineData(1f, 561, 8)]
    [InlineData(1f, 719, 8)]
    [InlineData(1f, 720, null)]
    // m = 2: band 2 starts above 40, so 20 to 40 are in no band.
    [InlineData(2f, 19, 1)]
    [InlineData(2f, 20, null)]
    [InlineData(2f, 30, null)]
    [InlineData(2f, 40, null)]
    [InlineData(2f, 41, 2)]
    // m = 0.5: bands 1 and 2 overlap from 10 to 20; the lower band wins.
    [InlineData(0.5f, 1, 1)]
    [InlineData(0.5f, 15, 1)]
    [InlineData(0.5f, 20, 2)]
    public void Computed_table_bounds_are_strict_and_tried_in_order(float m, int score, int? band) =>
        Assert.Equal(band, SizeBands.ComputedBand(score, m, 10f));

    [Fact]
    public void Band_values_follow_the_table()
    {
        // Bands 7 and 8 share the hole scale 42, so that step shows only in the other columns.
        Assert.Equal([5f, 8, 11, 17, 23, 33, 42, 42], SizeBands.All.Select(b => b.HoleScale));
        Assert.Equal([1f, 2, 3, 4, 5, 6, 7, 8], SizeBands.All.Select(b => b.ColliderScale));
        Assert.Equal([1.5f, 2, 2.5f, 3.3f, 3.5f, 3.8f, 4, 4], SizeBands.All.Select(b => b.SpeedMultiplier));
        Assert.Equal([7f, 7, 9, 15, 20, 25, 30, 40], SizeBands.All.Select(b => b.CameraDistance));
        Assert.Equal([1, 1, 2, 2, 3, 3, 4, 5], SizeBands.All.Select(b => b.Inc));
    }

    private sealed class Rig : IDisposable
    {
        public readonly Engine Engine = new(new EngineOptions { LogToConsole = false });
        public readonly onTriggerDestroy Counter;
        public readonly playerSize Size;
        public readonly ThirdPersonCharacter Mover;
        public readonly WallClipGuard Guard;
        public readonly GameObject Hole;
        public readonly Transform Coll;

        public Rig(bool easy)
        {
            // Clears what an earlier test left in the static, before any component of this scene
            // exists.
            onTriggerDestroy.inc = 1;
            var scene = Engine.Scenes.CreateEmpty();
            var walker = scene.CreateObject(playerSize.MoverName);
            walker.AddComponent<CharacterController>();
            Mover = walker.AddComponent(new ThirdPersonCharacter { MoveSpeedMultiplier = 0.5f });
            Hole = scene.CreateObject("Hole", walker.Transform);
            // The scale 3 here, the speed 0.5 and the distance 2 occur in no band, so a test can
            // tell untouched scene values from applied ones.
            Hole.Transform.LocalScale = new Vector3(3, 1, 3);
            Coll = scene.CreateObject("HoleCollider", walker.Transform).Transform;
            Guard = scene.CreateObject("Camera").AddComponent(new WallClipGuard { ClosestDistance = 2 });
            Counter = scene.CreateObject("Counter").AddComponent<onTriggerDestroy>();
            Size = walker.AddComponent(new playerSize { score = Counter, player = Hole, coll = Coll, close = Guard, easy = easy });
        }

        public void Score(int asd)
        {
            // Writes the score straight to the counter, without a swallow; the single step is all
            // the time the new band gets to take effect.
            Counter.asd = asd;
            Engine.Step(Engine.HeadlessFrameTime);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void A_score_in_no_band_keeps_the_scene_values_until_one_matches()
    {
        // With easy set the fixed table decides, where 10 is a gap: the hole stays at band 1's 5
        // until 11 brings band 2's 8.
        using var rig = new Rig(easy: true);
        rig.Score(-1);
        Assert.Equal(new Vector3(3, 1, 3), rig.Hole.Transform.LocalScale);
        Assert.Equal(0.5f, rig.Mover.MoveSpeedMultiplier);
        Assert.Equal(2f, rig.Guard.ClosestDistance);

        rig.Score(9);
        Assert.Equal(new Vector3(5, 1, 5), rig.Hole.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 1, 1), rig.Coll.LocalScale);
        Assert.Equal(1.5f, rig.Mover.MoveSpeedMultiplier);
        Assert.Equal(7f, rig.Guard.ClosestDistance);
        rig.Score(10);
        Assert.Equal(new Vector3(5, 1, 5), rig.Hole.Transform.LocalScale);
        rig.Score(11);
        Assert.Equal(new Vector3(8, 1, 8), rig.Hole.Transform.LocalScale);
    }

    [Fact]
    public void Band_seven_to_eight_keeps_the_hole_and_widens_the_rest_in_one_frame()
    {
        // Without easy the computed table decides: 500 gives band 7 here, though it lies beyond
        // the fixed table's last range.
        using var rig = new Rig(easy: false);
        rig.Score(500);
        Assert.Equal((42f, 7f, 30f, 4), (rig.Hole.Transform.LocalScale.X, rig.Coll.LocalScale.X, rig.Guard.ClosestDistance, onTriggerDestroy.inc));
        rig.Score(600);
        Assert.Equal((42f, 8f, 40f, 5), (rig.Hole.Transform.LocalScale.X, rig.Coll.LocalScale.X, rig.Guard.ClosestDistance, onTriggerDestroy.inc));
        // Past the table the hole stays at band 8, and a falling score shrinks it by the same rule.
        rig.Score(900);
        Assert.Equal(8f, rig.Coll.LocalScale.X);
        rig.Score(30);
        Assert.Equal((8f, 2f, 1), (rig.Hole.Transform.LocalScale.X, rig.Coll.LocalScale.X, onTriggerDestroy.inc));
        onTriggerDestroy.inc = 1;
    }

    [Fact]
    public void A_new_scene_starts_with_the_first_bands_step_not_the_last_scenes()
    {
        // Rig's constructor sets inc to 1, so the leftover 5 has to be written after it and before
        // the first frame.
        using var rig = new Rig(easy: false);
        // The scene before ended at band 8.
        onTriggerDestroy.inc = 5;
        // 0 is in no band of the computed table, so no band's values apply in this frame.
        rig.Score(0);
        Assert.Equal(1, onTriggerDestroy.inc);
        var bin = rig.Engine.Scene.CreateObject("Bin");
        bin.Tag = onTrigger.AboveGroundTag;
        // The swallow adds inc to a score of 0, so a step carried over from the last scene would
        // give 5 instead of 1.
        rig.Counter.Swallow(bin);
        Assert.Equal(1, rig.Counter.asd);
    }
}
