namespace Tambric;

/// <summary>The JSON null of the "rapidjson" module: distinct from a missing value (Lua nil).</summary>
public sealed class JsonNull
{
    public static readonly JsonNull Instance = new();

    private JsonNull() { }

    public override string ToString() => "null";
}
