/*
 * Pins down the order of the steps within one world tick by letting each kind of work add its name
 * to a shared list. A probe, two routines, a tween and an animator all hang on one object, and the
 * list is compared whole, so a step that moves, runs twice or goes missing fails the test.
 */
using MergeSquad.Engine.Routines;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Tweening;
using MergeSquad.Engine.Animation.Clips;

namespace MergeSquad.Engine.Tests.Core;

/// <summary>One frame runs its steps in one fixed order; a step that moves shows in the log.</summary>
public class FrameOrderTests
{
    [Fact]
    public void Updates_routines_tweens_animators_after_updates_gui_and_end_of_frame_come_in_that_order()
    {
        var world = new World();
        var log = new List<string>();
        SceneObject obj = world.CreateObject("a");
        obj.AddComponent<Probe>().Configure(log, "p");
        Hook host = obj.AddComponent<Hook>();
        host.StartRoutine(Each(log, "routine", () => null));
        host.StartRoutine(Each(log, "eof", () => Wait.EndOfFrame));
        float value = 0f;
        // Ten seconds is far longer than the two ticks, so the tween is still running when the
        // measured frame comes.
        Tween.ToFloat(obj, () => value, v => value = v, 1f, 10f).OnUpdate(() => log.Add("tween"));
        var controller = new AnimatorController();
        // The pose function logs whenever the clip is sampled, and its single entry in the
        // expected list means one sampling per frame.
        controller.DefaultState = controller.AddState("Pose", new AnimationClip("pose", 1f, (_, _) => log.Add("animator")));
        obj.AddComponent<Animator>().Controller = controller;
        world.Tick(0.016f);

        // The first tick gets everything started; dropping its entries leaves exactly one settled
        // frame to compare.
        log.Clear();
        world.Tick(0.016f);

        Assert.Equal(new[] { "p.Update", "routine", "tween", "animator", "p.LateUpdate", "p.OnGUI", "eof" }, log);
    }

    /// <summary>
    /// It waits before it logs, so the first step adds nothing and each name marks a resumption.
    /// The wait chooses where in the frame that happens: null resumes with the routines, EndOfFrame
    /// after the GUI.
    /// </summary>
    private static IEnumerator<object?> Each(List<string> log, string name, Func<object?> wait)
    {
        while (true)
        {
            yield return wait();
            log.Add(name);
        }
    }
}
