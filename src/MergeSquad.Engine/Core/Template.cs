namespace MergeSquad.Engine;

/// <summary>
/// A named recipe that builds a fresh object tree. Creating a copy runs the recipe inside a
/// construction scope, so every component's Awake runs once the whole tree exists.
/// </summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> _build;
    private readonly Action<SceneObject>? _reset;

    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    private Template(string name, Func<World, SceneObject> build, Action<SceneObject> reset)
        : this(name, build)
    {
        _reset = reset;
    }

    public string Name { get; }

    /// <summary>Copies are parked at their removal and renewed for the next copy (see <see cref="Recycled"/>).</summary>
    public bool IsRecycled => _reset != null;

    /// <summary>
    /// The same recipe, with copies reused: a removed copy that still stands as built is parked,
    /// and the next copy renews it instead of building (new ids, a new place in every creation
    /// order, poses, flags, engine state and routines as built, awake and start calls again). The
    /// engine cannot know what a game component's life changed in its own fields, so
    /// <paramref name="reset"/> puts those back on the renewed root before its components wake. The
    /// recipe must build one parentless tree and touch nothing outside it; nobody may keep a copy
    /// past its removal, as the next copy may be that same object.
    /// </summary>
    public Template Recycled(Action<SceneObject> reset) => new(Name, _build, reset);

    internal SceneObject Build(World world) => _build(world);

    internal void Reset(SceneObject root) => _reset?.Invoke(root);

    /// <summary>The same recipe followed by <paramref name="dress"/> on the built root (extra looks added to a shared template).</summary>
    public Template Then(Action<World, SceneObject> dress) => new(Name, w =>
    {
        SceneObject root = _build(w);
        dress(w, root);
        return root;
    });

    public override string ToString() => Name;
}
