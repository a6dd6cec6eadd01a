using System.Numerics;

namespace MergeSquad.Engine.Animation.Clips;

/// <summary>
/// What a clip's pose function writes: offsets of named parts of the model from their rest pose.
/// A position offset is added to the rest local position, a rotation is applied after the rest
/// local rotation, a scale multiplies the rest local scale. Parts a clip does not mention keep
/// their rest pose; names the model lacks are ignored, so one clip can serve models that differ
/// in their extras.
/// </summary>
/// <remarks>
/// One pose is filled for one model at a time and reused for the next (the animation system owns
/// two: the playing clip and the one faded out of), so a crowd's posing touches the same few
/// slots over and over.
/// </remarks>
public sealed class AnimationPose
{
    private PoseBindings? _bindings;
    private Slot[] _slots = new Slot[8];
    private int[] _touched = new int[8];
    private int _touchedCount;

    // A slot counts as written in this fill when it carries the fill's stamp: no clearing between models.
    private long _stamp;

    internal AnimationPose()
    {
    }

    /// <summary>The slots written in this fill, in the order they were first written.</summary>
    internal ReadOnlySpan<int> Touched => _touched.AsSpan(0, _touchedCount);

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

    /// <summary>Starts a fill for a model whose parts <paramref name="bindings"/> holds.</summary>
    internal void Begin(PoseBindings bindings)
    {
        _bindings = bindings;
        _touchedCount = 0;
        _stamp++;
        bindings.BeginLookups();
    }

    /// <summary>Ends the fill: the pose holds no model until the next <see cref="Begin"/>.</summary>
    internal void End()
    {
        _bindings = null;
        _touchedCount = 0;
        _stamp++;
    }

    internal bool IsTouched(int slot) => (uint)slot < (uint)_slots.Length && _slots[slot].Stamp == _stamp;

    internal void Read(int slot, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        ref Slot s = ref _slots[slot];
        position = s.Position;
        rotation = s.Rotation;
        scale = s.Scale;
    }

    private int Touch(string part)
    {
        // Outside a fill (a pose function kept and called later) there is no model to pose.
        PoseBindings? bindings = _bindings;
        int i = bindings != null ? bindings.SlotOf(part) : -1;
        if (i < 0)
        {
            return -1;
        }

        if (i >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        }

        ref Slot s = ref _slots[i];
        if (s.Stamp != _stamp)
        {
            s.Stamp = _stamp;
            s.Position = Vector3.Zero;
            s.Rotation = Quaternion.Identity;
            s.Scale = Vector3.One;
            if (_touchedCount == _touched.Length)
            {
                Array.Resize(ref _touched, _touched.Length * 2);
            }

            _touched[_touchedCount++] = i;
        }

        return i;
    }

    private struct Slot
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public long Stamp;
    }
}
