using MergeSquad.Engine.Rendering;
using System.Numerics;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Engine.UI;

/// <summary>
/// Input a player could give, for headless tests: clicks, presses, drags through the main camera
/// and the keyboard stick. Every step goes through <c>World.Input</c> and runs whole frames.
/// </summary>
public static class UiTestInput
{
    /// <summary>Presses at a screen point and runs one frame.</summary>
    public static void PressAt(this HeadlessRunner runner, Vector2 screenPoint)
    {
        runner.World.Input.SetPointer(screenPoint, true);
        runner.RunFrames(1);
    }

    /// <summary>Moves the held pointer and runs one frame.</summary>
    public static void MovePointer(this HeadlessRunner runner, Vector2 screenPoint)
    {
        runner.World.Input.SetPointer(screenPoint, true);
        runner.RunFrames(1);
    }

    /// <summary>Lets go at a screen point and runs one frame.</summary>
    public static void ReleaseAt(this HeadlessRunner runner, Vector2 screenPoint)
    {
        runner.World.Input.SetPointer(screenPoint, false);
        runner.RunFrames(1);
    }

    /// <summary>A press and a release at the same point, one frame each.</summary>
    public static void ClickAt(this HeadlessRunner runner, Vector2 screenPoint)
    {
        runner.PressAt(screenPoint);
        runner.ReleaseAt(screenPoint);
    }

    /// <summary>
    /// Clicks at the button's screen centre. Fails, naming what is in the way, when a click there
    /// could not reach the button (hidden, disabled, or covered by another element).
    /// </summary>
    public static void ClickButton(this HeadlessRunner runner, Button button)
    {
        if (!button.IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"Button '{button.SceneObject.Name}' is hidden or disabled; a player cannot click it.");
        }

        Vector2 centre = button.ScreenRect.Center;
        UiElement? top = runner.World.Ui.RaycastElement(centre);
        if (top == null || !top.Transform.IsChildOf(button.Transform))
        {
            string what = top == null ? "nothing takes presses there" : $"'{top.SceneObject.Name}' covers it";
            throw new InvalidOperationException($"Button '{button.SceneObject.Name}' cannot be clicked at {centre}: {what}.");
        }

        runner.ClickAt(centre);
    }

    /// <summary>Presses where the main camera sees <paramref name="from"/>, drags over <paramref name="frames"/> frames to where it sees <paramref name="to"/>, and lets go there.</summary>
    public static void DragWorld(this HeadlessRunner runner, Vector3 from, Vector3 to, int frames = 10)
    {
        Camera cam = runner.World.Rendering.MainCamera
            ?? throw new InvalidOperationException("Dragging between world points needs an enabled camera.");
        Vector3 a = cam.WorldToScreenPoint(from);
        Vector3 b = cam.WorldToScreenPoint(to);
        runner.DragScreen(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), frames);
    }

    /// <summary>Presses at <paramref name="from"/>, moves in equal steps over <paramref name="frames"/> frames to <paramref name="to"/>, and lets go there.</summary>
    public static void DragScreen(this HeadlessRunner runner, Vector2 from, Vector2 to, int frames = 10)
    {
        if (frames < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "A drag takes at least one frame.");
        }

        runner.PressAt(from);
        for (int i = 1; i <= frames; i++)
        {
            runner.MovePointer(Vector2.Lerp(from, to, i / (float)frames));
        }

        runner.ReleaseAt(to);
    }

    /// <summary>Sets the keyboard stick; it stays until set again.</summary>
    public static void SetStick(this HeadlessRunner runner, Vector2 axes) => runner.World.Input.SetAxes(axes);

    /// <summary>Holds the keyboard stick for <paramref name="seconds"/> of game time, then lets it go (one more frame at rest).</summary>
    public static void HoldStick(this HeadlessRunner runner, Vector2 axes, double seconds)
    {
        runner.World.Input.SetAxes(axes);
        runner.RunSeconds(seconds);
        runner.World.Input.SetAxes(Vector2.Zero);
        runner.RunFrames(1);
    }
}
