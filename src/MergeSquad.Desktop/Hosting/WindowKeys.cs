namespace MergeSquad.Desktop.Hosting;

/// <summary>Keys that act on the window rather than the game, pressed since the last frame.</summary>
public struct WindowKeys
{
    public bool FullScreen;
    public bool Screenshot;
    public bool SaveReplay;
}
