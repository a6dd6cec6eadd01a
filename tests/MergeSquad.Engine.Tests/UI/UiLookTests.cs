/*
 * Checks the greying of colours and the starting values and limits of looks and label rims. Greyed
 * is tested as a plain function of colour and amount; UiLook and Label are created on their own,
 * without a world or canvas.
 */
using MergeSquad.Engine.UI;
using MergeSquad.Engine.UI.Widgets;

namespace MergeSquad.Engine.Tests.UI;

public class UiLookTests
{
    [Theory]
    [InlineData("#22C55E")]
    [InlineData("#F59E0B")]
    [InlineData("#FFF3B0")]
    [InlineData("#EF4444")]
    public void A_greyed_colour_loses_its_hue_and_keeps_its_alpha(string hex)
    {
        Color c = Color.FromHex(hex).WithAlpha(0.7f);

        Color g = UiLook.Greyed(c, 1f);

        // The gap between the strongest and weakest channel is 0 for a pure grey; under 0.03
        // leaves room for a faint tint.
        float spread = MathF.Max(g.R, MathF.Max(g.G, g.B)) - MathF.Min(g.R, MathF.Min(g.G, g.B));
        Assert.True(spread < 0.03f, $"{hex} greyed still shows colour: {g}");
        Assert.Equal(0.7f, g.A);
        // Dimmer than the face, so a greyed button reads as resting, not lit.
        Assert.True(Luminance(g) < Luminance(c), $"{hex} greyed is not dimmer: {g}");
        Assert.Equal(c, UiLook.Greyed(c, 0f));
    }

    /// <summary>
    /// Weighted brightness with weights that add up to 1, so white gives 1 and green counts most.
    /// </summary>
    private static float Luminance(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [Fact]
    public void Looks_and_rims_start_out_drawing_nothing_extra()
    {
        var look = new UiLook();
        Assert.Equal(1f, look.Scale);
        Assert.Equal(0f, look.Grey);
        // Values out of range are clamped, not refused: scale stops at 0 and grey at 1.
        look.Scale = -2f;
        look.Grey = 3f;
        Assert.Equal(0f, look.Scale);
        Assert.Equal(1f, look.Grey);

        var label = new Label();
        Assert.False(label.HasOutline);
        Assert.False(label.HasShadow);
        // Width alone is not enough: the outline counts only once a visible colour is set too.
        label.OutlineWidth = 4f;
        Assert.False(label.HasOutline);
        label.OutlineColor = Color.Black;
        Assert.True(label.HasOutline);
    }
}
