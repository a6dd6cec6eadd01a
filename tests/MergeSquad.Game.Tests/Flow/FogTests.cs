/*
 * Checks the fog in force after a level starts: a preset chosen by the stored level, replaced by
 * the level's own fog if it has one. The tests start or replay a level and compare the render
 * settings exactly through AssertFog.
 */
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Content.Levels;
using MergeSquad.Game.Content.Scenes;

namespace MergeSquad.Game.Tests.Flow;

public class FogTests
{
    private static void AssertFog(RenderSettings rs, string colour, float start, float end)
    {
        Assert.True(rs.FogEnabled);
        Assert.Equal(Color.FromHex(colour), rs.FogColor);
        Assert.Equal((start, end), (rs.FogStart, rs.FogEnd));
    }

    /// <summary>
    /// The rows take both ends of the bands 0 to 2, 3 to 6, 7 to 10 and 11 to 14, then 15 alone,
    /// and 16 as the first level past the presets.
    /// </summary>
    [Theory]
    [InlineData(0, "#96DB93", 20f, 50f)]
    [InlineData(2, "#96DB93", 20f, 50f)]
    [InlineData(3, "#FDAA78", 25f, 60f)]
    [InlineData(6, "#FDAA78", 25f, 60f)]
    [InlineData(7, "#592629", 35f, 80f)]
    [InlineData(10, "#592629", 35f, 80f)]
    [InlineData(11, "#2A346C", 20f, 30f)]
    [InlineData(14, "#2A346C", 20f, 30f)]
    [InlineData(15, "#96DB93", 20f, 30f)]
    [InlineData(16, GameScene.FogColorCode, GameScene.FogStart, GameScene.FogEnd)]
    public void Each_level_start_applies_the_preset_of_the_stored_level_and_past_15_keeps_the_scene_s_own(int stored, string colour, float start, float end)
    {
        // Started on a level of another look first, so nothing passes for a fresh default.
        var game = new LongGame(stored == 15 ? 12 : 15);
        // Coming from level 15, a replay of 0 keeps the colour, so only the fog end moving from 30
        // to 50 shows the change.
        game.Replay(stored);
        Assert.Equal(stored, game.Store.GetInt("Level", -1));
        AssertFog(game.Fog, colour, start, end);
    }

    [Fact]
    public void A_level_s_own_fog_is_laid_over_the_preset()
    {
        var game = new LongGame(7, (7, new LevelFogData("#123456", 11, 22)));
        AssertFog(game.Fog, "#123456", 11f, 22f);
        // Level 8 shares the preset of level 7, which shows that the override does not outlast its
        // level.
        game.Replay(8);
        AssertFog(game.Fog, "#592629", 35f, 80f);
    }

    [Fact]
    public void The_shipped_levels_with_a_fog_of_their_own_show_it()
    {
        IReadOnlyList<LevelData> levels = LevelLoader.LoadAll();
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i].Fog is not { } fog)
            {
                continue;
            }

            int level = i;
            PlaySession g = PlaySession.Start(seedValues: s => s.SetInt("Level", level));
            AssertFog(g.World.Rendering.RenderSettings, fog.ColorCode, fog.StartDistance, fog.EndDistance);
        }
    }
}
