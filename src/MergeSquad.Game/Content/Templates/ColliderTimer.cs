using MergeSquad.Engine.Physics;

namespace MergeSquad.Game.Content.Templates;

/// <summary>Switches an object's colliders off after a moment (an explosion's blast is brief).</summary>
public sealed class ColliderTimer : Behaviour
{
    public float seconds = 0.1f;

    protected override void Start() => Schedule(Off, seconds);

    private void Off()
    {
        var colliders = new List<Collider>();
        SceneObject.GetComponents(colliders);
        foreach (Collider c in colliders)
        {
            c.Enabled = false;
        }
    }
}
