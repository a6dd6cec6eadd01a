/*
 * Checks the pause panel without a window by feeding MenuInput values straight to PauseMenu and
 * reading back the action, the highlight and the step direction. Most tests open a menu through
 * Opened, then call Handle once per simulated frame, so the order of calls matters: the menu
 * remembers the last mouse position and whether the button was down. Other tests cover the panel's
 * geometry, the label texts and PauseSettings.Apply, which turns an action and a direction into
 * new preferences. The last class measures the labels with the shipped font.
 */
using MergeSquad.Desktop.Preferences;
using MergeSquad.Desktop.Pause;
using System.Numerics;

namespace MergeSquad.Desktop.Tests.Pause;

/// <summary>
/// MenuInput's positional arguments here are the highlight steps, confirm, the mouse position and
/// whether its button is down; Adjust is the optional left or right step.
/// </summary>
public class PauseMenuTests
{
    /// <summary>
    /// One layout serves the input tests; clicks are aimed from its rectangles, so a change of
    /// button size does not break them.
    /// </summary>
    private static readonly PausePanelLayout Layout = PausePanelLayout.For(540, 960);
    /// <summary>
    /// A point over no button, for tests where the mouse must not take part.
    /// </summary>
    private static readonly Vector2 Outside = new(2, 2);

    /// <summary>
    /// Gives the centre of an action's button. The enum value is the index into Buttons, so the two
    /// orders must stay the same.
    /// </summary>
    private static Vector2 On(PauseAction a)
    {
        PanelRect r = Layout.Buttons[(int)a];
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>
    /// Opens a menu with the mouse state of that moment, which later Handle calls are compared
    /// with.
    /// </summary>
    private static PauseMenu Opened(Vector2 mouse, bool down = false)
    {
        var menu = new PauseMenu();
        menu.Open(mouse, down);
        return menu;
    }

    /// <summary>
    /// The highlight starts on Resume at 0 and wraps over eight buttons both ways: 8 steps come
    /// back to 0, -1 lands on 7, and -11 plus 16 gives 5, ToggleFullScreen.
    /// </summary>
    [Theory]
    [InlineData(0, PauseAction.Resume)]
    [InlineData(1, PauseAction.ToggleSound)]
    [InlineData(6, PauseAction.CycleUiScale)]
    [InlineData(7, PauseAction.Quit)]
    [InlineData(8, PauseAction.Resume)]
    [InlineData(-1, PauseAction.Quit)]
    [InlineData(-11, PauseAction.ToggleFullScreen)]
    public void StepsMoveTheHighlightRoundAndConfirmTakesIt(int steps, PauseAction expected)
    {
        PauseMenu menu = Opened(Outside);
        // A step on its own only moves the highlight and returns None; the action comes from the
        // confirm in the next call.
        Assert.Equal(PauseAction.None, menu.Handle(new MenuInput(steps, false, Outside, false), Layout));
        Assert.Equal(expected, menu.SelectedAction);
        Assert.Equal(expected, menu.Handle(new MenuInput(0, true, Outside, false), Layout));
    }

    [Fact]
    public void AClickIsAPressAndAReleaseOnTheSameButton()
    {
        // Each Handle call is one frame. The frame with the button down only highlights, and the
        // action is returned on the frame where it comes up.
        PauseMenu menu = Opened(Outside);
        Assert.Equal(PauseAction.None, menu.Handle(new MenuInput(0, false, On(PauseAction.ToggleFullScreen), true), Layout));
        Assert.Equal(PauseAction.ToggleFullScreen, menu.SelectedAction);
        Assert.Equal(PauseAction.ToggleFullScreen, menu.Handle(new MenuInput(0, false, On(PauseAction.ToggleFullScreen), false), Layout));

        // Pressed on one, let go on another: nothing.
        Assert.Equal(PauseAction.None, menu.Handle(new MenuInput(0, false, On(PauseAction.Quit), true), Layout));
        // The release lands on Resume while the press was on Quit, so neither action may be
        // returned.
        Assert.Equal(PauseAction.None, menu.Handle(new MenuInput(0, false, On(PauseAction.Resume), false), Layout));
    }

    [Fact]
    public void AButtonHeldWhenThePanelOpenedDoesNotClickOnRelease()
    {
        // The button was already down at opening, so the menu never saw the press begin. Without
        // this rule, a click that was under way as the game paused could quit it.
        PauseMenu menu = Opened(On(PauseAction.Quit), down: true);
        Assert.Equal(PauseAction.None, menu.Handle(new MenuInput(0, false, On(PauseAction.Quit), false), Layout));
    }

    [Fact]
    public void AMouseAtRestLeavesTheKeysInCharge()
    {
        // The mouse lies on Quit from the start, yet Resume stays highlighted, because only a
        // change of position lets the mouse choose.
        PauseMenu menu = Opened(On(PauseAction.Quit));
        Assert.Equal(PauseAction.Resume, menu.SelectedAction);
        menu.Handle(new MenuInput(1, false, On(PauseAction.Quit), false), Layout);
        Assert.Equal(PauseAction.ToggleSound, menu.SelectedAction);

        // Moving over a button highlights it.
        menu.Handle(new MenuInput(0, false, On(PauseAction.Quit) + new Vector2(3, 0), false), Layout);
        // A shift of three pixels, still within the same button, is enough to hand the highlight
        // to the mouse.
        Assert.Equal(PauseAction.Quit, menu.SelectedAction);
    }

    /// <summary>
    /// The sizes run from a tiny 120x200 window to 3840x2160, with larger UI sizes in windows that
    /// may not have room for them; the panel must stay inside in each case.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1280, 1024, 1f)]
    [InlineData(120, 200, 1f)]
    [InlineData(3840, 2160, 1f)]
    [InlineData(540, 960, 1.5f)]
    [InlineData(1152, 648, 1.5f)]
    [InlineData(1264, 711, 1.25f)]
    public void ThePanelFitsTheWindowAndItsButtonsDoNotOverlap(int w, int h, float uiScale)
    {
        PausePanelLayout layout = PausePanelLayout.For(w, h, uiScale);
        Assert.InRange(layout.Panel.X, 0, w);
        Assert.InRange(layout.Panel.Y, 0, h);
        Assert.True(layout.Panel.X + layout.Panel.Width <= w && layout.Panel.Y + layout.Panel.Height <= h);
        for (int i = 0; i < layout.Buttons.Count; i++)
        {
            PanelRect b = layout.Buttons[i];
            Assert.True(b.X >= layout.Panel.X && b.X + b.Width <= layout.Panel.X + layout.Panel.Width);
            Assert.True(b.Y + b.Height <= layout.Panel.Y + layout.Panel.Height);
            // The hit test must agree with the rectangles: the centre of button i gives back i.
            Assert.Equal(i, layout.ButtonAt(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2)));
            if (i > 0)
            {
                // Checking each button against the one above is enough, since they run from top to
                // bottom in index order.
                Assert.True(b.Y >= layout.Buttons[i - 1].Y + layout.Buttons[i - 1].Height);
            }
        }
    }

    /// <summary>
    /// Each row gives an action, the preferences, whether the window is full screen, and the
    /// expected text. Switching a sound off hides its volume, so music at 30 reads "off", and a
    /// frame rate of 0 reads "none". The full-screen state comes from the flag and not from the
    /// preferences.
    /// </summary>
    public static TheoryData<PauseAction, DesktopPreferences, bool, string> Labels => new()
    {
        { PauseAction.Resume, new DesktopPreferences(), false, "Resume" },
        { PauseAction.ToggleSound, new DesktopPreferences { Sound = false }, false, "Sound: off" },
        { PauseAction.ToggleSound, new DesktopPreferences { SoundVolume = 70 }, false, "Sound: 70%" },
        { PauseAction.ToggleMusic, new DesktopPreferences(), false, "Music: 100%" },
        { PauseAction.ToggleMusic, new DesktopPreferences { Music = false, MusicVolume = 30 }, false, "Music: off" },
        { PauseAction.FrameRate, new DesktopPreferences(), false, "FPS limit: 60" },
        { PauseAction.FrameRate, new DesktopPreferences { FrameRate = 0 }, false, "FPS limit: none" },
        { PauseAction.ToggleVsync, new DesktopPreferences { Vsync = true }, false, "Vsync: on" },
        { PauseAction.ToggleVsync, new DesktopPreferences(), false, "Vsync: off" },
        { PauseAction.ToggleFullScreen, new DesktopPreferences(), true, "Full screen: on" },
        { PauseAction.Quit, new DesktopPreferences(), true, "Quit" },
    };

    /// <summary>
    /// Label depends only on its three arguments here, so no menu has to be opened.
    /// </summary>
    [Theory]
    [MemberData(nameof(Labels))]
    public void LabelsShowEachSettingsState(PauseAction a, DesktopPreferences prefs, bool full, string text) =>
        Assert.Equal(text, PauseMenu.Label(a, prefs, full));

    /// <summary>
    /// Follows one menu from Resume to a setting and on to Quit. The action returned names the
    /// setting, and menu.Adjust tells whether it was stepped or confirmed.
    /// </summary>
    [Fact]
    public void LeftAndRightStepTheHighlightedSettingAndNothingElse()
    {
        PauseMenu menu = Opened(Outside);

        // On Resume the arrows do nothing (nor on Quit).
        Assert.Equal(PauseAction.None, menu.Handle(new MenuInput(0, false, Outside, false, Adjust: 1), Layout));

        menu.Handle(new MenuInput(1, false, Outside, false), Layout);
        // An Adjust of -2 comes out as -1: only the direction is kept, so one frame moves a
        // setting by one step at most.
        Assert.Equal(PauseAction.ToggleSound, menu.Handle(new MenuInput(0, false, Outside, false, Adjust: -2), Layout));
        Assert.Equal(-1, menu.Adjust);
        Assert.Equal(PauseAction.ToggleSound, menu.Handle(new MenuInput(0, true, Outside, false), Layout));
        // A confirm must set Adjust back to 0, or the earlier -1 would turn this toggle into
        // another step down.
        Assert.Equal(0, menu.Adjust);

        // The step count is worked out from where the highlight stands: Quit is 7 and ToggleSound
        // is 1, so it moves by 6.
        menu.Handle(new MenuInput((int)PauseAction.Quit - menu.Selected, false, Outside, false), Layout);
        Assert.Equal(PauseAction.Quit, menu.SelectedAction);
        Assert.Equal(PauseAction.None, menu.Handle(new MenuInput(0, false, Outside, false, Adjust: -1), Layout));
    }

    /// <summary>
    /// The fractions are taken across the button's width: 0.05 falls on the left arrow, 0.95 on the
    /// right arrow and 0.5 on the label between them.
    /// </summary>
    [Theory]
    [InlineData(0.05f, -1)]
    [InlineData(0.5f, 0)]
    [InlineData(0.95f, 1)]
    public void AClickOnASettingsArrowStepsItAndItsMiddleConfirms(float across, int adjust)
    {
        PanelRect r = Layout.Buttons[(int)PauseAction.ToggleMusic];
        var at = new Vector2(r.X + r.Width * across, r.Y + r.Height / 2);
        PauseMenu menu = Opened(Outside);
        // The press and the release are at the same point, and Adjust is read after the release
        // that completes the click.
        menu.Handle(new MenuInput(0, false, at, true), Layout);
        Assert.Equal(PauseAction.ToggleMusic, menu.Handle(new MenuInput(0, false, at, false), Layout));
        Assert.Equal(adjust, menu.Adjust);
    }

    /// <summary>
    /// Rows are the state before, the action, the direction (0 for confirm) and the state after.
    /// Volumes move to the next multiple of ten, so 35 goes to 40 or 30, and they stop at 0 and
    /// 100. Stepping a muted sound also switches it on: 50 becomes 60. Frame rates go round 30, 60,
    /// 120 and 0, and UI sizes 100, 125 and 150, with a confirm counting as a step forward. Vsync
    /// flips whichever way it is stepped, and full screen leaves the preferences as they were.
    /// </summary>
    public static TheoryData<DesktopPreferences, PauseAction, int, DesktopPreferences> Steps => new()
    {
        { new DesktopPreferences(), PauseAction.ToggleSound, 0, new DesktopPreferences { Sound = false } },
        { new DesktopPreferences(), PauseAction.ToggleSound, -1, new DesktopPreferences { SoundVolume = 90 } },
        { new DesktopPreferences(), PauseAction.ToggleSound, 1, new DesktopPreferences() },
        { new DesktopPreferences { SoundVolume = 0 }, PauseAction.ToggleSound, -1, new DesktopPreferences { SoundVolume = 0 } },
        { new DesktopPreferences { SoundVolume = 35 }, PauseAction.ToggleSound, 1, new DesktopPreferences { SoundVolume = 40 } },
        { new DesktopPreferences { SoundVolume = 35 }, PauseAction.ToggleSound, -1, new DesktopPreferences { SoundVolume = 30 } },
        { new DesktopPreferences { Music = false, MusicVolume = 50 }, PauseAction.ToggleMusic, 1, new DesktopPreferences { MusicVolume = 60 } },
        { new DesktopPreferences { Music = false }, PauseAction.ToggleMusic, 0, new DesktopPreferences() },
        { new DesktopPreferences(), PauseAction.FrameRate, 0, new DesktopPreferences { FrameRate = 120 } },
        { new DesktopPreferences { FrameRate = 120 }, PauseAction.FrameRate, 1, new DesktopPreferences { FrameRate = 0 } },
        { new DesktopPreferences { FrameRate = 0 }, PauseAction.FrameRate, 1, new DesktopPreferences { FrameRate = 30 } },
        { new DesktopPreferences { FrameRate = 30 }, PauseAction.FrameRate, -1, new DesktopPreferences { FrameRate = 0 } },
        { new DesktopPreferences(), PauseAction.ToggleVsync, 0, new DesktopPreferences { Vsync = true } },
        { new DesktopPreferences { Vsync = true }, PauseAction.ToggleVsync, -1, new DesktopPreferences() },
        { new DesktopPreferences(), PauseAction.ToggleFullScreen, 0, new DesktopPreferences() },
        { new DesktopPreferences(), PauseAction.CycleUiScale, 0, new DesktopPreferences { UiScale = 125 } },
        { new DesktopPreferences { UiScale = 150 }, PauseAction.CycleUiScale, 1, new DesktopPreferences() },
        { new DesktopPreferences(), PauseAction.CycleUiScale, -1, new DesktopPreferences { UiScale = 150 } },
    };

    /// <summary>
    /// The preferences are compared as a whole and by value, so a change that spills into another
    /// setting fails the row as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Steps))]
    public void ASettingsConfirmOrStepMakesTheseChoices(DesktopPreferences before, PauseAction action, int adjust, DesktopPreferences after) =>
        Assert.Equal(after, PauseSettings.Apply(before, action, adjust));

    /// <summary>
    /// The size is stored as a whole percentage, 150 here, while the layout takes it as a factor,
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(100, "UI size: 100%")]
    [InlineData(150, "UI size: 150%")]
    public void TheUiSizeButtonShowsTheSize(int percent, string text) =>
        Assert.Equal(text, PauseMenu.Label(PauseAction.CycleUiScale, new DesktopPreferences { UiScale = percent }, false));

    /// <summary>
    /// One wide and one tall window, each laid out at the plain size and at 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    public void ALargerUiSizeMakesThePanelLargerWhereTheWindowHasRoom(int w, int h)
    {
        PausePanelLayout plain = PausePanelLayout.For(w, h), large = PausePanelLayout.For(w, h, 1.5f);
        // Asks for more than 1.2 times the height, not the full 1.5, so a panel held back by its
        // window still passes: one of 500 px must grow beyond 600.
        Assert.True(large.Panel.Height > plain.Panel.Height * 1.2f, $"{plain.Panel.Height:F0} px at 100 %, {large.Panel.Height:F0} px at 150 %");
        Assert.True(large.ButtonFontSize > plain.ButtonFontSize);
    }
}

/// <summary>
/// Uses real glyph widths, so a longer label, a new font or a narrower button shows up here.
/// </summary>
public class PauseLabelFitTests
{
    [Fact]
    public void EveryLabelInEveryStateFitsItsButtonClearOfTheArrows()
    {
        using MergeSquad.Desktop.Drawing.Text.GameFont font = MergeSquad.Desktop.Drawing.Text.GameFont.LoadForLayout(MergeSquad.Desktop.Drawing.Text.GameFont.FindShippedFont()!)!;
        PausePanelLayout layout = PausePanelLayout.For(540, 960);
        // The defaults, everything switched off, and values at the ends of their ranges, to bring
        // out the different texts a label can take.
        DesktopPreferences[] states =
        [
            new DesktopPreferences(),
            new DesktopPreferences { Sound = false, Music = false, Vsync = true, FrameRate = 0 },
            new DesktopPreferences { SoundVolume = 0, MusicVolume = 0, FrameRate = 120, UiScale = 150 },
        ];
        // None is left out because it has no button to index.
        foreach (PauseAction a in Enum.GetValues<PauseAction>().Where(a => a != PauseAction.None))
        {
            PanelRect b = layout.Buttons[(int)a];
            // The arrows stand centred in the ends; the label keeps a few pixels clear of them.
            float arrow = font.Measure(">", layout.ButtonFontSize).X;
            // Half the end share is the distance from the button's edge to an arrow's centre; half
            // the arrow and 6 px more clear it, doubled because the label is centred. If the share
            // were 0.2, a 400 px button with a 12 px arrow would lose 2 * (40 + 6 + 6) = 104 and
            // leave 296. Buttons without arrows give up just 6 px a side.
            float room = PauseMenu.IsStepped(a) ? b.Width - 2 * (b.Width * PausePanelLayout.EndShare / 2 + arrow / 2 + 6) : b.Width - 12;
            foreach (DesktopPreferences prefs in states)
            {
                // Full screen is passed apart from the preferences, so both values are tried with
                // each state.
                foreach (bool full in new[] { false, true })
                {
                    string label = PauseMenu.Label(a, prefs, full);
                    Assert.True(font.Measure(label, layout.ButtonFontSize).X <= room, $"\"{label}\" is wider than its {room:0} px");
                }
            }
        }
    }
}
