using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using MergeSquad.Game.Flow;
using Xunit.Abstractions;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Game.Tests.Board;

/// <summary>
/// Seeded random pointer and key input over many frames of the real game, with the game's
/// promises checked after every frame: no exception, no negative money, stored cells in range,
/// and on the board every stored cell matching the soldier standing on it, and every soldier at
/// rest standing on the cell its stored key names, alone.
/// </summary>
public class InputFuzzTests(ITestOutputHelper output)
{
    private const int Frames = 20_000;

    /// <summary>How far a resting soldier may stand from its cell's standing point.</summary>
    private const float OnCell = 0.05f;

    // Recruit is listed more often so that boards fill before a press on Fight ends the merge phase.
    private static readonly string[] s_buttons = { "RecruitButton", "RecruitButton", "IncomeButton", "FightButton", "NextButton", "Retry" };

    [Fact]
    public void Twenty_thousand_frames_of_random_input_keep_the_money_and_the_board_sound()
    {
        PlaySession g = PlaySession.Start(seed: 5, seedValues: s => s.SetInt("Money", 3000));
        var rng = new Random(424242);
        World world = g.World;
        var pointer = new Vector2(540f, 960f);
        bool held = false;
        int mergeFrames = 0, fightFrames = 0, loads = world.Scenes.LoadCount, merges = 0, boardChanges = 0;
        string lastBoard = "";
        var lastSeen = new Dictionary<Soldier, Vector3>();

        for (int frame = 0; frame < Frames; frame++)
        {
            // Mostly small moves; sometimes a jump to something worth pressing, with or without pressing
            // or letting go right there; presses and releases in place at random.
            double roll = rng.NextDouble();
            if (roll < 0.06)
            {
                pointer = Target(world, rng);
                held = roll < 0.03 ? held : !held;
            }
            else
            {
                pointer += new Vector2(rng.Next(-30, 31), rng.Next(-30, 31));
                if (roll > 0.94)
                {
                    held = !held;
                }
            }

            pointer = Vector2.Clamp(pointer, Vector2.Zero, new Vector2(world.Screen.Width - 1, world.Screen.Height - 1));

            world.Input.SetPointer(pointer, held);
            if (rng.NextDouble() < 0.03)
            {
                world.Input.SetAxes(new Vector2(rng.Next(-1, 2), rng.Next(-1, 2)));
            }

            world.Input.SetButton("Jump", rng.NextDouble() < 0.005);

            world.Tick(HeadlessRunner.FixedDt);

            Phase phase = Check(g, frame, lastSeen);
            if (phase == Phase.Merge)
            {
                mergeFrames++;
                string board = BoardText(g);
                if (board != lastBoard)
                {
                    boardChanges++;
                    if (board.Count(c => c == ',') < lastBoard.Count(c => c == ','))
                    {
                        merges++;
                    }
                }

                lastBoard = board;
            }
            else if (phase == Phase.Fight)
            {
                fightFrames++;
            }
        }

        loads = world.Scenes.LoadCount - loads;
        output.WriteLine($"frames={Frames} merge={mergeFrames} fight={fightFrames} board changes={boardChanges} merges={merges} level loads={loads} level={g.Stored("LevelText")} money={g.Stored("Money", 20)}");
        // The checks above only mean something if the input really reached both phases and changed the board.
        Assert.True(mergeFrames > 1000 && fightFrames > 1000, $"both phases were played: merge {mergeFrames}, fight {fightFrames}");
        Assert.True(merges > 0 && boardChanges > 5 && loads > 0, $"the input changed the board ({boardChanges}), merged ({merges}) and ended levels ({loads})");
    }

    /// <summary>The stored cells that hold a soldier, as "cell:tier" pairs.</summary>
    private static string BoardText(PlaySession g) =>
        string.Join(",", Enumerable.Range(0, 10).Where(i => g.Stored(GameManager.SocketKey(i), -1) >= 0).Select(i => $"{i}:{g.Stored(GameManager.SocketKey(i), -1)}"));

    private enum Phase
    {
        Between,
        Merge,
        Fight,
    }

    private static Phase Check(PlaySession g, int frame, Dictionary<Soldier, Vector3> lastSeen)
    {
        int money = g.Stored("Money", 20);
        Assert.True(money >= 0, $"frame {frame}: money is {money}");
        var stored = new int[10];
        for (int i = 0; i < 10; i++)
        {
            stored[i] = g.Stored(GameManager.SocketKey(i), -1);
            Assert.True(stored[i] is >= -1 and <= 10, $"frame {frame}: stored cell {i} holds {stored[i]}");
        }

        GameManager? gm = GameManager.Of(g.World);
        if (gm == null || g.World.Scenes.IsLoadPending || gm.levelEnd || gm.failButton.ActiveInHierarchy)
        {
            return Phase.Between;
        }

        if (gm.joystick.SceneObject.ActiveInHierarchy)
        {
            return Phase.Fight;
        }

        List<Soldier> soldiers = gm.currentSoldiersInGame.Where(s => s.IsAlive() && !s.IsDestroyPending).Select(s => s.RequireComponent<Soldier>()).ToList();
        if (soldiers.Any(s => !s.notFighting))
        {
            return Phase.Between;
        }

        // On the board: every soldier on the cell stored for it, every stored cell under exactly one soldier of its tier.
        foreach (Soldier s in soldiers)
        {
            Assert.True(s.currentSocket is >= 0 and < 10, $"frame {frame}: a soldier stands on cell {s.currentSocket}");
            Assert.True(stored[s.currentSocket] == (int)s.soldierType, $"frame {frame}: cell {s.currentSocket} stores {stored[s.currentSocket]} under a tier {(int)s.soldierType} soldier");
        }

        for (int i = 0; i < 10; i++)
        {
            int on = soldiers.Count(s => s.currentSocket == i);
            Assert.True(stored[i] == -1 ? on == 0 : on == 1, $"frame {frame}: cell {i} stores {stored[i]} and {on} soldiers stand on it");
        }

        // Where they are seen: a soldier that is not held and did not move since the last frame
        // stands on the cell it is stored under, and no two stand on one cell.
        var resting = new List<Soldier>();
        foreach (Soldier s in soldiers)
        {
            Vector3 now = s.Transform.Position;
            bool still = lastSeen.TryGetValue(s, out Vector3 before) && before == now;
            lastSeen[s] = now;
            if (still && !s.dragged && s.SceneObject.Layer == Layers.Soldier)
            {
                resting.Add(s);
            }
        }

        foreach (Soldier s in resting)
        {
            Vector3 standing = gm.sockets.GetChild(s.currentSocket).Position + new Vector3(0f, 0.1f, 0f);
            float off = Vector3.Distance(standing, s.Transform.Position);
            Assert.True(off < OnCell, $"frame {frame}: a tier {(int)s.soldierType} soldier stored on cell {s.currentSocket} stands {off:0.00} away from it, at {s.Transform.Position}");
            Soldier? twin = resting.FirstOrDefault(o => o != s && Vector3.Distance(o.Transform.Position, s.Transform.Position) < OnCell);
            Assert.True(twin == null, $"frame {frame}: soldiers stored on cells {s.currentSocket} and {twin?.currentSocket} stand on one spot");
        }

        return Phase.Merge;
    }

    /// <summary>Somewhere worth pressing: a shown button, a soldier, a cell, the stick, or anywhere at all.</summary>
    private static Vector2 Target(World world, Random rng)
    {
        var size = new Vector2(world.Screen.Width, world.Screen.Height);
        Vector2 anywhere = new Vector2((float)rng.NextDouble(), (float)rng.NextDouble()) * size;
        GameManager? gm = GameManager.Of(world);
        Camera? cam = world.Rendering.MainCamera;
        if (gm == null || cam == null)
        {
            return anywhere;
        }

        double pick = rng.NextDouble();
        if (pick < 0.3)
        {
            Button? b = world.FindByName(s_buttons[rng.Next(s_buttons.Length)])?.GetComponentInChildren<Button>();
            if (b != null && b.IsActiveAndEnabled)
            {
                ScreenRect r = b.ScreenRect;
                return new Vector2(r.X + r.Width * (float)rng.NextDouble(), r.Y + r.Height * (float)rng.NextDouble());
            }
        }
        else if (pick < 0.65)
        {
            List<SceneObject> list = gm.currentSoldiersInGame;
            if (list.Count > 0 && list[rng.Next(list.Count)] is { } s && s.IsAlive())
            {
                return Screen(cam, s.Transform.Position + new Vector3(0f, 0.6f, 0f));
            }
        }
        else if (pick < 0.8)
        {
            return Screen(cam, gm.sockets.GetChild(rng.Next(gm.sockets.ChildCount)).Position);
        }
        else if (pick < 0.9 && gm.joystick.IsActiveAndEnabled)
        {
            ScreenRect r = gm.joystick.ScreenRect;
            return r.Center + new Vector2(rng.Next(-150, 151), rng.Next(-150, 151));
        }

        return anywhere;
    }

    private static Vector2 Screen(Camera cam, Vector3 world)
    {
        Vector3 p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
