using System.Text.Json;

namespace MergeSquad.Engine.Storage;

/// <summary>
/// The format both stored files share: one JSON object of key to value, written with the keys in
/// ordinal order so the same contents always make the same bytes, and read all or nothing.
/// </summary>
internal static class FlatJsonFile
{
    /// <summary>Reads one value; false when the element is not of the file's kind.</summary>
    public delegate bool ValueReader<T>(JsonElement element, out T value);

    public static string Serialize<T>(IDictionary<string, T> values, System.Text.Json.Serialization.Metadata.JsonTypeInfo<SortedDictionary<string, T>> type) =>
        JsonSerializer.Serialize(new SortedDictionary<string, T>(values, StringComparer.Ordinal), type);

    /// <summary>
    /// Parses <paramref name="text"/> into <paramref name="into"/>; on the first fault returns what
    /// is wrong (and adds nothing), else null. <paramref name="kind"/> names what every value must be.
    /// </summary>
    public static string? Parse<T>(string text, ValueReader<T> read, string kind, IDictionary<string, T> into)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return e.Message.Split('\n')[0];
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }

            var values = new Dictionary<string, T>(StringComparer.Ordinal);
            try
            {
                foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                {
                    if (!read(p.Value, out T v))
                    {
                        return $"\"{p.Name}\" is not {kind}";
                    }

                    values[p.Name] = v;
                }
            }
            catch (InvalidOperationException)
            {
                // A "\ud800" escape parses but makes no string.
                return JsonText.BrokenCharacter;
            }

            foreach (KeyValuePair<string, T> kv in values)
            {
                into[kv.Key] = kv.Value;
            }
        }

        return null;
    }

    /// <summary>
    /// Moves an unreadable file out of the way so the next write starts clean; returns where it
    /// went, or null when it could not be moved (writes then stop, so it is never written over).
    /// </summary>
    public static string? SetAside(string path, string problem, DiskWrites writes)
    {
        try
        {
            return AtomicFile.MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writes.Stop(path, $"is unreadable ({problem}) and cannot be moved aside ({e.Message})");
            return null;
        }
    }

    /// <summary>The text of the file; null when there is none or when it cannot be read (writes then stop, to keep it).</summary>
    public static string? Read(string path, DiskWrites writes)
    {
        string? text = StoredFile.Read(path, out string? unreadable);
        if (unreadable != null)
        {
            // Written over, what it holds would be lost: leave it be and keep this run's values in memory.
            writes.Stop(path, unreadable);
        }

        return text;
    }
}
