/*
 * Parses the big-endian character map of a font file into a set of code points. Read drives it:
 * FindTable locates the map through the table directory, PickSubtable chooses one subtable, and
 * the reader for format 4 or 12 adds the code points with a non-zero glyph to the set it is
 * handed. The helpers keep no state and pass positions counted from the start of the file. Bytes
 * are fetched through span slices, so a position past the end throws ArgumentOutOfRangeException,
 * which Read catches.
 */
using System.Buffers.Binary;

namespace MergeSquad.Desktop.Drawing.Text;

/// <summary>
/// The characters a TrueType or OpenType face has glyphs for, read from its character map, so
/// that only letters the face can draw are asked of it and the rest take the fallback at once.
/// </summary>
public sealed class FontCoverage
{
    private readonly HashSet<int> _codepoints;

    private FontCoverage(HashSet<int> codepoints) => _codepoints = codepoints;

    /// <summary>
    /// Zero means no usable map: FontFaces then sends every letter to the main face, and does not
    /// add a fallback face.
    /// </summary>
    public int Count => _codepoints.Count;

    public bool Covers(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>The face's Unicode map (the full one where there is one, else the basic plane's); empty when the file has none it can read.</summary>
    public static FontCoverage Read(ReadOnlySpan<byte> file)
    {
        // Made outside the try and filled in place, so code points added before a failed read
        // survive the catch.
        var found = new HashSet<int>();
        try
        {
            int cmap = FindTable(file, "cmap"u8);
            if (cmap >= 0)
            {
                int sub = PickSubtable(file, cmap);
                if (sub >= 0)
                {
                    switch (U16(file, sub))
                    {
                        case 4:
                            ReadFormat4(file, sub, found);
                            break;
                        case 12:
                            ReadFormat12(file, sub, found);
                            break;
                    }
                }
            }
        }
        catch (ArgumentOutOfRangeException)
        {
            // A cut-short file: what was read so far stands.
        }

        found.Remove(0);
        return new FontCoverage(found);
    }

    private static int FindTable(ReadOnlySpan<byte> file, ReadOnlySpan<byte> tag)
    {
        int tables = U16(file, 4);
        for (int i = 0; i < tables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so the third (i = 2) starts at 44 and
            // its table offset is at 52.
            int record = 12 + i * 16;
            if (file.Slice(record, 4).SequenceEqual(tag))
            {
                return (int)U32(file, record + 8);
            }
        }

        return -1;
    }

    /// <summary>Windows full Unicode (3, 10) first, then the Unicode platform, then Windows basic plane (3, 1).</summary>
    private static int PickSubtable(ReadOnlySpan<byte> file, int cmap)
    {
        int count = U16(file, cmap + 2);
        int best = -1, bestRank = 0;
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(file, record);
            int encoding = U16(file, record + 2);
            int rank = (platform, encoding) switch
            {
                (3, 10) => 4,
                (0, 4) or (0, 6) => 3,
                (0, _) => 2,
                (3, 1) => 1,
                _ => 0,
            };
            // Stored offsets count from the start of the map table, not of the file.
            int offset = cmap + (int)U32(file, record + 4);
            int format = U16(file, offset);
            // The format is checked along with the rank, so a preferred record in another format
            // cannot displace a readable one. On equal ranks the first stays.
            if (rank > bestRank && format is 4 or 12)
            {
                best = offset;
                bestRank = rank;
            }
        }

        return best;
    }

    private static void ReadFormat4(ReadOnlySpan<byte> file, int at, HashSet<int> found)
    {
        int segments = U16(file, at + 6) / 2;
        int ends = at + 14;
        // The extra 2 skips a padding word after the end codes: with 3 segments at 100, ends start
        // at 114 and starts at 122.
        int starts = ends + segments * 2 + 2;
        int deltas = starts + segments * 2;
        int rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(file, ends + s * 2);
            int start = U16(file, starts + s * 2);
            int delta = U16(file, deltas + s * 2);
            int rangeAt = rangeOffsets + s * 2;
            int range = U16(file, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // Deltas wrap at 16 bits: 0x20 + 0xFFE3 = 0x10003, giving glyph 3. A non-zero
                // range is a byte distance from its own position in the file.
                int glyph = range == 0 ? (c + delta) & 0xFFFF : GlyphFromArray(file, rangeAt + range + (c - start) * 2, delta);
                if (glyph != 0)
                {
                    found.Add(c);
                }
            }
        }
    }

    private static int GlyphFromArray(ReadOnlySpan<byte> file, int at, int delta)
    {
        int glyph = U16(file, at);
        // Zero means no glyph and must skip the delta, which would turn it into a real-looking
        // number.
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private static void ReadFormat12(ReadOnlySpan<byte> file, int at, HashSet<int> found)
    {
        long groups = U32(file, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int record = at + 16 + (int)g * 12;
            long start = U32(file, record);
            // Capped at the last Unicode code point, which bounds the loop whatever end the file
            // states.
            long end = Math.Min(U32(file, record + 4), 0x10FFFF);
            long firstGlyph = U32(file, record + 8);
            for (long c = start; c <= end; c++)
            {
                // Zero only for the first code of a group that starts at glyph 0; the rest of that
                // group counts.
                if (firstGlyph + (c - start) != 0)
                {
                    found.Add((int)c);
                }
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> file, int at) => BinaryPrimitives.ReadUInt16BigEndian(file.Slice(at, 2));

    private static long U32(ReadOnlySpan<byte> file, int at) => BinaryPrimitives.ReadUInt32BigEndian(file.Slice(at, 4));
}
