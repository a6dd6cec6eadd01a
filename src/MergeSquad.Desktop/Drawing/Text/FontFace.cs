using System.Buffers.Binary;

namespace MergeSquad.Desktop.Drawing.Text;

/// <summary>One TrueType face's file as the rasteriser reads it, and the letters it has.</summary>
public sealed class FontFace
{
    public FontFace(string path, byte[] data, FontCoverage? coverage = null)
    {
        Path = path;
        Data = FirstFaceOf(data);
        Coverage = coverage ?? FontCoverage.Read(Data);
    }

    public string Path { get; }

    public byte[] Data { get; }

    public FontCoverage Coverage { get; }

    /// <summary>The face in a file, or null when it cannot be read.</summary>
    public static FontFace? Read(string path)
    {
        byte[]? data = Engine.Storage.StoredFile.ReadBytes(path, out _);
        return data == null ? null : new FontFace(path, data);
    }

    /// <summary>
    /// A collection (".ttc") made readable as its first face: the rasteriser reads a face's table
    /// directory at the start of the file, and a collection's tables are placed from the start of
    /// the file too, so copying the first face's directory to the front is all it takes. A plain
    /// face is returned as it is.
    /// </summary>
    public static byte[] FirstFaceOf(byte[] data)
    {
        if (data.Length < 16 || !data.AsSpan(0, 4).SequenceEqual("ttcf"u8))
        {
            return data;
        }

        int face = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        if (face < 0 || face + 12 > data.Length)
        {
            return data;
        }

        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(face + 4));
        int directory = 12 + 16 * tables;
        if (face + directory > data.Length)
        {
            return data;
        }

        byte[] copy = (byte[])data.Clone();
        Array.Copy(data, face, copy, 0, directory);
        return copy;
    }
}
