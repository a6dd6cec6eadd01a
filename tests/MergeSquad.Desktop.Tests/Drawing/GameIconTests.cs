/*
 * Checks the drawn icon twice: as raw RGBA bytes from GameIcon.Pixels, and as the PNG that the
 * --write-icon command saves. The second test loads the file back and compares it byte for byte
 * with the same Pixels call, so the shape checks in the first test vouch for the picture in the
 * file too.
 */
using MergeSquad.Desktop.Drawing;
using MergeSquad.Tools.ScreenshotCheck;

namespace MergeSquad.Desktop.Tests.Drawing;

[Collection(ConsoleCollection.Name)]
public class GameIconTests
{
    [Fact]
    public void TheIconIsARoundOpaqueBadgeWithClearCorners()
    {
        byte[] px = GameIcon.Pixels(64);
        // Rows run one after another with four bytes a pixel and alpha last: (4, 4) reads byte (4
        // * 64 + 4) * 4 + 3 = 1043.
        byte Alpha(int x, int y) => px[(y * 64 + x) * 4 + 3];

        Assert.Equal(64 * 64 * 4, px.Length);
        // Even (4, 4) is outside the disc: it lies about 39.6 pixels from the centre (32, 32),
        // while the disc's radius is at most 32.
        foreach ((int x, int y) in new[] { (0, 0), (63, 0), (0, 63), (63, 63), (4, 4) })
        {
            Assert.Equal(0, Alpha(x, y));
        }

        foreach ((int x, int y) in new[] { (32, 32), (32, 4), (4, 32), (59, 32), (32, 59) })
        {
            Assert.Equal(255, Alpha(x, y));
        }

        // More than a flat disc: the face, helmet, rim and badge give it several colours.
        var colours = new HashSet<int>();
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] == 255)
            {
                // Red, green and blue are packed into one int so the set counts distinct colours.
                // Partly clear pixels are left out, so soft edges cannot raise the count.
                colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            }
        }

        Assert.True(colours.Count >= 6, $"{colours.Count} colours");
    }

    [Fact]
    public void WriteIconWritesTheSamePictureAsAPngAndPrintsWhere()
    {
        using var data = new TempFolder();
        // The test does not create the icons folder, so the command has to.
        string file = Path.Combine(data.Path, "icons", "merge-squad.png");

        (int code, string stdout, string stderr) = Autoplay.ConsoleRun.Program("--write-icon", file);

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        Assert.Equal(Path.GetFullPath(file), stdout.Trim());
        PngImage png = PngImage.Load(file);
        Assert.Equal((GameIcon.FileSize, GameIcon.FileSize), (png.Width, png.Height));
        Assert.Equal(GameIcon.Pixels(GameIcon.FileSize), png.Rgba);
    }
}
