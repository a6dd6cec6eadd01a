using MergeSquad.Engine.Audio;

namespace MergeSquad.Game.Enemies;

/// <summary>A one-shot sound: plays at a slightly random pitch when created and removes itself a second later.</summary>
public sealed class AudioScript : Behaviour
{
    public AudioSource _audioSource = null!;

    protected override void Awake()
    {
        _audioSource ??= SceneObject.RequireComponent<AudioSource>();
        _audioSource.Pitch = World.Random.Range(0.9f, 1.1f);
        _audioSource.Play();
        Schedule(SceneObject.Destroy, 1f);
    }
}
