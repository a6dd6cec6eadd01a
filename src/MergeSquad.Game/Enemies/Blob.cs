using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Enemies;

/// <summary>Keeps a blob body wobbling: every blend shape swings between 0 and 100, each leg its own random length.</summary>
public sealed class Blob : Behaviour
{
    public SkinnedMeshRenderer? _skinnedMeshRenderer;
    public int blendShapeCount;

    // One swing per blend shape at a time: its state and callback are made once and reused, so a wobbling crowd allocates nothing;
    // the tween writes the weight itself.
    private readonly List<Swing> _swings = new();

    protected override void Start()
    {
        _skinnedMeshRenderer = SceneObject.GetComponentInChildren<SkinnedMeshRenderer>(true);
        blendShapeCount = _skinnedMeshRenderer?.SharedMesh?.BlendShapeCount ?? 0;
        LaunchBlob();
    }

    public void LaunchBlob()
    {
        for (int i = 0; i < blendShapeCount; i++)
        {
            DoBlendTween(i, false, World.Random.Range(0.5f, 2.5f));
        }
    }

    public void DoBlendTween(int index, bool increase, float duration)
    {
        Swing swing = FreeSwing(index);
        swing.busy = true;
        swing.increase = increase;
        _skinnedMeshRenderer!.TweenBlendShape(index, increase ? 100f : 0f, duration, SceneObject)
            .OnComplete(swing.Complete)
            .SetRecyclable();
    }

    public void LaunchBlendTween(int index, bool increase) => DoBlendTween(index, !increase, World.Random.Range(0.5f, 2.5f));

    public void DoBlend(int index, float weigh) => _skinnedMeshRenderer!.SetBlendShapeWeight(index, weigh);

    /// <summary>The reusable swing of a blend shape, or a fresh one while that is still running (a second swing started from outside).</summary>
    private Swing FreeSwing(int index)
    {
        while (_swings.Count <= index)
        {
            _swings.Add(new Swing(this, _swings.Count));
        }

        return _swings[index].busy ? new Swing(this, index) : _swings[index];
    }

    private sealed class Swing
    {
        public readonly Action Complete;
        public bool increase;
        public bool busy;

        public Swing(Blob blob, int index)
        {
            Complete = () =>
            {
                busy = false;
                blob.LaunchBlendTween(index, increase);
            };
        }
    }
}
