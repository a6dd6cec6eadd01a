using System.Numerics;

namespace MergeSquad.Engine;

/// <summary>
/// Position, rotation and scale of a scene object in its parent's frame, with cached world
/// matrices. <see cref="Version"/> grows whenever this transform or an ancestor changes, so
/// caches elsewhere (physics, rendering) can tell when to refresh.
/// </summary>
/// <remarks>
/// A change stamps only the transform itself, from its world's counter that only grows; the version of a
/// transform is the newest stamp along its chain of parents. So a write costs the same whatever
/// hangs below it (an enemy's limbs, a soldier's gear), and a read walks up the few parents.
/// </remarks>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    // The frame this transform was made in: hung under its parent before that frame is drawn, it changes no chain drawing has seen.
    private long _madeInFrame;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    // The version each cached matrix was built at; never a real version at first.
    private long _matrixVersion = -1;
    private long _rotationVersion = -1;
    private long _positionVersion = -1;
    private Vector3 _position;
    private long _scaleVersion = -1;
    private Quaternion _worldRotation;

    // What few transforms need (an inverse, remembered Euler angles), apart: the crowd's
    // transforms stay small, so a pass over them touches fewer cache lines.
    private Extras? _extras;
    private Vector3 _lossyScale;
    private long _stamp;
    private readonly TransformClock _clock;

    // The chain's version as last worked out, and the clock's reading then.
    private long _versionSeen;
    private long _versionCheckedAt = -1;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _clock = owner.World.TransformClock;
        _stamp = ++_clock.Value;
        _madeInFrame = owner.World.FrameCount;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public long Version
    {
        get
        {
            // While the world's clock stands still nothing in it moved, so the last answer holds:
            // the parts of a figure drawn one after another climb their shared chain once.
            long now = _clock.Value;
            if (_versionCheckedAt == now)
            {
                return _versionSeen;
            }

            long v = _stamp;
            if (_parent != null)
            {
                long above = _parent.Version;
                if (above > v)
                {
                    v = above;
                }
            }

            _versionSeen = v;
            _versionCheckedAt = now;
            return v;
        }
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Writing what is there already changes nothing, and caches below stay valid.
            if (value == _localPosition)
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            if (q == _localRotation)
            {
                return;
            }

            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale)
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Sets position, rotation and scale at once, marking the transform changed once at most:
    /// an animator posing a part writes all three every frame.
    /// </summary>
    internal void SetLocalPose(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Quaternion q = Quaternion.Normalize(rotation);
        if (position == _localPosition && q == _localRotation && scale == _localScale)
        {
            return;
        }

        _localPosition = position;
        _localRotation = q;
        _localScale = scale;
        MarkDirty();
    }

    /// <summary>
    /// Local rotation as Euler degrees, each in [0, 360). Angles set here are remembered while the
    /// rotation stays the one they made, so reading them back gives them unchanged rather than a
    /// re-derived value that drifts in the last digits (and setting them again changes nothing).
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => _extras is { HasEulerHint: true } x && x.EulerHintRotation == _localRotation ? x.EulerHint : MathUtil.ToEuler(_localRotation);
        set
        {
            Vector3 wrapped = InTurn(value) ? value : new Vector3(MathUtil.Wrap360(value.X), MathUtil.Wrap360(value.Y), MathUtil.Wrap360(value.Z));
            if (_extras is { HasEulerHint: true } x && wrapped == x.EulerHint && x.EulerHintRotation == _localRotation)
            {
                return;
            }

            LocalRotation = MathUtil.Euler(value);
            Extras e = _extras ??= new Extras();
            e.EulerHint = wrapped;
            e.EulerHintRotation = _localRotation;
            e.HasEulerHint = true;
        }
    }

    /// <summary>Angles that wrapping leaves as they are (what reading them back returns).</summary>
    private static bool InTurn(Vector3 v) =>
        v.X >= 0f && v.X < 360f - 1e-4f && v.Y >= 0f && v.Y < 360f - 1e-4f && v.Z >= 0f && v.Z < 360f - 1e-4f;

    public Vector3 Position
    {
        get
        {
            // A root's matrix holds its local position as it is; no need to build the matrix for it.
            if (_parent == null)
            {
                return _localPosition;
            }

            long v = Version;
            if (v != _positionVersion)
            {
                // The translation row of the world matrix is the local position through the parent's
                // matrix, to the bit: a crowd that moves every frame need not build its own matrices.
                _position = v == _matrixVersion
                    ? new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43)
                    : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
                _positionVersion = v;
            }

            return _position;
        }

        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }

            // Where it stands already: going through the parent's inverse would only shake the last digits.
            if (value == Position)
            {
                return;
            }

            LocalPosition = _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (_parent == null)
            {
                return _localRotation;
            }

            long v = Version;
            if (v != _rotationVersion)
            {
                _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
                _rotationVersion = v;
            }

            return _worldRotation;
        }

        set
        {
            if (_parent == null)
            {
                LocalRotation = value;
                return;
            }

            if (value == Rotation)
            {
                return;
            }

            LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring the skew that a rotated parent with uneven scale would add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (_parent == null)
            {
                return _localScale;
            }

            long v = Version;
            if (v != _scaleVersion)
            {
                _lossyScale = _parent.LossyScale * _localScale;
                _scaleVersion = v;
            }

            return _lossyScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            long v = Version;
            if (v != _matrixVersion)
            {
                // Scale, then rotation, then translation, written out: the products with the
                // scale and translation matrices only copy or scale entries, so this is exact.
                Matrix4x4 local = Matrix4x4.CreateFromQuaternion(_localRotation);
                Vector3 s = _localScale;
                local.M11 *= s.X;
                local.M12 *= s.X;
                local.M13 *= s.X;
                local.M21 *= s.Y;
                local.M22 *= s.Y;
                local.M23 *= s.Y;
                local.M31 *= s.Z;
                local.M32 *= s.Z;
                local.M33 *= s.Z;
                local.M41 = _localPosition.X;
                local.M42 = _localPosition.Y;
                local.M43 = _localPosition.Z;
                _localToWorld = _parent == null ? local : local * _parent.LocalToWorldMatrix;
                _matrixVersion = v;
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4 m = LocalToWorldMatrix;
            Extras e = _extras ??= new Extras();
            if (e.InverseVersion != _matrixVersion)
            {
                if (!Matrix4x4.Invert(m, out e.WorldToLocal))
                {
                    // A zero scale collapses the frame; fall back to undoing position and rotation only.
                    Matrix4x4 rt = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
                    Matrix4x4.Invert(rt, out e.WorldToLocal);
                }

                e.InverseVersion = _matrixVersion;
            }

            return e.WorldToLocal;
        }
    }

    public Transform GetChild(int index) => _children[index];

    public int SiblingIndex
    {
        get => _parent != null ? _parent._children.IndexOf(this) : SceneObject.World.RootIndexOf(SceneObject);
        set
        {
            if (_parent != null)
            {
                _parent._children.RemoveOnce(this);
                _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
            }
            else
            {
                SceneObject.World.SetRootIndex(SceneObject, value);
            }
        }
    }

    public Transform? Find(string name)
    {
        foreach (Transform child in _children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (Transform child in _children)
        {
            if (child.SceneObject.Name == name)
            {
                return child;
            }

            Transform? inner = child.FindDeep(name);
            if (inner != null)
            {
                return inner;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }

        if (parent != null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'.");
        }

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (_parent != null)
        {
            _parent._children.RemoveOnce(this);
        }
        else
        {
            SceneObject.World.RemoveRoot(SceneObject);
        }

        _parent = parent;
        World world = SceneObject.World;
        if (_madeInFrame != world.FrameCount || world.DrawnFrame == world.FrameCount)
        {
            world.HierarchyVersion++;
        }

        if (parent != null)
        {
            parent._children.Add(this);
        }
        else
        {
            SceneObject.World.AddRoot(SceneObject);
        }

        if (worldPositionStays)
        {
            _localPosition = parent == null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocalMatrix);
            _localRotation = parent == null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                ps.X != 0f ? worldScale.X / ps.X : 0f,
                ps.Y != 0f ? worldScale.Y / ps.Y : 0f,
                ps.Z != 0f ? worldScale.Z / ps.Z : 0f);
        }

        MarkDirty();
        SceneObject.RefreshChainActive();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns +z toward <paramref name="worldPoint"/>; nothing happens when the point is this position.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        Vector3 dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = MathUtil.LookRotation(dir, up);
        }
    }

    /// <summary>Turns about the vertical axis only, so +z faces the point seen from above.</summary>
    public void LookAtHorizontal(Vector3 worldPoint)
    {
        Vector3 p = Position;
        LookAt(new Vector3(worldPoint.X, p.Y, worldPoint.Z));
    }

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        Quaternion q = MathUtil.Euler(eulerDegrees);
        if (space == Space.Self)
        {
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void Translate(Vector3 delta) => Position += delta;

    internal void DetachFromParentForDestroy()
    {
        _parent?._children.RemoveOnce(this);
    }

    internal List<Transform> ChildrenList => _children;

    /// <summary>
    /// Fills every cache a read or write of a child's world values uses, here and up the chain:
    /// afterwards, until the next change anywhere in the world, those reads only read.
    /// </summary>
    internal void WarmChain()
    {
        _ = LocalToWorldMatrix;
        _ = WorldToLocalMatrix;
        _ = Rotation;
        _ = LossyScale;
        _parent?.WarmChain();
    }

    /// <summary>The local pose as it stands, with a remembered Euler reading, for a recycled copy to go back to.</summary>
    internal LocalPose SavePose() =>
        new(_localPosition, _localRotation, _localScale, _extras is { HasEulerHint: true } x ? x.EulerHint : null, _extras?.EulerHintRotation ?? default);

    /// <summary>Puts a recycled copy's transform back as it was made: its pose, a fresh stamp, and made in this frame.</summary>
    internal void Renew(in LocalPose pose)
    {
        _localPosition = pose.Position;
        _localRotation = pose.Rotation;
        _localScale = pose.Scale;
        if (pose.EulerHint is { } hint)
        {
            Extras e = _extras ??= new Extras();
            e.EulerHint = hint;
            e.EulerHintRotation = pose.EulerHintRotation;
            e.HasEulerHint = true;
        }
        else if (_extras != null)
        {
            _extras.HasEulerHint = false;
        }

        _madeInFrame = SceneObject.World.FrameCount;
        MarkDirty();
    }

    internal readonly record struct LocalPose(Vector3 Position, Quaternion Rotation, Vector3 Scale, Vector3? EulerHint, Quaternion EulerHintRotation);

    /// <summary>A fresh stamp: this transform's version and that of everything below it move past every version its world has seen so far.</summary>
    private void MarkDirty() => _stamp = _clock.Next();

    private sealed class Extras
    {
        public Matrix4x4 WorldToLocal = Matrix4x4.Identity;
        public long InverseVersion = -1;
        public Vector3 EulerHint;
        public Quaternion EulerHintRotation;
        public bool HasEulerHint;
    }
}
