using MergeSquad.Engine.Navigation;

namespace MergeSquad.Game.Squad;

/// <summary>Builds the walkable surfaces once the level's geometry exists.</summary>
public sealed class NavMeshBaker : Behaviour
{
    public NavMeshSurface[] surfaces = Array.Empty<NavMeshSurface>();

    protected override void Start()
    {
        foreach (NavMeshSurface s in surfaces)
        {
            s.Bake();
        }
    }
}
