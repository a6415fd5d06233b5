/*
 * Keeps a tree of 2D placements and builds each node's world matrix only when it is read. The
 * local setters mark the node and its subtree dirty; the next read of WorldMatrix combines the
 * local values with the parent's matrix and caches the result. Position and the point conversions
 * go through that matrix, while rotation and lossyScale walk up the parents instead. SetParent
 * edits the tree between two notifications to the owning object.
 */
using System.Numerics;

namespace Pelmora.Engine;

/// <summary>Placement of a scene object in 2D: position, scale and rotation about z (degrees).</summary>
public sealed class Transform
{
    private Vector2 _localPosition;
    private Vector2 _localScale = Vector2.One;
    private float _localRotation;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    /// <summary>
    /// Valid only while _dirty is false, so read it through WorldMatrix.
    /// </summary>
    private Matrix3x2 _world = Matrix3x2.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => gameObject = owner;

    public SceneObject gameObject { get; }
    public Transform? parent => _parent;
    public IReadOnlyList<Transform> children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector2 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Vector2 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float localRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector2 position
    {
        get
        {
            var m = WorldMatrix;
            return new Vector2(m.M31, m.M32);
        }
        // Under a parent whose matrix cannot be inverted, the local position becomes zero whatever
        // the value.
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public float rotation
    {
        // Angles are summed up the chain and not wrapped: a parent at 300 with a local 100 gives
        // 400.
        get => (_parent?.rotation ?? 0f) + _localRotation;
        set => localRotation = value - (_parent?.rotation ?? 0f);
    }

    /// <summary>Scale in world space, ignoring rotation (the game does not rotate scaled parents).</summary>
    public Vector2 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // Order matters: scale, rotate, translate, then the parent. With scale 2, rotation
                // 90 and position (10, 0), the local point (1, 0) becomes (2, 0), then (0, 2),
                // then (10, 2).
                var local = Matrix3x2.CreateScale(_localScale)
                            * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
                            * Matrix3x2.CreateTranslation(_localPosition);
                // Reading the parent's matrix cleans the ancestors too, so a clean node has no
                // dirty ancestor; MarkDirty's early exit relies on this.
                _world = _parent == null ? local : local * _parent.WorldMatrix;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        // A zero scale on either axis leaves no inverse.
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return Vector2.Zero;
        return Vector2.Transform(world, inv);
    }

    /// <summary>Moves this object under another parent (null: a root of its scene).</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == _parent) return;
        // The walk starts at the new parent itself, so parenting an object to itself is refused as
        // well.
        for (var p = newParent; p != null; p = p._parent)
        {
            if (p == this)
            {
                Log.Error($"'{gameObject.name}' cannot become a child of its own descendant '{newParent!.gameObject.name}'.");
                return;
            }
        }
        // Read these before the tree changes, because they are computed through the old parent.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        gameObject.BeforeReparent();
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (keepWorld)
        {
            _localPosition = newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos);
            _localRotation = worldRot - (newParent?.rotation ?? 0f);
            var ps = newParent?.lossyScale ?? Vector2.One;
            // A world scale of 3 under a parent scale of 2 becomes 1.5; a zero parent axis gives 0
            // instead of a division by zero.
            _localScale = new Vector2(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
        }
        // Needed even without keepWorld, since the same local values now apply to another parent.
        MarkDirty();
        gameObject.AfterReparent();
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.RootIndex();

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            gameObject.SetRootIndex(index);
            return;
        }
        // Removal comes first, so the index counts the list without this child: moving A in A, B,
        // C to 1 gives B, A, C.
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.gameObject.name == name && !c.gameObject.IsDestroyed) return c;
        return null;
    }

    /// <summary>
    /// Edits only the list; the child's own parent reference stays as it was.
    /// </summary>
    internal void DetachChild(Transform child) => _children.Remove(child);

    private void MarkDirty()
    {
        // A dirty transform's descendants are dirty too: none can have read the world matrix since.
        if (_dirty) return;
        _dirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }
}
