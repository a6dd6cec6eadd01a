using System.Numerics;

namespace MergeSquad.Engine.Animation.Clips;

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

    // Each bound part with its rest pose side by side: posing walks these, one model after another.
    private Part[] _parts = new Part[8];
    private int _count;
    private int _applyStamp;

    // Clips name their parts with the same string objects in the same order every frame.
    private NameSlot[] _names = new NameSlot[8];
    private int _nameCount;
    private int _cursor;

    public PoseBindings(Animator owner) => _owner = owner;

    /// <summary>Grows whenever the bound parts are dropped, so a remembered pose is known to be stale.</summary>
    public int Version { get; private set; }

    /// <summary>Whether a bound part may be another animator's too (a model inside a model), so poses must be written in order.</summary>
    public bool MayOverlap { get; private set; }

    /// <summary>Nothing looked up yet: what the parts are, and whose, is not known.</summary>
    public bool Fresh => _slotByName.Count == 0;

    /// <summary>Forgets every bound part, so they are looked up again.</summary>
    public void Rebind()
    {
        _slotByName.Clear();
        Array.Clear(_parts);
        _count = 0;
        Array.Clear(_names);
        _nameCount = 0;
        _cursor = 0;
        MayOverlap = false;
        Version++;
    }

    public void BeginLookups() => _cursor = 0;

    /// <summary>The slot of the named part, binding it on first use; -1 when the model has no such part.</summary>
    public int SlotOf(string part)
    {
        NameSlot[] names = _names;
        int k = _cursor;
        if (k < _nameCount && ReferenceEquals(names[k].Name, part))
        {
            _cursor = k + 1;
            return names[k].Slot;
        }

        for (k = 0; k < _nameCount; k++)
        {
            if (ReferenceEquals(names[k].Name, part))
            {
                _cursor = k + 1;
                return names[k].Slot;
            }
        }

        int slot = Bind(part);
        if (_nameCount < MaxRememberedNames)
        {
            if (_nameCount == _names.Length)
            {
                Array.Resize(ref _names, _nameCount * 2);
            }

            _names[_nameCount] = new NameSlot(part, slot);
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
        Span<Part> parts = _parts.AsSpan(0, _count);
        ReadOnlySpan<int> touched = pose.Touched;
        for (int k = 0; k < touched.Length; k++)
        {
            ref Part part = ref parts[touched[k]];
            if (fade == null)
            {
                WriteOne(ref part, touched[k], pose);
            }
            else
            {
                WriteBlend(ref part, touched[k], pose, fade, weight);
            }

            part.Applied = stamp;
        }

        ReadOnlySpan<int> fadeTouched = fade != null ? fade.Touched : default;
        for (int k = 0; k < fadeTouched.Length; k++)
        {
            ref Part part = ref parts[fadeTouched[k]];
            if (part.Applied != stamp)
            {
                WriteBlend(ref part, fadeTouched[k], pose, fade!, weight);
                part.Applied = stamp;
            }
        }

        // Parts posed last time that no clip poses now go back to rest.
        for (int slot = 0; slot < parts.Length; slot++)
        {
            ref Part part = ref parts[slot];
            if (part.Applied == stamp)
            {
                part.PosedLast = true;
            }
            else if (part.PosedLast)
            {
                part.PosedLast = false;
                WriteRest(ref part);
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
        if (slot == _parts.Length)
        {
            Array.Resize(ref _parts, slot * 2);
        }

        _parts[slot] = new Part { Target = t, RestPosition = t.LocalPosition, RestRotation = t.LocalRotation, RestScale = t.LocalScale };
        MayOverlap |= UnderAnotherAnimator(t);
        _slotByName[name] = slot;
        return slot;
    }

    /// <summary>Whether another animator sits on the part's chain, between it and the model or above the model.</summary>
    private bool UnderAnotherAnimator(Transform part)
    {
        for (Transform? a = part; a != null; a = a.Parent)
        {
            if (a.SceneObject.GetComponent<Animator>() is { } other && other != _owner)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The common case: one clip, and most parts only turn.</summary>
    private static void WriteOne(ref Part part, int slot, AnimationPose pose)
    {
        Transform t = part.Target;
        if (t.SceneObject.IsDestroyed)
        {
            return;
        }

        pose.Read(slot, out Vector3 p, out Quaternion r, out Vector3 sc);
        t.SetLocalPose(part.RestPosition + p, part.RestRotation * r, part.RestScale * sc);
    }

    private static void WriteBlend(ref Part part, int slot, AnimationPose pose, AnimationPose fade, float w)
    {
        Transform t = part.Target;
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
        t.SetLocalPose(part.RestPosition + pos, part.RestRotation * rot, part.RestScale * scale);
    }

    private static void WriteRest(ref Part part)
    {
        Transform t = part.Target;
        if (!t.SceneObject.IsDestroyed)
        {
            t.SetLocalPose(part.RestPosition, part.RestRotation, part.RestScale);
        }
    }

    private struct Part
    {
        public Transform Target;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;

        /// <summary>The pose application that last wrote this part.</summary>
        public int Applied;

        /// <summary>Written by the last pose: left out of the next, it goes back to rest.</summary>
        public bool PosedLast;
    }

    private readonly record struct NameSlot(string Name, int Slot);
}
