using Raylib_cs;

namespace MergeSquad.Desktop.Drawing;

/// <summary>
/// The game's icon, drawn in code: a soldier's head in a green helmet with a gold tier star, on a
/// navy badge with a gold rim. The same picture serves the window and the installed desktop entry.
/// </summary>
public static class GameIcon
{
    public const int WindowSize = 64;
    public const int FileSize = 256;

    private const int Samples = 4;

    private static readonly byte[] Rim = [242, 182, 50, 255];
    private static readonly byte[] Badge = [36, 64, 110, 255];
    private static readonly byte[] Skin = [241, 194, 125, 255];
    private static readonly byte[] Helmet = [78, 122, 46, 255];
    private static readonly byte[] HelmetShine = [112, 156, 70, 255];
    private static readonly byte[] Brim = [58, 94, 34, 255];
    private static readonly byte[] Eye = [40, 40, 44, 255];
    private static readonly byte[] Mouth = [170, 92, 60, 255];
    private static readonly byte[] Star = [255, 214, 74, 255];

    /// <summary>RGBA pixels, rows from the top, edges smoothed by sampling each pixel 16 times.</summary>
    public static byte[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var rgba = new byte[size * size * 4];
        Span<float> sum = stackalloc float[4];
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                sum.Clear();
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (px + (sx + 0.5f) / Samples) / size * 2f - 1f;
                        float v = (py + (sy + 0.5f) / Samples) / size * 2f - 1f;
                        byte[]? c = ColourAt(u, v);
                        if (c == null)
                        {
                            continue;
                        }

                        // Premultiplied, so a smoothed edge does not darken toward the transparent outside.
                        float a = c[3] / 255f;
                        sum[0] += c[0] * a;
                        sum[1] += c[1] * a;
                        sum[2] += c[2] * a;
                        sum[3] += a;
                    }
                }

                int i = (py * size + px) * 4;
                float n = Samples * Samples;
                if (sum[3] > 0f)
                {
                    rgba[i] = (byte)MathF.Round(sum[0] / sum[3]);
                    rgba[i + 1] = (byte)MathF.Round(sum[1] / sum[3]);
                    rgba[i + 2] = (byte)MathF.Round(sum[2] / sum[3]);
                    rgba[i + 3] = (byte)MathF.Round(sum[3] / n * 255f);
                }
            }
        }

        return rgba;
    }

    /// <summary>The icon as a library image; the caller unloads it.</summary>
    public static unsafe Image ToImage(int size)
    {
        byte[] rgba = Pixels(size);
        Image image = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        fixed (byte* src = rgba)
        {
            Buffer.MemoryCopy(src, image.Data, rgba.Length, rgba.Length);
        }

        return image;
    }

    public static void SetOnWindow()
    {
        Image image = ToImage(WindowSize);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Writes the icon as a PNG (for the desktop entry); false if the file could not be written.</summary>
    public static bool WritePng(string path, int size = FileSize)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }

        Image image = ToImage(size);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        return ok;
    }

    /// <summary>The colour at a point of the badge (x right, y down, -1..1 across), or null outside it.</summary>
    private static byte[]? ColourAt(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.97f)
        {
            return null;
        }

        if (r > 0.86f)
        {
            return Rim;
        }

        // Helmet: a dome over the head, with a brim that juts out on both sides.
        if (InEllipse(x, y, 0f, 0.04f, 0.55f, 0.56f) && y < 0.04f)
        {
            if (InStar(x, y + 0.26f, 0.15f))
            {
                return Star;
            }

            return InEllipse(x, y, -0.2f, -0.3f, 0.14f, 0.09f) ? HelmetShine : Helmet;
        }

        if (y >= 0.0f && y < 0.11f && MathF.Abs(x) < 0.66f - (y - 0.0f) * 0.6f)
        {
            return Brim;
        }

        // Face below the brim.
        if (InEllipse(x, y, 0f, 0.2f, 0.4f, 0.44f))
        {
            if (InEllipse(x, y, -0.15f, 0.27f, 0.055f, 0.07f) || InEllipse(x, y, 0.15f, 0.27f, 0.055f, 0.07f))
            {
                return Eye;
            }

            // A firm straight mouth.
            if (y > 0.43f && y < 0.47f && MathF.Abs(x) < 0.12f)
            {
                return Mouth;
            }

            return Skin;
        }

        return Badge;
    }

    private static bool InEllipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        return dx * dx + dy * dy <= 1f;
    }

    /// <summary>A five-pointed star centred on the origin, point up, of outer radius <paramref name="outer"/>.</summary>
    private static bool InStar(float x, float y, float outer)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > outer)
        {
            return false;
        }

        // Angle from the upward point, folded into one of ten half-spikes.
        float a = MathF.Atan2(x, -y);
        float sector = MathF.PI / 5f;
        float f = MathF.Abs(((a % (2f * sector)) + 2f * sector) % (2f * sector) - sector) / sector;
        float inner = outer * 0.45f;

        // Along each half-spike the edge runs straight from the inner corner (f = 0) to the tip (f = 1).
        float edge = inner + (outer - inner) * f;
        return r <= edge;
    }
}
