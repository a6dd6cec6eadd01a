/*
 * Checks that what a fight shows, such as blasts, hits, bullet streaks and money text, stays apart
 * from what decides the fight and clears itself away. Tests spawn templates or raise hits through
 * g.Gm.Feedback, run frames, then compare enemies, cameras and colliders with their state before,
 * or with a second session. Several finish by letting the effects play out and counting what is
 * left in the world. The last test compares memory allocated with and without hits.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Content.Templates;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Tests.PowerUps;
using MergeSquad.Game.Presentation.EffectParts;
using MergeSquad.Game.Presentation.Fight;

namespace MergeSquad.Game.Tests.Presentation;

/// <summary>
/// xUnit runs the test classes of one collection one after another, not in parallel with each
/// other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class FightEffectsTests
{
    private static readonly ContentSet Set = new(Array.Empty<LevelData>());

    /// <summary>Where a blast touches nothing of the level: far off to the side of the track.</summary>
    private static Vector3 Nowhere(PlaySession g) => g.Gm.mover.Position + new Vector3(60f, 0.3f, 0f);

    /// <summary>
    /// Any tag other than BombExplosion gives the TNT blast.
    /// </summary>
    private static Template Blast(string tag) => tag == "BombExplosion" ? Set.BombExplosion : Set.TntExplosion;

    /// <summary>
    /// Counts every transform under the world's roots, whatever its components, so a leftover empty
    /// holder shows up where a search by component type would miss it.
    /// </summary>
    private static int ObjectCount(World w)
    {
        int n = 0;
        void Walk(Transform t)
        {
            n++;
            for (int i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i));
            }
        }

        foreach (SceneObject root in w.Roots)
        {
            Walk(root.Transform);
        }

        return n;
    }

    /// <summary>
    /// Gathers by the base type, so an extra collider of another shape makes the Assert.Single in
    /// the callers fail.
    /// </summary>
    private static List<Collider> Colliders(SceneObject o)
    {
        var list = new List<Collider>();
        o.GetComponents(list);
        return list;
    }

    /// <summary>
    /// Presses the fight button and runs half a second, so sessions made with the same number of
    /// soldiers can be compared from the same moment.
    /// </summary>
    private static PlaySession Fighting(int soldiers)
    {
        PlaySession g = Squads.Start(soldiers: soldiers);
        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(0.5);
        return g;
    }

    [Fact]
    public void A_blast_shakes_only_the_picture_the_camera_and_its_rays_stay_exactly_as_in_a_fight_without_one()
    {
        // Two sessions with the same start go through the same frames, and only one gets a blast.
        // The comparison is exact, so it relies on both runs being repeatable.
        PlaySession quiet = Fighting(2);
        PlaySession shaken = Fighting(2);
        shaken.World.Instantiate(Set.BombExplosion, Nowhere(shaken), Quaternion.Identity);
        Camera camA = quiet.World.Rendering.MainCamera!;
        Camera camB = shaken.World.Rendering.MainCamera!;
        // Two opposite corners of a 1080 by 1920 picture, its centre and one point off both axes,
        // so a turn of the camera shows as well as a shift.
        Vector2[] pixels = { new(0f, 0f), new(540f, 960f), new(1080f, 1920f), new(200f, 1500f) };
        float strongest = 0f;
        Vector3 camStart = camA.Transform.Position;
        // One and a half seconds at 60 frames a second, which must also be long enough for the
        // shake to end, as the checks after the loop expect it to be over.
        for (int frame = 0; frame < 90; frame++)
        {
            quiet.Runner.RunFrames(1);
            shaken.Runner.RunFrames(1);
            Assert.Equal(camA.Transform.Position, camB.Transform.Position);
            Assert.Equal(camA.Transform.Rotation, camB.Transform.Rotation);
            foreach (Vector2 p in pixels)
            {
                Assert.Equal(camA.ScreenPointToRay(p), camB.ScreenPointToRay(p));
            }

            Assert.Equal(camA.WorldToScreenPoint(Vector3.Zero), camB.WorldToScreenPoint(Vector3.Zero));
            Assert.Equal(Vector3.Zero, quiet.World.Rendering.ViewShake.Offset);
            // Keeps the peak offset, because by the end of the loop the shake is back at zero and
            // would look as if it had never happened.
            strongest = MathF.Max(strongest, shaken.World.Rendering.ViewShake.Offset.Length());
        }

        // The camera was on its way to the fight view, so the comparison saw it move.
        Assert.True(Vector3.Distance(camStart, camA.Transform.Position) > 0.1f, "the camera never moved");
        Assert.True(strongest > 0.05f, $"the picture hardly shook ({strongest})");
        Assert.Equal(Vector3.Zero, shaken.World.Rendering.ViewShake.Offset);
        Assert.Equal(0f, shaken.World.Rendering.ViewShake.Roll);
        Assert.False(shaken.World.Rendering.ViewShake.IsShaking);
    }

    [Theory]
    [InlineData("BombExplosion", 2.6f)]
    [InlineData("TntExplosion", 1.6f)]
    public void A_blast_keeps_its_trigger_tag_and_timings_and_all_its_look_ends_by_itself(string tag, float radius)
    {
        PlaySession g = Squads.Start();
        // Lets the session settle before the objects are counted, so late set-up is not mistaken
        // for remains of the blast.
        g.Runner.RunFrames(2);
        int before = ObjectCount(g.World);
        SceneObject blast = g.World.Instantiate(Blast(tag), Nowhere(g), Quaternion.Identity);

        Assert.Equal(tag, blast.Tag);
        SphereCollider trigger = Assert.IsType<SphereCollider>(Assert.Single(Colliders(blast)));
        Assert.True(trigger.IsTrigger);
        Assert.Equal(radius, trigger.Radius);
        Assert.Equal(Vector3.Zero, trigger.Center);
        Assert.Null(blast.GetComponent<Rigidbody>());
        Assert.Equal(0.12f, blast.RequireComponent<ColliderTimer>().seconds);
        Assert.Equal(0.8f, blast.RequireComponent<AutoDestroy>().lifetime);

        g.Runner.RunFrames(2);
        List<FxMotion> pieces = g.World.FindAll<FxMotion>();
        Assert.True(pieces.Count >= 10, $"only {pieces.Count} pieces of look");
        // The look adds no contact of its own: nothing but the blast itself can touch an enemy.
        Assert.All(pieces, p =>
        {
            Assert.Empty(p.SceneObject.GetComponentsInChildren<Collider>(true));
            Assert.Null(p.SceneObject.GetComponent<Rigidbody>());
        });

        // The clock is read two frames after the blast was made, and the ranges below are measured
        // from here. They leave a few frames of slack, since a timer can only act on a frame.
        double born = g.World.Time;
        g.Runner.RunUntil(() => !trigger.Enabled, 30, "the blast's trigger to switch off");
        Assert.InRange(g.World.Time - born, 0.09, 0.16);
        g.Runner.RunUntil(() => !blast.IsAlive(), 60, "the blast to go");
        Assert.InRange(g.World.Time - born, 0.78, 0.86);

        // Pieces of the look may outlive the blast object, so they get more time before the world
        // must be back to its earlier object count.
        g.Runner.RunSeconds(2.5);
        Assert.Empty(g.World.FindAll<FxMotion>());
        Assert.Equal(before, ObjectCount(g.World));
    }

    [Fact]
    public void A_hit_glows_and_pushes_back_only_the_look_the_enemy_stays_put_and_everything_settles()
    {
        PlaySession g = Squads.Start();
        Enemy e = Squads.Enemies(g)[0];
        EnemyLook look = e.SceneObject.RequireComponent<EnemyLook>();
        // The material is held by reference while its colour, the position, scale and rotation are
        // copied as values, so later reads show any change against them.
        Material skin = e.materials[0]!;
        Color colour = skin.Color;
        Vector3 pos = e.Transform.Position, scale = e.Transform.LocalScale;
        Quaternion rot = e.Transform.Rotation;

        // A bullet arriving from the squad's side.
        Vector3 from = pos - new Vector3(0f, 0f, 0.5f) + new Vector3(0f, 0.8f, 0f);
        // The hit is raised directly with no bullet in play, so only the reaction to the event is
        // tested.
        g.Gm.Feedback.RaiseEnemyHit(e, from);
        g.Runner.RunFrames(2);
        // Measures the visible body against its enemy, so the push shows even though the enemy
        // itself must not move. The hit comes from the lower Z side, so the body should go towards
        // higher Z.
        Vector3 pushed = look.visual.Position - e.Transform.Position;
        Assert.True(pushed.Z > 0.03f, $"the body was pushed {pushed}, not away from the bullet");
        // The glow has to come from emission, as the skin's own colour is checked to be unchanged
        // right after.
        Assert.True(skin.Emission.R > 0.5f, $"no white glow: {skin.Emission}");
        Assert.Equal(colour, skin.Color);
        Assert.Equal(pos, e.Transform.Position);
        Assert.Equal(rot, e.Transform.Rotation);
        Assert.Equal(scale, e.Transform.LocalScale);

        g.Runner.RunSeconds(0.3);
        // Exact zero rather than a tolerance: a small remainder after each hit would add up and
        // let the body drift off its enemy.
        Assert.Equal(Vector3.Zero, look.visual.LocalPosition);
        Assert.Equal(Color.Black, skin.Emission);
        Assert.Equal(pos, e.Transform.Position);
    }

    [Theory]
    [InlineData("Bullet", 0.14f)]
    [InlineData("BulletRed", 0.224f)]
    public void A_bullet_keeps_its_trigger_and_push_and_its_streak_trails_no_further_back_than_it_has_flown(string name, float radius)
    {
        PlaySession g = Squads.Start();
        Template t = name == "Bullet" ? Set.Bullet : Set.BulletRed;
        Vector3 start = Nowhere(g);
        SceneObject b = g.World.Instantiate(t, start, Quaternion.Identity);
        SphereCollider c = Assert.IsType<SphereCollider>(Assert.Single(Colliders(b)));
        Assert.True(c.IsTrigger);
        Assert.Equal(radius, c.Radius, 4);
        Rigidbody rb = b.RequireComponent<Rigidbody>();
        Assert.False(rb.UseGravity);
        Assert.Equal(1f, rb.Mass);
        Assert.Equal(100, b.RequireComponent<Bullet>().speed);

        Transform streak = b.Transform.Find("Tracer")!;
        Transform halo = b.Transform.Find("TracerHalo")!;
        float longest = 0f;
        for (int i = 0; i < 40; i++)
        {
            g.Runner.RunFrames(1);
            float flown = Vector3.Distance(start, b.Transform.Position);
            float length = streak.LocalScale.Z;
            // The streak may be no longer than the distance flown, apart from a minimum of 0.02 at
            // the start. After 0.5 units of flight a length of 0.6 would fail.
            Assert.True(length <= MathF.Max(flown, 0.02f) + 1e-4f, $"the streak ({length}) reaches back past the muzzle ({flown} flown)");
            // The streak's front stays at the bullet, its tail behind it.
            Assert.Equal(-length * 0.5f, streak.LocalPosition.Z, 4);
            // The halo's tail is its centre's distance behind the bullet plus half its length: a
            // centre 0.5 back with length 1 ends 1 unit back.
            Assert.True(-halo.LocalPosition.Z + halo.LocalScale.Z * 0.5f <= MathF.Max(flown, 0.02f) + 1e-4f, "the halo reaches back past the muzzle");
            longest = MathF.Max(longest, length);
        }

        Assert.True(longest > 1f, $"the streak never stretched ({longest})");
        // Works out the moment of firing by taking the loop's 40 frames off the present time, at
        // 60 frames a second. The bullet should then last about five seconds in all.
        double born = g.World.Time - 40 / 60.0;
        g.Runner.RunUntil(() => !b.IsAlive(), 400, "the bullet to go");
        Assert.InRange(g.World.Time - born, 4.98, 5.05);
    }

    [Fact]
    public void A_whole_fight_with_its_flashes_poofs_and_deaths_leaves_no_effect_behind()
    {
        PlaySession g = Squads.Start(soldiers: 3);
        FightEffects fx = g.World.FindAll<FightEffects>().Single();
        g.Click(g.Gm.fightButton);
        int mostPieces = 0, mostGlows = 0, mostRecoils = 0;
        // The condition also records the peaks as the runner calls it, since these effects are
        // gone again by the end. The limit of 3600 frames is one minute of play.
        g.Runner.RunUntil(() =>
        {
            mostPieces = Math.Max(mostPieces, g.World.FindAll<FxMotion>().Count);
            mostGlows = Math.Max(mostGlows, fx.ActiveGlows);
            mostRecoils = Math.Max(mostRecoils, fx.ActiveRecoils);
            return g.Enemies().Count == 0;
        }, 60 * 60, "the level to be won");

        // Without this the checks for an empty world would also pass if no effect had ever been
        // shown.
        Assert.True(mostPieces > 0 && mostGlows > 0 && mostRecoils > 0, $"pieces {mostPieces}, glows {mostGlows}, recoils {mostRecoils}");
        g.Runner.RunSeconds(2.5);
        Assert.Empty(g.World.FindAll<FxMotion>());
        Assert.Equal(0, fx.ActiveGlows);
        Assert.Equal(0, fx.ActiveRecoils);
        Assert.All(fx.SceneObject.GetComponentsInChildren<ParticleEmitter>(true), p => Assert.Equal(0, p.ParticleCount));
    }

    [Fact]
    public void The_money_text_is_outlined_and_drawn_on_top_in_the_colour_and_size_the_kill_gives_it()
    {
        PlaySession g = Squads.Start();
        Enemy e = Squads.Enemies(g)[0];
        e.Die();
        // No frame runs after the kill, so the text is read just as it was made.
        TextMesh text = g.World.FindAll<TextMesh>().Single(t => t.SceneObject.Name == "Earning");
        Assert.Equal(new Color(0f, 0f, 0f, 1f), text.Color);
        Assert.Equal(6f, text.FontSize);
        Assert.True(text.Outline > 0f);
        Assert.True(text.OnTop);
        // The outline has a width but no colour of its own set.
        Assert.Null(text.OutlineColor);
    }

    [Fact]
    public void A_volley_of_hits_in_one_frame_shows_no_more_impacts_than_the_pool_holds_and_they_all_go()
    {
        PlaySession g = Squads.Start();
        Enemy e = Squads.Enemies(g)[0];
        Vector3 pos = e.Transform.Position;
        g.Runner.RunFrames(1);
        // Asks for three times as many impacts as the pool holds, all before the next frame, so
        // none can finish and free its place.
        for (int i = 0; i < 3 * FightEffects.ImpactPool; i++)
        {
            g.Gm.Feedback.RaiseEnemyHit(e, pos + new Vector3(0f, 0.8f, -0.4f));
        }

        g.Runner.RunFrames(1);
        List<FxMotion> stars = g.World.FindAll<FxMotion>().Where(m => m.SceneObject.Name == "HitStar").ToList();
        List<FxMotion> rings = g.World.FindAll<FxMotion>().Where(m => m.SceneObject.Name == "HitRing").ToList();
        // Exactly the pool size: the surplus hits add nothing, and they do not stop the pool from
        // being fully used.
        Assert.Equal(FightEffects.ImpactPool, stars.Count);
        Assert.Equal(FightEffects.ImpactPool, rings.Count);
        Assert.All(stars.Concat(rings), m => Assert.Empty(m.SceneObject.GetComponentsInChildren<Collider>(true)));
        Assert.Equal(pos, e.Transform.Position);

        // Once they have played out, the next hit reuses them rather than building more.
        g.Runner.RunSeconds(0.4);
        Assert.DoesNotContain(g.World.FindAll<FxMotion>(), m => m.SceneObject.Name is "HitStar" or "HitRing");
        // Counted while no impact is showing. For the number to be the same once a star is visible
        // again, idle impact pieces must stay in the object tree instead of being removed and
        // rebuilt.
        int objects = ObjectCount(g.World);
        g.Gm.Feedback.RaiseEnemyHit(e, pos + new Vector3(0f, 0.8f, -0.4f));
        g.Runner.RunFrames(1);
        Assert.Single(g.World.FindAll<FxMotion>(), m => m.SceneObject.Name == "HitStar");
        Assert.Equal(objects, ObjectCount(g.World));
    }

    [Fact]
    public void Steady_hits_on_a_shown_boss_allocate_no_more_than_the_same_frames_without_them()
    {
        (PlaySession g, List<Enemy> bosses) = PlaySession.FightWithBossesAhead(4);
        Enemy boss = bosses.Single();
        // Stops the squad's movement, so that the frames measured with hits and those without see
        // much the same scene.
        g.Gm.mover.SceneObject.RequireComponent<MovementController>().Enabled = false;
        Vector3 at = boss.Transform.Position + new Vector3(0f, 1f, -0.5f);

        // Raises two hits a frame over 30 frames. Quiet runs the same number of frames, so the two
        // differ only by the 60 hits.
        void Volley()
        {
            for (int frame = 0; frame < 30; frame++)
            {
                g.Gm.Feedback.RaiseEnemyHit(boss, at);
                g.Gm.Feedback.RaiseEnemyHit(boss, at);
                g.Runner.RunFrames(1);
            }
        }

        void Quiet() => g.Runner.RunFrames(30);

        // Both run once unmeasured, so one-time costs such as compiling methods and first filling
        // buffers stay out of the figures.
        Volley();
        Quiet();
        long hits = SteadyAllocationOf(Volley);
        long none = SteadyAllocationOf(Quiet);
        // Compares with quiet frames rather than with zero, because the running fight may allocate
        // on its own account.
        Assert.True(hits <= none, $"30 frames with hits allocated {hits} bytes, without {none}");
    }

    /// <summary>
    /// The least of three runs: the fight around the boss still grows its trigger-pair buffers
    /// and starts a late soldier's gun meanwhile (the first volleys measured take 3,360 and about 400
    /// bytes there, alone as well), which is the world closing in, not the hits.
    /// </summary>
    private static long SteadyAllocationOf(Action work)
    {
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            // This counter only goes up and covers the current thread alone, so a garbage
            // collection cannot lower the difference, and anything work allocated on another
            // thread would not be seen.
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
