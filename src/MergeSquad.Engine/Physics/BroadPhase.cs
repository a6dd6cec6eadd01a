using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// The query grid kept current: colliders whose shape changed are placed again before anything
/// looks, and a sync that finds nothing moved since the last one costs one comparison.
/// </summary>
internal sealed class BroadPhase
{
    private readonly World _world;
    private readonly ColliderRegistry _registry;
    private readonly SpatialHash _grid = new(SpatialHash.DefaultCellSize);

    // What the last full sync saw: the latest transform version and the change count. With both unchanged it still holds.
    private long _syncedVersion = -1;
    private long _syncedChanges = -1;

    public BroadPhase(World world, ColliderRegistry registry)
    {
        _world = world;
        _registry = registry;
    }

    public float CellSize => _grid.CellSize;

    /// <summary>Full sync passes made; a reader of what a pass loaded compares this to tell it still holds.</summary>
    public long Passes { get; private set; }

    public void SetCellSize(float value)
    {
        foreach (Collider c in _registry.Colliders)
        {
            Remove(c);
        }

        _grid.SetCellSize(value);
        _registry.NoteChange();
    }

    public void Remove(Collider c)
    {
        _grid.Remove(c);
        c.GridStamp = -1;
    }

    /// <summary>
    /// Brings the grid up to date with every collider whose shape changed since it was placed.
    /// With <paramref name="visitor"/> a full pass also shows it every collider, in order, on the
    /// visit it makes to each anyway (the step's trigger search loads its entries so).
    /// </summary>
    public void Sync(ISyncVisitor? visitor = null)
    {
        // Queries and the controller sync before they look; most find nothing changed since the last sync.
        long version = _world.LatestTransformVersion;
        if (version == _syncedVersion && _registry.Changes == _syncedChanges)
        {
            return;
        }

        _registry.CompactIfNeeded();
        List<Collider> colliders = _registry.Colliders;
        Passes++;

        // Each collider's layer and liveness are kept as they change (registration, layer, removal),
        // so only shapes are looked at here.
        if (visitor != null)
        {
            visitor.Begin(colliders.Count, Passes);
            for (int i = 0; i < colliders.Count; i++)
            {
                Collider c = colliders[i];
                PlaceIfMoved(c);
                visitor.Visit(i, c);
            }
        }
        else
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                PlaceIfMoved(colliders[i]);
            }
        }

        _syncedVersion = version;
        _syncedChanges = _registry.Changes;
    }

    /// <summary>Places only the solids: all a character controller can bump into.</summary>
    public void SyncSolids()
    {
        List<Collider> solids = _registry.Solids;
        for (int i = 0; i < solids.Count; i++)
        {
            PlaceIfMoved(solids[i]);
        }
    }

    /// <summary>Every placed collider whose box meets [min, max], each once, in no particular order.</summary>
    public void Gather(Vector3 min, Vector3 max, List<Collider> results) => _grid.Gather(min, max, results, _registry.Colliders);

    private void PlaceIfMoved(Collider c)
    {
        _ = c.Shape;
        if (!c.InGrid || c.GridStamp != c.ShapeStamp)
        {
            ref readonly WorldShape contact = ref c.ContactShape;
            _grid.Place(c, contact.Min, contact.Max);
            c.GridStamp = c.ShapeStamp;
        }
    }
}
