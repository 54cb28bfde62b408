using System.Numerics;
using Tapforge.Engine.Core;

namespace Tapforge.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world values
/// derived on demand. Axes: x right, y up, z forward; rotations are quaternions, angles degrees.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;
    private int _version;
    private int _trackers;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>Grows on every change of this transform or of one above it; renderers cache by it.</summary>
    public int Version => _version;

    /// <summary>
    /// Counts every change of this transform, and every change above it, in
    /// <see cref="World.TrackedChanges"/> and names it in the world's log of them: a structure that
    /// mirrors many positions learns from one read whether any of them may have moved, and which.
    /// Calls nest; each wants its <see cref="EndTracking"/>.
    /// </summary>
    public void BeginTracking() => _trackers++;

    public void EndTracking()
    {
        if (_trackers > 0) _trackers--;
    }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => Parent == null ? SceneObject.RootIndex : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        // The clamp uses the count after removal, so index 5 among three children becomes 2, the
        // last place.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!IsFinite(value)) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (!IsFinite(value)) return;
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Sets a unit rotation as it stands, without normalising it again (a content file that gives the quaternion the writer read).</summary>
    internal void SetLocalRotationExact(Quaternion q)
    {
        if (!IsFinite(q)) return;
        _localRotation = q;
        MarkDirty();
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value)) return;
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_dirty) Recompute();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Invert fills its result with NaN when there is no inverse, as with a scale axis of
            // zero. The Position setter of a child then ends in the finite check of LocalPosition
            // and keeps the old place.
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get
        {
            // Read in place: spatial searches ask for many positions and need no copy of the matrix.
            if (_dirty) Recompute();
            return new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43);
        }
        set
        {
            if (!IsFinite(value)) return;
            LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        // Multiplies rotations up the parent chain instead of reading them from the matrix, so
        // scale cannot distort them. With turns about y only, a parent at 30 degrees and a child
        // at 20 give 50; the setter undoes the parent's part, so 50 is stored as 20.
        get => Parent == null ? _localRotation : Mul(Parent.Rotation, _localRotation);
        set
        {
            if (!IsFinite(value)) return;
            LocalRotation = Parent == null ? value : Mul(Quaternion.Inverse(Parent.Rotation), value);
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(new Vector3(0f, 1f, 0f), Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns so that forward points at the target, keeping <paramref name="worldUp"/> up.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        // A target closer than about a millionth of a unit gives no usable direction, so the
        // rotation stays.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, worldUp ?? new Vector3(0f, 1f, 0f));
    }

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.FromEuler(eulerDegrees);
        // The left factor applies last: q on the left turns about the world axes, on the right
        // about the object's own axes.
        if (worldSpace) Rotation = Mul(q, Rotation);
        else LocalRotation = Mul(_localRotation, q);
    }

    /// <summary>Moves under a new parent (or to the root with null).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
        {
            // The walk starts at the new parent itself, so an object can go neither under itself
            // nor under a descendant.
            if (p == this) return; // refuse cycles
        }
        // World values and activity are computed through the current Parent, so they must be read
        // before it changes.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        var wasRoot = Parent == null;
        Parent = parent;
        parent?._children.Add(this);
        SceneObject.OnParentChanged(wasRoot);
        if (worldPositionStays)
        {
            // Writes the fields directly, so one MarkDirty below covers all three. Scale is
            // divided per axis: a world scale of 6 under a parent of 3 becomes 2. When
            // worldPositionStays is false, the local values stay and the object moves with its new
            // parent.
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Mul(Quaternion.Inverse(parent.Rotation), rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        // Moving under an inactive parent (or out from under one) switches the subtree off or on.
        var isActive = SceneObject.ActiveInHierarchy;
        if (!SceneObject.IsTemplate && wasActive != isActive) SceneObject.World.OnActiveChanged(SceneObject, isActive);
    }

    /// <summary>
    /// Looks at direct children only and returns the first match in sibling order, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
        }
        return null;
    }

    /// <summary>
    /// Each SetParent(null) takes the last entry out of the list, which is what ends the loop.
    /// World placement is kept.
    /// </summary>
    public void DetachChildren()
    {
        while (_children.Count > 0) _children[^1].SetParent(null);
    }

    internal List<Transform> ChildrenList => _children;

    /// <summary>
    /// Drops the list entry only: the child's Parent stays set and no activity change is reported,
    /// unlike SetParent.
    /// </summary>
    internal void RemoveChildInternal(Transform child) => _children.Remove(child);

    /// <summary>Hamilton product a * b: rotates by b first, then by a (parent * child).</summary>
    private static Quaternion Mul(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);

    private void MarkDirty()
    {
        _version++;
        if (_trackers > 0) SceneObject.World.CountTrackedChange(this);
        if (_dirty && _children.Count == 0) return;
        _dirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Recompute()
    {
        // Factors apply from left to right: scale, rotate, translate, then the parent. With scale
        // 2, no rotation and an offset of (5, 0, 0), the point (1, 0, 0) lands at (7, 0, 0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        _localToWorld = Parent == null ? local : local * Parent.LocalToWorld;
        _dirty = false;
    }

    /// <summary>
    /// A parent axis near zero cannot be divided out, so the world value is kept as the local one.
    /// </summary>
    private static float Div(float a, float b) => float.Abs(b) < 1e-12f ? a : a / b;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The length test also refuses a quaternion near zero, as normalizing all zeros would give
    /// NaN.
    /// </summary>
    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;
}
