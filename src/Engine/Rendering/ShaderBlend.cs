namespace Engine;

/// <summary>How a shader's output meets what is drawn already.</summary>
public enum ShaderBlend
{
    /// <summary>Replaces the colour and writes depth.</summary>
    Opaque,

    /// <summary>Blends by the output's alpha; tests depth without writing it.</summary>
    Alpha,

    /// <summary>Adds the output (times its alpha); tests depth without writing it.</summary>
    Additive,
}
