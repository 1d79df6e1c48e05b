using System.Numerics;
using GulpCity.Platform;
using Material = Raylib_cs.Material;

namespace GulpCity.Desktop.Drawing;

/// <summary>
/// What stands still is drawn from merged meshes, one per patch of ground, each skipped when
/// outside the view. Inside a patch in view, each shape is chosen on its own every frame: one out
/// of view or under a pixel is left out, and a round one a few pixels across is drawn from a
/// coarser copy of itself merged beside it. A shape joins its patch once it has not changed for a
/// while; it leaves the moment it moves, changes colour, is hidden or destroyed, and is drawn on
/// its own from then on.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    /// <summary>Frames a shape must stay unchanged before it is merged.</summary>
    public const int SettleFrames = 30;
    private const float PatchSize = 24f;
    /// <summary>Patches rebuilt per frame, so a scene settling at once costs no long frame.</summary>
    private const int RebuildsPerFrame = 3;

    /// <summary>What a shape looked like when it was last seen; any change takes it out of its patch.</summary>
    internal readonly record struct Look(Matrix4x4 World, GulpCity.Platform.Material? Material, GulpCity.Platform.Color Color,
        PrimitiveShape Shape, Vector3 Offset, Vector3 ShapeScale, bool CastShadow, float Fade)
    {
        public static Look Of(MeshRenderer r) =>
            new(r.Transform.WorldMatrix, r.Material, r.Material?.Color ?? GulpCity.Platform.Color.White, r.Shape, r.Offset, r.ShapeScale, r.CastShadow, r.Fade);
    }

    /// <summary>The drawer's record on a renderer.</summary>
    internal sealed class State
    {
        public int Generation;
        public Look Last;
        public int StillFrames;
        public Patch? Patch;
        public bool Queued;
        // Where it lies in its patch: its triangles at each detail, its shadow's, and its reach.
        public TriangleBatch.Run Fine, Coarse, Far, Shadow;
        public Vector3 Centre, ShadowCentre;
        public float Radius, Longest, ShadowRadius;

        public TriangleBatch.Run At(Detail detail) => detail switch
        {
            Detail.Fine => Fine,
            Detail.Coarse => Coarse,
            _ => Far,
        };
    }

    internal sealed class Patch((int X, int Z) key) : IDisposable
    {
        public readonly (int X, int Z) Key = key;
        public readonly List<MeshRenderer> Members = [];
        public readonly List<MeshRenderer> Joining = [];
        public readonly TriangleBatch Solid = new();
        public readonly TriangleBatch Shadows = new();
        public Vector3 Centre;
        public float Radius;
        public bool Queued;
        public int Built;

        public void Dispose()
        {
            Solid.Dispose();
            Shadows.Dispose();
        }
    }

    /// <summary>Where shapes wider than a patch go (the ground, long streets): drawn after the rest.</summary>
    private static readonly (int X, int Z) Wide = (int.MaxValue, 0);

    private readonly Dictionary<(int X, int Z), Patch> _patches = [];
    private readonly List<(float Distance, Patch Patch)> _order = [];
    private readonly Queue<Patch> _rebuilds = new();
    private Scene? _scene;
    private int _generation;

    /// <summary>Patches holding merged meshes.</summary>
    internal int PatchCount => _patches.Count;

    /// <summary>Shapes drawn from the merged meshes this frame.</summary>
    public int MergedCount { get; private set; }

    /// <summary>Starts a frame: a new scene drops every patch; shapes that changed leave theirs.</summary>
    public void Begin(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            Release();
            _scene = scene;
            _generation++;
        }
        MergedCount = 0;
        foreach (var patch in _patches.Values)
        {
            for (int i = patch.Members.Count - 1; i >= 0; i--)
            {
                var r = patch.Members[i];
                var state = (State)r.DrawerState!;
                if (StillMergeable(r, state)) continue;
                Leave(patch, i, state);
            }
            MergedCount += patch.Members.Count;
        }
    }

    /// <summary>True when the renderer is drawn from a patch this frame; otherwise records how long it has stood still.</summary>
    public bool Holds(Renderer renderer, bool drawnElsewhere)
    {
        if (renderer is not MeshRenderer r) return false;
        var state = StateOf(r);
        if (state.Patch != null) return true;
        var look = Look.Of(r);
        if (drawnElsewhere || look != state.Last)
        {
            state.Last = look;
            state.StillFrames = 0;
            return false;
        }
        if (++state.StillFrames >= SettleFrames && !state.Queued && Mergeable(r)) Join(r, state);
        return false;
    }

    /// <summary>Rebuilds a few patches that shapes are waiting to join.</summary>
    public void Rebuild()
    {
        for (int n = 0; n < RebuildsPerFrame && _rebuilds.Count > 0; n++) Build(_rebuilds.Dequeue());
    }

    /// <summary>
    /// Chooses what is drawn this frame: visible patches nearest first, wide shapes last, so the
    /// depth test rejects what lies behind before it is shaded (on a software rasteriser shading is
    /// most of a frame); in each, the shapes in view at the detail their size on screen needs, in
    /// the patch's order, and the shadows big enough on screen to see. Returns the triangles chosen.
    /// </summary>
    public (int Solid, int Shadows) Choose(in ViewVolume view, Vector3 eye)
    {
        _order.Clear();
        foreach (var (key, patch) in _patches)
            if (patch.Members.Count > 0 && view.Sees(patch.Centre, patch.Radius))
                _order.Add((key == Wide ? float.MaxValue : Vector3.DistanceSquared(eye, patch.Centre), patch));
        _order.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        int solid = 0, shadows = 0;
        foreach (var (_, patch) in _order)
        {
            patch.Solid.ClearChosen();
            patch.Shadows.ClearChosen();
            foreach (var r in patch.Members)
            {
                var state = (State)r.DrawerState!;
                if (state.ShadowRadius > 0f && view.Sees(state.ShadowCentre, state.ShadowRadius, out float shadowScale)
                    && state.ShadowRadius * shadowScale >= RendererGeometry.FarShadowPixels)
                {
                    patch.Shadows.Choose(state.Shadow);
                    shadows += state.Shadow.Count / 3;
                }
                if (!view.Sees(state.Centre, state.Radius, out float scale) || state.Radius * scale < RendererGeometry.TinyPixels) continue;
                var run = state.At(ShapeGeometry.DetailFor(state.Longest, state.Longest / 2 * scale));
                patch.Solid.Choose(run);
                solid += run.Count / 3;
            }
        }
        return (solid, shadows);
    }

    /// <summary>Draws the shapes of the last <see cref="Choose"/>; returns the triangles sent.</summary>
    public int DrawSolid(Material material)
    {
        int triangles = 0;
        foreach (var (_, patch) in _order) triangles += patch.Solid.DrawChosen(material);
        return triangles;
    }

    /// <summary>The shadows of the last <see cref="Choose"/>.</summary>
    public int DrawShadows(Material material)
    {
        int triangles = 0;
        foreach (var (_, patch) in _order) triangles += patch.Shadows.DrawChosen(material);
        return triangles;
    }

    private State StateOf(MeshRenderer r)
    {
        if (r.DrawerState is State s && s.Generation == _generation) return s;
        s = new State { Generation = _generation, Last = Look.Of(r) };
        r.DrawerState = s;
        return s;
    }

    private static bool Mergeable(MeshRenderer r) =>
        r.IsActiveAndEnabled && r.DrawnAlpha >= 0.999f;

    private static bool StillMergeable(MeshRenderer r, State state) =>
        Mergeable(r) && Look.Of(r) == state.Last;

    private void Join(MeshRenderer r, State state)
    {
        var p = state.Last.World.Translation;
        var (_, reach) = RendererGeometry.Bounds(r, RendererGeometry.Body(r, state.Last.World));
        var key = reach > PatchSize ? Wide : ((int)MathF.Floor(p.X / PatchSize), (int)MathF.Floor(p.Z / PatchSize));
        if (!_patches.TryGetValue(key, out var patch)) _patches.Add(key, patch = new Patch(key));
        patch.Joining.Add(r);
        state.Queued = true;
        Queue(patch);
    }

    private void Leave(Patch patch, int index, State state)
    {
        patch.Members.RemoveAt(index);
        state.Patch = null;
        state.StillFrames = 0;
        // Once most of a patch has gone, the corners it no longer draws are not worth keeping.
        if (patch.Members.Count * 2 < patch.Built) Queue(patch);
    }

    private void Queue(Patch patch)
    {
        if (patch.Queued) return;
        patch.Queued = true;
        _rebuilds.Enqueue(patch);
    }

    private void Build(Patch patch)
    {
        patch.Queued = false;
        foreach (var r in patch.Joining)
        {
            var state = (State)r.DrawerState!;
            state.Queued = false;
            // It may have moved or gone while it waited.
            if (state.Generation == _generation && StillMergeable(r, state)) patch.Members.Add(r);
            else state.StillFrames = 0;
        }
        patch.Joining.Clear();
        if (patch.Members.Count == 0)
        {
            // Empty patches are never drawn, so their buffers would wait for the next scene to be freed.
            patch.Dispose();
            _patches.Remove(patch.Key);
            return;
        }
        patch.Built = patch.Members.Count;
        // Tallest first, then what lies under it; shapes of one height keep their order, so the
        // later of two flush surfaces still shows as before.
        patch.Members.Sort(static (a, b) => Top(b).CompareTo(Top(a)));
        patch.Solid.Clear();
        patch.Shadows.Clear();
        foreach (var r in patch.Members)
        {
            var state = (State)r.DrawerState!;
            state.Patch = patch;
            var body = RendererGeometry.Body(r, state.Last.World);
            (state.Centre, state.Radius) = RendererGeometry.Bounds(r, body);
            state.Longest = RendererGeometry.Longest(body);
            var color = state.Last.Color.ToRaylib();
            state.Far = RendererGeometry.Shape(r.Shape, body, color, patch.Solid, Detail.Far);
            bool flat = ShapeGeometry.Flat(r.Shape);
            state.Coarse = flat ? state.Far : RendererGeometry.Shape(r.Shape, body, color, patch.Solid, Detail.Coarse);
            // A small shape is never drawn finer than coarse.
            state.Fine = flat || state.Longest < ShapeGeometry.SmallSize ? state.Coarse : RendererGeometry.Shape(r.Shape, body, color, patch.Solid, Detail.Fine);
            state.ShadowRadius = 0f;
            if (r.CastShadow)
            {
                var (centre, radius, alpha) = RendererGeometry.ShadowOf(r, body, r.Transform.LossyScale);
                if (radius <= 0f) continue;
                state.Shadow = RendererGeometry.Shadow(centre, radius, alpha, patch.Shadows);
                (state.ShadowCentre, state.ShadowRadius) = (centre, radius);
            }
        }
        var min = Vector3.Min(patch.Solid.Min, patch.Shadows.Min);
        var max = Vector3.Max(patch.Solid.Max, patch.Shadows.Max);
        patch.Centre = (min + max) / 2;
        patch.Radius = (max - min).Length() / 2;
        patch.Solid.UploadOnce();
        patch.Shadows.UploadOnce();
    }

    private static float Top(MeshRenderer r)
    {
        var (centre, radius) = RendererGeometry.Bounds(r, RendererGeometry.Body(r, ((State)r.DrawerState!).Last.World));
        return centre.Y + radius;
    }

    /// <summary>Frees every patch's GPU buffers (a scene went).</summary>
    private void Release()
    {
        foreach (var patch in _patches.Values) patch.Dispose();
        _patches.Clear();
        _rebuilds.Clear();
    }

    public void Dispose() => Release();
}
