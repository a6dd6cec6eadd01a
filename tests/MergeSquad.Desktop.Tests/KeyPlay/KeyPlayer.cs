using MergeSquad.Desktop.KeyPlay;
using MergeSquad.Desktop.Tests.Hosting;
using Raylib_cs;
using System.Numerics;

namespace MergeSquad.Desktop.Tests.KeyPlay;

/// <summary>A person playing the window frames with the keyboard alone or with a pad alone; the mouse is never touched.</summary>
public sealed class KeyPlayer
{
    public const int MaxSteps = 16;

    private readonly bool _pad;

    public KeyPlayer(WindowFrames w, bool pad)
    {
        W = w;
        _pad = pad;
        if (pad)
        {
            w.Devices.Pad = 0;
        }
    }

    public WindowFrames W { get; }

    public FocusPlay Focus => W.Cycle.Focus ?? throw new InvalidOperationException("this run has no focus");

    /// <summary>The focus as a player sees it now: the place it stands on.</summary>
    public FocusTarget Where => Focus.Focus ?? throw new InvalidOperationException("the focus stands nowhere");

    /// <summary>One tap of an arrow (d-pad), then the frame that takes it.</summary>
    public void Tap(int dx, int dy)
    {
        if (_pad)
        {
            W.Devices.PadTap(dx < 0 ? GamepadButton.LeftFaceLeft : dx > 0 ? GamepadButton.LeftFaceRight : dy > 0 ? GamepadButton.LeftFaceUp : GamepadButton.LeftFaceDown);
        }
        else
        {
            W.Devices.Tap(dx < 0 ? KeyboardKey.Left : dx > 0 ? KeyboardKey.Right : dy > 0 ? KeyboardKey.Up : KeyboardKey.Down);
        }

        W.Frame();
    }

    /// <summary>Enter (A), then frames enough for a click or a drop to go through.</summary>
    public void Press(int frames = 4)
    {
        if (_pad)
        {
            W.Devices.PadTap(GamepadButton.RightFaceDown);
        }
        else
        {
            W.Devices.Tap(KeyboardKey.Enter);
        }

        W.Run(frames);
    }

    /// <summary>Esc (B).</summary>
    public void Back(int frames = 4)
    {
        if (_pad)
        {
            W.Devices.PadTap(GamepadButton.RightFaceRight);
        }
        else
        {
            W.Devices.Tap(KeyboardKey.Escape);
        }

        W.Run(frames);
    }

    /// <summary>The first touch of a key shows the focus where it stands, without moving it.</summary>
    public void Reveal()
    {
        Tap(0, -1);
        Assert.True(Focus.Shows, "the focus does not show after a key");
        Assert.Equal(_pad ? InputDevice.Pad : InputDevice.Keyboard, Focus.Device);
    }

    /// <summary>Taps arrows toward the place the test wants, as a player looking at the screen would, until the focus stands on it.</summary>
    public void MoveTo(Func<FocusTarget, bool> wanted, string what)
    {
        var seen = new List<FocusTarget>();
        for (int i = 0; i < MaxSteps; i++)
        {
            FocusTarget at = Where;
            if (wanted(at))
            {
                return;
            }

            // Back somewhere already passed: the other way round this time.
            bool again = seen.Any(t => t.SameAs(at));
            seen.Add(at);
            FocusTarget goal = Focus.Targets.FirstOrDefault(wanted);
            Assert.True(goal.Rect.Width > 0, $"{what} is not on the screen");
            Vector2 d = goal.Rect.Center - at.Rect.Center;
            if ((MathF.Abs(d.Y) > MathF.Abs(d.X)) != again)
            {
                Tap(0, Math.Sign(d.Y));
            }
            else
            {
                Tap(Math.Sign(d.X), 0);
            }
        }

        Assert.Fail($"the arrows did not reach {what}");
    }

    public void MoveToButton(string name) => MoveTo(t => t.Button?.SceneObject.Name == name || t.Button?.Transform.Parent?.SceneObject.Name == name, name);

    public void MoveToCell(int cell) => MoveTo(t => t.IsCell && t.Cell == cell, "cell " + cell);

    /// <summary>Steers the squad (arrow held, or the stick pushed) for some frames, then lets go.</summary>
    public void Steer(Vector2 toward, int frames)
    {
        if (_pad)
        {
            W.Devices.Stick = new Vector2(toward.X, -toward.Y);
            W.Run(frames);
            W.Devices.Stick = Vector2.Zero;
        }
        else
        {
            KeyboardKey k = toward.Y > 0 ? KeyboardKey.Up : toward.Y < 0 ? KeyboardKey.Down : toward.X < 0 ? KeyboardKey.Left : KeyboardKey.Right;
            W.Devices.Held.Add(k);
            W.Run(frames);
            W.Devices.Held.Remove(k);
        }

        W.Run(1);
    }
}
