namespace Orvex;

/// <summary>One property of a <see cref="KSerializeMaterial"/>: its kind, name and value as text.</summary>
public class KSerializeMaterialProperty
{
    public enum ShaderType
    {
        Texture = 0,
        Color = 1,
        Range = 2,
        Float = 3,
        Vector = 4,
    }

    public ShaderType Type { get; set; }

    public string PropName { get; set; } = string.Empty;

    /// <summary>A texture's asset path; a colour or vector as comma-separated numbers; a number.</summary>
    public string PropValue { get; set; } = string.Empty;
}
