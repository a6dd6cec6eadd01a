using MergeSquad.Engine;
using Raylib_cs;
using EngineCamera = MergeSquad.Engine.Rendering.Camera;

namespace MergeSquad.Desktop.Drawing;

/// <summary>
/// Draws one frame at the world's drawing step: the 3D picture from the main camera, the UI over
/// it and an optional screenshot of the result. The frame is handed to the driver and shown at
/// the start of the next one: a software renderer fills its pixels on worker threads, and so it
/// does that while the game works out the next frame instead of holding this one up.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private static readonly Raylib_cs.Color NoCameraColor = new(24, 24, 32, 255);

    private readonly TextWriter _errors;
    private bool _framePending;

    public FrameRenderer(TextWriter errors)
    {
        _errors = errors;
        Font = GameFont.Load();
        Scene = new SceneRenderer(Font, Counter);
        Ui = new UiRenderer(Font, Counter);
    }

    public GameFont Font { get; }

    public DrawCounter Counter { get; } = new();

    public SceneRenderer Scene { get; }

    public UiRenderer Ui { get; }

    /// <summary>Desktop furniture drawn over the game's UI (the pause panel); it lands in a capture too.</summary>
    public Action? Overlay { get; set; }

    /// <summary>Set before a frame to save that frame as a PNG there; cleared once written.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Where the last capture went, if it succeeded.</summary>
    public string? LastCapture { get; private set; }

    public void Draw(World world)
    {
        Counter.BeginFrame();
        ShowPending();
        Raylib.BeginDrawing();
        EngineCamera? camera = world.Rendering.MainCamera;
        Raylib.ClearBackground(camera != null ? RaylibConvert.ToRaylib(camera.BackgroundColor.WithAlpha(1f)) : NoCameraColor);
        if (camera != null)
        {
            Scene.Draw(world, camera);
        }

        Ui.Draw(world);
        Overlay?.Invoke();
        Rlgl.DrawRenderBatchActive();
        if (CapturePath != null)
        {
            LastCapture = ScreenCapture.SavePng(CapturePath, _errors) ? Path.GetFullPath(CapturePath) : null;
            CapturePath = null;
        }

        GpuFlush.Flush();
        _framePending = true;
    }

    /// <summary>Shows the last frame drawn, if it is not on screen yet.</summary>
    public void ShowPending()
    {
        if (!_framePending)
        {
            return;
        }

        // In place of EndDrawing: the front end keeps its own frame pace and input polling, and
        // the library's built-in F12 screenshot (into the working folder) stays out of the way.
        Raylib.SwapScreenBuffer();
        _framePending = false;
    }

    public void Dispose()
    {
        Ui.Dispose();
        Scene.Dispose();
        Font.Dispose();
    }
}
