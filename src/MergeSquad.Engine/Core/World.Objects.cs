/*
 * Objects enter the world here and are queued to leave it. Both full copy methods get their tree
 * from BuildCopy inside a construction scope, so Awake and OnEnable wait until the outermost scope
 * closes. Destroy only marks and queues; ProcessDestroys removes or parks the object at the end of
 * the frame.
 */
using System.Numerics;

namespace MergeSquad.Engine;

/// <summary>Making objects, copies of templates, and marking them for removal; the list of root objects.</summary>
public sealed partial class World
{
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, false);
        }
        else
        {
            _roots.Add(obj);
        }

        return obj;
    }

    /// <summary>Builds a copy of the template at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject obj;
        using (BeginConstruction())
        {
            obj = BuildCopy(template);
            if (parent != null)
            {
                obj.Transform.SetParent(parent, false);
            }

            // Placed after parenting but before the scope closes, so Awake already sees the final
            // parent and placement.
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
        }

        return obj;
    }

    public SceneObject Instantiate(Template template, Vector3 position) => Instantiate(template, position, Quaternion.Identity);

    /// <summary>Builds a copy at the template's own placement under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(Template template, Transform? parent)
    {
        SceneObject obj;
        using (BeginConstruction())
        {
            obj = BuildCopy(template);
            if (parent != null)
            {
                obj.Transform.SetParent(parent, false);
            }
        }

        return obj;
    }

    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        // The flag makes a repeated Destroy return early, so an object is queued once.
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
        Physics.NoteRemoval(obj);
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
        // UnloadSceneObjects reads the flag on roots alone; a child would go with its root
        // regardless.
        if (obj.Transform.Parent != null)
        {
            throw new InvalidOperationException($"Only root objects can outlive a scene load; '{obj.Name}' has a parent.");
        }

        obj.IsPersistent = true;
    }

    /// <summary>
    /// BuildCopy predicts a copy's first id as the counter plus one, so ids must stay consecutive.
    /// </summary>
    internal long NextObjectId() => ++_nextObjectId;

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        // Removal comes first, so the index counts the remaining roots: with A, B, C, moving A to
        // 9 clamps to 2 and gives B, C, A.
        _roots.Remove(obj);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
}
