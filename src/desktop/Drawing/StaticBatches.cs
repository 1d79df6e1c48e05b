using System.Numerics;
using GulpCity.Platform;
using Material = Raylib_cs.Material;

namespace GulpCity.Desktop.Drawing;

/// <summary>
/// What stands still is drawn from merged meshes, one per patch of ground, each skipped when
/// outside the view. A shape joins its patch once it has not changed for a while; it leaves the
/// moment it moves, changes colour, is hidden or destroyed, and is drawn on its own from then on.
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
        PrimitiveShape Shape, Vector3 Offset, Vector3 ShapeScale, bool CastShadow)
    {
        public static Look Of(MeshRenderer r) =>
            new(r.Transform.WorldMatrix, r.Material, r.Material?.Color ?? GulpCity.Platform.Color.White, r.Shape, r.Offset, r.ShapeScale, r.CastShadow);
    }

    /// <summary>The drawer's record on a renderer.</summary>
    internal sealed class State
    {
        public int Generation;
        public Look Last;
        public int StillFrames;
        public Patch? Patch;
        public bool Queued;
        public int SolidFirst, SolidCount, ShadowFirst, ShadowCount;
    }

    internal sealed class Patch : IDisposable
    {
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

    private readonly Dictionary<(int X, int Z), Patch> _patches = [];
    private readonly Queue<Patch> _rebuilds = new();
    private Scene? _scene;
    private int _generation;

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

    public void DrawSolid(in ViewVolume view, Material material)
    {
        foreach (var patch in _patches.Values)
            if (patch.Solid.Count > 0 && view.Sees(patch.Centre, patch.Radius)) patch.Solid.Draw(material);
    }

    public void DrawShadows(in ViewVolume view, Material material)
    {
        foreach (var patch in _patches.Values)
            if (patch.Shadows.Count > 0 && view.Sees(patch.Centre, patch.Radius)) patch.Shadows.Draw(material);
    }

    private State StateOf(MeshRenderer r)
    {
        if (r.DrawerState is State s && s.Generation == _generation) return s;
        s = new State { Generation = _generation, Last = Look.Of(r) };
        r.DrawerState = s;
        return s;
    }

    private static bool Mergeable(MeshRenderer r) =>
        r.IsActiveAndEnabled && (r.Material?.Color.A ?? 1f) >= 0.999f;

    private static bool StillMergeable(MeshRenderer r, State state) =>
        !r.IsDestroyed && Mergeable(r) && Look.Of(r) == state.Last;

    private void Join(MeshRenderer r, State state)
    {
        var p = state.Last.World.Translation;
        var key = ((int)MathF.Floor(p.X / PatchSize), (int)MathF.Floor(p.Z / PatchSize));
        if (!_patches.TryGetValue(key, out var patch)) _patches.Add(key, patch = new Patch());
        patch.Joining.Add(r);
        state.Queued = true;
        Queue(patch);
    }

    private void Leave(Patch patch, int index, State state)
    {
        patch.Solid.Collapse(state.SolidFirst, state.SolidCount);
        patch.Shadows.Collapse(state.ShadowFirst, state.ShadowCount);
        patch.Members.RemoveAt(index);
        state.Patch = null;
        state.StillFrames = 0;
        // Once most of a patch has gone, its empty vertices are not worth drawing.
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
        patch.Built = patch.Members.Count;
        patch.Solid.Clear();
        patch.Shadows.Clear();
        foreach (var r in patch.Members)
        {
            var state = (State)r.DrawerState!;
            state.Patch = patch;
            var body = RendererGeometry.Body(r, state.Last.World);
            state.SolidFirst = patch.Solid.Count;
            RendererGeometry.Shape(r.Shape, body, state.Last.Color.ToRaylib(), patch.Solid);
            state.SolidCount = patch.Solid.Count - state.SolidFirst;
            state.ShadowFirst = patch.Shadows.Count;
            if (r.CastShadow)
            {
                var (centre, radius, alpha) = RendererGeometry.ShadowOf(r, body, r.Transform.LossyScale);
                if (radius > 0f) RendererGeometry.Shadow(centre, radius, alpha, patch.Shadows);
            }
            state.ShadowCount = patch.Shadows.Count - state.ShadowFirst;
        }
        var min = Vector3.Min(patch.Solid.Min, patch.Shadows.Min);
        var max = Vector3.Max(patch.Solid.Max, patch.Shadows.Max);
        patch.Centre = (min + max) / 2;
        patch.Radius = (max - min).Length() / 2;
        patch.Solid.UploadOnce();
        patch.Shadows.UploadOnce();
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
