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
    private Slot[] _slots = new Slot[8];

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
            _slots[i].Position = offset;
        }
    }

    public void SetRotation(string part, Quaternion offset)
    {
        int i = Touch(part);
        if (i >= 0)
        {
            _slots[i].Rotation = offset;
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
            _slots[i].Scale = factor;
        }
    }

    public void SetScale(string part, float factor) => SetScale(part, new Vector3(factor));

    internal void Begin()
    {
        Span<Slot> slots = _slots;
        foreach (int i in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_touched))
        {
            slots[i].Touched = false;
        }

        _touched.Clear();
    }

    internal bool IsTouched(int slot) => slot < _slots.Length && _slots[slot].Touched;

    internal void Read(int slot, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        ref Slot s = ref _slots[slot];
        position = s.Position;
        rotation = s.Rotation;
        scale = s.Scale;
    }

    /// <summary>Forgets the part slots looked up so far (the binder's parts changed).</summary>
    internal void ForgetParts()
    {
        Array.Clear(_names);
        _nameCount = 0;
    }

    private int SlotOf(string part)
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
        int i = SlotOf(part);
        if (i < 0)
        {
            return -1;
        }

        if (i >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        }

        ref Slot s = ref _slots[i];
        if (!s.Touched)
        {
            s.Touched = true;
            _touched.Add(i);
            s.Position = Vector3.Zero;
            s.Rotation = Quaternion.Identity;
            s.Scale = Vector3.One;
        }

        return i;
    }

    private struct Slot
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public bool Touched;
    }
}
