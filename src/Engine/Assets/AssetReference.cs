using System.Text.Json;

namespace Engine;

/// <summary>
/// A reference from one content file to an asset: <c>{"file": "Common.png"}</c> names a file of the same
/// group; <c>{"bundle": "Atlas/Common"}</c> names the main asset of another group, and with <c>"file"</c>
/// one of that group's other files. <c>"asset"</c> names a bundle asset directly (lower case).
/// </summary>
public readonly record struct AssetReference(string? Bundle, string? File, string? Asset)
{
    public override string ToString() => Bundle is null ? $"file '{File ?? Asset}'" : $"bundle '{Bundle}'" + (Asset is null ? string.Empty : $" asset '{Asset}'");

    /// <summary>Reads a reference object; false when the element is not one.</summary>
    public static bool TryRead(JsonElement e, out AssetReference reference)
    {
        reference = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        string? bundle = Str(e, "bundle"), file = Str(e, "file"), asset = Str(e, "asset");
        if (bundle is null && file is null && asset is null) return false;
        reference = new AssetReference(bundle, file, asset);
        return true;
    }

    /// <summary>The references found anywhere inside a JSON document (the content tool reads dependencies with it).</summary>
    public static IEnumerable<AssetReference> FindAll(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (TryRead(e, out var r)) { yield return r; yield break; }
                foreach (var p in e.EnumerateObject())
                {
                    foreach (var x in FindAll(p.Value)) yield return x;
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                {
                    foreach (var x in FindAll(item)) yield return x;
                }

                break;
        }
    }

    private static string? Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
