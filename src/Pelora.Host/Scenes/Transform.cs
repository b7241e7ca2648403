/*
 * Keeps a node's placement as local position, rotation and scale, and derives the world matrix
 * only when it is read. The local setters ignore an equal value; a real change goes through
 * Invalidate, which marks this transform and its whole subtree stale. WorldMatrix then rebuilds
 * itself from the parent's matrix and caches the result. World position, world rotation, Euler
 * angles, Translate and LookAt store nothing of their own: they convert to local values and go
 * through the same setters.
 */
using System.Numerics;

namespace Pelora.Host.Scenes;

/// <summary>Position, rotation and scale of a node relative to its parent.</summary>
public sealed class Transform
{
    private readonly Node _node;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;

    internal Transform(Node node) => _node = node;

    public Node Node => _node;

    /// <summary>Grows whenever this or an ancestor moves; renderers use it to skip unchanged instances.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (_localPosition != value) { _localPosition = value; Invalidate(); } }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { if (_localRotation != value) { _localRotation = value; Invalidate(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; Invalidate(); } }
    }

    /// <summary>Euler angles in degrees, applied as yaw (Y), then pitch (X), then roll (Z).</summary>
    public Vector3 LocalEulerAngles
    {
        // Only the quaternion is kept, so the angles read back may differ from those set: a yaw of
        // 270 comes back as about -90.
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // System.Numerics multiplies row vectors, so the leftmost matrix acts first:
                // scale, rotation, translation, then the parent's world.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = _node.Parent is { } parent ? local * parent.Transform.WorldMatrix : local;
                _dirty = false;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            // A world point goes through the inverse of the parent's matrix: under an unturned,
            // unscaled parent at x = 10, world x = 12 becomes local x = 2. Without a parent or an
            // inverse, the value is taken as local.
            if (_node.Parent is { } parent && Matrix4x4.Invert(parent.Transform.WorldMatrix, out var inv))
                LocalPosition = Vector3.Transform(value, inv);
            else
                LocalPosition = value;
        }
    }

    public Quaternion Rotation
    {
        // Multiplies quaternions up to the root on each read instead of splitting the matrix, so
        // scale plays no part.
        get => _node.Parent is { } parent ? parent.Transform.Rotation * _localRotation : _localRotation;
        set => LocalRotation = _node.Parent is { } parent ? Quaternion.Inverse(parent.Transform.Rotation) * value : value;
    }

    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation));
    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Vector3.UnitY, Rotation));

    /// <summary>
    /// The delta runs along the node's own axes, turned into the parent's space.
    /// </summary>
    public void Translate(Vector3 delta) => LocalPosition += Vector3.Transform(delta, _localRotation);

    /// <summary>Turns the node so that its forward axis (+Z) points at the target.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        // Within 0.00001 units of the target there is no usable direction, and normalizing could
        // give NaN.
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        // Looking straight along up leaves no sideways direction, so X stands in for it.
        if (right.LengthSquared() < 1e-8f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float rad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * rad, degrees.X * rad, degrees.Z * rad);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const float deg = 180f / MathF.PI;
        var sinp = 2 * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin returns NaN; the pitch is then held
        // at plus or minus 90 degrees.
        float pitch = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        return new Vector3(pitch * deg, yaw * deg, roll * deg);
    }

    /// <summary>
    /// Must reach every descendant, since each caches a matrix built on this one.
    /// </summary>
    internal void Invalidate()
    {
        _dirty = true;
        Version++;
        _node.Scene?.Engine.Physics.Moved();
        var children = _node.Children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.Invalidate();
    }
}
