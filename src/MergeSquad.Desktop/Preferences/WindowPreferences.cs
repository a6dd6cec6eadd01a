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

    /// <summary>
    /// After the window opened: its size and place made to lie wholly on the screen (back where
    /// it was, if it was somewhere), and full screen if it was. Told in one line when --size had to shrink.
    /// </summary>
    public void Restore(DesktopOptions options, TextWriter notices)
    {
        (int width, int height) = StartSize(options);
        WindowPlace? kept = _remember ? Prefs.Window : null;
        WindowPlace place = WindowFit.Plan(width, height, options.SizeSet, kept, Monitors(), out string? notice);
        if (notice != null)
        {
            notices.WriteLine(notice);
        }

        if (place.Width != Raylib.GetScreenWidth() || place.Height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(place.Width, place.Height);
        }

        Raylib.SetWindowPosition(place.X, place.Y);
        if (_remember && Prefs.FullScreen && !IsFullScreen)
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
            sound.EffectsVolume = Prefs.SoundVolume / 100f;
            sound.MusicLevel = Prefs.MusicVolume / 100f;
        }
    }

    /// <summary>
    /// The shortest a frame may take, in seconds (0: no cap). Runs that play by themselves keep 60
    /// a second whatever a player chose, so they pace as they always have.
    /// </summary>
    public double FrameSeconds => !_remember ? 1.0 / 60.0 : Prefs.FrameRate == 0 ? 0 : 1.0 / Prefs.FrameRate;

    /// <summary>Vsync as chosen, in a person's run; runs that play by themselves never wait for the screen.</summary>
    public void ApplyVsync()
    {
        if (!_remember)
        {
            return;
        }

        if (Prefs.Vsync)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Prefs = Prefs with { FullScreen = IsFullScreen };
        Save();
    }

    /// <summary>A confirm (<paramref name="adjust"/> 0) or a step on a setting of the pause panel, applied and kept.</summary>
    public void Change(PauseAction action, int adjust, SoundPlayer? sound)
    {
        bool vsync = Prefs.Vsync;
        Prefs = PauseSettings.Apply(Prefs, action, adjust);
        ApplySound(sound);
        if (Prefs.Vsync != vsync)
        {
            ApplyVsync();
        }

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

    /// <summary>Every monitor, the one the window opened on first.</summary>
    private static List<WindowPlace> Monitors()
    {
        var list = new List<WindowPlace>();
        int current = Raylib.GetCurrentMonitor();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            var m = new WindowPlace((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (i == current)
            {
                list.Insert(0, m);
            }
            else
            {
                list.Add(m);
            }
        }

        return list;
    }
}
