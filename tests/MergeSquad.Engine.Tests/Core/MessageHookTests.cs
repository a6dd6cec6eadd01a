/*
 * Checks that a message sent to an object reaches the enabled components that handle it and leaves
 * the rest alone. One object gets eleven components of three kinds in turn, and the counts each
 * kind keeps show who was called.
 */
using MergeSquad.Engine.Tests.Animation;

namespace MergeSquad.Engine.Tests.Core;

public class MessageHookTests
{
    private sealed class Bystander : Behaviour
    {
    }

    private sealed class Stayer : Behaviour
    {
        /// <summary>
        /// Counts a different message from the one sent, so it must stay at zero; a rise would mean
        /// an event went to the wrong handlers.
        /// </summary>
        public int Calls;

        protected internal override void OnTriggerStay(Engine.Physics.Collider other) => Calls++;
    }

    [Fact]
    public void A_message_reaches_every_handler_on_a_crowded_object_and_no_other()
    {
        // Handlers in the packed first eight and past them, among components that handle other messages or none.
        var world = new World();
        SceneObject o = world.CreateObject("enemy");
        var handlers = new List<EventCounter>();
        var stayers = new List<Stayer>();
        // Counters land at 0, 3, 6 and 9, so the last of the four is the tenth component.
        for (int i = 0; i < 11; i++)
        {
            switch (i % 3)
            {
                case 0:
                    handlers.Add(o.AddComponent<EventCounter>());
                    break;
                case 1:
                    stayers.Add(o.AddComponent<Stayer>());
                    break;
                default:
                    o.AddComponent<Bystander>();
                    break;
            }
        }

        world.Tick(1f / 60f);
        o.SendAnimationEvent("Step");
        o.SendAnimationEvent("Step");

        Assert.Equal(new[] { 2, 2, 2, 2 }, handlers.Select(h => h.Count));
        Assert.All(stayers, s => Assert.Equal(0, s.Calls));

        // A disabled handler is passed over as before.
        handlers[1].Enabled = false;
        o.SendAnimationEvent("Step");
        Assert.Equal(new[] { 3, 2, 3, 3 }, handlers.Select(h => h.Count));
    }
}
