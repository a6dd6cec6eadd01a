/*
 * Builds PNG files in memory from raw rows, so that decoder tests know the exact pixels in
 * advance. Encode puts a filter byte before each row, compresses the result and writes the
 * signature and chunks in order; Chunk frames each one and gets its checksum from Crc, which reads
 * the precomputed table.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace MergeSquad.Desktop.Tests.Tools;

/// <summary>Writes small PNG files with unfiltered rows (packed as given), to feed the decoder known pixels.</summary>
public static class PngFixture
{
    /// <param name="declaredHeight">A height for the header other than the rows given (a truncated image).</param>
    public static byte[] Encode(int width, int height, int colourType, byte[] rows, byte[]? palette = null, byte[]? alphas = null, int? declaredHeight = null, int depth = 8)
    {
        // Palette images (type 3) store one index per pixel; a type not listed counts as four
        // channels, like RGBA.
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Rounds up to whole bytes: ten 1-bit pixels give (10 + 7) / 8 = 2 bytes per row.
        int stride = (width * channels * depth + 7) / 8;
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            raw.Write(rows, y * stride, stride);
        }

        using var packed = new MemoryStream();
        // The inner using must end before packed is read, since disposing the compressor writes
        // out its tail; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }

        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: standard compression, standard filtering, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), declaredHeight ?? height);
        header[8] = (byte)depth;
        header[9] = (byte)colourType;
        Chunk(file, "IHDR", header);
        if (palette != null)
        {
            Chunk(file, "PLTE", palette);
        }

        if (alphas != null)
        {
            Chunk(file, "tRNS", alphas);
        }

        // Split the data over two chunks, as large encoders do.
        byte[] data = packed.ToArray();
        int half = data.Length / 2;
        Chunk(file, "IDAT", data[..half]);
        Chunk(file, "IDAT", data[half..]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static readonly uint[] s_table = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }

        return c;
    }).ToArray();

    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c = s_table[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The checksum covers the type and the data but not the length, so those two are joined
        // first.
        byte[] typeAndData = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(typeAndData);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(typeAndData));
        s.Write(crc);
    }
}
