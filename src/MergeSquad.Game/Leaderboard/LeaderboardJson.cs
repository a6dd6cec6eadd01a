using System.Text.Json.Serialization;
using MergeSquad.Engine.Storage;

namespace MergeSquad.Game.Leaderboard;

/// <summary>The leaderboard's records as JSON, with type information made when the game is compiled (no reflection, so a trimmed release reads them).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals, Converters = [typeof(Vector3JsonConverter)])]
[JsonSerializable(typeof(SavedCards))]
[JsonSerializable(typeof(CardType))]
public sealed partial class LeaderboardJson : JsonSerializerContext;
