using System.Text.Json;
using System.Text.Json.Serialization;
using MergeSquad.Engine.Storage;
using MergeSquad.Engine.UI;

namespace MergeSquad.Game.Leaderboard;

/// <summary>
/// A card as JSON, by field name in field order. The flag sprite and the scene object are
/// references of the running game: they are written as a small placeholder naming what they
/// pointed at (or null) and whatever a stored record holds there is skipped on reading.
/// Unknown keys are skipped too; a missing key keeps the field's default.
/// </summary>
public sealed class CardJsonConverter : JsonConverter<Card>
{
    public override Card? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"A card must be a JSON object, not {reader.TokenType}.");
        }

        var card = new Card();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string key = reader.GetString()!;
            reader.Read();
            switch (key)
            {
                case "id":
                    card.id = Int(ref reader, "id");
                    break;
                case "region":
                    card.region = (REGION)Int(ref reader, "region");
                    break;
                case "number":
                    card.number = Int(ref reader, "number");
                    break;
                case "name":
                    card.name = reader.TokenType switch
                    {
                        JsonTokenType.String => reader.GetString()!,
                        JsonTokenType.Null => "",
                        _ => throw new JsonException($"A card's \"name\" must be a string, not {reader.TokenType}."),
                    };
                    break;
                case "position":
                    card.position = Vector3JsonConverter.ReadVector(ref reader);
                    break;
                case "spriteIndex":
                    card.spriteIndex = Int(ref reader, "spriteIndex");
                    break;
                default:
                    // "sprite", "cardObject" and anything else.
                    reader.Skip();
                    break;
            }
        }

        return card;
    }

    private static int Int(ref Utf8JsonReader reader, string key) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v)
            ? v
            : throw new JsonException($"A card's \"{key}\" must be a whole number.");

    public override void Write(Utf8JsonWriter writer, Card value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("id", value.id);
        writer.WriteNumber("region", (int)value.region);
        writer.WriteNumber("number", value.number);
        writer.WriteString("name", value.name);
        writer.WritePropertyName("position");
        Vector3JsonConverter.WriteVector(writer, value.position);
        WriteReference(writer, "sprite", value.sprite, static (w, s) => w.WriteString("name", s.Name));
        writer.WriteNumber("spriteIndex", value.spriteIndex);
        WriteReference(writer, "cardObject", value.cardObject, static (w, o) => w.WriteNumber("instanceID", o.Id));
        writer.WriteEndObject();
    }

    /// <summary>An object the card points at, as the one field that names it, or null.</summary>
    private static void WriteReference<T>(Utf8JsonWriter writer, string property, T? target, Action<Utf8JsonWriter, T> field)
        where T : class
    {
        writer.WritePropertyName(property);
        if (target == null)
        {
            writer.WriteNullValue();
            return;
        }

        writer.WriteStartObject();
        field(writer, target);
        writer.WriteEndObject();
    }
}
