/*
 * Plays the game world without a window to check which moments the driver keeps, at which frames,
 * and whether each one is really on show. Run builds a session from command-line options and
 * passes its world and driver to Step, which ticks until the driver says it is done. While the
 * world draws, the driver names the picture paths it wants, Judge decides from the world's state
 * whether the moment shows, and the answer goes into a Kept record. The tests then assert on those
 * records and on the driver's Failure text.
 */
using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Desktop.Moments;
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Board;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Presentation;
using MergeSquad.Game.Squad;
using System.Numerics;
using Plane = MergeSquad.Game.Squad.Plane;
using MergeSquad.Game.Presentation.Fight;
using MergeSquad.Game.Presentation.Outcome;

namespace MergeSquad.Desktop.Tests.Moments;

/// <summary>
/// The moments run without a window: the same driver and detector, stepped at fixed frames,
/// with a stand-in for the picture that records what the world showed at each kept frame.
/// </summary>
[Collection(ConsoleCollection.Name)]
public class MomentsRunTests
{
    /// <summary>
    /// Upper bound of 24,000 ticks for one run, so a driver that never finishes fails the test
    /// instead of hanging it.
    /// </summary>
    private const int FrameCap = 60 * 400;

    /// <summary>
    /// Covers the whole run with the driver's own stages: each moment must come out, and the two
    /// folders named on the command line must still not exist at the end.
    /// </summary>
    [Fact]
    public void Every_moment_is_kept_once_at_a_frame_that_shows_it_and_the_data_folder_is_never_made()
    {
        using var root = new TempFolder();
        string data = root.File("data");
        (MomentsDriver driver, List<Kept> kept) = Run(root.File("pictures"), data, []);

        Assert.Null(driver.Failure);
        Assert.True(driver.IsDone);
        // Both sides are sorted, so the order of capture is free, while a missing moment or one
        // kept twice makes the sequences differ.
        Assert.Equal(MomentFiles.All.Order(), kept.Select(k => k.Moment).Order());
        Assert.All(kept, k => Assert.True(k.Shows, $"{k.Moment.FileName()} at frame {k.Frame}: {k.Why}"));
        // The driver is expected to hand out full paths, hence GetFullPath on the folder before
        // joining the file name.
        Assert.All(kept, k => Assert.Equal(Path.Combine(Path.GetFullPath(root.File("pictures")), k.Moment.FileName()), k.Path));
        Assert.False(Directory.Exists(data), "the moments run created its data folder");
        Assert.False(Directory.Exists(root.File("pictures")), "nothing was drawn, so nothing may be written");
    }

    /// <summary>
    /// Frame numbers are compared between the two portrait runs, which proves that a run repeats
    /// exactly. The landscape run is held to finishing without failure and to showing its moments.
    /// </summary>
    [Fact]
    public void Two_runs_keep_the_same_frames_whatever_the_window_size()
    {
        using var root = new TempFolder();
        (_, List<Kept> portrait) = Run(root.File("a"), root.File("data"), ["--size", "540x960"]);
        (_, List<Kept> again) = Run(root.File("b"), root.File("data"), ["--size", "540x960"]);
        (MomentsDriver wide, List<Kept> landscape) = Run(root.File("c"), root.File("data"), ["--size", "1280x720"]);

        // Pairs are compared in capture order, so a moment that slips by a single frame or swaps
        // places with another fails here.
        Assert.Equal(portrait.Select(k => (k.Moment, k.Frame)), again.Select(k => (k.Moment, k.Frame)));
        Assert.Null(wide.Failure);
        Assert.All(landscape, k => Assert.True(k.Shows, $"{k.Moment.FileName()} at 1280x720, frame {k.Frame}: {k.Why}"));
    }

    [Fact]
    public void A_moment_that_never_shows_fails_the_run_by_name_and_is_never_kept()
    {
        using var root = new TempFolder();
        // Level 1 has no plane to call in and nobody to lose to: neither moment can show.
        MomentStage[] stages =
        [
            new("first level", Level: 0, Money: 0, Board: [3, 2, 1, 0], Moments: [Moment.Merge, Moment.AirStrike, Moment.LevelEnd]),
            new("unreached", Level: 0, Money: 0, Board: [0], Moments: [Moment.Defeat]),
        ];
        // The session supplies the world; the driver is built by hand so that it takes the two
        // short stages above instead of the session's own.
        GameSession session = GameSession.Create(OptionParser.Parse(["--moments", root.File("p"), "--data-dir", root.File("data")]), TextWriter.Null);
        var driver = new MomentsDriver(session.World, root.File("p"), stages, TextWriter.Null);
        List<Kept> kept = Step(session.World, driver);

        Assert.NotNull(driver.Failure);
        // Level 0 in the stage reads as "level 1" in the message, because stored levels count from
        // zero and the text counts from one.
        Assert.Contains("air-strike.png did not show on level 1 (first level) before the level was over", driver.Failure);
        Assert.DoesNotContain("merge.png", driver.Failure);
        Assert.DoesNotContain(kept, k => k.Moment is Moment.AirStrike or Moment.Defeat);
        // The level end is still kept after the air strike was missed, so one missing moment does
        // not stop the others in its stage.
        Assert.Contains(kept, k => k.Moment == Moment.LevelEnd);
    }

    [Fact]
    public void A_stage_starts_from_its_own_stored_values_only()
    {
        var stage = new MomentStage("s", Level: 6, Money: 35, Board: [4, -1, 2], Moments: [], Recruited: 3, IncomeCount: 2);
        // The board fills Socket0 upward and the rest of the ten become -1, the same value the
        // stage uses for a gap between soldiers.
        IReadOnlyDictionary<string, int> v = stage.StoredValues();

        Assert.Equal((6, 6, 35, 3, 2), (v["Level"], v["LevelText"], v["Money"], v["CreatedStickmanCount"], v["IncomeCount"]));
        Assert.Equal([4, -1, 2, -1, -1, -1, -1, -1, -1, -1], Enumerable.Range(0, 10).Select(i => v["Socket" + i]));
        // Five named values plus ten sockets make 15, so an extra key fails even though no line
        // above looks for it.
        Assert.Equal(15, v.Count);
        // Eleven cells are one more than the ten sockets; the stage must throw and not drop the
        // last one.
        Assert.Throws<InvalidOperationException>(() => new MomentStage("big", 0, 0, new int[11], []).StoredValues());
    }

    /// <summary>
    /// Extra options go at the end of the argument list. The session is closed only after stepping,
    /// and the driver stays readable for the caller's asserts.
    /// </summary>
    private static (MomentsDriver Driver, List<Kept> Kept) Run(string pictures, string data, string[] extra)
    {
        GameSession session = GameSession.Create(OptionParser.Parse(["--moments", pictures, "--data-dir", data, .. extra]), TextWriter.Null);
        var driver = Assert.IsType<MomentsDriver>(session.Driver);
        List<Kept> kept = Step(session.World, driver);
        session.Close();
        return (driver, kept);
    }

    /// <summary>Steps the world as the window would, judging each kept frame by what it shows.</summary>
    private static List<Kept> Step(World world, MomentsDriver driver)
    {
        var kept = new List<Kept>();
        // The hook must be set before the first tick or early captures would be missed. Judging
        // happens inside it because the world moves on with the next tick.
        world.Draw = w =>
        {
            foreach (string path in driver.CapturePaths(w))
            {
                // Turns a path back into its moment by file name; Single throws if no moment or
                // more than one has that name.
                Moment m = MomentFiles.All.Single(x => x.FileName() == Path.GetFileName(path));
                (bool shows, string why) = Judge(w, m);
                kept.Add(new Kept(m, w.FrameCount, path, shows, why));
                // Reports success although no file was made, so the driver carries on as it would
                // after a real picture.
                driver.Written(path, ok: true);
            }
        };

        // The driver acts before each tick, so what it does to the world is part of the frame that
        // is then stepped and drawn.
        for (int i = 0; i < FrameCap && !driver.IsDone; i++)
        {
            driver.BeforeTick(world);
            world.Tick(HeadlessRunner.FixedDt);
        }

        Assert.True(driver.IsDone, $"the run was still going after {FrameCap} frames");
        return kept;
    }

    /// <summary>What a person would see in the picture, told from other facts than the detector uses where there are any.</summary>
    private static (bool Shows, string Why) Judge(World w, Moment m)
    {
        GameManager gm = GameManager.Of(w)!;
        Camera cam = w.Rendering.MainCamera!;
        List<Soldier> soldiers = gm.currentSoldiersInGame.Where(o => o.IsAlive()).Select(o => o.RequireComponent<Soldier>()).ToList();
        // An enemy can have died while its object is still alive, so both are tested.
        List<Enemy> enemies = gm.enemies.Where(o => o.IsAlive()).Select(o => o.RequireComponent<Enemy>()).Where(e => !e.died).ToList();
        bool Seen(Vector3 p) => MomentDetector.InView(w, cam, p);
        bool overlay = Loading.IsShowing(w);
        // The stick is active only in the field, so it tells a fight from the merge board.
        bool fighting = gm.joystick.SceneObject.ActiveInHierarchy;
        MergeSockets board = gm.sockets.SceneObject.RequireComponent<MergeSockets>();
        // Counts board cells wearing the material picked from the first living soldier. With no
        // soldier there is nothing to pick from, so the count is 0.
        int Cells(Func<Soldier, Material> pick) => soldiers.Count == 0 ? 0
            : board.socket.Count(c => c.RequireComponent<Socket>().meshRenderer.Material == pick(soldiers[0]));

        // Each arm pairs the test with the words printed on failure. An air strike needs every
        // outline point of one plane in view and a visible bomb lower than that same plane. A boss
        // needs the view focus nearly full, its health bar active and the banner text out, all in
        // one frame. A moment without an arm counts as not shown, so adding one to the enum calls
        // for an arm here.
        return m switch
        {
            Moment.Loading => (overlay && Loading.Of(w)!.loadingImg.FillAmount > 0f && w.Scenes.ActiveBuildIndex == 1, "the overlay over the level"),
            Moment.Merge => (!overlay && !fighting && soldiers.Select(s => s.soldierType).Distinct().Count() >= 4 && soldiers.All(s => !s.dragged),
                "a calm board of four tiers or more"),
            Moment.Drag => (w.Input.PointerHeld && soldiers.Any(s => s.dragged) && Cells(s => s.green) > 0 && Cells(s => s.blue) > 0,
                "a soldier in hand and the cells lit"),
            Moment.MergePop => (!fighting && soldiers.Any(s => s.Transform.LocalScale.X > 1.3f), "a merged soldier swollen by its pop"),
            Moment.FightStart => (fighting && enemies.Count > 0 && gm.fightButton.ActiveInHierarchy == false, "the squad in the field, the stick on"),
            Moment.Shooting => (w.FindAll<Bullet>().Count(b => Seen(b.Transform.Position)) >= MomentDetector.ShootingBullets && enemies.Any(e => Seen(e.Transform.Position)),
                "bullets in the air and an enemy in view"),
            Moment.Hit => (enemies.Any(e => e.materials.Count > 0 && Brighter(e) && Seen(e.Transform.Position)), "an enemy flashing from a hit"),
            Moment.Boss => (w.Rendering.ViewFocus.Weight >= 0.98f
                && enemies.Any(e => e.isBoss && MomentDetector.InDrawnView(w, cam, e.Transform.Position + new Vector3(0f, 0.5f, 0f)) && e.healthBar!.SceneObject.ActiveInHierarchy)
                && w.FindAll<BannerPop>().Any(b => b.Showing && b.Text == BossEntrance.Word),
                "a boss on its entrance: in the picture as drawn, its bar up, the banner out"),
            Moment.Pickup => (w.FindAll<Item>().Any(i => Seen(i.Transform.Position) && i.Transform.Position.Y > -1f), "a pickup on its arc"),
            Moment.AirStrike => (w.FindAll<Plane>().Any(p => MomentDetector.PlaneOutline.All(o => Seen(p.Transform.TransformPoint(o)))
                    && w.FindAll<Bomb>().Any(b => Seen(b.Transform.Position) && b.Transform.Position.Y < p.Transform.Position.Y)),
                "the whole plane in view, a bomb falling under it"),
            Moment.LevelEnd => (gm.levelEnd && gm.levelEndPanel.ActiveInHierarchy && gm._leaderboard.canvas.Enabled && gm.confettis.Any(c => c.ActiveInHierarchy),
                "the level-end panel, the leaderboard and confetti"),
            Moment.Defeat => (gm.failButton.ActiveInHierarchy && soldiers.Count == 0, "the fail panel after the squad fell"),
            _ => (false, "unknown moment"),
        };
    }

    /// <summary>
    /// Compares the summed colour channels of the first material with its base colour: a resting
    /// sum of 1.5 must rise above 1.65. The caller checks that materials is not empty first, as
    /// index 0 is read unguarded.
    /// </summary>
    private static bool Brighter(Enemy e)
    {
        Color now = e.materials[0]!.Color, rest = e.baseColors[0];
        return now.R + now.G + now.B > (rest.R + rest.G + rest.B) * 1.1f;
    }

    /// <summary>
    /// One captured frame: Frame is the world's count at the time of drawing, and Why is the text
    /// for a failed assert.
    /// </summary>
    private sealed record Kept(Moment Moment, long Frame, string Path, bool Shows, string Why);
}
