using MergeSquad.Desktop.Autoplay;
using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Engine;
using MergeSquad.Engine.Storage;
using MergeSquad.Game.Flow;
using Xunit.Abstractions;

namespace MergeSquad.Desktop.Tests.Autoplay;

/// <summary>
/// The same level with the same board, won again and again by the built-in player: whatever the
/// world holds at the start of a try must not grow from one try to the next.
/// </summary>
[Collection(ConsoleCollection.Name)]
public class LevelLoopLeakTests(ITestOutputHelper output)
{
    private const int Tries = 8;

    [Fact]
    public void Winning_the_same_level_again_and_again_leaves_nothing_behind()
    {
        using var data = new TempFolder();
        GameSession session = GameSession.Create(new DesktopOptions { DataDir = data.Path, Headless = true, Seed = 4 }, TextWriter.Null);
        World world = session.World;
        var player = new AutoplayPlayer(world, levelsToWin: null, TextWriter.Null);
        var census = new List<string>();
        GameManager? counted = null;

        for (int frame = 0; frame < 60 * 60 * 20 && census.Count < Tries; frame++)
        {
            GameManager? gm = GameManager.Of(world);
            if (gm == null || gm.nextButton.ActiveInHierarchy || frame == 0)
            {
                // Back to the same start: the sixth level, a board with no pair, nothing left to buy.
                SetUpTheSameTry(world.Settings);
            }

            player.BeforeTick(world);
            world.Tick(HeadlessRunner.FixedDt);

            gm = GameManager.Of(world);
            if (gm != null && gm != counted && gm.currentLevel != null && !world.Scenes.IsLoadPending)
            {
                counted = gm;
                census.Add(Census(world));
            }
        }

        output.WriteLine(string.Join("\n", census));
        Assert.True(census.Count == Tries, $"{census.Count} of {Tries} tries started within twenty minutes of play");
        Assert.Equal(Tries, player.Wins + 1);
        Assert.Equal(0, player.Losses);

        // The first try starts from the boot scene; from the second on, every start is the same.
        Assert.All(census.Skip(2), c => Assert.Equal(census[1], c));
    }

    private static void SetUpTheSameTry(ISettingsStore s)
    {
        s.SetInt("Level", 5);
        s.SetInt("LevelText", 5);
        s.SetInt("Money", 0);
        s.SetInt("CreatedStickmanCount", 40);
        s.SetInt("IncomeCount", 40);
        s.SetInt("tutorial", 1);
        int[] board = { 6, 5, 4, 3, 2, -1, -1, -1, -1, -1 };
        for (int i = 0; i < board.Length; i++)
        {
            s.SetInt(GameManager.SocketKey(i), board[i]);
        }
    }

    private static string Census(World world)
    {
        int objects = 0;
        void Walk(Transform t)
        {
            objects++;
            for (int i = 0; i < t.ChildCount; i++)
            {
                Walk(t.GetChild(i));
            }
        }

        foreach (SceneObject root in world.Roots)
        {
            Walk(root.Transform);
        }

        SaveSystem? saves = world.GetService<SaveSystem>();
        return $"roots={world.Roots.Count} objects={objects} colliders={world.Physics.ColliderCount} agents={world.Navigation.Agents.Count} "
            + $"surfaces={world.Navigation.Surfaces.Count} animators={world.Animation.AnimatorCount} canvases={world.Ui.Canvases.Count} "
            + $"tweens={world.Tweens.Count} routines={world.Routines.Count} saveables={saves?.LiveCount}";
    }
}
