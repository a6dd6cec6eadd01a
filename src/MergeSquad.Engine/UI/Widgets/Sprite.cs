/*
 * Holds a picture as one byte array whose size is fixed at creation. The factory methods check the
 * size through Allocate, convert their input into a new array and hand it to the private
 * constructor. Later edits write into that same array and then raise Version, which is how a
 * reader can tell that its copy is stale.
 */
namespace MergeSquad.Engine.UI.Widgets;

/// <summary>
/// A picture made by code: RGBA bytes, rows from the top down (as image files store them).
/// <see cref="Version"/> grows on every change, so the front end uploads it again only then.
/// </summary>
public sealed class Sprite
{
    /// <summary>
    /// Rgba exposes this array as a view, not a copy, so a span taken earlier shows later edits.
    /// </summary>
    private readonly byte[] _rgba;

    private Sprite(int width, int height, byte[] rgba, string name)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
        Name = name;
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Starts at 0 and rises even when the written colour equals the old one; renaming leaves it
    /// alone.
    /// </summary>
    public long Version { get; private set; }

    /// <summary>Four bytes per pixel (red, green, blue, alpha), the top row first.</summary>
    public ReadOnlySpan<byte> Rgba => _rgba;

    public static Sprite FromPixels(int width, int height, Color[] pixels, string name = "")
    {
        // A null array counts as 0 pixels, so Allocate's count check rejects it before the loop
        // reads it.
        byte[] bytes = Allocate(width, height, pixels?.Length ?? 0, name);
        for (int i = 0; i < pixels!.Length; i++)
        {
            Write(bytes, i, pixels[i]);
        }

        return new Sprite(width, height, bytes, name);
    }

    /// <summary>Pixels packed as 0xRRGGBBAA, the top row first.</summary>
    public static Sprite FromPixels(int width, int height, uint[] rgba, string name = "")
    {
        byte[] bytes = Allocate(width, height, rgba?.Length ?? 0, name);
        for (int i = 0; i < rgba!.Length; i++)
        {
            uint v = rgba[i];
            // Each cast keeps the low 8 bits, so 0x11223344 is stored as 0x11, 0x22, 0x33, 0x44
            // whatever the machine's byte order.
            bytes[i * 4] = (byte)(v >> 24);
            bytes[i * 4 + 1] = (byte)(v >> 16);
            bytes[i * 4 + 2] = (byte)(v >> 8);
            bytes[i * 4 + 3] = (byte)v;
        }

        return new Sprite(width, height, bytes, name);
    }

    /// <summary>One colour all over.</summary>
    public static Sprite Solid(int width, int height, Color color, string name = "")
    {
        var pixels = new Color[width * height];
        Array.Fill(pixels, color);
        return FromPixels(width, height, pixels, name);
    }

    /// <summary>The pixel at column x, row y counted from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y) * 4;
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        // Index throws before anything is written, so a bad position leaves both bytes and Version
        // unchanged.
        Write(_rgba, Index(x, y), color);
        Version++;
    }

    public void SetPixels(Color[] pixels)
    {
        // Checked before the first write, so a wrong length cannot leave the picture half
        // replaced.
        if (pixels.Length != Width * Height)
        {
            throw new ArgumentException($"Sprite '{Name}' is {Width} x {Height}; {pixels.Length} pixels do not fit.", nameof(pixels));
        }

        for (int i = 0; i < pixels.Length; i++)
        {
            Write(_rgba, i, pixels[i]);
        }

        Version++;
    }

    public override string ToString() => $"Sprite '{Name}' {Width} x {Height}";

    private static byte[] Allocate(int width, int height, int given, string name)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}' must be at least 1 x 1, not {width} x {height}.");
        }

        if (given != width * height)
        {
            throw new ArgumentException($"Sprite '{name}' is {width} x {height} = {width * height} pixels; {given} were given.");
        }

        return new byte[width * height * 4];
    }

    private static void Write(byte[] bytes, int pixel, Color c)
    {
        bytes[pixel * 4] = ToByte(c.R);
        bytes[pixel * 4 + 1] = ToByte(c.G);
        bytes[pixel * 4 + 2] = ToByte(c.B);
        bytes[pixel * 4 + 3] = ToByte(c.A);
    }

    /// <summary>
    /// Clamping first keeps the product within 0..255 for the cast; 0.5 gives 127.5, which rounds
    /// to 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);

    private int Index(int x, int y)
    {
        // As uint a negative coordinate becomes huge, so one comparison per axis catches both
        // ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) lies outside sprite '{Name}' of {Width} x {Height}.");
        }

        // A pixel index, not a byte offset: in a sprite 4 wide, (1, 2) gives 9, whose bytes start
        // at 36.
        return y * Width + x;
    }
}
