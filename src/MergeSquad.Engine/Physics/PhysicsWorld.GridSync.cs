namespace MergeSquad.Engine.Physics;

/// <summary>Keeping the query grid current: colliders whose shape changed are placed again before anything looks.</summary>
public sealed partial class PhysicsWorld
{
    // What the last full sync saw: the latest transform version and the change count. With both unchanged it still holds.
    private long _syncedVersion = -1;
    private long _syncedChanges = -1;

    /// <summary>Brings the grid up to date with every collider whose shape changed since it was placed.</summary>
    private void Sync()
    {
        // Queries and the controller sync before they look; most find nothing changed since the last sync.
        long version = _world.LatestTransformVersion;
        if (version == _syncedVersion && _changes == _syncedChanges)
        {
            return;
        }

        CompactIfNeeded();
        // Each collider's layer and liveness are kept as they change (registration, layer, removal),
        // so only shapes are looked at here; what the trigger search needs is copied on the same visit.
        _pairFinder.BeginLoad(_colliders.Count);
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            PlaceIfMoved(c);
            _pairFinder.LoadEntry(i, c);
        }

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
