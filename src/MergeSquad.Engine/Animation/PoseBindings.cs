using System.Numerics;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// The parts of one animator's model, bound to pose slots the first time a clip names them: the
/// target transforms and their rest poses side by side, and the part names a clip used, in the
/// order it used them, so the next frame's look-ups mostly hit at once. Writes a filled pose (or
/// two, blended) to the parts, and puts parts that no clip poses any more back at rest.
/// </summary>
internal sealed class PoseBindings
{
    // Names beyond this many (new string objects for the same part, every frame) are looked up by content instead.
    private const int MaxRememberedNames = 32;

    private readonly Animator _owner;
    private readonly Dictionary<string, int> _slotByName = new();

    private Transform[] _targets = new Transform[8];
    private PartRest[] _rest = new PartRest[8];
    private int[] _applied = new int[8];
    private int _count;
    private int _applyStamp;

    // Clips name their parts with the same string objects in the same order every frame.
    private string?[] _names = new string?[8];
    private int[] _nameSlots = new int[8];
    private int _nameCount;
    private int _cursor;

    // Parts the last pose wrote: those it leaves out next time go back to rest.
    private int[] _lastPosed = new int[8];
    private int _lastPosedCount;

    public PoseBindings(Animator owner) => _owner = owner;

    /// <summary>Grows whenever the bound parts are dropped, so a remembered pose is known to be stale.</summary>
    public int Version { get; private set; }

    /// <summary>Forgets every bound part, so they are looked up again.</summary>
    public void Rebind()
    {
        _slotByName.Clear();
        Array.Clear(_targets);
        _count = 0;
        Array.Clear(_names);
        _nameCount = 0;
        _cursor = 0;
        _lastPosedCount = 0;
        Version++;
    }

    public void BeginLookups() => _cursor = 0;

    /// <summary>The slot of the named part, binding it on first use; -1 when the model has no such part.</summary>
    public int SlotOf(string part)
    {
        int k = _cursor;
        if (k < _nameCount && ReferenceEquals(_names[k], part))
        {
            _cursor = k + 1;
            return _nameSlots[k];
        }

        for (k = 0; k < _nameCount; k++)
        {
            if (ReferenceEquals(_names[k], part))
            {
                _cursor = k + 1;
                return _nameSlots[k];
            }
        }

        int slot = Bind(part);
        if (_nameCount < MaxRememberedNames)
        {
            if (_nameCount == _names.Length)
            {
                Array.Resize(ref _names, _nameCount * 2);
                Array.Resize(ref _nameSlots, _nameCount * 2);
            }

            _names[_nameCount] = part;
            _nameSlots[_nameCount] = slot;
            _cursor = ++_nameCount;
        }

        return slot;
    }

    /// <summary>
    /// Writes <paramref name="pose"/> to the parts, blended from <paramref name="fade"/> by
    /// <paramref name="weight"/> while a cross-fade runs (null otherwise).
    /// </summary>
    public void Apply(AnimationPose pose, AnimationPose? fade, float weight)
    {
        int stamp = ++_applyStamp;
        Span<int> applied = _applied.AsSpan(0, _count);
        ReadOnlySpan<int> touched = pose.Touched;
        for (int k = 0; k < touched.Length; k++)
        {
            int slot = touched[k];
            if (fade == null)
            {
                WriteOne(slot, pose);
            }
            else
            {
                WriteBlend(slot, pose, fade, weight);
            }

            applied[slot] = stamp;
        }

        ReadOnlySpan<int> fadeTouched = fade != null ? fade.Touched : default;
        for (int k = 0; k < fadeTouched.Length; k++)
        {
            int slot = fadeTouched[k];
            if (applied[slot] != stamp)
            {
                WriteBlend(slot, pose, fade!, weight);
                applied[slot] = stamp;
            }
        }

        // Parts posed last time that no clip poses now go back to rest.
        ReadOnlySpan<int> last = _lastPosed.AsSpan(0, _lastPosedCount);
        for (int k = 0; k < last.Length; k++)
        {
            int slot = last[k];
            if (applied[slot] != stamp)
            {
                WriteRest(slot);
            }
        }

        _lastPosedCount = 0;
        Remember(touched);
        for (int k = 0; k < fadeTouched.Length; k++)
        {
            if (!pose.IsTouched(fadeTouched[k]))
            {
                Remember(fadeTouched.Slice(k, 1));
            }
        }
    }

    private int Bind(string name)
    {
        if (_slotByName.TryGetValue(name, out int slot))
        {
            return slot;
        }

        Transform? t = _owner.Transform.FindDeep(name);
        if (t == null)
        {
            _slotByName[name] = -1;
            return -1;
        }

        slot = _count++;
        if (slot == _targets.Length)
        {
            Array.Resize(ref _targets, slot * 2);
            Array.Resize(ref _rest, slot * 2);
            Array.Resize(ref _applied, slot * 2);
        }

        _targets[slot] = t;
        _rest[slot] = new PartRest(t.LocalPosition, t.LocalRotation, t.LocalScale);
        _applied[slot] = 0;
        _slotByName[name] = slot;
        return slot;
    }

    private void Remember(ReadOnlySpan<int> slots)
    {
        if (_lastPosedCount + slots.Length > _lastPosed.Length)
        {
            Array.Resize(ref _lastPosed, Math.Max(_lastPosed.Length * 2, _lastPosedCount + slots.Length));
        }

        slots.CopyTo(_lastPosed.AsSpan(_lastPosedCount));
        _lastPosedCount += slots.Length;
    }

    /// <summary>The common case: one clip, and most parts only turn.</summary>
    private void WriteOne(int slot, AnimationPose pose)
    {
        Transform t = _targets[slot];
        if (t.SceneObject.IsDestroyed)
        {
            return;
        }

        ref readonly PartRest rest = ref _rest[slot];
        pose.Read(slot, out Vector3 p, out Quaternion r, out Vector3 sc);
        t.SetLocalPose(rest.Position + p, rest.Rotation * r, rest.Scale * sc);
    }

    private void WriteBlend(int slot, AnimationPose pose, AnimationPose fade, float w)
    {
        Transform t = _targets[slot];
        if (t.SceneObject.IsDestroyed)
        {
            return;
        }

        Vector3 pos = Vector3.Zero, scale = Vector3.One;
        Quaternion rot = Quaternion.Identity;
        if (pose.IsTouched(slot))
        {
            pose.Read(slot, out pos, out rot, out scale);
        }

        Vector3 fp = Vector3.Zero, fs = Vector3.One;
        Quaternion fr = Quaternion.Identity;
        if (fade.IsTouched(slot))
        {
            fade.Read(slot, out fp, out fr, out fs);
        }

        pos = Vector3.Lerp(fp, pos, w);
        rot = Quaternion.Slerp(fr, rot, w);
        scale = Vector3.Lerp(fs, scale, w);
        ref readonly PartRest rest = ref _rest[slot];
        t.SetLocalPose(rest.Position + pos, rest.Rotation * rot, rest.Scale * scale);
    }

    private void WriteRest(int slot)
    {
        Transform t = _targets[slot];
        if (!t.SceneObject.IsDestroyed)
        {
            ref readonly PartRest rest = ref _rest[slot];
            t.SetLocalPose(rest.Position, rest.Rotation, rest.Scale);
        }
    }

    private readonly record struct PartRest(Vector3 Position, Quaternion Rotation, Vector3 Scale);
}
