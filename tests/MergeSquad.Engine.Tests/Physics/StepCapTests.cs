/*
 * Checks how physics turns frame time into fixed steps of 0.02 s when MaxStepsPerFrame limits
 * them, by reading StepCount and DroppedTime after ticks of chosen lengths.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Engine.Tests.Physics;

public class StepCapTests
{
    /// <summary>
    /// Time is dropped only when a whole step is still owed after the cap: 0.07 runs two steps and
    /// loses all of the remaining 0.03, while 0.05 runs two and keeps its 0.01 for later.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 2, 2, 0.06)]
    [InlineData(0.1f, 8, 5, 0.0)]
    [InlineData(0.05f, 2, 2, 0.0)]
    [InlineData(0.07f, 2, 2, 0.03)]
    [InlineData(0.04f, 2, 2, 0.0)]
    [InlineData(0.5f, 1, 1, 0.48)]
    public void A_long_frame_runs_at_most_the_cap_and_lets_the_rest_go(float dt, int cap, int steps, double dropped)
    {
        var scene = new PhysicsScene();
        scene.Physics.MaxStepsPerFrame = cap;
        scene.World.Tick(dt);
        Assert.Equal(steps, scene.Physics.StepCount);
        Assert.Equal(dropped, scene.Physics.DroppedTime, 1e-5);
    }

    [Fact]
    public void The_frame_after_a_capped_one_does_no_catch_up()
    {
        var scene = new PhysicsScene();
        scene.Physics.MaxStepsPerFrame = 2;
        scene.World.Tick(0.1f);
        // Nothing was carried over, so 0.019 falls short of a step; the next 0.002 brings the
        // total to 0.021 and the third step runs.
        scene.World.Tick(0.019f);
        Assert.Equal(2, scene.Physics.StepCount);
        scene.World.Tick(0.002f);
        Assert.Equal(3, scene.Physics.StepCount);
    }

    [Fact]
    public void At_a_sixtieth_of_a_second_a_frame_the_cap_changes_nothing()
    {
        (long Steps, Vector3 Position, Vector3 Velocity) Run(int cap)
        {
            var scene = new PhysicsScene();
            scene.Physics.MaxStepsPerFrame = cap;
            scene.Floor();
            var body = scene.Sphere("Ball", new Vector3(0f, 6f, 0f), 0.5f).SceneObject.AddComponent<Rigidbody>();
            body.Velocity = new Vector3(3f, 0f, 1f);
            scene.Runner.RunSeconds(4);
            Assert.Equal(0.0, scene.Physics.DroppedTime);
            return (scene.Physics.StepCount, body.Position, body.Velocity);
        }

        // A sixtieth of a second is shorter than a step, so no frame owes two and even a cap of 1
        // must give exactly equal results.
        Assert.Equal(Run(8), Run(1));
    }

    [Fact]
    public void A_cap_below_one_step_is_refused()
    {
        var scene = new PhysicsScene();
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Physics.MaxStepsPerFrame = 0);
    }
}
