namespace MergeSquad.Game.Content.Templates;

/// <summary>Removes a spawned effect, explosion or sound after its lifetime.</summary>
public sealed class AutoDestroy : Behaviour
{
    public float lifetime = 1f;

    protected override void Start() => Schedule(SceneObject.Destroy, lifetime);
}
