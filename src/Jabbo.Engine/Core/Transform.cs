/*
 * Places an object in a tree of transforms, storing only the values relative to the parent. World
 * position, rotation, scale and matrix are worked out on each read by recursing up the Parent
 * links, so nothing is cached and moving a parent moves its descendants. World setters run the
 * other way, converting through the parent into the local fields. The methods that change Parent
 * also update the child lists, which must stay in step with it.
 */
using System.Numerics;

namespace Jabbo.Engine;

/// <summary>Local position, rotation (Euler degrees) and scale of an object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Vector3 LocalEulerAngles { get => _localEulerAngles; set => _localEulerAngles = value; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    public Quaternion LocalRotation
    {
        get => EulerToQuaternion(_localEulerAngles);
        set => _localEulerAngles = QuaternionToEuler(value);
    }

    /// <summary>Local-to-world matrix: scale, then rotation (z, x, y), then translation, then the parent's.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            // System.Numerics transforms row vectors, so the leftmost matrix applies first and the
            // parent's goes last.
            var local = Matrix4x4.CreateScale(_localScale)
                        * Matrix4x4.CreateFromQuaternion(LocalRotation)
                        * Matrix4x4.CreateTranslation(_localPosition);
            return Parent == null ? local : local * Parent.LocalToWorldMatrix;
        }
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorldMatrix);
        set
        {
            if (Parent == null) { _localPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorldMatrix, out var inverse);
            _localPosition = Vector3.Transform(value, inverse);
        }
    }

    public Vector3 EulerAngles
    {
        // A root returns its stored angles as they were set, perhaps -90 or 450, while a child's
        // are recomputed from its rotation and wrapped.
        get => Parent == null ? _localEulerAngles : QuaternionToEuler(Rotation);
        // Undoes Rotation's parent * local product, so the parent's inverse must stand on the
        // left.
        set => LocalRotation = Parent == null ? EulerToQuaternion(value) : Quaternion.Inverse(Parent.Rotation) * EulerToQuaternion(value);
    }

    public Quaternion Rotation => Parent == null ? LocalRotation : Parent.Rotation * LocalRotation;

    /// <summary>
    /// Multiplies component by component and ignores rotations between the levels.
    /// </summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == Parent) return;
        // Walks up from the new parent; meeting this transform there would close a loop and make
        // the world getters recurse without end.
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new ArgumentException($"'{GameObject.Name}' cannot become a child of its own descendant");

        // Must be read before Parent changes. Only position can be kept; local rotation and scale
        // carry over unchanged.
        var world = Position;
        Parent?._children.Remove(this);
        Parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays) Position = world;
        GameObject.OnParentChanged();
    }

    public Transform? Find(string childName)
    {
        foreach (var child in _children)
            if (child.GameObject.Name == childName) return child;
        return null;
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        // The count is taken after removal, so with three siblings index 5 clamps to 2, the last
        // place.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>
    /// Unlike SetParent, neither checks for a loop nor calls OnParentChanged.
    /// </summary>
    internal void AttachSilently(Transform newParent)
    {
        Parent?._children.Remove(this);
        Parent = newParent;
        newParent._children.Add(this);
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private static Quaternion EulerToQuaternion(Vector3 degrees)
    {
        const float toRadians = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRadians, degrees.X * toRadians, degrees.Z * toRadians);
    }

    private static Vector3 QuaternionToEuler(Quaternion q)
    {
        const float toDegrees = 180f / MathF.PI;
        var sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine past 1, where Asin gives NaN, so pitch is pinned to ±90
        // degrees. As pitch stays in that range, a rotation set as (120, 0, 0) reads back as about
        // (60, 180, 180).
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Normalize(pitch * toDegrees), Normalize(yaw * toDegrees), Normalize(roll * toDegrees));
    }

    private static float Normalize(float degrees)
    {
        // The remainder keeps its sign: 450 becomes 90, while -450 becomes -90 and then 270.
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }
}
