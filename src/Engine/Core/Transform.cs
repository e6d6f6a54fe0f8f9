using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a game object, local to its parent. World values are derived and cached.
/// Axes: +x right, +y up, +z forward (a positive turn about +y takes +z toward +x).
/// </summary>
public sealed partial class Transform : Component
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _dirty = true;
    private bool _rotationFresh;
    private Matrix4x4 _world;
    private Quaternion _worldRotation;

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }

    public int GetSiblingIndex() => _parent is null ? 0 : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }

    public Vector3 LocalEulerAngles { get => MathX.ToEuler(_localRotation); set => LocalRotation = MathX.Euler(value); }
    public Vector3 EulerAngles { get => MathX.ToEuler(Rotation); set => Rotation = MathX.Euler(value); }

    /// <summary>Scale, then rotation, then translation, composed directly: the rotation's rows scaled per axis, the
    /// position in the last row (the same as multiplying the three matrices, without two full products).</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = _localPosition.X; m.M42 = _localPosition.Y; m.M43 = _localPosition.Z;
            return m;
        }
    }

    /// <summary>Local-to-world matrix (row-vector convention: <c>Vector3.Transform(p, WorldMatrix)</c>).</summary>
    public Matrix4x4 WorldMatrix { get { Refresh(); return _world; } }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            // Composed on demand: most moves are only ever read back as positions and matrices.
            Refresh();
            if (!_rotationFresh)
            {
                _worldRotation = _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
                _rotationFresh = true;
            }
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale as the product of local scales (exact without skew, which the game never makes).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathX.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, up);
    }

    /// <summary>Re-parents; by default the world pose is kept. A destroyed parent is refused with a warning (the
    /// transform stays where it is): under it the child would outlive its scene, reachable from nowhere.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.GameObject.IsDestroyed)
        {
            Log.Warning($"Transform: '{GameObject.Name}' cannot be parented to the destroyed object '{parent.GameObject.Name}'; it stays where it is.");
            return;
        }
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        SetParentRaw(parent);
        if (worldPositionStays)
        {
            _localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            MarkDirty();
        }
        bool isActive = GameObject.ComputeActiveInHierarchy();
        if (wasActive != isActive) World.PropagateActivation(GameObject, isActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    internal void SetParentRaw(Transform? parent)
    {
        var go = GameObject;
        if (_parent is not null) _parent._children.Remove(this);
        else go.Scene.RemoveRoot(go);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (go.Scene != parent.GameObject.Scene) go.SetSceneRecursive(parent.GameObject.Scene);
        }
        else go.Scene.AddRoot(go);
        MarkDirty();
    }

    internal void DetachFromParentOnDestroy()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else GameObject.Scene.RemoveRoot(GameObject);
        _parent = null;
    }

    /// <summary>Direct child by name, or a path "a/b/c" of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children) if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>This transform or any descendant with that name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        if (GameObject.Name == name) return this;
        foreach (var c in _children)
        {
            var f = c.FindDeep(name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>The names from the scene root down to this object, "LevelBase/MenuCanvas/PreGame": where to look for it.</summary>
    public string HierarchyPath
    {
        get
        {
            var path = GameObject.Name;
            for (var t = _parent; t is not null; t = t._parent) path = t.GameObject.Name + "/" + path;
            return path;
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Moves on whenever the world pose may have changed since it was last read (this transform or an
    /// ancestor moved, or it was re-parented): readers that cache world data compare it to skip unmoved objects.</summary>
    internal uint ChangeStamp;

    /// <summary>Colliders on this object: a move tells the physics world, which then looks only at what changed.</summary>
    internal int ColliderCount;

    // Split so the common case (already marked) inlines into every setter.
    private void MarkDirty()
    {
        if (!_dirty) MarkDirtyNow();
    }

    private void MarkDirtyNow()
    {
        _dirty = true;
        _rotationFresh = false;
        ChangeStamp++;
        if (ColliderCount > 0) PhysicsWorld.NoteObject(GameObject);
        foreach (var c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        _world = _parent is null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
        _dirty = false;
    }
}
