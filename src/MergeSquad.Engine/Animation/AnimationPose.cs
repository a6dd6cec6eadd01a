using System.Numerics;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// What a clip's pose function writes: offsets of named parts of the model from their rest pose.
/// A position offset is added to the rest local position, a rotation is applied after the rest
/// local rotation, a scale multiplies the rest local scale. Parts a clip does not mention keep
/// their rest pose; names the model lacks are ignored, so one clip can serve models that differ
/// in their extras.
/// </summary>
public sealed class AnimationPose
{
    private readonly IPoseBinder _binder;
    private readonly List<int> _touched = new();
    private Vector3[] _position = new Vector3[8];
    private Quaternion[] _rotation = new Quaternion[8];
    private Vector3[] _scale = new Vector3[8];
    private bool[] _isTouched = new bool[8];

    // Clips name their parts with the same string objects every frame: a look by reference beats hashing.
    private readonly string?[] _names = new string?[12];
    private readonly int[] _nameSlots = new int[12];
    private int _nameCount;

    internal AnimationPose(IPoseBinder binder) => _binder = binder;

    internal List<int> Touched => _touched;

    public void SetPosition(string part, Vector3 offset)
    {
        int i = Touch(part);
        if (i >= 0)
        {
            _position[i] = offset;
        }
    }

    public void SetRotation(string part, Quaternion offset)
    {
        int i = Touch(part);
        if (i >= 0)
        {
            _rotation[i] = offset;
        }
    }

    /// <summary>A rotation offset as Euler angles in degrees (z, then x, then y).</summary>
    public void SetEuler(string part, Vector3 degrees) => SetRotation(part, MathUtil.Euler(degrees));

    public void SetEuler(string part, float x, float y, float z) => SetRotation(part, MathUtil.Euler(x, y, z));

    public void SetScale(string part, Vector3 factor)
    {
        int i = Touch(part);
        if (i >= 0)
        {
            _scale[i] = factor;
        }
    }

    public void SetScale(string part, float factor) => SetScale(part, new Vector3(factor));

    internal void Begin()
    {
        foreach (int i in _touched)
        {
            _isTouched[i] = false;
        }

        _touched.Clear();
    }

    internal bool IsTouched(int slot) => slot < _isTouched.Length && _isTouched[slot];

    internal Vector3 PositionAt(int slot) => _position[slot];

    internal Quaternion RotationAt(int slot) => _rotation[slot];

    internal Vector3 ScaleAt(int slot) => _scale[slot];

    /// <summary>Forgets the part slots looked up so far (the binder's parts changed).</summary>
    internal void ForgetParts()
    {
        Array.Clear(_names);
        _nameCount = 0;
    }

    private int Slot(string part)
    {
        for (int k = 0; k < _nameCount; k++)
        {
            if (ReferenceEquals(_names[k], part))
            {
                return _nameSlots[k];
            }
        }

        int slot = _binder.ResolvePart(part);
        if (_nameCount < _names.Length)
        {
            _names[_nameCount] = part;
            _nameSlots[_nameCount] = slot;
            _nameCount++;
        }

        return slot;
    }

    private int Touch(string part)
    {
        int i = Slot(part);
        if (i < 0)
        {
            return -1;
        }

        if (i >= _isTouched.Length)
        {
            int size = Math.Max(i + 1, _isTouched.Length * 2);
            Array.Resize(ref _position, size);
            Array.Resize(ref _rotation, size);
            Array.Resize(ref _scale, size);
            Array.Resize(ref _isTouched, size);
        }

        if (!_isTouched[i])
        {
            _isTouched[i] = true;
            _touched.Add(i);
            _position[i] = Vector3.Zero;
            _rotation[i] = Quaternion.Identity;
            _scale[i] = Vector3.One;
        }

        return i;
    }
}
