/*
 * Drives simulated play sessions and checks what the player is shown at big moments against the
 * game state underneath. Sessions are seeded or given a squad, then advanced by hand with the
 * runner, so an assertion sees the state after a known number of frames. Some tests raise a
 * Feedback event directly, while others let the fight raise it, and both then read the resulting
 * banner, streak or label from the scene. The boss test compares two sessions stepped in lockstep,
 * and the loading tests boot the game and inspect its overlay.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Content.Hud;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Scenes;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Squad;
using MergeSquad.Game.Presentation.Fight;
using MergeSquad.Engine.UI.Widgets;
using MergeSquad.Game.Presentation.EffectParts;
using MergeSquad.Game.Presentation.Outcome;

namespace MergeSquad.Game.Tests.Presentation;

/// <summary>The fight's big moments told on top of the game: the boss's entrance, pickups, shots, the air strike, the loading overlay.</summary>
public class FightReadsTests
{
    /// <summary>A fight on the fifth level, whose boss walks in with the crowd, with a strong squad.</summary>
    private static PlaySession BossFight(bool entrance = true)
    {
        // Level is counted from zero here, so 4 is the fifth level. Cells 0 and 1 both get a tier
        // 6 soldier, the strong squad the boss fight relies on.
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("Level", 4);
            s.SetInt("tutorial", 1);
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("Socket0", 6);
            s.SetInt("Socket1", 6);
        });
        // The switch is set before Fight is pressed, so a session asked to go without the entrance
        // has it off for the whole fight. Single also fails the test if the world holds no
        // BossEntrance or several.
        g.World.FindAll<BossEntrance>().Single().Enabled = entrance;
        g.Click(g.Gm.fightButton);
        return g;
    }

    /// <summary>
    /// Banners are looked up by their name in the scene, so renaming one there breaks these tests
    /// with an exception, not a failed assertion.
    /// </summary>
    private static BannerPop Banner(PlaySession g, string name) => g.World.FindByName(name)!.RequireComponent<BannerPop>();

    [Fact]
    public void A_boss_coming_into_view_gets_one_banner_and_a_look_of_the_picture_that_moves_nothing_of_the_game()
    {
        // Both sessions start from the same seeds and differ only in the entrance, so a difference
        // between them can be put down to it.
        PlaySession g = BossFight();
        PlaySession twin = BossFight(entrance: false);
        BossEntrance entrance = g.World.FindAll<BossEntrance>().Single();
        Camera cam = g.World.Rendering.MainCamera!, twinCam = twin.World.Rendering.MainCamera!;

        int frames = 0;
        // Waits up to 720 frames, 12 seconds at 60 a second, for the entrance. The twin is stepped
        // each time too, because the comparisons below need both at the same frame. On a timeout
        // the loop just ends and the assertion on Played fails.
        while (entrance.Played == 0 && frames++ < 60 * 12)
        {
            g.Runner.RunFrames(1);
            twin.Runner.RunFrames(1);
        }

        Assert.Equal(1, entrance.Played);
        BannerPop banner = Banner(g, "FightBanner");
        Assert.True(banner.Showing);
        Assert.Equal("BOSS", banner.Text);
        Assert.True(g.Enemies().Single(e => e.isBoss).SceneObject.RequireComponent<BossHealthBar>().InView);

        // Through the whole look the simulated camera, the squad and the enemies stand where a game without it has them.
        bool looked = false;
        // Compares before stepping, so the frame on which the banner appeared is covered as well.
        // Positions, rotations and health must match exactly; a tolerance would let a small push
        // from the look go unnoticed.
        for (int i = 0; i < 120; i++)
        {
            // The look holds full weight for only part of these 120 frames, so one sighting at
            // 0.99 or more is remembered.
            looked |= g.World.Rendering.ViewFocus.Weight >= 0.99f;
            Assert.Equal(twinCam.Transform.Position, cam.Transform.Position);
            Assert.Equal(twinCam.Transform.Rotation, cam.Transform.Rotation);
            Assert.Equal(twin.Gm.mover.Position, g.Gm.mover.Position);
            Assert.Equal(twin.Enemies().Select(e => (e.Transform.Position, e._health)), g.Enemies().Select(e => (e.Transform.Position, e._health)));
            g.Runner.RunFrames(1);
            twin.Runner.RunFrames(1);
        }

        // Without this the comparisons above would also pass if the look had never happened.
        Assert.True(looked, "the picture never held its look at the boss");
        Assert.False(twin.World.Rendering.ViewFocus.IsFocusing);
        Assert.False(g.World.Rendering.ViewFocus.IsFocusing);
        // Two more seconds with the boss around must not have started a second entrance.
        Assert.Equal(1, entrance.Played);
    }

    [Theory]
    [InlineData(Item.ItemType.Damage, "DAMAGE x2")]
    [InlineData(Item.ItemType.PlayerSpeed, "SPEED")]
    [InlineData(Item.ItemType.Money, "CASH x2")]
    public void A_power_up_taken_pops_its_name_in_its_own_colour(Item.ItemType kind, string word)
    {
        PlaySession g = PlaySession.WithSquad((0, 3));
        BannerPop small = Banner(g, "PickupBanner");
        Assert.False(small.Showing);

        // Raising the event by hand tests the banner alone: no pickup has to be spawned or walked
        // into.
        g.Gm.Feedback.RaisePickupCollected(kind, g.Gm.mover.Position);
        g.Runner.RunFrames(1);

        Assert.True(small.Showing);
        Assert.Equal(word, small.Text);
        // Alpha is forced to 1 on the ribbon's side, so its current transparency has no say in the
        // colour comparison.
        Assert.Equal(PickupPop.Look(kind).Colour, small.ribbon.Color with { A = 1f });
        // The banner's whole life is its pop, hold and fade; the extra 0.05 seconds lets the last
        // frame of the fade pass.
        g.Runner.RunSeconds(BannerPop.PopTime + PickupPop.Hold + BannerPop.FadeTime + 0.05);
        Assert.False(small.Showing);
    }

    [Fact]
    public void The_pickups_look_apart_and_an_air_strike_pops_on_the_big_banner_when_its_plane_comes_in()
    {
        var looks = new[] { Item.ItemType.Damage, Item.ItemType.PlayerSpeed, Item.ItemType.Money, Item.ItemType.PlanePowerUp }.Select(PickupPop.Look).ToList();
        Assert.Equal(4, looks.Select(l => l.Word).Distinct().Count());
        Assert.Equal(4, looks.Select(l => l.Colour).Distinct().Count());

        PlaySession g = PlaySession.WithSquad((0, 3));

        // Each pickup carries its name over it, in its own colour, drawn over everything.
        var names = new List<string>();
        foreach (Template t in g.Gm.item)
        {
            // Made 30 units below the origin and destroyed at the end of each pass, so the samples
            // do not stay around for the air strike part.
            SceneObject pickup = g.World.Instantiate(t, new Vector3(0f, -30f, 0f), Quaternion.Identity);
            Item.ItemType kind = pickup.RequireComponent<Item>().itemType;
            TextMesh name = pickup.Transform.Find("Name")!.SceneObject.RequireComponent<TextMesh>();
            Assert.Equal(PickupLook.Name(kind), name.Text);
            Assert.True(name.OnTop && name.Billboard && name.Outline > 0f);
            // The name is drawn a quarter of the way from the kind's colour to white, then made
            // opaque: a channel of 0.2 becomes 0.2 + 0.25 × 0.8 = 0.4.
            Assert.Equal(Color.Lerp(PickupLook.Colour(kind), Color.White, 0.25f) with { A = 1f }, name.Color);
            names.Add(name.Text);
            pickup.Destroy();
        }

        // Repeated names collapse in Distinct, so four here means that the templates cover four
        // differently named kinds.
        Assert.Equal(4, names.Distinct().Count());
        int told = 0;
        g.Gm.Feedback.AirStrike += _ => told++;
        // Taking the pickup alone must leave the big banner hidden; it is the plane's arrival
        // below that raises AirStrike and shows it.
        g.Gm.Feedback.RaisePickupCollected(Item.ItemType.PlanePowerUp, g.Gm.mover.Position);
        g.Runner.RunFrames(1);
        Assert.False(Banner(g, "FightBanner").Showing);

        g.World.Instantiate(g.Gm.plane, g.Gm.mover.Position + new Vector3(0f, 5f, -15f), Quaternion.Identity);
        g.Runner.RunFrames(2);
        Assert.Equal(1, told);
        Assert.True(Banner(g, "FightBanner").Showing);
        Assert.Equal(PickupPop.AirStrikeWord, Banner(g, "FightBanner").Text);
    }

    [Fact]
    public void The_air_strike_blasts_are_drawn_in_our_colour_and_an_enemy_blast_is_not()
    {
        PlaySession g = PlaySession.WithSquad((0, 3));
        var content = new ContentSet(LevelLoader.LoadAll());

        SceneObject ours = g.World.Instantiate(content.BombExplosion, new Vector3(0f, -30f, 0f), Quaternion.Identity);
        SceneObject theirs = g.World.Instantiate(content.TntExplosion, new Vector3(0f, -30f, 0f), Quaternion.Identity);

        Assert.Equal(AirStrikeLook.Ours, ours.RequireComponent<ExplosionLook>().colour);
        Assert.NotEqual(AirStrikeLook.Ours, theirs.RequireComponent<ExplosionLook>().colour);
    }

    [Fact]
    public void A_shot_is_drawn_from_the_gun_toward_the_enemy_it_shoots()
    {
        PlaySession g = PlaySession.WithSquad((0, 3), (1, 3), (2, 3));
        var shots = new List<(ShootController Shooter, SceneObject Bullet, Transform Target)>();
        // Subscribed before Fight is pressed, so the first shots are caught too.
        g.Gm.Feedback.Shot += (s, b, t) => shots.Add((s, b, t));
        g.Click(g.Gm.fightButton);
        g.Runner.RunSeconds(1.9);

        // Guns still turning onto a new enemy: each squad member faces away to the side as it fires.
        for (int frame = 0; frame < 60 * 10 && shots.Count < 3; frame++)
        {
            foreach (MergeSquad.Game.Board.Soldier s in g.Soldiers())
            {
                // The turn is forced again before each frame because the soldier would otherwise
                // aim itself. With the body facing sideways, a streak that merely followed the
                // gun's heading would fail the check below.
                s.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f);
            }

            g.Runner.RunFrames(1);
        }

        Assert.True(shots.Count >= 3, "fewer than three shots");
        g.Runner.RunFrames(1);

        foreach ((ShootController shooter, SceneObject bullet, Transform target) in shots.Take(3))
        {
            // A bullet or enemy may be gone by now, and then there is no streak or position left
            // to compare.
            if (!bullet.IsAlive() || !target.IsAlive())
            {
                continue;
            }

            TracerStreak trail = bullet.RequireComponent<TracerStreak>();
            // The aim point is 0.8 above the enemy's origin. With both directions at length 1, a
            // dot product above 0.97 allows about 14 degrees between them.
            Vector3 toward = Vector3.Normalize(target.Position + new Vector3(0f, 0.8f, 0f) - shooter.firePoint.Position);
            Assert.True(Vector3.Dot(trail.streak.Forward, toward) > 0.97f, $"the streak points {trail.streak.Forward}, the enemy lies {toward}");
        }
    }

    [Fact]
    public void The_loading_overlay_shows_the_games_name_as_a_logo_and_a_tip_over_the_same_loading_text()
    {
        PlaySession g = PlaySession.Start(boot: true);
        Loading overlay = Loading.Of(g.World)!;
        Transform root = overlay.SceneObject.Transform;

        Assert.Equal("MERGE", root.FindDeep("LogoMerge")!.SceneObject.RequireComponent<Label>().Text);
        Assert.Equal("SQUAD", root.FindDeep("LogoSquad")!.SceneObject.RequireComponent<Label>().Text);
        // Whichever tip is shown passes, as long as it comes from the list.
        Assert.Contains(root.FindDeep("Tip")!.SceneObject.RequireComponent<Label>().Text, BootScene.Tips);
        Assert.StartsWith("LOADING\n", overlay.loadingText.Text);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_loading_overlays_logo_ring_text_and_tip_all_stand_in_the_window_apart(int width, int height)
    {
        PlaySession g = PlaySession.Start(boot: true);
        g.World.Screen.Width = width;
        g.World.Screen.Height = height;
        // The size is changed after the overlay was built, so the layouts are run by hand; without
        // that the boxes could still be those of the old window.
        g.World.Ui.RunLayouts();
        Transform root = Loading.Of(g.World)!.SceneObject.Transform;

        var boxes = new[] { "Logo", "Ring", "LoadingText", "Tip" }
            .Select(n => (Name: n, Box: root.FindDeep(n)!.SceneObject.RequireComponent<RectTransform>().GetScreenRect()))
            .ToArray();
        foreach ((string name, ScreenRect box) in boxes)
        {
            Assert.True(box.X >= 0f && box.Y >= 0f && box.Max.X <= width && box.Max.Y <= height, $"{name} {box} leaves the {width}x{height} window");
        }

        for (int i = 0; i < boxes.Length; i++)
        {
            // Starting at i + 1 visits each pair once, six pairs for the four boxes, and never
            // compares a box with itself.
            for (int j = i + 1; j < boxes.Length; j++)
            {
                ScreenRect a = boxes[i].Box;
                ScreenRect b = boxes[j].Box;
                // A gap on one axis is enough, and touching edges count as apart: boxes spanning X
                // 100 to 200 and 200 to 300 pass by the first test.
                bool apart = a.Max.X <= b.X || b.Max.X <= a.X || a.Max.Y <= b.Y || b.Max.Y <= a.Y;
                Assert.True(apart, $"{boxes[i].Name} {a} and {boxes[j].Name} {b} overlap at {width}x{height}");
            }
        }
    }
}
