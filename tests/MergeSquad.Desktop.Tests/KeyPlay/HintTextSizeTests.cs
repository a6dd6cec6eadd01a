using MergeSquad.Desktop.KeyPlay;
using MergeSquad.Desktop.Pause;

namespace MergeSquad.Desktop.Tests.KeyPlay;

/// <summary>The words the window draws over the game (the focus's key tag and board hint, the pause panel) stand at least 12 pixels tall.</summary>
public class HintTextSizeTests
{
    /// <summary>Cap height of the game's face (DejaVu Sans Bold: 1493 of the 2384 units its ascent and descent span) as a share of the pixel size.</summary>
    private const float CapShare = 1493f / 2384f;

    private const float LeastCap = 12f;

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1280, 800, 1f)]
    [InlineData(1264, 790, 1f)]
    [InlineData(1164, 728, 1f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 800, 0.75f)]
    [InlineData(450, 960, 1f)]
    public void EveryHintAndPanelItemHasCapitalsOfAtLeast12Pixels(int width, int height, float uiScale)
    {
        PausePanelLayout panel = PausePanelLayout.For(width, height, uiScale);
        (string What, float Size)[] texts =
        {
            ("focus key tag and board hint", FocusRenderer.ChipFontSize(width, height, uiScale)),
            ("panel title", panel.TitleFontSize),
            ("panel items", panel.ButtonFontSize),
            ("panel hint", panel.HintFontSize),
        };
        foreach ((string what, float size) in texts)
        {
            float cap = size * CapShare;
            Assert.True(cap >= LeastCap, $"{what}: cap height {cap:F1} px in a {width}x{height} window at UI size {uiScale}");
        }
    }
}
