using MergeSquad.Engine.Audio;
using Raylib_cs;

namespace MergeSquad.Desktop.Sound;

/// <summary>
/// Plays the world's sound requests through the audio library. Each clip becomes a library sound
/// once; overlapping plays of one clip get extra voices (aliases sharing its samples), up to a
/// few, after which the voice that started first is restarted. Looping sounds are restarted
/// when they run out, until their source stops them.
/// </summary>
public sealed class SoundPlayer : IDisposable
{
    public const int MaxVoicesPerClip = 6;

    private readonly Dictionary<AudioClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _bySource = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioPlayRequest> _plays = new();
    private readonly List<AudioSource> _stops = new();
    private readonly List<AudioSource> _ended = new();
    private long _sequence;

    public int ClipCount => _clips.Count;

    /// <summary>Off: the game's sound requests are taken and dropped, and what still sounds stops.</summary>
    public bool EffectsEnabled { get; set; } = true;

    /// <summary>The background tune's switch, from the player's preferences.</summary>
    public bool MusicEnabled { get; set; } = true;

    /// <summary>Takes this frame's requests from the world and carries them out.</summary>
    public void Update(AudioSystem audio)
    {
        _plays.Clear();
        _stops.Clear();
        audio.Drain(_plays, _stops);
        if (!EffectsEnabled)
        {
            StopAll();
            return;
        }

        foreach (AudioSource source in _stops)
        {
            if (_bySource.Remove(source, out Voice? voice))
            {
                Raylib.StopSound(voice.Sound);
                voice.Loop = false;
            }
        }

        foreach (AudioPlayRequest request in _plays)
        {
            Play(request);
        }

        KeepLoopsGoing();
    }

    private void StopAll()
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

    public void Dispose()
    {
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
        Raylib.SetSoundVolume(voice.Sound, Math.Clamp(request.Volume, 0f, 1f));
        Raylib.SetSoundPitch(voice.Sound, request.Pitch);
        Raylib.PlaySound(voice.Sound);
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
