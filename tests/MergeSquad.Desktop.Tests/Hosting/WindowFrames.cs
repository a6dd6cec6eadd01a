using System.Globalization;
using System.Text;
using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Hosting;
using MergeSquad.Engine;
using MergeSquad.Engine.Storage;
using MergeSquad.Engine.UI;
using MergeSquad.Game.Flow;
using System.Numerics;
using MergeSquad.Desktop.Hosting.Loops;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Desktop.Tests.Hosting;

/// <summary>The window's frame loop without a window: the real game session, scripted devices, frames counted.</summary>
public sealed class WindowFrames
{
    public const float Dt = 1f / 60f;

    private WindowFrames(GameSession session, ScriptedDevices devices, FrameCycle cycle)
    {
        Session = session;
        Devices = devices;
        Cycle = cycle;
    }

    public GameSession Session { get; }

    public World World => Session.World;

    public ScriptedDevices Devices { get; }

    public FrameCycle Cycle { get; }

    public int Ticks { get; private set; }

    /// <summary>Frames drawn without a tick: the paused window still shows a picture.</summary>
    public int PausedDraws { get; private set; }

    /// <summary>A level-1 game with three soldiers on the board and the hints done (or the stored <paramref name="settings"/> given), its level built.</summary>
    public static WindowFrames Start(string folder, bool canPause = true, bool devKeys = false, string? settings = null, string? record = null)
    {
        File.WriteAllText(
            Path.Combine(folder, FileSettingsStore.FileName),
            settings ?? """{"Level":0,"CreatedStickmanCount":5,"tutorial":1,"Socket0":3,"Socket1":3,"Socket2":2}""");
        var options = new DesktopOptions { DataDir = folder, Headless = true, Seed = 5, Record = record };
        GameSession session = GameSession.Create(options, TextWriter.Null);
        session.World.MainThread.WaitForFinish = true;
        var devices = new ScriptedDevices();
        var frames = new WindowFrames(session, devices, new FrameCycle(session, devices, canPause, devKeys));
        // Wait for the level, and for the loading shade to lift off the Fight button.
        frames.RunUntil(
            () => GameManager.Of(session.World) is { } gm && gm.currentLevel != null && frames.Reachable(gm.fightButton),
            600);
        return frames;
    }

    /// <summary>A press at the button's centre would land on it.</summary>
    public bool Reachable(SceneObject buttonObject)
    {
        Button? b = buttonObject.GetComponentInChildren<Button>();
        UiElement? top = b is { IsActiveAndEnabled: true } ? World.Ui.RaycastElement(b.ScreenRect.Center) : null;
        return top != null && top.Transform.IsChildOf(b!.Transform);
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    public void Frame()
    {
        Cycle.BeginFrame();
        if (Cycle.Advance(Dt, _ => PausedDraws++))
        {
            Ticks++;
        }
    }

    public void RunUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return;
            }

            Frame();
        }

        Assert.Fail($"not reached in {maxFrames} frames");
    }

    /// <summary>Runs frames until the world has ticked this many times more.</summary>
    public void RunTicks(int ticks)
    {
        int until = Ticks + ticks;
        RunUntil(() => Ticks >= until, ticks * 4);
    }

    /// <summary>Presses Fight with the mouse, as a person would, and lets the squad get going.</summary>
    public void Fight()
    {
        Button fight = GameManager.Of(World)!.fightButton.GetComponentInChildren<Button>()!;
        Vector2 c = fight.ScreenRect.Center;
        Devices.MousePosition = new Vector2(c.X, World.Screen.Height - c.Y);
        Devices.IsMouseDown = true;
        Run(2);
        Devices.IsMouseDown = false;
        Run(2);
        Assert.False(GameManager.Of(World)!.fightButton.ActiveInHierarchy, "the fight did not start");
    }

    /// <summary>Everything a frame could move: the clock, every object's place and look, the labels, the stored progress.</summary>
    public string Snapshot()
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"t={World.Time:R} frame={World.FrameCount} tweens={World.Tweens.Count} routines={World.Routines.Count}\n");
        foreach (SceneObject root in World.Roots)
        {
            Append(sb, root.Transform, 0);
        }

        foreach (Label label in World.FindAll<Label>(includeInactive: true))
        {
            sb.Append("label ").Append(label.Text).Append('\n');
        }

        sb.Append(File.ReadAllText(Path.Combine(Session.DataFolder, FileSettingsStore.FileName)));
        return sb.ToString();
    }

    private static void Append(StringBuilder sb, Transform t, int depth)
    {
        SceneObject o = t.SceneObject;
        sb.Append(' ', depth).Append(o.Name).Append(o.ActiveSelf ? " on " : " off ")
            .Append(CultureInfo.InvariantCulture, $"{t.LocalPosition.X:R},{t.LocalPosition.Y:R},{t.LocalPosition.Z:R} ")
            .Append(CultureInfo.InvariantCulture, $"{t.LocalRotation.X:R},{t.LocalRotation.Y:R},{t.LocalRotation.Z:R},{t.LocalRotation.W:R} ")
            .Append(CultureInfo.InvariantCulture, $"{t.LocalScale.X:R}\n");
        for (int i = 0; i < t.ChildCount; i++)
        {
            Append(sb, t.GetChild(i), depth + 1);
        }
    }
}
