/*
 * Checks that the work done on the whole crowd at each tick still pairs an enemy with its own data
 * after three in four enemies were destroyed. Both tests start from ThinnedCrowd, which deploys a
 * stress fight, notes the first heights and thins the crowd. They then disturb the survivors, tick
 * the world and read back transforms or follower states. The kept list holds the survivors in
 * their old order, so an index stands for the same enemy throughout a test.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;

namespace MergeSquad.Game.Tests.Enemies;

/// <summary>The crowd's packed per-world passes, after most of a crowd has gone and their places were closed up.</summary>
public class CrowdPassTests
{
    private static (World World, GameManager Gm, List<Enemy> Kept, List<Enemy> Gone, Dictionary<Enemy, float> First) ThinnedCrowd()
    {
        var world = new World(new MemorySettingsStore(), 1);
        GameContent.RegisterStress(world, 80);
        var runner = new HeadlessRunner(world);
        runner.RunUntil(() => world.Find<StressFight>() is { deployed: true }, 600, "the deployment");
        runner.RunFrames(2);
        GameManager gm = GameManager.Of(world)!;
        List<Enemy> all = gm.enemies.Select(o => o.RequireComponent<Enemy>()).ToList();
        Dictionary<Enemy, float> first = all.ToDictionary(e => e, e => e.baseYPos);

        // Three in four go: enough that both passes close up their places.
        var kept = new List<Enemy>();
        var gone = new List<Enemy>();
        // Indices 1, 5, 9 and so on stay. Of the first eight enemies six go, and index 0 is among
        // them, so even the first survivor had a gap before it.
        for (int i = 0; i < all.Count; i++)
        {
            (i % 4 == 1 ? kept : gone).Add(all[i]);
        }

        foreach (Enemy e in gone)
        {
            world.Destroy(e.SceneObject);
        }

        // These frames run after the Destroy calls, so the tests start from a crowd that has
        // already ticked without the gone enemies.
        runner.RunFrames(2);
        return (world, gm, kept, gone, first);
    }

    [Fact]
    public void The_upright_hold_keeps_each_remaining_enemy_at_its_own_first_height()
    {
        (World world, GameManager gm, List<Enemy> kept, List<Enemy> gone, Dictionary<Enemy, float> first) = ThinnedCrowd();
        Assert.Equal(kept.Count, gm.Upright.Count);
        // Closing up the places must not write a survivor's height into an enemy that has gone.
        Assert.All(gone, e => Assert.Equal(first[e], e.baseYPos));

        // Each one a different height, so a slot mixed up with another's shows.
        for (int i = 0; i < kept.Count; i++)
        {
            // Survivor 0 keeps its first height and survivor 5 is held 0.05 higher. The check to
            // four decimals tells such 0.01 steps apart.
            kept[i].baseYPos = first[kept[i]] + (i * 0.01f);
            kept[i].Transform.Position += new Vector3(0f, 3f, 0f);
            kept[i].Transform.LocalEulerAngles = new Vector3(20f, 90f, 5f);
        }

        // One tick must undo both the lift of 3 and the tilt about X and Z.
        world.Tick(HeadlessRunner.FixedDt);
        for (int i = 0; i < kept.Count; i++)
        {
            Assert.Equal(first[kept[i]] + (i * 0.01f), kept[i].Transform.Position.Y, 4);
            Assert.Equal(0f, kept[i].Transform.LocalEulerAngles.X, 2);
            Assert.Equal(0f, kept[i].Transform.LocalEulerAngles.Z, 2);
        }
    }

    [Fact]
    public void Limbs_follow_their_own_body_and_a_disabled_link_catches_up_once_enabled_again()
    {
        (World world, _, List<Enemy> kept, _, _) = ThinnedCrowd();
        LinkedVisibility[] links = kept.Select(e => e.SceneObject.RequireComponent<LinkedVisibility>()).ToArray();
        Assert.All(links, l => Assert.All(l.followers, r => Assert.True(r.Enabled)));

        // Early ones, whose places moved when the gone ones were closed up.
        LinkedVisibility paused = links[1], hidden = links[5];
        // Both sources go off, but only this link is disabled. After one tick the followers of
        // hidden must be off while those of paused still show the old state.
        paused.Enabled = false;
        hidden.source.Enabled = false;
        paused.source.Enabled = false;
        world.Tick(HeadlessRunner.FixedDt);
        Assert.All(hidden.followers, r => Assert.False(r.Enabled));
        Assert.All(paused.followers, r => Assert.True(r.Enabled));
        Assert.All(links.Where(l => l != hidden && l != paused), l => Assert.All(l.followers, r => Assert.True(r.Enabled)));

        // The source is not switched again here, so enabling the link must itself bring over the
        // change it missed.
        paused.Enabled = true;
        world.Tick(HeadlessRunner.FixedDt);
        Assert.All(paused.followers, r => Assert.False(r.Enabled));

        // Frames where nothing was switched leave everything as it is; a switch is still seen after them.
        world.Tick(HeadlessRunner.FixedDt);
        world.Tick(HeadlessRunner.FixedDt);
        hidden.source.Enabled = true;
        world.Tick(HeadlessRunner.FixedDt);
        Assert.All(hidden.followers, r => Assert.True(r.Enabled));
        Assert.All(paused.followers, r => Assert.False(r.Enabled));
    }
}
