namespace MergeSquad.Engine.Audio;

/// <summary>
/// Plays clips from its object. The engine does not mix sound itself: a play becomes a request
/// in <see cref="AudioSystem.PendingPlays"/> for the front end to play, and the source keeps
/// time in game seconds, so <see cref="IsPlaying"/> is right headless too (a clip lasts its
/// length divided by the pitch). Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _playing;
    private double _startTime;
    private double _endTime;

    public AudioClip? Clip { get; set; }

    /// <summary>0 (silent) to 1 (full); values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate: 2 plays an octave higher and twice as fast.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Pitch of the sound on '{SceneObjectOrNull?.Name}' must be a finite number above 0.");
            }

            _pitch = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>Plays the clip whenever the source becomes enabled (off unless set, so a scene's sounds stay quiet until asked).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True from a play until the clip's length over the pitch has passed in game time (until stopped, when looping).</summary>
    public bool IsPlaying => _playing && (Loop || World.Time < _endTime);

    /// <summary>Seconds of the clip played so far (at the pitch in force when it started).</summary>
    public float Time => IsPlaying ? (float)((World.Time - _startTime) * _pitch) % (Clip?.Length ?? 1f) : 0f;

    /// <summary>How many times <see cref="Play"/> started the clip.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Starts the clip from the beginning (restarting it if it plays). Nothing happens without a clip or while the source is off.</summary>
    public void Play()
    {
        AudioClip? clip = Clip;
        if (clip == null || !IsActiveAndEnabled)
        {
            return;
        }

        _playing = true;
        _startTime = World.Time;
        _endTime = World.Time + clip.Length / _pitch;
        PlayCount++;
        World.Audio.RequestPlay(this, clip, _volume, _pitch, Loop);
    }

    /// <summary>Plays another clip once over whatever this source plays; it does not change <see cref="IsPlaying"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
        {
            return;
        }

        World.Audio.RequestPlay(this, clip, _volume * Math.Clamp(volumeScale, 0f, 1f), _pitch, false);
    }

    public void Stop()
    {
        if (!_playing)
        {
            return;
        }

        bool wasAudible = IsPlaying;
        _playing = false;
        if (wasAudible)
        {
            World.Audio.RequestStop(this);
        }
    }

    internal override void OnEngineEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    internal override void OnEngineDisable() => Stop();

    /// <summary>A recycled source starts as a new one: silent, never played.</summary>
    internal override void OnRenew()
    {
        _playing = false;
        _startTime = 0;
        _endTime = 0;
        PlayCount = 0;
    }
}
