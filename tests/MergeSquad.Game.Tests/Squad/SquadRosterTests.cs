/*
 * Takes one roster through three joins, a merge, two deployments and a fall, checking after the
 * merge and after the fall what its lists hold.
 */
using MergeSquad.Engine;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Squad;

namespace MergeSquad.Game.Tests.Squad;

/// <summary>The squad's order decides ties of the nearest-target rule; the roster's operations keep it.</summary>
public class SquadRosterTests
{
    [Fact]
    public void A_merge_joins_at_the_end_and_a_fall_takes_the_gun_but_leaves_the_animator()
    {
        var world = new World(new MemorySettingsStore(), 1);
        var roster = new SquadRoster();
        SceneObject[] s = Enumerable.Range(0, 4).Select(i => world.CreateObject("S" + i)).ToArray();
        foreach (SceneObject o in s[..3])
        {
            roster.Join(o);
        }

        // The two merged soldiers leave and s[3] goes behind the untouched s[2], so [s0, s1, s2]
        // becomes [s2, s3].
        roster.Merge(s[3], s[0], s[1]);
        Assert.Equal(new[] { s[2], s[3] }, roster.Soldiers);

        ShootController gun2 = s[2].AddComponent<ShootController>();
        ShootController gun3 = s[3].AddComponent<ShootController>();
        roster.Deploy(gun2, null);
        roster.Deploy(gun3, null);
        roster.Fall(s[2]);

        Assert.Equal(new[] { s[3] }, roster.Soldiers);
        Assert.Equal(new[] { gun3 }, roster.Guns);
        // Both deployments still count here, although the fall shortened the list of guns to one.
        Assert.Equal(2, roster.Animators.Count);
    }
}
