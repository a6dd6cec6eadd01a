namespace MergeSquad.Engine.Physics;

/// <summary>The physics of one world: colliders, bodies, contacts and queries.</summary>
public sealed class PhysicsWorld
{
    public const float FixedDeltaTime = 0.02f;
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    internal void Update(float dt) { }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        return false;
    }
}
