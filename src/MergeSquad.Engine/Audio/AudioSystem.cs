namespace MergeSquad.Engine.Audio;

/// <summary>
/// The sound of one world, as requests: sources add plays and stops, and the front end takes
/// them after each frame (<see cref="Drain"/>) and plays them through its sound library.
/// Headless nobody takes them; at the end of every frame the requests left over from the frame
/// before are dropped, so the lists never hold more than about two frames of requests.
/// </summary>
public sealed class AudioSystem
{
    private readonly World _world;
    private readonly List<AudioPlayRequest> _plays = new();
    private readonly List<AudioSource> _stops = new();
    private int _stalePlays;
    private int _staleStops;
    private float _volume = 1f;

    internal AudioSystem(World world) => _world = world;

    /// <summary>When set, plays are still counted and timed but no request goes out.</summary>
    public bool Muted { get; set; }

    /// <summary>Master volume from 0 to 1, multiplied into every request.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Plays not yet taken, oldest first: those of the current frame and of the one before.</summary>
    public IReadOnlyList<AudioPlayRequest> PendingPlays => _plays;

    /// <summary>Sources stopped and not yet taken (current and previous frame), whose sound should end.</summary>
    public IReadOnlyList<AudioSource> PendingStops => _stops;

    /// <summary>Every play request made since the world began (muted ones excluded).</summary>
    public long TotalPlays { get; private set; }

    /// <summary>Moves all pending requests into the given lists (which are not cleared first).</summary>
    public void Drain(List<AudioPlayRequest> plays, List<AudioSource> stops)
    {
        plays.AddRange(_plays);
        stops.AddRange(_stops);
        _plays.Clear();
        _stops.Clear();
        _stalePlays = 0;
        _staleStops = 0;
    }

    /// <summary>Plays a clip with no source (interface sounds); ignored while muted.</summary>
    public void PlayClip(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!(pitch > 0f) || !float.IsFinite(pitch))
        {
            throw new ArgumentOutOfRangeException(nameof(pitch), pitch, "Pitch must be a finite number above 0.");
        }

        RequestPlay(null, clip, Math.Clamp(volume, 0f, 1f), pitch, false);
    }

    internal void RequestPlay(AudioSource? source, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (Muted)
        {
            return;
        }

        _plays.Add(new AudioPlayRequest(source, clip, volume * _volume, pitch, loop, _world.FrameCount));
        TotalPlays++;
    }

    internal void RequestStop(AudioSource source)
    {
        _stops.Add(source);
    }

    /// <summary>Sources keep their own time against the world clock, so there is nothing to advance here.</summary>
    internal void Update(float dt)
    {
    }

    /// <summary>
    /// End of frame: requests that were already waiting at the end of the previous frame and
    /// nobody took are dropped; the rest wait one more frame for the front end.
    /// </summary>
    internal void EndFrame()
    {
        _plays.RemoveRange(0, _stalePlays);
        _stops.RemoveRange(0, _staleStops);
        _stalePlays = _plays.Count;
        _staleStops = _stops.Count;
    }
}
