using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace MergeSquad.Engine.Storage;

/// <summary>
/// JSON of plain records by field name, compact, with vectors as {"x","y","z"}. The type
/// information comes from a context made at compile time that states this format:
/// <c>[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals, Converters = [typeof(Vector3JsonConverter)])]</c>.
/// </summary>
public static class JsonText
{
    public static string Serialize<T>(T value, JsonTypeInfo<T> type) => JsonSerializer.Serialize(value, type);

    /// <summary>What is wrong with a text whose escapes name half a character ("\ud800"): it parses, but makes no string.</summary>
    public const string BrokenCharacter = "holds a broken character (a lone surrogate escape such as \\ud800)";

    public static T Deserialize<T>(string json, JsonTypeInfo<T> type) =>
        JsonSerializer.Deserialize(json, type) ?? throw new JsonException($"The text holds null, not a {typeof(T).Name}.");
}
