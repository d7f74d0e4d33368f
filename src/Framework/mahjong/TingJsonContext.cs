using System.Text.Json.Serialization;

namespace Orvex;

/// <summary>Compact JSON of the ready-hand table: public fields in declaration order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Dictionary<int, TagTingHuCard>))]
internal sealed partial class TingJsonContext : JsonSerializerContext
{
}
