/*
 * Keeps a tree of local positions, rotations and scales and derives world values from them on
 * demand. World setters convert through the parent and end in the local setters, which call
 * MarkDirty. That flags the cached matrix here and in all descendants, and localToWorldMatrix
 * rebuilds it at the next read. SetParent changes the child's _parent and the parents' _children
 * lists together, because dirty marks travel down the lists while world values are read up the
 * parent links.
 */
using System.Numerics;

namespace Driftwood.Engine;

/// <summary>Position, rotation and scale of an object, relative to its parent.</summary>
public sealed class Transform
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers and colliders cache on it.</summary>
    public int Version { get; private set; }

    /// <summary>The batcher that merged this object's scenery, told of every change so it can skip still frames.</summary>
    internal StaticBatcher? Watcher;

    public GameObject gameObject { get; }

    internal Transform(GameObject owner) { gameObject = owner; }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public IReadOnlyList<Transform> Children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public Transform root => _parent is null ? this : _parent.root;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // The walk starts at newParent itself, so parenting an object to itself is refused too. It
        // throws before any link changes, leaving the tree intact.
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant");
        // World values must be read while the old parent is still linked; after the relink the
        // same getters would answer relative to the new one.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        gameObject.OnParentChanged();
        if (worldPositionStays)
        {
            // These setters convert through _parent, so they work only once the new parent is in
            // place. OnParentChanged has already run by then and sees the old local values under
            // the new parent.
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Dividing by the new parent's scale cancels it: world scale 6 under a parent of scale
            // 2 becomes local scale 3. An axis where the parent's scale is 0 keeps the world
            // value.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed when worldPositionStays is false: the local values are untouched, yet the world
        // matrix has changed with the parent.
        MarkDirty();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => gameObject.tag == tag;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    /// <summary>
    /// Drops the child from this list only; the child's own _parent stays set and nothing is marked
    /// dirty.
    /// </summary>
    internal void SetParentDetached(Transform child) => _children.Remove(child);

    /// <summary>
    /// A root takes its index from the scene's root list, or 0 when it has no scene.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.scene?.RootIndex(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        // The clamp uses the count after removal, so int.MaxValue lands at the end. Moving A to
        // index 1 in A, B, C gives B, A, C.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Vector3 localPosition { get => _localPosition; set { if (_localPosition != value) { _localPosition = value; MarkDirty(); } } }
    /// <summary>
    /// Normalizing on every write stops rounding drift from building up over repeated Rotate calls.
    /// Unlike position and scale, writing an equal rotation still marks the subtree dirty.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => _localScale; set { if (_localScale != value) { _localScale = value; MarkDirty(); } } }

    public Vector3 localEulerAngles
    {
        get => ToEuler(_localRotation);
        set => localRotation = Mathf.Euler(value);
    }

    public Vector3 eulerAngles
    {
        get => ToEuler(rotation);
        set => rotation = Mathf.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // System.Numerics multiplies row vectors from the left, so the leftmost factor
                // applies first: scale, then rotation, then translation, and the parent's matrix
                // last.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                            * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent is null ? local : local * _parent.localToWorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector3 position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set
        {
            if (_parent is null) { localPosition = value; return; }
            Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
            localPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion rotation
    {
        // In a quaternion product the right factor applies first, so the local turn comes before
        // the parent's. The setter cancels the parent from the left: world yaw 120 under a parent
        // at yaw 90 stores local yaw 30.
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so it is only approximate when a
    /// rotated child sits under an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale => _parent is null ? _localScale : _localScale * _parent.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    /// <summary>
    /// Uses rotation alone, so scale and position do not affect a direction, unlike TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void LookAt(Vector3 target)
    {
        var d = target - position;
        // A target at practically the same spot gives no direction, so the current rotation is
        // kept.
        if (d.LengthSquared() > 1e-12f) rotation = Mathf.LookRotation(d);
    }

    public void Translate(Vector3 worldDelta) => position += worldDelta;
    /// <summary>
    /// The new turn is the right factor, so it is made about the object's own axes, whereas
    /// Translate moves along world axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * Mathf.Euler(eulerDegrees);

    /// <summary>
    /// Each part is matched against direct children only, taking the first with that name, inactive
    /// ones included; there is no deeper search.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            cur = cur?._children.FirstOrDefault(c => c.gameObject.name == part);
            if (cur is null) return null;
        }
        return cur;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so an object counts as a child of itself.
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        Watcher?.NoteChange();
        // Goes down even when already dirty, so that each descendant's Version and Watcher learn
        // of every change. The cost of one write therefore grows with the size of the subtree.
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of Mathf.Euler (yaw Y, pitch X, roll Z), in degrees, each in [0, 360).
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push sinp just past 1, where Asin would return NaN, so it is pinned to 90
        // degrees. Asin also limits pitch to -90..90: Euler(120, 0, 0) reads back as (60, 180,
        // 180), the same rotation.
        float x = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        // The remainder keeps the sign of r, so negatives are shifted up: -30 becomes 330.
        static float Wrap(float r) { var d = r * Mathf.Rad2Deg % 360f; return d < 0 ? d + 360f : d; }
        return new Vector3(Wrap(x), Wrap(y), Wrap(z));
    }
}
