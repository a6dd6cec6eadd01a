using MergeSquad.Engine.Audio;
using MergeSquad.Game.Content.Audio;
using Raylib_cs;

namespace MergeSquad.Desktop.Sound;

/// <summary>
/// Plays the world's sound requests through the audio library. Each clip becomes a library sound
/// once; overlapping plays of one clip get extra voices (aliases sharing its samples), up to a
/// few, after which the voice that started first is restarted. Looping sounds are restarted
/// when they run out, until their source stops them. Every play gets a little random pitch
/// (<see cref="PitchJitter"/>). The background tune is rendered off the main thread the first
/// time music is on, then streamed round and round, well under the effects.
/// </summary>
public sealed class SoundPlayer : IDisposable
{
    public const int MaxVoicesPerClip = 6;

    /// <summary>The tune's volume: 12 dB under the effects' usual 0.5, so it sits behind them.</summary>
    public const float MusicVolume = 0.125f;

    /// <summary>Samples per streamed chunk: about 0.19 s, so a slow frame (a scene load) does not starve it.</summary>
    public const int StreamFrames = 4096;

    private readonly Dictionary<AudioClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _bySource = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioPlayRequest> _plays = new();
    private readonly List<AudioSource> _stops = new();
    private readonly List<AudioSource> _ended = new();
    private readonly PitchJitter _jitter = new();
    private readonly short[] _chunk = new short[StreamFrames];
    private long _sequence;
    private bool _effectsEnabled = true;
    private Task<short[]>? _tuneRender;
    private LoopingSamples? _tune;
    private AudioStream _stream;
    private bool _streamLoaded;

    public int ClipCount => _clips.Count;

    /// <summary>The effects' volume, 0 to 1, on top of each sound's own.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The tune's volume, 0 to 1, on top of its mix level.</summary>
    public float MusicLevel { get; set; } = 1f;

    /// <summary>Whether the background tune plays (it pauses where it is when turned off).</summary>
    public bool MusicEnabled { get; set; } = true;

    /// <summary>Whether the game's sounds play; turning them off silences those already sounding.</summary>
    public bool EffectsEnabled
    {
        get => _effectsEnabled;
        set
        {
            if (_effectsEnabled && !value)
            {
                StopEffects();
            }

            _effectsEnabled = value;
        }
    }

    /// <summary>Takes this frame's requests from the world and carries them out.</summary>
    public void Update(AudioSystem audio)
    {
        _plays.Clear();
        _stops.Clear();
        audio.Drain(_plays, _stops);

        foreach (AudioSource source in _stops)
        {
            if (_bySource.Remove(source, out Voice? voice))
            {
                Raylib.StopSound(voice.Sound);
                voice.Loop = false;
            }
        }

        if (_effectsEnabled)
        {
            foreach (AudioPlayRequest request in _plays)
            {
                Play(request);
            }

            KeepLoopsGoing();
        }

        UpdateMusic(audio.Volume);
    }

    public void Dispose()
    {
        if (_streamLoaded)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _streamLoaded = false;
        }

        foreach (ClipVoices clip in _clips.Values)
        {
            for (int i = clip.Voices.Count - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(clip.Voices[i].Sound);
            }

            Raylib.UnloadSound(clip.Voices[0].Sound);
        }

        _clips.Clear();
        _bySource.Clear();
    }

    private void Play(in AudioPlayRequest request)
    {
        Voice voice = FreeVoice(Voices(request.Clip));
        if (request.Source != null)
        {
            // A source sounds with one voice at a time; a new play replaces its old one.
            if (_bySource.TryGetValue(request.Source, out Voice? old) && old != voice && old.Loop)
            {
                Raylib.StopSound(old.Sound);
                old.Loop = false;
            }

            _bySource[request.Source] = voice;
        }

        voice.Loop = request.Loop;
        voice.Started = ++_sequence;
        Raylib.SetSoundVolume(voice.Sound, Math.Clamp(request.Volume, 0f, 1f) * Loudness(EffectsVolume));
        Raylib.SetSoundPitch(voice.Sound, _jitter.Vary(request.Clip, request.Pitch));
        Raylib.PlaySound(voice.Sound);
    }

    /// <summary>A setting's share as a gain: squared, so that half way sounds about half as loud.</summary>
    public static float Loudness(float share)
    {
        float s = Math.Clamp(share, 0f, 1f);
        return s * s;
    }

    private void StopEffects()
    {
        foreach (ClipVoices clip in _clips.Values)
        {
            foreach (Voice v in clip.Voices)
            {
                Raylib.StopSound(v.Sound);
                v.Loop = false;
            }
        }

        _bySource.Clear();
    }

    private void UpdateMusic(float masterVolume)
    {
        if (!MusicEnabled)
        {
            if (_streamLoaded && Raylib.IsAudioStreamPlaying(_stream))
            {
                Raylib.PauseAudioStream(_stream);
            }

            return;
        }

        if (_tune == null)
        {
            // Half a minute of music takes a moment to make: never on the frame loop.
            _tuneRender ??= Task.Run(() => BackgroundTune.Render().ToPcm16());
            if (!_tuneRender.IsCompleted)
            {
                return;
            }

            _tune = new LoopingSamples(_tuneRender.GetAwaiter().GetResult());
            _tuneRender = null;
            OpenStream();
        }

        Raylib.SetAudioStreamVolume(_stream, MusicVolume * masterVolume * Loudness(MusicLevel));
        FeedStream();
        if (!Raylib.IsAudioStreamPlaying(_stream))
        {
            Raylib.ResumeAudioStream(_stream);
        }
    }

    private void OpenStream()
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        _stream = Raylib.LoadAudioStream((uint)SoundSynth.SampleRate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        _streamLoaded = true;
        FeedStream();
        Raylib.PlayAudioStream(_stream);
    }

    private unsafe void FeedStream()
    {
        // The stream has two halves; refill whichever the device has finished with.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _tune!.Fill(_chunk);
            fixed (short* data = _chunk)
            {
                Raylib.UpdateAudioStream(_stream, data, StreamFrames);
            }
        }
    }

    private void KeepLoopsGoing()
    {
        _ended.Clear();
        foreach (KeyValuePair<AudioSource, Voice> pair in _bySource)
        {
            Voice voice = pair.Value;
            if (Raylib.IsSoundPlaying(voice.Sound))
            {
                continue;
            }

            if (voice.Loop && !pair.Key.IsDestroyed)
            {
                Raylib.PlaySound(voice.Sound);
            }
            else
            {
                _ended.Add(pair.Key);
            }
        }

        foreach (AudioSource source in _ended)
        {
            _bySource.Remove(source);
        }
    }

    private Voice FreeVoice(ClipVoices clip)
    {
        Voice? oldest = null;
        foreach (Voice v in clip.Voices)
        {
            if (!v.Loop && !Raylib.IsSoundPlaying(v.Sound))
            {
                return v;
            }

            if (!v.Loop && (oldest == null || v.Started < oldest.Started))
            {
                oldest = v;
            }
        }

        if (clip.Voices.Count < MaxVoicesPerClip)
        {
            var alias = new Voice(Raylib.LoadSoundAlias(clip.Voices[0].Sound));
            clip.Voices.Add(alias);
            return alias;
        }

        // Every voice busy: cut the one that has played longest (a looping one only if all loop).
        return oldest ?? clip.Voices[0];
    }

    private ClipVoices Voices(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out ClipVoices? voices))
        {
            return voices;
        }

        voices = new ClipVoices();
        voices.Voices.Add(new Voice(Load(clip)));
        _clips.Add(clip, voices);
        return voices;
    }

    private static unsafe Raylib_cs.Sound Load(AudioClip clip)
    {
        short[] pcm = clip.ToPcm16();
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // The library copies the samples into a sound of its own.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private sealed class ClipVoices
    {
        public List<Voice> Voices { get; } = new();
    }

    private sealed class Voice(Raylib_cs.Sound sound)
    {
        public Raylib_cs.Sound Sound { get; } = sound;

        public bool Loop { get; set; }

        public long Started { get; set; }
    }
}
