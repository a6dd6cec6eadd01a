/*
 * Checks TweenBlendShape, which animates one blend shape weight of a skinned mesh, against a plain
 * float tween that sets the weight in a callback. Both run in one world and are compared after
 * every tick. A second test covers lifetime: a tween ends with the owner it was given, although
 * its renderer lives on.
 */
using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Tweening;

namespace MergeSquad.Engine.Tests.Tweening;

public class BlendShapeTweenTests
{
    private static SkinnedMeshRenderer Blob(World world, SceneObject parent)
    {
        var mesh = new Mesh("Blob")
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
            Triangles = new[] { 0, 2, 1 },
        };
        mesh.AddBlendShape("Stretch", new[] { Vector3.UnitY, Vector3.Zero, Vector3.Zero });
        mesh.AddBlendShape("Lean", new[] { Vector3.UnitX, Vector3.Zero, Vector3.Zero });
        SceneObject body = world.CreateObject("Body");
        // Puts the renderer below the given object, so it does not share an object with the
        // tween's owner.
        body.Transform.SetParent(parent.Transform);
        SkinnedMeshRenderer r = body.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        return r;
    }

    [Fact]
    public void Writes_every_frame_what_a_float_tween_through_callbacks_wrote_and_lands_on_the_goal()
    {
        var world = new World();
        SceneObject root = world.CreateObject("Root");
        SkinnedMeshRenderer r = Blob(world, root);
        // A start other than zero shows that the tween begins from the renderer's current weight.
        r.SetBlendShapeWeight(1, 30f);

        // The same swing written the old way, on the other shape of a second renderer.
        SkinnedMeshRenderer other = Blob(world, root);
        other.SetBlendShapeWeight(1, 30f);
        float weight = other.GetBlendShapeWeight(1);
        int done = 0, doneOld = 0;
        r.TweenBlendShape(1, 100f, 0.5f, root).OnComplete(() => done++).SetRecyclable();
        Tween.ToFloat(root, () => weight, v => weight = v, 100f, 0.5f).OnUpdate(() => other.SetBlendShapeWeight(1, weight)).OnComplete(() => doneOld++);

        // 40 frames of 1/60 s make about 0.67 s, so the 0.5 s tweens finish and some frames run
        // after the end.
        for (int f = 0; f < 40; f++)
        {
            world.Tick(1f / 60f);
            Assert.Equal(other.GetBlendShapeWeight(1), r.GetBlendShapeWeight(1));
        }

        Assert.Equal(100f, r.GetBlendShapeWeight(1));
        Assert.Equal(0f, r.GetBlendShapeWeight(0));
        Assert.Equal((1, 1), (done, doneOld));
        // One tween is pooled although two finished, because just the first was marked recyclable.
        Assert.Equal(1, world.Tweens.PooledCount);
    }

    [Fact]
    public void Dies_with_the_owner_it_was_given_not_only_with_the_renderer()
    {
        var world = new World();
        SceneObject root = world.CreateObject("Root");
        SceneObject keeper = world.CreateObject("Keeper");
        SkinnedMeshRenderer r = Blob(world, root);
        Tween owned = r.TweenBlendShape(0, 100f, 1f, keeper);
        // Without an owner argument it does not depend on the keeper, so it must outlive it.
        Tween own = r.TweenBlendShape(1, 100f, 1f);
        world.Tick(1f / 60f);
        // The object goes at the end of a frame, so two ticks follow before the tween is expected
        // to be dead.
        keeper.Destroy();
        world.Tick(1f / 60f);
        world.Tick(1f / 60f);

        Assert.False(owned.IsActive);
        Assert.True(own.IsActive);
        float held = r.GetBlendShapeWeight(0);
        // If the dead tween still wrote, this tick would move the weight away from the held value.
        world.Tick(1f / 60f);
        Assert.Equal(held, r.GetBlendShapeWeight(0));
    }
}
