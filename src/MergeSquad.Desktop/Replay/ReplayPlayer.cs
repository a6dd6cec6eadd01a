/*
 * Feeds a recording back into the world: every BeforeTick consumes one FrameInput, publishes its
 * step through FrameDt, overwrites the screen size and raw input, then lets the level lines
 * observe the world.
 */
using MergeSquad.Desktop.Hosting;
using MergeSquad.Engine;
using MergeSquad.Desktop.Hosting.Input;
using MergeSquad.Desktop.Hosting.Loops;

namespace MergeSquad.Desktop.Replay;

/// <summary>Plays a recorded run's input back frame by frame, with its time steps and window size, and prints its level lines.</summary>
public sealed class ReplayPlayer : IFrameDriver, IFrameClock
{
    private readonly IReadOnlyList<FrameInput> _frames;
    private readonly LevelLines _lines;
    private int _next;

    public ReplayPlayer(ReplayFile file, TextWriter output)
    {
        _frames = file.Frames;
        _lines = new LevelLines(output);
    }

    public bool IsDone => _next >= _frames.Count;

    /// <summary>
    /// Holds FixedDt until the first BeforeTick, so read a frame's recorded step after that call.
    /// </summary>
    public float FrameDt { get; private set; } = Engine.HeadlessRunner.FixedDt;

    public IReadOnlyList<Autoplay.LevelReport> Reports => _lines.Reports;

    public void BeforeTick(World world)
    {
        // Once the frames run out, the world and FrameDt are left as the last frame set them.
        if (IsDone)
        {
            return;
        }

        FrameInput f = _frames[_next++];
        FrameDt = f.Dt;
        world.Screen.Width = f.Width;
        world.Screen.Height = f.Height;
        world.Input.SetPointer(f.Pointer, f.Held);
        world.Input.SetAxes(f.Axes);
        world.Input.SetButton(KeyboardInput.JumpButton, f.Jump);
        _lines.Observe(world);
    }
}
