using BenchmarkDotNet.Attributes;
using MergeSquad.Engine.Storage;

namespace MergeSquad.Benchmarks;

/// <summary>A stored-settings write as the end of a frame does it: one value changed, the file rewritten atomically.</summary>
[Config(typeof(ShortRunConfig))]
public class SettingsWriteBenchmarks
{
    private string _folder = null!;
    private FileSettingsStore _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "merge-squad-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        _store = new FileSettingsStore(_folder, TextWriter.Null);

        // About what a played game holds: progress, prices, the board and the leaderboard's keys.
        for (int i = 0; i < 40; i++)
        {
            _store.SetInt("Key" + i, i * 37);
        }

        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void SetAndFlush()
    {
        _store.SetInt("Money", ++_value);
        _store.Flush();
    }
}
