namespace MergeSquad.Engine.Rendering;

/// <summary>
/// What there is to draw: the live cameras, renderers, lights, world texts, particle emitters and ground shadows,
/// each list in the order its members were enabled, plus the scene-wide render settings. The
/// front end reads these every frame; it never changes them.
/// </summary>
public sealed class RenderSystem
{
    private readonly World _world;
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();

    // A renderer that leaves only blanks its slot; the list closes up when it is next read, so a
    // scene of thousands unloads without a search per renderer.
    private int _holeCount;
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<TextMesh> _texts = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<BlobShadow> _shadows = new();

    internal RenderSystem(World world)
    {
        _world = world;
    }

    public RenderSettings RenderSettings { get; } = new();

    /// <summary>The picture's own shake; the cameras never move with it.</summary>
    public ViewShake ViewShake { get; } = new();

    /// <summary>A short look of the drawn picture at a point; the camera stays where it is.</summary>
    public ViewFocus ViewFocus { get; } = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            if (_holeCount > 0)
            {
                CompactRenderers();
            }

            return _renderers;
        }
    }

    /// <summary>
    /// The same renderers in the same order, with a blank (null) where one left since the list was
    /// last closed up: it is closed up only once the blanks are a quarter of it. So in a crowd where
    /// a few leave each frame, the rest keep their places from frame to frame (and whatever the
    /// drawing noted per place holds), and nothing walks the whole list to close it up.
    /// </summary>
    public ReadOnlySpan<Renderer?> RendererSlots
    {
        get
        {
            if (_holeCount > 0 && _holeCount * 4 > _renderers.Count)
            {
                CompactRenderers();
            }

            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_renderers)!;
        }
    }

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    public IReadOnlyList<TextMesh> TextMeshes => _texts;

    public IReadOnlyList<ParticleEmitter> ParticleEmitters => _emitters;

    public IReadOnlyList<BlobShadow> Shadows => _shadows;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].SceneObject.Tag == Camera.MainCameraTag)
                {
                    return _cameras[i];
                }
            }

            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>
    /// Particles draw from their own seeded source, so how many sparks fly never shifts the game's
    /// random sequence (and a run still repeats frame for frame).
    /// </summary>
    internal Random ParticleRandom { get; } = new(0x5EED);

    internal void Register(Camera c) => _cameras.Add(c);

    internal void Unregister(Camera c) => _cameras.RemoveOnce(c);

    internal void Register(Renderer r)
    {
        // Nothing may read the list for a long time (a run without a window): the blanks are closed
        // up here too, once they are half of it, so level after level never grows it.
        if (_holeCount > 32 && _holeCount * 2 > _renderers.Count)
        {
            CompactRenderers();
        }

        r.RegistryIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Unregister(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i >= 0 && i < _renderers.Count && ReferenceEquals(_renderers[i], r))
        {
            _renderers[i] = null!;
            _holeCount++;
        }

        r.RegistryIndex = -1;
    }

    internal void Register(DirectionalLight l) => _lights.Add(l);

    internal void Unregister(DirectionalLight l) => _lights.RemoveOnce(l);

    internal void Register(TextMesh t) => _texts.Add(t);

    internal void Unregister(TextMesh t) => _texts.RemoveOnce(t);

    internal void Register(ParticleEmitter e) => _emitters.Add(e);

    internal void Unregister(ParticleEmitter e) => _emitters.RemoveOnce(e);

    internal void Register(BlobShadow s) => _shadows.Add(s);

    internal void Unregister(BlobShadow s) => _shadows.RemoveOnce(s);

    /// <summary>Steps every live emitter's particles.</summary>
    internal void Update(float dt)
    {
        ViewShake.Update(dt);
        ViewFocus.Update(dt);

        // Index loop: an emitter that finishes only queues its object's removal, so the list holds still.
        for (int i = 0; i < _emitters.Count; i++)
        {
            _emitters[i].Simulate(dt);
        }
    }

    private void CompactRenderers()
    {
        int kept = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            if (r != null)
            {
                r.RegistryIndex = kept;
                _renderers[kept++] = r;
            }
        }

        _renderers.RemoveRange(kept, _renderers.Count - kept);
        _holeCount = 0;
    }

    public override string ToString() =>
        $"{_cameras.Count} cameras, {Renderers.Count} renderers, {_lights.Count} lights, {_texts.Count} texts, {_emitters.Count} emitters in world at frame {_world.FrameCount}";
}
