/*
 * Checks that screenshot names come from the given time and that a name already taken gets a
 * number added.
 */
using MergeSquad.Desktop.Drawing;

namespace MergeSquad.Desktop.Tests.Drawing;

public class ScreenCaptureTests
{
    [Fact]
    public void KeyScreenshotsNeverOverwriteEachOther()
    {
        using var data = new TempFolder();
        var now = new DateTime(2024, 5, 6, 7, 8, 9);
        string first = ScreenCapture.NextPathIn(data.Path, now);
        Assert.Equal(data.File("screenshot-20240506-070809.png"), first);

        // NextPathIn only picks a name, so the file must exist before a second call in the same
        // second moves on to -2.
        File.WriteAllText(first, "");
        string second = ScreenCapture.NextPathIn(data.Path, now);
        Assert.Equal(data.File("screenshot-20240506-070809-2.png"), second);
    }
}
