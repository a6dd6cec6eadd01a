/*
 * Decodes a PNG held in memory into one RGBA array. Decode walks the chunks, checks their bounds
 * and checksums, and gathers the header, the palette and the compressed image data. After the end
 * chunk, Inflate unpacks the rows, Unfilter restores their bytes in place and ToRgba turns the
 * samples into pixels. That order matters, since filters work on packed bytes and samples can be
 * read only once these are restored. Malformed content that the checks catch is reported as
 * InvalidDataException, whose message callers can show.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace MergeSquad.Tools.ScreenshotCheck;

/// <summary>
/// A decoded PNG as 8-bit RGBA. Reads non-interlaced images of every colour type and bit depth
/// (16-bit samples keep their high byte; grey below 8 bits is scaled up). Interlaced images and
/// broken files are refused with a reason.
/// </summary>
public sealed class PngImage
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows top to bottom, four bytes a pixel.</summary>
    public byte[] Rgba { get; }

    /// <summary>
    /// Packs a pixel as 0xRRGGBBAA, so opaque red is 0xFF0000FF and two pixels that differ only in
    /// alpha compare as different. x must be below Width, since a larger one would index into a
    /// later row.
    /// </summary>
    public uint PixelAt(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4, 4));

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file (bad signature)");
        }

        int pos = Signature.Length;
        int width = 0, height = 0, colourType = -1, depth = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var idat = new MemoryStream();
        bool sawEnd = false;
        while (!sawEnd)
        {
            if (pos + 8 > file.Length)
            {
                throw new InvalidDataException("file ends inside a chunk header");
            }

            int length = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            string type = System.Text.Encoding.ASCII.GetString(file.Slice(pos + 4, 4));
            // A chunk takes 12 bytes besides its data: length, type and checksum, four each. The
            // sum is made in long because a length near int.MaxValue would wrap round in int and
            // pass the test; a length with its top bit set reads as negative.
            if (length < 0 || pos + 12 + (long)length > file.Length)
            {
                throw new InvalidDataException($"chunk {type} runs past the end of the file");
            }

            ReadOnlySpan<byte> data = file.Slice(pos + 8, length);
            uint storedCrc = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + length)..]);
            // The checksum covers the type and the data but not the length field, hence length + 4
            // bytes from pos + 4.
            if (Crc32(file.Slice(pos + 4, length + 4)) != storedCrc)
            {
                throw new InvalidDataException($"chunk {type} has a bad checksum");
            }

            // Types without a case are skipped, though only after passing the bounds and checksum
            // tests above.
            switch (type)
            {
                case "IHDR":
                    if (length != 13)
                    {
                        throw new InvalidDataException("IHDR has the wrong length");
                    }

                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    depth = data[8];
                    colourType = data[9];
                    if (width <= 0 || height <= 0)
                    {
                        throw new InvalidDataException($"bad size {width}x{height}");
                    }

                    bool valid = colourType switch
                    {
                        0 => depth is 1 or 2 or 4 or 8 or 16,
                        3 => depth is 1 or 2 or 4 or 8,
                        2 or 4 or 6 => depth is 8 or 16,
                        _ => false,
                    };
                    if (!valid)
                    {
                        throw new InvalidDataException($"colour type {colourType} with bit depth {depth} is not valid");
                    }

                    if (data[12] != 0)
                    {
                        throw new InvalidDataException("interlaced images are not supported");
                    }

                    break;
                case "PLTE":
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    // Kept for any colour type, but ToRgba uses it only for palette images.
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
                    // The compressed stream may be split over several IDAT chunks, so the pieces
                    // are joined in file order and inflated together.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }

            pos += 12 + length;
        }

        if (colourType < 0)
        {
            throw new InvalidDataException("no IHDR chunk");
        }

        if (colourType == 3 && palette == null)
        {
            throw new InvalidDataException("palette image without a PLTE chunk");
        }

        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit give (10 + 7) / 8 = 2.
        int stride = (width * bitsPerPixel + 7) / 8;
        // Each row has one extra byte in front, which names its filter.
        byte[] raw = Inflate(idat.ToArray(), (stride + 1) * height);
        // Filters look back by whole bytes, so pixels smaller than a byte use a distance of 1.
        Unfilter(raw, stride, height, Math.Max(1, bitsPerPixel / 8));
        return new PngImage(width, height, ToRgba(raw, width, height, stride, channels, depth, colourType, palette, paletteAlpha));
    }

    private static byte[] Inflate(byte[] compressed, int expected)
    {
        var output = new byte[expected];
        using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
        int read = 0;
        // A single Read may return fewer bytes than asked for, so it is repeated until the rows
        // are full; 0 means the stream ended early.
        while (read < expected)
        {
            int n;
            try
            {
                n = z.Read(output, read, expected - read);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"image data does not inflate: {e.Message}");
            }

            if (n == 0)
            {
                throw new InvalidDataException($"image data is short: {read} of {expected} bytes");
            }

            read += n;
        }

        return output;
    }

    /// <summary>Undoes the per-row filters in place; row r's bytes start at r * (stride + 1) + 1.</summary>
    private static void Unfilter(byte[] raw, int stride, int height, int bpp)
    {
        // Rows go top to bottom and bytes left to right, because each byte is rebuilt from
        // neighbours that must already be restored.
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            int cur = row + 1;
            int prev = cur - (stride + 1);
            for (int i = 0; i < stride; i++)
            {
                // a is the same byte of the pixel to the left, b the one above and c the one above
                // left; neighbours outside the image count as 0.
                int a = i >= bpp ? raw[cur + i - bpp] : 0;
                int b = y > 0 ? raw[prev + i] : 0;
                int c = y > 0 && i >= bpp ? raw[prev + i - bpp] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"row {y} has unknown filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as the filters require: 250 + 10 gives 4.
                raw[cur + i] = (byte)(raw[cur + i] + add);
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 15 the estimate is 15, the distances are 5, 5 and 0, and c wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] raw, int width, int height, int stride, int channels, int depth, int colourType, byte[]? palette, byte[]? paletteAlpha)
    {
        var rgba = new byte[width * height * 4];
        // Reused for each pixel; only the first channels entries are filled, so the cases below
        // must not read past them.
        Span<int> v = stackalloc int[4];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < width; x++)
            {
                for (int c = 0; c < channels; c++)
                {
                    v[c] = Sample(raw, row, x * channels + c, depth);
                }

                int dst = (y * width + x) * 4;
                switch (colourType)
                {
                    case 0:
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = Grey(v[0], depth);
                        rgba[dst + 3] = 255;
                        break;
                    case 4:
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = (byte)v[0];
                        rgba[dst + 3] = (byte)v[1];
                        break;
                    case 3:
                        int index = v[0];
                        // The entry's last byte must exist: index 5 needs bytes 15 to 17, so at
                        // least 18 bytes of palette.
                        if (index * 3 + 2 >= palette!.Length)
                        {
                            throw new InvalidDataException($"palette index {index} is outside the palette");
                        }

                        rgba[dst] = palette[index * 3];
                        rgba[dst + 1] = palette[index * 3 + 1];
                        rgba[dst + 2] = palette[index * 3 + 2];
                        // The alpha table may be shorter than the palette; entries beyond its end
                        // are opaque.
                        rgba[dst + 3] = paletteAlpha != null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    // Colour types 2 and 6, which differ here only in whether a fourth sample
                    // supplies the alpha.
                    default:
                        rgba[dst] = (byte)v[0];
                        rgba[dst + 1] = (byte)v[1];
                        rgba[dst + 2] = (byte)v[2];
                        rgba[dst + 3] = channels == 4 ? (byte)v[3] : (byte)255;
                        break;
                }
            }
        }

        return rgba;
    }

    /// <summary>Sample number <paramref name="n"/> of a row: sub-byte samples as they are, 16-bit ones as their high byte.</summary>
    private static int Sample(byte[] raw, int row, int n, int depth)
    {
        switch (depth)
        {
            case 8:
                return raw[row + n];
            case 16:
                return raw[row + n * 2];
            default:
                int bit = n * depth;
                // Samples fill a byte from its high bits down. With depth 2, sample 5 starts at
                // bit 10, which is byte 1 with shift 8 - 2 - 2 = 4, and the mask 3 keeps its two
                // bits.
                int shift = 8 - depth - bit % 8;
                return (raw[row + bit / 8] >> shift) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// The factors stretch the largest sample to 255: 1 * 255, 3 * 85 and 15 * 17. Palette indices
    /// must not come through here, as scaling would change the entry they select.
    /// </summary>
    private static byte Grey(int value, int depth) => depth switch
    {
        1 => (byte)(value * 255),
        2 => (byte)(value * 85),
        4 => (byte)(value * 17),
        _ => (byte)value,
    };

    /// <summary>
    /// The usual CRC-32 worked bit by bit, lowest bit first, with the register inverted at the
    /// start and the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
