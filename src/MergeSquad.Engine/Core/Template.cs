namespace MergeSquad.Engine;

/// <summary>
/// A named recipe that builds a fresh object tree. Creating a copy runs the recipe inside a
/// construction scope, so every component's Awake runs once the whole tree exists.
/// </summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> _build;

    public Template(string name, Func<World, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(World world) => _build(world);

    /// <summary>The same recipe followed by <paramref name="dress"/> on the built root (extra looks added to a shared template).</summary>
    public Template Then(Action<World, SceneObject> dress) => new(Name, w =>
    {
        SceneObject root = _build(w);
        dress(w, root);
        return root;
    });

    public override string ToString() => Name;
}
