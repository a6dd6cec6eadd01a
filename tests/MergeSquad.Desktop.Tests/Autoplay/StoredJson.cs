using System.Text.Json;

namespace MergeSquad.Desktop.Tests.Autoplay;

/// <summary>Reads the stored files the way a strict reader would: an object of integers, an object of strings.</summary>
public static class StoredJson
{
    public static Dictionary<string, int> Settings(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))
        ?? throw new InvalidDataException($"{path} holds null");

    public static Dictionary<string, string> Save(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))
        ?? throw new InvalidDataException($"{path} holds null");
}
