using System.Diagnostics;
using System.Globalization;
using MergeSquad.Engine;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Flow;

namespace MergeSquad.Benchmarks;

/// <summary>
/// A fast look without the benchmark harness: builds each stress fight, times every frame of a few
/// seconds of it, and times a reload. For quick comparisons while working; the harness gives the
/// figures to quote.
/// </summary>
public static class QuickRun
{
    public static int Run(string[] args)
    {
        var sizes = new List<int>();
        double seconds = 5.0;
        bool strafe = false;
        bool anchor = false;
        double warmup = 2.0;
        bool single = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds":
                    seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--strafe":
                    strafe = true;
                    break;
                case "--anchor":
                    anchor = true;
                    break;
                case "--single-thread":
                    single = true;
                    break;
                case "--no-hints":
                    // Without the early loads the crowd passes ask for, to see what they save.
                    CacheHint.Enabled = false;
                    break;
                case "--warmup":
                    warmup = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    sizes.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
                    break;
            }
        }

        if (sizes.Count == 0)
        {
            sizes.AddRange(new[] { 100, 1000, 5000 });
        }

        Console.WriteLine($"cores: {Environment.ProcessorCount}, {warmup:0.#} s of fight, then {seconds:0.#} s timed per size{(strafe ? ", squad strafing" : "")}{(CacheHint.Enabled ? "" : ", no early loads")}");
        Console.WriteLine("enemies  build ms  mean ms  median  p95     max      B/frame   bullets  GCs  GC ms  reload ms");
        foreach (int n in sizes)
        {
            var build = Stopwatch.StartNew();
            StressWorld fight = StressWorld.Start(n, fightSeconds: 0.0);
            build.Stop();
            World world = fight.World;
            world.Multithreaded = !single;

            // Let the crowd close in before timing (strafing already, when asked, so the route
            // fields the strafe needs are in place and the timed frames are the steady ones).
            var runner = new HeadlessRunner(world);
            if (strafe && warmup > 2.0)
            {
                runner.RunSeconds(2.0);
                for (int f = (int)Math.Round((warmup - 2.0) / StressWorld.Dt); f > 0; f--)
                {
                    fight.Strafe();
                    world.Tick(StressWorld.Dt);
                }
            }
            else
            {
                runner.RunSeconds(warmup);
            }
            int frames = (int)Math.Round(seconds / StressWorld.Dt);
            var times = new double[frames];

            // The plain-array crowd over the same map and crowd, its frames interleaved with the world's so both see the same machine.
            ArrayCrowd? arrays = anchor ? new ArrayCrowd(fight) : null;
            var anchorTimes = new double[frames];
            long allocated = 0;
            int bullets = 0;
            int gcs = GC.CollectionCount(0);
            TimeSpan paused = GC.GetTotalPauseDuration();
            for (int f = 0; f < frames; f++)
            {
                if (strafe)
                {
                    fight.Strafe();
                }

                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                world.Tick(StressWorld.Dt);
                times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                if (arrays != null)
                {
                    long a0 = Stopwatch.GetTimestamp();
                    arrays.Tick(strafe);
                    anchorTimes[f] = Stopwatch.GetElapsedTime(a0).TotalMilliseconds;
                }
                if (f == frames / 2)
                {
                    bullets = fight.BulletsInFlight();
                }
            }

            gcs = GC.CollectionCount(0) - gcs;
            string versus = "";
            if (arrays != null)
            {
                double[] a = anchorTimes.OrderBy(x => x).ToArray();
                versus = string.Create(CultureInfo.InvariantCulture, $"  arrays mean {anchorTimes.Average():0.000} median {a[frames / 2]:0.000} ms, tick/arrays {times.Average() / anchorTimes.Average():0.00}x (medians {times.OrderBy(x => x).ElementAt(frames / 2) / a[frames / 2]:0.00}x)");
            }

            double pausedMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            double[] sorted = times.OrderBy(x => x).ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"state digest after the run: {StateDigest(fight):X16}"));
            var reload = Stopwatch.StartNew();
            GameManager.Of(world)!.Restart();
            runner.RunUntil(() => !world.Scenes.IsLoadPending && GameManager.Of(world)?.currentLevel != null && world.Navigation.Surfaces.All(s => s.IsBaked), 10, "The reload");
            reload.Stop();
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{n,7}  {build.Elapsed.TotalMilliseconds,8:0}  {times.Average(),7:0.000}  {sorted[frames / 2],6:0.000}  {sorted[(int)(frames * 0.95)],6:0.000}  {sorted[^1],7:0.00}  {allocated / (double)frames,8:0}  {bullets,7}  {gcs,3}  {pausedMs,5:0.0}  {reload.Elapsed.TotalMilliseconds,9:0.0}{versus}"));
        }

        return 0;
    }

    /// <summary>The fight's state digest: equal before and after a change means the change left the fight exactly as it was.</summary>
    public static ulong StateDigest(StressWorld fight) => FightDigest.Of(fight.World, fight.Gm);
}
