/*
 * Measures how long a crowd of agents takes to chase ten moving targets, and writes the figures to
 * the test output without asserting on them. Bench builds a walled ground, bakes it, scatters the
 * agents and runs 600 frames; on every sixth frame each agent is sent to its nearest target before
 * the world ticks. The navigation timers and separation counters are static, so they are reset
 * once printed, or the next agent count would start from this run's totals.
 */
using System.Diagnostics;
using System.Numerics;
using MergeSquad.Engine.Navigation;
using Xunit.Abstractions;

namespace MergeSquad.Engine.Tests.Navigation;

public class ScratchCrowdBench
{
    private readonly ITestOutputHelper _out;

    public ScratchCrowdBench(ITestOutputHelper o) => _out = o;

    [Theory]
    [InlineData(1000)]
    [InlineData(5000)]
    public void Bench(int count)
    {
        var world = new World();
        for (int i = 0; i < 12; i++)
        {
            SceneObject wall = world.CreateObject("Wall");
            // Four columns 12 apart and three rows 14 apart. For example, i = 5 is column 1, row
            // 1, which gives x -8 and z -1.
            wall.Transform.Position = new Vector3(-20f + (i % 4) * 12f, 0.5f, -15f + (i / 4) * 14f);
            wall.AddComponent<NavMeshObstacle>().Size = new Vector3(4f, 1f, 1f);
        }

        NavMeshSurface surface = world.CreateObject("Ground").AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(50f, 4f, 50f);
        var bake = Stopwatch.StartNew();
        surface.Bake();
        _out.WriteLine($"bake {bake.Elapsed.TotalMilliseconds:0.0} ms, cells {surface.Grid!.CellCount}");
        // A fixed seed gives the same starting places on each run, so timings can be compared.
        var rng = new Random(3);
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < count; i++)
        {
            SceneObject o = world.CreateObject("E");
            // Agents start at z 4 to 24 and the targets near z -18, so the crowd has to pass the
            // rows of walls between them.
            o.Transform.Position = new Vector3(rng.NextSingle() * 48f - 24f, 0f, rng.NextSingle() * 20f + 4f);
            NavMeshAgent a = o.AddComponent<NavMeshAgent>();
            a.Speed = 2.5f;
            a.StoppingDistance = 0.5f;
            agents.Add(a);
        }

        var soldiers = new Vector3[10];
        var runner = new HeadlessRunner(world);
        double worst = 0, total = 0, retarget = 0;
        long tickAlloc = 0;
        int frames = 0;
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 600; f++)
        {
            float t = f / 60f;
            for (int s = 0; s < 10; s++)
            {
                // Two rows of five, 1.5 apart, drifting by 0.8 in x and 0.5 in z per second. The
                // moving goals keep path data from being built once and reused for the whole run.
                soldiers[s] = new Vector3(-3f + (s % 5) * 1.5f + t * 0.8f - 4f, 0f, -18f + (s / 5) * 1.5f + t * 0.5f);
            }

            var sw = Stopwatch.StartNew();
            if (f % 6 == 0)
            {
                foreach (NavMeshAgent a in agents)
                {
                    Vector3 p = a.Transform.Position;
                    Vector3 best = soldiers[0];
                    float bd = float.MaxValue;
                    foreach (Vector3 s in soldiers)
                    {
                        // Squared distance orders the targets the same way and saves a square root
                        // for each agent and target.
                        float d = Vector3.DistanceSquared(p, s);
                        if (d < bd)
                        {
                            bd = d;
                            best = s;
                        }
                    }

                    a.SetDestination(best);
                }
            }

            // The watch is read here but not restarted, so the frame time taken after the tick
            // includes the retargeting as well.
            retarget += sw.Elapsed.TotalMilliseconds;
            // Counts allocations of the current thread alone; work done on other threads would not
            // show up in it.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            world.Tick(HeadlessRunner.FixedDt);
            tickAlloc += GC.GetAllocatedBytesForCurrentThread() - a0;
            double ms = sw.Elapsed.TotalMilliseconds;
            // The first 60 frames are left out of the mean and the worst time, as they include
            // one-off costs such as JIT compilation. The retarget and allocation totals still
            // cover all 600.
            if (f >= 60)
            {
                worst = Math.Max(worst, ms);
                total += ms;
                frames++;
            }
        }

        _out.WriteLine(string.Join(" | ", NavigationSystem.Timers.Select(t => $"{t.Elapsed.TotalMilliseconds:0}")));
        foreach (var t in NavigationSystem.Timers) t.Reset();
        _out.WriteLine($"checks {AgentSeparation.Checks} overlaps {AgentSeparation.Overlaps}"); AgentSeparation.Checks = AgentSeparation.Overlaps = 0;
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        float meanDist = agents.Average(a => soldiers.Min(s => Vector3.Distance(a.Transform.Position, s)));
        _out.WriteLine($"{count} agents: mean {total / frames:0.00} ms/frame, worst {worst:0.00} ms, fields built {surface.Fields.Created}, live {surface.Fields.LiveCount}, alloc {alloc / 1024} KB, retarget total {retarget:0} ms, tick alloc {tickAlloc / 1024} KB, mean distance to soldiers {meanDist:0.0}, with path {agents.Count(a => a.HasPath)}");
    }
}
