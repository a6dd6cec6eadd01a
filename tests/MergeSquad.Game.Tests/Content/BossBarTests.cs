/*
 * Plays fights against one or more bosses and checks where their health bars are drawn, how a bar
 * answers a hit and what is drawn over it. Tests take a running fight from
 * PlaySession.FightWithBossesAhead, change the window, a boss or the damage, and run frames so
 * that the layout catches up before rectangles are read. Piece and TopRowBottom measure the
 * fight's top row, Drawn measures a bar with its attachments, and AssertAtTheTop compares the two
 * with the help of Overlap. Screen Y grows upwards, so a rectangle's Y is its lower edge and a bar
 * hanging under the row has the smaller Y.
 */
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Content.Hud;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Presentation;
using MergeSquad.Engine.UI.Widgets;
using MergeSquad.Game.Presentation.Fight;

namespace MergeSquad.Game.Tests.Content;

public class BossBarTests
{
    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: one from X 0 with width
    /// 10 and one starting at X 10 are apart. Both axes have to cross for a true result.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>The bar with its badge and label, as seen.</summary>
    private static ScreenRect Drawn(SceneObject bar)
    {
        ScreenRect r = bar.RequireComponent<RectTransform>().GetScreenRect();
        ScreenRect badge = bar.Transform.Find("Badge")!.SceneObject.RequireComponent<RectTransform>().GetScreenRect();
        ScreenRect label = bar.Transform.Find("BossLabel")!.SceneObject.RequireComponent<Label>().ScreenRect;
        // The badge and the label can reach past the bar's own rectangle, so the outermost corners
        // of the three are joined into one box.
        Vector2 min = Vector2.Min(r.Min, Vector2.Min(badge.Min, label.Min));
        Vector2 max = Vector2.Max(r.Max, Vector2.Max(badge.Max, label.Max));
        return ScreenRect.FromMinMax(min, max);
    }

    /// <summary>The fight's top row: the level, the enemy bar with the skull at its end, and the money.</summary>
    private static readonly string[] TopRow = { "LevelPill", "MoneyPill", "EnemyBarPanel", "EnemyBarPanel/Skull" };

    /// <summary>
    /// Only the first name is looked up in the whole world; the rest are followed from parent to
    /// child. "EnemyBarPanel/Skull" finds the panel and then its Skull, while "MoneyPill" skips the
    /// loop. A name that is not found ends the test with a null reference, not with a failed
    /// assertion.
    /// </summary>
    private static ScreenRect Piece(PlaySession g, string path)
    {
        string[] names = path.Split('/');
        Transform t = g.World.FindByName(names[0])!.Transform;
        foreach (string child in names.Skip(1))
        {
            t = t.Find(child)!;
        }

        return t.SceneObject.RequireComponent<RectTransform>().GetScreenRect();
    }

    /// <summary>
    /// Bars in the top slots stand in the fight's top row or hang just under it: none covers any of
    /// the row's pieces and the highest is at most 20 reference units under the row.
    /// </summary>
    private static void AssertAtTheTop(PlaySession g, IReadOnlyList<SceneObject> bars, string what)
    {
        foreach (ScreenRect drawn in bars.Select(Drawn))
        {
            foreach (string piece in TopRow)
            {
                Assert.False(Overlap(drawn, Piece(g, piece)), $"{what}: one at {drawn} covers the {piece} at {Piece(g, piece)}");
            }
        }

        // Dividing by the scale factor turns pixels into reference units: at a factor of 0.5, a
        // gap of 10 pixels is 20 units and still passes. A bar standing in the row gives a
        // negative gap, which passes too. Only the highest bar is held to the limit, since others
        // may be stacked below it.
        float under = (TopRowBottom(g) - bars.Max(b => Drawn(b).Max.Y)) / g.World.Ui.ScaleFactor;
        Assert.True(under <= 20f, $"{what}: the highest hangs {under} units under the top row");
    }

    /// <summary>Where the fight's top row (the level, the enemy bar and the money) ends, in screen pixels from the bottom.</summary>
    private static float TopRowBottom(PlaySession g) => TopRow.Min(n => Piece(g, n).Y);

    /// <summary>
    /// The boss walked across the view, from far up the track to beside the squad: its bar stays in
    /// one of two fixed places and is never drawn over the boss. The top place is in or just under the
    /// fight's top row, and the bar leaves it only while the boss stands where it is drawn.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_boss_bar_keeps_a_fixed_slot_and_never_covers_the_boss(int width, int height)
    {
        (PlaySession g, List<Enemy> bosses) = PlaySession.FightWithBossesAhead(4);
        g.World.Screen.Width = width;
        g.World.Screen.Height = height;
        Enemy boss = Assert.Single(bosses);
        SceneObject bar = BarOf(g, 0);
        BossHealthBar owner = boss.SceneObject.RequireComponent<BossHealthBar>();
        BossBarStack stack = g.World.FindByName(BossHealthBar.CanvasName)!.RequireComponent<BossBarStack>();
        // Read after the window size is set, because the slot rectangles below are worked out for
        // this size and scale.
        float sf = g.World.Ui.ScaleFactor;
        // Positions are rounded to whole pixels before they go into the set, so tiny float
        // differences do not count as new places.
        var places = new HashSet<(int, int)>();
        Vector3 squad = g.Gm.mover.Position;
        int shown = 0, high = 0;
        // The grid has 59 depths and 5 positions across, so at most 295 frames are looked at. It
        // is laid out from the squad's position taken once above, not from where the squad stands
        // on each frame.
        for (float z = 60f; z >= 2f; z -= 1f)
        {
            for (float x = -6f; x <= 6f; x += 3f)
            {
                boss.Transform.Position = squad + new Vector3(x, 0f, z);
                // The bar and the boss's SeenBox follow the new position only when a frame runs;
                // reading them earlier would compare the last step's values.
                g.Runner.RunFrames(1);
                if (!bar.ActiveSelf)
                {
                    continue;
                }

                shown++;
                Vector2 at = bar.RequireComponent<RectTransform>().Position;
                places.Add(((int)MathF.Round(at.X), (int)MathF.Round(at.Y)));
                Assert.False(Overlap(Drawn(bar), owner.SeenBox), $"the bar at {at} covers the boss at {owner.SeenBox} ({x}, {z})");
                if (stack.Low)
                {
                    // The place a lone bar takes at the top, grown by the return margin on each
                    // side: the corner moves out by m, so the size grows by 2m. A low bar is
                    // accepted as long as the boss's box touches this larger area, so it need not
                    // jump back up the moment the boss clears the slot itself.
                    ScreenRect top = BossBarStack.SlotRect(BossBarStack.SlotAt(0, 1, low: false, width, height, sf), sf);
                    float m = BossBarStack.ReturnMargin * sf;
                    var near = new ScreenRect(top.X - m, top.Y - m, top.Width + 2f * m, top.Height + 2f * m);
                    Assert.True(Overlap(near, owner.SeenBox), $"the bar went down while the boss at {owner.SeenBox} stands clear of the top slot {top} ({x}, {z})");
                }
                else
                {
                    high++;
                    AssertAtTheTop(g, new[] { bar }, $"the bar ({x}, {z})");
                }
            }
        }

        // The loop skips frames on which the bar is hidden, so without these two counts a bar that
        // never showed, or never stood high, would pass with nothing checked.
        Assert.True(shown > 40, $"the bar showed on {shown} frames only");
        Assert.True(high > 0, "the bar never stood in its top slot");
        // One place is enough where the boss never drives the bar out of its top slot; a third
        // would mean that the bar drifts with the boss.
        Assert.InRange(places.Count, 1, 2);
    }

    /// <summary>The entrance's look turns the drawn picture, not the camera: the bar goes by where the boss is drawn.</summary>
    [Fact]
    public void While_the_picture_looks_at_the_boss_its_bar_goes_by_the_boss_as_drawn()
    {
        (PlaySession g, List<Enemy> bosses) = PlaySession.FightWithBossesAhead(4);
        // The entrance is switched off so that the look measured below is the one this test
        // starts.
        g.World.FindAll<BossEntrance>().Single().Enabled = false;
        g.Runner.RunSeconds(2.5);
        Enemy boss = Assert.Single(bosses);
        BossHealthBar owner = boss.SceneObject.RequireComponent<BossHealthBar>();
        Camera cam = g.World.Rendering.MainCamera!;
        ViewFocus look = g.World.Rendering.ViewFocus;
        look.Start(boss.Transform.Position, 1f, 0.3f, 0.01f, 5f, 0.5f);
        g.Runner.RunFrames(5);
        // The look must be fully in. Part way through its blend, the boss would still be moving in
        // the picture while it is measured.
        Assert.Equal(1f, look.Weight);

        // The boss's feet as the renderer draws them: the looked-at view through the camera's projection.
        Vector3 v = Vector3.Transform(boss.Transform.Position, look.Apply(cam.ViewMatrix, cam.ScreenCentreSlope));
        // Dividing by W gives coordinates from -1 to 1, which the next line maps to pixels: 0
        // lands in the middle of the window and 1 at its right or upper edge.
        Vector4 clip = Vector4.Transform(new Vector4(v, 1f), cam.ProjectionMatrix);
        var drawn = new Vector2((clip.X / clip.W + 1f) * 0.5f * g.World.Screen.Width, (clip.Y / clip.W + 1f) * 0.5f * g.World.Screen.Height);
        Vector3 camera = cam.WorldToScreenPoint(boss.Transform.Position);
        // Keeps the test meaningful: if the look left the boss almost where the plain camera shows
        // it, a bar that ignored the look would pass as well.
        Assert.True(Vector2.Distance(drawn, new Vector2(camera.X, camera.Y)) > 100f, "the look hardly moved the boss in the picture");

        // The feet are the lower edge of the seen box, within one pixel; across, they only have to
        // lie somewhere inside it.
        Assert.Equal(drawn.Y, owner.SeenBox.Y, 1f);
        Assert.InRange(drawn.X, owner.SeenBox.X, owner.SeenBox.X + owner.SeenBox.Width);
    }

    [Fact]
    public void A_far_boss_shows_its_labelled_bar_below_the_enemy_bar()
    {
        (PlaySession g, _) = PlaySession.FightWithBossesAhead(4);

        SceneObject bar = g.World.FindByName("BossBar")!;
        Assert.True(bar.ActiveSelf);
        Label label = bar.Transform.Find("BossLabel")!.SceneObject.RequireComponent<Label>();
        Assert.Equal("BOSS", label.Text);
        Assert.True(label.HasOutline);
        ScreenRect enemyBar = g.Gm.enemyCountBar.Transform.Parent!.SceneObject.RequireComponent<RectTransform>().GetScreenRect();
        // Y is a lower edge, so the label's top is Y plus height, and it may at most touch the
        // enemy bar's lower edge.
        float labelTop = label.ScreenRect.Y + label.ScreenRect.Height;
        Assert.True(labelTop <= enemyBar.Y, $"the boss label reaches {labelTop}, the enemy bar starts at {enemyBar.Y}");
    }

    /// <summary>
    /// The index follows the order in which FindAll returns the bars and says nothing about which
    /// boss a bar belongs to.
    /// </summary>
    private static SceneObject BarOf(PlaySession g, int index) => g.World.FindAll<BossBarLook>()[index].SceneObject;

    [Fact]
    public void A_hit_on_the_boss_pulses_its_bar_and_the_lost_health_trails_the_fill_that_the_game_set()
    {
        (PlaySession g, List<Enemy> bosses) = PlaySession.FightWithBossesAhead(4);
        Enemy boss = Assert.Single(bosses);
        SceneObject bar = BarOf(g, 0);
        BossBarLook look = bar.RequireComponent<BossBarLook>();
        Image fill = bar.Transform.Find("Fill")!.SceneObject.RequireComponent<Image>();
        Image trail = bar.Transform.Find("Trail")!.SceneObject.RequireComponent<Image>();
        // The image checked below is the very one the game fills through healthBar, so the look
        // cannot pass by animating a copy.
        Assert.Same(fill, boss.healthBar!.fillImage);

        // Another enemy's hit is not the boss's.
        Enemy other = g.Enemies().First(e => !e.isBoss);
        g.Gm.Feedback.RaiseEnemyHit(other, other.Transform.Position);
        g.Runner.RunFrames(1);
        Assert.Equal(0f, look.Pulse);
        Assert.Equal(1f, look.barLook.Scale);

        // The game lowers the bar as it does on a hit, and the hit is told.
        boss.healthBar.SetBar = 0.4f;
        // No damage is dealt here: the value goes in through SetBar and the pulse is set off by
        // the event, so both steps are needed.
        g.Gm.Feedback.RaiseEnemyHit(boss, boss.Transform.Position);
        g.Runner.RunFrames(1);
        Assert.True(look.barLook.Scale > 1f && look.badgeLook.Scale > 1f, "the bar did not pulse");
        Assert.NotEqual(BossBarLook.FillColour, fill.Color);

        // A quarter of a second on, the pulse is over and the fill stands at 0.4, but the trail
        // has not left 1 yet.
        g.Runner.RunSeconds(0.25);
        Assert.Equal(0.4f, fill.FillAmount, 3);
        Assert.Equal(1f, trail.FillAmount, 3);
        Assert.Equal(1f, look.barLook.Scale);
        Assert.Equal(BossBarLook.FillColour, fill.Color);

        // The trail has now come down to the same 0.4, and the fill has not been moved by it.
        g.Runner.RunSeconds(1.5);
        Assert.Equal(0.4f, trail.FillAmount, 3);
        Assert.Equal(0.4f, fill.FillAmount, 3);
    }

    [Fact]
    public void Bars_of_bosses_standing_together_stack_without_overlap_and_all_stay_below_the_enemy_bar()
    {
        (PlaySession g, List<Enemy> bosses) = PlaySession.FightWithBossesAhead(11);
        Assert.Equal(2, bosses.Count);
        ScreenRect enemyBar = g.Gm.enemyCountBar.Transform.Parent!.SceneObject.RequireComponent<RectTransform>().GetScreenRect();
        var rects = new List<ScreenRect>();
        for (int i = 0; i < 2; i++)
        {
            SceneObject bar = BarOf(g, i);
            Assert.True(bar.ActiveSelf);
            Label label = bar.Transform.Find("BossLabel")!.SceneObject.RequireComponent<Label>();
            Assert.True(label.ScreenRect.Y + label.ScreenRect.Height <= enemyBar.Y, $"bar {i}'s label reaches into the enemy bar");

            // The bar with its label and badge, as seen.
            ScreenRect r = bar.RequireComponent<RectTransform>().GetScreenRect();
            float top = label.ScreenRect.Y + label.ScreenRect.Height;
            // A box put together by hand: it is widened to the left by the bar's height to take in
            // the badge, and raised to the label's top. A bar at X 100, 200 wide and 20 high,
            // becomes X 80 and 220 wide.
            rects.Add(new ScreenRect(r.X - r.Height, r.Y, r.Width + r.Height, top - r.Y));
            Assert.True(bar.Transform.Find("Pointer")!.SceneObject.RequireComponent<UiLook>().Scale > 0f, "the boss above shows no pointer");
        }

        // Either bar may be the upper one, but one has to stand wholly above the other; side by
        // side does not count.
        bool apart = rects[0].Y >= rects[1].Y + rects[1].Height || rects[1].Y >= rects[0].Y + rects[0].Height;
        Assert.True(apart, $"the bars overlap: {rects[0]} and {rects[1]}");
    }

    /// <summary>Two and three bosses far up the track: in every window shape their bars stand apart, each at the top.</summary>
    [Theory]
    [InlineData(11, 1080, 1920)]
    [InlineData(11, 1280, 720)]
    [InlineData(11, 1920, 1080)]
    [InlineData(34, 540, 960)]
    [InlineData(34, 1280, 800)]
    [InlineData(34, 1920, 1080)]
    public void Bars_of_bosses_together_stand_apart_at_the_top_in_every_window(int level, int width, int height)
    {
        (PlaySession g, List<Enemy> bosses) = PlaySession.FightWithBossesAhead(level);
        g.World.Screen.Width = width;
        g.World.Screen.Height = height;
        // The fight was laid out for the old window size, so frames have to run before any
        // rectangle is read.
        g.Runner.RunFrames(2);
        BossBarStack stack = g.World.FindByName(BossHealthBar.CanvasName)!.RequireComponent<BossBarStack>();
        List<SceneObject> bars = g.World.FindAll<BossBarLook>().Select(b => b.SceneObject).ToList();
        Assert.Equal(bosses.Count, bars.Count);
        Assert.All(bars, b => Assert.True(b.ActiveSelf));
        Assert.False(stack.Low, "the bars went down with the bosses far up the track");
        AssertAtTheTop(g, bars, "the bars");
        for (int i = 0; i < bars.Count; i++)
        {
            foreach (Enemy boss in bosses)
            {
                // Each bar is held against all the bosses, not just its own, as it could stand
                // clear of one and cover another.
                Assert.False(Overlap(Drawn(bars[i]), boss.SceneObject.RequireComponent<BossHealthBar>().SeenBox), $"bar {i} covers a boss");
            }

            // Taking only the earlier bars checks each pair once and never a bar against itself:
            // three bars give 1-0, 2-0 and 2-1.
            for (int j = 0; j < i; j++)
            {
                Assert.False(Overlap(Drawn(bars[i]), Drawn(bars[j])), $"bars {j} and {i} overlap: {Drawn(bars[j])} and {Drawn(bars[i])}");
            }
        }
    }

    [Fact]
    public void A_defeat_dims_the_boss_bars_with_the_rest_of_the_fight()
    {
        (PlaySession g, _) = PlaySession.FightWithBossesAhead(11);
        Assert.All(g.World.FindAll<BossBarLook>(), b => Assert.True(b.SceneObject.ActiveInHierarchy));
        // One enemy gets overwhelming damage and strikes once for each soldier, which loses the
        // fight and brings up the fail button. The loop variable only counts the blows.
        g.Enemies()[0].damage = 100000;
        foreach (var _ in g.Soldiers())
        {
            g.Enemies()[0].HitSoldier();
        }

        g.Runner.RunUntil(() => g.Gm.failButton.ActiveSelf, 120, "The fail button");
        g.Runner.RunFrames(2);
        var drawn = new List<UiElement>();
        g.World.Ui.CollectElements(drawn);
        // A later index means drawn on top. IndexOf gives -1 for an element that is not collected,
        // so the dim has to be found before anything is compared with it.
        int dim = drawn.IndexOf(g.World.FindByName("Dim")!.RequireComponent<Image>());
        Assert.True(dim >= 0, "the dim is not drawn");
        List<UiElement> barParts = g.World.FindAll<BossBarLook>().SelectMany(b => b.SceneObject.GetComponentsInChildren<UiElement>()).ToList();
        // Assert.All passes on an empty list, so there must be parts to check.
        Assert.NotEmpty(barParts);
        Assert.All(barParts, e =>
        {
            // A part that is not drawn gets -1 and passes, since it cannot lie over the dim.
            int at = drawn.IndexOf(e);
            Assert.True(at < dim, $"'{e.SceneObject.Name}' of a boss bar is drawn over the dim");
        });
    }
}
