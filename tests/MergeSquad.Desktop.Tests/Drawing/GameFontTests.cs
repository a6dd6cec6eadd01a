/*
 * Checks where the game font is found, which letters it starts with, and how its atlas takes in
 * new ones. Measure and Prepare note letters that are not there yet, Refresh adds them and tells
 * whether anything was added, and Layout hands a box and an atlas rectangle for each drawn glyph
 * to a sink. The tests collect those atlas rectangles through SourceSink to see which glyph was
 * really drawn. Every font comes from LoadForLayout, by way of ShippedFont.
 */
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
        foreach (string face in FontFaces.FallbackFiles.Select(f => Path.Combine(Path.GetDirectoryName(path)!, f)).Prepend(path))
        {
            Assert.True(File.Exists(face), face);
            // ChangeExtension swaps only the last extension, so a face called Name.ttf needs
            // Name.LICENSE.txt next to it.
            Assert.True(File.Exists(Path.ChangeExtension(face, ".LICENSE.txt")), $"the licence of {face} lies beside it");
        }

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
            // The cast gives the whole code point because no character in this string needs a
            // surrogate pair.
            Assert.Contains((int)c, codepoints);
        }

        // The loop above would pass with repeats in the set, so uniqueness is checked apart.
        Assert.Equal(codepoints.Length, codepoints.Distinct().Count());
    }

    /// <summary>No shipped face has these (unassigned code points): they draw as the box.</summary>
    private const string Lacking = "\u0378\u0379";

    [Theory]
    [InlineData("Zoë")]
    [InlineData("Łukasz")]
    [InlineData("Ελένη")]
    [InlineData("Юлия")]
    [InlineData("Ærøskøbing Đặng")]
    [InlineData("李明")]
    [InlineData("さくら サクラ")]
    [InlineData("김민준")]
    [InlineData("आरव")]
    [InlineData("किरण")]
    [InlineData("محمد")]
    [InlineData("سلام")]
    [InlineData("פרץ")]
    [InlineData("Ana 🔥🎮")]
    [InlineData("Zoë 李 김 आरव محمد 😀")]
    public void NamesInEveryScriptOfTheShippedFacesDrawTheirOwnLetters(string name)
    {
        using GameFont font = ShippedFont();
        // The rectangle and width of the fallback box are taken first, to be compared with what
        // the name draws later.
        Rectangle fallback = Sources(font, Lacking[0].ToString()).Single();
        float fallbackWidth = font.Measure(Lacking.AsSpan(0, 1), 10f).X;

        font.Prepare(name);
        font.Refresh();

        // What is drawn is the shaped text: Arabic in its joined forms, right to left.
        string drawnText = TextShaper.ShapeText(name);
        foreach (Rune r in drawnText.EnumerateRunes())
        {
            // A space may lack a glyph; every other rune left after shaping must have one.
            Assert.True(r.Value == ' ' || font.HasGlyph(r.Value), $"U+{r.Value:X4} of \"{name}\" has no glyph");
        }

        List<Rectangle> drawn = Sources(font, name);
        // Spaces send nothing to the sink, and runes are counted rather than chars because an
        // emoji is two chars but one glyph: "Ana 🔥🎮" is 8 chars long and draws 5 glyphs.
        Assert.Equal(drawnText.Replace(" ", "").EnumerateRunes().Count(), drawn.Count);
        Assert.DoesNotContain(fallback, drawn);

        // Letters of their own width, not a row of fallback boxes.
        Assert.NotEqual(fallbackWidth * drawnText.EnumerateRunes().Count(), font.Measure(name, 10f).X, 2);
    }

    [Fact]
    public void LettersTheFaceLacksDrawAsABoxAndLeaveTheAtlasAsItIs()
    {
        using GameFont font = ShippedFont();
        int glyphs = font.GlyphCount;

        font.Prepare(Lacking);
        // Refresh answers false because neither letter can be added, so the glyph count below
        // stays the same.
        Assert.False(font.Refresh());

        Assert.Equal(glyphs, font.GlyphCount);
        Assert.False(font.HasGlyph(Lacking[0]));
        // A missing letter draws from the same atlas rectangle as U+25A1, the hollow square, and
        // not from that of the question mark.
        Rectangle box = Sources(font, "\u25A1").Single();
        Assert.Equal([box, box], Sources(font, Lacking));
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

        // Ж was noted three times and λ twice, yet the atlas gains two glyphs, one for each
        // letter.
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

    /// <summary>
    /// Lists the atlas rectangles in the order Layout sends them, so two texts can be compared
    /// glyph by glyph without a window.
    /// </summary>
    private static List<Rectangle> Sources(GameFont font, string text)
    {
        var sink = new SourceSink { Sources = [] };
        font.Layout(text, 10f, 0f, ref sink);
        return sink.Sources;
    }

    private struct SourceSink : IGlyphSink
    {
        /// <summary>
        /// Must be set before Layout runs, since a default struct holds null here. Glyph can stay
        /// readonly because it changes the list and not the field.
        /// </summary>
        public List<Rectangle> Sources;

        public readonly void Glyph(Rectangle box, Rectangle source) => Sources.Add(source);
    }
}
