using System.Text.Json.Serialization;
using MergeSquad.Engine.Storage;

namespace MergeSquad.Engine.Tests.Core;

[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals, Converters = [typeof(Vector3JsonConverter)])]
[JsonSerializable(typeof(MiscCoreTests.Record))]
internal sealed partial class RecordJson : JsonSerializerContext;
