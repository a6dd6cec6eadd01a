using MergeSquad.Engine;
using Raylib_cs;
using EngineCamera = MergeSquad.Engine.Rendering.Camera;
using MergeSquad.Desktop.Drawing.Batching;
using MergeSquad.Desktop.Drawing.Text;
using MergeSquad.Desktop.Drawing.Ui;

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

    // Shadows and UI: the library's kind of batch, in a buffer mapped for good.
    private readonly MappedBatch _batch = new();
    private string? _notice;
    private double _noticeUntil;

    /// <param name="font">The font's glyphs, if their rasterising was started earlier on a worker thread.</param>
    public FrameRenderer(TextWriter errors, Task<FontRaster?>? font = null)
    {
        _errors = errors;
        Font = GameFont.Load(font);
        if (Font.IsBuiltIn)
        {
            // A broken install: the game plays, but its text is thin and Latin only.
            errors.WriteLine($"merge-squad: the game's font ({Path.Combine(GameFont.FontsFolder, GameFont.ShippedFile)} beside the program) is missing or unreadable; text is drawn in the graphics library's plain face");
        }

        Scene = new SceneRenderer(Font, Counter, _batch);
        Ui = new UiRenderer(Font, Counter, _batch);
    }

    public GameFont Font { get; }

    public DrawCounter Counter { get; } = new();

    public SceneRenderer Scene { get; }

    public UiRenderer Ui { get; }

    /// <summary>Desktop furniture drawn over the game's UI (the pause panel); it lands in a capture too.</summary>
    public Action? Overlay { get; set; }

    /// <summary>Set before a frame to save that frame as a PNG there; cleared once written.</summary>
    public string? CapturePath { get; set; }

    /// <summary>Told the moment a drawn frame goes on screen (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public Action<long>? Shown { get; set; }

    /// <summary>Where the last capture went, if it succeeded.</summary>
    public string? LastCapture { get; private set; }

    public void Draw(World world)
    {
        Counter.BeginFrame();
        ShowPending();
        _batch.BeginFrame();
        Raylib.BeginDrawing();
        EngineCamera? camera = world.Rendering.MainCamera;
        Raylib.ClearBackground(camera != null ? RaylibConvert.ToRaylib(camera.BackgroundColor.WithAlpha(1f)) : NoCameraColor);
        if (camera != null)
        {
            Scene.Draw(world, camera);
        }

        Ui.Draw(world);
        Overlay?.Invoke();
        DrawNotice();
        Rlgl.DrawRenderBatchActive();
        if (CapturePath != null)
        {
            LastCapture = ScreenCapture.SavePng(CapturePath, _errors) ? Path.GetFullPath(CapturePath) : null;
            CapturePath = null;
        }

        GlCalls.Flush();
        _framePending = true;
    }

    /// <summary>A short line at the bottom of the window for a few seconds (a saved replay's name, say).</summary>
    public void ShowNotice(string text, double seconds = 3.0)
    {
        _notice = text;
        _noticeUntil = Raylib.GetTime() + seconds;
    }

    private void DrawNotice()
    {
        if (_notice == null || Raylib.GetTime() > _noticeUntil)
        {
            _notice = null;
            return;
        }

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        float size = MathF.Max(14f, h / 40f);
        System.Numerics.Vector2 extent = Raylib.MeasureTextEx(Font.RaylibFont, _notice, size, 0f);
        float x = (w - extent.X) / 2f, y = h - extent.Y - size * 1.5f;
        Raylib.DrawRectangleRounded(new Rectangle(x - size * 0.6f, y - size * 0.3f, extent.X + size * 1.2f, extent.Y + size * 0.6f), 0.5f, 8, new Raylib_cs.Color(0, 0, 0, 180));
        Raylib.DrawTextEx(Font.RaylibFont, _notice, new System.Numerics.Vector2(x, y), size, 0f, new Raylib_cs.Color(255, 255, 255, 255));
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
        Shown?.Invoke(System.Diagnostics.Stopwatch.GetTimestamp());
    }

    public void Dispose()
    {
        Ui.Dispose();
        Scene.Dispose();
        _batch.Dispose();
        Font.Dispose();
    }
}
