using MergeSquad.Desktop.Drawing;
using Raylib_cs;
using System.Text;
using MergeSquad.Desktop.Drawing.Text;

namespace MergeSquad.Desktop.Tests.Drawing;

public class GameFontTests
{
    [Fact]
    public void TheFaceComesFromBesideTheProgramWithItsLicenceAndFromNowhereElse()
    {
        string? path = GameFont.FindShippedFont();
        Assert.NotNull(path);
        Assert.StartsWith(AppContext.BaseDirectory, path);
        Assert.True(File.Exists(Path.ChangeExtension(path, ".LICENSE.txt")), "the face's licence lies beside it");

        // A program folder without the face has none: no system folder is searched.
        using var empty = new TempFolder();
        Assert.Null(GameFont.FindShippedFont(empty.Path));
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

    [Theory]
    [InlineData("Zoë")]
    [InlineData("Łukasz")]
    [InlineData("Ελένη")]
    [InlineData("Юлия")]
    [InlineData("Ærøskøbing Đặng")]
    public void NamesInLatinGreekAndCyrillicDrawTheirOwnLetters(string name)
    {
        using GameFont font = ShippedFont();
        Rectangle fallback = Sources(font, "李").Single();
        float fallbackWidth = font.Measure("李", 10f).X;

        font.Prepare(name);
        font.Refresh();

        foreach (Rune r in name.EnumerateRunes())
        {
            Assert.True(r.Value == ' ' || font.HasGlyph(r.Value), $"U+{r.Value:X4} of \"{name}\" has no glyph");
        }

        List<Rectangle> drawn = Sources(font, name);
        Assert.Equal(name.Replace(" ", "").EnumerateRunes().Count(), drawn.Count);
        Assert.DoesNotContain(fallback, drawn);

        // Letters of their own width, not a row of fallback boxes.
        Assert.NotEqual(fallbackWidth * name.EnumerateRunes().Count(), font.Measure(name, 10f).X, 2);
    }

    [Fact]
    public void LettersTheFaceLacksDrawAsABoxAndLeaveTheAtlasAsItIs()
    {
        using GameFont font = ShippedFont();
        int glyphs = font.GlyphCount;

        font.Prepare("李明");
        Assert.False(font.Refresh());

        Assert.Equal(glyphs, font.GlyphCount);
        Assert.False(font.HasGlyph('李'));
        Rectangle box = Sources(font, "\u25A1").Single();
        Assert.Equal([box, box], Sources(font, "李明"));
        Assert.NotEqual(Sources(font, "?").Single(), box);
    }

    [Fact]
    public void AtlasGrowsOnlyByTheNewLettersAndKeepsTheOldOnes()
    {
        using GameFont font = ShippedFont();
        int glyphs = font.GlyphCount;
        Assert.True(font.HasGlyph('A') && font.HasGlyph('é'));
        Assert.False(font.HasGlyph('Ж'));

        // Measuring alone notes the letters; the same letters twice are added once.
        font.Measure("ЖЖ λ", 10f);
        font.Prepare("Жλ");
        Assert.True(font.Refresh());
        Assert.False(font.Refresh());

        Assert.Equal(glyphs + 2, font.GlyphCount);
        Assert.True(font.HasGlyph('Ж') && font.HasGlyph('λ') && font.HasGlyph('A') && font.HasGlyph('é'));
    }

    private static GameFont ShippedFont()
    {
        string? path = GameFont.FindShippedFont();
        Assert.True(path != null, "the shipped face lies beside the program");
        GameFont? font = GameFont.LoadForLayout(path);
        Assert.NotNull(font);
        return font;
    }

    private static List<Rectangle> Sources(GameFont font, string text)
    {
        var sink = new SourceSink { Sources = [] };
        font.Layout(text, 10f, 0f, ref sink);
        return sink.Sources;
    }

    private struct SourceSink : IGlyphSink
    {
        public List<Rectangle> Sources;

        public readonly void Glyph(Rectangle box, Rectangle source) => Sources.Add(source);
    }
}
