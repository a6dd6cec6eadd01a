/*
 * Runs 5000 overlapping trigger spheres and 100 flying bodies through the physics step, and checks
 * that the trigger pairs are counted exactly and that a warmed-up step allocates nothing. The
 * scene is built once and then driven by a local StepAll, first to warm up and then inside the
 * allocation measurement. Time per step is printed but not asserted, as it depends on the machine.
 */
using System.Diagnostics;
using System.Numerics;
using MergeSquad.Engine.Physics;
using Xunit.Abstractions;
using MergeSquad.Engine.Tests.Core;

namespace MergeSquad.Engine.Tests.Physics;

public class BroadPhaseScaleTests
{
    /// <summary>
    /// Columns times Rows is 5000, a number the expected pair count below also spells out for the
    /// ground contacts. Change them together.
    /// </summary>
    private const int Columns = 100;
    private const int Rows = 50;

    private readonly ITestOutputHelper _output;

    public BroadPhaseScaleTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Five_thousand_moving_triggers_and_bullets_step_without_allocating()
    {
        var scene = new PhysicsScene();
        scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f));
        var enemies = new List<Transform>();
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                // 0.9 apart with radius 0.5: each touches its row and column neighbours, not the diagonal ones.
                SphereCollider s = scene.Sphere("Enemy", new Vector3(c * 0.9f - 45f, 0.4f, r * 0.9f - 22f), 0.5f, trigger: true, layer: Layers.Enemy);
                enemies.Add(s.Transform);
            }
        }

        var bullets = new List<Rigidbody>();
        for (int i = 0; i < 100; i++)
        {
            // At height 3 the bullets pass well above the spheres, which reach up to 0.9, so they
            // add no trigger pairs.
            SphereCollider b = scene.Sphere("Bullet", new Vector3(i * 0.7f - 35f, 3f, -30f), 0.1f, layer: Layers.Bullet);
            var body = b.SceneObject.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Velocity = new Vector3(0f, 0f, 30f);
            bullets.Add(body);
        }

        // That is 99 * 50 = 4950 pairs along rows, 100 * 49 = 4900 along columns and 5000 with the
        // ground, 14850 in all. Diagonal neighbours are about 1.27 apart, more than the two radii
        // together.
        int expectedPairs = (Columns - 1) * Rows + Columns * (Rows - 1) + 5000; // neighbours, and each enemy with the ground it stands in
        void StepAll()
        {
            // Every enemy shuffles a little each step, so every one of them is re-checked.
            var drift = new Vector3(0.01f, 0f, 0.004f);
            for (int i = 0; i < enemies.Count; i++)
            {
                // The whole crowd shifts by the same amount, so spacing and pair count stay the
                // same however many steps run.
                enemies[i].Position += drift;
            }

            for (int i = 0; i < bullets.Count; i++)
            {
                bullets[i].AddForce(new Vector3(0f, 0f, 1f));
            }

            scene.Physics.Step();
        }

        // Warm-up, so that buffers which grow on first use have reached their size before
        // allocations are measured.
        for (int i = 0; i < 100; i++)
        {
            StepAll();
        }

        Assert.Equal(expectedPairs, scene.Physics.TriggerPairCount);

        long started = Stopwatch.GetTimestamp();
        int steps = 0;
        long allocated = SteadyAllocation.Of(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                StepAll();
                // Counted here rather than assumed to be 50, so the mean time is right however
                // often the helper runs this block.
                steps++;
            }
        });
        _output.WriteLine($"{Stopwatch.GetElapsedTime(started).TotalMilliseconds / steps:0.00} ms per step, {allocated} bytes");
        Assert.Equal(0, allocated);
        Assert.Equal(expectedPairs, scene.Physics.TriggerPairCount);
    }
}
