using System.Text.Json.Serialization;

namespace MergeSquad.Engine.Storage;

/// <summary>
/// Type information for the flat files of key to value, made when the game is compiled: the
/// reader and writer then need no reflection, so a trimmed release reads and writes them too.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, int>))]
[JsonSerializable(typeof(SortedDictionary<string, int>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(SortedDictionary<string, string>))]
public sealed partial class KeyValueJson : JsonSerializerContext;
