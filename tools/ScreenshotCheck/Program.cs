/*
 * Checks the arguments, decodes the PNG and lets ScreenshotVerdict.Judge decide, then reports a
 * pass on standard output and anything else on standard error. Exit code 2 stands for unusable
 * arguments, 1 for a picture that is missing, cannot be decoded or fails.
 */
using MergeSquad.Tools.ScreenshotCheck;
using System.Globalization;

// check-screenshot FILE [WxH]: exit 0 when the PNG exists, has the size and is not one flat colour.
const string usage = "usage: check-screenshot FILE.png [WIDTHxHEIGHT]";
// The length is tested first, so args[0] is read only when it exists.
if (args.Length is < 1 or > 2 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine(usage);
    return 2;
}

// Both stay null without a size argument, and Judge then skips the size comparison.
int? width = null, height = null;
if (args.Length == 2)
{
    string[] parts = args[1].Split('x', 'X');
    if (parts.Length != 2
        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
    {
        Console.Error.WriteLine($"check-screenshot: bad size '{args[1]}'");
        Console.Error.WriteLine(usage);
        return 2;
    }

    (width, height) = (w, h);
}

string path = args[0];
if (!File.Exists(path))
{
    Console.Error.WriteLine($"check-screenshot: {path}: no such file");
    return 1;
}

PngImage image;
try
{
    image = PngImage.Load(path);
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine($"check-screenshot: {path}: {e.Message}");
    return 1;
}

ScreenshotVerdict verdict = ScreenshotVerdict.Judge(image, width, height);
(verdict.Passed ? Console.Out : Console.Error).WriteLine($"check-screenshot: {path}: {(verdict.Passed ? "ok" : "FAILED")}: {verdict.Message}");
return verdict.Passed ? 0 : 1;
