/*
 * Checks the queue of pointer steps that clicks and drags are turned into. Each test queues
 * gestures, drains the script to its end and compares the whole sequence, so an extra, missing or
 * misplaced step fails.
 */
using MergeSquad.Desktop.Autoplay;
using System.Numerics;

namespace MergeSquad.Desktop.Tests.Autoplay;

public class PointerScriptTests
{
    private static List<PointerStep> Drain(PointerScript s)
    {
        var steps = new List<PointerStep>();
        while (s.TryNext(out PointerStep step))
        {
            steps.Add(step);
        }

        return steps;
    }

    [Fact]
    public void A_drag_presses_glides_holds_at_the_drop_and_then_lets_go()
    {
        var s = new PointerScript();
        // Four moves over (40, 80) advance by (10, 20) each. With the press, one held repeat at
        // the drop and the release, that makes seven steps.
        s.Drag(new Vector2(0f, 0f), new Vector2(40f, 80f), moves: 4);

        List<PointerStep> steps = Drain(s);
        Assert.Equal(
            new[]
            {
                new PointerStep(new(0f, 0f), true),
                new PointerStep(new(10f, 20f), true),
                new PointerStep(new(20f, 40f), true),
                new PointerStep(new(30f, 60f), true),
                new PointerStep(new(40f, 80f), true),
                new PointerStep(new(40f, 80f), true),
                new PointerStep(new(40f, 80f), false),
            },
            steps);
        Assert.True(s.IsEmpty);
    }

    [Fact]
    public void Gestures_queue_in_order_and_a_click_is_one_press_and_one_release()
    {
        var s = new PointerScript();
        s.Click(new Vector2(5f, 6f));
        s.Click(new Vector2(7f, 8f));

        Assert.Equal(
            new[] { new PointerStep(new(5f, 6f), true), new PointerStep(new(5f, 6f), false), new PointerStep(new(7f, 8f), true), new PointerStep(new(7f, 8f), false) },
            Drain(s));
        // A drag needs at least one move; zero is refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Drag(Vector2.Zero, Vector2.One, 0));
    }
}
