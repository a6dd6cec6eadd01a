/*
 * Runs several threads that overwrite one file through AtomicFile and checks that none fails and
 * that the folder ends up holding just that file. The folder has a random name, is created in the
 * constructor and deleted in Dispose.
 */
using MergeSquad.Engine.Storage;

namespace MergeSquad.Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ms-atomic-" + Guid.NewGuid().ToString("N"));

    public AtomicFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Writers_racing_on_one_file_never_collide_and_leave_no_temp_file()
    {
        // Two copies of the game on one folder used to share one temp name, and one of them died.
        string path = Path.Combine(_dir, "settings.json");
        var failures = new List<Exception>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            try
            {
                for (int i = 0; i < 200; i++)
                {
                    AtomicFile.WriteAllText(path, $"{{\"Writer\":{t},\"N\":{i}}}");
                }
            }
            catch (Exception e)
            {
                // An exception that escaped a thread would end the test process, so each is
                // collected; List is not thread-safe, hence the lock.
                lock (failures)
                {
                    failures.Add(e);
                }
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Empty(failures);
        // Which writer comes last is left to chance, so only the start of the text is checked.
        Assert.StartsWith("{\"Writer\":", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(_dir));
    }
}
