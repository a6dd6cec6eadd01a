namespace MergeSquad.Engine.Animation.Clips;

/// <summary>
/// Plays <see cref="PropertyClip"/>s on its object: the alpha curve drives <see cref="Alpha"/>
/// (read by the UI), the scale and position curves drive the object's local scale and position.
/// It advances in the animation step of each frame while enabled; a finished clip holds its
/// last values.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly List<PropertyClip> _clips = new();
    private float _speed = 1f;

    /// <summary>The clip that <see cref="Play()"/> plays.</summary>
    public PropertyClip? Clip { get; set; }

    /// <summary>Plays <see cref="Clip"/> from the start every time the player is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Clip player speed must be a finite number of 0 or more.");
            }

            _speed = value;
        }
    }

    /// <summary>The alpha curve's current value; 1 until a clip with alpha keys plays.</summary>
    public float Alpha { get; private set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the playing (or last played) clip.</summary>
    public float Time { get; private set; }

    /// <summary>Clips that <see cref="Play(string)"/> can pick by name.</summary>
    public IReadOnlyList<PropertyClip> Clips => _clips;

    internal int SystemIndex { get; set; } = -1;

    public ClipPlayer AddClip(PropertyClip clip)
    {
        _clips.Add(clip);
        Clip ??= clip;
        return this;
    }

    /// <summary>Plays <see cref="Clip"/> from its start, applying its first values at once; false without a clip.</summary>
    public bool Play()
    {
        if (Clip == null)
        {
            return false;
        }

        Time = 0f;
        IsPlaying = true;
        Apply(0f);
        return true;
    }

    /// <summary>Makes the named clip (of <see cref="Clips"/>, or the current one) current and plays it.</summary>
    public bool Play(string name)
    {
        PropertyClip? clip = Clip?.Name == name ? Clip : null;
        foreach (PropertyClip c in _clips)
        {
            if (clip == null && c.Name == name)
            {
                clip = c;
            }
        }

        if (clip == null)
        {
            throw new ArgumentException($"Clip player on '{SceneObjectOrNull?.Name}' has no clip '{name}'.", nameof(name));
        }

        Clip = clip;
        return Play();
    }

    /// <summary>Stops where it is; the properties keep their current values.</summary>
    public void Stop() => IsPlaying = false;

    internal override void OnEngineEnable()
    {
        World.Animation.Register(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    internal override void OnEngineDisable() => World.Animation.Unregister(this);

    internal void Advance(float dt)
    {
        PropertyClip? clip = Clip;
        if (!IsPlaying || clip == null)
        {
            return;
        }

        float t = Time + dt * _speed;
        if (t >= clip.Length)
        {
            if (clip.IsLooping)
            {
                t %= clip.Length;
            }
            else
            {
                t = clip.Length;
                IsPlaying = false;
            }
        }

        Time = t;
        Apply(t);
    }

    private void Apply(float t)
    {
        PropertyClip clip = Clip!;
        if (!clip.Alpha.IsEmpty)
        {
            Alpha = clip.Alpha.Evaluate(t);
        }

        if (!clip.Scale.IsEmpty)
        {
            Transform.LocalScale = clip.Scale.Evaluate(t);
        }

        if (!clip.Position.IsEmpty)
        {
            Transform.LocalPosition = clip.Position.Evaluate(t);
        }
    }
}
