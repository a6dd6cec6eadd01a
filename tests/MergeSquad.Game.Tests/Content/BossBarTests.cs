using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Content.Hud;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Presentation;

namespace MergeSquad.Game.Tests.Content;

public class BossBarTests
{
    [Theory]
    [InlineData(1080f, 1920f, 1f)]
    [InlineData(1280f, 720f, 0.375f)]
    [InlineData(540f, 960f, 0.5f)]
    public void The_boss_bar_never_rises_into_the_top_hud(float width, float height, float scale)
    {
        float limit = height - (BossHealthBar.TopBand + BossHealthBar.LabelRise + BossHealthBar.LabelHeight * 0.5f) * scale;

        Assert.Equal(limit, BossHealthBar.ClampBelowTopHud(new Vector2(width * 0.3f, height - 5f), height, scale).Y, 3);
        Assert.Equal(width * 0.3f, BossHealthBar.ClampBelowTopHud(new Vector2(width * 0.3f, height - 5f), height, scale).X);
        var low = new Vector2(width * 0.5f, height * 0.4f);
        Assert.Equal(low, BossHealthBar.ClampBelowTopHud(low, height, scale));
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
        float labelTop = label.ScreenRect.Y + label.ScreenRect.Height;
        Assert.True(labelTop <= enemyBar.Y, $"the boss label reaches {labelTop}, the enemy bar starts at {enemyBar.Y}");
    }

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
        Assert.Same(fill, boss.healthBar!.fillImage);

        // Another enemy's hit is not the boss's.
        Enemy other = g.Enemies().First(e => !e.isBoss);
        g.Gm.Feedback.RaiseEnemyHit(other, other.Transform.Position);
        g.Runner.RunFrames(1);
        Assert.Equal(0f, look.Pulse);
        Assert.Equal(1f, look.barLook.Scale);

        // The game lowers the bar as it does on a hit, and the hit is told.
        boss.healthBar.SetBar = 0.4f;
        g.Gm.Feedback.RaiseEnemyHit(boss, boss.Transform.Position);
        g.Runner.RunFrames(1);
        Assert.True(look.barLook.Scale > 1f && look.badgeLook.Scale > 1f, "the bar did not pulse");
        Assert.NotEqual(BossBarLook.FillColour, fill.Color);

        g.Runner.RunSeconds(0.25);
        Assert.Equal(0.4f, fill.FillAmount, 3);
        Assert.Equal(1f, trail.FillAmount, 3);
        Assert.Equal(1f, look.barLook.Scale);
        Assert.Equal(BossBarLook.FillColour, fill.Color);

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
            rects.Add(new ScreenRect(r.X - r.Height, r.Y, r.Width + r.Height, top - r.Y));
            Assert.True(bar.Transform.Find("Pointer")!.SceneObject.RequireComponent<UiLook>().Scale > 0f, "the boss above shows no pointer");
        }

        bool apart = rects[0].Y >= rects[1].Y + rects[1].Height || rects[1].Y >= rects[0].Y + rects[0].Height;
        Assert.True(apart, $"the bars overlap: {rects[0]} and {rects[1]}");
    }
}
