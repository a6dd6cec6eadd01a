using MergeSquad.Engine.Rendering;

namespace MergeSquad.Game.Enemies;

/// <summary>Keeps a blob body wobbling: every blend shape swings between 0 and 100, each leg its own random length.</summary>
public sealed class Blob : Behaviour
{
    public SkinnedMeshRenderer? _skinnedMeshRenderer;
    public int blendShapeCount;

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
        SkinnedMeshRenderer r = _skinnedMeshRenderer!;
        float t = r.GetBlendShapeWeight(index);
        Tween.Float(SceneObject, () => t, v => t = v, increase ? 100f : 0f, duration)
            .OnUpdate(() => DoBlend(index, t))
            .OnComplete(() => LaunchBlendTween(index, increase));
    }

    public void LaunchBlendTween(int index, bool increase) => DoBlendTween(index, !increase, World.Random.Range(0.5f, 2.5f));

    public void DoBlend(int index, float weigh) => _skinnedMeshRenderer!.SetBlendShapeWeight(index, weigh);
}
