using MergeSquad.Desktop.Pause;
using System.Numerics;

namespace MergeSquad.Desktop.Tests.Pause;

public class PauseMenuTests
{
    private static readonly PausePanelLayout Layout = PausePanelLayout.For(540, 960);
    private static readonly Vector2 Outside = new(2, 2);

    private static Vector2 On(PauseAction a)
    {
        PanelRect r = Layout.Buttons[(int)a];
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private static PauseMenu Opened(Vector2 mouse, bool down = false)
    {
        var menu = new PauseMenu();
        menu.Open(mouse, down);
        return menu;
    }

    [Theory]
    [InlineData(0, PauseAction.Resume)]
    [InlineData(1, PauseAction.ToggleSound)]
    [InlineData(4, PauseAction.CycleUiScale)]
    [InlineData(5, PauseAction.Quit)]
    [InlineData(6, PauseAction.Resume)]
    [InlineData(-1, PauseAction.Quit)]
    [InlineData(-9, PauseAction.ToggleFullScreen)]
    public void StepsMoveTheHighlightRoundAndConfirmTakesIt(int steps, PauseAction expected)
    {
        PauseMenu menu = Opened(Outside);
        Assert.Equal(PauseAction.None, menu.Handle(new MenuInput(steps, false, Outside, false), Layout));
        Assert.Equal(expected, menu.SelectedAction);
        Assert.Equal(expected, menu.Handle(new MenuInput(0, true, Outside, false), Layout));
    }

    [Fact]
    public void AClickIsAPressAndAReleaseOnTheSameButton()
    {
        PauseMenu menu = Opened(Outside);
        Assert.Equal(PauseAction.None, menu.Handle(new MenuInput(0, false, On(PauseAction.ToggleFullScreen), true), Layout));
        Assert.Equal(PauseAction.ToggleFullScreen, menu.SelectedAction);
        Assert.Equal(PauseAction.ToggleFullScreen, menu.Handle(new MenuInput(0, false, On(PauseAction.ToggleFullScreen), false), Layout));

        // Pressed on one, let go on another: nothing.
        Assert.Equal(PauseAction.None, menu.Handle(new MenuInput(0, false, On(PauseAction.Quit), true), Layout));
        Assert.Equal(PauseAction.None, menu.Handle(new MenuInput(0, false, On(PauseAction.Resume), false), Layout));
    }

    [Fact]
    public void AButtonHeldWhenThePanelOpenedDoesNotClickOnRelease()
    {
        PauseMenu menu = Opened(On(PauseAction.Quit), down: true);
        Assert.Equal(PauseAction.None, menu.Handle(new MenuInput(0, false, On(PauseAction.Quit), false), Layout));
    }

    [Fact]
    public void AMouseAtRestLeavesTheKeysInCharge()
    {
        PauseMenu menu = Opened(On(PauseAction.Quit));
        Assert.Equal(PauseAction.Resume, menu.SelectedAction);
        menu.Handle(new MenuInput(1, false, On(PauseAction.Quit), false), Layout);
        Assert.Equal(PauseAction.ToggleSound, menu.SelectedAction);

        // Moving over a button highlights it.
        menu.Handle(new MenuInput(0, false, On(PauseAction.Quit) + new Vector2(3, 0), false), Layout);
        Assert.Equal(PauseAction.Quit, menu.SelectedAction);
    }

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
            Assert.Equal(i, layout.ButtonAt(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2)));
            if (i > 0)
            {
                Assert.True(b.Y >= layout.Buttons[i - 1].Y + layout.Buttons[i - 1].Height);
            }
        }
    }

    [Theory]
    [InlineData(PauseAction.Resume, true, true, false, "Resume")]
    [InlineData(PauseAction.ToggleSound, false, true, false, "Sound: off")]
    [InlineData(PauseAction.ToggleMusic, true, true, false, "Music: on")]
    [InlineData(PauseAction.ToggleMusic, true, false, false, "Music: off")]
    [InlineData(PauseAction.ToggleFullScreen, true, true, true, "Full screen: on")]
    [InlineData(PauseAction.Quit, false, false, true, "Quit")]
    public void LabelsShowEachSwitchsState(PauseAction a, bool sound, bool music, bool full, string text) =>
        Assert.Equal(text, PauseMenu.Label(a, sound, music, full));

    [Theory]
    [InlineData(100, "UI size: 100%")]
    [InlineData(150, "UI size: 150%")]
    public void TheUiSizeButtonShowsTheSize(int percent, string text) =>
        Assert.Equal(text, PauseMenu.Label(PauseAction.CycleUiScale, true, true, false, percent));

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    public void ALargerUiSizeMakesThePanelLargerWhereTheWindowHasRoom(int w, int h)
    {
        PausePanelLayout plain = PausePanelLayout.For(w, h), large = PausePanelLayout.For(w, h, 1.5f);
        Assert.True(large.Panel.Height > plain.Panel.Height * 1.2f, $"{plain.Panel.Height:F0} px at 100 %, {large.Panel.Height:F0} px at 150 %");
        Assert.True(large.ButtonFontSize > plain.ButtonFontSize);
    }
}
