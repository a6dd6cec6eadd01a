namespace MergeSquad.Desktop.Drawing.Text;

/// <summary>
/// The game's face and, behind it, the shipped faces of scripts it lacks (Devanagari, Chinese,
/// Japanese and Korean, pictographs), read from the fonts folder only when a letter first needs
/// one, so a game whose names are all in the main face never reads them. Each letter is drawn
/// from the first face that has it.
/// </summary>
public sealed class FontFaces
{
    /// <summary>The fallback faces beside the program, in the order they are asked.</summary>
    public static readonly string[] FallbackFiles = ["NotoSansDevanagari-Bold.ttf", "wqy-microhei.ttc", "Symbola_hint.ttf"];

    private readonly string? _folder;
    private readonly List<FontFace> _faces;
    private bool _fallbacksRead;

    /// <param name="folder">Where the fallback faces lie; null for none.</param>
    public FontFaces(FontFace primary, string? folder)
    {
        _faces = [primary];
        _folder = folder;
        _fallbacksRead = folder == null;
    }

    public FontFace Primary => _faces[0];

    /// <summary>The faces read so far, the game's own first.</summary>
    public IReadOnlyList<FontFace> Loaded => _faces;

    /// <summary>Whether some face has the letter (the fallbacks are read at the first letter the main face lacks).</summary>
    public bool Covers(int codepoint) => For(codepoint) != null;

    /// <summary>The first face that has the letter, or null.</summary>
    public FontFace? For(int codepoint)
    {
        if (Primary.Coverage.Count == 0 || Primary.Coverage.Covers(codepoint))
        {
            return Primary;
        }

        // A line break or other control character is drawn by no face: it must not cost a read.
        if (codepoint < 0x20 || codepoint is >= 0x7F and < 0xA0)
        {
            return null;
        }

        ReadFallbacks();
        for (int i = 1; i < _faces.Count; i++)
        {
            if (_faces[i].Coverage.Covers(codepoint))
            {
                return _faces[i];
            }
        }

        return null;
    }

    private void ReadFallbacks()
    {
        if (_fallbacksRead)
        {
            return;
        }

        _fallbacksRead = true;
        foreach (string name in FallbackFiles)
        {
            // A face missing from the install leaves its letters as boxes; the rest still draw.
            if (FontFace.Read(Path.Combine(_folder!, name)) is FontFace face && face.Coverage.Count > 0)
            {
                _faces.Add(face);
            }
        }
    }
}
