/*
 * Checks that a bullet object taken back from the world's parked ones behaves exactly like a newly
 * built one. Fire makes a shot from the template, changes its damage, rotation and perhaps its
 * streak, and writes each frame down as text until the shot is gone. The test fires twice in one
 * session, so that the second shot reuses the first object, and compares that flight with one from
 * a new session.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Physics;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Presentation.EffectParts;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Tests.PowerUps;

namespace MergeSquad.Game.Tests.Squad;

public class BulletReuseTests
{
    private static readonly ContentSet Set = new(Array.Empty<LevelData>());

    /// <summary>Fires a bullet from <paramref name="from"/> the way a gun does and writes down its flight and streak until it is gone.</summary>
    private static (SceneObject Shot, List<string> Flight) Fire(PlaySession g, Template t, Vector3 from, Quaternion aim, bool streakAimed)
    {
        SceneObject shot = g.World.Instantiate(t, from, Quaternion.Identity);
        Bullet bullet = shot.RequireComponent<Bullet>();
        // Noted before the damage is changed, so the first entry shows what the bullet starts its
        // life with.
        var flight = new List<string> { $"speed {bullet.speed} damage {bullet.damage}" };
        bullet.damage = 7;
        shot.Transform.Rotation = aim;
        TracerStreak trail = shot.RequireComponent<TracerStreak>();
        if (streakAimed)
        {
            trail.AimAt(from, from + Vector3.Transform(Vector3.UnitZ, aim) * 5f);
        }

        Transform streak = shot.Transform.Find("Tracer")!;
        Transform halo = shot.Transform.Find("TracerHalo")!;
        int frames = 0;
        while (shot.IsAlive())
        {
            g.Runner.RunFrames(1);
            frames++;
            // Asked again because the frame just run may have ended the shot, and then there is no
            // flight left to record.
            if (shot.IsAlive())
            {
                Vector3 v = shot.RequireComponent<Rigidbody>().Velocity;
                flight.Add($"{shot.Transform.Position} {v} {streak.Position} {streak.LocalScale} {streak.Rotation} {halo.Position} {halo.LocalScale}");
            }

            Assert.True(frames < 400, "the shot never ended");
        }

        flight.Add($"gone after {frames} frames");
        return (shot, flight);
    }

    [Fact]
    public void A_spent_bullet_renewed_for_the_next_shot_flies_trails_and_ends_exactly_like_a_fresh_one()
    {
        PlaySession g = Squads.Start();
        Vector3 from = g.Gm.mover.Position + new Vector3(60f, 0.8f, 0f);
        Quaternion aim = MathUtil.Euler(0f, 30f, 0f);

        // The first life is aimed and its streak laid along the aim; the next shot is neither, like one fired in a world without effects.
        (SceneObject first, _) = Fire(g, Set.Bullet, from, aim, streakAimed: true);
        Assert.Equal(1, g.World.ParkedCount(Set.Bullet));
        (SceneObject second, List<string> renewed) = Fire(g, Set.Bullet, from, Quaternion.Identity, streakAimed: false);
        Assert.Same(first, second);

        // Started only after both shots of the first session are done. Its world has nothing
        // parked, so the bullet has to be built.
        PlaySession other = Squads.Start();
        (SceneObject built, List<string> fresh) = Fire(other, Set.Bullet, from, Quaternion.Identity, streakAimed: false);
        Assert.NotSame(first, built);
        Assert.Equal(fresh, renewed);
        // The first life set the damage to 7; finding 0 here shows that it was put back.
        Assert.Equal("speed 100 damage 0", renewed[0]);
        Assert.Equal("gone after 300 frames", renewed[^1]);
    }
}
