/*
 * Covers how a SaveSystem set as a world's service restores, captures and writes the strings of
 * ISaveable components. A stored string goes to the component with the matching id between its
 * Awake and its first OnEnable. Strings are captured when an object is destroyed, when its scene
 * is replaced, or on Save and CaptureOnExit, and captures from destroyed objects reach the file in
 * the tick. Most tests spawn Keepers, tick the world and compare their logs with the entries held
 * or the text on disk. SetService comes before any Keeper is made.
 */
using MergeSquad.Engine.Storage;

namespace MergeSquad.Engine.Tests.Storage;

public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test gets its
    /// own folder name.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "msq-save-" + Guid.NewGuid().ToString("N"));

    private string SavePath => Path.Combine(_dir, SaveSystem.FileName);

    /// <summary>
    /// The folder may not exist, since tests that keep their saves in memory do not create it.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void The_stored_string_reaches_the_component_at_its_first_activation_after_awake_and_before_enable_and_start()
    {
        var world = new World();
        world.SetService(SaveSystem.InMemory("{\"Keeper\":\"restored\"}"));
        SceneObject obj = world.CreateObject("holder");
        // Hidden before the component is added, so that its first activation happens only when the
        // test asks for it.
        obj.SetActive(false);
        Keeper k = obj.AddComponent<Keeper>();
        world.Tick(1 / 60f);
        Assert.Empty(k.Log);

        obj.SetActive(true);
        world.Tick(1 / 60f);
        // A second hide and show adds OnDisable and OnEnable to the log but no second OnLoad: the
        // restore belongs to the first activation alone.
        obj.SetActive(false);
        obj.SetActive(true);

        Assert.Equal(new[] { "Awake", "OnLoad(restored)", "OnEnable", "Start", "OnDisable", "OnEnable" }, k.Log);
        Assert.Equal("restored", k.Value);
    }

    [Fact]
    public void A_copy_built_from_a_template_is_restored_once_its_tree_exists()
    {
        var world = new World();
        world.SetService(SaveSystem.InMemory("{\"Keeper\":\"restored\"}"));
        var log = new List<string>();
        var template = new Template("keeper", w =>
        {
            SceneObject o = w.CreateObject("keeper");
            // The shared list is put in after AddComponent returns, so the "Awake" found in it
            // shows that Awake had not run inside AddComponent while the template was being built.
            o.AddComponent<Keeper>().Log = log;
            return o;
        });

        world.Instantiate(template, null);
        world.Tick(1 / 60f);

        Assert.Equal(new[] { "Awake", "OnLoad(restored)", "OnEnable", "Start" }, log);
    }

    [Fact]
    public void No_stored_string_means_no_load_call()
    {
        var world = new World();
        // The Keeper has its default id "Keeper", which this text does not hold.
        world.SetService(SaveSystem.InMemory("{\"Other\":\"x\"}"));
        Keeper k = world.CreateObject("holder").AddComponent<Keeper>();
        world.Tick(1 / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, k.Log);
    }

    [Fact]
    public void A_destroyed_object_is_captured_before_its_disable_and_destroy_calls_and_written_at_the_end_of_that_frame()
    {
        var saves = SaveSystem.InFolder(_dir);
        var world = new World();
        world.SetService(saves);
        Keeper k = world.CreateObject("holder").AddComponent<Keeper>();
        world.Tick(1 / 60f);
        k.Value = "after the climb";
        k.Log.Clear();

        k.SceneObject.Destroy();
        // Destroy alone writes nothing; the file appears during the tick that removes the object.
        Assert.False(File.Exists(SavePath));
        world.Tick(1 / 60f);

        Assert.Equal(new[] { "OnSave", "OnDisable", "OnDestroy" }, k.Log);
        Assert.Equal("after the climb", saves.Entries["Keeper"]);
        Assert.Equal("{\"Keeper\":\"after the climb\"}", File.ReadAllText(SavePath));
        Assert.Equal(0, saves.LiveCount);

        // Nothing changed since: no more writes.
        world.Tick(1 / 60f);
        Assert.Equal(1, saves.WriteCount);
    }

    [Fact]
    public void A_hidden_object_is_still_captured_when_destroyed_but_one_never_activated_is_not()
    {
        // Both ids start with an old string, so a capture shows as a changed entry and a skipped
        // one as "old".
        var saves = SaveSystem.InMemory("{\"Shown\":\"old\",\"NeverShown\":\"old\"}");
        var world = new World();
        world.SetService(saves);
        Keeper shown = Spawn(world, "Shown");
        Keeper neverShown = Spawn(world, "NeverShown", active: false);
        SceneObject never = neverShown.SceneObject;
        world.Tick(1 / 60f);

        shown.Value = "new";
        shown.SceneObject.SetActive(false);
        shown.SceneObject.Destroy();
        // This one never activated and so never received its stored string; a capture would
        // replace "old" with the default "fresh".
        never.Destroy();
        world.Tick(1 / 60f);

        Assert.Equal("new", saves.Entries["Shown"]);
        Assert.Equal("old", saves.Entries["NeverShown"]);
        Assert.DoesNotContain("OnSave", neverShown.Log);
    }

    [Fact]
    public void A_false_save_condition_keeps_the_string_already_held()
    {
        var saves = SaveSystem.InMemory("{\"Keeper\":\"kept\"}");
        var world = new World();
        world.SetService(saves);
        Keeper k = world.CreateObject("holder").AddComponent<Keeper>();
        world.Tick(1 / 60f);
        k.Condition = false;
        k.Value = "not wanted";

        // Both ways to a capture, Save here and the destruction below, must respect the condition.
        saves.Save();
        k.SceneObject.Destroy();
        world.Tick(1 / 60f);

        Assert.Equal("kept", saves.Entries["Keeper"]);
        Assert.DoesNotContain("OnSave", k.Log);
    }

    [Fact]
    public void A_scene_load_captures_the_old_scene_and_a_new_world_on_the_same_folder_restores_it()
    {
        var world = new World();
        world.SetService(SaveSystem.InFolder(_dir));
        Keeper? current = null;
        // The builder sets current on each load, so after a reload it points at the new Keeper
        // while first still holds the old one.
        world.Scenes.Register(0, "Level", w => current = w.CreateObject("holder").AddComponent<Keeper>());
        world.Scenes.LoadScene("Level");
        world.Tick(1 / 60f);
        Keeper first = current!;
        first.Value = "column 1";

        world.Scenes.LoadScene("Level");
        // One tick does the whole exchange: the old Keeper is captured, the new one is built, and
        // it gets "column 1" before its OnEnable.
        world.Tick(1 / 60f);

        Assert.NotSame(first, current);
        Assert.Equal("column 1", current!.Value);
        Assert.Equal(new[] { "Awake", "OnLoad(column 1)", "OnEnable", "Start" }, current.Log);
        Assert.Equal("{\"Keeper\":\"column 1\"}", File.ReadAllText(SavePath));

        current.Value = "column 2";
        world.Scenes.LoadScene("Level");
        world.Tick(1 / 60f);

        var restarted = new World();
        // A second save system shares nothing with the first but the folder, so "column 2" can
        // only come from the file.
        restarted.SetService(SaveSystem.InFolder(_dir));
        restarted.Scenes.Register(0, "Level", w => current = w.CreateObject("holder").AddComponent<Keeper>());
        restarted.Scenes.LoadScene("Level");
        restarted.Tick(1 / 60f);
        Assert.Equal("column 2", current.Value);
    }

    [Fact]
    public void Save_captures_the_active_enabled_saveables_and_writes_at_once_and_Load_goes_back_to_the_disk()
    {
        var saves = SaveSystem.InFolder(_dir);
        var world = new World();
        world.SetService(saves);
        // Each needs an id of its own, because two live saveables may not share one.
        Keeper active = Spawn(world, "A");
        Keeper hidden = Spawn(world, "H");
        Keeper disabled = Spawn(world, "D");
        world.Tick(1 / 60f);
        hidden.SceneObject.SetActive(false);
        disabled.Enabled = false;

        saves.Save();

        // The hidden and the disabled Keeper are skipped, and with no earlier strings held for
        // them their ids are missing altogether.
        Assert.Equal("{\"A\":\"fresh\"}", File.ReadAllText(SavePath));
        Assert.False(File.Exists(SavePath + ".tmp"));

        active.Value = "changed";
        active.SceneObject.Destroy();
        // No tick has run since Destroy, so "changed" has not reached the disk; Load brings back
        // "fresh" and leaves nothing waiting to be written.
        saves.Load();
        Assert.Equal("fresh", saves.Entries["A"]);
        Assert.False(saves.IsDirty);
    }

    [Fact]
    public void Capture_on_exit_takes_every_live_saveable_even_hidden_ones()
    {
        var saves = SaveSystem.InMemory();
        var world = new World();
        world.SetService(saves);
        Keeper k = world.CreateObject("holder").AddComponent<Keeper>();
        world.Tick(1 / 60f);
        k.Value = "at quit";
        // Save would pass over a hidden object; the capture on exit must not.
        k.SceneObject.SetActive(false);

        saves.CaptureOnExit();

        Assert.Equal("{\"Keeper\":\"at quit\"}", saves.StoredText);
    }

    [Fact]
    public void The_write_replaces_the_old_file_whole_and_leaves_no_temporary_file()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SavePath, "{\"B\":\"old b\",\"A\":\"old a\"}");
        var saves = SaveSystem.InFolder(_dir);
        // Quotes, backslashes and newlines must be escaped in JSON, so this string comes back
        // intact only if writing and reading agree.
        saves.Set("C", "quote \" and \\ and\nnewline");
        saves.Delete("B");

        saves.Flush();

        Assert.Equal(new[] { SavePath }, Directory.GetFiles(_dir));
        var reread = SaveSystem.InFolder(_dir);
        // Sorted first, because the order of the keys is not what is tested.
        Assert.Equal(new[] { "A", "C" }, reread.Entries.Keys.Order());
        Assert.Equal("quote \" and \\ and\nnewline", reread.Entries["C"]);
    }

    /// <summary>
    /// Cut-off text, an empty file, an array at the top, and two well-formed objects whose value is
    /// not a string: all count as unreadable, since a save file must be an object of strings.
    /// </summary>
    [Theory]
    [InlineData("{\"Leaderboard\": \"x\"")]
    [InlineData("")]
    [InlineData("[\"Leaderboard\"]")]
    [InlineData("{\"Leaderboard\": {\"cardsJSON\": []}}")]
    [InlineData("{\"Leaderboard\": 3}")]
    public void An_unreadable_save_file_is_moved_aside_with_one_warning_and_the_game_goes_on_with_no_saves(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(SavePath, content);
        var warnings = new StringWriter();

        var saves = SaveSystem.InFolder(_dir, warnings);
        var world = new World();
        world.SetService(saves);
        // Uses the id found in the broken contents, so a value salvaged from them would show up as
        // an OnLoad call.
        Keeper k = Spawn(world, "Leaderboard");
        world.Tick(1 / 60f);

        Assert.Empty(saves.Entries);
        Assert.DoesNotContain(k.Log, l => l.StartsWith("OnLoad", StringComparison.Ordinal));
        Assert.False(File.Exists(SavePath));
        // The old text is kept unchanged at the path in SetAside, so a player's data is moved and
        // not lost.
        Assert.Equal(content, File.ReadAllText(saves.SetAside!));
        Assert.Single(warnings.ToString().Trim().Split('\n'));
        Assert.Contains("moved it to", warnings.ToString());

        // The next capture starts a good file again.
        k.SceneObject.Destroy();
        world.Tick(1 / 60f);
        Assert.Equal("{\"Leaderboard\":\"fresh\"}", File.ReadAllText(SavePath));
    }

    [Fact]
    public void Two_live_saveables_with_one_id_are_refused()
    {
        var world = new World();
        world.SetService(SaveSystem.InMemory());
        world.CreateObject("first").AddComponent<Keeper>();
        // Both have the default id and their objects are active, so the clash comes up inside
        // AddComponent and not at a later tick.
        var e = Assert.Throws<InvalidOperationException>(() => world.CreateObject("second").AddComponent<Keeper>());
        Assert.Contains("'Keeper'", e.Message);
    }

    [Fact]
    public void A_world_without_a_save_system_runs_saveables_as_plain_components()
    {
        // No service is set here, so the log must hold neither OnLoad nor OnSave.
        var world = new World();
        Keeper k = world.CreateObject("holder").AddComponent<Keeper>();
        world.Tick(1 / 60f);
        k.SceneObject.Destroy();
        world.Tick(1 / 60f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" }, k.Log);
    }

    /// <summary>A keeper with its id set before the object first activates.</summary>
    private static Keeper Spawn(World world, string id, bool active = true)
    {
        SceneObject obj = world.CreateObject(id);
        // On an active object AddComponent would take the Keeper in under its default id, and a
        // second one would be refused as a duplicate.
        obj.SetActive(false);
        Keeper k = obj.AddComponent<Keeper>();
        k.Id = id;
        obj.SetActive(active);
        return k;
    }
}
