namespace MergeSquad.Engine;

/// <summary>
/// One built copy of a recycled template, remembered as it stood when its recipe had run: its
/// objects in creation order with their parents, names, tags, layers, active flags and local
/// poses, and its components in the order they were added with their enabled flags. At its
/// removal the copy is parked whole; the next copy of the template takes it and is set back to
/// that first moment, with new ids and a new place in every creation order, so nothing can tell
/// it from a freshly built one.
/// </summary>
internal sealed class RecycledCopy
{
    private readonly SceneObject[] _objects;
    private readonly Transform?[] _parents;
    private readonly int[] _childCounts;
    private readonly int[] _componentCounts;
    private readonly string[] _names;
    private readonly string[] _tags;
    private readonly int[] _layers;
    private readonly bool[] _active;
    private readonly Transform.LocalPose[] _poses;
    private readonly Component[] _components;
    private readonly bool[] _enabled;

    private RecycledCopy(Template template, SceneObject[] objects, Component[] components)
    {
        Template = template;
        _objects = objects;
        int n = objects.Length;
        _parents = new Transform?[n];
        _childCounts = new int[n];
        _componentCounts = new int[n];
        _names = new string[n];
        _tags = new string[n];
        _layers = new int[n];
        _active = new bool[n];
        _poses = new Transform.LocalPose[n];
        for (int i = 0; i < n; i++)
        {
            SceneObject o = objects[i];
            _parents[i] = o.Transform.Parent;
            _childCounts[i] = o.Transform.ChildCount;
            _componentCounts[i] = o.Components.Count;
            _names[i] = o.Name;
            _tags[i] = o.Tag;
            _layers[i] = o.Layer;
            _active[i] = o.ActiveSelf;
            _poses[i] = o.Transform.SavePose();
        }

        _components = components;
        _enabled = new bool[components.Length];
        for (int i = 0; i < components.Length; i++)
        {
            _enabled[i] = components[i].Enabled;
        }
    }

    public Template Template { get; }

    /// <summary>The copy's root: the first object its recipe made.</summary>
    public SceneObject Root => _objects[0];

    /// <summary>
    /// Remembers a copy just built. Every object made since <paramref name="firstId"/> must belong
    /// to the copy's tree, and every component added since <paramref name="firstComponent"/> of
    /// <paramref name="added"/> to one of those objects: a recipe that reaches outside its own
    /// tree cannot be recycled.
    /// </summary>
    public static RecycledCopy Capture(Template template, SceneObject root, long firstId, long lastId, List<Component> added, int firstComponent)
    {
        var objects = new List<SceneObject>();
        Collect(root, objects);
        objects.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        if (objects.Count != lastId - firstId + 1 || objects[0] != root || objects[0].Id != firstId)
        {
            throw new InvalidOperationException($"Template '{template.Name}' makes objects outside the tree it returns (or returns one it did not make); it cannot be recycled.");
        }

        if (root.Transform.Parent != null || root.IsPersistent)
        {
            throw new InvalidOperationException($"Template '{template.Name}' returns an object with a parent or one kept across scenes; it cannot be recycled.");
        }

        var components = new Component[added.Count - firstComponent];
        int total = 0;
        for (int i = 0; i < components.Length; i++)
        {
            Component c = added[firstComponent + i];
            if (c.SceneObjectOrNull is not { } owner || owner.Id < firstId || owner.Id > lastId)
            {
                throw new InvalidOperationException($"Template '{template.Name}' adds a {c.GetType().Name} to an object outside its tree; it cannot be recycled.");
            }

            components[i] = c;
        }

        foreach (SceneObject o in objects)
        {
            total += o.Components.Count;
        }

        if (total != components.Length)
        {
            throw new InvalidOperationException($"Template '{template.Name}': the components of its tree were not all added while it was built; it cannot be recycled.");
        }

        return new RecycledCopy(template, objects.ToArray(), components);
    }

    /// <summary>
    /// True while the copy stands as built: every object under the parent it was made under with
    /// as many children and components, none removed on its own, the root still on no parent.
    /// Anything else (a part taken off or destroyed, a component added) sends it the ordinary way.
    /// </summary>
    public bool IsIntact()
    {
        for (int i = 0; i < _objects.Length; i++)
        {
            SceneObject o = _objects[i];
            if (o.Transform.Parent != _parents[i] || o.Transform.ChildCount != _childCounts[i] || o.Components.Count != _componentCounts[i] || o.IsPersistent)
            {
                return false;
            }

            if (i > 0 && (o.IsDestroyPending || o.IsDestroyed != Root.IsDestroyed))
            {
                return false;
            }
        }

        for (int i = 0; i < _components.Length; i++)
        {
            if (_components[i].IsDestroyed != Root.IsDestroyed)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Sets the parked copy back to the moment it was built: new object ids in creation order,
    /// names, tags, layers, active flags and local poses as built, every component not awake nor
    /// started with its routines gone and its built enabled flag, engine components renewed (a new
    /// place in the physics creation order, no motion). The components then wait in
    /// <paramref name="pendingAwake"/>, in the order they were first added, for the construction
    /// scope to wake them like new ones.
    /// </summary>
    public void Renew(World world, List<Component> pendingAwake)
    {
        for (int i = 0; i < _objects.Length; i++)
        {
            SceneObject o = _objects[i];
            o.Renew(world.NextObjectId(), _active[i]);
            o.Name = _names[i];
            o.Tag = _tags[i];
            o.Layer = _layers[i];
            o.Transform.Renew(_poses[i]);
        }

        Root.RenewChainActive();
        for (int i = 0; i < _components.Length; i++)
        {
            Component c = _components[i];
            c.Renew(_enabled[i]);
            world.ComponentAdds++;
            pendingAwake.Add(c);
        }
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (Transform child in o.Transform.ChildrenList)
        {
            Collect(child.SceneObject, into);
        }
    }
}
