using System.Numerics;

namespace Stage;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the object's place
/// in the hierarchy: its parent and its children in sibling order (drawing and search order).
/// Every scene object has exactly one; a UI object's is a derived rect transform.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;

    private static int _hierarchyVersion;

    public Transform? Parent => _parent;

    /// <summary>Changes whenever any transform gets a new parent, in every engine: lets caches of what lies above an object know when to look again.</summary>
    internal static int HierarchyVersion => Volatile.Read(ref _hierarchyVersion);

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The top of this branch of the hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); OnLocalChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); OnLocalChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); OnLocalChanged(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (X, Y, Z; 2D content rotates about Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>Scale relative to the world, ignoring rotation skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Siblings().IndexOf(this);
        set => SetSiblingIndex(value);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings, clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Siblings();
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnHierarchyChanged();
    }

    /// <summary>
    /// Re-parents this transform (null makes it a root of its scene). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// Activation hooks run when the change makes the object active or inactive in the hierarchy.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        var wasActive = SceneObject.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var scene = SceneObject.Scene;

        if (_parent is null) scene?.RemoveRoot(SceneObject);
        else _parent._children.Remove(this);

        _parent = parent;
        if (parent is null) scene?.AddRoot(SceneObject);
        else parent._children.Add(this);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = SafeDivide(worldScale, parentScale);
            _localRotation = parent is null ? worldRot : Quaternion.Inverse(parent.Rotation) * worldRot;
            _localPosition = parent is null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
        }
        MarkDirty();
        Interlocked.Increment(ref _hierarchyVersion);
        SceneObject.OnParentChanged(wasActive);
        OnHierarchyChanged();
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("Panel/BtnStart"); null when absent.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Hierarchy path from the root, names joined by '/'.</summary>
    public string Path => _parent is null ? Name : _parent.Path + "/" + Name;

    internal List<Transform> ChildList => _children;

    /// <summary>Called after this transform's parent or sibling order changed.</summary>
    protected virtual void OnHierarchyChanged() { }

    /// <summary>Called after this transform's own position, rotation or scale was set.</summary>
    protected virtual void OnLocalChanged() { }

    /// <summary>Called when this transform or an ancestor moved; derived transforms drop cached layout.</summary>
    protected virtual void OnWorldChanged() { }

    /// <summary>Takes over hierarchy and local values of the transform this one replaces.</summary>
    internal virtual void CopyFrom(Transform old)
    {
        _parent = old._parent;
        _children.AddRange(old._children);
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        foreach (var c in _children) c._parent = this;
        var siblings = old._parent?._children ?? old.SceneObject.Scene?.RootTransforms;
        if (siblings is not null)
        {
            var i = siblings.IndexOf(old);
            if (i >= 0) siblings[i] = this;
        }
        old._children.Clear();
        old._parent = null;
        Interlocked.Increment(ref _hierarchyVersion);
        MarkDirty();
    }

    protected void MarkDirty()
    {
        _worldDirty = true;
        OnWorldChanged();
        foreach (var c in _children)
            if (!c._worldDirty) c.MarkDirty();
    }

    private List<Transform> Siblings()
    {
        if (_parent is not null) return _parent._children;
        return SceneObject.Scene?.RootTransforms ?? throw new InvalidOperationException($"'{Name}' is in no scene.");
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
