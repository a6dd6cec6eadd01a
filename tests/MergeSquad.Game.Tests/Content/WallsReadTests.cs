using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Content.Levels;

namespace MergeSquad.Game.Tests.Content;

/// <summary>The walls of a level, its blocks and kerbs, stand out from the ground and the path in every scenery set.</summary>
public class WallsReadTests
{
    /// <summary>On snow every colour is near white under a bright, pale light: a kerb needs more than its hue to show.</summary>
    private const float SnowKerbContrast = 2f;

    [Theory]
    [MemberData(nameof(SceneryTests.Levels), MemberType = typeof(SceneryTests))]
    public void Blocks_and_kerbs_stand_out_from_the_field(int level)
    {
        PlaySession g = PlaySession.Start(seedValues: s =>
        {
            s.SetInt("Level", level);
            s.SetInt("tutorial", 1);
            s.SetInt("CreatedStickmanCount", 5);
        });
        LevelData data = LevelLoader.LoadAll()[level];
        List<MeshRenderer> parts = g.Gm.currentLevel!.GetComponentsInChildren<MeshRenderer>(true);
        Color Of(string name) => parts.First(r => r.SceneObject.Name == name).Material!.Color;
        Color ground = Of("Ground"), path = Of("Path");

        foreach (MeshRenderer block in parts.Where(r => r.SceneObject.Name == "Obstacle"))
        {
            Color c = block.Material!.Color;
            Assert.True(SceneryLook.Contrast(c, ground) >= SceneryLook.BlockContrastFloor && SceneryLook.Contrast(c, path) >= SceneryLook.BlockContrastFloor,
                $"level {level + 1} ({data.Scenery}): a block of {c} is lost on the ground ({SceneryLook.Contrast(c, ground):0.00}) or the path ({SceneryLook.Contrast(c, path):0.00})");
        }

        if (data.Scenery == SceneryKind.Snow)
        {
            Assert.All(parts.Where(r => r.SceneObject.Name == "Kerb"), k => Assert.True(SceneryLook.Contrast(k.Material!.Color, ground) >= SnowKerbContrast,
                $"level {level + 1}: the kerb is lost on the snow ({SceneryLook.Contrast(k.Material!.Color, ground):0.00})"));
        }
    }

    [Fact]
    public void A_block_that_stands_out_keeps_its_colour_and_one_lost_on_the_field_is_shaded_away_from_it()
    {
        Color grass = Color.FromHex("#7CC46A"), sand = Color.FromHex("#D9C48F");
        Color grey = Color.FromHex("#8A7F74");
        Assert.Equal(grey, SceneryLook.Readable(grey, grass, sand));

        // Pale on snow goes darker; dark on a night field goes lighter; either way it then reads.
        (Color Block, Color Ground, Color Path, bool Darker)[] cases =
        [
            (Color.FromHex("#9FB3C8"), Color.FromHex("#EEF3F8"), Color.FromHex("#BFCBD8"), true),
            (Color.FromHex("#4E5568"), Color.FromHex("#3C5E4A"), Color.FromHex("#6F6A5C"), false),
        ];
        foreach ((Color block, Color ground, Color path, bool darker) in cases)
        {
            Color shown = SceneryLook.Readable(block, ground, path);
            Assert.Equal(darker, SceneryLook.Luminance(shown) < SceneryLook.Luminance(block));
            Assert.True(SceneryLook.Contrast(shown, ground) >= SceneryLook.ShadedBlockContrast && SceneryLook.Contrast(shown, path) >= SceneryLook.ShadedBlockContrast, $"{block} shaded to {shown}");
        }
    }
}
