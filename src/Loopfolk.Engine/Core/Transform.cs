using System.Numerics;

namespace Loopfolk.Engine.Core;

/// <summary>
/// Place of an object in the hierarchy and in the 2D world (y up): local position, rotation about
/// the z axis in degrees, and scale, relative to the parent. Sibling order is draw order.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;
    private Vector3 _localScale = Vector3.One;

    /// <summary>Bumped on every change of this transform's local values or parent.</summary>
    internal int LocalVersion { get; private set; }

    internal List<Transform> Children => _children;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    /// <summary>Local rotation in degrees; only z turns a 2D drawing, x and y are kept for tweens that set them.</summary>
    public Vector3 localEulerAngles
    {
        get => _localEulerAngles;
        set { _localEulerAngles = value; Touch(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>Marks the local values as changed; derived transforms call it when their own layout changes.</summary>
    protected void Touch() => LocalVersion++;

    /// <summary>The local 2D matrix (row vectors: scale, then rotation, then translation).</summary>
    public virtual Matrix3x2 LocalMatrix
    {
        get
        {
            var p = localPosition;
            return Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                 * Matrix3x2.CreateRotation(_localEulerAngles.Z * (MathF.PI / 180f))
                 * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    /// <summary>Local to world: the local matrix followed by every ancestor's.</summary>
    public Matrix3x2 localToWorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var t = _parent; t is not null; t = t._parent) m *= t.LocalMatrix;
            return m;
        }
    }

    public Matrix3x2 worldToLocalMatrix => Matrix3x2.Invert(localToWorldMatrix, out var inv) ? inv : Matrix3x2.Identity;

    /// <summary>World position; z is the sum of the local z values up the chain.</summary>
    public Vector3 position
    {
        get
        {
            var p = localPosition;
            var xy = _parent is null ? new Vector2(p.X, p.Y) : Vector2.Transform(new Vector2(p.X, p.Y), _parent.localToWorldMatrix);
            float z = p.Z;
            for (var t = _parent; t is not null; t = t._parent) z += t.localPosition.Z;
            return new Vector3(xy, z);
        }
        set
        {
            float parentZ = 0f;
            for (var t = _parent; t is not null; t = t._parent) parentZ += t.localPosition.Z;
            var xy = _parent is null ? new Vector2(value.X, value.Y) : Vector2.Transform(new Vector2(value.X, value.Y), _parent.worldToLocalMatrix);
            localPosition = new Vector3(xy, value.Z - parentZ);
        }
    }

    /// <summary>World rotation about z, in degrees.</summary>
    public float worldRotationZ
    {
        get
        {
            float z = _localEulerAngles.Z;
            for (var t = _parent; t is not null; t = t._parent) z += t._localEulerAngles.Z;
            return z;
        }
    }

    public Vector3 eulerAngles
    {
        get => _localEulerAngles with { Z = worldRotationZ };
        set => localEulerAngles = value with { Z = value.Z - (_parent?.worldRotationZ ?? 0f) };
    }

    /// <summary>World scale, ignoring the skew that rotated, non-uniformly scaled parents would add.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var t = _parent; t is not null; t = t._parent) s *= t._localScale;
            return s;
        }
    }

    public Vector2 TransformPoint(Vector2 localPoint) => Vector2.Transform(localPoint, localToWorldMatrix);
    public Vector2 InverseTransformPoint(Vector2 worldPoint) => Vector2.Transform(worldPoint, worldToLocalMatrix);

    /// <summary>Moves this transform under <paramref name="newParent"/> (or to the scene root), last among its siblings.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var t = newParent; t is not null; t = t._parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant.");

        var worldPos = worldPositionStays ? position : default;
        float worldRot = worldPositionStays ? worldRotationZ : 0f;
        var worldScale = worldPositionStays ? lossyScale : default;

        var director = gameObject.Context.Scenes;
        var scene = root.gameObject.RootScene ?? director.ActiveScene;
        if (_parent is null) director.RemoveRoot(gameObject);
        else _parent._children.Remove(this);

        _parent = newParent;
        if (newParent is null) director.AddRoot(gameObject, scene);
        else newParent._children.Add(this);

        director.HierarchyChanged();
        if (worldPositionStays)
        {
            position = worldPos;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            _localEulerAngles.Z = worldRot - (newParent?.worldRotationZ ?? 0f);
            _localScale = new Vector3(
                Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
        Touch();
        gameObject.RefreshActive();
    }

    private static float Divide(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => _parent is null
        ? gameObject.Context.Scenes.RootIndex(gameObject)
        : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            gameObject.Context.Scenes.SetRootIndex(gameObject, index);
            return;
        }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        gameObject.Context.Scenes.HierarchyChanged();
        Touch();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of names such as "Panel/BtnBack".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.gameObject.name == part && child.IsAlive())
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    /// <summary>Takes over another transform's place and values when an object's transform is replaced.</summary>
    internal virtual void CopyFrom(Transform other)
    {
        _parent = other._parent;
        _children.AddRange(other._children);
        other._children.Clear();
        foreach (var child in _children) child._parent = this;
        if (_parent is not null)
        {
            int i = _parent._children.IndexOf(other);
            _parent._children[i] = this;
        }
        gameObject.Context.Scenes.HierarchyChanged();
        _localPosition = other._localPosition;
        _localEulerAngles = other._localEulerAngles;
        _localScale = other._localScale;
        Touch();
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else gameObject.Context.Scenes.RemoveRoot(gameObject);
        _parent = null;
        gameObject.Context.Scenes.HierarchyChanged();
    }
}
