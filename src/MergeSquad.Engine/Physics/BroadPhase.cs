using System.Numerics;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// The query grids kept current: colliders whose shape changed are placed again before anything
/// looks, and a sync that finds nothing moved since the last one costs one comparison.
/// </summary>
/// <remarks>
/// Solids and triggers sit in grids of their own. The solids (ground, walls, bodies, the
/// controller) are few and are all that the step's contacts and the character controller bump
/// into, so their grid is kept current at every sync. The triggers are the crowd: only a sphere
/// query looks for them in a grid (the step's trigger search has its own), so their grid is
/// brought up to date when such a query comes, not at every step as thousands of them move.
/// </remarks>
internal sealed class BroadPhase
{
    private readonly World _world;
    private readonly ColliderRegistry _registry;
    private readonly SpatialHash _solidGrid = new(SpatialHash.DefaultCellSize);
    private readonly SpatialHash _triggerGrid = new(SpatialHash.DefaultCellSize);

    // What the last full sync saw: the latest transform version and the change count. With both unchanged it still holds.
    private long _syncedVersion = -1;
    private long _syncedChanges = -1;

    // The same, for the last time the triggers' grid was brought up to date.
    private long _triggersVersion = -1;
    private long _triggersChanges = -1;

    public BroadPhase(World world, ColliderRegistry registry)
    {
        _world = world;
        _registry = registry;
    }

    public float CellSize => _solidGrid.CellSize;

    /// <summary>Full sync passes made; a reader of what a pass loaded compares this to tell it still holds.</summary>
    public long Passes { get; private set; }

    public void SetCellSize(float value)
    {
        foreach (Collider c in _registry.Colliders)
        {
            Remove(c);
        }

        _solidGrid.SetCellSize(value);
        _triggerGrid.SetCellSize(value);
        _registry.NoteChange();
    }

    /// <summary>Takes the collider out of whichever grid holds it; the next sync places it again.</summary>
    public void Remove(Collider c)
    {
        c.Grid?.Remove(c);
        c.GridStamp = -1;
    }

    /// <summary>
    /// Brings every collider's shape, and the solids' grid, up to date. With
    /// <paramref name="visitor"/> a full pass also shows it every collider, in order, on the visit
    /// it makes to each anyway (the step's trigger search loads its entries so).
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
                Ahead(colliders, i);
                Collider c = colliders[i];
                Refresh(c);
                visitor.Visit(i, c);
            }
        }
        else
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                Ahead(colliders, i);
                Refresh(colliders[i]);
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
            PlaceIfMoved(solids[i], _solidGrid);
        }
    }

    /// <summary>Every solid whose box meets [min, max], each once, in no particular order.</summary>
    public void GatherSolids(Vector3 min, Vector3 max, List<Collider> results) => _solidGrid.Gather(min, max, results, _registry.Solids);

    /// <summary>
    /// Every collider, solid or trigger, whose box meets [min, max], each once, in no particular
    /// order; after a <see cref="Sync"/>.
    /// </summary>
    public void GatherAll(Vector3 min, Vector3 max, List<Collider> results, List<Collider> scratch)
    {
        PlaceTriggers();
        _solidGrid.Gather(min, max, results, _registry.Solids);
        _triggerGrid.Gather(min, max, scratch, _registry.Colliders);
        results.AddRange(scratch);
        scratch.Clear();
    }

    private void PlaceTriggers()
    {
        if (_triggersVersion == _syncedVersion && _triggersChanges == _syncedChanges)
        {
            return;
        }

        List<Collider> colliders = _registry.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (c.IsRegistered && c.IsTrigger)
            {
                PlaceIfMoved(c, _triggerGrid);
            }
        }

        _triggersVersion = _syncedVersion;
        _triggersChanges = _syncedChanges;
    }

    // How far ahead the pass asks for the colliders, and then for their transforms (read through the collider once it is in).
    private const int ColliderLead = 32;
    private const int TransformLead = 16;

    /// <summary>Starts loading what the pass reads a few colliders on: the crowd's colliders and transforms lie all over the heap.</summary>
    private static void Ahead(List<Collider> colliders, int i)
    {
        if (i + ColliderLead < colliders.Count)
        {
            CacheHint.Prefetch(colliders[i + ColliderLead], 5);
        }

        if (i + TransformLead < colliders.Count)
        {
            CacheHint.Prefetch(colliders[i + TransformLead].TransformOrNull, 4);
        }
    }

    private void Refresh(Collider c)
    {
        if (c.IsTrigger)
        {
            // The shape is brought up to date for the trigger search; the grid waits for a query.
            _ = c.Shape;
            if (c.Grid == _solidGrid)
            {
                Remove(c);
            }
        }
        else
        {
            PlaceIfMoved(c, _solidGrid);
        }
    }

    private static void PlaceIfMoved(Collider c, SpatialHash grid)
    {
        _ = c.Shape;
        if (c.Grid != grid || c.GridStamp != c.ShapeStamp)
        {
            ref readonly WorldShape contact = ref c.ContactShape;
            grid.Place(c, contact.Min, contact.Max);
            c.GridStamp = c.ShapeStamp;
        }
    }
}
