/*
 * Checks that integer settings survive from one world to the next through settings.json, and that
 * damaged content does not stop a start. SetInt changes the store in memory, and the world's Tick
 * writes it out if something changed. Loading happens when a FileSettingsStore is constructed, so
 * a second store on the same folder shows what really reached the disk.
 */
using MergeSquad.Engine.Storage;

namespace MergeSquad.Engine.Tests.Storage;

public sealed class SettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "msq-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist, since the test of the memory store doesn't touch the disk.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void Settings_written_by_one_world_are_read_by_a_new_world_on_the_same_folder()
    {
        var first = new World(new FileSettingsStore(_dir));
        first.Settings.SetInt("Money", 1234);
        first.Settings.SetInt("Socket3", -1);
        // Setting values has written nothing yet; the tick below does.
        Assert.False(File.Exists(Path.Combine(_dir, "settings.json")));
        first.Tick(0.016f);

        var second = new World(new FileSettingsStore(_dir));
        Assert.Equal(1234, second.Settings.GetInt("Money", 20));
        Assert.Equal(-1, second.Settings.GetInt("Socket3", 5));
        Assert.Equal(20, second.Settings.GetInt("Level", 20));
        // Asking for a missing key with a default must not add that key.
        Assert.False(second.Settings.HasKey("Level"));
        Assert.Equal("{\"Money\":1234,\"Socket3\":-1}", File.ReadAllText(Path.Combine(_dir, "settings.json")));
        Assert.False(File.Exists(Path.Combine(_dir, "settings.json.tmp")));
    }

    [Fact]
    public void A_frame_that_changes_nothing_writes_nothing()
    {
        var store = new FileSettingsStore(_dir);
        var world = new World(store);
        world.Settings.SetInt("Level", 1);
        world.Tick(0.016f);
        // The same value again is no change, so the two ticks after it add nothing to the flush
        // count.
        world.Settings.SetInt("Level", 1);
        world.Tick(0.016f);
        world.Tick(0.016f);
        Assert.Equal(1, store.FlushCount);
    }

    /// <summary>
    /// The cases are JSON cut short, an empty file, an array, a text value, a fraction, control
    /// characters, and a key with half a surrogate pair.
    /// </summary>
    [Theory]
    [InlineData("{\"Money\": 20")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Money\": \"lots\"}")]
    [InlineData("{\"Money\": 1.5}")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"\\ud800\": 1}")]
    public void A_corrupt_file_is_moved_aside_and_the_game_starts_from_defaults(string content)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, content);
        var warnings = new StringWriter();

        var store = new FileSettingsStore(_dir, warnings);

        Assert.Equal(20, store.GetInt("Money", 20));
        Assert.False(File.Exists(path));
        Assert.NotNull(store.SetAside);
        // The damaged content is kept whole under the new name, so it can still be looked at.
        Assert.Equal(content, File.ReadAllText(store.SetAside!));
        Assert.Single(warnings.ToString().Trim().Split('\n'));
        Assert.Contains("moved it to", warnings.ToString());
    }

    [Fact]
    public void Delete_all_clears_every_key()
    {
        var store = new MemorySettingsStore();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.DeleteAll();
        Assert.False(store.HasKey("a"));
        Assert.Equal(7, store.GetInt("b", 7));
    }
}
