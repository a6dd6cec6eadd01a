/*
 * Turns a Vector3 into a JSON object of three numbers and back; the two overrides only forward to
 * the static methods, which converters of enclosing records can call without serializer options.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MergeSquad.Engine.Storage;

/// <summary>Vectors are stored as {"x":..,"y":..,"z":..}.</summary>
public sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => ReadVector(ref reader);

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => WriteVector(writer, value);

    /// <summary>A vector at the reader's place, for converters of records that hold one.</summary>
    public static Vector3 ReadVector(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException("A vector must be an object with x, y and z.");
        }

        Vector3 v = default;
        // Ends on the vector's own EndObject and reads nothing past it, which is where the
        // serializer expects a converter to leave the reader.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
            {
                throw new JsonException("Malformed vector.");
            }

            string name = reader.GetString()!;
            reader.Read();
            // Read before the name is checked, so even a property that is then ignored must hold a
            // number.
            float f = reader.GetSingle();
            // Case matters; a missing component stays 0 and a repeated one keeps its last value:
            // {"x":1,"x":2} gives (2, 0, 0).
            switch (name)
            {
                case "x": v.X = f; break;
                case "y": v.Y = f; break;
                case "z": v.Z = f; break;
            }
        }

        return v;
    }

    public static void WriteVector(Utf8JsonWriter writer, Vector3 value)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteNumber("z", value.Z);
        writer.WriteEndObject();
    }
}
