using System.Numerics;

namespace Sundeck.Engine;

/// <summary>
/// Placement of a <see cref="GameObject"/>: local position, rotation and scale relative to the parent,
/// with world values derived on demand (cached until something up the chain changes, so reads are cheap and
/// always current).
/// Axes: +X right, +Y up, +Z forward. Every object has exactly one transform.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = [];
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private int _revision;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public string Name => GameObject.Name;

    public Transform? Parent => _parent;

    /// <summary>The first live component of the type on this transform's object (a shortcut for its <see cref="GameObject"/>).</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>The children in sibling order. Do not modify; use <see cref="SetParent(Transform?, bool)"/>.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Local rotation; set values are normalised (a zero or non-finite quaternion counts as no rotation).</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = SafeNormalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => VectorMath.ToEuler(_localRotation);
        set => LocalRotation = VectorMath.Euler(value);
    }

    /// <summary>
    /// World position. Setting it under a parent hidden at scale zero keeps the local value on the flattened
    /// axes (every local value lands on the same world point there), so showing the parent again finds the
    /// child where it was.
    /// </summary>
    public Vector3 Position
    {
        // A root's world position is its local one (the matrix's translation is exactly that): read without
        // building the matrix, which a crowd looking at each other's positions would otherwise do again and again.
        get
        {
            if (_parent == null) return _localPosition;
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            if (_parent == null) LocalPosition = value;
            else LocalPosition = _parent.ToLocalPoint(value, _localPosition);
        }
    }

    public Quaternion Rotation
    {
        // A root's world rotation is its local one (kept normalised): read without building the matrix, as its position.
        get
        {
            if (_parent == null) return _localRotation;
            Refresh();
            return _worldRotation;
        }
        set
        {
            LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => VectorMath.ToEuler(Rotation);
        set => Rotation = VectorMath.Euler(value);
    }

    /// <summary>Approximate world scale: the product of the local scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = _localScale;
            for (Transform? p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    /// <summary>
    /// Goes up each time the world placement is worked out anew (after this transform or one above it changed), so
    /// that what is derived from it (a collider's volume) can be kept while it stays the same.
    /// </summary>
    internal int Revision { get { Refresh(); return _revision; } }

    /// <summary>The inverse of <see cref="LocalToWorld"/>; axes flattened by a zero scale map to zero.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inv)) return inv;
            // Singular (a zero scale up the chain): invert rotation and translation, and each scale that is not zero.
            Vector3 s = LossyScale;
            Matrix4x4 unrotate = Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Rotation));
            return unrotate * Matrix4x4.CreateScale(Div(1f, s.X), Div(1f, s.Y), Div(1f, s.Z));
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves along the object's own axes (right, up, forward) scaled by nothing but <paramref name="delta"/>.</summary>
    public void Translate(Vector3 delta) => Position += Vector3.Transform(delta, Rotation);

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * VectorMath.Euler(eulerDegrees);


    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>The world point in this transform's local space (flattened axes of a zero scale give zero).</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => ToLocalPoint(world, Vector3.Zero);

    /// <summary>Rotates a local direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Rotates a world direction into local space (no scale).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a local vector (scale and rotation, no translation) into world space.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>Reparents keeping the world placement.</summary>
    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>
    /// Reparents. With <paramref name="worldPositionStays"/> the world position, rotation and (approximately) scale
    /// are kept; otherwise the local values are kept and the world placement follows the new parent. The object's
    /// hierarchy activity follows the new parent at once, with the call-backs of <see cref="GameObject.SetActive"/>.
    /// Parenting under itself or one of its descendants throws.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (parent == _parent) return;
        for (Transform? p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own child '{parent!.Name}'.");
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        bool wasActive = GameObject.ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            // Under a parent flattened to zero on an axis, no local scale keeps the world one: keep the local one.
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                KeepDiv(scale.X, parentScale.X, _localScale.X),
                KeepDiv(scale.Y, parentScale.Y, _localScale.Y),
                KeepDiv(scale.Z, parentScale.Z, _localScale.Z));
            MarkDirty();
            Rotation = rot;
            Position = pos;
        }
        else MarkDirty();
        GameObject.OnParentChanged(wasActive);
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Arm/Hand").</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Find(path.AsSpan());
    }

    internal Transform? Find(ReadOnlySpan<char> path)
    {
        Transform current = this;
        ReadOnlySpan<char> rest = path;
        while (true)
        {
            int slash = rest.IndexOf('/');
            ReadOnlySpan<char> part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (Transform c in current._children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) return current;
            rest = rest[(slash + 1)..];
        }
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static float KeepDiv(float a, float b, float keep) => MathF.Abs(b) < 1e-12f ? keep : a / b;

    private static Quaternion SafeNormalize(Quaternion q)
    {
        float len = q.LengthSquared();
        return len > 1e-20f && float.IsFinite(len) ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>
    /// A world point in this transform's local space. Where the matrix cannot be inverted (a zero scale), each
    /// flattened axis takes its value from <paramref name="fallback"/> instead.
    /// </summary>
    private Vector3 ToLocalPoint(Vector3 world, Vector3 fallback)
    {
        if (Matrix4x4.Invert(LocalToWorld, out Matrix4x4 inv)) return Vector3.Transform(world, inv);
        Vector3 d = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        Vector3 s = LossyScale;
        return new Vector3(
            MathF.Abs(s.X) < 1e-12f ? fallback.X : d.X / s.X,
            MathF.Abs(s.Y) < 1e-12f ? fallback.Y : d.Y / s.Y,
            MathF.Abs(s.Z) < 1e-12f ? fallback.Z : d.Z / s.Z);
    }

    private void MarkDirty()
    {
        // A dirty transform always has dirty descendants: a child only refreshes through its parent.
        if (_dirty) return;
        _dirty = true;
        foreach (Transform c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
        _revision++;
    }

    public override string ToString() => GameObject.Path;
}
