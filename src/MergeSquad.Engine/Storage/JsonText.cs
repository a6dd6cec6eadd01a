using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MergeSquad.Engine.Storage;

/// <summary>JSON of plain records by field name, compact, with vectors as {"x","y","z"}.</summary>
public static class JsonText
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>What is wrong with a text whose escapes name half a character ("\ud800"): it parses, but makes no string.</summary>
    public const string BrokenCharacter = "holds a broken character (a lone surrogate escape such as \\ud800)";

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static T Deserialize<T>(string json) =>
        JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException($"The text holds null, not a {typeof(T).Name}.");

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            PropertyNamingPolicy = null,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        o.Converters.Add(new Vector3JsonConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }
}
