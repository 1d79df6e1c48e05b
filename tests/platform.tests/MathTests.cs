/*
 * Checks MathUtil's rotation helpers, world and local placement of nested transforms, camera
 * projection and the seeded GameRandom. The rotation tests work on plain values, while the
 * placement and camera tests build nodes in a scene from TestKit.NewScene and dispose its engine
 * at the end. In the placement tests the order of reads and writes matters: a value read before a
 * parent changes must not come back stale afterwards.
 */
using System.Numerics;

namespace GulpCity.Platform.Tests;

public class MathTests
{
    /// <summary>
    /// The tolerance is one distance for the whole vector, and a NaN fails because the comparison
    /// is then false. Angles are compared as plain numbers, so 359.99 and 0 count as far apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, 1f)]
    public void LookRotationOfZeroAndOfForwardIsNoTurn(float x, float y, float z) =>
        Near(Vector3.Zero, MathUtil.ToEuler(MathUtil.LookRotation(new Vector3(x, y, z))));

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, 7f)]
    public void LookRotationAlongPlusZIsExactlyNoTurn(float x, float y, float z)
    {
        var e = MathUtil.ToEuler(MathUtil.LookRotation(new Vector3(x, y, z)));
        // Vector equality takes -0 and 0 as equal, so the sign needs a check of its own.
        Assert.Equal(Vector3.Zero, e);
        // Not a negative zero either: the angles print and compare as plain zeros.
        Assert.False(float.IsNegative(e.X) || float.IsNegative(e.Y) || float.IsNegative(e.Z), $"{e.X:R} {e.Y:R} {e.Z:R}");
    }

    /// <summary>
    /// In the fifth row the pitch of 45 tips forward to (0, -0.707, 0.707), then the yaw of 180
    /// flips z. Roll turns about forward itself, so the last row stays at +z.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 270f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(45f, 180f, 0f, 0f, -0.70710677f, -0.70710677f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]
    public void EulerForwardFollowsTheConventions(float ex, float ey, float ez, float fx, float fy, float fz)
    {
        var q = MathUtil.Euler(ex, ey, ez);
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, q));
        // The look rotation of that forward points the same way.
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, MathUtil.LookRotation(new Vector3(fx, fy, fz))));
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 200f, 10f)]
    [InlineData(350f, 45f, 300f)]
    [InlineData(45f, 180f, 0f)]
    [InlineData(89f, 10f, 20f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var e = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        // Angles must come back as 0 to 360: 350 returned as -10 would fail. The wider tolerance
        // leaves room for rounding, which grows near a pitch of 90, as in the 89 row.
        Near(new Vector3(x, y, z), e, 0.05f);
    }

    [Fact]
    public void ZRotationIsAppliedFirstThenXThenY()
    {
        // A quaternion product applies its right factor first, so this rolls, then pitches, then
        // yaws.
        var composed = MathUtil.Euler(0, 90, 0) * MathUtil.Euler(30, 0, 0) * MathUtil.Euler(0, 0, 60);
        var direct = MathUtil.Euler(30, 90, 60);
        // A quaternion and its negative are the same rotation, hence the absolute dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(composed, direct)) > 0.9999f);
    }

    [Fact]
    public void ChildNodesFollowTheirParentsPlacement()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var parent = scene.CreateObject("p", new Vector3(10, 0, 0));
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("c", new Vector3(0, 0, 1), parent.Transform);
        // The offset (0, 0, 1) is scaled to (0, 0, 2), yawed to (2, 0, 0), then added to (10, 0,
        // 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 90, 0), child.Transform.EulerAngles);
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        // Re-parenting keeps the world placement.
        child.Transform.SetParent(null);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        parent.Transform.Position = new Vector3(-5, 0, 0);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
        // A degenerate rotation is refused with a warning; the node keeps its turn.
        child.Transform.Rotation = default;
        child.Transform.Position = new Vector3(float.NaN, 0, 0);
        Near(new Vector3(0, 90, 0), child.Transform.EulerAngles);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
        // One warning is for the all-zero quaternion, the other for the NaN position.
        Assert.Equal(2, engine.Log.WarningCount);
    }

    [Fact]
    public void WorldRotationAndPlacementFollowAParentAfterOnlyTheRotationWasRead()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var root = scene.CreateObject("r");
        var parent = scene.CreateObject("p", new Vector3(0, 0, 5), root.Transform);
        var child = scene.CreateObject("c", new Vector3(0, 0, 1), parent.Transform);
        // A move leaves the rotation valid; reading only the rotation must not hide a later turn.
        root.Transform.Position = new Vector3(1, 0, 0);
        Near(Vector3.Zero, child.Transform.EulerAngles);
        root.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(0, 90, 0), child.Transform.EulerAngles);
        // The offsets 5 + 1 along z turn to 6 along x, and the root's own x adds 1.
        Near(new Vector3(7, 0, 0), child.Transform.Position);
        parent.Transform.LocalPosition = new Vector3(0, 0, 2);
        Near(new Vector3(0, 90, 0), child.Transform.EulerAngles);
        Near(new Vector3(4, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void AChildPlacedInWorldSpaceLandsThereEachTimeItsParentsMoveBetween()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var root = scene.CreateObject("r");
        var parent = scene.CreateObject("p", new Vector3(0, 0, 5), root.Transform);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = scene.CreateObject("c", Vector3.Zero, parent.Transform);
        var at = new Vector3(3, 1, 0);
        child.Transform.Position = at;
        Near(at, child.Transform.Position);
        // The parent's placement changes through its own parent, then by itself.
        root.Transform.Position = new Vector3(10, 0, 0);
        // The same world value is set again, yet it needs a new local position, so a setter that
        // skipped repeated values would fail here.
        child.Transform.Position = at;
        Near(at, child.Transform.Position);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.Position = at;
        Near(at, child.Transform.Position);
        // From the parent at (10, 0, 5) the target is (-7, 1, -5) away; undoing the yaw gives (5,
        // 1, -7), and the scale halves it.
        Near(new Vector3(2.5f, 0.5f, -3.5f), child.Transform.LocalPosition);
    }

    [Fact]
    public void CameraProjectsTheArenaViewAsTheGameExpects()
    {
        var (engine, scene) = TestKit.NewScene();
        using var _ = engine;
        var cam = scene.CreateObject("Main Camera", new Vector3(0, 15, 15)).AddComponent<Camera>();
        cam.Transform.EulerAngles = new Vector3(45, 180, 0);
        var centre = cam.WorldToViewportPoint(Vector3.Zero);
        Assert.Equal(0.5f, centre.X, 3);
        Assert.Equal(0.5f, centre.Y, 3);
        // Z is the depth along the view: the origin lies straight ahead, sqrt(15² + 15²) away.
        Assert.Equal(MathF.Sqrt(450), centre.Z, 3);
        // Screen right is world -x; farther up the screen is world -z.
        Assert.True(cam.WorldToViewportPoint(new Vector3(-3, 0, 0)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(3, 0, 0)).X < 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, -3)).Y > 0.5f);
        // This point is behind the camera, so its depth is negative.
        Assert.True(cam.WorldToViewportPoint(new Vector3(0, 0, 40)).Z < 0f);
        var screen = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640f, screen.X, 1);
        Assert.Equal(360f, screen.Y, 1);
    }

    [Fact]
    public void RandomRangeIsHalfOpenAndSeeded()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = a.Range(0, 4);
            Assert.Equal(v, b.Range(0, 4));
            seen.Add(v);
        }
        // The upper bound 4 must not appear, and 2000 draws are ample for the other four values to
        // show up.
        Assert.Equal([0, 1, 2, 3], seen.Order());
        Assert.Equal(5, a.Range(5, 5));
        // An empty or reversed range gives back its lower argument, the first one, instead of
        // throwing.
        Assert.Equal(5, a.Range(5, 2));
    }
}
