namespace MergeSquad.Engine.Physics;

/// <summary>Keeping the query grid current: colliders whose shape changed are placed again before anything looks.</summary>
public sealed partial class PhysicsWorld
{
    // What the last full sync saw: the latest transform version and the change count. With both unchanged it still holds.
    private long _syncedVersion = -1;
    private long _syncedChanges = -1;

    // Whether the trigger search's entries were loaded by the last full sync (a step's), so still hold.
    private bool _entriesSynced;

    /// <summary>
    /// Brings the grid up to date with every collider whose shape changed since it was placed. A
    /// step's sync also copies what the trigger search needs, on the visit it makes to every
    /// collider anyway; the queries' syncs between steps leave that to the step.
    /// </summary>
    private void Sync(bool forStep = false)
    {
        // Queries and the controller sync before they look; most find nothing changed since the last sync.
        long version = _world.LatestTransformVersion;
        if (version == _syncedVersion && _changes == _syncedChanges)
        {
            return;
        }

        CompactIfNeeded();

        // Each collider's layer and liveness are kept as they change (registration, layer, removal),
        // so only shapes are looked at here.
        if (forStep)
        {
            _pairFinder.BeginLoad(_colliders.Count);
            for (int i = 0; i < _colliders.Count; i++)
            {
                Collider c = _colliders[i];
                PlaceIfMoved(c);
                _pairFinder.LoadEntry(i, c);
            }
        }
        else
        {
            for (int i = 0; i < _colliders.Count; i++)
            {
                PlaceIfMoved(_colliders[i]);
            }
        }

        _entriesSynced = forStep;
        _syncedVersion = version;
        _syncedChanges = _changes;
    }

    private void SyncSolids()
    {
        for (int i = 0; i < _solids.Count; i++)
        {
            PlaceIfMoved(_solids[i]);
        }
    }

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
