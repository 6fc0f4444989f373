/*
 * Keeps an object's place in a tree of transforms and converts between local and world space. Only
 * the local values are the source of truth: a world setter converts its value through the parent
 * and stores a local one. A change calls Invalidate, which marks the subtree dirty, and the next
 * world read calls Refresh, which brings the ancestors up to date first and then recomputes this
 * node. Outside a reparenting, a clean transform therefore has only clean ancestors. SetParent
 * relinks the tree, and refuses cycles because the walks up and down it would not end.
 */
using System.Numerics;
using Freewheel.Platform.Maths;

namespace Freewheel.Platform.Core;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are derived and cached;
/// changing a local value invalidates the cache of the whole subtree.
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    /// <summary>
    /// The list order is the sibling order. SetParent keeps the list in step with the children's
    /// _parent, so membership must not be changed on one side alone.
    /// </summary>
    internal readonly List<Transform> ChildList = new();

    bool _worldDirty = true;
    Vector3 _worldPosition;
    Quaternion _worldRotation = Quaternion.Identity;
    Vector3 _lossyScale = Vector3.One;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;

    /// <summary>Raised for every change of this transform or an ancestor; the physics layer watches it.</summary>
    public int Version { get; private set; }

    /// <summary>True when the transform moved since someone last cleared it.</summary>
    public bool HasChanged { get; set; }

    public Transform? Parent => _parent;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int index) => ChildList[index];
    public IReadOnlyList<Transform> Children => ChildList;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Invalidate(); } }
    /// <summary>
    /// Normalised because Refresh builds a rotation matrix from it, and a quaternion of another
    /// length would distort that matrix.
    /// </summary>
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Invalidate(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Invalidate(); } }

    public Vector3 LocalEulerAngles
    {
        get => Maths.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Maths.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (_parent == null) LocalPosition = value;
            else LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // World rotation is parent * local, so the parent's inverse has to be multiplied on
            // the left to get the local part back.
            if (_parent == null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Maths.Rotation.ToEuler(Rotation);
        set => Rotation = Maths.Rotation.Euler(value);
    }

    /// <summary>Approximate world scale (exact without rotated, non-uniformly scaled parents).</summary>
    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }
    /// <summary>
    /// Inverted anew on every read; only the forward matrix is cached.
    /// </summary>
    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var inv); return inv; } }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Maths.Rotation.LookRotation(value); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Writes the fields directly so that the subtree is walked once, not once per setter.
        _localPosition = position; _localRotation = Quaternion.Normalize(rotation); Invalidate();
    }

    /// <summary>Puts back local values read from this transform earlier, bit for bit (no renormalising).</summary>
    internal void RestoreLocalPose(Vector3 position, Quaternion rotation)
    {
        _localPosition = position; _localRotation = rotation; Invalidate();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    /// <summary>
    /// Applies rotation only, so the length of the vector is kept even under scaled parents.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>Direction with scale applied (no translation).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocal);

    /// <summary>
    /// A local delta is turned but not scaled: (0, 0, 2) moves the object two world units along its
    /// forward axis whatever its scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the local axes (or the world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Maths.Rotation.Euler(eulerDegrees);
        // In a quaternion product the right-hand factor acts first. With q on the left the turn
        // comes after the present rotation, about world axes; with q on the right it comes before,
        // about local axes.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Maths.Rotation.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Maths.Rotation.AngleAxis(degrees, axis);
        // Turns the offset from the pivot, then adds the pivot back. With the pivot at (1, 0, 0),
        // a half turn about Y takes (3, 0, 0) to (-1, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        // The limit is on the squared length, so a target within about 1e-6 units gives no usable
        // direction and the rotation stays as it is.
        if (d.LengthSquared() > 1e-12f) Rotation = Maths.Rotation.LookRotation(d, up);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        // Walks up from the new parent; meeting this transform there means the parent is itself or
        // one of its descendants.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before relinking, while the old parent still defines the world values.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }
        var oldRoot = _parent == null;
        var oldScene = GameObject.Scene;
        _parent?.ChildList.Remove(this);
        _parent = parent;
        parent?.ChildList.Add(this);
        GameObject.OnParentChanged(oldRoot, oldScene);
        if (worldPositionStays)
        {
            if (parent == null) { _localPosition = wp; _localRotation = wr; _localScale = ws; }
            else
            {
                _localPosition = parent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Needed even when the local values are kept, since under another parent they give a
        // different world pose.
        Invalidate();
    }

    /// <summary>
    /// Divides world scale by parent scale: 2 under a parent of 4 becomes 0.5. A parent scale near
    /// zero leaves the value undivided, which avoids infinities and NaN.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>
    /// A root is counted among its scene's roots; without a scene the answer is 0.
    /// </summary>
    public int GetSiblingIndex() => _parent?.ChildList.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent.ChildList;
        list.Remove(this);
        // The count is taken after the removal, so the largest index means the end: moving A to 2
        // in A, B, C gives B, C, A. SetAsLastSibling relies on this clamp.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Looks at direct children only and takes the first match without backtracking, so a
            // later sibling of the same name is not tried if the rest of the path fails.
            foreach (var c in t.ChildList) if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.GameObject.Name == name) return c;
            // A child's whole subtree is searched before its next sibling, so a deep match under
            // the first child wins over a shallow one further along.
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    /// <summary>Path of names from the root, e.g. "Canvas/Panel/Button".</summary>
    public string Path
    {
        get
        {
            if (_parent == null) return GameObject.Name;
            return _parent.Path + "/" + GameObject.Name;
        }
    }

    /// <summary>
    /// Goes on through children that are already dirty, because Version and HasChanged must
    /// register the change there too. The cost of a local change thus grows with the size of the
    /// subtree.
    /// </summary>
    void Invalidate()
    {
        Version++;
        HasChanged = true;
        if (_worldDirty) { foreach (var c in ChildList) c.Invalidate(); return; }
        _worldDirty = true;
        foreach (var c in ChildList) c.Invalidate();
    }

    void Refresh()
    {
        if (!_worldDirty) return;
        // Vectors are rows here, so factors apply from left to right: scale, rotate, translate.
        // With scale 2 and position (5, 0, 0), the local point (1, 0, 0) lands on (7, 0, 0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Reading the parent's properties refreshes it first, and so on up to the nearest
            // clean ancestor or the root.
            _localToWorld = local * _parent.LocalToWorld;
            // The fourth row of a row-vector matrix holds the translation, which is the world
            // position of the local origin.
            _worldPosition = new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43);
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }
        _worldDirty = false;
    }
}
