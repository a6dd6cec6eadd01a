namespace MergeSquad.Desktop.Preferences;

/// <summary>The window's top-left corner on the desktop and its inner size, in pixels.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height);
