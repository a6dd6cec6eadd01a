using MergeSquad.Desktop.Cli;
using MergeSquad.Desktop.Pause;
using MergeSquad.Desktop.Sound;
using Raylib_cs;
using System.Numerics;

namespace MergeSquad.Desktop.Preferences;

/// <summary>
/// The preferences as the open window uses them: the size and place it opens at, full screen,
/// the sound switches. A person's run writes each change at once and the window's last place at
/// the end; runs that play by themselves read them but leave them as they were.
/// </summary>
public sealed class WindowPreferences
{
    private readonly PreferencesStore _store;
    private readonly bool _remember;
    private DesktopPreferences _saved;
    private WindowPlace? _place;

    public WindowPreferences(PreferencesStore store, DesktopPreferences prefs, bool remember)
    {
        _store = store;
        _remember = remember;
        Prefs = prefs;
        _saved = prefs;
    }

    public DesktopPreferences Prefs { get; private set; }

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>--size first, then the remembered size, then the default.</summary>
    public (int Width, int Height) StartSize(DesktopOptions options) =>
        !options.SizeSet && _remember && Prefs.Window is WindowPlace w ? (w.Width, w.Height) : (options.Width, options.Height);

    /// <summary>After the window opened: back where it was, if that is still on a monitor, and full screen if it was.</summary>
    public void Restore()
    {
        if (!_remember)
        {
            return;
        }

        if (Prefs.Window is WindowPlace w && WindowPlacement.IsReachable(w, Monitors()))
        {
            Raylib.SetWindowPosition(w.X, w.Y);
        }

        if (Prefs.FullScreen && !IsFullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    public void ApplySound(SoundPlayer? sound)
    {
        if (sound != null)
        {
            sound.EffectsEnabled = Prefs.Sound;
            sound.MusicEnabled = Prefs.Music;
        }
    }

    public void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Prefs = Prefs with { FullScreen = IsFullScreen };
        Save();
    }

    public void Toggle(PauseAction action, SoundPlayer? sound)
    {
        Prefs = action switch
        {
            PauseAction.ToggleSound => Prefs with { Sound = !Prefs.Sound },
            PauseAction.ToggleMusic => Prefs with { Music = !Prefs.Music },
            _ => Prefs,
        };
        ApplySound(sound);
        Save();
    }

    /// <summary>Once a frame: notes where the window is, outside full screen and while it shows.</summary>
    public void Track()
    {
        if (!_remember || IsFullScreen || Raylib.IsWindowMinimized())
        {
            return;
        }

        Vector2 at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w >= PreferencesStore.MinSide && h >= PreferencesStore.MinSide)
        {
            _place = new WindowPlace((int)at.X, (int)at.Y, w, h);
        }
    }

    /// <summary>As the window closes: its last place is kept with the rest.</summary>
    public void Close()
    {
        if (_place != null)
        {
            Prefs = Prefs with { Window = _place };
        }

        Save();
    }

    private void Save()
    {
        if (!_remember || Prefs == _saved)
        {
            return;
        }

        _store.Save(Prefs);
        _saved = Prefs;
    }

    private static List<WindowPlace> Monitors()
    {
        var list = new List<WindowPlace>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            list.Add(new WindowPlace((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return list;
    }
}
