/*
 * Keeps the scene tree and each node's local position, rotation and scale, and derives world
 * placement by walking up the parents on each read, so no matrix is cached that could go stale.
 * Writes to world values are converted into the parent's space and end in the local setters, which
 * call MarkChanged to flag the node and its whole subtree. SetParent is the full route for moving
 * a node: it updates both child lists or the scene's root list, the scene, the placement and the
 * active state, and notifies World before and after. The internal methods for creation,
 * replacement and destruction edit the links directly, without those notifications. RectTransform
 * overrides LocalPosition, so code here reads position through that property rather than the
 * field.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Placement of a scene object and its place in the hierarchy. Enumerating a transform yields its children.
/// World values are computed from the parents on demand.
/// </summary>
public partial class Transform : Component, IEnumerable<Transform>
{
    /// <summary>
    /// Order is sibling order. A child's _parent and its entry here must change together, because
    /// upward walks use one and downward walks the other.
    /// </summary>
    [NonSerialized] internal readonly List<Transform> _children = new();
    [NonSerialized] private Transform? _parent;
    /// <summary>
    /// In a RectTransform only z is kept current by its setters; x and y come from the anchored
    /// position, so go through LocalPosition for the real value.
    /// </summary>
    [NonSerialized] internal Vector3 _localPosition;
    [NonSerialized] internal Quaternion _localRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 _localScale = Vector3.One;
    [NonSerialized] private bool _hasChanged = true;

    internal Transform() { }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    /// <summary>Set by the engine whenever the placement or parent changes; cleared only by the user.</summary>
    public bool HasChanged
    {
        get => _hasChanged;
        set => _hasChanged = value;
    }

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing keeps the stored rotation at unit length, so errors from repeated
        // multiplication, as in Rotate, do not build up.
        set { _localRotation = value.Normalized; MarkChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkChanged(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    public Vector3 Position
    {
        // A point goes through the parent's full matrix, so the parent's scale counts: with an
        // unrotated parent at x = 10 and scale 2, local x = 3 gives world x = 16.
        get => _parent is null ? LocalPosition : _parent.LocalToWorldMatrix.MultiplyPoint3x4(LocalPosition);
        set => LocalPosition = _parent is null ? value : _parent.WorldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        // World is parent times local, so the parent's inverse must be multiplied on the left to
        // get the local rotation back.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale as the product of the local scales (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : Vector3.Scale(_parent.LossyScale, _localScale);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Matrix4x4 local = Matrix4x4.TRS(LocalPosition, _localRotation, _localScale);
            return _parent is null ? local : _parent.LocalToWorldMatrix * local;
        }
    }

    /// <summary>
    /// Rebuilds the whole parent chain and inverts it on each read; keep the result in a local when
    /// converting many points.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => LocalToWorldMatrix.Inverse;

    public Vector3 Right => Rotation * Vector3.Right;
    public Vector3 Up => Rotation * Vector3.Up;
    public Vector3 Forward => Rotation * Vector3.Forward;

    public Vector3 TransformPoint(Vector3 p) => LocalToWorldMatrix.MultiplyPoint3x4(p);
    public Vector3 InverseTransformPoint(Vector3 p) => WorldToLocalMatrix.MultiplyPoint3x4(p);
    /// <summary>
    /// Directions are only rotated and keep their length, whereas TransformVector also applies
    /// scale; neither is moved by the position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(Rotation) * d;
    public Vector3 TransformVector(Vector3 v) => LocalToWorldMatrix.MultiplyVector(v);
    public Vector3 InverseTransformVector(Vector3 v) => WorldToLocalMatrix.MultiplyVector(v);

    public void Translate(Vector3 delta) => Position += delta;
    /// <summary>
    /// The new turn is multiplied on the right, so it acts about the object's own axes, while
    /// Translate moves along world axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Quaternion.Euler(eulerDegrees);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge unsigned number (-1 becomes 4294967295), so
        // one comparison rejects both ends.
        if ((uint)index >= (uint)_children.Count) throw new ArgumentOutOfRangeException(nameof(index), "Transform child out of bounds.");
        return _children[index];
    }

    /// <summary>
    /// Roots have no parent list, so their order is their place in the scene's Roots, which holds
    /// scene objects rather than transforms.
    /// </summary>
    public int GetSiblingIndex() => _parent is not null ? _parent._children.IndexOf(this) : SceneObject.Scene.Roots.IndexOf(SceneObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null) MoveWithin(_parent._children, this, index);
        else MoveWithin(SceneObject.Scene.Roots, SceneObject, index);
        MarkChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    /// <summary>
    /// MoveWithin clamps the index, so the largest int lands on the last place.
    /// </summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform? parent)
    {
        if (parent is null) return false;
        // The walk starts at this, so a transform counts as a child of itself; SetParent relies on
        // that to refuse parenting an object to itself.
        for (Transform? t = this; t is not null; t = t._parent) if (ReferenceEquals(t, parent)) return true;
        return false;
    }

    /// <summary>A direct child by name, or a descendant by a path of names ("a/b"); null when missing.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> part = path.AsSpan(start, end - start);
            Transform? next = null;
            // An empty part stays on the current node, so "a//b" finds the same as "a/b", "a/"
            // gives a, and "/" gives this transform.
            if (part.Length == 0) next = current;
            else
            {
                var children = current._children;
                for (int i = 0; i < children.Count; i++)
                {
                    // The first sibling with a matching name wins and there is no backtracking: if
                    // two children are called "a" and only the second holds "b", "a/b" gives null.
                    if (part.SequenceEqual(children[i].SceneObject.Name)) { next = children[i]; break; }
                }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Unparents every child (they become roots of this object's scene, world placement kept).</summary>
    public void DetachChildren()
    {
        while (_children.Count > 0) _children[^1].SetParent(null, true);
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (last child) or to the roots of its scene. With
    /// <paramref name="worldPositionStays"/> the world placement is kept, else the local one.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (IsDestroyed) return;
        if (parent is not null && parent.IsDestroyed) parent = null;
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null && parent.IsChildOf(this))
        {
            EngineLog.Error($"Cannot make \"{parent.Name}\" the parent of its ancestor \"{Name}\".");
            return;
        }
        World.NotifyParentChanging(SceneObject);
        // The notification can run code that destroys either object or moves this one, so these
        // tests are made again before any link is touched.
        if (IsDestroyed) return;
        if (parent is not null && parent.IsDestroyed) parent = null;
        if (ReferenceEquals(parent, _parent)) return;
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            // World values depend on the old parent, so they must be read before the links change.
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        Scene oldScene = SceneObject._scene;
        if (_parent is not null) _parent._children.Remove(this);
        else oldScene.RemoveRoot(SceneObject);
        _parent = parent;
        Scene newScene;
        if (parent is not null)
        {
            parent._children.Add(this);
            newScene = parent.SceneObject._scene;
        }
        else
        {
            newScene = oldScene;
            newScene.AddRoot(SceneObject);
        }
        // Only a parent in another scene leads here; an object that becomes a root stays in its
        // old scene.
        if (newScene != oldScene) World.SetSceneRecursive(SceneObject, newScene);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 parentScale = parent is null ? Vector3.One : parent.LossyScale;
            // Dividing out the new parent's scale keeps the world scale: world 2 under a parent of
            // 4 gives local 0.5. The field is written directly because MarkChanged follows below.
            _localScale = new Vector3(Div(worldScale.x, parentScale.x), Div(worldScale.y, parentScale.y), Div(worldScale.z, parentScale.z));
        }
        OnParentChanged();
        MarkChanged();
        // Runs after the links are final, since activity in the hierarchy depends on the new
        // ancestors; the closing notification then reports a finished move.
        SceneObject.PropagateActive();
        World.NotifyParentChanged(SceneObject);
    }

    public IEnumerator<Transform> GetEnumerator()
    {
        // Reads the live list by index, so changing the children during enumeration does not
        // throw, but removing the current child makes the loop skip the next one. Copy the
        // children first when reparenting them.
        for (int i = 0; i < _children.Count; i++) yield return _children[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void MarkChanged()
    {
        _hasChanged = true;
        // Descendants are flagged too, because their world placement follows from this one; the
        // cost grows with the size of the subtree.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkChanged();
    }

    private protected virtual void OnParentChanged() { }

    /// <summary>Child added at creation time (no placement or activation work yet).</summary>
    internal void AddChildInternal(Transform child)
    {
        // Does not unlink the child from an earlier parent or the scene's roots, so it suits only
        // a child that is in neither.
        child._parent = this;
        _children.Add(child);
    }

    internal void DetachForDestroy()
    {
        // Only the parent link is cut; for a root nothing happens here, and its entry in the
        // scene's roots is left alone.
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
    }

    /// <summary>
    /// Calls the base version explicitly, because the override below does nothing; this is how a
    /// transform does get destroyed.
    /// </summary>
    internal void MarkDestroyed() => base.DestroyFromOwner();

    internal override void DestroyFromOwner()
    {
        // A transform goes with its scene object only.
    }

    /// <summary>Copies hierarchy and placement from the transform this one replaces.</summary>
    internal virtual void TakeOver(Transform old)
    {
        _parent = old._parent;
        if (_parent is not null)
        {
            int i = _parent._children.IndexOf(old);
            // Replacing the entry in place keeps the sibling index. A root needs no such step, as
            // the scene's list holds the scene object.
            _parent._children[i] = this;
        }
        _children.AddRange(old._children);
        // Children must point to the new transform before the old list is emptied, or their upward
        // walks would still go through the replaced one.
        foreach (Transform c in _children) c._parent = this;
        old._children.Clear();
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
    }

    /// <summary>Copies the local placement of another transform (used when cloning).</summary>
    internal virtual void CopyPlacementFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
        MarkChanged();
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is used as the local one,
    /// avoiding infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private static void MoveWithin<T>(List<T> list, T item, int index)
    {
        int current = list.IndexOf(item);
        if (current < 0) return;
        list.RemoveAt(current);
        // The index refers to the list after removal: moving A to 1 in A, B, C leaves B, C and
        // then gives B, A, C. Clamping to Count allows insertion at the end.
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, item);
    }
}
