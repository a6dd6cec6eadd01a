/*
 * Turns each event into a small string dictionary, serialises it to one line of JSON and appends
 * it to the file through DiskWrites. Both event methods end in Append, which opens and closes the
 * file for every line. When OpenAppend gives no file, a notice is written and _refused is set, so
 * later events return early.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MergeSquad.Engine.Analytics;

/// <summary>Appends one JSON object a line to "analytics.jsonl" in the data folder.</summary>
public sealed class JsonlAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    private readonly string _path;
    private readonly Func<DateTime> _clock;

    private readonly Storage.DiskWrites _writes;
    private readonly TextWriter _notices;
    /// <summary>
    /// Stays set for the life of this sink; nothing tries the path again.
    /// </summary>
    private bool _refused;

    /// <param name="writes">Shared with the run's stored files: once they cannot be written, no more lines are either.</param>
    public JsonlAnalyticsSink(string folder, Func<DateTime>? clock = null, Storage.DiskWrites? writes = null, TextWriter? notices = null)
    {
        _notices = notices ?? Console.Error;
        _path = Path.Combine(folder, FileName);
        _clock = clock ?? (() => DateTime.UtcNow);
        _writes = writes ?? new Storage.DiskWrites();
        _writes.Try(folder, () => Directory.CreateDirectory(folder), retry: false);
    }

    public void Progression(ProgressionStatus status, string name) =>
        Append(new Dictionary<string, string>
        {
            ["time"] = Now(),
            ["status"] = status.ToString().ToLowerInvariant(),
            ["name"] = name,
        });

    /// <summary>
    /// A null id or locale leaves its key out, so a line has three to five keys.
    /// </summary>
    public void SdkInitialised(string sdk, string? applicationId, string? locale)
    {
        var line = new Dictionary<string, string> { ["time"] = Now(), ["sdk"] = sdk, ["status"] = "initialised" };
        if (applicationId != null)
        {
            line["appId"] = applicationId;
        }

        if (locale != null)
        {
            line["locale"] = locale;
        }

        Append(line);
    }

    /// <summary>
    /// The Z is a quoted literal, not a conversion, so a supplied clock must already give UTC:
    /// 21:05:00 and 7 ms ends in T21:05:00.007Z.
    /// </summary>
    private string Now() => _clock().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private void Append(Dictionary<string, string> line)
    {
        // A lost analytics line must never stop the game, nor a pipe or device at the path hold it up.
        if (_refused)
        {
            return;
        }

        // The newline is part of the same buffer, so a line and its end go out in one Write call.
        byte[] text = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(line, Storage.KeyValueJson.Default.DictionaryStringString) + "\n");
        _writes.Try(
            _path,
            () =>
            {
                using FileStream? file = Storage.StoredFile.OpenAppend(_path, out string? problem);
                if (file == null)
                {
                    _refused = true;
                    _notices.WriteLine($"merge-squad: {_path} {problem}; analytics are not kept");
                    return;
                }

                file.Write(text);
            },
            retry: false);
    }
}
