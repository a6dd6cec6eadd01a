using BenchmarkDotNet.Running;
using MergeSquad.Benchmarks;

// "quick [N...] [--seconds S] [--strafe] [--anchor] [--single-thread] [--no-hints]" times frames directly; anything else goes to the harness (--filter '*Tick*', ...).
if (args.Length > 0 && args[0] == "quick")
{
    return QuickRun.Run(args[1..]);
}

BenchmarkSwitcher.FromAssembly(typeof(TickBenchmarks).Assembly).Run(args);
return 0;
