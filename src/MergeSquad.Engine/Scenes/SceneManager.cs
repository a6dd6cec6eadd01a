namespace MergeSquad.Engine.Scenes;

/// <summary>Scenes by name and build index; a load requested now completes at the start of the next frame.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneInfo> _scenes = new();
    private SceneInfo? _pending;

    internal SceneManager(World world) => _world = world;

    public SceneInfo? ActiveScene { get; private set; }

    /// <summary>-1 before the first scene has loaded.</summary>
    public int ActiveBuildIndex => ActiveScene?.BuildIndex ?? -1;

    public bool IsLoadPending => _pending != null;

    /// <summary>How many scene loads have completed; a reload of the same scene counts too.</summary>
    public int LoadCount { get; private set; }

    public IReadOnlyList<SceneInfo> Scenes => _scenes;

    public void Register(int buildIndex, string name, Action<World> build)
    {
        if (_scenes.Exists(s => s.BuildIndex == buildIndex || s.Name == name))
        {
            throw new InvalidOperationException($"A scene with build index {buildIndex} or name '{name}' is already registered.");
        }

        _scenes.Add(new SceneInfo(buildIndex, name, build));
    }

    public void LoadScene(string name) =>
        _pending = _scenes.Find(s => s.Name == name) ?? throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));

    public void LoadScene(int buildIndex) =>
        _pending = _scenes.Find(s => s.BuildIndex == buildIndex) ?? throw new ArgumentException($"No scene has build index {buildIndex}.", nameof(buildIndex));

    /// <summary>Step 1 of the frame: unload the old scene, build the new one.</summary>
    internal void CompletePendingLoad()
    {
        if (_pending == null)
        {
            return;
        }

        SceneInfo next = _pending;
        _pending = null;
        _world.UnloadSceneObjects();
        // A shake belongs to the scene that started it.
        _world.Rendering.ViewShake.Clear();
        _world.Rendering.ViewFocus.Clear();
        ActiveScene = next;
        LoadCount++;
        using (_world.BeginConstruction())
        {
            next.Build(_world);
        }
    }
}
