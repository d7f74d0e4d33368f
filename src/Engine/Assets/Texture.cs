namespace Engine;

/// <summary>What can be drawn as a picture: an image in memory (<see cref="Texture2D"/>) or what a camera drew (<see cref="RenderTexture"/>).</summary>
public abstract class Texture : EngineObject
{
    private protected Texture(string? name) : base(name) { }

    public abstract int Width { get; }

    public abstract int Height { get; }
}
