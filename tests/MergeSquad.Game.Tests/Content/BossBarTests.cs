using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Content;
using MergeSquad.Game.Enemies;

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
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("Level", 4);
            s.SetInt("tutorial", 1);
            s.SetInt("CreatedStickmanCount", 5);
            s.SetInt("Socket0", 3);
        });
        g.Click(g.Gm.fightButton);
        Enemy boss = g.Enemies().Single(e => e.isBoss);
        boss.Agent.Enabled = false;
        boss.Transform.Position = g.Gm.mover.Position + new Vector3(0f, 0f, 40f);
        g.Runner.RunFrames(2);

        SceneObject bar = g.World.FindByName("BossBar")!;
        Assert.True(bar.ActiveSelf);
        Label label = bar.Transform.Find("BossLabel")!.SceneObject.RequireComponent<Label>();
        Assert.Equal("BOSS", label.Text);
        Assert.True(label.HasOutline);
        ScreenRect enemyBar = g.Gm.enemyCountBar.Transform.Parent!.SceneObject.RequireComponent<RectTransform>().GetScreenRect();
        float labelTop = label.ScreenRect.Y + label.ScreenRect.Height;
        Assert.True(labelTop <= enemyBar.Y, $"the boss label reaches {labelTop}, the enemy bar starts at {enemyBar.Y}");
    }
}
