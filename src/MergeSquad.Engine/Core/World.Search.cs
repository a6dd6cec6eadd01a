/*
 * Searches the world by walking `_roots` in list order and descending into each tree. The
 * single-result searches stop at the first hit and return null when nothing matches, so root order
 * decides between duplicates. Nothing is cached, so each call walks again, and `_roots` must not
 * change during the walk.
 */
namespace MergeSquad.Engine;

/// <summary>Finding objects and components by tag, name or type.</summary>
public sealed partial class World
{
    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject root in _roots)
        {
            SceneObject? found = FindWithTag(root, tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public SceneObject? FindByName(string name)
    {
        foreach (SceneObject root in _roots)
        {
            // Only the destroyed flag and the name are tested here, so an inactive root still
            // matches, unlike in the tag search.
            if (!root.IsDestroyed && root.Name == name)
            {
                return root;
            }

            Transform? t = root.Transform.FindDeep(name);
            if (t != null && !t.SceneObject.IsDestroyed)
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Every live component of the type in the world, in tree order (tests and tools).</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (SceneObject root in _roots)
        {
            if (!root.IsDestroyed)
            {
                root.GetComponentsInChildren(list, includeInactive);
            }
        }

        return list;
    }

    public T? Find<T>(bool includeInactive = false)
        where T : class
    {
        foreach (SceneObject root in _roots)
        {
            // A destroyed root counts as no hit, and the search moves on to the next root.
            T? c = root.IsDestroyed ? null : root.GetComponentInChildren<T>(includeInactive);
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// Depth-first, parent before children: with children B and C, a tagged child of B is returned
    /// before a tagged C.
    /// </summary>
    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        // Returning here skips the whole subtree, not just this object.
        if (obj.IsDestroyed)
        {
            return null;
        }

        // A tagged but inactive object is passed over, yet its children are still visited below.
        if (obj.Tag == tag && obj.ActiveInHierarchy)
        {
            return obj;
        }

        foreach (Transform child in obj.Transform.ChildrenList)
        {
            SceneObject? found = FindWithTag(child.SceneObject, tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}
