/*
 * Covers switching scenes by build index or name. A scene is registered with a builder that fills
 * the world; LoadScene checks its argument at once but only queues the switch, and the next tick
 * destroys the old scene's objects and runs the new builder.
 */
using MergeSquad.Engine.Tests.Core;

namespace MergeSquad.Engine.Tests.Scenes;

public class SceneTests
{
    [Fact]
    public void A_load_completes_at_the_start_of_the_next_frame_and_replaces_the_scene()
    {
        var world = new World();
        var log = new List<string>();
        world.Scenes.Register(0, "Boot", w => w.CreateObject("boot-thing").AddComponent<Probe>().Configure(log, "boot"));
        world.Scenes.Register(1, "Game", w => w.CreateObject("game-thing").AddComponent<Probe>().Configure(log, "game"));

        world.Scenes.LoadScene(0);
        // Still -1, the value for no scene, because no tick has run since the request.
        Assert.Equal(-1, world.Scenes.ActiveBuildIndex);
        world.Tick(0.016f);
        Assert.Equal(0, world.Scenes.ActiveBuildIndex);
        SceneObject persistent = world.CreateObject("overlay");
        // The overlay was made while Boot was active and would go with it if it were not marked
        // here.
        world.DontDestroyOnLoad(persistent);
        SceneObject bootThing = world.FindByName("boot-thing")!;

        world.Scenes.LoadScene("Game");
        world.Tick(0.016f);

        Assert.Equal(1, world.Scenes.ActiveBuildIndex);
        Assert.Equal("Game", world.Scenes.ActiveScene!.Name);
        Assert.False(bootThing.IsAlive());
        Assert.True(persistent.IsAlive());
        Assert.Contains(log, l => l == "boot.OnDestroy");
        // The surviving overlay keeps its place ahead of the newly built root.
        Assert.Equal(new[] { "overlay", "game-thing" }, world.Roots.Select(r => r.Name));

        // A reload of the same scene builds it afresh.
        SceneObject first = world.FindByName("game-thing")!;
        world.Scenes.LoadScene("Game");
        world.Tick(0.016f);
        Assert.False(first.IsAlive());
        Assert.NotSame(first, world.FindByName("game-thing"));
    }

    [Fact]
    public void Unknown_scenes_and_duplicate_registrations_are_refused()
    {
        var world = new World();
        world.Scenes.Register(1, "Game", _ => { });
        Assert.Throws<ArgumentException>(() => world.Scenes.LoadScene("Nope"));
        Assert.Throws<ArgumentException>(() => world.Scenes.LoadScene(7));
        // The index alone makes it a duplicate; the name differs.
        Assert.Throws<InvalidOperationException>(() => world.Scenes.Register(1, "Other", _ => { }));
    }
}
