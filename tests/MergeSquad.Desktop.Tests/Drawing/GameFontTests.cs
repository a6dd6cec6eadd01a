using MergeSquad.Desktop.Drawing;

namespace MergeSquad.Desktop.Tests.Drawing;

public class GameFontTests
{
    [Fact]
    public void TheFirstFontOnTheListThatExistsIsTaken()
    {
        string liberation = "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf";
        string dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        Assert.Equal(liberation, GameFont.FindSystemFont(p => p == liberation));
        Assert.Equal(dejavu, GameFont.FindSystemFont(p => p == liberation || p == dejavu));
        Assert.Null(GameFont.FindSystemFont(_ => false));
    }

    [Fact]
    public void TheGlyphSetCoversPricesAndAccentedNames()
    {
        int[] codepoints = GameFont.Codepoints();
        foreach (char c in "$0123456789 ABCxyz!?%+-.,éüñøŁ€…")
        {
            Assert.Contains((int)c, codepoints);
        }

        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
    }
}
