using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvex;

/// <summary>A material described as data: its name, its shader by name and path, and its properties.</summary>
public class KSerializeMaterial
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public string MaterialName { get; set; } = string.Empty;

    public string ShaderName { get; set; } = string.Empty;

    public string ShaderPath { get; set; } = string.Empty;

    public List<KSerializeMaterialProperty> Props { get; set; } = [];

    /// <summary>Reads the JSON form; null (logged) when the text is not one.</summary>
    public static KSerializeMaterial? FromJson(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<KSerializeMaterial>(json, s_options);
        }
        catch (JsonException e)
        {
            Log.Error("KSerializeMaterial: unreadable material text: {0}", e.Message);
            return null;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, s_options);
}
