/*
 * Checks that effect objects handed out again after use behave like new ones, for a particle
 * burst, a sound and a moving effect piece. Each test makes an effect, runs the session until it
 * has gone, then asks for another and first proves that the very same object came back. Only then
 * does it compare state, since a freshly built object would pass without testing any renewal.
 */
using System.Numerics;
using System.Reflection;
using MergeSquad.Engine;
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Presentation.EffectParts;
using MergeSquad.Game.Tests.PowerUps;

namespace MergeSquad.Game.Tests.Presentation;

public class EffectReuseTests
{
    /// <summary>
    /// Built from an empty level list, since these tests use only its templates and palette.
    /// </summary>
    private static readonly ContentSet Set = new(Array.Empty<LevelData>());

    /// <summary>What a burst shows, frame by frame, from its making until it is gone (particle lifetimes are drawn at random, so only the first frame's count is fixed).</summary>
    private static (SceneObject Burst, List<string> Life) Watch(PlaySession g, Template t, Vector3 at)
    {
        SceneObject o = g.World.Instantiate(t, at, Quaternion.Identity);
        ParticleEmitter p = o.RequireComponent<ParticleEmitter>();
        var life = new List<string>();
        int frames = 0;
        // The state is noted before each frame runs, so the first entry shows the burst just as it
        // was made.
        while (o.IsAlive())
        {
            life.Add($"{p.IsPlaying} {(frames == 0 ? p.ParticleCount : p.ParticleCount > 0 ? "some" : "none")} {o.Transform.Position}");
            g.Runner.RunFrames(1);
            // Stops a burst that never dies from hanging the test run.
            Assert.True(++frames < 200, "the burst never ended");
        }

        // The frame count goes into the list too, so two bursts of different length do not compare
        // as equal.
        life.Add($"gone after {frames} frames");
        return (o, life);
    }

    [Fact]
    public void A_spent_burst_renewed_for_the_next_kill_throws_and_ends_like_a_fresh_one()
    {
        PlaySession g = Squads.Start();
        Vector3 at = g.Gm.mover.Position + new Vector3(40f, 0.5f, 0f);
        (SceneObject first, List<string> fresh) = Watch(g, Set.EnemyDeath, at);
        // One parked object shows that the spent burst was kept for reuse before the second is
        // asked for.
        Assert.Equal(1, g.World.ParkedCount(Set.EnemyDeath));
        (SceneObject second, List<string> renewed) = Watch(g, Set.EnemyDeath, at);
        Assert.Same(first, second);
        Assert.Equal(fresh, renewed);
        // Two lists that are wrong in the same way would still be equal, so the first entry is
        // also pinned: playing, with 20 particles.
        Assert.Equal("True 20", string.Join(' ', renewed[0].Split(' ').Take(2)));
    }

    [Fact]
    public void A_renewed_sound_plays_once_at_a_new_pitch_and_goes_like_a_new_one()
    {
        PlaySession g = Squads.Start();
        Template t = Set.DieAudio[0];
        SceneObject first = g.World.Instantiate(t, (Transform?)null);
        Squads.RunUntilGone(g, first);
        SceneObject second = g.World.Instantiate(t, (Transform?)null);
        Assert.Same(first, second);
        AudioSource src = second.RequireComponent<AudioSource>();
        // A count left over from the first use would make this 2.
        Assert.Equal(1, src.PlayCount);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Pitch, 0.9f, 1.1f);
        // About one second at 60 frames a second, with five frames of leeway either way.
        Assert.InRange(Squads.RunUntilGone(g, second), 55, 65);
    }

    [Fact]
    public void A_renewed_effect_piece_starts_with_every_setting_a_new_piece_has()
    {
        PlaySession g = Squads.Start();
        Vector3 at = g.Gm.mover.Position + new Vector3(40f, 0.5f, 0f);
        FxMotion used = Fx.Fading(g.World, "DeathRing", FxMeshes.FlatRing, Color.White, Color.White.WithAlpha(0f), at, Quaternion.Identity, 0.2f)
            .Scales(0.2f, 2f, 2f, 0.5f);
        // Fills in settings that the next use does not ask for, so that any left behind shows up
        // in the field comparison.
        used.velocity = new Vector3(1f, 2f, 3f);
        used.spin = new Vector3(0f, 90f, 0f);
        used.gravity = 3f;
        used.follow = g.Gm.mover;
        used.Begin();
        g.Runner.RunSeconds(0.3);
        Assert.False(used.SceneObject.IsAlive());
        // Kept so that the last part can tell whether the same material object comes back.
        Material faded = used.ownMaterial!;

        FxMotion again = Fx.Piece(g.World, "Poof", PrimitiveType.Sphere, Set.Palette.White, at, Quaternion.Identity, 0.3f);
        Assert.Same(used, again);
        Assert.Equal("Poof", again.SceneObject.Name);
        Assert.Same(Set.Palette.White, again.SceneObject.RequireComponent<MeshRenderer>().Material);
        var blank = new FxMotion();
        // Reflection takes in fields added to FxMotion later without a change here. The piece's
        // own material is left out because it is meant to outlive a use. No frame runs between
        // renewal and comparison, so elapsed time cannot cause a difference.
        foreach (FieldInfo f in typeof(FxMotion).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.Name != nameof(FxMotion.ownMaterial) && f.DeclaringType == typeof(FxMotion))
            {
                Assert.True(Equals(f.GetValue(blank), f.GetValue(again)), $"{f.Name} is {f.GetValue(again)} on a renewed piece, {f.GetValue(blank)} on a new one");
            }
        }

        // A fading piece after it takes the same material back, set as new.
        g.Runner.RunSeconds(0.4);
        // The 0.4 seconds just run outlast the 0.3 second piece, so the object is free to be
        // handed out a third time.
        FxMotion ring = Fx.Fading(g.World, "DeathFlash", FxMeshes.FlatRing, new Color(1f, 0f, 0f, 0.9f), Color.Black, at, Quaternion.Identity, 0.2f);
        Assert.Same(used, ring);
        Assert.Same(faded, ring.material);
        // The material had faded to clear white, so colour, emission and name must all be set
        // afresh.
        Assert.Equal(new Color(1f, 0f, 0f, 0.9f), faded.Color);
        Assert.Equal(Color.Black, faded.Emission);
        Assert.Equal("DeathFlash", faded.Name);
    }
}
