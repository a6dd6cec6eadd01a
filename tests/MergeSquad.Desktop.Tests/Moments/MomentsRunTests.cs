using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Desktop.Moments;
using MergeSquad.Engine;
using MergeSquad.Engine.Rendering;
using MergeSquad.Game.Board;
using MergeSquad.Game.Enemies;
using MergeSquad.Game.Flow;
using MergeSquad.Game.Squad;
using System.Numerics;
using Xunit.Abstractions;

namespace MergeSquad.Desktop.Tests.Moments;

[Collection(ConsoleCollection.Name)]
public class MomentsRunTests(ITestOutputHelper log)
{
    [Fact]
    public void Probe()
    {
        using var data = new TempFolder();
        using var pictures = new TempFolder();
        GameSession session = GameSession.Create(OptionParser.Parse(["--moments", pictures.Path, "--data-dir", data.File("never")]), TextWriter.Null);
        World world = session.World;
        var driver = (MomentsDriver)session.Driver!;
        world.Draw = w =>
        {
            foreach (string p in driver.CapturePaths(w))
            {
                log.WriteLine($"{Path.GetFileName(p)} t={w.Time:0.00} frame={w.FrameCount} level={w.Settings.GetInt("Level")}");
                driver.Written(p, true);
            }
        };
        var seen = new HashSet<SceneObject>();
        for (int i = 0; i < 60 * 600 && !driver.IsDone; i++)
        {
            foreach (SceneObject r in world.Roots)
            {
                if (r.IsAlive() && seen.Add(r) && (r.GetComponent<Item>() is not null || r.GetComponent<MergeSquad.Game.Squad.Plane>() is not null || r.Tag == "BombExplosion"))
                {
                    log.WriteLine($"  t={world.Time:0.00} new {r.Name} {r.GetComponent<Item>()?.itemType} at {r.Transform.Position} enemies={GameManager.CountLiving(GameManager.Instance!.enemies)}");
                }
            }

            if (i % 30 == 0 && GameManager.Instance is { } g && g.joystick.SceneObject.ActiveInHierarchy)
            {
                foreach (SceneObject e in g.enemies)
                {
                    Enemy? en = e.IsAlive() ? e.GetComponent<Enemy>() : null;
                    if (en != null && en.isBoss && world.Rendering.MainCamera is { } cam)
                    {
                        log.WriteLine($"  t={world.Time:0.00} boss hp={en._health}/{en.maxHealth} screen={cam.WorldToScreenPoint(en.Transform.Position)} bar={en.healthBar?.SceneObject.ActiveInHierarchy}");
                    }
                }
            }

            driver.BeforeTick(world);
            world.Tick(HeadlessRunner.FixedDt);
        }

        log.WriteLine(driver.Failure ?? "ok");
        log.WriteLine($"t={world.Time}");
    }
}
