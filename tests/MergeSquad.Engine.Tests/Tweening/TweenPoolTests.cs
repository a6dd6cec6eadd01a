/*
 * Checks that a world keeps ended recyclable tweens in a pool and hands the same instances to
 * later tweens, while tweens not marked recyclable stay with their holder. The tests start tweens,
 * let a headless runner carry them past their end, then compare instances, callback counts and the
 * pool count. Another test checks that destroying an object ends its own tweens and no others.
 */
using System.Numerics;
using MergeSquad.Engine.Tweening;

namespace MergeSquad.Engine.Tests.Tweening;

public class TweenPoolTests
{
    [Fact]
    public void Spent_recyclable_tweens_serve_later_ones_and_held_ones_never_do()
    {
        var world = new World();
        var runner = new HeadlessRunner(world);
        Transform t = world.CreateObject("turret").Transform;

        // Forty half-second turns, as a crowd of guns aims: once they end they fill the pool.
        var first = new HashSet<Tween>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 40; i++)
        {
            first.Add(t.TweenLookAt(new Vector3(i, 0f, 10f), 0.5f).SetRecyclable());
        }

        // Not marked recyclable, and short enough to end within the same run. So 41 tweens end but
        // only 40 reach the pool.
        Tween held = t.TweenLookAt(new Vector3(0f, 0f, -10f), 0.1f);
        runner.RunSeconds(0.6);
        Assert.Equal(0, world.Tweens.Count);
        Assert.True(held.IsComplete);

        Assert.Equal(40, world.Tweens.PooledCount);
        var second = new List<Tween>();
        for (int i = 0; i < 40; i++)
        {
            second.Add(t.TweenLookAt(new Vector3(-i, 0f, 10f), 0.5f).SetRecyclable());
        }

        Assert.All(second, tw => Assert.Contains(tw, first));
        Assert.DoesNotContain(held, second);

        // A reused tween is a fresh one: it turns to its own goal.
        runner.RunSeconds(0.6);
        // All forty turns drive the same transform, and it ends up facing the goal of the one
        // started last, i = 39.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-39f, 0f, 10f)), t.Forward) < 1e-3f);
    }

    [Fact]
    public void A_recyclable_tween_still_completes_once_and_a_killed_one_never_does()
    {
        var world = new World();
        var runner = new HeadlessRunner(world);
        SceneObject o = world.CreateObject("o");
        float v = 0f;
        int done = 0;
        int killedDone = 0;
        Tween.ToFloat(o, () => v, x => v = x, 1f, 0.1f).OnComplete(() => done++).SetRecyclable();
        // Killed before its first update, yet it still goes to the pool, which is why the pooled
        // count below is 2 with only one completion.
        Tween.ToFloat(o, () => 0f, _ => { }, 1f, 0.1f).OnComplete(() => killedDone++).SetRecyclable().Kill();
        runner.RunSeconds(0.2);
        Assert.Equal(1, done);
        Assert.Equal(0, killedDone);
        Assert.Equal(1f, v);
        Assert.Equal(2, world.Tweens.PooledCount);

        // Reused tweens carry none of the old callbacks.
        Tween.ToFloat(o, () => v, x => v = x, 2f, 0.1f);
        // Neither new tween is recyclable, so together they take both pooled instances and give
        // none back, leaving a count of 0.
        Tween.ToFloat(o, () => v, x => v = x, 3f, 0.1f);
        runner.RunSeconds(0.2);
        Assert.Equal(1, done);
        Assert.Equal(0, killedDone);
        Assert.Equal(0, world.Tweens.PooledCount);
    }

    [Fact]
    public void Removing_an_object_kills_its_tweens_at_once()
    {
        var world = new World();
        var runner = new HeadlessRunner(world);
        SceneObject doomed = world.CreateObject("doomed");
        SceneObject other = world.CreateObject("other");
        Tween mine = doomed.Transform.TweenMove(Vector3.One, 1f);
        Tween theirs = other.Transform.TweenMove(Vector3.One, 1f);
        // Lets both tweens run for a frame, so the destroy hits a tween already under way.
        runner.RunFrames(1);

        doomed.Destroy();
        runner.RunFrames(1);
        Assert.False(mine.IsActive);
        Assert.True(theirs.IsActive);
    }
}
