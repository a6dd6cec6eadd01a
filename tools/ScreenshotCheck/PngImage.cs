using System.Buffers.Binary;
using System.IO.Compression;

namespace MergeSquad.Tools.ScreenshotCheck;

/// <summary>
/// A decoded PNG as 8-bit RGBA. Reads what screenshot writers produce: non-interlaced, bit depth 8,
/// grey, grey+alpha, RGB, RGBA or palette images. Anything else is refused with a reason.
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

    public uint PixelAt(int x, int y) => BinaryPrimitives.ReadUInt32BigEndian(Rgba.AsSpan((y * Width + x) * 4, 4));

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file (bad signature)");
        }

        int pos = Signature.Length;
        int width = 0, height = 0, colourType = -1;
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
            if (length < 0 || pos + 12 + (long)length > file.Length)
            {
                throw new InvalidDataException($"chunk {type} runs past the end of the file");
            }

            ReadOnlySpan<byte> data = file.Slice(pos + 8, length);
            uint storedCrc = BinaryPrimitives.ReadUInt32BigEndian(file[(pos + 8 + length)..]);
            if (Crc32(file.Slice(pos + 4, length + 4)) != storedCrc)
            {
                throw new InvalidDataException($"chunk {type} has a bad checksum");
            }

            switch (type)
            {
                case "IHDR":
                    if (length != 13)
                    {
                        throw new InvalidDataException("IHDR has the wrong length");
                    }

                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    int depth = data[8];
                    colourType = data[9];
                    if (width <= 0 || height <= 0)
                    {
                        throw new InvalidDataException($"bad size {width}x{height}");
                    }

                    if (depth != 8)
                    {
                        throw new InvalidDataException($"bit depth {depth} is not supported (only 8)");
                    }

                    if (colourType is not (0 or 2 or 3 or 4 or 6))
                    {
                        throw new InvalidDataException($"colour type {colourType} is not valid");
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
                    paletteAlpha = data.ToArray();
                    break;
                case "IDAT":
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
        int stride = width * channels;
        byte[] raw = Inflate(idat.ToArray(), (stride + 1) * height);
        Unfilter(raw, stride, height, channels);
        return new PngImage(width, height, ToRgba(raw, width, height, channels, colourType, palette, paletteAlpha));
    }

    private static byte[] Inflate(byte[] compressed, int expected)
    {
        var output = new byte[expected];
        using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
        int read = 0;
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
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            int cur = row + 1;
            int prev = cur - (stride + 1);
            for (int i = 0; i < stride; i++)
            {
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
                raw[cur + i] = (byte)(raw[cur + i] + add);
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] raw, int width, int height, int channels, int colourType, byte[]? palette, byte[]? paletteAlpha)
    {
        var rgba = new byte[width * height * 4];
        int stride = width * channels;
        for (int y = 0; y < height; y++)
        {
            int src = y * (stride + 1) + 1;
            int dst = y * width * 4;
            for (int x = 0; x < width; x++, src += channels, dst += 4)
            {
                switch (colourType)
                {
                    case 0:
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[src];
                        rgba[dst + 3] = 255;
                        break;
                    case 4:
                        rgba[dst] = rgba[dst + 1] = rgba[dst + 2] = raw[src];
                        rgba[dst + 3] = raw[src + 1];
                        break;
                    case 2:
                        rgba[dst] = raw[src];
                        rgba[dst + 1] = raw[src + 1];
                        rgba[dst + 2] = raw[src + 2];
                        rgba[dst + 3] = 255;
                        break;
                    case 3:
                        int index = raw[src];
                        if (index * 3 + 2 >= palette!.Length)
                        {
                            throw new InvalidDataException($"palette index {index} is outside the palette");
                        }

                        rgba[dst] = palette[index * 3];
                        rgba[dst + 1] = palette[index * 3 + 1];
                        rgba[dst + 2] = palette[index * 3 + 2];
                        rgba[dst + 3] = paletteAlpha != null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                    default:
                        Buffer.BlockCopy(raw, src, rgba, dst, 4);
                        break;
                }
            }
        }

        return rgba;
    }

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
