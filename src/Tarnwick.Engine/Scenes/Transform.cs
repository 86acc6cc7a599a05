using System.Numerics;

namespace Tarnwick.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. The world is left-handed:
/// +X right, +Y up, +Z forward; Euler angles are degrees, applied Z, then X, then Y.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// Order matters: scene walks and component searches visit children in this order, and the
    /// sibling methods change it.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Transform? _parent;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Vector3 localPosition = Vector3.Zero;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    public Transform? parent => _parent;
    public IReadOnlyList<Transform> children => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public string name => gameObject.name;

    /// <summary>Attaches to a new parent (or the scene root with null), keeping the local values.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = false)
    {
        if (newParent == _parent)
            return;
        // Starts at the new parent itself, so an object cannot be its own parent either. A loop
        // would make the world getters recurse without end. Checking before any change leaves the
        // tree intact when this throws.
        for (var p = newParent; p != null; p = p._parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");
        }
        // World pose and active state depend on the parent chain, so they are read before the
        // links change.
        var worldPos = position;
        var worldRot = rotation;
        bool wasActive = gameObject.activeInHierarchy;
        _parent?._children.Remove(this);
        gameObject.Scene?.DetachRoot(gameObject);
        _parent = newParent;
        if (newParent != null)
            newParent._children.Add(this);
        else
            gameObject.Scene?.AttachRoot(gameObject);
        // Must follow the relinking, because these setters convert against the new parent. Scale
        // is not compensated: localScale stays, so the world size can change.
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
        }
        gameObject.OnHierarchyActiveChanged(wasActive);
    }

    /// <summary>
    /// Local to world, kept from the last read while neither this transform's local values nor any
    /// parent's have changed: the renderers read it every frame, and most objects stand still.
    /// </summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    // The local values and parent the cached matrix was made from. The fields above are public and
    // may be written member by member, so a change is found by comparing rather than by a setter.
    private Matrix4x4 _world;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _madeFromPosition, _madeFromScale;
    private Quaternion _madeFromRotation;
    private Transform? _madeFromParent;
    private int _madeFromParentVersion;
    private int _worldVersion; // 0: never made

    /// <summary>Brings the cached matrix up to date; returns its version, which changes whenever the matrix is remade.</summary>
    private int Refresh()
    {
        int parentVersion = _parent?.Refresh() ?? 0;
        if (_worldVersion != 0 && _madeFromParent == _parent && _madeFromParentVersion == parentVersion &&
            _madeFromPosition == localPosition && _madeFromRotation == localRotation && _madeFromScale == localScale)
            return _worldVersion;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
        _world = _parent is null ? local : local * _parent._world;
        // The parent's rotation is its cached one, made the same way: the product is the one a walk up would give.
        _worldRotation = _parent is null ? localRotation : Quaternion.Normalize(_parent.WorldRotationOfCache() * localRotation);
        (_madeFromPosition, _madeFromRotation, _madeFromScale) = (localPosition, localRotation, localScale);
        (_madeFromParent, _madeFromParentVersion) = (_parent, parentVersion);
        _worldVersion = _worldVersion == int.MaxValue ? 1 : _worldVersion + 1;
        return _worldVersion;
    }

    public Vector3 position
    {
        get => _parent is null ? localPosition : Vector3.Transform(localPosition, _parent.localToWorldMatrix);
        set
        {
            if (_parent is null)
            {
                localPosition = value;
                return;
            }
            Matrix4x4.Invert(_parent.localToWorldMatrix, out var inverse);
            localPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion rotation
    {
        get
        {
            if (_parent is null)
                return localRotation;
            Refresh();
            return _worldRotation;
        }
        set => localRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    /// <summary>Product of the scales up the hierarchy (ignores skew from rotated parents).</summary>
    public Vector3 lossyScale => _parent is null ? localScale : localScale * _parent.lossyScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 eulerAngles
    {
        get => Euler.ToDegrees(rotation);
        set => rotation = Euler.FromDegrees(value);
    }

    public Vector3 localEulerAngles
    {
        get => Euler.ToDegrees(localRotation);
        set => localRotation = Euler.FromDegrees(value);
    }

    /// <summary>Turns so that forward points at the target and up stays as close to worldUp as it can.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        // Within a millionth of a unit there is no usable direction, so the rotation is left
        // alone.
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        rotation = Euler.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// The delta is along world axes, whatever the object's rotation or parent.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;

    /// <summary>
    /// Multiplying on the right turns about the object's own axes; normalising stops rounding
    /// errors from building up over repeated calls.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = Quaternion.Normalize(localRotation * Euler.FromDegrees(eulerDegrees));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    /// <summary>
    /// Rotation only: position and scale have no effect, so the length is kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>
    /// Looks at direct children only and returns the first match.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var c in _children)
        {
            if (c.name == childName)
                return c;
        }
        return null;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (_parent is null)
            return;
        _parent._children.Remove(this);
        _parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (_parent is null)
            return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    /// <summary>
    /// Only the parent's list forgets this node; its own parent reference stays readable.
    /// </summary>
    internal void DetachFromParentForDestroy() => _parent?._children.Remove(this);

    // After Refresh: a root's world rotation is its local one, which the cache of a root need not hold.
    private Quaternion WorldRotationOfCache() => _parent is null ? localRotation : _worldRotation;
}

/// <summary>Conversions between quaternions and Euler angles in degrees (yaw Y, pitch X, roll Z).</summary>
public static class Euler
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion FromDegrees(Vector3 e) =>
        Quaternion.CreateFromYawPitchRoll(e.Y * Rad, e.X * Rad, e.Z * Rad);

    public static Quaternion FromDegrees(float x, float y, float z) => FromDegrees(new Vector3(x, y, z));

    /// <summary>Angles in [0, 360), as the inverse of <see cref="FromDegrees(Vector3)"/>.</summary>
    public static Vector3 ToDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix terms of q = Ry * Rx * Rz.
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch, yaw, roll;
        // Within about a quarter degree of straight up or down, yaw and roll turn about the same
        // axis and cannot be told apart. Roll becomes 0 and yaw takes the combined turn: (90, 50,
        // 20) comes back as (90, 30, 0), the same rotation.
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            roll = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(pitch * Deg), Wrap(yaw * Deg), Wrap(roll * Deg));
    }

    /// <summary>
    /// The forward vector must not be zero, as normalising it would give NaN.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // With up parallel to forward the cross product vanishes, so right is built from the X
        // axis instead, or is Z when forward lies along X.
        if (r.LengthSquared() < 1e-10f)
            r = Vector3.Cross(Vector3.UnitX, f).LengthSquared() > 1e-10f ? Vector3.Cross(Vector3.UnitX, f) : Vector3.UnitZ;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns (right, up, forward) map the local axes onto the world.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// The remainder keeps its sign, so -30 becomes 330. A tiny negative plus 360 can round to 360
    /// itself; the last step turns that, and values just below it, into 0.
    /// </summary>
    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f)
            degrees += 360f;
        return degrees >= 359.9995f ? 0f : degrees;
    }
}
