using System.Numerics;

namespace Nebrix.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with ordered children.
/// The world matrix is cached: a change marks the node and its subtree stale (stopping where the subtree is
/// already as stale), and the matrix is rebuilt on the next read. A change of position alone rebuilds only
/// the translation row, down the whole subtree; a turn about z alone costs no quaternion (the turn's two
/// matrix entries are kept until the angle changes).
/// </summary>
public class Transform : Component
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();

    Vector3 _localPosition;
    Vector3 _localEuler;
    Vector3 _localScale = Vector3.One;

    // 0: the world matrix is current; 1: only its translation row is stale; 2: all of it is stale.
    // A stale node's descendants are at least as stale.
    byte _stale = Full;
    const byte Current = 0, TranslationOnly = 1, Full = 2;
    Matrix4x4 _world = Matrix4x4.Identity;
    Matrix4x4 _worldInverse;
    bool _inverseValid;
    /// <summary>Changes at every rebuild of the world matrix, to a value no other rebuild of any node had
    /// (colliders keep their shape while it stands).</summary>
    internal long _worldVersion;
    static long s_worldVersions;

    // The z turn's matrix entries for the angle they were made from (x and y turns take the full path).
    float _turnAngle;
    float _turn11 = 1, _turn12;

    /// <summary>Marks the local position (or what it is derived from) changed.</summary>
    protected void Touch() => Invalidate(TranslationOnly);

    /// <summary>Marks the local rotation or scale changed.</summary>
    protected void TouchPose() => Invalidate(Full);

    /// <summary>Marks the world matrix of this node and its subtree wholly stale (a node moved under another).</summary>
    internal void InvalidateWorld() => Invalidate(Full);

    void Invalidate(byte level)
    {
        if (_stale >= level) return;
        _stale = level;
        _inverseValid = false;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].Invalidate(level);
    }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public ListView<Transform> Children => new(_children);
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(TranslationOnly); }
    }

    /// <summary>Rotation in degrees about x, y and z; the game rotates about z. Kept unwrapped so tweens can pass 360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            if (value == _localEuler) return;
            _localEuler = value;
            Invalidate(Full);
        }
    }

    public Quaternion LocalRotation
    {
        get => EulerToQuaternion(_localEuler);
        set => LocalEulerAngles = QuaternionToEuler(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            Invalidate(Full);
        }
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            if (_localEuler.X != 0 || _localEuler.Y != 0)
                return Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(p);
            Turn(out float c, out float s);
            var sc = _localScale;
            return new Matrix4x4(
                sc.X * c, sc.X * s, 0, 0,
                sc.Y * -s, sc.Y * c, 0, 0,
                0, 0, sc.Z, 0,
                p.X, p.Y, p.Z, 1);
        }
    }

    // The entries a z-only quaternion gives its matrix (1 - 2 z^2 and 2 z w), as the full path computes them.
    void Turn(out float c, out float s)
    {
        float angle = _localEuler.Z;
        if (angle != _turnAngle)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            var m = Matrix4x4.CreateFromQuaternion(q);
            _turn11 = m.M11; _turn12 = m.M12;
            _turnAngle = angle;
        }
        c = _turn11; s = _turn12;
    }

    /// <summary>The world matrix, rebuilt first when stale.</summary>
    internal ref readonly Matrix4x4 World
    {
        get
        {
            if (_stale != Current) Rebuild();
            return ref _world;
        }
    }

    void Rebuild()
    {
        if (_stale == TranslationOnly)
        {
            var p = LocalPosition;
            if (_parent == null) _world.Translation = p;
            else
            {
                ref readonly var pw = ref _parent.World;
                var row = Vector4.Transform(new Vector4(p, 1), pw);
                _world.M41 = row.X; _world.M42 = row.Y; _world.M43 = row.Z; _world.M44 = row.W;
            }
        }
        else _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.World;
        _stale = Current;
        _inverseValid = false;
        _worldVersion = ++s_worldVersions;
    }

    public Matrix4x4 LocalToWorldMatrix => World;

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            ref readonly var w = ref World;
            if (!_inverseValid)
            {
                if (!Matrix4x4.Invert(w, out _worldInverse)) _worldInverse = Matrix4x4.Identity;
                _inverseValid = true;
            }
            return _worldInverse;
        }
    }

    public Vector3 Position
    {
        get => World.Translation;
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { var q = LocalRotation; for (var p = _parent; p != null; p = p._parent) q = p.LocalRotation * q; return q; }
        set
        {
            var parentRot = _parent?.Rotation ?? Quaternion.Identity;
            LocalRotation = Quaternion.Inverse(parentRot) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get { var e = _localEuler; for (var p = _parent; p != null; p = p._parent) e += p._localEuler; return e; }
        set { var pe = _parent?.EulerAngles ?? Vector3.Zero; LocalEulerAngles = value - pe; }
    }

    public Vector3 LossyScale
    {
        get { var s = _localScale; for (var p = _parent; p != null; p = p._parent) s *= p._localScale; return s; }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, World);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => LocalPosition += delta;
    public void Rotate(float degreesZ) => LocalEulerAngles += new Vector3(0, 0, degreesZ);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }

    /// <summary>Moves this node under a new parent (null: scene root), keeping its world pose unless told not to.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) { if (parent != null) SetAsLastSibling(); return; }
        for (var p = parent; p != null; p = p._parent)
            if (p == this) { Log.Error("SetParent would make a cycle " + SceneObject.GetPath()); return; }

        Vector3 worldPos = default, worldScale = default, worldEuler = default;
        if (worldPositionStays) { worldPos = Position; worldScale = LossyScale; worldEuler = EulerAngles; }

        Detach();
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else SceneObject.World.AddRoot(SceneObject);
        Invalidate(Full);
        OnParentChanged();

        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            EulerAngles = worldEuler;
            Position = worldPos;
        }
        SceneObject.RefreshActive();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Called after the parent changed; rect transforms re-read their layout from it.</summary>
    protected virtual void OnParentChanged() { }

    internal void Detach()
    {
        if (_parent != null) _parent._children.Remove(this);
        else SceneObject.World.RemoveRoot(SceneObject);
        _parent = null;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? SceneObject.World.RootIndex(SceneObject);

    public void SetSiblingIndex(int index)
    {
        var list = _parent?._children;
        if (list == null) { SceneObject.World.SetRootIndex(SceneObject, index); return; }
        list.Remove(this);
        list.Insert(System.Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash path of direct-child names ("a/b/c"); null when any step is missing.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return this;
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var name = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var c in current._children)
                if (!c.SceneObject.IsDestroyed && name.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal static Vector3 QuaternionToEuler(Quaternion q)
    {
        // z-only rotations are the common case; recover the full angles for the rest.
        float sinr = 2 * (q.W * q.X + q.Y * q.Z), cosr = 1 - 2 * (q.X * q.X + q.Y * q.Y);
        float x = MathF.Atan2(sinr, cosr);
        float sinp = 2 * (q.W * q.Y - q.Z * q.X);
        float y = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float siny = 2 * (q.W * q.Z + q.X * q.Y), cosy = 1 - 2 * (q.Y * q.Y + q.Z * q.Z);
        float z = MathF.Atan2(siny, cosy);
        const float k = 180f / MathF.PI;
        return new Vector3(x * k, y * k, z * k);
    }

    internal static Quaternion EulerToQuaternion(Vector3 e)
    {
        if (e.X == 0 && e.Y == 0) return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * MathF.PI / 180f);
        const float k = MathF.PI / 180f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * k) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * k)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * k);
    }

    /// <summary>Copies the pose fields onto a clone.</summary>
    internal virtual void CopyPoseTo(Transform other)
    {
        other._localPosition = _localPosition;
        other._localEuler = _localEuler;
        other._localScale = _localScale;
        other.Invalidate(Full);
    }
}
