using System.Runtime.CompilerServices;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// One animator's parameter values: the controller's declarations first, at the controller's own
/// indices, then any the game set without declaring them. Tests transition conditions against them.
/// The animator marks its transitions for a new test whenever these change.
/// </summary>
internal sealed class AnimatorParameters
{
    // The values in a plain array, and the last names asked for inside this object: a crowd sets
    // a trigger on thousands of animators a second, and each object between the animator and the
    // value is one more cache miss.
    private AnimatorParameterValue[] _values = new AnimatorParameterValue[8];
    private int _count;
    private readonly Dictionary<string, int> _index = new();

    // The game names parameters with the same string objects every frame: a look by reference
    // beats hashing, so the last few names asked for are kept.
    private RecentNames _recentNames;
    private RecentSlots _recentSlots;
    private int _recentNext;

    private AnimatorController? _controller;
    private int _syncedVersion = -1;

    public int Count => _count;

    public AnimatorParameterValue this[int slot] => (uint)slot < (uint)_count ? _values[slot] : throw new ArgumentOutOfRangeException(nameof(slot));

    /// <summary>Takes a new controller's declarations at their starting values, keeping undeclared ones already set.</summary>
    public void UseController(AnimatorController? controller)
    {
        _controller = controller;
        _syncedVersion = -1;
        var kept = new List<AnimatorParameterValue>();
        foreach (AnimatorParameterValue p in _values.AsSpan(0, _count))
        {
            if (controller == null || controller.IndexOfParameter(p.Name) < 0)
            {
                kept.Add(p);
            }
        }

        Clear();
        if (controller != null)
        {
            foreach (AnimatorParameter d in controller.Parameters)
            {
                Add(new AnimatorParameterValue(d.Name, d.Type, d.DefaultValue));
            }

            _syncedVersion = controller.ParameterVersion;
        }

        foreach (AnimatorParameterValue p in kept)
        {
            Add(p);
        }
    }

    /// <summary>Brings in parameters the controller declared after it was assigned, keeping values already set; true when it did.</summary>
    public bool Sync()
    {
        AnimatorController? controller = _controller;
        if (controller == null || controller.ParameterVersion == _syncedVersion)
        {
            return false;
        }

        var old = new List<AnimatorParameterValue>(_values.AsSpan(0, _count).ToArray());
        Clear();
        foreach (AnimatorParameter d in controller.Parameters)
        {
            AnimatorParameterValue p = new(d.Name, d.Type, d.DefaultValue);
            foreach (AnimatorParameterValue o in old)
            {
                if (o.Name == d.Name && o.Type == d.Type)
                {
                    p = o;
                }
            }

            Add(p);
        }

        foreach (AnimatorParameterValue o in old)
        {
            if (!_index.ContainsKey(o.Name))
            {
                Add(o);
            }
        }

        _syncedVersion = controller.ParameterVersion;
        return true;
    }

    /// <summary>The slot of a parameter, -1 when it was never declared nor set; call <see cref="Sync"/> first.</summary>
    public int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int k = 0; k < RecentCount; k++)
        {
            if (ReferenceEquals(_recentNames[k], name))
            {
                return _recentSlots[k];
            }
        }

        if (!_index.TryGetValue(name, out int i))
        {
            return -1;
        }

        _recentNames[_recentNext] = name;
        _recentSlots[_recentNext] = i;
        _recentNext = (_recentNext + 1) % RecentCount;
        return i;
    }

    /// <summary>Sets a value; <paramref name="owner"/> names the animator's object in an error (asked only then).</summary>
    public void Set(string name, AnimatorParameterType type, double value, Component owner)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            ArgumentException.ThrowIfNullOrEmpty(name);
            Add(new AnimatorParameterValue(name, type, value));
            return;
        }

        AnimatorParameterValue p = _values[i];
        if (p.Type != type)
        {
            throw new InvalidOperationException($"Parameter '{name}' of the animator on '{owner.SceneObjectOrNull?.Name}' is a {p.Type}, not a {type}.");
        }

        _values[i] = p with { Value = value };
    }

    public double Get(string name, AnimatorParameterType type, Component owner)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            return 0f;
        }

        AnimatorParameterValue p = _values[i];
        if (p.Type != type)
        {
            throw new InvalidOperationException($"Parameter '{name}' of the animator on '{owner.SceneObjectOrNull?.Name}' is a {p.Type}, not a {type}.");
        }

        return p.Value;
    }

    /// <summary>Whether the condition holds for these values; a parameter never set reads as false or 0.</summary>
    public bool Holds(AnimatorCondition c)
    {
        int i = SlotOf(c);
        if (i < 0)
        {
            return c.Mode switch
            {
                AnimatorConditionMode.IfNot => true,
                AnimatorConditionMode.Less => 0f < c.Threshold,
                AnimatorConditionMode.Greater => 0f > c.Threshold,
                AnimatorConditionMode.Equals => c.Threshold == 0f,
                AnimatorConditionMode.NotEqual => c.Threshold != 0f,
                _ => false,
            };
        }

        AnimatorParameterValue p = _values[i];
        double v = p.Value;
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => p.Type == AnimatorParameterType.Int ? (long)v == (long)c.Threshold : v == c.Threshold,
            AnimatorConditionMode.NotEqual => p.Type == AnimatorParameterType.Int ? (long)v != (long)c.Threshold : v != c.Threshold,
            _ => false,
        };
    }

    /// <summary>Clears the trigger a condition tests, if it tests one (a transition using it was taken).</summary>
    public void ConsumeTrigger(AnimatorCondition c)
    {
        int slot = SlotOf(c);
        if (slot >= 0 && _values[slot].Type == AnimatorParameterType.Trigger)
        {
            _values[slot] = _values[slot] with { Value = 0 };
        }
    }

    /// <summary>Clears every trigger still set; true when there was one.</summary>
    public bool ClearTriggers()
    {
        bool any = false;
        for (int i = 0; i < _count; i++)
        {
            if (_values[i].Type == AnimatorParameterType.Trigger && _values[i].Value != 0)
            {
                _values[i] = _values[i] with { Value = 0 };
                any = true;
            }
        }

        return any;
    }

    private int SlotOf(AnimatorCondition c)
    {
        AnimatorController controller = _controller!;
        if (c.CachedVersion != controller.ParameterVersion)
        {
            c.CachedIndex = controller.IndexOfParameter(c.Parameter);
            c.CachedVersion = controller.ParameterVersion;
        }

        // Declared parameters sit at the controller's own index; others are looked up by name.
        int i = c.CachedIndex;
        if (i >= 0 && i < _count && _values[i].Name == c.Parameter)
        {
            return i;
        }

        return _index.TryGetValue(c.Parameter, out i) ? i : -1;
    }

    private void Clear()
    {
        Array.Clear(_values, 0, _count);
        _count = 0;
        _index.Clear();
        _recentNames = default;
    }

    private void Add(AnimatorParameterValue p)
    {
        if (_count == _values.Length)
        {
            Array.Resize(ref _values, _count * 2);
        }

        _index[p.Name] = _count;
        _values[_count++] = p;
    }

    private const int RecentCount = 4;

    [InlineArray(RecentCount)]
    private struct RecentNames
    {
        private string? _first;
    }

    [InlineArray(RecentCount)]
    private struct RecentSlots
    {
        private int _first;
    }
}
