/*
 * Turns the engine's contact callbacks into lists a test can read afterwards, in the order the
 * calls came. The enter and collision callbacks also run an optional hook, after the event is
 * recorded, so a hook that changes the scene finds its own event already in the list.
 */
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

/// <summary>Writes down every contact call its object receives, with the physics step it came in.</summary>
internal sealed class ContactRecorder : Component
{
    public List<(string Kind, string Other, long Step)> Events { get; } = new();

    public List<Collision> Collisions { get; } = new();

    public Action<Collision>? OnCollision { get; set; }

    public Action<Collider>? OnTrigger { get; set; }

    /// <summary>
    /// Evaluated when enumerated, so a result kept by the caller also shows events that arrive
    /// later.
    /// </summary>
    public IEnumerable<string> Kinds(string other) => Events.Where(e => e.Other == other).Select(e => e.Kind);

    protected internal override void OnTriggerEnter(Collider other)
    {
        Add("enter", other);
        OnTrigger?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other) => Add("stay", other);

    protected internal override void OnTriggerExit(Collider other) => Add("exit", other);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        Add("collision", collision.Collider);
        OnCollision?.Invoke(collision);
    }

    /// <summary>
    /// Stores the name and the step number as they are at the time of the call, so later changes to
    /// the other object do not alter the record.
    /// </summary>
    private void Add(string kind, Collider other) => Events.Add((kind, other.SceneObject.Name, World.Physics.StepCount));
}
