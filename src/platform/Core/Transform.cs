using System.Numerics;

namespace GulpCity.Platform;

/// <summary>
/// A node of the scene graph: local placement relative to its parent, with cached world values.
/// UI nodes use the same type; their world position is in screen pixels (origin bottom-left).
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = [];
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    // The world rotation has its own flag: a move leaves it valid, so turning a node that was just
    // moved (every walker, every frame) does not rebuild the world matrix twice.
    private bool _dirty = true;
    private bool _rotationDirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>
    /// A fresh ticket at each change of the local placement, scale or parent; tickets only grow, so
    /// the physics sees a collider moved on its body from the newest ticket along the way.
    /// </summary>
    internal long Version { get; private set; }

    // Shared by every engine: only ever compared for change, so parallel engines cannot disturb each other.
    private static long s_versionTicket;

    private void Changed() => Version = Interlocked.Increment(ref s_versionTicket);

    public GameObject GameObject { get; }
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public string Name => GameObject.Name;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!MathUtil.IsFinite(value)) { GameObject.RejectNonFinite(nameof(LocalPosition)); return; }
            if (value == _localPosition) return;
            _localPosition = value;
            Changed();
            MarkDirty(rotation: false);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W))
            {
                GameObject.RejectNonFinite(nameof(LocalRotation));
                return;
            }
            if (q == _localRotation) return;
            _localRotation = q;
            Changed();
            MarkDirty(rotation: true);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!MathUtil.IsFinite(value)) { GameObject.RejectNonFinite(nameof(LocalScale)); return; }
            if (value == _localScale) return;
            _localScale = value;
            Changed();
            MarkDirty(rotation: false);
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (!MathUtil.IsFinite(value)) { GameObject.RejectNonFinite(nameof(Position)); return; }
            if (_parent == null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, _parent.InverseWorld);
        }
    }

    public Quaternion Rotation
    {
        get { RefreshRotation(); return _worldRotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>Product of the scales up the hierarchy (rotation shear ignored).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 WorldMatrix { get { Refresh(); return _world; } }

    // Kept by a parent whose children are placed in world space (a crowd of walkers, every frame),
    // until its own placement changes.
    private sealed class Inverse { public Matrix4x4 Matrix; public bool Valid; }
    private Inverse? _inverse;

    private Matrix4x4 InverseWorld
    {
        get
        {
            Refresh();
            var inverse = _inverse ??= new Inverse();
            if (!inverse.Valid)
            {
                Matrix4x4.Invert(_world, out inverse.Matrix);
                inverse.Valid = true;
            }
            return inverse.Matrix;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns about the node's own axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.Euler(eulerDegrees);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents the node; with <paramref name="worldPositionStays"/> its world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) { GameObject.Engine.Log.Error($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'"); return; }
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        _parent?._children.RemoveSame(this);
        _parent = parent;
        parent?._children.Add(this);
        Changed();
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            MarkDirty(rotation: true);
            Position = pos;
            Rotation = rot;
        }
        else MarkDirty(rotation: true);
        GameObject.OnParentChanged();
    }

    public Transform? Find(string childName)
    {
        foreach (var c in _children)
            if (c.Name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachFromParent()
    {
        _parent?._children.RemoveSame(this);
        _parent = null;
        Changed();
        MarkDirty(rotation: true);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>A collider with a body of its own on this node, told of its moves; null when there is none.</summary>
    internal Collider? PhysicsWatcher;
    /// <summary>More than one such collider sits here: all of the node's colliders are told.</summary>
    internal bool ManyPhysicsWatchers;
    /// <summary>The world of the node's colliders, which lists the node when it moves.</summary>
    internal PhysicsWorld? PhysicsWatchWorld;
    /// <summary>Listed there for its colliders to look at in the next step.</summary>
    internal bool MoveListed;

    /// <summary>A stale node's descendants are stale too, so marking stops at one already marked.</summary>
    private void MarkDirty(bool rotation)
    {
        if (_dirty && (!rotation || _rotationDirty)) return;
        // The world placement was read since the last change, so the physics has seen it: this is news.
        if (!_dirty && !MoveListed) PhysicsWatchWorld?.NodeMoved(this);
        _dirty = true;
        if (rotation) _rotationDirty = true;
        foreach (var c in _children) c.MarkDirty(rotation);
    }

    private void Refresh()
    {
        if (!_dirty) return;
        RefreshRotation();
        // Scale, rotation and translation composed in place: the very numbers of the three matrix
        // products, without their multiplications by zero and one.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        local.M11 *= _localScale.X; local.M12 *= _localScale.X; local.M13 *= _localScale.X;
        local.M21 *= _localScale.Y; local.M22 *= _localScale.Y; local.M23 *= _localScale.Y;
        local.M31 *= _localScale.Z; local.M32 *= _localScale.Z; local.M33 *= _localScale.Z;
        local.Translation = _localPosition;
        _world = _parent == null ? local : local * _parent.WorldMatrix;
        _dirty = false;
        if (_inverse != null) _inverse.Valid = false;
    }

    private void RefreshRotation()
    {
        if (!_rotationDirty) return;
        _worldRotation = _parent == null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        _rotationDirty = false;
    }
}
