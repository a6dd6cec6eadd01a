namespace MergeSquad.Engine.Audio;

/// <summary>
/// One sound to start: from which source (null for a sound with no source), which clip, at what
/// volume (source volume times any one-shot scale times the master volume) and pitch, looping or
/// not, and the frame that asked.
/// </summary>
public readonly record struct AudioPlayRequest(AudioSource? Source, AudioClip Clip, float Volume, float Pitch, bool Loop, long Frame);
