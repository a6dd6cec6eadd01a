using MergeSquad.Desktop.Tests.Autoplay;
using MergeSquad.Engine.Storage;
using MergeSquad.Tools.ScreenshotCheck;
using System.Diagnostics;

namespace MergeSquad.Desktop.Tests.Reliability;

public class MoneyTopTests
{
    [Fact]
    public void A_level_won_from_a_balance_near_the_top_stores_the_top()
    {
        using var data = new TempFolder();
        // Prices past the top as well, so the built-in player buys nothing and fights with the board it has.
        File.WriteAllText(
            data.File(FileSettingsStore.FileName),
            "{\"Money\":2147483630,\"CreatedStickmanCount\":107374183,\"IncomeCount\":107374183,\"Socket0\":4,\"Socket1\":4,\"Socket2\":3}");

        (int code, string stdout, string stderr) = Child.Run(["--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", data.Path]);

        Assert.True(code == 0, stderr);
        Assert.Contains("money=2147483647", stdout);
        Assert.Equal(int.MaxValue, StoredJson.Settings(data.File(FileSettingsStore.FileName))["Money"]);
    }

    [Fact]
    public void The_money_label_of_a_large_balance_stays_inside_its_pill()
    {
        int display = Child.FreeDisplay(700);
        using var data = new TempFolder();
        File.WriteAllText(data.File(FileSettingsStore.FileName), "{\"Money\":2147483630,\"CreatedStickmanCount\":3}");
        string shot = data.File("money.png");
        using Process x = Child.StartX(display);
        try
        {
            (int code, _, string stderr) = Child.Run(
                ["--frames", "20", "--screenshot", shot, "--size", "540x960", "--mute", "--seed", "1", "--fixed-step", "--data-dir", data.Path],
                env: new Dictionary<string, string?> { ["DISPLAY"] = $":{display}", ["WAYLAND_DISPLAY"] = null });
            Assert.True(code == 0, stderr);
        }
        finally
        {
            Child.StopX(x);
        }

        // At 540 x 960 the label's box spans x 395 to 515 and y 22 to 72; right of it lie only
        // the pill's dark band and the scene, never the label's gold.
        PngImage image = PngImage.Load(shot);
        int gold = 0;
        for (int y = 22; y < 72; y++)
        {
            for (int px = 517; px < image.Width; px++)
            {
                uint rgba = image.PixelAt(px, y);
                int r = (int)(rgba >> 24), g = (int)(rgba >> 16) & 255, b = (int)(rgba >> 8) & 255;
                // The label's gold, dimmed by the fading loading screen: redder than green, far redder than blue.
                if (r > 100 && r > g + 3 && r - b > 25)
                {
                    gold++;
                }
            }
        }

        Assert.Equal(0, gold);
    }
}
