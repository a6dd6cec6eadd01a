using System.Globalization;
using System.Text.Json;

namespace MergeSquad.Engine.Analytics;

/// <summary>Appends one JSON object a line to "analytics.jsonl" in the data folder.</summary>
public sealed class JsonlAnalyticsSink : IAnalyticsSink
{
    public const string FileName = "analytics.jsonl";

    private readonly string _path;
    private readonly Func<DateTime> _clock;

    private readonly Storage.DiskWrites _writes;

    /// <param name="writes">Shared with the run's stored files: once they cannot be written, no more lines are either.</param>
    public JsonlAnalyticsSink(string folder, Func<DateTime>? clock = null, Storage.DiskWrites? writes = null)
    {
        _path = Path.Combine(folder, FileName);
        _clock = clock ?? (() => DateTime.UtcNow);
        _writes = writes ?? new Storage.DiskWrites();
        _writes.Try(folder, () => Directory.CreateDirectory(folder));
    }

    public void Progression(ProgressionStatus status, string name) =>
        Append(new Dictionary<string, string>
        {
            ["time"] = Now(),
            ["status"] = status.ToString().ToLowerInvariant(),
            ["name"] = name,
        });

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

    private string Now() => _clock().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    private void Append(Dictionary<string, string> line)
    {
        // A lost analytics line must never stop the game.
        string text = JsonSerializer.Serialize(line, Storage.KeyValueJson.Default.DictionaryStringString) + "\n";
        _writes.Try(_path, () => File.AppendAllText(_path, text));
    }
}
