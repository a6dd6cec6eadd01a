using Raylib_cs;

namespace MergeSquad.Desktop.Drawing.Text;

/// <summary>Receives laid-out glyphs: a box in text space (y down) and the glyph's rectangle in the font texture.</summary>
public interface IGlyphSink
{
    void Glyph(Rectangle box, Rectangle source);
}
