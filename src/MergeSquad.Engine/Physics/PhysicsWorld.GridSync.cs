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
        long version = Transform.LatestVersion;
        if (version == _syncedVersion && _changes == _syncedChanges)
        {
            return;
        }

        CompactIfNeeded();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            SceneObject obj = c.SceneObject;
            c.SyncedLayer = obj.Layer;
            c.SyncedLive = !obj.IsDestroyPending && !obj.IsDestroyed;
            PlaceIfMoved(c);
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
