using MergeSquad.Desktop.Drawing.Text;

namespace MergeSquad.Desktop.Tests.Drawing;

public class TextShaperTests
{
    [Theory]
    // Arabic: each letter in its form in context, the word read right to left.
    [InlineData("محمد", "\uFEAA\uFEE4\uFEA4\uFEE3")]
    // A right-joining letter (alef, dal) breaks the word: the letter after it starts afresh.
    [InlineData("احمد", "\uFEAA\uFEE4\uFEA3\uFE8D")]
    // Lam-alef is one ligature, final after a joining letter.
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]
    [InlineData("لا", "\uFEFB")]
    // A vowel mark is passed over when joining and stays on its letter.
    [InlineData("بَب", "\uFE90\u064E\uFE91")]
    // Persian letters.
    [InlineData("پری", "\uFBFC\uFEAE\uFB58")]
    // Hebrew turns round; a number in it keeps reading left to right; Latin around stays.
    [InlineData("שלום", "םולש")]
    [InlineData("Ana שלום 12 עולם!", "Ana םלוע 12 םולש!")]
    // Devanagari's short i goes before its consonant, and before a whole cluster.
    [InlineData("किरण", "\u093F\u0915\u0930\u0923")]
    [InlineData("स्थिति", "\u093F\u0938\u094D\u0925\u093F\u0924")]
    // Each line on its own.
    [InlineData("שלום\nAna", "םולש\nAna")]
    public void ScriptsAreJoinedAndOrderedAsTheyAreDrawn(string text, string drawn) =>
        Assert.Equal(drawn, TextShaper.ShapeText(text));

    [Fact]
    public void OtherTextPassesUntouchedAndAShapedTextIsMadeOnce()
    {
        var shaper = new TextShaper();
        const string plain = "Zoë Ελένη 李明 🔥";
        Assert.True(shaper.Shape(plain) == plain.AsSpan(), "untouched text is the very same span");

        ReadOnlySpan<char> first = shaper.Shape("محمد");
        ReadOnlySpan<char> again = shaper.Shape("محمد".AsSpan());
        Assert.True(first == again, "the second shaping hands back the remembered text");
        Assert.Equal("\uFEAA\uFEE4\uFEA4\uFEE3", again.ToString());
    }
}

public class FontFacesTests
{
    [Fact]
    public void TheFallbackFacesAreReadOnlyWhenALetterNeedsOne()
    {
        string path = GameFont.FindShippedFont()!;
        var faces = new FontFaces(FontFace.Read(path)!, Path.GetDirectoryName(path));

        // The game's own texts: letters of the main face, line breaks, control characters.
        foreach (int c in "Level 12\n$1,500 ★ é Ж".EnumerateRunes().Select(r => r.Value).Append(0x7))
        {
            faces.For(c);
        }

        Assert.Single(faces.Loaded);

        // A Korean letter reads them, and is found in the face that has it.
        Assert.Equal("wqy-microhei.ttc", Path.GetFileName(faces.For('김')!.Path));
        Assert.Equal(1 + FontFaces.FallbackFiles.Length, faces.Loaded.Count);
        Assert.Equal("NotoSansDevanagari-Bold.ttf", Path.GetFileName(faces.For('क')!.Path));
        Assert.Equal("Symbola_hint.ttf", Path.GetFileName(faces.For(0x1F525)!.Path));
        Assert.Same(faces.Primary, faces.For('A'));
        Assert.Null(faces.For(0x0378));
    }

    [Fact]
    public void ACollectionsFirstFaceReadsAsAPlainFace()
    {
        string folder = Path.GetDirectoryName(GameFont.FindShippedFont()!)!;
        byte[] collection = File.ReadAllBytes(Path.Combine(folder, "wqy-microhei.ttc"));
        Assert.True(collection.AsSpan(0, 4).SequenceEqual("ttcf"u8));

        byte[] face = FontFace.FirstFaceOf(collection);
        Assert.Equal(0x00010000u, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(face));
        Assert.True(FontCoverage.Read(face).Covers('李'));

        // A plain face is handed back as it is.
        byte[] plain = File.ReadAllBytes(GameFont.FindShippedFont()!);
        Assert.Same(plain, FontFace.FirstFaceOf(plain));
    }
}
